/// <summary>
/// The board's neighbours in the running game: the profile book's facts, the rate-us popup, the questionnaire, the hub's
/// notification asks, the main-bar campaign and the live-event registry. Main thread.
/// </summary>
public sealed class GameBoardNeighbours : BoardNeighbours
{
    public override bool IsActiveEventForSelectedDog() => LiveOpsManager.IsActiveEventForSelectedDog();

    public override void RegisterMedicalEventDog(MyPets pet) => LiveOpsManager.TryAddNewLiveOpsPet(LiveOpsManager.ProvisionalFor(pet));

    // A dog whose record carries no facts yet still has them all to come.
    public override bool ThereIsMoreInfo(MyPets pet) => pet.dogInfo is not { } info || DogProfileBook.ThereIsMoreInfo(info);

    public override void OpenRateUs() => AppUI.Instance?.rateUspopUpGR?.Init();

    public override void OpenFeedback() => AppUI.Instance?.userFeedbackPopup?.Activate(FeedbackType.general, null);

    // The hub's one set of asks, its popups built the first time one is asked for.
    private static NotificationAsks? Asks => AppUI.Instance?.notificationAsks;

    public override bool AskIsDue(NotificationAsk ask) => Asks?.AskIsDue(ask) ?? false;

    public override void IncrementDeliveryCount() => Asks?.IncrementDeliveryCount();

    public override Task ShowAskAsync(NotificationAsk ask, CancellationToken cancellationToken) =>
        Asks?.ShowAskAsync(ask, cancellationToken) ?? Task.CompletedTask;

    // The main-bar campaign: the scene's feature, found when asked (a reload makes a new one).
    private Action? m_campaignChanged;
    private MainProgressBarFeature? m_campaignFollowed;

    private MainProgressBarFeature? Campaign
    {
        get
        {
            var feature = MainProgressBarFeature.Instance;
            if (feature == m_campaignFollowed) return feature;
            if (m_campaignFollowed != null) m_campaignFollowed.OnStateChanged -= RaiseCampaignChanged;
            m_campaignFollowed = feature;
            if (feature != null) feature.OnStateChanged += RaiseCampaignChanged;
            return feature;
        }
    }

    private void RaiseCampaignChanged() => m_campaignChanged?.Invoke();

    public override bool CampaignReady => Campaign?.IsReady == true;

    public override event Action? CampaignStateChanged
    {
        add
        {
            _ = Campaign;
            m_campaignChanged += value;
        }
        remove => m_campaignChanged -= value;
    }

    public override (Plumo.Engine.Texture? Albedo, Plumo.Engine.Texture? Normal) TokenTextures() =>
        (Campaign?.Asset(MainBarAssetType.ALBEDO_3D_MODEL)?.Texture, Campaign?.Asset(MainBarAssetType.NORMAL_3D_MODEL)?.Texture);

    public override Task<bool> AddCollectableAsync(int petId, int amount, int multiplier) =>
        Campaign is { IsReady: true } campaign ? campaign.AddCollectable(petId, amount, multiplier) : Task.FromResult(false);
    public override Task UpdateUserLeaderboardEntryAsync(float plumosToAdd, string? nickname, int imageId) =>
        LeaderboardManager.UpdateUserLeaderboardEntryAsync(plumosToAdd, nickname, imageId);

    public override Task UpdateDogsLeaderboardEntryAsync(float kibblesToAdd, string? nickname, int petId, int imageId) =>
        LeaderboardManager.UpdateDogsLeaderboardEntryAsync(kibblesToAdd, nickname, petId, imageId);
}
