/*
 * Checks where the game's folders lie and how its file helpers behave, inside the data directory
 * of a headless host. Async helpers are awaited through the host, which keeps the main thread
 * running so that their continuations can return to it. The folder settings and environment
 * variables belong to the whole process, so the test that changes them puts them back in a finally
 * block.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Files;

public sealed class GameFilesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void DataAndCacheFollowTheDataDirectory()
    {
        Assert.Equal(m_host.DataDirectory, AppFolders.PersistentDataPath);
        Assert.Equal(Path.Combine(m_host.DataDirectory, "cache"), AppFolders.TemporaryCachePath);
        Assert.True(Directory.Exists(AppFolders.TemporaryCachePath));
    }

    [Fact]
    public void DefaultsLiveUnderTheXdgFolders()
    {
        // Taken before the try, so the finally block has the earlier values whatever fails in
        // between.
        var previous = (System.Environment.GetEnvironmentVariable("XDG_DATA_HOME"), System.Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));
        var root = Path.Combine(m_host.DataDirectory, "xdg");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "data"));
            // A relative path does not count as set: the last assertion expects the fallback,
            // .cache under the user's home.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/is/ignored");
            AppFolders.UseDefaults();
            Assert.Equal(Path.Combine(root, "data", "Plumo"), AppFolders.PersistentDataPath);
            var home = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".cache", "Plumo"), AppFolders.DefaultRoot("XDG_CACHE_HOME", ".cache"));
        }
        finally
        {
            // A null value removes the variable, so one that was unset before ends up unset again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous.Item1);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", previous.Item2);
            AppFolders.Relocate(m_host.DataDirectory);
        }
    }

    [Fact]
    public void ReadsAndWritesFinishOnTheMainThread()
    {
        var main = System.Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // The test does not create this folder, so the first write has to do it.
        var folder = Path.Combine(AppFolders.PersistentDataPath, "deliveries");
        async Task<string> RoundTrip()
        {
            await GameFiles.WriteAllTextAsync(Path.Combine(folder, "a.json"), "{\"a\":1}");
            threads.Add(System.Environment.CurrentManagedThreadId);
            await GameFiles.ReplaceTextAsync(Path.Combine(folder, "b.json"), "{\"b\":2}");
            threads.Add(System.Environment.CurrentManagedThreadId);
            await GameFiles.WriteAllBytesAsync(Path.Combine(folder, "c.txt"), [1, 2, 3]);
            var text = await GameFiles.ReadAllTextAsync(Path.Combine(folder, "b.json"));
            threads.Add(System.Environment.CurrentManagedThreadId);
            return text;
        }
        Assert.Equal("{\"b\":2}", m_host.Await(RoundTrip()));
        Assert.All(threads, t => Assert.Equal(main, t));
        // The pattern leaves out c.txt, and the comparison is ordered, so the names must come back
        // sorted. A leftover .json file from the replace would show up here as well.
        Assert.Equal(["a.json", "b.json"], GameFiles.ListFiles(folder, "*.json").Select(Path.GetFileName));
    }

    [Fact]
    public void ACancelledReadEndsCancelledOnTheMainThread()
    {
        var path = Path.Combine(AppFolders.TemporaryCachePath, "photo.jpg");
        File.WriteAllBytes(path, new byte[16]);
        using var cts = new CancellationTokenSource();
        // Cancelled before the read is asked for. The file exists, so a missing file cannot be
        // what ends the read, and ThrowsAny also accepts the derived TaskCanceledException.
        cts.Cancel();
        var read = GameFiles.ReadAllBytesAsync(path, cts.Token);
        Assert.ThrowsAny<OperationCanceledException>(() => m_host.Await(read));
    }

    [Fact]
    public void MissingFilesAreNotErrors()
    {
        var missing = Path.Combine(AppFolders.PersistentDataPath, "nothing.json");
        // This date is what .NET itself returns as the last write time of a missing file, so
        // callers can compare times without checking for existence first.
        Assert.Equal(new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), GameFiles.GetLastWriteTimeUtc(missing));
        Assert.False(GameFiles.Exists(missing));
        GameFiles.Delete(missing);
        Assert.Empty(GameFiles.ListFiles(Path.Combine(missing, "folder")));
        File.WriteAllText(missing, "{}");
        Assert.Equal(DateTimeKind.Utc, GameFiles.GetLastWriteTimeUtc(missing).Kind);
        // DateTime comparison looks at the ticks and ignores the kind, so the constant needs no
        // UTC mark.
        Assert.True(GameFiles.GetLastWriteTimeUtc(missing) > new DateTime(2000, 1, 1));
    }
}
