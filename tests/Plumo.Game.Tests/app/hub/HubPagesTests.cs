using Plumo.Engine;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>The hub's pages: built when a route first opens them, once, each in its own place among the others.</summary>
public sealed class HubPagesTests(LocalBackendFixture backend) : HubTest(backend)
{
    [Fact]
    public void Only_the_welcome_page_is_built_at_the_start_and_a_page_is_built_once_by_its_first_route()
    {
        StartHubSignedOut();
        Host.Step(2);

        Assert.Single(Built<WelcomePage>());
        Assert.Empty(Built<MyDogsPage>());
        Assert.Empty(Built<MenuPage>());
        Assert.Empty(Built<MainGamePage>());
        Assert.Empty(Built<BoxPage>());

        Hub.WelcomeToMyDogs();
        Host.Step();
        Assert.True(Assert.Single(Built<MyDogsPage>()).Owner.ActiveInHierarchy);
        Assert.Empty(Built<MenuPage>());
        Assert.Empty(Built<MainGamePage>());

        Hub.MyDogsToMenu();
        Hub.BackToMyDogs(Hub.menuPage);
        Hub.MyDogsToMenu();
        Host.Step();
        Assert.True(Assert.Single(Built<MenuPage>()).Owner.ActiveInHierarchy);
        // Going back to the game from a page checks the box; no box page is built for the check.
        Hub.BackToGame(Hub.menuPage);
        Assert.Empty(Built<BoxPage>());
        Assert.Empty(Built<BoxPageBeta>());
    }

    [Fact]
    public void Pages_lie_over_each_other_in_the_same_order_whatever_order_they_are_built_in()
    {
        StartHubSignedOut();
        Host.Step();
        // Read from the top down, so each page is built before the ones it lies over.
        var pages = new Func<Component?>[]
        {
            () => Hub.welcomePage, () => Hub.myDogsPage, () => Hub.menuPage, () => Hub.aboutUsPage, () => Hub.mainGamePage,
            () => Hub.accountPage, () => Hub.userProfilePage, () => Hub.notificationSettings, () => Hub.myDogsChooseDogPage,
            () => Hub.overlayAdPopUp, () => Hub.buildPage, () => Hub.newDogProfilePage, () => Hub.dogProfilePage, () => Hub.boxPage,
            () => Hub.newShippedPage, () => Hub.boxBeta, () => Hub.BoxPopup, () => Hub.promotionPopup,
        };
        foreach (var page in pages.Reverse()) Assert.NotNull(page());
        Host.Step();

        var order = pages.Select(p => p()!.Owner).ToList();
        Assert.All(order, o => Assert.Same(Hub.Pages, o.Parent));
        Assert.Equal(order.Select(o => o.SiblingIndex).Order(), order.Select(o => o.SiblingIndex));
        // The welcome page's guest popup lies over the home screen, under the menu.
        var guest = Hub.Pages.Children.Single(c => c.Name == "GuestLoginConfirmationPopup");
        Assert.InRange(guest.SiblingIndex, Hub.myDogsPage!.Owner.SiblingIndex + 1, Hub.menuPage!.Owner.SiblingIndex - 1);
        var staging = Hub.Owner.Children.Single(c => c.Name == "PageStaging");
        Assert.False(staging.ActiveSelf);
        Assert.Empty(staging.Children);
    }

    [Fact]
    public void A_page_set_from_outside_is_kept_as_given_and_never_built()
    {
        StartHubSignedOut();
        Host.Step();
        Hub.boxPage = null;
        Hub.boxBeta = null;

        Hub.ShowBoxPage(7, false, 0, 0, _ => { });

        Assert.Equal(1, HubLog.NotAvailable(nameof(AppUI.ShowBoxPage), RemoteConfig.UseNewBoxPage ? "BoxPageBeta" : "BoxPage"));
        Assert.Empty(Built<BoxPage>());
        Assert.Empty(Built<BoxPageBeta>());
    }

    private static List<T> Built<T>() where T : class => Scene.FindAll<T>(includeInactive: true).ToList();
}
