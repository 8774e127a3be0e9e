/*
 * Plays one guest's path through the composed game, with the local backend's documents as the
 * evidence for what the client has saved. The steps depend on each other: signing in yields the
 * user id and push token, the token yields a registration, and only then can a message be
 * addressed to the player. The preference is changed through the page's own toggle and awaited at
 * the backend before anything is sent.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Account;
using Plumo.Platform;

namespace Plumo.Game.Tests.Services;

/// <summary>
/// The game's own scene against the local backend: a new guest's records load, the device registers for push, the
/// player switches live events off on the notification page, and of two messages the backend sends only the other
/// kind reaches the screen.
/// </summary>
public sealed class ServicesRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    /// <summary>
    /// The settings are static, so the address of this test's backend must not stay behind for the
    /// next test.
    /// </summary>
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    [Fact]
    public void A_kind_switched_off_on_the_notification_page_is_not_delivered_and_another_kind_is()
    {
        // Permission and the location address are set before the scene is built, so the game
        // starts with both in place.
        NotificationPermission.Status = NotificationPermissionStatus.Authorized;
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Host.Build(GameScene.Build);
        Scene.FindFirst<WelcomePage>()!.Init(() => { }, () => { });
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6);
        Host.ClickText(WelcomeTexts.GuestGoOn);
        // Records and token arrive separately, so the wait needs both, with a larger frame limit
        // for the whole sign-in.
        Host.StepUntil(() => DataBaseRef.UserData != null && FirebaseMessagingNotification.Token != null, maxFrames: 6000,
            what: "the records and the push token");
        var uid = Session.UserID!;
        Host.StepUntil(() => Backend.Host.Documents.Query(Plumo.LocalBackend.Families.MessagingFamily.RegistrationsCollection,
            [("uid", new Newtonsoft.Json.Linq.JValue(uid))]).Count == 1, what: "the device's registration");

        var page = ServicesScene.Current!.NotificationsPage;
        page.Owner.SetActive(true);
        page.Init(DataBaseRef.Instance);
        Host.StepUntil(() => page.togglesList.Count == 4, what: "the notification kinds");
        Host.Click(page.togglesList.Single(t => t.notificationSetting!.id == "clanUpdates").toggle!);
        // A missing document or entry keeps the wait going; it ends when the stored value is there
        // and false.
        Host.StepUntil(() => Backend.Host.Documents.Get("users/" + uid)?.Data["permittedNotifications"]?["clanUpdates"] is { } v && !(bool)v,
            what: "the choice at the backend");
        Host.Click(page.backButton!);
        Assert.False(page.Owner.ActiveSelf);

        // The switched-off kind goes first. Once the later message is on screen, the earlier one
        // has had its chance to appear, which gives its absence below a meaning.
        Send(uid, "clanUpdates", "The rescue run is on!");
        Send(uid, "packageStatus", "Luna's box is on its way");
        Host.StepUntil(() => Host.VisibleTexts().Contains("Luna's box is on its way"), what: "the delivery banner");
        Assert.DoesNotContain("The rescue run is on!", Host.VisibleTexts());
        Assert.Empty(Errors.Lines);
    }

    private void Send(string uid, string kind, string title) =>
        AdminPush.Send(Host, Backend, uid, kind, new Dictionary<string, string> { ["title"] = title, ["body"] = "Tap to see more." });
}
