/*
 * Renders each entry of s_pictures to a PNG and checks that the files were written. The test draws
 * in this process when there is a display or the child flag is set, starts itself again under
 * xvfb-run when there is not, and otherwise passes without drawing. RenderAll keeps one window
 * open and reloads the scene between pictures: a Trigger component counts frames and picks the
 * moment, and a CapturePass takes the shot while rendering. Both the parent and the child end by
 * checking the files in the same folder.
 */
using System.Diagnostics;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// Draws the board and the dog's care in a real phone-sized window and keeps them as artifacts/pages/NAME.png, for
/// people to look at (not compared by pixels). Without a display the window opens in a child test run under
/// xvfb-run.
/// </summary>
public sealed class DogScenePicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set to 1 for the child, which then draws by itself even if it sees no display, instead of
    /// starting another child.
    /// </summary>
    private const string ChildFlag = "PLUMO_DOGSCENE_PICTURES_CHILD";
    /// <summary>
    /// Hands the parent's folder to the child, so the pictures land where the parent looks for
    /// them.
    /// </summary>
    private const string OutputVariable = "PLUMO_DOGSCENE_PICTURES_OUT";

    /// <summary>
    /// File name, seconds of game time between showing and capturing, and the action that dresses
    /// the scene. Each action gets a freshly built scene, so it sets only what its own picture
    /// needs.
    /// </summary>
    private static readonly (string Name, float Seconds, Action<global::DogScene> Show)[] s_pictures =
    [
        ("board", 1.2f, s =>
        {
            s.ShowDog(AnimalUnit.AnimalType.LAB_COLLIE, DogSceneFixture.Coat("#3A3438", "#322C30", "#322C30", chest: "#F6F2EC", dots: "#F6F2EC"));
            s.PlaceDog(2);
            s.Board.Tiles[5].SetSplashEffectEnabled(true);
            s.Board.LoadMonument(WaypointManager.MonumentType.gift, WaypointManager.MonumentColor.red);
            ShowHeart(s, 73, 3);
        }),
        ("board-medical-event", 1.2f, s =>
        {
            // DogSceneFixture.Build has already laid the board without the medical flag, so the
            // tiles are laid again with it.
            DogSceneFixture.Lay(s.Board, DogSceneFixture.DiceBoard, medical: true);
            s.ShowDog(AnimalUnit.AnimalType.PIT_MIX, DogSceneFixture.Coat("#8A8F9E", "#6C7180", "#6C7180", chest: "#F4F1EC", dots: "#F4F1EC"));
            s.Board.SetRoadDesign(1);
            s.PlaceDog(24);
            s.Board.LoadMonument(WaypointManager.MonumentType.kibbles, WaypointManager.MonumentColor.golden);
            ShowHeart(s, 35, 8);
        }),
        ("dog-petting", 1.6f, s =>
        {
            s.ShowDog(AnimalUnit.AnimalType.SHEPHERD, DogSceneFixture.Coat("#D69652", "#463429", "#463429", chest: "#F0CC96", dots: "#3E302A"));
            s.PlaceDog(2);
            ShowHeart(s, 88, 1);
            CamerasController.SelectCamera(CameraType.PettingCam);
            s.Selector.CurrentUnit!.Animator!.SetBool(DogClips.PettingBool, true);
            s.Care.partical!.Play();
            s.Care.EnablePawGuideAnimation(3, isTutorial: true);
        }),
        ("dog-shower", 1.4f, s =>
        {
            s.ShowDog(AnimalUnit.AnimalType.LAB_COLLIE, DogSceneFixture.Coat("#F4EEE6", "#C98A4E", "#C98A4E", chest: "#FBF7F1", dots: "#C98A4E"));
            s.PlaceDog(5);
            CamerasController.SelectCamera(CameraType.PettingCam);
            s.Care.MakeDogDirty();
            s.Care.Dirt = 0.6f;
            s.Selector.CurrentUnit!.PlayAnimation(AnimalUnit.Animations.Jumping, 0.4f);
            // Freezes the jump, so the dog holds its pose while the soap and water effects play on
            // until the capture.
            s.Selector.CurrentUnit.Animator!.Speed = 0;
            s.Care.soapEffectInProgress!.Play();
            s.Care.doshEffectInProgress!.Play();
        }),
        ("health-bar-levels", 1.4f, s =>
        {
            s.ShowDog(AnimalUnit.AnimalType.COCKER, DogSceneFixture.Coat("#F8F2E8", "#CE7C3A", "#CE7C3A"));
            s.PlaceDog(2);
            RemoteConfig.ShowHeartPercentageOnDogPage = true;
            // Pairs of health and deliveries, from nearly empty to full.
            var levels = new[] { (5, 0), (20, 2), (73, 5), (100, 9) };
            for (var i = 0; i < levels.Length; i++)
            {
                // One more bar for each pair, 240 units apart: x is 180, 420, 660 and 900.
                var bar = HealthBar.Create(s.Overlay);
                // With its updates off, the bar stays at the position given to it below.
                bar.Enabled = false;
                ((RectTransform)bar.HealthBarParent!.Transform).AnchoredPosition = new Vector2(180 + i * 240, 1500);
                bar.UpdateHealthBar(levels[i].Item1, levels[i].Item2);
            }
            // Hides the scene's own bar, so that only the four samples are seen.
            s.HealthBar.Owner.SetActive(false);
        }),
        ("ball-mode", 1.2f, s =>
        {
            s.ShowDog(AnimalUnit.AnimalType.SHEPHERD, DogSceneFixture.Coat("#C8874A", "#3E302A", "#3E302A", chest: "#EBC490", dots: "#3E302A"));
            s.PlaceDog(2);
            s.ShowBall(true, 2);
            s.Ball.combineMode = true;
            s.Ball.cubeRotator!.Owner.SetActive(true);
            // The aim line toward the tile four ahead, as a finger drags it (held still for the picture).
            s.Ball.Enabled = false;
            var line = s.Ball.lineRenderer!;
            var from = s.Ball.Transform.Position;
            var to = s.Board.Tiles[6].ThrowPosition;
            line.Owner.SetActive(true);
            line.PositionCount = 2;
            line.SetPosition(0, from);
            // The height is zeroed before normalising, so the line runs level from the ball and is
            // 2.2 units long however far away the tile is.
            line.SetPosition(1, from + Vector3.Normalize((to - from) with { Y = 0 }) * 2.2f);
            line.StartColor = line.EndColor = s.Ball.lineGradient.Evaluate(0.45f);
        }),
    ];

    private static void ShowHeart(global::DogScene s, int health, int deliveries)
    {
        // A static setting that outlasts the scene; RenderAll puts the old value back at the end.
        RemoteConfig.ShowHeartPercentageOnDogPage = true;
        s.HealthBar.UpdateHealthBar(health, deliveries);
    }

    [Fact]
    public void DogScenePicturesRenderInAWindow()
    {
        // The child gets its folder from the variable; a run started by hand falls back to
        // artifacts/pages beside the test assembly.
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(folder);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            // Old pictures go first, or the check at the end could pass on files from an earlier
            // run.
            foreach (var (name, _, _) in s_pictures) File.Delete(Path.Combine(folder, $"{name}.png"));
            RenderAll(folder);
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            RunChild(xvfb, folder);
        }
        else
        {
            // Returning here skips the file check, so the run counts as passed although nothing
            // was drawn.
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the dog scene pictures.");
            return;
        }
        foreach (var (name, _, _) in s_pictures)
        {
            var path = Path.Combine(folder, $"{name}.png");
            // A file of 10,000 bytes or fewer also counts as missing: an almost blank PNG
            // compresses to very little.
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, $"no picture at {path}");
        }
        output.WriteLine($"Dog scene pictures: {folder}");
    }

    // One window for all pictures: each is a fresh scene, shown, given its seconds of animation, captured, then
    // reloaded. The seconds are game time, so a slow machine draws fewer frames rather than taking longer.
    private static void RenderAll(string folder)
    {
        var capture = new CapturePass();
        RenderPipeline.Add(capture);
        // Saved because the pictures switch this static on; the finally block restores it for
        // later tests.
        var percentage = RemoteConfig.ShowHeartPercentageOnDogPage;
        // Becomes true only once index has passed the last picture, which tells a finished run
        // from a window that closed early.
        var done = false;
        try
        {
            var index = 0;
            // The callback runs again after each Scene.Reload. Since index lives outside it, each
            // run builds the scene for the next picture, and the run after the last one quits.
            WindowedRunner.Run(new RunOptions { Width = 540, Height = 960, Frames = 3000, Title = "Plumo dog scene" }, () =>
            {
                if (index >= s_pictures.Length)
                {
                    done = true;
                    Application.Quit();
                    return;
                }
                var (name, seconds, show) = s_pictures[index];
                var scene = DogSceneFixture.Build();
                // These three belong to one picture: each new scene starts with a fresh count.
                var frame = 0;
                var shownAt = 0.0;
                // A value of -1 means no capture has been asked for yet, which keeps the shot from
                // being requested twice.
                var capturedAt = -1;
                new SceneObject("Trigger").AddComponent<Trigger>().Act = () =>
                {
                    frame++;
                    if (frame == 2)
                    {
                        // Waits for the second frame, so the built scene has been through an
                        // update before it is dressed.
                        show(scene);
                        shownAt = Time.TimeSinceStart;
                    }
                    else if (frame > 6 && capturedAt < 0 && Time.TimeSinceStart - shownAt >= seconds)
                    {
                        // Only asks for the shot; the pass takes it when it next renders. At least
                        // frame 7 is needed as well as the seconds: with frames of 0.5 s, a 1.2 s
                        // picture would be due at frame 5 but still waits for frame 7.
                        capture.Path = Path.Combine(folder, $"{name}.png");
                        capturedAt = frame;
                    }
                    else if (capturedAt > 0 && frame == capturedAt + 2)
                    {
                        // Two frames after the request, so the shot is taken before its scene
                        // goes: asked at frame 80, reloaded at 82. The index moves first, because
                        // the rebuilt scene reads it.
                        index++;
                        Scene.Reload();
                    }
                };
            });
        }
        finally
        {
            // Runs on an exception too, so neither the pass nor the setting leaks into other
            // tests.
            RenderPipeline.Remove(capture);
            RemoteConfig.ShowHeartPercentageOnDogPage = percentage;
        }
        Assert.True(done, "the window closed before every picture was drawn");
    }

    private sealed class Trigger : Component
    {
        /// <summary>
        /// Null between AddComponent and the assignment that follows it, so Update has to allow for
        /// that.
        /// </summary>
        public Action? Act { get; set; }
        protected override void Update() => Act?.Invoke();
    }

    private sealed class CapturePass : IRenderPass
    {
        public string? Path { get; set; }
        public int Order => 100_000;

        public void Render()
        {
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            // Cleared after the shot, so one request gives one file and later frames are not
            // captured.
            Path = null;
        }
    }

    private void RunChild(string xvfb, string folder)
    {
        // Redirected output and the environment variables set below both need UseShellExecute to
        // be off.
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -a, xvfb-run picks a free display number, and -s passes the screen size to the
        // server, large enough for the 540 by 960 window. The filter limits the child to this one
        // test, and its name comes from the code, so a rename carries over.
        foreach (var a in new[]
                 {
                     "-a", "-s", "-screen 0 1280x1024x24", "dotnet", "test", typeof(DogScenePicturesTests).Assembly.Location,
                     "--filter", $"FullyQualifiedName={typeof(DogScenePicturesTests).FullName}.{nameof(DogScenePicturesRenderInAWindow)}",
                 })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[ChildFlag] = "1";
        start.Environment[OutputVariable] = folder;
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs. If they were left until after the wait, a
        // full pipe would block the child until the time ran out.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // xvfb-run starts the display server and dotnet as processes of its own, so ending
            // only the wrapper could leave them running.
            child.Kill(entireProcessTree: true);
            Assert.Fail("The windowed dog scene pictures did not finish in four minutes.");
        }
        output.WriteLine(stdout.Result);
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none, which sends the test to
    /// its skip branch. An unset PATH is treated as empty.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
