namespace Plumo.Platform.Rest;

/// <summary>
/// A request that got an HTTP error status (<see cref="IsHttpError"/>) or no usable reply at all
/// (<see cref="IsNetworkError"/>: refused, reset, timed out). Carries a copy of the request and the reply, if any.
/// </summary>
public class RequestError : Exception
{
    public RequestError(RestRequest request, long statusCode, bool isHttpError, bool isNetworkError, string message,
        string? serverMessage, RestReply? response, Exception? inner = null)
        : base(message, inner)
    {
        Request = request;
        StatusCode = statusCode;
        IsHttpError = isHttpError;
        IsNetworkError = isNetworkError;
        ServerMessage = serverMessage;
        Response = response;
    }

    public RestRequest Request { get; }

    /// <summary>The HTTP status; 0 when no reply came.</summary>
    public long StatusCode { get; }

    public bool IsHttpError { get; }
    public bool IsNetworkError { get; }

    /// <summary>The status line's reason as the server sent it, or the transport's error text.</summary>
    public string? ServerMessage { get; }

    public RestReply? Response { get; }

    /// <summary>The reply's text, or null when none came.</summary>
    public string? ResponseText => Response?.Text;

    public IReadOnlyDictionary<string, string>? ResponseHeaders => Response?.Headers;
}
