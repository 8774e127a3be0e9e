using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Benchmarks;

/// <summary>
/// One windowed 540x960 frame (run under xvfb-run without a display) of: an empty window with only a camera (the
/// baseline), the fetch page with its field idle before a throw (the dog in its playful bow), and an aiming frame
/// (the finger moving behind the ball: the aim line, the 60-step flight preview and its markers).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class FetchFrameBenchmark
{
    public enum FetchCase { EmptyWindowFrame, FieldIdleFrame, AimingFrame }

    private WindowedSession? m_window;
    private FetchController? m_game;
    private int m_frame;

    [Params(FetchCase.EmptyWindowFrame, FetchCase.FieldIdleFrame, FetchCase.AimingFrame)]
    public FetchCase Case { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        Time.TargetFrameRate = 0; // uncapped, so the figure is the frame's own cost
        m_window = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Bench" }, Case switch
        {
            FetchCase.EmptyWindowFrame => () => new SceneObject("Camera").AddComponent<Camera>(),
            _ => Build,
        });
        m_game?.Init(null);
        for (var i = 0; i < 90; i++) Frame();
    }

    private void Build()
    {
        var canvas = SceneObject.Create<RectTransform>("Pages");
        canvas.AddComponent<Canvas>();
        m_game = FetchController.Build(canvas);
        m_game.Owner.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => m_window?.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Case == FetchCase.AimingFrame && m_game?.ball is { isReadyToShot: true } ball)
        {
            // The finger behind the ball, a little further and to the side from frame to frame.
            var t = m_frame++ * 0.05f;
            ball.isAiming = true;
            ball.Aim(ball.Transform.Position + new Vector3(0.8f * MathF.Sin(t), 0, -1.5f - 0.8f * MathF.Cos(t * 0.7f)));
        }
        m_window!.RunFrame();
    }
}
