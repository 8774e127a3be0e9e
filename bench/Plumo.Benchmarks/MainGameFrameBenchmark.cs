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
        m_host.StepSeconds(20); // a walk takes a second a tile: a few rolls made
        if (!m_page.autoRoll || before - DataBaseRef.UserData.rolls < 2) throw new InvalidOperationException("Auto-roll is not rolling.");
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

    /// <summary>The triangles of every canvas alone, for the split.</summary>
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
