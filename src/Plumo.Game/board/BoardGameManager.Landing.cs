using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Rules;

// What the landing tile does when the dog arrives: its reward shown (booked at roll time), its follow-up.
public sealed partial class BoardGameManager
{
    public const string LandingOnEmptyTileKey = "LandingOnEmptyTile";
    public const string EmptyTilesCounterKey = "EmptyTilesCounter";
    public const string FunFactIndexKey = "FunFactIndex";
    public const string BigPlumosCollectedKey = "BigPlumosCollected";
    public const string ShowRateUsKey = "show_rate_us";
    public const string FeedbackShownKey = "Feedback_Shown";
    public const string FeedbackClearedDateKey = "Feedback_Cleared_Date";
    public const string ShowerKibblesKey = "ShowerKibbles";
    public const string AddPlanText = "Add plan";

    // A mini-game's or the dog info's page opens a moment after the landing; until it has, the landing's tutorial
    // overlays wait for it rather than show and be covered by it.
    private Routine? m_landingPage;

    /// <summary>The landing's own page (a mini-game, the profile book) is still to open.</summary>
    public bool LandingPageComing => m_landingPage is { IsRunning: true };

    /// <summary>The landing handler: the reward of the tile at the player's location, then its follow-up.</summary>
    public void CalculateRewardAnimation()
    {
        var page = MainGamePage;
        var location = m_bookedLocation ?? DataBaseRef.UserData?.boardLocation ?? 0;
        m_bookedLocation = null;
        var amount = waypointManager?.GetRewardCount(location) ?? 0;
        var kind = waypointManager?.GetTileType(location) ?? Waypoint.TileType.empty;
        switch (kind)
        {
            case Waypoint.TileType.empty:
                OnEmptyTile();
                FoodEarnCounter = 0;
                break;
            case Waypoint.TileType.smallPlumo or Waypoint.TileType.plumo or Waypoint.TileType.manyPlumo:
                page.AddPlumo(amount, save: false, animate: true, skipDeliveryCheck: false, allowMultiplier: false);
                if (kind == Waypoint.TileType.plumo) RateUsMessage();
                TryAsks(NotificationAsk.LoseDog);
                SoundManager.instance?.Play(kind == Waypoint.TileType.manyPlumo ? "bigWin" : "plop5");
                if (kind != Waypoint.TileType.manyPlumo) FoodEarnCounter++;
                break;
            case Waypoint.TileType.plumoGame:
                page.HideHandRollFTUE();
                m_landingPage = StartRoutine(PlayMiniGame(1));
                FoodEarnCounter = 0;
                break;
            case Waypoint.TileType.dogInfo:
                m_landingPage = StartRoutine(OpenDogInfo(1));
                FoodEarnCounter = 0;
                break;
            case Waypoint.TileType.smallKibbles or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles:
                if (kind == Waypoint.TileType.manyKibbles) Waypoint.OnLandingRare?.Invoke();
                SoundManager.instance?.Play(kind == Waypoint.TileType.manyKibbles ? "bigWin" : "plop5");
                page.AddKibbles(amount, MainGamePage.FromMainGamePage, allowMultiplierAndAutoRoll: true, save: false, animate: true, skipDeliveryCheck: false);
                TryAsks(NotificationAsk.Adoption);
                FoodEarnCounter++;
                break;
            case Waypoint.TileType.questionMark:
                QuestionMarkReward(ShrinkCollectedObject, MainGamePage.QuestionMarkSize.small);
                break;
            case Waypoint.TileType.bigQuestionMark:
                QuestionMarkReward(ShrinkCollectedObject, MainGamePage.QuestionMarkSize.big);
                break;
            case Waypoint.TileType.shower:
                waypointManager?.GetCurrentWaypoint(location)?.PlayMudParticles();
                showerKibblesMultiplier = 1;
                page.HideHandRollFTUE();
                page.StartShower(0.1f);
                break;
            case Waypoint.TileType.funFact:
                ShowFunFact();
                break;
            case Waypoint.TileType.progressBarToken:
                SoundManager.instance?.Play("plop5");
                page.AddProgressBarToken(amount, MainGamePage.FromMainGamePage, allowAutoRoll: true, save: true, animate: true, skipDeliveryCheck: false);
                TryAsks(NotificationAsk.Adoption);
                FoodEarnCounter++;
                break;
        }
        LastTimeGotReward = true;
        waypointManager?.GetCurrentWaypoint(location)?.OnDogStay();
        Reordertiles();
        Utility.SafeFireAndForget(page.LandingTutorials(ThereIsPlumoGreaterThan(0.1f)));
    }

    /// <summary>An empty tile: the meal-plan promotion, the feedback ask, the empty-tile texts, the purchase thanks.</summary>
    public void OnEmptyTile()
    {
        var page = MainGamePage;
        var bubble = false;
        var empties = StoredSettings.GetInt(LandingOnEmptyTileKey, 0);
        if (mainGameData.promotingMealsMainGame && empties >= (RemoteConfig.RollsConfig?.emptyTilePromotingTrigger ?? 4) &&
            MainGamePage.CurrentPet()?.Status == Status.ADOPTABLE)
        {
            page.bubleManager?.Init(mainGameData.name, RemoteConfig.GetValue("promotingMeals_Talking_Bubble").StringValue, 1,
                page.toRemoteFoster, mainGameData.animalID, AddPlanText, BubleManager.EventType.addPlans);
            StoredSettings.SetInt(LandingOnEmptyTileKey, 0);
            bubble = true;
        }
        else
        {
            StoredSettings.SetInt(LandingOnEmptyTileKey, empties + 1);
        }
        page.UnblockTheScreen();
        AskFeedback();
        var c = StoredSettings.GetInt(EmptyTilesCounterKey, 0);
        if (c < page.emptyTilesText.Count)
        {
            page.bubleManager?.Init(mainGameData.name, page.emptyTilesText[c], 0.5f);
            StoredSettings.SetInt(EmptyTilesCounterKey, c + 1);
            bubble = true;
        }
        if (!bubble) page.ContinueAutoRoll();
    }

    private void AskFeedback()
    {
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        if (!int.TryParse(RemoteConfig.GetValue("Feedback_Rolls_Requirement").Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var min) ||
            !int.TryParse(RemoteConfig.GetValue("Feedback_Rolls_Requirement_Max").Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var max) ||
            rolls < min || rolls > max)
        {
            return;
        }
        var now = OnlineTime.GetRealTime();
        if (DateTime.Now.Day is 1 or 15)
        {
            var cleared = StoredSettings.HasKey(FeedbackClearedDateKey) &&
                          DateTime.TryParse(StoredSettings.GetString(FeedbackClearedDateKey), CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) &&
                          date.DayOfYear == now.DayOfYear;
            if (!cleared)
            {
                StoredSettings.DeleteKey(FeedbackShownKey);
                StoredSettings.SetString(FeedbackClearedDateKey, now.ToString("D", CultureInfo.InvariantCulture));
            }
        }
        if (StoredSettings.HasKey(FeedbackShownKey)) return;
        BoardNeighbours.Current.OpenFeedback();
        StoredSettings.SetInt(FeedbackShownKey, 1);
    }

    /// <summary>A question mark: rolls drawn from the road's list (the scripted amount for a new player), offered by the popup.</summary>
    public void QuestionMarkReward(Action shrinkBoxOnClose, MainGamePage.QuestionMarkSize size)
    {
        var amount = QuestionMarkAmount(size, Random.Next(1, 101));
        MainGamePage.toPromotionPopupAction?.Invoke(new PromotionPopupRequest(shrinkBoxOnClose, amount, Delay: 1.5f, size, CurrentMultiplierValue));
        MainGamePage.UnblockTheScreen();
    }

    /// <summary>The rolls of a question mark for the draw <paramref name="r"/> in 1 to 100.</summary>
    public static int QuestionMarkAmount(MainGamePage.QuestionMarkSize size, int r)
    {
        var road = RemoteConfig.RoadTilesConfig;
        var list = size == MainGamePage.QuestionMarkSize.big ? road?.RollsDataBig : road?.RollsDataSmall;
        var amount = Dice.QuestionMarkAmount(r, list?.Select(e => (e.Amount, e.Chance)).ToList());
        if (RemoteConfig.FtueRollsTile is { } ftue && ftue.rollSum >= (DataBaseRef.UserData?.rollsSum ?? 0)) amount = ftue.rewardAmount;
        return amount;
    }

    /// <summary>Shrinks the landing tile's collected model (the question-mark popup's close).</summary>
    public void ShrinkCollectedObject() =>
        waypointManager?.GetCurrentWaypoint(DataBaseRef.UserData?.boardLocation ?? 0)?.ShrinkCollectedObject(0.33f, 2.5f, Ease.OutQuint);

    private void ShowFunFact()
    {
        var facts = DataBaseRef.FunFacts ?? [];
        var i = StoredSettings.GetInt(FunFactIndexKey, 0);
        if (i >= facts.Length) i = 0;
        if (facts.Length > 0) MainGamePage.bubleManager?.Init(MainGamePage.CurrentPet()?.localShelterData.name, facts[i], 1);
        StoredSettings.SetInt(FunFactIndexKey, i + 1);
        MainGamePage.UnblockTheScreen();
    }

    /// <summary>The third landing on a plumo tile opens the rate-us prompt, once per device.</summary>
    public void RateUsMessage()
    {
        var count = StoredSettings.GetInt(BigPlumosCollectedKey, 0) + 1;
        StoredSettings.SetInt(BigPlumosCollectedKey, count);
        if (count <= 2 || StoredSettings.HasKey(ShowRateUsKey)) return;
        StoredSettings.SetInt(ShowRateUsKey, 1);
        BoardNeighbours.Current.OpenRateUs();
    }

    public IEnumerator PlayMiniGame(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        MainGamePage.bubleManager?.CloseMessage();
        MainGamePage.GameToMinigame();
        m_landingPage = null;
        SoundManager.instance?.Play("medWin");
        MainGamePage.UpdateUI();
        yield return new WaitSeconds(3);
        MainGamePage.UnblockTheScreen();
    }

    public IEnumerator OpenDogInfo(float waitTime)
    {
        yield return GameTask.EndOfFrame();
        var pet = MainGamePage.CurrentPet();
        if ((pet?.bondData?.trust.level ?? 0) < 100)
        {
            MainGamePage.dogInfoIntroAction?.Invoke(new DogInfoIntroRequest(DogInfoHeader, DogInfoTitle, mainGameData.name,
                RemoteConfig.BondAchievementsConfig?.trustEXP ?? 0, AddExpInstantly: true));
        }
        yield return new WaitSeconds(waitTime);
        SoundManager.instance?.Play("medWin");
        yield return GameTask.EndOfFrame();
        MainGamePage.gameToProfileAction?.Invoke(mainGameData.animalID, false);
        m_landingPage = null;
        MainGamePage.UpdateUI();
        yield return new WaitSeconds(3);
        MainGamePage.UnblockTheScreen();
        Reordertiles();
    }

    /// <summary>The dog scene's shower ended: the closure screen offers the shower's kibbles.</summary>
    public void ShowerCompleted()
    {
        var reward = ShowerKibbles();
        mainGameData.dailyShowerAvailable = false;
        MainGamePage.StopShower();
        DataBaseRef.mainGameInfoUpdateAction?.Invoke(mainGameData.Copy(), true, null);
        // Listening first: without its screen the closure is left as soon as it is asked for.
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.closureButtonAction += ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnKibblesDoubled;
        IntroClosurePage.DoubleTheKibbleRewardadAd += OnKibblesDoubled;
        MainGamePage.closureAction?.Invoke(reward, true);
    }

    /// <summary>The shower's closure screen was left: the ball may be thrown again and the shower's kibbles follow.</summary>
    public void ClosureGameButtonAction(Component? page)
    {
        page?.Owner.SetActive(false);
        ThrowingBall.ThrowBlocked = false;
        IntroClosurePage.closureButtonAction -= ClosureGameButtonAction;
        IntroClosurePage.DoubleTheKibbleRewardadAd -= OnKibblesDoubled;
        // The closure's clouds are not drawn here, so the kibbles are booked as the screen closes.
        ShowerClosed();
    }

    /// <summary>The closure's rewarded ad was watched to the end: the shower pays twice.</summary>
    public void OnKibblesDoubled() => showerKibblesMultiplier = 2;

    /// <summary>The closure's clouds are gone: the shower's kibbles are booked and shown.</summary>
    public void ShowerClosed()
    {
        MainGamePage.AddKibbles(ShowerKibbles() * showerKibblesMultiplier, MainGamePage.FromMainGamePage, allowMultiplierAndAutoRoll: true, save: true, animate: true,
            skipDeliveryCheck: false);
        MainGamePage.SetThrowingBall();
    }

    private static int ShowerKibbles() =>
        int.TryParse(RemoteConfig.GetValue(ShowerKibblesKey).Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
