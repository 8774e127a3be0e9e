/*
 * Runs one scenario over a table of hub routes: show a page, set the hub's reference to the
 * route's target to null, call the route, and check that the first page is still visible. Each
 * table row supplies the steps that differ as delegates, and the theory receives only the row's
 * name and looks the row up again. Most of the work is in the order: the current page is found and
 * brought in before the target is taken away, and time is stepped by hand afterwards because the
 * routes are not awaited. Visibility is judged by Shown, which looks at the page and its whole
 * parent chain.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>
/// Every route of the hub with the page it opens taken away: the page the player was on stays on screen, so no
/// route leaves an empty canvas. Routes that only close a page (the plan pages' way back, hiding the box pages,
/// the fetch game's end) have no page to miss and are not listed.
/// </summary>
public sealed class UnavailablePageRoutesTests(LocalBackendFixture backend) : HubTest(backend)
{
    /// <summary>
    /// The player's dog in the signed-in rows. ChooseDogToGame uses 100003 instead, a dog the
    /// player does not have yet, so that its arrival in the pet collection can mark the route's
    /// end.
    /// </summary>
    private const int Dog = 100002;

    /// <summary>
    /// A route: what takes its page away, how it is called from the current page, and which page that is (a stand-in
    /// page unless the route leaves a page of its own); a route that waits on the backend says when it has ended, and
    /// a page that hides its parts names a text of it that stays in view. The shell's two popups are always there:
    /// their routes open over the current page.
    /// </summary>
    private sealed record Route(string Name, Action<AppUI> TakeAway, Action<AppUI, Component> Go, Func<AppUI, Component>? From = null,
        Func<AppUI, HubLog, bool>? SignedInUntil = null, string? Text = null);

    /// <summary>
    /// Reads the hub's field when the test asks for it, not when the table is built, because no hub
    /// exists at that time.
    /// </summary>
    private static Component Home(AppUI hub) => hub.myDogsPage!;

    /// <summary>
    /// Names must be unique, since the test finds its row with Single. A row without From starts on
    /// a probe page. Rows whose route can fall back on a second page clear both: GameToBox drops
    /// boxPage and boxBeta and marks the box tutorial as shown. Two rows wait on the backend:
    /// ChooseDogToGame until pet 100003 is there and the transition page is closed, MyDogsToGame
    /// until its missing page has been logged twice. The two rows with an empty TakeAway open
    /// popups that cannot be missing.
    /// </summary>
    private static readonly Route[] s_routes =
    [
        new("WelcomeToMyDogs", h => h.myDogsPage = null, (h, _) => h.WelcomeToMyDogs(), h => h.welcomePage!),
        new("MyDogToChooseDog", h => h.myDogsChooseDogPage = null, (h, _) => h.MyDogToChooseDog(), Home),
        new("ChooseDogToGame", h => h.mainGamePage = null, (h, _) => h.ChooseDogToGame("100003", "sunny-paws", false), Home,
            (h, _) => DataBaseRef.pets?.petCollection.ContainsKey("100003") == true && !h.transitionPage!.Owner.ActiveSelf),
        new("MyDogsToGame", h => h.mainGamePage = null, (h, _) => h.MyDogsToGame(Dog, null), Home,
            (_, log) => log.NotAvailable("MyDogsToGame", "MainGamePage") == 2),
        new("InitBuildPage", h => h.buildPage = null, (h, _) => h.InitBuildPage("sunny-paws")),
        new("GameToBox", h => (h.boxPage, h.boxBeta, h.hasShownBoxTutorial) = (null, null, true), (h, _) => h.GameToBox(Dog, false, 0, 0, false)),
        new("ShowBoxTutorial", h => h.boxTutorialPage = null, (h, _) => h.ShowBoxTutorial(() => { })),
        new("ShowBoxPage", h => (h.boxPage, h.boxBeta) = (null, null), (h, _) => h.ShowBoxPage(Dog, false, 0, 0, _ => { })),
        new("ShowGoodiesInBoxPage", h => h.boxPage = null, (_, shipped) => ((ShippedPage)shipped).OpenGoodiesPopup(), OpenShippedPage,
            Text: "Shipping to"),
        new("ToShipped", h => h.newShippedPage = null, (h, _) => h.ToShipped(Dog, true, null, 0, false, null)),
        new("LittleDelayOpenShippedPage", h => h.newShippedPage = null, (h, _) => h.LittleDelayOpenShippedPage(Dog, true, null, 0, false, null)),
        new("BackToMyDogs", h => h.myDogsPage = null, (h, from) => h.BackToMyDogs(from)),
        new("BackToMyDogsFromDogProfile", h => h.myDogsPage = null, (h, from) => h.BackToMyDogsFromDogProfile(from)),
        new("BackToGame", h => h.mainGamePage = null, (h, from) => h.BackToGame(from)),
        new("MyDogsToMenu", h => h.menuPage = null, (h, _) => h.MyDogsToMenu(), Home),
        new("InitMiniGame", h => h.miniGameSelectorPage = null, (h, _) => h.InitMiniGame()),
        new("ToFindTheDogMiniGame", h => h.findTheDogPage = null, (h, _) => h.ToFindTheDogMiniGame()),
        new("ToPetYourDogMiniGame", h => h.petYourDogMiniGamePage = null, (h, _) => h.ToPetYourDogMiniGame()),
        new("ToTrickTimeMiniGame", h => h.trickTimeMiniGame = null, (h, _) => h.ToTrickTimeMiniGame()),
        new("ToGoodBadFoodMiniGame", h => h.goodBadFoodMiniGamePage = null, (h, _) => h.ToGoodBadFoodMiniGame()),
        new("ShowerTransition", h => h.transitionPage = null, (h, _) => h.ShowerTransition(null, null)),
        new("ToDogInfoTransition", h => h.transitionPage = null, (h, _) => h.ToDogInfoTransition("", "", "", MiniGameType.feedOrNot, 0, false)),
        new("ToIntroTransition", h => h.introClosurePage = null,
            (h, _) => h.ToIntroTransition("", "", "", DogStats.trust, MiniGameType.feedOrNot, 0, false)),
        new("ToClosureTransition", h => h.introClosurePage = null, (h, _) => h.ToClosureTransition(0, false)),
        new("ToCloudsTransition", h => h.transitionPage = null, (h, _) => h.ToCloudsTransition()),
        new("GameToFetch", h => h.fetchGame = null, (h, _) => h.GameToFetch(Dog)),
        new("InitShopPage", h => h.shopPage = null, (h, _) => h.InitShopPage(Dog)),
        new("InitShopPageFromDogPage", h => h.shopPage = null, (h, _) => h.InitShopPageFromDogPage(Dog)),
        new("ShopPageShareMeals", h => h.shopPage = null, (h, _) => h.ShopPageShareMeals(Dog)),
        new("RemoteFosterToShopPage", h => h.shopPage = null, (h, from) => h.RemoteFosterToShopPage(Dog, 0, from)),
        new("ToSharedMealsPage", h => h.shopSharedMealPage = null, (h, _) => h.ToSharedMealsPage(new ShopData())),
        new("ToUnlimitedBillingCyclePage", h => h.unlimitedShippingPageNoRolls = null, (h, _) => h.ToUnlimitedBillingCyclePage(Dog, 0, false)),
        new("RollsToUnlimitedShipphing", h => h.unlimitedShippingPage = null, (h, from) => h.RollsToUnlimitedShipphing(from, Dog)),
        new("ToTrialPaymentPage", h => h.trialPaymentPage = null, (h, _) => h.ToTrialPaymentPage()),
        new("ToShopPaymentMethodChoose", h => h.shopPaymentMethodChoose = null, (h, _) => h.ToShopPaymentMethodChoose()),
        new("ToShopLoadingPage", h => h.shopLoadingPage = null, (h, from) => h.ToShopLoadingPage(from, null)),
        new("ToShopResultPage", h => h.shopResultPage = null, (h, _) => h.ToShopResultPage(PurchaseData.Failed, false, false, false, null)),
        new("ToShopResultPageIAP", h => h.shopResultPage = null, (h, _) => h.ToShopResultPageIAP()),
        new("ToUpdateCardLoadingPage", h => h.updateCardLoadingPage = null, (h, _) => h.ToUpdateCardLoadingPage()),
        new("ToShopResultPageUpdateCard", h => h.shopResultPage = null, (h, _) => h.ToShopResultPageUpdateCard(true)),
        new("InitExplanationPage", h => h.explanationPage = null, (h, _) => h.InitExplanationPage(1, [], null, ["Header"], ["Text"], null)),
        new("InitExplanationPageFromDogPage", h => h.explanationPage = null, (h, _) => h.InitExplanationPageFromDogPage(1, [], null, ["Header"], ["Text"], null)),
        new("InitCancelSubscription", h => h.cancelSubscription = null, (h, _) => h.InitCancelSubscription()),
        new("ToHelpUsImprovePage", h => h.helpUsImprovePage = null, (h, _) => h.ToHelpUsImprovePage(null)),
        new("GameToProfile", h => h.newDogProfilePage = null, (h, _) => h.GameToProfile(Dog, false)),
        new("AdoptedDogToDogProfile", h => h.newDogProfilePage = null, (h, _) => h.AdoptedDogToDogProfile(Dog), Home),
        new("MyDogsToRemoteFoster", h => h.remoteFosterPage = null, (h, _) => h.MyDogsToRemoteFoster(Dog), Home),
        new("MainGameToRemoteFoster", h => h.remoteFosterPage = null, (h, _) => h.MainGameToRemoteFoster(Dog)),
        new("ProfileToRemoteFoster", h => h.remoteFosterPage = null, (h, _) => h.ProfileToRemoteFoster(Dog)),
        new("LastChanceDogToRemoteFoster", h => h.remoteFosterPage = null, (h, _) => h.LastChanceDogToRemoteFoster(Dog)),
        new("GoBackToLastChance", h => h.lastChancePopUp = null, (h, _) => h.GoBackToLastChance()),
        new("ToReclaimPage", h => h.lastChancePopUp = null, (h, _) => h.ToReclaimPage(Dog), Home),
        new("InitLastChancePopUp", h => h.lastChancePopUp = null, (h, _) => h.InitLastChancePopUp(new RemoteFosterData(), _ => { }, Dog, null), Home),
        new("WelcomeToAccount", h => h.accountPage = null, (h, _) => h.WelcomeToAccount(), h => h.welcomePage!),
        new("MenuToAccount", h => h.accountPage = null, (h, _) => h.MenuToAccount(), h => h.menuPage!),
        new("BackToWelcome", h => h.welcomePage = null, (h, from) => h.BackToWelcome(from)),
        new("BackToMenu", h => h.menuPage = null, (h, from) => h.BackToMenu(from)),
        new("MenuToFaq", h => h.fAQPage = null, (h, _) => h.MenuToFaq()),
        new("ToFAQ", h => h.fAQPage = null, (h, _) => h.ToFAQ("BoxPage")),
        new("MenuToAboutUs", h => h.aboutUsPage = null, (h, _) => h.MenuToAboutUs()),
        new("MenuToNotificationSettings", h => h.notificationSettings = null, (h, _) => h.MenuToNotificationSettings()),
        new("ToLeaderBoard", h => h.leaderBoardPage = null, (h, _) => h.ToLeaderBoard()),
        new("ToRecap", h => h.recapPage = null, (h, _) => h.ToRecap()),
        new("ToUserProfile", h => h.userProfilePage = null, (h, _) => h.ToUserProfile(), Home),
        new("ToRescueTeamPage", h => h.rescueTeamPage = null, (h, _) => h.ToRescueTeamPage()),
        new("InitLeaderBoardMed", h => h.leaderBoardMed = null, (h, _) => h.InitLeaderBoardMed(new MainGameData())),
        new("InitHowItWorksShareMeals", h => h.howItWorksShareMeals = null, (h, _) => h.InitHowItWorksShareMeals(Dog)),
        new("InitAdoptionPage", h => h.adoptionPage = null, (h, _) => h.InitAdoptionPage(), Home),
        new("InitPopUPConfirmAction", _ => { }, (h, _) => h.InitPopUPConfirmAction("Box is full", "Choose", "Go Back", null, new MyPets())),
        new("InitNewBoxPopup", h => h.BoxPopup = null, (h, _) => h.InitNewBoxPopup(null, "Rex", null, Dog, 1, null, false, null)),
        new("ToPromotionPopup", h => h.promotionPopup = null, (h, _) => h.ToPromotionPopup(null, 5, 0, 0, 1)),
        new("OpenTextPopUpPage", _ => { }, (h, _) => h.OpenTextPopUpPage("Header", "Text")),
        new("ShowLiveOpsSummary", h => h.liveOpsSummaryPage = null, (h, _) => h.ShowLiveOpsSummary(), Home),
        new("ToLiveOpsSummary", h => h.liveOpsSummaryPage = null, (h, _) => h.ToLiveOpsSummary(), Home),
        new("ShowLiveOpsEndingSoon", h => h.liveOpsEndingSoonPage = null,
            (h, _) => h.ShowLiveOpsEndingSoon([new LiveOpsDog { petId = 100002 }], null), Home),
    ];

    /// <summary>
    /// Only the names go to the test runner, because the delegates in a Route cannot be serialised
    /// into a test case. A new row in the table becomes a new case without further changes.
    /// </summary>
    public static TheoryData<string> Routes => new(s_routes.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_route_whose_page_is_not_available_keeps_the_current_page(string name)
    {
        // Throws if two rows share a name, so a duplicate shows up as a failure instead of testing
        // one row twice.
        var route = s_routes.Single(r => r.Name == name);
        // Set for each row, though only the live-event routes use it: with an active dog and a
        // summary last shown at the earliest possible time, neither an empty list nor the interval
        // can be the reason why such a route opens nothing.
        LiveOps.Active = [new LiveOpsDog { petId = 100002 }];
        GameSettings.LiveOpsSummaryLastTime = DateTime.MinValue;
        // Only rows that wait on the backend need a real player. The others run on a hub started
        // signed out, which needs no adopted dog.
        if (route.SignedInUntil != null)
        {
            // The dog and the delivered box are stored before the hub starts, so that its first
            // load already finds them.
            Adopt(Dog);
            // A box delivered: the player has earned the dog a choose-dog route adds.
            Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p => p["deliveredBoxes"] = 1);
            StartHub();
        }
        else StartHubSignedOut();
        Host.Step();
        // Evaluated while the hub still has its pages. OpenShippedPage depends on this, as it
        // opens the page through a route of its own before returning it.
        var current = route.From?.Invoke(Hub) ?? PageProbe.Create("CurrentPage");
        // From may only return a field, so the page is brought in here; otherwise a page that was
        // never shown would fail the check at the end for the wrong reason.
        AppUI.TransitionIn(current);
        Host.Step();
        // Clears the hub's reference only and comes after the current page is up. Done earlier, it
        // could disturb the start of the hub or the opening of the current page instead of the
        // route under test.
        route.TakeAway(Hub);

        // Passes on the same component, since routes such as BackToMenu take the page they leave
        // as an argument and might close it.
        route.Go(Hub, current);
        // The route's result is not awaited, so two seconds are stepped to let its delays and
        // transitions play out. A page that is hidden late would be missed by an immediate check.
        Host.StepSeconds(2);
        // The fixed two seconds may be too short for a backend answer, so these rows also wait for
        // their own sign that the route has ended.
        if (route.SignedInUntil is { } ended) Host.StepUntil(() => ended(Hub, HubLog), what: "the route's end");
        // One more second, so that anything the route does just after that sign is also seen.
        Host.StepSeconds(1);

        Assert.True(Shown(current), $"{name} left {current.Owner.Name} off the screen.");
        // Shown looks at objects and canvases only. A page that hides its parts but stays active
        // would pass it, so such a row also needs one of its texts in view.
        if (route.Text != null) Assert.Contains(route.Text, Host.VisibleTexts());
    }

    /// <summary>
    /// Brings up the shipped page for the ShowGoodiesInBoxPage row, which starts from that page's
    /// own button handler and needs a page already filled with a dog.
    /// </summary>
    private static Component OpenShippedPage(AppUI hub)
    {
        hub.ToShipped(Dog, true, null, 0, false, null);
        return hub.newShippedPage!;
    }

    // Active, and not under a switched-off canvas (a page hidden while its object stays active).
    private static bool Shown(Component page)
    {
        // False when the page or an object above it is switched off, which settles the plain case
        // without looking at canvases.
        if (!page.Owner.ActiveInHierarchy) return false;
        // Starts at the page itself and climbs to the root, where Parent is null. Each canvas on
        // the way counts, as one that is switched off hides all that is drawn under it.
        for (var o = page.Owner; o != null; o = o.Parent)
        {
            // A disabled Canvas leaves its object active, so the check above does not notice it.
            // Objects without a Canvas are passed over.
            if (o.GetComponent<Canvas>() is { } canvas && !canvas.Enabled) return false;
        }
        return true;
    }
}
