/*
 * Each test builds one prop on an otherwise bare scene, advances the manual clock by a chosen span
 * and compares the prop's transform, fields or renderer with values worked out from its settings.
 * Prop creates the object and its component, AddCamera supplies a main camera where a test needs
 * one, and Heading, Near and FlatAngle turn orientations and positions into comparable numbers.
 * The log sink is attached in the constructor, before a host step can run, so that warnings raised
 * along the way end up in m_log. Many step lengths run slightly past a whole second, so that the
 * event due then has happened before it is checked.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// The props around the dog, each stepped over frames on a manual clock: alone on a bare scene where what it does
/// needs a set-up of its own, and in the dog scene as the game builds it.
/// </summary>
public sealed class ScenePropsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(LogLevel Level, string Line)> m_log = new();

    public ScenePropsTests() => Log.AddSink(Record);

    public void Dispose()
    {
        // Log is static and would go on calling Record on this finished instance, so the sink is
        // removed here.
        Log.RemoveSink(Record);
        m_host.Dispose();
    }

    private void Record(LogLevel level, string line) => m_log.Add((level, line));

    /// <summary>
    /// The forward vector of an object turned by yaw degrees about the vertical alone; a yaw of 0
    /// gives +Z.
    /// </summary>
    private static Vector3 Heading(float yaw) => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The unsigned angle in degrees, 0 to 180, between two directions once their heights are
    /// dropped. The clamp matters because rounding can push the dot product of two equal directions
    /// just over 1, where Acos returns NaN. Neither vector may be vertical, as nothing would be
    /// left to normalise.
    /// </summary>
    private static float FlatAngle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a with { Y = 0 }), Vector3.Normalize(b with { Y = 0 })), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// The object stays inactive while the component is added and set fills in its fields, and is
    /// activated last, so whatever the prop does on activation already sees its position and
    /// settings. AThrowWaitsAtItsStartAndFliesAnArcToItsEnd relies on this: it checks the thrown
    /// object's place before any frame has run.
    /// </summary>
    private T Prop<T>(Vector3 at = default, Action<T>? set = null) where T : Component, new()
    {
        T prop = null!;
        m_host.Build(() =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.SetActive(false);
            o.Transform.LocalPosition = at;
            prop = o.AddComponent<T>();
            set?.Invoke(prop);
            o.SetActive(true);
        });
        return prop;
    }

    /// <summary>
    /// The tag is what makes this the main camera, and the position is set before LookAt because
    /// the direction is taken from where the camera stands.
    /// </summary>
    private Camera AddCamera(Vector3 at, Vector3 lookAt)
    {
        Camera camera = null!;
        m_host.Build(() =>
        {
            var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            o.Transform.Position = at;
            o.Transform.LookAt(lookAt);
            camera = o.AddComponent<Camera>();
        });
        return camera;
    }

    /// <summary>
    /// A turn in 300 seconds is 1.2 degrees a second: 75 s gives 90, and 330 s gives 396, which is
    /// 36 past a full turn.
    /// </summary>
    public static TheoryData<double, float> CloudTurns => new()
    {
        { 75, 90 }, { 150, 180 }, { 225, 270 }, { 330, 36 },
    };

    [Theory]
    [MemberData(nameof(CloudTurns))]
    public void CloudsTurnOnceRoundEveryFiveMinutes(double seconds, float degrees)
    {
        var clouds = Prop<Clouds>();
        m_host.StepSeconds(seconds, dt: 0.05f);
        Near(Heading(degrees), clouds.Transform.Forward, 0.02f);
    }

    /// <summary>
    /// The checks fit a cycle of one second out, one at rest and one back. At 1.01 s the prop has
    /// arrived, at 1.91 s it is still there, and at 3.03 s it is home again with its turn complete.
    /// </summary>
    [Fact]
    public void AFloatingPropDriftsOutRestsDriftsBackAndTurnsAsItGoes()
    {
        Vector3 start = new(1, 0.5f, 0), end = new(1.4f, 0.8f, -0.2f);
        var prop = Prop<FloatingBehavior>(start, f => (f.startPoint, f.endPoint, f.travelTime) = (start, end, 1f));
        var turn = prop.TargetYaw;
        // The yaw is picked by the prop itself, so only its range and its being a whole number of
        // degrees can be checked.
        Assert.InRange(turn, 0, 358);
        Assert.Equal(MathF.Round(turn), turn);

        m_host.StepSeconds(1.01);
        Near(end, prop.Transform.LocalPosition);
        m_host.StepSeconds(0.9);
        Near(end, prop.Transform.LocalPosition); // resting
        m_host.StepSeconds(1.12);
        Near(start, prop.Transform.LocalPosition);
        Assert.True(FlatAngle(Heading(turn), prop.Transform.Forward) < 1f, "the turn ends with the drift back");

        // Disabled mid-drift it stays where it is; enabled again it sets off from there.
        m_host.StepSeconds(1.5);
        prop.Enabled = false;
        var held = prop.Transform.LocalPosition;
        m_host.StepSeconds(2);
        Assert.Equal(held, prop.Transform.LocalPosition);
        prop.Enabled = true;
        // A full travelTime is allowed again although the prop resumes part of the way along.
        m_host.StepSeconds(1.01);
        Near(end, prop.Transform.LocalPosition);
    }

    [Fact]
    public void AnObjectRotatorOrbitsItsTargetAndTurnsWithTheOrbit()
    {
        Transform target = null!;
        m_host.Build(() => target = new SceneObject("Lamp").Transform);
        target.Position = new Vector3(3, 1, 3);
        // The moth starts 2 units along +x from the lamp, so 90 degrees a second for one second
        // brings it to 2 units along -z, at the same height.
        var moth = Prop<ObjectRotator>(new Vector3(5, 1, 3), r => (r.targetObject, r.rotationSpeed) = (target, 90f));
        var forward = moth.Transform.Forward;
        m_host.StepSeconds(1, dt: 0.01f);
        // A quarter turn about the world's vertical: from +x of the lamp to -z of it, facing a quarter turn round.
        Near(new Vector3(3, 1, 1), moth.Transform.Position, 0.02f);
        Assert.InRange(FlatAngle(forward, moth.Transform.Forward), 89f, 91f);
    }

    /// <summary>
    /// The amounts are random, so the test checks bounds over 24 props instead of exact values. A
    /// single pair of different scales is enough to show that the factor is not a constant.
    /// </summary>
    [Fact]
    public void RandomSizeAndRotationSettleEachPropOnceWithinTheirBounds()
    {
        var sized = new List<RandomSize>();
        var turned = new List<RandomRotation>();
        m_host.Build(() =>
        {
            for (var i = 0; i < 24; i++)
            {
                sized.Add(new SceneObject("Stone").AddComponent<RandomSize>()); // defaults 1 to 5
                var tilted = new SceneObject("Mushroom");
                tilted.Transform.LocalEulerAngles = new Vector3(20, 40, 0);
                turned.Add(tilted.AddComponent<RandomRotation>());
                turned[^1].distance = 30f;
            }
        });
        m_host.Step();
        var factors = sized.Select(s => s.Transform.LocalScale).ToList();
        foreach (var f in factors)
        {
            Assert.InRange(f.X, 1f, 5f);
            Assert.Equal(f.X, f.Y);
            Assert.Equal(f.X, f.Z);
        }
        Assert.True(factors.Distinct().Count() > 1);

        var upright = Vector3.Transform(Vector3.UnitY, MathUtil.FromEulerDegrees(new Vector3(20, 40, 0)));
        var before = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(20, 40, 0)));
        foreach (var r in turned)
        {
            // Only the heading is compared, and the extra 0.01 leaves room for rounding at the 30
            // degree limit.
            Assert.InRange(FlatAngle(before, r.Transform.Forward), 0f, 30.01f);
            // The tilt from the vertical is kept.
            Assert.Equal(MathF.Acos(upright.Y), MathF.Acos(r.Transform.Up.Y), 3);
        }

        m_host.StepSeconds(1);
        // Another second of frames must leave the scales as they were: the size is drawn once, not
        // every frame.
        Assert.Equal(factors, sized.Select(s => s.Transform.LocalScale));
    }

    /// <summary>
    /// The label copies the camera's orientation and does not turn towards its position. It stands
    /// well off the camera's axis, so aiming at the camera would give a different forward vector
    /// and fail.
    /// </summary>
    [Fact]
    public void AFacingLabelLooksWhereTheCameraLooks()
    {
        var camera = AddCamera(new Vector3(0, 4, 10), Vector3.Zero);
        var label = Prop<UIFaceCamera>(new Vector3(3, 1, -20));
        m_host.Step();
        Near(camera.Transform.Forward, label.Transform.Forward);
        Near(camera.Transform.Up, label.Transform.Up);

        camera.Transform.LookAt(new Vector3(-8, 2, 0));
        m_host.Step();
        Near(camera.Transform.Forward, label.Transform.Forward);
    }

    [Fact]
    public void AFacingLabelWithoutACameraWarnsAndStops()
    {
        var label = Prop<UIFaceCamera>();
        m_host.Step();
        Assert.False(label.Enabled);
        Assert.Contains((LogLevel.Warning, "No main camera found."), m_log);
    }

    /// <summary>
    /// The flight lasts about three seconds. At 1.5 s the object is at its top height and halfway
    /// along the ground line; by 3.1 s it is at the end point, with EndHeight in place of that
    /// point's own y.
    /// </summary>
    [Fact]
    public void AThrowWaitsAtItsStartAndFliesAnArcToItsEnd()
    {
        Transform thrown = null!;
        m_host.Build(() => thrown = new SceneObject("Balloon").Transform);
        var end = new Vector3(40, 0, 190);
        var throwing = Prop<Throw>(set: t => (t.throwObject, t.throwEndPoint) = (thrown, end));
        Assert.Equal(Throw.StartPosition, thrown.Position);

        throwing.Trow();
        m_host.StepSeconds(1.5);
        Assert.Equal(Throw.TopHeight, thrown.Position.Y, 1);
        Near(Vector3.Lerp(Throw.StartPosition, end, 0.5f) with { Y = 0 }, thrown.Position with { Y = 0 }, 0.5f);
        m_host.StepSeconds(1.6);
        Near(end with { Y = Throw.EndHeight }, thrown.Position);

        throwing.ResetPosition();
        m_host.Step();
        Assert.Equal(Throw.StartPosition, thrown.Position);
    }

    /// <summary>
    /// Satisfaction change per second for each point index. Null marks the index that has no rate:
    /// satisfaction stays put and the error line is logged.
    /// </summary>
    public static TheoryData<int, float?> PointRates => new()
    {
        { 0, -0.01f }, { 1, -0.01f }, { 2, -0.01f }, { 3, -0.005f }, { 4, -0.005f }, { 5, -0.01f }, { 6, -0.01f },
        { 7, 0.04f }, { 8, 0.04f }, { 9, null },
    };

    [Theory]
    [MemberData(nameof(PointRates))]
    public void AYardDogsSatisfactionChangesEachSecondByWhereItIs(int point, float? perSecond)
    {
        var dog = Prop<DogAI>(set: d => d.dogPoint.AddRange(Enumerable.Range(0, 10).Select(_ => new SceneObject("Point").Transform)));
        Assert.InRange(dog.satisfaction, 0f, 1f);
        Assert.InRange(dog.currentPoint, 0, 9);
        // Overrides the point the dog chose on activation, so that each row tests a known index.
        // At point 7, three seconds add 3 × 0.04 = 0.12.
        dog.currentPoint = point;
        var before = dog.satisfaction;
        m_host.StepSeconds(3.02);
        Assert.Equal(before + 3 * (perSecond ?? 0f), dog.satisfaction, 4);
        Assert.Equal(perSecond == null, m_log.Any(l => l.Line.Contains("Incorrect diceNum.", StringComparison.Ordinal)));

        // Only while active.
        dog.Owner.SetActive(false);
        var held = dog.satisfaction;
        m_host.StepSeconds(2);
        Assert.Equal(held, dog.satisfaction);
    }

    /// <summary>
    /// The dog starts facing +Z, 90 degrees from the target along +X, so an angle between 1 and 89
    /// shows a turn begun but not finished. The target is 3 units up, yet the final heading must be
    /// level.
    /// </summary>
    [Fact]
    public void AYardDogTurnsSmoothlyToFaceATargetOnTheLevel()
    {
        var dog = Prop<DogAI>();
        Transform target = null!;
        m_host.Build(() => target = new SceneObject("Bowl").Transform);
        target.Position = new Vector3(5, 3, 0);
        var turning = dog.SmoothlyRotateToTarget(dog.Transform, target, 2f);
        m_host.Step(5);
        Assert.True(turning.IsRunning);
        Assert.InRange(FlatAngle(Vector3.UnitX, dog.Transform.Forward), 1f, 89f); // on its way
        m_host.StepUntil(() => !turning.IsRunning, what: "the turn to end");
        Near(Vector3.UnitX, dog.Transform.Forward, 0.02f);
    }

    /// <summary>
    /// Hiding is one-way: the renderer stays on while the mark is behind the camera, goes off once
    /// it is looked at, and must not return when the camera turns away.
    /// </summary>
    [Fact]
    public void AMarkHidesOnceACameraHasItInView()
    {
        var camera = AddCamera(Vector3.Zero, new Vector3(0, 0, 10));
        MeshRenderer renderer = null!;
        var mark = Prop<HideRendererOnVisible>(new Vector3(0, 0, -10), h =>
        {
            // The renderer is added inside the set-up callback so that the behaviour already holds
            // it when it is activated.
            renderer = h.Owner.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Sphere(0.2f);
            h.renderer = renderer;
        });
        m_host.StepSeconds(0.5);
        Assert.True(renderer.Enabled); // behind the camera

        camera.Transform.LookAt(mark.Transform.Position);
        m_host.Step();
        Assert.False(renderer.Enabled);
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        m_host.StepSeconds(0.5);
        Assert.False(renderer.Enabled);
    }
}
