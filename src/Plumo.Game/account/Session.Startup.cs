using System.Diagnostics;
using Plumo.Platform.Hosted;
using Plumo.Platform.Rest;

public static partial class Session
{
    public const string Tag = "Session";

    // The hosted authentication's provider ids; the guest id is its own provider's name in lower case.
    public const string GoogleProviderId = "google.com";
    public const string FacebookProviderId = "facebook.com";
    public const string AppleProviderId = "apple.com";
    public const string PasswordProviderId = "password";
    public const string GuestProviderId = "hosted";

    // None until a reload succeeds: a list that could not be loaded is unknown, not a guest's.
    private static string[]? s_Providers;
    private static bool s_HostedUserSeen;

    /// <summary>True once the start-up sequence has ended, whether or not it succeeded.</summary>
    public static bool IsInitialized { get; internal set; }

    /// <summary>Raised once, on the main thread, when the start-up sequence has ended.</summary>
    public static event Action? Initialized;

    /// <summary>Raised with the user id after every completed sign-in or sign-up (not link, unlink or start-up).</summary>
    public static event Action<string>? SignedIn;

    /// <summary>Raised after every sign-out.</summary>
    public static event Action? SignedOut;

    public static bool IsSignedIn => !string.IsNullOrEmpty(AccessToken);

    /// <summary>Whether the provider list has been loaded for this account.</summary>
    public static bool ProvidersKnown => s_Providers != null;

    /// <summary>
    /// A signed-in account whose known providers are only the guest's (or none). An unknown list is no guest, so a
    /// full account whose list failed to load gets no guest warnings.
    /// </summary>
    public static bool IsGuest =>
        IsSignedIn && s_Providers is { } providers &&
        providers.All(p => string.IsNullOrEmpty(p) || string.Equals(p, GuestProviderId, StringComparison.OrdinalIgnoreCase));

    public static IReadOnlyList<string> AuthProviders => s_Providers ?? [];

    public static bool IsLinkedWithApple => AuthProviders.Contains(AppleProviderId);
    public static bool IsLinkedWithFacebook => AuthProviders.Contains(FacebookProviderId);
    public static bool IsLinkedWithGoogle => AuthProviders.Contains(GoogleProviderId);

    public static HostedAuth? Auth => FirebaseInitializer.firebaseAuth;
    public static HostedUser? User => Auth?.CurrentUser;

    /// <summary>The backend's provider name as the hosted authentication's id.</summary>
    public static string MapProviders(string provider) => provider.ToUpperInvariant() switch
    {
        "GOOGLE" => GoogleProviderId,
        "FACEBOOK" => FacebookProviderId,
        "APPLE" => AppleProviderId,
        "EMAIL_PASSWORD" => PasswordProviderId,
        _ => provider.ToLowerInvariant(),
    };

    /// <summary>Clears the user id, token and session id (and their headers) and forgets the providers.</summary>
    public static void ResetLocalSession()
    {
        UserID = null;
        AccessToken = null;
        SessionID = null;
        s_Providers = null;
        RememberAccountEmail(null, null);
    }

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Log(object message) => Utility.Log(Tag, message.ToString() ?? "");

    static partial void StartInitialization() => Utility.SafeFireAndForget(InitializeAsync(CancellationToken.None));

    /// <summary>
    /// The start-up sequence: a kept token (or the hosted user's identity token) is exchanged for a fresh backend
    /// session. A token the backend refuses signs the player out. Ends with <see cref="Initialized"/>.
    /// </summary>
    public static async Task InitializeAsync(CancellationToken cancellationToken)
    {
        var auth = Auth;
        if (auth != null)
        {
            auth.StateChanged -= OnFirebaseAuthStateChanged;
            auth.StateChanged += OnFirebaseAuthStateChanged;
            s_HostedUserSeen = auth.CurrentUser != null;
        }
        try
        {
            if (!IsSignedIn && User is { } user)
            {
                AccessToken = await user.GetIdTokenAsync(true, cancellationToken).WaitAsync(cancellationToken);
            }
            if (!IsSignedIn)
            {
                ResetLocalSession();
                auth?.SignOut();
            }
            else
            {
                await ExchangeKeptTokenAsync(auth, cancellationToken);
            }
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        IsInitialized = true;
        Initialized?.Invoke();
    }

    private static async Task ExchangeKeptTokenAsync(HostedAuth? auth, CancellationToken cancellationToken)
    {
        try
        {
            await ExchangeTokenAndFinalizeAsync(AccessToken!, cancellationToken);
        }
        catch (Exception e) when (IsRefusedToken(e))
        {
            // Loading the game with a dead token would only fail later; the player starts signed out instead.
            Log("The kept token was refused; signed out.");
            ResetLocalSession();
            auth?.SignOut();
            return;
        }
        FirebaseAnalyticsEvents.LogBFFLoginSuccessful();
    }

    private static bool IsRefusedToken(Exception e) => e switch
    {
        SessionException s => s.StatusCode == 401 || s.ErrorCode == (int)SignInErrorCode.TOKEN_EXPIRED_CODE,
        RequestError r => r.StatusCode == 401,
        _ => false,
    };

    /// <summary>Sends <paramref name="token"/> as the bearer to the exchange path, then finalises with the reply.</summary>
    public static async Task<string> ExchangeTokenAndFinalizeAsync(string token, CancellationToken cancellationToken)
    {
        AccessToken = token;
        var response = await AsSessionTask<AuthResponse>(Post(RestEnvironments.AuthExchangeToken), cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return await FinalizeAuthAsync(Required(response), cancellationToken);
    }

    /// <summary>
    /// The finalisation of every sign-in, sign-up, link and unlink: stores the ids and token, signs in to the hosted
    /// services with the custom token, reloads the providers (a failure there is only reported) and opens a
    /// backend session. Completes with the stored user id.
    /// </summary>
    public static async Task<string> FinalizeAuthAsync(AuthResponse response, CancellationToken cancellationToken)
    {
        UserID = response.userId;
        LastKnownUserID = response.userId;
        AccessToken = response.accessToken;
        if (!string.IsNullOrEmpty(response.customToken))
        {
            var auth = Auth ?? throw new InvalidOperationException("The hosted services are not ready for the sign-in.");
            await auth.SignInWithCustomTokenAsync(response.customToken, CancellationToken.None);
            cancellationToken.ThrowIfCancellationRequested();
        }
        try
        {
            await ReloadProvidersAsync(cancellationToken);
            cancellationToken.ThrowIfCancellationRequested();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        SessionID = await CreateSessionAsync(cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return UserID ?? "";
    }

    /// <summary>Opens a backend session; its failure is the client's own request error, not mapped.</summary>
    public static async Task<string?> CreateSessionAsync(CancellationToken cancellationToken)
    {
        var reply = await EndPointManager.SendAsync<CreateSessionResponse>("POST", EndPointManager.JsonRequest(RestEnvironments.CreateSession),
            cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return reply?.sessionId;
    }

    /// <summary>Loads the account's providers, mapped; on failure the list stays as it was.</summary>
    public static async Task<IReadOnlyList<string>> ReloadProvidersAsync(CancellationToken cancellationToken)
    {
        var reply = await AsSessionTask<ProvidersResponse>(
            EndPointManager.Send("GET", EndPointManager.JsonRequest(RestEnvironments.AuthGetProviders)), cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        s_Providers = (reply?.providers ?? []).Select(p => MapProviders(p ?? "")).ToArray();
        return s_Providers;
    }

    /// <summary>
    /// The hosted sign-in state: when a signed-in hosted user goes away, the automatic sign-out is sent with the
    /// last known user id. Only a real change from signed in to signed out counts.
    /// </summary>
    public static void OnFirebaseAuthStateChanged(HostedUser? user)
    {
        if (user != null)
        {
            s_HostedUserSeen = true;
            return;
        }
        if (!s_HostedUserSeen) return;
        s_HostedUserSeen = false;
        FirebaseAnalyticsEvents.LogAutomaticallyLoggedOut(LastKnownUserID);
    }

    private static Plumo.Platform.Promises.Promise<RestReply> Post(string url, object? body = null) =>
        EndPointManager.Send("POST", EndPointManager.JsonRequest(url, body));

    private static AuthResponse Required(AuthResponse? response) =>
        response ?? throw new InvalidOperationException("The backend's auth reply was empty.");

    /// <summary>Back to a process that has not started its session, for tests.</summary>
    internal static void ResetForTests()
    {
        IsInitialized = false;
        Initialized = null;
        SignedIn = null;
        SignedOut = null;
        s_Providers = null;
        s_HostedUserSeen = false;
        EndPointManager.ResetWriteOrder();
    }

    private static void RaiseSignedIn(string uid) => SignedIn?.Invoke(uid);

    private static void RaiseSignedOut() => SignedOut?.Invoke();
}
