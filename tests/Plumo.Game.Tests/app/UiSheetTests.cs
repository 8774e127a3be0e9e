using System.Diagnostics;
using Plumo.Engine;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.App;

/// <summary>
/// Renders the widget sheet in a real window and keeps it as artifacts/ui-sheet.png, for people to look at (it is not
/// compared by pixels). Without a display the window opens in a child test run under xvfb-run.
/// </summary>
public sealed class UiSheetTests(ITestOutputHelper output)
{
    private const string ChildFlag = "PLUMO_UI_SHEET_CHILD";
    private const string OutputVariable = "PLUMO_UI_SHEET_OUT";

    [Fact]
    public void WidgetSheetRendersInAWindow()
    {
        var path = System.Environment.GetEnvironmentVariable(OutputVariable)
            ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "ui-sheet.png");
        if (File.Exists(path)) File.Delete(path);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            WindowedRunner.Run(new RunOptions { Width = 720, Height = 1280, Frames = 6, ScreenshotPath = path, Title = "Plumo widgets" },
                () => WidgetSheet.Build());
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            RunChild(xvfb, path);
        }
        else
        {
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the widget sheet.");
            return;
        }
        Assert.True(File.Exists(path), $"no sheet written at {path}");
        Assert.True(new FileInfo(path).Length > 10_000, "the sheet is nearly empty");
        output.WriteLine($"Widget sheet: {path}");
        Console.WriteLine($"Widget sheet: {path}");
    }

    private void RunChild(string xvfb, string path)
    {
        var assembly = typeof(UiSheetTests).Assembly.Location;
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-a", "-s", "-screen 0 1280x1400x24", "dotnet", "test", assembly,
                     "--filter", $"FullyQualifiedName={typeof(UiSheetTests).FullName}.{nameof(WidgetSheetRendersInAWindow)}",
                 })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[ChildFlag] = "1";
        start.Environment[OutputVariable] = path;
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("The windowed sheet run did not finish in four minutes.");
        }
        output.WriteLine(stdout.Result);
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
