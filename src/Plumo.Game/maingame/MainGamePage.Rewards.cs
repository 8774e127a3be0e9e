using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>The most plumos a box may hold in ball mode, by the dog's box count.</summary>
public sealed class PlumoLimitsConfig
{
    public int firstBox;
    public int secondBox;
    public int thirdBoxAndGreater;
}

// What a landing shows: the reward bursts into the box bar, the bar filling, the snack counter counting up, tokens
// flying to the campaign bar, the delivery heart, and the first reward's bar explainer.
public sealed partial class MainGamePage
{
    public const string PlumoLimitsConfigKey = "PlumoLimitsConfig";
    public const float KibbleFillSeconds = 0.5f;
    public const float LargeKibbleFillSeconds = 2f;

    /// <summary>The throwing ball may not be thrown while a reward plays (the ball reads it).</summary>
    public static bool ballFeatureLocked;

    /// <summary>Shows the campaign bar's new progress; the campaign binds it when it lands.</summary>
    public static Func<int, Task> MainProgressBarUpdate { get; set; } = _ => Task.CompletedTask;

    /// <summary>Builds the campaign bar's widget on a page as the page is built; the campaign binds it.</summary>
    public static Func<MainGamePage, ICampaignBarWidget?> BuildCampaignBar { get; set; } =
        _ => Seam.Waits<ICampaignBarWidget?>(nameof(MainGamePage), nameof(BuildCampaignBar), null);

    /// <summary>The campaign bar's widget on this page, if the campaign built one.</summary>
    public ICampaignBarWidget? CampaignBar { get; private set; }

    public bool fillKibblesBarNow;
    public bool mainProgressBarUpdateProcessing;
    public PlumoLimitsConfig? plumoLimitsConfig;
    private readonly WaitSeconds plumoAnimationWait = new(1);

    public AttractionPage? attractionPage;
    public MainGameBarExplain? mainGameBarExplain;
    public DeliveryDisplayUI? deliveryDisplayUI;
    public OutOfRollsManager? outOfRollsManager;
    public PetMessageManager? petMessageManager;
    public FoodWinTween? foodWinTween;

    /// <summary>Builds the reward overlays over the page; the page's builder calls it once.</summary>
    public void BuildRewardViews()
    {
        if (m_view == null) return;
        // A badge on the box bar's top edge, over the box it counts.
        deliveryDisplayUI = DeliveryDisplayUI.Build(m_view.kibbleBar.Owner.Parent!);
        deliveryDisplayUI.Owner.Rect().Anchor = new Vector2(0, 1);
        deliveryDisplayUI.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        deliveryDisplayUI.Owner.Rect().AnchoredPosition = new Vector2(-6, 4);
        deliveryDisplayUI.Transform.LocalScale = Vector3.Zero;
        // Under every overlay: the script blocks the board, not its bubble or the reward popups; the bursts play over
        // the bubble.
        BuildTutorialViews();
        bubleManager?.BuildView(Owner);
        WireBubbleRoll(RollLogic);
        attractionPage = AttractionPage.Build(Owner);
        attractionPage.attractorA = m_view.kibbleBar.Owner.Rect();
        attractionPage.attractorB = m_view.rollsText.Owner.Rect();
        attractionPage.attractorC = m_view.kibbleBar.Owner.Rect();
        attractionPage.attractorPlumo = m_view.snackText.Owner.Rect();
        attractionPage.attractorMed = m_view.kibbleBar.Owner.Rect();
        mainGameBarExplain = MainGameBarExplain.Build(Owner, this);
        outOfRollsManager = OutOfRollsManager.Build(Owner, this);
        outOfRollsManager.onDoneWatchindAdForRolls += InitAfterWatchFullAD;
        MainGameNeighbours.OutOfRolls = outOfRollsManager.Show;
        petMessageManager = PetMessageManager.Build(Owner);
        foodWinTween = FoodWinTween.Build(Owner);
        // The new box's flights end in the box bar.
        foodWinTween.target2 = BoxBar?.Rect();
        Owner.AddComponent<RewardsOnShow>().page = this;
    }

    // Each showing: the plumo limits are read again, the delivery heart grows in, the fly-in overlay gets the dog's
    // scene, and a medical delivery's reward plays over the page.
    private sealed class RewardsOnShow : Component
    {
        public MainGamePage? page;

        protected override void OnEnable()
        {
            if (page == null) return;
            page.LoadPlumoLimits();
            page.TryShowDeliveryUI(1, 0.3f);
            page.foodWinTween?.Init(page.animalManager, page.animalManager?.Transform);
            if (page.foodWinTween != null) page.foodWinTween.NewBoxDesign = true;
            BoardGameManager.MedAnimationPlayed += page.PlayMedReward;
        }

        protected override void OnDisable()
        {
            if (page == null) return;
            BoardGameManager.MedAnimationPlayed -= page.PlayMedReward;
            page.StopTutorialViews();
        }
    }

    /// <summary>A medical delivery's reward: the fly-in overlay is set up afresh and the supplies burst into the box bar.</summary>
    public void PlayMedReward(float kibbles)
    {
        if (foodWinTween != null && !foodWinTween.Owner.ActiveSelf) foodWinTween.Owner.SetActive(true);
        attractionPage?.PlayAnimation(AttractionPage.Prize.KibblesMed, kibbles);
    }

    private SceneObject? BoxBar => m_view?.kibbleBar.Owner.Parent;

    private static Box? LastBox() => CurrentPet()?.boxes is { Length: > 0 } boxes ? boxes[^1] : null;

    private static int CurrentBoxCapacity() => BoxInfo.GetDeliveryByFoodGrains(Math.Max(0, (CurrentPet()?.boxes?.Length ?? 1) - 1));

    /// <summary>A new player's very first kibbles explain the box bar instead of bursting.</summary>
    public static bool BarExplainerDue() =>
        (DataBaseRef.UserData?.rollsSum ?? 0) <= 1 && RemoteConfig.AnimateOnBoardingBar && !StoredSettings.HasKey(MainGameBarExplain.BoxAnimationKey);

    private static bool BallMayUnlock() =>
        (DataBaseRef.UserData?.rollsSum ?? 0) > 1 || !RemoteConfig.AnimateOnBoardingBar || StoredSettings.HasKey(MainGameBarExplain.BoxAnimationKey);

    public void RunKibblesAnimationBeta(float kibbleToAdd, bool allowMultiplierAndAutoRoll, bool save, bool skipDeliveryCheck) =>
        StartRewardRoutine(KibblesAnimation(kibbleToAdd, allowMultiplierAndAutoRoll: allowMultiplierAndAutoRoll, save: save, skipDeliveryCheck: skipDeliveryCheck), () =>
        {
            if (save) boardGameManager?.AddKibbles(kibbleToAdd);
            FinishRewardAnimation(skipDeliveryCheck: skipDeliveryCheck, continueAutoRoll: allowMultiplierAndAutoRoll);
        });

    public void RunPlumoAnimationBeta(float plumoToAdd, bool save, bool skipDeliveryCheck) =>
        StartRewardRoutine(PlumoAnimation(plumoToAdd, save: save, skipDeliveryCheck: skipDeliveryCheck), () =>
        {
            if (save) boardGameManager?.AddPlumo(plumoToAdd * BoardGameManager.CurrentMultiplierValue, skipDeliveryCheck: skipDeliveryCheck);
            FinishRewardAnimation(skipDeliveryCheck: skipDeliveryCheck, continueAutoRoll: true);
        });

    // The page's callers keep their names for the two animations.
    private void RunKibblesAnimation(float kibbleToAdd, bool allowMultiplierAndAutoRoll, bool save, bool skipDeliveryCheck) =>
        RunKibblesAnimationBeta(kibbleToAdd, allowMultiplierAndAutoRoll: allowMultiplierAndAutoRoll, save: save, skipDeliveryCheck: skipDeliveryCheck);

    private void RunPlumoAnimation(float plumoToAdd, bool save, bool skipDeliveryCheck) =>
        RunPlumoAnimationBeta(plumoToAdd, save: save, skipDeliveryCheck: skipDeliveryCheck);

    // A hidden page runs no routine: the booking still happens, only the show is skipped.
    private Routine? StartRewardRoutine(IEnumerator routine, Action hidden)
    {
        if (IsActiveAndEnabled) return StartRoutine(routine);
        hidden();
        return null;
    }

    private IEnumerator KibblesAnimation(float kibbleToAdd, bool allowMultiplierAndAutoRoll, bool save, bool skipDeliveryCheck)
    {
        BlockTheScreen();
        ballFeatureLocked = true;
        if (BarExplainerDue() && mainGameBarExplain != null)
        {
            if (save) boardGameManager?.AddKibbles(kibbleToAdd);
            // Held until the explainer closes: the walk's end must not hand the screen back meanwhile.
            animationFlag = true;
            mainGameBarExplain.Enabled = false;
            mainGameBarExplain.Owner.SetActive(true);
            mainGameBarExplain.Enabled = true;
            ballFeatureLocked = true;
            PawTheRollButton(5);
            yield break;
        }
        if (save) boardGameManager?.AddKibbles(kibbleToAdd);
        animationFlag = true;
        kibbleStartNumber = Math.Max(0, (int)((LastBox()?.foodGrains ?? 0) - kibbleToAdd));
        if (BoardNeighbours.Current.IsActiveEventForSelectedDog() && medicSupplyMode)
            attractionPage?.PlayAnimation(AttractionPage.Prize.LiveOpsMed, (int)kibbleToAdd * 0.7f);
        else
            attractionPage?.PlayAnimation(AttractionPage.Prize.Kibbles, (int)kibbleToAdd);
        yield return new WaitSeconds(0.85f);
        var fill = StartRoutine(FillKibblesBarAnimation(kibbleToAdd, CurrentBoxCapacity()));
        if ((DataBaseRef.UserData?.rollsSum ?? 0) < RemoteConfig.MinRollsToSpeedUpPopupSequence) yield return new WaitWhile(() => fill.IsRunning);
        if (BallMayUnlock()) ballFeatureLocked = false;
        FinishRewardAnimation(skipDeliveryCheck: skipDeliveryCheck, continueAutoRoll: allowMultiplierAndAutoRoll);
    }

    /// <summary>The kibble bar fills from <see cref="kibbleStartNumber"/> by the amount won: 0.5 s, or 2 s above 100.</summary>
    public IEnumerator FillKibblesBarAnimation(float kibbleToAdd, int kibblesTarget)
    {
        if (m_view == null) yield break;
        fillKibblesBarNow = true;
        var bar = m_view.kibbleBar;
        var startFill = bar.Value;
        var startValue = kibbleStartNumber;
        var targetValue = startValue + kibbleToAdd;
        var targetFill = kibblesTarget > 0 ? targetValue / kibblesTarget : 0;
        var duration = kibbleToAdd > 100 ? LargeKibbleFillSeconds : KibbleFillSeconds;
        var elapsed = 0f;
        try
        {
            while (elapsed < duration)
            {
                var t = Math.Clamp(elapsed / duration, 0, 1);
                bar.Value = Math.Clamp(startFill + (targetFill - startFill) * t, 0, 1);
                var value = Math.Round(startValue + (targetValue - startValue) * t, MidpointRounding.ToEven);
                m_view.kibbleText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, kibblesTarget);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            bar.Value = Math.Clamp(targetFill, 0, 1);
            m_view.kibbleText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)targetValue, kibblesTarget);
        }
        finally
        {
            fillKibblesBarNow = false;
        }
    }

    private IEnumerator PlumoAnimation(float plumoToAdd, bool save, bool skipDeliveryCheck)
    {
        plumoToAdd *= BoardGameManager.CurrentMultiplierValue;
        ballFeatureLocked = true;
        ToggleExtraPlumos(true);
        animationFlag = true;
        attractionPage?.PlayAnimation(AttractionPage.Prize.Plumo, plumoToAdd);
        LastShownPlumos = plumoToAdd;
        yield return plumoAnimationWait;
        if (save) boardGameManager?.AddPlumo(plumoToAdd, skipDeliveryCheck: skipDeliveryCheck);
        ballFeatureLocked = false;
        FinishRewardAnimation(skipDeliveryCheck: skipDeliveryCheck, continueAutoRoll: true);
        UpdatePlumoCount(true, (LastBox()?.plumos ?? 0) - plumoToAdd);
        yield return plumoAnimationWait;
        ToggleExtraPlumos(true);
    }

    /// <summary>The plumos the last plumo burst showed (after the multiplier).</summary>
    public float LastShownPlumos { get; private set; }

    /// <summary>
    /// Tokens fly to the campaign bar; without a campaign that takes them they become kibbles. Whatever fails on
    /// the way, the screen, the flag and the hand-over mark are released.
    /// </summary>
    public async Task RunProgressBarTokenAnimationBetaAsync(float tokenToAdd, bool save, bool allowAutoRoll, bool skipDeliveryCheck)
    {
        mainProgressBarUpdateProcessing = true;
        BlockTheScreen();
        ballFeatureLocked = true;
        var handedToKibbles = false;
        var finished = false;
        try
        {
            var added = true;
            var wait = GameTask.Delay(0.85f, TimeKind.Game, DestroyCancellationToken);
            var handOver = save ? AddProgressBarTokenToFeatureAsync((int)tokenToAdd) : null;
            animationFlag = true;
            attractionPage?.PlayAnimation(AttractionPage.Prize.ProgressBarToken, (int)tokenToAdd);
            await wait;
            if (handOver != null) added = await handOver;
            if (!added)
            {
                handedToKibbles = true;
                mainProgressBarUpdateProcessing = false;
                AddKibbles(tokenToAdd, FromMainGamePage, allowMultiplierAndAutoRoll: true, save: true, animate: true, skipDeliveryCheck: false);
                return;
            }
            await MainProgressBarUpdate(BoardGameManager.CurrentMultiplierValue * (int)tokenToAdd);
            if (BallMayUnlock()) ballFeatureLocked = false;
            finished = true;
        }
        finally
        {
            if (!handedToKibbles)
            {
                animationFlag = false;
                mainProgressBarUpdateProcessing = false;
                if (finished) FinishRewardAnimation(skipDeliveryCheck: skipDeliveryCheck, continueAutoRoll: allowAutoRoll);
                else
                {
                    ballFeatureLocked = false;
                    UnblockTheScreen();
                }
            }
        }
    }

    /// <summary>A campaign's kibbles: in the box at once (the campaign booked them), then shown.</summary>
    public Task AddAccuredKibbles(int count)
    {
        if (LastBox() is { } box) box.foodGrains += count;
        return RunAsTask(KibblesAnimation(count, allowMultiplierAndAutoRoll: false, save: false, skipDeliveryCheck: true), () => FinishRewardAnimation(skipDeliveryCheck: true, continueAutoRoll: false));
    }

    /// <summary>A campaign's plumos: in the box at once, then shown as they are (the animation multiplies).</summary>
    public Task AddAccuredPlumo(int count)
    {
        if (LastBox() is { } box) box.plumos += count;
        return RunAsTask(PlumoAnimation((float)count / Math.Max(1, BoardGameManager.CurrentMultiplierValue), save: false, skipDeliveryCheck: true),
            () => FinishRewardAnimation(skipDeliveryCheck: true, continueAutoRoll: true));
    }

    private Task RunAsTask(IEnumerator routine, Action hidden)
    {
        var done = new TaskCompletionSource();
        var r = StartRewardRoutine(routine, hidden);
        if (r == null || !r.IsRunning) done.TrySetResult();
        else r.Ended += () => done.TrySetResult();
        return done.Task;
    }

    /// <summary>Reads the plumo limits; an empty or unreadable value leaves none (no limit).</summary>
    public void LoadPlumoLimits()
    {
        var json = RemoteConfig.GetValue(PlumoLimitsConfigKey).Text;
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            plumoLimitsConfig = JsonConvert.DeserializeObject<PlumoLimitsConfig>(json);
        }
        catch (JsonException e)
        {
            Log.Warning($"PlumoLimitsConfig is not readable: {e.Message}");
        }
    }

    /// <summary>The plumo limit of the current box in ball mode; without limits loaded there is none.</summary>
    public int GetCurrentPlumoLimit()
    {
        if (plumoLimitsConfig == null) LoadPlumoLimits();
        if (plumoLimitsConfig is not { } limits) return int.MaxValue;
        return (CurrentPet()?.boxes?.Length ?? 0) switch
        {
            1 => limits.firstBox,
            2 => limits.secondBox,
            _ => limits.thirdBoxAndGreater,
        };
    }

    /// <summary>The box bar's counters: meals the box is worth and the kibble bar (left alone while it fills).</summary>
    public void SetCurrentUIData()
    {
        if (m_view == null) return;
        var pet = CurrentPet();
        m_view.mealsText.Text = "X " + Math.Clamp(pet?.boxes?.Length ?? 1, 1, 3).ToString(CultureInfo.InvariantCulture);
        if (!fillKibblesBarNow && LastBox() is { } box)
        {
            var capacity = CurrentBoxCapacity();
            var kibbles = (int)MathF.Floor(box.foodGrains);
            m_view.kibbleBar.Value = capacity > 0 ? Math.Clamp((float)kibbles / capacity, 0, 1) : 0;
            m_view.kibbleText.Text = string.Create(CultureInfo.InvariantCulture, $"{kibbles}/{capacity}");
        }
        if ((DataBaseRef.UserData?.rollsSum ?? 0) <= 0 && RemoteConfig.AnimateOnBoardingBar && !StoredSettings.HasKey(MainGameBarExplain.BoxAnimationKey))
            BoxBar?.SetActive(false);
    }

    /// <summary>The snack counter; with <paramref name="animation"/> it counts up from <paramref name="countBefore"/>.</summary>
    public void UpdatePlumoCount(bool animation, float countBefore)
    {
        if (m_view == null) return;
        var plumos = LastBox()?.plumos ?? 0;
        if (!animation || !IsActiveAndEnabled)
        {
            m_view.snackText.Text = ((int)plumos).ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (countBefore > plumos)
        {
            Log.Warning("CountBefore is greater than CountAfter, skipping animation.");
            return;
        }
        StartRoutine(CountPlumos((int)countBefore, (int)plumos));
    }

    private IEnumerator CountPlumos(int from, int to)
    {
        if (m_view == null) yield break;
        for (var i = from + 1; i <= to; i++)
        {
            m_view.snackText.Text = i.ToString(CultureInfo.InvariantCulture);
            m_view.snackText.Transform.PunchScale(new Vector3(0.3f), 0.4f);
            yield return new WaitSeconds(0.5f);
        }
        m_view.snackText.Text = to.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The snack icon on the box bar pops in (or out for an empty box).</summary>
    public void ToggleExtraPlumos(bool state)
    {
        if (BoxBar?.Find("IconSnack") is not { } icon) return;
        var empty = (LastBox()?.plumos ?? 0) <= 0.1f;
        icon.Transform.ScaleTo(empty && !state ? 0 : 1, 0.6f);
    }

    /// <summary>The delivery heart grows in after the dice have shown (hidden before the first delivery count or in the shower).</summary>
    public void TryShowDeliveryUI(float scale, float scaleTime)
    {
        if (deliveryDisplayUI == null) return;
        var t = deliveryDisplayUI.Transform;
        if ((DataBaseRef.UserData?.deliveredBoxes ?? 0) < RemoteConfig.DeliveriesNavOnDogPageDeliveredCount || showerFlag)
        {
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            return;
        }
        deliveryDisplayUI.Owner.SetActive(true);
        t.KillTweens();
        t.ScaleTo(scale, scaleTime).SetEase(Ease.OutBack).SetDelay(DiceDelayDisplay);
        deliveryDisplayUI.UpdateDeliveryDisplay(CurrentPet()?.deliveries ?? 0);
    }

    /// <summary>The dog has arrived: the box bar and the delivery heart come back, the dice value goes.</summary>
    public void OnLandingTile()
    {
        if (m_view == null) return;
        BoxBar?.Transform.ScaleTo(1, 0.5f);
        m_view.diceOutcomeText.Text = "";
        TryShowDeliveryUI(1, 0.3f);
    }

    /// <summary>A box went out: the box bar shakes.</summary>
    public void PlayFullBoxAnimation(float animationTime) =>
        BoxBar?.Transform.ShakeScale(animationTime, new Vector3(0.2f), 10, 90);

    /// <summary>The bar explainer closed: the first reward's pause ends.</summary>
    public void BackFromBarExplain()
    {
        animationFlag = false;
        UnblockTheScreen();
        UpdateUI();
        BoxBar?.SetActive(true);
        ballFeatureLocked = false;
    }
}

/// <summary>The campaign bar beside the page's left column, built by the campaign; it stops by itself when the page hides.</summary>
public interface ICampaignBarWidget
{
    /// <summary>Grows or shrinks with the left column; growing on a shown page starts following the campaign.</summary>
    void Grow(float scale, float seconds);

    /// <summary>Plays the tokens just collected and the bar changes queued since, granting completed bars' rewards.</summary>
    Task UpdateProgressUI(int tokenToAdd);
}
