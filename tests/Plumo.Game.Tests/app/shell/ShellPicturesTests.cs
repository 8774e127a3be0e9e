/*
 * Works through the table s_pictures, whose entries hold a file name, a waiting time and the call
 * that brings the dialog up. The test renders in its own process if there is a display or the
 * child flag is set; otherwise it runs itself in a child process and then checks the files the
 * child wrote. In RenderAll the build callback makes the scene for the current index, and a
 * Trigger in it counts frames, hands CapturePass a path and reloads the scene. The reload runs the
 * callback again for the next picture.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.App.Shell;

/// <summary>
/// Renders the shell's dialogs, the tooltip and the cloud transition in a real window over a sample page and keeps
/// them as artifacts/shell-*.png, for people to look at (not compared by pixels). Without a display the windows
/// open in a child test run under xvfb-run.
/// </summary>
public sealed class ShellPicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set to "1" for the child, so that it renders and does not start a further child.
    /// </summary>
    private const string ChildFlag = "PLUMO_SHELL_PICTURES_CHILD";
    private const string OutputVariable = "PLUMO_SHELL_PICTURES_OUT";

    /// <summary>
    /// Seconds is how long the dialog may animate before its capture, counted at 60 frames a
    /// second.
    /// </summary>
    private static readonly (string Name, float Seconds, Action<AppShell> Show)[] s_pictures =
    [
        ("confirmation", 0.6f, s => _ = s.AlertDialog.ShowConfirmation("Leave the game?", "Your rolls and boxes are kept for next time.", "Leave", "Stay")),
        ("attention", 0.8f, s => s.AttentionPopUp.ShowAttentionPopup("A new version!", "Update Plumo to keep caring for your dogs.",
            true, true, true, positiveText: "Update", negativeText: "Later")),
        ("simple", 0.4f, s => s.SimplePopUp.Init("Well done!", "You filled Luna's box. It ships to her shelter today.", "Collect")),
        ("tooltip", 0.8f, _ => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages!.trustInfo, 5)),
        ("transition", 1.2f, s =>
        {
            // An open-only transition waits until it is closed, so it cannot finish and hide
            // before the capture.
            s.TransitionPage.Init("Find the dog!", "Luna hides somewhere on the board", openOnly: true);
            s.TransitionPage.Owner.SetActive(true);
        }),
        ("server-error", 0.3f, _ => InternetConnection.ReportServerNotResponding("test")),
        ("services-error", 0.3f, s => s.FirebaseErrorPopUp.Init(new InvalidOperationException("no services"))),
    ];

    [Fact]
    public void ShellPicturesRenderInAWindow()
    {
        // The parent passes its folder to the child in this variable, so both look for the
        // pictures in the same place.
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        var hasDisplay = WindowedTestRun.HasDisplay;
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            // Pictures of an earlier run would satisfy the check below even if nothing was
            // rendered now.
            foreach (var (name, _, _) in s_pictures) File.Delete(Path.Combine(folder, $"shell-{name}.png"));
            RenderAll(folder);
        }
        else if (WindowedTestRun.SkipReason == null)
        {
            RunChild(folder);
        }
        else
        {
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the shell pictures.");
            return;
        }
        foreach (var (name, _, _) in s_pictures)
        {
            var path = Path.Combine(folder, $"shell-{name}.png");
            // The size limit catches a missing or nearly empty file; what the picture shows is
            // left to people.
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, $"no picture at {path}");
        }
        output.WriteLine($"Shell pictures: {folder}");
    }

    // One window for all pictures (textures belong to one graphics context): each picture is a fresh scene, shown,
    // given its seconds, captured, and the scene reloaded for the next.
    private static void RenderAll(string folder)
    {
        InternetConnection.DeviceReachable = _ => true;
        RestEnvironments.Configure(new BackendHosts());
        var capture = new CapturePass();
        RenderPipeline.Add(capture);
        try
        {
            var index = 0;
            // For 0.6 s this gives 36 + 12 = 48 frames. The twelve cover the frames before the
            // dialog is shown at frame 4 and leave a few to spare.
            var framesPerPicture = s_pictures.Select(p => (int)(p.Seconds * 60) + 12).ToArray();
            // Each picture needs two frames after its capture, 14 for the seven of them; the 40
            // extra frames cover these and the reloads.
            WindowedRunner.Run(new RunOptions { Width = 540, Height = 960, Frames = framesPerPicture.Sum() + 40, Title = "Plumo shell" }, () =>
            {
                // The reload after the last picture calls this once more with the index past the
                // end; the scene then stays empty until the frames run out.
                if (index >= s_pictures.Length) return;
                var (name, _, show) = s_pictures[index];
                WidgetSheet.Build();
                var shell = AppShell.Build(new SceneObject("App"));
                shell.InternetConnection.Enabled = false; // no backend here: keep its popups out of the pictures
                var frame = 0;
                new SceneObject("Trigger").AddComponent<Trigger>().Act = () =>
                {
                    frame++;
                    if (frame == 4)
                    {
                        // Enabled just for the call, so that the server-error entry's report meets
                        // a live monitor, and off again before an update could send a ping.
                        shell.InternetConnection.Enabled = true;
                        show(shell);
                        shell.InternetConnection.Enabled = false;
                    }
                    else if (frame == framesPerPicture[index])
                    {
                        // Only asks for the capture; the render pass takes it when it next runs.
                        // The reload waits two frames so that the scene is still there by then.
                        capture.Path = Path.Combine(folder, $"shell-{name}.png");
                    }
                    else if (frame == framesPerPicture[index] + 2)
                    {
                        // Moved on before the reload, because the build callback reads it to
                        // choose the next picture.
                        index++;
                        Scene.Reload();
                    }
                };
            });
        }
        finally
        {
            RenderPipeline.Remove(capture);
            InternetConnection.DeviceReachable = PingRequest.HasNetworkFor;
        }
    }

    private sealed class Trigger : Component
    {
        public Action? Act { get; set; }
        protected override void Update() => Act?.Invoke();
    }

    private sealed class CapturePass : IRenderPass
    {
        public string? Path { get; set; }
        /// <summary>
        /// The high number is there to run this pass after those that draw the scene.
        /// </summary>
        public int Order => 100_000;

        public void Render()
        {
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            // Cleared so that one request gives one picture, not one for each frame.
            Path = null;
        }
    }

    private static void RunChild(string folder)
    {
        var run = WindowedTestRun.RunTestInChild(typeof(ShellPicturesTests), nameof(ShellPicturesRenderInAWindow),
            new Dictionary<string, string> { [ChildFlag] = "1", [OutputVariable] = folder }, screen: "1280x1024");
        Assert.True(run.Succeeded, run.Report);
    }
}
