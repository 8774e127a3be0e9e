/*
 * Turns a tagged string into two lists: one item per character or sprite, and the distinct styles
 * those items refer to by index. Parse scans the string once from left to right. Its local
 * functions share its stacks and counters: ApplyTag changes them, and Restyle turns them into the
 * current style index. Escape writes text that a rich Parse reads back as plain characters, while
 * Strip runs Parse without fonts and joins the characters. HtmlColor reads the values of colour
 * tags and also converts between packed RRGGBBAA numbers, hex text and vectors.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Plumo.Engine;

/// <summary>How a run of text looks: face, em size in canvas units, colour, bold, italic and extra spacing.</summary>
public readonly record struct TextStyle(Font Font, float Size, Vector4 Color, bool Bold = false, bool Italic = false, float CharacterSpacing = 0f)
{
    /// <summary>The face that draws this style (the bold face when bold).</summary>
    public Font Face => Bold && Font.BoldFace is { } b ? b : Font;

    /// <summary>Bold on a family without a bold face: drawn thicker.</summary>
    public bool FauxBold => Bold && (Font.BoldFace == null || Font.BoldFace == Font);
}

/// <summary>One character (or inline sprite) of parsed rich text.</summary>
internal readonly record struct TextItem(int Codepoint, int Style, int SpriteIndex = -1)
{
    /// <summary>
    /// Index 0 is a real sprite, so the default of -1 is what marks an ordinary character. Test
    /// this before Codepoint, which does not say which sprite it is.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0;
}

/// <summary>
/// The rich-text tags labels understand: <c>color</c> (a name, #RGB, #RRGGBB or #RRGGBBAA), <c>size</c> (pixels,
/// percent or em), <c>font</c> (by name), <c>cspace</c> (em or pixels), <c>b</c>, <c>i</c>, <c>sprite index=N</c>,
/// <c>br</c> and <c>noparse</c>. Closing a tag that is not open is ignored; an unknown tag is shown as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Makes any text (a nickname, a backend message) show exactly as it is, so that it cannot add tags of its own.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        // Without a "<" no tag can start, so the string goes back unwrapped. Otherwise a
        // "</noparse>" in the text closes the block, "</" is then shown because the candidate tag
        // "/<noparse" contains a "<", the next "<noparse>" reopens the block, and "noparse>" is
        // shown as letters.
        if (!text.Contains('<')) return text;
        // Inside noparse only its own closing tag is special; a "<" that cannot start a tag breaks that one up.
        return "<noparse>" + text.Replace("</noparse>", "</noparse></<noparse>noparse>", StringComparison.OrdinalIgnoreCase) + "</noparse>";
    }

    /// <summary>The text without its tags, as a player would read it (for logs and tests).</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        // The null font is never used: with resolveFonts off, a font tag only pushes the base font
        // again, so no face has to be loaded. The styles are discarded and only the items are
        // read.
        Parse(text, new TextStyle(null!, 1f, Vector4.One), true, items, styles, resolveFonts: false);
        var sb = new StringBuilder(text.Length);
        foreach (var item in items)
        {
            // A br tag comes out as a newline, while a sprite has no text and leaves nothing.
            if (!item.IsSprite) sb.Append(char.ConvertFromUtf32(item.Codepoint));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces whatever both lists held. styles[0] is always the base style, even if no item uses
    /// it, so index 0 stays valid for empty text. With rich off, "&lt;" is an ordinary character.
    /// </summary>
    internal static void Parse(string text, TextStyle baseStyle, bool rich, List<TextItem> items, List<TextStyle> styles,
        bool resolveFonts = true)
    {
        items.Clear();
        styles.Clear();
        styles.Add(baseStyle);
        // A separate stack for each attribute lets different tags close in any order: after
        // "<color=red><size=30></color>" the colour is restored and the size is still 30.
        var colors = new Stack<Vector4>();
        var sizes = new Stack<float>();
        var fonts = new Stack<Font>();
        var spacings = new Stack<float>();
        // These are depths, not flags: in "<b><b>x</b>y</b>" the y is still bold at depth 1.
        int bold = 0, italic = 0;
        var current = baseStyle;
        var currentIndex = 0;
        var noparse = false;

        // Rebuilds the style from the base and the innermost open values, so closing a tag needs
        // no undo step. It must run after a change to the stacks or counters, because new items
        // take currentIndex.
        void Restyle()
        {
            current = baseStyle with
            {
                Color = colors.Count > 0 ? colors.Peek() : baseStyle.Color,
                Size = sizes.Count > 0 ? sizes.Peek() : baseStyle.Size,
                Font = fonts.Count > 0 ? fonts.Peek() : baseStyle.Font,
                CharacterSpacing = spacings.Count > 0 ? spacings.Peek() : baseStyle.CharacterSpacing,
                Bold = baseStyle.Bold || bold > 0,
                Italic = baseStyle.Italic || italic > 0,
            };
            // Styles compare by value, so returning to an earlier look reuses its entry:
            // "a<b>b</b>c" gives indices 0, 1, 0 and only two styles.
            var found = styles.IndexOf(current);
            if (found < 0)
            {
                styles.Add(current);
                found = styles.Count - 1;
            }
            currentIndex = found;
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                // This finds the nearest ">", so a lone "<" can reach across a real tag: in "1 < 2
                // <b>x" the first candidate is " 2 <b". The check for an inner "<" rejects it,
                // that "<" becomes text, and "<b>" is recognised when the scan arrives there.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (noparse)
                    {
                        if (tag.Equals("/noparse", StringComparison.OrdinalIgnoreCase))
                        {
                            noparse = false;
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (tag.IndexOf('<') < 0 && ApplyTag(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp;
            // A surrogate pair becomes one item, so layout measures and counts it as one
            // character.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                i++;
            }
            // Dropping carriage returns makes "\r\n" a single line break.
            if (cp == '\r') continue;
            items.Add(new TextItem(cp, currentIndex));
        }

        // True means the tag is consumed. False leaves the state untouched, and the caller then
        // adds the "<" as text and continues with the character after it.
        bool ApplyTag(ReadOnlySpan<char> tag)
        {
            var closing = tag.Length > 0 && tag[0] == '/';
            var body = closing ? tag[1..] : tag;
            var eq = body.IndexOf('=');
            var space = body.IndexOf(' ');
            // The name ends at the first "=" or space: "color=red" gives "color", and "sprite
            // index=2" gives "sprite" although its "=" comes later.
            var nameEnd = eq >= 0 && (space < 0 || eq < space) ? eq : space >= 0 ? space : body.Length;
            var name = body[..nameEnd].Trim().ToString().ToLowerInvariant();
            var value = eq >= 0 ? Unquote(body[(eq + 1)..].Trim().ToString()) : "";
            switch (name)
            {
                case "color" or "colour":
                    if (closing) Pop(colors);
                    else if (HtmlColor.TryParse(value, out var c)) colors.Push(c);
                    else return false;
                    break;
                case "size":
                    // An em is relative to the base size, but a percentage to the size now in
                    // force. With a base of 20, "<size=50%>" gives 10, another inside it gives 5,
                    // and "<size=2em>" there still gives 40.
                    if (closing) Pop(sizes);
                    else if (ParseLength(value, baseStyle.Size, sizes.Count > 0 ? sizes.Peek() : baseStyle.Size, true, out var size)) sizes.Push(size);
                    else return false;
                    break;
                case "font":
                    if (closing) Pop(fonts);
                    else if (!resolveFonts) fonts.Push(baseStyle.Font);
                    else if (Fonts.Get(value) is { } f) fonts.Push(f);
                    else fonts.Push(current.Font); // an unknown face keeps the current one, so its closing tag still pairs
                    break;
                case "cspace":
                    // Spacing is stored as a fraction of the size, so it scales with later size
                    // tags: 4 pixels at size 20 is kept as 0.2 and becomes 8 pixels at size 40. A
                    // size of zero stores 0 to avoid the division.
                    if (closing) Pop(spacings);
                    else if (ParseLength(value, current.Size, current.Size, false, out var px)) spacings.Push(current.Size > 0 ? px / current.Size : 0f);
                    else return false;
                    break;
                case "b":
                    if (eq >= 0) return false;
                    // Stopping at zero keeps a stray "</b>" from cancelling a "<b>" that comes
                    // later.
                    bold = closing ? Math.Max(0, bold - 1) : bold + 1;
                    break;
                case "i":
                    if (eq >= 0) return false;
                    italic = closing ? Math.Max(0, italic - 1) : italic + 1;
                    break;
                case "br":
                    if (!closing) items.Add(new TextItem('\n', currentIndex));
                    return true;
                case "noparse":
                    // The main loop handles the closing tag of an open block, so one that arrives
                    // here has nothing to close and is swallowed.
                    if (!closing) noparse = true;
                    return true;
                case "sprite":
                    if (closing) return true;
                    var index = SpriteIndex(body);
                    if (index < 0) return false;
                    items.Add(new TextItem(0xFFFC, currentIndex, index));
                    return true;
                default:
                    return false;
            }
            Restyle();
            return true;
        }
    }

    private static void Pop<T>(Stack<T> stack)
    {
        if (stack.Count > 0) stack.Pop();
    }

    /// <summary>
    /// Removes one pair of matching quotes. The length check keeps a lone quote character from
    /// being treated as both ends.
    /// </summary>
    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>Pixels, "em" of <paramref name="em"/> or (for sizes) a percent of <paramref name="percentOf"/>.</summary>
    private static bool ParseLength(string value, float em, float percentOf, bool allowPercent, out float result)
    {
        result = 0;
        var v = value.Trim();
        float factor = 1f;
        // The unit only picks a multiplier: "50%" of 20 is 50 * 0.2 = 10. Where percentages are
        // not allowed the sign stays in the string and the number fails to parse.
        if (v.EndsWith('%') && allowPercent) { factor = percentOf / 100f; v = v[..^1]; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { factor = em; v = v[..^2]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
        result = n * factor;
        // Float parsing accepts words such as "NaN", hence the finite check. A size may not be
        // negative, but spacing may, to pull letters together.
        return !float.IsNaN(result) && !float.IsInfinity(result) && (allowPercent ? result >= 0 : true);
    }

    private static int SpriteIndex(ReadOnlySpan<char> body)
    {
        // <sprite=2> or <sprite index=2>
        var s = body.ToString();
        var at = s.IndexOf("index=", StringComparison.OrdinalIgnoreCase);
        // Only the first word after the "=" counts, so "sprite index=2 x=5" gives 2. A missing,
        // negative or unreadable index becomes -1, and the tag is then shown as text.
        var v = at >= 0 ? s[(at + 6)..] : s.IndexOf('=') is var eq and >= 0 ? s[(eq + 1)..] : "";
        v = Unquote(v.Split(' ')[0].Trim());
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : -1;
    }
}

/// <summary>Colours written as text: names and #RGB, #RGBA, #RRGGBB, #RRGGBBAA.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Packed as RRGGBBAA, with alpha in the lowest byte as FromRgba expects.
    /// </summary>
    private static readonly Dictionary<string, uint> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = 0x000000FF, ["white"] = 0xFFFFFFFF, ["red"] = 0xFF0000FF, ["green"] = 0x008000FF,
        ["blue"] = 0x0000FFFF, ["yellow"] = 0xFFFF00FF, ["orange"] = 0xFFA500FF, ["purple"] = 0xA020F0FF,
        ["lime"] = 0x00FF00FF, ["aqua"] = 0x00FFFFFF, ["cyan"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
        ["fuchsia"] = 0xFF00FFFF, ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["silver"] = 0xC0C0C0FF,
        ["brown"] = 0xA52A2AFF, ["maroon"] = 0x800000FF, ["navy"] = 0x000080FF, ["olive"] = 0x808000FF,
        ["teal"] = 0x008080FF, ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF, ["clear"] = 0x00000000,
    };

    /// <summary>Reads a colour; on failure gives false and transparent black.</summary>
    public static bool TryParse(string? text, out Vector4 color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (s_names.TryGetValue(t, out var named))
        {
            color = FromRgba(named);
            return true;
        }
        if (t[0] != '#') return false;
        var hex = t[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Leading zeros vanish in the parsed number, so the form is chosen by the digit count of
        // the text. For "#F80", Expand gives 0xFF8800 and the shift adds full alpha: 0xFF8800FF.
        switch (hex.Length)
        {
            case 3: v = Expand(v, 3) << 8 | 0xFF; break;
            case 4: v = Expand(v, 4); break;
            case 6: v = v << 8 | 0xFF; break;
            case 8: break;
            default: return false;
        }
        color = FromRgba(v);
        return true;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when not opaque.</summary>
    public static string ToHex(Vector4 c)
    {
        // Components outside 0..1 are clamped rather than wrapped; 0.5 becomes 127.5, rounds to
        // 128 and prints as 80.
        static int B(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        var rgb = $"#{B(c.X):X2}{B(c.Y):X2}{B(c.Z):X2}";
        // Opacity is judged after rounding, so an alpha of 0.999 is written without its last two
        // digits.
        return B(c.W) == 255 ? rgb : rgb + $"{B(c.W):X2}";
    }

    public static Vector4 FromRgba(uint rgba) =>
        new((rgba >> 24 & 0xFF) / 255f, (rgba >> 16 & 0xFF) / 255f, (rgba >> 8 & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>
    /// Doubles each hex digit, highest first: 0xF80 grows through 0xFF and 0xFF88 to 0xFF8800. The
    /// digit count is passed in so that a leading zero, as in "#08F", still fills its byte.
    /// </summary>
    private static uint Expand(uint v, int digits)
    {
        uint result = 0;
        for (var d = digits - 1; d >= 0; d--)
        {
            var n = v >> (d * 4) & 0xF;
            result = result << 8 | n << 4 | n;
        }
        return result;
    }
}
