using Plumo.Engine;
using Plumo.Platform.Hosted;

/// <summary>
/// Starts the hosted services (authentication, documents, remote configuration, storage, analytics, crash reports)
/// for the build's environment and tells the game when they are ready or have failed. A scene singleton that
/// survives reloads; it also pushes the environment to the URL table and the session as the scene is read. The
/// start and its events run on the main thread; handlers may subscribe from any thread.
/// </summary>
public sealed class FirebaseInitializer : Component
{
    private static readonly object s_eventGate = new();
    private static Action? s_initialized;
    private static bool s_initializedRaised;
    private static Environment s_sceneEnvironment;
    private static HostedProjects s_projects = new();
    private static FirebaseInitializer? s_Instance;
    private static volatile HostedApp? s_FirebaseApp;

    private Environment m_Environment;

    /// <summary>The environment of this build; set as the scene is read.</summary>
    public static Environment environment { get; private set; }

    /// <summary>The cloud-storage bucket of the environment, in gs:// form; set during the start.</summary>
    public static string storageHost { get; private set; } = "";

    public static HostedAuth? firebaseAuth { get; private set; }
    public static DocumentDatabase? firebaseFirestore { get; private set; }
    public static RemoteConfigClient? firebaseRemoteConfig { get; private set; }
    public static CloudStorage? firebaseStorage { get; private set; }

    /// <summary>The services app while the services are up; crash reports and analytics go through it. Any thread.</summary>
    public static HostedApp? App => s_FirebaseApp;

    /// <summary>True while the services app is set. Any thread.</summary>
    public static bool isInitialized => s_FirebaseApp != null;

    /// <summary>
    /// Raised once when the start has succeeded. A handler added after that is called at once, so whatever
    /// subscribes after a scene reload still starts.
    /// </summary>
    public static event Action initialized
    {
        add
        {
            bool late;
            lock (s_eventGate)
            {
                late = s_initializedRaised;
                if (!late) s_initialized += value;
            }
            if (late) MainThread.Post(() => Invoke(value));
        }
        remove
        {
            lock (s_eventGate) s_initialized -= value;
        }
    }

    /// <summary>Raised with the error when the start has failed.</summary>
    public static event Action<Exception>? initializationFailed;

    /// <summary>Raised on each sign-in state change of the hosted authentication, with the user id or none.</summary>
    public static event Action<string?>? userChanged;

    /// <summary>The program's settings: the hosted-services project of each environment.</summary>
    public static void Configure(HostedProjects projects) => s_projects = projects ?? throw new ArgumentNullException(nameof(projects));

    /// <summary>
    /// Places the bootstrap on <paramref name="owner"/> as the scene composition does: the environment is pushed
    /// first, as when the scene is read, then the component is created.
    /// </summary>
    public static FirebaseInitializer AddTo(SceneObject owner, Environment env)
    {
        OnSceneRead(env);
        s_sceneEnvironment = env;
        return owner.AddComponent<FirebaseInitializer>();
    }

    protected override void OnCreate()
    {
        m_Environment = s_sceneEnvironment;
        if (s_Instance != null && IsAlive(s_Instance) && s_Instance != this)
        {
            Owner.Destroy();
            return;
        }
        s_Instance = this;
        Owner.KeepAcrossReloads();
    }

    protected override void Start()
    {
        if (s_Instance != this) return;
        var ct = DestroyCancellationToken;
        StartServicesAsync(ct).ContinueWith(
            t => MainThread.Post(() => Fail(t.Exception?.InnerException ?? new OperationCanceledException(ct))),
            CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    private static void OnSceneRead(Environment env)
    {
        environment = env;
        RestEnvironments.SetEnvironment(env);
        Session.SetEnvironment(env);
    }

    private async Task StartServicesAsync(CancellationToken ct)
    {
        HostedApp.ErrorsOnlyLogging = true;
        var project = s_projects.For(environment);
        var status = project == null
            ? DependencyStatus.Unavailable
            : await HostedApp.CheckDependenciesAsync(project.Options, ct);
        ct.ThrowIfCancellationRequested();
        if (status != DependencyStatus.Available)
        {
            throw new InvalidOperationException($"Could not resolve all Firebase dependencies: {status}");
        }
        var name = environment switch
        {
            Environment.Production => "prod",
            Environment.Development => "dev",
            Environment.Staging => "staging",
            _ => throw new ArgumentOutOfRangeException(nameof(environment), environment, null),
        };
        var app = HostedApp.Create(name, project!.Options);
        s_FirebaseApp = app;
        firebaseAuth = app.Auth;
        firebaseFirestore = app.Documents;
        firebaseRemoteConfig = app.RemoteConfig;
        firebaseStorage = app.Storage;
        // The storage client holds the bucket's one bare name; the host is its gs:// URL, whatever form the settings used.
        storageHost = m_Environment is >= Environment.Production and <= Environment.Staging
            ? app.Storage.BucketUrl
            : throw new ArgumentOutOfRangeException(nameof(m_Environment), m_Environment, null);
        app.Auth.StateChanged -= OnAuthStateChanged;
        app.Auth.StateChanged += OnAuthStateChanged;
        FirebaseAnalyticsEvents.Backend = new HostedAnalyticsBackend(app);
        RemoteConfig.Backend = new HostedRemoteConfigBackend(app.RemoteConfig);
        Log.Info("Firebase: Available :)");
        RaiseInitialized();
    }

    private static void OnAuthStateChanged(HostedUser? user) => userChanged?.Invoke(user?.UserId);

    private static void RaiseInitialized()
    {
        Action? handlers;
        lock (s_eventGate)
        {
            s_initializedRaised = true;
            handlers = s_initialized;
            s_initialized = null;
        }
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList()) Invoke((Action)handler);
    }

    // One subscriber's failure must not keep the others from starting, nor count as a failed start.
    private static void Invoke(Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    private static void Fail(Exception error)
    {
        s_FirebaseApp = null;
        FirebaseAnalyticsEvents.Backend = null;
        Log.Error($"Firebase: {error}");
        initializationFailed?.Invoke(error);
    }

    /// <summary>Forgets the started services and every subscription, for a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_eventGate)
        {
            s_initialized = null;
            s_initializedRaised = false;
        }
        initializationFailed = null;
        userChanged = null;
        s_FirebaseApp = null;
        s_Instance = null;
        firebaseAuth = null;
        firebaseFirestore = null;
        firebaseRemoteConfig = null;
        firebaseStorage = null;
        storageHost = "";
        FirebaseAnalyticsEvents.Backend = null;
        RemoteConfig.Backend = null;
        foreach (var name in new[] { "prod", "dev", "staging" }) HostedApp.Remove(name);
    }
}

/// <summary>
/// The hosted-services project of one environment: where its services answer and its default bucket, named bare
/// ("plumo-dev.appspot.com") or as a gs:// URL; a malformed bucket fails the services' start.
/// </summary>
public sealed record HostedProject(string EmulatorUrl, string StorageBucket)
{
    public HostedOptions Options => new() { EmulatorUrl = EmulatorUrl, StorageBucket = StorageBucket };
}

/// <summary>The hosted-services project of each environment, as the program's settings give them.</summary>
public sealed record HostedProjects
{
    public HostedProject? Production { get; init; }
    public HostedProject? Development { get; init; }
    public HostedProject? Staging { get; init; }

    public HostedProject? For(Environment env) => env switch
    {
        Environment.Production => Production,
        Environment.Development => Development,
        Environment.Staging => Staging,
        _ => null,
    };
}
