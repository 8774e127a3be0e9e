using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Json;

/// <summary>
/// The JSON conventions of the game's records: Newtonsoft's defaults (declared names, nulls written, unknown
/// members ignored, ISO dates, floats with a fraction) plus the few named variants. Callable from any thread.
/// </summary>
public static class PlumoJson
{
    /// <summary>The default settings. Shared and never changed after start.</summary>
    public static JsonSerializerSettings Default { get; } = new();

    /// <summary>Reads and writes without nulls: null members are left out and JSON nulls leave the default.</summary>
    public static JsonSerializerSettings NullsSkipped { get; } = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
    };

    /// <summary>Enums as their names, for the bodies whose wire wants names.</summary>
    public static JsonSerializerSettings EnumsByName { get; } = new()
    {
        Converters = { new StringEnumConverter() },
    };

    public static string Serialize(object? value, JsonSerializerSettings? settings = null) =>
        JsonConvert.SerializeObject(value, settings ?? Default);

    /// <summary>Indented output, for reports a person reads.</summary>
    public static string SerializeIndented(object? value) =>
        JsonConvert.SerializeObject(value, Formatting.Indented, Default);

    /// <summary>Reads <paramref name="text"/> as T; an empty text gives the default (null for records).</summary>
    public static T? Deserialize<T>(string? text, JsonSerializerSettings? settings = null) =>
        string.IsNullOrWhiteSpace(text) ? default : JsonConvert.DeserializeObject<T>(text, settings ?? Default);

    /// <summary>
    /// Reads a JSON object into an untyped map: integers as long, fractions as double, ISO-date text as DateTime,
    /// other text as string, nested objects as maps and arrays as lists. Null for empty text or JSON null.
    /// </summary>
    public static Dictionary<string, object?>? DeserializeMap(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var token = JsonConvert.DeserializeObject<JToken>(text, Default);
        return token is JObject o ? (Dictionary<string, object?>)ToPlain(o)! : null;
    }

    /// <summary>Turns a JSON token into plain maps, lists and scalars as <see cref="DeserializeMap"/> does.</summary>
    public static object? ToPlain(JToken? token) => token switch
    {
        null => null,
        JObject o => o.Properties().ToDictionary(p => p.Name, p => ToPlain(p.Value)),
        JArray a => a.Select(ToPlain).ToList(),
        JValue { Type: JTokenType.Null or JTokenType.Undefined } => null,
        JValue v => v.Value,
        _ => token.ToString(),
    };

    /// <summary>True when the text is a JSON object with a non-empty "requestId" member; never throws.</summary>
    public static bool HasRequestId(string? text)
    {
        try
        {
            return DeserializeMap(text) is { } map && map.TryGetValue("requestId", out var id) &&
                   id is not null && !string.IsNullOrEmpty(Convert.ToString(id, System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
