/*
 * Runs the sign-in load of the game's data against a local backend and checks both the state it
 * leaves and the requests it sends. Most tests first shape the backend, by adopting dogs, changing
 * a stored pet or planting a failure through FaultProbe, and then start the game, because the load
 * reads what is there when it runs. A mark taken in the request log beforehand limits a later
 * check to the requests of that load. The Loaded and Ready counters tell a finished load from one
 * that gave up, and AssertInOrder compares the logged requests with the expected order of calls.
 */
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.State;

public sealed class SignInLoadTests(LocalBackendFixture backend) : StateTest(backend)
{
    // The load's calls in their order (the walk through the request log skips anything in between).
    private static readonly string[] s_loadOrder =
    [
        "GET /rest/general/version", "GET /get-server-time", "PUT /rest/users/copy-pets/", "GET /rest/users/details",
        "PUT /rest/users/update-payable-data-for-user-start", "GET /rest/users/pets", "GET /ip-location",
        "GET /rest/users/pets/victim", "GET /store/payments", "GET /rest/general/facts", "GET /rest/general/notification-settings",
        "PUT /rest/users", "PUT /rest/users", "GET /rest/shelters/my", "GET /rest/users/payment-details",
    ];

    [Fact]
    public void A_new_guest_is_loaded_in_order_and_ends_with_a_live_empty_world()
    {
        // Without a token and a user ID the game starts signed out, so the load under test is the
        // one set off by the guest sign-up below.
        Session.AccessToken = null;
        Session.UserID = null;
        var welcomed = 0;
        WelcomeSignals.UserDataLoaded += () => welcomed++;
        StartGame();
        // The mark is taken after the start and before the sign-up, so requests made while
        // starting do not count towards the order.
        var mark = LogMark();

        var guest = Host.Await(Session.SignUpAsGuestAsync(CancellationToken.None));
        WaitForLoad();
        WaitForListeners();
        // The load's last calls leave after it reports done; the order is read once they are answered.
        Host.StepUntil(() => !Plumo.Engine.InFlight.Any(Host.Loop.Context), what: "the load's last replies");

        AssertInOrder(RequestsSince(mark, s_loadOrder.Length), s_loadOrder);
        Assert.Equal((1, 1, 1), (Loaded, Ready, welcomed));
        Assert.True(DataBaseRef.IsServerAvailable);
        Assert.Empty(DataBaseRef.pets!.petCollection);
        var user = DataBaseRef.UserData!;
        Assert.Empty(AtLoad!.currentShelters!);
        Assert.Equal(1, user.maxSheltersAmount);
        Assert.Equal("Los Angeles", user.locationData!.city);
        Assert.Equal("success", user.locationData.status);
        Assert.False(string.IsNullOrEmpty(user.adsIDs![DataBaseRef.AdvertisingIdKey]));
        Assert.All(GeneralFamily.NotificationKinds, k => Assert.True(user.permittedNotifications![k.Id]));
        Assert.True((bool)user.abTestValues![DataBaseRef.BackendMessagesEnabledKey]!);
        Assert.Empty(Store.ChooseDogShelters);
        Assert.NotEmpty(DataBaseRef.FunFacts!);
        Assert.Equal("", Store.VictimDogID);
        // The store keeps the user ID as Utility.FixString returns it, while the document path
        // below uses the ID as the sign-up gave it.
        Assert.Equal(Utility.FixString(guest), Store.uid);
        // The login time is stored under a timestamp tag as text; it is parsed to UTC so that it
        // can be compared with the backend's clock, with one second allowed for the time the load
        // takes.
        Assert.Equal(Backend.Clock.GetUtcNow().UtcDateTime, DateTime.Parse((string)Documents.Get("users/" + guest)!.Data["loginTime"]![DocumentValues.TimestampTag]!, null,
            System.Globalization.DateTimeStyles.AdjustToUniversal), TimeSpan.FromSeconds(1));
        Assert.False(Services.IsNewPlayer);
        Assert.Empty(ServerNotResponding);
    }

    [Fact]
    public void A_returning_player_gets_the_dogs_cards_repairs_and_shelter_slots()
    {
        var dogs = Backend.Host.World.Dogs.Take(40).ToList();
        // The test needs two dogs of one shelter, so the first 40 dogs are grouped by shelter and
        // the first group with at least two is used; First throws if the world holds no such
        // group.
        var byShelter = dogs.GroupBy(d => (string)d["organizationID"]!).First(g => g.Count() >= 2);
        var sameShelter = byShelter.Take(2).Select(d => (int)d["id"]!).ToArray();
        Adopt(sameShelter);
        RemoteConfig.ResetToDefaults();

        StartReturningPlayer();

        var pets = DataBaseRef.pets!.petCollection;
        // Both sides are sorted, since the order of keys in the collection is not part of what is
        // checked.
        Assert.Equal(sameShelter.Select(Text).Order(), pets.Keys.Order());
        Assert.All(pets.Values, p =>
        {
            Assert.False(string.IsNullOrEmpty(p.localShelterData.name));
            Assert.NotNull(p.dogInfo?.puzzles);
            Assert.NotNull(p.bondData);
            Assert.NotNull(p.plumoVideos);
            // The last box is the one still being filled, so a pet with three boxes has two
            // deliveries.
            Assert.Equal(p.boxes!.Length - 1, p.deliveries);
        });
        // The one shelter of both dogs must appear once in the player's record, in the shelters
        // offered for choosing and in the copy saved on the device.
        Assert.Equal([byShelter.Key], AtLoad!.currentShelters);
        Assert.Equal([byShelter.Key], Store.ChooseDogShelters.Select(s => s.orgId));
        Assert.Equal([byShelter.Key], FirestoreUserDataProvider.LoadAllSheltersLocally()!.Select(s => s.orgId));
        // Two dogs of one shelter pass no threshold of the served list [3, 5, 8].
        Assert.Equal(1, DataBaseRef.UserData!.maxSheltersAmount);
        Assert.Equal(1, Loaded);
    }

    /// <summary>
    /// The count starts at one slot and gains one for each threshold that a shelter's number of
    /// dogs is strictly above. With thresholds 2 and 4, three dogs pass one and five dogs pass
    /// both, so 1 + 1 + 2 = 4. Three dogs at a threshold of 3 add nothing, and an empty threshold
    /// list leaves the single slot.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4 }, new[] { 3, 5 }, 4)]
    [InlineData(new int[0], new[] { 9 }, 1)]
    [InlineData(new[] { 3 }, new[] { 3 }, 1)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 0 }, 2)]
    public void Shelter_slots_count_each_threshold_a_shelter_exceeds(int[] targets, int[] dogsPerShelter, int slots)
    {
        var shelters = dogsPerShelter.Select((_, i) => "org" + i).ToList();
        // The first shelter's dogs carry "ORG0" while the list says "org0", so the expected counts
        // come out only if letter case is ignored.
        var dogs = dogsPerShelter.SelectMany((n, i) => Enumerable.Range(0, n).Select(_ => new MyPets { organizationID = i == 0 ? "ORG0" : "org" + i }));

        Assert.Equal(slots, DataBaseRef.CountShelterSlots(shelters, dogs, targets));
    }

    [Theory]
    [InlineData("PUT", "/rest/users/update-payable-data-for-user-start")]
    [InlineData("GET", "/rest/users/details")]
    [InlineData("GET", "/rest/users/pets/victim")]
    [InlineData("PUT", "/rest/users/copy-pets")]
    public void A_passing_server_error_in_the_middle_of_the_load_is_tried_again(string verb, string path)
    {
        // Two planted failures leave the third try to succeed, which is why the last words of the
        // matching log lines must read 500, 500, 200.
        FaultProbe.Fail(verb, path, 500, times: 2);
        var mark = LogMark();

        StartReturningPlayer();

        Assert.Equal(1, Loaded);
        Assert.Empty(ServerNotResponding);
        var tries = RequestsSince(mark).Where(r => r.StartsWith($"{verb} {path}", StringComparison.Ordinal)).ToList();
        Assert.Equal(["500", "500", "200"], tries.Select(r => r.Split(' ')[^1]));
    }

    [Fact]
    public void A_server_that_keeps_failing_ends_the_load_with_the_server_not_responding()
    {
        // The failure is repeated as often as the load tries a request, so no try is left that
        // could succeed.
        FaultProbe.Fail("PUT", "/rest/users/copy-pets", 503, times: DataBaseRef.LoadRequestTries);

        StartReturningPlayer();

        // Ready is still raised once when the load gives up, while Loaded is not; code that needs
        // the player's data cannot take Ready as proof of it.
        Assert.Equal((0, 1), (Loaded, Ready));
        Assert.Single(ServerNotResponding);
        Assert.Null(Store.listenerRegistration_UserData);
    }

    [Fact]
    public void A_dog_with_broken_data_is_skipped_and_reported_and_the_load_completes()
    {
        var ids = Backend.Host.World.Dogs.Take(2).Select(d => (int)d["id"]!).ToArray();
        Adopt(ids);
        var broken = Text(ids[0]);
        // An empty box list breaks the pet's data, as a pet needs at least its open box.
        ChangeStoredPet(ids[0], p => p["boxes"] = new Newtonsoft.Json.Linq.JArray());
        // Errors are counted before the load, so the search below sees the lines it added and no
        // earlier ones.
        var errors = Errors.Count;

        StartReturningPlayer();

        Assert.Equal(1, Loaded);
        Assert.False(DataBaseRef.pets!.petCollection.ContainsKey(broken));
        Assert.True(DataBaseRef.pets.petCollection.ContainsKey(Text(ids[1])));
        Assert.Contains(Errors.Lines.Skip(errors), l => l.Contains($"Pet {broken} was skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_victim_reply_means_no_dog_at_risk()
    {
        // A planted status of 200 makes the probe answer in the backend's place with success but
        // no dog.
        FaultProbe.Fail("GET", "/rest/users/pets/victim", 200);

        StartReturningPlayer();

        Assert.Equal(1, Loaded);
        Assert.Equal("", Store.VictimDogID);
    }

    [Fact]
    public void A_dog_at_risk_is_kept_in_both_copies_and_the_login_date_is_not_saved()
    {
        var id = (int)Backend.Host.World.Dogs.First()["id"]!;
        Adopt(id);
        var pet = Text(id);
        // A health of zero is what makes the backend name this dog as the one at risk.
        ChangeStoredPet(id, p => p["healthBar"] = 0);
        var mark = LogMark();

        StartReturningPlayer();

        Assert.Equal((pet, pet), (Store.VictimDogID, DataBaseRef.victimDogIDStatic));
        // The list is searched for the whole line, so requests to longer paths under /rest/users
        // do not count as a save of the user record.
        Assert.DoesNotContain("PUT /rest/users 200", RequestsSince(mark));
        Assert.Equal(1, Loaded);
    }

    [Fact]
    public void A_second_sign_in_during_a_load_cancels_it_and_only_the_second_load_completes()
    {
        StartGame();
        Store.OnUserSignedIn(Uid);
        // One step lets the first load get under way, so that the second sign-in meets a running
        // load.
        Host.Step();
        Store.OnUserSignedIn(Uid);
        WaitForLoad();
        // The further steps give the first load time to finish wrongly; without them a late second
        // completion would go unnoticed.
        Host.Step(30);

        Assert.Equal(1, Loaded);
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Walks the log once with a pointer into the expected calls. A request moves the pointer by
    /// one at most, so "PUT /rest/users" listed twice needs two requests. Unexpected requests are
    /// passed over, and a reply of 500 does not count, so a retried call is matched by its later
    /// try. The order holds if the pointer reaches the end; otherwise the message names the first
    /// call not found.
    /// </summary>
    private static void AssertInOrder(List<string> requests, string[] expected)
    {
        var at = 0;
        foreach (var request in requests)
        {
            if (at < expected.Length && request.StartsWith(expected[at], StringComparison.Ordinal) && !request.EndsWith(" 500", StringComparison.Ordinal)) at++;
        }
        Assert.True(at == expected.Length, $"Missing \"{(at < expected.Length ? expected[at] : "")}\" in order. Requests:\n{string.Join("\n", requests)}");
    }
}
