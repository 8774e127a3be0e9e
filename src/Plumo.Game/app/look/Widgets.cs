/*
 * Assembles small trees of UI objects and hands back the one component or object the caller goes
 * on using. The factories build on each other: Node makes the objects, Rounded, Surface, Text and
 * Icon dress them, and buttons, cards and popups are stacked from those. Child order is drawing
 * order, so the sequence of calls inside a factory matters. The components at the end carry the
 * parts that change later: Counter and ProgressBar redraw when their value is set, while
 * SwitchLook and FieldFocusLook read their sibling control in Update. A factory has to hand these
 * components their parts before it sets a value or snaps, or the first state is not drawn.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The widget factories every page builds from: buttons, cards, pills, counters, progress bars, popup frames, page
/// headers, switches and text fields, all cut from <see cref="Theme"/>'s shapes and colours. Each returns the object
/// (or component) a page keeps. Sizes are canvas units. Main thread only.
/// </summary>
public static class Widgets
{
    /// <summary>
    /// Half of this, 66, is the corner radius of a raised button, which makes its ends full half
    /// circles.
    /// </summary>
    public const float ButtonHeight = 132;
    public const float IconButtonSize = 116;

    /// <summary>A new UI object under <paramref name="parent"/>, centred, of the given size.</summary>
    public static SceneObject Node(string name, SceneObject parent, Vector2? size = null)
    {
        // Created with a RectTransform, which is what lets Rect cast the transform without a
        // check.
        var o = SceneObject.Create<RectTransform>(name, parent);
        if (size is { } s) o.Rect().SizeDelta = s;
        return o;
    }

    /// <summary>
    /// A hard cast: it throws InvalidCastException for an object whose transform is not a
    /// RectTransform.
    /// </summary>
    public static RectTransform Rect(this SceneObject o) => (RectTransform)o.Transform;

    /// <summary>A rounded rectangle image of the given colour and corner radius.</summary>
    public static Image Rounded(SceneObject o, Vector4 color, float radius)
    {
        // The image is left able to take presses; callers turn RaycastTarget off where an object
        // further out should get them.
        var image = o.AddComponent<Image>();
        image.Sprite = Theme.RoundedSprite;
        image.Type = ImageType.Sliced;
        // The shared sprite has a 65 pixel border, so the multiplier is 65 / radius: a radius of
        // 32.5 gives 2, and anything under 1 counts as 1.
        image.PixelsPerUnitMultiplier = Theme.SliceScaleFor(radius);
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Makes <paramref name="o"/> a raised surface: a clear hit area on the object itself, then a soft shadow and a
    /// body of the colour as its first children, so that whatever is added later draws on top.
    /// </summary>
    public static Image Surface(SceneObject o, Vector4 color, float radius, float drop = Theme.Shadows.CardDrop,
        float shadowAlpha = -1, bool circle = false, string bodyName = "Body")
    {
        // This image is invisible but still catches presses for the whole object, since the shadow
        // and the body both refuse them. Call Surface before adding content: the body is not moved
        // to the front of the child list as the shadow is, so it would cover children that were
        // there already.
        var hit = o.AddComponent<Image>();
        hit.Color = new Vector4(1, 1, 1, 0);
        var shadow = ShadowUnder(o, radius, drop);
        // A negative alpha, the default, keeps the theme's own shadow strength; 0 is a real value
        // and hides the shadow.
        if (shadowAlpha >= 0) shadow.Color = Theme.Colors.Shadow.WithAlpha(shadowAlpha);
        var body = Node(bodyName, o);
        body.Rect().Stretch();
        // The owner may carry a layout group itself, as in CounterPill; without this the body
        // would be placed in the row as one more item.
        body.AddComponent<LayoutElement>().IgnoreLayout = true;
        Image image;
        if (circle)
        {
            image = body.AddComponent<Image>();
            image.Sprite = Theme.CircleSprite;
            image.Color = color;
        }
        else
        {
            // The radius shapes the body in this branch alone; for a circle it affects just the
            // shadow.
            image = Rounded(body, color, radius);
        }
        image.RaycastTarget = false;
        // This is the visible body's image, on a child of the object, and not the clear hit image.
        // Switch depends on that when it steps from here to the parent.
        return image;
    }

    /// <summary>A soft shadow behind <paramref name="target"/>, as its first child drawn under everything else in it.</summary>
    public static Image ShadowUnder(SceneObject target, float radius, float drop = Theme.Shadows.CardDrop)
    {
        var shadow = Node("Shadow", target);
        shadow.SetAsFirstSibling();
        // The shadow sprite has a 48 pixel margin around a 64 pixel corner, and 48 / 64 is 0.75.
        // Growing the shadow by this share of the radius lines its blurred shape up with the
        // target's own edges.
        var spread = radius * 0.75f;
        // Stretch takes left, bottom, right and top insets, and negative ones reach outside. With
        // radius 48 and drop 10 the spread is 36, so the shadow reaches 46 below and 26 above:
        // same size, moved down by 10.
        shadow.Rect().Stretch(-spread, -spread - drop, -spread, -spread + drop);
        var image = shadow.AddComponent<Image>();
        image.Sprite = Theme.ShadowSprite;
        image.Type = ImageType.Sliced;
        // Scales the sprite's 64 pixel corner to the target's radius. It has to stay in step with
        // the spread above, or the shadow's corners drift away from the body's.
        image.PixelsPerUnitMultiplier = 64f / MathF.Max(1f, radius);
        image.Color = Theme.Colors.Shadow;
        image.RaycastTarget = false;
        shadow.AddComponent<LayoutElement>().IgnoreLayout = true;
        return image;
    }

    /// <summary>A label filling its object.</summary>
    public static Label Text(SceneObject parent, string text, float size = Theme.Type.Body, Vector4? color = null,
        Font? font = null, TextAlignment alignment = TextAlignment.Center, string name = "Label")
    {
        var o = Node(name, parent);
        // Fills the parent by default; callers that need margins or a fixed height change the rect
        // afterwards through the label's Owner.
        o.Rect().Stretch();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Colors.Ink;
        label.Font = font ?? Theme.MediumFont;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>An icon image of the given size.</summary>
    public static Image Icon(SceneObject parent, IconKind icon, float size, Vector4? tint = null)
    {
        var o = Node($"Icon{icon}", parent, new Vector2(size));
        var image = o.AddComponent<Image>();
        image.Sprite = Icons.Get(icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // White stands for no tint, so callers pass null for icons that should keep their own
        // colours.
        image.Color = tint ?? Vector4.One;
        return image;
    }

    /// <summary>The main call to action: a raised orange pill with white text.</summary>
    public static Button PrimaryButton(SceneObject parent, string text, Action? onClick = null, IconKind? icon = null, float width = 600) =>
        RaisedButton(parent, "PrimaryButton", text, onClick, icon, width, Theme.Colors.Primary, Theme.Colors.PrimaryDark, Theme.Colors.OnPrimary);

    /// <summary>A quieter choice: a raised white pill with orange text.</summary>
    public static Button SecondaryButton(SceneObject parent, string text, Action? onClick = null, IconKind? icon = null, float width = 600) =>
        RaisedButton(parent, "SecondaryButton", text, onClick, icon, width, Theme.Colors.Surface, Theme.Colors.Outline, Theme.Colors.PrimaryDark);

    private static Button RaisedButton(SceneObject parent, string name, string text, Action? onClick, IconKind? icon, float width,
        Vector4 face, Vector4 lip, Vector4 ink)
    {
        // The layers from back to front are shadow, lip, face, and then the icon and label in a
        // row on the face. The Button sits on the outer object, whose clear hit image from Surface
        // receives the press.
        var o = Node(name, parent, new Vector2(width, ButtonHeight));
        o.AddComponent<LayoutElement>().PreferredHeight = ButtonHeight;
        var radius = ButtonHeight / 2;
        Surface(o, lip, radius, drop: 6, shadowAlpha: 0.18f, bodyName: "Lip");
        var faceObject = Node("Face", o);
        // Lifting the face's bottom edge by 10 leaves a strip of the lip showing below it, which
        // gives the raised look.
        faceObject.Rect().Stretch(0, Theme.Shadows.ButtonLip, 0, 0);
        var faceImage = Rounded(faceObject, face, radius - 4);
        faceImage.RaycastTarget = false;
        var row = Node("Content", faceObject);
        row.Rect().Stretch(36, 0, 36, 0);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.Center;
        layout.Spacing = 18;
        // With no forced expansion the icon and label keep their preferred widths and stay
        // together in the centre, instead of sharing out the whole row.
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;
        if (icon is { } kind)
        {
            var iconImage = Icon(row, kind, 72, Icons.IsTintable(kind) ? ink : null);
            var e = iconImage.Owner.AddComponent<LayoutElement>();
            e.PreferredWidth = 72;
        }
        var label = Text(row, text, Theme.Type.Heading, ink, Theme.BoldFont);
        // The height matches the face, 132 - 10 = 122. The width is left at 0 because the row
        // controls it.
        label.Owner.Rect().SizeDelta = new Vector2(0, ButtonHeight - Theme.Shadows.ButtonLip);
        label.Wrap = false;
        var button = o.AddComponent<Button>();
        // Only the face darkens on a press; the lip and shadow keep their colours.
        button.TargetGraphic = faceImage;
        button.PressedColor = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round white button with an icon (close, back, settings).</summary>
    public static Button IconButton(SceneObject parent, IconKind icon, Action? onClick = null, float size = IconButtonSize,
        Vector4? face = null, Vector4? ink = null)
    {
        var o = Node($"{icon}Button", parent, new Vector2(size));
        // A white or missing face gets the theme's outline colour as its lip. Another face gets
        // itself moved 18% towards black, so a red channel of 1.0 becomes 0.82, while the alpha of
        // an opaque face stays 1.
        var lip = face is { } f && f != Theme.Colors.Surface ? Vector4.Lerp(f, new Vector4(0, 0, 0, 1), 0.18f) : Theme.Colors.Outline;
        Surface(o, lip, size / 2, drop: 6, shadowAlpha: 0.16f, circle: true, bodyName: "Lip");
        var faceObject = Node("Face", o);
        faceObject.Rect().Stretch(0, 7, 0, 0);
        var faceImage = faceObject.AddComponent<Image>();
        faceImage.Sprite = Theme.CircleSprite;
        faceImage.Color = face ?? Theme.Colors.Surface;
        faceImage.RaycastTarget = false;
        // The ink applies to tintable icons alone; others ignore it and keep their own colours. At
        // the default size of 116 the icon is about 60 wide.
        Icon(faceObject, icon, size * 0.52f, Icons.IsTintable(icon) ? ink ?? Theme.Colors.PrimaryDark : null);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.PressScale = 0.9f;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A white card with rounded corners and a soft shadow.</summary>
    public static SceneObject Card(SceneObject parent, Vector2 size, string name = "Card", float radius = Theme.Radius.Large)
    {
        var o = Node(name, parent, size);
        Surface(o, Theme.Colors.Surface, radius);
        return o;
    }

    /// <summary>A small rounded tag with a text.</summary>
    public static SceneObject Pill(SceneObject parent, string text, Vector4? color = null, Vector4? ink = null, string name = "Pill")
    {
        // The width starts at 0 and the fitter below sets it: the text's preferred width plus 30
        // of padding on each side.
        var o = Node(name, parent, new Vector2(0, 64));
        Rounded(o, color ?? Theme.Colors.PrimaryLight, 32).RaycastTarget = false;
        var fitter = o.AddComponent<HorizontalLayoutGroup>();
        fitter.Padding = new RectOffset(30, 30, 0, 0);
        fitter.ChildControlWidth = fitter.ChildControlHeight = true;
        o.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var label = Text(o, text, Theme.Type.Small, ink ?? Theme.Colors.PrimaryDark, Theme.BoldFont);
        // Wrapping has to be off, as the pill takes its width from the text on a single line.
        label.Wrap = false;
        return o;
    }

    /// <summary>An amount with an icon on a pill (kibbles, hearts, rolls); set its value through the returned counter.</summary>
    public static Counter CounterPill(SceneObject parent, IconKind icon, long value, string name = "Counter")
    {
        var o = Node(name, parent, new Vector2(0, 84));
        Surface(o, Theme.Colors.Surface, 42, drop: 5, shadowAlpha: 0.16f);
        // The row sits on the same object as the surface, whose shadow and body ignore layout, so
        // just the icon and label are placed. The pill's width comes to 10 + 68 + 12 + text + 34.
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(10, 34, 0, 0);
        row.Spacing = 12;
        row.ChildAlignment = TextAlignment.Left;
        row.ChildControlWidth = true;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        o.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var iconImage = Icon(o, icon, 68);
        iconImage.Owner.AddComponent<LayoutElement>().PreferredWidth = 68;
        var label = Text(o, "", Theme.Type.Caption + 4, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left);
        label.Wrap = false;
        label.Owner.Rect().SizeDelta = new Vector2(0, 84);
        var counter = o.AddComponent<Counter>();
        // The label has to be set before the value, because the value's setter is what writes the
        // text.
        counter.Label = label;
        counter.Value = value;
        return counter;
    }

    /// <summary>A rounded track with a fill; set its value (0..1) through the returned bar.</summary>
    public static ProgressBar ProgressBar(SceneObject parent, Vector2 size, float value, Vector4? color = null, string name = "ProgressBar")
    {
        var o = Node(name, parent, size);
        var radius = size.Y / 2;
        Rounded(o, Theme.Colors.Track, radius).RaycastTarget = false;
        var fillArea = Node("FillArea", o);
        // The fill sits 6 inside the track and its radius is 6 smaller, so the two curves run
        // parallel. A bar 40 high has radius 20 and a fill radius of 14.
        fillArea.Rect().Stretch(6, 6, 6, 6);
        var fill = Node("Fill", fillArea);
        fill.Rect().Pivot = new Vector2(0, 0.5f);
        // Stretched with no insets, the fill's width depends on its anchors alone, and ProgressBar
        // sets it by moving the right anchor.
        fill.Rect().Stretch();
        var fillImage = Rounded(fill, color ?? Theme.Colors.Success, radius - 6);
        fillImage.RaycastTarget = false;
        var shine = Node("Shine", fill);
        // The highlight is a child of the fill, so it shrinks along with it. It covers the band
        // from 55% to 85% of the height and stops short of the rounded ends.
        shine.Rect().AnchorMin = new Vector2(0, 0.55f);
        shine.Rect().AnchorMax = new Vector2(1, 0.85f);
        shine.Rect().OffsetMin = new Vector2(radius * 0.6f, 0);
        shine.Rect().OffsetMax = new Vector2(-radius * 0.6f, 0);
        Rounded(shine, new Vector4(1, 1, 1, 0.3f), radius * 0.3f).RaycastTarget = false;
        var bar = o.AddComponent<ProgressBar>();
        // Fill comes before Value, since the setter cannot size a fill it does not have yet.
        bar.Fill = fill.Rect();
        bar.Value = value;
        return bar;
    }

    /// <summary>
    /// A popup: a full-screen dimmer that takes every press, a card with a title and a close button. Returns the
    /// popup's root and the card's content area.
    /// </summary>
    public static (SceneObject Root, SceneObject Content) PopupFrame(SceneObject parent, string title, Action? onClose,
        Vector2 size, string name = "Popup")
    {
        var root = Node(name, parent);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;
        var card = Card(root, size, "Frame", Theme.Radius.Large + 8);
        var header = Node("Header", card);
        header.Rect().AnchorMin = new Vector2(0, 1);
        header.Rect().AnchorMax = new Vector2(1, 1);
        // With the pivot on the top edge the header hangs down from the card's top, 150 high and
        // as wide as the card.
        header.Rect().Pivot = new Vector2(0.5f, 1);
        header.Rect().SizeDelta = new Vector2(0, 150);
        Text(header, title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title").Overflow = TextOverflow.Ellipsis;
        // Without a handler there is no close button, and the caller needs another way to take the
        // popup down.
        if (onClose != null)
        {
            // Added after the header so that it draws over a long title. Its top right corner ends
            // up 24 in from the card's.
            var close = IconButton(card, IconKind.Close, onClose, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
            close.RectTransform.Anchor = new Vector2(1, 1);
            close.RectTransform.AnchoredPosition = new Vector2(-24, -24);
            close.RectTransform.Pivot = new Vector2(1, 1);
        }
        var content = Node("Content", card);
        // The top inset of 160 clears the 150 high header with 10 to spare.
        content.Rect().Stretch(48, 48, 48, 160);
        return (root, content);
    }

    /// <summary>The bar at the top of a page: a back button on the left and the title centred.</summary>
    public static SceneObject PageHeader(SceneObject parent, string title, Action? onBack, string name = "Header")
    {
        var o = Node(name, parent);
        var rt = o.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 190);
        var bar = o.AddComponent<Image>();
        bar.Color = Theme.Colors.Primary;
        // A strip 60 high centred on the bar's bottom edge. Its lower 30 hang below the bar and
        // give it rounded bottom corners, so the header covers about 30 more than its own 190.
        var curve = Node("Curve", o);
        curve.Rect().AnchorMin = Vector2.Zero;
        curve.Rect().AnchorMax = new Vector2(1, 0);
        curve.Rect().SizeDelta = new Vector2(0, 60);
        Rounded(curve, Theme.Colors.Primary, 30).RaycastTarget = false;
        var label = Text(o, title, Theme.Type.Title, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Title");
        // The back button ends at 36 + 108 = 144, so 170 keeps the title clear of it. The same
        // inset on the right keeps the title centred on the page.
        label.Owner.Rect().Stretch(170, 0, 170, 0);
        label.Overflow = TextOverflow.Ellipsis;
        label.Wrap = false;
        label.ShadowColor = new Vector4(0.6f, 0.25f, 0.05f, 0.35f);
        if (onBack != null)
        {
            var back = IconButton(o, IconKind.BackArrow, onBack, 108);
            back.RectTransform.Anchor = new Vector2(0, 0.5f);
            back.RectTransform.Pivot = new Vector2(0, 0.5f);
            back.RectTransform.AnchoredPosition = new Vector2(36, 0);
        }
        return o;
    }

    /// <summary>An on/off switch: a track that turns green and a knob that slides.</summary>
    public static Toggle Switch(SceneObject parent, bool on, Action<bool>? onChanged = null, string name = "Switch")
    {
        var o = Node(name, parent, new Vector2(150, 84));
        // The track stays a press target, so that a press anywhere on the switch reaches the
        // toggle.
        var track = Rounded(o, Theme.Colors.Track, 42);
        var knob = Node("Knob", o, new Vector2(68, 68));
        // Anchored to the left edge, because SwitchLook measures the knob's position from there.
        knob.Rect().Anchor = new Vector2(0, 0.5f);
        // Surface returns the knob's body, whose parent is the knob with the clear hit image.
        // Turning that image off lets presses on the knob fall through to the track.
        Surface(knob, Vector4.One, 34, drop: 3, shadowAlpha: 0.3f, circle: true).Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        // SwitchLook writes the track's colour, so the toggle must not run a colour transition on
        // the same image.
        toggle.Transition = SelectableTransition.None;
        var look = o.AddComponent<SwitchLook>();
        look.Track = track;
        look.Knob = knob.Rect();
        // The order matters: the state is set silently, Snap then draws it without a slide, and
        // the caller's listener is added last, so building a switch does not report a change.
        toggle.SetIsOnWithoutNotify(on);
        look.Snap();
        if (onChanged != null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A rounded white field with a placeholder; a password field hides what is typed.</summary>
    public static TextInput TextField(SceneObject parent, string placeholder, Action<string>? onChanged = null, bool password = false,
        float width = 800, string name = "TextField")
    {
        var o = Node(name, parent, new Vector2(width, 120));
        o.AddComponent<LayoutElement>().PreferredHeight = 120;
        var border = Rounded(o, Theme.Colors.Outline, 34);
        var inner = Node("Inner", o);
        // The 4 unit inset is the visible border; the inner radius of 30 is the outer 34 less
        // those 4.
        inner.Rect().Stretch(4, 4, 4, 4);
        Rounded(inner, Theme.Colors.SurfaceSunk, 30).RaycastTarget = false;
        var text = Text(inner, "", Theme.Type.Body, Theme.Colors.Ink, Theme.MediumFont, TextAlignment.Left, "Text");
        text.Owner.Rect().Stretch(36, 0, 36, 0);
        text.Wrap = false;
        var hint = Text(inner, placeholder, Theme.Type.Body, Theme.Colors.InkFaint, Theme.MediumFont, TextAlignment.Left, "Placeholder");
        // The same insets as the text, so typing starts exactly where the placeholder stood.
        hint.Owner.Rect().Stretch(36, 0, 36, 0);
        hint.Wrap = false;
        hint.Overflow = TextOverflow.Ellipsis;
        var field = o.AddComponent<TextInput>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TargetGraphic = border;
        field.CaretColor = Theme.Colors.PrimaryDark;
        field.SelectionColor = Theme.Colors.PrimaryLight.WithAlpha(0.7f);
        // White for both states, so that hovering and pressing add no tint to the border, whose
        // colour FieldFocusLook sets.
        field.HighlightedColor = Vector4.One;
        field.PressedColor = Vector4.One;
        if (password) field.ContentType = InputContentType.Password;
        if (onChanged != null) field.OnValueChanged.AddListener(onChanged);
        o.AddComponent<FieldFocusLook>().Border = border;
        return field;
    }

    /// <summary>Formats an amount the way counters show it: 1,250 and 12.5K past ten thousand.</summary>
    public static string FormatAmount(long value) =>
        value >= 10_000 ? (value / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + "K" : value.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>Shows an amount on a counter pill.</summary>
public sealed class Counter : Component
{
    private long m_value;

    /// <summary>
    /// Assigning a label does not write the current amount to it; the text appears at the next set
    /// of Value.
    /// </summary>
    public Label? Label { get; set; }

    public long Value
    {
        get => m_value;
        set
        {
            m_value = value;
            // The full amount stays in Value and only the text is shortened: 9,999 shows as 9,999,
            // 12,345 as 12.3K and a million as 1000K.
            if (Label != null) Label.Text = Widgets.FormatAmount(value);
        }
    }
}

/// <summary>A bar's fill, 0..1 of its track.</summary>
public sealed class ProgressBar : Component
{
    private float m_value;

    public RectTransform? Fill { get; set; }

    public float Value
    {
        get => m_value;
        set
        {
            // Reading Value gives the clamped number, so setting 1.5 reads back as 1.
            m_value = Math.Clamp(value, 0f, 1f);
            // Without a fill the value is just stored, and assigning Fill later does not apply it.
            if (Fill == null) return;
            // The right anchor is the share of the fill area: a bar 200 wide has an area of 188,
            // so 0.25 makes a fill 47 wide.
            Fill.AnchorMax = new Vector2(m_value, 1);
            // An empty bar shows nothing rather than a sliver of its rounded ends.
            Fill.Owner.SetActive(m_value > 0.001f);
        }
    }
}

/// <summary>Slides a switch's knob and colours its track, easing a little each frame.</summary>
public sealed class SwitchLook : Component
{
    /// <summary>
    /// How far the switch has moved, from 0 for off to 1 for on; the knob's place and the track's
    /// colour both follow from it.
    /// </summary>
    private float m_t;

    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }

    /// <summary>
    /// Read afresh from the toggle on the same object; a missing toggle counts as off.
    /// </summary>
    private float Target => GetComponent<Toggle>()?.IsOn == true ? 1f : 0f;

    public void Snap()
    {
        // Needs the toggle's state, Track and Knob to be set already, as it draws them at once.
        m_t = Target;
        Apply();
    }

    protected override void Update()
    {
        var target = Target;
        // The exact comparison is sound because the step below ends by setting m_t to the target
        // itself; a resting switch then does no more work.
        if (m_t == target) return;
        // Covers a share of the remaining distance that depends on elapsed time, so the speed is
        // the same at any frame rate. At 60 frames a second the share is 1 - e^-0.3, about 0.26,
        // and m_t goes 0.26, 0.45, 0.59. Unscaled time keeps it moving when game time is slowed or
        // stopped.
        m_t += (target - m_t) * (1f - MathF.Exp(-Time.UnscaledDeltaTime * 18f));
        // The easing alone only creeps closer to the target, so the last hundredth is jumped.
        if (MathF.Abs(m_t - target) < 0.01f) m_t = target;
        Apply();
    }

    private void Apply()
    {
        // The knob's centre runs from 42 to 108 on a track 150 wide, which leaves the same 42 at
        // either end.
        if (Knob != null) Knob.AnchoredPosition = new Vector2(42 + m_t * 66, 0);
        if (Track != null) Track.Color = Vector4.Lerp(Theme.Colors.Track, Theme.Colors.Success, m_t);
    }
}

/// <summary>Outlines a text field in the accent colour while it has focus.</summary>
public sealed class FieldFocusLook : Component
{
    public Image? Border { get; set; }

    protected override void Update()
    {
        if (Border == null || GetComponent<TextInput>() is not { } field) return;
        // Written on each update, so a colour set on the border from elsewhere lasts only until
        // the next one.
        Border.Color = field.IsFocused ? Theme.Colors.Primary : Theme.Colors.Outline;
    }
}
