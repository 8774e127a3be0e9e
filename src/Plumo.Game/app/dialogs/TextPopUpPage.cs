using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A self-closing text banner: each time it is shown it fades in, stays a moment, fades out and hides itself.
/// Main thread only.
/// </summary>
public sealed partial class TextPopUpPage : Component
{
    public Label? header { get; set; }
    public Label? subHeader { get; set; }

    /// <summary>Seconds the banner stays fully shown.</summary>
    public float textDelay { get; set; } = 1.6f;

    /// <summary>Seconds of each fade.</summary>
    public float textFadeInTime { get; set; } = 0.35f;

    public CanvasGroup? group { get; set; }

    /// <summary>Sets the two texts; the caller then shows the banner.</summary>
    public void Init(string headerText, string subHeaderText)
    {
        if (header != null) header.Text = headerText;
        if (subHeader != null) subHeader.Text = subHeaderText;
    }

    protected override void OnEnable()
    {
        if (group == null) return;
        var g = group;
        g.Alpha = 0;
        Tween.Sequence()
            .Append(Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, textFadeInTime))
            .AppendInterval(textDelay)
            .Append(Tween.To(() => g.Alpha, a => g.Alpha = a, 0f, textFadeInTime))
            .SetTarget(g)
            .BindTo(this)
            .OnComplete(() => Owner.SetActive(false));
    }
}
