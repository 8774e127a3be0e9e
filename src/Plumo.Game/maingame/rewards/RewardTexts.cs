using System.Text;
using System.Text.RegularExpressions;
using Plumo.Engine;

/// <summary>Texts from outside (remote settings, the backend) shown in bubbles, popups and the dog's speech.</summary>
public static partial class RewardTexts
{
    [GeneratedRegex("</?color(=[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex ColorTag();

    /// <summary>The text with its colour tags working and any other markup shown as it is written.</summary>
    public static string ColorTagsOnly(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 32);
        var at = 0;
        foreach (Match m in ColorTag().Matches(text))
        {
            sb.Append(RichText.Escape(text[at..m.Index]));
            sb.Append(m.Value);
            at = m.Index + m.Length;
        }
        sb.Append(RichText.Escape(text[at..]));
        return sb.ToString();
    }
}
