using Newtonsoft.Json;

/// <summary>A shelter dog as the shelter-dog calls return it. A value record.</summary>
public struct DogData
{
    public string? age { get; set; }
    public Breeds? breeds { get; set; }
    public string? coat { get; set; }
    public string? description { get; set; }
    public string? gender { get; set; }
    public int id { get; set; }
    public string? name { get; set; }
    public string? organizationID { get; set; }
    public int usersPickedTheDog { get; set; }
    public DogPhotos[]? photos { get; set; }
    public string? size { get; set; }
    public string? species { get; set; }
    public string? status { get; set; }
    public float plumoAdoptionDifficulty { get; set; }
    public PlumoBodyColors plumoBodyColors { get; set; }
    public string? plumoAnimalType { get; set; }
    public bool plumoPublished { get; set; }
    public DateTime plumoUpdatedDate { get; set; }
    public string? published_at { get; set; }
    public int showedToUser { get; set; }
    public string? type { get; set; }
    public string? url { get; set; }
    public string[]? plumoVideos { get; set; }
    public DogGifts? dogGifts { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public bool isAvailableForMedical { get; set; }

    /// <summary>Typed view of <see cref="status"/>; not part of the wire form, so it can never overwrite the text.</summary>
    [JsonIgnore]
    public Status Status
    {
        readonly get => WireEnum.Parse<Status>(status);
        set => status = WireEnum.Name(value);
    }
}

/// <summary>Addresses of one photo in four sizes.</summary>
public struct DogPhotos
{
    public string? full { get; set; }
    public string? large { get; set; }
    public string? medium { get; set; }
    public string? small { get; set; }
}

public sealed class Breeds
{
    /// <summary>The one shared record used where a dog has no breeds.</summary>
    public static Breeds Unknown { get; } = new() { unknown = true };

    public bool mixed { get; set; }
    public string? primary { get; set; }
    public string? secondary { get; set; }
    public bool unknown { get; set; }

    /// <summary>The breed text shown to the player.</summary>
    public override string ToString()
    {
        if (unknown) return "Unknown";
        return mixed ? $"{primary} {secondary}" : primary ?? "";
    }
}

/// <summary>HTML colour texts of the dog avatar's parts.</summary>
public struct PlumoBodyColors
{
    public string? nose { get; set; }
    public string? body { get; set; }
    public string? ears { get; set; }
    public string? earLeft { get; set; }
    public string? chest { get; set; }
    public string? dots { get; set; }
}

public sealed class DogGifts
{
    public float totalPlumosAmount { get; set; }
    public float totalMealsAmount { get; set; }
    public float totalToysAmount { get; set; }
}

/// <summary>The face box of a dog's photos.</summary>
public sealed class FaceLocation
{
    public int bottomY { get; set; }
    public int leftX { get; set; }
    public int rightX { get; set; }
    public int topY { get; set; }
    public float centerXPivot { get; set; }
    public float centerYPivot { get; set; }
    public float height { get; set; }
    public float width { get; set; }
    public string? orgId { get; set; }
}
