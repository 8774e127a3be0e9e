/*
 * Carries the home screen from the hub's hand-over to its clean-up. Init stores the model and
 * callbacks and starts the build load; OnEnable then creates the cards and subscribes, and
 * OnDisable releases both. Start and OnDestroy bracket a second set of subscriptions that stays in
 * place while the page is hidden. Init has to come before OnEnable, because the delivery provider
 * it stores decides how many signals are hooked up. Clicks end in the stored callbacks, while the
 * build icon follows currentOrgFilter through SetBuildIcon, RecheckBuildNotifictions and
 * InitBuild.
 */
using Utils;
using Utils.Media;
using System.Collections;
using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The home screen of the player's dogs: cards by shelter, the home counters, the shelters map, the build icon and
/// the ways to the game, remote fostering, the choose-dog page and the shops. It never opens another page: it calls
/// the callbacks the hub hands it in <see cref="Init"/>. This file holds the lifecycle; the card list, the filter
/// and map, the overlays, the notices and the messages live in the other partial files. Main thread only.
/// </summary>
public sealed partial class MyDogsPage : Component, IUserImageHeader, IChooseDogHome
{
    /// <summary>
    /// Its presence in StoredSettings tells LogABTests that the values have been logged; the stored
    /// number is not read there.
    /// </summary>
    public const string MyDogsInitSessionKey = "MyDogsInitSession";
    /// <summary>
    /// Init only tests whether this key exists: when it does, the profile button shows even for a
    /// player with zero rolls.
    /// </summary>
    public const string FirstNotificationsKey = "FirstNotifications";
    public const string LastShelterKey = "LastShelter";
    public const string LastShelterSessionKey = "LastShelterSession";

    /// <summary>Raised by other pages to have the build icon recomputed.</summary>
    public static Action? recheckBuild;

    /// <summary>Raised with true when the page enters choose-dog mode and with false when it leaves it.</summary>
    public static event Action<bool>? OpenChooseDog;

    /// <summary>Raised to have the card list rebuilt; answered while the page is active.</summary>
    public static Action? FetchCards;

    /// <summary>Raised first thing at every activation.</summary>
    public static Action? OnPageOpen;

    /// <summary>
    /// Starts as an empty model so that CardData can be read before Init; Init then replaces it
    /// with the hub's object.
    /// </summary>
    private MyDogsData myDogsData = new();
    /// <summary>
    /// May be null. OnEnable and OnDisable then both stop halfway, so neither the delivery updates
    /// nor the HomeScreenSignals below that point are hooked up or released.
    /// </summary>
    private IDeliveryDataProvider? deliveryDataProvider;
    private bool isDogAddedFromRewardedAd;
    /// <summary>
    /// Set by Start and read by OnDestroy, which has nothing to undo for a page that was destroyed
    /// before it ever started.
    /// </summary>
    private bool started;
    private List<UserPaymentModel>? userPayments;

    private Action? menuButtonAction;
    /// <summary>
    /// Takes the pet id and, as its second argument, this page itself.
    /// </summary>
    private Action<int, object>? myDogsToGameAction;
    private Action<int>? myDogsToRemoteFosterAction;
    private Action? tutorialUpdateAction;
    private Action? myDogToChooseDogAction;
    private Action? toUserProfilePageAction;
    private Action<int>? shopPage;
    private Action<string>? buildPage;
    private Action<int>? adoptedDogToDogProfile;
    private Action? toCancelSubAction;
    private Action<int>? ToReclaimPage;
    private Action? toRescueTeamAction;
    private Action<ShopData>? toSharedMealPage;
    private Component? myDogsChooseDogPage;
    private NonRewardedAdPopUp? nonRewardedAdPopUp;
    /// <summary>
    /// Decides in DogSelectedToGame whether an ad may come before the game; its click count is
    /// reset by the ad popup's success hook.
    /// </summary>
    private readonly AdsForRollsClickHandler adsForRollsClickHandler = new();

    public DataBaseRef? dataBaseRef { get; set; }
    public MyDogsMap? myDogsMap { get; set; }
    public SceneObject? adoptedNotfication { get; set; }
    public Label? deliveriesCount { get; set; }
    public TextDuplicator? homedCount { get; set; }
    public Label? deliveriesTargetCount { get; set; }
    public Image? userProfileImage { get; set; }
    public Label? userProfileLetter { get; set; }
    public AspectRatioFitter? userProfileAspectRatio { get; set; }
    public SceneObject? dogsToAdoptCard { get; set; }
    public SceneObject? content { get; set; }
    public MyDogsCardNumber? addDogCardNumber { get; set; }
    public Sprite? fallbackPetSprite { get; set; }
    public Button? menuButton { get; set; }
    public Button? adoptButton { get; set; }
    public Button? buildButton { get; set; }
    public Button? adoptedInfo { get; set; }
    public Button? deliveryInfo { get; set; }
    public SceneObject? deliveriesCardTarget { get; set; }
    public SceneObject? mapWarning { get; set; }
    public ScrollView? scrollRect { get; set; }
    public Transform? deliveryTransform { get; set; }
    public RectTransform? MyDogsCon { get; set; }
    public Button? userProfileButton { get; set; }
    public SceneObject? selectDogPopUp { get; set; }
    public SceneObject? rescuedButton { get; set; }
    public Transform? leftFeaturePanel { get; set; }
    public Transform? rightFeaturePanel { get; set; }
    public float featurePanelAnimationDuration { get; set; } = 0.5f;
    public Label? shelterName { get; set; }
    public Label? stateName { get; set; }
    public Button? mapButton { get; set; }
    public Button? rescueTeamButton { get; set; }
    public Label? rescueTeamButtonText { get; set; }
    public Button? btnShop { get; set; }
    public SceneObject? redAlert { get; set; }
    public Image? shelterLevelSlider { get; set; }
    public SceneObject? dashboardPanel { get; set; }
    public SceneObject? middleHeader { get; set; }
    public BackendMessagesPage? backendMessagesPage { get; set; }
    public ShelterDogsDisplay? shelterDogsDisplay { get; set; }
    /// <summary>
    /// Looked up again at each read, and null when the card number is not assigned or its owner has
    /// no DogsToAdoptCard, so callers use the null-conditional operator.
    /// </summary>
    public DogsToAdoptCard? addDogButtonAdoptCard => addDogCardNumber?.Owner.GetComponent<DogsToAdoptCard>();
    public bool packageLocationActive { get; private set; }
    public bool hideMenu { get; private set; }

    public MyDogsData MyDogsData => myDogsData;
    public Button? BuildButton => buildButton;
    /// <summary>True from the moment a card or the choose-dog page sends the player to the main game until the next <see cref="Init"/>.</summary>
    public bool IsGoingToGame { get; set; }

    /// <summary>The player's dog cards, by pet id.</summary>
    public IReadOnlyDictionary<int, MyDogsCardData> CardData => myDogsData.CardData;

    /// <summary>Raised with the new value whenever <see cref="IsDogAddedFromRewardedAd"/> is set.</summary>
    public event Action<bool>? onWatchAdDogSlot;

    /// <summary>The cards of the player's non-adopted dogs, in creation order.</summary>
    public IReadOnlyList<Card> MyDogCards => myDogCards;

    /// <summary>
    /// The setter raises onWatchAdDogSlot even when the value stays the same, so listeners can
    /// receive false several times in a row, for instance from OnDisable.
    /// </summary>
    public bool IsDogAddedFromRewardedAd
    {
        get => isDogAddedFromRewardedAd;
        set
        {
            isDogAddedFromRewardedAd = value;
            onWatchAdDogSlot?.Invoke(value);
        }
    }

    /// <summary>
    /// The hub's hand-over before each activation: the page model, the delivery provider, the callbacks and the
    /// popups, in the hub's order. The team-feature popups and the notice views are taken as the hub's objects.
    /// </summary>
    public void Init(MyDogsData data, IDeliveryDataProvider? deliveryDataProvider, Action? myDogsToMenu, Action<int, object>? myDogsToGame,
        Action<int>? myDogsToRemoteFoster, Action? myDogToChooseDog, Action? UpdateTutorial, Action? toLeaderBoard, Action? toUserProfile,
        bool newPackageLocationActive, Action<int>? newShopPage, Action<string>? newBuildPage, Action<int>? newAdoptedDogToDogProfile,
        Action? toCancelSub, Action<int>? newToReclaimPage, Action? toRescueTeam, Action<ShopData>? toSharedMealPage,
        Component? myDogChooseDogPage, Action? toLiveOpsSummary, Action<List<LiveOpsDog>?, Action?>? toLiveOpsEndingSoon,
        Component? vevAziriInvitePopUp = null, Component? vevAziriPopUp = null, Component? vevAziriTeamUI = null,
        Component? howItWorksVevAziri = null, Component? vevAziriFloatingReminderUI = null,
        Component? vevAziriNewUserWithInvitePopUps = null, Component? alertDialogForVevAziri = null,
        NonRewardedAdPopUp? nonRewardedAdPopUp = null, Component? loseDogNotificationPopUpView = null,
        Component? adoptionNotifPopUpView = null)
    {
        IsGoingToGame = false;
        // The model and callbacks are stored before anything below runs, since the later steps
        // read them: InitBuild, for one, counts dogs in myDogsData.
        myDogsData = data;
        this.deliveryDataProvider = deliveryDataProvider;
        menuButtonAction = myDogsToMenu;
        myDogsToGameAction = myDogsToGame;
        myDogsToRemoteFosterAction = myDogsToRemoteFoster;
        myDogToChooseDogAction = myDogToChooseDog;
        tutorialUpdateAction = UpdateTutorial;
        toUserProfilePageAction = toUserProfile;
        packageLocationActive = newPackageLocationActive;
        shopPage = newShopPage;
        buildPage = newBuildPage;
        adoptedDogToDogProfile = newAdoptedDogToDogProfile;
        toCancelSubAction = toCancelSub;
        ToReclaimPage = newToReclaimPage;
        toRescueTeamAction = toRescueTeam;
        this.toSharedMealPage = toSharedMealPage;
        myDogsChooseDogPage = myDogChooseDogPage;
        this.nonRewardedAdPopUp = nonRewardedAdPopUp;
        KeepTeamPopUps(vevAziriInvitePopUp, vevAziriPopUp, vevAziriTeamUI, howItWorksVevAziri, vevAziriFloatingReminderUI,
            vevAziriNewUserWithInvitePopUps, alertDialogForVevAziri);

        TextBuble?.SetActive(false);
        adoptButton?.Owner.SetActive(false);
        // Hidden first because the icon must not show the state of an earlier shelter; InitBuild
        // shows it again once the build has loaded.
        SetBuildIcon(false);
        InitVevAziriInvitePopUpUI();
        Utility.SafeFireAndForget(ShowNewUserPopUpFromVerUdevDeepLink());
        // One roll is enough to show the profile button, and so is the stored key. With no key and
        // a rollsSum of 0 it stays hidden.
        userProfileButton?.Owner.SetActive(StoredSettings.HasKey(FirstNotificationsKey) || data.rollsSum > 0);
        userPayments = DataBaseRef.UserPayments;
        // Not awaited, so the rest of Init goes on while the build loads. The token ends the load
        // when the page is destroyed, not when it is merely hidden.
        Utility.SafeFireAndForget(InitBuild(DestroyCancellationToken));
        UpdateMap();
        UpdateNotifications();
        CheckFailedPayments();
        LoadUserImage();
        LoadBackEndMessages();
        if (rescueTeamButtonText != null) rescueTeamButtonText.Text = RemoteConfig.RescueTeamConfig?.navBarButtonText ?? "";
        rescueTeamButton?.Owner.SetActive(false);
        // The entry shows from the first roll on; it opens the referral page even when no statistics come.
        rescueTeamButton?.OnClick.RemoveAllListeners();
        // Init runs again on the same button at later activations. Without the clearing just
        // before, each run would add one more handler, and after three runs a single click would
        // call OnRescueTeamClick three times.
        rescueTeamButton?.OnClick.AddListener(OnRescueTeamClick);
        LoadReferralStats();
        // A non-empty value is a cancellation the player has not yet been asked about. It is
        // cleared right after the feedback opens, so the next Init does not ask again.
        var cancelled = GameSettings.CancelledSubscription;
        if (!string.IsNullOrEmpty(cancelled))
        {
            MyDogsNeighbours.Current.OpenFeedback("cancelledSubscription", cancelled);
            GameSettings.CancelledSubscription = "";
            HideAddDogCard();
        }
    }

    /// <summary>
    /// Everything added here has its removal in OnDisable. A new subscription needs its counterpart
    /// there, on the same side of the deliveryDataProvider check, or handlers would pile up with
    /// each activation.
    /// </summary>
    protected override void OnEnable()
    {
        OnPageOpen?.Invoke();
        if (myDogsMap != null)
        {
            myDogsMap.MapClick += OnMapClick;
            myDogsMap.onShowMap += OnMapShow;
            myDogsMap.ShelterClick += ShowSpecificShelterCards;
        }
        SetBackChooseDog();
        howItWorksPage?.SetActive(false);
        leftFeaturePanel?.PopIn(featurePanelAnimationDuration, this);
        rightFeaturePanel?.PopIn(featurePanelAnimationDuration, this);
        // Builds the cards for this activation; OnDisable destroys them, so none are carried over
        // from one showing to the next.
        EnableInit(true);
        rescuedButton?.SetActive(true);
        mapButton?.Owner.SetActive(true);
        FetchCards += ReCreateCards;
        btnShop?.OnClick.AddListener(ShowSharedMealShop);
        EnableTeamEntries();
        ProcessShopNavDisplay();
        // OnDisable makes the same check at the matching place, which keeps additions and removals
        // paired. This relies on the provider not changing between null and non-null while the
        // page is active.
        if (deliveryDataProvider == null) return;
        deliveryDataProvider.latestDeliveriesUpdated += OnLatestDeliveriesUpdated;
        // Requested only after the handler is attached, so an update raised during this very call
        // still reaches OnLatestDeliveriesUpdated.
        deliveryDataProvider.UpdateLatestDeliveries();
        SubscribeRewardListener();
        HomeScreenSignals.BuildPageOpened += HideMapWarning;
        HomeScreenSignals.BuildPageClosed += ShouldShowMapWarning;
        HomeScreenSignals.AdoptionPageClosed += ProcessFTUEsWithCondition;
        HomeScreenSignals.AdoptionPageClosed += ProcessAdoptionDogNotification;
        HomeScreenSignals.AdoptionPageOpened += HideHandFTUE;
        HomeScreenSignals.LastChanceOpened += HideHandFTUE;
        HomeScreenSignals.LastChanceClosed += ProcessLoseDogNotification;
        DataBaseRef.UserProfileSpriteChanged += OnUpdateProfileImage;
        DataBaseRef.userNicknameUpdated += OnUserNicknameUpdated;
    }

    /// <summary>
    /// These handlers are attached once and outlive OnDisable, so data updates and build page
    /// signals reach the page while it is hidden. That is why they are not in OnEnable, where each
    /// activation would add them again.
    /// </summary>
    protected override void Start()
    {
        started = true;
        DataBaseRef.myDogsDataUpdated += UpdateMyDogsData;
        recheckBuild += RecheckBuildNotifictions;
        userProfileButton?.OnClick.AddListener(OnUserProfileClick);
        adoptButton?.OnClick.AddListener(ClickAddDog);
        menuButton?.OnClick.AddListener(OnMenuClick);
        rescueBack?.OnClick.AddListener(CloseAdoptedPopup);
        buildButton?.OnClick.AddListener(BuildIconOnClick);
        tutorialAdoptButton?.OnClick.AddListener(OnTutorialAdoptButtonClick);
        homedInfo?.OnClick.AddListener(OpenAdoptablePopup);
        adoptedInfo?.OnClick.AddListener(ShowHomeInfo);
        deliveryInfo?.OnClick.AddListener(ShowCareBoxesInfo);
        mapButton?.OnClick.AddListener(OpenMap);
        // The player's own flag, as every other read of the notice: the device-wide key is written by nothing, and
        // reading it here hid the notice of an adoption at the first opening of each run.
        adoptedNotfication?.SetActive(GameSettings.AdoptedNotification != null);
        // Separate from the map warning handlers that OnEnable puts on the same two signals: these
        // slide the card area and switch the build icon, and they do not depend on the delivery
        // provider.
        HomeScreenSignals.BuildPageClosed += BuildingPageIsClose;
        HomeScreenSignals.BuildPageOpened += BuildingPageIsOpen;
        dashboardPanel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        CountReminderShowing();
        // This and the cancellations after it stop pending work that would otherwise carry on
        // against a page whose cards are about to be destroyed.
        AsyncUtils.CancelAndDispose(ref updateSharedMealsCTS);
        adsCTS?.Cancel();
        ftueRescuedDogsCTS?.Cancel();
        ftueUnlockAdogDogCTS?.Cancel();
        ftueRescuedDogsListCTS?.Cancel();
        if (myDogsMap != null)
        {
            myDogsMap.MapClick -= OnMapClick;
            myDogsMap.onShowMap -= OnMapShow;
            myDogsMap.ShelterClick -= ShowSpecificShelterCards;
        }
        hideMenu = false;
        DestroyAllMyCards();
        shelterDogsDisplay?.ResetDogAI();
        FetchCards -= ReCreateCards;
        btnShop?.OnClick.RemoveListener(ShowSharedMealShop);
        DisableTeamEntries();
        if (deliveryDataProvider == null) return;
        deliveryDataProvider.latestDeliveriesUpdated -= OnLatestDeliveriesUpdated;
        UnsubscribeRewardListener();
        HomeScreenSignals.BuildPageOpened -= HideMapWarning;
        HomeScreenSignals.BuildPageClosed -= ShouldShowMapWarning;
        HomeScreenSignals.AdoptionPageClosed -= ProcessFTUEsWithCondition;
        HomeScreenSignals.AdoptionPageClosed -= ProcessAdoptionDogNotification;
        HomeScreenSignals.AdoptionPageOpened -= HideHandFTUE;
        HomeScreenSignals.LastChanceOpened -= HideHandFTUE;
        HomeScreenSignals.LastChanceClosed -= ProcessLoseDogNotification;
        // Goes through the property, not the field, so that onWatchAdDogSlot listeners also learn
        // that the slot is no longer granted.
        IsDogAddedFromRewardedAd = false;
        DataBaseRef.UserProfileSpriteChanged -= OnUpdateProfileImage;
        DataBaseRef.userNicknameUpdated -= OnUserNicknameUpdated;
    }

    /// <summary>
    /// The static events would keep calling into the destroyed page, and keep it in memory, if they
    /// were not released here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!started) return;
        DataBaseRef.myDogsDataUpdated -= UpdateMyDogsData;
        HomeScreenSignals.BuildPageClosed -= BuildingPageIsClose;
        HomeScreenSignals.BuildPageOpened -= BuildingPageIsOpen;
        recheckBuild -= RecheckBuildNotifictions;
        tutorialAdoptButton?.OnClick.RemoveListener(OnTutorialAdoptButtonClick);
        homedInfo?.OnClick.RemoveAllListeners();
        adoptedInfo?.OnClick.RemoveAllListeners();
        deliveryInfo?.OnClick.RemoveAllListeners();
        rescueBack?.OnClick.RemoveAllListeners();
    }

    private void OnUserProfileClick() => toUserProfilePageAction?.Invoke();

    private void OnMenuClick() => menuButtonAction?.Invoke();

    private static void ShowHomeInfo() => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.homeInfo ?? "", 6);

    private static void ShowCareBoxesInfo() => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.careboxesInfo ?? "", 2);

    private void EnableInit(bool value)
    {
        // Closes a popup left open from an earlier showing. PlaySelectDogPopupButton does nothing
        // while it is active, so a leftover one would also block the next.
        selectDogPopUp?.SetActive(false);
        InstantiateCards(true);
        LogABTests();
    }

    /// <summary>Logs the player's A/B test values once per run of the app.</summary>
    private static void LogABTests()
    {
        if (StoredSettings.HasKey(MyDogsInitSessionKey)) return;
        // A remote value that cannot be read as a boolean throws FormatException and counts as
        // off, so one bad value does not stop the others from being logged.
        bool Flag(string key)
        {
            try { return RemoteConfig.GetValue(key).BooleanValue; }
            catch (FormatException) { return false; }
        }
        bool a = Flag("a_test"), b = Flag("b_test"), c = Flag("c_test"), ab = Flag("ABTestValue");
        // The logged name equals the remote key for three of the flags; the key ABTestValue is the
        // exception and is logged as ab_test.
        if (a) FirebaseAnalyticsEvents.LogABTestValue("a_test");
        if (b) FirebaseAnalyticsEvents.LogABTestValue("b_test");
        if (ab) FirebaseAnalyticsEvents.LogABTestValue("ab_test");
        if (c) FirebaseAnalyticsEvents.LogABTestValue("c_test");
        // Gives five keys: the fixed one, then the configured format filled with 1 to 4. A format
        // of "Key{0}" would add Key1, Key2, Key3 and Key4.
        string[] keys = ["ABTestValues", .. Enumerable.Range(1, 4).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, RemoteConfig.ABTestValuesKeyFormat, i))];
        foreach (var key in keys)
        {
            var text = RemoteConfig.GetValue(key).StringValue;
            if (text.Length == 0) continue;
            ABTestValues? values;
            try
            {
                values = JsonConvert.DeserializeObject<ABTestValues>(text);
            }
            catch (JsonException e)
            {
                // A value that is not the record logs nothing; the page still opens.
                Log.Warning($"[MyDogs] {key} is not an A/B record: {e.Message}");
                continue;
            }
            // Only tests that are switched on are logged: {"values":{"x":true,"y":false}} logs
            // x_test alone. The fallback to an empty list covers the text "null" and a record
            // without values.
            foreach (var (name, on) in values?.values ?? []) if (on) FirebaseAnalyticsEvents.LogABTestValue(name + "_test");
        }
        // Written last, so a run broken off by an unexpected exception leaves no mark and the
        // logging is tried again at the next activation.
        StoredSettings.SetInt(MyDogsInitSessionKey, 1);
    }

    /// <summary>The remote A/B record: names mapped to whether the player is in that test.</summary>
    public sealed class ABTestValues
    {
        public Dictionary<string, bool>? values { get; set; }
    }

    public void ClickAddDog() => myDogToChooseDogAction?.Invoke();

    public void ShowSharedMealShop() => toSharedMealPage?.Invoke(DataBaseRef.GetShopData(-1));

    /// <summary>
    /// Missing user data counts as 0 rolls, and the limit is inclusive: with a configured count of
    /// 10 the button is hidden at 9 rolls and shown at 10.
    /// </summary>
    public void ProcessShopNavDisplay() =>
        btnShop?.Owner.SetActive((DataBaseRef.UserData?.rollsSum ?? 0) >= RemoteConfig.ShopNavOnDogPageRollCount);

    /// <summary>
    /// Sends the player to the game with the chosen dog, either at once or from the callback of the
    /// ad popup. IsGoingToGame is already true while the popup is still open.
    /// </summary>
    public void DogSelectedToGame(int petId)
    {
        IsGoingToGame = true;
        // Moves the filter to the chosen dog's shelter, so later build loads and the build page
        // use that shelter. An unknown pet id leaves the filter as it was, and the player still
        // goes to the game.
        if (myDogsData.CardData.TryGetValue(petId, out var card)) currentOrgFilter = card.orgID;
        if (!adsForRollsClickHandler.CanShowAds() || nonRewardedAdPopUp == null)
        {
            myDogsToGameAction?.Invoke(petId, this);
            return;
        }
        // Hooked before the popup opens so that a displayed ad resets the click count. The
        // callback below removes the same handler again, otherwise each later popup would add
        // another copy.
        nonRewardedAdPopUp.HookSuccessDisplayAd(adsForRollsClickHandler.ResetClickCountAndCycle);
        nonRewardedAdPopUp.ShowPopup(() =>
        {
            myDogsToGameAction?.Invoke(petId, this);
            // The second argument is a function, not a value, so the popup reads
            // ShouldShowNonRewardedAd at the moment it asks and not when the dog was clicked.
            nonRewardedAdPopUp.UnhookSuccessDisplayAd(adsForRollsClickHandler.ResetClickCountAndCycle);
        }, () => ShouldShowNonRewardedAd);
    }

    public void DogSelectedToRemoteFoster(int petId) => myDogsToRemoteFosterAction?.Invoke(petId);

    /// <summary>
    /// Showing is indirect: true starts a reload, and the icon appears only when InitBuild
    /// finishes. RecheckBuildNotifictions calls back here with false, which takes the other branch,
    /// so the two do not loop.
    /// </summary>
    public void SetBuildIcon(bool show)
    {
        adoptedNotfication?.SetActive(GameSettings.AdoptedNotification != null);
        if (show) RecheckBuildNotifictions();
        else buildButton?.Owner.SetActive(false);
    }

    /// <summary>
    /// Hides the icon until fresh data is in. If InitBuild returns early, for example with no
    /// shelter selected, the icon stays hidden.
    /// </summary>
    public void RecheckBuildNotifictions()
    {
        SetBuildIcon(false);
        Utility.SafeFireAndForget(InitBuild(DestroyCancellationToken));
    }

    /// <summary>Loads the selected shelter's build progress and shows the build icon with its dot and prize marks.</summary>
    public async Task InitBuild(CancellationToken ct)
    {
        // Captured before the first await, because the player can switch shelters while the load
        // is running; the check after the load compares against it.
        var orgId = currentOrgFilter;
        var uid = FirebaseInitializer.firebaseAuth?.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(orgId) || string.IsNullOrEmpty(uid)) return;
        var build = await EndPointManager.LoadBuildData(uid, orgId, ct);
        // A shelter without a stored build gets a default one, which is then loaded back, so the
        // code below works on what the backend returns. If the second load also gives null, the
        // method ends with the icon hidden.
        if (build == null)
        {
            await EndPointManager.CreateDefaultBuildDataForShelter(uid, orgId, ct);
            build = await EndPointManager.LoadBuildData(uid, orgId, ct);
        }
        ct.ThrowIfCancellationRequested();
        // Drops a result that came too late. If the load began for shelter A and the player has
        // since moved to B, showing it would put A's progress on B's icon.
        if (build == null || IsDestroyed || currentOrgFilter != orgId) return;
        var shelter = dataBaseRef?.GetShelterByName(orgId) ?? default;
        BuildManager.CheckAndLoadBuild(build, orgId, shelter);
        // Each level fills a quarter of the bar: level 1 gives 0.25, level 3 gives 0.75 and level
        // 4 fills it.
        if (shelterLevelSlider != null) shelterLevelSlider.FillAmount = build.shelterLevel * 0.25f;
        int dogs = 0, adopted = 0;
        foreach (var card in myDogsData.CardData.Values)
        {
            // Counts this shelter's dogs, leaving out lost ones. An adopted dog enters the second
            // count only with at least one delivery. Given one lost dog, one adopted with 2
            // deliveries and one adopted with 0, dogs is 2 and adopted is 1.
            if (!Shelter.Equals(card.orgID, orgId) || card.status == Status.LOST) continue;
            dogs++;
            if (card.status == Status.ADOPTED && card.deliveries != 0) adopted++;
        }
        var available = BuildManager.ThereIsUpgradeAvailable(build, dogs, adopted);
        // The icon shows for any loaded build; only the prize marks and the red alert depend on
        // whether an upgrade is available.
        buildButton?.Owner.SetActive(true);
        ShowBuildIconBaseOnAvailability(available);
        redAlert?.SetActive(available);
    }

    /// <summary>
    /// An available upgrade marks the add-dog card alone, while none available clears the mark from
    /// the adopt slots as well as from that card.
    /// </summary>
    public void ShowBuildIconBaseOnAvailability(bool available)
    {
        if (available)
        {
            addDogButtonAdoptCard?.ShowPrizeIcon();
            return;
        }
        foreach (var slot in dogsToAdoptCards) slot.GetComponent<DogsToAdoptCard>()?.HidePrizeIcon();
        addDogButtonAdoptCard?.HidePrizeIcon();
    }

    /// <summary>
    /// With no shelter selected no page opens, but the icon is rechecked either way.
    /// </summary>
    public void BuildIconOnClick()
    {
        if (currentOrgFilter != null) buildPage?.Invoke(currentOrgFilter);
        RecheckBuildNotifictions();
    }

    /// <summary>
    /// Slides the card area to Y -900 over a duration of 1 and hides the build icon;
    /// BuildingPageIsClose brings the area back to 0 and reloads the icon.
    /// </summary>
    public void BuildingPageIsOpen()
    {
        MyDogsCon?.AnchoredYTo(-900, 1, this);
        SetBuildIcon(false);
    }

    public void BuildingPageIsClose()
    {
        MyDogsCon?.AnchoredYTo(0, 1, this);
        SetBuildIcon(true);
    }

    public void PlaySelectDogPopupButton()
    {
        // Ignores a press while the popup is showing. A second routine started half a second in
        // would otherwise overlap the first, whose end would close the popup after only half of
        // the second one's time.
        if (selectDogPopUp == null || selectDogPopUp.ActiveSelf) return;
        StartRoutine(SelectDogPopup());
    }

    private IEnumerator SelectDogPopup()
    {
        selectDogPopUp!.SetActive(true);
        yield return new WaitSeconds(1);
        selectDogPopUp.SetActive(false);
    }

    public void PlayOpenSound() => SoundManager.instance?.PlayOneShot("plop1");
}

/// <summary>The small tweens the home screen's objects use.</summary>
public static class MyDogsTweens
{
    /// <summary>Scales to 0, then grows to 1 with an in-out back easing.</summary>
    public static void PopIn(this Transform t, float duration, Component owner)
    {
        // Set at once, so the object does not flash at its old size before the tween's first step,
        // and a repeated call starts from the same point.
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1, duration).SetEase(Ease.InOutBack).For(owner);
    }

    /// <summary>
    /// Replaces only Y and reads the current X at each step, so a change made to X during the slide
    /// is kept. The position is assigned as a whole because AnchoredPosition returns a copy of a
    /// struct.
    /// </summary>
    public static void AnchoredYTo(this RectTransform rect, float y, float duration, Component owner) =>
        Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration).For(owner);
}
