/// <summary>
/// The cloud events of the mini-games' intro and closure screen, raised by the cloud transition, and the values the
/// transition carries to it.
/// </summary>
public partial class IntroClosurePage
{
    /// <summary>
    /// Run once when the first cloud has arrived, then emptied. Set, not added: the running game puts its closing
    /// routine here at its closure, replacing any earlier one.
    /// </summary>
    public static Action? OnCloudsClosureStarted;

    /// <summary>Raised each time the clouds cover the whole screen; subscribers stay.</summary>
    public static event Action? OnCloudsCoverEntireScreen;

    /// <summary>Raised once when the clouds have gone; its subscribers are removed after it.</summary>
    public static event Action? OnCloudsClosureFinished;

    internal static void RaiseCloudsClosureStarted()
    {
        var handlers = OnCloudsClosureStarted;
        OnCloudsClosureStarted = null;
        handlers?.Invoke();
    }

    internal static void RaiseCloudsCoverEntireScreen() => OnCloudsCoverEntireScreen?.Invoke();

    internal static void RaiseCloudsClosureFinished()
    {
        var handlers = OnCloudsClosureFinished;
        OnCloudsClosureFinished = null;
        handlers?.Invoke();
    }
}

/// <summary>The dog's stat a mini-game trains.</summary>
public enum DogStats
{
    trust = 0,
    discipline = 1,
    wellBeing = 2,
}

/// <summary>The mini-games and the bath.</summary>
public enum MiniGameType
{
    none = 0,
    petYourDog = 1,
    findTheDog = 2,
    findYourDog = 3,
    feedOrNot = 4,
    cleaning = 5,
    trickTime = 6,
}
