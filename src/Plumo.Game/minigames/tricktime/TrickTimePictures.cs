using System.Numerics;
using Plumo.Engine;

/// <summary>
/// Trick time's pictures: the dog's poses, filmed once from a dog model into textures (in the current dog's look,
/// filmed again only when that look changes), each on a plate with a drawn sign of the move; and the funny pictures,
/// drawn. The sprites exist from the first call on, so pages can hold them; a pose's pixels arrive one frame after
/// <see cref="Render"/>. Headless there is no filming: the plates and signs alone. Main thread only.
/// </summary>
public static class TrickTimePictures
{
    public const int Pixels = 256;
    private const int Supersample = 2;
    private const int StudioLayer = 29;
    private const float StudioSpacing = 30f;
    private static readonly Vector3 StudioOrigin = new(0, -800, 800);

    /// <summary>The poses pictured: the three tricks' and the decoys'.</summary>
    public enum Pose { Spin, Sitting, Barking, Lying, Running, Jumping, Standing, Petted }

    // Every pose has a sign of its own, so that no decoy reads like the trick even where the poses are alike.
    private enum Sign { None, Turn, Sound, Sleep, Speed, Hop, Hold, Love }

    private readonly record struct Shot(string State, float Time, float Yaw, Sign Sign, float LookY = 0.4f, float Fov = 28);

    private static readonly Dictionary<Pose, Shot> Shots = new()
    {
        [Pose.Spin] = new(nameof(AnimalUnit.Animations.Spin), 0.3f, 40, Sign.Turn, LookY: 0.48f, Fov: 31),
        [Pose.Sitting] = new(nameof(AnimalUnit.Animations.Sitting), 0.1f, 35, Sign.Hold),
        [Pose.Barking] = new(nameof(AnimalUnit.Animations.Barking), 0.1f, 60, Sign.Sound),
        [Pose.Lying] = new(DogClips.SleepExit, 0.05f, 60, Sign.Sleep),
        [Pose.Running] = new(nameof(AnimalUnit.Animations.Run), 0.25f, 60, Sign.Speed, LookY: 0.45f),
        [Pose.Jumping] = new(nameof(AnimalUnit.Animations.Jumping), 0.5f, 70, Sign.Hop, LookY: 0.7f, Fov: 36),
        [Pose.Standing] = new(nameof(AnimalUnit.Animations.Idle), 0.3f, 40, Sign.None),
        [Pose.Petted] = new(nameof(AnimalUnit.Animations.Petting), 0.2f, 35, Sign.Love),
    };

    private static Dictionary<Pose, Sprite>? s_poses;
    private static List<Sprite>? s_funny;
    private static string? s_filmedLook;

    public static Sprite Of(Pose pose)
    {
        if (s_poses == null || !s_poses.Values.All(Sprite.IsAlive))
        {
            s_filmedLook = null;
            s_poses = Shots.ToDictionary(s => s.Key, s => new Sprite(new Texture(Pixels, Pixels, Compose(s.Value.Sign, null), "trick-" + s.Key))
            {
                Name = "trick-" + s.Key,
            });
        }
        return s_poses[pose];
    }

    /// <summary>The three tricks with their pictures and decoys, in the order spin, bark, stay.</summary>
    public static List<TrickTimeGesture> Gestures() =>
    [
        new()
        {
            gestureType = GestureType.spin, correctSprite = Of(Pose.Spin),
            easyDecoys = [Of(Pose.Lying), Of(Pose.Sitting)], mediumDecoys = [Of(Pose.Barking), Of(Pose.Standing)],
            hardDecoys = [Of(Pose.Jumping), Of(Pose.Running)],
        },
        new()
        {
            gestureType = GestureType.bark, correctSprite = Of(Pose.Barking),
            easyDecoys = [Of(Pose.Lying), Of(Pose.Jumping)], mediumDecoys = [Of(Pose.Spin), Of(Pose.Running)],
            hardDecoys = [Of(Pose.Standing), Of(Pose.Sitting)],
        },
        new()
        {
            gestureType = GestureType.stay, correctSprite = Of(Pose.Sitting),
            easyDecoys = [Of(Pose.Running), Of(Pose.Jumping)], mediumDecoys = [Of(Pose.Barking), Of(Pose.Lying)],
            hardDecoys = [Of(Pose.Standing), Of(Pose.Petted)],
        },
    ];

    /// <summary>The funny pictures: a cat, a teapot and a bicycle.</summary>
    public static List<Sprite> Funny()
    {
        if (s_funny != null && s_funny.All(Sprite.IsAlive)) return s_funny;
        s_funny = [Drawn(Cat, "trick-cat"), Drawn(Teapot, "trick-teapot"), Drawn(Bicycle, "trick-bicycle")];
        return s_funny;
    }

    /// <summary>
    /// Films every pose in the look of <paramref name="type"/> and <paramref name="colors"/> into the pose sprites,
    /// unless that look was filmed last.
    /// </summary>
    public static void Render(AnimalUnit.AnimalType type, PlumoBodyColors colors)
    {
        var look = $"{type}|{colors.body}|{colors.chest}|{colors.ears}|{colors.earLeft}|{colors.nose}|{colors.dots}";
        Of(Pose.Spin);
        if (Application.IsHeadless || look == s_filmedLook) return;
        s_filmedLook = look;
        Utility.SafeFireAndForget(FilmAsync(type, DisplayAvatar.ColorsOf(type, colors)));
    }

    private static async Task FilmAsync(AnimalUnit.AnimalType type, DogColors colors)
    {
        var studio = new SceneObject("TrickTimeStudio");
        studio.Transform.Position = StudioOrigin;
        var sun = new SceneObject("Sun", studio);
        sun.Transform.LocalEulerAngles = new Vector3(40, -30, 0);
        sun.AddComponent<Light>();
        var shots = new List<(Pose Pose, RenderTarget Target)>();
        var i = 0;
        foreach (var (pose, shot) in Shots)
        {
            var target = new RenderTarget(Pixels * Supersample, Pixels * Supersample, "trick-" + pose);
            Stage(studio, i++, shot, type, colors, target);
            shots.Add((pose, target));
        }
        try
        {
            // Drawn with the next frame, read at its end.
            await GameTask.NextFrame();
            await GameTask.EndOfFrame();
            if (studio.IsDestroyed || s_poses == null) return;
            foreach (var (pose, target) in shots)
            {
                if (!s_poses.TryGetValue(pose, out var sprite) || !Sprite.IsAlive(sprite)) continue;
                var dog = Downsample(target.ReadPixels().Pixels, Pixels * Supersample);
                sprite.Texture.SetPixels(Pixels, Pixels, Compose(Shots[pose].Sign, dog));
            }
        }
        finally
        {
            foreach (var (_, target) in shots) target.Destroy();
            if (!studio.IsDestroyed) studio.Destroy();
        }
    }

    private static void Stage(SceneObject studio, int index, Shot shot, AnimalUnit.AnimalType type, DogColors colors, RenderTarget target)
    {
        var place = new SceneObject("Shot" + index, studio);
        place.Transform.LocalPosition = new Vector3(index * StudioSpacing, 0, 0);
        var dog = DogModel.Build(type, place, colors);
        // The head leads to the left of the picture: the body a little to the right (-x, as this camera looks) keeps the dog in the middle.
        dog.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
        dog.Transform.LocalEulerAngles = new Vector3(0, shot.Yaw, 0);
        if (dog.GetComponent<Animator>() is { } animator && animator.HasState(shot.State))
        {
            animator.Play(shot.State, normalizedTime: shot.Time);
            animator.Speed = 0;
        }
        SetLayer(place);
        var camObject = new SceneObject("Camera", place);
        camObject.Transform.LocalPosition = new Vector3(0, 0.8f, 3.8f);
        camObject.Transform.LookAt(place.Transform.Position + new Vector3(0, shot.LookY, 0));
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = shot.Fov;
        camera.TargetTexture = target;
        camera.LitAsByDay = true; // a card's dog, not the board's night
        camera.CullingMask = Layers.Mask(StudioLayer);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Vector4.Zero;
    }

    private static void SetLayer(SceneObject o)
    {
        o.Layer = StudioLayer;
        foreach (var child in o.Children) SetLayer(child);
    }

    // Averages each square of samples, weighting colours by their cover so edges take no dark fringe.
    private static byte[] Downsample(byte[] big, int bigSize)
    {
        var small = new byte[Pixels * Pixels * 4];
        for (var y = 0; y < Pixels; y++)
        for (var x = 0; x < Pixels; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < Supersample; dy++)
            for (var dx = 0; dx < Supersample; dx++)
            {
                var k = ((y * Supersample + dy) * bigSize + x * Supersample + dx) * 4;
                var w = big[k + 3] / 255f;
                r += big[k] * w;
                g += big[k + 1] * w;
                b += big[k + 2] * w;
                a += w;
            }
            var o = (y * Pixels + x) * 4;
            if (a <= 0) continue;
            small[o] = (byte)(r / a);
            small[o + 1] = (byte)(g / a);
            small[o + 2] = (byte)(b / a);
            small[o + 3] = (byte)Math.Min(255, a / (Supersample * Supersample) * 255f + 0.5f);
        }
        return small;
    }

    // The plate, the dog over it, the move's sign over both.
    private static byte[] Compose(Sign sign, byte[]? dog)
    {
        var plate = new VectorCanvas(Pixels, Pixels, 100);
        plate.FillRoundedRect(0, 0, 100, 100, 16, Theme.Hex("#FFF1DE"));
        plate.Fill(new VectorPath().Ellipse(50, 84, 34, 7), Theme.Hex("#F3DDC2"));
        var pixels = plate.ToBytes();
        if (dog != null) Over(pixels, dog);
        var signs = new VectorCanvas(Pixels, Pixels, 100);
        DrawSign(signs, sign);
        Over(pixels, signs.ToBytes());
        return pixels;
    }

    private static void Over(byte[] under, byte[] over)
    {
        for (var k = 0; k < under.Length; k += 4)
        {
            var sa = over[k + 3] / 255f;
            if (sa <= 0) continue;
            var da = under[k + 3] / 255f;
            var oa = sa + da * (1 - sa);
            for (var c = 0; c < 3; c++) under[k + c] = (byte)((over[k + c] * sa + under[k + c] * da * (1 - sa)) / oa);
            under[k + 3] = (byte)(oa * 255f + 0.5f);
        }
    }

    private static void DrawSign(VectorCanvas c, Sign sign)
    {
        var ink = Theme.Colors.Primary;
        switch (sign)
        {
            case Sign.Turn:
                c.Stroke(Arc(50, 50, 40, 200, 330), 5, ink);
                c.Fill(new VectorPath().Polygon(new Vector2(82, 20), new Vector2(94, 34), new Vector2(76, 36)), ink);
                c.Stroke(Arc(50, 50, 40, 20, 150), 5, ink);
                c.Fill(new VectorPath().Polygon(new Vector2(18, 80), new Vector2(6, 66), new Vector2(24, 64)), ink);
                break;
            case Sign.Sound:
                for (var i = 0; i < 3; i++) c.Stroke(Arc(24, 40, 8 + i * 7, 130, 230), 4, ink);
                break;
            case Sign.Sleep:
                Zed(c, 62, 12, 10, Theme.Colors.Sky);
                Zed(c, 78, 24, 7, Theme.Colors.Sky);
                break;
            case Sign.Speed:
                for (var i = 0; i < 3; i++) c.Stroke(new VectorPath().MoveTo(94, 44 + i * 10).LineTo(80 + i * 3, 44 + i * 10), 4, Theme.Colors.InkFaint);
                break;
            case Sign.Hop:
                c.Stroke(new VectorPath().MoveTo(14, 86).QuadTo(50, 6, 86, 86), 3, Theme.Colors.InkFaint);
                break;
            case Sign.Hold:
                // A "hold still" badge: two bars in a ring over the dog's head.
                c.FillCircle(80, 20, 13, ink);
                c.FillRoundedRect(74, 13, 4, 14, 1.5f, Theme.Colors.Surface);
                c.FillRoundedRect(82, 13, 4, 14, 1.5f, Theme.Colors.Surface);
                break;
            case Sign.Love:
                c.FillCircle(75, 18, 6, Theme.Colors.Heart);
                c.FillCircle(85, 18, 6, Theme.Colors.Heart);
                c.Fill(new VectorPath().Polygon(new Vector2(69.5f, 21), new Vector2(90.5f, 21), new Vector2(80, 32)), Theme.Colors.Heart);
                break;
        }
    }

    private static VectorPath Arc(float cx, float cy, float r, float from, float to)
    {
        var a = from * MathF.PI / 180f;
        return new VectorPath().MoveTo(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r).ArcTo(cx, cy, r, from, to);
    }

    private static void Zed(VectorCanvas c, float x, float y, float s, Vector4 color) =>
        c.Stroke(new VectorPath().MoveTo(x, y).LineTo(x + s, y).LineTo(x, y + s).LineTo(x + s, y + s), 3, color);

    private static Sprite Drawn(Action<VectorCanvas> draw, string name)
    {
        var c = new VectorCanvas(Pixels, Pixels, 100);
        c.FillRoundedRect(0, 0, 100, 100, 16, Theme.Hex("#FFF1DE"));
        c.Fill(new VectorPath().Ellipse(50, 84, 34, 7), Theme.Hex("#F3DDC2"));
        draw(c);
        return c.ToSprite(name);
    }

    private static void Cat(VectorCanvas c)
    {
        var fur = Theme.Hex("#9AA3AE");
        var ink = Theme.Colors.Ink;
        c.Stroke(new VectorPath().MoveTo(70, 78).CubicTo(92, 74, 90, 50, 80, 44), 6, fur);
        c.Fill(new VectorPath().Ellipse(52, 66, 22, 18), fur);
        c.Fill(new VectorPath().Polygon(new Vector2(30, 30), new Vector2(34, 12), new Vector2(44, 26)), fur);
        c.Fill(new VectorPath().Polygon(new Vector2(56, 26), new Vector2(66, 12), new Vector2(70, 30)), fur);
        c.FillCircle(50, 38, 20, fur);
        c.Fill(new VectorPath().Ellipse(42, 36, 3.5f, 5), Theme.Hex("#9BD66A"));
        c.Fill(new VectorPath().Ellipse(58, 36, 3.5f, 5), Theme.Hex("#9BD66A"));
        c.Fill(new VectorPath().Ellipse(42, 36, 1.2f, 4), ink);
        c.Fill(new VectorPath().Ellipse(58, 36, 1.2f, 4), ink);
        c.Fill(new VectorPath().Polygon(new Vector2(47, 44), new Vector2(53, 44), new Vector2(50, 48)), Theme.Colors.Heart);
        foreach (var dy in new[] { -2f, 2f })
        {
            c.Stroke(new VectorPath().MoveTo(40, 47 + dy).LineTo(24, 45 + dy * 2), 1.2f, ink);
            c.Stroke(new VectorPath().MoveTo(60, 47 + dy).LineTo(76, 45 + dy * 2), 1.2f, ink);
        }
    }

    private static void Teapot(VectorCanvas c)
    {
        var body = Theme.Hex("#6FB7FF");
        var dark = Theme.Hex("#3E86D1");
        c.Stroke(new VectorPath().MoveTo(74, 50).CubicTo(92, 48, 92, 70, 72, 70), 6, dark);
        c.Fill(new VectorPath().MoveTo(28, 58).LineTo(10, 40).LineTo(14, 36).LineTo(32, 50).Close(), dark);
        c.Fill(new VectorPath().Ellipse(50, 60, 28, 22), body);
        c.Fill(new VectorPath().Ellipse(50, 38, 16, 5), dark);
        c.FillCircle(50, 31, 4, dark);
        c.Fill(new VectorPath().Ellipse(40, 54, 6, 4), new Vector4(1, 1, 1, 0.6f));
        c.FillRoundedRect(30, 80, 40, 4, 2, dark);
    }

    private static void Bicycle(VectorCanvas c)
    {
        var frame = Theme.Colors.Danger;
        var ink = Theme.Colors.Ink;
        foreach (var x in new[] { 26f, 74f })
        {
            c.Stroke(new VectorPath().Circle(x, 64, 16), 4, ink, closed: true);
            c.FillCircle(x, 64, 2.5f, ink);
        }
        c.Stroke(new VectorPath().MoveTo(26, 64).LineTo(44, 40).LineTo(66, 40).LineTo(74, 64), 4, frame);
        c.Stroke(new VectorPath().MoveTo(26, 64).LineTo(50, 64).LineTo(44, 40), 4, frame);
        c.Stroke(new VectorPath().MoveTo(50, 64).LineTo(66, 40), 4, frame);
        c.Stroke(new VectorPath().MoveTo(64, 40).LineTo(62, 30).LineTo(70, 28), 3.5f, ink);
        c.FillRoundedRect(38, 34, 12, 4, 2, ink);
        c.FillCircle(50, 64, 4, frame);
    }
}
