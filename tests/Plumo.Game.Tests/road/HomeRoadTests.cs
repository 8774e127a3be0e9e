using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest back home from the first dog's game: the dog stands in its shelter's yard as the model of its type, and
/// the home screen's recap control counts the dog's arrival; pressed, it opens the recap page with the news under
/// "New", the count clears, and the page's back arrow leads home.
/// </summary>
public sealed class HomeRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    [Fact]
    public void Back_home_the_dog_stands_in_the_yard_and_the_recap_control_opens_the_unread_news()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        var pet = MainGamePage.CurrentPet()!;
        var name = pet.localShelterData.name!;
        var home = Host.PlaysFirstGameAndGoesHome(hub, game);
        var yard = home.shelterDogsDisplay!;
        Host.StepUntil(() => yard.IsActiveAndEnabled && yard.Placed.Count == 1, what: "the dog in the yard");
        Assert.Equal(Utility.ToAnimalType(pet.localShelterData.plumoAnimalType), Assert.Single(yard.Models).Type);
        Assert.True(yard.Models[0].Model.ActiveInHierarchy);
        Assert.NotNull(yard.Placed[0].GetComponentInChildren<RawImage>()!.Texture);
        Assert.Contains(name, Host.VisibleTexts());

        var control = home.recapButton!;
        var badge = control.Owner.GetComponentInChildren<RecapCountView>()!;
        Host.StepUntil(() => badge.notificationsCount!.Text == "1", what: "the unread count");
        Assert.Contains("1", Host.VisibleTexts());

        Host.Click(control);
        var recap = hub.recapPage!;
        Host.StepUntil(() => recap.IsActiveAndEnabled && recap.entries.Count == 1 && recap.entries[0].isAnimationStopped, what: "the recap page");
        Assert.Contains(RecapPage.PageTitle, Host.VisibleTexts());
        Assert.Contains(RecapPage.NewHeader, Host.VisibleTexts());
        Assert.Contains(name + " joined your dogs", Host.VisibleTexts());
        // Nothing unread: the badge shows no figure.
        Host.StepUntil(() => badge.notificationsCount!.Text == "" && !badge.notificationsCount.Enabled, what: "the count cleared");

        Host.Click(recap.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Parent?.Name == "Header"));
        Host.StepUntil(() => !recap.Owner.ActiveSelf && home.IsActiveAndEnabled, what: "home again");
        Assert.False(badge.notificationsCount!.Enabled);
        Assert.Empty(Errors.Lines);
    }
}
