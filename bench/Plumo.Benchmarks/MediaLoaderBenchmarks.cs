using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Hosting;
using Utils.Media;

namespace Plumo.Benchmarks;

/// <summary>
/// Loads of 200 distinct 512-pixel dog photos from the local backend through the media loader, one photo per
/// iteration (BenchmarkDotNet's median is the median per photo): cold (HEAD, GET, decode, clamp check, store), warm
/// from the disk cache after a restart of the loader (HEAD, read, decode), and from memory. Frames are stepped
/// without pause while a load runs, so the figures hold no frame waits.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: PhotoCount)]
[MinColumn, MaxColumn, MedianColumn]
public class MediaLoaderBenchmarks
{
    private const int PhotoCount = 200;

    private string m_dataDir = "";
    private LocalBackendHost m_backend = null!;
    private HeadlessHost m_host = null!;
    private string[] m_urls = [];
    private int m_next;
    private readonly List<Sprite> m_held = new();

    [Params("cold", "disk", "memory")]
    public string From { get; set; } = "cold";

    [GlobalSetup]
    public void Setup()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        m_backend = LocalBackendHost.StartAsync(m_dataDir).GetAwaiter().GetResult();
        m_host = new HeadlessHost();
        MediaLoader.Initialize();
        var dogs = m_backend.World.Dogs.Select(d => (int)d["id"]!).ToArray();
        m_urls = Enumerable.Range(0, PhotoCount)
            .Select(i => $"{m_backend.BaseUrl}/media/dogs/{dogs[i % dogs.Length]}/{i / dogs.Length}-full.png").ToArray();
        if (From == "cold") return;
        foreach (var url in m_urls) m_held.Add(Load(url)!);
        if (From == "disk") m_held.Clear();
    }

    [IterationSetup]
    public void NextPhoto()
    {
        // A restart empties the memory cache and keeps the files.
        if (From == "disk") MediaLoader.Initialize();
    }

    [Benchmark(Description = "load one photo")]
    public Sprite? LoadOne() => Load(m_urls[m_next++ % m_urls.Length]);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_held.Clear();
        MediaLoader.Initialize();
        m_host.Dispose();
        m_backend.Dispose();
        Directory.Delete(m_dataDir, recursive: true);
    }

    private Sprite? Load(string url)
    {
        var load = MediaLoader.LoadSpriteFromURLAsync(url, CancellationToken.None);
        while (!load.IsCompleted) m_host.Step();
        return load.GetAwaiter().GetResult() ?? throw new InvalidOperationException("No photo at " + url);
    }
}
