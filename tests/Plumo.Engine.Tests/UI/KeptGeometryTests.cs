/*
 * Checks canvas geometry and hit tests that are carried over between frames against ones worked
 * out anew. The drawing theory builds a small scene, lets it settle, applies one named change,
 * then repeats scene and change under a new canvas and expects identical vertices and clips. The
 * hit theory changes what lies under a fixed point and raycasts there again. The last test follows
 * a particle burst, whose triangles change with no edit to the scene. The tests share the
 * inherited host, root and canvas, so each begins by building its own parts.
 */
using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

/// <summary>
/// Canvases keep last frame's triangles and hit tests while nothing below them changed: every kind of change must
/// still show in the next frame exactly as a canvas built from scratch would draw it.
/// </summary>
public sealed class KeptGeometryTests : UiTestScene
{
    private sealed record Parts(SceneObject Panel, Image Frame, Label Caption, Image Badge, SceneObject Spare, Texture Texture, Sprite Sprite);

    /// <summary>
    /// Takes the root as a parameter so that the same scene can stand under either canvas. Its
    /// output is compared vertex by vertex, so everything here must come out the same on each call.
    /// Texture and sprite are made anew each time, because some changes destroy or resize them.
    /// </summary>
    private static Parts Build(SceneObject root)
    {
        var texture = new Texture(64, 64);
        var sprite = new Sprite(texture, border: new Vector4(20));
        var panel = Box("panel", root, new(600, 400), new(-100, 50));
        panel.AddComponent<RectMask>();
        var frame = Picture(Box("frame", panel, new(500, 300)), new Vector4(0.9f, 0.5f, 0.2f, 1f));
        frame.Sprite = sprite;
        // A border of 20 on each side of the 64-pixel texture leaves a 24-pixel centre, the piece
        // that "fill the frame" turns off.
        frame.Type = ImageType.Sliced;
        var caption = Box("caption", panel, new(400, 100), new(0, 100)).AddComponent<Label>();
        caption.Text = "12 rolls";
        var badge = Picture(Box("badge", panel, new(80, 80), new(250, 150)), new Vector4(0.2f, 0.6f, 0.9f, 1f));
        var spare = Box("spare", root, new(200, 200), new(300, -400));
        Picture(spare);
        return new Parts(panel, frame, caption, badge, spare, texture, sprite);
    }

    /// <summary>
    /// Steps the loop before building, so components have updated for the frame. The arrays are
    /// copies, which lets a caller compare them after later draws or after the root is destroyed.
    /// </summary>
    private (UiVertex[] Vertices, UiRect[] Clips) Draw()
    {
        Host.Step();
        Canvas.BuildGeometry();
        return (Canvas.DrawList.Vertices.ToArray(), Canvas.DrawList.Clips.ToArray());
    }

    /// <summary>
    /// Each name needs a matching case in Apply, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move the panel", "resize the frame", "scale the panel", "turn the badge", "recolour the frame", "fade the badge",
        "new caption", "align the caption", "outline the caption", "hide the panel", "disable the badge",
        "fade the group", "reorder", "move the badge out", "destroy the badge", "destroy the sprite", "resize the texture",
        "pad the mask", "fill the frame", "screen size",
    ];

    private static void Apply(string change, Parts p)
    {
        switch (change)
        {
            case "move the panel": Rt(p.Panel).AnchoredPosition += new Vector2(40, -30); break;
            case "resize the frame": Rt(p.Frame.Owner).SizeDelta = new Vector2(300, 200); break;
            case "scale the panel": p.Panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case "turn the badge": p.Badge.Owner.Transform.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "recolour the frame": p.Frame.Color = new Vector4(0.1f, 0.8f, 0.3f, 1f); break;
            case "fade the badge": p.Badge.Alpha = 0.5f; break;
            case "new caption": p.Caption.Text = "13 rolls"; break;
            case "align the caption": p.Caption.Alignment = TextAlignment.TopLeft; break;
            case "outline the caption": p.Caption.OutlineWidth = 3; break;
            case "hide the panel": p.Panel.SetActive(false); break;
            case "disable the badge": p.Badge.Enabled = false; break;
            case "fade the group": p.Panel.AddComponent<CanvasGroup>().Alpha = 0.4f; break;
            // Only the order of the vertices differs here, which the sequence comparison still
            // notices.
            case "reorder": p.Badge.Owner.SetAsFirstSibling(); break;
            // The new parent is outside the panel, so the badge also leaves the panel's RectMask.
            case "move the badge out": p.Badge.Owner.SetParent(p.Spare); break;
            case "destroy the badge": p.Badge.Owner.Destroy(); break;
            case "destroy the sprite": p.Sprite.Destroy(); break;
            // 32 × 128 has the same 4096 pixels as 64 × 64, so the sides change while the byte
            // count does not.
            case "resize the texture": p.Texture.SetPixels(32, 128, new byte[32 * 128 * 4]); break;
            case "pad the mask": p.Panel.GetComponent<RectMask>()!.Padding = new Vector4(50, 0, 0, 0); break;
            case "fill the frame": p.Frame.FillCenter = false; break;
            case "screen size": Screen.SetSize(720, 960); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterSteadyFramesDrawsAsAFreshCanvasWould(string change)
    {
        var kept = Build(Root);
        Draw();
        var before = Draw(); // a frame that copies the kept triangles
        Apply(change, kept);
        var after = Draw();
        // Without this check, a change that altered nothing would pass the comparison below. A
        // difference in either vertices or clips is enough.
        Assert.False(before.Vertices.SequenceEqual(after.Vertices) && before.Clips.SequenceEqual(after.Clips), "The change shows.");

        Root.Destroy();
        // Undoes the "screen size" case, so that the second Apply starts from the same size.
        Screen.SetSize(540, 960);
        Host.Step();
        var root = SceneObject.Create<RectTransform>("Fresh");
        var canvas = root.AddComponent<Canvas>();
        var fresh = Build(root);
        // Applied before the new canvas has drawn, so it holds no geometry from the unchanged
        // scene.
        Apply(change, fresh);
        Host.Step();
        canvas.BuildGeometry();
        Assert.Equal(canvas.DrawList.Vertices.ToArray(), after.Vertices);
        Assert.Equal(canvas.DrawList.Clips.ToArray(), after.Clips);
    }

    public static TheoryData<string> HitChanges() =>
        ["move the badge", "not a target", "group lets through", "hide the badge", "cover it"];

    [Theory]
    [MemberData(nameof(HitChanges))]
    public void AKeptHitTestFollowsWhatChangedUnderAStillPointer(string change)
    {
        var p = Build(Root);
        Host.Step();
        var point = UiDriver.ScreenCenter(p.Badge.Owner);
        Assert.Same(p.Badge, EventSystem.Raycast(point));
        // The repeated raycast at the same point gives a kept answer the chance to be used before
        // the change.
        Assert.Same(p.Badge, EventSystem.Raycast(point));
        switch (change)
        {
            // The badge is 80 wide, so a shift of 200 leaves the point well beyond its 40-unit
            // half width.
            case "move the badge": Rt(p.Badge.Owner).AnchoredPosition += new Vector2(-200, 0); break;
            case "not a target": p.Badge.RaycastTarget = false; break;
            case "group lets through": p.Badge.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "hide the badge": p.Badge.Owner.SetActive(false); break;
            case "cover it": Picture(Box("cover", p.Panel, new(600, 400))); break;
        }
        // No frame runs after the change, so the raycast itself must notice it. What is hit
        // instead, if anything, is left open.
        Assert.NotSame(p.Badge, EventSystem.Raycast(point));
    }

    [Fact]
    public void ABurstIsDrawnAsItFliesAndGoneOnceItLands()
    {
        Build(Root);
        var resting = Draw().Vertices.Length;
        var emitter = Box("burst", Root, new(1080, 1920)).AddComponent<UiParticleEmitter>();
        emitter.Lifetime = 0.5f;
        emitter.TargetPoint = new Vector2(300, 700);
        emitter.AddBurst(0);
        emitter.Play();
        var first = Draw().Vertices;
        var second = Draw().Vertices;
        // Six vertices are the two triangles of one particle's quad.
        Assert.Equal(resting + 6, first.Length);
        // The emitter is the root's last child, so the final vertex belongs to the burst.
        Assert.NotEqual(first[^1].Position, second[^1].Position);
        // One second outlasts the 0.5-second lifetime; the second draw afterwards checks that the
        // particle does not return from kept triangles.
        Host.StepSeconds(1);
        Assert.Equal(resting, Draw().Vertices.Length);
        Assert.Equal(resting, Draw().Vertices.Length);
    }
}
