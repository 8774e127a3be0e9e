using System.Diagnostics;
using Raylib_cs;

namespace Plumo.BareWindow;

/// <summary>
/// Opens a window of the game's size, draws a line of text for the asked frames and prints the same start-up lines
/// as the game's <c>--report-startup</c>, so the benchmark can take the game's figures as ratios of these.
/// With <c>--measure N</c> it then draws N more frames as fast as it can and N at 60 a second, and prints their
/// wall and processor time a frame for the frame-cost benchmark.
/// Usage: Plumo.BareWindow [--frames N] [--width W] [--height H] [--measure N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 60, width = 540, height = 960, measure = 0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = value; break;
                case "--width": width = value; break;
                case "--height": height = value; break;
                case "--measure": measure = value; break;
                default: Console.Error.WriteLine($"Unknown switch '{args[i]}'."); return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        void DrawFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawText("A bare window", 40, height / 2, 40, Color.DarkGray);
            Raylib.EndDrawing();
        }
        for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            DrawFrame();
            if (frame == 1) Console.WriteLine("startup first-frame");
            if (frame == frames) Console.WriteLine($"startup frames {frames}");
        }
        using var self = Process.GetCurrentProcess();
        if (measure > 0)
        {
            foreach (var (mode, fps) in new[] { ("drawn", 0), ("paced", 60) })
            {
                Raylib.SetTargetFPS(fps);
                self.Refresh();
                var cpu = self.TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                for (var i = 0; i < measure; i++) DrawFrame();
                self.Refresh();
                Console.WriteLine(FormattableString.Invariant(
                    $"frame-cost {mode} wall-ms {wall.Elapsed.TotalMilliseconds / measure:F3} cpu-ms {(self.TotalProcessorTime - cpu).TotalMilliseconds / measure:F3} undrawn 0"));
            }
        }
        Raylib.CloseWindow();
        self.Refresh();
        Console.WriteLine($"startup cpu-ms {self.TotalProcessorTime.TotalMilliseconds:F0}");
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        Console.WriteLine($"startup peak-kib {peak?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1] ?? "-1"}");
        return 0;
    }
}
