using System.Text;

namespace Plumo.Platform.Rest;

/// <summary>
/// One request of the REST client: verb, address, its own headers, query parameters and an optional text or byte
/// body. After it was sent, <see cref="SentHeaders"/> holds every header as it went out (defaults included).
/// </summary>
public sealed class RestRequest
{
    public const string JsonContentType = "application/json";

    public string Method { get; set; } = "GET";
    public string Uri { get; set; } = "";

    /// <summary>The request's own headers; they override default headers of the same name.</summary>
    public Dictionary<string, string> Headers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Query parameters, appended as key=value with both sides URL-escaped.</summary>
    public Dictionary<string, string> Params { get; set; } = new();

    /// <summary>The body's content type; a text body without one is sent as "application/json".</summary>
    public string? ContentType { get; set; }

    public string? BodyString { get; set; }
    public byte[]? BodyRaw { get; set; }

    /// <summary>Overrides the client's time-out for this request.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>The headers as sent, content type and defaults included; empty before sending.</summary>
    public IReadOnlyDictionary<string, string> SentHeaders { get; internal set; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>A header as it was sent with this request, or null.</summary>
    public string? GetSentHeader(string name) => SentHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>The address with the query parameters appended after "?" or, when it has a query already, "&amp;".</summary>
    public string FullUri()
    {
        if (Params.Count == 0) return Uri;
        var sb = new StringBuilder(Uri);
        var hasQuery = Uri.Contains('?');
        foreach (var (key, value) in Params)
        {
            sb.Append(hasQuery ? '&' : '?');
            hasQuery = true;
            sb.Append(System.Uri.EscapeDataString(key)).Append('=').Append(System.Uri.EscapeDataString(value ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>The content type this request goes out with, or null without a body.</summary>
    public string? EffectiveContentType =>
        ContentType ?? (BodyRaw != null ? "application/octet-stream" : BodyString != null ? JsonContentType : null);

    /// <summary>A copy for error reports, so later edits of the caller's request do not change what is reported.</summary>
    internal RestRequest Snapshot() => new()
    {
        Method = Method,
        Uri = FullUri(),
        Headers = new Dictionary<string, string>(Headers, StringComparer.OrdinalIgnoreCase),
        Params = new Dictionary<string, string>(Params),
        ContentType = EffectiveContentType,
        BodyString = BodyString ?? (BodyRaw != null && ContentType is { } ct && ct.Contains("json", StringComparison.OrdinalIgnoreCase)
            ? Encoding.UTF8.GetString(BodyRaw)
            : null),
        Timeout = Timeout,
        SentHeaders = SentHeaders,
    };
}
