using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One of the player's dogs on the home screen: photo, name, number, health, box progress, a tier look by the
/// dog's deliveries, status marks, warnings, shield, live event, shared-meal figure, poop button and the
/// play-or-foster panel. The card list fills it; main thread only.
/// </summary>
public sealed partial class Card : Component
{
    /// <summary>The four tiers' looks, by tier 1 to 4.</summary>
    public static readonly Vector4[] TierColors = [Theme.Hex("#FFE8D2"), Theme.Hex("#D9F2E1"), Theme.Hex("#D8EBFF"), Theme.Hex("#FFE9A8")];
    public static readonly Vector4[] TierHealthColors = [Theme.Hex("#FF8A3D"), Theme.Hex("#37B36A"), Theme.Hex("#3F8AD6"), Theme.Hex("#E09A12")];
    public static readonly Vector4 DeliveryPurple = Theme.Hex("#9B6BFF");
    public static readonly Vector4 DeliveryOrange = Theme.Hex("#FF8A3D");

    private Routine? m_lowHealth;
    private Routine? m_tomorrowTimer;
    private Routine? m_liveOpsTimer;
    private Action<string>? m_setWarningShelter;
    private string m_warningText = "";

    public Image? image { get; set; }
    public SceneObject? deliveryIndicator { get; set; }
    public SceneObject? adoptableKibblesTimer { get; set; }
    public Label? adoptableKibblesText { get; set; }
    public Label? adoptableKibblesTimerText { get; set; }
    public Image? foodType { get; set; }
    public Sprite? kibblesSprite { get; set; }
    public Label? nameTMP { get; set; }
    public Label? deliverisNumber { get; set; }
    public Label? dogNumberText { get; set; }
    public Image? deliveryBar { get; set; }
    public Image? fillHealthBar { get; set; }
    public CanvasGroup? cardCanvasGroup { get; set; }
    public Image? backCard { get; set; }
    public Button? playButton { get; set; }
    public Button? remoteFosterButton { get; set; }
    public Button? cardButton { get; set; }
    public SceneObject? playFosterPanel { get; set; }
    public SceneObject? defaultCardPanel { get; set; }
    public Button? poopButton { get; set; }
    public bool packageLocationActive { get; set; }
    public Button? warningIcon { get; set; }
    public PlanInfo PlanInfo { get; set; }
    public float lowHealthAnimationTime { get; set; } = 2;
    public Image? healthBarImage { get; set; }
    public SceneObject? healthBarParent { get; set; }
    public SceneObject? deliveryRow { get; set; }
    public float alphaAnimation { get; set; } = 0.3f;
    public Label? playTMP { get; set; }
    public Label? remoteFosterTMP { get; set; }
    public Image? heartShield { get; set; }
    public Image? adoptedIcon { get; set; }
    public SceneObject? medicIcon { get; set; }
    public SceneObject? foodIcon { get; set; }
    public SceneObject? heartIcon { get; set; }
    public SceneObject? boxIcon { get; set; }
    public SceneObject? resuceIcon { get; set; }
    public SceneObject? fosterIcon { get; set; }
    public Label? liveOpsTimerText { get; set; }
    public Image? backLineImage { get; set; }
    public SceneObject? shieldProgressParent { get; set; }
    public Image? shieldProgressIcon { get; set; }
    public Image? shieldProgress { get; set; }

    public int petID { get; private set; } = -1;
    public MyDogsCardData? dogData { get; private set; }

    /// <summary>The tier of the last look set (1 to 4).</summary>
    public int Tier { get; private set; } = 1;

    /// <summary>Whether the connecting line behind the card shows its end piece.</summary>
    public bool IsFinalCard { get; private set; }

    /// <summary>The text the warning mark shows when pressed; empty without a warning.</summary>
    public string WarningText => m_warningText;

    /// <summary>Whether a low-health pulse runs now.</summary>
    public bool IsPulsing => m_lowHealth is { IsRunning: true };

    /// <summary>Starts of the low-health pulse since the card was created (one routine at a time).</summary>
    public int PulseStarts { get; private set; }

    public Image? FillHealthBar => fillHealthBar;
    public CanvasGroup? CardCanvasGroup => cardCanvasGroup;
    public Button? PoopButton => poopButton;

    /// <summary>The tier of a delivery count: 0 or less 1, 1 to 2 2, 3 to 6 3, 7 or more 4.</summary>
    public static int TierOf(int deliveryCount) => deliveryCount switch
    {
        <= 0 => 1,
        <= 2 => 2,
        <= 6 => 3,
        _ => 4,
    };

    private int? m_pendingHealth;
    private bool m_pendingTomorrowTimer;
    private bool m_pendingLiveOpsTimer;

    // A card set up while its list is still opening starts its routines once it is live.
    protected override void OnEnable()
    {
        playFosterPanel?.SetActive(false);
        if (m_pendingHealth is { } health) SetHealthBar(health, 0);
        if (m_pendingTomorrowTimer) StartTomorrowTimer();
        if (m_pendingLiveOpsTimer) MedLeaderBoardInit();
        m_pendingHealth = null;
        m_pendingTomorrowTimer = m_pendingLiveOpsTimer = false;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        m_lowHealth = m_tomorrowTimer = m_liveOpsTimer = null;
    }

    public void InitData(MyDogsCardData? data, PlanInfo planInfo)
    {
        dogData = data;
        petID = data?.Id ?? -1;
        PlanInfo = planInfo;
        ResetCardState();
    }

    public void ResetCardState()
    {
        if (warningIcon == null) return;
        warningIcon.Owner.SetActive(false);
        warningIcon.OnClick.RemoveAllListeners();
        m_warningText = "";
    }

    public void UpdateDogNumber(int index, int lastIndex)
    {
        IsFinalCard = false;
        if (backLineImage != null)
        {
            backLineImage.Owner.SetActive(index % 2 == 1);
            backLineImage.Color = Theme.Colors.Outline;
        }
        if (index == lastIndex) SetFinalCard();
        if (dogNumberText != null) dogNumberText.Text = index.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFinalCard()
    {
        IsFinalCard = true;
        if (backLineImage != null) backLineImage.Color = Theme.Colors.PrimaryLight;
    }

    public void ShowKibblesTimer(int kibblesValue)
    {
        if (foodType != null && kibblesSprite != null) foodType.Sprite = kibblesSprite;
        adoptableKibblesTimer?.SetActive(true);
        if (adoptableKibblesText != null) adoptableKibblesText.Text = "+" + kibblesValue.ToString(CultureInfo.InvariantCulture);
    }

    public void HideKibblesTimer() => adoptableKibblesTimer?.SetActive(false);

    public void SetSharedMealIcons() => foodIcon?.SetActive(true);

    public void SetPurpleDeliveryBar()
    {
        if (deliveryBar != null) deliveryBar.Color = DeliveryPurple;
    }

    public void ShowHasDeliveriesIndicator(bool value) => deliveryIndicator?.SetActive(value);

    public void SetHealthBar(int healthbar, int deliveries)
    {
        if (fillHealthBar != null)
        {
            fillHealthBar.Owner.SetActive(true);
            fillHealthBar.FillAmount = healthbar / 100f;
        }
        if (!IsActiveAndEnabled)
        {
            if (Owner.ActiveSelf) m_pendingHealth = healthbar;
            return;
        }
        // One pulse per card: a new health value restarts it instead of adding a second one.
        StopRoutine(m_lowHealth);
        healthBarParent?.Transform.KillTweens();
        if (fillHealthBar != null) Tweens.Kill(fillHealthBar);
        PulseStarts++;
        m_lowHealth = StartRoutine(LowHealth(healthbar));
    }

    public void SetDeliveryIcons(int deliveryCount, int medicalDeliveriesCount)
    {
        if (!packageLocationActive || deliverisNumber == null) return;
        deliverisNumber.Owner.Parent?.SetActive(true);
        deliverisNumber.Text = deliveryCount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCardTierColor(int deliveryCount, bool setRoofColor = false) => SetTier(TierOf(deliveryCount));

    private void SetTier(int tier)
    {
        Tier = tier;
        if (backCard != null) backCard.Color = TierColors[tier - 1];
        if (shieldProgressIcon != null) shieldProgressIcon.Color = TierHealthColors[tier - 1];
        if (heartShield != null) heartShield.Color = Vector4.One;
        if (healthBarImage != null) healthBarImage.Color = TierHealthColors[tier - 1];
        if (fillHealthBar != null) fillHealthBar.Color = TierHealthColors[tier - 1];
        if (adoptedIcon != null) adoptedIcon.Color = TierHealthColors[tier - 1];
    }

    public void InfinityShield(BondData? bondData)
    {
        if (MyDogsNeighbours.Current.LoyaltyIsCompleted(bondData))
        {
            heartShield?.Owner.SetActive(true);
            heartIcon?.SetActive(false);
            shieldProgressParent?.SetActive(false);
        }
        else if (DataBaseRef.HasDogWithFullShield())
        {
            heartShield?.Owner.SetActive(false);
            shieldProgressParent?.SetActive(true);
            if (shieldProgress != null) shieldProgress.FillAmount = (bondData?.GetShieldPercentage() ?? 0) / 100f;
        }
        else
        {
            heartShield?.Owner.SetActive(false);
            shieldProgressParent?.SetActive(false);
        }
    }

    public void MedLeaderBoardInit()
    {
        if (dogData == null || string.IsNullOrEmpty(dogData.orgID) || petID == 0) return;
        var id = petID.ToString(CultureInfo.InvariantCulture);
        if (!MyDogsNeighbours.Current.IsActiveEventForSpecificDog(id)) return;
        if (deliveryBar != null) deliveryBar.Color = DeliveryOrange;
        medicIcon?.SetActive(true);
        StopRoutine(m_liveOpsTimer);
        m_liveOpsTimer = IsActiveAndEnabled ? StartRoutine(LiveOpsTimer(id)) : null;
        m_pendingLiveOpsTimer = !IsActiveAndEnabled && Owner.ActiveSelf;
    }

    public void HideAllIcons()
    {
        medicIcon?.SetActive(false);
        foodIcon?.SetActive(false);
        heartIcon?.SetActive(false);
        shieldProgressParent?.SetActive(false);
        boxIcon?.SetActive(false);
        warningIcon?.Owner.SetActive(false);
        poopButton?.Owner.SetActive(false);
    }

    public void SetAdoptedIcons(int deliveryCount, Action<int>? adoptedDogToDogProfile, int dogId)
    {
        ShowBars(false);
        warningIcon?.Owner.SetActive(false);
        HideAllIcons();
        SetCardTierColor(deliveryCount);
        adoptedIcon?.Owner.SetActive(true);
        resuceIcon?.SetActive(true);
        fosterIcon?.SetActive(false);
        if (adoptedDogToDogProfile != null) cardButton?.OnClick.AddListener(() => adoptedDogToDogProfile(dogId));
        SetPhotoLook(grey: false, 1);
    }

    public void TutorialAdopted()
    {
        ShowBars(false);
        dogNumberText?.Owner.Parent?.SetActive(false);
        HideAllIcons();
        SetTier(4);
        adoptedIcon?.Owner.SetActive(true);
        resuceIcon?.SetActive(true);
        fosterIcon?.SetActive(false);
        adoptableKibblesTimer?.SetActive(false);
    }

    // The health and box rows belong to dogs still in care.
    private void ShowBars(bool value)
    {
        healthBarParent?.SetActive(value);
        deliveryRow?.SetActive(value);
    }

    public void SetLostIcon(int deliveryCount, string? orgId, Box[]? boxes)
    {
        ShowBars(true);
        defaultCardPanel?.SetActive(true);
        HideAllIcons();
        SetCardTierColor(deliveryCount);
        if (cardCanvasGroup != null) cardCanvasGroup.Alpha = 0.5f;
        SetPhotoLook(grey: true, 0.5f);
        SetDeliveryIcons(deliveryCount, 0);
        adoptedIcon?.Owner.SetActive(false);
        resuceIcon?.SetActive(false);
        fosterIcon?.SetActive(false);
        adoptableKibblesTimer?.SetActive(false);
    }

    public void SetFosteredIcons(int healthBar, int deliveryCount, int medicalDeliveriesCount, Box? currentBox, BondData? bondData)
    {
        ShowBars(true);
        fosterIcon?.SetActive(true);
        boxIcon?.SetActive(true);
        heartIcon?.SetActive(true);
        medicIcon?.SetActive(false);
        MedLeaderBoardInit();
        SetDeliveryIcons(deliveryCount, medicalDeliveriesCount);
        InfinityShield(bondData);
        if (deliveryBar != null) deliveryBar.FillAmount = (currentBox?.foodGrains ?? 0) / (float)BoxInfo.GetDeliveryByFoodGrains(deliveryCount);
        SetHealthBar(healthBar, deliveryCount);
        foodIcon?.SetActive(true);
        adoptableKibblesTimer?.SetActive(true);
        SetPhotoLook(grey: false, 1);
        SetCardTierColor(deliveryCount);
        adoptedIcon?.Owner.SetActive(false);
        resuceIcon?.SetActive(false);
    }

    public void SetAdoptableIcons(string? orgID, string? name, int healthBar, int deliveryCount, int medicalDeliveriesCount,
        float fillAmout, Box[]? boxes, bool newPackageLocationActive, int rollsSum, Action<int>? shopPage, bool promotingMealsResult,
        Action<string>? setWarningShelter, DateTime lastUpdateTime, BondData? bondData)
    {
        ShowBars(true);
        medicIcon?.SetActive(false);
        foodIcon?.SetActive(false);
        boxIcon?.SetActive(true);
        heartIcon?.SetActive(true);
        fosterIcon?.SetActive(false);
        MedLeaderBoardInit();
        if (healthBar <= 40 && promotingMealsResult)
        {
            if (playTMP != null) playTMP.Text = RemoteConfig.GetValue("myDogs_Play").StringValue;
            if (remoteFosterTMP != null) remoteFosterTMP.Text = RemoteConfig.GetValue("myDogs_RemoteFoster").StringValue;
        }
        InfinityShield(bondData);
        ApplyWarnings(orgID, name, healthBar, deliveryCount, rollsSum, setWarningShelter);
        packageLocationActive = newPackageLocationActive;
        SetHealthBar(healthBar, deliveryCount);
        defaultCardPanel?.SetActive(true);
        adoptedIcon?.Owner.SetActive(false);
        resuceIcon?.SetActive(false);
        if (deliveryBar != null) deliveryBar.FillAmount = fillAmout;
        deliverisNumber?.Owner.Parent?.SetActive(false);
        SetDeliveryIcons(deliveryCount, medicalDeliveriesCount);
        SetCardTierColor(deliveryCount);
        SetPhotoLook(grey: false, 1);
    }

    private void ApplyWarnings(string? orgID, string? name, int healthBar, int deliveryCount, int rollsSum, Action<string>? setWarningShelter)
    {
        if (rollsSum <= 10) return;
        var text = "";
        if (healthBar < 19 && dogData?.plan == "NONE")
        {
            text += string.Format(CultureInfo.InvariantCulture, MyDogsTexts.LowHappinessFormat, name);
            FirebaseAnalyticsEvents.WarningBar();
        }
        if (deliveryCount < 1 && !PlanInfo.shipmentPlan)
        {
            text += (ToolTipManager.ToolTipMessages?.warningRedInfo ?? "") + "\n";
            FirebaseAnalyticsEvents.WarningRescued();
        }
        if (text.Length == 0 || warningIcon == null) return;
        m_warningText = text;
        warningIcon.Owner.SetActive(true);
        warningIcon.OnClick.RemoveAllListeners();
        warningIcon.OnClick.AddListener(() => ToolTipManager.ShowToolTip(m_warningText, 6));
        m_setWarningShelter = setWarningShelter;
        if (orgID != null) m_setWarningShelter?.Invoke(orgID);
    }

    /// <summary>The photo's grey look and opacity (the card's alpha).</summary>
    public void SetPhotoLook(bool grey, float opacity)
    {
        if (image == null) return;
        image.Greyscale = grey;
        image.Opacity = opacity;
    }

    public void AddPlayFosterPanel()
    {
        if (playFosterPanel == null || cardButton == null) return;
        cardButton.OnClick.AddListener(OpenPlayFosterPanel);
    }

    public void OpenPlayFosterPanel()
    {
        SoundManager.instance?.Play("plop5");
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(1, 0.8f, 1);
        Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack).For(this);
        if (playFosterPanel == null) return;
        playFosterPanel.Transform.LocalScale = Vector3.Zero;
        playFosterPanel.SetActive(true);
        playFosterPanel.Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack).For(this);
    }

    public void StartTomorrowTimer()
    {
        if (!IsActiveAndEnabled)
        {
            m_pendingTomorrowTimer = Owner.ActiveSelf;
            return;
        }
        StopRoutine(m_tomorrowTimer);
        m_tomorrowTimer = StartRoutine(TomorrowTimer());
    }

    public void StopTomorrowTimer()
    {
        m_pendingTomorrowTimer = false;
        StopRoutine(m_tomorrowTimer);
        m_tomorrowTimer = null;
    }

    private IEnumerator LowHealth(int health)
    {
        var bar = healthBarParent?.Transform;
        while (true)
        {
            if (health >= 40)
            {
                if (fillHealthBar != null) fillHealthBar.Alpha = 1;
                bar?.ScaleTo(1, 2).SetTarget(bar).BindTo(this);
                m_lowHealth = null;
                yield break;
            }
            bar?.ScaleTo(1.2f, lowHealthAnimationTime).SetTarget(bar).BindTo(this);
            FadeBar(alphaAnimation);
            yield return new WaitSeconds(lowHealthAnimationTime);
            bar?.ScaleTo(1, lowHealthAnimationTime).SetTarget(bar).BindTo(this);
            FadeBar(1);
            yield return new WaitSeconds(lowHealthAnimationTime);
        }
    }

    private void FadeBar(float alpha)
    {
        if (fillHealthBar is not { } fill) return;
        Tween.To(() => fill.Alpha, a => fill.Alpha = a, alpha, lowHealthAnimationTime).SetTarget(fill).BindTo(this);
    }

    private IEnumerator TomorrowTimer()
    {
        while (true)
        {
            var now = OnlineTime.GetRealTime();
            var left = now.AddDays(1).Date - now;
            if (adoptableKibblesTimerText != null)
            {
                adoptableKibblesTimerText.Text = string.Format(CultureInfo.InvariantCulture,
                    "{0}<color=yellow>h</color>{1}<color=yellow>m</color>", (int)left.TotalHours, left.Minutes);
            }
            yield return new WaitSeconds(1);
        }
    }

    private IEnumerator LiveOpsTimer(string petId)
    {
        while (true)
        {
            var end = MyDogsNeighbours.Current.GetEventDogEnd(petId);
            var left = (end ?? DateTime.MinValue) - OnlineTime.GetRealTime();
            if (end == null || left <= TimeSpan.Zero)
            {
                medicIcon?.SetActive(false);
                m_liveOpsTimer = null;
                yield break;
            }
            if (liveOpsTimerText != null)
            {
                liveOpsTimerText.Text = string.Format(CultureInfo.InvariantCulture,
                    "{0}<color=#ECFF00>d</color>{1}<color=#ECFF00>h</color>", left.Days, left.Hours);
            }
            yield return new WaitSeconds(1);
        }
    }
}

/// <summary>A numbered empty slot of the card list.</summary>
public sealed class MyDogsCardNumber : Component
{
    public SceneObject? numberParent { get; set; }
    public Label? numberText { get; set; }

    public void InitNumber(int n)
    {
        numberParent?.SetActive(true);
        if (numberText != null) numberText.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void HideNumber() => numberParent?.SetActive(false);

    /// <summary>The number shown, or none while it is hidden.</summary>
    public string? ShownNumber => numberParent is { ActiveSelf: true } ? numberText?.Text : null;
}

/// <summary>The prize marks of an empty slot: a prize, the last prize (a new shelter) or a new road.</summary>
public sealed class DogsToAdoptCard : Component
{
    public SceneObject? prize { get; set; }
    public SceneObject? lastPrize { get; set; }
    public SceneObject? newRoad { get; set; }

    public bool ShowsPrize => prize is { ActiveSelf: true };
    public bool ShowsLastPrize => lastPrize is { ActiveSelf: true };

    public void ShowPrizeIcon() => prize?.SetActive(lastPrize is not { ActiveSelf: true });

    public void HidePrizeIcon() => prize?.SetActive(false);

    public void MarkAsPrizeCard()
    {
        lastPrize?.SetActive(false);
        ShowPrizeIcon();
        newRoad?.SetActive(false);
    }

    public void MarkAsLastPrizeCard()
    {
        prize?.SetActive(false);
        lastPrize?.SetActive(true);
        newRoad?.SetActive(false);
    }

    public void MarkAsNewRoad()
    {
        prize?.SetActive(false);
        lastPrize?.SetActive(false);
        newRoad?.SetActive(true);
    }
}
