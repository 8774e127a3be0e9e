using BackEnd;
using Newtonsoft.Json;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>The backend's auth error codes.</summary>
public enum SignInErrorCode
{
    INVALID_EMAIL_CODE = 1,
    WEAK_PASSWORD_CODE = 2,
    EMAIL_NOT_FOUND_CODE = 3,
    INVALID_PASSWORD_CODE = 4,
    FEDERATED_USER_ID_ALREADY_LINKED_CODE = 5,
    EMAIL_EXISTS_CODE = 6,
    INVALID_CUSTOM_TOKEN_CODE = 7,
    CREDENTIAL_MISMATCH_CODE = 8,
    TOKEN_EXPIRED_CODE = 9,
    INVALID_REFRESH_TOKEN_CODE = 10,
    INVALID_GRANT_TYPE_CODE = 11,
    MISSING_REFRESH_TOKEN_CODE = 12,
    PROJECT_NUMBER_MISMATCH_CODE = 13,
    INVALID_ID_TOKEN_CODE = 14,
    CREDENTIAL_TOO_OLD_LOGIN_AGAIN_CODE = 15,
    USER_DISABLED_CODE = 16,
    USER_NOT_FOUND_CODE = 17,
    OPERATION_NOT_ALLOWED_CODE = 18,
    TOO_MANY_ATTEMPTS_TRY_LATER_CODE = 19,
    INVALID_IDP_RESPONSE_CODE = 20,
    API_KEY_NOT_VALID_CODE = 21,
    INVALID_JSON_PAYLOAD_CODE = 22,
    QUOTA_EXCEEDED_PAYLOAD_CODE = 23,
    ACCOUNT_WITH_SAME_CREDENTIAL_EXISTS_CODE = 24,
}

/// <summary>
/// A refused auth request: the backend's error code, when and under which request id it refused, and the HTTP
/// status. The request error it was read from is the inner error.
/// </summary>
public sealed class SessionException : Exception
{
    public const string UnknownMessage = "An unknown error occurred";

    public const int InvalidEmail = 1;
    public const int WeakPassword = 2;
    public const int UserNotFound = 3;
    public const int InvalidPassword = 4;
    public const int UserAlreadyLinked = 5;
    public const int EmailExists = 6;

    public SessionException(string? message, int errorCode, DateTime timestamp, string? requestId, long statusCode, Exception? inner)
        : base(string.IsNullOrEmpty(message) ? UnknownMessage : message, inner)
    {
        ErrorCode = errorCode;
        Timestamp = timestamp;
        RequestID = requestId;
        StatusCode = statusCode;
    }

    public SessionException(string? message, RequestError? inner)
        : this(message, -1, default, null, inner?.StatusCode ?? 0, inner)
    {
    }

    public long StatusCode { get; }
    public int ErrorCode { get; }
    public DateTime Timestamp { get; }
    public string? RequestID { get; }

    /// <summary>
    /// A 4xx reply whose body is an API error becomes a <see cref="SessionException"/>; anything else (no reply, 5xx,
    /// a body that is empty, null or not JSON) is the request error itself. None for none.
    /// </summary>
    public static Exception? TryMap(RequestError? e)
    {
        if (e == null) return null;
        if (e.StatusCode is < 400 or >= 500) return e;
        ApiError? record;
        try
        {
            record = JsonConvert.DeserializeObject<ApiError>(e.ResponseText ?? "", ModelJson.Default);
        }
        catch (JsonException)
        {
            return e;
        }
        if (record == null) return e;
        return new SessionException(record.message, record.errorCode, record.timestamp, record.requestId, e.StatusCode, e);
    }
}

public static partial class Session
{
    /// <summary>Awaits an auth request; a refused one fails as its <see cref="SessionException"/>. Main thread.</summary>
    public static async Task<RestReply> AsSessionTask(Promise<RestReply> promise, CancellationToken cancellationToken)
    {
        try
        {
            return await RestHelper.AsAwaitable(promise, cancellationToken);
        }
        catch (RequestError e) when (SessionException.TryMap(e) is SessionException mapped)
        {
            throw mapped;
        }
    }

    /// <summary>The typed form: the reply read as <typeparamref name="T"/>; reading errors pass unchanged.</summary>
    public static async Task<T?> AsSessionTask<T>(Promise<RestReply> promise, CancellationToken cancellationToken)
    {
        try
        {
            return await RestHelper.AsAwaitable<T>(promise, cancellationToken);
        }
        catch (RequestError e) when (e is not ReplyFormatError && SessionException.TryMap(e) is SessionException mapped)
        {
            throw mapped;
        }
    }
}
