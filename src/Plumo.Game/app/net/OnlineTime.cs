using System.Globalization;
using Plumo.Engine;
using Plumo.Platform.Rest;

/// <summary>
/// The app clock: the device's UTC time corrected by an offset measured against the server-time function at each
/// sign-in, so daily rewards and expiry times do not follow a wrong device clock. Converts UTC times of live events
/// to US Pacific time, and for paying players runs the payable-data day loop. Placed once in the scene; the statics
/// survive reloads. Main thread only.
/// </summary>
public sealed partial class OnlineTime : Component
{
    public const long CheckIntervalInMinutesFallback = 1440;

    private const float MinLoopWaitSeconds = 5;
    private const float MaxLoopWaitSeconds = 30;

    private DateTime? nextUpdateCheck;
    private CancellationTokenSource? cts;

    /// <summary>The correction added to the device's UTC time; zero until the first synchronisation.</summary>
    public static TimeSpan serverOffset { get; internal set; }

    /// <summary>The update interval outside production, fetched once per run of the app.</summary>
    public static long? checkIntervalInMinutes { get; internal set; }

    /// <summary>Raising it (re)starts the day loop.</summary>
    public static event Action? schedulePayableDataUpdate;

    /// <summary>Whether the player pays for a plan; bound by the game state.</summary>
    public static Func<bool> IsPayingUser { get; set; } = () => false;

    /// <summary>Whether a player is signed in; bound by the session.</summary>
    public static Func<bool> IsSignedIn { get; set; } = SignedInBySession;

    /// <summary>Reloads the player's dogs from the backend after an update; bound by the game state.</summary>
    public static Action? ReloadPetsData { get; set; }

    /// <summary>The backend's midnight update of the player's payable data, with the user id (failures pass through).</summary>
    public static Func<string?, CancellationToken, Task> UpdatePayableDataOnMidnight { get; set; } = SendPayableDataUpdate;

    /// <summary>The app clock: the device's UTC time plus <see cref="serverOffset"/>.</summary>
    public static DateTime GetRealTime() => DateTime.SpecifyKind(Time.UtcNow + serverOffset, DateTimeKind.Utc);

    /// <summary>
    /// Measures the offset against the server-time function. A reply that is not a date and time leaves the offset at
    /// zero (the device clock) and is reported; a failed request fails the task and keeps the offset as it was.
    /// </summary>
    public static async Task Synchronize()
    {
        var reply = await RestClient.Get(new RestRequest { Uri = RestEnvironments.GetServerTime }).AsTask();
        var text = reply.Text;
        if (TryParseServerTime(text, out var serverUtc))
        {
            serverOffset = serverUtc - Time.UtcNow;
            return;
        }
        serverOffset = TimeSpan.Zero;
        Utility.LogAndReport(new FormatException(
            $"The server time could not be read; the device clock is used. Reply: \"{Utility.Truncate(text, 100)}\""));
    }

    /// <summary>
    /// Reads the server's time text as ISO 8601 in the invariant culture: a text with a zone or an offset is converted
    /// to UTC, a text without one is taken as UTC.
    /// </summary>
    public static bool TryParseServerTime(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text.Trim(), CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            return false;
        }
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    /// <summary>Raises <see cref="schedulePayableDataUpdate"/>; the start-up sequence calls it once the player's data is in.</summary>
    public static void SchedulePayableDataUpdate() => schedulePayableDataUpdate?.Invoke();

    /// <summary>
    /// The update interval in minutes: 1440 in production; elsewhere the "interval" of the document
    /// "general/system_info", where a missing document, a value below 1 or any failure gives 1440.
    /// </summary>
    public static async Task<long> FetchCheckInterval(CancellationToken cancellation)
    {
        if (FirebaseInitializer.environment == Environment.Production) return CheckIntervalInMinutesFallback;
        try
        {
            var documents = FirebaseInitializer.firebaseFirestore
                ?? throw new InvalidOperationException("The document database is not ready.");
            var snapshot = await documents.Collection("general").Document("system_info").GetSnapshotAsync();
            cancellation.ThrowIfCancellationRequested();
            if (!snapshot.Exists) return CheckIntervalInMinutesFallback;
            var info = snapshot.ConvertTo<SystemInfoDto>();
            return info == null || info.interval < 1 ? CheckIntervalInMinutesFallback : info.interval;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return CheckIntervalInMinutesFallback;
        }
    }

    /// <summary>
    /// When to ask for the next update: the next midnight in production; elsewhere the next multiple of the interval
    /// after <paramref name="serverNow"/>, counted from its midnight.
    /// </summary>
    public static DateTime GetNextUpdateTime(DateTime serverNow)
    {
        var midnight = serverNow.Date;
        if (FirebaseInitializer.environment == Environment.Production) return midnight.AddDays(1);
        var interval = (double)(checkIntervalInMinutes ?? CheckIntervalInMinutesFallback);
        var minutes = (serverNow - midnight).TotalMinutes;
        return midnight.AddMinutes(interval * (Math.Floor(minutes / interval) + 1));
    }

    /// <summary>One update: the backend's midnight update, then a reload of the player's dogs.</summary>
    public static async Task UpdatePayableDataAsync(CancellationToken cancellation)
    {
        await UpdatePayableDataOnMidnight(Session.UserID, cancellation);
        cancellation.ThrowIfCancellationRequested();
        ReloadPetsData?.Invoke();
    }

    protected override void OnEnable()
    {
        schedulePayableDataUpdate += StartLoop;
        Application.PauseChanged += OnPauseChanged;
    }

    protected override void OnDisable()
    {
        schedulePayableDataUpdate -= StartLoop;
        Application.PauseChanged -= OnPauseChanged;
    }

    protected override void OnDestroy() => StopLoop();

    /// <summary>True while a day loop runs; for tests and diagnostics.</summary>
    internal bool IsLoopRunning => cts != null;

    private void OnPauseChanged(bool paused)
    {
        if (paused) StopLoop();
        else if (IsSignedIn()) StartLoop();
    }

    private void StartLoop()
    {
        if (!IsPayingUser()) return;
        StopLoop();
        cts = new CancellationTokenSource();
        Utility.SafeFireAndForget(DayLoop(cts.Token));
    }

    private void StopLoop()
    {
        if (cts == null) return;
        cts.Cancel();
        cts.Dispose();
        cts = null;
    }

    private async Task DayLoop(CancellationToken token)
    {
        checkIntervalInMinutes ??= await FetchCheckInterval(token);
        while (!token.IsCancellationRequested)
        {
            var now = GetRealTime();
            nextUpdateCheck ??= GetNextUpdateTime(now);
            if (now >= nextUpdateCheck)
            {
                // Not retried when it fails: the next update time brings the next try.
                Utility.SafeFireAndForget(UpdatePayableDataAsync(token));
                nextUpdateCheck = GetNextUpdateTime(now);
            }
            var seconds = Math.Clamp((nextUpdateCheck.Value - now).TotalSeconds, MinLoopWaitSeconds, MaxLoopWaitSeconds);
            await GameTask.Delay(seconds, TimeKind.Real, token);
        }
    }

    private static bool SignedInBySession()
    {
        try
        {
            return !string.IsNullOrEmpty(Session.UserID);
        }
        catch (InvalidOperationException)
        {
            return false; // the session has no environment yet
        }
    }

    private static Task SendPayableDataUpdate(string? userId, CancellationToken cancellation) =>
        EndPointManager.UpdatePayableDataOnMidnight(userId);

    /// <summary>The document "general/system_info".</summary>
    public sealed class SystemInfoDto
    {
        public long interval { get; set; }
    }

    /// <summary>Forgets the measured offset and interval and every subscriber, for a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        serverOffset = TimeSpan.Zero;
        checkIntervalInMinutes = null;
        schedulePayableDataUpdate = null;
        IsPayingUser = () => false;
        IsSignedIn = SignedInBySession;
        ReloadPetsData = null;
        UpdatePayableDataOnMidnight = SendPayableDataUpdate;
    }
}
