using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;
using Plumo.Platform.Hosted;

namespace Plumo.Benchmarks;

/// <summary>
/// Document writes while 20 listener streams are open, on a fresh store and on one that has already logged
/// <see cref="EarlierChanges"/> changes: since the change log keeps only what a listener may still replay, a write
/// costs the same on both. One iteration is one batch of 20 writes (one to each listened document) started together
/// and timed until the last one ends.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
[MinColumn, MaxColumn, MedianColumn]
public class BackendLoadListenersBenchmarks
{
    private const int Listeners = 20;

    private readonly CancellationTokenSource m_stop = new();
    private readonly List<Task> m_streams = new();
    private string m_dataDir = "";
    private LocalBackendHost m_backend = null!;
    private HostedApp m_app = null!;
    private HttpClient m_http = null!;
    private int m_round;

    [Params(0, 200_000)]
    public int EarlierChanges { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir).GetAwaiter().GetResult();
        m_app = HostedApp.Create("dev", new HostedOptions { EmulatorUrl = m_backend.EmulatorUrl });
        m_app.Auth.SignInWithCustomTokenAsync(m_backend.MintCustomToken("loadtest", admin: true)).GetAwaiter().GetResult();
        var idToken = m_backend.HostedTokens.MintIdToken(new HostedClaims("loadtest", HostedTokenKind.Id, 0, Admin: true));
        m_http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        m_http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        for (var i = 0; i < Listeners; i++) m_streams.Add(DrainAsync($"{m_backend.EmulatorUrl}/listen?path=bench/doc{i}"));
        while (m_backend.Listeners.Open < Listeners) Thread.Sleep(10);

        // The history goes to documents nobody listens to, written by the backend itself.
        for (var i = 0; i < EarlierChanges; i++) m_backend.Documents.Set($"history/h{i % 1000}", new JObject { ["n"] = i });
        Console.WriteLine($"// change log rows after {EarlierChanges} earlier changes: {m_backend.Documents.LoggedChanges()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_stop.Cancel();
        try
        {
            Task.WhenAll(m_streams).Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The streams end by cancellation.
        }
        m_http.Dispose();
        HostedApp.Remove("dev");
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    [Benchmark(Description = "20 document writes, 20 open listeners")]
    public Task WriteBatch()
    {
        var round = Interlocked.Increment(ref m_round);
        return Task.WhenAll(Enumerable.Range(0, Listeners).Select(i =>
            m_app.Documents.Document($"bench/doc{i}").SetAsync(new Dictionary<string, object?> { ["round"] = round, ["rolls"] = i })));
    }

    private async Task DrainAsync(string url)
    {
        try
        {
            using var response = await m_http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, m_stop.Token);
            await using var stream = await response.Content.ReadAsStreamAsync(m_stop.Token);
            var buffer = new byte[16 * 1024];
            while (await stream.ReadAsync(buffer, m_stop.Token) > 0) { }
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
        {
        }
    }
}
