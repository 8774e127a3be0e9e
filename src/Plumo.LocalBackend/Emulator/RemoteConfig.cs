using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The served remote configuration: the game's own template of the keys it reads
/// ("Plumo.Game/services/remote-config-template.json", embedded), one member per key. Text stays text, flags and
/// numbers become their invariant text, records and lists their JSON. The template's "$groups" splits players into
/// groups, as a hosted configuration's conditions do: each group's variants with their share of the players and the
/// values they serve (a member named with "$" is a note); a player's variant follows from a stable hash of the uid. The operator's
/// <see cref="OverridesFile"/> in the data folder and <see cref="Set"/> change keys for every player, over any group.
/// </summary>
public sealed class RemoteConfigTemplate
{
    public const string GroupsMember = "$groups";
    public const string OverridesFile = "remote-config.json";

    /// <summary>The template alone: no overrides, no pinned groups (tools and tests).</summary>
    public RemoteConfigTemplate() : this(new Dictionary<string, string>(), null)
    {
    }

    /// <summary>The template with the data folder's overrides and the settings' pinned groups.</summary>
    public RemoteConfigTemplate(BackendSettings settings, DataFolder folder)
        : this(ReadOverrides(Path.Combine(folder.Path, OverridesFile)), settings.PlayerGroups)
    {
    }

    private RemoteConfigTemplate(IReadOnlyDictionary<string, string> overrides, IReadOnlyDictionary<string, string>? pinned)
    {
        using var stream = typeof(RemoteConfigTemplate).Assembly
                               .GetManifestResourceStream("Plumo.LocalBackend.RemoteConfig.remote-config.json")
                           ?? throw new InvalidOperationException("The remote-configuration template is not embedded.");
        var root = WireJson.ParseObject(new StreamReader(stream).ReadToEnd());
        m_groups = ReadGroups(root[GroupsMember] as JObject);
        m_template = root.Properties().Where(p => p.Name != GroupsMember).ToDictionary(p => p.Name, p => AsText(p.Value));
        m_values = new ConcurrentDictionary<string, string>(m_template);
        foreach (var (key, value) in overrides)
        {
            if (!Knows(key)) throw new InvalidOperationException($"{OverridesFile} names \"{key}\", which the game does not read.");
            Set(key, value);
        }
        foreach (var (group, variant) in pinned ?? new Dictionary<string, string>())
        {
            if (!m_groups.TryGetValue(group, out var variants) || variants.All(v => v.Name != variant))
                throw new InvalidOperationException($"The settings pin \"{group}\" to \"{variant}\", which the template does not have.");
            m_pinned[group] = variant;
        }
    }

    /// <summary>One variant of a player group: its share of the players (of the group's total) and what it serves.</summary>
    public sealed record Variant(string Name, int Share, IReadOnlyDictionary<string, string> Values);

    private readonly Dictionary<string, string> m_template;
    private readonly Dictionary<string, IReadOnlyList<Variant>> m_groups;
    private readonly Dictionary<string, string> m_pinned = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> m_values;
    private readonly ConcurrentDictionary<string, bool> m_overridden = new(StringComparer.Ordinal);
    private long m_version = 1;

    /// <summary>Grows with every change; what was read from an older version is stale.</summary>
    public long Version => Interlocked.Read(ref m_version);

    /// <summary>The values every player is served before the groups: the template with the operator's changes.</summary>
    public IReadOnlyDictionary<string, string> Values => m_values;

    public IReadOnlyDictionary<string, IReadOnlyList<Variant>> Groups => m_groups;

    /// <summary>Serves another value under <paramref name="key"/> to every player from now on (an operator's change).</summary>
    public void Set(string key, string value)
    {
        m_values[key] = value;
        m_overridden[key] = true;
        Interlocked.Increment(ref m_version);
    }

    /// <summary>Serves the template's own value (and the groups' values) under <paramref name="key"/> again.</summary>
    public void Restore(string key)
    {
        m_overridden.TryRemove(key, out _);
        if (m_template.TryGetValue(key, out var value)) m_values[key] = value;
        else m_values.TryRemove(key, out _);
        Interlocked.Increment(ref m_version);
    }

    /// <summary>Whether the game reads <paramref name="key"/>: the template or a group serves it.</summary>
    public bool Knows(string key) => m_template.ContainsKey(key) || m_groups.Values.Any(g => g.Any(v => v.Values.ContainsKey(key)));

    /// <summary>The variant of <paramref name="group"/> the player is in: the pinned one, or the player's bucket.</summary>
    public Variant VariantOf(string group, string uid)
    {
        var variants = m_groups[group];
        if (m_pinned.TryGetValue(group, out var pinned)) return variants.First(v => v.Name == pinned);
        var total = variants.Sum(v => v.Share);
        var bucket = (int)(Bucket(group, uid) % (uint)Math.Max(1, total));
        foreach (var variant in variants)
        {
            if (bucket < variant.Share) return variant;
            bucket -= variant.Share;
        }
        return variants[^1];
    }

    /// <summary>A stable number of the player within a group, the same on every start and every machine.</summary>
    public static uint Bucket(string group, string uid) =>
        BitConverter.ToUInt32(SHA256.HashData(Encoding.UTF8.GetBytes(group + "/" + uid)), 0);

    /// <summary>What the player is served: the values with the player's groups, where no operator change covers them.</summary>
    public IReadOnlyDictionary<string, string> ValuesFor(string? uid)
    {
        if (uid == null || m_groups.Count == 0) return m_values;
        var values = new Dictionary<string, string>(m_values);
        foreach (var group in m_groups.Keys)
        {
            foreach (var (key, value) in VariantOf(group, uid).Values)
            {
                if (!m_overridden.ContainsKey(key)) values[key] = value;
            }
        }
        return values;
    }

    /// <summary>One key as the player is served it; null when it is not served.</summary>
    public string? ValueFor(string? uid, string key)
    {
        if (uid != null && !m_overridden.ContainsKey(key))
        {
            foreach (var group in m_groups.Keys)
            {
                if (VariantOf(group, uid).Values.TryGetValue(key, out var grouped)) return grouped;
            }
        }
        return m_values.TryGetValue(key, out var value) ? value : null;
    }

    // A group's members named with "$" are its notes (why it is a group), not variants.
    private static Dictionary<string, IReadOnlyList<Variant>> ReadGroups(JObject? groups) =>
        (groups ?? []).Properties().ToDictionary(g => g.Name, g => (IReadOnlyList<Variant>)((JObject)g.Value).Properties()
            .Where(v => !v.Name.StartsWith('$'))
            .Select(v => new Variant(v.Name, Math.Max(0, (int?)v.Value["share"] ?? 0),
                ((v.Value["values"] as JObject) ?? []).Properties().ToDictionary(p => p.Name, p => AsText(p.Value))))
            .ToList(), StringComparer.Ordinal);

    // The operator's file: one member per key, written as in the template. A file that cannot be read stops the start:
    // serving the template instead would hide the mistake.
    private static Dictionary<string, string> ReadOverrides(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, string>();
        JObject root;
        try
        {
            root = WireJson.ParseObject(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{OverridesFile} is not a JSON object of keys: {e.Message}", e);
        }
        return root.Properties().ToDictionary(p => p.Name, p => AsText(p.Value));
    }

    internal static string AsText(JToken value) => value switch
    {
        JValue { Type: JTokenType.String } s => (string)s!,
        JValue { Type: JTokenType.Boolean } b => (bool)b ? "true" : "false",
        JValue { Type: JTokenType.Float } f => ((double)f).ToString("R", CultureInfo.InvariantCulture),
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "",
        _ => value.ToString(Formatting.None),
    };
}

/// <summary>The emulator's remote configuration (each caller served its groups) and the operator's change of a key.</summary>
public sealed class RemoteConfigFamily : IBackendFamily
{
    public const int MaxValueLength = 64 * 1024;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/emulator/remote-config", GetEmulatorRemoteConfig);

        // The body is the value as the template writes it: a text, a flag, a number, or a record's JSON.
        routes.MapPut("/ops/remote-config/{key}", PutRemoteConfig);
    }

    private static IResult GetEmulatorRemoteConfig(HttpContext c, RemoteConfigTemplate template) =>
        WireJson.Json(new JObject
        {
            ["version"] = template.Version,
            ["values"] = JObject.FromObject(template.ValuesFor(EmulatorIdentity.Of(c).Uid)),
        });

    private static async Task<IResult> PutRemoteConfig(string key, HttpContext c, RemoteConfigTemplate template)
    {
        if (!EmulatorIdentity.Of(c).Admin) throw ApiException.Forbidden("Operations tools only.");
        if (!template.Knows(key)) throw ApiException.NotFound("The game reads no such key.");
        var text = await new StreamReader(c.Request.Body).ReadToEndAsync();
        if (text.Length > MaxValueLength) throw ApiException.BadRequest("The value is too long.");
        JToken value;
        try
        {
            value = WireJson.Parse(text);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The value is JSON: a text, a flag, a number or a record.");
        }
        if (value.Type == JTokenType.Null) template.Restore(key);
        else template.Set(key, RemoteConfigTemplate.AsText(value));
        return WireJson.Json(new JObject { ["version"] = template.Version });
    }
}
