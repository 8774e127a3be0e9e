/*
 * Builds the shipped page's objects and keeps references to them for the rest of the class. Build
 * creates an inactive root, lays the shipment card and the milestones card next to each other on
 * one strip, and hands the strip to a ShippedPageSwipe that pages between them. It then builds the
 * enter animation, gives it the controls to animate, stores the finished View in v and connects
 * the buttons to the page's methods. Members that need the view reach it through Parts, which
 * throws until Build has stored it.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The shipped page's drawn view: the shipment page and the milestones page side by side in a pager.</summary>
public sealed partial class ShippedPage
{
    public const string Ordered = "Ordered!";
    /// <summary>
    /// Width of one page on the strip. Cards are 940 wide and centred in their page, so 998 - 940 =
    /// 58 stays free between the two.
    /// </summary>
    public const float PageWidth = 998;

    /// <summary>
    /// A plain holder that Build fills step by step; its fields are null until the matching step
    /// has run.
    /// </summary>
    internal sealed class View
    {
        public SceneObject content = null!;
        // Switches the whole page's drawing and input, background included, while its object stays active.
        public Canvas canvas = null!;
        public ShippedPageSwipe pager = null!;
        public Image image = null!, shelterAddressImage = null!;
        public Label dogName = null!, plumoCount = null!, mealCount = null!, toysCount = null!, totalGoodiesCount = null!, shelterName = null!;
        public Button closeButton = null!, share = null!, goodiesOpenButton = null!, toExplanation = null!;
        public ShippedPageEnter enter = null!;
        public UnlockExperiencesPage unlock = null!;
        public PlayVideoFromString video = null!;
    }

    /// <summary>
    /// Set near the end of Build, once the parts are filled, so a non-null value means a complete
    /// view.
    /// </summary>
    internal View? v;

    internal View Parts => v ?? throw new InvalidOperationException("The shipped page has no view.");

    // Placed by its anchor and pivot (top centre unless told).
    internal static SceneObject At(SceneObject o, float x, float y, Vector2 size, float ax = 0.5f, float ay = 1)
    {
        // Anchor and pivot get the same point, so x and y measure from the parent's edge to the
        // same edge of the object. At y = -40 a 300 high photo runs from 40 to 340 below the
        // card's top, just above the name at 350.
        var rt = o.Rect();
        rt.Anchor = new Vector2(ax, ay);
        rt.Pivot = new Vector2(ax, ay);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    internal static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.Center, string name = "Text")
    {
        var label = Widgets.Text(At(Widgets.Node(name, parent), x, y, new Vector2(w, h)), text, size, color, font, align);
        // One line is the rule here; a caller with a longer text turns wrapping on again
        // afterwards.
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Returns the empty count label for the page to fill. Within the 420 wide row the icon covers
    /// -206 to -134 and the text -110 to 210, measured from the middle. Callers place the rows 85
    /// apart for a height of 80.
    /// </summary>
    private static Label CountRow(SceneObject parent, IconKind icon, float y, string name)
    {
        var row = At(Widgets.Node(name, parent), 0, y, new Vector2(420, 80));
        At(Widgets.Icon(row, icon, 72).Owner, -170, -4, new Vector2(72, 72));
        return Txt(row, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, 50, 0, 320, 80, TextAlignment.Left, "Count");
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static ShippedPage Build(SceneObject layer)
    {
        var root = Widgets.Node("ShippedPage", layer);
        // Switched off before the components are added, so they are put on an object that is not
        // live until someone opens the page.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Secondary;
        // Covers the whole root without a visible reaction or a listener, so a tap beside the
        // controls ends here.
        root.AddComponent<Button>().Transition = SelectableTransition.None;
        var v = new View { canvas = root.AddComponent<Canvas>() };
        var content = Widgets.Node("Content", root);
        content.Rect().Stretch();
        v.content = content;

        // The strip of the two pages.
        var strip = At(Widgets.Node("Strip", content), 0, -440, new Vector2(PageWidth * 2, 1240));
        // A quarter of the strip's 1996 is 499, the middle of the shipment card. With its pivot
        // there and x at 0, the strip starts with that card centred and the milestones one page to
        // the right.
        strip.Rect().Pivot = new Vector2(0.25f, 1);

        var card = At(Widgets.Card(strip, new Vector2(940, 1240), "Shipment"), -PageWidth / 2, 0, new Vector2(940, 1240));
        var photoFrame = At(Widgets.Node("Photo", card), 0, -40, new Vector2(300, 300));
        Widgets.Rounded(photoFrame, Theme.Colors.PrimaryLight, Theme.Radius.Large).RaycastTarget = false;
        var photo = Widgets.Node("Image", photoFrame);
        photo.Rect().Stretch(12, 12, 12, 12);
        photo.AddComponent<RectMask>();
        v.image = photo.AddComponent<Image>();
        v.image.Sprite = AppUI.fallbackPetPhotoSprite;
        v.image.PreserveAspect = true;
        v.dogName = Txt(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -350, 860, 80, name: "DogName");
        v.totalGoodiesCount = Txt(card, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, -440, 860, 70, name: "Total");
        v.plumoCount = CountRow(card, IconKind.Snack, -530, "Plumos");
        v.mealCount = CountRow(card, IconKind.MealBowl, -615, "Meals");
        v.toysCount = CountRow(card, IconKind.ToyBall, -700, "Toys");

        // Runs from 800 to 1040 below the card's top; the buttons follow from 1080 to 1210, inside
        // the card's 1240.
        var shelter = At(Widgets.Node("Shelter", card), 0, -800, new Vector2(860, 240));
        Widgets.Rounded(shelter, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        var map = At(Widgets.Node("Map", shelter), -300, -20, new Vector2(200, 200));
        Widgets.Rounded(map, Theme.Colors.Track, Theme.Radius.Medium).RaycastTarget = false;
        var mapImage = Widgets.Node("MapImage", map);
        mapImage.Rect().Stretch(8, 8, 8, 8);
        v.shelterAddressImage = mapImage.AddComponent<Image>();
        // A pin stands in for the map, as Build loads no picture of the address.
        v.shelterAddressImage.Sprite = Icons.Get(IconKind.MapPin);
        v.shelterAddressImage.PreserveAspect = true;
        Txt(shelter, "Shipping to", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, 110, -30, 560, 50, TextAlignment.Left, "ShippingTo");
        v.shelterName = Txt(shelter, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 110, -85, 560, 140, TextAlignment.TopLeft, "ShelterName");
        // The name has a box of 140 in height and may take several lines, unlike the other labels.
        v.shelterName.Wrap = true;
        // No handler yet, as for the other buttons: the page component they call is added further
        // down.
        v.toExplanation = Widgets.IconButton(shelter, IconKind.Info, null, 64, Theme.Colors.InkFaint, Theme.Colors.Surface);
        At(v.toExplanation.Owner, 380, -16, new Vector2(64, 64));

        // With centres at -220 and 220, this button ends at -10 and the share button starts at 20.
        v.goodiesOpenButton = Widgets.SecondaryButton(card, "See the box", null, IconKind.Box, 420);
        At(v.goodiesOpenButton.Owner, -220, -1080, new Vector2(420, 130));
        v.share = Widgets.SecondaryButton(card, "Share", null, IconKind.Share, 400);
        At(v.share.Owner, 220, -1080, new Vector2(400, 130));

        // The milestones page.
        var milestones = At(Widgets.Card(strip, new Vector2(940, 1240), "Milestones"), PageWidth / 2, 0, new Vector2(940, 1240));
        v.unlock = UnlockExperiencesPage.Build(milestones);

        v.closeButton = Widgets.IconButton(content, IconKind.Close, null, 110, Theme.Colors.Surface, Theme.Colors.SecondaryDark);
        v.closeButton.RectTransform.Anchor = new Vector2(1, 1);
        v.closeButton.RectTransform.Pivot = new Vector2(1, 1);
        v.closeButton.RectTransform.AnchoredPosition = new Vector2(-36, -40);

        // Added this late but before the pager, whose Build takes the page as an argument.
        var page = root.AddComponent<ShippedPage>();
        var pager = content.AddComponent<ShippedPageSwipe>();
        // Has to run before the enter animation's parts are filled, because it creates the next
        // button and the dots used there.
        pager.Build(content, strip, page);
        v.pager = pager;
        v.enter = ShippedPageEnter.Build(content, root);
        var ev = v.enter.Parts;
        // Each of these controls gets a CanvasGroup of its own, so the enter animation can treat
        // it apart from its neighbours.
        ev.exitButton = v.closeButton.Owner.AddComponent<CanvasGroup>();
        ev.nextPageButton = pager.nextButtonPage!.Owner.AddComponent<CanvasGroup>();
        ev.itemsButton = v.goodiesOpenButton.Owner.AddComponent<CanvasGroup>();
        ev.shareButton = v.share.Owner.AddComponent<CanvasGroup>();
        ev.subHeader = pager.dotsParent!.AddComponent<CanvasGroup>();
        // The player belongs to the enter animation's video object; the view just keeps a shortcut
        // to it.
        v.video = ev.videoObject.GetComponent<PlayVideoFromString>()!;
        // Stored before the listeners are connected, so a handler finds Parts ready.
        page.v = v;
        v.closeButton.OnClick.AddListener(page.InvokePlayCloseAnimation);
        v.share.OnClick.AddListener(page.ShareLogic);
        v.goodiesOpenButton.OnClick.AddListener(page.OpenGoodiesPopup);
        v.toExplanation.OnClick.AddListener(page.OpenExplanation);
        // The shelter video's share button does the same as the one on the card.
        ev.shareShelterVideo.OnClick.AddListener(page.ShareLogic);
        return page;
    }

    /// <summary>The milestones page came into view.</summary>
    internal void OnMilestonesShown() => v?.unlock.StartAnimation();
}
