// Records and state of neighbouring subsystems that the dog, shelter, health and leaderboard calls read or hand
// back whole. Each is declared here only as far as these calls need it; its owner's own file takes it over.

/// <summary>Why health is added to a dog; sent by name.</summary>
public enum AddHealthReason
{
    POOP = 0,
    PETTING = 1,
    COMPLETE_HEALTH_SHIELD = 2,
    ADD_KIBBLES = 3,
    ADD_PLUMOS = 4,
    ADS_WATCHED = 5,
}

/// <summary>One shipped package of a shelter.</summary>
public sealed class Package
{
    public string? status;
    public string? orderId;
    public string? startDate;
    public string? arrivedDate;
    public string? updatedDate;
    public List<object?>? items;
    public double totalAmount;
    public double additionalTaxes;
}

/// <summary>One recently adopted dog of the player's.</summary>
public sealed class AdoptedAnimal
{
    public ShelterAddress shelterAddress { get; set; }
    public string? shelterName { get; set; }
    public string? name { get; set; }
    public int petId { get; set; }
    public PlumoBodyColors plumoBodyColors { get; set; }
    public Delivery[]? deliveries { get; set; }
    public string? lastStatus { get; set; }
    public DogPhotos[]? photos { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public string? plumoAnimalType { get; set; }

    public sealed class Delivery
    {
        public bool delivered { get; set; }
    }
}

/// <summary>The shelter scene's build rules; here only its backend record.</summary>
public partial class BuildManager
{
    /// <summary>One shelter scene's build progress, sent and read as these four members in this order.</summary>
    public sealed class BuildStruct
    {
        public int houseLevel { get; set; }
        public int houseTarget { get; set; }
        public int shelterLevel { get; set; }
        public int shelterTarget { get; set; }
    }
}
