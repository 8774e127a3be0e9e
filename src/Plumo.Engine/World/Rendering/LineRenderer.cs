/*
 * Draws a chain of points as short tapered cylinders, one per segment. Callers fill the point list
 * through the position members; Draw and Bounds then read it through World, which settles the
 * space. Position along the line counts segments, not distance, so unevenly spaced points stretch
 * the width and colour blend unevenly.
 */
using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A line through points (world space, or the object's space), with a width and a colour gradient from start to
/// end (an aim line). Main thread only.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> m_points = new();

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = Vector4.One;

    /// <summary>Colours along the line; when set it replaces the start and end colours.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>
    /// Growing pads with zero vectors, which count as real points until they are set; shrinking
    /// drops points from the end. A negative count throws.
    /// </summary>
    public int PositionCount
    {
        get => m_points.Count;
        set
        {
            while (m_points.Count < value) m_points.Add(Vector3.Zero);
            if (m_points.Count > value) m_points.RemoveRange(value, m_points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 position) => m_points[index] = position;
    public Vector3 GetPosition(int index) => m_points[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        m_points.Clear();
        m_points.AddRange(positions);
    }

    internal override bool IsTransparent => StartColor.W < 1 || EndColor.W < 1;

    public override Bounds Bounds
    {
        get
        {
            if (m_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(World(0), Vector3.Zero);
            for (var i = 1; i < m_points.Count; i++) b = b.Encapsulate(World(i));
            // Half the greater width pads every axis: widths 0.05 and 0.2 add 0.1.
            var w = MathF.Max(StartWidth, EndWidth) / 2f;
            return b with { Extents = b.Extents + new Vector3(w) };
        }
    }

    /// <summary>The colour at a fraction (0..1) of the line.</summary>
    public Vector4 ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Vector4.Lerp(StartColor, EndColor, t);

    /// <summary>
    /// Replaces the list with a copy, so that moving points on one line leaves the other alone.
    /// </summary>
    protected override void OnCloned(Component original) => m_points = new List<Vector3>(m_points);

    private Vector3 World(int i) => UseWorldSpace ? m_points[i] : Transform.TransformPoint(m_points[i]);

    internal override void Draw(WorldDrawContext context)
    {
        var n = m_points.Count;
        if (n < 2) return;
        // Four points make 3 segments, or 4 when looped, where the modulo below joins the last
        // point to the first.
        var segments = Loop ? n : n - 1;
        for (var s = 0; s < segments; s++)
        {
            var t0 = s / (float)segments;
            var t1 = (s + 1) / (float)segments;
            var a = World(s);
            var b = World((s + 1) % n);
            // Each segment has one flat colour, taken at its middle: the first of four uses 0.125.
            var color = ColorAt((t0 + t1) / 2f);
            Raylib.DrawCylinderEx(a, b, MathUtil.Lerp(StartWidth, EndWidth, t0) / 2f,
                MathUtil.Lerp(StartWidth, EndWidth, t1) / 2f, 6, WorldRenderer.ToColor(color));
        }
    }
}
