/*
 * Checks picking and ray casts against a small scene of colliders, built anew for each test
 * because xUnit makes one instance per test. The main path turns a world point into a screen
 * point, that into a ray, and asks Physics.Raycast for the first collider met, so projection and
 * hit test are proved together. The other tests read a hit's details, send points to the screen
 * and back, and cast at a scaled, turned box.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the first
    /// SceneObject is made. The 400 by 300 picture puts its centre at (200, 150), which later tests
    /// rely on.
    /// </summary>
    private readonly HeadlessHost m_host = new(width: 400, height: 300);
    private readonly Camera m_camera;

    public RaycastTests()
    {
        // Camera at z = -10 looking along +Z at a row of shapes on the z = 0 plane.
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        m_camera = cam.AddComponent<Camera>();
        Add<BoxCollider>("Box", new Vector3(-3, 0, 0), layer: 0);
        Add<SphereCollider>("Sphere", new Vector3(0, 0, 0), layer: 1);
        var mesh = Add<MeshCollider>("Cone", new Vector3(3, 0, 0), layer: 0);
        mesh.Mesh = Primitives.Cone(0.5f, 1f);
        Add<SphereCollider>("Hidden", new Vector3(0, 2, 0), layer: Layers.IgnoreRaycast);
        Add<BoxCollider>("Trigger", new Vector3(0, -2, 0), layer: 0).IsTrigger = true;
        // Reaches 10 units each way behind the row, so a ray that misses or skips a shape ends
        // here: the one through "Hidden" at y = 2 meets z = 4.95 at about y = 2.99.
        var far = Add<BoxCollider>("Wall", new Vector3(0, 0, 5), layer: 0);
        far.Size = new Vector3(20, 20, 0.1f);
    }

    public void Dispose() => m_host.Dispose();

    private static T Add<T>(string name, Vector3 position, int layer) where T : Collider, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    public static TheoryData<string, int, bool, string?> Picks => new()
    {
        // target under the pointer, mask, hit triggers, expected first collider
        { "Box", Physics.DefaultRaycastLayers, true, "Box" },
        { "Sphere", Physics.DefaultRaycastLayers, true, "Sphere" },
        { "Sphere", Layers.AllExcept(1, Layers.IgnoreRaycast), true, "Wall" },
        { "Cone", Physics.DefaultRaycastLayers, true, "Cone" },
        { "ConeCorner", Physics.DefaultRaycastLayers, true, "Wall" }, // inside the cone's box, outside its triangles
        { "Hidden", Physics.DefaultRaycastLayers, true, "Wall" },
        { "Hidden", Layers.All, true, "Hidden" },
        { "Trigger", Physics.DefaultRaycastLayers, true, "Trigger" },
        { "Trigger", Physics.DefaultRaycastLayers, false, "Wall" },
        { "Sky", Physics.DefaultRaycastLayers, true, null },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void ScreenPointRayHitsTheNearestColliderOfTheMask(string target, int mask, bool triggers, string? expected)
    {
        var world = target switch
        {
            "Box" => new Vector3(-3, 0.2f, 0),
            "Sphere" => new Vector3(0, 0, 0),
            "Cone" => new Vector3(3, -0.3f, 0),
            "ConeCorner" => new Vector3(3.45f, 0.45f, 0),
            "Hidden" => new Vector3(0, 2, 0),
            "Trigger" => new Vector3(0, -2, 0),
            _ => new Vector3(0, 30, 5),
        };
        // Only X and Y go into the ray, so the cast itself has to find what is nearest. The
        // default target at y = 30 passes above the wall's top at y = 10 and must hit nothing.
        var screen = m_camera.WorldToScreenPoint(world);
        var ray = m_camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var hit = Physics.Raycast(ray, out var h, layerMask: mask, hitTriggers: triggers);
        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
    }

    [Fact]
    public void HitReportsPointNormalAndDistanceOnTheSurface()
    {
        var ray = m_camera.ScreenPointToRay(new Vector2(200, 150)); // centre of the picture
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Sphere", hit.SceneObject.Name);
        Assert.Equal(-0.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // The ray starts on the near plane, not at the camera: the sphere's front at z = -0.5 is
        // 9.5 from the camera, less NearClip.
        Assert.Equal(9.5f - m_camera.NearClip, hit.Distance, 3);
        Assert.Equal(["Sphere", "Wall"], Physics.RaycastAll(ray).Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void WorldToScreenAndBackMeetForTurnedCameras()
    {
        m_camera.Transform.Position = new Vector3(4, 6, -8);
        m_camera.Transform.LookAt(Vector3.Zero);
        m_camera.FieldOfView = 45;
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1) })
        {
            var s = m_camera.WorldToScreenPoint(p);
            Assert.True(s.Z > 0);
            var back = m_camera.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        var centre = m_camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(200f, centre.X, 2);
        Assert.Equal(150f, centre.Y, 2);
        // Above the target is higher on screen: a smaller y from the top.
        Assert.True(m_camera.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < 150f);
        // Behind the camera: the offset (-4, -6, -12) has a dot product of -44 with the look
        // direction (-4, -6, 8), so the depth is negative.
        Assert.True(m_camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
    }

    [Fact]
    public void ScaledAndTurnedBoxIsHitOnItsTurnedFace()
    {
        var o = new SceneObject("Turned");
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 2);
        o.AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(-5, 10, -5), new Vector3(1, 0, 1));
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Turned", hit.SceneObject.Name);
        // Scale 2 makes the box reach 1 from its centre, and the 45 degree turn sets one face
        // square to the ray. The centre is sqrt(50), about 7.07, away, so the hit is at about
        // 6.07; the direction's length of sqrt(2) must not change that.
        Assert.Equal(Math.Sqrt(50) - 1, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.Normalize(new Vector3(-1, 0, -1))) > 0.999f);
    }
}
