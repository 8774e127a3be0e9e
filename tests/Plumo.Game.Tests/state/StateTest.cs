using Plumo.Engine;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.State;

/// <summary>
/// The game as it starts: the hosted services, the session and the game-state store in the scene, against the
/// class's local backend; connectivity up, the IP lookup pointed at the backend, server time from it.
/// </summary>
public abstract class StateTest : DogOpsTest
{
    private readonly AppSettings m_settings = AppSettings.Current;

    protected StateTest(LocalBackendFixture backend) : base(backend)
    {
        Session.ResetForTests();
        FaultProbe.Clear();
        InternetConnection.IsAvailable = true;
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Services = new DefaultGameStateServices();
        GameStateServices.Current = Services;
        DataBaseRef.IsServerAvailable = false;
        DataBaseRef.userLoginAfter3DaysStatic = false;
        FirestoreUserDataProvider.StopGameVersionListener();
        AttentionNotice.Hide();
        // The class's backend outlives each test; no version document is the open gate.
        Documents.Delete(ServerEvents.VersionDocument);
        DataBaseRef.userDataLoaded += OnLoaded;
        DataBaseRef.gameServerReady += OnReady;
        InternetConnection.ServerNotResponding += OnServerNotResponding;
    }

    protected DefaultGameStateServices Services { get; }
    protected DataBaseRef Store { get; private set; } = null!;
    protected int Loaded { get; private set; }
    protected int Ready { get; private set; }

    /// <summary>The player record as the load left it, before any snapshot replaced it.</summary>
    protected UserData? AtLoad { get; private set; }
    protected List<string> ServerNotResponding { get; } = new();
    protected DocumentStore Documents => Backend.Host.Documents;

    public override void Dispose()
    {
        DataBaseRef.userDataLoaded -= OnLoaded;
        DataBaseRef.gameServerReady -= OnReady;
        InternetConnection.ServerNotResponding -= OnServerNotResponding;
        FirestoreUserDataProvider.StopGameVersionListener();
        FaultProbe.Clear();
        Session.ResetForTests();
        GameStateServices.Current = new DefaultGameStateServices();
        AppSettings.Current = m_settings;
        InternetConnection.IsAvailable = false;
        base.Dispose();
    }

    /// <summary>Builds the scene as the game does and waits for the session's start-up.</summary>
    protected void StartGame()
    {
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
            Store = StateScene.Build(app);
        });
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
    }

    /// <summary>The player of the constructor comes back: the kept token starts the full load.</summary>
    protected void StartReturningPlayer(bool waitForLoad = true)
    {
        Session.LastKnownUserID = Uid;
        StartGame();
        if (waitForLoad) WaitForLoad();
    }

    protected void WaitForLoad(int loads = 1) => Host.StepUntil(() => Loaded >= loads || Ready >= loads, what: "the sign-in load");

    /// <summary>Steps until the store's player-document listener has delivered its first server snapshot.</summary>
    protected void WaitForListeners() => Host.StepUntil(() => Store.dataBaseListener, what: "the player-document snapshot");

    /// <summary>Changes a dog as the backend stores it, past the rules of its paths (data that went bad on the server).</summary>
    protected void ChangeStoredPet(int petId, Action<Newtonsoft.Json.Linq.JObject> change)
    {
        var db = (Plumo.LocalBackend.Storage.Database)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Storage.Database))!;
        var stored = PlayerPets.Get(db, Uid, petId)!;
        change(stored.Data);
        PlayerPets.Save(db, Uid, petId, stored.Data);
    }

    protected static string Text(int petId) => petId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected void SetVersion(double minRequired, bool online, string info = "") =>
        ServerEvents.SetVersion(Documents, minRequired, online, info);

    private void OnLoaded()
    {
        Loaded++;
        AtLoad = DataBaseRef.UserData;
    }
    private void OnReady() => Ready++;
    private void OnServerNotResponding(bool _, string reason) => ServerNotResponding.Add(reason);
}
