using Newtonsoft.Json;

/// <summary>Reads JSON texts whose top level is an array.</summary>
public static class JsonArrays
{
    /// <summary>The elements of the array; null for the JSON null. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T[]? getJsonArray<T>(string json) => JsonConvert.DeserializeObject<T[]>(json);
}
