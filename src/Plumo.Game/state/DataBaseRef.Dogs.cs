using Plumo.Engine;

/// <summary>Adding a shelter dog to the player's care, noticing a real adoption, and losing the dog at risk.</summary>
public partial class DataBaseRef
{
    public const string UnlockedShelterTargetCountKey = "Unlocked_shelter_target_count";

    /// <summary>
    /// Takes a shelter dog into the player's care, without waiting. <paramref name="callback"/> runs once the dog
    /// is added; when a step fails, <paramref name="failed"/> gets the failure (which also reaches the error sink)
    /// and the player keeps neither the dog nor its shelter.
    /// </summary>
    public void AddUserPet(string petID, string orgID, Action callback, bool shouldUpdateUsersPickedDogAmount,
        Action<Exception>? failed = null)
    {
        Utility.SafeFireAndForget(Run());

        async Task Run()
        {
            try
            {
                await AddUserPetAsync(petID, orgID, shouldUpdateUsersPickedDogAmount);
            }
            catch (Exception e)
            {
                failed?.Invoke(e);
                throw;
            }
            callback?.Invoke();
        }
    }

    /// <summary>The steps of <see cref="AddUserPet"/>; fails with the first failing step and leaves no half-added dog.</summary>
    public async Task AddUserPetAsync(string petID, string orgID, bool shouldUpdateUsersPickedDogAmount)
    {
        await CalculateNextDeliveryTarget();
        var dog = await EndPointManager.GetDogDataAsync(petID, orgID);
        if (shouldUpdateUsersPickedDogAmount) await EndPointManager.IncrementPickedDogAsync(dog.organizationID ?? orgID, dog.id);

        var user = UserData;
        var shelters = user?.currentShelters ?? [];
        var newShelter = !shelters.Contains(orgID, Shelter.OrgIdComparer);
        await EnsureShelterInListStep(orgID);
        // Counted before the new dog joins; applied only once it has.
        var unlocksShelter = UnlocksShelter(orgID, shelters.Count + (newShelter ? 1 : 0));

        var collection = PetsOrEmpty();
        var hadDog = collection.petCollection.ContainsKey(dog.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            await DefaultPetData.CreateDefaultPetData(dog, collection, new StoreNewDogServices());
        }
        catch
        {
            if (!hadDog) collection.petCollection.Remove(dog.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            throw;
        }

        if (user != null)
        {
            if (newShelter) (user.currentShelters ??= shelters).Add(orgID);
            if (unlocksShelter)
            {
                user.maxSheltersAmount++;
                Utility.SafeFireAndForget(EndPointManager.SaveMaxSheltersAsync(user.maxSheltersAmount));
            }
        }

        // The dog is the player's now; a failed settings refresh must not undo that.
        try
        {
            await UpdateSharedMealData(DestroyCancellationTokenOrNone());
        }
        catch (Exception e)
        {
            Report(e);
        }
        StoreNeighbours.LogAddPet();
    }

    /// <summary>Whether one more dog from this shelter unlocks another shelter for the player.</summary>
    private static bool UnlocksShelter(string orgID, int shelterCount)
    {
        var targets = ReadShelterTargets();
        if (targets.Count == 0 || shelterCount == 0) return false;
        var target = targets[Math.Min(shelterCount, targets.Count) - 1];
        return PetMap.Values.Count(p => Shelter.Equals(p.organizationID, orgID)) == target;
    }

    // An empty or unreadable setting unlocks nothing rather than failing the add.
    private static List<int> ReadShelterTargets()
    {
        var text = RemoteConfig.GetValue(UnlockedShelterTargetCountKey).StringValue;
        try
        {
            if (text.Length > 0 && ModelJson.Read<Unlocked_shelter_target_count>(text)?.TargetList is { } list) return list;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Report(e);
            return [];
        }
        Report(new FormatException($"Remote key \"{UnlockedShelterTargetCountKey}\" holds no target list."));
        return [];
    }

    /// <summary>Marks the dog adopted when its shelter says so, and moves its box to another dog for a paying player.</summary>
    public async Task CheckIfTheDogWasAdopted(string petID)
    {
        if (!PetMap.TryGetValue(petID, out var pet) || pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return;
        }
        var dog = await EndPointManager.GetDogDataAsync(petID, pet.organizationID ?? "");
        if (dog.Status != Status.ADOPTED || pet.Status == Status.ADOPTED) return;
        pet.Status = Status.ADOPTED;
        var plan = UserData?.planInfo ?? default;
        if (plan.shipmentPlan || plan.meal1Plan > 0 || plan.meal3Plan > 0) TransferBoxBetweenAdoptablePetToAdoptedPet(pet);
    }

    /// <summary>Takes the dog at risk away: deleted on the backend, kept as lost when it had deliveries.</summary>
    public async Task BanishVictimCalculating()
    {
        var victimId = VictimDogID;
        if (victimId.Length == 0 || FindPet(victimId) is not { } pet) return;
        StoreNeighbours.RemoveEventDog(victimId);
        await EndPointManager.DeletePetDataAsync(pet.id);
        if (pet.deliveries >= 1) pet.Status = Status.LOST;
        else PetMap.Remove(PetMap.First(e => ReferenceEquals(e.Value, pet)).Key);
        FirebaseAnalyticsEvents.LogDogLost();
    }

    /// <summary>The close action of the last-chance popup, without waiting: the dog at risk is lost and the home screen rebuilt.</summary>
    public void RemoveDog() => Utility.SafeFireAndForget(RemoveDogAsync());

    public async Task RemoveDogAsync()
    {
        await BanishVictimCalculating();
        await LoadMyDogsData();
        StoreNeighbours.FetchCards?.Invoke();
        await SaveLoginDateStep();
    }

    private CancellationToken DestroyCancellationTokenOrNone() => Owner == null ? CancellationToken.None : DestroyCancellationToken;
}

/// <summary>What building a new dog uses: the backend client, server time and the live-event registry.</summary>
internal sealed class StoreNewDogServices : INewDogServices
{
    public DateTime ServerNow => StoreNeighbours.ServerNow();

    public async Task<MedicalEventProgress?> GetLiveOpsProgressAsync(string? organizationId, int petId) =>
        await EndPointManager.GetLiveOpsProgressAsync(organizationId ?? "", petId) is { } p
            ? new MedicalEventProgress(p.collected, p.target, p.startTime, p.endTime)
            : null;

    public void AddLiveOpsPet(string petId, MyPets pet, double collected, double target) =>
        StoreNeighbours.AddLiveOpsPet(petId, pet, collected, target);

    public Task AddPetAsync(string petId, string? organizationId) => EndPointManager.AddPetAsync(petId, organizationId ?? "");

    public Task SavePetAsync(string petId, MyPets pet) => EndPointManager.UpdatePetDataAsync(petId, pet);
}
