using System.Globalization;
using Newtonsoft.Json;

/// <summary>Adoption state of a dog, kept by name in the records.</summary>
public enum Status { ADOPTED = 0, LOST = 1, ADOPTABLE = 2, FOSTERED = 3, ADOPTED_PENDING = 4 }

/// <summary>A dog's own plan, kept by name in <see cref="MyPets.plan"/>.</summary>
public enum Plan { MEAL_1 = 0, MEAL_3 = 1, FREE_DELIVERY = 2, NONE = 3 }

/// <summary>One of the player's dogs as the game state holds it. Shared record.</summary>
public sealed class MyPets
{
    /// <summary>The dog's cached card data (also kept in its local cache file).</summary>
    public LocalShelterData localShelterData;

    /// <summary>The pet id as decimal text; setting it parses the text into <see cref="petID"/>.</summary>
    public string id
    {
        get => PetId.Format(petID);
        set => petID = PetId.Parse(value, petID);
    }

    public int petID { get; set; }
    public DateTime poopTime { get; set; }
    public DateTime cleanTime { get; set; }
    public int deliveries { get; set; }
    public int healthBar { get; set; }

    /// <summary>The boxes in order; the last one is being filled.</summary>
    public Box[]? boxes { get; set; }

    /// <summary>The adoption state's name, kept exactly as it came (an unknown name survives a round trip).</summary>
    public string? status { get; set; }

    public string[]? plumoVideos { get; set; }
    public DateTime lastUpdated { get; set; }
    public DateTime lastFeedTime { get; set; }
    public DogTrophy? dogTrophies { get; set; }
    public string? plan { get; set; }
    public string? sharedPlan { get; set; }
    public int infoCounter { get; set; }
    public string? organizationID { get; set; }
    public DogInfo? dogInfo { get; set; }
    public BondData? bondData { get; set; }

    /// <summary>Rolls played with this dog; memory only, so the backend never sends it back.</summary>
    public int rollSum { get; set; }

    public string? medicalClanEndTime { get; set; }
    public string? medicalClanStartTime { get; set; }

    /// <summary>Typed view of <see cref="status"/>.</summary>
    [JsonIgnore]
    public Status Status
    {
        get => WireEnum.Parse<Status>(status);
        set => status = WireEnum.Name(value);
    }

    // Written as its number beside the text, as the pet JSON carries it; never read back, so the text stays the
    // one source of the state.
    [JsonProperty(nameof(Status))]
    private int StatusOnWire => (int)Status;

    public bool Is(string? petId) => string.Equals(petId, id, StringComparison.Ordinal);
}

/// <summary>The backend's form of a dog in the pets list: dates as text, boxes as a list.</summary>
public sealed class MyPetsDTO
{
    public LocalShelterData localShelterData;

    public string id
    {
        get => PetId.Format(petID);
        set => petID = PetId.Parse(value, petID);
    }

    public int petID { get; set; }
    public string? poopTime { get; set; }
    public string? cleanTime { get; set; }
    public int deliveries { get; set; }
    public int healthBar { get; set; }
    public List<Box>? boxes { get; set; }
    public string? status { get; set; }
    public string[]? plumoVideos { get; set; }
    public string? lastUpdated { get; set; }
    public string? lastFeedTime { get; set; }
    public DogTrophy? dogTrophies { get; set; }
    public string? plan { get; set; }
    public string? sharedPlan { get; set; }
    public int infoCounter { get; set; }
    public string? organizationID { get; set; }
    public string? medicalClanEndTime { get; set; }
    public string? medicalClanStartTime { get; set; }
    public DogInfo? dogInfo { get; set; }
    public BondData? bondData { get; set; }

    [JsonIgnore]
    public Status Status
    {
        get => WireEnum.Parse<Status>(status);
        set => status = WireEnum.Name(value);
    }

    [JsonProperty(nameof(Status))]
    private int StatusOnWire => (int)Status;

    public bool Is(string? petId) => string.Equals(petId, id, StringComparison.Ordinal);

    /// <summary>
    /// The game's record of a backend dog. The dog's facts and bond are the same objects, not copies. Throws when
    /// the reply has no box list; the pets call reports and skips such a dog.
    /// </summary>
    public static MyPets From(MyPetsDTO pet)
    {
        ArgumentNullException.ThrowIfNull(pet);
        var boxes = pet.boxes ?? throw new InvalidDataException($"Pet {pet.id} has no box list.");
        return new MyPets
        {
            localShelterData = pet.localShelterData,
            petID = pet.petID,
            poopTime = EnsureDateTimeRange(pet.poopTime),
            cleanTime = EnsureDateTimeRange(pet.cleanTime),
            deliveries = pet.deliveries,
            healthBar = pet.healthBar,
            status = pet.status,
            plumoVideos = pet.plumoVideos,
            lastUpdated = EnsureDateTimeRange(pet.lastUpdated),
            lastFeedTime = EnsureDateTimeRange(pet.lastFeedTime),
            dogTrophies = pet.dogTrophies,
            plan = pet.plan,
            sharedPlan = pet.sharedPlan,
            infoCounter = pet.infoCounter,
            organizationID = pet.organizationID,
            boxes = boxes.ToArray(),
            medicalClanEndTime = pet.medicalClanEndTime,
            medicalClanStartTime = pet.medicalClanStartTime,
            dogInfo = pet.dogInfo,
            bondData = pet.bondData,
        };
    }

    /// <summary>
    /// A tolerant date parse: a readable date-time (UTC unless the text says otherwise), else the minimum, or the
    /// maximum for the backend's "never" markers.
    /// </summary>
    public static DateTime EnsureDateTimeRange(string? text)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            return parsed;
        }
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (text.Contains("0001", StringComparison.Ordinal)) return DateTime.MinValue;
        if (text.Contains("9999", StringComparison.Ordinal) || text.Contains("1000", StringComparison.Ordinal))
        {
            return DateTime.MaxValue;
        }
        return DateTime.MinValue;
    }
}

/// <summary>The store's collection of the player's dogs, keyed by pet id text.</summary>
public sealed class Pets
{
    public Dictionary<string, MyPets> petCollection { get; set; } = new();
}

internal static class PetId
{
    public static string Format(int petId) => petId.ToString(CultureInfo.InvariantCulture);

    // A text that is not a number keeps the old id and is reported; the record stays usable.
    public static int Parse(string? text, int current)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
        Utility.LogAndReport(new FormatException($"Pet id '{text}' is not a number."));
        return current;
    }
}
