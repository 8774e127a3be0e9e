/*
 * Creates the clan page's object tree in code and holds the building blocks from which the
 * ending-soon popup is made too. Build gets a hidden root, panel and close button from PopupFrame,
 * hangs each block under the panel and stores the views that need filling in the page's fields,
 * for Init and the async loaders to write to. Rows and Supplies each leave an inactive template in
 * their list, which FillRows and FillSupplies copy once per entry. Blocks sit at fixed distances
 * from the panel's edges, so changing one block's height means changing its neighbours' numbers
 * too.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LeaderBoardMed
{
    private const float PanelWidth = 1000;
    /// <summary>
    /// The rows get what the other blocks leave of this height: 1820 - 910 above - 190 below = 720.
    /// </summary>
    private const float PanelHeight = 1820;
    /// <summary>
    /// With VerticalList's spacing of 12 and padding of 8 at either end, six rows need 16 + 6 * 104
    /// + 5 * 12 = 700 and fit the list's 720; a seventh has to be scrolled to.
    /// </summary>
    private const float RowHeight = 104;

    /// <summary>Builds the hidden page under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static LeaderBoardMed Build(SceneObject layer)
    {
        var (page, panel, close) = PopupFrame<LeaderBoardMed>(layer, "LeaderBoardMed", new Vector2(PanelWidth, PanelHeight));
        (page.firstPlace, page.secondPlace, page.thirdPlace, page.regularPlace) = PlaceSprites();
        // Set while the root is still inactive, since OnEnable reads it: with a null popup, PopIn
        // blocks the dog's touches but plays no opening.
        page.popup = panel;
        page.closeButton = close;

        var photo = Top(Widgets.Node("DogImage", panel), new Vector2(220), 0, 36);
        // The fitter is kept because the real photo's shape is known only once it has loaded;
        // ShowDogImageAsync then writes width / height into it. Until then the fallback picture
        // shows.
        page.dogImage = LeaderBoardPage.RoundPicture(photo, 220, Theme.Colors.Background, out page.m_dogImageFitter, Utility.fallbackPetPhotoSprite);
        var bio = Top(Widgets.Node("Bio", panel), new Vector2(880, 130), 0, 270);
        page.bio = Widgets.Text(bio, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "BioText");
        page.bio.Wrap = true;

        (page.liveOpsTimerText, page.usersCountTMP) = TimerAndMembers(panel, 412);
        // The cards' row is 250 high, so it spans 520 to 770 from the top; the total line follows
        // from 790 to 890, and the rows start at 910.
        var supplies = Supplies(panel, 520, 790, 100, 80);
        (page.medItemCon, page.medSupplyContent, page.medSupplyCard, page.kibblesTarget, page.progressBar) =
            (supplies.Container, supplies.Content, supplies.Template, supplies.Total, supplies.Bar);

        (page.cardsContent, page.leaderBoardCard) = Rows(panel, 190, 910, page.firstPlace, page.secondPlace, page.thirdPlace, page.regularPlace);

        BuildOwnPlace(panel, page);
        return page;
    }

    /// <summary>
    /// Passes no icon, so the medal image stays without a sprite until Init gives it regularPlace;
    /// ShowRows replaces that once the player's own row is found.
    /// </summary>
    private static void BuildOwnPlace(SceneObject panel, LeaderBoardMed page) =>
        (page.userIcon, page.userPlace, page.userName, page.userKibbles) = OwnPlace(panel, 36, null);

    /// <summary>The medical popups' frame: a hidden dimmed layer holding the page, its panel and the panel's close button.</summary>
    internal static (T Page, SceneObject Panel, Button Close) PopupFrame<T>(SceneObject layer, string name, Vector2 size) where T : Component, new()
    {
        var root = Widgets.Node(name, layer);
        // Deactivated before the page component is added, so that its OnEnable runs when the page
        // is shown and not in the middle of building, when the page's fields are still null.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var page = root.AddComponent<T>();
        var panel = Widgets.Node("Popup", root, size);
        Widgets.Surface(panel, Theme.Colors.Background, Theme.Radius.Large);
        var close = Widgets.IconButton(panel, IconKind.Close, size: 96);
        // For a panel 1000 wide, x is 430 from the centre; half the button's 96 reaches 478, which
        // leaves 22 to the right edge, the same as the gap at the top.
        Top(close.Owner, new Vector2(96), size.X / 2 - 70, 22);
        return (page, panel, close);
    }

    /// <summary>The medals of the first three places and the disc of every other.</summary>
    internal static (Sprite First, Sprite Second, Sprite Third, Sprite Regular) PlaceSprites() =>
        (Icons.Get(IconKind.MedalGold), Icons.Get(IconKind.MedalSilver), Icons.Get(IconKind.MedalRed), RegularPlace);

    /// <summary>The countdown pill and the members pill side by side, <paramref name="fromTop"/> below the panel's top.</summary>
    internal static (Label Timer, Label Members) TimerAndMembers(SceneObject panel, float fromTop)
    {
        // The x offsets are from the panel's middle to each pill's middle: the timer covers -400
        // to 0 and the members pill 90 to 390.
        var timer = Top(Widgets.Node("Timer", panel), new Vector2(400, 84), -200, fromTop);
        // A radius of 42 is half the height of 84, which makes the ends full half circles; change
        // both together.
        Widgets.Rounded(timer, Theme.Colors.Ink, 42).RaycastTarget = false;
        var timerText = Widgets.Text(timer, "", Theme.Type.Heading, Vector4.One, Theme.BoldFont, name: "LiveOpsTimerText");
        timerText.Wrap = false;
        var members = Top(Widgets.Node("Members", panel), new Vector2(300, 84), 240, fromTop);
        Widgets.Rounded(members, Theme.Colors.Surface, 42).RaycastTarget = false;
        var people = Widgets.Icon(members, IconKind.User, 56, Theme.Colors.Secondary);
        Left(people.Owner, new Vector2(56), 28);
        var count = Widgets.Text(members, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "UsersCount");
        // The icon ends at 28 + 56 = 84, so a left inset of 90 keeps the number 6 clear of it.
        count.Owner.Rect().Stretch(90, 0, 20, 0);
        return (timerText, count);
    }

    /// <summary>
    /// Carries the supply views back to the caller, because the two pages that use Supplies are
    /// separate classes, each with fields of its own to store them in.
    /// </summary>
    internal readonly record struct SupplyViews(SceneObject Container, SceneObject Content, MedSupplyCard Template, Label Total, Slider Bar);

    /// <summary>The supply cards' row and, under it, the clan's total over its bar.</summary>
    internal static SupplyViews Supplies(SceneObject panel, float rowFromTop, float totalFromTop, float totalHeight, float bagSize)
    {
        var supplies = Top(Widgets.Node("MedItemCon", panel), new Vector2(920, 250), 0, rowFromTop);
        // Three cards take 10 + 3 * 220 + 2 * 18 = 706 of the 920; a fourth would end at 944, past
        // the edge, so the list has to scroll from there on.
        var content = MyDogsView.HorizontalList(supplies, "MedSupplyContent", new RectOffset(10, 10, 0, 0), 18, out _);
        var template = SupplyTemplate(content);

        var total = Top(Widgets.Node("Total", panel), new Vector2(900, totalHeight), 0, totalFromTop);
        var bag = Widgets.Icon(total, IconKind.MedicalKit, bagSize);
        Left(bag.Owner, new Vector2(bagSize), 0);
        var target = Widgets.Text(total, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "KibblesTarget");
        target.Wrap = false;
        // The text gets what the icon and the bar leave: 16 after the bag on the left, and on the
        // right the bar's 540 plus a gap of 20. With a bag of 80 that is 900 - 96 - 560 = 244.
        target.Owner.Rect().Stretch(bagSize + 16, 0, 560, 0);
        var bar = Bar(total, new Vector2(540, 40), Theme.Colors.Heart, "ProgressBar");
        // Anchor and pivot both on the right edge, so the bar ends flush with the total line
        // whatever its own width.
        bar.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        bar.Owner.Rect().Pivot = new Vector2(1, 0.5f);
        bar.Owner.Rect().AnchoredPosition = Vector2.Zero;
        return new SupplyViews(supplies, content, template, target, bar);
    }

    /// <summary>The clan's rows between <paramref name="fromBottom"/> and <paramref name="fromTop"/> of the panel, with their template.</summary>
    internal static (SceneObject Content, MedLeaderboardCard Template) Rows(SceneObject panel, float fromBottom, float fromTop,
        Sprite? first, Sprite? second, Sprite? third, Sprite? regular)
    {
        var list = Widgets.Node("Rows", panel);
        list.Rect().AnchorMin = Vector2.Zero;
        list.Rect().AnchorMax = Vector2.One;
        // The list is stretched over the panel and then inset, so its height follows from the two
        // distances. The upper corner's offsets are negative because they point inwards from the
        // panel's top right. The 40 on either side leaves 1000 - 80 = 920, the width of a row.
        list.Rect().OffsetMin = new Vector2(40, fromBottom);
        list.Rect().OffsetMax = new Vector2(-40, -fromTop);
        var content = VerticalList(list, "CardsContent");
        return (content, RowTemplate(content, first, second, third, regular));
    }

    /// <summary>The player's own row at the panel's foot: place medal, name and supplies.</summary>
    internal static (Image Icon, Label Place, Label Name, Label Kibbles) OwnPlace(SceneObject panel, float fromBottom, Sprite? icon)
    {
        var own = Widgets.Node("OwnPlace", panel, new Vector2(920, 140));
        own.Rect().Anchor = new Vector2(0.5f, 0);
        own.Rect().Pivot = new Vector2(0.5f, 0);
        own.Rect().AnchoredPosition = new Vector2(0, fromBottom);
        Widgets.Surface(own, Theme.Colors.PrimaryLight, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        var medal = Widgets.Node("UserIcon", own);
        Left(medal, new Vector2(104), 20);
        var userIcon = medal.AddComponent<Image>();
        // A null icon leaves the sprite unset, for a page that assigns it later.
        if (icon != null) userIcon.Sprite = icon;
        userIcon.PreserveAspect = true;
        userIcon.RaycastTarget = false;
        // Shows UnrankedPlace until the player turns up among the loaded rows; a player outside
        // them keeps it.
        var place = Widgets.Text(medal, UnrankedPlace, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "UserPlace");
        place.Owner.Rect().Stretch(0, 0, 0, 26);
        place.Wrap = false;
        var name = Widgets.Node("UserNameBox", own);
        // The columns are measured from the row's left edge: medal 20 to 124, name 150 to 620,
        // supplies 630 to 810, kit 830 to 900, which leaves 20 of the 920 free.
        Left(name, new Vector2(470, 120), 150);
        var userName = Widgets.Text(name, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "UserName");
        userName.Wrap = false;
        userName.Overflow = TextOverflow.Ellipsis;
        var kibbles = Widgets.Node("UserKibblesBox", own);
        Left(kibbles, new Vector2(180, 120), 630);
        var userKibbles = Widgets.Text(kibbles, "0", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "UserKibbles");
        userKibbles.Wrap = false;
        var kit = Widgets.Icon(own, IconKind.MedicalKit, 70);
        Left(kit.Owner, new Vector2(70), 830);
        return (userIcon, place, userName, userKibbles);
    }

    /// <summary>
    /// Builds the one inactive row that FillRows copies for each entry. What is set here is the
    /// starting state of every copy; name, bags, place and prize come in through
    /// InitLeaderboardCard.
    /// </summary>
    internal static MedLeaderboardCard RowTemplate(SceneObject content, Sprite? first, Sprite? second, Sprite? third, Sprite? regular)
    {
        // The node needs its full size here, as VerticalList's column does not control its
        // children's width or height.
        var o = Widgets.Node("MedLeaderboardCard", content, new Vector2(920, RowHeight));
        var e = o.AddComponent<LayoutElement>();
        e.PreferredHeight = RowHeight;
        e.PreferredWidth = 920;
        var row = o.AddComponent<MedLeaderboardCard>();
        var container = Widgets.Node("Container", o);
        container.Rect().Stretch();
        Widgets.Surface(container, Theme.Colors.Surface, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        row.container = container;
        (row.firstPlace, row.secondPlace, row.thirdPlace) = (first, second, third);
        row.diceSprite = Icons.Get(IconKind.Dice);
        row.rollSprite = Icons.Get(IconKind.ToyBall);

        var medal = Widgets.Node("PlaceImage", container);
        Left(medal, new Vector2(88), 16);
        row.placeImage = medal.AddComponent<Image>();
        // The row has fields for the three medals only; the disc of the other places goes straight
        // onto the image, so each copy starts out with it.
        row.placeImage.Sprite = regular;
        row.placeImage.PreserveAspect = true;
        row.placeImage.RaycastTarget = false;
        row.placeText = Widgets.Text(medal, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "PlaceText");
        row.placeText.Owner.Rect().Stretch(0, 0, 0, 22);
        row.placeText.Wrap = false;

        var picture = Widgets.Node("UserProfile", container);
        Left(picture, new Vector2(76), 118);
        row.userProfileImage = LeaderBoardPage.RoundPicture(picture, 76, Theme.Colors.Surface, out var fitter, UserProfilePage.DefaultPicture);
        row.userProfileAspectRatio = fitter;
        row.userProfileContainer = picture;
        // Hidden to begin with, so a copy has no picture until it is switched on; the name still
        // starts at 214, right of the picture's 118 to 194.
        picture.SetActive(false);

        var name = Widgets.Node("UserName", container);
        Left(name, new Vector2(390, RowHeight), 214);
        row.userNameText = Widgets.Text(name, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "UserNameText");
        row.userNameText.Wrap = false;
        row.userNameText.Overflow = TextOverflow.Ellipsis;

        var prize = Widgets.Node("Prize", container);
        Left(prize, new Vector2(80, RowHeight), 610);
        row.prizeText = Widgets.Text(prize, "", Theme.Type.Body, Theme.Colors.SecondaryDark, Theme.BoldFont, TextAlignment.Right, "PrizeText");
        row.prizeText.Wrap = false;
        // Hung on the prize text's object, so it moves and hides with the text. Anchored to the
        // right edge with its pivot on the left, it starts 6 beyond the text.
        var dice = Widgets.Node("PrizeImage", row.prizeText.Owner);
        dice.Rect().Anchor = new Vector2(1, 0.5f);
        dice.Rect().Pivot = new Vector2(0, 0.5f);
        dice.Rect().SizeDelta = new Vector2(50);
        dice.Rect().AnchoredPosition = new Vector2(6, 0);
        row.prizeImage = dice.AddComponent<Image>();
        row.prizeImage.PreserveAspect = true;
        row.prizeImage.RaycastTarget = false;

        var bags = Widgets.Node("Bags", container);
        Left(bags, new Vector2(110, RowHeight), 730);
        row.bagsText = Widgets.Text(bags, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "BagsText");
        row.bagsText.Wrap = false;
        var kit = Widgets.Icon(container, IconKind.MedicalKit, 58);
        Left(kit.Owner, new Vector2(58), 850);
        // Keeps the empty template itself from showing as a row of the list.
        o.SetActive(false);
        return row;
    }

    /// <summary>
    /// Builds the one inactive card that FillSupplies copies for each laid-out supply; it activates
    /// the copy first and then fills it through Init.
    /// </summary>
    internal static MedSupplyCard SupplyTemplate(SceneObject content)
    {
        var o = Widgets.Node("MedSupplyCard", content, new Vector2(220, 240));
        var card = o.AddComponent<MedSupplyCard>();
        Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        // The button is on the card's root, so the whole card can be tapped, not just the
        // product's picture.
        card.tooltip = o.AddComponent<Button>();
        var logo = Widgets.Node("ProductImage", o, new Vector2(120));
        logo.Rect().Anchor = new Vector2(0.5f, 1);
        logo.Rect().Pivot = new Vector2(0.5f, 1);
        logo.Rect().AnchoredPosition = new Vector2(0, -18);
        card.productImage = logo.AddComponent<Image>();
        card.productImage.PreserveAspect = true;
        card.productImage.RaycastTarget = false;
        var check = Widgets.Icon(o, IconKind.Check, 64);
        check.Owner.Rect().Anchor = new Vector2(1, 1);
        check.Owner.Rect().AnchoredPosition = new Vector2(-34, -34);
        card.checkMark = check;
        var name = Widgets.Node("ProductName", o, new Vector2(200, 50));
        name.Rect().Anchor = new Vector2(0.5f, 0);
        name.Rect().AnchoredPosition = new Vector2(0, 72);
        card.productName = Widgets.Text(name, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "ProductNameText");
        card.productName.Wrap = false;
        card.completedColor = Theme.Colors.SecondaryDark;
        // Its value runs from 0 to 1, as Bar sets the range.
        card.progressBar = Bar(o, new Vector2(170, 24), Theme.Colors.Success, "ProgressBar");
        card.progressBar.Owner.Rect().Anchor = new Vector2(0.5f, 0);
        card.progressBar.Owner.Rect().AnchoredPosition = new Vector2(0, 30);
        o.AddComponent<LayoutElement>().PreferredWidth = 220;
        o.SetActive(false);
        return card;
    }

    // A read-only bar: a rounded track and a fill from the left.
    internal static Slider Bar(SceneObject parent, Vector2 size, Vector4 color, string name)
    {
        var o = Widgets.Node(name, parent, size);
        // Half the height as radius gives round ends at either size in use: 20 for the total's 40,
        // 12 for a card's 24.
        Widgets.Rounded(o, Theme.Colors.Track, size.Y / 2).RaycastTarget = false;
        var area = Widgets.Node("FillArea", o);
        area.Rect().Stretch();
        var fill = Widgets.Node("Fill", area);
        fill.Rect().Stretch();
        Widgets.Rounded(fill, color, size.Y / 2).RaycastTarget = false;
        var slider = o.AddComponent<Slider>();
        slider.FillRect = fill.Rect();
        // Stops the player from dragging the bar; code can still set Value, as InitMedSupplyCards
        // does.
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }

    /// <summary>
    /// Makes a clipped, vertically scrolling column that fills the parent, and returns the content
    /// object, under which the rows belong.
    /// </summary>
    internal static SceneObject VerticalList(SceneObject parent, string name)
    {
        var viewport = Widgets.Node("Viewport", parent);
        viewport.Rect().Stretch();
        // Fully transparent, yet it gives the viewport a surface to catch touches, so a drag that
        // starts in a gap between rows scrolls too.
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var content = Widgets.Node(name, viewport);
        var c = content.Rect();
        // Pinned to the viewport's top edge with the pivot there as well, so the content grows
        // downwards and the first row stays on top as rows are added.
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = Vector2.One;
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 8, 8);
        column.Spacing = 12;
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // Takes the content's height from its rows, which gives the scroll view its range;
        // SizeDelta above only fixes the width to the viewport's.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = c;
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return content;
    }

    /// <summary>
    /// Places an object by its top edge: fromTop is the distance down from the parent's top, hence
    /// the minus sign, and x shifts it from the parent's middle. Returns the object so that calls
    /// can be nested.
    /// </summary>
    internal static SceneObject Top(SceneObject o, Vector2 size, float x, float fromTop)
    {
        o.Rect().Anchor = new Vector2(0.5f, 1);
        o.Rect().Pivot = new Vector2(0.5f, 1);
        o.Rect().SizeDelta = size;
        o.Rect().AnchoredPosition = new Vector2(x, -fromTop);
        return o;
    }

    /// <summary>
    /// Places an object by its left edge, left units in from the parent's, and centred vertically.
    /// </summary>
    internal static void Left(SceneObject o, Vector2 size, float left)
    {
        o.Rect().Anchor = new Vector2(0, 0.5f);
        o.Rect().Pivot = new Vector2(0, 0.5f);
        o.Rect().SizeDelta = size;
        o.Rect().AnchoredPosition = new Vector2(left, 0);
    }

    /// <summary>
    /// Drawn on first use and then shared by the pages and rows that ask for RegularPlace.
    /// </summary>
    private static Sprite? s_regular;

    // Places from four on: a plain disc where the medals have theirs.
    internal static Sprite RegularPlace
    {
        get
        {
            // A plain null check would not do: the field can still refer to a sprite that has been
            // destroyed. In that case, as on first use, the disc is drawn again.
            if (Sprite.IsAlive(s_regular)) return s_regular!;
            var c = new VectorCanvas(160, 160, 100);
            c.FillCircle(50, 62, 30, Theme.Colors.PrimaryLight);
            c.Stroke(new VectorPath().Circle(50, 62, 24), 4, Theme.Colors.Primary, closed: true);
            return s_regular = c.ToSprite("med-place-regular");
        }
    }
}
