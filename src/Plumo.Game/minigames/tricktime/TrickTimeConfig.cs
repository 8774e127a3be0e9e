using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>Trick time's remote record, read under "TrickTimeConfig"; the frame reads its <see cref="skillProgress"/> too.</summary>
public sealed class TrickTimeConfig
{
    public const string Key = "TrickTimeConfig";

    public int kibblesForWin = 20;
    public int kibblesForLose = 5;

    /// <summary>The share of 100 a win adds to the trained stat.</summary>
    public float skillProgress = 0.1f;

    /// <summary>The served record; the defaults above stand in for a missing or unreadable one.</summary>
    public static TrickTimeConfig Read()
    {
        try
        {
            var text = RemoteConfig.GetValue(Key).Text;
            return string.IsNullOrEmpty(text) ? new() : JsonConvert.DeserializeObject<TrickTimeConfig>(text) ?? new();
        }
        catch (JsonException)
        {
            return new();
        }
    }
}

/// <summary>How alike a round's decoys are to the trick's picture.</summary>
public enum GestureDifficulty
{
    easy = 0,
    medium = 1,
    hard = 2,
}

/// <summary>One trick: its picture and the decoys of each difficulty (two or more each).</summary>
public sealed class TrickTimeGesture
{
    public GestureType gestureType;
    public Sprite? correctSprite;
    public Sprite[] easyDecoys = [];
    public Sprite[] mediumDecoys = [];
    public Sprite[] hardDecoys = [];

    public Sprite[] Decoys(GestureDifficulty difficulty) => difficulty switch
    {
        GestureDifficulty.easy => easyDecoys,
        GestureDifficulty.medium => mediumDecoys,
        _ => hardDecoys,
    };
}

/// <summary>Trick time's player-facing texts.</summary>
public static class TrickTimeTexts
{
    public const string Spin = "Spin";
    public const string Bark = "Bark";
    public const string Stay = "Stay";
    public const string TutorialFirst = "Which picture shows the trick?";
    public const string TutorialSecond = "Tap it to teach your dog";
    public const string Tries = "Tries";
}
