using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A first-time tutorial overlay: a dimmed layer that rings one control with a glow and closes on a tap. Whether it
/// was already shown is a flag in the player's progress store under <see cref="trackingKeyShouldShow"/>; while that
/// is read an input blocker is up, a spinner comes after <c>loadingTimer</c> seconds and the overlay lets the player
/// go after <c>btnForceCloseTimer</c> seconds. A show stores the flag first. The static <see cref="IsActive"/> tells
/// the rest of the game to hold still. Main thread only.
/// </summary>
public abstract partial class FTUEScreen : Component
{
    public const string ShowLoadingIconCall = "ShowLoadingIcon";
    public const string ShowForceCloseButtonCall = "ShowForceCloseButton";
    public const string EnableButtonTapCall = "EnableButtonTap";

    public Vector4 blockerColorWithFTUE = Theme.Colors.Dimmer;
    public Vector4 blockerColorWithoutFTUE = new(0, 0, 0, 0);
    public Image? fetchBlockerImage;
    public string trackingKeyShouldShow = "";

    /// <summary>Raised when the player taps the overlay away; its subscribers are dropped after each tap.</summary>
    public event Action? onClose;

    /// <summary>Raised when the overlay has been shown.</summary>
    public event Action? onShow;

    public SceneObject? loadingIcon;
    public SceneObject? fetchBlocker;
    public SceneObject? parentScreen;
    public Button? btnTap;
    public Image? circleMask;
    public float animationDelay = 2.75f;
    public float additionalDelayTime;
    public float circleGlowAnimationTime = 1;
    public Button? btnNoInternetForceClose;
    public float enableButtonTapDelay = 2;

    private DelayedCalls? m_calls;

    /// <summary>Some tutorial overlay is showing; any close of any overlay clears it.</summary>
    public static bool IsActive { get; private set; }

    public static event Action? onOpenFtue;
    public static event Action? onCloseFtue;

    /// <summary>This overlay is showing.</summary>
    public bool IsSpecificScreenActive { get; protected set; }

    public float TotalAnimationDelayTime => animationDelay + additionalDelayTime;

    protected DelayedCalls Calls => m_calls ??= new DelayedCalls(this);

    // A show whose overlay was not up when its save came back, so that no overlay appears later with a dead tap.
    private bool m_animateWhenEnabled;

    public static void InitFUES() => IsActive = false;

    protected override void OnEnable()
    {
        SetBlockerColor(blockerColorWithoutFTUE);
        ResetElementStates();
        btnTap?.OnClick.AddListener(ClickClose);
        btnNoInternetForceClose?.OnClick.AddListener(ForceCloseFromNoInternet);
        if (m_animateWhenEnabled && IsSpecificScreenActive)
        {
            m_animateWhenEnabled = false;
            AnimateElements();
        }
    }

    protected override void OnDisable()
    {
        SetBlockerColor(blockerColorWithoutFTUE);
        IsSpecificScreenActive = false;
        IsActive = false;
        // A page hidden under its overlay takes the overlay with it, so none is left up with a dead tap.
        parentScreen?.SetActive(false);
        btnTap?.OnClick.RemoveListener(ClickClose);
        btnNoInternetForceClose?.OnClick.RemoveListener(ForceCloseFromNoInternet);
    }

    /// <summary>
    /// The base answers whether the overlay was already shown (a missing or non-bool value is not). A failed read is
    /// reported, closes the overlay and counts as shown, so it does not show this time. Concrete screens answer
    /// whether they may show now.
    /// </summary>
    public virtual Task<bool> CanBeShown(CancellationToken token) => AlreadyShown(token);

    /// <summary>The check of most screens: the shown flag read behind the blocker and its fail-safes; true when not shown yet.</summary>
    protected async Task<bool> NotShownYet(CancellationToken token, bool forceClose = true)
    {
        ShowFetchBlocker();
        DelayedLoadingIcon();
        if (forceClose) DelayedForceCloseIcon();
        var shown = await AlreadyShown(token);
        HideFailSafeBLockers();
        return !shown;
    }

    /// <summary>The check of the screens with an inclusive roll window: no request outside it.</summary>
    protected async Task<bool> InWindowAndNotShownYet(int minRollCount, int maxRollCount, CancellationToken token, bool forceClose = true) =>
        InsideWindow(RollsSum, minRollCount, maxRollCount) && await NotShownYet(token, forceClose);

    // The base check, reachable from overrides that replace CanBeShown.
    protected async Task<bool> AlreadyShown(CancellationToken token)
    {
        var answer = true;
        SetBlockerColor(blockerColorWithoutFTUE);
        try
        {
            return await UserProgressDataProvider.GetBoolAsync(trackingKeyShouldShow, false, token);
        }
        catch (Exception e)
        {
            HideFTUE();
            Utility.LogAndReport(e);
            return answer;
        }
    }

    /// <summary>
    /// Shows the overlay and stores its shown flag, then brings the glow in. A failed save closes the overlay (no
    /// overlay stays up with a dead tap) and fails the show for its owner to report.
    /// </summary>
    public virtual async Task ShowFTUE(CancellationToken token)
    {
        SetBlockerColor(blockerColorWithFTUE);
        HideFailSafeBLockers();
        if (btnTap != null) btnTap.Interactable = false;
        IsSpecificScreenActive = true;
        IsActive = true;
        parentScreen?.SetActive(true);
        try
        {
            await SaveShownTrackingProgress(token);
        }
        catch
        {
            HideFTUE();
            throw;
        }
        if (!IsSpecificScreenActive) return;
        if (!IsActiveAndEnabled)
        {
            // Shown while its object is not up yet: the glow and the tap come when it appears (see OnEnable).
            m_animateWhenEnabled = true;
            return;
        }
        AnimateElements();
        onOpenFtue?.Invoke();
        onShow?.Invoke();
    }

    public virtual async Task SaveShownTrackingProgress(CancellationToken token) =>
        await UserProgressDataProvider.SetBoolAsync(trackingKeyShouldShow, true, token);

    /// <summary>The glow: after <see cref="animationDelay"/> it pops to 1.5 and bounces to 1; the tap follows <see cref="enableButtonTapDelay"/> later.</summary>
    protected virtual void AnimateElements()
    {
        if (circleMask == null)
        {
            EnableButtonTapWithDelay();
            return;
        }
        var glow = circleMask.Transform;
        Tween.Sequence()
            .AppendInterval(animationDelay)
            .AppendCallback(() => glow.LocalScale = new Vector3(1.5f))
            .Append(glow.ScaleTo(1, circleGlowAnimationTime).SetEase(Ease.OutBounce))
            .OnComplete(EnableButtonTapWithDelay)
            .For(this);
    }

    protected virtual void ResetElementStates()
    {
        if (circleMask != null) circleMask.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Closes the overlay without raising any event.</summary>
    public virtual void HideFTUE()
    {
        m_animateWhenEnabled = false;
        HideFailSafeBLockers();
        Calls.Cancel(EnableButtonTapCall);
        Tweens.Kill(this);
        ResetElementStates();
        IsSpecificScreenActive = false;
        IsActive = false;
        parentScreen?.SetActive(false);
    }

    /// <summary>The tap: the owner's close, the static close, then the overlay goes; the owner's close is dropped.</summary>
    public void ClickClose()
    {
        if (!IsSpecificScreenActive) return;
        var close = onClose;
        onClose = null;
        close?.Invoke();
        onCloseFtue?.Invoke();
        HideFTUE();
    }

    /// <summary>Lets the player go: spinner, blocker and no-internet button hidden, then the overlay closes.</summary>
    public void ForceCloseFromNoInternet()
    {
        HideLoadingIcon();
        HideFetchBlocker();
        HideForceCloseIcon();
        HideFTUE();
    }

    public void ShowFetchBlocker() => fetchBlocker?.SetActive(true);

    /// <summary>The blocker of a check under way is up, taking every tap under it.</summary>
    public bool FetchBlockerShown => fetchBlocker?.ActiveInHierarchy == true;

    public void HideFetchBlocker() => fetchBlocker?.SetActive(false);

    public void HideFailSafeBLockers()
    {
        HideLoadingIcon();
        HideFetchBlocker();
        HideForceCloseIcon();
    }

    public virtual void DelayedLoadingIcon() =>
        Calls.Schedule(ShowLoadingIconCall, RemoteConfig.FTUEGEneralSettings?.loadingTimer ?? 0, ShowLoadingIcon);

    public virtual void DelayedForceCloseIcon() =>
        Calls.Schedule(ShowForceCloseButtonCall, RemoteConfig.FTUEGEneralSettings?.btnForceCloseTimer ?? 0, ShowForceCloseButton);

    public void ShowLoadingIcon() => loadingIcon?.SetActive(true);

    public void ShowForceCloseButton()
    {
        btnNoInternetForceClose?.Owner.SetActive(true);
        ForceCloseFromNoInternet();
    }

    public virtual void HideLoadingIcon()
    {
        Calls.Cancel(ShowLoadingIconCall);
        loadingIcon?.SetActive(false);
    }

    public virtual void HideForceCloseIcon()
    {
        Calls.Cancel(ShowForceCloseButtonCall);
        btnNoInternetForceClose?.Owner.SetActive(false);
    }

    /// <summary>Puts the glow at a world position (the owner's target).</summary>
    public virtual void SetPositionOfCircleGlow(Vector3 position)
    {
        if (circleMask != null) circleMask.Transform.Position = position;
    }

    public void SetAddinalDelayTime(float seconds) => additionalDelayTime = seconds;

    public void EnableButtonTap()
    {
        if (btnTap != null) btnTap.Interactable = true;
    }

    public void EnableButtonTapWithDelay() => Calls.Schedule(EnableButtonTapCall, enableButtonTapDelay, EnableButtonTap);

    protected void SetBlockerColor(Vector4 color)
    {
        if (fetchBlockerImage != null) fetchBlockerImage.Color = color;
    }

    /// <summary>The roll rule of the rescued-dogs overlays: above the maximum, or above the minimum up to the maximum.</summary>
    public static bool PassesRollRule(long rollsSum, int minRollCount, int maxRollCount) =>
        rollsSum > maxRollCount || (minRollCount < rollsSum && rollsSum <= maxRollCount);

    /// <summary>The roll window of the other overlays, inclusive at both ends.</summary>
    public static bool InsideWindow(long rollsSum, int minRollCount, int maxRollCount) =>
        rollsSum >= minRollCount && rollsSum <= maxRollCount;

    protected static long RollsSum => DataBaseRef.UserData?.rollsSum ?? 0;
}
