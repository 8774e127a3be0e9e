using Plumo.Engine;

/// <summary>
/// One of the book's four facts about the dog. It shows its stored state: covered while LOCK, the claim panel
/// while AVAILABLE (ANIMATION turns AVAILABLE at once and is saved, while the panel appears), uncovered when OPEN.
/// A claim grants its kibbles once through the main game page's bus. Main thread only.
/// </summary>
public sealed class DataField : Component, IRewardedAdUnlockable
{
    public enum DataFieldEnum
    {
        visitors = 0,
        weeksAtShelters = 1,
        breed = 2,
        homingDiff = 3,
    }

    public DataFieldEnum fieldEnum;
    public DataProperty dataProperty;
    public int kibblesReward;
    public SceneObject? cover, readyToOpenPanel;
    public ClaimAppear appear = new();
    public NonRewardedAdPopUp? overlayAdPopUpClaiming;

    /// <summary>Raised when a claim opens the fact.</summary>
    public event Action? OpenInfo;

    public DataFieldEnum FieldEnum { get => fieldEnum; set => fieldEnum = value; }
    public DataProperty DataProperty { get => dataProperty; set => dataProperty = value; }
    public bool IsLocked => cover?.ActiveSelf ?? dataProperty != DataProperty.OPEN;

    protected override void OnEnable()
    {
        appear.readyToOpenButton?.OnClick.AddListener(ShowNativeOverlayAdFirst);
        appear.PlayPending(this);
    }

    protected override void OnDisable()
    {
        if (dataProperty == DataProperty.AVAILABLE) appear.Finish();
        appear.readyToOpenButton?.OnClick.RemoveListener(ShowNativeOverlayAdFirst);
        overlayAdPopUpClaiming?.UnhookSuccessDisplayAd(OnDoneShowingNativeAds);
    }

    /// <summary>Shows the cover again and hides the claim panel, before each opening's <see cref="Init"/>.</summary>
    public void Restart()
    {
        cover?.SetActive(true);
        readyToOpenPanel?.SetActive(false);
    }

    public void Init(DataProperty state, int newKibblesReward, NonRewardedAdPopUp? overlayAdPopUp = null, int index = 0)
    {
        if (overlayAdPopUp != null && IsAlive(overlayAdPopUp))
        {
            overlayAdPopUpClaiming?.UnhookSuccessDisplayAd(OnDoneShowingNativeAds);
            overlayAdPopUpClaiming = overlayAdPopUp;
            overlayAdPopUp.HookSuccessDisplayAd(OnDoneShowingNativeAds);
        }
        kibblesReward = newKibblesReward;
        switch (state)
        {
            case DataProperty.OPEN: OpenLogic(); break;
            case DataProperty.AVAILABLE: AvailableLogic(); break;
            case DataProperty.ANIMATION: AnimationLogic(index); break;
            case DataProperty.LOCK: LockLogic(); break;
            default:
                Utility.Log(nameof(DataField), "Error DataField Init");
                LockLogic();
                break;
        }
    }

    public void OpenLogic()
    {
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.OPEN;
    }

    public void AvailableLogic()
    {
        readyToOpenPanel?.SetActive(true);
        dataProperty = DataProperty.AVAILABLE;
    }

    public void LockLogic()
    {
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.LOCK;
    }

    /// <summary>Newly earned: the claim panel appears after its stagger step and the AVAILABLE state is saved at once.</summary>
    public void AnimationLogic(int index)
    {
        readyToOpenPanel?.SetActive(true);
        appear.Play(this, index);
        dataProperty = DataProperty.AVAILABLE;
        ProfileBus.Current.UpdateDogInfoDataField(fieldEnum, DataProperty.AVAILABLE);
    }

    /// <summary>The claim button: through the overlay popup, which runs the claim when it closes; nothing without one.</summary>
    public void ShowNativeOverlayAdFirst() => overlayAdPopUpClaiming?.ShowPopup(OpenAndSave, DogProfileBook.ShouldShowNonRewardedAd);

    public void OnDoneShowingNativeAds() => DogProfileBook.shownOnce = true;

    /// <summary>
    /// The claim (or a watched rewarded ad): an opened fact grants nothing again. The state is saved before the
    /// kibbles, so the backend knows the claim when the box grows by it.
    /// </summary>
    public void OpenAndSave()
    {
        if (dataProperty == DataProperty.OPEN) return;
        dataProperty = DataProperty.OPEN;
        ProfileBus.Current.UpdateDogInfoDataField(fieldEnum, DataProperty.OPEN);
        ProfileBus.Current.AddKibbles(kibblesReward, nameof(DataField));
        OpenInfo?.Invoke();
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
    }
}
