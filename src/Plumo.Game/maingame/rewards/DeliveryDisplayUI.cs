/*
 * Shows a delivery count as a pill holding a heart, a progress bar and the number. Build lays out
 * the pill and hands its parts to the component; the number and heart colour stay unset until
 * UpdateDeliveryDisplay is called with a count. That call asks Utility.GetDogHeartDetails for a
 * level and a target, and the sign of the target decides between the full layout and the count
 * alone. Because one display can switch between the two, each branch sets the visibility, position
 * and text colours that the other changes.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The current dog's delivered boxes on the main game: a heart of the level they earned, a bar to the next level and
/// "count/target"; from the top level on, the count alone in gold. Main thread.
/// </summary>
public sealed class DeliveryDisplayUI : Component
{
    public Vector4 countingFontColor = Theme.Colors.Ink;
    public Vector4 countingFontBevel = Theme.Colors.OnPrimary;
    public Vector4 doneFontColor = Theme.Colors.Gold;
    public Vector4 doneFontBevel = Theme.Colors.GoldDark;
    public SceneObject progressBarParent = null!;
    public ProgressBar imgProgressBar = null!;
    public Image imgHeart = null!;
    /// <summary>
    /// Indexed by level + 1, so the first colour belongs to level -1 and a list of five covers
    /// levels up to 3.
    /// </summary>
    public Vector4[] imgHeartLevels = [Theme.Colors.InkFaint, Theme.Hex("#FFB3C0"), Theme.Hex("#FF8AA0"), Theme.Colors.Heart, Theme.Colors.Danger];
    public RectTransform countParent = null!;
    public Label txtCount = null!, txtCountOutline = null!;
    public SceneObject specularShine = null!;
    /// <summary>
    /// A fraction of the bar, compared with its value after clamping, so it belongs between 0 and
    /// 1.
    /// </summary>
    public float percentageToShowSpecular = 0.75f;

    /// <summary>Which heart the last drawing showed (index into <see cref="imgHeartLevels"/>), -1 with none.</summary>
    public int HeartIndex { get; private set; } = -1;

    public static DeliveryDisplayUI Build(SceneObject parent)
    {
        var root = Widgets.Node("DeliveryDisplay", parent, new Vector2(210, 70));
        Widgets.Surface(root, Theme.Colors.Surface, 35, drop: 6);
        var ui = root.AddComponent<DeliveryDisplayUI>();
        ui.imgHeart = Widgets.Icon(root, IconKind.Heart, 62);
        ui.imgHeart.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        ui.imgHeart.Owner.Rect().AnchoredPosition = new Vector2(38, 2);
        ui.progressBarParent = Widgets.Node("Progress", root, new Vector2(124, 18));
        ui.progressBarParent.Rect().Anchor = new Vector2(0, 0.5f);
        ui.progressBarParent.Rect().AnchoredPosition = new Vector2(138, -16);
        ui.imgProgressBar = Widgets.ProgressBar(ui.progressBarParent, new Vector2(124, 18), 0, Theme.Colors.Heart, "DeliveryBar");
        ui.specularShine = Widgets.Node("Shine", ui.progressBarParent, new Vector2(20, 20));
        ui.specularShine.Rect().Anchor = new Vector2(1, 0.5f);
        Widgets.Icon(ui.specularShine, IconKind.Star, 28);
        var count = Widgets.Node("Count", root, new Vector2(124, 42));
        count.Rect().Anchor = new Vector2(0, 0.5f);
        count.Rect().AnchoredPosition = new Vector2(138, 12);
        ui.countParent = count.Rect();
        // The outline is a second label set 3 units lower, so every change of text must go to both
        // labels.
        ui.txtCountOutline = Widgets.Text(count, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont, name: "CountOutline");
        ui.txtCountOutline.Owner.Rect().AnchoredPosition = new Vector2(0, -3);
        ui.txtCount = Widgets.Text(count, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "DeliveryCount");
        return ui;
    }

    public void UpdateDeliveryDisplay(int deliveryCount)
    {
        // Switched on before the level is known, because an earlier drawing at the top level may
        // have hidden both.
        progressBarParent.SetActive(true);
        imgHeart.Owner.SetActive(true);
        var (level, target) = Utility.GetDogHeartDetails(deliveryCount);
        var count = deliveryCount.ToString(CultureInfo.InvariantCulture);
        // A negative target means there is no next level.
        if (target < 0)
        {
            txtCount.Color = doneFontColor;
            txtCountOutline.Color = doneFontBevel;
            txtCount.Text = txtCountOutline.Text = count;
            progressBarParent.SetActive(false);
            imgHeart.Owner.SetActive(false);
            HeartIndex = -1;
            // Alone, the count sits lower, in the middle of the pill.
            countParent.AnchoredPosition = new Vector2(105, -4);
            specularShine.SetActive(false);
            return;
        }
        // Back to the place Build gave it, above the bar.
        countParent.AnchoredPosition = new Vector2(138, 12);
        txtCount.Color = countingFontColor;
        txtCountOutline.Color = countingFontBevel;
        // A target of 0 gives an empty bar instead of a division by zero, and a count past the
        // target stays at 1.
        imgProgressBar.Value = target > 0 ? Math.Clamp((float)deliveryCount / target, 0, 1) : 0;
        // A level beyond the colour list leaves HeartIndex and the heart's colour as they were.
        if (level + 1 < imgHeartLevels.Length)
        {
            HeartIndex = level + 1;
            imgHeart.Color = imgHeartLevels[HeartIndex];
        }
        txtCount.Text = txtCountOutline.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", deliveryCount, target);
        // With a target of 40, 30 deliveries give 0.75 and show the star, while 29 give 0.725 and
        // hide it.
        specularShine.SetActive(imgProgressBar.Value >= percentageToShowSpecular);
    }
}
