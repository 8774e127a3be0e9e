/*
 * Checks how DefaultPetData.CreateDefaultPetData turns a fetched dog into a new pet of the player.
 * Create runs it on the shared m_pets and on a fake service that records each call, so a test can
 * check both the pet and what was sent. Each created dog stays in m_pets, which lets later calls
 * in the same test see it as already owned. xUnit builds a new instance for each test, so the
 * collection and the records start empty.
 */
namespace Plumo.Game.Tests;

public sealed class DefaultPetDataTests : GameStateTest
{
    /// <summary>
    /// A fixed server time lets the three care times be compared exactly.
    /// </summary>
    private static readonly DateTime s_now = new(2025, 2, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly FakeNewDogServices m_services = new();
    private readonly Pets m_pets = new();

    [Fact]
    public void A_new_dog_starts_with_one_empty_box_and_low_health()
    {
        var pet = Create(Dog(42));

        Assert.Equal("42", pet.id);
        Assert.Equal("org-1", pet.organizationID);
        Assert.Equal(Status.ADOPTABLE, pet.Status);
        var box = Assert.Single(pet.boxes!);
        // A box not yet delivered carries the largest date, not null.
        Assert.Equal(DateTime.MaxValue, box.deliveredTime);
        Assert.Equal("0", box.packageID);
        Assert.False(box.delivered);
        Assert.Equal(0, pet.deliveries);
        Assert.Equal(10, pet.healthBar);
        Assert.Equal("NONE", pet.plan);
        Assert.Null(pet.sharedPlan);
        Assert.Equal([s_now, s_now, s_now], [pet.cleanTime, pet.poopTime, pet.lastFeedTime]);
        Assert.Single(pet.dogInfo!.puzzles!);
        Assert.Equal("Luna", pet.localShelterData.name);
        Assert.Same(pet, m_pets.petCollection["42"]);
        Assert.Equal([("42", "org-1")], m_services.Added);
        // Creating a pet also leaves its shelter card in the local cache, under the dog's id.
        Assert.True(FirestoreUserDataProvider.TryLoadShelterDataLocally(42, out _));
    }

    /// <summary>
    /// The number of dogs owned before the call picks the entry, and past the end the last one
    /// repeats: the fourth dog gets 20 kibbles and a bond of 25.
    /// </summary>
    [Fact]
    public void Starting_bond_and_kibbles_follow_the_number_of_dogs_already_owned()
    {
        RemoteConfig.KibblesInitialConfig = new KibblesInitialConfig { amountPerDog = [50, 30, 20] };
        RemoteConfig.BondDataInitialConfig = new BondDataInitialConfig { percentagePerDog = [40, 25] };

        // ToArray matters: the dogs are read twice below, and a lazy query would create them again
        // and fail because they are already owned.
        var dogs = Enumerable.Range(1, 4).Select(id => Create(Dog(id))).ToArray();

        Assert.Equal([50f, 30f, 20f, 20f], dogs.Select(d => d.boxes![0].foodGrains));
        Assert.Equal([40f, 25f, 25f, 25f], dogs.Select(d => d.bondData!.GetShieldPercentage()));
        // Each is saved with its kibbles once the backend has it.
        Assert.Equal(["1", "2", "3", "4"], m_services.Saved);
    }

    [Fact]
    public void Without_remote_tables_the_dog_keeps_the_plain_defaults()
    {
        RemoteConfig.KibblesInitialConfig = new KibblesInitialConfig { amountPerDog = [] };

        var pet = Create(Dog(7));

        Assert.Equal(0f, pet.boxes![0].foodGrains);
        Assert.Equal(0f, pet.bondData!.GetShieldPercentage());
        // With no kibbles to give, the extra save after adding the dog does not happen.
        Assert.Empty(m_services.Saved);
    }

    /// <summary>
    /// "NONE" and the empty string both count as no shared plan, so dogs 1 and 2 are passed over
    /// and dog 3 wins over dog 4.
    /// </summary>
    [Fact]
    public void A_new_dog_takes_the_first_real_shared_plan_of_the_others()
    {
        m_pets.petCollection["1"] = new MyPets { id = "1", sharedPlan = "NONE" };
        m_pets.petCollection["2"] = new MyPets { id = "2", sharedPlan = "" };
        m_pets.petCollection["3"] = new MyPets { id = "3", sharedPlan = "MEAL_6_SHARED" };
        m_pets.petCollection["4"] = new MyPets { id = "4", sharedPlan = "MEAL_9_SHARED" };

        Assert.Equal("MEAL_6_SHARED", Create(Dog(5)).sharedPlan);
    }

    [Fact]
    public void A_dog_in_a_medical_event_gets_its_times_and_joins_the_event()
    {
        // Dog 8 has collected 12 of a target of 40. Dog 9 has no entry, so the fake answers null
        // and the dog gets no times and does not join.
        m_services.Progress[8] = new MedicalEventProgress(12, 40, "2025-02-01T00:00:00Z", "2025-02-08T00:00:00Z");

        var inEvent = Create(Dog(8));
        var notInEvent = Create(Dog(9));

        Assert.Equal("2025-02-01T00:00:00Z", inEvent.medicalClanStartTime);
        Assert.Equal("2025-02-08T00:00:00Z", inEvent.medicalClanEndTime);
        Assert.Null(notInEvent.medicalClanStartTime);
        Assert.Equal([("8", 12.0, 40.0)], m_services.EventDogs);
    }

    [Fact]
    public void A_dog_without_photos_gets_no_puzzles_and_still_loads()
    {
        var dog = Dog(11);
        dog.photos = null;

        var pet = Create(dog);

        Assert.Empty(pet.dogInfo!.puzzles!);
    }

    [Fact]
    public void A_dog_already_owned_fails_before_anything_is_sent()
    {
        Create(Dog(42));

        // Not run through Create, because the failure is the expected result. The error must
        // arrive in the returned task, already failed, and not be thrown by the call; the task
        // wraps it, hence InnerException.
        var second = DefaultPetData.CreateDefaultPetData(Dog(42), m_pets, m_services);

        Assert.IsType<InvalidOperationException>(second.Exception?.InnerException);
        Assert.Single(m_services.Added);
    }

    private MyPets Create(DogData dog) => Finished(DefaultPetData.CreateDefaultPetData(dog, m_pets, m_services));

    private static DogData Dog(int id)
    {
        var dog = RecordJsonTests.SampleDog();
        dog.id = id;
        return dog;
    }

    /// <summary>
    /// Answers with finished tasks and notes the calls in order, so the tests need no waiting.
    /// </summary>
    private sealed class FakeNewDogServices : INewDogServices
    {
        public Dictionary<int, MedicalEventProgress> Progress { get; } = new();
        public List<(string, string?)> Added { get; } = new();
        public List<(string, double, double)> EventDogs { get; } = new();
        public List<string> Saved { get; } = new();

        public DateTime ServerNow => s_now;

        public Task<MedicalEventProgress?> GetLiveOpsProgressAsync(string? organizationId, int petId) =>
            Task.FromResult(Progress.GetValueOrDefault(petId));

        public void AddLiveOpsPet(string petId, MyPets pet, double collected, double target) =>
            EventDogs.Add((petId, collected, target));

        public Task AddPetAsync(string petId, string? organizationId)
        {
            Added.Add((petId, organizationId));
            return Task.CompletedTask;
        }

        public Task SavePetAsync(string petId, MyPets pet)
        {
            Saved.Add(petId);
            return Task.CompletedTask;
        }
    }
}
