using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// One window for all pages (textures belong to one graphics context): each page is a fresh scene, made ready,
/// shown, given its seconds of game time, captured, and the scene reloaded for the next. Game pages talk to one local
/// backend started for the run, each with a player of its own.
/// </summary>
internal sealed class GalleryRun(string folder, IReadOnlyList<(GalleryPageAttribute Page, Action<GalleryContext> Show)> pages)
{
    /// <summary>Real seconds a page may take to become ready before its picture fails.</summary>
    public const double ReadySeconds = 40;

    private readonly List<string> m_failures = new();
    private readonly CapturePass m_capture = new();
    private LocalBackendHost? m_backend;
    private ILiveOpsSource m_liveOps = LiveOpsManager.RegistrySource;
    private string? m_dataDir;
    private int m_index;

    public void Render()
    {
        InternetConnection.DeviceReachable = _ => true;
        RenderPipeline.Add(m_capture);
        var settings = AppSettings.Current;
        // Pages may show a live event; the pages after it and the tests after the run meet none.
        m_liveOps = LiveOpsManager.Source;
        try
        {
            if (pages.Any(p => p.Page.Scene == GalleryScene.Game)) StartBackend();
            else RestEnvironments.Configure(new BackendHosts());
            WorldQuality.Multisample = 4; // pictures to judge show the smooth edges a graphics card draws
            // Game time, stepped a frame at a time: a page's seconds are the same animation however fast the machine
            // is, and only the frame of its picture is drawn.
            var clock = ManualClock.WithSystemWallClock(); // the backend's dates are real ones
            WindowedRunner.Run(new RunOptions
            {
                Width = 540, Height = 960, Title = "Plumo pages", SteppedClock = clock, DrawWhen = () => m_capture.Path != null,
            }, BuildScene);
        }
        finally
        {
            RenderPipeline.Remove(m_capture);
            InternetConnection.DeviceReachable = PingRequest.HasNetworkFor;
            AppSettings.Current = settings;
            LiveOpsManager.Source = m_liveOps;
            Session.ResetForTests();
            m_backend?.Dispose();
            if (m_dataDir != null) try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { }
        }
        Assert.True(m_failures.Count == 0, string.Join("\n", m_failures));
    }

    private void StartBackend()
    {
        m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-gallery", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dataDir);
        LocalBackendFixture.PinForTests(m_dataDir);
        m_backend = Task.Run(() => LocalBackendHost.StartAsync(m_dataDir)).GetAwaiter().GetResult();
        AppSettings.Current = new AppSettings { ipLocationUrl = m_backend.BaseUrl + "/ip-location" };
        RestEnvironments.Configure(new BackendHosts { Test = m_backend.BaseUrl, ServerTimeUrl = m_backend.BaseUrl + "/get-server-time" });
        var project = new HostedProject(m_backend.EmulatorUrl, "plumo-dev");
        FirebaseInitializer.Configure(new HostedProjects { Production = project, Development = project, Staging = project });
        Session.ResetForTests();
        Session.Settings = new MemorySessionStore();
        Session.ProtectedStore = new MemorySessionStore();
        LoadTimeHooks.Run();
        RestEnvironments.SetEnvironment(Environment.Development);
        Session.SetEnvironment(Environment.Development);
    }

    // The builder of every scene of the run: the page at the current index, or nothing once all are drawn.
    private void BuildScene()
    {
        if (m_index >= pages.Count)
        {
            Application.Quit();
            return;
        }
        var (page, show) = pages[m_index];
        FTUEScreen.InitFUES(); // each page is a fresh start of the app: no overlay of the last page's scene is up
        LiveOpsManager.Source = m_liveOps; // nor the live event a page before it showed
        GalleryContext context;
        Func<bool> ready;
        if (page.Scene == GalleryScene.Sheet)
        {
            WidgetSheet.Build();
            var shell = AppShell.Build(new SceneObject("App"));
            shell.InternetConnection.Enabled = false; // no backend here: keep its popups out of the pictures
            context = new GalleryContext(shell, null, null, null);
            ready = () => true;
        }
        else
        {
            var uid = NewPlayer(page.Dogs);
            SeedRecord(page, uid);
            var loaded = false;
            void OnLoaded()
            {
                loaded = true;
                DataBaseRef.userDataLoaded -= OnLoaded;
            }
            DataBaseRef.userDataLoaded += OnLoaded;
            GameScene.Build();
            context = new GalleryContext(AppShell.Current!, Scene.FindFirst<AppUI>(), m_backend, uid);
            // The welcome page opens itself again when the records arrive; pages open after that, once it has
            // heard who the player is (its loading bar gone), so a page drawn over it never shows it still fetching.
            var hub = context.Hub;
            ready = () => loaded && Session.UserID == uid && DataBaseRef.UserData != null &&
                          DataBaseRef.pets?.petCollection.Count >= page.Dogs.Length && WelcomeDoneLoading(hub);
        }
        new SceneObject("GalleryDriver").AddComponent<Driver>().Start(this, page, show, context, ready);
    }

    private static bool WelcomeDoneLoading(AppUI hub) =>
        hub.welcomePage is not { } welcome || !welcome.Owner.ActiveInHierarchy || welcome.loadingProgress is not { ActiveSelf: true };

    // A new player with the given dogs in care, signed in as the session's kept account.
    private string NewPlayer(int[] dogs)
    {
        var backend = m_backend!;
        var uid = backend.Tokens.CreateUser();
        var token = backend.Tokens.Issue(uid);
        using var http = new HttpClient { BaseAddress = new Uri(backend.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        foreach (var dog in dogs)
        {
            var org = (string)backend.World.Dog(dog)!["organizationID"]!;
            var body = new JObject
            {
                ["organizationId"] = org,
                ["petId"] = dog.ToString(CultureInfo.InvariantCulture),
                ["latestPlumoTarget"] = 25,
                ["latestBoxTarget"] = 3,
                ["restrictions"] = new JObject { ["withoutShield"] = 10, ["overall"] = 10 },
            };
            using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
            var reply = Task.Run(() => http.PostAsync("/rest/users/pets", content)).GetAwaiter().GetResult();
            if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"seeding dog {dog} failed: {(int)reply.StatusCode}");
        }
        DataBaseRef.UserData = null;
        DataBaseRef.pets = null;
        // As a sign-in does: the hosted services' user was the last page's, whose token reads none of this player's documents.
        if (FirebaseInitializer.firebaseAuth is { } auth)
        {
            var custom = ((Plumo.LocalBackend.Auth.HostedTokens)backend.Services.GetService(typeof(Plumo.LocalBackend.Auth.HostedTokens))!).MintCustomToken(uid);
            Task.Run(() => auth.SignInWithCustomTokenAsync(custom, CancellationToken.None)).GetAwaiter().GetResult();
        }
        Session.UserID = uid;
        Session.AccessToken = token;
        Session.LastKnownUserID = uid;
        return uid;
    }

    // What the page asks of the player's record beyond the dogs, written before the records load.
    private void SeedRecord(GalleryPageAttribute page, string uid)
    {
        if (page.DeliveredBoxes == 0 && page.RollsSum == 0 && !page.HomeTutorialDone) return;
        var backend = m_backend!;
        if (page.DeliveredBoxes > 0)
        {
            var stored = PlayerPets.Get(backend.Database, uid, page.Dogs[0])!;
            var boxes = (JArray)stored.Data["boxes"]!;
            for (var i = 0; i < page.DeliveredBoxes; i++)
            {
                boxes.Insert(0, new JObject
                {
                    ["foodGrains"] = 320.0, ["plumos"] = 12.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = true,
                    ["packageID"] = "0", ["deliveredTime"] = "2026-01-15T00:00:00Z",
                });
            }
            stored.Data["deliveries"] = page.DeliveredBoxes;
            PlayerPets.Save(backend.Database, uid, page.Dogs[0], stored.Data);
        }
        var config = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)backend.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        PlayerStart.Ensure(backend.Documents, config, uid, DateTimeOffset.UtcNow);
        PlayerDocument.Change(backend.Documents, uid, d =>
        {
            d["deliveredBoxes"] = page.DeliveredBoxes;
            if (page.RollsSum > 0) d["rollsSum"] = page.RollsSum;
            if (page.HomeTutorialDone) d["onBoarding"]!["myDogs"] = true;
        });
    }

    private void Next(string? failure)
    {
        if (failure != null) m_failures.Add($"{pages[m_index].Page.Name}: {failure}");
        m_index++;
        Scene.Reload();
    }

    /// <summary>Waits for the scene, opens the page, waits for it, takes the picture and moves on.</summary>
    private sealed class Driver : Component
    {
        private GalleryRun m_run = null!;
        private GalleryPageAttribute m_page = null!;
        private Action<GalleryContext> m_show = null!;
        private GalleryContext m_context = null!;
        private Func<bool> m_sceneReady = null!;
        // Becoming ready waits on the backend, in real time; the page's own seconds are game time.
        private readonly System.Diagnostics.Stopwatch m_readyWatch = System.Diagnostics.Stopwatch.StartNew();
        private double m_shownAt;
        private int m_phase;
        private int m_frames;

        public void Start(GalleryRun run, GalleryPageAttribute page, Action<GalleryContext> show, GalleryContext context, Func<bool> ready)
        {
            (m_run, m_page, m_show, m_context, m_sceneReady) = (run, page, show, context, ready);
        }

        protected override void Update()
        {
            m_frames++;
            var waited = m_readyWatch.Elapsed.TotalSeconds;
            switch (m_phase)
            {
                case 0 when m_frames > 3 && m_sceneReady():
                    try
                    {
                        m_show(m_context);
                    }
                    catch (Exception e)
                    {
                        m_run.Next($"opening the page failed: {e}");
                        return;
                    }
                    Advance();
                    break;
                case 1 when m_context.ReadyWhen?.Invoke() ?? true:
                    Advance();
                    break;
                case 2 when Time.RealtimeSinceStartup - m_shownAt >= m_page.Seconds - 1e-6:
                    m_run.m_capture.Path = PageGalleryTests.PathOf(m_run.Folder, m_page.Name);
                    Advance();
                    break;
                case 3 when m_run.m_capture.Path == null:
                    m_run.Next(GalleryPicture.Fault(PageGalleryTests.PathOf(m_run.Folder, m_page.Name)));
                    break;
                case 0 or 1 when waited > ReadySeconds:
                    m_run.Next(m_phase == 0 ? "the scene was not ready (the player's records did not load)" : "the page's ReadyWhen was not met");
                    break;
            }
        }

        private void Advance()
        {
            m_phase++;
            m_readyWatch.Restart();
            m_shownAt = Time.RealtimeSinceStartup;
        }
    }

    private string Folder => folder;

    private sealed class CapturePass : IRenderPass
    {
        public string? Path { get; set; }
        public int Order => 100_000;

        public void Render()
        {
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            Path = null;
        }
    }
}
