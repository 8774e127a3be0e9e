using System.Diagnostics;
using System.Globalization;

namespace Plumo.Startup;

/// <summary>
/// The start-up benchmark: starts the game and a bare Raylib-cs window of the same size in turn, several times in
/// one run, on a data folder filled by a first start, and prints for each run the time to the first drawn frame
/// (the game's is its window's start card), to the welcome page's first frame, the time until the welcome page
/// takes clicks (from the game's first frame), the time to the last frame, the
/// processor time and the peak memory, then the medians and the game's ratios to the bare window. On a shared
/// machine only the ratios of one run mean much.
/// Usage (needs a display): xvfb-run -a dotnet run -c Release --project bench/Plumo.Startup -- [--runs N] [--frames N]
/// </summary>
public static class Program
{
    private static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        var runs = 7;
        var frames = 60;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], s_inv);
            else if (args[i] == "--frames") frames = int.Parse(args[i + 1], s_inv);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the benchmark under xvfb-run -a.");
            return 2;
        }
        var here = AppContext.BaseDirectory; // bench/Plumo.Startup/bin/<configuration>/net10.0/
        var configuration = new DirectoryInfo(here).Parent!.Name;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var game = Path.Combine(root, "src", "Plumo.Desktop", "bin", configuration, "net10.0", "Plumo.dll");
        var bare = Path.Combine(root, "bench", "Plumo.BareWindow", "bin", configuration, "net10.0", "Plumo.BareWindow.dll");
        var data = Path.Combine(Path.GetTempPath(), "plumo-startup-" + Guid.NewGuid().ToString("N"));
        string[] gameArgs = [game, "--report-startup", "--frames", $"{frames}", "--data-dir", data];
        string[] bareArgs = [bare, "--frames", $"{frames}"];
        try
        {
            Console.WriteLine($"{configuration}, {frames} frames, {runs} runs of each in turn; the data folder is filled by a first start.");
            Measure(gameArgs);
            Measure(bareArgs);
            var gameRuns = new List<Run>();
            var bareRuns = new List<Run>();
            Console.WriteLine("run  program  first frame  page frame  takes clicks  last frame      CPU   peak MiB");
            for (var r = 1; r <= runs; r++)
            {
                foreach (var (name, list, a) in new[] { ("bare", bareRuns, bareArgs), ("game", gameRuns, gameArgs) })
                {
                    var run = Measure(a);
                    list.Add(run);
                    Console.WriteLine($"{r,3}  {name,-7} {Ms(run.FirstFrame),12} {Ms(run.PageFrame),11} {Ms(run.TakesClicks),13} {Ms(run.LastFrame),11} {Ms(run.Cpu),8} {run.PeakMiB,10:F0}");
                }
            }
            Report(gameRuns, bareRuns);
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static void Report(List<Run> game, List<Run> bare)
    {
        double Median(IEnumerable<double> values)
        {
            var v = values.Order().ToArray();
            return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        var gFirst = Median(game.Select(r => r.FirstFrame));
        var bFirst = Median(bare.Select(r => r.FirstFrame));
        var clicks = Median(game.Select(r => r.TakesClicks));
        var gLast = Median(game.Select(r => r.LastFrame));
        var bLast = Median(bare.Select(r => r.LastFrame));
        var gCpu = Median(game.Select(r => r.Cpu));
        var bCpu = Median(bare.Select(r => r.Cpu));
        var gPeak = Median(game.Select(r => r.PeakMiB));
        var bPeak = Median(bare.Select(r => r.PeakMiB));
        // Ratios of each run's pair, taken in turn, then their median: steadier on a busy machine than a ratio of medians.
        double PairRatio(Func<Run, double> g, Func<Run, double> b) => Median(game.Zip(bare, (x, y) => g(x) / b(y)));
        Console.WriteLine();
        Console.WriteLine("| figure (median) | game | bare window | ratio | target |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: |");
        Console.WriteLine($"| start to the first drawn frame | {Ms(gFirst)} | {Ms(bFirst)} | {PairRatio(r => r.FirstFrame, r => r.FirstFrame):F1}x | 3x |");
        Console.WriteLine($"| start to the welcome page's first frame | {Ms(Median(game.Select(r => r.PageFrame)))} | | {PairRatio(r => r.PageFrame, r => r.FirstFrame):F1}x | |");
        Console.WriteLine($"| game's first frame to the welcome page taking clicks | {Ms(clicks)} | ({Ms(bFirst)} to its first frame) | {PairRatio(r => r.TakesClicks, r => r.FirstFrame):F1}x | 5x |");
        Console.WriteLine($"| start to the last of the frames, wall | {Ms(gLast)} | {Ms(bLast)} | {PairRatio(r => r.LastFrame, r => r.LastFrame):F1}x | |");
        Console.WriteLine($"| processor time, user + system | {Ms(gCpu)} | {Ms(bCpu)} | {PairRatio(r => r.Cpu, r => r.Cpu):F1}x | |");
        Console.WriteLine($"| peak resident memory | {gPeak:F0} MiB | {bPeak:F0} MiB | {PairRatio(r => r.PeakMiB, r => r.PeakMiB):F2}x | 1.6x |");
        Console.WriteLine();
        Console.WriteLine($"The game at its last frame (median): managed heap {Median(game.Select(r => r.HeapMiB)):F1} MiB, of it large objects " +
            $"{Median(game.Select(r => r.LargeMiB)):F1} MiB; {Median(game.Select(r => r.JitMethods)):F0} methods compiled.");
    }

    private static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms >= 1000 ? $"{ms / 1000:F2} s" : $"{ms:F0} ms";

    /// <summary>One start: times in milliseconds from the process start as the benchmark sees its lines arrive.</summary>
    private sealed record Run(double FirstFrame, double PageFrame, double TakesClicks, double LastFrame, double Cpu, double PeakMiB)
    {
        public double HeapMiB { get; init; } = double.NaN;
        public double LargeMiB { get; init; } = double.NaN;
        public double JitMethods { get; init; } = double.NaN;
    }

    private static Run Measure(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        double first = double.NaN, page = double.NaN, clicks = double.NaN, last = double.NaN, cpu = double.NaN, peak = double.NaN;
        double heap = double.NaN, large = double.NaN, jit = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (!line.StartsWith("startup ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ');
            switch (parts[1])
            {
                case "first-frame": first = now; break;
                case "page-frame": page = now; break;
                case "welcome-takes-clicks": clicks = now; break;
                case "frames": last = now; break;
                case "cpu-ms": cpu = double.Parse(parts[2], s_inv); break;
                case "peak-kib": peak = double.Parse(parts[2], s_inv) / 1024; break;
                case "heap-kib": heap = double.Parse(parts[2], s_inv) / 1024; break;
                case "large-kib": large = double.Parse(parts[2], s_inv) / 1024; break;
                case "jit-methods": jit = double.Parse(parts[2], s_inv); break;
            }
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(first))
        {
            throw new InvalidOperationException($"{Path.GetFileName(args[0])} failed ({process.ExitCode}):\n{errors.Result}");
        }
        return new Run(first, page, clicks - first, last, cpu, peak) { HeapMiB = heap, LargeMiB = large, JitMethods = jit };
    }
}
