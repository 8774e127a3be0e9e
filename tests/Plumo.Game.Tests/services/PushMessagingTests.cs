/*
 * Follows a push token and a push message between the game and the local backend. StartMessaging
 * starts the hosted services and adds the messaging component; invoking userDataLoaded then stands
 * for a load of the player's data, which fetches a token and binds it to the signed-in player. The
 * backend stores registrations under a hash of the token with the player's id in "uid", and
 * BoundTo reads them back by that id. Messages go the other way, from AdminPush to a banner and
 * from there to analytics.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Platform;

namespace Plumo.Game.Tests.Services;

/// <summary>
/// Push messaging against the local backend: every load registers a fresh token for the signed-in player; a
/// message the backend sends shows as a banner while the system shows notifications, and opening it is counted.
/// </summary>
public sealed class PushMessagingTests(LocalBackendFixture backend) : BackendTest(backend)
{
    private readonly RecordingAnalyticsBackend m_analytics = new();

    public override void Dispose()
    {
        // The permission and the messaging state are static and would otherwise reach the next
        // test.
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
        FirebaseMessagingNotification.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The registrations that carry this player's id. A token registered while nobody is signed in
    /// has a null "uid" and is not among them.
    /// </summary>
    private List<StoredDocument> BoundTo(string uid) =>
        Backend.Host.Documents.Query(MessagingFamily.RegistrationsCollection, [("uid", new JValue(uid))]);

    private FirebaseMessagingNotification StartMessaging()
    {
        StartHostedServices();
        FirebaseAnalyticsEvents.Backend = m_analytics;
        FirebaseMessagingNotification? component = null;
        Host.Build(() => component = new SceneObject("Messaging").AddComponent<FirebaseMessagingNotification>());
        Host.Step(2);
        return component!;
    }

    [Fact]
    public void Each_load_replaces_the_token_and_registers_it_for_the_player()
    {
        var uid = SignIn();
        StartMessaging();
        var tokens = new List<string>();
        for (var load = 1; load <= 2; load++)
        {
            DataBaseRef.userDataLoaded?.Invoke();
            // Waits for a token not seen before and for its hash at the backend, since the new
            // token can be set before its upload is done.
            Host.StepUntil(() => FirebaseMessagingNotification.Token is { } t && !tokens.Contains(t) &&
                                 BoundTo(uid).Select(d => d.Id).Contains(MessagingFamily.HashOf(t)), what: $"load {load}'s token at the backend");
            tokens.Add(FirebaseMessagingNotification.Token!);
        }
        // The first token was given up, so only the second is bound.
        Assert.Equal([MessagingFamily.HashOf(tokens[1])], BoundTo(uid).Select(d => d.Id));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_token_while_signed_out_is_kept_not_uploaded_and_an_empty_token_changes_nothing()
    {
        StartMessaging();
        // Called directly because no player data loads while signed out. The token is registered
        // all the same, but with no player attached.
        Host.Await(FirebaseMessagingNotification.InitializeMessagingAsync(default));
        var token = FirebaseMessagingNotification.Token!;
        Assert.NotNull(Backend.Host.Documents.Get($"{MessagingFamily.RegistrationsCollection}/{MessagingFamily.HashOf(token)}"));
        Assert.Null((string?)Backend.Host.Documents.Get($"{MessagingFamily.RegistrationsCollection}/{MessagingFamily.HashOf(token)}")!.Data["uid"]);

        var uid = SignIn();
        FirebaseMessagingNotification.SetToken(uid, "");
        FirebaseMessagingNotification.SetToken(uid, null);
        // Thirty frames give a mistaken upload time to arrive; checked at once, the empty result
        // would prove little. It also shows that signing in does not bind the earlier token by
        // itself.
        Host.Step(30);
        Assert.Equal(token, FirebaseMessagingNotification.Token);
        Assert.Empty(BoundTo(uid));
    }

    [Fact]
    public void A_refused_upload_is_reported_without_the_token()
    {
        var uid = SignIn();
        StartMessaging();
        const string madeUp = "madeUpRegistrationToken0001";
        // The backend does not know this token and refuses it, but the game keeps it as its
        // current one.
        FirebaseMessagingNotification.SetToken(uid, madeUp);
        Host.StepUntil(() => Errors.Count > 0, what: "the refused upload's report");
        // Reports are written out on a flush, so the file is read after it.
        Host.Await(FirebaseInitializer.App!.Crashes.FlushAsync());
        var reports = File.ReadAllText(Backend.SinkPath(JsonLinesSinks.CrashReports));
        // Finding the request's path proves that the report is there; without this check an empty
        // file would pass the next one.
        Assert.Contains("/rest/users/set-token/", reports);
        Assert.DoesNotContain(madeUp, reports);
        Assert.Equal(madeUp, FirebaseMessagingNotification.Token);
    }

    [Theory]
    [InlineData(NotificationPermissionStatus.Authorized, true)]
    [InlineData(NotificationPermissionStatus.Denied, false)]
    public void A_live_event_message_shows_a_banner_while_allowed_and_opening_it_is_counted(NotificationPermissionStatus permission, bool shown)
    {
        NotificationPermission.Status = permission;
        var uid = SignIn();
        StartMessaging();
        DataBaseRef.userDataLoaded?.Invoke();
        // Sending before the token is bound would leave the backend with no device to reach for
        // this player.
        Host.StepUntil(() => BoundTo(uid).Count == 1, what: "the registered token");
        var arrived = 0;
        // Counts arrivals apart from the banner, so the denied case also has something to wait for
        // before it checks that nothing shows.
        FirebaseInitializer.App!.Messaging.MessageArrived += (_, _) => arrived++;

        AdminPush.Send(Host, Backend, uid, "clanUpdates", new Dictionary<string, string>
        {
            ["EVENT_TYPE"] = "clanStarted", ["title"] = "The rescue run is on!", ["body"] = "Your team needs you.",
        });
        Host.StepUntil(() => arrived == 1, what: "the message on the device");

        Assert.Equal(shown, Host.VisibleTexts().Contains("The rescue run is on!"));
        if (!shown)
        {
            // With the permission denied the message still arrives, but no banner is made, so
            // there is nothing to open.
            Assert.Null(PushBanner.Current);
            return;
        }
        // The session's own start-up logs its sign-in; only what the press logs is counted.
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        m_analytics.Events.Clear();
        Host.ClickText("The rescue run is on!");
        // Opening a live-event message logs two events in this order, and the press also removes
        // the banner.
        Assert.Equal(["liveops_push_opened", "Push_Notification_Opened"], m_analytics.Events.Select(e => e.Name));
        Assert.Null(PushBanner.Current);
    }

    [Fact]
    public void An_unopened_banner_goes_after_five_seconds_and_other_messages_count_only_as_opened()
    {
        NotificationPermission.Status = NotificationPermissionStatus.Authorized;
        StartMessaging();
        FirebaseMessagingNotification.FirebaseInitializerOninitialized();
        PushBanner.Show(new Plumo.Platform.Hosted.PushMessage(new Dictionary<string, string> { ["title"] = "Luna misses you" }), () => { });
        // Looks half a second before the end and, one second later, half a second after it, so the
        // exact frame does not matter.
        Host.StepSeconds(PushBanner.Seconds - 0.5);
        Assert.Contains("Luna misses you", Host.VisibleTexts());
        Host.StepSeconds(1);
        Assert.DoesNotContain("Luna misses you", Host.VisibleTexts());

        // Neither another event type nor a message without one logs the live-event entry; each
        // counts once as opened. The banner that ran out adds nothing to the two.
        FirebaseMessagingNotification.OnMessageReceived(new Plumo.Platform.Hosted.PushMessage(new Dictionary<string, string> { ["EVENT_TYPE"] = "boxShipped" }));
        FirebaseMessagingNotification.OnMessageReceived(new Plumo.Platform.Hosted.PushMessage(new Dictionary<string, string>()));
        Assert.Equal(["Push_Notification_Opened", "Push_Notification_Opened"], m_analytics.Events.Select(e => e.Name));
    }
}
