/*
 * Drives the main-bar routes over HTTP as freshly signed-up guests and checks replies against the
 * stored player and pet. A test adopts a dog, reads its running bar, walks the board to the token
 * tile and then adds that landing's tokens; without the walk an add is refused. Two landings of 15
 * fill a bar of 20 and leave 10 over, which is how the reward and carry-over tests complete a bar.
 * The backend and its clock are shared by the tests of the class, so each test makes its own
 * guests.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The main-bar campaigns: the caller's running bar and its closed ones, the add's checks in their order, tokens
/// only from the open turn's landing on a token tile (once), bars filled one after another with the rest carried
/// over, and each completed bar's reward credited once: rolls at once, plumos or kibbles as what the open box may
/// grow by. Every refusal leaves the records as they were.
/// </summary>
public sealed class MainBarContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const long Dog = 100002;

    // The default road's collectible tile, 15 tokens; reached from the start by 6, 6, 5 and again by five sixes.
    private const int TokenTile = 17;
    private const int TokensPerLanding = 15;

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Reads the stored document past the routes, so a test sees what was written and not what a
    /// reply claims.
    /// </summary>
    private JObject Player(string uid) => backend.Host.Documents.Get($"users/{uid}")!.Data;

    private JObject Pet(string uid) => PlayerPets.Get(backend.Host.Database, uid, Dog)!.Data;

    /// <summary>
    /// Signs up with an empty token, since there is none yet, and adopts the dog under the
    /// organization the world lists for it. The 201 is asserted here so that a failed set-up does
    /// not show up later as a wrong bar.
    /// </summary>
    private (string Uid, string Token) NewGuestWithDog()
    {
        var (_, reply) = Call(HttpMethod.Post, "/v1/auth/anonymous-signup", "");
        var token = (string)reply!["accessToken"]!;
        var org = (string)backend.Host.World.Dog((int)Dog)!["organizationID"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{Dog}\"}}").Status);
        return ((string)reply["userId"]!, token);
    }

    // A new guest whose first bar gives the reward asked for: the schedule is moved on bar by bar until it does.
    private (string Uid, string Token, JObject Bar) NewGuestOnBar(string reward)
    {
        // The reward of a new guest's first bar depends on the backend's clock, so each try signs
        // up a new guest one bar length, 48 hours, after the last. If three tries do not bring the
        // reward, the method throws rather than hand a test the wrong bar.
        for (var i = 0; i < 3; i++)
        {
            var (uid, token) = NewGuestWithDog();
            var bar = (JObject)Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body!;
            if ((string?)bar["reward"]!["type"] == reward) return (uid, token, bar);
            // The clock belongs to the class fixture, so it stays moved on for the tests that run
            // later; they must not count on a fixed date.
            backend.Time.Advance(TimeSpan.FromHours(48));
        }
        throw new InvalidOperationException("No bar gives " + reward);
    }

    /// <summary>
    /// One move on the board: the roll is booked first, then the location it led to. Both must
    /// answer 200, or the landing that an add relies on would not be there.
    /// </summary>
    private void RollTo(string token, long location)
    {
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/rolls", token,
            new JObject { ["petId"] = Dog, ["multiplier"] = 1, ["increment"] = 1, ["reason"] = "ROLLED" }.ToString()).Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users", token, $"{{\"property\":\"BOARD_LOCATION\",\"value\":{location}}}").Status);
    }

    /// <summary>
    /// The first walk goes 6, 12, 17. The second starts from 17: 23, 29, then 35 comes round as 5
    /// on a road of 30 tiles, then 11 and 17 again. Call it with again only after a first walk, or
    /// the first step would be 23 from the start.
    /// </summary>
    private void WalkToTokenTile(string token, bool again = false)
    {
        foreach (var to in again ? new[] { 23, 29, 5, 11, TokenTile } : [6, 12, TokenTile]) RollTo(token, to);
    }

    /// <summary>
    /// The defaults are the one add that a single landing at multiplier 1 allows; a refusal case
    /// changes one value and leaves the others right.
    /// </summary>
    private static string Body(string item = "paw_token", long petId = Dog, long amount = TokensPerLanding, long multiplier = 1) =>
        new JObject { ["petId"] = petId, ["item"] = item, ["amount"] = amount, ["multiplier"] = multiplier }.ToString();

    private (int Status, JToken? Body) Add(string token, string barId, string? body = null) =>
        Call(HttpMethod.Put, "/campaigns/main-bar/" + barId, token, body ?? Body());

    [Fact]
    public async Task The_running_bar_is_the_callers_own_and_its_pictures_are_drawn()
    {
        var (_, token) = NewGuestWithDog();
        var bar = Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body!;
        Assert.Equal(("RUNNING", 0, "paw_token", 20), ((string)bar["status"]!, (int)bar["progress"]!, (string)bar["target"]!["item"]!, (int)bar["target"]!["amount"]!));
        Assert.Equal(TimeSpan.FromHours(48), (DateTime)bar["expiredAt"]! - (DateTime)bar["createdAt"]!);
        // Read by its id, the bar must be the same as the one given as active.
        Assert.Equal(bar, Call(HttpMethod.Get, "/campaigns/main-bar/" + bar["id"], token).Body);
        var missing = Call(HttpMethod.Get, "/campaigns/main-bar/mb-999999", token);
        Assert.Equal((404, -1, "Event not found by id: mb-999999"), (missing.Status, (int)missing.Body!["errorCode"]!, (string)missing.Body["message"]!));

        var assets = (JArray)bar["assets"]!;
        Assert.Equal(MainBarFamily.AssetTypes, assets.Select(a => (string)a["type"]!));
        foreach (var asset in assets)
        {
            // Just the path and query of the asset's URL are used, so the picture is fetched
            // through the fixture's own client whatever host the URL names.
            using var response = await backend.Http.GetAsync(new Uri((string)asset["url"]!).PathAndQuery);
            Assert.Equal((200, "image/png"), ((int)response.StatusCode, response.Content.Headers.ContentType?.MediaType));
        }
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, "/campaigns/main-bar/active")).Status);
    }

    [Fact]
    public void An_add_is_checked_in_order_and_every_refusal_writes_nothing()
    {
        var (uid, token) = NewGuestWithDog();
        // The second guest never walks, so at the end it shows that the first one's landing and
        // progress stay with the first.
        var (_, otherToken) = NewGuestWithDog();
        var bar = (string)Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body!["id"]!;

        // No landing yet: the checks before the economy's, in order, then the economy's refusal.
        var cases = new (string BarId, string Body, int Status, int Code)[]
        {
            ("mb-999999", Body(item: "other"), 404, 2),
            (bar, Body(item: "other"), 400, 4),
            (bar, Body(petId: 100004), 403, 403),
            (bar, Body(amount: 0), 400, 400),
            (bar, Body(amount: 101), 400, 400),
            (bar, Body(multiplier: 0), 400, 400),
            (bar, Body(multiplier: 101), 400, 400),
            (bar, Body(), 409, 409),
        };
        // The first case is wrong in both bar and item and must answer for the bar, which shows
        // which check comes first. 0 and 101 lie just outside the range of 1 to 100 for amount and
        // multiplier. The last body is right in itself and fails for want of a landing.
        foreach (var (barId, body, status, code) in cases)
        {
            var reply = Add(token, barId, body);
            Assert.True((status, code) == (reply.Status, (int)reply.Body!["errorCode"]!), $"{barId} {body}: {reply.Status} {reply.Body}");
        }
        Assert.Equal("No token tile was landed on for these tokens.", (string)Add(token, bar).Body!["message"]!);

        // On the token tile: more than the tile, another multiplier, then the right add once.
        WalkToTokenTile(token);
        // Read after the walk, so that whatever its three rolls did to the count is already in it.
        var rolls = (int)Player(uid)["rolls"]!;
        Assert.Equal(409, Add(token, bar, Body(amount: TokensPerLanding + 1)).Status);
        Assert.Equal(409, Add(token, bar, Body(multiplier: 2)).Status);
        // Neither refused add moved the bar or used up the landing: the right add that follows
        // still gets its 15.
        Assert.Equal(0, (int)Call(HttpMethod.Get, "/campaigns/main-bar/" + bar, token).Body!["progress"]!);
        var taken = Add(token, bar);
        Assert.Equal(200, taken.Status);
        Assert.Equal((bar, TokensPerLanding), ((string)taken.Body!["active"]!["id"]!, (int)taken.Body["active"]!["progress"]!));
        Assert.Empty((JArray)taken.Body["completedDuringAdding"]!);
        // The same add again finds the landing's tokens already taken.
        Assert.Equal(409, Add(token, bar).Status);
        // 15 of 20 does not fill the bar, so the progress stands at one landing and no rolls are
        // paid.
        Assert.Equal((TokensPerLanding, rolls), ((int)Call(HttpMethod.Get, "/campaigns/main-bar/" + bar, token).Body!["progress"]!, (int)Player(uid)["rolls"]!));
        // The landing booked tokens, not kibbles: the box may not grow by the tile's count.
        var pet = (JObject)Pet(uid).DeepClone();
        ((JObject)((JArray)pet["boxes"]!)[0])["foodGrains"] = (double)((JObject)((JArray)pet["boxes"]!)[0])["foodGrains"]! + 15 + 26 * 2;
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);

        // Another player's bar is its own.
        Assert.Equal(0, (int)Call(HttpMethod.Get, "/campaigns/main-bar/active", otherToken).Body!["progress"]!);
        // The answer is 409 and not 404: the bar's id is known to the other guest too, who has
        // just no landing to take tokens from.
        Assert.Equal(409, Add(otherToken, bar).Status);
    }

    [Fact]
    public void A_full_bar_pays_its_rolls_once_and_the_rest_goes_on_the_next_bar()
    {
        var (uid, token, bar) = NewGuestOnBar("ROLLS");
        var id = (string)bar["id"]!;
        // Two landings are needed: the first add brings the bar to 15 of 20, the second makes 30,
        // which closes it at 20 and leaves 10 for the next.
        WalkToTokenTile(token);
        Assert.Equal(200, Add(token, id).Status);
        WalkToTokenTile(token, again: true);
        // Taken after the second walk and before the paying add, so the difference checked below
        // is the reward alone.
        var rolls = (int)Player(uid)["rolls"]!;
        var (status, reply) = Add(token, id);

        Assert.Equal(200, status);
        var completed = Assert.Single((JArray)reply!["completedDuringAdding"]!);
        Assert.Equal((id, "COMPLETED", 20), ((string)completed["id"]!, (string)completed["status"]!, (int)completed["progress"]!));
        var next = reply["active"]!;
        Assert.NotEqual(id, (string)next["id"]!);
        // The rest is 2 * 15 - 20 = 10, and the bar after one of rolls gives plumos.
        Assert.Equal(("RUNNING", 2 * TokensPerLanding - 20, "PLUMOS"), ((string)next["status"]!, (int)next["progress"]!, (string)next["reward"]!["type"]!));
        Assert.Equal(rolls + 10, (int)Player(uid)["rolls"]!);
        Assert.Equal(next, Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body);

        // The closed bar reads as completed and takes nothing more.
        Assert.Equal("COMPLETED", (string)Call(HttpMethod.Get, "/campaigns/main-bar/" + id, token).Body!["status"]!);
        // No landing is left either, yet the reply is the closed bar's 403 and not the economy's
        // 409, so the closed check comes first.
        var closed = Add(token, id);
        Assert.Equal((403, 3, "Bar already closed"), (closed.Status, (int)closed.Body!["errorCode"]!, (string)closed.Body["message"]!));
        Assert.Equal(rolls + 10, (int)Player(uid)["rolls"]!);
    }

    [Fact]
    public void A_full_bar_of_plumos_lets_the_open_box_grow_by_them_and_no_more()
    {
        var (uid, token, bar) = NewGuestOnBar("PLUMOS");
        var id = (string)bar["id"]!;
        WalkToTokenTile(token);
        Assert.Equal(200, Add(token, id).Status);
        WalkToTokenTile(token, again: true);
        Assert.Single((JArray)Add(token, id).Body!["completedDuringAdding"]!);

        // Works on a copy of the stored pet, so the open box's plumos are the one thing that
        // differs from what the backend holds.
        var pet = (JObject)Pet(uid).DeepClone();
        var open = (JObject)((JArray)pet["boxes"]!)[0];
        var plumos = (double?)open["plumos"] ?? 0;
        // The bar gives 5 plumos. One more than that is tried first, because a refusal stores
        // nothing and leaves the whole allowance for the save of exactly 5.
        open["plumos"] = plumos + 6;
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        open["plumos"] = plumos + 5;
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
    }

    [Fact]
    public void An_expired_bar_is_followed_by_the_next_from_its_end()
    {
        var (_, token) = NewGuestWithDog();
        var bar = Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body!;
        // One hour past the bar's 48, so the bar has ended but the one after it is still running.
        backend.Time.Advance(TimeSpan.FromHours(49));
        var next = Call(HttpMethod.Get, "/campaigns/main-bar/active", token).Body!;
        Assert.NotEqual((string)bar["id"]!, (string)next["id"]!);
        // The next bar starts where the last one ended, not at the moment it was asked for, so no
        // gap opens between them.
        Assert.Equal((DateTime)bar["expiredAt"]!, (DateTime)next["createdAt"]!);
        // A bar that ran out unfilled reads as STOPPED, not COMPLETED, and refuses tokens with the
        // same 403 as a completed one.
        Assert.Equal("STOPPED", (string)Call(HttpMethod.Get, "/campaigns/main-bar/" + bar["id"], token).Body!["status"]!);
        Assert.Equal(403, Add(token, (string)bar["id"]!).Status);
    }
}
