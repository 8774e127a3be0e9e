/*
 * Runs the add-a-dog page from opening to leaving. Init switches the page on and starts InitAsync,
 * which stores the callbacks, awaits the enabled shelters, the paywall limit and the dog
 * restrictions in turn, then calls ApplyDogLimits and BuildShelterList. The result is either the
 * shelter selector or a message with a retry button. From there UnlockedLogic and ClickBack swap
 * between selector and dog cards through ShowSelector, and CloseMyDogPage is the exit behind the
 * close buttons and the purchase. OnEnable and OnDisable pair the event subscriptions, so a change
 * to one needs the matching change in the other.
 */
using Utils;
using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The page on which the player adds a dog: a shelter from a snapping list, then one of the up to three dogs the
/// backend offers for it. It tells how many more dogs fit, shows the limit popup when the family is full, and hands
/// the chosen dog to the hub. The set-up, the dog limits, the shelter selector and leaving live here; the offers,
/// the cards and the adding in the partial beside it. Main thread only.
/// </summary>
public sealed partial class MyDogsChooseDogPage : Component
{
    private static readonly float[] curveDelays = [0.1f, 0.2f, 0.3f, 0.2f, 0.1f];
    private const float ChangeToNextShelterDelay = 1.3f;

    // The view, as the scene held it.
    public ScrollSnap? verticalScrollSnap { get; set; }
    /// <summary>
    /// CloseShelterSelector destroys every child of this node, so nothing that must outlive one
    /// opening may be placed under it.
    /// </summary>
    public SceneObject? conTransform { get; set; }
    public SceneObject? shelterSelectorPanel { get; set; }
    public SceneObject? verticalContent { get; set; }
    public Button? backButton { get; set; }
    public Button? refreshButton { get; set; }
    public Button? cancel { get; set; }
    public Button? unlocked { get; set; }
    public Label? unlockedTMP { get; set; }
    public Ease unlockEase { get; set; } = Ease.OutBack;
    public Label? shelterNameText { get; set; }
    public Label? dogsLimitText { get; set; }
    public Button? dogsLimitButton { get; set; }
    public SceneObject? cardCon { get; set; }
    public SceneObject[] chooseDogViewTransformListNew { get; set; } = [];
    public RenderTarget[] renderTextures { get; set; } = [];
    public DisplayAvatar? displayAvatar { get; set; }
    public SceneObject? loadingPanel { get; set; }
    public Label? loadingDogsText { get; set; }
    public Image? loadingDogsScreen { get; set; }
    public Button? retryButton { get; set; }
    public SceneObject? iconLocation { get; set; }
    public float arrivedTime { get; set; } = 0.6f;
    public Label? mainTipTMP { get; set; }
    public string shelterTip { get; set; } = ChooseDogTexts.ShelterTip;
    public string dogTip { get; set; } = ChooseDogTexts.DogTip;
    public SceneObject? myDogsPanel { get; set; }
    public GeneralPopUpUI? generalPopUpUI { get; set; }

    /// <summary>
    /// Starts as a copy of the caller's list and is replaced by BuildShelterList with the entries
    /// to show; PageCount follows it.
    /// </summary>
    private List<Shelter> sheltersData = new();
    /// <summary>
    /// The player's shelters as passed in. BuildShelterList filters or merges from it, and the
    /// retry hands it to InitAsync again, so it has to stay apart from the displayed list.
    /// </summary>
    private List<Shelter> allUsersSheltersData = new();
    private EndPointManager.NextEnabledSheltersResponse? nextEnabledSheltersResponse;
    private int recomendedIndex = 1;
    private bool restart;
    private bool animated;
    private bool isDogsLimitedExceeded;
    private bool limitedByShields;
    /// <summary>
    /// Set as the opposite of limitedByShields, so after a limit calculation exactly one of the two
    /// is true.
    /// </summary>
    private bool limitedByPetCount;
    private PetsRestrictions.RestrictionType restrictionType;
    private bool arrivedFromLimitedReason;
    private bool isDogLimitPayWall;
    private bool newChooseDogUI;
    /// <summary>
    /// Set once an overlay ad has been shown; while it is set, ShouldShowOverlayAd is false.
    /// </summary>
    private bool shownOnce;
    /// <summary>
    /// Renewed before the paywall request and cancelled in OnDisable, so closing the page cancels
    /// the token that request was given.
    /// </summary>
    private CancellationTokenSource? paywallCTS;
    // The shelter the home screen showed when the page opened, shown again when the page closes without a dog.
    private string? m_homeShelterBefore;
    private PetsRestrictionsConfig? petsRestrictionsConfig;

    private Action<string, string, bool>? chooseDogForGameAction;
    private Action? tutorialUpdateAction;
    private Action<ShopData>? toSharedMealPageAction;
    private ShopData? shopData;
    private IOverlayAdPopUp? overlayAdWhenAddingDog;
    private IHowItWorksPage? howItWorksPage;

    private Routine? m_currentShelterRoutine;
    private Routine? m_highlightRoutine;
    private Routine? m_reloadRoutine;
    /// <summary>
    /// The home object subscribed to in OnEnable. It is kept so that OnDisable removes the handler
    /// from that same object, even if Home returns another one by then.
    /// </summary>
    private IChooseDogHome? m_home;
    /// <summary>
    /// The retry button's listener looks this up at click time, so ShowFetchIssue can change the
    /// action without touching the button's listeners.
    /// </summary>
    private Action? m_retry;
    private bool m_cancelAllowed;
    private bool m_rebuilding;

    public bool IsDogsLimitedExceeded => isDogsLimitedExceeded;
    /// <summary>
    /// Follows the home screen's onWatchAdDogSlot event; while true, the two close prompts ask
    /// before leaving.
    /// </summary>
    public bool IsAddingDogFromWatchingAds { get; set; }

    public bool ShouldShowOverlayAd =>
        !Home.IsDogUnlockedFromRewardedAd() && RemoteConfig.AdsConfigV2.isAddingNewDogAdsEnabled && !shownOnce &&
        OverlayAd.CommonCriteriaToShow;

    /// <summary>The shelters of the selector, in list order (page i shows entry N-1-i).</summary>
    public IReadOnlyList<Shelter> SheltersData => sheltersData;

    public PetsRestrictions.RestrictionType RestrictionType => restrictionType;

    /// <summary>The selector is still choosing its shelter (the move to it, the new-player highlight).</summary>
    public bool IsSettling => m_currentShelterRoutine?.IsRunning == true || m_highlightRoutine?.IsRunning == true;

    private static IChooseDogHome Home => ChooseDogNeighbours.Home;
    /// <summary>
    /// The pop-up passed to InitAsync wins over the shared one. OnEnable may already have
    /// subscribed to the shared one, which is why InitAsync moves the subscription when it stores a
    /// new pop-up.
    /// </summary>
    private IOverlayAdPopUp OverlayAd => overlayAdWhenAddingDog ?? ChooseDogNeighbours.OverlayAd;
    /// <summary>
    /// Takes the config captured by InitAsync, then the current remote one, then a default
    /// instance, so callers need no null check.
    /// </summary>
    private PetsRestrictionsConfig Limits => petsRestrictionsConfig ?? RemoteConfig.PetsRestrictionsConfig ?? new PetsRestrictionsConfig();
    private static UserData? User => DataBaseRef.UserData;
    private static int PetCount => DataBaseRef.pets?.petCollection.Count ?? 0;
    private static List<string> CurrentShelters => User?.currentShelters ?? [];
    private int PageCount => sheltersData.Count;

    /// <summary>
    /// Sets the page up for one opening: shows it (the home screen's choose-dog layout shows it in the full game),
    /// then loads the shelters and the dog limits without waiting; errors reach the error sink.
    /// </summary>
    public void Init(List<Shelter> sheltersData, Action<string, string, bool> chooseDogToGame, Action updateTutorial,
        Action<ShopData> toSharedMealPage, ShopData shopData, IHowItWorksPage? newHowItWorksPage, IOverlayAdPopUp? nativeOverlayAdPopUp)
    {
        // The home filter is recorded only when the page was closed. A second Init on an open page
        // would otherwise overwrite it with whatever filter is set by then, and closing would
        // return to the wrong shelter.
        if (!Owner.ActiveSelf)
        {
            m_homeShelterBefore = Home.currentOrgFilter;
            Owner.SetActive(true);
        }
        Utility.SafeFireAndForget(InitAsync(sheltersData, chooseDogToGame, updateTutorial, toSharedMealPage, shopData,
            newHowItWorksPage, nativeOverlayAdPopUp));
    }

    /// <summary>
    /// These listeners are added once and serve every opening. The limit button is missing here
    /// because its listener depends on the limits and is added by ShowLimitText.
    /// </summary>
    protected override void OnCreate()
    {
        backButton?.OnClick.AddListener(ClickBack);
        refreshButton?.OnClick.AddListener(RefreshLogic);
        cancel?.OnClick.AddListener(CloseFromShelterSelectionPrompt);
        unlocked?.OnClick.AddListener(UnlockedLogic);
        retryButton?.OnClick.AddListener(() => m_retry?.Invoke());
        verticalScrollSnap?.OnSelectionChangeEnded.AddListener(Scrolling);
    }

    protected override void OnDestroy()
    {
        // The pattern fails for null as well as for an already destroyed root, so the avatars are
        // destroyed at most once.
        if (m_avatarRoot is { IsDestroyed: false } avatars) avatars.Destroy();
        backButton?.OnClick.RemoveAllListeners();
        refreshButton?.OnClick.RemoveAllListeners();
        cancel?.OnClick.RemoveAllListeners();
        unlocked?.OnClick.RemoveAllListeners();
        retryButton?.OnClick.RemoveAllListeners();
        verticalScrollSnap?.OnSelectionChangeEnded.RemoveAllListeners();
    }

    /// <summary>
    /// Puts the page in its loading state: navigation buttons hidden, old selector entries removed,
    /// loading panel up. What is shown next is decided by InitAsync.
    /// </summary>
    protected override void OnEnable()
    {
        ChooseDogNeighbours.InitFirstTimeScreens();
        backButton?.Owner.SetActive(false);
        cancel?.Owner.SetActive(false);
        iconLocation?.SetActive(false);
        myDogsPanel?.SetActive(true);
        ShowLoading(ChooseDogTexts.LoadingRescueDogs);
        mainTipTMP?.Owner.SetActive(true);
        restart = false;
        CloseShelterSelector();
        ShowSelector(false);
        // The refresh button needs the configured minimum of rolls; a missing user counts as zero
        // rolls.
        refreshButton?.Owner.SetActive((User?.rollsSum ?? 0) >= RemoteConfig.MinRollsToRefreshMyDogs);
        OverlayAd.OnNativeOverlayAdShown += OnNativeOverlayAdShown;
        m_home = Home;
        m_home.onWatchAdDogSlot += OnWatchAdDogSlot;
    }

    protected override void OnDisable()
    {
        // The OverlayAd property must return the same pop-up that holds the subscription here.
        // InitAsync ensures that by moving the handler whenever it replaces the pop-up.
        OverlayAd.OnNativeOverlayAdShown -= OnNativeOverlayAdShown;
        AsyncUtils.CancelAndDispose(ref paywallCTS);
        DestroyInstantiatedDogs();
        displayAvatar?.DisableDisplayAvatar();
        cachedChooseDogOffers.Clear();
        if (m_home != null) m_home.onWatchAdDogSlot -= OnWatchAdDogSlot;
        m_home = null;
    }

    private void OnNativeOverlayAdShown() => shownOnce = true;

    private void OnWatchAdDogSlot(bool isWaitingForUnlock) => IsAddingDogFromWatchingAds = isWaitingForUnlock;

    private async Task InitAsync(List<Shelter> shelters, Action<string, string, bool> chooseDogToGame, Action updateTutorial,
        Action<ShopData> toSharedMealPage, ShopData shop, IHowItWorksPage? newHowItWorksPage, IOverlayAdPopUp? nativeOverlayAdPopUp)
    {
        ChooseDogNeighbours.InitFirstTimeScreens();
        if (nativeOverlayAdPopUp != null && nativeOverlayAdPopUp != overlayAdWhenAddingDog)
        {
            // Order matters: the handler is removed while OverlayAd still resolves to the old
            // pop-up, then the field changes, then the handler is added to the new one. Setting
            // the field first would leave the old pop-up subscribed.
            OverlayAd.OnNativeOverlayAdShown -= OnNativeOverlayAdShown;
            overlayAdWhenAddingDog = nativeOverlayAdPopUp;
            OverlayAd.OnNativeOverlayAdShown += OnNativeOverlayAdShown;
        }
        howItWorksPage = newHowItWorksPage;
        selected = false;
        m_retry = null;
        Home.SetChooseDog();
        Home.OpenMap();

        newChooseDogUI = RemoteConfig.GetValue(ChooseDogTexts.NewUiRemoteKey).BooleanValue;
        ShowLoading(ChooseDogTexts.LoadingRescueDogs);
        // The stored key makes this event go out once per settings store, on the first opening
        // with the new UI enabled.
        if (newChooseDogUI && !StoredSettings.HasKey(ChooseDogTexts.FirstOpenNewUiKey))
        {
            StoredSettings.SetInt(ChooseDogTexts.FirstOpenNewUiKey, 1);
            FirebaseAnalyticsEvents.LogNewChooseDogPageOpen();
        }
        // A missing user counts as not having finished this onboarding step, so the tutorial start
        // is logged in that case too.
        if (User?.onBoarding.chooseDog == true) cardCon?.SetActive(true);
        else FirebaseAnalyticsEvents.LogTutorialStarted();
        foreach (var shelter in shelters) FirebaseInitializer.App?.Crashes?.SetCustomKey("init choosedog loaded shelter", shelter.orgId ?? "");

        // Two separate copies, so later changes to the caller's list or to one copy don't reach
        // the other.
        sheltersData = shelters.ToList();
        allUsersSheltersData = shelters.ToList();
        chooseDogForGameAction = chooseDogToGame;
        tutorialUpdateAction = updateTutorial;
        toSharedMealPageAction = toSharedMealPage;
        shopData = shop;
        petsRestrictionsConfig = RemoteConfig.PetsRestrictionsConfig;
        // ShowLimitText adds a listener on each opening that shows a shop link. Without clearing,
        // a page opened three times would start the purchase three times on one tap.
        dogsLimitButton?.OnClick.RemoveAllListeners();
        (m_limitNote ?? dogsLimitText?.Owner)?.SetActive(false);

        nextEnabledSheltersResponse = await EndPointManager.GetNextEnabledSheltersAsync(DestroyCancellationToken);
        // With no response the recommended index falls back to 0.
        recomendedIndex = nextEnabledSheltersResponse?.recommended ?? 0;
        // The entries are kept invisible but laid out while the list is still being prepared.
        ShowListContent(false);

        AsyncUtils.Renew(ref paywallCTS);
        isDogLimitPayWall = await EndPointManager.FetchUserPaywallLimitAsync(paywallCTS!.Token);

        var restrictions = await EndPointManager.GetPetsRestrictions().AsTask();
        // The page may have been destroyed during the awaits, so this check comes before the scene
        // objects are touched again.
        if (IsDestroyed) return;
        // A failure in the limits or the list is logged and reported here instead of leaving the
        // method. An exception in ApplyDogLimits also skips BuildShelterList.
        try
        {
            ApplyDogLimits(restrictions);
            BuildShelterList();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The dog-limit rules: which allowance is the smaller, the text that tells it and the limit flag.</summary>
    private void ApplyDogLimits(PetsRestrictions? restrictions)
    {
        // Reset first, so a missing answer or an unlimited account leaves the page open for
        // adding.
        isDogsLimitedExceeded = false;
        if (restrictions == null) return;
        var limits = Limits;
        if (restrictions.unlimited)
        {
            ShowLimitText(limits.subscriberText, withShop: false);
            return;
        }
        // What is left of each allowance; a missing part counts as 0. With 2 of 3 unshielded dogs
        // and 4 of 10 overall, shield is 1 and total is 6, so the shield rule applies and
        // remaining is 1.
        var shield = (restrictions.withoutShield?.limit ?? 0) - (restrictions.withoutShield?.current ?? 0);
        var total = (restrictions.overall?.limit ?? 0) - (restrictions.overall?.current ?? 0);
        // A tie goes to the overall limit: with 2 left in both, 2 < 2 is false.
        limitedByShields = shield < total;
        limitedByPetCount = !limitedByShields;
        restrictionType = limitedByShields ? PetsRestrictions.RestrictionType.nonShield : PetsRestrictions.RestrictionType.overall;
        var remaining = limitedByShields ? shield : total;
        // The difference turns negative when the current count is above the limit, for example 3 -
        // 4 = -1, so the test is for zero or less.
        if (remaining <= 0)
        {
            isDogsLimitedExceeded = true;
            ShowLimitText(Format(limits.dogsLimitReached, remaining), withShop: true);
        }
        else if (remaining <= limits.dogsBeforeLimitReminderValue)
        {
            // Reached only within the reminder range. With a reminder value of 2, two dogs left
            // show this text, while three leave the note hidden as InitAsync set it.
            var text = limitedByShields ? limits.dogsBeforeShieldLimitReminderText : limits.dogsBeforeOverallLimitReminderText;
            ShowLimitText(Format(text, remaining), withShop: true);
        }
    }

    private void ShowLimitText(string? text, bool withShop)
    {
        if (dogsLimitText != null) dogsLimitText.Text = text ?? "";
        (m_limitNote ?? dogsLimitText?.Owner)?.SetActive(true);
        // Relies on InitAsync having cleared the button's listeners. Subscribers get the text
        // without the shop link.
        if (withShop) dogsLimitButton?.OnClick.AddListener(StartSharedMealPurchase);
    }

    /// <summary>
    /// A plain replacement rather than string.Format, so stray braces in a configured text cannot
    /// throw. A null text gives an empty string.
    /// </summary>
    private static string Format(string? text, int remaining) =>
        (text ?? "").Replace("{0}", remaining.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private void BuildShelterList()
    {
        var current = CurrentShelters;
        List<Shelter> list;
        // Every shelter slot is taken, so there is nothing to unlock and the list holds just the
        // player's own shelters, in the order they were passed in.
        if (User != null && current.Count == User.maxSheltersAmount)
        {
            list = allUsersSheltersData.Where(s => current.Contains(s.orgId ?? "", Shelter.OrgIdComparer)).ToList();
        }
        else if (nextEnabledSheltersResponse?.shelters is { Count: > 0 } next)
        {
            // The backend's suggestions come first, then the player's current shelters that are
            // not among them. Suggestions A and B with own shelters B and C give A, B, C.
            list = next.Where(s => s != null).Select(EndPointManager.ConvertToShelter).ToList();
            foreach (var own in allUsersSheltersData)
            {
                if (current.Contains(own.orgId ?? "", Shelter.OrgIdComparer) && !list.Any(s => Shelter.Equals(s.orgId, own.orgId))) list.Add(own);
            }
        }
        else
        {
            // No shelter to list: say so with a way to try again rather than load for ever.
            ShowFetchIssue(() => Utility.SafeFireAndForget(InitAsync(allUsersSheltersData, chooseDogForGameAction!, tutorialUpdateAction!,
                toSharedMealPageAction!, shopData!, howItWorksPage, overlayAdWhenAddingDog)));
            // Leaves the loading panel up with its retry button; the selector stays hidden.
            return;
        }
        sheltersData = list;
        // The panel is shown before it is filled because the snapping list counts only entries
        // that are shown.
        ShowSelector(true);
        SetTip(shelterTip);
        BuildSelector(sheltersData);
    }

    /// <summary>The "Unlock"/"Enter" button: from the selector to the shelter's dogs.</summary>
    public void UnlockedLogic()
    {
        ShowSelector(false);
        backButton?.Owner.SetActive(true);
        cancel?.Owner.SetActive(false);
        // The tip is for players with fewer than three dogs: shown with 2, hidden with 3.
        mainTipTMP?.Owner.SetActive(PetCount < 3);
        SetTip(dogTip);
    }

    public void ClickBack()
    {
        // With a single shelter there is nothing to choose in the selector, so going back means
        // leaving the page.
        if (PageCount == 1)
        {
            CloseFromDogSelectionPrompt();
            return;
        }
        ShowSelector(true);
        backButton?.Owner.SetActive(false);
        // The selector can be left only where m_cancelAllowed permits it; otherwise the cancel
        // button stays hidden.
        cancel?.Owner.SetActive(m_cancelAllowed);
        SetTip(shelterTip);
    }

    public void RefreshLogic()
    {
        // Set before the call because Scrolling runs at once. The refresh reuses the path of a
        // finished scroll, for the page already in view, or page 0 without a list.
        refreshRightNow = true;
        Scrolling(verticalScrollSnap?.CurrentPage ?? 0);
    }

    private void StartSharedMealPurchase()
    {
        // The page closes before the shop callback runs, so the return to the home screen is done
        // before the shared meal page is asked for.
        CloseMyDogPage();
        if (shopData != null) toSharedMealPageAction?.Invoke(shopData);
        // The purchase click is logged only for players who came here because of a limit, and
        // limitedByShields picks the event.
        if (!arrivedFromLimitedReason) return;
        if (limitedByShields) FirebaseAnalyticsEvents.OnPurchaseClickLimitShieldShown();
        else FirebaseAnalyticsEvents.OnPurchaseClickLimitTotalShown();
    }

    public void CloseFromShelterSelectionPrompt()
    {
        // When the question is shown, this method stops here; the pop-up holds CloseMyDogPage as
        // its callback and finishes the job.
        if (AskBeforeLeaving()) return;
        ShowSelector(false);
        CloseMyDogPage();
    }

    public void CloseFromDogSelectionPrompt()
    {
        if (AskBeforeLeaving()) return;
        CloseMyDogPage();
    }

    // Leaving while a won dog slot waits to be claimed asks first.
    private bool AskBeforeLeaving()
    {
        if (!IsAddingDogFromWatchingAds) return false;
        var popup = generalPopUpUI ?? AppShell.Current?.GeneralPopUp;
        popup?.ShowYesNoPopUp(ChooseDogTexts.LeaveMessage, ChooseDogTexts.LeaveTitle, CloseMyDogPage, null,
            ChooseDogTexts.StayAndClaim, ChooseDogTexts.Leave);
        // Without any pop-up to ask with, the answer is false and the caller closes at once, so
        // the player is not stuck on the page.
        return popup != null;
    }

    /// <summary>
    /// Restores the home screen first and switches the page's own object off last. The filter
    /// passed back is the one Init recorded before the page opened.
    /// </summary>
    private void CloseMyDogPage()
    {
        Home.CloseMap();
        CamerasController.SelectCamera(CameraType.MyDogsCam);
        CloseShelterSelector();
        DestroyInstantiatedDogs();
        cachedChooseDogOffers.Clear();
        Home.SetBackChooseDog();
        Home.ReturnFromChooseDog(m_homeShelterBefore);
        Owner.SetActive(false);
    }

    /// <summary>Leaves for the home screen with its choose-dog parts hidden.</summary>
    public void CloseChooseDog()
    {
        // Unlike CloseMyDogPage, this way out does not hand the recorded shelter filter back to
        // the home screen.
        Home.NewTunnel();
        myDogsPanel?.SetActive(false);
        Home.CloseMap();
        Home.SetBackChooseDog();
        Owner.SetActive(false);
    }

    public void CloseShelterSelector()
    {
        if (conTransform == null) return;
        // Iterates over a copy, since destroying a child changes the collection being walked.
        foreach (var child in conTransform.Children.ToList())
        {
            // Hidden before being destroyed, so the snapping list stops counting the entry
            // whenever the destruction takes effect.
            child.SetActive(false);
            child.Destroy();
        }
    }

    /// <summary>
    /// One flag drives both parts, so a call never leaves selector and cards visible together.
    /// </summary>
    private void ShowSelector(bool shown)
    {
        shelterSelectorPanel?.SetActive(shown);
        cardCon?.SetActive(!shown);
    }

    // Hidden but laid out: the snapping list counts only the entries that are shown.
    private void ShowListContent(bool shown)
    {
        if (verticalContent == null) return;
        // The canvas group is added on first use and found again on later calls.
        var group = verticalContent.GetComponent<CanvasGroup>() ?? verticalContent.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1 : 0;
        // Entries with zero alpha would still catch taps, so input is switched off along with
        // visibility.
        group.BlocksRaycasts = shown;
    }

    private void SetTip(string tip)
    {
        if (mainTipTMP != null) mainTipTMP.Text = tip;
    }

    private void ShowLoading(string text)
    {
        loadingPanel?.SetActive(true);
        if (loadingDogsText != null) loadingDogsText.Text = text;
        // Plain loading offers no retry. ShowFetchIssue therefore has to call this method first
        // and show the button afterwards.
        retryButton?.Owner.SetActive(false);
    }

    private void ShowFetchIssue(Action? retry)
    {
        ShowLoading(ChooseDogTexts.FetchIssues);
        if (loadingDogsScreen != null) loadingDogsScreen.Enabled = false;
        m_retry = retry;
        // A null retry shows the message without a button.
        retryButton?.Owner.SetActive(retry != null);
    }
}
