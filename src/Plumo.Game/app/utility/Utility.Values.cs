using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>Readers of loosely typed values, sign-in nonces and list shuffles.</summary>
public static partial class Utility
{
    public const string NonceCharset = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    /// <summary>A date value as it is, or a text parsed in the invariant culture; <paramref name="default"/> otherwise.</summary>
    public static DateTime TryGetValueAsDate(IReadOnlyDictionary<string, object?>? dictionary, string key, DateTime @default)
    {
        if (dictionary == null || !dictionary.TryGetValue(key, out var value)) return @default;
        return value switch
        {
            DateTime date => date,
            string text when DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) => parsed,
            _ => @default,
        };
    }

    /// <summary>
    /// An integer text, or a number rounded to the nearest integer (halves to even); <paramref name="default"/>
    /// otherwise. A number outside the 32-bit range throws <see cref="OverflowException"/>.
    /// </summary>
    public static int TryGetValueAsInt(IReadOnlyDictionary<string, object?>? dictionary, string key, int @default)
    {
        if (dictionary == null || !dictionary.TryGetValue(key, out var value)) return @default;
        return value switch
        {
            string text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : @default,
            int or long or float or double => Convert.ToInt32(value, CultureInfo.InvariantCulture),
            _ => @default,
        };
    }

    /// <summary><paramref name="length"/> characters of <see cref="NonceCharset"/>, each equally likely, from a cryptographic source.</summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length");
        var result = new StringBuilder(length);
        var bytes = new byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (result.Length == length) break;
                // Bytes past the alphabet are dropped so that no character is likelier than another.
                if (b < NonceCharset.Length) result.Append(NonceCharset[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>The SHA-256 of the nonce's UTF-8 bytes in lowercase hex.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    /// <summary>Shuffles the list in place with a new random generator.</summary>
    public static void Shuffle<T>(IList<T> list) => Extensions.Shuffle(list, new Random());

    /// <summary>Opens the settings page of the other mobile platform (nothing to open on a desktop).</summary>
    public static void OpenIOSSettings() => Plumo.Engine.Application.OpenUrl("App-Prefs:root=General&path=Settings");
}
