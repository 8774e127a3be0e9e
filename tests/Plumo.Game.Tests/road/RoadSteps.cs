using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>Steps a new player takes on the way into the game.</summary>
internal static class RoadSteps
{
    /// <summary>
    /// The game's own scene: a new guest goes from the welcome page through the home screen's tutorial and the
    /// choose-dog page, takes the recommended shelter's first dog, and its main game opens once the clouds clear.
    /// </summary>
    public static (AppUI Hub, MainGamePage Game) NewGuestOpensFirstDogsGame(this HeadlessHost host)
    {
        ChooseDogNeighbours.Reset();
        host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        host.StepUntil(() => host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        host.ClickText(WelcomeTexts.PlayAsGuest);
        host.StepUntil(() => host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        host.StepSeconds(0.6);
        host.ClickText(WelcomeTexts.GuestGoOn);
        host.StepUntil(() => DataBaseRef.UserData != null, what: "the player's records");

        var home = hub.myDogsPage!;
        host.StepUntil(() => home.Owner.ActiveSelf && host.VisibleTexts().Contains(MyDogsTexts.TapToGoOn), what: "the home tutorial");
        // Nobody taps: the tutorial ends by itself a few seconds after its tap button shows, and the real cards come.
        host.StepUntil(() => home.TutorialDone, what: "the tutorial to end by itself");
        host.StepUntil(() => host.VisibleTexts().Contains(MyDogsTexts.AddDog) && home.inputBlocker?.ActiveSelf != true, what: "the add-a-dog card");
        host.StepSeconds(0.5);
        home.AssertAddDogCardStartsTheRow();
        host.ClickText(MyDogsTexts.AddDog);
        var choose = hub.myDogsChooseDogPage!;
        host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && host.VisibleTexts().Contains(ChooseDogTexts.Unlock),
            what: "the recommended shelter");
        host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        host.ClickText(ChooseDogTexts.Unlock);
        host.ClickText(choose.Cards[0].dogName!.Text);
        host.ReadsHowItWorks(hub);
        host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the clouds");
        host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        var game = hub.mainGamePage!;
        host.StepUntil(() => game.IsActiveAndEnabled, what: "the main game");
        return (hub, game);
    }

    /// <summary>The first game's scripted roll played, the player goes home; the home screen is at rest.</summary>
    public static MyDogsPage PlaysFirstGameAndGoesHome(this HeadlessHost host, AppUI hub, MainGamePage game)
    {
        host.PlayFirstGameTutorial(game);
        host.Click(game.View!.backButton);
        var home = hub.myDogsPage!;
        host.StepUntil(() => home.IsActiveAndEnabled && !hub.transitionPage!.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true &&
                             home.menuButton!.Owner.ActiveInHierarchy && home.menuButton.Transform.LocalScale.X > 0.99f, what: "the home screen");
        return home;
    }

    /// <summary>
    /// The guest of a reloaded scene goes on from the welcome page (through the guest question when it asks); the
    /// home screen opens once the records have loaded.
    /// </summary>
    public static void ReturningGuestStarts(this HeadlessHost host)
    {
        host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        host.StepUntil(() => host.VisibleTexts().Contains(WelcomeTexts.Continue), what: "the guest's continue button");
        host.ClickText(WelcomeTexts.Continue);
        host.StepSeconds(0.6);
        if (host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn)) host.ClickText(WelcomeTexts.GuestGoOn);
        var home = Scene.FindFirst<AppUI>()!.myDogsPage!;
        host.StepUntil(() => home.IsActiveAndEnabled, what: "the home screen");
    }

    /// <summary>A new player's first dog: the how-it-works page reveals its three steps, and its OK goes on to the dog.</summary>
    public static void ReadsHowItWorks(this HeadlessHost host, AppUI hub)
    {
        var page = hub.howItWorksPage!;
        var ok = page.okButton!;
        host.StepUntil(() => page.Owner.ActiveSelf && ok.Alpha > 0.99f && !Tweens.IsTweening(ok.Transform), what: "the how-it-works page's OK");
        foreach (var (header, _) in HelpTexts.HowItWorksSteps) Assert.Contains(header, host.VisibleTexts());
        host.ClickText(HelpTexts.HowItWorksOk);
    }

    /// <summary>
    /// A landing that brought the frame's intro (the bath's, the dog-info reward's, a mini-game's): once it is up the
    /// player presses its start. Nothing when no intro is on its way.
    /// </summary>
    public static void PressIntroStartIfShown(this HeadlessHost host, AppUI hub)
    {
        var intro = hub.introClosurePage!;
        if (!hub.transitionPage!.Owner.ActiveSelf && !intro.Owner.ActiveSelf) return;
        host.StepUntil(() => intro.introPage!.ActiveInHierarchy && !hub.transitionPage.Owner.ActiveSelf && intro.footerCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
        host.ClickText(MiniGameTexts.Start);
    }

    /// <summary>The add-a-dog card, alone in its row, sits at the row's start, not pushed to the far edge.</summary>
    public static void AssertAddDogCardStartsTheRow(this MyDogsPage home)
    {
        var view = home.scrollRect!.Viewport!.GetCanvasCorners();
        var card = ((Plumo.Engine.UI.RectTransform)home.adoptButton!.Transform).GetCanvasCorners();
        var fromStart = card.Min(c => c.X) - view.Min(c => c.X);
        Assert.True(fromStart is >= 0 and < 120, $"the add-a-dog card stands {fromStart:0} units from the row's start");
    }

    /// <summary>
    /// The home screen is up and free to tap: the clouds gone, nothing blocking it, and its header's buttons grown in
    /// (they pop in from nothing each time the page shows, and move while they grow).
    /// </summary>
    public static void WaitsForTheHomeScreen(this HeadlessHost host, AppUI hub, MyDogsPage home) =>
        host.StepUntil(() => home.IsActiveAndEnabled && !hub.transitionPage!.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true &&
                             home.leftFeaturePanel?.LocalScale == System.Numerics.Vector3.One &&
                             home.rightFeaturePanel?.LocalScale == System.Numerics.Vector3.One, what: "the home screen");

    // Tiles a walk may stop on on its way: they pay into the box and open nothing.
    public static readonly Waypoint.TileType[] QuietTiles =
    [
        Waypoint.TileType.empty, Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo, Waypoint.TileType.manyPlumo,
        Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles,
    ];

    /// <summary>The scripted rolls from a tile to the nearest tile that <paramref name="target"/> takes, stopping only on quiet tiles.</summary>
    public static List<int> RouteTo(this MainGamePage page, int from, Func<Waypoint, bool> target)
    {
        var tiles = page.boardGameManager!.waypointManager!.MyWaypoints;
        var paths = new Dictionary<int, List<int>> { [from] = [] };
        var queue = new Queue<int>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            for (var hops = 1; hops <= 6; hops++)
            {
                var to = (at + hops) % tiles.Count;
                if (paths.ContainsKey(to)) continue;
                var path = new List<int>(paths[at]) { hops };
                if (target(tiles[to])) return path;
                if (!QuietTiles.Contains(tiles[to].tileType)) continue;
                paths[to] = path;
                queue.Enqueue(to);
            }
        }
        throw new InvalidOperationException($"No way to the tile asked for from {from}.");
    }

    public static List<int> RouteTo(this MainGamePage page, int from, Waypoint.TileType[] kinds) =>
        page.RouteTo(from, w => kinds.Contains(w.tileType));

    /// <summary>
    /// Rolls from the dog's tile to the nearest tile that <paramref name="target"/> takes: the scripted dice take it
    /// there, the paw taking the press while the scripted first game runs; <paramref name="betweenRolls"/> lets each
    /// walk on the way end as the player would (the last one is left to the caller).
    /// </summary>
    public static void RollTo(this HeadlessHost host, MainGamePage page, Func<Waypoint, bool> target, Action? betweenRolls = null)
    {
        var route = page.RouteTo(DataBaseRef.UserData!.boardLocation, target);
        for (var i = 0; i < route.Count; i++)
        {
            if (i > 0) betweenRolls?.Invoke();
            // An overlay tapped away may let the next check begin: the button is free once none is left.
            do
            {
                host.StepUntil(() => !page.rollInProgress && !page.dogMovementBlocked && !page.screenBlocked && !page.TutorialAsking &&
                                     (!page.TutorialRunning || page.TutorialDiceButton!.Owner.ActiveInHierarchy), what: "the roll button free");
            }
            while (host.TapThroughTutorialOverlays(page));
            // The script is read at the roll count after the spend, which a multiplier raises by more than one.
            var index = (int)DataBaseRef.UserData!.rollsSum + Math.Max(BoardGameManager.CurrentMultiplierValue, 1) - 1;
            while (page.firstSequences.Count <= index) page.firstSequences.Add(new FirstSequence());
            page.firstSequences[index] = new FirstSequence { rollResult = route[i] };
            if (page.TutorialRunning) host.Click(page.TutorialDiceButton!);
            else host.ClickText("ROLL");
        }
    }

    /// <summary>
    /// The main game's start, as a player meets it: once the controls have grown in, the overlays asked for then are
    /// answered, and one that shows is tapped away when its tap works.
    /// </summary>
    public static void PassStartTutorials(this HeadlessHost host, MainGamePage page)
    {
        host.StepUntil(() => page.View!.ButtonCon.Transform.LocalScale.X >= 1, what: "the controls grown in");
        host.Step(2);
        host.StepUntil(() => !page.TutorialAsking, what: "the tutorial overlays answered");
        host.TapThroughTutorialOverlays(page);
        host.CloseTutorialLine(page);
    }

    /// <summary>The dog's tutorial line over the darkened page: the player reads it to the end and closes it.</summary>
    public static void CloseTutorialLine(this HeadlessHost host, MainGamePage page)
    {
        var bubble = page.bubleManager!;
        if (bubble.Showing is not { Tutorial: true }) return;
        host.StepUntil(() => bubble.finishFlag && bubble.close.Owner.ActiveInHierarchy, what: "the dog's tutorial line typed");
        host.Click(bubble.close);
        host.StepUntil(() => !FTUEIngameCamera.IsShowing, what: "the dog's tutorial line closed");
    }

    /// <summary>
    /// The box's how-it-works page a new player meets before the first box page: read to its OK, then closed.
    /// Returns once the box page or the explainer's close is under way; a player who has seen it goes straight on.
    /// </summary>
    public static void PassBoxExplainer(this HeadlessHost host, AppUI hub)
    {
        host.StepUntil(() => hub.boxTutorialPage is { Owner.ActiveSelf: true } || hub.boxBeta?.Owner.ActiveInHierarchy == true ||
                             hub.boxPage?.Owner.ActiveInHierarchy == true, what: "the box page or its explainer");
        if (hub.boxTutorialPage is not { Owner.ActiveSelf: true } explainer) return;
        host.StepUntil(() => explainer.okButton!.Alpha >= 1, what: "the box explainer's OK");
        host.Click(explainer.closeButton!);
    }

    /// <summary>The home screen's overlays of the rescued dogs and of today's unlock claim, seen already on this device.</summary>
    public static void HomeOverlaysSeenToday(this HeadlessHost host)
    {
        host.Await(UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true));
        host.Await(UserProgressDataProvider.SetStringAsync(FTUEUnlockADogScreen.LastCalaimedDateKey,
            OnlineTime.GetRealTime().ToString(FTUEUnlockADogScreen.DateFormat, System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Trick time played right: each round, once its pictures have grown in, the right one is pressed.</summary>
    public static void PicksEveryRightTrick(this HeadlessHost host, TrickTimeMiniGame trick)
    {
        while (trick.triesLeft > 0 && trick.correctRounds < TrickTimeMiniGame.RightPicksToWin)
        {
            var tries = trick.triesLeft;
            host.StepUntil(() => trick.gestureButtons.All(b => b.Transform.LocalScale.X > 0.99f)
                && trick.gestureButtons[trick.currentRoundCorrectIndex].button!.OnClick.ListenerCount > 0, what: "the pictures");
            host.Click(trick.gestureButtons[trick.currentRoundCorrectIndex].button!);
            host.StepUntil(() => trick.triesLeft < tries, what: "the pick");
        }
    }

    /// <summary>
    /// A tutorial overlay up on the main game: the player waits until its tap works, then taps it away. True when one
    /// was tapped.
    /// </summary>
    public static bool TapThroughTutorialOverlays(this HeadlessHost host, MainGamePage page)
    {
        var tapped = false;
        foreach (var screen in page.TutorialScreens)
        {
            if (!screen.IsSpecificScreenActive) continue;
            host.StepUntil(() => screen.btnTap!.Interactable, what: $"the tap of {screen.Owner.Name}");
            host.Click(screen.btnTap!);
            tapped = true;
        }
        return tapped;
    }

    public static void RollTo(this HeadlessHost host, MainGamePage page, Waypoint.TileType[] kinds, Action? betweenRolls = null) =>
        host.RollTo(page, w => kinds.Contains(w.tileType), betweenRolls);

    /// <summary>
    /// The plug-in's checkout on screen, paid by card; the backend confirms two seconds after the plan was registered
    /// while the game's clock stands still. Returns once the success shows.
    /// </summary>
    public static void PaysByCard(this HeadlessHost host, LocalBackendFixture backend, string uid)
    {
        bool Pending() => backend.Host.Documents.Query($"{Plumo.LocalBackend.Payments.PaymentsFamily.SubscriptionsCollection}/{uid}/items", [])
            .Any(d => (string?)d.Data["state"] == "PENDING");
        host.StepUntil(() => Plumo.Platform.Payments.PaymentSheetRequest.Pending != null && host.VisibleTexts().Contains("Pay by card"), what: "the checkout");
        host.ClickText("Pay by card");
        host.StepUntil(() => host.VisibleTexts().Contains("Card number"), what: "the card form");
        host.Await(Plumo.Platform.Payments.PaymentSheetRequest.Pending!.PayByCard("4242424242424242", "12/30", "123"));
        host.StepUntil(Pending, dt: 0f, what: "the registered plan");
        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Pending() && DateTime.UtcNow < until) Thread.Sleep(10);
        host.StepUntil(() => host.VisibleTexts().Contains(ShopTexts.Success), what: "the success");
    }

    /// <summary>The device's mini-game counts, cleared so that the next mini-game is a first one: find-the-dog.</summary>
    public static readonly string[] MiniGameDeviceKeys =
        ["MiniGameSessions", FindTheDogGame.LevelKey, FindTheDogGame.PlayedTimesKey, FindTheDogGame.FindYourDogSessionsKey];

    /// <summary>Find-the-dog played to its end screen: each round the player taps the right card once it is dealt.</summary>
    public static void PlayFindTheDog(this HeadlessHost host, FindTheDogGame game)
    {
        host.StepUntil(() => game.Dealt, what: "the cards");
        while (!game.finishGameScreen!.ActiveSelf)
        {
            var round = game.currentRound;
            var right = game.currentTiles[game.RightCard];
            host.StepUntil(() => right.Transform.LocalScale.X > 0.99f, what: "the deal");
            host.Click(right.tileButton!);
            host.StepUntil(() => game.currentRound > round || game.finishGameScreen.ActiveSelf, what: "the next round");
        }
    }
}
