using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A TrueType font. Sizes are em sizes in canvas units. Layout reads advances scaled from one measuring size, so a
/// layout is the same headless and in a window; drawing takes glyph images from a cache per pixel size. Glyph data
/// comes from raylib's font loader, which needs no window. Main thread only.
/// </summary>
public sealed class Font
{
    private const int MeasureSize = 128;

    private readonly ReadOnlyMemory<byte>? m_data; // null: raylib's built-in font
    private readonly Dictionary<int, float> m_advances = new(); // at MeasureSize pixels of line height
    private readonly Dictionary<int, IGlyphSource> m_atlases = new();
    private readonly float m_heightPerEm; // (ascender - descender) / unitsPerEm

    private Font(string name, ReadOnlyMemory<byte>? data, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        Name = name;
        m_data = data;
        UnitsPerEm = unitsPerEm;
        AscenderUnits = ascender;
        DescenderUnits = descender;
        LineGapUnits = lineGap;
        m_heightPerEm = (ascender - descender) / (float)unitsPerEm;
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int AscenderUnits { get; }
    public int DescenderUnits { get; }
    public int LineGapUnits { get; }

    /// <summary>The face drawn for bold text (itself when it has none; then bold is drawn thicker).</summary>
    public Font? BoldFace { get; set; }

    /// <summary>Reads a TTF file; fails on data that is not a TrueType or OpenType font with outlines.</summary>
    public static Font FromTtf(string name, byte[] ttf) => FromTtf(name, (ReadOnlyMemory<byte>)ttf);

    /// <summary>As <see cref="FromTtf(string, byte[])"/>, on bytes that stay where they are (a mapped resource).</summary>
    internal static Font FromTtf(string name, ReadOnlyMemory<byte> ttf)
    {
        var (upm, asc, desc, gap) = ReadVerticalMetrics(ttf.Span);
        return new Font(name, ttf, upm, asc, desc, gap);
    }

    /// <summary>
    /// raylib's built-in font, for when the TTF faces cannot be read. Its metrics are fixed so that a layout does not
    /// depend on a window; its glyphs draw only in one.
    /// </summary>
    internal static Font CreateBuiltIn() => new("raylib", null, 10, 8, -2, 0);

    /// <summary>Distance from a line's top to its baseline for an em size.</summary>
    public float Ascent(float size) => AscenderUnits / (float)UnitsPerEm * size;

    /// <summary>The font's own line height for an em size.</summary>
    public float LineHeight(float size) => (AscenderUnits - DescenderUnits + LineGapUnits) / (float)UnitsPerEm * size;

    /// <summary>The advance of a code point at an em size; call <see cref="Prepare"/> first for a batch of new ones.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!m_advances.TryGetValue(codepoint, out var adv))
        {
            Prepare([codepoint]);
            adv = m_advances[codepoint];
        }
        return adv * size * m_heightPerEm / MeasureSize;
    }

    /// <summary>Loads the advances of code points not measured yet, in one pass.</summary>
    public void Prepare(IEnumerable<int> codepoints)
    {
        var missing = codepoints.Where(c => !m_advances.ContainsKey(c)).Distinct().ToArray();
        if (missing.Length == 0) return;
        if (m_data == null)
        {
            // Built-in font: a fixed cell of 0.6 em, as its glyphs are about that wide.
            foreach (var c in missing) m_advances[c] = 0.6f * MeasureSize / m_heightPerEm;
            return;
        }
        Rasterise(MeasureSize, missing, (cp, glyph) => m_advances[cp] = glyph.AdvanceX);
    }

    /// <summary>The glyph cache for a line-height size in pixels (what raylib calls a font size).</summary>
    internal IGlyphSource GetAtlas(int pixelSize)
    {
        if (!m_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = m_data == null ? new BuiltInGlyphs(pixelSize) : new GlyphAtlas(this, pixelSize);
            m_atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    /// <summary>The atlas size that draws an em size <paramref name="emPixels"/> crisply on screen.</summary>
    internal int AtlasSizeFor(float emPixels)
    {
        var px = emPixels * m_heightPerEm;
        // Few sizes, so tweened scales do not fill memory with atlases.
        var bucket = px <= 24 ? MathF.Ceiling(px) : px <= 64 ? MathF.Ceiling(px / 4) * 4 : MathF.Ceiling(px / 16) * 16;
        return (int)Math.Clamp(bucket, 6, 256);
    }

    /// <summary>Canvas units per atlas pixel, for an em size drawn from an atlas.</summary>
    internal float UnitsPerAtlasPixel(float size, int atlasSize) => size * m_heightPerEm / atlasSize;

    internal unsafe void Rasterise(int pixelSize, int[] codepoints, Action<int, GlyphInfo> take)
    {
        if (m_data is not { } ttf) return;
        fixed (byte* data = ttf.Span)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"Font {Name} could not be rasterised.");
            try
            {
                for (var i = 0; i < codepoints.Length; i++) take(codepoints[i], glyphs[i]);
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    private static (int UnitsPerEm, int Ascender, int Descender, int LineGap) ReadVerticalMetrics(ReadOnlySpan<byte> span)
    {
        if (span.Length < 12) throw new InvalidDataException("Not a font file.");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var entry = span.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > span.Length || hhea + 10 > span.Length)
        {
            throw new InvalidDataException("The font has no head or hhea table.");
        }
        var upm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var asc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        var desc = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        var gap = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 8)..]);
        if (upm == 0 || asc - desc <= 0) throw new InvalidDataException("The font's metrics are empty.");
        return (upm, asc, desc, gap);
    }
}

/// <summary>Where one glyph's image is in an atlas, with its offsets in atlas pixels from the line's top.</summary>
internal readonly record struct AtlasGlyph(ITextureSource? Page, PixelRect Rect, float OffsetX, float OffsetY)
{
    /// <summary>Atlas pixels per image pixel (more than one only for the built-in bitmap font).</summary>
    public float Scale { get; init; } = 1f;
}

internal interface IGlyphSource
{
    int PixelSize { get; }
    AtlasGlyph Get(int codepoint);
    void Prepare(IEnumerable<int> codepoints);
}

/// <summary>
/// Glyph images of one font at one pixel size, packed in rows onto RGBA pages as they are first needed. The first
/// page is sized to the glyphs first asked for (a title's few letters), each further page twice the one before, up
/// to one that holds about a hundred glyphs of its size; so the many sizes a screen's texts and tweened titles use
/// do not each keep a page of up to 4 MiB, in memory and on the GPU.
/// </summary>
internal sealed class GlyphAtlas(Font font, int pixelSize) : IGlyphSource
{
    private const int MaxPageSize = 1024;
    private const int Padding = 1;

    private readonly Dictionary<int, AtlasGlyph> m_glyphs = new();
    private readonly List<Texture> m_pages = new();
    private const int MinPageSize = 64;

    private readonly int m_maxPageSize = PowerOfTwo(pixelSize * 10, 128, MaxPageSize);
    private int m_pageSize;
    private int m_x = MaxPageSize, m_y, m_rowHeight;
    private int m_batchLeft; // glyphs of the batch being added not placed yet, for sizing a new page

    /// <summary>The sides of the pages so far, in order.</summary>
    internal IEnumerable<int> PageSizes => m_pages.Select(p => p.Width);

    public int PixelSize { get; } = pixelSize;

    public AtlasGlyph Get(int codepoint)
    {
        if (!m_glyphs.TryGetValue(codepoint, out var g))
        {
            Prepare([codepoint]);
            g = m_glyphs[codepoint];
        }
        return g;
    }

    public void Prepare(IEnumerable<int> codepoints)
    {
        var missing = codepoints.Where(c => !m_glyphs.ContainsKey(c)).Distinct().ToArray();
        if (missing.Length == 0) return;
        m_batchLeft = missing.Length;
        font.Rasterise(PixelSize, missing, Add);
    }

    private static int PowerOfTwo(int side, int min, int max) =>
        (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(side, 1)), (uint)min, (uint)max);

    // Room for the glyphs of this batch still to come (about 0.7 of a line wide each), at least the one at hand and
    // twice the last page, at most the largest page of this size.
    private int NextPageSize(int width, int height, int glyphs)
    {
        var cell = (PixelSize * 0.7f + Padding) * (PixelSize + Padding);
        var fit = PowerOfTwo((int)MathF.Ceiling(MathF.Sqrt(Math.Max(glyphs, 1) * cell * 1.3f)), MinPageSize, m_maxPageSize);
        var grown = m_pages.Count == 0 ? fit : Math.Min(Math.Max(fit, m_pageSize * 2), m_maxPageSize);
        return Math.Max(grown, PowerOfTwo(Math.Max(width, height) + 2 * Padding, MinPageSize, MaxPageSize));
    }

    private unsafe void Add(int codepoint, GlyphInfo glyph)
    {
        var left = m_batchLeft--;
        int w = glyph.Image.Width, h = glyph.Image.Height;
        if (codepoint == ' ' || w <= 0 || h <= 0 || glyph.Image.Data == null)
        {
            m_glyphs[codepoint] = new AtlasGlyph(null, default, 0, 0);
            return;
        }
        if (m_x + w + Padding > m_pageSize)
        {
            m_x = Padding;
            m_y += m_rowHeight + Padding;
            m_rowHeight = 0;
        }
        if (m_pages.Count == 0 || m_y + h + Padding > m_pageSize)
        {
            m_pageSize = NextPageSize(w, h, left);
            m_pages.Add(new Texture(m_pageSize, m_pageSize, name: $"{font.Name}@{PixelSize}#{m_pages.Count}"));
            m_x = Padding;
            m_y = Padding;
            m_rowHeight = 0;
        }
        var page = m_pages[^1];
        var pixels = page.Pixels;
        var src = (byte*)glyph.Image.Data;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((m_y + y) * m_pageSize + m_x + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = src[y * w + x];
            }
        }
        page.MarkChanged();
        m_glyphs[codepoint] = new AtlasGlyph(page, new PixelRect(m_x, m_y, w, h), glyph.OffsetX, glyph.OffsetY);
        m_x += w + Padding;
        m_rowHeight = Math.Max(m_rowHeight, h);
    }
}

/// <summary>
/// The fonts by name. The Inter faces are read from the embedded font package on first use: "Inter-Regular",
/// "Inter-Medium", "Inter-SemiBold" and "Inter-Bold" ("Inter" is the regular face). The game can add faces and
/// aliases. Main thread only.
/// </summary>
public static class Fonts
{
    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.OrdinalIgnoreCase);
    private static bool s_loaded;

    public static Font Regular => Get("Inter-Regular") ?? Fallback;
    public static Font Medium => Get("Inter-Medium") ?? Regular;
    public static Font SemiBold => Get("Inter-SemiBold") ?? Regular;
    public static Font Bold => Get("Inter-Bold") ?? Regular;

    /// <summary>The face used when a label names none.</summary>
    public static Font Default => Regular;

    /// <summary>A named face, or null when there is none by that name.</summary>
    public static Font? Get(string name)
    {
        EnsureLoaded();
        return s_fonts.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>Adds a face, or another name for one (the names that rich text uses in font tags).</summary>
    public static void Register(string name, Font font)
    {
        EnsureLoaded();
        s_fonts[name] = font;
    }

    private static Font? s_fallback;

    /// <summary>raylib's own font, used only when the Inter faces cannot be read.</summary>
    private static Font Fallback => s_fallback ??= Font.CreateBuiltIn();

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        s_loaded = true;
        string[] faces = ["Regular", "Medium", "SemiBold", "Bold"];
        var files = InterFonts.ReadInPlace(faces.Select(f => $"/Assets/Inter-{f}.ttf").ToHashSet());
        foreach (var face in faces)
        {
            if (!files.TryGetValue($"/Assets/Inter-{face}.ttf", out var bytes)) continue;
            s_fonts[$"Inter-{face}"] = Font.FromTtf($"Inter-{face}", bytes);
        }
        if (!s_fonts.TryGetValue("Inter-Regular", out var regular)) return;
        s_fonts["Inter"] = regular;
        if (s_fonts.TryGetValue("Inter-Bold", out var bold))
        {
            foreach (var f in s_fonts.Values) f.BoldFace = bold;
        }
    }
}

/// <summary>The glyphs of raylib's built-in bitmap font, which exists only in a window.</summary>
internal sealed class BuiltInGlyphs(int pixelSize) : IGlyphSource
{
    private GpuTextureRef? m_page;

    public int PixelSize { get; } = pixelSize;

    public void Prepare(IEnumerable<int> codepoints) { }

    public AtlasGlyph Get(int codepoint)
    {
        if (Application.IsHeadless) return default;
        var font = Raylib.GetFontDefault();
        var index = Raylib.GetGlyphIndex(font, codepoint);
        m_page ??= new GpuTextureRef(font.Texture);
        unsafe
        {
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            var k = PixelSize / (float)font.BaseSize;
            return new AtlasGlyph(m_page, new PixelRect(rec.X, rec.Y, rec.Width, rec.Height), glyph.OffsetX * k, glyph.OffsetY * k)
            {
                Scale = k,
            };
        }
    }
}

/// <summary>A texture that exists only on the GPU (raylib's own), drawn like any other.</summary>
internal sealed class GpuTextureRef(Texture2D texture) : ITextureSource, IGpuTexture
{
    public int Width => texture.Width;
    public int Height => texture.Height;
    public bool IsDestroyed => false;
    public bool FlippedVertically => false;
    public Texture2D GetGpu() => texture;
}
