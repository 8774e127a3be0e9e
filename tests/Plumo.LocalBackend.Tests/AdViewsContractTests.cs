/*
 * Checks over HTTP that watched ads are recorded once and pay for one reward each. A view is
 * opened and then completed with the player's hosted id token, and the /rest routes, called with
 * the access token, later spend it on rolls, health or an opened fact. Rewarded views pay for
 * rolls and facts, interstitials for health. Refused requests are followed by an accepted one
 * where the test must show that the view was not spent. The backend is shared by the class, so
 * each test makes players of its own.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;

namespace Plumo.LocalBackend.Tests;

/// <summary>The ad views the ad clients record, and the ad rewards that spend them, over real HTTP.</summary>
public sealed class AdViewsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The {0} is filled with Replace, since string.Format would trip over the JSON's own braces.
    /// </summary>
    private const string ViewBody = "{\"network\":\"Google AdMob\",\"kind\":\"{0}\",\"unit\":\"rewarded-unit\"}";

    /// <summary>
    /// Adds the dogs through the public route, taking each dog's organization from the world data.
    /// The result carries two tokens for the same player: Token for the /rest routes and IdToken
    /// for the ad view routes.
    /// </summary>
    private (string Uid, string Token, string IdToken) NewPlayer(params int[] dogIds)
    {
        var (uid, token) = backend.NewUser();
        foreach (var id in dogIds)
        {
            var org = (string)backend.Host.World.Dog(id)!["organizationID"]!;
            Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{id}\"}}").Status);
        }
        return (uid, token, backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0)));
    }

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Starts a view and returns its id. The view stays unfinished until Complete is called, and so
    /// pays nothing yet.
    /// </summary>
    private string Open(string idToken, string kind = "REWARDED")
    {
        var (status, body) = Call(HttpMethod.Post, "/emulator/ads/views", idToken, ViewBody.Replace("{0}", kind));
        Assert.Equal(201, status);
        return (string)body!["viewId"]!;
    }

    /// <summary>
    /// Returns the bare status, so that tests can also check refusals.
    /// </summary>
    private int Complete(string idToken, string viewId) => Call(HttpMethod.Post, $"/emulator/ads/views/{viewId}/complete", idToken).Status;

    /// <summary>
    /// Opens and finishes a view, leaving one that can be spent.
    /// </summary>
    private void Watched(string idToken, string kind = "REWARDED") => Assert.Equal(200, Complete(idToken, Open(idToken, kind)));

    private int AdRolls(string token, int rolls) =>
        Call(HttpMethod.Put, "/rest/users/rolls", token, $"{{\"reason\":\"ADDS_WATCH_REWARD\",\"increment\":{rolls},\"multiplier\":1}}").Status;

    /// <summary>
    /// Reads the stored document directly. A player with no document or no rolls field counts as 0.
    /// </summary>
    private long Rolls(string uid) => (long?)backend.Host.Documents.Get($"users/{uid}")?.Data["rolls"] ?? 0;

    /// <summary>
    /// Asks for the two dogs that the health test adds to its player and maps each pet id to its
    /// health.
    /// </summary>
    private Dictionary<int, int> Health(string token) =>
        Call(HttpMethod.Post, "/rest/users/pets/health", token, "[100002,100004]").Body!["result"]!
            .ToDictionary(e => (int)e["petId"]!, e => (int)e["health"]!);

    [Fact]
    public void A_view_is_recorded_by_its_player_and_completed_once()
    {
        var (_, _, me) = NewPlayer();
        var (_, _, other) = NewPlayer();
        // The refusals in turn: no token, a kind the backend does not take, and a body without the
        // network.
        Assert.Equal(401, Call(HttpMethod.Post, "/emulator/ads/views", null, ViewBody.Replace("{0}", "REWARDED")).Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/emulator/ads/views", me, ViewBody.Replace("{0}", "BANNER")).Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/emulator/ads/views", me, "{\"kind\":\"REWARDED\",\"unit\":\"u\"}").Status);

        var view = Open(me);
        Assert.Equal(401, Complete(null!, view));
        // Another player's view answers 404, the same as the unknown id below.
        Assert.Equal(404, Complete(other, view));
        Assert.Equal(404, Complete(me, "0123456789abcdef0123456789abcdef"));
        // An encoded path in place of an id must be treated as an unknown view, not followed.
        Assert.Equal(404, Complete(me, "..%2F..%2Fusers"));
        Assert.Equal(200, Complete(me, view));
        // Completing twice is a conflict, so one view cannot be turned into two rewards.
        Assert.Equal(409, Complete(me, view));
        // Views are the backend's: no player reads them through the documents.
        Assert.Equal(403, Call(HttpMethod.Get, $"/emulator/documents/ad_views/{view}", me).Status);
    }

    [Fact]
    public void An_ad_roll_spends_one_finished_rewarded_view_within_the_amount_and_the_days_limit()
    {
        var (uid, token, id) = NewPlayer();
        // A new player has no view to spend.
        Assert.Equal(409, AdRolls(token, 1));
        // Neither a view still running nor a finished interstitial pays rolls.
        Open(id);
        Watched(id, "INTERSTITIAL");
        Assert.Equal(409, AdRolls(token, 1));
        Assert.Equal(0, Rolls(uid));

        Watched(id);
        // One view pays one roll, so asking for 2 is refused. The view survives the refusal, as
        // the next call succeeds with it.
        Assert.Equal(409, AdRolls(token, 2));
        Assert.Equal(200, AdRolls(token, 1));
        // The view is now spent, and no other finished rewarded view is left.
        Assert.Equal(409, AdRolls(token, 1));
        Assert.Equal(1, Rolls(uid));

        // "rollsWatchAdsLimitPerDay" is 5: the sixth finished view of the day pays nothing and stays unspent.
        for (var ad = 0; ad < 5; ad++) Watched(id);
        // One roll was paid above, so these four reach the limit of 5.
        for (var ad = 0; ad < 4; ad++) Assert.Equal(200, AdRolls(token, 1));
        // A fifth finished view is still waiting, so this refusal comes from the daily limit and
        // not from a missing view.
        Assert.Equal(409, AdRolls(token, 1));
        Assert.Equal(5, Rolls(uid));
    }

    [Fact]
    public void An_ads_health_spends_one_finished_interstitial_for_every_dog_up_to_the_remote_reward()
    {
        // These must be the dogs that Health asks for.
        var (_, token, id) = NewPlayer(100002, 100004);
        var before = Health(token);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);
        // The route for a single dog needs a view just as the route for all dogs does.
        Assert.Equal(409, Call(HttpMethod.Patch, "/rest/users/pets/100002/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);
        Watched(id, "REWARDED");
        // A rewarded view does not pay for health, so the values must stay as they were.
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);
        Assert.Equal(before, Health(token));

        Watched(id, "INTERSTITIAL");
        // "healthReward" is 10: more is refused and spends nothing.
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":11,\"reason\":\"ADS_WATCHED\"}").Status);
        // Succeeds with the same interstitial, which shows that the refused 11 left it unspent.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);
        // One view raises both dogs by 10, not one dog.
        Assert.Equal(before.ToDictionary(p => p.Key, p => p.Value + 10), Health(token));
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);

        Watched(id, "INTERSTITIAL");
        Assert.Equal(200, Call(HttpMethod.Patch, "/rest/users/pets/100002/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status);
        // This dog had 10 from the route for all dogs and 10 from its own route, hence 20.
        Assert.Equal(before[100002] + 20, Health(token)[100002]);
    }

    [Fact]
    public void A_finished_video_pays_for_one_locked_fact_or_piece_that_the_pet_save_opens_once()
    {
        var (uid, token, me) = NewPlayer(100002);
        // Reads the pet straight from the database, so the checks see what was stored and not what
        // a reply claims.
        JObject Stored() => Plumo.LocalBackend.Families.PlayerPets.Get(backend.Host.Database, uid, 100002)!.Data;
        // Builds the body for a save from a copy of the stored pet, with just its dogInfo changed.
        // The save sends the whole pet, as a client would.
        JObject Opening(Action<JObject> open)
        {
            var pet = (JObject)Stored().DeepClone();
            open((JObject)pet["dogInfo"]!);
            return pet;
        }
        JObject Facts(params string[] facts) => Opening(info => { foreach (var f in facts) info[f] = "OPEN"; });
        int Save(JObject pet) => Call(HttpMethod.Put, "/rest/users/pets/100002", token, pet.ToString()).Status;
        string? Fact(string name) => (string?)Stored()["dogInfo"]?[name];
        // Kept to compare after the refusals, since the locked value is whatever the backend
        // stored.
        var locked = Fact("breed");
        Assert.NotEqual("OPEN", locked);

        // Without a video, and with one video for two facts, the save is refused and nothing changes.
        Assert.Equal(409, Save(Facts("breed")));
        Watched(me);
        // The refusal applies to the whole save: neither fact opens, and the one video stays
        // available for the next save.
        Assert.Equal(409, Save(Facts("breed", "homingDifficulty")));
        Assert.Equal(locked, Fact("breed"));

        Assert.Equal(200, Save(Facts("breed")));
        Assert.Equal("OPEN", Fact("breed"));
        // The video is spent: the next fact waits for the next one.
        Assert.Equal(409, Save(Facts("homingDifficulty")));
        Watched(me);
        // A photo's first piece, on a puzzle the book lays now.
        Assert.Equal(200, Save(Opening(info => info["puzzles"] = new JArray(new JObject
        {
            ["part1"] = "OPEN", ["part2"] = "LOCK", ["part3"] = "LOCK", ["part4"] = "LOCK", ["part5"] = "LOCK", ["part6"] = "LOCK",
        }))));
        // The second video paid for a piece of a puzzle that this same save brought in.
        Assert.Equal("OPEN", (string?)Stored()["dogInfo"]!["puzzles"]![0]!["part1"]);
        // The piece used up that video, so facts and pieces draw on the same supply.
        Assert.Equal(409, Save(Facts("homingDifficulty")));
    }
}
