using System.Diagnostics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A development switch: with PLUMO_PASS_TIMES=1 every drawn frame waits for the GPU after each pass and after each
/// named span inside one, and every 120 frames the mean time of each is printed to the standard error. The waits
/// make frames slower; the figures say where a frame's drawing goes, not how long it takes. Windowed, main thread.
/// </summary>
internal static class PassTimes
{
    public static readonly bool Enabled = System.Environment.GetEnvironmentVariable("PLUMO_PASS_TIMES") == "1";

    private static readonly Dictionary<string, double> s_sums = new();
    private static readonly Stopwatch s_clock = Stopwatch.StartNew();
    private static int s_frames;

    /// <summary>The time now, once the GPU has finished what it was given (0 when off).</summary>
    public static double Mark()
    {
        if (!Enabled) return 0;
        Rlgl.DrawRenderBatchActive();
        Gl.GlFinish();
        return s_clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Adds the span since <paramref name="since"/> to <paramref name="name"/>'s sum.</summary>
    public static void Add(string name, double since)
    {
        if (!Enabled) return;
        var now = Mark();
        s_sums[name] = s_sums.GetValueOrDefault(name) + (now - since);
    }

    /// <summary>Adds <paramref name="value"/> to a named count (its mean a frame is printed with the times).</summary>
    public static void Count(string name, double value = 1)
    {
        if (Enabled) s_sums[name] = s_sums.GetValueOrDefault(name) + value;
    }

    /// <summary>Ends a drawn frame; prints the means every 120 frames.</summary>
    public static void FrameDrawn()
    {
        if (!Enabled || ++s_frames < 120) return;
        Console.Error.WriteLine("pass times (ms a frame): " + string.Join(", ",
            s_sums.Select(p => FormattableString.Invariant($"{p.Key} {p.Value / s_frames:F2}"))));
        s_sums.Clear();
        s_frames = 0;
    }
}
