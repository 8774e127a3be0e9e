/*
 * Builds the fetch game's page and its 3D field in code, and converts points between the two.
 * Build has BuildField make the stage, the camera and the texture it films into, then lays out the
 * page, whose Field image shows that texture. FieldRay turns a point on the picture into a ray in
 * the field, while ScreenPointOf and PageOf lead from the field back to the screen and the canvas.
 * ShowScores and ShowPrize bring the labels up to date from the game's state, and DressDog fits
 * the dog to the current pet. The stage is not a child of the page, so each is switched on and off
 * by itself.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Rules;

// The page on the 1080 x 1920 canvas: the field filmed by its own camera over the whole page, the back button, the
// title and the throws left at the top, the prizes won under them, the hint at the bottom and the hand that shows
// where to press. The field lies far below the world, on a layer of its own, so no world camera frames it.
public sealed partial class FetchController
{
    /// <summary>
    /// Ties together the stage, the camera's culling mask and the ball's aim mask; an object on
    /// another layer is neither filmed nor aimed at.
    /// </summary>
    public const int FieldLayer = 19;
    /// <summary>
    /// The same 9 to 16 shape as the 1080 x 1920 canvas, so the full-page picture is not stretched
    /// there. The conversions at the end of the class divide by these numbers.
    /// </summary>
    public const int FieldTextureWidth = 720, FieldTextureHeight = 1280;
    public const float LawnWidth = 14, LawnLength = 20;
    public const float BallRadius = 0.22f;
    private static readonly Vector3 FieldOrigin = new(0, -1200, 800);

    public SceneObject? stage;
    public Camera? fieldCamera;
    public Light? sun;
    public RawImage? fieldImage;
    public FetchForceLine? ball;
    public FetchDog? fetchDog;
    public FetchProjection? projection;
    public List<FetchTarget> targets = [];
    public Label? throwsText, kibblesText, plumosText, prizeText;
    private RenderTarget? m_fieldTexture;
    private SceneObject? m_dogModel;
    /// <summary>
    /// Set together with m_dogModel; null until DressDog has built the first model.
    /// </summary>
    private AnimalUnit.AnimalType? m_dogType;

    public static FetchController Build(SceneObject parent)
    {
        var root = Widgets.Node("FetchController", parent);
        root.SetActive(false);
        root.Rect().Stretch();
        var game = root.AddComponent<FetchController>();
        // Comes first because the lines below read its results: the texture, the ball, its spawn
        // point and the camera that PageOf projects with.
        game.BuildField();

        var view = Widgets.Node("Field", root);
        view.Rect().Stretch();
        game.fieldImage = view.AddComponent<RawImage>();
        game.fieldImage.Texture = game.m_fieldTexture;
        game.fieldImage.RaycastTarget = false;

        var top = Widgets.Node("Top", root, new Vector2(1000, 130));
        top.Rect().Anchor = new Vector2(0.5f, 1);
        top.Rect().AnchoredPosition = new Vector2(0, -120);
        game.backButton = Widgets.IconButton(top, IconKind.BackArrow);
        game.backButton.Owner.Rect().AnchoredPosition = new Vector2(-430, 0);
        var title = Widgets.Node("Title", top, new Vector2(420, 120));
        // The title is written twice, first a dark copy 6 units lower and then the light one over
        // it, which gives the letters a lower edge. Swapping the entries would put the dark copy
        // on top.
        foreach (var (color, offset) in new[] { (Theme.Colors.PrimaryDark, new Vector2(0, -6)), (Theme.Colors.Surface, Vector2.Zero) })
        {
            var label = Widgets.Text(title, FetchTexts.Title, Theme.Type.Display, color, Theme.BoldFont);
            label.Owner.Rect().Stretch();
            label.Owner.Rect().AnchoredPosition = offset;
        }
        game.throwsText = Pill(top, IconKind.ToyBall, new Vector2(390, 0), 210);

        var scores = Widgets.Node("Scores", root, new Vector2(1000, 100));
        scores.Rect().Anchor = new Vector2(0.5f, 1);
        scores.Rect().AnchoredPosition = new Vector2(0, -270);
        game.kibblesText = Pill(scores, IconKind.Kibble, new Vector2(-130, 0), 230);
        game.plumosText = Pill(scores, IconKind.Token, new Vector2(130, 0), 230);

        var prize = Widgets.Text(root, "", Theme.Type.Display, Theme.Colors.Gold, Theme.BoldFont);
        prize.Owner.Rect().SizeDelta = new Vector2(600, 140);
        prize.Owner.Rect().AnchoredPosition = new Vector2(0, 380);
        prize.Owner.SetActive(false);
        game.prizeText = prize;

        var hint = Widgets.Node("Hint", root, new Vector2(900, 130));
        hint.Rect().Anchor = new Vector2(0.5f, 0);
        hint.Rect().AnchoredPosition = new Vector2(0, 150);
        Widgets.Surface(hint, Theme.Colors.Surface.WithAlpha(0.94f), 65, drop: 6, shadowAlpha: 0.18f);
        var hintLabel = Widgets.Text(hint, FetchTexts.Hint, Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont);
        hintLabel.Owner.Rect().Stretch(40, 0, 40, 0);

        // The hand over the ball's spawn point, pressing.
        var hand = Widgets.Node("HandHint", root, new Vector2(170));
        // PageOf measures from the centre of the page; the offset moves the hand 40 to the right
        // of the ball and 90 below it.
        hand.Rect().AnchoredPosition = game.PageOf(game.ballSpawnPosition) + new Vector2(40, -90);
        Widgets.Icon(hand, IconKind.Paw, 150).RaycastTarget = false;
        // Half a second down to 0.85 and half a second back, repeated without end by the loop
        // count of -1.
        hand.Transform.ScaleTo(0.85f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        hand.SetActive(false);
        game.ball!.handHint = hand;
        // Lets the ball turn a screen point into a field ray without knowing the page; a null ray
        // means that the point missed the picture.
        game.ball.touchRay = game.FieldRay;
        return game;
    }

    private static Label Pill(SceneObject parent, IconKind icon, Vector2 at, float width)
    {
        var pill = Widgets.Node(icon + "Pill", parent, new Vector2(width, 96));
        pill.Rect().AnchoredPosition = at;
        Widgets.Surface(pill, Theme.Colors.Surface, 48, drop: 5, shadowAlpha: 0.16f);
        // Measured from the left edge, the 70-unit icon ends at 91 and the label starts at 95
        // whatever the width. At width 210 the icon spans -84 to -14 and the label -10 to 90,
        // which leaves 15 free on the right.
        Widgets.Icon(pill, icon, 70).RectTransform.AnchoredPosition = new Vector2(-width / 2 + 56, 0);
        var label = Widgets.Text(pill, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        label.Owner.Rect().SizeDelta = new Vector2(width - 110, 90);
        label.Owner.Rect().AnchoredPosition = new Vector2(40, 0);
        return label;
    }

    private void ShowScores()
    {
        // The clamp keeps the label at 0 should throwsLeft fall below it.
        if (throwsText != null) throwsText.Text = string.Format(FetchTexts.ThrowsFormat, Math.Max(0, throwsLeft), maxThrows);
        // Rounded for display only; the score keeps its fraction.
        if (kibblesText != null) kibblesText.Text = kibblesScore.ToString("0");
        if (plumosText != null) plumosText.Text = plumoScore.ToString("0");
    }

    private void ShowPrize(float amount, FetchPrizeType type)
    {
        if (prizeText == null) return;
        var o = prizeText.Owner;
        // Has to come before the scale is reset below, since a tween still running on the label
        // would write over it.
        o.Transform.KillTweens();
        prizeText.Text = string.Format(FetchTexts.PrizeFormat, amount.ToString("0"));
        prizeText.Color = type == FetchPrizeType.plumo ? Theme.Colors.Gold : Theme.Colors.Surface;
        o.SetActive(true);
        o.Transform.LocalScale = new Vector3(0.3f);
        // Grows from 0.3 to full size in 0.35 seconds, shooting slightly past it with OutBack,
        // stays for 1.2 and is then hidden, 1.55 seconds in all.
        Tween.Sequence().Append(o.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack)).AppendInterval(1.2f)
            .AppendCallback(() => o.SetActive(false)).For(this);
    }

    // The current dog's breed and coat, rebuilt only when the breed changes.
    private void DressDog()
    {
        if (dog == null) return;
        var shelter = MainGamePage.CurrentPet()?.localShelterData;
        var type = Utility.ToAnimalType(shelter?.plumoAnimalType);
        // The pet's own coat comes first, then the colours in the game data, then the type's
        // default, so a missing pet or missing data still gives a value.
        var colors = shelter?.plumoBodyColors ?? DataBaseRef.MainGameData?.PlumoBodyColors ?? default;
        if (m_dogModel == null || m_dogType != type)
        {
            m_dogModel?.Destroy();
            m_dogModel = DogModel.Build(type, dog.Owner);
            // BuildField set the layer only on what existed then, so a model added later needs it
            // here to be filmed.
            m_dogModel.SetLayerRecursively(FieldLayer);
            // The ball rests by the dog; only rays look for the dog, and it is never touched here.
            foreach (var c in m_dogModel.GetComponents<Collider>()) c.Enabled = false;
            dogAnimator = m_dogModel.GetComponent<Animator>();
            // The controller and FetchDog both hold the animator, so both are pointed at the new
            // model; the old animator belonged to the destroyed one.
            if (fetchDog != null) fetchDog.animator = dogAnimator;
            m_dogType = type;
        }
        // Outside the rebuild branch, so a changed coat on the same breed is picked up by every
        // call.
        var model = m_dogModel.GetComponent<Model>();
        if (model != null) DogModel.ApplyColors(model, DisplayAvatar.ColorsOf(type, colors));
    }

    // The lawn with its mown stripes, the hedges with their wall triggers, the targets, the ball, the dog with its
    // mouth, the preview's marker template and the camera filming it all into the page.
    private void BuildField()
    {
        stage = new SceneObject("FetchField");
        stage.Transform.Position = FieldOrigin;
        stage.SetActive(false);
        // Spawn points and the camera's LookAt take world positions and add this origin;
        // LocalPosition values do not. The sums hold only while the stage is neither turned nor
        // scaled.
        var o = FieldOrigin;
        FilmedStage.Part(stage, "Meadow", Primitives.Plane(90, 90), Theme.Hex("#6DBB5C")).Transform.LocalPosition = new Vector3(0, -0.05f, 10);
        var lawn = FilmedStage.Part(stage, "Lawn", Primitives.Box(new Vector3(LawnWidth, 0.4f, LawnLength)), Theme.Hex("#8ED47A"));
        // Half the thickness down, which puts the top face at height 0, the level on which targets
        // and the dog stand.
        lawn.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        lawn.AddComponent<BoxCollider>().Size = new Vector3(LawnWidth, 0.4f, LawnLength);
        lawn.AddComponent<FetchGround>();
        for (var i = 0; i < 10; i += 2)
        {
            var stripe = FilmedStage.Part(stage, "Stripe" + i, Primitives.Plane(LawnWidth, 2), Theme.Hex("#9FDD8A"));
            // With i at 0, 2, 4, 6 and 8 the centres fall at z -9, -5, -1, 3 and 7, so 2-unit
            // stripes alternate with 2 units of bare lawn. The 0.005 lift keeps them from sharing
            // a plane with the lawn.
            stripe.Transform.LocalPosition = new Vector3(0, 0.005f, -LawnLength / 2 + 1 + i * 2);
        }
        // Each entry is centre x, centre z, width and length: left, right, near and far. The side
        // hedges are 0.5 longer than the lawn, reaching z 10.25 either way, so they fill the
        // corners where the end hedges meet them.
        foreach (var (x, z, w, l) in new[] { (-LawnWidth / 2, 0f, 0.5f, LawnLength + 0.5f), (LawnWidth / 2, 0f, 0.5f, LawnLength + 0.5f),
                     (0f, -LawnLength / 2, LawnWidth, 0.5f), (0f, LawnLength / 2, LawnWidth, 0.5f) })
        {
            var wall = FilmedStage.Part(stage, "Wall", Primitives.RoundedBox(new Vector3(w, 0.7f, l), 0.2f), Theme.Hex("#3E8F4E"));
            wall.Transform.LocalPosition = new Vector3(x, 0.35f, z);
            var trigger = wall.AddComponent<BoxCollider>();
            // Tall, so that no throw flies over it.
            trigger.Size = new Vector3(w, 12, l);
            // Relative to the hedge's centre at 0.35, so the trigger reaches from -0.05 to 11.95
            // and leaves no gap at the lawn.
            trigger.Center = new Vector3(0, 5.6f, 0);
            trigger.IsTrigger = true;
            wall.AddComponent<FetchWall>();
        }
        // Measured along the ground from the ball's spawn point, the small kibble, kibble and
        // plumo targets lie about 6.7, 9.7 and 13.8 away, and their radii shrink from 1.5 over 1.4
        // to 1.2.
        targets.Add(Target(stage, new Vector3(-3.6f, 0, -0.5f), 1.5f, new FetchPrize(FetchPrizeType.smallKibble, FetchField.SmallKibblePrize), Theme.Hex("#5AA9E6")));
        targets.Add(Target(stage, new Vector3(3.6f, 0, -0.5f), 1.5f, new FetchPrize(FetchPrizeType.smallKibble, FetchField.SmallKibblePrize), Theme.Hex("#5AA9E6")));
        targets.Add(Target(stage, new Vector3(0, 0, 3.5f), 1.4f, new FetchPrize(FetchPrizeType.kibble, FetchField.KibblePrize), Theme.Colors.Heart));
        targets.Add(Target(stage, new Vector3(3.4f, 0, 7.2f), 1.2f, new FetchPrize(FetchPrizeType.plumo, FetchField.PlumoPrize), Theme.Colors.Gold));

        // The ball's centre is 0.25 up, so its underside clears the lawn by 0.03. The dog starts
        // 1.3 to its right and 0.6 further back.
        ballSpawnPosition = o + new Vector3(0, BallRadius + 0.03f, -6.2f);
        dogSpawnPosition = o + new Vector3(1.3f, 0, -6.8f);

        var ballObject = FilmedStage.Part(stage, "Ball", Primitives.Sphere(BallRadius, 18, 12), Theme.Hex("#D7F04A"));
        ballObject.Transform.Position = ballSpawnPosition;
        // Ring radius 0.2156 plus tube 0.018 comes to 0.2336, just outside the ball's 0.22, so the
        // seam shows on the surface.
        var seam = FilmedStage.Part(ballObject, "Seam", Primitives.Torus(BallRadius * 0.98f, 0.018f, 24, 6), Theme.Colors.Surface);
        seam.Transform.LocalEulerAngles = new Vector3(70, 0, 20);
        ballObject.AddComponent<SphereCollider>().Radius = BallRadius;
        var body = ballObject.AddComponent<Rigidbody>();
        body.Drag = 0.7f;
        // Keeps gravity from moving the waiting ball; forces act on it only once this is switched
        // off.
        body.IsKinematic = true;
        ball = ballObject.AddComponent<FetchForceLine>();
        ball.aimLayerMask = Layers.Mask(FieldLayer);
        var line = new SceneObject("AimLine", stage).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.StartWidth = 0.16f;
        line.EndWidth = 0.05f;
        line.Enabled = false;
        ball.lineRenderer = line;

        var markerTemplate = FilmedStage.Part(stage, "Marker", Primitives.Sphere(0.07f, 8, 6), Theme.Colors.Surface);
        markerTemplate.SetActive(false);
        var previewObject = new SceneObject("Preview", stage);
        projection = previewObject.AddComponent<FetchProjection>();
        projection.marker = markerTemplate;
        ball.lineProjection = projection;

        dogCon = new SceneObject("DogCon", stage);
        // An empty holder under which DressDog hangs the breed's model. Mouth and tag belong to
        // the holder, not the model, so they outlive a change of breed.
        var dogRoot = new SceneObject("Dog", dogCon);
        dog = dogRoot.Transform;
        fetchDog = dogRoot.AddComponent<FetchDog>();
        fetchDog.fetchParent = stage.Transform;
        var mouth = new SceneObject("Mouth", dogRoot);
        mouth.Transform.LocalPosition = new Vector3(0, 0.5f, 0.62f);
        fetchDog.dogMouth = mouth.Transform;
        var tag = new SceneObject("DogCanvas", dogRoot);
        fetchDog.dogCanvas = tag;

        // The field plays in the afternoon sun whatever the hour of the world around the board.
        sun = new SceneObject("Sun", stage).AddComponent<Light>();

        var camObject = new SceneObject("FieldCamera", stage);
        camObject.Transform.LocalPosition = new Vector3(0, 7.2f, -14.2f);
        camObject.Transform.LookAt(o + new Vector3(0, 0, -0.5f));
        lookAtMe = camObject.Transform;
        fieldCamera = camObject.AddComponent<Camera>();
        fieldCamera.FieldOfView = 52;
        // The meadow ends at z 55, about 69 ahead of the camera, well inside this range.
        fieldCamera.FarClip = 200;
        m_fieldTexture = new RenderTarget(FieldTextureWidth, FieldTextureHeight, "fetch-field");
        // With this target the camera's pixels run over 720 x 1280 instead of the screen, which
        // the conversions below count on.
        fieldCamera.TargetTexture = m_fieldTexture;
        fieldCamera.CullingMask = Layers.Mask(FieldLayer);
        fieldCamera.Clear = CameraClear.Sky;
        // Reaches only the children present at this moment, so it has to stay last.
        stage.SetLayerRecursively(FieldLayer);
    }

    private static FetchTarget Target(SceneObject stage, Vector3 at, float radius, FetchPrize prize, Vector4 color)
    {
        var o = new SceneObject("Target" + prize.FetchPrizeType, stage);
        o.Transform.LocalPosition = at;
        var target = o.AddComponent<FetchTarget>();
        target.fetchPrize = prize;
        var trigger = o.AddComponent<BoxCollider>();
        // A square box stands in for the round disc. At radius 1.5 its side is 2.55, so it stops
        // 0.225 short of the rim along the axes while its corners reach 0.3 beyond it.
        trigger.Size = new Vector3(radius * 1.7f, 0.8f, radius * 1.7f);
        trigger.Center = new Vector3(0, 0.4f, 0);
        trigger.IsTrigger = true;
        var mesh = new SceneObject("Mesh", o);
        // The four discs stand on the lawn, and each narrower one is 0.01 taller, with tops at
        // 0.04, 0.05, 0.06 and 0.07. Equal heights would make their faces coincide and flicker.
        FilmedStage.Part(mesh, "Disc", Primitives.Cylinder(radius, 0.04f, 32), Theme.Colors.Surface).Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        FilmedStage.Part(mesh, "Ring", Primitives.Cylinder(radius * 0.86f, 0.05f, 32), color).Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        FilmedStage.Part(mesh, "Inner", Primitives.Cylinder(radius * 0.55f, 0.06f, 32), Theme.Colors.Surface).Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        FilmedStage.Part(mesh, "Eye", Primitives.Cylinder(radius * 0.25f, 0.07f, 24), color).Transform.LocalPosition = new Vector3(0, 0.035f, 0);
        target.mesh = mesh.Transform;
        // All three prize displays are built on each target, whatever its fetchPrize says.
        target.kibblePrizeParent = KibblePile(o, 5);
        target.kibbleSmallPrizeParent = KibblePile(o, 2);
        var plumo = new SceneObject("PlumoPrize", o);
        var coin = FilmedStage.Part(plumo, "Coin", Primitives.Cylinder(0.32f, 0.08f, 24), Theme.Colors.Gold);
        coin.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // Thicker than the coin, 0.1 against 0.08, so it stands out by 0.01 on both sides.
        FilmedStage.Part(coin, "Face", Primitives.Cylinder(0.22f, 0.1f, 20), Theme.Colors.GoldDark);
        target.plumoPrizeParent = plumo;
        return target;
    }

    private static SceneObject KibblePile(SceneObject parent, int count)
    {
        var pile = new SceneObject("Kibbles" + count, parent);
        for (var i = 0; i < count; i++)
        {
            var angle = i * MathF.Tau / count;
            var k = FilmedStage.Part(pile, "Kibble", Primitives.Sphere(0.13f, 10, 8), Theme.Hex("#B86B34"));
            // Pieces sit evenly on a circle of radius 0.18, every second one 0.04 higher: two
            // pieces land at x 0.18 and -0.18, five are 72 degrees apart. A lone piece goes to the
            // middle, and a count of 0 leaves the pile empty.
            k.Transform.LocalPosition = count == 1 ? new Vector3(0, 0.15f, 0) : new Vector3(0.18f * MathF.Cos(angle), 0.15f + 0.04f * (i % 2), 0.18f * MathF.Sin(angle));
            k.Transform.LocalScale = new Vector3(1, 0.7f, 1);
        }
        return pile;
    }

    /// <summary>The ray into the field under a screen point, through the page's picture of it; none off the picture.</summary>
    public Ray? FieldRay(Vector2 screenPoint)
    {
        if (fieldCamera == null || fieldImage == null) return null;
        // The camera expects a pixel of its texture, not of the screen, so the point is converted
        // first.
        if (FilmedStage.PixelUnder(fieldImage, screenPoint, FieldTextureWidth, FieldTextureHeight) is not { } pixel) return null;
        return fieldCamera.ScreenPointToRay(pixel);
    }

    /// <summary>Where a point of the field shows on the screen, through the page's picture of it.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        // Unlike FieldRay this has no null check, so it may be called only after Build has set the
        // camera and the picture.
        var pixel = fieldCamera!.WorldToScreenPoint(world);
        var rect = fieldImage!.RectTransform;
        var r = rect.Rect;
        // Texture pixels count down from the top and the rectangle counts up, hence the 1 minus:
        // pixel (360, 320) lands halfway across and three quarters of the way up.
        return rect.LocalToScreen(new Vector2(r.X + pixel.X / FieldTextureWidth * r.Width, r.Y + (1 - pixel.Y / FieldTextureHeight) * r.Height));
    }

    // Where a point of the field shows on the full-page picture, in the page's canvas units from its centre.
    private Vector2 PageOf(Vector3 world)
    {
        var pixel = fieldCamera!.WorldToScreenPoint(world);
        // Uses the nominal canvas size, not the picture's rectangle, so it fits a picture that
        // fills 1080 x 1920. Pixel (540, 320) gives (0.75 - 0.5) * 1080 = 270 to the right and
        // (0.5 - 0.25) * 1920 = 480 up.
        return new Vector2((pixel.X / FieldTextureWidth - 0.5f) * 1080, (0.5f - pixel.Y / FieldTextureHeight) * 1920);
    }
}
