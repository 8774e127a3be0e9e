using Plumo.Engine;

/// <summary>Game rules that several screens share.</summary>
public static partial class Utility
{
    public const string MiniGameSessionsKey = "MiniGameSessions";

    /// <summary>The heart level a dog's deliveries earn and the deliveries the next level needs (-1 at the top).</summary>
    public static (int level, int nextTarget) GetDogHeartDetails(int currentDeliveries) => currentDeliveries switch
    {
        <= 0 => (0, 1),
        <= 2 => (1, 3),
        <= 6 => (2, 7),
        _ => (3, -1),
    };

    /// <summary>The first photo plus one for every photo puzzle whose six parts are all open.</summary>
    public static int GetDogPhotosUnlockedCount(MyPets pet)
    {
        var open = nameof(DataProperty.OPEN);
        var solved = pet.dogInfo?.puzzles?.Count(p => p != null && new[] { p.part1, p.part2, p.part3, p.part4, p.part5, p.part6 }
            .All(part => part == open)) ?? 0;
        return 1 + solved;
    }

    /// <summary>A copy of the boxes with one empty box added at the end.</summary>
    public static Box[] ExtendBoxSize(Box[] boxes)
    {
        var extended = new Box[boxes.Length + 1];
        boxes.CopyTo(extended, 0);
        return extended;
    }

    /// <summary>The dog model for the backend's kind text (exact case); cockers share the collie's model.</summary>
    public static AnimalUnit.AnimalType ToAnimalType(string? text) => text switch
    {
        "LAB_COLLIE" or "COCKER" => AnimalUnit.AnimalType.LAB_COLLIE,
        "PIT_MIX" => AnimalUnit.AnimalType.PIT_MIX,
        _ => AnimalUnit.AnimalType.SHEPHERD,
    };

    public static void IncreaseMiniGameSessions() => StoredSettings.SetInt(MiniGameSessionsKey, GetMiniGameSessions() + 1);

    public static int GetMiniGameSessions() => StoredSettings.GetInt(MiniGameSessionsKey, 0);
}
