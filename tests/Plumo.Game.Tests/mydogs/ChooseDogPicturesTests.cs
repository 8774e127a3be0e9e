/*
 * Renders three states of the choose-dog page in a window and checks that a picture file of each
 * exists. The test first starts itself again in a child process, marked by an environment
 * variable, and only that child renders. There RenderAll runs one scene for each picture:
 * PictureBackend makes a player, the page is built, and a Trigger component drives it until it is
 * ready, asks for the capture and reloads the scene. The parent then checks the files in the
 * folder it shares with the child.
 */
using System.Diagnostics;
using Plumo.Platform.Rest;
using Plumo.Engine;
using Plumo.Engine.UI;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// Draws the choose-dog page in a real window against a local backend with the seeded world, and keeps the shelter
/// selector, a shelter's dogs and the limit popup as artifacts/pages/choose-dog-*.png for people to look at. Each
/// picture waits for what it shows, not for a number of frames. Without a display it runs in a child under xvfb-run.
/// </summary>
public sealed class ChooseDogPicturesTests(ITestOutputHelper output)
{
    private const string ChildFlag = "PLUMO_CHOOSEDOG_PICTURES_CHILD";
    private const string OutputVariable = "PLUMO_CHOOSEDOG_PICTURES_OUT";
    /// <summary>
    /// 14,400 frames, four minutes at 60 frames a second. That is below the parent's limit of five
    /// minutes, so a picture that never gets ready is reported by its index before the child is
    /// killed.
    /// </summary>
    private const int SafetyFrames = 60 * 240;

    /// <summary>
    /// Act runs on every frame until Ready is true, so it has to check the page's state itself and
    /// bear being called again. ServedOverall is the overall dog limit; the limit for dogs without
    /// shields is the same for all pictures.
    /// </summary>
    private sealed record Picture(string Name, int[] Owned, int ServedOverall, Action<MyDogsChooseDogPage> Act, Func<MyDogsChooseDogPage, bool> Ready);

    private static readonly Picture[] s_pictures =
    [
        new("choose-dog-shelters", [], 8, _ => { }, p => SelectorSettled(p)),
        new("choose-dog-dogs", [], 8, p => { if (SelectorSettled(p) && p.shelterSelectorPanel!.ActiveSelf) p.UnlockedLogic(); }, p => CardsDrawn(p)),
        new("choose-dog-limit", [100002, 100003], 2, p =>
        {
            // Two owned dogs meet an overall limit of two, so picking a card brings the popup. The
            // check for the popup stops further picks once it is up.
            if (CardsDrawn(p) && !LimitPopupShown()) p.SelectDogNewUI(0, p.Cards[0]);
        }, _ => LimitPopupShown()),
    ];

    /// <summary>
    /// Without a popup instance or container the chain gives null, which compares as false, so this
    /// can be asked on any frame.
    /// </summary>
    private static bool LimitPopupShown() => AttentionPopUp.Instance?.container?.ActiveInHierarchy == true;

    /// <summary>
    /// The unlock button grows into view, and the scale check waits until it is almost full size.
    /// The remaining conditions rule out a list still loading, settling or scrolling.
    /// </summary>
    private static bool SelectorSettled(MyDogsChooseDogPage p) =>
        p.SheltersData.Count > 0 && !p.IsSettling && p.Cards.Count == 3 && p.unlocked!.Owner.ActiveSelf && p.unlocked.Transform.LocalScale.X > 0.99f && !p.verticalScrollSnap!.IsMoving;

    /// <summary>
    /// The count of three matters because All is true for an empty list, which would pass before
    /// any card exists.
    /// </summary>
    private static bool CardsDrawn(MyDogsChooseDogPage p) =>
        !p.shelterSelectorPanel!.ActiveSelf && p.Cards.Count == 3 && !p.loadingPanel!.ActiveSelf &&
        p.Cards.All(c => c.dogImage?.Sprite != null);

    [Fact]
    public void ChooseDogPagesRenderInAWindow()
    {
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(folder);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            // Old pictures go first, so a file from an earlier run cannot satisfy the check at the
            // end.
            foreach (var picture in s_pictures) File.Delete(Path.Combine(folder, picture.Name + ".png"));
            RenderAll(folder);
        }
        else if (hasDisplay || FindOnPath("xvfb-run") is not null)
        {
            // Always a process of its own: the run points the game's process-wide backend client at its own backend.
            RunChild(hasDisplay ? null : FindOnPath("xvfb-run"), folder);
        }
        else
        {
            // Without a way to render, the test passes with only this line in its output.
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the choose-dog pictures.");
            return;
        }
        foreach (var picture in s_pictures)
        {
            var path = Path.Combine(folder, picture.Name + ".png");
            // The size check catches a file that was created but holds next to nothing.
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, $"no picture at {path}");
        }
        output.WriteLine($"Choose-dog pictures: {folder}");
    }

    private static void RenderAll(string folder)
    {
        using var backend = new LocalBackendFixture();
        PictureBackend.Configure(backend);
        var capture = new CapturePass();
        RenderPipeline.Add(capture);
        var index = 0;
        var done = false;
        try
        {
            // The callback builds the scene and runs again after each Scene.Reload, when index
            // already points to the next picture. Once index passes the last one, it sets done and
            // quits.
            WindowedRunner.Run(new RunOptions { Width = 540, Height = 960, Frames = SafetyFrames, Title = "Plumo choose-dog" }, () =>
            {
                if (index >= s_pictures.Length)
                {
                    done = true;
                    Application.Quit();
                    return;
                }
                var picture = s_pictures[index];
                // The player and the served limit must be in place before the page is built and
                // loads its data.
                PictureBackend.NewPlayer(backend, picture.Owned, picture.ServedOverall);
                var shell = AppShell.Build(new SceneObject("App"));
                shell.InternetConnection.Enabled = false;
                var store = new SceneObject("Store").AddComponent<DataBaseRef>();
                store.ChooseDogShelters.Add(StoreWorld.Shelter("sunny-paws", "Sunny Paws Rescue", "Sacramento", "CA"));
                var canvas = SceneObject.Create<RectTransform>("Pages");
                canvas.AddComponent<Canvas>();
                var page = MyDogsChooseDogPage.Build(canvas);
                page.Init(store.ChooseDogShelters, (_, _, _) => { }, () => { }, _ => { }, new ShopData(), null, null);
                // -1 means not ready yet; afterwards it holds the frame on which Ready first came
                // true.
                var readyFrame = -1;
                var frame = 0;
                // If the page is ready on frame 100, the capture is requested on frame 130 and the
                // scene reloaded on frame 132. The gap of two frames lets the capture pass draw
                // while the scene still stands.
                new SceneObject("Trigger").AddComponent<Trigger>().Act = () =>
                {
                    frame++;
                    if (readyFrame < 0)
                    {
                        picture.Act(page);
                        if (picture.Ready(page)) readyFrame = frame;
                    }
                    else if (frame == readyFrame + 30)
                    {
                        capture.Path = Path.Combine(folder, picture.Name + ".png");
                    }
                    else if (frame == readyFrame + 32)
                    {
                        index++;
                        Scene.Reload();
                    }
                };
            });
        }
        finally
        {
            // The capture pass and the game's static state outlive the window, so both are cleared
            // even when the run throws.
            RenderPipeline.Remove(capture);
            PictureBackend.Reset();
        }
        // Stays false when the frame budget ends the run before the last picture.
        Assert.True(done, $"the pictures did not all come up within {SafetyFrames} frames; stopped at {index}");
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
            // Acts on one request at a time: Path is cleared after the screenshot, so later frames
            // do not overwrite the picture.
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            Path = null;
        }
    }

    private void RunChild(string? xvfb, string folder)
    {
        var args = new List<string>();
        // The -a option lets xvfb-run look for a free display number, so that parallel runs do not
        // collide.
        if (xvfb != null) args.AddRange([xvfb, "-a", "-s", "-screen 0 1280x1024x24"]);
        // The filter names exactly this test, so the child runs nothing else from the assembly.
        args.AddRange(["dotnet", "test", typeof(ChooseDogPicturesTests).Assembly.Location,
            "--filter", $"FullyQualifiedName={typeof(ChooseDogPicturesTests).FullName}.{nameof(ChooseDogPagesRenderInAWindow)}"]);
        var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, which the screen setting with its spaces relies
        // on.
        foreach (var a in args.Skip(1)) start.ArgumentList.Add(a);
        // Without this flag the child would take the parent's branch and start another child.
        start.Environment[ChildFlag] = "1";
        start.Environment[OutputVariable] = folder;
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs; a full pipe would otherwise block it and end
        // in the timeout.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // The child starts processes of its own, which would live on if only the first were
            // killed.
            child.Kill(entireProcessTree: true);
            Assert.Fail("The windowed choose-dog pictures did not finish in five minutes.");
        }
        output.WriteLine(stdout.Result);
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}

/// <summary>The game's backend client pointed at a picture run's local backend, and a player made for each picture.</summary>
internal static class PictureBackend
{
    public static void Configure(LocalBackendFixture backend)
    {
        RestClient.DefaultHeaders.Clear();
        Session.ResetForTests();
        Session.Settings = new MemorySessionStore();
        Session.ProtectedStore = new MemorySessionStore();
        // Only the Test address leads to the local backend. Names under .invalid never resolve, so
        // a request to the others fails instead of reaching a real server.
        RestEnvironments.Configure(new BackendHosts
        {
            Production = "prod.invalid", Staging = "staging.invalid", Test = backend.Host.BaseUrl,
            ServerTimeUrl = backend.Host.BaseUrl + "/get-server-time",
        });
        // One emulator project serves all three environments, so Firebase calls stay local
        // whichever is selected.
        var project = new HostedProject(backend.Host.EmulatorUrl, "plumo-dev");
        FirebaseInitializer.Configure(new HostedProjects { Production = project, Development = project, Staging = project });
        LoadTimeHooks.Run();
        RestEnvironments.SetEnvironment(Environment.Development);
        Session.SetEnvironment(Environment.Development);
        GameStateTest.BindRemoteConfig();
        GameStateTest.Fetch();
        DataBaseRef.IsServerAvailable = true;
        ChooseDogNeighbours.Reset();
    }

    /// <summary>A signed-in player caring for <paramref name="owned"/>, with the dog limit the backend serves.</summary>
    public static void NewPlayer(LocalBackendFixture backend, int[] owned, int servedOverall)
    {
        var served = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        // The limit is served by the backend, not set in the game, so the page has to fetch it as
        // it does in play.
        served.Set("SharedMealsWall", $"{{\"dogsWithoutShieldsLimit\":8,\"overallLimit\":{servedOverall}}}");
        // A new user for each picture keeps the dogs of the one before out of it.
        var uid = backend.Host.Tokens.CreateUser();
        var token = backend.Host.Tokens.Issue(uid);
        Session.UserID = uid;
        Session.AccessToken = token;
        using var http = new HttpClient { BaseAddress = new Uri(backend.Host.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        DataBaseRef.pets = new Pets();
        foreach (var id in owned)
        {
            var org = (string)backend.Host.World.Dog(id)!["organizationID"]!;
            // Each dog is added to the backend and then to the game's own collection, so that both
            // agree when the page compares them. A refused dog fails the run here, not later as a
            // wrong picture.
            var reply = http.PostAsync("/rest/users/pets", new StringContent($"{{\"organizationId\":\"{org}\",\"petId\":\"{id}\"}}",
                System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
            Assert.True(reply.IsSuccessStatusCode, $"adding {id}: {reply.StatusCode}");
            DataBaseRef.pets.petCollection[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = StoreWorld.Pet(id, org);
        }
        var shelters = owned.Select(id => (string)backend.Host.World.Dog(id)!["organizationID"]!).Distinct().ToList();
        // Built from the same dogs: a shelter counts once however many of its dogs are owned, and
        // a player without dogs has the first tutorial steps still open.
        DataBaseRef.UserData = new UserData
        {
            currentShelters = shelters,
            maxSheltersAmount = DataBaseRef.CountShelterSlots(shelters, DataBaseRef.pets.petCollection.Values, [3, 5, 8]),
            onBoarding = new OnBoarding { chooseDog = owned.Length > 0, myDogs = owned.Length > 0 },
        };
    }

    public static void Reset()
    {
        ChooseDogNeighbours.Reset();
        DataBaseRef.UserData = null;
        DataBaseRef.pets = null;
        RemoteConfig.Backend = null;
        Session.ResetForTests();
    }
}
