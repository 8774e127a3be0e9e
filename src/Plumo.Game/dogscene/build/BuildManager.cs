using Utils.Media;
using System.Collections;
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

    /// <summary>Builds the scene's village under <paramref name="world"/>, every home and shelter level hidden.</summary>
    public static BuildManager Build(SceneObject world, int houses = DefaultHouses, int levels = MaxShelterLevel)
    {
        var root = new SceneObject("Buildings", world);
        root.Transform.LocalPosition = Site;
        var manager = root.AddComponent<BuildManager>();
        manager.BuildGrounds(root);
        for (var i = 0; i < houses; i++) manager.buildings.Add(BuildHouse(root, i));
        for (var i = 0; i < levels; i++) manager.shelters.Add(BuildShelterLevel(root, i));
        manager.BuildViewCamera(root);
        // The green, the trees and the homes built so far, merged per material; a new home joins once it has grown.
        StaticGeometry.Merge(root);
        manager.Wake();
        manager.BindCamera();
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
        View?.Destroy();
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
        AllShelterLevelsOff();
    }

    private void AllShelterLevelsOff()
    {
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

    /// <summary>A new house appears: the house numbered by the new level grows out of the grass, with its sounds.</summary>
    public void BuildNext(int buildingCount)
    {
        if (buildingCount < 1 || buildingCount > buildings.Count) return;
        var house = buildings[buildingCount - 1];
        if (IsActiveAndEnabled) StartRoutine(NewHouse(house));
        else Set(house, true, Vector3.One);
    }

    private IEnumerator NewHouse(SceneObject house)
    {
        SoundManager.instance?.Play("foodGrains");
        yield return new WaitSeconds(0.2f);
        SoundManager.instance?.Play("medWin");
        Grow(house, Vector3.Zero, 0.8f);
        yield return new WaitSeconds(0.2f);
    }

    /// <summary>The shelter's next level replaces the shown one: the old building sinks, the new one rises.</summary>
    public void BuildNextShelter(int shelterCount)
    {
        if (shelterCount < 0 || shelterCount >= shelters.Count) return;
        if (IsActiveAndEnabled)
        {
            StartRoutine(NewShelterLevel(shelterCount));
            return;
        }
        AllShelterLevelsOff();
        if (shelters[shelterCount].building is { } next) Set(next, true, Vector3.One);
    }

    private IEnumerator NewShelterLevel(int level)
    {
        SoundManager.instance?.Play("foodGrains");
        yield return new WaitSeconds(0.2f);
        var next = shelters[level].building;
        foreach (var old in shelters)
        {
            if (old.building is { ActiveSelf: true } b && b != next) b.Transform.ScaleTo(0, 0.4f).SetEase(Ease.OutBack).For(this);
        }
        yield return new WaitSeconds(0.2f);
        SoundManager.instance?.Play("bigWin");
        if (next != null) Grow(next, new Vector3(1, 0, 1), 1f);
        yield return new WaitSeconds(0.2f);
        foreach (var old in shelters)
        {
            if (old.building != null && old.building != next) Set(old.building, false, new Vector3(1, 0, 1));
        }
    }

    /// <summary>Whether house <paramref name="index"/> stands.</summary>
    public bool HouseShown(int index) => index >= 0 && index < buildings.Count && buildings[index].ActiveSelf;

    /// <summary>The shown shelter level, or -1.</summary>
    public int ShownShelterLevel => shelters.FindIndex(s => s.building?.ActiveSelf == true);

    private void Grow(SceneObject o, Vector3 from, float seconds)
    {
        o.Transform.KillTweens();
        Set(o, true, from);
        o.Transform.ScaleTo(1, seconds).SetEase(Ease.OutBack).For(this);
    }

    private static void Set(SceneObject o, bool active, Vector3 scale)
    {
        o.SetActive(active);
        o.Transform.LocalScale = scale;
    }
}
