using System.Text;

namespace Plumo.Engine;

/// <summary>
/// File work for the game's folders. The asynchronous calls do their I/O on a worker thread and finish on the main
/// thread (when a frame loop runs), so the code after an await may touch the scene. The others are callable from any
/// thread.
/// </summary>
public static class GameFiles
{
    /// <summary>What <see cref="GetLastWriteTimeUtc"/> returns for a file that does not exist.</summary>
    public static readonly DateTime MissingFileTime = new(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static Task<byte[]> ReadAllBytesAsync(string path, CancellationToken token = default) =>
        OnWorker(() => File.ReadAllBytesAsync(path, token), token);

    public static Task<string> ReadAllTextAsync(string path, CancellationToken token = default) =>
        OnWorker(() => File.ReadAllTextAsync(path, Encoding.UTF8, token), token);

    /// <summary>Writes the file in place, creating its folder if needed.</summary>
    public static Task WriteAllBytesAsync(string path, byte[] bytes, CancellationToken token = default) =>
        OnWorker(async () =>
        {
            CreateParent(path);
            await File.WriteAllBytesAsync(path, bytes, token).ConfigureAwait(false);
            return true;
        }, token);

    public static Task WriteAllTextAsync(string path, string text, CancellationToken token = default) =>
        WriteAllBytesAsync(path, Encoding.UTF8.GetBytes(text), token);

    /// <summary>Replaces the file atomically: readers see the old or the new content, never a part.</summary>
    public static Task ReplaceAsync(string path, byte[] bytes, CancellationToken token = default) =>
        OnWorker(async () =>
        {
            await AtomicFile.WriteAsync(path, bytes, AtomicFile.PrivateMode, token).ConfigureAwait(false);
            return true;
        }, token);

    public static Task ReplaceTextAsync(string path, string text, CancellationToken token = default) =>
        ReplaceAsync(path, Encoding.UTF8.GetBytes(text), token);

    /// <summary>Full paths of the files directly in <paramref name="folder"/> (no sub-folders) that match, sorted; none for a missing folder.</summary>
    public static IReadOnlyList<string> ListFiles(string folder, string pattern = "*")
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    public static void Delete(string path) => File.Delete(path);

    public static void CreateDirectory(string path) => AppFolders.CreatePrivateDirectory(path);

    /// <summary>When the file was last written, in UTC; <see cref="MissingFileTime"/> (1601-01-01) for a missing file.</summary>
    public static DateTime GetLastWriteTimeUtc(string path) =>
        File.Exists(path) ? File.GetLastWriteTimeUtc(path) : MissingFileTime;

    private static void CreateParent(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    // The work runs off the main thread so a slow disk never stalls a frame; the result is handed back on it.
    private static async Task<T> OnWorker<T>(Func<Task<T>> work, CancellationToken token)
    {
        T result;
        try
        {
            result = await Task.Run(work, token).ConfigureAwait(false);
        }
        finally
        {
            await GameTask.SwitchToMainThread();
        }
        return result;
    }
}
