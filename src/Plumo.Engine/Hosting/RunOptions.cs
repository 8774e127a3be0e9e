namespace Plumo.Engine;

/// <summary>How the program runs: in a window or headless, for how many frames, and whether to save a screenshot.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame (windowed only).</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Plumo";

    /// <summary>
    /// When set, frames run on this clock instead of the real one, each advancing it by <see cref="SteppedFrame"/>
    /// as fast as they are drawn (for pictures that must not depend on the machine's speed). While work is in
    /// flight (<see cref="InFlight"/>) a frame first waits up to its step for it, so game time does not outrun a
    /// reply.
    /// </summary>
    public ManualClock? SteppedClock { get; init; }

    /// <summary>
    /// When set, a frame is drawn only when this returns true; the others run their updates, routines and tweens
    /// and skip the rasteriser (for runs that keep pictures of chosen frames, where drawing is most of a frame).
    /// </summary>
    public Func<bool>? DrawWhen { get; init; }

    /// <summary>The game time each frame advances <see cref="SteppedClock"/> by.</summary>
    public const float SteppedFrame = 1f / 60f;
}
