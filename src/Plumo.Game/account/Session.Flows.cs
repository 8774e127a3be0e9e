using Plumo.Platform.SignIn;

public static partial class Session
{
    public const string GoogleProvider = "GOOGLE";
    public const string FacebookProvider = "FACEBOOK";

    /// <summary>The other provider's sign-in: the app's web client id (a per-app setting) and what it asks for.</summary>
    public static IdentityProviderConfiguration GoogleSignInConfiguration { get; set; } = new()
    {
        WebClientId = "plumo-desktop",
        RequestEmail = true,
        RequestIdToken = true,
        RequestAuthCode = true,
    };

    /// <summary>The read permissions asked of the social network, in this order.</summary>
    public static IReadOnlyList<string> FacebookPermissions { get; } = ["public_profile", "email"];

    public static Task<string> SignUpAsGuestAsync(CancellationToken ct) =>
        AuthRequestAsync("POST", RestEnvironments.AuthSignUpAnonymously, null, signIn: true, ct);

    public static Task<string> SignUpWithEmailAsync(string email, string password, CancellationToken ct) =>
        AuthRequestAsync("POST", RestEnvironments.AuthSignUpEmail, new EmailCredentials(email, password), signIn: true, ct, email);

    public static Task<string> SignInWithEmailAsync(string email, string password, CancellationToken ct) =>
        AuthRequestAsync("POST", RestEnvironments.AuthSignInEmail, new EmailCredentials(email, password), signIn: true, ct, email);

    public static Task<string> LinkWithEmailAsync(string email, string password, CancellationToken ct) =>
        AuthRequestAsync("PATCH", RestEnvironments.AuthLinkEmail, new EmailCredentials(email, password), signIn: false, ct, email);

    public static Task<string> SignInWithProviderAsync(string provider, string token, CancellationToken ct) =>
        AuthRequestAsync("POST", RestEnvironments.AuthSignInOAuth, new ProviderCredentials(provider, token), signIn: true, ct);

    public static Task<string> LinkWithProviderAsync(string provider, string token, CancellationToken ct) =>
        AuthRequestAsync("PATCH", RestEnvironments.AuthLinkOAuth, new ProviderCredentials(provider, token), signIn: false, ct);

    public static Task<string> UnlinkFromProviderAsync(string provider, CancellationToken ct) =>
        AuthRequestAsync("DELETE", RestEnvironments.Fill(RestEnvironments.AuthUnlinkOAuth, provider), null, signIn: false, ct);

    /// <summary>Asks for the reset e-mail. Any 2xx reply is a success, whatever its body; a refusal fails as usual.</summary>
    public static async Task ResetPasswordAsync(string email, CancellationToken ct)
    {
        await AsSessionTask(EndPointManager.Send("POST", EndPointManager.JsonRequest(RestEnvironments.AuthPasswordReset, new ResetRequest(email))), ct);
        ct.ThrowIfCancellationRequested();
    }

    public static async Task<string> SignInWithGoogleAsync(CancellationToken ct)
    {
        var token = await GetGoogleTokenAsync(ct);
        ct.ThrowIfCancellationRequested();
        return await SignInWithProviderAsync(GoogleProvider, token, ct);
    }

    public static async Task<string> LinkWithGoogleAsync(CancellationToken ct)
    {
        var token = await GetGoogleTokenAsync(ct);
        ct.ThrowIfCancellationRequested();
        return await LinkWithProviderAsync(GoogleProvider, token, ct);
    }

    public static async Task UnlinkFromGoogleAsync(CancellationToken ct) => await UnlinkFromProviderAsync(GoogleProvider, ct);

    public static async Task<string> SignInWithFacebookAsync(CancellationToken ct)
    {
        var token = await GetFacebookTokenAsync(ct);
        ct.ThrowIfCancellationRequested();
        return await SignInWithProviderAsync(FacebookProvider, token, ct);
    }

    public static async Task<string> LinkWithFacebookAsync(CancellationToken ct)
    {
        var token = await GetFacebookTokenAsync(ct);
        ct.ThrowIfCancellationRequested();
        return await LinkWithProviderAsync(FacebookProvider, token, ct);
    }

    /// <summary>Logs the social network out locally first, even when the backend then refuses.</summary>
    public static async Task UnlinkFromFacebookAsync(CancellationToken ct)
    {
        if (SocialNetworkClient.Instance.IsLoggedIn) SocialNetworkClient.Instance.LogOut();
        await UnlinkFromProviderAsync(FacebookProvider, ct);
    }

    /// <summary>The other provider's identity token, from its interactive sign-in; cancelled when the player cancels.</summary>
    public static async Task<string> GetGoogleTokenAsync(CancellationToken ct)
    {
        IdentityProviderClient.Configuration ??= GoogleSignInConfiguration;
        var client = IdentityProviderClient.DefaultInstance;
        client.EndpointUrl = ProviderEndpoint() ?? client.EndpointUrl;
        IdentityProviderUser user;
        try
        {
            user = await client.SignIn();
        }
        catch (IdentityProviderException e) when (e.Status == IdentityProviderException.Canceled)
        {
            throw new OperationCanceledException(e.Message, e, ct);
        }
        ct.ThrowIfCancellationRequested();
        return user.IdToken;
    }

    /// <summary>The social network's access token from a fresh login with <see cref="FacebookPermissions"/>.</summary>
    public static async Task<string> GetFacebookTokenAsync(CancellationToken ct)
    {
        var client = SocialNetworkClient.Instance;
        client.EndpointUrl = ProviderEndpoint() ?? client.EndpointUrl;
        if (client.IsLoggedIn) client.LogOut();
        var answer = new TaskCompletionSource<SocialLoginResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.LogInWithReadPermissions(FacebookPermissions, result => answer.TrySetResult(result));
        var login = await answer.Task;
        if (login.Cancelled || ct.IsCancellationRequested || !client.IsLoggedIn) throw new OperationCanceledException(ct);
        if (!string.IsNullOrEmpty(login.Error)) throw new ProviderSignInException(login.Error);
        if (!string.IsNullOrEmpty(login.AccessToken)) return login.AccessToken;
        throw new ProviderSignInException("Failed to get OAuth token");
    }

    /// <summary>
    /// <see cref="FinalizeAuthAsync"/>, then <see cref="SignedIn"/> unless cancellation was asked for. The account's
    /// e-mail, when the sign-in used one, is kept before anyone hears of it; any other sign-in forgets the last one.
    /// </summary>
    public static async Task<string> FinalizeSignInAsync(AuthResponse response, CancellationToken ct, string? email = null)
    {
        var uid = await FinalizeAuthAsync(response, ct);
        RememberAccountEmail(email == null ? null : uid, email?.Trim());
        ct.ThrowIfCancellationRequested();
        RaiseSignedIn(uid);
        return uid;
    }

    /// <summary>
    /// Tells the backend, then clears the session, signs out of the hosted services and raises <see cref="SignedOut"/>.
    /// Never fails: a refused or unreachable sign-out request is only reported.
    /// </summary>
    public static async Task SignOutAsync()
    {
        LastKnownUserID = null;
        try
        {
            await AsSessionTask(EndPointManager.Send("POST", EndPointManager.JsonRequest(RestEnvironments.AuthSignOut)), CancellationToken.None);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        ResetLocalSession();
        Auth?.SignOut();
        RaiseSignedOut();
    }

    private static async Task<string> AuthRequestAsync(string verb, string url, object? body, bool signIn, CancellationToken ct,
        string? email = null)
    {
        var response = await AsSessionTask<AuthResponse>(EndPointManager.Send(verb, EndPointManager.JsonRequest(url, body)), ct);
        ct.ThrowIfCancellationRequested();
        if (signIn) return await FinalizeSignInAsync(Required(response), ct, email);
        var uid = await FinalizeAuthAsync(Required(response), ct);
        // A linked e-mail names the same account from now on.
        if (email != null) RememberAccountEmail(uid, email.Trim());
        return uid;
    }

    // The provider stand-ins take their tokens from the hosted-services emulator.
    private static string? ProviderEndpoint() => FirebaseInitializer.App?.Options.EmulatorUrl;

    private sealed record EmailCredentials(string email, string password);

    private sealed record ProviderCredentials(string provider, string oauthToken);

    private sealed record ResetRequest(string email);
}

/// <summary>A provider sign-in that ended with the provider's error text.</summary>
public sealed class ProviderSignInException(string message) : Exception(message);
