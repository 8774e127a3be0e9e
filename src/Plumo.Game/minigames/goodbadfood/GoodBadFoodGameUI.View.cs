/*
 * Builds the whole page in code and fills the fields that the rest of this class works with. Build
 * creates the screen and the game on one inactive root, links them to each other and returns the
 * game; activating the root is left to the caller, after Init. Nodes are created from back to
 * front, so the food row lies under the tutorial, the start call lies over both, and the dimmer
 * and the coins come last. Positions are offsets from the centre of the canvas, whose top edge is
 * at y 960.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The healthy-food page on the 1080 x 1920 canvas: title, clock and counter at the top, the dog in the middle, the
// food row below, and the tutorial's dimmer with its two example foods over them.
public sealed partial class GoodBadFoodGameUI
{
    public GoodBadFoodGame? goodBadFoodGame;
    /// <summary>
    /// header1 to header3 and goText1 to goText3 are stacked copies of one text, so all three of a
    /// set need the same wording.
    /// </summary>
    public Label? header, subheader, levelTime, prizeText, goText1, goText2, goText3, header1, header2, header3, mainButtonText;
    public Image? tutorialBG, glow1, glow2, glow3, prizeImage;
    public Transform? startTransform, endTransform;
    public SceneObject? tutorialPaw, foodContainer, coinLayer, timerPill;
    public List<Transform> foodAnchors = [];
    public List<SceneObject> foodItems = [];
    public Button? mainButton, exitButton;
    public CanvasGroup? buttons, grainWinCon, tutorialText1, tutorialText2, darkBG;
    public List<GoodBadFoodSelectionUI> goodBadFoodSelectionUIs = [];

    /// <summary>Builds the page: the screen first, then the game that drives it.</summary>
    public static GoodBadFoodGame Build(SceneObject parent)
    {
        var root = Widgets.Node("GoodBadFoodGame", parent);
        // Kept inactive while it is built, so that the game's OnEnable does not run before its
        // screen, avatar and labels exist.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Hex("#EAF7E4");
        var ui = root.AddComponent<GoodBadFoodGameUI>();
        var game = root.AddComponent<GoodBadFoodGame>();
        ui.goodBadFoodGame = game;
        game.goodBadFoodGameUI = ui;

        var titles = Widgets.Node("Titles", root, new Vector2(1000, 260));
        // Spans y 560 to 820, ending exactly where the top strip begins; a taller title block
        // would run into the clock and the counter.
        titles.Rect().AnchoredPosition = new Vector2(0, 690);
        // A strong face on two drops: a white face on the pale lawn read faint.
        var shadows = new[] { (Theme.Colors.Ink, new Vector2(0, -8)), (Theme.Colors.Gold, new Vector2(0, -4)), (Theme.Colors.PrimaryDark, Vector2.Zero) };
        // The order is back to front: ink 8 units down, gold 4 down, then the face with no offset
        // on top.
        var layers = shadows.Select(s =>
        {
            var l = Widgets.Text(titles, "", Theme.Type.Display + 10, s.Item1, Theme.BoldFont);
            l.Owner.Rect().Stretch(0, 120, 0, 0);
            l.Owner.Rect().AnchoredPosition = s.Item2;
            return l;
        }).ToArray();
        (ui.header1, ui.header2, ui.header3) = (layers[0], layers[1], layers[2]);
        // The same label as header3, the visible face; the two drops are reached only through
        // header1 and header2.
        ui.header = layers[2];
        ui.subheader = Widgets.Text(titles, "", Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont);
        // Clear of the title's drops and descenders.
        ui.subheader.Owner.Rect().Stretch(0, -40, 0, 200);

        var top = Widgets.Node("Top", root, new Vector2(1000, 120));
        top.Rect().AnchoredPosition = new Vector2(0, 880);
        ui.exitButton = Widgets.IconButton(top, IconKind.Close);
        ui.exitButton.Owner.Rect().AnchoredPosition = new Vector2(-430, 0);
        var clock = Widgets.Node("Clock", top, new Vector2(240, 96));
        clock.Rect().AnchoredPosition = new Vector2(-200, 0);
        Widgets.Surface(clock, Theme.Colors.Surface, 48, drop: 5, shadowAlpha: 0.16f);
        ui.levelTime = Widgets.Text(clock, "00:30", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        ui.timerPill = clock;
        var counter = Widgets.Node("Counter", top, new Vector2(280, 96));
        counter.Rect().AnchoredPosition = new Vector2(340, 0);
        ui.grainWinCon = counter.AddComponent<CanvasGroup>();
        Widgets.Surface(counter, Theme.Colors.Surface, 48, drop: 5, shadowAlpha: 0.16f);
        ui.prizeImage = Widgets.Icon(counter, IconKind.Kibble, 76);
        // The icon covers -128 to -52 of a pill that runs from -140 to 140, leaving the right side
        // to the number.
        ui.prizeImage.RectTransform.AnchoredPosition = new Vector2(-90, 0);
        // The counter's own icon serves as the end point, so the two stay together if the counter
        // is moved.
        ui.endTransform = ui.prizeImage.Transform;
        ui.prizeText = Widgets.Text(counter, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        ui.prizeText.Owner.Rect().Stretch(90, 0, 10, 0);

        // Both sides are scaled by the same 1.5, which keeps the dog's proportions.
        var stage = Widgets.Node("Dog", root, new Vector2(DisplayAvatar.TextureWidth * 1.5f, DisplayAvatar.TextureHeight * 1.5f));
        stage.Rect().AnchoredPosition = new Vector2(0, 60);
        // Created without a parent, so destroying the page would not remove it; AdoptAvatar hands
        // it to the game, whose OnDestroy does.
        var avatarRoot = new SceneObject("GoodBadFoodAvatar");
        var avatar = DisplayAvatar.Create(avatarRoot);
        // Stays off until the game's OnEnable shows it, so nothing is rendered for a closed page.
        avatar.DisableDisplayAvatar();
        // Slot 0 is also the one the game dresses and animates; the two must match.
        stage.AddComponent<RawImage>().Texture = avatar.GetTexture(0);
        game.AdoptAvatar(avatarRoot, avatar);

        var buttonsRow = Widgets.Node("Buttons", root, new Vector2(1040, 340));
        buttonsRow.Rect().AnchoredPosition = new Vector2(0, -560);
        ui.buttons = buttonsRow.AddComponent<CanvasGroup>();
        ui.foodContainer = Widgets.Node("FoodContainer", buttonsRow, new Vector2(1040, 340));
        var row = ui.foodContainer.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAlignment.Center;
        // Cards keep their own width instead of being stretched. Four of them with three gaps of
        // 24 fit in 1040 as long as each is at most 242 wide.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        for (var i = 0; i < 4; i++) ui.goodBadFoodSelectionUIs.Add(GoodBadFoodSelectionUI.Build(ui.foodContainer));
        ui.tutorialPaw = Widgets.Icon(ui.foodContainer, IconKind.Paw, 260).Owner;
        // The paw is a child of the row, so without this it would take a fifth place and push the
        // cards aside.
        ui.tutorialPaw.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.tutorialPaw.SetActive(false);
        ui.startTransform = Widgets.Node("CoinStart", root, new Vector2(1)).Transform;

        ui.mainButton = Widgets.PrimaryButton(root, MiniGameTexts.Ready, width: 480);
        ui.mainButton.Owner.Rect().AnchoredPosition = new Vector2(0, -820);
        // The page is still inactive here, so the search has to include inactive objects to find
        // the label.
        ui.mainButtonText = ui.mainButton.Owner.GetComponentInChildren<Label>(true);

        // Called after the row and the main button so that the tutorial's dimmer covers them.
        ui.BuildTutorial(root);

        var go = Widgets.Node("Go", root, new Vector2(1000, 300));
        go.Rect().AnchoredPosition = new Vector2(0, 60);
        var goLayers = shadows.Select(s =>
        {
            var l = Widgets.Text(go, "", Theme.Type.Display * 2, s.Item1, Theme.BoldFont);
            l.Owner.Rect().AnchoredPosition = s.Item2;
            return l;
        }).ToArray();
        (ui.goText1, ui.goText2, ui.goText3) = (goLayers[0], goLayers[1], goLayers[2]);

        var dark = Widgets.Node("DarkBG", root);
        dark.Rect().Stretch();
        dark.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        ui.darkBG = dark.AddComponent<CanvasGroup>();
        // The dimmer stretches over the whole page, so presses must pass through it to reach the
        // buttons and foods beneath.
        ui.darkBG.BlocksRaycasts = false;
        // Created last, so coins fly above the dimmer and everything else.
        ui.coinLayer = Widgets.Node("Coins", root);
        ui.coinLayer.Rect().Stretch();
        return game;
    }

    private void BuildTutorial(SceneObject root)
    {
        var bg = Widgets.Node("TutorialBG", root);
        bg.Rect().Stretch();
        tutorialBG = bg.AddComponent<Image>();
        // Starts fully transparent but already has its tint, so fading it in only needs the alpha
        // to change.
        tutorialBG.Color = Theme.Hex("#1E3A2A").WithAlpha(0);
        tutorialText1 = TutorialText(bg, MiniGameTexts.TutorialGood, 560, Theme.Colors.Success);
        tutorialText2 = TutorialText(bg, MiniGameTexts.TutorialBad, -320, Theme.Hex("#FF8A80"));
        glow1 = Glow(bg, -230, 160, 420);
        glow2 = Glow(bg, 230, 160, 420);
        // Centred on the kibble counter, which sits at 340 within a strip at y 880; move the two
        // together.
        glow3 = Glow(bg, 340, 880, 320);
        // The left anchor is added first, so foodAnchors[0] is at -230 and foodAnchors[1] at 230,
        // in front of glow1 and glow2.
        foreach (var x in new[] { -230f, 230f })
        {
            var anchor = Widgets.Node("FoodAnchor", bg, new Vector2(300, 360));
            anchor.Rect().AnchoredPosition = new Vector2(x, 150);
            // Zero scale keeps an example food invisible until its anchor is scaled up.
            anchor.Transform.LocalScale = Vector3.Zero;
            foodAnchors.Add(anchor.Transform);
        }
        bg.SetActive(false);
    }

    private static CanvasGroup TutorialText(SceneObject parent, string text, float y, System.Numerics.Vector4 color)
    {
        var o = Widgets.Node("TutorialText", parent, new Vector2(940, 200));
        o.Rect().AnchoredPosition = new Vector2(0, y);
        var label = Widgets.Text(o, text, Theme.Type.Title, color, Theme.BoldFont);
        label.Wrap = true;
        // The group lets the caller fade the text through one alpha value without touching the
        // label's colour.
        return o.AddComponent<CanvasGroup>();
    }

    private static Image Glow(SceneObject parent, float x, float y, float size)
    {
        var o = Widgets.Node("Glow", parent, new Vector2(size));
        o.Rect().AnchoredPosition = new Vector2(x, y);
        var image = o.AddComponent<Image>();
        image.Sprite = Theme.ShadowSprite;
        image.Color = Theme.Colors.Gold.WithAlpha(0);
        // A glow is larger than the item it surrounds, so it must not catch presses meant for what
        // lies near it.
        image.RaycastTarget = false;
        return image;
    }
}
