/*
 * Checks GalleryPicture.Fault on synthetic window-sized pictures written as real PNG files. Pixels
 * paints a named pattern, the test encodes and saves it, and Fault decodes it and counts its
 * sampled colours. The names in Pictures must match the switch in Pixels, where an unknown name
 * falls through to plain cream.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The gallery's check that a kept picture shows a page: a blank or single-colour window fails it.</summary>
public sealed class GalleryPictureTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// With a sample every 6 pixels and a minimum of 8 colours, cream gives 1 and the band 2, so
    /// both fail; the text gives 30 shades plus cream, 31.
    /// </summary>
    public static TheoryData<string, bool> Pictures() => new()
    {
        { "cream", false },
        { "cream with a dark band", false },
        { "cream with text", true },
        { "gradient", true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_a_drawn_page_passes(string picture, bool drawn)
    {
        // A fresh name per case keeps runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"gallery-picture-{Guid.NewGuid():N}.png");
        var texture = new Texture(Width, Height, Pixels(picture));
        try
        {
            File.WriteAllBytes(path, texture.EncodeToPng());
            var fault = GalleryPicture.Fault(path);
            if (drawn) Assert.Null(fault);
            else Assert.Contains("blank or of one colour", fault);
        }
        finally
        {
            texture.Destroy();
            File.Delete(path);
        }
    }

    private static byte[] Pixels(string picture)
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                (byte R, byte G, byte B) c = picture switch
                {
                    "cream with a dark band" when y is > 400 and < 500 => (60, 40, 30),
                    // Glyph-like strokes with smoothed edges: the shades of anti-aliased text.
                    "cream with text" when y is > 300 and < 340 && x is > 60 and < 480 => ((byte)(60 + (x * 7 + y * 3) % 180), (byte)(40 + (x * 7 + y * 3) % 180), 30),
                    "gradient" => ((byte)(x * 255 / Width), (byte)(y * 255 / Height), 128),
                    _ => (255, 243, 228),
                };
                // Rows run in order at four bytes a pixel, the layout SampledColours reads.
                var i = (y * Width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return rgba;
    }
}
