/*
 * Checks how Utility reports failures: which exceptions become crash reports, which keys and
 * request context they carry, and what is redacted or cut. The tests that read the crash sink
 * start the hosted services, note how many lines it holds, pass errors to Utility.LogAndReport and
 * read just the new lines through NewCrashReports. Failed supplies real request errors where one
 * is needed. The last two tests need no sink: one calls Truncate directly, the other reads the
 * reports of SafeFireAndForget from Errors.
 */
using Newtonsoft.Json.Linq;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

public sealed class ErrorSinkTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// Sends a request that has to fail and returns its error. Assert.Throws wants exactly
    /// RequestError, so a request that succeeds, or fails with another type, fails the test here.
    /// </summary>
    private RequestError Failed(string method, string url, string? body = null, Dictionary<string, string>? headers = null)
    {
        var request = new RestRequest { Method = method, Uri = url, BodyString = body };
        if (headers != null) request.Headers = new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        return Assert.Throws<RequestError>(() => Host.Await(BackEnd.RestHelper.AsAwaitable(RestClient.Send(request), default)));
    }

    /// <summary>
    /// With 4 lines already in the sink and a count of 1, this asks for 5 lines and skips 4. A
    /// count taken after reporting could skip the very report under test.
    /// </summary>
    private List<JObject> NewCrashReports(int before, int count) => SinkLines(CrashSink, before + count).Skip(before).ToList();

    [Fact]
    public void Nothing_leaves_before_the_hosted_services_are_ready()
    {
        var early = Failed("GET", BaseUrl + "/probe/status/500");
        Utility.LogAndReport(early);
        Utility.LogAndReport(new InvalidOperationException("early"));

        StartHostedServices();
        // Counted after the start, so an early report held back and sent later would show up as an
        // extra line beside "late".
        var crashes = SinkCount(CrashSink);
        var events = SinkCount(AnalyticsSink);
        Utility.LogAndReport(new InvalidOperationException("late"));

        var report = Assert.Single(NewCrashReports(crashes, 1));
        Assert.Equal("late", (string?)report["message"]);
        // Gives a straggler time to arrive before the counts are compared.
        Host.StepSeconds(0.5);
        Assert.Equal(crashes + 1, SinkCount(CrashSink));
        Assert.Equal(events, SinkCount(AnalyticsSink));
    }

    [Fact]
    public void Aggregates_are_flattened_in_order_and_cancellations_never_reported()
    {
        StartHostedServices();
        var before = SinkCount(CrashSink);
        var notFound = Failed("GET", BaseUrl + "/probe/status/404");
        var serverError = Failed("GET", BaseUrl + "/probe/status/500");

        // Null, a bare cancellation and an aggregate of nothing but cancellations must add no
        // line; one that did would upset the order of types expected below.
        Utility.LogAndReport(null);
        Utility.LogAndReport(new OperationCanceledException());
        Utility.LogAndReport(new AggregateException(new TaskCanceledException(), new OperationCanceledException()));
        // The nested pair comes out first, 404 then 500, followed by the FormatException beside
        // it: three reports from one call.
        Utility.LogAndReport(new AggregateException(new AggregateException(notFound, serverError), new FormatException("third")));

        var reports = NewCrashReports(before, 3);
        Assert.Equal(["RequestError", "RequestError", "FormatException"], reports.Select(r => (string?)r["type"]));
        // The FormatException has no status, yet its report is expected to show 500, the value of
        // the request error before it. ExceptionType, in contrast, is its own.
        Assert.Equal(["404", "500", "500"], reports.Select(r => (string?)r["keys"]!["StatusCode"]));
        Assert.Equal("FormatException", (string?)reports[2]["keys"]!["ExceptionType"]);
    }

    [Fact]
    public void A_failed_request_carries_its_keys_and_a_redacted_request_context()
    {
        StartHostedServices();
        // This token is the source of the Authorization header checked below, as the request
        // itself passes just ACCESS-TOKEN and X-Trace.
        Session.AccessToken = "secret-token";
        Session.SessionID = "sess-9";
        var before = SinkCount(CrashSink);
        var events = SinkCount(AnalyticsSink);

        var error = Failed("PUT", BaseUrl + "/probe/status/404", "{\"a\":1}", new() { ["ACCESS-TOKEN"] = "own-secret", ["X-Trace"] = "t1" });
        Utility.LogAndReport(error);

        var report = Assert.Single(NewCrashReports(before, 1));
        var keys = (JObject)report["keys"]!;
        Assert.Equal("RequestError", (string?)keys["ExceptionType"]);
        Assert.Equal(BaseUrl + "/probe/status/404", (string?)keys["RequestUri"]);
        Assert.Equal("404", (string?)keys["StatusCode"]);
        Assert.Equal("True", (string?)keys["IsHttpError"]);
        Assert.Equal("False", (string?)keys["IsNetworkError"]);
        Assert.Equal("sess-9", (string?)keys["SessionId"]);
        Assert.Contains("Request failed: " + BaseUrl + "/probe/status/404", report["log"]!.Values<string>());

        var context = JObject.Parse((string)keys["RequestContext"]!);
        Assert.Equal(["Request", "Message", "StatusCode", "ServerMessage", "IsHttpError", "IsNetworkError", "Response"],
            context.Properties().Select(p => p.Name));
        var headers = (JObject)context["Request"]!["Headers"]!;
        Assert.Equal(Utility.RedactedMarker, (string?)headers["Authorization"]);
        Assert.Equal(Utility.RedactedMarker, (string?)headers["ACCESS-TOKEN"]);
        Assert.Equal("t1", (string?)headers["X-Trace"]);
        Assert.Equal(Plumo.Engine.Application.Version, (string?)headers["agent-version"]);
        // Both tokens contain this word, so one check covers them wherever they might turn up in
        // the context.
        Assert.DoesNotContain("secret", (string)keys["RequestContext"]!);
        Assert.Equal("{\"a\":1}", (string?)context["Request"]!["BodyString"]);
        Assert.Equal(404, (long)context["StatusCode"]!);

        // The backend's error body names its request id, which the analytics event carries.
        var requestId = (string?)JObject.Parse(error.ResponseText!)["requestId"];
        var analytics = SinkLines(AnalyticsSink, events + 1).Skip(events).Single(e => (string?)e["name"] == "LoginBFFServerError");
        Assert.Equal(requestId, (string?)analytics["params"]!["requestId"]);
    }

    [Fact]
    public void Sign_in_bodies_are_redacted_and_long_bodies_cut()
    {
        StartHostedServices();
        var before = SinkCount(CrashSink);
        // The next two bodies are replaced whole because of the address they go to: the session
        // body goes too, though it holds no password.
        Utility.LogAndReport(Failed("POST", RestEnvironments.AuthSignInEmail, "{\"email\":\"a@b.c\",\"password\":\"hunter2\"}"));
        Utility.LogAndReport(Failed("POST", RestEnvironments.CreateSession, "{\"device\":\"x\"}"));
        // The limit is 2048 characters: 3000 are cut to 2048 plus an ellipsis, while exactly 2048
        // stay as they are.
        Utility.LogAndReport(Failed("POST", BaseUrl + "/probe/status/500", new string('x', 3000)));
        Utility.LogAndReport(Failed("POST", BaseUrl + "/probe/status/500", new string('y', 2048)));

        var bodies = NewCrashReports(before, 4)
            .Select(r => (string?)JObject.Parse((string)r["keys"]!["RequestContext"]!)["Request"]!["BodyString"]).ToList();
        Assert.Equal(Utility.RedactedMarker, bodies[0]);
        Assert.Equal(Utility.RedactedMarker, bodies[1]);
        Assert.Equal(new string('x', 2048) + "…", bodies[2]);
        Assert.Equal(new string('y', 2048), bodies[3]);
    }

    [Fact]
    public void A_request_error_without_a_request_is_reported_without_request_details()
    {
        StartHostedServices();
        var before = SinkCount(CrashSink);
        // Built by hand from a reply alone, so the error has no request to describe.
        var reply = new RestReply(200, new Dictionary<string, string>(), "<oops>"u8.ToArray());
        Utility.LogAndReport(new ReplyFormatError(reply, typeof(JObject), new Newtonsoft.Json.JsonReaderException("bad")));

        var report = Assert.Single(NewCrashReports(before, 1));
        var keys = (JObject)report["keys"]!;
        Assert.Contains("Request failed: <null>", report["log"]!.Values<string>());
        // A C# null means that the key is absent. Request, checked last, is present in the context
        // and holds a JSON null.
        Assert.Null(keys["RequestUri"]);
        Assert.Null(keys["SessionId"]);
        Assert.Equal(JTokenType.Null, JObject.Parse((string)keys["RequestContext"]!)["Request"]!.Type);
    }

    /// <summary>
    /// The limit counts the text kept, not the marker: "abcdef" with 5 becomes five letters plus
    /// the ellipsis.
    /// </summary>
    [Theory]
    [InlineData(null, 5, null)]
    [InlineData("", 5, "")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcde…")]
    public void Truncate_cuts_past_the_limit_only(string? text, int limit, string? expected) =>
        Assert.Equal(expected, Utility.Truncate(text, limit));

    [Fact]
    public void Fire_and_forget_reports_a_failure_once_and_a_cancellation_never()
    {
        // Already failed when handed over. Of the two inner exceptions just the first is reported,
        // and the returned task ends without throwing, or Host.Await would throw.
        var failedEarly = Task.FromException(new AggregateException(new FormatException("first"), new FormatException("second")));
        Host.Await(Utility.SafeFireAndForget(failedEarly, default));
        Assert.Equal(["[FormatException] first"], Errors.Lines);

        using var cancel = new CancellationTokenSource();
        var pending = new TaskCompletionSource();
        var watcher = Utility.SafeFireAndForget(pending.Task, cancel.Token);
        cancel.Cancel();
        pending.SetCanceled(cancel.Token);
        // A reported cancellation would become the second line, and the last assertion would then
        // find it in place of "later".
        Host.StepUntil(() => watcher.IsCompleted);

        var late = new TaskCompletionSource();
        Utility.SafeFireAndForget(late.Task);
        late.SetException(new InvalidOperationException("later"));
        Host.StepUntil(() => Errors.Count == 2);
        Assert.Equal("[InvalidOperationException] later", Errors.Lines[1]);
    }
}
