namespace Plumo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's logger. Off in release builds of the game; sinks can be added to collect lines (tests, files).
/// Callable from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static readonly List<Action<LogLevel, string>> s_sinks = new();

    /// <summary>When false nothing is written (release builds rely on crash reports).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Writes to standard error as well as to the sinks.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (s_gate) s_sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (s_gate) s_sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        Action<LogLevel, string>[] sinks;
        lock (s_gate) sinks = s_sinks.ToArray();
        if (ToConsole)
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
        foreach (var sink in sinks) sink(level, message);
    }
}
