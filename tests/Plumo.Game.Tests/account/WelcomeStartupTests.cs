using System.Net.Sockets;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.Account;

/// <summary>
/// The program's start: the window's first frames run while the in-process backend is still starting on a socket
/// bound beforehand. The welcome page shows its loading state meanwhile, then its buttons once the backend answers;
/// a backend that never comes up is reported, and nothing is shown as if it had.
/// </summary>
public sealed class WelcomeStartupTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private readonly string m_heldDir = Path.Combine(Path.GetTempPath(), "plumo-held-backend-" + Guid.NewGuid().ToString("N"));
    private LocalBackendHost? m_held;

    public override void Dispose()
    {
        base.Dispose();
        m_held?.Dispose();
        try
        {
            if (Directory.Exists(m_heldDir)) Directory.Delete(m_heldDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held; the temporary folder is cleared in time.
        }
    }

    private bool Shows(string text) => Host.VisibleTexts().Contains(text);

    // The game's hosts point at a socket that takes connections but whose backend has not started.
    private Socket HoldBackBackend()
    {
        var socket = LocalBackendHost.BindLoopback();
        var url = LocalBackendHost.UrlOf(socket);
        RestEnvironments.Configure(new BackendHosts
        {
            Production = "prod.invalid",
            Staging = "staging.invalid",
            Test = url,
            ServerTimeUrl = url + "/get-server-time",
        });
        var project = new HostedProject(url + "/emulator", "plumo-dev");
        FirebaseInitializer.Configure(new HostedProjects { Production = project, Development = project, Staging = project });
        return socket;
    }

    private WelcomePage Build()
    {
        WelcomePage? page = null;
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app);
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
            AccountScene.Build(app);
            var canvas = SceneObject.Create<Plumo.Engine.UI.RectTransform>("Pages", app);
            canvas.AddComponent<Plumo.Engine.UI.Canvas>();
            page = WelcomePage.Build(canvas);
        });
        return page!;
    }

    [Fact]
    public void Frames_run_with_the_loading_state_until_a_late_backend_answers_then_the_buttons_show()
    {
        var socket = HoldBackBackend();
        Build();
        Host.StepSeconds(2);
        Assert.True(Time.FrameCount > 100, "frames ran while the backend was starting");
        Assert.False(Session.IsInitialized);
        Assert.True(Shows(WelcomeTexts.Loading));
        Assert.False(Shows(WelcomeTexts.PlayAsGuest));

        // Frames go on while it starts.
        m_held = Host.Await(Task.Run(() => LocalBackendHost.StartAsync(m_heldDir, new LocalBackendOptions { ListenSocket = socket })));
        Host.StepUntil(() => Shows(WelcomeTexts.PlayAsGuest), what: "the welcome buttons");
        Host.StepSeconds(1);
        Assert.False(Shows(WelcomeTexts.Loading));
        Assert.True(Shows(WelcomeTexts.SignIn));

        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepSeconds(0.8);
        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepUntil(() => Session.IsGuest, what: "a guest account on the late backend");
    }

    [Fact]
    public void A_backend_that_fails_to_start_is_reported_and_the_page_keeps_loading()
    {
        var socket = HoldBackBackend();
        var page = Build();
        Host.StepSeconds(0.5);
        Assert.True(Shows(WelcomeTexts.Loading));

        Exception? failure = null;
        FirebaseInitializer.initializationFailed += e => failure = e;
        socket.Dispose(); // what the program's start does when the backend cannot start: callers are refused
        Host.StepUntil(() => failure != null, what: "the services start to fail");
        Host.StepUntil(() => AppShell.Current!.FirebaseErrorPopUp.Owner.ActiveInHierarchy, what: "the services error");
        Assert.True(page.loadingProgress!.ActiveInHierarchy);
        Assert.False(page.buttonContainer!.ActiveInHierarchy);
        Assert.False(Session.IsSignedIn);
    }
}
