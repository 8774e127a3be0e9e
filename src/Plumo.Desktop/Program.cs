using System.Runtime.InteropServices;
using Plumo.Engine;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Desktop;

public static class Program
{
    private static volatile bool s_stopAsked;

    // SIGTERM and SIGINT end the game as closing its window does: the frame loop stops and the quitting steps run
    // (the stored settings are saved), instead of the runtime ending the process at once or the backend's host
    // taking the signal for itself and leaving the game running without it.
    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        s_stopAsked = true;
        MainThread.Post(Application.Quit);
    }

    // A signal that came while the window was opening asks again, once the loop that would forget it exists.
    private static void BuildScene()
    {
        GameScene.Build();
        if (s_stopAsked) Application.Quit();
    }

    // Starts the backend and asks it once for its status, so that its routes and this process's HTTP stack are
    // ready (compiled) while the window is still opening, not when the game's first request waits on them.
    private static async Task<LocalBackendHost> StartBackendAsync(string dataDir, System.Net.Sockets.Socket socket)
    {
        var host = await LocalBackendHost.StartAsync(dataDir, new LocalBackendOptions { ListenSocket = socket });
        try
        {
            using var http = new HttpClient();
            using var _ = await http.GetAsync(host.EmulatorUrl + "/status");
        }
        catch (HttpRequestException)
        {
            // Only a warm-up: the game's own requests report any fault.
        }
        return host;
    }

    public static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        if (options.ReportStartup) StartupReport.Step("main");
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        if (options.DataDir != null) AppFolders.Relocate(options.DataDir);
        var settings = AppSettings.Load(AppFolders.PersistentDataPath);
        if (options.Environment != null) settings.environment = options.Environment;

        // The local backend runs in process unless the player names another backend. It starts beside the window:
        // its socket is bound first, so its address is known and early requests wait for it instead of failing.
        Task<LocalBackendHost>? backend = null;
        try
        {
            if (options.Backend != null)
            {
                settings.backendHosts[settings.environment] = options.Backend.TrimEnd('/');
            }
            else if (string.IsNullOrEmpty(settings.HostFor(settings.environment)))
            {
                var backendDir = Path.Combine(AppFolders.PersistentDataPath, "backend");
                var socket = BindBackendSocket(backendDir);
                var baseUrl = LocalBackendHost.UrlOf(socket);
                backend = Task.Run(() => StartBackendAsync(backendDir, socket));
                backend.ContinueWith(t => Console.Error.WriteLine($"The local backend could not start: {t.Exception?.InnerException}"),
                    TaskContinuationOptions.OnlyOnFaulted);
                if (options.ReportStartup) backend.ContinueWith(_ => StartupReport.Step("backend-ready"));
                settings.backendHosts[settings.environment] = baseUrl;
                if (string.IsNullOrEmpty(settings.HostedServicesFor(settings.environment)))
                {
                    settings.hostedServices[settings.environment] = baseUrl + "/emulator";
                }
                if (settings.serverTimeUrl.Length == 0) settings.serverTimeUrl = baseUrl + "/get-server-time";
                if (settings.ipLocationUrl.Length == 0) settings.ipLocationUrl = baseUrl + "/ip-location";
            }
            AppSettings.Current = settings;
            Plumo.Platform.Attribution.AttributionClient.PendingDeepLink = options.DeepLink;
            settings.Apply();
            Application.CheckedUrlOpener = Plumo.Platform.Device.SystemBrowser.Open;
            Application.UrlOpener = url => Plumo.Platform.Device.SystemBrowser.Open(url);
            LoadTimeHooks.Run();

            var run = options.ToRunOptions();
            if (run.Headless) HeadlessRunner.Run(run, BuildScene);
            else if (options.ReportStartup) StartupReport.Run(run, BuildScene);
            else WindowedRunner.Run(run, BuildScene);
            return 0;
        }
        finally
        {
            if (backend != null)
            {
                ((IAsyncResult)backend).AsyncWaitHandle.WaitOne(); // a backend still starting is stopped once it is up
                if (backend.IsCompletedSuccessfully) backend.Result.Dispose();
            }
        }
    }

    /// <summary>
    /// Binds the local backend's socket on the port of the last start when it is free, so that addresses kept in the
    /// game's caches (dog photos in the shelter cards) still lead somewhere after a restart; else on a free port.
    /// </summary>
    static System.Net.Sockets.Socket BindBackendSocket(string backendDir)
    {
        var portFile = Path.Combine(backendDir, "port");
        if (File.Exists(portFile) && int.TryParse(File.ReadAllText(portFile).Trim(), out var last) && last is > 1024 and < 65536)
        {
            try { return LocalBackendHost.BindLoopback(last); }
            catch (System.Net.Sockets.SocketException) { } // taken by another program: any free port will do
        }
        var socket = LocalBackendHost.BindLoopback();
        try
        {
            Directory.CreateDirectory(backendDir);
            File.WriteAllText(portFile, ((System.Net.IPEndPoint)socket.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (IOException) { } // only a convenience for the next start
        return socket;
    }
}
