using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Pet-your-dog's pairing: two other players' dogs beside the caller's own, asked for once per mini-game landing of the
/// caller's (409 without one), and the finish that gives health to the owners of the dogs the caller picked wrongly. The reply names each entry by an opaque handle of the pairing, so
/// other players' ids never leave the backend; the finish accepts only handles and dogs of the caller's open
/// pairing, once.
/// </summary>
public sealed class MiniGamesFamily : IBackendFamily
{
    public const int DefaultBonusHealth = 5;
    public static readonly TimeSpan PairingLifetime = TimeSpan.FromMinutes(10);

    /// <summary>Owners named for world dogs when too few other players have dogs.</summary>
    public static readonly string[] StandInOwners = ["Maya", "Sam", "Jo"];

    private sealed record Entry(string Handle, string? OwnerUid, long AnimalId);

    private sealed class Pairing(IReadOnlyList<Entry> entries, DateTimeOffset expires)
    {
        public IReadOnlyList<Entry> Entries { get; } = entries;
        public DateTimeOffset Expires { get; } = expires;
        public bool Finished { get; set; }
    }

    // One caller has one open pairing, the last one asked for; kept per backend, since tests run several at once.
    private static readonly ConditionalWeakTable<Database, ConcurrentDictionary<string, Pairing>> s_pairings = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/rest/animals/mini-game-pair/{userId}/animal/{petId}", GetPair).RequireCaller();
        routes.MapPut("/rest/users/finish-mini-game", PutFinish).RequireCaller();
    }

    private static ConcurrentDictionary<string, Pairing> PairingsOf(Database db) => s_pairings.GetValue(db, _ => new(StringComparer.Ordinal));

    private static IResult GetPair(string userId, long petId, HttpContext context, Database db, SeedWorld world, DocumentStore documents, TimeProvider time)
    {
        var uid = context.Caller().UserId;
        var criteria = context.Request.Query["criteria"].ToString();
        if (!int.TryParse(criteria, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var mode) || mode < 1 || mode > 3)
        {
            throw ApiException.BadRequest("criteria is 1, 2 or 3.");
        }
        Economy.Economy.OwnPet(db, uid, petId);
        // One pairing per mini-game landing: the game on that tile is the only one that pairs. An empty answer
        // takes nothing, so the game's second ask for it is answered.
        return Economy.Economy.MiniGameLanding(db, uid, "paired", () =>
        {
            var picked = Opponents(db, world, documents, uid, petId, Fact(mode, time.GetUtcNow().UtcDateTime));
            var baseUrl = FamilyValues.BaseUrl(context);
            var entries = new List<Entry>();
            var reply = new JArray();
            foreach (var (ownerUid, nickName, dog) in picked)
            {
                var handle = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
                entries.Add(new Entry(handle, ownerUid, (long)dog["id"]!));
                reply.Add(new JObject { ["userId"] = handle, ["nickName"] = nickName, ["animal"] = SeedWorld.WithPhotoUrls(dog, baseUrl), ["dogIndex"] = 0 });
            }
            PairingsOf(db)[uid] = new Pairing(entries, time.GetUtcNow() + PairingLifetime);
            return (WireJson.Json(reply), entries.Count > 0);
        });
    }

    // What the game shows under each dog in this mode (the weeks at the shelter, the homing difficulty); none for mode 3.
    private static Func<JObject, string>? Fact(int mode, DateTime now) => mode switch
    {
        1 => dog => DateTime.TryParse((string?)dog["published_at"], System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var published)
            ? ((int)(now - published).TotalDays / 7).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "",
        2 => dog => ((double?)dog["plumoAdoptionDifficulty"] ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    // Other players' dogs, one per owner, then adoptable world dogs under stand-in owners up to two. The player tells
    // their dog by the fact shown under it: the others show other facts where the world has them.
    private static List<(string? OwnerUid, string? NickName, JObject Dog)> Opponents(Database db, SeedWorld world, DocumentStore documents, string uid, long petId,
        Func<JObject, string>? fact)
    {
        var picked = PickOpponents(db, world, documents, uid, petId, fact);
        return picked.Count < 2 && fact != null ? PickOpponents(db, world, documents, uid, petId, null) : picked;
    }

    private static List<(string? OwnerUid, string? NickName, JObject Dog)> PickOpponents(Database db, SeedWorld world, DocumentStore documents, string uid,
        long petId, Func<JObject, string>? fact)
    {
        var facts = new HashSet<string>(StringComparer.Ordinal);
        if (fact != null && world.Dog((int)petId) is { } own) facts.Add(fact(own));
        bool Distinct(JObject dog) => fact == null || facts.Add(fact(dog));
        var owners = new List<(string, long)>();
        using (var c = db.Open())
        {
            using var cmd = c.Command("SELECT user_id, pet_id FROM pets WHERE user_id <> $u ORDER BY random()", null, ("$u", uid));
            using var r = cmd.ExecuteReader();
            while (r.Read()) owners.Add((r.GetString(0), r.GetInt64(1)));
        }
        var picked = new List<(string?, string?, JObject)>();
        var seenOwners = new HashSet<string>(StringComparer.Ordinal);
        var seenDogs = new HashSet<long> { petId };
        foreach (var (owner, pet) in owners)
        {
            if (picked.Count == 2) break;
            if (seenOwners.Contains(owner) || seenDogs.Contains(pet) || world.Dog((int)pet) is not { } dog || !Distinct(dog)) continue;
            seenOwners.Add(owner);
            seenDogs.Add(pet);
            var nick = documents.Get(PlayerDocument.PathOf(owner))?.Data["nickName"]?.Value<string>();
            picked.Add((owner, nick, dog));
        }
        var standIns = world.Dogs.Where(d => string.Equals((string?)d["status"], "ADOPTABLE", StringComparison.OrdinalIgnoreCase) && !seenDogs.Contains((long)d["id"]!))
            .OrderBy(_ => Random.Shared.Next()).ToList();
        for (var i = 0; picked.Count < 2 && i < standIns.Count; i++)
        {
            if (Distinct(standIns[i])) picked.Add((null, StandInOwners[picked.Count % StandInOwners.Length], standIns[i]));
        }
        return picked;
    }

    private static async Task<IResult> PutFinish(HttpContext context, Database db, RemoteConfigTemplate config, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var uid = context.Caller().UserId;
        context.EnsureSelf(FamilyValues.Text(body["senderId"], "senderId") ?? throw ApiException.BadRequest("senderId is missing."));
        var winners = body["winners"] as JArray ?? throw ApiException.BadRequest("winners is a list.");
        var pairings = PairingsOf(db);
        if (!pairings.TryGetValue(uid, out var pairing) || pairing.Expires < time.GetUtcNow()) throw new ApiException(StatusCodes.Status409Conflict, "No open pairing.");
        var paid = new List<Entry>();
        foreach (var winner in winners)
        {
            if (winner is not JObject w) throw ApiException.BadRequest("A winner is {uid, animalId}.");
            var handle = FamilyValues.Text(w["uid"], "uid");
            var animalId = FamilyValues.Whole(w["animalId"], "animalId", 0, long.MaxValue);
            var entry = pairing.Entries.FirstOrDefault(e => e.Handle == handle && e.AnimalId == animalId)
                ?? throw ApiException.BadRequest("A winner is not of this pairing.");
            if (!paid.Contains(entry)) paid.Add(entry);
        }
        lock (pairing)
        {
            if (pairing.Finished) throw new ApiException(StatusCodes.Status409Conflict, "The pairing is finished.");
            pairing.Finished = true;
        }
        var bonus = (int?)Economy.Economy.RemoteObject(config, Economy.Economy.PetYourDogConfigKey)?["bonusHealth"] ?? DefaultBonusHealth;
        foreach (var entry in paid.Where(e => e.OwnerUid != null)) AddHealth(db, entry.OwnerUid!, entry.AnimalId, Math.Max(0, bonus));
        return WireJson.Json(new JObject());
    }

    private static void AddHealth(Database db, string ownerUid, long petId, int amount)
    {
        lock (PlayerPets.GateOf(ownerUid))
        {
            // The owner may have given the dog up since the pairing.
            if (PlayerPets.Get(db, ownerUid, petId) is not { } pet) return;
            pet.Data["healthBar"] = Math.Clamp(((int?)pet.Data["healthBar"] ?? 0) + amount, 0, PetsFamily.MaxHealth);
            PlayerPets.Save(db, ownerUid, pet.PetId, pet.Data);
        }
    }
}
