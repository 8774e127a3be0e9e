using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The campaign's widget on the main game page: the token, the fill with its count, the reward and the time left,
/// and the "+n" popup of tokens just collected. It only shows what it is told. Main thread.
/// </summary>
public sealed class MainProgressBarUI : Component
{
    public const float FillSeconds = 0.4f;
    public const float PopupGrowSeconds = 0.3f;
    public const float PopupFadeDelay = 0.5f;
    public const float PopupFadeSeconds = 0.6f;
    public const string CountFormat = "{0} / {1}";

    public Image imgCollectibleIcon = null!;
    public ProgressBar imgCollectibleProgressBar = null!;
    public Label txtCollectibleCount = null!, txtCollectibleCountShadow = null!;
    public Label txtTimeRemaining = null!;
    public Label txtEarnedCountPopUp = null!;
    public Image imgRewardIcon = null!;
    public Label txtRewardCount = null!;
    public Sprite spriteMedicalKibbles = null!, spriteKibbles = null!, spritePlumos = null!, spriteRolls = null!;

    /// <summary>What the token shows while the campaign gives no picture of it.</summary>
    public Sprite spriteTokenFallback = null!;

    /// <summary>Builds the widget, a pill of 420 x 210, under <paramref name="parent"/>.</summary>
    public static MainProgressBarUI Build(SceneObject parent)
    {
        var root = Widgets.Node("MainProgressBar", parent, new Vector2(420, 210));
        Widgets.Surface(root, Theme.Colors.Surface, 48, drop: 6, shadowAlpha: 0.18f).RaycastTarget = false;
        var ui = root.AddComponent<MainProgressBarUI>();
        ui.spriteRolls = Icons.Get(IconKind.Dice);
        ui.spritePlumos = Icons.Get(IconKind.Snack);
        ui.spriteKibbles = Icons.Get(IconKind.Kibble);
        ui.spriteMedicalKibbles = Icons.Get(IconKind.MedicalKit);
        ui.spriteTokenFallback = Icons.Get(IconKind.Paw);

        // The token in a gold ring on the left.
        var ring = At(root, "TokenRing", new Vector2(0, 1), new Vector2(78, -78), new Vector2(124, 124));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.CircleSprite;
        ringImage.Color = Theme.Colors.Gold;
        ringImage.RaycastTarget = false;
        ui.imgCollectibleIcon = Widgets.Icon(ring, IconKind.Paw, 96);
        ui.imgCollectibleIcon.Owner.Name = "Token";

        ui.imgCollectibleProgressBar = Widgets.ProgressBar(root, new Vector2(256, 58), 0, Theme.Colors.Secondary, "Fill");
        var fill = ui.imgCollectibleProgressBar.Owner.Rect();
        fill.Anchor = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.AnchoredPosition = new Vector2(148, -56);
        ui.txtCollectibleCountShadow = Widgets.Text(ui.imgCollectibleProgressBar.Owner, "", Theme.Type.Small + 2, Theme.Colors.Ink.WithAlpha(0.45f),
            Theme.BoldFont, name: "CountShadow");
        ui.txtCollectibleCountShadow.Owner.Rect().Stretch(3, -3, -3, 3);
        ui.txtCollectibleCount = Widgets.Text(ui.imgCollectibleProgressBar.Owner, "", Theme.Type.Small + 2, Theme.Colors.OnPrimary, Theme.BoldFont,
            name: "Count");

        // The reward under the fill: its icon and amount.
        var reward = At(root, "Reward", new Vector2(0, 1), new Vector2(276, -126), new Vector2(256, 64));
        ui.imgRewardIcon = Widgets.Icon(reward, IconKind.Dice, 58);
        ui.imgRewardIcon.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        ui.imgRewardIcon.Owner.Rect().AnchoredPosition = new Vector2(34, 0);
        ui.txtRewardCount = Widgets.Text(At(reward, "Amount", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(170, 64)), "",
            Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "RewardCount");
        ui.txtRewardCount.Wrap = false;

        // The time left on a dark tab along the bottom.
        var timer = At(root, "Timer", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(240, 48));
        Widgets.Rounded(timer, Theme.Colors.Ink, 24).RaycastTarget = false;
        ui.txtTimeRemaining = Widgets.Text(timer, "", Theme.Type.Small, Theme.Colors.OnPrimary, Theme.BoldFont, name: "TimeRemaining");

        ui.txtEarnedCountPopUp = Widgets.Text(At(root, "EarnedPopUp", new Vector2(1, 1), new Vector2(-40, 6), new Vector2(160, 80)), "",
            Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "EarnedCount");
        ui.txtEarnedCountPopUp.Owner.Transform.LocalScale = Vector3.Zero;
        return ui;
    }

    private static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().Anchor = anchor;
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>A bar shown at once: its token (the paw without one), an empty fill growing to the count, the count.</summary>
    public void SetCollectibleUI(Sprite? picture, int currentCount, int targetCount)
    {
        imgCollectibleIcon.Sprite = picture ?? spriteTokenFallback;
        Tweens.Kill(imgCollectibleProgressBar);
        imgCollectibleProgressBar.Value = 0;
        _ = UpdateProgressDisplay(currentCount, targetCount);
        SetCount(currentCount, targetCount);
    }

    /// <summary>
    /// The fill and the count move to <paramref name="currentCount"/> over 0.4 s; any progress shows at least a quarter
    /// once it is a tenth of the target. Ends when both have arrived.
    /// </summary>
    public Task UpdateProgressDisplay(int currentCount, int targetCount)
    {
        var bar = imgCollectibleProgressBar;
        var start = bar.Value;
        Tweens.Kill(bar);
        var goal = FillFor(currentCount, targetCount);
        var fill = Tween.To(() => bar.Value, v => bar.Value = v, goal, FillSeconds).SetEase(Ease.OutCubic).SetTarget(bar).BindTo(this);
        var counted = start * targetCount;
        // The count begins where the fill stands.
        SetCount((int)Math.Round(counted, MidpointRounding.ToEven), targetCount);
        var counter = Tween.To(() => counted, v =>
            {
                counted = v;
                SetCount((int)Math.Round(v, MidpointRounding.ToEven), targetCount);
            }, (float)currentCount, FillSeconds)
            .SetEase(Ease.OutCubic).SetTarget(bar).BindTo(this);
        return Task.WhenAll(fill.Completion, counter.Completion);
    }

    /// <summary>The fill a count shows: none below a tenth of the target, then at least a quarter, at most full.</summary>
    public static float FillFor(int currentCount, int targetCount)
    {
        var ratio = targetCount > 0 ? (float)currentCount / targetCount : 0;
        var lowest = ratio < 0.1f ? 0 : 0.25f;
        return Math.Clamp(ratio, lowest, 1);
    }

    private void SetCount(int current, int target)
    {
        var text = string.Format(CultureInfo.InvariantCulture, CountFormat, current, target);
        txtCollectibleCount.Text = text;
        txtCollectibleCountShadow.Text = text;
    }

    public void SetRewardUIDisplay(CampaignRewardType rewardType, string countText, bool isMedicalEventActive)
    {
        var sprite = GetRewardSprite(rewardType, isMedicalEventActive);
        imgRewardIcon.Sprite = sprite;
        imgRewardIcon.Owner.SetActive(sprite != null);
        txtRewardCount.Text = countText;
    }

    public Sprite? GetRewardSprite(CampaignRewardType rewardType, bool isMedicalEventActive) => rewardType switch
    {
        CampaignRewardType.ROLLS => spriteRolls,
        CampaignRewardType.PLUMOS => spritePlumos,
        CampaignRewardType.KIBBLES => isMedicalEventActive ? spriteMedicalKibbles : spriteKibbles,
        _ => null,
    };

    /// <summary>Whole hours (more than 24, more than two digits if need be), minutes and seconds.</summary>
    public void SetTimeDisplay(TimeSpan timeRemaining) => txtTimeRemaining.Text = TimeText(timeRemaining);

    public static string TimeText(TimeSpan timeRemaining)
    {
        if (timeRemaining < TimeSpan.Zero) timeRemaining = TimeSpan.Zero;
        // Formatted without boxing: the one string a second is all the countdown allocates.
        return string.Create(CultureInfo.InvariantCulture, $"{(int)timeRemaining.TotalHours:D2}:{timeRemaining.Minutes:00}:{timeRemaining.Seconds:00}");
    }

    /// <summary>"+" and the count grows in over 0.3 s (the task ends there), then fades out on its own.</summary>
    public async Task ShowEarnedCountPopup(string countText)
    {
        var popup = txtEarnedCountPopUp;
        Tweens.Kill(popup);
        popup.Owner.Transform.KillTweens();
        popup.Text = "+" + countText;
        popup.Color = popup.Color.WithAlpha(1);
        popup.Owner.Transform.LocalScale = Vector3.Zero;
        await popup.Owner.Transform.ScaleTo(1, PopupGrowSeconds).BindTo(this).Completion;
        _ = Tween.Fade(() => popup.Color, c => popup.Color = c, 0, PopupFadeSeconds).SetDelay(PopupFadeDelay).SetTarget(popup).BindTo(this);
    }
}
