/*
 * Starts the backend as a console process and keeps it running until it is told to stop. Main
 * reads the switches first, so a bad one ends the process with code 2 before any host exists. It
 * then starts the host and waits on a task that only the signal handler completes, after which the
 * host is disposed and 0 is returned.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend;

public static class Program
{
    public const string Usage = "Usage: Plumo.LocalBackend [--port N] [--data-dir DIR]";

    public static async Task<int> Main(string[] args)
    {
        var port = 8080;
        var dataDir = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData),
            "Plumo", "backend");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // NumberStyles.None accepts digits alone, so "-1" or "+80" does not parse. "--port
                // 70000" parses but misses the range; either way the guard fails and the default
                // case reports "--port" itself, since i has not moved.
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
        // Ctrl+C and a service manager's SIGTERM both stop the host cleanly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Without Cancel the runtime would end the process here, before Main could dispose the
            // host.
            context.Cancel = true;
            // TrySetResult, because a second signal finds the task already completed and SetResult
            // would throw.
            stop.TrySetResult();
        }
    }
}
