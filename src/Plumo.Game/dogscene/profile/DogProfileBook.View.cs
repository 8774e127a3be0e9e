/*
 * Builds the dog profile book as a tree of scene objects in code, with no layout asset, and keeps
 * the widgets that change later in the book's fields. Build makes the root, then the header, a
 * masked strip three pages wide, the pager that moves it and the tabs, and last fills the profile,
 * impact and bond pages. The page builders lean on small helpers that create cards, rows and icons
 * and place them by anchor. Photo pages are not part of that run: BuildPhotoPage makes one per
 * call, in the container it is given. Siblings are created back to front, so the order of creation
 * decides what covers what.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class DogProfileBook
{
    public const string ProfileTab = "Profile", ImpactTab = "Impact", BondTab = "Bond";
    public const string ClaimText = "Claim";
    public const string LockedText = "Roll on info tiles";
    /// <summary>
    /// Width of one page, shared by the strip (three of these), each page's offset and the pager.
    /// They must stay equal, or a swipe would stop between two pages.
    /// </summary>
    public const float PageWidth = 1080;
    /// <summary>
    /// Distance from the book's top to the frame that holds the pages. The y values inside a page
    /// count down from here, not from the top of the screen.
    /// </summary>
    public const float PageTop = 300;

    /// <summary>
    /// The back, adopt, foster and arrow buttons are built without a click handler, so they do
    /// nothing until one is added. The watch-ad button is the fact offer's own button, the same
    /// object that dataFieldRewardedAd reaches through its video manager.
    /// </summary>
    public Button? backButton, adoptButton, remoteFosterButton, leftButton, rightButton, watchAdButton;

    /// <summary>The two rewarded-ad offers: a locked fact, or a locked piece of the first revealed photo.</summary>
    public DataFieldRewardedAdManager? dataFieldRewardedAd;
    public PuzzlePartRewardedAdManager? puzzlePartRewardedAd;
    public Label? nameTMP, shelterTMP, weeksTMP, visitorsTMP, breedTMP, adoptionDiffTMP, goldTMP, silverTMP, bronzeTMP;
    public Image? genderIcon;
    public ProgressBar? adoptionDiffMeter;
    public SceneObject? bondPanel, visitorRow, photosDot, impactDot, bondDot, photoContainer, videoCard;
    public List<Image> photoDots = [];

    private SceneObject? m_avatarRoot;
    private SceneObject? m_adButtonsHome;

    public const string FactAdCaption = "Watch to unlock";
    /// <summary>
    /// Shorter than the fact caption because a piece's button is 250 wide against the fact's 420.
    /// </summary>
    public const string PieceAdCaption = "Watch";

    /// <summary>
    /// Indexed by piece number: 0 to 2 are the top row from left to right, 3 to 5 the bottom row.
    /// The anchor sums in BuildPhotoPage follow the same order, so the two must change together.
    /// </summary>
    private static readonly string[] s_pieceNames = ["Top left", "Top", "Top right", "Bottom left", "Bottom", "Bottom right"];

    /// <summary>Builds the book, hidden: a header, three page tabs, and the profile, impact and bond pages on a strip.</summary>
    public static DogProfileBook Build(SceneObject parent)
    {
        var root = Widgets.Node("DogProfileBook", parent);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var book = root.AddComponent<DogProfileBook>();

        var header = Widgets.PageHeader(root, "", null);
        // The name label is found by search, so this runs before the back button joins the header:
        // the search then sees only what the header itself holds.
        book.nameTMP = header.GetComponentInChildren<Label>(includeInactive: true);
        var back = Widgets.IconButton(header, IconKind.BackArrow, size: 108);
        back.RectTransform.Anchor = new Vector2(0, 0.5f);
        back.RectTransform.Pivot = new Vector2(0, 0.5f);
        back.RectTransform.AnchoredPosition = new Vector2(36, 0);
        book.backButton = back;

        var frame = Widgets.Node("Frame", root);
        frame.Rect().Stretch(0, 0, 0, PageTop);
        frame.AddComponent<RectMask>();
        // Lies inside the masked frame, so of its 3240 units only the part within the frame shows.
        // It hangs on the frame's left edge, which puts page 0 in view at x = 0.
        var strip = Widgets.Node("Strip", frame, new Vector2(PageWidth * 3, 0));
        var srt = strip.Rect();
        srt.AnchorMin = new Vector2(0, 0);
        srt.AnchorMax = new Vector2(0, 1);
        srt.Pivot = new Vector2(0, 0.5f);
        srt.SizeDelta = new Vector2(PageWidth * 3, 0);
        // Made before the tabs, because each tab's click handler captures it and each tab adds its
        // label to its list. Labels go in by page order, so a label's index is its page number.
        var pager = root.AddComponent<ProfilePageAnimation>();
        pager.mainCon = frame;
        pager.strip = strip;
        pager.pageWidth = PageWidth;
        book.profilePageAnimation = pager;

        var tabs = Widgets.Node("Tabs", root, new Vector2(1000, 96));
        Top(tabs, -214);
        Widgets.Rounded(tabs, Theme.Colors.PrimaryDark.WithAlpha(0.9f), 48).RaycastTarget = false;
        string[] names = [ProfileTab, ImpactTab, BondTab];
        var dots = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // A copy for each pass: the handlers would otherwise share the loop variable and,
            // after the loop, all ask for page 3, which does not exist.
            var page = i;
            var tab = Widgets.Node(names[i] + "Tab", tabs, new Vector2(320, 90));
            tab.Rect().AnchoredPosition = new Vector2((i - 1) * 330, 0);
            // Fully transparent: it gives the tab's whole 320 by 90 area a surface to press while
            // only the label and the bar behind it are seen.
            tab.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
            tab.AddComponent<Button>().OnClick.AddListener(() => pager.SwipePage(page));
            var label = Widgets.Text(tab, names[i], Theme.Type.Caption + 4, Theme.Colors.OnPrimary, Theme.BoldFont);
            pager.pageButton.Add(label);
            dots[i] = Dot(tab, new Vector2(-40, -14));
        }
        (book.photosDot, book.impactDot, book.bondDot) = (dots[0], dots[1], dots[2]);

        book.BuildProfilePage(Page(strip, 0, "ProfilePage"));
        book.BuildImpactPage(Page(strip, 1, "ImpactPage"));
        book.bondPanel = Page(strip, 2, "BondPage");
        book.BuildBondPage(book.bondPanel);

        // Hidden only once the whole tree stands, so the caller gets a finished book and has to
        // activate it to show it.
        root.SetActive(false);
        return book;
    }

    /// <summary>
    /// Makes one page as tall as the strip and one page width wide, placed by its index: page 2
    /// starts at x = 2160. Anchoring to the left edge is what makes that plain product work.
    /// </summary>
    private static SceneObject Page(SceneObject strip, int index, string name)
    {
        var page = Widgets.Node(name, strip);
        var rt = page.Rect();
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(PageWidth, 0);
        rt.AnchoredPosition = new Vector2(index * PageWidth, 0);
        return page;
    }

    /// <summary>
    /// Stacks the page from top to bottom with fixed offsets. Each block's y is the one above it
    /// less that block's height and a gap: the photo card at -24 is 600 high and ends at -624, so
    /// the dots start at -642. A change to one height means moving every block below it.
    /// </summary>
    private void BuildProfilePage(SceneObject page)
    {
        // Laid out to the page's foot, so the buttons under the trophies sit whole on the screen.
        var photoCard = Widgets.Card(page, new Vector2(960, 600), "PhotoCard");
        Top(photoCard, -24);
        var container = Widgets.Node("Photos", photoCard);
        container.Rect().Stretch(18, 18, 18, 18);
        container.AddComponent<RectMask>();
        photoContainer = container;

        var video = Widgets.Node("Video", container);
        video.Rect().Stretch();
        videoPlayer = video.AddComponent<VideoPlayer>();
        var still = Widgets.Node("Still", video);
        still.Rect().Stretch();
        // The texture is handed over once, at build. Code that gives the player another texture
        // must pass it on to this image too.
        still.AddComponent<RawImage>().Texture = videoPlayer.Texture;
        videoCard = video;
        video.SetActive(false);

        leftButton = Arrow(photoCard, IconKind.BackArrow, 0, 30);
        rightButton = Arrow(photoCard, IconKind.BackArrow, 1, -30);
        // The same back arrow, mirrored by a negative x scale so that it points right. Code that
        // animates this button's scale must keep the minus sign.
        rightButton.Owner.Transform.LocalScale = new Vector3(-1, 1, 1);

        var dotRow = Widgets.Node("PhotoDots", page, new Vector2(600, 40));
        Top(dotRow, -642);
        var row = dotRow.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = row.ChildControlHeight = false;
        // Eight dots are made up front, and no more are added here. With 34 units each and gaps of
        // 16 they take 384 of the row's 600, and as the row does not control child sizes they stay
        // round.
        for (var i = 0; i < 8; i++)
        {
            var dot = Widgets.Node($"Dot{i}", dotRow, new Vector2(34, 34)).AddComponent<Image>();
            dot.Sprite = Theme.CircleSprite;
            dot.PreserveAspect = true;
            photoDots.Add(dot);
        }

        var info = Widgets.Node("Info", page, new Vector2(960, 100));
        Top(info, -684);
        genderIcon = Glyph(info, IconKind.Female, 76);
        genderIcon.RectTransform.Anchor = new Vector2(0, 0.5f);
        genderIcon.RectTransform.AnchoredPosition = new Vector2(56, 0);
        var pin = Glyph(info, IconKind.MapPin, 60);
        pin.RectTransform.Anchor = new Vector2(0, 0.5f);
        pin.RectTransform.AnchoredPosition = new Vector2(136, 0);
        shelterTMP = Widgets.Text(info, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Shelter");
        // Starts at 180, clear of the map pin, whose 60 units centred at 136 end at 166. A longer
        // shelter name is cut with an ellipsis instead of running out of the row.
        shelterTMP.Owner.Rect().Stretch(180, 0, 20, 0);
        shelterTMP.Overflow = TextOverflow.Ellipsis;

        var facts = Widgets.Node("Facts", page, new Vector2(960, 500));
        Top(facts, -794);
        visitorDF = FactCard(facts, DataField.DataFieldEnum.visitors, "Visitors", IconKind.User, new Vector2(-242, 0), out visitorsTMP, t => t.visitorInfo, 6);
        // The whole visitors card, not only its text, so switching it off removes the fact.
        // LayoutTopFacts then has to widen the weeks card into the gap.
        visitorRow = visitorDF.Owner;
        weeksAtshelterDF = FactCard(facts, DataField.DataFieldEnum.weeksAtShelters, "Weeks at the shelter", IconKind.Heart, new Vector2(242, 0), out weeksTMP, t => t.daysInShelterInfo, 5);
        breedDF = FactCard(facts, DataField.DataFieldEnum.breed, "Breed", IconKind.Paw, new Vector2(-242, -254), out breedTMP, t => t.breedInfo, 3);
        homingDifDF = FactCard(facts, DataField.DataFieldEnum.homingDiff, "Homing difficulty", IconKind.Foster, new Vector2(242, -254), out adoptionDiffTMP, t => t.adoptionInfo, 5);
        // Raised by 12 from the usual value line at -128 to leave room for the meter below it.
        adoptionDiffTMP.RectTransform.AnchoredPosition = new Vector2(0, -116);
        // AdoptionDifficultyText returns null for a value other than 0, 1 or 2, and its caller
        // then leaves text and meter alone. This text and the empty meter are therefore what an
        // unrated dog shows if nothing has set them before.
        adoptionDiffTMP.Text = "Not rated";
        // The label's parent is the card's content node, so the meter lies under the cover with
        // the text and stays hidden while the fact is locked.
        adoptionDiffMeter = Widgets.ProgressBar(adoptionDiffTMP.Owner.Transform.Parent!.Owner, new Vector2(300, 30), 0, Theme.Colors.Heart, "Difficulty");
        adoptionDiffMeter.Owner.Rect().Anchor = new Vector2(0.5f, 0);
        adoptionDiffMeter.Owner.Rect().AnchoredPosition = new Vector2(0, 44);
        // Drawn first among the content's children, so the title, value and info button stay on
        // top of the bar.
        adoptionDiffMeter.Owner.SetAsFirstSibling();

        var trophies = Widgets.Card(page, new Vector2(960, 120), "Trophies");
        Top(trophies, -1302);
        var title = Widgets.Text(trophies, "Trophies", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, TextAlignment.Left, "Title");
        title.Owner.Rect().Stretch(40, 0, 0, 0);
        // A smaller inset than the default 52, since this card is only 120 high: the 64-unit
        // button then reaches from 1 to 65 below the card's top.
        InfoButton(trophies, t => t.dogTrophiesInfo, 3, 33);
        // The three counts stand 180 apart. Trophy shifts the x it is given, so 90 puts the icon
        // at -160 and its count at -60 from the card's centre.
        goldTMP = Trophy(trophies, 90, Theme.Colors.Gold);
        silverTMP = Trophy(trophies, 270, Theme.Colors.InkFaint);
        bronzeTMP = Trophy(trophies, 450, Theme.Colors.PrimaryDark);

        // One row for the two ways on; whichever shows is centred.
        var actions = Widgets.Node("Actions", page, new Vector2(960, Widgets.ButtonHeight));
        Top(actions, -1446);
        var actionRow = actions.AddComponent<HorizontalLayoutGroup>();
        actionRow.Spacing = 24;
        actionRow.ChildAlignment = TextAlignment.Center;
        actionRow.ChildControlWidth = actionRow.ChildControlHeight = false;
        actionRow.ChildForceExpandWidth = actionRow.ChildForceExpandHeight = false;
        // Two buttons of 468 and the gap of 24 fill the row's 960 exactly. Both start hidden, and
        // a widened button or gap would push the pair out of the row.
        adoptButton = Widgets.PrimaryButton(actions, "Meet in real life", null, IconKind.Heart, 468);
        adoptButton.Owner.SetActive(false);
        remoteFosterButton = Widgets.SecondaryButton(actions, "Foster from home", null, IconKind.Foster, 468);
        remoteFosterButton.Owner.SetActive(false);
        foreach (var button in new[] { adoptButton, remoteFosterButton }) HalfWidth(button);
        // Each offer's watch-ad button goes under the item it offers when it is made; until then it waits here.
        m_adButtonsHome = page;
        // Each offer has a video manager and button of its own, so a fact and a photo piece can be
        // on offer at the same time. The widths suit their places: 420 in a fact card of 470, 250
        // in a third of the photo.
        var fieldAd = RewardedVideoManager.Build(page, FactAdCaption, 420);
        HalfWidth(fieldAd.btnPlayVideo);
        dataFieldRewardedAd = page.AddComponent<DataFieldRewardedAdManager>();
        dataFieldRewardedAd.rewardedVideoAd = fieldAd;
        watchAdButton = fieldAd.btnPlayVideo;
        var pieceAd = RewardedVideoManager.Build(page, PieceAdCaption, 250);
        HalfWidth(pieceAd.btnPlayVideo);
        puzzlePartRewardedAd = page.AddComponent<PuzzlePartRewardedAdManager>();
        puzzlePartRewardedAd.rewardedVideoAd = pieceAd;
    }

    // A button of a two-button row: its text and icon one size down, so both fit side by side.
    private static void HalfWidth(Button button)
    {
        foreach (var label in button.Owner.GetComponentsInChildren<Label>(includeInactive: true)) label.FontSize = Theme.Type.Body - 4;
        // The icon is recognised only by its preferred width of 72. If the shared button style
        // changes that number, nothing matches and the icon silently keeps its full size.
        // Preferred width and rect size are set together so that the layout and the drawn icon
        // agree.
        foreach (var icon in button.Owner.GetComponentsInChildren<LayoutElement>(includeInactive: true).Where(e => e.PreferredWidth == 72))
        {
            icon.PreferredWidth = 56;
            icon.Owner.Rect().SizeDelta = new Vector2(56, 56);
        }
    }

    /// <summary>
    /// Places a 100-unit arrow at one side of the card, half way up. The x is the gap to that side
    /// and half the button is added inward: 30 on the left becomes a centre at 80, and -30 on the
    /// right becomes -80.
    /// </summary>
    private static Button Arrow(SceneObject card, IconKind icon, float anchorX, float x)
    {
        var arrow = Widgets.IconButton(card, icon, size: 100);
        arrow.RectTransform.Anchor = new Vector2(anchorX, 0.5f);
        // Centred, so the mirrored right arrow stays inside its card.
        arrow.RectTransform.AnchoredPosition = new Vector2(x + (anchorX == 0 ? 50 : -50), 0);
        return arrow;
    }

    /// <summary>
    /// Adds an icon and, 100 units to its right, the count label it returns. The x is not the final
    /// position: 250 is taken off for the icon and 150 for the count, which leaves the left of the
    /// card to its title.
    /// </summary>
    private static Label Trophy(SceneObject card, float x, Vector4 tint)
    {
        var icon = Glyph(card, IconKind.Trophy, 80, tint);
        icon.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(x - 250, 0);
        var label = Widgets.Text(card, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Count");
        var rt = label.Owner.Rect();
        rt.Anchor = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(100, 80);
        rt.AnchoredPosition = new Vector2(x - 150, 0);
        return label;
    }

    /// <summary>
    /// Without the visitors fact (a rescue group's dog) the weeks fact takes the whole top row: the empty cell
    /// beside it read as a fact that failed to load.
    /// </summary>
    private void LayoutTopFacts(bool visitorsShown)
    {
        // Before the profile page is built there is no weeks card, and the call does nothing.
        if (weeksAtshelterDF?.Owner.Rect() is not { } weeks) return;
        // Beside the visitors card it is 470 wide at x = 242. Alone it is 2 * 242 + 470 = 954 wide
        // at x = 0, which reaches from -477 to 477, the same outer edges as the two cards
        // together. Height and y are kept, and both cases are written out so that the call can be
        // repeated for the next dog.
        weeks.SizeDelta = weeks.SizeDelta with { X = visitorsShown ? FactWidth : 2 * FactColumn + FactWidth };
        weeks.AnchoredPosition = weeks.AnchoredPosition with { X = visitorsShown ? FactColumn : 0 };
    }

    /// <summary>
    /// The column is the distance of a card's centre from the middle: 470-wide cards at -242 and
    /// 242 leave a gap of 14. BuildProfilePage writes 242 out in its card positions, so change it
    /// there as well.
    /// </summary>
    private const float FactWidth = 470, FactColumn = 242;

    // A fact: its value under a cover that names what it hides, and a claim panel once it is earned.
    private static DataField FactCard(SceneObject parent, DataField.DataFieldEnum kind, string title, IconKind icon, Vector2 at, out Label value,
        Func<ToolTipMessages, string> tip, float tipSeconds)
    {
        var card = Widgets.Card(parent, new Vector2(FactWidth, 236), kind + "Fact");
        var rt = card.Rect();
        rt.Anchor = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = at;
        var field = card.AddComponent<DataField>();
        field.fieldEnum = kind;

        // Content, cover and claim panel are made in this order so that each is drawn over the one
        // before: the cover hides the value, and the claim panel lies over the cover.
        var content = Widgets.Node("Content", card);
        content.Rect().Stretch();
        var heading = Widgets.Text(content, title, Theme.Type.Small + 2, Theme.Colors.InkSoft, Theme.BoldFont, name: "Title");
        Band(heading, -44, 50);
        var glyph = Glyph(content, icon, 56);
        glyph.RectTransform.Anchor = new Vector2(0, 1);
        glyph.RectTransform.AnchoredPosition = new Vector2(46, -44);
        value = Widgets.Text(content, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "Value");
        Band(value, -128, 80);
        value.Overflow = TextOverflow.Ellipsis;
        InfoButton(content, tip, tipSeconds);

        var cover = Widgets.Node("Cover", card);
        cover.Rect().Stretch(8, 8, 8, 8);
        Widgets.Rounded(cover, Theme.Colors.BackgroundDeep, Theme.Radius.Large - 8).RaycastTarget = false;
        var coverTitle = Widgets.Text(cover, title, Theme.Type.Small + 2, Theme.Colors.InkSoft, Theme.BoldFont, name: "Title");
        Band(coverTitle, -40, 50);
        var lockIcon = Glyph(cover, IconKind.Lock, 84);
        lockIcon.RectTransform.AnchoredPosition = new Vector2(0, -6);
        var hint = Widgets.Text(cover, LockedText, Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, name: "Hint");
        Band(hint, -190, 40);
        field.cover = cover;
        // Needs the field's appear object to exist as soon as the component is added, because
        // ClaimPanel stores the glow, star and button in it.
        field.readyToOpenPanel = ClaimPanel(card, field.appear);
        field.readyToOpenPanel.SetActive(false);
        return field;
    }

    // The claim panel over a cover: a glow, a badge and the claim button that grows in when the item is new.
    private static SceneObject ClaimPanel(SceneObject parent, ClaimAppear appear, float buttonWidth = 300)
    {
        // Fills the parent and writes its three animated parts into the given appear object, so
        // one appear object serves one panel. The button gets no click handler here, and the
        // caller hides the panel.
        var panel = Widgets.Node("ClaimPanel", parent);
        panel.Rect().Stretch();
        var glow = Widgets.Node("Glow", panel);
        glow.Rect().Stretch(8, 8, 8, 8);
        appear.readyToOpenImageAnimationBackGround = Widgets.Rounded(glow, Theme.Colors.Gold.WithAlpha(0.45f), Theme.Radius.Large - 8);
        appear.readyToOpenImageAnimationBackGround.RaycastTarget = false;
        var star = Glyph(panel, IconKind.Star, 72);
        star.RectTransform.Anchor = new Vector2(1, 1);
        star.RectTransform.AnchoredPosition = new Vector2(-44, -44);
        appear.readyToOpenImageAnimationFront = star;
        var button = Widgets.PrimaryButton(panel, ClaimText, null, IconKind.Kibble, buttonWidth);
        button.RectTransform.Anchor = new Vector2(0.5f, 0);
        // With the pivot at its foot the button grows upward when scaled, and its lower edge stays
        // 20 above the panel's foot.
        button.RectTransform.Pivot = new Vector2(0.5f, 0);
        button.RectTransform.AnchoredPosition = new Vector2(0, 20);
        appear.readyToOpenButton = button;
        return panel;
    }

    /// <summary>A photo page: the photo, clipped, under six covers that its pieces lift.</summary>
    public PuzzleBook BuildPhotoPage(SceneObject container, int index)
    {
        var page = Widgets.Node($"Photo{index}", container);
        page.Rect().Stretch();
        var book = page.AddComponent<PuzzleBook>();
        var con = Widgets.Node("Con", page);
        con.Rect().Stretch();
        con.AddComponent<RectMask>();
        book.conImage = con;
        // Left without a sprite or a size: whoever fills the page sets both, and the mask on its
        // parent cuts off what reaches past the page.
        var photo = Widgets.Node("Image", con).AddComponent<Image>();
        photo.RaycastTarget = false;
        book.dogImage = photo;
        // A sibling made after the photo's node, so the covers are drawn over the photo and are
        // not clipped by its mask.
        var pieces = Widgets.Node("Pieces", page);
        pieces.Rect().Stretch();
        for (var i = 0; i < 6; i++)
        {
            var cell = Widgets.Node(s_pieceNames[i], pieces);
            var rt = cell.Rect();
            // The remainder by 3 gives the column and i < 3 the upper row. Piece 4 gets x from 1/3
            // to 2/3 and y from 0 to 0.5, the bottom middle. Anchors are fractions, so the grid
            // follows the size of the container.
            rt.AnchorMin = new Vector2(i % 3 / 3f, i < 3 ? 0.5f : 0f);
            rt.AnchorMax = new Vector2((i % 3 + 1) / 3f, i < 3 ? 1f : 0.5f);
            // Three units off each side leave a seam of 6 between neighbouring pieces.
            rt.OffsetMin = new Vector2(3, 3);
            rt.OffsetMax = new Vector2(-3, -3);
            var part = cell.AddComponent<PuzzlePart>();
            var cover = Widgets.Node("Cover", cell);
            cover.Rect().Stretch();
            // With three columns, an odd number, even and odd indices fall into a checkerboard:
            // light, deep, light above deep, light, deep.
            Widgets.Rounded(cover, i % 2 == 0 ? Theme.Colors.PrimaryLight : Theme.Colors.BackgroundDeep, Theme.Radius.Small).RaycastTarget = false;
            Glyph(cover, IconKind.Paw, 96, Theme.Colors.Surface.WithAlpha(0.7f));
            part.cover = cover;
            part.readyToOpenPanel = ClaimPanel(cell, part.appear, 250);
            // The claim button is drawn at 0.8, so its 250 units show as 200. The same scale is
            // put on the button at once, so that it has its final size even if the growing
            // animation does not run.
            part.appear.endSize = new Vector3(0.8f);
            var claim = part.appear.readyToOpenButton!;
            claim.Owner.Transform.LocalScale = part.appear.endSize;
            // In the piece's middle: at its foot a top-row piece's claim lay under the card's page arrows.
            claim.RectTransform.Anchor = claim.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            claim.RectTransform.AnchoredPosition = Vector2.Zero;
            part.readyToOpenPanel.SetActive(false);
            // An empty, hidden node that covers the piece and marks where its watch-ad button can
            // go.
            var ad = Widgets.Node("AdArea", cell);
            ad.Rect().Stretch();
            ad.SetActive(false);
            part.adUnlockableUI = ad;
            // Added in index order, so a position in this list is the piece number from 0 to 5,
            // the range that SetPart takes.
            book.puzzleParts.Add(part);
        }
        return book;
    }

    /// <summary>
    /// Stacks two goal cards of 330 and the packages card with fixed offsets: the first goal runs
    /// from -170 to -500, and the next starts at -530.
    /// </summary>
    private void BuildImpactPage(SceneObject page)
    {
        var title = Widgets.Text(page, "Your impact", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        Band(title, -80, 90);
        boxes = GoalCard(page, -170, "Boxes delivered", IconKind.Box);
        plumos = GoalCard(page, -530, "Plumos sent", IconKind.Bone);

        var packages = Widgets.Card(page, new Vector2(960, 400), "Packages");
        Top(packages, -900);
        var heading = Widgets.Text(packages, "Care packages", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        Band(heading, -60, 70);
        InfoButton(packages, t => t.deliveryInfo, 3);
        var location = packages.AddComponent<PackageLocation>();
        // Columns 280 wide at steps of 300 leave 20 between them. Each call returns the count
        // label, which the location component keeps to write its numbers into.
        location.orderedTMP = PackageColumn(packages, -300, IconKind.Box, "Ordered");
        location.shippedTMP = PackageColumn(packages, 0, IconKind.Truck, "Shipped");
        location.arrivedTMP = PackageColumn(packages, 300, IconKind.MapPin, "Arrived");
        packageLocation = location;
    }

    private static Label PackageColumn(SceneObject card, float x, IconKind icon, string caption)
    {
        var column = Widgets.Node(caption, card, new Vector2(280, 280));
        column.Rect().Anchor = new Vector2(0.5f, 0);
        column.Rect().Pivot = new Vector2(0.5f, 0);
        column.Rect().AnchoredPosition = new Vector2(x, 20);
        var glyph = Glyph(column, icon, 100);
        glyph.RectTransform.Anchor = new Vector2(0.5f, 1);
        glyph.RectTransform.AnchoredPosition = new Vector2(0, -60);
        var count = Widgets.Text(column, "0", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Count");
        Band(count, -160, 80);
        var label = Widgets.Text(column, caption, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, name: "Caption");
        Band(label, -230, 50);
        return count;
    }

    /// <summary>
    /// Builds one goal card and returns its changing parts, so boxes and plumos share one layout
    /// and differ only in title, icon and position.
    /// </summary>
    private static AchievementWidgets GoalCard(SceneObject page, float y, string title, IconKind icon)
    {
        var card = Widgets.Card(page, new Vector2(960, 330), title);
        Top(card, y);
        var w = new AchievementWidgets();
        // Made first so that it lies behind everything else on the card. It is left active, so the
        // code that refreshes the goal has to switch it on or off.
        w.effect = Glow(card, Theme.Colors.Gold.WithAlpha(0.25f));
        w.medal = Glyph(card, IconKind.Trophy, 150);
        w.medal.RectTransform.Anchor = new Vector2(0, 1);
        w.medal.RectTransform.AnchoredPosition = new Vector2(130, -130);
        var glyph = Glyph(card, icon, 64);
        glyph.RectTransform.Anchor = new Vector2(0, 1);
        glyph.RectTransform.AnchoredPosition = new Vector2(260, -70);
        var heading = Widgets.Text(card, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Title");
        var hrt = heading.Owner.Rect();
        hrt.AnchorMin = new Vector2(0, 1);
        hrt.AnchorMax = new Vector2(1, 1);
        // Stretched across the card less 330: on a 960 card the title is 630 wide, from 310 to
        // 940, which clears the icon on its left.
        hrt.SizeDelta = new Vector2(-330, 70);
        hrt.Pivot = new Vector2(0, 0.5f);
        hrt.AnchoredPosition = new Vector2(310, -70);
        w.meter = Widgets.ProgressBar(card, new Vector2(420, 44), 0, Theme.Colors.Secondary, "Meter");
        w.meter.Owner.Rect().Anchor = new Vector2(0, 1);
        w.meter.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        w.meter.Owner.Rect().AnchoredPosition = new Vector2(250, -160);
        // Right-aligned, with the target left-aligned after the slash, so that the numbers close
        // up around it and read as one fraction whatever their number of digits.
        w.current = Widgets.Text(card, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Right, "Current");
        Box(w.current, new Vector2(690, -160), new Vector2(110, 70));
        var slash = Widgets.Text(card, "/", Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont, name: "Slash");
        Box(slash, new Vector2(760, -160), new Vector2(30, 70));
        w.target = Widgets.Text(card, "", Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont, TextAlignment.Left, "Target");
        Box(w.target, new Vector2(830, -160), new Vector2(110, 70));
        w.claim = Widgets.PrimaryButton(card, ClaimText, null, IconKind.Dice, 400);
        w.claim.RectTransform.Anchor = new Vector2(0, 0);
        w.claim.RectTransform.Pivot = new Vector2(0, 0);
        w.claim.RectTransform.AnchoredPosition = new Vector2(250, 34);
        w.claim.Owner.SetActive(false);
        return w;
    }

    /// <summary>
    /// Fills the bond page: the dog's live picture beside its shield, three bond rows and three
    /// trick tiles. The avatar has to be created before the picture, which takes its texture.
    /// </summary>
    private void BuildBondPage(SceneObject page)
    {
        var stage = Widgets.Card(page, new Vector2(960, 560), "Avatar");
        Top(stage, -30);
        // The studios live outside the canvas, as the choose-dog page's do; the book destroys them with itself.
        var avatarRoot = new SceneObject("ProfileAvatar");
        m_avatarRoot = avatarRoot;
        displayAvatar = DisplayAvatar.Create(avatarRoot);
        // Switched off straight after creation, since the book is still hidden. Showing this page
        // has to switch it on again.
        displayAvatar.DisableDisplayAvatar();
        var dog = Widgets.Node("Dog", stage, new Vector2(DisplayAvatar.TextureWidth, DisplayAvatar.TextureHeight));
        dog.Rect().Anchor = new Vector2(0.26f, 0.5f);
        dog.AddComponent<RawImage>().Texture = displayAvatar.GetTexture(0);

        var shield = Widgets.Node("Shield", stage, new Vector2(420, 500));
        shield.Rect().Anchor = new Vector2(0.74f, 0.5f);
        tierShield = Glyph(shield, IconKind.Shield, 220);
        tierShield.RectTransform.Anchor = new Vector2(0.5f, 1);
        tierShield.RectTransform.AnchoredPosition = new Vector2(0, -130);
        // Has the place and size of the tier shield and is made after it, so with both active the
        // star lies on top of the shield. Both are kept in fields so that they can be switched.
        var finished = Glyph(shield, IconKind.Star, 220);
        finished.RectTransform.Anchor = new Vector2(0.5f, 1);
        finished.RectTransform.AnchoredPosition = new Vector2(0, -130);
        healthShieldFinished = finished.Owner;
        InfoButton(stage, t => t.loyaltyInfo, 3);
        healthShieldTMP = Widgets.Text(shield, HealthShieldPrefix + "0%", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "ShieldText");
        Band(healthShieldTMP, -300, 60);
        healthShieldSlider = Widgets.ProgressBar(shield, new Vector2(360, 44), 0, Theme.Colors.Heart, "ShieldSlider");
        healthShieldSlider.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        healthShieldSlider.Owner.Rect().AnchoredPosition = new Vector2(0, -370);

        // Rows of 140 at steps of 160 leave gaps of 20. The last one ends at -1080, above the
        // tricks at -1110.
        trust = BondRow(page, -620, "Trust", IconKind.Heart, t => t.trustInfo);
        wellBeing = BondRow(page, -780, "Well-being", IconKind.MealBowl, t => t.wellBeingInfo);
        discipline = BondRow(page, -940, "Discipline", IconKind.Star, t => t.discplineInfo);

        var tricks = Widgets.Node("Tricks", page, new Vector2(960, 300));
        Top(tricks, -1110);
        stay = TrickTile(tricks, -320, "Stay", IconKind.Paw);
        jump = TrickTile(tricks, 0, "Jump", IconKind.ToyBall);
        bark = TrickTile(tricks, 320, "Bark", IconKind.Bell);
    }

    /// <summary>
    /// Lays out one bond unit from left to right: icon, title, meter, percentage and gift. What
    /// changes later is returned in the widgets object.
    /// </summary>
    private static BondWidgets BondRow(SceneObject page, float y, string title, IconKind icon, Func<ToolTipMessages, string> tip)
    {
        var card = Widgets.Card(page, new Vector2(960, 140), title);
        Top(card, y);
        var w = new BondWidgets();
        w.effect = Glow(card, Theme.Colors.Gold.WithAlpha(0.22f));
        var glyph = Glyph(card, icon, 70);
        glyph.RectTransform.Anchor = new Vector2(0, 0.5f);
        glyph.RectTransform.AnchoredPosition = new Vector2(70, 0);
        // The unit's glyph tells what the unit is.
        glyph.RaycastTarget = true;
        // The icon works as the row's info button. While no tooltip messages are loaded, a press
        // does nothing.
        glyph.Owner.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (ToolTipManager.ToolTipMessages is { } texts) ToolTipManager.ShowToolTip(tip(texts), 3);
        });
        var heading = Widgets.Text(card, title, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Title");
        Box(heading, new Vector2(250, 0), new Vector2(220, 70), 0.5f);
        w.meter = Widgets.ProgressBar(card, new Vector2(270, 40), 0, Theme.Colors.Secondary, "Meter");
        w.meter.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        w.meter.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        w.meter.Owner.Rect().AnchoredPosition = new Vector2(360, 0);
        w.label = Widgets.Text(card, "0%", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Percent");
        Box(w.label, new Vector2(720, 0), new Vector2(120, 70), 0.5f);
        var gift = Glyph(card, IconKind.Prize, 72);
        gift.RectTransform.Anchor = new Vector2(1, 0.5f);
        gift.RectTransform.AnchoredPosition = new Vector2(-56, 0);
        w.gift = gift.Owner;
        // Shares the percentage's place: its right edge is 104 from the card's right, so at 190
        // wide it spans 666 to 856 on the 960 card, while the percentage is centred at 720. It
        // starts hidden, so a new row shows the number.
        w.claim = Widgets.PrimaryButton(card, ClaimText, null, null, 190);
        w.claim.RectTransform.Anchor = new Vector2(1, 0.5f);
        w.claim.RectTransform.Pivot = new Vector2(1, 0.5f);
        w.claim.RectTransform.AnchoredPosition = new Vector2(-104, 0);
        w.claim.Owner.SetActive(false);
        return w;
    }

    /// <summary>
    /// Builds a 300-unit tile; the callers' steps of 320 leave 20 between tiles. The bar and the
    /// show button share the tile's foot, and the button starts hidden, so a new tile shows its
    /// progress.
    /// </summary>
    private static TrickWidgets TrickTile(SceneObject parent, float x, string title, IconKind icon)
    {
        var card = Widgets.Card(parent, new Vector2(300, 300), title);
        card.Rect().AnchoredPosition = new Vector2(x, 0);
        var w = new TrickWidgets();
        w.effect = Glow(card, Theme.Colors.Secondary.WithAlpha(0.2f));
        var glyph = Glyph(card, icon, 100);
        glyph.RectTransform.Anchor = new Vector2(0.5f, 1);
        glyph.RectTransform.AnchoredPosition = new Vector2(0, -80);
        var heading = Widgets.Text(card, title, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        Band(heading, -170, 60);
        // A holder around the meter, so that the progress can be hidden as a whole when the button
        // takes its place.
        var bar = Widgets.Node("Bar", card, new Vector2(240, 40));
        bar.Rect().Anchor = new Vector2(0.5f, 0);
        bar.Rect().AnchoredPosition = new Vector2(0, 56);
        w.bar = bar;
        w.meter = Widgets.ProgressBar(bar, new Vector2(240, 40), 0, Theme.Colors.Secondary, "Meter");
        w.trick = Widgets.PrimaryButton(card, "Show", null, null, 230);
        w.trick.RectTransform.Anchor = new Vector2(0.5f, 0);
        w.trick.RectTransform.AnchoredPosition = new Vector2(0, 90);
        w.trick.Owner.SetActive(false);
        return w;
    }

    // A small info button in a card's top-right corner; its tooltip text is read when pressed.
    private static void InfoButton(SceneObject card, Func<ToolTipMessages, string> message, float seconds, float inset = 52)
    {
        // Takes a function instead of a text, because the messages may not be there yet when the
        // book is built. The inset runs to the button's centre: 52 leaves 20 free beside a 64-unit
        // button.
        var info = Widgets.IconButton(card, IconKind.Info, () =>
        {
            if (ToolTipManager.ToolTipMessages is { } texts) ToolTipManager.ShowToolTip(message(texts), seconds);
        }, 64);
        info.RectTransform.Anchor = new Vector2(1, 1);
        info.RectTransform.AnchoredPosition = new Vector2(-inset, -inset);
    }

    // The soft glow of a goal, unit or trick that is reached.
    private static SceneObject Glow(SceneObject card, Vector4 color)
    {
        // Takes no touches, so it cannot swallow a press meant for something behind it.
        var effect = Widgets.Node("Effect", card);
        effect.Rect().Stretch(6, 6, 6, 6);
        Widgets.Rounded(effect, color, Theme.Radius.Large).RaycastTarget = false;
        return effect;
    }

    // Glyph icons are white: on the book's white cards they take the soft ink.
    private static Image Glyph(SceneObject parent, IconKind icon, float size, Vector4? tint = null) =>
        Widgets.Icon(parent, icon, size, tint ?? (Icons.IsTintable(icon) ? Theme.Colors.InkSoft : null));

    /// <summary>
    /// A small marker measured from its parent's top-right corner, so a negative x and y move it
    /// inward. It starts hidden and takes no touches, which leaves the tab beneath it pressable.
    /// </summary>
    private static SceneObject Dot(SceneObject parent, Vector2 at)
    {
        var dot = Widgets.Node("Dot", parent, new Vector2(30, 30));
        dot.Rect().Anchor = new Vector2(1, 1);
        dot.Rect().AnchoredPosition = at;
        var image = dot.AddComponent<Image>();
        image.Sprite = Theme.CircleSprite;
        image.Color = Theme.Colors.Heart;
        image.RaycastTarget = false;
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// Hangs an object from the top centre of its parent. Anchor and pivot are both at the top, so
    /// y is the gap down to the object's upper edge, whatever its height; negative values go down.
    /// </summary>
    private static void Top(SceneObject o, float y)
    {
        var rt = o.Rect();
        rt.Anchor = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Spans a label across its parent with 20 free on each side. Unlike in Top, y is the label's
    /// middle: at -44 with a height of 50 it covers 19 to 69 below the parent's top.
    /// </summary>
    private static void Band(Label label, float y, float height)
    {
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-40, height);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Gives a label a fixed size at a point measured from its parent's left edge. By default y
    /// counts from the top; an anchorY of 0.5 counts it from the middle, as the bond rows need. The
    /// pivot is left as the label has it.
    /// </summary>
    private static void Box(Label label, Vector2 at, Vector2 size, float anchorY = 1)
    {
        var rt = label.RectTransform;
        rt.Anchor = new Vector2(0, anchorY);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    }
}
