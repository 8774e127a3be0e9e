using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Placement helpers of the shop's views: top-centred by default, as the box pages place theirs.</summary>
internal static class ShopLayout
{
    public static SceneObject At(SceneObject o, float x, float y, Vector2? size = null, float anchorY = 1) => BoxPage.At(o, x, y, size, anchorY);

    public static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.Center, string name = "Text") => BoxPage.Txt(parent, text, size, color, font, x, y, w, h, align, name);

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
}
