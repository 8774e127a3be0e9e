using System.Globalization;

/// <summary>The dog's part in a live medical event, as the event-progress call reports it.</summary>
public sealed record MedicalEventProgress(double collected, double target, string? startTime, string? endTime);

/// <summary>What building a new dog needs of the backend client and the live-event registry.</summary>
public interface INewDogServices
{
    /// <summary>Server time now.</summary>
    DateTime ServerNow { get; }

    /// <summary>The dog's medical event, or none when it takes part in none (the call reports its own failures).</summary>
    Task<MedicalEventProgress?> GetLiveOpsProgressAsync(string? organizationId, int petId);

    void AddLiveOpsPet(string petId, MyPets pet, double collected, double target);

    /// <summary>Registers the new dog with the backend (the call reports its own failures).</summary>
    Task AddPetAsync(string petId, string? organizationId);

    /// <summary>Saves the dog's record whole (the call reports its own failures and refusals).</summary>
    Task SavePetAsync(string petId, MyPets pet);
}

/// <summary>The starting record of a dog the player has just taken from a shelter.</summary>
public static class DefaultPetData
{
    private const string NoPlan = nameof(Plan.NONE);

    /// <summary>
    /// Builds the dog's record, gives it its starting bond and kibbles, adds it to <paramref name="pets"/>, tells
    /// the backend and writes its card cache. Fails to the caller before anything is sent when the record cannot
    /// be built or the pet is already in the collection.
    /// </summary>
    public static async Task<MyPets> CreateDefaultPetData(DogData dogData, Pets pets, INewDogServices services)
    {
        var pet = Build(dogData, services.ServerNow);
        if (pets.petCollection.ContainsKey(pet.id))
        {
            throw new InvalidOperationException($"Pet {pet.id} is already one of the player's dogs.");
        }

        var progress = await services.GetLiveOpsProgressAsync(pet.organizationID, pet.petID);
        if (progress != null)
        {
            pet.medicalClanStartTime = progress.startTime;
            pet.medicalClanEndTime = progress.endTime;
            services.AddLiveOpsPet(pet.id, pet, progress.collected, progress.target);
        }

        var shared = pets.petCollection.Values.FirstOrDefault(p => HasSharedPlan(p.sharedPlan));
        if (shared != null) pet.sharedPlan = shared.sharedPlan;

        var dogsOwned = pets.petCollection.Count;
        InjectInitialValueOnBodData(pet, dogsOwned);
        InjectInitialValueOnKibbles(pet, dogsOwned);
        pets.petCollection.Add(pet.id, pet);

        await services.AddPetAsync(pet.id, pet.organizationID);
        // The backend credits the starting kibbles but keeps the box the device saves: saved now, they survive a
        // relaunch before the first roll.
        if (pet.boxes is [{ foodGrains: > 0 }]) await services.SavePetAsync(pet.id, pet);
        FirestoreUserDataProvider.SaveShelterDataLocally(pet.petID, pet.localShelterData);
        return pet;
    }

    /// <summary>The starting values of a new dog, without its shared plan, medical event, bond and kibbles.</summary>
    public static MyPets Build(DogData dogData, DateTime serverNow) => new()
    {
        id = dogData.id.ToString(CultureInfo.InvariantCulture),
        organizationID = dogData.organizationID,
        Status = dogData.Status,
        boxes = [new Box { deliveredTime = DateTime.MaxValue, packageID = "0" }],
        deliveries = 0,
        cleanTime = serverNow,
        poopTime = serverNow,
        lastFeedTime = serverNow,
        plan = NoPlan,
        healthBar = 10,
        infoCounter = 0,
        rollSum = 0,
        dogTrophies = new DogTrophy(),
        localShelterData = LocalShelterData.From(dogData),
        dogInfo = new DogInfo(dogData.photos?.Length ?? 0),
        bondData = new BondData(),
        plumoVideos = dogData.plumoVideos,
    };

    /// <summary>The starting shield of the player's n-th dog (n = dogs already owned), from the remote table.</summary>
    public static void InjectInitialValueOnBodData(MyPets pet, int dogsOwned)
    {
        if (PerDog(RemoteConfig.BondDataInitialConfig?.percentagePerDog, dogsOwned) is { } percentage)
        {
            (pet.bondData ??= new BondData()).SetInitialBondValues(percentage);
        }
    }

    /// <summary>The kibbles in the first box of the player's n-th dog, from the remote table.</summary>
    public static void InjectInitialValueOnKibbles(MyPets pet, int dogsOwned)
    {
        if (PerDog(RemoteConfig.KibblesInitialConfig?.amountPerDog, dogsOwned) is not { } amount) return;
        if (pet.boxes is not { Length: > 0 } boxes) return;
        boxes[0].foodGrains = amount;
    }

    // Indexed by the dogs already owned, the last entry serving every later dog.
    private static int? PerDog(int[]? table, int dogsOwned) =>
        table is { Length: > 0 } ? table[Math.Clamp(dogsOwned, 0, table.Length - 1)] : null;

    private static bool HasSharedPlan(string? sharedPlan) =>
        !string.IsNullOrEmpty(sharedPlan) && !string.Equals(sharedPlan, NoPlan, StringComparison.Ordinal);
}
