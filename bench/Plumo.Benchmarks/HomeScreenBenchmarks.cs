using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Benchmarks;

/// <summary>
/// The home screen with 40 dogs in 12 shelters (12 pins on the map): one headless frame with the page open, and a
/// full rebuild of the card list. Compare the frame with <see cref="FrameBenchmark"/> in the same run.
/// </summary>
[MemoryDiagnoser]
public class HomeScreenBenchmarks
{
    private const int Dogs = 40;

    private static readonly (string OrgId, string State, float X, float Y)[] Shelters =
    [
        ("sunny-paws", "CA", -683f, 37f), ("lone-star-tails", "TX", -47f, -246f), ("hudson-valley-hounds", "NY", 590f, 151f),
        ("gulf-breeze", "FL", 363f, -325f), ("evergreen-haven", "WA", -709f, 332f), ("front-range-friends", "CO", -248f, 85f),
        ("prairie-hearts", "IL", 170f, 78f), ("rose-city-rovers", "OR", -715f, 273f), ("desert-bloom", "AZ", -401f, -180f),
        ("peachtree-pups", "GA", 400f, -184f), ("harbor-light", "MA", 679f, 174f), ("blue-ridge-barkers", "NC", 361f, -65f),
    ];

    private HeadlessHost? m_host;
    private MyDogsPage m_page = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Session.SetEnvironment(global::Environment.Development);
        Session.UserID ??= "bench-player";
        m_host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Owner.SetActive(false);
            var owner = new SceneObject("DataBaseRef", app);
            var store = DataBaseRef.AddTo(owner, owner.AddComponent<BackgroundEventManager>(), owner.AddComponent<CampaignEventManager>());
            foreach (var (org, state, x, y) in Shelters)
                store.ChooseDogShelters.Add(new Shelter { orgId = org, name = org, shelterAddress = new ShelterAddress { state = state }, anchorX = x, anchorY = y });
            DataBaseRef.UserData = new UserData { rollsSum = 45, maxSheltersAmount = 12, onBoarding = new OnBoarding { myDogs = true } };
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            m_page = MyDogsPage.Build(canvas, store);
        });
        m_host.Step();
        var data = new MyDogsData { deliveredBoxesTarget = 10, keysTarget = 3, rollsSum = 45 };
        Status[] statuses = [Status.ADOPTABLE, Status.ADOPTABLE, Status.FOSTERED, Status.LOST];
        for (var i = 0; i < Dogs; i++)
        {
            data.CardData[i + 1] = new MyDogsCardData
            {
                Id = i + 1, name = $"Dog {i + 1}", status = statuses[i % statuses.Length], deliveries = i % 8, healthBar = 20 + i * 2,
                orgID = Shelters[i % Shelters.Length].OrgId, plan = "NONE", bondData = new BondData(),
                boxes = Enumerable.Range(0, i % 8 + 1).Select(_ => new Box { foodGrains = 200 }).ToArray(),
            };
        }
        m_page.Init(data, null, null, null, null, null, null, null, null, true, null, null, null, null, null, null, null, null, null, null);
        m_page.Owner.SetActive(true);
        m_host.StepSeconds(3); // cards in, map open, tweens settled
    }

    /// <summary>One frame with the page open: 40 cards with their running timers and pulses, 12 pins.</summary>
    [Benchmark]
    public void Frame() => m_host!.Step();

    /// <summary>The card list destroyed and built again (the page's answer to a removed dog).</summary>
    [Benchmark]
    public void ReCreateCards()
    {
        m_page.ReCreateCards();
        m_host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();
}
