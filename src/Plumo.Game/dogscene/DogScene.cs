using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The dog's 3D scene as a scene file would hold it: the sky, its lights and the props around the board (see
/// <see cref="DogSceneWorld"/>), the board, the dog (its root moved by the board, its
/// container turned by the care, the three models), the care's particles and paw guide, the heart bar over the
/// dog, the poop and the scripted ball. The idle camera follows the board's tile targets; the petting camera
/// looks the dog in the face. Main thread only.
/// </summary>
public sealed class DogScene : Component
{
    /// <summary>Below every page, so the scene's overlays never cover one.</summary>
    public const int OverlaySortingOrder = -100;

    public BoardView Board { get; private set; } = null!;
    public BoardWalkerView Walker { get; private set; } = null!;
    public SceneObject Dog { get; private set; } = null!;
    public DogCare Care { get; private set; } = null!;
    public AnimalUnitSelector Selector { get; private set; } = null!;
    public HealthBar HealthBar { get; private set; } = null!;
    public DogHealth Health { get; private set; } = null!;
    public PoopManager Poop { get; private set; } = null!;
    public DogSceneWorld World { get; private set; } = null!;

    /// <summary>The sky and the lights; the hub turns them off before a mini-game and back to the night look after.</summary>
    public Enviroment Enviroment => World.Enviroment;

    /// <summary>The ball of ball mode, off unless the remote switch turns ball mode on.</summary>
    public ThrowingBall Ball { get; private set; } = null!;
    public SceneObject Overlay { get; private set; } = null!;

    /// <summary>
    /// Builds the scene under <paramref name="parent"/>. With <paramref name="cameras"/> the rig's idle and petting
    /// cameras are bound to the board and the dog.
    /// </summary>
    public static DogScene Build(SceneObject parent, CamerasController? cameras = null)
    {
        var root = new SceneObject("DogScene", parent);
        var scene = root.AddComponent<DogScene>();
        scene.World = DogSceneWorld.Build(root);
        scene.Board = BoardView.Build(root);

        var dog = new SceneObject("Dog", root);
        var con = new SceneObject("DogCon", dog);
        scene.Dog = dog;
        var selector = AnimalUnitSelector.Create(con);
        selector.InitType(AnimalUnit.AnimalType.SHEPHERD);
        scene.Selector = selector;

        scene.Overlay = SceneObject.Create<RectTransform>("SceneOverlay", root);
        scene.Overlay.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;
        var health = new SceneObject("HealthManager", root).AddComponent<DogHealth>();
        health.HealthBarFillPartical = Sparkles(dog, "HealthFill", Material.Rgb(255, 150, 180), new Vector3(0, 1.2f, 0), 30);
        scene.Health = health;
        var bar = HealthBar.Create(scene.Overlay, dog.Transform);
        bar.healthManager = health;
        health.HealthBar = bar;
        selector.healthBar = bar;
        scene.HealthBar = bar;

        var care = con.AddComponent<DogCare>();
        care.animalUnitSelector = selector;
        care.healthBar = bar;
        care.dogCon = con;
        care.dogCollider = selector.CurrentUnit?.GetComponent<SphereCollider>();
        care.partical = Sparkles(con, "PettingHearts", Material.Rgb(255, 120, 160), new Vector3(0, 0.9f, 0.2f), 0, rate: 14);
        care.soapEffectInProgress = Sparkles(con, "Foam", new Vector4(1, 1, 1, 0.9f), new Vector3(0, 0.7f, 0), 0, rate: 30, color2: Material.Rgb(200, 230, 255));
        care.doshEffectInProgress = Sparkles(con, "Water", Material.Rgb(110, 190, 250), new Vector3(0, 1.6f, 0), 0, rate: 60, down: true);
        care.pawGuideSprite = PawGuide(scene.Overlay, dog.Transform);
        scene.Care = care;

        var poop = new SceneObject("PoopManager", root).AddComponent<PoopManager>();
        poop.poopPrefab = global::Poop.CreateTemplate(poop.Owner);
        poop.spawnPoint = dog.Transform;
        scene.Poop = poop;

        var walker = root.AddComponent<BoardWalkerView>();
        walker.dog = dog;
        walker.care = care;
        walker.selector = selector;
        walker.board = scene.Board;
        walker.fakeBall = FakeBall.Create(root);
        walker.followTarget = new SceneObject("CameraFollow", root).Transform;
        walker.lookAtTarget = new SceneObject("CameraLookAt", root).Transform;
        scene.Walker = walker;
        var ball = ThrowingBall.Create(root);
        ball.TileThrowPosition = i => scene.Board.Tiles[((i % scene.Board.Tiles.Count) + scene.Board.Tiles.Count) % scene.Board.Tiles.Count].ThrowPosition;
        ball.Owner.SetActive(false);
        scene.Ball = ball;
        if (cameras != null) scene.BindCameras();
        return scene;
    }

    /// <summary>Puts the dog on a tile and faces it and the cameras as the board does when it opens.</summary>
    public void PlaceDog(int tile)
    {
        var t = Board.Tiles[((tile % Board.Tiles.Count) + Board.Tiles.Count) % Board.Tiles.Count];
        Dog.Transform.Position = t.Position;
        Walker.FollowTile(t.FollowPoint, t.LookAtPoint);
        Care.LookAtTarget(t.FollowPoint);
    }

    /// <summary>Ball mode on or off: the ball waits on the dog's tile, a little toward the camera.</summary>
    public void ShowBall(bool on, int tile)
    {
        Ball.Owner.SetActive(on);
        if (!on) return;
        var t = Board.Tiles[((tile % Board.Tiles.Count) + Board.Tiles.Count) % Board.Tiles.Count];
        var toward = Vector3.Normalize((t.FollowPoint - t.Position) with { Y = 0 });
        Ball.Transform.Position = t.Position + toward * 0.75f + new Vector3(0, 0.3f, 0);
        Ball.RoundStarted();
        Ball.SetBallOnTile();
    }

    /// <summary>The idle camera follows the board's targets; the petting camera stands in front of the dog.</summary>
    public void BindCameras()
    {
        foreach (var entry in CamerasController.cameras)
        {
            if (!Component.IsAlive(entry.camera)) continue;
            switch (entry.cameraType)
            {
                case CameraType.IdleCam:
                    entry.camera.Follow = Walker.followTarget;
                    entry.camera.FollowOffset = Vector3.Zero;
                    entry.camera.OffsetInTargetSpace = false;
                    entry.camera.LookAt = Walker.lookAtTarget;
                    entry.camera.FieldOfView = 42f;
                    break;
                case CameraType.MyDogsToMainGame:
                    // The way in from the home screen: high over the dog's tile, gliding down into the idle view.
                    entry.camera.Follow = Walker.followTarget;
                    entry.camera.FollowOffset = new Vector3(0, 6f, 0);
                    entry.camera.OffsetInTargetSpace = false;
                    entry.camera.LookAt = Walker.lookAtTarget;
                    entry.camera.FieldOfView = 50f;
                    break;
                case CameraType.ShelterBirdsEyeView:
                    // High enough that the whole ring fits a portrait screen's narrow width.
                    entry.camera.Follow = null;
                    entry.camera.LookAt = Board.Transform;
                    entry.camera.Transform.Position = Board.Transform.Position + new Vector3(0, 22f, -7f);
                    entry.camera.FieldOfView = 50f;
                    break;
                case CameraType.PettingCam:
                    entry.camera.Follow = Care.dogCon!.Transform;
                    entry.camera.FollowOffset = new Vector3(0.55f, 1.45f, 3.1f);
                    entry.camera.OffsetInTargetSpace = true;
                    entry.camera.LookAt = PettingLook();
                    entry.camera.FieldOfView = 40f;
                    break;
            }
        }
    }

    private Transform PettingLook()
    {
        var look = new SceneObject("PettingLookAt", Care.dogCon!);
        look.Transform.LocalPosition = new Vector3(0, 0.55f, 0f);
        return look.Transform;
    }

    /// <summary>Shows the current dog: its model and coat, and its heart bar after the board's first show.</summary>
    public void ShowDog(AnimalUnit.AnimalType type, PlumoBodyColors colors)
    {
        // A record without any coat keeps the model's own colours rather than turning the dog transparent.
        var noCoat = new[] { colors.body, colors.chest, colors.ears, colors.earLeft, colors.nose, colors.dots }.All(string.IsNullOrWhiteSpace);
        Selector.Init(colors, type, showHealthBar: false, dontInitColors: noCoat);
        Care.dogCollider = Selector.CurrentUnit?.GetComponent<SphereCollider>();
    }

    // The paw's holder stays on the dog's back on screen; the strokes move the paw inside it.
    private static RectTransform PawGuide(SceneObject overlay, Transform dog)
    {
        var holder = Widgets.Node("PawGuide", overlay, new Vector2(10, 10));
        holder.Rect().Anchor = Vector2.Zero;
        var follower = holder.AddComponent<ScreenFollower>();
        follower.Target = dog;
        follower.Offset = new Vector3(0, 0.55f, 0);
        var pawObject = Widgets.Node("Paw", holder, new Vector2(170, 170));
        var paw = pawObject.AddComponent<Image>();
        paw.Sprite = PawSprite();
        paw.RaycastTarget = false;
        paw.Owner.Rect().AnchoredPosition = DogCare.PawRest;
        paw.Owner.SetActive(false);
        return paw.Owner.Rect();
    }

    // A white paw with a soft shadow: it shows on a dog of any coat.
    private static Sprite PawSprite() => SceneSprites.Get("paw-guide", c =>
    {
        VectorPath Paw(float d) => new VectorPath().Ellipse(50, 64 + d, 21, 17)
            .Ellipse(26, 41 + d, 9, 11).Ellipse(41, 26 + d, 9.5f, 12).Ellipse(59, 26 + d, 9.5f, 12).Ellipse(74, 41 + d, 9, 11);
        c.Fill(Paw(5), Theme.Colors.Shadow.WithAlpha(0.45f));
        c.Fill(Paw(0), Vector4.One);
    }, pixels: 160);

    private static ParticleSystem Sparkles(SceneObject parent, string name, Vector4 color, Vector3 at, int burst, float rate = 0,
        Vector4? color2 = null, bool down = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (down) o.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = true;
        ps.RateOverTime = rate;
        if (burst > 0) ps.Bursts.Add(new ParticleBurst(0, burst));
        ps.StartColor = color;
        ps.StartColor2 = color2 ?? Vector4.Lerp(color, Vector4.One, 0.5f);
        ps.StartSize = new Plumo.Engine.Range(0.05f, 0.11f);
        ps.StartSpeed = down ? new Plumo.Engine.Range(1.5f, 2.5f) : new Plumo.Engine.Range(0.4f, 1f);
        ps.StartLifetime = new Plumo.Engine.Range(0.5f, 1f);
        ps.ShapeAngle = down ? 18 : 55;
        ps.ShapeRadius = 0.15f;
        ps.GravityModifier = down ? 0.5f : -0.05f;
        ps.MaxParticles = 120;
        ps.Stop(clear: true); // enabled while it was set up: it waits until the care plays it
        return ps;
    }
}
