using Plumo.Engine;
using Plumo.Engine.Testing;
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
        var hasDisplay = WindowedTestRun.HasDisplay;
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            WindowedRunner.Run(new RunOptions { Width = 720, Height = 1280, Frames = 6, ScreenshotPath = path, Title = "Plumo widgets" },
                () => WidgetSheet.Build());
        }
        else if (WindowedTestRun.SkipReason == null)
        {
            RunChild(path);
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

    private static void RunChild(string path)
    {
        var run = WindowedTestRun.RunTestInChild(typeof(UiSheetTests), nameof(WidgetSheetRendersInAWindow),
            new Dictionary<string, string> { [ChildFlag] = "1", [OutputVariable] = path }, screen: "1280x1400");
        Assert.True(run.Succeeded, run.Report);
    }
}
