/*
 * Builds the adoption page's object tree in code and fills the fields through which the page's
 * logic shows, fades and scales its parts. Build makes the root and the full-screen background,
 * then BuildAnnouncement and BuildCards make two sibling panels that take turns on screen, and
 * BuildCards calls BuildDeliveries for the bar and the achievement strip. The helpers write
 * straight into the page's fields, so the page component has to exist before they run. Much of the
 * starting state, such as hidden panels and zero scales, is not set here: OnEnable and CardReset
 * put it in place when the page opens.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class AdoptionPage
{
    public const string AdoptedSinceLastVisit = "adopted since your last visit";
    public const string SeeThem = "See them";
    /// <summary>
    /// Tints the photo until its reveal: the picture stays dark whatever sprite gets loaded, and
    /// CardEntryAsync later switches the colour to white. The block laid over the photo has the
    /// same colour.
    /// </summary>
    private static readonly Vector4 Black = new(0, 0, 0, 1);

    /// <summary>
    /// The references are nullable and the page's logic checks them before use, so a part left
    /// unbuilt is skipped instead of stopping a card.
    /// </summary>
    internal SceneObject? mainCon, cardsCon, backGround, headerTextCon, adoptedNumCon, subText, lowerDescription, zeroDeliveryMessage, deliveryIcon,
        achievementParent, deliveryBarPanel, rescueIcon, adoptedIcon, achievementIcon, bulletsContainer, shineVFX;
    internal Label? mainAdoptedCount, totalAdopted, dogName, dogLocation, header, description, confirmText, deliveryCountTMP, packagesSentText, heartRankText;
    internal Button? mainConfirmButton, confirmButton, exitButton;
    internal Image? confirmButtonImage, dogImage, heart, homed, deliveryBar, heartRankImage;
    internal RawImage? dogRawImage;
    /// <summary>
    /// Faded as a whole through Alpha, children included; fading dogMainImageCon therefore carries
    /// the photo, the black block and the avatar along.
    /// </summary>
    internal CanvasGroup? dogMainImageCon, fakeDogSceenCanGroup, nameAndLocationCon, glowCon, headerTextImage, rescueCanvasGroup, dogBlockImage;
    internal RectTransform? headerTransform, fakeDogSceenTransform;
    public DisplayAvatar? displayAvatar;
    public Sprite? dogDefaultSprite, heartLV0, heartLV1, heartLV2, heartLV3, heartRank1, heartRank2, heartRank3;
    /// <summary>
    /// The confirm button is gold by default and red on a YoursWithoutBoxes card; CardReset brings
    /// the gold back. selected and unSelect colour the bullets.
    /// </summary>
    public Vector4 buttonGold = Theme.Colors.GoldDark, buttonRed = Theme.Colors.Danger, selected = Theme.Colors.Primary, unSelect = Theme.Colors.Outline;
    /// <summary>
    /// lowerPosition and startPosition are the two ends of the header's slide, 140 units upwards on
    /// the first card. The three picture positions share the height -330, so that cards change by a
    /// purely sideways move of 900 units: the old picture out to the left, the plate in from the
    /// right.
    /// </summary>
    public Vector2 lowerPosition = new(0, -330), startPosition = new(0, -190), dogMainImageLeftPosition = new(-900, -330),
        dogMainImageRightPosition = new(900, -330), dogMainImageStartPosition = new(0, -330);
    /// <summary>
    /// Created without a parent, outside the page's own tree, so the page has to destroy it itself
    /// in OnDestroy.
    /// </summary>
    private SceneObject? m_avatarRoot;

    private static SceneObject At(SceneObject o, float x, float y, Vector2? size = null) => ShopLayout.At(o, x, y, size);

    private static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h, string name) =>
        ShopLayout.Txt(parent, text, size, color, font, x, y, w, h, name: name);

    /// <summary>
    /// Groups made here do not take presses, so one that lies invisible at Alpha 0 cannot swallow a
    /// tap meant for a button beneath it.
    /// </summary>
    private static CanvasGroup Group(SceneObject o)
    {
        var group = o.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>
    /// ShowNext recolours a bullet through GetComponent on this node, so the Image must stay on the
    /// node itself and not move to a child.
    /// </summary>
    private static SceneObject NewBullet(SceneObject container, Vector4 color)
    {
        var bullet = Widgets.Node("Bullet", container, new Vector2(26));
        var image = bullet.AddComponent<Image>();
        image.Sprite = Theme.CircleSprite;
        image.Color = color;
        image.RaycastTarget = false;
        return bullet;
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>; the hub opens it at start-up.</summary>
    public static AdoptionPage Build(SceneObject layer)
    {
        var root = Widgets.Node("AdoptionPage", layer);
        root.Rect().Stretch();
        // Switched off before the component is added, so that OnEnable, which resets the nodes and
        // starts the fetch, waits until the page is turned on and by then finds the tree complete.
        root.SetActive(false);
        var page = root.AddComponent<AdoptionPage>();
        page.heartLV0 = Icons.Get(IconKind.HeartEmpty);
        page.heartLV1 = Icons.Get(IconKind.Heart);
        page.heartLV2 = Icons.Get(IconKind.HeartGold);
        page.heartLV3 = Icons.Get(IconKind.HeartDiamond);
        page.heartRank1 = Icons.Get(IconKind.MedalRed);
        page.heartRank2 = Icons.Get(IconKind.MedalSilver);
        page.heartRank3 = Icons.Get(IconKind.MedalGold);
        page.dogDefaultSprite = AppUI.fallbackPetPhotoSprite;

        var background = Widgets.Node("BackGround", root);
        background.Rect().Stretch();
        background.AddComponent<Image>().Color = Theme.Colors.Background;
        // Takes every press meant for the pages below while the news shows.
        background.AddComponent<Button>().Transition = SelectableTransition.None;
        page.backGround = background;

        BuildAnnouncement(root, page);
        BuildCards(root, page);

        // Placed under the background and not under either panel, so that leaving is possible
        // during the announcement and during the cards alike.
        page.exitButton = Widgets.IconButton(background, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        At(page.exitButton.Owner, 440, -70, new Vector2(104));

        page.m_avatarRoot = new SceneObject("AdoptionAvatars");
        page.displayAvatar = DisplayAvatar.Create(page.m_avatarRoot);
        // Stays off until LoadCardTexts enables it for a card; GetOut turns it off again.
        page.displayAvatar.DisableDisplayAvatar();
        return page;
    }

    private static void BuildAnnouncement(SceneObject root, AdoptionPage page)
    {
        var main = Widgets.Node("MainCon", root);
        main.Rect().Stretch();
        page.mainCon = main;
        var headerCon = At(Widgets.Node("HeaderTextCon", main), 0, -380, new Vector2(900, 160));
        page.headerTextCon = headerCon;
        page.headerTextImage = Group(headerCon);
        Txt(headerCon, "Good news!", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, 0, 900, 120, "GoodNews");
        var num = At(Widgets.Node("AdoptedNumCon", main), 0, -620, new Vector2(860, 420));
        page.adoptedNumCon = num;
        Widgets.Surface(num, Theme.Colors.Surface, Theme.Radius.Large);
        var hearts = At(Widgets.Node("Hearts", num), 0, 40, new Vector2(220));
        Widgets.Icon(hearts, IconKind.Heart, 220);
        // Empty until the list arrives and a text such as "3 dogs were" is written here. It reads
        // as one sentence with the line below it, so the two wordings must be changed together.
        page.mainAdoptedCount = Txt(num, "", Theme.Type.Display, Theme.Colors.Ink, Theme.BoldFont, 0, -170, 820, 120, "MainAdoptedCount");
        var sub = At(Widgets.Node("SubText", main), 0, -1060, new Vector2(860, 120));
        page.subText = sub;
        Txt(sub, AdoptedSinceLastVisit, Theme.Type.Heading, Theme.Colors.InkSoft, Theme.SemiBoldFont, 0, 0, 860, 120, "AdoptedSince");
        page.mainConfirmButton = Widgets.PrimaryButton(main, SeeThem, null, IconKind.Paw, 640);
        At(page.mainConfirmButton.Owner, 0, -1500);
    }

    private static void BuildCards(SceneObject root, AdoptionPage page)
    {
        var cards = Widgets.Node("CardsCon", root);
        cards.Rect().Stretch();
        page.cardsCon = cards;

        // The total of the player's adopted dogs, where the adopted icon flies to.
        var total = At(Widgets.Node("TotalAdopted", cards), -330, -70, new Vector2(300, 100));
        Widgets.Surface(total, Theme.Colors.Surface, 50);
        At(Widgets.Icon(total, IconKind.Foster, 72).Owner, -90, -14, new Vector2(72));
        // ClaimAsync takes the position of this label's node as the end of the adopted icon's
        // flight, so moving the label moves the landing point.
        page.totalAdopted = Txt(total, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 40, -14, 160, 72, "TotalCount");

        var headerObject = At(Widgets.Node("Header", cards), 0, -330, new Vector2(980, 110));
        // The slide moves this outer node, while colour, pop and fade act on the label inside it.
        // The two animations thus do not compete for one transform, and killing the text's tweens
        // leaves the slide alone.
        page.headerTransform = headerObject.Rect();
        page.header = Txt(headerObject, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, 0, 980, 110, "HeaderText");
        // Only the alpha is cleared. SetColor keeps whatever alpha a label has, so the text stays
        // invisible until FadeText raises it.
        page.header.Color = page.header.Color with { W = 0 };

        // The picture: a sitting dog before its photo, the photo under a black block that shakes away.
        var glow = At(Widgets.Node("Glow", cards), 0, -470, new Vector2(820, 820));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Theme.CircleSprite;
        glowImage.Color = Theme.Colors.Gold.WithAlpha(0.35f);
        glowImage.RaycastTarget = false;
        page.glowCon = Group(glow);
        // An empty plate with the size and place of the picture below. Between cards it slides in
        // while the old picture leaves, and the real picture then fades in over it.
        var fake = At(Widgets.Node("FakeDogScreen", cards), 0, -330, new Vector2(620, 760));
        Widgets.Surface(fake, Theme.Colors.PrimaryLight, Theme.Radius.Large);
        page.fakeDogSceenTransform = fake.Rect();
        page.fakeDogSceenCanGroup = Group(fake);
        var picture = At(Widgets.Node("DogMainImageCon", cards), 0, -330, new Vector2(620, 760));
        page.dogMainImageCon = Group(picture);
        Widgets.Surface(picture, Theme.Colors.Surface, Theme.Radius.Large);
        var frame = Widgets.Node("PhotoMask", picture);
        // Insets of 16 on each side leave 588 by 728 of the 620 by 760 plate, which is the size
        // given to the photo below. The mask cuts off what a fitted photo has beyond that.
        frame.Rect().Stretch(16, 16, 16, 16);
        frame.AddComponent<RectMask>();
        var photo = Widgets.Node("DogImage", frame, new Vector2(588, 728));
        page.dogImage = photo.AddComponent<Image>();
        page.dogImage.Sprite = AppUI.fallbackPetPhotoSprite;
        page.dogImage.PreserveAspect = true;
        page.dogImage.RaycastTarget = false;
        var block = Widgets.Node("DogBlockImage", picture);
        // The same insets as the mask, so the block covers the photo area exactly while the
        // photo's colour is switched beneath it.
        block.Rect().Stretch(16, 16, 16, 16);
        Widgets.Rounded(block, Black, Theme.Radius.Medium).RaycastTarget = false;
        page.dogBlockImage = Group(block);
        // A child of the picture, so it slides, fades and shakes with it; only its scale is
        // animated separately.
        var avatar = At(Widgets.Node("DogRawImage", picture), 250, -500, new Vector2(266, 350));
        page.dogRawImage = avatar.AddComponent<RawImage>();
        page.dogRawImage.RaycastTarget = false;

        var nameCon = At(Widgets.Node("NameAndLocation", cards), 0, -1110, new Vector2(900, 150));
        page.nameAndLocationCon = Group(nameCon);
        page.dogName = Txt(nameCon, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, 0, 900, 84, "DogName");
        page.dogLocation = Txt(nameCon, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -88, 900, 50, "DogLocation");
        // Shares its spot with LowerDescription below. CardReset scales both to zero and a card
        // then scales up just one of them, so the two texts do not overlap.
        page.description = Txt(cards, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -1250, 900, 110, "Description");
        page.description.Color = page.description.Color with { W = 0 };
        page.description.Wrap = true;

        BuildDeliveries(cards, page);

        var lower = At(Widgets.Node("LowerDescription", cards), 0, -1250, new Vector2(900, 60));
        Txt(lower, "You cared for this dog all the way.", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 0, 0, 900, 60, "LowerText");
        page.lowerDescription = lower;
        var zero = At(Widgets.Node("ZeroDeliveryMessage", cards), 0, -1530, new Vector2(900, 60));
        Txt(zero, "A box sent next time makes you part of the story.", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, 0, 900, 60, "ZeroText");
        page.zeroDeliveryMessage = zero;
        // Starts inactive because it belongs to one kind of card: WithoutBoxesAsync turns it on
        // and OnDisable turns it off.
        zero.SetActive(false);

        // The rescue and adopted icons of the claim.
        var rescue = At(Widgets.Node("RescueIcon", cards), 0, -560, new Vector2(520));
        Widgets.Icon(rescue, IconKind.HeartGold, 520);
        page.rescueIcon = rescue;
        var rescueGroup = At(Widgets.Node("RescueCanvasGroup", cards), 0, -1560, new Vector2(900, 60));
        page.rescueCanvasGroup = Group(rescueGroup);
        Txt(rescueGroup, "One more dog in a loving home", Theme.Type.Caption, Theme.Colors.SecondaryDark, Theme.SemiBoldFont, 0, 0, 900, 60, "RescueText");
        // Start records this position as the beginning of the flight to the total, and
        // YourDogAsync returns the icon to it before the next claim.
        var adopted = At(Widgets.Node("AdoptedIcon", cards), 0, -700, new Vector2(180));
        Widgets.Icon(adopted, IconKind.Foster, 180);
        page.adoptedIcon = adopted;

        var bullets = At(Widgets.Node("Bullets", cards), 0, -1640, new Vector2(600, 30));
        var layout = bullets.AddComponent<HorizontalLayoutGroup>();
        // With bullets 26 wide, 14 of them take 14 * 26 + 13 * 18 = 598 of the container's 600
        // units; keep that in mind when changing the size or the spacing.
        layout.Spacing = 18;
        page.bulletsContainer = bullets;

        // Built without a text because each kind of card writes its own into confirmText.
        page.confirmButton = Widgets.PrimaryButton(cards, "", null, null, 640);
        At(page.confirmButton.Owner, 0, -1720);
        // This lookup and the next reach into what PrimaryButton built: its first label, inactive
        // ones included, and the child named "Face". First throws when nothing matches, so a
        // change to the widget's structure shows up here, while the page is being built.
        page.confirmText = page.confirmButton.Owner.GetComponentsInChildren<Label>(true).First();
        page.confirmButtonImage = page.confirmButton.Owner.Children.First(c => c.Name == "Face").GetComponent<Image>();
    }

    private static void BuildDeliveries(SceneObject cards, AdoptionPage page)
    {
        var panel = At(Widgets.Node("DeliveryBarPanel", cards), -60, -1270, new Vector2(640, 120));
        page.deliveryBarPanel = panel;
        var track = At(Widgets.Node("Track", panel), 30, -34, new Vector2(520, 52));
        Widgets.Rounded(track, Theme.Colors.Track, 26).RaycastTarget = false;
        var fill = Widgets.Node("DeliveryBar", track);
        // Leaves 4 units of track visible around the fill. The fill's corner radius of 22 is the
        // track's 26 less those 4, which keeps the two curves parallel.
        fill.Rect().Stretch(4, 4, 4, 4);
        page.deliveryBar = Widgets.Rounded(fill, Theme.Colors.Heart, 22);
        // Progress is drawn by FillAmount, from 0 for empty to 1 for full, without resizing the
        // node.
        page.deliveryBar.Type = ImageType.Filled;
        page.deliveryBar.FillMethod = FillMethod.Horizontal;
        page.deliveryBar.FillAmount = 0;
        page.deliveryCountTMP = Txt(track, "0/1", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 0, -4, 400, 44, "DeliveryCount");
        // Sits at the heart's x. RunPassesAsync hides the heart while this disc grows and then
        // brings the heart back with the next level's sprite.
        var shine = At(Widgets.Node("ShineVFX", panel), -270, -10, new Vector2(150));
        var shineImage = shine.AddComponent<Image>();
        shineImage.Sprite = Theme.CircleSprite;
        shineImage.Color = Theme.Colors.Gold.WithAlpha(0.5f);
        shineImage.RaycastTarget = false;
        page.shineVFX = shine;
        page.heart = At(Widgets.Icon(panel, IconKind.Heart, 110).Owner, -270, -4, new Vector2(110)).GetComponent<Image>();
        var deliveryIcon = At(Widgets.Node("DeliveryIcon", panel), 300, -20, new Vector2(80));
        Widgets.Icon(deliveryIcon, IconKind.Box, 80);
        page.deliveryIcon = deliveryIcon;

        // The achievement: boxes sent, the heart level reached and the rank's ribbon.
        var achievement = At(Widgets.Node("AchievementParent", cards), 0, -1410, new Vector2(900, 110));
        // The parent is switched off for a dog without delivered boxes, while the child icon
        // carries the pop and is reset between cards. The strip shows only when both are active.
        page.achievementParent = achievement;
        var icon = At(Widgets.Node("AchievementIcon", achievement), 0, 0, new Vector2(900, 110));
        Widgets.Surface(icon, Theme.Colors.Surface, 55);
        page.achievementIcon = icon;
        At(Widgets.Icon(icon, IconKind.Box, 64).Owner, -390, -22, new Vector2(64));
        page.packagesSentText = Txt(icon, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, -300, -20, 110, 70, "PackagesSent");
        page.homed = At(Widgets.Icon(icon, IconKind.Heart, 80).Owner, -160, -14, new Vector2(80)).GetComponent<Image>();
        var ribbon = At(Widgets.Node("Ribbon", icon), 190, -16, new Vector2(420, 78));
        Widgets.Rounded(ribbon, Theme.Colors.PrimaryLight, 39).RaycastTarget = false;
        page.heartRankImage = At(Widgets.Icon(ribbon, IconKind.MedalRed, 70).Owner, -160, -4, new Vector2(70)).GetComponent<Image>();
        page.heartRankText = Txt(ribbon, "", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, 40, -10, 300, 60, "HeartRank");
    }
}
