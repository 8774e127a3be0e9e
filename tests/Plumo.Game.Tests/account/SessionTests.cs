/*
 * Drives the player's session against the local backend: start-up with and without a kept token,
 * guest, e-mail and provider sign-in, linking, token renewal, sign-out and the mapping of error
 * replies. AccountTest resets the session before each test, and StartGame steps the host until
 * start-up is over, so what a test sets before that call is what start-up finds. Run drives an
 * operation to its end on the manual clock; one that opens a consent dialog is started first,
 * answered through AnswerConsent and only then awaited.
 */
using System.Text;
using Plumo.Engine;
using Plumo.Platform.Rest;
using Plumo.Platform.SignIn;

namespace Plumo.Game.Tests.Account;

public sealed class SessionTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void A_first_start_with_nothing_kept_ends_signed_out_without_a_request_or_a_logout_event()
    {
        var analytics = new RecordingAnalyticsBackend();
        var raised = 0;
        // The recorder is installed from inside the event, so it holds only what is sent from then
        // on. The extra steps after StartGame give a second raise or a late event time to show.
        Session.Initialized += () =>
        {
            raised++;
            FirebaseAnalyticsEvents.Backend = analytics;
        };
        StartGame();
        Host.Step(5);

        Assert.Equal(1, raised);
        Assert.False(Session.IsSignedIn);
        Assert.False(Session.IsGuest);
        Assert.Null(Session.UserID);
        Assert.Null(Session.SessionID);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "USER_LOGOUT");
    }

    [Fact]
    public void A_kept_token_is_exchanged_for_a_new_session_and_the_hosted_sign_in()
    {
        var uid = SignIn();
        var kept = Session.AccessToken;
        StartGame();

        Assert.Equal(uid, Session.UserID);
        Assert.Equal(uid, Session.LastKnownUserID);
        Assert.NotEqual(kept, Session.AccessToken);
        Assert.Equal("Bearer " + Session.AccessToken, RestClient.DefaultHeaders["Authorization"]);
        Assert.False(string.IsNullOrEmpty(Session.SessionID));
        Assert.Equal(Session.SessionID, RestClient.DefaultHeaders["x-session-id"]);
        // The hosted sign-in may finish after start-up, so the user is waited for and not asserted
        // at once.
        Host.StepUntil(() => Session.User != null, what: "hosted user");
        Assert.Equal(uid, Session.User!.UserId);
        Assert.Equal([Session.GuestProviderId], Session.AuthProviders);
        Assert.True(Session.IsGuest);
    }

    [Fact]
    public void A_kept_token_the_backend_refuses_signs_the_player_out_cleanly()
    {
        var uid = SignIn();
        Session.LastKnownUserID = uid;
        // With its clock moved 31 days, the backend refuses the kept token. Start-up must then
        // drop the user, session ID and Authorization header, yet keep LastKnownUserID and add
        // nothing to Errors.
        Backend.Clock.Advance(TimeSpan.FromDays(31));
        var before = Errors.Count;
        StartGame();

        Assert.False(Session.IsSignedIn);
        Assert.Null(Session.UserID);
        Assert.Null(Session.SessionID);
        Assert.False(RestClient.DefaultHeaders.ContainsKey("Authorization"));
        Assert.Null(Session.User);
        Assert.Equal(uid, Session.LastKnownUserID);
        Assert.Equal(before, Errors.Count);
    }

    [Fact]
    public void A_guest_sign_up_stores_the_session_in_the_private_settings_file_and_raises_signed_in()
    {
        // One store backed by StoredSettings takes both roles, set before start-up so that the
        // whole session runs on it. Save below then writes the file in which the token is looked
        // for.
        Session.Settings = Session.ProtectedStore = new StoredSettingsSessionStore();
        StartGame();
        string? signedIn = null;
        Session.SignedIn += id => signedIn = id;

        var uid = Run(Session.SignUpAsGuestAsync);

        Assert.Equal(uid, signedIn);
        Assert.True(Session.IsGuest);
        Assert.Equal(uid, Session.User?.UserId);
        StoredSettings.Save();
        var file = StoredSettings.FilePath;
        Assert.Contains(Session.AccessToken!, File.ReadAllText(file));
        // File.GetUnixFileMode is not supported on Windows, so the owner-only mode is checked on
        // other systems.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    public static TheoryData<string, string, int> EmailRefusals => new()
    {
        // which e-mail (an account's, or a new one), password, code
        { "account", "wrong-pass1", SessionException.InvalidPassword },
        { "new", "abcdef123", SessionException.UserNotFound },
        { "not-an-email", "abcdef123", SessionException.InvalidEmail },
    };

    [Theory]
    [MemberData(nameof(EmailRefusals))]
    public void A_refused_e_mail_sign_in_fails_with_its_code_and_leaves_the_session(string who, string password, int code)
    {
        var (_, email) = EmailAccountOnBackend();
        StartGame();
        // Anything but the two keywords is used as the address itself, which is how the malformed
        // one gets through. All three refusals share status 400, so the error code is what tells
        // them apart.
        var address = who switch { "account" => email, "new" => NewEmail(), _ => who };

        var e = Assert.Throws<SessionException>(() => Run(ct => Session.SignInWithEmailAsync(address, password, ct)));

        Assert.Equal(code, e.ErrorCode);
        Assert.Equal(400, e.StatusCode);
        Assert.False(string.IsNullOrEmpty(e.RequestID));
        Assert.False(Session.IsSignedIn);
    }

    [Fact]
    public void E_mail_sign_up_then_sign_in_elsewhere_and_the_refused_sign_ups()
    {
        StartGame();
        var email = NewEmail();
        var uid = Run(ct => Session.SignUpWithEmailAsync(email, "Good-pass-1", ct));
        Assert.False(Session.IsGuest);
        Assert.Equal([Session.PasswordProviderId], Session.AuthProviders);

        // Each refused sign-up has a single cause: here a taken address with a good password, next
        // a new address with a short password.
        Assert.Equal(SessionException.EmailExists,
            Assert.Throws<SessionException>(() => Run(ct => Session.SignUpWithEmailAsync(email, "Other-pass-2", ct))).ErrorCode);
        var weak = Assert.Throws<SessionException>(() => Run(ct => Session.SignUpWithEmailAsync(NewEmail(), "short", ct)));
        Assert.Equal(SessionException.WeakPassword, weak.ErrorCode);
        Assert.Contains("at least", weak.Message);

        Run(_ => Session.SignOutAsync());
        Assert.Equal(uid, Run(ct => Session.SignInWithEmailAsync(email, "Good-pass-1", ct)));
    }

    [Fact]
    public void Linking_e_mail_and_a_provider_to_a_guest_and_unlinking_keep_the_account_without_signed_in()
    {
        StartGame();
        var uid = Run(Session.SignUpAsGuestAsync);
        // Counting starts after the guest sign-up, whose own event would otherwise spoil the
        // expected zero.
        var signedIn = 0;
        Session.SignedIn += _ => signedIn++;
        var email = NewEmail();

        Assert.Equal(uid, Run(ct => Session.LinkWithEmailAsync(email, "Good-pass-1", ct)));
        Assert.False(Session.IsGuest);

        IdentityProviderClient.DefaultInstance.DeviceAccount = new ProviderAccount("Robin Vale", email);
        // Not awaited yet: the task cannot finish until the dialog is answered, and AnswerConsent
        // steps the host until that dialog appears.
        var link = Session.LinkWithGoogleAsync(CancellationToken.None);
        AnswerConsent(approve: true);
        Assert.Equal(uid, Host.Await(link));
        Assert.True(Session.IsLinkedWithGoogle);
        Assert.Equal([Session.PasswordProviderId, Session.GoogleProviderId], Session.AuthProviders);

        Run(Session.UnlinkFromGoogleAsync);
        Assert.False(Session.IsLinkedWithGoogle);
        Assert.Equal(uid, Session.UserID);
        Assert.Equal(0, signedIn);
    }

    [Fact]
    public void Unlinking_the_last_provider_leaves_a_guest_and_a_cancelled_consent_changes_nothing()
    {
        StartGame();
        var signIn = Session.SignInWithFacebookAsync(CancellationToken.None);
        AnswerConsent(approve: true);
        var uid = Host.Await(signIn);
        Assert.True(Session.IsLinkedWithFacebook);
        Assert.True(SocialNetworkClient.Instance.IsLoggedIn);

        // With its one provider gone, the account keeps its user ID and becomes a guest, and the
        // provider's client is logged out too.
        Run(Session.UnlinkFromFacebookAsync);
        Assert.False(SocialNetworkClient.Instance.IsLoggedIn);
        Assert.True(Session.IsGuest);
        Assert.Equal(uid, Session.UserID);

        var token = Session.AccessToken;
        var cancelled = Session.SignInWithGoogleAsync(CancellationToken.None);
        AnswerConsent(approve: false);
        // ThrowsAny accepts subclasses such as TaskCanceledException, which Assert.Throws would
        // reject.
        Assert.ThrowsAny<OperationCanceledException>(() => Host.Await(cancelled));
        Assert.Equal(token, Session.AccessToken);
        Assert.Null(ConsentRequest.Pending);
    }

    [Fact]
    public void An_old_token_is_renewed_from_the_access_token_header_of_an_ordinary_reply()
    {
        StartGame();
        Run(Session.SignUpAsGuestAsync);
        var old = Session.AccessToken;
        Backend.Clock.Advance(TimeSpan.FromDays(2));

        // The request goes out with a token two days old and leaves a new one in both the session
        // and the default header. The second reload, five minutes later, shows that the backend
        // accepts the new token.
        Run(Session.ReloadProvidersAsync);

        Assert.NotEqual(old, Session.AccessToken);
        Assert.Equal("Bearer " + Session.AccessToken, RestClient.DefaultHeaders["Authorization"]);
        Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        Run(Session.ReloadProvidersAsync);
        Assert.True(Session.IsGuest);
    }

    [Fact]
    public void Sign_out_ends_the_backend_token_and_sends_one_logout_event()
    {
        StartGame();
        Run(Session.SignUpAsGuestAsync);
        Host.StepUntil(() => Session.User != null, what: "hosted user");
        var analytics = new RecordingAnalyticsBackend();
        FirebaseAnalyticsEvents.Backend = analytics;
        // Copied before sign-out so that it can be sent by hand below. The 401 it earns shows that
        // the backend ended the token, not just that the client forgot it.
        var token = Session.AccessToken!;
        var signedOut = 0;
        Session.SignedOut += () => signedOut++;

        Host.Await(Session.SignOutAsync());
        Host.Step(3);

        Assert.Equal(1, signedOut);
        Assert.False(Session.IsSignedIn);
        Assert.Null(Session.User);
        var logout = Assert.Single(analytics.Events, e => e.Name == "USER_LOGOUT");
        Assert.Equal("", logout.Parameters.Single(p => p.Name == "lastKnownUserId").Value);
        var reply = Assert.Throws<RequestError>(() =>
            Get(BaseUrl + "/v1/auth/providers", new Dictionary<string, string> { ["Authorization"] = "Bearer " + token }));
        Assert.Equal(401, reply.StatusCode);
    }

    [Fact]
    public void A_full_account_whose_providers_are_not_known_is_no_guest()
    {
        // Without StartGame the providers are not loaded. The same SignIn followed by start-up
        // reads as a guest, so IsGuest depends on a known provider list and must not take an
        // unknown one for a guest's.
        SignIn();
        Assert.True(Session.IsSignedIn);
        Assert.False(Session.ProvidersKnown);
        Assert.False(Session.IsGuest);
    }

    /// <summary>
    /// Statuses 400 and 499 bound the mapped range; 399 and 500 lie just outside it and stay
    /// unmapped despite a usable body. "{}" has no errorCode and gives 0, while HTML, an empty body
    /// and a JSON null yield no error object, so the request error comes back.
    /// </summary>
    public static TheoryData<long, string, int?> Replies => new()
    {
        // status, body, mapped code (none: the request error itself)
        { 400, """{"errorCode":6,"message":"used","requestId":"r1","timestamp":"2026-01-15T12:00:00Z"}""", 6 },
        { 401, "{}", 0 },
        { 499, """{"errorCode":19}""", 19 },
        { 404, "<html>nope</html>", null },
        { 400, "", null },
        { 400, "null", null },
        { 500, """{"errorCode":6}""", null },
        { 399, """{"errorCode":6}""", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Only_4xx_api_error_replies_map_to_a_session_exception(long status, string body, int? code)
    {
        var reply = new RestReply(status, new Dictionary<string, string>(), Encoding.UTF8.GetBytes(body));
        var error = new RequestError(new RestRequest(), status, true, false, "failed", null, reply);

        var mapped = SessionException.TryMap(error);

        if (code == null)
        {
            Assert.Same(error, mapped);
            return;
        }
        var session = Assert.IsType<SessionException>(mapped);
        Assert.Equal(code, session.ErrorCode);
        Assert.Equal(status, session.StatusCode);
        Assert.Same(error, session.InnerException);
        // The body with code 6 carries a message; those with codes 0 and 19 have none and fall
        // back to UnknownMessage.
        Assert.Equal(code == 0 ? SessionException.UnknownMessage : code == 6 ? "used" : SessionException.UnknownMessage, session.Message);
    }

    [Fact]
    public void Provider_names_map_to_the_hosted_ids()
    {
        // The names come in mixed, upper and lower case, so a lookup tied to one case would fail
        // here.
        Assert.Equal(Session.GoogleProviderId, Session.MapProviders("Google"));
        Assert.Equal(Session.FacebookProviderId, Session.MapProviders("FACEBOOK"));
        Assert.Equal(Session.PasswordProviderId, Session.MapProviders("email_password"));
        Assert.Equal(Session.GuestProviderId, Session.MapProviders("HOSTED"));
    }
}
