using Newtonsoft.Json;

/// <summary>
/// The program's settings: which backend environment to use and the hosts the game names. Read once at start from
/// "plumo-settings.json" in the data folder (written with defaults when missing); command-line switches override.
/// Main thread; set before the scene is built.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "plumo-settings.json";

    /// <summary>"Production", "Development" or "Staging".</summary>
    public string environment { get; set; } = "Development";

    /// <summary>Backend base URL per environment, without a trailing slash. Development is the local backend when empty.</summary>
    public Dictionary<string, string> backendHosts { get; set; } = new()
    {
        ["Production"] = "",
        ["Staging"] = "",
        ["Development"] = "",
    };

    /// <summary>Hosted-services endpoint per environment (the local backend's emulator when empty).</summary>
    public Dictionary<string, string> hostedServices { get; set; } = new()
    {
        ["Production"] = "",
        ["Staging"] = "",
        ["Development"] = "",
    };

    /// <summary>Cloud-storage bucket per environment, in gs:// form (a bare bucket name is taken as well).</summary>
    public Dictionary<string, string> storageHosts { get; set; } = new()
    {
        ["Production"] = "gs://plumo-prod.appspot.com",
        ["Staging"] = "gs://plumo-staging.appspot.com",
        ["Development"] = "gs://plumo-dev.appspot.com",
    };

    /// <summary>The server-time function; the local backend's when empty.</summary>
    public string serverTimeUrl { get; set; } = "";

    public string websiteUrl { get; set; } = "https://plumo.example";
    public string termsUrl { get; set; } = "https://plumo.example/terms";
    public string privacyUrl { get; set; } = "https://plumo.example/privacy";
    public string contactUrl { get; set; } = "https://plumo.example/contact-us";
    public string sheltersUrl { get; set; } = "https://plumo.example/shelters";

    /// <summary>The app's listing on the mobile store, where the rate-us popup sends the player.</summary>
    public string storePageUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.Plumo.PlumoApp";

    /// <summary>The attribution service's identifiers of this app: public ids, not secrets.</summary>
    public string attributionDevKey { get; set; } = "PLUMOlocalDevKey000000";
    public string attributionAppId { get; set; } = "com.Plumo.PlumoApp";
    public string attributionIosAppId { get; set; } = "1600000000";
    public string attributionOneLinkId { get; set; } = "Pl0m";

    /// <summary>The IP-location service; the local backend's when empty.</summary>
    public string ipLocationUrl { get; set; } = "";

    /// <summary>How the stand-in ad networks behave (load time, failures, ad lengths).</summary>
    public Plumo.Platform.Ads.AdSettings ads { get; set; } = new();

    /// <summary>The settings in force; the program sets them before the scene is built.</summary>
    public static AppSettings Current { get; set; } = new();

    /// <summary>
    /// Reads the settings file in <paramref name="folder"/>; a missing file is written with the defaults, an unreadable
    /// one is reported and the defaults are used (the file is left as it is for the player to mend).
    /// </summary>
    public static AppSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new AppSettings();
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllText(path, JsonConvert.SerializeObject(defaults, Formatting.Indented));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Plumo.Engine.Log.Warning($"[AppSettings] Could not write {path}: {e.Message}");
            }
            return defaults;
        }
        try
        {
            return JsonConvert.DeserializeObject<AppSettings>(File.ReadAllText(path)) ?? new AppSettings();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Plumo.Engine.Log.Error($"[AppSettings] {path} could not be read ({e.Message}); using the defaults.");
            return new AppSettings();
        }
    }

    /// <summary>The environment by name; an unknown name is Development, as the URL table treats it.</summary>
    public Environment Environment => System.Enum.TryParse<Environment>(environment, out var e) ? e : global::Environment.Development;

    /// <summary>Points the URL table, the hosted services and the session's stores at these settings.</summary>
    public void Apply()
    {
        RestEnvironments.Configure(new BackendHosts
        {
            Production = HostFor("Production"),
            Staging = HostFor("Staging"),
            Test = HostFor("Development"),
            ServerTimeUrl = serverTimeUrl,
        });
        FirebaseInitializer.Configure(Projects());
        Session.Settings = Session.ProtectedStore = new StoredSettingsSessionStore();
        Plumo.Platform.Ads.AdSettings.Current = ads;
    }

    /// <summary>The hosted-services project of each environment that names its endpoint.</summary>
    public HostedProjects Projects() => new()
    {
        Production = Project("Production"),
        Staging = Project("Staging"),
        Development = Project("Development"),
    };

    private HostedProject? Project(string env) =>
        HostedServicesFor(env) is { Length: > 0 } url ? new HostedProject(url, StorageHostFor(env)) : null;

    public string HostFor(string env) => backendHosts.TryGetValue(env, out var h) ? h.TrimEnd('/') : "";
    public string HostedServicesFor(string env) => hostedServices.TryGetValue(env, out var h) ? h.TrimEnd('/') : "";
    public string StorageHostFor(string env) => storageHosts.TryGetValue(env, out var h) ? h : "";
}
