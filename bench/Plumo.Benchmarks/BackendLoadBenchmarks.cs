using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Plumo.LoadWorkloads;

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
    private string m_dataDir = "";
    private LoadBackend m_backend = null!;
    private AccountWorkload m_accounts = null!;
    private ChooseDogWorkload m_reads = null!;
    private string m_shelterUrl = "";
    private string m_bareUrl = "";

    [Params(5, 50)]
    public int Concurrent { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LoadBackend.StartAsync(m_dataDir).GetAwaiter().GetResult();
        m_accounts = new AccountWorkload(m_backend.Admin);
        // A player's own token, as the game sends it: the choose-dog read answers dogs, not 401s.
        m_reads = new ChooseDogWorkload(m_backend.BaseUrl, m_backend.PlayerToken);
        m_shelterUrl = m_reads.UrlOf(ChooseDogWorkload.DefaultShelter);
        m_bareUrl = m_backend.BaseUrl + "/rest/users/pets/victim";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_accounts.DeleteAllAsync().GetAwaiter().GetResult();
        m_backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(m_dataDir, recursive: true);
    }

    [Benchmark(Description = "create player documents with unique nicknames")]
    public Task CreateAccounts() => Batch(async () =>
    {
        await m_accounts.CreateAsync();
        return null;
    });

    [Benchmark(Description = "GET a shelter's available dogs")]
    public Task ChooseDogRequests() => Batch(() => m_reads.GetAsync(m_shelterUrl));

    [Benchmark(Description = "GET the player's dog at risk (a bare authenticated read)")]
    public Task BareAuthenticatedRequests() => Batch(() => m_reads.GetAsync(m_bareUrl));

    // A failed operation ends the benchmark: its figures would time refusals.
    private async Task Batch(Func<Task<string?>> operation)
    {
        var (_, operations) = await BatchRunner.RunBatchAsync(Concurrent, operation);
        if (operations.FirstOrDefault(o => o.Failure != null).Failure is { } failure)
        {
            throw new InvalidOperationException($"an operation failed: {failure}");
        }
    }
}
