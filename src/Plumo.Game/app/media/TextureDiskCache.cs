using Plumo.Engine;

namespace Utils.Media;

/// <summary>The loader's photo files: one per key in the cache folder; the file's write time is the photo's time.</summary>
public interface ITextureDiskCache : IDisposable
{
    Task<DateTime> GetLastModifiedAsync(string key, CancellationToken cancel);
    Task<Texture> GetAsync(string key, CancellationToken cancel);
    Task SetAsync(string key, byte[] bytes, CancellationToken cancel);
    Task<byte[]?> TryGetCachedFileContentsAsync(string key, CancellationToken cancel);
    void ReleaseUnusedResources();
}

/// <summary>
/// Photos cached as files named by their key in the program's temporary cache folder, holding the image bytes
/// exactly; the file's last-write time (UTC) is the cached "last modified" time. Each file operation holds that
/// file's lock. Writes go to a temporary file that is renamed into place, so a cut-off write never leaves a partial
/// photo with a fresh time; a file that does not decode is deleted. Call from the main thread (textures are made
/// there); the file I/O runs on workers.
/// </summary>
public sealed class TextureDiskCache : ITextureDiskCache
{
    public static readonly StringComparer DefaultComparer = StringComparer.OrdinalIgnoreCase;

    private readonly KeyedLocks m_fileLocks;

    public TextureDiskCache(string? path = null, IEqualityComparer<string>? comparer = null)
    {
        CachePath = string.IsNullOrEmpty(path) ? DefaultCachePath : path;
        m_fileLocks = new KeyedLocks(comparer ?? DefaultComparer);
    }

    public static string DefaultCachePath => AppFolders.TemporaryCachePath;

    public string CachePath { get; }

    /// <summary>How many file locks the table holds now.</summary>
    public int FileLockCount => m_fileLocks.Count;

    public string PathOf(string key)
    {
        // Keys are hashes; anything that could leave the folder is refused.
        if (key.Length == 0 || key is "." or ".." || key.IndexOfAny(['/', '\\', '\0']) >= 0)
        {
            throw new ArgumentException($"Not a cache key: '{key}'.", nameof(key));
        }
        return Path.Combine(CachePath, key);
    }

    public Task<DateTime> GetLastModifiedAsync(string key, CancellationToken cancel) =>
        WithFileLock(key, cancel, path => Task.FromResult(GameFiles.GetLastWriteTimeUtc(path)));

    public Task<Texture> GetAsync(string key, CancellationToken cancel) => WithFileLock(key, cancel, async path =>
    {
        var bytes = await GameFiles.ReadAllBytesAsync(path, cancel);
        try
        {
            return Texture.Decode(bytes, key);
        }
        catch (ImageDecodeException)
        {
            // Left as it is, the file would pass as fresh at every start.
            GameFiles.Delete(path);
            throw;
        }
    });

    public Task SetAsync(string key, byte[] bytes, CancellationToken cancel) => WithFileLock(key, cancel, async path =>
    {
        await GameFiles.ReplaceAsync(path, bytes, cancel);
        return true;
    });

    public async Task<byte[]?> TryGetCachedFileContentsAsync(string key, CancellationToken cancel)
    {
        try
        {
            return await WithFileLock(key, cancel, path => GameFiles.ReadAllBytesAsync(path, cancel));
        }
        catch (Exception)
        {
            return null;
        }
    }

    public void ReleaseUnusedResources() => m_fileLocks.ReleaseUnused();

    public void Dispose() => m_fileLocks.Dispose();

    private async Task<T> WithFileLock<T>(string key, CancellationToken cancel, Func<string, Task<T>> step)
    {
        var path = PathOf(key);
        using (await m_fileLocks.AcquireAsync(key, cancel))
        {
            return await step(path);
        }
    }
}
