using System.Numerics;
using Raylib_cs;
using static Plumo.Engine.Gl;

namespace Plumo.Engine;

/// <summary>
/// The window camera's view while it holds still: the sky and the opaque meshes that drew alike in the last frame
/// (same mesh, material values and place, same camera and light) are kept in a picture with its depth; each frame
/// copies both onto the window and draws only the rest over them (what moves, particles, lines, the transparent
/// meshes), depth tested and blended on the window as before. Any change to a kept mesh, the camera, the light or
/// the window's size draws the view anew. Windowed, main thread, without multisampling; where the window's depth
/// cannot take the copy, the view is drawn as before.
/// </summary>
internal sealed class KeptWorld
{
    public enum Part { All, Still, Moving }

    private readonly record struct Call(Mesh Mesh, Vector4 Color, Vector3 Emission, float Gloss, bool Unlit, Matrix4x4 Place);

    private readonly record struct Key(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Vector3 LightDir, Vector3 LightColor,
        Vector4 AmbientSky, Vector4 AmbientGround, Vector4 SkyTop, Vector4 SkyHorizon, CameraClear Clear, Vector4 Background,
        int Width, int Height);

    private Dictionary<MeshRenderer, Call> m_now = new(), m_last = new();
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
        m_now.Clear();
        foreach (var r in Renderer.Live)
        {
            if (r is not MeshRenderer { Mesh: { } mesh } m || !r.InWorld || !r.IsActiveAndEnabled || r.IsTransparent) continue;
            if (!Layers.Contains(camera.CullingMask, r.Owner.Layer) || !camera.MayShow(r.Bounds)) continue;
            var material = m.CurrentMaterial;
            var emission = material.EmissionEnabled ? new Vector3(material.EmissionColor.X, material.EmissionColor.Y, material.EmissionColor.Z) : Vector3.Zero;
            m_now[m] = new Call(mesh, material.FinalColor, emission, material.Glossiness, material.Unlit, m.Transform.LocalToWorld);
        }
        var key = KeyOf(camera, width, height);
        var kept = m_kept.Count > 0 && key == m_keptKey && Alike(m_kept, m_now);
        var stillSinceLast = key == m_lastKey ? Count(m_now, m_last) : 0;
        m_lastKey = key;
        if (!kept && stillSinceLast > 0)
        {
            kept = Take(renderer, camera, width, height);
        }
        if (!kept) return false;
        Blit(m_framebuffer, 0, width, height, GlColorBufferBit | GlDepthBufferBit);
        renderer.RenderCamera(camera, width, height, Part.Moving, this);
        FramesKept++;
        return true;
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

    private static Key KeyOf(Camera camera, int width, int height)
    {
        var light = Light.Main;
        return new Key(camera, camera.ViewMatrix, camera.ProjectionMatrix, light?.Direction ?? Vector3.Zero,
            light != null ? new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity : Vector3.Zero,
            Lighting.AmbientSky, Lighting.AmbientGround, Lighting.SkyTop, Lighting.SkyHorizon, camera.Clear, camera.BackgroundColor,
            width, height);
    }

    private void Forget()
    {
        m_kept.Clear();
        m_lastKey = default;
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
