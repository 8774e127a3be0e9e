/*
 * Builds the tooltip's node tree in code and hands its label, button, bubble and texts to the
 * manager's properties. The outer holder carries the components and stays active, while the inner
 * node is what ShowToolTip and HideTooltip switch on and off.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class ToolTipManager
{
    /// <summary>Builds the manager and its hidden bubble: a white speech bubble with a close button, high on the screen.</summary>
    public static ToolTipManager Create(SceneObject parent)
    {
        var holder = Widgets.Node("ToolTips", parent);
        holder.Rect().Stretch();
        var tooltip = Widgets.Node("ToolTip", holder);
        tooltip.Rect().Stretch();

        var bubble = Widgets.Node("Bubble", tooltip, new Vector2(860, 300));
        var rt = bubble.Rect();
        // With the pivot on its bottom edge, the bubble stands at 70% of the height and grows
        // upwards from there, out of its tail.
        rt.Anchor = new Vector2(0.5f, 0.7f);
        rt.Pivot = new Vector2(0.5f, 0);
        // Starts at zero because ShowToolTip only animates towards 1.
        bubble.Transform.LocalScale = Vector3.Zero;
        Widgets.Surface(bubble, Theme.Colors.Surface, Theme.Radius.Medium);
        var tail = Widgets.Node("Tail", bubble, new Vector2(70, 40));
        tail.Rect().Anchor = new Vector2(0.5f, 0);
        tail.Rect().Pivot = new Vector2(0.5f, 1);
        // Raised by 2 units so the tail overlaps the bubble's lower edge instead of just touching
        // it.
        tail.Rect().AnchoredPosition = new Vector2(0, 2);
        var tailImage = tail.AddComponent<Image>();
        tailImage.Sprite = TailSprite();
        tailImage.RaycastTarget = false;

        var info = Widgets.Icon(bubble, IconKind.Info, 64, Theme.Colors.Secondary);
        info.RectTransform.Anchor = new Vector2(0, 1);
        info.RectTransform.Pivot = new Vector2(0, 1);
        info.RectTransform.AnchoredPosition = new Vector2(36, -36);
        var text = Widgets.Text(bubble, "", Theme.Type.Caption + 2, Theme.Colors.Ink, Theme.MediumFont, TextAlignment.Left, "Text");
        text.RectTransform.Stretch(124, 32, 120, 36);
        text.LineSpacing = 1.1f;
        var close = DialogView.CornerClose(bubble, size: 84, inset: -12);
        tooltip.SetActive(false);

        var messages = holder.AddComponent<ToolTipMessages>();
        var manager = holder.AddComponent<ToolTipManager>();
        manager.text = text;
        manager.close = close;
        manager.bubble = rt;
        // The inner node, not the holder: hiding it leaves the manager, to which the timelines are
        // bound, enabled.
        manager.parent = tooltip;
        manager.toolTipMessages = messages;
        return manager;
    }

    private static Sprite TailSprite()
    {
        var c = new VectorCanvas(140, 80, 70);
        // A downward triangle with the Tail node's 70 by 40 proportions, its tip at half the width
        // (35).
        c.Fill(new VectorPath().Polygon(new Vector2(0, 0), new Vector2(70, 0), new Vector2(35, 40)), Vector4.One);
        return c.ToSprite("tooltip-tail");
    }
}
