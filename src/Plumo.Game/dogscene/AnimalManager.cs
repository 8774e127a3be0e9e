/// <summary>
/// The dog in the main game scene, as far as the board uses it: the petting prompt, whether touches count, and
/// whether the dog component runs (it pauses during a road change). The dog scene draws and animates it. Main thread.
/// </summary>
public sealed class AnimalManager : Plumo.Engine.Component
{
    /// <summary>The paw guide prompting the player to pet the dog: loops, and whether it is the tutorial's.</summary>
    public static Action<int, bool>? playDogTouchAnimation;

    /// <summary>Touches on the dog count as petting.</summary>
    public bool DogTouchable { get; private set; } = true;

    public void SetDogTouchable(bool touchable) => DogTouchable = touchable;
}
