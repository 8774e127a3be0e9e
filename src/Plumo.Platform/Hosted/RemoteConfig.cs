using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Hosted;

/// <summary>One remote-configuration value. A missing key reads as empty text, false and 0; text that is not of the asked type throws.</summary>
public readonly record struct ConfigValue(string StringValue)
{
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() switch
    {
        "" or "false" or "0" or "no" or "off" => false,
        "true" or "1" or "yes" or "on" => true,
        _ => throw new FormatException($"'{StringValue}' is not a flag."),
    };

    public long LongValue => StringValue.Length == 0 ? 0 : long.Parse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public double DoubleValue => StringValue.Length == 0 ? 0 : double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);
}

public sealed record ConfigInfo(DateTime FetchTime);

/// <summary>Remote configuration: fetch (unless the last fetch is younger than the maximum age), activate, read.</summary>
public sealed class RemoteConfigClient
{
    private readonly EmulatorChannel m_channel;
    private Dictionary<string, string>? m_fetched;
    private Dictionary<string, string> m_active = new();

    internal RemoteConfigClient(EmulatorChannel channel) => m_channel = channel;

    public ConfigInfo Info { get; private set; } = new(DateTime.MinValue);

    public async Task FetchAsync(TimeSpan maxCacheAge, CancellationToken ct = default)
    {
        if (m_fetched != null && DateTime.UtcNow - Info.FetchTime < maxCacheAge) return;
        var reply = await m_channel.SendAsync(HttpMethod.Get, "/remote-config", null, ct);
        m_fetched = ((JObject)reply["values"]!).Properties().ToDictionary(p => p.Name, p => (string?)p.Value ?? "");
        Info = new ConfigInfo(DateTime.UtcNow);
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new.</summary>
    public Task<bool> ActivateAsync()
    {
        if (m_fetched == null || ReferenceEquals(m_fetched, m_active)) return Task.FromResult(false);
        m_active = m_fetched;
        return Task.FromResult(true);
    }

    public ConfigValue GetValue(string key) => new(m_active.GetValueOrDefault(key, ""));

    public IReadOnlyCollection<string> Keys => m_active.Keys;
}
