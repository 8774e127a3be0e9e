/*
 * Runs RestClient against the live local backend, whose echo route returns the method, headers,
 * query and body it received, so the checks see what was really sent. Requests give promises that
 * the tests settle by driving the headless host: Echo waits for a reply and parses it, and
 * Rejected waits for a failure and returns its error. The default headers are static and shared by
 * all requests, so they are emptied before and after each test. The class belongs to the engine
 * collection, and xunit doesn't run tests of one collection in parallel, which keeps that shared
 * state from mixing.
 */
using System.Net;
using System.Net.Sockets;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

namespace Plumo.LocalBackend.Tests;

[Collection(EngineCollection.Name)]
public sealed class RestClientTests : IClassFixture<BackendFixture>, IDisposable
{
    private readonly BackendFixture m_backend;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test has its own host,
    /// created before the constructor's body runs.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public RestClientTests(BackendFixture backend)
    {
        m_backend = backend;
        // Headers left by code that ran earlier would otherwise appear in this test's requests.
        RestClient.DefaultHeaders.Clear();
    }

    public void Dispose()
    {
        RestClient.DefaultHeaders.Clear();
        m_host.Dispose();
    }

    [Fact]
    public void Default_headers_go_after_the_content_type_and_before_the_requests_own()
    {
        // Each default plays one part: agent-version has no rival, x-shared is overridden by the
        // request's own header, and Content-Type overrides the type that the body would get.
        RestClient.DefaultHeaders["agent-version"] = "1.0";
        RestClient.DefaultHeaders["x-shared"] = "default";
        RestClient.DefaultHeaders["Content-Type"] = "text/plain";
        var request = new RestRequest
        {
            Uri = m_backend.Host.BaseUrl + "/probe/echo",
            BodyString = "{\"a\":1}",
            Headers = { ["x-shared"] = "own" },
        };
        var echo = Echo(RestClient.Post(request));
        Assert.Equal("POST", (string?)echo["method"]);
        Assert.Equal("1.0", (string?)echo["headers"]!["agent-version"]);
        Assert.Equal("own", (string?)echo["headers"]!["x-shared"]);
        Assert.StartsWith("text/plain", (string?)echo["headers"]!["content-type"]); // a default overrides the body's type
        Assert.Equal("{\"a\":1}", (string?)echo["body"]);
        // The lookup ignores case and gives the value that won, not the default it replaced.
        Assert.Equal("own", request.GetSentHeader("X-Shared"));

        // With that default gone, a string body with no type set goes out as application/json.
        RestClient.DefaultHeaders.Remove("Content-Type");
        var json = Echo(RestClient.Put(new RestRequest { Uri = m_backend.Host.BaseUrl + "/probe/echo", BodyString = "[]" }));
        Assert.StartsWith("application/json", (string?)json["headers"]!["content-type"]);
        var bytes = Echo(RestClient.Put(new RestRequest
        {
            Uri = m_backend.Host.BaseUrl + "/probe/echo", BodyRaw = "{\"b\":2}"u8.ToArray(), ContentType = "application/json",
        }));
        Assert.Equal("{\"b\":2}", (string?)bytes["body"]);
    }

    [Fact]
    public void Query_parameters_are_escaped_and_appended_after_an_existing_query()
    {
        var plain = Echo(RestClient.Get(new RestRequest
        {
            Uri = m_backend.Host.BaseUrl + "/probe/echo",
            Params = { ["pageSize"] = "1000", ["q"] = "a b&c=d/é?#" },
        }));
        // Parameters keep the order they were added in. A space becomes %20 and not a plus, and é
        // becomes its two UTF-8 bytes, %C3%A9.
        Assert.Equal("?pageSize=1000&q=a%20b%26c%3Dd%2F%C3%A9%3F%23", (string?)plain["query"]);

        var appended = Echo(RestClient.Get(new RestRequest
        {
            Uri = m_backend.Host.BaseUrl + "/probe/echo?seen=true",
            Params = { ["after"] = "x+y" },
        }));
        // The address already has a query, so the parameter is joined with & rather than a second
        // question mark. An unescaped plus could be read as a space.
        Assert.Equal("?seen=true&after=x%2By", (string?)appended["query"]);
    }

    public static TheoryData<string, long> HttpErrors => new() { { "/nothing-here", 404 }, { "/probe/fail", 500 } };

    [Theory]
    [MemberData(nameof(HttpErrors))]
    public void An_error_status_rejects_with_the_request_and_the_reply(string path, long status)
    {
        // Sets a header, a parameter and a body so that the error can be checked for carrying all
        // of them.
        var request = new RestRequest
        {
            Uri = m_backend.Host.BaseUrl + path,
            Headers = { ["uid"] = "abc" },
            Params = { ["k"] = "v" },
            BodyString = "{\"x\":1}",
        };
        var error = Rejected(RestClient.Post(request));
        Assert.True(error.IsHttpError);
        Assert.False(error.IsNetworkError);
        Assert.Equal(status, error.StatusCode);
        Assert.Equal("POST", error.Request.Method);
        // The error's address includes the query built from Params, while Params itself still
        // holds the pair.
        Assert.EndsWith(path + "?k=v", error.Request.Uri);
        Assert.Equal("abc", error.Request.Headers["uid"]);
        Assert.Equal("v", error.Request.Params["k"]);
        // The content type was not set on the request; it was filled in because there is a string
        // body.
        Assert.Equal("application/json", error.Request.ContentType);
        Assert.Equal("{\"x\":1}", error.Request.BodyString);
        Assert.False(string.IsNullOrEmpty(error.ServerMessage));
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        var body = JObject.Parse(error.ResponseText!);
        Assert.NotNull(body["requestId"]);
        // The header may go on with a charset after a semicolon, so only the part before it is
        // compared.
        Assert.Equal("application/json", error.ResponseHeaders!["Content-Type"].Split(';')[0]);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // Port 0 lets the system choose a free port. Starting and stopping the listener gives a
        // port number that was just free, so the connection is refused without relying on a fixed
        // one.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nobody listens there now

        var error = Rejected(RestClient.Get($"http://127.0.0.1:{port}/rest/users/details"));
        Assert.True(error.IsNetworkError);
        Assert.False(error.IsHttpError);
        // No reply came, so there is no status to give: the code is 0 and the response is null.
        Assert.Equal(0, error.StatusCode);
        Assert.Null(error.Response);
        Assert.False(string.IsNullOrEmpty(error.Message));
    }

    [Fact]
    public void Promise_handlers_run_on_the_main_thread_in_chain_order()
    {
        var steps = new List<string>();
        var done = false;
        RestClient.Get(m_backend.Host.BaseUrl + "/get-server-time")
            .Then(r =>
            {
                Assert.True(MainThread.IsCurrent);
                steps.Add("reply " + r.StatusCode);
            })
            .Map(r => r.Text.Length)
            .Then(length => steps.Add("mapped"))
            .Finally(() => done = true);
        // The chain finishes while the host is stepped; reading the steps before done is set could
        // find the list incomplete.
        m_host.StepUntil(() => done, what: "the chain to end");
        Assert.Equal(["reply 200", "mapped"], steps);

        var caught = new List<string>();
        var ended = false;
        // The rejection passes over Map, Catch sees it and lets it go on, and Recover turns it
        // into -1. The next Then therefore gets -1, not -1 + 1.
        Promise<int>.Rejected(new InvalidOperationException("no"))
            .Map(v => v + 1)
            .Catch(e => caught.Add(e.Message))
            .Recover(_ => -1)
            .Then(v => caught.Add("recovered " + v))
            .Finally(() => ended = true);
        m_host.StepUntil(() => ended);
        Assert.Equal(["no", "recovered -1"], caught);
    }

    private JObject Echo(Promise<RestReply> promise) => JObject.Parse(m_host.Await(promise.AsTask()).Text);

    /// <summary>
    /// Waits for completion without awaiting the result, so the failure can be examined instead of
    /// thrown. The task wraps it in an AggregateException, hence InnerException. A request that
    /// succeeds leaves Exception null and fails the type check.
    /// </summary>
    private RequestError Rejected(Promise<RestReply> promise)
    {
        var task = promise.AsTask();
        m_host.StepUntil(() => task.IsCompleted, what: "the request to end");
        return Assert.IsType<RequestError>(task.Exception?.InnerException);
    }
}
