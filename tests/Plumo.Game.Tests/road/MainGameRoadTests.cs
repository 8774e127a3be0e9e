using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a new guest goes from the welcome page through the home screen
/// and the choose-dog page into a first dog's main game, rolls the scripted first rolls (the dog hops, the count
/// falls by one a press on screen and on the backend), opens the dog's box from the box bar and comes back.
/// </summary>
public sealed class MainGameRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void A_new_guest_rolls_the_first_rolls_opens_the_box_and_comes_back_to_the_board()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        ChooseDogNeighbours.Reset();
        Host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6);
        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepUntil(() => DataBaseRef.UserData != null, maxFrames: 6000, what: "the player's records");

        var home = hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && Host.VisibleTexts().Contains(MyDogsTexts.TapToGoOn), maxFrames: 6000, what: "the home tutorial");
        Host.ClickText(MyDogsTexts.TapToGoOn);
        Host.StepUntil(() => Host.VisibleTexts().Contains(MyDogsTexts.AddDog) && home.inputBlocker?.ActiveSelf != true, what: "the add-a-dog card");
        Host.ClickText(MyDogsTexts.AddDog);
        var choose = hub.myDogsChooseDogPage!;
        Host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && Host.VisibleTexts().Contains(ChooseDogTexts.Unlock),
            maxFrames: 6000, what: "the recommended shelter");
        Host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        Host.ClickText(ChooseDogTexts.Unlock);
        Host.ClickText(choose.Cards[0].dogName!.Text);
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the clouds");
        Host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf, maxFrames: 6000, what: "the clouds to clear");

        var game = hub.mainGamePage!;
        var uid = Session.UserID!;
        int BackendRolls() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["rolls"] ?? -1;
        Host.StepUntil(() => game.IsActiveAndEnabled && DataBaseRef.UserData!.rolls > 0 && !game.rollInProgress && !game.dogMovementBlocked &&
                             BackendRolls() == DataBaseRef.UserData.rolls, what: "the main game");

        // The scripted first rolls: 3, 2, then 4 tiles, each press one roll less on screen and on the backend.
        int[] scripted = [3, 2, 4];
        var tile = DataBaseRef.UserData!.boardLocation;
        foreach (var hops in scripted)
        {
            var rolls = DataBaseRef.UserData.rolls;
            var before = game.Board!.DogPosition;
            Host.ClickText("ROLL");
            Assert.Contains((rolls - 1).ToString(CultureInfo.InvariantCulture), Host.VisibleTexts());
            Host.StepUntil(() => BackendRolls() == rolls - 1, what: "the roll on the backend");
            Host.StepUntil(() => !game.rollInProgress && !game.dogMovementBlocked, what: "the walk");
            tile = (tile + hops) % game.Board.Tiles.Count;
            Assert.Equal(tile, DataBaseRef.UserData.boardLocation);
            Assert.NotEqual(before, game.Board.DogPosition);
        }
        Host.StepUntil(() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["boardLocation"] == tile, what: "the dog's tile on the backend");

        // The box bar opens the dog's box; its back button returns to the board.
        Host.StepSeconds(4);
        Host.Click(game.View!.BoxBar);
        // The served switch picks the box page; either has its own way back.
        Component box = RemoteConfig.UseNewBoxPage ? hub.boxBeta! : hub.boxPage!;
        Host.StepUntil(() => box.Owner.ActiveInHierarchy, what: "the box page");
        Host.StepSeconds(1);
        Host.Click(box is BoxPageBeta beta ? beta.Parts.backButton : ((BoxPage)box).Parts.backButton);
        Host.StepUntil(() => !box.Owner.ActiveInHierarchy && game.IsActiveAndEnabled, what: "back on the board");
        Host.StepUntil(() => !game.rollInProgress && game.View.rollButton.Interactable, what: "the roll button free again");
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
