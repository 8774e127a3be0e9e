using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Benchmarks;

/// <summary>
/// One roll's three checked writes (the spend, the board location, the pet save), made one after another by
/// each of <see cref="Players"/> players at once, against the same number of player-record reads in the same run.
/// One iteration is one batch, timed until its last player is done.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
[MinColumn, MaxColumn, MedianColumn]
public class BoardTurnBenchmarks
{
    private const int Players = 50;
    private const int Dog = 100002;

    private sealed record Player(string Token, string PetJson)
    {
        public int Location { get; set; }
    }

    private readonly List<Player> m_players = [];
    private string m_dataDir = "";
    private LocalBackendHost m_backend = null!;
    private HttpClient m_http = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir).GetAwaiter().GetResult();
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

    [GlobalCleanup]
    public void Cleanup()
    {
        m_http.Dispose();
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    [Benchmark(Description = "one roll's three writes, in order, per player")]
    public Task RollWrites() => Task.WhenAll(m_players.Select(TurnAsync));

    [Benchmark(Baseline = true, Description = "GET the player's record")]
    public Task DetailsReads() => Task.WhenAll(m_players.Select(p => Send(HttpMethod.Get, "/rest/users/details", p.Token, null)));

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
