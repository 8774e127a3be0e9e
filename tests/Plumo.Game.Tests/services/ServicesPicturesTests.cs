/*
 * Renders a table of named scenes to PNG files and checks that the files exist and have a
 * plausible size. The test method runs in one of two roles. With a display, or with the child flag
 * set, it draws in its own process; otherwise it starts itself again under a virtual display and
 * then checks the files that run left in the shared folder. While drawing, a frame counter in a
 * component shows, captures and reloads one picture after another, and a render pass takes the
 * screenshot when given a path.
 */
using System.Diagnostics;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.Services;

/// <summary>
/// Draws the cloud services' page and popups in a real window, with seeded data, over a sample page, and keeps them
/// as artifacts/pages/NAME.png for people to look at (not compared by pixels). Without a display the window opens
/// in a child test run under xvfb-run.
/// </summary>
public sealed class ServicesPicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set to 1 for the child run, which then draws even if DISPLAY is missing and so cannot start
    /// a further child.
    /// </summary>
    private const string ChildFlag = "PLUMO_SERVICES_PICTURES_CHILD";
    /// <summary>
    /// Carries the parent's folder to the child, because the parent checks the files there after
    /// the child ends.
    /// </summary>
    private const string OutputVariable = "PLUMO_SERVICES_PICTURES_OUT";

    /// <summary>
    /// Name becomes the file name, Seconds the time the scene runs before its capture, and Show
    /// opens the content on a freshly built scene. The popups given a 0.2 second argument have 1.6
    /// seconds to settle. A new entry needs no other change: the frame budget, the deletion and the
    /// final check all walk this table.
    /// </summary>
    private static readonly (string Name, float Seconds, Action<ServicesScene.Parts> Show)[] s_pictures =
    [
        ("notifications", 0.5f, ShowSettings),
        ("ask-adoption", 1.6f, p => p.AdoptionPopUp.ShowPopUp(Config<NotificationAdoptionConfig>().message, 0.2f, null, null)),
        ("ask-delivery", 1.6f, p => p.DeliveryPopUp.ShowPopUp(Config<NotificationDeliveryConfig>().message, 0.2f, null, null)),
        ("ask-lose-dog", 1.6f, ShowLoseDog),
        ("ask-refused", 1.6f, p =>
        {
            // The refused state is reached through the ordinary question, so the popup is opened
            // first and then switched to its system settings message.
            p.AdoptionPopUp.ShowPopUp(Config<NotificationAdoptionConfig>().message, 0, null, null);
            p.AdoptionPopUp.ShowPopUpNotApprovedSystemSettings(Config<NotificationAdoptionConfig>().messageIfNotALlowed, null, null);
        }),
        ("ask-system", 0.4f, _ => NotificationPermission.RequestPermission((NotificationPermission.Options)NotificationManager.PermissionOptions, _ => { })),
        ("rate-us", 0.5f, p => p.GameReview.Init()),
        ("push-banner", 0.5f, _ => PushBanner.Show(new Plumo.Platform.Hosted.PushMessage(new Dictionary<string, string>
        {
            ["title"] = "Luna found a home!", ["body"] = "Her new family picks her up on Saturday. Thank you for caring for her.",
        }), () => { })),
    ];

    [Fact]
    public void ServicesPicturesRenderInAWindow()
    {
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(folder);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            // Old pictures go first, so that a file found by the check below was drawn by this run
            // and not left by an earlier one.
            foreach (var (name, _, _) in s_pictures) File.Delete(Path.Combine(folder, $"{name}.png"));
            RenderAll(folder);
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            RunChild(xvfb, folder);
        }
        else
        {
            // Returning here lets the test pass without pictures, so a green result on such a
            // machine says nothing about the rendering.
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the services pictures.");
            return;
        }
        foreach (var (name, _, _) in s_pictures)
        {
            var path = Path.Combine(folder, $"{name}.png");
            // The size limit catches a file that was written but holds next to nothing: a picture
            // of 10,000 bytes or fewer fails like a missing one.
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, $"no picture at {path}");
        }
        output.WriteLine($"Services pictures: {folder}");
    }

    /// <summary>
    /// Looks the record up under the type's own name, so the class name must match its key in the
    /// template. A record that holds JSON null gives a default instance.
    /// </summary>
    private static T Config<T>() where T : new() =>
        JsonConvert.DeserializeObject<T>(RemoteConfigTemplate.Load()[typeof(T).Name]) ?? new T();

    /// <summary>
    /// Fills the page by hand from the template's kinds instead of through a backend, so the
    /// loading indicator has to be hidden here. The lowHealthBar kind is passed false and the
    /// others true, which puts both toggle states in one picture.
    /// </summary>
    private static void ShowSettings(ServicesScene.Parts parts)
    {
        var page = parts.NotificationsPage;
        page.Owner.SetActive(true);
        page.loadingIndicator!.SetActive(false);
        var kinds = JsonConvert.DeserializeObject<List<EndPointManager.NotificationSettingResponse>>(RemoteConfigTemplate.Load()["NotificationSettingsData"])!;
        foreach (var kind in kinds) NotificationSettingsToggle.Create(page.toggleParent!).Init(kind, kind.id != "lowHealthBar");
    }

    /// <summary>
    /// The dog's photo must be in place before the popup opens; it comes from the seeded world's
    /// bytes, so no download is involved.
    /// </summary>
    private static void ShowLoseDog(ServicesScene.Parts parts)
    {
        var png = new Plumo.LocalBackend.World.SeedWorld().Photo(100001, 0, "medium")!;
        parts.LoseDogPopUp.dogImage!.Sprite = new Sprite(Texture.Decode(png, "dog"));
        parts.LoseDogPopUp.ShowPopUp(Config<NotificationLoseDogConfig>().message, 0.2f, null, null);
    }

    // One window for all pictures: each is a fresh scene over the sample page, given its seconds, captured, then reloaded.
    private static void RenderAll(string folder)
    {
        var capture = new CapturePass();
        RenderPipeline.Add(capture);
        try
        {
            var index = 0;
            // Seconds become frames at 60 a second, plus 12 spare: 0.5 gives 30 + 12 = 42. The
            // content appears at frame 4 and the capture is asked for at the last of these frames.
            var framesPerPicture = s_pictures.Select(p => (int)(p.Seconds * 60) + 12).ToArray();
            // The callback builds the scene and runs again after a reload. A picture takes two
            // frames beyond its count, 16 for the eight entries, which the extra 40 cover. Once
            // index passes the table, the callback builds nothing and the window runs out its
            // frames.
            WindowedRunner.Run(new RunOptions { Width = 540, Height = 960, Frames = framesPerPicture.Sum() + 40, Title = "Plumo services" }, () =>
            {
                if (index >= s_pictures.Length) return;
                var (name, _, show) = s_pictures[index];
                App.WidgetSheet.Build();
                var parts = ServicesScene.Build(new SceneObject("App"));
                var frame = 0;
                new SceneObject("Trigger").AddComponent<Trigger>().Act = () =>
                {
                    frame++;
                    // The first frames go by before the content opens, so the new scene's
                    // components have been updated by then.
                    if (frame == 4) show(parts);
                    else if (frame == framesPerPicture[index]) capture.Path = Path.Combine(folder, $"{name}.png");
                    else if (frame == framesPerPicture[index] + 2)
                    {
                        // Two frames after the request the capture has been taken, so the scene
                        // may go. The index has to move before the reload, or the same picture
                        // would be built again.
                        index++;
                        // The system question's picture leaves its request unanswered; denying it
                        // keeps it out of the next scene.
                        PermissionRequest.Pending?.Deny();
                        Scene.Reload();
                    }
                };
            });
        }
        finally
        {
            // The pipeline is shared by the process, so the pass is taken out even when a picture
            // throws.
            RenderPipeline.Remove(capture);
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
        public int Order => 100_000;

        public void Render()
        {
            // A path is good for one capture: it is cleared after the screenshot, and frames
            // without one cost nothing.
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            Path = null;
        }
    }

    /// <summary>
    /// Runs this one test again under the virtual display and fails with the child's whole output
    /// if it ends badly.
    /// </summary>
    private void RunChild(string xvfb, string folder)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-a", "-s", "-screen 0 1280x1024x24", "dotnet", "test", typeof(ServicesPicturesTests).Assembly.Location,
                     "--filter", $"FullyQualifiedName={typeof(ServicesPicturesTests).FullName}.{nameof(ServicesPicturesRenderInAWindow)}",
                 })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[ChildFlag] = "1";
        start.Environment[OutputVariable] = folder;
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs; a full pipe would otherwise block the child
        // and the wait below would time out.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // The wrapper has the display server and the test run beneath it, so the whole tree is
            // ended.
            child.Kill(entireProcessTree: true);
            Assert.Fail("The windowed services pictures did not finish in four minutes.");
        }
        output.WriteLine(stdout.Result);
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
