using Plumo.Engine;

// The view records the store builds for pages (see DataBaseRef.ViewData.cs). Each is a fresh record per build;
// references inside them (boxes, face box, facts, bond, lists) are the store's own objects, so a page that
// changes one changes the store's.

/// <summary>The main game screen's data for one dog; also kept as <see cref="DataBaseRef.MainGameData"/>.</summary>
public partial class MainGameData
{
    public int deliveredBoxesTarget { get; set; }
    public List<string>? currentShelters { get; set; }
    public int maxSheltersAmount { get; set; }
    public int animalID { get; set; }
    public string? image { get; set; }
    public Sprite? cachedImage { get; set; }
    public int imagesCount { get; set; }
    public string? name { get; set; }
    public string? nickName { get; set; }
    public RollsDetails RollsDetails { get; set; }
    public PlanInfo planInfo { get; set; }
    public PlumoBodyColors PlumoBodyColors { get; set; }
    public Shelter shelter { get; set; }
    public int dogsCount { get; set; }
    public int dogsFromSameShelterCount { get; set; }
    public int adoptedFromSameShelterCount { get; set; }
    public bool dailyShowerAvailable { get; set; }
    public bool promotingMealsMainGame { get; set; }
    public bool throwingBall { get; set; }
    public int profileImageDogId { get; set; }

    /// <summary>
    /// A copy for a page to keep: the value members are its own, the shared list and picture stay shared (the
    /// record behaves as the value record the pages expect).
    /// </summary>
    public MainGameData Copy() => (MainGameData)MemberwiseClone();
}

/// <summary>The box page of one dog.</summary>
public partial class BoxData
{
    public int deliveredBoxes { get; set; }
    public int animalID { get; set; }
    public int petDeliveries { get; set; }
    public Box boxItems { get; set; }
    public string? image { get; set; }
    public string? name { get; set; }
    public string? shelterText { get; set; }
    public ShelterAddress shelterAddress { get; set; }
    public string? shelterName { get; set; }
    public bool thereIsDeliveryPlan { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public string? shelterId { get; set; }
}

/// <summary>The shipped page after a box of one dog was sent.</summary>
public partial class ShippedData
{
    public string? image { get; set; }
    public string? dogName { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public string? shelterName { get; set; }
    public ShelterAddress shelterAddress { get; set; }
    public float plumoCount { get; set; }
    public float mealCount { get; set; }
    public int toysCount { get; set; }

    /// <summary>The player's delivered boxes over all dogs, which the page compares with <see cref="deliveriesTarget"/>.</summary>
    public int deliveriesTotal { get; set; }

    public int deliveriesPerDog { get; set; }
    public int deliveriesTarget { get; set; }
    public string? orgID { get; set; }
    public float medSuppliesCount { get; set; }
    public int petId { get; set; }
}

/// <summary>The dog profile book.</summary>
public partial class DogProfileData
{
    public int dogID { get; set; }
    public int deliverBoxes { get; set; }
    public Box[]? boxItem { get; set; }
    public string?[] images { get; set; } = [];
    public string? name { get; set; }
    public int weeksInShelter { get; set; }
    public string? organizationID { get; set; }
    public int healthBar { get; set; }
    public float adoptionDifficulty { get; set; }
    public int visitors { get; set; }
    public string? breed { get; set; }
    public string? age { get; set; }
    public string? gender { get; set; }
    public Status status { get; set; }
    public int infoCounter { get; set; }
    public Shelter shelter { get; set; }
    public DogTrophy? trophies { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public PlumoBodyColors plumoBodyColors { get; set; }
    public DogInfo? DogInfo { get; set; }
    public BondData? Bond { get; set; }
    public string[]? videos { get; set; }
    public AnimalUnit.AnimalType animalType { get; set; }
}

/// <summary>One of the player's dogs as the remote-foster page and the last-chance popup show it.</summary>
public partial class RemoteFosterData
{
    public int animalID { get; set; }
    public string? image { get; set; }
    public string? name { get; set; }
    public string? shelterText { get; set; }
    public int deliveries { get; set; }
    public bool isFreeDeliveryPurchased { get; set; }
    public PlumoBodyColors plumoBodyColors { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public AnimalUnit.AnimalType animalType { get; set; }
}

#pragma warning disable IDE1006 // the shop's own name of the state
/// <summary>The state of the player's free-delivery (shipment) subscription.</summary>
public enum freeDeliveryState { active = 0, notActive = 1, activeCancelled = 2 }
#pragma warning restore IDE1006

/// <summary>The shop pages' input for one dog.</summary>
public partial class ShopData
{
    public int animalID { get; set; }
    public string image { get; set; } = "";
    public string name { get; set; } = "";
    public freeDeliveryState freeDeliveryState { get; set; } = freeDeliveryState.notActive;
    public int dogsTotalCount { get; set; }
    public List<MyPets> myPets { get; set; } = [];
}

/// <summary>The shelter building scene of one shelter.</summary>
public partial class BuildData
{
    public string? organizationID { get; set; }
    public int dogsFromSameShelterCount { get; set; }
    public int adoptedFromSameShelterCount { get; set; }
}

/// <summary>The cancel-subscription page.</summary>
public partial class CancelSubscriptionData
{
    public PlanInfo planInfo { get; set; }
    public string? userID { get; set; }
}
