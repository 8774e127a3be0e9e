/*
 * Runs one game from activation to closing. OnEnable resets the state, picks the mode and asks for
 * opponents; PlacePlayersAsync deals the three dogs to the tiles, and the dogs then report touches
 * and picks through callbacks. A right pick or the last try leads to EndGame, which after a delay
 * calls the closure action, and the closure page's events book the kibbles and close the game. A
 * missing answer or a timeout leads to a failure screen with a small payment. Init must come
 * before each activation, since OnEnable uses what it stores and OnDisable drops the closure
 * action.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// Pet-your-dog: the player's dog and two other players' dogs stand black on three tiles; holding a finger on one
/// reveals it. Two tries; finding the own dog wins, every pick pays by try, and the opponents picked wrongly are
/// sent to the backend, which gives their dogs health. Runs inside the mini-game frame. Main thread only.
/// </summary>
public sealed partial class PetYourDogMiniGame : Component
{
    public const string SourceName = "PetYourDogMiniGame";
    public const string SessionsKey = "PetYourDogSessions";
    public const string DogSessionsKeyFormat = "PetYourDog_{0}";
    /// <summary>
    /// Seconds from activation until the failure screen, unless the players have been placed by
    /// then.
    /// </summary>
    public const float maxLoadingTime = 15f;

    /// <summary>A dog is being touched: the others reset their timers.</summary>
    public static event Action<int>? OnDogStartedPetting;

    /// <summary>The player left without a prize.</summary>
    public static event Action? onForceExit;

    public SceneObject? dog, world;
    public Component? mainGamePage, throwingBall;
    private Action? exitAction;
    private Action<int, bool>? closureAction;
    public PetYourDogKibblesData petYouDogConfigData = new();

    /// <summary>
    /// triesLeft goes from 2 to 0. roundIndex counts finished picks and chooses the prize,
    /// userDogIndex is the place of the player's own dog, 0 to 2, and kibblesScore gathers what the
    /// closure will pay.
    /// </summary>
    public int triesLeft, roundIndex, userDogIndex, kibblesScore;
    /// <summary>
    /// Opponents whose dogs were picked by mistake, sent to the backend in one request by EndGame.
    /// </summary>
    public List<OpponentsHealthWinnersData> pickedOpponentsUIDs = [];
    public PetYourDogPlayerData[]? playerData;
    public PetYourDogMode gameMode;
    /// <summary>
    /// Once set, an answer that arrives late is ignored, so the failure screen can't turn into a
    /// running game. Only PrepareGame clears it.
    /// </summary>
    public bool failedToLoad;
    public bool GameStarted { get; set; }

    /// <summary>The players are on their tiles.</summary>
    public bool Placed { get; private set; }

    /// <summary>
    /// Seconds. After a first-try win RevealRemaining can need 2 frames and 2 dogs at 0.7 each, 2.8
    /// in all, which fits within the 3 second finish delay. Raise the delay if the reveals get
    /// slower.
    /// </summary>
    public float finishScreenDelay = 3f, RevealAllDogsWaitTime = 0.7f;
    public float feedbackTextDuration = 0.2f, feedbackTextDurationWrong = 0.5f, feedbackTextColorDuration = 0.1f, wrongDogTextColorDuration = 0.1f;
    public float feedbackTextScaleMaxSize = 3, feedbackTextScaleMedSize = 2, feedbackTextScaleNormalSize = 1;
    public float textPopDelay = 0.1f, textPopDelayWrong = 0.1f, headerDelay = 0.2f;
    public float tutorialStartDelay = 1f, tutorialPeriodTime = 0.6f, tutorialTextScale = 1.25f;
    public Vector4 wrongDogTextColor = Theme.Colors.Danger, correctDogTextColor = Theme.Colors.Success;

    /// <summary>The draws of the player's place and the mode; tests seed it.</summary>
    public Random random = new();

    /// <summary>
    /// Handles of running routines. Null means not running, and RestartTutorial relies on that to
    /// tell a finished game.
    /// </summary>
    private Routine? m_failureTimer, m_tutorial, m_closure;
    private bool m_ballShown;
    /// <summary>
    /// Its token goes to the loads of the opponents' photos and is cancelled in OnDestroy.
    /// </summary>
    private CancellationTokenSource? m_photos;

    /// <summary>
    /// Stores the outside objects and callbacks and reads the kibble settings. It has to run while
    /// the page is off: PrepareGame hides the dog, the world and the main page as soon as the page
    /// is activated, and SelectMode reads the settings then.
    /// </summary>
    public void Init(SceneObject? dog, SceneObject? world, Component? mainGamePage, Component? throwingBall, Action? newExitAction, Action<int, bool>? closureAction)
    {
        (this.dog, this.world, this.mainGamePage, this.throwingBall) = (dog, world, mainGamePage, throwingBall);
        exitAction = newExitAction;
        this.closureAction = closureAction;
        petYouDogConfigData = PetYourDogKibblesData.Read();
        FirebaseAnalyticsEvents.LogPetYourDogStarted();
    }

    protected override void OnEnable()
    {
        exitButton?.OnClick.AddListener(ExitGame);
        // Comes before the request for players, because the request carries the mode chosen here
        // and because the failure timer must already be running when the answer is handled.
        PrepareGame();
        m_tutorial = StartRoutine(TutorialPulse(firstDelay: 2));
        m_photos = new CancellationTokenSource();
        Utility.SafeFireAndForget(LoadPlayersAsync());
        IntroClosurePage.startGameButtonAction += StartGameButtonAction;
        IntroClosurePage.closureButtonAction += ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd += OnDoubleTheKibbleRewardedAd;
        StartRoutine(KeepCamera());
    }

    /// <summary>
    /// Undoes OnEnable. The closure page's events are static and would go on calling this game if
    /// the handlers stayed. Stopping the routines also ends KeepCamera and a pending CloseLater, so
    /// their handles are cleared with them.
    /// </summary>
    protected override void OnDisable()
    {
        exitButton?.OnClick.RemoveAllListeners();
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnDoubleTheKibbleRewardedAd;
        closureAction = null;
        StopAllRoutines();
        m_failureTimer = m_tutorial = m_closure = null;
        stage?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        m_photos?.Cancel();
        stage?.Destroy();
    }

    // --- Frame ----------------------------------------------------------------------------------------------

    public void StartGameButtonAction(Component? page)
    {
        GameStarted = true;
        page?.Owner.SetActive(false);
    }

    /// <summary>
    /// Prepares the payment and the closing, and leaves both to the cloud transition: the game is
    /// disabled when the clouds start, and the prize is booked when they finish. kibblesScore
    /// survives in between, as only PrepareGame zeroes it.
    /// </summary>
    public void ClosureGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        // Removing before adding keeps one subscription if the button is handled twice; otherwise
        // the prize would be booked twice.
        IntroClosurePage.OnCloudsClosureFinished -= BookPrize;
        IntroClosurePage.OnCloudsClosureFinished += BookPrize;
        IntroClosurePage.OnCloudsClosureStarted = DisableGame;
    }

    private void BookPrize()
    {
        if (kibblesScore > 0) MainGamePage.RaiseAddKibbles(kibblesScore, SourceName, true, true, true, false);
    }

    /// <summary>
    /// Counts only if it comes before BookPrize, which reads the score when the clouds finish. A
    /// score of 30 becomes 60.
    /// </summary>
    public void OnDoubleTheKibbleRewardedAd() => kibblesScore *= 2;

    // --- Preparing ------------------------------------------------------------------------------------------

    private void PrepareGame()
    {
        dog?.SetActive(false);
        world?.SetActive(false);
        // The ball comes back only where it was (the board shows it in ball mode alone).
        m_ballShown = throwingBall != null && IsAlive(throwingBall) && throwingBall.Owner.ActiveSelf;
        throwingBall?.Owner.SetActive(false);
        SetMainPage(false);
        stage?.SetActive(true);
        Placed = false;
        GameStarted = false;
        if (loadingScreen != null)
        {
            loadingScreen.Owner.SetActive(true);
            // The last successful start faded this to 0, so switching the object on isn't enough
            // to make it visible.
            loadingScreen.Alpha = 0.8f;
        }
        if (loadingText != null) loadingText.Text = PetYourDogTexts.GettingPlayers;
        loadingButton?.OnClick.RemoveAllListeners();
        loadingButton?.Owner.SetActive(false);
        failedToLoad = false;
        m_failureTimer = StartRoutine(FailureTimer());
        kibblesScore = 0;
        triesLeft = 2;
        roundIndex = 0;
        pickedOpponentsUIDs.Clear();
        playerData = null;
        if (triesText != null) triesText.Text = "2";
        if (subHeader != null) subHeader.Text = "";
        if (tutorialText != null) tutorialText.Transform.LocalScale = Vector3.One;
        if (feedbackText != null)
        {
            feedbackText.Text = PetYourDogTexts.Pet + (MainGamePage.CurrentPet()?.localShelterData.name ?? "");
            feedbackText.Transform.LocalScale = Vector3.One;
            feedbackText.Color = Theme.Colors.Ink;
        }
        foreach (var controller in dogsList) controller.HideDog();
        foreach (var frame in playersFramesList) frame.ResetFrame();
        gameMode = SelectMode();
        foreach (var header in headerTexts) header.Text = PetYourDogTexts.PetYourDog;
        StartRoutine(RefreshHeaders(PetYourDogTexts.PetYourDog));
    }

    /// <summary>
    /// Chooses what the info panels show. The first games with a pet use weeks in shelter, later
    /// ones draw evenly between the two modes. The comparison includes the limit: with
    /// weeksInShelterSessions at 3, counts 0 to 3 give four such games and the fifth is the first
    /// to draw. EndGame raises the count, so a game left early doesn't add to it.
    /// </summary>
    private PetYourDogMode SelectMode()
    {
        if (!petYouDogConfigData.dogInfoEnabled) return PetYourDogMode.none;
        var played = StoredSettings.GetInt(DogSessionsKey(CurrentPetId), 0);
        if (played <= petYouDogConfigData.weeksInShelterSessions) return PetYourDogMode.weeksInShelter;
        return random.Next(0, 2) == 0 ? PetYourDogMode.weeksInShelter : PetYourDogMode.adoptionDifficult;
    }

    private static int CurrentPetId => MainGamePage.CurrentPet()?.petID ?? 0;

    /// <summary>
    /// One counter per pet: pet 12 is stored under PetYourDog_12. The invariant culture keeps the
    /// key the same in every locale.
    /// </summary>
    private static string DogSessionsKey(int petId) => string.Format(CultureInfo.InvariantCulture, DogSessionsKeyFormat, petId);

    private IEnumerator RefreshHeaders(string text)
    {
        yield return new WaitSeconds(headerDelay);
        foreach (var header in headerTexts)
        {
            // An end that came first keeps its "Finish!".
            if (header.Text != PetYourDogTexts.Finish) header.Text = text;
            header.Owner.SetActive(true);
            yield return null;
            header.Owner.SetActive(false);
            yield return null;
            header.Owner.SetActive(true);
        }
    }

    /// <summary>
    /// Selects the game's camera again each second, so a selection made elsewhere lasts a second at
    /// most. It has no end of its own and runs until OnDisable stops the routines.
    /// </summary>
    private IEnumerator KeepCamera()
    {
        while (true)
        {
            CamerasController.SelectCamera(CameraType.MiniGameGoodBadFood);
            yield return new WaitSeconds(1);
        }
    }

    private IEnumerator FailureTimer()
    {
        yield return new WaitSeconds(maxLoadingTime);
        // Cleared first so that ShowFailedToLoad doesn't try to stop the routine it is being
        // called from.
        m_failureTimer = null;
        failedToLoad = true;
        ShowFailedToLoad();
    }

    /// <summary>
    /// Reached from the timer and from an unusable answer. It stops the timer and replaces the
    /// button's listeners, so a second call would still leave one listener and one payment.
    /// </summary>
    private void ShowFailedToLoad()
    {
        if (m_failureTimer != null) StopRoutine(m_failureTimer);
        m_failureTimer = null;
        failedToLoad = true;
        if (loadingScreen != null)
        {
            loadingScreen.Owner.SetActive(true);
            loadingScreen.Alpha = 0.8f;
        }
        if (loadingText != null) loadingText.Text = PetYourDogTexts.FailedToLoad;
        if (loadingButton == null) return;
        loadingButton.OnClick.RemoveAllListeners();
        loadingButton.OnClick.AddListener(FailedToLoadButton);
        loadingButton.Owner.SetActive(true);
    }

    private void FailedToLoadButton()
    {
        // One press pays: the listener goes before anything else runs.
        loadingButton?.OnClick.RemoveAllListeners();
        MainGamePage.RaiseAddKibbles(petYouDogConfigData.kibblesFailedToLoad, SourceName, true, true, true, false);
        DisableGame();
        onForceExit?.Invoke();
        MainGamePage.RaiseMiniGameNoPrizeExit();
    }

    // --- Players --------------------------------------------------------------------------------------------

    /// <summary>The pairing for the current dog, asked once more when the first answer is empty.</summary>
    public async Task<PetYourDogPlayerData[]?> GetPlayers()
    {
        var uid = Session.UserID ?? "";
        var answer = await EndPointManager.GetMiniGamePlayersAsync(uid, CurrentPetId, gameMode);
        if (answer is { Length: > 0 }) return answer;
        return await EndPointManager.GetMiniGamePlayersAsync(uid, CurrentPetId, gameMode);
    }

    /// <summary>
    /// The page may have been closed or destroyed during the request, so both are checked before
    /// anything is touched. If the request throws, nothing is placed and the failure timer still
    /// ends the wait.
    /// </summary>
    private async Task LoadPlayersAsync()
    {
        var answer = await GetPlayers();
        if (!IsAlive(this) || !IsActiveAndEnabled) return;
        await PlacePlayersAsync(answer);
    }

    /// <summary>Places the player's dog at a drawn place and the first two opponents at the others.</summary>
    public async Task PlacePlayersAsync(PetYourDogPlayerData[]? answer)
    {
        if (failedToLoad) return;
        playerData = answer;
        // Fewer than two opponents would leave a place empty: the failure screen instead of a half-placed game.
        if (answer == null || answer.Length < 2 || answer.Take(2).Any(a => a.animal == null))
        {
            ShowFailedToLoad();
            return;
        }
        if (m_failureTimer != null) StopRoutine(m_failureTimer);
        m_failureTimer = null;
        if (loadingScreen is { } screen)
        {
            _ = Tween.To(() => screen.Alpha, a => screen.Alpha = a, 0f, 0.2f).BindTo(Owner).OnComplete(() => screen.Owner.SetActive(false));
        }
        // The upper bound is exclusive, so this draws 0, 1 or 2.
        userDogIndex = random.Next(0, 3);
        var pet = MainGamePage.CurrentPet();
        var shelter = pet?.localShelterData ?? default;
        dogsList[userDogIndex].Init(this, GetDogInfo(shelter.published_at, shelter.plumoAdoptionDifficulty), userDogIndex, OnDogPressed,
            OnDogStartTouching, OnDogStartRevealing, true, shelter.plumoBodyColors, Utility.ToAnimalType(shelter.plumoAnimalType));
        // The two places left over, in ascending order. With the own dog at 1 they are 0 and 2, so
        // the first opponent stands on the left and the second on the right.
        var places = Enumerable.Range(0, 3).Where(i => i != userDogIndex).ToArray();
        for (var k = 0; k < 2; k++)
        {
            var entry = answer[k];
            // Remembered on the entry, because the photo loop below and OnDogPressed use it to get
            // from a place back to its opponent.
            entry.dogIndex = places[k];
            var animal = entry.animal!;
            dogsList[places[k]].Init(this, GetDogInfo(animal.published_at, animal.plumoAdoptionDifficulty), places[k], OnDogPressed,
                OnDogStartTouching, OnDogStartRevealing, false, Utility.ConvertPlumoMinigameColorToPlumoBodyColor(animal.plumoBodyColors),
                Utility.ToAnimalType(animal.plumoAnimalType));
        }
        // Set before the photos are loaded, so the game doesn't wait for them. The frames are
        // filled afterwards, the player's first and then the opponents' one after the other.
        Placed = true;
        var ct = m_photos?.Token ?? CancellationToken.None;
        var photo = await MediaLoader.LoadSpriteFromURLAsync(shelter.photos is { Length: > 0 } p ? p[0].small : null, CancellationToken.None);
        if (!IsAlive(this)) return;
        playersFramesList[userDogIndex].Init(shelter.name, photo, DataBaseRef.MainGameData?.nickName, true, petYouDogConfigData.bonusHealth);
        for (var k = 0; k < 2; k++)
        {
            var entry = answer[k];
            var sprite = fallbackDogPhoto;
            var url = entry.animal!.photos is { Length: > 0 } photos ? photos[0].small : null;
            if (!string.IsNullOrEmpty(url))
            {
                try
                {
                    // A load that returns null leaves the paw picture in place, as do a missing
                    // address and an error other than cancellation.
                    sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct) ?? sprite;
                }
                catch (OperationCanceledException)
                {
                    // Cancellation comes from OnDestroy, so there are no frames left to fill.
                    return;
                }
                catch (Exception e)
                {
                    Utility.LogAndReport(e);
                }
            }
            if (!IsAlive(this)) return;
            playersFramesList[entry.dogIndex].Init(entry.animal.name, sprite, entry.nickName, false, petYouDogConfigData.bonusHealth);
        }
    }

    /// <summary>What a dog's info panel shows in this game's mode; a date that does not read gives 0 weeks.</summary>
    public PetYourDogInfo GetDogInfo(string? publishedAt, float adoptionDifficulty)
    {
        switch (gameMode)
        {
            case PetYourDogMode.weeksInShelter:
                var weeks = 0;
                if (DateTime.TryParse(publishedAt, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var published))
                {
                    // The days are cut to a whole number and then divided as integers: 20.9 days
                    // become 20 and give 2 weeks. A date in the future would be negative and is
                    // raised to 0.
                    weeks = Math.Max(0, (int)(OnlineTime.GetRealTime() - published).TotalDays / 7);
                }
                return new PetYourDogInfo(PetYourDogTexts.WeeksInShelter, weeks, PetYourDogInfoType.textValue);
            case PetYourDogMode.adoptionDifficult:
                return new PetYourDogInfo(PetYourDogTexts.HomingDifficulty, adoptionDifficulty, PetYourDogInfoType.bar);
            default:
                return new PetYourDogInfo("", 0, PetYourDogInfoType.bar);
        }
    }

    // --- Picks ----------------------------------------------------------------------------------------------

    private void OnDogStartTouching(int index)
    {
        RestartTutorial();
        OnDogStartedPetting?.Invoke(index);
    }

    private void OnDogStartRevealing(int index)
    {
        _ = index;
        TakeTry();
    }

    /// <summary>
    /// Takes one try, either when a reveal starts or from OnDogPressed when the caller asks for it.
    /// At zero all three dogs are locked at once, before the result of the last pick is known, so
    /// no third pick can begin.
    /// </summary>
    private void TakeTry()
    {
        triesLeft--;
        if (triesText != null) triesText.Text = Math.Max(0, triesLeft).ToString(CultureInfo.InvariantCulture);
        if (triesLeft <= 0)
        {
            foreach (var controller in dogsList) controller.canPetDog = false;
        }
    }

    /// <summary>
    /// Scores a finished pick. The prize depends on roundIndex before it is raised: with prizes of
    /// 100, 50 and 10 for first win, second win and loss, a right first pick gives 100, wrong then
    /// right 10 + 50 = 60, and two wrong picks 20. A right pick ends the game at once, a wrong one
    /// only when no tries are left.
    /// </summary>
    public void OnDogPressed(int index, bool shouldReduceTries)
    {
        var right = index == userDogIndex;
        kibblesScore += right && roundIndex == 0 ? petYouDogConfigData.kibblesFirstTryWin
            : right && roundIndex == 1 ? petYouDogConfigData.kibblesSecondTryWin
            : petYouDogConfigData.kibblesLose;
        roundIndex++;
        // Must come before the check of triesLeft at the end, or a last wrong pick charged here
        // wouldn't end the game.
        if (shouldReduceTries) TakeTry();
        playersFramesList[index].AddHealth(right);
        if (right)
        {
            SoundManager.instance?.PlayOnce("bigWin");
            PopFeedback(PetYourDogTexts.Nice, correctDogTextColor, feedbackTextScaleMaxSize, feedbackTextDuration, textPopDelay, backToWhite: false);
            playersFramesList[index].RevealPlayer();
            FirebaseAnalyticsEvents.LogPetYourDogCorrect();
            EndGame(true);
            return;
        }
        SoundManager.instance?.PlayOneShot("error");
        PopFeedback(feedbackText?.Text ?? "", wrongDogTextColor, feedbackTextScaleMedSize, feedbackTextDurationWrong, textPopDelayWrong, backToWhite: true);
        FirebaseAnalyticsEvents.LogPetYourDogWrong();
        // Finds the opponent by the place written in PlacePlayersAsync. The two placed entries
        // come first in the array, so they are matched ahead of any extra ones the backend sent.
        if (playerData?.FirstOrDefault(p => p.dogIndex == index && p.animal != null) is { } picked)
        {
            pickedOpponentsUIDs.Add(new OpponentsHealthWinnersData(picked.userId, picked.animal!.id));
        }
        playersFramesList[index].RevealPlayer();
        if (triesLeft == 0) EndGame(false);
    }

    /// <summary>
    /// Grows the label, holds it and shrinks it back while the colour changes alongside. half is
    /// the time of each scaling, so a right pick takes 0.2 + 0.1 + 0.2 = 0.5 seconds and a wrong
    /// one 0.5 + 0.1 + 0.5 = 1.1. backToWhite then returns the colour to Ink, the label's starting
    /// colour.
    /// </summary>
    private void PopFeedback(string text, Vector4 color, float scale, float half, float hold, bool backToWhite)
    {
        if (feedbackText is not { } label) return;
        label.Text = text;
        var t = label.Transform;
        t.KillTweens();
        Tween.To(() => label.Color, c => label.Color = c, color, feedbackTextColorDuration).BindTo(Owner);
        var pop = Tween.Sequence().Append(t.ScaleTo(scale, half)).AppendInterval(hold).Append(t.ScaleTo(feedbackTextScaleNormalSize, half));
        if (backToWhite) pop.Append(Tween.To(() => label.Color, c => label.Color = c, Theme.Colors.Ink, wrongDogTextColorDuration));
        // The sequence is given the label's transform as target so that KillTweens above can find
        // it when the next pick interrupts it.
        pop.SetTarget(t).BindTo(Owner);
    }

    // --- End ------------------------------------------------------------------------------------------------

    public void EndGame(bool isWin)
    {
        StartRoutine(RevealRemaining());
        StopTutorial();
        if (pickedOpponentsUIDs.Count > 0)
        {
            // The list is copied, because PrepareGame clears it and the request may still be under
            // way then.
            var data = new OpponentsHealthData { senderId = Session.UserID, winners = [.. pickedOpponentsUIDs] };
            Utility.SafeFireAndForget(EndPointManager.FinishMiniGameAsync(data));
        }
        foreach (var header in headerTexts) header.Text = PetYourDogTexts.Finish;
        if (subHeader != null) subHeader.Text = isWin ? PetYourDogTexts.GoodJob : "";
        m_closure = StartRoutine(CloseLater());
        var petId = CurrentPetId;
        // Counts the finished game for this pet, which SelectMode reads next time, and below it
        // for all pets together.
        StoredSettings.SetInt(DogSessionsKey(petId), StoredSettings.GetInt(DogSessionsKey(petId), 0) + 1);
        StoredSettings.SetInt(SessionsKey, StoredSettings.GetInt(SessionsKey, 0) + 1);
        Utility.IncreaseMiniGameSessions();
        FirebaseAnalyticsEvents.LogPetYourDogFinished();
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitSeconds(finishScreenDelay);
        // Taken out of the field before the call, so the closure can't be invoked a second time
        // for the same game.
        var close = closureAction;
        closureAction = null;
        m_closure = null;
        // The closure is a prize screen for every finished game, lost ones too.
        close?.Invoke(kibblesScore, true);
    }

    /// <summary>
    /// Uncovers the frames first and then the dogs, one every 0.7 seconds. Each list is copied
    /// before its loop, since revealing changes the very flags it is filtered by. The dogs are
    /// filtered only after the frames are done.
    /// </summary>
    private IEnumerator RevealRemaining()
    {
        foreach (var frame in playersFramesList.Where(f => !f.isRevealed).ToList())
        {
            yield return new WaitSeconds(RevealAllDogsWaitTime);
            frame.RevealPlayer();
        }
        foreach (var controller in dogsList.Where(c => !c.isDogDisabled).ToList())
        {
            yield return new WaitSeconds(0.7f);
            controller.RevealDog();
        }
    }

    // --- Tutorial pulse -------------------------------------------------------------------------------------

    private IEnumerator TutorialPulse(float firstDelay)
    {
        yield return new WaitSeconds(tutorialStartDelay + firstDelay);
        while (tutorialText != null)
        {
            var t = tutorialText.Transform;
            t.ScaleTo(tutorialTextScale, tutorialPeriodTime).BindTo(Owner);
            yield return new WaitSeconds(tutorialPeriodTime);
            t.ScaleTo(1, tutorialPeriodTime).BindTo(Owner);
            yield return new WaitSeconds(tutorialPeriodTime + tutorialStartDelay);
        }
    }

    private void RestartTutorial()
    {
        // Null after EndGame has stopped the hint, so a late touch doesn't bring it back.
        if (m_tutorial == null) return;
        StopTutorial();
        m_tutorial = StartRoutine(TutorialPulse(firstDelay: 0));
    }

    private void StopTutorial()
    {
        if (m_tutorial != null) StopRoutine(m_tutorial);
        m_tutorial = null;
        if (tutorialText != null)
        {
            // The scaling tween runs apart from the routine and would go on after it is stopped,
            // leaving the paw at a size between 1 and 1.25.
            tutorialText.Transform.KillTweens();
            tutorialText.Transform.LocalScale = Vector3.One;
        }
    }

    // --- Leaving --------------------------------------------------------------------------------------------

    private void ExitGame()
    {
        onForceExit?.Invoke();
        MainGamePage.RaiseMiniGameNoPrizeExit();
        DisableGame();
    }

    /// <summary>
    /// The common way out for the exit button, the failure button and the closure. It restores the
    /// board that PrepareGame hid, the ball only if it was showing, and then tells the owner
    /// through exitAction.
    /// </summary>
    public void DisableGame()
    {
        dog?.SetActive(true);
        world?.SetActive(true);
        if (m_ballShown) throwingBall?.Owner.SetActive(true);
        SetMainPage(true);
        GameStarted = false;
        StopTutorial();
        if (m_failureTimer != null) StopRoutine(m_failureTimer);
        m_failureTimer = null;
        exitAction?.Invoke();
        CamerasController.SelectCamera(CameraType.IdleCam);
        // Comes last because it triggers OnDisable, which stops the routines, KeepCamera among
        // them, and switches the stage off.
        Owner.SetActive(false);
    }

    /// <summary>
    /// Hides the main page by transparency and blocks its input while its object stays active, so
    /// its components keep running. A CanvasGroup is added the first time if the page has none, and
    /// a destroyed page is skipped.
    /// </summary>
    private void SetMainPage(bool shown)
    {
        if (mainGamePage == null || !IsAlive(mainGamePage)) return;
        var group = mainGamePage.GetComponent<CanvasGroup>() ?? mainGamePage.Owner.AddComponent<CanvasGroup>();
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
    }
}
