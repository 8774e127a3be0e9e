using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>The choose-dog page behind the navigation hub's routes.</summary>
public sealed class ChooseDogHubTests(LocalBackendFixture backend) : HubTest(backend)
{
    [Fact]
    public void The_hub_opens_the_page_and_a_dog_the_backend_refuses_at_the_limit_brings_the_limit_popup_not_the_error()
    {
        ChooseDogNeighbours.Reset();
        ServeDogLimits(withoutShield: 9, overall: 1);
        Adopt(100002);
        StartHub();
        BindRemoteConfig();
        Fetch();
        Hub.WelcomeToMyDogs();

        AppUI.RaiseOpenMyDogToChooseDog();
        var page = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => page.Cards.Count == 3, what: "a shelter's dogs");
        Assert.Contains(ChooseDogTexts.Title, Host.VisibleTexts());
        // The hub's home screen took its choose-dog layout under the page.
        Assert.False(Hub.myDogsPage!.deliveryInfo!.Owner.ActiveSelf);
        Assert.False(Hub.myDogsPage.myDogsMap!.mapScroll!.Enabled);
        Assert.Equal(0, HubLog.NotAvailable(nameof(AppUI.MyDogToChooseDog), "MyDogsChooseDogPage"));

        // As if the page had not known the limit: the hub adds the dog, the backend refuses it.
        Hub.ChooseDogToGame("100003", "sunny-paws", true);
        Host.StepUntil(() => Host.VisibleTexts().Contains("Your family is full"), what: "the limit popup");
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        Assert.DoesNotContain(AppUI.AddDogFailedTitle, Host.VisibleTexts());
        Assert.Equal(["100002"], DataBaseRef.pets!.petCollection.Keys.ToList());
    }

    public override void Dispose()
    {
        ChooseDogNeighbours.Reset();
        base.Dispose();
    }
}
