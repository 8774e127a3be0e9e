using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The home screen's overlay on the add-dog card's adopt button. Inside its roll window it shows the first time it
/// is asked and again whenever <c>daysIntervalForPayingUser</c> whole server days have passed since the date it last
/// showed ("LastCalaimedDate", "dd/MM/yyyy"); the date is stored on every yes. A close icon comes after
/// <c>closeButtonTime</c> seconds. Main thread only.
/// </summary>
public sealed class FTUEUnlockADogScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUEUnlockADogShown";
    public const string LastCalaimedDateKey = "LastCalaimedDate";
    public const string DateFormat = "dd/MM/yyyy";
    public const string ShowButtonCloseCall = "ShowButtonClose";

    /// <summary>Raised when the close icon is pressed.</summary>
    public event Action? onClickCloseIcon;

    public Button? btnClose;

    /// <summary>A decoration that rides with the glow circle.</summary>
    public Transform? parentFollowingObject;

    public override async Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUEUnlockADogConfig;
        if (config == null || !InsideWindow(RollsSum, config.minRollCount, config.maxRollCount)) return false;
        ShowFetchBlocker();
        SetBlockerColor(blockerColorWithoutFTUE);
        DelayedLoadingIcon();
        DelayedForceCloseIcon();
        string? stored;
        try
        {
            stored = await UserProgressDataProvider.GetStringAsync(LastCalaimedDateKey, "", token);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            HideFTUE();
            return false;
        }
        try
        {
            if (!string.IsNullOrEmpty(stored) && DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last) &&
                (ServerToday() - last.Date).Days < config.daysIntervalForPayingUser)
            {
                return false;
            }
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        // Not awaited, but its failure reaches the error sink.
        Utility.SafeFireAndForget(SaveShownTodayForPayingUSer(token));
        return true;
    }

    public async Task SaveShownTodayForPayingUSer(CancellationToken token) =>
        await UserProgressDataProvider.SetStringAsync(LastCalaimedDateKey, ServerToday().ToString(DateFormat, CultureInfo.InvariantCulture), token);

    private static DateTime ServerToday() => OnlineTime.GetRealTime().Date;

    public override async Task ShowFTUE(CancellationToken token)
    {
        SetBlockerColor(blockerColorWithFTUE);
        await base.ShowFTUE(token);
        if (!IsSpecificScreenActive) return;
        ShowTutorialMessage(RemoteConfig.FTUEUnlockADogConfig?.message ?? "");
        if (btnClose == null) return;
        btnClose.Transform.LocalScale = Vector3.Zero;
        Calls.Schedule(ShowButtonCloseCall, RemoteConfig.FTUEUnlockADogConfig?.closeButtonTime ?? 0, ShowButtonClose);
    }

    public void ShowButtonClose()
    {
        if (btnClose == null) return;
        btnClose.Owner.SetActive(true);
        btnClose.Transform.ScaleTo(1, 0.5f).For(this);
    }

    public void OnClickCloseIcon()
    {
        onClickCloseIcon?.Invoke();
        HideFTUE();
    }

    /// <summary>The glow, the message and the arrow start at once; the tap works as soon as the glow has bounced.</summary>
    protected override void AnimateElements()
    {
        var half = circleGlowAnimationTime / 2;
        if (circleMask != null)
        {
            var glow = circleMask.Transform;
            glow.LocalScale = new Vector3(1.5f);
            glow.ScaleTo(1, circleGlowAnimationTime).SetEase(Ease.OutBounce).OnComplete(EnableButtonTap).For(this);
        }
        else EnableButtonTap();
        AnimateMessage(0, half).OnComplete(FollowGlow);
        arrow?.Transform.ScaleTo(1, circleGlowAnimationTime).For(this);
    }

    public override void SetPositionOfCircleGlow(Vector3 position)
    {
        base.SetPositionOfCircleGlow(position);
        if (parentFollowingObject == null || circleMask?.Owner.Parent is not { } parent) return;
        parentFollowingObject.Owner.SetParent(parent);
        parentFollowingObject.LocalScale = Vector3.One;
    }

    public override void HideFTUE()
    {
        Calls.Cancel(ShowButtonCloseCall);
        base.HideFTUE();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        FollowGlow();
        if (btnClose == null) return;
        btnClose.Transform.LocalScale = Vector3.Zero;
        btnClose.OnClick.AddListener(OnClickCloseIcon);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        btnClose?.OnClick.RemoveListener(OnClickCloseIcon);
    }

    // The decoration back under the glow, at its centre.
    private void FollowGlow()
    {
        if (parentFollowingObject == null || circleMask == null) return;
        parentFollowingObject.Owner.SetParent(circleMask.Owner);
        parentFollowingObject.LocalPosition = Vector3.Zero;
    }
}
