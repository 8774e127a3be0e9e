using System.Net;
using System.Net.Http.Headers;
using Plumo.Engine;

namespace Utils.Media;

/// <summary>A media request that did not succeed: no connection (code 0), an HTTP error status, or a refused body.</summary>
public sealed class WebRequestException(string message, long responseCode, Exception? inner = null) : IOException(message, inner)
{
    public long ResponseCode { get; } = responseCode;
}

/// <summary>
/// The HTTP of the media loader: plain requests without the backend's default headers, no time-out (the caller's
/// cancellation ends them), and bodies read up to a size bound. The exchange runs on workers; an awaiting caller
/// resumes where it started (the main thread for every caller here).
/// </summary>
internal static class MediaHttp
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    internal sealed record Body(byte[] Bytes, string? ContentType);

    /// <summary>The "Last-Modified" text of a HEAD reply, or null when the reply has none.</summary>
    public static Task<string?> HeadLastModifiedAsync(string url, CancellationToken cancel) =>
        InFlight.Track(LastModifiedAsync(url, cancel), "HEAD " + MediaLoader.Loggable(url));

    private static async Task<string?> LastModifiedAsync(string url, CancellationToken cancel)
    {
        using var response = await SendAsync(HttpMethod.Head, url, cancel).ConfigureAwait(false);
        return response.Content.Headers.TryGetValues("Last-Modified", out var values) ? values.FirstOrDefault() : null;
    }

    /// <summary>The body of a GET, refused when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<Body> GetAsync(string url, long maxBytes, CancellationToken cancel)
    {
        using var response = await SendAsync(HttpMethod.Get, url, cancel).ConfigureAwait(false);
        var status = (long)response.StatusCode;
        if (response.Content.Headers.ContentLength > maxBytes) throw TooLarge(url, maxBytes, status);
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(url, maxBytes, status);
            buffer.Write(chunk, 0, read);
        }
        return new Body(buffer.ToArray(), ContentTypeOf(response.Content.Headers.ContentType));
    }

    private static string? ContentTypeOf(MediaTypeHeaderValue? type) => type?.ToString();

    private static WebRequestException TooLarge(string url, long maxBytes, long status) =>
        new($"The reply from {MediaLoader.Loggable(url)} is larger than {maxBytes} bytes.", status);

    private static async Task<HttpResponseMessage> SendAsync(HttpMethod method, string url, CancellationToken cancel)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new WebRequestException($"Not a web address: {MediaLoader.Loggable(url)}", 0);
        }
        HttpResponseMessage response;
        try
        {
            response = await s_http.SendAsync(new HttpRequestMessage(method, uri), HttpCompletionOption.ResponseHeadersRead, cancel)
                .ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new WebRequestException($"Cannot connect to destination host ({e.Message})", 0, e);
        }
        if (response.IsSuccessStatusCode) return response;
        var code = (long)response.StatusCode;
        response.Dispose();
        throw new WebRequestException($"HTTP/1.1 {code} {ReasonOf((HttpStatusCode)code)}", code);
    }

    private static string ReasonOf(HttpStatusCode code) => code.ToString();
}
