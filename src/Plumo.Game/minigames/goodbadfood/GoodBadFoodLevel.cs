/// <summary>One level of the healthy-food choice; the served record replaces its rounds and points.</summary>
public sealed class GoodBadFoodLevel
{
    public int levelId;
    public int rounds;
    public int pointsForGoodItem;
    public int pointsForBadItem;
    public int timeForLevel;
    public int badItemsCount;
    public int correctRoundsToProgress;
    public int correctRoundsToKeep;
    public FoodDataScriptableObject? foodData;

    /// <summary>The game's levels: more wrong choices and less time as the player climbs.</summary>
    public static List<GoodBadFoodLevel> BuiltIn() =>
    [
        new() { rounds = 5, pointsForGoodItem = 2, timeForLevel = 30, badItemsCount = 1, correctRoundsToProgress = 4, correctRoundsToKeep = 3 },
        new() { rounds = 5, pointsForGoodItem = 2, timeForLevel = 30, badItemsCount = 2, correctRoundsToProgress = 4, correctRoundsToKeep = 3 },
        new() { rounds = 5, pointsForGoodItem = 2, timeForLevel = 25, badItemsCount = 3, correctRoundsToProgress = 4, correctRoundsToKeep = 3 },
    ];
}

/// <summary>Key "FeedOrNotConfig", read at each level load.</summary>
public sealed class GoodBadFoodConfig
{
    public const string Key = "FeedOrNotConfig";

    public int version;
    public int kibblesForGoodItem, kibblesForBadItem, roundsPerLevel, correctRoundsToProgress, correctRoundsToKeep;
    public int kibblesForGoodItem_v1, kibblesForBadItem_v1, roundsPerLevel_v1, correctRoundsToProgress_v1, correctRoundsToKeep_v1;

    public static GoodBadFoodConfig Read() => ServedRecord.Read<GoodBadFoodConfig>(Key);
}
