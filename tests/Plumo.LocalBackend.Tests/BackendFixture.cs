using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

/// <summary>A clock for the backend that moves only when a test says so.</summary>
public sealed class TestTime : TimeProvider
{
    private DateTimeOffset m_now = new(2026, 1, 15, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => m_now;
    public void Advance(TimeSpan by) => m_now += by;
}

/// <summary>
/// Paths that only tests serve: an echo of what arrived, a failing path, and guarded paths that name a user or
/// carry ids, so the guard is tested the way later families will use it. Also a hold: the next request of a verb to
/// a path waits until the test lets it go.
/// </summary>
public sealed class ProbeFamily : IBackendFamily
{
    private sealed record Hold(string Method, string Path, TaskCompletionSource Gate);

    private static volatile Hold? s_hold;

    /// <summary>The next request of the verb to exactly this path waits until the returned source is set.</summary>
    public static TaskCompletionSource HoldNext(string method, string path)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        s_hold = new Hold(method, path, gate);
        return gate;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        ((IApplicationBuilder)routes).Use(async (context, next) =>
        {
            if (s_hold is { } hold && hold.Method == context.Request.Method && context.Request.Path.Equals(hold.Path, StringComparison.Ordinal) &&
                Interlocked.CompareExchange(ref s_hold, null, hold) == hold)
            {
                await hold.Gate.Task.WaitAsync(context.RequestAborted);
            }
            await next(context);
        });
        routes.Map("/probe/echo", async (HttpContext c) =>
        {
            var body = await new StreamReader(c.Request.Body).ReadToEndAsync();
            var headers = new JObject();
            foreach (var (k, v) in c.Request.Headers) headers[k.ToLowerInvariant()] = v.ToString();
            return WireJson.Json(new JObject
            {
                ["method"] = c.Request.Method,
                ["query"] = c.Request.QueryString.Value,
                ["headers"] = headers,
                ["body"] = body,
            });
        });
        routes.Map("/probe/fail", (HttpContext _) => throw new InvalidOperationException("boom"));
        // A route that converts a body value unchecked, and one whose failure quotes the body: their messages hold
        // request content.
        routes.MapPut("/probe/convert", async (HttpContext c) => WireJson.Json(new JObject { ["n"] = (int)(await WireJson.ReadObjectAsync(c))["n"]! }));
        routes.MapPut("/probe/fail-quoting", async (HttpContext c) =>
        {
            var body = await new StreamReader(c.Request.Body).ReadToEndAsync();
            throw new InvalidOperationException("failed on " + body);
        });

        var guarded = routes.MapGroup("/probe").RequireCaller();
        guarded.MapGet("/users/{userId}/things", (string userId) => WireJson.Json(new JObject { ["userId"] = userId }));
        guarded.MapGet("/shelter/{shelterId}/pet/{petId}", (string petId) => WireJson.Json(new JObject { ["petId"] = petId }));
        guarded.MapPut("/users/referrals", async (HttpContext c) =>
        {
            var body = await WireJson.ReadObjectAsync(c);
            c.EnsureSelf((string?)body["uid"]);
            return Results.Ok();
        });
    }
}

/// <summary>One local backend per test class: in process, on a free port, with a fresh data folder.</summary>
public sealed class BackendFixture : IDisposable
{
    public BackendFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "plumo-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // The uids are random: every test player is in the first mode group and meets the mini-game selector, and
        // the world stands still.
        File.WriteAllText(Path.Combine(DataDir, BackendSettings.FileName),
            new JObject { ["PlayerGroups"] = new JObject { ["modes"] = "dice", ["miniGames"] = "selector" }, ["World"] = new JObject { ["Speed"] = 0 } }.ToString());
        Host = LocalBackendHost.StartAsync(DataDir, new LocalBackendOptions { Time = Time, ExtraFamilies = [new ProbeFamily()] })
            .GetAwaiter().GetResult();
        Http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl) };
    }

    public TestTime Time { get; } = new();
    public string DataDir { get; }
    internal LocalBackendHost Host { get; }
    public HttpClient Http { get; }

    /// <summary>A new backend user with a bearer token.</summary>
    public (string UserId, string Token) NewUser()
    {
        var id = Host.Tokens.CreateUser();
        return (id, Host.Tokens.Issue(id));
    }

    /// <summary>Books a reward for the player as a landing would: the dog's credit, the boards' and the health's.</summary>
    public void Earn(string uid, long petId, string item, double amount) => ChangeLedger(uid, l => Economy.Economy.Credit(l, petId, item, amount));

    /// <summary>The player's last roll landed on a mini-game tile with <paramref name="petId"/>.</summary>
    public void LandOnMiniGame(string uid, long petId) => ChangeLedger(uid, l => l["turn"] = new JObject
    {
        ["petId"] = petId, ["from"] = 0, ["m"] = 1, ["road"] = 0, ["ball"] = false, ["located"] = true, ["to"] = 3,
        ["kind"] = nameof(Plumo.Rules.TileKind.plumoGame),
    });

    private void ChangeLedger(string uid, Action<JObject> change)
    {
        lock (Economy.Economy.GateOf(uid))
        {
            var ledger = Economy.Economy.Ledger(Host.Database, uid);
            change(ledger);
            Economy.Economy.Save(Host.Database, uid, ledger);
        }
    }

    public HttpRequestMessage Request(HttpMethod method, string path, string? bearer = null, string? json = null)
    {
        var m = new HttpRequestMessage(method, path);
        if (bearer != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (json != null) m.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        return m;
    }

    public (int Status, JToken? Body, HttpResponseMessage Response) Send(HttpRequestMessage request)
    {
        var response = Http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        return ((int)response.StatusCode, text.Length == 0 ? null : WireJson.Parse(text), response);
    }

    public void Dispose()
    {
        Http.Dispose();
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
