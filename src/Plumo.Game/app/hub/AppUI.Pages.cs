using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The hub's pages, each built the first time something reads it (its route, as a rule) and kept from then on, so
/// the welcome page's first frame waits only for the welcome page. A page is built under an inactive staging object,
/// so nothing of it wakes before it is placed, then moved, with whatever its builder put beside it, to the place it
/// would have had had every page been built at the start: the pages canvas keeps one empty, hidden marker per page
/// in the order the pages lie over each other. A page assigned from outside (a test's probe, null included) is kept
/// as given and never built.
/// </summary>
public sealed partial class AppUI
{
    private SceneObject m_staging = null!;

    private sealed class PageSlot<T>(AppUI hub, string name, Func<SceneObject, T> build, SceneObject? marker, SceneObject? target)
        where T : Component
    {
        private T? m_page;

        public bool Settled { get; private set; }

        /// <summary>The page if it has been built or assigned; never builds.</summary>
        public T? Peek => m_page;

        public T? Get()
        {
            if (!Settled) Set(hub.BuildStaged(name, build, marker, target));
            return m_page;
        }

        public void Set(T? page)
        {
            m_page = page;
            Settled = true;
        }
    }

    private PageSlot<T> Slot<T>(string name, Func<SceneObject, T> build) where T : Component
    {
        var marker = SceneObject.Create<RectTransform>(name + "Place", Pages);
        marker.SetActive(false);
        return new PageSlot<T>(this, name, build, marker, Pages);
    }

    /// <summary>Builds under the staging object, then moves what was built to just after the marker under the target.</summary>
    private T BuildStaged<T>(string name, Func<SceneObject, T> build, SceneObject? marker, SceneObject? target) where T : Component
    {
        var into = target ?? Owner;
        var page = StagedBuild.Build(m_staging, build, into,
            () => marker != null && marker.Parent == into ? marker.SiblingIndex + 1 : into.Children.Count);
        Utility.Log(nameof(AppUI), $"built {name}");
        return page;
    }

    private PageSlot<MyDogsPage> m_myDogsPage = null!;
    private PageSlot<MenuPage> m_menuPage = null!;
    private PageSlot<AboutUsPage> m_aboutUsPage = null!;
    private PageSlot<MainGamePage> m_mainGamePage = null!;
    private PageSlot<global::Pages.Account.AccountPage> m_accountPage = null!;
    private PageSlot<UserProfilePage> m_userProfilePage = null!;
    private PageSlot<NotificationsPage> m_notificationSettings = null!;
    private PageSlot<MyDogsChooseDogPage> m_myDogsChooseDogPage = null!;
    private PageSlot<Component> m_overlayAdPopUp = null!;
    private PageSlot<BuildPage> m_buildPage = null!;
    private PageSlot<Component> m_newDogProfilePage = null!;
    private PageSlot<DogProfilePage> m_dogProfilePage = null!;
    private PageSlot<Component> m_boxPage = null!;
    private PageSlot<Component> m_newShippedPage = null!;
    private PageSlot<Component> m_boxBeta = null!;
    private PageSlot<Component> m_boxPopup = null!;
    private PageSlot<Component> m_promotionPopup = null!;
    private PageSlot<FindTheDogGame> m_findTheDogPage = null!;
    private PageSlot<GoodBadFoodGame> m_goodBadFoodMiniGamePage = null!;
    private PageSlot<MiniGameSelectorPage> m_miniGameSelectorPage = null!;
    private PageSlot<IntroClosurePage> m_introClosurePage = null!;
    // Pet-your-dog, trick time and fetch.
    private PageSlot<PetYourDogMiniGame> m_petYourDogMiniGamePage = null!;
    private PageSlot<FetchController> m_fetchGame = null!;
    private PageSlot<TrickTimeMiniGame> m_trickTimeMiniGame = null!;
    private PageSlot<GameReview> m_servicesPopUps = null!;
    private PageSlot<ExplanationPage> m_explanationPage = null!;
    private PageSlot<FAQPage> m_fAQPage = null!;
    private PageSlot<HowItWorksPage> m_howItWorksPage = null!;
    private PageSlot<HowItWorksShareMeals> m_howItWorksShareMeals = null!;
    private PageSlot<UserFeedbackPopup> m_userFeedbackPopup = null!;
    private PageSlot<Component> m_shopPage = null!, m_remoteFosterPage = null!, m_unlimitedShippingPage = null!, m_lastChancePopUp = null!;
    private PageSlot<Component> m_shopSharedMealPage = null!;
    private PageSlot<Component> m_unlimitedShippingPageNoRolls = null!, m_trialPaymentPage = null!, m_shopLoadingPage = null!, m_updateCardLoadingPage = null!, m_shopResultPage = null!;
    // Leaderboards and the live event's clan.
    private PageSlot<LeaderBoardPage> m_leaderBoardPage = null!;
    private PageSlot<LeaderBoardMed> m_leaderBoardMed = null!;
    private PageSlot<VevAziriTeamUI> m_vevAziriTeamUI = null!;
    private PageSlot<VevAziriPopUp> m_vevAziriPopUp = null!;
    private PageSlot<HowItWorksVevAziri> m_howItWorksVevAziri = null!;
    private PageSlot<VevAziriInvitePopUp> m_vevAziriInvitePopUp = null!;
    private PageSlot<VevAziriFloatingReminderUI> m_vevAziriFloatingReminderUI = null!;
    private PageSlot<VevAziriNewUserWithInvitePopUps> m_vevAziriNewUserWithInvitePopUps = null!;
    private PageSlot<RescueTeamPage> m_rescueTeamPage = null!;
    private PageSlot<ShareProgressPopup> m_shareProgressPopup = null!;
    // The live events' start-up popups.
    private PageSlot<LiveOpsEndingSoonPage> m_liveOpsEndingSoonPage = null!;
    private PageSlot<LiveOpsSummaryPage> m_liveOpsSummaryPage = null!;
    // The recap feed.
    private PageSlot<RecapPage> m_recapPage = null!;
    // Real adoptions: the start-up news and the dog's shelter to call or write to.
    private PageSlot<AdoptionPage> m_adoptionPage = null!;
    private PageSlot<AdoptInRealLifePage> m_adoptInRealLife = null!;
    // The Health Shield reveal, over every page.
    private PageSlot<ShieldTutorialPage> m_shieldTutorialPage = null!;
    // The box's how-it-works page, before a new player's first box and from the box page's question button.
    private PageSlot<HowItWorksPage> m_boxTutorialPage = null!;
    private AdoptionNotificationPopUpView? m_adoptionPopUp;
    private DeliveryNotificationPopUpView? m_deliveryPopUp;
    private LoseDogNotificationPopUpView? m_loseDogPopUp;

    /// <summary>
    /// One slot per page, in the order the pages lie over each other: the home screen just above the welcome page
    /// (under its guest popup), the rest over them in turn. The notification asks and the rate-us popup have a
    /// canvas of their own under the hub and are built together.
    /// </summary>
    private void AddPageSlots()
    {
        m_myDogsPage = Slot("MyDogsPage", layer => MyDogsPage.Build(layer, dataBaseRef));
        Pages.Children[^1].SiblingIndex = 1;
        m_menuPage = Slot("MenuPage", MenuPage.Build);
        m_aboutUsPage = Slot("AboutUsPage", AboutUsPage.Build);
        m_mainGamePage = Slot("MainGamePage", MainGamePage.Build);
        m_accountPage = Slot("AccountPage", layer => global::Pages.Account.AccountPage.Build(layer, alertDialog));
        m_userProfilePage = Slot("UserProfilePage", UserProfilePage.Build);
        m_notificationSettings = Slot("NotificationsPage", NotificationsPage.Build);
        m_myDogsChooseDogPage = Slot("MyDogsChooseDogPage", MyDogsChooseDogPage.Build);
        m_servicesPopUps = new PageSlot<GameReview>(this, "ServicesPopUps", BuildServicesPopUps, null, Owner);
        m_overlayAdPopUp = Slot<Component>("OverlayAdPopUp", NonRewardedAdPopUp.Build);
        m_buildPage = Slot("BuildPage", BuildPage.Build);
        m_newDogProfilePage = Slot<Component>("DogProfileBook", DogProfileBook.Build);
        m_dogProfilePage = Slot("DogProfilePage", DogProfilePage.Build);
        m_boxPage = Slot<Component>("BoxPage", BoxPage.Build);
        m_newShippedPage = Slot<Component>("ShippedPage", ShippedPage.Build);
        m_boxBeta = Slot<Component>("BoxPageBeta", BoxPageBeta.Build);
        m_boxPopup = Slot<Component>("BoxPopup", global::BoxPopup.Build);
        m_promotionPopup = Slot<Component>("PromotionPopup", PromotionPopup.Build);
        // Help: the explanation slides, the FAQ, the explainers and the questionnaire.
        m_explanationPage = Slot("ExplanationPage", ExplanationPage.Build);
        m_fAQPage = Slot("FAQPage", FAQPage.Build);
        m_howItWorksPage = Slot("HowItWorksPage", HowItWorksPage.Build);
        m_howItWorksShareMeals = Slot("HowItWorksShareMeals", HowItWorksShareMeals.Build);
        m_userFeedbackPopup = Slot("UserFeedbackPopup", UserFeedbackPopup.Build);
        // The shop, remote fostering and the last chance, then the purchase's loading and result pages over them.
        m_shopPage = Slot<Component>("ShopPage", ShopPage.Build);
        // Under the billing page it leads to.
        m_shopSharedMealPage = Slot<Component>("ShopSharedMealPage", ShopSharedMealPage.Build);
        m_remoteFosterPage = Slot<Component>("RemoteFosterPage", RemoteFosterPage.Build);
        m_unlimitedShippingPage = Slot<Component>("UnlimitedShippingPage", UnlimitedShippingPage.Build);
        m_lastChancePopUp = Slot<Component>("LastChancePopUp", LastChancePopUp.Build);
        m_unlimitedShippingPageNoRolls = Slot<Component>("UnlimitedShippingPageNoRolls", UnlimitedShippingPageNoRolls.Build);
        m_trialPaymentPage = Slot<Component>("TrialPaymentPopup", TrialPaymentPopup.Build);
        m_shopLoadingPage = Slot<Component>("ShopLoadingPage", ShopLoadingPage.Build);
        m_updateCardLoadingPage = Slot<Component>("UpdateCardLoadingPage", UpdateCardLoadingPage.Build);
        m_shopResultPage = Slot<Component>("ShopResultPage", ShopResultPage.Build);
        // Leaderboards and the live event's clan.
        m_leaderBoardPage = Slot("LeaderBoardPage", LeaderBoardPage.Build);
        m_leaderBoardMed = Slot("LeaderBoardMed", LeaderBoardMed.Build);
        // Mini-games: the games under their frame's intro and closure.
        m_findTheDogPage = Slot("FindTheDogGame", FindTheDogGame.Build);
        m_goodBadFoodMiniGamePage = Slot("GoodBadFoodGame", GoodBadFoodGameUI.Build);
        m_miniGameSelectorPage = Slot("MiniGameSelectorPage", MiniGameSelectorPage.Build);
        // Pet-your-dog, trick time and fetch, under the frame's intro and closure.
        m_petYourDogMiniGamePage = Slot("PetYourDogMiniGame", PetYourDogMiniGame.Build);
        m_fetchGame = Slot("FetchController", FetchController.Build);
        m_trickTimeMiniGame = Slot("TrickTimeMiniGame", TrickTimeMiniGame.Build);
        m_introClosurePage = Slot("IntroClosurePage", IntroClosurePage.Build);
        // Teams: the team view, the contacts to invite from and the team's how-it-works page over them.
        m_vevAziriTeamUI = Slot("VevAziriTeamUI", VevAziriTeamUI.Build);
        m_vevAziriPopUp = Slot("VevAziriPopUp", VevAziriPopUp.Build);
        m_howItWorksVevAziri = Slot("HowItWorksVevAziri", HowItWorksVevAziri.Build);
        m_vevAziriInvitePopUp = Slot("VevAziriInvitePopUp", VevAziriInvitePopUp.Build);
        m_vevAziriFloatingReminderUI = Slot("VevAziriFloatingReminderUI", VevAziriFloatingReminderUI.Build);
        m_vevAziriNewUserWithInvitePopUps = Slot("VevAziriNewUserWithInvitePopUps", VevAziriNewUserWithInvitePopUps.Build);
        // Referral: the rescue team.
        m_rescueTeamPage = Slot("RescueTeamPage", RescueTeamPage.Build);
        // Under the rolls popup, which its claim opens.
        Pages.Children[^1].SiblingIndex = Pages.Children.First(c => c.Name == "PromotionPopupPlace").SiblingIndex;
        // Sharing: the progress popup, shown among the start-up popups.
        m_shareProgressPopup = Slot("ShareProgressPopup", ShareProgressPopup.Build);
        // Cancelling plans and the survey before it.
        m_cancelSubscription = Slot<Component>("CancelSubscriptionPage", CancelSubscriptionPage.Build);
        m_helpUsImprovePage = Slot<Component>("HelpUsImprovePage", HelpUsImprovePage.Build);
        // The live events' start-up popups.
        m_liveOpsEndingSoonPage = Slot("LiveOpsEndingSoonPage", LiveOpsEndingSoonPage.Build);
        m_liveOpsSummaryPage = Slot("LiveOpsSummaryPage", LiveOpsSummaryPage.Build);
        // The recap feed.
        m_recapPage = Slot("RecapPage", RecapPage.Build);
        // Real adoptions: the start-up news and the dog's shelter to call or write to.
        m_adoptionPage = Slot("AdoptionPage", AdoptionPage.Build);
        m_adoptInRealLife = Slot("AdoptInRealLifePage", AdoptInRealLifePage.Build);
        // The Health Shield reveal, over every page.
        m_shieldTutorialPage = Slot("ShieldTutorialPage", ShieldTutorialPage.Build);
        // The box's how-it-works page, over the box page.
        m_boxTutorialPage = Slot("BoxTutorialPage", HowItWorksPage.Build);
    }

    private GameReview BuildServicesPopUps(SceneObject layer)
    {
        var popUps = ServicesScene.BuildPopUps(layer);
        (m_adoptionPopUp, m_deliveryPopUp, m_loseDogPopUp) = (popUps.Adoption, popUps.Delivery, popUps.LoseDog);
        return popUps.RateUs;
    }

    // Reading one of the four builds them all; assigning one keeps the others as they are.
    private T? PopUp<T>(ref T? popUp) where T : class
    {
        m_servicesPopUps.Get();
        return popUp;
    }

    private void SetPopUp<T>(ref T? popUp, T? value) where T : class
    {
        if (!m_servicesPopUps.Settled) m_servicesPopUps.Set(null);
        popUp = value;
    }

    public MyDogsPage? myDogsPage { get => m_myDogsPage.Get(); set => m_myDogsPage.Set(value); }
    public MenuPage? menuPage { get => m_menuPage.Get(); set => m_menuPage.Set(value); }
    public AboutUsPage? aboutUsPage { get => m_aboutUsPage.Get(); set => m_aboutUsPage.Set(value); }
    public MainGamePage? mainGamePage { get => m_mainGamePage.Get(); set => m_mainGamePage.Set(value); }
    public global::Pages.Account.AccountPage? accountPage { get => m_accountPage.Get(); set => m_accountPage.Set(value); }
    public UserProfilePage? userProfilePage { get => m_userProfilePage.Get(); set => m_userProfilePage.Set(value); }
    public NotificationsPage? notificationSettings { get => m_notificationSettings.Get(); set => m_notificationSettings.Set(value); }
    public MyDogsChooseDogPage? myDogsChooseDogPage { get => m_myDogsChooseDogPage.Get(); set => m_myDogsChooseDogPage.Set(value); }
    public Component? overlayAdPopUp { get => m_overlayAdPopUp.Get(); set => m_overlayAdPopUp.Set(value); }
    public BuildPage? buildPage { get => m_buildPage.Get(); set => m_buildPage.Set(value); }
    public Component? newDogProfilePage { get => m_newDogProfilePage.Get(); set => m_newDogProfilePage.Set(value); }
    public DogProfilePage? dogProfilePage { get => m_dogProfilePage.Get(); set => m_dogProfilePage.Set(value); }
    public Component? boxPage { get => m_boxPage.Get(); set => m_boxPage.Set(value); }
    public Component? newShippedPage { get => m_newShippedPage.Get(); set => m_newShippedPage.Set(value); }
    public Component? boxBeta { get => m_boxBeta.Get(); set => m_boxBeta.Set(value); }
    public Component? BoxPopup { get => m_boxPopup.Get(); set => m_boxPopup.Set(value); }
    public Component? promotionPopup { get => m_promotionPopup.Get(); set => m_promotionPopup.Set(value); }
    public ExplanationPage? explanationPage { get => m_explanationPage.Get(); set => m_explanationPage.Set(value); }
    public FAQPage? fAQPage { get => m_fAQPage.Get(); set => m_fAQPage.Set(value); }
    public HowItWorksPage? howItWorksPage { get => m_howItWorksPage.Get(); set => m_howItWorksPage.Set(value); }
    public HowItWorksShareMeals? howItWorksShareMeals { get => m_howItWorksShareMeals.Get(); set => m_howItWorksShareMeals.Set(value); }
    public UserFeedbackPopup? userFeedbackPopup { get => m_userFeedbackPopup.Get(); set => m_userFeedbackPopup.Set(value); }
    public Component? shopPage { get => m_shopPage.Get(); set => m_shopPage.Set(value); }
    public Component? shopSharedMealPage { get => m_shopSharedMealPage.Get(); set => m_shopSharedMealPage.Set(value); }
    public Component? remoteFosterPage { get => m_remoteFosterPage.Get(); set => m_remoteFosterPage.Set(value); }
    public Component? unlimitedShippingPage { get => m_unlimitedShippingPage.Get(); set => m_unlimitedShippingPage.Set(value); }
    public Component? lastChancePopUp { get => m_lastChancePopUp.Get(); set => m_lastChancePopUp.Set(value); }
    public Component? unlimitedShippingPageNoRolls { get => m_unlimitedShippingPageNoRolls.Get(); set => m_unlimitedShippingPageNoRolls.Set(value); }
    public Component? trialPaymentPage { get => m_trialPaymentPage.Get(); set => m_trialPaymentPage.Set(value); }
    public Component? shopLoadingPage { get => m_shopLoadingPage.Get(); set => m_shopLoadingPage.Set(value); }
    public Component? updateCardLoadingPage { get => m_updateCardLoadingPage.Get(); set => m_updateCardLoadingPage.Set(value); }
    public Component? shopResultPage { get => m_shopResultPage.Get(); set => m_shopResultPage.Set(value); }
    public LeaderBoardPage? leaderBoardPage { get => m_leaderBoardPage.Get(); set => m_leaderBoardPage.Set(value); }
    public LeaderBoardMed? leaderBoardMed { get => m_leaderBoardMed.Get(); set => m_leaderBoardMed.Set(value); }
    public LiveOpsEndingSoonPage? liveOpsEndingSoonPage { get => m_liveOpsEndingSoonPage.Get(); set => m_liveOpsEndingSoonPage.Set(value); }
    public LiveOpsSummaryPage? liveOpsSummaryPage { get => m_liveOpsSummaryPage.Get(); set => m_liveOpsSummaryPage.Set(value); }
    public HowItWorksGeneric? liveOpsSummaryPageUI => liveOpsSummaryPage?.howItWorksGeneric;
    public RecapPage? recapPage { get => m_recapPage.Get(); set => m_recapPage.Set(value); }
    public FindTheDogGame? findTheDogPage { get => m_findTheDogPage.Get(); set => m_findTheDogPage.Set(value); }
    public GoodBadFoodGame? goodBadFoodMiniGamePage { get => m_goodBadFoodMiniGamePage.Get(); set => m_goodBadFoodMiniGamePage.Set(value); }
    public MiniGameSelectorPage? miniGameSelectorPage { get => m_miniGameSelectorPage.Get(); set => m_miniGameSelectorPage.Set(value); }
    public IntroClosurePage? introClosurePage { get => m_introClosurePage.Get(); set => m_introClosurePage.Set(value); }
    public PetYourDogMiniGame? petYourDogMiniGamePage { get => m_petYourDogMiniGamePage.Get(); set => m_petYourDogMiniGamePage.Set(value); }
    public FetchController? fetchGame { get => m_fetchGame.Get(); set => m_fetchGame.Set(value); }
    public TrickTimeMiniGame? trickTimeMiniGame { get => m_trickTimeMiniGame.Get(); set => m_trickTimeMiniGame.Set(value); }
    public VevAziriTeamUI? vevAziriTeamUI { get => m_vevAziriTeamUI.Get(); set => m_vevAziriTeamUI.Set(value); }
    public VevAziriPopUp? vevAziriPopUp { get => m_vevAziriPopUp.Get(); set => m_vevAziriPopUp.Set(value); }
    public HowItWorksVevAziri? howItWorksVevAziri { get => m_howItWorksVevAziri.Get(); set => m_howItWorksVevAziri.Set(value); }
    public VevAziriInvitePopUp? vevAziriInvitePopUp { get => m_vevAziriInvitePopUp.Get(); set => m_vevAziriInvitePopUp.Set(value); }
    public VevAziriFloatingReminderUI? vevAziriFloatingReminderUI
    {
        get => m_vevAziriFloatingReminderUI.Get();
        set => m_vevAziriFloatingReminderUI.Set(value);
    }
    public VevAziriNewUserWithInvitePopUps? vevAziriNewUserWithInvitePopUps
    {
        get => m_vevAziriNewUserWithInvitePopUps.Get();
        set => m_vevAziriNewUserWithInvitePopUps.Set(value);
    }
    public ShareProgressPopup? shareProgressPopup { get => m_shareProgressPopup.Get(); set => m_shareProgressPopup.Set(value); }
    public RescueTeamPage? rescueTeamPage { get => m_rescueTeamPage.Get(); set => m_rescueTeamPage.Set(value); }
    public AdoptionPage? adoptionPage { get => m_adoptionPage.Get(); set => m_adoptionPage.Set(value); }
    public AdoptInRealLifePage? adoptInRealLife { get => m_adoptInRealLife.Get(); set => m_adoptInRealLife.Set(value); }
    public ShieldTutorialPage? shieldTutorialPage { get => m_shieldTutorialPage.Get(); set => m_shieldTutorialPage.Set(value); }
    public HowItWorksPage? boxTutorialPage { get => m_boxTutorialPage.Get(); set => m_boxTutorialPage.Set(value); }

    private PageSlot<Component> m_cancelSubscription = null!, m_helpUsImprovePage = null!;
    public Component? cancelSubscription { get => m_cancelSubscription.Get(); set => m_cancelSubscription.Set(value); }
    public Component? helpUsImprovePage { get => m_helpUsImprovePage.Get(); set => m_helpUsImprovePage.Set(value); }

    // The in-context notification asks, handed to the home screen (adoption, lose dog) and the board (all three).
    public AdoptionNotificationPopUpView? adoptionNotificationPopUp
    {
        get => PopUp(ref m_adoptionPopUp);
        set => SetPopUp(ref m_adoptionPopUp, value);
    }

    public DeliveryNotificationPopUpView? deliveryNotificationPopUp
    {
        get => PopUp(ref m_deliveryPopUp);
        set => SetPopUp(ref m_deliveryPopUp, value);
    }

    public LoseDogNotificationPopUpView? loseDogNotificationPopUp
    {
        get => PopUp(ref m_loseDogPopUp);
        set => SetPopUp(ref m_loseDogPopUp, value);
    }

    private NotificationAsks? m_notificationAsks;

    /// <summary>The game's one set of notification asks, over the three popups above (reading it builds them).</summary>
    public NotificationAsks notificationAsks => m_notificationAsks ??= new NotificationAsks
    {
        AdoptionPopUp = adoptionNotificationPopUp, DeliveryPopUp = deliveryNotificationPopUp, LoseDogPopUp = loseDogNotificationPopUp,
    };

    public GameReview? rateUspopUpGR { get => m_servicesPopUps.Get(); set => m_servicesPopUps.Set(value); }

    /// <summary>The main game page if it has been built, for neighbours that must not build it by asking after it.</summary>
    public MainGamePage? BuiltMainGamePage => m_mainGamePage.Peek;

    /// <summary>
    /// The frame of a landing's intro or closure, its clouds or the mini-game selector is on screen (nothing is built
    /// to answer).
    /// </summary>
    public bool LandingFrameShowing => IsOpen(m_introClosurePage.Peek) || IsOpen(transitionPage) || IsOpen(m_miniGameSelectorPage.Peek);
}
