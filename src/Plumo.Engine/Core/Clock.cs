using System.Diagnostics;

namespace Plumo.Engine;

/// <summary>The source of time of the frame loop. Tests drive a <see cref="ManualClock"/> by hand.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes backwards.</summary>
    double Seconds { get; }

    /// <summary>The wall-clock time in UTC that goes with <see cref="Seconds"/>.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The real clock: a monotonic stopwatch plus the system's wall clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Seconds => m_watch.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>
/// A clock that moves only when told to. Wall-clock time moves with it from a chosen start, or is the system's own
/// (see <see cref="WithSystemWallClock"/>).
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime m_startUtc;
    private readonly bool m_systemWallClock;

    public ManualClock(DateTime? startUtc = null) : this(startUtc, false)
    {
    }

    private ManualClock(DateTime? startUtc, bool systemWallClock)
    {
        m_startUtc = DateTime.SpecifyKind(startUtc ?? new DateTime(2026, 1, 15, 12, 0, 0), DateTimeKind.Utc);
        m_systemWallClock = systemWallClock;
    }

    /// <summary>
    /// A manual clock whose wall-clock time is the system's: for a run against a backend that keeps real time, whose
    /// dates must agree with the game's however fast its frames are stepped.
    /// </summary>
    public static ManualClock WithSystemWallClock() => new(null, true);

    public double Seconds { get; private set; }
    public DateTime UtcNow => m_systemWallClock ? DateTime.UtcNow : m_startUtc.AddSeconds(Seconds);

    /// <summary>Moves the clock forward; a negative step is refused.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
