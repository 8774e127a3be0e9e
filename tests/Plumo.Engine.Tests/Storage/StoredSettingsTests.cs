/*
 * Checks that stored settings survive being written and read back, and that a broken file costs
 * neither the game's start nor the broken data. The store is static and works on a file below the
 * host's data directory. Tests change values, save, and then open the store again so that the
 * checks see what is on disk. Corruption is reported through both the error log and an event.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Opening again makes the store load its file afresh, so later reads do not come from values
    /// still in memory.
    /// </summary>
    private static void ReadAgain() => StoredSettings.Open(null);

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirTypes()
    {
        StoredSettings.SetInt("TotalPlumos", 42);
        StoredSettings.SetFloat("MiniGameKibblesEarned", 5f);
        StoredSettings.SetFloat("ratio", 0.1f);
        StoredSettings.SetString("Development.Session.AccessToken", "tok\"en ✓");
        StoredSettings.SetString("gone", "x");
        StoredSettings.DeleteKey("gone");
        StoredSettings.Save();
        ReadAgain();

        Assert.Equal(42, StoredSettings.GetInt("TotalPlumos"));
        Assert.Equal(5f, StoredSettings.GetFloat("MiniGameKibblesEarned"));
        // The default of -1 comes back, and adding 1 makes it 0. Reading a stored 5 would give 6.
        Assert.Equal(0, StoredSettings.GetInt("MiniGameKibblesEarned", -1) + 1); // a float is not read as an int
        Assert.Equal(0.1f, StoredSettings.GetFloat("ratio"));
        // The other direction is allowed: an int can be read as a float, while asking for it as a
        // string below gives the default.
        Assert.Equal(42f, StoredSettings.GetFloat("TotalPlumos"));
        Assert.Equal("tok\"en ✓", StoredSettings.GetString("Development.Session.AccessToken"));
        Assert.Equal("none", StoredSettings.GetString("TotalPlumos", "none"));
        Assert.False(StoredSettings.HasKey("gone"));
        Assert.Equal(7, StoredSettings.GetInt("missing", 7));
    }

    [Fact]
    public void TheFileIsPrivateAndReplacedWithoutLeavingTemporaryFiles()
    {
        StoredSettings.SetString("token", "secret");
        StoredSettings.Save();
        // The second save meets an existing file, so it goes through the replacing path.
        // Afterwards the folder must hold the settings file and nothing else.
        StoredSettings.SetString("token", "newer");
        StoredSettings.Save();
        var path = StoredSettings.FilePath;
        Assert.StartsWith(m_host.DataDirectory, path);
        // Owner read and write are the whole mode, with nothing for group or others. Windows has
        // no such mode bits and the call throws there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void UnsavedChangesAreWrittenWhenTheProgramGoesToTheBackground()
    {
        StoredSettings.SetInt("MiniGameSessions", 3);
        // There is no call to Save here, so the pause has to write the file.
        Application.RaisePause(true);
        Assert.Contains("MiniGameSessions", File.ReadAllText(StoredSettings.FilePath));
    }

    /// <summary>
    /// An object that is never closed, an array in place of an object, a nested object as a value,
    /// and an empty file all count as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ \"TotalPlumos\": 4")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"nested\": { \"a\": 1 } }")]
    [InlineData("")]
    public void ACorruptFileIsSetAsideReportedOnceAndTheGameStartsEmpty(string content)
    {
        var path = StoredSettings.FilePath;
        File.WriteAllText(path, content);
        // The usual name is already taken, so the new broken file needs another one that still
        // ends in .corrupt, and the earlier file must keep its content.
        File.WriteAllText(path + ".corrupt", "an earlier one");
        var logged = new List<string>();
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error) logged.Add(line); }
        // The log's sinks outlive the test, so the finally block removes this one even when an
        // assertion fails.
        Log.AddSink(Sink);
        try
        {
            ReadAgain();
            Assert.False(StoredSettings.HasKey("TotalPlumos"));
            var reports = new List<StoredSettingsCorruption>();
            StoredSettings.Corrupted += reports.Add; // hooked after the fact: still told, once
            StoredSettings.GetInt("x");
            StoredSettings.Corrupted -= reports.Add;

            var report = Assert.Single(reports);
            Assert.Single(logged);
            Assert.Equal(content, File.ReadAllText(report.SetAsidePath));
            Assert.EndsWith(".corrupt", report.SetAsidePath);
            Assert.Equal("an earlier one", File.ReadAllText(path + ".corrupt"));
            // The broken file was moved, not copied, so nothing stands at the path until the next
            // save writes a new file there.
            Assert.False(File.Exists(path));

            StoredSettings.SetInt("TotalPlumos", 1);
            StoredSettings.Save();
            ReadAgain();
            Assert.Equal(1, StoredSettings.GetInt("TotalPlumos"));
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
    }

    [Fact]
    public void DeleteAllClearsEveryKey()
    {
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetString("b", "2");
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        ReadAgain();
        Assert.False(StoredSettings.HasKey("a") || StoredSettings.HasKey("b"));
    }
}
