using Plumo.Engine;

/// <summary>A fact field or photo piece of the profile book that a watched ad can open.</summary>
public interface IRewardedAdUnlockable
{
    event Action? OpenInfo;
    void OpenAndSave();
}

/// <summary>
/// Holds the one item the profile book offers for a rewarded ad: the watched ad opens and saves it once (with its
/// kibble reward) and the manager unsubscribes, so a later ad grants nothing. Main thread.
/// </summary>
public abstract class ProfileRewardedAdManager<T> : Component, RewardedVideoManager.IShowRewardListener
    where T : Component, IRewardedAdUnlockable
{
    public RewardedVideoManager rewardedVideoAd = null!;

    public static bool ShouldShowRewardedAd => ProfileRewardedAds.ShouldShow;

    protected T? Offered { get; set; }

    public void OnDoneWatchingRewardedAds()
    {
        FirebaseAnalyticsEvents.LogRewardedVideoAdUnlockDogInfo();
        Offered?.OpenAndSave();
        rewardedVideoAd.Unsubscribe(this);
    }

    public void OnCloseAds() { }

    public void OnOpenDetailsFromAd()
    {
        DogProfileBook.unlockedCount++;
        Detach();
    }

    // The button goes under the offered item and keeps its own layout there.
    protected void Offer(T item, SceneObject? buttonParent)
    {
        Detach();
        Offered = item;
        rewardedVideoAd.ShowButton();
        if (buttonParent != null) rewardedVideoAd.Owner.SetParent(buttonParent);
        rewardedVideoAd.Subscribe(this);
        item.OpenInfo += OnOpenDetailsFromAd;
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
        if (Offered != null) Offered.OpenInfo -= OnOpenDetailsFromAd;
    }
}

/// <summary>Offers the first active locked data field of the dog profile book for a rewarded ad.</summary>
public sealed class DataFieldRewardedAdManager : ProfileRewardedAdManager<DataField>
{
    public List<DataField> fields = [];

    public DataField? fieldToUnlockByRewardedAd { get => Offered; set => Offered = value; }

    public void Init(List<DataField> newFields) => fields = newFields;

    public void ShowUnlockableDataFieldWithRewardedAd()
    {
        HideButton();
        if (!ShouldShowRewardedAd) return;
        var field = fields.FirstOrDefault(f => f.Owner.ActiveInHierarchy && f.DataProperty == DataProperty.LOCK);
        if (field != null) Offer(field, field.Owner);
    }

    public void HideButton() => rewardedVideoAd.HideButton();
}

/// <summary>
/// Chooses the photo-puzzle piece the dog profile book offers for a rewarded ad: the first locked piece, kept while
/// it exists; the book offers it only when no piece waits to be opened. Main thread.
/// </summary>
public sealed class PuzzlePartRewardedAdManager : ProfileRewardedAdManager<PuzzlePart>
{
    public List<PuzzlePart> puzzleParts = [];

    public PuzzlePart? puzzleToUnlockByRewardedAd { get => Offered; set => Offered = value; }

    public void Init(List<PuzzlePart> newpart) => puzzleParts = newpart;

    /// <summary>The count of pieces waiting to be opened, and the piece chosen for the offer.</summary>
    public (int, PuzzlePart?) ShowUnlockablePuzzlePartWithRewardedAd()
    {
        if (!ShouldShowRewardedAd) return (0, Offered);
        var available = 0;
        foreach (var part in puzzleParts)
        {
            if ((Offered == null || Offered.Owner.IsDestroyed) && part.DataProperty == DataProperty.LOCK) Offered = part;
            if (part.DataProperty == DataProperty.AVAILABLE) available++;
        }
        return (available, Offered);
    }

    public void DisplayChosenPieceToGive(PuzzlePart puzzlePart)
    {
        puzzlePart.EnableAdParent();
        Offer(puzzlePart, puzzlePart.AdUIParent);
    }
}

internal static class ProfileRewardedAds
{
    /// <summary>Below the session's unlocks, a rewarded ad loaded, and the player has rolled enough.</summary>
    public static bool ShouldShow =>
        DogProfileBook.CanUnlockInfoBaseOnPerSessionCount() && AdsManager.IsRewardedLoaded &&
        DataBaseRef.UserData != null && DataBaseRef.ShouldShowRewardedAdsBaseOnRollSum;
}
