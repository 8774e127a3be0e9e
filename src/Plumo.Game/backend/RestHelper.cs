using System.Globalization;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

namespace BackEnd
{
    /// <summary>
    /// The layer between the backend operations and the REST client: it fills the client's default headers, runs
    /// every reply through the session's middleware, and bridges the client's promises to awaitable tasks. Main
    /// thread only.
    /// </summary>
    public static class RestHelper
    {
        public const string AgentVersionHeader = "agent-version";
        public const string ZoneOffsetHeader = "x-user-zone-offset";
        public const string AuthorizationHeader = "Authorization";
        public const string SessionIdHeader = "x-session-id";

        /// <summary>
        /// Load-time hook: the app version and the device's zone offset as it stands now (never refreshed), and the
        /// rule that only requests to the backend carry the default headers.
        /// </summary>
        public static void Initialize()
        {
            RestClient.DefaultHeaders[AgentVersionHeader] = Application.Version;
            RestClient.DefaultHeaders[ZoneOffsetHeader] =
                FormatZoneOffset(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
            RestClient.DefaultHeadersApply = request => RestEnvironments.CarriesDefaultHeaders(request.FullUri());
        }

        /// <summary>"+hh:mm" or "-hh:mm"; seconds are dropped.</summary>
        public static string FormatZoneOffset(TimeSpan offset)
        {
            var sign = offset < TimeSpan.Zero ? "-" : "+";
            var abs = offset.Duration();
            return string.Create(CultureInfo.InvariantCulture, $"{sign}{(int)abs.TotalHours:00}:{abs.Minutes:00}");
        }

        /// <summary>"Bearer " + the token; an empty or absent token removes the header.</summary>
        public static void SetAccessTokenHeader(string? value) =>
            SetOrRemove(AuthorizationHeader, string.IsNullOrEmpty(value) ? null : "Bearer " + value);

        /// <summary>The backend session id; an empty or absent one removes the header.</summary>
        public static void SetSessionIDHeader(string? value) =>
            SetOrRemove(SessionIdHeader, string.IsNullOrEmpty(value) ? null : value);

        /// <summary>A promise that settles as <paramref name="promise"/> did, after the middleware has seen the reply.</summary>
        public static Promise<RestReply> WithMiddleware(Promise<RestReply> promise)
        {
            var result = new Promise<RestReply>();
            promise.Done(reply =>
            {
                RunMiddleware(reply);
                result.Resolve(reply);
            }, error =>
            {
                if (error is RequestError requestError) RunMiddleware(requestError.Response);
                result.Reject(error);
            });
            return result;
        }

        /// <summary>The typed form: the reply text read as <typeparamref name="T"/>.</summary>
        public static Promise<T?> WithMiddleware<T>(Promise<RestReply> promise)
        {
            var result = new Promise<T?>();
            WithMiddleware(promise).Done(reply =>
            {
                T? record;
                try
                {
                    record = ReadReply<T>(reply);
                }
                catch (Exception e)
                {
                    result.Reject(e);
                    return;
                }
                result.Resolve(record);
            }, result.Reject);
            return result;
        }

        /// <summary>
        /// The untyped bridge. The token is looked at only once the reply is in: cancelling neither aborts the request
        /// nor ends the wait early, it decides how the task ends. A reply already in when the bridge is made is decided
        /// at the next pump, so a cancel on the caller's next line still counts. Errors pass unchanged.
        /// </summary>
        public static Task<RestReply> AsAwaitable(Promise<RestReply> promise, CancellationToken cancellationToken)
        {
            var source = new TaskCompletionSource<RestReply>(TaskCreationOptions.RunContinuationsAsynchronously);
            // A local backend can answer before the send returns; deciding then, no cancel could ever count. A token
            // that can never be cancelled has nothing to wait for.
            var loop = cancellationToken.CanBeCanceled ? MainThread.Context : null;
            var returned = false;
            void End(Action decide)
            {
                if (returned || loop == null) decide();
                else loop.Post(_ => decide(), null);
            }
            WithMiddleware(promise).Done(reply => End(() =>
            {
                if (cancellationToken.IsCancellationRequested) source.TrySetCanceled(cancellationToken);
                else source.TrySetResult(reply);
            }), error => End(() =>
            {
                if (cancellationToken.IsCancellationRequested) source.TrySetCanceled(cancellationToken);
                else source.TrySetException(error);
            }));
            returned = true;
            return source.Task;
        }

        /// <summary>The typed bridge: the reply text read as <typeparamref name="T"/> with the default settings.</summary>
        public static async Task<T?> AsAwaitable<T>(Promise<RestReply> promise, CancellationToken cancellationToken)
        {
            var reply = await AsAwaitable(promise, cancellationToken);
            cancellationToken.ThrowIfCancellationRequested();
            return ReadReply<T>(reply);
        }

        /// <summary>
        /// Reads a reply as a record. Empty text is no record for a type that may be absent; for a value record it,
        /// like any text that does not read, fails with one <see cref="ReplyFormatError"/> and no record at all.
        /// </summary>
        public static T? ReadReply<T>(RestReply reply, JsonSerializerSettings? settings = null)
        {
            var text = reply.Text;
            var mayBeAbsent = !typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) != null;
            try
            {
                if (string.IsNullOrWhiteSpace(text))
                {
                    return mayBeAbsent ? default : throw new JsonSerializationException("The reply is empty.");
                }
                return JsonConvert.DeserializeObject<T>(text, settings ?? ModelJson.Default);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                throw new ReplyFormatError(reply, typeof(T), e);
            }
        }

        private static void RunMiddleware(RestReply? reply)
        {
            try
            {
                Session.RunMiddleware(reply);
            }
            catch (Exception e)
            {
                // The reply still reaches its operation; a failed token renewal is only reported.
                Utility.LogAndReport(e);
            }
        }

        private static void SetOrRemove(string name, string? value)
        {
            if (value == null) RestClient.DefaultHeaders.Remove(name);
            else RestClient.DefaultHeaders[name] = value;
        }
    }
}

/// <summary>
/// A reply that came back but could not be read as the record its operation expects. A request error of its own,
/// so the error sink reports it with its request and reply, and the operation's variant handles it like any
/// failed request.
/// </summary>
public sealed class ReplyFormatError : RequestError
{
    public ReplyFormatError(RestReply reply, Type recordType, Exception inner)
        : base(reply.Request ?? new RestRequest(), reply.StatusCode, false, false,
            $"The reply could not be read as {recordType.Name}: {inner.Message}", null, reply, inner)
    {
        RecordType = recordType;
    }

    public Type RecordType { get; }
}
