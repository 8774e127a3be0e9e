using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.App.Hub;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;
using Plumo.Platform;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene, as the program builds it, against the local backend: a new player opens the game, plays as
/// a guest, the records load behind the welcome door, and the start leads through the hub onto the home screen
/// while the start-up calls set up the delivery packages; the home screen's first-visit tutorial ends with a tap and
/// the add-a-dog card leads on to the choose-dog page, where the guest takes a first dog. With the system showing notifications, the player switches
/// live events off on the notification page from the menu: of two messages the backend then sends, only the other
/// kind reaches the screen.
/// </summary>
public sealed class FirstLaunchRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private readonly HubLog m_hubLog = new();

    [Fact]
    public void A_new_player_plays_as_a_guest_and_reaches_the_home_screen()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        NotificationPermission.Status = NotificationPermissionStatus.Authorized;
        ChooseDogNeighbours.Reset();
        Host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        Assert.False(hub.world!.ActiveSelf);

        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6); // the popup takes answers once it has faded in
        Host.ClickText(WelcomeTexts.GuestGoOn);

        Host.StepUntil(() => Session.IsGuest, what: "a guest account");
        // The record arrives before the dogs, each in its own reply.
        Host.StepUntil(() => DataBaseRef.UserData != null && DataBaseRef.pets != null, what: "the player's records and dogs");
        Assert.True(InternetConnection.IsServerResponding);
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());

        // The welcome page's start hands over to the hub: the welcome page closes, the world and the home view are on.
        Host.StepUntil(() => !hub.welcomePage!.Owner.ActiveSelf, what: "the welcome page to start the game");
        Assert.DoesNotContain(WelcomeTexts.PlayAsGuest, Host.VisibleTexts());
        Assert.True(hub.world.ActiveSelf);
        Assert.Equal(CamerasController.SelectedPriority,
            CamerasController.cameras.Single(c => c.cameraType == CameraType.MyDogsCam).camera.Priority);

        // The home screen opens on its first-visit tutorial: Duzi and five example dogs, then a tap goes on.
        var home = hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && Host.VisibleTexts().Contains(MyDogsTexts.TutorialDogName), what: "the tutorial's first dog");
        Host.StepUntil(() => Host.VisibleTexts().Contains(MyDogsTexts.TapToGoOn), what: "the tutorial's tap button");
        Assert.Equal(6, home.TutorialCards.Count);
        Host.ClickText(MyDogsTexts.TapToGoOn);
        Assert.True(home.TutorialDone);
        Assert.True(DataBaseRef.UserData!.onBoarding.myDogs);

        // A new guest has no dog yet: the add-a-dog card leads to the choose-dog page.
        // The home screen blocks presses while it checks its start-up overlays.
        Host.StepUntil(() => Host.VisibleTexts().Contains(MyDogsTexts.AddDog) && home.inputBlocker?.ActiveSelf != true,
            what: "the add-a-dog card, free to press");
        Host.ClickText(MyDogsTexts.AddDog);
        var choose = hub.myDogsChooseDogPage!;
        Host.StepUntil(() => choose.Owner.ActiveSelf, what: "the choose-dog page");

        // The start-up calls end with the delivery-package set-up, which the backend now holds (a new guest has no dogs).
        var path = PlayerRecordFamily.PackagesPath(Session.UserID!);
        Host.StepUntil(() => Backend.Host.Documents.Get(path) != null, what: "the package set-up on the backend");
        Assert.Empty((JArray)Backend.Host.Documents.Get(path)!.Data["packages"]!);

        // The device registered for push after the load.
        var uid = Session.UserID!;
        Host.StepUntil(() => Backend.Host.Documents.Query(MessagingFamily.RegistrationsCollection, [("uid", new JValue(uid))]).Count == 1,
            what: "the device's push registration");

        // The choose-dog page settles on the shelter it recommends to a new player; the guest unlocks it and takes its
        // first dog. The clouds cover the screen and clear, the backend holds the dog, and its main game opens.
        Host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && Host.VisibleTexts().Contains(ChooseDogTexts.Unlock),
            what: "the recommended shelter");
        Host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        Host.ClickText(ChooseDogTexts.Unlock);
        var dog = choose.Cards[0];
        Host.ClickText(dog.dogName!.Text);
        // Before its first roll, the new player reads how the game works.
        Host.ReadsHowItWorks(hub);
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to cover the screen");
        Host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        var petId = dog.DogID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([petId], Host.Await(EndPointManager.FetchPetsDataAsync(100, -1)).Keys);
        Assert.False(choose.Owner.ActiveSelf);

        // The main game opens on the scripted first game; after its roll, a press on the roll button spends one roll
        // on screen and on the backend, and the dog walks.
        var game = hub.mainGamePage!;
        Host.StepUntil(() => game.IsActiveAndEnabled, what: "the main game");
        Host.PlayFirstGameTutorial(game);
        // The page takes a roll once the dog stands on its tile and nothing else holds the button.
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && !game.rollInProgress && !game.dogMovementBlocked &&
                             (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["rolls"] == DataBaseRef.UserData.rolls, what: "the roll button free");
        var rolls = DataBaseRef.UserData!.rolls;
        Host.ClickText("ROLL");
        // Said in full when it fails: which of the page's holds refused the press, or what the count became.
        Assert.True(Host.VisibleTexts().Contains((rolls - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            $"The press on ROLL with {rolls} rolls left {DataBaseRef.UserData.rolls}: in progress {game.rollInProgress}, " +
            $"movement blocked {game.dogMovementBlocked}, dog moving {game.boardGameManager?.dogMovingFlag}, shower {game.showerFlag}, " +
            $"screen blocked {game.screenBlocked}, button {game.View?.rollButton.Interactable}, block panel {game.View?.blockPanel.ActiveSelf}; " +
            $"on screen: {string.Join(" | ", Host.VisibleTexts())}");
        Host.StepUntil(() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["rolls"] == rolls - 1, what: "the roll on the backend");
        Host.WaitForWalkClosingExplainer(game);
        Host.PressIntroStartIfShown(hub);
        game.backButtonAction?.Invoke(game);

        // The menu (the home screen's menu button comes with the home screen), its notification settings, a kind off, back.
        hub.MyDogsToMenu();
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.ClickText(MenuTexts.Notifications);
        var notifications = hub.notificationSettings!;
        Host.StepUntil(() => notifications.togglesList.Count == GeneralFamily.NotificationKinds.Count, what: "the notification kinds");
        Host.Click(notifications.togglesList.Single(t => t.notificationSetting!.id == "clanUpdates").toggle!);
        Host.StepUntil(() => Backend.Host.Documents.Get("users/" + uid)?.Data["permittedNotifications"]?["clanUpdates"] is { } on && !(bool)on,
            what: "the choice at the backend");
        Host.Click(notifications.backButton!);
        Assert.False(notifications.Owner.ActiveSelf);
        Assert.True(hub.menuPage!.Owner.ActiveSelf);

        Send(uid, "clanUpdates", "The rescue run is on!");
        Send(uid, "packageStatus", "Your box is on its way");
        Host.StepUntil(() => Host.VisibleTexts().Contains("Your box is on its way"), what: "the delivery banner");
        Assert.DoesNotContain("The rescue run is on!", Host.VisibleTexts());
        Assert.Empty(Errors.Lines);
    }

    private void Send(string uid, string kind, string title) =>
        Services.AdminPush.Send(Host, Backend, uid, kind, new Dictionary<string, string> { ["title"] = title, ["body"] = "Tap to see more." });

    public override void Dispose()
    {
        m_hubLog.Dispose();
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
