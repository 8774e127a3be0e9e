using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The main game's overlays and the home screen's rescued-dog pair. Each asks the progress store only inside its roll
// window, and takes its message from its remote record.

/// <summary>The roll button's overlay, inside its inclusive roll window.</summary>
public sealed class FTUERollButtonScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUERollButtonShown";

    public override async Task<bool> CanBeShown(CancellationToken token) =>
        RemoteConfig.FTUERollButtonConfig is { } c && await InWindowAndNotShownYet(c.minRollCount, c.maxRollCount, token);

    public override Task ShowFTUE(CancellationToken token) => ShowThenSay(token, RemoteConfig.FTUERollButtonConfig?.message);
}

/// <summary>The heart fill's overlay: its check has no automatic close, and its show does not wait for the save.</summary>
public sealed class FTUEHeartFillScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUEHeartFillShown";

    public override async Task<bool> CanBeShown(CancellationToken token) =>
        RemoteConfig.FTUEHeartFillConfig is { } c && await InWindowAndNotShownYet(c.minRollCount, c.maxRollCount, token, forceClose: false);

    public override Task ShowFTUE(CancellationToken token) => ShowWithoutWaiting(token, RemoteConfig.FTUEHeartFillConfig?.message);

    /// <summary>Puts the glow on a screen point (the heart display's), converted into the glow's canvas.</summary>
    public override void SetPositionOfCircleGlow(Vector3 position)
    {
        if (circleMask?.Owner.Parent?.Transform is not RectTransform canvas) return;
        if (!canvas.ScreenToLocal(new Vector2(position.X, position.Y), out var local)) return;
        var glow = (RectTransform)circleMask.Transform;
        glow.Anchor = new Vector2(0.5f, 0.5f);
        glow.AnchoredPosition = local;
    }
}

/// <summary>The multiplier's overlay: only while its record is switched on, inside its roll window.</summary>
public sealed class FTUEMultiplierScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUEMultiplierShown";

    public override async Task<bool> CanBeShown(CancellationToken token) =>
        RemoteConfig.FTUEMultiplierConfig is { isActive: true } c && await InWindowAndNotShownYet(c.minRollCount, c.maxRollCount, token);

    public override Task ShowFTUE(CancellationToken token) => ShowThenSay(token, RemoteConfig.FTUEMultiplierConfig?.message);
}

/// <summary>The snack icon's overlay: its show does not wait for the save.</summary>
public sealed class FTUEPlumoIconScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUEPlumoIconShown";

    public override async Task<bool> CanBeShown(CancellationToken token) =>
        RemoteConfig.FTUEPlumosConfig is { } c && await InWindowAndNotShownYet(c.minRollCount, c.maxRollCount, token);

    public override Task ShowFTUE(CancellationToken token) => ShowWithoutWaiting(token, RemoteConfig.FTUEPlumosConfig?.message);
}

/// <summary>The home button's overlay: no message; when the glow settles the hand moves to the button and the tap works at once.</summary>
public sealed class FTUEHomeButtonScreen : FTUEScreen
{
    public const string TrackingKey = "FTUEHomeButtonShown";

    public FTUEPointingAnimation? pointingAnimation;

    public override async Task<bool> CanBeShown(CancellationToken token) =>
        RemoteConfig.FTUEHomeButtonConfig is { } c && await InWindowAndNotShownYet(c.minRollCount, c.maxRollCount, token);

    protected override void AnimateElements()
    {
        var sequence = Tween.Sequence().AppendInterval(TotalAnimationDelayTime);
        if (circleMask != null)
        {
            var glow = circleMask.Transform;
            sequence.AppendCallback(() => glow.LocalScale = new Vector3(1.5f))
                .Append(glow.ScaleTo(1, circleGlowAnimationTime).SetEase(Ease.OutBounce));
        }
        sequence.OnComplete(() =>
        {
            if (pointingAnimation != null)
            {
                pointingAnimation.Owner.SetActive(true);
                pointingAnimation.PlayIdle();
                pointingAnimation.PlayFromStartToTarget();
            }
            EnableButtonTap();
        }).For(this);
    }

    protected override void ResetElementStates()
    {
        base.ResetElementStates();
        pointingAnimation?.Owner.SetActive(false);
    }
}

/// <summary>The rescued dogs' overlay: once per account, with a close button that comes after a remote delay.</summary>
public sealed class FTUERescuedDogsScreen : FTUEScreenWithText
{
    public const string TrackingKey = "FTUERescuedDogsShown";

    public Button? btnClose;

    /// <summary>Raised by the close button (which raises neither close event of the tap).</summary>
    public event Action? onClickButtonClose;

    public override async Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUERescuedDogsConfig;
        var rolls = RollsSum;
        var shown = await AlreadyShown(token);
        return !shown && config != null && PassesRollRule(rolls, config.minRollCount, config.maxRollCount);
    }

    public override Task ShowFTUE(CancellationToken token) => ShowThenSay(token, RemoteConfig.FTUERescuedDogsConfig?.message);

    protected override void AnimateElements()
    {
        base.AnimateElements();
        if (btnClose == null) return;
        btnClose.Owner.SetActive(true);
        btnClose.Transform.ScaleTo(1, 0.75f).SetDelay(RemoteConfig.FTUERescuedDogsConfig?.closeButtonTimer ?? 0).For(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (btnClose == null) return;
        btnClose.Transform.LocalScale = Vector3.Zero;
        btnClose.OnClick.AddListener(OnClickClose);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        btnClose?.OnClick.RemoveListener(OnClickClose);
        onClickButtonClose = null;
    }

    public void OnClickClose()
    {
        onClickButtonClose?.Invoke();
        HideFTUE();
    }

    protected override void ResetElementStates()
    {
        base.ResetElementStates();
        if (btnClose != null) btnClose.Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>The rescued-dog list's overlay: no stored flag, it shows each time the list opens inside its roll rule; no glow.</summary>
public sealed class FTUERescuedDogListScreen : FTUEScreenWithText
{
    public override Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUERescuedDogsListConfig;
        return Task.FromResult(config != null && PassesRollRule(RollsSum, config.minRollCount, config.maxRollCount));
    }

    public override Task ShowFTUE(CancellationToken token) => ShowThenSay(token, RemoteConfig.FTUERescuedDogsListConfig?.message);

    protected override void AnimateElements()
    {
        circleMask?.Owner.SetActive(false);
        AnimateMessage(TotalAnimationDelayTime).OnComplete(EnableButtonTapWithDelay);
        arrow?.Transform.ScaleTo(1, 0.75f).SetDelay(TotalAnimationDelayTime).For(this);
        btnTap?.Transform.ScaleTo(1, 0.75f).SetDelay(RemoteConfig.FTUERescuedDogsListConfig?.closeButtonTimer ?? 0).For(this);
    }

    protected override void ResetElementStates()
    {
        base.ResetElementStates();
        if (btnTap != null) btnTap.Transform.LocalScale = Vector3.Zero;
    }
}
