using System.Collections;
using Newtonsoft.Json;
using Plumo.Engine;
using Utils.Media;

/// <summary>
/// What the main game page asks of pages that come with other features: the shield reveal, the profile book's
/// claim tests. The defaults do the least: no reveal, a dot for any fact or photo piece ready to open.
/// </summary>
public static class MainGameDisplayNeighbours
{
    /// <summary>Shows the dog's shield reveal unless <c>seen</c>: seen, its progress key, the shield in percent.</summary>
    public static Action<bool, string, float> ShieldTutorial { get; set; } = (_, _, _) => Seam.NotBound(nameof(MainGameDisplayNeighbours), nameof(ShieldTutorial));

    /// <summary>Checks the current dog's shield again (new game data came in); its reveal plays if it is due.</summary>
    public static Action ShieldCheck { get; set; } = () => Seam.NotBound(nameof(MainGameDisplayNeighbours), nameof(ShieldCheck));

    /// <summary>The shield reveal is on screen: no automatic roll meanwhile.</summary>
    public static Func<bool> ShieldRevealShowing { get; set; } =
        () => Seam.Waits(nameof(MainGameDisplayNeighbours), nameof(ShieldRevealShowing), false);

    /// <summary>The dog's profile book holds something to claim (the profile button's dot).</summary>
    public static Func<MyPets, bool> ProfileHasNews { get; set; } =
        pet => Seam.Waits(nameof(MainGameDisplayNeighbours), nameof(ProfileHasNews), DefaultProfileHasNews(pet));

    public static bool DefaultProfileHasNews(MyPets pet)
    {
        const string available = nameof(DataProperty.AVAILABLE);
        if (pet.dogInfo is not { } info) return false;
        return info.breed == available || info.visitors == available || info.weeksInShelter == available || info.homingDifficulty == available ||
               (info.puzzles ?? []).Any(p => p.pieces.Any(piece => piece.state == DataProperty.AVAILABLE));
    }
}

// The displays after every change, the left column, the dog's shield, photo and profile dot, the scripted texts of
// the first rolls, the tutorial hooks, the paw-guide listeners and the two promotions that open pages by themselves.
public sealed partial class MainGamePage
{
    public const string FirstSequenceKey = "FirstSequence";
    public const string trackingHeartKey = "shieldAnimationShown";
    public const string HealthWarningDarkScreenCountKey = "FTUEHealthWarningDarkScreenCount";
    public const string NoRollComebackMessage = "I missed you! Come back soon, new rolls are on their way.";
    public const string NewRoadHeader = " unlocked a new road:";

    public const string FaqButtonEnabledKey = "FAQ_Button_Enabled";
    public const int FaqLastRollsSum = 69;

    public float sharedMealDelay = 3;

    /// <summary>The shop opens from the dog's page once the player has rolled enough.</summary>
    public static bool ShopNavShown(long rollsSum) => rollsSum >= RemoteConfig.ShopNavOnDogPageRollCount;

    /// <summary>The leaderboard shows while its feature is on, or once the rolls spent reach its threshold.</summary>
    public static bool LeaderboardNavShown(long rollsSum) =>
        RemoteConfig.LeaderboardConfig is { } config && (config.featureIsActive || rollsSum >= config.rollsSumToActive);

    /// <summary>The FAQ helps new players only: it goes with the remote switch off or past the first 69 rolls.</summary>
    public static bool FaqShown(long rollsSum) =>
        rollsSum <= FaqLastRollsSum && bool.TryParse(RemoteConfig.GetValue(FaqButtonEnabledKey).Text?.Trim(), out var on) && on;

    /// <summary>The shared-meal promotion ran (once per page life).</summary>
    public bool showShareMeal;

    // The tutorial overlays of the main game (built with the page); a missing one never shows.
    public FTUEScreen? ftueRollButtonScreen, ftuePlumoIconScreen, ftueHeartFillScreen, ftueHomeButtonScreen, fTUEMultiplierScreen;

    // The dog whose complete shield was last answered with health, so one state change sends one request.
    private int? m_shieldHealthSentFor;

    /// <summary>The view's once-per-opening texts, and the player's place on the dog's board.</summary>
    public void UpdateUIOnce()
    {
        m_view?.Refresh(this);
        UpdateLeaderboardRank();
    }

    /// <summary>Asks for the player's place on the current dog's board; the rank label hears of it by the rank event.</summary>
    public void UpdateLeaderboardRank()
    {
        if (CurrentPet() is not { } pet) return;
        Utility.SafeFireAndForget(LeaderboardManager.GetDogsLeaderboardRank(pet.petID));
    }

    /// <summary>The free-roll timer shows from the board's timer milestone on; the medical button only during the dog's event.</summary>
    public void MileStoneUI()
    {
        boardGameManager?.CatchMileStoneData();
        var sum = DataBaseRef.UserData?.rollsSum ?? 0;
        var timer = boardGameManager?.mileStone?.timer ?? 0;
        m_view?.SetTimerAllowed(sum >= timer);
        m_view?.SetMedicalButton(medicSupplyMode && !pettingNow && IsActiveEventForSelectedDog());
    }

    /// <summary>
    /// The dog's shield shows when its loyalty is complete; the health it brings is asked once for each time the dog
    /// reaches that state, not on every refresh while the reply is on its way.
    /// </summary>
    public void SetShields()
    {
        if (CurrentPet() is not { } pet) return;
        var complete = MyDogsNeighbours.Current.LoyaltyIsCompleted(pet.bondData);
        HealthBar.ShowInfinityShield(complete);
        if (!complete)
        {
            if (m_shieldHealthSentFor == pet.petID) m_shieldHealthSentFor = null;
            return;
        }
        if (pet.healthBar >= 100 || m_shieldHealthSentFor == pet.petID) return;
        m_shieldHealthSentFor = pet.petID;
        DogHealth.AddHealth(pet.petID, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
    }

    private IEnumerator ShieldsAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        SetShields();
    }

    /// <summary>Cancels the previous shield work and gives a token for the next.</summary>
    public CancellationToken GetShieldToken()
    {
        m_ctsShield.Cancel();
        m_ctsShield = new CancellationTokenSource();
        return m_ctsShield.Token;
    }

    /// <summary>Offers the dog's shield reveal, which shows once per dog (its seen flag lives in the progress store).</summary>
    public async Task<bool> InitializeShieldTutorialPage(MyPets pet, CancellationToken ct)
    {
        var key = trackingHeartKey + pet.petID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var seen = await UserProgressDataProvider.GetBoolAsync(key, false, ct);
        MainGameDisplayNeighbours.ShieldTutorial(seen, key, pet.bondData?.GetShieldPercentage() ?? 0);
        return true;
    }

    /// <summary>The dot on the profile button: something in the dog's profile book waits to be claimed.</summary>
    public void SetDogProifleNotification()
    {
        if (CurrentPet() is not { } pet)
        {
            m_view?.SetProfileDot(false);
            return;
        }
        FixAchievementsTarget(pet);
        m_view?.SetProfileDot(MainGameDisplayNeighbours.ProfileHasNews(pet));
    }

    // A dog without profile targets yet starts at the first stage of each.
    private static void FixAchievementsTarget(MyPets pet)
    {
        try
        {
            if (pet.dogInfo is not { } info || RemoteConfig.DogProfileAchievements is not { } stages) return;
            if (info.latestPlumoTarget == 0 && stages.plumosStage is [var plumos, ..]) info.latestPlumoTarget = plumos;
            if (info.latestBoxTarget == 0 && stages.boxesStage is [var box, ..]) info.latestBoxTarget = box;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The dog's photo, loaded once from its address and fitted on its face.</summary>
    public async Task UpdatePetImageAsync(CancellationToken ct)
    {
        if (mainGameData.cachedImage == null && !string.IsNullOrEmpty(mainGameData.image))
        {
            var sprite = await MediaLoader.LoadSpriteFromURLAsync(mainGameData.image, ct);
            if (sprite != null) mainGameData.cachedImage = sprite;
        }
        if (IsDestroyed || m_view == null) return;
        var face = mainGameData.cachedImage != null ? CurrentPet()?.localShelterData.faceLocation : null;
        Utility.SetPetSpriteAndFitInContainer(m_view.photo, mainGameData.cachedImage ?? Utility.fallbackPetPhotoSprite, face);
        m_view.board.DogPhoto.Sprite = mainGameData.cachedImage ?? Utility.fallbackPetPhotoSprite;
    }

    /// <summary>The scripted first rolls from the remote list; an empty or unreadable value keeps the page's own.</summary>
    public void LoadSquence()
    {
        var text = RemoteConfig.GetValue(FirstSequenceKey).Text;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            if (JsonConvert.DeserializeObject<List<FirstSequence>>(text) is { } list) firstSequences = list;
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(e);
        }
    }

    public void OpenTextPopUpPage(string header, string subHeader) => textPopUpPageAction?.Invoke(header, subHeader);

    /// <summary>Ball mode lays the ball's board and hands the ball the page's rolls; dice mode the dice board.</summary>
    public void SetThrowingBall()
    {
        SetRoadTiles();
        if (!mainGameData.throwingBall) return;
        var hooks = BallHooks.Current;
        hooks.SpendThrow = SpendBallThrow;
        hooks.Landed = OnBallLanded;
        hooks.DiceLogic = () => boardGameManager?.DiceLogic() ?? 1;
        hooks.IsAutoRollOn = () => autoRoll;
        hooks.StartAutoRoll = StartAutoRoll;
        hooks.IsPageOpen = () => !IsActiveAndEnabled || showerFlag || pettingNow;
        hooks.IsFeatureLocked = () => ballFeatureLocked;
        hooks.AutoRollUnlockedAbove = () => RemoteConfig.AutoRollSettings is { active: true } s ? s.rollSumUnlocked : null;
    }

    // A ball throw spends like a press: refused when the roll may not start, out of rolls opens the popup.
    private bool SpendBallThrow()
    {
        if (!BallThrowMaySpend()) return false;
        SpendThrow();
        RollSumMileStone();
        return true;
    }

    private bool BallThrowMaySpend()
    {
        if ((DataBaseRef.UserData?.rolls ?? 0) < 1)
        {
            OutOfRollsPopUp();
            return false;
        }
        return TryParseDogId(out _);
    }

    /// <summary>
    /// The ball rests <paramref name="hops"/> tiles away: a turn of that value, spent now unless <paramref name="spent"/>
    /// (a tap roll pays on the tap).
    /// </summary>
    public void OnBallLanded(int hops, bool spent)
    {
        if (hops <= 0 || boardGameManager == null || DataBaseRef.UserData == null) return;
        if (!spent && !BallThrowMaySpend()) return;
        BeginTurn(hops, spent);
        if (!spent) RollSumMileStone();
        currentDogGameRollCount++;
    }

    /// <summary>The fetch game's button: the page's controls go while the game runs.</summary>
    public void StartFetchGame()
    {
        InitUI(false);
        gameToFetchAction?.Invoke(mainGameData.animalID);
        ClosePawOnTheButton();
    }

    /// <summary>The back button's own press does nothing more; the way back is the hub's callback.</summary>
    public void BackLogic() { }

    // --- Tutorial hooks -----------------------------------------------------------------------------------------

    /// <summary>Shows <paramref name="screen"/> when its own rules allow; a failure is reported and counts as not shown.</summary>
    public async Task<bool> TryShowFTUE(FTUEScreen? screen, Action? onShow, Action? onClose)
    {
        if (screen == null) return false;
        m_tutorialAsks++;
        try
        {
            var token = m_ctsFTUE.Token;
            if (!await screen.CanBeShown(token)) return false;
            if (onShow != null)
            {
                screen.onShow -= onShow;
                screen.onShow += onShow;
            }
            if (onClose != null) screen.onClose += onClose;
            await screen.ShowFTUE(token);
            return true;
        }
        catch (Exception e)
        {
            if (e is not OperationCanceledException) Utility.LogAndReport(e);
            return false;
        }
        finally
        {
            m_tutorialAsks--;
        }
    }

    // Tutorials being asked for now (overlays and the dog's warning): the snack icon's waits for its next moment
    // rather than showing over one of them.
    private int m_tutorialAsks;

    private bool TutorialBusy() => bubleManager?.Busy() == true || FTUEScreen.IsActive || MainGameNeighbours.TutorialActive();

    /// <summary>The tutorial checks after the controls grew in and after a landing that left the box open.</summary>
    public async Task ProcessFTUEs(bool fromShelterPage)
    {
        // The scripted first game holds the screen itself; the overlays wait for its end.
        if (TutorialBusy() || TutorialRunning || ftueRollButtonScreen == null && ftueHeartFillScreen == null) return;
        HoldForTutorial(true);
        try
        {
            var shown = await TryShowFTUE(ftueRollButtonScreen, HideTutorialPaw, null);
            ftueRollButtonScreen?.HideFetchBlocker();
            if (!shown && await TryShowFTUE(ftueHeartFillScreen, null, null)) PlaceGlowOnHeart();
        }
        finally
        {
            HoldForTutorial(false);
        }
    }

    public async Task TryShowMultiplierFTUE()
    {
        if (fTUEMultiplierScreen == null) return;
        HoldForTutorial(true);
        try
        {
            if (await TryShowFTUE(fTUEMultiplierScreen, null, null) && m_view != null)
                fTUEMultiplierScreen.SetPositionOfCircleGlow(m_view.multiplierPill.Transform.Position);
        }
        finally
        {
            HoldForTutorial(false);
        }
    }

    // A tutorial holds the screen with the block panel only: a roll under way keeps its own hold on the button.
    private void HoldForTutorial(bool hold) => m_view?.SetBlockPanel(hold || screenBlocked);

    public async Task ProcessPlumoIconFtue()
    {
        if (TutorialBusy() || m_tutorialAsks > 0 || currentDogGameRollCount <= 0) return;
        await TryShowFTUE(ftuePlumoIconScreen, PlaceGlowOnSnackIcon, null);
    }

    /// <summary>Right after deliveries, once the player's delivered boxes reach the remote count, the home button is shown off.</summary>
    public async Task ProcessHomeButtonFTUEAsync()
    {
        var target = RemoteConfig.FtueBoxCountTriggers?.homeButtonBoxCountCondition ?? 2;
        if (!JustFinishedSendingDeliveries || DataBaseRef.UserData?.deliveredBoxes != target) return;
        JustFinishedSendingDeliveries = false;
        await TryShowFTUE(ftueHomeButtonScreen, ClosePawOnTheButton, () => backButtonAction?.Invoke(this));
    }

    /// <summary>
    /// A new player's dog low on health: the dog says so in its bubble, darkened the first few times in all, then
    /// only as a short message; at most once a showing with delivered packages.
    /// </summary>
    public async Task ProcessHealthWarningFTUE()
    {
        if (TutorialBusy() || healthFTUEdisplayCountPerSession > 0 || !CanShowHealthWarningFTUE()) return;
        HoldForTutorial(true);
        m_tutorialAsks++;
        try
        {
            var config = RemoteConfig.FTUEHealthWarningConfig;
            var count = await UserProgressDataProvider.GetIntAsync(HealthWarningDarkScreenCountKey, 0, m_ctsFTUE.Token);
            if (count >= config.darkScreenLimit)
            {
                ShowDogMessageWithDelay(config.message ?? "", 0, 5);
                return;
            }
            await UserProgressDataProvider.SetIntAsync(HealthWarningDarkScreenCountKey, count + 1, m_ctsFTUE.Token);
            bubleManager?.InitTutorial(mainGameData.name, config.message, 0);
            healthFTUEdisplayCountPerSession++;
        }
        finally
        {
            m_tutorialAsks--;
            HoldForTutorial(false);
        }
    }

    public bool CanShowHealthWarningFTUE()
    {
        if (RemoteConfig.FTUEHealthWarningConfig is not { } config || CurrentPet() is not { } pet) return false;
        var sum = DataBaseRef.UserData?.rollsSum ?? 0;
        return config.minRollCount <= sum && sum <= config.maxRollCount && pet.healthBar <= config.heartAmountTrigger &&
               healthFTUEdisplayCountPerSession <= config.showCountLimit;
    }

    // --- Paw guide ----------------------------------------------------------------------------------------------

    public void AttachListenersForFtueHand()
    {
        FTUEScreen.onOpenFtue += HideHandRollFTUE;
        FTUEScreen.onCloseFtue += ShowHandRollFTUE;
        IntroClosurePage.OnCloudsCoverEntireScreen += HideThenCheckForIdle;
    }

    public void DettachListenersForFtueHand()
    {
        FTUEScreen.onOpenFtue -= HideHandRollFTUE;
        FTUEScreen.onCloseFtue -= ShowHandRollFTUE;
        IntroClosurePage.OnCloudsCoverEntireScreen -= HideThenCheckForIdle;
    }

    public void HideHandRollFTUE() => ClosePawOnTheButton();

    public void ShowHandRollFTUE() => PawTheRollButton(3);

    public void HideThenCheckForIdle()
    {
        HideHandRollFTUE();
        ShowHandRollFTUE();
    }

    // --- Promotions ---------------------------------------------------------------------------------------------

    /// <summary>A player back after three days, on no shared plan, with more than two dogs to adopt hears of shared meals once.</summary>
    public IEnumerator PromotingShareMeals()
    {
        if (showShareMeal) yield break;
        var plan = mainGameData.planInfo;
        if (!DataBaseRef.userLoginAfter3DaysStatic || plan.meal1Shared != 0 || plan.meal3Shared != 0 || DataBaseRef.GetAdoptableDogs() <= 2)
        {
            showShareMeal = false;
            yield break;
        }
        yield return new WaitSeconds(sharedMealDelay);
        if (CurrentPet() is { } pet) initHowItWorksShareMeals?.Invoke(pet.petID);
        showShareMeal = true;
    }

    // Boxes that arrived at the shelter since the last showing open the delivered page, only when there are some.
    private void OfferDeliveredPackages()
    {
        if (deliveryDataProvider == null) return;
        var petId = mainGameData.animalID;
        IReadOnlyCollection<DeliveryAnimalDTO>? packages;
        try
        {
            packages = deliveryDataProvider.GetDeliveredPackages(petId);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return;
        }
        if (packages is not { Count: > 0 }) return;
        Utility.SafeFireAndForget(UpdateReferralBonusEligibilityAsync(petId, packages));
        deliveryDataProvider.ClearDeliveredPackages(petId);
        currentDogGameRollCount = 0;
        healthFTUEdisplayCountPerSession = 0;
    }

    /// <summary>The delivered page, marked as multiplied when the player's referral bonus doubles shipments.</summary>
    public async Task UpdateReferralBonusEligibilityAsync(int petID, IReadOnlyCollection<DeliveryAnimalDTO> packages)
    {
        var reply = await EndPointManager.GetReferralBonusEligibilityAsync(m_ctsFTUE.Token);
        var multiplied = reply?.eligibleFor?.Contains(ReferralBonusEligibility.EligibleType.BOX_MULTIPLIES) == true;
        if (IsDestroyed) return;
        toDeliveredAction?.Invoke(new DeliveredRequest(petID, FreeDelivery: !DataBaseRef.IsPayingUser(), bubleManager, multiplied, packages));
        HideHandRollFTUE();
    }
}
