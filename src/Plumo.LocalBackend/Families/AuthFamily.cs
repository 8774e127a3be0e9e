/*
 * Creates accounts, signs players in and manages their linked credentials and sessions. Handlers
 * receive an Auth bundle, check the body with the Checked helpers, change AuthStore, and end in
 * Issued or, when the call came with a token to be replaced, Renewed. Refusals are thrown as
 * ApiException with a number from AuthCodes. Routes in the signed-in group rely on RequireCaller
 * having run, as they read context.Caller() and the bearer token without a null check. Password
 * resets take two calls joined by a code, which ResetMail writes to a file.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>The backend's auth error codes that these paths answer with.</summary>
public static class AuthCodes
{
    /// <summary>
    /// These numbers go out with the error answer, so renumbering one changes what clients see.
    /// </summary>
    public const int InvalidEmail = 1;
    public const int WeakPassword = 2;
    public const int EmailNotFound = 3;
    public const int InvalidPassword = 4;
    public const int AlreadyLinked = 5;
    public const int EmailExists = 6;
    public const int InvalidIdToken = 14;
    public const int OperationNotAllowed = 18;
    public const int TooManyAttempts = 19;
    public const int InvalidIdpResponse = 20;
}

/// <summary>
/// Accounts and sessions: guest, e-mail and provider sign-up and sign-in, linking and unlinking, password reset,
/// the start-up token exchange, sign-out and the backend session. Every success answers
/// {"userId", "accessToken", "customToken"}: a fresh bearer token and a custom token for the hosted services.
/// Failures answer the API error with the auth code the client maps.
/// </summary>
public sealed partial class AuthFamily : IBackendFamily
{
    /// <summary>The provider name a guest account lists: the hosted authentication's own.</summary>
    public const string GuestProvider = "HOSTED";

    /// <summary>
    /// Both limits count UTF-16 units, not bytes or visible characters.
    /// </summary>
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    /// <summary>
    /// With five failures counted in the window, the sixth login is refused even if its password is
    /// right.
    /// </summary>
    public const int MaxFailedAttempts = 5;
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// Held in upper case; input is raised to upper case before it is compared with this list.
    /// </summary>
    private static readonly string[] s_externalProviders = ["GOOGLE", "FACEBOOK", "APPLE"];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v1/auth/anonymous-signup", PostV1AuthAnonymousSignup);

        routes.MapPost("/v1/auth/signup", PostV1AuthSignup);

        routes.MapPost("/v1/auth/login", PostV1AuthLogin);

        routes.MapPost("/v1/auth/oauth-login", PostV1AuthOauthLogin);

        routes.MapPost("/v1/auth/send-password-reset", PostV1AuthSendPasswordReset);

        routes.MapPost("/v1/auth/reset-password", PostV1AuthResetPassword);

        routes.MapPost("/v1/auth/exchange-access-token", PostV1AuthExchangeAccessToken);

        // The empty prefix leaves paths unchanged; the group exists only to put the caller check
        // on the routes mapped through it.
        var signedIn = routes.MapGroup("").RequireCaller();

        signedIn.MapGet("/v1/auth/providers", GetV1AuthProviders);

        signedIn.MapPatch("/v1/auth/link/email-password", PatchV1AuthLinkEmailPassword);

        signedIn.MapPatch("/v1/auth/link/external-provider", PatchV1AuthLinkExternalProvider);

        signedIn.MapDelete("/v1/auth/unlink-provider/{provider}", DeleteV1AuthUnlinkProvider);

        signedIn.MapPost("/v1/auth/logout", PostV1AuthLogout);

        signedIn.MapPost("/users/sessions", PostUsersSessions);
    }

    private static IResult PostV1AuthAnonymousSignup(Auth a, DocumentStore documents, RemoteConfigTemplate config)
    {
        // The user is created first because the starting documents and both tokens are made for
        // its id.
        var uid = a.Tokens.CreateUser();
        PlayerStart.Ensure(documents, config, uid, a.Now);
        return a.Issued(uid);
    }

    private static async Task<IResult> PostV1AuthSignup(HttpContext context, Auth a, DocumentStore documents, RemoteConfigTemplate config)
    {
        var (email, password) = await EmailCredentials(context);
        // The early look avoids creating a user for an e-mail already taken. TryLink still has to
        // be checked, since another sign-up may claim the e-mail in between.
        if (a.Store.Find(AuthStore.EmailProvider, email) != null) throw Refused(AuthCodes.EmailExists, "The e-mail is already in use.");
        var uid = a.Tokens.CreateUser();
        if (!a.Store.TryLink(uid, AuthStore.EmailProvider, email, password, a.Now))
        {
            throw Refused(AuthCodes.EmailExists, "The e-mail is already in use.");
        }
        PlayerStart.Ensure(documents, config, uid, a.Now);
        return a.Issued(uid);
    }

    private static async Task<IResult> PostV1AuthLogin(HttpContext context, Auth a)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var email = CheckedEmail(body);
        var password = (string?)body["password"] ?? "";
        // Asks for the count without adding to it, and does so before the credential is looked up
        // or the password checked.
        if (a.Store.RecentFailures(email, a.Now, FailureWindow, addOne: false) >= MaxFailedAttempts) throw TooManyAttempts();
        var credential = a.Store.Find(AuthStore.EmailProvider, email);
        if (credential == null) throw Refused(AuthCodes.EmailNotFound, "No account has this e-mail.");
        // A password over the maximum cannot have been set through these paths, so it counts as
        // wrong without being checked. The other sign-up rules are not applied at login.
        if (password.Length > MaxPasswordLength || !a.Store.CheckPassword(credential, password))
        {
            a.Store.RecentFailures(email, a.Now, FailureWindow, addOne: true);
            throw Refused(AuthCodes.InvalidPassword, "The password is wrong.");
        }
        // A success clears the count, so only failures since the last good login add up.
        a.Store.ClearFailures(email);
        return a.Issued(credential.UserId);
    }

    private static async Task<IResult> PostV1AuthOauthLogin(HttpContext context, Auth a, DocumentStore documents, RemoteConfigTemplate config)
    {
        var (provider, subject) = await ProviderCredentials(context, a);
        // An unknown subject is a first visit: the same call then creates the account, links it
        // without a password and gives it its starting documents.
        var uid = a.Store.Find(provider, subject)?.UserId;
        if (uid == null)
        {
            uid = a.Tokens.CreateUser();
            if (!a.Store.TryLink(uid, provider, subject, null, a.Now)) throw Refused(AuthCodes.AlreadyLinked, "The account is already linked.");
            PlayerStart.Ensure(documents, config, uid, a.Now);
        }
        return a.Issued(uid);
    }

    private static async Task<IResult> PostV1AuthSendPasswordReset(HttpContext context, Auth a, DataFolder folder)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var email = CheckedEmail(body);
        var credential = a.Store.Find(AuthStore.EmailProvider, email) ?? throw Refused(AuthCodes.EmailNotFound, "No account has this e-mail.");
        // The mail's text says "within an hour", so a change of ResetCodeLifetime needs a change
        // there too. The code goes only into that mail, not into the answer.
        var code = a.Store.IssueResetCode(credential.UserId, a.Now + ResetCodeLifetime);
        ResetMail.Write(folder, email, code, a.Now);
        return WireJson.Json(new JObject());
    }

    private static async Task<IResult> PostV1AuthResetPassword(HttpContext context, Auth a)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        // The new password is checked before the code is consumed, so a weak one does not use up
        // the code.
        var password = CheckedPassword(body);
        var uid = a.Store.ConsumeResetCode((string?)body["code"] ?? "", a.Now)
                  ?? throw ApiException.BadRequest("The reset code is not valid or has run out.");
        a.Store.SetPassword(uid, password);
        // Lets a player who was locked out by wrong passwords log in at once with the new one.
        a.Store.ClearFailures(a.Store.FindOfUser(uid, AuthStore.EmailProvider)?.Subject ?? "");
        return WireJson.Json(new JObject());
    }

    /// <summary>
    /// Accepts two kinds of bearer token. One of this backend's access tokens is tried first and
    /// retired once matched; otherwise a hosted ID token serves, provided it is not an admin's and
    /// its user exists here. An empty or missing bearer skips the first check, and 401 follows when
    /// neither yields a user.
    /// </summary>
    private static IResult PostV1AuthExchangeAccessToken(HttpContext context, Auth a, HostedTokens hosted)
    {
        var bearer = CallerGuard.BearerOf(context) ?? "";
        string? uid = null;
        if (bearer.Length > 0 && a.Tokens.Verify(bearer) is { } caller)
        {
            uid = caller.UserId;
            a.Tokens.Retire(bearer);
        }
        else if (hosted.Verify(bearer, HostedTokenKind.Id) is { Admin: false } claims && a.Tokens.UserExists(claims.Uid))
        {
            uid = claims.Uid;
        }
        if (uid == null) throw new ApiException(StatusCodes.Status401Unauthorized, "The token is not valid or has run out.", AuthCodes.InvalidIdToken);
        return a.Issued(uid);
    }

    private static IResult GetV1AuthProviders(HttpContext context, Auth a)
    {
        var providers = a.Store.ProvidersOf(context.Caller().UserId);
        // An account with nothing linked is a guest, so its list is never empty.
        if (providers.Count == 0) providers.Add(GuestProvider);
        return WireJson.Json(new JObject { ["providers"] = new JArray(providers) });
    }

    private static async Task<IResult> PatchV1AuthLinkEmailPassword(HttpContext context, Auth a)
    {
        var uid = context.Caller().UserId;
        var (email, password) = await EmailCredentials(context);
        var owner = a.Store.Find(AuthStore.EmailProvider, email);
        // There are three cases. An e-mail of another user is refused with EmailExists. The
        // caller's own e-mail succeeds again, with the stored password left as it was. A free one
        // is linked, unless TryLink refuses it.
        if (owner != null && owner.UserId != uid) throw Refused(AuthCodes.EmailExists, "The e-mail is already in use.");
        if (owner == null && !a.Store.TryLink(uid, AuthStore.EmailProvider, email, password, a.Now))
        {
            throw Refused(AuthCodes.AlreadyLinked, "The account already has an e-mail.");
        }
        return a.Renewed(context, uid);
    }

    private static async Task<IResult> PatchV1AuthLinkExternalProvider(HttpContext context, Auth a)
    {
        var uid = context.Caller().UserId;
        // The provider's token is consumed here, before the ownership checks, so a refusal below
        // comes after that.
        var (provider, subject) = await ProviderCredentials(context, a);
        var owner = a.Store.Find(provider, subject);
        // The same three cases as for e-mail: another player's is refused, the caller's own only
        // renews the tokens, and a free one is linked.
        if (owner != null && owner.UserId != uid) throw Refused(AuthCodes.AlreadyLinked, "That account is linked to another player.");
        if (owner == null && !a.Store.TryLink(uid, provider, subject, null, a.Now))
        {
            throw Refused(AuthCodes.AlreadyLinked, "The account is already linked with " + provider + ".");
        }
        return a.Renewed(context, uid);
    }

    private static IResult DeleteV1AuthUnlinkProvider(string provider, HttpContext context, Auth a)
    {
        var uid = context.Caller().UserId;
        var name = provider.ToUpperInvariant();
        // Case does not matter in the route, so "google" works. The e-mail credential is not in
        // the list and cannot be removed here.
        if (!s_externalProviders.Contains(name)) throw Refused(AuthCodes.OperationNotAllowed, "Only a provider can be unlinked.");
        if (!a.Store.Unlink(uid, name)) throw Refused(AuthCodes.OperationNotAllowed, "The account is not linked with " + name + ".");
        return a.Renewed(context, uid);
    }

    private static IResult PostV1AuthLogout(HttpContext context, Auth a)
    {
        var caller = context.Caller();
        // The session header is optional; without it only the access token is revoked.
        if (context.Request.Headers["x-session-id"].ToString() is { Length: > 0 } session) a.Store.EndSession(caller.UserId, session, a.Now);
        a.Tokens.Revoke(CallerGuard.BearerOf(context)!);
        return WireJson.Json(new JObject());
    }

    private static IResult PostUsersSessions(HttpContext context, Auth a)
    {
        // A missing header gives an empty string, not null, and is passed on as such.
        var previous = context.Request.Headers["x-session-id"].ToString();
        var id = a.Store.OpenSession(context.Caller().UserId, previous, a.Now);
        return WireJson.Json(new JObject { ["sessionId"] = id });
    }

    /// <summary>The services an auth handler uses, bound per request.</summary>
    public sealed class Auth(AccessTokens tokens, HostedTokens hosted, Database db, TimeProvider time)
    {
        /// <summary>
        /// The bundle is made anew for each request. Store is created once with it, while Now reads
        /// the clock at each use, so two reads in one handler can differ.
        /// </summary>
        public AccessTokens Tokens => tokens;
        public AuthStore Store { get; } = AuthStore.Of(db);
        public DateTimeOffset Now => time.GetUtcNow();

        /// <summary>
        /// Each call issues a new access token and custom token; nothing is reused from earlier
        /// answers.
        /// </summary>
        public IResult Issued(string uid) => WireJson.Json(new JObject
        {
            ["userId"] = uid,
            ["accessToken"] = tokens.Issue(uid),
            ["customToken"] = hosted.MintCustomToken(uid),
        });

        // The token the call came with gives way to the new one after the usual grace.
        public IResult Renewed(HttpContext context, string uid)
        {
            // The new token is issued before the old one is retired, so a failure while issuing
            // leaves the caller's token as it was.
            var result = Issued(uid);
            tokens.Retire(CallerGuard.BearerOf(context)!);
            return result;
        }

        /// <summary>
        /// ASP.NET Core's minimal APIs find this method by its name and signature and call it for
        /// an Auth parameter. That is why handlers can take Auth although it is not itself looked
        /// up as a service.
        /// </summary>
        public static ValueTask<Auth?> BindAsync(HttpContext context) => ValueTask.FromResult<Auth?>(new Auth(
            Get<AccessTokens>(context), Get<HostedTokens>(context), Get<Database>(context), Get<TimeProvider>(context)));

        private static T Get<T>(HttpContext context) where T : notnull =>
            (T)context.RequestServices.GetService(typeof(T))!;
    }

    private static async Task<(string Email, string Password)> EmailCredentials(HttpContext context)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        // The e-mail is checked first, so when both are bad the answer is InvalidEmail.
        return (CheckedEmail(body), CheckedPassword(body));
    }

    private static async Task<(string Provider, string Subject)> ProviderCredentials(HttpContext context, Auth a)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var provider = ((string?)body["provider"] ?? "").ToUpperInvariant();
        if (!s_externalProviders.Contains(provider)) throw Refused(AuthCodes.OperationNotAllowed, "Unknown provider.");
        // The subject comes from the consumed token, not from a field of the body, so the request
        // cannot name an account directly.
        var subject = a.Store.ConsumeProviderToken(provider, (string?)body["oauthToken"] ?? "", a.Now)
                      ?? throw Refused(AuthCodes.InvalidIdpResponse, "The provider's token is not valid.");
        return (provider, subject);
    }

    /// <summary>The e-mail in its stored form (trimmed, lower case), or the invalid-e-mail refusal.</summary>
    internal static string CheckedEmail(JObject body)
    {
        // Credentials and failure counts are both keyed by this form; a path that skipped it would
        // miss accounts because of case or outer blanks.
        var email = ((string?)body["email"] ?? "").Trim().ToLowerInvariant();
        if (email.Length > 254 || !EmailShape().IsMatch(email)) throw Refused(AuthCodes.InvalidEmail, "The e-mail is not valid.");
        return email;
    }

    private static string CheckedPassword(JObject body)
    {
        // The password is not trimmed, so blanks count. "abcdefg1" passes with 8 characters,
        // "abcdefgh" lacks a digit and "abcde1" is too short. Letters and digits are judged by
        // Unicode, not only ASCII.
        var password = (string?)body["password"] ?? "";
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength ||
            !password.Any(char.IsLetter) || !password.Any(char.IsDigit))
        {
            throw Refused(AuthCodes.WeakPassword, string.Create(CultureInfo.InvariantCulture,
                $"The password needs at least {MinPasswordLength} characters with letters and digits."));
        }
        return password;
    }

    /// <summary>
    /// Refusals are 400 and differ by code; the attempt limit below is the one with a status of its
    /// own, 429.
    /// </summary>
    private static ApiException Refused(int code, string message) => new(StatusCodes.Status400BadRequest, message, code);

    private static ApiException TooManyAttempts() =>
        new(StatusCodes.Status429TooManyRequests, "Too many attempts. Try again later.", AuthCodes.TooManyAttempts);

    /// <summary>
    /// Asks for one @ with text before it, a dot in the domain and something after the last dot,
    /// with no white space. It checks the shape only, not whether the mailbox exists.
    /// </summary>
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s.]+$")]
    private static partial Regex EmailShape();
}

/// <summary>The password-reset message, kept in the data folder's "mail" instead of being e-mailed; owner-only.</summary>
internal static class ResetMail
{
    public static string Write(DataFolder folder, string email, string code, DateTimeOffset now)
    {
        // The UTC time in front makes the files sort by age, and eight hex digits keep mails of
        // the same millisecond apart.
        var path = Path.Combine(folder.Sub("mail"),
            now.UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + "-password-reset.txt");
        var text = $"""
            To: {email}
            Subject: Reset your Plumo password

            Someone asked to reset the password of your Plumo account.
            To choose a new one, send this code with your new password to /v1/auth/reset-password
            within an hour:

            {code}

            If it was not you, ignore this message; your password stays as it is.
            """;
        // CreateNew throws if the name exists instead of overwriting another mail.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The mode is given at creation, so the file never exists with wider rights. The property
        // throws on Windows, hence the test.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var writer = new StreamWriter(new FileStream(path, options));
        // The text may still be buffered here; disposing the writer on return flushes it, so the
        // file is complete when the caller gets the path.
        writer.Write(text);
        return path;
    }
}
