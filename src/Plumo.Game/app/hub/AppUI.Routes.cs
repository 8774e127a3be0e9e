using Plumo.Engine;

/// <summary>
/// The other page routes: shop and payments, cancelling a plan, the dog profile, remote fostering and the
/// last-chance popup, account, FAQ, about and notification settings, leaderboards, profile, team and small popups.
/// Each builds its record, wires the page's ways out to other routes, calls the page's <c>Init</c> and opens it;
/// the comment of a route whose page has not landed names the call its feature puts in.
/// </summary>
public sealed partial class AppUI
{
    // Shop and payments.

    /// <summary>The main game's and the box page's shop; a second press while it is open does nothing.</summary>
    public void InitShopPage(int dogId)
    {
        if (IsOpen(shopPage)) return;
        OpenShop(dogId, nameof(InitShopPage), InitShopExplanation, false, false);
    }

    /// <summary>The home screen's shop: shared plans only, reopened afresh even when open.</summary>
    public void InitShopPageFromDogPage(int dogID) =>
        OpenShop(-1, nameof(InitShopPageFromDogPage), (pages, sprites, dogImage, headers, texts, onFinish) =>
            InitExplanationPageFromDogPage(pages, sprites ?? [], dogImage, headers, texts, onFinish), false, true);

    public void ShopPageShareMeals(int dogId)
    {
        if (IsOpen(shopPage)) return;
        OpenShop(dogId, nameof(ShopPageShareMeals), InitShopExplanation, true, false);
    }

    public void RemoteFosterToShopPage(int dogId, int mealCount, Component? monoBehaviour)
    {
        var shop = OpenShop(dogId, nameof(RemoteFosterToShopPage), InitShopExplanation, false, false);
        if (mealCount != 0) shop?.PurchaseSubscription(mealCount);
        else shop?.DeliveryPayment_Explanation_Slide();
    }

    private void InitShopExplanation(int pagesCount, List<Sprite>? sprites, string? dogImage, List<string> headers, List<string> texts, Action? onFinish) =>
        InitExplanationPage(pagesCount, sprites ?? [], dogImage, headers, texts, onFinish);

    private ShopPage? OpenShop(int dogId, string route, ShopPage.ExplanationAction toExplanation, bool openShareMealsImmediately, bool openSharedPlanOnly)
    {
        if (!Available(shopPage, route, "ShopPage")) return null;
        var shop = (ShopPage)shopPage!;
        shop.Init(DataBaseRef.GetShopData(dogId), dogId, BackToGame, ToShopLoadingPage, ToShopResultPage, ToFAQ, ToUnlimitedBillingCyclePage,
            ToSharedMealsPage, RollsToUnlimitedShipphing, toExplanation, lastChancePopUp as LastChancePopUp, true, false,
            openShareMealsImmediately, openSharedPlanOnly);
        TransitionIn(shop);
        return shop;
    }

    public void ToSharedMealsPage(ShopData shopData)
    {
        (shopSharedMealPage as ShopSharedMealPage)?.Init(shopData, ToUnlimitedBillingCyclePage, ToShopLoadingPage, ToShopResultPage);
        OpenOnTop(shopSharedMealPage, nameof(ToSharedMealsPage), "ShopSharedMealPage");
    }

    // The offer lies over the page that made it (the cancelling survey comes later in the page list than the shop's
    // pages); its purchase's loading and result pages then lie over it in turn.
    private void OpenOnTop(Component? page, string route, string pageName, string? sound = null)
    {
        OpenPage(page, route, pageName, sound);
        if (IsAlive(page)) page!.Owner.SetAsLastSibling();
    }

    public void ToUnlimitedBillingCyclePage(int dogId, BillingCyclePagePresetType shopPresetType, bool isDeliveryPurchased)
    {
        (unlimitedShippingPageNoRolls as UnlimitedShippingPageNoRolls)?.Init(shopPresetType, dogId, PlanBackToBox, ToShopLoadingPage, ToShopResultPage,
            isDeliveryPurchased);
        if (Available(unlimitedShippingPageNoRolls, nameof(ToUnlimitedBillingCyclePage), "UnlimitedShippingPageNoRolls"))
        {
            TransitionInScaling(unlimitedShippingPageNoRolls);
            // Over the offer that asked for it, wherever that offer lies.
            unlimitedShippingPageNoRolls!.Owner.SetAsLastSibling();
        }
        Play("smallWin");
    }

    /// <summary>The rolls page, over the page that asked for it.</summary>
    public void RollsToUnlimitedShipphing(Component? currentPage, int dogId)
    {
        if (Available(unlimitedShippingPage, nameof(RollsToUnlimitedShipphing), "UnlimitedShippingPage"))
        {
            ((UnlimitedShippingPage)unlimitedShippingPage!).Init(DataBaseRef.GetShopData(dogId), PlanBackToBox, ToShopLoadingPage, ToShopResultPage);
            TransitionInScaling(unlimitedShippingPage);
        }
        Play("smallWin");
    }

    public void PlanBackToBox(Component? currentPage)
    {
        SimpleTransitionOut(currentPage);
        Play("plop3");
    }

    public void ToTrialPaymentPage()
    {
        (trialPaymentPage as TrialPaymentPopup)?.Init(ToShopLoadingPage, ToShopResultPage, BackToGame);
        OpenPage(trialPaymentPage, nameof(ToTrialPaymentPage), "TrialPaymentPopup", "smallWin");
    }

    /// <summary>The payment processor's way to the payment-method page (its Init is empty; the page is only shown).</summary>
    public void ToShopPaymentMethodChoose() => OpenPage(shopPaymentMethodChoose, nameof(ToShopPaymentMethodChoose), "ShopPaymentMethodChoose", "smallWin");

    /// <summary>The loading page over the page that started a purchase; <paramref name="cts"/> is the page's own.</summary>
    public void ToShopLoadingPage(Component? currentPage, CancellationTokenSource? cts)
    {
        (shopLoadingPage as ShopLoadingPage)?.Init(CloseShopLoadingPage, cts);
        OpenOnTop(shopLoadingPage, nameof(ToShopLoadingPage), "ShopLoadingPage", "smallWin");
    }

    public void CloseShopLoadingPage()
    {
        TransitionOut(shopLoadingPage);
        Play("plop3");
    }

    /// <summary>A purchase's end: the loading page closes; only a success or a failure shows the result page.</summary>
    public void ToShopResultPage(PurchaseData purchaseData, bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string? mealName)
    {
        TransitionOut(shopLoadingPage);
        // A purchase the player cancelled shows too, with its questionnaire; one the store withdrew shows nothing.
        if (purchaseData.subscriptionState is not (SubscriptionState.SUCCESS or SubscriptionState.FAILED or SubscriptionState.CANCELLED)) return;
        (shopResultPage as ShopResultPage)?.Init(purchaseData, isFromRemoteFoster, isFromLostDog, isFromTrial, mealName);
        OpenResult(nameof(ToShopResultPage));
    }

    /// <summary>The store's result callback.</summary>
    public void ToShopResultPageIAP()
    {
        (shopResultPage as ShopResultPage)?.InitIAP();
        OpenResult(nameof(ToShopResultPageIAP));
    }

    public void ToUpdateCardLoadingPage()
    {
        (updateCardLoadingPage as UpdateCardLoadingPage)?.Init();
        OpenPage(updateCardLoadingPage, nameof(ToUpdateCardLoadingPage), "UpdateCardLoadingPage", "smallWin");
    }

    public void ToShopResultPageUpdateCard(bool isSuccess)
    {
        TransitionOut(updateCardLoadingPage);
        (shopResultPage as ShopResultPage)?.InitUpdateCard(isSuccess);
        OpenResult(nameof(ToShopResultPageUpdateCard));
    }

    private void OpenResult(string route)
    {
        if (Available(shopResultPage, route, "ShopResultPage")) TransitionInScaling(shopResultPage);
        if (IsAlive(shopResultPage)) shopResultPage!.Owner.SetAsLastSibling();
        Play("smallWin");
    }

    public void InitExplanationPage(int pagesCount, List<Sprite> sprites, string? dogImage, List<string> headerList, List<string> mainTextList,
        Action? onFinish) =>
        OpenExplanation(pagesCount, sprites, dogImage, headerList, mainTextList, onFinish, false, nameof(InitExplanationPage));

    public void InitExplanationPageFromDogPage(int pagesCount, List<Sprite> sprites, string? dogImage, List<string> headerList,
        List<string> mainTextList, Action? onFinish) =>
        OpenExplanation(pagesCount, sprites, dogImage, headerList, mainTextList, onFinish, true, nameof(InitExplanationPageFromDogPage));

    // The page is shown first, so its Init's last-page continue replaces the handler the showing gave.
    private void OpenExplanation(int pagesCount, List<Sprite> sprites, string? dogImage, List<string> headerList, List<string> mainTextList,
        Action? onFinish, bool showOnlySharedPlans, string route)
    {
        OpenPage(explanationPage, route, "ExplanationPage");
        if (!IsAlive(explanationPage)) return;
        // The slides explain the page that asked for them (the shop, the box page, remote fostering), so they lie over it.
        explanationPage!.Owner.SetAsLastSibling();
        explanationPage.Init(pagesCount, sprites, dogImage, headerList, mainTextList, onFinish, showOnlySharedPlans);
    }

    public void InitCancelSubscription()
    {
        OpenPage(cancelSubscription, nameof(InitCancelSubscription), "CancelSubscriptionPage");
        var data = new CancelSubscriptionData { planInfo = DataBaseRef.UserData?.planInfo ?? default, userID = Session.UserID };
        (cancelSubscription as CancelSubscriptionPage)?.Init(data, ToUpdateCardLoadingPage, ToShopResultPageUpdateCard, ToHelpUsImprovePage);
    }

    public void ToHelpUsImprovePage(Action? backToConfirmation)
    {
        if (DataBaseRef.pets?.petCollection.Count is not > 0) return;
        // The survey is about the player's first dog: the lowest pet id, whatever order the records came in.
        var firstDog = DataBaseRef.pets.petCollection.Values.Min(p => p.petID);
        OpenPage(helpUsImprovePage, nameof(ToHelpUsImprovePage), "HelpUsImprovePage");
        (helpUsImprovePage as HelpUsImprovePage)?.Init(backToConfirmation, DataBaseRef.GetShopData(firstDog), ToSharedMealsPage);
    }

    // The dog profile, remote fostering and the last-chance popup.

    public void GameToProfile(int petID, bool manualInit)
    {
        HubScene.Current.SetDogTouchable(false);
        if (newDogProfilePage is DogProfileBook book)
        {
            book.introClosurePage = introClosurePage;
            book.Init(dataBaseRef?.GetProfileData(PetId.Format(petID)) ?? new DogProfileData(), BackToGame, ProfileToRemoteFoster,
                RemoteConfig.ShowPackageLocation, null, adoptInRealLife, manualInit, null, overlayAdPopUp as NonRewardedAdPopUp, shieldTutorialPage);
        }
        OpenPage(newDogProfilePage, nameof(GameToProfile), "DogProfileBook", "plop1");
    }

    public void AdoptedDogToDogProfile(int petID)
    {
        (newDogProfilePage as DogProfileBook)?.AdoptedInit(dataBaseRef?.GetProfileData(PetId.Format(petID)) ?? new DogProfileData(),
            BackToMyDogsFromDogProfile, RemoteConfig.ShowPackageLocation);
        OpenPage(newDogProfilePage, nameof(AdoptedDogToDogProfile), "DogProfileBook", "plop1");
    }

    public void MyDogsToRemoteFoster(int petID) => OpenRemoteFoster(petID, nameof(MyDogsToRemoteFoster), rememberDog: true, null);

    public void MainGameToRemoteFoster(int petID) => OpenRemoteFoster(petID, nameof(MainGameToRemoteFoster), rememberDog: true, null);

    public void ProfileToRemoteFoster(int petID) => OpenRemoteFoster(petID, nameof(ProfileToRemoteFoster), rememberDog: false, null);

    /// <summary>From the last-chance popup: closing the page goes back to the popup.</summary>
    public void LastChanceDogToRemoteFoster(int petID) =>
        OpenRemoteFoster(petID, nameof(LastChanceDogToRemoteFoster), rememberDog: true, GoBackToLastChance);

    private void OpenRemoteFoster(int petID, string route, bool rememberDog, Action? closeCallBack)
    {
        if (rememberDog) dogID = petID;
        Play("smallWin");
        (remoteFosterPage as RemoteFosterPage)?.Init(FosterRecord(petID), petID, ToShopLoadingPage, ToShopResultPage, RemoteFosterToShopPage, closeCallBack);
        OpenPage(remoteFosterPage, route, "RemoteFosterPage");
    }

    private RemoteFosterData FosterRecord(int petID) => dataBaseRef?.GetRemoteFosterData(PetId.Format(petID)) ?? new RemoteFosterData();

    public void GoBackToLastChance() => TransitionIn(lastChancePopUp);

    /// <summary>The home screen's lost dogs: the last-chance popup in its reclaim form.</summary>
    public void ToReclaimPage(int petID)
    {
        dogID = petID;
        Play("smallWin");
        OpenPage(lastChancePopUp, nameof(ToReclaimPage), "LastChancePopUp");
        (lastChancePopUp as LastChancePopUp)?.ReclaimInit(FosterRecord(petID), LastChanceDogToRemoteFoster, petID, null);
    }

    public void InitLastChancePopUp(RemoteFosterData dog, Action<int> openAction, int pet, Action? closeAction)
    {
        OpenPage(lastChancePopUp, nameof(InitLastChancePopUp), "LastChancePopUp");
        (lastChancePopUp as LastChancePopUp)?.Init(dog, openAction, pet, closeAction);
    }

    // Account, FAQ, about and notification settings.

    /// <summary>The welcome page's sign-in: the account page's back leads to the welcome page.</summary>
    public void WelcomeToAccount() => ToAccount(welcomePage, BackToWelcome, nameof(WelcomeToAccount));

    public void MenuToAccount() => ToAccount(menuPage, BackToMenu, nameof(MenuToAccount));

    private void ToAccount(Component? currentPage, Action<Component?> back, string route)
    {
        if (Available(accountPage, route, "AccountPage"))
        {
            accountPage!.Init(back);
            TransitionOut(currentPage, () => TransitionInScaling(accountPage));
        }
        Play("plop1");
    }

    public void BackToWelcome(Component? currentPage)
    {
        ReplacePage(currentPage, welcomePage, nameof(BackToWelcome), "WelcomePage");
        Play("plop3");
    }

    public void BackToMenu(Component? currentPage)
    {
        ReplacePage(currentPage, menuPage, nameof(BackToMenu), "MenuPage");
        Play("plop3");
    }

    public void MenuToFaq() => ToFaqFrom("menu", nameof(MenuToFaq), "plop1");

    public void ToFAQ(string cameFrom) => ToFaqFrom(cameFrom, nameof(ToFAQ), "smallWin");

    private void ToFaqFrom(string cameFrom, string route, string sound)
    {
        OpenPage(fAQPage, route, "FAQPage", sound);
        if (IsAlive(fAQPage)) fAQPage!.Init(cameFrom);
    }

    public void MenuToAboutUs()
    {
        TransitionIn(aboutUsPage);
        Play("plop1");
    }

    /// <summary>The menu's notification settings; also the main game's way to the notification permissions.</summary>
    public void MenuToNotificationSettings()
    {
        OpenPage(notificationSettings, nameof(MenuToNotificationSettings), "NotificationsPage", "plop1");
        notificationSettings?.Init(dataBaseRef);
    }

    // Leaderboards, profile, team and the small popups.

    public void ToLeaderBoard()
    {
        Play("smallWin");
        leaderBoardPage?.Init();
        OpenPage(leaderBoardPage, nameof(ToLeaderBoard), "LeaderBoardPage");
        FirebaseAnalyticsEvents.LogLeaderboardClicked();
    }

    public void ToRecap()
    {
        Play("smallWin");
        recapPage?.Init();
        OpenPage(recapPage, nameof(ToRecap), "RecapPage");
    }

    public void ToUserProfile()
    {
        Play("smallWin");
        if (Available(userProfilePage, nameof(ToUserProfile), "UserProfilePage")) userProfilePage!.Init(myDogsPage);
        OpenPage(userProfilePage, nameof(ToUserProfile), "UserProfilePage");
    }

    /// <summary>The rescue team (inviting friends): from the home screen, the main game and the menu.</summary>
    public void ToRescueTeamPage()
    {
        OpenPage(rescueTeamPage, nameof(ToRescueTeamPage), "RescueTeamPage");
        // The home screen's latest statistics; none loaded yet (or none at all) is a team of one.
        rescueTeamPage?.Init(myDogsPage?.ReferralStats, (callback, rolls, delay, size, multiplier) => ToPromotionPopup(callback, rolls, delay, size, multiplier, bookRolls: false));
    }

    public void InitLeaderBoardMed(MainGameData mainGameData)
    {
        OpenPage(leaderBoardMed, nameof(InitLeaderBoardMed), "LeaderBoardMed");
        leaderBoardMed?.Init(mainGameData.nickName, mainGameData.name, MainGamePage.CurrentPet()?.petID ?? 0, mainGameData.image,
            mainGameData.shelter.orgId);
    }

    public void InitHowItWorksShareMeals(int animalId)
    {
        OpenPage(howItWorksShareMeals, nameof(InitHowItWorksShareMeals), "HowItWorksShareMeals");
        if (IsAlive(howItWorksShareMeals)) Utility.SafeFireAndForget(howItWorksShareMeals!.Init(animalId, ShopPageShareMeals));
    }

    /// <summary>The adoption news: the page gets the rate-us popup, then opens.</summary>
    public void InitAdoptionPage()
    {
        if (adoptionPage != null) adoptionPage.RateUsPopup = rateUspopUpGR;
        OpenPage(adoptionPage, nameof(InitAdoptionPage), "AdoptionPage");
    }

    /// <summary>The shared small popup with a header, a text and one button; the button opens the dog's profile.</summary>
    public void InitPopUPConfirmAction(string header, string text, string textOnTheButton, Action<int>? openAction, MyPets pet)
    {
        TransitionIn(simplePopUpPage);
        simplePopUpPage?.Init(header, text, textOnTheButton);
        simplePopUpPage?.SetOpenDogProfile(openAction, pet);
    }

    public void InitNewBoxPopup(Sprite? newImage, string? newName, Action? openAction, int pet, int mealsCount) =>
        InitNewBoxPopup(null, newName, openAction, pet, mealsCount, null, false, null);

    /// <summary>The warning before a box goes out with plumos only; the box pages pass their plumos-only send.</summary>
    public void InitNewBoxPopup(string? imageUrl, string? newName, Action? openAction, int pet, int mealsCount, FaceLocation? faceLocation,
        bool medicSupplyMode, string? shelterID)
    {
        OpenPage(BoxPopup, nameof(InitNewBoxPopup), "BoxPopup");
        if (BoxPopup is BoxPopup popup) popup.Init(imageUrl, newName, mealsCount, openAction, pet, faceLocation, medicSupplyMode, shelterID);
    }

    public void ToPromotionPopup(Action? callback, int rollsAmount, float popupShowDelay, int size, int multiplier) =>
        ToPromotionPopup(callback, rollsAmount, popupShowDelay, size, multiplier, bookRolls: true);

    /// <summary>The rolls popup; <paramref name="bookRolls"/> false shows rolls the backend has booked already.</summary>
    public void ToPromotionPopup(Action? callback, int rollsAmount, float popupShowDelay, int size, int multiplier, bool bookRolls)
    {
        OpenPage(promotionPopup, nameof(ToPromotionPopup), "PromotionPopup");
        (promotionPopup as PromotionPopup)?.Init(callback, rollsAmount, popupShowDelay, (MainGamePage.QuestionMarkSize)size, multiplier, bookRolls);
    }

    /// <summary>The shared text popup over the current page.</summary>
    public void OpenTextPopUpPage(string header, string subHeader)
    {
        textPopUpPage?.Init(header, subHeader);
        TransitionIn(textPopUpPage);
        Play("plop1");
    }

    /// <summary>Opens a page over the current one (with its sound); while it has not landed, only the log line.</summary>
    private void OpenPage(Component? page, string route, string pageName, string? sound = null)
    {
        if (Available(page, route, pageName)) TransitionIn(page);
        if (sound != null) Play(sound);
    }
}
