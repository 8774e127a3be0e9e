using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The game's own scene against the local backend: a new player plays as a guest, opens the choose-dog page as the
/// home screen's add-a-dog card does (the hub's event, until the home screen brings the card), unlocks the shelter
/// the page recommends and takes its first dog. The clouds cover the screen and clear, the backend holds the dog,
/// and the hub takes the route to the main game, which says it is not there yet.
/// </summary>
public sealed class ChooseDogRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private readonly HubLog m_hubLog = new();

    [Fact]
    public void A_new_player_takes_a_first_dog_from_the_recommended_shelter()
    {
        ChooseDogNeighbours.Reset(); // the home screen's stand-in keeps its shelter filter for the process
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepUntil(() => Host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        Host.StepSeconds(0.6);
        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepUntil(() => !hub.welcomePage!.Owner.ActiveSelf, maxFrames: 6000, what: "the welcome page to start the game");

        AppUI.RaiseOpenMyDogToChooseDog();
        var page = hub.myDogsChooseDogPage!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(ChooseDogTexts.Unlock) && !page.IsSettling && page.Cards.Count == 3,
            maxFrames: 6000, what: "the recommended shelter");
        Assert.Equal("Sunny Paws Rescue", page.shelterNameText!.Text);
        Host.StepUntil(() => page.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        Host.ClickText(ChooseDogTexts.Unlock);
        var first = page.Cards[0];
        var name = first.dogName!.Text;
        Host.ClickText(name);

        var uid = Session.UserID!;
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to cover the screen");
        Host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf, maxFrames: 6000, what: "the clouds to clear");
        Assert.Contains(first.DogID.ToString(System.Globalization.CultureInfo.InvariantCulture), DataBaseRef.pets!.petCollection.Keys);
        Assert.Single(Host.Await(EndPointManager.FetchPetsDataAsync(100, -1)).Keys, first.DogID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, m_hubLog.NotAvailable(nameof(AppUI.ChooseDogToGame), "MainGamePage"));
        Assert.False(page.Owner.ActiveSelf);
        Assert.True((bool)Backend.Host.Documents.Get("users/" + uid)!.Data["onBoarding"]!["chooseDog"]!);
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        m_hubLog.Dispose();
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
