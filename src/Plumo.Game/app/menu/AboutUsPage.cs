/*
 * Puts a card about the app over a dimmed, tappable background and hides it again by deactivating
 * the root object. Build makes the whole tree inactive, adds the component last and hands it the
 * controls it needs. Once the page is activated, OnEnable writes the version, and Start connects
 * the close icon and the background to Close. DimmedLayer is shared: MenuPage.Build starts from
 * the same kind of root.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The about page over the menu: what playing does for shelter dogs and the app's version. Main thread only.</summary>
public sealed class AboutUsPage : Component
{
    /// <summary>
    /// Set by Build right after the component is added. Start and OnEnable check for null, so a
    /// page without these controls still runs, only without that way to close or that text.
    /// </summary>
    public Button? backButton, backBackgroundButton;
    public Label? versionText;

    protected override void Start()
    {
        // Attached in Start, not in OnEnable, because the page is hidden and shown repeatedly and
        // nothing here removes the listeners; adding them on each enable would stack them up.
        backButton?.OnClick.AddListener(Close);
        backBackgroundButton?.OnClick.AddListener(Close);
    }

    protected override void OnEnable()
    {
        if (versionText != null) versionText.Text = MenuTexts.VersionPrefix + Application.Version;
    }

    private void Close() => Owner.SetActive(false);

    /// <summary>A full-screen, inactive page root whose dimmed background is a button (a tap beside the card).</summary>
    internal static (SceneObject Root, Button Background) DimmedLayer(SceneObject layer, string name)
    {
        var root = Widgets.Node(name, layer);
        // Deactivated before anything is added, so a component put on this root is not enabled
        // until its builder has filled its fields and someone activates the root.
        root.SetActive(false);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;
        // No action is attached here. The caller stores the returned button in its own component,
        // which decides what a tap beside the card does.
        var background = root.AddComponent<Button>();
        background.TargetGraphic = dimmer;
        // Without this a press would change the look of the full-screen dimmer, which is the
        // button's target graphic.
        background.Transition = SelectableTransition.None;
        return (root, background);
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static AboutUsPage Build(SceneObject layer)
    {
        var (root, background) = DimmedLayer(layer, "AboutUsPage");

        var card = Widgets.Card(root, new Vector2(920, 1400), "Card", Theme.Radius.Large + 8);
        // Presses on the card stay on the card.
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        var close = Widgets.IconButton(card, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        // Anchor and pivot both sit at the top right, so the offset is the gap between the
        // corners: 28 units in from the right and 28 down.
        close.RectTransform.Anchor = new Vector2(1, 1);
        close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-28, -28);

        var logo = Widgets.Node("Logo", card, new Vector2(700, 260));
        logo.Rect().Anchor = new Vector2(0.5f, 1);
        logo.Rect().Pivot = new Vector2(0.5f, 1);
        logo.Rect().AnchoredPosition = new Vector2(0, -90);
        var paw = Widgets.Icon(logo, IconKind.Paw, 150);
        paw.Owner.Rect().AnchoredPosition = new Vector2(-230, 30);
        paw.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 12);
        var word = Widgets.Text(logo, "Plumo", 140, Theme.Colors.Primary, Theme.BoldFont, TextAlignment.Left, "Word");
        word.Owner.Rect().Stretch(200, 70, 0, 0);
        word.ShadowColor = Theme.Colors.PrimaryDark.WithAlpha(0.35f);
        word.ShadowOffset = new Vector2(0, -8);
        var tagline = Widgets.Text(logo, MenuTexts.AboutTagline, Theme.Type.Caption + 4, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "Tagline");
        tagline.Owner.Rect().Stretch(0, 0, 0, 200);

        var title = Widgets.Text(card, MenuTexts.AboutTitle, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        title.Owner.Rect().AnchorMin = new Vector2(0, 1);
        title.Owner.Rect().AnchorMax = new Vector2(1, 1);
        title.Owner.Rect().Pivot = new Vector2(0.5f, 1);
        // The anchors span the card, so the width is relative to it: 920 - 120 = 800. The title
        // runs from 380 to 460 below the card's top, just above the paragraphs, which start at
        // 490.
        title.Owner.Rect().SizeDelta = new Vector2(-120, 80);
        title.Owner.Rect().AnchoredPosition = new Vector2(0, -380);

        var body = Widgets.Node("Paragraphs", card);
        // Leaves 1400 - 230 - 490 = 680 units of height. Three rows of 190 with two gaps of 34
        // take 638, so a fourth row would not fit.
        body.Rect().Stretch(70, 230, 70, 490);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 34;
        column.ChildControlWidth = true;
        // The column sets the rows' width, which is why they are created with width 0, but each
        // row keeps its own height of 190.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // Matched by index to MenuTexts.AboutParagraphs. A paragraph added there needs an icon
        // here, or icons[i] throws while the page is being built.
        var icons = new[] { IconKind.Heart, IconKind.Box, IconKind.Share };
        for (var i = 0; i < MenuTexts.AboutParagraphs.Length; i++)
        {
            var row = Widgets.Node($"Paragraph{i}", body, new Vector2(0, 190));
            row.AddComponent<LayoutElement>().PreferredHeight = 190;
            var icon = Widgets.Icon(row, icons[i], 86, Icons.IsTintable(icons[i]) ? Theme.Colors.Secondary : null);
            icon.Owner.Rect().Anchor = new Vector2(0, 1);
            icon.Owner.Rect().Pivot = new Vector2(0, 1);
            icon.Owner.Rect().AnchoredPosition = new Vector2(0, -6);
            var text = Widgets.Text(row, MenuTexts.AboutParagraphs[i], Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont,
                TextAlignment.TopLeft, "Text");
            // The left inset clears the 86-wide icon and leaves a gap of 30.
            text.Owner.Rect().Stretch(116, 0, 0, 0);
            text.LineSpacing = 1.1f;
        }

        // Stays empty until OnEnable fills it in through versionText.
        var version = Widgets.Text(card, "", Theme.Type.Small, Theme.Colors.InkFaint, Theme.SemiBoldFont, name: "Version");
        version.Owner.Rect().AnchorMin = Vector2.Zero;
        version.Owner.Rect().AnchorMax = new Vector2(1, 0);
        version.Owner.Rect().Pivot = new Vector2(0.5f, 0);
        version.Owner.Rect().SizeDelta = new Vector2(0, 60);
        version.Owner.Rect().AnchoredPosition = new Vector2(0, 190);
        var done = Widgets.SecondaryButton(card, MenuTexts.Close, width: 520);
        done.RectTransform.Anchor = new Vector2(0.5f, 0);
        done.RectTransform.Pivot = new Vector2(0.5f, 0);
        done.RectTransform.AnchoredPosition = new Vector2(0, 50);

        var page = root.AddComponent<AboutUsPage>();
        page.backButton = close;
        page.backBackgroundButton = background;
        page.versionText = version;
        // The page has no field for this button, so Start cannot connect it. The listener does the
        // same as Close, since root is the page's owner.
        done.OnClick.AddListener(() => root.SetActive(false));
        return page;
    }
}
