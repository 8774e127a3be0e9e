using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Benchmarks;

/// <summary>
/// One frame of a board-sized world: a ring of 30 tiles with props, one running dog and 200 live particles.
/// <see cref="WindowedFrame"/> draws it in a real window (run under xvfb-run without a display);
/// <see cref="HeadlessFrame"/> is the same frame with no drawing (updates, animation, particles, physics).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class WorldFrameBenchmark
{
    private WindowedSession? m_window;
    private HeadlessHost? m_host;

    [GlobalSetup(Target = nameof(WindowedFrame))]
    public void OpenWindow()
    {
        Time.TargetFrameRate = 0; // uncapped, so the figure is the frame's own cost
        m_window = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Bench" }, BoardScene.Build);
        for (var i = 0; i < 60; i++) m_window.RunFrame();
    }

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void StartHeadless()
    {
        m_host = new HeadlessHost();
        m_host.Build(BoardScene.Build);
        m_host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_window?.Dispose();
        m_host?.Dispose();
    }

    [Benchmark]
    public void WindowedFrame() => m_window!.RunFrame();

    [Benchmark]
    public void HeadlessFrame() => m_host!.Step();
}

/// <summary>The benchmark's scene, built like a board: tiles on a ring, props on some, the dog, sparkles.</summary>
internal static class BoardScene
{
    public static void Build()
    {
        new SceneObject("Sun").AddComponent<Light>().TimeOfDay = 13f;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 7f, 9f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();

        var ground = new SceneObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var lawn = ground.AddComponent<MeshRenderer>();
        lawn.Mesh = Primitives.Plane(30, 30);
        lawn.Material = new Material(Material.Rgb(150, 206, 120));

        var tileMesh = Primitives.RoundedBox(new Vector3(0.86f, 0.2f, 0.86f), 0.12f);
        var propMesh = Primitives.Sphere(0.12f);
        for (var i = 0; i < 30; i++)
        {
            var a = i / 30f * MathF.Tau;
            var tile = new SceneObject($"Tile{i}");
            tile.Transform.Position = new Vector3(MathF.Sin(a) * 4.5f, 0.1f, MathF.Cos(a) * 4.5f);
            tile.AddComponent<MeshRenderer>().Mesh = tileMesh;
            tile.AddComponent<BoxCollider>().Size = new Vector3(0.86f, 0.2f, 0.86f);
            for (var k = 0; k < 3; k++)
            {
                var prop = new SceneObject("Prop", tile);
                prop.Transform.LocalPosition = new Vector3((k - 1) * 0.2f, 0.2f, 0);
                var r = prop.AddComponent<MeshRenderer>();
                r.Mesh = propMesh;
                r.Material = new Material(Material.Rgb(180, 110, 60));
            }
        }

        var dog = DogModel.Build(AnimalUnit.AnimalType.SHEPHERD);
        dog.Transform.Position = new Vector3(0, 0.2f, 4.5f);
        dog.GetComponent<Animator>()!.Play("Run");

        var sparkles = new SceneObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0, 1f, 3f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.MaxParticles = 200;
        ps.RateOverTime = 400;
        ps.StartLifetime = 2f;
        ps.StartSize = 0.1f;
        ps.GravityModifier = 0.2f;
    }
}
