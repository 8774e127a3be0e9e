/*
 * Parses text into styled items, lays them out in lines and adds a textured quad or two per
 * visible glyph. The work runs in steps, each cached: Parse fills the item and style lists, Layout
 * and Measure run TextLayout over them, and Populate draws the placed glyphs. m_version ties the
 * steps together: it rises when text or style changes, and a cached result holds only while its
 * stored version matches and, for layouts, its settings are equal. Caret placement and click
 * lookup read the same Layout result as drawing, so they match what is shown.
 */
using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>
/// Text in its rectangle: a face and em size (canvas units), colour, alignment, wrapping, overflow, line spacing and
/// rich-text tags (see <see cref="RichText"/>). <see cref="MaxVisibleCharacters"/> shows only the first characters
/// without moving the rest, for typewriter effects. Main thread only.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>
    /// Never null, as the setter turns null into an empty string; Populate reads its length
    /// unchecked.
    /// </summary>
    private string m_text = "";
    private Font? m_font;
    private float m_fontSize = 36f;
    private bool m_bold, m_italic;
    private float m_characterSpacing;
    private bool m_richText = true;
    private IReadOnlyList<Sprite>? m_sprites;
    private TextAlignment m_alignment = TextAlignment.Center;
    private bool m_wrap = true;
    private TextOverflow m_overflow = TextOverflow.Overflow;
    private float m_lineSpacing = 1f;
    private int m_maxVisibleCharacters = int.MaxValue;
    /// <summary>
    /// Starts fully transparent, which means no shadow until a colour is set.
    /// </summary>
    private Vector4 m_shadowColor;
    private Vector2 m_shadowOffset = new(0, -4);
    private Vector4 m_outlineColor = new(0, 0, 0, 1);
    private float m_outlineWidth;

    /// <summary>
    /// Parse writes both lists in place, and the drawn layout and both measures read them.
    /// </summary>
    private List<TextItem> m_items = new();
    private List<TextStyle> m_styles = new();
    /// <summary>
    /// The version the lists were parsed at. -1 matches no m_version, which starts at 0 and only
    /// rises, so the first use does the work.
    /// </summary>
    private long m_parsedVersion = -1;
    /// <summary>
    /// Counts changes to whatever Parse or SpriteSize reads. Wrapping, overflow, alignment and line
    /// spacing do not raise it, because they are compared through the layout settings instead.
    /// </summary>
    private long m_version;
    /// <summary>
    /// Handed out by Layout and filled again after a change, so callers should read it at once
    /// rather than keep it.
    /// </summary>
    private TextLayoutResult m_layout = new();
    private TextLayoutSettings m_layoutKey;
    private long m_layoutVersion = -1;
    // Two measures, as layout asks for the unwrapped width and the wrapped height in turn.
    private TextLayoutResult m_measure = new();
    private TextLayoutSettings m_measureKey;
    private long m_measureVersion = -1;
    private TextLayoutResult m_wrapMeasure = new();
    private TextLayoutSettings m_wrapMeasureKey;
    private long m_wrapMeasureVersion = -1;

    /// <summary>Raised after any label's text changed, with that label.</summary>
    public static event Action<Label>? TextChanged;

    public string Text
    {
        get => m_text;
        set
        {
            value ??= "";
            // Assigning equal text costs nothing and raises no event.
            if (value == m_text) return;
            m_text = value;
            m_version++;
            GeometryChanged();
            // Raised last, when the version has already moved on, so a handler that asks for the
            // layout or a preferred size gets the new text's.
            TextChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// Null selects the default font. This setter and the others that call TextStyleChanged do not
    /// compare with the old value, so each assignment causes a new parse and layout.
    /// </summary>
    public Font Font { get => m_font ?? Fonts.Default; set { m_font = value; TextStyleChanged(); } }
    public float FontSize { get => m_fontSize; set { m_fontSize = Math.Max(0f, value); TextStyleChanged(); } }
    public bool Bold { get => m_bold; set { m_bold = value; TextStyleChanged(); } }
    public bool Italic { get => m_italic; set { m_italic = value; TextStyleChanged(); } }

    /// <summary>Extra room between characters, in em.</summary>
    public float CharacterSpacing { get => m_characterSpacing; set { m_characterSpacing = value; TextStyleChanged(); } }

    public bool RichText { get => m_richText; set { m_richText = value; TextStyleChanged(); } }

    /// <summary>
    /// Set marks the triangles as changed without forcing a parse; Layout notices the new value in
    /// its settings and runs again.
    /// </summary>
    public TextAlignment Alignment { get => m_alignment; set => Set(ref m_alignment, value); }
    public bool Wrap { get => m_wrap; set => Set(ref m_wrap, value); }
    public TextOverflow Overflow { get => m_overflow; set => Set(ref m_overflow, value); }

    /// <summary>A multiple of the font's own line height.</summary>
    public float LineSpacing { get => m_lineSpacing; set => Set(ref m_lineSpacing, value); }

    /// <summary>Characters shown from the start (tags not counted); the rest keep their place but are not drawn.</summary>
    public int MaxVisibleCharacters { get => m_maxVisibleCharacters; set => Set(ref m_maxVisibleCharacters, value); }

    /// <summary>The pictures that <c>&lt;sprite index=N&gt;</c> shows.</summary>
    public IReadOnlyList<Sprite>? Sprites { get => m_sprites; set { m_sprites = value; TextStyleChanged(); } }

    /// <summary>A soft copy drawn under the text, offset in canvas units (x right, y up); transparent for none.</summary>
    public Vector4 ShadowColor { get => m_shadowColor; set => Set(ref m_shadowColor, value); }
    public Vector2 ShadowOffset { get => m_shadowOffset; set => Set(ref m_shadowOffset, value); }

    /// <summary>An outline drawn around the text; width in canvas units, 0 for none.</summary>
    public Vector4 OutlineColor { get => m_outlineColor; set => Set(ref m_outlineColor, value); }
    /// <summary>
    /// Shadow and outline values affect drawing alone, so the cached layout survives a change to
    /// them.
    /// </summary>
    public float OutlineWidth { get => m_outlineWidth; set => Set(ref m_outlineWidth, value); }

    internal override bool ReusesGeometry => true;

    // Inline pictures may be destroyed behind the label's back; one bit each for the first 64.
    internal override long GeometryInputs
    {
        get
        {
            // With pictures 0 and 2 alive the value is 5; when picture 2 is destroyed it drops to
            // 1 and the triangles are rebuilt. The long 1L matters, since an int shift would wrap
            // round at 32.
            if (m_sprites == null) return 0;
            long alive = 0;
            for (var i = 0; i < m_sprites.Count && i < 64; i++)
            {
                if (Sprite.IsAlive(m_sprites[i])) alive |= 1L << i;
            }
            return alive;
        }
    }

    /// <summary>
    /// For values that go into the parsed styles or the picture sizes. Assigning Sprites again
    /// after changing the list's contents also comes through here and refreshes the layout.
    /// </summary>
    private void TextStyleChanged()
    {
        m_version++;
        GeometryChanged();
    }

    /// <summary>The number of characters after tags are removed.</summary>
    public int CharacterCount { get { Parse(); return m_items.Count; } }

    /// <summary>The text as shown, without tags.</summary>
    public string ShownText => Plumo.Engine.RichText.Strip(m_richText ? m_text : Plumo.Engine.RichText.Escape(m_text));

    /// <summary>
    /// Measured without wrapping or a width limit, so it does not depend on the rectangle.
    /// PreferredHeight does use the current width, so the width has to be settled before the height
    /// is asked for.
    /// </summary>
    public float PreferredWidth => Measure(float.MaxValue, false).Width;

    /// <summary>The height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Measure(RectTransform.Rect.Width, Wrap).Height;

    /// <summary>Whether the text fits its box at the current size.</summary>
    public bool IsTruncated => Layout().Truncated;

    /// <summary>Lines currently shown.</summary>
    public int LineCount => Layout().Lines.Count;

    float ILayoutElement.MinWidth => -1;
    float ILayoutElement.MinHeight => -1;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Where the character at <paramref name="index"/> starts, in local space (for carets); x, baseline and line height.</summary>
    internal (Vector2 Position, float LineHeight) CaretPosition(int index)
    {
        // Takes the first glyph at or after the index, so an index with no glyph of its own lands
        // on the next one. Without lines, the caret sits at the left edge, halfway up, with the
        // font size as its height.
        var layout = Layout();
        var rect = RectTransform.Rect;
        if (layout.Lines.Count == 0) return (new Vector2(rect.X, rect.Center.Y), FontSize);
        foreach (var line in layout.Lines)
        {
            for (var g = line.Start; g < line.End; g++)
            {
                var glyph = layout.Glyphs[g];
                if (glyph.CharIndex >= index) return (ToLocal(rect, glyph.X, line), line.Height);
            }
        }
        // The index is past the last glyph, so the caret goes after that glyph's advance, or to
        // the alignment's own position if the last line is empty.
        var lastLine = layout.Lines[^1];
        return (ToLocal(rect, lastLine.End > lastLine.Start ? layout.Glyphs[lastLine.End - 1].X + layout.Glyphs[lastLine.End - 1].Advance : AlignedEmptyX(rect, lastLine), lastLine), lastLine.Height);
    }

    private float AlignedEmptyX(UiRect rect, LayoutLine line)
    {
        // Relies on TextAlignment listing its values in rows of left, centre, right. In a width of
        // 200 an empty line puts the caret at 0, 100 or 200.
        var h = (int)Alignment % 3;
        return h == 0 ? 0 : h == 1 ? rect.Width / 2f : rect.Width;
    }

    /// <summary>
    /// Layout measures down from the top, local space upwards, so the line is subtracted from YMax.
    /// The result is the line's vertical middle: with YMax 50, Top 20 and Height 40, y is 10.
    /// </summary>
    private static Vector2 ToLocal(UiRect rect, float x, LayoutLine line) =>
        new(rect.X + x, rect.YMax - line.Top - line.Height / 2f);

    /// <summary>The character index nearest a local point (for clicks in text fields).</summary>
    internal int CharacterIndexAt(Vector2 local)
    {
        var layout = Layout();
        var rect = RectTransform.Rect;
        if (layout.Lines.Count == 0) return 0;
        var y = rect.YMax - local.Y;
        // Picks the first line whose bottom lies below the point. A point above the text gets the
        // first line, one below it the last.
        var line = layout.Lines.FirstOrDefault(l => y < l.Top + l.Height, layout.Lines[^1]);
        var x = local.X - rect.X;
        for (var g = line.Start; g < line.End; g++)
        {
            var glyph = layout.Glyphs[g];
            // The middle of a glyph divides its clicks: with X 10 and advance 20, x 19 gives this
            // character and x 21 moves on to the next. Beyond the last glyph the index is one past
            // it.
            if (x < glyph.X + glyph.Advance / 2f) return glyph.CharIndex;
        }
        return line.End > line.Start ? layout.Glyphs[line.End - 1].CharIndex + 1 : 0;
    }

    /// <summary>
    /// The clone needs lists and results of its own, because parsing and layout write into them in
    /// place and two labels sharing them would overwrite each other. Setting the versions to -1
    /// makes the clone fill its own.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        m_items = new List<TextItem>();
        m_styles = new List<TextStyle>();
        m_layout = new TextLayoutResult();
        m_measure = new TextLayoutResult();
        m_wrapMeasure = new TextLayoutResult();
        m_parsedVersion = m_layoutVersion = m_measureVersion = m_wrapMeasureVersion = -1;
    }

    private void Parse()
    {
        if (m_parsedVersion == m_version) return;
        // The base style is white because the label's colour is multiplied in while drawing. A
        // colour change therefore needs no new parse, and it tints coloured tags too.
        var style = new TextStyle(Font, m_fontSize, Vector4.One, m_bold, m_italic, m_characterSpacing);
        Plumo.Engine.RichText.Parse(m_text, style, m_richText, m_items, m_styles);
        m_parsedVersion = m_version;
    }

    /// <summary>
    /// A missing or destroyed picture is reported as a 1 by 1 square, so layout still has a shape
    /// to work with.
    /// </summary>
    private Vector2 SpriteSize(int index) =>
        m_sprites != null && index < m_sprites.Count && Sprite.IsAlive(m_sprites[index])
            ? new Vector2(m_sprites[index].Rect.Width, m_sprites[index].Rect.Height)
            : Vector2.One;

    /// <summary>
    /// Height, overflow and alignment are fixed in the key, so changing the label's own does not
    /// discard a measure. Wrapped and unwrapped results have separate stores, each checked by
    /// version and key.
    /// </summary>
    private TextLayoutResult Measure(float width, bool wrap)
    {
        Parse();
        var key = new TextLayoutSettings(width, float.MaxValue, wrap, TextOverflow.Overflow, TextAlignment.TopLeft, LineSpacing);
        if (wrap)
        {
            if (m_wrapMeasureVersion == m_version && key == m_wrapMeasureKey) return m_wrapMeasure;
            TextLayout.Run(m_items, m_styles, key, m_wrapMeasure, SpriteSize);
            m_wrapMeasureKey = key;
            m_wrapMeasureVersion = m_version;
            return m_wrapMeasure;
        }
        if (m_measureVersion == m_version && key == m_measureKey) return m_measure;
        TextLayout.Run(m_items, m_styles, key, m_measure, SpriteSize);
        m_measureKey = key;
        m_measureVersion = m_version;
        return m_measure;
    }

    internal TextLayoutResult Layout()
    {
        Parse();
        var rect = RectTransform.Rect;
        // The rectangle's size is part of the key, so resizing lays the text out again without a
        // version change, while moving the label does not.
        var key = new TextLayoutSettings(rect.Width, rect.Height, Wrap, Overflow, Alignment, LineSpacing);
        if (m_layoutVersion == m_version && key == m_layoutKey) return m_layout;
        TextLayout.Run(m_items, m_styles, key, m_layout, SpriteSize);
        m_layoutKey = key;
        m_layoutVersion = m_version;
        return m_layout;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        if (m_text.Length == 0) return;
        var layout = Layout();
        var drawColor = DrawColor(context);
        var alpha = drawColor.W;
        if (alpha <= 0) return;
        var rect = RectTransform.Rect;
        // The length of the transformed x axis ignores rotation: scale 2 turned by 90 degrees has
        // M11 0 and M12 2, still giving 2.
        var m = list.Transform;
        // Screen pixels per canvas unit along the text, so glyphs come from an atlas of the size they appear at.
        var pixelScale = MathF.Max(0.01f, new Vector2(m.M11, m.M12).Length());
        // Later quads cover earlier ones, so the order is shadow, outline, text. Both extras are
        // multiplied by the label's alpha and fade along with it.
        if (ShadowColor.W > 0)
        {
            AddGlyphs(list, layout, rect, pixelScale, ShadowOffset, ShadowColor with { W = ShadowColor.W * alpha }, tint: false);
        }
        if (OutlineWidth > 0 && OutlineColor.W > 0)
        {
            var oc = OutlineColor with { W = OutlineColor.W * alpha };
            // The outline is eight copies of the text on a circle, 45 degrees apart. With width 2,
            // copy 1 is moved by about (1.41, 1.41).
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                AddGlyphs(list, layout, rect, pixelScale, new Vector2(MathF.Cos(a), MathF.Sin(a)) * OutlineWidth, oc, tint: false);
            }
        }
        AddGlyphs(list, layout, rect, pixelScale, Vector2.Zero, drawColor, tint: true);
    }

    private void AddGlyphs(UiDrawList list, TextLayoutResult layout, UiRect rect, float pixelScale, Vector2 offset,
        Vector4 color, bool tint)
    {
        var visible = MaxVisibleCharacters;
        foreach (var glyph in layout.Glyphs)
        {
            // Hidden characters are skipped only here, after layout, which is why the visible ones
            // do not shift as more appear.
            if (glyph.CharIndex >= visible) continue;
            var style = layout.Styles[glyph.Style];
            var baseline = rect.YMax - glyph.Baseline + offset.Y;
            var x = rect.X + glyph.X + offset.X;
            if (glyph.SpriteIndex >= 0)
            {
                // In the main pass a picture keeps its own colours and takes just the alpha; in
                // shadow and outline passes it takes the pass's colour.
                AddSprite(list, glyph, style, x, baseline, tint ? Vector4.One with { W = color.W } : color);
                continue;
            }
            // Tag colours tint the text itself. Shadow and outline copies use only the tag's
            // alpha, so red text keeps its plain shadow.
            var c = tint ? color * style.Color : color with { W = color.W * style.Color.W };
            var face = style.Face;
            // The atlas is chosen by size on screen: style size 36 at pixel scale 2 asks for 72.
            // The factor upp then turns atlas pixels back into canvas units, so the text's size
            // does not depend on the atlas picked.
            var atlas = face.GetAtlas(face.AtlasSizeFor(style.Size * pixelScale));
            var g = atlas.Get(glyph.Codepoint);
            if (g.Page == null) continue;
            var upp = face.UnitsPerAtlasPixel(style.Size, atlas.PixelSize);
            var left = x + g.OffsetX * upp;
            var top = baseline + face.Ascent(style.Size) - g.OffsetY * upp;
            var w = g.Rect.Width * g.Scale * upp;
            var h = g.Rect.Height * g.Scale * upp;
            var bottom = top - h;
            // Slants by moving each corner sideways by 0.2 of its height above the baseline: 30
            // above moves 6 right, 5 below moves 1 left.
            var skew = style.Italic ? 0.2f : 0f;
            var bl = new Vector2(left + (bottom - baseline) * skew, bottom);
            var tl = new Vector2(left + (top - baseline) * skew, top);
            var tr = tl + new Vector2(w, 0);
            var br = bl + new Vector2(w, 0);
            float tw = g.Page.Width, th = g.Page.Height;
            var uvMin = new Vector2(g.Rect.X / tw, 1f - (g.Rect.Y + g.Rect.Height) / th);
            var uvMax = new Vector2((g.Rect.X + g.Rect.Width) / tw, 1f - g.Rect.Y / th);
            // Set for each glyph, since neighbours may come from different pages or follow an
            // inline picture.
            list.SetTexture(g.Page);
            list.AddQuad(bl, tl, tr, br, uvMin, uvMax, c);
            if (style.FauxBold)
            {
                // Thickens the strokes with a second copy moved right by a fortieth of the size, 1
                // unit at size 40.
                var d = new Vector2(style.Size * 0.025f, 0);
                list.AddQuad(bl + d, tl + d, tr + d, br + d, uvMin, uvMax, c);
            }
        }
    }

    private void AddSprite(UiDrawList list, PlacedGlyph glyph, TextStyle style, float x, float baseline, Vector4 color)
    {
        // A picture destroyed after layout is not drawn, but its space in the line remains until
        // the text is laid out again.
        if (m_sprites == null || glyph.SpriteIndex >= m_sprites.Count || !Sprite.IsAlive(m_sprites[glyph.SpriteIndex])) return;
        var sprite = m_sprites[glyph.SpriteIndex];
        // At size 50 the picture is 55 high and starts 10 below the baseline. Its width is the
        // advance less 4, with 2 left free on each side.
        var h = style.Size * 1.1f;
        var w = glyph.Advance - style.Size * 0.08f;
        var bottom = baseline - style.Size * 0.2f;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var r = sprite.Rect;
        list.SetTexture(sprite.Texture);
        list.AddRect(new UiRect(x + style.Size * 0.04f, bottom, w, h),
            new Vector2(r.X / tw, 1f - (r.Y + r.Height) / th), new Vector2((r.X + r.Width) / tw, 1f - r.Y / th), color);
    }
}
