/*
 * Checks the live-event registry's rules: who takes part, when a dog is active or ending soon,
 * which pets are registered and when a popup is due again. The constructor sets a baseline of
 * config, player and selected pet, and each test changes the one part it is about. Nearly all of
 * this state is static, so Dispose clears the registry and the player and puts the remote config
 * back to its defaults. Times come from the game clock, which lets cases sit exactly on a limit.
 */
using System.Globalization;
using Plumo.Engine;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>The live-event registry on a manual clock: eligibility, the active test, the lists and the pacing.</summary>
public sealed class LiveOpsRegistryTests : Plumo.Game.Tests.State.StateTest
{
    private const int MedicalDog = 100005;

    public LiveOpsRegistryTests(LocalBackendFixture backend) : base(backend)
    {
        LiveOpsManager.Source = LiveOpsManager.RegistrySource;
        LiveOpsManager.MedPetData.Clear();
        RemoteConfig.LeaderboardMedConfig = new LeaderboardMedConfig { featureIsActive = true, rollsSumToActive = 40 };
        RemoteConfig.LiveOpsRemoteConfig = new LiveOpsRemoteConfig { EndingSoonHours = 1, PastEndShowTimeHours = 2, EventDurationHours = 48 };
        // One roll above the limit of 40, so the player is eligible unless a test lowers the
        // count.
        DataBaseRef.UserData = new UserData { rollsSum = 41 };
        // The selected dog is "7", so a test that asks about the selected dog has to register id
        // 7.
        DataBaseRef.currentPetIdStatic = "7";
        Host.Step();
    }

    public override void Dispose()
    {
        LiveOpsManager.MedPetData.Clear();
        DataBaseRef.UserData = null;
        DataBaseRef.currentPetIdStatic = "";
        base.Dispose();
        RemoteConfig.ResetToDefaults();
    }

    private static DateTime Now => OnlineTime.GetRealTime();

    /// <summary>
    /// Adds a dog whose event ends the given number of hours from now; a negative number means it
    /// is already over. Add throws on an id that is already present, so register each id once per
    /// test.
    /// </summary>
    private static LiveOpsDog Register(int id, double endsInHours, double target = 0, double collected = 0)
    {
        var dog = new LiveOpsDog(id, "sunny-paws", "Dog" + id, null, Now.AddHours(-1), Now.AddHours(endsInHours), null)
        {
            targetKibbles = target, collectedKibbles = collected,
        };
        LiveOpsManager.MedPetData.Add(id.ToString(CultureInfo.InvariantCulture), dog);
        return dog;
    }

    /// <summary>
    /// The limit itself is not enough: with rollsSumToActive at 40, a count of 40 is refused and 41
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(41, true)]
    public void The_player_takes_part_only_past_the_roll_count(int rollsSum, bool eligible)
    {
        DataBaseRef.UserData!.rollsSum = rollsSum;
        Assert.Equal(eligible, LiveOpsManager.IsEligibleForLiveOps());
    }

    /// <summary>
    /// A target of 0 means no goal, so 50 collected kibbles don't end the first event, while 50
    /// against a target of 40 does. Reaching the goal stops a dog from being active but not from
    /// being listed as ending soon. Both ends of the ending-soon span count: 1 hour left with a
    /// limit of 1, and 0 left with a limit of 0. After the end a dog stays listed for the past-end
    /// hours, so 2.5 hours ago is out with 2 and in with 3.
    /// </summary>
    public static TheoryData<string, double, double, double, int, int, bool, bool> Events => new()
    {
        // why, ends in hours, target, collected, ending-soon hours, past-end hours, active, ending soon
        { "no goal yet", 1, 0, 50, 1, 2, true, true },
        { "goal reached", 1, 40, 50, 1, 2, false, true },
        { "ends now", 0, 0, 0, 0, 2, false, true },
        { "ended 2.5 h ago, shown 2 h", -2.5, 0, 0, 1, 2, false, false },
        { "ended 2.5 h ago, shown 3 h", -2.5, 0, 0, 1, 3, false, true },
        { "far from its end", 30, 0, 0, 6, 2, true, false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_dog_is_active_and_ending_soon_by_its_window_and_its_clans_goal(string why, double endsIn, double target, double collected,
        int endingSoonHours, int pastEndHours, bool active, bool endingSoon)
    {
        RemoteConfig.LiveOpsRemoteConfig = new LiveOpsRemoteConfig { EndingSoonHours = endingSoonHours, PastEndShowTimeHours = pastEndHours };
        Register(7, endsIn, target, collected);
        Assert.True(active == LiveOpsManager.IsActiveEventForSelectedDog(), why);
        // With a dog registered, the list is empty when none is ending soon. Null is the answer
        // for an empty registry, as the next test shows.
        Assert.True(endingSoon == (LiveOpsManager.GetEndingSoonDogs()!.Count == 1), why);
    }

    /// <summary>
    /// Of the three pets only the first is registered. The second has both clan times but is LOST,
    /// and the third has a start and no end.
    /// </summary>
    [Fact]
    public void An_empty_registry_lists_nothing_and_a_lost_dog_or_one_clan_time_registers_nothing()
    {
        Assert.Null(LiveOpsManager.GetAllActiveDogs());
        Assert.Null(LiveOpsManager.GetEndingSoonDogs());
        Assert.Null(LiveOpsManager.GetEventDogById("7"));

        static MyPets Pet(int id, string? start, string? end, Status status) =>
            new() { petID = id, medicalClanStartTime = start, medicalClanEndTime = end, Status = status, localShelterData = new() { name = "D" + id } };
        LiveOpsManager.Initialize(new Dictionary<string, MyPets>
        {
            ["1"] = Pet(1, "2026-01-15T10:00:00Z", "2026-01-18T10:00:00Z", Status.ADOPTABLE),
            ["2"] = Pet(2, "2026-01-15T10:00:00Z", "2026-01-18T10:00:00Z", Status.LOST),
            ["3"] = Pet(3, "2026-01-15T10:00:00Z", null, Status.ADOPTABLE),
        });
        Assert.Equal(["1"], LiveOpsManager.MedPetData.Keys);
        // The window stays in UTC, the clock server time runs on.
        Assert.Equal(new DateTime(2026, 1, 18, 10, 0, 0, DateTimeKind.Utc), LiveOpsManager.MedPetData["1"].endTime);
        // DateTime equality compares ticks and ignores the kind, so the kind needs an assert of
        // its own.
        Assert.Equal(DateTimeKind.Utc, LiveOpsManager.MedPetData["1"].endTime.Kind);
    }

    /// <summary>
    /// The registry asks the backend for the dog's progress before it settles the window. A 404
    /// keeps the very object passed in, with its 48 hours and a target of 0; a clan's reply brings
    /// its own window and target.
    /// </summary>
    [Fact]
    public void A_medical_delivery_keeps_its_provisional_window_when_the_dog_has_no_clan_and_takes_the_clans_otherwise()
    {
        StartReturningPlayer();
        LiveOpsManager.MedPetData.Clear();
        var provisional = new LiveOpsDog(100003, "sunny-paws", "Max", null, Now, Now.AddHours(48), null);
        var task = LiveOpsManager.TryAddNewLiveOpsPetAsync(provisional);
        Host.StepUntil(() => task.IsCompleted, what: "the 404 progress reply");
        Assert.Same(provisional, LiveOpsManager.MedPetData["100003"]);
        Assert.Equal((0.0, 48.0), (provisional.targetKibbles, (provisional.endTime - provisional.startTime).TotalHours));

        var medical = new LiveOpsDog(MedicalDog, "sunny-paws", "Charlie", null, Now, Now.AddHours(1), null);
        task = LiveOpsManager.TryAddNewLiveOpsPetAsync(medical);
        Host.StepUntil(() => task.IsCompleted, what: "the clan's progress");
        // Read back from the registry and not from the variable above, because it is the
        // registered entry that must carry the clan's values.
        var registered = LiveOpsManager.MedPetData[MedicalDog.ToString(CultureInfo.InvariantCulture)];
        Assert.True(registered.targetKibbles > 0);
        // The clan's own window replaces the provisional hour.
        Assert.Equal(Plumo.LocalBackend.Families.MedicalSuppliesFamily.DefaultEventHours, (registered.endTime - registered.startTime).TotalHours);
    }

    /// <summary>
    /// The interval is 24 hours in Production and 10 minutes in Development. So 23.9 hours is too
    /// early and 24 is due, and 0.1 hour, which is 6 minutes, is too early while 10.0 / 60 is due.
    /// </summary>
    [Theory]
    [InlineData(Environment.Production, 23.9, false)]
    [InlineData(Environment.Production, 24, true)]
    [InlineData(Environment.Development, 0.1, false)]
    [InlineData(Environment.Development, 10.0 / 60, true)]
    public void A_popup_is_due_again_after_the_check_interval(Environment environment, double hoursAgo, bool due)
    {
        SetEnvironment(environment);
        var shown = Time.UtcNow.ToLocalTime().AddHours(-hoursAgo);
        // As stored: the "o" text carries the offset it was written with.
        var stored = DateTime.Parse(shown.ToString("o", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(due, LiveOpsManager.IsDue(stored));
        // A popup that has never been shown is stored as the smallest date, and that is due in
        // either environment.
        Assert.True(LiveOpsManager.IsDue(DateTime.MinValue));
        SetEnvironment(Environment.Development);
    }

    // Only the build's environment: the URL table stays on the class's backend.
    private static void SetEnvironment(Environment environment) =>
        typeof(FirebaseInitializer).GetProperty(nameof(FirebaseInitializer.environment))!.SetValue(null, environment);
}
