/*
 * Works out the sizes and positions of UI rectangles. LayoutPass walks the object tree four times:
 * it gathers widths, sets widths, gathers heights, then sets heights, so a height may depend on a
 * finished width. Layout groups store their totals while gathering and read them back while
 * setting, so the gathering step for an axis has to come first. LayoutUtility merges the sizes
 * offered by the components of one object, which is how a nested group's totals reach its parent
 * group or a fitter beside it. Results are written through RectTransform's SetLayoutAxis and
 * SetLayoutSize, which skip changes too small to matter.
 */
using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>Sizes a component offers to layout groups and fitters; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    /// <summary>
    /// A weight rather than a length: a row shares its surplus in proportion, so weights 1 and 3
    /// split 80 spare units into 20 and 60.
    /// </summary>
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Inner space of a layout group, in canvas units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Overrides the sizes an object offers to its layout group, or takes it out of the group.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// Works in two places while the component is active and enabled: groups leave the object out
    /// of their child list, and LayoutUtility skips the sizes set here.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Any negative value is skipped when sizes are merged, so one size can be overridden while the
    /// others still come from other components.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>
    /// Above the 0 of a layout group, so a size set here beats the one computed by a group on the
    /// same object, even when it is smaller.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;
}

/// <summary>Reads the combined layout sizes of an object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, Axis axis) =>
        Get(rt, axis == Axis.Horizontal ? e => e.MinWidth : e => e.MinHeight, 0);

    /// <summary>
    /// Minimum and preferred size may come from different components, so the larger is taken: a
    /// minimum of 120 with a preferred 80 gives 120.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, Axis axis) =>
        MathF.Max(GetMinSize(rt, axis), Get(rt, axis == Axis.Horizontal ? e => e.PreferredWidth : e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rt, Axis axis) =>
        Get(rt, axis == Axis.Horizontal ? e => e.FlexibleWidth : e => e.FlexibleHeight, 0);

    internal static bool Ignored(SceneObject o) => o.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>
    /// Merges one size over the active elements of an object. Priority counts before size: 50 at
    /// priority 0 and 30 at priority 1 give 30, while at equal priority the larger value wins. The
    /// fallback is returned when no element has an opinion.
    /// </summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rt.Owner.ComponentList)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            var v = read(e);
            // Tested before the priority, so a high-priority element without an opinion does not
            // hide a lower one that has a value.
            if (v < 0) continue;
            if (e.LayoutPriority > bestPriority)
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}

/// <summary>
/// Places the children of its object. Runs every frame in the canvas's layout pass (after the late updates) and on
/// <see cref="LayoutRebuilder.ForceRebuild"/>; children with <see cref="LayoutElement.IgnoreLayout"/> or inactive
/// ones are left alone.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>
    /// Indexed by (int)Axis, 0 for horizontal and 1 for vertical. The totals stay as the last
    /// Calculate for that axis left them.
    /// </summary>
    private float[] m_min = new float[2], m_preferred = new float[2], m_flexible = new float[2];
    private List<RectTransform> m_children = new();

    /// <summary>
    /// Arrays and lists are reference types; a clone sharing them with its source would overwrite
    /// the source's totals and child list. The fresh ones hold zeros and no children until the
    /// clone's first Calculate.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        m_min = new float[2];
        m_preferred = new float[2];
        m_flexible = new float[2];
        m_children = new List<RectTransform>();
    }

    public RectOffset Padding { get; set; }
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>
    /// The cast throws on an object with another kind of transform, so a group needs a
    /// RectTransform.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => m_min[0];
    public float PreferredWidth => m_preferred[0];
    public float FlexibleWidth => m_flexible[0];
    public float MinHeight => m_min[1];
    public float PreferredHeight => m_preferred[1];
    public float FlexibleHeight => m_flexible[1];
    public int LayoutPriority => 0;

    // A list, not an interface, so that walking it every frame does not box an enumerator.
    protected List<RectTransform> Children => m_children;

    /// <summary>
    /// Refills the same list in hierarchy order, so its content holds only until the next call.
    /// Both Calculate and SetLayout call it before they use Children.
    /// </summary>
    internal void CollectChildren()
    {
        m_children.Clear();
        foreach (var child in Owner.ChildList)
        {
            if (child.ActiveInHierarchy && child.Transform is RectTransform rt && !LayoutUtility.Ignored(child)) m_children.Add(rt);
        }
        if (Reverse) m_children.Reverse();
    }

    protected virtual bool Reverse => false;

    /// <summary>
    /// Raises the preferred total to at least the minimum, which the interpolation in SetLayout
    /// relies on. A negative flexible value is stored unchanged and reads as "no opinion".
    /// </summary>
    protected void SetTotals(Axis axis, float min, float preferred, float flexible)
    {
        var i = (int)axis;
        m_min[i] = min;
        m_preferred[i] = MathF.Max(min, preferred);
        m_flexible[i] = flexible;
    }

    /// <summary>
    /// Reads the children's sizes through LayoutUtility, so nested groups must have calculated this
    /// axis already.
    /// </summary>
    internal abstract void Calculate(Axis axis);
    /// <summary>
    /// Reads this object's own rectangle, so its size on the axis must be settled before the call.
    /// </summary>
    internal abstract void SetLayout(Axis axis);

    /// <summary>Where a block of <paramref name="required"/> size starts on an axis, after padding and alignment.</summary>
    protected float StartOffset(Axis axis, float required)
    {
        var size = axis == Axis.Horizontal ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var surplus = size - (required + padding);
        // With a width of 200, padding of 10 on both sides and a block of 100, the surplus is 80;
        // centred, the block starts at 10 + 40 = 50. A block that is too large makes the surplus
        // negative, and a centred one then spills over both ends equally. Vertical offsets count
        // down from the top edge.
        return (axis == Axis.Horizontal ? Padding.Left : Padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>
    /// Reads the enum's number as a cell in a three-by-three table: value 5 is column 2 and row 1,
    /// giving 1 horizontally and 0.5 vertically. The result depends on the numeric order of
    /// TextAlignment.
    /// </summary>
    protected float AlignmentOn(Axis axis) =>
        (axis == Axis.Horizontal ? (int)ChildAlignment % 3 : (int)ChildAlignment / 3) * 0.5f;

    /// <summary>
    /// Pins both anchors of the child to the parent's left or top edge on this axis, replacing any
    /// stretch. With setSize false the passed size is ignored and the child keeps its current
    /// rectangle size.
    /// </summary>
    protected static void Place(RectTransform child, Axis axis, float position, float size, bool setSize) =>
        child.SetLayoutAxis(axis, position, size, setSize);
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, alignment and size control.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>
    /// Gives each child a flexible weight of at least 1. When the group does not control the width,
    /// this widens the slots and leaves the children's own widths alone.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement { get; set; }

    protected override bool Reverse => ReverseArrangement;

    protected abstract bool IsVertical { get; }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, Axis axis)
    {
        var control = axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var expand = axis == Axis.Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min, preferred, flexible;
        if (!control)
        {
            // An uncontrolled child counts with its own size as both minimum and preferred, so it
            // cannot be squeezed. SizeDelta equals the real size once Place has brought the
            // anchors together.
            min = axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
        return (min, preferred, flexible);
    }

    internal override void Calculate(Axis axis)
    {
        CollectChildren();
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        // True on the axis across the stacking direction: a row on the vertical axis gives false ^
        // true, a column on the vertical axis true ^ true, which is false.
        var alongOther = IsVertical ^ (axis == Axis.Vertical);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        foreach (var child in Children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (alongOther)
            {
                // Across the stack the largest child decides, and padding is added to each
                // candidate because the totals include it.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds one spacing per child but there are only gaps between them: three children
        // of 50 with spacing 10 reach 180, and the true total is 170. Without children nothing was
        // added, so nothing is taken off.
        if (!alongOther && Children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    internal override void SetLayout(Axis axis)
    {
        CollectChildren();
        var size = axis == Axis.Horizontal ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == Axis.Horizontal ? ChildControlWidth : ChildControlHeight;
        var alignment = AlignmentOn(axis);
        var alongOther = IsVertical ^ (axis == Axis.Vertical);
        var padding = axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        if (alongOther)
        {
            // Across the stack each child is placed independently of its siblings, so spacing and
            // the running position play no part.
            var inner = size - padding;
            foreach (var child in Children)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = StartOffset(axis, required);
                if (control) Place(child, axis, start, required, true);
                else
                {
                    var own = axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
                    // Aligns the child inside its slot: a slot of 100, a child of 60 and centre
                    // alignment shift it by 20.
                    Place(child, axis, start + (required - own) * alignment, own, false);
                }
            }
            return;
        }
        var i = (int)axis;
        // These totals come from the Calculate call for this axis and already include padding and
        // spacing.
        var totalMin = i == 0 ? MinWidth : MinHeight;
        var totalPreferred = i == 0 ? PreferredWidth : PreferredHeight;
        var totalFlexible = i == 0 ? FlexibleWidth : FlexibleHeight;
        var pos = axis == Axis.Horizontal ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With no flexible child to absorb the surplus, the whole block is aligned instead.
            // Padding is subtracted because StartOffset adds it again. When there is no surplus,
            // the position stays at the leading padding and any overflow runs past the far end.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - padding);
            else flexibleMultiplier = surplus / totalFlexible;
        }
        // How far the group has grown from minimum to preferred: totals of 100 and 300 in a size
        // of 150 give 0.25, so a child with 20 and 60 gets 30. Equal totals would divide by zero,
        // and there 0 yields the same sizes.
        var lerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        foreach (var child in Children)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            // The flexible share only comes on top of the preferred size, since the multiplier is
            // above zero only when the group is larger than its preferred total.
            var childSize = min + (preferred - min) * lerp + flexible * flexibleMultiplier;
            if (control) Place(child, axis, pos, childSize, true);
            else
            {
                var own = axis == Axis.Horizontal ? child.SizeDelta.X : child.SizeDelta.Y;
                Place(child, axis, pos + (childSize - own) * alignment, own, false);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children keep the
            // spacing of their slots.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>
/// Stacks along the horizontal axis; the base class does all the measuring and placing.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Needs Children to be collected first. The width matters only for the Flexible constraint.
    /// </summary>
    private int Columns(float width)
    {
        var n = Children.Count;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            // Integer division rounded up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + ConstraintCount - 1) / Math.Max(1, ConstraintCount));
            default:
                // The last column needs no spacing after it, so one spacing is added to the width:
                // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The small extra keeps
                // an exact fit from losing a column to float rounding.
                var fit = (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Max(1, fit);
        }
    }

    internal override void Calculate(Axis axis)
    {
        CollectChildren();
        var n = Children.Count;
        if (axis == Axis.Horizontal)
        {
            // The final width is not known at this stage, so a flexible grid asks for one column
            // at least and prefers a nearly square shape: 7 children prefer 3 columns.
            int minCols, prefCols;
            if (Constraint == GridConstraint.FixedColumnCount) minCols = prefCols = Math.Max(1, ConstraintCount);
            else if (Constraint == GridConstraint.FixedRowCount) minCols = prefCols = Columns(0);
            else { minCols = 1; prefCols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))); }
            SetTotals(axis, Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
                Padding.Horizontal + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1);
        }
        else
        {
            // The width has been set by now, so the column count is the real one, and minimum and
            // preferred height are the same.
            var cols = Columns(RectTransform.Rect.Width);
            // Rounds up, so 7 children in 3 columns need 3 rows. An empty grid still reports the
            // height of one row.
            var rows = Math.Max(1, (n + cols - 1) / cols);
            var h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
            SetTotals(axis, h, h, -1);
        }
    }

    internal override void SetLayout(Axis axis)
    {
        CollectChildren();
        var n = Children.Count;
        // With no children the column count below would be 0 and the row count would divide by it.
        if (n == 0) return;
        // Limited to the number of children so that a short row is aligned by the width it really
        // fills: 2 children in a five-column grid form a block two cells wide.
        var cols = Math.Min(n, Columns(RectTransform.Rect.Width));
        var rows = (n + cols - 1) / cols;
        var blockW = cols * (CellSize.X + Spacing.X) - Spacing.X;
        var blockH = rows * (CellSize.Y + Spacing.Y) - Spacing.Y;
        var startX = StartOffset(Axis.Horizontal, blockW);
        var startY = StartOffset(Axis.Vertical, blockH);
        for (var i = 0; i < n; i++)
        {
            // With 3 columns, child 4 lands in column 1 of row 1, both counted from 0. Rows go
            // downwards because vertical positions are measured from the top edge.
            int col = i % cols, row = i / cols;
            if (axis == Axis.Horizontal) Place(Children[i], axis, startX + col * (CellSize.X + Spacing.X), CellSize.X, true);
            else Place(Children[i], axis, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y, true);
        }
    }
}

/// <summary>
/// A component that sets its own rectangle during the layout pass, after the fitters of its object and before its
/// layout groups: the horizontal call first, then the vertical one. Main thread only.
/// </summary>
public interface ILayoutSelfController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a label, a layout group).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Relies on Calculate having run for this axis, and runs before the object's own groups so
    /// that they lay out inside the new size. If nothing on the object offers a size, the rectangle
    /// shrinks to 0 on a constrained axis.
    /// </summary>
    internal void Apply(Axis axis)
    {
        var mode = axis == Axis.Horizontal ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetLayoutSize(axis, size);
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rectangle at a width-to-height ratio, from one side or fitted inside or around the parent.</summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; }

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get; set; } = 1f;

    internal void Apply(Axis axis)
    {
        var rt = (RectTransform)Transform;
        var ratio = AspectRatio;
        // A ratio that is zero, negative or not a number leaves the rectangle as it is.
        if (ratio <= 0 || float.IsNaN(ratio)) return;
        switch (AspectMode)
        {
            // Runs in the horizontal stage, so it uses the height as it stands before this pass
            // sets heights.
            case AspectMode.HeightControlsWidth when axis == Axis.Horizontal:
                rt.SetLayoutSize(Axis.Horizontal, rt.Rect.Height * ratio);
                break;
            // Waits for the vertical stage, when the width is already final.
            case AspectMode.WidthControlsHeight when axis == Axis.Vertical:
                rt.SetLayoutSize(Axis.Vertical, rt.Rect.Width / ratio);
                break;
            // Runs in both stages and sets both sides each time; the vertical run sees the
            // parent's final height.
            case AspectMode.FitInParent or AspectMode.EnvelopeParent:
            {
                var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
                if (parent.X <= 0 || parent.Y <= 0) return;
                // With the anchors on the parent's corners, SizeDelta is the difference from the
                // parent's size, and the pivot decides how the remaining space is divided.
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                var sizeDelta = Vector2.Zero;
                // For a 200 by 100 parent and ratio 1, the height-based width of 100 is below 200.
                // FitInParent then takes the other branch, giving X = -100 and a 100 by 100
                // result; EnvelopeParent takes this one, giving Y = 100 and 200 by 200.
                if ((parent.Y * ratio < parent.X) ^ (AspectMode == AspectMode.FitInParent)) sizeDelta.Y = parent.X / ratio - parent.Y;
                else sizeDelta.X = parent.Y * ratio - parent.X;
                rt.SizeDelta = sizeDelta;
                break;
            }
        }
    }
}

/// <summary>The layout pass: sizes are gathered from the leaves up, then set from the root down, width before height.</summary>
internal static class LayoutPass
{
    /// <summary>
    /// The order matters: a grid needs its final width to count rows, so heights are calculated
    /// only after widths are set. Objects above the root are not recalculated.
    /// </summary>
    public static void Run(RectTransform root)
    {
        Calculate(root.Owner, Axis.Horizontal);
        Set(root.Owner, Axis.Horizontal);
        Calculate(root.Owner, Axis.Vertical);
        Set(root.Owner, Axis.Vertical);
    }

    // Most of a screen (cards, icons, texts) has nothing that lays out; both walks skip such subtrees.
    private static bool HasLayoutBelow(SceneObject o)
    {
        // The cached answer holds while StructureVersion is unchanged. Disabled components count
        // too, so switching one on or off does not make the answer wrong.
        if (o.LayoutCacheVersion == SceneObject.StructureVersion) return o.LayoutCacheValue;
        var found = false;
        foreach (var c in o.ComponentList)
        {
            if (c is LayoutGroup or ContentSizeFitter or AspectRatioFitter or ILayoutSelfController)
            {
                found = true;
                break;
            }
        }
        if (!found)
        {
            foreach (var child in o.ChildList)
            {
                if (!HasLayoutBelow(child)) continue;
                found = true;
                break;
            }
        }
        o.LayoutCacheVersion = SceneObject.StructureVersion;
        o.LayoutCacheValue = found;
        return found;
    }

    private static void Calculate(SceneObject o, Axis axis)
    {
        if (!o.ActiveInHierarchy || !HasLayoutBelow(o)) return;
        // Children come first because a group reads the totals its child groups have just stored.
        foreach (var child in o.ChildList) Calculate(child, axis);
        foreach (var c in o.ComponentList)
        {
            if (c is LayoutGroup { IsActiveAndEnabled: true } g) g.Calculate(axis);
        }
    }

    private static void Set(SceneObject o, Axis axis)
    {
        if (!o.ActiveInHierarchy || !HasLayoutBelow(o)) return;
        // Visits components in list order, so a fitter and a self controller on one object act in
        // the order they appear.
        foreach (var c in o.ComponentList)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is ContentSizeFitter f) f.Apply(axis);
            else if (c is AspectRatioFitter a) a.Apply(axis);
            else if (c is ILayoutSelfController self)
            {
                if (axis == Axis.Horizontal) self.SetLayoutHorizontal();
                else self.SetLayoutVertical();
            }
        }
        // A separate loop, so that groups see the size left by the fitters wherever they stand in
        // the component list.
        foreach (var c in o.ComponentList)
        {
            if (c is LayoutGroup { IsActiveAndEnabled: true } g) g.SetLayout(axis);
        }
        // Children come last, once the groups have placed them; a fitter on a child can therefore
        // replace the size its parent group gave it.
        foreach (var child in o.ChildList) Set(child, axis);
    }
}

/// <summary>Runs layout at once, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rt"/> and everything below it now.</summary>
    public static void ForceRebuild(RectTransform rt) => LayoutPass.Run(rt);
}
