/// <summary>
/// What the dog scene's care asks of the board, the main game page, the dog's bubble and its speech. The defaults
/// do the least that lets the care run on its own: the board never walks, nothing blocks the touch, kibble
/// prizes go nowhere. The main game page replaces the members it answers for when it is set up.
/// </summary>
public sealed class DogSceneHooks
{
    public static DogSceneHooks Current { get; set; } = new();

    /// <summary>The board's dog is walking a roll.</summary>
    public Func<bool> IsDogWalking { get; set; } = () => false;

    /// <summary>Auto-roll is running on the main page.</summary>
    public Func<bool> IsAutoRollOn { get; set; } = () => false;

    /// <summary>The dog's bubble, a first-time tutorial or a notification ask covers the scene.</summary>
    public Func<bool> IsTouchCovered { get; set; } = () => false;

    /// <summary>The main game page is the page on screen.</summary>
    public Func<bool> IsMainPageActive { get; set; } = () => true;

    /// <summary>The main page's petting layout on or off.</summary>
    public Action<bool> SetPettingUI { get; set; } = _ => { };

    /// <summary>Books kibbles won by the care: amount and the call-from text; no multiplier, saved, animated.</summary>
    public Action<int, string> AddKibbles { get; set; } = (_, _) => { };

    /// <summary>Shows a line in the dog's speech bubble for some seconds.</summary>
    public Action<string, float> ShowDogMessage { get; set; } = (_, _) => { };

    /// <summary>The lines the dog says while petted.</summary>
    public Func<IReadOnlyList<string>> PersonalMessages { get; set; } = () => s_personalMessages;

    /// <summary>The shower's water step is done: the board grants the shower kibbles and ends the shower.</summary>
    public Action ShowerCompleted { get; set; } = () => { };

    private static readonly string[] s_personalMessages =
    [
        "That feels so good!", "Right behind the ears, please!", "You're my favourite human!", "More, more, more!",
        "I could stay like this all day.",
    ];
}
