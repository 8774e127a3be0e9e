using System.Globalization;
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
/// The roll count on the player's document: changes by reason and multiplier; "ROLLED" spends a roll the player
/// has and opens a turn, question-mark rolls are paid once for the turn that landed on one; the free daily grant
/// once a day and the hourly grant at most once an hour (UTC).
/// </summary>
public sealed class RollsFamily : IBackendFamily
{
    public const int MaxIncrement = 1000;
    public const int MaxMultiplier = 100;
    public const string GrantsCollection = "roll_grants";

    // The reasons of the roll operation; the free grants have their own path.
    private static readonly string[] s_reasons =
    [
        "TILE_SMALL", "TILE_MEDIUM", "TILE_LARGE", "PET_IMPACT_PACKS", "PET_IMPACT_PLUMOS", "PET_BOND_DISCIPLINE",
        "PET_BOND_TRUST", "PET_BOND_WELL_BEING", "ROLLS_SUBSCRIPTION", "REFUND_PET_INFO", "ROLLED", "ADDS_WATCH_REWARD",
        "RETURNING_USER_BONUS",
    ];

    public void Map(IEndpointRouteBuilder routes)
    {
        var users = routes.MapGroup("/rest/users").RequireCaller();

        users.MapPut("/rolls", async (HttpContext c, DocumentStore documents, Database db, RemoteConfigTemplate config) =>
        {
            var body = await WireJson.ReadObjectAsync(c);
            var reason = body["reason"] is JValue { Type: JTokenType.String } r ? (string)r! : "";
            if (!s_reasons.Contains(reason)) throw ApiException.BadRequest("Unknown reason.");
            if (body["petId"] is { } pet && pet.Type is not (JTokenType.Integer or JTokenType.Null)) throw ApiException.BadRequest("Malformed petId.");
            var increment = Whole(body["increment"], 0, MaxIncrement, "increment");
            var multiplier = Whole(body["multiplier"], 1, MaxMultiplier, "multiplier");
            var uid = c.Caller().UserId;
            switch (reason)
            {
                case "ROLLED":
                    Economy.Economy.Rolled(documents, db, config, uid, (long?)body["petId"], increment, multiplier);
                    return Results.Ok();
                case "TILE_SMALL" or "TILE_LARGE":
                    lock (Economy.Economy.GateOf(uid))
                    {
                        Economy.Economy.QuestionMark(documents, db, config, uid, reason, increment, multiplier);
                        AddRolls(documents, uid, increment * multiplier);
                    }
                    return Results.Ok();
                default:
                    AddRolls(documents, uid, increment * multiplier);
                    return Results.Ok();
            }
        });

        users.MapPut("/daily-hourly-rolls", async (HttpContext c, DocumentStore documents, TimeProvider time) =>
        {
            var body = await WireJson.ReadObjectAsync(c);
            var reason = body["reason"] is JValue { Type: JTokenType.String } r ? (string)r! : "";
            if (reason is not ("DAILY" or "HOURLY")) throw ApiException.BadRequest("Only DAILY or HOURLY.");
            var increment = Whole(body["increment"], 1, MaxIncrement, "increment");
            Whole(body["hourlyRollsPerDayCount"], 0, MaxIncrement, "hourlyRollsPerDayCount");
            var uid = c.Caller().UserId;
            var now = time.GetUtcNow().UtcDateTime;
            var today = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            lock (PlayerDocument.Gate)
            {
                var path = $"{GrantsCollection}/{uid}";
                var grants = documents.Get(path)?.Data ?? new JObject();
                if (reason == "DAILY")
                {
                    if ((string?)grants["dailyDay"] == today) throw new ApiException(StatusCodes.Status409Conflict, "The daily rolls were granted today.");
                    grants["dailyDay"] = today;
                }
                else
                {
                    if (grants["hourlyAt"] is JValue { Type: JTokenType.String } last &&
                        now - DateTime.Parse((string)last!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) < TimeSpan.FromHours(1))
                    {
                        throw new ApiException(StatusCodes.Status409Conflict, "The hourly rolls were granted within the hour.");
                    }
                    grants["hourlyAt"] = now.ToString("O", CultureInfo.InvariantCulture);
                }
                documents.Set(path, grants);
                AddRolls(documents, uid, increment);
            }
            return Results.Ok();
        });

        users.MapPut("/v2/rolled", async (HttpContext c, DocumentStore documents) =>
        {
            var body = await WireJson.ReadObjectAsync(c);
            Whole(body["rolls"], 0, MaxIncrement * MaxMultiplier, "rolls");
            if (body["petID"] is not JValue { Type: JTokenType.String } pet || !Ids.Number().IsMatch((string)pet!))
            {
                throw ApiException.BadRequest("Malformed petID.");
            }
            // The roll itself books the player's and the dog's totals; this report changes nothing more.
            return Results.Ok();
        });
    }

    /// <summary>Adds (or with a negative change spends) rolls; the count stays within 0 and the largest 32-bit value.</summary>
    public static void AddRolls(DocumentStore documents, string uid, long change) =>
        PlayerDocument.Change(documents, uid, player =>
            player["rolls"] = Math.Clamp(((long?)player["rolls"] ?? 0) + change, 0, int.MaxValue));

    private static long Whole(JToken? value, long min, long max, string name) =>
        value is JValue { Value: long whole } && whole >= min && whole <= max
            ? whole
            : throw ApiException.BadRequest(string.Create(CultureInfo.InvariantCulture, $"{name} is a whole number from {min} to {max}."));
}
