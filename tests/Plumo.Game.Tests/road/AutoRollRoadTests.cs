using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// Auto-roll as the player meets it on the composed game: held on the roll button, it walks onto a big question mark
/// and waits for the rolls offer; what the offer grants is shown only when the backend has taken it.
/// </summary>
public sealed class AutoRollRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    protected override bool AllBoardTutorialsSeen => true;

    public override void Dispose()
    {
        FaultProbe.Clear();
        base.Dispose();
    }

    private void OpenWithAutoRoll(int rolls)
    {
        // Past the served auto-roll threshold, so that no later read of the served values locks it again.
        // A well-fed dog: no hungry dog's line comes over the board while the player holds the button.
        OpenGame(Allowance(rolls, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 60), pet: p => p["healthBar"] = 100);
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == rolls, what: "the seeded rolls");
        Host.PassStartTutorials(Page);
    }

    // The next rolls walk the dog onto the nearest big question mark, then one tile at a time.
    private void ScriptRollsToBigQuestionMark()
    {
        var route = Page.RouteTo(DataBaseRef.UserData!.boardLocation, [Waypoint.TileType.bigQuestionMark]);
        var first = (int)DataBaseRef.UserData.rollsSum;
        while (Page.firstSequences.Count < first + route.Count + 20) Page.firstSequences.Add(new FirstSequence { rollResult = 1 });
        for (var i = 0; i < route.Count; i++) Page.firstSequences[first + i] = new FirstSequence { rollResult = route[i] };
    }

    // Nothing over the board: no roll, no landing popup, no dog's line, no tutorial asked for or showing.
    private bool PageQuiet() =>
        !Page.rollInProgress && !Page.screenBlocked && Page.View!.rollButton.Interactable && Page.bubleManager!.Busy() != true &&
        !Page.TutorialAsking && !MainGameNeighbours.TutorialActive() && !MainGameNeighbours.LandingPopupShowing();

    private void HoldRollButton()
    {
        // The dog's opening line (a hungry dog's warning) is read first: it lies over the board while it shows.
        Host.StepUntil(PageQuiet, what: "the roll button free");
        Host.Pointer.Position = UiDriver.ScreenCenter(Page.View!.rollButton.Owner);
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.StepUntil(() => Page.autoRoll, what: "auto-roll started by the held button");
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    private PromotionPopup WaitForOffer()
    {
        Host.StepUntil(() => PromotionPopup.IsShowing && Host.VisibleTexts().Contains(PromotionPopup.CollectText), maxFrames: 20000,
            what: "the big question mark's rolls offer");
        var popup = Scene.FindFirst<PromotionPopup>()!;
        Host.StepUntil(() => popup.canvasGroup.Alpha >= 1, what: "the offer shown");
        return popup;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Auto_roll_waits_for_a_big_question_marks_offer_and_shows_only_rolls_the_backend_grants(bool refused)
    {
        OpenWithAutoRoll(rolls: 12);
        ScriptRollsToBigQuestionMark();
        HoldRollButton();
        var popup = WaitForOffer();
        var offered = int.Parse(popup.rollsNumberText.Text, CultureInfo.InvariantCulture);

        // While the offer is up no further roll is made, on screen or on the backend.
        Host.Await(EndPointManager.WritesSettledAsync());
        var rolls = DataBaseRef.UserData!.rolls;
        Host.StepSeconds(PromotionPopup.AutoCloseDelay - 0.5);
        Assert.Equal((rolls, rolls), (DataBaseRef.UserData.rolls, BackendRolls()));
        Assert.True(Page.autoRoll);

        if (refused) FaultProbe.Fail("PUT", "/rest/users/rolls", 409);
        Host.Click(popup.closeButton);
        var prize = "+" + offered.ToString(CultureInfo.InvariantCulture);
        var prizeShown = false;
        bool Watch(Func<bool> done)
        {
            prizeShown |= Host.VisibleTexts().Contains(prize);
            return done();
        }
        if (refused)
        {
            Host.StepUntil(() => Watch(() => Errors.Lines.Any(l => l.Contains("409", StringComparison.Ordinal))), what: "the grant refused");
            // The prize would show as the grant is answered: the next two seconds are watched for it.
            for (var frame = 0; frame < 120; frame++)
            {
                Host.Step();
                Watch(() => true);
            }
        }
        else
        {
            Host.StepUntil(() => Watch(() => prizeShown), what: "the granted rolls shown");
        }
        Host.Await(EndPointManager.WritesSettledAsync());
        Assert.Equal(!refused, prizeShown);
        // The counter takes the granted rolls a moment after the prize shows.
        Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData.rolls, what: "the device's rolls as the backend's");
        if (!refused) Assert.DoesNotContain(Errors.Lines, l => l.Contains("409", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stop_tap_while_the_dog_walks_ends_auto_roll_after_that_turn()
    {
        OpenWithAutoRoll(rolls: 10);
        HoldRollButton();
        Host.StepUntil(() => Page.dogMovementBlocked, what: "the dog walking");

        // The player's tap lands where STOP is drawn, whatever holds the board meanwhile.
        Host.ClickAt(UiDriver.ScreenCenter(Page.View!.autoRollStop));
        Assert.False(Page.autoRoll);
        var rolls = DataBaseRef.UserData!.rolls;
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked, what: "the turn's end");
        Host.StepSeconds(3);
        Host.Await(EndPointManager.WritesSettledAsync());
        Assert.Equal((rolls, rolls), (DataBaseRef.UserData.rolls, BackendRolls()));
        Assert.DoesNotContain(MainGameView.StopText, Host.VisibleTexts());
    }
}

/// <summary>
/// A new guest's first rolls on the composed game, watched every frame: whenever the roll button looks active, a tap
/// on it reaches it (nothing invisible lies over it).
/// </summary>
public sealed class RollButtonRoadTests(LocalBackendFixture backend) : Account.AccountTest(backend)
{
    private sealed class RollButtonWatch : Component
    {
        public MainGamePage? Page;
        public readonly List<string> Dropped = [];

        // After the frame's updates, as the button will be drawn: its look and what a tap would hit, of the same frame.
        protected override void LateUpdate()
        {
            // A tutorial overlay up over the page is one the player sees (it points at the button, and its tap closes it).
            if (Page?.View?.rollButton is not { IsActiveAndEnabled: true } button || !button.IsInteractable() || FTUEScreen.IsActive) return;
            // A visible popup over the button shows the player it is covered; an invisible panel does not.
            var graphic = Plumo.Engine.UI.EventSystem.Raycast(UiDriver.ScreenCenter(button.Owner));
            if (graphic == null || graphic.Color.W > 0.05f) return;
            // The tap answers when some button under the pointer takes it (a tutorial's tap area closes its overlay).
            var hit = graphic.Owner;
            while (hit != null && hit.GetComponent<Plumo.Engine.UI.Button>()?.IsInteractable() != true) hit = hit.Parent;
            if (hit == null && Dropped.Count < 5) Dropped.Add(graphic.Owner.ToString().Replace("App/AppUI/Pages/MainGamePage/", "", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Over_a_new_players_first_rolls_the_roll_button_looks_active_only_when_it_takes_the_tap()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        var watch = hub.Owner.AddComponent<RollButtonWatch>();
        watch.Page = game;
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the player's rolls");
        for (var roll = 0; roll < 6; roll++)
        {
            Host.StepUntil(() => !game.rollInProgress && !game.dogMovementBlocked && !game.screenBlocked && !game.TutorialAsking &&
                                 (!game.TutorialRunning || game.TutorialDiceButton!.Owner.ActiveInHierarchy), what: "the roll button free");
            Host.TapThroughTutorialOverlays(game);
            Host.CloseTutorialLine(game);
            KeepOnTheBoard(game);
            if (game.TutorialRunning) Host.Click(game.TutorialDiceButton!);
            else Host.ClickText("ROLL");
            Host.WaitForWalkClosingExplainer(game);
            if (DogProfileBook.IsShowing)
            {
                Host.PressIntroStartIfShown(hub);
                Host.StepSeconds(DogProfileBook.CloseAccessDelay);
                Host.Click(((DogProfileBook)hub.newDogProfilePage!).backButton!);
                Host.StepUntil(() => !DogProfileBook.IsShowing && !game.dogMovementBlocked, what: "back from the profile book");
            }
        }
        Assert.Empty(watch.Dropped);
    }

    // The dice, scripted or drawn, never end the walk on a mini-game's tile: its pages leave the board, which this
    // watch is not about. Another roll of the die is scripted in its place.
    private static void KeepOnTheBoard(MainGamePage game)
    {
        var tiles = game.boardGameManager!.waypointManager!.MyWaypoints;
        var from = DataBaseRef.UserData!.boardLocation;
        bool OnTheBoard(int hops) => tiles[(from + hops) % tiles.Count].tileType != Waypoint.TileType.plumoGame;
        // The script is read at the roll count after the spend, which a multiplier raises by more than one.
        var index = (int)DataBaseRef.UserData.rollsSum + Math.Max(BoardGameManager.CurrentMultiplierValue, 1) - 1;
        while (game.firstSequences.Count <= index) game.firstSequences.Add(new FirstSequence());
        var scripted = game.firstSequences[index].rollResult;
        if (scripted > 0 && OnTheBoard(Plumo.Rules.Dice.ClampScripted(scripted))) return;
        var hops = Enumerable.Range(1, 6).OrderBy(_ => Random.Shared.Next()).First(OnTheBoard);
        game.firstSequences[index] = new FirstSequence { rollResult = hops };
    }

    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}

/// <summary>A player about to meet the multiplier's overlay lands on a bath: the overlay waits for the bath's end.</summary>
public sealed class TutorialWaitRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    [Fact]
    public void The_multiplier_overlay_waits_while_the_bath_runs()
    {
        // One roll short of the multiplier's overlay, one tile before the road's bath.
        OpenGame(seed: p =>
        {
            Allowance(20, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 39)(p);
            p["boardLocation"] = 7;
        });
        Host.StepUntil(() => DataBaseRef.UserData!.boardLocation == 7, what: "the seeded tile");
        var overlay = Page.fTUEMultiplierScreen!;
        Host.RollTo(Page, [Waypoint.TileType.shower]);

        var overBath = 0;
        Host.StepUntil(() =>
        {
            if (overlay.IsSpecificScreenActive) overBath++;
            return Hub.introClosurePage is { Owner.ActiveSelf: true } intro && intro.introPage!.ActiveInHierarchy && !Hub.transitionPage!.Owner.ActiveSelf;
        }, what: "the bath's intro");
        for (var frame = 0; frame < 180; frame++)
        {
            Host.Step();
            if (overlay.IsSpecificScreenActive) overBath++;
        }
        Assert.True(Page.ShowerComing);
        Assert.Equal(0, overBath);
    }

    [Fact]
    public void The_multiplier_overlay_waits_for_the_mini_game_a_landing_opens()
    {
        // One roll short of the multiplier's overlay, one tile before the road's mini-game.
        OpenGame(seed: p =>
        {
            Allowance(20, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 39)(p);
            p["boardLocation"] = MiniGameTile - 1;
        });
        Host.StepUntil(() => DataBaseRef.UserData!.boardLocation == MiniGameTile - 1, what: "the seeded tile");
        Assert.Equal([1], Page.RouteTo(MiniGameTile - 1, [Waypoint.TileType.plumoGame]));
        var overlay = Page.fTUEMultiplierScreen!;
        Host.RollTo(Page, [Waypoint.TileType.plumoGame]);

        // The tile's page comes a second after the landing: the overlay does not show before it, to be covered by it.
        var beforeTheGame = 0;
        Host.StepUntil(() =>
        {
            if (overlay.IsSpecificScreenActive) beforeTheGame++;
            return Hub.LandingFrameShowing;
        }, what: "the mini-game's page");
        Assert.Equal(0, beforeTheGame);
        Host.StepSeconds(1);
        Assert.False(overlay.IsSpecificScreenActive);
        Assert.True(Page.TutorialAsking);
    }

    private const int MiniGameTile = 21;
}
