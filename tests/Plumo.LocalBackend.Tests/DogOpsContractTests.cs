/*
 * Pins down the replies of the backend's dog, health, leaderboard, delivery and building paths
 * with real HTTP requests. Most tests start from NewPlayer, which registers a user and adopts dogs
 * over HTTP, and then go through Call, which returns status and parsed body. Where play would
 * first have to earn something or close a box, the state is written directly: Earn credits the
 * player's ledger and SeedClosedBox edits the stored pet. The backend and its boards are shared by
 * the tests of the class, so values that are not per player are read before they are compared.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Tests;

/// <summary>The contract of the shelter, dog, pet, health, board, medical and delivery paths over real HTTP.</summary>
public sealed class DogOpsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The uid argument is sent as a header beside the token. The two are separate, so a test can
    /// claim to be another user than the token's owner.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null, string? uid = null)
    {
        var request = backend.Request(method, path, token, json);
        if (uid != null) request.Headers.Add("uid", uid);
        var (status, body, _) = backend.Send(request);
        return (status, body);
    }

    /// <summary>
    /// For tests that need only the token and not the user id.
    /// </summary>
    private string NewPlayerWith(params int[] dogIds) => NewPlayer(dogIds).Token;

    /// <summary>
    /// Adopts the dogs in the order given, each with the shelter the world lists for it. An
    /// adoption that fails stops the test here, so later asserts can rely on the dogs being there.
    /// With no ids it yields a player without dogs.
    /// </summary>
    private (string Uid, string Token) NewPlayer(params int[] dogIds)
    {
        var (uid, token) = backend.NewUser();
        foreach (var id in dogIds)
        {
            var org = (string)backend.Host.World.Dog(id)!["organizationID"]!;
            Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{id}\"}}").Status);
        }
        return (uid, token);
    }

    [Fact]
    public void Every_path_wants_a_token_and_the_shelter_lists_check_the_uid_header()
    {
        foreach (var path in new[] { "/rest/shelters/my", "/rest/users/pets", "/rest/users/pets/victim", "/rest/users/last-deliveries",
                     "/rest/shelter/sunny-paws/pet/100002", "/migration/rest/leaderboard/users/top" })
        {
            // Sent without a bearer. The dog and shelter paths need no player set up, since the
            // token check has to come first.
            Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, path)).Status);
        }
        var (me, token) = backend.NewUser();
        var (other, _) = backend.NewUser();
        // The same token passes with its own uid in the header and gets 403 with another's. The
        // build path carries the user in the URL instead and must be refused in the same way.
        Assert.Equal(200, Call(HttpMethod.Get, "/rest/shelters/my", token, uid: me).Status);
        Assert.Equal(403, Call(HttpMethod.Get, "/rest/shelters/next-enabled", token, uid: other).Status);
        Assert.Equal(403, Call(HttpMethod.Get, $"/migration/rest/build/user/{other}/shelter/sunny-paws", token).Status);
    }

    [Fact]
    public void The_pet_list_pages_by_cursor_and_a_deleted_pet_is_gone()
    {
        // Three dogs with a page size of 2 give a full page and a rest of one. The cursor is the
        // id of the last dog on the page, and startAfter excludes that dog, so none is repeated or
        // skipped.
        var token = NewPlayerWith(100002, 100004, 100005);
        var (_, first) = Call(HttpMethod.Get, "/rest/users/pets?pageSize=2", token);
        Assert.Equal(["100002", "100004"], first!["myPets"]!.Select(p => (string)p["id"]!));
        Assert.Equal("100004", (string?)first["nextPageCursor"]);
        var (_, last) = Call(HttpMethod.Get, "/rest/users/pets?pageSize=2&startAfter=100004", token);
        Assert.Equal("100005", (string)Assert.Single(last!["myPets"]!)["id"]!);
        // The key has to be present with a JSON null on the last page. A missing key would fail
        // this line.
        Assert.Equal(JTokenType.Null, last["nextPageCursor"]!.Type);
        // Page sizes of 0 and 5000 are refused rather than trimmed to a permitted size.
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/users/pets?pageSize=0", token).Status);
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/users/pets?pageSize=5000", token).Status);

        Assert.Equal(200, Call(HttpMethod.Delete, "/rest/users/pets/v2/100004", token).Status);
        // A second delete finds nothing and says so with 404, and the count below shows that only
        // the one dog went.
        Assert.Equal(404, Call(HttpMethod.Delete, "/rest/users/pets/v2/100004", token).Status);
        Assert.Equal(2, Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!.Count());
        // Adopting a dog the player still has is a conflict, 409. Dog 100007 exists but belongs to
        // sunny-paws, so naming another shelter for it gives 404.
        Assert.Equal(409, Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100002\"}").Status);
        Assert.Equal(404, Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"lone-star-tails\",\"petId\":\"100007\"}").Status);
    }

    /// <summary>
    /// Verb, path, body and expected status. A malformed or out-of-range body is 400, a well-formed
    /// change that the dog's state does not allow is 409, and a dog the player does not have is
    /// 404. The last three rows cover the collection path, whose POST takes a bare array of numeric
    /// ids.
    /// </summary>
    public static TheoryData<string, string, string, int> HealthCalls => new()
    {
        // A new dog has no poop to clean; a clean-up gives the poop's own 10 and nothing else.
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":10,\"reason\":\"POOP\"}", 409 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":30,\"reason\":\"POOP\"}", 400 },
        // A new dog has 10 health: a petting prize adds at most a fifth of the missing 90.
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":18,\"reason\":\"PETTING\"}", 200 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":19,\"reason\":\"PETTING\"}", 400 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":99,\"reason\":\"COMPLETE_HEALTH_SHIELD\"}", 409 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":30,\"reason\":\"CHEATING\"}", 400 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":-30,\"reason\":\"POOP\"}", 400 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":101,\"reason\":\"POOP\"}", 400 },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":2.5,\"reason\":\"POOP\"}", 400 },
        { "PATCH", "/rest/users/pets/100099/health", "{\"health\":3,\"reason\":\"POOP\"}", 404 },
        { "PUT", "/rest/users/pets/health", "{\"health\":3}", 400 },
        { "POST", "/rest/users/pets/health", "{\"ids\":[1]}", 400 },
        { "POST", "/rest/users/pets/health", "[\"x\"]", 400 },
    };

    /// <summary>
    /// Each row gets a new player with a new dog, so the starting health of 10 that the petting
    /// rows rely on holds whatever ran before.
    /// </summary>
    [Theory]
    [MemberData(nameof(HealthCalls))]
    public void Health_changes_take_only_known_reasons_and_whole_bounded_amounts(string verb, string path, string body, int expected)
    {
        var token = NewPlayerWith(100002);
        Assert.Equal(expected, Call(new HttpMethod(verb), path, token, body).Status);
    }

    /// <summary>
    /// Fills two dogs beyond the bar, then empties one to make it the victim.
    /// </summary>
    [Fact]
    public void Health_stays_within_the_bar_and_the_victim_is_null_until_one_runs_out()
    {
        var (uid, token) = NewPlayer(100002, 100004);
        // The reply must hold the victim key with a JSON null, which tells "no victim" from a
        // missing field.
        Assert.Equal(JTokenType.Null, Call(HttpMethod.Get, "/rest/users/pets/victim", token).Body!["victim"]!.Type);
        // Feeding is paid for from credit, so the kibbles have to be booked before the health
        // calls.
        backend.Earn(uid, 100002, "kibbles", 3000);
        // Three gifts of 50 on a starting health of 10 would make 160: the first gives 60 and the
        // second already reaches the end of the bar. Both dogs must therefore read exactly 100
        // below.
        for (var i = 0; i < 3; i++)
        {
            foreach (var dog in new[] { 100002, 100004 }) Call(HttpMethod.Patch, $"/rest/users/pets/{dog}/health", token, "{\"health\":50,\"reason\":\"ADD_KIBBLES\"}");
        }
        var (_, health) = Call(HttpMethod.Post, "/rest/users/pets/health", token, "[100002,100004]");
        Assert.All(health!["result"]!, h => Assert.Equal(100, (int)h["health"]!));

        var pets = Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!;
        // Index 1 is dog 100004, the second of the two adopted. The whole pet is sent back with
        // only healthBar changed, so the status depends on that value alone.
        var pet = (JObject)pets[1]!;
        pet["healthBar"] = -4;
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/pets/100004", token, pet.ToString()).Status);
        // Zero is the lowest value allowed and also the one that makes the dog a victim. A refused
        // -4 must not have done so.
        pet["healthBar"] = 0;
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100004", token, pet.ToString()).Status);
        Assert.Equal("100004", (string?)Call(HttpMethod.Get, "/rest/users/pets/victim", token).Body!["victim"]!["petID"]);
    }

    /// <summary>
    /// The amounts in the bodies are added to a board entry. Plumos may be fractions and kibbles
    /// must be whole; a negative, oversized, missing or quoted amount is 400. The dog in the body
    /// has to be the dog in the path, and an unknown dog is 404. A nickname of 65 characters is too
    /// long.
    /// </summary>
    public static TheoryData<string, string, int> BoardWrites => new()
    {
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":2.5,\"nickname\":\"A\",\"imageId\":0}", 200 },
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":-0.1}", 400 },
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":10000.5}", 400 },
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":\"5\"}", 400 },
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\"}", 400 },
        { "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":1,\"nickname\":\"" + new string('n', 65) + "\"}", 400 },
        { "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100002,\"kibblesToAdd\":5}", 200 },
        { "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100002,\"kibblesToAdd\":-5}", 400 },
        { "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100002,\"kibblesToAdd\":1.5}", 400 },
        { "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100003,\"kibblesToAdd\":5}", 400 },
        { "/migration/rest/leaderboard-animals/999/all-users/{me}", "{\"petID\":999,\"kibblesToAdd\":5}", 404 },
        { "/migration/rest/leaderboard/group-info/1", "{\"maxGroup\":-1}", 400 },
    };

    /// <summary>
    /// {me} is replaced in both path and body, so the user named in each matches the token.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardWrites))]
    public void Board_writes_take_only_non_negative_bounded_amounts(string path, string body, int expected)
    {
        var (me, token) = NewPlayer(100002);
        // Board amounts must be backed by earned credit. Ten of each covers the accepted rows (2.5
        // plumos and 5 kibbles), so those are not refused for lack of it.
        backend.Earn(me, 100002, "plumos", 10);
        backend.Earn(me, 100002, "kibbles", 10);
        Assert.Equal(expected, Call(HttpMethod.Put, path.Replace("{me}", me), token, body.Replace("{me}", me)).Status);
    }

    /// <summary>
    /// Raises the board's top group by a real score, then tries to set it by hand in both
    /// directions.
    /// </summary>
    [Fact]
    public void The_max_group_is_the_highest_group_reached_and_never_falls()
    {
        var (me, token) = backend.NewUser();
        int MaxGroup() => (int)Call(HttpMethod.Get, "/migration/rest/leaderboard/group-info/1", token).Body!["maxGroup"]!;
        // Other tests write to the same board, so the current maximum is read instead of assumed.
        // If it is 1, the target is 3, 15 plumos are earned and written, and the player's entry
        // must be in group 3.
        var before = MaxGroup();
        var target = before + 2;
        // The credit comes first, as the board write below draws on it.
        backend.Earn(me, 100002, "plumos", target * 5);
        Call(HttpMethod.Put, $"/migration/rest/leaderboard/users/{me}", token, $"{{\"uid\":\"{me}\",\"plumosToAdd\":{target * 5}}}");
        var (_, entry) = Call(HttpMethod.Get, $"/migration/rest/leaderboard/users/{me}", token);
        Assert.Equal(target, (int)entry!["group"]!);
        Assert.Equal(target, MaxGroup());

        // Both writes answer 200 but change nothing: 0 does not lower the maximum and target + 100
        // does not raise it. Only a player's score moves it.
        Assert.Equal(200, Call(HttpMethod.Put, "/migration/rest/leaderboard/group-info/1", token, "{\"maxGroup\":0}").Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/migration/rest/leaderboard/group-info/1", token, $"{{\"maxGroup\":{target + 100}}}").Status);
        Assert.Equal(target, MaxGroup());
        Assert.Equal(404, Call(HttpMethod.Get, "/migration/rest/leaderboard/group-info/2", token).Status);
    }

    // The dog's first box closed with these contents, as an order leaves it on the backend.
    private void SeedClosedBox(string uid, JObject box)
    {
        // The player must already have dog 100002, or there is no stored pet to edit. The caller's
        // object is changed too: it gets the delivered flag and package id "0".
        var stored = PlayerPets.Get(backend.Host.Database, uid, 100002)!;
        box["delivered"] = true;
        box["packageID"] = "0";
        // The closed box goes in front and the dog's first box, still open, follows it. Deliveries
        // is set to 1 to agree with the one closed box.
        stored.Data["boxes"] = new JArray(box, stored.Data["boxes"]![0]!);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(backend.Host.Database, uid, 100002, stored.Data);
    }

    /// <summary>
    /// Sends the same box twice and expects one delivery, one report and one thank-you message.
    /// </summary>
    [Fact]
    public void A_delivered_box_is_reported_once_in_the_last_deliveries()
    {
        var (uid, token) = NewPlayer(100002);
        // The box the dog's order closed, as the backend holds it.
        SeedClosedBox(uid, new JObject { ["foodGrains"] = 4.0, ["plumos"] = 2.0, ["meals"] = 1.0, ["toys"] = 1, ["medSupplies"] = 0.5 });
        // Amounts of 9 match no box the dog has, so the write is a conflict and books nothing.
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, "{\"foodGrains\":9.0,\"plumos\":9.0,\"meals\":9.0,\"toys\":0,\"delivered\":true,\"packageID\":\"0\",\"medSupplies\":0}").Status);
        const string box = "{\"foodGrains\":4.0,\"plumos\":2.0,\"meals\":1.0,\"toys\":1,\"delivered\":true,\"packageID\":\"k1\",\"deliveredTime\":\"2026-01-15T12:00:00Z\",\"medSupplies\":0.5}";
        // The amounts equal the seeded box, and the write is accepted although its package id is
        // "k1" and the stored one is "0". The repeat also answers 200, so a client may send it
        // again after a lost reply.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, box).Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, box).Status);
        var (_, deliveries) = Call(HttpMethod.Get, "/rest/users/last-deliveries", token);
        // The nested Single calls demand one delivery group with one animal in it, which would
        // fail if the repeated write had been booked again.
        var entry = Assert.Single(Assert.Single(deliveries!)["animalsForArrived"]!);
        Assert.Equal((100002, 2.0, 1.0, 0.5), ((int)entry["animalId"]!, (double)entry["plumos"]!, (double)entry["meals"]!, (double)entry["medicals"]!));
        // Reading the list uses it up: the entry just returned is not reported a second time.
        Assert.Empty(Call(HttpMethod.Get, "/rest/users/last-deliveries", token).Body!);
        // A negative count is malformed and gives 400, not the 409 of a well-formed box that does
        // not match.
        Assert.Equal(400, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, box.Replace("\"toys\":1", "\"toys\":-1")).Status);
        // The shelter that received it thanks the player once, under its name.
        var message = Assert.Single(Call(HttpMethod.Get, "/rest/user-messages/unseen", token).Body!);
        var shelter = backend.Host.World.Shelter((string)backend.Host.World.Dog(100002)!["organizationID"]!)!;
        Assert.Equal((string?)shelter["name"], (string?)message["titleName"]);
        // The text has to name the dog, looked up in the world and not written out here.
        Assert.Contains((string)backend.Host.World.Dog(100002)!["name"]!, (string?)message["text"]);
    }

    /// <summary>
    /// Doubles a closed box first, then sends it with one, seven and two toys to see which is taken
    /// as the dog's.
    /// </summary>
    [Fact]
    public void A_doubled_box_with_toys_is_matched_with_its_toys_doubled_and_booked_once()
    {
        var (uid, token) = NewPlayer(100002);
        SeedClosedBox(uid, new JObject { ["foodGrains"] = 0.0, ["plumos"] = 3.0, ["meals"] = 1.0, ["toys"] = 1, ["medSupplies"] = 0.0 });

        // The doubling's reply is the box times two, toys with the rest.
        var (status, doubled) = Call(HttpMethod.Put, "/rest/users/pets/100002/boxes/0", token, "{\"multiplier\":2}");
        Assert.Equal(200, status);
        // The seeded 3 plumos, 1 meal and 1 toy become 6, 2 and 2.
        Assert.Equal((6.0, 2.0, 2.0), ((double)doubled!["plumos"]!, (double)doubled["meals"]!, (double)doubled["toys"]!));

        // Only the toy count varies; the other amounts are already the doubled ones, so toys alone
        // decide between 409 and 200.
        static string Sent(int toys) =>
            $"{{\"foodGrains\":0.0,\"plumos\":6.0,\"meals\":2.0,\"toys\":{toys},\"delivered\":true,\"packageID\":\"0\",\"medSupplies\":0}}";
        // A box doubled but for its toys, or with toys it never held, is none of the dog's.
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, Sent(1)).Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, Sent(7)).Status);
        // Two toys match the doubled box. The second, equal write is accepted as well but must not
        // add a row, which the query below checks.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, Sent(2)).Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", token, Sent(2)).Status);

        var (_, deliveries) = Call(HttpMethod.Get, "/rest/users/last-deliveries", token);
        var entry = Assert.Single(Assert.Single(deliveries!)["animalsForArrived"]!);
        Assert.Equal((6.0, 2.0), ((double)entry["plumos"]!, (double)entry["meals"]!));
        // The last deliveries are compared only by plumos and meals, so the toys are read from the
        // table. The expected pair means one row for this player, holding two toys.
        using var c = backend.Host.Database.Open();
        using var count = c.Command("SELECT COUNT(*), MAX(toys) FROM deliveries WHERE user_id = $u", null, ("$u", uid));
        using var row = count.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal((1L, 2L), (row.GetInt64(0), row.GetInt64(1)));
    }

    /// <summary>
    /// The choice is random, so the test checks what must hold for any draw: three different dogs
    /// of this shelter, without the adopted one.
    /// </summary>
    [Fact]
    public void The_random_selection_offers_three_free_dogs_of_the_shelter_and_the_search_checks_its_filter()
    {
        var token = NewPlayerWith(100002);
        var (status, offers) = Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/random-selection?save_animal_ids=100004,100005", token);
        Assert.Equal(200, status);
        Assert.NotNull(offers);
        Assert.Equal(3, offers.Count());
        Assert.All(offers, o =>
        {
            Assert.Equal("sunny-paws", (string?)o["shelterId"]);
            Assert.NotEqual(100002, (int)o["id"]!);
            Assert.StartsWith(backend.Host.BaseUrl + "/media/dogs/", (string)o["dogImage"]!);
        });
        Assert.Equal(3, offers.Select(o => (int)o["id"]!).Distinct().Count());
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/random-selection?save_animal_ids=x", token).Status);

        // Gender "Male", age "Old" and a status time that is no time are each refused with 400. A
        // filter value that is not understood must not be ignored, as the search would then return
        // too much.
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/shelters/animals", token, "{\"gender\":\"Male\"}").Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/shelters/animals", token, "{\"age\":\"Old\"}").Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/rest/shelters/animals", token, "{\"statusUpdatedTime\":\"soon\"}").Status);
        // The count of 3 is only an upper bound: the id narrows the result to a single dog.
        var (_, found) = Call(HttpMethod.Post, "/rest/shelters/animals", token, "{\"shelterOrgId\":\"sunny-paws\",\"id\":100003,\"count\":3}");
        Assert.Equal(100003, (int)Assert.Single(found!["animalOutputList"]!)["id"]!);
    }

    /// <summary>
    /// Reads before writing, tries bad writes, then stores a record and reads it back.
    /// </summary>
    [Fact]
    public void Build_data_is_missing_until_written_and_takes_only_whole_levels()
    {
        var (me, token) = backend.NewUser();
        var path = $"/migration/rest/build/user/{me}/shelter/sunny-paws";
        // A player who has built nothing gets 404, not a record of zeros.
        Assert.Equal(404, Call(HttpMethod.Get, path, token).Status);
        // A negative level and a body without the two shelter fields are both 400. A complete body
        // for an unknown shelter is 404.
        Assert.Equal(400, Call(HttpMethod.Put, path, token, "{\"houseLevel\":-1,\"houseTarget\":1,\"shelterLevel\":0,\"shelterTarget\":1}").Status);
        Assert.Equal(400, Call(HttpMethod.Put, path, token, "{\"houseLevel\":0,\"houseTarget\":1}").Status);
        Assert.Equal(404, Call(HttpMethod.Put, $"/migration/rest/build/user/{me}/shelter/nowhere", token,
            "{\"houseLevel\":0,\"houseTarget\":1,\"shelterLevel\":0,\"shelterTarget\":1}").Status);
        var (status, record) = Call(HttpMethod.Put, path, token, "{\"houseLevel\":1,\"houseTarget\":2,\"shelterLevel\":0,\"shelterTarget\":4}");
        Assert.Equal(200, status);
        // Comparing the compact text fixes the order of the fields and rules out extra ones. The
        // later GET must return the same record as the PUT did.
        Assert.Equal("{\"houseLevel\":1,\"houseTarget\":2,\"shelterLevel\":0,\"shelterTarget\":4}", record!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(record.ToString(), Call(HttpMethod.Get, path, token).Body!.ToString());
    }
}
