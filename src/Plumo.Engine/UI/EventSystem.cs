using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>The pointer (the mouse, standing for one finger) as UI handlers see it. Positions are screen pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>The topmost object under the pointer (the graphic that was hit).</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object that took the press, and the one being dragged.</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Seconds of real time at which the press began.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The position in canvas units (origin bottom left, y up).</summary>
    public Vector2 CanvasPosition => Canvas.ScreenToCanvas(Position);

    /// <summary>The movement of this frame in canvas units (y up).</summary>
    public Vector2 CanvasDelta => new Vector2(Delta.X, -Delta.Y) / Canvas.ScaleFactor;

    /// <summary>Set by a handler to tell others the event is taken.</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// Turns the pointer into UI events: hit-tests the topmost raycast target (through masks, canvas groups and
/// alpha thresholds), then raises enter, exit, down, up, click, drag and scroll on the handlers of the hit object or
/// its nearest ancestors, and keeps the keyboard focus. Runs at the start of every frame. Main thread only.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData s_pointer = new();
    private static readonly Processor s_processor = new();
    private static Vector2 s_lastPosition;
    private static bool s_wasDown;
    private static SceneObject? s_selected;
    private static bool s_hitReadPixels;

    /// <summary>Distance in canvas units the pointer must move, pressed, before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 12f;

    /// <summary>Turns all pointer handling off (input blockers use canvas groups instead).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The object with keyboard focus (a text field), or null.</summary>
    public static SceneObject? Selected => SceneObject.IsAlive(s_selected) && s_selected!.ActiveInHierarchy ? s_selected : null;

    /// <summary>The pointer's state as of this frame.</summary>
    public static PointerEventData Pointer => s_pointer;

    /// <summary>
    /// The last release: what the press went to, what lay under the pointer at the release, and whether a click was
    /// delivered. A test's tap reads it to tell a tap the screen took from one it lost.
    /// </summary>
    public static (SceneObject? Pressed, SceneObject? Released, bool Clicked) LastRelease { get; private set; }

    /// <summary>How many releases have been handled (a test's tap knows its own by it).</summary>
    public static int Releases { get; private set; }

    /// <summary>Whether the pointer is over a UI raycast target now.</summary>
    public static bool IsPointerOverUI => Raycast(Input.MousePosition) != null;

    internal static void EnsureRegistered()
    {
        if (!EngineSystems.Contains(s_processor)) EngineSystems.Add(s_processor);
    }

    /// <summary>Gives keyboard focus to <paramref name="target"/> (null clears it), telling the old and new holders.</summary>
    public static void SetSelected(SceneObject? target)
    {
        var old = Selected;
        if (old == target) return;
        s_selected = target;
        if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (target != null) Execute<ISelectHandler>(target, h => h.OnSelect());
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var canvasPoint = Canvas.ScreenToCanvas(screenPoint);
        var canvases = Canvas.Live;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var blocks = canvas.Owner.Parent == null || CanvasGroup.Combined(canvas.Owner.Parent).Blocks;
            if (!canvas.TryReuseRaycast(canvasPoint, blocks, out var hit))
            {
                s_hitReadPixels = false;
                hit = RaycastNode(canvas.Owner, canvasPoint, blocks, root: true);
                canvas.KeepRaycast(canvasPoint, blocks, hit, reusable: !s_hitReadPixels);
            }
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastNode(SceneObject o, Vector2 p, bool blocks, bool root)
    {
        if (!o.ActiveInHierarchy || o.Transform is not RectTransform rt) return null;
        foreach (var c in o.ComponentList)
        {
            switch (c)
            {
                case Canvas nested when !root:
                    if (!nested.Enabled || nested.OverrideSorting) return null;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    if (!m.RectTransform.CanvasToLocal(p, out var inMask) || !m.LocalClipRect.Contains(inMask)) return null;
                    break;
            }
        }
        var children = o.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p, blocks, root: false);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        Graphic? top = null;
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g &&
                rt.CanvasToLocal(p, out var local) && rt.Rect.Contains(local))
            {
                s_hitReadPixels |= g.HitReadsPixels;
                if (g.HitsLocalPoint(local)) top = g;
            }
        }
        return top;
    }

    /// <summary>The object itself or its nearest ancestor that has an enabled handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? o) where T : class
    {
        for (var p = o; p != null; p = p.Parent)
        {
            foreach (var c in p.ComponentList)
            {
                if (c is T && c.IsActiveAndEnabled) return p;
            }
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="o"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? o, Action<T> call) where T : class =>
        Execute<T, Action<T>>(o, static (h, c) => c(h), call);

    // The pointer's handlers get the event as the call's state: a closure over it would be allocated every frame.
    private static bool Execute<T, TState>(SceneObject? o, Action<T, TState> call, TState state) where T : class
    {
        if (o == null || o.IsDestroyed) return false;
        var any = false;
        using var snapshot = new Snapshot<Component>(o.ComponentList);
        foreach (var c in snapshot.Items)
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(handler, state);
            }
            catch (Exception e)
            {
                Scene.ReportHandlerError(c, typeof(T).Name, e);
            }
        }
        return any;
    }

    private static SceneObject? ExecuteHierarchy<T>(SceneObject? o, Action<T, PointerEventData> call, PointerEventData e) where T : class
    {
        var handler = GetHandler<T>(o);
        if (handler != null) Execute(handler, call, e);
        return handler;
    }

    /// <summary>Forgets pointer and focus state (a new scene or test).</summary>
    internal static void Reset()
    {
        s_selected = null;
        s_wasDown = false;
        s_pointer.PointerPress = s_pointer.PointerDrag = s_pointer.PointerEnter = s_pointer.Hit = null;
        s_pointer.Dragging = false;
    }

    private static void Process()
    {
        if (!Enabled) return;
        var e = s_pointer;
        var pos = Input.MousePosition;
        var down = Input.GetMouseButton(MouseButton.Left);
        e.Position = pos;
        e.Delta = pos - s_lastPosition;
        s_lastPosition = pos;
        e.Used = false;
        var hitGraphic = Raycast(pos);
        e.Hit = hitGraphic?.Owner;

        if (down && !s_wasDown) Press(e);
        else if (down) Move(e);
        UpdateHover(e);
        if (!down && s_wasDown) Release(e);
        s_wasDown = down;

        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            e.ScrollDelta = scroll;
            ExecuteHierarchy<IScrollHandler>(e.Hit, static (h, p) => h.OnScroll(p), e);
            e.ScrollDelta = Vector2.Zero;
        }
    }

    private static void UpdateHover(PointerEventData e)
    {
        var target = e.Hit;
        var old = SceneObject.IsAlive(e.PointerEnter) ? e.PointerEnter : null;
        if (old == target) return;
        // Exit the old object and its ancestors up to the first one shared with the new target, then enter down.
        var common = old;
        while (common != null && !(target != null && common.IsSelfOrDescendant(target))) common = common.Parent;
        for (var o = old; o != null && o != common; o = o.Parent) Execute<IPointerExitHandler, PointerEventData>(o, static (h, p) => h.OnPointerExit(p), e);
        e.PointerEnter = target;
        var entering = new List<SceneObject>();
        for (var o = target; o != null && o != common; o = o.Parent) entering.Add(o);
        for (var i = entering.Count - 1; i >= 0; i--) Execute<IPointerEnterHandler, PointerEventData>(entering[i], static (h, p) => h.OnPointerEnter(p), e);
    }

    private static void Press(PointerEventData e)
    {
        e.PressPosition = e.Position;
        e.PressTime = Time.RealtimeSinceStartup;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.Delta = Vector2.Zero;
        var selectable = GetHandler<ISelectHandler>(e.Hit);
        if (selectable != Selected) SetSelected(selectable);
        var pressed = ExecuteHierarchy<IPointerDownHandler>(e.Hit, static (h, p) => h.OnPointerDown(p), e) ?? GetHandler<IPointerClickHandler>(e.Hit);
        e.PointerPress = pressed;
        e.PointerDrag = GetHandler<IDragHandler>(e.Hit);
        if (e.PointerDrag != null) Execute<IInitializePotentialDragHandler, PointerEventData>(e.PointerDrag, static (h, p) => h.OnInitializePotentialDrag(p), e);
    }

    private static void Move(PointerEventData e)
    {
        if (!SceneObject.IsAlive(e.PointerDrag)) return;
        if (!e.Dragging)
        {
            var moved = (e.Position - e.PressPosition).Length() / Canvas.ScaleFactor;
            if (moved < DragThreshold) return;
            Execute<IBeginDragHandler, PointerEventData>(e.PointerDrag, static (h, p) => h.OnBeginDrag(p), e);
            e.Dragging = true;
            if (e.PointerPress != e.PointerDrag)
            {
                // A drag that starts on a button inside a scroll view takes the press away from the button.
                Execute<IPointerUpHandler, PointerEventData>(e.PointerPress, static (h, p) => h.OnPointerUp(p), e);
                e.EligibleForClick = false;
                e.PointerPress = null;
            }
        }
        if (e.Delta != Vector2.Zero) Execute<IDragHandler, PointerEventData>(e.PointerDrag, static (h, p) => h.OnDrag(p), e);
    }

    private static void Release(PointerEventData e)
    {
        var pressed = e.PointerPress;
        Execute<IPointerUpHandler, PointerEventData>(e.PointerPress, static (h, p) => h.OnPointerUp(p), e);
        var clickHandler = GetHandler<IPointerClickHandler>(e.Hit);
        var clicked = e.PointerPress != null && e.PointerPress == clickHandler && e.EligibleForClick;
        LastRelease = (pressed, e.Hit, clicked);
        Releases++;
        if (clicked)
        {
            Execute<IPointerClickHandler, PointerEventData>(clickHandler, static (h, p) => h.OnPointerClick(p), e);
        }
        if (e.Dragging && SceneObject.IsAlive(e.PointerDrag)) Execute<IEndDragHandler, PointerEventData>(e.PointerDrag, static (h, p) => h.OnEndDrag(p), e);
        e.PointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }

    private sealed class Processor : IEngineSystem
    {
        public FramePhase Phase => FramePhase.EarlyUpdate;
        public int Order => 0;
        public void Run() => Process();
    }
}
