using System.Numerics;

namespace Plumo.Engine;

/// <summary>An outline made of straight and curved pieces, in a canvas's design units (x right, y down).</summary>
public sealed class VectorPath
{
    private readonly List<List<Vector2>> m_contours = new();
    private List<Vector2>? m_current;

    internal IReadOnlyList<List<Vector2>> Contours => m_contours;

    public VectorPath MoveTo(float x, float y)
    {
        m_current = new List<Vector2> { new(x, y) };
        m_contours.Add(m_current);
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        Current().Add(new Vector2(x, y));
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        var c = Current();
        var p0 = c[^1];
        var ctrl = new Vector2(cx, cy);
        var p1 = new Vector2(x, y);
        const int steps = 16;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            c.Add((1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * ctrl + t * t * p1);
        }
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var c = Current();
        var p0 = c[^1];
        Vector2 a = new(c1x, c1y), b = new(c2x, c2y), p1 = new(x, y);
        const int steps = 20;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            c.Add(u * u * u * p0 + 3 * u * u * t * a + 3 * u * t * t * b + t * t * t * p1);
        }
        return this;
    }

    /// <summary>An arc around a centre from one angle to another (degrees, clockwise on screen as y runs down).</summary>
    public VectorPath ArcTo(float cx, float cy, float radius, float fromDegrees, float toDegrees)
    {
        var steps = Math.Max(4, (int)(MathF.Abs(toDegrees - fromDegrees) / 6));
        var c = Current();
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            c.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
        }
        return this;
    }

    public VectorPath Close() { m_current = null; return this; }

    public VectorPath Polygon(params Vector2[] points)
    {
        MoveTo(points[0].X, points[0].Y);
        foreach (var p in points.Skip(1)) LineTo(p.X, p.Y);
        return Close();
    }

    public VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var steps = Math.Clamp((int)(MathF.Max(rx, ry) * 1.5f), 24, 96);
        MoveTo(cx + rx, cy);
        for (var i = 1; i < steps; i++)
        {
            var a = i * MathF.Tau / steps;
            LineTo(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return Close();
    }

    public VectorPath RoundedRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        ArcTo(x + w - r, y + r, r, -90, 0);
        LineTo(x + w, y + h - r);
        ArcTo(x + w - r, y + h - r, r, 0, 90);
        LineTo(x + r, y + h);
        ArcTo(x + r, y + h - r, r, 90, 180);
        LineTo(x, y + r);
        ArcTo(x + r, y + r, r, 180, 270);
        return Close();
    }

    private List<Vector2> Current()
    {
        if (m_current == null) throw new InvalidOperationException("Start the contour with MoveTo.");
        return m_current;
    }
}

/// <summary>
/// Draws filled and stroked vector shapes into RGBA pixels on the CPU, anti-aliased, then makes a texture or sprite
/// of them, so icons and rounded panels need no image files and look the same headless and in a window.
/// Coordinates are design units (y down) scaled onto the pixels. Main thread for the texture; drawing anywhere.
/// </summary>
public sealed class VectorCanvas
{
    private const int SubSamples = 4;

    // Straight alpha, a byte a channel: the picture is the texture's pixels, and each shape is blended in floats.
    // Floats for the picture took four times the memory, all of it on the large-object heap for a panel-sized canvas.
    private readonly byte[] m_rgba;
    private readonly float m_scale;

    // Coverage buffers kept for the canvas's life and zero outside the rows a shape touches: a fresh full-size
    // buffer for every shape (one per segment and joint of a stroke) made start-up collect the large-object heap
    // again and again.
    private float[]? m_shape, m_stroke;

    public VectorCanvas(int width, int height, float designWidth = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        m_scale = designWidth > 0 ? width / designWidth : 1f;
        m_rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Makes every pixel transparent again, so one canvas can draw picture after picture.</summary>
    public void Clear() => Array.Clear(m_rgba);

    public void Fill(VectorPath path, Vector4 color)
    {
        var cov = m_shape ??= new float[Width * Height];
        var rows = Coverage(path, cov);
        Composite(cov, rows, color);
        Clear(cov, rows);
    }

    /// <summary>Draws the outline with round joins and ends.</summary>
    public void Stroke(VectorPath path, float width, Vector4 color, bool closed = false)
    {
        var cov = m_stroke ??= new float[Width * Height];
        var rows = StrokeCoverage(path, width, closed, cov);
        Composite(cov, rows, color);
        Clear(cov, rows);
    }

    /// <summary>Removes what the shape covers (holes, cut-outs).</summary>
    public void Erase(VectorPath path)
    {
        var cov = m_shape ??= new float[Width * Height];
        var rows = Coverage(path, cov);
        for (var i = rows.First * Width; i < (rows.Last + 1) * Width; i++)
        {
            if (cov[i] > 0) m_rgba[i * 4 + 3] = ToByte(m_rgba[i * 4 + 3] / 255f * (1 - cov[i]));
        }
        Clear(cov, rows);
    }

    /// <summary>The pixel rows a shape's coverage touches, first to last; empty when last is before first.</summary>
    private readonly record struct Rows(int First, int Last)
    {
        public static readonly Rows None = new(0, -1);

        public bool IsEmpty => Last < First;

        public Rows Union(Rows other) =>
            IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(First, other.First), Math.Max(Last, other.Last));
    }

    private void Clear(float[] coverage, Rows rows)
    {
        if (!rows.IsEmpty) Array.Clear(coverage, rows.First * Width, (rows.Last - rows.First + 1) * Width);
    }

    public void FillCircle(float cx, float cy, float r, Vector4 color) => Fill(new VectorPath().Circle(cx, cy, r), color);

    public void FillRoundedRect(float x, float y, float w, float h, float r, Vector4 color) =>
        Fill(new VectorPath().RoundedRect(x, y, w, h, r), color);

    /// <summary>Softens the whole picture (box blur, three passes), for shadows.</summary>
    public void Blur(float radiusPixels)
    {
        var r = Math.Max(1, (int)radiusPixels);
        var tmp = new byte[m_rgba.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            BlurAxis(m_rgba, tmp, r, horizontal: true);
            BlurAxis(tmp, m_rgba, r, horizontal: false);
        }
    }

    private void BlurAxis(byte[] src, byte[] dst, int r, bool horizontal)
    {
        int w = Width, h = Height;
        int outer = horizontal ? h : w, inner = horizontal ? w : h;
        var span = 2 * r + 1;
        for (var o = 0; o < outer; o++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                var sum = 0;
                for (var k = -r; k <= r; k++) sum += Sample(Math.Clamp(k, 0, inner - 1));
                for (var i = 0; i < inner; i++)
                {
                    dst[Index(i) + ch] = (byte)((sum + span / 2) / span);
                    sum += Sample(Math.Min(inner - 1, i + r + 1)) - Sample(Math.Max(0, i - r));
                }
                int Sample(int i) => src[Index(i) + ch];
            }
            int Index(int i) => (horizontal ? o * w + i : i * w + o) * 4;
        }
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public byte[] ToBytes() => (byte[])m_rgba.Clone();

    public Texture ToTexture(string name = "") => new(Width, Height, ToBytes(), name);

    /// <summary>A sprite of the whole picture; <paramref name="border"/> (pixels: left, bottom, right, top) makes it nine-sliced.</summary>
    public Sprite ToSprite(string name = "", Vector4 border = default) => new(ToTexture(name), border: border) { Name = name };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Composite(float[] coverage, Rows rows, Vector4 color)
    {
        for (var i = rows.First * Width; i < (rows.Last + 1) * Width; i++)
        {
            var a = coverage[i] * color.W;
            if (a <= 0) continue;
            var p = i * 4;
            var da = m_rgba[p + 3] / 255f;
            var outA = a + da * (1 - a);
            if (outA <= 0) continue;
            for (var c = 0; c < 3; c++)
            {
                var sc = c == 0 ? color.X : c == 1 ? color.Y : color.Z;
                m_rgba[p + c] = ToByte((sc * a + m_rgba[p + c] / 255f * da * (1 - a)) / outA);
            }
            m_rgba[p + 3] = ToByte(outA);
        }
    }

    private Rows StrokeCoverage(VectorPath path, float width, bool closed, float[] total)
    {
        var piece = m_shape ??= new float[Width * Height];
        var rows = Rows.None;
        void Add(VectorPath shape)
        {
            var touched = Coverage(shape, piece);
            for (var i = touched.First * Width; i < (touched.Last + 1) * Width; i++) total[i] = MathF.Max(total[i], piece[i]);
            Clear(piece, touched);
            rows = rows.Union(touched);
        }
        var half = width / 2;
        foreach (var contour in path.Contours)
        {
            var n = contour.Count;
            var segments = closed ? n : n - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % n];
                var d = b - a;
                if (d.LengthSquared() < 1e-8f) continue;
                var normal = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
                Add(new VectorPath().Polygon(a + normal, b + normal, b - normal, a - normal));
            }
            foreach (var p in contour) Add(new VectorPath().Circle(p.X, p.Y, half));
        }
        return rows;
    }

    /// <summary>
    /// Adds how much of each pixel the shape covers (non-zero winding), from scanlines with sub-pixel rows, into a
    /// buffer that is zero on the rows it returns.
    /// </summary>
    private Rows Coverage(VectorPath path, float[] coverage)
    {
        var edges = new List<(Vector2 A, Vector2 B, int Dir)>();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var contour in path.Contours)
        {
            for (var i = 0; i < contour.Count; i++)
            {
                var a = contour[i] * m_scale;
                var b = contour[(i + 1) % contour.Count] * m_scale;
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? (a, b, 1) : (b, a, -1));
                minY = MathF.Min(minY, MathF.Min(a.Y, b.Y));
                maxY = MathF.Max(maxY, MathF.Max(a.Y, b.Y));
            }
        }
        if (edges.Count == 0) return Rows.None;
        var crossings = new List<(float X, int Dir)>();
        var rowStart = Math.Max(0, (int)MathF.Floor(minY));
        var rowEnd = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        if (rowEnd < rowStart) return Rows.None;
        for (var row = rowStart; row <= rowEnd; row++)
        {
            for (var s = 0; s < SubSamples; s++)
            {
                var y = row + (s + 0.5f) / SubSamples;
                crossings.Clear();
                foreach (var (a, b, dir) in edges)
                {
                    if (y < a.Y || y >= b.Y) continue;
                    crossings.Add((a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X), dir));
                }
                if (crossings.Count < 2) continue;
                crossings.Sort((p, q) => p.X.CompareTo(q.X));
                var winding = 0;
                for (var k = 0; k < crossings.Count - 1; k++)
                {
                    winding += crossings[k].Dir;
                    if (winding == 0) continue;
                    AddSpan(coverage, row, crossings[k].X, crossings[k + 1].X, 1f / SubSamples);
                }
            }
        }
        for (var i = rowStart * Width; i < (rowEnd + 1) * Width; i++) coverage[i] = MathF.Min(1f, coverage[i]);
        return new Rows(rowStart, rowEnd);
    }

    private void AddSpan(float[] coverage, int row, float x0, float x1, float weight)
    {
        x0 = MathF.Max(0, x0);
        x1 = MathF.Min(Width, x1);
        if (x1 <= x0) return;
        var first = (int)x0;
        var last = Math.Min(Width - 1, (int)MathF.Ceiling(x1) - 1);
        var rowBase = row * Width;
        for (var x = first; x <= last; x++)
        {
            var overlap = MathF.Min(x + 1, x1) - MathF.Max(x, x0);
            if (overlap > 0) coverage[rowBase + x] += overlap * weight;
        }
    }
}
