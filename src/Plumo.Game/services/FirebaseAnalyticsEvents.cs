using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.Engine;

/// <summary>
/// The one road from the game to the analytics service: one static operation per event, the six default
/// parameters, the analytics user id kept in step with the session, and the one-off location event. Placed
/// once in the scene for its timed routine. Main thread, except <see cref="LogBFFServerError"/>, which the error
/// sink may call from any thread.
/// </summary>
public sealed partial class FirebaseAnalyticsEvents : Component
{
    /// <summary>The longest free-text parameter value.</summary>
    public const int MaxStringParameterLength = 100;

    public const string NotLoadedYet = "not loaded yet";

    private const float LocationCheckSeconds = 0.5f;
    private const int LocationChecks = 15;

    private static string s_ApplicationVersion = "";
    private static string? s_LastKnownUserID;
    private static volatile LocationData? s_LocationData;

    /// <summary>The hosted analytics. Set by the app at start; until then events are dropped.</summary>
    public static IAnalyticsBackend? Backend { get; set; }

    /// <summary>Server time now (device UTC plus the server offset). Set by the app once server time is known.</summary>
    public static Func<DateTime> ServerTime { get; set; } = () => DateTime.UtcNow;

    /// <summary>Whether the player pays for a plan. Set by the game-state store; may be read from any thread.</summary>
    public static Func<bool> IsPayingUser { get; set; } = () => false;

    /// <summary>The device-wide stored settings the first-launch event keeps its mark in. Set by the app.</summary>
    public static IFirstLaunchStore FirstLaunchStore { get; set; } = new MemoryFirstLaunchStore();

    /// <summary>Load-time hook: caches the app's version for the "Version" parameter.</summary>
    public static void Initialize() => s_ApplicationVersion = Application.Version;

    /// <summary>
    /// The hosted services' ready handler: starts the location routine on this component, then takes the
    /// session's current user id.
    /// </summary>
    public void FirebaseInitialized(string? sessionUserId)
    {
        StartRoutine(LogLocation());
        UpdateUserID(sessionUserId);
    }

    /// <summary>Hands the user id to the analytics client unless it is the one it already has; empty clears it.</summary>
    public static void UpdateUserID(string? uid)
    {
        if (string.Equals(uid, s_LastKnownUserID, StringComparison.Ordinal)) return;
        s_LastKnownUserID = string.IsNullOrEmpty(uid) ? null : uid;
        Backend?.SetUserId(s_LastKnownUserID);
    }

    public static void ClearUserID() => UpdateUserID(null);

    /// <summary>From now on "Country" and "State" carry this location.</summary>
    public static void SaveLogLocation(LocationData locationData) => s_LocationData = locationData;

    /// <summary>The six parameters every event starts with, built fresh.</summary>
    public static List<AnalyticsParameter> GetDefaultParameters()
    {
        var userId = Backend?.SignedInUserId;
        var location = s_LocationData;
        return
        [
            new("UserID", string.IsNullOrEmpty(userId) ? "error" : userId),
            new("Timestamp", ServerTime().ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture)),
            new("Version", s_ApplicationVersion),
            AnalyticsParameter.Flag("PayingUser", IsPayingUser()),
            new("Country", location != null ? location.country ?? "" : NotLoadedYet),
            new("State", location != null ? location.region ?? "" : NotLoadedYet),
        ];
    }

    /// <summary>Checks for a saved location 15 times, half a second apart, and sends it once.</summary>
    public static IEnumerator LogLocation()
    {
        var failures = 0;
        while (true)
        {
            if (s_LocationData is { } location)
            {
                Send("location",
                [
                    new("country", location.country ?? ""),
                    new("city", location.city ?? ""),
                    new("region", location.region ?? ""),
                    new("regionName", location.regionName ?? ""),
                ]);
                yield break;
            }
            failures++;
            yield return new WaitSeconds(LocationCheckSeconds);
            if (failures >= LocationChecks) yield break;
        }
    }

    /// <summary>
    /// A failed backend request, with the request id from the reply (the error sink calls this for every
    /// failed request it reports). Nothing is sent before the hosted services are ready.
    /// </summary>
    public static void LogBFFServerError(Exception? error, string? replyText)
    {
        if (error == null || Backend == null) return;
        try
        {
            LogWithDefaults("LoginBFFServerError", new AnalyticsParameter("requestId", TryExtractRequestId(replyText) ?? "(missing)"));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The "requestId" text member of a JSON object reply; none for anything else.</summary>
    public static string? TryExtractRequestId(string? replyText)
    {
        if (string.IsNullOrWhiteSpace(replyText) || !replyText.TrimStart().StartsWith('{')) return null;
        try
        {
            var reply = JsonConvert.DeserializeObject<Dictionary<string, JToken?>>(replyText, ModelJson.Default);
            if (reply == null || !reply.TryGetValue("requestId", out var id)) return null;
            return id is { Type: JTokenType.String } && id.Value<string>() is { Length: > 0 } text ? text : null;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    /// <summary>The session start-up has exchanged the stored token with the backend.</summary>
    public static void LogBFFLoginSuccessful()
    {
        if (Backend == null) return;
        try
        {
            LogWithDefaults("BFFLoginSuccessful");
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The connectivity check found the server not responding.</summary>
    public static void LogServerNotResponding(string? reason)
    {
        var text = string.IsNullOrWhiteSpace(reason) ? "Unknown"
            : reason.Length > MaxStringParameterLength ? reason[..MaxStringParameterLength] : reason;
        LogWithDefaults("come_back_in_1_hour_popup", new AnalyticsParameter("reason", text));
    }

    /// <summary>Sent at most once per installation.</summary>
    public static void LogFirstSession()
    {
        const string key = "first_launch";
        if (FirstLaunchStore.HasKey(key)) return;
        Log.Info("first_launch");
        FirstLaunchStore.SetInt(key, 1);
        LogWithDefaults("First_Launch");
    }

    /// <summary>The hosted authentication has no current user.</summary>
    public static void LogAutomaticallyLoggedOut(string? lastUserID) =>
        Send("USER_LOGOUT", [new("lastKnownUserId", lastUserID ?? "")]);

    private static void LogWithDefaults(string name, params AnalyticsParameter[] own)
    {
        var parameters = GetDefaultParameters();
        parameters.AddRange(own);
        Send(name, parameters);
    }

    private static void Send(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Backend?.LogEvent(name, parameters);

    /// <summary>Forgets the user id and location, for a fresh start of the process state (tests).</summary>
    internal static void ResetState()
    {
        s_LastKnownUserID = null;
        s_LocationData = null;
        Initialize();
    }
}

/// <summary>The device-wide stored settings the first-launch event reads and writes.</summary>
public interface IFirstLaunchStore
{
    bool HasKey(string key);
    void SetInt(string key, int value);
}

// Until the app binds the stored settings, the mark lasts for the run.
internal sealed class MemoryFirstLaunchStore : IFirstLaunchStore
{
    private readonly HashSet<string> m_keys = new();

    public bool HasKey(string key) => m_keys.Contains(key);

    public void SetInt(string key, int value) => m_keys.Add(key);
}
