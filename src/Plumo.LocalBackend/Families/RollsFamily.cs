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
/// has and opens a turn, question-mark rolls are paid once for the turn that landed on one; the free grants and the
/// claims that hang on them follow <see cref="FreeRollsRules"/>.
/// </summary>
public sealed class RollsFamily : IBackendFamily
{
    public const int MaxIncrement = 1000;
    public const int MaxMultiplier = 100;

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

        users.MapPut("/rolls", PutRolls);

        users.MapPut("/daily-hourly-rolls", PutDailyHourlyRolls);

        users.MapPut("/v2/rolled", PutV2Rolled);
    }

    private static async Task<IResult> PutRolls(HttpContext c, DocumentStore documents, Database db, RemoteConfigTemplate config, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var reason = body["reason"] is JValue { Type: JTokenType.String } r ? (string)r! : "";
        if (!s_reasons.Contains(reason)) throw ApiException.BadRequest("Unknown reason.");
        if (body["petId"] is { Type: not JTokenType.Null } pet) FamilyValues.Whole(pet, "petId", 0, int.MaxValue);
        var increment = Whole(body["increment"], 0, MaxIncrement, "increment");
        var multiplier = Whole(body["multiplier"], 1, MaxMultiplier, "multiplier");
        var uid = c.Caller().UserId;
        switch (reason)
        {
            case "ROLLED":
                Economy.Economy.Rolled(documents, db, config, uid, (long?)body["petId"], increment, multiplier);
                return Results.Ok();
            case "TILE_MEDIUM":
                // The board has no medium question mark and the game never sends one: unchecked, it would be
                // free rolls for anyone who asks.
                throw Economy.Economy.Refused("No tile grants these rolls.");
            case "TILE_SMALL" or "TILE_LARGE":
                lock (Economy.Economy.GateOf(uid))
                {
                    Economy.Economy.QuestionMark(documents, db, config, uid, reason, increment, multiplier);
                    AddRolls(documents, uid, increment * multiplier);
                }
                return Results.Ok();
            case var profile when Economy.Economy.IsProfileReason(profile):
                lock (Economy.Economy.GateOf(uid))
                {
                    Economy.Economy.ProfileClaim(db, config, uid, reason, (long?)body["petId"], increment * multiplier);
                    AddRolls(documents, uid, increment * multiplier);
                }
                return Results.Ok();
            default:
                lock (PlayerDocument.Gate)
                {
                    FreeRollsRules.CheckClaim(documents, config, uid, reason, increment * multiplier, time.GetUtcNow().UtcDateTime);
                    AddRolls(documents, uid, increment * multiplier);
                }
                return Results.Ok();
        }
    }

    private static async Task<IResult> PutDailyHourlyRolls(HttpContext c, DocumentStore documents, RemoteConfigTemplate config, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var reason = body["reason"] is JValue { Type: JTokenType.String } r ? (string)r! : "";
        if (reason is not ("DAILY" or "HOURLY")) throw ApiException.BadRequest("Only DAILY or HOURLY.");
        var increment = Whole(body["increment"], 0, MaxIncrement, "increment");
        Whole(body["hourlyRollsPerDayCount"], 0, MaxIncrement, "hourlyRollsPerDayCount");
        lock (PlayerDocument.Gate)
        {
            FreeRollsRules.Grant(documents, config, c.Caller().UserId, reason, increment, time.GetUtcNow().UtcDateTime);
        }
        return Results.Ok();
    }

    private static async Task<IResult> PutV2Rolled(HttpContext c, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(c);
        Whole(body["rolls"], 0, MaxIncrement * MaxMultiplier, "rolls");
        if (body["petID"] is not JValue { Type: JTokenType.String } pet || !Ids.Number().IsMatch((string)pet!))
        {
            throw ApiException.BadRequest("Malformed petID.");
        }
        // The roll itself books the player's and the dog's totals; this report changes nothing more.
        return Results.Ok();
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
