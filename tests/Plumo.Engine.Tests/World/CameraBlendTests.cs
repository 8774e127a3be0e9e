/*
 * Checks which virtual camera a CameraBrain picks and how the real camera moves to it, then, in a
 * second class, box culling and mesh combining. The blend tests change priorities, active states
 * or targets, step the headless host, and read the result from the Camera that shares an object
 * with the brain. The step must come before the check, because the asserted choice and pose are
 * those it produces. The second class calls the camera and mesh directly, with no stepping.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class CameraBlendTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly CameraBrain m_brain;

    public CameraBlendTests()
    {
        var o = new SceneObject("Main Camera");
        m_camera = o.AddComponent<Camera>();
        m_brain = o.AddComponent<CameraBrain>();
        // The timings below rely on this one second blend: 0.5 seconds lands inside it and 1.1
        // seconds lands past it.
        m_brain.DefaultBlend = 1f;
    }

    public void Dispose() => m_host.Dispose();

    private static VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 60f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void HighestPriorityWinsAndTheBlendEndsExactlyOnIt()
    {
        var idle = Virtual("IdleCam", new Vector3(0, 5, -10), priority: 10);
        var petting = Virtual("PettingCam", new Vector3(0, 2, -3), priority: 1, fov: 40);
        m_host.Step();
        Assert.Same(idle, m_brain.ActiveVirtualCamera);
        Assert.Equal(idle.Transform.Position, m_camera.Transform.Position); // the first camera is a cut

        // What the cameras controller does: the chosen camera 10, every other 1.
        petting.Priority = 10;
        idle.Priority = 1;
        m_host.Step();
        Assert.Same(petting, m_brain.ActiveVirtualCamera);
        Assert.True(m_brain.IsBlending);
        m_host.StepSeconds(0.5);
        // A linear blend would be at y = 3.5 with a field of view of 50 here; the wide ranges also
        // admit an eased one.
        var mid = m_camera.Transform.Position;
        Assert.InRange(mid.Y, 2.5f, 4.5f);
        Assert.InRange(m_camera.FieldOfView, 41f, 59f);
        m_host.StepSeconds(0.6);
        Assert.False(m_brain.IsBlending);
        // More than the blend's 1 second has passed, so position and field of view must equal the
        // target's exactly, with nothing left over from the blend.
        Assert.Equal(petting.Transform.Position, m_camera.Transform.Position);
        Assert.Equal(40f, m_camera.FieldOfView);
    }

    [Fact]
    public void EqualPrioritiesGoToTheLatestEnabledAndDisablingFallsBack()
    {
        var a = Virtual("A", new Vector3(1, 0, 0), 5);
        var b = Virtual("B", new Vector3(2, 0, 0), 5);
        m_brain.DefaultBlend = 0f;
        m_host.Step();
        Assert.Same(b, m_brain.ActiveVirtualCamera);
        // Turning A off and on makes it the most recently enabled, which beats B at the same
        // priority of 5 even though B was created later.
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        m_host.Step();
        Assert.Same(a, m_brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), m_camera.Transform.Position); // a zero blend cuts
        a.Owner.SetActive(false);
        m_host.Step();
        Assert.Same(b, m_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void FollowAndLookAtTrackTheirTargetsAfterTheBlend()
    {
        var dog = new SceneObject("Dog");
        var follow = Virtual("FollowCam", Vector3.Zero, 10);
        follow.Follow = dog.Transform;
        follow.LookAt = dog.Transform;
        follow.FollowOffset = new Vector3(0, 3, -6);
        m_host.Step();
        // The dog moves after the first step, so the camera must reach the new place within one
        // more: (4, 0, 4) + (0, 3, -6) = (4, 3, -2).
        dog.Transform.Position = new Vector3(4, 0, 4);
        m_host.Step();
        Assert.Equal(new Vector3(4, 3, -2), m_camera.Transform.Position);
        var toDog = Vector3.Normalize(dog.Transform.Position - m_camera.Transform.Position);
        // A dot product above 0.9999 means the view direction is within about 0.8 degrees of the
        // dog.
        Assert.True(Vector3.Dot(m_camera.Transform.Forward, toDog) > 0.9999f);
    }

    [Fact]
    public void ASwitchMidBlendStartsFromWhereTheCameraIs()
    {
        Virtual("A", new Vector3(0, 0, 0), 10);
        m_host.Step();
        var b = Virtual("B", new Vector3(10, 0, 0), 20);
        m_host.StepSeconds(0.5);
        var x = m_camera.Transform.Position.X;
        // C takes over about halfway through the blend from A to B. One step later x must still be
        // near its old value; a blend that began from B's own pose would jump to about 10.
        Virtual("C", new Vector3(0, 10, 0), 30);
        m_host.Step();
        Assert.Equal(x, m_camera.Transform.Position.X, 1);
        m_host.StepSeconds(1.1);
        Assert.Equal(new Vector3(0, 10, 0), m_camera.Transform.Position);
        Assert.NotNull(b);
    }
}

public sealed class CameraCullingTests : IDisposable
{
    private readonly Plumo.Engine.Testing.HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The first two cases differ only in the sign of z, so they fix +Z as the default viewing
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 0.5f, false)] // behind
    [InlineData(40f, 0f, 5f, 0.5f, false)] // far to the right
    [InlineData(4.3f, 0f, 5f, 1.5f, true)] // its edge reaches into the picture
    [InlineData(0f, 0f, 900f, 1f, false)] // past the far plane
    public void OnlyBoxesThatMayShowPassTheCameraTest(float x, float y, float z, float extent, bool shows)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Assert.Equal(shows, camera.MayShow(new Bounds(new System.Numerics.Vector3(x, y, z), new System.Numerics.Vector3(extent))));
    }

    [Fact]
    public void ACombinedMeshKeepsEveryPartWhereItWasPlaced()
    {
        var cube = Primitives.Box(System.Numerics.Vector3.One);
        // The unit cube moved by 2 spans x 1.5 to 2.5 and y -0.5 to 0.5. The other is scaled
        // before it is moved, so it spans y 2 to 4 and -1 to 1 in x and z. The expected bounds are
        // the union of the two.
        var combined = Mesh.Combine([(cube, System.Numerics.Matrix4x4.CreateTranslation(2, 0, 0)),
            (cube, System.Numerics.Matrix4x4.CreateScale(2) * System.Numerics.Matrix4x4.CreateTranslation(0, 3, 0))]);
        Assert.Equal(cube.Vertices.Length * 2, combined.Vertices.Length);
        Assert.Equal(cube.TriangleCount * 2, combined.TriangleCount);
        Assert.Equal(new System.Numerics.Vector3(-1, -0.5f, -1), combined.Bounds.Min);
        Assert.Equal(new System.Numerics.Vector3(2.5f, 4, 1), combined.Bounds.Max);
        // Scaling by 2 would change the length of the second cube's normals unless they are
        // normalised again.
        Assert.All(combined.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}
