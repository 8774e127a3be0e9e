/*
 * Builds the mini-game's page and the small 3D lawn filmed into it, and converts between points on
 * the screen and dogs on that lawn. Build makes the stage first, because the page shows its render
 * texture and each info panel is attached to a dog controller the stage has put in dogsList. One
 * index, 0 to 2 from left to right, ties together a tile, its dog, its player frame and its info
 * panel. TouchHits and ScreenPointOf both go through the stage camera and the page's image, in
 * opposite directions.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The page on the 1080 x 1920 canvas: the title and the tries at the top, the three player frames, the lawn with
// its three tiles and dogs (a 3D stage far from the world, filmed into the page), the info panels under them, the
// feedback line at the bottom and the loading screen over everything.
public sealed partial class PetYourDogMiniGame
{
    /// <summary>
    /// The stage's objects, its camera's culling mask and the touch raycast share this layer. An
    /// object left off it would be neither filmed nor hit by a touch.
    /// </summary>
    public const int StageLayer = 21;
    /// <summary>
    /// 720 x 600 has the same 1.2 ratio as the 1080 x 900 image it fills, so the lawn is scaled by
    /// 1.5 without distortion. Change the two sizes together.
    /// </summary>
    public const int StageTextureWidth = 720, StageTextureHeight = 600;
    public const float TileSpacing = 1.7f;
    /// <summary>
    /// Centres of the three columns, indexed by place. Frames 310 wide leave gaps of 40 and panels
    /// 320 wide leave 30, and the outermost edge, -350 - 160 = -510, stays within the canvas's
    /// -540.
    /// </summary>
    private static readonly float[] PlaceX = [-350, 0, 350];
    private static readonly Vector3 StageOrigin = new(0, -600, 400);

    /// <summary>
    /// Holds the title twice, the dark drop and the coloured face, so a change of text has to be
    /// written to every entry or the two layers show different words.
    /// </summary>
    public List<Label> headerTexts = [];
    public Label? subHeader, triesText, feedbackText, loadingText;
    public SceneObject? tutorialText;
    public Button? exitButton, loadingButton;
    public CanvasGroup? loadingScreen;
    /// <summary>
    /// Filled by BuildStage in place order. Its index is also the dogIndex given to the controller
    /// and the index into playersFramesList.
    /// </summary>
    public List<PetYourDogDogController> dogsList = [];
    public List<PetYourDogUserFrame> playersFramesList = [];
    public Sprite? fallbackDogPhoto;
    /// <summary>
    /// A root object of its own, not a child of the page, so the page's activation and destruction
    /// don't reach it. PrepareGame switches it on, OnDisable off, and OnDestroy destroys it.
    /// </summary>
    public SceneObject? stage;
    public Camera? stageCamera;
    public RawImage? stageImage;
    private RenderTarget? m_stageTexture;

    /// <summary>
    /// Returns the page switched off. The root is deactivated before the component is added, so the
    /// fields that OnEnable and PrepareGame read are filled by the time a caller activates it; Init
    /// belongs between the two.
    /// </summary>
    public static PetYourDogMiniGame Build(SceneObject parent)
    {
        var root = Widgets.Node("PetYourDogMiniGame", parent);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Hex("#DFF2D8");
        var game = root.AddComponent<PetYourDogMiniGame>();
        game.fallbackDogPhoto = Icons.Get(IconKind.Paw);
        // Has to run before the image below takes m_stageTexture and before BuildInfo indexes
        // dogsList, which is empty until then.
        game.BuildStage();

        var view = Widgets.Node("Stage", root, new Vector2(1080, 900));
        view.Rect().AnchoredPosition = new Vector2(0, -250);
        game.stageImage = view.AddComponent<RawImage>();
        game.stageImage.Texture = game.m_stageTexture;
        game.stageImage.RaycastTarget = false;

        var titles = Widgets.Node("Titles", root, new Vector2(1000, 220));
        titles.Rect().AnchoredPosition = new Vector2(0, 700);
        // A strong face on a dark drop: a white face on the pale lawn read faint.
        foreach (var (color, offset) in new[] { (Theme.Colors.Ink, new Vector2(0, -6)), (Theme.Colors.PrimaryDark, Vector2.Zero) })
        {
            var header = Widgets.Text(titles, PetYourDogTexts.PetYourDog, Theme.Type.Display, color, Theme.BoldFont);
            header.Owner.Rect().Stretch(0, 90, 0, 0);
            header.Owner.Rect().AnchoredPosition = offset;
            game.headerTexts.Add(header);
        }
        game.subHeader = Widgets.Text(titles, "", Theme.Type.Heading, Theme.Colors.InkSoft, Theme.BoldFont);
        game.subHeader.Owner.Rect().Stretch(0, 0, 0, 140);

        var top = Widgets.Node("Top", root, new Vector2(1000, 120));
        top.Rect().AnchoredPosition = new Vector2(0, 880);
        game.exitButton = Widgets.IconButton(top, IconKind.Close);
        game.exitButton.Owner.Rect().AnchoredPosition = new Vector2(-430, 0);
        var tries = Widgets.Node("Tries", top, new Vector2(220, 96));
        tries.Rect().AnchoredPosition = new Vector2(380, 0);
        Widgets.Surface(tries, Theme.Colors.Surface, 48, drop: 5, shadowAlpha: 0.16f);
        Widgets.Icon(tries, IconKind.Paw, 64).RectTransform.AnchoredPosition = new Vector2(-50, 0);
        game.triesText = Widgets.Text(tries, "2", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        game.triesText.Owner.Rect().AnchoredPosition = new Vector2(40, 0);

        // Frames are added in place order, so playersFramesList[i] stands above the dog in
        // dogsList[i].
        for (var i = 0; i < 3; i++) game.playersFramesList.Add(BuildFrame(root, i));
        for (var i = 0; i < 3; i++) game.BuildInfo(root, i);

        var bottom = Widgets.Node("Feedback", root, new Vector2(1000, 160));
        bottom.Rect().AnchoredPosition = new Vector2(0, -860);
        game.feedbackText = Widgets.Text(bottom, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont);
        game.tutorialText = Widgets.Icon(bottom, IconKind.Paw, 96).Owner;
        game.tutorialText.Rect().AnchoredPosition = new Vector2(-400, 0);

        // Added to the root after the rest of the page, which it has to cover. Its button stays
        // hidden until ShowFailedToLoad gives it a listener.
        var loading = Widgets.Node("Loading", root);
        loading.Rect().Stretch();
        loading.AddComponent<Image>().Color = new Vector4(0.1f, 0.08f, 0.06f, 1f);
        game.loadingScreen = loading.AddComponent<CanvasGroup>();
        game.loadingText = Widgets.Text(loading, PetYourDogTexts.GettingPlayers, Theme.Type.Title, Theme.Colors.Surface, Theme.BoldFont);
        game.loadingButton = Widgets.PrimaryButton(loading, PetYourDogTexts.Collect, width: 480);
        game.loadingButton.Owner.Rect().AnchoredPosition = new Vector2(0, -200);
        game.loadingButton.Owner.SetActive(false);
        return game;
    }

    /// <summary>
    /// Makes one card with its photo still covered. The blocker is 220 wide over a 200 photo, so it
    /// overlaps by 10 on each side, and its radius of 110 is half its width, which makes it a
    /// circle. The CanvasGroup lets the red disc and its question mark fade as one.
    /// </summary>
    private static PetYourDogUserFrame BuildFrame(SceneObject root, int index)
    {
        var card = Widgets.Node("PlayerFrame" + index, root, new Vector2(310, 380));
        card.Rect().AnchoredPosition = new Vector2(PlaceX[index], 360);
        var frame = card.AddComponent<PetYourDogUserFrame>();
        frame.background = Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large);
        var photo = Widgets.Node("Photo", card, new Vector2(200));
        photo.Rect().AnchoredPosition = new Vector2(0, 60);
        frame.dogPhoto = photo.AddComponent<Image>();
        frame.dogPhoto.PreserveAspect = true;
        frame.hiddenDogPhotoSprite = Icons.Get(IconKind.Paw);
        frame.dogPhoto.Sprite = frame.hiddenDogPhotoSprite;
        var blocker = Widgets.Node("Blocker", card, new Vector2(220));
        blocker.Rect().AnchoredPosition = new Vector2(0, 60);
        frame.redBlocker = Widgets.Rounded(blocker, Theme.Colors.Heart, 110);
        frame.blocker = blocker.AddComponent<CanvasGroup>();
        Widgets.Text(blocker, "?", Theme.Type.Display, Theme.Colors.Surface, Theme.BoldFont);
        frame.dogName = Widgets.Text(card, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        frame.dogName.Owner.Rect().AnchoredPosition = new Vector2(0, -90);
        frame.ownerPanel = Widgets.Pill(card, "", Theme.Colors.Secondary, Theme.Colors.OnPrimary, "Owner");
        frame.ownerPanel.Rect().AnchoredPosition = new Vector2(0, -150);
        // The pill makes its own label, so the nickname label is looked up inside it; true
        // includes inactive children in the search.
        frame.userNickName = frame.ownerPanel.GetComponentInChildren<Label>(true);
        frame.healthLabel = Widgets.Text(card, "", Theme.Type.Heading, Theme.Colors.Heart, Theme.BoldFont);
        // Measured from the card's top, beside the photo.
        frame.healthLabel.Owner.Rect().Anchor = new Vector2(0.8f, 1f);
        frame.healthLabel.Owner.Rect().SizeDelta = new Vector2(180, 70);
        frame.healthLabel.Owner.Rect().AnchoredPosition = PetYourDogUserFrame.HealthStart;
        return frame;
    }

    /// <summary>
    /// Gives the dog at this index its panel and its wrong-dog text. It reads dogsList[index], so
    /// the stage must already exist.
    /// </summary>
    private void BuildInfo(SceneObject root, int index)
    {
        var controller = dogsList[index];
        var panel = Widgets.Node("Info" + index, root, new Vector2(320, 150));
        panel.Rect().AnchoredPosition = new Vector2(PlaceX[index], -640);
        Widgets.Surface(panel, Theme.Colors.Surface.WithAlpha(0.92f), Theme.Radius.Medium);
        controller.infoPanel = panel;
        controller.infoLabel = Widgets.Text(panel, "", Theme.Type.Small, Theme.Colors.InkSoft, Theme.BoldFont);
        controller.infoLabel.Owner.Rect().AnchoredPosition = new Vector2(0, 36);
        controller.infoValue = Widgets.Text(panel, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        controller.infoValue.Owner.Rect().AnchoredPosition = new Vector2(0, -28);
        // The bar sits on the same spot as infoValue, at y -28. GetDogInfo asks for one kind or
        // the other, textValue or bar, so the two aren't meant to be visible together.
        controller.infoBar = Widgets.ProgressBar(panel, new Vector2(260, 30), 0.33f, Theme.Colors.Primary);
        controller.infoBar.Owner.Rect().AnchoredPosition = new Vector2(0, -28);
        // Parented to the page and not to the panel, so it can be shown over the lawn whether or
        // not the panel is visible.
        var wrong = Widgets.Text(root, PetYourDogTexts.WrongDog, Theme.Type.Heading, Theme.Colors.Danger, Theme.BoldFont);
        wrong.Owner.Rect().AnchoredPosition = new Vector2(PlaceX[index], -60);
        wrong.Owner.SetActive(false);
        controller.wrongDogText = wrong;
    }

    // The lawn, far below the world so that no world camera frames it, filmed by its own camera into the page.
    private void BuildStage()
    {
        stage = new SceneObject("PetYourDogStage");
        stage.Transform.Position = StageOrigin;
        stage.SetActive(false);
        var lawn = FilmedStage.Part(stage, "Lawn", Primitives.Box(new Vector3(9, 0.2f, 5)), Theme.Hex("#8FD47E"));
        // With meshes centred on their nodes, the lawn's top is at -0.15 + 0.1 = -0.05, which is
        // the underside of the 0.1 thick tiles. Their top is at 0.05, the height the dogs are
        // placed at. Change these heights together.
        lawn.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        for (var i = 0; i < 3; i++)
        {
            var place = new SceneObject("Place" + i, stage);
            // The camera looks back along z: the first place, on the left of the page, is at +x.
            place.Transform.LocalPosition = new Vector3((1 - i) * TileSpacing, 0, 0);
            var controller = place.AddComponent<PetYourDogDogController>();
            controller.dogIndex = i;
            var tile = FilmedStage.Part(place, "Tile", Primitives.RoundedBox(new Vector3(1.4f, 0.1f, 1.4f), 0.08f), controller.defaultTileColor);
            controller.tile = tile.GetComponent<MeshRenderer>();
            var dogModel = DogModel.Build(AnimalUnit.AnimalType.LAB_COLLIE, place);
            dogModel.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            dogModel.Transform.LocalEulerAngles = new Vector3(0, 15, 0);
            // Each dog has its own coat slots to black out and fade back.
            var model = dogModel.GetComponent<Model>()!;
            for (var s = 0; s < model.SlotCount; s++) model.Detach(s);
            controller.dogModel = dogModel;
            dogsList.Add(controller);
        }
        var camObject = new SceneObject("StageCamera", stage);
        camObject.Transform.LocalPosition = new Vector3(0, 2.6f, 8.2f);
        // LookAt takes a world point, hence StageOrigin is added here while the position above is
        // local to the stage. The aim is 0.45 above the lawn's middle, about where the dogs are.
        camObject.Transform.LookAt(StageOrigin + new Vector3(0, 0.45f, 0));
        stageCamera = camObject.AddComponent<Camera>();
        stageCamera.FieldOfView = 30;
        m_stageTexture = new RenderTarget(StageTextureWidth, StageTextureHeight, "pet-your-dog");
        stageCamera.TargetTexture = m_stageTexture;
        stageCamera.LitAsByDay = true; // the lawn's dogs on a page, not the board's night
        stageCamera.CullingMask = Layers.Mask(StageLayer);
        stageCamera.Clear = CameraClear.SolidColor;
        // The same colour as the page's background, so the edges of the filmed picture don't show.
        stageCamera.BackgroundColor = Theme.Hex("#DFF2D8");
        // Done last so that it reaches the lawn, tiles, dogs and camera; a child added later would
        // have to be given the layer itself.
        stage.SetLayerRecursively(StageLayer);
    }

    /// <summary>The dog under a screen point, through the page's picture of the lawn, or none.</summary>
    public PetYourDogDogController? TouchHits(Vector2 screenPoint)
    {
        if (stageCamera == null || stageImage == null) return null;
        if (FilmedStage.PixelUnder(stageImage, screenPoint, StageTextureWidth, StageTextureHeight) is not { } pixel) return null;
        if (!Physics.Raycast(stageCamera.ScreenPointToRay(pixel), out var hit, layerMask: Layers.Mask(StageLayer))) return null;
        return hit.Collider.GetComponentInParent<PetYourDogDogController>();
    }

    /// <summary>Where a dog stands on the screen, through the page's picture of the lawn.</summary>
    public Vector2 ScreenPointOf(PetYourDogDogController controller)
    {
        var pixel = stageCamera!.WorldToScreenPoint(controller.Transform.Position + new Vector3(0, 0.55f, 0));
        var rect = stageImage!.RectTransform;
        var r = rect.Rect;
        var u = pixel.X / StageTextureWidth;
        // Pixels count down from the top while the rect counts up from the bottom, so y is
        // flipped. Pixel (360, 150) gives u 0.5 and v 0.75; in a 1080 x 900 rect starting at
        // (-540, -450) that is the local point (0, 225).
        var v = 1 - pixel.Y / StageTextureHeight;
        return rect.LocalToScreen(new Vector2(r.X + u * r.Width, r.Y + v * r.Height));
    }
}
