using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Pieces the team, referral and sharing views share: full pages, scrolled columns, initial discs and sheets.</summary>
internal static class SocialLayout
{
    /// <summary>A full-screen, inactive page on the background colour with a header and its back button.</summary>
    public static (SceneObject Root, Button Back) Page(SceneObject layer, string name, string title)
    {
        var root = Widgets.Node(name, layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var header = Widgets.PageHeader(root, title, null);
        var back = Widgets.IconButton(header, IconKind.BackArrow, null, 108);
        back.RectTransform.Anchor = new Vector2(0, 0.5f);
        back.RectTransform.Pivot = new Vector2(0, 0.5f);
        back.RectTransform.AnchoredPosition = new Vector2(36, 0);
        return (root, back);
    }

    /// <summary>
    /// A vertical scroll view filling <paramref name="parent"/> inside the insets; rows go under the returned content.
    /// With a row height the rows are one height and only those in view are kept active (a <see cref="VirtualColumn"/>).
    /// </summary>
    public static (ScrollView Scroll, SceneObject Content) Column(SceneObject parent, float left, float bottom, float right, float top,
        float spacing = 20, string name = "List", float rowHeight = 0)
    {
        var viewport = Widgets.Node(name, parent);
        viewport.Rect().Stretch(left, bottom, right, top);
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var content = Widgets.Node("Content", viewport);
        content.Rect().AnchorMin = new Vector2(0, 1);
        content.Rect().AnchorMax = new Vector2(1, 1);
        content.Rect().Pivot = new Vector2(0.5f, 1);
        content.Rect().SizeDelta = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.Rect();
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;
        if (rowHeight > 0)
        {
            var rows = viewport.AddComponent<VirtualColumn>();
            (rows.scroll, rows.rowHeight, rows.spacing) = (scroll, rowHeight, spacing);
            return (scroll, content);
        }
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new RectOffset(0, 0, 12, 40);
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (scroll, content);
    }

    /// <summary>A coloured disc with a one-letter label on it; the label is returned to be set later.</summary>
    public static (Image Disc, Label Letter) Initial(SceneObject parent, float size, Vector4 color, string name = "Initial")
    {
        var o = Widgets.Node(name, parent, new Vector2(size));
        var disc = o.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        disc.Color = color;
        disc.RaycastTarget = false;
        var letter = Widgets.Text(o, "", size * 0.5f, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Letter");
        letter.Owner.Rect().Stretch();
        letter.Wrap = false;
        return (disc, letter);
    }

    /// <summary>A node of fixed size placed by its own anchor in its parent.</summary>
    public static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().Anchor = anchor;
        o.Rect().Pivot = anchor;
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>A round white frame for a photo (a paw until one comes), sized and placed by its anchor; the photo's image.</summary>
    public static Image PhotoDisc(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, IconKind placeholder = IconKind.Paw,
        Vector4? rim = null)
    {
        var slot = At(parent, name, anchor, position, new Vector2(size));
        Widgets.Surface(slot, rim ?? Theme.Colors.Surface, size / 2, drop: 4, circle: true);
        var photo = Widgets.Node("Photo", slot);
        var inset = size * 0.06f;
        photo.Rect().Stretch(inset, inset, inset, inset);
        var image = photo.AddComponent<Image>();
        image.Sprite = Icons.Get(placeholder);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A card with an icon, a big number and its caption; the number's label.</summary>
    public static Label StatCard(SceneObject grid, Vector2 size, string caption, IconKind icon, float valueSize)
    {
        var cell = Widgets.Card(grid, size, caption.Replace(" ", "", StringComparison.Ordinal));
        Widgets.Icon(At(cell, "Icon", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(size.Y * 0.3f)), icon, size.Y * 0.3f,
            Icons.IsTintable(icon) ? Theme.Colors.PrimaryDark : null);
        var value = Widgets.Text(At(cell, "Value", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(size.X - 30, 90)), "0", valueSize,
            Theme.Colors.Ink, Theme.BoldFont, name: "ValueText");
        Widgets.Text(At(cell, "Caption", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size.X - 30, 66)), caption, Theme.Type.Small + 2,
            Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "CaptionText");
        return value;
    }

    /// <summary>The first character of a name, upper-cased when asked; "?" for an empty or absent name.</summary>
    public static string FirstLetter(string? name, bool upper = false)
    {
        if (string.IsNullOrEmpty(name)) return "?";
        var first = char.IsSurrogate(name[0]) && name.Length > 1 ? name[..2] : name[..1];
        return upper ? first.ToUpperInvariant() : first;
    }

    /// <summary>Formats a remote text safely: a text with a bad or missing placeholder gives the fallback's result instead.</summary>
    public static string Format(string? remote, string fallback, params object?[] args)
    {
        if (!string.IsNullOrEmpty(remote))
        {
            try
            {
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, remote, args);
            }
            catch (FormatException e)
            {
                Utility.Log(nameof(SocialLayout), "A remote text did not format: " + e.Message);
            }
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, fallback, args);
    }
}

/// <summary>
/// A sheet over everything, from the bottom of the screen: a title, the lines the caller adds, and its buttons. The
/// desktop's stand-in for the phone's own hand-off sheets. Closing destroys it. Main thread only.
/// </summary>
public sealed class HandOffSheet : Component
{
    public const int SortingOrder = AppShell.OverlaySortingOrder + 40;

    public SceneObject Body { get; private set; } = null!;
    public SceneObject Buttons { get; private set; } = null!;
    public Label? Title { get; private set; }

    public static HandOffSheet Create(string name, string title, float height)
    {
        MainThread.Assert("Opening " + name);
        var root = SceneObject.Create<RectTransform>(name);
        // The canvas takes its place among the live ones as it is enabled, so its order is set first.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var sheet = root.AddComponent<HandOffSheet>();
        var card = Widgets.Node("Sheet", root);
        card.Rect().AnchorMin = Vector2.Zero;
        card.Rect().AnchorMax = new Vector2(1, 0);
        card.Rect().Pivot = new Vector2(0.5f, 0);
        card.Rect().SizeDelta = new Vector2(-40, height);
        card.Rect().AnchoredPosition = new Vector2(0, 20);
        Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large + 8);
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        sheet.Title = Widgets.Text(SocialLayout.At(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 90)), title,
            Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "TitleText");
        sheet.Body = Widgets.Node("Body", card);
        sheet.Body.Rect().Stretch(60, 330, 60, 150);
        var column = sheet.Body.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        sheet.Buttons = Widgets.Node("Buttons", card);
        sheet.Buttons.Rect().AnchorMin = Vector2.Zero;
        sheet.Buttons.Rect().AnchorMax = new Vector2(1, 0);
        sheet.Buttons.Rect().Pivot = new Vector2(0.5f, 0);
        sheet.Buttons.Rect().SizeDelta = new Vector2(-80, 300);
        sheet.Buttons.Rect().AnchoredPosition = new Vector2(0, 30);
        var rows = sheet.Buttons.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 24;
        rows.ChildAlignment = TextAlignment.Bottom;
        rows.ChildControlWidth = false;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandHeight = false;
        root.SetActive(true);
        return sheet;
    }

    /// <summary>The sheet's answer to its last button (what was copied, where a picture went), under its title.</summary>
    public Label? Status { get; private set; }

    public void Say(string text)
    {
        if (Status == null)
        {
            var card = Buttons.Parent!;
            // Just over the buttons, two lines at most: a saved picture's whole path fits.
            var buttons = Buttons.Rect();
            var top = buttons.AnchoredPosition.Y + buttons.SizeDelta.Y;
            Status = Widgets.Text(SocialLayout.At(card, "Status", new Vector2(0.5f, 0), new Vector2(0, top + 30), new Vector2(920, 100)), "",
                Theme.Type.Small, Theme.Colors.SecondaryDark, Theme.SemiBoldFont, name: "StatusText");
            Status.RichText = false;
        }
        Status.Text = text;
    }

    /// <summary>A caption over a text, both as given: no tag in the text styles it.</summary>
    public Label Line(string caption, string text, string name)
    {
        var head = Widgets.Text(Body, caption, Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, name + "Caption");
        head.Owner.AddComponent<LayoutElement>().PreferredHeight = 40;
        var body = Widgets.Text(Body, text, Theme.Type.Body, Theme.Colors.Ink, Theme.MediumFont, TextAlignment.TopLeft, name);
        body.RichText = false;
        body.Owner.AddComponent<LayoutElement>().PreferredHeight = 130;
        return body;
    }

    public Button Button(string text, Action onClick, bool primary) =>
        primary ? Widgets.PrimaryButton(Buttons, text, onClick, width: 760) : Widgets.SecondaryButton(Buttons, text, onClick, width: 760);

    public void Close()
    {
        if (!Owner.IsDestroyed) Owner.Destroy();
    }
}
