/*
 * Plays the game's economy against the local backend over HTTP and checks that balances move only
 * by what a turn, a prize or a full box allows. A turn runs in a fixed order: Roll spends a roll,
 * Locate moves the player to the tile, and SavePet then sends the pet with its open box grown by
 * the landing's reward. Tests put wrong requests around the right one and read the stored player
 * and pet to see what changed. Expected amounts mostly come from the served configuration through
 * the Economy helpers. The fixture's database and clock are shared, so each test signs up its own
 * guest.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;
using Plumo.Rules;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The economy is the backend's: a roll spends rolls the player has and opens a turn, the location follows the
/// dice, the box grows by what the landing earned and closes by the box rules, and what a box brings is counted
/// once. Every refusal is a 409 with its reason and leaves the records as they were.
/// </summary>
public sealed class EconomyContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const long Dog = 100002;

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    private RemoteConfigTemplate Config => (RemoteConfigTemplate)backend.Host.Services.GetService(typeof(RemoteConfigTemplate))!;

    /// <summary>
    /// Reads the stored record directly and not through the API, so a check sees what was written
    /// and not what a reply claims.
    /// </summary>
    private JObject Player(string uid) => backend.Host.Documents.Get($"users/{uid}")!.Data;

    private JObject Pet(string uid) => PlayerPets.Get(backend.Host.Database, uid, Dog)!.Data;

    /// <summary>
    /// Goes through the real sign-up, so the guest has the starting rolls and figures. The dog's
    /// start credit of 50 kibbles is left in place, and the box totals in several tests build on
    /// it.
    /// </summary>
    private (string Uid, string Token) NewGuestWithDog()
    {
        var (status, reply) = Call(HttpMethod.Post, "/v1/auth/anonymous-signup", "");
        Assert.Equal(200, status);
        var token = (string)reply!["accessToken"]!;
        var org = (string)backend.Host.World.Dog((int)Dog)!["organizationID"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{Dog}\"}}").Status);
        return ((string)reply["userId"]!, token);
    }

    /// <summary>
    /// The same route also grants rolls for question marks; the reason ROLLED makes it a spend. A
    /// null pet is sent as a JSON null, to test a roll without a dog.
    /// </summary>
    private int Roll(string token, long multiplier = 1, long? pet = Dog) =>
        Call(HttpMethod.Put, "/rest/users/rolls", token,
            new JObject { ["petId"] = pet, ["multiplier"] = multiplier, ["increment"] = 1, ["reason"] = "ROLLED" }.ToString()).Status;

    /// <summary>
    /// The location is the tile's place on the board, not the number of steps taken. The message is
    /// returned as well, so a test can check which rule refused the move.
    /// </summary>
    private (int Status, string? Reason) Locate(string token, long location)
    {
        var (status, body) = Call(HttpMethod.Put, "/rest/users", token, $"{{\"property\":\"BOARD_LOCATION\",\"value\":{location}}}");
        return (status, (string?)body?["message"]);
    }

    private int SavePet(string token, JObject pet) => Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString()).Status;

    /// <summary>
    /// The open box is the one at the index given by the deliveries count: with none delivered it
    /// is the first. The amounts are new totals, not additions, and leaving out plumos sets them to
    /// 0. Nothing is stored until the pet is saved.
    /// </summary>
    private static void SetOpen(JObject pet, float kibbles, float plumos = 0)
    {
        var open = (JObject)((JArray)pet["boxes"]!)[(int)pet["deliveries"]!];
        open["foodGrains"] = kibbles;
        open["plumos"] = plumos;
    }

    [Fact]
    public void A_new_guest_starts_with_15_rolls_and_a_roll_is_a_turn_the_backend_checks()
    {
        var (uid, token) = NewGuestWithDog();
        var details = Call(HttpMethod.Get, "/rest/users/details", token).Body!;
        Assert.Equal((15, 0, 1, 3, true), ((int)details["rolls"]!, (int)details["boardLocation"]!, (int)details["deliveredBoxesTarget"]!,
            (int)details["rollsDetails"]!["rollCountMaxInDay"]!, (bool)details["dailyShowerAvailable"]!));
        // The generated nickname is two capitalised words, a hash and four digits, so
        // BraveOtter#0421 would match.
        Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+#[0-9]{4}$", (string)details["nickName"]!);

        // A first dog starts with the kibbles of "KibblesInitialConfig", and no more.
        var pet = (JObject)Pet(uid).DeepClone();
        // The box one kibble too full is tried first. Had the refused save used up any of the
        // start credit, the save of 50 after it would fail as well.
        SetOpen(pet, 51);
        Assert.Equal(409, SavePet(token, pet));
        SetOpen(pet, 50);
        Assert.Equal(200, SavePet(token, pet));

        // The dog is the player's own, the multiplier one the player has reached.
        Assert.Equal(400, Roll(token, pet: null));
        // Dog 100004 is not this guest's, and the refusal is a 404, unlike the 400 for a missing
        // pet or a multiplier not yet reached.
        Assert.Equal(404, Roll(token, pet: 100004));
        Assert.Equal(400, Roll(token, multiplier: 3));
        Assert.Equal(200, Roll(token));
        // The three refused rolls cost nothing: only the accepted one takes the rolls from 15 to
        // 14 and raises the totals of both the player and the dog.
        Assert.Equal((14, 1, 1), ((int)Player(uid)["rolls"]!, (int)Player(uid)["rollsSum"]!, (int)Pet(uid)["rollSum"]!));

        var tiles = Economy.Economy.Tiles(Config, ballMode: false, roadIndex: 0);
        // The test picks its own throw: the guest stands at 0, so a throw of d lands on tile d. It
        // takes the lowest throw that leads to a kibble tile; First throws if the board has none
        // within six steps.
        var dice = Enumerable.Range(1, 6).First(d => tiles[d].Kind is TileKind.kibbles or TileKind.smallKibbles or TileKind.manyKibbles);
        // Tile 9 is out of reach of one die from 0. The refusal leaves the turn open, so the true
        // landing still passes, and that landing then closes the turn to a repeat.
        Assert.Equal((409, "The board location does not follow the roll."), Locate(token, 9));
        Assert.Equal(0, (int)Player(uid)["boardLocation"]!);
        Assert.Equal(200, Locate(token, dice).Status);
        Assert.Equal(409, Locate(token, dice).Status);

        // The box grows by the landing's kibbles and no more.
        var earned = 50 + tiles[dice].RewardCount;
        SetOpen(pet, earned + 1);
        Assert.Equal(409, SavePet(token, pet));
        Assert.Equal(50, (double)Pet(uid)["boxes"]![0]!["foodGrains"]!);
        SetOpen(pet, earned);
        Assert.Equal(200, SavePet(token, pet));
        // The landing's kibbles are spent: one more kibble is more than the dog earned.
        SetOpen(pet, earned + 1);
        Assert.Equal(409, SavePet(token, pet));
        // Compared to three decimals, because the box amounts are sent as floats.
        Assert.Equal(earned, (double)Pet(uid)["boxes"]![0]!["foodGrains"]!, 3);

        // No question mark was landed on.
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, "{\"petId\":100002,\"multiplier\":1,\"increment\":2,\"reason\":\"TILE_SMALL\"}").Status);
        Assert.Equal(14, (int)Player(uid)["rolls"]!);
    }

    /// <summary>
    /// Kibbles are checked before plumos, so the first save passes one check and fails the next.
    /// The second save needs the same 50 kibbles of credit, and passes only if the failed one gave
    /// them back.
    /// </summary>
    [Fact]
    public void A_refused_save_spends_none_of_what_it_checked_before_the_refusal()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = (JObject)Pet(uid).DeepClone();
        // The start's 50 kibbles pay the kibbles; nothing pays the plumo, checked after them.
        SetOpen(pet, 50, plumos: 1);
        Assert.Equal(409, SavePet(token, pet));
        SetOpen(pet, 50);
        Assert.Equal(200, SavePet(token, pet));
    }

    [Fact]
    public void A_saved_pet_keeps_what_the_backend_does_not_check_as_sent_and_its_roll_total_still_rises()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = (JObject)Pet(uid).DeepClone();
        // The value mixes an accented letter, quotes, a fraction and a nested array, so a change
        // in escaping or number handling while it is stored would show in the comparison.
        pet["plumoVideos"] = new JArray(new JObject { ["url"] = "clip \u00e9 \"one\"", ["seconds"] = 1.5, ["parts"] = new JArray(1, 2) });
        // What is stored is what a whole parse would write: no comment of the sent text in it.
        var text = pet.ToString(Newtonsoft.Json.Formatting.None).Replace("\"plumoVideos\":[", "\"plumoVideos\": /* by hand */ [ /* first */ ");
        // The comments get into the text only because it was written without spaces; with another
        // formatting the replaced pattern would not match and this test would pass without trying
        // anything.
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, text).Status);
        // Reads the raw column, since parsing the record first could drop the very comments the
        // check looks for.
        using (var c = backend.Host.Database.Open())
        using (var read = c.Command("SELECT data FROM pets WHERE user_id = $u", null, ("$u", uid)))
        {
            Assert.DoesNotContain("/*", (string)read.ExecuteScalar()!);
        }
        var stored = Pet(uid);
        Assert.True(JToken.DeepEquals(pet["plumoVideos"], stored["plumoVideos"]));
        Assert.True(JToken.DeepEquals(pet["localShelterData"], stored["localShelterData"]));
        // A roll updates the stored pet as well, so the unchecked data is compared once more after
        // it.
        Assert.Equal(200, Roll(token));
        Assert.Equal(1, (int)Pet(uid)["rollSum"]!);
        Assert.True(JToken.DeepEquals(pet["plumoVideos"], Pet(uid)["plumoVideos"]));
    }

    [Fact]
    public void A_save_is_checked_against_the_pet_as_the_rolls_and_a_deletion_left_it()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = (JObject)Pet(uid).DeepClone();
        Assert.Equal(200, SavePet(token, pet));
        // The local copy keeps sending a roll total of 0 while the stored one must read 1 and then
        // 2. Two rounds show that a roll after a save counts on from the backend's figure.
        for (var turn = 1; turn <= 2; turn++)
        {
            Assert.Equal(200, Roll(token));
            // The dog's roll total is the backend's, whatever the save sends.
            pet["rollSum"] = 0;
            Assert.Equal(200, SavePet(token, pet));
            Assert.Equal(turn, (int)Pet(uid)["rollSum"]!);
        }
        // The save after the deletion must find no pet: a 200 here would mean the old copy had
        // been used or written back.
        Assert.Equal(200, Call(HttpMethod.Delete, $"/rest/users/pets/v2/{Dog}", token).Status);
        Assert.Equal(404, SavePet(token, pet));
    }

    [Fact]
    public void A_roll_without_rolls_is_refused_and_changes_nothing()
    {
        var (uid, token) = NewGuestWithDog();
        // The balance is emptied directly in the store, which avoids playing fifteen turns first.
        backend.Host.Documents.Update($"users/{uid}", new JObject { ["rolls"] = 0 });
        var (status, body) = Call(HttpMethod.Put, "/rest/users/rolls", token, "{\"petId\":100002,\"multiplier\":1,\"increment\":1,\"reason\":\"ROLLED\"}");
        Assert.Equal((409, "Not enough rolls."), (status, (string?)body!["message"]));
        // The dog's total may be missing as it has not rolled, so a missing value counts as 0.
        Assert.Equal((0, 0, 0), ((int)Player(uid)["rolls"]!, (int)Player(uid)["rollsSum"]!, (int?)Pet(uid)["rollSum"] ?? 0));
        // No turn was opened: no location may follow.
        Assert.Equal(409, Locate(token, 2).Status);
    }

    [Fact]
    public void A_question_mark_pays_once_an_amount_of_its_list_with_the_rolls_multiplier()
    {
        var (uid, token) = NewGuestWithDog();
        var tiles = Economy.Economy.Tiles(Config, ballMode: false, roadIndex: 0);
        var dice = Enumerable.Range(1, 6).First(d => tiles[d].Kind == TileKind.questionMark);
        Assert.Equal(200, Roll(token));
        Assert.Equal(200, Locate(token, dice).Status);
        // The defaults form the request that is accepted; the refused ones each change a single
        // part: the amount to 4, the reason to another size, or the multiplier to 2.
        string Grant(int amount, int multiplier = 1, string reason = "TILE_SMALL") =>
            $"{{\"petId\":100002,\"multiplier\":{multiplier},\"increment\":{amount},\"reason\":\"{reason}\"}}";
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(4)).Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(2, reason: "TILE_LARGE")).Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(2, reason: "TILE_MEDIUM")).Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(2, multiplier: 2)).Status);
        // The refusals above must not have used the grant up, since it still pays here, and only
        // once. From 15, one roll spent and two granted leave 16.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(2)).Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/rolls", token, Grant(2)).Status);
        Assert.Equal(16, (int)Player(uid)["rolls"]!);
    }

    [Fact]
    public void A_full_box_closes_by_the_rules_and_what_it_brings_is_counted_once()
    {
        var (uid, token) = NewGuestWithDog();
        var pet = (JObject)Pet(uid).DeepClone();
        // The pet as the game would send it after a delivery: the first box closed with one meal,
        // and a new open box already holding 10 kibbles.
        pet["deliveries"] = 1;
        pet["boxes"] = new JArray(new JObject
        {
            ["foodGrains"] = 0.0, ["plumos"] = 0.0, ["meals"] = 1.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = true, ["packageID"] = "0",
        }, new JObject { ["foodGrains"] = 10.0, ["plumos"] = 0.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = false });
        Assert.Equal(409, SavePet(token, pet)); // the stored box is not full
        // With no full box stored, neither the meal earned nor the delivered box may be counted
        // yet.
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/setup-earnings", token, "{\"meals\":1}").Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users", token, "{\"property\":\"DELIVERED_BOXES\",\"value\":1}").Status);

        // The dog's landings filled its box (seeded here).
        var stored = Pet(uid);
        // Written past the save's checks, so no landings are needed to fill the box. Against these
        // 330 kibbles the pet prepared above, one meal and 10 kibbles in the next box, is
        // accepted.
        SetOpen(stored, 330);
        PlayerPets.Save(backend.Host.Database, uid, Dog, stored);
        var org = (string)stored["organizationID"]!;
        var gift = $"/rest/shelters/{org}/animal/{Dog}/dog-gifts";
        // The gift is accepted as soon as the stored box is full, before the save that closes it.
        // The same meal is refused a second time, and so are plumos the box does not hold.
        Assert.Equal(200, Call(HttpMethod.Put, gift, token, "{\"totalMealsAmount\":1,\"totalToysAmount\":0,\"totalPlumosAmount\":0}").Status);
        Assert.Equal(409, Call(HttpMethod.Put, gift, token, "{\"totalMealsAmount\":1,\"totalToysAmount\":0,\"totalPlumosAmount\":0}").Status);
        Assert.Equal(409, Call(HttpMethod.Put, gift, token, "{\"totalMealsAmount\":0,\"totalToysAmount\":0,\"totalPlumosAmount\":3}").Status);
        // Another player cannot gift to this player's dog.
        Assert.Equal(404, Call(HttpMethod.Put, gift, NewGuestToken(), "{\"totalMealsAmount\":1,\"totalToysAmount\":0,\"totalPlumosAmount\":0}").Status);
        // The meal counts once towards the player's earnings, separately from the gift, which has
        // already used it on its own account.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/setup-earnings", token, "{\"meals\":1}").Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/setup-earnings", token, "{\"meals\":1}").Status);

        // Only the meals differ from the honest save, 3 in place of 1, so the refusal rests on the
        // box rules alone. It must change nothing, as the honest save passes straight after.
        var forged = (JObject)pet.DeepClone();
        forged["boxes"]![0]!["meals"] = 3.0;
        Assert.Equal(409, SavePet(token, forged));
        Assert.Equal(200, SavePet(token, pet));
        Assert.Equal((1, 1.0, 10.0), ((int)Pet(uid)["deliveries"]!, (double)Pet(uid)["boxes"]![0]!["meals"]!, (double)Pet(uid)["boxes"]![1]!["foodGrains"]!));
        // One closed box backs a count of 1 but not 2. The earnings total cannot be written
        // directly at all, hence the 403 and not a 409.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users", token, "{\"property\":\"DELIVERED_BOXES\",\"value\":1}").Status);
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users", token, "{\"property\":\"DELIVERED_BOXES\",\"value\":2}").Status);
        Assert.Equal((1, 1.0), ((int)Player(uid)["deliveredBoxes"]!, (double)Player(uid)["userEarning"]!["meals"]!));
        Assert.Equal(403, Call(HttpMethod.Put, "/rest/users", token, "{\"property\":\"USER_EARNING\",\"value\":{\"meals\":50}}").Status);
    }

    /// <summary>
    /// Converting the value through JToken keeps its JSON type, so counters go out as numbers and
    /// the shower flag as a boolean.
    /// </summary>
    private int Property(string token, string name, object value) =>
        Call(HttpMethod.Put, "/rest/users", token, new JObject { ["property"] = name, ["value"] = JToken.FromObject(value) }.ToString()).Status;

    [Fact]
    public void Petting_pays_as_the_days_prize_counter_rises_up_to_the_cap_and_the_free_shower_once()
    {
        var (uid, token) = NewGuestWithDog();
        Assert.Equal(200, Call(HttpMethod.Get, "/rest/users/details", token).Status);
        var pet = (JObject)Pet(uid).DeepClone();
        var daily = Economy.Economy.DailyPettingKibbles(Config);
        // The steps below pay 2 first and then expect the rest of the day's allowance, so a cap of
        // 2 or less would leave them nothing to test.
        Assert.True(daily > 2);

        // A prize: the counter first, then the box by as much; a box grown before its counter is refused.
        SetOpen(pet, 52);
        Assert.Equal(409, SavePet(token, pet));
        Assert.Equal(200, Property(token, "PETTING_PRIZE_COUNTER", 2));
        Assert.Equal(200, SavePet(token, pet));
        // A reset and a leap of the counter pay no more than the day's cap.
        Assert.Equal(200, Property(token, "PETTING_PRIZE_COUNTER", 0));
        Assert.Equal(200, Property(token, "PETTING_PRIZE_COUNTER", 1000));
        SetOpen(pet, 50 + (float)daily + 1);
        Assert.Equal(409, SavePet(token, pet));
        SetOpen(pet, 50 + (float)daily);
        Assert.Equal(200, SavePet(token, pet));
        // The next server day pays again.
        backend.Time.Advance(TimeSpan.FromDays(1));
        // The counter is set back to 0 so that its rise to 2 is a new gain; on the new day it adds
        // 2 to what the box already holds.
        Assert.Equal(200, Property(token, "PETTING_PRIZE_COUNTER", 0));
        Assert.Equal(200, Property(token, "PETTING_PRIZE_COUNTER", 2));
        SetOpen(pet, 50 + (float)daily + 2);
        Assert.Equal(200, SavePet(token, pet));

        // The free shower: spent once (its kibbles credited), never offered again by the player.
        var shower = Economy.Economy.FreeShowerKibbles(Config);
        Assert.True(shower > 0);
        // The full expected total is tried before the shower is spent, to show that its kibbles
        // are not credited in advance.
        SetOpen(pet, 50 + (float)(daily + 2 + shower));
        Assert.Equal(409, SavePet(token, pet));
        Assert.Equal(200, Property(token, "DAILY_SHOWER_AVAILABLE", false));
        // Repeating the request is answered with 200 but credits nothing more. The check of one
        // extra kibble further down would pass the save if the shower had been paid twice.
        Assert.Equal(200, Property(token, "DAILY_SHOWER_AVAILABLE", false));
        Assert.Equal(403, Property(token, "DAILY_SHOWER_AVAILABLE", true));
        Assert.False((bool)Player(uid)["dailyShowerAvailable"]!);
        Assert.Equal(200, SavePet(token, pet));
        SetOpen(pet, 50 + (float)(daily + 2 + shower) + 1);
        Assert.Equal(409, SavePet(token, pet));

        // The refusal's reason is in the backend's log; the body is not.
        backend.Host.FlushLog();
        var log = File.ReadAllText(Path.Combine(backend.DataDir, "logs", "backend.jsonl"));
        Assert.Contains("The box grew by more than the dog earned.", log);
        Assert.DoesNotContain("localShelterData", log);
    }

    /// <summary>
    /// A guest without a dog, used as the stranger who tries to gift to someone else's.
    /// </summary>
    private string NewGuestToken() => (string)Call(HttpMethod.Post, "/v1/auth/anonymous-signup", "").Body!["accessToken"]!;

    /// <summary>
    /// Runs at multipliers 1 and 3, so that a prize paid without regard to the roll's multiplier
    /// would fail the second run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_mini_game_tile_pays_one_doubled_find_the_dog_prize_at_the_turns_multiplier(int m)
    {
        var (uid, token) = NewGuestWithDog();
        var tiles = Economy.Economy.Tiles(Config, ballMode: false, roadIndex: 0);
        var game = Array.FindIndex(tiles, t => t.Kind == TileKind.plumoGame);
        // The player is put one step before the tile so that a throw of 1 reaches it. The roll
        // total is raised too, as multiplier 3 is refused to a new guest, and 20 rolls cover
        // either run.
        backend.Host.Documents.Update($"users/{uid}", new JObject { ["boardLocation"] = game - 1, ["rollsSum"] = 40, ["rolls"] = 20 });
        Assert.Equal(200, Roll(token, multiplier: m));
        Assert.Equal(200, Locate(token, game).Status);

        // The start's 50 kibbles and find-the-dog's capped, doubled prize of 100 at the roll's multiplier.
        var pet = (JObject)Pet(uid).DeepClone();
        // With a cap of 100 the box may hold 150 at multiplier 1 and 350 at multiplier 3; only the
        // prize is multiplied, not the start kibbles.
        var prize = 50 + Economy.Economy.FindTheDogPrizeCap * m;
        SetOpen(pet, (float)prize);
        Assert.Equal(200, SavePet(token, pet));

        // A second prize without a new landing is the backend's to refuse, and the box stays.
        SetOpen(pet, (float)prize + 100 * m);
        var (status, body) = Call(HttpMethod.Put, $"/rest/users/pets/{Dog}", token, pet.ToString());
        Assert.Equal(409, status);
        Assert.False(string.IsNullOrEmpty((string?)body?["message"]));
        Assert.Equal(prize, (double)Pet(uid)["boxes"]![0]!["foodGrains"]!, 3);
    }
}
