using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.Platform.Rest;

namespace Plumo.Benchmarks;

/// <summary>
/// A page of a long team feed against the player's team list, on the local backend over loopback: the owner of a
/// team whose feed holds 1,000 entries. One iteration is one batch of <see cref="Concurrent"/> requests started
/// together and timed until the last one ends, as <see cref="BackendLoadBenchmarks"/> times its batches.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
[MinColumn, MaxColumn, MedianColumn]
public class TeamFeedBenchmarks
{
    public const int FeedEntries = 1000;

    private string m_dataDir = "";
    private LocalBackendHost m_backend = null!;
    private Dictionary<string, string> m_auth = new();
    private string m_pageUrl = "";
    private string m_teamsUrl = "";

    [Params(50)]
    public int Concurrent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir).GetAwaiter().GetResult();
        var owner = m_backend.Tokens.CreateUser();
        m_backend.GivePet(owner, 100001);
        m_auth = new Dictionary<string, string> { ["Authorization"] = "Bearer " + m_backend.Tokens.Issue(owner) };
        var invitation = RestClient.SendAsync(new RestRequest
        {
            Uri = m_backend.BaseUrl + "/rest/teams/invitations", Method = "POST", Headers = new Dictionary<string, string>(m_auth),
            ContentType = RestRequest.JsonContentType,
            BodyString = "{\"contact\":{\"name\":{\"first\":\"Ann\"},\"phones\":[\"5550100\"]},\"shelterId\":\"sunny-paws\"}",
        }).GetAwaiter().GetResult();
        var teamId = (string)Newtonsoft.Json.Linq.JObject.Parse(invitation.Text!)["teamId"]!;
        // The team's creation is the first entry.
        TeamsFamily.AddActivities(m_backend.Documents, TimeProvider.System, teamId, owner, FeedEntries - 1);
        m_pageUrl = $"{m_backend.BaseUrl}/rest/teams/{teamId}/activities?pageSize=70";
        m_teamsUrl = m_backend.BaseUrl + "/rest/teams";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    [Benchmark(Description = "GET 70 entries of a 1,000-entry team feed")]
    public Task FeedPages() => Batch(m_pageUrl);

    [Benchmark(Baseline = true, Description = "GET the player's teams")]
    public Task TeamLists() => Batch(m_teamsUrl);

    private Task Batch(string url) => Task.WhenAll(Enumerable.Range(0, Concurrent).Select(_ => Expect200(url)));

    private async Task Expect200(string url)
    {
        var reply = await RestClient.SendAsync(new RestRequest { Uri = url, Headers = new Dictionary<string, string>(m_auth) });
        if (reply.StatusCode != 200) throw new InvalidOperationException($"{url} answered {reply.StatusCode}");
    }
}
