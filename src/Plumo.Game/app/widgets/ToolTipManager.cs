using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The app's one tooltip: a bubble with a text and a close button, shown over everything for a number of seconds.
/// Calls do not stop one another: each runs its own timeline, and the end of any of them (or the close button) hides
/// the bubble. The scene's references are copied into statics when the component is created. Main thread only.
/// </summary>
public sealed partial class ToolTipManager : Component
{
    public const float GrowSeconds = 0.3f;
    public const float ShrinkSeconds = 0.15f;

    private static ToolTipManager? s_owner;

    public Label? text { get; set; }
    public Button? close { get; set; }
    public RectTransform? bubble { get; set; }
    public SceneObject? parent { get; set; }
    public ToolTipMessages? toolTipMessages { get; set; }

    public static Label? toolTipText { get { Wake(); return s_text; } }
    private static Label? s_text;
    public static Button? toolTipClose { get { Wake(); return s_close; } }
    private static Button? s_close;
    public static RectTransform? toolTipBubble { get { Wake(); return s_bubble; } }
    private static RectTransform? s_bubble;
    public static SceneObject? toolTipParent { get { Wake(); return s_parent; } }
    private static SceneObject? s_parent;

    /// <summary>The standard info texts the screens show.</summary>
    public static ToolTipMessages? ToolTipMessages { get { Wake(); return s_messages; } }
    private static ToolTipMessages? s_messages;

    // Without a live one, the shell builds its own on first use, which fills the statics as it wakes.
    private static void Wake()
    {
        if (s_owner == null) _ = AppShell.Live?.ToolTips;
    }

    /// <summary>
    /// Shows <paramref name="message"/>: the bubble grows (still empty), shows the text and takes the close button,
    /// stays <paramref name="timeToClose"/> seconds, shrinks and hides.
    /// </summary>
    public static void ShowToolTip(string message, float timeToClose)
    {
        if (toolTipParent == null || toolTipBubble == null || s_owner == null) return;
        var bubble = toolTipBubble;
        toolTipParent.SetActive(true);
        if (toolTipText != null) toolTipText.Text = "";
        var timeline = Tween.Sequence();
        timeline
            .Append(bubble.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack).OnComplete(() =>
            {
                if (toolTipText != null) toolTipText.Text = message;
                toolTipClose?.OnClick.AddListener(() => bubble.ScaleTo(0f, ShrinkSeconds).OnComplete(() => HideTooltip(timeline)));
            }))
            .AppendInterval(timeToClose)
            .Append(bubble.ScaleTo(0f, ShrinkSeconds).OnComplete(() => HideTooltip(timeline)))
            .SetTarget(s_owner)
            .BindTo(s_owner);
    }

    /// <summary>Hides the tooltip at once, clears the close button and stops <paramref name="sequence"/> without completing it.</summary>
    public static void HideTooltip(Sequence? sequence)
    {
        s_parent?.SetActive(false); // one never built is not showing
        s_close?.OnClick.RemoveAllListeners();
        sequence?.Kill();
    }

    protected override void OnCreate()
    {
        s_owner = this;
        s_text = text;
        s_close = close;
        s_bubble = bubble;
        s_parent = parent;
        s_messages = toolTipMessages;
    }

    protected override void OnDestroy()
    {
        if (s_owner == this) s_owner = null;
    }
}
