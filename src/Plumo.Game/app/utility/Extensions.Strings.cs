/// <summary>Text helpers.</summary>
public static class StringExtensions
{
    /// <summary>The first character in upper case and the rest in lower case.</summary>
    public static string FirstCharToUpper(this string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0) throw new ArgumentException($"{nameof(input)} cannot be empty", nameof(input));
        return char.ToUpper(input[0], System.Globalization.CultureInfo.CurrentCulture) + input[1..].ToLower(System.Globalization.CultureInfo.CurrentCulture);
    }
}
