using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// A seeded player for the home screen without a backend: the seeded world's shelters in the store, a player record
/// and four dogs in two shelters (one lost, one fostered) with drawn portraits. Used by the pictures.
/// </summary>
internal static class HomeScreenSeed
{
    public static readonly (string OrgId, string Name, string State, float X, float Y)[] Shelters =
    [
        ("sunny-paws", "Sunny Paws Rescue", "CA", -683.1f, 36.7f),
        ("lone-star-tails", "Lone Star Tails", "TX", -46.6f, -245.8f),
        ("hudson-valley-hounds", "Hudson Valley Hounds", "NY", 589.6f, 150.6f),
        ("gulf-breeze", "Gulf Breeze Shelter", "FL", 362.9f, -324.7f),
        ("evergreen-haven", "Evergreen Dog Haven", "WA", -708.6f, 331.5f),
        ("front-range-friends", "Front Range Friends", "CO", -248.4f, 85.3f),
        ("rose-city-rovers", "Rose City Rovers", "OR", -715.0f, 272.7f),
    ];

    public static Shelter ShelterOf(string orgId)
    {
        var s = Shelters.First(x => x.OrgId == orgId);
        return new Shelter { orgId = s.OrgId, name = s.Name, shelterAddress = new ShelterAddress { state = s.State }, anchorX = s.X, anchorY = s.Y };
    }

    /// <summary>Four dogs: two adoptable in Sunny Paws, one fostered in Lone Star Tails, one lost there.</summary>
    public static MyDogsData FourDogs()
    {
        var portraits = MyDogsView.TutorialPortraits();
        var data = new MyDogsData { deliveredBoxes = 7, deliveredBoxesTarget = 10, keys = 1, keysTarget = 3, rollsSum = 45 };
        void Add(int id, string name, Status status, int deliveries, int health, string org, float kibbles, int portrait, string plan = "NONE") =>
            data.CardData[id] = new MyDogsCardData
            {
                Id = id, name = name, status = status, deliveries = deliveries, healthBar = health, orgID = org, plan = plan,
                boxes = Enumerable.Range(0, deliveries + 1).Select(i => new Box { foodGrains = i < deliveries ? 320 : kibbles }).ToArray(),
                savedSprite = portraits[portrait], bondData = new BondData(), poopTime = OnlineTime.GetRealTime(),
            };
        Add(101, "Biscuit", Status.ADOPTABLE, 3, 82, "sunny-paws", 500, 0);
        Add(102, "Pepper", Status.ADOPTABLE, 0, 34, "sunny-paws", 140, 1);
        Add(103, "Maple", Status.FOSTERED, 1, 64, "lone-star-tails", 400, 2, "MEALS_12");
        Add(104, "Scout", Status.LOST, 2, 0, "lone-star-tails", 0, 3);
        return data;
    }

    /// <summary>Three dogs adopted after their deliveries, for the rescued-dogs list.</summary>
    public static void AddHomedDogs(MyDogsData data)
    {
        var portraits = MyDogsView.TutorialPortraits();
        (int Id, string Name, int Deliveries)[] homed = [(201, "Luna", 2), (202, "Rocky", 5), (203, "Daisy", 8)];
        foreach (var (id, name, deliveries) in homed)
        {
            data.CardData[id] = new MyDogsCardData
            {
                Id = id, name = name, status = Status.ADOPTED, deliveries = deliveries, orgID = "sunny-paws",
                savedSprite = portraits[id % portraits.Count], bondData = new BondData(),
            };
        }
    }

    /// <summary>The app shell, a store holding the shelters, and the page on its canvas, with the player record set.</summary>
    public static MyDogsPage BuildScene(bool onboarded)
    {
        var app = new SceneObject("App");
        // No backend behind it: the connectivity monitor would cover the page with its notice.
        AppShell.Build(app).InternetConnection.Owner.SetActive(false);
        return BuildPage(app, onboarded);
    }

    /// <summary>The store holding the shelters and the page on its canvas, under <paramref name="app"/>, with the player record set.</summary>
    public static MyDogsPage BuildPage(SceneObject app, bool onboarded, int rollsSum = 45)
    {
        Session.SetEnvironment(Environment.Development);
        UseRemoteTemplate();
        Session.UserID ??= "seed-player";
        var owner = new SceneObject("DataBaseRef", app);
        var store = DataBaseRef.AddTo(owner, owner.AddComponent<BackgroundEventManager>(), owner.AddComponent<CampaignEventManager>());
        store.ChooseDogShelters.AddRange(Shelters.Select(s => ShelterOf(s.OrgId)));
        DataBaseRef.UserData = new UserData
        {
            nickName = "Robin", rollsSum = rollsSum, maxSheltersAmount = 3, currentShelters = ["sunny-paws", "lone-star-tails"],
            onBoarding = new OnBoarding { myDogs = onboarded },
        };
        var canvas = SceneObject.Create<RectTransform>("PagesCanvas");
        canvas.AddComponent<Canvas>();
        return MyDogsPage.Build(canvas, store);
    }

    /// <summary>The remote configuration as the template holds it, with these values changed.</summary>
    public static FakeRemoteConfigBackend UseRemoteTemplate(Dictionary<string, string>? changes = null)
    {
        var remote = new FakeRemoteConfigBackend();
        foreach (var (key, value) in RemoteConfigTemplate.Load()) remote.Server[key] = value;
        foreach (var (key, value) in changes ?? []) remote.Server[key] = value;
        RemoteConfig.Backend = remote;
        remote.ActivateAsync(default).GetAwaiter().GetResult();
        RemoteConfig.ApplyFetchedValues();
        return remote;
    }

    /// <summary>The hub's hand-over and opening of the page, with no callbacks.</summary>
    public static void Open(MyDogsPage page, MyDogsData data, Action? toChooseDog = null, Action<int, object>? toGame = null,
        IDeliveryDataProvider? deliveries = null)
    {
        page.Init(data, deliveries, null, toGame, null, toChooseDog, null, null, null, true, null, null, null, null, null, null, null, null, null, null);
        page.Owner.SetActive(true);
    }
}
