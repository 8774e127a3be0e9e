/*
 * Checks the notification asks against a clock that the tests move by hand, so that rules counted
 * in days run in moments. The constructor puts static state (session, remote config, player data,
 * permission) into a known form, and Dispose clears part of it again. The earlier tests call the
 * handlers directly and compare dates and counts kept in StoredSettings. The later ones call
 * BuildPopUps and follow one road: a page closes, NotificationAsks shows a popup, its button opens
 * the system's dialog, and the answer comes back to the popup. Restart saves and reopens the
 * settings file between days.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform;

namespace Plumo.Game.Tests.Services;

/// <summary>
/// The in-context notification asks: when each may show (by server date, kept per player over restarts), the gate
/// of the player's choices, the popups' buttons, and the whole road from a passing test to the system's dialog.
/// </summary>
public sealed class NotificationAskTests : GameStateTest
{
    /// <summary>
    /// Nine in the morning, not midnight, so a stored day differs from the current time and the
    /// tests compare with Day0.Date.
    /// </summary>
    private static readonly DateTime Day0 = new(2026, 5, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the base constructor, so the host and its clock exist before
    /// any set-up code in GameStateTest.
    /// </summary>
    private readonly HeadlessHost m_host = new(startUtc: Day0);
    private readonly RecordingAnalyticsBackend m_analytics = new();

    public NotificationAskTests()
    {
        // The online time is static too: without the reset, a test could start from the time an
        // earlier one left behind.
        OnlineTime.ResetForTests();
        Session.Settings = new MemorySessionStore();
        Session.SetEnvironment(Environment.Development);
        Session.UserID = "u1";
        FirebaseAnalyticsEvents.Backend = m_analytics;
        RemoteConfig.NotificationsReminderEnabled = true;
        // The player below has 40 rolls, which passes this trigger of 30 but not the lose-dog
        // trigger of 50. On the main screen the adoption ask is therefore due at the start and the
        // lose-dog ask is not.
        RemoteConfig.NotificationAdoptionConfig = new() { firstNotificationDelayDays = 0, rollSumTriggerForIngame = 30, buttonTimer = 2,
            message = "Want to know when one of your dogs finds a home?", messageIfNotALlowed = "Turn notifications on in your settings." };
        // Two deliveries arm this ask, and it still has to wait one day from its start.
        RemoteConfig.NotificationDeliveryConfig = new() { firstNotificationDelayDays = 1, deliveryCountInterval = 2, buttonTimer = 2, message = "Boxes!" };
        RemoteConfig.NotificationLoseDogConfig = new() { firstNotificationDelayDays = 0, rollSumTriggerForIngame = 50, buttonTimer = 2, message = "Hungry?" };
        DataBaseRef.UserData = new UserData { rollsSum = 40, permittedNotifications = new() { ["foundAHome"] = true, ["lowHealthBar"] = true, ["packageStatus"] = true } };
        // The asks are tested from the undecided state, because a permission already granted keeps
        // them from showing.
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
    }

    public override void Dispose()
    {
        // A test may end with the system's dialog still open. Denying it ends the request, so that
        // it does not stay pending into the next test.
        PermissionRequest.Pending?.Deny();
        DataBaseRef.UserData = null;
        Session.UserID = null;
        OnlineTime.ResetForTests();
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The clock advances in seconds, and a day has 86400. Whole days keep the hour at nine, so
    /// Days(1) moves the date by exactly one.
    /// </summary>
    private void Days(double days) => m_host.Clock.Advance(days * 86400);

    // A restart: what was stored is read back from the file, and the owner makes new handlers.
    private static void Restart()
    {
        // Saving has to come first: Open reads the same file back, and a value held just in memory
        // would not be in it.
        StoredSettings.Save();
        StoredSettings.Open(StoredSettings.FilePath);
    }

    /// <summary>
    /// With a delay of 3 and a start on 10 May, the days 10, 11 and 12 refuse and 13 May is the
    /// first that allows. With a delay of 0 every day allows, because the test never saves a
    /// last-shown date.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, true, true })]
    [InlineData(3, new[] { false, false, false, true })]
    public void The_first_delay_counts_from_the_first_load_over_restarts(int delayDays, bool[] onDays0To3)
    {
        RemoteConfig.NotificationAdoptionConfig.firstNotificationDelayDays = delayDays;
        var seen = new List<bool>();
        for (var day = 0; day <= 3; day++)
        {
            // A new handler each day has nothing but the stored settings to learn the start date
            // from.
            var handler = new AdoptionNotificationPopUpHandler();
            handler.InitializeData();
            seen.Add(handler.TryShowPopUpFromShelter());
            // The start stays at the first day although InitializeData runs daily. If each load
            // moved it, a delay of 3 would never run out.
            Assert.Equal(Day0.Date, handler.StartDate);
            Restart();
            Days(1);
        }
        Assert.Equal(onDays0To3, seen);
    }

    /// <summary>
    /// The TryShow methods of these two handlers just answer; an ask is used up by the
    /// SaveLastShownDate calls. A save for the my-dogs screen blocks both screens until the next
    /// day, while a save for the main screen blocks the main screen for good and leaves my-dogs
    /// open.
    /// </summary>
    [Fact]
    public void The_my_dogs_screen_asks_once_a_day_and_the_main_screen_once_ever_never_on_a_my_dogs_day()
    {
        var adoption = new AdoptionNotificationPopUpHandler();
        var loseDog = new LoseDogNotificationPopUpHandler();
        adoption.InitializeData();
        loseDog.InitializeData();

        // (what happens, then: adoption on my dogs, adoption on main, lose dog on my dogs, lose dog on main)
        var steps = new (Action Act, bool[] Expected)[]
        {
            (() => { }, [true, true, true, false]),                                     // lose dog needs 50 rolls
            (() => DataBaseRef.UserData!.rollsSum = 60, [true, true, true, true]),
            (adoption.SaveLastShownDateOnShelterPage, [false, false, true, true]),
            (loseDog.SaveLastShownDateOnShelterPage, [false, false, false, false]),
            (() => Days(1), [true, true, true, true]),
            (adoption.SaveLastShownDateOnMainPage, [true, false, true, true]),
            (() => { Days(10); Restart(); }, [true, false, true, true]),
        };
        // The rows build on each other: rolls, dates and the clock carry over from one to the
        // next, so a row cannot be moved or removed without working out the later ones again.
        foreach (var (act, expected) in steps)
        {
            act();
            // The order of these four calls must match the columns described above the table.
            bool[] seen = [adoption.TryShowPopUpFromShelter(), adoption.TryShowPopUpOnMainGamePage(),
                loseDog.TryShowPopUpOnShelterPage(), loseDog.TryShowPopUpOnMainGamePage()];
            Assert.Equal(expected, seen);
        }
    }

    /// <summary>
    /// The count climbs to the interval of 2 and then sets IsAvailable to 1. A refused TryShowPopUp
    /// leaves both as they are, and a successful one sets both back to 0, so this handler uses up
    /// its ask itself, with no separate save call.
    /// </summary>
    [Fact]
    public void The_delivery_ask_arms_every_second_delivery_and_waits_out_its_first_delay()
    {
        var delivery = new DeliveryNotificationPopUpHandler();
        delivery.InitializeData();
        Assert.False(delivery.TryShowPopUp());

        delivery.IncrementDeliveryCount();
        Assert.Equal((1, 0), (delivery.DeliveryCount, delivery.IsAvailable));
        delivery.IncrementDeliveryCount();
        Assert.Equal((2, 1), (delivery.DeliveryCount, delivery.IsAvailable));
        Assert.False(delivery.TryShowPopUp()); // day 0 of a one-day delay: it stays armed
        // A third delivery while the ask is armed is not counted: the pair stays at (2, 1) instead
        // of moving to 3.
        delivery.IncrementDeliveryCount();
        Assert.Equal((2, 1), (delivery.DeliveryCount, delivery.IsAvailable));

        Days(1);
        Restart();
        // The new handler can show the ask because the armed state was stored, and the one-day
        // delay has now passed.
        delivery = new DeliveryNotificationPopUpHandler();
        delivery.InitializeData();
        Assert.True(delivery.TryShowPopUp());
        Assert.Equal((0, 0), (GameSettings.NotifDeliveryCount, GameSettings.NotifDeliveryAvailable));
        Assert.False(delivery.TryShowPopUp());
    }

    /// <summary>
    /// Each row gives the player's choices, the reminder switch and the expected number of runs for
    /// the kind "foundAHome". A missing choice, or no choices at all, counts as no here, whereas
    /// the settings page shows such a kind as on.
    /// </summary>
    public static TheoryData<Dictionary<string, bool>?, bool, int> Gates => new()
    {
        { new() { ["foundAHome"] = true }, true, 1 },
        { new() { ["foundAHome"] = false }, true, 0 },
        { new() { ["packageStatus"] = true }, true, 0 },
        { null, true, 0 },
        { new() { ["foundAHome"] = true }, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_gate_runs_the_flow_only_for_a_wanted_kind_with_reminders_on(Dictionary<string, bool>? choices, bool reminders, int runs)
    {
        DataBaseRef.UserData!.permittedNotifications = choices;
        RemoteConfig.NotificationsReminderEnabled = reminders;
        var ran = 0;
        // The flow is expected to start before this call returns, since the count is checked
        // straight after it with no frame stepped.
        NotificationManager.GetFirebaseNotifConfigAndSavedChannel(() =>
        {
            ran++;
            return Task.CompletedTask;
        }, "foundAHome");
        Assert.Equal(runs, ran);
    }

    [Fact]
    public void Later_and_close_grow_in_after_the_timer_and_allow_works_at_once_without_closing()
    {
        var popup = BuildPopUps().AdoptionPopUp!;
        var allowed = 0;
        var later = 0;
        popup.ShowPopUp("Want news?", 2, () => allowed++, () => later++);
        m_host.Step();
        // A scale of 0 hides the two buttons until the timer of 2 seconds has run and their growth
        // is over.
        Assert.Equal(0f, popup.btnLater!.Owner.Transform.LocalScale.X);
        Assert.Equal(0f, popup.btnClose!.Owner.Transform.LocalScale.X);

        m_host.ClickText(NotificationPopUpView.AllowText);
        Assert.Equal(1, allowed);
        // Allow runs its callback and leaves the popup open, because the answer from the system's
        // dialog still has to be shown in it.
        Assert.True(popup.Owner.ActiveSelf);

        // Timer, growth and a tenth of a second to spare, so the check does not depend on which
        // frame ends the animation.
        m_host.StepSeconds(2 + NotificationPopUpView.ButtonGrowSeconds + 0.1);
        Assert.Equal(1f, popup.btnLater.Owner.Transform.LocalScale.X, 3);
        m_host.ClickText(NotificationPopUpView.LaterText);
        Assert.Equal(1, later);
        Assert.False(popup.Owner.ActiveSelf);

        // Both callbacks may be null. A timer of 0 removes the wait but not the growth, so the
        // test still steps through that before it clicks.
        popup.ShowPopUp("Again", 0, null, null);
        m_host.StepSeconds(NotificationPopUpView.ButtonGrowSeconds + 0.1);
        m_host.Click(popup.btnClose);
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void A_refusal_in_the_system_dialog_shows_how_to_allow_and_a_reopened_ask_forgets_it()
    {
        var asks = BuildPopUps();
        asks.InitializeData();
        asks.OnAdoptionPageClosed();
        // After the adoption page closes, the ask waits WaitSeconds before it shows; the extra 0.2
        // carries the test past that point.
        m_host.StepSeconds(NotificationAsks.WaitSeconds + 0.2);
        var config = RemoteConfig.NotificationAdoptionConfig;
        Assert.Contains(config.message!, m_host.VisibleTexts());
        Assert.Equal(["Push_Notification_Adoption_PopUp"], m_analytics.Events.Select(e => e.Name));
        // Showing the ask is what stores the date, before the player has pressed anything.
        Assert.Equal(Day0.Date, GameSettings.NotifAdoptionLastShownDateOnShelterPage.Date);

        m_host.StepSeconds(NotificationPopUpView.ButtonGrowSeconds + 0.1); // the buttons take presses once grown in
        m_host.ClickText(NotificationPopUpView.AllowText);
        m_host.StepUntil(() => m_host.VisibleTexts().Contains(PermissionRequest.DenyText), what: "the system's dialog");
        m_host.ClickText(PermissionRequest.DenyText);
        // "Later" leaves once its shrink ends, a frame or so after the message shows.
        m_host.StepUntil(() => m_host.VisibleTexts().Contains(config.messageIfNotALlowed!) && !m_host.VisibleTexts().Contains(NotificationPopUpView.LaterText),
            what: "the refused state");
        Assert.Equal(NotificationPermissionStatus.Denied, NotificationPermission.Status);
        Assert.DoesNotContain(NotificationPopUpView.AllowText, m_host.VisibleTexts());

        m_host.Click(asks.AdoptionPopUp!.btnClose!);
        // The permission is still denied at this point, so the refused text must go because
        // ShowPopUp resets the popup, not because the status changed.
        asks.AdoptionPopUp.ShowPopUp("Once more", 0, null, null);
        m_host.Step();
        Assert.DoesNotContain(config.messageIfNotALlowed!, m_host.VisibleTexts());
    }

    [Fact]
    public void Allowing_in_the_system_dialog_closes_the_ask_and_a_granted_permission_asks_nothing_and_stores_no_date()
    {
        var asks = BuildPopUps();
        asks.InitializeData();
        // The player's 40 rolls are below the trigger of 50, but that trigger applies to the main
        // screen, so the ask on the my-dogs screen still shows.
        asks.OnLastChanceClosed(new MyPets { petID = 7, status = "ADOPTABLE" });
        m_host.Step(3); // the lose-dog ask of the my-dogs screen does not wait
        Assert.True(asks.LoseDogPopUp!.Owner.ActiveSelf);
        Assert.True(LoseDogNotificationPopUpView.IsPopUpShowing);
        m_host.ClickText(NotificationPopUpView.AllowText);
        m_host.StepUntil(() => PermissionRequest.Pending != null, what: "the system's dialog");
        PermissionRequest.Pending!.Allow(); // its "Allow" sits over the ask's own "Allow"
        m_host.StepUntil(() => !asks.LoseDogPopUp.Owner.ActiveSelf, what: "the ask to close");
        Assert.False(LoseDogNotificationPopUpView.IsPopUpShowing);
        Assert.Equal(NotificationPermissionStatus.Authorized, NotificationPermission.Status);

        // Granted now: the next day's ask neither shows nor counts as shown.
        Days(1);
        // Events from the first ask are dropped, so the empty list below speaks for the second day
        // alone.
        m_analytics.Events.Clear();
        asks.OnAdoptionPageClosed();
        // Waiting beyond WaitSeconds matters: checked earlier, a popup that was merely late would
        // look like one held back.
        m_host.StepSeconds(NotificationAsks.WaitSeconds + 0.5);
        Assert.False(asks.AdoptionPopUp!.Owner.ActiveSelf);
        // MinValue is what the setting reads when no date was ever stored.
        Assert.Equal(DateTime.MinValue, GameSettings.NotifAdoptionLastShownDateOnShelterPage);
        Assert.Empty(m_analytics.Events);
    }

    [Fact]
    public void A_first_delay_counts_from_the_day_an_ask_is_first_asked_about_on_either_screen()
    {
        RemoteConfig.NotificationAdoptionConfig.firstNotificationDelayDays = 2;
        RemoteConfig.NotificationLoseDogConfig.firstNotificationDelayDays = 2;
        // Sixty rolls pass both triggers, 30 and 50, which leaves the first delay as the thing
        // that holds the asks back.
        DataBaseRef.UserData!.rollsSum = 60;
        var asks = BuildPopUps();
        Assert.False(asks.AskIsDue(NotificationAsk.Adoption));
        asks.OnLastChanceClosed(new MyPets { petID = 7, status = "ADOPTABLE" });
        // InitializeData is not called in this test, so the start dates come from the two refused
        // asks above.
        Assert.Equal((Day0.Date, Day0.Date), (GameSettings.NotifAdoptionStartDate, GameSettings.NotifLoseDogStartDate));

        Days(1);
        Restart();
        asks = BuildPopUps();
        // This is 11 May, one day into a delay of two. The next day, 12 May, both asks are due.
        Assert.False(asks.AskIsDue(NotificationAsk.LoseDog));
        Days(1);
        Assert.True(asks.AskIsDue(NotificationAsk.Adoption));
        asks.OnLastChanceClosed(new MyPets { petID = 7, status = "ADOPTABLE" });
        m_host.StepUntil(() => asks.LoseDogPopUp!.Owner.ActiveSelf, what: "the lose-dog ask on the delay's last day");
    }

    [Fact]
    public void An_ask_gone_with_its_scene_no_longer_holds_the_rolls()
    {
        var asks = BuildPopUps();
        asks.DeliveryPopUp!.ShowPopUp("Boxes!", 0, null, null);
        m_host.Step();
        Assert.True(NotificationAsks.AskPopUpShowing);
        // The popup is never closed here, so the showing flag has to fall when its object goes
        // with the scene; otherwise it would stay true with nothing left to clear it.
        Scene.Reload(); // the old scene goes, the showing popup with it
        m_host.Step(2);
        Assert.False(NotificationAsks.AskPopUpShowing);
    }

    /// <summary>
    /// Builds the three popups on one canvas inside the host and hands them to a new
    /// NotificationAsks. It leaves out InitializeData, so a test that needs the handlers loaded
    /// first calls that itself.
    /// </summary>
    private NotificationAsks BuildPopUps()
    {
        var asks = new NotificationAsks();
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            asks.AdoptionPopUp = AdoptionNotificationPopUpView.Build(canvas);
            asks.DeliveryPopUp = DeliveryNotificationPopUpView.Build(canvas);
            asks.LoseDogPopUp = LoseDogNotificationPopUpView.Build(canvas);
        });
        return asks;
    }
}
