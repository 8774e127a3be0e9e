using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Auth;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A dog the player sent a box to is adopted in real life (the operations tools' mark on the local backend): the next
/// start tells of it, the player celebrates, and the home screen shows the adoption notice. The news comes once.
/// </summary>
public sealed class AdoptionRoadTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const int Dog = 100002;

    private void AdoptInRealLife(int animalId)
    {
        var admin = Backend.Host.HostedTokens.MintIdToken(new HostedClaims("admin0tool", HostedTokenKind.Id, 0, Admin: true));
        var request = new Plumo.Platform.Rest.RestRequest
        {
            Uri = Backend.Host.BaseUrl + "/ops/adoptions",
            Method = "POST",
            ContentType = "application/json",
            BodyString = $"{{\"animalId\":{animalId}}}",
            Headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + admin },
        };
        Host.Await(BackEnd.RestHelper.AsAwaitable(Plumo.Platform.Rest.RestClient.Send(request), default));
    }

    private void StartUp()
    {
        StartHub();
        RemoteConfig.ShowAdoptionPage = true;
        HubStore.VictimDogID = "";
        Host.Await(Hub.ProcessStartUpPopUpsAsync(Hub.Lifetime));
    }

    [Fact]
    public void A_dog_adopted_after_its_box_is_celebrated_at_the_next_start_and_leaves_the_home_screen_its_notice()
    {
        Adopt(Dog);
        // The dog's box as the box-shipping road leaves it: delivered, with the next one being filled.
        ChangeStoredPet(Dog, p =>
        {
            var filling = p["boxes"]![0]!.DeepClone();
            p["boxes"]![0]!["delivered"] = true;
            p["boxes"]![0]!["foodGrains"] = 320.0;
            ((Newtonsoft.Json.Linq.JArray)p["boxes"]!).Add(filling);
            p["deliveries"] = 1;
        });
        AdoptInRealLife(Dog);
        Assert.Equal("ADOPTED", (string?)Backend.Host.World.Dog(Dog)!["status"]);

        StartUp();
        var page = Hub.adoptionPage!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdoptionPage.SeeThem) && page.mainConfirmButton!.Owner.Transform.LocalScale.X > 0.99f,
            what: "the adoption news");
        Assert.Contains("1 dog was", Host.VisibleTexts());
        Host.ClickText(AdoptionPage.SeeThem);
        Host.StepUntil(() => page.confirmButton!.Interactable && page.confirmButton.Owner.Transform.LocalScale.X > 0.99f, what: "the dog's card");
        Assert.Contains("1/3", Host.VisibleTexts());
        Assert.Contains("Friend", Host.VisibleTexts());
        Host.ClickText("Celebrate");
        Host.StepUntil(() => !page.Owner.ActiveSelf, what: "the news closed");

        var home = Hub.myDogsPage!;
        Assert.Equal("1", GameSettings.AdoptedNotification);
        Hub.WelcomeToMyDogs();
        Host.StepUntil(() => home.IsActiveAndEnabled && home.adoptedNotfication!.ActiveSelf, what: "the home screen with its adoption notice");
        Assert.Equal(Status.ADOPTED, DataBaseRef.pets!.petCollection[Text(Dog)].Status);

        // Told once: the next start shows nothing.
        ReloadScene();
        RemoteConfig.ShowAdoptionPage = true;
        HubStore.VictimDogID = "";
        WaitForLoad(2);
        Host.Await(Hub.ProcessStartUpPopUpsAsync(Hub.Lifetime));
        Host.StepUntil(() => Hub.adoptionPage!.AreLastAdoptedPetsInfoFetched, what: "the second fetch");
        Assert.False(AdoptionPage.IsShowing);
    }
}
