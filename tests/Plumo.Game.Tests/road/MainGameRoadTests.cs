using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a new guest goes from the welcome page through the home screen
/// and the choose-dog page into a first dog's main game, plays the scripted first game, rolls the scripted first rolls
/// (the dog hops, the count falls by one a press on screen and on the backend), opens the dog's box from the box bar
/// and comes back.
/// </summary>
public sealed class MainGameRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void A_new_guest_rolls_the_first_rolls_opens_the_box_and_comes_back_to_the_board()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        var uid = Session.UserID!;
        int BackendRolls() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["rolls"] ?? -1;
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the player's rolls");

        // A new player's first showing is the scripted first game: the roll button is out of reach, the dog says
        // its first line and the paw over the roll button takes the first roll.
        Assert.True(game.TutorialRunning);
        Host.StepUntil(() => game.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the tutorial's paw");
        var line = RemoteConfig.GetValue("Tutorial_Roll_Zero").StringValue;
        Host.StepUntil(() => Host.VisibleTexts().Any(t => t.Contains(line, StringComparison.Ordinal)), what: "the dog's first line");

        // The scripted first rolls: 3 (the tutorial's), 2, then 4 tiles, each press one roll less on screen and on the backend.
        int[] scripted = [3, 2, 4];
        var tile = DataBaseRef.UserData!.boardLocation;
        foreach (var hops in scripted)
        {
            var rolls = DataBaseRef.UserData.rolls;
            var before = game.Scene!.Dog.Transform.Position;
            // Once the scripted game is over the roll button's overlay may come (its check with the backend runs behind a
            // blocker): the player waits for it, reads it and taps it away, as its own road test does.
            var overlay = game.ftueRollButtonScreen!;
            Host.StepUntil(() => overlay.fetchBlocker?.ActiveInHierarchy != true, what: "the overlay's check");
            if (overlay.IsSpecificScreenActive)
            {
                Host.StepUntil(() => overlay.btnTap!.Interactable, what: "the overlay taking a tap once its glow is in");
                Host.Click(overlay.btnTap!);
                Host.StepUntil(() => !overlay.IsSpecificScreenActive, what: "the overlay closed");
            }
            if (game.TutorialRunning) Host.Click(game.TutorialDiceButton!);
            else
            {
                // The roll button's overlay, asked for once the trial offer closed, is tapped away first.
                Host.StepUntil(() => !game.TutorialAsking, what: "the tutorial overlays answered");
                Host.TapThroughTutorialOverlays(game);
                Host.ClickText("ROLL");
            }
            Assert.Contains((rolls - 1).ToString(CultureInfo.InvariantCulture), Host.VisibleTexts());
            Host.StepUntil(() => BackendRolls() == rolls - 1, what: "the roll on the backend");
            Host.WaitForWalkClosingExplainer(game);
            // The tutorial ends with its roll: the backend knows, and the roll button takes the next press.
            Host.StepUntil(() => !game.TutorialRunning && (bool?)Backend.Host.Documents.Get("users/" + uid)?.Data["onBoarding"]?["mainGameBox"] == true,
                what: "the tutorial's end on the backend");
            if (DogProfileBook.IsShowing)
            {
                // A dog-info tile opens the dog's profile book, under the reward's intro; its back button returns to the board.
                Host.PressIntroStartIfShown(hub);
                Host.StepSeconds(DogProfileBook.CloseAccessDelay);
                Host.Click(((DogProfileBook)hub.newDogProfilePage!).backButton!);
                Host.StepUntil(() => !DogProfileBook.IsShowing && !game.dogMovementBlocked, what: "back from the profile book");
            }
            tile = (tile + hops) % game.Scene.Board.Tiles.Count;
            Assert.Equal(tile, DataBaseRef.UserData.boardLocation);
            Assert.NotEqual(before, game.Scene.Dog.Transform.Position);
        }
        Host.StepUntil(() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["boardLocation"] == tile, what: "the dog's tile on the backend");

        // The box bar opens the dog's box; its back button returns to the board.
        Host.StepSeconds(4);
        Host.Click(game.View!.BoxBar);
        // A new player reads the box's how-it-works page first.
        Host.PassBoxExplainer(hub);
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
