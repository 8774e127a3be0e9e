/*
 * Records who brought whom into the game and pays the bringing player in rolls. The two POST
 * routes write one record per caller, for a referring player or a shelter; the other routes count
 * the player records that name the caller. That count is queried afresh on each request, while the
 * state document keeps what was already paid and what the player has viewed. Checks and the writes
 * that depend on them run together under PlayerDocument.Gate, the lock that also guards the roll
 * payment here.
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
using Plumo.LocalBackend.World;
using Plumo.Rules;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The referral programme. A player is referred once, by another existing player; the referrer's bonus comes from
/// these records and the rescue-team stages of the served configuration, never from what a client claims.
/// Records: "referrals/{referee}" {referrerId, at}, "referral_state/{referrer}" {countedForBonus, viewed, unlockedStats,
/// lastRender}, "shelter_referrals/{uid}" {shelterId, at}; none of them readable by players.
/// </summary>
public sealed class ReferralsFamily : IBackendFamily
{
    public const string ReferralsCollection = "referrals";
    public const string StateCollection = "referral_state";
    public const string ShelterReferralsCollection = "shelter_referrals";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/rest/users/referrals", PostRestUsersReferrals).RequireCaller();

        routes.MapPost("/rest/shelter/referring", PostRestShelterReferring).RequireCaller();

        // This group has the same path as the POST above, so the empty pattern below adds PUT on
        // "/rest/users/referrals" itself.
        var mine = routes.MapGroup("/rest/users/referrals").RequireCaller();

        mine.MapGet("/stats", GetStats);

        mine.MapPut("", PutReferrals);

        mine.MapPut("/bonus", PutBonus);

        mine.MapGet("/me/bonus-eligibility", GetMeBonusEligibility);
    }

    private static async Task<IResult> PostRestUsersReferrals(HttpContext c, DocumentStore documents, AccessTokens tokens, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var referrer = body["referrerId"] is JValue { Type: JTokenType.String } r ? (string)r! : "";
        var me = c.Caller().UserId;
        if (!Ids.UserId().IsMatch(referrer)) throw ApiException.BadRequest("Malformed referrerId.");
        if (referrer == me) throw ApiException.BadRequest("A player cannot refer themselves.");
        if (!tokens.UserExists(referrer)) throw ApiException.NotFound("No such referrer.");
        // The lookup and the write share one lock, so of two simultaneous requests from one player
        // the second finds the record and gets 409. The record's id is the referred player's,
        // which is what limits each player to one referrer.
        lock (PlayerDocument.Gate)
        {
            if (documents.Get($"{ReferralsCollection}/{me}") != null) throw new ApiException(StatusCodes.Status409Conflict, "Already referred.");
            documents.Set($"{ReferralsCollection}/{me}", new JObject
            {
                ["referrerId"] = referrer, ["at"] = Stamp(time),
            });
        }
        return Results.Ok();
    }

    private static async Task<IResult> PostRestShelterReferring(HttpContext c, DocumentStore documents, SeedWorld world, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        c.EnsureSelf(body["userId"] is JValue { Type: JTokenType.String } u ? (string)u! : "");
        var shelter = body["shelterId"] is JValue { Type: JTokenType.String } s ? (string)s! : "";
        if (!Ids.Key().IsMatch(shelter) || world.Shelter(shelter) == null) throw ApiException.NotFound("No such shelter.");
        lock (PlayerDocument.Gate)
        {
            // The path uses the caller's id, not the body's userId, so the record belongs to the
            // signed-in player. A second shelter, even a different one, gets 409.
            var path = $"{ShelterReferralsCollection}/{c.Caller().UserId}";
            if (documents.Get(path) != null) throw new ApiException(StatusCodes.Status409Conflict, "Already referred.");
            documents.Set(path, new JObject { ["shelterId"] = shelter, ["at"] = Stamp(time) });
        }
        return Results.Ok();
    }

    private static IResult GetStats(HttpContext c, DocumentStore documents)
    {
        var me = c.Caller().UserId;
        var referred = ReferredBy(documents, me);
        if (referred.Count == 0) throw ApiException.NotFound("No referrals.");
        var state = State(documents, me);
        var lastRender = (string?)state["lastRender"];
        // Before the first view lastRender is null and any referral counts as new. After that, one
        // is new only if its stamp is strictly later, by ordinal text comparison.
        return WireJson.Json(new JObject
        {
            ["addedNewActiveReferral"] = lastRender == null || referred.Any(d => string.CompareOrdinal((string?)d.Data["at"], lastRender) > 0),
            ["unlockedStats"] = (bool?)state["unlockedStats"] ?? false,
            ["countedForBonus"] = (int?)state["countedForBonus"] ?? 0,
            ["lastRender"] = lastRender,
            ["stats"] = new JArray(referred.Select(d => FriendStats(documents, d.Id))),
        });
    }

    private static async Task<IResult> PutReferrals(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // viewed is required, unlockedStats may be left out. An explicit JSON null for
        // unlockedStats is a token of type Null, so it is refused as well.
        if (body["viewed"]?.Type != JTokenType.Boolean || body["unlockedStats"] is { } u && u.Type != JTokenType.Boolean)
        {
            throw ApiException.BadRequest("viewed and unlockedStats are flags.");
        }
        ChangeState(documents, c.Caller().UserId, state =>
        {
            if ((bool)body["viewed"]!) state["lastRender"] = Stamp(time);
            // Unlocking is for good: a later view without the flag keeps it.
            if ((bool?)body["unlockedStats"] == true) state["unlockedStats"] = true;
        });
        return Results.Ok();
    }

    // The body's amounts are the client's view; what is due comes from the records and the served stages alone.
    private static async Task<IResult> PutBonus(HttpContext c, DocumentStore documents, RemoteConfigTemplate config)
    {
        await WireJson.ReadObjectAsync(c);
        var me = c.Caller().UserId;
        // The lock spans counting, marking and paying, so two simultaneous claims cannot both
        // start from the same countedForBonus. ChangeState takes the same lock again, which works
        // because a C# lock is re-entrant on its thread.
        lock (PlayerDocument.Gate)
        {
            var friends = ReferredBy(documents, me).Count;
            var counted = (int?)State(documents, me)["countedForBonus"] ?? 0;
            var due = ReferralRules.Walk(Stages(config).Select(s => new ReferralStage(s.FriendsNeed, s.RollsReward)).ToList(), friends, counted, 0);
            if (due is not { Claimable: true } progress) throw ApiException.BadRequest("No referral bonus to collect.");
            // RewardTarget, not the number of friends, becomes the new countedForBonus, and the
            // next claim's walk starts from it. It is stored before the rolls are added.
            ChangeState(documents, me, state => state["countedForBonus"] = progress.RewardTarget);
            RollsFamily.AddRolls(documents, me, progress.Rolls);
        }
        return Results.Ok();
    }

    private static IResult GetMeBonusEligibility(HttpContext c, DocumentStore documents)
    {
        var me = c.Caller().UserId;
        // One referral is enough, whether or not its bonus was collected; with none the list is
        // empty.
        var eligible = ReferredBy(documents, me).Count > 0 ? new JArray("BOX_MULTIPLIES") : [];
        return WireJson.Json(new JObject { ["me"] = me, ["eligibleFor"] = eligible });
    }

    public sealed record Stage(int FriendsNeed, int RollsReward);

    /// <summary>The rescue-team stages of the served configuration, by friends needed.</summary>
    public static IReadOnlyList<Stage> Stages(RemoteConfigTemplate config)
    {
        // No RescueTeamConfig, or no "stages" array in it, gives an empty list, but text that is
        // not a JSON object throws. A stage without friendsNeed reads as 0 and is dropped; one
        // without rollsReward stays with 0 rolls. Stages needing 5, 0 and 3 friends come out as 3,
        // 5.
        if (!config.Values.TryGetValue("RescueTeamConfig", out var text)) return [];
        var stages = JObject.Parse(text)["stages"] as JArray ?? [];
        return stages.Select(s => new Stage((int?)s["friendsNeed"] ?? 0, (int?)s["rollsReward"] ?? 0))
            .Where(s => s.FriendsNeed > 0 && s.RollsReward >= 0).OrderBy(s => s.FriendsNeed).ToList();
    }

    /// <summary>
    /// The id of each returned document is the referred player's, which GetStats passes to
    /// FriendStats.
    /// </summary>
    private static List<StoredDocument> ReferredBy(DocumentStore documents, string referrer) =>
        documents.Query(ReferralsCollection, [("referrerId", referrer)]);

    /// <summary>
    /// A player without a state document gets a new empty object, so readers supply their own
    /// defaults (0, false); nothing is stored until ChangeState writes.
    /// </summary>
    private static JObject State(DocumentStore documents, string uid) => documents.Get($"{StateCollection}/{uid}")?.Data ?? new JObject();

    /// <summary>
    /// Reads, changes and writes back the whole document under the lock, so the fields a caller
    /// leaves alone survive: collecting a bonus keeps lastRender. If the change throws, nothing is
    /// written.
    /// </summary>
    private static void ChangeState(DocumentStore documents, string uid, Action<JObject> change)
    {
        lock (PlayerDocument.Gate)
        {
            var state = State(documents, uid);
            change(state);
            documents.Set($"{StateCollection}/{uid}", state);
        }
    }

    private static JObject FriendStats(DocumentStore documents, string friend)
    {
        var player = documents.Get(PlayerDocument.PathOf(friend))?.Data ?? new JObject();
        // Each id becomes its JSON text: the number 42 turns into "42", while an id stored as text
        // would keep its quotes inside the string.
        var pets = player["myPetIds"] is JArray ids ? ids.Select(i => i.ToString(Formatting.None)) : [];
        return new JObject
        {
            ["nickName"] = player["nickName"],
            ["shelters"] = player["currentShelters"] is JArray shelters ? shelters.DeepClone() : new JArray(),
            ["pets"] = new JArray(pets),
            ["deliveredBoxes"] = (int?)player["deliveredBoxes"] ?? 0,
        };
    }

    /// <summary>
    /// Fixed-width UTC text makes ordinal order equal time order, which GetStats relies on:
    /// "T09:59" sorts before "T10:00". A format without the leading zeros would break that.
    /// </summary>
    private static string Stamp(TimeProvider time) =>
        time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
}
