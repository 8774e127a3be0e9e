using System.Security.Cryptography;
using Newtonsoft.Json;

namespace Plumo.LocalBackend.Hosting;

/// <summary>
/// The backend's settings, kept in "settings.json" in its data folder. The secrets are made at first start (or when
/// missing) and never built in; the file is readable by its owner only.
/// </summary>
public sealed class BackendSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base64 key that signs the hosted-services tokens (custom, identity and refresh).</summary>
    public string TokenSecret { get; set; } = "";

    /// <summary>Base64 key that signs the store stand-in's purchase receipts; only the backend holds it.</summary>
    public string StoreReceiptSecret { get; set; } = "";

    public int AccessTokenLifetimeMinutes { get; set; } = 60 * 24 * 30;

    /// <summary>A token older than this is renewed: the reply carries a new one in "access-token".</summary>
    public int AccessTokenRenewAfterMinutes { get; set; } = 60 * 24;

    public int IdTokenLifetimeMinutes { get; set; } = 60;

    public long StorageMaxUploadBytes { get; set; } = 10 * 1024 * 1024;

    /// <summary>The schedule of the main-bar campaigns.</summary>
    public MainBarSettings MainBar { get; set; } = new();

    /// <summary>The card and wallet confirmation delays.</summary>
    public Payments.PaymentSettings Payments { get; set; } = new();

    /// <summary>
    /// Player groups pinned to one variant for every player (group name to variant name, as the remote-configuration
    /// template names them); a group not named here splits the players by their uid.
    /// </summary>
    public Dictionary<string, string> PlayerGroups { get; set; } = new();

    /// <summary>How the seeded world lives: adoptions, arrivals and live medical events.</summary>
    public Plumo.LocalBackend.World.WorldSettings World { get; set; } = new();

    [JsonIgnore]
    public byte[] TokenKey => Convert.FromBase64String(TokenSecret);

    [JsonIgnore]
    public byte[] StoreReceiptKey => Convert.FromBase64String(StoreReceiptSecret);

    public static BackendSettings LoadOrCreate(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        BackendSettings settings;
        if (File.Exists(path))
        {
            settings = JsonConvert.DeserializeObject<BackendSettings>(File.ReadAllText(path)) ?? new BackendSettings();
            if (!string.IsNullOrEmpty(settings.TokenSecret) && !string.IsNullOrEmpty(settings.StoreReceiptSecret)) return settings;
        }
        else
        {
            settings = new BackendSettings();
        }
        if (string.IsNullOrEmpty(settings.TokenSecret)) settings.TokenSecret = NewSecret();
        if (string.IsNullOrEmpty(settings.StoreReceiptSecret)) settings.StoreReceiptSecret = NewSecret();
        var temp = path + ".tmp";
        using (var stream = OwnerOnly(temp))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(JsonConvert.SerializeObject(settings, Formatting.Indented));
        }
        File.Move(temp, path, overwrite: true);
        return settings;
    }

    private static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    private static FileStream OwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }
}

/// <summary>Back-to-back campaign bars from <see cref="Start"/>, each <see cref="BarHours"/> long with one target.</summary>
public sealed class MainBarSettings
{
    public DateTime Start { get; set; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public int BarHours { get; set; } = 48;
    public int Target { get; set; } = 20;
    public string Item { get; set; } = "paw_token";
}
