using BenchmarkDotNet.Running;

namespace Plumo.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--turn-loop", ..])
        {
            BoardTurnLoad.Loop(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
