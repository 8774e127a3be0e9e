using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene, as the program builds it, against the local backend: a new player opens the game, plays as
/// a guest and reaches the start button once the sign-in load has brought the player's records in.
/// </summary>
public sealed class FirstLaunchRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void A_new_player_plays_as_a_guest_and_the_records_load_behind_the_welcome_door()
    {
        var started = 0;
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Host.Build(GameScene.Build);
        var page = Scene.FindFirst<WelcomePage>()!;
        page.Init(() => started++, () => { });
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");

        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6); // the popup takes answers once it has faded in
        Host.ClickText(WelcomeTexts.GuestGoOn);

        Host.StepUntil(() => Session.IsGuest, what: "a guest account");
        Host.StepUntil(() => DataBaseRef.UserData != null, maxFrames: 6000, what: "the player's records");
        Assert.NotNull(DataBaseRef.pets);

        // The load went through without the server counting as down, and nothing was reported on the way.
        Assert.True(InternetConnection.IsServerResponding);
        Assert.DoesNotContain(InternetConnection.ServerErrorTitle, Host.VisibleTexts());
        Host.StepUntil(() => started == 1, maxFrames: 6000, what: "the welcome page to start the game");
        Assert.DoesNotContain(WelcomeTexts.PlayAsGuest, Host.VisibleTexts());
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
