using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.UI;
using Image = Plumo.Engine.UI.Image;

namespace Plumo.Benchmarks;

/// <summary>
/// One headless frame of a main-game-sized screen (a ring of 30 tiles with icons and counts, bars and labels), idle
/// and while a reward burst of 50 particles flies to its counter. The burst should cost well under half an idle frame.
/// </summary>
[MemoryDiagnoser]
public class RewardBurstBenchmarks
{
    private GameLoop m_loop = null!;
    private ManualClock m_clock = null!;
    private Canvas m_canvas = null!;
    private UiParticleEmitter m_emitter = null!;

    [Params(false, true)]
    public bool Burst { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_loop = new GameLoop(m_clock);
        typeof(Application).GetProperty(nameof(Application.IsHeadless))!.SetValue(null, true);
        Screen.SetSize(540, 960);
        var root = SceneObject.Create<RectTransform>("Canvas");
        m_canvas = root.AddComponent<Canvas>();
        var icon = new VectorCanvas(64, 64);
        icon.FillCircle(32, 32, 28, new Vector4(0.8f, 0.5f, 0.3f, 1));
        var sprite = icon.ToSprite("kibble");
        for (var i = 0; i < 30; i++)
        {
            var tile = SceneObject.Create<RectTransform>($"Tile{i}", root);
            var rt = (RectTransform)tile.Transform;
            rt.SizeDelta = new Vector2(90, 90);
            rt.AnchoredPosition = new Vector2(-400 + i % 10 * 90, -300 + i / 10 * 300);
            tile.AddComponent<Image>().Color = Vector4.One;
            var picture = SceneObject.Create<RectTransform>("Icon", tile);
            ((RectTransform)picture.Transform).SizeDelta = new Vector2(60, 60);
            picture.AddComponent<Image>().Sprite = sprite;
            var count = SceneObject.Create<RectTransform>("Count", tile);
            count.AddComponent<Label>().Text = $"+{i * 3}";
        }
        var bar = SceneObject.Create<RectTransform>("KibbleBar", root);
        ((RectTransform)bar.Transform).AnchoredPosition = new Vector2(0, 800);
        ((RectTransform)bar.Transform).SizeDelta = new Vector2(360, 56);
        bar.AddComponent<Image>();
        var overlay = SceneObject.Create<RectTransform>("Particles", root);
        ((RectTransform)overlay.Transform).Stretch();
        m_emitter = overlay.AddComponent<UiParticleEmitter>();
        m_emitter.Sprite = sprite;
        m_emitter.Target = (RectTransform)bar.Transform;
        // Long-lived particles so that all 50 are in flight in every measured frame.
        m_emitter.Lifetime = 1e6f;
        for (var i = 0; i < 50; i++) m_emitter.AddBurst(0);
        if (Burst) m_emitter.Play();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Scene.Clear();

    [Benchmark]
    public int Frame()
    {
        m_clock.Advance(1 / 60.0);
        m_loop.RunFrame();
        return m_canvas.BuildGeometry();
    }
}
