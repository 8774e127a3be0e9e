using System.Reflection;

namespace Plumo.Engine;

/// <summary>Process-wide facts and notifications of the running program. Events are raised on the main thread.</summary>
public static class Application
{
    /// <summary>The program's version as the build declares it ("1.0.0").</summary>
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    /// <summary>
    /// Development builds log and show developer tools. False until the game says otherwise at its start, so that
    /// a release build never logs what only development builds may.
    /// </summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>There is no editor here; kept so the game's editor-only paths read naturally.</summary>
    public static bool IsEditor => false;

    /// <summary>True when no window or graphics exist (tests, tools).</summary>
    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Raised with true when the program goes to the background (the window is minimised), false on return.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised when the system asks the program to free memory.</summary>
    public static event Action? LowMemory;

    /// <summary>Raised once before the program ends.</summary>
    public static event Action? Quitting;

    public static bool QuitRequested { get; private set; }

    /// <summary>Opens a web address in the system browser; set by the platform layer.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The system's opener that tells whether it took the address (the desktop's); preferred over <see cref="UrlOpener"/>.</summary>
    public static Func<string, bool>? CheckedUrlOpener { get; set; }

    public static void OpenUrl(string url) => TryOpenUrl(url);

    /// <summary>Hands the address to the system's opener; false when there is none, or it could not take the address.</summary>
    public static bool TryOpenUrl(string url)
    {
        if (CheckedUrlOpener != null) return CheckedUrlOpener(url);
        if (UrlOpener != null)
        {
            UrlOpener(url);
            return true;
        }
        Log.Info($"[Application] Open URL: {url}");
        return false;
    }

    public static void Quit() => QuitRequested = true;

    public static void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
    public static void RaiseLowMemory() => LowMemory?.Invoke();
    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void ResetQuit() => QuitRequested = false;
}
