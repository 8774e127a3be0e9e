using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.MainGame;

/// <summary>A dog's main game opened from the hub for the class's player, against the local backend.</summary>
public abstract class MainGameTest : HubTest
{
    protected const int Dog = 100002;

    protected MainGameTest(LocalBackendFixture backend) : base(backend)
    {
    }

    public override void Dispose()
    {
        MainGameNeighbours.TutorialActive = () => false;
        MainGameNeighbours.NotificationAskShowing = () => false;
        MainGamePage.FiftyRollsReached = AppsflyerEvents.Log50Rolls;
        BoardGameManager.CurrentMultiplierValue = 1;
        BallHooks.Current = new BallHooks();
        base.Dispose();
    }

    protected MainGamePage Page => Hub.mainGamePage!;

    protected JObject PlayerDocument() => Backend.Host.Documents.Get($"users/{Uid}")!.Data;

    protected JObject StoredPet() => Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data;

    /// <summary>The kibbles in the dog's open box on the backend.</summary>
    protected double BackendOpenKibbles()
    {
        var pet = StoredPet();
        return (double)pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"]!;
    }

    protected int BackendRolls() => (int?)PlayerDocument()["rolls"] ?? 0;

    /// <summary>
    /// The class's player has played the scripted first game, so the board opens on its normal start; a class about
    /// that first game says no.
    /// </summary>
    protected virtual bool FirstGameDone => true;

    /// <summary>The hub as <see cref="HubTest.StartHub"/> builds it, for a player who has (unless the class says otherwise) played the first game.</summary>
    protected new void StartHub(bool waitForLoad = true)
    {
        if (FirstGameDone)
        {
            // The start record first, as the player's first read would write it; then the flag on it.
            var config = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
            Plumo.LocalBackend.Families.PlayerStart.Ensure(Backend.Host.Documents, config, Uid, Backend.Clock.GetUtcNow());
            Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
            {
                if (p["onBoarding"] is not JObject steps) p["onBoarding"] = steps = new JObject();
                steps["mainGameBox"] = true;
            });
        }
        base.StartHub(waitForLoad);
    }

    /// <summary>
    /// The player's dog joins, <paramref name="seed"/> changes the player's document, and the dog's game opens;
    /// <paramref name="beforeShowing"/> runs once the records and the remote settings are in, before the page shows.
    /// </summary>
    protected void OpenGame(Action<JObject>? seed = null, Action<JObject>? pet = null, Action? beforeShowing = null)
    {
        Adopt(Dog);
        if (seed != null) Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, seed);
        if (pet != null) ChangeStoredPet(Dog, pet);
        StartHub();
        MarkTutorialOverlaysBehindSeen();
        beforeShowing?.Invoke();
        // Seeded dice: the same walks every run.
        Page.boardGameManager!.Random = new Random(7);
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => DataBaseRef.UserData != null, what: "the player's record");
        // A player new to the board meets the roll button's overlay first, and taps it away; one who has rolled has
        // seen the overlays of the page's start (above).
        if (!Page.TutorialRunning && DataBaseRef.UserData!.rollsSum == 0) Road.RoadSteps.PassStartTutorials(Host, Page);
    }

    /// <summary>
    /// The player has met every board tutorial, whatever the seeded rolls: for tests of turns that roll on past the
    /// windows where a new player would meet them.
    /// </summary>
    protected virtual bool AllBoardTutorialsSeen => false;

    /// <summary>
    /// A seeded player who has rolled has met the board's tutorials whose roll windows start at or below their
    /// rolls: those are stored as seen, as the backend would hold them. A player with no rolls meets the roll
    /// button's overlay on opening, and taps it away.
    /// </summary>
    private void MarkTutorialOverlaysBehindSeen()
    {
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        if (AllBoardTutorialsSeen) rolls = int.MaxValue;
        if (rolls <= 0) return;
        var windows = new (string Key, int Min)[]
        {
            (FTUERollButtonScreen.TrackingKey, RemoteConfig.FTUERollButtonConfig.minRollCount),
            (FTUEHeartFillScreen.TrackingKey, RemoteConfig.FTUEHeartFillConfig.minRollCount),
            (FTUEMultiplierScreen.TrackingKey, RemoteConfig.FTUEMultiplierConfig.minRollCount),
            (FTUEPlumoIconScreen.TrackingKey, RemoteConfig.FTUEPlumosConfig.minRollCount),
            (FTUEHomeButtonScreen.TrackingKey, RemoteConfig.FTUEHomeButtonConfig.minRollCount),
        };
        var seen = windows.Where(w => w.Min <= rolls).ToDictionary(w => w.Key, _ => (object)true);
        // The weak dog's warning, darkened its first few times: those are behind such a player too.
        if (RemoteConfig.FTUEHealthWarningConfig is { } warning && warning.minRollCount <= rolls)
            seen[MainGamePage.HealthWarningDarkScreenCountKey] = warning.darkScreenLimit;
        if (seen.Count > 0) Host.Await(UserProgressDataProvider.SetAsync(seen));
    }

    /// <summary>The player's rolls and the free-roll allowance as the backend would hold them after a grant at <paramref name="given"/>.</summary>
    protected static Action<JObject> Allowance(int rolls, int extraPerDay, DateTime given, int givenToday = 0, int? rollsSum = null) => p =>
    {
        p["rolls"] = rolls;
        if (rollsSum is { } sum) p["rollsSum"] = sum;
        p["rollsDetails"] = new JObject
        {
            ["rollCountMaxInDay"] = 3, ["rollGivenToday"] = givenToday, ["rollExtraInDay"] = extraPerDay,
            ["rollGivenDate"] = Plumo.LocalBackend.Emulator.DocumentValues.Timestamp(new DateTimeOffset(given, TimeSpan.Zero)),
        };
    };

    /// <summary>The frame's intro (the bath's, a mini-game's) is up: the player presses its start.</summary>
    protected void PressIntroStart()
    {
        var intro = Hub.introClosurePage!;
        Host.StepUntil(() => intro.introPage!.ActiveInHierarchy && !Hub.transitionPage!.Owner.ActiveSelf && intro.footerCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
        Host.ClickText(MiniGameTexts.Start);
    }

    /// <summary>The frame's closure is up: the player collects, and the clouds take the page away.</summary>
    protected void CollectClosure()
    {
        var frame = Hub.introClosurePage!;
        Host.StepUntil(() => frame.closurePage!.ActiveInHierarchy && frame.footerClosureCanvasGroup!.Alpha >= 1, what: "the closure");
        Host.ClickText(MiniGameTexts.Collect);
        Host.StepUntil(() => !frame.Owner.ActiveSelf && !Hub.transitionPage!.Owner.ActiveSelf, what: "the closure's clouds");
    }

    protected void WaitForRollToEnd(bool collectRolls = true)
    {
        Host.WaitForWalkClosingExplainer(Page, collectRolls);
        if (DogProfileBook.IsShowing) CloseProfileBook();
    }

    /// <summary>A dog-info landing opens the profile book; the player leaves it by its back button.</summary>
    protected void CloseProfileBook()
    {
        var book = (DogProfileBook)Hub.newDogProfilePage!;
        // A dog still short of full trust gets the reward's intro over the book first.
        if (Hub.transitionPage!.Owner.ActiveSelf || Hub.introClosurePage!.Owner.ActiveSelf) PressIntroStart();
        Host.StepSeconds(DogProfileBook.CloseAccessDelay);
        Host.Click(book.backButton!);
        Host.StepUntil(() => !DogProfileBook.IsShowing && !Page.dogMovementBlocked, what: "back from the profile book");
    }
}

/// <summary>The roll button as the player meets it: pressed, the screen and the backend read back.</summary>
public sealed class MainGamePageTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private void OpenWithRolls()
    {
        OpenGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the player's rolls");
    }

    [Fact]
    public void The_page_shows_the_dog_its_shelter_and_the_rolls_left()
    {
        OpenWithRolls();

        var texts = Host.VisibleTexts();
        Assert.Contains(Page.mainGameData.name, texts);
        Assert.Contains(DataBaseRef.UserData!.rolls.ToString(CultureInfo.InvariantCulture), texts);
        Assert.Contains("/" + RemoteConfig.DailyRollReward.ToString(CultureInfo.InvariantCulture), texts);
        Assert.Contains(texts, t => t.StartsWith(Page.mainGameData.shelter.name!, StringComparison.Ordinal));
        Assert.Equal(30, Page.Scene!.Board.Tiles.Count);
        Assert.Contains(Page.Scene.Board.Tiles, t => t.ShownKind is { } kind && kind != Waypoint.TileType.empty);
    }

    [Fact]
    public void Each_press_spends_one_roll_on_screen_and_on_the_backend_and_the_dog_hops()
    {
        OpenWithRolls();
        Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData!.rolls, what: "the backend's count");
        var start = Page.Scene!.Dog.Transform.Position;

        // A question mark's rolls may come in between: each press counts from what the player has.
        for (var press = 1; press <= 3; press++)
        {
            var before = DataBaseRef.UserData!.rolls;
            Host.ClickText("ROLL");
            Assert.Contains((before - 1).ToString(CultureInfo.InvariantCulture), Host.VisibleTexts());
            Host.StepUntil(() => BackendRolls() == before - 1, what: $"the backend's count after press {press}");
            WaitForRollToEnd();
        }

        Assert.Equal(3, Page.currentDogGameRollCount);
        Assert.NotEqual(start, Page.Scene.Dog.Transform.Position);
        // The dog stands on the tile its walk ended on.
        Assert.True(Vector3.Distance(Page.Scene.Board.Tiles[Page.startLocation].Position, Page.Scene.Dog.Transform.Position) < 0.01f);
        Assert.Empty(Errors.Lines);
    }

    public static TheoryData<string> Refusals => new() { "shower", "tutorial", "notification ask", "no rolls", "roll in progress" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_press_that_may_not_roll_moves_nothing_and_sends_nothing(string why)
    {
        OpenWithRolls();
        switch (why)
        {
            case "shower":
                Page.StartShower(0);
                Host.StepUntil(() => Page.showerFlag, what: "the shower");
                break;
            case "tutorial": MainGameNeighbours.TutorialActive = () => true; break;
            case "notification ask": MainGameNeighbours.NotificationAskShowing = () => true; break;
            case "no rolls": DataBaseRef.UserData!.rolls = 0; break;
            case "roll in progress":
                Host.ClickText("ROLL");
                Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData!.rolls, what: "the first roll on the backend");
                Assert.True(Page.rollInProgress);
                break;
        }
        var rolls = DataBaseRef.UserData!.rolls;
        var location = DataBaseRef.UserData.boardLocation;
        var mark = LogMark();

        Page.RollLogic();
        Assert.Equal((rolls, location), (DataBaseRef.UserData.rolls, DataBaseRef.UserData.boardLocation));
        Host.StepSeconds(1);

        Assert.DoesNotContain(RequestsSince(mark), r => r.Contains("/rest/users/rolls", StringComparison.Ordinal));
        Assert.Equal(why == "no rolls", Host.VisibleTexts().Contains(MainGameView.OutOfRollsTitle));
    }

    [Fact]
    public void A_dog_id_that_is_not_a_number_refuses_the_roll()
    {
        OpenWithRolls();
        DataBaseRef.currentPetIdStatic = "12ab";
        var rolls = DataBaseRef.UserData!.rolls;

        Page.RollLogic();

        Assert.Equal(rolls, DataBaseRef.UserData.rolls);
        Assert.False(Page.rollInProgress);
    }

    [Fact]
    public void Hiding_the_page_mid_walk_leaves_the_next_roll_free()
    {
        OpenWithRolls();
        Host.ClickText("ROLL");
        Host.Step(2);
        Assert.True(Page.rollInProgress);

        Page.Owner.SetActive(false);
        Page.Owner.SetActive(true);

        Assert.False(Page.rollInProgress || Page.screenBlocked || Page.animationFlag);
        Assert.True(Page.View!.rollButton.Interactable);
        Assert.False(Page.View.blockPanel.ActiveSelf);
    }

    [Fact]
    public void The_fiftieth_roll_is_told_once_and_a_multiplied_jump_past_it_is_not()
    {
        OpenWithRolls();
        var sent = 0;
        MainGamePage.FiftyRollsReached = () => sent++;
        DataBaseRef.UserData!.rollsSum = 49;
        Page.RollLogic();
        WaitForRollToEnd();
        Page.RollLogic();
        WaitForRollToEnd();

        DataBaseRef.UserData.rollsSum = 48;
        BoardGameManager.CurrentMultiplierValue = 3;
        Page.RollLogic();

        Assert.Equal(1, sent);
    }

    [Fact]
    public void A_new_dogs_first_press_at_a_play_together_count_only_marks_it_and_the_next_press_rolls()
    {
        OpenWithRolls();
        RemoteConfig.PlayTogetherConfig = new PlayTogether { settings = new PlayTogetherSettings { active = true }, triggers = [1] };
        MainGamePage.CurrentPet()!.rollSum = 0;
        var rolls = DataBaseRef.UserData!.rolls;

        Page.RollLogic();
        Assert.Equal(rolls, DataBaseRef.UserData.rolls);
        Assert.True(GameSettings.HasPlayTogether(Dog));

        Page.RollLogic();
        Assert.Equal(rolls - 1, DataBaseRef.UserData.rolls);
    }

    [Theory]
    // hops the ball rests away, spent on the tap already -> rolls spent by the landing
    [InlineData(3, false, 1)]
    [InlineData(3, true, 0)]
    [InlineData(0, false, 0)]
    public void In_ball_mode_the_balls_landing_spends_and_walks_like_a_press(int hops, bool spent, int spends)
    {
        OpenWithRolls();
        Page.mainGameData.throwingBall = true;
        Page.SetThrowingBall();
        var rolls = DataBaseRef.UserData!.rolls;
        var tile = DataBaseRef.UserData.boardLocation;

        BallHooks.Current.Landed(hops, spent);
        // Read at the walk's end: a rolls tile's own prize comes after it.
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked, what: "the walk");

        Assert.Equal(rolls - spends, DataBaseRef.UserData.rolls);
        Assert.Equal((tile + hops) % Page.Board!.Tiles.Count, DataBaseRef.UserData.boardLocation);
    }

    [Fact]
    public void The_box_bar_leads_to_the_dogs_box()
    {
        OpenWithRolls();
        Assert.True(Page.animalManager!.DogTouchable);

        Host.Click(Page.View!.kibbleBar.Owner.Transform.Parent!.Owner);

        // The hub's box route starts: the dog stops taking touches while the box opens.
        Assert.False(Page.animalManager.DogTouchable);
    }

    [Fact]
    public void A_box_found_full_mid_walk_opens_once_the_dog_has_arrived()
    {
        OpenWithRolls();
        Page.boardGameManager!.dogMovingFlag = true;

        Page.gameToboxAction!(new BoxPageRequest(Dog, MedicSupplyMode: false, 0, 0, Delayed: true));
        Host.StepSeconds(1);
        Assert.True(Page.animalManager!.DogTouchable);

        Page.boardGameManager.dogMovingFlag = false;
        Host.StepUntil(() => !Page.animalManager.DogTouchable, what: "the box route to take the dog's touches");
    }
}
