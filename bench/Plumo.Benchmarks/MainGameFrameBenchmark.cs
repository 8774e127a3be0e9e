using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Benchmarks;

/// <summary>
/// One headless frame of a dog's main game page while auto-roll plays: the free-roll loop, the counters, the flat
/// board with the dog hopping, the die tumbling. Compare with <see cref="WelcomeFrameBenchmark"/> in the same run.
/// No backend runs: the free grants answer at once and the roll spends fail quietly, as the frame is what counts.
/// </summary>
[MemoryDiagnoser]
public class MainGameFrameBenchmark
{
    private sealed class NoGrants : FreeRollsClient
    {
        public override Task<Outcome> GrantAsync(EndPointManager.IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
            CancellationToken cancellationToken) => Task.FromResult(Outcome.AlreadyGranted);
    }

    private HeadlessHost? m_host;
    private MainGamePage m_page = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A die that lands on a shower tile opens the bath's start screen, and auto-roll waits there for a press
        // as it would for a player: start again on a fresh board until two rolls are under way.
        for (var attempt = 1; ; attempt++)
        {
            if (TrySetup()) return;
            m_host?.Dispose();
            if (attempt == 5) throw new InvalidOperationException("Auto-roll did not make two rolls on five boards.");
        }
    }

    private bool TrySetup()
    {
        m_host = new HeadlessHost();
        Session.SetEnvironment(global::Environment.Development);
        Session.UserID ??= "bench-player";
        FreeRollsClient.Current = new NoGrants();
        m_host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Owner.SetActive(false);
            var owner = new SceneObject("DataBaseRef", app);
            DataBaseRef.AddTo(owner, owner.AddComponent<BackgroundEventManager>(), owner.AddComponent<CampaignEventManager>());
            var pet = new MyPets { petID = 100002, boxes = [new Box { foodGrains = 40 }], bondData = new BondData(), healthBar = 80 };
            DataBaseRef.pets = new Pets { petCollection = { ["100002"] = pet } };
            DataBaseRef.currentPetIdStatic = "100002";
            DataBaseRef.UserData = new UserData { rolls = 1_000_000, rollsSum = 500, onBoarding = new OnBoarding { myDogs = true, mainGameBox = true } };
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            m_page = MainGamePage.Build(canvas);
        });
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 0 };
        m_page.Init(new MainGameInit { Game = new MainGameData { animalID = 100002, name = "Luna", shelter = new Shelter { name = "Sunny Paws" } } });
        m_page.Owner.SetActive(true);
        m_host.StepSeconds(4); // controls grown in
        var before = DataBaseRef.UserData!.rolls;
        m_page.StartAutoRoll();
        // A walk takes a second a tile and a reward's flight a few more: wait for the second roll, whose walk is
        // then under way, rather than for a fixed time that a long first walk can outlast.
        for (var frame = 0; frame < 90 * 60 && before - DataBaseRef.UserData.rolls < 2; frame++)
        {
            if (m_page.showerFlag) return false;
            m_host.Step();
        }
        return m_page.autoRoll && before - DataBaseRef.UserData.rolls >= 2;
    }

    /// <summary>One frame of the page with auto-roll on, with the triangles of every canvas as the welcome frame counts them.</summary>
    [Benchmark]
    public int AutoRollFrame()
    {
        m_host!.Step();
        var triangles = 0;
        foreach (var canvas in Canvas.Live) triangles += canvas.BuildGeometry();
        return triangles;
    }

    /// <summary>The same frame without building the canvases' triangles: the page's loop, routines and tweens.</summary>
    [Benchmark]
    public void AutoRollUpdateOnly() => m_host!.Step();

    /// <summary>The triangles of every canvas alone, for the split: nothing changed since the frame's own build.</summary>
    [Benchmark]
    public int GeometryOnly()
    {
        var triangles = 0;
        foreach (var canvas in Canvas.Live) triangles += canvas.BuildGeometry();
        return triangles;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
