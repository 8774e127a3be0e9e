/*
 * Checks what the static analytics facade hands to its backend: event names, parameter order and
 * types, user id changes and the location event. The constructor binds a recording sink and pins
 * the version, the clock and the paying state, so expected texts can be exact. Tests then call the
 * facade and read the sink's Events or UserIdsSet. The two location tests also build the facade as
 * a scene component and step a headless host, because that event depends on time passing.
 */
using System.Reflection;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests;

public sealed class AnalyticsTests : GameStateTest
{
    /// <summary>
    /// The order matters as well as the names: tests compare it as a sequence, and those that use
    /// Take(6) and Skip(6) rely on these six coming first.
    /// </summary>
    private static readonly string[] s_defaultNames = ["UserID", "Timestamp", "Version", "PayingUser", "Country", "State"];

    private readonly RecordingAnalyticsBackend m_sink = new();

    /// <summary>
    /// The base constructor runs first and sets the backend to null, so the sink has to be bound
    /// here, after that reset.
    /// </summary>
    public AnalyticsTests()
    {
        Application.Version = "1.4.2";
        FirebaseAnalyticsEvents.Initialize();
        FirebaseAnalyticsEvents.Backend = m_sink;
        FirebaseAnalyticsEvents.ServerTime = () => new DateTime(2025, 1, 31, 13, 5, 9, DateTimeKind.Utc);
        FirebaseAnalyticsEvents.IsPayingUser = () => false;
    }

    /// <summary>
    /// The clock and the paying state are static delegates that the base Dispose does not touch, so
    /// they are put back here to keep the pinned values out of later tests.
    /// </summary>
    public override void Dispose()
    {
        FirebaseAnalyticsEvents.ServerTime = () => DateTime.UtcNow;
        FirebaseAnalyticsEvents.IsPayingUser = () => false;
        base.Dispose();
    }

    [Fact]
    public void The_default_parameters_describe_the_player_and_the_moment()
    {
        FirebaseAnalyticsEvents.LogDiceTapped();
        // With nobody signed in and no location saved, the user id reads "error" and both place
        // fields read "not loaded yet". The pinned time is written month first, on a 24-hour
        // clock.
        Assert.Equal(["error", "01/31/2025 13:05:09", "1.4.2", "False", "not loaded yet", "not loaded yet"],
            m_sink.Single().Parameters.Select(p => p.Value));

        // Single() asserts that the sink holds exactly one event, so the first tap must be cleared
        // before the second is read.
        m_sink.Events.Clear();
        m_sink.SignedInUserId = "u123";
        FirebaseAnalyticsEvents.IsPayingUser = () => true;
        FirebaseAnalyticsEvents.SaveLogLocation(new LocationData { country = "Italy", region = "TO", city = "Turin" });
        FirebaseAnalyticsEvents.LogDiceTapped();

        var (name, parameters) = m_sink.Single();
        Assert.Equal("dice_tap", name);
        Assert.Equal(s_defaultNames, parameters.Select(p => p.Name));
        Assert.Equal(["u123", "01/31/2025 13:05:09", "1.4.2", "True", "Italy", "TO"], parameters.Select(p => p.Value));
    }

    [Fact]
    public void Every_plain_event_sends_one_distinct_name_with_only_the_defaults()
    {
        // These methods match the reflection filter below but not the rule under test. The
        // progress bar events, for example, are sent without the default parameters.
        var notPlain = new HashSet<string>
        {
            nameof(FirebaseAnalyticsEvents.Initialize), nameof(FirebaseAnalyticsEvents.ClearUserID),
            nameof(FirebaseAnalyticsEvents.LogFirstSession), nameof(FirebaseAnalyticsEvents.LogBFFLoginSuccessful),
            nameof(FirebaseAnalyticsEvents.MainProgressBarStarted), nameof(FirebaseAnalyticsEvents.MainProgressBarClaimed),
            nameof(FirebaseAnalyticsEvents.MainProgressBarSummary),
        };
        // Plain events are found by shape, public static void without parameters, so a newly added
        // one is covered without being listed here.
        var operations = typeof(FirebaseAnalyticsEvents)
            .GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !notPlain.Contains(m.Name))
            .ToArray();

        foreach (var operation in operations) operation.Invoke(null, null);

        // The fixed count guards the filter itself: adding or removing a plain event method means
        // updating it. The distinct count then fails if two methods share an event name.
        Assert.Equal(155, operations.Length);
        Assert.Equal(operations.Length, m_sink.Events.Select(e => e.Name).Distinct().Count());
        Assert.All(m_sink.Events, e => Assert.Equal(s_defaultNames, e.Parameters.Select(p => p.Name)));
    }

    /// <summary>
    /// Each row holds a call, the event name it must produce and its own parameters as "name=value"
    /// in order. The calls are delegates, so they run inside the test, after the constructor has
    /// bound the sink. The rows also pin edge cases: a blank reason becomes "Unknown", a reason of
    /// 150 characters is cut to 100, and an ad value of 1500000 is passed on unscaled.
    /// </summary>
    public static TheoryData<Action, string, string[]> EventsWithTheirOwnParameters => new()
    {
        { () => FirebaseAnalyticsEvents.SendFirstBoxWithoutLosingDogs(20), "20_dogs_upto_1_lose", [] },
        { () => FirebaseAnalyticsEvents.SendFirstBoxWithoutLosingDogs(5), "5_dogs_no_lose", [] },
        { () => FirebaseAnalyticsEvents.LogNotificationSettingChanged("7", true), "Notification_Setting_7_True", [] },
        { () => FirebaseAnalyticsEvents.LogNotificationSettingChanged("7", false), "Notification_Setting_7_False", [] },
        { () => FirebaseAnalyticsEvents.LogShopScenario(3), "Shop_Scenario_3", [] },
        { () => FirebaseAnalyticsEvents.PaymentMethodFailure("paypal", "meal_3", "p9"), "failure_paypal", ["plan=meal_3", "plan_id=p9"] },
        { () => FirebaseAnalyticsEvents.LogServerNotResponding("   "), "come_back_in_1_hour_popup", ["reason=Unknown"] },
        { () => FirebaseAnalyticsEvents.LogServerNotResponding(new string('x', 150)), "come_back_in_1_hour_popup", ["reason=" + new string('x', 100)] },
        { () => FirebaseAnalyticsEvents.LogPurchase(false, false, false, "meal_1", 4.99m, "EUR", "MONTHLY"), "purchase",
            ["isFromRemoteFoster=False", "isFromLostDog=False", "isFromTrial=False", "productName=meal_1", "frequency=MONTHLY", "value=4.99", "currency=EUR"] },
        { () => FirebaseAnalyticsEvents.LogRecurringPurchase(true, false, true, "delivery", 9.99m, "USD", 3), "subscription_renew",
            ["isFromRemoteFoster=True", "isFromLostDog=False", "isFromTrial=True", "productName=delivery", "purchasesCount=3", "value=9.99", "currency=USD"] },
        { () => FirebaseAnalyticsEvents.PaidAdWatched("rewarded", new AdValue(1_500_000, "USD")), "PaidAdWatched",
            ["Type=rewarded", "Platform=Android", "Source=GoogleAds", "Revenue=1500000", "currency=USD", "value=1500000"] },
        { () => FirebaseAnalyticsEvents.AddRollsReward(5, DayOfWeek.Monday), "Add_Rolls_Reward", ["count=5", "callFrom=Monday"] },
    };

    [Theory]
    [MemberData(nameof(EventsWithTheirOwnParameters))]
    public void Events_with_parameters_put_their_own_after_the_defaults(Action send, string name, string[] own)
    {
        send();

        var sent = m_sink.Single();
        Assert.Equal(name, sent.Name);
        Assert.Equal(s_defaultNames, sent.Parameters.Take(6).Select(p => p.Name));
        // An empty expected list therefore means that nothing may follow the six defaults.
        Assert.Equal(own, sent.Parameters.Skip(6).Select(p => p.ToString()));
    }

    [Fact]
    public void Amounts_travel_as_doubles_and_counts_as_whole_numbers()
    {
        FirebaseAnalyticsEvents.LogPurchase(false, false, false, "meal_1", 4.99m, "EUR", "MONTHLY");
        FirebaseAnalyticsEvents.Extra_rolls_given(3, 18, 2);

        // IsType demands the exact runtime type, so the decimal 4.99m must have been converted to
        // double, and the int counts below to long.
        Assert.Equal(4.99, Assert.IsType<double>(m_sink.Events[0].Parameters.Single(p => p.Name == "value").Value));
        Assert.All(m_sink.Events[1].Parameters.Skip(6), p => Assert.IsType<long>(p.Value));
    }

    [Fact]
    public void Events_without_the_defaults_carry_only_their_own()
    {
        FirebaseAnalyticsEvents.LogAutomaticallyLoggedOut(null);
        FirebaseAnalyticsEvents.MainProgressBarStarted();
        FirebaseAnalyticsEvents.MainProgressBarClaimed();
        FirebaseAnalyticsEvents.MainProgressBarSummary();

        // A null user id is still sent, as a parameter with empty text, rather than dropped.
        Assert.Equal(["lastKnownUserId="], m_sink.Events[0].Parameters.Select(p => p.ToString()));
        Assert.All(m_sink.Events.Skip(1), e => Assert.Empty(e.Parameters));
    }

    /// <summary>
    /// Only a non-empty string counts as a request id. An empty string, the number 42, text that is
    /// not JSON and a null reply all give "(missing)".
    /// </summary>
    public static TheoryData<string?, string> Replies => new()
    {
        { "{\"requestId\": \"abc\", \"errorCode\": 3}", "abc" },
        { "  {\"requestId\": \"\"}", "(missing)" },
        { "{\"requestId\": 42}", "(missing)" },
        { "Bad gateway", "(missing)" },
        { null, "(missing)" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_backend_error_sends_the_request_id_of_its_reply(string? reply, string requestId)
    {
        FirebaseAnalyticsEvents.LogBFFServerError(new HttpRequestException("500"), reply);

        var sent = m_sink.Single();
        Assert.Equal("LoginBFFServerError", sent.Name);
        Assert.Equal("requestId=" + requestId, sent.Parameters[^1].ToString());
        // Replies without a usable id, even plain text such as "Bad gateway", must not reach the
        // error log.
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_broken_reply_is_reported_and_nothing_is_sent_without_an_error_or_the_services()
    {
        // This reply opens like a JSON object but breaks off, so unlike plain text it is logged as
        // one error, and the event still goes out.
        FirebaseAnalyticsEvents.LogBFFServerError(new HttpRequestException("500"), "{\"requestId\": ");
        Assert.Equal("requestId=(missing)", m_sink.Single().Parameters[^1].ToString());
        Assert.Single(Errors.Lines);

        m_sink.Events.Clear();
        FirebaseAnalyticsEvents.LogBFFServerError(null, "{}");
        // With no backend bound, the remaining calls must return quietly instead of throwing.
        FirebaseAnalyticsEvents.Backend = null;
        FirebaseAnalyticsEvents.LogBFFServerError(new HttpRequestException("500"), "{}");
        FirebaseAnalyticsEvents.LogBFFLoginSuccessful();
        Assert.Empty(m_sink.Events);
    }

    [Fact]
    public void The_analytics_user_id_follows_the_session_without_repeats()
    {
        FirebaseAnalyticsEvents.UpdateUserID("u1");
        FirebaseAnalyticsEvents.UpdateUserID("u1");
        FirebaseAnalyticsEvents.ClearUserID();
        FirebaseAnalyticsEvents.UpdateUserID("u2");
        FirebaseAnalyticsEvents.UpdateUserID("");

        // Five calls give four entries: the second "u1" is dropped as a repeat, while ClearUserID
        // and the empty string each arrive as null.
        Assert.Equal(["u1", null, "u2", null], m_sink.UserIdsSet);
    }

    [Fact]
    public void The_first_launch_is_sent_once_per_installation()
    {
        var store = new RecordingFirstLaunchStore();
        FirebaseAnalyticsEvents.FirstLaunchStore = store;

        // The first call writes the key to the store, and the second finds it there and sends
        // nothing.
        FirebaseAnalyticsEvents.LogFirstSession();
        FirebaseAnalyticsEvents.LogFirstSession();

        Assert.Equal("First_Launch", m_sink.Single().Name);
        Assert.Equal(1, store.Values["first_launch"]);
    }

    [Fact]
    public void The_location_is_sent_once_at_the_next_check_after_it_is_saved()
    {
        using var host = new HeadlessHost();
        var facade = BuildFacade(host);

        facade.FirebaseInitialized("u7");
        // Three seconds without a location send nothing but must not end the routine, which still
        // has to pick up the one saved next.
        host.StepSeconds(3.0);
        Assert.Empty(LocationEvents());

        FirebaseAnalyticsEvents.SaveLogLocation(new LocationData { country = "Spain", city = "Bilbao", region = "BI", regionName = "Biscay" });
        host.StepSeconds(0.5);
        // The half second before this is enough for the next check; these five seconds would
        // reveal a repeated send.
        host.StepSeconds(5.0);

        var (_, parameters) = Assert.Single(LocationEvents());
        Assert.Equal(["country=Spain", "city=Bilbao", "region=BI", "regionName=Biscay"], parameters.Select(p => p.ToString()));
        Assert.Equal(["u7"], m_sink.UserIdsSet);
    }

    [Fact]
    public void Without_a_location_the_routine_gives_up_after_fifteen_checks()
    {
        using var host = new HeadlessHost();
        var facade = BuildFacade(host);

        facade.FirebaseInitialized(null);
        // This wait has to outlast all fifteen checks, which take 7.5 seconds if they are half a
        // second apart. The location saved afterwards then comes too late.
        host.StepSeconds(7.6);
        FirebaseAnalyticsEvents.SaveLogLocation(new LocationData { country = "Spain" });
        host.StepSeconds(2.0);

        Assert.Empty(LocationEvents());
    }

    /// <summary>
    /// Selects by name, so other events recorded in the same sink do not disturb the location
    /// assertions.
    /// </summary>
    private IEnumerable<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> LocationEvents() =>
        m_sink.Events.Where(e => e.Name == "location");

    private static FirebaseAnalyticsEvents BuildFacade(HeadlessHost host)
    {
        FirebaseAnalyticsEvents? facade = null;
        // The component is handed out through a captured local, so the return below relies on
        // Build having run the callback by the end of the step.
        host.Build(() => facade = new SceneObject("Analytics").AddComponent<FirebaseAnalyticsEvents>());
        host.Step();
        return facade!;
    }

    /// <summary>
    /// Starts empty, like a new installation, and exposes its values so a test can check what was
    /// written.
    /// </summary>
    private sealed class RecordingFirstLaunchStore : IFirstLaunchStore
    {
        public Dictionary<string, int> Values { get; } = new();

        public bool HasKey(string key) => Values.ContainsKey(key);

        public void SetInt(string key, int value) => Values[key] = value;
    }
}
