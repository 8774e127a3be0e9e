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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
