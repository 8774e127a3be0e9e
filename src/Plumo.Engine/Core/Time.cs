namespace Plumo.Engine;

/// <summary>Frame timing, read on the main thread. Updated by the loop at the start of every frame.</summary>
public static class Time
{
    /// <summary>The longest step one frame may take, so a stall does not make everything jump.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private static float s_timeScale = 1f;

    /// <summary>Game-time seconds of the last frame (scaled, clamped).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the last frame (unscaled, clamped).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game-time seconds since the loop started.</summary>
    public static double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames completed since the loop started.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Frames per second the windowed loop aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Scale of game time against real time; 0 pauses game time.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = Math.Max(0f, value);
    }

    /// <summary>The clock the loop reads; a <see cref="ManualClock"/> in tests.</summary>
    public static IClock Clock { get; internal set; } = new SystemClock();

    /// <summary>Wall-clock UTC time of the loop's clock.</summary>
    public static DateTime UtcNow => Clock.UtcNow;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = RealtimeSinceStartup = 0;
        FrameCount = 0;
        s_timeScale = 1f;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = Math.Clamp(unscaledDelta, 0f, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * s_timeScale;
        TimeSinceStart += DeltaTime;
        RealtimeSinceStartup += UnscaledDeltaTime;
    }

    internal static void EndFrame() => FrameCount++;
}
