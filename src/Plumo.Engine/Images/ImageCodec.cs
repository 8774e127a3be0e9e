using System.Buffers.Binary;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>The picture formats the engine reads.</summary>
public enum ImageKind
{
    Unknown,
    Png,
    Jpeg,
}

/// <summary>Thrown for bytes that are not a PNG or JPEG picture, or one that cannot be decoded.</summary>
public sealed class ImageDecodeException(string message) : FormatException(message);

/// <summary>
/// Decodes, encodes and resamples pictures on the CPU through raylib's image functions, which need no window.
/// Callable from any thread (raylib's CPU image code shares no state), although textures are made on the main thread.
/// </summary>
internal static class ImageCodec
{
    /// <summary>Larger pictures are refused before decoding: a few header bytes must not be able to claim gigabytes.</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static ImageCodec()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public static ImageKind Detect(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(s_pngSignature)) return ImageKind.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ImageKind.Jpeg;
        return ImageKind.Unknown;
    }

    /// <summary>Decodes to RGBA, rows from the top.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> data)
    {
        var kind = Detect(data);
        if (kind == ImageKind.Unknown)
        {
            var head = Convert.ToHexString(data[..Math.Min(8, data.Length)]);
            throw new ImageDecodeException($"Not a PNG or JPEG picture ({data.Length} bytes starting {head}).");
        }
        var (w, h) = kind == ImageKind.Png ? PngSize(data) : JpegSize(data);
        if (w <= 0 || h <= 0) throw new ImageDecodeException($"The {kind} picture could not be decoded: its header holds no size.");
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
        {
            throw new ImageDecodeException($"The {kind} picture is too large to decode ({w} x {h}).");
        }

        Image image;
        var fileType = kind == ImageKind.Png ? ".png\0"u8 : ".jpg\0"u8;
        fixed (byte* type = fileType)
        fixed (byte* bytes = data)
        {
            image = Raylib.LoadImageFromMemory((sbyte*)type, bytes, data.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new ImageDecodeException($"The {kind} picture could not be decoded (damaged or cut short).");
        }
        try
        {
            return (image.Width, image.Height, ToRgba(ref image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static unsafe byte[] EncodePng(int width, int height, byte[] rgba)
    {
        int size;
        byte* png;
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            fixed (byte* type = ".png\0"u8)
            {
                png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
        }
        if (png == null || size <= 0) throw new InvalidOperationException("The picture could not be encoded as PNG.");
        try
        {
            return new ReadOnlySpan<byte>(png, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    /// <summary>Resamples to the given size with a cubic filter (good for shrinking photos).</summary>
    public static unsafe byte[] Resize(int width, int height, byte[] rgba, int newWidth, int newHeight)
    {
        // raylib frees and replaces the pixel buffer while resizing, so it must own the buffer.
        var buffer = (byte*)Raylib.MemAlloc((uint)rgba.Length);
        rgba.CopyTo(new Span<byte>(buffer, rgba.Length));
        var image = new Image { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            Raylib.ImageResize(ref image, newWidth, newHeight);
            if (image.Data == null || image.Width != newWidth || image.Height != newHeight)
            {
                throw new InvalidOperationException("The picture could not be resized.");
            }
            return new ReadOnlySpan<byte>(image.Data, newWidth * newHeight * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] ToRgba(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null)
        {
            throw new ImageDecodeException("The picture's pixel format is not supported.");
        }
        return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
    }

    private static (int, int) PngSize(ReadOnlySpan<byte> data)
    {
        // The IHDR chunk comes first: length, "IHDR", width, height (big-endian).
        if (data.Length < 24 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return (0, 0);
        return ((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4)), int.MaxValue),
            (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4)), int.MaxValue));
    }

    private static (int, int) JpegSize(ReadOnlySpan<byte> data)
    {
        // Walk the marker segments to the first start-of-frame, which holds the height and width.
        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) return (0, 0);
            var marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7) { i += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                return (BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2)), BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2)));
            }
            if (length < 2) return (0, 0);
            i += 2 + length;
        }
        return (0, 0);
    }
}
