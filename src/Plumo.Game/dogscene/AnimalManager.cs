/// <summary>
/// The dog in the main game scene, as far as the board uses it: the petting prompt, whether touches count, and
/// whether the dog's care runs (it pauses during a road change). The care of the dog's scene does the work.
/// Main thread.
/// </summary>
public sealed class AnimalManager : Plumo.Engine.Component
{
    /// <summary>The paw guide prompting the player to pet the dog: loops, and whether it is the tutorial's.</summary>
    public static Action<int, bool>? playDogTouchAnimation = DogCare.PlayDogTouchAnimation;

    /// <summary>The scene's care this manager switches.</summary>
    public DogCare? Care { get; set; }

    /// <summary>Touches on the dog count as petting.</summary>
    public bool DogTouchable { get; private set; } = true;

    public void SetDogTouchable(bool touchable)
    {
        DogTouchable = touchable;
        Care?.SetDogTouchable(touchable);
    }

    protected override void OnEnable()
    {
        if (Care != null) Care.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (Care != null) Care.Enabled = false;
    }
}
