using System.Diagnostics;
using System.Globalization;
using Plumo.Engine;

/// <summary>The home screen's model: the player's progress and one card per dog.</summary>
public partial class DataBaseRef
{
    public const string AdoptionCheckedKeyFormat = "CheckIfTheDogWasAdopted_{0}";

    /// <summary>
    /// Rebuilds every card, checking once per dog and device whether the dog was adopted in real life. A failed
    /// check ends the build there and fails the caller; that dog is checked again next time.
    /// </summary>
    public async Task LoadMyDogsData()
    {
        FillMyDogsHeader();
        var started = Stopwatch.StartNew();
        var cards = MyDogsData.CardData;
        cards.Clear();
        foreach (var pet in PetMap.Values.ToList())
        {
            if (cards.ContainsKey(pet.petID)) continue;
            var checkedKey = string.Format(CultureInfo.InvariantCulture, AdoptionCheckedKeyFormat, pet.id);
            // Checked on every app line: a version test here would silently skip it on this build's numbering.
            if (pet.Status != Status.ADOPTED && !StoredSettings.HasKey(checkedKey))
            {
                await CheckIfTheDogWasAdopted(pet.id);
                StoredSettings.SetInt(checkedKey, 1);
            }
            cards[pet.petID] = MyDogsCardData.From(pet);
        }
        InternetConnection.ReportSlowInternet(false);
        Utility.Log(this, string.Format(CultureInfo.InvariantCulture, "getting dog data finished: {0}", started.Elapsed.TotalSeconds));
    }

    /// <summary>Brings the cards up to date in place; a dog added since the last build gets its full card at once.</summary>
    public void ReloadMyDogsData()
    {
        try
        {
            FillMyDogsHeader();
            foreach (var pet in PetMap.Values)
            {
                if (MyDogsData.CardData.TryGetValue(pet.petID, out var card)) card.Update(pet);
                else MyDogsData.CardData[pet.petID] = MyDogsCardData.From(pet);
            }
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    private void FillMyDogsHeader()
    {
        var user = UserData;
        var data = MyDogsData;
        data.deliveredBoxes = user?.deliveredBoxes ?? 0;
        data.keys = user?.key ?? 0;
        data.keysTarget = user?.keysTarget ?? 0;
        data.deliveredBoxesTarget = user?.deliveredBoxesTarget ?? 0;
        data.rollsSum = user?.rollsSum ?? 0;
        data.promotingMealsResult = promotingMealsMyDogs;
        data.PlanInfo = user?.planInfo ?? default;
    }
}

/// <summary>The home screen's model; one instance per store, shared with the page.</summary>
public partial class MyDogsData
{
    public int deliveredBoxes { get; set; }
    public int keys { get; set; }
    public int keysTarget { get; set; }
    public int deliveredBoxesTarget { get; set; }
    public int rollsSum { get; set; }
    public Dictionary<int, MyDogsCardData> CardData { get; } = new();
    public bool promotingMealsResult { get; set; }
    public PlanInfo PlanInfo { get; set; }
}

/// <summary>One dog's card on the home screen.</summary>
public partial class MyDogsCardData
{
    public int Id { get; set; }
    public int deliveries { get; set; }
    public int healthBar { get; set; }
    public Status status { get; set; }
    public string? image { get; set; }
    public string? name { get; set; }
    public Box[]? boxes { get; set; }
    public string? plan { get; set; }
    public string? sharedPlan { get; set; }
    public DateTime poopTime { get; set; }
    public Sprite? savedSprite { get; set; }
    public string? orgID { get; set; }
    public int trophyID { get; set; } = -1;
    public int lostDogTrophy { get; set; }
    public PlumoBodyColors plumoBodyColors { get; set; }
    public FaceLocation? faceLocation { get; set; }
    public DateTime lastUpdateTime { get; set; }
    public BondData? bondData { get; set; }
    public AnimalUnit.AnimalType animalType { get; set; }

    /// <summary>A full card of the dog.</summary>
    public static MyDogsCardData From(MyPets pet)
    {
        var card = new MyDogsCardData();
        card.Update(pet);
        var shelterData = pet.localShelterData;
        card.image = shelterData.photos is { Length: > 0 } photos ? photos[0].small : null;
        card.name = shelterData.name;
        card.sharedPlan = pet.sharedPlan;
        card.plumoBodyColors = shelterData.plumoBodyColors;
        card.animalType = Utility.ToAnimalType(shelterData.plumoAnimalType);
        return card;
    }

    /// <summary>The members that change while the game runs; the name, photo, look and trophies stay.</summary>
    public void Update(MyPets pet)
    {
        Id = pet.petID;
        boxes = pet.boxes;
        deliveries = pet.deliveries;
        plan = pet.plan;
        poopTime = pet.poopTime;
        orgID = pet.organizationID;
        healthBar = pet.healthBar;
        faceLocation = pet.localShelterData.faceLocation;
        lastUpdateTime = pet.lastUpdated;
        status = pet.Status;
        bondData = pet.bondData;
    }
}
