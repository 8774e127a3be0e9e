/*
 * Runs the settings page against the local backend, which supplies the list of kinds and records
 * the player's choices. OpenPage signs in, sets the stored choices, builds the page and waits for
 * its list, so each test starts with a loaded page. Tests that need a special list or a failure
 * set it through FaultProbe before they open the page, as Init is what requests it.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Services;

/// <summary>The notification settings page against the local backend: the switches it shows and what a flip sends.</summary>
public sealed class NotificationsPageTests(LocalBackendFixture backend) : BackendTest(backend)
{
    private const string SettingsPath = "/rest/general/notification-settings";
    private readonly RecordingAnalyticsBackend m_analytics = new();

    public override void Dispose()
    {
        // The probe's replies are static, so one left in place would also answer the next test's
        // request for the same path.
        FaultProbe.Clear();
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    private NotificationsPage OpenPage(Dictionary<string, bool>? choices)
    {
        SignIn();
        FirebaseAnalyticsEvents.Backend = m_analytics;
        // The choices have to be set before Init, because the switches take their first values
        // from them.
        DataBaseRef.UserData = new UserData { permittedNotifications = choices };
        NotificationsPage? page = null;
        Host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            page = NotificationsPage.Build(canvas);
        });
        page!.Owner.SetActive(true);
        page.Init(null);
        Host.StepUntil(() => !page.IsLoading, what: "the list of kinds");
        Host.Step();
        return page;
    }

    /// <summary>
    /// Turns each switch into "title=state" in the order of the children, so one comparison covers
    /// order, labels and values.
    /// </summary>
    private static string[] Shown(NotificationsPage page) =>
        page.toggleParent!.GetComponentsInChildren<NotificationSettingsToggle>().Select(t => $"{t.toggleTitle!.Text}={t.toggle!.IsOn}").ToArray();

    [Fact]
    public void Kinds_show_in_order_without_the_disabled_and_unknown_choices_show_on()
    {
        // The order fields differ from the order in the reply: 1, 2, 3 must give Adoptions, Box
        // news, Hungry dogs. The disabled kind has order 0 and would come first if it were let
        // through.
        FaultProbe.Reply("GET", SettingsPath,
            """
            [{"id":"b","label":"Box news","order":2,"enabled":true},{"id":"a","label":"Adoptions","order":1,"enabled":true},
             {"id":"c","label":"Hungry dogs","order":3,"enabled":true},{"id":"d","label":"Hidden","order":0,"enabled":false}]
            """);
        // "zzz" matches no kind and must add no switch; "b" and "c" have no choice and so show on.
        var page = OpenPage(new() { ["a"] = false, ["zzz"] = false });

        Assert.Equal(["Adoptions=False", "Box news=True", "Hungry dogs=True"], Shown(page));
        Assert.DoesNotContain("Hidden", Host.VisibleTexts());
        Assert.Contains("Hungry dogs", Host.VisibleTexts());
    }

    [Fact]
    public void Reopening_shows_each_switch_once_and_without_choices_every_kind_is_on()
    {
        var page = OpenPage(null);
        // Two loads are started without waiting between them, so a page that added switches
        // without clearing the old ones would show doubles.
        page.Init(null);
        page.Init(null);
        Host.StepUntil(() => !page.IsLoading, what: "the list again");
        Host.Step();
        Assert.Equal(GeneralFamily.NotificationKinds.Select(k => k.Label + "=True"), Shown(page));
    }

    [Fact]
    public void Switching_live_events_off_tells_the_backend_and_analytics()
    {
        var page = OpenPage(new() { ["clanUpdates"] = true });
        var uid = Session.UserID!;
        var live = page.togglesList.Single(t => t.notificationSetting!.id == "clanUpdates");
        Assert.Empty(m_analytics.Events); // the first value sends nothing

        Host.Click(live.toggle!);

        // The upload finishes some frames after the click, so the test waits until the stored
        // choice exists and is false.
        Host.StepUntil(() => Backend.Host.Documents.Get("users/" + uid)?.Data["permittedNotifications"]?["clanUpdates"] is { } v && !(bool)v,
            what: "the backend's record of the choice");
        // Each flip logs its own event, and the live-events kind adds a second one for the push
        // preference.
        Assert.Equal(["Notification_Setting_clanUpdates_False", "liveops_push_pref_status_disabled"], m_analytics.Events.Select(e => e.Name));
        Assert.False(live.toggle!.IsOn);
    }

    [Fact]
    public void A_list_that_fails_to_load_shows_no_switches_and_the_back_buttons_close_the_page()
    {
        // The fault is reported as an error, yet loading still ends; OpenPage would otherwise wait
        // in vain for IsLoading to fall.
        FaultProbe.Fail("GET", SettingsPath, 503);
        var page = OpenPage(null);

        Assert.Empty(page.togglesList);
        Assert.Contains(NotificationsPage.EmptyText, Host.VisibleTexts());
        Assert.NotEmpty(Errors.Lines);

        Host.Click(page.backButton!);
        Assert.False(page.Owner.ActiveSelf);
        page.Owner.SetActive(true);
        Host.ClickAt(new System.Numerics.Vector2(270, 40)); // the dimmed strip above the sheet
        Assert.False(page.Owner.ActiveSelf);
    }
}
