/*
 * Renders two pictures of the dogs in a real window and checks them roughly. RenderInWindow first
 * runs the board scene made by Build, then the close-up made by BuildCloseUp, each in its own
 * windowed run. Build also sets up a second camera that films one dog into a texture; RenderBoard
 * reads that texture back through a render pass while the window is running and checks its colours
 * afterwards. Animators are stopped at a chosen moment, so the poses don't depend on how long a
 * frame takes.
 */
using System.Numerics;
using Plumo.Engine;

namespace Plumo.Game.Tests.DogScene;

/// <summary>Builds the picture's scene (a board ring, props, the four dogs, an avatar slot) and renders it in a window.</summary>
internal static class DogBoardPicture
{
    private const int Width = 1080;
    private const int Height = 720;
    /// <summary>
    /// RenderBoard reads the avatar back when the frame count is two below this, on frame 10. Much
    /// smaller values would leave the avatar no time to be drawn first.
    /// </summary>
    private const int Frames = 12;

    /// <summary>Renders the board picture to <paramref name="pngPath"/> and a close-up of the dogs beside it.</summary>
    public static void RenderInWindow(string pngPath)
    {
        RenderBoard(pngPath);
        // The file name is fixed, so board pictures written to the same directory share one
        // close-up, and the latest run replaces it.
        var closeUp = Path.Combine(Path.GetDirectoryName(pngPath)!, "dogs-close-up.png");
        WindowedRunner.Run(new RunOptions { Width = Width, Height = Height, Frames = 4, ScreenshotPath = closeUp, Title = "Dogs" }, BuildCloseUp);
        Assert.True(File.Exists(closeUp), $"no close-up at {closeUp}");
    }

    // Each dog twice: standing in three-quarter view, and in one of its clips.
    private static void BuildCloseUp()
    {
        new SceneObject("Sun").AddComponent<Light>().TimeOfDay = 14f;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 1.9f, 5.6f);
        cam.Transform.LookAt(new Vector3(0, 0.55f, 0));
        cam.AddComponent<Camera>().FieldOfView = 40f;
        Piece(new SceneObject("Stage"), "Floor", Primitives.Cylinder(12f, 0.1f, 48), Material.Rgb(196, 214, 176), new Vector3(0, -0.05f, 0));
        var types = Enum.GetValues<AnimalUnit.AnimalType>();
        var clips = CloseUpClips;
        // The same index picks the breed and its clip. CloseUpClips therefore needs an entry for
        // each AnimalType value, or the second row throws.
        for (var i = 0; i < types.Length; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var dog = DogModel.Build(types[i]);
                // Spreads four dogs evenly about the middle, at x 1.875, 0.625, -0.625 and -1.875.
                // Row 0 stands nearer the camera, which is at z 5.6.
                dog.Transform.Position = new Vector3((1.5f - i) * 1.25f, 0, row == 0 ? 0.9f : -0.9f);
                dog.Transform.LocalEulerAngles = new Vector3(0, row == 0 ? 28f : -28f, 0);
                var animator = dog.GetComponent<Animator>()!;
                var (state, time) = row == 0 ? ("Idle", 0.3f) : clips[i];
                animator.Play(state, 0, time);
                // Speed zero holds the pose at the time given to Play, so the frames rendered
                // before the screenshot don't move it.
                animator.Speed = 0f;
            }
        }
    }

    /// <summary>The clip and normalized time each dog shows in the close-up's back row.</summary>
    public static (string State, float Time)[] CloseUpClips { get; set; } =
        [("Run", 0.25f), ("Jumping", 0.5f), ("Sitting", 0.2f), ("Barking", 0.1f)];

    private static void RenderBoard(string pngPath)
    {
        Texture? avatarPixels = null;
        RenderTarget? avatar = null;
        // The callback runs every frame but reads only once. It has to happen during the run,
        // while the render target is in use; the pixels are kept for the checks made after the
        // run. The null test covers a frame drawn before Build has returned the target.
        var readBack = new CallbackPass(1200, () =>
        {
            if (Time.FrameCount == Frames - 2 && avatar != null) avatarPixels = avatar.ReadPixels();
        });
        RenderPipeline.Add(readBack);
        try
        {
            WindowedRunner.Run(new RunOptions { Width = Width, Height = Height, Frames = Frames, ScreenshotPath = pngPath, Title = "Dogs" },
                () => avatar = Build());
        }
        finally
        {
            // Removed even when the run throws, since the pipeline is shared and the close-up run
            // that follows would otherwise call this pass too.
            RenderPipeline.Remove(readBack);
        }
        Assert.True(File.Exists(pngPath), $"no board picture at {pngPath}");
        Assert.NotNull(avatarPixels);
        // The read-back is the right way up: sky colour at the top, the avatar's floor at the bottom.
        var top = avatarPixels!.GetPixel(avatarPixels.Width / 2, 2);
        var bottom = avatarPixels.GetPixel(avatarPixels.Width / 2, avatarPixels.Height - 3);
        // The backdrop has more blue than green and the floor more green than blue, so an
        // upside-down image fails both checks. Mostly the channels are compared with each other,
        // which leaves room for shading.
        Assert.True(top.Z > top.Y && top.Z > 0.6f, $"top of the avatar is {top}");
        Assert.True(bottom.Y > bottom.Z, $"bottom of the avatar is {bottom}");
    }

    private static RenderTarget Build()
    {
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.TimeOfDay = 15.5f;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4.1f, 9.2f);
        cam.Transform.LookAt(new Vector3(0, 0.2f, 1.2f));
        cam.AddComponent<Camera>().FieldOfView = 42f;

        var board = new SceneObject("Board");
        Piece(board, "Lawn", Primitives.Cylinder(9f, 0.2f, 48), Material.Rgb(150, 206, 120), new Vector3(0, -0.1f, 0));
        // Squashes the ring to 12 percent of its height, so it lies as a flat path beneath the
        // tiles.
        Piece(board, "Path", Primitives.Torus(4.5f, 0.75f, 60, 12), Material.Rgb(226, 204, 160), Vector3.Zero,
            scale: new Vector3(1, 0.12f, 1));
        var palette = new[] { Material.Rgb(255, 244, 222), Material.Rgb(180, 228, 210), Material.Rgb(255, 200, 170), Material.Rgb(190, 214, 250), Material.Rgb(255, 226, 140) };
        var tile = Primitives.RoundedBox(new Vector3(0.86f, 0.2f, 0.86f), 0.12f, 3);
        var kibble = Primitives.Sphere(0.09f, 10, 8);
        for (var i = 0; i < 30; i++)
        {
            var a = i / 30f * MathF.Tau;
            // Tile 0 is at +Z, the side nearest the camera, and tile 15 is opposite. The centre
            // height of 0.1 with a thickness of 0.2 puts the tops at 0.2, the height the dogs are
            // placed at below.
            var at = new Vector3(MathF.Sin(a) * 4.5f, 0.1f, MathF.Cos(a) * 4.5f);
            var t = Piece(board, $"Tile{i}", tile, palette[i % palette.Length], at, euler: new Vector3(0, a * MathUtil.Rad2Deg, 0));
            if (i % 5 == 2)
            {
                // A little pile of kibbles on every fifth tile.
                for (var k = 0; k < 4; k++)
                {
                    // Integer division splits the four into two layers of two. For k = 3 the
                    // offset is x 0.07, y 0.27, z 0.05, and for k = 0 it is x -0.07, y 0.17, z
                    // -0.05.
                    Piece(t, "Kibble", kibble, Material.Rgb(180, 110, 60), new Vector3((k % 2 - 0.5f) * 0.14f, 0.17f + (k / 2) * 0.1f, (k / 2 - 0.5f) * 0.1f));
                }
            }
            // Picks tiles 4, 10, 16, 22 and 28. Tile 22 also passes the kibble test above, so it
            // carries both.
            if (i % 6 == 4)
            {
                var bone = Piece(t, "Bone", Primitives.Capsule(0.06f, 0.42f), new Vector4(1, 1, 1, 1), new Vector3(0, 0.2f, 0), new Vector3(0, 0, 90));
                // The end is a child of the bone, which is tipped 90 degrees about Z, so the
                // offset along local Y runs along the bone's length and not upwards.
                Piece(bone, "End", kibble, new Vector4(1, 1, 1, 1), new Vector3(0, 0.22f, 0.05f));
            }
        }
        foreach (var (x, z, s) in new[] { (-6.5f, -3f, 1.2f), (6.2f, -2.2f, 1f), (-2.5f, -6.8f, 1.3f), (3.5f, -6.4f, 0.9f), (7.4f, 3f, 0.8f), (-7.3f, 2.4f, 0.9f) })
        {
            var tree = new SceneObject("Tree", board);
            tree.Transform.Position = new Vector3(x, 0, z);
            tree.Transform.LocalScale = new Vector3(s);
            Piece(tree, "Trunk", Primitives.Cylinder(0.14f, 0.8f, 10), Material.Rgb(140, 96, 66), new Vector3(0, 0.4f, 0));
            Piece(tree, "Leaves", Primitives.Cone(0.75f, 1.5f, 12), Material.Rgb(96, 170, 100), new Vector3(0, 1.45f, 0));
            Piece(tree, "Top", Primitives.Cone(0.55f, 1.1f, 12), Material.Rgb(112, 186, 112), new Vector3(0, 2.05f, 0));
        }

        var poses = new (AnimalUnit.AnimalType Type, string State, float Time, float Angle)[]
        {
            (AnimalUnit.AnimalType.SHEPHERD, "Idle", 0.3f, 35f),
            (AnimalUnit.AnimalType.LAB_COLLIE, "Sitting", 0.2f, 12f),
            (AnimalUnit.AnimalType.PIT_MIX, "Barking", 0.1f, -12f),
            (AnimalUnit.AnimalType.COCKER, "Petting", 0.3f, -35f),
        };
        for (var i = 0; i < poses.Length; i++)
        {
            // Centres the four dogs on tile 0. One tile step is 12 degrees and the factor widens
            // it to 16.2, giving -24.3, -8.1, 8.1 and 24.3 degrees.
            var a = (i - 1.5f) * (MathF.Tau / 30f) * 1.35f;
            var dog = DogModel.Build(poses[i].Type);
            dog.Transform.Position = new Vector3(MathF.Sin(a) * 4.5f, 0.2f, MathF.Cos(a) * 4.5f);
            dog.Transform.LocalEulerAngles = new Vector3(0, poses[i].Angle, 0);
            dog.Transform.LocalScale = new Vector3(1.05f);
            var animator = dog.GetComponent<Animator>()!;
            animator.Play(poses[i].State, 0, poses[i].Time);
            animator.Speed = 0f;
        }

        var sparkles = new SceneObject("Sparkles");
        sparkles.Transform.Position = new Vector3(2.2f, 1.2f, 4f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.StartColor = Material.Rgb(255, 220, 120);
        ps.StartColor2 = Material.Rgb(255, 150, 190);
        ps.StartSize = new Engine.Range(0.08f, 0.16f);
        ps.StartSpeed = new Engine.Range(0.6f, 1.4f);
        ps.ShapeAngle = 60;
        ps.GravityModifier = 0.1f;
        ps.Bursts.Add(new ParticleBurst(0, 40));
        // Runs the burst half a second ahead, so the sparkles have already spread out by the first
        // frame.
        ps.Simulate(0.5f);

        return Avatar();
    }

    // A cocker on a green floor against a blue backdrop, rendered into a texture like a page's avatar slot.
    private static RenderTarget Avatar()
    {
        var target = new RenderTarget(256, 256, "avatar");
        var rig = new SceneObject("AvatarRig");
        // Places the rig far below the board, and layer 5 separates the two scenes as well: the
        // avatar camera draws only that layer and the main camera everything else.
        rig.Transform.Position = new Vector3(0, -50, 0);
        rig.Layer = 5;
        var floor = Piece(rig, "Floor", Primitives.Cylinder(3f, 0.1f, 32), Material.Rgb(120, 200, 130), new Vector3(0, -0.05f, 0));
        floor.Layer = 5;
        var dog = DogModel.Build(AnimalUnit.AnimalType.COCKER, rig);
        dog.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        dog.GetComponent<Animator>()!.Play("Sitting", 0, 0.1f);
        dog.GetComponent<Animator>()!.Speed = 0;
        // Each renderer under the dog is moved to layer 5, because a part left on another layer
        // would be missing from the avatar and could be drawn by the main camera.
        foreach (var r in dog.GetComponentsInChildren<Renderer>()) r.Owner.Layer = 5;
        var camObject = new SceneObject("AvatarCamera", rig);
        camObject.Transform.LocalPosition = new Vector3(0, 0.8f, 2.3f);
        camObject.Transform.LookAt(rig.Transform.Position + new Vector3(0, 0.45f, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.TargetTexture = target;
        camera.CullingMask = Layers.Mask(5);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Material.Rgb(120, 170, 240);
        // This has to find the main camera, which Build created earlier. If it returned the avatar
        // camera, the mask set above would be replaced and the dog would vanish from the texture.
        Scene.FindFirst<Camera>()!.CullingMask = Layers.AllExcept(5);
        return target;
    }

    /// <summary>
    /// Position and rotation are relative to the parent. The scale is nullable because a default
    /// Vector3 is zero and would flatten the piece to nothing, whereas a zero rotation is a usable
    /// default.
    /// </summary>
    private static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 at,
        Vector3 euler = default, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        if (scale is { } s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
        return o;
    }

    /// <summary>
    /// Wraps a delegate as a render pass, so a caller can run code at a chosen order within the
    /// frame.
    /// </summary>
    private sealed class CallbackPass(int order, Action render) : IRenderPass
    {
        public int Order => order;
        public void Render() => render();
    }
}
