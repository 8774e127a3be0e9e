using System.Diagnostics;

/// <summary>
/// Diagnostic log lines of development builds. Calls are compiled only where DEVELOPMENT_BUILD is defined (debug
/// builds, and builds that force the debug panel on); release builds contain none.
/// </summary>
public static partial class Utility
{
    [Conditional("DEVELOPMENT_BUILD")]
    public static void Log(string tag, string message) =>
        Plumo.Engine.Log.Info($"<color=lime>[{tag}]</color> {message}");

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Log(object? source, string message) => Log(source?.GetType().Name ?? "", message);

    [Conditional("DEVELOPMENT_BUILD")]
    public static void LogWarning(string tag, string message) =>
        Plumo.Engine.Log.Info($"<color=yellow>[{tag}]</color> {message}");

    [Conditional("DEVELOPMENT_BUILD")]
    public static void LogWarning(object? source, string message) => LogWarning(source?.GetType().Name ?? "", message);
}
