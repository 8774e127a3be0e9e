using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.Benchmarks;

/// <summary>
/// One roll's three checked writes (the spend, the board location, the pet save), made one after another by
/// each of <see cref="BoardTurnLoad.Players"/> players at once, against the same number of player-record reads in
/// the same run, and against three committed one-row writes per player (<see cref="CommitProbe"/>), what any turn
/// of three committed writes costs at least. One iteration is one batch, timed until its last player is done.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
[MinColumn, MaxColumn, MedianColumn]
public class BoardTurnBenchmarks
{
    private BoardTurnLoad m_load = null!;

    [GlobalSetup]
    public void Setup() => m_load = new BoardTurnLoad();

    [GlobalCleanup]
    public void Cleanup() => m_load.Dispose();

    [Benchmark(Description = "one roll's three writes, in order, per player")]
    public Task RollWrites() => m_load.TurnsAsync();

    [Benchmark(Description = "three committed one-row writes, in order, per player")]
    public Task Commits() => m_load.CommitsAsync();

    [Benchmark(Baseline = true, Description = "GET the player's record")]
    public Task DetailsReads() => m_load.ReadsAsync();
}

/// <summary>
/// The turn benchmark's players and requests, also run as a plain loop (<c>-- --turn-loop [batches]</c>) that prints
/// the median batch of each kind and ratio, for quick comparisons and for attaching a profiler.
/// </summary>
public sealed partial class BoardTurnLoad : IDisposable
{
    public const int Players = 50;
    private const int Dog = 100002;

    private sealed record Player(string Token, string PetJson)
    {
        public int Location { get; set; }
    }

    private readonly List<Player> m_players = [];
    private readonly string m_dataDir;
    private readonly LocalBackendHost m_backend;
    private readonly HttpClient m_http;

    public BoardTurnLoad()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir, new LocalBackendOptions { ExtraFamilies = [new CommitProbe()] }).GetAwaiter().GetResult();
        m_http = new HttpClient { BaseAddress = new Uri(m_backend.BaseUrl) };
        var org = (string)m_backend.World.Dog(Dog)!["organizationID"]!;
        for (var i = 0; i < Players; i++)
        {
            var signUp = JObject.Parse(Send(HttpMethod.Post, "/v1/auth/anonymous-signup", null, null).GetAwaiter().GetResult());
            var token = (string)signUp["accessToken"]!;
            Send(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{Dog}\"}}").GetAwaiter().GetResult();
            // Enough rolls for every iteration.
            m_backend.Documents.Update($"users/{(string)signUp["userId"]!}", new JObject { ["rolls"] = 100_000 });
            var pets = JObject.Parse(Send(HttpMethod.Get, "/rest/users/pets", token, null).GetAwaiter().GetResult());
            m_players.Add(new Player(token, pets["myPets"]![0]!.ToString(Newtonsoft.Json.Formatting.None)));
        }
    }

    public Task TurnsAsync() => Task.WhenAll(m_players.Select(TurnAsync));

    /// <summary>Three committed one-row writes per player, one after another (<see cref="CommitProbe"/>).</summary>
    public Task CommitsAsync() => Task.WhenAll(m_players.Select(async p =>
    {
        for (var k = 0; k < 3; k++) await Send(HttpMethod.Put, CommitProbe.Path, p.Token, "{}");
    }));

    public Task ReadsAsync() => Task.WhenAll(m_players.Select(p => Send(HttpMethod.Get, "/rest/users/details", p.Token, null)));

    public void Dispose()
    {
        m_http.Dispose();
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    /// <summary>
    /// Alternates batches of turns, reads and one-row writes and prints each kind's median batch, with the processor
    /// time, the collector's pauses and what each player's requests allocated.
    /// </summary>
    public static void Loop(int batches)
    {
        using var load = new BoardTurnLoad();
        var turns = new BatchKind(load.TurnsAsync);
        var reads = new BatchKind(load.ReadsAsync);
        var commits = new BatchKind(load.CommitsAsync);
        for (var i = 0; i < batches + 3; i++)
        {
            var counted = i >= 3; // after the warm-up
            turns.Run(counted);
            reads.Run(counted);
            commits.Run(counted);
        }
        Console.WriteLine($"turn: {turns.Totals(batches)}");
        Console.WriteLine($"read: {reads.Totals(batches)}");
        Console.WriteLine($"three committed one-row writes: {commits.Totals(batches)}");
        Console.WriteLine($"three committed one-row writes {commits.Median:F1} ms, ratio {commits.Median / reads.Median:F2}");
        Console.WriteLine($"turns {turns.Median:F1} ms, reads {reads.Median:F1} ms, ratio {turns.Median / reads.Median:F2} " +
                          $"(best {turns.Best:F1} / {reads.Best:F1}), load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
    }

    /// <summary>One kind of batch of the loop mode: its batch times and what its batches cost the process in all.</summary>
    private sealed class BatchKind(Func<Task> batch)
    {
        private readonly List<double> m_times = [];
        private TimeSpan m_cpu, m_pauses;
        private long m_bytes;

        public double Median => m_times.Order().ElementAt(m_times.Count / 2);

        public double Best => m_times.Min();

        public void Run(bool counted)
        {
            using var self = Process.GetCurrentProcess();
            var (cpu, pauses, bytes) = (self.TotalProcessorTime, GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());
            var watch = Stopwatch.StartNew();
            batch().GetAwaiter().GetResult();
            var time = watch.Elapsed.TotalMilliseconds;
            self.Refresh();
            if (!counted) return;
            m_times.Add(time);
            m_cpu += self.TotalProcessorTime - cpu;
            m_pauses += GC.GetTotalPauseDuration() - pauses;
            m_bytes += GC.GetTotalAllocatedBytes() - bytes;
        }

        public string Totals(int batches) =>
            $"processor time per player (client and backend) {m_cpu.TotalMilliseconds / batches / Players:F2} ms, " +
            $"collector pauses per batch {m_pauses.TotalMilliseconds / batches:F1} ms, allocated per player {m_bytes / batches / Players / 1024} KB";
    }

    private async Task TurnAsync(Player player)
    {
        await Send(HttpMethod.Put, "/rest/users/rolls", player.Token, $"{{\"petId\":{Dog},\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}}");
        player.Location = (player.Location + 1) % 30;
        await Send(HttpMethod.Put, "/rest/users", player.Token, $"{{\"property\":\"BOARD_LOCATION\",\"value\":{player.Location}}}");
        await Send(HttpMethod.Put, $"/rest/users/pets/{Dog}", player.Token, player.PetJson);
    }

    private async Task<string> Send(HttpMethod method, string path, string? token, string? json)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var reply = await m_http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"{method} {path}: {(int)reply.StatusCode} {text}");
        return text;
    }
}

/// <summary>
/// The turn's yardstick: an authenticated PUT whose only work is one committed one-row write through the backend's
/// writer. Three in a row are what any turn of three committed writes costs before its checks and records.
/// </summary>
internal sealed class CommitProbe : IBackendFamily
{
    public const string Path = "/bench/commit";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPut(Path, async (HttpContext context, Database db) =>
        {
            await WireJson.ReadObjectAsync(context);
            var uid = context.Caller().UserId;
            db.Write(w =>
            {
                w.Execute("CREATE TABLE IF NOT EXISTS bench_commits (user_id TEXT PRIMARY KEY, n INTEGER NOT NULL)");
                w.Execute("INSERT INTO bench_commits (user_id, n) VALUES ($u, 1) ON CONFLICT(user_id) DO UPDATE SET n = n + 1", ("$u", uid));
            });
            return Results.Ok();
        }).RequireCaller();
    }
}
