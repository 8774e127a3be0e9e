/// <summary>
/// The campaign's three calls in memory, for trying the campaign without a backend: bars that run five minutes,
/// refilled when none runs, and a completed bar's rolls credited to the player's count (plumos and kibbles are
/// left to the widget's animation, which puts them in the box). Its clock is given; pictures come from the local
/// backend. Nothing in the game uses it. Main thread.
/// </summary>
public sealed class MainProgressBarEndpointManagerMock : IMainBarEndpoints
{
    public const string BAR_ID_FORMAT = "test_bar_{0}";
    public const string COLLECTIBLE_NAME_FORMAT = "Collectible_{0}";
    public const int RewardAmount = 100;
    public static readonly DateTime AssetsTime = new(2025, 12, 20, 0, 0, 0, DateTimeKind.Utc);

    private readonly Func<DateTime> m_now;
    private readonly Random m_random;

    public readonly List<MainBar> PROGRESS_BARS = [];
    /// <summary>
    /// Number of the next bar to be made. The bar's id and its collectable's name both carry it, so
    /// bar 3 is test_bar_3 and counts Collectible_3.
    /// </summary>
    public int barId;
    /// <summary>
    /// When false, no bar follows the last one: once none runs, asking for the active bar gives a
    /// 404.
    /// </summary>
    public bool autoRefillBars = true;
    public readonly MainBarAsset[] FALLBACK_ASSETS;
    public readonly MainBarAsset[][] ASSETS_POOL;

    public MainProgressBarEndpointManagerMock(Func<DateTime> now, Random? random = null)
    {
        m_now = now;
        m_random = random ?? new Random();
        // Both picture sets must exist before the first bar is made, because CreateProgressBar
        // picks from them.
        FALLBACK_ASSETS = AssetSet("0");
        ASSETS_POOL = [FALLBACK_ASSETS, AssetSet("1")];
        // List order is play order, since the lookups take the first running bar. The three
        // starting bars share nearly the same expiry, five minutes from construction, however late
        // their turn comes.
        PROGRESS_BARS.Add(CreateProgressBar(CampaignRewardType.KIBBLES, 2, 0));
        // Same picture addresses as the next bar but a later version time, so a cached copy from
        // AssetsTime counts as outdated.
        PROGRESS_BARS.Add(CreateProgressBar(CampaignRewardType.PLUMOS, 2, 1, new DateTime(2025, 12, 25, 0, 0, 0, DateTimeKind.Utc)));
        PROGRESS_BARS.Add(CreateProgressBar(CampaignRewardType.KIBBLES, 50, 1));
    }

    private static MainBarAsset[] AssetSet(string set) => Enum.GetValues<MainBarAssetType>()
        .Select(type => new MainBarAsset { type = type, url = $"{RestEnvironments.PlumoHost}/campaigns/main-bar/assets/{set}/{type}.png", updatedAt = AssetsTime })
        .ToArray();

    public MainBar CreateProgressBar(CampaignRewardType rewardType, int target, int? assetSet = null, DateTime? assetTime = null)
    {
        // No set, or an index outside the pool, gives the fallback set, which is also pool entry
        // 0.
        var set = assetSet is { } n && n >= 0 && n < ASSETS_POOL.Length ? ASSETS_POOL[n] : FALLBACK_ASSETS;
        var now = m_now();
        var bar = new MainBar
        {
            id = string.Format(BAR_ID_FORMAT, barId),
            status = MainBarStatus.RUNNING,
            target = new MainBarTarget { item = string.Format(COLLECTIBLE_NAME_FORMAT, barId), amount = target },
            reward = new MainBarReward { type = rewardType, amount = RewardAmount },
            assets = set.Select(a => new MainBarAsset { type = a.type, url = a.url, updatedAt = assetTime ?? a.updatedAt }).ToArray(),
            createdAt = now.AddDays(-1),
            expiredAt = now.AddMinutes(5),
        };
        barId++;
        return bar;
    }

    /// <summary>
    /// The upper bounds are exclusive: targets run from 20 to 99, and 3 covers reward values 0 to
    /// 2.
    /// </summary>
    public void RefillBars() =>
        PROGRESS_BARS.Add(CreateProgressBar((CampaignRewardType)m_random.Next(3), m_random.Next(20, 100), m_random.Next(ASSETS_POOL.Length)));

    /// <summary>
    /// A bar leaves RUNNING once and is then skipped, so its rolls are credited a single time.
    /// Expiry is tested before progress: a full bar whose time has come stops without a reward.
    /// </summary>
    private void UpdateBarState(MainBar bar)
    {
        if (bar.status != MainBarStatus.RUNNING) return;
        if (bar.expiredAt <= m_now())
        {
            bar.status = MainBarStatus.STOPPED;
            return;
        }
        if (bar.progress < bar.target.amount) return;
        bar.status = MainBarStatus.COMPLETED;
        if (bar.reward.type == CampaignRewardType.ROLLS && DataBaseRef.UserData is { } user) user.rolls += bar.reward.amount;
    }

    private void UpdateBarStates()
    {
        // The refill waits until the loop ends, because adding to the list while it is enumerated
        // would throw.
        foreach (var bar in PROGRESS_BARS) UpdateBarState(bar);
        if (autoRefillBars && PROGRESS_BARS.All(b => b.status != MainBarStatus.RUNNING)) RefillBars();
    }

    private MainProgressBarException Error(string message, long status, int code) =>
        new(message, code, m_now(), "none", status, null);

    public Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct)
    {
        UpdateBarStates();
        var bar = PROGRESS_BARS.FirstOrDefault(b => b.status == MainBarStatus.RUNNING);
        // A copy goes out because the feature compares the new progress with that of the bar it
        // holds; a shared object would hide the growth.
        return Task.FromResult(bar != null
            ? ApiResult<MainBar>.Ok(bar.Copy())
            : ApiResult<MainBar>.Fail(Error("Active MainBarCampaignConfig not found", 404, -1)));
    }

    public Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct)
    {
        UpdateBarStates();
        // Ended bars stay in the list, so they are found here with their final status.
        var bar = PROGRESS_BARS.FirstOrDefault(b => b.id == barId);
        return Task.FromResult(bar != null
            ? ApiResult<MainBar>.Ok(bar.Copy())
            : ApiResult<MainBar>.Fail(Error("Event not found by id: " + barId, 404, -1)));
    }

    /// <summary>
    /// Tokens left over from a completed bar flow into the next running one. With the starting
    /// bars, adding 3 to bar 0 (target 2) completes it and leaves bar 1 active at 1. The item is
    /// checked against the first bar alone.
    /// </summary>
    public Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct)
    {
        UpdateBarStates();
        var bar = PROGRESS_BARS.FirstOrDefault(b => b.id == barId);
        if (bar == null) return Fail(Error("Event not found by id: " + barId, 404, 2));
        // The status steers the feature: 403 makes it read this bar again, 404 load the active
        // one.
        if (bar.status != MainBarStatus.RUNNING) return Fail(Error("Bar already closed", 403, 3));
        if (collectable.item != bar.target.item) return Fail(Error("Collectable do not match bar config", 400, 4));
        // Widened before multiplying so that large factors do not overflow. A product of zero or
        // less skips the loop and succeeds with the bar unchanged.
        var tokens = (long)collectable.amount * collectable.multiplier;
        var completed = new List<MainBar>();
        var refilled = false;
        while (tokens > 0)
        {
            // The bar takes no more than its remaining room, which also keeps the cast within int.
            var take = (int)Math.Min(Math.Max(0, bar.target.amount - bar.progress), tokens);
            bar.progress += take;
            tokens -= take;
            UpdateBarState(bar);
            // A bar still running took everything; one that expired ends the fill.
            if (bar.status != MainBarStatus.COMPLETED) break;
            completed.Add(bar.Copy());
            var next = PROGRESS_BARS.FirstOrDefault(b => b.status == MainBarStatus.RUNNING);
            if (next == null && autoRefillBars && !refilled)
            {
                // At most one new bar per add, so the fill always ends.
                RefillBars();
                refilled = true;
                next = PROGRESS_BARS.FirstOrDefault(b => b.status == MainBarStatus.RUNNING);
            }
            // With no bar to go on to, the remaining tokens are dropped and the reply's active bar
            // is the one just completed.
            if (next == null) break;
            bar = next;
        }
        return Task.FromResult(ApiResult<AddCollectableResponse>.Ok(new AddCollectableResponse { active = bar.Copy(), completedDuringAdding = [.. completed] }));
    }

    private static Task<ApiResult<AddCollectableResponse>> Fail(MainProgressBarException error) =>
        Task.FromResult(ApiResult<AddCollectableResponse>.Fail(error));
}
