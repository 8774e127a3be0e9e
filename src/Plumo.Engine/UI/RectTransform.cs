using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>An axis-aligned rectangle in a rect transform's own space: position is the bottom-left corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The placement of a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own rectangle), the anchored position of the pivot from the anchors' reference point and a size
/// delta added to the anchors' span. Canvas units, y up. Main thread only.
/// </summary>
public sealed class RectTransform : Transform
{
    private static long s_version = 1;
    private static long s_stamps;

    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f, 100f);
    private float m_z;

    // A change anywhere bumps the shared version; a rect transform then recomputes only when its own values, its
    // parent or the parent's result changed, so one moving widget does not recompute every rectangle on screen.
    private long m_checkedVersion;
    private long m_ownVersion = 1;
    private long m_ownSeen;
    private RectTransform? m_parentSeen;
    private long m_parentStampSeen;
    private long m_stamp;
    private UiRect m_rect;
    private Vector2 m_localXy;
    private Matrix3x2 m_toCanvas;

    static RectTransform() => Scene.HierarchyChanged += Invalidate;

    /// <summary>Bumped whenever any rect transform changes, so cached rectangles and matrices are checked again.</summary>
    internal static long Version => s_version;

    /// <summary>Changes whenever this object's rectangle or matrix into the canvas changed.</summary>
    internal long Stamp { get { Refresh(); return m_stamp; } }

    internal static void Invalidate() => s_version++;

    public Vector2 AnchorMin { get => m_anchorMin; set => Set(ref m_anchorMin, value); }
    public Vector2 AnchorMax { get => m_anchorMax; set => Set(ref m_anchorMax, value); }
    public Vector2 Pivot { get => m_pivot; set => Set(ref m_pivot, value); }
    public Vector2 AnchoredPosition { get => m_anchoredPosition; set => Set(ref m_anchoredPosition, value); }
    public Vector2 SizeDelta { get => m_sizeDelta; set => Set(ref m_sizeDelta, value); }

    /// <summary>Sets both anchors to the same point.</summary>
    public Vector2 Anchor { set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>The bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var delta = value - OffsetMin;
            m_sizeDelta -= delta;
            m_anchoredPosition += delta * (Vector2.One - m_pivot);
            Changed();
        }
    }

    /// <summary>The top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var delta = value - OffsetMax;
            m_sizeDelta += delta;
            m_anchoredPosition += delta * m_pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in this object's space (the pivot is the origin).</summary>
    public UiRect Rect { get { Refresh(); return m_rect; } }

    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>The x and y follow from the anchors and the anchored position; setting moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get { Refresh(); return new Vector3(m_localXy, m_z); }
        set
        {
            Refresh();
            m_anchoredPosition += new Vector2(value.X, value.Y) - m_localXy;
            m_z = value.Z;
            Changed();
        }
    }

    public override Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>The parent rect transform, or null at a canvas root.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>From this object's space into its root canvas's space (the canvas's bottom-left corner is the origin).</summary>
    public Matrix3x2 LocalToCanvas { get { Refresh(); return m_toCanvas; } }

    /// <summary>The four corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetCanvasCorners()
    {
        var r = Rect;
        var m = LocalToCanvas;
        return
        [
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        ];
    }

    /// <summary>The axis-aligned bounds of this rectangle in canvas space.</summary>
    public UiRect CanvasBounds
    {
        get
        {
            var c = GetCanvasCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a canvas-space point into this object's space; false when the transform cannot be inverted.</summary>
    public bool CanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (Matrix3x2.Invert(LocalToCanvas, out var inv))
        {
            local = Vector2.Transform(canvasPoint, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>Converts a screen point (pixels, origin top left) into this object's space.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local) => CanvasToLocal(Canvas.ScreenToCanvas(screenPoint), out local);

    /// <summary>Where a point of this object's space is on the screen.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Canvas.CanvasToScreen(Vector2.Transform(local, LocalToCanvas));

    /// <summary>Whether a canvas-space point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        CanvasToLocal(canvasPoint, out var local) && Rect.Contains(local);

    /// <summary>Makes the size along <paramref name="axis"/> equal to <paramref name="size"/> with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parent = ParentSize();
        var span = (i == 0 ? m_anchorMax.X - m_anchorMin.X : m_anchorMax.Y - m_anchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        var sd = m_sizeDelta;
        if (i == 0) sd.X = size - span;
        else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Stretches the object over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        var offsetMin = new Vector2(left, bottom);
        m_sizeDelta = new Vector2(-right, -top) - offsetMin;
        m_anchoredPosition = offsetMin + m_sizeDelta * m_pivot;
        Changed();
    }

    /// <summary>Used by layout: sets the position of the rectangle's edges inside the parent on one axis.</summary>
    internal void SetLayoutAxis(Axis axis, float position, float size, bool setSize)
    {
        // Anchored to the parent's left (or top) edge, as layout groups place children.
        var i = (int)axis;
        var aMin = m_anchorMin;
        var aMax = m_anchorMax;
        var pos = m_anchoredPosition;
        var sd = m_sizeDelta;
        if (!setSize) size = i == 0 ? Rect.Width : Rect.Height;
        if (i == 0)
        {
            aMin.X = 0; aMax.X = 0;
            sd.X = size;
            pos.X = position + size * m_pivot.X;
        }
        else
        {
            aMin.Y = 1; aMax.Y = 1;
            sd.Y = size;
            pos.Y = -position - size * (1 - m_pivot.Y);
        }
        SetIfChanged(aMin, aMax, pos, sd);
    }

    /// <summary>Used by fitters: the size on one axis without touching anchors.</summary>
    internal void SetLayoutSize(Axis axis, float size)
    {
        var current = axis == Axis.Horizontal ? Rect.Width : Rect.Height;
        if (MathF.Abs(current - size) > 1e-4f) SetSizeWithCurrentAnchors(axis, size);
    }

    private void SetIfChanged(Vector2 aMin, Vector2 aMax, Vector2 pos, Vector2 sd)
    {
        if (aMin == m_anchorMin && aMax == m_anchorMax && Near(pos, m_anchoredPosition) && Near(sd, m_sizeDelta)) return;
        m_anchorMin = aMin;
        m_anchorMax = aMax;
        m_anchoredPosition = pos;
        m_sizeDelta = sd;
        Changed();
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;

    private Vector2 ParentSize() => ParentRect is { } p ? p.Rect.Size : Vector2.Zero;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        m_ownVersion++;
        s_version++;
        Canvas.ContentChanged(Owner);
    }

    protected override void OnChanged() => Changed();

    private void Refresh()
    {
        if (m_checkedVersion == s_version) return;
        var parent = ParentRect;
        parent?.Refresh();
        var parentStamp = parent?.m_stamp ?? 0;
        if (m_stamp == 0 || m_ownSeen != m_ownVersion || !ReferenceEquals(parent, m_parentSeen) || parentStamp != m_parentStampSeen)
        {
            Recompute(parent);
            m_ownSeen = m_ownVersion;
            m_parentSeen = parent;
            m_parentStampSeen = parentStamp;
        }
        m_checkedVersion = s_version;
    }

    private void Recompute(RectTransform? parent)
    {
        var parentRect = parent?.m_rect ?? default;
        var size = parentRect.Size * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        var rect = new UiRect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        var reference = m_anchorMin + (m_anchorMax - m_anchorMin) * m_pivot;
        m_localXy = parentRect.Min + parentRect.Size * reference + m_anchoredPosition;
        var rotation = LocalRotation;
        var local = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
        if (rotation != Quaternion.Identity) local *= Matrix3x2.CreateRotation(MathUtil.ToEulerDegrees(rotation).Z * MathF.PI / 180f);
        local *= Matrix3x2.CreateTranslation(m_localXy);
        var toCanvas = parent != null ? local * parent.m_toCanvas : local;
        // Children and cached triangles compare stamps: a recompute to the same values leaves them be.
        if (m_stamp != 0 && rect == m_rect && toCanvas == m_toCanvas) return;
        m_rect = rect;
        m_toCanvas = toCanvas;
        m_stamp = ++s_stamps;
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is not RectTransform r) return;
        m_anchorMin = r.m_anchorMin;
        m_anchorMax = r.m_anchorMax;
        m_pivot = r.m_pivot;
        m_anchoredPosition = r.m_anchoredPosition;
        m_sizeDelta = r.m_sizeDelta;
        m_z = r.m_z;
        m_checkedVersion = 0;
        m_stamp = 0;
        m_ownVersion++;
    }
}
