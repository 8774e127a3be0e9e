/// <summary>
/// Carries the board's remote tuning as plain data: roll grants, multipliers, shields, road tiles
/// and starting amounts. Nothing here checks a value, so whoever reads a record must handle null
/// lists and out-of-range numbers. Renaming a member cuts it off from its JSON name and leaves it
/// at its default without an error. Most records are classes, while HourlyRollsData and CombineMode
/// are structs, so assigning one of those makes a copy and changing the copy leaves the source as
/// it was.
/// </summary>
public sealed class AutoRollSettings
{
    public bool active;
    public int rollSumUnlocked;
}

/// <summary>Key "Rolls_extension".</summary>
public sealed class RollsConfig
{
    /// <summary>
    /// With {"adReward":3} only this field changes and notLogin3DaysRolls stays 30; an explicit 0
    /// in the JSON does replace the default.
    /// </summary>
    public int adReward = 1;
    public int firstTimeRolls = 1;
    public int notLogin3DaysRolls = 30;
    public int notLogin4DaysRolls = 40;
    public int smallKibblesInfoComplete = 8;
    public int emptyTilePromotingTrigger = 4;
}

/// <summary>Key "HourlyRolls". A value record.</summary>
public struct HourlyRollsData
{
    /// <summary>
    /// A struct is never null, so a record that was not delivered looks the same as one sent with
    /// zeros and false.
    /// </summary>
    public int extraRollsAmount;
    public int extraRollsCountPerDay;
    public int extraRollsFrequency;
    public bool extraRollsUseFirebase;
}

public sealed class MultiplierSettingsBeta
{
    public bool active;
    public int multiplication;
    public List<int>? enableInRollsSum;
    /// <summary>
    /// Starts as an empty list, while enableInRollsSum starts as null: one needs a count check, the
    /// other a null check.
    /// </summary>
    public List<int>? rollSumMultipliers = new();
}

/// <summary>Key "CombineMode". A value record.</summary>
public struct CombineMode
{
    public bool activeFeature;
    public string? dicePopup;
    public string? throwingPopup;
    public int rollSumSecondAnimation;
}

public sealed class FTUERollsTile
{
    public int rollSum;
    public int rewardAmount;
}

/// <summary>Key "shieldSettings".</summary>
public sealed class ShieldSettings
{
    public int activeRollSum;
    public float heartShieldHours;
    public float foodShieldHours;
}

public sealed class LeaderboardConfig
{
    public bool featureIsActive;
    public int rollsSumToActive;
}

/// <summary>Key "MedSupplies".</summary>
public sealed class LeaderboardMedConfig
{
    public bool featureIsActive;
    public int rollsSumToActive;
}

/// <summary>Key "MultipliedPackages".</summary>
public sealed class MultipliedPackagesConfig
{
    public string? Description;
}

public sealed class PromotionRollsData
{
    public int Amount;
    public int Chance;
}

// The board's road records; the board's own members of WaypointManager live with the board.
public partial class WaypointManager
{
    /// <summary>Key "DifferentTrailsBeta": one tile list per road, and what each road brings.</summary>
    public sealed class RoadTilesGroup
    {
        /// <summary>
        /// The outer index is the road, the inner one the tile, so tilesGroup[1][0] is the first
        /// tile of the second road; roads may differ in length.
        /// </summary>
        public TilesGroup[][]? tilesGroup;
        public bool endlessLoop;
        /// <summary>
        /// This array and the ones below get their lengths from the JSON independently of
        /// tilesGroup, so check an index against the array it is used on.
        /// </summary>
        public string[]? headerRoad;
        public int[]? boxesForNextRoad;
        public string[]? monumentType;
        public string[]? monumentColor;
        public List<PromotionRollsData>? RollsDataBig;
        public List<PromotionRollsData>? RollsDataSmall;
        public int RollsChance;
        public string? collectibleDefaultType;
    }

    public sealed class TilesGroup
    {
        public string? tileType;
        public float rewardCount;
    }
}

public sealed class BoxesTargetConfig
{
    public int[]? arrayTarget;
}

public sealed class KibblesInitialConfig
{
    public int[]? amountPerDog;
}

public sealed class BondDataInitialConfig
{
    public int[]? percentagePerDog;
}

/// <summary>Key "BondAchievements".</summary>
public sealed class BondAchievements
{
    public int discipline;
    public int trust;
    public int wellBeing;
    public int trustEXP;
    public int disciplineEXP;
    public int wellBeingEXP;
}

// The profile book's remote record; the book's own members of DogProfileBook live with the book.
public partial class DogProfileBook
{
    /// <summary>Key "dogProfileAchievements".</summary>
    public sealed class DogProfileAchievements
    {
        public int[]? plumosStage;
        public int[]? boxesStage;
        public int[]? plumosRolls;
        public int[]? boxesRolls;
        public int dataInfoKibbles;
    }
}

public sealed class FTUEBoxCountTriggers
{
    /// <summary>
    /// These are properties, unlike the fields of the other records, so the loader has to fill both
    /// kinds; a fields-only reader would leave them at 1 and 2.
    /// </summary>
    public int notifBoxCountCondition { get; set; } = 1;
    public int homeButtonBoxCountCondition { get; set; } = 2;
}
