/*
 * Times an idle game page twice, with and without a campaign bar, so that the difference between
 * the two rows is the bar's cost. Setup builds the app, its data and the page in a headless host,
 * loads the campaign from OneBar when asked, and steps until the page has settled. IdleFrame then
 * advances that same host and page, so each measured frame continues from the last.
 */
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Benchmarks;

/// <summary>
/// One headless frame of a dog's idle main game page, with the campaign bar ready and shown (counting down every
/// frame) and without a campaign, in the same run. No backend runs: the campaign's bar comes from memory, with no
/// pictures (the widget shows its paw).
/// </summary>
[MemoryDiagnoser]
public class MainBarFrameBenchmark
{
    /// <summary>
    /// Answers with completed tasks from one bar held in memory, whatever id is asked for. Adding a
    /// collectable throws, so a page that is not idle shows itself instead of distorting the
    /// figures.
    /// </summary>
    private sealed class OneBar : IMainBarEndpoints
    {
        private readonly MainBar m_bar = new()
        {
            id = "bench", status = MainBarStatus.RUNNING, progress = 12, target = new MainBarTarget { item = "paw_token", amount = 20 },
            reward = new MainBarReward { type = CampaignRewardType.ROLLS, amount = 10 }, assets = [],
            expiredAt = OnlineTime.GetRealTime().AddHours(49),
        };

        public Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct) => Task.FromResult(ApiResult<MainBar>.Ok(m_bar.Copy()));
        public Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct) => TryGetActiveMainBar(ct);
        public Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct) =>
            throw new NotSupportedException();
    }

    private HeadlessHost? m_host;
    private MainGamePage m_page = null!;

    /// <summary>
    /// BenchmarkDotNet runs the setup, the frames and the cleanup separately for each value.
    /// </summary>
    [Params(false, true)]
    public bool Campaign { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Session.SetEnvironment(global::Environment.Development);
        Session.UserID ??= "bench-player";
        // Assigned before the page is built and for both values, so the two cases differ only in
        // whether the campaign feature exists.
        MainGamePage.BuildCampaignBar = MainProgressBarUIController.Build;
        MainProgressBarFeature? feature = null;
        m_host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Owner.SetActive(false);
            var owner = new SceneObject("DataBaseRef", app);
            DataBaseRef.AddTo(owner, owner.AddComponent<BackgroundEventManager>(), owner.AddComponent<CampaignEventManager>());
            if (Campaign) feature = MainProgressBarFeature.AddTo(app);
            // The same id is used as the pet's key, as the current pet and in the page's Init, so
            // they all refer to one dog.
            var pet = new MyPets { petID = 100002, boxes = [new Box { foodGrains = 40 }], bondData = new BondData(), healthBar = 80 };
            DataBaseRef.pets = new Pets { petCollection = { ["100002"] = pet } };
            DataBaseRef.currentPetIdStatic = "100002";
            DataBaseRef.UserData = new UserData { rolls = 1_000, rollsSum = 500, onBoarding = new OnBoarding { myDogs = true, mainGameBox = true } };
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            m_page = MainGamePage.Build(canvas);
        });
        if (feature != null)
        {
            // The endpoints must be replaced before loading starts. Frames are stepped while the
            // load is pending, so work that waits for the loop can finish.
            feature.endpoints = new OneBar();
            var load = feature.LoadActiveBarAsync();
            while (!load.IsCompleted) m_host.Step();
            if (!feature.IsReady) throw new InvalidOperationException("The campaign is not ready.");
        }
        m_page.Init(new MainGameInit { Game = new MainGameData { animalID = 100002, name = "Luna", shelter = new Shelter { name = "Sunny Paws" } } });
        m_page.Owner.SetActive(true);
        m_host.StepSeconds(8); // controls grown in, the bar shown
        var bar = (MainProgressBarUIController?)m_page.CampaignBar;
        // A missing bar counts as not shown. The check stops the benchmark if either case would
        // measure the wrong page.
        if (Campaign != (bar?.ParentUI.ActiveInHierarchy == true)) throw new InvalidOperationException("The campaign bar is not as asked.");
    }

    /// <summary>One idle frame of the page, with the triangles of every canvas built.</summary>
    [Benchmark]
    public int IdleFrame()
    {
        m_host!.Step();
        // Returning the sum gives BenchmarkDotNet a result to consume, so the geometry work cannot
        // be optimised away.
        var triangles = 0;
        foreach (var canvas in Canvas.Live) triangles += canvas.BuildGeometry();
        return triangles;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
