/// <summary>The notice texts of the version gate.</summary>
public static class PopupConstants
{
    public const string OfflineServers = "App Maintenance";
    public const string NewVersionAvailable = "Update Available!";
    public const string NewVersionAvailableDescription = "Visit Google Play to get the latest version.";
}

/// <summary>The version gate: maintenance and too-old versions cover the game with a notice that has no buttons.</summary>
public partial class DataBaseRef
{
    /// <summary>True when the game may load; a failed version request counts as available.</summary>
    public static async Task<bool> IsGameAvailable() => ProcessGameVersion(await EndPointManager.GetVersionAsync());

    public static bool ProcessGameVersion(EndPointManager.VersionResponse? gameVersion)
    {
        if (gameVersion == null) return true;
        var services = GameStateServices.Current;
        if (gameVersion.serversOnline)
        {
            services.HideAttentionPopup();
            if (AppVersion.AppMeets(gameVersion.minRequired)) return true;
            services.ShowAttentionPopup(PopupConstants.NewVersionAvailable, PopupConstants.NewVersionAvailableDescription);
            return false;
        }
        services.ShowAttentionPopup(PopupConstants.OfflineServers, gameVersion.serversMaintenanceInfo ?? "");
        return false;
    }

    public void OnServerAvailableChanged(EndPointManager.VersionResponse? gameVersion) =>
        IsServerAvailable = ProcessGameVersion(gameVersion);
}
