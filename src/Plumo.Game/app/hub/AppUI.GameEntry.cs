using System.Collections;
using System.Globalization;
using Plumo.Engine;

/// <summary>
/// Into one dog's main game from the home screen or the choose-dog page, its shelter's buildings, the box page
/// after the one-time box tutorial, the shipped and build pages, and the ways back.
/// </summary>
public sealed partial class AppUI
{
    /// <summary>Marks the choose-dog page as the game's source: neither live-event page.</summary>
    public sealed class ChooseDogSource;

    public const string AddDogFailedTitle = "Something went wrong";
    public const string AddDogFailedText = "We could not add this dog right now. Please try again in a moment.";
    public const string AddDogFailedButton = "OK";

    /// <summary>The home screen's way to the choose-dog page, which shows itself on the home screen's map.</summary>
    public void MyDogToChooseDog()
    {
        Play("smallWin");
        if (!Available(myDogsChooseDogPage, nameof(MyDogToChooseDog), "MyDogsChooseDogPage") || dataBaseRef == null) return;
        myDogsChooseDogPage!.Init(dataBaseRef.ChooseDogShelters, ChooseDogToGame, dataBaseRef.UpdateTutorial, ToSharedMealsPage,
            DataBaseRef.GetShopData(dogID), howItWorksPage as IHowItWorksPage, overlayAdPopUp as IOverlayAdPopUp);
    }

    /// <summary>The chosen shelter dog joins the player's dogs behind the clouds, then its game opens.</summary>
    public void ChooseDogToGame(string petID, string orgID, bool shouldUpdateUsersPickedDogAmount)
    {
        if (dataBaseRef == null || dataBaseRef.UserOwnsDog(petID)) return;
        dogID = int.Parse(petID, CultureInfo.InvariantCulture);
        transitionPage?.Init("", "", null, null, null, null, DogStats.discipline, MiniGameType.feedOrNot, 0, false, openOnly: true);
        TransitionIn(transitionPage);
        dataBaseRef.AddUserPet(petID, orgID, () =>
        {
            var game = dataBaseRef.GetNewGameData(petID);
            InitMainGamePage(new ChooseDogSource(), game, nameof(ChooseDogToGame));
            Utility.SafeFireAndForget(LoadBuild(game), Lifetime);
            // Without a game page to show the home screen and the choose-dog page stay as they are.
            var main = IsAlive(mainGamePage);
            if (main) LoadPetDataIsDone();
            transitionPage?.CloseTranstion();
            if (main) ReplacePage(myDogsChooseDogPage, mainGamePage, nameof(ChooseDogToGame), "MainGamePage");
        }, shouldUpdateUsersPickedDogAmount, AddDogFailed);
    }

    // The clouds leave and the shared dialog says the dog could not be added; the game state is as it was. A dog
    // the backend refused for the dog limit gets the choose-dog page's limit popup instead.
    private void AddDogFailed(Exception failure)
    {
        transitionPage?.CloseTranstion();
        if (myDogsChooseDogPage != null && myDogsChooseDogPage.ShowLimitPopupIfRefused(failure)) return;
        if (alertDialog != null) Utility.SafeFireAndForget(alertDialog.ShowAlert(AddDogFailedTitle, AddDogFailedText, AddDogFailedButton, Lifetime), Lifetime);
    }

    public void LoadPetDataIsDone()
    {
        HubScene.Current.SetDogTouchable(true);
        CamerasController.SelectCamera(CameraType.MyDogsToMainGame);
        world?.SetActive(true);
        HubScene.Current.ShowDog();
        m_myDogsPage.Peek?.Owner.SetActive(false);
        Play("smallWin");
    }

    /// <summary>The home screen's and the live-event pages' way into a dog's game; nobody waits for it.</summary>
    public void MyDogsToGame(int petID, object? source) => Utility.SafeFireAndForget(MyDogsToGameAsync(petID, source), Lifetime);

    public async Task MyDogsToGameAsync(int petID, object? source)
    {
        HubScene.Current.SetDogTouchable(true);
        CamerasController.SelectCamera(CameraType.MyDogsToMainGame);
        SoundManager.instance?.PlayOnce("bgSound3");
        SoundManager.instance?.Pause("bgSound2");
        dogID = petID;
        world?.SetActive(true);
        if (dataBaseRef == null) return;
        // One record for the page and the build load, so the current game data is the record the page shows.
        var game = dataBaseRef.GetNewGameData(petID.ToString(CultureInfo.InvariantCulture));
        InitMainGamePage(source, game, nameof(MyDogsToGame));
        try
        {
            await LoadBuild(game);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed build read leaves the shelter scene as it was; the game still opens.
            Utility.LogAndReport(e);
        }
        if (IsDestroyed) return;
        HubScene.Current.ShowDog();
        Play("smallWin");
        ReplacePage(myDogsPage, mainGamePage, nameof(MyDogsToGame), "MainGamePage");
    }

    /// <summary>
    /// The main game's wiring. Its <c>Init</c> takes, in order: source, the record, dataBaseRef.DeliveryDataProvider,
    /// BackToMyDogs, dataBaseRef.UpdateTutorial, GameToProfile, GameToBox, ToShipped, InitPopUPConfirmAction,
    /// InitMiniGame, ToLeaderBoard, RollsToUnlimitedShipphing, ToTrialPaymentPage, ToFAQ, InitBuildPage, InitShopPage,
    /// GameToFetch, MainGameToRemoteFoster, ToRescueTeamPage, ToGoodBadFoodMiniGame, ToTrickTimeMiniGame, the
    /// waypoint manager, OpenTextPopUpPage, the dog scene, the petting camera, ShowerTransition, InitLeaderBoardMed,
    /// ToPetYourDogMiniGame, MenuToNotificationSettings, ToClosureTransition, ToDogInfoTransition, ToPromotionPopup,
    /// trickTimeMiniGame, findTheDogPage, shieldTutorialPage, the three camera points, InitHowItWorksShareMeals and
    /// the three notification popup views; then the shipped page's video preload, the reward tween, the attraction
    /// page and the rate-us popup.
    /// </summary>
    private void InitMainGamePage(object? source, MainGameData game, string route)
    {
        if (!Available(mainGamePage, route, "MainGamePage")) return;
        mainGamePage!.Init(new MainGameInit
        {
            Source = source,
            Game = game,
            Deliveries = dataBaseRef?.DeliveryDataProvider,
            BackToMyDogs = BackToMyDogs,
            UpdateTutorial = dataBaseRef == null ? null : dataBaseRef.UpdateTutorial,
            GameToProfile = GameToProfile,
            GameToBox = r => GameToBox(r.PetId, r.MedicSupplyMode, r.MedicalTarget, r.MedicalCurrentAmount, r.Delayed),
            // The board hands its own package list; the shipped page reads the delivered dogs, which it loads itself.
            GameToShipped = r => ToShipped(r.PetId, r.FreeDelivery, r.Bubble, (int)r.Type, r.Multiplied, null),
            ToDelivered = r => ToShipped(r.PetId, r.FreeDelivery, r.Bubble, (int)ShippedPage.ShippedPageType.Delivered, r.Multiplied, r.Packages),
            InitMiniGame = InitMiniGame,
            ToLeaderBoard = ToLeaderBoard,
            ToUnlimitedShipping = RollsToUnlimitedShipphing,
            ToTrialPayment = ToTrialPaymentPage,
            ToFAQ = ToFAQ,
            ShopPage = InitShopPage,
            GameToFetch = GameToFetch,
            ToRemoteFoster = MainGameToRemoteFoster,
            OpenFriendPage = ToRescueTeamPage,
            ToGoodBadMiniGame = ToGoodBadFoodMiniGame,
            ToTrickTimeMiniGame = ToTrickTimeMiniGame,
            TextPopUp = OpenTextPopUpPage,
            ShowerTransition = ShowerTransition,
            InitLeaderBoardMed = InitLeaderBoardMed,
            ToPetYourDogMiniGame = ToPetYourDogMiniGame,
            ToNotificationPermissions = MenuToNotificationSettings,
            Closure = ToClosureTransition,
            DogInfoIntro = r => ToDogInfoTransition(r.TopHeader, r.SubHeader, r.DogName, default, r.Exp, r.AddExpInstantly),
            ToPromotionPopup = r => ToPromotionPopup(r.OnClose, r.Rolls, r.Delay, (int)r.Size, r.Multiplier),
            InitHowItWorksShareMeals = InitHowItWorksShareMeals,
        });
        // Cached now, so the shelter's video plays at once when this dog's box ships.
        (newShippedPage as ShippedPage)?.PreloadShelterVideo();
        // The board opens the rolls popup in the middle of a walk: built now, its first opening costs the walk nothing.
        _ = promotionPopup;
    }

    /// <summary>The current dog's shelter buildings, read from the backend; nothing is sent without a user id.</summary>
    public async Task LoadBuild(MainGameData mainGameData)
    {
        var uid = FirebaseInitializer.firebaseAuth?.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(uid)) return;
        if (DataBaseRef.pets?.petCollection.TryGetValue(DataBaseRef.currentPetIdStatic ?? "", out var pet) != true) return;
        var org = pet!.organizationID ?? "";
        var build = await EndPointManager.LoadBuildData(uid, org, Lifetime);
        // No record (no connection, a failed read) leaves the stored one and the loaded buildings as they are.
        if (build != null) HubScene.Current.CheckAndLoadBuild(build, org, mainGameData.shelter);
    }

    /// <summary>The home screen's and the main game's build button.</summary>
    public void InitBuildPage(string orgID)
    {
        if (!Available(buildPage, nameof(InitBuildPage), "BuildPage")) return;
        CamerasController.SelectCamera(CameraType.BuildCam);
        TransitionIn(buildPage);
        Utility.SafeFireAndForget(buildPage!.Init(dataBaseRef?.GetBuildData(orgID) ?? new BuildData { organizationID = orgID }));
    }

    /// <summary>The main game's way to the box page; a newer request replaces a waiting one.</summary>
    public void GameToBox(int petID, bool medicSupplyMode, float medicalTarget, float medicalCurrentAmount, bool delayed)
    {
        HubScene.Current.SetDogTouchable(false);
        if (boxOpeningCoroutine != null) StopRoutine(boxOpeningCoroutine);
        boxOpeningCoroutine = StartRoutine(ShowBoxCoroutine(petID, medicSupplyMode, medicalTarget, medicalCurrentAmount, delayed));
    }

    public IEnumerator ShowBoxCoroutine(int petID, bool medicSupplyMode, float medicalTarget, float medicalCurrentAmount, bool delayed)
    {
        void Open() => ShowBoxPage(petID, medicSupplyMode, medicalTarget, medicalCurrentAmount, ShowBoxTutorial);
        if (delayed)
        {
            boxOpeningWait ??= new WaitSeconds(boxOpeningDelay);
            boxOpeningWait.Seconds = boxOpeningDelay;
            yield return boxOpeningWait;
        }
        if (hasShownBoxTutorial || DataBaseRef.UserData?.rollsSum >= 100 || delayed && !RemoteConfig.ShowPackageTutorial) Open();
        else ShowBoxTutorial(Open);
        boxOpeningCoroutine = null;
    }

    /// <summary>
    /// The box tutorial; the box page opens when it closes. Shown by itself once per device: only a tutorial that
    /// showed counts as seen, so without the page the box opens at once and the tutorial stays due.
    /// </summary>
    public void ShowBoxTutorial(Action onCloseCallback)
    {
        if (!Available(boxTutorialPage, nameof(ShowBoxTutorial), "HowItWorksPage"))
        {
            onCloseCallback();
            return;
        }
        boxTutorialPage!.callBack = onCloseCallback;
        TransitionInScaling(boxTutorialPage);
        if (hasShownBoxTutorial) return;
        hasShownBoxTutorial = true;
        GameSettings.HasShownBoxTutorial = true;
    }

    public void ShowBoxPage(int petID, bool medicSupplyMode, float medicalTarget, float medicalCurrentAmount, Action<Action> showBoxTutorial)
    {
        Play("plop1");
        var page = RemoteConfig.UseNewBoxPage ? boxBeta : boxPage;
        if (!Available(page, nameof(ShowBoxPage), RemoteConfig.UseNewBoxPage ? "BoxPageBeta" : "BoxPage")) return;
        BackTransitionOut(page);
        TransitionInScaling(page);
        var data = dataBaseRef?.GetBoxData(petID.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? new BoxData();
        if (page is BoxPage classic)
        {
            classic.boardGameManager = Board;
            classic.Init(data, petID, BackToGame, ToShopLoadingPage, ToFAQ, ConfirmForPet, InitShopPage, RemoteFosterToShopPage,
                InitCancelSubscription, medicSupplyMode,
                InitNewBoxPopup, HideBoxPage);
        }
        else if (page is BoxPageBeta beta)
        {
            beta.boardGameManager = Board;
            beta.Init(data, petID, BackToGame, ConfirmForPet, medicalTarget, medicalCurrentAmount, InitShopPage, InitCancelSubscription,
                medicSupplyMode, InitNewBoxPopup, showBoxTutorial);
        }
    }

    private BoardGameManager? Board => (mainGamePage as MainGamePage)?.boardGameManager;

    // The box pages name the pet by its id; the shared popup takes the pet's record.
    private void ConfirmForPet(string header, string text, string button, Action<int>? action, int pet)
    {
        var record = DataBaseRef.pets?.petCollection.GetValueOrDefault(pet.ToString(System.Globalization.CultureInfo.InvariantCulture))
            ?? new MyPets { petID = pet };
        InitPopUPConfirmAction(header, text, button, action, record);
    }

    public void HideBoxPage()
    {
        TransitionOut(m_boxBeta.Peek);
        TransitionOut(m_boxPage.Peek);
    }

    public void ShowGoodiesInBoxPage(int mealsCount, int plumosCount, int medSuppliesCount, Action? OnClose)
    {
        if (Available(boxPage, nameof(ShowGoodiesInBoxPage), "BoxPage") && boxPage is BoxPage classic) classic.InitGoodies(mealsCount, plumosCount, medSuppliesCount, OnClose);
        else OnClose?.Invoke(); // no contents view: the page that asked shows again
    }

    /// <summary>The shipped route: the shipped page opens at once.</summary>
    public void ToShipped(int petID, bool freeDelivery, object? bubbleManager, int shippedPageType, bool isShipmentMultiplied,
        IReadOnlyCollection<DeliveryAnimalDTO>? packages) =>
        LittleDelayOpenShippedPage(petID, freeDelivery, bubbleManager, shippedPageType, isShipmentMultiplied, packages);

    public void LittleDelayOpenShippedPage(int petID, bool freeDelivery, object? bubbleManager, int shippedPageType,
        bool isShipmentMultiplied, IReadOnlyCollection<DeliveryAnimalDTO>? packages)
    {
        Play("shipped");
        if (!Available(newShippedPage, nameof(LittleDelayOpenShippedPage), "ShippedPage")) return;
        TransitionIn(newShippedPage);
        if (newShippedPage is ShippedPage page)
        {
            var data = dataBaseRef?.GetShippedData(petID.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? new ShippedData();
            page.Init(data, RemoteConfig.ShowPackageLocation, freeDelivery, bubbleManager as BubleManager, Board,
                (meals, plumos, medical, onClose) => ShowGoodiesInBoxPage(meals, plumos, medical, onClose),
                (ShippedPage.ShippedPageType)shippedPageType, packages, isShipmentMultiplied, fAQPage?.Owner,
                overlayAdPopUp as NonRewardedAdPopUp, InitExplanationPage);
        }
    }

    /// <summary>The main game's way home: the home screen is wired afresh.</summary>
    public void BackToMyDogs(Component? currentPage)
    {
        HubScene.Current.SetDogTouchable(false);
        HubScene.Current.HideHealthBar();
        CamerasController.SelectCamera(CameraType.MyDogsCam);
        world?.SetActive(true);
        HubScene.Current.SetRoadDesign(1);
        dataBaseRef?.ReloadMyDogsData();
        if (InitMyDogsPage(nameof(BackToMyDogs)) is { } home) TransitionOut(currentPage, () => TransitionIn(home));
        Play("plop3");
    }

    public void BackToMyDogsFromDogProfile(Component? currentPage)
    {
        ReplacePage(currentPage, myDogsPage, nameof(BackToMyDogsFromDogProfile), "MyDogsPage");
        Play("plop3");
    }

    /// <summary>Back to the main game; coming from anything but a box page checks whether the box is full.</summary>
    public void BackToGame(Component? currentPage)
    {
        HubScene.Current.SetDogTouchable(true);
        ReplacePage(currentPage, mainGamePage, nameof(BackToGame), "MainGamePage");
        Play("plop3");
        if (!IsBoxPage(currentPage)) HubScene.Current.DeliveryCheck();
    }

    // The box pages are the hub's two box fields (whatever their kind); an absent page is none of them.
    private bool IsBoxPage(Component? page) => page != null && (page == m_boxPage.Peek || page == m_boxBeta.Peek);
}
