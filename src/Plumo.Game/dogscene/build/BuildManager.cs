using Utils.Media;
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One shelter's buildings in the scene, a row of houses and a main building with its upgrade levels, and the
/// upgrade rules the build page and the home screen ask. The rules read <see cref="maxHouse"/> and
/// <see cref="maxShelter"/>, which the scene sets when it wakes (the defaults match the scene built here).
/// Main thread only.
/// </summary>
public partial class BuildManager : Component
{
    public const int MaxShelterLevel = 4;
    public const int DefaultHouses = 5;

    /// <summary>One shelter level: its building (may be missing) and the object carrying the shelter's logo.</summary>
    public sealed class ShelterReferences
    {
        public SceneObject? building;
        public SceneObject? shelterImage;
        public Sprite? logo;
    }

    public List<SceneObject> buildings = [];
    public List<ShelterReferences> shelters = [];
    public string currentShelter = "";

    public static int maxHouse = DefaultHouses;
    public static int maxShelter = MaxShelterLevel - 1;

    /// <summary>The scene's buildings once built; the static load below shows a shelter in it.</summary>
    public static BuildManager? Instance { get; private set; }

    /// <summary>Also hands a shown shelter to the hub's scene owner, which places the models.</summary>
    public static Action<BuildStruct, string, Shelter>? Loader { get; set; } = (build, orgId, shelter) => HubScene.Current.CheckAndLoadBuild(build, orgId, shelter);

    /// <summary>The last shelter handed over, for the scene and for tests.</summary>
    public static string? LoadedOrgId { get; private set; }

    /// <summary>Builds the scene's empty buildings under <paramref name="world"/>: the houses and the shelter levels.</summary>
    public static BuildManager Build(SceneObject world, int houses = DefaultHouses, int levels = MaxShelterLevel)
    {
        var root = new SceneObject("Buildings", world);
        var manager = root.AddComponent<BuildManager>();
        for (var i = 0; i < houses; i++) manager.buildings.Add(new SceneObject($"House {i}", root));
        for (var i = 0; i < levels; i++)
        {
            var building = new SceneObject($"Shelter {i + 1}", root);
            manager.shelters.Add(new ShelterReferences { building = building, shelterImage = new SceneObject("Logo", building) });
        }
        manager.Wake();
        return manager;
    }

    private void Wake()
    {
        maxHouse = buildings.Count;
        maxShelter = shelters.Count - 1;
        Instance = this;
        // A new scene shows no shelter until one is loaded into it.
        LoadedOrgId = null;
        AllOff();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The rules, all on the record.
    public static bool HouseUpgradeCompleted(BuildStruct record, int count = 0) => record.houseLevel >= maxHouse;

    public static bool ShelterUpgradeCompleted(BuildStruct record, int count = 0) => record.shelterLevel >= maxShelter;

    public static bool ThereIsHouseUpgrade(BuildStruct record, int adoptedFromSameShelterCount) =>
        !HouseUpgradeCompleted(record) && record.houseLevel < adoptedFromSameShelterCount;

    public static bool ThereIsShelterUpgrade(BuildStruct record, int shelterDogsCount) =>
        !ShelterUpgradeCompleted(record) && shelterDogsCount >= record.shelterTarget;

    public static bool ThereIsUpgradeAvailable(BuildStruct? record, int shelterDogsCount, int adoptedFromSameShelterCount) =>
        record != null && (ThereIsShelterUpgrade(record, shelterDogsCount) || ThereIsHouseUpgrade(record, adoptedFromSameShelterCount));

    public static void UpgradeHouse(ref BuildStruct record)
    {
        record.houseLevel++;
        record.houseTarget++;
    }

    public static void UpgradeShelter(ref BuildStruct record)
    {
        record.shelterTarget += RemoteConfig.AdditionalDogCountForShelterUpgrade;
        record.shelterLevel++;
    }

    /// <summary>Shows a shelter's buildings unless they are the shown ones; a newer record of the same shelter changes nothing.</summary>
    public static void CheckAndLoadBuild(BuildStruct buildStruct, string orgId, Shelter shelter)
    {
        if (LoadedOrgId == orgId && !string.IsNullOrEmpty(orgId)) return;
        LoadedOrgId = orgId;
        if (IsAlive(Instance)) Instance!.Show(buildStruct, orgId, shelter);
        Loader?.Invoke(buildStruct, orgId, shelter);
    }

    /// <summary>Every piece off, then the built houses and the reached shelter level on, and the shelter's logo.</summary>
    public void Show(BuildStruct record, string orgId, Shelter shelter)
    {
        currentShelter = orgId;
        AllOff();
        for (var i = 0; i < Math.Min(record.houseLevel, buildings.Count); i++) Set(buildings[i], true, Vector3.One);
        if (shelters.Count > 0 && shelters[Math.Clamp(record.shelterLevel, 0, shelters.Count - 1)].building is { } shown) Set(shown, true, Vector3.One);
        Utility.SafeFireAndForget(LoadLogoAsync(shelter.shelterLogo, DestroyCancellationToken));
    }

    private void AllOff()
    {
        foreach (var house in buildings) Set(house, false, Vector3.Zero);
        foreach (var level in shelters) if (level.building != null) Set(level.building, false, new Vector3(1, 0, 1));
    }

    private async Task LoadLogoAsync(string? url, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(url)) return;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        if (IsDestroyed) return;
        foreach (var level in shelters)
        {
            level.logo = sprite;
            level.shelterImage?.SetActive(sprite != null);
        }
    }

    /// <summary>A new house appears: the house numbered by the new level, with its sounds.</summary>
    public void BuildNext(int buildingCount)
    {
        if (buildingCount < 1 || buildingCount > buildings.Count) return;
        SoundManager.instance?.Play("foodGrains");
        SoundManager.instance?.Play("medWin");
        Grow(buildings[buildingCount - 1], 0.8f);
    }

    /// <summary>The shelter's next level replaces the shown one.</summary>
    public void BuildNextShelter(int shelterCount)
    {
        if (shelterCount < 0 || shelterCount >= shelters.Count) return;
        SoundManager.instance?.Play("foodGrains");
        foreach (var level in shelters) if (level.building != null) Set(level.building, false, new Vector3(1, 0, 1));
        SoundManager.instance?.Play("bigWin");
        if (shelters[shelterCount].building is { } next) Grow(next, 1f);
    }

    /// <summary>Whether house <paramref name="index"/> stands.</summary>
    public bool HouseShown(int index) => index >= 0 && index < buildings.Count && buildings[index].ActiveSelf;

    /// <summary>The shown shelter level, or -1.</summary>
    public int ShownShelterLevel => shelters.FindIndex(s => s.building?.ActiveSelf == true);

    private void Grow(SceneObject o, float seconds)
    {
        Set(o, true, Vector3.Zero);
        o.Transform.ScaleTo(1, seconds).SetEase(Ease.OutBack).For(this);
    }

    private static void Set(SceneObject o, bool active, Vector3 scale)
    {
        o.SetActive(active);
        o.Transform.LocalScale = scale;
    }
}
