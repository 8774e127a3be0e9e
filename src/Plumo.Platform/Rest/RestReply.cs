using System.Text;

namespace Plumo.Platform.Rest;

/// <summary>A reply: status code, headers (names case-insensitive, repeated values joined by ", ") and body.</summary>
public sealed class RestReply
{
    public RestReply(long statusCode, IReadOnlyDictionary<string, string> headers, byte[] data)
    {
        StatusCode = statusCode;
        Headers = headers;
        Data = data;
    }

    public long StatusCode { get; }

    /// <summary>The request this reply answers, as it was sent; null for a reply made by hand.</summary>
    public RestRequest? Request { get; internal init; }
    public IReadOnlyDictionary<string, string> Headers { get; }
    public byte[] Data { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => m_text ??= Encoding.UTF8.GetString(Data);
    private string? m_text;

    public string? GetHeader(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}
