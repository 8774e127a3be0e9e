/// <summary>
/// The connectivity flags and the two reports other parts of the game make; the monitor's ping loop and popups
/// live in the component's other file.
/// </summary>
public partial class InternetConnection
{
    /// <summary>False until the first ping result; true while the device reaches the backend's host.</summary>
    public static bool IsAvailable { get; internal set; }

    /// <summary>False after the backend was reported as not responding, true after a successful ping.</summary>
    public static bool IsServerResponding { get; internal set; } = true;

    /// <summary>Raised with true when a load is slow, false when it has finished.</summary>
    public static event Action<bool>? SlowInternetReported;

    /// <summary>Raised with false and the reason when the backend stopped answering.</summary>
    public static event Action<bool, string>? ServerNotResponding;

    public static void ReportSlowInternet(bool isSlow) => SlowInternetReported?.Invoke(isSlow);

    public static void ReportServerNotResponding(string reason) => ServerNotResponding?.Invoke(false, reason);
}
