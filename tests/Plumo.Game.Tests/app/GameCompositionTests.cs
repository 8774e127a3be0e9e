using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.Game.Tests.Road;

namespace Plumo.Game.Tests.App;

/// <summary>
/// The program's own scene, built as the desktop program builds it, against the local backend: once it has loaded,
/// every seam the composition binds holds its real owner, and a new player's road from the welcome page through a
/// first dog's game and back home reaches no seam left at its default but those that wait for a later feature.
/// </summary>
public sealed class GameCompositionTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private readonly List<string> m_seamLines = [];

    public override void Dispose()
    {
        Log.RemoveSink(CatchSeam);
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private void CatchSeam(LogLevel level, string line)
    {
        if (!line.StartsWith(Seam.Tag, StringComparison.Ordinal)) return;
        lock (m_seamLines) m_seamLines.Add(line);
    }

    // The type whose code a delegate runs: a lambda's compiler-made class counts as the type that wrote it.
    private static Type? Owner(Delegate? d)
    {
        var type = d?.Method.DeclaringType;
        while (type is { DeclaringType: { } outer } && type.Name.StartsWith('<')) type = outer;
        return type;
    }

    [Fact]
    public void The_composed_game_binds_its_seams_and_its_road_reaches_only_the_waiting_defaults()
    {
        Seam.ResetRun();
        Log.AddSink(CatchSeam);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        // A first run of this installation.
        StoredSettings.DeleteKey(FirstLaunchKey);
        var events = SinkCount(AnalyticsSink);
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();

        Assert.IsType<GameHubScene>(HubScene.Current);
        Assert.IsType<GameBoardNeighbours>(BoardNeighbours.Current);
        Assert.IsType<CampaignGameStateServices>(GameStateServices.Current);
        Assert.IsType<MainProgressBarUIController>(game.CampaignBar);
        Assert.Null(BuildManager.Loader);
        Assert.Same(hub.myDogsPage, Assert.IsType<ChooseDogNeighbours.LazyHome>(ChooseDogNeighbours.Home).Page);
        var bound = new (string Seam, Delegate? Value, Type Owner)[]
        {
            ("MainGameNeighbours.TutorialActive", MainGameNeighbours.TutorialActive, typeof(GameComposition)),
            ("MainGameNeighbours.NotificationAskShowing", MainGameNeighbours.NotificationAskShowing, typeof(GameComposition)),
            ("MainGameCareNeighbours.MakeDogDirty", MainGameCareNeighbours.MakeDogDirty, typeof(GameComposition)),
            ("MainGameDisplayNeighbours.ProfileHasNews", MainGameDisplayNeighbours.ProfileHasNews, typeof(GameComposition)),
            ("BoardGameManager.SimplePopUp", BoardGameManager.SimplePopUp, typeof(GameComposition)),
            ("StoreNeighbours.LogAddPet", StoreNeighbours.LogAddPet, typeof(AppsflyerEvents)),
            ("StoreNeighbours.LogDeliveriesSent", StoreNeighbours.LogDeliveriesSent, typeof(AppsflyerEvents)),
            ("StoreNeighbours.LogDeliverySent", StoreNeighbours.LogDeliverySent, typeof(AppsflyerEvents)),
            ("MainGamePage.BuildCampaignBar", MainGamePage.BuildCampaignBar, typeof(MainProgressBarUIController)),
            ("MainGamePage.MainProgressBarUpdate", MainGamePage.MainProgressBarUpdate, typeof(GameComposition)),
            ("AttractionPage.CampaignTokenSprite", AttractionPage.CampaignTokenSprite, typeof(GameComposition)),
        };
        Assert.All(bound, b => Assert.True(Owner(b.Value) == b.Owner, $"{b.Seam} is bound to {Owner(b.Value)?.Name ?? "nothing"}"));

        // The hub scene reaches the real dog: the route into the game made it touchable, and the box route takes that back.
        Assert.True(game.animalManager!.DogTouchable);
        Assert.True(game.Scene!.Owner.ActiveInHierarchy);

        // The mini-games' light switches reach the dog scene's sky and lights.
        var sky = game.Scene.Enviroment;
        HubScene.Current.TurnOffLights();
        Assert.False(sky.dayLight!.ActiveSelf || sky.nightLight!.ActiveSelf);
        HubScene.Current.SetLightTimeOfDay();
        Assert.True(sky.nightLight!.ActiveSelf);
        Assert.Same(sky.skyboxes[Enviroment.NightSkybox], sky.CurrentSkybox);

        // A road's monument on the board (as a road change loads it); the home screen hides it again.
        var monument = game.Scene.Board.Monument!;
        game.Scene.Walker.LoadMonument(WaypointManager.MonumentType.gift, WaypointManager.MonumentColor.golden);
        Assert.Equal(WaypointManager.MonumentType.gift, monument.Shown);

        // The main game's own listeners are heard while it shows; the rest of the statics must be set by now too.
        var heardInGame = StaticCallbacks().Where(c => c.Value != null).Select(c => c.Name).ToHashSet();

        // The road on: the scripted first roll with its bar explainer, a kibble landing, then home again.
        Host.PlayFirstGameTutorial(game);
        Host.RollTo(game, [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles],
            () => Host.WaitForWalkClosingExplainer(game));
        Host.WaitForWalkClosingExplainer(game);
        Host.Click(game.View!.backButton);
        Host.StepUntil(() => hub.myDogsPage!.Owner.ActiveInHierarchy && !game.Owner.ActiveInHierarchy, what: "the home screen");
        Assert.False(game.animalManager.DogTouchable);
        Assert.Null(monument.Shown);
        Assert.False(monument.stage!.ActiveSelf);

        string[] lines;
        lock (m_seamLines) lines = [.. m_seamLines];
        var unbound = lines.Select(l => l[(Seam.Tag.Length + 1)..].Replace(" not bound", "", StringComparison.Ordinal))
            .Where(name => !GameComposition.Waiting.ContainsKey(name)).ToList();
        Assert.True(unbound.Count == 0, "Seams reached at their defaults: " + string.Join(", ", unbound));
        var silent = StaticCallbacks().Where(c => c.Value == null && !heardInGame.Contains(c.Name) && !UnheardByDesign.ContainsKey(c.Name))
            .Select(c => c.Name).ToList();
        Assert.True(silent.Count == 0, "Static callbacks nobody set: " + string.Join(", ", silent));
        Assert.Empty(Errors.Lines);

        // "First_Launch" went out once, and the installation remembers it.
        Assert.Single(SinkLines(AnalyticsSink, events + 1).Skip(events), e => (string?)e["name"] == "First_Launch");
        Assert.Equal(1, StoredSettings.GetInt(FirstLaunchKey));

        // A component whose handler throws: the error reaches the error sink and the crash reports; the frame goes on.
        var crashes = SinkCount(CrashSink);
        new SceneObject("Faulty").AddComponent<ThrowsInUpdate>();
        Host.Step(2);
        Assert.Contains(Errors.Lines, l => l.Contains(ThrowsInUpdate.Message, StringComparison.Ordinal));
        Assert.Contains(SinkLines(CrashSink, crashes + 1).Skip(crashes), r => (string?)r["message"] == ThrowsInUpdate.Message);
    }

    private const string FirstLaunchKey = "first_launch";

    private sealed class ThrowsInUpdate : Component
    {
        public const string Message = "a handler's own fault";
        private bool m_thrown;

        protected override void Update()
        {
            if (m_thrown) return;
            m_thrown = true;
            throw new InvalidOperationException(Message);
        }
    }

    // The static callbacks that nothing in the running game sets or hears, each with the reason.
    private static readonly Dictionary<string, string> UnheardByDesign = new()
    {
        ["BuildManager.Loader"] = "the hub scene loads the buildings itself",
        ["IntroClosurePage.OnCloudsClosureStarted"] = "one-shot, heard by a mini-game while its clouds close",
        ["WaypointManager.OnMonumentLoad"] = "the board's view is told through WaypointManager.BoardView",
        ["Waypoint.OnLandingRare"] = "an announcement nothing listens to",
        ["DataBaseRef.mainGameInfoUpdateAction"] = "an announcement nothing listens to",
        ["DataBaseRef.setCurrentDog"] = "an announcement nothing listens to",
        ["DataBaseRef.onMainGameDataUpdated"] = "nothing raises it",
        ["DataBaseRef.userHandShakeDoneAction"] = "declared only",
        ["DataBaseRef.userHandShakeNoAuthAction"] = "declared only",
        ["DataBaseRef.mainGameRollsUpdate"] = "declared only",
    };

    // Every public static Action or Func of the game, and the engine's handler-error sink, with its value now.
    private static IEnumerable<(string Name, Delegate? Value)> StaticCallbacks()
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.DeclaredOnly;
        static bool IsCallback(Type t) => t == typeof(Action) || t.IsGenericType
            && (t.FullName ?? "").StartsWith("System.Action`", StringComparison.Ordinal) | (t.FullName ?? "").StartsWith("System.Func`", StringComparison.Ordinal);
        foreach (var type in typeof(GameComposition).Assembly.GetTypes().Where(t => !t.Name.StartsWith('<')).Append(typeof(Scene)))
        {
            foreach (var f in type.GetFields(flags).Where(f => IsCallback(f.FieldType) && !f.IsInitOnly))
                yield return (type.Name + "." + f.Name, (Delegate?)f.GetValue(null));
            foreach (var p in type.GetProperties(flags).Where(p => IsCallback(p.PropertyType) && p.SetMethod is { IsPublic: true }))
                yield return (type.Name + "." + p.Name, (Delegate?)p.GetValue(null));
        }
    }
}
