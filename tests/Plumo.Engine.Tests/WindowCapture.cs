namespace Plumo.Engine.Tests;

/// <summary>A pass that reads the window's pixels at the end of every frame, for the window tests to compare.</summary>
internal sealed class WindowCapture : IRenderPass
{
    /// <summary>The last frame's pixels, RGBA with rows from the top; null before the first frame.</summary>
    public byte[]? Pixels { get; private set; }

    public int Order => 100_000;

    public void Render() => Pixels = Screenshot.ReadScreen();
}
