using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One moment's interstitial: announces the ad, shows it through <see cref="AdsManager"/>, then thanks the player
/// with a countdown and health for every dog. Shows are rationed in the remote cycles of <see cref="AdsConfigV2"/>:
/// within a cycle first <c>nativeAdShowCount</c> shows of the first kind, then <c>interstitialAdShowCount</c> of the
/// second; the last cycle repeats. The counters live in the stored settings, so every instance shares them. The
/// caller's continuation (<see cref="onClickClose"/>) runs once per show, with or without an ad. Main thread only.
/// </summary>
public sealed partial class NonRewardedAdPopUp : Component, IOverlayAdPopUp
{
    public const string RewardFormat = "+{0}%";

    public event Action? onClickClose;
    public event Action? onSuccessDisplayAd;

    public int interstitialShownCount;
    public int nativeShownCount;
    public int cycleCount;
    private CancellationTokenSource? cts;
    private float m_countdownLeft, m_countdownLength;

    /// <summary>An ad is about to show (the choose-dog page shows its ad once).</summary>
    public event Action? OnNativeOverlayAdShown;

    /// <summary>The player pays for nothing, an interstitial is ready and the player has rolled enough.</summary>
    public static bool CommonCriteriaToShow =>
        DataBaseRef.UserData != null && !DataBaseRef.IsPayingUser() && AdsManager.IsInterstitialLoaded() &&
        DataBaseRef.ShouldShowNonRewardedAdsBaseOnRollSum;

    bool IOverlayAdPopUp.CommonCriteriaToShow => CommonCriteriaToShow;

    public bool IsShowing => mainPopUp.ActiveSelf;

    public void HookSuccessDisplayAd(Action callback) => onSuccessDisplayAd += callback;

    public void UnhookSuccessDisplayAd(Action callback) => onSuccessDisplayAd -= callback;

    public void HookClickClose(Action callback) => onClickClose += callback;

    public void UnhookClickClose(Action callback) => onClickClose -= callback;

    public void ShowPopup(Action onPressClose, bool condition)
    {
        onClickClose += onPressClose;
        ShowPopUp(condition);
    }

    public void ShowPopup(Action continuation, Func<bool> condition) => ShowPopup(continuation, condition());

    /// <summary>The condition of the latest show (null before any).</summary>
    public bool? LastShowRequest { get; private set; }

    public void ShowPopUp(bool condition)
    {
        LastShowRequest = condition;
        Utility.SafeFireAndForget(ProcessAdsAvailability(condition));
    }

    public async Task ProcessAdsAvailability(bool evaluateCriteria)
    {
        if (!evaluateCriteria)
        {
            RaiseClose();
            return;
        }
        cts?.Cancel();
        cts?.Dispose();
        cts = new CancellationTokenSource();
        var config = RemoteConfig.AdsConfigV2;
        if (!CyclesUsable(config))
        {
            // Cycles that can never allow an ad would restart the show for ever: no ad, the caller goes on.
            Log.Warning("[NonRewardedAdPopUp] The remote ad cycles allow no ad; none is shown.");
            RaiseClose();
            return;
        }
        FetchAdsData();
        var native = config!.nativeAdShowCount!;
        var interstitial = config.interstitialAdShowCount!;
        while (true)
        {
            var index = Math.Clamp(cycleCount, 0, interstitial.Length - 1);
            if (config.showPopup)
            {
                // The hub keeps its popups' roots hidden until one is used.
                Owner.SetActive(true);
                closeButton.OnClick.RemoveAllListeners();
                popupPostAdPage.SetActive(false);
                popupPreAdPage.SetActive(true);
                mainPopUp.SetActive(true);
            }
            if (nativeShownCount < native[index])
            {
                preAdHeaderText.Text = postAdHeaderText.Text = config.popupOneHeader ?? "";
                nativeShownCount++;
                break;
            }
            if (interstitialShownCount < interstitial[index])
            {
                preAdHeaderText.Text = config.popupTwoHeader ?? "";
                postAdHeaderText.Text = config.popupOneHeader ?? "";
                interstitialShownCount++;
                break;
            }
            nativeShownCount = interstitialShownCount = 0;
            cycleCount = Math.Clamp(cycleCount + 1, 0, interstitial.Length - 1);
            SaveAdsData();
        }
        var token = cts.Token;
        try
        {
            await GameTask.Delay(config.popupAppearTime, token: token);
        }
        catch (OperationCanceledException)
        {
            // The popup went (its show ended or its scene was left) before its ad was due: no ad plays behind it.
            return;
        }
        onSuccessDisplayAd?.Invoke();
        OnNativeOverlayAdShown?.Invoke();
        AdsManager.ShowInterstitialAd(() => Utility.SafeFireAndForget(HidePopUp(token)), CloseNoReward);
        SaveAdsData();
    }

    public async Task HidePopUp(CancellationToken ct)
    {
        var config = RemoteConfig.AdsConfigV2;
        if (config?.showPopup != true)
        {
            ClosePopup();
            return;
        }
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(ClosePopup);
        m_countdownLength = m_countdownLeft = Math.Max(config.popupDisappearTime, 0);
        popupCloseCountdownSlider.Value = 1;
        rewardText.Text = string.Format(RewardFormat, config.healthReward);
        popupPreAdPage.SetActive(false);
        popupPostAdPage.SetActive(true);
        try
        {
            await GameTask.Delay(config.popupDisappearTime, token: ct);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        ClosePopup();
    }

    public void ClosePopup()
    {
        var reward = RemoteConfig.AdsConfigV2?.healthReward ?? 0;
        EndShow();
        HealthManager.AddHealthToAllDogs(reward, AddHealthReason.ADS_WATCHED);
    }

    public void CloseNoReward() => EndShow();

    public void FetchAdsData()
    {
        interstitialShownCount = GameSettings.AdsInterstitialShownCount;
        nativeShownCount = GameSettings.AdsNativeShownCount;
        cycleCount = GameSettings.AdsNonRewardedCycleCount;
    }

    public void SaveAdsData()
    {
        GameSettings.AdsInterstitialShownCount = interstitialShownCount;
        GameSettings.AdsNativeShownCount = nativeShownCount;
        GameSettings.AdsNonRewardedCycleCount = cycleCount;
    }

    /// <summary>Both arrays present, as many first-kind entries as second-kind ones, and an ad in the last cycle.</summary>
    public static bool CyclesUsable(AdsConfigV2? config) =>
        config is { interstitialAdShowCount: { Length: > 0 } interstitial, nativeAdShowCount: { } native } &&
        native.Length >= interstitial.Length &&
        native[interstitial.Length - 1] + interstitial[^1] > 0;

    protected override void Update()
    {
        if (m_countdownLeft <= 0 || !popupPostAdPage.ActiveSelf) return;
        m_countdownLeft = MathF.Max(m_countdownLeft - Time.DeltaTime, 0);
        popupCloseCountdownSlider.Value = m_countdownLength > 0 ? m_countdownLeft / m_countdownLength : 0;
    }

    protected override void OnDestroy()
    {
        onClickClose = null;
        cts?.Cancel();
        cts?.Dispose();
        cts = null;
    }

    private void EndShow()
    {
        RaiseClose();
        mainPopUp.SetActive(false);
        m_countdownLeft = 0;
        cts?.Cancel();
        cts?.Dispose();
        cts = null;
    }

    private void RaiseClose()
    {
        var close = onClickClose;
        onClickClose = null;
        close?.Invoke();
    }
}
