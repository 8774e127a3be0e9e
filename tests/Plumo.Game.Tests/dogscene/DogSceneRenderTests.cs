using System.Numerics;
using Plumo.Engine.Testing;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// The visual check: the four dogs in their colours on a ring of board tiles, with an avatar slot drawn from a render
/// target, saved as a PNG. The window is opened in a child test run (under xvfb-run when there is no display).
/// </summary>
public sealed class DogSceneRenderTests(ITestOutputHelper output)
{
    private const string ChildVariable = "PLUMO_DOGSCENE_RENDER";

    [WindowedFact]
    public void RendersTheFourDogsOnTheBoardRing()
    {
        if (System.Environment.GetEnvironmentVariable(ChildVariable) is { Length: > 0 } path)
        {
            DogBoardPicture.RenderInWindow(path);
            return;
        }

        var png = Path.Combine(AppContext.BaseDirectory, "artifacts", "dogs-on-board.png");
        if (File.Exists(png)) File.Delete(png);
        var run = WindowedTestRun.RunTestInChild(typeof(DogSceneRenderTests), nameof(RendersTheFourDogsOnTheBoardRing),
            new Dictionary<string, string> { [ChildVariable] = png });
        Assert.True(run.Succeeded, run.Report);
        Assert.True(File.Exists(png), $"no picture was written:\n{run.Output}");
        output.WriteLine($"Dog scene picture: {png}");
        Console.WriteLine($"Dog scene picture: {png}");
    }
}
