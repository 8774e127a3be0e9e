using Plumo.Engine;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.SignIn;

/// <summary>The outcome of a social network login.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken);

/// <summary>An app event reported to the social network.</summary>
public sealed record SocialAppEvent(string Name, decimal Amount = 0, string? Currency = null,
    IReadOnlyDictionary<string, object>? Parameters = null);

/// <summary>
/// The stand-in for the social network's client: initialisation, app events (activations and purchases, kept in
/// <see cref="AppEvents"/>), and the login with read permissions, which asks the player in the window and ends in
/// an access token the backend's auth paths accept. Main thread only; callbacks run there.
/// </summary>
public sealed class SocialNetworkClient
{
    private readonly List<SocialAppEvent> m_events = new();
    private readonly List<Action?> m_initCallbacks = new();
    private bool m_initializing;

    private SocialNetworkClient() { }

    public static SocialNetworkClient Instance { get; private set; } = new();

    /// <summary>A client that has not started, for tests.</summary>
    public static void ResetForTests() => Instance = new SocialNetworkClient();

    public bool IsInitialized { get; private set; }

    /// <summary>Where the social network's tokens come from: the hosted-services emulator's address.</summary>
    public string? EndpointUrl { get; set; }

    public ProviderAccount DeviceAccount { get; set; } = ProviderAccount.Default;

    /// <summary>The token of the logged-in user, or none.</summary>
    public string? AccessToken { get; private set; }

    public bool IsLoggedIn => !string.IsNullOrEmpty(AccessToken);

    public IReadOnlyList<SocialAppEvent> AppEvents => m_events;

    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs on a later frame, once it is ready.</summary>
    public void Init(Action? onInitComplete = null)
    {
        MainThread.Assert("Starting the social network client");
        m_initCallbacks.Add(onInitComplete);
        if (m_initializing) return;
        m_initializing = true;
        MainThread.Post(() =>
        {
            IsInitialized = true;
            m_initializing = false;
            var callbacks = m_initCallbacks.ToArray();
            m_initCallbacks.Clear();
            foreach (var callback in callbacks) callback?.Invoke();
        });
    }

    public void ActivateApp() => Record(new SocialAppEvent("activate_app"));

    public void LogPurchase(decimal amount, string currency, IReadOnlyDictionary<string, object>? parameters = null) =>
        Record(new SocialAppEvent("purchase", amount, currency, parameters));

    public void LogOut() => AccessToken = null;

    /// <summary>Asks the player for the permissions and logs them in; <paramref name="callback"/> gets the outcome.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        var asked = string.Join(" and ", permissions.Select(p => p.Replace('_', ' ')));
        _ = LogInAsync("Plumo would like to see your " + asked + ".", callback);
    }

    private async Task LogInAsync(string purpose, Action<SocialLoginResult> callback)
    {
        SocialLoginResult result;
        try
        {
            var token = await ProviderConsent.RunAsync("facebook", "Facebook", purpose, DeviceAccount, EndpointUrl, CancellationToken.None);
            AccessToken = token;
            result = new SocialLoginResult(token == null, null, token);
        }
        catch (Exception e) when (e is HostedServiceException or InvalidOperationException)
        {
            result = new SocialLoginResult(false, e.Message, null);
        }
        callback(result);
    }

    private void Record(SocialAppEvent e)
    {
        MainThread.Assert("Reporting a social network event");
        if (!IsInitialized) throw new InvalidOperationException("The social network client is not initialised.");
        m_events.Add(e);
        if (Application.IsDevelopmentBuild) Log.Info($"[SocialNetwork] {e.Name} {e.Amount} {e.Currency}");
    }
}
