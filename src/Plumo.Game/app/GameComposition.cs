using Plumo.Engine;

/// <summary>
/// The one place where the running game binds each seam between its folders to the real owner: the hub's scene
/// managers, the board's and the main game's neighbours, the home screen as the choose-dog page sees it, and the
/// store's attribution events. Called by <see cref="GameScene.Build"/> before the hub is built, at start and after
/// every reload; owners that are built later (the pages, the dog scene) are found when a seam is used, so binding
/// builds nothing. A seam whose feature is not built yet keeps its default, which logs "[Seam] ... not bound" in
/// development; <see cref="Waiting"/> lists them, and each feature takes its own lines out when it lands.
/// Main thread only.
/// </summary>
public static class GameComposition
{
    /// <summary>The seams left at their defaults, as their "[Seam]" lines name them, with the feature each waits for.</summary>
    public static readonly IReadOnlyDictionary<string, string> Waiting = new Dictionary<string, string>
    {
    };

    public static void Bind()
    {
        HubScene.Current = new GameHubScene();
        // The hub scene loads the buildings through the build manager, which must not hand them back to the hub.
        BuildManager.Loader = null;
        BoardNeighbours.Current = new GameBoardNeighbours();
        BoardGameManager.SimplePopUp = ShowSimplePopUp;
        EndPointManager.PetSaveRefused = StoredDogRecovery.Refused;
        ExternalOpeners.Notice = ShowSimplePopUp;
        // The home screen is built on first use: the choose-dog page, opened from it, finds it when it asks.
        ChooseDogNeighbours.Home = ChooseDogNeighbours.HomeOf(() => AppUI.Instance?.myDogsPage);

        MainGameNeighbours.NotificationAskShowing = () => NotificationAsks.AskPopUpShowing;
        MainGameCareNeighbours.MakeDogDirty = () => AppUI.Instance?.BuiltMainGamePage?.Scene?.Care.MakeDogDirty();
        MainGameDisplayNeighbours.ProfileHasNews = pet => DogProfileBook.HasSomethingToClaim(pet, DataBaseRef.MainGameData?.shelter ?? default);

        ChooseDogNeighbours.LogTotalDogsAdded = AppsflyerEvents.Total_dogs_added;
        StoreNeighbours.LogAddPet = AppsflyerEvents.LogAddPet;
        StoreNeighbours.LogDeliveriesSent = AppsflyerEvents.LogDeliveriesSent;
        StoreNeighbours.LogDeliverySent = AppsflyerEvents.Delivery_sent;
        BindAds();

        BindHelp();
        BindTeams();
        BindDevTools();
        BindMainProgressBar();
        BindShop();
        BindLeaderboards();
        BindLiveOps();
        BindProfileRecap();
        BindShieldReveal();
        BindTutorials();
        BindStaticEvents();

        // Seams whose default is already the real owner, left as they are:
        // - AppSettings.Current: the program's settings, loaded by the program before the scene is built.
        // - AccountShell.Current: the shell's stored settings and sound manager (StoredAccountShell).
        // - ProfileBus.Current: the main game page's message bus (MainGameProfileBus).
        // - FreeRollsClient.Current: the free rolls' backend client.
        // - GameStateServices.Current: health, server time, the notification manager and the backend; its members
        //   that wait for live events or leaderboards log for themselves.
        // - DogSceneHooks.Current and BallHooks.Current: filled in by the main game page, their owner, as it builds
        //   the dog's scene and turns ball mode on.
        // - ContactsDataProvider.AddressBook: the desktop's address book (the data folder's contacts file) with the
        //   game's own access question.
    }

    // The static hand-overs between folders: the milestone claim marks the main game for its home-button tutorial,
    // a dog lost from the store rebuilds the home screen's cards, the home screen hides the board's monument, the
    // first run is marked in the stored settings, and a component handler's exception reaches the error sink.
    private static void BindStaticEvents()
    {
        ShippedPage.setJustFinishedSendingDeliveries = () =>
        {
            if (AppUI.Instance?.BuiltMainGamePage is { } game) game.JustFinishedSendingDeliveries = true;
        };
        StoreNeighbours.FetchCards = () => MyDogsPage.FetchCards?.Invoke();
        MyDogsPage.OnPageOpen = () => AppUI.Instance?.BuiltMainGamePage?.Scene?.Board.Monument?.HideAll();
        FirebaseAnalyticsEvents.FirstLaunchStore = new StoredFirstLaunchStore();
        FirebaseInitializer.initialized -= FirebaseAnalyticsEvents.LogFirstSession;
        FirebaseInitializer.initialized += FirebaseAnalyticsEvents.LogFirstSession;
        Scene.HandlerError = ReportHandlerError;
    }

    private static void ReportHandlerError(Component component, string handler, Exception error)
    {
        if (error is not OperationCanceledException) Log.Info($"{component.GetType().Name}.{handler} on '{component.Owner}' failed");
        Utility.LogAndReport(error);
    }

    private sealed class StoredFirstLaunchStore : IFirstLaunchStore
    {
        public bool HasKey(string key) => StoredSettings.HasKey(key);

        public void SetInt(string key, int value)
        {
            StoredSettings.SetInt(key, value);
            StoredSettings.Save();
        }
    }

    // The main game holds still while a tutorial overlay is up or the tutorial camera lifts the dog; auto-roll also
    // waits for the popups a landing opens.
    private static void BindTutorials()
    {
        MainGameNeighbours.TutorialActive = () => FTUEScreen.IsActive || FTUEIngameCamera.IsShowing;
        MainGameNeighbours.LandingPopupShowing = () => DogProfileBook.IsShowing || AppUI.Instance?.LandingFrameShowing == true;
    }

    // The board's rewards reach the leaderboards through GameBoardNeighbours; the load binds them to each player.
    private static void BindLeaderboards()
    {
        DefaultGameStateServices.Leaderboards = LeaderboardManager.Init;
    }

    // The live-event registry: filled at each sign-in load, for a newly chosen dog and by a medical delivery (the
    // board's neighbours), emptied of a lost dog; the clan page's countdown reads its window.
    private static void BindLiveOps()
    {
        DefaultGameStateServices.LiveOps = LiveOpsManager.Initialize;
        StoreNeighbours.AddLiveOpsPet = LiveOpsManager.AddLiveOpsPet;
        StoreNeighbours.RemoveEventDog = LiveOpsManager.RemoveEventDog;
        LeaderBoardMed.EventEndOf = petId => LiveOpsManager.GetEventDogById(petId)?.endTime;
    }

    // The profile page shows the player's recap feed below the achievements.
    private static void BindProfileRecap()
    {
        UserProfilePage.BuildRecapFeed = RecapPage.BuildEmbedded;
    }

    // The Health Shield reveal: the main game sets it up for its dog and asks it to check, holds auto-roll while it
    // shows, and hands it the dog whose heart the shield flies into.
    private static void BindShieldReveal()
    {
        MainGameDisplayNeighbours.ShieldTutorial = (shown, key, progress) =>
        {
            if (AppUI.Instance is not { shieldTutorialPage: { } page } hub) return;
            page.animalManager = hub.BuiltMainGamePage?.animalManager;
            page.Init(shown, key, progress);
            page.ProcessShowHeartShieldTutorial();
        };
        MainGameDisplayNeighbours.ShieldCheck = () => AppUI.Instance?.shieldTutorialPage?.ProcessShowHeartShieldTutorial();
        MainGameDisplayNeighbours.ShieldRevealShowing = () => AppUI.Instance?.shieldTutorialPage?.IsShowing() == true;
    }

    // The questionnaire for the home screen's cancelled-plan note, the board and the rate-us popup; the first-dog
    // how-it-works page for the choose-dog page.
    private static void BindHelp()
    {
        MyDogsNeighbours.Current = new GameMyDogsNeighbours();
        GameReview.FeedbackPopup = new HubFeedbackPopup();
        ChooseDogNeighbours.HowItWorks = new HubHowItWorksPage();
    }

    // The team feature's texts and every share go through the desktop's own sheets.
    private static void BindTeams()
    {
        SendSMS.HandOff = new SmsSheet();
        ShareManager.Sheet = new ShareSheet();
        ShippedPage.ShareAction = (subject, text) => ShareManager.InitAction?.Invoke(subject, text);
    }

    // The main-bar campaign: the board and the page reach it through the board's neighbours (GameBoardNeighbours),
    // its widget is built on the main game page, the reward particles take its sparkle, and the campaign channel's
    // snapshots go to the scene's campaign handler.
    private static void BindMainProgressBar()
    {
        MainGamePage.BuildCampaignBar = MainProgressBarUIController.Build;
        MainGamePage.MainProgressBarUpdate = tokens =>
            AppUI.Instance?.BuiltMainGamePage?.CampaignBar?.UpdateProgressUI(tokens) ?? Task.CompletedTask;
        AttractionPage.CampaignTokenSprite = CampaignSparkle;
        var services = GameStateServices.Current is CampaignGameStateServices bound ? bound.Inner : GameStateServices.Current;
        GameStateServices.Current = new CampaignGameStateServices(services);
    }

    // The first frame of the campaign's 4 x 4 sparkle sheet.
    private static Sprite? CampaignSparkle()
    {
        if (MainProgressBarFeature.Instance?.Asset(MainBarAssetType.CLAIM_ANIMATION_SPRITE_SHEET) is not { } sheet) return null;
        var texture = sheet.Texture;
        return s_sparkle is { } kept && kept.Texture == texture
            ? kept
            : s_sparkle = new Sprite(texture, new PixelRect(0, 0, Math.Max(1, texture.Width / 4), Math.Max(1, texture.Height / 4)));
    }

    private static Sprite? s_sparkle;

    // Rolls count towards the home screen's ad only while that ad may show; a dog added without the hub's popup
    // gets the hub's.
    private static void BindAds()
    {
        MainGameNeighbours.NonRewardedAdsMayShow = () =>
            RemoteConfig.AdsConfigV2?.isDogCardClickAdsEnabled == true && NonRewardedAdPopUp.CommonCriteriaToShow;
        ChooseDogNeighbours.OverlayAd = new HubOverlayAd(() => AppUI.Instance?.overlayAdPopUp as NonRewardedAdPopUp);
    }

    private sealed class HubOverlayAd(Func<NonRewardedAdPopUp?> popUp) : IOverlayAdPopUp
    {
        public event Action? OnNativeOverlayAdShown
        {
            add { if (popUp() is IOverlayAdPopUp p) p.OnNativeOverlayAdShown += value; }
            remove { if (popUp() is IOverlayAdPopUp p) p.OnNativeOverlayAdShown -= value; }
        }

        public bool CommonCriteriaToShow => NonRewardedAdPopUp.CommonCriteriaToShow;

        public void ShowPopup(Action continuation, Func<bool> condition)
        {
            if (popUp() is { } p) p.ShowPopup(continuation, condition);
            else continuation();
        }
    }

    // The store's purchases end on the hub's result page: a recorded one as a success, one not recorded as a failure.
    // A cancelled card purchase asks why through the hub's questionnaire.
    private static void BindShop()
    {
        IAPManager.ShowResult = recorded =>
        {
            if (AppUI.Instance is not { } hub) return;
            if (recorded) hub.ToShopResultPageIAP();
            else hub.ToShopResultPage(PurchaseData.Failed, false, false, false, null);
        };
        ShopResultPage.FeedbackPopup = new HubFeedbackPopup();
    }

    // The board's milestone popups (the add-friend one) use the shell's simple popup.
    private static void ShowSimplePopUp(string header, string text, string button, Action action)
    {
        if (AppUI.Instance?.simplePopUpPage is not { } popUp) return;
        AppUI.TransitionIn(popUp);
        // A note answers what the player just did, over the page (or menu) it was done on.
        popUp.Owner.SetAsLastSibling();
        popUp.Init(header, text, button);
        popUp.OnConfirm(action);
    }

    // The debug panel exists only in development builds; its options reach the features they drive.
    private static void BindDevTools()
    {
#if DEVELOPMENT_BUILD
        // The mediation network's own debugger page, once the ads have made it (at the first remote-config fetch).
        DebugPanelNeighbours.ShowMediationDebugger = () =>
        {
            if (AdsManager._applovinAdsProvider?.Client is not { } mediation) return false;
            mediation.ShowMediationDebugger();
            return true;
        };
        DebugPanelNeighbours.Contacts = new DebugContacts(
            () => ContactsDataProvider.PermissionStatus.ToString(),
            ContactsDataProvider.RequestPermissionAsync,
            async () => (await ContactsDataProvider.GetContactsAsync()).Select(c => c.PhoneNumbers.Count).ToList());
#endif
    }
}
