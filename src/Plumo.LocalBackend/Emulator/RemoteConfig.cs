using Microsoft.AspNetCore.Http;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The remote-configuration template: the game's own template of the keys it reads
/// ("Plumo.Game/services/remote-config-template.json", embedded), one member per key. Text stays text, flags and
/// numbers become their invariant text, records and lists their JSON.
/// </summary>
public sealed class RemoteConfigTemplate
{
    public RemoteConfigTemplate()
    {
        using var stream = typeof(RemoteConfigTemplate).Assembly
                               .GetManifestResourceStream("Plumo.LocalBackend.RemoteConfig.remote-config.json")
                           ?? throw new InvalidOperationException("The remote-configuration template is not embedded.");
        var root = WireJson.ParseObject(new StreamReader(stream).ReadToEnd());
        m_template = root.Properties().ToDictionary(p => p.Name, p => AsText(p.Value));
        m_values = new System.Collections.Concurrent.ConcurrentDictionary<string, string>(m_template);
    }

    private readonly Dictionary<string, string> m_template;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> m_values;
    private long m_version = 1;

    public long Version => Interlocked.Read(ref m_version);
    public IReadOnlyDictionary<string, string> Values => m_values;

    /// <summary>Serves another value under <paramref name="key"/> from now on (an operator's change; tests use it).</summary>
    public void Set(string key, string value)
    {
        m_values[key] = value;
        Interlocked.Increment(ref m_version);
    }

    /// <summary>Serves the template's own value under <paramref name="key"/> again.</summary>
    public void Restore(string key)
    {
        if (m_template.TryGetValue(key, out var value)) Set(key, value);
        else if (m_values.TryRemove(key, out _)) Interlocked.Increment(ref m_version);
    }

    private static string AsText(JToken value) => value switch
    {
        JValue { Type: JTokenType.String } s => (string)s!,
        JValue { Type: JTokenType.Boolean } b => (bool)b ? "true" : "false",
        JValue { Type: JTokenType.Float } f => ((double)f).ToString("R", CultureInfo.InvariantCulture),
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
        _ => value.ToString(Formatting.None),
    };
}

public sealed class RemoteConfigFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/emulator/remote-config", GetEmulatorRemoteConfig);
    }

    private static IResult GetEmulatorRemoteConfig(RemoteConfigTemplate template) =>
        WireJson.Json(new JObject
        {
            ["version"] = template.Version,
            ["values"] = JObject.FromObject(template.Values),
        });

}
