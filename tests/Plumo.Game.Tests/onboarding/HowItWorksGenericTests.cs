/*
 * Exercises the HowItWorksGeneric popup on a bare headless host, without the hub or a backend.
 * Build assembles an inactive popup, and activating its root starts the reveal, so a test calls
 * Build first and then switches the owner on. Sounds go through the playSound delegate into a list
 * and analytics into a recorder, which lets the tests check order and counts as well as the final
 * look.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The general how-it-works popup, as the live-event summary popup will carry it: its reveal, its sounds and its close.</summary>
public sealed class HowItWorksGenericTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();
    private readonly RecordingAnalyticsBackend m_analytics = new();
    private readonly List<string> m_sounds = [];
    /// <summary>
    /// Null until Build has run, so a test must call Build before touching it.
    /// </summary>
    private HowItWorksGeneric m_popup = null!;

    public HowItWorksGenericTests()
    {
        FirebaseAnalyticsEvents.Initialize();
        // The backend is static, so each test instance puts its own recorder in place and reads
        // only its own events.
        FirebaseAnalyticsEvents.Backend = m_analytics;
    }

    public override void Dispose()
    {
        m_host.Dispose();
        base.Dispose();
    }

    // Two headers, three parts and, unless told not to, a confirm group and a close button, inactive until shown.
    private void Build(bool withButtons = true)
    {
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            var root = Widgets.Node("Popup", canvas, new Vector2(1080, 1920));
            // Made inactive before the component is added, so the popup's fields are filled in
            // before activation starts the reveal.
            root.SetActive(false);
            m_popup = root.AddComponent<HowItWorksGeneric>();
            m_popup.playSound = m_sounds.Add;
            m_popup.headers = [Widgets.Node("Header1", root).Transform, Widgets.Node("Header2", root).Transform];
            m_popup.parts = Enumerable.Range(1, 3).Select(i => Widgets.Node($"Part{i}", root).AddComponent<CanvasGroup>()).ToList();
            // Leaving here keeps confirmButton and closeButton unset, the case in which the reveal
            // has to run without them.
            if (!withButtons) return;
            m_popup.confirmButton = Widgets.Node("Confirm", root, new Vector2(400, 120)).AddComponent<CanvasGroup>();
            m_popup.closeButton = Widgets.IconButton(root, IconKind.Close);
        });
    }

    /// <summary>
    /// Compares with exactly 1, so an animation has to land on its end value and not merely near
    /// it. The buttons are left out, as they come after the parts and may be absent.
    /// </summary>
    private bool Revealed => m_popup.parts.All(p => p.Alpha == 1) && m_popup.headers.All(h => h.LocalScale.X == 1);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reveal_plays_one_big_win_and_a_sound_per_header_and_part_before_the_buttons(bool withButtons)
    {
        Build(withButtons);
        m_popup.Owner.SetActive(true);
        m_host.StepUntil(() => Revealed && (!withButtons || m_popup.closeButton!.Transform.LocalScale.X == 1 && m_popup.confirmButton!.Alpha == 1),
            what: "the whole reveal");
        // One bigWin, then one collectItem for each of two headers and three parts: six sounds.
        // The buttons add none, so both cases expect the same list.
        Assert.Equal(["bigWin", "collectItem", "collectItem", "collectItem", "collectItem", "collectItem"], m_sounds);
    }

    [Fact]
    public void Hidden_mid_reveal_and_shown_again_it_starts_from_nothing()
    {
        Build();
        m_popup.Owner.SetActive(true);
        m_host.StepUntil(() => m_popup.parts[0].Alpha == 1, what: "the first part");
        m_popup.Owner.SetActive(false);
        // Time enough for a reveal that ran on while hidden to reach the third part; its alpha of
        // 0 shows that hiding stops the sequence.
        m_host.StepSeconds(2);
        Assert.Equal(0, m_popup.parts[2].Alpha);

        // Emptied so that the final count of six covers the second reveal alone.
        m_sounds.Clear();
        m_popup.Owner.SetActive(true);
        // No step has run since the activation, so the reset must happen in the activation itself.
        // Otherwise the old state would be visible for a frame.
        Assert.All(m_popup.headers, h => Assert.Equal(0f, h.LocalScale.X));
        Assert.All(m_popup.parts, p => Assert.Equal(0f, p.Alpha));
        Assert.Equal((0f, 0f), (m_popup.confirmButton!.Alpha, m_popup.closeButton!.Transform.LocalScale.X));
        m_host.StepUntil(() => Revealed, what: "the reveal again");
        Assert.Equal(6, m_sounds.Count);
    }

    [Fact]
    public void Only_the_close_button_counts_as_a_close_and_both_ways_run_the_close_action()
    {
        Build();
        var closed = 0;
        // Set once and expected to run on both closes, so closing must not drop the action.
        m_popup.Init(() => closed++);
        m_popup.Owner.SetActive(true);
        m_host.StepUntil(() => m_popup.closeButton!.Transform.LocalScale.X == 1, what: "the close button");
        m_host.Click(m_popup.closeButton!);
        Assert.Equal((false, 1), (m_popup.Owner.ActiveSelf, closed));
        Assert.Equal(["liveops_active_events_popup_close"], m_analytics.Events.Select(e => e.Name));

        m_popup.Owner.SetActive(true);
        // Calls the close directly with the play button's source: it hides the popup and runs the
        // action like the X does, but adds no analytics event, so the recorder still holds one.
        m_popup.CloseLogic(HowItWorksGeneric.PlayButtonSource);
        Assert.Equal((false, 2), (m_popup.Owner.ActiveSelf, closed));
        Assert.Single(m_analytics.Events);
    }
}
