using System.Diagnostics;
using System.Numerics;
using Plumo.Engine;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// The visual check: the four dogs in their colours on a ring of board tiles, with an avatar slot drawn from a render
/// target, saved as a PNG. The window is opened in a child test run (under xvfb-run when there is no display).
/// </summary>
public sealed class DogSceneRenderTests(ITestOutputHelper output)
{
    private const string ChildVariable = "PLUMO_DOGSCENE_RENDER";
    private const string TestName = nameof(DogSceneRenderTests) + "." + nameof(RendersTheFourDogsOnTheBoardRing);

    [Fact]
    public void RendersTheFourDogsOnTheBoardRing()
    {
        if (System.Environment.GetEnvironmentVariable(ChildVariable) is { Length: > 0 } path)
        {
            DogBoardPicture.RenderInWindow(path);
            return;
        }

        var png = Path.Combine(AppContext.BaseDirectory, "artifacts", "dogs-on-board.png");
        if (File.Exists(png)) File.Delete(png);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        if (!hasDisplay && xvfb == null)
        {
            output.WriteLine("SKIPPED: no DISPLAY and no xvfb-run; install Debian's xvfb and xauth to render the dogs.");
            return;
        }

        var (exitCode, log) = RunChild(png, hasDisplay ? null : xvfb);
        Assert.True(exitCode == 0, $"render run failed:\n{log}");
        Assert.True(File.Exists(png), $"no picture was written:\n{log}");
        output.WriteLine($"Dog scene picture: {png}");
        Console.WriteLine($"Dog scene picture: {png}");
    }

    // Runs this test again in its own process, which opens the window and writes the picture.
    private static (int ExitCode, string Log) RunChild(string png, string? xvfb)
    {
        var dotnet = System.Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var args = new List<string>();
        if (xvfb != null) args.AddRange([xvfb, "-a", "-s", "-screen 0 1280x1024x24"]);
        args.AddRange([dotnet, "vstest", typeof(DogSceneRenderTests).Assembly.Location, $"--TestCaseFilter:FullyQualifiedName~{TestName}"]);
        var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        start.Environment[ChildVariable] = png;
        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill(entireProcessTree: true);
            return (-1, "the render run did not finish in time\n" + stdout);
        }
        return (child.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
