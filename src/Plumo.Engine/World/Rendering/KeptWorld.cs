using System.Numerics;
using Raylib_cs;
using static Plumo.Engine.Gl;

namespace Plumo.Engine;

/// <summary>
/// The window camera's view while it holds still: the sky and the opaque meshes that drew alike in the last frame
/// (same mesh, material values and place, same camera and light) are kept in a picture with its depth; each frame
/// copies both onto the window and draws only the rest over them (what moves, particles, lines, the transparent
/// meshes), depth tested and blended on the window as before. Any change to a kept mesh, the camera, its light or
/// the window's size draws the view anew. Windowed, main thread, without multisampling; where the window's depth
/// cannot take the copy, the view is drawn as before.
/// </summary>
internal sealed class KeptWorld
{
    public enum Part { All, Still, Moving }

    private readonly record struct Call(Mesh Mesh, Vector4 Color, Vector3 Emission, float Gloss, bool Unlit, Matrix4x4 Place);

    // The camera's light is its own (the world's, or the day's): what it draws with is what the picture keeps.
    private readonly record struct Key(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, WorldLight Light, CameraClear Clear,
        Vector4 Background, int Width, int Height);

    private Dictionary<MeshRenderer, Call> m_now = new(), m_last = new();
    private Dictionary<MeshRenderer, Call> m_nowClear = new(), m_lastClear = new();
    private List<ScreenRect> m_moving = new(), m_lastMoving = new();
    private readonly List<ScreenRect> m_changed = new();
    private readonly Dictionary<Renderer, ScreenRect> m_boxes = new();

    /// <summary>While a frame is repaired: whether the renderer draws nothing into the rectangle drawn into now.</summary>
    public bool Outside(Renderer r) => FrameRepair.Repairing && m_boxes.TryGetValue(r, out var box) && box.Intersect(FrameRepair.Current).IsEmpty;
    private readonly Dictionary<MeshRenderer, Call> m_kept = new();
    private Key m_keptKey, m_lastKey;
    private uint m_framebuffer, m_color, m_depth;
    private int m_width, m_height;
    private bool m_unavailable;

    /// <summary>Whether the view's kept picture holds the renderer.</summary>
    public bool Holds(Renderer r) => r is MeshRenderer m && m_kept.ContainsKey(m);

    /// <summary>Frames whose view came from the kept picture.</summary>
    internal static long FramesKept { get; private set; }

    /// <summary>Off, every frame draws the whole view (to compare with).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Draws the camera's view through the kept picture; false where the caller draws it as usual.</summary>
    public bool Render(WorldRenderer renderer, Camera camera)
    {
        if (!Enabled || m_unavailable || !WorldRenderer.HasWorldRenderers())
        {
            Forget();
            return false;
        }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width != Screen.Width || height != Screen.Height)
        {
            Forget();
            return false;
        }
        (m_now, m_last) = (m_last, m_now);
        (m_nowClear, m_lastClear) = (m_lastClear, m_nowClear);
        m_now.Clear();
        m_nowClear.Clear();
        foreach (var r in Renderer.Live)
        {
            if (r is not MeshRenderer { Mesh: { } mesh } m || !r.InWorld || !r.IsActiveAndEnabled || m.Merged) continue;
            if (!Layers.Contains(camera.CullingMask, r.Owner.Layer) || !camera.MayShow(r.Bounds)) continue;
            var material = m.CurrentMaterial;
            var emission = material.EmissionEnabled ? new Vector3(material.EmissionColor.X, material.EmissionColor.Y, material.EmissionColor.Z) : Vector3.Zero;
            (r.IsTransparent ? m_nowClear : m_now)[m] = new Call(mesh, material.FinalColor, emission, material.Glossiness, material.Unlit, m.Transform.LocalToWorld);
        }
        var key = KeyOf(camera, width, height);
        var kept = m_kept.Count > 0 && key == m_keptKey && Alike(m_kept, m_now);
        var stillSinceLast = key == m_lastKey ? Count(m_now, m_last) : 0;
        var sameCamera = key == m_lastKey;
        m_lastKey = key;
        var taken = false;
        if (!kept && stillSinceLast > 0)
        {
            kept = taken = Take(renderer, camera, width, height);
        }
        if (!kept)
        {
            m_lastMoving.Clear();
            return false;
        }
        (m_moving, m_lastMoving) = (m_lastMoving, m_moving);
        Moving(camera, width, height, m_moving);
        m_changed.Clear();
        m_changed.AddRange(m_moving);
        m_changed.AddRange(m_lastMoving);
        var since = PassTimes.Mark();
        if (FrameRepair.TryBegin(m_changed, taken || !sameCamera))
        {
            // Only the rectangles: the kept view's colour and depth there, and what moves over it, clipped to each.
            PassTimes.Add("world: kept view's copy", since);
            since = PassTimes.Mark();
            for (var i = 0; i < FrameRepair.Rects.Count; i++)
            {
                FrameRepair.Select(i);
                Rlgl.DrawRenderBatchActive();
                WindowPicture.BlitRect(m_framebuffer, 0, FrameRepair.Current, height, GlColorBufferBit | GlDepthBufferBit);
                renderer.RenderCamera(camera, width, height, Part.Moving, this);
            }
        }
        else
        {
            Blit(m_framebuffer, 0, width, height, GlColorBufferBit | GlDepthBufferBit);
            PassTimes.Add("world: kept view's copy", since);
            since = PassTimes.Mark();
            renderer.RenderCamera(camera, width, height, Part.Moving, this);
        }
        PassTimes.Add("world: what moves", since);
        FramesKept++;
        return true;
    }

    // Where the renderers drawn over the kept view may draw differently from the last frame, one box each: all
    // but the transparent meshes that draw as they did. A box reaching behind the camera is the whole window.
    private void Moving(Camera camera, int width, int height, List<ScreenRect> boxes)
    {
        boxes.Clear();
        m_boxes.Clear();
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var all = new ScreenRect(0, 0, width, height);
        foreach (var r in Renderer.Live)
        {
            if (!r.InWorld || !r.IsActiveAndEnabled || !Layers.Contains(camera.CullingMask, r.Owner.Layer)) continue;
            var still = false;
            if (r is MeshRenderer m)
            {
                if (m.Mesh == null || m.Merged || !camera.MayShow(r.Bounds) || m_kept.ContainsKey(m)) continue;
                still = m_nowClear.TryGetValue(m, out var call) && m_lastClear.TryGetValue(m, out var before) && before == call;
            }
            var box = OnScreen(r.DrawnBounds, viewProjection, width, height);
            // A mesh around the camera (a ring of clouds) is bounded by its triangles in front of it.
            if (box == all && r is MeshRenderer { Mesh: { } mesh } around) box = OnScreen(mesh, around.Transform.LocalToWorld * viewProjection, width, height);
            box = box.Intersect(all);
            m_boxes[r] = box;
            if (!still && !box.IsEmpty) boxes.Add(box);
        }
    }

    private Vector4[] m_clip = [];

    // The box around a mesh's triangles on the screen; the whole window when one crosses the camera's plane.
    private ScreenRect OnScreen(Mesh mesh, Matrix4x4 toClip, int width, int height)
    {
        const float Near = 1e-4f;
        if (m_clip.Length < mesh.Vertices.Length) m_clip = new Vector4[mesh.Vertices.Length];
        for (var i = 0; i < mesh.Vertices.Length; i++) m_clip[i] = Vector4.Transform(new Vector4(mesh.Vertices[i], 1), toClip);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector4 a = m_clip[indices[t]], b = m_clip[indices[t + 1]], c = m_clip[indices[t + 2]];
            var behind = (a.W < Near ? 1 : 0) + (b.W < Near ? 1 : 0) + (c.W < Near ? 1 : 0);
            if (behind == 3) continue;
            // Wholly beyond one side of the picture (a half-space through the camera: true behind it too).
            if (a.X > a.W && b.X > b.W && c.X > c.W || a.X < -a.W && b.X < -b.W && c.X < -c.W ||
                a.Y > a.W && b.Y > b.W && c.Y > c.W || a.Y < -a.W && b.Y < -b.W && c.Y < -c.W) continue;
            if (behind > 0) return new ScreenRect(0, 0, width, height);
            foreach (var v in (ReadOnlySpan<Vector4>)[a, b, c])
            {
                float x = (v.X / v.W * 0.5f + 0.5f) * width, y = (0.5f - v.Y / v.W * 0.5f) * height;
                (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
            }
        }
        return ScreenRect.Around(x0, y0, x1, y1);
    }

    private static ScreenRect OnScreen(Bounds b, Matrix4x4 viewProjection, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            if (clip.W < 1e-4f) return new ScreenRect(0, 0, width, height);
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (0.5f - clip.Y / clip.W * 0.5f) * height;
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }
        return ScreenRect.Around(x0, y0, x1, y1);
    }

    // The picture's framebuffer: colour, and a depth of the window's own format (tried: with stencil, then without),
    // as a depth copy onto the window needs.
    private bool Create(int width, int height)
    {
        foreach (var depthFormat in new[] { GlDepth24Stencil8, GlDepthComponent24 })
        {
            ReleaseBuffers();
            GlGenRenderbuffers(1, out m_color);
            GlBindRenderbuffer(GlRenderbuffer, m_color);
            GlRenderbufferStorage(GlRenderbuffer, GlRgba8, width, height);
            GlGenRenderbuffers(1, out m_depth);
            GlBindRenderbuffer(GlRenderbuffer, m_depth);
            GlRenderbufferStorage(GlRenderbuffer, depthFormat, width, height);
            GlBindRenderbuffer(GlRenderbuffer, 0);
            GlGenFramebuffers(1, out m_framebuffer);
            GlBindFramebuffer(GlFramebuffer, m_framebuffer);
            GlFramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, m_color);
            GlFramebufferRenderbuffer(GlFramebuffer, depthFormat == GlDepth24Stencil8 ? GlDepthStencilAttachment : GlDepthAttachment,
                GlRenderbuffer, m_depth);
            var complete = GlCheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
            GlBindFramebuffer(GlFramebuffer, 0);
            if (!complete) continue;
            (m_width, m_height) = (width, height);
            // A copy onto a region the frame draws over anyway, to see whether the depths fit.
            for (var i = 0; i < 16 && GlGetError() != 0; i++)
            {
            }
            Blit(m_framebuffer, 0, 1, 1, GlDepthBufferBit);
            if (GlGetError() == 0) return true;
        }
        ReleaseBuffers();
        return false;
    }

    // The meshes that drew alike since last frame, drawn with the sky into the kept picture.
    private bool Take(WorldRenderer renderer, Camera camera, int width, int height)
    {
        m_kept.Clear();
        foreach (var (r, call) in m_now)
        {
            if (m_last.TryGetValue(r, out var before) && before == call) m_kept[r] = call;
        }
        try
        {
            if (m_framebuffer == 0 || width != m_width || height != m_height)
            {
                if (!Create(width, height))
                {
                    m_unavailable = true;
                    return false;
                }
            }
            var target = new RenderTexture2D { Id = m_framebuffer, Texture = new Texture2D { Width = width, Height = height, Mipmaps = 1 } };
            Raylib.BeginTextureMode(target);
            renderer.RenderCamera(camera, width, height, Part.Still, this);
            Raylib.EndTextureMode();
            m_keptKey = KeyOf(camera, width, height);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_unavailable = true;
            return false;
        }
    }

    private static bool Alike(Dictionary<MeshRenderer, Call> kept, Dictionary<MeshRenderer, Call> now)
    {
        foreach (var (r, call) in kept)
        {
            if (!now.TryGetValue(r, out var c) || c != call) return false;
        }
        return true;
    }

    private static int Count(Dictionary<MeshRenderer, Call> now, Dictionary<MeshRenderer, Call> last)
    {
        var n = 0;
        foreach (var (r, call) in now)
        {
            if (last.TryGetValue(r, out var c) && c == call) n++;
        }
        return n;
    }

    private static Key KeyOf(Camera camera, int width, int height) =>
        new(camera, camera.ViewMatrix, camera.ProjectionMatrix, WorldLight.For(camera), camera.Clear, camera.BackgroundColor, width, height);

    private void Forget()
    {
        m_kept.Clear();
        m_lastKey = default;
        m_lastMoving.Clear();
        m_boxes.Clear();
    }

    /// <summary>Frees the pictures (before the window closes).</summary>
    public void Release()
    {
        Forget();
        ReleaseBuffers();
    }

    private void ReleaseBuffers()
    {
        if (m_framebuffer != 0 && !Application.IsHeadless)
        {
            GlDeleteFramebuffers(1, ref m_framebuffer);
            GlDeleteRenderbuffers(1, ref m_color);
            GlDeleteRenderbuffers(1, ref m_depth);
        }
        m_framebuffer = m_color = m_depth = 0;
        m_width = m_height = 0;
    }

    private static void Blit(uint from, uint to, int width, int height, uint mask)
    {
        Rlgl.DrawRenderBatchActive();
        GlBindFramebuffer(GlReadFramebuffer, from);
        GlBindFramebuffer(GlDrawFramebuffer, to);
        GlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, GlNearest);
        GlBindFramebuffer(GlFramebuffer, 0);
    }
}
