using System.Collections.Concurrent;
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
/// The player's dogs: the list page by page with a cursor (the pet id to start after), adding a world dog,
/// saving a dog whole, deleting it (200), saving a delivered box (which books the delivery), the dog counts
/// against the game's limits and the dog at risk.
/// </summary>
public sealed class PetsFamily : IBackendFamily
{
    public const int MaxPageSize = 1000;
    public const int MaxHealth = 100;
    public const int StartHealth = 10;
    public const double MaxBoxAmount = 1_000_000;

    private static readonly string s_never = DateTime.MaxValue.ToString("O", CultureInfo.InvariantCulture);

    // What a pet save checks or sets, of the sent pet and of the stored one; the rest of a sent pet (its shelter's
    // record, photos, trophies) is stored as it came, without a tree of it.
    private static readonly HashSet<string> s_checkedMembers = ["boxes", "deliveries", "infoCounter", "dogInfo", "poopTime", "rollSum"];

    private static readonly HashSet<string> s_savedMembers = [.. s_checkedMembers, "id", "petID", "organizationID", "healthBar", "bondData"];

    private static readonly HashSet<string> s_health = ["healthBar"];

    private static readonly HashSet<string> s_readOnSave = [.. s_checkedMembers, "healthBar"];

    /// <summary>Health below this is low, as the dog's heart shows it.</summary>
    public const int LowHealth = 40;

    public void Map(IEndpointRouteBuilder routes)
    {
        var pets = routes.MapGroup("/rest/users").RequireCaller();

        pets.MapGet("/pets", GetPets);

        pets.MapPost("/pets", PostPets);

        pets.MapPut("/pets/{petId}", PutPets);

        pets.MapDelete("/pets/v2/{petId}", DeletePetsV2);

        pets.MapPut("/pets/{petId}/boxes", PutPetsBoxes);

        // The limits are the served configuration's; the query values a client sends are not read.
        pets.MapGet("/pets/restrictions", GetPetsRestrictions);

        pets.MapGet("/pets/victim", GetPetsVictim);
    }

    private static IResult GetPets(HttpContext context, Database db)
    {
        var size = QueryNumber(context, "pageSize", 1, MaxPageSize) ?? MaxPageSize;
        var after = QueryNumber(context, "startAfter", 0, long.MaxValue) ?? -1;
        var page = PlayerPets.Texts(db, context.Caller().UserId).Where(p => p.PetId > after).Take((int)size + 1).ToList();
        var more = page.Count > size;
        if (more) page.RemoveAt(page.Count - 1);
        var events = MedicalSuppliesFamily.EventTimes(db, page.Select(p => p.PetId).ToList());
        // Each pet is written out as its stored text is parsed, without a tree of it; a dog in a medical event
        // carries the event's own window, whatever the game last saved.
        return WireJson.Json(writer =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("myPets");
            writer.WriteStartArray();
            foreach (var pet in page)
            {
                if (events.TryGetValue(pet.PetId, out var window))
                {
                    var data = JObject.Parse(pet.Data);
                    WithEvent(data, window);
                    data.WriteTo(writer);
                }
                else
                {
                    WireJson.WriteStored(pet.Data, writer);
                }
            }
            writer.WriteEndArray();
            writer.WritePropertyName("nextPageCursor");
            writer.WriteValue(more ? page[^1].PetId.ToString(CultureInfo.InvariantCulture) : null);
            writer.WriteEndObject();
        });
    }

    private static async Task<IResult> PostPets(HttpContext context, Database db, SeedWorld world, TimeProvider time, DocumentStore documents,
        RemoteConfigTemplate config)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var orgId = FamilyValues.Text(body["organizationId"], "organizationId") ?? throw ApiException.BadRequest("organizationId is missing.");
        var petText = FamilyValues.Text(body["petId"], "petId") ?? "";
        if (!Ids.Number().IsMatch(petText)) throw ApiException.BadRequest("Malformed petId.");
        var dog = FamilyValues.DogOf(world, orgId, long.Parse(petText, CultureInfo.InvariantCulture));
        var uid = context.Caller().UserId;
        var pet = NewPet(dog, FamilyValues.BaseUrl(context), time.GetUtcNow(),
            (int)FamilyValues.Whole(body["latestPlumoTarget"] ?? 0, "latestPlumoTarget", 0, int.MaxValue),
            (int)FamilyValues.Whole(body["latestBoxTarget"] ?? 0, "latestBoxTarget", 0, int.MaxValue));
        using (PlayerGates.Shared.Take(uid))
        {
            if (PlayerPets.Get(db, uid, (int)dog["id"]!) != null)
            {
                throw new ApiException(StatusCodes.Status409Conflict, "The dog is already one of the player's.");
            }
            PetLimits.CheckRoomForOneMore(db, documents, config, uid);
            // The starting kibbles are in the stored box from the start, counted by the dogs the backend keeps,
            // so the device shows the box it is answered with and a relaunch finds the same.
            pet["boxes"]![0]!["foodGrains"] = Economy.Economy.StartingKibbles(config, PlayerPets.All(db, uid).Count);
            var added = false;
            Economy.Economy.TakeDogSlot(documents, db, config, uid, PlayerPets.Keys(db, uid).Count, time.GetUtcNow(),
                () => added = PlayerPets.Insert(db, uid, (int)dog["id"]!, (string)dog["organizationID"]!, pet));
            if (!added) throw new ApiException(StatusCodes.Status409Conflict, "The dog is already one of the player's.");
        }
        TeamsFamily.PetAdded(context, uid, dog);
        if (MedicalSuppliesFamily.EventTimes(db, [(long)dog["id"]!]).Values is { Count: 1 } windows) WithEvent(pet, windows.First());
        var (name, photo) = NameAndPhoto(pet);
        RecapsFamily.Add(documents, uid, name + " joined your dogs", "A new friend to care for", "NewDog", time.GetUtcNow(), photo);
        return WireJson.Json(pet, StatusCodes.Status201Created);
    }

    private static void WithEvent(JObject pet, (string Start, string End) window)
    {
        pet["medicalClanStartTime"] = window.Start;
        pet["medicalClanEndTime"] = window.End;
    }

    private static async Task<IResult> PutPets(long petId, HttpContext context, Database db, DocumentStore documents, SeedWorld world,
        RemoteConfigTemplate config, TimeProvider time, PlayerGates gates, Economy.EconomyLedgers ledgers)
    {
        var body = await WireJson.ReadObjectAsync(context, parsedOnly: s_savedMembers);
        PetSaveValues.Check(body);
        var uid = context.Caller().UserId;
        if (body["petID"] is { Type: not JTokenType.Null } named && FamilyValues.Whole(named, "petID", 0, long.MaxValue) != petId)
        {
            throw ApiException.BadRequest("The body names another pet.");
        }
        if (body["boxes"] is not JArray { Count: > 0 }) throw ApiException.BadRequest("A pet has at least one box.");
        // The id and the shelter are the backend's; health stays in its range.
        body["id"] = petId.ToString(CultureInfo.InvariantCulture);
        body["petID"] = petId;
        body["healthBar"] = (int?)body["healthBar"] ?? 0;
        using (gates.Take(uid))
        {
            var stored = PlayerPets.Get(db, uid, petId, s_readOnSave) ?? throw ApiException.NotFound("No such pet.");
            body["organizationID"] = stored.OrgId;
            Economy.Economy.PoopCleanUp(db, config, uid, stored, body, time.GetUtcNow());
            var rescue = world.Shelter(stored.OrgId)?["ShelterTrueRescueFalse"] is JValue { Type: JTokenType.Boolean } shelter && !(bool)shelter;
            var ledger = Economy.Economy.PetSave(db, uid, stored, body, config, rescue, new Economy.Economy.RewardedViews(documents, uid));
            // The record and the pet change together or not at all.
            var ledgerWrite = Economy.EconomyLedgers.Stored(uid, ledger);
            var petWrite = PlayerPets.Stored(uid, petId, body);
            db.Write(w =>
            {
                ledgerWrite(w);
                petWrite(w);
            });
            ledgers.Kept(uid, ledger);
            // The dog's health fell low with this save: told once for each fall, until care raises it again.
            if ((int?)stored.Data["healthBar"] >= LowHealth && (int)body["healthBar"]! < LowHealth)
            {
                var (name, photo) = NameAndPhoto(PlayerPets.Get(db, uid, petId)!.Data);
                RecapsFamily.Add(documents, uid, string.Format(CultureInfo.InvariantCulture, LowHealthTitle, name),
                    string.Format(CultureInfo.InvariantCulture, LowHealthDescription, name), "LowHealth", time.GetUtcNow(), photo);
            }
        }
        return Results.Ok();
    }

    public const string LowHealthTitle = "{0} is getting hungry";
    public const string LowHealthDescription = "Fill {0}'s heart with kibbles before it runs out";

    // The game gives a dog up only when the player has lost it; the feed tells.
    private static IResult DeletePetsV2(long petId, HttpContext context, Database db, DocumentStore documents, TimeProvider time)
    {
        var uid = context.Caller().UserId;
        var stored = PlayerPets.Get(db, uid, petId);
        if (stored == null || !PlayerPets.Delete(db, uid, petId)) throw ApiException.NotFound("No such pet.");
        var (name, photo) = NameAndPhoto(stored.Data);
        RecapsFamily.Add(documents, uid, name + " went back to the shelter", "Bring its next dog more care", "LostDog", time.GetUtcNow(), photo);
        return Results.Ok();
    }

    private static (string Name, string? Photo) NameAndPhoto(JObject pet) =>
        ((string?)pet["localShelterData"]?["name"] ?? "Your dog", (string?)pet["localShelterData"]?["photos"]?.FirstOrDefault()?["small"]);

    private static async Task<IResult> PutPetsBoxes(long petId, HttpContext context, Database db, TimeProvider time, DocumentStore documents,
        SeedWorld world)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var uid = context.Caller().UserId;
        var box = CheckedBox(body);
        if (!(bool)box["delivered"]!) throw Economy.Economy.Refused("Only a closed box is sent here.");
        StoredPet stored;
        JObject closed;
        lock (PlayerPets.GateOf(uid))
        {
            stored = PlayerPets.Get(db, uid, petId) ?? throw ApiException.NotFound("No such pet.");
            closed = ClosedBox(db, uid, stored, box);
        }
        if (DeliveriesFamily.Book(db, uid, petId, stored.OrgId, closed, time.GetUtcNow()))
        {
            TeamsFamily.BoxSent(context, uid, stored.OrgId, petId, closed);
            BoxRecaps(documents, uid, stored.Data, closed, time.GetUtcNow());
            BoxMessage(documents, world, uid, stored, time.GetUtcNow());
        }
        return Results.Ok();
    }

    // The shelter of the world that received the box thanks the player.
    private static void BoxMessage(DocumentStore documents, SeedWorld world, string uid, StoredPet stored, DateTimeOffset now)
    {
        if (world.Shelter(stored.OrgId) is not { } shelter) return;
        MessagesFamily.BoxReceived(documents, uid, (string?)shelter["name"] ?? stored.OrgId, NameAndPhoto(stored.Data).Name, now);
    }

    // A delivered box's meals in the player's feed; a box sent as plumos only delivers its plumos, and the kibbles it
    // was filled with are not sent.
    private static void BoxRecaps(DocumentStore documents, string uid, JObject pet, JObject box, DateTimeOffset now)
    {
        var (name, photo) = NameAndPhoto(pet);
        var meals = (double?)box["meals"] ?? 0;
        var plumosOnly = meals <= 0 && ((double?)box["medSupplies"] ?? 0) <= 0;
        var plumos = (double?)box["plumos"] ?? 0;
        if (meals > 0) RecapsFamily.Add(documents, uid, Amount(meals) + " meals delivered", "Sent for " + name, "AddMeals", now, photo);
        else if (plumosOnly && plumos > 0) RecapsFamily.Add(documents, uid, Amount(plumos) + " plumos delivered", "Sent for " + name, "AddMeals", now, photo);
    }

    private static string Amount(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);

    private static IResult GetPetsRestrictions(HttpContext context, Database db, DocumentStore documents, RemoteConfigTemplate config) =>
        WireJson.Json(PetLimits.Of(db, documents, config, context.Caller().UserId).ToReply());

    private static IResult GetPetsVictim(HttpContext context, Database db)
    {
        // The dog at risk is one whose health has run out; the weakest first. Of each pet only its health is read.
        var atRisk = PlayerPets.All(db, context.Caller().UserId, s_health)
            .Select(p => (p.PetId, Health: (int?)p.Data["healthBar"] ?? 0))
            .Where(p => p.Health <= 0)
            .OrderBy(p => p.Health).ThenBy(p => p.PetId)
            .Select(p => (long?)p.PetId).FirstOrDefault();
        return WireJson.Json(new JObject
        {
            ["victim"] = atRisk is { } id ? new JObject { ["petID"] = id.ToString(CultureInfo.InvariantCulture) } : JValue.CreateNull(),
        });
    }

    /// <summary>A new dog's record, in the form the pet list sends: dates as text, one empty box being filled.</summary>
    public static JObject NewPet(JObject dog, string baseUrl, DateTimeOffset now, int latestPlumoTarget, int latestBoxTarget)
    {
        var id = (int)dog["id"]!;
        var photos = SeedWorld.WithPhotoUrls(dog, baseUrl)["photos"]!;
        var nowText = FamilyValues.Iso(now);
        return new JObject
        {
            ["localShelterData"] = new JObject
            {
                ["version"] = 0,
                ["name"] = dog["name"],
                ["faceLocation"] = dog["faceLocation"]?.DeepClone(),
                ["photos"] = photos,
                ["plumoBodyColors"] = dog["plumoBodyColors"]?.DeepClone(),
                ["plumoUpdatedDate"] = dog["plumoUpdatedDate"],
                ["plumoAdoptionDifficulty"] = dog["plumoAdoptionDifficulty"],
                ["age"] = dog["age"],
                ["breeds"] = dog["breeds"]?.DeepClone(),
                ["gender"] = dog["gender"],
                ["published_at"] = dog["published_at"],
                ["plumoAnimalType"] = dog["plumoAnimalType"],
            },
            ["id"] = id.ToString(CultureInfo.InvariantCulture),
            ["petID"] = id,
            ["poopTime"] = nowText,
            ["cleanTime"] = nowText,
            ["deliveries"] = 0,
            ["healthBar"] = StartHealth,
            ["boxes"] = new JArray(new JObject
            {
                ["deliveredTime"] = s_never, ["delivered"] = false, ["packageID"] = "0", ["foodGrains"] = 0.0,
                ["plumos"] = 0.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0,
            }),
            ["status"] = dog["status"],
            ["plumoVideos"] = null,
            ["lastUpdated"] = nowText,
            ["lastFeedTime"] = nowText,
            ["dogTrophies"] = new JObject { ["goldAmount"] = 0, ["silverAmount"] = 0, ["bronzeAmount"] = 0 },
            ["plan"] = "NONE",
            ["sharedPlan"] = null,
            ["infoCounter"] = 0,
            ["organizationID"] = dog["organizationID"],
            ["medicalClanEndTime"] = null,
            ["medicalClanStartTime"] = null,
            ["dogInfo"] = new JObject { ["latestBoxTarget"] = latestBoxTarget, ["latestPlumoTarget"] = latestPlumoTarget },
            ["bondData"] = null,
        };
    }

    // The sent box names one of the dog's closed boxes (the latest with these contents, doubled or not, toys with
    // the rest); that box keeps its stored contents and gets its package id once, so each box is booked once.
    private static JObject ClosedBox(Database db, string uid, StoredPet stored, JObject box)
    {
        var boxes = stored.Data["boxes"] as JArray ?? [];
        var deliveries = FamilyValues.StoredCount(stored.Data["deliveries"]);
        var sent = Economy.Economy.Values(box);
        for (var i = Math.Min(deliveries, boxes.Count) - 1; i >= 0; i--)
        {
            if (boxes[i] is not JObject closed) continue;
            var multiplier = Economy.Economy.Multiplier(closed);
            var own = Economy.Economy.Values(closed);
            if (!Plumo.Rules.BoxRules.IsClosedBox(sent, own, multiplier)) continue;
            if ((string?)closed["packageID"] is null or "" or "0")
            {
                closed["packageID"] = stored.PetId.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture);
                PlayerPets.Save(db, uid, stored.PetId, stored.Data);
            }
            var booked = (JObject)closed.DeepClone();
            Economy.Economy.Write(booked, Plumo.Rules.BoxRules.Doubled(own, multiplier));
            return booked;
        }
        throw Economy.Economy.Refused("The box is not one of the dog's closed boxes.");
    }

    private static JObject CheckedBox(JObject body)
    {
        var delivered = body["delivered"] is JValue { Type: JTokenType.Boolean } flag
            ? (bool)flag
            : throw ApiException.BadRequest("delivered is not a flag.");
        var time = FamilyValues.Text(body["deliveredTime"], "deliveredTime") ?? s_never;
        if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
        {
            throw ApiException.BadRequest("deliveredTime is not a date.");
        }
        return new JObject
        {
            ["deliveredTime"] = time,
            ["delivered"] = delivered,
            ["packageID"] = FamilyValues.Text(body["packageID"], "packageID") ?? "",
            ["foodGrains"] = FamilyValues.Amount(body["foodGrains"], "foodGrains", MaxBoxAmount),
            ["plumos"] = FamilyValues.Amount(body["plumos"], "plumos", MaxBoxAmount),
            ["meals"] = FamilyValues.Amount(body["meals"], "meals", MaxBoxAmount),
            ["toys"] = FamilyValues.Whole(body["toys"] ?? 0, "toys", 0, (long)MaxBoxAmount),
            ["medSupplies"] = FamilyValues.Amount(body["medSupplies"], "medSupplies", MaxBoxAmount),
        };
    }

    /// <summary>Trust, well-being and discipline all at 100: the dog's health shield is complete.</summary>
    internal static bool HasFullShield(JObject pet) =>
        pet["bondData"] is JObject bond &&
        new[] { "trust", "wellBeing", "discipline" }.All(u => FamilyValues.StoredNumber(bond[u]?["level"]) >= 100);

    private static long? QueryNumber(HttpContext context, string name, long min, long max)
    {
        var text = context.Request.Query[name].ToString();
        if (text.Length == 0) return null;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw ApiException.BadRequest($"Malformed {name}.");
        }
        return n;
    }
}

/// <summary>A stored pet of a player.</summary>
internal sealed record StoredPet(long PetId, string OrgId, JObject Data);

/// <summary>The pets table: one JSON record per player and pet, in the pet list's form.</summary>
internal static class PlayerPets
{
    /// <summary>
    /// Held around each read-change-write of a player's stored pets, so that two changes never undo each other;
    /// a pet is only ever one player's, so players do not wait for each other.
    /// </summary>
    public static object GateOf(string uid) => PlayerGates.Shared.PetsOf(uid);

    /// <summary>The player's pets by pet id; with <paramref name="members"/>, their data holds only those of their members.</summary>
    public static List<StoredPet> All(Database db, string uid, IReadOnlySet<string>? members = null) =>
        Rows(db, uid, "pet_id, org_id, data", r => new StoredPet(r.GetInt64(0), r.GetString(1),
            members == null ? WireJson.ParseObject(r.GetString(2)) : WireJson.ParseObjectMembers(r.GetString(2), members)));

    /// <summary>The player's pets by pet id as stored (JSON text), unparsed; kept in memory while the player is seen.</summary>
    public static IReadOnlyList<(long PetId, string Data)> Texts(Database db, string uid) =>
        KeptOf(db).Get(uid, u => Stored(db, u))!;

    /// <summary>The player's pets by pet id as the database holds them now, past the kept list.</summary>
    internal static List<(long PetId, string Data)> Stored(Database db, string uid) => Rows(db, uid, "pet_id, data", r => (r.GetInt64(0), r.GetString(1)));

    // Every write of the table says whose pets it changed (WriterConnection.PlayerChanged), so the writer drops
    // the kept list once the write is committed.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Database, KeptReads<List<(long, string)>>> s_kept = new();

    internal static KeptReads<List<(long, string)>> KeptOf(Database db) => s_kept.GetValue(db, d =>
    {
        var kept = new KeptReads<List<(long, string)>>(TimeProvider.System);
        d.Keep(kept);
        return kept;
    });

    /// <summary>The pet ids and shelters of the player's pets, by pet id, without their data.</summary>
    public static List<(long PetId, string OrgId)> Keys(Database db, string uid) =>
        Rows(db, uid, "pet_id, org_id", r => (r.GetInt64(0), r.GetString(1)));

    private static List<T> Rows<T>(Database db, string uid, string columns, Func<Microsoft.Data.Sqlite.SqliteDataReader, T> row)
    {
        using var c = db.Open();
        // The column lists are this class's own; the player is a parameter.
        using var cmd = c.Command($"SELECT {columns} FROM pets WHERE user_id = $u ORDER BY pet_id", null, ("$u", uid));
        using var r = cmd.ExecuteReader();
        var rows = new List<T>();
        while (r.Read()) rows.Add(row(r));
        return rows;
    }

    /// <summary>The stored pet; with <paramref name="members"/>, its data holds only those of its members.</summary>
    public static StoredPet? Get(Database db, string uid, long petId, IReadOnlySet<string>? members = null)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT org_id, data FROM pets WHERE user_id = $u AND pet_id = $p", null, ("$u", uid), ("$p", petId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var text = r.GetString(1);
        return new StoredPet(petId, r.GetString(0), members == null ? WireJson.ParseObject(text) : WireJson.ParseObjectMembers(text, members));
    }

    /// <summary>The dog's closed boxes, read where it is stored; null when the player has no such dog.</summary>
    public static int? Deliveries(Database db, string uid, long petId)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT coalesce(json_extract(data, '$.deliveries'), 0) FROM pets WHERE user_id = $u AND pet_id = $p",
            null, ("$u", uid), ("$p", petId));
        return cmd.ExecuteScalar() is { } n ? Convert.ToInt32(n, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>Raises the dog's roll total where it is stored, in the writer's transaction; the caller holds <see cref="GateOf"/>.</summary>
    public static void AddRollSum(Database.WriterConnection w, string uid, long petId, long rolls)
    {
        w.Execute("UPDATE pets SET data = json_set(data, '$.rollSum', coalesce(json_extract(data, '$.rollSum'), 0) + $r) WHERE user_id = $u AND pet_id = $p",
            ("$u", uid), ("$p", petId), ("$r", rolls));
        w.PlayerChanged(uid);
    }

    /// <summary>Adds the pet; false when the player has it already.</summary>
    public static bool Insert(Database db, string uid, long petId, string orgId, JObject data)
    {
        var text = data.ToString(Newtonsoft.Json.Formatting.None);
        return db.Write(w =>
        {
            w.PlayerChanged(uid);
            return w.Execute("INSERT OR IGNORE INTO pets (user_id, pet_id, org_id, data) VALUES ($u, $p, $o, $d)",
                ("$u", uid), ("$p", petId), ("$o", orgId), ("$d", text)) == 1;
        });
    }

    public static void Save(Database db, string uid, long petId, JObject data) => db.Write(Stored(uid, petId, data));

    /// <summary>The write of the pet's new record, for a transaction with other writes.</summary>
    public static Action<Database.WriterConnection> Stored(string uid, long petId, JObject data)
    {
        var text = data.ToString(Newtonsoft.Json.Formatting.None);
        return w =>
        {
            w.Execute("UPDATE pets SET data = $d WHERE user_id = $u AND pet_id = $p", ("$u", uid), ("$p", petId), ("$d", text));
            w.PlayerChanged(uid);
        };
    }

    public static bool Delete(Database db, string uid, long petId) => db.Write(w =>
    {
        w.PlayerChanged(uid);
        return w.Execute("DELETE FROM pets WHERE user_id = $u AND pet_id = $p", ("$u", uid), ("$p", petId)) == 1;
    });
}
