using System.Collections;
using Plumo.Engine;

/// <summary>
/// The connectivity monitor: pings the backend every few seconds, keeps <see cref="IsAvailable"/> and
/// <see cref="IsServerResponding"/>, and shows the no-internet, slow-internet, server-error and hosted-services
/// popups. A backend failure or a failed start of the hosted services ends the monitoring until the component is
/// created again (the server-error popup's restart reloads the scene). Main thread only.
/// </summary>
public partial class InternetConnection : Component
{
    public SceneObject? noInternetPopUp { get; set; }
    public SceneObject? slowInternetPopUp { get; set; }
    public SceneObject? serverErrorPopUp { get; set; }
    public FirebaseErrorPopUp? firebaseErrorPopUp { get; set; }

    /// <summary>Seconds between two pings (game time).</summary>
    public int pingInterval { get; set; } = 5;

    /// <summary>Seconds before a ping gives up; a ping that times out counts as no internet.</summary>
    public int pingTimeout { get; set; } = 30;

    /// <summary>Once true, the ping loop ends at its next pass; nothing sets it back.</summary>
    public bool needsRestart { get; set; }

    /// <summary>Whether the device has a network on which <paramref name="url"/> can be reached; replaced by tests.</summary>
    internal static Func<string, bool> DeviceReachable { get; set; } = PingRequest.HasNetworkFor;

    protected override void Start() => StartRoutine(PingLoop());

    protected override void OnEnable()
    {
        SlowInternetReported += OnSlowInternetReported;
        ServerNotResponding += SetServerState;
        FirebaseInitializer.initializationFailed += OnFirebaseInitializationFailed;
    }

    protected override void OnDisable()
    {
        SlowInternetReported -= OnSlowInternetReported;
        ServerNotResponding -= SetServerState;
        FirebaseInitializer.initializationFailed -= OnFirebaseInitializationFailed;
    }

    private IEnumerator PingLoop()
    {
        var interval = new WaitSeconds(pingInterval);
        while (IsActiveAndEnabled && !needsRestart)
        {
            var url = RestEnvironments.Ping;
            if (!DeviceReachable(url))
            {
                SetAvailability(false);
            }
            else
            {
                using var ping = PingRequest.Send(url, pingTimeout);
                yield return new WaitUntil(ping.Poll);
                // Monitoring may have ended while the ping was out; its answer must not undo that.
                if (needsRestart) yield break;
                switch (ping.Result)
                {
                    case PingResult.Success:
                        SetAvailability(true);
                        SetServerState(true, "");
                        break;
                    case PingResult.ConnectionError:
                        SetAvailability(false);
                        break;
                    case PingResult.ProtocolError:
                        SetAvailability(true);
                        SetServerState(false, ping.Error);
                        break;
                }
            }
            interval.Seconds = pingInterval;
            yield return interval;
        }
    }

    private void SetAvailability(bool available)
    {
        IsAvailable = available;
        noInternetPopUp?.SetActive(!available);
    }

    private void SetServerState(bool responding, string reason)
    {
        if (!responding) needsRestart = true;
        IsServerResponding = responding;
        serverErrorPopUp?.SetActive(!responding);
        if (!responding) FirebaseAnalyticsEvents.LogServerNotResponding(reason);
    }

    private void OnSlowInternetReported(bool isSlow) => slowInternetPopUp?.SetActive(isSlow);

    private void OnFirebaseInitializationFailed(Exception error)
    {
        needsRestart = true;
        firebaseErrorPopUp?.Init(error);
    }
}
