using Plumo.Engine;
using Plumo.Game.Tests.State;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>Opens with its object: stands in for a page whose feature has not landed, and counts its openings.</summary>
internal sealed class PageProbe : Component
{
    public int Opened { get; private set; }

    protected override void OnEnable() => Opened++;

    /// <summary>An inactive probe page in the scene.</summary>
    public static PageProbe Create(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o.AddComponent<PageProbe>();
    }
}

/// <summary>
/// The game's own scene, composed as the program composes it, for the class's signed-in player against the local
/// backend, with the hub's log lines recorded and the live events as the test sets them.
/// </summary>
public abstract class HubTest : StateTest
{
    protected HubTest(LocalBackendFixture backend) : base(backend)
    {
        LiveOpsManager.Source = LiveOps;
    }

    internal HubLog HubLog { get; } = new();
    internal FakeLiveOps LiveOps { get; } = new();
    protected AppUI Hub { get; private set; } = null!;
    protected DataBaseRef HubStore { get; private set; } = null!;

    public override void Dispose()
    {
        HubLog.Dispose();
        GameSettings.HasShownBoxTutorial = false;
        HubScene.Current = new HubSceneDefaults();
        LiveOpsManager.Source = LiveOpsManager.RegistrySource;
        base.Dispose();
    }

    /// <summary>Builds the scene as the game does and, unless told not to, waits for the player's records.</summary>
    protected void StartHub(bool waitForLoad = true)
    {
        Session.LastKnownUserID = Uid;
        Host.Build(BuildScene);
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        if (waitForLoad) WaitForLoad();
    }

    private void BuildScene()
    {
        GameScene.Build();
        Hub = Scene.FindFirst<AppUI>()!;
        HubStore = Scene.FindFirst<DataBaseRef>()!;
    }

    /// <summary>The scene with nobody signed in: no load runs and the remote settings stay as the test sets them.</summary>
    protected void StartHubSignedOut()
    {
        Session.ResetLocalSession();
        StartHub(waitForLoad: false);
    }

    /// <summary>Reloads the scene as the game does after a sign-in or a purchase.</summary>
    protected void ReloadScene()
    {
        Scene.Reload();
        Host.Step(2);
        Hub = Scene.FindFirst<AppUI>()!;
        HubStore = Scene.FindFirst<DataBaseRef>()!;
    }
}

/// <summary>The live-event registry's answers as a test sets them.</summary>
internal sealed class FakeLiveOps : ILiveOpsSource
{
    public bool Eligible { get; set; }
    public List<LiveOpsDog>? EndingSoon { get; set; }
    public List<LiveOpsDog>? Active { get; set; }

    public bool IsEligibleForLiveOps() => Eligible;
    public List<LiveOpsDog>? GetEndingSoonDogs() => EndingSoon;
    public List<LiveOpsDog>? GetAllActiveDogs() => Active;
}
