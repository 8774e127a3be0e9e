/*
 * Holds two independent popups around a rewarded ad. RewardedVideoPopUp leaves the ad to a
 * RewardedVideoManager: it subscribes while enabled, keeps the caller's callback and runs it when
 * the manager reports the reward. RewardedPopUp asks AdsManager itself, sets up its button on
 * enable and deactivates its own object after a press.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>A stand-alone watch-ad popup that hands the reward to its caller's callback; no screen opens it.</summary>
public sealed class RewardedVideoPopUp : Component, RewardedVideoManager.IShowRewardListener
{
    /// <summary>
    /// Callbacks add up over repeated ShowPopUp calls. The reward or a hide clears them all, so a
    /// callback from an abandoned popup does not run on a later ad.
    /// </summary>
    public Action? DoneWatchingAds;
    public SceneObject popUp = null!;
    public Button btnBack = null!;
    public Label? txtMessage;
    public RewardedVideoManager rewardedAdmanager = null!;

    public void ShowPopUp(Action onDoneWatchingAds)
    {
        popUp.SetActive(true);
        DoneWatchingAds += onDoneWatchingAds;
        rewardedAdmanager.ShowButton();
    }

    public void OnDoneWatchingRewardedAds()
    {
        // Taken and cleared before the call, so a second reward report, even one raised from
        // inside the callback, finds nothing to run again.
        var done = DoneWatchingAds;
        DoneWatchingAds = null;
        done?.Invoke();
        HidePopUp();
    }

    public void HidePopUp()
    {
        DoneWatchingAds = null;
        popUp.SetActive(false);
    }

    public void OnClickBack() => HidePopUp();

    public void OnCloseAds() { }

    public void OnInitialized() { }

    protected override void OnEnable()
    {
        // Without a manager nothing is hooked, and OnDisable has the same guard; assign the
        // manager before the object is enabled.
        if (rewardedAdmanager == null) return;
        rewardedAdmanager.Subscribe(this);
        btnBack.OnClick.AddListener(OnClickBack);
    }

    protected override void OnDisable()
    {
        if (rewardedAdmanager == null) return;
        rewardedAdmanager.Unsubscribe(this);
        btnBack.OnClick.RemoveListener(OnClickBack);
    }
}

/// <summary>A stand-alone "play a video" popup; with "UseAdmob" off it only logs the request. No screen opens it.</summary>
public sealed class RewardedPopUp : Component
{
    public const string PlayVideoText = "PLAY VIDEO";
    public const string LoadingText = "LOADING ADS...";

    public RectTransform page = null!;
    public Button watchAdButton = null!;
    public Label watchAdButtonText = null!;
    public Button? purchaseRollsButton;

    protected override void OnEnable()
    {
        if (page == null) return;
        // Reset on every enable, otherwise a second opening would start at full size and show no
        // growth.
        page.LocalScale = Vector3.Zero;
        page.ScaleTo(1f, 0.3f);
        // Read once per enable: the caption, the listener and the button state keep this answer
        // until the popup is enabled again.
        var loaded = AdsManager.IsRewardedLoaded;
        if (loaded) watchAdButton.OnClick.AddListener(OnClickWatch);
        watchAdButton.Interactable = loaded;
        watchAdButtonText.Text = loaded ? PlayVideoText : LoadingText;
    }

    protected override void OnDisable()
    {
        // Removing the listeners here keeps repeated openings from stacking OnClickWatch, but it
        // also drops handlers that other code added to the button.
        if (watchAdButton != null) watchAdButton.OnClick.RemoveAllListeners();
    }

    private void OnClickWatch()
    {
        // Both callbacks are null, so this popup itself grants nothing for the watched ad.
        if (RemoteConfig.GetValue("UseAdmob").BooleanValue) AdsManager.ShowRewarded(null, null);
        else FirebaseAnalyticsEvents.RequestVantorMediationAds();
        Owner.SetActive(false);
    }
}
