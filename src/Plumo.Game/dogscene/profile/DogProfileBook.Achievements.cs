using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using static EndPointManager;

/// <summary>
/// The impact achievements (boxes delivered, plumos sent, against the remote stages) and the bond page (trust,
/// well-being and discipline grant rolls once at 100, the tricks make the dog perform, and their mean is the health
/// shield). Claims go through the overlay popup, which runs them at once while no ad network runs.
/// </summary>
public sealed partial class DogProfileBook
{
    public const string HealthShieldPrefix = "Health Shield ";
    public const int BondTarget = 100;

    /// <summary>One impact goal's widgets.</summary>
    public sealed class AchievementWidgets
    {
        public ProgressBar? meter;
        public Label? current, target;
        public Button? claim;
        public SceneObject? effect;
        public Image? medal;
    }

    /// <summary>One shield unit's widgets (trust, well-being, discipline).</summary>
    public sealed class BondWidgets
    {
        public Label? label;
        public ProgressBar? meter;
        public SceneObject? effect, gift;
        public Button? claim;
    }

    /// <summary>One trick's widgets (stay, jump, bark).</summary>
    public sealed class TrickWidgets
    {
        public ProgressBar? meter;
        public SceneObject? effect, bar;
        public Button? trick;
    }

    public AchievementWidgets boxes = new(), plumos = new();
    public BondWidgets trust = new(), wellBeing = new(), discipline = new();
    public TrickWidgets stay = new(), jump = new(), bark = new();
    public Label? healthShieldTMP;
    public ProgressBar? healthShieldSlider;
    public SceneObject? healthShieldFinished;
    public Image? tierShield;

    /// <summary>Medal tints by stage, and the tier shield's four levels.</summary>
    public Vector4[] medalList = [Theme.Colors.PrimaryLight, Theme.Colors.InkFaint, Theme.Colors.Gold];
    public Vector4[] tierShieldLevels = [Theme.Colors.PrimaryLight, Theme.Colors.Secondary, Theme.Colors.Sky, Theme.Colors.Gold];
    public Vector4 meterProgress = Theme.Colors.Secondary, meterComplete = Theme.Colors.Gold;

    /// <summary>A trick pressed on the bond page: the scene's dog may perform it too.</summary>
    public static event Action<AnimalUnit.Animations>? onTrick;

    private void WireAchievementButtons()
    {
        boxes.claim?.OnClick.AddListener(() => ClaimBehindAd(IncreaseBoxesTarget));
        plumos.claim?.OnClick.AddListener(() => ClaimBehindAd(IncreasePlumosTarget));
        trust.claim?.OnClick.AddListener(() => ClaimBehindAd(TrustLogic));
        wellBeing.claim?.OnClick.AddListener(() => ClaimBehindAd(WellBeingLogic));
        discipline.claim?.OnClick.AddListener(() => ClaimBehindAd(DisciplineLogic));
        stay.trick?.OnClick.AddListener(() => Trick(AnimalUnit.Animations.Sitting));
        jump.trick?.OnClick.AddListener(() => Trick(AnimalUnit.Animations.Spin));
        bark.trick?.OnClick.AddListener(() => Trick(AnimalUnit.Animations.Barking));
    }

    private void ClaimBehindAd(Action claim)
    {
        if (overlayAdPopUp != null) overlayAdPopUp.ShowPopup(claim, ShouldShowNonRewardedAd);
        else claim();
    }

    private void Trick(AnimalUnit.Animations animation)
    {
        displayAvatar?.PlayAnimation(0, animation);
        onTrick?.Invoke(animation);
    }

    /// <summary>Both impact goals; the impact dot shows when either is reached. Main-game mode only.</summary>
    public void SetAchievementsGoals()
    {
        if (!mainGameInit) return;
        var a = Achievements;
        var boxesReached = SetGoal(boxes, a.boxesStage, Info.latestBoxTarget, t => Info.latestBoxTarget = t, dogProfileData.deliverBoxes);
        var plumosReached = SetGoal(plumos, a.plumosStage, Info.latestPlumoTarget, t => Info.latestPlumoTarget = t, PlumosSent(dogProfileData.boxItem));
        impactDot?.SetActive(boxesReached || plumosReached);
    }

    public bool SetBoxes() => SetGoal(boxes, Achievements.boxesStage, Info.latestBoxTarget, t => Info.latestBoxTarget = t, dogProfileData.deliverBoxes);

    public bool SetPlumos() => SetGoal(plumos, Achievements.plumosStage, Info.latestPlumoTarget, t => Info.latestPlumoTarget = t, PlumosSent(dogProfileData.boxItem));

    private bool SetGoal(AchievementWidgets w, int[]? stages, int target, Action<int> store, int value)
    {
        if (stages is not { Length: > 0 })
        {
            // Without the remote stages there is no goal to show or claim.
            w.claim?.Owner.SetActive(false);
            w.effect?.SetActive(false);
            return false;
        }
        if (target == 0)
        {
            target = stages[0];
            store(target);
        }
        var reached = value >= target;
        w.claim?.Owner.SetActive(reached);
        w.effect?.SetActive(reached);
        SetLabel(w.current, value.ToString(CultureInfo.InvariantCulture));
        SetLabel(w.target, target.ToString(CultureInfo.InvariantCulture));
        if (w.meter != null) w.meter.Value = target > 0 ? (float)value / target : 1f;
        var k = Array.IndexOf(stages, target);
        if (w.medal != null && k >= 0) w.medal.Color = medalList[Math.Min(k, medalList.Length - 1)];
        var last = target == stages[^1];
        if (last)
        {
            w.claim?.Owner.SetActive(false);
            SetLabel(w.current, "");
            SetLabel(w.target, "");
            if (w.meter != null) w.meter.Value = 1f;
        }
        MeterColour(w.meter, last);
        return reached;
    }

    /// <summary>The plumos of all the dog's boxes, summed and truncated.</summary>
    public static int PlumosSent(Box[]? boxItem) => (int)(boxItem ?? []).Sum(b => b.plumos);

    public void IncreaseBoxesTarget()
    {
        var a = Achievements;
        Claim(a.boxesStage, a.boxesRolls, Info.latestBoxTarget, t => Info.latestBoxTarget = t, IncrementRollsReason.PET_IMPACT_PACKS);
    }

    public void IncreasePlumosTarget()
    {
        var a = Achievements;
        Claim(a.plumosStage, a.plumosRolls, Info.latestPlumoTarget, t => Info.latestPlumoTarget = t, IncrementRollsReason.PET_IMPACT_PLUMOS);
    }

    // The target moves to the next greater stage; reaching stage k - 1 pays that stage's rolls.
    private void Claim(int[]? stages, int[]? rolls, int target, Action<int> store, IncrementRollsReason reason)
    {
        var k = stages == null ? -1 : Array.FindIndex(stages, s => s > target);
        if (k < 0)
        {
            SetAchievementsGoals();
            return;
        }
        store(stages![k]);
        var paid = k >= 1 && rolls != null && k - 1 < rolls.Length ? rolls[k - 1] : 0;
        if (paid > 0) ProfileBus.Current.AddRolls(paid, reason);
        ProfileBus.Current.UpdateDogInfo(dogProfileData.infoCounter, Info);
        SetAchievementsGoals();
    }

    /// <summary>The bond page: three shield units, three tricks, and the health shield they make up.</summary>
    public void SetBondData()
    {
        var bond = Bond;
        var anyClaim = false;
        foreach (var (unit, w) in ShieldUnits(bond))
        {
            var c = Math.Clamp(unit.level, 0f, BondTarget);
            var full = c >= BondTarget;
            if (w.meter != null) w.meter.Value = unit.level / BondTarget;
            SetLabel(w.label, ((int)c).ToString(CultureInfo.InvariantCulture) + "%");
            var claimable = full && !unit.collect && mainGameInit;
            w.claim?.Owner.SetActive(claimable);
            w.gift?.SetActive(claimable);
            w.label?.Owner.SetActive(!claimable);
            w.effect?.SetActive(full);
            MeterColour(w.meter, full);
            anyClaim |= full && !unit.collect;
        }
        foreach (var (unit, w) in new[] { (bond.stay, stay), (bond.jump, jump), (bond.bark, bark) })
        {
            var full = Math.Clamp(unit.level, 0f, BondTarget) >= BondTarget;
            if (w.meter != null) w.meter.Value = unit.level / BondTarget;
            w.trick?.Owner.SetActive(full);
            w.effect?.SetActive(full);
            w.bar?.SetActive(!full);
        }
        if (mainGameInit) bondDot?.SetActive(anyClaim);

        var l = bond.GetShieldPercentage();
        if (healthShieldSlider != null) healthShieldSlider.Value = l / BondTarget;
        SetLabel(healthShieldTMP, HealthShieldText(bond));
        var complete = l >= BondTarget;
        if (tierShield != null)
        {
            tierShield.Owner.SetActive(!complete && mainGameInit);
            tierShield.Color = tierShieldLevels[ShieldTier(dogProfileData.deliverBoxes) - 1];
        }
        healthShieldFinished?.SetActive(complete);
        // The full shield fills the dog's health once: the view record then counts it full.
        if (mainGameInit && (int)l == BondTarget && dogProfileData.healthBar != DogHealth.MaxHealth)
        {
            DogHealth.AddHealth(dogProfileData.dogID, BondTarget, AddHealthReason.COMPLETE_HEALTH_SHIELD);
            dogProfileData.healthBar = DogHealth.MaxHealth;
        }
    }

    private (BondUnit, BondWidgets)[] ShieldUnits(BondData bond) => [(bond.trust, trust), (bond.wellBeing, wellBeing), (bond.discipline, discipline)];

    public static string HealthShieldText(BondData bond) =>
        HealthShieldPrefix + ((int)bond.GetShieldPercentage()).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The tier shield's level by boxes delivered: none 1, up to 2 boxes 2, up to 6 boxes 3, more 4.</summary>
    public static int ShieldTier(int deliverBoxes) => deliverBoxes switch
    {
        <= 0 => 1,
        <= 2 => 2,
        <= 6 => 3,
        _ => 4,
    };

    public void TrustLogic() => BondClaim(Bond.trust, RemoteConfig.BondAchievementsConfig?.trust ?? 0, IncrementRollsReason.PET_BOND_TRUST);

    public void WellBeingLogic() => BondClaim(Bond.wellBeing, RemoteConfig.BondAchievementsConfig?.wellBeing ?? 0, IncrementRollsReason.PET_BOND_WELL_BEING);

    public void DisciplineLogic() => BondClaim(Bond.discipline, RemoteConfig.BondAchievementsConfig?.discipline ?? 0, IncrementRollsReason.PET_BOND_DISCIPLINE);

    // A unit pays once, and only at 100: a second press before the page refreshes grants nothing.
    private void BondClaim(BondUnit unit, int rolls, IncrementRollsReason reason)
    {
        if (unit.collect || unit.level < BondTarget || !mainGameInit) return;
        unit.collect = true;
        ProfileBus.Current.AddRolls(rolls, reason);
        ProfileBus.Current.UpdateBondData(Bond);
        SetBondData();
    }

    public static bool ThereIsBoxesUpgrade(int deliverdBoxes, DogInfo info) => deliverdBoxes >= info.latestBoxTarget;

    public static bool ThereIsPlumosUpgrade(Box[]? boxItem, DogInfo info) => PlumosSent(boxItem) >= info.latestPlumoTarget;

    public static bool ThereIsBondUpgrade(BondData bond) =>
        new[] { bond.trust, bond.discipline, bond.wellBeing }.Any(u => u.level == BondTarget && !u.collect);

    public static bool LoyaltyIsCompleted(BondData bond) =>
        bond.discipline.level == BondTarget && bond.trust.level == BondTarget && bond.wellBeing.level == BondTarget;

    private void MeterColour(ProgressBar? meter, bool complete)
    {
        if (meter?.Fill?.Owner.GetComponent<Image>() is { } fill) fill.Color = complete ? meterComplete : meterProgress;
    }
}
