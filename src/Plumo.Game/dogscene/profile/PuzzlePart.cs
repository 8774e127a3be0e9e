using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One of the six pieces over a dog photo. Like a fact field it shows its stored state, and a claim grants
/// its kibbles once through the main game page's bus. Created with its photo page at each opening of the book.
/// </summary>
public sealed class PuzzlePart : Component, IRewardedAdUnlockable
{
    public DataProperty dataProperty;
    public int arrIndex, partIndex, kibblesReward;
    public SceneObject? cover, readyToOpenPanel, adUnlockableUI;
    public ClaimAppear appear = new();
    public NonRewardedAdPopUp? overlayAdPopUpClaiming;

    public event Action? OpenInfo;

    public DataProperty DataProperty { get => dataProperty; set => dataProperty = value; }
    public Vector3 CardPosition => cover?.Transform.Position ?? Owner.Transform.Position;
    public SceneObject? AdUIParent => adUnlockableUI;

    protected override void OnEnable()
    {
        appear.readyToOpenButton?.OnClick.AddListener(ShowNativeOverlayAdFirst);
        appear.PlayPending(this);
    }

    protected override void OnDisable()
    {
        if (dataProperty == DataProperty.AVAILABLE) appear.Finish();
        appear.readyToOpenButton?.OnClick.RemoveAllListeners();
        overlayAdPopUpClaiming?.UnhookSuccessDisplayAd(OnDoneShowingNativeAds);
    }

    /// <summary>
    /// Shows a stored state. A newly earned piece (ANIMATION) is saved AVAILABLE at once; it appears with its
    /// animation only when the book opened with units to spend (<paramref name="newInfoFlag"/>).
    /// </summary>
    public void Init(DataProperty state, int newArrIndex, int newPartIndex, int newKibblesReward, bool newInfoFlag,
        NonRewardedAdPopUp? popUp = null)
    {
        if (popUp != null && IsAlive(popUp))
        {
            overlayAdPopUpClaiming?.UnhookSuccessDisplayAd(OnDoneShowingNativeAds);
            overlayAdPopUpClaiming = popUp;
            popUp.HookSuccessDisplayAd(OnDoneShowingNativeAds);
        }
        arrIndex = newArrIndex;
        partIndex = newPartIndex;
        kibblesReward = newKibblesReward;
        dataProperty = state;
        switch (state)
        {
            case DataProperty.OPEN: OpenLogic(); break;
            case DataProperty.AVAILABLE: readyToOpenPanel?.SetActive(true); break;
            case DataProperty.LOCK: readyToOpenPanel?.SetActive(false); break;
            case DataProperty.ANIMATION:
                readyToOpenPanel?.SetActive(true);
                if (newInfoFlag) appear.Play(this, partIndex);
                dataProperty = DataProperty.AVAILABLE;
                ProfileBus.Current.UpdateDogInfoPuzzle(arrIndex, partIndex, DataProperty.AVAILABLE);
                break;
        }
        adUnlockableUI?.SetActive(false);
    }

    public void OpenLogic()
    {
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.OPEN;
    }

    public void EnableAdParent() => adUnlockableUI?.SetActive(true);

    public void DisableAdParent() => adUnlockableUI?.SetActive(false);

    public void ShowNativeOverlayAdFirst() => overlayAdPopUpClaiming?.ShowPopup(OpenAndSave, DogProfileBook.ShouldShowNonRewardedAd);

    public void OnDoneShowingNativeAds() => DogProfileBook.shownOnce = true;

    /// <summary>The claim (or a watched rewarded ad): an opened piece grants nothing again; the state is saved before the kibbles.</summary>
    public void OpenAndSave()
    {
        if (dataProperty == DataProperty.OPEN) return;
        OpenLogic();
        ProfileBus.Current.UpdateDogInfoPuzzle(arrIndex, partIndex, DataProperty.OPEN);
        ProfileBus.Current.AddKibbles(kibblesReward, nameof(PuzzlePart));
        OpenInfo?.Invoke();
    }
}
