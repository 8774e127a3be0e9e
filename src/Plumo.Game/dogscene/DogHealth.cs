using System.Collections;
using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>
/// The one writer of the dogs' health: asks the backend to add an amount for a reason, keeps the health the backend
/// returns in the pet record, tells the heart bar and plays the bar's fill particles. The component keeps the fill
/// particles and reads the remote health modifiers when enabled. Main thread only.
/// </summary>
public sealed class DogHealth : Component
{
    public const string ModifiersKey = "HealthModifiers";

    /// <summary>Health per plumo won.</summary>
    public static float fixPlumosNum = 15f;

    /// <summary>Health per meal (nothing reads it).</summary>
    public static float fixMealsNum = 30f;

    /// <summary>Health per kibble won.</summary>
    public static float fixKibblesNum = 0.65f;

    public const int poopCleanHealth = 10;

    // Dogs whose shield health is on its way: the shield shows on every refresh, the reply takes a while.
    private static readonly HashSet<int> s_shieldInFlight = new();

    /// <summary>A dog's health changed: the health and the dog's delivered boxes.</summary>
    public static event Action<int, int>? onHealthChanged;
    public static event Action? onHealthBarHide;
    public static event Action? onHealthBarShow;

    public static ParticleSystem? healthBarFillPartical2 { get; private set; }

    public HealthBar? HealthBar { get; set; }
    public ParticleSystem? HealthBarFillPartical { get; set; }

    public static void RaiseHealthBarShow() => onHealthBarShow?.Invoke();
    public static void RaiseHealthBarHide() => onHealthBarHide?.Invoke();

    /// <summary>Adds health to one dog; amounts of 0 or less are not sent.</summary>
    public static void AddHealth(int petID, int amount, AddHealthReason reason)
    {
        if (amount <= 0) return;
        // The shield shows complete on every refresh: one request per dog, and none for a full heart.
        if (reason == AddHealthReason.COMPLETE_HEALTH_SHIELD)
        {
            if (Pet(petID) is { healthBar: >= MaxHealth }) return;
            if (!s_shieldInFlight.Add(petID)) return;
        }
        Utility.SafeFireAndForget(AddHealthAsync(petID, amount, reason));
    }

    public const int MaxHealth = 100;

    /// <summary>A new account's dogs owe nothing to the last one's shield requests, answered or not.</summary>
    public static void ForgetShieldRequests() => s_shieldInFlight.Clear();

    public static void AddHealthToAllDogs(int amount, AddHealthReason reason)
    {
        if (amount <= 0) return;
        Utility.SafeFireAndForget(AddHealthToAllAsync(amount, reason));
    }

    /// <summary>Tells the bar the current dog's health and deliveries.</summary>
    public static void HealthChanged()
    {
        if (CurrentPet() is { } pet) onHealthChanged?.Invoke(pet.healthBar, pet.deliveries);
    }

    private static async Task AddHealthAsync(int petID, int amount, AddHealthReason reason)
    {
        EndPointManager.HealthCallback? reply;
        try
        {
            reply = await EndPointManager.IncreaseHealthAsync(petID, amount, reason);
        }
        finally
        {
            if (reason == AddHealthReason.COMPLETE_HEALTH_SHIELD) s_shieldInFlight.Remove(petID);
        }
        if (reply == null) return;
        Store(reply);
        await WinAnimation();
    }

    private static async Task AddHealthToAllAsync(int amount, AddHealthReason reason)
    {
        var reply = await EndPointManager.IncreaseAllDogsHealthAsync(amount, reason);
        if (reply?.result == null) return;
        var updated = 0;
        foreach (var entry in reply.result)
        {
            if (Store(entry)) updated++;
        }
        if (updated > 0) await WinAnimation();
    }

    // Keeps the backend's health in the pet record; the bar hears only of the dog on screen.
    private static bool Store(EndPointManager.HealthCallback reply)
    {
        var id = reply.petId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (DataBaseRef.pets?.petCollection is not { } pets || !pets.TryGetValue(id, out var pet)) return false;
        pet.healthBar = reply.health;
        if (id == DataBaseRef.currentPetIdStatic) onHealthChanged?.Invoke(reply.health, pet.deliveries);
        return true;
    }

    private static async Task WinAnimation()
    {
        await GameTask.SwitchToMainThread();
        var particles = healthBarFillPartical2;
        if (particles == null || particles.IsDestroyed) return;
        particles.Play();
        await GameTask.Delay(1.0);
        if (!particles.IsDestroyed) particles.Stop();
    }

    private static MyPets? Pet(int petID) =>
        DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(petID.ToString(System.Globalization.CultureInfo.InvariantCulture), out var p) ? p : null;

    private static MyPets? CurrentPet() =>
        DataBaseRef.currentPetIdStatic is { } id && DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(id, out var p) ? p : null;

    /// <summary>Reads "HealthModifiers"; an empty or unreadable text keeps the defaults.</summary>
    public static void ReadModifiers()
    {
        var text = RemoteConfig.GetValue(ModifiersKey).StringValue;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            var modifiers = JsonConvert.DeserializeObject<HealthModifiers>(text) ?? throw new JsonException("The record is empty.");
            fixKibblesNum = modifiers.healthPerKibble;
            fixPlumosNum = modifiers.healthPerPlumo;
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(new Exception("Error converting HealthModifiers remote config from string to object", e));
        }
    }

    protected override void OnEnable()
    {
        HealthBarFillPartical?.Stop(clear: true);
        healthBarFillPartical2 = HealthBarFillPartical;
        StartRoutine(TellTheBar());
        ReadModifiers();
    }

    private static IEnumerator TellTheBar()
    {
        yield return null;
        HealthChanged();
    }

    /// <summary>Forgets shields on their way (each test starts afresh).</summary>
    public static void ResetForTests()
    {
        s_shieldInFlight.Clear();
        fixKibblesNum = 0.65f;
        fixPlumosNum = 15f;
    }
}

/// <summary>The record of the remote "HealthModifiers".</summary>
public sealed class HealthModifiers
{
    public float healthPerKibble { get; set; }
    public float healthPerPlumo { get; set; }
}
