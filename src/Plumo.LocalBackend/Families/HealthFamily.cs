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
/// (ADS_WATCHED) spends one finished interstitial (<see cref="AdViews"/>), gives at most the remote health reward and
/// comes so many times a day as the ads' settings allow; a poop's, kibbles' or plumos' health is paid by the reward
/// the economy booked (<see cref="Economy.Economy.RewardHealth"/>).
/// </summary>
public sealed class HealthFamily : IBackendFamily
{
    public const int MaxIdsPerRead = 1000;

    /// <summary>The players' counts of the server day's ads' thanks, out of the players' reach.</summary>
    public const string AdThanksCollection = "ad_thanks";

    private static readonly string[] s_reasons = ["POOP", "PETTING", "COMPLETE_HEALTH_SHIELD", "ADD_KIBBLES", "ADD_PLUMOS", "ADS_WATCHED"];

    // Reasons whose health a booked reward pays (a poop cleaned, kibbles or plumos won).
    private static readonly string[] s_rewarded = ["POOP", "ADD_KIBBLES", "ADD_PLUMOS"];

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

    private static async Task<IResult> PatchHealth(long petId, HttpContext context, Database db, DocumentStore documents, RemoteConfigTemplate config,
        TimeProvider time)
    {
        var (amount, reason) = await Addition(context);
        var uid = context.Caller().UserId;
        var pet = PlayerPets.Get(db, uid, petId) ?? throw ApiException.NotFound("No such pet.");
        if (s_rewarded.Contains(reason)) return WireJson.Json(Entry(AddForReward(db, config, uid, pet, amount, reason, time.GetUtcNow())));
        return WireJson.Json(Granted(documents, config, uid, amount, reason, time, () => Entry(Add(db, uid, pet, amount, reason))));
    }

    // Every dog's health comes only as an ad's thanks: no other reason is the whole kennel's.
    private static async Task<IResult> PutHealth(HttpContext context, Database db, DocumentStore documents, RemoteConfigTemplate config, TimeProvider time)
    {
        var (amount, reason) = await Addition(context);
        if (reason != "ADS_WATCHED") throw ApiException.BadRequest("Only an ad's thanks goes to every dog.");
        var uid = context.Caller().UserId;
        var result = Granted(documents, config, uid, amount, reason, time,
            () => new JArray(PlayerPets.All(db, uid).Select(p => Entry(Add(db, uid, p, amount, reason: null)))));
        return WireJson.Json(new JObject { ["result"] = result });
    }

    // One request is one ad's thanks, whether it goes to one dog or to all of them; so many a server day as the
    // popup's cycles allow shows in one round.
    private static T Granted<T>(DocumentStore documents, RemoteConfigTemplate config, string uid, int amount, string reason, TimeProvider time, Func<T> write)
    {
        if (reason != "ADS_WATCHED") return write();
        var ads = PetLimits.ServedRecord(config, "AdsConfigV2");
        var reward = (long?)ads?["healthReward"] ?? 0;
        if (amount > reward) throw ApiException.BadRequest("More health than an ad gives.");
        long Shows(string name) => (ads?[name] as JArray ?? []).Sum(v => Math.Max((long?)v ?? 0, 0));
        var cap = Shows("nativeAdShowCount") + Shows("interstitialAdShowCount");
        var day = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{AdThanksCollection}/{uid}";
        lock (PlayerPets.GateOf(uid))
        {
            var tally = documents.Get(path)?.Data;
            var today = (string?)tally?["day"] == day ? (long?)tally!["count"] ?? 0 : 0;
            if (today >= cap) throw new ApiException(StatusCodes.Status409Conflict, "No more ads' thanks today.");
            var result = AdViews.Spend(documents, uid, AdViews.Interstitial, write);
            documents.Set(path, new JObject { ["day"] = day, ["count"] = today + 1 });
            return result;
        }
    }

    // Health a reward brings is booked against the reward in the same transaction as the health.
    private static StoredPet AddForReward(Database db, RemoteConfigTemplate config, string uid, StoredPet stale, int amount, string reason, DateTimeOffset now)
    {
        using (PlayerGates.Shared.Take(uid))
        {
            var pet = PlayerPets.Get(db, uid, stale.PetId) ?? stale;
            var ledger = Economy.Economy.RewardHealth(db, config, uid, pet, reason, amount, now);
            pet.Data["healthBar"] = Math.Clamp(((int?)pet.Data["healthBar"] ?? 0) + amount, 0, PetsFamily.MaxHealth);
            db.Write(w =>
            {
                PlayerPets.Stored(uid, pet.PetId, pet.Data)(w);
                Economy.Economy.Stored(uid, ledger)(w);
            });
            Economy.Economy.Kept(db, uid, ledger);
            return pet;
        }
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
