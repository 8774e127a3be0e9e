using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The flight preview: a ghost of the ball in a physics scene of its own, thrown like the ball and stepped by hand,
/// leaving a marker every few steps. The ghost and the markers are made once when the component starts and reused
/// every aiming frame, so aiming makes no objects. Main thread only.
/// </summary>
public sealed class FetchProjection : Component
{
    public const string SimulationSceneName = "Simulation";

    public SceneObject? marker;
    public int maxPhysicsFrameIterations = 60;
    public int showEveryXFrameIteration = 2;

    public PhysicsScene? physicsScene;
    public SceneObject? markersParent;
    public readonly List<SceneObject> markerPool = new();

    private Rigidbody? m_ghost;
    private SphereCollider? m_ghostShape;

    /// <summary>Markers shown by the last preview.</summary>
    public int ShownMarkers { get; private set; }

    protected override void Start() => CreatePhysicsScene();

    public void CreatePhysicsScene()
    {
        if (physicsScene != null) return;
        physicsScene = PhysicsScene.Create(SimulationSceneName);
        markersParent = new SceneObject("SimulationObjects", Owner) { Layer = Owner.Layer };
        PhysicsScene.MoveToScene(markersParent, physicsScene);
        var count = showEveryXFrameIteration <= 0 ? maxPhysicsFrameIterations : maxPhysicsFrameIterations / showEveryXFrameIteration + 1;
        for (var i = 0; i < count && marker != null; i++)
        {
            var copy = SceneObject.Instantiate(marker, markersParent);
            SetLayer(copy, Owner.Layer);
            copy.SetActive(false);
            markerPool.Add(copy);
        }
        var ghost = new SceneObject("Ghost", markersParent) { Layer = Owner.Layer };
        m_ghostShape = ghost.AddComponent<SphereCollider>();
        m_ghost = ghost.AddComponent<Rigidbody>();
        m_ghost.IsKinematic = true;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Children) SetLayer(child, layer);
    }

    /// <summary>Throws the ghost from <paramref name="pos"/> as the ball would be thrown and marks its path.</summary>
    public void SimulateTrajectory(FetchForceLine ball, Vector3 pos, Vector3 velocity)
    {
        CreatePhysicsScene();
        var ghost = m_ghost!;
        var body = ball.Body;
        m_ghostShape!.Radius = ball.GetComponent<SphereCollider>()?.WorldRadius ?? 0.2f;
        ghost.Mass = body.Mass;
        ghost.Drag = body.Drag;
        ghost.ResetMotion();
        ghost.Transform.Position = pos;
        ghost.Transform.Rotation = Quaternion.Identity;
        ghost.IsKinematic = false;
        ghost.AddForce(velocity, ForceMode.Force);
        var extraGravity = new Vector3(0, -ball.gravityMultiplier, 0);
        var shown = 0;
        for (var i = 0; i < maxPhysicsFrameIterations; i++)
        {
            // The ball's own pull in each of its steps, so that the markers lie where it will fly.
            if (i > 0) ghost.AddForce(extraGravity, ForceMode.Force);
            physicsScene!.Simulate(Time.FixedDeltaTime);
            if (showEveryXFrameIteration != 0 && i % showEveryXFrameIteration != 0) continue;
            if (shown >= markerPool.Count) continue;
            var m = markerPool[shown++];
            m.Transform.Position = ghost.Transform.Position;
            if (!m.ActiveSelf) m.SetActive(true);
        }
        // The first markers of the pool are shown in flight order; the rest stay hidden.
        for (var i = shown; i < markerPool.Count; i++)
        {
            if (markerPool[i].ActiveSelf) markerPool[i].SetActive(false);
        }
        ShownMarkers = shown;
        // Parked until the next frame's preview.
        ghost.ResetMotion();
        ghost.IsKinematic = true;
    }

    public void StopSimulating()
    {
        foreach (var m in markerPool)
        {
            if (m.ActiveSelf) m.SetActive(false);
        }
        ShownMarkers = 0;
    }
}
