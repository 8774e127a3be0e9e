using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Hosting;

/// <summary>Options of an in-process start. Defaults suit the desktop program.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The clock of tokens, timestamps and server time; tests pass their own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Also log to the console (the standalone program).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>
    /// A socket from <see cref="LocalBackendHost.BindLoopback"/> to serve on instead of <see cref="Port"/>: its address
    /// is known, and connections made to it wait, while the backend is still starting. The backend closes it.
    /// </summary>
    public Socket? ListenSocket { get; init; }

    /// <summary>Families served besides <see cref="BackendFamilies.All"/> (tests add probe paths here).</summary>
    public IReadOnlyList<IBackendFamily> ExtraFamilies { get; init; } = [];
}

/// <summary>
/// The local backend on Kestrel, bound to 127.0.0.1. <c>await using var backend =
/// await LocalBackendHost.StartAsync(dataDir);</c> then talk to <see cref="BaseUrl"/>; the hosted-services emulator
/// answers under <see cref="EmulatorUrl"/>. Dispose to stop it.
/// </summary>
public sealed class LocalBackendHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication m_app;
    private readonly JsonLinesLoggerProvider m_log;

    private LocalBackendHost(WebApplication app, JsonLinesLoggerProvider log, string baseUrl, string dataDir)
    {
        m_app = app;
        m_log = log;
        BaseUrl = baseUrl;
        DataDir = dataDir;
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public string EmulatorUrl => BaseUrl + "/emulator";
    public string DataDir { get; }
    public int Port => new Uri(BaseUrl).Port;

    internal IServiceProvider Services => m_app.Services;
    internal AccessTokens Tokens => Services.GetRequiredService<AccessTokens>();
    internal HostedTokens HostedTokens => Services.GetRequiredService<HostedTokens>();
    internal DocumentStore Documents => Services.GetRequiredService<DocumentStore>();
    internal Store.StoreReceipts StoreReceipts => Services.GetRequiredService<Store.StoreReceipts>();
    internal ListenerHub Listeners => Services.GetRequiredService<ListenerHub>();
    internal SeedWorld World => Services.GetRequiredService<SeedWorld>();
    internal LivingWorld LivingWorld => Services.GetRequiredService<LivingWorld>();
    internal RemoteConfigTemplate RemoteConfig => Services.GetRequiredService<RemoteConfigTemplate>();
    internal Payments.PaymentGateway Payments => Services.GetRequiredService<Payments.PaymentGateway>();
    internal Storage.Database Database => Services.GetRequiredService<Storage.Database>();

    /// <summary>Returns once the request log holds every line logged so far; its lines are written behind the requests.</summary>
    internal void FlushLog() => m_log.Flush();

    /// <summary>A custom token for a backend user, as the auth paths hand out after sign-in.</summary>
    internal string MintCustomToken(string uid, bool admin = false) => HostedTokens.MintCustomToken(uid, admin);

    /// <summary>Gives a player a seeded dog, as adding it on the choose-dog page would (tests, tools).</summary>
    internal void GivePet(string uid, int dogId)
    {
        var dog = World.Dog(dogId) ?? throw new ArgumentException($"No seeded dog {dogId}.");
        PlayerPets.Insert(Services.GetRequiredService<Database>(), uid, dogId, (string)dog["organizationID"]!,
            new Newtonsoft.Json.Linq.JObject { ["id"] = dogId, ["orgId"] = dog["organizationID"], ["status"] = "ON_PROGRESS" });
    }

    /// <summary>Sends a push message straight to a registration token's inbox, bound or not.</summary>
    internal void SendPushMessage(string registrationToken, IReadOnlyDictionary<string, string> data) =>
        MessagingFamily.Deliver(Documents, MessagingFamily.HashOf(registrationToken), Newtonsoft.Json.Linq.JObject.FromObject(data));

    /// <summary>A socket bound to 127.0.0.1 (a free port for 0) and already taking connections, for <see cref="LocalBackendOptions.ListenSocket"/>.</summary>
    public static Socket BindLoopback(int port = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The base URL the backend will answer on when it serves <paramref name="socket"/>.</summary>
    public static string UrlOf(Socket socket) => $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";

    public static Task<LocalBackendHost> StartAsync(string dataDir, int port = 0) =>
        StartAsync(dataDir, new LocalBackendOptions { Port = port });

    public static async Task<LocalBackendHost> StartAsync(string dataDir, LocalBackendOptions options)
    {
        try
        {
            return await StartOnAsync(dataDir, options);
        }
        catch
        {
            options.ListenSocket?.Dispose(); // waiting callers are refused rather than left hanging
            throw;
        }
    }

    private static async Task<LocalBackendHost> StartOnAsync(string dataDir, LocalBackendOptions options)
    {
        Directory.CreateDirectory(dataDir);
        var settings = BackendSettings.LoadOrCreate(dataDir);
        // Only what it serves: no configuration files or their watcher, no console logger, no HTTPS or HTTP/3 stack.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        var socket = options.ListenSocket;
        if (socket != null) builder.WebHost.UseSockets(o => o.CreateBoundListenSocket = _ => socket);
        builder.Services.AddRoutingCore();
        // Kestrel's core serves HTTP/1.1 and 2 on plain sockets; UseKestrel would add HTTPS and HTTP/3, and load QUIC.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, socket != null ? ((IPEndPoint)socket.LocalEndPoint!).Port : options.Port);
            k.Limits.MaxRequestBodySize = settings.StorageMaxUploadBytes + 1024 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        Directory.CreateDirectory(Path.Combine(dataDir, "logs"));
        var log = new JsonLinesLoggerProvider(Path.Combine(dataDir, "logs", "backend.jsonl"));
        builder.Logging.AddProvider(log);
        if (options.LogToConsole) AddConsoleLog(builder.Logging);

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(options.Time);
        services.AddSingleton(new DataFolder(dataDir));
        var database = new Database(Path.Combine(dataDir, "backend.db"));
        services.AddSingleton(database);
        services.AddSingleton(Economy.EconomyLedgers.Of(database));
        services.AddSingleton(PlayerGates.Shared);
        services.AddSingleton<AccessTokens>();
        services.AddSingleton<HostedTokens>();
        services.AddSingleton<Plumo.LocalBackend.Store.StoreReceipts>();
        services.AddSingleton<ListenerHub>();
        services.AddSingleton<DocumentStore>();
        services.AddSingleton<StorageBuckets>();
        services.AddSingleton<RemoteConfigTemplate>();
        services.AddSingleton<JsonLinesSinks>();
        services.AddSingleton<SeedWorld>();
        services.AddSingleton<LivingWorld>();
        services.AddSingleton<Payments.PaymentGateway>();
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolver = WebJson.Default);

        var app = builder.Build();
        // A wrong operator's file or pin stops the start here, not at the first player's request.
        app.Services.GetRequiredService<RemoteConfigTemplate>();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ApiErrorMiddleware>();
        app.UseMiddleware<WorldClockMiddleware>();
        foreach (var family in BackendFamilies.All.Concat(options.ExtraFamilies)) family.Map(app);

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LocalBackendHost(app, log, address.TrimEnd('/').Replace("localhost", "127.0.0.1"), dataDir);
    }

    // Apart, so that a start without it (the game's) does not load the console logger's assemblies.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddConsoleLog(ILoggingBuilder logging) => logging.AddJsonConsole();

    public async ValueTask DisposeAsync()
    {
        Services.GetRequiredService<ListenerHub>().CloseAll();
        await m_app.StopAsync();
        var db = Services.GetRequiredService<Database>();
        await m_app.DisposeAsync();
        db.Dispose();
    }

    // Stopping off the caller's context: a frame loop's context is no longer pumped when the program shuts down.
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();
}

/// <summary>The backend's data folder.</summary>
public sealed record DataFolder(string Path)
{
    public string Sub(string name)
    {
        var dir = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
