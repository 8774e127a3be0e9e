using Newtonsoft.Json;
using Plumo.Platform.Rest;

/// <summary>A campaign call refused by the backend with an error body: its code, time, request id and status.</summary>
public sealed class MainProgressBarException : Exception
{
    public const string UnknownMessage = "An unknown error occurred";

    public MainProgressBarException(string message, int errorCode, DateTime timestamp, string? requestId, long statusCode, RequestError? inner)
        : base(message, inner)
    {
        ErrorCode = errorCode;
        Timestamp = timestamp;
        RequestID = requestId;
        StatusCode = statusCode;
    }

    public long StatusCode { get; }
    public int ErrorCode { get; }
    public DateTime Timestamp { get; }
    public string? RequestID { get; }

    /// <summary>
    /// The error to throw for a failed request: a 4xx reply with a readable error body becomes this exception; any
    /// other status, an empty body or one that is not JSON stays the request error; no error gives none.
    /// </summary>
    public static Exception? TryMap(RequestError? requestError)
    {
        if (requestError == null) return null;
        if (requestError.StatusCode is < 400 or > 499) return requestError;
        ApiError? body;
        try
        {
            body = requestError.ResponseText is { } text ? JsonConvert.DeserializeObject<ApiError>(text, ModelJson.Default) : null;
        }
        catch (JsonException)
        {
            return requestError;
        }
        if (body == null) return requestError;
        return new MainProgressBarException(body.message ?? UnknownMessage, body.errorCode, body.timestamp, body.requestId,
            requestError.StatusCode, requestError);
    }
}
