/*
 * Sends broken JSON and impossible numbers to the write routes and checks the status, the reason
 * given and that the stored records stay as they were. Most tests make a guest with a dog, build a
 * valid body, spoil one member as raw text and send it; SaveOf, Spoiled and SpoiledAt do that
 * work, while StoredText and StoreText reach the pet's row directly. Some tests then send a valid
 * save to show that the usual limits still hold. The backend, its log and its database are shared
 * across the class, so log checks compare counts or look for a unique marker.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// A forged or malformed write is refused with a 4xx and its reason before any rule runs, and stores nothing: a pet
/// save whose numbers are not finite, not of the game's type, out of range or not in the record's shape; numbers
/// past the range a field holds on the other routes; and no body ever makes a route answer 500.
/// </summary>
public sealed class MalformedWritesTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const long Dog = 100002;
    /// <summary>
    /// One more than long.MaxValue (9223372036854775807), so it is a whole number that no signed
    /// 64-bit field can hold. It is kept as text because it is spliced into JSON bodies as it
    /// stands.
    /// </summary>
    private const string TwoTo63 = "9223372036854775808";

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// The statuses are asserted here, so a failed sign-up or adoption stops the test before it can
    /// be mistaken for a refusal under test.
    /// </summary>
    private (string Uid, string Token) NewGuestWithDog()
    {
        var (status, reply) = Call(HttpMethod.Post, "/v1/auth/anonymous-signup", null);
        Assert.Equal(200, status);
        var token = (string)reply!["accessToken"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{Org}\",\"petId\":\"{Dog}\"}}").Status);
        return ((string)reply["userId"]!, token);
    }

    /// <summary>
    /// The organization the world lists for the dog; adoption sends it, and the {org} marks in the
    /// test tables are filled with it.
    /// </summary>
    private string Org => (string)backend.Host.World.Dog((int)Dog)!["organizationID"]!;

    // The pet as it is stored, byte for byte.
    private string StoredText(string uid)
    {
        // Plain SQL, not the pet's model or a route, so that junk in the row shows up as it is and
        // a rewrite that merely reorders the JSON counts as a change.
        using var c = backend.Host.Database.Open();
        using var read = c.Command("SELECT data FROM pets WHERE user_id = $u AND pet_id = $p", null, ("$u", uid), ("$p", Dog));
        return (string)read.ExecuteScalar()!;
    }

    /// <summary>
    /// Goes straight to the row, past the checks of the save route, which is the one way here to
    /// get a pet with junk in it: the route would answer 400.
    /// </summary>
    private void StoreText(string uid, string text) =>
        backend.Host.Database.Write(w => w.Execute("UPDATE pets SET data = $d WHERE user_id = $u AND pet_id = $p",
            ("$u", uid), ("$p", Dog), ("$d", text)));

    // The stored pet as the game sends it back, with a bond and a puzzle so that their members can be spoiled too.
    private JObject SaveOf(string uid)
    {
        // Starts from the stored text, so whatever the test does not touch equals what the backend
        // holds and cannot be the cause of a refusal.
        var pet = JObject.Parse(StoredText(uid));
        var unit = new JObject { ["level"] = 10.0, ["collect"] = false };
        pet["bondData"] = new JObject
        {
            ["trust"] = unit.DeepClone(), ["wellBeing"] = unit.DeepClone(), ["discipline"] = unit.DeepClone(),
            ["stay"] = unit.DeepClone(), ["jump"] = unit.DeepClone(), ["bark"] = unit.DeepClone(),
        };
        ((JObject)pet["dogInfo"]!)["puzzles"] = new JArray(new JObject { ["part1"] = "LOCK", ["multiplierP1"] = 1 });
        // rollSum and breed get plain values too, so that the save is accepted whole when
        // unspoiled and the cases that spoil them change just one thing.
        pet["rollSum"] = 0;
        pet["dogInfo"]!["breed"] = "LOCK";
        return pet;
    }

    // The save's JSON text with the member at the path written as the raw text given.
    private static string Spoiled(JObject pet, string path, string raw)
    {
        const string Mark = "@@spoiled@@";
        var copy = (JObject)pet.DeepClone();
        // A member that exists is replaced. One that is missing is added to its parent:
        // "dogTrophies.goldAmount" is cut at the last dot into the parent "dogTrophies" and the
        // name "goldAmount". The parent itself must exist, and a missing member at the top level
        // cannot be given, as its path has no dot to cut at.
        if (copy.SelectToken(path) is { } member) member.Replace(Mark);
        else ((JObject)copy.SelectToken(path[..path.LastIndexOf('.')])!)[path[(path.LastIndexOf('.') + 1)..]] = Mark;
        // Written without indentation and then edited as text; the result need not be valid JSON,
        // which is the point for NaN and Infinity.
        return copy.ToString(Newtonsoft.Json.Formatting.None).Replace("\"" + Mark + "\"", raw);
    }

    /// <summary>
    /// The number of deliveries is also the index of the open box: with 0 closed boxes the open one
    /// is boxes[0].
    /// </summary>
    private static void SetOpen(JObject pet, double kibbles) => pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"] = kibbles;

    /// <summary>
    /// The members are tried with numbers that are not finite, numbers in quotes, other JSON types,
    /// values outside the range and, for counts, fractions. 101 for healthBar or a bond level lies
    /// just past 100, and -1 just below zero. Objects and arrays are spoiled as a whole as well,
    /// since a check that looks inside them must first find the right shape.
    /// </summary>
    public static TheoryData<string, string, string> MalformedSaves => new()
    {
        // member path, raw value, the member the refusal names
        { "boxes[0].foodGrains", "NaN", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "Infinity", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "-Infinity", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "\"NaN\"", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "\"Infinity\"", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "\"5\"", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "true", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "{}", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "[1]", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "1e30", "boxes[0].foodGrains" },
        { "boxes[0].foodGrains", "-1", "boxes[0].foodGrains" },
        { "boxes[0].plumos", "NaN", "boxes[0].plumos" },
        { "boxes[0].meals", "Infinity", "boxes[0].meals" },
        { "boxes[0].medSupplies", "\"NaN\"", "boxes[0].medSupplies" },
        { "boxes[0].toys", "1.5", "boxes[0].toys" },
        { "boxes[0].toys", TwoTo63, "boxes[0].toys" },
        { "boxes[0].delivered", "\"no\"", "boxes[0].delivered" },
        { "boxes[0].packageID", "7", "boxes[0].packageID" },
        { "boxes[0].multiplier", "2", "boxes[0].multiplier" },
        { "boxes[0]", "7", "boxes[0]" },
        { "boxes[0]", "[]", "boxes[0]" },
        { "boxes", "7", "boxes" },
        { "boxes", "{}", "boxes" },
        { "deliveries", "NaN", "deliveries" },
        { "deliveries", "1e30", "deliveries" },
        { "deliveries", TwoTo63, "deliveries" },
        { "deliveries", "\"0\"", "deliveries" },
        { "deliveries", "0.5", "deliveries" },
        { "infoCounter", "Infinity", "infoCounter" },
        { "infoCounter", "-1", "infoCounter" },
        { "infoCounter", TwoTo63, "infoCounter" },
        { "healthBar", "NaN", "healthBar" },
        { "healthBar", "101", "healthBar" },
        { "healthBar", "{}", "healthBar" },
        { "rollSum", "-Infinity", "rollSum" },
        { "rollSum", "\"1\"", "rollSum" },
        { "dogInfo", "7", "dogInfo" },
        { "dogInfo.latestBoxTarget", "NaN", "dogInfo.latestBoxTarget" },
        { "dogInfo.latestPlumoTarget", "1e30", "dogInfo.latestPlumoTarget" },
        { "dogInfo.breed", "[]", "dogInfo.breed" },
        { "dogInfo.puzzles", "7", "dogInfo.puzzles" },
        { "dogInfo.puzzles[0].multiplierP1", "Infinity", "dogInfo.puzzles[0].multiplierP1" },
        { "dogInfo.puzzles[0].multiplierP1", "true", "dogInfo.puzzles[0].multiplierP1" },
        { "bondData", "[]", "bondData" },
        { "bondData.trust", "5", "bondData.trust" },
        { "bondData.trust.level", "NaN", "bondData.trust.level" },
        { "bondData.trust.level", "101", "bondData.trust.level" },
        { "bondData.trust.level", "\"50\"", "bondData.trust.level" },
        { "bondData.stay.collect", "1", "bondData.stay.collect" },
        // What the backend stores as it came is read back by the game as numbers too.
        { "dogTrophies.goldAmount", "NaN", "dogTrophies.goldAmount" },
        { "localShelterData.version", "Infinity", "localShelterData.version" },
    };

    [Theory]
    [MemberData(nameof(MalformedSaves))]
    public void A_malformed_pet_save_is_refused_naming_the_member_and_the_stored_pet_is_unchanged(string path, string raw, string member)
    {
        var (uid, token) = NewGuestWithDog();
        var pet = SaveOf(uid);
        // Read before the save is sent, and compared as text afterwards, so even a save that
        // stored an equal pet in another form would be noticed.
        var before = StoredText(uid);

        var (status, reply) = Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, Spoiled(pet, path, raw));

        Assert.Equal(400, status);
        // Looks for the path inside the message, so the wording around it may change but the full
        // path, index included, must stay in it.
        Assert.Contains(member, (string?)reply!["message"]);
        Assert.Equal(before, StoredText(uid));
        // The same save with the member as the game writes it goes through.
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
    }

    /// <summary>
    /// Any comparison with NaN is false, so a NaN that got into the box could switch off the check
    /// on growth. The saves after the refusal show that the limit of 50 still stands.
    /// </summary>
    [Fact]
    public void After_a_refused_nan_the_box_still_grows_by_no_more_than_the_dog_earned()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = SaveOf(uid);
        // A new first dog may start with 50 kibbles.
        Assert.Equal(400, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, Spoiled(pet, "boxes[0].foodGrains", "NaN")).Status);
        // One kibble over the limit is well formed, so it gets past the 400 checks and is refused
        // by the economy's rule with 409.
        SetOpen(pet, 51);
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        SetOpen(pet, 50);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        // The 50 are used up by the save before, so even one kibble more is now refused; the limit
        // is not given anew with each save.
        SetOpen(pet, 51);
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("\"NaN\"")]
    [InlineData("true")]
    public void A_box_stored_with_junk_before_saves_were_checked_counts_as_empty_and_the_next_valid_save_replaces_it(string junk)
    {
        var (uid, token) = NewGuestWithDog();
        // The save is built before the junk is stored. Built after, it would carry the junk itself
        // and be refused as malformed, and the rule under test would not be reached.
        var pet = SaveOf(uid);
        // The rest of the row is kept as it was; just the box's kibbles turn into junk.
        StoreText(uid, Spoiled(JObject.Parse(StoredText(uid)), "boxes[0].foodGrains", junk));

        // The dog still rolls; then junk compared with anything made every growth pass, and read as 0 the box may
        // still grow by the 50 kibbles a first dog starts with, the roll's landing aside.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/rolls", token, $"{{\"petId\":{Dog},\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}}").Status);
        // Read after the roll, since a roll may itself write to the pet. This is the text that the
        // refused save must leave alone, junk included.
        var junked = StoredText(uid);
        SetOpen(pet, 51);
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        Assert.Equal(junked, StoredText(uid));
        // 0 + 50 is within the limit while the 51 before was not, which shows that the junk was
        // read as 0 rather than as no limit.
        SetOpen(pet, 50);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        // The junk is gone from the row: the valid save put its own number in its place.
        Assert.Equal(50, (double)JObject.Parse(StoredText(uid))["boxes"]![0]!["foodGrains"]!);
    }

    [Fact]
    public void A_dog_stored_with_a_junk_count_is_checked_as_if_it_had_none()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = SaveOf(uid);
        // The save was built from the row before this, so it still sends deliveries as a number
        // and it is the stored side alone that is junk.
        StoreText(uid, Spoiled(JObject.Parse(StoredText(uid)), "deliveries", "NaN"));
        // Read as 0 closed boxes: the one open box is what a save sends, and it may not close before it is full.
        var closing = (JObject)pet.DeepClone();
        // Claims that the first box was delivered and adds an empty one behind it, which is the
        // shape of a pet with one closed box.
        closing["deliveries"] = 1;
        ((JArray)closing["boxes"]!).Add(new JObject { ["foodGrains"] = 0.0, ["plumos"] = 0.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0 });
        // 409 and not 400: the save has the right shape and is refused because the box is not
        // full.
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, closing.ToString()).Status);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status);
        // The valid save replaced the NaN with a number, so the row can be read as a count again.
        Assert.Equal(0, (int)JObject.Parse(StoredText(uid))["deliveries"]!);
    }

    /// <summary>
    /// The values lie just past a type or far beyond it: 2147483648 is one more than int.MaxValue,
    /// TwoTo63 one more than long.MaxValue, and 1e30 is a valid JSON number that fits neither. A
    /// few rows use NaN or Infinity. Apart from the bad number each body is meant to be well
    /// formed, so that the refusal is for that number.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // verb, path ({me}, {org} filled in), body
        { "PUT", "/rest/users", "{\"property\":\"KEY\",\"value\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users", "{\"property\":\"KEY\",\"value\":2147483648}" },
        { "PUT", "/rest/users", "{\"property\":\"KEY\",\"value\":1e30}" },
        { "PUT", "/rest/users", "{\"property\":\"BOARD_LOCATION\",\"value\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users", "{\"property\":\"DELIVERED_BOXES\",\"value\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users", "{\"property\":\"MAX_SHELTERS_AMOUNT\",\"value\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users", "{\"property\":\"PROFILE_IMAGE_DOG_ID\",\"value\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users", "{\"property\":\"ROLL_DETAILS\",\"value\":{\"rollCountMaxInDay\":" + TwoTo63 + ",\"rollGivenToday\":0,\"rollExtraInDay\":0,\"rollGivenDate\":\"2026-01-15T12:00:00.000Z\"}}" },
        { "PUT", "/rest/users/rolls", "{\"petId\":" + TwoTo63 + ",\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}" },
        { "PUT", "/rest/users/rolls", "{\"petId\":100002,\"multiplier\":1e30,\"increment\":1,\"reason\":\"ROLLED\"}" },
        { "PUT", "/rest/users/rolls", "{\"petId\":100002,\"multiplier\":1,\"increment\":" + TwoTo63 + ",\"reason\":\"ROLLED\"}" },
        { "PUT", "/rest/users/daily-hourly-rolls", "{\"reason\":\"DAILY\",\"increment\":" + TwoTo63 + ",\"hourlyRollsPerDayCount\":0}" },
        { "PUT", "/rest/users/v2/rolled", "{\"rolls\":1e30,\"petID\":\"100002\"}" },
        { "PUT", "/rest/users/setup-earnings", "{\"medSupplies\":" + TwoTo63 + "}" },
        { "PUT", "/rest/users/setup-earnings", "{\"meals\":1e30}" },
        { "PUT", "/rest/users/setup-earnings", "{\"plumos\":NaN}" },
        { "PUT", "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":1e30}" },
        { "PUT", "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":1,\"imageId\":" + TwoTo63 + "}" },
        { "PUT", "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":" + TwoTo63 + ",\"kibblesToAdd\":5}" },
        { "PUT", "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100002,\"kibblesToAdd\":" + TwoTo63 + "}" },
        { "PUT", "/migration/rest/leaderboard/group-info/1", "{\"maxGroup\":" + TwoTo63 + "}" },
        { "PUT", "/rest/shelters/{org}/animal/100002/dog-gifts", "{\"totalMealsAmount\":1e30,\"totalToysAmount\":0,\"totalPlumosAmount\":0}" },
        { "PUT", "/rest/shelters/{org}/animal/100002/dog-gifts", "{\"totalMealsAmount\":0,\"totalToysAmount\":Infinity,\"totalPlumosAmount\":0}" },
        { "PUT", "/rest/users/pets/100002/bond-data", "{\"trust\":{\"level\":NaN,\"collect\":false},\"wellBeing\":{\"level\":1,\"collect\":false},\"discipline\":{\"level\":1,\"collect\":false},\"stay\":{\"level\":1,\"collect\":false},\"jump\":{\"level\":1,\"collect\":false},\"bark\":{\"level\":1,\"collect\":false}}" },
        { "PUT", "/rest/users/pets/100002/boxes", "{\"foodGrains\":1e30,\"plumos\":0,\"meals\":0,\"toys\":0,\"delivered\":true,\"packageID\":\"0\",\"medSupplies\":0}" },
        { "PUT", "/rest/users/pets/100002/boxes", "{\"foodGrains\":0,\"plumos\":0,\"meals\":0,\"toys\":" + TwoTo63 + ",\"delivered\":true,\"packageID\":\"0\",\"medSupplies\":0}" },
        { "PUT", "/rest/users/pets/100002/boxes/0", "{\"multiplier\":" + TwoTo63 + "}" },
        { "POST", "/rest/users/pets/health", "[" + TwoTo63 + "]" },
        { "PATCH", "/rest/users/pets/100002/health", "{\"health\":" + TwoTo63 + ",\"reason\":\"POOP\"}" },
        { "PUT", "/rest/users/add-kibbles-into-med-leaderboard", "{\"uid\":\"{me}\",\"nickName\":\"A\",\"kibbles\":" + TwoTo63 + ",\"animalId\":100002}" },
        { "PUT", "/rest/users/setup-packages", "[{\"animalId\":" + TwoTo63 + ",\"name\":\"A\"}]" },
        { "PUT", "/rest/users/animal/setup-packages", "{\"animalId\":" + TwoTo63 + ",\"name\":\"A\"}" },
        { "POST", "/rest/shelters/animals", "{\"shelterOrgId\":\"{org}\",\"id\":" + TwoTo63 + ",\"count\":1}" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_past_the_range_its_field_holds_is_a_400(string verb, string path, string body)
    {
        var (uid, token) = NewGuestWithDog();
        // Both records are read after the set-up and compared as text after the refusal. The
        // player's document matters as much as the pet, since many of these routes write to it.
        var player = backend.Host.Documents.Get($"users/{uid}")!.Data.ToString();
        var pet = StoredText(uid);
        // The marks {me} and {org} can stand in the path and in the body, so both are filled in;
        // the tables are static and cannot know the guest's id.
        var (status, reply) = Call(new HttpMethod(verb), path.Replace("{me}", uid).Replace("{org}", Org), token,
            body.Replace("{me}", uid).Replace("{org}", Org));
        Assert.Equal(400, status);
        // A bare 400 is not enough: the reply must carry a reason.
        Assert.NotNull((string?)reply!["message"]);
        Assert.Equal(player, backend.Host.Documents.Get($"users/{uid}")!.Data.ToString());
        Assert.Equal(pet, StoredText(uid));
    }

    // One well-formed body for each route the game writes to; each of its members is then spoiled in turn.
    private static readonly (string Verb, string Path, string Body)[] s_writes =
    [
        ("PUT", "/rest/users", "{\"property\":\"KEY\",\"value\":1}"),
        ("PUT", "/rest/users/profile", "{\"nickName\":\"Fuzzy\"}"),
        ("PUT", "/rest/users/pets/100002", "{pet}"),
        ("PUT", "/rest/users/rolls", "{\"petId\":100002,\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}"),
        ("PUT", "/rest/users/daily-hourly-rolls", "{\"reason\":\"DAILY\",\"increment\":1,\"hourlyRollsPerDayCount\":0}"),
        ("PUT", "/rest/users/v2/rolled", "{\"rolls\":1,\"petID\":\"100002\"}"),
        ("PUT", "/rest/users/setup-earnings", "{\"meals\":1}"),
        ("PUT", "/rest/users/setup-packages", "[{\"animalId\":100002,\"name\":\"A\"}]"),
        ("PUT", "/rest/users/animal/setup-packages", "{\"animalId\":100002,\"name\":\"A\"}"),
        ("PUT", "/rest/users/pets/100002/bond-data", "{\"trust\":{\"level\":1,\"collect\":false},\"wellBeing\":{\"level\":1,\"collect\":false},\"discipline\":{\"level\":1,\"collect\":false},\"stay\":{\"level\":1,\"collect\":false},\"jump\":{\"level\":1,\"collect\":false},\"bark\":{\"level\":1,\"collect\":false}}"),
        ("PUT", "/rest/users/pets/100002/boxes/0", "{\"multiplier\":2}"),
        ("PUT", "/rest/users/pets/100002/boxes", "{\"foodGrains\":0,\"plumos\":0,\"meals\":0,\"toys\":0,\"delivered\":true,\"packageID\":\"0\",\"deliveredTime\":\"2026-01-15T12:00:00Z\",\"medSupplies\":0}"),
        ("POST", "/rest/users/pets", "{\"organizationId\":\"{org}\",\"petId\":\"100004\",\"latestPlumoTarget\":1,\"latestBoxTarget\":1,\"restrictions\":{\"withoutShield\":1,\"overall\":1}}"),
        ("PUT", "/rest/users/{me}/permitted-notification", "{\"pushNotificationType\":\"foundAHome\",\"enabled\":true}"),
        ("PUT", "/rest/users/set-up-appsflyer", "{\"uid\":\"{me}\",\"appsflyer_id\":\"abc\"}"),
        ("POST", "/rest/users/pets/health", "[100002]"),
        ("PATCH", "/rest/users/pets/100002/health", "{\"health\":1,\"reason\":\"POOP\"}"),
        ("PUT", "/rest/users/pets/health", "{\"health\":1,\"reason\":\"ADD_KIBBLES\"}"),
        ("PUT", "/rest/shelters/{org}/animal/100002/dog-gifts", "{\"totalMealsAmount\":0,\"totalToysAmount\":0,\"totalPlumosAmount\":1}"),
        ("PATCH", "/rest/shelter/{org}/pet/100002/incrementPickedDog", "{}"),
        ("POST", "/rest/shelters/animals", "{\"gender\":null,\"age\":null,\"status\":null,\"plumoPublished\":null,\"statusUpdatedTime\":null,\"shelterOrgId\":\"{org}\",\"id\":0,\"ignoreIds\":[1],\"count\":1}"),
        ("PUT", "/migration/rest/leaderboard/users/{me}", "{\"uid\":\"{me}\",\"plumosToAdd\":1,\"nickname\":\"A\",\"imageId\":0}"),
        ("PUT", "/migration/rest/leaderboard-animals/100002/all-users/{me}", "{\"petID\":100002,\"kibblesToAdd\":1,\"nickname\":\"A\",\"imageID\":0}"),
        ("PUT", "/migration/rest/leaderboard/group-info/1", "{\"maxGroup\":1}"),
        ("PUT", "/rest/users/add-kibbles-into-med-leaderboard", "{\"uid\":\"{me}\",\"nickName\":\"A\",\"kibbles\":1,\"animalId\":100002}"),
        ("PUT", "/migration/rest/build/user/{me}/shelter/{org}", "{\"houseLevel\":0,\"houseTarget\":1,\"shelterLevel\":0,\"shelterTarget\":1}"),
        ("POST", "/rest/users/local-storage", "[\"BoxMultiplyCount\"]"),
        ("PUT", "/rest/users/local-storage", "{\"BoxMultiplyCount\":1}"),
        ("PUT", "/rest/users/referrals", "{\"viewed\":true,\"unlockedStats\":true}"),
        ("PUT", "/rest/users/referrals/bonus", "{\"bonus\":{\"rolls\":1},\"countedReferrals\":1}"),
        ("POST", "/rest/users/referrals", "{\"referrerId\":\"nobody\"}"),
        ("POST", "/rest/shelter/referring", "{\"shelterId\":\"{org}\",\"userId\":\"{me}\"}"),
        ("POST", "/store/rolls/onetime", "{\"uid\":\"{me}\",\"paymentProvider\":\"GOOGLE_PLAY\",\"planId\":\"p\",\"planName\":\"5_ONE_TIME_ROLLS\",\"purchaseToken\":\"t\",\"grossAmount\":\"1\",\"currency\":\"USD\",\"rollsAmount\":5}"),
        ("POST", "/store/rolls/subscriptions", "{\"uid\":\"{me}\",\"subscriptionId\":\"s\",\"paymentProvider\":\"GOOGLE_PLAY\",\"planId\":\"p\",\"planName\":\"NO_DELIVERY_ROLLS\",\"purchaseToken\":\"t\",\"grossAmount\":\"1\",\"currency\":\"USD\",\"rollsAmount\":5}"),
        ("PUT", "/rest/general/add-plumos-to-total", "{\"plumos\":1}"),
        ("POST", "/rest/feedback/user-submissions", "[{\"question\":\"q\",\"rating\":1,\"additionalInfo\":\"a\",\"feedback\":\"f\"}]"),
        ("POST", "/rest/feedback/cancellation", "{\"feedback\":\"f\"}"),
        ("PUT", "/emulator/documents/users/{me}?merge=true", "{\"nickName\":\"Fuzzy\"}"),
        ("PATCH", "/emulator/documents/users/{me}", "{\"nickName\":\"Fuzzy\"}"),
        ("POST", "/emulator/query", "{\"collection\":\"general\",\"where\":[{\"field\":\"a\",\"value\":1}]}"),
        ("POST", "/emulator/analytics", "{\"events\":[{\"name\":\"e\"}]}"),
        ("POST", "/emulator/store/orders", "{\"productId\":\"70_rolls_onetime\"}"),
    ];

    /// <summary>
    /// Raw JSON texts put in place of each value and also sent as whole bodies. Some of them suit
    /// some members, such as true for a flag or "x" for a name, so the test that uses them cannot
    /// ask for a 400 and asks for no server error instead.
    /// </summary>
    private static readonly string[] s_spoilers = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "true", "{}", "[]", "\"x\"", "null", "1e30", TwoTo63, "-1", "1.5"];

    /// <summary>
    /// Hands the test just the verb and path, and the test looks the body up again by that pair.
    /// Each pair must therefore be unique in s_writes: a second entry with the same verb and path
    /// would have its body ignored.
    /// </summary>
    public static TheoryData<string, string> Writes()
    {
        var data = new TheoryData<string, string>();
        foreach (var (verb, path, _) in s_writes) data.Add(verb, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void No_spoiled_member_or_body_makes_a_write_answer_a_server_error(string verb, string path)
    {
        var (uid, token) = NewGuestWithDog();
        // The log is shared by the class, and other tests may already have put such lines in it,
        // so the count is taken before and compared after instead of being expected to be zero.
        var unhandled = Unhandled();
        // The pet's entry has no fixed body: {pet} is filled with a full save of this guest's dog,
        // so its members get spoiled too.
        var body = s_writes.First(w => w.Verb == verb && w.Path == path).Body.Replace("{me}", uid).Replace("{org}", Org)
            .Replace("{pet}", SaveOf(uid).ToString());
        var target = path.Replace("{me}", uid).Replace("{org}", Org);
        // The /emulator routes are called with a hosted ID token for this guest, the others with
        // the access token from the sign-up. With the wrong kind a route could refuse for the
        // token and its handling of the body would go untested.
        var auth = path.StartsWith("/emulator", StringComparison.Ordinal) ? backend.Host.HostedTokens.MintIdToken(new Auth.HostedClaims(uid, Auth.HostedTokenKind.Id, 0)) : token;
        // Whole bodies first: the 13 spoilers, then an empty body, one cut off after its opening
        // brace and one with a brace too many.
        var bodies = new List<string>(s_spoilers) { "", "{", "{\"a\":1}}" };
        var template = (JContainer)JToken.Parse(body);
        // A property is skipped because its value comes up by itself. For
        // {"health":1,"reason":"POOP"} that leaves two values, which with 13 spoilers each give 26
        // more bodies on top of the 16 whole ones. Nested objects and arrays are replaced as a
        // whole and also searched inside.
        foreach (var value in template.Descendants().Where(t => t is not JProperty))
        {
            foreach (var spoiler in s_spoilers) bodies.Add(SpoiledAt(template, value.Path, spoiler));
        }
        foreach (var sent in bodies)
        {
            // The same guest sends them one after another, so a body that is accepted may change
            // the state the next one meets. The checks below hold in whatever state that is.
            var (status, reply) = Call(new HttpMethod(verb), target, auth, sent);
            Assert.True(status < 500, $"{verb} {path} with {sent} answered {status}");
            // A refusal must say why, also for bodies that are no JSON at all.
            if (status >= 400) Assert.NotNull((string?)reply?["message"]);
        }
        // Each refusal was the route's own, with its reason, not a conversion error caught on the way out.
        Assert.Equal(unhandled, Unhandled());
    }

    [Fact]
    public void A_refused_bodys_content_reaches_no_log_line_and_no_sink()
    {
        var (uid, token) = NewGuestWithDog();
        // Random for each run, so a hit in the log or a sink can come from nothing but the bodies
        // sent here.
        var marker = "marker" + Guid.NewGuid().ToString("N");
        var pet = SaveOf(uid);
        // Put into a member that is not spoiled, so the whole pet carries the marker while the
        // refusal is about another member.
        pet["localShelterData"]!["name"] = marker;
        // The marker stands in many places: next to the bad value, as the bad value, inside
        // markup, as a member's name and in JSON that is cut off. Each is a different way for an
        // error message to quote the body. The statuses are fixed, so that each case is known to
        // have been refused in the way it is meant to be.
        var sends = new (string Verb, string Path, string Body, int Status)[]
        {
            ("PUT", $"/rest/users/pets/{Dog}", Spoiled(pet, "boxes[0].foodGrains", "NaN"), 400),
            ("PUT", $"/rest/users/pets/{Dog}", Spoiled(pet, "deliveries", "\"" + marker + "\""), 400),
            ("PUT", "/rest/users", $"{{\"property\":\"OS\",\"value\":{TwoTo63},\"note\":\"{marker}\"}}", 400),
            ("PUT", "/rest/users/profile", $"{{\"nickName\":\"<b>{marker}</b>\"}}", 400),
            ("PUT", "/rest/users/setup-earnings", $"{{\"{marker}\":1}}", 400),
            ("POST", "/emulator/crash-reports", $"{{\"reports\":\"{marker}\"}}", 400),
            ("POST", "/emulator/analytics", $"{{\"events\":{{\"name\":\"{marker}\"}}}}", 400),
            ("PUT", $"/rest/users/pets/{Dog}/bond-data", $"{{\"{marker}\":NaN", 400),
            // A conversion's message quotes the value it failed on; a failing handler's may quote anything.
            ("PUT", "/probe/convert", $"{{\"n\":\"{marker}\"}}", 400),
            ("PUT", "/probe/fail-quoting", marker, 500),
        };
        // The two /emulator cases need the hosted token; the rest go out with the guest's access
        // token.
        var hosted = backend.Host.HostedTokens.MintIdToken(new Auth.HostedClaims(uid, Auth.HostedTokenKind.Id, 0));
        foreach (var (verb, path, body, status) in sends)
        {
            Assert.Equal(status, Call(new HttpMethod(verb), path, path.StartsWith("/emulator", StringComparison.Ordinal) ? hosted : token, body).Status);
        }

        // The log must be flushed before it is read, or lines not yet written would be missed and
        // the check for the marker would prove nothing.
        backend.Host.FlushLog();
        var log = ReadShared(Path.Combine(backend.DataDir, "logs", "backend.jsonl"));
        // These two lines show that the failures were logged at all; without them, an empty log
        // would pass the check for the marker. They hold the exception's type, verb, path and
        // status, but not its message, which may quote the body.
        Assert.Contains("Unhandled FormatException on PUT /probe/convert: 400", log);
        Assert.Contains("Unhandled InvalidOperationException on PUT /probe/fail-quoting: 500", log);
        Assert.DoesNotContain(marker, log);
        var sinks = Path.Combine(backend.DataDir, "sinks");
        // With no sinks directory there is nothing to search and the loop does not run.
        foreach (var sink in Directory.Exists(sinks) ? Directory.GetFiles(sinks) : []) Assert.DoesNotContain(marker, ReadShared(sink));
    }

    private static string ReadShared(string path)
    {
        // The running backend may still have the file open for writing. FileShare.ReadWrite allows
        // for that writer, where a plain File.ReadAllText may fail with a sharing violation.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Flushes first so that the count is up to date, then counts the lines in the whole log. The
    /// number means something just as a difference between two calls.
    /// </summary>
    private int Unhandled()
    {
        backend.Host.FlushLog();
        return ReadShared(Path.Combine(backend.DataDir, "logs", "backend.jsonl")).Split('\n').Count(l => l.Contains("Unhandled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Does the marker swap for any body, whether its root is an object or an array. Unlike Spoiled
    /// it adds no missing member, since the path comes from a value of the template itself:
    /// "[0].animalId", for example.
    /// </summary>
    private static string SpoiledAt(JToken template, string path, string raw)
    {
        const string Mark = "@@spoiled@@";
        // The caller is still walking through the template while it calls this, so the change is
        // made on a copy; changing the template would break the walk and carry one spoiled value
        // into the next body.
        var copy = template.DeepClone();
        (copy.SelectToken(path) ?? copy).Replace(Mark);
        return copy.ToString(Newtonsoft.Json.Formatting.None).Replace("\"" + Mark + "\"", raw);
    }
}
