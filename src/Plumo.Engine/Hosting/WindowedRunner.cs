using Raylib_cs;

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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Application.IsHeadless = false;
        var targetFps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var loop = new GameLoop(new SystemClock());
        AudioDevice.Open();
        AudioClips.Prepare();
        Input.Source = new RaylibInput();
        GraphicsReady?.Invoke();
        Scene.Builder = buildScene;
        Scene.Build();

        var frame = 0;
        var minimised = false;
        var startFrame = new StartFrame();
        loop.Draw = () =>
        {
            Raylib.BeginDrawing();
            var c = RenderPipeline.ClearColor;
            Raylib.ClearBackground(new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255)));
            if (RenderPipeline.Passes.Count == 0) startFrame.Render();
            else RenderPipeline.RenderAll();
            if (options.ScreenshotPath != null && options.Frames is { } last && frame == last - 1)
            {
                Screenshot.CaptureScreen(options.ScreenshotPath);
            }
            Raylib.EndDrawing();
        };

        while (!Raylib.WindowShouldClose() && !Application.QuitRequested && (options.Frames is not { } n || frame < n))
        {
            if (Time.TargetFrameRate != targetFps)
            {
                targetFps = Time.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                Application.RaisePause(minimised);
            }
            loop.RunFrame();
            frame++;
        }

        Application.RaiseQuitting();
        Scene.Clear();
        GraphicsClosing?.Invoke();
        AudioDevice.Close();
        Raylib.CloseWindow();
        Application.IsHeadless = true;
    }
}
