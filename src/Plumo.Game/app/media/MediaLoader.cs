using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Plumo.Engine;

namespace Utils.Media;

/// <summary>
/// Every photo and video the game shows: sprites by URL through a memory cache and a disk cache (freshness asked of
/// the server by HEAD), downloads clamped to <see cref="DefaultMaxSize"/> pixels a side, photos by cloud-storage path,
/// the player's profile photo and the shelters' videos. One load per URL at a time, so callers of one URL share one
/// download and one sprite. Call on the main thread; every await resumes there.
/// </summary>
public static partial class MediaLoader
{
    public const int DefaultMaxSize = 512;
    public const string HexDigits = "0123456789abcdef";
    public const string DateTimeFormat = "R";
    public const DateTimeStyles DateTimeStyle = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;

    public static readonly Vector2 CenterPivot = new(0.5f, 0.5f);
    public static readonly StringComparer HashComparer = StringComparer.Ordinal;
    public static readonly StringComparer PathComparer = StringComparer.OrdinalIgnoreCase;
    public static readonly DateTimeFormatInfo DateTimeFormatInfo = CultureInfo.InvariantCulture.DateTimeFormat;

    private static readonly string[] s_oldMediaExtensions = [".png", ".jpg", ".jpeg", ".mp4"];

    private static SemaphoreSlim? renderLock;
    private static ISpriteMemoryCache? memoryCache;
    private static ITextureDiskCache? diskCache;
    private static KeyedLocks? cacheLocks;

    /// <summary>The program's temporary cache folder: the photo files and the videos.</summary>
    public static string CachePath => AppFolders.TemporaryCachePath;

    internal static ISpriteMemoryCache MemoryCache => memoryCache ?? throw NotInitialized();
    internal static ITextureDiskCache DiskCache => diskCache ?? throw NotInitialized();
    internal static int CacheLockCount => cacheLocks?.Count ?? 0;

    /// <summary>The load-time hook: clears what older versions left and builds the caches anew.</summary>
    public static void Initialize()
    {
        ReleaseUnmanagedResources();
        renderLock = new SemaphoreSlim(1, 1);
        memoryCache = new SpriteMemoryCache(HashComparer);
        diskCache = new TextureDiskCache(CachePath, PathComparer);
        cacheLocks = new KeyedLocks(HashComparer);
        Application.LowMemory += ReleaseUnusedResources;
    }

    /// <summary>Tears the caches down; safe only while no load runs.</summary>
    public static void ReleaseUnmanagedResources()
    {
        PurgeOldVersionCache();
        Application.LowMemory -= ReleaseUnusedResources;
        renderLock?.Dispose();
        memoryCache?.Dispose();
        diskCache?.Dispose();
        cacheLocks?.Dispose();
        renderLock = null;
        memoryCache = null;
        diskCache = null;
        cacheLocks = null;
    }

    /// <summary>On low memory: unused sprites' textures and free file locks go; the per-URL locks stay.</summary>
    public static void ReleaseUnusedResources()
    {
        memoryCache?.ReleaseUnusedResources();
        diskCache?.ReleaseUnusedResources();
    }

    /// <summary>
    /// Deletes the photos and videos that older versions kept directly in the program's own data folder. Only that
    /// folder is listed (never a shared user folder, never its subfolders or the current cache).
    /// </summary>
    public static void PurgeOldVersionCache()
    {
        foreach (var file in GameFiles.ListFiles(AppFolders.PersistentDataPath))
        {
            if (!s_oldMediaExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase)) continue;
            try
            {
                GameFiles.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(e.Message);
            }
        }
    }

    /// <summary>The cache key of a URL: the MD5 of its UTF-8 bytes in lowercase hex.</summary>
    public static string ComputeHash(string url)
    {
        using var md5 = MD5.Create();
        return ConvertToHex(md5.ComputeHash(Encoding.UTF8.GetBytes(url)));
    }

    private static string ConvertToHex(byte[] bytes) => string.Create(bytes.Length * 2, bytes, (chars, b) =>
    {
        for (var i = 0; i < b.Length; i++)
        {
            chars[i * 2] = HexDigits[b[i] >> 4];
            chars[i * 2 + 1] = HexDigits[b[i] & 0xF];
        }
    });

    public static Task<Sprite?> LoadSpriteFromURLAsync(string? url, CancellationToken cancel) =>
        LoadSpriteFromURLAsync(url, DefaultMaxSize, cancel);

    /// <summary>The photo at the URL, at most <paramref name="maxSize"/> pixels a side, or null; never raises.</summary>
    public static Task<Sprite?> LoadSpriteFromURLAsync(string? url, int maxSize, CancellationToken cancel) =>
        UnderUrlLockAsync(url, cancel, async key =>
        {
            if (MemoryCache.Get(key) is { } sprite) return sprite;
            var server = await TryGetServerLastModifiedAsync(url!, cancel);
            var cached = await TryGetCachedLastModifiedAsync(key, cancel);
            var texture = server is { } s && cached is { } c && s <= c ? await TryLoadTextureFromCacheAsync(key, cancel) : null;
            return await ToSpriteAsync(url!, key, texture, maxSize, cancel);
        });

    /// <summary>
    /// The photo at the URL when its owner says when it last changed: the caches serve it unless they are older than
    /// <paramref name="updateTime"/>; no HEAD is sent. At most <see cref="DefaultMaxSize"/> pixels; never raises.
    /// </summary>
    public static Task<Sprite?> LoadSpriteFromURLAsync(string? url, DateTime updateTime, CancellationToken cancel) =>
        UnderUrlLockAsync(url, cancel, async key =>
        {
            Texture? texture = null;
            var fileTime = await DiskCache.GetLastModifiedAsync(key, cancel);
            if (fileTime >= updateTime.ToUniversalTime())
            {
                if (MemoryCache.Get(key) is { } sprite) return sprite;
                texture = await TryLoadTextureFromCacheAsync(key, cancel);
            }
            return await ToSpriteAsync(url!, key, texture, DefaultMaxSize, cancel);
        });

    /// <summary>Sets the photo at the URL on the image; true when it did. The image's size stays.</summary>
    public static async Task<bool> LoadImageFromURLAsync(Plumo.Engine.UI.Image? image, string? url, CancellationToken cancel)
    {
        if (!Component.IsAlive(image) || string.IsNullOrEmpty(url)) return false;
        var sprite = await LoadSpriteFromURLAsync(url, DefaultMaxSize, cancel);
        return SetOn(image, sprite);
    }

    private static bool SetOn(Plumo.Engine.UI.Image? image, Sprite? sprite)
    {
        if (sprite == null || !Component.IsAlive(image)) return false;
        image!.Sprite = sprite;
        return true;
    }

    private static async Task<Sprite?> UnderUrlLockAsync(string? url, CancellationToken cancel, Func<string, Task<Sprite?>> load)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("LoadSpriteFromURLAsync: url is null or empty");
            return null;
        }
        var key = ComputeHash(url);
        KeyedLocks.Held? held = null;
        try
        {
            held = await (cacheLocks ?? throw NotInitialized()).AcquireAsync(key, cancel);
            return await load(key);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return null;
        }
        finally
        {
            held?.Dispose();
        }
    }

    // Downloads when the disk gave nothing usable, then makes and caches the sprite; the texture is destroyed on any failure.
    private static async Task<Sprite?> ToSpriteAsync(string url, string key, Texture? texture, int maxSize, CancellationToken cancel)
    {
        try
        {
            if (!Usable(texture))
            {
                texture?.Destroy();
                texture = await TryLoadAndCacheTextureFromUrlAsync(url, maxSize, key, cancel);
            }
            if (!Usable(texture))
            {
                texture?.Destroy();
                Log.Warning("Failed to load texture from " + Loggable(url));
                return null;
            }
            var sprite = new Sprite(texture!, pivot: CenterPivot) { Name = key };
            MemoryCache.Set(key, sprite);
            texture = null;
            return sprite;
        }
        finally
        {
            if (Texture.IsAlive(texture)) texture!.Destroy();
        }
    }

    private static bool Usable(Texture? t) => Texture.IsAlive(t) && t!.Width > 0 && t.Height > 0;

    private static async Task<DateTime?> TryGetServerLastModifiedAsync(string url, CancellationToken cancel)
    {
        try
        {
            var text = await MediaHttp.HeadLastModifiedAsync(url, cancel);
            if (string.IsNullOrEmpty(text)) return null;
            return DateTime.ParseExact(text, DateTimeFormat, DateTimeFormatInfo, DateTimeStyle);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (WebRequestException e) when (e.ResponseCode == 415)
        {
            Log.Warning("Failed to get last modified time for " + Loggable(url) + "\n" + e.Message);
            return null;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    private static async Task<DateTime?> TryGetCachedLastModifiedAsync(string key, CancellationToken cancel)
    {
        try
        {
            return await DiskCache.GetLastModifiedAsync(key, cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    private static async Task<Texture?> TryLoadTextureFromCacheAsync(string key, CancellationToken cancel)
    {
        try
        {
            return await DiskCache.GetAsync(key, cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    /// <summary>A URL as log lines show it: the query (which may hold a download token) is left out.</summary>
    internal static string Loggable(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? url : url[..q] + "?…";
    }

    private static InvalidOperationException NotInitialized() => new("The media loader has not been initialised.");
}
