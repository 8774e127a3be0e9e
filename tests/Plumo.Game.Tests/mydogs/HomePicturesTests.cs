/*
 * Draws each entry of Scenes to its own PNG through one test method that plays two roles. In the
 * parent role it clears old pictures, starts one child test run per scene and checks each exit
 * code and file. A child finds its target path in an environment variable, takes the scene's name
 * from the file name, and renders only that scene. There the Director opens the page and paces
 * game time until the frame count runs out.
 */
using System.Diagnostics;
using Plumo.Engine;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen drawn in a real window with the seeded player, kept as artifacts/pages/NAME.png for people to
/// look at. Without a display the window opens in a child test run under xvfb-run.
/// </summary>
public sealed class HomePicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Holds the PNG path a child must write; unset or empty means the parent role.
    /// </summary>
    private const string ChildVariable = "PLUMO_HOME_PICTURE";

    // Each picture: how to set the scene up once the page exists, and how many seconds to let it run.
    private static readonly Dictionary<string, (bool Onboarded, double Seconds, Action<MyDogsPage> Then)> Scenes = new()
    {
        ["home-dogs"] = (true, 2.5, _ => { }),
        ["home-map"] = (true, 2.5, page => page.OpenMap()),
        ["home-first-visit"] = (false, 8.5, _ => { }),
        ["home-rescued"] = (true, 2.5, page =>
        {
            HomeScreenSeed.AddHomedDogs(page.MyDogsData);
            page.OpenAdoptablePopup();
        }),
        ["backend-message"] = (true, 2, page =>
        {
            var messages = new BackendMessages();
            messages.Add("m1", new BackendMessage { titleName = "Thank you!", text = "Your boxes reached Sunny Paws Rescue this week. The dogs loved the kibbles!",
                url = "https://example.org/sunny-paws", urlDescription = "See the photos" });
            page.backendMessagesPage!.Owner.SetActive(true);
            page.backendMessagesPage.Init(messages);
        }),
        ["shelter-page"] = (true, 1.5, page =>
        {
            var shelter = ShelterPage.Build(page.Owner.Parent!);
            shelter.shelterNameTMP!.Text = "Sunny Paws Rescue";
            (shelter.dogsTMP!.Text, shelter.adoptedTMP!.Text, shelter.goodiesTMP!.Text) = ("24", "112", "3.4k");
            var portraits = MyDogsView.TutorialPortraits();
            // The template itself serves as the first icon and two more are built beside it, one
            // for each name below; the portraits must number at least three.
            var icons = new[] { shelter.dogIconTemplate!, ShelterPageDogIcon.Build(shelter.dogIconTemplate!.Owner.Parent!),
                ShelterPageDogIcon.Build(shelter.dogIconTemplate!.Owner.Parent!) };
            string[] names = ["Biscuit", "Pepper", "Luna"];
            for (var i = 0; i < icons.Length; i++)
            {
                icons[i].dogNameTMP!.Text = names[i];
                Utility.SetPetSpriteAndFitInContainer(icons[i].dogImage, portraits[i], null);
            }
            shelter.Owner.SetActive(true);
        }),
    };

    [Fact]
    public async Task HomeScreenPictures()
    {
        // Without this early return a child, which runs this same test, would start children of
        // its own.
        if (System.Environment.GetEnvironmentVariable(ChildVariable) is { Length: > 0 } target)
        {
            // One picture per process: textures do not outlive their window.
            var name = Path.GetFileNameWithoutExtension(target);
            Render(name, target);
            return;
        }
        var pages = Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(pages);
        // Deleted up front so that a file found after a run can only come from that run. A missing
        // file is no error for File.Delete.
        foreach (var name in Scenes.Keys) File.Delete(Path.Combine(pages, name + ".png"));
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        if (!hasDisplay && xvfb == null)
        {
            output.WriteLine("SKIPPED: no DISPLAY and no xvfb-run; install Debian's xvfb and xauth to draw the home screen.");
            return;
        }
        // ToList starts all the runs at once; left lazy, each would start only when the loop below
        // reached it.
        var runs = Scenes.Keys.Select(name => (Name: name, Run: Task.Run(() => RunChild(Path.Combine(pages, name + ".png"), hasDisplay ? null : xvfb))))
            .ToList();
        foreach (var (name, run) in runs)
        {
            var (exitCode, log) = await run;
            var png = Path.Combine(pages, name + ".png");
            Assert.True(exitCode == 0, $"picture run {name} failed:\n{log}");
            Assert.True(File.Exists(png), $"no picture {name} was written:\n{log}");
            output.WriteLine($"Home screen picture: {png}");
        }
    }

    private static void Render(string name, string path)
    {
        var (onboarded, seconds, then) = Scenes[name];
        // Sixty frames stand for one second of game time, in step with the Director: 2.5 seconds
        // make 150 frames.
        var options = new RunOptions { Width = 540, Height = 960, Frames = (int)(seconds * 60), ScreenshotPath = path, Title = "Plumo home" };
        WindowedRunner.Run(options, () =>
        {
            var page = HomeScreenSeed.BuildScene(onboarded);
            new SceneObject("Director").AddComponent<Director>().Act = () =>
            {
                HomeScreenSeed.Open(page, HomeScreenSeed.FourDogs());
                then(page);
            };
        });
    }

    // Opens the page on the first frame, once every object of the scene has started, and keeps game time at one
    // sixtieth of a second per frame however slowly the window draws, so each picture shows the same moment.
    private sealed class Director : Component
    {
        public Action? Act { get; set; }

        protected override void Start() => Act?.Invoke();

        /// <summary>
        /// A frame that took 0.05 s gets a scale of 0.33, which brings it back to 1/60 s. The 1e-4
        /// floor avoids dividing by zero, and the clamp bounds the scale for extreme frames.
        /// </summary>
        protected override void Update() =>
            Time.TimeScale = Math.Clamp(1f / 60f / Math.Max(Time.UnscaledDeltaTime, 1e-4f), 0.01f, 100f);
    }

    private static (int ExitCode, string Log) RunChild(string png, string? xvfb)
    {
        // The running executable is reused only when it is dotnet itself; under any other host the
        // name is left to PATH.
        var dotnet = System.Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var args = new List<string>();
        // The runs overlap, so -a lets each xvfb-run pick a free display number. The wrapper comes
        // first because args[0] becomes the program to start.
        if (xvfb != null) args.AddRange([xvfb, "-a", "-s", "-screen 0 1280x1024x24"]);
        args.AddRange([dotnet, "vstest", typeof(HomePicturesTests).Assembly.Location,
            $"--TestCaseFilter:FullyQualifiedName~{nameof(HomePicturesTests)}.{nameof(HomeScreenPictures)}"]);
        var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        start.Environment[ChildVariable] = png;
        using var child = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; a child
        // blocked on a full pipe would never finish.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Under xvfb-run the direct child is only a wrapper, so the whole tree has to go. The
            // -1 returned next fails the caller's check for zero.
            child.Kill(entireProcessTree: true);
            return (-1, "the picture run did not finish in time\n" + stdout);
        }
        return (child.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// The first match in PATH order wins; null tells the caller that the tool is absent.
    /// </summary>
    private static string? FindOnPath(string file) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, file)).FirstOrDefault(File.Exists);
}
