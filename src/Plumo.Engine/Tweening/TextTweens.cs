using System.Globalization;
using System.Text;

namespace Plumo.Engine;

public abstract partial class Tween
{
    /// <summary>Counts from one whole number to another, calling <paramref name="onValue"/> when the shown number changes.</summary>
    public static Tweener<float> Count(int from, int to, float duration, Action<int> onValue)
    {
        int? last = null;
        return new Tweener<float>(() => from, v =>
        {
            var n = (int)MathF.Round(v);
            if (n == last) return;
            last = n;
            onValue(n);
        }, to, duration, MathUtil.Lerp, Ease.Linear);
    }

    /// <summary>
    /// Counts a number shown as text, such as "+13%" to "+39%": <paramref name="setText"/> receives
    /// prefix + number + suffix, the number written with <paramref name="format"/> in the invariant culture
    /// ("0" whole, "N0" with thousands separators, "0.0" one decimal).
    /// </summary>
    public static Tweener<double> CountText(Action<string> setText, double from, double to, float duration,
        string prefix = "", string suffix = "", string format = "0")
    {
        string? last = null;
        return new Tweener<double>(() => from, v =>
        {
            var text = prefix + v.ToString(format, CultureInfo.InvariantCulture) + suffix;
            if (text == last) return;
            last = text;
            setText(text);
        }, to, duration, static (a, b, t) => a + (b - a) * t, Ease.Linear);
    }

    /// <summary>
    /// Types <paramref name="text"/> out character by character. With <paramref name="richText"/> the tags
    /// (&lt;color=…&gt; and the like) are never cut or counted, so the text never shows half a tag.
    /// </summary>
    public static Tweener<float> Typing(Action<string> setText, string text, float duration, bool richText = true)
    {
        var visible = VisibleLength(text, richText);
        var last = -1;
        return new Tweener<float>(static () => 0f, v =>
        {
            var n = Math.Clamp((int)MathF.Floor(v * visible + 1e-4f), 0, visible);
            if (n == last) return;
            last = n;
            setText(Typed(text, n, richText));
        }, 1f, duration, MathUtil.Lerp, Ease.Linear);
    }

    /// <summary>The first <paramref name="visible"/> shown characters of a text, with every tag before them.</summary>
    public static string Typed(string text, int visible, bool richText = true)
    {
        var sb = new StringBuilder(text.Length);
        var shown = 0;
        for (var i = 0; i < text.Length;)
        {
            if (richText && TagLength(text, i) is var tag and > 0)
            {
                sb.Append(text, i, tag);
                i += tag;
                continue;
            }
            if (shown == visible) break;
            var width = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
            sb.Append(text, i, width);
            i += width;
            shown++;
        }
        return sb.ToString();
    }

    private static int VisibleLength(string text, bool richText)
    {
        var n = 0;
        for (var i = 0; i < text.Length;)
        {
            if (richText && TagLength(text, i) is var tag and > 0) { i += tag; continue; }
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
            n++;
        }
        return n;
    }

    // A tag is "<" then a name (optionally "/"-led) and no other "<" up to the closing ">".
    private static int TagLength(string text, int i)
    {
        if (text[i] != '<' || i + 1 >= text.Length) return 0;
        var first = text[i + 1];
        if (!(char.IsLetter(first) || first == '/' || first == '#')) return 0;
        for (var j = i + 1; j < text.Length; j++)
        {
            if (text[j] == '<') return 0;
            if (text[j] == '>') return j - i + 1;
        }
        return 0;
    }
}
