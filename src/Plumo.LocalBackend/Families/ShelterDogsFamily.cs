/*
 * Serves the dogs of the seeded world over HTTP and keeps running totals of picks and gifts for
 * them in the dog_counters table. The world supplies a dog's own facts, and DogReply joins them
 * with the row that Counters reads. Pick and gift calls both end in AddToCounters, which adds to
 * that row, so later dog replies and the choice of the last offer card reflect them. A gift must
 * first pass the economy's checks under the player's gate, since the counters check nothing
 * themselves.
 */
using System.Globalization;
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
/// Shelter dogs of the seeded world: one dog with its pick count and gifts, the filtered search, a random
/// selection of offers for the choose-dog page, the pick counter and the gifts booked to a dog.
/// </summary>
public sealed class ShelterDogsFamily : IBackendFamily
{
    public const int MaxSearchCount = 50;
    /// <summary>
    /// Size of a full offer page, and also the number of unseen dogs needed before the already
    /// shown ones are left out of the draw.
    /// </summary>
    public const int OfferCount = 3;
    public const double MaxGift = 100_000;

    /// <summary>
    /// Matched case-sensitively against the parts of a search's age text; "All" turns the age
    /// filter off even when listed beside other ages.
    /// </summary>
    private static readonly string[] s_ages = ["All", "Adult", "Baby", "Young"];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/rest/shelter/{shelterId}/pet/{animalId}", GetRestShelterPet).RequireCaller();

        routes.MapPost("/rest/shelters/animals", PostRestSheltersAnimals).RequireCaller();

        routes.MapGet("/rest/shelter/v2/{shelterId}/random-selection", GetRestShelterV2RandomSelection).RequireCaller();

        routes.MapMethods("/rest/shelter/{shelterId}/pet/{animalId}/incrementPickedDog", [HttpMethods.Patch],
            PatchRestShelterPetIncrementPickedDog).RequireCaller();

        routes.MapPut("/rest/shelters/{shelterId}/animal/{animalId}/dog-gifts", PutRestSheltersAnimalDogGifts).RequireCaller();
    }

    private static IResult GetRestShelterPet(string shelterId, long animalId, HttpContext context, Database db, SeedWorld world) =>
        WireJson.Json(DogReply(FamilyValues.DogOf(world, shelterId, animalId), FamilyValues.BaseUrl(context), db));

    private static async Task<IResult> PostRestSheltersAnimals(HttpContext context, Database db, SeedWorld world)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var matches = Search(world, body);
        var baseUrl = FamilyValues.BaseUrl(context);
        return WireJson.Json(new JObject { ["animalOutputList"] = new JArray(matches.Select(d => DogReply(d, baseUrl, db))) });
    }

    /// <summary>
    /// Draws up to two dogs at random and adds the least given of those left, so a shelter with one
    /// or two free dogs yields one or two cards, and one with none an empty array.
    /// </summary>
    private static IResult GetRestShelterV2RandomSelection(string shelterId, HttpContext context, Database db, SeedWorld world)
    {
        var shelter = FamilyValues.ShelterOf(world, shelterId);
        var owned = PlayerPets.All(db, context.Caller().UserId).Select(p => p.PetId).ToHashSet();
        var shown = ParseIds(context.Request.Query["save_animal_ids"].ToString());
        var free = world.DogsOf(shelterId).Where(d => SheltersFamily.IsOffered(d) && !owned.Contains((int)d["id"]!)).ToList();
        // Dogs not shown last time first, so a refresh brings new faces while there are any.
        var fresh = free.Where(d => !shown.Contains((int)d["id"]!)).ToList();
        // All or nothing: with 5 free dogs of which 3 were shown, 2 are fresh, fewer than 3, so
        // the draw goes back to all 5 and a shown dog may return. With 6 free and 3 shown, the 3
        // fresh ones form the pool.
        var pool = fresh.Count >= OfferCount ? fresh : free;
        var picked = pool.OrderBy(_ => Random.Shared.Next()).Take(OfferCount - 1).ToList();
        // The last card is the dog that has been given least.
        var leastGiven = pool.Except(picked).OrderBy(d => Counters(db, (int)d["id"]!).Plumos).ThenBy(d => (int)d["id"]!).FirstOrDefault();
        if (leastGiven != null) picked.Add(leastGiven);
        var baseUrl = FamilyValues.BaseUrl(context);
        return WireJson.Json(new JArray(picked.Select(d => Offer(d, shelter, baseUrl))));
    }

    private static IResult PatchRestShelterPetIncrementPickedDog(string shelterId, long animalId, Database db, SeedWorld world)
    {
            // The returned dog is dropped: the lookup runs first so that nothing is counted if it
            // throws.
            FamilyValues.DogOf(world, shelterId, animalId);
            AddToCounters(db, animalId, picked: 1);
            return Results.Ok();
    }

    /// <summary>
    /// Books gifts in a fixed order: the request is checked, the economy then claims the meals and
    /// takes the plumos, and the counters grow last. A refusal thrown at an earlier step therefore
    /// leaves the dog's counters as they were.
    /// </summary>
    private static async Task<IResult> PutRestSheltersAnimalDogGifts(string shelterId, long animalId, HttpContext context,
        Database db, SeedWorld world, DocumentStore documents)
    {
        FamilyValues.DogOf(world, shelterId, animalId);
        var body = await WireJson.ReadObjectAsync(context);
        var meals = FamilyValues.Amount(body["totalMealsAmount"], "totalMealsAmount", MaxGift);
        var toys = FamilyValues.Amount(body["totalToysAmount"], "totalToysAmount", MaxGift);
        var plumos = FamilyValues.Amount(body["totalPlumosAmount"], "totalPlumosAmount", MaxGift);
        // Gifts go to the player's own dogs: plumos its landings earned, meals of a box it filled, each once.
        var uid = context.Caller().UserId;
        if (PlayerPets.Get(db, uid, animalId) == null) throw ApiException.NotFound("No such pet.");
        // Comes before the claim, so meals sent in the same request as toys are not used up by the
        // refusal.
        if (toys > 0) throw Economy.Economy.Refused("No toys were earned for this dog.");
        // Holding the player's gate across the claim, the plumo gift and the counter update keeps
        // another request that takes the same gate from running between these steps.
        lock (Economy.Economy.GateOf(uid))
        {
            if (meals > 0)
            {
                Economy.Economy.Claim(db, uid, animalId, "gift", meals, "No full or closed box of the dog holds these meals.",
                    (_, i, _) => Plumo.Rules.BoxRules.MealsCapacity(i));
            }
            Economy.Economy.PlumoGift(db, uid, animalId, plumos);
            // Adds this request's amounts to the stored ones; despite the "total" in the body's
            // names they are increments, not new totals.
            AddToCounters(db, animalId, meals: meals, toys: toys, plumos: plumos);
        }
        return Results.Ok();
    }

    internal sealed record DogCounters(long Picked, double Meals, double Toys, double Plumos);

    /// <summary>
    /// Reads one row on a connection of its own; a dog without a row comes back as four zeros. The
    /// reader's positions follow the order of the SELECT list.
    /// </summary>
    internal static DogCounters Counters(Database db, long dogId)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT picked, meals, toys, plumos FROM dog_counters WHERE dog_id = $d", null, ("$d", dogId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new DogCounters(r.GetInt64(0), r.GetDouble(1), r.GetDouble(2), r.GetDouble(3)) : new DogCounters(0, 0, 0, 0);
    }

    /// <summary>
    /// Adds to a dog's totals in one statement. A first pick inserts 1, 0, 0, 0; a later gift of 2
    /// meals makes the row 1, 2, 0, 0. Arguments left out are 0 and leave their column unchanged.
    /// On conflict the bare column names mean the stored row, so no read is needed beforehand; this
    /// relies on dog_id being unique.
    /// </summary>
    private static void AddToCounters(Database db, long dogId, long picked = 0, double meals = 0, double toys = 0, double plumos = 0)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "INSERT INTO dog_counters (dog_id, picked, meals, toys, plumos) VALUES ($d, $p, $m, $t, $pl) " +
            "ON CONFLICT(dog_id) DO UPDATE SET picked = picked + $p, meals = meals + $m, toys = toys + $t, plumos = plumos + $pl", null,
            ("$d", dogId), ("$p", picked), ("$m", meals), ("$t", toys), ("$pl", plumos));
        cmd.ExecuteNonQuery();
    }

    /// <summary>A world dog as the dog calls send it: photo addresses absolute, with its pick count and gifts.</summary>
    private static JObject DogReply(JObject dog, string baseUrl, Database db)
    {
        var reply = SeedWorld.WithPhotoUrls(dog, baseUrl);
        var counters = Counters(db, (int)dog["id"]!);
        reply["usersPickedTheDog"] = counters.Picked;
        reply["dogGifts"] = new JObject
        {
            ["totalPlumosAmount"] = counters.Plumos, ["totalMealsAmount"] = counters.Meals, ["totalToysAmount"] = counters.Toys,
        };
        return reply;
    }

    /// <summary>
    /// Reads and checks all filters before scanning, then goes through the dogs in the world's
    /// order; a dog must pass every filter given.
    /// </summary>
    private static List<JObject> Search(SeedWorld world, JObject body)
    {
        var gender = Choice(body["gender"], "gender", "MALE", "FEMALE");
        var status = Choice(body["status"], "status", "ADOPTED", "ADOPTABLE");
        var published = Choice(body["plumoPublished"], "plumoPublished", "TRUE", "FALSE");
        // Split without trimming: "Adult,Young" accepts either age, while "Adult, Young" is
        // refused because " Young" is not a known age.
        var ages = FamilyValues.Text(body["age"], "age", 128)?.Split(',') ?? [];
        if (ages.Any(a => !s_ages.Contains(a))) throw ApiException.BadRequest("Unknown age.");
        DateTimeOffset? since = null;
        if (FamilyValues.Text(body["statusUpdatedTime"], "statusUpdatedTime") is { } sinceText)
        {
            since = DateTimeOffset.TryParse(sinceText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
                ? t : throw ApiException.BadRequest("statusUpdatedTime is not a date.");
        }
        var orgId = FamilyValues.Text(body["shelterOrgId"], "shelterOrgId");
        var id = FamilyValues.Whole(body["id"] ?? 0, "id", 0, int.MaxValue);
        // Three cases: a list of at most 1000 ids becomes a set, a missing or null value an empty
        // set, and anything else, a list of 1001 ids included, is a bad request.
        var ignore = body["ignoreIds"] is JArray list && list.Count <= 1000
            ? list.Select(i => FamilyValues.Whole(i, "ignoreIds", 0, int.MaxValue)).ToHashSet()
            : body["ignoreIds"] is null or { Type: JTokenType.Null } ? [] : throw ApiException.BadRequest("ignoreIds is not a list of ids.");
        var count = FamilyValues.Whole(body["count"] ?? 0, "count", 0, int.MaxValue);
        // A count of 0 gives 50, 10 gives 10 and 200 gives 50; the cap also keeps the cast to int
        // from losing anything.
        var wanted = count == 0 ? MaxSearchCount : (int)Math.Min(count, MaxSearchCount);

        IEnumerable<JObject> dogs = orgId == null ? world.Dogs : world.DogsOf(orgId);
        // Evaluated lazily, so the scan stops once enough dogs match. Gender ignores case while
        // status and age compare exactly; a dog without a published flag matches "FALSE"; a dog
        // updated exactly at the given time is included.
        return dogs.Where(d =>
                (id == 0 || (int)d["id"]! == id) &&
                !ignore.Contains((int)d["id"]!) &&
                (gender == null || string.Equals((string?)d["gender"], gender, StringComparison.OrdinalIgnoreCase)) &&
                (ages.Length == 0 || ages.Contains("All") || ages.Contains((string?)d["age"])) &&
                (status == null || (string?)d["status"] == status) &&
                (published == null || ((bool?)d["plumoPublished"] == true) == (published == "TRUE")) &&
                (since == null || FamilyValues.ParseIso((string)d["plumoUpdatedDate"]!) >= since))
            .Take(wanted)
            .ToList();
    }

    /// <summary>
    /// A null text passes through as null, which Search reads as no filter; other text must equal
    /// an allowed word, case included, so "male" is refused.
    /// </summary>
    private static string? Choice(JToken? value, string name, params string[] allowed)
    {
        var text = FamilyValues.Text(value, name);
        return text == null || allowed.Contains(text) ? text : throw ApiException.BadRequest($"Unknown {name}.");
    }

    /// <summary>
    /// The text "12, 7,,12" gives the two ids 12 and 7: blanks are trimmed, empty parts skipped and
    /// repeats merged. Empty text gives an empty set, but one part that is no whole number refuses
    /// the whole request.
    /// </summary>
    internal static HashSet<long> ParseIds(string text)
    {
        var ids = new HashSet<long>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) throw ApiException.BadRequest("Malformed save_animal_ids.");
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>A choose-dog offer of a world dog.</summary>
    internal static JObject Offer(JObject dog, JObject shelter, string baseUrl)
    {
        var address = shelter["shelterAddress"] as JObject ?? [];
        return new JObject
        {
            ["id"] = dog["id"],
            ["shelterName"] = shelter["name"],
            ["shelterLogo"] = shelter["shelterLogo"],
            ["shelterAddress"] = new JObject
            {
                ["address1"] = address["address1"], ["address2"] = address["address2"], ["city"] = address["city"],
                ["state"] = address["state"], ["postcode"] = address["postcode"], ["country"] = address["country"],
            },
            ["dogName"] = dog["name"],
            ["dogImage"] = SeedWorld.WithPhotoUrls(dog, baseUrl)["photos"]?[0]?["medium"],
            ["shelterId"] = dog["organizationID"],
            ["faceLocation"] = dog["faceLocation"]?.DeepClone(),
            ["plumoBodyColors"] = dog["plumoBodyColors"]?.DeepClone(),
            ["plumoAnimalType"] = dog["plumoAnimalType"],
            ["gender"] = dog["gender"],
            ["isAvailableForMedical"] = dog["isAvailableForMedical"],
        };
    }
}
