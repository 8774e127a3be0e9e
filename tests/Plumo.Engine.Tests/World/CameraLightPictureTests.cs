using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

/// <summary>
/// In a real window: a camera lit as by day films its tan box in the day's colours under a night sky, while the
/// window's camera keeps the night; the window's kept view follows its camera's light when that changes.
/// </summary>
public sealed class CameraLightPictureTests
{
    private const string ChildVariable = "PLUMO_CAMERA_LIGHT_PICTURES";
    private static readonly Vector4 Tan = new(0.82f, 0.62f, 0.4f, 1f);

    [WindowedFact]
    public void ACardCameraFilmsByDayUnderTheNightAndTheWindowKeepsTheNight()
    {
        if (WindowedChild.RanElsewhere(GetType(), nameof(ACardCameraFilmsByDayUnderTheNightAndTheWindowKeepsTheNight), ChildVariable)) return;

        Parts parts = null!;
        using var session = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Camera light" }, () => parts = Build());
        var capture = new WindowCapture();
        RenderPipeline.Add(capture);
        try
        {
            // By day (no light, the noon ambient): what either camera shows is the reference.
            Lighting.Reset();
            var (dayCard, dayWindow) = Shot(session, capture, parts);

            // At night the card still shows the day; the window shows the night, from its kept view too.
            parts.Moon.Enabled = true;
            parts.Moon.TimeOfDay = 22f;
            var (nightCard, nightWindow) = Shot(session, capture, parts);
            Assert.Equal(dayCard, nightCard);
            Assert.True(Distance(dayWindow, nightWindow) > 0.15f, $"the window kept the day: {dayWindow} at night is {nightWindow}");
            var kept = KeptWorld.FramesKept;
            Assert.True(WaitUntilKept(session), "the window's view was not kept at night");
            Assert.Equal(nightWindow, Centre(capture.Pixels!));
            Assert.True(KeptWorld.FramesKept > kept);

            // The window's camera turned to the day light: its kept night picture is not used, and back again.
            parts.Window.LitAsByDay = true;
            session.RunFrame();
            Assert.Equal(dayWindow, Centre(capture.Pixels!));
            parts.Window.LitAsByDay = false;
            session.RunFrame();
            Assert.Equal(nightWindow, Centre(capture.Pixels!));
        }
        finally
        {
            RenderPipeline.Remove(capture);
            Lighting.Reset();
        }
    }

    // Both pictures' middles once the window's view has come from its kept picture (so both ways of drawing agree).
    private static (Vector4 Card, Vector4 Window) Shot(WindowedSession session, WindowCapture capture, Parts parts)
    {
        session.RunFrame();
        var full = Centre(capture.Pixels!);
        Assert.True(WaitUntilKept(session), "the window's view was not kept");
        Assert.Equal(full, Centre(capture.Pixels!));
        var card = parts.Card.ReadPixels();
        try
        {
            return (card.GetPixel(card.Width / 2, card.Height / 2), full);
        }
        finally
        {
            card.Destroy();
        }
    }

    private static bool WaitUntilKept(WindowedSession session)
    {
        var before = KeptWorld.FramesKept;
        for (var i = 0; i < 30 && KeptWorld.FramesKept < before + 2; i++) session.RunFrame();
        return KeptWorld.FramesKept >= before + 2;
    }

    private sealed record Parts(Light Moon, Camera Window, RenderTarget Card);

    // A tan box in front of the window's camera, and a second one far aside on its own layer, filmed by day into a
    // card; a moon light, off until the night.
    private static Parts Build()
    {
        const int CardLayer = 24;
        var window = new SceneObject("Camera").AddComponent<Camera>();
        window.Transform.Position = new Vector3(0, 1, -4);
        window.Transform.LookAt(Vector3.Zero);
        window.CullingMask = Layers.AllExcept(CardLayer);
        Dog("Dog", Vector3.Zero, 0);

        var studio = new Vector3(0, -400, -400);
        Dog("CardDog", studio, CardLayer);
        var card = new RenderTarget(64, 64, "card");
        var filming = new SceneObject("CardCamera").AddComponent<Camera>();
        filming.Transform.Position = studio + new Vector3(0, 1, -4);
        filming.Transform.LookAt(studio);
        filming.TargetTexture = card;
        filming.CullingMask = Layers.Mask(CardLayer);
        filming.Clear = CameraClear.SolidColor;
        filming.LitAsByDay = true;

        var moon = new SceneObject("Moon").AddComponent<Light>();
        moon.Enabled = false;
        return new Parts(moon, window, card);
    }

    private static void Dog(string name, Vector3 at, int layer)
    {
        var box = new SceneObject(name).AddComponent<MeshRenderer>();
        box.Mesh = Primitives.Box(new Vector3(2f, 2f, 2f));
        box.Material = new Material(Tan.X, Tan.Y, Tan.Z);
        box.Transform.Position = at;
        box.Owner.Layer = layer;
    }

    private static Vector4 Centre(byte[] rgba)
    {
        var i = (480 * 540 + 270) * 4;
        return new Vector4(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) / 255f;
    }

    private static float Distance(Vector4 a, Vector4 b) => Vector3.Distance(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z));
}
