/*
 * Turns calls from the game into named events with text values and hands them to
 * AttributionClient.SendEvent. Plain milestones go through Send without values, purchases and
 * renewals through SendRevenue, and ad events through AdValues, which extends
 * GetDefaultParameters. Initialize has to run first, since the default values include the version
 * it caches. Event and value names are what reports are keyed on, so changing one starts a new
 * series.
 */
using System.Globalization;
using Plumo.Platform.Attribution;

/// <summary>
/// The game's in-app events for the attribution service: launch, dogs added and adopted, deliveries, purchases,
/// renewals, ad revenue and two milestones. Values are text in the invariant culture; events with an unusable
/// amount or currency are dropped silently. Main thread only.
/// </summary>
public static class AppsflyerEvents
{
    /// <summary>An ad impression's revenue as the mediation client reports it, in US dollars.</summary>
    public sealed record MediationAdInfo(double Revenue);

    /// <summary>An ad's paid value as the mobile-ads client reports it: millionths of the currency unit.</summary>
    public sealed record MobileAdValue(long Value, string? CurrencyCode);

    /// <summary>
    /// Empty until Initialize runs; an earlier event that carries the default values goes out with
    /// an empty Version and no error.
    /// </summary>
    private static string s_ApplicationVersion = "";

    /// <summary>Load-time hook: caches the app's version and hands the backend client the attribution service.</summary>
    public static void Initialize()
    {
        s_ApplicationVersion = Plumo.Engine.Application.Version;
        EndPointManager.Attribution = new AttributionClientAdapter();
    }

    /// <summary>
    /// CustomAppsFlyerObjectScript calls this after the client has started and has its user id, and
    /// only on the first start of a run.
    /// </summary>
    public static void LogLaunchApp() => Send("app_launch");
    /// <summary>
    /// Several names are the service's standard events put to the game's own use: af_search reports
    /// an added pet, af_update an adoption, af_start_trial the quarterly plan. Do not "correct"
    /// them to match the method names.
    /// </summary>
    public static void LogAddPet() => Send("af_search");
    public static void LogPetAdopted() => Send("af_update");
    public static void LogPurchaseStarted() => Send("af_initiated_checkout");
    public static void LogQuarterlyPlan() => Send("af_start_trial");
    public static void Delivery_sent() => Send("delivery_sent");
    public static void Log50Rolls() => Send("50_total_rolls");
    public static void ExplanationLast() => Send("Explanation_Last");

    public static void LogPurchase(decimal amount, string? currency) => SendRevenue("af_purchase", amount, currency);

    public static void LogRecurringPurchase(decimal amount, string? currencyISO) => SendRevenue("subscription_renew", amount, currencyISO);

    /// <summary>
    /// The count arrives as text and is passed on unchanged, so the caller must format it.
    /// </summary>
    public static void LogDeliveriesSent(string deliveries) =>
        AttributionClient.SendEvent("af_level_achieved", new Dictionary<string, string> { ["TotalDeliveries"] = deliveries });

    public static void Total_dogs_added(int count) =>
        AttributionClient.SendEvent("total_dogs_added", new Dictionary<string, string> { ["af_param_1"] = Text(count) });

    /// <summary>
    /// The count is part of the event name: 20 gives "20_dogs_upto_1_lose", 10 gives
    /// "10_dogs_no_lose".
    /// </summary>
    public static void SendFirstBoxWithoutLosingDogs(int dogsAmount) =>
        AttributionClient.SendEvent(dogsAmount == 20 ? "20_dogs_upto_1_lose" : Text(dogsAmount) + "_dogs_no_lose", GetDefaultParameters());

    /// <summary>
    /// Uses the keys af_currency and af_revenue, while AdWatched uses Currency and Revenue; keep
    /// the two sets apart.
    /// </summary>
    public static void PaidAdWatched(string type, MediationAdInfo adInfo)
    {
        var values = AdValues(type);
        values["Source"] = "AppLovin";
        values["af_currency"] = "USD";
        values["af_revenue"] = Text(adInfo.Revenue);
        AttributionClient.SendEvent("PaidAdWatched", values);
    }

    public static void PaidAdWatched(string type, MobileAdValue adValue)
    {
        var values = AdValues(type);
        values["Source"] = "GoogleAds";
        values["af_currency"] = adValue.CurrencyCode ?? "";
        // The divisor is a double on purpose: 2,500,000 gives "2.5", where whole-number division
        // would give 2.
        values["af_revenue"] = Text(adValue.Value / 1_000_000.0);
        AttributionClient.SendEvent("PaidAdWatched", values);
    }

    public static void AdWatched(string type, MediationAdInfo? adInfo)
    {
        // A missing report or one without revenue ends here, so callers need not check first.
        if (adInfo == null || adInfo.Revenue <= 0) return;
        var values = AdValues(type);
        values["Currency"] = "USD";
        values["Revenue"] = Text(adInfo.Revenue);
        AttributionClient.SendEvent("ad_watched", values);
    }

    public static void AdWatched(string type, MobileAdValue? adValue)
    {
        if (adValue == null) return;
        var revenue = adValue.Value / 1_000_000.0;
        // The currency test also rules out null, which is what lets the value be used below
        // without another check.
        if (revenue <= 0 || !IsCurrency(adValue.CurrencyCode)) return;
        var values = AdValues(type);
        values["Currency"] = adValue.CurrencyCode!;
        values["Revenue"] = Text(revenue);
        AttributionClient.SendEvent("ad_watched", values);
    }

    /// <summary>The four values the larger events start with, built fresh.</summary>
    public static Dictionary<string, string> GetDefaultParameters()
    {
        // Null before the auth client exists or while nobody is signed in; UserID is then sent as
        // "error".
        var userId = FirebaseInitializer.firebaseAuth?.CurrentUser?.UserId;
        return new Dictionary<string, string>
        {
            ["UserID"] = string.IsNullOrEmpty(userId) ? "error" : userId,
            ["Timestamp"] = OnlineTime.GetRealTime().ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture),
            ["Version"] = s_ApplicationVersion,
            ["PayingUser"] = DataBaseRef.IsPayingUser() ? "True" : "False",
        };
    }

    private static void Send(string name) => AttributionClient.SendEvent(name, null);

    private static void SendRevenue(string name, decimal amount, string? currency)
    {
        // Zero, negative amounts, and a null, empty or "NaN" currency send nothing. Other codes
        // pass without being compared to a list. 12.50 goes out as "12.50", since decimal keeps
        // its trailing zero.
        if (amount <= 0 || !IsCurrency(currency)) return;
        AttributionClient.SendEvent(name, new Dictionary<string, string>
        {
            ["af_currency"] = currency!,
            ["af_revenue"] = amount.ToString(CultureInfo.InvariantCulture),
        });
    }

    private static Dictionary<string, string> AdValues(string type)
    {
        // Adding keys is fine because each call gets its own dictionary; a shared one would carry
        // Type into other events.
        var values = GetDefaultParameters();
        values["Type"] = type;
        values["Platform"] = "Android";
        return values;
    }

    private static bool IsCurrency(string? code) => !string.IsNullOrEmpty(code) && !code.Equals("NAN", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// "R" writes text that parses back to the same double; tiny amounts take exponent form, so
    /// 0.00001 becomes "1E-05".
    /// </summary>
    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
