using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

/// <summary>Rich-text styling and the version and currency formats.</summary>
public static partial class Utility
{
    [GeneratedRegex("[^0-9a-zA-Z]+")]
    private static partial Regex NotLetterOrDigit();

    /// <summary>The text with everything but ASCII letters and digits removed; empty for no text.</summary>
    public static string FixString(string? text) => text == null ? "" : NotLetterOrDigit().Replace(text, "");

    public static string StyleTextWithColor(string text, string hexColor) => "<color=" + hexColor + ">" + text + "</color>";

    public static string StyleTextWithColor(string text, Vector4 color) => StyleTextWithColor(text, "#" + ToHexRgb(color));

    /// <summary>The text in one colour drawn uniformly from the list.</summary>
    public static string StyleTextWithRandomFromColors(string text, IReadOnlyList<Vector4> colors) =>
        StyleTextWithColor(text, colors[Random.Shared.Next(colors.Count)]);

    /// <summary>The dog-name styling of the activity feed: font, letter spacing, size and colour.</summary>
    public static string StyleTextWithColorAndFont(string text, Vector4 color, string font, float nameSizePercent) =>
        "<font=\"" + font + "\"><cspace=0.025em><size=" + nameSizePercent.ToString(CultureInfo.InvariantCulture) + "%><color=#" +
        ToHexRgb(color) + ">" + text + "</color></size></cspace></font>";

    public static string ReplaceWordToColoredFromText(string text, string word, string hexColor) =>
        text.Replace(word, StyleTextWithColor(word, hexColor), StringComparison.Ordinal);

    public static string GetFirstCharactersWithEllipsis(string text, int length) =>
        text.Length <= length ? text : text[..length] + "...";

    /// <summary>The symbol of the first known region whose ISO currency code is exactly the given one.</summary>
    public static bool TryGetCurrencySymbol(string ISOCurrencySymbol, out string? symbol)
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            RegionInfo region;
            try
            {
                region = new RegionInfo(culture.Name);
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (region.ISOCurrencySymbol != ISOCurrencySymbol) continue;
            symbol = region.CurrencySymbol;
            return true;
        }
        symbol = null;
        return false;
    }

    private static string ToHexRgb(Vector4 color)
    {
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte(color.X):X2}{Byte(color.Y):X2}{Byte(color.Z):X2}");
    }
}
