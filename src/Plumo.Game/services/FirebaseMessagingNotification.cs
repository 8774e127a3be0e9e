using Plumo.Engine;
using Plumo.Platform.Hosted;

/// <summary>
/// Push messaging in the game: after every completed load of the player's data it replaces the device's
/// registration token with a fresh one and registers it for the signed-in player, and it counts opened messages
/// in analytics (live-event messages with an event of their own). A scene component; the token itself is never
/// logged. Main thread only.
/// </summary>
public sealed class FirebaseMessagingNotification : Component
{
    private static readonly string[] s_liveOpsEventTypes = ["clanCompleted", "clanStarted", "clanClosingSoon"];
    private static PushMessaging? s_registeredWith;

    /// <summary>The last registration token received in this run; none before the first.</summary>
    public static string? Token { get; private set; }

    /// <summary>The hosted services' push messaging; none until they are ready.</summary>
    public static Func<PushMessaging?> Messaging { get; set; } = () => FirebaseInitializer.App?.Messaging;

    protected override void OnCreate()
    {
        DataBaseRef.userDataLoaded += OnUserDataLoaded;
        // The ready event calls a late subscriber at once, so the handler is registered again after a reload.
        FirebaseInitializer.initialized += FirebaseInitializerOninitialized;
    }

    protected override void OnDestroy()
    {
        DataBaseRef.userDataLoaded -= OnUserDataLoaded;
        FirebaseInitializer.initialized -= FirebaseInitializerOninitialized;
        if (s_registeredWith != null) s_registeredWith.MessageReceived -= OnMessageReceived;
        s_registeredWith = null;
    }

    public static void FirebaseInitializerOninitialized()
    {
        if (Messaging() is not { } messaging) return;
        if (s_registeredWith != null) s_registeredWith.MessageReceived -= OnMessageReceived;
        messaging.MessageReceived += OnMessageReceived;
        s_registeredWith = messaging;
    }

    public void OnUserDataLoaded() => Utility.SafeFireAndForget(InitializeMessagingAsync(DestroyCancellationToken));

    /// <summary>Permission, then a fresh token in place of the old one, registered for the signed-in player.</summary>
    public static async Task InitializeMessagingAsync(CancellationToken cancellation)
    {
        var messaging = Messaging() ?? throw new InvalidOperationException("Push messaging is not ready.");
        await messaging.RequestPermissionAsync();
        if (cancellation.IsCancellationRequested) return;
        await messaging.DeleteTokenAsync();
        if (cancellation.IsCancellationRequested) return;
        var token = await messaging.GetTokenAsync(cancellation);
        if (cancellation.IsCancellationRequested) return;
        SetToken(Session.UserID, token);
    }

    /// <summary>Keeps a non-empty token and uploads it for <paramref name="userID"/>; nothing is uploaded while signed out.</summary>
    public static void SetToken(string? userID, string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        Token = token;
        if (string.IsNullOrEmpty(userID)) return;
        EndPointManager.SetNotificationsToken(token);
    }

    /// <summary>An opened message: its live-event event when it is one, and the opened-message event.</summary>
    public static void OnMessageReceived(PushMessage message)
    {
        if (message.Data.TryGetValue("EVENT_TYPE", out var type) && s_liveOpsEventTypes.Contains(type))
        {
            FirebaseAnalyticsEvents.LiveOpsPushOpened();
        }
        FirebaseAnalyticsEvents.LogPushNotificationClicked();
    }

    /// <summary>Forgets the token and the registration (tests).</summary>
    internal static void ResetForTests()
    {
        Token = null;
        s_registeredWith = null;
        Messaging = () => FirebaseInitializer.App?.Messaging;
    }
}
