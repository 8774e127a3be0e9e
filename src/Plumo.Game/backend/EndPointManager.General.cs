using System.Globalization;

/// <summary>
/// Information shared by all players, the player's feedback, individual messages and the recap feed. Every
/// operation here reports its own failures and hands its caller the fallback.
/// </summary>
public static partial class EndPointManager
{
    public sealed class VersionResponse
    {
        /// <summary>The lowest version allowed to play, as sent: a dotted text ("1.10") or a number.</summary>
        public string? minRequired { get; set; }
        public float minRequiredIOS { get; set; }
        public string? serversMaintenanceInfo { get; set; }
        public bool serversOnline { get; set; }
    }

    public sealed class SystemInfoResponse
    {
        public int payableFeaturesMidnightCheckIntervalInMinutes { get; set; }
        public int globalAdoptedCount { get; set; }
    }

    public sealed class NotificationSettingResponse
    {
        public string? id { get; set; }
        public string? label { get; set; }
        public int order { get; set; }
        public bool enabled { get; set; }
        public int? limitCount { get; set; }
        public int? limitDurationInHours { get; set; }
        public bool defaultValue { get; set; }
    }

    public sealed class FunFactsResponse
    {
        public string[]? facts { get; set; }
    }

    public sealed class TotalPlumosResponse
    {
        public double totalPlumos { get; set; }
    }

    public sealed class UserFeedbackSubmission
    {
        public string? question { get; set; }
        public int rating { get; set; }
        public string? additionalInfo { get; set; }
        public string? feedback { get; set; }
    }

    public sealed class UserIndividualMessage
    {
        public string? id { get; set; }
        public bool seen { get; set; }
        public string? text { get; set; }
        public string? url { get; set; }
        public string? urlDescription { get; set; }
        public string? titleName { get; set; }
    }

    public sealed class RecapNotificationResponse
    {
        /// <summary>Where the next page starts; none after the last page.</summary>
        public string? cursor { get; set; }

        public List<RecapNotificationItem>? page { get; set; }
    }

    public sealed class RecapNotificationItem
    {
        public string? notificationId { get; set; }
        public string? title { get; set; }
        public string? description { get; set; }
        public string? recapType { get; set; }
        public string? timestamp { get; set; }
        public string? photoURL { get; set; }
        public bool seenByUser { get; set; }
    }

    public static Task<VersionResponse?> GetVersionAsync(CancellationToken cancellationToken = default) =>
        Read<VersionResponse>(RestEnvironments.GetVersion, cancellationToken);

    public static Task<SystemInfoResponse?> GetSystemInfoAsync(CancellationToken cancellationToken = default) =>
        Read<SystemInfoResponse>(RestEnvironments.GetSystemInfo, cancellationToken);

    public static Task<List<NotificationSettingResponse>?> GetNotificationSettingsAsync(CancellationToken cancellationToken = default) =>
        Read<List<NotificationSettingResponse>>(RestEnvironments.GetNotificationSettings, cancellationToken);

    public static Task<FunFactsResponse?> GetFunFactsAsync(CancellationToken cancellationToken = default) =>
        Read<FunFactsResponse>(RestEnvironments.GetFunFacts, cancellationToken);

    /// <summary>The fun facts, or none while the server is not available (then nothing is sent).</summary>
    public static async Task<string[]?> GetFunnyFacts()
    {
        if (!DataBaseRef.IsServerAvailable) return null;
        return (await GetFunFactsAsync())?.facts;
    }

    public static Task<TotalPlumosResponse?> GetTotalPlumosAsync(CancellationToken cancellationToken = default) =>
        Read<TotalPlumosResponse>(RestEnvironments.GetTotalPlumos, cancellationToken);

    /// <summary>The global count of adopted dogs from a plain-text reply; 0 when the text is not a 32-bit integer.</summary>
    public static Task<int> GetGlobalAdoptedCountAsync(CancellationToken cancellationToken = default) =>
        ReportAndDefault(async () =>
        {
            var reply = await SendAsync("GET", JsonRequest(RestEnvironments.GetGlobalAdoptedCount), cancellationToken);
            return int.TryParse(reply.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) ? count : 0;
        }, 0);

    /// <summary>Adds the player's plumos to the global total, only while the server is available; nobody waits.</summary>
    public static void UpdateTotalPlumos(float score)
    {
        if (!DataBaseRef.IsServerAvailable) return;
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.AddPlumosToTotal, new { plumos = score })));
    }

    /// <summary>Sends the answers; true when the backend took them. An empty list sends nothing. Reports and never throws.</summary>
    public static Task<bool> SaveUserFeedbackAsync(List<UserFeedbackSubmission>? feedbackSubmissions, CancellationToken cancellationToken = default)
    {
        if (feedbackSubmissions == null || feedbackSubmissions.Count == 0)
        {
            Plumo.Engine.Log.Warning("Feedback submissions list is empty or null");
            return Task.FromResult(false);
        }
        return ReportAndDefault(async () =>
        {
            await SendAsync("POST", JsonRequest(RestEnvironments.SaveUserFeedback, feedbackSubmissions), cancellationToken);
            return true;
        }, false);
    }

    public static Task SaveUserCancellationFeedbackAsync(string? feedback, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(feedback))
        {
            Plumo.Engine.Log.Warning("Cancellation feedback is empty");
            return Task.CompletedTask;
        }
        return ReportAndDefault(() =>
            SendAsync("POST", JsonRequest(RestEnvironments.SaveUserCancellationFeedback, new { feedback }), cancellationToken));
    }

    public static Task<List<UserIndividualMessage>?> GetUnseenUserIndividualMessagesAsync(CancellationToken cancellationToken = default) =>
        Read<List<UserIndividualMessage>>(RestEnvironments.GetUnseenUserIndividualMessages, cancellationToken);

    public static Task UpdateUserIndividualMessagesSeenStatusAsync(CancellationToken cancellationToken = default) =>
        ReportAndDefault(() => SendAsync("PATCH", WithoutBody(RestEnvironments.UpdateUserIndividualMessagesSeenStatus), cancellationToken));

    /// <summary>Marks one message seen (PATCH with {"ids": [id]}); a failure is reported and the call completes.</summary>
    public static Task UpdateUserIndividualMessageSeenStatusAsync(string id, CancellationToken cancellationToken = default) =>
        ReportAndDefault(() => SendAsync("PATCH", JsonRequest(RestEnvironments.UpdateUserIndividualMessagesSeenStatus, new { ids = new[] { id } }),
            cancellationToken));

    /// <summary>A page of recaps seen or not, starting after the cursor when there is one.</summary>
    public static Task<RecapNotificationResponse?> GetRecapNotificationsAsync(bool seen, string? after, CancellationToken cancellationToken = default)
    {
        var request = JsonRequest(RestEnvironments.GetRecapNotifications);
        request.Params["seen"] = seen ? "true" : "false";
        if (!string.IsNullOrEmpty(after)) request.Params["after"] = after;
        return ReportAndDefault(() => SendAsync<RecapNotificationResponse>("GET", request, cancellationToken), null);
    }

    public static Task MarkRecapNotificationsSeenAsync(CancellationToken cancellationToken = default) =>
        ReportAndDefault(() => SendAsync("PATCH", WithoutBody(RestEnvironments.MarkRecapNotificationsSeen), cancellationToken));

    private static Task<T?> Read<T>(string url, CancellationToken cancellationToken) where T : class =>
        ReportAndDefault(() => SendAsync<T>("GET", JsonRequest(url), cancellationToken), null);

    // A PATCH without a body still names its content type.
    private static Plumo.Platform.Rest.RestRequest WithoutBody(string url)
    {
        var request = JsonRequest(url);
        request.ContentType = Plumo.Platform.Rest.RestRequest.JsonContentType;
        return request;
    }
}
