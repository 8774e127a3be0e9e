/*
 * Turns values into the tagged JSON of the document database and back. A time travels as an object
 * with one tag member holding UTC text, and a pending server time as an object with a tag of its
 * own. Encode recurses through maps and lists, Decode returns untyped values, and ConvertTo first
 * rewrites the tags to plain JSON so that the serializer can fill a type. Compare orders wire
 * values without decoding them, which relies on the fixed form of the timestamp text.
 */
using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Hosted;

/// <summary>A point in time of the document database, always UTC.</summary>
public readonly record struct Timestamp(DateTime Utc)
{
    /// <summary>
    /// Local times are converted and unspecified ones are taken as UTC unchanged: at UTC+2, a local
    /// 12:00 becomes 10:00Z, but an unspecified 12:00 becomes 12:00Z.
    /// </summary>
    public static Timestamp FromDateTime(DateTime t) =>
        new(t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : t, DateTimeKind.Utc));

    public DateTime ToDateTime() => Utc;
    /// <summary>
    /// For a UTC value this form has a fixed width, seven fraction digits and a closing Z, so
    /// ordinal text order is time order; Compare depends on that.
    /// </summary>
    public override string ToString() => Utc.ToString("O", CultureInfo.InvariantCulture);
}

/// <summary>Special values of a write.</summary>
public sealed class FieldValue
{
    /// <summary>
    /// Private, so ServerTimestamp is the one instance and Encode can match on the type alone.
    /// </summary>
    private FieldValue() { }

    /// <summary>Replaced by the server's time when the write lands; reads as null until then.</summary>
    public static FieldValue ServerTimestamp { get; } = new();
}

/// <summary>Converts between the game's values and the emulator's wire form.</summary>
internal static class WireValues
{
    /// <summary>
    /// Decode and ToPlainJson take an object for a timestamp only if this is its sole member; a map
    /// with further members stays a map.
    /// </summary>
    private const string TimestampTag = "$timestamp";
    private const string ServerTimestampTag = "$serverTimestamp";

    private static readonly JsonSerializer s_serializer = JsonSerializer.CreateDefault();

    /// <summary>
    /// The order of the cases matters: tokens, strings and maps are enumerable too, so they must be
    /// matched before the list case. Enums go out as numbers, and a ulong above long.MaxValue
    /// throws OverflowException instead of wrapping.
    /// </summary>
    public static JToken Encode(object? value) => value switch
    {
        null => JValue.CreateNull(),
        JToken token => token.DeepClone(),
        FieldValue => new JObject { [ServerTimestampTag] = true },
        Timestamp t => new JObject { [TimestampTag] = t.ToString() },
        DateTime d => Encode(Timestamp.FromDateTime(d)),
        DateTimeOffset d => Encode(new Timestamp(d.UtcDateTime)),
        string s => new JValue(s),
        bool b => new JValue(b),
        Enum e => new JValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)),
        sbyte or byte or short or ushort or int or uint or long => new JValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        ulong u => new JValue(checked((long)u)),
        float or double or decimal => new JValue(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        IDictionary map => EncodeMap(map),
        IEnumerable list => new JArray(list.Cast<object?>().Select(Encode)),
        _ => EncodeRecord(value),
    };

    public static JObject EncodeMap(IDictionary map)
    {
        var o = new JObject();
        // Keys become invariant text, so the integer key 7 is written as "7"; if two keys give the
        // same text, the later entry wins.
        foreach (DictionaryEntry e in map) o[Convert.ToString(e.Key, CultureInfo.InvariantCulture)!] = Encode(e.Value);
        return o;
    }

    // A record goes through the JSON conventions (declared names), then its members are encoded one by one.
    private static JObject EncodeRecord(object value)
    {
        var plain = JObject.FromObject(value, s_serializer);
        var o = new JObject();
        foreach (var p in plain.Properties())
        {
            // The serializer would write a Timestamp as an ordinary object and a FieldValue
            // without its tag, so the live member is looked up by its JSON name and those types
            // are encoded again. Other members keep the serializer's token.
            var member = value.GetType().GetProperty(p.Name)?.GetValue(value) ?? value.GetType().GetField(p.Name)?.GetValue(value);
            o[p.Name] = member is DateTime or DateTimeOffset or Timestamp or FieldValue ? Encode(member) : p.Value;
        }
        return o;
    }

    /// <summary>The plain value: maps, lists, long, double, string, bool, null and <see cref="Timestamp"/>.</summary>
    public static object? Decode(JToken? token) => token switch
    {
        null => null,
        JObject o when o.Count == 1 && o[TimestampTag] is JValue ts => new Timestamp(ParseUtc((string)ts!)),
        JObject o when o.Count == 1 && o[ServerTimestampTag] != null => null,
        JObject o => o.Properties().ToDictionary(p => p.Name, p => Decode(p.Value)),
        JArray a => a.Select(Decode).ToList(),
        JValue { Type: JTokenType.Integer } v => Convert.ToInt64(v.Value, CultureInfo.InvariantCulture),
        JValue { Type: JTokenType.Float } v => Convert.ToDouble(v.Value, CultureInfo.InvariantCulture),
        JValue { Type: JTokenType.Null or JTokenType.Undefined } => null,
        JValue v => v.Value,
        _ => token.ToString(),
    };

    /// <summary>The data as plain JSON for typed reading: timestamps become UTC date-times, pending ones null.</summary>
    public static JToken ToPlainJson(JToken token) => token switch
    {
        JObject o when o.Count == 1 && o[TimestampTag] is JValue ts => new JValue(ParseUtc((string)ts!)),
        JObject o when o.Count == 1 && o[ServerTimestampTag] != null => JValue.CreateNull(),
        JObject o => new JObject(o.Properties().Select(p => new JProperty(p.Name, ToPlainJson(p.Value)))),
        JArray a => new JArray(a.Select(ToPlainJson)),
        _ => token.DeepClone(),
    };

    public static T? ConvertTo<T>(JObject data) => ToPlainJson(data).ToObject<T>(s_serializer);

    /// <summary>Orders wire values: null, bool, number, timestamp, text, then the rest.</summary>
    public static int Compare(JToken? a, JToken? b)
    {
        // Different kinds are settled by rank alone, so true (1) sorts before 0 (2).
        var (ra, rb) = (Rank(a), Rank(b));
        if (ra != rb) return ra.CompareTo(rb);
        // Numbers compare as doubles, so 2 and 2.0 tie. Nulls tie with each other, as do the
        // values of the last rank, such as lists and maps.
        return ra switch
        {
            1 => ((bool)a!).CompareTo((bool)b!),
            2 => ((double)a!).CompareTo((double)b!),
            3 => string.CompareOrdinal((string?)a![TimestampTag], (string?)b![TimestampTag]),
            4 => string.CompareOrdinal((string?)a, (string?)b),
            _ => 0,
        };
    }

    private static int Rank(JToken? t) => t switch
    {
        null or JValue { Type: JTokenType.Null } => 0,
        JValue { Type: JTokenType.Boolean } => 1,
        JValue { Type: JTokenType.Integer or JTokenType.Float } => 2,
        JObject o when o[TimestampTag] != null => 3,
        JValue { Type: JTokenType.String } => 4,
        _ => 5,
    };

    /// <summary>
    /// Text with an offset is shifted to UTC and text without one is read as UTC: 12:00+02:00 gives
    /// 10:00Z, a bare 12:00 gives 12:00Z.
    /// </summary>
    private static DateTime ParseUtc(string s) =>
        DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
