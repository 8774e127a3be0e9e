/*
 * Drives the connectivity monitor that the shell builds and checks its two static flags, its popup
 * texts and the number of pings it sends. Most tests send the pings to a local PingResponder,
 * whose Status decides how each one ends; UseResponder has to run before BuildShell so that the
 * first ping already goes there. Game time moves when the host is stepped, while a ping travels in
 * real time. The tests therefore wait for an answer or a counted request before they measure
 * seconds.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.App.Shell;

public sealed class InternetConnectionTests : BackendTest
{
    private readonly RecordingAnalyticsBackend m_analytics = new();
    private readonly PingResponder m_responder = new();

    public InternetConnectionTests(LocalBackendFixture backend) : base(backend)
    {
        // The flags are static and outlive a test. Starting from "not available" makes a later
        // wait for IsAvailable prove that a ping was answered, not that an earlier test left true
        // behind.
        InternetConnection.IsAvailable = false;
        InternetConnection.IsServerResponding = true;
        FirebaseAnalyticsEvents.Backend = m_analytics;
    }

    public override void Dispose()
    {
        // The network check is static too; a test's lambda left in place would decide reachability
        // for the tests that follow.
        InternetConnection.DeviceReachable = PingRequest.HasNetworkFor;
        m_responder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void PingsAgainstTheBackendKeepTheFlagsUp()
    {
        BuildShell();
        Host.StepUntil(() => InternetConnection.IsAvailable, what: "first ping");
        Assert.True(InternetConnection.IsServerResponding);
        // Eleven seconds leave room for two more passes at the five-second interval, so the flags
        // have to survive repeated pings and not just the first.
        Host.StepSeconds(11);
        Assert.True(InternetConnection.IsAvailable);
        Assert.DoesNotContain(InternetConnection.NoInternetTitle, Host.VisibleTexts());
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
    }

    [Fact]
    public void WithoutANetworkNoPingGoesOutUntilItReturns()
    {
        UseResponder();
        InternetConnection.DeviceReachable = _ => false;
        BuildShell();
        Host.Step(2);
        Assert.False(InternetConnection.IsAvailable);
        Assert.Contains(InternetConnection.NoInternetTitle, Host.VisibleTexts());
        Assert.Equal(0, m_responder.Heads);

        InternetConnection.DeviceReachable = _ => true;
        // The network is back, but that alone sends nothing: 4.5 s is still short of the
        // five-second pass, and the 0.6 s below brings the total to 5.1 s.
        Host.StepSeconds(4.5);
        Assert.Equal(0, m_responder.Heads);
        // The next pass, five seconds on, sends its ping; the game waits for its answer however long the backend takes.
        Host.StepSeconds(0.6);
        WaitForHeads(1, "the next pass's ping");
        Host.StepUntil(() => InternetConnection.IsAvailable, what: "the ping's answer");
        Host.Step();
        Assert.DoesNotContain(InternetConnection.NoInternetTitle, Host.VisibleTexts());
    }

    [Fact]
    public void APingThatTakesLongerThanThirtySecondsCountsAsNoInternet()
    {
        UseResponder();
        BuildShell();
        Host.StepUntil(() => InternetConnection.IsAvailable, what: "first ping");
        // With no status the responder takes the request and holds the connection, so the second
        // ping can only end by its time-out.
        m_responder.Status = null;
        // The second ping goes out five seconds after the first answer; its time-out counts from there in game time,
        // however late the backend sees it.
        Host.StepSeconds(5.1);
        WaitForHeads(2, "the second ping");
        // 5.1 + 28.9 = 34 s after the first answer, so the ping sent at 5 s is about 29 s old and
        // still allowed. The next 1.5 s take it to about 30.5 s, past the limit.
        Host.StepSeconds(28.9);
        Assert.True(InternetConnection.IsAvailable);
        Host.StepSeconds(1.5);
        Assert.False(InternetConnection.IsAvailable);
        // A time-out clears only the availability flag. The server flag, the server error popup
        // and the analytics event belong to HTTP errors.
        Assert.True(InternetConnection.IsServerResponding);
        Assert.Contains(InternetConnection.NoInternetTitle, Host.VisibleTexts());
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
        Assert.Empty(m_analytics.Events);
    }

    [Fact]
    public void AnHttpErrorShowsTheServerErrorAndEndsTheMonitoring()
    {
        UseResponder();
        m_responder.Status = 503;
        BuildShell();
        Host.StepUntil(() => !InternetConnection.IsServerResponding, what: "ping answered 503");
        Host.Step();
        // Even a 503 proves that the network works, so only the server flag falls.
        Assert.True(InternetConnection.IsAvailable);
        Assert.Contains(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
        var (name, parameters) = m_analytics.Single();
        Assert.Equal("come_back_in_1_hour_popup", name);
        Assert.Contains(parameters, p => p.Name == "reason" && p.Value.ToString()!.Contains("503 Service Unavailable", StringComparison.Ordinal));

        m_responder.Status = 200;
        // Twenty seconds would fit several five-second passes, and the responder would now answer
        // 200. A count that stays at one shows that the monitoring has ended, not that it keeps
        // failing.
        Host.StepSeconds(20);
        Assert.Equal(1, m_responder.Heads);
        Assert.Contains(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
    }

    [Fact]
    public void ReportsFromTheGameDriveThePopups()
    {
        UseResponder();
        BuildShell();
        Host.StepUntil(() => InternetConnection.IsAvailable, what: "first ping");

        InternetConnection.ReportSlowInternet(true);
        Host.Step();
        Assert.Contains(InternetConnection.SlowInternetText, Host.VisibleTexts());
        InternetConnection.ReportSlowInternet(false);
        Host.Step();
        Assert.DoesNotContain(InternetConnection.SlowInternetText, Host.VisibleTexts());
        Assert.True(InternetConnection.IsAvailable && InternetConnection.IsServerResponding);

        InternetConnection.ReportServerNotResponding("The player's document is missing.");
        Host.Step();
        Assert.False(InternetConnection.IsServerResponding);
        Assert.Contains(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
        // Counted after the report, because a ping already under way may still arrive. Fifteen
        // seconds of continued monitoring would add more than the one allowed below.
        var heads = m_responder.Heads;
        Host.StepSeconds(15);
        Assert.InRange(m_responder.Heads, heads, heads + 1);

        // The restart builds the scene again, and with it a new monitor that pings.
        Host.ClickText(InternetConnection.RestartText);
        Host.StepUntil(() => InternetConnection.IsServerResponding, what: "a new monitor's ping");
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
    }

    [Fact]
    public void AFailedStartOfTheHostedServicesShowsItsPopupAndStopsThePings()
    {
        UseResponder();
        // Nothing is set on these projects, so the start of the services is expected to fail,
        // which brings up the popup awaited below.
        FirebaseInitializer.Configure(new HostedProjects());
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app);
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
        });
        Host.StepUntil(() => Host.VisibleTexts().Contains(FirebaseErrorPopUp.TitleText), what: "hosted-services error popup");
        var heads = m_responder.Heads;
        Host.StepSeconds(12);
        // A ping sent just before the failure may still land; no new one is sent after it.
        Assert.InRange(m_responder.Heads, heads, heads + 1);
    }

    // Real time with the game's clock held: a ping the game has sent reaches the responder on its own threads.
    private void WaitForHeads(int heads, string what) =>
        Assert.True(SpinWait.SpinUntil(() => m_responder.Heads >= heads, HeadlessHost.WaitLimit), what);

    private void UseResponder() => RestEnvironments.Configure(new BackendHosts { Test = m_responder.BaseUrl });

    private void BuildShell() => Host.Build(() => AppShell.Build(new SceneObject("App")));
}
