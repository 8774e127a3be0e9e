/// <summary>The dog's speech in the scene, as far as the board uses it. The dog scene shows it. Main thread.</summary>
public static class PetMessageManager
{
    public enum PetMessages
    {
        TileTouch = 0,
        SubscriptionPurchased = 1,
        NewDogUnlocked = 2,
    }

    /// <summary>Hides any speech of the dog (a walk starts).</summary>
    public static Action? onPetMessagesHide;

    /// <summary>Raised to show one of the dog's messages for some seconds.</summary>
    public static event Action<PetMessages, float>? messageRequested;

    public static void ShowDogMessage(PetMessages message, float seconds) => messageRequested?.Invoke(message, seconds);
}
