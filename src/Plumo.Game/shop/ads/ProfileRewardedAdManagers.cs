using Plumo.Engine;

/// <summary>
/// Offers the first active locked data field of the dog profile book for a rewarded ad; the watched ad opens and
/// saves it once (with its kibble reward) and the manager unsubscribes, so a later ad grants nothing. Main thread.
/// </summary>
public sealed class DataFieldRewardedAdManager : Component, RewardedVideoManager.IShowRewardListener
{
    public RewardedVideoManager rewardedVideoAd = null!;
    public DataField? fieldToUnlockByRewardedAd;
    public List<DataField> fields = [];

    public static bool ShouldShowRewardedAd => ProfileRewardedAds.ShouldShow;

    public void Init(List<DataField> newFields) => fields = newFields;

    public void ShowUnlockableDataFieldWithRewardedAd()
    {
        HideButton();
        if (!ShouldShowRewardedAd) return;
        var field = fields.FirstOrDefault(f => f.Owner.ActiveInHierarchy && f.DataProperty == DataProperty.LOCK);
        if (field == null) return;
        rewardedVideoAd.Subscribe(this);
        rewardedVideoAd.ShowButton();
        ProfileRewardedAds.MoveButton(rewardedVideoAd, field.Owner);
        Detach();
        fieldToUnlockByRewardedAd = field;
        field.OpenInfo += OnOpenDetailsFromAd;
    }

    public void HideButton() => rewardedVideoAd.HideButton();

    public void OnDoneWatchingRewardedAds()
    {
        FirebaseAnalyticsEvents.LogRewardedVideoAdUnlockDogInfo();
        fieldToUnlockByRewardedAd?.OpenAndSave();
        rewardedVideoAd.Unsubscribe(this);
    }

    public void OnCloseAds() { }

    public void OnOpenDetailsFromAd()
    {
        DogProfileBook.unlockedCount++;
        Detach();
    }

    protected override void OnEnable()
    {
        if (rewardedVideoAd != null) rewardedVideoAd.Subscribe(this);
    }

    protected override void OnDisable()
    {
        Detach();
        if (rewardedVideoAd != null) rewardedVideoAd.Unsubscribe(this);
    }

    private void Detach()
    {
        if (fieldToUnlockByRewardedAd != null) fieldToUnlockByRewardedAd.OpenInfo -= OnOpenDetailsFromAd;
    }
}

/// <summary>
/// Chooses the photo-puzzle piece the dog profile book offers for a rewarded ad: the first locked piece, kept while
/// it exists; the book offers it only when no piece waits to be opened. Main thread.
/// </summary>
public sealed class PuzzlePartRewardedAdManager : Component, RewardedVideoManager.IShowRewardListener
{
    public RewardedVideoManager rewardedVideoAd = null!;
    public PuzzlePart? puzzleToUnlockByRewardedAd;
    public List<PuzzlePart> puzzleParts = [];

    public static bool ShouldShowRewardedAd => ProfileRewardedAds.ShouldShow;

    public void Init(List<PuzzlePart> newpart) => puzzleParts = newpart;

    /// <summary>The count of pieces waiting to be opened, and the piece chosen for the offer.</summary>
    public (int, PuzzlePart?) ShowUnlockablePuzzlePartWithRewardedAd()
    {
        if (!ShouldShowRewardedAd) return (0, puzzleToUnlockByRewardedAd);
        var available = 0;
        foreach (var part in puzzleParts)
        {
            if ((puzzleToUnlockByRewardedAd == null || puzzleToUnlockByRewardedAd.Owner.IsDestroyed) && part.DataProperty == DataProperty.LOCK)
            {
                puzzleToUnlockByRewardedAd = part;
            }
            if (part.DataProperty == DataProperty.AVAILABLE) available++;
        }
        return (available, puzzleToUnlockByRewardedAd);
    }

    public void DisplayChosenPieceToGive(PuzzlePart puzzlePart)
    {
        Detach();
        puzzleToUnlockByRewardedAd = puzzlePart;
        puzzlePart.EnableAdParent();
        rewardedVideoAd.ShowButton();
        if (puzzlePart.AdUIParent is { } area) ProfileRewardedAds.MoveButton(rewardedVideoAd, area);
        rewardedVideoAd.Subscribe(this);
        puzzlePart.OpenInfo += OnOpenDetailsFromAd;
    }

    public void OnDoneWatchingRewardedAds()
    {
        FirebaseAnalyticsEvents.LogRewardedVideoAdUnlockDogInfo();
        puzzleToUnlockByRewardedAd?.OpenAndSave();
        rewardedVideoAd.Unsubscribe(this);
    }

    public void OnCloseAds() { }

    public void OnOpenDetailsFromAd()
    {
        DogProfileBook.unlockedCount++;
        Detach();
    }

    protected override void OnEnable()
    {
        if (rewardedVideoAd != null) rewardedVideoAd.Subscribe(this);
    }

    protected override void OnDisable()
    {
        Detach();
        if (rewardedVideoAd != null) rewardedVideoAd.Unsubscribe(this);
    }

    private void Detach()
    {
        if (puzzleToUnlockByRewardedAd != null) puzzleToUnlockByRewardedAd.OpenInfo -= OnOpenDetailsFromAd;
    }
}

internal static class ProfileRewardedAds
{
    /// <summary>Below the session's unlocks, a rewarded ad loaded, and the player has rolled enough.</summary>
    public static bool ShouldShow =>
        DogProfileBook.CanUnlockInfoBaseOnPerSessionCount() && AdsManager.IsRewardedLoaded &&
        DataBaseRef.UserData != null && DataBaseRef.ShouldShowRewardedAdsBaseOnRollSum;

    // The button goes under the offered field or piece and keeps its own layout there.
    public static void MoveButton(RewardedVideoManager button, SceneObject under) => button.Owner.SetParent(under);
}
