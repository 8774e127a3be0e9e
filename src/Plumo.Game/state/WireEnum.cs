using System.Globalization;

/// <summary>
/// Enumerated states kept as text in the records: an exact, case-sensitive member name or a decimal number;
/// anything else reads as the value 0.
/// </summary>
public static class WireEnum
{
    public static T Parse<T>(string? text) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return default;
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<T>(name);
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }
        return default;
    }

    public static string Name<T>(T value) where T : struct, Enum => value.ToString();
}
