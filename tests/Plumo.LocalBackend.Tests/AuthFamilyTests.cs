/*
 * Checks the account routes over HTTP: guest, e-mail and provider sign-in, linking, token
 * exchange, sessions, logout and password reset. Helpers post JSON and return the status and
 * reply, and Ok also insists on 200. Linking and unlinking reply with a new access token, which
 * the tests carry on to the next step. The backend and its clock are shared by the class, so each
 * test uses fresh e-mail addresses, and time is just moved forward. AuthStore is read directly
 * where a session's state has to be checked.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

public sealed class AuthFamilyTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Static, because xUnit creates a new class instance for each test and the numbers must go on
    /// across them.
    /// </summary>
    private static int s_mail;

    /// <summary>
    /// The store over the running host's own database, so it sees the sessions that the routes
    /// opened or closed.
    /// </summary>
    private AuthStore Store => AuthStore.Of((Storage.Database)backend.Host.Services.GetService(typeof(Storage.Database))!);

    /// <summary>
    /// The counter separates addresses within a run. The random part keeps them distinct from those
    /// of another run.
    /// </summary>
    private static string NewEmail() => $"player{Interlocked.Increment(ref s_mail)}-{Guid.NewGuid().ToString("N")[..10]}@example.com";

    /// <summary>
    /// A null body sends no content at all, not an empty JSON object. The method defaults to POST,
    /// and link and unlink calls pass PATCH or DELETE.
    /// </summary>
    private (int Status, JToken? Body) Post(string path, object? body = null, string? bearer = null, HttpMethod? method = null)
    {
        var (status, reply, _) = backend.Send(backend.Request(method ?? HttpMethod.Post, path, bearer,
            body == null ? null : JObject.FromObject(body).ToString()));
        return (status, reply);
    }

    private JToken Ok(string path, object? body = null, string? bearer = null, HttpMethod? method = null)
    {
        var (status, reply) = Post(path, body, bearer, method);
        // Puts the path and the reply in the failure text, since many tests make several calls in
        // a row.
        Assert.True(status == 200, $"{path}: {status} {reply}");
        return reply!;
    }

    private string[] Providers(string bearer) =>
        backend.Send(backend.Request(HttpMethod.Get, "/v1/auth/providers", bearer)).Body!["providers"]!.Values<string>().ToArray()!;

    /// <summary>
    /// Plays the provider's consent step and returns the token a client would hand to the backend.
    /// The tests pass the provider's name in upper and lower case.
    /// </summary>
    private string ProviderToken(string provider, string email) =>
        (string)Ok($"/emulator/identity/{provider}/consent", new { email })["token"]!;

    [Fact]
    public void A_guest_gets_an_account_that_the_hosted_services_and_the_sessions_accept()
    {
        var reply = Ok("/v1/auth/anonymous-signup");
        var uid = (string)reply["userId"]!;
        var token = (string)reply["accessToken"]!;
        Assert.Matches(Ids.UserId(), uid);
        // The custom token must verify as that kind and name the same user as the reply.
        Assert.Equal(uid, backend.Host.HostedTokens.Verify((string)reply["customToken"]!, HostedTokenKind.Custom)!.Uid);
        Assert.Equal([AuthFamily.GuestProvider], Providers(token));

        var first = (string)Ok("/users/sessions", bearer: token)["sessionId"]!;
        var request = backend.Request(HttpMethod.Post, "/users/sessions", token);
        // Sending the old session id is what closes that session when the new one opens.
        request.Headers.Add("x-session-id", first);
        var second = (string)backend.Send(request).Body!["sessionId"]!;
        Assert.NotEqual(first, second);
        var store = Store;
        // Opening the second session closed the first, so the player is left with the new one.
        Assert.False(store.IsSessionOpen(first));
        Assert.True(store.IsSessionOpen(second));
        // A session needs a signed-in caller.
        Assert.Equal(401, Post("/users/sessions").Status);
    }

    /// <summary>
    /// "short1" has a digit but is too short, and "lettersonly" is long enough but has no digit.
    /// The row with " {USED} " sends the known address in capitals with spaces around it, and must
    /// still be recognised as taken.
    /// </summary>
    public static TheoryData<string, string, string, int, int> EmailRefusals => new()
    {
        // path, e-mail ({used} = an e-mail with an account), password, status, code
        { "/v1/auth/signup", "not-an-email", "abcdef123", 400, AuthCodes.InvalidEmail },
        { "/v1/auth/signup", "{new}", "short1", 400, AuthCodes.WeakPassword },
        { "/v1/auth/signup", "{new}", "lettersonly", 400, AuthCodes.WeakPassword },
        { "/v1/auth/signup", "{used}", "abcdef123", 400, AuthCodes.EmailExists },
        { "/v1/auth/signup", " {USED} ", "abcdef123", 400, AuthCodes.EmailExists },
        { "/v1/auth/login", "nope@", "abcdef123", 400, AuthCodes.InvalidEmail },
        { "/v1/auth/login", "{new}", "abcdef123", 400, AuthCodes.EmailNotFound },
        { "/v1/auth/login", "{used}", "wrong-pass1", 400, AuthCodes.InvalidPassword },
        { "/v1/auth/send-password-reset", "{new}", "", 400, AuthCodes.EmailNotFound },
        { "/v1/auth/send-password-reset", "x@y", "", 400, AuthCodes.InvalidEmail },
    };

    [Theory]
    [MemberData(nameof(EmailRefusals))]
    public void Email_paths_refuse_with_the_auth_codes(string path, string email, string password, int status, int code)
    {
        // An account is made for each row, also for those that do not mention it, so the rows stay
        // independent.
        var used = NewEmail();
        Ok("/v1/auth/signup", new { email = used, password = "abcdef123" });
        // Replace is case-sensitive, so {used} and {USED} are separate marks. {new} becomes an
        // address that has no account.
        email = email.Replace("{used}", used).Replace("{USED}", used.ToUpperInvariant()).Replace("{new}", NewEmail());
        var (actual, reply) = Post(path, new { email, password });
        Assert.Equal(status, actual);
        // The status is 400 in all the rows, so the code is what tells the reasons apart.
        Assert.Equal(code, (int)reply!["errorCode"]!);
        Assert.False(string.IsNullOrEmpty((string?)reply["message"]));
    }

    [Fact]
    public void Email_sign_up_then_sign_in_gives_the_same_account_and_the_password_is_stored_hashed()
    {
        var email = NewEmail();
        var up = Ok("/v1/auth/signup", new { email, password = "Secret-pass-42" });
        var uid = (string)up["userId"]!;
        Assert.Equal(["EMAIL_PASSWORD"], Providers((string)up["accessToken"]!));
        // The address is matched without regard to case.
        var @in = Ok("/v1/auth/login", new { email = email.ToUpperInvariant(), password = "Secret-pass-42" });
        Assert.Equal(uid, (string)@in["userId"]!);
        // Signing in gives a token of its own rather than returning the one from sign-up.
        Assert.NotEqual((string)up["accessToken"]!, (string)@in["accessToken"]!);

        // Searches the raw database file. Bytes that are not valid UTF-8 turn into replacement
        // characters, but a password stored as plain text would still be readable.
        var db = File.ReadAllBytes(Path.Combine(backend.DataDir, "backend.db"));
        Assert.DoesNotContain("Secret-pass-42", System.Text.Encoding.UTF8.GetString(db));
    }

    [Fact]
    public void Repeated_wrong_passwords_lock_the_e_mail_for_a_while()
    {
        var email = NewEmail();
        Ok("/v1/auth/signup", new { email, password = "abcdef123" });
        // The failures up to the limit are still answered as ordinary wrong passwords.
        for (var i = 0; i < AuthFamily.MaxFailedAttempts; i++) Assert.Equal(400, Post("/v1/auth/login", new { email, password = "nope1234" }).Status);
        // The right password is refused too, so the lock holds for the address and not for the
        // guess.
        var (status, reply) = Post("/v1/auth/login", new { email, password = "abcdef123" });
        Assert.Equal(429, status);
        Assert.Equal(AuthCodes.TooManyAttempts, (int)reply!["errorCode"]!);
        // Moves the backend's clock past the window instead of waiting, after which the same
        // password works.
        backend.Time.Advance(AuthFamily.FailureWindow);
        Ok("/v1/auth/login", new { email, password = "abcdef123" });
    }

    [Fact]
    public void Linking_and_unlinking_providers_follow_the_account()
    {
        var guest = Ok("/v1/auth/anonymous-signup");
        var uid = (string)guest["userId"]!;
        var token = (string)guest["accessToken"]!;
        var email = NewEmail();

        // Linking keeps the guest's user id, so the player's progress stays with the same account.
        var linked = Ok("/v1/auth/link/email-password", new { email, password = "abcdef123" }, token, HttpMethod.Patch);
        Assert.Equal(uid, (string)linked["userId"]!);
        token = (string)linked["accessToken"]!;
        // The provider is added beside the password, which the list below confirms.
        token = (string)Ok("/v1/auth/link/external-provider", new { provider = "GOOGLE", oauthToken = ProviderToken("google", email) }, token,
            HttpMethod.Patch)["accessToken"]!;
        Assert.Equal(["EMAIL_PASSWORD", "GOOGLE"], Providers(token));

        // The provider account now signs in to this player; a token is good once only.
        var providerToken = ProviderToken("GOOGLE", email);
        Assert.Equal(uid, (string)Ok("/v1/auth/oauth-login", new { provider = "GOOGLE", oauthToken = providerToken })["userId"]!);
        // The same token was used just above, so the second try is refused.
        Assert.Equal(AuthCodes.InvalidIdpResponse,
            (int)Post("/v1/auth/oauth-login", new { provider = "GOOGLE", oauthToken = providerToken }).Body!["errorCode"]!);
        // A fresh token, but issued for another provider than the one named in the request.
        Assert.Equal(AuthCodes.InvalidIdpResponse,
            (int)Post("/v1/auth/oauth-login", new { provider = "FACEBOOK", oauthToken = ProviderToken("GOOGLE", email) }).Body!["errorCode"]!);

        // Another player cannot take the same provider account.
        var other = (string)Ok("/v1/auth/anonymous-signup")["accessToken"]!;
        // The token itself is new and valid. The refusal comes from the provider account already
        // belonging to the first player.
        var (status, refused) = Post("/v1/auth/link/external-provider", new { provider = "GOOGLE", oauthToken = ProviderToken("GOOGLE", email) },
            other, HttpMethod.Patch);
        Assert.Equal(400, status);
        Assert.Equal(AuthCodes.AlreadyLinked, (int)refused!["errorCode"]!);

        // Takes the provider away and leaves the password as the way to sign in.
        token = (string)Ok("/v1/auth/unlink-provider/GOOGLE", bearer: token, method: HttpMethod.Delete)["accessToken"]!;
        Assert.Equal(["EMAIL_PASSWORD"], Providers(token));
        // The provider is no longer linked, so a second removal is not allowed.
        Assert.Equal(AuthCodes.OperationNotAllowed,
            (int)Post("/v1/auth/unlink-provider/GOOGLE", bearer: token, method: HttpMethod.Delete).Body!["errorCode"]!);
    }

    [Fact]
    public void Unlinking_the_last_provider_leaves_a_guest_account()
    {
        var email = NewEmail();
        var reply = Ok("/v1/auth/oauth-login", new { provider = "FACEBOOK", oauthToken = ProviderToken("FACEBOOK", email) });
        var token = (string)reply["accessToken"]!;
        Assert.Equal(["FACEBOOK"], Providers(token));
        // The path takes the provider's name in lower case as well.
        token = (string)Ok("/v1/auth/unlink-provider/facebook", bearer: token, method: HttpMethod.Delete)["accessToken"]!;
        // An account without any provider is not deleted but listed as a guest again.
        Assert.Equal([AuthFamily.GuestProvider], Providers(token));
        // Signing in with the provider again makes a new player: the old one is no longer linked.
        var again = Ok("/v1/auth/oauth-login", new { provider = "FACEBOOK", oauthToken = ProviderToken("FACEBOOK", email) });
        Assert.NotEqual((string)reply["userId"]!, (string)again["userId"]!);
    }

    [Fact]
    public void Exchange_takes_a_kept_token_or_a_hosted_identity_token_and_refuses_the_rest()
    {
        var (uid, token) = backend.NewUser();
        var exchanged = Ok("/v1/auth/exchange-access-token", bearer: token);
        Assert.Equal(uid, (string)exchanged["userId"]!);
        var fresh = (string)exchanged["accessToken"]!;
        // The exchange hands out a different token, not the old one with a longer life.
        Assert.NotEqual(token, fresh);

        // A hosted id token for the user is accepted in place of an access token.
        var idToken = backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0));
        Assert.Equal(uid, (string)Ok("/v1/auth/exchange-access-token", bearer: idToken)["userId"]!);

        // The cases are no token, a token the backend does not know, and a real hosted token of
        // the wrong kind.
        foreach (var bad in new[] { "", "made-up", backend.Host.MintCustomToken(uid) })
        {
            // The empty case is turned into null, so the request goes out without a bearer token.
            var (status, reply) = Post("/v1/auth/exchange-access-token", bearer: bad.Length == 0 ? null : bad);
            Assert.Equal(401, status);
            Assert.Equal(AuthCodes.InvalidIdToken, (int)reply!["errorCode"]!);
        }
        // After 31 days the token from the exchange has expired.
        backend.Time.Advance(TimeSpan.FromDays(31));
        Assert.Equal(401, Post("/v1/auth/exchange-access-token", bearer: fresh).Status);
    }

    [Fact]
    public void Logout_ends_the_token_and_the_session()
    {
        var token = (string)Ok("/v1/auth/anonymous-signup")["accessToken"]!;
        var session = (string)Ok("/users/sessions", bearer: token)["sessionId"]!;
        var request = backend.Request(HttpMethod.Post, "/v1/auth/logout", token);
        // Logout learns from this header which session to close; the bearer token names the
        // account.
        request.Headers.Add("x-session-id", session);
        Assert.Equal(200, backend.Send(request).Status);
        // The token is refused at once, well before it would expire.
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, "/v1/auth/providers", token)).Status);
        Assert.False(Store.IsSessionOpen(session));
    }

    [Fact]
    public void A_password_reset_leaves_a_message_in_the_data_folder_whose_code_sets_a_new_password_once()
    {
        var email = NewEmail();
        Ok("/v1/auth/signup", new { email, password = "abcdef123" });
        var mail = Path.Combine(backend.DataDir, "mail");
        // The folder may not exist yet when no message has been written so far.
        var before = Directory.Exists(mail) ? Directory.GetFiles(mail).Length : 0;
        // The reply is an empty object, so the code reaches the player through the message alone.
        Assert.Empty((JObject)Ok("/v1/auth/send-password-reset", new { email }));

        // Other tests may leave messages here too; the unique address picks out this one.
        var message = Directory.GetFiles(mail).Select(File.ReadAllText).Single(t => t.Contains(email));
        Assert.Equal(before + 1, Directory.GetFiles(mail).Length);
        // File.GetUnixFileMode is not supported on Windows, so the check is made elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            var file = Directory.GetFiles(mail).Single(f => File.ReadAllText(f).Contains(email));
            // The message holds a working reset code, so its file must be open to its owner alone.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // The code stands on a line of its own and is recognised by its length of 43 characters.
        // Another line of that length in the message would make Single throw.
        var code = message.Split('\n').Select(l => l.Trim()).Single(l => l.Length == 43);
        Ok("/v1/auth/reset-password", new { code, password = "NewSecret99" });
        // The code is used up by the first reset, even though the new password here is acceptable.
        Assert.Equal(400, Post("/v1/auth/reset-password", new { code, password = "Other12345" }).Status);
        Ok("/v1/auth/login", new { email, password = "NewSecret99" });
        // The reset replaces the old password and does not add a second one.
        Assert.Equal(AuthCodes.InvalidPassword, (int)Post("/v1/auth/login", new { email, password = "abcdef123" }).Body!["errorCode"]!);
    }
}
