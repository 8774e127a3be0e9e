/*
 * Turns each named value into one or two entries of StoredSettings, so a read or write goes from a
 * property through a key builder and a typed helper to that store. The class holds no copy of its
 * own, and per-user keys are built anew on each access, so whoever is signed in at that moment
 * decides which entry is touched. Flags travel as integers, dates as invariant text and 64-bit
 * totals as two integers. The key texts and these encodings are the stored format: changing one
 * makes values already on a device unreadable or seem unset.
 */
using System.Globalization;
using Plumo.Engine;

/// <summary>
/// Typed access to the values this device keeps between runs: counters, flags and dates of prompts and ads, the mute
/// choice, cached totals. Per-user keys are the session's user id followed by the name (the bare name with nobody
/// signed in); device-wide keys are the bare name. Nothing here reaches the backend. Main thread only.
/// </summary>
public static class GameSettings
{
    private const string LowHalfPrefix = "LO:";
    private const string HighHalfPrefix = "HI:";
    /// <summary>
    /// Month comes first, which is the order the invariant culture expects when LastSharePopupDate
    /// parses the text back: 03/04 is 4 March.
    /// </summary>
    private const string ShareDateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// Null means that no entry exists, and setting null deletes the entry. The key's spelling must
    /// stay as it is, because stored values are found by it.
    /// </summary>
    public static string? AdoptedNotification
    {
        get => GetText(PerUser("adoptedNotfication"));
        set => SetText(PerUser("adoptedNotfication"), value);
    }

    public static int AdsCardClickCycleCount
    {
        get => StoredSettings.GetInt(PerUser("CycleCountForRollsClickKey"));
        set => StoredSettings.SetInt(PerUser("CycleCountForRollsClickKey"), value);
    }

    /// <summary>
    /// An unset or unreadable date gives DateTime.MinValue, so a caller that compares it with the
    /// present sees a click long past instead of needing a null check.
    /// </summary>
    public static DateTime AdsCardClicksLastClickDate
    {
        get => GetDate(PerUser("DateForLastCardClick"), DateTime.MinValue);
        set => SetDate(PerUser("DateForLastCardClick"), value);
    }

    public static int AdsCardClicksTodayCount
    {
        get => StoredSettings.GetInt(PerUser("CardClickCountForToday"));
        set => StoredSettings.SetInt(PerUser("CardClickCountForToday"), value);
    }

    public static int AdsInterstitialShownCount
    {
        get => StoredSettings.GetInt(PerUser("InterstitialShownCount"));
        set => StoredSettings.SetInt(PerUser("InterstitialShownCount"), value);
    }

    public static int AdsNativeShownCount
    {
        get => StoredSettings.GetInt(PerUser("NativeShownCount"));
        set => StoredSettings.SetInt(PerUser("NativeShownCount"), value);
    }

    public static int AdsNonRewardedCycleCount
    {
        get => StoredSettings.GetInt(PerUser("CycleCountForNonRewarded"));
        set => StoredSettings.SetInt(PerUser("CycleCountForNonRewarded"), value);
    }

    /// <summary>Unset: today at 00:00 by the app clock.</summary>
    public static DateTime AdsRewardedRollsLastClaimedDate
    {
        // The fallback is worked out on each read and is not stored, so while the key is unset the
        // result moves on to the new day when the app clock passes midnight UTC.
        get => GetDate(PerUser("WatchedAdRollsDateToday"), OnlineTime.GetRealTime().Date);
        set => SetDate(PerUser("WatchedAdRollsDateToday"), value);
    }

    public static int AdsRewardedRollsWatchedTodayCount
    {
        get => StoredSettings.GetInt(PerUser("WatchedAdRollsForTodayCount"));
        set => StoredSettings.SetInt(PerUser("WatchedAdRollsForTodayCount"), value);
    }

    /// <summary>
    /// The key carries no user id, so accounts on the same device share this value.
    /// </summary>
    public static string? CancelledSubscription
    {
        get => GetText("CancelledSub");
        set => SetText("CancelledSub", value);
    }

    public static bool HasShownBoxTutorial
    {
        get => GetBool("boxTutorial", false);
        set => SetBool("boxTutorial", value);
    }

    public static bool IsMuted
    {
        get => GetBool("Mute", false);
        set => SetBool("Mute", value);
    }

    /// <summary>
    /// Defaults to true, so a device with no stored value counts as new until false is written.
    /// </summary>
    public static bool IsNewPlayer
    {
        get => GetBool("NewPlayer", true);
        set => SetBool("NewPlayer", value);
    }

    public static DateTime LiveOpsEndingSoonLastTime
    {
        get => GetDate(PerUser("LiveOpsEndingSoonLastTime"), DateTime.MinValue);
        set => SetDate(PerUser("LiveOpsEndingSoonLastTime"), value);
    }

    public static DateTime LiveOpsSummaryLastTime
    {
        get => GetDate(PerUser("LiveOpsSummaryLastTime"), DateTime.MinValue);
        set => SetDate(PerUser("LiveOpsSummaryLastTime"), value);
    }

    public static DateTime LiveOpsMedLeaderboardLastTime
    {
        get => GetDate(PerUser("LiveOpsMedLeaderboardLastTime"), DateTime.MinValue);
        set => SetDate(PerUser("LiveOpsMedLeaderboardLastTime"), value);
    }

    public static DateTime NotifAdoptionStartDate
    {
        get => GetDate(PerUser("NotifAdoptionStartDate"), DateTime.MinValue);
        set => SetDate(PerUser("NotifAdoptionStartDate"), value);
    }

    public static DateTime NotifAdoptionLastShownDateOnShelterPage
    {
        get => GetDate(PerUser("NotifAdoptionLastShownDateOnShelterPage"), DateTime.MinValue);
        set => SetDate(PerUser("NotifAdoptionLastShownDateOnShelterPage"), value);
    }

    public static DateTime NotifAdoptionLastShownDateOnMainPage
    {
        get => GetDate(PerUser("NotifAdoptionLastShownDateOnMainPage"), DateTime.MinValue);
        set => SetDate(PerUser("NotifAdoptionLastShownDateOnMainPage"), value);
    }

    public static int NotifDeliveryAvailable
    {
        get => StoredSettings.GetInt(PerUser("NotifDeliveryAvailable"));
        set => StoredSettings.SetInt(PerUser("NotifDeliveryAvailable"), value);
    }

    public static int NotifDeliveryCount
    {
        get => StoredSettings.GetInt(PerUser("NotifDeliveryCount"));
        set => StoredSettings.SetInt(PerUser("NotifDeliveryCount"), value);
    }

    public static DateTime NotifDeliveryStartDate
    {
        get => GetDate(PerUser("NotifDeliveryStartDate"), DateTime.MinValue);
        set => SetDate(PerUser("NotifDeliveryStartDate"), value);
    }

    public static DateTime NotifLoseDogStartDate
    {
        get => GetDate(PerUser("NotifLoseDogStartDate"), DateTime.MinValue);
        set => SetDate(PerUser("NotifLoseDogStartDate"), value);
    }

    public static DateTime NotifLoseDogLastShownDateOnShelterPage
    {
        get => GetDate(PerUser("NotifLoseDogLastShownDateOnShelterPage"), DateTime.MinValue);
        set => SetDate(PerUser("NotifLoseDogLastShownDateOnShelterPage"), value);
    }

    public static DateTime NotifLoseDogLastShownDateOnMainPage
    {
        get => GetDate(PerUser("NotifLoseDogLastShownDateOnMainPage"), DateTime.MinValue);
        set => SetDate(PerUser("NotifLoseDogLastShownDateOnMainPage"), value);
    }

    public static int SharedMealCount
    {
        get => StoredSettings.GetInt(PerUser("CounterShareMeals"));
        set => StoredSettings.SetInt(PerUser("CounterShareMeals"), value);
    }

    public static int SharedMealLoopCount
    {
        get => StoredSettings.GetInt(PerUser("LoopsShareMeals"));
        set => StoredSettings.SetInt(PerUser("LoopsShareMeals"), value);
    }

    public static bool ShowPurchaseBubble
    {
        get => GetBool(PerUser("ShowPurchaseBubble"), false);
        set => SetBool(PerUser("ShowPurchaseBubble"), value);
    }

    public static int TotalRescuedDogs
    {
        get => StoredSettings.GetInt("TotalRescuedDogs");
        set => StoredSettings.SetInt("TotalRescuedDogs", value);
    }

    /// <summary>The one setter that saves at once: the welcome page shows this total before anything loads.</summary>
    public static long TotalPlumos
    {
        get => GetLong("TotalPlumos", 0);
        set
        {
            // SetLong writes two entries; saving only after both keeps the low and high halves of
            // the same total together.
            SetLong("TotalPlumos", value);
            StoredSettings.Save();
        }
    }

    public static int TotalSessionCountForVevAziri
    {
        get => StoredSettings.GetInt(PerUser("VevAziriSessionCount"));
        set => StoredSettings.SetInt(PerUser("VevAziriSessionCount"), value);
    }

    public static int MultiplierCounter
    {
        // Starts at 1 while the key is unset; the other counters pass no default of their own.
        get => StoredSettings.GetInt(PerUser("MultiplierCounter"), 1);
        set => StoredSettings.SetInt(PerUser("MultiplierCounter"), value);
    }

    /// <summary>
    /// One device-wide flag for each subscription id: "gold" is kept under
    /// "CancelledSub_GooglePlay_gold", apart from the text in CancelledSubscription.
    /// </summary>
    public static bool GetGooglePlaySubscriptionCancelled(string subscriptionId) =>
        GetBool(Filled("CancelledSub_GooglePlay_{0}", subscriptionId), false);

    public static void SetGooglePlaySubscriptionCancelled(string subscriptionId, bool cancelled) =>
        SetBool(Filled("CancelledSub_GooglePlay_{0}", subscriptionId), cancelled);

    /// <summary>
    /// The presence of the key is the answer and its value is not read, so storing 0 under it would
    /// still count as true. The key holds the pet id without a user id, so the mark is shared by
    /// the accounts on this device.
    /// </summary>
    public static bool HasPlayTogether(long petId) => StoredSettings.HasKey(PetKey(petId));

    public static void SetPlayTogether(long petId) => StoredSettings.SetInt(PetKey(petId), 1);

    public static int GetPlayTogetherTriggers() => StoredSettings.GetInt(PerUser("playTogether"));

    public static void SetPlayTogetherTriggers(int count) => StoredSettings.SetInt(PerUser("playTogether"), count);

    public static int GetShelterVideoWatchCount(string organisationId) =>
        StoredSettings.GetInt(Filled("{0}_shelter_vid", organisationId));

    public static void SetShelterVideoWatchCount(string organisationId, int count) =>
        StoredSettings.SetInt(Filled("{0}_shelter_vid", organisationId), count);

    /// <summary>
    /// When the share-progress popup may show next. The first call stores the app clock plus the remote number of
    /// days; the stored text has no fractions of a second. A text that does not parse gives the device's local time.
    /// </summary>
    public static DateTime LastSharePopupDate(string userId)
    {
        var text = GetText(ShareDateKey(userId));
        // Null means only that the key is absent; a stored empty text goes on to the parse, fails
        // there and gives the local time.
        if (text != null)
        {
            // A failed parse writes nothing back, so later calls take this path again with a newer
            // time until SetSharePopupDate stores a good text. A parsed date has Kind Unspecified,
            // since the text names no zone.
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : Time.UtcNow.ToLocalTime();
        }
        // This read has a side effect: it fixes the first date, so later calls return the stored
        // moment and do not push it further ahead.
        var first = OnlineTime.GetRealTime().AddDays(RemoteConfig.ShareProgressDays);
        SetSharePopupDate(userId, first);
        return first;
    }

    public static void SetSharePopupDate(string userId, DateTime date) =>
        StoredSettings.SetString(ShareDateKey(userId), date.ToString(ShareDateFormat, CultureInfo.InvariantCulture));

    /// <summary>
    /// Uses the device clock, as the day count below does, so a change of the server offset between
    /// the two does not alter the count.
    /// </summary>
    public static void UpdateLastGuestLoginConfirmationTime() => SetDate(GuestLoginKey(), Time.UtcNow);

    /// <summary>Whole days since the last guest-login confirmation; an unset or unreadable value counts as now.</summary>
    public static int GetDaysFromLastGuestLoginConfirmation()
    {
        var now = Time.UtcNow;
        // Passing the same now as fallback makes an unset value come out as zero days.
        var stored = GetDate(GuestLoginKey(), now);
        // The cast drops the fraction towards zero: 47 hours give 1 day. A device clock set back
        // by 30 hours gives -1, so the result can be negative.
        return (int)(now - stored.ToUniversalTime()).TotalDays;
    }

    /// <summary>A date kept as round-trip text; unset, empty or unreadable gives <paramref name="fallback"/>.</summary>
    public static DateTime GetDate(string key, DateTime fallback)
    {
        var text = StoredSettings.GetString(key);
        // RoundtripKind keeps the Kind that SetDate wrote; without it a text ending in Z would be
        // converted to local time.
        return text.Length > 0 && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date)
            ? date
            : fallback;
    }

    /// <summary>
    /// The "o" format keeps seven decimals of a second and the Kind: UTC ends in Z, local time in
    /// its offset, and an unspecified time in neither.
    /// </summary>
    public static void SetDate(string key, DateTime date) =>
        StoredSettings.SetString(key, date.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>A flag kept as 1 or 0; any non-zero number reads as true.</summary>
    public static bool GetBool(string key, bool defaultValue) =>
        StoredSettings.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string key, bool value) => StoredSettings.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// A 64-bit number kept as two 32-bit halves under "LO:" and "HI:" before the key; 0 when both are unset,
    /// whatever <paramref name="defaultValue"/> says.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        _ = defaultValue;
        // The cast to uint keeps a low half with its top bit set from spreading its sign over the
        // high half. For 3000000000 the stored low half is -1294967296 and the high half 0; read
        // as uint, the low half is 3000000000 again.
        var low = (uint)StoredSettings.GetInt(LowHalfPrefix + key);
        var high = (long)StoredSettings.GetInt(HighHalfPrefix + key);
        return (high << 32) | low;
    }

    public static void SetLong(string key, long value)
    {
        // Keeps just the lowest 32 bits; unchecked states that the overflow is intended, so larger
        // values do not throw even in a checked build.
        StoredSettings.SetInt(LowHalfPrefix + key, unchecked((int)value));
        // The shift carries the sign, so the result fits an int and negative numbers survive: -1
        // is stored as -1 in both halves and reads back as -1.
        StoredSettings.SetInt(HighHalfPrefix + key, (int)(value >> 32));
    }

    /// <summary>The per-user form of a key: the signed-in user id immediately followed by the name.</summary>
    public static string PerUser(string name) => (Session.UserID ?? "") + name;

    /// <summary>
    /// A plain replacement instead of string.Format, so braces inside the value have no special
    /// meaning.
    /// </summary>
    private static string Filled(string template, string value) => template.Replace("{0}", value, StringComparison.Ordinal);

    private static string PetKey(long petId) => petId.ToString(CultureInfo.InvariantCulture) + "playTogether";

    /// <summary>
    /// Takes the caller's user id, not the session's; for the signed-in user it equals
    /// PerUser("ShareProgressDate").
    /// </summary>
    private static string ShareDateKey(string userId) => userId + "ShareProgressDate";

    /// <summary>
    /// Holds the environment and no user id, as in "Production_LastGuestLoginConfirmationDate", so
    /// each environment has its own date, shared by the guests on this device.
    /// </summary>
    private static string GuestLoginKey() => Filled("{0}_LastGuestLoginConfirmationDate", FirebaseInitializer.environment.ToString());

    /// <summary>
    /// The HasKey test keeps an unset value, null, apart from a stored empty text.
    /// </summary>
    private static string? GetText(string key) => StoredSettings.HasKey(key) ? StoredSettings.GetString(key) : null;

    private static void SetText(string key, string? value)
    {
        // Deleting on null lets GetText return null again; an empty text is stored as a value.
        if (value == null) StoredSettings.DeleteKey(key);
        else StoredSettings.SetString(key, value);
    }
}
