using Plumo.Engine;

/// <summary>The program's error sink and the fire-and-forget launchers that attach it.</summary>
public static partial class Utility
{
    /// <summary>Reports a caught failure. Callable from any thread; never shows anything to the player.</summary>
    public static void LogAndReport(Exception? error)
    {
        switch (error)
        {
            case null:
            case OperationCanceledException:
                return;
            case AggregateException aggregate:
                foreach (var inner in aggregate.Flatten().InnerExceptions) LogAndReport(inner);
                return;
            default:
                Report(error);
                return;
        }
    }

    // Crash reporting joins here once the hosted services are wired; until then the log keeps the failure.
    static partial void ReportToServices(Exception error, ref bool handled);

    private static void Report(Exception error)
    {
        var handled = false;
        ReportToServices(error, ref handled);
        if (!handled) Log.Error($"[{error.GetType().Name}] {error.Message}");
    }
}
