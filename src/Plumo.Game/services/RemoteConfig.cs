using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>
/// The typed remote settings the whole game reads: switches, thresholds and JSON records, fetched from the hosted
/// remote configuration. Class-level state that lives for the whole run (a scene reload keeps it); the component
/// itself has no state. Main thread only.
/// </summary>
public sealed partial class RemoteConfig : Component
{
    /// <summary>The value used when "PaypalPurchaseTimeout" is missing or unreadable, in seconds.</summary>
    public const float DefaultPaypalPurchaseTimeout = 30f;

    static RemoteConfig() => ResetToDefaults();

    /// <summary>The hosted remote configuration. Set by the app at start; a fetch without it fails.</summary>
    public static IRemoteConfigBackend? Backend { get; set; }

    /// <summary>True once a fetch has been activated and applied; never set back during the run.</summary>
    public static bool IsFetched { get; private set; }

    /// <summary>Raised after a successful fetch, once the values are applied.</summary>
    public static event Action? Fetched;

    /// <summary>Raised when a fetch, its activation or a <see cref="Fetched"/> handler fails (not on cancellation).</summary>
    public static event Action<Exception>? FetchFailed;

    /// <summary>
    /// Fetches (never from a cached earlier fetch), activates and applies the remote configuration. Completes
    /// normally after success, failure and cancellation alike; failures are reported, never thrown.
    /// </summary>
    public static async Task FetchAsync(CancellationToken ct = default)
    {
        try
        {
            var backend = Backend ?? throw new InvalidOperationException("The remote configuration is not bound.");
            DevLog("Fetching RemoteConfig…");
            await backend.FetchAsync(TimeSpan.Zero, ct);
            DevLog($"RemoteConfig fetched successfully. ({backend.FetchTime:O})");
            DevLog("Activating RemoteConfig…");
            await backend.ActivateAsync(ct);
            DevLog("RemoteConfig activated successfully.");
            ApplyFetchedValues();
            IsFetched = true;
            Fetched?.Invoke();
        }
        catch (OperationCanceledException)
        {
            DevLog("Fetch RemoteConfig cancelled…");
        }
        catch (Exception e)
        {
            DevLog("Failed to fetch RemoteConfig.");
            Utility.LogAndReport(e);
            FetchFailed?.Invoke(e);
        }
    }

    /// <summary>
    /// Reads every typed key from the activated configuration, in order. Each key stands on its own: a key
    /// without a value keeps its current value, and one that cannot be read is reported and keeps its current
    /// value while the keys after it are still applied.
    /// </summary>
    public static void ApplyFetchedValues()
    {
        var backend = Backend ?? throw new InvalidOperationException("The remote configuration is not bound.");
        foreach (var setting in s_settings)
        {
            var value = backend.GetValue(setting.Key);
            if (string.IsNullOrEmpty(value.Text)) continue;
            try
            {
                setting.Apply(value);
            }
            catch (Exception e) when (e is FormatException or OverflowException or JsonException)
            {
                Utility.LogAndReport(new FormatException($"Remote key \"{setting.Key}\" cannot be read: {e.Message}", e));
                setting.Unreadable?.Invoke();
            }
        }
    }

    /// <summary>
    /// The activated value of a key read directly by name (see <see cref="DirectKeys"/>); no value before the
    /// first activation or when the service is not bound.
    /// </summary>
    public static RemoteConfigValue GetValue(string key) => Backend?.GetValue(key) ?? RemoteConfigValue.None;

    /// <summary>Back to the values before any fetch, for a fresh start of the process state (tests).</summary>
    internal static void ResetToDefaults()
    {
        IsFetched = false;
        Fetched = null;
        FetchFailed = null;
        SetDefaults();
    }

    private static void DevLog(string message)
    {
        if (Application.IsDevelopmentBuild) Log.Info(message);
    }
}
