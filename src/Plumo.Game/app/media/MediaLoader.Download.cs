using Plumo.Engine;

namespace Utils.Media;

public static partial class MediaLoader
{
    /// <summary>Photo replies longer than this are refused before they are decoded.</summary>
    public const long MaxPhotoBytes = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A downloaded photo: the decoded texture (the receiver owns it), the body as received and its MIME type.</summary>
    public sealed record TextureInfo(Texture Texture, byte[] Content, string MimeType);

    /// <summary>
    /// GETs the photo and decodes it; JPEG and PNG only, at most <see cref="MaxPhotoBytes"/>. A failure is reported
    /// (and a refused body logged) and gives null; a cancellation is raised.
    /// </summary>
    public static Task<TextureInfo?> TryLoadTextureFromURLAsync(string url, CancellationToken cancel) =>
        InFlight.Track(LoadTextureAsync(url, cancel), "the photo " + Loggable(url)); // a headless test waits for the photo instead of racing past it

    private static async Task<TextureInfo?> LoadTextureAsync(string url, CancellationToken cancel)
    {
        try
        {
            var body = await MediaHttp.GetAsync(url, MaxPhotoBytes, cancel);
            var mime = string.IsNullOrEmpty(body.ContentType) ? "unknown" : body.ContentType;
            if (!IsJpgOrPng(body.Bytes, mime))
            {
                throw new NotSupportedException("Unsupported image format from: " + Loggable(url) + " [MIME: " + mime + "]");
            }
            Texture texture;
            try
            {
                // The decoder reads only PNG and JPEG signatures, whatever the MIME type claims.
                texture = Texture.Decode(body.Bytes, ComputeHash(url));
            }
            catch (ImageDecodeException e)
            {
                throw new IOException("Failed to decode image from: " + Loggable(url) + " [MIME: " + mime + "]", e);
            }
            return new TextureInfo(texture, body.Bytes, mime);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            var wrapped = new IOException("Failed to load texture from URL: " + Loggable(url) + "\nReason: " + e.Message, e);
            if (e is NotSupportedException or IOException { InnerException: ImageDecodeException } or WebRequestException { ResponseCode: >= 200 and < 300 })
            {
                Log.Warning("Refused the photo at " + Loggable(url) + ": " + Describe(e));
            }
            Utility.LogAndReport(wrapped);
            return null;
        }
    }

    private static string Describe(Exception e) => e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;

    /// <summary>True for a MIME type naming JPEG or PNG, or data that starts with either's signature.</summary>
    public static bool IsJpgOrPng(ReadOnlySpan<byte> data, string? mimeType)
    {
        if (!string.IsNullOrEmpty(mimeType) && (mimeType.Contains("jpeg", StringComparison.OrdinalIgnoreCase)
                || mimeType.Contains("jpg", StringComparison.OrdinalIgnoreCase) || mimeType.Contains("png", StringComparison.OrdinalIgnoreCase)))
        {
            return true;
        }
        return data.StartsWith(JpegSignature) || data.StartsWith(PngSignature);
    }

    /// <summary>The size a photo of <paramref name="width"/> x <paramref name="height"/> is scaled down to (single precision, halves to even).</summary>
    public static (int Width, int Height) ClampedSize(int width, int height, int maxSize)
    {
        if (width <= maxSize && height <= maxSize) return (width, height);
        var aspect = width / (float)height;
        var w = aspect > 1f ? maxSize : (int)MathF.Round(aspect * maxSize, MidpointRounding.ToEven);
        var h = aspect < 1f ? maxSize : (int)MathF.Round(maxSize / aspect, MidpointRounding.ToEven);
        return (Math.Max(w, 1), Math.Max(h, 1));
    }

    /// <summary>
    /// The texture itself when it fits in <paramref name="maxSize"/>, else a scaled-down copy made under the render
    /// lock on the main thread (a GPU blit in a window; a cubic resample headless, where there is no GPU). The source
    /// stays untouched. Other failures are reported and give null; a cancellation is raised.
    /// </summary>
    public static async Task<Texture?> TryClampTextureSizeAsync(Texture? texture, int maxSize, CancellationToken cancel)
    {
        if (!Texture.IsAlive(texture)) return null;
        var (w, h) = ClampedSize(texture!.Width, texture.Height, maxSize);
        if (w == texture.Width && h == texture.Height) return texture;
        var onPool = SynchronizationContext.Current == null && !MainThread.IsCurrent;
        await GameTask.SwitchToMainThread();
        var gate = renderLock ?? throw NotInitialized();
        await gate.WaitAsync(cancel);
        Texture? result = null;
        try
        {
            result = Application.IsHeadless ? texture.Resized(w, h) : GpuScale(texture, w, h);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            result?.Destroy();
            result = null;
        }
        finally
        {
            gate.Release();
        }
        if (onPool) await GameTask.SwitchToThreadPool();
        return result;
    }

    private static Texture GpuScale(Texture source, int width, int height)
    {
        var target = RenderTarget.GetTemporary(width, height);
        try
        {
            RenderTarget.Blit(source, target);
            var result = target.ReadPixels();
            result.Name = source.Name;
            return result;
        }
        finally
        {
            RenderTarget.ReleaseTemporary(target);
        }
    }

    /// <summary>Downloads, clamps and stores the photo's bytes under the key; the caller owns the texture.</summary>
    public static async Task<Texture?> TryLoadAndCacheTextureFromUrlAsync(string url, int maxSize, string cacheKey, CancellationToken cancel)
    {
        var info = await TryLoadTextureFromURLAsync(url, cancel);
        if (info == null || !Usable(info.Texture)) return null;
        var texture = info.Texture;
        var bytes = info.Content;
        Texture? clamped;
        try
        {
            clamped = await TryClampTextureSizeAsync(texture, maxSize, cancel);
        }
        catch
        {
            texture.Destroy();
            throw;
        }
        if (clamped == null)
        {
            texture.Destroy();
            return null;
        }
        if (!ReferenceEquals(clamped, texture))
        {
            texture.Destroy();
            texture = clamped;
            bytes = texture.EncodeToPng();
        }
        try
        {
            await TrySaveTextureToDiskCacheAsync(cacheKey, bytes, cancel);
        }
        catch
        {
            texture.Destroy();
            throw;
        }
        return texture;
    }

    /// <summary>Stores the bytes in the disk cache; a failure is reported and the photo stays uncached.</summary>
    public static async Task TrySaveTextureToDiskCacheAsync(string key, byte[]? bytes, CancellationToken cancel)
    {
        if (bytes == null || bytes.Length == 0) return;
        try
        {
            await DiskCache.SetAsync(key, bytes, cancel);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
        }
    }
}
