using Plumo.Engine;
using Plumo.Platform;

/// <summary>
/// The system's notification permission as the in-context asks use it: query it, run an ask's flow only when the
/// player wants that kind and reminders are on, and request the permission from the system. Main thread only.
/// </summary>
public static class NotificationManager
{
    /// <summary>Badge (1), sound (2) and alert (4).</summary>
    public const int PermissionOptions = 7;

    /// <summary>
    /// True on systems too old for an in-context ask (a phone below API level 32). This platform always has the
    /// system's own permission request, so never.
    /// </summary>
    public static bool RequiresNotificationPopUpFallback() => false;

    /// <summary>The app's notification permission; cancelled when <paramref name="cancellation"/> is cancelled first.</summary>
    public static Task<NotificationPermissionStatus> GetNotificationSettingsAsync(CancellationToken cancellation)
    {
        var answer = new TaskCompletionSource<NotificationPermissionStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancellation.Register(() => answer.TrySetCanceled(cancellation));
        NotificationPermission.GetNotificationSettings(status =>
        {
            registration.Dispose();
            answer.TrySetResult(status);
        });
        return answer.Task;
    }

    /// <summary>
    /// Shows the ask (<paramref name="showPopUp"/>) while the system does not show this app's notifications yet
    /// (status 0 or 1). Settings that cannot be read, or a cancelled attempt, end it quietly.
    /// </summary>
    public static async Task ProcessPermissionSystemWideAsync(Action showPopUp, CancellationToken cancellation)
    {
        NotificationPermissionStatus status;
        try
        {
            status = await GetNotificationSettingsAsync(cancellation);
        }
        catch (Exception)
        {
            return;
        }
        if (cancellation.IsCancellationRequested) return;
        if (status is NotificationPermissionStatus.NotDetermined or NotificationPermissionStatus.Denied) showPopUp();
    }

    /// <summary>
    /// The gate of every ask: starts <paramref name="flow"/> without waiting only when the player's choices allow
    /// <paramref name="notifName"/> and reminders are on remotely; otherwise the flow does not run at all.
    /// </summary>
    public static void GetFirebaseNotifConfigAndSavedChannel(Func<Task> flow, string notifName)
    {
        var choices = DataBaseRef.UserData?.permittedNotifications;
        if (choices == null || !choices.TryGetValue(notifName, out var wanted) || !wanted || !RemoteConfig.NotificationsReminderEnabled) return;
        Utility.SafeFireAndForget(flow());
    }

    /// <summary>The system's own request (the ask popup stands in for a pre-permission dialog).</summary>
    public static void ShowSystemPermissionRequestPopUp(Action onAccept, Action onOtherChoice)
    {
        try
        {
            NotificationPermission.RequestPermission((NotificationPermission.Options)PermissionOptions, status =>
            {
                if (status is NotificationPermissionStatus.Authorized or NotificationPermissionStatus.Provisional) onAccept();
                else onOtherChoice();
            });
        }
        catch (Exception e)
        {
            Log.Warning($"[NotificationManager] The permission request failed: {e.Message}");
            onOtherChoice();
        }
    }
}
