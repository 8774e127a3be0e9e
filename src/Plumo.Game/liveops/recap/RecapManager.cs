using System.Globalization;
using static RecapStructures;

/// <summary>
/// The recap feed's service: the unseen items (announced to the badge), older pages of seen items and marking
/// everything seen. Nothing is kept between calls. Main thread.
/// </summary>
public static class RecapManager
{
    /// <summary>Raised with the unseen items, or with none when there are none.</summary>
    public static event Action<List<RecapStruct>?>? OnNotificationsReceived;

    /// <summary>Whether the feed has answered since the last <see cref="Forget"/>, and what it said.</summary>
    public static (bool Received, List<RecapStruct>? Notifications) Last { get; private set; }

    public static void RaiseNotificationsReceived(List<RecapStruct>? notifications)
    {
        Last = (true, notifications);
        OnNotificationsReceived?.Invoke(notifications);
    }

    /// <summary>Drops the last answer before a new ask, so a count shown later is never another ask's.</summary>
    public static void Forget() => Last = default;

    public static async Task<List<RecapStruct>?> GetNewNotifications()
    {
        try
        {
            var reply = await EndPointManager.GetRecapNotificationsAsync(false, null);
            if (reply?.page is not { Count: > 0 } page)
            {
                RaiseNotificationsReceived(null);
                return null;
            }
            var list = page.Select(ConvertToRecapStruct).ToList();
            RaiseNotificationsReceived(list);
            return list;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            RaiseNotificationsReceived(null);
            return null;
        }
    }

    /// <summary>The page of seen items older than <paramref name="previousTimestamp"/>; the minimum time asks for the first.</summary>
    public static async Task<OldNotifications?> GetOldNotifications(DateTime previousTimestamp)
    {
        try
        {
            var after = previousTimestamp == DateTime.MinValue ? null : AfterText(previousTimestamp);
            var reply = await EndPointManager.GetRecapNotificationsAsync(true, after);
            if (reply?.page is not { Count: > 0 } page) return null;
            return new OldNotifications { notifications = page.Select(ConvertToRecapStruct).ToList(), lastTimestamp = ParseTime(reply.cursor) };
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    /// <summary>UTC, seven fraction digits and "Z", whatever the device's zone.</summary>
    public static string AfterText(DateTime time) =>
        (time.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(time, DateTimeKind.Local) : time).ToUniversalTime()
        .ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);

    public static void MarkNotificationsAsSeen() => Utility.SafeFireAndForget(EndPointManager.MarkRecapNotificationsSeenAsync());

    public static RecapStruct ConvertToRecapStruct(EndPointManager.RecapNotificationItem item) => new()
    {
        id = item.notificationId,
        title = item.title,
        description = item.description,
        photoURL = item.photoURL,
        seenByUser = item.seenByUser,
        recapType = item.recapType,
        timestamp = ParseTime(item.timestamp),
    };

    // A text with a zone becomes local time; one without is taken as local; anything else is the minimum time.
    private static DateTime ParseTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) ? time : DateTime.MinValue;
}
