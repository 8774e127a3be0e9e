/*
 * Scrolls content by moving its anchored position, and can settle it on pages. In ScrollView,
 * pointer and wheel events and the normalised setters work out a position from Bounds and
 * CalculateOffset and pass it to SetContentPosition, which applies it and raises the change event.
 * LateUpdate then measures speed during a drag, or glides and springs the content after one.
 * ScrollSnap sits on the same object, switches off the scroll view's own gliding, wheel and edge
 * handling, and uses its Velocity and IsDragging to choose a page. It then moves the content
 * itself in its own LateUpdate.
 */
using System.Numerics;

namespace Plumo.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (with inertia and elastic edges) and by the mouse wheel.
/// Normalised positions run 0..1: 0 is the left or bottom, 1 the right or top. Main thread only.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Measured in LateUpdate while dragging and consumed there after release. A wheel step, a
    /// normalised jump or the start of a press sets it to zero.
    /// </summary>
    private Vector2 m_velocity;
    private bool m_dragging;
    /// <summary>
    /// Pointer position in the view's local space when the drag began. With m_contentStart it lets
    /// OnDrag work from the total movement instead of adding up small steps.
    /// </summary>
    private Vector2 m_pointerStart;
    private Vector2 m_contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, meaningful once m_hasPrevious is true.
    /// The difference from the current position gives the drag speed.
    /// </summary>
    private Vector2 m_previousPosition;
    private bool m_hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; its own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>Canvas units per second (y up).</summary>
    public Vector2 Velocity { get => m_velocity; set => m_velocity = value; }

    public bool IsDragging => m_dragging;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    protected override void OnCloned(Component original) => OnValueChanged = new UiEvent<Vector2>();

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>Stops any gliding.</summary>
    public void StopMovement() => m_velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>1 is the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>
    /// Gives both rectangles in the view's local space, so they can be compared directly. Without
    /// content it returns the view twice, which leaves nothing hidden and no offset.
    /// </summary>
    private (UiRect View, UiRect Content) Bounds()
    {
        var view = View.Rect;
        if (Content == null) return (view, view);
        var corners = Content.GetCanvasCorners();
        // Starting from the opposite extremes makes the first corner replace both values. Taking
        // the box of the transformed corners also copes with rotated or scaled content.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            View.CanvasToLocal(c, out var local);
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        // Content smaller than the view behaves as if it filled the view, anchored at its pivot.
        var size = max - min;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var viewSize = axis == 0 ? view.Width : view.Height;
            var contentSize = axis == 0 ? size.X : size.Y;
            if (contentSize >= viewSize) continue;
            // The missing size is shared out by the pivot. With a view 100 wide, content 60 wide
            // and pivot 0, diff is 40: the left edge stays and the right edge moves out by 40.
            // Pivot 1 keeps the right edge instead. For Y, pivot 1 keeps the content at the top.
            var diff = viewSize - contentSize;
            var p = axis == 0 ? pivot.X : pivot.Y;
            if (axis == 0) { min.X -= diff * p; max.X += diff * (1 - p); }
            else { min.Y -= diff * p; max.Y += diff * (1 - p); }
        }
        return (view, UiRect.FromMinMax(min, max));
    }

    /// <summary>
    /// Divides the distance scrolled past the content's low edge by the length that does not fit. A
    /// view at 0 with width 100 and content at -50 with width 300 gives 50 / 200 = 0.25.
    /// </summary>
    private float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var offset = axis == 0 ? view.X - content.X : view.Y - content.Y;
        // Nothing is hidden when the content just fits, so the division is avoided and the result
        // is 1 or 0, depending on whether the content starts below the view's low edge.
        if (hidden <= 0.001f) return offset > 0.001f ? 1f : 0f;
        return offset / hidden;
    }

    /// <summary>
    /// The inverse of GetNormalized: with 200 hidden and a view at 0, 0.25 asks for a content edge
    /// at -50. The value is not clamped, so one outside 0..1 places the content past an edge, and
    /// LateUpdate brings it back on an enabled axis unless movement is unrestricted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        var delta = wantedMin - (axis == 0 ? content.X : content.Y);
        // A change too small to see returns here, so no event is raised and a running glide goes
        // on.
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
        m_velocity = Vector2.Zero;
    }

    /// <summary>How far the content must move to be back inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Without edges there is nothing to correct, so callers can add the result whatever the
        // mode.
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // A negative minOffset means the content's left edge would lie inside the view, and a
            // positive maxOffset means its right edge would fall short. With a view of 0..100 and
            // content of 0..300, a delta of 20 gives minOffset -20, which exactly undoes the move.
            // Bounds pads small content to the view's size, so both gaps cannot be open at once.
            var minOffset = view.X - (content.X + delta.X);
            var maxOffset = view.XMax - (content.XMax + delta.X);
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var minOffset = view.Y - (content.Y + delta.Y);
            var maxOffset = view.YMax - (content.YMax + delta.Y);
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Drags, wheel steps, glides and normalised jumps come through here. A disabled axis keeps its
    /// current value, and the event is raised after the move, so listeners read the new position.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // Without this check a resting or axis-locked list would raise the event on calls that
        // change nothing.
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Turns an overshoot into a smaller visible stretch with the same sign, which approaches
    /// viewSize but does not reach it. In a view of 100, an overshoot of 20 shows about 9.9 and one
    /// of 100 about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Stops a glide ahead of the drag, so the speed blended in LateUpdate starts from zero.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => m_velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        View.CanvasToLocal(e.CanvasPosition, out m_pointerStart);
        m_contentStart = Content.AnchoredPosition;
        m_dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_dragging || Content == null || !IsActiveAndEnabled) return;
        if (!View.CanvasToLocal(e.CanvasPosition, out var local)) return;
        // Recomputed from the drag's start, so the stretch below applies to the whole overshoot
        // once. Adding to the current position would damp it again on each event.
        var position = m_contentStart + (local - m_pointerStart);
        // Bounds measures the content where it is now, so the wanted position is passed as a
        // difference from the current one.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // The offset has already put the content on the edge; subtracting the damped part lets
            // it hang past the edge by that much.
            var view = View.Rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => m_dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null || ScrollSensitivity == 0) return;
        var delta = e.ScrollDelta;
        delta.Y = -delta.Y; // wheel up shows what is above
        // A list with one axis follows whichever wheel component is larger, so a sideways wheel
        // also scrolls a vertical list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // A wheel step stops at the edge even in elastic mode; the stretch is for drags.
        if (MovementType != ScrollMovement.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        m_velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        // A zero step would divide by zero in the speed calculation below.
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        // Skipped at rest and during a drag, when OnDrag alone places the content.
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? m_velocity.X : m_velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // The axes are independent: one can spring back while the other glides. Outside an
                // edge the spring replaces inertia, so the content returns even with Inertia off.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    // Slow remainders are cut to zero; otherwise the glide would shrink for a long
                    // time without ending.
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second, however many frames that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { position.X = p; m_velocity.X = v; }
                else { position.Y = p; m_velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (m_dragging && m_hasPrevious) // also without inertia: paged lists read the flick speed
        {
            // Blends a sixth of the new speed in at 60 frames per second, so one jittery frame
            // does not decide the flick. From 0.1 s per frame upwards the new speed replaces the
            // old one.
            var now = (Content.AnchoredPosition - m_previousPosition) / dt;
            m_velocity = Vector2.Lerp(m_velocity, now, Math.Clamp(dt * 10, 0, 1));
        }
        // Also stored when not dragging, so the first frame of a drag has a recent position to
        // compare with.
        m_previousPosition = Content.AnchoredPosition;
        m_hasPrevious = true;
    }

    /// <summary>A critically damped spring step towards <paramref name="target"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an Elasticity of zero from dividing by zero. The caller has to pass a dt
        // above zero, since it is a divisor below.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e^-x, which keeps the spring stable on long frames.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step went past the target from either side: going from 0 to 10 and landing
        // on 11, or from 10 to 0 and landing on -1. The result is put on the target first, so the
        // velocity becomes zero.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}

/// <summary>
/// Turns a scroll view into a list of pages (its content's active children): a swipe or a wheel notch moves one page,
/// a slow drag settles on the nearest. Raises <see cref="OnPageChanged"/> when the current page changes and
/// <see cref="OnSelectionChangeEnded"/> when the list has come to rest on it. Main thread only.
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Index into the list Pages returns. It changes when a move is requested, not when the content
    /// arrives.
    /// </summary>
    private int m_page;
    private bool m_moving;
    /// <summary>
    /// Content position being glided to, used while m_moving is true.
    /// </summary>
    private Vector2 m_target;
    private Vector2 m_dragStart;

    /// <summary>Canvas units a swipe must travel to turn the page, whatever its speed.</summary>
    public float SwipeDistance { get; set; } = 100f;

    /// <summary>Canvas units per second above which a shorter flick still turns the page.</summary>
    public float SwipeSpeed { get; set; } = 800f;

    /// <summary>How quickly the list settles (larger is faster).</summary>
    public float SnapSharpness { get; set; } = 12f;

    public UiEvent<int> OnPageChanged { get; private set; } = new();
    public UiEvent<int> OnSelectionChangeEnded { get; private set; } = new();

    protected override void OnCloned(Component original)
    {
        OnPageChanged = new UiEvent<int>();
        OnSelectionChangeEnded = new UiEvent<int>();
    }

    public int CurrentPage => m_page;

    public int PageCount => Pages().Count;

    public bool IsMoving => m_moving;

    private ScrollView? ScrollView => GetComponent<ScrollView>();

    /// <summary>
    /// A scroll view with both axes enabled is treated as horizontal, like one that is missing.
    /// </summary>
    private bool IsVertical => ScrollView is { Vertical: true, Horizontal: false };

    /// <summary>
    /// Leaves the content to this component. Zero sensitivity makes ScrollView.OnScroll return at
    /// once, so a notch is not handled twice; the other two settings stop gliding and edge
    /// correction from working against the snap. Drag speed is still measured with inertia off.
    /// </summary>
    protected override void OnEnable()
    {
        if (ScrollView is { } sv)
        {
            sv.Inertia = false;
            sv.ScrollSensitivity = 0;
            sv.MovementType = ScrollMovement.Unrestricted;
        }
    }

    /// <summary>
    /// Built anew on each call, in child order, so an index can mean another page once children are
    /// added, removed or hidden.
    /// </summary>
    private List<RectTransform> Pages()
    {
        var content = ScrollView?.Content;
        var pages = new List<RectTransform>();
        if (content == null) return pages;
        foreach (var child in content.Owner.ChildList)
        {
            if (child.ActiveInHierarchy && child.Transform is RectTransform rt && !LayoutUtility.Ignored(child)) pages.Add(rt);
        }
        return pages;
    }

    /// <summary>The content position that centres page <paramref name="index"/> in the viewport.</summary>
    private Vector2 PositionOf(int index)
    {
        // Needs a scroll view with content and an index within Pages; callers check both first.
        var sv = ScrollView!;
        var content = sv.Content!;
        var view = sv.Viewport ?? (RectTransform)sv.Transform;
        var page = Pages()[index];
        var pageCentre = Vector2.Transform(page.Rect.Center, page.LocalToCanvas);
        var viewCentre = Vector2.Transform(view.Rect.Center, view.LocalToCanvas);
        // Both centres are taken into the space of the content's parent, where the anchored
        // position moves. With the page at 300, the view at 100 and the content at 0, the result
        // is -200. If a conversion fails, the current position is returned and nothing moves.
        if (!content.ParentRect!.CanvasToLocal(pageCentre, out var a) || !content.ParentRect.CanvasToLocal(viewCentre, out var b)) return content.AnchoredPosition;
        var p = content.AnchoredPosition + (b - a);
        return IsVertical ? new Vector2(content.AnchoredPosition.X, p.Y) : new Vector2(p.X, content.AnchoredPosition.Y);
    }

    /// <summary>Re-reads the pages after children were added or removed and settles on the current one at once.</summary>
    public void Refresh()
    {
        var count = PageCount;
        // An emptied list goes back to page 0 without raising an event.
        if (count == 0) { m_page = 0; m_moving = false; return; }
        // Page positions come from the laid-out rectangles, so the layout has to be rebuilt before
        // GoToPage measures them.
        LayoutRebuilder.ForceRebuild(ScrollView!.Content!);
        GoToPage(Math.Clamp(m_page, 0, count - 1), animate: false);
    }

    /// <summary>
    /// At either end the index is clamped, so the list settles again on the same page:
    /// OnPageChanged stays silent, but OnSelectionChangeEnded is still raised on arrival.
    /// </summary>
    public void NextPage() => GoToPage(m_page + 1);
    public void PreviousPage() => GoToPage(m_page - 1);

    /// <summary>Moves to a page (clamped to the list), gliding or at once.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        var count = PageCount;
        if (count == 0 || ScrollView?.Content == null) return;
        index = Math.Clamp(index, 0, count - 1);
        SetPage(index);
        m_target = PositionOf(index);
        if (animate)
        {
            m_moving = true;
            return;
        }
        // Set on the transform directly, so the scroll view's OnValueChanged is not raised. Its
        // remaining velocity is cleared too, or its next LateUpdate could work on it.
        ScrollView.Content.AnchoredPosition = m_target;
        ScrollView.StopMovement();
        m_moving = false;
        OnSelectionChangeEnded.Invoke(m_page);
    }

    private void SetPage(int index)
    {
        if (index == m_page) return;
        m_page = index;
        OnPageChanged.Invoke(index);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // Hands the content to the drag; otherwise the old glide would resume after it.
        m_moving = false;
        m_dragStart = e.CanvasPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (PageCount == 0 || ScrollView?.Content == null) return;
        var moved = e.CanvasPosition - m_dragStart;
        var along = IsVertical ? moved.Y : -moved.X; // dragging up or left shows the next page
        var speed = IsVertical ? ScrollView.Velocity.Y : -ScrollView.Velocity.X;
        var target = m_page;
        // Distance alone is enough, while speed also needs more than 10 units of travel. At the
        // defaults, 40 units at 900 per second turns the page and 40 at 300 goes to the nearest.
        // The direction comes from the distance, and GoToPage clamps the result.
        if (MathF.Abs(along) >= SwipeDistance || MathF.Abs(speed) >= SwipeSpeed && MathF.Abs(along) > 10f)
        {
            target += MathF.Sign(along);
        }
        else
        {
            target = NearestPage();
        }
        GoToPage(target);
    }

    public void OnScroll(PointerEventData e)
    {
        // The sign decides, not the size, so a large delta still moves one page. A horizontal list
        // accepts either wheel axis.
        var d = IsVertical ? e.ScrollDelta.Y : e.ScrollDelta.X + e.ScrollDelta.Y;
        if (d < 0) NextPage();
        else if (d > 0) PreviousPage();
    }

    private int NearestPage()
    {
        var content = ScrollView!.Content!;
        var best = m_page;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < PageCount; i++)
        {
            // The distance the content would have to travel to centre that page. On a tie the
            // earlier page is kept.
            var d = (PositionOf(i) - content.AnchoredPosition).Length();
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    protected override void LateUpdate()
    {
        var sv = ScrollView;
        if (!m_moving || sv?.Content == null || sv.IsDragging) return;
        var content = sv.Content;
        var dt = Time.UnscaledDeltaTime;
        var p = content.AnchoredPosition;
        // Closes a share of the gap that does not depend on frame rate: about 18% per frame at
        // sharpness 12 and 60 frames per second.
        var next = Vector2.Lerp(p, m_target, 1f - MathF.Exp(-SnapSharpness * dt));
        // The easing alone would not quite arrive, so the last half unit is jumped. m_moving is
        // cleared before the event, so a listener can start another move.
        if ((next - m_target).Length() < 0.5f)
        {
            content.AnchoredPosition = m_target;
            m_moving = false;
            OnSelectionChangeEnded.Invoke(m_page);
            return;
        }
        content.AnchoredPosition = next;
    }
}
