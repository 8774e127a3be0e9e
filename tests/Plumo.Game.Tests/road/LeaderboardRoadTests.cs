using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest's first rewards reach the leaderboards: after a plumo and a kibble landing the trophy button opens
/// the board with the guest first on the dog's tab and on the all-players tab; then the dog's clan page, as the
/// main game opens it for a medical shelter's dog.
/// </summary>
public sealed class LeaderboardRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private static readonly Waypoint.TileType[] PlumoTiles = [Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo, Waypoint.TileType.manyPlumo];
    private static readonly Waypoint.TileType[] KibbleTiles = [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles];

    public override void Dispose()
    {
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    [Fact]
    public void The_guests_rewards_put_them_first_on_both_boards_and_the_dogs_clan_opens_from_the_game()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, page) = Host.NewGuestOpensFirstDogsGame();
        var uid = Session.UserID!;
        var pet = MainGamePage.CurrentPet()!;

        // Rolls until a plumo and a kibble landing are booked; each walk's explainers are closed as a player would.
        void Settle() => Host.WaitForWalkClosingExplainer(page, collectRolls: true);
        Host.RollTo(page, KibbleTiles, Settle);
        Settle();
        Host.RollTo(page, PlumoTiles, Settle);
        Settle();
        Host.StepUntil(() => ((UserLeaderboard)LeaderboardManager.userLeaderboard!).cachedEntry is { plumos: > 0 } &&
                             ((DogsLeaderboard)LeaderboardManager.dogsLeaderboard!).CachedEntries.ContainsKey(pet.petID),
            what: "both rewards booked on the boards");
        Assert.True(Host.Await(EndPointManager.GetLeaderboardUserEntryAsync(uid))!.plumos > 0);
        Assert.True(Host.Await(EndPointManager.GetLeaderboardDogItemAsync(pet.petID, uid))!.score > 0);

        // The trophy button: the dog's tab names the dog, the guest first with the gold trophy.
        var board = hub.leaderBoardPage!;
        Host.Click(page.View!.leaderBoardButton);
        Host.StepUntil(() => board.IsActiveAndEnabled && board.currentDogUserCard!.Owner.ActiveSelf && board.generalButton!.Interactable,
            what: "the dog's tab");
        Host.StepUntil(() => board.infos.All(i => i.Transform.LocalScale.X > 0.999f), what: "the page grown in");
        Assert.Equal(pet.localShelterData.name, board.dogsButtonText!.ShownText);
        Assert.Contains(pet.localShelterData.name!, Host.VisibleTexts());
        var own = board.currentDogUserCard!;
        Assert.Equal(("1", true), (own.placeText!.Text, own.trophyImage!.Enabled));
        Assert.Same(Icons.Get(IconKind.Trophy), own.trophyImage.Sprite);

        Host.ClickText(LeaderboardTexts.GeneralTab);
        Host.StepUntil(() => board.currentUserCard!.Owner.ActiveSelf && board.dogsButton!.Interactable, what: "the all-players tab");
        Assert.Equal("1", board.currentUserCard!.placeText!.Text);
        Host.Click(board.backButton!);
        Assert.False(board.Owner.ActiveSelf);
        Assert.True(page.IsActiveAndEnabled);

        // A medical shelter's dog: its clan page as the main game page asks for it, then closed.
        Assert.True((bool?)Backend.Host.World.Dog(pet.petID)!["isAvailableForMedical"]);
        page.leaderBoardMedInit!(page.mainGameData.Copy());
        var clan = hub.leaderBoardMed!;
        Host.StepUntil(() => clan.IsActiveAndEnabled && clan.medLeaderboardCards.Count == 1 && clan.medSupplyCards.Count > 0, what: "the clan page");
        Assert.Contains(LeaderBoardMed.JoinText(page.mainGameData.name), Host.VisibleTexts());
        Assert.Equal("1", clan.userPlace!.Text);
        Host.StepSeconds(1.2);
        Host.Click(clan.closeButton!);
        Assert.False(clan.Owner.ActiveSelf);
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }
}
