/*
 * Sends store purchases and progress values through the game's client calls to the local backend,
 * then compares three places: the client's own user record in DataBaseRef, the document the
 * backend stored, and the logged error lines. A purchase adds its rolls to the client's record
 * first and takes them back if the save fails, so the purchase tests check the record after the
 * save has ended. SignInWithRecord must run before a purchase, because it seeds the static record
 * that the purchase changes, and Dispose clears it again. The progress tests need only a sign-in
 * and pair one write with one read.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

public sealed class StoreAndProgressTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// The second string is what a payment reports as its planId. The backend and the failure event
    /// use other names: this product appears as FREE_DELIVERY_ROLLS in the plan details, and the
    /// next one as NO_DELIVERY_ROLLS when its save fails.
    /// </summary>
    private static readonly StoreProduct s_plan = new("rolls_plan_30", "plumo.rolls.plan30");
    private static readonly StoreProduct s_noShipping = new("rolls_plan_30_no_shipping", "plumo.rolls.plan30ns");
    private static readonly StoreProduct s_pack = new("rolls_pack_50", "plumo.rolls.pack50");

    /// <summary>
    /// A test writes this file to move the running backend to another environment. Dispose deletes
    /// it so the setting does not reach a later test on the same data directory; deleting is
    /// harmless when no test wrote it.
    /// </summary>
    private string StoreSettings => Path.Combine(Backend.DataDir, StoreFamily.SettingsFileName);

    public override void Dispose()
    {
        // These are statics and outlive the test instance, so a record left here would be seen by
        // the next test.
        DataBaseRef.UserData = null;
        DataBaseRef.UserID = null;
        File.Delete(StoreSettings);
        base.Dispose();
    }

    /// <summary>
    /// The new record carries only the given rolls, and they exist on the client alone: the
    /// backend's document does not learn of them. Totals on the two sides can therefore differ by
    /// this amount.
    /// </summary>
    private string SignInWithRecord(int rolls = 0)
    {
        var uid = SignIn();
        DataBaseRef.UserID = uid;
        DataBaseRef.UserData = new UserData { rolls = rolls };
        return uid;
    }

    /// <summary>
    /// An absent document reads as an empty object, so a test then fails at the cast of the missing
    /// field.
    /// </summary>
    private JObject PlayerDocument(string uid) => Backend.Host.Documents.Get($"users/{uid}")?.Data ?? new JObject();

    [Fact]
    public void A_saved_plan_grants_its_rolls_on_both_sides_and_shows_in_payments_and_plan_details()
    {
        var uid = SignInWithRecord(rolls: 5);
        // The task is held back on purpose: the next line checks that the rolls are added before
        // the save is awaited, 5 + 30 = 35.
        var saved = EndPointManager.SaveIAPPlan("GPA-1", s_plan, "token-1", 4.99m, "USD", 30);
        Assert.Equal((35, 30), (DataBaseRef.UserData!.rolls, DataBaseRef.UserData.rollsDetails.rollExtraInDay));
        Assert.True(Host.Await(saved));
        Assert.True(Host.Await(EndPointManager.SaveIAPOneTime(s_pack, "token-2", 1.99m, "USD", 50, null)));
        // The backend counts from 0, not from the client's 5: 30 from the plan and 50 from the
        // pack make 80. The pack leaves the daily extra at the plan's 30.
        Assert.Equal((80, 30), ((int)PlayerDocument(uid)["rolls"]!, (int)PlayerDocument(uid)["rollsDetails"]!["rollExtraInDay"]!));

        var payments = Host.Await(EndPointManager.GetUserPaymentsAsync());
        // Two purchases were saved, but only the plan is listed as a payment; the one-time pack is
        // not.
        var payment = Assert.Single(payments);
        Assert.Equal((true, "plumo.rolls.plan30", "ACTIVE", "GPA-1"), (payment.active, payment.planId, payment.state, payment.subscriptionId));

        // Nothing is awaited on the cancellation itself, so the test polls the payments until the
        // plan's state has changed.
        EndPointManager.CancelIAP("GPA-1", "2026-01-15T11:00:00");
        Host.StepUntil(() => Host.Await(EndPointManager.GetUserPaymentsAsync()).Single().state == "EXPIRED", what: "the plan ended");

        var details = Host.Await(EndPointManager.GetPaymentDetails().AsTask());
        var plan = Assert.Single(details.planSubscriptionDetails!);
        // The cancel time was sent without a zone and is expected back at the same clock time,
        // 11:00. The details carry no purchase token, although the plan was saved with one.
        Assert.Equal(("FREE_DELIVERY_ROLLS", new DateTime(2026, 1, 15, 11, 0, 0, DateTimeKind.Utc), true, null),
            (plan.planName, plan.cancelOn, plan.cancelDone, plan.purchaseToken));
        Assert.False(details.shipmentPlan);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_purchase_record_that_is_not_saved_takes_its_rolls_back_and_says_so()
    {
        SignInWithRecord(rolls: 5);
        var failures = new List<string>();
        Action<string, Exception> onFailed = (plan, _) => failures.Add(plan);
        // The event is static, so the handler must come off in the finally block, or it would stay
        // subscribed after a failed assertion.
        EndPointManager.PurchaseRecordFailed += onFailed;
        try
        {
            Assert.True(Host.Await(EndPointManager.SaveIAPPlan("GPA-2", s_noShipping, "token-3", 4.99m, "USD", 30)));
            // The same store purchase again is refused by the backend.
            var again = EndPointManager.SaveIAPPlan("GPA-3", s_noShipping, "token-3", 4.99m, "USD", 30);
            // A refusal by the backend ends the task with false and does not throw.
            Assert.False(Host.Await(again));
            // The first save gives 5 + 30 = 35. The refused one adds another 30 and takes it back,
            // for the rolls and the daily extra alike.
            Assert.Equal((35, 30), (DataBaseRef.UserData!.rolls, DataBaseRef.UserData.rollsDetails.rollExtraInDay));
            Assert.Equal(["NO_DELIVERY_ROLLS"], failures);
            Assert.StartsWith("[RequestError] HTTP/1.1 409", Assert.Single(Errors.Lines));
        }
        finally
        {
            EndPointManager.PurchaseRecordFailed -= onFailed;
        }

        DataBaseRef.UserData = null;
        // Without a client record there is nothing to add rolls to. The task is discarded, so the
        // exception has to come from the call itself and not from awaiting it.
        Assert.Throws<InvalidOperationException>(() => { _ = EndPointManager.SaveIAPOneTime(s_pack, "t", 1m, "USD", 50, null); });
    }

    [Fact]
    public void Test_purchases_are_recorded_only_by_a_development_build_and_backend()
    {
        StartHostedServices(Environment.Development);
        var uid = SignInWithRecord();
        // A development build records a purchase without order id, token and price as a test purchase.
        Assert.True(Host.Await(EndPointManager.SaveIAPPlan("", s_plan, "", 0m, "USD", 30)));
        // Single also proves that exactly one purchase was stored for this user.
        var recorded = Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{uid}/items", []).Single().Data;
        Assert.Matches("^test_sub_id_[0-9a-f]{32}$", (string)recorded["subscriptionId"]!);
        Assert.Equal("0.01", (string)recorded["grossAmount"]!);

        // A backend outside development refuses one, and the rolls added for it are taken back.
        File.WriteAllText(StoreSettings, "{\"Environment\":\"Production\"}");
        // Only the token is missing here, and that alone makes it a test purchase. The backend
        // follows the changed settings file without a restart.
        Assert.False(Host.Await(EndPointManager.SaveIAPOneTime(s_pack, "", 1.99m, "USD", 50, null)));
        // The client went from 30 to 80 and back to 30, while the backend never booked the pack.
        Assert.Equal((30, 30), ((int)PlayerDocument(uid)["rolls"]!, DataBaseRef.UserData!.rolls));
        Assert.StartsWith("[RequestError] HTTP/1.1 400", Assert.Single(Errors.Lines));
    }

    [Fact]
    public void Another_build_makes_no_test_purchase_and_adds_no_rolls()
    {
        // The production host is unreachable here, so a request would show as a second, network error.
        StartHostedServices(Environment.Production);
        SignInWithRecord(rolls: 4);
        // Each of the three calls lacks one thing: the order id, then the token, then the price.
        // Any one of them is enough for a refusal.
        Assert.False(Host.Await(EndPointManager.SaveIAPPlan("", s_plan, "token-9", 4.99m, "USD", 30)));
        Assert.False(Host.Await(EndPointManager.SaveIAPOneTime(s_pack, "", 1.99m, "USD", 50, null)));
        Assert.False(Host.Await(EndPointManager.SaveIAPOneTime(s_pack, "token-10", 0m, "USD", 50, null)));
        Assert.Equal((4, 0), (DataBaseRef.UserData!.rolls, DataBaseRef.UserData.rollsDetails.rollExtraInDay));
        Assert.Equal(3, Errors.Lines.Count(l => l.StartsWith("[TestPurchaseRefusedException]", StringComparison.Ordinal)));
        Assert.Equal(3, Errors.Count);
    }

    /// <summary>
    /// Each row holds a write, a read and the expected value. The calls are wrapped in delegates so
    /// that they run only after the test has signed in. Most reads pass a default unlike the stored
    /// value, which makes a fallback visible: 4294967297 is 2^32 + 1 and would be cut to 1 by a
    /// plain cast, but reads as the default -1, and 2.5 gives -1 rather than 2.
    /// </summary>
    public static TheoryData<string, Func<Task>, Func<Task<object?>>, object?> RoundTrips => new()
    {
        { "bool", () => UserProgressDataProvider.SetBoolAsync("shieldAnimationShown", true), () => Boxed(UserProgressDataProvider.GetBoolAsync("shieldAnimationShown", false)), true },
        { "int", () => UserProgressDataProvider.SetIntAsync("DogsLost", 3), () => Boxed(UserProgressDataProvider.GetIntAsync("DogsLost", -1)), 3 },
        { "float", () => UserProgressDataProvider.SetFloatAsync("f", 2.0f), () => Boxed(UserProgressDataProvider.GetFloatAsync("f", -1f)), 2.0f },
        { "text", () => UserProgressDataProvider.SetStringAsync("LastCalaimedDate", "15/01/2026"), () => Boxed(UserProgressDataProvider.GetStringAsync("LastCalaimedDate", "none")), "15/01/2026" },
        { "date-looking text stays text", () => UserProgressDataProvider.SetStringAsync("d", "2024-05-01T10:00:00Z"), () => Boxed(UserProgressDataProvider.GetStringAsync("d", "none")), "2024-05-01T10:00:00Z" },
        { "null text reads as missing", () => UserProgressDataProvider.SetStringAsync("n", null), () => Boxed(UserProgressDataProvider.GetStringAsync("n", "none")), "none" },
        { "whole number read as a float", () => UserProgressDataProvider.SetIntAsync("w", 5), () => Boxed(UserProgressDataProvider.GetFloatAsync("w", -1f)), 5f },
        { "long that fits read as an int", () => UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["l"] = 7L }), () => Boxed(UserProgressDataProvider.GetIntAsync("l", -1)), 7 },
        { "long too large for an int", () => UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["big"] = 4_294_967_297L }), () => Boxed(UserProgressDataProvider.GetIntAsync("big", -1)), -1 },
        { "fraction read as an int", () => UserProgressDataProvider.SetFloatAsync("x", 2.5f), () => Boxed(UserProgressDataProvider.GetIntAsync("x", -1)), -1 },
        { "flag read as an int", () => UserProgressDataProvider.SetBoolAsync("b", true), () => Boxed(UserProgressDataProvider.GetIntAsync("b", -1)), -1 },
        { "text read as an int", () => UserProgressDataProvider.SetStringAsync("s", "3"), () => Boxed(UserProgressDataProvider.GetIntAsync("s", -1)), -1 },
        { "never written", () => Task.CompletedTask, () => Boxed(UserProgressDataProvider.GetIntAsync("FTUEHealthWarningDarkScreenCount", 0)), 0 },
    };

    /// <summary>
    /// Task&lt;T&gt; cannot be converted to Task&lt;object?&gt;, so the read is awaited here and
    /// its result boxed.
    /// </summary>
    private static async Task<object?> Boxed<T>(Task<T> read) => await read;

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Progress_store_values_read_back_by_type(string name, Func<Task> write, Func<Task<object?>> read, object? expected)
    {
        SignIn();
        Host.Await(write());
        // Equals on boxed values also compares their types: an int 3 does not equal a long 3 or a
        // float 3.
        Assert.True(Equals(expected, Host.Await(read())), name);
        // A value of the wrong type falls back to the default without logging an error.
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_raw_write_sets_several_keys_and_a_raw_read_gives_them_typed()
    {
        SignIn();
        var claimed = new DateTime(2026, 1, 15, 8, 30, 0, DateTimeKind.Utc);
        Host.Await(UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["NumDogsClaimedToday"] = 2, ["LastClaimedDate"] = claimed, ["ratio"] = 2.0 }));
        var values = Host.Await(UserProgressDataProvider.GetAsync(["NumDogsClaimedToday", "LastClaimedDate", "ratio", "absent"]));
        // A raw read does no narrowing: the int written as 2 comes back as a long.
        Assert.Equal(2L, values["NumDogsClaimedToday"]);
        Assert.Equal(claimed, ((DateTime)values["LastClaimedDate"]!).ToUniversalTime());
        Assert.Equal(2.0, values["ratio"]);
        // A key that was never written is left out of the result, not returned as null.
        Assert.False(values.ContainsKey("absent"));

        // With a refused token the typed calls throw to the caller. The read does not hide the
        // failure behind its default, and nothing is logged.
        Session.AccessToken = "expired";
        Assert.Equal(401, Assert.Throws<RequestError>(() => Host.Await(UserProgressDataProvider.GetIntAsync("NumDogsClaimedToday", 0))).StatusCode);
        Assert.Equal(401, Assert.Throws<RequestError>(() => Host.Await(UserProgressDataProvider.SetIntAsync("NumDogsClaimedToday", 3))).StatusCode);
        Assert.Empty(Errors.Lines);
    }
}
