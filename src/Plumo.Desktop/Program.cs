using Plumo.Engine;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Desktop;

public static class Program
{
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

        if (options.DataDir != null) AppFolders.Relocate(options.DataDir);
        var settings = AppSettings.Load(AppFolders.PersistentDataPath);
        if (options.Environment != null) settings.environment = options.Environment;

        // The local backend runs in process unless the player names another backend.
        LocalBackendHost? backend = null;
        try
        {
            if (options.Backend != null)
            {
                settings.backendHosts[settings.environment] = options.Backend.TrimEnd('/');
            }
            else if (string.IsNullOrEmpty(settings.HostFor(settings.environment)))
            {
                var backendDir = Path.Combine(AppFolders.PersistentDataPath, "backend");
                backend = Task.Run(() => LocalBackendHost.StartAsync(backendDir)).GetAwaiter().GetResult();
                settings.backendHosts[settings.environment] = backend.BaseUrl;
                if (string.IsNullOrEmpty(settings.HostedServicesFor(settings.environment)))
                {
                    settings.hostedServices[settings.environment] = backend.EmulatorUrl;
                }
                if (settings.serverTimeUrl.Length == 0) settings.serverTimeUrl = backend.BaseUrl + "/get-server-time";
                if (settings.ipLocationUrl.Length == 0) settings.ipLocationUrl = backend.BaseUrl + "/ip-location";
            }
            AppSettings.Current = settings;
            settings.Apply();
            Application.UrlOpener = url => Plumo.Platform.Device.SystemBrowser.Open(url);
            LoadTimeHooks.Run();

            var run = options.ToRunOptions();
            if (run.Headless) HeadlessRunner.Run(run, GameScene.Build);
            else WindowedRunner.Run(run, GameScene.Build);
            return 0;
        }
        finally
        {
            backend?.Dispose();
        }
    }
}
