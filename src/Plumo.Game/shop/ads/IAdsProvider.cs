/// <summary>One advertising network behind the game's ad entry points (<see cref="AdsManager"/>). Main thread only.</summary>
public interface IAdsProvider
{
    void Init(AdsManager adsManager, bool useTestAds);
    void CreateAndLoadRewardedAd();
    bool IsRewardedAdLoaded();
    void ShowRewardedAd(Action? onDoneWatchingAd, Action? onAdClose, Action? managerCallback);
    void CreateAndLoadOverlayAds();
    bool CanShowOverlayAd();
    void ShowOverlayAd();
    void HideOverlayAd();
    void CreateAndLoadInterstitialAds();
    void ShowInterstitialAd(Action? onClickClose, Action? onShowError);
    bool IsInterstitialLoaded();
}

/// <summary>
/// Serves while no network is chosen (before the first remote fetch, or with an unknown first choice): nothing is
/// ever loaded, and an interstitial show reports its failure so its popup closes and the caller continues.
/// </summary>
public sealed class NoAdsProvider : IAdsProvider
{
    public static readonly NoAdsProvider Instance = new();

    public void Init(AdsManager adsManager, bool useTestAds) { }
    public void CreateAndLoadRewardedAd() { }
    public bool IsRewardedAdLoaded() => false;
    public void ShowRewardedAd(Action? onDoneWatchingAd, Action? onAdClose, Action? managerCallback) { }
    public void CreateAndLoadOverlayAds() { }
    public bool CanShowOverlayAd() => false;
    public void ShowOverlayAd() { }
    public void HideOverlayAd() { }
    public void CreateAndLoadInterstitialAds() { }
    public void ShowInterstitialAd(Action? onClickClose, Action? onShowError) => onShowError?.Invoke();
    public bool IsInterstitialLoaded() => false;
}

/// <summary>The ad units of both networks (Android set; the test unit is the network's public one).</summary>
public static class AdUnits
{
    public const string GoogleRewarded = "ca-app-pub-plumo/rewarded-android";
    public const string GoogleInterstitial = "ca-app-pub-plumo/interstitial-android";
    public const string GoogleOverlay = "ca-app-pub-plumo/native-overlay-android";
    public const string GoogleTestRewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string ApplovinRewarded = "plumo-max-rewarded-android";
    public const string ApplovinInterstitial = "plumo-max-interstitial-android";
}

/// <summary>The device's advertising id: the per-install id the game state keeps (no plug-in here); never throws.</summary>
public static class AIDManager
{
    public static string GetAdId()
    {
        try
        {
            return GameStateServices.Current.GetAdId();
        }
        catch (Exception e)
        {
            Plumo.Engine.Log.Warning($"[AIDManager] No advertising id: {e.Message}");
            return "";
        }
    }
}
