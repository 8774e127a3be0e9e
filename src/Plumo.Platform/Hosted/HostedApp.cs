using System.Collections.Concurrent;

namespace Plumo.Platform.Hosted;

/// <summary>Where a hosted-services app finds its services.</summary>
public sealed record HostedOptions
{
    /// <summary>Base address of the emulator, e.g. "http://127.0.0.1:5000/emulator".</summary>
    public required string EmulatorUrl { get; init; }

    public string ProjectId { get; init; } = "plumo-local";

    /// <summary>The default storage bucket's bare name; "gs://bucket" is taken too and kept bare.</summary>
    public string StorageBucket
    {
        get;
        init => field = CloudStorage.BucketName(value);
    } = "plumo-local";
}

public enum DependencyStatus { Available, Unavailable }

/// <summary>
/// A named app of the hosted services (one per environment: "prod", "dev", "staging"), with its authentication,
/// documents, storage, remote configuration, analytics, push messages and crash reports. Create and use it on the
/// main thread; analytics and crash reports may be called from any thread.
/// </summary>
public sealed class HostedApp
{
    private static readonly ConcurrentDictionary<string, HostedApp> s_apps = new();

    private HostedApp(string name, HostedOptions options)
    {
        Name = name;
        Options = options;
        Channel = new EmulatorChannel(options.EmulatorUrl);
        Auth = new HostedAuth(Channel);
        Channel.Auth = Auth;
        Documents = new DocumentDatabase(Channel);
        Storage = new CloudStorage(Channel, options.StorageBucket);
        RemoteConfig = new RemoteConfigClient(Channel);
        Analytics = new AnalyticsClient(Channel);
        Crashes = new CrashReports(Channel);
        Messaging = new PushMessaging(Channel, Documents);
    }

    public string Name { get; }
    public HostedOptions Options { get; }
    public HostedAuth Auth { get; }
    public DocumentDatabase Documents { get; }
    public CloudStorage Storage { get; }
    public RemoteConfigClient RemoteConfig { get; }
    public AnalyticsClient Analytics { get; }
    public CrashReports Crashes { get; }
    public PushMessaging Messaging { get; }

    internal EmulatorChannel Channel { get; }

    /// <summary>Only errors are logged by the services when true (the default).</summary>
    public static bool ErrorsOnlyLogging { get; set; } = true;

    /// <summary>Checks that the services can be reached: <see cref="DependencyStatus.Available"/> or not.</summary>
    public static async Task<DependencyStatus> CheckDependenciesAsync(HostedOptions options, CancellationToken ct = default)
    {
        try
        {
            var status = await new EmulatorChannel(options.EmulatorUrl).SendAsync(HttpMethod.Get, "/status", null, ct: ct);
            return (string?)status["status"] == "available" ? DependencyStatus.Available : DependencyStatus.Unavailable;
        }
        catch (HostedServiceException)
        {
            return DependencyStatus.Unavailable;
        }
    }

    /// <summary>Creates the app of that name, or returns the one already made.</summary>
    public static HostedApp Create(string name, HostedOptions options) => s_apps.GetOrAdd(name, n => new HostedApp(n, options));

    public static HostedApp? Get(string name) => s_apps.GetValueOrDefault(name);

    /// <summary>Stops the app's listeners and forgets it (tests, environment switches).</summary>
    public static void Remove(string name)
    {
        if (s_apps.TryRemove(name, out var app)) app.Documents.StopAll();
    }
}
