using System.Runtime.InteropServices;
using Raylib_cs;
using static Plumo.Engine.Gl;

namespace Plumo.Engine;

/// <summary>
/// The window's 3D cameras draw into a multisampled framebuffer of their own (4x; none on a software rasteriser
/// unless <see cref="WorldQuality.Multisample"/> asks for it), resolved and drawn onto the window before the UI: the 3D edges stay smooth while the UI, and a page without a 3D view, are not multisampled (which
/// costs a software rasteriser about twice a frame). Where the GL calls are missing, cameras draw straight to the
/// window as before. Windowed, main thread.
/// </summary>
internal static class WorldMultisample
{
    private const int HardwareSamples = 4;

    private static uint s_framebuffer, s_color, s_depth;
    private static RenderTexture2D s_resolved;
    private static int s_width, s_height;
    private static int? s_samples;
    private static bool s_unavailable;

    /// <summary>
    /// Binds the multisampled framebuffer, cleared to <paramref name="clear"/> unless the first camera paints every
    /// pixel itself (<paramref name="firstCameraFills"/>: a sky or a solid colour; a clear of four samples a pixel is
    /// a large part of a software frame); false where there is none.
    /// </summary>
    public static bool Begin(Color clear, bool firstCameraFills)
    {
        if (s_unavailable) return false;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        try
        {
            Rlgl.DrawRenderBatchActive();
            s_samples ??= WorldQuality.Multisample ?? (IsSoftwareRasteriser() ? 1 : HardwareSamples);
            if (s_samples <= 1) return false;
            if (s_framebuffer == 0 || width != s_width || height != s_height)
            {
                ReleaseBuffers();
                if (!Create(width, height))
                {
                    ReleaseBuffers();
                    s_unavailable = true;
                    return false;
                }
            }
            GlBindFramebuffer(GlFramebuffer, s_framebuffer);
            if (!firstCameraFills) Raylib.ClearBackground(clear);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    /// <summary>Resolves what the cameras drew and draws it onto the window.</summary>
    /// <remarks>
    /// The resolve goes through a texture of the same format: a multisampled blit straight onto the window's own
    /// framebuffer, whose format may differ, draws nothing.
    /// </remarks>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        GlBindFramebuffer(GlReadFramebuffer, s_framebuffer);
        GlBindFramebuffer(GlDrawFramebuffer, s_resolved.Id);
        GlBlitFramebuffer(0, 0, s_width, s_height, 0, 0, s_width, s_height, GlColorBufferBit, GlNearest);
        GlBindFramebuffer(GlFramebuffer, 0);
        // Render textures are upside down to raylib's screen space, hence the negative source height.
        var source = new Rectangle(0, 0, s_width, -s_height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(s_resolved.Texture, source, target, System.Numerics.Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Frees the framebuffers (before the window closes); the next window looks at its renderer again.</summary>
    public static void Release()
    {
        ReleaseBuffers();
        s_samples = null;
    }

    private static void ReleaseBuffers()
    {
        if (s_framebuffer != 0)
        {
            GlDeleteFramebuffers(1, ref s_framebuffer);
            GlDeleteRenderbuffers(1, ref s_color);
            GlDeleteRenderbuffers(1, ref s_depth);
        }
        if (s_resolved.Id != 0) Raylib.UnloadRenderTexture(s_resolved);
        s_framebuffer = s_color = s_depth = 0;
        s_resolved = default;
        s_width = s_height = 0;
    }

    private static bool Create(int width, int height)
    {
        s_width = width;
        s_height = height;
        GlGenRenderbuffers(1, out s_color);
        GlBindRenderbuffer(GlRenderbuffer, s_color);
        GlRenderbufferStorageMultisample(GlRenderbuffer, s_samples!.Value, GlRgba8, width, height);
        GlGenRenderbuffers(1, out s_depth);
        GlBindRenderbuffer(GlRenderbuffer, s_depth);
        GlRenderbufferStorageMultisample(GlRenderbuffer, s_samples!.Value, GlDepthComponent24, width, height);
        GlBindRenderbuffer(GlRenderbuffer, 0);
        GlGenFramebuffers(1, out s_framebuffer);
        GlBindFramebuffer(GlFramebuffer, s_framebuffer);
        GlFramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, s_color);
        GlFramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, s_depth);
        var complete = GlCheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        GlBindFramebuffer(GlFramebuffer, 0);
        if (!complete) return false;
        s_resolved = Raylib.LoadRenderTexture(width, height);
        return s_resolved.Id != 0;
    }

    // Mesa's CPU drivers: there the multisampled view's clear and resolve cost more than the rest of the frame.
    private static bool IsSoftwareRasteriser()
    {
        var name = Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
               name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }











}

/// <summary>How smooth the window's 3D view is drawn.</summary>
public static class WorldQuality
{
    /// <summary>
    /// Samples per pixel of the 3D view, read when the window first draws one (1: none). Null picks 4, or none on
    /// a software rasteriser, where 4x doubles the cost of a frame; pictures made to be looked at ask for 4.
    /// </summary>
    public static int? Multisample { get; set; }
}
