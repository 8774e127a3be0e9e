/*
 * Checks the embedded Inter faces from package bytes to packed glyphs. InterFonts pulls the TTF
 * files out of an assembly held as a manifest resource, Font turns them into metrics and advances,
 * and GlyphAtlas places their glyphs on pages. The package tests compare several ways of reading
 * the same bytes and then feed the reader damaged copies. The atlas test works on real glyph
 * rectangles, with Overlap as its geometric check.
 */
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class FontTests : UiTestScene
{
    [Fact]
    public void InterFacesComeFromTheEmbeddedPackage()
    {
        foreach (var name in new[] { "Inter-Regular", "Inter-Medium", "Inter-SemiBold", "Inter-Bold" })
        {
            var font = Fonts.Get(name);
            Assert.NotNull(font);
            Assert.True(font!.AscenderUnits > 0 && font.DescenderUnits < 0, name);
            Assert.InRange(font.LineHeight(100), 100f, 130f);
        }
        Assert.Same(Fonts.Bold, Fonts.Regular.BoldFace);
    }

    [Fact]
    public void AdvancesScaleWithSizeAndDifferByGlyph()
    {
        var f = Fonts.Regular;
        Assert.True(f.Advance('W', 100) > f.Advance('i', 100) * 2);
        // An advance is proportional to size, so doubling the size must double it, to two
        // decimals.
        Assert.Equal(f.Advance('W', 100) * 2, f.Advance('W', 200), 2);
        Assert.True(Fonts.Bold.Advance('a', 100) > f.Advance('a', 100));
    }

    [Fact]
    public void Only_the_wanted_faces_are_copied_out_of_the_package_whether_it_is_mapped_or_read()
    {
        const string Bold = "/Assets/Inter-Bold.ttf";
        var bold = InterFonts.ReadAll(new HashSet<string> { Bold });
        Assert.Equal([Bold], bold.Keys);

        using var stream = typeof(Font).Assembly.GetManifestResourceStream("Plumo.Engine.Fonts.Inter.dll")!;
        var image = new byte[stream.Length];
        stream.ReadExactly(image);
        // This route starts from a plain byte array and passes no filter, so Regular is present
        // here although the filtered results hold Bold alone.
        var read = InterFonts.ReadAssets(InterFonts.ReadManagedResource(image));
        Assert.Contains("/Assets/Inter-Regular.ttf", read.Keys);
        Assert.Equal(read[Bold], bold[Bold]);
        var inPlace = InterFonts.ReadInPlace(new HashSet<string> { Bold });
        Assert.Equal([Bold], inPlace.Keys);
        Assert.True(inPlace[Bold].Span.SequenceEqual(bold[Bold]));
        Assert.Equal(Fonts.Bold.UnitsPerEm, Font.FromTtf("Bold", bold[Bold]).UnitsPerEm);
    }

    [Fact]
    public void A_damaged_package_image_is_refused_rather_than_read_past_its_end()
    {
        using var stream = typeof(Font).Assembly.GetManifestResourceStream("Plumo.Engine.Fonts.Inter.dll")!;
        var image = new byte[stream.Length];
        stream.ReadExactly(image);
        // Each function returns a new array and leaves the image intact, so one damage does not
        // carry into the next. The second writes 0x7FFFFFFF, little-endian, into the DOS header
        // field at 0x3C that gives the offset of the PE header.
        var damaged = new Func<byte[], byte[]>[]
        {
            i => i[..0x30], // shorter than a DOS header
            i => { var c = (byte[])i.Clone(); c[0x3C] = 0xFF; c[0x3D] = 0xFF; c[0x3E] = 0xFF; c[0x3F] = 0x7F; return c; }, // no PE header there
            i => i[..4096], // headers only: the resource lies past the end
        };
        foreach (var damage in damaged)
        {
            // ToArray makes the bytes really be copied. If nothing is thrown, e is null and the
            // assertion fails with "read".
            var e = Record.Exception(() => InterFonts.ReadManagedResource(damage(image)).ToArray());
            Assert.True(e is BadImageFormatException or EndOfStreamException or InvalidDataException, e?.ToString() ?? "read");
        }
    }

    [Theory]
    [InlineData(96, 5)] // a title's few letters at a large size
    [InlineData(96, 94)] // every printable sign, more than the first page holds
    [InlineData(12, 94)]
    public void An_atlas_keeps_pages_sized_to_its_glyphs_and_every_glyph_whole_on_its_own_spot(int pixelSize, int count)
    {
        var font = Font.FromTtf("Bold", InterFonts.ReadAll()["/Assets/Inter-Bold.ttf"]);
        var atlas = (GlyphAtlas)font.GetAtlas(pixelSize);
        var codepoints = Enumerable.Range(33, count).ToArray();
        // Preparing in two steps makes the atlas take new glyphs while others are already placed:
        // 3 and then 5, or 48 and then 94.
        atlas.Prepare(codepoints.Take(count / 2 + 1));
        atlas.Prepare(codepoints);

        var glyphs = codepoints.Select(c => atlas.Get(c)).Where(g => g.Page != null).ToList();
        Assert.Equal(count, glyphs.Count);
        // Rectangles are compared within a page only, as two pages may use the same coordinates.
        foreach (var page in glyphs.GroupBy(g => g.Page!))
        {
            var rects = page.Select(g => g.Rect).ToList();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= page.Key.Width && r.Y + r.Height <= page.Key.Height));
            for (var i = 0; i < rects.Count; i++)
            {
                for (var j = i + 1; j < rects.Count; j++) Assert.False(Overlap(rects[i], rects[j]), $"glyphs {i} and {j} overlap");
            }
        }
        // Memory in proportion to the glyphs: within a few times their own pixels, never the largest page for a few letters.
        var used = glyphs.Sum(g => (long)g.Rect.Width * g.Rect.Height);
        var kept = atlas.PageSizes.Sum(s => (long)s * s);
        // The floor of 128 x 128 matters for few glyphs: 1,000 used pixels would allow only 8,000
        // without it, but 16,384 with it.
        Assert.InRange(kept, used, Math.Max(used * 8, 128 * 128));
    }

    /// <summary>
    /// Touching edges do not count: a rectangle from 0 to 10 and one starting at 10 are apart.
    /// </summary>
    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
