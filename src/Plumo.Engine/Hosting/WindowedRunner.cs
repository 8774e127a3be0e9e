namespace Plumo.Engine;

/// <summary>Runs the game in a native window on raylib until it is closed. Call from the program's main thread.</summary>
public static class WindowedRunner
{
    /// <summary>Raised after the window and graphics exist, before the scene is built (fonts, audio, textures).</summary>
    public static event Action? GraphicsReady;

    /// <summary>Raised before the window closes, while graphics still exist.</summary>
    public static event Action? GraphicsClosing;

    public static void Run(RunOptions options, Action buildScene)
    {
        using var session = new WindowedSession(options, buildScene);
        while (!session.ShouldClose && (options.Frames is not { } n || session.Frame < n)) session.RunFrame();
    }

    internal static void RaiseGraphicsReady() => GraphicsReady?.Invoke();
    internal static void RaiseGraphicsClosing() => GraphicsClosing?.Invoke();
}
