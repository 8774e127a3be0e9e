/*
 * Records that world dogs were adopted and tells each player about it once. PostAdoptions marks
 * the dog in the in-memory world, then writes the mark and the new status of its pets to the
 * database; Map replays those marks into the world at start-up. GetLastAdoptedAnimals compares the
 * marks with the player's pets and with the adoption_reports rows already written for that player,
 * builds the entries, and then adds rows for what it lists. Those rows are what keeps a later call
 * from repeating an adoption, so the GET changes state.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Real adoptions. The operations tools mark a world dog adopted (and every player's pet of it); the player's
/// list of lately adopted dogs tells each adoption once: the player's own dogs with one delivered entry per box
/// that reached the dog (one undelivered entry when none did), then other dogs of the player's shelters adopted
/// since the player joined, without deliveries.
/// </summary>
public sealed class AdoptionsFamily : IBackendFamily
{
    /// <summary>
    /// Limits one answer only. Dogs beyond the limit are not recorded as told, so later calls bring
    /// them.
    /// </summary>
    public const int MaxOtherDogs = 10;

    public void Map(IEndpointRouteBuilder routes)
    {
        // Adoptions marked before a restart hold again for the dogs of the seeded world.
        var db = routes.ServiceProvider.GetRequiredService<Database>();
        var marked = AdoptedSince(db);
        if (marked.Count > 0)
        {
            var world = routes.ServiceProvider.GetRequiredService<SeedWorld>();
            foreach (var id in marked.Keys)
            {
                // A marked id that the current world does not know is skipped, and its row stays.
                if (world.Dog((int)id) is { } dog) world.MarkAdopted(dog);
            }
        }

        routes.MapGroup("/rest/users").RequireCaller().MapGet("/last-adopted-animals", GetLastAdoptedAnimals);

        // The filter runs before the handler of this group, so a caller without admin rights gets
        // 403 before the body is read.
        routes.MapGroup("/ops").AddEndpointFilter(async (context, next) =>
        {
            if (!EmulatorIdentity.Of(context.HttpContext).Admin) throw ApiException.Forbidden("Operations tools only.");
            return await next(context);
        }).MapPost("/adoptions", PostAdoptions);
    }

    private static async Task<IResult> PostAdoptions(HttpContext context, Database db, SeedWorld world, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context);
        // The upper bound makes the cast to int on the next line lossless.
        var id = FamilyValues.Whole(body["animalId"], "animalId", 1, int.MaxValue);
        if (world.Dog((int)id) is not { } dog) throw ApiException.NotFound("No such dog.");
        // MarkAdopted returning false is what detects a repeat, so a second post for the same dog
        // ends in 409 and writes nothing.
        if (!world.MarkAdopted(dog)) throw new ApiException(StatusCodes.Status409Conflict, "The dog is adopted already.");
        var at = FamilyValues.Iso(time.GetUtcNow());
        db.Write(w =>
        {
            // An existing row wins, so the first adoption time is kept. That time decides which
            // players hear of the dog.
            w.Execute("INSERT OR IGNORE INTO adopted_dogs (animal_id, adopted_at) VALUES ($a, $t)", ("$a", id), ("$t", at));
            // Whoever has the dog: every player's kept pets go.
            w.PlayerChanged(null);
            return w.Execute("UPDATE pets SET data = json_set(data, '$.status', 'ADOPTED') WHERE pet_id = $a", ("$a", id));
        });
        return Results.Ok();
    }

    /// <summary>
    /// Answers in two passes, the player's own dogs first and then others from the same shelters,
    /// and collects the ids of both in "reported" for the write at the end.
    /// </summary>
    private static IResult GetLastAdoptedAnimals(HttpContext context, Database db, SeedWorld world)
    {
        var uid = context.Caller().UserId;
        var baseUrl = FamilyValues.BaseUrl(context);
        var told = Told(db, uid);
        var pets = PlayerPets.All(db, uid);
        var marked = AdoptedSince(db);
        var adopted = new JArray();
        var reported = new List<long>();
        foreach (var pet in pets)
        {
            // Only adoptions the backend saw happen: a dog the seeded world holds adopted already is no news.
            if (told.Contains(pet.PetId) || !marked.ContainsKey(pet.PetId) || world.Dog((int)pet.PetId) is not { } dog) continue;
            // Boxes count only when "delivered" is true: true, false, true gives two delivered
            // entries. A pet with no "boxes" array counts as 0 and gets the single undelivered
            // entry.
            var delivered = ((pet.Data["boxes"] as JArray) ?? []).Count(b => (bool?)b["delivered"] == true);
            var deliveries = delivered == 0
                ? new JArray(new JObject { ["delivered"] = false })
                : new JArray(Enumerable.Range(0, delivered).Select(_ => new JObject { ["delivered"] = true }));
            adopted.Add(Entry(world, dog, baseUrl, deliveries));
            reported.Add(pet.PetId);
        }

        var joined = Joined(db, uid);
        var own = pets.Select(p => p.PetId).ToHashSet();
        // Shelters come from all the player's pets, told or not, and are compared without regard
        // to case.
        var shelters = pets.Select(p => p.OrgId).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Oldest adoptions come first, with the id settling equal times, so a backlog is worked
        // off in a steady order. Take stands after the shelter filter; before it, dogs of foreign
        // shelters would use up places. The query is lazy and runs in the loop below.
        var others = marked
            .Where(a => a.Value > joined && !own.Contains(a.Key) && !told.Contains(a.Key))
            .OrderBy(a => a.Value).ThenBy(a => a.Key)
            .Select(a => world.Dog((int)a.Key))
            .OfType<JObject>()
            .Where(d => shelters.Contains((string?)d["organizationID"] ?? ""))
            .Take(MaxOtherDogs);
        foreach (var dog in others)
        {
            adopted.Add(Entry(world, dog, baseUrl, null));
            reported.Add((long)dog["id"]!);
        }

        // Written after the list is complete, and all ids in one write. OR IGNORE lets two
        // overlapping calls of one player record the same dog without a key conflict.
        if (reported.Count > 0)
        {
            db.Write(w =>
            {
                foreach (var id in reported)
                {
                    w.Execute("INSERT OR IGNORE INTO adoption_reports (user_id, animal_id) VALUES ($u, $a)", ("$u", uid), ("$a", id));
                }
                return reported.Count;
            });
        }
        return WireJson.Json(adopted);
    }

    /// <summary>
    /// The world's objects are shared between requests, so nested values are cloned into the
    /// answer. An unknown shelter leaves its address and name null.
    /// </summary>
    private static JObject Entry(SeedWorld world, JObject dog, string baseUrl, JArray? deliveries)
    {
        var shelter = world.Shelter((string?)dog["organizationID"] ?? "");
        var entry = new JObject
        {
            ["shelterAddress"] = shelter?["shelterAddress"]?.DeepClone(),
            ["shelterName"] = shelter?["name"],
            ["name"] = dog["name"],
            ["petId"] = dog["id"],
            ["plumoBodyColors"] = dog["plumoBodyColors"]?.DeepClone(),
        };
        // For other shelters' dogs the member is left out altogether, not sent as null.
        if (deliveries != null) entry["deliveries"] = deliveries;
        entry["lastStatus"] = dog["status"];
        entry["photos"] = SeedWorld.WithPhotoUrls(dog, baseUrl)["photos"];
        entry["faceLocation"] = dog["faceLocation"]?.DeepClone();
        entry["plumoAnimalType"] = dog["plumoAnimalType"];
        return entry;
    }

    private static HashSet<long> Told(Database db, string uid)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT animal_id FROM adoption_reports WHERE user_id = $u", null, ("$u", uid));
        using var r = cmd.ExecuteReader();
        var ids = new HashSet<long>();
        while (r.Read()) ids.Add(r.GetInt64(0));
        return ids;
    }

    /// <summary>
    /// Takes no starting time in spite of its name: it returns all marks with their times, and the
    /// caller compares them with the joining date.
    /// </summary>
    private static Dictionary<long, DateTimeOffset> AdoptedSince(Database db)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT animal_id, adopted_at FROM adopted_dogs");
        using var r = cmd.ExecuteReader();
        var adopted = new Dictionary<long, DateTimeOffset>();
        while (r.Read()) adopted[r.GetInt64(0)] = FamilyValues.ParseIso(r.GetString(1));
        return adopted;
    }

    private static DateTimeOffset Joined(Database db, string uid)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT created_at FROM users WHERE id = $u", null, ("$u", uid));
        // With no user row or no text in created_at, the latest possible time is returned. No
        // adoption is later than that, so no other dogs are listed.
        return cmd.ExecuteScalar() is string at ? FamilyValues.ParseIso(at) : DateTimeOffset.MaxValue;
    }
}
