using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Benchmarks;

/// <summary>One headless frame of a busy scene: 2,000 objects with components and 200 running tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Objects = 2000;
    private const int RunningTweens = 200;

    private HeadlessHost? m_host;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var root = new SceneObject("world");
        SceneObject group = root;
        for (var i = 0; i < Objects; i++)
        {
            // Groups of ten under the root, like pages with their widgets.
            var o = new SceneObject($"dog {i}", i % 10 == 0 ? root : group);
            if (i % 10 == 0) group = o;
            o.AddComponent<Wanderer>();
            if (i < RunningTweens)
            {
                o.Transform.LocalMoveTo(new Vector3(i, 5, 0), 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        }
        m_host.Step(2); // starts have run
    }

    [Benchmark]
    public void Frame() => m_host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    private sealed class Wanderer : Component
    {
        private float m_phase;

        protected override void Update()
        {
            m_phase += Time.DeltaTime;
            Transform.LocalScale = new Vector3(1f + 0.01f * MathF.Sin(m_phase));
        }
    }
}
