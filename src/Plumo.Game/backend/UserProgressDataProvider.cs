using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.Platform.Rest;

/// <summary>
/// The small key/value store the backend keeps for each account (the one the access token names): progress that
/// follows the player from device to device. No cache: every read and every write is one request. Failed requests
/// reach the caller; an unreadable reply is reported and reads as empty. Main thread only.
/// </summary>
public static class UserProgressDataProvider
{
    /// <summary>The reply of a read: the stored values of the keys asked for; keys the store lacks are absent.</summary>
    public sealed class ResultDTO
    {
        public Dictionary<string, object?> results { get; set; } = new();
    }

    /// <summary>
    /// The stored values of the keys: whole numbers as 64-bit integers, other numbers as doubles, texts in ISO 8601
    /// date-time form as date-times, other texts as texts, and objects and arrays as JSON.
    /// </summary>
    public static async Task<Dictionary<string, object?>> GetAsync(IEnumerable<string> keys, CancellationToken cancellationToken = default)
    {
        var results = await GetRawAsync(keys, cancellationToken);
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in results) map[key] = ToValue(value);
        return map;
    }

    public static async Task<bool> GetBoolAsync(string key, bool defaultValue, CancellationToken cancellationToken = default) =>
        await GetOneAsync(key, cancellationToken) is { Type: JTokenType.Boolean } value ? (bool)value : defaultValue;

    /// <summary>A whole number that fits 32 bits; anything else, a larger number included, gives the default.</summary>
    public static async Task<int> GetIntAsync(string key, int defaultValue, CancellationToken cancellationToken = default) =>
        await GetOneAsync(key, cancellationToken) is JValue { Value: long whole } && whole is >= int.MinValue and <= int.MaxValue
            ? (int)whole
            : defaultValue;

    /// <summary>A number, whole or not, that fits a 32-bit float; anything else gives the default.</summary>
    public static async Task<float> GetFloatAsync(string key, float defaultValue, CancellationToken cancellationToken = default)
    {
        if (await GetOneAsync(key, cancellationToken) is not { Type: JTokenType.Integer or JTokenType.Float } value) return defaultValue;
        var number = double.Parse(value.ToString(Formatting.None), NumberStyles.Float, CultureInfo.InvariantCulture);
        var single = (float)number;
        return float.IsFinite(single) ? single : defaultValue;
    }

    /// <summary>A stored text as it was written, one that looks like a date included.</summary>
    public static async Task<string?> GetStringAsync(string key, string? defaultValue, CancellationToken cancellationToken = default) =>
        await GetOneAsync(key, cancellationToken) is { Type: JTokenType.String } value ? (string?)value : defaultValue;

    /// <summary>Writes every member of <paramref name="record"/> as a key with its value, in one request.</summary>
    public static Task<RestReply> SetAsync(object record, CancellationToken cancellationToken = default) =>
        EndPointManager.SendAsync("PUT", EndPointManager.JsonRequest(RestEnvironments.UserProgressData, record), cancellationToken);

    public static Task<RestReply> SetBoolAsync(string key, bool value, CancellationToken cancellationToken = default) =>
        SetOneAsync(key, value, cancellationToken);

    public static Task<RestReply> SetIntAsync(string key, int value, CancellationToken cancellationToken = default) =>
        SetOneAsync(key, value, cancellationToken);

    public static Task<RestReply> SetFloatAsync(string key, float value, CancellationToken cancellationToken = default) =>
        SetOneAsync(key, value, cancellationToken);

    public static Task<RestReply> SetStringAsync(string key, string? value, CancellationToken cancellationToken = default) =>
        SetOneAsync(key, value, cancellationToken);

    private static Task<RestReply> SetOneAsync(string key, object? value, CancellationToken cancellationToken) =>
        SetAsync(new Dictionary<string, object?> { [key] = value }, cancellationToken);

    private static async Task<JToken?> GetOneAsync(string key, CancellationToken cancellationToken)
    {
        var results = await GetRawAsync([key], cancellationToken);
        cancellationToken.ThrowIfCancellationRequested();
        return results.TryGetValue(key, out var value) && value.Type != JTokenType.Null ? value : null;
    }

    // The values as written: texts stay texts and numbers keep their form, so the typed reads lose nothing.
    private static async Task<Dictionary<string, JToken>> GetRawAsync(IEnumerable<string> keys, CancellationToken cancellationToken)
    {
        var request = EndPointManager.JsonRequest(RestEnvironments.UserProgressData, keys.ToList());
        var reply = await EndPointManager.SendAsync("POST", request, cancellationToken);
        var results = new Dictionary<string, JToken>(StringComparer.Ordinal);
        try
        {
            using var reader = new JsonTextReader(new StringReader(reply.Text)) { DateParseHandling = DateParseHandling.None };
            var root = reply.Text.Length == 0 ? null : JToken.ReadFrom(reader);
            if (root is JObject { } body && body["results"] is JObject stored)
            {
                foreach (var member in stored.Properties()) results[member.Name] = member.Value;
            }
            else if (root is not (null or JObject))
            {
                throw new JsonSerializationException("The reply is not a JSON object.");
            }
        }
        catch (Exception e) when (e is JsonException)
        {
            Utility.LogAndReport(new ReplyFormatError(reply, typeof(ResultDTO), e));
            results.Clear();
        }
        return results;
    }

    private static object? ToValue(JToken value) => value.Type switch
    {
        JTokenType.Null => null,
        JTokenType.Boolean => (bool)value,
        JTokenType.Integer => value is JValue { Value: System.Numerics.BigInteger big } ? big : (object)(long)value,
        JTokenType.Float => (double)value,
        JTokenType.String when DateTime.TryParse((string?)value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)
                               && LooksLikeIsoDate((string)value!) => time,
        JTokenType.String => (string?)value,
        _ => value,
    };

    // The reader's ISO 8601 form: a date, "T" and a time.
    private static bool LooksLikeIsoDate(string text) =>
        text.Length >= 19 && text[4] == '-' && text[7] == '-' && text[10] == 'T' && text[13] == ':';
}
