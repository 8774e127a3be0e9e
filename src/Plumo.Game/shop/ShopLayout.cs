using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Placement helpers of the shop's views: top-centred by default, as the box pages place theirs.</summary>
internal static class ShopLayout
{
    public static SceneObject At(SceneObject o, float x, float y, Vector2? size = null, float anchorY = 1) => BoxPage.At(o, x, y, size, anchorY);

    public static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.Center, string name = "Text") => BoxPage.Txt(parent, text, size, color, font, x, y, w, h, align, name);

    /// <summary>A sum of prices in the device's number format, to the cent: single-precision sums carry stray digits.</summary>
    public static string Money(float amount) => MathF.Round(amount, 2).ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>A rich-text price label ("4.99 <size=40>USD</size>/month").</summary>
    public static Label Price(SceneObject parent, float x, float y, float w, float size = Theme.Type.Heading, string name = "Price")
    {
        var label = Txt(parent, "", size, Theme.Colors.Ink, Theme.BoldFont, x, y, w, 80, name: name);
        label.RichText = true;
        return label;
    }

    /// <summary>A round check mark, hidden until something is bought or chosen.</summary>
    public static SceneObject CheckMark(SceneObject parent, float x, float y, float size = 72)
    {
        var mark = At(Widgets.Node("CheckMark", parent), x, y, new Vector2(size));
        Widgets.Rounded(mark, Theme.Colors.Success, size / 2).RaycastTarget = false;
        Widgets.Icon(mark, IconKind.Check, size * 0.7f, Theme.Colors.OnPrimary);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>A hidden full-screen page root: a dimmer over what lies below that takes every press (its button).</summary>
    public static (SceneObject Root, Button Background) DimmedRoot(SceneObject layer, string name)
    {
        var root = Widgets.Node(name, layer);
        root.Rect().Stretch();
        root.SetActive(false);
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var background = root.AddComponent<Button>();
        background.Transition = SelectableTransition.None;
        return (root, background);
    }

    /// <summary>A dog's photo in a rounded frame, the fallback photo until the real one loads.</summary>
    public static Image Photo(SceneObject parent, float x, float y, Vector2 size, float radius)
    {
        var frame = At(Widgets.Node("PhotoFrame", parent), x, y, size);
        Widgets.Rounded(frame, Theme.Colors.PrimaryLight, radius).RaycastTarget = false;
        var photo = Widgets.Node("Photo", frame);
        photo.Rect().Stretch(10, 10, 10, 10);
        photo.AddComponent<RectMask>();
        var image = photo.AddComponent<Image>();
        image.Sprite = AppUI.fallbackPetPhotoSprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A popup card over <paramref name="root"/> that keeps presses from the dimmer, with its close button top right.</summary>
    public static (SceneObject Card, Button Close) ClosableCard(SceneObject root, Vector2 size, string name = "MainCon")
    {
        var card = Widgets.Card(root, size, name);
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        var close = Widgets.IconButton(card, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        At(close.Owner, size.X / 2 - 80, -24, new Vector2(104, 104));
        return (card, close);
    }
}
