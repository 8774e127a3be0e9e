using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest's first mini-games by the tile's draw (the selector off): the first rolls reach a mini-game tile,
/// find-the-dog opens behind the clouds,
/// its cards are played to the closure and the prize reaches the box on the backend; a second tile, weighted to the
/// healthy-food choice alone, plays that game the same way. Another new guest's first tile opens trick time.
/// </summary>
public sealed class MiniGameRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private static readonly string[] DeviceKeys =
        [.. RoadSteps.MiniGameDeviceKeys, GoodBadFoodGame.LevelKey, GoodBadFoodGame.TutorialKey, PetYourDogMiniGame.SessionsKey,
         TrickTimeMiniGame.SessionsKey];

    private AppUI Hub = null!;
    private MainGamePage Page = null!;

    public override void Dispose()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        BoardGameManager.CurrentMultiplierValue = 1;
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private double BackendKibbles()
    {
        var pet = Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Session.UserID!, DataBaseRef.MainGameData!.animalID)!.Data;
        return (double)pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"]!;
    }

    private void RollToMiniGame()
    {
        Host.RollTo(Page, [Waypoint.TileType.plumoGame], () => Host.WaitForWalkClosingExplainer(Page));
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
    }

    // The tile's draw of the remote-control games: the other branch of the served selector (whose own road, fetch
    // first and find-the-dog once fetch has paid enough, is the fetch road's).
    private static void DrawOnTiles() =>
        RemoteConfig.Backend = new MiniGames.ServedOtherwise(RemoteConfig.Backend!) { Values = { [AppUI.ShowMiniGameSelectorPageKey] = "false" } };

    private void WaitForStart(string title)
    {
        var frame = Hub.introClosurePage!;
        Host.StepUntil(() => frame.introPage!.ActiveInHierarchy && !Hub.transitionPage!.Owner.ActiveSelf && frame.footerCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
        Assert.Contains(title, Host.VisibleTexts());
        Host.ClickText(MiniGameTexts.Start);
    }

    private void CollectInto(double before, double prize)
    {
        var frame = Hub.introClosurePage!;
        Host.StepUntil(() => frame.closurePage!.ActiveInHierarchy && frame.footerClosureCanvasGroup!.Alpha >= 1, what: "the closure");
        Host.ClickText(MiniGameTexts.Collect);
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf && !frame.Owner.ActiveSelf, what: "the clouds back to the board");
        Host.StepUntil(() => BackendKibbles() >= before + prize, what: "the prize in the box on the backend");
        Assert.Equal(before + prize, BackendKibbles(), 3);
    }

    private void NewGuestOnTheBoard()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        (Hub, Page) = Host.NewGuestOpensFirstDogsGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the new guest's rolls");
    }

    [Fact]
    public void A_new_guests_first_mini_game_tile_opens_trick_time_whose_right_pictures_teach_the_trick_and_pay_into_the_box()
    {
        NewGuestOnTheBoard();
        DrawOnTiles();
        // The first game of the device is the one the remote names: trick time, with its guided first round.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 2 };
        RollToMiniGame();
        WaitForStart(MiniGameTexts.LetsTeach);
        var trick = Hub.trickTimeMiniGame!;
        var before = BackendKibbles();
        Host.PicksEveryRightTrick(trick);
        Assert.Equal((TrickTimeMiniGame.RightPicksToWin, 2), (trick.correctRounds, trick.triesLeft));
        CollectInto(before, trick.kibblesScore);
        Assert.True(Page.IsActiveAndEnabled);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_new_guests_first_mini_game_tiles_play_find_the_dog_the_healthy_food_choice_and_pet_your_dog_and_pay_into_the_box()
    {
        NewGuestOnTheBoard();
        DrawOnTiles();

        RollToMiniGame();
        WaitForStart(MiniGameTexts.Minigame);
        var game = Hub.findTheDogPage!;
        var before = BackendKibbles();
        Host.PlayFindTheDog(game);
        CollectInto(before, game.totalScore);

        // Only the healthy-food choice weighted, and a draw below its weight (R equal to it is the gap the ranges keep).
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { RemoteControl = new RemoteControlChances { PlumoOrNot = 10 } };
        var seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(1, 11) < 10);
        Hub.miniGameRandom = new Random(seed);
        RollToMiniGame();
        WaitForStart(MiniGameTexts.PlumoOrNot);
        var food = Hub.goodBadFoodMiniGamePage!;
        var screen = food.goodBadFoodGameUI!;
        before = BackendKibbles();
        while (food.Playing)
        {
            Host.StepUntil(() => !food.Playing || screen.goodBadFoodSelectionUIs.Any(b => b.Owner.ActiveSelf && b.onClick != null), what: "the foods");
            if (!food.Playing) break;
            var good = screen.goodBadFoodSelectionUIs.First(b => b.Owner.ActiveSelf && b.foodData.type == FoodDataScriptableObject.FoodType.Good);
            Host.Click(good);
        }
        Assert.Equal(food.currentLevel.rounds, food.correctRounds);
        CollectInto(before, food.kibblesEarned);
        Assert.True(Page.IsActiveAndEnabled);

        // Only pet-your-dog weighted: a finger held on each silhouette in turn until the game ends.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { RemoteControl = new RemoteControlChances { PetYourDog = 10 } };
        Hub.miniGameRandom = new Random(seed);
        RollToMiniGame();
        var pet = Hub.petYourDogMiniGamePage!;
        WaitForStart(MiniGameTexts.WhichOneIsYours);
        Host.StepUntil(() => pet.Placed, what: "the players on their tiles");
        before = BackendKibbles();
        foreach (var dog in pet.dogsList)
        {
            if (pet.triesLeft <= 0 || pet.dogsList[pet.userDogIndex].isDogDisabled) break;
            Host.Pointer.Position = pet.ScreenPointOf(dog);
            Host.Step();
            Host.Pointer.SetButton(MouseButton.Left, true);
            Host.StepUntil(() => dog.isDogDisabled, what: "the dog's colours");
            Host.Pointer.SetButton(MouseButton.Left, false);
            Host.Step();
        }
        CollectInto(before, pet.kibblesScore);
        Assert.True(Page.IsActiveAndEnabled);
        Assert.Empty(Errors.Lines);
    }
}
