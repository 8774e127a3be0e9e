using System.Globalization;
using Plumo.Engine;
using Plumo.Platform.Hosted;
using Plumo.Platform.Rest;

/// <summary>
/// What the game-state store needs of the app shell and of services that live in other features: server time,
/// the first-run flag, the shared notice, the advertising id, the leaderboards, live events, the campaign handler
/// and the invitation that brought the player in. The owners bind <see cref="GameStateServices.Current"/> to their
/// own; until then <see cref="DefaultGameStateServices"/> does the least each asks. Main thread.
/// </summary>
public interface IGameStateServices
{
    /// <summary>Brings the offset between the device clock and the server's up to date; fails when it cannot.</summary>
    Task SynchronizeServerTime(CancellationToken ct);

    /// <summary>Server time now (UTC).</summary>
    DateTime GetRealTime();

    /// <summary>True until the device has started the game once.</summary>
    bool IsNewPlayer { get; set; }

    /// <summary>Shows the shared notice with no buttons: the player cannot close it.</summary>
    void ShowAttentionPopup(string title, string text);

    void HideAttentionPopup();

    /// <summary>The device's advertising id; empty when there is none.</summary>
    string GetAdId();

    void InitLeaderboards(string userId);

    void InitializeLiveOps(Dictionary<string, MyPets> pets);

    void HandleCampaignSnapshot(CampaignEventManager? handler, QuerySnapshot? snapshot);

    /// <summary>The inviting player's id taken from a deferred link in this run; none when none came.</summary>
    string? InvitedByUid { get; }

    /// <summary>The inviting shelter's id taken from a deferred link in this run.</summary>
    string? InvitedByOrgID { get; }
}

public static class GameStateServices
{
    public static IGameStateServices Current { get; set; } = new DefaultGameStateServices();
}

/// <summary>The least each service asks: server time from the server-time function, a notice drawn by the store.</summary>
public sealed class DefaultGameStateServices : IGameStateServices
{
    private const string NewPlayerKey = "IsNewPlayer";
    private const string AdIdKey = "AdvertisingId";

    // Server time is the app shell's online time: one offset for the whole game.
    public async Task SynchronizeServerTime(CancellationToken ct)
    {
        await OnlineTime.Synchronize();
        ct.ThrowIfCancellationRequested();
    }

    public DateTime GetRealTime() => OnlineTime.GetRealTime();

    public bool IsNewPlayer
    {
        get => StoredSettings.GetInt(NewPlayerKey, 1) != 0;
        set
        {
            StoredSettings.SetInt(NewPlayerKey, value ? 1 : 0);
            StoredSettings.Save();
        }
    }

    public void ShowAttentionPopup(string title, string text) => AttentionNotice.Show(title, text);

    public void HideAttentionPopup() => AttentionNotice.Hide();

    // A stable id per install stands in for the device's advertising id.
    public string GetAdId()
    {
        var id = StoredSettings.GetString(AdIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("D");
        StoredSettings.SetString(AdIdKey, id);
        StoredSettings.Save();
        return id;
    }

    /// <summary>Binds the leaderboards to the signed-in player; set by the composition.</summary>
    public static Action<string>? Leaderboards { get; set; }

    public void InitLeaderboards(string userId)
    {
        if (Leaderboards is { } init) init(userId);
        else Seam.NotBound(nameof(IGameStateServices), nameof(InitLeaderboards));
    }

    /// <summary>Rebuilds the live-event registry from the player's dogs; set by the composition.</summary>
    public static Action<Dictionary<string, MyPets>>? LiveOps { get; set; }

    public void InitializeLiveOps(Dictionary<string, MyPets> pets)
    {
        if (LiveOps is { } init) init(pets);
        else Seam.NotBound(nameof(IGameStateServices), nameof(InitializeLiveOps));
    }

    public void HandleCampaignSnapshot(CampaignEventManager? handler, QuerySnapshot? snapshot)
    {
        Seam.NotBound(nameof(IGameStateServices), nameof(HandleCampaignSnapshot));
        if (snapshot == null) return;
        Utility.Log(nameof(CampaignEventManager), $"Received {snapshot.Count} campaign events.");
    }

    public string? InvitedByUid => CustomAppsFlyerObjectScript.invitedByUid;

    public string? InvitedByOrgID => CustomAppsFlyerObjectScript.invitedByOrgID;
}
