/*
 * Keeps one rewarded, one interstitial and one native overlay ad in three fields and shows them on
 * request. Init starts the client, and its completion starts the first load of each kind. Each
 * load method destroys and clears the held ad, then its callback stores the new one and hooks the
 * handlers that lead to the next load, so a field is null while its load runs. The show methods
 * add the caller's callbacks to the held ad itself, so they go away with that ad. Paid events of
 * the three kinds all end in Revenue.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Platform.Ads;

/// <summary>
/// The mobile-ads network: rewarded, interstitial and native overlay ads, at most one of each held. A rewarded ad
/// reloads after close, or a second after a failed load or show through the manager; an interstitial after close or
/// a failed show, never after a failed load. Main thread only.
/// </summary>
public sealed class GoogleAdsProvider(MobileAdsClient client) : IAdsProvider
{
    /// <summary>
    /// Null until Init, and the delayed reloads go through it, so a load that fails before Init
    /// schedules no retry.
    /// </summary>
    private AdsManager? _adsManager;
    /// <summary>
    /// Chooses the rewarded unit only; the interstitial and overlay loads use the same unit
    /// whatever its value.
    /// </summary>
    private bool _useTestAds;
    private RewardedAd? _rewardedAd;
    private InterstitialAd? _interstitialAd;
    private NativeOverlayAd? _nativeOverlayAd;

    public MobileAdsClient Client => client;

    public void Init(AdsManager adsManager, bool useTestAds)
    {
        _adsManager = adsManager;
        _useTestAds = useTestAds;
        // Set before any load, because the ad handlers below change the fields directly and do not
        // post to the main thread themselves.
        client.RaiseAdEventsOnMainThread = true;
        // Loading waits for the client's start to complete, and the post moves the loads to the
        // main thread, where the ad fields are used.
        client.Initialize(() => MainThread.Post(() =>
        {
            CreateAndLoadOverlayAds();
            CreateAndLoadRewardedAd();
            CreateAndLoadInterstitialAds();
        }));
    }

    public void CreateAndLoadRewardedAd()
    {
        _rewardedAd?.Destroy();
        // Cleared before the request so that IsRewardedAdLoaded is false during the load and no
        // caller reaches the destroyed ad.
        _rewardedAd = null;
        client.LoadRewarded(_useTestAds ? AdUnits.GoogleTestRewarded : AdUnits.GoogleRewarded, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Info("Rewarded ad failed to load an ad with error : " + error);
                _adsManager?.StartRewardedReloadWithDelay(AdsManager.ReloadDelay);
                return;
            }
            _rewardedAd = ad;
            // Hooked at load, ahead of any onAdClose that ShowRewardedAd adds. With handlers run
            // in the order they were added, the caller's close code finds the old ad already gone
            // and the next load requested.
            ad.OnAdFullScreenContentClosed += CreateAndLoadRewardedAd;
            ad.OnAdFullScreenContentFailed += _ => _adsManager?.StartRewardedReloadWithDelay(AdsManager.ReloadDelay);
            ad.OnAdFullScreenContentOpened += () => Log.Info("rewarded ad opened");
            ad.OnAdPaid += revenue => Revenue("RewardedAd", revenue);
        });
    }

    public bool IsRewardedAdLoaded() => _rewardedAd != null && _rewardedAd.CanShowAd();

    /// <summary>
    /// With no ad ready this returns without running any of the three callbacks, so a caller that
    /// must continue checks IsRewardedAdLoaded first. On a reward, onDoneWatchingAd runs before the
    /// analytics event and managerCallback last; onAdClose depends on the close event, not on the
    /// reward.
    /// </summary>
    public void ShowRewardedAd(Action? onDoneWatchingAd, Action? onAdClose, Action? managerCallback)
    {
        if (!IsRewardedAdLoaded()) return;
        FirebaseAnalyticsEvents.RequestAdmobAds();
        if (onAdClose != null) _rewardedAd!.OnAdFullScreenContentClosed += onAdClose;
        _rewardedAd!.Show(() =>
        {
            onDoneWatchingAd?.Invoke();
            FirebaseAnalyticsEvents.LogAdReward();
            managerCallback?.Invoke();
        });
    }

    public void CreateAndLoadInterstitialAds()
    {
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        client.LoadInterstitial(AdUnits.GoogleInterstitial, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            _interstitialAd = ad;
            ad.OnAdFullScreenContentClosed += CreateAndLoadInterstitialAds;
            // A failed show uses up the ad, so the replacement is requested at once, without the
            // manager's delay that rewarded ads use.
            ad.OnAdFullScreenContentFailed += _ => CreateAndLoadInterstitialAds();
            ad.OnAdPaid += revenue => Revenue("InterstitialAd", revenue);
        });
    }

    /// <summary>
    /// Unlike ShowRewardedAd, an ad that is not ready is reported through onShowError, so the
    /// caller can go on. Otherwise onClickClose runs on close and onShowError on a failed show,
    /// each added after the reload handler hooked at load.
    /// </summary>
    public void ShowInterstitialAd(Action? onClickClose, Action? onShowError)
    {
        if (!IsInterstitialLoaded())
        {
            Log.Error("Interstitial ad is not ready yet.");
            onShowError?.Invoke();
            return;
        }
        var ad = _interstitialAd!;
        if (onShowError != null) ad.OnAdFullScreenContentFailed += _ => onShowError();
        Log.Info("Showing interstitial ad.");
        FirebaseAnalyticsEvents.RequestInterstitialAd();
        if (onClickClose != null) ad.OnAdFullScreenContentClosed += onClickClose;
        ad.Show();
    }

    public bool IsInterstitialLoaded() => _interstitialAd != null && _interstitialAd.CanShowAd();

    /// <summary>
    /// Loads the overlay and leaves it rendered but hidden, ready for ShowOverlayAd. A failed load
    /// leaves the field null and schedules nothing; a new attempt needs another call.
    /// </summary>
    public void CreateAndLoadOverlayAds()
    {
        if (_nativeOverlayAd != null)
        {
            Log.Info("Destroying native overlay ad.");
            _nativeOverlayAd.Destroy();
            _nativeOverlayAd = null;
        }
        Log.Info("Loading native overlay ad. " + AdUnits.GoogleOverlay);
        client.LoadNativeOverlay(AdUnits.GoogleOverlay, new NativeAdOptions(NativeMediaAspectRatio.Portrait, AdChoicesPlacement.TopRight), (ad, error) =>
        {
            if (error != null)
            {
                Log.Info("Native Overlay ad failed to load an ad  with error: " + error);
                return;
            }
            if (ad == null)
            {
                Log.Info("Unexpected error: Native Overlay ad load event  fired with null ad and null error.");
                return;
            }
            _nativeOverlayAd = ad;
            ad.OnAdFullScreenContentOpened += () => Log.Info("overlay ad opened");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("overlay ad closed");
                CreateAndLoadOverlayAds();
            };
            ad.OnAdPaid += revenue => Revenue("OverlayAd", revenue);
            Log.Info("Rendering Native Overlay ad.");
            // Rendering comes first and the hide follows at once, so the template is prepared
            // without staying on screen until ShowOverlayAd asks for it.
            ad.RenderTemplate(OverlayStyle, AdPosition.Center);
            ad.Hide();
        });
    }

    public static readonly NativeTemplateStyle OverlayStyle = new("medium", Vector4.One,
        new Vector4(0.6392157f, 0.34509805f, 0.8901961f, 1f), new Vector4(0, 0, 0, 1), 18, true);

    /// <summary>
    /// Tests only that an ad is held; the other two kinds also ask the ad's own CanShowAd.
    /// </summary>
    public bool CanShowOverlayAd() => _nativeOverlayAd != null;

    public void ShowOverlayAd()
    {
        if (_nativeOverlayAd == null) return;
        FirebaseAnalyticsEvents.RequestNativeOverlayAd();
        Log.Info("Showing Native Overlay ad.");
        _nativeOverlayAd.SetTemplatePosition(AdPosition.Center);
        _nativeOverlayAd.Show();
    }

    /// <summary>
    /// The ad stays in its field, so a later ShowOverlayAd can bring it back without a load.
    /// </summary>
    public void HideOverlayAd()
    {
        if (_nativeOverlayAd == null) return;
        Log.Info("Hiding Native Overlay ad.");
        _nativeOverlayAd.Hide();
    }

    /// <summary>
    /// Null during a load and replaced after each close, so read it afresh instead of keeping the
    /// reference.
    /// </summary>
    public NativeOverlayAd? OverlayAd => _nativeOverlayAd;

    private static void Revenue(string type, AdRevenue revenue)
    {
        // Analytics takes whole millionths of the currency unit: a revenue of 0.0025 becomes 2500.
        // Rounding before the cast keeps a product such as 2499.9999 from being cut to 2499.
        var micros = (long)Math.Round(revenue.Value * 1_000_000);
        FirebaseAnalyticsEvents.PaidAdWatched(type, new AdValue(micros, revenue.Currency));
        var value = new AppsflyerEvents.MobileAdValue(micros, revenue.Currency);
        AppsflyerEvents.PaidAdWatched(type, value);
        AppsflyerEvents.AdWatched(type, value);
    }
}
