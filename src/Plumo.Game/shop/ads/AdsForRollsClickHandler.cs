/// <summary>
/// Counts the player's rolls of the day to decide when an interstitial is due before the next game from the home
/// screen: due once today's count reaches the roll cycle's entry of <see cref="AdsConfigV2.rollsClickCountperDay"/>,
/// unless a one-time plan was bought in the last <see cref="AdsConfigV2.daysImmuneFromOneTimePurchase"/> days. The
/// home screen and the main game each own one; both work on the same stored counters. Main thread only.
/// </summary>
public sealed class AdsForRollsClickHandler
{
    public const string Tag = "AdsForRollsClickHandler";
    public const int MaxClicksPerDay = 10000;

    public int clickCountForToday;
    public DateTime dateLastCardClicked;
    public int currentCycle;

    /// <summary>The count spent today, as stored.</summary>
    public int TodayCount => GameSettings.AdsCardClicksTodayCount;

    /// <summary>Loads the stored counters; a new day starts the count and the cycle again.</summary>
    public void InitializeDataBaseOnDateToday(DateTime today)
    {
        FetchSavedData();
        if (dateLastCardClicked.Date >= today.Date) return;
        clickCountForToday = 0;
        currentCycle = 0;
        GameSettings.AdsCardClicksLastClickDate = Today();
        GameSettings.AdsCardClicksTodayCount = clickCountForToday;
        GameSettings.AdsCardClickCycleCount = currentCycle;
    }

    /// <summary>
    /// An ad is due. A missing or short roll cycle list (before a fetch, or after it shrank) makes none due, so the
    /// dog still reaches the game.
    /// </summary>
    public bool CanShowAds()
    {
        var today = Today();
        InitializeDataBaseOnDateToday(today);
        var config = RemoteConfig.AdsConfigV2;
        if (config?.rollsClickCountperDay is not { } perCycle || currentCycle < 0 || currentCycle >= perCycle.Length) return false;
        var immuneUntil = GetLatestOneTimePlanPurchaseDate().AddDays(Math.Max(config.daysImmuneFromOneTimePurchase, 0));
        return immuneUntil < today && clickCountForToday >= perCycle[currentCycle];
    }

    /// <summary>The day of the player's first one-time plan in the plan list; the earliest date without one.</summary>
    public DateTime GetLatestOneTimePlanPurchaseDate()
    {
        var plans = DataBaseRef.UserData?.planInfo.planSubscriptionDetails;
        var plan = plans?.FirstOrDefault(p => p.planId?.Contains("onetime", StringComparison.OrdinalIgnoreCase) == true);
        return plan?.purchaseDone.Date ?? DateTime.MinValue;
    }

    /// <summary>Adds <paramref name="multiplier"/> rolls to today's count, kept within 0 and <see cref="MaxClicksPerDay"/>.</summary>
    public void IncrementClickCount(int multiplier)
    {
        clickCountForToday = Math.Clamp(GameSettings.AdsCardClicksTodayCount + multiplier, 0, MaxClicksPerDay);
        GameSettings.AdsCardClicksTodayCount = clickCountForToday;
        GameSettings.AdsCardClicksLastClickDate = Today();
    }

    /// <summary>Rolls given back (the profile book's refund) are taken off today's count.</summary>
    public void ClickCountRebate(int countToRevert) => IncrementClickCount(-countToRevert);

    /// <summary>A due ad was shown: the count starts again and the next cycle begins (the last one repeats).</summary>
    public void ResetClickCountAndCycle()
    {
        clickCountForToday = 0;
        GameSettings.AdsCardClicksTodayCount = 0;
        currentCycle++;
        var cycles = RemoteConfig.AdsConfigV2?.rollsClickCountperDay?.Length ?? 0;
        GameSettings.AdsCardClickCycleCount = Math.Clamp(currentCycle, 0, Math.Max(cycles - 1, 0));
    }

    public void PrintDetails() { }

    private void FetchSavedData()
    {
        clickCountForToday = GameSettings.AdsCardClicksTodayCount;
        dateLastCardClicked = GameSettings.AdsCardClicksLastClickDate;
        currentCycle = GameSettings.AdsCardClickCycleCount;
    }

    private static DateTime Today() => OnlineTime.GetRealTime().Date;
}
