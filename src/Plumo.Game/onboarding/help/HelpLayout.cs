using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Placement helpers the help pages' views share.</summary>
internal static class HelpLayout
{
    /// <summary>A node hung from the top centre of its parent, <paramref name="top"/> units down.</summary>
    public static SceneObject FromTop(SceneObject parent, string name, float top, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().Anchor = new Vector2(0.5f, 1);
        o.Rect().Pivot = new Vector2(0.5f, 1);
        o.Rect().AnchoredPosition = new Vector2(0, -top);
        return o;
    }

    /// <summary>A node standing on the bottom centre of its parent, <paramref name="bottom"/> units up.</summary>
    public static SceneObject FromBottom(SceneObject parent, string name, float bottom, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().Anchor = new Vector2(0.5f, 0);
        o.Rect().Pivot = new Vector2(0.5f, 0);
        o.Rect().AnchoredPosition = new Vector2(0, bottom);
        return o;
    }

    /// <summary>The round orange X in a card's top right corner.</summary>
    public static Button CloseButton(SceneObject card)
    {
        var close = Widgets.IconButton(card, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = new Vector2(1, 1);
        close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-28, -28);
        return close;
    }

    /// <summary>A card that keeps its presses, so a tap on it does not reach the dimmer behind.</summary>
    public static SceneObject SolidCard(SceneObject root, Vector2 size)
    {
        var card = Widgets.Card(root, size, "Card", Theme.Radius.Large + 8);
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        return card;
    }

    /// <summary>A full-screen, inactive popup root with a dimmer that takes every press.</summary>
    public static SceneObject DimmedRoot(SceneObject layer, string name)
    {
        var root = Widgets.Node(name, layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        return root;
    }
}
