namespace Plumo.Engine;

/// <summary>
/// Runs frames: time, input, posted continuations, starts, fixed steps, updates, routines, late updates,
/// drawing, end-of-frame waits, destroys and a requested reload. The same code runs windowed and headless.
/// Create on the thread that will be the main thread.
/// </summary>
public sealed class GameLoop
{
    private const int MaxFixedStepsPerFrame = 5;

    private readonly IClock m_clock;
    private double m_lastSeconds;
    private double m_fixedAccumulator;

    public GameLoop(IClock clock)
    {
        m_clock = clock;
        Context = new MainThreadContext();
        MainThread.Bind(Context);
        Time.Reset(clock);
        GameTask.Reset();
        Input.Reset();
        Application.ResetQuit();
        TweenRunner.Reset();
        AudioSystem.Reset();
        m_lastSeconds = clock.Seconds;
    }

    public MainThreadContext Context { get; }

    /// <summary>Called between the start and the end of drawing; null when headless.</summary>
    public Action? Draw { get; set; }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        var now = m_clock.Seconds;
        Time.BeginFrame((float)(now - m_lastSeconds));
        m_lastSeconds = now;

        Input.BeginFrame();
        Context.Pump();
        EngineSystems.Run(FramePhase.EarlyUpdate);
        Scene.RunStarts();

        m_fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (m_fixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Scene.RunFixedUpdates();
            EngineSystems.Run(FramePhase.FixedStep);
            m_fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) m_fixedAccumulator = 0; // drop the backlog after a stall

        GameTask.TickFrame();
        Context.Pump();
        Scene.RunStarts(); // components enabled by continuations start before their first update
        Scene.RunUpdates();
        Scene.RunRoutines();
        EngineSystems.Run(FramePhase.AfterUpdate);
        Context.Pump();
        Scene.RunLateUpdates();
        EngineSystems.Run(FramePhase.AfterLateUpdate);

        Draw?.Invoke();

        GameTask.TickEndOfFrame();
        Context.Pump();
        Scene.EndFrame();
        Time.EndFrame();
    }
}
