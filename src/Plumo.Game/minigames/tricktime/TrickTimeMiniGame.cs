using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Trick time: the dog learns spin, bark or stay. Each round shows three pictures, one of the trick; five picks, and
/// the third right one wins. The first game on a device opens with a guided round, and a pointing paw helps in the
/// first games of the account. Runs inside the mini-game frame. Main thread only.
/// </summary>
public sealed partial class TrickTimeMiniGame : Component
{
    public const string SourceName = "TrickTimeMiniGame";
    public const string SessionsKey = "TrickTimeSessions";
    public const string tutorialCountShownKey = "trickTimeMinigametutorialCountShownKey";
    public const int Tries = 5;
    public const int RightPicksToWin = 3;

    /// <summary>The player left without a prize.</summary>
    public static event Action? onForceExit;

    /// <summary>
    /// The guided first round is on screen with its texts (the paw follows): a tutorial overlay may point its
    /// camera at the game's answer buttons from here.
    /// </summary>
    public static event Action<TrickTimeMiniGame>? TutorialShown;

    public SceneObject? dogsParent;
    private Action<int, bool>? closureAction;
    public TrickTimeConfig trickTimeConfig = new();

    public TrickTimeGesture? targetGesture;
    public int triesLeft, correctRounds, kibblesScore, currentRoundCorrectIndex, tutorialsCountBeenShown;

    /// <summary>The pick being made: 1 for the first, 5 for the last.</summary>
    public int currentRound => Tries + 1 - triesLeft;

    /// <summary>The guided first round is running.</summary>
    public bool InTutorial => m_tutorial != null;

    /// <summary>The draws of the trick, the right place and the decoys; tests seed it.</summary>
    public Random random = new();

    public float shrinkTime = 0.25f, dealPause = 0.5f, growTime = 0.25f, pawGrowTime = 0.7f;
    public Vector2 pawOffset = new(75, -75);

    private Routine? m_tutorial, m_paw, m_round, m_closure;
    private CancellationTokenSource? m_cts;

    /// <summary>
    /// Before the page opens: the dog's avatar in the current dog's look, the pictures filmed in it, the remote
    /// record, the closure, and the paw's game count read from the account's progress store without waiting.
    /// <paramref name="chooseDogCamDogs"/> is the avatar's scene object; none means the page's own.
    /// </summary>
    public void Init(SceneObject? chooseDogCamDogs, Action<int, bool>? closureAction)
    {
        dogsParent = chooseDogCamDogs ?? m_avatarRoot;
        dogsParent?.SetActive(true);
        var shelter = MainGamePage.CurrentPet()?.localShelterData ?? default;
        var type = Utility.ToAnimalType(shelter.plumoAnimalType);
        if (displayAvatar != null)
        {
            displayAvatar.EnableDisplayAvatar();
            displayAvatar.Init(0, type, shelter.plumoBodyColors);
            displayAvatar.PlayDefaultAnimation(AnimalUnit.Animations.Idle);
            if (avatarImage != null) avatarImage.Texture = displayAvatar.GetTexture(0);
        }
        TrickTimePictures.Render(type, shelter.plumoBodyColors);
        trickTimeConfig = TrickTimeConfig.Read();
        this.closureAction = closureAction;
        Utility.SafeFireAndForget(ReadTutorialCountAsync(DestroyCancellationToken));
    }

    private async Task ReadTutorialCountAsync(CancellationToken ct)
    {
        try
        {
            tutorialsCountBeenShown = await UserProgressDataProvider.GetIntAsync(tutorialCountShownKey, 0, ct);
        }
        catch (Exception)
        {
            // The count stays as it was: at worst the paw helps once more, or once less.
        }
    }

    private static async Task WriteTutorialCountAsync(int count)
    {
        try
        {
            await UserProgressDataProvider.SetIntAsync(tutorialCountShownKey, count);
        }
        catch (Exception)
        {
            // A lost write only means one game more with the paw.
        }
    }

    protected override void OnEnable()
    {
        m_cts?.Cancel();
        m_cts = new CancellationTokenSource();
        ThrowingBall.ThrowBlocked = true;
        IntroClosurePage.startGameButtonAction += StartGameButtonAction;
        IntroClosurePage.closureButtonAction += ClosureGameButtonAction;
        closeButton?.OnClick.AddListener(ExitGame);
        SelectGesture();
        ResetGame();
        IntroClosurePage.DoubleTheKibbleRewardadAd += OnDoubleTheKibbleRewardedAd;
    }

    protected override void OnDisable()
    {
        m_cts?.Cancel();
        m_cts?.Dispose();
        m_cts = null;
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnDoubleTheKibbleRewardedAd;
        closureAction = null;
        ThrowingBall.ThrowBlocked = false;
        closeButton?.OnClick.RemoveAllListeners();
        StopAllRoutines();
        m_tutorial = m_paw = m_round = m_closure = null;
        HidePaw();
    }

    protected override void OnDestroy()
    {
        if (m_avatarRoot is { IsDestroyed: false } avatars) avatars.Destroy();
    }

    // --- Frame ----------------------------------------------------------------------------------------------

    public void StartGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        StartGame();
    }

    public void ClosureGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        IntroClosurePage.OnCloudsClosureFinished -= BookPrize;
        IntroClosurePage.OnCloudsClosureFinished += BookPrize;
        IntroClosurePage.OnCloudsClosureStarted = CloseGame;
    }

    // Paid also when the score is 0: the main game makes it 1.
    private void BookPrize() => MainGamePage.RaiseAddKibbles(kibblesScore, SourceName, true, true, true, false);

    public void OnDoubleTheKibbleRewardedAd() => kibblesScore *= 2;

    /// <summary>The paw's game count goes up by one (and to the account), the avatar hides, the page closes.</summary>
    public void CloseGame()
    {
        tutorialsCountBeenShown++;
        Utility.SafeFireAndForget(WriteTutorialCountAsync(tutorialsCountBeenShown));
        displayAvatar?.DisableDisplayAvatar();
        dogsParent?.SetActive(false);
        Owner.SetActive(false);
    }

    private void ExitGame()
    {
        onForceExit?.Invoke();
        MainGamePage.RaiseMiniGameNoPrizeExit();
        CloseGame();
    }

    // --- The trick ------------------------------------------------------------------------------------------

    public static string GetGestureName(GestureType type) => type switch
    {
        GestureType.spin => TrickTimeTexts.Spin,
        GestureType.bark => TrickTimeTexts.Bark,
        GestureType.stay => TrickTimeTexts.Stay,
        _ => "",
    };

    /// <summary>The trick the current dog learns now, its stats read afresh for every test.</summary>
    public GestureType GetGestureType() => GetGestureType(() => MainGamePage.CurrentPet()?.bondData, random);

    /// <summary>
    /// The first trick in progress (above 0, below 100) in a shuffled order; else one drawn among the tricks below
    /// 100; and a dog that knows all three still plays one of them, drawn among all.
    /// </summary>
    public static GestureType GetGestureType(Func<BondData?> bond, Random random)
    {
        List<GestureType> order = [GestureType.spin, GestureType.bark, GestureType.stay];
        Extensions.Shuffle(order, random);
        foreach (var type in order)
        {
            var level = Level(bond(), type);
            if (level > 0 && level < 100) return type;
        }
        GestureType[] all = [GestureType.stay, GestureType.spin, GestureType.bark];
        var open = all.Where(t => Level(bond(), t) < 100).ToList();
        if (open.Count == 0) open = [.. all];
        return open[random.Next(0, open.Count)];
    }

    private static float Level(BondData? bond, GestureType type) => type switch
    {
        GestureType.spin => bond?.jump?.level ?? 0,
        GestureType.bark => bond?.bark?.level ?? 0,
        _ => bond?.stay?.level ?? 0,
    };

    private static bool FirstGame => StoredSettings.GetInt(SessionsKey, 0) <= 0;

    private void SelectGesture()
    {
        var type = FirstGame ? GestureType.stay : GetGestureType();
        targetGesture = gesturesList.Single(g => g.gestureType == type);
        var name = GetGestureName(type);
        if (trickNameText != null) trickNameText.Text = name;
        if (targetGesture.correctSprite is { } sprite) IntroClosurePage.RaiseTrickTimeImageLoaded(sprite, name, type);
    }

    private void ResetGame()
    {
        correctRounds = 0;
        kibblesScore = 0;
        triesLeft = Tries;
        foreach (var button in gestureButtons)
        {
            button.Transform.KillTweens();
            button.Transform.LocalScale = Vector3.Zero;
            button.DisableButton();
        }
        successBullets?.SetActive(true);
        triesParent?.SetActive(true);
        tutorialPage?.SetActive(false);
        triesArrow?.SetActive(false);
        HidePaw();
        UpdateUI();
    }

    private void UpdateUI()
    {
        if (triesText != null) triesText.Text = triesLeft.ToString(CultureInfo.InvariantCulture);
        if (correctRoundsText != null) correctRoundsText.Text = correctRounds.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < bulletImages.Count; i++) bulletImages[i].Sprite = i < correctRounds ? filledBullet : emptyBullet;
    }

    // --- Rounds ---------------------------------------------------------------------------------------------

    public void StartGame()
    {
        if (!FirstGame)
        {
            GenerateGestures();
            ShowTutorialPawBaseOnConfig();
            return;
        }
        if (m_tutorial != null) StopRoutine(m_tutorial);
        m_tutorial = StartRoutine(TutorialRound());
    }

    public static GestureDifficulty DifficultyOf(int round) => round switch
    {
        2 or 4 => GestureDifficulty.medium,
        3 => GestureDifficulty.hard,
        _ => GestureDifficulty.easy,
    };

    private void GenerateGestures()
    {
        if (m_round != null) StopRoutine(m_round);
        m_round = StartRoutine(DealRound());
    }

    private IEnumerator DealRound()
    {
        currentRoundCorrectIndex = random.Next(0, gestureButtons.Count);
        var difficulty = DifficultyOf(currentRound);
        foreach (var button in gestureButtons) button.Transform.ScaleTo(0, shrinkTime).SetEase(Ease.InBack).BindTo(this);
        yield return new WaitSeconds(shrinkTime + dealPause);
        var target = targetGesture!;
        var decoys = target.Decoys(difficulty);
        var pool = Enumerable.Range(0, decoys.Length).ToList();
        var funnyPlaced = false;
        for (var i = 0; i < gestureButtons.Count; i++)
        {
            var button = gestureButtons[i];
            if (i == currentRoundCorrectIndex)
            {
                button.Init(target.correctSprite, CorrectPick);
                continue;
            }
            var drawn = pool[random.Next(0, pool.Count)];
            pool.Remove(drawn);
            var picture = decoys[drawn];
            // At most one funny picture a round; the decoy drawn for its place stays used.
            if (!funnyPlaced && funnyGestures.Count > 0 && random.Next(0, 2) == 0)
            {
                picture = funnyGestures[random.Next(0, funnyGestures.Count)];
                funnyPlaced = true;
            }
            button.Init(picture, WrongPick);
        }
        foreach (var button in gestureButtons) button.Transform.ScaleTo(1, growTime).SetEase(Ease.OutBack).BindTo(this);
        m_round = null;
    }

    public void CorrectPick(TrickTimeGestureButton button)
    {
        correctRounds++;
        var (pose, bark) = targetGesture?.gestureType switch
        {
            GestureType.spin => (AnimalUnit.Animations.Spin, false),
            GestureType.bark => (AnimalUnit.Animations.Barking, true),
            _ => (AnimalUnit.Animations.Sitting, false),
        };
        displayAvatar?.PlayAnimation(0, pose);
        if (bark) SoundManager.instance?.PlayOneShot("bark");
        SoundManager.instance?.PlayOneShot("bigWin");
        Burst(button);
        NextRound();
    }

    public void WrongPick(TrickTimeGestureButton button)
    {
        _ = button;
        displayAvatar?.PlayAnimation(0, AnimalUnit.Animations.Idle);
        SoundManager.instance?.PlayOneShot("error");
        NextRound();
    }

    private void NextRound()
    {
        HidePaw();
        if (m_paw != null) StopRoutine(m_paw);
        m_paw = null;
        foreach (var button in gestureButtons) button.DisableButton();
        triesLeft--;
        UpdateUI();
        if (triesLeft > 0 && correctRounds < RightPicksToWin)
        {
            GenerateGestures();
            ShowTutorialPawBaseOnConfig();
            return;
        }
        EndGame(correctRounds >= RightPicksToWin);
    }

    private void EndGame(bool won)
    {
        kibblesScore = won ? trickTimeConfig.kibblesForWin : trickTimeConfig.kibblesForLose;
        m_closure = StartRoutine(CloseOnNextFrame(won));
        StoredSettings.SetInt(SessionsKey, StoredSettings.GetInt(SessionsKey, 0) + 1);
        Utility.IncreaseMiniGameSessions();
    }

    private IEnumerator CloseOnNextFrame(bool won)
    {
        yield return null;
        m_closure = null;
        var close = closureAction;
        closureAction = null;
        close?.Invoke(kibblesScore, won);
    }

    // --- The guided first round -----------------------------------------------------------------------------

    private IEnumerator TutorialRound()
    {
        successBullets?.SetActive(false);
        triesParent?.SetActive(false);
        foreach (var text in TutorialTexts) text.LocalScale = Vector3.Zero;
        foreach (var button in gestureButtons) button.Transform.ScaleTo(1, growTime).SetEase(Ease.OutBack).BindTo(this);
        var stay = gesturesList.Single(g => g.gestureType == GestureType.stay);
        gestureButtons[0].Init(stay.easyDecoys[0], null);
        gestureButtons[1].Init(stay.mediumDecoys[0], null);
        gestureButtons[2].Init(stay.correctSprite, CompleteTutorial);
        currentRoundCorrectIndex = 2;
        tutorialPage?.SetActive(true);
        triesArrow?.SetActive(true);
        TutorialShown?.Invoke(this);
        yield return new WaitSeconds(0.75f);
        if (tutorialFirstText != null) tutorialFirstText.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).BindTo(this);
        yield return new WaitSeconds(2.5f);
        if (tutorialSecondText != null) tutorialSecondText.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).BindTo(this);
        if (currentRound <= 1) ShowPaw();
        else ShowTutorialPawBaseOnConfig();
    }

    private IEnumerable<Transform> TutorialTexts =>
        new[] { tutorialFirstText, tutorialSecondText }.Where(t => t != null).Select(t => t!.Transform);

    private void CompleteTutorial(TrickTimeGestureButton button)
    {
        _ = button;
        if (m_tutorial != null) StopRoutine(m_tutorial);
        m_tutorial = null;
        triesArrow?.SetActive(false);
        successBullets?.SetActive(true);
        triesParent?.SetActive(true);
        tutorialPage?.SetActive(false);
        HidePaw();
        correctRounds++;
        NextRound();
    }

    // --- The pointing paw -----------------------------------------------------------------------------------

    /// <summary>In the account's first games, the paw shows after a while without a pick.</summary>
    public void ShowTutorialPawBaseOnConfig()
    {
        var config = RemoteConfig.TrickTimeGameConfig;
        if (config == null || tutorialsCountBeenShown >= config.tutorialDisplayTimes) return;
        HidePaw();
        if (m_paw != null) StopRoutine(m_paw);
        m_paw = StartRoutine(PawLater(config.delayInputTrigger));
    }

    private IEnumerator PawLater(float seconds)
    {
        yield return new WaitSeconds(seconds);
        m_paw = null;
        ShowPaw();
    }

    /// <summary>The paw is on screen.</summary>
    public bool PawShown => pointingAnimation?.ActiveSelf == true;

    // The tutorials' hand grows in beside the right picture, then bobs there.
    private void ShowPaw()
    {
        if (pointingHand is not { } hand || currentRoundCorrectIndex >= gestureButtons.Count) return;
        var rect = hand.Owner.Rect();
        rect.KillTweens();
        rect.LocalScale = Vector3.Zero;
        rect.AnchoredPosition = gestureButtons[currentRoundCorrectIndex].Owner.Rect().AnchoredPosition + pawOffset;
        hand.Owner.SetActive(true);
        rect.ScaleTo(1, pawGrowTime).SetEase(Ease.InQuint)
            .OnComplete(() => hand.PlayLoopOnPlace(rect.Position)).SetTarget(rect).BindTo(this);
    }

    private void HidePaw() => pointingHand?.Hide();

    // --- The right pick's stars -----------------------------------------------------------------------------

    private void Burst(TrickTimeGestureButton button)
    {
        if (particles == null) return;
        particles.Rect().AnchoredPosition = button.Owner.Rect().AnchoredPosition;
        particles.SetActive(true);
        var stars = particles.Children.ToList();
        for (var i = 0; i < stars.Count; i++)
        {
            var star = stars[i].Rect();
            star.KillTweens();
            star.AnchoredPosition = Vector2.Zero;
            star.LocalScale = Vector3.One * 0.3f;
            var angle = MathF.Tau * i / stars.Count;
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 210;
            Tween.To(() => star.AnchoredPosition, p => star.AnchoredPosition = p, to, 0.5f).SetEase(Ease.OutQuad).SetTarget(star).BindTo(this);
            Tween.Sequence().Append(star.ScaleTo(1, 0.2f)).Append(star.ScaleTo(0, 0.35f)).SetTarget(star).BindTo(this);
        }
    }
}
