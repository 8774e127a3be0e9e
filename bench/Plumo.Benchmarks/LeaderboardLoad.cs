using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Benchmarks;

/// <summary>
/// Batches of players each sending a plumo update to the users' board and a kibble update to a dog's board at once,
/// against the same players' batch of GET "/rest/users/details", alternating in one run
/// (<c>-- --leaderboard-load [batches] [players]</c>). Prints each kind's median batch time and their ratio.
/// </summary>
public static class LeaderboardLoad
{
    private const int Dog = 100002;

    public static void Run(int batches, int players)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        var backend = LocalBackendHost.StartAsync(dataDir).GetAwaiter().GetResult();
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseUrl) };
        try
        {
            var crowd = Enumerable.Range(0, players).Select(_ => SignUp(http, backend)).ToList();
            // A warm-up of each, so the runtime has optimised the code before any batch counts.
            Batch(http, crowd, Updates);
            Batch(http, crowd, Details);
            var updates = new List<double>();
            var details = new List<double>();
            for (var i = 0; i < batches; i++)
            {
                updates.Add(Batch(http, crowd, Updates));
                details.Add(Batch(http, crowd, Details));
            }
            var (u, d) = (Median(updates), Median(details));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{batches} batches of {players} players: plumo + kibble updates median {u:F1} ms, GET /rest/users/details median {d:F1} ms, ratio {u / d:F2}x"));
        }
        finally
        {
            backend.Dispose();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static (string Uid, string Token) SignUp(HttpClient http, LocalBackendHost backend)
    {
        using var reply = http.PostAsync("/v1/auth/anonymous-signup", null).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
        var body = JObject.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        var player = ((string)body["userId"]!, (string)body["accessToken"]!);
        // The player's record, as the game's first read makes it, the board's dog, and rewards enough for every batch
        // (the boards take only what the player earned).
        Send(http, HttpMethod.Get, "/rest/users/details", player.Item2, null).GetAwaiter().GetResult();
        var org = (string)backend.World.Dog(Dog)!["organizationID"]!;
        Send(http, HttpMethod.Post, "/rest/users/pets", player.Item2, $"{{\"organizationId\":\"{org}\",\"petId\":\"{Dog}\"}}").GetAwaiter().GetResult();
        lock (Plumo.LocalBackend.Economy.Economy.GateOf(player.Item1))
        {
            var ledger = Plumo.LocalBackend.Economy.Economy.Ledger(backend.Database, player.Item1);
            Plumo.LocalBackend.Economy.Economy.Credit(ledger, Dog, "plumos", 1_000_000);
            Plumo.LocalBackend.Economy.Economy.Credit(ledger, Dog, "kibbles", 1_000_000);
            Plumo.LocalBackend.Economy.Economy.Save(backend.Database, player.Item1, ledger);
        }
        return player;
    }

    private static Task[] Updates(HttpClient http, (string Uid, string Token) p) =>
    [
        Send(http, HttpMethod.Put, $"/migration/rest/leaderboard/users/{p.Uid}", p.Token,
            $"{{\"uid\":\"{p.Uid}\",\"plumosToAdd\":0.5,\"nickname\":\"Bench\",\"imageId\":0}}"),
        Send(http, HttpMethod.Put, $"/migration/rest/leaderboard-animals/{Dog}/all-users/{p.Uid}", p.Token,
            $"{{\"petID\":{Dog},\"kibblesToAdd\":2,\"nickname\":\"Bench\",\"imageID\":0}}"),
    ];

    private static Task[] Details(HttpClient http, (string Uid, string Token) p) => [Send(http, HttpMethod.Get, "/rest/users/details", p.Token, null)];

    // Every player's requests at once; the batch lasts until the last reply.
    private static double Batch(HttpClient http, List<(string Uid, string Token)> crowd, Func<HttpClient, (string, string), Task[]> requests)
    {
        var watch = Stopwatch.StartNew();
        Task.WaitAll(crowd.SelectMany(p => requests(http, p)).ToArray());
        return watch.Elapsed.TotalMilliseconds;
    }

    private static async Task Send(HttpClient http, HttpMethod method, string path, string token, string? json)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
