using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Plumo.LocalBackend.Hosting;
using Plumo.Platform.Hosted;
using Plumo.Platform.Rest;

namespace Plumo.Benchmarks;

/// <summary>
/// The load-test tool's workloads against the local backend on loopback, with a bare authenticated read beside
/// them to compare the choose-dog read with. One iteration is one batch of
/// <see cref="Concurrent"/> operations started together and timed until the last one ends; the median, best and
/// worst batch are BenchmarkDotNet's Median, Min and Max over the iterations.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
[MinColumn, MaxColumn, MedianColumn]
public class BackendLoadBenchmarks
{
    private static readonly string[] s_adjectives = ["Brave", "Happy", "Gentle", "Lucky", "Sunny", "Swift", "Clever", "Cozy"];
    private static readonly string[] s_nouns = ["Paw", "Tail", "Pup", "Bone", "Whisker", "Snout", "Collar", "Biscuit"];

    private readonly List<string> m_created = new();
    private string m_dataDir = "";
    private LocalBackendHost m_backend = null!;
    private HostedApp m_app = null!;
    private string m_shelterUrl = "";
    private string m_bareUrl = "";
    private Dictionary<string, string> m_auth = new();

    [Params(5, 50)]
    public int Concurrent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir).GetAwaiter().GetResult();
        m_app = HostedApp.Create("dev", new HostedOptions { EmulatorUrl = m_backend.EmulatorUrl });
        // The tool works with the development project's own rights, like an admin service account.
        m_app.Auth.SignInWithCustomTokenAsync(m_backend.MintCustomToken("loadtest", admin: true)).GetAwaiter().GetResult();
        m_shelterUrl = m_backend.BaseUrl + "/rest/shelter/v2/sunny-paws/available-animals?save_animal_ids=";
        m_bareUrl = m_backend.BaseUrl + "/rest/users/pets/victim";
        // A player's own token, as the game sends it.
        m_auth = new Dictionary<string, string> { ["Authorization"] = "Bearer " + m_backend.Tokens.Issue(m_backend.Tokens.CreateUser()) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Task.WhenAll(m_created.Select(id => m_app.Documents.Document("users/" + id).DeleteAsync())).GetAwaiter().GetResult();
        HostedApp.Remove("dev");
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    [Benchmark(Description = "create player documents with unique nicknames")]
    public Task CreateAccounts() => Task.WhenAll(Enumerable.Range(0, Concurrent).Select(_ => CreateAccountAsync()));

    [Benchmark(Description = "GET a shelter's available dogs")]
    public Task ChooseDogRequests() => Batch(m_shelterUrl);

    [Benchmark(Description = "GET the player's dog at risk (a bare authenticated read)")]
    public Task BareAuthenticatedRequests() => Batch(m_bareUrl);

    private Task Batch(string url) =>
        Task.WhenAll(Enumerable.Range(0, Concurrent).Select(_ => Expect200(url)));

    private async Task Expect200(string url)
    {
        var reply = await RestClient.SendAsync(new RestRequest { Uri = url, Headers = new Dictionary<string, string>(m_auth) });
        if (reply.StatusCode != 200) throw new InvalidOperationException($"{url} answered {reply.StatusCode}");
    }

    private async Task CreateAccountAsync()
    {
        var id = "000000" + Guid.NewGuid().ToString("D");
        lock (m_created) m_created.Add(id);
        var users = m_app.Documents.Collection("users");
        string nickName;
        do
        {
            nickName = s_adjectives[Random.Shared.Next(s_adjectives.Length)] + s_nouns[Random.Shared.Next(s_nouns.Length)] + "#" +
                       Random.Shared.Next(0, 9999).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        } while ((await users.WhereEqualTo("nickName", nickName).GetSnapshotAsync()).Count > 0);

        await users.Document(id).SetAsync(new Dictionary<string, object?>
        {
            ["userName"] = "stress_test", ["keysTarget"] = 3, ["deliveredBoxesTarget"] = 1, ["rolls"] = 15, ["rollsSum"] = 0,
            ["pettingPrizeCounter"] = 0, ["loginTime"] = FieldValue.ServerTimestamp, ["dailyShowerAvailable"] = true,
            ["maxSheltersAmount"] = 1, ["cancelSub"] = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
            ["rollsDetails"] = new Dictionary<string, object?>
            {
                ["rollCountMaxInDay"] = 3, ["rollGivenToday"] = 0, ["rollExtraInDay"] = 0, ["rollGivenDate"] = DateTime.Now,
            },
            ["nickName"] = nickName,
        });
    }
}
