/*
 * Builds the milestones page in code and keeps references to the parts that the page's logic later
 * fills and moves. Build lays out header, photo, box stack, bar, card holders and claim button,
 * then attaches the page component, gives it the view and the milestone looks, and puts it in its
 * pre-animation pose. BuildCard and BuildBarIcon are called later, once per milestone, to fill the
 * holders and the icon layer that Build left empty. Sizes and offsets here are matched by numbers
 * in the animation code, so the two have to change together.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The milestones page's drawn view, inside the shipped page's second card.</summary>
public sealed partial class UnlockExperiencesPage
{
    /// <summary>
    /// Split over seven cells this gives 88 units per cell, the width Init works out again from the
    /// bar's rectangle.
    /// </summary>
    private const float BarWidth = 616;
    /// <summary>
    /// Distance between card centres: cards are 260 wide, so 30 stays free between them, and a row
    /// of three spans 2 * 290 + 260 = 840 of the 880 wide holder.
    /// </summary>
    private const float CardPitch = 290;

    /// <summary>
    /// The null! fields are assigned in Build before the view reaches the page, so code holding a
    /// view may use them without checks.
    /// </summary>
    internal sealed class View
    {
        public Label progressBoxesCurrentText = null!, progressBoxesTargetText = null!, totalBoxesText = null!, dogNameText = null!;
        public SceneObject textContainer = null!, barMilestoneParent = null!;
        public RectTransform rezuzObject = null!, claimButtonRect = null!, barRect = null!;
        public Button closeButton = null!, claimButton = null!;
        public CanvasGroup barCanvasGroup = null!, milestoneHeaderCanvasGroup = null!;
        public Image barFill = null!, dogImage = null!;
        public List<UnlockExperienceBox> fallingBoxes = [];
        public List<SceneObject> milestoneHolders = [];
    }

    /// <summary>
    /// Null until Build assigns it. Methods that may run earlier test this field; those that cannot
    /// work without a view go through Parts and throw.
    /// </summary>
    internal View? v;

    internal View Parts => v ?? throw new InvalidOperationException("The milestones page has no view.");

    /// <summary>The look of each milestone the page can show.</summary>
    public static List<MilestoneData> DefaultMilestones() =>
    [
        new(MilestoneType.RedHeart, Icons.Get(IconKind.Heart), "Red Heart", Theme.Colors.Heart),
        new(MilestoneType.GoldHeart, Icons.Get(IconKind.HeartGold), "Gold Heart", Theme.Colors.GoldDark),
        new(MilestoneType.DiamondHeart, Icons.Get(IconKind.HeartDiamond), "Diamond Heart", Theme.Hex("#3FA3C9")),
        new(MilestoneType.DogProfileRed, Icons.Get(IconKind.MedalRed), "Red Medal", Theme.Hex("#D63A5B")),
        new(MilestoneType.DogProfileSilver, Icons.Get(IconKind.MedalSilver), "Silver Medal", Theme.Hex("#7D8794")),
        new(MilestoneType.DogProfileGold, Icons.Get(IconKind.MedalGold), "Gold Medal", Theme.Hex("#E0961A")),
        new(MilestoneType.DogSlot, Icons.Get(IconKind.DogSlot), "New Dog Slot", Theme.Colors.Success),
    ];

    /// <summary>
    /// The default anchor is the top centre of the parent, so y offsets are mostly negative and
    /// count downwards.
    /// </summary>
    private static SceneObject At(SceneObject o, float x, float y, Vector2 size, float ax = 0.5f, float ay = 1) => ShippedPage.At(o, x, y, size, ax, ay);

    private static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.Center, string name = "Text") => ShippedPage.Txt(parent, text, size, color, font, x, y, w, h, align, name);

    /// <summary>Builds the page into <paramref name="card"/> (940 x 1240).</summary>
    public static UnlockExperiencesPage Build(SceneObject card)
    {
        var v = new View();
        var band = At(Widgets.Node("Header", card), 0, 0, new Vector2(940, 150));
        // Decorative shapes are taken out of hit testing so that they do not catch clicks meant
        // for the controls.
        Widgets.Rounded(band, Theme.Colors.Primary, Theme.Radius.Large).RaycastTarget = false;
        v.dogNameText = Txt(band, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, -30, -35, 760, 80, name: "DogName");
        // Needed because Init puts a color tag into the name line; without it the tag would show
        // as text.
        v.dogNameText.RichText = true;
        v.dogNameText.Overflow = TextOverflow.Ellipsis;
        v.closeButton = Widgets.IconButton(band, IconKind.Close, null, 90, Theme.Colors.Surface, Theme.Colors.PrimaryDark);
        At(v.closeButton.Owner, -24, -30, new Vector2(90, 90), 1);

        // The dog and the stack of boxes delivered to it.
        var ring = At(Widgets.Node("PhotoRing", card), -250, -190, new Vector2(280, 280));
        Widgets.Rounded(ring, Theme.Colors.PrimaryLight, Theme.Radius.Large).RaycastTarget = false;
        var photo = Widgets.Node("Photo", ring);
        photo.Rect().Stretch(12, 12, 12, 12);
        Widgets.Rounded(photo, Vector4.One, Theme.Radius.Large - 8).RaycastTarget = false;
        // Crops the dog's picture to the inset frame inside the ring.
        photo.AddComponent<RectMask>();
        var dog = Widgets.Node("Image", photo);
        dog.Rect().Stretch();
        v.dogImage = dog.AddComponent<Image>();
        // Stays visible until LoadPhotoAsync has finished, so the frame is not empty while the
        // picture loads.
        v.dogImage.Sprite = AppUI.fallbackPetPhotoSprite;
        v.dogImage.PreserveAspect = true;
        var total = At(Widgets.Node("Total", ring), 0, 20, new Vector2(150, 70), 0.5f, 0);
        Widgets.Rounded(total, Theme.Colors.Secondary, 35).RaycastTarget = false;
        At(Widgets.Icon(total, IconKind.Box, 50).Owner, 22, -10, new Vector2(50, 50), 0);
        v.totalBoxesText = Txt(total, "", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, 30, 0, 80, 70, name: "TotalBoxes");

        var stack = At(Widgets.Node("Boxes", card), 170, -190, new Vector2(440, 300));
        // Four on the floor, two on them, one on top.
        Vector2[] places = [new(-165, -170), new(-55, -170), new(55, -170), new(165, -170), new(-55, -68), new(55, -68), new(0, 34)];
        // Order matters: entry i stands for the dog's box i + 1, so the floor fills before the
        // upper rows. There must be as many places as bar cells, since StartAnimation picks the
        // newest box by n - 1. Rows are 102 apart for boxes 108 high, so stacked boxes overlap by
        // 6.
        foreach (var p in places)
        {
            var o = At(Widgets.Node("Box", stack), 0, 0, new Vector2(108, 108));
            Widgets.Icon(o, IconKind.Box, 108).RaycastTarget = false;
            var box = o.AddComponent<UnlockExperienceBox>();
            box.Place(p);
            v.fallingBoxes.Add(box);
        }

        // Groups the count, the target and the caption so that Init can hide all three once the
        // dog is past seven boxes.
        v.textContainer = At(Widgets.Node("Progress", card), 0, -500, new Vector2(860, 80));
        v.progressBoxesCurrentText = Txt(v.textContainer, "", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, -330, 0, 90, 80,
            TextAlignment.Right, "Current");
        v.progressBoxesTargetText = Txt(v.textContainer, "", Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont, -235, -10, 90, 70,
            TextAlignment.Left, "Target");
        Txt(v.textContainer, "boxes on the way to a Diamond Heart", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 90, -10, 560, 70,
            TextAlignment.Left, "ProgressCaption");

        // The bar: seven cells, the icons above them, the sliding "+1" at its end.
        var barArea = At(Widgets.Node("BarArea", card), -350, -720, new Vector2(BarWidth, 64), 0.5f);
        // Moves the pivot to the upper left corner, so x = -350 is the bar's left edge and the bar
        // grows out of that corner when StartAnimation scales it up from zero.
        barArea.Rect().Pivot = new Vector2(0, 1);
        v.barCanvasGroup = barArea.AddComponent<CanvasGroup>();
        v.barRect = barArea.Rect();
        Widgets.Rounded(barArea, Theme.Colors.Track, 32).RaycastTarget = false;
        var fill = Widgets.Node("Fill", barArea);
        fill.Rect().Stretch(6, 6, 6, 6);
        v.barFill = Widgets.Rounded(fill, Theme.Colors.Gold, 26);
        v.barFill.RaycastTarget = false;
        // Filled mode lets FillAmount uncover the bar from 0 to 1 without resizing it, which keeps
        // the rounded shape undistorted.
        v.barFill.Type = ImageType.Filled;
        v.barFill.FillMethod = FillMethod.Horizontal;
        // Seven cells need six dividers, at 88, 176 and so on up to 528.
        for (var i = 1; i < MaxBarLength; i++)
        {
            var line = At(Widgets.Node("Cell", barArea), i * BarWidth / MaxBarLength, -12, new Vector2(4, 40), 0);
            // Centres the 4 wide line on the cell boundary, so the first one covers 86 to 90.
            line.Rect().Pivot = new Vector2(0.5f, 1);
            Widgets.Rounded(line, Vector4.One.WithAlpha(0.7f), 2).RaycastTarget = false;
        }
        // Holds nothing but milestone icons, because ResetMilestones destroys all of its children.
        v.barMilestoneParent = Widgets.Node("Icons", barArea);
        v.barMilestoneParent.Rect().Stretch();

        var lane = At(Widgets.Node("BadgeLane", card), 0, -700, new Vector2(200, 110), 1);
        // Clips the badge, which waits at x = 200 outside this 200 wide lane and becomes visible
        // as it slides in to -72.
        lane.AddComponent<RectMask>();
        var badge = At(Widgets.Node("Badge", lane), 200, 0, new Vector2(120, 76), 1, 0.5f);
        Widgets.Rounded(badge, Theme.Colors.Heart, 40).RaycastTarget = false;
        At(Widgets.Icon(badge, IconKind.Box, 54).Owner, 14, 0, new Vector2(54, 54), 0, 0.5f);
        Txt(badge, "+1", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, 26, -3, 70, 70, name: "Plus");
        v.rezuzObject = badge.Rect();

        // The cards of what this delivery unlocked.
        var header = At(Widgets.Node("MilestonesHeader", card), 0, -820, new Vector2(860, 70));
        v.milestoneHeaderCanvasGroup = header.AddComponent<CanvasGroup>();
        Txt(header, "New milestones unlocked!", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, 0, 860, 70, name: "HeaderText");
        // InstantiateMilestone fills the first holder with three cards before it uses the second,
        // so list order is display order.
        for (var i = 0; i < 2; i++) v.milestoneHolders.Add(At(Widgets.Node("Holder" + i, card), 0, -900 - i * 200, new Vector2(880, 180)));

        var claimLane = At(Widgets.Node("ClaimLane", card), 0, -1080, new Vector2(940, 140));
        // Clips the claim button while ResetAnimation parks it at x = 1000, beyond the lane's 940
        // width.
        claimLane.AddComponent<RectMask>();
        v.claimButton = Widgets.PrimaryButton(claimLane, "Claim", null, IconKind.Star, 520);
        v.claimButtonRect = At(v.claimButton.Owner, 0, 0, new Vector2(520, 130)).Rect();

        var page = card.AddComponent<UnlockExperiencesPage>();
        // The view has to be set before ResetAnimation, which otherwise returns early and leaves
        // the page in its finished pose. The milestone looks must be there before Init, since a
        // type without an entry gets no card or icon.
        page.v = v;
        page.milestoneDatas = DefaultMilestones();
        page.ResetAnimation();
        return page;
    }

    /// <summary>
    /// Gives an unfilled card at the holder's centre; InstantiateMilestone then sets its content
    /// and spreads the row.
    /// </summary>
    private static UnlockExperienceMilestone BuildCard(SceneObject holder)
    {
        var o = At(Widgets.Node("Milestone", holder), 0, 0, new Vector2(260, 180));
        Widgets.Rounded(o, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        var card = o.AddComponent<UnlockExperienceMilestone>();
        card.image = At(Widgets.Icon(o, IconKind.Star, 100).Owner, 0, -12, new Vector2(100, 100)).GetComponent<Image>()!;
        card.titleText = Txt(o, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 0, -118, 250, 50, name: "Title");
        return card;
    }

    private static UnlockExperienceBarMilestone BuildBarIcon(SceneObject parent)
    {
        var o = At(Widgets.Node("BarMilestone", parent), 0, 0, new Vector2(84, 84), 0);
        // With the pivot at the bottom centre and the anchor at the bar's top left, x is the
        // middle of the icon and the icon stands on the bar's upper edge.
        o.Rect().Pivot = new Vector2(0.5f, 0);
        var icon = o.AddComponent<UnlockExperienceBarMilestone>();
        icon.rectTransform = o.Rect();
        icon.visualGroup = o.AddComponent<CanvasGroup>();
        icon.iconsParent = Widgets.Node("Extra", o);
        icon.iconsParent.Rect().Stretch();
        icon.milestoneImage = Widgets.Icon(o, IconKind.Heart, 84);
        icon.milestoneImage.RaycastTarget = false;
        icon.milestoneImage.Owner.Rect().Stretch();
        icon.checkmark = At(Widgets.Icon(o, IconKind.Check, 40).Owner, 8, 8, new Vector2(40, 40), 1, 0);
        // Starts unchecked; InitBarMilestones completes stages already passed, and StartAnimation
        // the one reached now.
        icon.checkmark.SetActive(false);
        return icon;
    }
}
