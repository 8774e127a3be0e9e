/*
 * Runs a level from loading to prize. Enabling the page starts StartRoutineAsync, which loads the
 * level, resets the screen and deals the first round; the intro page's start button then begins
 * the hint or the countdown through StartPlaying. A tapped card or a finished countdown leads to
 * NextRound, which scores, then redeals or calls FinalScreen. That stores progress and reports the
 * score through closureAction, while GivePrizeOnExit books the kibbles later. Init must come
 * before each activation, since loading reads levelsMode and OnDisable clears closureAction.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Utils.Media;

/// <summary>
/// Find-the-dog: a square grid of cards, one of them the right one (the real picture, or the player's own dog).
/// A level is several rounds, timed in version 1 and untimed in version 2; the score gives stars, moves the stored
/// level and is the prize of the frame's closure, booked into the main game capped at 100. Main thread only.
/// </summary>
public sealed partial class FindTheDogGame : Component
{
    public const string LevelKey = "FindTheDogLevel";
    public const string PlayedTimesKey = "FindTheDogPlayedTimes";
    public const string FindYourDogSessionsKey = "FindYourDogSessions";
    public const string SourceName = "FindTheDogGame";
    public const int PrizeCap = 100;
    public const float HintDelay = 2f;

    /// <summary>The player left without a prize.</summary>
    public static event Action? onForceExit;

    /// <summary>
    /// Overwritten from the config each time a level loads.
    /// </summary>
    public int maxKibbledPerRound = 4;
    public int lastHighScore;
    public List<FindTheDogLevel> levelsFindTheDog = FindTheDogLevels.Classic();
    public List<FindTheDogLevel> levelsFindYourDog = FindTheDogLevels.FindYourDog();
    public List<LevelImages> levelImages = [];

    /// <summary>The draws of the game (cards, sets, rotations); tests seed it.</summary>
    public Random random = new();

    public List<FindTheDogLevel> levels = [];
    public LevelImages currentImagesSet;
    public LevelsMode levelsMode;
    /// <summary>
    /// In version 1 a round has a countdown, points shrink with time and a wrong tap leaves the
    /// round open. In version 2 there is no countdown, points are fixed and a wrong tap ends the
    /// round.
    /// </summary>
    public int levelsVersion;
    public readonly List<FindTheDogCard> currentTiles = [];
    public FindTheDogLevel currentLevel = new();
    public int currentRound;
    public int timeRemaining;
    public int totalScore;
    /// <summary>
    /// Set by BuildField and read by the hint. Redeal does not update it, so use RightCard to find
    /// the right card of a later deal.
    /// </summary>
    public int correctTileIndex;
    /// <summary>
    /// Null when nothing is running; StopTimers and the routines themselves clear them.
    /// </summary>
    private Routine? m_timer, m_hint;
    private CancellationTokenSource? cts;
    /// <summary>
    /// Null means the page was opened without a frame, and then the finish button pays the prize.
    /// </summary>
    private Action<int, bool>? closureAction;
    private bool m_bound;

    /// <summary>The page has dealt its first round.</summary>
    public bool Dealt { get; private set; }

    /// <summary>The index of the card the current deal made right.</summary>
    public int RightCard => currentTiles.FindIndex(t => t.IsCorrect);

    public void Init(Action<int, bool>? closureAction, LevelsMode levelsMode)
    {
        this.closureAction = closureAction;
        this.levelsMode = levelsMode;
    }

    /// <summary>How many of the own dog's photos the game shows: its sessions, capped by the photos unlocked and 3.</summary>
    public static int GetRealDogPhotosCount()
    {
        // Sessions below 1 count as 1. Five sessions with two photos unlocked give 2, and with
        // four unlocked give 3; the result is at least 1, so callers may read the first photo.
        var sessions = StoredSettings.GetInt(FindYourDogSessionsKey, 0);
        var unlocked = MainGamePage.CurrentPet() is { } pet ? Utility.GetDogPhotosUnlockedCount(pet) : 1;
        return Math.Max(1, Math.Min(Math.Min(Math.Max(sessions, 1), unlocked), 3));
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(EarlyExit);
        finishButton?.OnClick.AddListener(FinishPressed);
        startButton?.OnClick.AddListener(StartGame);
        m_bound = true;
    }

    protected override void OnEnable()
    {
        // Each activation gets its own token, so hiding the page cancels just the load that
        // belongs to it.
        cts = new CancellationTokenSource();
        Dealt = false;
        DogCare.SetDogTouch(false);
        // Runs on this call until something really has to be waited for. Without dog photos to
        // load, the first round is dealt before the next line.
        Utility.SafeFireAndForget(StartRoutineAsync(cts.Token));
        IntroClosurePage.startGameButtonAction += StartGameButtonAction;
        IntroClosurePage.closureButtonAction += ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd += OnDoubleTheKibbleRewardedAd;
    }

    protected override void OnDisable()
    {
        // Cancelling stops a photo load in progress and keeps StartRoutineAsync from dealing onto
        // a hidden page.
        cts?.Cancel();
        cts?.Dispose();
        cts = null;
        DogCare.SetDogTouch(true);
        // These events are static and would go on calling this page after it is hidden.
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnDoubleTheKibbleRewardedAd;
        pointingAnimation?.Hide(Owner);
        m_timer = m_hint = null;
        closureAction = null;
    }

    protected override void OnDestroy()
    {
        // The listeners exist only if Start has run, which it may not have on a page that was
        // never shown.
        if (!m_bound) return;
        closeButton?.OnClick.RemoveListener(EarlyExit);
        finishButton?.OnClick.RemoveListener(FinishPressed);
        startButton?.OnClick.RemoveListener(StartGame);
    }

    private async Task StartRoutineAsync(CancellationToken cancel)
    {
        await LoadLevelAsync(cancel);
        // The page may have been hidden while photos were loading.
        if (cancel.IsCancellationRequested) return;
        ClearField();
        ResetScreen();
        StartGame();
    }

    // --- Frame -------------------------------------------------------------------------------------------------

    public void StartGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        StartPlaying();
    }

    public void ClosureGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        // Removing first keeps the handler subscribed once, so pressing closure twice does not
        // book the prize twice. OnDisable leaves it in place because the page is hidden when the
        // clouds start and paid when they finish.
        IntroClosurePage.OnCloudsClosureFinished -= GivePrizeOnExit;
        IntroClosurePage.OnCloudsClosureFinished += GivePrizeOnExit;
        var owner = Owner;
        IntroClosurePage.OnCloudsClosureStarted = () => owner.SetActive(false);
    }

    /// <summary>
    /// Doubles the score before the cap is applied, so 60 becomes 120 here and is booked as 100.
    /// </summary>
    public void OnDoubleTheKibbleRewardedAd() => totalScore <<= 1;

    public void GivePrizeOnExit()
    {
        totalScore = Math.Clamp(totalScore, 0, PrizeCap);
        MainGamePage.RaiseAddKibbles(totalScore, SourceName, allowMultiplierAndAutoRoll: true, save: true, animate: true, skipDeliveryCheck: false);
    }

    // Only the selector's road, which has no closure, pays here; the frame pays at its closure.
    private void FinishPressed()
    {
        if (closureAction != null) return;
        // Hiding the page leaves totalScore as it is, so the prize can still be booked afterwards.
        Owner.SetActive(false);
        GivePrizeOnExit();
    }

    private void EarlyExit()
    {
        MainGamePage.RaiseMiniGameNoPrizeExit();
        onForceExit?.Invoke();
        Owner.SetActive(false);
    }

    // --- Level -------------------------------------------------------------------------------------------------

    public async Task LoadLevelAsync(CancellationToken cancel)
    {
        var index = StoredSettings.GetInt(LevelKey, 0);
        var config = FindYourDogConfig.Read();
        levelsVersion = config.version;
        maxKibbledPerRound = levelsVersion == 1 ? config.kibblesPerRound_v1 : config.kibblesPerRound;
        var findYourDog = levelsMode == LevelsMode.FindYourDog;
        SetText(gameModeName, findYourDog ? "Find your Dog" : "Find the Dog");
        var served = findYourDog ? config.findYourDogLevels : config.findTheDogLevels;
        // A missing or empty served list, or a version the game does not know, plays the built-in levels.
        levels = levelsVersion == 2 && served is { Count: > 0 } ? served : findYourDog ? levelsFindYourDog : levelsFindTheDog;
        timer?.SetActive(levelsVersion == 1);

        // A stored level can lie beyond a shorter list, in which case the last level is played.
        index = Math.Clamp(index, 0, levels.Count - 1);
        // The level is copied because its id and picture set are overwritten below, which must not
        // reach the shared list.
        currentLevel = levels[index].Copy();
        currentLevel.levelId = index;
        if (findYourDog) currentLevel.levelImages = FindTheDogLevelImages.realDogs;

        var sets = levelImages.Count > 0 ? levelImages : levelImages = FindTheDogArt.Sets();
        // The first level uses the first set. Later ones draw from all but the last: Next excludes
        // its upper bound, so four sets give an index from 0 to 2 and the dog portraits stay out.
        var set = index > 0 && sets.Count > 1 ? sets[random.Next(0, sets.Count - 1)] : sets[0];
        if (currentLevel.levelImages == FindTheDogLevelImages.realDogs)
        {
            set = sets[Math.Min((int)FindTheDogLevelImages.realDogs, sets.Count - 1)];
            set.realDogImages = await LoadDogPhotosAsync(cancel);
            set.realImage = set.realDogImages[0];
        }
        // The deals shuffle the set's pictures; the drawn set itself stays as drawn.
        set.fakeImages = [.. set.fakeImages];
        currentImagesSet = set;

        // The remainder repeats look-alikes when the set has fewer than the page has example
        // frames.
        for (var i = 0; i < exampleFakeImages.Count; i++) exampleFakeImages[i].Sprite = set.fakeImages[i % set.fakeImages.Length];
        if (exampleRealImage != null) exampleRealImage.Sprite = set.realImage;
        timeRemaining = currentLevel.timeForRound;
        SetText(timeLeftText, Seconds(timeRemaining));
        currentRound = 1;
        totalScore = 0;
        SetText(roundText, RoundText());
        if (dogPhoto != null) dogPhoto.Sprite = set.realImage;
        SetText(dogName, DataBaseRef.MainGameData?.name);
        dogPhotoContainer?.SetActive(findYourDog);

        // The intro page gets the dog's photos in one mode, and the real picture with two
        // look-alikes in the other.
        if (findYourDog) IntroClosurePage.RaiseFindYourDogImageLoaded(set.realDogImages);
        else IntroClosurePage.RaiseFindTheDogImageLoaded([exampleRealImage?.Sprite ?? set.realImage!, set.fakeImages[0], set.fakeImages[1 % set.fakeImages.Length]]);
    }

    private static async Task<Sprite[]> LoadDogPhotosAsync(CancellationToken cancel)
    {
        var photos = new Sprite[GetRealDogPhotosCount()];
        // Every slot starts with the fallback picture, so a missing or failed photo still leaves
        // something to show.
        for (var i = 0; i < photos.Length; i++) photos[i] = AppUI.fallbackPetPhotoSprite;
        var shelter = MainGamePage.CurrentPet()?.localShelterData.photos;
        for (var i = 0; i < photos.Length && !cancel.IsCancellationRequested; i++)
        {
            // Stops at the first gap; the slots after it keep the fallback.
            if (shelter == null || i >= shelter.Length || string.IsNullOrEmpty(shelter[i].medium)) break;
            var url = shelter[i].medium!;
            try
            {
                if (await MediaLoader.LoadSpriteFromURLAsync(url, cancel) is { } sprite) photos[i] = sprite;
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (Exception e)
            {
                // One failed photo is reported and the loop goes on to the next, whereas a
                // cancelled load ends it.
                Utility.LogAndReport(new InvalidOperationException("Failed to load image at " + url, e));
            }
        }
        return photos;
    }

    private string RoundText() => currentRound + "/" + currentLevel.rounds;

    private static string Seconds(int seconds) => string.Format(CultureInfo.InvariantCulture, MiniGameTexts.SecondsFormat, seconds);

    // --- Play --------------------------------------------------------------------------------------------------

    public void StartGame()
    {
        SoundManager.instance?.Play("smallWin");
        // Also safe to repeat from the start button, because BuildField removes the old cards
        // first.
        BuildField();
        startGameScreen?.SetActive(false);
        gameScreen?.SetActive(true);
        // With a countdown the dog's photo stays in view; in version 2 it appears for a moment
        // after a wrong tap.
        dogPhotoContainer?.SetActive(levelsMode == LevelsMode.FindYourDog && levelsVersion == 1);
        FirebaseAnalyticsEvents.LogMiniGameStart();
        Dealt = true;
    }

    private bool RealDogs => currentLevel.levelImages == FindTheDogLevelImages.realDogs;

    private void BuildField()
    {
        // Difficulty is the number of cards along one side, so 3 deals nine cards.
        var d = Math.Max(1, currentLevel.difficulty);
        // The very first round puts the right card at index 0, the top left corner.
        correctTileIndex = currentLevel.levelId == 0 && currentRound == 1 ? 0 : random.Next(0, d * d);
        // Must come before the cards are filled, since PictureAt reads the order and the real
        // photo that Shuffle leaves behind.
        if (RealDogs) Shuffle();
        ClearField();
        var size = CardSize(d);
        for (var i = 0; i < d * d; i++)
        {
            var card = FindTheDogCard.Build(gameScreen!, size);
            card.Owner.Rect().AnchoredPosition = CardPosition(i, d, size);
            card.Init(PictureAt(i, correctTileIndex), TileClick, i == correctTileIndex, Rotation());
            currentTiles.Add(card);
        }
    }

    /// <summary>
    /// Deals the next round onto the existing cards, so the grid keeps its size for the whole
    /// level.
    /// </summary>
    private void Redeal()
    {
        var right = random.Next(0, currentTiles.Count);
        if (RealDogs) Shuffle();
        for (var i = 0; i < currentTiles.Count; i++) currentTiles[i].Init(PictureAt(i, right), TileClick, i == right, RealDogs ? Rotation() : 0);
    }

    /// <summary>
    /// Own-dog look-alikes are taken in shuffled order and repeat only when they run out. The drawn
    /// sets pick at random for each card, so the same look-alike can turn up twice.
    /// </summary>
    private Sprite? PictureAt(int i, int right)
    {
        if (i == right) return currentImagesSet.realImage;
        var fakes = currentImagesSet.fakeImages;
        // Too few own-dog look-alikes for the grid repeat them.
        return RealDogs ? fakes[i % fakes.Length] : fakes[random.Next(0, fakes.Length)];
    }

    private float Rotation() => random.Next(0, 3) switch { 0 => 0, 1 => 90, _ => -90 };

    private void Shuffle()
    {
        var fakes = currentImagesSet.fakeImages;
        // Swaps each place with itself or a later one, directly in the array; LoadLevelAsync made
        // a copy of it for this reason.
        for (var k = 0; k < fakes.Length; k++)
        {
            var j = random.Next(k, fakes.Length);
            (fakes[k], fakes[j]) = (fakes[j], fakes[k]);
        }
        if (currentImagesSet.realDogImages is { Length: > 0 } photos) currentImagesSet.realImage = photos[random.Next(0, photos.Length)];
    }

    private void ClearField()
    {
        // The hand may be sitting on a card and would be destroyed along with it.
        pointingAnimation?.Hide(Owner);
        foreach (var card in currentTiles) card.Owner.Destroy();
        currentTiles.Clear();
    }

    public void TileClick(bool correct)
    {
        if (correct)
        {
            SoundManager.instance?.Play("smallWin");
            NextRound(true);
            return;
        }
        SoundManager.instance?.Play("plop5");
        // Outside version 2 a wrong tap only makes a sound and the round goes on.
        if (levelsVersion != 2) return;
        NextRound(false);
        if (levelsMode == LevelsMode.FindYourDog) PopDogPhoto();
    }

    private void PopDogPhoto()
    {
        if (dogPhotoContainer == null) return;
        var t = dogPhotoContainer.Transform;
        dogPhotoContainer.SetActive(true);
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        var photo = dogPhotoContainer;
        // Grows for 0.3 seconds, stays for 2 and shrinks for 0.3, then the node is switched off.
        Tween.Sequence().Append(t.ScaleTo(1, 0.3f).SetEase(Ease.OutBack)).AppendInterval(2).Append(t.ScaleTo(0, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(() => photo.SetActive(false)).BindTo(this);
    }

    public void NextRound(bool addKibbles)
    {
        pointingAnimation?.Hide(Owner);
        // Stops the running hint or countdown before a new deal, so that neither acts on the next
        // round.
        StopTimers();
        if (addKibbles)
        {
            // Version 1 pays by the share of time left: 5 of 10 seconds with a maximum of 4 gives
            // 2. Halves round to the even number, so 2.5 also gives 2.
            totalScore += levelsVersion == 2
                ? maxKibbledPerRound
                : (int)MathF.Round((float)timeRemaining / Math.Max(1, currentLevel.timeForRound) * maxKibbledPerRound);
            SetText(totalScoreText, totalScore.ToString(CultureInfo.InvariantCulture));
        }
        // Rounds count from 1, so a level of three rounds ends when the third is answered.
        if (currentRound >= currentLevel.rounds)
        {
            FinalScreen();
            return;
        }
        Redeal();
        currentRound++;
        SetText(roundText, RoundText());
        timeRemaining = currentLevel.timeForRound;
        SetText(timeLeftText, Seconds(timeRemaining));
        if (levelsVersion == 1) m_timer = StartRoutine(Countdown());
    }

    private void StopTimers()
    {
        if (m_hint != null) StopRoutine(m_hint);
        if (m_timer != null) StopRoutine(m_timer);
        m_hint = m_timer = null;
    }

    public void StartPlaying()
    {
        // The first level of version 1 opens with the hint in place of a countdown; its clock
        // starts with the second round, in NextRound.
        if (levelsVersion == 1 && currentLevel.levelId >= 1)
        {
            m_timer = StartRoutine(Countdown());
            return;
        }
        m_hint = StartRoutine(Hint());
    }

    private IEnumerator Hint()
    {
        yield return new WaitSeconds(HintDelay);
        m_hint = null;
        // The page may have been hidden or the cards cleared during the wait.
        if (!IsActiveAndEnabled || correctTileIndex >= currentTiles.Count) yield break;
        pointingAnimation?.PlayLoopOnPlace(currentTiles[correctTileIndex].Owner.Rect());
    }

    /// <summary>
    /// Shows the time, checks it, then waits a second, so zero is seen before the round ends
    /// without points.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (true)
        {
            SetText(timeLeftText, Seconds(timeRemaining));
            if (timeRemaining <= 0)
            {
                // Cleared first because NextRound calls StopTimers, which would otherwise stop the
                // routine that is making this call.
                m_timer = null;
                NextRound(false);
                yield break;
            }
            yield return new WaitSeconds(1);
            timeRemaining--;
        }
    }

    private void FinalScreen()
    {
        gameScreen?.SetActive(false);
        StoredSettings.SetInt(PlayedTimesKey, StoredSettings.GetInt(PlayedTimesKey, 0) + 1);
        Utility.IncreaseMiniGameSessions();
        if (levelsMode == LevelsMode.FindYourDog)
        {
            var sessions = StoredSettings.GetInt(FindYourDogSessionsKey, 0);
            // Zero and one both become 2, as GetRealDogPhotosCount treats zero as one; the first
            // finished game can thus already bring a second photo.
            StoredSettings.SetInt(FindYourDogSessionsKey, sessions <= 1 ? 2 : sessions + 1);
        }
        finishGameScreen?.SetActive(true);
        var thresholds = currentLevel.starScores;
        for (var i = 0; i < stars.Count; i++)
        {
            // A star needs a threshold of its own and a score that reaches it; the others stay
            // hidden.
            if (i >= thresholds.Count || totalScore < thresholds[i]) continue;
            var star = stars[i];
            star.Owner.SetActive(true);
            // The delays of 1, 2 and 3 seconds light the stars in turn, each with its sound.
            star.ScaleTo(1, 1).SetEase(ease).SetDelay(i + 1).OnStart(() => SoundManager.instance?.Play("bigWin")).BindTo(this);
        }
        SetText(finishScoreText, totalScoreText?.Text ?? totalScore.ToString(CultureInfo.InvariantCulture));
        var format = BoardNeighbours.Current.IsActiveEventForSelectedDog() ? MiniGameTexts.MedicalBagsEarnedFormat : MiniGameTexts.KibblesEarnedFormat;
        SetText(finishScoreDescriptionText, string.Format(CultureInfo.InvariantCulture, format, totalScore));
        finishButton?.Owner.SetActive(closureAction == null);

        // With three thresholds, a score below the second moves the stored level down, not past 0,
        // and one above the third moves it up, not past the last. The change takes effect at the
        // next load.
        if (thresholds.Count >= 3)
        {
            var id = currentLevel.levelId;
            if (totalScore < thresholds[1])
            {
                if (id >= 1) StoredSettings.SetInt(LevelKey, id - 1);
            }
            else if (totalScore < thresholds[2])
            {
                FirebaseAnalyticsEvents.LogMiniGameLose();
            }
            else if (totalScore > thresholds[2])
            {
                if (id < levels.Count - 1) StoredSettings.SetInt(LevelKey, id + 1);
                FirebaseAnalyticsEvents.LogMiniGameWin();
            }
        }
        // Comes last, once progress is stored. The score passed on is not yet capped;
        // GivePrizeOnExit does that.
        closureAction?.Invoke(totalScore, true);
    }
}
