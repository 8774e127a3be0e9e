using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Platform.Hosted;

/// <summary>The dog scene's side of the shower and of a mini-game left without a prize; the dog scene binds it.</summary>
public static class MainGameCareNeighbours
{
    /// <summary>The dog gets dirty for its shower.</summary>
    public static Action MakeDogDirty { get; set; } = () => Seam.NotBound(nameof(MainGameCareNeighbours), nameof(MakeDogDirty));

    /// <summary>The dog scene's washing starts.</summary>
    public static Action StartWashing { get; set; } = DogCare.StartShower;

    /// <summary>The dog scene runs again and the dog may be touched (a mini-game was left).</summary>
    public static Action DogBack { get; set; } = () => HubScene.Current.SetDogSceneEnabled(true);
}

// The glue between the board and the dog's care: the shower's screens, the petting layout, the poop button, the
// dog's medical-supplies event with its live leaderboard and countdown, and the profile book's writes to the dog.
public sealed partial class MainGamePage
{
    public const string ShowerTransitionTitle = "Dog Care";
    public const string ShowerTransitionText = "Shower Time";
    public const string showerPopUpText = "Lather up the soap, then rinse!";
    public const string PoopTimeKey = "PoopTime";
    public const string MedicalLeaderboardCollection = "leaderboard_med";
    public const string DaysHoursFormat = "{0}<color=#ECFF00>d</color>{1}<color=#ECFF00>h</color>";
    public const string HoursMinutesFormat = "{0}<color=#ECFF00>h</color>{1}<color=#ECFF00>m</color>";
    public const int PoopKibbles = 3;

    /// <summary>The medical event's backend read, at most once in this many seconds of game time.</summary>
    public const double MedicalReadSeconds = 10;

    /// <summary>The longest the shower's instruction waits for the bath's clouds to clear, in seconds.</summary>
    public const float CloudsWaitLimit = 4;

    public float waitTime;
    private bool m_cloudsPassing;
    public float medicalDelay = 0.5f;
    public bool forceLiveOps;
    public bool listenerIsConnecting;
    private ListenerRegistration? m_leaderboardListener;
    private Routine? m_medicalTimer;
    private double m_medicalReadAt = double.NegativeInfinity;
    private int m_medicalReadFor;

    /// <summary>The medical event's time left as the button shows it.</summary>
    public string liveOpsTimerText { get; private set; } = "";

    /// <summary>The dog's live medical event runs and its medical mode is on (the main progress bar reads it).</summary>
    public bool IsMedicalEventActive => medicSupplyMode && IsActiveEventForSelectedDog();

    // --- Shower -------------------------------------------------------------------------------------------------

    /// <summary>A shower tile or the shower button: the bath's transition opens a little later.</summary>
    public void StartShower(float waitTime)
    {
        this.waitTime = waitTime;
        HideHandRollFTUE();
        if (!IsActiveAndEnabled) return;
        m_showerOpening = true;
        StartRoutine(OpenShower());
    }

    // The bath was asked for and opens a moment later; the landing's tutorials wait for it.
    private bool m_showerOpening;

    /// <summary>The bath runs or is about to open.</summary>
    public bool ShowerComing => showerFlag || m_showerOpening;

    private IEnumerator OpenShower()
    {
        yield return new WaitSeconds(1);
        m_showerOpening = false;
        m_cloudsPassing = toMiniGameTransition != null;
        IntroClosurePage.OnCloudsClosureFinished -= OnShowerCloudsGone;
        IntroClosurePage.OnCloudsClosureFinished += OnShowerCloudsGone;
        toMiniGameTransition?.Invoke(ShowerTransitionTitle, ShowerTransitionText);
        ThrowingBall.ThrowBlocked = true;
        MainGameCareNeighbours.MakeDogDirty();
        showerFlag = true;
        m_view?.ShowAutoRollStop(false);
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        IntroClosurePage.startGameButtonAction += StartGameButtonAction;
    }

    /// <summary>The bath's start button: the washing begins.</summary>
    public void StartGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        if (IsActiveAndEnabled) StartRoutine(StartShowering(waitTime));
    }

    public IEnumerator StartShowering(float wait)
    {
        m_view?.SetMedicalButton(false);
        m_view?.SetLeaderboardButton(false);
        yield return new WaitSeconds(wait);
        TryShowDeliveryUI(0, 0.3f);
        ProcessLeftNavDisplay(0, 0.3f, true);
        m_view?.ShowPoopButton(false);
        StartRoutine(ShowInstruction());
        SetUIScale(0, 0.2f, 0.2f);
        MainGameCareNeighbours.StartWashing();
        UnblockTheScreen();
        SoundManager.instance?.PlayOnce("bigWin");
        FirebaseAnalyticsEvents.Shower_started();
    }

    private void OnShowerCloudsGone() => m_cloudsPassing = false;

    // The washing starts while the bath's clouds still cover the screen: its instruction waits for them to go (a
    // few seconds at most, should they never report), so that the player reads it.
    private IEnumerator ShowInstruction()
    {
        var until = Time.TimeSinceStart + CloudsWaitLimit;
        yield return new WaitUntil(() => !m_cloudsPassing || !showerFlag || Time.TimeSinceStart >= until);
        if (showerFlag) m_view?.ShowShowerText(showerPopUpText);
    }

    /// <summary>The dog is clean: the page comes back; the board then shows the shower's closure.</summary>
    public void StopShower()
    {
        SpendFreeShower();
        ProcessLeftNavDisplay(1, 0.3f, true);
        showerFlag = false;
        m_cloudsPassing = false;
        TryShowDeliveryUI(1, 0.3f);
        m_view?.ShowAutoRollStop(autoRoll);
        m_view?.HideShowerText();
        SetUIScale(1, 0.2f, 2);
        if (IsActiveAndEnabled) StartRoutine(PoopAfter(1));
        FirebaseAnalyticsEvents.Shower_finished();
        CamerasController.SelectCamera(CameraType.IdleCam);
        SetPettingUI(false);
    }

    // Any shower spends the day's free one; stored before the closure books the shower's kibbles, which the backend
    // credits as the flag is spent.
    private void SpendFreeShower()
    {
        mainGameData.dailyShowerAvailable = false;
        if (DataBaseRef.UserData is not { dailyShowerAvailable: true } user) return;
        user.dailyShowerAvailable = false;
        Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.DailyShowerAvailable, false));
    }

    public void SetUIScale(float num) => SetUIScale(num, 0.2f, 2);

    public void SetUIScale(float num, float scaleDuration, float longDuration)
    {
        if (m_view == null) return;
        foreach (var info in m_view.Infos) info.ScaleTo(num, scaleDuration);
        m_view.ButtonCon.Transform.ScaleTo(num, scaleDuration);
        m_view.BoxBar.Transform.ScaleTo(num, longDuration);
    }

    /// <summary>The shop, the leaderboard and the main progress bar grow to <paramref name="scale"/> (each by its own rule).</summary>
    public void ProcessLeftNavDisplay(float scale, float timingScale, bool show)
    {
        m_view?.ScaleLeftNav(show ? scale : 0, timingScale);
        CampaignBar?.Grow(show ? scale : 0, timingScale);
    }

    /// <summary>While the dog is petted the page steps aside, and comes back when the petting ends (unless a shower runs).</summary>
    public void SetPettingUI(bool value)
    {
        pettingNow = value;
        if (!value && showerFlag) return;
        var on = !value;
        m_view?.SetPettingLayout(on);
        if (value)
        {
            ProcessLeftNavDisplay(0, 0, true);
            m_view?.ShowPoopButton(false);
            m_view?.SetLeaderboardButton(false);
            m_view?.SetMedicalButton(false);
            ClosePawOnTheButton();
        }
        else
        {
            ProcessLeftNavDisplay(1, 0.3f, true);
            if (IsActiveAndEnabled) StartRoutine(PoopAfter(0.5f));
            // Hidden while the petting or the shower had the screen; the display rules decide again.
            m_view?.SetLeaderboardButton(true);
            UpdateUI();
            MileStoneUI();
            PawTheRollButton(3);
        }
        startWaitGuideAnimation = on;
    }

    // --- Poop ---------------------------------------------------------------------------------------------------

    /// <summary>The hours between clean-ups ("PoopTime"); none when the value is not a number.</summary>
    public static double? PoopHours()
    {
        try
        {
            return RemoteConfig.GetValue(PoopTimeKey).DoubleValue;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the dog that last pooped at <paramref name="poopTime"/> waits for its clean-up at <paramref name="now"/>.</summary>
    public static bool PoopIsDue(DateTime poopTime, DateTime now) => PoopHours() is { } hours && (now - poopTime).TotalHours >= hours;

    public void PoopLogic(float waitTime)
    {
        if (IsActiveAndEnabled) StartRoutine(PoopAfter(waitTime));
    }

    private IEnumerator PoopAfter(float wait)
    {
        yield return new WaitSeconds(wait);
        var due = CurrentPet() is { } pet && !showerFlag && !pettingNow && PoopIsDue(pet.poopTime, OnlineTime.GetRealTime());
        m_view?.ShowPoopButton(due);
    }

    /// <summary>The poop button: 10 health at once, then 3 kibbles once the bin has been carried away.</summary>
    public void PoopButtonLogic()
    {
        if (CurrentPet() is not { } pet || m_view is not { PoopShown: true }) return;
        m_view.ShowPoopButton(false);
        HealthManager.AddHealth(pet.petID, 10, AddHealthReason.POOP);
        pet.poopTime = OnlineTime.GetRealTime();
        PoopManager.RaisePoopCleaned();
        FirebaseAnalyticsEvents.LogPoopClean();
        StartRoutine(PoopAnimation());
    }

    public IEnumerator PoopAnimation()
    {
        m_view?.BoxBar.Transform.ScaleTo(0, 0.1f);
        m_view?.ButtonCon.Transform.ScaleTo(0, 0.1f);
        m_view?.ShowTrash(true);
        yield return new WaitSeconds(1);
        yield return new WaitSeconds(1);
        m_view?.ShowTrash(false);
        m_view?.BoxBar.Transform.ScaleTo(1, 0.1f);
        m_view?.ButtonCon.Transform.ScaleTo(1, 0.1f);
        // The save that carries these kibbles also carries the new poop time: the backend credits them once.
        AddKibbles(PoopKibbles, FromMainGamePage, allowMultiplierAndAutoRoll: false, save: true, animate: true, skipDeliveryCheck: false);
    }

    // --- Medical-supplies event ---------------------------------------------------------------------------------

    /// <summary>The dog's live event's end in UTC, while the player may take part and it has not ended; none otherwise.</summary>
    public DateTime? ActiveEventEnd()
    {
        if (!LiveOpsManager.IsEligibleForLiveOps()) return null;
        if (LiveOpsManager.GetAllActiveDogs()?.FirstOrDefault(d => d.petId == mainGameData.animalID) is not { } dog) return null;
        // A clan that reached its goal has no running event.
        if (dog.targetKibbles > 0 && dog.collectedKibbles >= dog.targetKibbles) return null;
        var end = AsUtc(dog.endTime);
        return end > OnlineTime.GetRealTime() ? end : null;
    }

    // One time base: an end without a kind is taken as UTC, as the server writes it.
    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    public bool IsActiveEventForSelectedDog() => ActiveEventEnd() != null;

    /// <summary>
    /// The medical set-up, asked for on every showing and refresh but run at most once every ten seconds for the
    /// same dog: each run reads the backend, and a roll alone refreshes the page several times.
    /// </summary>
    public async Task MedLeaderBoardInit()
    {
        if (!IsActiveAndEnabled) return;
        var now = Time.TimeSinceStart;
        if (m_medicalReadFor == mainGameData.animalID && now - m_medicalReadAt < MedicalReadSeconds) return;
        m_medicalReadAt = now;
        m_medicalReadFor = mainGameData.animalID;
        var completed = await EndPointManager.MedSuppliesIsCompletedAsync(mainGameData.animalID, mainGameData.shelter.orgId, DestroyCancellationToken);
        if (!IsActiveAndEnabled) return;
        SetNeedMedicSupplies(completed);
        StartRoutine(MedLeaderBoardFinal());
    }

    public void SetNeedMedicSupplies(bool value)
    {
        needMedicSupplies = value;
        if (FirebaseInitializer.environment != Environment.Production && forceLiveOps)
        {
            needMedicSupplies = true;
            Plumo.Engine.Log.Warning("[MainGame] live events forced on for this build");
        }
    }

    public IEnumerator MedLeaderBoardFinal()
    {
        yield return new WaitSeconds(medicalDelay);
        if (RemoteConfig.LeaderboardMedConfig == null || pettingNow) yield break;
        var active = IsActiveEventForSelectedDog();
        if (LiveOpsManager.IsEligibleForLiveOps())
        {
            medicSupplyMode = needMedicSupplies;
            if (needMedicSupplies)
            {
                if (listenerIsConnecting || !active) yield break;
                m_view?.SetMedicalButton(!showerFlag);
                m_view?.SetMedicalMode(true);
                LoadMedProgressBar();
                StartMedLeaderboardListener();
                StartMedLeaderboardTimer();
                yield break;
            }
        }
        else
        {
            medicSupplyMode = false;
        }
        if (!active) HideLiveOps();
    }

    public void HideLiveOps()
    {
        needMedicSupplies = false;
        m_view?.SetMedicalButton(false);
        m_view?.SetMedicalMode(false);
    }

    public void StartMedLeaderboardListener()
    {
        // One registration at a time: a start before the first snapshot keeps the one already waiting.
        if (listenerIsConnecting || m_leaderboardListener != null || FirebaseInitializer.firebaseFirestore is not { } db) return;
        var id = mainGameData.animalID.ToString(CultureInfo.InvariantCulture);
        m_leaderboardListener = db.Collection(MedicalLeaderboardCollection).Document(id).Listen(snapshot =>
        {
            if (!snapshot.Exists || !IsActiveAndEnabled) return;
            listenerIsConnecting = true;
            LoadMedProgressBar();
        }, Utility.LogAndReport);
    }

    public void StopMedLeaderboardListener()
    {
        m_leaderboardListener?.Stop();
        m_leaderboardListener = null;
        listenerIsConnecting = false;
    }

    public void LoadMedProgressBar() => Utility.SafeFireAndForget(LoadMedProgressBarAsync());

    private async Task LoadMedProgressBarAsync()
    {
        var progress = await EndPointManager.GetMedSuppliesTargetAndCurrentAmountAsync(mainGameData.shelter.orgId ?? "", mainGameData.animalID, DestroyCancellationToken);
        if (!IsDestroyed) UpdateMed(progress.target, progress.collected);
    }

    /// <summary>The event's bar: a target of 0 fills nothing.</summary>
    public void UpdateMed(double target, double count)
    {
        medicalTarget = (float)target;
        medicalCurrentAmount = (float)count;
        m_view?.SetMedicalFill(target > 0 ? (float)Math.Clamp(count / target, 0, 1) : 0, target > 0);
    }

    public void StartMedLeaderboardTimer()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(m_medicalTimer);
        m_medicalTimer = StartRoutine(MedicalTimer());
    }

    public IEnumerator MedicalTimer()
    {
        while (ActiveEventEnd() is { } end && end - OnlineTime.GetRealTime() is { TotalSeconds: > 0 } left)
        {
            liveOpsTimerText = CountdownText(left);
            m_view?.SetLiveOpsTimer(liveOpsTimerText);
            yield return new WaitSeconds(1);
        }
        m_medicalTimer = null;
        HideLiveOps();
    }

    /// <summary>"1d3h" (coloured units) a day or more before the end, else "5h9m".</summary>
    public static string CountdownText(TimeSpan left) =>
        left.Days > 0
            ? string.Format(CultureInfo.InvariantCulture, DaysHoursFormat, left.Days, left.Hours)
            : string.Format(CultureInfo.InvariantCulture, HoursMinutesFormat, left.Hours, left.Minutes);

    /// <summary>The medical leaderboard button; quiet while the shared-meal promotion is up.</summary>
    public void LeaderBoardMedInit()
    {
        if (showShareMeal) return;
        leaderBoardMedInit?.Invoke(mainGameData.Copy());
        FirebaseAnalyticsEvents.LiveOpsMedLeaderboardNavClick();
    }

    // --- The profile book's writes --------------------------------------------------------------------------------

    /// <summary>Stores the dog's bond, each level held to 0..100, and sends it.</summary>
    public static void UpdateBondData(BondData bondData)
    {
        foreach (var unit in new[] { bondData.trust, bondData.wellBeing, bondData.discipline, bondData.stay, bondData.jump, bondData.bark })
        {
            unit.level = Math.Clamp(unit.level, 0, 100);
        }
        if (CurrentPet() is not { } pet) return;
        pet.bondData = bondData;
        Utility.SafeFireAndForget(EndPointManager.SetBondData(pet.petID.ToString(CultureInfo.InvariantCulture), bondData));
    }

    public void UpdateDogInfoCounter(int newValue, DogInfo dogInfo)
    {
        if (CurrentPet() is not { } pet) return;
        pet.dogInfo = dogInfo;
        pet.infoCounter = newValue;
        SetDogProifleNotification();
        EndPointManager.UpdateCurrentPetData();
    }

    public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state)
    {
        if (CurrentPet() is not { } pet) return;
        if (pet.dogInfo is { } info)
        {
            var name = state.ToString();
            switch (field)
            {
                case DataField.DataFieldEnum.visitors: info.visitors = name; break;
                case DataField.DataFieldEnum.weeksAtShelters: info.weeksInShelter = name; break;
                case DataField.DataFieldEnum.breed: info.breed = name; break;
                case DataField.DataFieldEnum.homingDiff: info.homingDifficulty = name; break;
            }
        }
        EndPointManager.UpdateCurrentPetData();
    }

    public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state)
    {
        if (CurrentPet() is not { } pet) return;
        if (pet.dogInfo?.puzzles is { } puzzles && arrIndex >= 0 && arrIndex < puzzles.Length && partIndex is >= 0 and <= 5)
        {
            DogProfileBook.SetPart(puzzles[arrIndex], partIndex, state.ToString());
        }
        EndPointManager.UpdateCurrentPetData();
    }

    /// <summary>A mini-game left without a prize: the dog is back and auto-roll may go on.</summary>
    public void OnMiniGameNoPrizeExitLogic()
    {
        MainGameCareNeighbours.DogBack();
        animalManager?.SetDogTouchable(true);
        boardGameManager?.RotateDogToCam(0, 0);
        ContinueAutoRoll();
    }

    public void OnForceExitMinigame() => RaiseMiniGameNoPrizeExit();
}
