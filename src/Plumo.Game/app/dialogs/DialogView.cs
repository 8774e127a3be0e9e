using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The common look of the shared dialogs: a dimmer that takes every press, a raised white card with a title, a
/// message and a row of buttons. Each dialog's view builds on it and keeps the parts it needs. Main thread only.
/// </summary>
internal static class DialogView
{
    public const float ButtonWidth = 400;
    private const float TitleHeight = 130;
    private const float CardPadding = 56;
    private const float BadgeRoom = 70;

    public sealed record Parts(SceneObject Root, Image Dimmer, SceneObject Body, Label Title, Label Message, SceneObject Buttons);

    /// <summary>A hidden dialog under <paramref name="parent"/>, filling the screen.</summary>
    public static Parts Build(SceneObject parent, string name, Vector2 size, string title, string message,
        float buttonsHeight = Widgets.ButtonHeight)
    {
        var root = Widgets.Node(name, parent);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;

        var body = Widgets.Card(root, size, "Body", Theme.Radius.Large + 8);
        var titleLabel = Widgets.Text(body, title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        var t = titleLabel.RectTransform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = Vector2.One;
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-2 * CardPadding, TitleHeight);
        t.AnchoredPosition = new Vector2(0, -CardPadding + 10);
        titleLabel.Overflow = TextOverflow.Ellipsis;

        var buttons = Widgets.Node("Buttons", body);
        var b = buttons.Rect();
        b.AnchorMin = Vector2.Zero;
        b.AnchorMax = new Vector2(1, 0);
        b.Pivot = new Vector2(0.5f, 0);
        b.SizeDelta = new Vector2(-2 * CardPadding, buttonsHeight);
        b.AnchoredPosition = new Vector2(0, CardPadding - 8);
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 32;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;

        var messageLabel = Widgets.Text(body, message, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Message");
        messageLabel.RectTransform.Stretch(CardPadding, CardPadding + buttonsHeight + 24, CardPadding, CardPadding + TitleHeight);
        messageLabel.LineSpacing = 1.15f;

        root.SetActive(false);
        return new Parts(root, dimmer, body, titleLabel, messageLabel, buttons);
    }

    /// <summary>
    /// Grows the card above its built height until the whole message shows; a long message was cut at the card's
    /// edge. Call after the message is set.
    /// </summary>
    public static void FitMessage(RectTransform body, Label message, float builtHeight)
    {
        var chrome = body.SizeDelta.Y - message.RectTransform.Height;
        body.SizeDelta = body.SizeDelta with { Y = MathF.Max(builtHeight, MathF.Ceiling(message.PreferredHeight) + chrome) };
    }

    public static Button Primary(Parts parts, string text, float width = ButtonWidth) =>
        Widgets.PrimaryButton(parts.Buttons, text, width: width);

    public static Button Secondary(Parts parts, string text, float width = ButtonWidth) =>
        Widgets.SecondaryButton(parts.Buttons, text, width: width);

    /// <summary>The round orange close button in a card's top right corner.</summary>
    public static Button CornerClose(SceneObject card, float size = 104, float inset = 24)
    {
        var close = Widgets.IconButton(card, IconKind.Close, size: size, face: Theme.Colors.Primary, ink: Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = Vector2.One;
        close.RectTransform.Pivot = Vector2.One;
        close.RectTransform.AnchoredPosition = new Vector2(-inset, -inset);
        return close;
    }

    /// <summary>The label that shows a button's caption.</summary>
    public static Label CaptionOf(Button button) => button.Owner.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>
    /// A round badge with a glyph, astride the card's top edge, to give a dialog its mood at a glance; the title and
    /// the message move down to make room.
    /// </summary>
    public static SceneObject Badge(Parts parts, Vector4 color, Sprite glyph)
    {
        parts.Title.RectTransform.AnchoredPosition -= new Vector2(0, BadgeRoom);
        parts.Message.RectTransform.OffsetMax -= new Vector2(0, BadgeRoom);
        var badge = Widgets.Node("Badge", parts.Body, new Vector2(150, 150));
        var rt = badge.Rect();
        rt.Anchor = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, 0);
        Widgets.Surface(badge, color, 75, drop: 6, shadowAlpha: 0.2f, circle: true).Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
        var icon = Widgets.Node("Glyph", badge, new Vector2(96, 96));
        var image = icon.AddComponent<Image>();
        image.Sprite = glyph;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return badge;
    }
}
