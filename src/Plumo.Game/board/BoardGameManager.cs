using System.Collections;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Rules;

/// <summary>
/// The board game of the dog on the main game screen: one roll turned into a dice value, the location and the
/// landing's data booked in the same frame, the dog walked tile by tile, and the arrival's rewards, box orders,
/// milestones and roads. The scene draws through <see cref="View"/>. One on the main game screen; main thread.
/// </summary>
public sealed partial class BoardGameManager : Component
{
    public const string DogInfoHeader = "Get to know";
    public const string DogInfoTitle = "New info unlocked";
    public const string PlumoLimitOncePerSessionKey = "PlumoLimitOncePerSession";
    public const string StealSettingsKey = "StealSettings";

    private sealed class NoView : IBoardWalkerView;

    /// <summary>The roll multiplier in force.</summary>
    public static int CurrentMultiplierValue { get; set; } = 1;

    /// <summary>The dog was placed and turned, or a walk ended: tiles show their models again.</summary>
    public static event Action? boardLocationChanged;

    /// <summary>The walking dog passed one of the round marks.</summary>
    public static event Action? completedRound;

    /// <summary>The dog scene's shower ended.</summary>
    public static Action? showerCompletedAction;

    /// <summary>The six landing odds by residue; filled when the component is created.</summary>
    public List<int> Statistics = [0, 0, 0, 0, 0, 0];

    public float delay = 1f;
    public float idleToRunDelay = 0.25f;
    public float runToIdleDelay = 0.25f;
    public float fullBoxAnimationTime = 2f;
    public int foodEarnTimesTrigger = 2;
    public float dogAppearTime = 2.5f;
    public float landingTileAwait = 0.35f;
    public float petRotateSpeed = 0.5f;
    public int showerKibblesMultiplier = 1;

    public MainGamePage? mainGamePage;
    public WaypointManager? waypointManager;
    public AnimalManager? animalManager;

    public MainGameData mainGameData = new();
    public bool dogMovingFlag;
    public int FoodEarnCounter;
    public bool LastTimeGotReward;
    public int startRoad;

    /// <summary>The dog, the cameras and the board as the scene shows them.</summary>
    public IBoardWalkerView View { get; set; } = new NoView();

    /// <summary>The dice's and the question marks' random source (tests seed it).</summary>
    public Random Random { get; set; } = new();

    public MainGamePage MainGamePage => mainGamePage ?? throw new InvalidOperationException("The board has no main game page.");

    /// <summary>The main page's shelter banner is up.</summary>
    public bool ShelterNameShown { get; private set; }

    protected override void OnCreate()
    {
        Statistics = [.. Dice.Statistics];
        StoredSettings.SetInt(PlumoLimitOncePerSessionKey, 1);
    }

    /// <summary>Set-up for the dog the main page opened.</summary>
    public void Init()
    {
        mainGameData = MainGamePage.mainGameData.Copy();
        CatchMileStoneData();
        SetRoad();
        MainGamePage.UpdateUI();
        startRoad = WaypointManager.ConvertBoxesToRoadIndexRound();
        ReadStealSettings();
    }

    protected override void OnEnable()
    {
        showerCompletedAction += ShowerCompleted;
        DataBaseRef.onMainGameDataUpdated += CopyGameData;
        ShelterNameShown = false;
        StartRoutine(ChangeDogTransform());
        StartRoutine(ShowShelterName());
        StartRoutine(FocusCamera(2.5f));
        StartRoutine(SetDogPosition(0));
        View.SetDogActive(true);
        StartRoutine(TurnOffCurrentTile());
        Reordertiles();
        FixKibblesBug();
    }

    protected override void OnDisable()
    {
        CancelAsks();
        showerCompletedAction -= ShowerCompleted;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnKibblesDoubled;
        DataBaseRef.onMainGameDataUpdated -= CopyGameData;
        View.SetDogActive(false);
        // A walk stopped half-way leaves nothing that refuses the next roll.
        dogMovingFlag = false;
    }

    private void CopyGameData()
    {
        if (DataBaseRef.MainGameData is { } data) mainGameData = data.Copy();
    }

    /// <summary>Raises <see cref="boardLocationChanged"/>.</summary>
    public static void RaiseBoardLocationChanged() => boardLocationChanged?.Invoke();

    /// <summary>
    /// The dice value of this roll: a residue drawn by the landing odds, turned into the hops that land on it
    /// from the player's location; a scripted first roll may replace it.
    /// </summary>
    public int DiceLogic()
    {
        MainGamePage.UpdateUI();
        var a = Random.Next(0, 100);
        var residue = Dice.Residue(a, Statistics);
        if (residue == null) Log.Warning("Incorrect intelligence level.");
        var d = Dice.FromResidue(residue ?? 0, DataBaseRef.UserData?.boardLocation ?? 0);
        return MainGamePage.TryGetNextSequenceWithTextBuble(d);
    }

    // The tile the last roll booked: its arrival presents it even when the player's record was replaced meanwhile by
    // a copy from before the booking.
    private int? m_bookedLocation;

    /// <summary>
    /// Books the roll in the frame it is made: the new location (wrapping once) stored and sent, and the landing
    /// tile's plumos, kibbles or dog info into the dog's box.
    /// </summary>
    public void ImmediatelyRewardCalculate(int JumpTimes)
    {
        if (DataBaseRef.UserData is not { } user || waypointManager == null) return;
        var p = Dice.Advance(user.boardLocation, JumpTimes, waypointManager.MyWaypoints.Count);
        user.boardLocation = p;
        m_bookedLocation = p;
        Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.BoardLocation, p));
        var amount = waypointManager.GetRewardCount(p);
        switch (waypointManager.GetTileType(p))
        {
            case Waypoint.TileType.smallPlumo or Waypoint.TileType.plumo or Waypoint.TileType.manyPlumo:
                MainGamePage.AddPlumo(amount, save: true, animate: false, skipDeliveryCheck: false, allowMultiplier: true);
                break;
            case Waypoint.TileType.dogInfo:
                if (MainGamePage.CurrentPet() is { } pet) pet.infoCounter += CurrentMultiplierValue;
                break;
            case Waypoint.TileType.smallKibbles or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles:
                MainGamePage.AddKibbles(amount, MainGamePage.FromMainGamePage, allowMultiplierAndAutoRoll: true, save: true, animate: false, skipDeliveryCheck: false);
                break;
        }
        FixKibblesBug();
    }

    /// <summary>
    /// The walk of <paramref name="diceResult"/> hops, run by the main page's turn in the frame of the roll (the page
    /// blocks its screen and its movement around it).
    /// </summary>
    public IEnumerator MoveForward(int diceResult)
    {
        var page = MainGamePage;
        if (MainGamePage.CurrentPet() is { } pet) pet.lastUpdated = OnlineTime.GetRealTime();
        dogMovingFlag = true;
        HealthManager.onHealthBarHide?.Invoke();
        PetMessageManager.onPetMessagesHide?.Invoke();
        var tiles = waypointManager?.MyWaypoints.Count ?? 0;
        if (RemoteConfig.UseBallDice)
        {
            var target = waypointManager?.GetCurrentWaypoint(page.startLocation + diceResult)?.ThrowPosition ?? default;
            yield return View.ThrowFakeBall(target, diceResult);
        }
        else if (!mainGameData.throwingBall)
        {
            SoundManager.instance?.Play("dice1");
            page.PlayDiceAnimation(diceResult);
            yield return new WaitSeconds(0.5f);
        }
        EmissionTileTarget(diceResult);
        View.PlayDogAnimation(AnimalUnit.Animations.IdleToRun);
        yield return new WaitSeconds(idleToRunDelay);
        CamerasController.SelectCamera(CameraType.IdleCam);
        for (var i = 0; i < diceResult; i++)
        {
            if (RemoteConfig.CombineModeConfig.activeFeature && mainGameData.throwingBall) View.ShowBallHopsLeft(diceResult - i);
            SoundManager.instance?.Play("step");
            var turnTarget = waypointManager?.GetCurrentWaypoint(page.startLocation)?.DogSeat ?? default;
            UpdateLocationOnBoard();
            View.PlayDogAnimation(AnimalUnit.Animations.Run);
            View.RotateDogToward(turnTarget, 0, 0.1f);
            yield return GameTask.EndOfFrame();
            var next = waypointManager?.GetCurrentWaypoint(page.startLocation);
            View.MoveDogTo(i + 1 < diceResult ? next?.DogSeat ?? default : next?.Position ?? default, delay);
            if (tiles > 0 && page.startLocation is 0 or 9 or 16 or 35) completedRound?.Invoke();
            yield return new WaitSeconds(delay);
        }
        View.HideFakeBall();
        yield return GameTask.EndOfFrame();
        boardLocationChanged?.Invoke();
        yield return GameTask.EndOfFrame();
        View.HideBallDiceCanvas();
        ArrivedTileTarget();
        page.OnLandingTile();
        // The page's movement blocker stays up this long after the arrival.
        yield return new WaitSeconds(1.5f);
    }

    /// <summary>The page stopped the walk half-way (it was hidden): nothing of it may refuse the next roll.</summary>
    public void WalkStopped() => dogMovingFlag = false;

    /// <summary>The arrival: the landing's reward and follow-up, the turn to the camera, the milestones.</summary>
    public void ArrivedTileTarget()
    {
        CalculateRewardAnimation();
        StartRoutine(LandingTurn());
        HealthManager.onHealthBarShow?.Invoke();
        StartRoutine(MilestoneRollPrize());
        MainGamePage.PawTheRollButton(3);
        CamerasController.SelectCamera(CameraType.IdleCam);
        dogMovingFlag = false;
    }

    private IEnumerator LandingTurn()
    {
        RotateDogToCam(runToIdleDelay, petRotateSpeed);
        yield return new WaitSeconds(landingTileAwait);
        RerotatePetToCam(0, 0);
        yield return new WaitSeconds(landingTileAwait);
        RerotatePetToCam(0, 0);
    }

    public void RotateDogToCam(float waitTime, float speed)
    {
        if (waypointManager?.GetCurrentWaypoint(DataBaseRef.UserData?.boardLocation ?? 0) is { } tile) View.FollowTile(tile.FollowTransform, tile.LookAtTransform);
        RerotatePetToCam(waitTime, speed);
    }

    public void RerotatePetToCam(float waitTime, float speed) => View.RotateDogToCamera(waitTime, speed);

    /// <summary>The road design and board rotation of the current dog's road; the visual place wraps at the ring's end.</summary>
    public void SetRoad()
    {
        if (mainGamePage != null && waypointManager != null && mainGamePage.startLocation >= waypointManager.MyWaypoints.Count) mainGamePage.startLocation = 0;
        waypointManager?.SetRoadDesign(WaypointManager.ConvertBoxesToRoadIndexRound());
    }

    public void UpdateLocationOnBoard()
    {
        MainGamePage.startLocation++;
        SetRoad();
    }

    public void EmissionTileTarget(int diceResult)
    {
        var count = waypointManager?.MyWaypoints.Count ?? 0;
        if (count == 0) return;
        waypointManager!.MyWaypoints[(MainGamePage.startLocation + diceResult) % count].SetSplashEffectEnabled(true);
    }

    public void InitPet(float scaleSpeed)
    {
        StartRoutine(SetDogPosition(scaleSpeed));
        StartRoutine(ChangeDogTransform());
    }

    private IEnumerator SetDogPosition(float scaleSpeed)
    {
        yield return GameTask.EndOfFrame();
        View.ScaleDog(0, 0, false);
        View.MoveDogTo(waypointManager?.GetCurrentTileTransform(DataBaseRef.UserData?.boardLocation ?? 0) ?? default, 0.1f);
        View.ScaleDog(1, scaleSpeed, true);
    }

    private IEnumerator ChangeDogTransform()
    {
        yield return new WaitSeconds(0.8f);
        RotateDogToCam(0, petRotateSpeed);
        boardLocationChanged?.Invoke();
        RotateDogToCam(2, petRotateSpeed);
    }

    private IEnumerator TurnOffCurrentTile()
    {
        yield return new WaitSeconds(1f);
        waypointManager?.GetCurrentWaypoint(DataBaseRef.UserData?.boardLocation ?? 0)?.CloseTile();
    }

    private static IEnumerator FocusCamera(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        CamerasController.SelectCamera(CameraType.IdleCam);
    }

    private IEnumerator ShowShelterName()
    {
        ShelterNameShown = true;
        yield return new WaitSeconds(2.5f);
        View.HideSnackEffect();
        yield return new WaitSeconds(0.6f);
        ShelterNameShown = false;
        yield return new WaitSeconds(0.5f);
        View.PlayDogAnimation(AnimalUnit.Animations.Jumping);
    }

    /// <summary>A negative kibble count of the open box is a fault of an older version: it becomes 0.</summary>
    public static void FixKibblesBug()
    {
        if (MainGamePage.CurrentPet() is not { boxes: { } boxes } pet || pet.deliveries < 0 || pet.deliveries >= boxes.Length) return;
        if (boxes[pet.deliveries].foodGrains < 0) boxes[pet.deliveries].foodGrains = 0;
    }

    /// <summary>Without facts left to unlock, the dog-info tiles stop offering them.</summary>
    public static void Reordertiles()
    {
        if (MainGamePage.CurrentPet() is { } pet && !BoardNeighbours.Current.ThereIsMoreInfo(pet)) Waypoint.dogInfoIsFullAction?.Invoke();
    }

    /// <summary>Hands a copy of the board's game data to the game state, to store when asked.</summary>
    public void Save(bool saveToDatabase, Action? callback) => DataBaseRef.mainGameInfoUpdateAction?.Invoke(mainGameData.Copy(), saveToDatabase, callback);

    private void ReadStealSettings()
    {
        var text = RemoteConfig.GetValue(StealSettingsKey).Text;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            if (JsonConvert.DeserializeObject<StealSettings>(text) is { } steal) foodEarnTimesTrigger = steal.foodEarnTimesTrigger;
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>Remote "StealSettings"; only the food-landing trigger is used.</summary>
    public sealed class StealSettings
    {
        public bool stealMode;
        public int foodEarnTimesTrigger = 2;
        public float minRange;
        public float maxRange;
        public int unlockedStealrollSum;
    }
}
