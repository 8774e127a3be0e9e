using System.Numerics;

namespace Plumo.Engine.Testing;

/// <summary>
/// Runs the engine with no window and a manual clock, for tests: build a scene, step frames, drive the pointer and
/// keyboard, wait for tasks. Use it from one thread; it makes that thread the main thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly string m_dataDir;

    /// <summary>
    /// Starts a clean engine. The program's folders move to a fresh temporary folder, removed again by
    /// <see cref="Dispose"/>, so tests never touch the user's data.
    /// </summary>
    public HeadlessHost(int width = 540, int height = 960, DateTime? startUtc = null)
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-test-" + Guid.NewGuid().ToString("N"));
        StoredSettings.Unload();
        AppFolders.Relocate(m_dataDir);
        Scene.Clear();
        UI.EventSystem.Reset();
        Clock = new ManualClock(startUtc);
        Loop = new GameLoop(Clock);
        Input.Source = Pointer;
        Application.IsHeadless = true;
        Screen.SetSize(width, height);
        Log.AddSink(KeepWarning);
    }

    // The last warnings and errors, for a failed wait's message: a wait that times out with nothing in flight was
    // usually ended by an error the game logged and swallowed.
    private readonly Queue<string> m_warnings = new();
    private const int KeptWarnings = 6;

    private void KeepWarning(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        var line = message.Length > 400 ? message[..400] + "…" : message;
        lock (m_warnings)
        {
            if (m_warnings.Count == KeptWarnings) m_warnings.Dequeue();
            m_warnings.Enqueue($"[{level}] {line}");
        }
    }

    private string LastWarnings()
    {
        lock (m_warnings)
            return m_warnings.Count == 0 ? "" : "\nLast warnings:\n  " + string.Join("\n  ", m_warnings);
    }

    public ManualClock Clock { get; }
    public GameLoop Loop { get; }
    public SimulatedInput Pointer { get; } = new();

    /// <summary>Builds the scene with <paramref name="builder"/>, which is also used by reloads.</summary>
    public void Build(Action builder)
    {
        Scene.Builder = builder;
        Scene.Build();
    }

    /// <summary>
    /// Advances the clock by <paramref name="dt"/> and runs one frame, <paramref name="frames"/> times. At full speed
    /// while nothing is in flight; while a request or other tracked work of this loop is (<see cref="InFlight"/>), a
    /// frame starts no sooner than <paramref name="dt"/> of real time after the last one, or as soon as some of that
    /// work ends: game time never runs ahead of a reply on its way.
    /// </summary>
    public void Step(int frames = 1, float dt = DefaultStep)
    {
        for (var i = 0; i < frames; i++)
        {
            WaitWhileInFlight(dt);
            Clock.Advance(dt);
            Loop.RunFrame();
        }
    }

    /// <summary>How many times a frame waited in real time for work in flight (tests of the host read it).</summary>
    public int Waits { get; private set; }

    private void WaitWhileInFlight(float dt)
    {
        var last = m_lastFrame;
        m_lastFrame = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!InFlight.Any(Loop.Context)) return;
        var left = TimeSpan.FromSeconds(dt) - System.Diagnostics.Stopwatch.GetElapsedTime(last);
        if (left <= TimeSpan.Zero) return;
        Waits++;
        InFlight.WaitForNews(left);
        m_lastFrame = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private long m_lastFrame = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Runs frames until the given span of clock time has passed.</summary>
    public void StepSeconds(double seconds, float dt = DefaultStep)
    {
        var end = Clock.Seconds + seconds;
        while (Clock.Seconds < end - 1e-9) Step(1, (float)Math.Min(dt, end - Clock.Seconds));
    }

    /// <summary>The frames a wait with no frame limit runs at least (50 s of game time at the default step).</summary>
    public const int WaitFrames = 3000;

    /// <summary>
    /// How long, in real time, a wait with no frame limit lasts at least before it fails. Replies from other threads
    /// (HTTP, the thread pool) come in real time, and a loaded machine can hold them up for seconds; only a fault
    /// takes this long.
    /// </summary>
    public static TimeSpan WaitLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. With <paramref name="maxFrames"/> it fails after that
    /// many frames (a condition that must hold within so much game time); without, once both <see cref="WaitFrames"/>
    /// frames and <see cref="WaitLimit"/> of real time have passed, so a test never hangs. Frames wait for work in
    /// flight as <see cref="Step"/> says; past <see cref="WaitFrames"/> frames each also gives work that is not tracked
    /// a millisecond, so game time does not race far ahead of it.
    /// </summary>
    public void StepUntil(Func<bool> condition, int? maxFrames = null, float dt = DefaultStep, string? what = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        for (; maxFrames == null ? frames < WaitFrames || watch.Elapsed < WaitLimit : frames < maxFrames; frames++)
        {
            if (condition()) return;
            if (frames >= WaitFrames && Loop.Context.Pending == 0 && GameTask.PendingCount == 0)
            {
                Waits++;
                Thread.Sleep(1);
            }
            Step(1, dt);
        }
        if (condition()) return;
        throw new TimeoutException(
            $"Condition not met after {frames} frames ({watch.Elapsed.TotalSeconds:0.#} s, {InFlight.Describe(Loop.Context)}): {what ?? "(unnamed)"}{LastWarnings()}");
    }

    /// <summary>Steps frames until the task has finished, then returns its outcome (or rethrows its error).</summary>
    public void Await(Task task, int? maxFrames = null, float dt = DefaultStep)
    {
        StepUntil(() => task.IsCompleted, maxFrames, dt, "task to finish");
        task.GetAwaiter().GetResult();
    }

    public T Await<T>(Task<T> task, int? maxFrames = null, float dt = DefaultStep)
    {
        StepUntil(() => task.IsCompleted, maxFrames, dt, "task to finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Presses and releases the left button at a screen point, one frame each.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        Pointer.Position = screenPoint;
        Step();
        Pointer.SetButton(MouseButton.Left, true);
        Step();
        Pointer.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>Drags with the left button from one screen point to another over the given frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Pointer.Position = from;
        Step();
        Pointer.SetButton(MouseButton.Left, true);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Pointer.Position = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        Pointer.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>Types text into whatever has keyboard focus.</summary>
    public void Type(string text)
    {
        Pointer.Type(text);
        Step();
    }

    public void PressKey(Key key)
    {
        Pointer.PressKey(key);
        Step();
    }

    /// <summary>The temporary folder that holds the program's data and cache during this test.</summary>
    public string DataDirectory => m_dataDir;

    public void Dispose()
    {
        Log.RemoveSink(KeepWarning);
        Scene.Clear();
        Scene.Builder = null;
        Input.Source = null;
        StoredSettings.Unload();
        AppFolders.UseDefaults();
        try
        {
            if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // Something still holds a file; the system's temporary folder is cleared in time.
        }
    }
}
