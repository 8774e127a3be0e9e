using Plumo.Engine;

/// <summary>The four achievements of the profile.</summary>
public enum AchievementType
{
    sheltersAmount = 0,
    adoptedDogs = 1,
    shippedBoxes = 2,
    rolls = 3,
}

/// <summary>
/// The achievements' stages and titles, tuned remotely ("UserProfileAchievements"): ascending thresholds, and the
/// title of each level, entry i being the title while exactly i stages are reached.
/// </summary>
public sealed class UserProfileAchievements
{
    public List<int>? sheltersAmountStages { get; set; }
    public List<int>? adoptedDogsStages { get; set; }
    public List<int>? shippedBoxesStages { get; set; }
    public List<int>? rollsStages { get; set; }
    public List<string>? sheltersAmountNames { get; set; }
    public List<string>? adoptedDogsNames { get; set; }
    public List<string>? shippedBoxesNames { get; set; }
    public List<string>? rollsNames { get; set; }

    /// <summary>The stages and titles of one achievement; none when either list is missing.</summary>
    public (List<int> Stages, List<string> Names)? Of(AchievementType type) => type switch
    {
        AchievementType.sheltersAmount => Pair(sheltersAmountStages, sheltersAmountNames),
        AchievementType.adoptedDogs => Pair(adoptedDogsStages, adoptedDogsNames),
        AchievementType.shippedBoxes => Pair(shippedBoxesStages, shippedBoxesNames),
        _ => Pair(rollsStages, rollsNames),
    };

    private static (List<int>, List<string>)? Pair(List<int>? stages, List<string>? names) =>
        stages != null && names != null ? (stages, names) : null;
}

/// <summary>What one achievement row shows: its kind, its icon (and the dice icon used while the dice are not balls) and its name.</summary>
public sealed class UserProfileAchievementItemType
{
    public AchievementType type { get; init; }
    public Sprite? typeImage { get; init; }
    public Sprite? typeSecondImage { get; init; }
    public string name { get; init; } = "";

    /// <summary>The four kinds, in the order the profile shows them.</summary>
    public static IReadOnlyList<UserProfileAchievementItemType> All() =>
    [
        new() { type = AchievementType.sheltersAmount, typeImage = Icons.Get(IconKind.MapPin), name = "Shelters" },
        new() { type = AchievementType.adoptedDogs, typeImage = Icons.Get(IconKind.Heart), name = "Adopted dogs" },
        new() { type = AchievementType.shippedBoxes, typeImage = Icons.Get(IconKind.Truck), name = "Boxes shipped" },
        new()
        {
            type = AchievementType.rolls, typeImage = Icons.Get(IconKind.ToyBall), typeSecondImage = Icons.Get(IconKind.Dice),
            name = "Rolls",
        },
    ];
}
