using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using static Plumo.LocalBackend.Families.PlayerRecordFields;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's record: PUT "/rest/users" writes one property, {"property": wire name, "value": value}, onto the
/// caller's document "users/{uid}", so the game's document listener sees it. Which fields it writes, and of what
/// kind, is <see cref="PlayerRecordFields"/>'s list, which the document rules share. Values are checked for their kind;
/// the board location and the delivered boxes against the economy's record, the earnings are not the player's, the
/// free-roll allowance keeps the backend's count, and the profile picture must be 0 or one of the caller's dogs.
/// </summary>
public sealed class UsersFamily : IBackendFamily
{
    private const string ProfileImageProperty = "PROFILE_IMAGE_DOG_ID";

    private static readonly string[] s_onboardingSteps =
        ["chooseDog", "mainGameStart", "mainGameBox", "boxDelivered", "myDogs", "secondDog", "healthBar"];

    private static readonly string[] s_rollCounts = ["rollCountMaxInDay", "rollGivenToday", "rollExtraInDay"];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPut("/rest/users", PutRestUsers).RequireCaller();
    }

    private static async Task<IResult> PutRestUsers(HttpContext context, DocumentStore documents, Database db, RemoteConfigTemplate config, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context);
        var property = body["property"] is JValue { Type: JTokenType.String } name ? (string)name! : "";
        if (!PlayerRecordFields.ByProperty.TryGetValue(property, out var target)) throw ApiException.BadRequest("Unknown property.");
        if (target.Road != PlayerRecordFields.Road.Property) throw ApiException.Forbidden($"{target.Name} is the backend's to decide.");
        var value = Checked(target.Kind, body["value"] ?? JValue.CreateNull());
        var uid = context.Caller().UserId;
        if (property == ProfileImageProperty) CheckProfileImage(db, uid, value);
        lock (Economy.Economy.GateOf(uid))
        {
            var ledger = CheckEconomy(documents, db, config, uid, property, value, time.GetUtcNow());
            // The economy's record changes with the property, in one transaction.
            var ledgerWrite = ledger == null ? null : Economy.Economy.Stored(uid, ledger);
            if (property == "ROLL_DETAILS") value = FreeRollsRules.Written(documents, config, uid, (JObject)value, time.GetUtcNow().UtcDateTime);
            // The field is replaced whole (a map value does not keep members of an earlier write), in one step of
            // the store: two first writes of a new player each create the document with the other's field.
            var path = PlayerDocument.PathOf(uid);
            var fields = new JObject { [target.Name] = value };
            if (property == "MAX_SHELTERS_AMOUNT")
            {
                // Checked against the stored allowance, which must not change before this write.
                lock (PlayerDocument.Gate)
                {
                    ShelterAllowance.Check(db, documents, config, uid, (long)value);
                    documents.Upsert(path, fields);
                }
            }
            else
            {
                documents.Upsert(path, fields, ledgerWrite);
            }
            if (ledger != null) Economy.Economy.Kept(db, uid, ledger);
        }
        return Results.Ok();
    }

    // The board location follows the roll; a delivered box more is one the backend holds full or closed; the
    // petting counter and the spent free shower credit the care's kibbles. The economy's new record, when the
    // property changes it.
    private static JObject? CheckEconomy(DocumentStore documents, Database db, RemoteConfigTemplate config, string uid, string property, JToken value,
        DateTimeOffset now)
    {
        switch (property)
        {
            case "PETTING_PRIZE_COUNTER":
                var counter = (long?)documents.Get(PlayerDocument.PathOf(uid))?.Data["pettingPrizeCounter"] ?? 0;
                return Economy.Economy.PettingPrizes(db, config, uid, counter, (long)value, now);
            case "DAILY_SHOWER_AVAILABLE":
                var offered = (bool?)documents.Get(PlayerDocument.PathOf(uid))?.Data["dailyShowerAvailable"] == true;
                return Economy.Economy.FreeShower(db, config, uid, offered, (bool)value);
            case "BOARD_LOCATION":
                return Economy.Economy.Located(db, config, uid, (long)value, MainBarFamily.Running(documents, uid, now.UtcDateTime));
            case "DELIVERED_BOXES_TARGET" or "KEYS_TARGET" or "KEY":
                return Economy.Economy.UnlockFigure(documents, db, uid, property, (long)value);
            case "DELIVERED_BOXES":
                var stored = (long?)documents.Get(PlayerDocument.PathOf(uid))?.Data["deliveredBoxes"] ?? 0;
                if ((long)value != stored + 1) throw Economy.Economy.Refused("Delivered boxes rise one box at a time.");
                Economy.Economy.Claim(db, uid, null, "delivered", 0, "No full or closed box is left to count as delivered.",
                    (_, _, _) => 0);
                break;
        }
        return null;
    }

    /// <summary>The profile picture names one of the caller's own dogs, or none (0).</summary>
    private static void CheckProfileImage(Database db, string uid, JToken value)
    {
        var petId = (long)value;
        if (petId != 0 && PlayerPets.Get(db, uid, petId) == null) throw ApiException.BadRequest("The picture must be one of your dogs.");
    }

    // The record's whole numbers are the game's 32-bit ints.
    private static JToken Checked(Kind kind, JToken value) => kind switch
    {
        Kind.Integer when value.Type == JTokenType.Integer => IntValue(value),
        Kind.Flag when value.Type == JTokenType.Boolean => value,
        Kind.Text when value.Type == JTokenType.String => value,
        Kind.Date when value.Type == JTokenType.String => Timestamp(value),
        Kind.TextList when value is JArray list && list.All(v => v.Type == JTokenType.String) => value,
        Kind.TextMap when value is JObject map && map.Properties().All(p => p.Value.Type == JTokenType.String) => Fields(map),
        Kind.Map when value is JObject map => Fields(map),
        Kind.Onboarding when value is JObject steps && steps.Count == s_onboardingSteps.Length &&
                             s_onboardingSteps.All(s => steps[s]?.Type == JTokenType.Boolean) => value,
        Kind.RollsDetails when value is JObject rolls && s_rollCounts.All(c => rolls[c]?.Type == JTokenType.Integer) &&
                               rolls["rollGivenDate"]?.Type == JTokenType.String =>
            new JObject(s_rollCounts.Select(c => new JProperty(c, IntValue(rolls[c]!))))
            {
                ["rollGivenDate"] = Timestamp(rolls["rollGivenDate"]!),
            },
        _ => throw ApiException.BadRequest("The value is not of the property's kind."),
    };

    private static JToken IntValue(JToken value) =>
        value is JValue { Value: long n } && n is >= int.MinValue and <= int.MaxValue
            ? value
            : throw ApiException.BadRequest("The value is out of the property's range.");

    private static JObject Fields(JObject map)
    {
        DocumentValues.Validate(map, allowSentinels: false);
        return map;
    }

    private static JObject Timestamp(JToken text) =>
        DateTime.TryParse((string?)text, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time)
            ? DocumentValues.Timestamp(new DateTimeOffset(time, TimeSpan.Zero))
            : throw ApiException.BadRequest("The value is not a date.");
}
