using System.Collections;
using Plumo.Engine;
using Plumo.Platform.Ads;
using Plumo.Platform.Hosted;

/// <summary>
/// The game's one entry point to ads. At every remote-configuration fetch both networks are made anew and started,
/// and <see cref="AdsConfigV2.provider"/> picks the one that serves; an unknown value keeps the current one. Until a
/// network is chosen <see cref="NoAdsProvider"/> serves. Main thread only.
/// </summary>
public sealed class AdsManager : Component
{
    public const float ReloadDelay = 1f;

    /// <summary>Both networks get the public test unit for rewarded ads while this is set.</summary>
    public bool useTestAds = true;

    public static AdsManager? instance;
    public static IAdsProvider _currentAdsProvider = NoAdsProvider.Instance;
    public static ApplovinAdsProvider? _applovinAdsProvider;
    public static GoogleAdsProvider? _googleAdsProvider;
    public static Routine? reloadWithDelayCoroutine;

    /// <summary>The hosted services the ad views are recorded on.</summary>
    public static AdViewRecorder Recorder { get; } = new(() => FirebaseInitializer.App);

    public static bool IsRewardedLoaded => _currentAdsProvider.IsRewardedAdLoaded();

    public static void ShowRewarded(Action? onDoneWatchingAd, Action? onAdClose) =>
        _currentAdsProvider.ShowRewardedAd(onDoneWatchingAd, onAdClose, null);

    public static void ShowInterstitialAd(Action? onClickClose, Action? onShowError) =>
        _currentAdsProvider.ShowInterstitialAd(onClickClose, onShowError);

    public static bool IsInterstitialLoaded() => _currentAdsProvider.IsInterstitialLoaded();

    // The overlay goes to the concrete networks by the remote choice, not through the current provider.
    public static bool CanShowOverlayAds() =>
        RemoteConfig.AdsConfigV2?.provider == AdsConfigV2.AdsProvider.applovin || _googleAdsProvider?.CanShowOverlayAd() == true;

    public static void ShowOverlayAd(Action? showNativeBG, Action? onClickClose)
    {
        if (RemoteConfig.AdsConfigV2?.provider == AdsConfigV2.AdsProvider.applovin)
        {
            _applovinAdsProvider?.ShowInterstitialAd(onClickClose, null);
            return;
        }
        showNativeBG?.Invoke();
        _googleAdsProvider?.ShowOverlayAd();
    }

    public static void HideOverlayAd()
    {
        if (RemoteConfig.AdsConfigV2?.provider == AdsConfigV2.AdsProvider.google) _googleAdsProvider?.HideOverlayAd();
    }

    /// <summary>The scene's manager under <paramref name="parent"/>.</summary>
    public static AdsManager AddTo(SceneObject parent) => new SceneObject("AdsManager", parent).AddComponent<AdsManager>();

    /// <summary>Forgets the networks (tests start each case with none chosen).</summary>
    public static void ResetProviders()
    {
        _currentAdsProvider = NoAdsProvider.Instance;
        _applovinAdsProvider = null;
        _googleAdsProvider = null;
        reloadWithDelayCoroutine = null;
    }

    /// <summary>Loads a rewarded ad on the network current after <paramref name="delay"/>; a newer request replaces a pending one.</summary>
    public void StartRewardedReloadWithDelay(float delay)
    {
        if (reloadWithDelayCoroutine != null) StopRoutine(reloadWithDelayCoroutine);
        reloadWithDelayCoroutine = IsActiveAndEnabled ? StartRoutine(ReloadAfter(delay)) : null;
    }

    // A new scene chooses its network at its own fetch.
    protected override void OnCreate()
    {
        instance = this;
        ResetProviders();
    }

    protected override void OnEnable()
    {
        RemoteConfig.Fetched += OnRemoteConfigFetched;
        // A fetch before the scene was built (the scene reloads after sign-in) still chooses the network.
        if (RemoteConfig.IsFetched && _googleAdsProvider == null) OnRemoteConfigFetched();
    }

    protected override void OnDisable() => RemoteConfig.Fetched -= OnRemoteConfigFetched;

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        ResetProviders();
    }

    private IEnumerator ReloadAfter(float delay)
    {
        yield return new WaitSeconds(delay);
        reloadWithDelayCoroutine = null;
        _currentAdsProvider.CreateAndLoadRewardedAd();
    }

    private void OnRemoteConfigFetched()
    {
        _applovinAdsProvider = new ApplovinAdsProvider(new MediationClient(Recorder));
        _googleAdsProvider = new GoogleAdsProvider(new MobileAdsClient(Recorder));
        _applovinAdsProvider.Init(this, useTestAds);
        _googleAdsProvider.Init(this, useTestAds);
        _currentAdsProvider = RemoteConfig.AdsConfigV2?.provider switch
        {
            AdsConfigV2.AdsProvider.google => _googleAdsProvider,
            AdsConfigV2.AdsProvider.applovin => _applovinAdsProvider,
            _ => _currentAdsProvider,
        };
        Log.Info("Current ads provider: " + _currentAdsProvider.GetType().Name);
    }
}
