/*
 * Serves the medical-supplies boards over two tables: med_events holds a window and target per
 * dog, med_kibbles holds what each player brought for a dog. A donation passes its checks, claims
 * the kibbles from a box, makes sure the dog has an event and only then adds to the player's row.
 * The progress and clan-icon reads go through Event, so they can open a window themselves, while
 * the top list and the single-member read leave med_events untouched. StartDrive replaces a dog's
 * window and empties its clan. Amounts are stored and compared in kibbles and turned into bags
 * only for replies.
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
/// Live medical events of the dogs that take medical supplies: kibbles that players bring for a dog (its clan),
/// the clan's board in bags, the dog's progress against its target, whether its goal is met (the clan icon), and
/// the event's window, which opens the first time the dog is asked about and lasts the event length.
/// </summary>
public sealed class MedicalSuppliesFamily : IBackendFamily
{
    /// <summary>
    /// Bags come from integer division by this, so a started bag does not count: 19 kibbles show as
    /// 1 bag.
    /// </summary>
    public const int KibblesPerBag = 10;
    public const int MaxKibblesPerAdd = 10_000;
    /// <summary>
    /// 720 hours. The donation route refuses a longer clanDuration, whereas StartDrive cuts a
    /// longer one down to this.
    /// </summary>
    public const int MaxEventHours = 24 * 30;
    public const int DefaultEventHours = 72;
    public const int TopCount = 10;

    /// <summary>
    /// Shared templates with no logoUrl, because that address depends on the request; WithLogo
    /// fills it in on a copy. The prices add up to 17 bags, which is the size of one set on the
    /// board.
    /// </summary>
    private static readonly JObject[] s_supplies =
    [
        Supply("bandages", "FIRST_AID", 2, "Bandages", "Clean wraps for scrapes and sore paws."),
        Supply("vaccine", "VACCINE", 5, "Vaccine", "Keeps the shelter's dogs safe from illness."),
        Supply("vet-visit", "VET", 10, "Vet visit", "A full check-up at the vet."),
    ];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPut("/rest/users/add-kibbles-into-med-leaderboard", PutRestUsersAddKibblesIntoMedLeaderboard).RequireCaller();

        routes.MapGet("/rest/animals/leaderboard-med/top-users/shelter/{shelterId}/animals/{animalId}",
            GetRestAnimalsLeaderboardMedTopUsersShelterAnimals).RequireCaller();

        routes.MapGet("/rest/animals/leaderboard-med/progress/shelters/{shelterId}/animals/{animalId}",
            GetRestAnimalsLeaderboardMedProgressSheltersAnimals).RequireCaller();

        routes.MapGet("/rest/shelter/med-supplies/show-clan-icon/{id}", GetRestShelterMedSuppliesShowClanIcon).RequireCaller();

        routes.MapGet("/rest/shelter/{orgId}/animals/{petId}/leaderboard-med/progress", GetRestShelterAnimalsLeaderboardMedProgress).RequireCaller();

        routes.MapGet("/rest/users/med-leaderboard-item/{petId}/user/{uid}", GetRestUsersMedLeaderboardItem).RequireCaller();

        // The picture is served without RequireCaller, and HEAD shares the GET handler.
        routes.MapMethods("/world/supplies/{supplyId}.png", [HttpMethods.Get, HttpMethods.Head], GetWorldSupplyLogo);
    }

    /// <summary>
    /// The keys must equal the supplyId values in s_supplies: WithLogo builds the picture's address
    /// from that id, and an id with no entry here answers 404.
    /// </summary>
    private static readonly Dictionary<string, SupplyPictogram.Kind> s_logos = new()
    {
        ["bandages"] = SupplyPictogram.Kind.Bandage, ["vaccine"] = SupplyPictogram.Kind.Vial, ["vet-visit"] = SupplyPictogram.Kind.Stethoscope,
    };

    /// <summary>
    /// Must stay below s_logos, since static fields are initialised in textual order and this one
    /// reads its values. Each kind may occur once there, or ToDictionary throws. Lazy puts off the
    /// drawing until the first request for a picture and then reuses the bytes.
    /// </summary>
    private static readonly Dictionary<SupplyPictogram.Kind, Lazy<byte[]>> s_logoPngs =
        s_logos.Values.ToDictionary(k => k, k => new Lazy<byte[]>(() => SupplyPictogram.RenderPng(k, LogoPixels)));

    public const int LogoPixels = 128;

    private static IResult GetWorldSupplyLogo(string supplyId, HttpContext context)
    {
        if (!s_logos.TryGetValue(supplyId, out var kind)) throw ApiException.NotFound("No such supply.");
        // Clients may keep the picture for an hour, so a changed drawing can take that long to
        // show.
        context.Response.Headers.CacheControl = "public, max-age=3600";
        return Results.Bytes(s_logoPngs[kind].Value, "image/png");
    }

    private static async Task<IResult> PutRestUsersAddKibblesIntoMedLeaderboard(HttpContext context, Database db, SeedWorld world, TimeProvider time,
        DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(context);
        context.EnsureSelf(FamilyValues.Text(body["uid"], "uid"));
        var kibbles = FamilyValues.Whole(body["kibbles"], "kibbles", 0, MaxKibblesPerAdd);
        var nickName = FamilyValues.Text(body["nickName"], "nickName");
        // The request names no shelter, so null skips the shelter check and only the dog's medical
        // flag counts.
        var dog = MedicalDog(world, null, FamilyValues.Whole(body["animalId"], "animalId", 1, int.MaxValue));
        var hoursText = context.Request.Query["clanDuration"].ToString();
        // A missing clanDuration becomes 0, which Event reads as the default length.
        // NumberStyles.None takes digits only, so "-5", " 24" and "1.5" are refused, as is 721.
        // This is settled before the claim, so a malformed value uses up no box.
        var hours = hoursText.Length == 0 ? 0 : int.TryParse(hoursText, NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h <= MaxEventHours
            ? h : throw ApiException.BadRequest("Malformed clanDuration.");
        var dogId = (long)dog["id"]!;
        if (PlayerPets.Get(db, context.Caller().UserId, dogId) == null) throw ApiException.NotFound("No such pet.");
        // The kibbles of a box of the dog's that the backend holds full, or closed as medical supplies, once.
        Economy.Economy.Claim(db, context.Caller().UserId, dogId, "medboard", kibbles, "No full medical box of the dog holds these kibbles.",
            (box, i, kind) => kind switch
            {
                null => Plumo.Rules.BoxRules.MedicalLeaderboardKibbles(box, i),
                Plumo.Rules.ClosingKind.Medical => Plumo.Rules.BoxRules.KibblesCapacity(i),
                _ => 0,
            });
        // Called for its side effect of opening the event. The requested hours matter only when
        // the dog has no event yet; a later donor cannot stretch or shorten the window.
        Event(db, dogId, time.GetUtcNow(), hours);
        using var c = db.Open();
        // One row per dog and player, which needs a unique key on that pair. Giving 30 and later
        // 25 leaves 55, and the nickname of the latest donation replaces the earlier one.
        using var cmd = c.Command(
            "INSERT INTO med_kibbles (animal_id, user_id, nick_name, kibbles) VALUES ($a, $u, $n, $k) " +
            "ON CONFLICT(animal_id, user_id) DO UPDATE SET kibbles = kibbles + $k, nick_name = $n", null,
            ("$a", dogId), ("$u", context.Caller().UserId), ("$n", nickName), ("$k", kibbles));
        cmd.ExecuteNonQuery();
        return Results.Ok();
    }

    private static IResult GetRestAnimalsLeaderboardMedTopUsersShelterAnimals(string shelterId, long animalId, HttpContext context, Database db,
        SeedWorld world)
    {
            // Called only for its 404; the dog itself is not needed here.
            MedicalDog(world, shelterId, animalId);
            var rows = Clan(db, animalId);
            // The kibbles are summed before dividing, so leftovers of different players combine:
            // two members with 15 each make 3 bags here, though each is listed with 1.
            var bags = (int)(rows.Sum(r => r.Kibbles) / KibblesPerBag);
            // With a set price of 17, 40 bags give 40 / 17 + 1 = 3: two whole sets and the third
            // in progress. An empty clan gives 1.
            var setPrice = s_supplies.Sum(s => (int)s["priceInBags"]!);
            return WireJson.Json(new JObject
            {
                ["topUsers"] = new JArray(rows.Take(TopCount).Select(r => new JObject
                {
                    ["medBags"] = r.Kibbles / KibblesPerBag, ["nickName"] = r.NickName, ["prizeDetails"] = null,
                    ["uid"] = r.UserId, ["profileImageDogId"] = 0,
                })),
                ["collectedBags"] = bags,
                // The bags buy the supplies as sets, one of each: the whole sets and the one being filled.
                ["medSupplies"] = new JArray(s_supplies.Select(s => new JObject
                {
                    ["medSupplyData"] = WithLogo(s, FamilyValues.BaseUrl(context)), ["count"] = bags / setPrice + 1,
                })),
                ["usersCount"] = rows.Count,
            });
    }

    private static IResult GetRestAnimalsLeaderboardMedProgressSheltersAnimals(string shelterId, long animalId, Database db, SeedWorld world, TimeProvider time)
    {
            MedicalDog(world, shelterId, animalId);
            // Zero hours means the default length if this read is the one that opens the event.
            var e = Event(db, animalId, time.GetUtcNow(), 0);
            return WireJson.Json(new JObject { ["collected"] = Collected(db, animalId), ["target"] = e.Target });
    }

    private static IResult GetRestShelterMedSuppliesShowClanIcon(long id, HttpContext context, Database db, SeedWorld world, TimeProvider time)
    {
        var shelterId = context.Request.Query["shelterId"].ToString();
        if (!Ids.Key().IsMatch(shelterId)) throw ApiException.BadRequest("Malformed shelterId.");
        MedicalDog(world, shelterId, id);
        var e = Event(db, id, time.GetUtcNow(), 0);
        // Both sides are kibbles, and reaching the target exactly is enough.
        return WireJson.Json(new JObject { ["show"] = Collected(db, id) >= e.Target });
    }

    /// <summary>
    /// Gives the same progress as the shelters route above, together with the event's window.
    /// </summary>
    private static IResult GetRestShelterAnimalsLeaderboardMedProgress(string orgId, long petId, Database db, SeedWorld world, TimeProvider time)
    {
        MedicalDog(world, orgId, petId);
        var e = Event(db, petId, time.GetUtcNow(), 0);
        return WireJson.Json(new JObject
        {
            ["collected"] = Collected(db, petId), ["target"] = e.Target,
            ["startTime"] = FamilyValues.Iso(e.Start), ["endTime"] = FamilyValues.Iso(e.End),
        });
    }

    // The caller's own row in the dog's clan; a player who brought nothing yet stands in it with no bags.
    private static IResult GetRestUsersMedLeaderboardItem(string petId, string uid, HttpContext context, Database db, SeedWorld world,
        DocumentStore documents)
    {
        if (!Ids.Number().IsMatch(petId) || !Ids.UserId().IsMatch(uid)) throw ApiException.BadRequest("Malformed id.");
        context.EnsureSelf(uid);
        var dogId = long.Parse(petId, CultureInfo.InvariantCulture);
        MedicalDog(world, null, dogId);
        // Looks the event up with EventTimes instead of Event, so asking for a member's row never
        // opens a window; a dog without one answers 404.
        if (EventTimes(db, [dogId]).Count == 0) throw ApiException.NotFound("The dog takes part in no medical event.");
        var member = Clan(db, dogId).FirstOrDefault(m => m.UserId == uid);
        // The name stored with the donation wins. The player document is consulted when there is
        // no row or the row has no name, and the reply's name is null if neither has one.
        var nickName = member?.NickName ?? (string?)documents.Get(PlayerDocument.PathOf(uid))?.Data["nickName"];
        return WireJson.Json(new JObject { ["medBags"] = (member?.Kibbles ?? 0) / KibblesPerBag, ["nickName"] = nickName, ["uid"] = uid });
    }

    /// <summary>The windows of the dogs' events as the pets carry them (UTC texts), for the dogs that have one.</summary>
    public static Dictionary<long, (string Start, string End)> EventTimes(Database db, IReadOnlyCollection<long> dogIds)
    {
        var times = new Dictionary<long, (string, string)>();
        if (dogIds.Count == 0) return times;
        using var c = db.Open();
        // Reads the whole table and filters in memory, so a dog without an event is simply missing
        // from the result and callers must allow for that.
        using var cmd = c.Command("SELECT animal_id, start_at, end_at FROM med_events", null);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var id = r.GetInt64(0);
            if (dogIds.Contains(id)) times[id] = (r.GetString(1), r.GetString(2));
        }
        return times;
    }

    private sealed record MedEvent(DateTimeOffset Start, DateTimeOffset End, double Target);

    private sealed record ClanMember(string UserId, string? NickName, long Kibbles);

    private static JObject Supply(string id, string type, int price, string name, string toolTip) => new()
    {
        ["supplyId"] = id, ["typeId"] = type, ["priceInBags"] = price, ["logoUrl"] = null, ["name"] = name, ["toolTip"] = toolTip,
    };

    private static JToken WithLogo(JObject supply, string baseUrl)
    {
        // The templates are static and shared by concurrent requests, so the address goes into a
        // clone.
        var copy = (JObject)supply.DeepClone();
        copy["logoUrl"] = baseUrl + "/world/supplies/" + (string)supply["supplyId"]! + ".png";
        return copy;
    }

    // A dog of the world that takes medical supplies (of that shelter when one is named); 404 otherwise.
    private static JObject MedicalDog(SeedWorld world, string? shelterId, long animalId)
    {
        // The range is checked before the cast, because a larger id would wrap to an int and could
        // match a different dog.
        var dog = animalId is > 0 and <= int.MaxValue ? world.Dog((int)animalId) : null;
        // A dog without the flag counts as not taking supplies, and shelter ids are compared
        // without regard to case.
        if (dog == null || (bool?)dog["isAvailableForMedical"] != true ||
            (shelterId != null && !string.Equals((string?)dog["organizationID"], shelterId, StringComparison.OrdinalIgnoreCase)))
        {
            throw ApiException.NotFound("The dog takes part in no medical event.");
        }
        return dog;
    }

    // The dog's event, opened now when it has none; the target depends on the dog only.
    private static MedEvent Event(Database db, long dogId, DateTimeOffset now, int hours)
    {
        using var c = db.Open();
        // No upper limit is applied here: the donation route has already checked its hours, and
        // the other callers pass 0.
        var end = now.AddHours(hours > 0 ? hours : DefaultEventHours);
        var target = Target(dogId);
        // IGNORE keeps an existing row as it is, which needs a unique animal_id. Two requests that
        // both find no event therefore end up sharing one.
        using (var insert = c.Command("INSERT OR IGNORE INTO med_events (animal_id, start_at, end_at, target) VALUES ($a, $s, $e, $t)", null,
                   ("$a", dogId), ("$s", FamilyValues.Iso(now)), ("$e", FamilyValues.Iso(end)), ("$t", (double)target)))
        {
            insert.ExecuteNonQuery();
        }
        // Read back instead of returning the values computed above, since the stored row may be
        // older. A dog opened with 24 hours keeps that window when a later call passes 0.
        using var cmd = c.Command("SELECT start_at, end_at, target FROM med_events WHERE animal_id = $a", null, ("$a", dogId));
        using var r = cmd.ExecuteReader();
        r.Read();
        return new MedEvent(FamilyValues.ParseIso(r.GetString(0)), FamilyValues.ParseIso(r.GetString(1)), r.GetDouble(2));
    }

    /// <summary>
    /// A drive the world's schedule starts for a dog that takes supplies: a new window from <paramref name="start"/>,
    /// with a clan that starts empty (an earlier, ended drive's kibbles stay with that drive).
    /// </summary>
    internal static void StartDrive(Database db, long dogId, DateTimeOffset start, int hours)
    {
        // 1000 hours become 720, and zero or less becomes 72.
        var end = start.AddHours(hours > 0 ? Math.Min(hours, MaxEventHours) : DefaultEventHours);
        db.Write(w =>
        {
            // Rows in med_kibbles carry no drive, so the old ones must go or they would count
            // towards the new target.
            w.Execute("DELETE FROM med_kibbles WHERE animal_id = $a", ("$a", dogId));
            // REPLACE, unlike the IGNORE in Event, because a new drive has to override the window
            // already stored.
            return w.Execute("INSERT OR REPLACE INTO med_events (animal_id, start_at, end_at, target) VALUES ($a, $s, $e, $t)",
                ("$a", dogId), ("$s", FamilyValues.Iso(start)), ("$e", FamilyValues.Iso(end)), ("$t", (double)Target(dogId)));
        });
    }

    /// <summary>
    /// In kibbles, from 200 to 400 in steps of 50: dog 7 gives 7 % 5 = 2, so 200 + 100 = 300, or 30
    /// bags.
    /// </summary>
    private static long Target(long dogId) => 200 + dogId % 5 * 50;

    /// <summary>
    /// Kibbles, not bags, so it can be compared with Target; an empty clan gives 0.
    /// </summary>
    private static double Collected(Database db, long dogId) => Clan(db, dogId).Sum(m => (double)m.Kibbles);

    private static List<ClanMember> Clan(Database db, long dogId)
    {
        using var c = db.Open();
        // Largest donor first, which the top list relies on when it takes the first rows. The user
        // id breaks ties, so equal donors keep the same order between requests.
        using var cmd = c.Command("SELECT user_id, nick_name, kibbles FROM med_kibbles WHERE animal_id = $a ORDER BY kibbles DESC, user_id", null,
            ("$a", dogId));
        using var r = cmd.ExecuteReader();
        var members = new List<ClanMember>();
        while (r.Read()) members.Add(new ClanMember(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return members;
    }
}
