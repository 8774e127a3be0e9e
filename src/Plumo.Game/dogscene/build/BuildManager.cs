using Plumo.Engine;

/// <summary>
/// The shelter building scene's rules as the home screen asks them: whether an upgrade is available, and the
/// buildings of the shelter shown. The scene itself loads through <see cref="Loader"/> (nothing drawn by default).
/// </summary>
public partial class BuildManager
{
    /// <summary>Levels that complete the shelter and the house.</summary>
    public const int MaxShelterLevel = 4;
    public const int MaxHouseLevel = 4;

    /// <summary>Loads a shelter's buildings when the shown shelter changes: the hub's scene, as the main game's loads.</summary>
    public static Action<BuildStruct, string, Shelter>? Loader { get; set; } = (build, orgId, shelter) => HubScene.Current.CheckAndLoadBuild(build, orgId, shelter);

    /// <summary>The last shelter handed over, for the scene and for tests.</summary>
    public static string? LoadedOrgId { get; private set; }

    /// <summary>
    /// A shelter upgrade (not completed, the shelter's dogs at least its target) or a house upgrade (not completed,
    /// the house level below the dogs adopted from this shelter) is available.
    /// </summary>
    public static bool ThereIsUpgradeAvailable(BuildStruct? buildStruct, int shelterDogsCount, int adoptedFromSameShelterCount)
    {
        if (buildStruct == null) return false;
        var shelter = buildStruct.shelterLevel < MaxShelterLevel && shelterDogsCount >= buildStruct.shelterTarget;
        var house = buildStruct.houseLevel < MaxHouseLevel && buildStruct.houseLevel < adoptedFromSameShelterCount;
        return shelter || house;
    }

    public static void CheckAndLoadBuild(BuildStruct buildStruct, string orgId, Shelter shelter)
    {
        if (LoadedOrgId == orgId) return;
        LoadedOrgId = orgId;
        Loader?.Invoke(buildStruct, orgId, shelter);
    }
}
