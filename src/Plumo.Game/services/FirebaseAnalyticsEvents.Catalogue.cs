/*
 * Builds the analytics events that carry parameters of their own or a name composed at run time.
 * Most methods hand the name and their own parameters to LogWithDefaults, which puts the six
 * default parameters first, appends these in the order written here and passes the list to Send;
 * Send drops the event while Backend is null. The progress-bar events go straight to Send with an
 * empty list. Origins, Money and Sale build the parameter groups that several purchase events
 * share, so one change there reaches each event that uses them. Nothing is stored between calls.
 */
using System.Globalization;

/// <summary>The mobile-ads client's paid value: revenue in millionths of the currency unit.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The ad-mediation client's revenue report, in US dollars.</summary>
public readonly record struct AdInfo(double Revenue);

// The events with their own parameters or composed names.
public sealed partial class FirebaseAnalyticsEvents
{
    // The suite's standard purchase event and parameter names.
    private const string PurchaseEvent = "purchase";
    /// <summary>
    /// Used by Money and by the ad events, so a changed text renames the parameter for purchases
    /// and ad revenue alike.
    /// </summary>
    private const string ValueParameter = "value";
    private const string CurrencyParameter = "currency";

    /// <summary>
    /// Goes out with 13 parameters in a fixed order: six defaults, three origin flags, productName,
    /// frequency, value and currency.
    /// </summary>
    public static void LogPurchase(bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string productName,
        decimal amount, string currencyISO, string frequency) =>
        LogWithDefaults(PurchaseEvent,
        [
            .. Origins(isFromRemoteFoster, isFromLostDog, isFromTrial),
            new("productName", productName), new("frequency", frequency), .. Money(amount, currencyISO),
        ]);

    public static void LogSale(bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string productName,
        decimal amount, string currencyISO) =>
        LogWithDefaults("sale", Sale(isFromRemoteFoster, isFromLostDog, isFromTrial, productName, amount, currencyISO));

    /// <summary>
    /// Differs from LogSale in the event name alone; a change to Sale alters both.
    /// </summary>
    public static void LogPurchaseMorePlans(bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial,
        string productName, decimal amount, string currencyISO) =>
        LogWithDefaults("adding_more_plans",
            Sale(isFromRemoteFoster, isFromLostDog, isFromTrial, productName, amount, currencyISO));

    /// <summary>
    /// Spells out its list instead of using Sale because purchasesCount sits between the product
    /// name and the money pair.
    /// </summary>
    public static void LogRecurringPurchase(bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial,
        string productName, decimal amount, string currencyISO, int purchasesCount) =>
        LogWithDefaults("subscription_renew",
        [
            .. Origins(isFromRemoteFoster, isFromLostDog, isFromTrial),
            new("productName", productName), new("purchasesCount", (long)purchasesCount), .. Money(amount, currencyISO),
        ]);

    public static void LogIAPInstantRollsPurchase(decimal amount, string currencyISO) =>
        LogWithDefaults("Purchase_One_Time_Rolls", Money(amount, currencyISO));

    /// <summary>
    /// With a single parameter the type is written out: a bare new(...) would be matched against
    /// the params array itself and not compile.
    /// </summary>
    public static void LogPurchaseStarted(string productName) =>
        LogWithDefaults("Purchase_Started", new AnalyticsParameter("productName", productName));

    public static void PaymentPageOpened(string plan) =>
        LogWithDefaults("payment_page_landing", new AnalyticsParameter("plan", plan));

    /// <summary><paramref name="paymentMethod"/> is the provider's event name ("bluesnap_card", "paypal", ...).</summary>
    public static void PaymentMethodSuccess(string paymentMethod, string plan, string planID) =>
        LogWithDefaults("success_" + paymentMethod, new("plan", plan), new("plan_id", planID));

    /// <summary>
    /// The method name becomes part of the event name, so "paypal" gives "failure_paypal" and each
    /// payment method is counted as its own event.
    /// </summary>
    public static void PaymentMethodFailure(string paymentMethod, string plan, string planID) =>
        LogWithDefaults("failure_" + paymentMethod, new("plan", plan), new("plan_id", planID));

    /// <summary>
    /// The value is already in millionths, so nothing is scaled: 2,500,000 is sent as the integer
    /// "Revenue" and again as the double "value".
    /// </summary>
    public static void PaidAdWatched(string type, AdValue adValue) =>
        LogWithDefaults("PaidAdWatched",
            new("Type", type), new("Platform", "Android"), new("Source", "GoogleAds"),
            new("Revenue", adValue.Value), new(CurrencyParameter, adValue.CurrencyCode),
            new(ValueParameter, (double)adValue.Value));

    /// <summary>
    /// Scales dollars to millionths to match the unit of the AdValue overload: 0.25 dollars becomes
    /// 250,000. Here "Revenue" is a double, while the other overload sends an integer.
    /// </summary>
    public static void PaidAdWatched(string type, AdInfo adInfo) =>
        LogWithDefaults("PaidAdWatched",
            new("Type", type), new("Platform", "Android"), new("Source", "AppLovin"),
            new("Revenue", adInfo.Revenue * 1_000_000), new(CurrencyParameter, "USD"),
            new(ValueParameter, adInfo.Revenue * 1_000_000));

    /// <summary>
    /// Sends the revenue in plain dollars, so 0.25 stays 0.25; figures from this event and from
    /// PaidAdWatched differ by a factor of a million.
    /// </summary>
    public static void AdImpressionApplovin(string type, AdInfo adInfo) =>
        LogWithDefaults("ad_impression",
            new("Type", type), new("Platform", "Android"), new("Source", "AppLovin"),
            new("Revenue", adInfo.Revenue), new(CurrencyParameter, "USD"), new(ValueParameter, adInfo.Revenue));

    /// <summary>
    /// The caller's text is the whole event name, with no prefix to keep it apart from the other
    /// events.
    /// </summary>
    public static void LogABTestValue(string testName) => LogWithDefaults(testName);

    public static void LogShopOpened(bool isNewShop) => LogWithDefaults(isNewShop ? "Shop_UI_new" : "Shop_UI_current");

    public static void LogShopScenario(int shopScenario) => LogWithDefaults($"Shop_Scenario_{Decimal(shopScenario)}");

    /// <summary>
    /// Id and state are both part of the name, so each setting has two events; an id of "news"
    /// switched off gives "Notification_Setting_news_False".
    /// </summary>
    public static void LogNotificationSettingChanged(string notificationId, bool isEnabled) =>
        LogWithDefaults($"Notification_Setting_{notificationId}_{(isEnabled ? "True" : "False")}");

    public static void LogFAQOpened(string cameFrom) => LogWithDefaults("faq_" + cameFrom);

    /// <summary><paramref name="dogID"/> is the chosen card's position, counted from 1.</summary>
    public static void LogNewChooseDogPageSelectDog(int dogID) => LogWithDefaults($"Choose_dog_{Decimal(dogID)}");

    /// <summary>
    /// An amount of 20 has a fixed name of its own; another amount is put into the pattern, so 10
    /// gives "10_dogs_no_lose".
    /// </summary>
    public static void SendFirstBoxWithoutLosingDogs(int dogsAmount) =>
        LogWithDefaults(dogsAmount == 20 ? "20_dogs_upto_1_lose" : $"{Decimal(dogsAmount)}_dogs_no_lose");

    public static void LogPet(double petTime) => LogWithDefaults("pet", new AnalyticsParameter("duration", petTime));

    public static void Extra_rolls_given(int before, int after, int totalDays) =>
        LogWithDefaults("extra_rolls_given",
            new("RollsCountBeforeGiving", (long)before), new("RollsCountAfterGiving", (long)after),
            new("TotalDays", (long)totalDays));

    /// <summary><paramref name="callFrom"/> is the backend's reason for the increment; its name is sent.</summary>
    public static void AddRollsReward(int count, Enum callFrom) =>
        LogWithDefaults("Add_Rolls_Reward", new("count", (long)count), new("callFrom", callFrom.ToString()));

    /// <summary>
    /// Widening to double keeps the float's exact value, so -0.1f arrives as about -0.10000000149
    /// and not as -0.1.
    /// </summary>
    public static void NegativeKibble(float kibbles, string callFrom) =>
        LogWithDefaults("Negative_Kibble", new("kibbles", (double)kibbles), new("callFrom", callFrom));

    public static void PlayTogetherPickCount(int count) =>
        LogWithDefaults("PL_Add_Friend", new AnalyticsParameter("count", (long)count));

    // The main progress bar's events carry no parameters at all.
    public static void MainProgressBarStarted() => Send("mpb_promotion_started", []);

    public static void MainProgressBarClaimed() => Send("mpb_reward_claimed", []);

    public static void MainProgressBarSummary() => Send("mpb_promotion_summary", []);

    private static AnalyticsParameter[] Origins(bool remoteFoster, bool lostDog, bool trial) =>
    [
        AnalyticsParameter.Flag("isFromRemoteFoster", remoteFoster),
        AnalyticsParameter.Flag("isFromLostDog", lostDog),
        AnalyticsParameter.Flag("isFromTrial", trial),
    ];

    /// <summary>
    /// A parameter holds text, a 64-bit integer or a double, so the decimal amount has to be
    /// converted to double here.
    /// </summary>
    private static AnalyticsParameter[] Money(decimal amount, string currencyISO) =>
        [new(ValueParameter, (double)amount), new(CurrencyParameter, currencyISO)];

    private static AnalyticsParameter[] Sale(bool remoteFoster, bool lostDog, bool trial, string productName,
        decimal amount, string currencyISO) =>
        [.. Origins(remoteFoster, lostDog, trial), new("productName", productName), .. Money(amount, currencyISO)];

    /// <summary>
    /// The invariant culture keeps the sign of a negative number, and with it the event name, the
    /// same on every device.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
