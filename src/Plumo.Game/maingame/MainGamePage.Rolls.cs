using System.Collections;
using System.Globalization;
using Plumo.Engine;

/// <summary>
/// What the main game page asks of features that are not on it: the tutorial overlays, the notification asks and
/// the out-of-rolls popup. The defaults do the least: no overlay, no ask, the page's own out-of-rolls panel.
/// </summary>
public static class MainGameNeighbours
{
    /// <summary>A tutorial overlay or the tutorial camera is on screen (the roll and auto-roll wait for it).</summary>
    public static Func<bool> TutorialActive { get; set; } = () => Seam.Waits(nameof(MainGameNeighbours), nameof(TutorialActive), false);

    /// <summary>The lose-dog or the delivery notification ask is on screen.</summary>
    public static Func<bool> NotificationAskShowing { get; set; } = () => Seam.Waits(nameof(MainGameNeighbours), nameof(NotificationAskShowing), false);

    /// <summary>A popup a landing opened (its rolls offer, the bath's or a reward's intro, the profile book) is on screen.</summary>
    public static Func<bool> LandingPopupShowing { get; set; } = () => Seam.Waits(nameof(MainGameNeighbours), nameof(LandingPopupShowing), false);

    /// <summary>Opens the out-of-rolls popup with the dog's record; null shows the page's own panel.</summary>
    public static Action<MainGameData>? OutOfRolls { get; set; }

    /// <summary>Non-rewarded ads may show (no interstitial network runs here, so by default they never do).</summary>
    public static Func<bool> NonRewardedAdsMayShow { get; set; } = () => Seam.Waits(nameof(MainGameNeighbours), nameof(NonRewardedAdsMayShow), false);

    /// <summary>The out-of-rolls rewarded video was watched to its reward (the ad provider raises it).</summary>
    public static event Action? AdWatchedForRolls;

    /// <summary>A purchase went through (the shop's result page raises it).</summary>
    public static event Action? PurchaseSucceeded;

    /// <summary>The unlimited-shipping shop closed.</summary>
    public static event Action? ShopClosed;

    public static void RaiseAdWatchedForRolls() => AdWatchedForRolls?.Invoke();

    public static void RaisePurchaseSucceeded() => PurchaseSucceeded?.Invoke();

    public static void RaiseShopClosed() => ShopClosed?.Invoke();
}

// The press on the roll button: its guards, the spend on the device and on the backend, the hand-over to the walk.
public sealed partial class MainGamePage
{
    public const string ZeroRollsEventKey = "ZeroRollsEvent";

    /// <summary>Today's rolls counted for the non-rewarded ad pacing.</summary>
    public readonly AdsForRollsClickHandler adsForRollsClickHandler = new();

    /// <summary>The shower runs (the page's shower flow sets and clears it).</summary>
    public bool showerFlag { get; private set; }

    /// <summary>The player pets the dog (the dog scene tells the page).</summary>
    public bool pettingNow { get; private set; }
    public Routine? zeroRollsPopupCoroutine;

    /// <summary>The attribution event of the fiftieth roll (tests listen in).</summary>
    public static Action FiftyRollsReached { get; set; } = AppsflyerEvents.Log50Rolls;

    /// <summary>The roll button's press; auto-roll presses it too.</summary>
    public void RollLogic()
    {
        if (rollInProgress || dogMovementBlocked || boardGameManager?.dogMovingFlag == true || showerFlag || MainGameNeighbours.TutorialActive() || MainGameNeighbours.NotificationAskShowing()) return;
        if (!TryParseDogId(out _)) return;
        if (PlayTogetherGate()) return;
        var user = DataBaseRef.UserData;
        var rolls = user?.rolls ?? 0;
        if (rolls >= 1 && rolls < BoardGameManager.CurrentMultiplierValue) AdjustMultiplierLevel();
        if (user == null || BoardGameManager.CurrentMultiplierValue * rolls < 1)
        {
            OutOfRollsPopUp();
            m_view?.PlayRelease();
            return;
        }
        ClosePawOnTheButton();
        SetRollButtonEnabled(false);
        if (!autoRoll) m_view?.PlayPress();
        BeginTurn(hops: null, spent: false);
        if (!StoredSettings.HasKey(ZeroRollsEventKey))
        {
            FirebaseAnalyticsEvents.LogZeroRolls();
            StoredSettings.SetInt(ZeroRollsEventKey, 1);
        }
        currentDogGameRollCount++;
        RollSumMileStone();
        if (MainGameNeighbours.NonRewardedAdsMayShow()) adsForRollsClickHandler.IncrementClickCount(BoardGameManager.CurrentMultiplierValue);
    }

    /// <summary>Spends one roll at the current multiplier: the backend is told without waiting, the counters change at once.</summary>
    public void SpendThrow()
    {
        try
        {
            if (!TryParseDogId(out var dogId) || DataBaseRef.UserData is not { } user) return;
            var m = BoardGameManager.CurrentMultiplierValue;
            Utility.SafeFireAndForget(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, m, dogId));
            AdjustMultiplierLevel();
            user.rollsSum += m;
            if (CurrentPet() is { } pet) pet.rollSum += m;
            user.rolls -= m;
            UpdateUI();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The attribution event of the fiftieth roll, sent only when the count is exactly 50 after a spend.</summary>
    public void RollSumMileStone()
    {
        if (DataBaseRef.UserData?.rollsSum == 50) FiftyRollsReached();
    }

    // A dog id the backend cannot take as a number refuses the roll before anything moves.
    private static bool TryParseDogId(out int dogId) =>
        int.TryParse(DataBaseRef.currentPetIdStatic, NumberStyles.Integer, CultureInfo.InvariantCulture, out dogId);

    // A new dog's first press, when the player's dog count is a trigger, only marks the dog: the next press rolls.
    private bool PlayTogetherGate()
    {
        var config = RemoteConfig.PlayTogetherConfig;
        if (config?.settings is not { active: true } || CurrentPet() is not { rollSum: 0 } pet) return false;
        var dogs = DataBaseRef.pets?.petCollection.Count ?? 0;
        var id = pet.petID;
        if (config.triggers?.Contains(dogs) != true || GameSettings.HasPlayTogether(id) || GameSettings.GetPlayTogetherTriggers() >= dogs) return false;
        StopAutoRoll();
        GameSettings.SetPlayTogether(id);
        GameSettings.SetPlayTogetherTriggers(dogs);
        return true;
    }

    /// <summary>The out-of-rolls popup, only with exactly 0 rolls left.</summary>
    public void OutOfRollsPopUp()
    {
        if (DataBaseRef.UserData?.rolls != 0) return;
        bubleManager?.CloseFTUECamera();
        if (MainGameNeighbours.OutOfRolls is { } open) open(mainGameData.Copy());
        else m_view?.ShowOutOfRolls(true);
    }

    /// <summary>After a reward with no rolls left: the out-of-rolls popup once, a little later on a rewarding tile.</summary>
    public void ShowZeroRollsMessageIfNeeded()
    {
        if ((DataBaseRef.UserData?.rolls ?? 0) > 0 || StoredSettings.HasKey(ZeroRollsKey) || zeroRollsPopupCoroutine != null) return;
        var kind = m_waypointManager?.GetTileType(DataBaseRef.UserData?.boardLocation ?? 0) ?? Waypoint.TileType.empty;
        var delay = kind is Waypoint.TileType.plumoGame or Waypoint.TileType.smallKibbles or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles
            or Waypoint.TileType.questionMark or Waypoint.TileType.rolls or Waypoint.TileType.progressBarToken
            ? zeroRollsMessageDelay
            : 0;
        zeroRollsPopupCoroutine = StartRoutine(ZeroRollsPopup(delay));
    }

    private IEnumerator ZeroRollsPopup(float delay)
    {
        yield return new WaitSeconds(delay);
        if (CurrentPet() is { } pet && BoxesManager.BoxIsFull(pet)) yield return new WaitSeconds(delay);
        OutOfRollsPopUp();
        StoredSettings.SetInt(ZeroRollsKey, 1);
        zeroRollsPopupCoroutine = null;
    }

    private void SetRollButtonEnabled(bool enabled)
    {
        m_view?.SetRollEnabled(enabled);
    }

    /// <summary>The drawn die tumbles and settles on <paramref name="diceNum"/>; only 1 to 6 tumble, any value is written.</summary>
    public void PlayDiceAnimation(int diceNum) => m_view?.PlayDice(diceNum);

    /// <summary>After <paramref name="waitTime"/> s a paw points at the roll button for a new player who is not busy.</summary>
    public void PawTheRollButton(float waitTime)
    {
        if (IsActiveAndEnabled) StartRoutine(PawAfter(waitTime));
    }

    private IEnumerator PawAfter(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        var sum = DataBaseRef.UserData?.rollsSum ?? -1;
        if (sum is < 0 or > 3 || mainGameData.throwingBall || showerFlag || MainGameNeighbours.TutorialActive() || bubleManager?.Busy() == true ||
            boardGameManager?.dogMovingFlag == true || pettingNow || rollInProgress)
        {
            yield break;
        }
        m_view?.ShowPaw(true);
    }

    public void ClosePawOnTheButton() => m_view?.ShowPaw(false);
}
