using BackEnd;
using Plumo.Platform.Rest;

/// <summary>
/// Who is signed in to the backend: the user id, the last known user id, the access token and the backend session
/// id, each kept on the device per environment. Writing the token or the session id also rewrites the backend
/// client's default headers. Main thread only.
/// </summary>
public static partial class Session
{
    public const string AccessTokenReplyHeader = "access-token";

    private static string? s_UserIDKey;
    private static string? s_LastKnownUserIDKey;
    private static string? s_AccessTokenKey;
    private static string? s_SessionIDKey;
    private static string? s_EmailKey;
    private static string? s_EmailUserKey;

    /// <summary>The one error of reading the session before its environment is known.</summary>
    public static InvalidOperationException SessionNotInitializedException { get; } = new("Session has not been initialized");

    /// <summary>The stored settings that keep the ids. Bound by the program; in memory until then.</summary>
    public static ISessionStore Settings { get; set; } = new MemorySessionStore();

    /// <summary>The protected storage that keeps the access token, never the plain settings. Bound by the program.</summary>
    public static ISessionStore ProtectedStore { get; set; } = new MemorySessionStore();

    /// <summary>Builds the entry names from the environment's name; values of other environments stay where they are.</summary>
    public static void SetEnvironment(Environment env)
    {
        var name = env.ToString();
        s_UserIDKey = $"{name}.Session.UserID";
        s_LastKnownUserIDKey = $"{name}.Session.LastUserID";
        s_AccessTokenKey = $"{name}.Session.AccessToken";
        s_SessionIDKey = $"{name}.Session.SessionID";
        s_EmailKey = $"{name}.Session.Email";
        s_EmailUserKey = $"{name}.Session.EmailUser";
    }

    /// <summary>The signed-in backend user id; empty or none when nobody is signed in. Stored, flushed with the next save.</summary>
    public static string? UserID
    {
        get => Settings.Read(Key(s_UserIDKey));
        set => Settings.Write(Key(s_UserIDKey), value);
    }

    /// <summary>The user id of the last completed sign-in; kept across sign-outs of the local session.</summary>
    public static string? LastKnownUserID
    {
        get => Settings.Read(Key(s_LastKnownUserIDKey));
        set => Settings.Write(Key(s_LastKnownUserIDKey), value);
    }

    /// <summary>The backend bearer token. Setting it rewrites "Authorization" first, then stores it durably at once.</summary>
    public static string? AccessToken
    {
        get => ProtectedStore.Read(Key(s_AccessTokenKey));
        set
        {
            var key = Key(s_AccessTokenKey);
            RestHelper.SetAccessTokenHeader(value);
            ProtectedStore.Write(key, value);
            ProtectedStore.Flush();
        }
    }

    /// <summary>The backend session id. Setting it rewrites "x-session-id" first, then stores and flushes it.</summary>
    public static string? SessionID
    {
        get => Settings.Read(Key(s_SessionIDKey));
        set
        {
            var key = Key(s_SessionIDKey);
            RestHelper.SetSessionIDHeader(value);
            Settings.Write(key, value);
            Settings.Flush();
        }
    }

    /// <summary>
    /// The e-mail this device last signed in, signed up or linked with, while it belongs to the signed-in user id;
    /// none otherwise. Kept only so the account page can name the account.
    /// </summary>
    public static string? AccountEmail =>
        Settings.Read(Key(s_EmailUserKey)) is { Length: > 0 } owner && owner == UserID ? Settings.Read(Key(s_EmailKey)) : null;

    private static void RememberAccountEmail(string? uid, string? email)
    {
        Settings.Write(Key(s_EmailUserKey), uid);
        Settings.Write(Key(s_EmailKey), email);
        Settings.Flush();
    }

    /// <summary>
    /// Takes a renewed token from a reply's "access-token" header. Only a non-empty value from the backend itself
    /// counts: another host cannot hand the game a token.
    /// </summary>
    public static void RunMiddleware(RestReply? reply)
    {
        if (reply?.GetHeader(AccessTokenReplyHeader) is not { Length: > 0 } token) return;
        if (!RestEnvironments.IsBackendUrl(reply.Request?.Uri)) return;
        AccessToken = token;
    }

    /// <summary>Load-time hook: the hand-over waits for the hosted services, subscribed exactly once.</summary>
    public static void Initialize()
    {
        FirebaseInitializer.initialized -= OnFirebaseInitialized;
        FirebaseInitializer.initialized += OnFirebaseInitialized;
    }

    /// <summary>
    /// The hand-over when the hosted services are ready: runs once, restores "Authorization" from the stored token,
    /// then starts the session's start-up without waiting.
    /// </summary>
    public static void OnFirebaseInitialized()
    {
        FirebaseInitializer.initialized -= OnFirebaseInitialized;
        try
        {
            RestHelper.SetAccessTokenHeader(AccessToken);
            StartInitialization();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    // The start-up sequence of the session joins here.
    static partial void StartInitialization();

    private static string Key(string? key) => key ?? throw SessionNotInitializedException;
}

/// <summary>Text values by key, as the session keeps them on the device.</summary>
public interface ISessionStore
{
    /// <summary>The value, or none when it was never written or was cleared.</summary>
    string? Read(string key);

    /// <summary>Stores the value; none deletes the entry.</summary>
    void Write(string key, string? value);

    /// <summary>Makes the written values durable now.</summary>
    void Flush();
}

/// <summary>Keeps the values for the run only.</summary>
public sealed class MemorySessionStore : ISessionStore
{
    private readonly Dictionary<string, string> m_values = new();

    public string? Read(string key) => m_values.GetValueOrDefault(key);

    public void Write(string key, string? value)
    {
        if (value == null) m_values.Remove(key);
        else m_values[key] = value;
    }

    public void Flush() { }
}
