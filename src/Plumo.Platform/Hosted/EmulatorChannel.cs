/*
 * Carries JSON or raw bytes over HTTP to one base address and turns failed calls into
 * HostedServiceException. Both SendAsync overloads end in SendRawAsync, which tracks the whole
 * call as in flight; SendCountedAsync then picks the token and runs one or two attempts through
 * TrySendAsync. The HTTP client and the request timeout are static, so channels share them. Auth
 * is assigned after construction because HostedAuth itself takes the channel; while it is null,
 * requests go out without a token.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.Engine;

namespace Plumo.Platform.Hosted;

/// <summary>A failure of a hosted service: the status (0 when unreachable) and the service's message.</summary>
public class HostedServiceException(string message, int statusCode = 0, int errorCode = 0, Exception? inner = null)
    : Exception(message, inner)
{
    public int StatusCode { get; } = statusCode;
    /// <summary>
    /// Taken from the reply's "errorCode", or equal to the HTTP status when the body has none.
    /// </summary>
    public int ErrorCode { get; } = errorCode;
    public bool IsNetworkError => StatusCode == 0;
}

/// <summary>HTTP to the emulator: JSON in and out, the identity token attached when signed in.</summary>
internal sealed class EmulatorChannel
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The deadline is set per attempt in TrySendAsync instead, so RequestTimeout can change
        // after the client's first request, which HttpClient.Timeout cannot.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Paths start with a slash and are simply appended, so "/emulator/" plus "/status" must not
    /// yield a double slash.
    /// </summary>
    public EmulatorChannel(string baseUrl) => BaseUrl = baseUrl.TrimEnd('/');

    public string BaseUrl { get; }
    public HostedAuth? Auth { get; set; }
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(60);
    internal static HttpClient Http => s_http;

    public static JToken Parse(string text)
    {
        // Without this setting, Json.NET would turn strings that look like dates into date values
        // and lose their exact text.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }

    /// <summary>
    /// A null body sends no content at all, whereas a JSON null token would be sent as the text
    /// "null".
    /// </summary>
    public Task<JToken> SendAsync(HttpMethod method, string path, JToken? body, CancellationToken ct = default) =>
        SendAsync(method, path, body == null ? null : Encoding.UTF8.GetBytes(body.ToString(Formatting.None)), "application/json", ct);

    public async Task<JToken> SendAsync(HttpMethod method, string path, byte[]? body, string? contentType, CancellationToken ct = default)
    {
        var bytes = await SendRawAsync(method, path, body, contentType, ct).ConfigureAwait(false);
        // Parsing empty text would throw, so an empty reply becomes a JSON null token.
        return bytes.Length == 0 ? JValue.CreateNull() : Parse(Encoding.UTF8.GetString(bytes));
    }

    /// <summary>Sends and returns the reply's body; counted in flight until its awaiters have it.</summary>
    public Task<byte[]> SendRawAsync(HttpMethod method, string path, byte[]? body, string? contentType, CancellationToken ct = default) =>
        InFlight.Track(SendCountedAsync(method, path, body, contentType, ct), $"{method} {BaseUrl}{path.Split('?')[0]}");

    private async Task<byte[]> SendCountedAsync(HttpMethod method, string path, byte[]? body, string? contentType, CancellationToken ct)
    {
        var token = Auth == null ? null : await Auth.CurrentTokenAsync(false, ct).ConfigureAwait(false);
        var (status, bytes) = await TrySendAsync(method, path, body, contentType, token, ct).ConfigureAwait(false);
        // Requests sent without a token are not retried. A second 401 falls through to the check
        // below and is thrown.
        if (status == HttpStatusCode.Unauthorized && Auth != null && token != null)
        {
            // The identity token ran out between our check and the call: refresh once and try again.
            token = await Auth.CurrentTokenAsync(true, ct).ConfigureAwait(false);
            (status, bytes) = await TrySendAsync(method, path, body, contentType, token, ct).ConfigureAwait(false);
        }
        if ((int)status >= 400) throw ErrorOf(status, bytes);
        return bytes;
    }

    /// <summary>
    /// Builds a new message per attempt, since HttpClient refuses to send the same one twice. The
    /// caller disposes it.
    /// </summary>
    public HttpRequestMessage Request(HttpMethod method, string path, string? token)
    {
        var message = new HttpRequestMessage(method, BaseUrl + path);
        if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return message;
    }

    /// <summary>
    /// A 404 with {"message":"Gone","errorCode":7} gives "Gone", status 404, code 7; with an empty
    /// or non-JSON body it gives "NotFound", 404, 404.
    /// </summary>
    internal static HostedServiceException ErrorOf(HttpStatusCode status, byte[] bytes)
    {
        string message = status.ToString();
        var code = (int)status;
        try
        {
            if (Parse(Encoding.UTF8.GetString(bytes)) is JObject o)
            {
                message = (string?)o["message"] ?? message;
                code = (int?)o["errorCode"] ?? code;
            }
        }
        catch (JsonException)
        {
            // Not an error body; keep the status text.
        }
        return new HostedServiceException(message, (int)status, code);
    }

    private async Task<(HttpStatusCode, byte[])> TrySendAsync(HttpMethod method, string path, byte[]? body, string? contentType,
        string? token, CancellationToken ct)
    {
        using var message = Request(method, path, token);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
        }
        // Fires on the caller's cancellation or the deadline, whichever comes first. Each attempt
        // starts a full timeout of its own, so a retried call may take longer than RequestTimeout.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var response = await s_http.SendAsync(message, timeout.Token).ConfigureAwait(false);
            return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException e) when (!ct.IsCancellationRequested)
        {
            // Only the deadline ends up here, as status 0; the caller's own cancellation passes
            // through as OperationCanceledException.
            throw new HostedServiceException("The hosted services did not answer in time.", 0, 0, e);
        }
        catch (HttpRequestException e)
        {
            throw new HostedServiceException("The hosted services cannot be reached: " + e.Message, 0, 0, e);
        }
    }
}
