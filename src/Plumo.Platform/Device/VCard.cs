/*
 * Turns exported vCard text into address-book entries in one forward pass. Parse takes logical
 * lines from Unfold and cuts each, at the colon ValueStart finds, into a property head and a
 * value. A BEGIN line opens a Card that gathers values, and the END line turns it into an entry
 * through ToEntry; lines outside such a pair are dropped. Decoding has a fixed order: lines are
 * joined, quoted-printable bytes are decoded, and only then are backslash escapes resolved.
 * Nothing is kept between calls.
 */
using System.Text;

namespace Plumo.Platform;

/// <summary>
/// Reads the names, phone numbers and e-mail addresses of vCard text (versions 2.1, 3.0 and 4.0: the export of
/// every address book), one entry per card in the file's order. Folded lines, groups ("item1.TEL"), escapes,
/// quoted-printable values and "tel:" numbers are understood; every other property is skipped. A card without any
/// name, number or address gives no entry. Any thread.
/// </summary>
public static class VCard
{
    /// <summary>
    /// An entry is added only when END is reached, so a card cut off by the end of the text gives
    /// none, and a BEGIN inside an open card starts over with an empty one.
    /// </summary>
    public static IReadOnlyList<AddressBookEntry> Parse(string text)
    {
        var entries = new List<AddressBookEntry>();
        Card? card = null;
        foreach (var line in Unfold(text))
        {
            var colon = ValueStart(line);
            if (colon < 0) continue;
            var head = line[..colon];
            var value = line[(colon + 1)..];
            var parts = head.Split(';');
            var name = parts[0];
            // Cuts the group prefix and the case: "item1.tel" becomes "TEL". Invariant casing
            // keeps the names below matching on any system; Turkish rules, for one, would not turn
            // "email" into "EMAIL".
            if (name.LastIndexOf('.') is var dot and >= 0) name = name[(dot + 1)..];
            name = name.Trim().ToUpperInvariant();
            if (name == "BEGIN" && value.Trim().Equals("VCARD", StringComparison.OrdinalIgnoreCase))
            {
                card = new Card();
                continue;
            }
            if (card == null) continue;
            if (name == "END" && value.Trim().Equals("VCARD", StringComparison.OrdinalIgnoreCase))
            {
                if (card.ToEntry() is { } entry) entries.Add(entry);
                card = null;
                continue;
            }
            // The encoding can be named in full or by its bare value. It is undone before the
            // switch, so separators and escapes are looked for in the decoded text.
            if (parts.Skip(1).Any(p => p.Trim().Equals("ENCODING=QUOTED-PRINTABLE", StringComparison.OrdinalIgnoreCase)
                                       || p.Trim().Equals("QUOTED-PRINTABLE", StringComparison.OrdinalIgnoreCase)))
            {
                value = QuotedPrintable(value);
            }
            switch (name)
            {
                case "N":
                    // The parts come family name first: "Doe;Jane" gives Last "Doe", First "Jane"
                    // and a null Middle. A repeated N replaces the earlier one, while phones and
                    // e-mails add up.
                    var n = SplitUnescaped(value);
                    card.Last = Part(n, 0);
                    card.First = Part(n, 1);
                    card.Middle = Part(n, 2);
                    break;
                case "FN":
                    card.Full = Unescape(value).Trim();
                    break;
                case "TEL":
                    var number = Unescape(value).Trim();
                    if (number.StartsWith("tel:", StringComparison.OrdinalIgnoreCase)) number = number[4..];
                    if (number.Length > 0) card.Phones.Add(number);
                    break;
                case "EMAIL":
                    var mail = Unescape(value).Trim();
                    if (mail.Length > 0) card.Emails.Add(mail);
                    break;
            }
        }
        return entries;
    }

    private sealed class Card
    {
        public string? First, Middle, Last, Full;
        public readonly List<string> Phones = [], Emails = [];

        public AddressBookEntry? ToEntry()
        {
            // A card with only a display name keeps it as the first name.
            if (string.IsNullOrEmpty(First) && string.IsNullOrEmpty(Last) && string.IsNullOrEmpty(Middle)) First = Full;
            if (string.IsNullOrEmpty(First) && string.IsNullOrEmpty(Last) && Phones.Count == 0 && Emails.Count == 0) return null;
            return new AddressBookEntry(Empty(First), Empty(Middle), Empty(Last), Emails, Phones, null);
        }

        /// <summary>
        /// FN can be trimmed down to an empty string, so empty and missing names both leave as
        /// null.
        /// </summary>
        private static string? Empty(string? s) => string.IsNullOrEmpty(s) ? null : s;
    }

    // Physical lines joined: a line that starts with a blank continues the one before; a quoted-printable line that
    // ends with "=" goes on in the next.
    private static IEnumerable<string> Unfold(string text)
    {
        var current = new StringBuilder();
        var started = false;
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n'))
        {
            // Just one blank is the fold mark and is removed: "TEL:12" followed by " 34" gives
            // "TEL:1234". The very first line has nothing to continue, so it is taken as it
            // stands.
            if (started && raw.Length > 0 && (raw[0] == ' ' || raw[0] == '\t'))
            {
                current.Append(raw, 1, raw.Length - 1);
                continue;
            }
            // The property head is checked too, because other values may end with "=", such as
            // base64 padding, and must not swallow the next line.
            if (started && current.Length > 0 && current[^1] == '=' && IsQuotedPrintable(current.ToString()))
            {
                current.Length--;
                current.Append(raw);
                continue;
            }
            if (started) yield return current.ToString();
            current.Clear().Append(raw);
            started = true;
        }
        if (started) yield return current.ToString();
    }

    private static bool IsQuotedPrintable(string line) =>
        ValueStart(line) is var colon and >= 0 && line[..colon].Contains("QUOTED-PRINTABLE", StringComparison.OrdinalIgnoreCase);

    // The first colon outside a quoted parameter value.
    private static int ValueStart(string line)
    {
        // In TEL;TYPE="a:b":123 the colon at index 11 is quoted, so the result is 14. A quote left
        // open hides the later colons, and the line then counts as having none (-1).
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == ':' && !quoted) return i;
        }
        return -1;
    }

    private static string? Part(List<string> parts, int index) => index < parts.Count && parts[index].Trim() is { Length: > 0 } p ? p : null;

    /// <summary>
    /// Splits and unescapes in the same pass, because unescaping first would make an escaped
    /// semicolon look like a separator: "Smith\;Co;Ann" gives "Smith;Co" and "Ann". A lone
    /// backslash at the end is kept, and the list has at least one part.
    /// </summary>
    private static List<string> SplitUnescaped(string value)
    {
        var parts = new List<string>();
        var current = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length) current.Append(Escaped(value[++i]));
            else if (value[i] == ';')
            {
                parts.Add(current.ToString());
                current.Clear();
            }
            else current.Append(value[i]);
        }
        parts.Add(current.ToString());
        return parts;
    }

    private static string Unescape(string value)
    {
        var s = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length) s.Append(Escaped(value[++i]));
            else s.Append(value[i]);
        }
        return s.ToString();
    }

    /// <summary>
    /// An escaped line break becomes a space, which keeps names and numbers on one line; any other
    /// escaped character stands for itself.
    /// </summary>
    private static char Escaped(char c) => c is 'n' or 'N' ? ' ' : c;

    private static string QuotedPrintable(string value)
    {
        // Bytes are gathered first and decoded together, since one character can span several
        // escapes: "=C3=A9" is two bytes but one "é". An "=" without two hex digits after it is
        // kept as text.
        var bytes = new List<byte>(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '=' && i + 2 < value.Length && Uri.IsHexDigit(value[i + 1]) && Uri.IsHexDigit(value[i + 2]))
            {
                bytes.Add(Convert.ToByte(value.Substring(i + 1, 2), 16));
                i += 2;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(value[i].ToString()));
        }
        return Encoding.UTF8.GetString([.. bytes]);
    }
}
