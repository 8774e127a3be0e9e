using Plumo.Engine;

namespace Plumo.Game.Tests;

/// <summary>The hosted remote configuration in memory: values set on the server, activated by a fetch.</summary>
internal sealed class FakeRemoteConfigBackend : IRemoteConfigBackend
{
    private Dictionary<string, string> m_active = new();

    /// <summary>What the server holds now.</summary>
    public Dictionary<string, string> Server { get; } = new();

    /// <summary>When set, the next fetch fails with it.</summary>
    public Exception? FetchError { get; set; }

    public int Fetches { get; private set; }

    public DateTime FetchTime { get; private set; }

    public Task FetchAsync(TimeSpan maxCacheAge, CancellationToken ct)
    {
        Fetches++;
        ct.ThrowIfCancellationRequested();
        if (FetchError is { } error) return Task.FromException(error);
        FetchTime = new DateTime(2025, 1, 31, 13, 5, 9, DateTimeKind.Utc);
        return Task.CompletedTask;
    }

    public Task<bool> ActivateAsync(CancellationToken ct)
    {
        m_active = new Dictionary<string, string>(Server);
        return Task.FromResult(true);
    }

    public RemoteConfigValue GetValue(string key) =>
        m_active.TryGetValue(key, out var text) ? RemoteConfigValue.Of(text) : RemoteConfigValue.None;
}

/// <summary>The hosted analytics in memory: keeps every event it is handed, in order.</summary>
internal sealed class RecordingAnalyticsBackend : IAnalyticsBackend
{
    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();

    public List<string?> UserIdsSet { get; } = new();

    public string? SignedInUserId { get; set; }

    public void SetUserId(string? userId) => UserIdsSet.Add(userId);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Events.Add((name, parameters.ToArray()));

    public (string Name, IReadOnlyList<AnalyticsParameter> Parameters) Single() => Assert.Single(Events);
}

/// <summary>Collects what reaches the error sink while it lives.</summary>
internal sealed class ReportedErrors : IDisposable
{
    private readonly List<string> m_lines = new();

    public ReportedErrors() => Log.AddSink(OnLine);

    public IReadOnlyList<string> Lines
    {
        get { lock (m_lines) return m_lines.ToArray(); }
    }

    public int Count => Lines.Count;

    public void Dispose() => Log.RemoveSink(OnLine);

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Error) lock (m_lines) m_lines.Add(line);
    }
}

/// <summary>
/// Puts the process-wide game state back to a fresh start around each test: remote settings at their defaults,
/// no hosted services bound, analytics forgotten, the caches in a folder of their own.
/// </summary>
public abstract class GameStateTest : IDisposable
{
    private readonly ReportedErrors m_errors = new();

    protected GameStateTest()
    {
        RemoteConfig.ResetToDefaults();
        RemoteConfig.Backend = null;
        FirebaseAnalyticsEvents.Backend = null;
        FirebaseAnalyticsEvents.ResetState();
        AdsManager.ResetProviders();
        // The roll multiplier is process-wide: a test that raised it would make the next test's press spend several rolls.
        BoardGameManager.CurrentMultiplierValue = 1;
        CacheFolder = Path.Combine(Path.GetTempPath(), "plumo-tests", Guid.NewGuid().ToString("N"));
        LocalCaches.Folder = CacheFolder;
    }

    protected string CacheFolder { get; }

    /// <summary>Errors reported to the error sink since the test began.</summary>
    internal ReportedErrors Errors => m_errors;

    public virtual void Dispose()
    {
        m_errors.Dispose();
        RemoteConfig.ResetToDefaults();
        RemoteConfig.Backend = null;
        FirebaseAnalyticsEvents.Backend = null;
        if (Directory.Exists(CacheFolder)) Directory.Delete(CacheFolder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The fakes complete at once, so work awaiting only them has finished when it returns.</summary>
    internal static T Finished<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Binds a fake remote configuration serving the template (or nothing) and fetches it.</summary>
    internal static FakeRemoteConfigBackend BindRemoteConfig(bool withTemplate = true)
    {
        var backend = new FakeRemoteConfigBackend();
        if (withTemplate)
        {
            foreach (var (key, value) in RemoteConfigTemplate.Load()) backend.Server[key] = value;
        }
        RemoteConfig.Backend = backend;
        return backend;
    }

    /// <summary>The fake completes at once, so the fetch has finished when this returns.</summary>
    internal static void Fetch(CancellationToken ct = default)
    {
        var fetch = RemoteConfig.FetchAsync(ct);
        Assert.True(fetch.IsCompleted);
        fetch.GetAwaiter().GetResult();
    }
}

/// <summary>The local backend's remote-configuration template, as shipped with the game's sources.</summary>
internal static class RemoteConfigTemplate
{
    public static string Path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "src", "Plumo.Game", "services",
                    "remote-config-template.json");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("remote-config-template.json not found above the test folder.");
        }
    }

    /// <summary>The keys and the values every player is served; the player groups ("$groups") are not keys.</summary>
    public static Dictionary<string, string> Load() =>
        Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path)).Properties().Where(p => !p.Name.StartsWith('$'))
            .ToDictionary(p => p.Name, p => (string)p.Value!);
}
