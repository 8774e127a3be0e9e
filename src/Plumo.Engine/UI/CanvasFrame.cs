using Raylib_cs;
using static Plumo.Engine.Gl;

namespace Plumo.Engine.UI;

/// <summary>
/// What a frame draws of the canvases. Nothing below the topmost canvas that paints its whole area opaquely shows:
/// the canvases under it, the world's window cameras and what it draws itself before that cover are left out, and a
/// flat cover is a clear. From the cover up, the window is kept in a picture of its own without the triangles that
/// changed since the last frame (a moving hand, a counter): later frames copy it back, pixel for pixel, and draw only
/// those. The part left out is a run of the drawing order; what follows it is in the picture only while none of it
/// reaches where that run draws, so drawing the run last gives the same pixels as drawing it in its place.
/// <see cref="Plan"/> works headless; <see cref="Render"/> draws, windowed, on the main thread.
/// </summary>
internal sealed class CanvasFrame
{
    private readonly List<Canvas> m_canvases = new();
    private Drawn m_now = new(), m_last = new(), m_kept = new();
    private KeptKey m_keptKey, m_lastKey;
    private long m_pictureVersion = -1;
    private long m_pixelsSeen = -1;

    private static WindowPicture Picture => WindowPicture.Shared;

    private readonly record struct KeptKey(int Width, int Height, long Pixels, System.Numerics.Vector4 Letterbox);

    /// <summary>The canvases of the frame in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>The index of the topmost canvas with a cover, or -1: below it nothing shows.</summary>
    public int Cover { get; private set; } = -1;

    /// <summary>Whether a canvas covers the window, so its cameras need not draw.</summary>
    public bool HidesWorld => Cover >= 0;

    /// <summary>The vertices from the cover on, all canvases above it together.</summary>
    public int Total { get; private set; }

    /// <summary>How many of them come from the kept picture (0: it is not used this frame).</summary>
    public int Kept => m_restore ? m_kept.Before + m_kept.After : 0;

    /// <summary>Whether the window is kept as a new picture while this frame draws.</summary>
    public bool Keeps { get; private set; }

    /// <summary>Vertices this frame sends to the GPU.</summary>
    public int SubmittedVertices { get; private set; }

    /// <summary>Every canvas comes from the kept picture: the canvases draw what they drew last frame.</summary>
    public bool Still { get; private set; }

    private bool m_restore;

    /// <summary>
    /// Where the world shows through: the window pixels this frame's canvases may draw differently from the last
    /// frame's (empty when they draw the same); null when that is not known (a cover, new pixels, a new size).
    /// </summary>
    public ScreenRect? Damage { get; private set; }

    /// <summary>Builds every canvas's triangles and decides what is drawn and what is copied.</summary>
    public void Plan()
    {
        m_canvases.Clear();
        m_canvases.AddRange(Canvas.LiveList);
        Cover = -1;
        for (var i = 0; i < m_canvases.Count; i++)
        {
            m_canvases[i].BuildGeometry();
            if (m_canvases[i].DrawList.CoverStart >= 0) Cover = i;
        }
        (m_now, m_last) = (m_last, m_now);
        m_now.Take(m_canvases, Math.Max(Cover, 0), Cover >= 0 ? m_canvases[Cover].DrawList.CoverStart : 0);
        Total = m_now.Count;
        m_restore = Keeps = false;
        var pixels = TextureLife.Pixels;
        var pixelsSame = pixels == m_pixelsSeen;
        m_pixelsSeen = pixels;
        var keyNow = KeyNow();
        Damage = Cover < 0 && pixelsSame && keyNow == m_lastKey ? m_now.ChangedSince(m_last) : null;
        m_lastKey = keyNow;
        if (Cover >= 0 && pixelsSame)
        {
            // Without a cover the world shows through, and it is drawn anew; a texture given new pixels may show anywhere.
            var kept = m_kept.Count > 0 && m_keptKey == KeyNow() && (Application.IsHeadless || Picture.Version == m_pictureVersion) &&
                m_now.Has(m_kept.Before, m_kept.After, m_kept);
            var (before, after) = m_now.AlikeWith(m_last);
            if (before + after > (kept ? m_kept.Before + m_kept.After : 0) && Picture.Available)
            {
                // The picture is taken while this frame draws (Render forgets it again if it cannot be).
                m_kept.CopyFrom(m_now, before, after);
                m_keptKey = KeyNow();
                Keeps = true;
            }
            else
            {
                m_restore = kept;
            }
        }
        if (Cover < 0 || !pixelsSame) m_kept.Clear();
        Still = m_restore && Kept == Total;
        SubmittedVertices = m_restore ? Walk(m_kept.Before, Total - m_kept.After, submit: false) : Walk(0, Total, submit: false);
    }

    private KeptKey KeyNow() => new(Screen.Width, Screen.Height, m_pixelsSeen, Canvas.LetterboxColor);

    // Each canvas's part of the sequence's vertices [start, end), as vertex indices of its list: drawn, or counted.
    private int Walk(int start, int end, bool submit)
    {
        var at = 0;
        var sent = 0;
        for (var i = Math.Max(Cover, 0); i < m_canvases.Count; i++)
        {
            var list = m_canvases[i].DrawList;
            var from = i == Cover ? list.CoverStart : 0;
            var count = list.VertexCount - from;
            var first = Math.Max(from + Math.Max(start, at) - at, i == Cover ? list.FirstShown : 0);
            var last = from + Math.Min(end, at + count) - at;
            if (last > first)
            {
                sent += last - first;
                if (submit) list.Submit(first, last);
            }
            at += count;
        }
        return sent;
    }

    /// <summary>Draws the planned frame's canvases: the kept picture and what changed, or all of them.</summary>
    public void Render()
    {
        if (m_restore && Picture.Restore())
        {
            Walk(m_kept.Before, Total - m_kept.After, submit: true);
            return;
        }
        if (Cover >= 0 && m_canvases[Cover].DrawList.CoverColor is { } flat)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(new Color((byte)flat, (byte)(flat >> 8), (byte)(flat >> 16), (byte)(flat >> 24)));
        }
        if (!Keeps)
        {
            Walk(0, Total, submit: true);
            return;
        }
        // What stays, then the picture, then what changed over it (nothing after it reaches there).
        Walk(0, m_kept.Before, submit: true);
        Walk(Total - m_kept.After, Total, submit: true);
        if (Picture.Take()) m_pictureVersion = Picture.Version;
        else m_kept.Clear();
        Walk(m_kept.Before, Total - m_kept.After, submit: true);
    }

    /// <summary>Forgets the kept picture (its pixels went with the window).</summary>
    public void Release()
    {
        m_kept.Clear();
        Picture.Release();
    }

    /// <summary>
    /// The vertices of the canvases from the cover up as one run, each with its texture, shade and clip: what the
    /// frame draws, to tell how much of it draws the very same pixels as an earlier one.
    /// </summary>
    private sealed class Drawn
    {
        private readonly record struct Look(ITextureSource? Texture, bool Greyscale, UiRect? Clip);

        private UiVertex[] m_vertices = [];
        private int[] m_looks = [];
        private readonly List<Look> m_lookList = new();

        public int Count { get; private set; }

        /// <summary>For a kept picture: the vertices at the start and at the end that it shows.</summary>
        public int Before { get; private set; }

        public int After { get; private set; }

        public void Clear()
        {
            Count = Before = After = 0;
            m_lookList.Clear();
        }

        public void Take(List<Canvas> canvases, int firstCanvas, int coverStart)
        {
            Clear();
            for (var i = firstCanvas; i < canvases.Count; i++)
            {
                var list = canvases[i].DrawList;
                var from = i == firstCanvas ? coverStart : 0;
                Grow(Count + list.VertexCount - from);
                foreach (var b in list.Batches)
                {
                    var start = Math.Max(b.Start, from);
                    var end = b.Start + b.Count;
                    if (end <= start) continue;
                    // A render target's picture is new every frame: never alike.
                    var look = new Look(b.Texture is RenderTarget ? new RenderTargetFrame() : b.Texture, b.Greyscale,
                        b.ClipIndex >= 0 ? list.Clips[b.ClipIndex] : null);
                    if (m_lookList.Count == 0 || m_lookList[^1] != look) m_lookList.Add(look);
                    list.Vertices[start..end].CopyTo(m_vertices.AsSpan(Count));
                    m_looks.AsSpan(Count, end - start).Fill(m_lookList.Count - 1);
                    Count += end - start;
                }
            }
        }

        public void CopyFrom(Drawn other, int before, int after)
        {
            Clear();
            Grow(other.Count);
            other.m_vertices.AsSpan(0, other.Count).CopyTo(m_vertices);
            other.m_looks.AsSpan(0, other.Count).CopyTo(m_looks);
            m_lookList.AddRange(other.m_lookList);
            Count = other.Count;
            Before = before;
            After = after;
        }

        private void Grow(int count)
        {
            if (m_vertices.Length >= count) return;
            var size = Math.Max(count, m_vertices.Length * 2);
            Array.Resize(ref m_vertices, size);
            Array.Resize(ref m_looks, size);
        }

        private bool Same(int i, Drawn other, int j) =>
            m_vertices[i].Equals(other.m_vertices[j]) && m_lookList[m_looks[i]] == other.m_lookList[other.m_looks[j]];

        /// <summary>
        /// How many vertices at the start, and then at the end, are drawn alike in both; the end only where none of it
        /// reaches what lies between (so that can be drawn after it).
        /// </summary>
        public (int Before, int After) AlikeWith(Drawn other)
        {
            var n = Math.Min(Count, other.Count);
            var before = 0;
            while (before < n && Same(before, other, before)) before++;
            if (before == Count && Count == other.Count) return (before, 0);
            before -= before % 3; // whole triangles
            var after = 0;
            while (after < n - before && Same(Count - 1 - after, other, other.Count - 1 - after)) after++;
            after -= after % 3; // whole triangles
            if (after > 0 && Reaches(Count - after, Count, before, Count - after)) after = 0;
            return (before, after);
        }

        /// <summary>
        /// The pixels where this run may draw differently from <paramref name="last"/>: the box around the vertices
        /// between their alike start and their alike end, in both. What is alike draws the same pixels outside it.
        /// </summary>
        public ScreenRect ChangedSince(Drawn last)
        {
            var n = Math.Min(Count, last.Count);
            var before = 0;
            while (before < n && Same(before, last, before)) before++;
            if (before == Count && Count == last.Count) return ScreenRect.Empty;
            var after = 0;
            while (after < n - before && Same(Count - 1 - after, last, last.Count - 1 - after)) after++;
            // Whole triangles only: a triangle with one vertex changed is changed.
            before -= before % 3;
            after -= after % 3;
            return Box(before, Count - after).Union(last.Box(before, last.Count - after));
        }

        private ScreenRect Box(int start, int end)
        {
            if (end <= start) return ScreenRect.Empty;
            var min = new System.Numerics.Vector2(float.MaxValue);
            var max = new System.Numerics.Vector2(float.MinValue);
            for (var i = start; i < end; i++)
            {
                min = System.Numerics.Vector2.Min(min, m_vertices[i].Position);
                max = System.Numerics.Vector2.Max(max, m_vertices[i].Position);
            }
            return ScreenRect.Around(min.X, min.Y, max.X, max.Y);
        }

        /// <summary>Whether this run starts with <paramref name="before"/> and ends with <paramref name="after"/> vertices of the kept one, with nothing between reached.</summary>
        public bool Has(int before, int after, Drawn kept)
        {
            if (before + after > Count) return false;
            for (var i = 0; i < before; i++)
            {
                if (!Same(i, kept, i)) return false;
            }
            for (var i = 1; i <= after; i++)
            {
                if (!Same(Count - i, kept, kept.Count - i)) return false;
            }
            return after == 0 || !Reaches(Count - after, Count, before, Count - after);
        }

        // Whether any triangle of [start, end) may touch a pixel of the box around the vertices [holeStart, holeEnd).
        private bool Reaches(int start, int end, int holeStart, int holeEnd)
        {
            if (holeEnd <= holeStart) return false;
            var min = new System.Numerics.Vector2(float.MaxValue);
            var max = new System.Numerics.Vector2(float.MinValue);
            for (var i = holeStart; i < holeEnd; i++)
            {
                min = System.Numerics.Vector2.Min(min, m_vertices[i].Position);
                max = System.Numerics.Vector2.Max(max, m_vertices[i].Position);
            }
            min -= System.Numerics.Vector2.One;
            max += System.Numerics.Vector2.One;
            for (var t = start; t + 2 < end; t += 3)
            {
                var a = m_vertices[t].Position;
                var b = m_vertices[t + 1].Position;
                var c = m_vertices[t + 2].Position;
                var tMin = System.Numerics.Vector2.Min(a, System.Numerics.Vector2.Min(b, c));
                var tMax = System.Numerics.Vector2.Max(a, System.Numerics.Vector2.Max(b, c));
                if (tMin.X <= max.X && tMax.X >= min.X && tMin.Y <= max.Y && tMax.Y >= min.Y) return true;
            }
            return false;
        }

        // Stands for a render target's picture of one frame: equal to nothing else.
        private sealed class RenderTargetFrame : ITextureSource
        {
            public int Width => 0;
            public int Height => 0;
            public bool IsDestroyed => false;
        }
    }
}
