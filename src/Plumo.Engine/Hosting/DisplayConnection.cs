using System.Runtime.InteropServices;

namespace Plumo.Engine;

/// <summary>
/// Holds one connection to the X display for the life of the process. An X server that has no client left resets
/// itself (Xvfb does by default) and refuses connections meanwhile, so without it a window opened right after
/// another one closed could find no display, all the more on a loaded machine. Main thread.
/// </summary>
internal static partial class DisplayConnection
{
    private static nint s_display;

    public static void Hold()
    {
        if (s_display != 0 || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            s_display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the window opens on whatever the platform layer finds.
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
