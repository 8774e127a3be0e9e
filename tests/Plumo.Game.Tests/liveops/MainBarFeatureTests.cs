/*
 * Runs the campaign feature over an in-memory fake, and then tests the fake alone in a second
 * class. NewFeature connects a feature to the shared fake and records each state change with the
 * bar's id in m_events; tests clear that list before the step they check. The fake starts with
 * test_bar_0 to test_bar_2, so the next bar it makes is test_bar_3. Its time is passed in as a
 * function, so a test ages the bars by moving the clock.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>
/// The campaign feature over the in-memory fake and the manual clock: which bars it takes, the events it raises,
/// its analytics across restarts, the countdown's reload, and failures reported with the state left as it was.
/// </summary>
public sealed class MainBarFeatureTests : BackendTest
{
    private readonly RecordingAnalyticsBackend m_analytics = new();
    private readonly MainProgressBarEndpointManagerMock m_fake;
    private MainProgressBarFeature m_feature = null!;
    /// <summary>
    /// State and bar id as they were when the event was raised, in order. It is shared by the
    /// features one test builds.
    /// </summary>
    private readonly List<(MainProgressBarFeature.State State, string? Bar)> m_events = [];

    public MainBarFeatureTests(LocalBackendFixture backend) : base(backend)
    {
        FirebaseAnalyticsEvents.Backend = m_analytics;
        m_fake = new MainProgressBarEndpointManagerMock(OnlineTime.GetRealTime, new Random(7));
        m_feature = NewFeature();
    }

    public override void Dispose()
    {
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds a feature under a new owner, with the same fake, analytics and event list as before.
    /// A second call in one test therefore stands for a restart of the app. The endpoints are set
    /// here, before a test asks for a load.
    /// </summary>
    private MainProgressBarFeature NewFeature()
    {
        MainProgressBarFeature feature = null!;
        Host.Build(() => feature = MainProgressBarFeature.AddTo(new SceneObject("App")));
        feature.endpoints = m_fake;
        feature.OnStateChanged += () => m_events.Add((feature.state, feature.BarId));
        return feature;
    }

    private void LoadReady()
    {
        Host.Await(m_feature.LoadActiveBarAsync());
        Assert.True(m_feature.IsReady);
    }

    private int Sent(string name) => m_analytics.Events.Count(e => e.Name == name);

    /// <summary>
    /// An end time equal to now already counts as expired. The same id with the same progress
    /// raises no event, but its new target of 9 is still taken. Progress from 0 to 1 raises one
    /// event, and a COMPLETED bar clears the state and the id.
    /// </summary>
    [Fact]
    public void None_an_expired_bar_and_the_same_bar_without_progress_change_nothing()
    {
        LoadReady();
        Assert.Equal("test_bar_0", m_feature.BarId);
        m_events.Clear();
        var expired = m_fake.CreateProgressBar(CampaignRewardType.ROLLS, 5);
        expired.expiredAt = OnlineTime.GetRealTime();
        // Works on a copy, because editing the feature's own bar would leave no difference for
        // SetActiveBar to find.
        var same = m_feature.ActiveMainBar!.Copy();

        Host.Await(m_feature.SetActiveBar(null));
        Host.Await(m_feature.SetActiveBar(expired));
        same.target.amount = 9;
        Host.Await(m_feature.SetActiveBar(same));
        Assert.Empty(m_events);
        Assert.Equal((MainProgressBarFeature.State.Ready, 9), (m_feature.state, m_feature.CollectiblesTarget));

        var grown = same.Copy();
        grown.progress = 1;
        Host.Await(m_feature.SetActiveBar(grown));
        Assert.Single(m_events);

        var closed = grown.Copy();
        closed.status = MainBarStatus.COMPLETED;
        Host.Await(m_feature.SetActiveBar(closed));
        Assert.Equal((MainProgressBarFeature.State.None, (string?)null), (m_feature.state, m_feature.BarId));
    }

    /// <summary>
    /// The last two arguments give 2 × 2 = 4 tokens, which fill the first two bars, with a target
    /// of 2 each, and leave nothing for the third.
    /// </summary>
    [Fact]
    public void An_add_completing_two_bars_raises_each_then_takes_the_next_bar()
    {
        LoadReady();
        m_events.Clear();
        Assert.True(Host.Await(m_feature.AddCollectable(5, 2, 2)));
        Host.StepUntil(() => m_feature.IsReady && m_feature.BarId == "test_bar_2", what: "the third bar ready");

        // Only the first two events are compared, because the move to the third bar adds more
        // events after them.
        Assert.Equal([(MainProgressBarFeature.State.Ready, "test_bar_0"), (MainProgressBarFeature.State.Ready, "test_bar_1")], m_events.Take(2));
        Assert.Equal(2, Sent("mpb_reward_claimed"));
        // Each completed bar sends its own claim, but going on to the third bar sends no second
        // start, although the stored id moves to it.
        Assert.Equal(1, Sent("mpb_promotion_started"));
        Assert.Equal("test_bar_2", StoredSettings.GetString(MainProgressBarFeature.LAST_ACTIVE_BAR_PREFS_KEY));
    }

    /// <summary>
    /// Repeating the first picture gives two assets of one type. The load then logs an error and
    /// ends in None instead of throwing.
    /// </summary>
    [Fact]
    public void A_bar_with_two_pictures_of_one_type_ends_in_none()
    {
        var bar = m_fake.PROGRESS_BARS[0];
        bar.assets = [.. bar.assets!, bar.assets![0]];
        Host.Await(m_feature.LoadActiveBarAsync());
        Assert.Equal((MainProgressBarFeature.State.None, (string?)null), (m_feature.state, m_feature.BarId));
        Assert.Contains(Errors.Lines, l => l.Contains("Failed to load MainProgressBar assets"));
    }

    [Fact]
    public void Started_is_sent_once_per_device_and_the_summary_once_the_bar_is_gone()
    {
        LoadReady();
        m_feature.Owner.Destroy();
        Host.Step();
        m_feature = NewFeature();
        LoadReady();
        // The second feature finds the bar's id in the stored settings, so it sends no new start;
        // the bar is still running, so there is no summary yet.
        Assert.Equal((1, 0), (Sent("mpb_promotion_started"), Sent("mpb_promotion_summary")));

        // Five minutes on, every fake bar has stopped and a new one runs.
        Host.Clock.Advance(5 * 60);
        Host.StepUntil(() => m_feature.IsReady && m_feature.BarId == "test_bar_3", what: "the refilled bar after the countdown");
        // The old bar is dropped with an event of its own before the new one is ready, so
        // listeners see None in between.
        Assert.Contains((MainProgressBarFeature.State.None, null), m_events);
        // The gone bar's summary, then the new bar's own start.
        Assert.Equal((2, 1), (Sent("mpb_promotion_started"), Sent("mpb_promotion_summary")));
    }

    /// <summary>
    /// The bar is loaded first, so there is a state to keep. Both calls must finish without
    /// throwing and log one line each, which makes the count 2.
    /// </summary>
    [Fact]
    public void A_failing_load_or_update_is_reported_and_the_state_stays()
    {
        LoadReady();
        m_feature.endpoints = new Failing();
        m_events.Clear();
        Host.Await(m_feature.LoadActiveBarAsync());
        Host.Await(m_feature.OnCampaignUpdatedAsync(CampaignType.MAIN_BAR));
        Assert.Equal(2, Errors.Lines.Count(l => l.Contains("campaign down")));
        Assert.Equal((MainProgressBarFeature.State.Ready, "test_bar_0"), (m_feature.state, m_feature.BarId));
        Assert.Empty(m_events);
    }

    /// <summary>
    /// Throws from the call itself and not through a failed task, so the feature has to guard the
    /// call as well as the wait.
    /// </summary>
    private sealed class Failing : IMainBarEndpoints
    {
        public Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct) => throw new InvalidOperationException("campaign down");
        public Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct) => throw new InvalidOperationException("campaign down");
        public Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct) =>
            throw new InvalidOperationException("campaign down");
    }
}

/// <summary>The fake's own rules: crediting, carrying over, and its bars stopping and refilling.</summary>
public sealed class MainBarFakeTests : IDisposable
{
    /// <summary>
    /// The fake reads this field through a function at each use, so assigning it moves the fake's
    /// time.
    /// </summary>
    private DateTime m_now = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);
    private readonly MainProgressBarEndpointManagerMock m_fake;

    public MainBarFakeTests()
    {
        m_fake = new MainProgressBarEndpointManagerMock(() => m_now, new Random(3));
        DataBaseRef.UserData = new UserData { rolls = 4 };
    }

    public void Dispose() => DataBaseRef.UserData = null;

    /// <summary>
    /// Takes the item from the bar itself, so the tokens match what the bar collects. The bar must
    /// still be in the fake's list, or First throws.
    /// </summary>
    private async Task<AddCollectableResponse> Add(string barId, int amount, int multiplier)
    {
        var bar = m_fake.PROGRESS_BARS.First(b => b.id == barId);
        var result = await m_fake.TryAddCollectable(new MainBarCollectable { item = bar.target.item, amount = amount, multiplier = multiplier }, barId, default);
        Assert.True(result.IsOk);
        return result.Value!;
    }

    [Fact]
    public async Task One_token_at_two_completes_the_first_bar_and_the_second_runs()
    {
        var reply = await Add("test_bar_0", 1, 2);
        Assert.Equal("test_bar_0", Assert.Single(reply.completedDuringAdding).id);
        Assert.Equal(("test_bar_1", 0), (reply.active.id, reply.active.progress));
        // Kibbles are the widget's to add; only rolls are counted here.
        Assert.Equal(4, DataBaseRef.UserData!.rolls);
    }

    /// <summary>
    /// Clearing the list doesn't restart the numbering, so the new bars are test_bar_3 and
    /// test_bar_4. Of 60 tokens, 50 fill the first and 10 go to the second. The filled bar pays 100
    /// rolls on top of the 4 the player had.
    /// </summary>
    [Fact]
    public async Task Sixty_tokens_on_a_target_of_fifty_carry_ten_over_and_rolls_are_credited()
    {
        m_fake.PROGRESS_BARS.Clear();
        m_fake.PROGRESS_BARS.Add(m_fake.CreateProgressBar(CampaignRewardType.ROLLS, 50));
        m_fake.PROGRESS_BARS.Add(m_fake.CreateProgressBar(CampaignRewardType.KIBBLES, 50));
        var reply = await Add("test_bar_3", 60, 1);
        Assert.Equal(("test_bar_4", 10), (reply.active.id, reply.active.progress));
        Assert.Equal(104, DataBaseRef.UserData!.rolls);
    }

    /// <summary>
    /// The read itself stops the three starting bars and adds test_bar_3, so nothing has to tick in
    /// between.
    /// </summary>
    [Fact]
    public async Task Five_minutes_on_every_read_stops_the_bars_and_one_new_bar_runs()
    {
        m_now = m_now.AddMinutes(5);
        var active = await m_fake.TryGetActiveMainBar(default);
        Assert.Equal("test_bar_3", active.Value!.id);
        Assert.Equal(3, m_fake.PROGRESS_BARS.Count(b => b.status == MainBarStatus.STOPPED));

        // Without refilling an add that fills every bar ends, with the last one shown.
        m_fake.autoRefillBars = false;
        var reply = await Add("test_bar_3", 99, 100);
        Assert.Equal("test_bar_3", reply.active.id);
        Assert.Equal(MainBarStatus.COMPLETED, reply.active.status);
    }
}
