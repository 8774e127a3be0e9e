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
}
