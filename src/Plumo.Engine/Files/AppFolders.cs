namespace Plumo.Engine;

/// <summary>
/// The program's own folders: persistent data under $XDG_DATA_HOME/Plumo (default ~/.local/share/Plumo) and a
/// temporary cache under $XDG_CACHE_HOME/Plumo (default ~/.cache/Plumo). Both are created on first use, readable by
/// the user only. Callable from any thread; move them only at start-up.
/// </summary>
public static class AppFolders
{
    public const string ProgramFolderName = "Plumo";

    private static readonly object s_gate = new();
    private static string? s_dataPath;
    private static string? s_cachePath;

    /// <summary>Where data that must last is kept (stored settings, per-dog caches, deliveries).</summary>
    public static string PersistentDataPath => Ensure(ref s_dataPath, () => DefaultRoot("XDG_DATA_HOME", ".local/share"));

    /// <summary>Where data that can be fetched again is kept (media, videos); the system may clear it.</summary>
    public static string TemporaryCachePath => Ensure(ref s_cachePath, () => DefaultRoot("XDG_CACHE_HOME", ".cache"));

    /// <summary>Keeps the data in <paramref name="dataDir"/> and the cache in <paramref name="dataDir"/>/cache.</summary>
    public static void Relocate(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var full = Path.GetFullPath(dataDir);
        StoredSettings.OnFoldersMoving();
        lock (s_gate)
        {
            s_dataPath = full;
            s_cachePath = Path.Combine(full, "cache");
        }
    }

    /// <summary>Goes back to the folders under the user's XDG folders.</summary>
    public static void UseDefaults()
    {
        StoredSettings.OnFoldersMoving();
        lock (s_gate)
        {
            s_dataPath = null;
            s_cachePath = null;
        }
    }

    /// <summary>Creates a folder (and its parents) readable by the user only.</summary>
    public static void CreatePrivateDirectory(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string Ensure(ref string? field, Func<string> fallback)
    {
        string path;
        lock (s_gate) path = field ??= fallback();
        CreatePrivateDirectory(path);
        return path;
    }

    // The XDG rules: a relative value is ignored; the default sits under the home folder.
    internal static string DefaultRoot(string variable, string homeRelative)
    {
        var value = System.Environment.GetEnvironmentVariable(variable);
        string root;
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) root = value;
        else if (OperatingSystem.IsWindows()) root = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData);
        else root = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(root, ProgramFolderName);
    }
}
