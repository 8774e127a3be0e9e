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
    private readonly IdleFrames m_idle = new();
    private readonly System.Diagnostics.Stopwatch m_wall = System.Diagnostics.Stopwatch.StartNew();
    private double m_frameStarted;
    private double m_steppedAt;
    private int m_targetFps;
    private bool m_minimised;
    private bool m_focused = true;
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
        m_targetFps = TargetFps;
        Raylib.SetTargetFPS(m_targetFps);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawLaunchCard();

        m_loop = new GameLoop((IClock?)options.SteppedClock ?? new SystemClock());
        AudioDevice.Open();
        Input.Source = new RaylibInput();
        WindowedRunner.RaiseGraphicsReady();
        Scene.Builder = buildScene;
        Scene.Build();
        m_loop.Draw = Draw;
    }

    // A stepped clock's frames run as fast as they draw.
    private int TargetFps => m_options.SteppedClock != null ? 0 : Time.TargetFrameRate;

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Frames run without drawing, their picture being the one already shown.</summary>
    public long FramesNotDrawn => m_idle.Skipped;

    /// <summary>Draws every frame, still or not (for measuring the cost of a drawn frame).</summary>
    public bool DrawStillFrames { get; set; }

    /// <summary>The user closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Runs one frame: input, updates, drawing and presenting.</summary>
    public void RunFrame()
    {
        if (TargetFps != m_targetFps)
        {
            m_targetFps = TargetFps;
            Raylib.SetTargetFPS(m_targetFps);
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.IsWindowResized() || Raylib.IsWindowFocused() != m_focused)
        {
            m_focused = Raylib.IsWindowFocused();
            m_idle.Invalidate();
        }
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != m_minimised)
        {
            m_minimised = nowMinimised;
            m_idle.Invalidate();
            Application.RaisePause(m_minimised);
        }
        m_frameStarted = m_wall.Elapsed.TotalSeconds;
        if (m_options.SteppedClock is { } clock)
        {
            // As the headless host: no faster than real time while a reply is on its way.
            var left = RunOptions.SteppedFrame - (m_wall.Elapsed.TotalSeconds - m_steppedAt);
            if (left > 0 && InFlight.Any(m_loop.Context)) InFlight.WaitForNews(TimeSpan.FromSeconds(left));
            m_steppedAt = m_wall.Elapsed.TotalSeconds;
            clock.Advance(RunOptions.SteppedFrame);
        }
        m_loop.RunFrame();
        Frame++;
    }

    private void Draw()
    {
        if (m_options.DrawWhen is { } wanted && !wanted())
        {
            Raylib.PollInputEvents();
            return;
        }
        var pictureWanted = DrawStillFrames || m_options.ScreenshotPath != null && m_options.Frames is { } due && Frame == due - 1;
        if (RenderPipeline.Passes.Count > 0 && m_idle.CanSkip(m_wall.Elapsed.TotalSeconds, pictureWanted))
        {
            RestUntilNextFrame();
            return;
        }
        Raylib.BeginDrawing();
        // A canvas that covers the window paints every pixel itself (a clear of its own colour, its picture), and so
        // does a camera's sky.
        if (RenderPipeline.Passes.Count == 0 || !UI.CanvasSystem.Instance.Frame.HidesWorld && !WorldRenderer.PaintsWindow)
        {
            var c = RenderPipeline.ClearColor;
            Raylib.ClearBackground(new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255)));
        }
        if (RenderPipeline.Passes.Count == 0) m_startFrame.Render();
        else RenderPipeline.RenderAll();
        if (m_options.ScreenshotPath != null && m_options.Frames is { } last && Frame == last - 1)
        {
            Screenshot.CaptureScreen(m_options.ScreenshotPath);
        }
        Raylib.EndDrawing();
    }

    // What drawing and presenting would have done besides drawing: take the input, and keep the frame rate.
    private void RestUntilNextFrame()
    {
        Raylib.PollInputEvents();
        if (m_targetFps <= 0) return;
        var left = m_frameStarted + 1.0 / m_targetFps - m_wall.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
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
