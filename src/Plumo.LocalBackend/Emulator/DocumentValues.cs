using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// Document data on the wire and at rest: plain JSON (integers stay integers, fractions stay doubles) with two
/// tagged forms, {"$timestamp": ISO text} and, sent by clients only, {"$serverTimestamp": true}.
/// </summary>
public static partial class DocumentValues
{
    public const string TimestampTag = "$timestamp";
    public const string ServerTimestampTag = "$serverTimestamp";

    [GeneratedRegex("^[A-Za-z0-9_.~-]{1,150}$")]
    private static partial Regex Segment();

    /// <summary>Splits and checks a document or collection path; 400 for a malformed one.</summary>
    public static string[] Segments(string? path)
    {
        var parts = (path ?? "").Trim('/').Split('/');
        if (parts.Length == 0 || parts.Length > 20 || parts.Any(p => !Segment().IsMatch(p) || p is "." or ".."))
        {
            throw ApiException.BadRequest("Malformed document path.");
        }
        return parts;
    }

    public static bool IsDocumentPath(string[] segments) => segments.Length % 2 == 0;

    public static string ParentOf(string[] segments) => string.Join('/', segments[..^1]);

    /// <summary>Refuses field names that would collide with the tagged forms, and sentinel misuse.</summary>
    public static void Validate(JObject data, bool allowSentinels = true)
    {
        foreach (var p in data.Properties())
        {
            if (p.Name.Length == 0 || (p.Name.StartsWith('$'))) throw ApiException.BadRequest($"Bad field name '{p.Name}'.");
            ValidateValue(p.Value, allowSentinels);
        }
    }

    private static void ValidateValue(JToken value, bool allowSentinels)
    {
        switch (value)
        {
            case JObject o when IsTagged(o, TimestampTag):
                if (!DateTime.TryParse((string?)o[TimestampTag], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
                    throw ApiException.BadRequest("Bad timestamp.");
                break;
            case JObject o when IsTagged(o, ServerTimestampTag):
                if (!allowSentinels) throw ApiException.BadRequest("Server timestamps go in writes only.");
                break;
            case JObject o:
                Validate(o, allowSentinels);
                break;
            case JArray a:
                foreach (var item in a) ValidateValue(item, allowSentinels: false);
                break;
        }
    }

    /// <summary>
    /// Replaces every server-timestamp sentinel with the given time, in a copy; data without one is returned as it is.
    /// </summary>
    public static JObject ResolveSentinels(JObject data, DateTimeOffset now)
    {
        if (!HasSentinel(data)) return data;
        var copy = (JObject)data.DeepClone();
        foreach (var o in copy.DescendantsAndSelf().OfType<JObject>().Where(o => IsTagged(o, ServerTimestampTag)).ToList())
        {
            o.Replace(Timestamp(now));
        }
        return copy;
    }

    private static bool HasSentinel(JToken value)
    {
        switch (value)
        {
            case JObject o:
                if (IsTagged(o, ServerTimestampTag)) return true;
                foreach (var p in o.Properties())
                {
                    if (HasSentinel(p.Value)) return true;
                }
                return false;
            case JArray a:
                foreach (var item in a)
                {
                    if (HasSentinel(item)) return true;
                }
                return false;
            default:
                return false;
        }
    }

    public static JObject Timestamp(DateTimeOffset t) =>
        new() { [TimestampTag] = t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture) };

    /// <summary>
    /// Deep merge into <paramref name="target"/>, which it changes and returns (the store's own fresh read): maps
    /// merge member by member, everything else is replaced.
    /// </summary>
    public static JObject Merge(JObject target, JObject changes)
    {
        foreach (var p in changes.Properties())
        {
            if (p.Value is JObject incoming && !IsTagged(incoming) && target[p.Name] is JObject existing && !IsTagged(existing))
                Merge(existing, incoming);
            else
                target[p.Name] = p.Value.DeepClone();
        }
        return target;
    }

    /// <summary>
    /// An update of <paramref name="target"/>, which it changes and returns (the store's own fresh read): each key is a
    /// field path ("a.b" sets b inside map a).
    /// </summary>
    public static JObject ApplyUpdate(JObject target, JObject fields)
    {
        var result = target;
        foreach (var p in fields.Properties())
        {
            var names = p.Name.Split('.');
            var map = result;
            foreach (var name in names[..^1])
            {
                if (map[name] is not JObject next || IsTagged(next))
                {
                    next = new JObject();
                    map[name] = next;
                }
                map = next;
            }
            map[names[^1]] = p.Value.DeepClone();
        }
        return result;
    }

    /// <summary>Where-equal: a missing field counts as null.</summary>
    public static bool Matches(JObject data, IReadOnlyList<(string Field, JToken Value)> where)
    {
        foreach (var (field, value) in where)
        {
            var actual = Field(data, field) ?? JValue.CreateNull();
            if (!JToken.DeepEquals(Normalise(actual), Normalise(value))) return false;
        }
        return true;
    }

    private static JToken Normalise(JToken t) => t is JValue { Type: JTokenType.Integer } v ? new JValue(Convert.ToDouble(v.Value, CultureInfo.InvariantCulture)) :
        t is JValue { Type: JTokenType.Float } f ? new JValue(Convert.ToDouble(f.Value, CultureInfo.InvariantCulture)) : t;

    /// <summary>The value at a dotted field path, or null when absent.</summary>
    public static JToken? Field(JObject data, string field)
    {
        JToken? current = data;
        foreach (var name in field.Split('.'))
        {
            current = current is JObject o ? o[name] : null;
            if (current == null) return null;
        }
        return current;
    }

    public static bool IsTagged(JObject o, string? tag = null) =>
        o.Count == 1 && (tag == null ? o.Properties().First().Name is TimestampTag or ServerTimestampTag : o[tag] != null);
}
