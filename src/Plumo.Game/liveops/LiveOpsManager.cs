using System.Globalization;
using Plumo.Engine;

/// <summary>One of the player's dogs taking part in a live medical event. Times are UTC, like server time.</summary>
public sealed class LiveOpsDog
{
    public int petId { get; set; }
    public string? orgId { get; set; }
    public string? dogName { get; set; }
    public DogPhotos[]? dogPhotos { get; set; }
    public DateTime startTime { get; set; }
    public DateTime endTime { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public double collectedKibbles { get; set; }
    public double targetKibbles { get; set; }

    public LiveOpsDog()
    {
    }

    public LiveOpsDog(int petId, string? orgId, string? dogName, DogPhotos[]? dogPhotos, DateTime startTime, DateTime endTime,
        FaceLocation? faceLocation)
    {
        this.petId = petId;
        this.orgId = orgId;
        this.dogName = dogName;
        this.dogPhotos = dogPhotos;
        this.startTime = startTime;
        this.endTime = endTime;
        this.faceLocation = faceLocation;
    }

    /// <summary>The first photo's small picture; none without photos.</summary>
    public string? SmallPhoto => dogPhotos is { Length: > 0 } photos ? photos[0].small : null;
}

/// <summary>A page of event dogs.</summary>
public sealed class LiveOpsDogsResponse
{
    public List<LiveOpsDog>? medicalClanPets { get; set; }
    public string? nextPageCursor { get; set; }
}

/// <summary>What the pages ask of the live-event registry; tests may stand in their own.</summary>
public interface ILiveOpsSource
{
    bool IsEligibleForLiveOps();

    List<LiveOpsDog>? GetEndingSoonDogs();

    List<LiveOpsDog>? GetAllActiveDogs();
}

/// <summary>
/// The registry of the player's dogs in live medical events, keyed by pet id text, in registration order. It
/// survives reloads and is rebuilt at every sign-in load. Every time here is UTC and is compared with server time
/// (<see cref="OnlineTime.GetRealTime"/>), so no window shifts with a time zone. Main thread only.
/// </summary>
public static class LiveOpsManager
{
    public static readonly OrderedDictionary<string, LiveOpsDog> MedPetData = new();

    /// <summary>The registry itself unless a test stands in another.</summary>
    public static readonly ILiveOpsSource RegistrySource = new Registry();

    public static ILiveOpsSource Source { get; set; } = RegistrySource;

    /// <summary>How often the start-up shows each live-event popup: daily in production, every 10 minutes elsewhere.</summary>
    public static TimeSpan CheckInterval =>
        FirebaseInitializer.environment == Environment.Production ? TimeSpan.FromHours(24) : TimeSpan.FromMinutes(10);

    /// <summary>
    /// Whether a popup last shown at <paramref name="lastShown"/> may show again. Instants are compared in UTC, so a
    /// daylight-saving change neither skips nor repeats a showing; an unset time is always due.
    /// </summary>
    public static bool IsDue(DateTime lastShown) =>
        lastShown == DateTime.MinValue || Time.UtcNow - ToUtc(lastShown) >= CheckInterval;

    public static bool IsEligibleForLiveOps() => Source.IsEligibleForLiveOps();

    public static List<LiveOpsDog>? GetEndingSoonDogs() => Source.GetEndingSoonDogs();

    public static List<LiveOpsDog>? GetAllActiveDogs() => Source.GetAllActiveDogs();

    private static bool RegistryEligible() =>
        RemoteConfig.LeaderboardMedConfig is { featureIsActive: true } config && DataBaseRef.UserData is { } user &&
        user.rollsSum > config.rollsSumToActive;

    /// <summary>Rebuilds the registry from the player's dogs: those with both clan times that are not lost.</summary>
    public static void Initialize(Dictionary<string, MyPets>? allUserPets)
    {
        MedPetData.Clear();
        if (allUserPets == null) return;
        foreach (var (id, pet) in allUserPets)
        {
            if (pet.Status == Status.LOST || FromPet(pet) is not { } dog) continue;
            MedPetData.TryAdd(id, dog);
        }
    }

    public static void AddLiveOpsPet(string petID, MyPets newPet, double collectedKibbles, double targetKibbles)
    {
        if (MedPetData.ContainsKey(petID) || FromPet(newPet) is not { } dog) return;
        dog.collectedKibbles = collectedKibbles;
        dog.targetKibbles = targetKibbles;
        MedPetData.Add(petID, dog);
    }

    /// <summary>Registers a dog with its provisional window, replaced by the clan's own when the backend answers.</summary>
    public static void TryAddNewLiveOpsPet(LiveOpsDog pet) => Utility.SafeFireAndForget(TryAddNewLiveOpsPetAsync(pet));

    public static async Task TryAddNewLiveOpsPetAsync(LiveOpsDog pet)
    {
        var key = Key(pet.petId);
        if (MedPetData.ContainsKey(key)) return;
        var progress = await EndPointManager.GetLiveOpsProgressAsync(pet.orgId ?? "", pet.petId);
        if (progress != null)
        {
            if (OnlineTime.TryParseServerTime(progress.endTime, out var end)) pet.endTime = end;
            if (OnlineTime.TryParseServerTime(progress.startTime, out var start)) pet.startTime = start;
            pet.collectedKibbles = progress.collected;
            pet.targetKibbles = progress.target;
        }
        MedPetData.TryAdd(key, pet);
    }

    /// <summary>The provisional event of the current dog whose box went out as a medical delivery.</summary>
    public static LiveOpsDog ProvisionalFor(MyPets pet)
    {
        var now = OnlineTime.GetRealTime();
        var hours = RemoteConfig.LiveOpsRemoteConfig?.EventDurationHours ?? 0;
        var card = pet.localShelterData;
        return new LiveOpsDog(pet.petID, pet.organizationID, card.name, card.photos, now, now.AddHours(hours), card.faceLocation);
    }

    public static void RemoveEventDog(string petID) => MedPetData.Remove(petID);

    public static bool IsActiveEventForSelectedDog() => IsActiveEventForSpecificDog(DataBaseRef.currentPetIdStatic);

    public static bool IsActiveEventForSpecificDog(string? petId)
    {
        if (!IsEligibleForLiveOps() || MedPetData.Count == 0 || string.IsNullOrEmpty(petId)) return false;
        if (!MedPetData.TryGetValue(petId, out var dog)) return false;
        if (dog.targetKibbles > 0 && dog.collectedKibbles >= dog.targetKibbles) return false;
        return dog.endTime > OnlineTime.GetRealTime();
    }

    public static void UpdateEventProgressForSelectedDog(double targetKibbles, double collectedKibbles)
    {
        if (DataBaseRef.currentPetIdStatic is not { Length: > 0 } id || !MedPetData.TryGetValue(id, out var dog)) return;
        dog.targetKibbles = targetKibbles;
        dog.collectedKibbles = collectedKibbles;
    }

    public static LiveOpsDog? GetEventDogById(string? petID)
    {
        if (!IsEligibleForLiveOps() || MedPetData.Count == 0 || string.IsNullOrEmpty(petID)) return null;
        return MedPetData.TryGetValue(petID, out var dog) ? dog : null;
    }

    public static List<LiveOpsDog>? GetAllEventDogs() => MedPetData.Count == 0 ? null : [.. MedPetData.Values];

    private static List<LiveOpsDog>? RegistryActiveDogs()
    {
        if (MedPetData.Count == 0) return null;
        var now = OnlineTime.GetRealTime();
        return MedPetData.Values.Where(d => d.endTime > now).ToList();
    }

    private static List<LiveOpsDog>? RegistryEndingSoonDogs()
    {
        if (MedPetData.Count == 0) return null;
        var now = OnlineTime.GetRealTime();
        var config = RemoteConfig.LiveOpsRemoteConfig;
        var endingSoon = config?.EndingSoonHours ?? 0;
        var pastEnd = config?.PastEndShowTimeHours ?? 0;
        return MedPetData.Values.Where(d =>
        {
            var remaining = d.endTime - now;
            return d.endTime < now ? Math.Abs((float)remaining.TotalHours) <= pastEnd : remaining.TotalHours <= endingSoon;
        }).ToList();
    }

    private static LiveOpsDog? FromPet(MyPets pet)
    {
        if (string.IsNullOrEmpty(pet.medicalClanStartTime) || string.IsNullOrEmpty(pet.medicalClanEndTime)) return null;
        if (!OnlineTime.TryParseServerTime(pet.medicalClanStartTime, out var start) ||
            !OnlineTime.TryParseServerTime(pet.medicalClanEndTime, out var end))
        {
            Utility.LogAndReport(new FormatException($"Dog {pet.id} has unreadable event times."));
            return null;
        }
        var card = pet.localShelterData;
        return new LiveOpsDog(pet.petID, pet.organizationID, card.name, card.photos, start, end, card.faceLocation);
    }

    private static string Key(int petId) => petId.ToString(CultureInfo.InvariantCulture);

    private static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        // The callers keep device-local times.
        _ => DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime(),
    };

    private sealed class Registry : ILiveOpsSource
    {
        public bool IsEligibleForLiveOps() => RegistryEligible();
        public List<LiveOpsDog>? GetEndingSoonDogs() => RegistryEndingSoonDogs();
        public List<LiveOpsDog>? GetAllActiveDogs() => RegistryActiveDogs();
    }
}
