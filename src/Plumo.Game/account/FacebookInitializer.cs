using Plumo.Engine;
using Plumo.Platform.SignIn;

/// <summary>
/// Starts the social network's client once per scene and reports an app activation then and on every return from
/// the background.
/// </summary>
public sealed class FacebookInitializer : Component
{
    private Action? m_onInitComplete;

    protected override void OnCreate()
    {
        m_onInitComplete ??= OnInitComplete;
        Application.PauseChanged += OnApplicationPause;
        var client = SocialNetworkClient.Instance;
        if (client.IsInitialized) OnInitComplete();
        else client.Init(m_onInitComplete);
    }

    protected override void OnDestroy() => Application.PauseChanged -= OnApplicationPause;

    public void FbIosInit() { }

    private static void OnApplicationPause(bool paused)
    {
        if (paused) return;
        var client = SocialNetworkClient.Instance;
        if (client.IsInitialized) client.ActivateApp();
        else client.Init(client.ActivateApp);
    }

    private static void OnInitComplete()
    {
        Utility.Log(nameof(FacebookInitializer), "Initialised; activating the app.");
        SocialNetworkClient.Instance.ActivateApp();
    }
}

/// <summary>The social network's purchase event.</summary>
public static class FacebookEvents
{
    /// <summary>Reports a purchase; an amount of 0 or less, or no usable currency, reports nothing.</summary>
    public static void LogPurchase(decimal amount, string? currency)
    {
        if (amount <= 0 || string.IsNullOrEmpty(currency) || string.Equals(currency, "NAN", StringComparison.OrdinalIgnoreCase)) return;
        var client = SocialNetworkClient.Instance;
        if (!client.IsInitialized) return;
        client.LogPurchase(amount, currency);
    }
}
