/*
 * Checks who may call the local backend and what a caller gets back, by sending real HTTP requests
 * to the host that BackendFixture starts. Tests take a user and token from the fixture, call the
 * guarded probe paths of ProbeFamily, and compare status, reply body and headers. Token ageing is
 * driven by the fixture's TestTime, so days pass without waiting. The last test reads the
 * backend's log from disk and checks what must not be in it.
 */
using System.Globalization;
using Plumo.LocalBackend.Auth;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The tests share one backend and one clock that they only move forward, so a token made in one
/// test may be days old in the next. A test that needs a fresh token has to call NewUser itself.
/// </summary>
public sealed class BackendAuthTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Both paths are called without a bearer token, so they must stay outside the guard.
    /// </summary>
    [Fact]
    public async Task Ping_and_server_time_answer()
    {
        var (status, _, _) = backend.Send(backend.Request(HttpMethod.Head, "/_ah/start"));
        Assert.Equal(200, status);

        var text = await backend.Http.GetStringAsync("/get-server-time");
        // ParseExact fails on any other layout, such as a trailing Z. The clock starts on a whole
        // second and is advanced by whole seconds, so three decimals lose nothing and the times
        // can be compared exactly.
        var parsed = DateTime.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);
        Assert.Equal(backend.Time.GetUtcNow().UtcDateTime, parsed);
    }

    [Fact]
    public void A_call_without_a_valid_token_is_401_with_an_api_error()
    {
        var (user, _) = backend.NewUser();
        // Null sends no Authorization header, the empty string sends the scheme without a token,
        // and the last is a token that was not issued. The path names an existing user, so only
        // the token can cause the 401.
        foreach (var bearer in new[] { null, "", "made-up-token" })
        {
            var (status, body, _) = backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{user}/things", bearer));
            Assert.Equal(401, status);
            Assert.NotNull(body!["errorCode"]);
            Assert.False(string.IsNullOrEmpty((string?)body["message"]));
            Assert.False(string.IsNullOrEmpty((string?)body["requestId"]));
            Assert.NotNull(body["timestamp"]);
        }
    }

    /// <summary>
    /// User ids exist only once the test runs, so rows hold placeholders that the test fills in. An
    /// id of the wrong form gives 400, while a well-formed id of somebody else gives 403.
    /// </summary>
    public static TheoryData<string, string?, string?, int> NamedIds => new()
    {
        // path template ({me}, {other}), uid header, body, expected status
        { "/probe/users/{me}/things", null, null, 200 },
        { "/probe/users/{other}/things", null, null, 403 },
        { "/probe/users/not-alnum!/things", null, null, 400 },
        { "/probe/shelter/sunny-paws/pet/100001", "{me}", null, 200 },
        { "/probe/shelter/sunny-paws/pet/100001", "{other}", null, 403 },
        { "/probe/shelter/sunny-paws/pet/12ab", null, null, 400 },
        { "/probe/shelter/sunny%2Fpaws/pet/100001", null, null, 400 },
        { "/probe/users/referrals", null, "{\"uid\":\"{me}\"}", 200 },
        { "/probe/users/referrals", null, "{\"uid\":\"{other}\"}", 403 },
    };

    [Theory]
    [MemberData(nameof(NamedIds))]
    public void Ids_in_paths_headers_and_bodies_are_checked(string path, string? uidHeader, string? body, int expected)
    {
        var (me, token) = backend.NewUser();
        var (other, _) = backend.NewUser();
        string Fill(string s) => s.Replace("{me}", me).Replace("{other}", other);
        // A row with a body goes out as PUT and one without as GET, which is how the two verbs of
        // /probe/users/referrals and the other paths are reached.
        var request = backend.Request(body == null ? HttpMethod.Get : HttpMethod.Put, Fill(path), token, body == null ? null : Fill(body));
        if (uidHeader != null) request.Headers.Add("uid", Fill(uidHeader));
        var (status, reply, _) = backend.Send(request);
        Assert.Equal(expected, status);
        if (status >= 400) Assert.NotNull(reply!["requestId"]);
    }

    /// <summary>
    /// Follows one token through its life: new, two days old and renewed, then past the grace
    /// period. The order matters, because the grace only matters once a renewal has been handed
    /// out.
    /// </summary>
    [Fact]
    public void An_old_token_is_renewed_through_the_reply_header_and_then_runs_out()
    {
        var (me, token) = backend.NewUser();
        var (_, _, fresh) = backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things", token));
        Assert.False(fresh.Headers.Contains(CallerGuard.RenewedTokenHeader));

        backend.Time.Advance(TimeSpan.FromDays(2));
        var (status, _, renewedReply) = backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things", token));
        Assert.Equal(200, status);
        var renewed = Assert.Single(renewedReply.Headers.GetValues(CallerGuard.RenewedTokenHeader));
        Assert.NotEqual(token, renewed);

        // An error reply still carries the renewal, or the caller would be locked out.
        var (forbidden, _, forbiddenReply) = backend.Send(backend.Request(HttpMethod.Get, "/probe/users/someoneElse1/things", token));
        Assert.Equal(403, forbidden);
        Assert.True(forbiddenReply.Headers.Contains(CallerGuard.RenewedTokenHeader));

        // One second past the grace the old token is dead although it is only about two days old,
        // while the renewed one, used at the same moment, still works.
        backend.Time.Advance(AccessTokens.RenewalGrace + TimeSpan.FromSeconds(1));
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things", token)).Status);
        Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things", renewed)).Status);
    }

    /// <summary>
    /// No call is made during the 31 days, so no renewal is involved and age alone must end the
    /// token.
    /// </summary>
    [Fact]
    public void An_expired_token_is_refused()
    {
        var (me, token) = backend.NewUser();
        backend.Time.Advance(TimeSpan.FromDays(31));
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things", token)).Status);
    }

    /// <summary>
    /// Each request hides a secret in a different place: body, path, query string or invitation id.
    /// The replies are ignored, since only the log lines count.
    /// </summary>
    [Fact]
    public void Logs_hold_no_token_and_no_body()
    {
        var (me, token) = backend.NewUser();
        const string secretBody = "{\"uid\":\"x\",\"password\":\"hunter2-secret\"}";
        backend.Send(backend.Request(HttpMethod.Put, "/probe/users/referrals", token, secretBody));
        backend.Send(backend.Request(HttpMethod.Put, "/rest/users/set-token/push-secret-123", token));
        backend.Send(backend.Request(HttpMethod.Get, $"/probe/users/{me}/things?token=query-secret", token));
        backend.Send(backend.Request(HttpMethod.Get, "/probe/fail", token));
        // A team invitation's id makes its first registrant the invitee.
        backend.Send(backend.Request(HttpMethod.Put, "/rest/teams/invitations/invite-secret-1/referral/registration", token));
        backend.Send(backend.Request(HttpMethod.Get, "/rest/teams/invitations/invite-secret-2/referral", token));
        backend.Send(backend.Request(HttpMethod.Delete, "/rest/teams/invitations/invite-secret-3", token));
        backend.Send(backend.Request(HttpMethod.Get, "/rest/teams/invitations/referral", token));

        // Lines are written behind the requests.
        backend.Host.FlushLog();
        var log = ReadShared(Path.Combine(backend.DataDir, "logs", "backend.jsonl"));
        Assert.Contains("/probe/users/referrals", log);
        Assert.Contains("Unhandled InvalidOperationException", log);
        Assert.Contains("/rest/teams/invitations/***/referral/registration", log);
        // Here "referral" is a fixed path word and not an id, so it must not be masked. The
        // trailing space shows that the logged path ends there.
        Assert.Contains("/rest/teams/invitations/referral ", log);
        // "invite-secret" is the common start of the three invitation ids, so one entry covers
        // them all.
        foreach (var secret in new[] { token, "hunter2-secret", "push-secret-123", "query-secret", "invite-secret" }) Assert.DoesNotContain(secret, log);
    }

    /// <summary>
    /// Sharing for read and write lets the log be opened while another handle still holds it for
    /// writing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
