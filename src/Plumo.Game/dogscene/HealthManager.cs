/// <summary>
/// The only writer of a dog's health: asks the backend to add health and stores the health it returns; tells the
/// scene when the heart bar should show or hide. The heart bar's look is drawn by the dog scene. Main thread.
/// </summary>
public static class HealthManager
{
    /// <summary>Health per kibble and per plumo won.</summary>
    public static float fixKibblesNum = 0.65f;
    public static float fixPlumosNum = 15f;

    public static event Action<int, int>? onHealthChanged;
    public static Action? onHealthBarShow;
    public static Action? onHealthBarHide;

    /// <summary>Adds health to the dog on the backend (nothing for 0 or less) and stores the returned value.</summary>
    public static void AddHealth(int petId, int health, AddHealthReason reason)
    {
        if (health <= 0) return;
        Utility.SafeFireAndForget(AddHealthAsync(petId, health, reason));
    }

    private static async Task AddHealthAsync(int petId, int health, AddHealthReason reason)
    {
        if (await EndPointManager.IncreaseHealthAsync(petId, health, reason) is not { } reply) return;
        var id = reply.petId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(id, out var pet) && pet != null) pet.healthBar = reply.health;
        onHealthChanged?.Invoke(reply.petId, reply.health);
    }
}
