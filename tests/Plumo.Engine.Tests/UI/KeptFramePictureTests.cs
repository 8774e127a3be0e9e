/*
 * Compares captured window pixels of one scene state drawn by different routes. Each test opens a
 * WindowedSession, adds a WindowCapture to the pipeline, and changes the scene frame by frame
 * until counters show that the shortcut under test was used. It then holds the state still, turns
 * the shortcut off or invalidates it, draws again and counts differing pixels with Differ, while
 * Where describes the place. KeptWorld, FrameRepair and Time are static switches shared by the
 * steps, so they are set back before the next change. Differences are gathered in a list and
 * reported together at the end.
 */
using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

/// <summary>
/// In a real window: the frames drawn from the kept picture, with what changed drawn over it, show the same pixels as
/// the same state drawn in full, and so does a world view kept with what moves drawn over it; a world hidden under a
/// covering page shows again as it was once the page closes.
/// </summary>
public sealed class KeptFramePictureTests
{
    private const string ChildVariable = "PLUMO_KEPT_FRAME_PICTURES";

    [WindowedFact]
    public void KeptFramesShowWhatAFullDrawShows()
    {
        // When this returns true the test ends here, without opening a window of its own.
        if (WindowedChild.RanElsewhere(GetType(), nameof(KeptFramesShowWhatAFullDrawShows), ChildVariable)) return;

        Parts parts = null!;
        // The callback fills parts while the session is being constructed; the loop below uses it
        // before the first RunFrame.
        using var session = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Kept frames" }, () => parts = Build());
        var pointer = new SimulatedInput();
        // Input now comes from the simulated pointer, so the real mouse does not affect the
        // pixels.
        Input.Source = pointer;
        var capture = new WindowCapture();
        RenderPipeline.Add(capture);
        var frame = CanvasSystem.Instance.Frame;
        try
        {
            var failures = new List<string>();
            // The world alone, a box moving in front of one standing still: the still one comes from the kept view.
            for (var i = 0; i < 5; i++)
            {
                parts.Mover.Position += new Vector3(0.05f, 0, 0);
                session.RunFrame();
            }
            // Holding on to this array is only sound if a later frame puts a new one in Pixels;
            // with a reused buffer, the comparison would be of an array with itself.
            var keptWorld = capture.Pixels!;
            var keptFrames = KeptWorld.FramesKept;
            KeptWorld.Enabled = false;
            session.RunFrame();
            KeptWorld.Enabled = true;
            // Both halves are needed: the counter must have risen during the moving frames and
            // must stand still in the full draw. Otherwise two pictures made the same way would be
            // compared.
            Assert.True(keptFrames > 0 && KeptWorld.FramesKept == keptFrames, "the world came from its kept view, then was drawn in full");
            var worldDiffer = Differ(keptWorld, capture.Pixels!);
            if (worldDiffer > 0) failures.Add($"the world from its kept view: {worldDiffer} pixels differ from a full draw {Where(keptWorld, capture.Pixels!)}");
            // Drawn with the kept world enabled again, as the reference for the end of the test.
            // The mover is not touched after this, so the world must look the same once the page
            // has closed.
            session.RunFrame();
            var worldAlone = capture.Pixels!;
            parts.Page.SetActive(true);

            // The changes build on each other: the hand stays where the earlier steps left it, the
            // new title remains, and the tween goes on running during the button step.
            foreach (var change in new[] { "none", "moving hand", "hand under the title", "label text", "tween", "pressed button" })
            {
                switch (change)
                {
                    // The hand is drawn before the title, so when it moves here the title has to
                    // be drawn again on top of it.
                    case "hand under the title": parts.Hand.Transform.LocalPosition = parts.Title.Transform.LocalPosition; break;
                    case "label text": parts.Title.Text = "Welcome back"; break;
                    case "tween": Tween.To(() => parts.Badge.Alpha, a => parts.Badge.Alpha = a, 0.2f, 2f); break;
                    case "pressed button":
                        // Takes the centre of the button from its own space to the canvas and from
                        // there to screen pixels.
                        pointer.Position = Canvas.CanvasToScreen(Vector2.Transform(((RectTransform)parts.Button.Transform).Rect.Center,
                            ((RectTransform)parts.Button.Transform).LocalToCanvas));
                        pointer.SetButton(MouseButton.Left, true);
                        break;
                }
                // Frames until the kept picture is in use again, the hand moving on each when asked.
                var kept = false;
                // Stops at the first frame drawn from the kept picture and gives up after 30. The
                // hand moves before each of these frames, so the captured one includes a fresh
                // movement.
                for (var i = 0; i < 30 && !kept; i++)
                {
                    if (change is "moving hand" or "hand under the title") parts.Hand.Transform.LocalPosition += new Vector3(3, 0, 0);
                    session.RunFrame();
                    kept = frame.Kept > 0;
                }
                if (!kept)
                {
                    failures.Add($"{change}: the kept picture was not used");
                    continue;
                }
                var fromKept = capture.Pixels!;
                // The same state drawn in full: time stands still, and new pixels anywhere forget the kept picture.
                Time.TimeScale = 0;
                TextureLife.PixelsChanged();
                session.RunFrame();
                Time.TimeScale = 1;
                // Without this check, a second frame from the kept picture would match the first
                // and prove nothing.
                if (frame.Kept != 0) failures.Add($"{change}: the full draw used the kept picture");
                var differ = Differ(fromKept, capture.Pixels!);
                if (differ > 0) failures.Add($"{change}: {differ} pixels differ from a full draw {Where(fromKept, capture.Pixels!)}");
                // The button is held through both draws, so that they show the same pressed state,
                // and is let go only now.
                pointer.SetButton(MouseButton.Left, false);
            }

            Tweens.KillAll();
            // The page stretches over the whole canvas with an opaque background, so the world
            // counts as hidden until a frame has run with the page closed.
            Assert.True(frame.HidesWorld);
            parts.Page.SetActive(false);
            session.RunFrame();
            Assert.False(frame.HidesWorld);
            var differ2 = Differ(worldAlone, capture.Pixels!);
            if (differ2 > 0) failures.Add($"the world after the page closed: {differ2} pixels differ from before it opened");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // Runs after a failed assertion as well, so the capture does not stay in the pipeline.
            RenderPipeline.Remove(capture);
        }
    }

    private const string RepairVariable = "PLUMO_REPAIRED_FRAME_PICTURES";

    [WindowedFact]
    public void MergedMeshesAndRepairedRectanglesShowWhatAFullDrawOfSeparateMeshesShows()
    {
        if (WindowedChild.RanElsewhere(GetType(), nameof(MergedMeshesAndRepairedRectanglesShowWhatAFullDrawOfSeparateMeshesShows), RepairVariable)) return;

        Overlay parts = null!;
        using var session = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Repaired frames" }, () => parts = BuildOverlay());
        var capture = new WindowCapture();
        RenderPipeline.Add(capture);
        try
        {
            var failures = new List<string>();
            foreach (var change in new[] { "mover", "pulsing badge", "counter", "badge over the mover", "nothing" })
            {
                // Frames until the frame is repaired again, the change going on in each.
                var repaired = FrameRepair.FramesRepaired;
                // Waits for three repaired frames instead of one, so the captured picture rests on
                // several repairs in a row. At most 30 frames are tried. With "nothing" no case
                // below applies, yet the counter must still rise.
                for (var i = 0; i < 30 && FrameRepair.FramesRepaired < repaired + 3; i++)
                {
                    switch (change)
                    {
                        case "mover": parts.Mover.Position += new Vector3(0.3f, 0, 0); break;
                        // The scale swings between 0.8 and 1.2, so the badge shrinks as well as
                        // grows, and the area it leaves must be restored.
                        case "pulsing badge": parts.Badge.Transform.LocalScale = new Vector3(1 + 0.2f * MathF.Sin(i), 1 + 0.2f * MathF.Sin(i), 1); break;
                        case "counter": parts.Counter.Text = $"{10 + i} rolls"; break;
                        // World and canvas change in the same frame here. The badge is translucent
                        // at first, with alpha 0.4 rising by 0.05 a frame, so what lies behind it
                        // shows through.
                        case "badge over the mover":
                            parts.Mover.Position -= new Vector3(0.3f, 0, 0);
                            parts.Badge.Color = new Vector4(0.9f, 0.3f, 0.3f, 0.4f + 0.05f * i);
                            break;
                    }
                    session.RunFrame();
                }
                // Holds confirms that the yard's last box is really drawn from a merged mesh;
                // without that, the comparison with separate meshes would be empty.
                if (FrameRepair.FramesRepaired < repaired + 3 || !parts.Merging.Holds(parts.Still))
                {
                    failures.Add($"{change}: the frame was not repaired over merged meshes");
                    continue;
                }
                var fromRepair = capture.Pixels!;
                // The same state drawn over the whole window from the kept view; then drawn in full, once through the
                // merged meshes and once with every mesh on its own.
                Time.TimeScale = 0;
                // The switches go off one after another, and each stays off for the draws that
                // follow: first repair, then the kept view, then merging. Each draw thus differs
                // from the one before in a single respect, while the stopped time keeps the state
                // equal.
                FrameRepair.Enabled = false;
                var kept = KeptWorld.FramesKept;
                session.RunFrame();
                var whole = capture.Pixels!;
                // The counter must have moved, or this frame was itself a full draw and not one
                // from the kept view.
                if (KeptWorld.FramesKept == kept) failures.Add($"{change}: the whole frame did not come from the kept view");
                KeptWorld.Enabled = false;
                session.RunFrame();
                var full = capture.Pixels!;
                parts.Merging.Enabled = false;
                session.RunFrame();
                var separate = capture.Pixels!;
                parts.Merging.Enabled = true;
                // These are static, so they have to be on again before the next change waits for
                // repaired frames.
                FrameRepair.Enabled = KeptWorld.Enabled = true;
                Time.TimeScale = 1;
                // The pattern stores the count in d and matches only when it is above zero, so
                // equal pictures add no failure.
                if (Differ(fromRepair, whole) is var d and > 0) failures.Add($"{change}: the repaired frame differs from the whole one in {d} pixels {Where(fromRepair, whole)}");
                if (Differ(full, separate) is var e and > 0) failures.Add($"{change}: the merged meshes differ from separate ones in {e} pixels {Where(full, separate)}");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            RenderPipeline.Remove(capture);
        }
    }

    private sealed record Overlay(StaticGeometry Merging, MeshRenderer Still, Transform Mover, Image Badge, Label Counter);

    // A camera over a yard of boxes merged per colour, one touching another, a mover in front of them, and a page
    // over the world with a badge and a counter and no background.
    private static Overlay BuildOverlay()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 2, -6);
        camera.Transform.LookAt(Vector3.Zero);
        camera.Clear = CameraClear.Sky;
        var yard = new SceneObject("Yard");
        MeshRenderer still = null!;
        for (var i = 0; i < 6; i++)
        {
            var box = new SceneObject($"Box{i}", yard).AddComponent<MeshRenderer>();
            // Boxes 2 and 5 become spheres. The centres are 0.8 apart in x while the cubes are 1
            // wide, so neighbours can touch.
            box.Mesh = i % 3 == 2 ? Primitives.Sphere(0.6f, 16, 12) : Primitives.Box(Vector3.One);
            // Even and odd boxes take two different looks, three boxes each, so there are several
            // meshes per look to merge.
            box.Material = i % 2 == 0 ? new Material(0.3f, 0.7f, 0.4f) : new Material(0.8f, 0.6f, 0.3f) { Glossiness = 0.6f };
            box.Transform.LocalPosition = new Vector3(i * 0.8f - 2f, (i % 2) * 0.3f, i % 3 * 0.7f);
            box.Transform.LocalEulerAngles = new Vector3(0, i * 20f, 0);
            // Overwritten on every pass, so it ends as the last box, Box5, which the test passes
            // to Holds.
            still = box;
        }
        // Merging comes after the boxes have their meshes, materials and places. The mover is
        // created later and outside the yard, so it stays separate and free to move.
        var merging = StaticGeometry.Merge(yard);
        var mover = new SceneObject("Mover").AddComponent<MeshRenderer>();
        mover.Mesh = Primitives.Cylinder(0.4f, 1f);
        mover.Material = new Material(0.9f, 0.4f, 0.3f);
        mover.Transform.Position = new Vector3(-1.5f, 0.2f, -1f);

        var root = SceneObject.Create<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        var badge = Picture(Box("badge", root, new(160, 160), new(-100, 100)), new Vector4(0.2f, 0.6f, 0.9f, 0.8f));
        var counter = Box("counter", root, new(500, 100), new(0, 700)).AddComponent<Label>();
        counter.Text = "10 rolls";
        counter.Color = new Vector4(0.2f, 0.2f, 0.3f, 1f);
        return new Overlay(merging, still, mover.Transform, badge, counter);
    }

    private sealed record Parts(SceneObject Page, Label Title, SceneObject Button, Image Badge, SceneObject Hand, Transform Mover);

    // A camera over a box, and a page over it with a flat background, a title, a button, a badge and a small hand
    // drawn between the background and the title.
    private static Parts Build()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -5);
        new SceneObject("Box").AddComponent<MeshRenderer>().Mesh = Primitives.Box(Vector3.One);
        var mover = new SceneObject("Mover").AddComponent<MeshRenderer>();
        mover.Mesh = Primitives.Cylinder(0.4f, 1f);
        mover.Material = new Material(0.9f, 0.4f, 0.3f);
        mover.Transform.Position = new Vector3(-1.5f, 0.2f, -1f);

        var root = SceneObject.Create<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        var page = Box("page", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        // The page starts closed because the first part of the test draws the world alone.
        page.SetActive(false);
        Picture(page, new Vector4(1f, 0.95f, 0.9f, 1f));
        var hand = Box("hand", page, new(60, 60), new(-300, 300));
        Picture(hand, new Vector4(0.2f, 0.6f, 0.2f, 0.8f));
        var title = Box("title", page, new(800, 120), new(0, 600)).AddComponent<Label>();
        title.Text = "Welcome";
        title.Color = new Vector4(0.3f, 0.2f, 0.1f, 1f);
        var button = Box("button", page, new(400, 140), new(0, -200));
        Picture(button, new Vector4(0.3f, 0.6f, 0.9f, 1f));
        var pressable = button.AddComponent<Button>();
        (pressable.FadeDuration, pressable.PressScale) = (0, 1); // pressed at once and in full, so the state stands still
        var badge = Picture(Box("badge", page, new(100, 100), new(300, 300)), new Vector4(0.9f, 0.3f, 0.3f, 1f));
        return new Parts(page, title, button, badge, hand, mover.Transform);
    }

    private static SceneObject Box(string name, SceneObject parent, Vector2 size, Vector2 position, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // With no maximum given, the anchors fall together in one point, the minimum or else the
        // centre, and size is the real size. With anchors 0 and 1 and a size of zero, the object
        // fills its parent.
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    private static Image Picture(SceneObject o, Vector4 color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Describes the difference for a failure message: the rectangle enclosing the differing
    /// pixels, then up to six of them with both colours. The starting bounds only make sense once a
    /// pixel differs, and callers ask only then.
    /// </summary>
    private static string Where(byte[] a, byte[] b)
    {
        int x0 = 9999, y0 = 9999, x1 = -1, y1 = -1;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i += 4)
        {
            if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
            // Four bytes make a pixel and 540 is the window width set above: byte 2,164 is pixel
            // 541, so x = 1 and y = 1.
            int x = i / 4 % 540, y = i / 4 / 540;
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        var sample = "";
        for (int i = 0, k = 0; i < Math.Min(a.Length, b.Length) && k < 6; i += 4)
        {
            if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
            sample += $" [{i / 4 % 540},{i / 4 / 540}: {a[i]},{a[i + 1]},{a[i + 2]} vs {b[i]},{b[i + 1]},{b[i + 2]}]";
            k++;
        }
        return $"({x0},{y0})-({x1},{y1}){sample}";
    }

    private static int Differ(byte[] a, byte[] b)
    {
        // Pictures of unequal size count as wholly different, so a changed window size is a
        // failure and not an index error.
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            // Compares the first three bytes exactly, with no tolerance; the fourth is ignored.
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        }
        return n;
    }
}
