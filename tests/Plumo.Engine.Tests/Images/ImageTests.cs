/*
 * Checks that textures are encoded, decoded and scaled correctly, and that data which is not a
 * whole PNG or JPEG is refused with a telling message. Pattern builds test pictures from a colour
 * function, so the expected pixels can be worked out from the coordinates. The refusal cases go
 * from foreign formats to files that start correctly but are too large or cut short.
 */
using System.Buffers.Binary;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Images;

public sealed class ImageTests : IDisposable
{
    // 24 x 16, a red-to-blue gradient, as a camera or server would send it.
    private const string JpegBase64 =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIABAAGAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APCLzvWHed63LzvWHed69ThT7J/QnEv2jDvO9VKt3neqlf1Zln+7o/mvMP47P//Z";

    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Fills the buffer row by row with four bytes a pixel, so pixel (x, y) starts at (y * w + x) *
    /// 4. In a picture 7 wide, (2, 1) starts at byte 36.
    /// </summary>
    private static Texture Pattern(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r, g, b, a) = colour(x, y);
            var i = (y * w + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, a);
        }
        return new Texture(w, h, rgba);
    }

    [Fact]
    public void PngEncodingRoundTripsEveryPixel()
    {
        // The largest values are 180, 200 and 255, so no cast wraps. Unequal sides would show
        // swapped axes, and alpha falling from 255 to 135 would show colours altered by
        // transparency.
        var original = Pattern(7, 5, (x, y) => ((byte)(x * 30), (byte)(y * 50), 200, (byte)(255 - x * 20)));
        var png = original.EncodeToPng();
        Assert.Equal(ImageKind.Png, Texture.DetectKind(png));
        var decoded = Texture.Decode(png);
        Assert.Equal((7, 5), (decoded.Width, decoded.Height));
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void JpegDecodesWithItsSizeAndColours()
    {
        var texture = new Texture(2, 2); // the decoder sets the final size
        texture.LoadImage(Convert.FromBase64String(JpegBase64));
        Assert.Equal((24, 16), (texture.Width, texture.Height));
        // JPEG is lossy, so the corners are held to ranges and not to exact colours. It carries no
        // alpha, hence the full 1 for both.
        var corners = new[] { texture.GetPixel(0, 0), texture.GetPixel(23, 15) };
        Assert.All(corners, c => Assert.Equal(1f, c.W));
        Assert.Contains(corners, c => c.X > 0.6f && c.Z < 0.4f); // red end
        Assert.Contains(corners, c => c.Z > 0.6f && c.X < 0.4f); // blue end
    }

    /// <summary>
    /// The smaller of the two ratios decides. 400 x 200 into 100 x 100 takes 0.25 and gives 100 x
    /// 50; 300 x 900 into 512 x 512 takes 512 / 900, and 170.67 rounds to 171. A picture that
    /// already fits is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 100, 100, 100, 50)]
    [InlineData(300, 900, 512, 512, 171, 512)]
    [InlineData(64, 32, 512, 512, 64, 32)]
    public void ScalingDownKeepsTheAspect(int w, int h, int maxW, int maxH, int expectedW, int expectedH)
    {
        var scaled = Pattern(w, h, (_, _) => (10, 20, 30, 255)).ScaledDown(maxW, maxH);
        Assert.Equal((expectedW, expectedH), (scaled.Width, scaled.Height));
        Assert.Equal([10, 20, 30, 255], scaled.Pixels.Take(4)); // no dark fringe at the edge
    }

    [Fact]
    public void ScalingDownAveragesFineDetailInsteadOfPickingPixels()
    {
        // A target pixel covers 4 x 4 source pixels, eight white and eight black, so averaging
        // gives about 0.5. Picking single pixels would give 0 or 1, outside the range below.
        var checker = Pattern(64, 64, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255));
        var scaled = checker.ScaledDown(16, 16);
        var centre = scaled.GetPixel(8, 8);
        Assert.InRange(centre.X, 0.35f, 0.65f);
    }

    public static TheoryData<string, byte[]> NotPictures()
    {
        var hugePng = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(hugePng, 0);
        // A PNG header holds the width at byte 16 and the height at byte 20, both big-endian. The
        // sides claim ten billion pixels with no pixel data behind them, so the refusal has to
        // come from the header.
        BinaryPrimitives.WriteUInt32BigEndian(hugePng.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(hugePng.AsSpan(20), 100_000);
        // The first 100 bytes are enough to be recognised as a JPEG but hold no whole picture, so
        // the message differs from that for foreign formats.
        var cutJpeg = Convert.FromBase64String(JpegBase64)[..100];
        return new()
        {
            { "Not a PNG or JPEG", "<!DOCTYPE html><html></html>"u8.ToArray() },
            { "Not a PNG or JPEG", [] },
            { "Not a PNG or JPEG", "GIF89a\u0001\0\u0001\0"u8.ToArray() },
            { "too large", hugePng },
            { "could not be decoded", cutJpeg },
        };
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void AnythingButAWholePngOrJpegIsRefusedClearly(string message, byte[] data)
    {
        var error = Assert.Throws<ImageDecodeException>(() => Texture.Decode(data));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AHalfDownloadedPngIsRefused()
    {
        var png = Pattern(32, 32, (x, y) => ((byte)(x * 8), (byte)(y * 8), 0, 255)).EncodeToPng();
        // Half the bytes still begin like a PNG, so the kind is recognised and the failure comes
        // from decoding.
        var error = Assert.Throws<ImageDecodeException>(() => Texture.Decode(png.AsSpan(0, png.Length / 2)));
        Assert.Contains("could not be decoded", error.Message);
    }
}
