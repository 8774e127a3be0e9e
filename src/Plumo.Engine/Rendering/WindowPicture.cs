using Raylib_cs;
using static Plumo.Engine.Gl;

namespace Plumo.Engine;

/// <summary>
/// A copy of the window's pixels in a framebuffer of its own, taken and put back by framebuffer blits of the same
/// size, whole or a rectangle of it: no filtering, no blending, the same bytes. One colour buffer and no depth (a
/// render texture would bring a depth buffer of the window's size that the copy never uses). One picture serves the
/// window: a covering page keeps its canvases in it, and a page over the world keeps the frame it repairs in it,
/// never both in one frame. Windowed, main thread.
/// </summary>
internal sealed class WindowPicture
{
    public static readonly WindowPicture Shared = new();

    private uint m_framebuffer, m_color;
    private int m_width, m_height;
    private bool m_unavailable;

    /// <summary>Whether pictures can be kept here (false where the GL calls are missing); headless, planning only.</summary>
    public bool Available => !m_unavailable;

    /// <summary>Counts every change of the picture's pixels: a user of it knows whether it is still its own.</summary>
    public long Version { get; private set; }

    /// <summary>Copies the window (or a rectangle of it, into the same place) into the picture.</summary>
    public bool Take(ScreenRect? rect = null)
    {
        if (m_unavailable || Application.IsHeadless) return false;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        try
        {
            Rlgl.DrawRenderBatchActive();
            if (m_framebuffer == 0 || width != m_width || height != m_height)
            {
                // A rectangle into a new picture would leave the rest of it unknown.
                if (rect != null) return false;
                Release();
                if (!Create(width, height))
                {
                    Release();
                    m_unavailable = true;
                    return false;
                }
                (m_width, m_height) = (width, height);
            }
            Blit(0, m_framebuffer, rect);
            Version++;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            m_unavailable = true;
            return false;
        }
    }

    /// <summary>Puts the picture back on the window, whole; false where there is none of the window's size.</summary>
    public bool Restore()
    {
        if (m_unavailable || m_framebuffer == 0 || Application.IsHeadless) return false;
        if (Raylib.GetRenderWidth() != m_width || Raylib.GetRenderHeight() != m_height) return false;
        Rlgl.DrawRenderBatchActive();
        Blit(m_framebuffer, 0, null);
        return true;
    }

    private bool Create(int width, int height)
    {
        GlGenFramebuffers(1, out m_framebuffer);
        GlGenRenderbuffers(1, out m_color);
        GlBindRenderbuffer(GlRenderbuffer, m_color);
        GlRenderbufferStorage(GlRenderbuffer, GlRgba8, width, height);
        GlBindFramebuffer(GlFramebuffer, m_framebuffer);
        GlFramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, m_color);
        var complete = GlCheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        GlBindFramebuffer(GlFramebuffer, 0);
        GlBindRenderbuffer(GlRenderbuffer, 0);
        return complete && m_framebuffer != 0 && m_color != 0;
    }

    private void Blit(uint from, uint to, ScreenRect? rect)
    {
        var r = rect ?? new ScreenRect(0, 0, m_width, m_height);
        BlitRect(from, to, r, m_height, GlColorBufferBit);
    }

    /// <summary>Copies a rectangle (from the window's top left) between framebuffers of the same size; GL counts rows from the bottom.</summary>
    internal static void BlitRect(uint from, uint to, ScreenRect r, int height, uint mask)
    {
        GlBindFramebuffer(GlReadFramebuffer, from);
        GlBindFramebuffer(GlDrawFramebuffer, to);
        int y0 = height - r.Bottom, y1 = height - r.Y;
        GlBlitFramebuffer(r.X, y0, r.Right, y1, r.X, y0, r.Right, y1, mask, GlNearest);
        GlBindFramebuffer(GlFramebuffer, 0);
    }

    public void Release()
    {
        Version++;
        if (!Application.IsHeadless)
        {
            if (m_color != 0) GlDeleteRenderbuffers(1, ref m_color);
            if (m_framebuffer != 0) GlDeleteFramebuffers(1, ref m_framebuffer);
        }
        m_framebuffer = m_color = 0;
        m_width = m_height = 0;
    }
}
