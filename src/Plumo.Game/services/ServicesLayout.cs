using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Placement helpers the services' views share.</summary>
internal static class ServicesLayout
{
    /// <summary>A full-width band of a card, <paramref name="fromTop"/> below its top edge, inset on both sides.</summary>
    public static void Band(RectTransform rt, float fromTop, float height, float inset)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, -fromTop - height);
        rt.OffsetMax = new Vector2(-inset, -fromTop);
    }

    /// <summary>A raised disc astride the top edge of a card, for the popup's picture.</summary>
    public static SceneObject Badge(SceneObject card, float size, Vector4 color)
    {
        var badge = Widgets.Node("Badge", card, new Vector2(size, size));
        badge.Rect().Anchor = new Vector2(0.5f, 1);
        badge.Rect().AnchoredPosition = new Vector2(0, 10);
        Widgets.Surface(badge, color, size / 2, drop: 8, shadowAlpha: 0.2f, circle: true)
            .Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
        return badge;
    }

    /// <summary>The main choice above a quieter one, at the bottom of a card.</summary>
    public static (Button Primary, Button Secondary) StackedButtons(SceneObject card, string primary, IconKind icon, string secondary)
    {
        var first = Widgets.PrimaryButton(card, primary, icon: icon, width: 640);
        first.RectTransform.Anchor = new Vector2(0.5f, 0);
        first.RectTransform.AnchoredPosition = new Vector2(0, 250);
        var second = Widgets.SecondaryButton(card, secondary, width: 640);
        second.RectTransform.Anchor = new Vector2(0.5f, 0);
        second.RectTransform.AnchoredPosition = new Vector2(0, 100);
        return (first, second);
    }
}
