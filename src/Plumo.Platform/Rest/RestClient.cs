using System.Net.Http.Headers;
using Plumo.Engine;
using Plumo.Platform.Promises;

namespace Plumo.Platform.Rest;

/// <summary>
/// The REST client: requests on one shared <see cref="HttpClient"/>, run asynchronously; promises settle on the
/// main thread. Every request carries the default-header table, applied after the content type and before the
/// request's own headers. No retry. Build requests on the main thread (the header table is not locked).
/// </summary>
public static class RestClient
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Headers sent with every request; a request's own header of the same name wins.</summary>
    public static Dictionary<string, string> DefaultHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Decides per request whether the default-header table goes with it (so that credentials meant for one host
    /// never leave for another); null sends it with every request.
    /// </summary>
    public static Func<RestRequest, bool>? DefaultHeadersApply { get; set; }

    /// <summary>
    /// How long a request may take before it ends as a network error. Generous, so that a hung backend cannot
    /// freeze the game for ever.
    /// </summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    public static Promise<RestReply> Get(string uri) => Send(new RestRequest { Method = "GET", Uri = uri });
    public static Promise<RestReply> Get(RestRequest request) => Send(With(request, "GET"));
    public static Promise<RestReply> Post(RestRequest request) => Send(With(request, "POST"));
    public static Promise<RestReply> Put(RestRequest request) => Send(With(request, "PUT"));
    public static Promise<RestReply> Patch(RestRequest request) => Send(With(request, "PATCH"));
    public static Promise<RestReply> Delete(RestRequest request) => Send(With(request, "DELETE"));
    public static Promise<RestReply> Head(RestRequest request) => Send(With(request, "HEAD"));

    /// <summary>Sends the request as it stands; the promise rejects with a <see cref="RequestError"/>.</summary>
    public static Promise<RestReply> Send(RestRequest request)
    {
        var task = SendAsync(request);
        return Promise<RestReply>.FromTask(task);
    }

    /// <summary>
    /// Sends the request; the task fails with a <see cref="RequestError"/> for an HTTP error or a network failure,
    /// and is cancelled only through <paramref name="cancellationToken"/>. Continues on the thread pool.
    /// </summary>
    public static Task<RestReply> SendAsync(RestRequest request, CancellationToken cancellationToken = default)
    {
        HttpRequestMessage message;
        try
        {
            message = Build(request);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException)
        {
            return Task.FromException<RestReply>(
                new RequestError(request.Snapshot(), 0, false, true, e.Message, e.Message, null, e));
        }
        // Counted until the reply reaches its awaiters, so a headless test waits for it instead of racing past.
        return InFlight.Track(Run(request, message, request.Timeout ?? Timeout, cancellationToken), $"{request.Method} {message.RequestUri?.OriginalString.Split('?')[0]}");
    }

    private static RestRequest With(RestRequest request, string method)
    {
        request.Method = method;
        return request;
    }

    private static HttpRequestMessage Build(RestRequest request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), request.FullUri());
        var sent = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (request.BodyRaw != null || request.BodyString != null)
        {
            message.Content = request.BodyRaw != null
                ? new ByteArrayContent(request.BodyRaw)
                : new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(request.BodyString!));
            var type = request.EffectiveContentType!;
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            sent["Content-Type"] = type;
        }
        if (DefaultHeadersApply?.Invoke(request) ?? true)
        {
            foreach (var (name, value) in DefaultHeaders) sent[name] = value;
        }
        foreach (var (name, value) in request.Headers) sent[name] = value;
        foreach (var (name, value) in sent)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (message.Content != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                continue;
            }
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        request.SentHeaders = sent;
        return message;
    }

    private static async Task<RestReply> Run(RestRequest request, HttpRequestMessage message, TimeSpan timeout,
        CancellationToken cancellationToken)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancellationToken);
        try
        {
            using (message)
            using (var response = await s_http.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token)
                       .ConfigureAwait(false))
            {
                var data = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                var reply = new RestReply((long)response.StatusCode, ReadHeaders(response), data) { Request = request.Snapshot() };
                if ((int)response.StatusCode < 400) return reply;
                var status = $"{(int)response.StatusCode} {response.ReasonPhrase}".Trim();
                throw new RequestError(request.Snapshot(), reply.StatusCode, true, false,
                    $"HTTP/{response.Version} {status}", response.ReasonPhrase, reply);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException e)
        {
            var text = $"Request timeout after {timeout.TotalSeconds:0.#} s";
            throw new RequestError(request.Snapshot(), 0, false, true, text, text, null, e);
        }
        catch (HttpRequestException e)
        {
            throw new RequestError(request.Snapshot(), 0, false, true, e.Message, e.Message, null, e);
        }
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }
}
