using System.Collections;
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
    public Action<BoxPageRequest>? GameToBox { get; init; }
    public Action<ShippedRequest>? GameToShipped { get; init; }

    /// <summary>The shipped page of packages that arrived.</summary>
    public Action<DeliveredRequest>? ToDelivered { get; init; }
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
    public Action<DogInfoIntroRequest>? DogInfoIntro { get; init; }
    public Action<PromotionPopupRequest>? ToPromotionPopup { get; init; }
    public Action<int>? InitHowItWorksShareMeals { get; init; }
}

/// <summary>A page that opens a dog's game for its live event; such an opening does not offer the medical leaderboard again.</summary>
public interface ILiveEventPage;

// Set-up by the hub, what each showing starts and stops, and the page's static bus.
public sealed partial class MainGamePage
{
    public const string LastShelterSessionKey = "LastShelterSession";
    public const string ZeroRollsKey = "ZeroRolls";

    /// <summary>Another part of the game grants rolls.</summary>
    public static event Action<RollsGranted>? addRolls;

    /// <summary>Kibbles won elsewhere.</summary>
    public static event Action<KibblesWon>? addKibbles;

    /// <summary>Plumos won elsewhere.</summary>
    public static event Action<PlumosWon>? addPlumos;

    public static event Action? stopAutoRollAction;
    public static event Action? continueAutoRollAction;
    public static event Action<int, DogInfo>? updateDogInfoAction;
    public static event Action<DataField.DataFieldEnum, DataProperty>? updateDogInfoDataFieldAction;
    public static event Action<int, int, DataProperty>? updateDogInfoPuzzleAction;
    public static event Action<BondData>? updateBondDataAction;

    /// <summary>The profile book gave back rolls: the ad pacing counter takes them back too.</summary>
    public static event Action<int>? ClickCountRebateAction;

    /// <summary>A mini-game was left without a prize.</summary>
    public static event Action? OnMiniGameNoPrizeExit;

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
    public Action<DeliveredRequest>? toDeliveredAction;

    public float zeroRollsMessageDelay = 1.5f;
    public float DiceDelayDisplay = 3.5f;
    public int currentDogGameRollCount;
    public int healthFTUEdisplayCountPerSession;
    public bool secondTutoiralFlag;
    public bool startWaitGuideAnimation;
    public float kibbleStartNumber;
    public bool JustFinishedSendingDeliveries;

    /// <summary>The free-roll check loop is still to be started for this showing.</summary>
    public bool flag = true;
    private bool m_started;
    private CancellationTokenSource m_ctsFTUE = new();
    private CancellationTokenSource m_ctsShield = new();
    private int m_campaignSubscriptions;

    /// <summary>Cancels the page's tutorial and photo work when the page is hidden; a new one each showing.</summary>
    public CancellationToken FtueToken => m_ctsFTUE.Token;

    public bool StartWaitGuideAnimation => startWaitGuideAnimation;
    public bool AutoRoll => autoRoll;
    public bool NeedMedicSupplies => needMedicSupplies;
    public float MedicalTarget => medicalTarget;
    public float MedicalCurrentAmount => medicalCurrentAmount;
    public int StartLocation => startLocation;

    /// <summary>The number of campaign-state subscriptions the page holds (one, whatever the number of openings).</summary>
    public int CampaignSubscriptions => m_campaignSubscriptions;

    public static void RaiseAddRolls(int count, EndPointManager.IncrementRollsReason reason, bool save, bool animation, bool continueAutoRoll) =>
        addRolls?.Invoke(new RollsGranted(count, reason, save, animation, continueAutoRoll));

    public static void RaiseAddKibbles(float amount, string callFrom, bool allowMultiplierAndAutoRoll, bool save, bool animate, bool skipDeliveryCheck) =>
        addKibbles?.Invoke(new KibblesWon(amount, callFrom, allowMultiplierAndAutoRoll, save, animate, skipDeliveryCheck));

    public static void RaiseAddPlumos(float amount, bool save, bool animate, bool skipDeliveryCheck, bool allowMultiplier) =>
        addPlumos?.Invoke(new PlumosWon(amount, save, animate, skipDeliveryCheck, allowMultiplier));

    private void OnRollsGranted(RollsGranted g) =>
        PreAddRolls(g.Count, g.Reason, save: g.Save, animation: g.Animation, continueAutoRoll: g.ContinueAutoRoll);

    private void OnKibblesWon(KibblesWon w) =>
        AddKibbles(w.Amount, w.CallFrom, allowMultiplierAndAutoRoll: w.AllowMultiplierAndAutoRoll, save: w.Save, animate: w.Animate,
            skipDeliveryCheck: w.SkipDeliveryCheck);

    private void OnPlumosWon(PlumosWon w) =>
        AddPlumo(w.Amount, save: w.Save, animate: w.Animate, skipDeliveryCheck: w.SkipDeliveryCheck, allowMultiplier: w.AllowMultiplier);

    public static void RaiseStopAutoRoll() => stopAutoRollAction?.Invoke();

    public static void RaiseContinueAutoRoll() => continueAutoRollAction?.Invoke();

    public static void RaiseUpdateDogInfo(int infoCounter, DogInfo info) => updateDogInfoAction?.Invoke(infoCounter, info);

    public static void RaiseUpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state) => updateDogInfoDataFieldAction?.Invoke(field, state);

    public static void RaiseUpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state) => updateDogInfoPuzzleAction?.Invoke(arrIndex, partIndex, state);

    public static void RaiseUpdateBondData(BondData bond) => updateBondDataAction?.Invoke(bond);

    public static void RaiseClickCountRebate(int count) => ClickCountRebateAction?.Invoke(count);

    public static void RaiseMiniGameNoPrizeExit() => OnMiniGameNoPrizeExit?.Invoke();

    /// <summary>Opens the game of the dog of <see cref="MainGameInit.Game"/>; called by the hub before it shows the page.</summary>
    public void Init(MainGameInit init)
    {
        deliveryDataProvider = init.Deliveries;
        mainGameData = init.Game.Copy();
        backButtonAction = init.BackToMyDogs;
        tutorialUpdateAction = init.UpdateTutorial;
        gameToProfileAction = init.GameToProfile;
        var toBox = init.GameToBox;
        gameToboxAction = toBox == null ? null : request => OpenBoxAfterWalk(toBox, request);
        GameToShippedAction = init.GameToShipped;
        toDeliveredAction = init.ToDelivered;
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
        UpdateUI();
        UpdateUIOnce();
        m_view?.ShowPoopButton(false);
        onDogLoaded?.Invoke(mainGameData);
        LoadSquence();
        if (CurrentPet() is { } pet)
        {
            if (pet.organizationID != null) StoredSettings.SetString(LastShelterSessionKey, pet.organizationID);
            pet.lastUpdated = OnlineTime.GetRealTime();
        }
        SetThrowingBall();
        LayBoard();
        LoadRemoteConfigRolls();
        SetDogProifleNotification();
        OfferMedicalLeaderboard(init.Source);
        adsForRollsClickHandler.InitializeDataBaseOnDateToday(OnlineTime.GetRealTime());
        if (CurrentPet() is { } shielded) Utility.SafeFireAndForget(InitializeShieldTutorialPage(shielded, GetShieldToken()));
        ShowDog();
        // One subscription per page, however many dogs it opens.
        BoardNeighbours.Current.CampaignStateChanged -= OnMainProgressBarFeatureStateChanged;
        BoardNeighbours.Current.CampaignStateChanged += OnMainProgressBarFeatureStateChanged;
        m_campaignSubscriptions = 1;
        OnMainProgressBarFeatureStateChanged();
        UpdateUI();
    }

    // From Init: the medical leaderboard opens by itself at most once per check interval, never for an opening from a
    // live-event page (which shows the event itself).
    private void OfferMedicalLeaderboard(object? source)
    {
        if (source is ILiveEventPage || !IsActiveEventForSelectedDog()) return;
        var now = DateTime.Now;
        if (!LiveOpsManager.IsDue(GameSettings.LiveOpsMedLeaderboardLastTime)) return;
        leaderBoardMedInit?.Invoke(mainGameData.Copy());
        GameSettings.LiveOpsMedLeaderboardLastTime = now;
    }

    public void OpenTextPopUp(string header, string subHeader) => textPopUpPageAction?.Invoke(header, subHeader);

    // A box found full while the dog still walks opens once the dog has arrived, not over the walk.
    private void OpenBoxAfterWalk(Action<BoxPageRequest> open, BoxPageRequest request)
    {
        if (boardGameManager?.dogMovingFlag != true || !IsActiveAndEnabled)
        {
            open(request);
            return;
        }
        StartRoutine(AfterWalk());

        IEnumerator AfterWalk()
        {
            yield return new WaitUntil(() => boardGameManager?.dogMovingFlag != true);
            open(request);
        }
    }

    /// <summary>Shows or hides the page's controls (the fetch game hides them while it runs).</summary>
    public void InitUI(bool state)
    {
        if (m_view == null) return;
        var scale = state ? 1f : 0f;
        foreach (var info in m_view.Infos) info.ScaleTo(scale, 0.2f);
        m_view.BoxBar.Transform.ScaleTo(scale, 0.6f);
        m_view.ButtonCon.Transform.ScaleTo(scale, 0.6f);
    }

    /// <summary>The board and the dog set up again for the current dog (after the fetch game).</summary>
    public void InitPet()
    {
        if (boardGameManager == null) return;
        boardGameManager.Init();
        boardGameManager.InitPet(0);
    }

    /// <summary>A newer record of the dog from the store; refused while a roll or a walk is under way.</summary>
    public void UpdateMainGameData(MainGameData newMainGameData)
    {
        if (!IsActiveAndEnabled || rollInProgress || screenBlocked || boardGameManager?.dogMovingFlag == true) return;
        mainGameData = newMainGameData.Copy();
        if (boardGameManager != null) boardGameManager.mainGameData = newMainGameData.Copy();
        UpdateUI();
        MainGameDisplayNeighbours.ShieldCheck();
    }

    protected override void Start()
    {
        m_started = true;
        StoreNeighbours.UpdateMainGameDataAction = UpdateMainGameData;
        ClickCountRebateAction += ClickCountRebate;
        OnMiniGameNoPrizeExit += OnMiniGameNoPrizeExitLogic;
        if (StoredSettings.HasKey(ZeroRollsKey) && (DataBaseRef.UserData?.rolls ?? 0) > 3) StoredSettings.DeleteKey(ZeroRollsKey);
        if (DataBaseRef.UserData is { rolls: <= 0 }) ShowDogMessageWithDelay(NoRollComebackMessage, 0, 8);
        JustFinishedSendingDeliveries = false;
    }

    protected override void OnEnable()
    {
        // A page shown afresh has no overlay or lifted dog up, whatever a page of an earlier scene left behind.
        FTUEScreen.InitFUES();
        FTUEIngameCamera.ForgetShowing();
        m_ctsFTUE = new CancellationTokenSource();
        // A showing sets the medical event up afresh, however recently the last one did: off until the showing's read
        // (the refresh below starts it) turns it on. Off before that read, since a reply already in ends it at once.
        m_medicalReadAt = double.NegativeInfinity;
        medicSupplyMode = false;
        HideLiveOps();
        m_view?.SetProfileDot(false);
        continueAutoRollAction += ContinueAutoRoll;
        stopAutoRollAction += StopAutoRoll;
        updateDogInfoPuzzleAction += UpdateDogInfoPuzzle;
        updateDogInfoDataFieldAction += UpdateDogInfoDataField;
        updateDogInfoAction += UpdateDogInfoCounter;
        updateBondDataAction += UpdateBondData;
        StartRoutine(GuideAnimationAfter(6));
        addPlumos += OnPlumosWon;
        addRolls += OnRollsGranted;
        addKibbles += OnKibblesWon;
        DataBaseRef.onMainGameDataUpdated += CopyStoreGameData;
        if (bubleManager != null) bubleManager.Requested += OnBubbleRequested;
        StartRoutine(PoopAfter(6));
        Utility.SafeFireAndForget(UpdatePetImageAsync(m_ctsFTUE.Token));
        kibbleStartNumber = CurrentPet() is { boxes: { Length: > 0 } boxes } ? boxes[^1].plumos : 0;
        UpdateUI();
        if (flag)
        {
            flag = false;
            StartRoutine(CheckRolls());
        }
        StartRoutine(PawAfter(7));
        m_waypointManager?.Owner.SetActive(true);
        StartRoutine(ShieldsAfter(1));
        zeroRollsPopupCoroutine = null;
        Utility.SafeFireAndForget(MedLeaderBoardInit());
        StartRoutine(PromotingShareMeals());
        m_bubbleShown = null;
        ShowNextBubble();
        // A player who has not finished the scripted first game is led through it instead of the normal start.
        if (!StartFirstGameTutorialIfDue()) StartRoutine(GrowControls());
        OfferDeliveredPackages();
        boardGameManager?.DeliveryCheck();
        AttachListenersForFtueHand();
        MainGameNeighbours.PurchaseSucceeded += RecheckMultiplier;
        MainGameNeighbours.ShopClosed += RecheckMultiplierAfterPurchase;
        MainGameNeighbours.AdWatchedForRolls += GameInitData;
        s_shown = this;
    }

    protected override void OnDisable()
    {
        continueAutoRollAction -= ContinueAutoRoll;
        stopAutoRollAction -= StopAutoRoll;
        updateDogInfoPuzzleAction -= UpdateDogInfoPuzzle;
        updateDogInfoDataFieldAction -= UpdateDogInfoDataField;
        updateDogInfoAction -= UpdateDogInfoCounter;
        updateBondDataAction -= UpdateBondData;
        addPlumos -= OnPlumosWon;
        addRolls -= OnRollsGranted;
        addKibbles -= OnKibblesWon;
        DataBaseRef.onMainGameDataUpdated -= CopyStoreGameData;
        if (bubleManager != null) bubleManager.Requested -= OnBubbleRequested;
        StopAllRoutines();
        m_autoRollRoutine = null;
        m_medicalTimer = null;
        m_showerOpening = false;
        flag = true;
        secondTutoiralFlag = false;
        m_view?.ShowPoopButton(false);
        m_waypointManager?.Owner.SetActive(false);
        startWaitGuideAnimation = false;
        StopMedLeaderboardListener();
        StopAutoRoll();
        pause = false;
        zeroRollsPopupCoroutine = null;
        // A walk stopped half-way leaves nothing that refuses the next roll or holds the screen.
        ResetRollFlags();
        animationFlag = false;
        MainGameNeighbours.AdWatchedForRolls -= GameInitData;
        if (s_shown == this) s_shown = null;
        m_ctsFTUE.Cancel();
        m_ctsShield.Cancel();
        DettachListenersForFtueHand();
        MainGameNeighbours.PurchaseSucceeded -= RecheckMultiplier;
        MainGameNeighbours.ShopClosed -= RecheckMultiplierAfterPurchase;
    }

    protected override void OnDestroy()
    {
        BoardNeighbours.Current.CampaignStateChanged -= OnMainProgressBarFeatureStateChanged;
        m_campaignSubscriptions = 0;
        if (!m_started) return;
        if (StoreNeighbours.UpdateMainGameDataAction == UpdateMainGameData) StoreNeighbours.UpdateMainGameDataAction = null;
        ClickCountRebateAction -= ClickCountRebate;
        OnMiniGameNoPrizeExit -= OnMiniGameNoPrizeExitLogic;
    }

    private IEnumerator GuideAnimationAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        startWaitGuideAnimation = true;
    }

    private void CopyStoreGameData()
    {
        if (DataBaseRef.MainGameData is { } data) mainGameData = data.Copy();
        UpdateUI();
    }

    // The board's tiles take the campaign's token while a campaign is ready.
    public void OnMainProgressBarFeatureStateChanged()
    {
        if (BoardNeighbours.Current.CampaignReady) m_waypointManager?.UpdateAllProgressBarTokenDynamicObjects();
    }
}
