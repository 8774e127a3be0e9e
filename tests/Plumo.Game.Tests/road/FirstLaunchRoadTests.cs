using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene, as the program builds it, against the local backend: a new player opens the game, plays as
/// a guest, the records load behind the welcome door, and the start leads through the hub onto the home screen
/// while the start-up calls set up the delivery packages.
/// </summary>
public sealed class FirstLaunchRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private readonly HubLog m_hubLog = new();

    [Fact]
    public void A_new_player_plays_as_a_guest_and_reaches_the_home_screen()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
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
        Host.StepUntil(() => DataBaseRef.UserData != null, maxFrames: 6000, what: "the player's records");
        Assert.NotNull(DataBaseRef.pets);
        Assert.True(InternetConnection.IsServerResponding);
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());

        // The welcome page's start hands over to the hub: the welcome page closes, the world and the home view are on.
        Host.StepUntil(() => !hub.welcomePage!.Owner.ActiveSelf, maxFrames: 6000, what: "the welcome page to start the game");
        Assert.DoesNotContain(WelcomeTexts.PlayAsGuest, Host.VisibleTexts());
        Assert.True(hub.world.ActiveSelf);
        Assert.Equal(CamerasController.SelectedPriority,
            CamerasController.cameras.Single(c => c.cameraType == CameraType.MyDogsCam).camera.Priority);

        // The home screen comes with its own issue; until then the hub says so and goes on with the start-up.
        Assert.Equal(1, m_hubLog.NotAvailable(nameof(AppUI.WelcomeToMyDogs), "MyDogsPage"));

        // The start-up calls end with the delivery-package set-up, which the backend now holds (a new guest has no dogs).
        var path = PlayerRecordFamily.PackagesPath(Session.UserID!);
        Host.StepUntil(() => Backend.Host.Documents.Get(path) != null, what: "the package set-up on the backend");
        Assert.Empty((JArray)Backend.Host.Documents.Get(path)!.Data["packages"]!);
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        m_hubLog.Dispose();
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
