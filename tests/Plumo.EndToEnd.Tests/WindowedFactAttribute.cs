namespace Plumo.EndToEnd.Tests;

/// <summary>
/// A test that needs a real window: it runs where a display or xvfb-run exists and is skipped, with the reason,
/// everywhere else.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (Display.Kind == DisplayKind.None)
        {
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (Debian packages xvfb and xauth).";
        }
    }
}

public enum DisplayKind
{
    None,
    Existing,
    Xvfb,
}

/// <summary>Where the windowed program can show its window.</summary>
public static class Display
{
    public static DisplayKind Kind { get; } = Find();

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    private static DisplayKind Find()
    {
        if (!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return DisplayKind.Existing;
        return FindOnPath("xvfb-run") != null ? DisplayKind.Xvfb : DisplayKind.None;
    }

    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);
}
