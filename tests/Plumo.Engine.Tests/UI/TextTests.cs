/*
 * Covers text from markup to placed glyphs: rich text tags, colour parsing, and how labels wrap,
 * cut, align and announce their text. Markup tests go through Parse, which returns the items and
 * the style list they index into, and Shown, which turns items back into a string. Layout tests go
 * through MakeLabel, which runs a frame, and LinesOf, which rebuilds each line's text from its
 * glyphs. Since glyph widths come from the font, expected values are mostly derived from measured
 * widths and line heights instead of being fixed numbers.
 */
using System.Numerics;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class TextTests : UiTestScene
{
    /// <summary>
    /// The base style is the regular font at size 40 in white; percentage sizes and character
    /// spacing in the cases are worked out from that 40.
    /// </summary>
    private static (List<TextItem> Items, List<TextStyle> Styles) Parse(string text)
    {
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        RichText.Parse(text, new TextStyle(Fonts.Regular, 40, Vector4.One), true, items, styles);
        return (items, styles);
    }

    /// <summary>
    /// A sprite has no character to show, so it becomes "[s]". Codepoints are converted as UTF-32
    /// because one may need two chars.
    /// </summary>
    private static string Shown(List<TextItem> items) =>
        string.Concat(items.Select(i => i.IsSprite ? "[s]" : char.ConvertFromUtf32(i.Codepoint)));

    /// <summary>
    /// A percentage applies to the enclosing size: 140% of 40 is 56, but 50% inside size 60 is 30.
    /// Character spacing is kept in ems, so a plain 4 becomes 4 / 40 = 0.1. Tags left open last to
    /// the end, closing tags without an opener vanish, an unknown font keeps the current one, and
    /// an unknown tag stays as text.
    /// </summary>
    public static TheoryData<string, string, string> StyleCases => new()
    {
        // markup, the text it shows, the style of its last shown character
        { "a<color=#ECFF00>b</color>", "ab", "color #ECFF00" },
        { "<color=yellow>b", "b", "color #FFFF00" },
        { "<color=#38199f80>b", "b", "color #38199F80" },
        { "<color=\"white\">b</color>", "b", "color #FFFFFF" },
        { "<size=140%>b</size>", "b", "size 56" },
        { "<size=50>b", "b", "size 50" },
        { "<size=60><size=50%>b</size></size>", "b", "size 30" },
        { "<font=\"Inter-Bold\">b</font>", "b", "font Inter-Bold" },
        { "<font=\"NoSuchFace\">b</font>", "b", "font Inter-Regular" },
        { "<cspace=0.025em>b</cspace>", "b", "cspace 0.025" },
        { "<cspace=4>b", "b", "cspace 0.1" },
        { "<b>b</b>", "b", "bold" },
        { "<i>b</i>", "b", "italic" },
        { "x</font></color></size>y", "xy", "plain" },
        { "a<blink>b", "a<blink>b", "plain" },
        { "1 < 2 > 0", "1 < 2 > 0", "plain" },
        { "line<br>two", "line\ntwo", "plain" },
        { "dog <sprite index=1> bone <sprite=0>", "dog [s] bone [s]", "plain" },
    };

    [Theory]
    [MemberData(nameof(StyleCases))]
    public void RichTextTagsSetTheStyle(string markup, string shown, string style)
    {
        var (items, styles) = Parse(markup);
        Assert.Equal(shown, Shown(items));
        // Looks up the style of the last item, so each case needs at least one shown character and
        // must end on the one it tests.
        var s = styles[items[^1].Style];
        // The first word of the expectation picks which property to read, so a case checks one
        // property. "plain" falls to the last arm, which compares the whole style with the first
        // in the list.
        var actual = style.Split(' ')[0] switch
        {
            "color" => "color " + HtmlColor.ToHex(s.Color),
            "size" => $"size {s.Size:0.##}",
            "font" => "font " + s.Font.Name,
            "cspace" => $"cspace {s.CharacterSpacing:0.###}",
            "bold" => s.Bold ? "bold" : "not bold",
            "italic" => s.Italic ? "italic" : "not italic",
            _ => s == styles[0] ? "plain" : "styled",
        };
        Assert.Equal(style, actual);
    }

    [Fact]
    public void SpritesKeepTheirIndex()
    {
        var (items, _) = Parse("<sprite index=1>x<sprite=0>");
        // Ordinary characters carry -1, which keeps sprite 0 distinct from "no sprite".
        Assert.Equal([1, -1, 0], items.Select(i => i.SpriteIndex));
    }

    /// <summary>
    /// The inputs try to close the escape early, open tags of their own or insert a sprite. Each
    /// must survive a round trip through Strip and also show literally inside other markup.
    /// </summary>
    [Theory]
    [InlineData("Rex")]
    [InlineData("<color=red>Boss</color>")]
    [InlineData("<b>")]
    [InlineData("a</noparse><b>x")]
    [InlineData("</noparse></noparse>")]
    [InlineData("<noparse>")]
    [InlineData("<<>>< sprite=0>")]
    public void EscapedTextShowsExactlyAsWritten(string hostile)
    {
        var escaped = RichText.Escape(hostile);
        Assert.Equal(hostile, RichText.Strip(escaped));
        var (items, styles) = Parse("<b>Hi " + escaped + "</b>!");
        Assert.Equal("Hi " + hostile + "!", Shown(items));
        Assert.All(items, i => Assert.False(i.IsSprite));
        // The surrounding bold must reach every character of the escaped text, so nothing in it
        // may have closed the tag. Only the "!" lies after the closing tag and is exempt.
        Assert.All(items, i => Assert.True(styles[i.Style].Bold || i.Codepoint == '!'));
    }

    /// <summary>
    /// Values are packed as red, green, blue, alpha from the high byte down. Three digits are
    /// doubled (#abc is AABBCC), and without alpha digits the alpha is FF.
    /// </summary>
    [Theory]
    [InlineData("#ECFF00", 0xECFF00FFu)]
    [InlineData("#abc", 0xAABBCCFFu)]
    [InlineData("#11223344", 0x11223344u)]
    [InlineData("lime", 0x00FF00FFu)]
    public void HtmlColoursParse(string text, uint rgba)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(HtmlColor.FromRgba(rgba), c);
    }

    /// <summary>
    /// Covers a wrong digit count, a missing "#", digits that are not hex and an unknown name. The
    /// out value is set on failure too, so a caller that ignores the result gets zero in all four
    /// components.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("ECFF00")]
    [InlineData("#GGGGGG")]
    [InlineData("notacolour")]
    public void UnreadableColoursGiveTransparentBlack(string text)
    {
        Assert.False(HtmlColor.TryParse(text, out var c));
        Assert.Equal(Vector4.Zero, c);
    }

    /// <summary>
    /// The font size matches the 40 used for LineHeight in the tests, so box heights can be given
    /// in whole lines.
    /// </summary>
    private Label MakeLabel(string text, Vector2 size, TextOverflow overflow = TextOverflow.Overflow, bool wrap = true)
    {
        var o = Box("label", Root, size);
        var label = o.AddComponent<Label>();
        label.FontSize = 40;
        label.Wrap = wrap;
        label.Overflow = overflow;
        label.Text = text;
        Host.Step();
        return label;
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndKeepsLongWordsWhole()
    {
        var label = MakeLabel("Feed your dog every day", new(300, 400));
        var lines = LinesOf(label);
        Assert.True(lines.Count >= 2);
        // Joining the lines with single spaces gives back the input, so wrapping lost no word and
        // broke only at spaces.
        Assert.Equal("Feed your dog every day", string.Join(" ", lines));
        Assert.All(lines, l => Assert.DoesNotContain("  ", l));
    }

    // A name a little wider than its box (a leaderboard's name column) is never split between letters: the word keeps
    // its line, the next word starts the next one, and an ellipsis label cuts the wide word with "…" inside the box.
    [Theory]
    [InlineData("Marigold", 120, TextOverflow.Overflow, "Marigold")]
    [InlineData("Biscuit Fan", 110, TextOverflow.Overflow, "Biscuit|Fan")]
    [InlineData("Biscuit Fan", 110, TextOverflow.Ellipsis, "Biscuit…|Fan")]
    [InlineData("Supercalifragilistic dog", 100, TextOverflow.Ellipsis, "Supercalifragilistic…|dog")]
    public void AWordWiderThanTheBoxIsNotSplit(string text, float width, TextOverflow overflow, string expected)
    {
        var label = MakeLabel(text, new(width, 400), overflow);
        var lines = LinesOf(label);
        // The bar separates the expected lines; it is not part of the text.
        var words = expected.Split('|');
        Assert.Equal(words.Length, lines.Count);
        for (var k = 0; k < words.Length; k++)
        {
            if (!words[k].EndsWith('…'))
            {
                Assert.Equal(words[k], lines[k]);
                continue;
            }
            // Cut: a start of the word, then the ellipsis.
            Assert.EndsWith("…", lines[k]);
            // Where the cut falls depends on glyph widths, so any non-empty start of the word is
            // accepted: "Bisc…" passes for "Biscuit…", but "…" alone doesn't.
            Assert.True(lines[k].Length > 1 && words[k].StartsWith(lines[k][..^1], StringComparison.Ordinal), lines[k]);
        }
        // Only the ellipsis mode promises to stay inside the box; with Overflow a wide word may
        // stick out, so its width isn't checked.
        if (overflow == TextOverflow.Ellipsis)
        {
            Assert.True(label.Layout().Lines.All(l => l.Width <= width + 0.01f));
            Assert.True(label.IsTruncated);
        }
    }

    /// <summary>
    /// Each line covers the glyphs from Start up to but not including End. Trim removes the space
    /// at which a line was broken.
    /// </summary>
    private static List<string> LinesOf(Label label)
    {
        var layout = label.Layout();
        return layout.Lines.Select(l => string.Concat(layout.Glyphs.Skip(l.Start).Take(l.End - l.Start)
            .Select(g => char.ConvertFromUtf32(g.Codepoint))).Trim()).ToList();
    }

    [Fact]
    public void EllipsisEndsTheLastLineThatFits()
    {
        var line = Fonts.Regular.LineHeight(40);
        // Room for two lines and one unit to spare, so a third can't fit and the second has to
        // carry the ellipsis.
        var label = MakeLabel("A very long shelter name that keeps going and going", new(300, line * 2 + 1), TextOverflow.Ellipsis);
        var lines = LinesOf(label);
        Assert.Equal(2, lines.Count);
        Assert.EndsWith("…", lines[1]);
        Assert.True(label.IsTruncated);
        Assert.True(label.Layout().Lines.All(l => l.Width <= 300.01f));

        var single = MakeLabel("Barnaby the Third of Springfield", new(200, line), TextOverflow.Ellipsis, wrap: false);
        Assert.Single(LinesOf(single));
        Assert.EndsWith("…", LinesOf(single)[0]);

        // A text that fits exactly one line high must stay whole, which guards against cutting
        // when the height is equal.
        var fits = MakeLabel("Rex", new(300, line), TextOverflow.Ellipsis);
        Assert.Equal(["Rex"], LinesOf(fits));
        Assert.False(fits.IsTruncated);
    }

    /// <summary>
    /// fx and fy are the share of the free space that comes before the text: 0 is flush left or
    /// top, 0.5 centred, 1 flush right or bottom. Top is measured down from the box's upper edge.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    public void AlignmentPlacesTheBlock(TextAlignment alignment, float fx, float fy)
    {
        var label = MakeLabel("Hi", new(400, 200));
        label.Alignment = alignment;
        // Layout is asked for directly after the change, with no frame between, so it has to
        // reflect the new alignment by itself.
        var layout = label.Layout();
        var width = layout.Lines[0].Width;
        Assert.Equal((400 - width) * fx, layout.Glyphs[0].X, 2);
        Assert.Equal((200 - layout.Height) * fy, layout.Lines[0].Top, 2);
    }

    [Fact]
    public void VisibleCharactersCountWithoutTagsAndDoNotMoveText()
    {
        var label = MakeLabel("<color=yellow>Good</color> dog", new(600, 100));
        // "Good" (4), the space and "dog" (3) make 8; the tags count for nothing.
        Assert.Equal(8, label.CharacterCount);
        var before = label.Layout().Glyphs.Select(g => g.X).ToArray();
        label.MaxVisibleCharacters = 3;
        // Limiting the visible characters must not lay the text out again, or words would shift
        // while a text is being revealed.
        Assert.Equal(before, label.Layout().Glyphs.Select(g => g.X).ToArray());
        Assert.Equal("Good dog", label.ShownText);
    }

    [Fact]
    public void LayoutIsTheSameForEveryScreenSize()
    {
        var label = MakeLabel("Kibbles and snacks for Luna", new(320, 400));
        // Copied to an array before the resize, so the comparison holds the old values. Positions
        // are in canvas units, and doubling the scale from 0.5 to 1 must leave them exactly equal.
        var small = label.Layout().Glyphs.Select(g => (g.X, g.Baseline)).ToArray();
        Screen.SetSize(1080, 1920);
        Host.Step();
        Assert.Equal(small, label.Layout().Glyphs.Select(g => (g.X, g.Baseline)).ToArray());
    }

    [Fact]
    public void TextChangeIsAnnouncedOnlyOnChange()
    {
        var label = MakeLabel("", new(100, 100));
        var changed = new List<string>();
        // The event is static and can report other labels too, so the handler keeps only this one.
        void OnChanged(Label l) { if (l == label) changed.Add(l.Text); }
        Label.TextChanged += OnChanged;
        try
        {
            label.Text = "a";
            label.Text = "a";
            label.Text = "b";
        }
        finally
        {
            // Unsubscribes even when an assignment throws; a static event would otherwise keep the
            // handler and its label alive for later tests.
            Label.TextChanged -= OnChanged;
        }
        Assert.Equal(["a", "b"], changed);
    }
}
