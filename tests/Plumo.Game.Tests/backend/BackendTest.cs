using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

/// <summary>A backend clock that moves only when a test says so.</summary>
public sealed class BackendClock : TimeProvider
{
    private DateTimeOffset m_now = new(2026, 1, 15, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => m_now;
    public void Advance(TimeSpan by) => m_now += by;
}

/// <summary>Paths only these tests serve: an echo of the headers, a chosen status, and replies that carry a token.</summary>
public sealed class ProbePaths : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.Map("/probe/echo", (HttpContext c) =>
        {
            var headers = new JObject();
            foreach (var (k, v) in c.Request.Headers) headers[k.ToLowerInvariant()] = v.ToString();
            return WireJson.Json(new JObject { ["headers"] = headers });
        });
        routes.Map("/probe/status/{code:int}", (int code) => Results.StatusCode(code));
        routes.Map("/probe/token/{code:int}", (int code, HttpContext c) =>
        {
            c.Response.Headers["access-token"] = c.Request.Query["token"].ToString();
            return Results.StatusCode(code);
        });
        routes.MapGet("/probe/text", (string body) => Results.Text(body, "application/json"));
        // A reply of any status with the given body and content type.
        routes.MapGet("/probe/reply/{code:int}", (int code, string? body, string? type) => Results.Text(body ?? "", type ?? "application/json", statusCode: code));
    }
}

/// <summary>One local backend per test class: in process, on a free port, with a fresh data folder.</summary>
public class LocalBackendFixture : IDisposable
{
    public LocalBackendFixture() : this(null)
    {
    }

    /// <summary>A backend whose settings file <paramref name="settings"/> writes (in its data folder) before it starts.</summary>
    protected LocalBackendFixture(Action<string>? settings)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "plumo-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        settings?.Invoke(DataDir);
        PinForTests(DataDir);
        Host = LocalBackendHost.StartAsync(DataDir, new LocalBackendOptions { Time = Clock, ExtraFamilies = [new ProbePaths(), new MediaProbe(), new FaultProbe()] })
            .GetAwaiter().GetResult();
    }

    /// <summary>
    /// The test players' uids are random: an operator's pins, written into the settings unless the fixture's own
    /// settings name them, give every test player the first mode group, the mini-game selector and a world that
    /// stands still. A test of another group, or of the living world, names its own.
    /// </summary>
    public static void PinForTests(string dataDir)
    {
        var path = Path.Combine(dataDir, BackendSettings.FileName);
        var settings = File.Exists(path) ? JObject.Parse(File.ReadAllText(path)) : new JObject();
        settings["PlayerGroups"] ??= new JObject { ["modes"] = "dice", ["miniGames"] = MiniGameSelectorVariant };
        settings["World"] ??= new JObject { ["Speed"] = 0 };
        File.WriteAllText(path, settings.ToString());
    }

    /// <summary>The mini-game group's variant that opens the selector on a mini-game tile; the other draws a game.</summary>
    public const string MiniGameSelectorVariant = "selector";
    public const string MiniGameDrawVariant = "draw";

    public BackendClock Clock { get; } = new();
    public string DataDir { get; }
    internal LocalBackendHost Host { get; }

    /// <summary>The same backend under another host name, which the game must treat as a foreign host.</summary>
    public string OtherHostUrl => $"http://localhost:{Host.Port}";

    public string SinkPath(string sink) => Path.Combine(DataDir, "sinks", sink);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A backend whose players are in the mini-game group's draw: a mini-game tile draws a framed game.</summary>
public sealed class MiniGameDrawBackend() : LocalBackendFixture(dir => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
    new JObject { ["PlayerGroups"] = new JObject { ["modes"] = "dice", ["miniGames"] = MiniGameDrawVariant } }.ToString()));

/// <summary>
/// A headless engine with a manual clock, the game's backend client pointed at the class's local backend
/// (Development = the test host), and the process-wide backend state fresh for each test.
/// </summary>
public abstract class BackendTest : GameStateTest, IClassFixture<LocalBackendFixture>
{
    protected BackendTest(LocalBackendFixture backend)
    {
        Backend = backend;
        Host = new HeadlessHost();
        FirebaseInitializer.ResetForTests();
        RestClient.DefaultHeaders.Clear();
        // No session start-up from an earlier test may count as done, or a new store would start a reload load;
        // no notice or version listener of an earlier test may cover this one.
        Session.ResetForTests();
        // Nor an earlier test's player record: a wait for "the record is in" would pass on it at once.
        DataBaseRef.ClearStaticDataForAccountSwitching();
        AttentionNotice.Hide();
        FirestoreUserDataProvider.StopGameVersionListener();
        Session.Settings = new MemorySessionStore();
        Session.ProtectedStore = new MemorySessionStore();
        RestEnvironments.Configure(new BackendHosts
        {
            Production = "prod.invalid",
            Staging = "staging.invalid",
            Test = backend.Host.BaseUrl,
            ServerTimeUrl = backend.Host.BaseUrl + "/get-server-time",
        });
        // The buckets as the program's settings file names them.
        var buckets = new AppSettings();
        HostedProject Project(string env) => new(backend.Host.EmulatorUrl, buckets.StorageHostFor(env));
        FirebaseInitializer.Configure(new HostedProjects { Production = Project("Production"), Development = Project("Development"), Staging = Project("Staging") });
        LoadTimeHooks.Run();
        RestEnvironments.SetEnvironment(Environment.Development);
        Session.SetEnvironment(Environment.Development);
    }

    protected LocalBackendFixture Backend { get; }
    protected HeadlessHost Host { get; }
    protected string BaseUrl => Backend.Host.BaseUrl;

    public override void Dispose()
    {
        // The test's armed faults and held requests end with it: the next test meets a plain backend.
        FaultProbe.Clear();
        Host.Dispose();
        Session.ResetForTests();
        DataBaseRef.ClearStaticDataForAccountSwitching();
        // A test that pointed the program's settings at its backend leaves the next one the defaults.
        AppSettings.Current = new AppSettings();
        CustomAppsFlyerObjectScript.ResetForTests();
        FirebaseMessagingNotification.ResetForTests();
        Plumo.Platform.NotificationPermission.Status = Plumo.Platform.NotificationPermissionStatus.NotDetermined;
        FirebaseInitializer.ResetForTests();
        RestClient.DefaultHeaders.Clear();
        RestClient.DefaultHeadersApply = null;
        base.Dispose();
    }

    /// <summary>Places the bootstrap in the scene and runs frames until the hosted services are ready.</summary>
    protected void StartHostedServices(Environment env = Environment.Development)
    {
        Host.Build(() => FirebaseInitializer.AddTo(new SceneObject("Services"), env));
        Host.StepUntil(() => FirebaseInitializer.isInitialized, what: "hosted services ready");
    }

    /// <summary>A new backend user whose token the session now holds.</summary>
    protected string SignIn()
    {
        var uid = Backend.Host.Tokens.CreateUser();
        Session.UserID = uid;
        Session.AccessToken = Backend.Host.Tokens.Issue(uid);
        return uid;
    }

    private string RequestLog => Path.Combine(Backend.DataDir, "logs", "backend.jsonl");

    /// <summary>Where the request log stands now; <see cref="RequestsSince"/> reads what came after.</summary>
    protected int LogMark()
    {
        Backend.Host.FlushLog();
        return File.Exists(RequestLog) ? ReadLog().Count : 0;
    }

    /// <summary>"VERB /path status" of each request logged after <paramref name="mark"/>, once at least <paramref name="count"/> are in.</summary>
    protected List<string> RequestsSince(int mark, int count = 0)
    {
        List<string> lines = [];
        Host.StepUntil(() =>
        {
            // Lines are written behind the requests: a flush puts every line logged so far in the file.
            Backend.Host.FlushLog();
            lines = ReadLog().Skip(mark).Select(l => $"{l["Method"]} {l["Path"]} {l["Status"]}").ToList();
            return lines.Count >= count;
        }, what: $"{count} requests logged");
        return lines;
    }

    private List<JObject> ReadLog()
    {
        using var stream = new FileStream(RequestLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        // The backend may be writing the last line as we read: only whole lines count.
        text = text[..(text.LastIndexOf('\n') + 1)];
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(JObject.Parse)
            .Where(l => l["Method"] != null).ToList();
    }

    /// <summary>
    /// Ads the player finished, as the ad clients record them; an ad reward on the backend spends one each.
    /// </summary>
    protected void FinishedAdViews(string uid, string kind, int count = 1)
    {
        var now = Backend.Clock.GetUtcNow().UtcDateTime;
        for (var i = 0; i < count; i++) AdViews.Complete(Backend.Host.Documents, uid, AdViews.Open(Backend.Host.Documents, uid, "test", kind, "unit", now), now);
    }

    /// <summary>An address where nothing listens.</summary>
    protected static string RefusedUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/nothing";
    }

    protected RestReply Get(string url, Dictionary<string, string>? headers = null)
    {
        var request = new RestRequest { Uri = url };
        if (headers != null) request.Headers = new Dictionary<string, string>(headers, StringComparer.OrdinalIgnoreCase);
        return Host.Await(BackEnd.RestHelper.AsAwaitable(RestClient.Get(request), default));
    }

    /// <summary>The JSON lines of a sink, once at least <paramref name="count"/> of them have arrived.</summary>
    protected List<JObject> SinkLines(string sink, int count)
    {
        var app = FirebaseInitializer.App;
        _ = app?.Crashes.FlushAsync();
        _ = app?.Analytics.FlushAsync();
        var path = Backend.SinkPath(sink);
        List<JObject> lines = [];
        Host.StepUntil(() =>
        {
            lines = ReadLines(path).Select(JObject.Parse).ToList();
            return lines.Count >= count;
        }, what: $"{count} lines in {sink}");
        return lines;
    }

    protected int SinkCount(string sink) => ReadLines(Backend.SinkPath(sink)).Count;

    // Whole lines only: the backend may be appending while we read.
    private static List<string> ReadLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(stream).ReadToEnd();
        var end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n').Where(l => l.Length > 0).ToList();
    }

    protected const string CrashSink = JsonLinesSinks.CrashReports;
    protected const string AnalyticsSink = JsonLinesSinks.Analytics;
}
