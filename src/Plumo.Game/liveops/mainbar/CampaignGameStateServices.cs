using Plumo.Platform.Hosted;

/// <summary>
/// The game state's services with the campaign channel's snapshots handed to the scene's campaign handler; every
/// other service is the wrapped one's. Main thread.
/// </summary>
public sealed class CampaignGameStateServices(IGameStateServices inner) : IGameStateServices
{
    public IGameStateServices Inner { get; } = inner;

    public void HandleCampaignSnapshot(CampaignEventManager? handler, QuerySnapshot? snapshot) => handler?.HandleSnapshot(snapshot);

    public Task SynchronizeServerTime(CancellationToken ct) => Inner.SynchronizeServerTime(ct);
    public DateTime GetRealTime() => Inner.GetRealTime();

    public bool IsNewPlayer
    {
        get => Inner.IsNewPlayer;
        set => Inner.IsNewPlayer = value;
    }

    public void ShowAttentionPopup(string title, string text) => Inner.ShowAttentionPopup(title, text);
    public void HideAttentionPopup() => Inner.HideAttentionPopup();
    public string GetAdId() => Inner.GetAdId();
    public void InitLeaderboards(string userId) => Inner.InitLeaderboards(userId);
    public void InitializeLiveOps(Dictionary<string, MyPets> pets) => Inner.InitializeLiveOps(pets);
    public string? InvitedByUid => Inner.InvitedByUid;
    public string? InvitedByOrgID => Inner.InvitedByOrgID;
}
