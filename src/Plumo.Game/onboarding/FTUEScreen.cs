using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A tutorial overlay: a dimmed screen with one message that the player taps through. Whether it may show is its
/// rule (by default: its shown flag in the player's progress store is not set); showing it stores the flag.
/// Main thread only.
/// </summary>
public class FTUEScreen : Component
{
    /// <summary>Some tutorial overlay shows now.</summary>
    public static bool IsActive { get; private set; }

    /// <summary>Raised whenever an overlay opens.</summary>
    public static event Action? onOpenFtue;

    public event Action? onShow;
    public event Action? onClose;

    public string shownFlagKey { get; set; } = "";
    public SceneObject? overlay { get; set; }
    public Label? messageText { get; set; }
    public Button? tapButton { get; set; }
    public RectTransform? circleGlow { get; set; }
    public RectTransform? bubble { get; set; }

    /// <summary>This overlay shows now.</summary>
    public bool IsSpecificScreenActive { get; private set; }

    /// <summary>Forgets that an overlay was showing (a new scene).</summary>
    public static void InitFUES() => IsActive = false;

    protected virtual string Message => "";

    protected override void OnCreate() => overlay?.SetActive(false);

    protected override void OnEnable() => tapButton?.OnClick.AddListener(OnTap);

    protected override void OnDisable() => tapButton?.OnClick.RemoveListener(OnTap);

    /// <summary>Whether the overlay may show; a failure is reported, hides it and counts as shown.</summary>
    public virtual async Task<bool> CanBeShown(CancellationToken token)
    {
        try
        {
            return !await UserProgressDataProvider.GetBoolAsync(shownFlagKey, false, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            Hide();
            return false;
        }
    }

    /// <summary>Shows the overlay, stores its shown flag and completes once it is up.</summary>
    public async Task ShowFTUE(CancellationToken token)
    {
        if (messageText != null) messageText.Text = Message;
        overlay?.SetActive(true);
        IsSpecificScreenActive = true;
        IsActive = true;
        try
        {
            await UserProgressDataProvider.SetBoolAsync(shownFlagKey, true, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
        }
        if (bubble != null)
        {
            bubble.LocalScale = Vector3.Zero;
            _ = bubble.ScaleTo(1, 0.35f).SetEase(Ease.OutBack).For(this);
        }
        onOpenFtue?.Invoke();
        onShow?.Invoke();
        OnShown();
    }

    protected virtual void OnShown() { }

    public void SetPositionOfCircleGlow(Vector3 position)
    {
        if (circleGlow == null) return;
        circleGlow.Owner.SetActive(true);
        circleGlow.Position = position;
    }

    /// <summary>Closes the overlay's waiting state and the overlay itself.</summary>
    public void ForceCloseFromNoInternet() => Hide();

    private void OnTap()
    {
        if (!IsSpecificScreenActive) return;
        Hide();
        onClose?.Invoke();
    }

    protected void Hide()
    {
        overlay?.SetActive(false);
        circleGlow?.Owner.SetActive(false);
        if (IsSpecificScreenActive) IsActive = false;
        IsSpecificScreenActive = false;
    }

    /// <summary>The roll rule of the rescued-dogs overlays: above the maximum, or strictly between the bounds.</summary>
    public static bool PassesRollRule(int rollsSum, int minRollCount, int maxRollCount) =>
        rollsSum > maxRollCount || (minRollCount < rollsSum && rollsSum < maxRollCount);

    /// <summary>Builds an overlay of type <typeparamref name="T"/> under <paramref name="parent"/>.</summary>
    public static T Build<T>(SceneObject parent, string name, string shownFlagKey) where T : FTUEScreen, new()
    {
        var holder = Widgets.Node(name, parent);
        holder.Rect().Stretch();
        var root = Widgets.Node("Overlay", holder);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;
        var tap = root.AddComponent<Button>();
        tap.TargetGraphic = dimmer;
        tap.PressScale = 1;
        var glow = Widgets.Node("CircleGlow", root, new Vector2(420, 420));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Theme.CircleSprite;
        glowImage.Color = Theme.Colors.Gold.WithAlpha(0.45f);
        glowImage.RaycastTarget = false;
        glow.SetActive(false);
        var bubble = Widgets.Card(root, new Vector2(860, 380), "Bubble");
        bubble.Rect().AnchoredPosition = new Vector2(0, 260);
        Widgets.Icon(bubble, IconKind.Paw, 110).Owner.Rect().AnchoredPosition = new Vector2(-330, 60);
        var message = Widgets.Text(bubble, "", Theme.Type.Body + 4, Theme.Colors.Ink, Theme.SemiBoldFont, name: "Message");
        message.Owner.Rect().Stretch(200, 100, 50, 40);
        var hint = Widgets.Text(bubble, MyDogsTexts.TapToGoOn, Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, name: "Hint");
        hint.Owner.Rect().Stretch(50, 20, 50, 300);
        var screen = holder.AddComponent<T>();
        screen.shownFlagKey = shownFlagKey;
        screen.overlay = root;
        screen.messageText = message;
        screen.tapButton = tap;
        screen.circleGlow = glow.Rect();
        screen.bubble = bubble.Rect();
        root.SetActive(false);
        return screen;
    }
}

/// <summary>The rescued-dogs overlay: shown once, between its roll bounds; its close button comes after a while.</summary>
public sealed class FTUERescuedDogsScreen : FTUEScreen
{
    public event Action? onClickButtonClose;

    public Button? closeButton { get; set; }

    protected override string Message => RemoteConfig.FTUERescuedDogsConfig?.message ?? "";

    public override async Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUERescuedDogsConfig;
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        if (config == null || !PassesRollRule(rolls, config.minRollCount, config.maxRollCount)) return false;
        return await base.CanBeShown(token);
    }

    protected override void OnShown()
    {
        if (closeButton == null) return;
        var close = closeButton.Transform;
        closeButton.Owner.SetActive(true);
        close.LocalScale = Vector3.Zero;
        close.ScaleTo(1, 0.75f).SetDelay(RemoteConfig.FTUERescuedDogsConfig?.closeButtonTimer ?? 0).For(this);
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(() =>
        {
            onClickButtonClose?.Invoke();
            Hide();
        });
    }
}

/// <summary>The rescued-dog list overlay: only the roll rule, no shown flag tested.</summary>
public sealed class FTUERescuedDogListScreen : FTUEScreen
{
    protected override string Message => RemoteConfig.FTUERescuedDogsListConfig?.message ?? "";

    public override Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUERescuedDogsListConfig;
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        return Task.FromResult(config != null && PassesRollRule(rolls, config.minRollCount, config.maxRollCount));
    }
}

/// <summary>The unlock-a-dog overlay: within its roll bounds, at most once per day interval, with a close icon.</summary>
public sealed class FTUEUnlockADogScreen : FTUEScreen
{
    public const string LastClaimedDateKey = "LastCalaimedDate";
    public const string DateFormat = "dd/MM/yyyy";

    public event Action? onClickCloseIcon;

    public Button? closeIcon { get; set; }

    protected override string Message => RemoteConfig.FTUEUnlockADogConfig?.message ?? "";

    public override async Task<bool> CanBeShown(CancellationToken token)
    {
        var config = RemoteConfig.FTUEUnlockADogConfig;
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        if (config == null || rolls < config.minRollCount || rolls > config.maxRollCount) return false;
        try
        {
            var stored = await UserProgressDataProvider.GetStringAsync(LastClaimedDateKey, null, token);
            var today = OnlineTime.GetRealTime().Date;
            var due = string.IsNullOrEmpty(stored)
                || !DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)
                || (today - last.Date).TotalDays >= config.daysIntervalForPayingUser;
            if (!due) return false;
            await UserProgressDataProvider.SetStringAsync(LastClaimedDateKey, today.ToString(DateFormat, CultureInfo.InvariantCulture), token);
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            Hide();
            return false;
        }
    }

    protected override void OnShown()
    {
        if (closeIcon == null) return;
        closeIcon.Owner.SetActive(true);
        closeIcon.OnClick.RemoveAllListeners();
        closeIcon.OnClick.AddListener(() =>
        {
            Hide();
            onClickCloseIcon?.Invoke();
        });
    }
}
