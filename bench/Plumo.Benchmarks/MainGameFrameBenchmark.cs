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
        m_page.StartAutoRoll();
        m_host.StepSeconds(5); // a few rolls under way
    }

    /// <summary>One frame of the page with auto-roll on.</summary>
    [Benchmark]
    public void AutoRollFrame() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
