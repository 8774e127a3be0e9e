/*
 * Sends forged and earned reward requests to the local backend over HTTP and checks both the
 * status and what is stored afterwards. A test usually makes a player with NewPlayer, which
 * empties the reward ledger, then forges requests through Call, then credits a real reward through
 * the fixture or the ledger and sends the request again. Results are read back through the API or
 * straight from the pet store. The tests share one fixture with its database, clock, boards and
 * configuration, so they work with fresh players, restore a changed setting, and compute times
 * from the fixture's clock, which some tests move forward.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// Rewards the backend gives only as earned: the boards' points, the names and ids on them, pet-your-dog's pairing
/// and health for a reward. Each forged write is refused with nothing written; the earned one passes once.
/// </summary>
public sealed class EarnedRewardsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const long Dog = 100002;

    /// <summary>
    /// Returns the status instead of asserting it, because most requests here are meant to be
    /// refused. The third part of the fixture's reply is dropped.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Resolved from the running host's services, so amounts a test works out come from the host's
    /// own template and not from numbers copied into the test.
    /// </summary>
    private RemoteConfigTemplate Config => (RemoteConfigTemplate)backend.Host.Services.GetService(typeof(RemoteConfigTemplate))!;

    /// <summary>
    /// The nickname is written straight to the user record, while the dogs are added through the
    /// API so that their pet records are the backend's own. The ledger must be cleared after the
    /// dogs are added, since adding them is what credits the start kibbles.
    /// </summary>
    private (string Uid, string Token) NewPlayer(string nickName, params long[] dogs)
    {
        var (uid, token) = backend.NewUser();
        backend.Host.Documents.Upsert($"users/{uid}", new JObject { ["nickName"] = nickName });
        foreach (var dog in dogs)
        {
            var org = (string)backend.Host.World.Dog((int)dog)!["organizationID"]!;
            Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{dog}\"}}").Status);
        }
        // A new dog's start kibbles count as won: each test starts from nothing won.
        Keep(uid, ledger =>
        {
            ledger.Remove(Economy.Economy.BoardSection);
            ledger.Remove("health");
        });
        return (uid, token);
    }

    /// <summary>
    /// Loads, changes and saves the ledger in one hold of the player's gate. Releasing it between
    /// the load and the save would let another holder's change be overwritten by the older copy.
    /// </summary>
    private void Keep(string uid, Action<JObject> change)
    {
        lock (Economy.Economy.GateOf(uid))
        {
            var ledger = Economy.Economy.Ledger(backend.Host.Database, uid);
            change(ledger);
            Economy.Economy.Save(backend.Host.Database, uid, ledger);
        }
    }

    private static string UserBoard(string uid) => $"/migration/rest/leaderboard/users/{uid}";

    private static string DogBoard(long dog, string uid) => $"/migration/rest/leaderboard-animals/{dog}/all-users/{uid}";

    /// <summary>
    /// Built as a JObject so that a nickname with quotes, markup or control characters is escaped
    /// and still reaches the backend as valid JSON.
    /// </summary>
    private static string Plumos(string uid, double plumos, string nickname = "Robin") =>
        new JObject { ["uid"] = uid, ["plumosToAdd"] = plumos, ["nickname"] = nickname, ["imageId"] = 0 }.ToString();

    /// <summary>
    /// The dog board's body spells its keys differently from the player board's: petID and imageID
    /// here, uid and imageId there. The amount is a whole number, while plumos may be fractions.
    /// </summary>
    private static string Kibbles(long dog, int kibbles, string nickname = "Robin") =>
        new JObject { ["petID"] = dog, ["kibblesToAdd"] = kibbles, ["nickname"] = nickname, ["imageID"] = 0 }.ToString();

    /// <summary>
    /// Needs a reply with a score. The dog board gives one, 0, even before the player has put
    /// anything on it.
    /// </summary>
    private double DogScore(string token, string uid, long dog = Dog) => (double)Call(HttpMethod.Get, DogBoard(dog, uid), token).Body!["score"]!;

    [Fact]
    public void A_board_takes_only_what_the_player_earned_and_spends_it()
    {
        var (me, token) = NewPlayer("Robin", Dog);
        var (other, _) = NewPlayer("Eve", 100004);
        // The expected status tells two refusals apart: 409 for the player's own row without the
        // earnings to back it, 403 for a dog or a row that is not the player's.
        var cases = new (string What, string Path, string Body, int Status)[]
        {
            ("plumos never earned", UserBoard(me), Plumos(me, 50), 409),
            ("kibbles never earned", DogBoard(Dog, me), Kibbles(Dog, 30), 409),
            ("a dog the player does not have", DogBoard(100004, me), Kibbles(100004, 1), 403),
            ("another player's row", DogBoard(100004, other), Kibbles(100004, 1), 403),
        };
        // The case's description is the assertion message, so a failure names the forged request
        // that got through.
        foreach (var c in cases) Assert.True(Call(HttpMethod.Put, c.Path, token, c.Body).Status == c.Status, c.What);
        // After the refusals the two boards answer differently for a player with no entry: the
        // player board has no row at all, the dog board reads as a score of 0.
        Assert.Equal(404, Call(HttpMethod.Get, UserBoard(me), token).Status);
        Assert.Equal(0, DogScore(token, me));

        // A landing's 3 plumos and 20 kibbles, and the pool's 5 (petting) that count for any of the player's dogs.
        backend.Earn(me, Dog, "plumos", 3);
        backend.Earn(me, Dog, "kibbles", 20);
        // PettingPrizes hands back the ledger that Save then writes, so both calls belong in the
        // same hold of the gate.
        lock (Economy.Economy.GateOf(me))
        {
            Economy.Economy.Save(backend.Host.Database, me, Economy.Economy.PettingPrizes(backend.Host.Database, Config, me, 0, 5, backend.Time.GetUtcNow()));
        }
        // Two puts of 1.5 use up the 3 plumos earned, so even 0.1 more is refused, and the row
        // ends at the sum, 3.0.
        Assert.Equal(200, Call(HttpMethod.Put, UserBoard(me), token, Plumos(me, 1.5)).Status);
        Assert.Equal(200, Call(HttpMethod.Put, UserBoard(me), token, Plumos(me, 1.5)).Status);
        Assert.Equal(409, Call(HttpMethod.Put, UserBoard(me), token, Plumos(me, 0.1)).Status);
        Assert.Equal(3.0, (double)Call(HttpMethod.Get, UserBoard(me), token).Body!["plumos"]!);
        // One put may draw on both sources: the 20 kibbles won with this dog and the 5 from the
        // pool make 25. Nothing is left for the single kibble that follows.
        Assert.Equal(200, Call(HttpMethod.Put, DogBoard(Dog, me), token, Kibbles(Dog, 25)).Status);
        Assert.Equal(409, Call(HttpMethod.Put, DogBoard(Dog, me), token, Kibbles(Dog, 1)).Status);
        Assert.Equal(25, DogScore(token, me));
    }

    [Fact]
    public void A_row_carries_the_record_name_and_a_top_list_no_other_players_id()
    {
        var (me, token) = NewPlayer("Tess", Dog);
        var (rival, rivalToken) = NewPlayer("Uma", Dog);
        // Both players earn exactly what they put on the boards below, so no put can fail for lack
        // of earnings and the test turns on names and ids alone.
        foreach (var uid in new[] { me, rival })
        {
            backend.Earn(uid, Dog, "plumos", 4);
            backend.Earn(uid, Dog, "kibbles", 9);
        }
        // Another player's name, markup or control characters in the body never reach the board.
        Assert.Equal(200, Call(HttpMethod.Put, UserBoard(me), token, Plumos(me, 4, "Uma")).Status);
        Assert.Equal(200, Call(HttpMethod.Put, DogBoard(Dog, me), token, Kibbles(Dog, 9, "<color=red>X</color>\u0007")).Status);
        Assert.Equal(200, Call(HttpMethod.Put, UserBoard(rival), rivalToken, Plumos(rival, 4, "Tess")).Status);
        Assert.Equal(200, Call(HttpMethod.Put, DogBoard(Dog, rival), rivalToken, Kibbles(Dog, 9, "Tess")).Status);
        Assert.Equal("Tess", (string?)Call(HttpMethod.Get, UserBoard(me), token).Body!["nickName"]);
        Assert.Equal("Tess", (string?)Call(HttpMethod.Get, DogBoard(Dog, me), token).Body!["nickName"]);

        foreach (var path in new[] { "/migration/rest/leaderboard/users/top", $"/migration/rest/leaderboard-animals/{Dog}/top-users" })
        {
            var rows = (JArray)Call(HttpMethod.Get, path, token).Body!;
            // The boards are shared with the other tests' players, so the rows are filtered by
            // name. ToDictionary throws on a repeated key, which means no other player in this
            // fixture may be called Tess or Uma.
            var ids = rows.Where(r => (string?)r["nickName"] is "Tess" or "Uma").ToDictionary(r => (string)r["nickName"]!, r => (string)r["id"]!);
            // The caller finds its own row by its id; the rival's is a handle, the same on every read.
            Assert.Equal(me, ids["Tess"]);
            Assert.NotEqual(rival, ids["Uma"]);
            // Searches the whole reply as text, so the rival's id is caught under whatever field
            // it might appear.
            Assert.DoesNotContain(rival, Call(HttpMethod.Get, path, token).Body!.ToString());
            Assert.Equal(ids["Uma"], (string)((JArray)Call(HttpMethod.Get, path, token).Body!).First(r => (string?)r["nickName"] == "Uma")["id"]!);
        }
    }

    /// <summary>
    /// Follows one landing through its pairing and its finish, trying each step before it is due
    /// and again after it is used. The bonus health on the other player's dog then shows that the
    /// finish paid once.
    /// </summary>
    [Fact]
    public void A_pairing_and_its_finish_come_once_per_mini_game_landing()
    {
        // A dog no other player of these tests has: paired, it can only be Ana's.
        var anasDog = (long)backend.Host.World.Dogs.Last()["id"]!;
        var (owner, _) = NewPlayer("Ana", anasDog);
        var (me, token) = NewPlayer("Robin", Dog);
        (int, JToken?) Pair() => Call(HttpMethod.Get, $"/rest/animals/mini-game-pair/{me}/animal/{Dog}?criteria=1", token);
        // Turns the pairing's own entries into the winners list: userId becomes uid and the
        // animal's id becomes animalId. An empty array sends an empty winners list.
        int Finish(JArray entries) => Call(HttpMethod.Put, "/rest/users/finish-mini-game", token, new JObject
        {
            ["senderId"] = me,
            ["winners"] = new JArray(entries.Select(e => new JObject { ["uid"] = e["userId"], ["animalId"] = e["animal"]!["id"] })),
        }.ToString()).Status;
        // A known health of 40 is stored directly, so the final check can tell one bonus from none
        // or two.
        var pet = PlayerPets.Get(backend.Host.Database, owner, anasDog)!;
        pet.Data["healthBar"] = 40;
        PlayerPets.Save(backend.Host.Database, owner, anasDog, pet.Data);

        // A player who never rolled gets no pairing, and so no finish.
        Assert.Equal(409, Pair().Item1);
        Assert.Equal(409, Finish([]));
        // A single landing pays for one pairing and one finish, so the second Pair and the second
        // Finish below are both refused.
        backend.LandOnMiniGame(me, Dog);
        var (status, body) = Pair();
        Assert.Equal(200, status);
        Assert.Equal(409, Pair().Item1);
        Assert.Equal(200, Finish((JArray)body!));
        Assert.Equal(409, Finish((JArray)body!));
        // Read as the served setting with the family's default behind it, so the test holds
        // whether or not the configuration names a bonus.
        var bonus = (int?)Economy.Economy.RemoteObject(Config, Economy.Economy.PetYourDogConfigKey)?["bonusHealth"] ?? MiniGamesFamily.DefaultBonusHealth;
        // The pairing need not pick Ana's dog. If it did, her dog must stand at 40 plus one bonus;
        // if not, it must still be at 40.
        var paired = ((JArray)body!).Any(e => (long)e["animal"]!["id"]! == anasDog);
        Assert.Equal(paired ? 40 + bonus : 40, (int)PlayerPets.Get(backend.Host.Database, owner, anasDog)!.Data["healthBar"]!);
    }

    [Fact]
    public void Health_for_a_reward_is_the_rules_amount_of_what_was_won_and_comes_once()
    {
        // Two dogs are needed to show that health for won kibbles is owed to the player as a
        // whole, while a poop's health is owed for each dog separately.
        var (me, token) = NewPlayer("Robin", Dog, 100004);
        int Health(long dog = Dog) => (int)PlayerPets.Get(backend.Host.Database, me, dog)!.Data["healthBar"]!;
        int Add(string reason, int amount, long dog = Dog) =>
            Call(HttpMethod.Patch, $"/rest/users/pets/{dog}/health", token, $"{{\"health\":{amount},\"reason\":\"{reason}\"}}").Status;
        var start = Health();
        // A 400 marks a request the rules do not allow in that form, such as 30 health for a poop
        // or petting health for all dogs at once. A 409 marks an allowed request with nothing won
        // behind it.
        var cases = new (string What, string Verb, string Path, string Body, int Status)[]
        {
            ("a poop never cleaned", "PATCH", $"/rest/users/pets/{Dog}/health", "{\"health\":10,\"reason\":\"POOP\"}", 409),
            ("more than a poop gives", "PATCH", $"/rest/users/pets/{Dog}/health", "{\"health\":30,\"reason\":\"POOP\"}", 400),
            ("kibbles never won", "PATCH", $"/rest/users/pets/{Dog}/health", "{\"health\":6,\"reason\":\"ADD_KIBBLES\"}", 409),
            ("plumos never won", "PATCH", $"/rest/users/pets/{Dog}/health", "{\"health\":15,\"reason\":\"ADD_PLUMOS\"}", 409),
            ("petting for every dog", "PUT", "/rest/users/pets/health", "{\"health\":5,\"reason\":\"PETTING\"}", 400),
            ("kibbles' health for every dog", "PUT", "/rest/users/pets/health", "{\"health\":5,\"reason\":\"ADD_KIBBLES\"}", 400),
        };
        foreach (var c in cases) Assert.True(Call(new HttpMethod(c.Verb), c.Path, token, c.Body).Status == c.Status, c.What);
        // Also relies on both dogs starting with the same health, as does the last check of this
        // test.
        Assert.Equal((start, start), (Health(), Health(100004)));

        // 65 kibbles at the served 0.1 health a kibble give 6 health, whichever of the player's dogs shows them; the
        // rest gives none. 1.5 plumos at 2 a plumo give 3.
        backend.Earn(me, Dog, "kibbles", 65);
        // 65 kibbles at 0.1 are worth 6.5, cut to 6, so 7 is refused. That refusal must use up
        // nothing, because the 6 asked for next are granted.
        Assert.Equal(409, Add("ADD_KIBBLES", 7));
        Assert.Equal(200, Add("ADD_KIBBLES", 6));
        Assert.Equal(409, Add("ADD_KIBBLES", 1, 100004));
        backend.Earn(me, Dog, "plumos", 1.5);
        Assert.Equal(200, Add("ADD_PLUMOS", 3));
        Assert.Equal(409, Add("ADD_PLUMOS", 1));
        Assert.Equal(start + 9, Health());

        // A poop due: its health once, whether it comes before the save that cleans it or after.
        var hours = double.Parse(Economy.Economy.Remote(Config, "PoopTime")!, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var dog in new[] { Dog, 100004L })
        {
            var pet = PlayerPets.Get(backend.Host.Database, me, dog)!;
            // An hour past the configured interval makes the poop due by the fixture's clock.
            pet.Data["poopTime"] = FamilyValues.Iso(backend.Time.GetUtcNow() - TimeSpan.FromHours(hours + 1));
            PlayerPets.Save(backend.Host.Database, me, dog, pet.Data);
        }
        // The first dog takes the health before the cleaning save and the second after it. In
        // either order the ten points come once, which rules out a second claim on the far side of
        // the save.
        Assert.Equal(200, Add("POOP", 10));
        Assert.Equal(409, Add("POOP", 10));
        CleanPoop(token, Dog);
        Assert.Equal(409, Add("POOP", 10));
        CleanPoop(token, 100004);
        Assert.Equal(200, Add("POOP", 10, 100004));
        Assert.Equal(409, Add("POOP", 10, 100004));
        // The first dog has 6 for kibbles, 3 for plumos and 10 for the poop, 19 in all; the second
        // has only its poop's 10.
        Assert.Equal((start + 19, start + 10), (Health(), Health(100004)));
    }

    // The game's save of a cleaned poop: the dog's poop time is now.
    private void CleanPoop(string token, long dog)
    {
        // Fetches the pet and sends all of it back with only the poop time changed, so the save
        // differs from the stored record in nothing else.
        var pet = (JObject)((JArray)Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!).First(p => (long)p["petID"]! == dog);
        pet["poopTime"] = FamilyValues.Iso(backend.Time.GetUtcNow());
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/users/pets/{dog}", token, pet.ToString()).Status);
    }

    [Fact]
    public void An_ads_thanks_stands_on_a_finished_interstitial_and_the_days_cap()
    {
        var (me, token) = NewPlayer("Robin", Dog);
        // With both show counts at 1, two thanks pass in a day and a third is refused. The reward
        // of 10 matches the health that Thanks asks for.
        Config.Set("AdsConfigV2", "{\"nativeAdShowCount\":[1],\"interstitialAdShowCount\":[1],\"healthReward\":10}");
        try
        {
            int Thanks() => Call(HttpMethod.Put, "/rest/users/pets/health", token, "{\"health\":10,\"reason\":\"ADS_WATCHED\"}").Status;
            // Opens a view and completes it at the same clock time. Complete takes what Open
            // returns, so the two calls cannot be swapped.
            void Watch() => AdViews.Complete(backend.Host.Documents, me,
                AdViews.Open(backend.Host.Documents, me, "google", AdViews.Interstitial, "unit", backend.Time.GetUtcNow().UtcDateTime),
                backend.Time.GetUtcNow().UtcDateTime);
            Assert.Equal(409, Thanks());
            for (var i = 0; i < 2; i++)
            {
                Watch();
                Assert.Equal(200, Thanks());
            }
            // Beyond the day's shows, a finished view gives nothing and stays unspent for tomorrow.
            Watch();
            Assert.Equal(409, Thanks());
            // No new view is watched after the clock moves, so the thanks that now passes can only
            // be paid by the view refused the day before.
            backend.Time.Advance(TimeSpan.FromDays(1));
            Assert.Equal(200, Thanks());
        }
        finally
        {
            // The configuration is shared by the whole class, so it is put back even when an
            // assertion above has failed.
            Config.Restore("AdsConfigV2");
        }
    }

    [Fact]
    public void Another_dog_is_earned_by_the_unlock_or_one_finished_rewarded_video_a_day()
    {
        // Uses the real guest sign-up instead of NewPlayer, because the test needs the delivery
        // target and key figures a new account begins with.
        var (status, reply) = Call(HttpMethod.Post, "/v1/auth/anonymous-signup", "");
        Assert.Equal(200, status);
        var (me, token) = ((string)reply!["userId"]!, (string)reply["accessToken"]!);
        int Add(long dog) => Call(HttpMethod.Post, "/rest/users/pets", token,
            $"{{\"organizationId\":\"{(string)backend.Host.World.Dog((int)dog)!["organizationID"]!}\",\"petId\":\"{dog}\"}}").Status;
        int Property(string name, long value) => Call(HttpMethod.Put, "/rest/users", token, $"{{\"property\":\"{name}\",\"value\":{value}}}").Status;
        // Reads local storage by posting a list of keys. The result is null as long as the backend
        // has counted no claimed dog.
        JToken? Claimed() => Call(HttpMethod.Post, "/rest/users/local-storage", token, "[\"NumDogsClaimedToday\"]").Body!["results"]!["NumDogsClaimedToday"];
        void Watch() => AdViews.Complete(backend.Host.Documents, me,
            AdViews.Open(backend.Host.Documents, me, "google", AdViews.Rewarded, "unit", backend.Time.GetUtcNow().UtcDateTime),
            backend.Time.GetUtcNow().UtcDateTime);
        Assert.Equal(201, Add(Dog));

        // 0 of 1 boxes delivered, no keys: neither the figures nor the day's count are the player's to set.
        var cases = new (string What, Func<int> Send, int Status)[]
        {
            ("a second dog unearned", () => Add(100004), 403),
            ("the delivery target lowered", () => Property("DELIVERED_BOXES_TARGET", 0), 409),
            ("keys raised", () => Property("KEY", 5), 409),
            ("the keys target lowered", () => Property("KEYS_TARGET", 0), 409),
            ("the day's count reset", () => Call(HttpMethod.Put, "/rest/users/local-storage", token, "{\"NumDogsClaimedToday\":-5}").Status, 200),
        };
        foreach (var c in cases) Assert.True(c.Send() == c.Status, c.What);
        Assert.Single(PlayerPets.Keys(backend.Host.Database, me));
        Assert.Null(Claimed());

        // A finished video is one dog, once, and the day allows one.
        Watch();
        Assert.Equal(201, Add(100004));
        Assert.Equal(1, (int)Claimed()!);
        // This second video is finished but the day's one dog is already taken, so it stays
        // unspent. It pays for 100005 after the clock moves, and then nothing is left for 100006.
        Watch();
        Assert.Equal(403, Add(100005));
        backend.Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(201, Add(100005));
        Assert.Equal(403, Add(100006));

        // The unlock: the box delivered reaches the target, which the game raises just before it adds the dog.
        backend.Host.Documents.Update($"users/{me}", new JObject { ["deliveredBoxes"] = 1 });
        // The target starts at 1 and one box is now delivered, so raising it to 3 is accepted and
        // opens the way for one dog. With 1 of 3 delivered, the next dog is refused again.
        Assert.Equal(200, Property("DELIVERED_BOXES_TARGET", 3));
        Assert.Equal(201, Add(100006));
        Assert.Equal(403, Add(100007));
        // The four are the first dog, two from videos and one from the unlock; the refused
        // attempts left no pet record.
        Assert.Equal(4, PlayerPets.Keys(backend.Host.Database, me).Count);
    }
}
