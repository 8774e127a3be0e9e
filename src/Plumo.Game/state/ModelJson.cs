using Newtonsoft.Json;

/// <summary>The JSON settings the model records travel with.</summary>
public static class ModelJson
{
    /// <summary>The reader's and writer's defaults: every public member, nulls written, unknown members ignored.</summary>
    public static JsonSerializerSettings Default { get; } = new();

    /// <summary>The user-details reply: null values and missing members leave the record's own values.</summary>
    public static JsonSerializerSettings SkipNulls { get; } = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    public static string Write<T>(T value) => JsonConvert.SerializeObject(value, Default);

    public static T? Read<T>(string text) => JsonConvert.DeserializeObject<T>(text, Default);
}
