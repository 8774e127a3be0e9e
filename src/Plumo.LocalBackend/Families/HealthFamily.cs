using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The dogs' health bars: read for a list of the player's dogs, added to one dog or to all of them for a known
/// reason. The backend keeps every bar between 0 and <see cref="PetsFamily.MaxHealth"/>. An ad's thanks
/// (ADS_WATCHED) spends one finished interstitial (<see cref="AdViews"/>) and gives at most the remote health reward.
/// </summary>
public sealed class HealthFamily : IBackendFamily
{
    public const int MaxIdsPerRead = 1000;

    private static readonly string[] s_reasons = ["POOP", "PETTING", "COMPLETE_HEALTH_SHIELD", "ADD_KIBBLES", "ADD_PLUMOS", "ADS_WATCHED"];

    public void Map(IEndpointRouteBuilder routes)
    {
        var health = routes.MapGroup("/rest/users/pets").RequireCaller();

        health.MapPost("/health", PostHealth);

        health.MapMethods("/{petId}/health", [HttpMethods.Patch], PatchHealth);

        health.MapPut("/health", PutHealth);
    }

    private static async Task<IResult> PostHealth(HttpContext context, Database db)
    {
        var ids = await ReadIds(context);
        if (ids.Count > MaxIdsPerRead) throw ApiException.BadRequest("Too many pet ids.");
        var wanted = ids.Select(i => FamilyValues.Whole(i, "petId", 0, int.MaxValue)).ToHashSet();
        var pets = PlayerPets.All(db, context.Caller().UserId).Where(p => wanted.Contains(p.PetId));
        return WireJson.Json(new JObject { ["result"] = new JArray(pets.Select(Entry)) });
    }

    private static async Task<IResult> PatchHealth(long petId, HttpContext context, Database db, DocumentStore documents, RemoteConfigTemplate config)
    {
        var (amount, reason) = await Addition(context);
        var uid = context.Caller().UserId;
        var pet = PlayerPets.Get(db, uid, petId) ?? throw ApiException.NotFound("No such pet.");
        return WireJson.Json(Granted(documents, config, uid, amount, reason, () => Entry(Add(db, uid, pet, amount, reason))));
    }

    private static async Task<IResult> PutHealth(HttpContext context, Database db, DocumentStore documents, RemoteConfigTemplate config)
    {
        var (amount, reason) = await Addition(context);
        var uid = context.Caller().UserId;
        var result = Granted(documents, config, uid, amount, reason,
            () => new JArray(PlayerPets.All(db, uid).Select(p => Entry(Add(db, uid, p, amount, reason: null)))));
        return WireJson.Json(new JObject { ["result"] = result });
    }

    // One request is one ad's thanks, whether it goes to one dog or to all of them.
    private static T Granted<T>(DocumentStore documents, RemoteConfigTemplate config, string uid, int amount, string reason, Func<T> write)
    {
        if (reason != "ADS_WATCHED") return write();
        var reward = (long?)Economy.Economy.RemoteObject(config, "AdsConfigV2")?["healthReward"] ?? 0;
        if (amount > reward) throw ApiException.BadRequest("More health than an ad gives.");
        return AdViews.Spend(documents, uid, AdViews.Interstitial, write);
    }

    private static async Task<JArray> ReadIds(HttpContext context)
    {
        var text = System.Text.Encoding.UTF8.GetString(await WireJson.ReadBytesAsync(context, WireJson.DefaultBodyLimit));
        try
        {
            if (WireJson.Parse(text) is JArray ids) return ids;
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        throw ApiException.BadRequest("The body is not a list of pet ids.");
    }

    // {"health": whole amount to add, "reason": one of the known names}.
    private static async Task<(int Amount, string Reason)> Addition(HttpContext context)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var amount = (int)FamilyValues.Whole(body["health"], "health", 0, PetsFamily.MaxHealth);
        var reason = FamilyValues.Text(body["reason"], "reason");
        if (reason == null || !s_reasons.Contains(reason)) throw ApiException.BadRequest("Unknown reason.");
        return (amount, reason);
    }

    /// <summary>The most one petting prize may add: a fifth of what the dog misses, at least 4.</summary>
    public static int MaxPetting(int health) => Math.Max(4, (int)Math.Ceiling(0.2 * (PetsFamily.MaxHealth - health)));

    // One dog's care is checked against its stored health and bond: a petting prize within its bound, the shield's
    // health only for a dog whose trust, well-being and discipline are complete.
    private static StoredPet Add(Database db, string uid, StoredPet stale, int amount, string? reason)
    {
        lock (PlayerPets.GateOf(uid))
        {
            var pet = PlayerPets.Get(db, uid, stale.PetId) ?? stale;
            var stored = (int?)pet.Data["healthBar"] ?? 0;
            if (reason == "PETTING" && amount > MaxPetting(stored)) throw ApiException.BadRequest("A petting prize is larger than the dog's care allows.");
            if (reason == "COMPLETE_HEALTH_SHIELD" && !PetsFamily.HasFullShield(pet.Data)) throw new ApiException(StatusCodes.Status409Conflict, "The dog's health shield is not complete.");
            var health = Math.Clamp(stored + amount, 0, PetsFamily.MaxHealth);
            pet.Data["healthBar"] = health;
            PlayerPets.Save(db, uid, pet.PetId, pet.Data);
            return pet;
        }
    }

    private static JObject Entry(StoredPet pet) => new() { ["petId"] = pet.PetId, ["health"] = (int?)pet.Data["healthBar"] ?? 0 };
}
