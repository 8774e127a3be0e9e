using System.Numerics;
using Plumo.Engine.UI;

namespace Plumo.Engine.Testing;

/// <summary>
/// Drives the UI of a <see cref="HeadlessHost"/> as a player would: presses widgets through the real hit test,
/// drags, scrolls and types, and reads the texts on screen.
/// </summary>
public static class UiDriver
{
    /// <summary>The screen point at the centre of an object's rectangle.</summary>
    public static Vector2 ScreenCenter(SceneObject target)
    {
        var rt = target.Transform as RectTransform ?? throw new ArgumentException($"'{target}' is not a UI object.");
        return Canvas.CanvasToScreen(Vector2.Transform(rt.Rect.Center, rt.LocalToCanvas));
    }

    /// <summary>
    /// Presses and releases over the centre of <paramref name="target"/>. Fails when something else is on top there
    /// or nothing takes the pointer, as a player's tap would miss.
    /// </summary>
    public static void Click(this HeadlessHost host, SceneObject target)
    {
        host.Step(); // layout is current
        var point = ScreenCenter(target);
        if (!Takes(target, point, out var hit))
        {
            throw new InvalidOperationException(
                $"'{target}' cannot be pressed at {point}: {(hit == null ? "nothing takes the pointer there" : $"'{hit}' is on top{TextsAround(hit)}")}.");
        }
        var releases = EventSystem.Releases;
        host.ClickAt(point);
        if (EventSystem.Releases != releases) ThrowIfLost(target, point, EventSystem.LastRelease);
    }

    public static void Click(this HeadlessHost host, Component target) => host.Click(target.Owner);

    // Between the look and the release the screen moves on: a tap that something else took, or whose press and release
    // found different objects, reached nothing the test meant, and the test would only see that much later.
    private static void ThrowIfLost(SceneObject target, Vector2 point, (SceneObject? Pressed, SceneObject? Released, bool Clicked) tap)
    {
        if (tap.Pressed is not { } pressed) return;
        var related = target.IsSelfOrDescendant(pressed) || pressed.IsSelfOrDescendant(target);
        var clickable = EventSystem.GetHandler<IPointerClickHandler>(pressed) == pressed;
        if (related && (tap.Clicked || !clickable)) return;
        var released = tap.Released is { } r ? $"'{r}'{TextsAround(r)}" : "nothing";
        var now = !target.ActiveInHierarchy ? "it is hidden now" : $"its centre is at {ScreenCenter(target)} now, scaled {target.Transform.LocalScale.X:0.##}";
        throw new InvalidOperationException(related
            ? $"'{target}' was pressed at {point}, but the release found {released} under the pointer ({now}): the screen changed during the tap."
            : $"'{target}' was aimed at {point}, but the press went to '{pressed}'{TextsAround(pressed)} ({now}): it came on top during the tap.");
    }

    /// <summary>
    /// Whether a press over the centre of <paramref name="target"/> would reach it now (nothing else on top): what a
    /// test waits for before pressing a widget that is still moving in or under something leaving.
    /// </summary>
    public static bool CanPress(SceneObject target) => target.ActiveInHierarchy && Takes(target, ScreenCenter(target), out _);

    // What the object on top says, for the failure message: the visible texts of its parent's tree.
    private static string TextsAround(SceneObject hit)
    {
        var root = hit.Parent ?? hit;
        var texts = VisibleLabels().Where(l => root.IsSelfOrDescendant(l.Owner)).Select(l => l.ShownText).Where(t => t.Length > 0).ToList();
        return texts.Count == 0 ? "" : $" (showing \"{string.Join("\", \"", texts)}\")";
    }

    private static bool Takes(SceneObject target, Vector2 point, out SceneObject? hit)
    {
        hit = EventSystem.Raycast(point)?.Owner;
        return hit != null && (target.IsSelfOrDescendant(hit) || hit.IsSelfOrDescendant(target));
    }

    /// <summary>Presses the visible label that reads <paramref name="text"/> (tags ignored).</summary>
    public static void ClickText(this HeadlessHost host, string text)
    {
        host.Step();
        var label = VisibleLabels().FirstOrDefault(l => l.ShownText == text)
            ?? throw new InvalidOperationException($"No visible text \"{text}\". Visible: {string.Join(" | ", host.VisibleTexts())}");
        host.Click(label.Owner);
    }

    /// <summary>Drags from the centre of <paramref name="target"/> by a distance in canvas units (y up).</summary>
    public static void DragBy(this HeadlessHost host, SceneObject target, Vector2 canvasDelta, int frames = 10)
    {
        host.Step();
        var from = ScreenCenter(target);
        var to = from + new Vector2(canvasDelta.X, -canvasDelta.Y) * Canvas.ScaleFactor;
        host.Drag(from, to, frames);
    }

    /// <summary>Turns the mouse wheel over <paramref name="target"/>: positive notches scroll up.</summary>
    public static void ScrollWheel(this HeadlessHost host, SceneObject target, float notches)
    {
        host.Step();
        host.Pointer.Position = ScreenCenter(target);
        host.Step();
        host.Pointer.Scroll(new Vector2(0, notches));
        host.Step();
    }

    /// <summary>Presses a text field to focus it and types into it.</summary>
    public static void TypeInto(this HeadlessHost host, TextInput field, string text)
    {
        if (!field.IsFocused) host.Click(field.Owner);
        host.Type(text);
    }

    /// <summary>Holds a key with Control, as for copy and paste shortcuts.</summary>
    public static void PressWithControl(this HeadlessHost host, Key key)
    {
        host.Pointer.PressKey(Key.LeftControl, hold: true);
        host.Pointer.PressKey(key);
        host.Step();
        host.Pointer.ReleaseKey(Key.LeftControl);
        host.Step();
    }

    /// <summary>The texts a player can see now, in drawing order (tags removed).</summary>
    public static IReadOnlyList<string> VisibleTexts(this HeadlessHost host) =>
        VisibleLabels().Select(l => l.ShownText).Where(t => t.Length > 0).ToList();

    internal static IEnumerable<Label> VisibleLabels()
    {
        var screen = new UiRect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in Canvas.Live.ToArray())
        {
            foreach (var label in canvas.Owner.GetComponentsInChildren<Label>())
            {
                if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.Color.W <= 0.01f) continue;
                if (!Visible(label.Owner, canvas)) continue;
                var bounds = Canvas.ScreenBounds(label.RectTransform.Rect, label.RectTransform.LocalToCanvas * Canvas.CanvasToScreenMatrix);
                if (!Intersects(bounds, screen)) continue;
                if (!InsideMasks(label.Owner, bounds)) continue;
                yield return label;
            }
        }
    }

    private static bool Visible(SceneObject o, Canvas canvas)
    {
        for (var p = o; p != null && p != canvas.Owner; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.OverrideSorting && nested != canvas)) return false;
        }
        return CanvasGroup.Combined(o).Alpha > 0.01f;
    }

    private static bool InsideMasks(SceneObject o, UiRect screenBounds)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is not { IsActiveAndEnabled: true } mask) continue;
            var clip = Canvas.ScreenBounds(mask.LocalClipRect, mask.RectTransform.LocalToCanvas * Canvas.CanvasToScreenMatrix);
            if (!Intersects(screenBounds, clip)) return false;
        }
        return true;
    }

    private static bool Intersects(UiRect a, UiRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
