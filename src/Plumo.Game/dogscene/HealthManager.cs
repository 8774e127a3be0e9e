/// <summary>
/// The board's way to a dog's health and its heart bar. <see cref="DogHealth"/> is the one writer: these forward to
/// it, so the board's rewards, the care and the cards share its in-flight shield guard and its store. Main thread.
/// </summary>
public static class HealthManager
{
    /// <summary>Health per kibble and per plumo won.</summary>
    public static float fixKibblesNum
    {
        get => DogHealth.fixKibblesNum;
        set => DogHealth.fixKibblesNum = value;
    }

    public static float fixPlumosNum
    {
        get => DogHealth.fixPlumosNum;
        set => DogHealth.fixPlumosNum = value;
    }

    /// <summary>The heart bar pops up over the dog (the board raises it on arrival) and hides (as a walk starts).</summary>
    public static Action? onHealthBarShow = DogHealth.RaiseHealthBarShow;
    public static Action? onHealthBarHide = DogHealth.RaiseHealthBarHide;

    /// <summary>Adds health to the dog on the backend (nothing for 0 or less) and stores the returned value.</summary>
    public static void AddHealth(int petId, int health, AddHealthReason reason) => DogHealth.AddHealth(petId, health, reason);

    /// <summary>Adds health to every dog of the player on the backend (nothing for 0 or less).</summary>
    public static void AddHealthToAllDogs(int health, AddHealthReason reason) => DogHealth.AddHealthToAllDogs(health, reason);
}
