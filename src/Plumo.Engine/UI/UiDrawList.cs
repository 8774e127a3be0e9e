using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumo.Engine.UI;

[StructLayout(LayoutKind.Sequential)]
internal struct UiVertex : IEquatable<UiVertex>
{
    public Vector2 Position; // screen pixels, y down
    public Vector2 Uv;
    public uint Color; // RGBA bytes, low byte red

    public readonly bool Equals(UiVertex other) => Position == other.Position && Uv == other.Uv && Color == other.Color;

    public override readonly bool Equals(object? obj) => obj is UiVertex v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Uv, Color);
}

internal struct UiDrawBatch
{
    public ITextureSource? Texture;
    public bool Greyscale;
    public int ClipIndex; // -1: no clip
    public int Start;
    public int Count;
}

/// <summary>
/// One graphic's triangles as it last added them, in screen pixels, with what they were built from: while none of
/// that changes, the canvas copies them instead of building them again.
/// </summary>
internal sealed class UiGeometryCache
{
    internal struct Run
    {
        public ITextureSource? Texture;
        public bool Greyscale;
        public int Count;
    }

    public UiVertex[] Vertices = [];
    public int VertexCount;
    public readonly List<Run> Runs = new();

    public long Version = -1;
    public long Inputs;
    public Matrix3x2 Transform;
    public UiRect Rect;
    public float Alpha;

    public bool Matches(long version, long inputs, in Matrix3x2 transform, in UiRect rect, float alpha) =>
        version == Version && inputs == Inputs && transform == Transform && rect == Rect && alpha == Alpha;
}

/// <summary>
/// The triangles of one canvas for one frame, in screen pixels, grouped by texture, greyscale and clip. Built on the
/// CPU the same way headless and windowed; only <see cref="Submit"/> touches the GPU.
/// </summary>
internal sealed class UiDrawList
{
    private UiVertex[] m_vertices = new UiVertex[4096];
    private readonly List<UiDrawBatch> m_batches = new();
    private readonly List<UiRect> m_clips = new();
    private readonly Stack<int> m_clipStack = new();
    private ITextureSource? m_texture;
    private bool m_greyscale;
    private bool m_flipV;
    private UiGeometryCache? m_recording;

    public int VertexCount { get; private set; }

    /// <summary>Whether a graphic that builds its triangles anew every frame added some since <see cref="Clear"/>.</summary>
    public bool HasVolatile { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => m_vertices.AsSpan(0, VertexCount);
    public IReadOnlyList<UiRect> Clips => m_clips;
    public IReadOnlyList<UiDrawBatch> Batches => m_batches;

    /// <summary>
    /// Where the last graphic that paints every pixel of the canvas's part of the window opaquely begins, or -1:
    /// nothing drawn before it shows.
    /// </summary>
    public int CoverStart => m_coverStart >= 0 && (m_coverTexture is null || m_coverTexture is { IsDestroyed: false, IsOpaque: true })
        ? m_coverStart
        : -1;

    private int m_coverStart = -1;
    private Texture? m_coverTexture; // its pixels may change while the triangles stay

    /// <summary>The cover's colour when it is one flat quad, which a clear paints the same; else null.</summary>
    public uint? CoverColor { get; private set; }

    /// <summary>The first vertex that shows: past the cover, or past a flat cover that a clear stands for.</summary>
    public int FirstShown => CoverStart < 0 ? 0 : CoverColor.HasValue ? CoverStart + 6 : CoverStart;

    /// <summary>Whether a render target (a camera's or a video's picture, new every frame) is among the textures.</summary>
    public bool ShowsRenderTarget { get; private set; }

    /// <summary>From the current graphic's local space to screen pixels.</summary>
    public Matrix3x2 Transform { get; set; }

    /// <summary>The current clip in screen pixels, or null.</summary>
    public UiRect? Clip => m_clipStack.Count > 0 ? m_clips[m_clipStack.Peek()] : null;

    public void Clear()
    {
        VertexCount = 0;
        m_batches.Clear();
        m_clips.Clear();
        m_clipStack.Clear();
        m_texture = null;
        m_greyscale = false;
        m_flipV = false;
        HasVolatile = false;
        m_coverStart = -1;
        m_coverTexture = null;
        CoverColor = null;
        ShowsRenderTarget = false;
    }

    /// <summary>Adds a graphic's triangles, copied from its cache while nothing they come from has changed.</summary>
    public void AddGraphic(Graphic graphic, in UiDrawContext context)
    {
        var first = VertexCount;
        AddGraphicTriangles(graphic, context);
        if (VertexCount - first == 6 && m_clipStack.Count == 0) CheckCover(first);
    }

    private void AddGraphicTriangles(Graphic graphic, in UiDrawContext context)
    {
        if (!graphic.ReusesGeometry)
        {
            HasVolatile = true;
            graphic.Populate(this, context);
            return;
        }
        var cache = graphic.GeometryCache ??= new UiGeometryCache();
        var version = graphic.GeometryVersion;
        var inputs = graphic.GeometryInputs;
        var rect = graphic.RectTransform.Rect;
        var transform = Transform;
        if (cache.Matches(version, inputs, transform, rect, context.Alpha))
        {
            Replay(cache);
            return;
        }
        var start = VertexCount;
        cache.Runs.Clear();
        m_recording = cache;
        try
        {
            graphic.Populate(this, context);
        }
        finally
        {
            m_recording = null;
        }
        var count = VertexCount - start;
        if (cache.Vertices.Length < count) cache.Vertices = new UiVertex[Math.Max(count, cache.Vertices.Length * 2)];
        m_vertices.AsSpan(start, count).CopyTo(cache.Vertices);
        cache.VertexCount = count;
        cache.Version = version;
        cache.Inputs = inputs;
        cache.Transform = transform;
        cache.Rect = rect;
        cache.Alpha = context.Alpha;
    }

    // One opaque axis-aligned quad over the whole canvas area (the letterbox bars are painted after every canvas).
    private void CheckCover(int first)
    {
        var batch = m_batches[^1];
        if (batch.Start > first) return;
        if (batch.Texture != null && (batch.Texture is not Texture { IsDestroyed: false } t || !t.IsOpaque)) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var color = m_vertices[first].Color;
        var flat = batch.Texture == null;
        for (var i = first; i < first + 6; i++)
        {
            ref var v = ref m_vertices[i];
            if ((v.Color >> 24) != 255) return;
            flat &= v.Color == color;
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        for (var i = first; i < first + 6; i++)
        {
            var p = m_vertices[i].Position;
            if (!Near(p.X, min.X) && !Near(p.X, max.X) || !Near(p.Y, min.Y) && !Near(p.Y, max.Y)) return; // turned
        }
        var bar = Canvas.ScreenOffsetX >= 1f ? MathF.Ceiling(Canvas.ScreenOffsetX) : 0f;
        const float slack = 0.01f;
        if (min.X > bar + slack || max.X < Screen.Width - bar - slack || min.Y > slack || max.Y < Screen.Height - slack) return;
        m_coverStart = first;
        m_coverTexture = batch.Texture as Texture;
        CoverColor = flat ? color : null;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    private void Replay(UiGeometryCache cache)
    {
        var offset = 0;
        foreach (var run in cache.Runs)
        {
            m_texture = run.Texture;
            m_greyscale = run.Greyscale;
            var start = Reserve(run.Count);
            cache.Vertices.AsSpan(offset, run.Count).CopyTo(m_vertices.AsSpan(start, run.Count));
            offset += run.Count;
        }
    }

    /// <summary>Clips what follows to a screen rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(UiRect screenRect)
    {
        if (Clip is { } outer)
        {
            var min = Vector2.Max(outer.Min, screenRect.Min);
            var max = Vector2.Max(min, Vector2.Min(outer.Max, screenRect.Max));
            screenRect = UiRect.FromMinMax(min, max);
        }
        m_clips.Add(screenRect);
        m_clipStack.Push(m_clips.Count - 1);
    }

    public void PopClip() => m_clipStack.Pop();

    /// <summary>Sets the texture for the next shapes; null draws flat colour.</summary>
    public void SetTexture(ITextureSource? texture, bool greyscale = false)
    {
        m_texture = texture;
        m_greyscale = greyscale;
        m_flipV = texture is IGpuTexture { FlippedVertically: true };
    }

    /// <summary>Adds a quad given by its local corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        // uvMin is the texture's left/bottom, uvMax its right/top, in 0..1 with v up.
        var c = Pack(color);
        if ((c >> 24) == 0) return;
        var start = Reserve(6);
        var v = m_vertices;
        Put(ref v[start], bl, new Vector2(uvMin.X, uvMin.Y), c);
        Put(ref v[start + 1], tr, new Vector2(uvMax.X, uvMax.Y), c);
        Put(ref v[start + 2], tl, new Vector2(uvMin.X, uvMax.Y), c);
        Put(ref v[start + 3], bl, new Vector2(uvMin.X, uvMin.Y), c);
        Put(ref v[start + 4], br, new Vector2(uvMax.X, uvMin.Y), c);
        Put(ref v[start + 5], tr, new Vector2(uvMax.X, uvMax.Y), c);
    }

    /// <summary>Adds an axis-aligned local rectangle with a texture region.</summary>
    public void AddRect(UiRect r, Vector2 uvMin, Vector2 uvMax, Vector4 color) =>
        AddQuad(r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y), uvMin, uvMax, color);

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector4 color)
    {
        var packed = Pack(color);
        if ((packed >> 24) == 0) return;
        var start = Reserve(3);
        Put(ref m_vertices[start], a, uvA, packed);
        Put(ref m_vertices[start + 1], b, uvB, packed);
        Put(ref m_vertices[start + 2], c, uvC, packed);
    }

    private void Put(ref UiVertex vertex, Vector2 local, Vector2 uv, uint color)
    {
        vertex.Position = Vector2.Transform(local, Transform);
        vertex.Uv = new Vector2(uv.X, m_flipV ? uv.Y : 1f - uv.Y);
        vertex.Color = color;
    }

    private int Reserve(int count)
    {
        var clip = m_clipStack.Count > 0 ? m_clipStack.Peek() : -1;
        var n = m_batches.Count;
        if (n == 0 || m_batches[n - 1].Texture != m_texture || m_batches[n - 1].Greyscale != m_greyscale ||
            m_batches[n - 1].ClipIndex != clip)
        {
            m_batches.Add(new UiDrawBatch { Texture = m_texture, Greyscale = m_greyscale, ClipIndex = clip, Start = VertexCount });
            n++;
            if (m_texture is RenderTarget) ShowsRenderTarget = true;
        }
        if (VertexCount + count > m_vertices.Length) Array.Resize(ref m_vertices, m_vertices.Length * 2);
        var b = m_batches[n - 1];
        b.Count += count;
        m_batches[n - 1] = b;
        if (m_recording is { } cache)
        {
            var runs = cache.Runs;
            var last = runs.Count - 1;
            if (last >= 0 && runs[last].Texture == m_texture && runs[last].Greyscale == m_greyscale)
            {
                var run = runs[last];
                run.Count += count;
                runs[last] = run;
            }
            else
            {
                runs.Add(new UiGeometryCache.Run { Texture = m_texture, Greyscale = m_greyscale, Count = count });
            }
        }
        var start = VertexCount;
        VertexCount += count;
        return start;
    }

    internal static uint Pack(Vector4 c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }

    private bool Touches(int start, int count, ScreenRect rect)
    {
        float x0 = rect.X - 1, y0 = rect.Y - 1, x1 = rect.Right + 1, y1 = rect.Bottom + 1;
        for (var t = start; t + 2 < start + count; t += 3)
        {
            var a = m_vertices[t].Position;
            var b = m_vertices[t + 1].Position;
            var c = m_vertices[t + 2].Position;
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) >= x0 && MathF.Min(a.X, MathF.Min(b.X, c.X)) <= x1 &&
                MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) >= y0 && MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) <= y1)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Draws the list from vertex <paramref name="from"/> on through raylib's batcher. Windowed, main thread, inside a
    /// frame's drawing.
    /// </summary>
    public void Submit(int from = 0, int to = int.MaxValue)
    {
        var clipOn = -1;
        var greyOn = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // mirrored and rotated widgets wind either way
        foreach (var whole in m_batches)
        {
            if (whole.Start + whole.Count <= from) continue;
            if (whole.Start >= to) break;
            var batch = whole;
            var end = Math.Min(batch.Start + batch.Count, to);
            batch.Start = Math.Max(batch.Start, from);
            batch.Count = end - batch.Start;
            // A repaired frame draws into one rectangle at a time: what lies wholly outside it is left out.
            if (FrameRepair.Repairing && !Touches(batch.Start, batch.Count, FrameRepair.Current)) continue;
            if (batch.ClipIndex != clipOn)
            {
                Rlgl.DrawRenderBatchActive();
                clipOn = batch.ClipIndex;
                if (clipOn >= 0)
                {
                    var r = m_clips[clipOn];
                    FrameRepair.Scissor(new ScreenRect((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y),
                        Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height))));
                }
                else
                {
                    FrameRepair.Scissor(null);
                }
            }
            if (batch.Greyscale != greyOn)
            {
                greyOn = batch.Greyscale;
                if (greyOn) Raylib.BeginShaderMode(UiShaders.Greyscale);
                else Raylib.EndShaderMode();
            }
            var textureId = batch.Texture is IGpuTexture gpu && !batch.Texture.IsDestroyed ? gpu.GetGpu().Id : Rlgl.GetTextureIdDefault();
            if (textureId == 0) continue;
            for (var i = 0; i < batch.Count; i += 3 * 1000)
            {
                var n = Math.Min(3 * 1000, batch.Count - i);
                // A fresh batch each time: raylib's batch has a small number of draw slots, and running out of them
                // midway resets the draw mode to quads. Begin before setting the texture, as a mode switch resets it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(textureId);
                for (var k = 0; k < n; k++)
                {
                    ref var v = ref m_vertices[batch.Start + i + k];
                    Rlgl.Color4ub((byte)v.Color, (byte)(v.Color >> 8), (byte)(v.Color >> 16), (byte)(v.Color >> 24));
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (greyOn) Raylib.EndShaderMode();
        if (clipOn >= 0) FrameRepair.Scissor(null);
        Rlgl.EnableBackfaceCulling();
    }
}

/// <summary>The few shaders the UI needs, created on first use in a window.</summary>
internal static class UiShaders
{
    private const string GreyscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    private static Shader? s_greyscale;

    public static Shader Greyscale => s_greyscale ??= Raylib.LoadShaderFromMemory(null!, GreyscaleFragment);

    /// <summary>Forgets GPU objects when the window closes.</summary>
    public static void Release()
    {
        if (s_greyscale is { } s && !Application.IsHeadless) Raylib.UnloadShader(s);
        s_greyscale = null;
    }
}

