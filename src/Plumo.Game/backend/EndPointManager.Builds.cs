using Plumo.Platform.Rest;

/// <summary>The shelter scene's build record per player and shelter.</summary>
public static partial class EndPointManager
{
    /// <summary>The build record; none when the player has none yet (404, unreported) or after a reported failure.</summary>
    public static async Task<BuildManager.BuildStruct?> GetBuildInfoAsync(string uid, string orgId, CancellationToken ct = default) =>
        (await ReadBuildInfoAsync(uid, orgId, ct)).Record;

    /// <summary>Writes the build record: PUT on the build path. Report and default (a 404 included): none.</summary>
    public static Task<BuildManager.BuildStruct?> CreateOrUpdateBuildInfoAsync(string uid, string orgId,
        BuildManager.BuildStruct buildStruct, CancellationToken ct = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.CreateOrUpdateBuildInfo, uid, orgId), buildStruct);
        return ReportAndDefault(() => SendAsync<BuildManager.BuildStruct>("PUT", request, ct), null);
    }

    /// <summary>The record a shelter starts with: house target 1, shelter target from the remote setting.</summary>
    public static BuildManager.BuildStruct DefaultBuildData() => new()
    {
        houseLevel = 0,
        houseTarget = 1,
        shelterLevel = 0,
        shelterTarget = RemoteConfig.AdditionalDogCountForShelterUpgrade,
    };

    /// <summary>Writes the default record for a shelter; nothing while the server is unavailable. Never fails.</summary>
    public static async Task CreateDefaultBuildDataForShelter(string firebaseUserId, string currentOrgFilter, CancellationToken ct = default)
    {
        if (!DataBaseRef.IsServerAvailable) return;
        await ReportAndDefault(() => CreateOrUpdateBuildInfoAsync(firebaseUserId, currentOrgFilter, DefaultBuildData(), ct));
    }

    /// <summary>
    /// The player's build record of a shelter. Only a read that found no record writes the default and reads
    /// again; a failed read gives none and writes nothing, so a stored record is never replaced.
    /// </summary>
    public static async Task<BuildManager.BuildStruct?> LoadBuildData(string firebaseUserId, string orgID, CancellationToken ct = default)
    {
        if (!DataBaseRef.IsServerAvailable) return null;
        return await ReportAndDefault(async () =>
        {
            var (record, failed) = await ReadBuildInfoAsync(firebaseUserId, orgID, ct);
            if (record != null || failed) return record;
            await CreateDefaultBuildDataForShelter(firebaseUserId, orgID, ct);
            return await GetBuildInfoAsync(firebaseUserId, orgID, ct);
        }, null);
    }

    /// <summary>Stores the build record; nothing while the server is unavailable. Never fails; the reply is not used.</summary>
    public static async Task SaveBuildData(BuildManager.BuildStruct buildStruct, string firebaseUserId, string orgID, CancellationToken ct = default)
    {
        if (!DataBaseRef.IsServerAvailable) return;
        await ReportAndDefault(() => CreateOrUpdateBuildInfoAsync(firebaseUserId, orgID, buildStruct, ct));
    }

    // The read with its two kinds of none told apart: no record (404 or an empty reply) and a failed read.
    private static async Task<(BuildManager.BuildStruct? Record, bool Failed)> ReadBuildInfoAsync(string uid, string orgId, CancellationToken ct)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.GetBuildInfo, uid, orgId));
        try
        {
            return (await SendAsync<BuildManager.BuildStruct>("GET", request, ct), false);
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            return (null, false);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return (null, true);
        }
    }
}
