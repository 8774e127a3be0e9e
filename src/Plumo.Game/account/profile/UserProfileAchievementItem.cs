/*
 * Fills one achievement card from values its caller has already worked out, and explains the
 * achievement when the card is tapped. UserProfilePage.Build assigns the widgets and both sets of
 * sprites before the card is enabled. OnEnable then picks the icon and hooks the tap, OnDisable
 * unhooks it, and Init may be called again to redraw the numbers. Init skips widgets that are
 * missing.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One achievement row: the level, its title, the progress towards the next stage and a bar; golden at the top level.</summary>
public sealed class UserProfileAchievementItem : Component
{
    public const string MaxText = "Max!";
    public const float ToolTipSeconds = 2;

    /// <summary>
    /// Looked up in OnEnable and kept, so that OnDisable removes the listener from the same button.
    /// </summary>
    private Button? button;

    public UserProfileAchievementItemType? itemType { get; set; }
    public Image? typeImage { get; set; }
    public Label? title { get; set; }
    public Label? level { get; set; }
    public Image? slider { get; set; }

    /// <summary>Draws the fill of <see cref="slider"/> with rounded ends.</summary>
    public ProgressBar? bar { get; set; }
    public Label? currentProgress { get; set; }
    public Label? targetProgress { get; set; }
    public Image? bulletImage { get; set; }
    public Image? progressSlider { get; set; }
    public Image? progressBar { get; set; }
    public Sprite? defaultBulletSprite { get; set; }
    public Sprite? goldenBulletSprite { get; set; }
    public Sprite? defaultProgressSliderSprite { get; set; }
    public Sprite? goldenProgressSliderSprite { get; set; }
    public Sprite? defaultProgressBarSprite { get; set; }
    public Sprite? goldenProgressBarSprite { get; set; }

    public AchievementType ItemType => itemType?.type ?? AchievementType.sheltersAmount;

    /// <summary>Shows a level (from 1), the value reached, the next stage (-1: none, the top level) and the bar's fill.</summary>
    public void Init(int levelValue, int progress, int target, float sliderValue, string titleText)
    {
        // At the top level the progress number is dropped: progress 40 with target 50 reads "40"
        // and "/50", with target -1 it reads "Max!" and nothing.
        var top = target == -1;
        if (level != null) level.Text = levelValue.ToString(CultureInfo.InvariantCulture);
        if (title != null) title.Text = titleText;
        if (currentProgress != null) currentProgress.Text = top ? MaxText : progress.ToString(CultureInfo.InvariantCulture);
        if (targetProgress != null) targetProgress.Text = top ? "" : "/" + target.ToString(CultureInfo.InvariantCulture);
        if (slider != null) slider.FillAmount = sliderValue;
        if (bar != null) bar.Value = sliderValue;
        if (bulletImage != null) bulletImage.Sprite = top ? goldenBulletSprite : defaultBulletSprite;
        if (progressSlider != null) progressSlider.Sprite = top ? goldenProgressSliderSprite : defaultProgressSliderSprite;
        if (progressBar != null) progressBar.Sprite = top ? goldenProgressBarSprite : defaultProgressBarSprite;
    }

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        if (typeImage != null && itemType != null)
        {
            // The dice icon needs three things: the rolls row, ball dice switched off and a second
            // image. It is decided again at each enable, so a changed setting shows at the next
            // opening.
            typeImage.Sprite = ItemType == AchievementType.rolls && !RemoteConfig.UseBallDice && itemType.typeSecondImage != null
                ? itemType.typeSecondImage
                : itemType.typeImage;
        }
        button?.OnClick.AddListener(OnTap);
    }

    protected override void OnDisable() => button?.OnClick.RemoveListener(OnTap);

    private void OnTap()
    {
        // Without loaded texts a tap does nothing.
        if (ToolTipManager.ToolTipMessages is not { } texts) return;
        // The last case serves rolls, whose text depends on the same dice setting as the icon.
        ToolTipManager.ShowToolTip(ItemType switch
        {
            AchievementType.sheltersAmount => texts.profileAchievementShelterAmount,
            AchievementType.adoptedDogs => texts.profileAchievementAdoptedDogs,
            AchievementType.shippedBoxes => texts.profileAchievementShippedBoxes,
            _ => texts.SpentRollsAchievement(RemoteConfig.UseBallDice),
        }, ToolTipSeconds);
    }
}
