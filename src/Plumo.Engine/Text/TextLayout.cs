/*
 * Takes the items and styles of parsed text and produces placed glyphs and lines inside a box. Run
 * goes through fixed stages: prepare fonts, measure each item, split into line ranges, measure the
 * lines, drop those that do not fit, place glyphs from the top left, and finally let Align shift
 * everything. Line ranges are item indices until placement, when they become glyph indices. The
 * result object is refilled on each run, so it can be reused, but its earlier contents are lost.
 */
using System.Numerics;

namespace Plumo.Engine;

/// <summary>Where text sits in its box: vertical then horizontal.</summary>
public enum TextAlignment
{
    /// <summary>
    /// The order matters: Align takes the row from the value divided by 3 and the column from the
    /// remainder.
    /// </summary>
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What happens to text that does not fit its box.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the box.</summary>
    Overflow,

    /// <summary>Lines that do not fit are dropped.</summary>
    Truncate,

    /// <summary>Lines that do not fit are dropped and the last one ends with "…".</summary>
    Ellipsis,
}

/// <summary>One placed character: pen position from the box's top left (y down) and the line's baseline.</summary>
internal struct PlacedGlyph
{
    public int Codepoint;
    /// <summary>
    /// Index into the Styles list of the same result, which Run copies in unchanged order.
    /// </summary>
    public int Style;
    public int SpriteIndex;
    public float X;
    public float Baseline;
    public float Advance;

    /// <summary>The character's number among the visible characters, for typewriter effects.</summary>
    public int CharIndex;
}

/// <summary>
/// Start and End are a half-open range in the Glyphs list, not in the parsed items. Width leaves
/// out trailing spaces, although their glyphs are in the range.
/// </summary>
internal readonly record struct LayoutLine(int Start, int End, float Width, float Top, float Height, float Baseline);

internal sealed class TextLayoutResult
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<LayoutLine> Lines = new();
    public readonly List<TextStyle> Styles = new();

    /// <summary>The widest line.</summary>
    public float Width;

    /// <summary>All lines together.</summary>
    public float Height;

    /// <summary>Characters after tags are removed.</summary>
    public int CharacterCount;

    /// <summary>
    /// Set when lines were dropped or a kept line is wider than the box. It stays false in Overflow
    /// mode, even if text runs past the edge.
    /// </summary>
    public bool Truncated;
}

internal readonly record struct TextLayoutSettings(
    float Width, float Height, bool Wrap, TextOverflow Overflow, TextAlignment Alignment, float LineSpacing);

/// <summary>
/// Breaks parsed text into lines and places every character. Pure arithmetic over the fonts' advances, so the same
/// text gives the same layout headless and in a window.
/// </summary>
internal static class TextLayout
{
    public const int Ellipsis = 0x2026;

    public static void Run(List<TextItem> items, List<TextStyle> styles, TextLayoutSettings s, TextLayoutResult result,
        Func<int, Vector2>? spriteSize = null)
    {
        result.Glyphs.Clear();
        result.Lines.Clear();
        result.Styles.Clear();
        result.Styles.AddRange(styles);
        result.Truncated = false;
        // Each face receives its characters before the first advance is asked for below.
        PrepareFonts(items, styles);

        var advances = new float[items.Count];
        for (var i = 0; i < items.Count; i++) advances[i] = AdvanceOf(items[i], styles, spriteSize);
        result.CharacterCount = items.Count;

        // Break into lines: [start, end) ranges of items.
        var ranges = new List<(int Start, int End)>();
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1; // index after which the line may break
        for (var i = 0; i < items.Count; i++)
        {
            var cp = items[i].Codepoint;
            // The newline belongs to neither line and gets no glyph. Text that ends in one still
            // gets an empty last line from the range added after the loop.
            if (cp == '\n' && !items[i].IsSprite)
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            var adv = advances[i];
            var isSpace = !items[i].IsSprite && IsSpace(cp);
            // A line breaks only where a word ends: a word wider than the box keeps its line (and overflows or ends
            // in an ellipsis) rather than being split between letters.
            if (s.Wrap && !isSpace && width + adv > s.Width + 0.01f && lastBreak >= lineStart)
            {
                // With a width of 50 and advances of 10, "abc def" overflows at "e": the space at
                // index 3 is the last break, so the first line is items 0 to 3 and the next starts
                // at "d".
                var breakAt = lastBreak + 1;
                ranges.Add((lineStart, breakAt));
                lineStart = breakAt;
                while (lineStart < i && !items[lineStart].IsSprite && IsSpace(items[lineStart].Codepoint)) lineStart++;
                width = 0;
                // Items after the break were already counted on the old line, so their width is
                // carried to the new one. They hold no break point, which is why lastBreak is
                // reset.
                for (var k = lineStart; k < i; k++) width += advances[k];
                lastBreak = -1;
            }
            width += adv;
            // The break comes after the item, so a hyphen or slash stays at the end of its line.
            if (isSpace || (!items[i].IsSprite && (cp == '-' || cp == '/'))) lastBreak = i;
        }
        ranges.Add((lineStart, items.Count));

        // Measure lines.
        var lines = new List<(int Start, int End, float Width, float Height, float Ascent)>();
        foreach (var (start, end) in ranges)
        {
            float lineWidth = 0, visibleWidth = 0, height = 0, ascent = 0;
            for (var k = start; k < end; k++)
            {
                lineWidth += advances[k];
                // The visible width stops at the last item that is not a space, so trailing spaces
                // neither shift aligned text nor make a line count as too wide.
                if (items[k].IsSprite || !IsSpace(items[k].Codepoint)) visibleWidth = lineWidth;
                var st = styles[items[k].Style];
                height = MathF.Max(height, st.Face.LineHeight(st.Size));
                ascent = MathF.Max(ascent, st.Face.Ascent(st.Size));
            }
            if (end == start || height == 0)
            {
                // A blank line takes its height from the newline that ends it: in "a\n\nb" that is
                // item 2. An empty line at the very end has no such item and uses style 0.
                var st = styles[start < items.Count ? items[Math.Max(0, Math.Min(start, items.Count - 1))].Style : 0];
                if (items.Count == 0) st = styles[0];
                height = st.Face.LineHeight(st.Size);
                ascent = st.Face.Ascent(st.Size);
            }
            // Line spacing is split evenly above and below the text: height 20 with spacing 1.5
            // gives 30, and an ascent of 16 becomes 21.
            lines.Add((start, end, visibleWidth, height * s.LineSpacing, ascent + (height * s.LineSpacing - height) / 2f));
        }

        // Drop what does not fit.
        var keep = lines.Count;
        if (s.Overflow != TextOverflow.Overflow)
        {
            float total = 0;
            for (var l = 0; l < lines.Count; l++)
            {
                total += lines[l].Height;
                // The first line is kept even when it is taller than the box. With lines of 20 in
                // a box of 50 the totals are 20, 40, 60, so two lines stay. The small tolerance
                // absorbs float rounding.
                if (total > s.Height + 0.01f && l > 0)
                {
                    keep = l;
                    break;
                }
            }
            result.Truncated = keep < lines.Count || lines.Take(keep).Any(l => l.Width > s.Width + 0.01f);
        }

        float top = 0;
        for (var l = 0; l < keep; l++)
        {
            var (start, end, lineWidth, height, ascent) = lines[l];
            var glyphStart = result.Glyphs.Count;
            var x = 0f;
            var last = l == keep - 1;
            var cutEnd = end;
            var addEllipsis = false;
            // The mark is needed on the last kept line when others were dropped, and on any line
            // that is too wide by itself.
            if (s.Overflow == TextOverflow.Ellipsis && ((last && keep < lines.Count) || lineWidth > s.Width + 0.01f))
            {
                addEllipsis = true;
                var style = end > start ? items[end - 1].Style : 0;
                var ellipsisWidth = styles[style].Face.Advance(Ellipsis, styles[style].Size);
                var w = 0f;
                // Starting from nothing lets a very narrow box show the mark alone. With a width
                // of 50 and advances of 10, mark included, four characters are kept. Spaces left
                // at the cut are then removed so that the mark follows the word directly.
                cutEnd = start;
                for (var k = start; k < end; k++)
                {
                    if (w + advances[k] + ellipsisWidth > s.Width + 0.01f) break;
                    w += advances[k];
                    cutEnd = k + 1;
                }
                while (cutEnd > start && !items[cutEnd - 1].IsSprite && IsSpace(items[cutEnd - 1].Codepoint)) cutEnd--;
            }
            for (var k = start; k < cutEnd; k++)
            {
                // CharIndex is the position in the item list, so spaces and newlines use up
                // numbers too.
                result.Glyphs.Add(new PlacedGlyph
                {
                    Codepoint = items[k].Codepoint, Style = items[k].Style, SpriteIndex = items[k].SpriteIndex,
                    X = x, Baseline = top + ascent, Advance = advances[k], CharIndex = k,
                });
                x += advances[k];
            }
            if (addEllipsis)
            {
                // The mark looks like the last kept item, or like the first item of the line if
                // none was kept.
                var style = cutEnd > start ? items[cutEnd - 1].Style : end > start ? items[start].Style : 0;
                var adv = styles[style].Face.Advance(Ellipsis, styles[style].Size);
                result.Glyphs.Add(new PlacedGlyph
                {
                    Codepoint = Ellipsis, Style = style, SpriteIndex = -1, X = x, Baseline = top + ascent, Advance = adv,
                    CharIndex = cutEnd,
                });
                // Alignment must use the width of the cut line, not the measured one.
                lineWidth = x + adv;
            }
            result.Lines.Add(new LayoutLine(glyphStart, result.Glyphs.Count, lineWidth, top, height, top + ascent));
            top += height;
        }
        result.Height = top;
        result.Width = result.Lines.Count == 0 ? 0 : result.Lines.Max(l => l.Width);
        Align(result, s);
    }

    private static void Align(TextLayoutResult r, TextLayoutSettings s)
    {
        var h = (int)s.Alignment % 3;
        var v = (int)s.Alignment / 3;
        // The shift is negative when the text is taller than the box, so middle alignment lets it
        // stick out equally at both ends.
        var dy = v == 0 ? 0 : v == 1 ? (s.Height - r.Height) / 2f : s.Height - r.Height;
        // Glyphs are structs, and the list indexer would return copies; the span edits them in
        // place. The list must not grow while the span is in use.
        var glyphs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(r.Glyphs);
        for (var l = 0; l < r.Lines.Count; l++)
        {
            var line = r.Lines[l];
            var dx = h == 0 ? 0 : h == 1 ? (s.Width - line.Width) / 2f : s.Width - line.Width;
            for (var g = line.Start; g < line.End; g++)
            {
                glyphs[g].X += dx;
                glyphs[g].Baseline += dy;
            }
            r.Lines[l] = line with { Top = line.Top + dy, Baseline = line.Baseline + dy };
        }
    }

    /// <summary>
    /// One test decides where lines may break, what is left out of the visible width and what is
    /// trimmed before an ellipsis, so a change here affects all three.
    /// </summary>
    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000 || cp == 0xA0;

    private static float AdvanceOf(TextItem item, List<TextStyle> styles, Func<int, Vector2>? spriteSize)
    {
        var st = styles[item.Style];
        if (item.IsSprite)
        {
            var size = spriteSize?.Invoke(item.SpriteIndex) ?? Vector2.One;
            // A sprite is 1.1 times the text size high and keeps its proportions, plus a small
            // gap: at size 20 a 64 by 32 sprite advances 44 + 1.6 = 45.6. Without a known size or
            // with zero height it counts as square.
            var h = st.Size * 1.1f;
            return (size.Y > 0 ? h * size.X / size.Y : h) + st.Size * 0.08f;
        }
        if (item.Codepoint is 0x200B or 0xFEFF) return 0f; // zero-width characters
        // CharacterSpacing is a fraction of the size, so 0.2 at size 20 adds 4. Zero-width
        // characters have already returned and get no spacing.
        var adv = st.Face.Advance(item.Codepoint, st.Size) + st.CharacterSpacing * st.Size;
        return st.FauxBold ? adv + st.Size * 0.02f : adv;
    }

    private static void PrepareFonts(List<TextItem> items, List<TextStyle> styles)
    {
        if (styles.Count == 1)
        {
            styles[0].Face.Prepare(items.Select(i => i.Codepoint).Append(Ellipsis));
            return;
        }
        // Grouping by face rather than style gives one call per face, even if sizes or colours
        // differ. The ellipsis is added because Run may place it although the text has none.
        foreach (var group in items.GroupBy(i => styles[i.Style].Face))
        {
            group.Key.Prepare(group.Select(i => i.Codepoint).Append(Ellipsis));
        }
    }
}
