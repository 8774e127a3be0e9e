using System.Globalization;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend;

public static class Program
{
    public const string Usage = "Usage: Plumo.LocalBackend [--port N] [--data-dir DIR]";

    public static async Task<int> Main(string[] args)
    {
        var port = 8080;
        var dataDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            "Plumo", "backend");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length &&
                                   int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) &&
                                   p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete switch '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        await using var host = await LocalBackendHost.StartAsync(dataDir, new LocalBackendOptions { Port = port, LogToConsole = true });
        Console.WriteLine($"Local backend on {host.BaseUrl} (data in {dataDir}). Ctrl+C stops it.");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }
}
