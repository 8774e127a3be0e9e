/*
 * Checks rigid bodies, contacts, triggers and physics scenes, mostly by placing objects with
 * Ground and Ball, stepping the headless host and reading positions, velocities or the events a
 * Recorder has listed. Two tests call Simulate themselves, one of them to compare a hand-stepped
 * scene with the frame loop. Gravity and AutoSimulation are static and outlive a test, so whatever
 * changes them must put them back.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        // ForceActsOverOneStepAndImpulseAtOnce turns this static switch off; left off, it would
        // keep the frame loop from stepping physics in later tests.
        Physics.AutoSimulation = true;
    }

    /// <summary>
    /// Keeps trigger and collision callbacks as text in the order they arrive, so tests can check
    /// both order and count. An entry names the other object, not the one the recorder sits on.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Owner.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Owner.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Owner.Name);
        public void OnCollisionEnter(Collision c) => Events.Add("hit " + c.OtherCollider.Owner.Name);
        public void OnCollisionExit(Collision c) => Events.Add("left " + c.OtherCollider.Owner.Name);
    }

    private static SceneObject Ground(SceneObject? parent = null)
    {
        var g = new SceneObject("Ground", parent);
        g.AddComponent<PlaneCollider>();
        return g;
    }

    /// <summary>
    /// The radius of 0.25 is also the height at which a resting ball's centre settles above the
    /// ground, and the resting checks rely on it.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float bounciness = 0.5f, SceneObject? parent = null)
    {
        var o = new SceneObject("Ball", parent);
        o.Transform.Position = at;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = 0.25f;
        s.Bounciness = bounciness;
        return o.AddComponent<Rigidbody>();
    }

    [Fact]
    public void DroppedBallBouncesThenComesToRestOnThePlane()
    {
        Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        var recorder = ball.Owner.AddComponent<Recorder>();
        var rose = false;
        var lastY = 3f;
        for (var i = 0; i < 6 * 60; i++)
        {
            m_host.Step();
            var y = ball.Position.Y;
            // The margin of 0.0001 keeps tiny jitter from passing as a bounce.
            if (y > lastY + 1e-4f) rose = true;
            lastY = y;
        }
        Assert.True(rose, "the ball never bounced");
        Assert.Equal(0.25f, ball.Position.Y, 3);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        // Each bounce is a new contact; resting is one contact that stays.
        Assert.Equal("hit Ground", recorder.Events[0]);
        // For example, two bounces and then rest give three hits and two leaves. Equal counts
        // would mean the ball ended off the ground.
        Assert.Equal(recorder.Events.Count(e => e == "hit Ground"), recorder.Events.Count(e => e == "left Ground") + 1);
    }

    [Fact]
    public void BallRollsOffATiltedBoxOntoTheGround()
    {
        Ground();
        var tile = new SceneObject("Tile");
        tile.Transform.Position = new Vector3(0, 0.5f, 0);
        tile.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        tile.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var ball = Ball(new Vector3(0, 1.5f, 0), bounciness: 0f);
        // Tilted by 20 degrees, the tile reaches only about 0.97 to either side, so x below -1
        // places the ball's centre beyond its edge.
        m_host.StepSeconds(4);
        // Off the box's slope toward -x, and resting on the ground beside it.
        Assert.True(ball.Position.X < -1f, $"ball at {ball.Position}");
        Assert.Equal(0.25f, ball.Position.Y, 2);
    }

    [Fact]
    public void TriggerFiresOncePerEntryWithStaysBetweenAndAnExit()
    {
        // Without gravity the ball crosses the gate in a straight line at y = 0, so a change in
        // height could only come from the gate pushing it.
        Physics.Gravity = Vector3.Zero;
        try
        {
            var gate = new SceneObject("Gate");
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            var gateEvents = gate.AddComponent<Recorder>();
            var ball = Ball(new Vector3(-2, 0, 0));
            var ballEvents = ball.Owner.AddComponent<Recorder>();
            // 4 units a second for 1.5 seconds carries the ball from x = -2 to about 4, through
            // the gate and out; the reversed velocity brings it back for the second entry and
            // exit.
            ball.Velocity = new Vector3(4, 0, 0);
            m_host.StepSeconds(1.5);
            ball.Velocity = new Vector3(-4, 0, 0);
            m_host.StepSeconds(1.5);

            Assert.Equal(2, gateEvents.Events.Count(e => e == "enter Ball"));
            Assert.Equal(2, gateEvents.Events.Count(e => e == "exit Ball"));
            Assert.Contains("stay Ball", gateEvents.Events);
            var firstEnter = gateEvents.Events.IndexOf("enter Ball");
            var firstExit = gateEvents.Events.IndexOf("exit Ball");
            // Skips up to and including the first enter and takes what comes before the first
            // exit. With the enter at index 0 and the exit at 8, that is entries 1 to 7.
            Assert.All(gateEvents.Events.Skip(firstEnter + 1).Take(firstExit - firstEnter - 1), e => Assert.Equal("stay Ball", e));
            Assert.Equal(2, ballEvents.Events.Count(e => e == "enter Gate"));
            Assert.Equal(0f, ball.Position.Y); // a trigger never pushes
        }
        finally
        {
            Physics.Gravity = new Vector3(0, -9.81f, 0);
        }
    }

    [Fact]
    public void KinematicBodyIsNotMovedButStillTriggers()
    {
        var zone = new SceneObject("Zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var events = zone.AddComponent<Recorder>();
        var ball = Ball(new Vector3(0, 5, 0));
        ball.IsKinematic = true;
        m_host.Step(10);
        Assert.Equal(5f, ball.Position.Y);
        // Brings the kinematic body into the zone. Nothing should have been recorded while it
        // stood 5 units away, so the first event must be the enter.
        ball.MovePosition(Vector3.Zero);
        m_host.Step(3);
        Assert.Equal("enter Ball", events.Events[0]);
    }

    [Fact]
    public void ForceActsOverOneStepAndImpulseAtOnce()
    {
        // With automatic stepping off, only the Simulate calls below advance the ball, so the
        // effect of a single step can be read.
        Physics.AutoSimulation = false;
        var ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = 2f;
        ball.AddForce(new Vector3(10, 0, 0));
        var scene = PhysicsScene.Default;
        scene.Simulate(0.02f);
        Assert.Equal(0.1f, ball.Velocity.X, 5); // F / m * dt
        scene.Simulate(0.02f);
        Assert.Equal(0.1f, ball.Velocity.X, 5); // the force is gone after its step
        // The velocity is read with no Simulate in between: the call itself adds 4 / 2 = 2.
        ball.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        Assert.Equal(2f, ball.Velocity.Y, 5);
    }

    [Fact]
    public void SimulationSceneSteppedByHandFollowsTheLivePath()
    {
        Ground();
        var live = Ball(new Vector3(0, 2, 0));
        live.Velocity = new Vector3(1.5f, 3f, 0.5f);
        live.Drag = 0.1f;

        var sim = PhysicsScene.Create("Simulation");
        var simRoot = new SceneObject("Simulation");
        // The root joins the simulation scene before Ground and Ball are built under it. The live
        // ball and the ghost start at the same point, so in one scene they would overlap and
        // disturb each other.
        PhysicsScene.MoveToScene(simRoot, sim);
        Ground(simRoot);
        var ghost = Ball(new Vector3(0, 2, 0), parent: simRoot);
        ghost.Velocity = live.Velocity;
        ghost.Drag = 0.1f;

        // The preview runs ahead by hand; the live ball then gets there through the frame loop.
        var preview = new List<Vector3>();
        for (var i = 0; i < 150; i++)
        {
            // Uses the frame loop's fixed step length; another length would give a different path
            // and fail the exact comparison below.
            sim.Simulate(Time.FixedDeltaTime);
            preview.Add(ghost.Position);
        }
        var path = new List<Vector3>();
        var recorder = new AfterPhysics(() => path.Add(live.Position));
        EngineSystems.Add(recorder);
        try
        {
            m_host.StepUntil(() => path.Count >= 150, what: "150 physics steps");
        }
        finally
        {
            EngineSystems.Remove(recorder);
        }
        // One frame may run more than one fixed step, so the path can hold more than 150 points.
        Assert.Equal(preview, path.Take(150));
        Assert.True(preview[^1].Y < 0.26f, "the preview should have landed");
    }

    /// <summary>
    /// Runs an action in the fixed step phase, so the path gets one point per physics step and not
    /// one per frame.
    /// </summary>
    private sealed class AfterPhysics(Action run) : IEngineSystem
    {
        public FramePhase Phase => FramePhase.FixedStep;
        public int Order => 100; // after the physics step
        public void Run() => run();
    }
}
