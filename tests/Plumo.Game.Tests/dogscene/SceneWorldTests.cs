/*
 * The whole dog scene is built once per test, with the dog on tile 0, and then stepped so that its
 * props and cameras run together. The tests take positions or active states before and after a
 * span of time, or compare them with the main camera's current view. What is drawn or hidden
 * therefore depends on the camera having settled, which is why time is stepped before those
 * checks.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

/// <summary>The props as the dog scene places them, running with the board's cameras on a manual clock.</summary>
public sealed class SceneWorldTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly global::DogScene m_scene;

    public SceneWorldTests()
    {
        global::DogScene? scene = null;
        m_host.Build(() => scene = DogSceneFixture.Build());
        m_scene = scene!;
        m_scene.PlaceDog(0);
        m_host.Step();
    }

    public void Dispose()
    {
        m_host.Dispose();
        // Lighting is static, so what this scene set would otherwise carry over into the next
        // test.
        Lighting.Reset();
    }

    private DogSceneWorld World => m_scene.World;

    public static TheoryData<Type> Behaviours => new()
    {
        typeof(Enviroment), typeof(Clouds), typeof(FloatingBehavior), typeof(ObjectRotator), typeof(RandomRotation),
        typeof(RandomSize), typeof(UIFaceCamera), typeof(Throw), typeof(DogAI), typeof(HideRendererOnVisible),
        typeof(TerrainDistance), typeof(Terrain),
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void EachBehaviourRunsInTheScene(Type behaviour)
    {
        m_host.StepSeconds(1);
        // The type must match exactly, so a subclass does not count as the behaviour. NotEmpty
        // comes first because Assert.All passes on an empty list.
        var running = m_scene.Owner.GetComponentsInChildren<Component>().Where(c => c.GetType() == behaviour).ToList();
        Assert.NotEmpty(running);
        Assert.All(running, c => Assert.True(c.IsActiveAndEnabled, $"{behaviour.Name} on {c.Owner.Name}"));
    }

    [Fact]
    public void TheWorldAroundTheDogMoves()
    {
        var clouds = World.Clouds.Transform.Forward;
        // ToList takes the positions now; left lazy, the query would be read after the step and
        // compare each position with itself.
        var flies = World.Fireflies.Select(f => f.Transform.LocalPosition).ToList();
        var moths = World.Moths.Select(m => m.Transform.Position).ToList();
        m_host.StepSeconds(2);
        Assert.NotEqual(clouds, World.Clouds.Transform.Forward);
        Assert.All(World.Fireflies.Zip(flies), p => Assert.NotEqual(p.Second, p.First.Transform.LocalPosition));
        Assert.All(World.Moths.Zip(moths), p => Assert.NotEqual(p.Second, p.First.Transform.Position));
        // The moon's halo faces the board's camera.
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Forward, World.MoonHalo.Transform.Forward) < 1e-3f);
        // Seen from the first tile, across the ring, the yard's marks in the picture are gone; those beside it wait.
        var marks = World.Yard.dogPoint.Select(p => p.Owner.GetComponentInChildren<MeshRenderer>(includeInactive: true)!).ToList();
        Assert.Contains(marks, m => !m.Enabled);
        // A mark is enabled exactly when the main camera cannot show its bounds. The check above
        // keeps this from passing with every mark still visible.
        Assert.All(marks, m => Assert.Equal(!Camera.Main.MayShow(m.Bounds), m.Enabled));
    }

    [Fact]
    public void TheGrassIsDrawnOnlyNearTheCamera()
    {
        Assert.Equal(DogSceneWorld.GrassDrawDistance, World.Grass.detailObjectDistance);
        m_host.StepSeconds(2); // the idle camera settles
        AssertDrawnByDistance();
        var drawn = World.Grass.detailPatches.Where(p => p.ActiveSelf).ToList();

        // The view from high above the middle reaches other patches.
        CamerasController.SelectCamera(CameraType.ShelterBirdsEyeView);
        m_host.StepSeconds(4);
        AssertDrawnByDistance();
        // The lists hold the active patches in order, so they differ as soon as one patch is
        // switched on or off by the move to the other camera.
        Assert.NotEqual(drawn, World.Grass.detailPatches.Where(p => p.ActiveSelf));
    }

    /// <summary>
    /// Recomputes which patches should be active from the distance between patch position and
    /// camera, with the limit itself counted as near. Requiring both a near and a far patch makes
    /// sure the comparison covers each case.
    /// </summary>
    private void AssertDrawnByDistance()
    {
        var eye = Camera.Main!.Transform.Position;
        var near = World.Grass.detailPatches.Select(p => Vector3.Distance(p.Transform.Position, eye) <= DogSceneWorld.GrassDrawDistance).ToList();
        Assert.Equal(near, World.Grass.detailPatches.Select(p => p.ActiveSelf));
        Assert.Contains(true, near);
        Assert.Contains(false, near);
    }
}
