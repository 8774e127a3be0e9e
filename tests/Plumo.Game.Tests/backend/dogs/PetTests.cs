/*
 * Runs the game's calls for the player's dogs against a local backend: the pet list, saving and
 * deleting, boxes, adoption limits, health, picks and gifts. A typical test adopts dogs, acts
 * through a game call and fetches again, so that it judges what the backend stored and not the
 * object in hand. The calls fail in different ways and the tests hold each to its own: some throw
 * to the caller and report nothing, others return normally and add to Errors, either the plain
 * RequestError or one wrapped in a BackendOperationException.
 */
using Plumo.Platform.Rest;
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class PetTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void An_added_dog_is_in_the_pet_list_with_its_first_box_and_targets()
    {
        Adopt(100002);
        // The arguments are the page size and the id to start after; -1 lies below the dog ids, so
        // the list starts at its beginning.
        var pet = Host.Await(FetchPetsDataAsync(1000, -1))["100002"];
        Assert.Equal("sunny-paws", pet.organizationID);
        Assert.Equal(10, pet.healthBar);
        Assert.Equal(Status.ADOPTABLE, pet.Status);
        Assert.Equal(3, pet.dogInfo!.latestBoxTarget);
        // A box not yet delivered carries DateTime.MaxValue as its delivery time.
        Assert.Equal(DateTime.MaxValue, Assert.Single(pet.boxes!).deliveredTime);

        // Adding the same dog again does not throw; the 409 shows only as a wrapped report.
        Host.Await(AddPetAsync("100002", "sunny-paws"));
        Assert.StartsWith("[BackendOperationException] Error adding pet: HTTP/1.1 409", Assert.Single(Errors.Lines));
    }

    [Fact]
    public void The_pet_list_follows_the_cursor_until_every_dog_is_loaded()
    {
        // Five dogs would go over the served limit of 4 without a shield, so both limits are
        // raised before adopting.
        ServeDogLimits(10, 10);
        Adopt(100002, 100004, 100005, 100006, 100007);
        var mark = LogMark();
        var pets = Host.Await(FetchPetsDataAsync(2, -1));
        Assert.Equal(["100002", "100004", "100005", "100006", "100007"], pets.Keys.Order());
        // Five dogs at two a page come as 2, 2 and 1, which makes three requests.
        Assert.Equal(3, RequestsSince(mark, 3).Count(r => r.StartsWith("GET /rest/users/pets 200", StringComparison.Ordinal)));

        // The cursor is exclusive: starting from 100005 leaves that dog out.
        Assert.Equal(["100006", "100007"], Host.Await(FetchPetsDataAsync(2, 100005)).Keys.Order());
    }

    [Fact]
    public void A_failed_pet_list_tells_the_connectivity_monitor_and_fails_the_caller_unreported()
    {
        var reasons = new List<string>();
        Action<bool, string> onDown = (_, reason) => reasons.Add(reason);
        // The event is static and outlives the test, so the handler must come off in the finally
        // block, or it would go on collecting during later tests.
        InternetConnection.ServerNotResponding += onDown;
        try
        {
            Session.AccessToken = "not-a-token";
            var error = Assert.Throws<RequestError>(() => Host.Await(FetchPetsDataAsync(1000, -1)));
            Assert.Equal(401, error.StatusCode);
            // The monitor hears of the failure once, with the same message the caller gets in the
            // exception.
            Assert.Equal([error.Message], reasons);
            Assert.Empty(Errors.Lines);
        }
        finally
        {
            InternetConnection.ServerNotResponding -= onDown;
        }
    }

    [Fact]
    public void A_saved_dog_comes_back_as_saved()
    {
        // Health beyond its range is the backend's to refuse (its own contract tests hold that).
        Adopt(100002);
        var pet = Host.Await(FetchPetsDataAsync(1000, -1))["100002"];
        pet.healthBar = 100;
        pet.plan = nameof(Plan.MEAL_3);
        // UpdateCurrentPetDataAsync takes no arguments: it finds the dog through these two static
        // fields, so both must be set before the call.
        DataBaseRef.pets = new Pets { petCollection = { ["100002"] = pet } };
        DataBaseRef.currentPetIdStatic = "100002";
        Host.Await(UpdateCurrentPetDataAsync());

        var again = Host.Await(FetchPetsDataAsync(1000, -1))["100002"];
        Assert.Equal((0, 100, "MEAL_3"), (again.deliveries, again.healthBar, again.plan));

        // An id that is not in the collection ends the call before a request is made, and without
        // a report.
        DataBaseRef.currentPetIdStatic = "999";
        var mark = LogMark();
        Host.Await(UpdateCurrentPetDataAsync());
        Assert.Empty(RequestsSince(mark));

        // The record of 100002 is sent under the id of 100004, a dog this player has not adopted.
        Host.Await(UpdatePetDataAsync("100004", pet));
        Assert.StartsWith("[BackendOperationException] Error updating pet: HTTP/1.1 400", Assert.Single(Errors.Lines));

        // Delivered boxes come only with a closing by the box rules.
        pet.deliveries = 4;
        Host.Await(UpdatePetDataAsync("100002", pet));
        // The 400 from before is still in the list, so the newest report is read from its end.
        Assert.StartsWith("[BackendOperationException] Error updating pet: HTTP/1.1 409", Errors.Lines[^1]);
        // The object in hand says 4 deliveries by now; only a new fetch shows that the refused
        // save left the stored 0 alone.
        Assert.Equal(0, Host.Await(FetchPetsDataAsync(1000, -1))["100002"].deliveries);
    }

    [Fact]
    public void Deleting_a_dog_succeeds_on_the_backends_reply_and_an_unknown_one_is_reported()
    {
        Adopt(100002);
        Host.Await(DeletePetDataAsync("100002"));
        Assert.Empty(Errors.Lines);
        Assert.Empty(Host.Await(FetchPetsDataAsync(1000, -1)));

        // Here the 404 is reported as the plain RequestError, not wrapped as adding and updating
        // do it.
        Host.Await(DeletePetDataAsync("100002"));
        Assert.StartsWith("[RequestError] HTTP/1.1 404", Assert.Single(Errors.Lines));

        // The empty id does not throw at the call. The returned task is already faulted, so its
        // exception can be read without stepping the host, inside the AggregateException a task
        // puts around it.
        var empty = DeletePetDataAsync("");
        Assert.Equal("petID", Assert.IsType<ArgumentException>(empty.Exception!.InnerException).ParamName);
    }

    /// <summary>
    /// The test host is made to end in "?at=", so the path the call appends falls into the query
    /// and the probe answers with the status from its own path. No dog has to be adopted for that.
    /// 202 and 204 stand for success replies other than 200.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(204, false)]
    [InlineData(202, false)]
    [InlineData(500, true)]
    public void Any_success_status_deletes_without_a_report(int status, bool reported)
    {
        // The status probe answers every path below it, so the delete lands there.
        RestEnvironments.Configure(new BackendHosts { Test = $"{BaseUrl}/probe/status/{status}?at=", ServerTimeUrl = BaseUrl + "/get-server-time" });
        Host.Await(DeletePetDataAsync("100002"));
        Assert.Equal(reported, Errors.Count == 1);
    }

    [Fact]
    public void A_delivered_box_is_saved_on_the_dog_and_the_limits_count_the_players_dogs()
    {
        Adopt(100002, 100004, 100005);
        var box = new Box { delivered = true, packageID = "pk-9", foodGrains = 12, meals = 1.5f, toys = 2, deliveredTime = new DateTime(2026, 1, 15, 0, 0, 0, DateTimeKind.Utc) };
        SeedClosedBox(100002, box);
        Host.Await(UpdatePetBoxesAsync("100002", box));
        // The same delivery is sent a second time on purpose: the dog still has two boxes
        // afterwards, so a repeat does not add another.
        Host.Await(UpdatePetBoxesAsync("100002", box));
        var boxes = Host.Await(FetchPetsDataAsync(1000, -1))["100002"].boxes!;
        Assert.Equal(2, boxes.Length);
        // The closed box keeps its contents and gets the backend's package id.
        Assert.Equal((true, 12f, 2, "100002-0"), (boxes[0].delivered, boxes[0].foodGrains, boxes[0].toys, boxes[0].packageID));

        // The with expression copies the box and changes only the meals, so the negative amount is
        // the one new thing that can be refused.
        Host.Await(UpdatePetBoxesAsync("100002", box with { meals = -1 }));
        Assert.StartsWith("[BackendOperationException] Error updating pet box: HTTP/1.1 400", Assert.Single(Errors.Lines));

        // The backend counts against the limits it serves (4 without a shield, 8 in all), not the ones asked (2, 6).
        var limits = Host.Await(GetPetsRestrictionsAsync())!;
        Assert.Equal((8, 3, 4, 3), (limits.overall!.limit, limits.overall.current, limits.withoutShield!.limit, limits.withoutShield.current));
        // This variant returns a promise, which is watched by stepping the host until it leaves
        // Pending.
        var promised = GetPetsRestrictions();
        Host.StepUntil(() => promised.State != Plumo.Platform.Promises.PromiseState.Pending);
        Assert.Equal(3, promised.Value!.overall!.current);

        Session.AccessToken = null;
        var refused = GetPetsRestrictions();
        Host.StepUntil(() => refused.State != Plumo.Platform.Promises.PromiseState.Pending);
        // Without a token the promise still settles, but with no value. The refusal adds the
        // second report, next to that of the negative meals.
        Assert.Null(refused.Value);
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void The_dog_at_risk_is_one_whose_health_ran_out()
    {
        Adopt(100002, 100004);
        // With no dog at risk the reply itself is there and only its victim is null.
        Assert.Null(Host.Await(GetVictimAsync())!.victim);

        var pet = Host.Await(FetchPetsDataAsync(1000, -1))["100004"];
        pet.healthBar = 0;
        Host.Await(UpdatePetDataAsync("100004", pet));
        Assert.Equal("100004", Host.Await(GetVictimAsync())!.victim!.petID);

        Session.AccessToken = null;
        // This call throws to its caller: the wrapper holds the readable message, the RequestError
        // is kept as the inner exception, and nothing goes to Errors.
        var error = Assert.Throws<BackendOperationException>(() => Host.Await(GetVictimAsync()));
        Assert.StartsWith("Error fetching victim data: HTTP/1.1 401", error.Message);
        Assert.IsType<RequestError>(error.InnerException);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_last_adopted_dogs_are_the_players_dogs_that_found_a_home()
    {
        // A dog the world already held adopted is no news; one adopted in real life since is, once.
        Adopt(100001, 100003);
        AdoptInRealLife(100003);
        var adopted = Assert.Single(Host.Await(GetLastAdoptedPetsAsync()));
        Assert.Equal((100003, "ADOPTED", "Sunny Paws Rescue"), (adopted.petId, adopted.lastStatus, adopted.shelterName));
        Assert.StartsWith(BaseUrl + "/media/dogs/100003/", adopted.photos![0].medium);
        Assert.Equal("Sacramento", adopted.shelterAddress.city);
        // The first call used up the news, so the same adoption is not told twice.
        Assert.Empty(Host.Await(GetLastAdoptedPetsAsync()));

        Session.AccessToken = null;
        // A failed fetch gives an empty list just as "no news" does; only the report tells the two
        // apart.
        Assert.Empty(Host.Await(GetLastAdoptedPetsAsync()));
        Assert.StartsWith("[BackendOperationException] Error fetching last adopted pets: ", Assert.Single(Errors.Lines));
    }

    // The operations tools' mark: the world's dog found a home.
    private void AdoptInRealLife(int animalId)
    {
        // The admin token is minted here and sent in the request's own header, so the player's
        // session stays as it is for the calls that follow.
        var admin = Backend.Host.HostedTokens.MintIdToken(new Plumo.LocalBackend.Auth.HostedClaims("admin0tool", Plumo.LocalBackend.Auth.HostedTokenKind.Id, 0, Admin: true));
        var request = new RestRequest
        {
            Uri = BaseUrl + "/ops/adoptions",
            Method = "POST",
            ContentType = "application/json",
            BodyString = $"{{\"animalId\":{animalId}}}",
            Headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + admin },
        };
        // A refused mark must fail here, or it would look later like missing adoption news.
        Assert.Equal(200, Host.Await(BackEnd.RestHelper.AsAwaitable(RestClient.Send(request), default)).StatusCode);
    }

    [Fact]
    public void Picks_and_gifts_of_an_unknown_dog_are_reported_wrapped()
    {
        // Dog 100012 belongs to lone-star-tails, so asking for it under sunny-paws gives 404.
        Host.Await(IncrementPickedDogAsync("sunny-paws", 100012));
        Assert.StartsWith("[BackendOperationException] Failed to increment picked dog: HTTP/1.1 404", Assert.Single(Errors.Lines));
        // The shelter is the right one this time; the first amount of -1 brings the 400.
        Host.Await(UpdateDogGiftsAsync("lone-star-tails", 100012, -1, 0, 0));
        Assert.StartsWith("[BackendOperationException] Failed to update dog gifts: HTTP/1.1 400", Errors.Lines[^1]);
    }
}

/// <summary>
/// The sums in these tests start from the health of 10 that a newly adopted dog has.
/// </summary>
public sealed class PetHealthTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void Health_is_added_by_reason_and_kept_within_the_bar()
    {
        Adopt(100002, 100004);
        // A poop due and kibbles won: their health at the rules' amounts; an ad's thanks for every dog.
        PoopDue(100002);
        Earn(100002, "kibbles", 1000);
        // 10 at adoption plus 10 gives 20.
        var one = Host.Await(IncreaseHealthAsync(100002, 10, AddHealthReason.POOP))!;
        Assert.Equal((100002, 20), (one.petId, one.health));
        // 20 + 95 would be 115 and is cut to 100, the top of the bar.
        Assert.Equal(100, Host.Await(IncreaseHealthAsync(100002, 95, AddHealthReason.ADD_KIBBLES))!.health);

        FinishedAdViews(Uid, Plumo.LocalBackend.Emulator.AdViews.Interstitial);
        var all = Host.Await(IncreaseAllDogsHealthAsync(5, AddHealthReason.ADS_WATCHED))!.result!;
        // One call serves both dogs: the first is full and stays at 100, the second goes from 10
        // to 15.
        Assert.Equal([(100002, 100), (100004, 15)], all.Select(h => (h.petId, h.health)));

        // The unknown id 4242 is left out of the answer without an error, and the dogs are sorted
        // because their order is not part of the check.
        var read = Host.Await(GetPetsHealthAsync([100004, 100002, 4242]))!.result!;
        Assert.Equal([100002, 100004], read.Select(h => h.petId).Order());
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_refused_addition_is_reported_twice_wrapped_first()
    {
        Adopt(100002);
        Assert.Null(Host.Await(IncreaseHealthAsync(100002, -5, AddHealthReason.POOP)));
        // C# lets an enum hold a number it does not name, so this sends a reason outside those
        // used above.
        Assert.Null(Host.Await(IncreaseAllDogsHealthAsync(5, (AddHealthReason)9)));
        // Two refused calls with two reports each, the wrapped error and then the plain one, make
        // 4.
        Assert.Equal(4, Errors.Count);
        Assert.StartsWith("[BackendOperationException] Failed to Increase Health: HTTP/1.1 400", Errors.Lines[0]);
        Assert.StartsWith("[RequestError] HTTP/1.1 400", Errors.Lines[1]);
        // The starting 10 is unchanged, so the refused additions had no effect on the stored
        // health.
        Assert.Equal(10, Host.Await(GetPetsHealthAsync([100002]))!.result![0].health);

        Session.AccessToken = null;
        Assert.Null(Host.Await(GetPetsHealthAsync([100002])));
        Assert.StartsWith("[BackendOperationException] Failed to get pets health: HTTP/1.1 401", Errors.Lines[^1]);
    }
}
