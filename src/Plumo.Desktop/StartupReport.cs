using System.Diagnostics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Desktop;

/// <summary>
/// The windowed run of <c>--report-startup</c>, for the start-up benchmark: it prints a line on standard output when
/// the first frame (the window's start card) has been drawn and when the welcome page first takes clicks, then its processor time and peak
/// memory at the end. It runs at least the asked frames and on until the page takes clicks (or a minute passes).
/// Main thread.
/// </summary>
internal static class StartupReport
{
    private static readonly TimeSpan s_giveUp = TimeSpan.FromMinutes(1);

    // From the program's start (the type is first used by the option switch in Main).
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();

    /// <summary>Prints a step on the way with its time since the program's start. Any thread.</summary>
    public static void Step(string name) => Mark($"step {name} {s_clock.ElapsedMilliseconds}");

    public static void Run(RunOptions options, Action buildScene)
    {
        var clock = s_clock;
        // The window has drawn its start card by then: the player's first frame.
        WindowedRunner.GraphicsReady += () =>
        {
            Mark("first-frame");
            Step("window-open");
        };
        using var session = new WindowedSession(options, buildScene);
        var takesClicks = false;
        bool services = false, signedIn = false;
        var frames = options.Frames ?? 60;
        while (!session.ShouldClose && (session.Frame < frames || !takesClicks) && clock.Elapsed < s_giveUp)
        {
            session.RunFrame();
            if (session.Frame == 1) Mark("page-frame");
            // The steps on the way, for reading where the time goes.
            if (!services && FirebaseInitializer.isInitialized) Step("services-ready", ref services);
            if (!signedIn && Session.IsInitialized) Step("session-ready", ref signedIn);
            if (!takesClicks && WelcomeTakesClicks())
            {
                takesClicks = true;
                Mark("welcome-takes-clicks");
                Step("takes-clicks");
            }
            if (session.Frame == frames) Mark($"frames {frames}");
        }
        using var self = Process.GetCurrentProcess();
        Mark($"cpu-ms {self.TotalProcessorTime.TotalMilliseconds:F0}");
        Mark($"peak-kib {PeakResidentKib()}");
        // Where the memory goes: the managed heap and its large objects as of the last collection, and the methods compiled.
        var heap = GC.GetGCMemoryInfo();
        Mark($"heap-kib {heap.HeapSizeBytes / 1024}");
        Mark($"large-kib {heap.GenerationInfo[3].SizeAfterBytes / 1024}");
        Mark($"jit-methods {System.Runtime.JitInfo.GetCompiledMethodCount()}");
    }

    // The guest button is on screen and a press at its middle would reach it.
    private static bool WelcomeTakesClicks()
    {
        var page = Scene.FindFirst<WelcomePage>();
        var button = page?.guestButton;
        if (button == null || !button.Owner.ActiveInHierarchy || !button.IsInteractable()) return false;
        var hit = EventSystem.Raycast(UiDriver.ScreenCenter(button.Owner));
        return hit != null && EventSystem.GetHandler<IPointerClickHandler>(hit.Owner) == button.Owner;
    }

    private static void Mark(string what) => Console.WriteLine("startup " + what);

    private static void Step(string name, ref bool done)
    {
        done = true;
        Step(name);
    }

    /// <summary>The process's peak resident set (VmHWM) in KiB, or -1 where /proc does not tell it.</summary>
    internal static long PeakResidentKib()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? -1 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
