namespace Plumo.Engine;

public sealed partial class Texture
{
    /// <summary>Which picture format the bytes hold, judged by their signature.</summary>
    public static ImageKind DetectKind(ReadOnlySpan<byte> data) => ImageCodec.Detect(data);

    /// <summary>
    /// Decodes PNG or JPEG bytes into a new texture. Anything else, or a damaged picture, throws
    /// <see cref="ImageDecodeException"/>. Main thread only.
    /// </summary>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        MainThread.Assert("Decoding a texture");
        var (w, h, rgba) = ImageCodec.Decode(data);
        return new Texture(w, h, rgba, name);
    }

    /// <summary>Replaces this texture's picture (and size) with decoded PNG or JPEG bytes. Main thread only.</summary>
    public void LoadImage(ReadOnlySpan<byte> data)
    {
        MainThread.Assert("Decoding into a texture");
        var (w, h, rgba) = ImageCodec.Decode(data);
        SetPixels(w, h, rgba);
    }

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] EncodeToPng()
    {
        MainThread.Assert("Encoding a texture");
        return ImageCodec.EncodePng(Width, Height, Pixels);
    }

    /// <summary>
    /// A new texture no larger than <paramref name="maxWidth"/> x <paramref name="maxHeight"/> with the same aspect,
    /// resampled with a cubic filter; an unscaled copy when this one already fits. Main thread only.
    /// </summary>
    public Texture ScaledDown(int maxWidth, int maxHeight)
    {
        MainThread.Assert("Scaling a texture");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxHeight);
        var (w, h) = FitInside(Width, Height, maxWidth, maxHeight);
        return Resized(w, h);
    }

    /// <summary>A new texture of exactly <paramref name="width"/> x <paramref name="height"/>, resampled with a cubic filter. Main thread only.</summary>
    public Texture Resized(int width, int height)
    {
        MainThread.Assert("Scaling a texture");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (width == Width && height == Height) return new Texture(Width, Height, (byte[])Pixels.Clone(), Name) { Smooth = Smooth };
        return new Texture(width, height, ImageCodec.Resize(Width, Height, Pixels, width, height), Name) { Smooth = Smooth };
    }

    /// <summary>The largest size within the bounds with the aspect of <paramref name="width"/> x <paramref name="height"/>, never larger than it.</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        var scale = Math.Min(1.0, Math.Min(maxWidth / (double)width, maxHeight / (double)height));
        if (scale >= 1.0) return (width, height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
