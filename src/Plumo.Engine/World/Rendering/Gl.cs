/*
 * Binds framebuffer entry points of libGL.so.1, each resolved at its first call, so a missing
 * library or function throws there; KeptWorld.Take catches that and leaves the view to ordinary
 * drawing. The calls act on what is bound in the current context: a renderbuffer is bound before
 * it gets storage, and a framebuffer before attachments and the status check. GL errors do not
 * throw and must be read with GlGetError.
 */
using System.Runtime.InteropServices;

namespace Plumo.Engine;

/// <summary>
/// The few framebuffer calls of the GL library that raylib does not wrap, and their constants: the window's 3D view
/// draws into framebuffers of its own and copies them with them. Windowed, main thread (the GL context's).
/// </summary>
internal static partial class Gl
{
    public const uint GlRenderer = 0x1F01;
    public const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlRenderbuffer = 0x8D41;
    /// <summary>
    /// A blit whose mask includes depth must use GlNearest, or GL rejects it.
    /// </summary>
    public const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlNearest = 0x2600;
    public const uint GlRgba8 = 0x8058, GlDepth24Stencil8 = 0x88F0, GlDepthComponent24 = 0x81A6;
    public const uint GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlDepthStencilAttachment = 0x821A, GlFramebufferComplete = 0x8CD5;

    /// <summary>
    /// Returns a pointer to a string GL owns, so callers must not free it.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    public static partial nint GlGetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    public static partial void GlFinish();

    /// <summary>
    /// Reading an error clears it, so KeptWorld.Create drains old ones before its trial blit.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    public static partial uint GlGetError();

    /// <summary>
    /// Pass 1 for n: the out parameter has room for one id.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGenFramebuffers")]
    public static partial void GlGenFramebuffers(int n, out uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteFramebuffers")]
    public static partial void GlDeleteFramebuffers(int n, ref uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    public static partial void GlBindFramebuffer(uint target, uint id);

    /// <summary>
    /// Takes corners, not sizes, and copies from the read binding to the draw binding.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    public static partial void GlBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glCheckFramebufferStatus")]
    public static partial uint GlCheckFramebufferStatus(uint target);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    public static partial void GlGenRenderbuffers(int n, out uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    public static partial void GlDeleteRenderbuffers(int n, ref uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    public static partial void GlBindRenderbuffer(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorage")]
    public static partial void GlRenderbufferStorage(uint target, uint format, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorageMultisample")]
    public static partial void GlRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    /// <summary>
    /// Attaches to the framebuffer bound at target, not to one passed in.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    public static partial void GlFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
}
