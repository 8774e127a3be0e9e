using System.Collections;
using Plumo.Engine;

// The multiplier (several rolls spent in one press for a bigger reward) and auto-roll (the page presses for the player).
public sealed partial class MainGamePage
{
    public enum DiceState
    {
        ready = 0,
        press = 1,
        pressedLock = 2,
    }

    public int multiplierCounter;
    public int multiplierUI;
    public bool autoRoll;
    public DiceState diceState;
    public float autoRollDelay = 0.6f;
    private Routine? m_autoRollRoutine;

    /// <summary>The multiplier badge shows that no higher level is reachable.</summary>
    public bool MultiplierIsMax { get; private set; }

    /// <summary>The multiplier button's press: the next level, or back to x1 past the last one.</summary>
    public void MultiplierOnPress() => SetMultiplierLevel(skipIncrement: false, ignoreMultiplierCap: false, adjustMulti: false);

    public void SetMultiplierLevel(bool skipIncrement, bool ignoreMultiplierCap, bool adjustMulti)
    {
        var settings = RemoteConfig.MultiplierSettings;
        if (settings is not { active: true })
        {
            ResetMultiplierLevel();
            return;
        }
        var rolls = DataBaseRef.UserData?.rolls ?? 0;
        var sum = DataBaseRef.UserData?.rollsSum ?? 0;
        if (!skipIncrement && BoardGameManager.CurrentMultiplierValue != 1) multiplierCounter++;
        NextMultiplierAvailable();
        StoreMultiplierCounter();
        var levels = settings.rollSumMultipliers ?? [];
        if (multiplierCounter >= levels.Count)
        {
            ResetMultiplierLevel();
            return;
        }
        var a = levels[multiplierCounter];
        var unlocked = settings.enableInRollsSum?.Any(t => sum >= t) == true;
        if (sum >= a && rolls >= a && unlocked && (ignoreMultiplierCap || rolls >= a * settings.multiplication || multiplierCounter == 0))
        {
            BoardGameManager.CurrentMultiplierValue = a;
            if (a != multiplierUI) UpdateMultiplierVisuals(true);
            return;
        }
        if (adjustMulti) AdjustMultiplierLevel();
        else ResetMultiplierLevel();
    }

    /// <summary>Steps the multiplier down until the rolls left can pay it.</summary>
    public void AdjustMultiplierLevel()
    {
        var rolls = DataBaseRef.UserData?.rolls ?? 0;
        var levels = RemoteConfig.MultiplierSettings?.rollSumMultipliers ?? [];
        while (rolls < BoardGameManager.CurrentMultiplierValue && multiplierCounter > 0 && multiplierCounter <= levels.Count)
        {
            multiplierCounter--;
            BoardGameManager.CurrentMultiplierValue = levels[multiplierCounter];
            if (rolls >= BoardGameManager.CurrentMultiplierValue)
            {
                SetMultiplierLevel(skipIncrement: true, ignoreMultiplierCap: true, adjustMulti: false);
                return;
            }
        }
        if (rolls < BoardGameManager.CurrentMultiplierValue) ResetMultiplierLevel();
    }

    public void ResetMultiplierLevel()
    {
        multiplierCounter = 0;
        BoardGameManager.CurrentMultiplierValue = 1;
        StoreMultiplierCounter();
        MultiplierIsMax = false;
        UpdateMultiplierVisuals(true);
    }

    /// <summary>The max badge: shown unless the level after the current one can be taken.</summary>
    public void NextMultiplierAvailable()
    {
        var settings = RemoteConfig.MultiplierSettings;
        var rolls = DataBaseRef.UserData?.rolls ?? 0;
        var sum = DataBaseRef.UserData?.rollsSum ?? 0;
        var levels = settings?.rollSumMultipliers ?? [];
        var next = multiplierCounter + 1;
        MultiplierIsMax = !(next < levels.Count && sum >= levels[next] && rolls >= levels[next] * settings!.multiplication &&
                            rolls >= BoardGameManager.CurrentMultiplierValue && settings.enableInRollsSum?.Any(t => sum >= t) == true);
    }

    /// <summary>The multiplier button shows once the player's spent rolls reach the first unlock.</summary>
    public static bool MultiplierIsAvailable() =>
        RemoteConfig.MultiplierSettings is { active: true, enableInRollsSum: [var first, ..] } && (DataBaseRef.UserData?.rollsSum ?? 0) >= first;

    public void RecheckMultiplier()
    {
        if (multiplierCounter > 1) SetMultiplierLevel(skipIncrement: true, ignoreMultiplierCap: true, adjustMulti: true);
    }

    public void RecheckMultiplierAfterPurchase() => SetMultiplierLevel(skipIncrement: true, ignoreMultiplierCap: false, adjustMulti: false);

    private void UpdateMultiplierVisuals(bool showUI)
    {
        multiplierUI = BoardGameManager.CurrentMultiplierValue;
        m_view?.ShowMultiplier(multiplierUI, MultiplierIsMax, showUI);
    }

    private void StoreMultiplierCounter()
    {
        if (Session.UserID is { Length: > 0 } uid) StoredSettings.SetInt(uid + "MultiplierCounter", multiplierCounter);
    }

    public static bool AutoRollUnlocked() =>
        RemoteConfig.AutoRollSettings is { active: true } settings && (DataBaseRef.UserData?.rollsSum ?? 0) > settings.rollSumUnlocked;

    public void SetAutoRoll()
    {
        diceState = DiceState.press;
        m_view?.PlayPress();
    }

    public void CancelSetAutoRoll()
    {
        if (diceState == DiceState.press) m_view?.PlayRelease();
    }

    /// <summary>The roll button held for a second: the page rolls by itself until stopped or out of rolls.</summary>
    public void StartAutoRoll()
    {
        if (!AutoRollUnlocked() || !IsActiveAndEnabled) return;
        diceState = DiceState.pressedLock;
        autoRoll = true;
        // A quick stop and start leaves one routine: the new one replaces the old.
        StopRoutine(m_autoRollRoutine);
        m_autoRollRoutine = StartRoutine(AutoRollRoutine());
        UpdateUI();
    }

    public void StopAutoRoll()
    {
        m_view?.PlayRelease();
        autoRoll = false;
        StopRoutine(m_autoRollRoutine);
        m_autoRollRoutine = null;
        diceState = DiceState.ready;
        UpdateUI();
    }

    /// <summary>The previous roll's rewards are over: the next automatic roll may come.</summary>
    public void ContinueAutoRoll()
    {
        if (multiplierCounter > 1) SetMultiplierLevel(skipIncrement: true, ignoreMultiplierCap: true, adjustMulti: true);
        ShowZeroRollsMessageIfNeeded();
        pause = false;
    }

    /// <summary>Whether an automatic roll may be made now; the routine waits while it is false.</summary>
    public bool AutoRollTerms() =>
        !pause && !rollInProgress && AutoRollUnlocked() && bubleManager?.Busy() != true && !MainGameNeighbours.TutorialActive() &&
        !MainGameNeighbours.NotificationAskShowing() && !MainGameDisplayNeighbours.ShieldRevealShowing() &&
        !showerFlag && !pettingNow && !PromotionPopup.IsShowing && !MainGameNeighbours.LandingPopupShowing();

    private IEnumerator AutoRollRoutine()
    {
        while (autoRoll)
        {
            // Out of rolls: auto-roll stops, and one last press (once the last roll has paid out) opens the
            // out-of-rolls popup.
            if ((DataBaseRef.UserData?.rolls ?? 0) <= 0)
            {
                m_autoRollRoutine = null;
                StopAutoRoll();
                yield return new WaitUntil(AutoRollTerms);
                RollLogic();
                yield break;
            }
            if (AutoRollTerms()) RollLogic();
            yield return new WaitSeconds(autoRollDelay);
        }
    }
}
