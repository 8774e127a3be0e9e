using Utils;
using Utils.Media;
using Plumo.Engine;

/// <summary>
/// The player's one active main-bar campaign: reads it from the backend, loads its pictures, counts down to its
/// expiry in every frame while it is ready, hands collected tokens to the backend and tells its listeners of every
/// change. Only a <see cref="State.Ready"/> campaign is usable by the rest of the game. Expiry is measured on server
/// time, the game's one clock. Main thread.
/// </summary>
public sealed class MainProgressBarFeature : Component
{
    public const string LAST_ACTIVE_BAR_PREFS_KEY = "last_active_mpb_id";
    public const string NoActiveBar = "No active main bar";

    public enum State
    {
        None = 0,
        Pending = 1,
        Ready = 2,
    }

    /// <summary>The scene's campaign; the one made last after a reload.</summary>
    public static MainProgressBarFeature? Instance { get; private set; }

    /// <summary>The backend calls; tests put the in-memory fake here.</summary>
    public IMainBarEndpoints endpoints = MainProgressBarEndpointManager.Endpoints;

    private MainBar? activeMainBar;
    private Dictionary<MainBarAssetType, Sprite> mainBarAssets = [];
    private CancellationTokenSource? activeBarCTS;
    private State m_state;

    /// <summary>Raised on each state change, when the active bar's progress grows and for each bar an add completes.</summary>
    public event Action? OnStateChanged;

    public static MainProgressBarFeature AddTo(SceneObject parent) =>
        new SceneObject(nameof(MainProgressBarFeature), parent).AddComponent<MainProgressBarFeature>();

    public State state
    {
        get => m_state;
        private set
        {
            if (m_state == value) return;
            m_state = value;
            OnStateChanged?.Invoke();
        }
    }

    public bool IsReady => m_state == State.Ready;
    public MainBar? ActiveMainBar => activeMainBar;
    public int CollectiblesTarget => activeMainBar?.target?.amount ?? 0;
    public int CollectiblesAmount => activeMainBar?.progress ?? 0;
    public CampaignRewardType RewardType => activeMainBar?.reward?.type ?? default;
    public int RewardCount => activeMainBar?.reward?.amount ?? 0;
    public string? BarId => activeMainBar?.id;
    public IReadOnlyDictionary<MainBarAssetType, Sprite> MainBarAssets => mainBarAssets;

    /// <summary>Time to the bar's expiry, refreshed in every frame while ready.</summary>
    public TimeSpan TimeRemaining { get; private set; }

    /// <summary>The picture of <paramref name="type"/> while ready; none otherwise.</summary>
    public Sprite? Asset(MainBarAssetType type) => IsReady && mainBarAssets.TryGetValue(type, out var sprite) ? sprite : null;

    // Device-wide, not per user: the last bar that became ready here.
    private static string lastActiveBarId
    {
        get => StoredSettings.GetString(LAST_ACTIVE_BAR_PREFS_KEY, "");
        set
        {
            if (value.Length == 0) StoredSettings.DeleteKey(LAST_ACTIVE_BAR_PREFS_KEY);
            else StoredSettings.SetString(LAST_ACTIVE_BAR_PREFS_KEY, value);
            StoredSettings.Save();
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        DataBaseRef.userDataLoaded -= LoadActiveBar;
        DataBaseRef.userDataLoaded += LoadActiveBar;
        CampaignEventManager.OnCampaignStarted -= OnCampaignStarted;
        CampaignEventManager.OnCampaignStarted += OnCampaignStarted;
        CampaignEventManager.OnCampaignUpdated -= OnCampaignUpdated;
        CampaignEventManager.OnCampaignUpdated += OnCampaignUpdated;
    }

    protected override void OnDestroy()
    {
        DataBaseRef.userDataLoaded -= LoadActiveBar;
        CampaignEventManager.OnCampaignStarted -= OnCampaignStarted;
        CampaignEventManager.OnCampaignUpdated -= OnCampaignUpdated;
        AsyncUtils.CancelAndDispose(ref activeBarCTS);
        if (Instance == this) Instance = null;
    }

    // One date subtraction a frame while ready, nothing otherwise.
    protected override void Update()
    {
        if (m_state != State.Ready || activeMainBar == null) return;
        TimeRemaining = activeMainBar.expiredAt - OnlineTime.GetRealTime();
        if (TimeRemaining > TimeSpan.Zero) return;
        activeMainBar = null;
        state = State.None;
        AsyncUtils.CancelAndDispose(ref activeBarCTS);
        LoadActiveBar();
    }

    /// <summary>Starts a load of the active bar and returns at once; a failure is reported and the state stays.</summary>
    public void LoadActiveBar() => Utility.SafeFireAndForget(LoadActiveBarAsync());

    public async Task LoadActiveBarAsync()
    {
        try
        {
            var bar = await GetActiveMainBar();
            var stored = lastActiveBarId;
            if (stored.Length > 0 && (bar == null || bar.id != stored))
            {
                FirebaseAnalyticsEvents.MainProgressBarSummary();
                lastActiveBarId = "";
            }
            await SetActiveBar(bar);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The active bar, or none when the backend has none (a 4xx error reply); other failures throw.</summary>
    public async Task<MainBar?> GetActiveMainBar()
    {
        var result = await endpoints.TryGetActiveMainBar(CancellationToken.None);
        return result.IsOk ? result.Value : null;
    }

    /// <summary>That bar, or none for an error reply or a cancellation; other failures throw.</summary>
    public async Task<MainBar?> GetMainBarById(string barId, CancellationToken ct)
    {
        try
        {
            var result = await endpoints.GetMainBarById(barId, ct);
            return result.IsOk ? result.Value : null;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>
    /// Applies a bar read from the backend. The returned task ends when the bar's pictures are in (or the bar was
    /// replaced); callers need not wait for it. A picture load that fails leaves no bar and <see cref="State.None"/>.
    /// </summary>
    public async Task SetActiveBar(MainBar? mainBar)
    {
        if (mainBar == null) return;
        if (mainBar.status == MainBarStatus.RUNNING && mainBar.expiredAt - OnlineTime.GetRealTime() <= TimeSpan.Zero) return;
        if (activeMainBar != null && activeMainBar.id == mainBar.id && activeMainBar.status == mainBar.status)
        {
            var grew = mainBar.progress > activeMainBar.progress;
            activeMainBar = mainBar;
            if (grew) OnStateChanged?.Invoke();
            return;
        }
        AsyncUtils.CancelAndDispose(ref activeBarCTS);
        activeMainBar = mainBar;
        activeBarCTS = new CancellationTokenSource();
        var token = activeBarCTS.Token;
        switch (mainBar.status)
        {
            case MainBarStatus.RUNNING:
                state = State.Pending;
                try
                {
                    mainBarAssets = await LoadAssets(mainBar.assets, token);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e)
                {
                    if (token.IsCancellationRequested) return;
                    Utility.LogAndReport(e);
                    activeMainBar = null;
                    state = State.None;
                    return;
                }
                if (token.IsCancellationRequested) return;
                TimeRemaining = mainBar.expiredAt - OnlineTime.GetRealTime();
                state = State.Ready;
                if (lastActiveBarId.Length == 0) FirebaseAnalyticsEvents.MainProgressBarStarted();
                if (mainBar.id is { Length: > 0 } id) lastActiveBarId = id;
                break;
            case MainBarStatus.STOPPED or MainBarStatus.COMPLETED:
                activeMainBar = null;
                state = State.None;
                break;
            default:
                // A status this game does not know: no campaign rather than a half-shown one.
                activeMainBar = null;
                state = State.None;
                Utility.LogAndReport(new ArgumentOutOfRangeException(nameof(mainBar), mainBar.status, "Unknown main bar status"));
                break;
        }
    }

    /// <summary>Loads every picture side by side; a missing one or two of one type fail the whole set.</summary>
    public async Task<Dictionary<MainBarAssetType, Sprite>> LoadAssets(MainBarAsset[]? assets, CancellationToken ct)
    {
        try
        {
            var loads = (assets ?? []).Where(a => a != null).Select(a => LoadOne(a, ct)).ToArray();
            var pictures = await Task.WhenAll(loads);
            ct.ThrowIfCancellationRequested();
            var map = new Dictionary<MainBarAssetType, Sprite>();
            foreach (var (type, picture) in pictures)
            {
                if (picture == null) throw new InvalidOperationException($"Failed to load {type} asset");
                if (!map.TryAdd(type, picture)) throw new InvalidOperationException($"Two {type} assets");
            }
            return map;
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Failed to load MainProgressBar assets", e);
        }
    }

    private static async Task<(MainBarAssetType, Sprite?)> LoadOne(MainBarAsset asset, CancellationToken ct) =>
        (asset.type, await MediaLoader.LoadSpriteFromURLAsync(asset.url, asset.updatedAt, ct));

    public void OnCampaignStarted(CampaignType campaignType)
    {
        if (campaignType == CampaignType.MAIN_BAR && m_state == State.None) LoadActiveBar();
    }

    public void OnCampaignUpdated(CampaignType campaignType) => Utility.SafeFireAndForget(OnCampaignUpdatedAsync(campaignType));

    public async Task OnCampaignUpdatedAsync(CampaignType campaignType)
    {
        if (campaignType != CampaignType.MAIN_BAR || m_state == State.None || activeMainBar?.id is not { } id) return;
        try
        {
            await SetActiveBar(await GetMainBarById(id, activeBarCTS?.Token ?? CancellationToken.None));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>
    /// Hands tokens to the backend: true when it took them. A bar gone (404) is loaded again, a closed one (403)
    /// read again; server and network failures throw.
    /// </summary>
    public async Task<bool> AddCollectable(int petId, int amount, int multiplier)
    {
        if (activeMainBar?.id is not { } id || m_state != State.Ready) throw new InvalidOperationException(NoActiveBar);
        var collectable = new MainBarCollectable { petId = petId, item = activeMainBar.target?.item, amount = amount, multiplier = multiplier };
        var result = await endpoints.TryAddCollectable(collectable, id, CancellationToken.None);
        if (result.IsOk)
        {
            foreach (var completed in result.Value?.completedDuringAdding ?? [])
            {
                if (completed == null) continue;
                FirebaseAnalyticsEvents.MainProgressBarClaimed();
                activeMainBar = completed;
                OnStateChanged?.Invoke();
            }
            // The next bar's pictures load on; the tokens were taken.
            _ = SetActiveBar(result.Value?.active);
            return true;
        }
        switch (result.Error?.StatusCode)
        {
            case 404:
                LoadActiveBar();
                break;
            case 403:
                _ = SetActiveBar(await GetMainBarById(id, activeBarCTS?.Token ?? CancellationToken.None));
                break;
        }
        return false;
    }
}
