/*
 * Checks the player-facing paths from outside: who may call them, which input they refuse, and the
 * exact form of their replies. Tests send requests through Call, or through the fixture's HTTP
 * client when headers or raw bytes matter, and then look into the host's document store to see
 * what was really written. The backend is shared by the tests of the class, so each test makes its
 * own players, and a document that belongs to no player is removed again. The last two tests
 * compare whole replies as UTF-8 bytes with the constants beside them.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

public sealed class PlayerOpsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// A null token sends the request unsigned, which the 401 test relies on; a null json is used
    /// for requests without a body.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Reads the stored record past the HTTP layer. A player without a record gives an empty
    /// object, so a missing record and a missing property both read as null.
    /// </summary>
    private JObject Player(string uid) => backend.Host.Documents.Get($"users/{uid}")?.Data ?? new JObject();

    /// <summary>
    /// Each row is a verb, a path and a body or null; {me} is replaced by the id of a new player
    /// when the test runs.
    /// </summary>
    public static TheoryData<string, string, string?> PlayerPaths => new()
    {
        { "GET", "/rest/users/details", null },
        { "PUT", "/rest/users/rolls", "{}" },
        { "PUT", "/rest/users/daily-hourly-rolls", "{}" },
        { "PUT", "/rest/users/setup-earnings", "{}" },
        { "PUT", "/rest/users/copy-pets/{me}", null },
        { "GET", "/rest/users/{me}/metrics-progress", null },
        { "GET", "/rest/general/facts", null },
        { "POST", "/rest/feedback/cancellation", "{}" },
        { "GET", "/notifications/recaps?seen=false", null },
        { "POST", "/rest/users/referrals", "{}" },
        { "GET", "/store/payments", null },
        { "POST", "/rest/users/local-storage", "[]" },
    };

    [Theory]
    [MemberData(nameof(PlayerPaths))]
    public void Every_player_path_needs_a_signed_in_caller(string verb, string path, string? body)
    {
        // The token is thrown away on purpose: the path names an existing player, and what the
        // request lacks is the caller.
        var (me, _) = backend.NewUser();
        Assert.Equal(401, Call(new HttpMethod(verb), path.Replace("{me}", me), null, body).Status);
    }

    /// <summary>
    /// {other} stands in the path or in the body, depending on where the request names its player.
    /// An empty body string means that no body is sent.
    /// </summary>
    public static TheoryData<string, string, string> OtherUser => new()
    {
        { "PUT", "/rest/users/copy-pets/{other}", "" },
        { "GET", "/rest/users/{other}/metrics-progress", "" },
        { "PUT", "/rest/users/{other}/permitted-notification", "{\"pushNotificationType\":\"DELIVERIES\",\"enabled\":true}" },
        { "PUT", "/rest/users/set-up-appsflyer", "{\"uid\":\"{other}\",\"appsflyer_id\":\"abc\"}" },
        { "POST", "/rest/shelter/referring", "{\"shelterId\":\"sunny-paws\",\"userId\":\"{other}\"}" },
        { "POST", "/store/rolls/onetime", "{\"uid\":\"{other}\",\"paymentProvider\":\"GOOGLE_PLAY\",\"planId\":\"p\",\"planName\":\"5_ONE_TIME_ROLLS\",\"purchaseToken\":\"tk-other\",\"grossAmount\":\"1.99\",\"currency\":\"USD\",\"rollsAmount\":5}" },
    };

    [Theory]
    [MemberData(nameof(OtherUser))]
    public void A_path_or_body_that_names_another_player_is_refused(string verb, string path, string body)
    {
        var (_, token) = backend.NewUser();
        var (other, _) = backend.NewUser();
        // Applied to path and body alike; a row that has the mark in only one of them passes
        // through the other call unchanged.
        string Fill(string s) => s.Replace("{other}", other);
        Assert.Equal(403, Call(new HttpMethod(verb), Fill(path), token, body.Length == 0 ? null : Fill(body)).Status);
        // A new player has no record until something writes one, so null shows that the refused
        // request did not start one for the other player.
        Assert.Null(backend.Host.Documents.Get($"users/{other}"));
    }

    /// <summary>
    /// The rows cover two refused reasons with otherwise equal values, a multiplier of 0, a
    /// negative and a fractional increment, an increment too large for a 64-bit integer, and a
    /// petId that is not a number. The answer for the overflow must be 400 like the rest, not a
    /// server error.
    /// </summary>
    [Theory]
    [InlineData("{\"petId\":null,\"multiplier\":1,\"increment\":1,\"reason\":\"DAILY\"}")]
    [InlineData("{\"petId\":null,\"multiplier\":1,\"increment\":1,\"reason\":\"MADE_UP\"}")]
    [InlineData("{\"petId\":null,\"multiplier\":0,\"increment\":1,\"reason\":\"TILE_SMALL\"}")]
    [InlineData("{\"petId\":null,\"multiplier\":1,\"increment\":-5,\"reason\":\"TILE_SMALL\"}")]
    [InlineData("{\"petId\":null,\"multiplier\":1,\"increment\":1.5,\"reason\":\"TILE_SMALL\"}")]
    [InlineData("{\"petId\":null,\"multiplier\":1,\"increment\":99999999999999999999,\"reason\":\"TILE_SMALL\"}")]
    [InlineData("{\"petId\":\"x\",\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}")]
    public void A_roll_change_outside_its_rules_is_400_and_changes_nothing(string body)
    {
        var (me, token) = backend.NewUser();
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/rolls", token, body).Status);
        // A started record holds 15 rolls, as NewPlayerReply shows, so null here means that the
        // refusal neither changed the rolls nor created a record.
        Assert.Null(Player(me)["rolls"]);
    }

    [Fact]
    public void The_progress_store_echoes_each_value_in_the_form_it_was_written()
    {
        var (_, token) = backend.NewUser();
        // The values are ones a careless round trip would alter: 2.0 beside 2, an integer of 24
        // digits that no 64-bit type holds, a string that looks like a date, a null, and a plain
        // key named $timestamp, which must not be taken for a stored time.
        const string written = "{\"f\":2.0,\"i\":2,\"big\":123456789012345678901234,\"d\":\"2024-05-01T10:00:00Z\",\"t\":true,\"n\":null,\"o\":{\"a\":[1,2.5]},\"$timestamp\":\"x\"}";
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/local-storage", token, written).Status);
        // The second write names only i, and the later read still finds the other keys, so a PUT
        // merges into the store and does not replace it.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/local-storage", token, "{\"i\":3}").Status);
        // The POST is a read: its body lists the wanted keys. The key absent was never written and
        // must be left out of the results, not returned as null.
        var (status, reply) = Call(HttpMethod.Post, "/rest/users/local-storage", token, "[\"f\",\"i\",\"big\",\"d\",\"t\",\"n\",\"o\",\"$timestamp\",\"absent\"]");
        Assert.Equal(200, status);
        // Compared as text, since comparing parsed values could hide a change of number form such
        // as 2.0 to 2.
        Assert.Equal("{\"f\":2.0,\"i\":3,\"big\":123456789012345678901234,\"d\":\"2024-05-01T10:00:00Z\",\"t\":true,\"n\":null,\"o\":{\"a\":[1,2.5]},\"$timestamp\":\"x\"}",
            reply!["results"]!.ToString(Newtonsoft.Json.Formatting.None));

        // Reading takes an array of strings and writing takes an object with non-empty names; each
        // other shape here is 400.
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/users/local-storage", token, "{\"f\":1}").Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/users/local-storage", token, "[1]").Status);
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/local-storage", token, "[\"f\"]").Status);
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/local-storage", token, "{\"\":1}").Status);
    }

    [Fact]
    public void Referrals_refuse_self_unknown_and_repeated_referrers()
    {
        var (referrer, referrerToken) = backend.NewUser();
        var (_, friendToken) = backend.NewUser();
        var (friend2, friend2Token) = backend.NewUser();
        string Body(string id) => $"{{\"referrerId\":\"{id}\"}}";
        // With no friend referred yet the statistics are 404, not an empty list.
        Assert.Equal(404, Call(HttpMethod.Get, "/rest/users/referrals/stats", referrerToken).Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/users/referrals", referrerToken, Body(referrer)).Status);
        // A well-formed id that belongs to nobody is 404, while one with path characters is 400,
        // so the form of the id is judged apart from its existence.
        Assert.Equal(404, Call(HttpMethod.Post, "/rest/users/referrals", friendToken, Body("nobody123")).Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/users/referrals", friendToken, Body("../x")).Status);
        Assert.Equal(200, Call(HttpMethod.Post, "/rest/users/referrals", friendToken, Body(referrer)).Status);
        // The friend already has a referrer, so even a different and existing player is a
        // conflict.
        Assert.Equal(409, Call(HttpMethod.Post, "/rest/users/referrals", friendToken, Body(friend2)).Status);
        // A referrer may be named by several friends; this second one brings the team to the size
        // the bonus below is worked out for.
        Assert.Equal(200, Call(HttpMethod.Post, "/rest/users/referrals", friend2Token, Body(referrer)).Status);

        var (_, stats) = Call(HttpMethod.Get, "/rest/users/referrals/stats", referrerToken);
        Assert.Equal(2, ((JArray)stats!["stats"]!).Count);
        // The body claims 1 roll and 0 counted referrals. The assertion on the stored rolls shows
        // that the amount comes from the stages and not from these numbers.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/referrals/bonus", referrerToken, "{\"bonus\":{\"rolls\":1},\"countedReferrals\":0}").Status);
        // The stages are taken from a fresh template, so the expected sum follows a change of the
        // stage table without an edit here.
        var stages = ReferralsFamily.Stages(new Emulator.RemoteConfigTemplate());
        // Two friends make a team of three, which reaches only the stages of at most three, whatever the client sent.
        Assert.Equal(stages.Where(s => s.FriendsNeed <= 3).Sum(s => s.RollsReward), (int)Player(referrer)["rolls"]!);
        // The same claim again is refused, because the reached stages have been paid and no friend
        // has joined since.
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/referrals/bonus", referrerToken, "{\"bonus\":{\"rolls\":1},\"countedReferrals\":0}").Status);

        // The first referral to the shelter is kept and an identical one is a conflict. The userId
        // must be the caller's own, or the answer would be 403 as in OtherUser.
        Assert.Equal(200, Call(HttpMethod.Post, "/rest/shelter/referring", friend2Token, $"{{\"shelterId\":\"sunny-paws\",\"userId\":\"{friend2}\"}}").Status);
        Assert.Equal(409, Call(HttpMethod.Post, "/rest/shelter/referring", friend2Token, $"{{\"shelterId\":\"sunny-paws\",\"userId\":\"{friend2}\"}}").Status);
        // The caller and userId match, so what is left to refuse is the unknown shelter.
        Assert.Equal(404, Call(HttpMethod.Post, "/rest/shelter/referring", referrerToken, $"{{\"shelterId\":\"no-such\",\"userId\":\"{referrer}\"}}").Status);
    }

    [Fact]
    public void Recaps_refuse_a_bad_query_and_the_version_reads_its_document()
    {
        var (_, token) = backend.NewUser();
        // The seen parameter is left out here; in the next request it is present but the after
        // cursor is not one the path knows.
        Assert.Equal(400, Call(HttpMethod.Get, "/notifications/recaps", token).Status);
        Assert.Equal(400, Call(HttpMethod.Get, "/notifications/recaps?seen=false&after=unknown", token).Status);

        // The stored name isServersOnline differs from the reply's serversOnline, so the test also
        // pins that renaming.
        backend.Host.Documents.Set("general/version", new JObject { ["minRequired"] = 1.2, ["isServersOnline"] = false, ["serversMaintenanceInfo"] = "Back soon" });
        try
        {
            var (_, version) = Call(HttpMethod.Get, "/rest/general/version", token);
            Assert.Equal((1.2, false, "Back soon"), ((double)version!["minRequired"]!, (bool)version["serversOnline"]!, (string)version["serversMaintenanceInfo"]!));
        }
        finally
        {
            // This document is shared by the whole backend, so it is deleted even when an
            // assertion fails; otherwise later tests would read this version.
            backend.Host.Documents.Delete("general/version");
        }
        // Sent through the client itself because the reply is plain text and its content type is
        // checked, which Call does not return.
        var count = backend.Http.Send(backend.Request(HttpMethod.Get, "/rest/general/get-all-adopted-count", token));
        Assert.Equal("text/plain", count.Content.Headers.ContentType!.MediaType);
        using var reader = new StreamReader(count.Content.ReadAsStream());
        Assert.Matches("^[0-9]+$", reader.ReadToEnd());
    }

    // A returning player's record with every kind of value a stored document holds, and the reply it had.
    private const string ReturningRecord = """
        {"rolls":12,"rollsSum":3.0,"ratio":0.1,"tiny":1E-07,"huge":1.5E+300,"big":123456789012345678901234,"negative":-7,"nickName":"Zoë \"Paws\" 🐶\t\u0001</b>","none":null,"flag":false,"empty":{},"list":[],"loginTime":{"$timestamp":"2026-01-14T08:30:00.1234567Z"},"rollsDetails":{"rollGivenDate":{"$timestamp":"2026-01-14T00:00:00.0000000Z"},"rollGivenToday":2},"history":[{"$timestamp":"2025-12-31T23:59:59.0000000Z"},[1,2.5,"x"],{"at":{"$timestamp":"2026-01-01T00:00:00.0000000Z"}}],"notTagged":{"$timestamp":"2026-01-02T00:00:00.0000000Z","note":{"$timestamp":"2026-01-03T00:00:00.0000000Z"}},"currentShelters":["sunny-paws"]}
        """;

    /// <summary>
    /// An object whose only key is $timestamp becomes the bare time string, at any depth:
    /// loginTime, an item of history, and at inside an item. notTagged has a second key, so it
    /// stays an object and keeps its $timestamp, while the note inside it is unwrapped. Numbers
    /// keep their written form, such as 3.0 and 1E-07. In a raw string the backslashes belong to
    /// the JSON and are not C# escapes.
    /// </summary>
    private const string ReturningReply = """
        {"rolls":12,"rollsSum":3.0,"ratio":0.1,"tiny":1E-07,"huge":1.5E+300,"big":123456789012345678901234,"negative":-7,"nickName":"Zoë \"Paws\" 🐶\t\u0001</b>","none":null,"flag":false,"empty":{},"list":[],"loginTime":"2026-01-14T08:30:00.1234567Z","rollsDetails":{"rollGivenDate":"2026-01-14T00:00:00.0000000Z","rollGivenToday":2},"history":["2025-12-31T23:59:59.0000000Z",[1,2.5,"x"],{"at":"2026-01-01T00:00:00.0000000Z"}],"notTagged":{"$timestamp":"2026-01-02T00:00:00.0000000Z","note":"2026-01-03T00:00:00.0000000Z"},"currentShelters":["sunny-paws"]}
        """;

    // A new player's start record at the fixture's clock; the nickname is drawn at random.
    private const string NewPlayerReply = """
        {"rolls":15,"rollsSum":0,"keysTarget":3,"deliveredBoxesTarget":1,"maxSheltersAmount":1,"dailyShowerAvailable":true,"pettingPrizeCounter":0,"cancelSub":"9999-12-31T23:59:59.9999999Z","loginTime":"2026-01-15T12:00:00.0000000Z","boardLocation":0,"deliveredBoxes":0,"onBoarding":{"chooseDog":false,"mainGameStart":false,"mainGameBox":false,"boxDelivered":false,"myDogs":false,"secondDog":false,"healthBar":false},"currentShelters":[],"rollsDetails":{"rollCountMaxInDay":3,"rollGivenToday":0,"rollExtraInDay":0,"rollGivenDate":"2026-01-15T12:00:00.0000000Z"},"nickName":"{nickName}","abTestValues":{"BackendMessagesEnabled":true}}
        """;

    /// <summary>
    /// Returns the body unparsed, so that callers can compare key order, number form and escaping.
    /// The status, content type and length are checked on the way.
    /// </summary>
    private async Task<byte[]> DetailsBytes(string token)
    {
        using var reply = await backend.Http.SendAsync(backend.Request(HttpMethod.Get, "/rest/users/details", token));
        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType!.ToString());
        var bytes = await reply.Content.ReadAsByteArrayAsync();
        // The length counts bytes, not characters: in UTF-8 the ë takes two bytes and the dog
        // emoji four.
        Assert.Equal(bytes.Length, reply.Content.Headers.ContentLength);
        return bytes;
    }

    [Fact]
    public async Task The_details_reply_is_byte_for_byte_the_record_in_rest_form_for_a_new_and_a_returning_player()
    {
        var (returning, token) = backend.NewUser();
        // Parsed with WireJson because the record has to keep number forms and time strings
        // exactly as written for the byte comparison to hold.
        backend.Host.Documents.Set($"users/{returning}", WireJson.ParseObject(ReturningRecord));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(ReturningReply), await DetailsBytes(token));

        var (fresh, freshToken) = backend.NewUser();
        // This read must come before the expected text is built, since it creates the record from
        // which the random nickname is then taken.
        var first = await DetailsBytes(freshToken);
        var expected = System.Text.Encoding.UTF8.GetBytes(NewPlayerReply.Replace("{nickName}", (string)Player(fresh)["nickName"]!));
        Assert.Equal(expected, first);
        // The second read finds the record the first one wrote.
        Assert.Equal(expected, await DetailsBytes(freshToken));
    }

    [Fact]
    public async Task The_sign_in_reads_of_the_players_dogs_answer_byte_for_byte_as_before()
    {
        var (me, token) = backend.NewUser();
        backend.Host.Documents.Set($"users/{me}", new JObject { ["currentShelters"] = new JArray("sunny-paws"), ["petLimitIncreased"] = false });
        var db = backend.Host.Database;
        // Inserted with the higher id first, while the expected lists start with 100001, so the
        // order of the reply is by id and not by insertion.
        PlayerPets.Insert(db, me, 100002, "sunny-paws", WireJson.ParseObject(PetA));
        PlayerPets.Insert(db, me, 100001, "sunny-paws", WireJson.ParseObject(PetB));
        // A roll writes its total where the pet is stored, in SQLite's own JSON text.
        db.Write(w => PlayerPets.AddRollSum(w, me, 100002, 3));
        // PetA goes from 1.5 to 4.5. PetB holds 1E+300, where adding 2 is lost in the precision of
        // a double, so its reply must still read 1E+300.
        db.Write(w => PlayerPets.AddRollSum(w, me, 100001, 2));
        (string Path, string Reply)[] expected =
        [
            ("/rest/users/pets", """
                {"myPets":[{"id":"100001","petID":100001,"organizationID":"sunny-paws","healthBar":40,"boxes":[],"bondData":{"trust":{"level":99.9,"collect":false}},"poopTime":"2026-01-15T12:00:00.0000000Z","rollSum":1E+300},{"id":"100002","petID":100002,"organizationID":"sunny-paws","healthBar":0,"rollSum":4.5,"ratio":0.1,"tiny":1E-07,"big":123456789012345678901234,"name":"Zoë \"Paws\" 🐶\t\u0001</b>","boxes":[{"delivered":false,"plumos":0.0,"toys":0}],"bondData":{"trust":{"level":100.0,"collect":false},"wellBeing":{"level":100,"collect":true},"discipline":{"level":100.5,"collect":false}},"none":null,"empty":{},"list":[]}],"nextPageCursor":null}
                """),
            ("/rest/users/pets?pageSize=1", """
                {"myPets":[{"id":"100001","petID":100001,"organizationID":"sunny-paws","healthBar":40,"boxes":[],"bondData":{"trust":{"level":99.9,"collect":false}},"poopTime":"2026-01-15T12:00:00.0000000Z","rollSum":1E+300}],"nextPageCursor":"100001"}
                """),
            ("/rest/users/pets?pageSize=1&startAfter=100001", """
                {"myPets":[{"id":"100002","petID":100002,"organizationID":"sunny-paws","healthBar":0,"rollSum":4.5,"ratio":0.1,"tiny":1E-07,"big":123456789012345678901234,"name":"Zoë \"Paws\" 🐶\t\u0001</b>","boxes":[{"delivered":false,"plumos":0.0,"toys":0}],"bondData":{"trust":{"level":100.0,"collect":false},"wellBeing":{"level":100,"collect":true},"discipline":{"level":100.5,"collect":false}},"none":null,"empty":{},"list":[]}],"nextPageCursor":null}
                """),
            ("/rest/users/pets/restrictions", """
                {"unlimited":false,"withoutShield":{"limit":4,"current":1},"overall":{"limit":8,"current":2}}
                """),
        ];
        // The requests run in order against the same stored pets; none of them writes a pet, so an
        // answer does not depend on the one before it.
        foreach (var (path, reply) in expected)
        {
            using var answer = await backend.Http.SendAsync(backend.Request(HttpMethod.Get, path, token));
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(reply), await answer.Content.ReadAsByteArrayAsync());
        }
    }

    /// <summary>
    /// The three bond levels lie at or just above 100, written as 100.0, 100 and 100.5, in contrast
    /// to the 99.9 of PetB. rollSum stands in the middle of the object, which shows that adding to
    /// it leaves the key order alone.
    /// </summary>
    private const string PetA = """
        {"id":"100002","petID":100002,"organizationID":"sunny-paws","healthBar":0,"rollSum":1.5,"ratio":0.1,"tiny":1E-07,"big":123456789012345678901234,"name":"Zoë \"Paws\" 🐶\t\u0001</b>","boxes":[{"delivered":false,"plumos":0.0,"toys":0}],"bondData":{"trust":{"level":100.0,"collect":false},"wellBeing":{"level":100,"collect":true},"discipline":{"level":100.5,"collect":false}},"none":null,"empty":{},"list":[]}
        """;

    /// <summary>
    /// Its trust level of 99.9 is just below 100, so rounding it up would change the withoutShield
    /// count.
    /// </summary>
    private const string PetB = """
        {"id":"100001","petID":100001,"organizationID":"sunny-paws","healthBar":40,"boxes":[],"bondData":{"trust":{"level":99.9,"collect":false}},"poopTime":"2026-01-15T12:00:00.0000000Z","rollSum":1E+300}
        """;
}
