/*
 * Runs one session of the food game, from the page being enabled to the prize being booked.
 * OnEnable loads the level and subscribes to the screen and to the shared IntroClosurePage; the
 * start button leads to StartLevel, and each press returns through CheckFoodClicked to
 * FoodSelected, which scores it and asks for the next row or ends the game. With version 1 a clock
 * can end it too. FinishGame stores the level change and reports the kibbles, but they are only
 * booked when the closing clouds finish. Init has to run before each enabling, because OnEnable
 * uses its objects and OnDisable drops the closure callback.
 */
using System.Collections;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The healthy-food choice: each round a row of foods, one healthy among unhealthy ones and at most one absurd item;
/// a good pick scores the level's good points, any other its bad points. The correct rounds move the stored level;
/// the kibbles are the prize of the frame's closure. Main thread only.
/// </summary>
public sealed class GoodBadFoodGame : Component
{
    public const string LevelKey = "GoodBadFoodLevel";
    public const string TutorialKey = "GoodBadFoodTutorial";
    public const string SourceName = "GoodBadFoodGameUI";
    public const float ClockStartDelay = 1.5f;
    public const int PawHintSecond = 5;
    public const int PawHintRollsBelow = 100;

    /// <summary>Raised at every pick: the tutorial's example foods stop taking presses.</summary>
    public static event Action? DisableClickableFood;

    public SceneObject? world;
    public Component? mainGamePage, throwingBall;
    private Action? exitAction;
    private Action<int, bool>? closureAction;
    public GoodBadFoodGameUI? goodBadFoodGameUI;
    public List<GoodBadFoodLevel> levels = GoodBadFoodLevel.BuiltIn();
    public DisplayAvatar? displayAvatar;

    /// <summary>The draws of the food rows; tests seed it.</summary>
    public Random random = new();

    public GoodBadFoodLevel currentLevel = new();
    public int currentRound;
    public int timeRemaining;
    /// <summary>
    /// Whole seconds since the level began or the last pick; it only advances while the clock of
    /// version 1 runs.
    /// </summary>
    public int timeSineRoundStarted;
    public int kibblesEarned;
    /// <summary>
    /// Counts good picks, not rounds played; FinishGame compares it with the level's two
    /// thresholds.
    /// </summary>
    public int correctRounds;
    public int levelsVersion;
    private Routine? m_clock;
    private SceneObject? m_avatarRoot;

    public Action? ExitAction => exitAction;

    /// <summary>The game is between its start and its finish.</summary>
    public bool Playing { get; private set; }

    public void Init(SceneObject? world, Component? mainGamePage, Component? throwingBall, Action? newExitAction, Action<int, bool>? closureAction)
    {
        this.world = world;
        this.mainGamePage = mainGamePage;
        this.throwingBall = throwingBall;
        exitAction = newExitAction;
        this.closureAction = closureAction;
    }

    protected override void OnEnable()
    {
        world?.SetActive(false);
        throwingBall?.Owner.SetActive(false);
        SetMainPageAlpha(0);
        // Must come before StartUI, which receives the level chosen here.
        LoadLevel();
        kibblesEarned = 0;
        Playing = false;
        if (goodBadFoodGameUI != null)
        {
            goodBadFoodGameUI.Coins = 0;
            goodBadFoodGameUI.StartUI(currentLevel);
        }
        DogCare.SetRenderCameraOn(true);
        // The key is written as soon as the tutorial opens, so leaving halfway still counts as
        // having seen it.
        if (!StoredSettings.HasKey(TutorialKey))
        {
            goodBadFoodGameUI?.StartTutorialUI();
            StoredSettings.SetInt(TutorialKey, 1);
        }
        IntroClosurePage.startGameButtonAction += StartGameButtonAction;
        IntroClosurePage.closureButtonAction += ClosureGameButtonAction;
        if (goodBadFoodGameUI != null) goodBadFoodGameUI.onClickFoodSelection += CheckFoodClicked;
        IntroClosurePage.DoubleTheKibbleRewardadAd += OnDoubleTheKibbleRewardedAd;
        ShowAvatar();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        goodBadFoodGameUI?.StopAllRoutines();
        m_clock = null;
        // These delegates are static and would keep calling a disabled page, so each subscription
        // made in OnEnable is undone here.
        IntroClosurePage.startGameButtonAction -= StartGameButtonAction;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        if (goodBadFoodGameUI != null) goodBadFoodGameUI.onClickFoodSelection -= CheckFoodClicked;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnDoubleTheKibbleRewardedAd;
        closureAction = null;
        DogCare.SetRenderCameraOn(false);
    }

    protected override void OnDestroy() => m_avatarRoot?.Destroy();

    private void SetMainPageAlpha(float alpha)
    {
        // The page is hidden through its alpha and stays active; a page that is missing or already
        // destroyed is skipped.
        if (mainGamePage == null || !IsAlive(mainGamePage)) return;
        var group = mainGamePage.GetComponent<CanvasGroup>() ?? mainGamePage.Owner.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
    }

    private void ShowAvatar()
    {
        if (displayAvatar == null) return;
        displayAvatar.EnableDisplayAvatar();
        // Without a current pet the avatar keeps the look it has and still sits down.
        if (MainGamePage.CurrentPet() is { } pet)
        {
            displayAvatar.Init(0, Utility.ToAnimalType(pet.localShelterData.plumoAnimalType), pet.localShelterData.plumoBodyColors);
        }
        displayAvatar.PlayAnimation(0, AnimalUnit.Animations.Sitting);
    }

    /// <summary>The avatar's studios live outside the canvas; the page destroys them with itself.</summary>
    internal void AdoptAvatar(SceneObject root, DisplayAvatar avatar)
    {
        m_avatarRoot = root;
        displayAvatar = avatar;
    }

    public void LoadLevel()
    {
        var stored = StoredSettings.GetInt(LevelKey, 0);
        var config = GoodBadFoodConfig.Read();
        levelsVersion = config.version;
        if (levelsVersion == 2) goodBadFoodGameUI?.HideTimer();
        else if (levelsVersion == 1) goodBadFoodGameUI?.ShowTimer();
        // An empty list would make the upper bound -1, and Math.Clamp throws when the maximum is
        // below the minimum.
        if (levels.Count == 0) levels = GoodBadFoodLevel.BuiltIn();
        // FinishGame stores the level plus or minus one without checking the ends, so the limits
        // are applied here. With five levels a stored 5 plays index 4 and a stored -1 plays index
        // 0.
        var index = Math.Clamp(stored, 0, levels.Count - 1);
        var level = levels[index];
        level.levelId = index;
        level.foodData ??= FoodDataScriptableObject.Default;
        // Versions 2 and 1 replace the level's points, rounds and thresholds with served numbers,
        // each from its own set of fields. Any other version keeps the level's own numbers and
        // leaves the timer display untouched. The time limit always comes from the level.
        if (levelsVersion == 2)
        {
            (level.pointsForGoodItem, level.pointsForBadItem, level.rounds, level.correctRoundsToProgress, level.correctRoundsToKeep) =
                (config.kibblesForGoodItem, config.kibblesForBadItem, config.roundsPerLevel, config.correctRoundsToProgress, config.correctRoundsToKeep);
        }
        else if (levelsVersion == 1)
        {
            (level.pointsForGoodItem, level.pointsForBadItem, level.rounds, level.correctRoundsToProgress, level.correctRoundsToKeep) =
                (config.kibblesForGoodItem_v1, config.kibblesForBadItem_v1, config.roundsPerLevel_v1, config.correctRoundsToProgress_v1, config.correctRoundsToKeep_v1);
        }
        currentLevel = level;
    }

    // --- Frame -------------------------------------------------------------------------------------------------

    public void StartGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        StartLevel();
        goodBadFoodGameUI?.HideTutorialUI();
    }

    public void ClosureGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        // Removing first keeps a single subscription, so pressing the button twice cannot book the
        // prize twice.
        IntroClosurePage.OnCloudsClosureFinished -= BookPrize;
        IntroClosurePage.OnCloudsClosureFinished += BookPrize;
        var screen = goodBadFoodGameUI;
        IntroClosurePage.OnCloudsClosureStarted = () => screen?.CloseGame();
    }

    /// <summary>
    /// kibblesEarned is read when the clouds finish, so a doubling granted before then is included.
    /// </summary>
    private void BookPrize() => MainGamePage.RaiseAddKibbles(kibblesEarned, SourceName, allowMultiplierAndAutoRoll: true, save: true, animate: true, skipDeliveryCheck: false);

    public void OnDoubleTheKibbleRewardedAd() => kibblesEarned *= 2;

    // --- Play --------------------------------------------------------------------------------------------------

    public void StartLevel()
    {
        // kibblesEarned is not reset here; OnEnable has already done that.
        correctRounds = 0;
        currentRound = 1;
        timeRemaining = currentLevel.timeForLevel;
        timeSineRoundStarted = 0;
        Playing = true;
        goodBadFoodGameUI?.StartLevel(currentLevel);
        if (levelsVersion == 1) m_clock = StartRoutine(Clock());
    }

    public void CheckFoodClicked(FoodDataScriptableObject.FoodType foodType, RectTransform clickedItem)
    {
        // The screen has to learn the pressed item's position before FoodSelected updates the
        // counter and asks for a new row.
        goodBadFoodGameUI?.SetKibblesAnimationPosition(clickedItem);
        FoodSelected(foodType == FoodDataScriptableObject.FoodType.Good);
    }

    public void FoodSelected(bool isGoodFood)
    {
        // Picks before the start or after the finish change nothing.
        if (!Playing) return;
        DisableClickableFood?.Invoke();
        int points;
        if (isGoodFood)
        {
            points = currentLevel.pointsForGoodItem;
            correctRounds++;
            displayAvatar?.PlayAnimation(0, AnimalUnit.Animations.Jumping);
        }
        else
        {
            points = currentLevel.pointsForBadItem;
            displayAvatar?.PlayAnimation(0, AnimalUnit.Animations.Barking);
            SoundManager.instance?.PlayOneShot("bark1");
        }
        // The total never drops below zero: with 3 earned, a pick worth -5 leaves 0.
        kibblesEarned = Math.Max(0, kibblesEarned + points);
        if (goodBadFoodGameUI != null) goodBadFoodGameUI.Coins = kibblesEarned;
        timeSineRoundStarted = 0;
        currentRound++;
        // Rounds count from 1 and wrong picks use one up too. With five rounds the fifth pick
        // raises currentRound to 6, which ends the game.
        if (currentRound > currentLevel.rounds) FinishGame();
        else goodBadFoodGameUI?.SpawnFood(currentLevel);
        goodBadFoodGameUI?.HideTutorialPaw();
    }

    private IEnumerator Clock()
    {
        yield return new WaitSeconds(ClockStartDelay);
        while (true)
        {
            // Tested before each wait, so a limit of 30 ends the game about 31.5 seconds after the
            // start, counting the initial delay.
            if (timeRemaining <= 0)
            {
                // Cleared first so that FinishGame does not stop the routine it is being called
                // from, and the last time update still runs.
                m_clock = null;
                FinishGame();
                goodBadFoodGameUI?.UpdateTime(timeRemaining);
                yield break;
            }
            // Helps newer players stuck in the first round. The equality makes it fire once, five
            // counted seconds in, and missing user data counts as zero rolls.
            if (timeSineRoundStarted == PawHintSecond && (DataBaseRef.UserData?.rollsSum ?? 0) < PawHintRollsBelow && currentRound <= 1)
            {
                goodBadFoodGameUI?.ShowTutorialPaw();
            }
            yield return new WaitSeconds(1);
            timeRemaining--;
            timeSineRoundStarted++;
            goodBadFoodGameUI?.UpdateTime(timeRemaining);
        }
    }

    public void FinishGame()
    {
        // The last pick and the clock can both arrive here; only the first one stores the level
        // and calls the closure.
        if (!Playing) return;
        Playing = false;
        if (m_clock != null) StopRoutine(m_clock);
        m_clock = null;
        goodBadFoodGameUI?.FreezeFood();
        // With thresholds of 4 to progress and 2 to keep, four or more correct picks move up, two
        // or three leave the stored level alone, and fewer move down.
        if (correctRounds >= currentLevel.correctRoundsToProgress) StoredSettings.SetInt(LevelKey, currentLevel.levelId + 1);
        else if (correctRounds < currentLevel.correctRoundsToKeep) StoredSettings.SetInt(LevelKey, currentLevel.levelId - 1);
        Utility.IncreaseMiniGameSessions();
        displayAvatar?.DisableDisplayAvatar();
        closureAction?.Invoke(kibblesEarned, true);
    }

    /// <summary>The screen closed: the world and the main page show again.</summary>
    public void DisableGame()
    {
        world?.SetActive(true);
        SetMainPageAlpha(1);
    }
}
