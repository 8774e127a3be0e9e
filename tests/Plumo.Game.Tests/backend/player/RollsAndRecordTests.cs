/*
 * Tests rolls, the player's record, packages, bonds, box multipliers and the attribution id
 * against a local backend. A test signs in, prepares what the backend will demand, such as
 * finished ad views or an added dog, makes the client call and then compares its answer with the
 * stored document. Refused calls are told apart by their trace: a false result with a warning, a
 * false result with an error line, or an exception. Effects of calls that cannot be awaited are
 * polled with Host.StepUntil, and time-based grants are driven by advancing the backend's clock.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Rest;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests;

public sealed class RollsAndRecordTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// Gives an empty object when the player has no document yet, so a missing member reads as null
    /// and can be polled without a null check on the document.
    /// </summary>
    private JObject PlayerDocument(string uid) => Backend.Host.Documents.Get($"users/{uid}")?.Data ?? new JObject();

    /// <summary>
    /// Returns a live list that keeps filling after the call, so it must be set up before the
    /// action under test. The lock keeps concurrent log lines from corrupting it, and the delegate
    /// stays in a variable because removing the sink needs the same one that was added.
    /// </summary>
    private List<string> CaptureWarnings()
    {
        var warnings = new List<string>();
        Action<LogLevel, string> onLine = (level, line) =>
        {
            if (level == LogLevel.Warning) lock (warnings) warnings.Add(line);
        };
        Log.AddSink(onLine);
        m_cleanup.Add(() => Log.RemoveSink(onLine));
        return warnings;
    }

    /// <summary>
    /// Undo steps collected while a test runs and carried out in Dispose, so a sink is removed even
    /// when an assertion fails.
    /// </summary>
    private readonly List<Action> m_cleanup = [];

    /// <summary>
    /// Undoes the test's own hooks first, while what the base class set up still exists.
    /// </summary>
    public override void Dispose()
    {
        foreach (var undo in m_cleanup) undo();
        base.Dispose();
    }

    /// <summary>
    /// The two configuration values are set before the dog is added. The shelter id is read from
    /// the backend's own world, so that it matches the dog.
    /// </summary>
    private void AddDog(int dogId)
    {
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { plumosStage = [25], boxesStage = [3] };
        RemoteConfig.PetsRestrictionsConfig = new PetsRestrictionsConfig { dogsWithoutShieldsLimit = 2, overallLimit = 6 };
        Host.Await(EndPointManager.AddPetAsync(dogId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            (string)Backend.Host.World.Dog(dogId)!["organizationID"]!));
    }

    [Fact]
    public void Rolls_granted_and_spent_reach_the_players_listener_and_a_spend_needs_the_rolls()
    {
        StartHostedServices();
        var uid = SignIn();
        AddDog(100001);
        // The listener works through Firestore, which has a sign-in of its own; a custom token for
        // the same uid ties both sessions to one player.
        Host.Await(FirebaseInitializer.firebaseAuth!.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(uid)));
        long? seen = null;
        // Holds the latest balance the listener delivered; it stays null while the document has no
        // whole-number "rolls".
        var listener = FirebaseInitializer.firebaseFirestore!.Document($"users/{uid}").Listen(s => seen = s.GetValue("rolls") as long?);
        var warnings = CaptureWarnings();
        try
        {
            // Two watched ads' rolls.
            FinishedAdViews(uid, AdViews.Rewarded, 2);
            for (var ad = 0; ad < 2; ad++) Assert.True(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 1, 1)));
            Host.StepUntil(() => seen == 2, what: "the grant on the listener");

            Assert.True(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 1, petId: 100001)));
            Host.StepUntil(() => seen == 1, what: "the spend on the listener");
            // A spend is counted twice, in the player's total and in the dog's own, so both must
            // read 1.
            Assert.Equal((1, 1), ((int)PlayerDocument(uid)["rollsSum"]!, (int)PlayerPets.Get(Backend.Host.Database, uid, 100001)!.Data["rollSum"]!));

            // A multiplier the player has not reached is a bad request; a spend beyond the rolls left is refused.
            Assert.False(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 3, petId: 100001)));
            Assert.Single(warnings);
            Assert.True(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 1, petId: 100001)));
            Assert.False(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 1, petId: 100001)));
            Assert.Contains("409", Assert.Single(Errors.Lines));
            Assert.Equal((0, 2), ((int)PlayerDocument(uid)["rolls"]!, (int)PlayerDocument(uid)["rollsSum"]!));
        }
        finally
        {
            // Stopped in the finally block so that a failed assertion does not leave the listener
            // running into later tests.
            listener.Stop();
        }
    }

    [Fact]
    public void A_refused_roll_change_is_a_warning_and_false_and_a_cancelled_one_is_false_unreported()
    {
        var uid = SignIn();
        var warnings = CaptureWarnings();
        // The free grants have their own path; the roll path refuses them.
        Assert.False(Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.DAILY, 5, 1)));
        // A bad request goes to the log as a warning, not to the error lines, and the caller sees
        // just false.
        Assert.StartsWith("Invalid request for increment rolls: HTTP/1.1 400", Assert.Single(warnings));

        using var cancel = new CancellationTokenSource();
        FinishedAdViews(uid, AdViews.Rewarded);
        // Held, so that the reply comes after the cancel however busy the machine is.
        FaultProbe.Hold("PUT", "/rest/users/rolls");
        // The order matters: the request is held at the backend, cancelled, then released, so the
        // cancellation is certain to come before the reply.
        var cancelled = EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 1, 1, null, cancel.Token);
        cancel.Cancel();
        FaultProbe.Release();
        Assert.False(Host.Await(cancelled));
        Assert.Empty(Errors.Lines);
        // Cancelling only decides how the caller's task ends; the request itself still went through.
        Host.StepUntil(() => PlayerDocument(uid)["rolls"] != null, what: "the cancelled call's request");
        Assert.Equal(1, (int)PlayerDocument(uid)["rolls"]!);
    }

    [Fact]
    public void The_backend_books_only_the_free_rolls_it_computes()
    {
        var uid = SignIn();
        // The last argument stays at 3 for all grants here, matching the limit of three hourly
        // grants a day.
        bool Grant(EndPointManager.IncrementRollsReason reason, int rolls) => Host.Await(EndPointManager.UpdateDailyHourlyRollsAsync(reason, rolls, 3));
        JObject Details() => (JObject)PlayerDocument(uid)["rollsDetails"]!;

        // Daily: the top-up to "Daily_Roll_Reward" (20) once a day; another amount changes nothing.
        Assert.False(Grant(EndPointManager.IncrementRollsReason.DAILY, 5));
        Assert.True(Grant(EndPointManager.IncrementRollsReason.DAILY, 20));
        Assert.False(Grant(EndPointManager.IncrementRollsReason.DAILY, 0));
        Assert.Equal((20, 0), ((int)PlayerDocument(uid)["rolls"]!, (int)Details()["rollGivenToday"]!));

        // Hourly: 4 rolls per 2-hour period since the last grant, at most 3 grants a day.
        Assert.False(Grant(EndPointManager.IncrementRollsReason.HOURLY, 4));
        Backend.Clock.Advance(TimeSpan.FromHours(2));
        Assert.True(Grant(EndPointManager.IncrementRollsReason.HOURLY, 4));
        // Six hours hold three periods, or 12 rolls, yet that claim is refused and 8, two periods'
        // worth, is accepted. One claim can thus cover several periods while raising the count by
        // one: 20 + 4 + 8 = 32 rolls with a count of 2.
        Backend.Clock.Advance(TimeSpan.FromHours(6));
        Assert.False(Grant(EndPointManager.IncrementRollsReason.HOURLY, 12));
        Assert.True(Grant(EndPointManager.IncrementRollsReason.HOURLY, 8));
        Assert.Equal((32, 2), ((int)PlayerDocument(uid)["rolls"]!, (int)Details()["rollGivenToday"]!));
        // The four refusals so far: daily 5, the repeated daily 0, the early hourly 4 and the
        // hourly 12.
        Assert.Equal(4, Errors.Count);

        // At the level the daily top-up is 0 rolls, still booked: the day's count restarts.
        Backend.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(Grant(EndPointManager.IncrementRollsReason.DAILY, 0));
        Assert.Equal((32, 0), ((int)PlayerDocument(uid)["rolls"]!, (int)Details()["rollGivenToday"]!));

        // Not awaited, since the failure is wanted as a value: Exception is set just when the task
        // has already faulted, so the reason must be rejected before any waiting. The task wraps
        // it in an AggregateException, hence InnerException.
        var wrong = EndPointManager.UpdateDailyHourlyRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 1);
        Assert.Equal($"Invalid reason for {BaseUrl}/rest/users/daily-hourly-rolls endpoint - ROLLED (Parameter 'reason')",
            wrong.Exception!.InnerException!.Message);
        Assert.Equal(32, (int)PlayerDocument(uid)["rolls"]!);
    }

    [Fact]
    public void Claims_the_backend_can_count_are_refused_at_another_amount_or_past_their_limit()
    {
        var uid = SignIn();
        bool Claim(EndPointManager.IncrementRollsReason reason, int rolls) => Host.Await(EndPointManager.UpdateRollsAsync(reason, rolls, 1));

        // The ad reward is "Rolls_extension".adReward (1), five times a server day.
        FinishedAdViews(uid, AdViews.Rewarded, 6);
        Assert.False(Claim(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 2));
        for (var ad = 0; ad < 5; ad++) Assert.True(Claim(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 1));
        Assert.False(Claim(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 1));
        // Without a daily grant that closed days away, neither the subscription's extra nor the bonus is due.
        Assert.False(Claim(EndPointManager.IncrementRollsReason.ROLLS_SUBSCRIPTION, 10));
        Assert.False(Claim(EndPointManager.IncrementRollsReason.RETURNING_USER_BONUS, 15));
        Assert.Equal(5, (int)PlayerDocument(uid)["rolls"]!);
        Assert.Equal(4, Errors.Count);
    }

    [Fact]
    public void The_players_record_reads_back_what_the_writes_stored()
    {
        var uid = SignIn();
        // The count and date sent here are deliberately not what is expected back: the record read
        // below shows the backend's own figures.
        Host.Await(EndPointManager.SaveUserRollsDetailsAsync(uid, new RollsDetails
        {
            rollCountMaxInDay = 20, rollGivenToday = 3, rollGivenDate = new DateTime(2026, 1, 15, 8, 0, 0, DateTimeKind.Utc),
        }));
        Host.Await(EndPointManager.SaveUserOnBoardingAsync(uid, new OnBoarding { chooseDog = true }));
        Host.Await(EndPointManager.SaveMaxSheltersAsync(2));
        // The picture must be one of the player's own dogs.
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { plumosStage = [25, 50], boxesStage = [3, 6] };
        RemoteConfig.PetsRestrictionsConfig = new PetsRestrictionsConfig { dogsWithoutShieldsLimit = 2, overallLimit = 6 };
        // Must come before the profile image is saved, and the restrictions and achievements above
        // must be set before the dog is added.
        Host.Await(EndPointManager.AddPetAsync("100002", (string)Backend.Host.World.Dog(100002)!["organizationID"]!));
        Host.Await(EndPointManager.SaveUserProfileImageAsync(100002));
        Host.Await(EndPointManager.SaveUserDeliveredBoxesAsync(uid, 9));
        FinishedAdViews(uid, AdViews.Rewarded, 3);
        for (var ad = 0; ad < 3; ad++) Host.Await(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, 1, 1));
        // The roll itself counts the rolls played; the report of them changes nothing more.
        EndPointManager.UpdateRollsSpent(2, "100002");
        EndPointManager.SetPermittedNotification(new PushNotificationSetting { pushNotificationType = "packageStatus", enabled = false });
        // These calls return nothing, so the stored notification setting serves as the sign that
        // writing is done before the record is read.
        Host.StepUntil(() => PlayerDocument(uid)["permittedNotifications"] != null, what: "the fire-and-forget writes");

        var user = Host.Await(EndPointManager.GetUserDetailsAsync())!;
        // The grant count and date are the backend's: a stale allowance restarts at the day's count (3), none given, now.
        Assert.Equal((3, 0, Backend.Clock.GetUtcNow().UtcDateTime),
            (user.rollsDetails.rollCountMaxInDay, user.rollsDetails.rollGivenToday, user.rollsDetails.rollGivenDate.ToUniversalTime()));
        Assert.True(user.onBoarding.chooseDog);
        // Three ad claims give 3 rolls, and rollsSum stays 0 although two rolls were reported as
        // spent.
        Assert.Equal((2, 100002, 9, 3, 0), (user.maxSheltersAmount, user.profileImageDogId, user.deliveredBoxesTarget, user.rolls, user.rollsSum));
        Assert.False(user.permittedNotifications!["packageStatus"]);

        EndPointManager.ShareProgress? progress = null;
        // Answers through a callback and with text, so a player without deliveries gets "0" four
        // times rather than null or a number.
        EndPointManager.GetShareProgress(uid, p => progress = p);
        Host.StepUntil(() => progress != null, what: "the share-progress callback");
        Assert.Equal(("0", "0", "0", "0"), (progress!.mealsDeliveredCount, progress.plumosDeliveredCount,
            progress.medSuppliesDeliveredCount, progress.deliveredBoxCount));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_player_without_a_record_reads_the_start_record_and_a_failed_read_gives_none()
    {
        SignIn();
        var start = Host.Await(EndPointManager.GetUserDetailsAsync())!;
        // Reading is enough to get these values; no write comes before it.
        Assert.Equal((15, 3, 1, 1, true, 0, 0), (start.rolls, start.keysTarget, start.deliveredBoxesTarget, start.maxSheltersAmount,
            start.dailyShowerAvailable, start.boardLocation, start.deliveredBoxes));
        Assert.Equal(3, start.rollsDetails.rollCountMaxInDay);
        Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]+#[0-9]{4}$", start.nickName);
        // The name has a generated look, so a second read must give the same one, or the player
        // would be renamed between reads.
        Assert.Equal(start.nickName, Host.Await(EndPointManager.GetUserDetailsAsync())!.nickName);

        Session.AccessToken = "expired";
        Assert.Null(Host.Await(EndPointManager.GetUserDetailsAsync()));
        // Other lines may be logged besides the request error; the filter picks those starting
        // with a bracket and demands exactly one.
        Assert.StartsWith("[RequestError] HTTP/1.1 401", Assert.Single(Errors.Lines, l => l.StartsWith('[')));
    }

    [Fact]
    public void Packages_bonds_and_box_multipliers_are_kept_and_copy_pets_changes_nothing()
    {
        var uid = SignIn();
        EndPointManager.SetupPackages(uid, [new DeliveryPackage { animalId = 100001, name = "Biscuit" }, new DeliveryPackage { animalId = 100002, name = "Maple" }]);
        Host.StepUntil(() => Backend.Host.Documents.Get(PlayerRecordFamily.PackagesPath(uid)) != null, what: "packages");
        // The package is matched by animalId: Maple's entry is replaced in place and Biscuit's
        // stays first, so the array neither grows nor changes order.
        EndPointManager.SetupPetPackage(uid, new DeliveryPackage { animalId = 100002, name = "Maple Leaf" });
        Host.StepUntil(() => Backend.Host.Documents.Get(PlayerRecordFamily.PackagesPath(uid))!.Data.ToString().Contains("Maple Leaf"), what: "pet package");
        var packages = (JArray)Backend.Host.Documents.Get(PlayerRecordFamily.PackagesPath(uid))!.Data["packages"]!;
        Assert.Equal(["Biscuit", "Maple Leaf"], packages.Select(p => (string)p["name"]!));

        // The bond and the boxes are those of the player's dog in the pets store.
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { plumosStage = [25], boxesStage = [3] };
        RemoteConfig.PetsRestrictionsConfig = new PetsRestrictionsConfig { dogsWithoutShieldsLimit = 2, overallLimit = 6 };
        Host.Await(EndPointManager.AddPetAsync("100001", (string)Backend.Host.World.Dog(100001)!["organizationID"]!));
        // Two different kinds of member are set, a trust level and a collected flag, to show that
        // nested bond data survives the round trip.
        var bond = new BondData();
        bond.SetInitialBondValues(40f);
        bond.jump.collect = true;
        Host.Await(EndPointManager.SetBondData("100001", bond));
        // The result is keyed by the dog id as text, the same form the write used.
        var pet = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1))["100001"];
        Assert.Equal((40f, true), (pet.bondData!.trust.level, pet.bondData.jump.collect));

        // A closed box, as a delivery leaves it on the backend.
        var stored = PlayerPets.Get(Backend.Host.Database, uid, 100001)!;
        // The closed box goes in front of the dog's existing box, which moves to index 1, and the
        // delivery count is raised to match. The multiplier call below addresses the closed box by
        // index 0.
        stored.Data["boxes"] = new JArray(
            new JObject { ["foodGrains"] = 10.5, ["plumos"] = 2.0, ["meals"] = 1.0, ["toys"] = 1, ["medSupplies"] = 0.5, ["delivered"] = true, ["packageID"] = "0" },
            stored.Data["boxes"]![0]!);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(Backend.Host.Database, uid, 100001, stored.Data);
        // Factor 3 gives 10.5 * 3 = 31.5 food grains, 2 * 3 = 6 plumos and 0.5 * 3 = 1.5 medical
        // supplies.
        var box = Host.Await(EndPointManager.MultiplyBoxItemsAsync(100001, 0, 3));
        Assert.Equal(("100001", "0", 31.5f, 6f, 1.5f), (box.petID, box.boxID, box.foodGrains, box.plumos, box.medSupplies));
        // A second multiplier replaces the first rather than compounding it.
        Assert.Equal(21f, Host.Await(EndPointManager.MultiplyBoxItemsAsync(100001, 0, 2)).foodGrains);
        // A box index that does not exist throws with 404 instead of returning an empty box.
        var missing = Assert.Throws<RequestError>(() => Host.Await(EndPointManager.MultiplyBoxItemsAsync(100001, 5, 2)));
        Assert.Equal(404, missing.StatusCode);

        // The update time moves with a write, so an equal value before and after shows that the
        // player's document was left alone.
        var before = Backend.Host.Documents.Get($"users/{uid}")?.UpdateTime;
        Host.Await(EndPointManager.CopyPetsAsync());
        Assert.Equal(before, Backend.Host.Documents.Get($"users/{uid}")?.UpdateTime);
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Stands in for the attribution library: it supplies a fixed id and remembers the user id it
    /// was given, so both directions of the link can be checked.
    /// </summary>
    private sealed class FakeAttribution : IAttributionClient
    {
        public string? CustomerUserId;
        public string? GetAppsFlyerId() => "1712-abc";
        public void SetCustomerUserId(string userId) => CustomerUserId = userId;
    }

    [Fact]
    public void The_attribution_id_is_linked_only_while_signed_in_and_payable_data_needs_a_user()
    {
        var attribution = new FakeAttribution();
        // A static member, so the finally block must clear it or later tests would keep using this
        // fake.
        EndPointManager.Attribution = attribution;
        try
        {
            EndPointManager.SetupAppsFlyer();
            // While signed out the client is not given a user id; after signing in the same call
            // both stores the attribution id and passes the uid on.
            Assert.Null(attribution.CustomerUserId);

            var uid = SignIn();
            EndPointManager.SetupAppsFlyer();
            Host.StepUntil(() => Backend.Host.Documents.Get($"attribution/{uid}") != null, what: "the attribution id");
            Assert.Equal("1712-abc", (string)Backend.Host.Documents.Get($"attribution/{uid}")!.Data["appsflyerId"]!);
            Assert.Equal(uid, attribution.CustomerUserId);

            // An empty user id completes at once without waiting on a request. The two calls with
            // a real id then leave planInfo in the player's document, with the shipment plan off.
            Assert.True(EndPointManager.UpdatePayableData("").IsCompletedSuccessfully);
            Host.Await(EndPointManager.UpdatePayableData(uid));
            Host.Await(EndPointManager.UpdatePayableDataOnMidnight(uid));
            Assert.False((bool)PlayerDocument(uid)["planInfo"]!["shipmentPlan"]!);
            Assert.Empty(Errors.Lines);
        }
        finally
        {
            EndPointManager.Attribution = null;
        }
    }
}
