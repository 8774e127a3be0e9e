/*
 * Runs the FTUEScreen overlays against a local backend while the test moves the clock. An overlay
 * is used in two stages: CanBeShown checks the roll window and stored progress, then ShowFTUE
 * opens it and saves its flag. In these tests, reading the store is a POST and saving is a PUT, so
 * a fault on one verb breaks just that stage. The active flag, close event, remote settings and
 * faults are static, so the constructor sets them up afresh and Dispose clears the faults and
 * overlay state again.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>
/// The tutorial overlays against the class's local backend with a manual clock: the shown flag in the progress store,
/// the fail-safes of a slow or failing store, the tap's timing, the roll windows and the unlock-a-dog dates.
/// </summary>
public sealed class TutorialOverlayTests : DogOpsTest
{
    /// <summary>
    /// One path serves both reads (POST) and writes (PUT), so a fault or a request count must name
    /// the verb as well.
    /// </summary>
    private const string Store = "/rest/users/local-storage";
    private SceneObject m_root = null!;

    public TutorialOverlayTests(LocalBackendFixture backend) : base(backend)
    {
        FaultProbe.Clear();
        FTUEScreen.InitFUES();
        // Long timers keep the slow-store fail-safes out of ordinary tests; the slow-store test
        // sets its own short ones.
        RemoteConfig.FTUEGEneralSettings = new FTUEGEneralSettings { loadingTimer = 10, btnForceCloseTimer = 20 };
        // The window 0 to 3 contains the zero rolls set below, so a roll button overlay is allowed
        // unless a test changes one of them.
        RemoteConfig.FTUERollButtonConfig = new FTUERollButtonConfig { minRollCount = 0, maxRollCount = 3, message = "Tap to roll and move along the trail." };
        DataBaseRef.UserData = new UserData { rollsSum = 0 };
        Host.Build(() =>
        {
            m_root = SceneObject.Create<RectTransform>("Canvas");
            m_root.AddComponent<Canvas>();
        });
    }

    public override void Dispose()
    {
        // A fault left armed or an overlay left open by a failed test would otherwise carry over
        // into the next one.
        FaultProbe.Clear();
        FTUEScreen.InitFUES();
        base.Dispose();
    }

    /// <summary>
    /// Builds an overlay whose shown flag is stored under the given key. Tests that show several
    /// overlays pass separate keys, because with a shared one the first show would make the next
    /// check say no.
    /// </summary>
    private T Screen<T>(string key = "FTUETestShown") where T : FTUEScreen, new() =>
        FTUEScreen.Build<T>(m_root, typeof(T).Name, key, new FTUELook(new System.Numerics.Vector2(0.5f, 0.5f), default));

    // The owner's ask, as the main game makes it: the check, then the show on a yes.
    private bool Ask(FTUEScreen screen, Action? onClose = null)
    {
        // On a no, the callback is not attached and nothing is shown. On a yes, the callback goes
        // on before the show, and an exception from saving the flag reaches the caller.
        if (!Host.Await(screen.CanBeShown(default))) return false;
        if (onClose != null) screen.onClose += onClose;
        Host.Await(screen.ShowFTUE(default));
        return true;
    }

    /// <summary>
    /// A label for the failure message, the raw JSON stored under the key (null stores nothing) and
    /// whether the overlay shows. Only a real true blocks it: the text "yes" is not a boolean and
    /// counts as not shown.
    /// </summary>
    public static TheoryData<string, string?, bool> StoredFlags => new()
    {
        { "absent", null, true },
        { "false", "false", true },
        { "true", "true", false },
        { "a text", "\"yes\"", true },
    };

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void The_stored_flag_decides_and_a_show_stores_it(string name, string? stored, bool shows)
    {
        if (stored != null) Host.Await(UserProgressDataProvider.SetAsync(Newtonsoft.Json.JsonConvert.DeserializeObject($"{{\"FTUERollButtonShown\":{stored}}}")!));
        var screen = Screen<FTUERollButtonScreen>("FTUERollButtonShown");

        Assert.True(shows == Ask(screen), name);

        Assert.Equal(shows, screen.parentScreen!.ActiveSelf);
        Assert.Equal(shows, FTUEScreen.IsActive);
        Assert.False(screen.fetchBlocker!.ActiveSelf);
        // True in all four cases: either it was stored before, or the show has just written it,
        // replacing a false or a text.
        Assert.True(Host.Await(UserProgressDataProvider.GetBoolAsync("FTUERollButtonShown", false)));
        if (shows) Assert.Contains("Tap to roll and move along the trail.", Host.VisibleTexts());
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_failing_store_closes_the_check_reports_it_and_counts_as_shown()
    {
        var screen = Screen<FTUERollButtonScreen>();
        // Fails the read, so the check itself has to deal with the error: it answers no, takes its
        // blocker down and reports, instead of throwing.
        FaultProbe.Fail("POST", Store, 500);

        Assert.False(Ask(screen));

        Assert.False(screen.parentScreen!.ActiveSelf);
        Assert.False(screen.fetchBlocker!.ActiveSelf);
        Assert.False(FTUEScreen.IsActive);
        Assert.NotEmpty(Errors.Lines);
    }

    [Fact]
    public void A_slow_store_shows_the_spinner_then_lets_the_player_go_and_a_late_answer_still_shows()
    {
        RemoteConfig.FTUEGEneralSettings = new FTUEGEneralSettings { loadingTimer = 1, btnForceCloseTimer = 2 };
        var screen = Screen<FTUERollButtonScreen>();
        FaultProbe.Hold("POST", Store);

        // Kept without awaiting, as the store's answer is held back and the test has to watch the
        // overlay while the check is pending.
        var check = screen.CanBeShown(default);
        Assert.True(screen.fetchBlocker!.ActiveSelf);
        Assert.False(screen.loadingIcon!.ActiveSelf);
        // Just past the loading timer of 1 s: until then the blocker is up without a spinner.
        Host.StepSeconds(1.1);
        Assert.True(screen.loadingIcon.ActiveSelf);
        Assert.True(screen.fetchBlocker.ActiveSelf);
        // At 2.1 s the force-close timer of 2 s has passed, so the spinner and the blocker both
        // go.
        Host.StepSeconds(1);
        Assert.False(screen.loadingIcon.ActiveSelf);
        Assert.False(screen.fetchBlocker.ActiveSelf);
        // The fail-safe gives the screen back to the player but does not end the check, so the
        // answer released below still counts.
        Assert.False(check.IsCompleted);

        FaultProbe.Release();
        Assert.True(Host.Await(check));
        Host.Await(screen.ShowFTUE(default));
        Assert.True(screen.parentScreen!.ActiveSelf);
        Assert.True(FTUEScreen.IsActive);
    }

    [Fact]
    public void The_tap_works_only_once_the_glow_has_settled_and_drops_the_close_callback_after_one_tap()
    {
        var screen = Screen<FTUERollButtonScreen>();
        var closes = 0;
        var staticCloses = 0;
        // A static event outlives the test, so the finally block has to remove the handler even
        // when an assertion fails.
        FTUEScreen.onCloseFtue += OnStaticClose;
        try
        {
            Assert.True(Ask(screen, () => closes++));
            // Half a second too early: the tap is ignored, and the same tap works once about six
            // seconds have passed.
            Host.StepSeconds(5.5);
            Host.Click(screen.btnTap!);
            Host.Step();
            Assert.True(screen.IsSpecificScreenActive);
            Assert.Equal(0, closes);

            Host.StepSeconds(0.5);
            Host.Click(screen.btnTap!);
            Host.Step();
            Assert.False(screen.IsSpecificScreenActive);
            Assert.False(FTUEScreen.IsActive);
            Assert.False(screen.parentScreen!.ActiveSelf);
            Assert.Equal((1, 1), (closes, staticCloses));

            // Shown again (its flag is set now, so by the owner's hand): the old close callback is gone.
            Host.Await(screen.ShowFTUE(default));
            Host.StepSeconds(6);
            Host.Click(screen.btnTap!);
            Host.Step();
            // The overlay's own onClose was dropped at the first tap and stays at 1, while the
            // static event keeps its subscribers and reaches 2.
            Assert.Equal((1, 2), (closes, staticCloses));
        }
        finally
        {
            FTUEScreen.onCloseFtue -= OnStaticClose;
        }

        void OnStaticClose() => staticCloses++;
    }

    [Fact]
    public void Closing_one_overlay_clears_the_shared_flag_and_a_failed_save_closes_the_overlay()
    {
        // Separate keys, so that showing the first overlay does not mark the second as shown.
        var roll = Screen<FTUERollButtonScreen>("FTUEOne");
        var home = Screen<FTUEHomeButtonScreen>("FTUETwo");
        RemoteConfig.FTUEHomeButtonConfig = new FTUEHomeButtonConfig { minRollCount = 0, maxRollCount = 3 };
        Assert.True(Ask(roll));
        Assert.True(Ask(home));
        home.HideFTUE();
        // The active flag is a single shared value and not a count: closing one overlay clears it
        // although the roll overlay is still on screen.
        Assert.False(FTUEScreen.IsActive);
        Assert.True(roll.parentScreen!.ActiveSelf);

        var other = Screen<FTUEMultiplierScreen>("FTUEThree");
        // Only the save fails here. The show must both throw to its caller and take the overlay
        // down again, or the player would be left behind it.
        FaultProbe.Fail("PUT", Store, 500);
        Assert.ThrowsAny<Exception>(() => Host.Await(other.ShowFTUE(default)));
        Assert.False(other.parentScreen!.ActiveSelf);
        Assert.False(other.IsSpecificScreenActive);
        Assert.False(FTUEScreen.IsActive);
    }

    [Fact]
    public void The_home_button_overlay_brings_the_hand_to_the_button_and_taps_as_soon_as_the_glow_settles()
    {
        RemoteConfig.FTUEHomeButtonConfig = new FTUEHomeButtonConfig { minRollCount = 0, maxRollCount = 3 };
        var (_, _, _, _, home) = FTUEScreen.BuildMainGameScreens(m_root);
        var hand = home.pointingAnimation!;
        Assert.True(Ask(home));
        Assert.False(hand.Owner.ActiveSelf);

        // By now the glow has settled: the button takes taps although the hand may still be on its
        // way, so the player need not wait for it.
        Host.StepSeconds(3.8);
        Assert.True(hand.Owner.ActiveSelf);
        Assert.True(home.btnTap!.Interactable);
        Host.StepUntil(() => hand.State == FTUEPointingAnimation.TrigHandPointingLoopMovingPosition, what: "the hand at the button");
        Assert.True(System.Numerics.Vector3.Distance(hand.handImage!.Position, hand.handHomePoint!.Position) < 1);
    }

    /// <summary>
    /// What sets one overlay's window apart. Build makes a fresh screen for each roll count, and
    /// Configure takes the lower and upper bound. Inclusive means both bounds belong to the window;
    /// otherwise it opens above the lower bound and has no upper end. AlwaysAsks means the store is
    /// read even outside the window.
    /// </summary>
    private sealed record Window(string Name, Func<FTUEScreen> Build, Action<int, int> Configure, bool Inclusive, bool AlwaysAsks = false);

    private List<Window> Windows() =>
    [
        new("roll button", () => Screen<FTUERollButtonScreen>(), (a, b) => RemoteConfig.FTUERollButtonConfig = new() { minRollCount = a, maxRollCount = b }, true),
        new("heart fill", () => Screen<FTUEHeartFillScreen>(), (a, b) => RemoteConfig.FTUEHeartFillConfig = new() { minRollCount = a, maxRollCount = b }, true),
        new("multiplier", () => Screen<FTUEMultiplierScreen>(), (a, b) => RemoteConfig.FTUEMultiplierConfig = new() { minRollCount = a, maxRollCount = b, isActive = true }, true),
        new("snack icon", () => Screen<FTUEPlumoIconScreen>(), (a, b) => RemoteConfig.FTUEPlumosConfig = new() { minRollCount = a, maxRollCount = b }, true),
        new("home button", () => Screen<FTUEHomeButtonScreen>(), (a, b) => RemoteConfig.FTUEHomeButtonConfig = new() { minRollCount = a, maxRollCount = b }, true),
        new("rescued dogs", () => Screen<FTUERescuedDogsScreen>(), (a, b) => RemoteConfig.FTUERescuedDogsConfig = new() { minRollCount = a, maxRollCount = b }, false, AlwaysAsks: true),
        new("rescued-dog list", () => Screen<FTUERescuedDogListScreen>(), (a, b) => RemoteConfig.FTUERescuedDogsListConfig = new() { minRollCount = a, maxRollCount = b }, false),
    ];

    [Fact]
    public void Each_overlay_shows_inside_its_roll_window_and_asks_the_store_only_there()
    {
        foreach (var window in Windows())
        {
            window.Configure(10, 20);
            // The values on each bound and one beyond it, where a wrong comparison would show.
            foreach (var rolls in new[] { 9, 10, 20, 21 })
            {
                DataBaseRef.UserData!.rollsSum = rolls;
                // These overlays share the default key. That works because the test only calls
                // CanBeShown, which leaves the shown flag unset, and never ShowFTUE.
                var screen = window.Build();
                // For the bounds 10 and 20, an inclusive window holds 10 and 20 but not 9 or 21,
                // while the other kind holds 20 and 21 but not 10.
                var inside = window.Inclusive ? rolls is >= 10 and <= 20 : rolls > 10;
                var mark = LogMark();
                Assert.True(inside == Host.Await(screen.CanBeShown(default)), $"{window.Name} at {rolls}");
                // Flushed before counting, so that requests already made are in the log.
                Backend.Host.FlushLog();
                var asks = RequestsSince(mark).Count(r => r.StartsWith("POST " + Store, StringComparison.Ordinal));
                // The roll button asks 0 times at 9 and once at 10. Rescued dogs asks once at all
                // four values, even where the answer is no, and the rescued-dog list never asks.
                var expected = window.AlwaysAsks || (inside && window.Name != "rescued-dog list") ? 1 : 0;
                Assert.True(expected == asks, $"{window.Name} at {rolls}: {asks} store requests");
                Assert.False(screen.fetchBlocker!.ActiveSelf);
                screen.Owner.Destroy();
            }
        }
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_switched_off_multiplier_record_never_shows()
    {
        // Zero rolls lie inside 0 to 100, so only the switch can cause the no, and it must do so
        // before any store request.
        RemoteConfig.FTUEMultiplierConfig = new FTUEMultiplierConfig { minRollCount = 0, maxRollCount = 100, isActive = false };
        var mark = LogMark();
        Assert.False(Host.Await(Screen<FTUEMultiplierScreen>().CanBeShown(default)));
        Backend.Host.FlushLog();
        Assert.DoesNotContain(RequestsSince(mark), r => r.Contains(Store, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts from the game's online time and uses the overlay's own date format, so the strings
    /// match what the overlay stores.
    /// </summary>
    private static string Day(int fromToday) =>
        OnlineTime.GetRealTime().Date.AddDays(fromToday).ToString(FTUEUnlockADogScreen.DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// A label, the stored date, the interval in days and whether the overlay shows. It shows once
    /// the days passed reach the interval: 7 of 7 is enough, 6 of 7 is not, and a date two days
    /// ahead is refused even with interval 0. The dates are functions, so that "today" is worked
    /// out when the test runs.
    /// </summary>
    public static TheoryData<string, Func<string?>, int, bool> StoredDates => new()
    {
        { "never shown", () => null, 7, true },
        { "one-digit day and month", () => "3/1/2026", 7, true },
        { "a week ago", () => Day(-7), 7, true },
        { "six days ago", () => Day(-6), 7, false },
        { "yesterday, interval one", () => Day(-1), 1, true },
        { "today, interval none", () => Day(0), 0, true },
        { "later than today", () => Day(2), 0, false },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void The_unlock_a_dog_overlay_comes_back_after_its_days_and_stores_today_on_every_yes(string name, Func<string?> stored, int days, bool shows)
    {
        RemoteConfig.FTUEUnlockADogConfig = new FTUEUnlockADogConfig { minRollCount = 0, maxRollCount = 10, daysIntervalForPayingUser = days };
        var before = stored();
        if (before != null) Host.Await(UserProgressDataProvider.SetStringAsync(FTUEUnlockADogScreen.LastCalaimedDateKey, before));
        var screen = Screen<FTUEUnlockADogScreen>();

        Assert.True(shows == Host.Await(screen.CanBeShown(default)), name);

        // A yes replaces the date with today's; a no must leave the earlier one as it was.
        var expected = shows ? Day(0) : before;
        // The yes stores today's date without waiting: read until it is in.
        var now = Host.Await(UserProgressDataProvider.GetStringAsync(FTUEUnlockADogScreen.LastCalaimedDateKey, null));
        // The limit of 200 tries turns a save that never arrives into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 200 && now != expected; i++)
        {
            Host.Step();
            now = Host.Await(UserProgressDataProvider.GetStringAsync(FTUEUnlockADogScreen.LastCalaimedDateKey, null));
        }
        Assert.Equal(expected, now);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_unlock_a_dog_close_icon_comes_after_its_time_and_only_closes()
    {
        RemoteConfig.FTUEUnlockADogConfig = new FTUEUnlockADogConfig { minRollCount = 0, maxRollCount = 10, closeButtonTime = 3, message = "Another dog!" };
        var (_, _, unlock) = FTUEScreen.BuildHomeScreens(m_root);
        var closes = 0;
        var icons = 0;
        unlock.onClose += () => closes++;
        unlock.onClickCloseIcon += () => icons++;
        Assert.True(Ask(unlock));
        // Half a second before the close button's time of 3 s, the icon must still be scaled to
        // nothing.
        Host.StepSeconds(2.5);
        Assert.True(unlock.btnClose!.Transform.LocalScale.X < 0.01f);
        Host.StepUntil(() => unlock.btnClose.Transform.LocalScale.X > 0.99f, what: "the close icon");
        Assert.Contains("Another dog!", Host.VisibleTexts());

        Host.Click(unlock.btnClose);
        Host.Step();
        // The icon raises its own event and not onClose, so an owner can tell a dismissal from a
        // tap on the overlay.
        Assert.Equal((0, 1), (closes, icons));
        Assert.False(unlock.IsSpecificScreenActive);
        Assert.False(FTUEScreen.IsActive);
    }
}
