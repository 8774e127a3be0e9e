using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// What a kept picture must be: a drawn page. A window that drew nothing over the page's background (a blank screen,
/// one colour throughout) has a handful of colours however large its file is.
/// </summary>
internal static class GalleryPicture
{
    /// <summary>A picture with fewer distinct colours than this in its sample shows no page.</summary>
    public const int MinColours = 8;

    // Every few pixels across the window: text, edges and the 3D scene put far more colours than this on any page.
    private const int SampleStep = 6;

    /// <summary>The distinct colours (alpha aside) on a grid of the picture's pixels.</summary>
    public static int SampledColours(int width, int height, byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < height; y += SampleStep)
        {
            for (var x = 0; x < width; x += SampleStep)
            {
                var i = (y * width + x) * 4;
                seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            }
        }
        return seen.Count;
    }

    /// <summary>Why the picture at <paramref name="path"/> shows no page, or null when it shows one. Main thread only.</summary>
    public static string? Fault(string path)
    {
        var picture = Texture.Decode(File.ReadAllBytes(path));
        try
        {
            var colours = SampledColours(picture.Width, picture.Height, picture.Pixels);
            return colours < MinColours ? $"the picture is blank or of one colour ({colours} colours in its sample)" : null;
        }
        finally
        {
            picture.Destroy();
        }
    }
}
