using System.Diagnostics;
using System.Reflection;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The page gallery: every registered page drawn in one real window and kept as artifacts/pages/NAME.png, for people
/// to look at (not compared by pixels). A page joins with one attributed method anywhere in this assembly:
/// <code>
/// [GalleryPage("home", Dogs = [3, 7], Seconds = 1.5f)]
/// public static void Home(GalleryContext g) => g.Hub.WelcomeToMyDogs();
/// </code>
/// Each page gets a fresh scene: for <see cref="GalleryScene.Game"/> the game's own scene with a new player on the
/// local backend (its <c>Dogs</c> added through the backend), shown once the player's records have loaded; for
/// <see cref="GalleryScene.Sheet"/> the widget sheet with the app shell. Without a display the window opens in a
/// child test run under xvfb-run; with neither the test is reported skipped, with the reason.
/// </summary>
public sealed class PageGalleryTests(ITestOutputHelper output)
{
    private const string ChildFlag = "PLUMO_GALLERY_CHILD";
    private const string OutputVariable = "PLUMO_GALLERY_OUT";
    private const string OnlyVariable = "PLUMO_GALLERY_ONLY";

    /// <summary>Every registered page, by name.</summary>
    internal static IReadOnlyList<(GalleryPageAttribute Page, Action<GalleryContext> Show)> Registered() =>
        typeof(PageGalleryTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Select(m => (Page: m.GetCustomAttribute<GalleryPageAttribute>(), Method: m))
            .Where(p => p.Page != null)
            .Select(p => (p.Page!, (Action<GalleryContext>)p.Method.CreateDelegate(typeof(Action<GalleryContext>))))
            .OrderBy(p => p.Item1.Name, StringComparer.Ordinal)
            .ToList();

    [WindowedFact]
    public void EveryRegisteredPageIsDrawnInAWindow()
    {
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(folder);
        var only = System.Environment.GetEnvironmentVariable(OnlyVariable);
        var pages = Registered().Where(p => string.IsNullOrEmpty(only) || only.Split(',').Contains(p.Page.Name)).ToList();
        Assert.NotEmpty(pages);
        Assert.Equal(pages.Count, pages.Select(p => p.Page.Name).Distinct().Count());

        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            foreach (var (page, _) in pages) File.Delete(PathOf(folder, page.Name));
            new GalleryRun(folder, pages).Render();
        }
        else
        {
            var log = WindowedChild.Run(WindowedTestRun.XvfbRunOrFail(), typeof(PageGalleryTests), nameof(EveryRegisteredPageIsDrawnInAWindow),
                new Dictionary<string, string> { [ChildFlag] = "1", [OutputVariable] = folder, [OnlyVariable] = only ?? "" },
                () => Pictures(folder));
            output.WriteLine(log);
        }
        foreach (var (page, _) in pages)
        {
            var path = PathOf(folder, page.Name);
            Assert.True(File.Exists(path), $"no picture of {page.Name} at {path}");
            Assert.True(new FileInfo(path).Length > 10_000, $"the picture of {page.Name} is nearly empty");
        }
        output.WriteLine($"Page gallery: {folder}");
        Console.WriteLine($"Page gallery: {folder}");
    }

    internal static string PathOf(string folder, string name) => Path.Combine(folder, name + ".png");

    // The child's progress: each page it draws writes its picture.
    private static string Pictures(string folder)
    {
        var files = Directory.GetFiles(folder, "*.png");
        var latest = files.Select(File.GetLastWriteTimeUtc).DefaultIfEmpty().Max();
        return $"{files.Length} pictures, the last at {latest:O}";
    }
}

/// <summary>Runs one test of this assembly again in a child process under xvfb-run, and gives back its output.</summary>
internal static class WindowedChild
{
    /// <summary>How long the child may go without progress before it counts as hung and is stopped.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Runs the test; <paramref name="progress"/> changes whenever the child gets on with its work. A loaded machine
    /// makes the child slow, not stuck, so only a child that stops making progress is stopped.
    /// </summary>
    public static string Run(string xvfb, Type testClass, string testName, IReadOnlyDictionary<string, string> environment,
        Func<string> progress)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in WindowedTestRun.XvfbArguments("-screen 0 1280x1400x24")
                     .Concat(["dotnet", "test", testClass.Assembly.Location, "--filter", $"FullyQualifiedName={testClass.FullName}.{testName}"]))
        {
            start.ArgumentList.Add(a);
        }
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        var seen = progress();
        var still = Stopwatch.StartNew();
        while (!child.WaitForExit(TimeSpan.FromSeconds(2)))
        {
            var now = progress();
            if (now != seen) (seen, still) = (now, Stopwatch.StartNew());
            if (still.Elapsed < StallLimit) continue;
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"The windowed run of {testName} made no progress for {StallLimit.TotalMinutes:0} minutes ({seen}).\n" +
                        $"{stdout.Result}\n{stderr.Result}");
        }
        child.WaitForExit(); // the output is read to its end
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }
}
