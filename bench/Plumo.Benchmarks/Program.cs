/*
 * Chooses by the first argument between hand-started load and frame-cost runs and the
 * BenchmarkDotNet switcher. A matched switch ends the program after its own run, so only unmatched
 * arguments reach the switcher, which gets them unchanged. Missing numbers fall back to defaults,
 * and text that is no integer throws.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Plumo.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--turn-loop", ..])
        {
            BoardTurnLoad.Loop(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40);
            return;
        }
        if (args is ["--details-load", ..])
        {
            DetailsLoad.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3);
            return;
        }
        if (args is ["--leaderboard-load", ..])
        {
            LeaderboardLoad.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20,
                args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50);
            return;
        }
        if (args is ["--frame-cost", ..])
        {
            System.Environment.Exit(FrameCost.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300, args.Skip(2).ToList()));
        }
        // Matches exactly three arguments; with a page but no frame count, the command line falls
        // through to the switcher.
        if (args is ["--frame-cost-child", var page, var frames])
        {
            System.Environment.Exit(FrameCost.Child(page, int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture)));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
