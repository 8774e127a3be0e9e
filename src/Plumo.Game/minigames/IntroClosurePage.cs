/*
 * Runs the intro and closure around a mini-game and books the bond the round earns. A game calls
 * InitIntro, its loaded event fills the pictures, and the start button raises a hook; after play
 * InitClosure shows the prize, adds the gains to the current pet's bond data and starts the
 * shield's climb, and the closure button or a closed video raises the closure hook. InitIntro has
 * to come first, because the closure reuses the stat, game type, bond switch and old shield it
 * stored. Animations are collected in m_tweens, so that opening either panel or disabling the page
 * can stop them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The trick that trick time trains.</summary>
public enum GestureType
{
    spin = 0,
    bark = 1,
    stay = 2,
}

/// <summary>
/// The frame every framed mini-game runs in: an intro that names the game and previews the bond gain, and a closure
/// with the prize, the health and bond gained and a video that doubles the prize. The games, the hub and the cloud
/// transition meet through its static hooks. Main thread only.
/// </summary>
public partial class IntroClosurePage : Component
{
    /// <summary>
    /// Names a JSON object whose skillProgress is the fraction of a full trick bar that a won round
    /// adds.
    /// </summary>
    public const string TrickTimeConfigKey = "TrickTimeConfig";

    /// <summary>A find-the-dog level has loaded: the real picture and two fakes.</summary>
    public static event Action<Sprite[]>? OnFindTheDogImageLoaded;

    /// <summary>A find-your-dog level has loaded: the dog's photos.</summary>
    public static event Action<Sprite[]>? OnFindYourDogImageLoaded;

    /// <summary>Trick time has chosen its trick: picture, name and gesture.</summary>
    public static event Action<Sprite, string, GestureType>? OnTrickTimeImageLoaded;

    /// <summary>The closure's video was watched to the end: the running game doubles its pending prize.</summary>
    public static event Action? DoubleTheKibbleRewardadAd;

    /// <summary>
    /// An event can be invoked only from inside its own class, so the games go through these
    /// methods. In both picture arrays, element 0 is the one to find.
    /// </summary>
    public static void RaiseFindTheDogImageLoaded(Sprite[] sprites) => OnFindTheDogImageLoaded?.Invoke(sprites);
    public static void RaiseFindYourDogImageLoaded(Sprite[] sprites) => OnFindYourDogImageLoaded?.Invoke(sprites);
    public static void RaiseTrickTimeImageLoaded(Sprite sprite, string name, GestureType gesture) => OnTrickTimeImageLoaded?.Invoke(sprite, name, gesture);

    /// <summary>
    /// Times in seconds. The multiplier badge appears at 1 and the multiplied numbers start
    /// counting at 2, so the player sees the factor before its effect.
    /// </summary>
    public float multiplierDelayTime = 1f;
    public float multipliedValuesDelayTime = 2f;
    public float fillTimeAnimation = 3f;

    /// <summary>
    /// Carried from the intro to the closure: InitIntro sets these, except the gesture, which comes
    /// from TrickTimeImageLoaded. A closure opened without its intro would show the previous
    /// round's values.
    /// </summary>
    public DogStats dogStats;
    public GestureType gestureType;
    public MiniGameType miniGameType;
    public bool dogBondEnabled;
    public float oldShieldPercentage;
    private Action? cloudsTransition;
    private CancellationTokenSource? cts;
    private Routine? m_shieldRoutine;
    private readonly List<Tween> m_tweens = [];

    public static string GetDogStatName(DogStats stat) => stat switch
    {
        DogStats.trust => "Trust",
        DogStats.discipline => "Discipline",
        DogStats.wellBeing => "Well-being",
        _ => "",
    };

    /// <summary>The shield's look by the dog's closed boxes.</summary>
    public static int ShieldTier(int deliveries) => deliveries switch
    {
        <= 0 => 0,
        <= 2 => 1,
        <= 6 => 2,
        _ => 3,
    };

    private static MyPets? Pet => MainGamePage.CurrentPet();

    /// <summary>
    /// Returns the pet's own unit and not a copy, so adding to its level changes the bond data
    /// itself. The result is null without a bond or for another stat, and callers then count from
    /// level 0 and store nothing.
    /// </summary>
    private static BondUnit? UnitOf(BondData? bond, DogStats stat) => stat switch
    {
        DogStats.trust => bond?.trust,
        DogStats.discipline => bond?.discipline,
        DogStats.wellBeing => bond?.wellBeing,
        _ => null,
    };

    /// <summary>
    /// The spin gesture's progress lives in the bond data's jump unit; the other two share their
    /// unit's name.
    /// </summary>
    private static BondUnit? UnitOf(BondData? bond, GestureType gesture) => gesture switch
    {
        GestureType.spin => bond?.jump,
        GestureType.stay => bond?.stay,
        GestureType.bark => bond?.bark,
        _ => null,
    };

    private static int Exp(DogStats stat) => stat switch
    {
        DogStats.trust => RemoteConfig.BondAchievementsConfig?.trustEXP ?? 0,
        DogStats.discipline => RemoteConfig.BondAchievementsConfig?.disciplineEXP ?? 0,
        DogStats.wellBeing => RemoteConfig.BondAchievementsConfig?.wellBeingEXP ?? 0,
        _ => 0,
    };

    protected override void OnEnable()
    {
        cts?.Cancel();
        cts = new CancellationTokenSource();
        startGameButton?.OnClick.AddListener(OnStartPressed);
        closureGameButton?.OnClick.AddListener(OnClosurePressed);
        doubleItButton?.OnClick.AddListener(OnDoubleItPressed);
        // These events are static and hold on to the page, so OnDisable has to remove what is
        // added here. Otherwise a page that is off would still be called, and twice after the next
        // OnEnable.
        OnFindTheDogImageLoaded += FindTheDogImageLoaded;
        OnFindYourDogImageLoaded += FindYourDogImageLoaded;
        OnTrickTimeImageLoaded += TrickTimeImageLoaded;
        introPage?.SetActive(false);
        closurePage?.SetActive(false);
    }

    protected override void OnDisable()
    {
        cts?.Cancel();
        cts?.Dispose();
        cts = null;
        startGameButton?.OnClick.RemoveListener(OnStartPressed);
        closureGameButton?.OnClick.RemoveListener(OnClosurePressed);
        doubleItButton?.OnClick.RemoveListener(OnDoubleItPressed);
        OnFindTheDogImageLoaded -= FindTheDogImageLoaded;
        OnFindYourDogImageLoaded -= FindYourDogImageLoaded;
        OnTrickTimeImageLoaded -= TrickTimeImageLoaded;
        introPage?.SetActive(false);
        closurePage?.SetActive(false);
        KillTweens();
    }

    protected override void OnDestroy()
    {
        // Setting a hook to null drops all its subscribers, not just this page's handler, so
        // whoever needs it later must subscribe again.
        startGameButtonAction = null;
        closureButtonAction = null;
        OnCloudsClosureStarted = null;
        OnCloudsClosureFinished = null;
    }

    private void OnStartPressed()
    {
        RaiseStartGameButton(this);
        // The dog-info reward has no game behind its intro: its start only closes the screen.
        if (miniGameType == MiniGameType.none) Owner.SetActive(false);
    }

    private void OnClosurePressed() => RaiseClosureButton(this);

    private void OnDoubleItPressed()
    {
        // The panel closes before the video, whose outcome arrives in two separate callbacks: an
        // earned reward raises the doubling event, and closing the video raises the closure hook,
        // just as the closure button does.
        CloseClosurePage();
        AdsManager.ShowRewarded(OnDoneWatchingRewardedAds, OnCloseAds);
    }

    /// <summary>The video's reward was earned.</summary>
    public void OnDoneWatchingRewardedAds() => DoubleTheKibbleRewardadAd?.Invoke();

    /// <summary>The video closed, watched or not: the closure goes on as its button would.</summary>
    public void OnCloseAds() => RaiseClosureButton(this);

    // --- Intro ------------------------------------------------------------------------------------------------

    public void InitIntro(string? topHeaderString, string? subHeaderString, string? gameNameString, DogStats dogStats,
        MiniGameType miniGameType, int exp, bool addExpInstantly)
    {
        KillTweens();
        var pet = Pet;
        dogBondEnabled = RemoteConfig.DogBondEnabled;
        // Read before any gain is added, because AnimateShieldProgress later climbs from this
        // value to the new one.
        oldShieldPercentage = pet?.bondData?.GetShieldPercentage() ?? 0;
        introPage?.SetActive(true);
        closurePage?.SetActive(false);
        // These layouts sit one level deeper than the holder's direct children, so the loop
        // further down does not reach them and last round's layout would stay on.
        foreach (var layout in FindYourDogLayouts) layout?.SetActive(false);
        // Header and footer appear after 2 seconds, the two middle groups 0.66 later; until then
        // Fade keeps them at alpha 0.
        Fade(headerCanvasGroup, 2f);
        Fade(footerCanvasGroup, 2f);
        Fade(middleShieldCanvasGroup, 2.66f);
        Fade(middleGameTypeCanvasGroup, 2.66f);

        this.dogStats = dogStats;
        this.miniGameType = miniGameType;
        foreach (var label in gameNameTexts) label.Text = gameNameString ?? "";
        SetText(topHeaderText, topHeaderString);
        SetText(subHeaderText, subHeaderString);
        SetText(dogIntroStatText, GetDogStatName(dogStats));

        // With exp 5, a multiplier of 3 and a level of 40 the gain is 15, so the label gets 15 and
        // the bars are filled to 0.55 and 0.40. level is read before the gain is stored, so the
        // bar still shows it as still to come.
        var gain = exp * BoardGameManager.CurrentMultiplierValue;
        SetText(bondIncreaseText, string.Format(CultureInfo.InvariantCulture, MiniGameTexts.PercentFormat, gain));
        var unit = UnitOf(pet?.bondData, dogStats);
        var level = unit?.level ?? 0;
        ShowFillingBond(introBond, (level + gain) / 100f, level / 100f);
        // Stores the gain at once instead of leaving it to a closure. InitClosure adds its own
        // gain whatever was passed here, so a round that sets this flag and also opens a closure
        // is credited by both.
        if (addExpInstantly && dogBondEnabled && unit != null) unit.level += gain;
        // Looks at the stored level, not the preview: 95 with a gain of 10 shows the maximum if
        // the gain was just added, and otherwise a bar still filling.
        if ((unit?.level ?? level) >= 100) ShowMaxBond(introBond, bondIncreaseText);
        if (addExpInstantly && dogBondEnabled && pet?.bondData is { } bond) MainGamePage.RaiseUpdateBondData(bond);

        if (miniGameHolder != null) foreach (var child in miniGameHolder.Children) child.SetActive(false);
        SetSlider(introShieldSlider, oldShieldPercentage / 100f);
        introShieldArrowDown?.SetActive(true);
        introShieldArrowUp?.SetActive(false);
        SetShieldTierColor(pet?.deliveries ?? 0);
        switch (miniGameType)
        {
            case MiniGameType.findTheDog:
                findYourDogParent?.SetActive(true);
                findYourDogOneDogParent?.SetActive(true);
                SetText(realPictureLabel, MiniGameTexts.TheRealOne);
                break;
            case MiniGameType.findYourDog:
                findYourDogParent?.SetActive(true);
                SetText(realPictureLabel, MiniGameTexts.YourDog);
                // Zero or one photo uses the one-dog layout with its two fakes, two photos the
                // pair, and three or more the layout for three.
                var count = FindTheDogGame.GetRealDogPhotosCount();
                (count >= 3 ? findYourDogThreeDogsParent : count == 2 ? findYourDogTwoDogsParent : findYourDogOneDogParent)?.SetActive(true);
                break;
            case MiniGameType.trickTime:
                trickTimeParent?.SetActive(true);
                introShieldArrowDown?.SetActive(false);
                introShieldArrowUp?.SetActive(true);
                break;
            default:
                if (gamePictures.TryGetValue(miniGameType, out var picture)) picture.SetActive(true);
                break;
        }
        dogBondPanel?.SetActive(dogBondEnabled);
    }

    /// <summary>The shield images of both panels take the look of the dog's tier.</summary>
    public void SetShieldTierColor(int deliveryCount)
    {
        // Four closed boxes, for example, give tier 2, the gold shield.
        var sprite = ShieldSprites.Tier(ShieldTier(deliveryCount));
        if (introShieldImage != null) introShieldImage.Sprite = sprite;
        if (closureShieldImage != null) closureShieldImage.Sprite = sprite;
    }

    // --- Closure ----------------------------------------------------------------------------------------------

    public void InitClosure(int kibblesAmount, Action? cloudsTransition, bool addSkillExp)
    {
        KillTweens();
        var medical = BoardNeighbours.Current.IsActiveEventForSelectedDog();
        var prize = medical ? Icons.Get(IconKind.MedicalKit) : Icons.Get(IconKind.Kibble);
        if (rewardImage != null) rewardImage.Sprite = prize;
        if (doublePrizeImage != null) doublePrizeImage.Sprite = prize;
        skillupgraded?.SetActive(false);
        introPage?.SetActive(false);
        closurePage?.SetActive(true);
        var m = BoardGameManager.CurrentMultiplierValue;

        Fade(headerClosureCanvasGroup, 0);
        Fade(middleClosureShieldCanvasGroup, 0);
        Fade(footerClosureCanvasGroup, 0);
        Fade(middleClosureGameTypeCanvasGroup, 0.66f);

        this.cloudsTransition = cloudsTransition;
        // Removed before it is added, so that opening the closure again without pressing its
        // button still leaves one subscription.
        closureButtonAction -= ClosureGameButtonAction;
        closureButtonAction += ClosureGameButtonAction;

        SetText(kibblesScoreText, kibblesAmount.ToString(CultureInfo.InvariantCulture));
        var health = Math.Clamp(HealthManager.fixKibblesNum * kibblesAmount, 0f, 100f);
        SetText(healthText, "+" + (int)WholePercent(health) + "%");
        if (m >= 2)
        {
            var label = kibblesScoreText;
            var healthLabel = healthText;
            Keep(Tween.Count(kibblesAmount, kibblesAmount * m, 0.1f, n => SetText(label, n.ToString(CultureInfo.InvariantCulture)))
                .SetDelay(multipliedValuesDelayTime).BindTo(this));
            // The unrounded health is multiplied and only then cut to a whole percent. At 0.65 a
            // kibble, 21 kibbles give 13.65: the label starts at 13 and a multiplier of 2 takes it
            // to 27, not 26.
            Keep(Tween.CountText(t => SetText(healthLabel, t), WholePercent(health), WholePercent(Math.Clamp(health * m, 0f, 100f)), 0.1f, "+", "%")
                .SetDelay(multipliedValuesDelayTime).BindTo(this));
            if (multiplierParent != null)
            {
                multiplierParent.SetActive(true);
                // Hidden by its zero scale until the delay has passed and the badge pops up.
                multiplierParent.Transform.LocalScale = Vector3.Zero;
                SetText(multiplierValue, string.Format(CultureInfo.InvariantCulture, MiniGameTexts.MultiplierFormat, m));
                Keep(multiplierParent.Transform.ScaleTo(1, 0.33f).SetEase(Ease.OutBack).SetDelay(multiplierDelayTime).BindTo(this));
            }
        }
        else
        {
            multiplierParent?.SetActive(false);
        }

        SetText(dogClosureStatText, GetDogStatName(dogStats));
        dogBondClosurePanel?.SetActive(dogBondEnabled);
        var pet = Pet;
        var unit = UnitOf(pet?.bondData, dogStats);
        var level = unit?.level ?? 0;
        var b = m * Exp(dogStats);
        // As in the intro, the bars are set from the level before the gain, which is stored only
        // on the next line.
        ShowFillingBond(closureBond, (level + b) / 100f, level / 100f);
        if (dogBondEnabled && unit != null) unit.level += b;
        var offer = false;
        if ((unit?.level ?? level) >= 100)
        {
            ShowMaxBond(closureBond, bondClosureIncreaseText);
            // The video is offered just when the board's multiplier has not already raised the
            // prize, so the two do not stack.
            offer = m < 2;
        }
        else if (m < 2)
        {
            SetText(bondClosureIncreaseText, Percent(b));
            offer = true;
        }
        else
        {
            // b is the multiplier times the configured gain, so dividing by m gives that gain back
            // exactly, and m is at least 2 here. With a gain of 5 and a multiplier of 3 the label
            // shows 5 and then counts to 15.
            SetText(bondClosureIncreaseText, Percent(b / m));
            var bondLabel = bondClosureIncreaseText;
            Keep(Tween.CountText(t => SetText(bondLabel, t), b / m, b, 0.1f, "+", "%").SetDelay(multipliedValuesDelayTime).BindTo(this));
        }
        ShowDoubleOffer(offer && AdsManager.IsRewardedLoaded);

        trickTimeClosureParent?.SetActive(false);
        LayoutClosure(miniGameType == MiniGameType.trickTime);
        SetText(closureSubHeader, addSkillExp ? MiniGameTexts.GoodJob : MiniGameTexts.TryAgain);
        closureShieldArrowDown?.SetActive(true);
        closureShieldArrowUp?.SetActive(false);
        if (miniGameType == MiniGameType.trickTime) ShowTrickProgress(pet, addSkillExp);
        // Comes after ShowTrickProgress, so listeners get bond data that holds both the stat's
        // gain and the trick's.
        if (dogBondEnabled && pet?.bondData is { } bond) MainGamePage.RaiseUpdateBondData(bond);

        if (m_shieldRoutine != null) StopRoutine(m_shieldRoutine);
        m_shieldRoutine = StartRoutine(AnimateShieldProgress());
    }

    // 0.65 x 20 is 12.9999995 in single precision: the whole percent is taken a hair above it.
    private static float WholePercent(float value) => MathF.Floor(value + 1e-3f);

    private static string Percent(int value) => string.Format(CultureInfo.InvariantCulture, MiniGameTexts.PercentFormat, value);

    private void ShowDoubleOffer(bool shown)
    {
        txtOr?.Owner.SetActive(shown);
        doubleItButton?.Owner.SetActive(shown);
    }

    private void ShowTrickProgress(MyPets? pet, bool won)
    {
        closureShieldArrowDown?.SetActive(false);
        closureShieldArrowUp?.SetActive(true);
        trickTimeClosureParent?.SetActive(true);
        // Picture and name are copied from the intro's widgets, so TrickTimeImageLoaded must have
        // filled those during this round.
        if (trickTimeClosureImage != null && trickTimeImage != null) trickTimeClosureImage.Sprite = trickTimeImage.Sprite;
        SetText(trickTimeClosureTrickName, trickTimeGestureName?.Text);
        var skill = won ? TrickSkillProgress() : 0f;
        skillupgraded?.SetActive(true);
        var unit = UnitOf(pet?.bondData, gestureType);
        var level = unit?.level ?? 0;
        if (trickTimeClosureSlider is { } slider)
        {
            slider.FillAmount = level / 100f;
            // The bar moves in fractions while the level is stored in points: at level 30 a skill
            // of 0.1 takes the bar from 0.3 to 0.4 and the level to 40. A lost round has a skill
            // of 0 and changes neither.
            Keep(Tween.To(() => slider.FillAmount, v => slider.FillAmount = v, skill + level / 100f, fillTimeAnimation).BindTo(this));
        }
        if (dogBondEnabled && unit != null) unit.level += skill * 100;
    }

    private static float TrickSkillProgress()
    {
        try
        {
            // Empty text, a missing skillProgress and text that is not valid JSON all give 0, so
            // the closure still opens, without progress.
            return RemoteConfig.GetValue(TrickTimeConfigKey).Text is { Length: > 0 } text ? (float?)JObject.Parse(text)["skillProgress"] ?? 0 : 0;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return 0;
        }
    }

    /// <summary>Runs the hub's clouds once and forgets them.</summary>
    public void ClosureGameButtonAction(Component? page)
    {
        // Unsubscribes and clears the field before the call, so that if the clouds raise the
        // closure hook again or open another closure, this transition is not run a second time.
        closureButtonAction -= ClosureGameButtonAction;
        var clouds = cloudsTransition;
        cloudsTransition = null;
        clouds?.Invoke();
    }

    public void CloseClosurePage() => closurePage?.SetActive(false);

    /// <summary>The closure shield climbs from the shield the intro showed to the dog's shield now.</summary>
    public IEnumerator AnimateShieldProgress()
    {
        var from = oldShieldPercentage;
        SetSlider(closureShieldSlider, from / 100f);
        shieldGoldParticles?.SetActive(false);
        yield return new WaitSeconds(1);
        closureShieldParent?.SetActive(true);
        // Read after the wait, when InitClosure has stored its gains. Without a pet or bond the
        // shield stays where it was.
        var to = Pet?.bondData?.GetShieldPercentage() ?? from;
        if (to > from)
        {
            var value = from;
            while (value < to)
            {
                // Climbs 10 points a second, so 40 to 55 takes a second and a half; Min keeps the
                // last step from passing the target.
                value = Math.Min(to, value + 10f * Time.DeltaTime);
                SetSlider(closureShieldSlider, value / 100f);
                yield return null;
            }
            // The tilt marks the climb to full: a shield that was already at 100 takes the other
            // branch and stays still.
            if (to >= 100) EnableShieldIconTiltAnimation();
            else DisableShieldIconTiltAnimation();
        }
        else
        {
            SetSlider(closureShieldSlider, to / 100f);
            DisableShieldIconTiltAnimation();
        }
        m_shieldRoutine = null;
    }

    /// <summary>The full shield tilts and sparkles.</summary>
    public void EnableShieldIconTiltAnimation()
    {
        shieldGoldParticles?.SetActive(true);
        if (closureShieldImage is { } shield)
        {
            // Loops without end, so it runs until KillTweens stops it.
            Keep(shield.Transform.LocalRotateTo(new Vector3(0, 0, 8), 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).BindTo(this));
        }
    }

    public void DisableShieldIconTiltAnimation()
    {
        shieldGoldParticles?.SetActive(false);
        // Sets the shield upright again but does not stop the tilt's loop; InitClosure has already
        // done that through KillTweens before the routine starts.
        if (closureShieldImage != null) closureShieldImage.Transform.LocalRotation = Quaternion.Identity;
    }

    // --- Pictures ---------------------------------------------------------------------------------------------

    public void FindTheDogImageLoaded(Sprite[] sprites)
    {
        if (sprites.Length == 0) return;
        foreach (var image in findYourDogFirstImages) image.Sprite = sprites[0];
        // Element 0 is the real picture, so the fakes are read one place further on. Both limits
        // are checked: with two sprites the second fake keeps the picture it had.
        for (var j = 0; j < findTheDogFakeImages.Count && j + 1 < sprites.Length; j++) findTheDogFakeImages[j].Sprite = sprites[j + 1];
    }

    public void FindYourDogImageLoaded(Sprite[] sprites)
    {
        if (sprites.Length == 0) return;
        foreach (var image in findYourDogFirstImages) image.Sprite = sprites[0];
        // The fakes come from the built-in portraits here, as the sprites passed in are all photos
        // of the dog.
        for (var j = 0; j < findTheDogFakeImages.Count && j < findYourDogFakeSprites.Count; j++) findTheDogFakeImages[j].Sprite = findYourDogFakeSprites[j];
        if (sprites.Length >= 2) foreach (var image in findYourDogSecondImages) image.Sprite = sprites[1];
        if (sprites.Length >= 3 && findYourDogThirdImage != null) findYourDogThirdImage.Sprite = sprites[2];
    }

    public void TrickTimeImageLoaded(Sprite sprite, string trickName, GestureType gestureType)
    {
        if (trickTimeImage != null) trickTimeImage.Sprite = sprite;
        SetText(trickTimeGestureName, trickName);
        this.gestureType = gestureType;
        // Shows the trick's level before the round; a trick without a unit starts at an empty bar.
        if (trickTimeSlider != null) trickTimeSlider.FillAmount = (UnitOf(Pet?.bondData, gestureType)?.level ?? 0) / 100f;
    }

    // --- Steps ------------------------------------------------------------------------------------------------

    private static void ShowFillingBond(BondBar? bar, float toAdd, float current)
    {
        if (bar == null) return;
        // Puts back the colours and the present that ShowMaxBond may have changed in an earlier
        // round, so this has to run before ShowMaxBond and not after it.
        bar.ToAdd.Color = Theme.Colors.Secondary.WithAlpha(0.45f);
        bar.Current.Color = Theme.Colors.Secondary;
        bar.ToAdd.FillAmount = toAdd;
        bar.Current.FillAmount = current;
        bar.Present.SetActive(true);
    }

    private static void ShowMaxBond(BondBar? bar, Label? text)
    {
        SetText(text, MiniGameTexts.Max);
        if (text != null) text.Color = Theme.Colors.GoldDark;
        if (bar == null) return;
        bar.ToAdd.Color = Theme.Colors.Gold.WithAlpha(0.45f);
        bar.Current.Color = Theme.Colors.Gold;
        bar.Present.SetActive(false);
    }

    private void Fade(CanvasGroup? group, float delay)
    {
        if (group == null) return;
        // Alpha drops to 0 at once and not when the tween starts, so the group does not show
        // during its delay.
        group.Alpha = 0;
        Keep(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.33f).SetDelay(delay).BindTo(this));
    }

    /// <summary>
    /// Each tween the page starts goes through here; one that did not would escape KillTweens and
    /// could write into the next screen's labels.
    /// </summary>
    private void Keep(Tween tween) => m_tweens.Add(tween);

    private void KillTweens()
    {
        foreach (var tween in m_tweens) tween.Kill();
        m_tweens.Clear();
        if (m_shieldRoutine != null) StopRoutine(m_shieldRoutine);
        m_shieldRoutine = null;
    }

    private static void SetSlider(Image? slider, float value)
    {
        if (slider != null) slider.FillAmount = value;
    }

    private static void SetText(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    private IEnumerable<SceneObject?> FindYourDogLayouts => [findYourDogOneDogParent, findYourDogTwoDogsParent, findYourDogThreeDogsParent];
}
