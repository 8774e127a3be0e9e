/*
 * Translates the mediation client's events into the callbacks that callers pass when showing an
 * ad. Init starts the SDK, and once it is ready OnInitialized attaches the handlers and requests
 * the first ads. Each show call stores its callbacks in fields, and the client's later events
 * invoke whatever is stored there, so a newer show replaces the callbacks of an older one.
 */
using Plumo.Engine;
using Plumo.Platform.Ads;

/// <summary>
/// The mediation network: rewarded and interstitial ads kept by the client by unit. A rewarded ad reloads after it
/// hides, or a second after a failed load through the manager; an interstitial only after it hides. No overlay ads.
/// Main thread only.
/// </summary>
public sealed class ApplovinAdsProvider(MediationClient client) : IAdsProvider
{
    private AdsManager? _adsManager;
    private bool _useTestAds;
    private Action? _onDoneWatchingRewarded, _onRewardedClosed, _onRewardedWatched, _onInterstitialClosed;
    private Action? m_showError;

    public MediationClient Client => client;
    public bool UseTestAds => _useTestAds;

    /// <summary>
    /// Meant to run once per instance, as a second call would subscribe again; AdsManager makes a
    /// new provider and client at each fetch.
    /// </summary>
    public void Init(AdsManager adsManager, bool useTestAds)
    {
        _adsManager = adsManager;
        _useTestAds = useTestAds;
        // Subscribed before the SDK starts, so the event is caught even if it is raised during the
        // call below.
        client.OnSdkInitialized += OnInitialized;
        client.InitializeSdk();
    }

    /// <summary>
    /// The handlers are attached before the first loads, so that a failure of the very first
    /// rewarded load already leads to a retry.
    /// </summary>
    private void OnInitialized()
    {
        // The delay runs as a routine on the manager, which keeps one pending reload at a time.
        client.OnRewardedAdLoadFailed += (_, _) => _adsManager?.StartRewardedReloadWithDelay(AdsManager.ReloadDelay);
        client.OnRewardedAdDisplayed += _ => Log.Info("rewarded ad opened");
        client.OnRewardedAdRevenuePaid += (_, revenue) => Revenue("RewardedAd", revenue);
        client.OnRewardedAdHidden += _ =>
        {
            // The caller hears of the close before the next load is requested.
            _onRewardedClosed?.Invoke();
            CreateAndLoadRewardedAd();
        };
        client.OnInterstitialHidden += _ =>
        {
            _onInterstitialClosed?.Invoke();
            CreateAndLoadInterstitialAds();
        };
        client.OnInterstitialDisplayFailed += (_, message) =>
        {
            Log.Error("interstitial ad failed to load an ad with error : " + message);
            m_showError?.Invoke();
        };
        client.OnInterstitialRevenuePaid += (_, revenue) => Revenue("InterstitialAd", revenue);
        CreateAndLoadRewardedAd();
        CreateAndLoadInterstitialAds();
    }

    public void CreateAndLoadRewardedAd() => client.LoadRewardedAd(AdUnits.ApplovinRewarded);

    public bool IsRewardedAdLoaded() => client.IsRewardedAdReady(AdUnits.ApplovinRewarded);

    /// <summary>
    /// When no ad is ready this returns without showing anything or invoking a callback.
    /// </summary>
    public void ShowRewardedAd(Action? onDoneWatchingAd, Action? onAdClose, Action? managerCallback)
    {
        _onDoneWatchingRewarded = onDoneWatchingAd;
        _onRewardedClosed = onAdClose;
        _onRewardedWatched = managerCallback;
        if (!IsRewardedAdLoaded()) return;
        // Removing the handler before adding it keeps one subscription however often ads are
        // shown, so one watched ad gives one reward.
        client.OnRewardedAdReceivedReward -= OnReward;
        client.OnRewardedAdReceivedReward += OnReward;
        client.ShowRewardedAd(AdUnits.ApplovinRewarded);
    }

    private void OnReward(string unit)
    {
        _onDoneWatchingRewarded?.Invoke();
        _onRewardedWatched?.Invoke();
        FirebaseAnalyticsEvents.LogAdReward();
    }

    public void CreateAndLoadInterstitialAds() => client.LoadInterstitial(AdUnits.ApplovinInterstitial);

    public bool IsInterstitialLoaded() => client.IsInterstitialReady(AdUnits.ApplovinInterstitial);

    /// <summary>
    /// An ad that is not ready is reported through onShowError at once; a failure while displaying
    /// arrives later through m_showError.
    /// </summary>
    public void ShowInterstitialAd(Action? onClickClose, Action? onShowError)
    {
        _onInterstitialClosed = onClickClose;
        FirebaseAnalyticsEvents.RequestInterstitialAd();
        if (!IsInterstitialLoaded())
        {
            onShowError?.Invoke();
            return;
        }
        // Only the latest show hears of a display failure.
        m_showError = onShowError;
        client.ShowInterstitial(AdUnits.ApplovinInterstitial);
    }

    public void CreateAndLoadOverlayAds() { }
    /// <summary>
    /// AdsManager does not ask this when the remote choice is this network: it treats overlays as
    /// available and shows an interstitial instead.
    /// </summary>
    public bool CanShowOverlayAd() => false;
    public void ShowOverlayAd() { }
    public void HideOverlayAd() { }

    /// <summary>
    /// Reports one payment, with the same value, to both analytics services: as a paid ad and as an
    /// impression or view.
    /// </summary>
    private static void Revenue(string type, AdRevenue revenue)
    {
        FirebaseAnalyticsEvents.PaidAdWatched(type, new AdInfo(revenue.Value));
        FirebaseAnalyticsEvents.AdImpressionApplovin(type, new AdInfo(revenue.Value));
        var info = new AppsflyerEvents.MediationAdInfo(revenue.Value);
        AppsflyerEvents.PaidAdWatched(type, info);
        AppsflyerEvents.AdWatched(type, info);
    }
}
