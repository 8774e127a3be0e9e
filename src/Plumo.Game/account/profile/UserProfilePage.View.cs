/*
 * Builds the profile page's object tree in code and hands the widgets that later code needs to the
 * page's properties. Build makes the hidden root, the scrolling body and the header, then the
 * profile block, the recap area, the nickname popup and the picture chooser, in that order. The
 * order matters: the page component must hold its default picture before the avatars read it, and
 * later siblings lie over earlier ones. Avatar, RoundCorners and the sprite helpers at the end
 * supply the shared look. Corner and default sprites are kept in static fields, while discs and
 * bars are drawn anew for each row.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class UserProfilePage
{
    public const string PageTitle = "My profile";
    public const string AchievementsTitle = "Achievements";
    public const string EditTitle = "Edit profile";
    public const string ChangePicture = "Change picture";
    public const string Save = "Save";
    public const string Cancel = "Cancel";
    public const string ChooserTitle = "Choose your picture";
    public const string ChooserSubtitle = "Pick one of your dogs' photos.";
    public const string UsePicture = "Use this picture";
    public const int NicknameCharacterLimit = 20;

    public const string RecapTitle = "Recap";

    private const float AvatarSize = 340;
    private const float PageWidth = 1080;
    /// <summary>
    /// Must hold everything placed by hand in the profile block: the fourth achievement card is
    /// centred at -1690 and is 200 high, so it ends at -1790 and leaves 40 below. A fifth card
    /// would need 230 more.
    /// </summary>
    private const float ProfileHeight = 1830;
    private const float RecapWidth = 960;

    /// <summary>
    /// Builds the hidden page with its edit page and picture chooser under <paramref name="layer"/> (a full-screen UI
    /// object), as the scene held them.
    /// </summary>
    public static UserProfilePage Build(SceneObject layer)
    {
        var root = Widgets.Node("UserProfilePage", layer);
        // Hidden before anything is added, so the components' OnEnable waits until the page is
        // shown. By then the fields are set and each achievement row can find its Button.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        // The profile scrolls under its header: the picture, the name and the achievements, then the recap feed.
        var body = ScrollingBody(root, out var scroll);
        var profile = Widgets.Node("Profile", body, new Vector2(PageWidth, ProfileHeight));
        // The column does not size its children, so the block gives the layout the same size that
        // its rect already has.
        var profileSize = profile.AddComponent<LayoutElement>();
        (profileSize.PreferredWidth, profileSize.PreferredHeight) = (PageWidth, ProfileHeight);
        var band = Widgets.Node("Band", profile);
        band.Rect().AnchorMin = new Vector2(0, 1);
        band.Rect().AnchorMax = Vector2.One;
        band.Rect().Pivot = new Vector2(0.5f, 1);
        band.Rect().SizeDelta = new Vector2(0, 620);
        band.AddComponent<Image>().Color = Theme.Colors.BackgroundDeep;
        // The header is made after the scrolling body, so it lies over the content that scrolls
        // beneath it.
        var header = Widgets.PageHeader(root, PageTitle, () => { });
        // Inactive objects must be included because the root is still hidden; without that the
        // search would find no button and the next line would fail.
        var back = header.GetComponentInChildren<Button>(includeInactive: true)!;
        // Drops the empty action passed to PageHeader, so the button reaches the page with no
        // listener on it.
        back.OnClick.RemoveAllListeners();

        var page = root.AddComponent<UserProfilePage>();
        page.backButton = back;
        // Set before the avatars are made: the one below and the one in BuildEditPage both copy
        // this sprite as their first picture.
        page.defaultProfileImage = DefaultPicture;
        page.bodyScroll = scroll;

        var avatar = Avatar(profile, "Avatar", AvatarSize, out var image, out var fitter);
        avatar.Rect().Anchor = new Vector2(0.5f, 1);
        // Offsets run from the block's top to the avatar's middle: -230 - 170 = -400, so the
        // picture covers 230 to 570 and stays inside the 620 high band.
        avatar.Rect().AnchoredPosition = new Vector2(0, -230 - AvatarSize / 2);
        page.userProfileImage = image;
        page.userProfileImageAspectRatioFitter = fitter;
        image.Sprite = page.defaultProfileImage;

        var nameLine = Widgets.Node("NameLine", profile, new Vector2(1000, 120));
        nameLine.Rect().Anchor = new Vector2(0.5f, 1);
        nameLine.Rect().AnchoredPosition = new Vector2(0, -650);
        // Keeps the name and the pencil centred together as a pair, 24 apart, however long the
        // name is. The group sets widths but leaves heights alone.
        var group = nameLine.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 24;
        group.ChildAlignment = TextAlignment.Center;
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var name = Widgets.Text(nameLine, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "UserName");
        // On a single line the preferred width follows the text, which is what moves the pencil
        // along with the name's end.
        name.Wrap = false;
        name.Owner.Rect().SizeDelta = new Vector2(0, 100);
        name.Owner.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var edit = Widgets.IconButton(nameLine, IconKind.Pencil, size: 96, face: Theme.Colors.Primary, ink: Theme.Colors.OnPrimary);
        // The group controls widths, so the button has to state its own 96 to keep its size.
        edit.Owner.AddComponent<LayoutElement>().PreferredWidth = 96;
        page.userNameText = name;
        page.usernameGroup = group;
        page.btnEditProfile = edit;

        // The rows keep the order of UserProfileAchievementItemType.All, and each carries its own
        // itemType, so a row can be matched by kind and not by position.
        page.userProfileAchievementItems = BuildAchievements(profile);
        page.recapPage = BuildRecap(body);
        // The popup and the chooser are added to the root last, so they cover the page and its
        // header when shown; the chooser also lies over the popup.
        BuildEditPage(root, page);
        BuildChooser(root, page);
        return page;
    }

    // A masked viewport over a column that grows with the recap's entries.
    private static SceneObject ScrollingBody(SceneObject root, out ScrollView scroll)
    {
        var viewport = Widgets.Node("Viewport", root);
        viewport.Rect().Stretch();
        // Fully transparent, but unlike the decorative images it stays a raycast target, so a drag
        // can begin on an empty stretch of the page.
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var body = Widgets.Node("Body", viewport);
        // Tied to the viewport's top edge at full width with the pivot on top, so added height
        // extends downward and the top stays in place.
        body.Rect().AnchorMin = new Vector2(0, 1);
        body.Rect().AnchorMax = Vector2.One;
        body.Rect().Pivot = new Vector2(0.5f, 1);
        body.Rect().SizeDelta = Vector2.Zero;
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 0, 80);
        column.Spacing = 10;
        column.ChildAlignment = TextAlignment.Top;
        // Children keep the sizes they were given; the column just stacks them in the order they
        // were added, which puts the recap below the profile.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // Gives the body the height of its content. Its own size starts at zero, so without this
        // there would be nothing to scroll.
        body.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = body.Rect();
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return body;
    }

    // The player's recap feed below the achievements, built by its own feature.
    private static IRecapFeed? BuildRecap(SceneObject body)
    {
        var title = Widgets.Node("RecapTitle", body, new Vector2(RecapWidth, 80));
        var titleSize = title.AddComponent<LayoutElement>();
        (titleSize.PreferredWidth, titleSize.PreferredHeight) = (RecapWidth, 80);
        Widgets.Text(title, RecapTitle, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "RecapTitleText").Wrap = false;
        var area = Widgets.Node("Recap", body, new Vector2(RecapWidth, 0));
        // Grows downward from its top: about its middle, a feed still loading spread up over the achievements.
        area.Rect().Pivot = new Vector2(0.5f, 1);
        return BuildRecapFeed(area);
    }

    /// <summary>
    /// Places the heading and one card per kind at fixed offsets from the block's top, returning
    /// the rows still without values; UserProfileAchievementItem.Init fills them.
    /// </summary>
    private static List<UserProfileAchievementItem> BuildAchievements(SceneObject root)
    {
        var title = Widgets.Text(root, AchievementsTitle, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "AchievementsTitle");
        title.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        title.Owner.Rect().SizeDelta = new Vector2(960, 80);
        title.Owner.Rect().AnchoredPosition = new Vector2(0, -830);
        var rows = new List<UserProfileAchievementItem>();
        // Centres of the cards: -1000, -1230, -1460 and -1690. Cards are 200 high, so a step of
        // 230 leaves a gap of 30.
        var y = -1000f;
        foreach (var type in UserProfileAchievementItemType.All())
        {
            rows.Add(AchievementRow(root, type, y));
            y -= 230;
        }
        return rows;
    }

    /// <summary>
    /// Lays out one card and wires it to its row component. Stretch takes the insets left, bottom,
    /// right and top, so the texts are placed against the 960 by 200 card.
    /// </summary>
    private static UserProfileAchievementItem AchievementRow(SceneObject root, UserProfileAchievementItemType type, float y)
    {
        var card = Widgets.Card(root, new Vector2(960, 200), "Achievement" + type.type, Theme.Radius.Medium);
        card.Rect().Anchor = new Vector2(0.5f, 1);
        card.Rect().AnchoredPosition = new Vector2(0, y);
        var bullet = Widgets.Node("Bullet", card, new Vector2(140, 140));
        bullet.Rect().Anchor = new Vector2(0, 0.5f);
        bullet.Rect().AnchoredPosition = new Vector2(100, 0);
        var bulletImage = bullet.AddComponent<Image>();
        bulletImage.RaycastTarget = false;
        // The paw is a placeholder: the row's OnEnable replaces it with the icon of its kind.
        var icon = Widgets.Icon(bullet, IconKind.Paw, 92);
        var levelBadge = Widgets.Node("LevelBadge", bullet, new Vector2(62, 62));
        levelBadge.Rect().Anchor = new Vector2(1, 0);
        levelBadge.Rect().AnchoredPosition = new Vector2(-8, 10);
        var badgeImage = levelBadge.AddComponent<Image>();
        badgeImage.Sprite = Theme.CircleSprite;
        badgeImage.Color = Theme.Colors.Secondary;
        badgeImage.RaycastTarget = false;
        var level = Widgets.Text(levelBadge, "1", Theme.Type.Small + 4, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Level");

        var name = Widgets.Text(card, type.name, Theme.Type.Small + 2, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, "Kind");
        name.Owner.Rect().Stretch(200, 120, 40, 20);
        var title = Widgets.Text(card, "", Theme.Type.Heading - 6, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Title");
        title.Owner.Rect().Stretch(200, 68, 300, 52);
        var progress = Widgets.Text(card, "0", Theme.Type.Caption + 4, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Right, "CurrentProgress");
        // Right-aligned up to 790, while the target below starts at 796 and is left-aligned, so
        // the two labels read as one figure such as "40/50".
        progress.Owner.Rect().Stretch(560, 68, 170, 52);
        var target = Widgets.Text(card, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, "TargetProgress");
        target.Owner.Rect().Stretch(796, 68, 30, 52);

        var bar = Widgets.ProgressBar(card, new Vector2(700, 40), 0, name: "ProgressBar");
        // Anchor and pivot are both the bottom left corner, so the bar runs from 200 to 900 across
        // and from 34 to 74 above the card's lower edge.
        bar.Owner.Rect().Anchor = Vector2.Zero;
        bar.Owner.Rect().Pivot = Vector2.Zero;
        bar.Owner.Rect().AnchoredPosition = new Vector2(200, 34);
        var trackImage = bar.Owner.GetComponent<Image>()!;
        var fillImage = bar.Fill!.Owner.GetComponent<Image>()!;
        // The sprites made below carry their own colours; a white tint lets them show unchanged.
        trackImage.Color = fillImage.Color = Vector4.One;

        var row = card.AddComponent<UserProfileAchievementItem>();
        // The row fetches this button in OnEnable. It may be added after the row because the
        // hidden root keeps OnEnable from running yet.
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        row.itemType = type;
        row.typeImage = icon;
        row.level = level;
        row.title = title;
        row.currentProgress = progress;
        row.targetProgress = target;
        // The fill image serves twice: as slider it takes the fill amount, as progressSlider it
        // takes the default or golden sprite.
        row.slider = fillImage;
        row.bar = bar;
        row.bulletImage = bulletImage;
        row.progressSlider = fillImage;
        row.progressBar = trackImage;
        // Disc and Bar return a new sprite at each call, so each row owns six of its own.
        row.defaultBulletSprite = Disc(Theme.Colors.PrimaryLight);
        row.goldenBulletSprite = Disc(Theme.Colors.Gold);
        row.defaultProgressSliderSprite = Bar(Theme.Colors.Success);
        row.goldenProgressSliderSprite = Bar(Theme.Colors.GoldDark);
        row.defaultProgressBarSprite = Bar(Theme.Colors.Track);
        row.goldenProgressBarSprite = Bar(Theme.Colors.Gold.WithAlpha(0.45f));
        // The default look stands until Init is given a target of -1.
        bulletImage.Sprite = row.defaultBulletSprite;
        trackImage.Sprite = row.defaultProgressBarSprite;
        fillImage.Sprite = row.defaultProgressSliderSprite;
        return row;
    }

    /// <summary>
    /// Builds the nickname popup and stores its controls on the page. It reads
    /// page.defaultProfileImage, so that must already be set.
    /// </summary>
    private static void BuildEditPage(SceneObject root, UserProfilePage page)
    {
        var (popup, content) = Widgets.PopupFrame(root, EditTitle, null, new Vector2(940, 1240), "EditNicknamePage");
        // The close button belongs to the popup's card, the parent of the content area, so that it
        // sits in the card's corner and not in the content's.
        var card = content.Parent!;
        page.btnClose = DialogView.CornerClose(card);
        var avatar = Avatar(content, "CurrentPicture", 300, out var image, out var fitter);
        avatar.Rect().Anchor = new Vector2(0.5f, 1);
        avatar.Rect().AnchoredPosition = new Vector2(0, -170);
        image.Sprite = page.defaultProfileImage;
        page.imgCurrentProfile = image;
        page.imgCurrentProfileAspectRatioFitter = fitter;
        var change = Widgets.SecondaryButton(content, ChangePicture, icon: IconKind.Pencil, width: 560);
        change.RectTransform.Anchor = new Vector2(0.5f, 1);
        change.RectTransform.AnchoredPosition = new Vector2(0, -420);
        page.btnChangeProfile = change;

        var field = Widgets.TextField(content, "Nickname", width: 820, name: "NicknameInput");
        field.RectTransform.Anchor = new Vector2(0.5f, 1);
        field.RectTransform.AnchoredPosition = new Vector2(0, -600);
        // The limit is kept by the input field itself, so it covers what is typed there and not a
        // nickname that comes from elsewhere.
        field.CharacterLimit = NicknameCharacterLimit;
        page.inptFldNickname = field;
        // Hint and error share one place under the field, so showing one means hiding the other.
        // The hint is visible at first and the error hidden.
        page.nicknameHelperMessage = Message(content, "NicknameHelper", NicknameHint, Theme.Colors.InkSoft, out _);
        page.nicknameErrorMessage = Message(content, "NicknameError", NicknameRefused, Theme.Colors.Danger, out var errorText);
        // The error's label is kept as well as its object, so the wording can change without
        // rebuilding the message.
        page.nicknameErrorText = errorText;
        page.nicknameErrorMessage.SetActive(false);

        var buttons = Widgets.Node("Buttons", content, new Vector2(820, Widgets.ButtonHeight));
        buttons.Rect().Anchor = new Vector2(0.5f, 0);
        buttons.Rect().AnchoredPosition = new Vector2(0, 90);
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Two buttons of 390 and the spacing of 30 make 810, which fits the 820 wide strip.
        page.btnCancelEditNickname = Widgets.SecondaryButton(buttons, Cancel, width: 390);
        page.btnSaveNickname = Widgets.PrimaryButton(buttons, Save, width: 390);
        page.editNicknamePage = popup;
        popup.SetActive(false);
    }

    /// <summary>
    /// Makes a caption at the fixed place below the nickname field. The returned object is what
    /// gets shown or hidden; the label is for changing the text.
    /// </summary>
    private static SceneObject Message(SceneObject content, string name, string text, Vector4 color, out Label label)
    {
        var o = Widgets.Node(name, content, new Vector2(820, 90));
        o.Rect().Anchor = new Vector2(0.5f, 1);
        o.Rect().AnchoredPosition = new Vector2(0, -720);
        label = Widgets.Text(o, text, Theme.Type.Caption, color, Theme.SemiBoldFont);
        return o;
    }

    /// <summary>
    /// Builds the picture chooser with an empty grid; SelectProfileImageAsync clears and fills the
    /// grid at each opening.
    /// </summary>
    private static void BuildChooser(SceneObject root, UserProfilePage page)
    {
        var screen = Widgets.Node("ImageSelectorScreen", root);
        screen.Rect().Stretch();
        var dimmer = screen.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;
        // The dimmed background is itself a button, handed to the page beside the back button. It
        // has no transition, so pressing it does not change its look.
        var dimmerButton = screen.AddComponent<Button>();
        dimmerButton.Transition = SelectableTransition.None;
        var card = Widgets.Card(screen, new Vector2(960, 1280), "Frame", Theme.Radius.Large + 8);
        var title = Widgets.Text(card, ChooserTitle, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        title.Owner.Rect().Stretch(130, 1130, 130, 40);
        var subtitle = Widgets.Text(card, ChooserSubtitle, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, name: "Subtitle");
        subtitle.Owner.Rect().Stretch(60, 1060, 60, 140);
        var backButton = Widgets.IconButton(card, IconKind.BackArrow, size: 104);
        // Anchor and pivot are both the top left corner, so the button's own corner sits 24 in
        // from each edge of the card.
        backButton.RectTransform.Anchor = new Vector2(0, 1);
        backButton.RectTransform.Pivot = new Vector2(0, 1);
        backButton.RectTransform.AnchoredPosition = new Vector2(24, -24);

        // Many dogs scroll: a masked viewport over a grid that grows with its entries.
        var viewport = Widgets.Node("ImagesViewport", card);
        // Leaves 880 by 800 of the card, between the titles above and the select button below.
        viewport.Rect().Stretch(40, 230, 40, 250);
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var holder = Widgets.Node("ImagesHolder", viewport);
        holder.Rect().AnchorMin = new Vector2(0, 1);
        holder.Rect().AnchorMax = Vector2.One;
        holder.Rect().Pivot = new Vector2(0.5f, 1);
        holder.Rect().SizeDelta = Vector2.Zero;
        holder.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = holder.Rect();
        scroll.Horizontal = false;
        var grid = holder.AddComponent<GridLayoutGroup>();
        // Four cells of 200, three gaps of 16 and 12 of padding on each side make 872, just inside
        // the 880 wide viewport. Changing the cell size or column count means checking this sum.
        grid.Padding = new RectOffset(12, 12, 20, 20);
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(16, 30);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAlignment.Top;

        var select = Widgets.PrimaryButton(card, UsePicture, width: 700);
        select.RectTransform.Anchor = new Vector2(0.5f, 0);
        select.RectTransform.AnchoredPosition = new Vector2(0, 120);

        page.userProfileImageSelectorScreen = screen;
        // Covers the whole screen: UpdateProfileImageAsync turns its Interactable off during a
        // save and on again at the end, so no other photo can be chosen meanwhile.
        page.dogSelectionImageGroup = screen.AddComponent<CanvasGroup>();
        page.imageSelectorBackButton = backButton;
        page.imageSelectorBackBackgroundButton = dimmerButton;
        page.imagesHolder = holder;
        // Stored as a factory: the chooser calls it with the holder once for the default picture
        // and once for each dog.
        page.dogImageItem = DogImageEntry;
        page.selectDogImageButton = select;
        screen.SetActive(false);
    }

    /// <summary>One chooser entry: a rounded photo in a frame that grows when chosen.</summary>
    public static UserProfileDogImageItem DogImageEntry(SceneObject parent)
    {
        // The cell keeps the grid's 200 while the frame inside goes from 170 to 190, so a chosen
        // photo grows without moving its neighbours.
        var cell = Widgets.Node("DogImageItem", parent, new Vector2(200, 200));
        cell.SetActive(false); // its parts are set before it enables
        var frame = Widgets.Node("Frame", cell, UserProfileDogImageItem.NormalSize);
        Widgets.Rounded(frame, Theme.Colors.Primary, Theme.Radius.Medium).RaycastTarget = false;
        var photo = Widgets.Node("Photo", frame);
        photo.Rect().Stretch(10, 10, 10, 10);
        photo.AddComponent<RectMask>();
        Widgets.Rounded(photo, Theme.Colors.SurfaceSunk, Theme.Radius.Medium - 8).RaycastTarget = false;
        var image = Widgets.Node("DogImage", photo);
        image.Rect().Stretch();
        var dogImage = image.AddComponent<Image>();
        // The whole photo is shown in its own proportions, with the sunk surface colour behind any
        // space left over.
        dogImage.PreserveAspect = true;
        dogImage.RaycastTarget = false;
        RoundCorners(photo, Theme.Colors.Primary, Theme.Radius.Medium - 8);
        // This transparent image is what takes the tap. The images inside have raycasts off, so
        // the tap area stays the full cell whatever size the frame has.
        cell.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        var item = cell.AddComponent<UserProfileDogImageItem>();
        item.dogImage = dogImage;
        item.frame = frame.Rect();
        item.button = cell.AddComponent<Button>();
        item.button.Transition = SelectableTransition.None;
        // Enabling comes last because OnEnable adds the tap listener and subscribes to the
        // selection event; with the button still unset, the entry would never answer a tap.
        cell.SetActive(true);
        return item;
    }

    // A picture in a white rounded frame with a soft shadow; the frame's colour rounds the picture's corners off.
    private static SceneObject Avatar(SceneObject parent, string name, float size, out Image image, out AspectRatioFitter fitter)
    {
        var o = Widgets.Node(name, parent, new Vector2(size, size));
        // The corner radius follows the size: 340 gives 74.8. The inner area is inset by 14 and
        // its radius is reduced by the same 14, so both curves run parallel.
        var radius = size * 0.22f;
        Widgets.Surface(o, Theme.Colors.Surface, radius).Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Widgets.Node("Inner", o);
        inner.Rect().Stretch(14, 14, 14, 14);
        Widgets.Rounded(inner, Theme.Colors.PrimaryLight, radius - 14).RaycastTarget = false;
        inner.AddComponent<RectMask>();
        var picture = Widgets.Node("Picture", inner, new Vector2(size - 28, size - 28));
        image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        fitter = picture.AddComponent<AspectRatioFitter>();
        // The picture covers the inner square and the mask cuts what sticks out: in the 312 square
        // of the large avatar a 2:1 photo becomes 624 by 312. The fitter must be given the
        // sprite's width divided by its height, as Test does.
        fitter.AspectMode = AspectMode.EnvelopeParent;
        RoundCorners(inner, Theme.Colors.Surface, radius - 14);
        return o;
    }

    /// <summary>Covers the square corners of what <paramref name="o"/> clips with its frame's colour, so it reads as rounded.</summary>
    public static void RoundCorners(SceneObject o, Vector4 frame, float radius)
    {
        var corners = Widgets.Node("Corners", o);
        corners.Rect().Stretch();
        // The corners must lie over the content, so call this after the content is added; a child
        // added later would cover them.
        corners.SetAsLastSibling();
        var image = corners.AddComponent<Image>();
        image.Sprite = CornersSprite;
        // Slicing keeps the four corners in shape at any size, and leaving the centre unfilled
        // keeps the picture visible. The scale is taken from the radius, so one sprite serves
        // different radii.
        image.Type = ImageType.Sliced;
        image.FillCenter = false;
        image.PixelsPerUnitMultiplier = Theme.SliceScaleFor(radius);
        image.Color = frame;
        image.RaycastTarget = false;
    }

    private static Sprite? s_corners;

    private static Sprite CornersSprite
    {
        get
        {
            // Asks whether the sprite is alive and not just whether it is null, since the static
            // field can outlast the sprite; a dead one is drawn again.
            if (Sprite.IsAlive(s_corners)) return s_corners!;
            var c = new VectorCanvas(132, 132);
            c.FillRoundedRect(0, 0, 132, 132, 0, Vector4.One);
            // Cutting a rounded shape out of a full square leaves just the four corner pieces.
            // They are white, so the image's colour alone decides how they look.
            c.Erase(new VectorPath().RoundedRect(0, 0, 132, 132, 64));
            // A border of 65 on each side of 132 holds the 64 radius and leaves 2 pixels in the
            // middle to stretch.
            return s_corners = c.ToSprite("profile-corners", new Vector4(65));
        }
    }

    private static Sprite? s_default;

    /// <summary>The default picture: a paw on the avatar's disc.</summary>
    public static Sprite DefaultPicture
    {
        get
        {
            // Cached like the corners, so both avatars and the chooser's default entry can share
            // one sprite.
            if (Sprite.IsAlive(s_default)) return s_default!;
            // The shapes below are placed on a 100 by 100 grid that is drawn at 256 pixels.
            var c = new VectorCanvas(256, 256, 100);
            c.FillRoundedRect(0, 0, 100, 100, 0, Theme.Colors.PrimaryLight);
            // The first ellipse is the pad and the other four are the toes, mirrored about the
            // middle: 28 and 72, 41 and 59.
            c.Fill(new VectorPath().Ellipse(50, 62, 20, 16).Ellipse(28, 41, 8, 10).Ellipse(41, 27, 8.5f, 11).Ellipse(59, 27, 8.5f, 11)
                .Ellipse(72, 41, 8, 10), Theme.Colors.PrimaryDark);
            return s_default = c.ToSprite("profile-default");
        }
    }

    private static Sprite Disc(Vector4 color)
    {
        var c = new VectorCanvas(128, 128);
        // A radius of 63 in a canvas of 128 leaves one pixel free around the disc, so its edge is
        // not cut off.
        c.FillCircle(64, 64, 63, color);
        return c.ToSprite("profile-disc");
    }

    private static Sprite Bar(Vector4 color)
    {
        var c = new VectorCanvas(132, 132);
        c.FillRoundedRect(0, 0, 132, 132, 64, color);
        // The border matches the corner sprite's: 65 on each side keeps the round ends in shape
        // while the 2 pixels between them stretch.
        return c.ToSprite("profile-bar", new Vector4(65));
    }
}
