/*
 * Runs the scripted first game as a chain of coroutine parts linked by one press counter.
 * StartFirstGameTutorialIfDue picks the full script (part 6, counter 0) or the short one (part 7,
 * counter 4). A press then reaches TutorialRollLogic, which reads the counter, rolls if that step
 * has a roll, and starts the next part, until part 8 hides the panel. BuildTutorialViews has to
 * run first, since no script starts without the block panel. That panel's active state doubles as
 * the running flag.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// A new player's scripted first game: banners and bubble lines, the controls growing in, and scripted rolls that
// walk and pay like any roll.
public sealed partial class MainGamePage
{
    public const string TrialPaymentEnterPointKey = "Trial_Payment_Enter_Point";
    public const string TrialShownKey = "TrialShown";
    public const string FetchingGoodiesText = "Fetching REAL goodies to earn...";
    public const string FinalizingAvatarText = "Finalizing {0}'s avatar...";
    public const int ScriptedDiceWhenNone = 5;

    /// <summary>The dog's four lines during the full sequence's scripted rolls.</summary>
    public string[] tutorialTextBubleTexts =
    [
        "Hi! I'm so happy you're here. Tap the dice and let's play!",
        "Every tile gives me something good. Let's roll again!",
        "Look at my box filling up! Tap anywhere to go on.",
        "When the box is full, it ships to my shelter for real!",
    ];

    /// <summary>
    /// The script's position, read by TutorialRollLogic before it adds one: 0, 1, 2 and 4 roll, 3
    /// moves on without a roll, and higher values start no further part.
    /// </summary>
    public int tutorialRollTimes;
    private SceneObject? m_tutorialBlockPanel;
    private Button? m_tutorialDiceButton;
    private Button? m_tutorialFullScreenButton;
    private Label? m_tutorialTextNoBubleText;

    /// <summary>The paw over the roll button that takes the script's press.</summary>
    public Button? TutorialDiceButton => m_tutorialDiceButton;

    /// <summary>The scripted first game runs (its own button takes the roll press).</summary>
    public bool TutorialRunning => m_tutorialBlockPanel is { ActiveSelf: true };

    /// <summary>
    /// The banner and both buttons hang under the block panel, so switching that one object off
    /// hides them together.
    /// </summary>
    private void BuildTutorialViews()
    {
        BuildTutorialDimmer();
        m_tutorialBlockPanel = Widgets.Node("TutorialBlockPanel", Owner);
        m_tutorialBlockPanel.Rect().Stretch();
        m_tutorialBlockPanel.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        var banner = Widgets.Node("TutorialBanner", m_tutorialBlockPanel, new Vector2(860, 130));
        banner.Rect().AnchoredPosition = new Vector2(0, 120);
        Widgets.Surface(banner, Theme.Colors.Secondary, 65, drop: 8);
        m_tutorialTextNoBubleText = Widgets.Text(banner, "", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, name: "TutorialBannerText");
        banner.Transform.LocalScale = Vector3.Zero;
        m_tutorialFullScreenButton = Widgets.Node("TutorialFullScreenButton", m_tutorialBlockPanel).AddComponent<Button>();
        m_tutorialFullScreenButton.Owner.Rect().Stretch();
        m_tutorialFullScreenButton.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        // The paw calls the same method, which tells presses apart by tutorialRollTimes: part 4
        // shows this button, so its tap finds the counter at 3.
        m_tutorialFullScreenButton.OnClick.AddListener(TutorialRollLogic);
        m_tutorialFullScreenButton.Owner.SetActive(false);
        // Over the roll button: the only press the script takes.
        var dice = Widgets.Node("TutorialDiceButton", m_tutorialBlockPanel, new Vector2(340, 340));
        dice.Rect().Anchor = new Vector2(0.5f, 0);
        dice.Rect().AnchoredPosition = new Vector2(40, 320);
        dice.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        Widgets.Icon(dice, IconKind.Paw, 130).Owner.Rect().AnchoredPosition = new Vector2(130, -120);
        m_tutorialDiceButton = dice.AddComponent<Button>();
        m_tutorialDiceButton.OnClick.AddListener(TutorialRollLogic);
        dice.SetActive(false);
        m_tutorialBlockPanel.SetActive(false);
    }

    /// <summary>Starts the scripted first game when the player has not finished it; which one by the remote switch and the mode.</summary>
    public bool StartFirstGameTutorialIfDue()
    {
        // mainGameBox marks the script as finished. The TutorialRunning test keeps a second call
        // from resetting the counter and starting another coroutine over the first.
        if (DataBaseRef.UserData is not { } user || user.onBoarding.mainGameBox || m_tutorialBlockPanel == null || !IsActiveAndEnabled ||
            TutorialRunning) return false;
        var full = RemoteConfig.UseOldTutorial;
        // The full script may go on with throwingBall set, because part 6 has its own branch for
        // it.
        if (!full && mainGameData.throwingBall) return false;
        TryOpenTrial(2);
        m_tutorialBlockPanel.SetActive(true);
        // The script grows the controls in itself.
        if (m_view?.rollButton.Owner.Transform.Parent is { } controls)
        {
            // A scale tween still running would write its own values over the zero set next.
            controls.KillTweens();
            controls.LocalScale = Vector3.Zero;
        }
        ProcessLeftNavDisplay(0, 0, true);
        if (full) tutorialRollTimes = 0;
        else
        {
            // Starting at 4 skips the dog's four lines: the first press is step 4, which makes the
            // one scripted roll and goes to part 8.
            tutorialRollTimes = 4;
            UpdateUI();
        }
        StartRoutine(StartTutorial(full ? 6 : 7));
        return true;
    }

    /// <summary>The bubble's roll button closes the bubble, then makes <paramref name="press"/> (none: it only closes).</summary>
    private void WireBubbleRoll(Action? press)
    {
        if (bubleManager?.closeAndRoll is not { } button) return;
        // Clearing first keeps handlers from piling up, as a script rewires this button more than
        // once.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(bubleManager.CloseAndRollLogic);
        if (press != null) button.OnClick.AddListener(press);
    }

    /// <summary>The page is hidden: the script stops with it, and the next showing decides again from the player's flag.</summary>
    private void StopTutorialViews()
    {
        // With the panel inactive there is no script to undo, so the bubble's wiring is left
        // alone. Otherwise the paw, full-screen button and banner return to the state they were
        // built in, ready for a later start.
        if (m_tutorialBlockPanel is not { ActiveSelf: true }) return;
        m_tutorialBlockPanel.SetActive(false);
        ShowTutorialPaw(false);
        m_tutorialFullScreenButton?.Owner.SetActive(false);
        if (m_tutorialTextNoBubleText?.Owner.Parent is { } banner)
        {
            banner.Transform.KillTweens();
            banner.Transform.LocalScale = Vector3.Zero;
        }
        WireBubbleRoll(RollLogic);
    }

    private void TryOpenTrial(int point)
    {
        // The remote number picks the moment: 2 opens the trial as a script starts, 3 when its
        // finish is recorded. The stored key counts by being present, and it is written before the
        // action runs, so a repeated finish does not open the trial again.
        if (RemoteConfig.GetValue(TrialPaymentEnterPointKey).LongValue != point || StoredSettings.HasKey(TrialShownKey)) return;
        StoredSettings.SetInt(TrialShownKey, 1);
        gameToTrialPurchaseAction?.Invoke();
    }

    private void Banner(string text)
    {
        if (m_tutorialTextNoBubleText == null) return;
        m_tutorialTextNoBubleText.Text = text;
        m_tutorialTextNoBubleText.Owner.Parent!.Transform.ScaleTo(1, 1f);
    }

    private void Say(string? text, float openAfter, bool rollEnable) =>
        bubleManager?.InitHighPriority(mainGameData.name, text ?? "", openAfter, rollEnable);

    private void ShowTutorialPaw(bool shown) => m_tutorialDiceButton?.Owner.SetActive(shown);

    /// <summary>One part of the script.</summary>
    public IEnumerator StartTutorial(int part)
    {
        var controls = m_view?.rollButton.Owner.Transform.Parent;
        switch (part)
        {
            // The part number gives both the wait and the line: part 3 waits 6 seconds and says
            // the text at index 1. Part 4 offers the whole screen instead of the paw, since the
            // press after it does not roll.
            case 2 or 3 or 4:
                ShowTutorialPaw(false);
                yield return new WaitSeconds(part switch { 2 => 5, 3 => 6, _ => 9 });
                Say(tutorialTextBubleTexts[part - 2], 3, true);
                if (part == 4) m_tutorialFullScreenButton?.Owner.SetActive(true);
                else ShowTutorialPaw(true);
                break;
            case 5:
                m_tutorialFullScreenButton?.Owner.SetActive(false);
                deliveryDisplayUI?.Transform.ScaleTo(1, 0.3f);
                yield return new WaitSeconds(1);
                Say(tutorialTextBubleTexts[3], 3, true);
                ProcessLeftNavDisplay(1, 0.3f, true);
                ShowTutorialPaw(true);
                break;
            case 6:
                WireBubbleRoll(null);
                yield return new WaitSeconds(1);
                controls?.ScaleTo(0, 0.3f);
                yield return new WaitSeconds(4.7f);
                Banner(FetchingGoodiesText);
                yield return new WaitSeconds(3);
                // Escaping keeps markup characters in the name from being read as rich text.
                Banner(string.Format(FinalizingAvatarText, RichText.Escape(mainGameData.name)));
                yield return new WaitSeconds(3.5f);
                m_tutorialTextNoBubleText?.Owner.Parent!.Transform.ScaleTo(0, 0.3f);
                yield return new WaitSeconds(0.2f);
                Say(RemoteConfig.GetValue("Tutorial_Before_My_Dogs").StringValue, 0, false);
                // The finish is recorded before the paw appears, so a player who leaves during the
                // full script's rolls is not sent through it again.
                TutorialMainGamefinished();
                if (mainGameData.throwingBall)
                {
                    yield return new WaitSeconds(3);
                    SetThrowingBall();
                    break;
                }
                controls?.ScaleTo(1, 0.6f);
                yield return new WaitSeconds(0.7f);
                ShowTutorialPaw(true);
                break;
            case 7:
                yield return new WaitSeconds(5);
                yield return new WaitSeconds(1);
                BoxBar?.Transform.ScaleTo(1, 0.6f);
                // The bubble's button now makes the scripted press, so it and the paw give the
                // same roll. TutorialRollLogic wires RollLogic back once a press is accepted.
                WireBubbleRoll(TutorialRollLogic);
                Say(RemoteConfig.GetValue("Tutorial_Roll_Zero").StringValue, 0, true);
                UpdateTutorial(1);
                ShowTutorialPaw(true);
                controls?.ScaleTo(1, 0.6f);
                break;
            case 8:
                // A script without a line for its first roll says nothing rather than showing an empty bubble.
                if (firstSequences.Count > 0 && !string.IsNullOrEmpty(firstSequences[0].popUpText)) Say(firstSequences[0].popUpText, 3, true);
                // TutorialRunning turns false here while the coroutine goes on. Two seconds later
                // it records the start and then the finish, which in the short script is where
                // mainGameBox gets set.
                m_tutorialBlockPanel?.SetActive(false);
                yield return new WaitSeconds(2);
                UpdateTutorial(1);
                ProcessLeftNavDisplay(1, 0.3f, true);
                UpdateTutorial(7);
                break;
        }
    }

    /// <summary>The scripted roll press: the dice come from the script (5 without one) and the roll books like any other.</summary>
    public void TutorialRollLogic()
    {
        // A rejected press returns before the counter moves, so the step is kept for the next try.
        // A balance of 0 passes, as the turn is begun with spent: false.
        if (DataBaseRef.UserData is not { } user || user.rolls < 0 || rollInProgress) return;
        var step = tutorialRollTimes;
        tutorialRollTimes++;
        ShowTutorialPaw(false);
        WireBubbleRoll(RollLogic);
        if (step == 3)
        {
            StartRoutine(StartTutorial(5));
            return;
        }
        if (step is not (0 or 1 or 2 or 4)) return;
        // rollsSum indexes the script. With three entries, 2 takes the third; 3, or an entry whose
        // rollResult is 0, falls back to 5.
        var index = (int)user.rollsSum;
        var scripted = index >= 0 && index < firstSequences.Count && firstSequences[index].rollResult > 0
            ? firstSequences[index].rollResult
            : ScriptedDiceWhenNone;
        var dice = Plumo.Rules.Dice.ClampScripted(scripted);
        m_view?.PlayPress();
        BeginTurn(dice, spent: false);
        // Steps 0, 1 and 2 lead to parts 2, 3 and 4, and step 4 to part 8.
        StartRoutine(StartTutorial(step == 4 ? 8 : step + 2));
    }

    /// <summary>A step of the script reached: 1 the first controls, 2 to 6 the dice clips, 7 the end.</summary>
    public void UpdateTutorial(int part)
    {
        if (part == 1) TutorialMainGameStarted();
        else if (part == 7) TutorialMainGamefinished();
        else if (part is >= 2 and <= 6) m_view?.PlayDice(part);
        FirebaseAnalyticsEvents.LogTutorialTrail();
    }

    public void TutorialMainGameStarted()
    {
        if (DataBaseRef.UserData is not { } user) return;
        var steps = user.onBoarding;
        steps.mainGameStart = true;
        user.onBoarding = steps;
        tutorialUpdateAction?.Invoke();
    }

    /// <summary>
    /// A full script can come here twice, from part 6 and through UpdateTutorial(7) in part 8. The
    /// flag stays as it was, but tutorialUpdateAction is invoked both times.
    /// </summary>
    public void TutorialMainGamefinished()
    {
        if (DataBaseRef.UserData is not { } user) return;
        var steps = user.onBoarding;
        steps.mainGameBox = true;
        user.onBoarding = steps;
        // The full script's scripted rolls follow its end; the script hides its panel itself.
        tutorialUpdateAction?.Invoke();
        TryOpenTrial(3);
    }
}
