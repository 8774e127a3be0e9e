using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// An open raylib window that runs frames one call at a time: what <see cref="WindowedRunner"/> loops over, and what
/// tools and benchmarks drive directly. Create, run and dispose on the program's main thread.
/// </summary>
public sealed class WindowedSession : IDisposable
{
    private readonly RunOptions m_options;
    private readonly GameLoop m_loop;
    private readonly StartFrame m_startFrame = new();
    private int m_targetFps;
    private bool m_minimised;
    private bool m_disposed;

    /// <summary>
    /// Opens the window, draws the start card in it, raises <see cref="WindowedRunner.GraphicsReady"/> and builds the
    /// scene.
    /// </summary>
    public WindowedSession(RunOptions options, Action buildScene)
    {
        m_options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: the 3D cameras multisample into a framebuffer of their own, the UI needs none.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        DisplayConnection.Hold();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"The window could not be opened (display '{Environment.GetEnvironmentVariable("DISPLAY")}'); raylib's warning above says why.");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Application.IsHeadless = false;
        m_targetFps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(m_targetFps);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawLaunchCard();

        m_loop = new GameLoop(new SystemClock());
        AudioDevice.Open();
        Input.Source = new RaylibInput();
        WindowedRunner.RaiseGraphicsReady();
        Scene.Builder = buildScene;
        Scene.Build();
        m_loop.Draw = Draw;
    }

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The user closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Runs one frame: input, updates, drawing and presenting.</summary>
    public void RunFrame()
    {
        if (Time.TargetFrameRate != m_targetFps)
        {
            m_targetFps = Time.TargetFrameRate;
            Raylib.SetTargetFPS(m_targetFps);
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != m_minimised)
        {
            m_minimised = nowMinimised;
            Application.RaisePause(m_minimised);
        }
        m_loop.RunFrame();
        Frame++;
    }

    private void Draw()
    {
        Raylib.BeginDrawing();
        var c = RenderPipeline.ClearColor;
        Raylib.ClearBackground(new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255)));
        if (RenderPipeline.Passes.Count == 0) m_startFrame.Render();
        else RenderPipeline.RenderAll();
        if (m_options.ScreenshotPath != null && m_options.Frames is { } last && Frame == last - 1)
        {
            Screenshot.CaptureScreen(m_options.ScreenshotPath);
        }
        Raylib.EndDrawing();
    }

    // The window shows the start card at once, while the scene is built, instead of staying empty until then.
    private void DrawLaunchCard()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        m_startFrame.Render();
        Raylib.EndDrawing();
    }

    /// <summary>Raises the quit and closing events, clears the scene and closes the window.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        Application.RaiseQuitting();
        Scene.Clear();
        WindowedRunner.RaiseGraphicsClosing();
        AudioDevice.Close();
        Raylib.CloseWindow();
        Application.IsHeadless = true;
    }
}
