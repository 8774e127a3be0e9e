/*
 * Plays the cloud transition and the tooltip on a headless host and looks at them just before and
 * just after the moments when something should change, so a changed duration makes a test fail.
 * ShellScene.Build puts up the piece under test. The transition tests gather the page's callback
 * and its static events in m_events, which turns the order of events into a list that can be
 * compared.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.App.Shell;

public sealed class TransitionAndToolTipTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_events = new();

    public TransitionAndToolTipTests()
    {
        IntroClosurePage.OnCloudsCoverEntireScreen += OnCovered;
    }

    public void Dispose()
    {
        // The event is static: without this the handler would stay subscribed and keep this test's
        // instance alive.
        IntroClosurePage.OnCloudsCoverEntireScreen -= OnCovered;
        m_host.Dispose();
    }

    [Fact]
    public void CloudsCoverCallBackAndUncoverWithTheTextsLeadingTheBigClouds()
    {
        var page = ShellScene.Build(m_host, TransitionPage.Create);
        // The times are set before the page is activated, because activation is what starts the
        // transition.
        page.bigCloudsTime = 1f;
        page.bigCloudsTimeDelay = 0.2f;
        page.smallCloudTime = 0.5f;
        page.Init("Find the dog!", "Luna hides somewhere", (top, sub, game, stats, type, exp, instantly) =>
                m_events.Add($"callback {top}/{sub}/{game}/{stats}/{type}/{exp}/{instantly}"),
            "Trust", "Play with Luna", "findTheDog", DogStats.trust, MiniGameType.findTheDog, 30, true);
        IntroClosurePage.OnCloudsClosureStarted += () => m_events.Add("started");
        IntroClosurePage.OnCloudsClosureFinished += () => m_events.Add("finished");
        page.Owner.SetActive(true);

        m_host.StepSeconds(0.75);
        Assert.Equal(0f, page.texts!.Alpha); // the texts wait until 0.8 s
        Assert.Equal(["callback Trust/Play with Luna/findTheDog/trust/findTheDog/30/True", "started"], m_events);
        m_host.StepSeconds(0.1);
        Assert.True(page.texts.Alpha > 0f);
        Assert.Contains("Find the dog!", m_host.VisibleTexts());

        m_host.StepUntil(() => m_events.Contains("covered"), what: "the big right cloud in");
        // Zero is a cloud's place when it covers the screen; "covered" is raised when the right
        // one gets there.
        Assert.Equal(0f, page.bigCloudConR!.AnchoredPosition.X);
        m_host.StepSeconds(0.75);
        Assert.Equal(1f, page.texts.Alpha); // the texts leave 0.8 s into the uncovering
        m_host.StepSeconds(0.1);
        Assert.True(page.texts.Alpha < 1f);
        m_host.StepUntil(() => !page.Owner.ActiveSelf, what: "page hidden");
        // The callback's entry carries its arguments after a space, so only first words are
        // compared: this checks the order, the arguments having been checked above.
        Assert.Equal(["callback", "started", "covered", "finished"], m_events.Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void AnOpenOnlyTransitionWaitsCoveredUntilClosed()
    {
        var page = ShellScene.Build(m_host, TransitionPage.Create);
        page.Init("Loading Luna", "", openOnly: true);
        IntroClosurePage.OnCloudsClosureStarted += () => m_events.Add("started");
        page.Owner.SetActive(true);
        m_host.StepSeconds(5);
        Assert.Equal(["started"], m_events);
        // After five seconds the left cloud is in and the right one is still far outside, which is
        // why "covered" has not been raised.
        Assert.Equal(0f, page.bigCloudConL!.AnchoredPosition.X);
        Assert.True(page.bigCloudConR!.AnchoredPosition.X > 1000);

        page.CloseTranstion();
        // Stops 0.05 s before the right cloud's delay and travel are over, so the screen must not
        // count as covered yet.
        m_host.StepSeconds(page.bigCloudsTimeDelay + page.bigCloudsTime - 0.05);
        Assert.Equal(["started"], m_events); // the last cloud comes in first
        m_host.StepUntil(() => !page.Owner.ActiveSelf, what: "page hidden");
        // "finished" is missing because this test does not subscribe to that event.
        Assert.Equal(["started", "covered"], m_events);
    }

    [Fact]
    public void TooltipShowsItsTextOnceGrownAndCloses()
    {
        ShellScene.Build(m_host, ToolTipManager.Create);
        Assert.NotNull(ToolTipManager.ToolTipMessages);
        ToolTipManager.ShowToolTip("Trust grows as you pet your dog.", 3f);
        m_host.StepSeconds(0.2);
        Assert.True(ToolTipManager.toolTipParent!.ActiveSelf);
        // At 0.2 s the tooltip is still growing, so its box is active but its text is held back;
        // by 0.4 s it is there.
        Assert.Equal("", ToolTipManager.toolTipText!.Text);
        m_host.Click(ToolTipManager.toolTipClose!); // while growing: nothing happens
        m_host.StepSeconds(0.2);
        Assert.Contains("Trust grows as you pet your dog.", m_host.VisibleTexts());
        // About 3.3 s after the call. The 3 s of showing come on top of about 0.45 s for growing
        // and closing, so the tooltip is still up here and gone at 3.55 s.
        m_host.StepSeconds(2.9);
        Assert.True(ToolTipManager.toolTipParent.ActiveSelf);
        m_host.StepSeconds(0.25);
        Assert.False(ToolTipManager.toolTipParent.ActiveSelf);

        ToolTipManager.ShowToolTip("Keys unlock shelters.", 6f);
        m_host.StepSeconds(0.5);
        m_host.Click(ToolTipManager.toolTipClose!);
        // Far short of the six seconds asked for, so it is the click that closed it.
        m_host.StepSeconds(0.2);
        Assert.False(ToolTipManager.toolTipParent.ActiveSelf);
        // Closing has to take its click handler off again, or handlers would pile up with each
        // tooltip shown.
        Assert.Equal(0, ToolTipManager.toolTipClose!.OnClick.ListenerCount);
    }

    [Fact]
    public void OverlappingTooltipsShowTheLatestTextAndHideWhenTheFirstEnds()
    {
        ShellScene.Build(m_host, ToolTipManager.Create);
        ToolTipManager.ShowToolTip("first", 6f);
        m_host.StepSeconds(1);
        // Both tooltips share one box and one text, but each call has its own timeline. The second
        // starts at 1 s and would run to about 7.45 s, yet the first one's end at 6.45 s hides the
        // box for both.
        ToolTipManager.ShowToolTip("second", 6f);
        m_host.StepSeconds(0.5);
        Assert.Contains("second", m_host.VisibleTexts());
        m_host.StepSeconds(4.85); // 6.35 s after the first
        Assert.Contains("second", m_host.VisibleTexts());
        m_host.StepSeconds(0.15); // the first timeline ends at 6.45 s
        Assert.False(ToolTipManager.toolTipParent!.ActiveSelf);
    }

    private void OnCovered() => m_events.Add("covered");
}
