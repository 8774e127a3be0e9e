using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Benchmarks;

/// <summary>
/// One steady frame of the welcome page as the player first sees it (the shell's overlay, the page in its loading
/// state, its hand and loading bar moving), headless: updates, layout, text and the triangles of every canvas.
/// </summary>
[MemoryDiagnoser]
public class WelcomeFrameBenchmark
{
    private GameLoop m_loop = null!;
    private ManualClock m_clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        AppFolders.Relocate(Path.Combine(Path.GetTempPath(), "plumo-welcome-bench-" + Guid.NewGuid().ToString("N")));
        m_clock = new ManualClock();
        m_loop = new GameLoop(m_clock);
        typeof(Application).GetProperty(nameof(Application.IsHeadless))!.SetValue(null, true);
        Screen.SetSize(540, 960);
        Scene.Builder = () =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Enabled = false;
            AccountScene.Build(app);
            var canvas = SceneObject.Create<RectTransform>("Pages", app);
            canvas.AddComponent<Canvas>();
            WelcomePage.Build(canvas);
        };
        Scene.Build();
        for (var i = 0; i < 240; i++) Frame(); // past the logo's entrance and the first allocations
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Scene.Clear();
        Scene.Builder = null;
        AppFolders.UseDefaults();
    }

    [Benchmark]
    public int Frame()
    {
        m_clock.Advance(1 / 60.0);
        m_loop.RunFrame();
        var triangles = 0;
        var live = Canvas.Live;
        for (var i = 0; i < live.Count; i++) triangles += live[i].BuildGeometry(); // an interface's foreach would box
        return triangles;
    }
}
