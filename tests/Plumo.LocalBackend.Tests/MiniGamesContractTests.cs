/*
 * Contract tests for the mini-game round trip: a guest adopts a dog, lands on a mini-game, asks
 * for a pairing, and reports the winners. Pair and Finish wrap the two HTTP calls, and Pair first
 * puts the player on the tile because a pairing depends on that. The pairing names the other dogs'
 * owners by handles, which must come back unchanged with their dogs in the finish. The last test
 * skips HTTP and calls the economy's booking directly against config records. Host, clock and
 * config are shared through the class fixture, so each test signs up fresh guests.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Rules;

namespace Plumo.LocalBackend.Tests;

/// <summary>Pet-your-dog's pairing and finish, and the mini-game tile's credit for the games' prizes.</summary>
public sealed class MiniGamesContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const long Dog = 100002;

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Resolved from the host's own services, so a Set here changes the template registered there
    /// and stays in place for later tests until it is restored.
    /// </summary>
    private RemoteConfigTemplate Config => (RemoteConfigTemplate)backend.Host.Services.GetService(typeof(RemoteConfigTemplate))!;

    /// <summary>
    /// Reads the stored record directly, so a test can check another player's dog without that
    /// player's token. The pet must exist, or the dereference throws.
    /// </summary>
    private JObject Pet(string uid, long dog = Dog) => PlayerPets.Get(backend.Host.Database, uid, dog)!.Data;

    /// <summary>
    /// Signs up over HTTP with an empty token, since no player exists yet, then adopts the dog. The
    /// organization id is looked up in the world data so that it matches the dog. A nickname is
    /// written straight into the user document.
    /// </summary>
    private (string Uid, string Token) NewGuestWithDog(long dog = Dog, string? nickName = null)
    {
        var (status, reply) = Call(HttpMethod.Post, "/v1/auth/anonymous-signup", "");
        Assert.Equal(200, status);
        var token = (string)reply!["accessToken"]!;
        var org = (string)backend.Host.World.Dog((int)dog)!["organizationID"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{dog}\"}}").Status);
        var uid = (string)reply["userId"]!;
        if (nickName != null) backend.Host.Documents.Update($"users/{uid}", new JObject { ["nickName"] = nickName });
        return (uid, token);
    }

    // The caller's last roll landed on a mini-game, as a pairing needs.
    private (int Status, JToken? Body) Pair(string token, string uid, long dog = Dog, string criteria = "1")
    {
        backend.LandOnMiniGame(uid, dog);
        return Call(HttpMethod.Get, $"/rest/animals/mini-game-pair/{uid}/animal/{dog}?criteria={criteria}", token);
    }

    /// <summary>
    /// The winners' uid field carries whatever the caller passes: a handle from the pairing in a
    /// proper finish, or a real player id when a test forges one.
    /// </summary>
    private int Finish(string token, string sender, params (string? Uid, long AnimalId)[] winners) =>
        Call(HttpMethod.Put, "/rest/users/finish-mini-game", token, new JObject
        {
            ["senderId"] = sender,
            ["winners"] = new JArray(winners.Select(w => new JObject { ["uid"] = w.Uid, ["animalId"] = w.AnimalId })),
        }.ToString()).Status;

    /// <summary>
    /// Takes the first dog in world order that is neither Dog nor excluded, so the same arguments
    /// give the same dog. A second different dog needs the first passed in, as dogB does with dogA.
    /// </summary>
    private long OtherDog(params long[] not) => backend.Host.World.Dogs.Select(d => (long)d["id"]!).First(id => id != Dog && !not.Contains(id));

    [Fact]
    public void The_pairing_answers_only_the_caller_for_an_own_dog_and_a_known_criteria()
    {
        var (uid, token) = NewGuestWithDog();
        var (other, _) = NewGuestWithDog();
        // The statuses separate the causes: no token is 401, a valid token on another player's
        // path is 403, and the caller's own path with a dog they never adopted is 404.
        Assert.Equal(401, Pair("", uid).Status);
        Assert.Equal(403, Pair(token, other).Status);
        Assert.Equal(404, Pair(token, uid, dog: OtherDog()).Status);
        // The values just outside the range 1 to 3, a non-number and an empty value are all 400.
        // Pair lands the player on the tile again before each call, so a missing landing is not
        // what refuses them.
        foreach (var criteria in new[] { "0", "4", "x", "" }) Assert.Equal(400, Pair(token, uid, criteria: criteria).Status);
        foreach (var criteria in new[] { "1", "2", "3" }) Assert.Equal(200, Pair(token, uid, criteria: criteria).Status);
    }

    [Fact]
    public void The_pairing_gives_two_dogs_of_distinct_owners_by_handle_and_the_finish_heals_only_the_picked_real_owners_once()
    {
        // These owners must exist before the pairing is asked for, since the test expects dogA and
        // its owner's nickname to turn up among the entries.
        var dogA = OtherDog();
        var dogB = OtherDog(dogA);
        var (ownerA, _) = NewGuestWithDog(dogA, "Ana");
        NewGuestWithDog(dogB, "Ben");
        // A second dog of an owner already paired is not taken.
        var (uid, token) = NewGuestWithDog();
        var (status, body) = Pair(token, uid);
        Assert.Equal(200, status);
        var entries = (JArray)body!;
        Assert.Equal(2, entries.Count);
        var handles = entries.Select(e => (string)e["userId"]!).ToList();
        Assert.Equal(2, handles.Distinct().Count());
        // Other players' ids never leave the backend.
        Assert.DoesNotContain(ownerA, handles);
        Assert.All(entries, e => Assert.NotEqual(Dog, (long)e["animal"]!["id"]!));
        // May be null here; the check comes after the finish, where the nickname is compared.
        var a = entries.FirstOrDefault(e => (long)e["animal"]!["id"]! == dogA);

        // A forged winner (someone's real id, a dog of another handle) is refused and nothing is applied.
        var pet = (JObject)Pet(ownerA, dogA).DeepClone();
        // Set below the maximum so that healing is visible: 98 must survive the refused finishes
        // and become MaxHealth after the accepted one. The clone is edited and then saved, so the
        // change goes through the store.
        pet["healthBar"] = 98;
        PlayerPets.Save(backend.Host.Database, ownerA, dogA, pet);
        var first = entries[0];
        // The winner here is a correct pair from the pairing, so the 403 comes from the sender,
        // who is not the token's player. The next two calls have the right sender and a bad
        // winner: first a real id in place of a handle, then one entry's handle with the other
        // entry's dog.
        Assert.Equal(403, Finish(token, ownerA, ((string)first["userId"]!, (long)first["animal"]!["id"]!)));
        Assert.Equal(400, Finish(token, uid, (ownerA, dogA)));
        Assert.Equal(400, Finish(token, uid, ((string)entries[0]["userId"]!, (long)entries[1]["animal"]!["id"]!)));
        Assert.Equal(98, (int)Pet(ownerA, dogA)["healthBar"]!);

        var winners = entries.Select(e => ((string?)e["userId"], (long)e["animal"]!["id"]!)).ToArray();
        Assert.Equal(200, Finish(token, uid, winners));
        Assert.NotNull(a);
        Assert.Equal("Ana", (string?)a!["nickName"]);
        Assert.Equal(PetsFamily.MaxHealth, (int)Pet(ownerA, dogA)["healthBar"]!);
        // The same winners again are a conflict, because the accepted finish used up the pairing;
        // otherwise a repeat could heal again.
        Assert.Equal(409, Finish(token, uid, winners));
    }

    [Fact]
    public void A_pairing_has_two_distinct_dogs_and_lapses_after_ten_minutes()
    {
        var (uid, token) = NewGuestWithDog();
        var entries = (JArray)Pair(token, uid).Body!;
        Assert.Equal(2, entries.Count);
        Assert.Equal(2, entries.Select(e => (long)e["animal"]!["id"]!).Distinct().Count());
        // One second past the lifetime, on the backend's clock, so nothing really waits. The
        // winner sent is a genuine entry, which leaves age as the reason for the 409.
        backend.Time.Advance(MiniGamesFamily.PairingLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal(409, Finish(token, uid, ((string?)entries[0]["userId"], (long)entries[0]["animal"]!["id"]!)));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void The_paired_dogs_show_other_facts_than_the_players_dog_and_each_other(string criteria)
    {
        // The player picks their dog by the fact under it: weeks at the shelter (1) or homing difficulty (2).
        var now = backend.Time.GetUtcNow().UtcDateTime;
        // For criteria 1 the days are cut to a whole number and then divided as integers, so 13.9
        // days count as 13 / 7 = 1 week and 14 days as 2. Two dogs published days apart can thus
        // show the same fact, and the pairing has to compare weeks, not dates.
        string Fact(JToken dog) => criteria == "1"
            ? ((int)(now - DateTime.Parse((string)dog["published_at"]!, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal)).TotalDays / 7).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : ((double)dog["plumoAdoptionDifficulty"]!).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The world's dogs that share a fact with this one are many: every pairing avoids them.
        var own = backend.Host.World.Dog((int)Dog)!;
        // Repeated with a new guest each time, as a single pairing could have distinct facts by
        // luck.
        for (var game = 0; game < 8; game++)
        {
            var (uid, token) = NewGuestWithDog();
            var facts = ((JArray)Pair(token, uid, criteria: criteria).Body!).Select(e => Fact(e["animal"]!)).Prepend(Fact(own)).ToList();
            // Three facts: the player's dog, prepended, and the two paired ones. Two equal facts
            // would leave the player unable to tell the dogs apart.
            Assert.Equal(3, facts.Distinct().Count());
        }
    }

    [Fact]
    public void A_mini_game_tile_credits_the_largest_doubled_framed_prize_and_fetch_only_while_the_selector_offers_it()
    {
        // The backend reads each record once: both are served before the first landing.
        Config.Set(Economy.Economy.PetYourDogConfigKey, "{\"gameEnabled\":true,\"kibblesFirstTryWin\":80,\"kibblesFailedToLoad\":90}");
        Config.Set(Economy.Economy.TrickTimeConfigKey, "{\"kibblesForWin\":70}");
        // The largest of 80, 90 and 70 is 90, doubled to 180. The winner is the failed-to-load
        // prize, so leaving that field out of the maximum would give 160.
        Assert.Equal(180, Economy.Economy.MiniGameKibbles(Config));

        // The other branch: a selector without fetch.
        Config.Set("FetchMiniGame", "false");
        var ledger = new JObject();
        // The last argument multiplies the credit: 2 x 180 = 360 kibbles, with no fetch prize in
        // it.
        Economy.Economy.BookMiniGame(Config, "player", ledger, Dog, 2);
        Assert.Equal(360, (double)ledger["credits"]![Dog.ToString()]!["kibbles"]!);
        // Undoes the pin so that the next booking has fetch again; the two prize records stay set,
        // which is why 180 still appears below.
        Config.Restore("FetchMiniGame");
        var fetch = new JObject();
        Economy.Economy.BookMiniGame(Config, "player", fetch, Dog, 1);
        var credits = fetch["credits"]![Dog.ToString()]!;
        Assert.Equal(FetchField.MaxThrows * FetchField.PlumoPrize, (double)credits["plumos"]!);
        // Fetch competes with the framed prize for the kibbles, and the larger counts. On top
        // comes a fixed number of kibbles for each plumo that the throws could win.
        Assert.Equal(Math.Max(180, FetchField.MaxThrows * FetchField.KibblePrize) + FetchField.MaxThrows * Board.KibblesPerPlumoBooking, (double)credits["kibbles"]!);

        // Unpinned, each player is credited as the player's mini-game group serves the selector: fetch only with it.
        var grouped = new RemoteConfigTemplate();
        // Searches u0 to u999 for the first id that falls in the wanted group, since the group
        // follows from the id and can't be set here. First throws if none of them does.
        string UidIn(string variant) => Enumerable.Range(0, 1000).Select(i => "u" + i).First(u => grouped.VariantOf("miniGames", u).Name == variant);
        foreach (var (variant, fetched) in new[] { ("selector", true), ("draw", false) })
        {
            var booked = new JObject();
            Economy.Economy.BookMiniGame(grouped, UidIn(variant), booked, Dog, 1);
            // The variant stands on both sides so that a failure names the group it happened in.
            Assert.Equal((variant, fetched), (variant, booked["credits"]![Dog.ToString()]!["plumos"] != null));
        }
    }
}
