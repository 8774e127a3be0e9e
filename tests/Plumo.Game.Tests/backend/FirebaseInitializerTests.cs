/*
 * Tests the start of the hosted services and what depends on it: the environment's addresses, the
 * initialized and initializationFailed events, the session's authorization header, crash reports,
 * analytics and remote configuration. Settings that steer the start, such as hosts and projects,
 * are made before StartHostedServices or FirebaseInitializer.AddTo runs. The results are then read
 * from static members of FirebaseInitializer, Session and RemoteConfig, or from the sinks.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests;

public sealed class FirebaseInitializerTests(LocalBackendFixture backend) : BackendTest(backend)
{
    [Fact]
    public void A_staging_build_uses_the_staging_host_app_and_bucket()
    {
        RestEnvironments.Configure(new BackendHosts { Staging = BaseUrl, Test = "test.invalid" });
        StartHostedServices(Environment.Staging);

        Assert.Equal(Environment.Staging, FirebaseInitializer.environment);
        Assert.Equal(BaseUrl + "/rest/users", RestEnvironments.UpdateUserProperty);
        Assert.Equal("staging", FirebaseInitializer.App!.Name);
        Assert.Equal("gs://plumo-staging.appspot.com", FirebaseInitializer.storageHost);
        Session.UserID = "u1";
        // The start chose staging, so this is a real change of environment, and the change clears
        // the user id.
        Session.SetEnvironment(Environment.Development);
        Assert.Null(Session.UserID);
    }

    [Fact]
    public void A_scene_reload_keeps_the_services_and_a_late_subscriber_still_hears_they_are_ready()
    {
        var raised = 0;
        FirebaseInitializer.initialized += () => raised++;
        StartHostedServices();
        var auth = FirebaseInitializer.firebaseAuth;
        var survivor = Scene.FindFirst<FirebaseInitializer>();

        Scene.Reload();
        Host.Step(2);

        // Single rules out a second initializer beside the survivor, and Same rules out a
        // replacement.
        Assert.Same(survivor, Assert.Single(Scene.FindAll<FirebaseInitializer>()));
        Assert.Same(auth, FirebaseInitializer.firebaseAuth);
        Assert.Equal(1, raised);
        var late = 0;
        // No step runs before the check, so a late handler is called during the subscription
        // itself, while the earlier handler is not called again.
        FirebaseInitializer.initialized += () => late++;
        Assert.Equal(1, late);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_session_hand_over_restores_the_authorization_header_once_the_services_are_ready()
    {
        Session.AccessToken = "kept";
        // Removed by hand, so that a header seen at the end must have been put back by the start.
        Plumo.Platform.Rest.RestClient.DefaultHeaders.Remove("Authorization");
        // Read as the hand-over ends: the start-up it begins then trades the token, and the backend refuses this one.
        string? handedOver = null;
        FirebaseInitializer.initialized += () => handedOver = Plumo.Platform.Rest.RestClient.DefaultHeaders.GetValueOrDefault("Authorization");
        StartHostedServices();
        Assert.Equal("Bearer kept", handedOver);
    }

    [Fact]
    public void Services_that_cannot_be_reached_fail_the_start_and_reports_are_dropped()
    {
        // The address refuses connections, so the start has to end in initializationFailed. The
        // test waits for that handler, since initialized must not be raised.
        FirebaseInitializer.Configure(new HostedProjects { Development = new HostedProject(RefusedUrl(), "plumo-dev") });
        Exception? failure = null;
        var ready = false;
        FirebaseInitializer.initializationFailed += e => failure = e;
        FirebaseInitializer.initialized += () => ready = true;

        Host.Build(() => FirebaseInitializer.AddTo(new SceneObject("Services"), Environment.Development));
        Host.StepUntil(() => failure != null);

        Assert.Equal("Could not resolve all Firebase dependencies: Unavailable", failure!.Message);
        Assert.False(FirebaseInitializer.isInitialized);
        Assert.False(ready);
        // After a failed start a report is dropped: the count is still the same half a second
        // later.
        var crashes = SinkCount(CrashSink);
        Utility.LogAndReport(new InvalidOperationException("dropped"));
        Host.StepSeconds(0.5);
        Assert.Equal(crashes, SinkCount(CrashSink));
    }

    [Fact]
    public void Analytics_events_reach_the_emulators_sink()
    {
        StartHostedServices();
        var before = SinkCount(AnalyticsSink);
        // The reason of 150 characters arrives cut to 100, without an ellipsis. This test signs
        // nobody in, and the UserID parameter is then "error".
        FirebaseAnalyticsEvents.LogServerNotResponding(new string('r', 150));

        var sent = SinkLines(AnalyticsSink, before + 1).Skip(before).Single();
        Assert.Equal("come_back_in_1_hour_popup", (string?)sent["name"]);
        Assert.Equal(new string('r', 100), (string?)sent["params"]!["reason"]);
        Assert.Equal("error", (string?)sent["params"]!["UserID"]);
    }

    [Fact]
    public void Remote_configuration_is_fetched_from_the_emulators_template()
    {
        StartHostedServices();
        Host.Await(RemoteConfig.FetchAsync());

        Assert.True(RemoteConfig.IsFetched);
        var template = RemoteConfigTemplate.Load();
        foreach (var key in new[] { "adoptionPage", "BoxesTargetConfig", "NotificationSettingsData" })
        {
            Assert.Equal(template[key], RemoteConfig.Backend!.GetValue(key).Text);
        }
        // A key missing from the template gives a value whose HasValue is false, not an exception.
        Assert.False(RemoteConfig.Backend!.GetValue("no-such-key").HasValue);
        Assert.Empty(Errors.Lines);
    }
}
