using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest's rewards, which the backend gives only as earned, on the composed game: the first rolls, a mini-game
/// tile that opens pet-your-dog, played to its finish, more rolls onto the box's tiles, and a poop cleaned on the main
/// page. Every board, health, pairing and pet write the game makes is accepted, and the boards hold what was won. The
/// guest is in the mini-game group whose tiles draw the game (the other meets the selector).
/// </summary>
public sealed class EarnedRewardsRoadTests(MiniGameDrawBackend backend) : AccountTest(backend), IClassFixture<MiniGameDrawBackend>
{
    private static readonly string[] DeviceKeys = [.. RoadSteps.MiniGameDeviceKeys, PetYourDogMiniGame.SessionsKey];

    private static readonly Waypoint.TileType[] BoxTiles =
    [
        Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo, Waypoint.TileType.manyPlumo, Waypoint.TileType.smallKibbles,
        Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles,
    ];

    public override void Dispose()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        BoardGameManager.CurrentMultiplierValue = 1;
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    // The writes the backend checks against what the player earned, and the pairing, which a landing must open.
    private static bool Checked(string request) =>
        request.Contains("mini-game", StringComparison.Ordinal) || !request.StartsWith("GET ", StringComparison.Ordinal) &&
        (request.Contains("/leaderboard", StringComparison.Ordinal) || request.Contains("/health", StringComparison.Ordinal) ||
         request.Contains("/rest/users/pets", StringComparison.Ordinal) || request.StartsWith("PUT /rest/users ", StringComparison.Ordinal));

    [Fact]
    public void A_new_guests_rolls_mini_game_and_clean_up_are_all_accepted_and_the_boards_hold_what_was_won()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var mark = LogMark();
        var (hub, page) = Host.NewGuestOpensFirstDogsGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the new guest's rolls");
        var uid = Session.UserID!;
        var dog = DataBaseRef.MainGameData!.animalID;

        // The device's first mini-game is pet-your-dog: the backend pairs it for this landing only.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 1 };
        Host.RollTo(page, [Waypoint.TileType.plumoGame], () => Host.WaitForWalkClosingExplainer(page));
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
        var frame = hub.introClosurePage!;
        Host.StepUntil(() => frame.introPage!.ActiveInHierarchy && !hub.transitionPage!.Owner.ActiveSelf && frame.footerCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
        Assert.Contains(MiniGameTexts.WhichOneIsYours, Host.VisibleTexts());
        Host.ClickText(MiniGameTexts.Start);
        var pet = hub.petYourDogMiniGamePage!;
        Host.StepUntil(() => pet.Placed, what: "the players on their tiles");
        // The player's dog stands on a drawn tile: another player's dog first, so that the game sends its finish
        // (only a wrong pick has opponents to send), then the player's own.
        var own = pet.dogsList[pet.userDogIndex];
        foreach (var shown in new[] { pet.dogsList.First(d => d != own), own })
        {
            Host.Pointer.Position = pet.ScreenPointOf(shown);
            Host.Step();
            Host.Pointer.SetButton(MouseButton.Left, true);
            Host.StepUntil(() => shown.isDogDisabled, what: "the dog's colours");
            Host.Pointer.SetButton(MouseButton.Left, false);
            Host.Step();
        }
        Host.StepUntil(() => frame.closurePage!.ActiveInHierarchy && frame.footerClosureCanvasGroup!.Alpha >= 1, what: "the closure");
        Host.ClickText(MiniGameTexts.Collect);
        Host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf && !frame.Owner.ActiveSelf, what: "the clouds back to the board");

        // More rolls onto the box's tiles: each reward goes to the boards.
        for (var i = 0; i < 3; i++)
        {
            Host.RollTo(page, BoxTiles, () => Host.WaitForWalkClosingExplainer(page));
            Host.WaitForWalkClosingExplainer(page);
        }

        // A day and more since the dog's last poop, on the device and on the backend: the clean-up's health and kibbles.
        var dirty = DateTime.SpecifyKind(Backend.Clock.GetUtcNow().UtcDateTime.AddDays(-2), DateTimeKind.Utc);
        var stored = PlayerPets.Get(Backend.Host.Database, uid, dog)!;
        stored.Data["poopTime"] = FamilyValues.Iso(dirty);
        PlayerPets.Save(Backend.Host.Database, uid, dog, stored.Data);
        MainGamePage.CurrentPet()!.poopTime = dirty;
        Host.StepUntil(() => !page.rollInProgress && !page.screenBlocked, what: "the board free");
        var health = (int)PlayerPets.Get(Backend.Host.Database, uid, dog)!.Data["healthBar"]!;
        page.PoopLogic(0);
        Host.StepUntil(() => page.View!.poopButton.Owner.ActiveInHierarchy, what: "the poop button");
        Host.Click(page.View!.poopButton);
        Host.StepUntil(() => (int)PlayerPets.Get(Backend.Host.Database, uid, dog)!.Data["healthBar"]! >= Math.Min(health + 10, PetsFamily.MaxHealth),
            what: "the clean-up's health on the backend");
        Host.StepSeconds(3);
        Host.Await(EndPointManager.WritesSettledAsync());

        var requests = RequestsSince(mark).Where(Checked).ToList();
        foreach (var route in new[]
                 {
                     $"PUT /migration/rest/leaderboard/users/{uid} 200", $"PUT /migration/rest/leaderboard-animals/{dog}/all-users/{uid} 200",
                     $"GET /rest/animals/mini-game-pair/{uid}/animal/{dog} 200", "PUT /rest/users/finish-mini-game 200",
                     $"PATCH /rest/users/pets/{dog}/health 200",
                 })
        {
            Assert.Contains(route, requests);
        }
        Assert.All(requests, r => Assert.True(r.EndsWith(" 200", StringComparison.Ordinal) || r.EndsWith(" 201", StringComparison.Ordinal), r));

        // The users' board holds every plumo that went into the dog's boxes; the dog's board no more kibbles than they hold.
        var boxes = PlayerPets.Get(Backend.Host.Database, uid, dog)!.Data["boxes"]!;
        var plumos = boxes.Sum(b => (double)b["plumos"]!);
        var board = Host.Await(EndPointManager.GetLeaderboardUserEntryAsync(uid))!;
        Assert.True(plumos > 0);
        Assert.Equal(plumos, board.plumos, 3);
        var kibbles = Host.Await(EndPointManager.GetLeaderboardDogItemAsync(dog, uid))!.score;
        Assert.InRange(kibbles, 1, boxes.Sum(b => (double)b["foodGrains"]!));
        Assert.Empty(Errors.Lines);
    }
}
