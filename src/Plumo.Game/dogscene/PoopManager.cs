using System.Numerics;
using Plumo.Engine;

/// <summary>Marks the spawned poop.</summary>
public sealed class Poop : Component
{
    private static readonly Mesh s_swirl = Primitives.Sphere(1f, 14, 10);

    /// <summary>A little brown swirl of three rings, a cartoon poop, hidden until copied.</summary>
    public static Poop CreateTemplate(SceneObject parent)
    {
        var o = new SceneObject("Poop", parent);
        var brown = new Material(Material.Rgb(128, 84, 52), "Poop") { Glossiness = 0.6f };
        var tiers = new[] { (0.07f, 0.2f, 0.09f), (0.17f, 0.15f, 0.075f), (0.26f, 0.09f, 0.06f) };
        foreach (var (y, r, h) in tiers)
        {
            var tier = new SceneObject("Tier", o);
            tier.Transform.LocalPosition = new Vector3(0, y, 0);
            tier.Transform.LocalScale = new Vector3(r, h, r);
            var renderer = tier.AddComponent<MeshRenderer>();
            renderer.Mesh = s_swirl;
            renderer.Material = brown;
        }
        var tip = new SceneObject("Tip", o);
        tip.Transform.LocalPosition = new Vector3(0.02f, 0.33f, 0);
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, -25);
        var cone = tip.AddComponent<MeshRenderer>();
        cone.Mesh = Primitives.Cone(0.05f, 0.1f, 10);
        cone.Material = brown;
        var poop = o.AddComponent<Poop>();
        o.SetActive(false);
        return poop;
    }
}

/// <summary>
/// Puts a poop beside the dog when a whole day has passed since the dog's poop time, on every dog load; cleaning it
/// from the main page takes it away at once. Main thread only.
/// </summary>
public sealed class PoopManager : Component
{
    /// <summary>Beside the dog, on its tile, in this scene's metres.</summary>
    public const float SpawnOffset = 0.75f;

    public Poop? poopPrefab { get; set; }
    public Transform? spawnPoint { get; set; }

    /// <summary>How far along the world's right the poop lands from the spawn point (scene units).</summary>
    public float Offset { get; set; } = SpawnOffset;

    public bool poopSpawned { get; private set; }
    public Poop? poop { get; private set; }
    public MainGameData? LastData { get; private set; }

    /// <summary>The dog page's load event; the main page raises it when a dog is shown.</summary>
    public static event Action<MainGameData?>? onDogLoaded;

    /// <summary>The main page's poop button cleaned the current dog.</summary>
    public static event Action? onPoopCleaned;

    public static void RaiseDogLoaded(MainGameData? data) => onDogLoaded?.Invoke(data);
    public static void RaisePoopCleaned() => onPoopCleaned?.Invoke();

    /// <summary>Whether a dog last pooped at <paramref name="poopTime"/> poops again at <paramref name="now"/>.</summary>
    public static bool IsDue(DateTime poopTime, DateTime now) => (now - poopTime).TotalDays >= 1.0;

    public void CheckPoopTime(MainGameData? data)
    {
        DestroyPoop();
        LastData = data;
        // No current dog among the player's: no poop.
        if (DataBaseRef.currentPetIdStatic is not { } id || DataBaseRef.pets?.petCollection.TryGetValue(id, out var pet) != true) return;
        if (IsDue(pet!.poopTime, OnlineTime.GetRealTime())) InstantiatePoop();
    }

    public void InstantiatePoop()
    {
        if (poopPrefab == null) return;
        var at = (spawnPoint?.Position ?? Transform.Position) + Vector3.UnitX * Offset;
        var copy = SceneObject.Instantiate(poopPrefab.Owner, Owner);
        copy.Transform.Position = at;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        poop = copy.GetComponent<Poop>();
        poopSpawned = true;
    }

    public void DestroyPoop()
    {
        if (poop != null && !poop.IsDestroyed) poop.Owner.Destroy();
        poop = null;
        poopSpawned = false;
    }

    /// <summary>The current dog pooped now.</summary>
    public static void UpdatePoopTime()
    {
        if (DataBaseRef.currentPetIdStatic is { } id && DataBaseRef.pets?.petCollection.TryGetValue(id, out var pet) == true)
        {
            pet.poopTime = OnlineTime.GetRealTime();
        }
    }

    public static void AddHealth()
    {
        if (int.TryParse(DataBaseRef.currentPetIdStatic, out var id)) DogHealth.AddHealth(id, DogHealth.poopCleanHealth, AddHealthReason.POOP);
    }

    // A poop cleaned with the page's button is gone from the scene too, and the day starts again.
    private void OnCleaned()
    {
        DestroyPoop();
        UpdatePoopTime();
    }

    protected override void OnEnable()
    {
        onDogLoaded += CheckPoopTime;
        onPoopCleaned += OnCleaned;
    }

    protected override void OnDisable()
    {
        onDogLoaded -= CheckPoopTime;
        onPoopCleaned -= OnCleaned;
    }
}
