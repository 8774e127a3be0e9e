/*
 * Puts the campaign widget, its controller and the feature on a canvas and follows a change from
 * the feature to the text on screen. The controller queues each change of the feature in
 * barUpdateQueue, and UpdateProgressUI plays the queue on the widget. FollowReadyBar has to come
 * first in tests of the queue, as it loads the bar and starts the controller. Log lines are
 * collected as well, because one rule shows itself only as a warning.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>
/// The campaign widget and its queue, headless, following the feature over the fake: the fill and the count, the
/// time left, and the queued changes played in order with their rewards, or dropped when the page is left.
/// </summary>
public sealed class MainBarWidgetTests : BackendTest
{
    private MainProgressBarFeature m_feature = null!;
    private MainProgressBarUI m_ui = null!;
    private MainProgressBarUIController m_controller = null!;
    private readonly List<string> m_log = [];

    public MainBarWidgetTests(LocalBackendFixture backend) : base(backend)
    {
        Host.Build(() =>
        {
            m_feature = MainProgressBarFeature.AddTo(new SceneObject("App"));
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            var holder = Widgets.Node("Holder", canvas, new Vector2(420, 210));
            m_ui = MainProgressBarUI.Build(holder);
            m_controller = holder.AddComponent<MainProgressBarUIController>();
            m_controller.mainProgressBarUI = m_ui;
            m_controller.mainProgressBarFeature = m_feature;
        });
        m_feature.endpoints = new MainProgressBarEndpointManagerMock(OnlineTime.GetRealTime, new Random(5));
        Log.AddSink(OnLog);
    }

    public override void Dispose()
    {
        Log.RemoveSink(OnLog);
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    /// <summary>
    /// The lock lets a line logged on another thread be added while a test reads the list.
    /// </summary>
    private void OnLog(LogLevel level, string line)
    {
        lock (m_log) m_log.Add(line);
    }

    private void FollowReadyBar()
    {
        Host.Await(m_feature.LoadActiveBarAsync());
        m_controller.StartMainProgressBar();
        Assert.True(m_controller.ParentUI.ActiveSelf);
    }

    /// <summary>
    /// 5 of 50 is a tenth and is drawn as 0.25, while 4 of 50 is below a tenth and stays at 0.08.
    /// 60 of 50 would be 1.2 and is held at 1, yet the text still says 60.
    /// </summary>
    [Theory]
    [InlineData(5, 50, 0.25f)]
    [InlineData(4, 50, 0.08f)]
    [InlineData(60, 50, 1f)]
    public void The_fill_shows_a_quarter_from_a_tenth_and_never_more_than_full(int current, int target, float fill)
    {
        Host.Await(m_ui.UpdateProgressDisplay(current, target));
        Assert.Equal(fill, m_ui.imgCollectibleProgressBar.Value, 3);
        Assert.Equal($"{current} / {target}", m_ui.txtCollectibleCount.Text);
        Assert.Equal(m_ui.txtCollectibleCount.Text, m_ui.txtCollectibleCountShadow.Text);
    }

    /// <summary>
    /// A fill of 0.25 on a target of 50 is 12.5, which rounds to the even 12 and not to 13. That
    /// text is set before the task is first awaited, then counts up to 20.
    /// </summary>
    [Fact]
    public void The_count_starts_from_what_the_fill_shows_rounded_to_even()
    {
        m_ui.imgCollectibleProgressBar.Value = 0.25f;
        var update = m_ui.UpdateProgressDisplay(20, 50);
        Assert.Equal("12 / 50", m_ui.txtCollectibleCount.Text);
        Host.Await(update);
        Assert.Equal("20 / 50", m_ui.txtCollectibleCount.Text);
    }

    /// <summary>
    /// Hours are not split into days, so 49 hours stays 49, and a part of a second is cut off.
    /// </summary>
    [Theory]
    [InlineData(49 * 3600 + 5 * 60 + 3, "49:05:03")]
    [InlineData(0.5, "00:00:00")]
    [InlineData(125 * 3600.0, "125:00:00")]
    public void The_time_left_counts_whole_hours(double seconds, string shown) =>
        Assert.Equal(shown, MainProgressBarUI.TimeText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The reward is 10 rolls but the player has only 4, so the count can't include the reward yet.
    /// Taking it off would leave -6; the count stays at 4 and a warning is logged.
    /// </summary>
    [Fact]
    public void Rolls_the_device_has_not_counted_yet_are_not_taken_off_and_a_warning_says_so()
    {
        DataBaseRef.UserData = new UserData { rolls = 4 };
        FollowReadyBar();
        m_controller.barUpdateQueue.Enqueue(new BarUpdateData { id = m_feature.BarId, amount = 2, target = 2, rewardType = CampaignRewardType.ROLLS, rewardCount = 10 });
        Host.Await(m_controller.UpdateProgressUI(3));

        Assert.Equal(4, DataBaseRef.UserData.rolls);
        lock (m_log) Assert.Contains(m_log, l => l.Contains(MainProgressBarUIController.RollsNotAppliedWarning));
        Assert.Equal("+3", m_ui.txtEarnedCountPopUp.Text);
    }

    [Fact]
    public void Two_bars_completed_in_one_add_play_in_order_then_the_next_bar_shows()
    {
        DataBaseRef.UserData = new UserData { rolls = 0 };
        FollowReadyBar();
        Assert.True(Host.Await(m_feature.AddCollectable(5, 2, 2)));
        Host.StepUntil(() => m_feature.IsReady && m_feature.BarId == "test_bar_2", what: "the third bar ready");
        // Nothing has been played yet, so the queue holds both completed bars and the bar that
        // follows, oldest first.
        Assert.Equal(["test_bar_0", "test_bar_1", "test_bar_2"], m_controller.barUpdateQueue.Select(e => e.id));

        var shown = new List<string>();
        var update = m_controller.UpdateProgressUI(4);
        // Looks at the widget after each step and notes the bar and count only when they differ
        // from the last note, which leaves the states in the order they were shown.
        Host.StepUntil(() =>
        {
            var seen = m_controller.currentBarId + " " + m_ui.txtCollectibleCount.Text;
            if (shown.Count == 0 || shown[^1] != seen) shown.Add(seen);
            return update.IsCompleted;
        }, what: "the queue played");
        // The task has already ended here; awaiting it brings out an exception that the loop would
        // have passed over.
        Host.Await(update);

        Assert.Contains("test_bar_0 2 / 2", shown);
        Assert.Contains("test_bar_1 2 / 2", shown);
        Assert.True(shown.IndexOf("test_bar_0 2 / 2") < shown.IndexOf("test_bar_1 2 / 2"));
        Assert.Equal("test_bar_2 0 / 50", shown[^1]);
        Assert.Empty(m_controller.barUpdateQueue);
    }

    /// <summary>
    /// Progress 1 is queued but not played when the page is left. Starting again shows "1 / 2"
    /// straight from the feature's bar, so dropping the queue loses no progress.
    /// </summary>
    [Fact]
    public void Leaving_the_page_drops_what_was_queued()
    {
        FollowReadyBar();
        var grown = m_feature.ActiveMainBar!.Copy();
        grown.progress = 1;
        Host.Await(m_feature.SetActiveBar(grown));
        Assert.Single(m_controller.barUpdateQueue);

        m_controller.StopMainProgressBar();
        Assert.Empty(m_controller.barUpdateQueue);
        Assert.False(m_controller.ParentUI.ActiveSelf);
        m_controller.StartMainProgressBar();
        Assert.Equal("1 / 2", m_ui.txtCollectibleCount.Text);
    }
}
