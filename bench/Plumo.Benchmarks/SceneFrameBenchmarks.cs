using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;

namespace Plumo.Benchmarks;

/// <summary>
/// One windowed 540x960 frame (run under xvfb-run without a display) of: an empty scene (the baseline), the real
/// board (30 tiles with their reward models, the running dog, the heart bar), and the dog's care close-up (the
/// petting camera, the petting particles, the paw guide).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class SceneFrameBenchmarks
{
    public enum SceneCase { EmptyWindowFrame, BoardFrame, DogSceneFrame }

    private WindowedSession? m_window;

    [Params(SceneCase.EmptyWindowFrame, SceneCase.BoardFrame, SceneCase.DogSceneFrame)]
    public SceneCase Case { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        Time.TargetFrameRate = 0; // uncapped, so the figure is the frame's own cost
        m_window = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Bench" }, Case switch
        {
            SceneCase.BoardFrame => () => Build(petting: false),
            SceneCase.DogSceneFrame => () => Build(petting: true),
            _ => () => new SceneObject("Empty"),
        });
        for (var i = 0; i < 90; i++) m_window.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_window?.Dispose();

    [Benchmark]
    public void Frame() => m_window!.RunFrame();

    internal static void Build(bool petting)
    {
        var app = new SceneObject("App");
        app.SetActive(false);
        CamerasController.Create(app);
        var scene = DogScene.Build(app);
        app.SetActive(true);
        scene.BindCameras();
        var kinds = Enum.GetValues<Waypoint.TileType>();
        for (var i = 0; i < scene.Board.Tiles.Count; i++) scene.Board.Tiles[i].SetRewardModel(kinds[(i * 7 + 1) % kinds.Length], false);
        scene.ShowDog(AnimalUnit.AnimalType.LAB_COLLIE, new PlumoBodyColors { body = "#3A3438", ears = "#322C30", earLeft = "#322C30", chest = "#F6F2EC", nose = "#1D1A19", dots = "#F6F2EC" });
        scene.PlaceDog(2);
        scene.HealthBar.UpdateHealthBar(73, 3);
        if (petting)
        {
            CamerasController.SelectCamera(CameraType.PettingCam);
            scene.Selector.CurrentUnit!.Animator!.SetBool(DogClips.PettingBool, true);
            scene.Care.partical!.Play();
            scene.Care.EnablePawGuideAnimation(1000, isTutorial: true);
        }
        else
        {
            CamerasController.SelectCamera(CameraType.IdleCam);
            scene.Selector.CurrentUnit!.PlayAnimation(AnimalUnit.Animations.Run);
            // The dog runs round the ring for as long as the benchmark measures.
            var t = scene.Dog.Transform;
            Tween.To(() => 0f, a => t.Position = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * BoardView.RingRadius + new Vector3(0, 0.2f, 0),
                MathF.Tau, 30f).SetLoops(-1);
        }
    }
}
