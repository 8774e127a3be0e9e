/*
 * Builds the two panels of the mini-game frame in code and draws the shield sprites they show.
 * Build makes the page's root and component, then BuildIntro and BuildClosure hang the panels
 * under it and store their nodes, labels, images and buttons in fields that the page's logic later
 * fills and switches. Small helpers such as Group, At, Fill and BondPanel create a part, place it
 * and hand it back, so both panels look alike. Positions are offsets from the parent's centre,
 * with y growing upward. The root and both panels come out switched off, so the page has to be
 * activated before InitIntro or InitClosure opens a panel.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>A bond bar: the gain to come under the level, and the present at its end.</summary>
public sealed record BondBar(Image ToAdd, Image Current, SceneObject Present);

// The frame's two panels on the 1080 x 1920 canvas: the intro and the closure, each in four fading groups.
public partial class IntroClosurePage
{
    /// <summary>
    /// Null until BuildIntro and BuildClosure fill them, so the page's logic reaches these nodes
    /// through null checks. The one, two and three dog layouts lie inside findYourDogParent, so
    /// switching on the parent shows no pictures until a layout is on too.
    /// </summary>
    public SceneObject? introPage, closurePage, dogBondPanel, dogBondClosurePanel, miniGameHolder;
    /// <summary>
    /// The two arrows of a shield panel share one spot, so whoever switches one on must switch the
    /// other off.
    /// </summary>
    public SceneObject? introShieldArrowUp, introShieldArrowDown, closureShieldArrowUp, closureShieldArrowDown;
    public SceneObject? trickTimeParent, findYourDogParent, findYourDogOneDogParent, findYourDogTwoDogsParent, findYourDogThreeDogsParent;
    public SceneObject? multiplierParent, shieldGoldParticles, closureShieldParent, trickTimeClosureParent, skillupgraded;
    public Button? startGameButton, closureGameButton, doubleItButton;
    public List<Label> gameNameTexts = [];
    public Label? topHeaderText, subHeaderText, dogIntroStatText, bondIncreaseText, trickTimeGestureName;
    public Label? kibblesScoreText, healthText, dogClosureStatText, bondClosureIncreaseText, multiplierValue, closureSubHeader;
    public Label? trickTimeClosureTrickName, txtOr;
    public CanvasGroup? headerCanvasGroup, middleGameTypeCanvasGroup, middleShieldCanvasGroup, footerCanvasGroup;
    public CanvasGroup? headerClosureCanvasGroup, middleClosureGameTypeCanvasGroup, middleClosureShieldCanvasGroup, footerClosureCanvasGroup;
    public Image? introShieldSlider, introShieldImage, closureShieldSlider, closureShieldImage, trickTimeImage, trickTimeSlider;
    public Image? rewardImage, doublePrizeImage, trickTimeClosureImage, trickTimeClosureSlider, findYourDogThirdImage;
    /// <summary>
    /// One entry for each layout that shows the picture: the first photo has three (one, two and
    /// three dogs), the second has two. A loaded photo goes into each entry, so it does not matter
    /// which layout InitIntro opens, or whether the photos arrive before or after it.
    /// </summary>
    public List<Image> findYourDogFirstImages = [], findYourDogSecondImages = [], findTheDogFakeImages = [];
    public Label? realPictureLabel;
    /// <summary>
    /// Portraits for the two side pictures of the one-dog layout in find-your-dog, whose event
    /// carries photos of the dog and no fakes.
    /// </summary>
    public List<Sprite> findYourDogFakeSprites = [];
    public BondBar? introBond, closureBond;

    /// <summary>The card's picture for the games that show no photos of their own, so the card is never empty.</summary>
    public readonly Dictionary<MiniGameType, SceneObject> gamePictures = new();

    public static IntroClosurePage Build(SceneObject parent)
    {
        var root = Widgets.Node("IntroClosurePage", parent);
        // Off before the component is added: OnEnable hooks the buttons through null checks, so if
        // it ran before the panels were built it would silently skip them and the buttons would do
        // nothing.
        root.SetActive(false);
        root.Rect().Stretch();
        var page = root.AddComponent<IntroClosurePage>();
        var back = root.AddComponent<Image>();
        back.Color = Theme.Colors.Background;
        page.BuildIntro(root);
        page.BuildClosure(root);
        return page;
    }

    /// <summary>
    /// Stacks four groups that do not overlap: the header spans y 570 to 830, the game card -150 to
    /// 550, the bond and shield panels -610 to -190 and the footer -860 to -660. The gaps between
    /// them are 20 to 50 units, which limits how far a group can grow.
    /// </summary>
    private void BuildIntro(SceneObject root)
    {
        introPage = Panel(root, "Intro");
        headerCanvasGroup = Group(introPage, "Header", 0, 700, 1000, 260);
        topHeaderText = At(Widgets.Text(headerCanvasGroup.Owner, "", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont), 0, 50, 1000, 100);
        subHeaderText = At(Widgets.Text(headerCanvasGroup.Owner, "", Theme.Type.Heading, Theme.Colors.InkSoft), 0, -40, 1000, 80);

        middleGameTypeCanvasGroup = Group(introPage, "GameType", 0, 200, 940, 700);
        var card = Widgets.Card(middleGameTypeCanvasGroup.Owner, new Vector2(940, 700));
        gameNameTexts.Add(At(Widgets.Text(card, "", Theme.Type.Display - 8, Theme.Colors.Ink, Theme.BoldFont), 0, 260, 900, 120));
        // InitIntro switches off the direct children of this holder and then turns on the one for
        // the current game, so a new game's picture has to be a direct child here.
        miniGameHolder = Widgets.Node("MiniGameHolder", card, new Vector2(900, 520));
        miniGameHolder.Rect().AnchoredPosition = new Vector2(0, -70);
        BuildFindYourDog(miniGameHolder);
        // InitIntro looks here for games without a case of their own in its switch. A type with
        // neither a case nor an entry would leave the holder with nothing switched on.
        gamePictures[MiniGameType.petYourDog] = GamePicture(miniGameHolder, "PetYourDog", IconKind.Heart, IconKind.Paw, IconKind.HeartGold);
        gamePictures[MiniGameType.feedOrNot] = GamePicture(miniGameHolder, "FeedOrNot", IconKind.Snack, IconKind.MealBowl, IconKind.Bone);
        gamePictures[MiniGameType.cleaning] = GamePicture(miniGameHolder, "Cleaning", IconKind.Star, IconKind.Shower, IconKind.Paw);
        // A dog-info tile's reward: the card names the dog.
        gamePictures[MiniGameType.none] = GamePicture(miniGameHolder, "DogInfo", IconKind.Star, IconKind.Paw, IconKind.Heart);
        trickTimeParent = Widgets.Node("TrickTime", miniGameHolder, new Vector2(900, 520));
        trickTimeImage = Picture(trickTimeParent, 0, 60, 320);
        trickTimeGestureName = At(Widgets.Text(trickTimeParent, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont), 0, -160, 800, 70);
        trickTimeSlider = Fill(trickTimeParent, 0, -230, 560, 36, Theme.Colors.Secondary);

        middleShieldCanvasGroup = Group(introPage, "Shield", 0, -400, 940, 420);
        (introBond, dogBondPanel, dogIntroStatText, bondIncreaseText) = BondPanel(middleShieldCanvasGroup.Owner);
        (introShieldImage, introShieldSlider, introShieldArrowUp, introShieldArrowDown) = ShieldPanel(middleShieldCanvasGroup.Owner, out _);

        footerCanvasGroup = Group(introPage, "Footer", 0, -760, 1000, 200);
        startGameButton = Widgets.PrimaryButton(footerCanvasGroup.Owner, MiniGameTexts.Start, icon: IconKind.Play, width: 620);
    }

    private void BuildFindYourDog(SceneObject holder)
    {
        // Three layouts for one, two and three photos. The one-dog layout serves two games,
        // find-the-dog and find-your-dog with fewer than two photos, which is why InitIntro
        // rewrites the text of its pill.
        findYourDogParent = Widgets.Node("FindYourDog", holder, new Vector2(900, 520));
        findYourDogOneDogParent = Widgets.Node("OneDog", findYourDogParent, new Vector2(900, 520));
        findTheDogFakeImages.Add(Picture(findYourDogOneDogParent, -290, -10, 230));
        findTheDogFakeImages.Add(Picture(findYourDogOneDogParent, 290, -10, 230));
        findYourDogFirstImages.Add(Picture(findYourDogOneDogParent, 0, 0, 320));
        // Which of the pictures is the one to find.
        var real = Widgets.Pill(findYourDogOneDogParent, MiniGameTexts.TheRealOne, Theme.Colors.Success, Theme.Colors.Surface, "RealOne");
        real.Rect().AnchoredPosition = new Vector2(0, -205);
        realPictureLabel = real.GetComponentInChildren<Label>(true);
        findYourDogTwoDogsParent = Widgets.Node("TwoDogs", findYourDogParent, new Vector2(900, 520));
        findYourDogFirstImages.Add(Picture(findYourDogTwoDogsParent, -170, 0, 300));
        findYourDogSecondImages.Add(Picture(findYourDogTwoDogsParent, 170, 0, 300));
        findYourDogThreeDogsParent = Widgets.Node("ThreeDogs", findYourDogParent, new Vector2(900, 520));
        findYourDogFirstImages.Add(Picture(findYourDogThreeDogsParent, -290, -10, 250));
        findYourDogSecondImages.Add(Picture(findYourDogThreeDogsParent, 290, -10, 250));
        findYourDogThirdImage = Picture(findYourDogThreeDogsParent, 0, 10, 300);
        findYourDogFakeSprites.AddRange(FindTheDogArt.DogPortraits().Take(2));
    }

    // Three small cards as find-the-dog's, the game's sign on the larger middle one.
    private static SceneObject GamePicture(SceneObject holder, string name, IconKind left, IconKind middle, IconKind right)
    {
        var o = Widgets.Node(name, holder, new Vector2(900, 520));
        // The middle card is 320 wide, from -160 to 160, and the side cards are 230 wide and begin
        // at 175, so 15 units stay free between them.
        foreach (var (kind, x, size) in new[] { (left, -290f, 230f), (right, 290f, 230f), (middle, 0f, 320f) })
        {
            var image = Picture(o, x, x == 0 ? 0 : -10, size);
            image.Sprite = Icons.Get(kind);
            // Replaces Picture's 12-unit margin with 18% of the card, so the icon keeps the same
            // share at both sizes: 320 gives a margin of 57.6 and an icon box of 204.8.
            image.Owner.Rect().Stretch(size * 0.18f, size * 0.18f, size * 0.18f, size * 0.18f);
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Uses the same building blocks as the intro. The trick's card is a child of the shield group,
    /// so it fades in with that group although it reaches above it, into the space LayoutClosure
    /// clears.
    /// </summary>
    private void BuildClosure(SceneObject root)
    {
        closurePage = Panel(root, "Closure");
        headerClosureCanvasGroup = Group(closurePage, "Header", 0, 720, 1000, 200);
        closureSubHeader = At(Widgets.Text(headerClosureCanvasGroup.Owner, "", Theme.Type.Display - 8, Theme.Colors.PrimaryDark, Theme.BoldFont), 0, 0, 1000, 140);

        middleClosureGameTypeCanvasGroup = Group(closurePage, "Prizes", 0, PrizesY, 900, PrizesHeight);
        var card = Widgets.Card(middleClosureGameTypeCanvasGroup.Owner, new Vector2(900, PrizesHeight));
        m_prizesCard = card;
        var prizes = Widgets.Node("Prizes", card, new Vector2(860, 440));
        rewardImage = Widgets.Icon(prizes, IconKind.Kibble, 200);
        rewardImage.RectTransform.AnchoredPosition = new Vector2(-200, 70);
        kibblesScoreText = At(Widgets.Text(prizes, "0", Theme.Type.Display + 20, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left), 160, 70, 400, 160);
        var heart = Widgets.Icon(prizes, IconKind.Heart, 110);
        heart.RectTransform.AnchoredPosition = new Vector2(-200, -130);
        healthText = At(Widgets.Text(prizes, "", Theme.Type.Title, Theme.Colors.Heart, Theme.BoldFont, TextAlignment.Left), 160, -130, 400, 110);
        multiplierParent = Widgets.Node("Multiplier", card, new Vector2(190, 190));
        multiplierParent.Rect().AnchoredPosition = new Vector2(380, 230);
        Widgets.Surface(multiplierParent, Theme.Colors.Gold, 95, circle: true);
        multiplierValue = Widgets.Text(multiplierParent, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont);
        doublePrizeImage = Widgets.Icon(Widgets.Node("DoublePrize", card, new Vector2(1)), IconKind.Kibble, 1);
        doublePrizeImage.Owner.Parent!.SetActive(false);

        middleClosureShieldCanvasGroup = Group(closurePage, "Shield", 0, -280, 940, 420);
        (closureBond, dogBondClosurePanel, dogClosureStatText, bondClosureIncreaseText) = BondPanel(middleClosureShieldCanvasGroup.Owner);
        (closureShieldImage, closureShieldSlider, closureShieldArrowUp, closureShieldArrowDown) =
            ShieldPanel(middleClosureShieldCanvasGroup.Owner, out var shield);
        // AnimateShieldProgress switches this panel on after its first second; the intro has no
        // such step and discards the node.
        closureShieldParent = shield;
        shieldGoldParticles = Widgets.Node("GoldParticles", shield, new Vector2(300));
        foreach (var (x, y, s) in new[] { (-110f, 90f, 56f), (120f, 70f, 44f), (-90f, -80f, 38f), (100f, -100f, 50f), (0f, 140f, 40f) })
            Widgets.Icon(shieldGoldParticles, IconKind.Star, s).RectTransform.AnchoredPosition = new Vector2(x, y);
        shieldGoldParticles.SetActive(false);
        // The trick's own card between the prizes and the bond panels (over the bond panel it hid "Discipline").
        trickTimeClosureParent = Widgets.Card(middleClosureShieldCanvasGroup.Owner, new Vector2(900, 240), "TrickTime");
        // The group's centre is at -280, so the card's centre lands at 20 and the card spans -100
        // to 140. The bond panel's top edge is at -130, 30 units below it.
        trickTimeClosureParent.Rect().AnchoredPosition = new Vector2(0, 300);
        trickTimeClosureImage = Picture(trickTimeClosureParent, -320, 0, 200);
        trickTimeClosureTrickName = At(Widgets.Text(trickTimeClosureParent, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont,
            TextAlignment.Left), 60, 50, 520, 70);
        // Fill makes an image whose visible length is its FillAmount, so the track is set to 1 to
        // show its whole length beneath the moving bar, which is made after it at the same place.
        var trickTrack = Fill(trickTimeClosureParent, 20, -40, 440, 36, Theme.Colors.Track);
        trickTrack.FillAmount = 1;
        trickTimeClosureSlider = Fill(trickTimeClosureParent, 20, -40, 440, 36, Theme.Colors.Secondary);
        skillupgraded = Widgets.Icon(trickTimeClosureParent, IconKind.Star, 80).Owner;
        skillupgraded.Rect().AnchoredPosition = new Vector2(320, -40);
        trickTimeClosureParent.SetActive(false);

        footerClosureCanvasGroup = Group(closurePage, "Footer", 0, -700, 1000, 440);
        closureGameButton = Widgets.PrimaryButton(footerClosureCanvasGroup.Owner, MiniGameTexts.Collect, width: 620);
        closureGameButton.Owner.Rect().AnchoredPosition = new Vector2(0, 120);
        txtOr = At(Widgets.Text(footerClosureCanvasGroup.Owner, MiniGameTexts.Or, Theme.Type.Body, Theme.Colors.InkSoft), 0, 10, 300, 60);
        doubleItButton = Widgets.SecondaryButton(footerClosureCanvasGroup.Owner, MiniGameTexts.DoubleIt, icon: IconKind.Play, width: 620);
        doubleItButton.Owner.Rect().AnchoredPosition = new Vector2(0, -110);
    }

    /// <summary>
    /// The usual prizes card covers y 40 to 560, but the trick's card reaches up to 140. For trick
    /// time the prizes card therefore covers 170 to 590, which leaves 30 units between the two.
    /// </summary>
    private const float PrizesY = 300, PrizesHeight = 520, TrickPrizesY = 380, TrickPrizesHeight = 420;
    /// <summary>
    /// Kept beside its group because LayoutClosure moves the group but resizes the card.
    /// </summary>
    private SceneObject? m_prizesCard;

    // Trick time's closure makes room for the trick's card: the prizes card moves up and gives up its spare height.
    private void LayoutClosure(bool trick)
    {
        // InitClosure runs this for each closure, with false for the other games, so the usual
        // layout comes back after a trick round.
        if (middleClosureGameTypeCanvasGroup?.Owner.Rect() is { } group) group.AnchoredPosition = new Vector2(0, trick ? TrickPrizesY : PrizesY);
        if (m_prizesCard?.Rect() is { } card) card.SizeDelta = new Vector2(900, trick ? TrickPrizesHeight : PrizesHeight);
    }

    private static (BondBar Bar, SceneObject Panel, Label Stat, Label Gain) BondPanel(SceneObject group)
    {
        var panel = Widgets.Card(group, new Vector2(560, 300), "BondPanel");
        panel.Rect().AnchoredPosition = new Vector2(-180, 0);
        var stat = At(Widgets.Text(panel, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont), 0, 80, 500, 70);
        var track = Widgets.Node("BondBar", panel, new Vector2(420, 56));
        track.Rect().AnchoredPosition = new Vector2(-40, -20);
        Widgets.Rounded(track, Theme.Colors.Track, 28).RaycastTarget = false;
        // toAdd is made first and current over it, both as large as the track. With a level of 40
        // and a gain of 10 they are filled to 0.5 and 0.4, so the pale strip that stays visible is
        // the gain.
        var toAdd = Fill(track, 0, 0, 420, 56, Theme.Colors.Secondary.WithAlpha(0.45f));
        var current = Fill(track, 0, 0, 420, 56, Theme.Colors.Secondary);
        var present = Widgets.Icon(panel, IconKind.Prize, 96).Owner;
        present.Rect().AnchoredPosition = new Vector2(210, -20);
        var gain = At(Widgets.Text(panel, "", Theme.Type.Title, Theme.Colors.SecondaryDark, Theme.BoldFont), 0, -100, 500, 80);
        return (new BondBar(toAdd, current, present), panel, stat, gain);
    }

    private static (Image Shield, Image Slider, SceneObject Up, SceneObject Down) ShieldPanel(SceneObject group, out SceneObject parent)
    {
        parent = Widgets.Card(group, new Vector2(320, 300), "ShieldPanel");
        parent.Rect().AnchoredPosition = new Vector2(300, 0);
        var shield = Widgets.Node("Shield", parent, new Vector2(170, 190));
        shield.Rect().AnchoredPosition = new Vector2(0, 30);
        var image = shield.AddComponent<Image>();
        image.Sprite = ShieldSprites.Tier(0);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var slider = Fill(parent, 0, -100, 240, 30, Theme.Colors.Sky);
        var up = Arrow(parent, true);
        var down = Arrow(parent, false);
        return (image, slider, up, down);
    }

    private static SceneObject Arrow(SceneObject parent, bool up)
    {
        var o = Widgets.Text(parent, up ? "\u25B2" : "\u25BC", Theme.Type.Heading, up ? Theme.Colors.Success : Theme.Colors.Danger, Theme.BoldFont).Owner;
        o.Rect().Anchor = new Vector2(0.5f, 0.5f);
        o.Rect().SizeDelta = new Vector2(60, 60);
        o.Rect().AnchoredPosition = new Vector2(110, 90);
        return o;
    }

    private static SceneObject Panel(SceneObject root, string name)
    {
        var panel = Widgets.Node(name, root);
        panel.Rect().Stretch();
        panel.SetActive(false);
        return panel;
    }

    private static CanvasGroup Group(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Widgets.Node(name, parent, new Vector2(w, h));
        o.Rect().AnchoredPosition = new Vector2(x, y);
        return o.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// Anchors the label to its parent's centre and returns it, so that making and placing a label
    /// fit in one expression.
    /// </summary>
    private static Label At(Label label, float x, float y, float w, float h)
    {
        var r = label.Owner.Rect();
        r.Anchor = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return label;
    }

    /// <summary>A picture on a small white card, centred at (x, y).</summary>
    internal static Image Picture(SceneObject parent, float x, float y, float size)
    {
        var frame = Widgets.Node("Picture", parent, new Vector2(size));
        frame.Rect().AnchoredPosition = new Vector2(x, y);
        Widgets.Surface(frame, Theme.Colors.Surface, Theme.Radius.Medium);
        var o = Widgets.Node("Image", frame);
        o.Rect().Stretch(12, 12, 12, 12);
        var image = o.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes a bar cut horizontally by FillAmount, which is a fraction and not a percentage, so
    /// callers divide levels by 100.
    /// </summary>
    private static Image Fill(SceneObject parent, float x, float y, float w, float h, Vector4 color)
    {
        var o = Widgets.Node("Fill", parent, new Vector2(w, h));
        o.Rect().AnchoredPosition = new Vector2(x, y);
        var image = o.AddComponent<Image>();
        image.Sprite = Theme.RoundedSprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}

/// <summary>The four shield looks by closed boxes: bronze, silver, gold and diamond.</summary>
public static class ShieldSprites
{
    /// <summary>
    /// One sprite for each tier, drawn on first use and then shared by the intro's and the
    /// closure's shield.
    /// </summary>
    private static readonly Sprite?[] s_tiers = new Sprite?[4];
    private static readonly string[][] Colors = [["#C98B4E", "#8A5A2E"], ["#C9D3DC", "#8C99A6"], ["#FFC53D", "#E09A12"], ["#7FE0F0", "#2FA8C4"]];

    public static Sprite Tier(int tier)
    {
        // A tier below 0 or above 3 takes the nearest look instead of reading outside the arrays.
        tier = Math.Clamp(tier, 0, 3);
        // A cached sprite may have been destroyed since it was drawn, so a dead one is drawn again
        // rather than returned.
        if (Sprite.IsAlive(s_tiers[tier])) return s_tiers[tier]!;
        var c = new VectorCanvas(170, 190, 100);
        VectorPath Shape(float inset) => new VectorPath().MoveTo(50, 4 + inset).CubicTo(66, 12, 82, 14, 94 - inset, 14)
            .CubicTo(94 - inset, 60, 80, 92, 50, 108 - inset).CubicTo(20, 92, 6 + inset, 60, 6 + inset, 14).CubicTo(18, 14, 34, 12, 50, 4 + inset).Close();
        // The same outline twice: in full for the rim, then inset by 8 for the face on top. The
        // sides move from 6 and 94 to 14 and 86 and the tip from 108 to 100, which leaves the rim
        // showing.
        c.Fill(Shape(0), Theme.Hex(Colors[tier][1]));
        c.Fill(Shape(8), Theme.Hex(Colors[tier][0]));
        c.Fill(new VectorPath().Ellipse(38, 36, 10, 16), new Vector4(1, 1, 1, 0.35f));
        // Draws tier + 1 dots, 16 apart and centred on x 50: tier 0 gives one at 50, tier 2 gives
        // three at 34, 50 and 66.
        for (var i = 0; i <= tier; i++) c.FillCircle(50 - tier * 8 + i * 16, 72, 5, Vector4.One);
        return s_tiers[tier] = c.ToSprite("shieldLv" + (tier + 1));
    }
}
