/*
 * Measures frames by running each case as a separate dotnet process and prints one Markdown table
 * per thread setting. Run starts the bare window and one child per page through Measure, which
 * parses the child's standard output into a Result; the bare window's Result is the divisor of
 * every ratio. Child starts a local backend and a game window, signs a player in, opens the page,
 * compares kept with full drawing and then times the frames. Parent and child share only text
 * lines, so a change to what Child prints must be matched in the patterns of Measure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Benchmarks;

/// <summary>
/// The cost of a windowed frame of the game's pages as a returning player sees them (signed in, one dog in care, the
/// first game played), side by side with the bare Raylib-cs window drawing a line of text, each in a process of its
/// own so that its peak memory is its own. Every page is measured twice: drawn as fast as frames go, each frame
/// drawn even when nothing changed (the cost of a drawn frame), and paced at 60 frames a second as the game runs
/// (where still frames are not drawn again). Run under the software rasteriser with one thread and with its default:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Plumo.Benchmarks -- --frame-cost [frames]</c>.
/// </summary>
internal static class FrameCost
{
    private const int Dog = 100002;
    private static readonly CultureInfo s_inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// These names are both the filter Run applies to its only argument and the cases Child
    /// switches on; a name added here without a case there makes the child throw.
    /// </summary>
    private static readonly string[] s_pages = ["welcome", "home", "main", "tutorial", "rolling"];

    /// <summary>
    /// Wall and processor figures are milliseconds per frame. Undrawn is a share from 0 to 1 taken
    /// from the paced run, printed as a percentage. Memory holds the child's report lines with
    /// their prefix cut off.
    /// </summary>
    private sealed record Result(double DrawnWall, double DrawnCpu, double PacedCpu, double Undrawn, double PeakMiB, List<string> Memory);

    /// <summary>
    /// Returns 2 without a display and 0 once the tables are printed; a child that fails ends the
    /// whole run with the exception from Measure. A null or empty filter means every page, and
    /// names that match no page are ignored.
    /// </summary>
    public static int Run(int frames, IReadOnlyCollection<string>? only = null)
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the benchmark under xvfb-run -a.");
            return 2;
        }
        var here = AppContext.BaseDirectory;
        // The build output lies in bench/Plumo.Benchmarks/bin/Release/net10.0, so the parent
        // folder's name gives the configuration, and five steps up give the repository root. The
        // bare window is then taken from the same configuration, which must have been built
        // beforehand.
        var configuration = new DirectoryInfo(here).Parent!.Name;
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var bare = Path.Combine(root, "bench", "Plumo.BareWindow", "bin", configuration, "net10.0", "Plumo.BareWindow.dll");
        var self = typeof(FrameCost).Assembly.Location;
        Console.WriteLine($"{configuration}, {frames} frames each; per frame: wall and processor time drawn as fast as frames go, " +
            "processor time paced at 60 a second; peak resident memory of the process.");
        // A null entry stands for the rasteriser's own default thread count; setting the variable
        // to 1 leaves only the single-thread table.
        foreach (var threads in System.Environment.GetEnvironmentVariable("PLUMO_FRAME_COST_ONE_THREAD") == "1" ? new[] { "1" } : new[] { "1", null })
        {
            var results = new Dictionary<string, Result>
            {
                ["bare window"] = Measure([bare, "--frames", "60", "--measure", $"{frames}"], threads),
            };
            foreach (var page in s_pages.Where(p => only is not { Count: > 0 } || only.Contains(p))) results[page] = Measure([self, "--frame-cost-child", page, $"{frames}"], threads);
            var b = results["bare window"];
            Console.WriteLine();
            Console.WriteLine($"LP_NUM_THREADS={threads ?? "(default)"}");
            Console.WriteLine("| page | drawn: wall | ratio | drawn: processor | ratio | paced: processor | ratio | frames not drawn | peak | ratio |");
            Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
            foreach (var (name, r) in results)
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"| {name} | {r.DrawnWall:F2} ms | {r.DrawnWall / b.DrawnWall:F1}x | {r.DrawnCpu:F2} ms | {r.DrawnCpu / b.DrawnCpu:F1}x | ") +
                    FormattableString.Invariant(
                    $"{r.PacedCpu:F2} ms | {r.PacedCpu / b.PacedCpu:F1}x | {r.Undrawn:P0} | {r.PeakMiB:F0} MiB | {r.PeakMiB / b.PeakMiB:F2}x |"));
            }
            foreach (var (name, r) in results.Where(r => r.Value.Memory.Count > 0))
            {
                Console.WriteLine();
                Console.WriteLine($"Where the memory of '{name}' goes, at its last frame:");
                foreach (var line in r.Memory) Console.WriteLine("  " + line);
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs one child to its end and collects its figures. Each starts as NaN, so a line that never
    /// came can be told from a measured zero.
    /// </summary>
    private static Result Measure(string[] args, string? threads)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child would inherit the variable from this process, so the default run has to remove
        // it explicitly.
        if (threads != null) start.Environment["LP_NUM_THREADS"] = threads;
        else start.Environment.Remove("LP_NUM_THREADS");
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while the loop below reads standard output;
        // otherwise a child that filled the error pipe would block, and both processes would wait
        // on each other.
        var errors = process.StandardError.ReadToEndAsync();
        double drawnWall = double.NaN, drawnCpu = double.NaN, pacedCpu = double.NaN, undrawn = double.NaN, peak = double.NaN;
        var memory = new List<string>();
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            var parts = line.Split(' ');
            // The trailing slice lets the drawn line carry its undrawn field, which is not kept.
            // The paced pattern is exact: "frame-cost paced wall-ms 16.667 cpu-ms 2.100 undrawn
            // 0.950" splits into eight parts and gives 2.1 ms and 0.95.
            if (parts is ["frame-cost", "drawn", "wall-ms", var w, "cpu-ms", var c, ..])
            {
                (drawnWall, drawnCpu) = (double.Parse(w, s_inv), double.Parse(c, s_inv));
            }
            else if (parts is ["frame-cost", "paced", _, _, "cpu-ms", var p, "undrawn", var u])
            {
                (pacedCpu, undrawn) = (double.Parse(p, s_inv), double.Parse(u, s_inv));
            }
            else if (line.StartsWith("memory ", StringComparison.Ordinal))
            {
                memory.Add(line["memory ".Length..]);
            }
            else if (parts is ["startup", "peak-kib", var k])
            {
                // The child reports KiB: 204800 becomes 200 MiB.
                peak = double.Parse(k, s_inv) / 1024;
            }
        }
        process.WaitForExit();
        // Child prints the paced line after the drawn one, so a missing paced figure means that
        // the timing did not finish, even if the exit code is 0.
        if (process.ExitCode != 0 || double.IsNaN(pacedCpu))
        {
            throw new InvalidOperationException($"{string.Join(' ', args.Skip(1))} failed ({process.ExitCode}):\n{errors.Result}");
        }
        return new Result(drawnWall, drawnCpu, pacedCpu, undrawn, peak, memory);
    }

    /// <summary>One page in a window of its own: the player signed in on a local backend, the page opened, then measured.</summary>
    public static int Child(string page, int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumo-frame-cost-" + Guid.NewGuid().ToString("N"));
        // The game's folders move into a fresh temporary directory before any game code below
        // runs, so the measurement starts without state from earlier runs.
        AppFolders.Relocate(Path.Combine(dir, "game"));
        using var backend = Task.Run(() => LocalBackendHost.StartAsync(Path.Combine(dir, "backend"))).GetAwaiter().GetResult();
        try
        {
            // Every address the game is given here points at the local backend, and all three
            // projects are the same one. This comes before the environment is selected and before
            // the window builds its scene.
            AppSettings.Current = new AppSettings { ipLocationUrl = backend.BaseUrl + "/ip-location" };
            RestEnvironments.Configure(new BackendHosts { Test = backend.BaseUrl, ServerTimeUrl = backend.BaseUrl + "/get-server-time" });
            var project = new HostedProject(backend.EmulatorUrl, "plumo-dev");
            FirebaseInitializer.Configure(new HostedProjects { Production = project, Development = project, Staging = project });
            LoadTimeHooks.Run();
            RestEnvironments.SetEnvironment(global::Environment.Development);
            Session.SetEnvironment(global::Environment.Development);
            SignIn(backend);

            using var session = new WindowedSession(new RunOptions { Width = 540, Height = 960, Title = "Plumo frame cost" }, GameScene.Build);
            // Waits by running frames instead of blocking, because loading and page changes
            // advance with the game's loop. The condition is tested first, so one that already
            // holds costs no frame.
            void Until(Func<bool> condition, string what)
            {
                var waited = Stopwatch.StartNew();
                while (!condition())
                {
                    if (waited.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{page}: {what} did not happen in a minute.");
                    session.RunFrame();
                }
            }
            void For(double seconds)
            {
                var waited = Stopwatch.StartNew();
                while (waited.Elapsed.TotalSeconds < seconds) session.RunFrame();
            }
            // Looked up anew at each call rather than held in a variable.
            AppUI Hub() => Scene.FindFirst<AppUI>()!;
            // While pets is still null the comparison with 1 is false, so the wait goes on until
            // the signed-in player's dog has arrived.
            Until(() => Scene.FindFirst<AppUI>() != null && DataBaseRef.UserData != null && DataBaseRef.pets?.petCollection.Count >= 1,
                "loading the player's records");
            For(1);
            switch (page)
            {
                case "welcome":
                    break;
                case "home":
                    Hub().WelcomeToMyDogs();
                    break;
                case "main" or "tutorial" or "rolling":
                    // These three pages share one opening: the onboarding step is marked done and
                    // the overlay's progress is written before the game page opens, so that the
                    // page finds both settled.
                    var steps = DataBaseRef.UserData!.onBoarding;
                    steps.mainGameBox = true;
                    DataBaseRef.UserData.onBoarding = steps;
                    // "tutorial": as a new player first sees the page, the roll button's overlay up.
                    var progress = UserProgressDataProvider.SetBoolAsync(FTUERollButtonScreen.TrackingKey, page != "tutorial");
                    Until(() => progress.IsCompleted, "writing the overlay's progress");
                    Hub().welcomePage!.Owner.SetActive(false);
                    Hub().MyDogsToGame(Dog, null);
                    Until(() => Hub().mainGamePage is { IsActiveAndEnabled: true }, "opening the main game page");
                    if (page == "tutorial")
                    {
                        Until(() => Hub().mainGamePage!.ftueRollButtonScreen is FTUEScreenWithText { IsSpecificScreenActive: true }, "the roll overlay");
                    }
                    if (page == "rolling")
                    {
                        // A threshold of 0 unlocks auto-roll, and a million rolls keep the supply
                        // from running out during the measured frames.
                        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 0 };
                        DataBaseRef.UserData.rolls = 1_000_000;
                        DataBaseRef.UserData.rollsSum = Math.Max(DataBaseRef.UserData.rollsSum, 1);
                        For(2);
                        Hub().mainGamePage!.StartAutoRoll();
                    }
                    break;
                default:
                    throw new ArgumentException($"No page '{page}'.");
            }
            For(4); // grown in, settled
            // Done before timing, so its screen reads and forced full draw fall outside the
            // measured frames. Its report goes to standard error, which Measure shows only when
            // the child fails.
            CheckKeptView(session, page);

            using var self = Process.GetCurrentProcess();
            // A rate of 0 goes with drawing still frames too, and 60 with skipping them. Both
            // modes run on the same page in the same process, one after the other.
            foreach (var (mode, fps) in new[] { ("drawn", 0), ("paced", 60) })
            {
                Time.TargetFrameRate = fps;
                session.DrawStillFrames = fps == 0;
                var undrawnBefore = session.FramesNotDrawn;
                // Process can hold cached figures, so it is refreshed before each reading.
                // Processor time sums all threads and can therefore exceed wall time when the
                // rasteriser uses several.
                self.Refresh();
                var cpu = self.TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++) session.RunFrame();
                self.Refresh();
                // The counter runs for the whole session, hence the difference: 570 skipped frames
                // out of 600 give 0.950.
                var undrawn = (session.FramesNotDrawn - undrawnBefore) / (double)frames;
                Console.WriteLine(FormattableString.Invariant(
                    $"frame-cost {mode} wall-ms {wall.Elapsed.TotalMilliseconds / frames:F3} cpu-ms {(self.TotalProcessorTime - cpu).TotalMilliseconds / frames:F3} undrawn {undrawn:F3}"));
            }
            // Only a warning: the figures are still printed, though some of their frames then show
            // a page that was no longer rolling.
            if (page == "rolling" && Hub().mainGamePage is { autoRoll: false }) Console.Error.WriteLine("rolling: auto-roll had stopped");
            foreach (var line in MemoryReport.Lines()) Console.WriteLine("memory " + line);
            // VmHWM is Linux's peak resident size of the process since its start, so it covers
            // loading and the picture comparison as well as the timed frames.
            var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            Console.WriteLine($"startup peak-kib {peak?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1] ?? "-1"}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The frame drawn from the kept pictures against the same frame drawn in full, time standing still between them.
    private static void CheckKeptView(WindowedSession session, string page)
    {
        var capture = new Capture();
        RenderPipeline.Add(capture);
        var scale = Time.TimeScale;
        try
        {
            // One frame runs at normal speed, then time stops, so that any difference found comes
            // from the way of drawing and not from animation.
            session.RunFrame();
            Time.TimeScale = 0;
            var keptView = KeptWorld.FramesKept;
            for (var i = 0; i < 3; i++) session.RunFrame();
            var kept = capture.Pixels!;
            var keptFrames = KeptWorld.FramesKept - keptView;
            // Keeping is switched off, the canvases' kept frame released and pixels declared
            // changed, so that the next frame has nothing kept to draw from.
            KeptWorld.Enabled = false;
            Plumo.Engine.UI.CanvasSystem.Instance.Frame.Release();
            TextureLife.PixelsChanged();
            session.RunFrame();
            var full = capture.Pixels!;
            var differ = 0;
            var where = "";
            // Four bytes make a pixel and the fourth is not compared. Only the first eight
            // differences are listed, though all are counted; at a width of 540, byte 4324 is
            // pixel 1081, at (1,2).
            for (var i = 0; i < Math.Min(kept.Length, full.Length); i += 4)
            {
                if (kept[i] == full[i] && kept[i + 1] == full[i + 1] && kept[i + 2] == full[i + 2]) continue;
                if (differ++ < 8) where += FormattableString.Invariant($" ({i / 4 % Screen.Width},{i / 4 / Screen.Width}: {kept[i]},{kept[i + 1]},{kept[i + 2]} / {full[i]},{full[i + 1]},{full[i + 2]})");
            }
            Console.Error.WriteLine($"{page}: {differ} pixels differ between the kept frame and a full draw; the world's view kept in {keptFrames} of 3 frames{where}");
        }
        finally
        {
            // Without this the timed frames would run with time frozen, keeping disabled and a
            // screen read in each of them.
            KeptWorld.Enabled = true;
            Time.TimeScale = scale;
            RenderPipeline.Remove(capture);
        }
    }

    private sealed class Capture : IRenderPass
    {
        public byte[]? Pixels { get; private set; }
        public int Order => 100_000;
        public void Render() => Pixels = Screenshot.ReadScreen();
    }

    // A player of an earlier start: an account with a session kept, and a dog in care added through the backend.
    private static void SignIn(LocalBackendHost backend)
    {
        // Runs before the window exists, so the game's first load already finds the session and
        // the dog. The organisation comes from the backend's own record of the dog, and the
        // session is set only after the backend has accepted it.
        var uid = backend.Tokens.CreateUser();
        var token = backend.Tokens.Issue(uid);
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var body = new JObject
        {
            ["organizationId"] = (string)backend.World.Dog(Dog)!["organizationID"]!,
            ["petId"] = Dog.ToString(s_inv),
            ["latestPlumoTarget"] = 25,
            ["latestBoxTarget"] = 3,
            ["restrictions"] = new JObject { ["withoutShield"] = 10, ["overall"] = 10 },
        };
        using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
        using var reply = Task.Run(() => http.PostAsync("/rest/users/pets", content)).GetAwaiter().GetResult();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"adding the dog failed: {(int)reply.StatusCode}");
        Session.UserID = uid;
        Session.AccessToken = token;
        Session.LastKnownUserID = uid;
    }
}
