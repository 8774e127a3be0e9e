using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>Which card is the right one: the real picture of a set, or the player's own dog.</summary>
public enum LevelsMode
{
    FindTheDog = 0,
    FindYourDog = 1,
}

/// <summary>The picture set of a level, equal to its index in the game's set list.</summary>
public enum FindTheDogLevelImages
{
    croissants = 0,
    cookies = 1,
    bears = 2,
    realDogs = 3,
}

/// <summary>One level: a d x d grid played for a number of rounds.</summary>
public sealed class FindTheDogLevel
{
    public int difficulty;
    public int rounds;
    public int timeForRound;
    public FindTheDogLevelImages levelImages;
    public List<int> starScores = new(3);
    public int levelId;

    public FindTheDogLevel Copy() => new()
    {
        difficulty = difficulty, rounds = rounds, timeForRound = timeForRound, levelImages = levelImages, starScores = [.. starScores], levelId = levelId,
    };
}

/// <summary>Key "FindYourDogConfig", read at every use.</summary>
public sealed class FindYourDogConfig
{
    public const string Key = "FindYourDogConfig";

    public int findTheDogChance;
    public LevelsMode firstMode;
    public int version;
    public int kibblesPerRound;
    public List<FindTheDogLevel>? findTheDogLevels;
    public List<FindTheDogLevel>? findYourDogLevels;
    public int kibblesPerRound_v1;

    /// <summary>The served record, or an empty one when it is missing or unreadable.</summary>
    public static FindYourDogConfig Read() => ServedRecord.Read<FindYourDogConfig>(Key);
}

/// <summary>A mini-game's record read from the remote configuration at the moment of use.</summary>
public static class ServedRecord
{
    /// <summary>The record under <paramref name="key"/>, or a new one when it is missing or unreadable.</summary>
    public static T Read<T>(string key) where T : new()
    {
        try
        {
            return RemoteConfig.GetValue(key).Text is { Length: > 0 } text ? JsonConvert.DeserializeObject<T>(text) ?? new T() : new T();
        }
        catch (JsonException)
        {
            return new T();
        }
    }
}

/// <summary>One picture set: the look-alikes, the real picture and, for the own-dog set, the dog's photos.</summary>
public struct LevelImages
{
    public Sprite[] fakeImages;
    public Sprite? realImage;
    public Sprite[] realDogImages;
}

/// <summary>The built-in timed levels, used with version 1 and whenever a served list is missing.</summary>
public static class FindTheDogLevels
{
    private static readonly (int Grid, int Rounds, int[] Stars)[] Table =
    [
        (2, 3, [4, 7, 10]), (2, 3, [5, 8, 11]), (3, 4, [6, 10, 14]), (3, 4, [7, 11, 15]), (4, 5, [8, 13, 18]), (4, 5, [9, 14, 19]),
    ];

    public static List<FindTheDogLevel> Classic() => Levels(FindTheDogLevelImages.croissants);

    public static List<FindTheDogLevel> FindYourDog() => Levels(FindTheDogLevelImages.realDogs);

    private static List<FindTheDogLevel> Levels(FindTheDogLevelImages images) => Table.Select((t, i) => new FindTheDogLevel
    {
        difficulty = t.Grid, rounds = t.Rounds, timeForRound = 10, levelImages = images, starScores = [.. t.Stars], levelId = i,
    }).ToList();
}
