/*
 * Starts the built program in a window for 30 frames, then checks its exit code and that the
 * screenshot holds a drawn picture.
 */
using Plumo.Engine.Testing;
using Plumo.Engine;

namespace Plumo.EndToEnd.Tests;

public sealed class SmokeTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "plumo-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, recursive: true);
    }

    [WindowedFact]
    public void TheProgramOpensItsWindowDrawsAFrameAndClosesCleanly()
    {
        var shot = Path.Combine(m_dir, "shot.png");
        var data = Path.Combine(m_dir, "data");

        var (exitCode, output) = ProgramRunner.RunWindowed("--frames", "30", "--screenshot", shot, "--data-dir", data);

        Assert.True(exitCode == 0, $"The program exited with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var colours = new HashSet<int>();
        // A pixel takes four bytes, so this reads every 97th one: 540 x 960 = 518,400 pixels give
        // 5,345 samples. As 97 does not divide the width, the samples fall in different columns
        // from row to row.
        for (var i = 0; i < picture.Pixels.Length; i += 4 * 97) colours.Add(BitConverter.ToInt32(picture.Pixels, i));
        Assert.True(colours.Count > 8, $"The frame is nearly one flat colour ({colours.Count} colours).");
    }
}
