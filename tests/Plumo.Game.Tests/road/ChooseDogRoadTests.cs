using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A player with a dog opens the choose-dog page, looks around and leaves it
/// without a dog: the home screen shows the shelter it showed before, under its own name and state, on its map.
/// </summary>
public sealed class ChooseDogRoadTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const int Dog = 100002;

    [Fact]
    public void Leaving_the_choose_dog_page_without_a_dog_brings_the_home_screen_back_to_its_shelter()
    {
        ChooseDogNeighbours.Reset();
        Adopt(Dog);
        // Past the home screen's first-visit tutorial.
        Plumo.LocalBackend.Families.PlayerStart.Ensure(Documents, (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services
            .GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!, Uid, Backend.Clock.GetUtcNow());
        Plumo.LocalBackend.Families.PlayerDocument.Change(Documents, Uid, p => p["onBoarding"]!["myDogs"] = true);
        StartHub();
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        var orgId = (string)Backend.Host.World.Dog(Dog)!["organizationID"]!;
        var shelter = HubStore.GetShelterByName(orgId);
        var header = MyDogsRules.ShelterHeader(shelter.name);
        Host.StepUntil(() => home.currentOrgFilter == orgId && home.shelterName!.Text == header, what: "the home screen on the dog's shelter");

        // The add-a-dog card's route (before a first delivery the card itself is still locked).
        AppUI.RaiseOpenMyDogToChooseDog();
        var choose = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => !choose.IsSettling && choose.cancel!.Owner.ActiveInHierarchy, what: "the choose-dog page's cancel");
        Assert.Equal(MyDogsTexts.AllDogs, home.shelterName!.Text);
        Host.Click(choose.cancel!);

        Host.StepUntil(() => !choose.Owner.ActiveSelf, what: "the page to close");
        Host.StepUntil(() => home.currentOrgFilter == orgId && !home.myDogsMap!.mapView!.ActiveSelf, what: "the home back on its shelter");
        Assert.Equal(header, home.shelterName!.Text);
        Assert.Equal(shelter.shelterAddress.state, home.stateName!.Text);
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        ChooseDogNeighbours.Reset();
        base.Dispose();
    }
}
