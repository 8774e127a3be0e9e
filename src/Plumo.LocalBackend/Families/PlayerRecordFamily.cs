/*
 * Serves the "/rest/users" routes that read or change a player's record outside its property
 * writes, and gives other code the shared read-change-write of the "users/{uid}" document.
 * Handlers check the whole request first and throw an ApiException on a bad one, so a refused body
 * writes nothing. State lives in two places: documents (the record, packages, attribution) and the
 * pets table (bonds, boxes). Work that spans several store calls runs under a lock: the economy
 * gate for earnings, the pets gate for a dog's row, PlayerDocument.Gate for packages. Reading
 * details turns the stored JSON text into its REST form token by token, without building a full
 * tree.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's record beside the property writes: its read, earnings, delivery packages, a dog's bond and box
/// multipliers, copy-pets, the share-progress counts, permitted notifications and the attribution id. The record
/// is the document "users/{uid}", so the player's listener sees every change; a dog's bond and boxes are its row of
/// the pets table.
/// </summary>
public sealed class PlayerRecordFamily : IBackendFamily
{
    public const int MaxBoxMultiplier = 100;
    /// <summary>
    /// Bounds one request, inclusive; the running total in the record has no cap here.
    /// </summary>
    private const double MaxEarning = 1_000_000;

    private static readonly Func<string, string> s_restText = data => WireJson.Text(writer => WriteRest(data, writer));

    public void Map(IEndpointRouteBuilder routes)
    {
        // Every route hangs on this group, so the handlers can count on c.Caller() for the uid
        // they read and write.
        var users = routes.MapGroup("/rest/users").RequireCaller();

        users.MapGet("/details", GetDetails);

        users.MapPut("/setup-earnings", PutSetupEarnings);

        users.MapPut("/setup-packages", PutSetupPackages);

        users.MapPut("/animal/setup-packages", PutAnimalSetupPackages);

        users.MapPut("/pets/{petId}/bond-data", PutPetsBondData);

        users.MapPut("/pets/{petId}/boxes/{boxIndex}", PutPetsBoxes);

        // The local backend keeps no earlier accounts, so there is never anything to copy.
        users.MapPut("/copy-pets/{userId}", PutCopyPets);

        users.MapGet("/{userId}/metrics-progress", GetMetricsProgress);

        users.MapPut("/{userId}/permitted-notification", PutPermittedNotification);

        users.MapPut("/set-up-appsflyer", PutSetUpAppsflyer);
    }

    private static IResult GetDetails(HttpContext c, DocumentStore documents, RemoteConfigTemplate config, TimeProvider time)
    {
        // The record is read (or a new player's written) once; its REST form is made once while it is unchanged.
        var stored = PlayerStart.Ensure(documents, config, c.Caller().UserId, time.GetUtcNow());
        return WireJson.JsonText(documents.Records.Derived(stored, s_restText));
    }

    private static async Task<IResult> PutSetupEarnings(HttpContext c, DocumentStore documents, Database db)
    {
        var body = await WireJson.ReadObjectAsync(c);
        if (body.Count != 1) throw ApiException.BadRequest("One earning at a time.");
        var (name, value) = (body.Properties().First().Name, body.Properties().First().Value);
        // Meals and plumos may be fractions, medSupplies must be a whole JSON number: {"meals":
        // 2.5} gives 2.5, while {"medSupplies": 2.5} falls through to the refusal, as does an
        // unknown name.
        var amount = name switch
        {
            "meals" or "plumos" when value.Type is JTokenType.Float or JTokenType.Integer => (double)value,
            "medSupplies" when value is JValue { Value: long whole } => whole,
            _ => throw ApiException.BadRequest("Unknown earning."),
        };
        // NaN compares false with both bounds, so it needs the finiteness test of its own.
        if (!double.IsFinite(amount) || amount < 0 || amount > MaxEarning) throw ApiException.BadRequest("Earning out of range.");
        // The claim on the boxes and the credit to the record are two separate writes; the
        // player's gate keeps another earning of the same player from coming between them.
        lock (Economy.Economy.GateOf(c.Caller().UserId))
        {
            // An earning of zero needs no box to back it, but still goes through AddEarning, which
            // then leaves at least a 0 under that name.
            if (amount > 0)
            {
                // Comes before the credit: when the claim throws, the total in the record stays as
                // it was.
                Economy.Economy.Claim(db, c.Caller().UserId, null, "earn:" + name, amount,
                    "No full or closed box holds these " + name + ".", (box, i, kind) => Economy.Economy.Earning(name, box, i, kind));
            }
            AddEarning(documents, c.Caller().UserId, name, amount);
        }
        return Results.Ok();
    }

    private static async Task<IResult> PutSetupPackages(HttpContext c, DocumentStore documents)
    {
        // Each item passes Package before anything is stored, so one malformed package refuses the
        // whole list.
        var packages = (await PlayerDocument.ReadArrayAsync(c)).Select(Package).ToList();
        // Replaces the earlier list rather than merging into it; an empty array leaves an empty
        // list.
        documents.Set(PackagesPath(c.Caller().UserId), new JObject { ["packages"] = new JArray(packages) });
        return Results.Ok();
    }

    private static async Task<IResult> PutAnimalSetupPackages(HttpContext c, DocumentStore documents)
    {
        var package = Package(await WireJson.ReadObjectAsync(c));
        // Get and Set are two store calls; without the gate two requests could both read the old
        // list, and the later write would drop the other's package.
        lock (PlayerDocument.Gate)
        {
            var path = PackagesPath(c.Caller().UserId);
            var packages = documents.Get(path)?.Data["packages"] as JArray ?? [];
            // One package per animal: those with the same id go and the new one lands at the end.
            // Stored ids 4, 7, 9 with an incoming 7 become 4, 9, 7.
            var kept = packages.Where(p => (int?)p["animalId"] != (int)package["animalId"]!).Append(package);
            documents.Set(path, new JObject { ["packages"] = new JArray(kept) });
        }
        return Results.Ok();
    }

    private static async Task<IResult> PutPetsBondData(string petId, HttpContext c, Database db)
    {
        var bond = await WireJson.ReadObjectAsync(c);
        string[] units = ["trust", "wellBeing", "discipline", "stay", "jump", "bark"];
        // Six members in all and each of the six names present together rule out any extra member.
        var valid = bond.Count == units.Length && units.All(u => bond[u] is JObject unit && unit["level"]?.Type is JTokenType.Float or JTokenType.Integer &&
            unit["collect"]?.Type == JTokenType.Boolean);
        if (!valid) throw ApiException.BadRequest("A bond has six units, each with a level and a collect flag.");
        PetSaveValues.CheckBond(bond, "bondData");
        // Held from the read to the save, because the save writes back the row's data as read here
        // with only the bond changed.
        lock (PlayerPets.GateOf(c.Caller().UserId))
        {
            var stored = StoredPetOf(db, c, petId);
            stored.Data["bondData"] = bond;
            PlayerPets.Save(db, stored.Uid, stored.Pet.PetId, stored.Pet.Data);
        }
        return Results.Ok();
    }

    private static async Task<IResult> PutPetsBoxes(string petId, string boxIndex, HttpContext c, Database db)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // The pattern takes only a JSON whole number, so "2" and 2.0 are refused; the range test
        // also makes the cast to int below lossless.
        if (body["multiplier"] is not JValue { Value: long m } || m < 1 || m > MaxBoxMultiplier)
        {
            throw ApiException.BadRequest("The multiplier is a whole number from 1 to " + MaxBoxMultiplier + ".");
        }
        var multiplier = (int)m;
        lock (PlayerPets.GateOf(c.Caller().UserId))
        {
            var stored = StoredPetOf(db, c, petId);
            // The parse allows a sign, hence the test for negatives. The index must lie inside the
            // array and below the delivery count: with five boxes and a count of 2, indexes 0 and
            // 1 pass and 2 answers 404.
            if (!int.TryParse(boxIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ||
                stored.Data["boxes"] is not JArray boxes || index < 0 || index >= boxes.Count || boxes[index] is not JObject box ||
                index >= FamilyValues.StoredCount(stored.Data["deliveries"]))
            {
                throw ApiException.NotFound("No such closed box.");
            }
            // The multiplier replaces an earlier one: the contents are always the box's own times it.
            box["multiplier"] = multiplier;
            PlayerPets.Save(db, stored.Uid, stored.Pet.PetId, stored.Data);
            var reply = new JObject { ["petID"] = petId, ["boxID"] = boxIndex };
            // The saved box keeps its own contents beside the multiplier, and only the reply
            // carries the product. Sending 3 and then 2 therefore yields the contents times 2, not
            // times 6.
            Economy.Economy.Write(reply, Plumo.Rules.BoxRules.Doubled(Economy.Economy.Values(box), multiplier));
            return WireJson.Json(reply);
        }
    }

    private static IResult PutCopyPets() =>
        Results.Ok();

    private static IResult GetMetricsProgress(HttpContext c, DocumentStore documents, Database db)
    {
        // The counts are the caller's; the user id in the route is not read.
        var uid = c.Caller().UserId;
        // A missing record counts as an empty one and gives zeros; unlike GetDetails, this read
        // does not create it.
        var player = documents.Get(PlayerDocument.PathOf(uid))?.Data ?? new JObject();
        var earning = player["userEarning"] as JObject ?? new JObject();
        // Counted from the pets table, by the exact status text, not from a number in the record.
        var adopted = PlayerPets.All(db, uid).Count(p => (string?)p.Data["status"] == "ADOPTED");
        // Counts go out as JSON strings, with a point as the decimal mark on any machine: 2.5
        // becomes "2.5".
        string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
        return WireJson.Json(new JObject
        {
            ["unlockedSheltersCount"] = Text((player["currentShelters"] as JArray)?.Count ?? 0),
            ["adoptedCount"] = Text(adopted),
            ["mealsDeliveredCount"] = Text((double?)earning["meals"] ?? 0),
            ["plumosDeliveredCount"] = Text((double?)earning["plumos"] ?? 0),
            ["medSuppliesDeliveredCount"] = Text((double?)earning["medSupplies"] ?? 0),
            ["deliveredBoxCount"] = Text((double?)player["deliveredBoxes"] ?? 0),
        });
    }

    private static async Task<IResult> PutPermittedNotification(HttpContext c, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var kind = body["pushNotificationType"] is JValue { Type: JTokenType.String } t ? (string)t! : "";
        if (!GeneralFamily.NotificationKinds.Any(k => k.Id == kind) || body["enabled"]?.Type != JTokenType.Boolean)
        {
            throw ApiException.BadRequest("Unknown notification kind or no flag.");
        }
        // The change runs inside one store step, so the flags of other kinds are kept and no gate
        // is needed.
        PlayerDocument.Change(documents, c.Caller().UserId, player =>
        {
            var permitted = player["permittedNotifications"] as JObject ?? new JObject();
            permitted[kind] = body["enabled"];
            player["permittedNotifications"] = permitted;
        });
        return Results.Ok();
    }

    private static async Task<IResult> PutSetUpAppsflyer(HttpContext c, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // The body repeats the uid, and it is checked before the attribution id; the path written
        // below still comes from the caller, not from the body.
        c.EnsureSelf(body["uid"] is JValue { Type: JTokenType.String } uid ? (string)uid! : "");
        if (body["appsflyer_id"] is not JValue { Type: JTokenType.String } id || !Ids.Key().IsMatch((string)id!))
        {
            throw ApiException.BadRequest("Malformed attribution id.");
        }
        documents.Set($"{AttributionCollection}/{c.Caller().UserId}", new JObject { ["appsflyerId"] = id });
        return Results.Ok();
    }

    /// <summary>
    /// Adds to the running total inside one store step; a missing earnings object or entry starts
    /// from 0. PutSetupEarnings calls it with the amount already checked and claimed.
    /// </summary>
    private static void AddEarning(DocumentStore documents, string uid, string name, double amount) =>
        PlayerDocument.Change(documents, uid, player =>
        {
            var earning = player["userEarning"] as JObject ?? new JObject();
            var sum = ((double?)earning[name] ?? 0) + amount;
            // medSupplies stays a whole number in the record: 3 plus 2 is summed as the double 5.0
            // and stored as 5, while meals of 2.5 plus 1 are stored as 3.5.
            earning[name] = name == "medSupplies" ? new JValue((long)sum) : new JValue(sum);
            player["userEarning"] = earning;
        });

    // The bond and the boxes are those of the pets table, the one store of the player's dogs.
    private static (string Uid, StoredPet Pet, JObject Data) StoredPetOf(Database db, HttpContext c, string petId)
    {
        // Callers hold the player's pets gate around this and their save. Looking up by the
        // caller's uid means another player's dog answers 404 like one that does not exist.
        var uid = c.Caller().UserId;
        // Plain digits only: "+5", "-5" and " 5" are refused with the same 404.
        if (!long.TryParse(petId, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) throw ApiException.NotFound("No such pet.");
        var pet = PlayerPets.Get(db, uid, id) ?? throw ApiException.NotFound("No such pet.");
        // PutPetsBondData edits Data but saves Pet.Data, so it counts on the two being one object.
        return (uid, pet, pet.Data);
    }

    /// <summary>Backend-only collections (the document rules let no player read them).</summary>
    public const string PackagesCollection = "delivery_packages";
    public const string AttributionCollection = "attribution";

    public static readonly string[] BoxItems = ["foodGrains", "plumos", "meals", "toys", "medSupplies"];

    public static string PackagesPath(string uid) => $"{PackagesCollection}/{uid}";

    /// <summary>A document's data, given as stored, written in REST form: timestamps become ISO 8601 text in UTC.</summary>
    public static void WriteRest(string data, JsonWriter writer)
    {
        using var reader = WireJson.Reader(data);
        // A new reader stands before the first token, and the recursive overload expects to stand
        // on it.
        Next(reader);
        WriteRest(reader, writer);
    }

    // The value at the reader, as it is read. Only the value of a member named as the timestamp tag is kept as a
    // tree, until the next token says whether the tag stands alone.
    private static void WriteRest(JsonReader reader, JsonWriter writer)
    {
        // On entry the reader is on the value's first token and on return on its last, never past
        // it; callers advance it themselves. A branch that breaks this shifts everything written
        // after it.
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                Next(reader);
                // Only the first member is tested, as a timestamp is an object holding the tag
                // alone. Nothing is written yet, because the opening brace depends on what follows
                // the tag's value.
                if (reader.TokenType == JsonToken.PropertyName && (string?)reader.Value == DocumentValues.TimestampTag)
                {
                    Next(reader);
                    var value = JToken.ReadFrom(reader, WireJson.LoadSettings);
                    Next(reader);
                    // The tag stood alone, so the object collapses to its bare value: {tag: "x"}
                    // is written as "x", while {tag: "x", "a": 1} remains an object.
                    if (reader.TokenType == JsonToken.EndObject)
                    {
                        value.WriteTo(writer);
                        return;
                    }
                    // More members follow, so this is an ordinary object: the delayed brace and
                    // first member are written now, and the loop below carries on from the second.
                    writer.WriteStartObject();
                    writer.WritePropertyName(DocumentValues.TimestampTag);
                    // The kept value goes through the same conversion, so timestamps nested in it
                    // are turned into text too.
                    using var kept = value.CreateReader();
                    Next(kept);
                    WriteRest(kept, writer);
                }
                else
                {
                    writer.WriteStartObject();
                }
                // An empty object arrives here already on its end token, so the loop is skipped
                // and {} is written.
                for (; reader.TokenType == JsonToken.PropertyName; Next(reader))
                {
                    writer.WritePropertyName((string)reader.Value!);
                    Next(reader);
                    WriteRest(reader, writer);
                }
                writer.WriteEndObject();
                break;
            case JsonToken.StartArray:
                writer.WriteStartArray();
                for (Next(reader); reader.TokenType != JsonToken.EndArray; Next(reader)) WriteRest(reader, writer);
                writer.WriteEndArray();
                break;
            default:
                // Writes the single current token; without the false argument the writer would
                // read on by itself.
                writer.WriteToken(reader, writeChildren: false);
                break;
        }
    }

    private static void Next(JsonReader reader)
    {
        // Running out of text must throw: the array loop stops only at an end token, so it would
        // not finish on a reader that had merely stopped.
        if (!reader.Read()) throw new JsonReaderException("Unfinished JSON.");
    }

    /// <summary>
    /// Builds a new object from exactly two members. The id must be a JSON whole number from 0 to
    /// int.MaxValue, which lets PutAnimalSetupPackages cast it to int; an empty name passes.
    /// </summary>
    private static JObject Package(JToken item) =>
        item is JObject { Count: 2 } p && p["animalId"] is JValue { Value: long id } && id is >= 0 and <= int.MaxValue &&
        p["name"]?.Type == JTokenType.String
            ? new JObject { ["animalId"] = p["animalId"], ["name"] = p["name"] }
            : throw ApiException.BadRequest("A package is {animalId, name}.");
}

/// <summary>Read-change-write of the player's document, as one step of the store; and array bodies.</summary>
public static class PlayerDocument
{
    /// <summary>
    /// Held where a check of backend documents must stand until the write it allows, or across players (a unique
    /// nickname). A single read-change-write needs no gate: <see cref="Change"/> is one step of the store.
    /// </summary>
    public static readonly object Gate = new();

    /// <summary>
    /// PlayerStart and ProfileFamily query "users" as a literal, so a change here must be made
    /// there too.
    /// </summary>
    public const string Collection = "users";

    public static string PathOf(string uid) => $"{Collection}/{uid}";

    /// <summary>
    /// Changes the player's document in one step (see <see cref="DocumentStore.Change"/>), with what
    /// <paramref name="alongside"/> writes in the same transaction.
    /// </summary>
    public static JObject Change(DocumentStore documents, string uid, Action<JObject> change,
        Action<Storage.Database.WriterConnection>? alongside = null) =>
        documents.Change(PathOf(uid), change, alongside).Data;

    /// <summary>Reads the body as a JSON array; 400 when it is not one, 413 past the limit.</summary>
    public static async Task<JArray> ReadArrayAsync(HttpContext context)
    {
        // Stays outside the try, so that a failure to read the body, such as passing the limit,
        // keeps its own answer.
        var bytes = await WireJson.ReadBytesAsync(context, WireJson.DefaultBodyLimit);
        try
        {
            // Malformed JSON and valid JSON of another kind both end at the one refusal below.
            if (WireJson.Parse(System.Text.Encoding.UTF8.GetString(bytes)) is JArray array) return array;
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        throw ApiException.BadRequest("The body is not a JSON array.");
    }
}
