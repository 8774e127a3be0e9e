using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Platform.Rest;

/// <summary>
/// The program's one error sink, and the fire-and-forget launchers that attach it. Every failure that a caller
/// catches and does not handle otherwise ends here as a non-fatal crash report; nothing is shown to the player.
/// </summary>
public static partial class Utility
{
    /// <summary>Stands in for a secret: a credential header's value or the body of a sign-in request.</summary>
    public const string RedactedMarker = "<redacted>";

    public const int MaxBodyLength = 2048;
    public const int MaxResponseLength = 4096;

    private static readonly string[] s_secretHeaders = [BackEnd.RestHelper.AuthorizationHeader, Session.AccessTokenReplyHeader,
        BackEnd.RestHelper.SessionIdHeader];

    /// <summary>
    /// Reports a caught failure. Cancellations are never reported; an aggregate is reported as each of its inner
    /// errors. Before the hosted services are ready nothing leaves the device. Callable from any thread.
    /// </summary>
    public static void LogAndReport(Exception? error)
    {
        switch (error)
        {
            case null:
            case OperationCanceledException:
                return;
            case AggregateException aggregate:
                // Depth first, so nested errors keep their order (Flatten would put direct inner errors first).
                foreach (var inner in aggregate.InnerExceptions) LogAndReport(inner);
                return;
            default:
                Report(error);
                return;
        }
    }

    private static void Report(Exception error)
    {
        // The engine log is a development diagnostic (off in release builds); the crash report is the record.
        if (Application.IsDevelopmentBuild) Plumo.Engine.Log.Error($"[{error.GetType().Name}] {error.Message}");
        var crashes = FirebaseInitializer.App?.Crashes;
        if (crashes == null) return;
        var requestError = error as RequestError;
        if (requestError != null)
        {
            var context = ToLogFriendlyString(requestError)!;
            crashes.Log("Request failed: " + (ReportedAddress(RequestOf(requestError)?.Uri) ?? "<null>"));
            crashes.SetCustomKey("RequestContext", context);
            FirebaseAnalyticsEvents.LogBFFServerError(requestError, requestError.ResponseText);
        }
        crashes.SetCustomKey("ExceptionType", error.GetType().Name);
        if (requestError != null)
        {
            var request = RequestOf(requestError);
            if (request != null) crashes.SetCustomKey("RequestUri", ReportedAddress(request.Uri) ?? "");
            crashes.SetCustomKey("StatusCode", requestError.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            crashes.SetCustomKey("IsHttpError", requestError.IsHttpError ? "True" : "False");
            crashes.SetCustomKey("IsNetworkError", requestError.IsNetworkError ? "True" : "False");
            if (request?.GetSentHeader(BackEnd.RestHelper.SessionIdHeader) is { Length: > 0 } sessionId)
            {
                crashes.SetCustomKey("SessionId", sessionId);
            }
        }
        crashes.RecordException(error);
    }

    /// <summary>
    /// The request context of a failed request as indented JSON: the request (its own headers plus "agent-version"
    /// and "Authorization" as sent, credentials redacted; sign-in bodies redacted), the message, status, server
    /// message, flags and the reply text, cut. None for no error.
    /// </summary>
    public static string? ToLogFriendlyString(RequestError? error)
    {
        if (error == null) return null;
        var request = RequestOf(error);
        object? requestPart = null;
        if (request != null)
        {
            var headers = new Dictionary<string, string>(request.Headers ?? [], StringComparer.OrdinalIgnoreCase);
            SafeAddHeader(headers, request, BackEnd.RestHelper.AgentVersionHeader);
            SafeAddHeader(headers, request, BackEnd.RestHelper.AuthorizationHeader);
            foreach (var name in s_secretHeaders)
            {
                if (headers.ContainsKey(name)) headers[name] = RedactedMarker;
            }
            requestPart = new
            {
                request.Method,
                Uri = ReportedAddress(request.Uri),
                Headers = headers,
                Params = request.Params ?? [],
                request.ContentType,
                BodyString = IsCredentialPath(request.Uri) ? RedactedMarker : Truncate(request.BodyString, MaxBodyLength),
            };
        }
        return JsonConvert.SerializeObject(new
        {
            Request = requestPart,
            error.Message,
            error.StatusCode,
            error.ServerMessage,
            error.IsHttpError,
            error.IsNetworkError,
            Response = Truncate(error.ResponseText, MaxResponseLength),
        }, Formatting.Indented);
    }

    /// <summary>
    /// A request address as reports may carry it: one that names a push registration token stops right after
    /// "/rest/users/set-token/", so the token never reaches a report.
    /// </summary>
    public static string? ReportedAddress(string? uri)
    {
        const string tokenPath = "/rest/users/set-token/";
        var at = uri?.IndexOf(tokenPath, StringComparison.OrdinalIgnoreCase) ?? -1;
        return at < 0 ? uri : uri![..(at + tokenPath.Length)];
    }

    /// <summary>Copies the header <paramref name="name"/> as sent with the request when it is not empty; never fails.</summary>
    public static void SafeAddHeader(Dictionary<string, string> headers, RestRequest? request, string name)
    {
        try
        {
            if (request?.GetSentHeader(name) is { Length: > 0 } value) headers[name] = value;
        }
        catch (Exception)
        {
            // A header that can no longer be read is left out rather than failing the report.
        }
    }

    /// <summary>The first <paramref name="maxLength"/> characters and "…" when longer; otherwise the text as it is.</summary>
    public static string? Truncate(string? text, int maxLength) =>
        text == null || text.Length <= maxLength ? text : string.Concat(text.AsSpan(0, maxLength), "…");

    /// <summary>
    /// Lets main-thread work run on without being awaited; a failure of it reaches the sink on the main thread.
    /// </summary>
    public static void SafeFireAndForget(Task awaitable) =>
        awaitable.ContinueWith(t => MainThread.Post(() => LogAndReport(t.Exception)), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>
    /// Watches an already started task from a worker thread, outside the main thread's context, and reports its
    /// first error. A cancellation while <paramref name="cancellationToken"/> is cancelled is dropped; a token
    /// cancelled already keeps the watcher from running. Returns the watcher, which callers normally drop.
    /// </summary>
    public static Task SafeFireAndForget(Task task, CancellationToken cancellationToken) => Task.Run(async () =>
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) LogAndReport(task.Exception!.Flatten().InnerExceptions.FirstOrDefault() ?? task.Exception);
            return;
        }
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            LogAndReport(e);
        }
    }, cancellationToken);

    // A reply read without its request has nothing to describe.
    private static RestRequest? RequestOf(RequestError error) =>
        error.Request is { Uri.Length: > 0 } request ? request : null;

    // Sign-in, sign-up, linking, resets, token exchange and the session opening carry credentials in the body.
    private static bool IsCredentialPath(string uri)
    {
        var path = Uri.TryCreate(uri, UriKind.Absolute, out var parsed) ? parsed.AbsolutePath : uri.Split('?')[0];
        path = path.TrimEnd('/');
        return path.Contains("/v1/auth/", StringComparison.OrdinalIgnoreCase) ||
               path.EndsWith("/v1/auth", StringComparison.OrdinalIgnoreCase) ||
               path.EndsWith("/users/sessions", StringComparison.OrdinalIgnoreCase);
    }
}
