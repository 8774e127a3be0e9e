using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The per-account progress store: POST "/rest/users/local-storage" with a JSON array of keys reads
/// {"results": {key: value}} (keys never written are absent); PUT with an object writes its members. Every value
/// comes back in the JSON form it was written in (2.0 stays 2.0, a text that looks like a date stays text), so the
/// map is kept as JSON text in the backend-only document "progress_store/{uid}".
/// </summary>
public sealed class ProgressStoreFamily : IBackendFamily
{
    public const string Collection = "progress_store";
    public const int MaxKeyLength = 256;
    public const int MaxKeysPerRequest = 100;
    public const int MaxKeys = 1000;

    public void Map(IEndpointRouteBuilder routes)
    {
        var store = routes.MapGroup("/rest/users/local-storage").RequireCaller();

        store.MapPost("", PostLocalStorage);

        store.MapPut("", PutLocalStorage);
    }

    private static async Task<IResult> PostLocalStorage(HttpContext c, DocumentStore documents)
    {
        var keys = await ReadKeysAsync(c);
        var stored = Values(documents, c.Caller().UserId);
        var results = new JObject();
        foreach (var key in keys.Distinct(StringComparer.Ordinal))
        {
            if (stored.TryGetValue(key, StringComparison.Ordinal, out var value)) results[key] = value;
        }
        return WireJson.Json(new JObject { ["results"] = results });
    }

    private static async Task<IResult> PutLocalStorage(HttpContext c, DocumentStore documents)
    {
        var changes = await WireJson.ReadObjectAsync(c);
        if (changes.Count > MaxKeysPerRequest || changes.Properties().Any(p => !IsKey(p.Name)))
        {
            throw ApiException.BadRequest("Up to 100 keys of 1 to 256 characters.");
        }
        var uid = c.Caller().UserId;
        lock (PlayerDocument.Gate)
        {
            var stored = Values(documents, uid);
            // The day's ad-won dogs are counted by the backend as it adds them; the player's copy is not kept.
            foreach (var change in changes.Properties().Where(p => !Economy.Economy.BackendProgressKeys.Contains(p.Name))) stored[change.Name] = change.Value;
            if (stored.Count > MaxKeys) throw ApiException.BadRequest("The store holds at most 1000 keys.");
            documents.Set($"{Collection}/{uid}", new JObject { ["values"] = stored.ToString(Formatting.None) });
        }
        return Results.Ok();
    }

    /// <summary>The backend's own write of <paramref name="changes"/> into the player's store.</summary>
    internal static void Write(DocumentStore documents, string uid, JObject changes)
    {
        lock (PlayerDocument.Gate)
        {
            var stored = Values(documents, uid);
            foreach (var change in changes.Properties()) stored[change.Name] = change.Value;
            documents.Set($"{Collection}/{uid}", new JObject { ["values"] = stored.ToString(Formatting.None) });
        }
    }

    internal static JObject Values(DocumentStore documents, string uid) =>
        documents.Get($"{Collection}/{uid}")?.Data["values"] is JValue { Type: JTokenType.String } text
            ? WireJson.ParseObject((string)text!)
            : new JObject();

    private static async Task<List<string>> ReadKeysAsync(HttpContext c)
    {
        var body = await PlayerDocument.ReadArrayAsync(c);
        if (body is not { Count: <= MaxKeysPerRequest } keys ||
            keys.Any(k => k is not JValue { Type: JTokenType.String } || !IsKey((string)k!)))
        {
            throw ApiException.BadRequest("The body is a JSON array of up to 100 keys.");
        }
        return keys.Select(k => (string)k!).ToList();
    }

    private static bool IsKey(string key) => key.Length is > 0 and <= MaxKeyLength;
}
