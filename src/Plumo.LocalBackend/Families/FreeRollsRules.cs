using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The free rolls as the backend computes them: the daily top-up once per UTC day, the hourly grants by due periods
/// within the day's count, and the grants that hang on the latest daily one (the subscribers' extra for the days it
/// closed, the returning-player bonus) or on the day's ad count and a finished rewarded ad (<see cref="AdViews"/>). A claim of another amount is refused (409) and
/// changes nothing. The allowance lives in the player's <c>rollsDetails</c>; the bookkeeping of what the latest daily
/// grant allows in <see cref="GrantsCollection"/>. Callers hold <see cref="PlayerDocument.Gate"/>.
/// </summary>
public static class FreeRollsRules
{
    public const string GrantsCollection = "roll_grants";
    public const int DefaultDailyReward = 15;

    private static readonly DateTime s_firstGrantDay = new(2022, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Books a DAILY or HOURLY claim of <paramref name="increment"/> rolls, or refuses it.</summary>
    public static void Grant(DocumentStore documents, RemoteConfigTemplate config, string uid, string reason, long increment, DateTime now)
    {
        var player = documents.Get(PlayerDocument.PathOf(uid))?.Data ?? new JObject();
        var details = player["rollsDetails"] as JObject ?? new JObject();
        var rolls = (long?)player["rolls"] ?? 0;
        var grants = documents.Get(GrantsPath(uid))?.Data ?? new JObject();
        var today = Day(now);
        long expected;
        if (reason == "DAILY")
        {
            if ((string?)grants["dailyDay"] == today) throw Conflict("The daily rolls were granted today.");
            expected = Math.Max(DailyReward(config) - rolls, 0);
            if (increment != expected) throw Conflict("The daily top-up is " + expected.ToString(CultureInfo.InvariantCulture) + " rolls.");
            // The days this grant closes: from the latest daily grant, or the allowance's date; none without a date.
            var last = grants["dailyDay"] is JValue { Type: JTokenType.String } d
                ? DateTime.ParseExact((string)d!, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal)
                : ReadDate(details["rollGivenDate"]);
            grants["dailyDay"] = today;
            grants["dailyGap"] = last is { } l && l >= s_firstGrantDay ? Math.Max((now.Date - l.Date).Days, 0) : 0;
            grants["subscriptionPaid"] = false;
            grants["returningPaid"] = false;
            details["rollGivenToday"] = 0;
        }
        else
        {
            var hourly = Economy.Economy.RemoteObject(config, "HourlyRolls");
            var perGrant = Math.Max((long?)hourly?["extraRollsAmount"] ?? 0, 1);
            var hours = Math.Max((long?)hourly?["extraRollsFrequency"] ?? 0, 1);
            var left = ((long?)hourly?["extraRollsCountPerDay"] ?? 0) - ((long?)details["rollGivenToday"] ?? 0);
            var from = ReadDate(details["rollGivenDate"]) ?? now;
            var due = 0L;
            for (var start = from.AddHours(hours); start <= now && due < left; start = start.AddHours(hours)) due++;
            expected = due * perGrant;
            if (due == 0 || increment != expected)
            {
                throw Conflict("The hourly grant due now is " + expected.ToString(CultureInfo.InvariantCulture) + " rolls.");
            }
            details["rollGivenToday"] = ((long?)details["rollGivenToday"] ?? 0) + 1;
        }
        details["rollGivenDate"] = DocumentValues.Timestamp(new DateTimeOffset(now, TimeSpan.Zero));
        documents.Set(GrantsPath(uid), grants);
        PlayerDocument.Change(documents, uid, p =>
        {
            p["rollsDetails"] = details;
            p["rolls"] = Math.Clamp(((long?)p["rolls"] ?? 0) + expected, 0, int.MaxValue);
        });
    }

    /// <summary>
    /// Checks a claim of a reason whose amount the backend knows; other reasons pass. Refuses (409) another amount,
    /// or a second claim for the same daily grant or past the day's ads.
    /// </summary>
    public static void CheckClaim(DocumentStore documents, RemoteConfigTemplate config, string uid, string reason, long rolls, DateTime now)
    {
        if (reason is not ("ROLLS_SUBSCRIPTION" or "RETURNING_USER_BONUS" or "ADDS_WATCH_REWARD")) return;
        var grants = documents.Get(GrantsPath(uid))?.Data ?? new JObject();
        var gap = (long?)grants["dailyGap"] ?? 0;
        switch (reason)
        {
            case "ROLLS_SUBSCRIPTION":
                var extra = (long?)(documents.Get(PlayerDocument.PathOf(uid))?.Data["rollsDetails"] as JObject)?["rollExtraInDay"] ?? 0;
                if ((bool?)grants["subscriptionPaid"] != false || rolls != extra * gap || rolls == 0)
                {
                    throw Conflict("No subscription rolls of this amount are due.");
                }
                grants["subscriptionPaid"] = true;
                break;
            case "RETURNING_USER_BONUS":
                var bonus = gap >= 4 ? 25 : gap == 3 ? 15 : 0;
                if ((bool?)grants["returningPaid"] != false || rolls != bonus || bonus == 0) throw Conflict("No returning bonus of this amount is due.");
                grants["returningPaid"] = true;
                break;
            default:
                var reward = (long?)Economy.Economy.RemoteObject(config, "Rolls_extension")?["adReward"] ?? 1;
                var limit = (long?)Economy.Economy.RemoteObject(config, "AdsConfigV2")?["rollsWatchAdsLimitPerDay"] ?? 0;
                var today = Day(now);
                var watched = (string?)grants["adsDay"] == today ? (long?)grants["adsCount"] ?? 0 : 0;
                if (rolls != reward || watched >= limit) throw Conflict("No ad reward of this amount is due.");
                AdViews.Spend(documents, uid, AdViews.Rewarded, () => true);
                grants["adsDay"] = today;
                grants["adsCount"] = watched + 1;
                break;
        }
        documents.Set(GrantsPath(uid), grants);
    }

    /// <summary>
    /// The allowance the player writes: the backend keeps its own grant count and date; a stale one (of another
    /// count per day) only restarts at the day's count, none given, now.
    /// </summary>
    public static JObject Written(DocumentStore documents, RemoteConfigTemplate config, string uid, JObject written, DateTime now)
    {
        var stored = documents.Get(PlayerDocument.PathOf(uid))?.Data["rollsDetails"] as JObject;
        var perDay = (long?)Economy.Economy.RemoteObject(config, "HourlyRolls")?["extraRollsCountPerDay"] ?? 0;
        var result = (JObject)written.DeepClone();
        result["rollCountMaxInDay"] = perDay;
        if (stored != null && (long?)stored["rollCountMaxInDay"] == perDay && stored["rollGivenDate"] is JObject)
        {
            result["rollGivenToday"] = stored["rollGivenToday"];
            result["rollGivenDate"] = stored["rollGivenDate"];
            return result;
        }
        result["rollGivenToday"] = 0;
        result["rollGivenDate"] = DocumentValues.Timestamp(new DateTimeOffset(now, TimeSpan.Zero));
        return result;
    }

    /// <summary>The rolls the day's top-up would bring the player now: none once it was granted today.</summary>
    public static long DailyDue(DocumentStore documents, RemoteConfigTemplate config, string uid, DateTime now)
    {
        if ((string?)documents.Get(GrantsPath(uid))?.Data["dailyDay"] == Day(now)) return 0;
        return Math.Max(DailyReward(config) - ((long?)documents.Get(PlayerDocument.PathOf(uid))?.Data["rolls"] ?? 0), 0);
    }

    private static long DailyReward(RemoteConfigTemplate config) =>
        long.TryParse(Economy.Economy.Remote(config, "Daily_Roll_Reward"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r)
            ? r
            : DefaultDailyReward;

    private static string GrantsPath(string uid) => $"{GrantsCollection}/{uid}";

    private static string Day(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static DateTime? ReadDate(JToken? value) =>
        value is JObject o && (string?)o[DocumentValues.TimestampTag] is { } text &&
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t)
            ? t
            : null;

    private static ApiException Conflict(string message) => new(StatusCodes.Status409Conflict, message);
}
