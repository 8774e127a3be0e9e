using Newtonsoft.Json;

/// <summary>
/// The signed-in player's record, as the user-details reply and the player's document carry it. Shared: one
/// instance that every holder sees change. The value-record members hand out copies.
/// </summary>
public sealed class UserData
{
    public int deliveredBoxes { get; set; }
    public int key { get; set; }
    public int keysTarget { get; set; }
    public int deliveredBoxesTarget { get; set; }
    public List<string>? currentShelters { get; set; }
    public int maxSheltersAmount { get; set; }
    public DateTime loginTime { get; set; }
    public DateTime cancelSub { get; set; }
    public int boardLocation { get; set; }
    public int pettingPrizeCounter { get; set; }
    public int rolls { get; set; }
    public int rollsSum { get; set; }
    public string? userName { get; set; }
    public string? nickName { get; set; }
    public OnBoarding onBoarding { get; set; }
    public int[]? myPetIds { get; set; }
    public MyPets[]? myPets { get; set; }
    public PurchaseEventComplete[]? purchaseEventComplete { get; set; }
    public PlanInfo planInfo { get; set; }
    public RollsDetails rollsDetails { get; set; }
    public bool dailyShowerAvailable { get; set; }
    public LocationData? locationData { get; set; }
    public string? fcmToken { get; set; }
    public string? version { get; set; }

    // The one member whose JSON name differs; its document field is "os".
    [JsonProperty("OS")]
    public string? os { get; set; }

    public Dictionary<string, bool>? permittedNotifications { get; set; }
    public Dictionary<string, string>? adsIDs { get; set; }
    public int profileImageDogId { get; set; }
    public string[]? invitedUsers { get; set; }
    public bool usedInvitedLink { get; set; }
    public Dictionary<string, object?>? abTestValues { get; set; }
    public UserEarning? userEarning { get; set; }
    public bool petLimitIncreased { get; set; }
}

/// <summary>The first-time tutorial steps the player has finished. A value record, written back whole.</summary>
public struct OnBoarding
{
    public bool chooseDog { get; set; }
    public bool mainGameStart { get; set; }
    public bool mainGameBox { get; set; }
    public bool boxDelivered { get; set; }
    public bool myDogs { get; set; }
    public bool secondDog { get; set; }
    public bool healthBar { get; set; }

    /// <summary>The steps passed in this record or in <paramref name="other"/>.</summary>
    public readonly OnBoarding With(OnBoarding other) => new()
    {
        chooseDog = chooseDog || other.chooseDog,
        mainGameStart = mainGameStart || other.mainGameStart,
        mainGameBox = mainGameBox || other.mainGameBox,
        boxDelivered = boxDelivered || other.boxDelivered,
        myDogs = myDogs || other.myDogs,
        secondDog = secondDog || other.secondDog,
        healthBar = healthBar || other.healthBar,
    };
}

/// <summary>The daily roll allowance. A value record, written back whole.</summary>
public struct RollsDetails
{
    public int rollCountMaxInDay { get; set; }
    public int rollGivenToday { get; set; }
    public int rollExtraInDay { get; set; }
    public DateTime rollGivenDate { get; set; }
}

/// <summary>The player's earnings per item kind.</summary>
public sealed class UserEarning
{
    public float foodGrains { get; set; }
    public float plumos { get; set; }
    public float meals { get; set; }
    public float toys { get; set; }
    public int medSupplies { get; set; }
}

public struct PurchaseEventComplete
{
    public int planID { get; set; }
    public DateTime purchaseDate { get; set; }
}

// Declared document records that nothing reads or writes yet.
public struct TotalPlumos
{
    public float totalPlumos { get; set; }
    public float totalPlumosV2 { get; set; }
}

#pragma warning disable IDE1006 // the wire name of the document record
public sealed class Coupons_added
#pragma warning restore IDE1006
{
    public Dictionary<string, Coupon>? coupons { get; set; }
    public List<string>? ids { get; set; }
}

public sealed class Coupon
{
    public string? id { get; set; }
    public DateTime activatedTime { get; set; }
    public float hoursToReward { get; set; }
    public int countOfReward { get; set; }
    public bool active { get; set; }
    public bool onlyNewUsers { get; set; }
}
