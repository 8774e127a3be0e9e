/*
 * Runs RestHelper and RestClient against the local backend to check which headers a request
 * carries, when a renewed session token is taken over, and how a promise-based reply becomes an
 * awaitable task. Probe routes under /probe echo headers or answer with a chosen status, token or
 * body, and a second host address stands for a server that isn't the game's backend. Session holds
 * the token and session id as static state that both the tests and the replies change, so each
 * test sets the values it relies on first.
 */
using BackEnd;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

public sealed class RestHelperTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// Returns the headers as the server received them, not as the client meant to send them. A
    /// header that wasn't sent reads as null through the indexer, which the Assert.Null checks rely
    /// on.
    /// </summary>
    private JObject EchoedHeaders(string baseUrl, Dictionary<string, string>? own = null) =>
        (JObject)JObject.Parse(Get(baseUrl + "/probe/echo", own).Text)["headers"]!;

    /// <summary>
    /// Hours and minutes carry the same sign because TimeSpan adds them up: -3 and -30 make minus
    /// three and a half hours, while -3 and 30 would make -02:30.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "+00:00")]
    [InlineData(5, 30, "+05:30")]
    [InlineData(-8, 0, "-08:00")]
    [InlineData(-3, -30, "-03:30")]
    public void The_zone_offset_is_written_as_signed_hours_and_minutes(int hours, int minutes, string expected) =>
        // Seconds are dropped, not rounded.
        Assert.Equal(expected, RestHelper.FormatZoneOffset(new TimeSpan(hours, minutes, hours < 0 || minutes < 0 ? -59 : 59)));

    [Fact]
    public void The_backend_gets_the_default_headers_and_a_requests_own_header_wins()
    {
        Application.Version = "2.3.4";
        RestHelper.Initialize();
        // Set after Initialize and still expected in the next request: both values are read when a
        // request is made.
        Session.AccessToken = "tok";
        Session.SessionID = "sess-1";

        var sent = EchoedHeaders(BaseUrl, new() { ["agent-version"] = "own" });
        Assert.Equal("own", (string?)sent["agent-version"]);
        Assert.Equal("Bearer tok", (string?)sent["authorization"]);
        Assert.Equal("sess-1", (string?)sent["x-session-id"]);
        // The expected value is computed from the machine's own zone, so the test holds wherever
        // it runs.
        Assert.Equal(RestHelper.FormatZoneOffset(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow)), (string?)sent["x-user-zone-offset"]);

        // An empty token and a missing session id leave their headers out altogether. The agent
        // version is back at the default, so the earlier override applied to its own request only.
        Session.AccessToken = "";
        Session.SessionID = null;
        sent = EchoedHeaders(BaseUrl);
        Assert.Equal("2.3.4", (string?)sent["agent-version"]);
        Assert.Null(sent["authorization"]);
        Assert.Null(sent["x-session-id"]);
    }

    [Fact]
    public void No_default_header_leaves_for_another_host_or_with_the_server_time_request()
    {
        Session.AccessToken = "tok";
        Session.SessionID = "sess-1";

        var sent = EchoedHeaders(Backend.OtherHostUrl);
        Assert.Null(sent["authorization"]);
        Assert.Null(sent["x-session-id"]);
        Assert.Null(sent["agent-version"]);

        var serverTime = Get(RestEnvironments.GetServerTime);
        // Compared with the whole set of default headers, so one added later is covered too.
        Assert.DoesNotContain(serverTime.Request!.SentHeaders.Keys, RestClient.DefaultHeaders.ContainsKey);
    }

    [Fact]
    public void A_renewed_token_of_a_successful_reply_is_taken_before_the_operation_resumes()
    {
        var uid = SignIn();
        var first = Session.AccessToken;
        // Two days on the backend's clock make the next successful reply bring a new token.
        Backend.Clock.Advance(TimeSpan.FromDays(2));

        string? tokenWhenResumed = null;
        // Reads the token on the first line after the await. Were it stored only after the
        // continuation ran, this would still see the old one.
        async Task Write()
        {
            await EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.MaxSheltersAmount, 2);
            tokenWhenResumed = Session.AccessToken;
        }
        Host.Await(Write());

        Assert.NotEqual(first, tokenWhenResumed);
        Assert.Equal("Bearer " + tokenWhenResumed, (string?)EchoedHeaders(BaseUrl)["authorization"]);
        // The new token must belong to the same player.
        Assert.Equal(uid, Backend.Host.Tokens.Verify(tokenWhenResumed!)!.UserId);
    }

    [Fact]
    public void An_error_reply_that_carries_a_token_renews_it_only_from_the_backend_and_only_when_not_empty()
    {
        Session.AccessToken = "old";
        // The call fails with 401, yet the token in the reply is kept.
        var error = Assert.Throws<RequestError>(() => Get(BaseUrl + "/probe/token/401?token=fresh"));
        Assert.Equal(401, error.StatusCode);
        Assert.Equal("fresh", Session.AccessToken);

        // An empty token, a failed reply from the other host and a successful one from there: the
        // single check after them shows that none replaced "fresh".
        Assert.Throws<RequestError>(() => Get(BaseUrl + "/probe/token/401?token="));
        Assert.Throws<RequestError>(() => Get(Backend.OtherHostUrl + "/probe/token/401?token=planted"));
        Get(Backend.OtherHostUrl + "/probe/token/200?token=planted");
        Assert.Equal("fresh", Session.AccessToken);
    }

    [Fact]
    public void The_bridge_looks_at_cancellation_only_once_the_reply_is_in()
    {
        Session.AccessToken = "old";
        using var cancel = new CancellationTokenSource();
        // Held, so that the reply comes after the cancel however busy the machine is.
        FaultProbe.Hold("GET", "/probe/token/200");
        var task = RestHelper.AsAwaitable(RestClient.Get(BaseUrl + "/probe/token/200?token=fresh"), cancel.Token);
        cancel.Cancel();
        // Cancelled, but the reply is still held back, so the task has to stay open.
        Assert.False(task.IsCompleted);
        FaultProbe.Release();

        Host.StepUntil(() => task.IsCompleted);
        Assert.True(task.IsCanceled);
        // The cancelled caller gets no result, but the token that came with the reply is not lost.
        Assert.Equal("fresh", Session.AccessToken);

        // The token is cancelled before the call, and the reply is an error: cancellation takes
        // precedence over the failure.
        var failed = RestHelper.AsAwaitable(RestClient.Get(BaseUrl + "/probe/status/500"), new CancellationToken(true));
        Host.StepUntil(() => failed.IsCompleted);
        Assert.True(failed.IsCanceled);

        // A reply already in when the bridge is made (a local backend can answer before the send returns) still
        // yields to a cancel on the caller's next line; uncancelled, it passes as it came.
        var reply = new RestReply(200, new Dictionary<string, string>(), []);
        var error = new RequestError(new RestRequest(), 409, true, false, "HTTP/1.1 409 Conflict", null, null);
        foreach (var settled in new[] { Promise<RestReply>.Resolved(reply), Promise<RestReply>.Rejected(error) })
        {
            using var late = new CancellationTokenSource();
            var cancelled = RestHelper.AsAwaitable(settled, late.Token);
            late.Cancel();
            Host.StepUntil(() => cancelled.IsCompleted);
            Assert.True(cancelled.IsCanceled);

            var kept = RestHelper.AsAwaitable(settled, default);
            if (settled.State == PromiseState.Resolved) Assert.Same(reply, Host.Await(kept));
            else Assert.Same(error, Assert.Throws<RequestError>(() => Host.Await(kept)));
        }
    }

    private sealed class Record
    {
        /// <summary>
        /// Not nullable, so a null in the JSON can't be read into it.
        /// </summary>
        public int count { get; set; }
    }

    [Fact]
    public void A_typed_reply_reads_empty_as_no_record_and_unreadable_text_as_one_request_error()
    {
        // The body travels in the query string and has to be escaped to arrive intact.
        Task<T?> Read<T>(string body) =>
            RestHelper.AsAwaitable<T>(RestClient.Get(BaseUrl + "/probe/text?body=" + Uri.EscapeDataString(body)), default);

        Assert.Equal(4, Host.Await(Read<Record>("{\"count\":4,\"extra\":1}"))!.count);
        Assert.Null(Host.Await(Read<Record>("")));
        // Empty text fails for the tuple because a value type has no null to stand for "no
        // record". The other two are a null for an int and text that isn't JSON.
        foreach (var (body, task) in new (string, Task)[]
                 {
                     ("", Read<(int, int)>("")),
                     ("{\"count\":null}", Read<Record>("{\"count\":null}")),
                     ("<html>", Read<Record>("<html>")),
                 })
        {
            var error = Assert.Throws<ReplyFormatError>(void () => Host.Await(task));
            // Code that catches RequestError catches this one as well.
            Assert.IsAssignableFrom<RequestError>(error);
            Assert.Equal(body, error.ResponseText);
            Assert.Contains("/probe/text", error.Request.Uri);
        }

        // The body decodes to "{}}": a valid object with a brace left over is refused too. This
        // goes through the promise form, whose error is read from the promise and not thrown.
        var promise = RestHelper.WithMiddleware<Record>(RestClient.Get(BaseUrl + "/probe/text?body=%7B%7D%7D"));
        Host.StepUntil(() => promise.State != PromiseState.Pending);
        Assert.IsType<ReplyFormatError>(promise.Error);
    }
}
