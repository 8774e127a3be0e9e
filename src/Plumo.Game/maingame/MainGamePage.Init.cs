using Plumo.Engine;

/// <summary>
/// What the hub hands the main game page each time a dog's game opens: the dog's view record and the ways out of
/// the page. A way left null opens nothing.
/// </summary>
public sealed class MainGameInit
{
    public object? Source { get; init; }
    public required MainGameData Game { get; init; }
    public IDeliveryDataProvider? Deliveries { get; init; }
    public Action<Component?>? BackToMyDogs { get; init; }
    public Action? UpdateTutorial { get; init; }
    public Action<int, bool>? GameToProfile { get; init; }
    public Action<int, bool, float, float, bool>? GameToBox { get; init; }
    public Action<int, bool, BubleManager?, ShippedPage.ShippedPageType, bool, List<Package>?>? GameToShipped { get; init; }
    public Action? InitMiniGame { get; init; }
    public Action? ToLeaderBoard { get; init; }
    public Action<Component?, int>? ToUnlimitedShipping { get; init; }
    public Action? ToTrialPayment { get; init; }
    public Action<string>? ToFAQ { get; init; }
    public Action<int>? ShopPage { get; init; }
    public Action<int>? GameToFetch { get; init; }
    public Action<int>? ToRemoteFoster { get; init; }
    public Action? OpenFriendPage { get; init; }
    public Action? ToGoodBadMiniGame { get; init; }
    public Action? ToTrickTimeMiniGame { get; init; }
    public Action<string, string>? TextPopUp { get; init; }
    public AnimalManager? DogScene { get; init; }
    public Action<string, string>? ShowerTransition { get; init; }
    public Action<MainGameData>? InitLeaderBoardMed { get; init; }
    public Action? ToPetYourDogMiniGame { get; init; }
    public Action? ToNotificationPermissions { get; init; }
    public Action<int, bool>? Closure { get; init; }
    public Action<string, string, string?, int, bool>? DogInfoIntro { get; init; }
    public Action<Action, int, float, MainGamePage.QuestionMarkSize, int>? ToPromotionPopup { get; init; }
    public Action<int>? InitHowItWorksShareMeals { get; init; }
}

// Set-up by the hub, what each showing starts and stops, and the page's static bus.
public sealed partial class MainGamePage
{
    public const string LastShelterSessionKey = "LastShelterSession";
    public const string ZeroRollsKey = "ZeroRolls";

    /// <summary>Another part of the game grants rolls: count, reason, save, animation, continue auto-roll.</summary>
    public static event Action<int, EndPointManager.IncrementRollsReason, bool, bool, bool>? addRolls;

    public static event Action? stopAutoRollAction;
    public static event Action? continueAutoRollAction;

    /// <summary>The dog's record reached the page (the dog scene's poop manager listens).</summary>
    public static event Action<MainGameData>? onDogLoaded;

    public IDeliveryDataProvider? deliveryDataProvider;
    public Action<Component?>? backButtonAction;
    public Action? tutorialUpdateAction;
    public Action? leaderBoardButtonAction;
    public Action<Component?, int>? toUnlimitedShippingAction;
    public Action? gameToTrialPurchaseAction;
    public Action<string>? faqButtonAction;
    public Action<int>? gameToFetchAction;
    public Action<string, string>? textPopUpPageAction;
    public Action<string, string>? toMiniGameTransition;
    public Action<MainGameData>? leaderBoardMedInit;
    public Action? toPetYourDogMiniGameAction;
    public Action? toNotificationPermissions;
    public Action<int>? initHowItWorksShareMeals;

    public float zeroRollsMessageDelay = 1.5f;
    public float DiceDelayDisplay = 3.5f;
    public int currentDogGameRollCount;

    /// <summary>The free-roll check loop is still to be started for this showing.</summary>
    public bool flag = true;
    private bool m_started;

    public static void RaiseAddRolls(int count, EndPointManager.IncrementRollsReason reason, bool save, bool animation, bool continueAutoRoll) =>
        addRolls?.Invoke(count, reason, save, animation, continueAutoRoll);

    public static void RaiseStopAutoRoll() => stopAutoRollAction?.Invoke();

    public static void RaiseContinueAutoRoll() => continueAutoRollAction?.Invoke();

    /// <summary>Opens the game of the dog of <see cref="MainGameInit.Game"/>; called by the hub before it shows the page.</summary>
    public void Init(MainGameInit init)
    {
        deliveryDataProvider = init.Deliveries;
        mainGameData = init.Game.Copy();
        backButtonAction = init.BackToMyDogs;
        tutorialUpdateAction = init.UpdateTutorial;
        gameToProfileAction = init.GameToProfile;
        gameToboxAction = init.GameToBox;
        GameToShippedAction = init.GameToShipped;
        gameToMiniGameAction = init.InitMiniGame;
        leaderBoardButtonAction = init.ToLeaderBoard;
        toUnlimitedShippingAction = init.ToUnlimitedShipping;
        gameToTrialPurchaseAction = init.ToTrialPayment;
        faqButtonAction = init.ToFAQ;
        shopPage = init.ShopPage;
        gameToFetchAction = init.GameToFetch;
        toRemoteFoster = init.ToRemoteFoster;
        openFriendPage = init.OpenFriendPage;
        toGoodBadMiniGameAction = init.ToGoodBadMiniGame;
        toTrickTimeMiniGameAction = init.ToTrickTimeMiniGame;
        textPopUpPageAction = init.TextPopUp;
        animalManager = init.DogScene;
        toMiniGameTransition = init.ShowerTransition;
        leaderBoardMedInit = init.InitLeaderBoardMed;
        toPetYourDogMiniGameAction = init.ToPetYourDogMiniGame;
        toNotificationPermissions = init.ToNotificationPermissions;
        closureAction = init.Closure;
        dogInfoIntroAction = init.DogInfoIntro;
        toPromotionPopupAction = init.ToPromotionPopup;
        initHowItWorksShareMeals = init.InitHowItWorksShareMeals;
        OpenScene();

        if (boardGameManager != null)
        {
            boardGameManager.mainGamePage = this;
            boardGameManager.animalManager = animalManager;
            boardGameManager.Init();
        }
        onDogLoaded?.Invoke(mainGameData);
        if (CurrentPet() is { } pet)
        {
            if (pet.organizationID != null) StoredSettings.SetString(LastShelterSessionKey, pet.organizationID);
            pet.lastUpdated = OnlineTime.GetRealTime();
        }
        LayBoard();
        LoadRemoteConfigRolls();
        ShowDog();
        UpdateUI();
    }

    public void OpenTextPopUp(string header, string subHeader) => textPopUpPageAction?.Invoke(header, subHeader);

    /// <summary>A newer record of the dog from the store; refused while a roll or a walk is under way.</summary>
    public void UpdateMainGameData(MainGameData newMainGameData)
    {
        if (!IsActiveAndEnabled || rollInProgress || screenBlocked || boardGameManager?.dogMovingFlag == true) return;
        mainGameData = newMainGameData.Copy();
        if (boardGameManager != null) boardGameManager.mainGameData = newMainGameData.Copy();
        UpdateUI();
    }

    protected override void Start()
    {
        m_started = true;
        StoreNeighbours.UpdateMainGameDataAction = UpdateMainGameData;
        if (StoredSettings.HasKey(ZeroRollsKey) && (DataBaseRef.UserData?.rolls ?? 0) > 3) StoredSettings.DeleteKey(ZeroRollsKey);
    }

    protected override void OnEnable()
    {
        continueAutoRollAction += ContinueAutoRoll;
        stopAutoRollAction += StopAutoRoll;
        addRolls += PreAddRolls;
        DataBaseRef.onMainGameDataUpdated += CopyStoreGameData;
        if (bubleManager != null) bubleManager.Requested += OnBubbleRequested;
        m_waypointManager?.Owner.SetActive(true);
        zeroRollsPopupCoroutine = null;
        UpdateUI();
        if (flag)
        {
            flag = false;
            StartRoutine(CheckRolls());
        }
        StartRoutine(PawAfter(7));
        m_bubbleShown = null;
        ShowNextBubble();
        StartRoutine(GrowControls());
        boardGameManager?.DeliveryCheck();
    }

    protected override void OnDisable()
    {
        continueAutoRollAction -= ContinueAutoRoll;
        stopAutoRollAction -= StopAutoRoll;
        addRolls -= PreAddRolls;
        DataBaseRef.onMainGameDataUpdated -= CopyStoreGameData;
        if (bubleManager != null) bubleManager.Requested -= OnBubbleRequested;
        StopAllRoutines();
        m_autoRollRoutine = null;
        flag = true;
        StopAutoRoll();
        pause = false;
        zeroRollsPopupCoroutine = null;
        // A walk stopped half-way leaves nothing that refuses the next roll or holds the screen.
        ResetRollFlags();
        animationFlag = false;
        m_waypointManager?.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_started && StoreNeighbours.UpdateMainGameDataAction == UpdateMainGameData) StoreNeighbours.UpdateMainGameDataAction = null;
    }

    private void CopyStoreGameData()
    {
        if (DataBaseRef.MainGameData is { } data) mainGameData = data.Copy();
        UpdateUI();
    }
}
