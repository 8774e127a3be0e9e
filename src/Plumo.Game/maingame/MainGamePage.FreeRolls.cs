using System.Collections;
using System.Globalization;
using Plumo.Engine;

// Where the rolls come in: the daily top-up with the subscribers' extra and the returning-player bonus, the hourly
// grants with their countdown, grants through the bus, the main progress bar's rolls, the ad reward, the plus button.
public sealed partial class MainGamePage
{
    public const string NextRollsText = "<color=white>{0} {1} in: </color><color=yellow>{2}</color>!";
    public const string HourlyRollsText = "<color=white>{0} rolls in: </color><color=yellow>{1}</color>!";
    public const string PrizeText = "+{0}";
    public const string ExtraRollsText = "Yay! {0} EXTRA rolls added";
    public const string MissedYouText = "Your dogs missed you! Here are {0} rolls!";
    public const string OutOfThrowsText = "Out of Throws";

    private static readonly DateTime s_firstGrantDay = new(2022, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public long daily_Roll_Reward = 15;
    public long extraRollsAmount = 4;
    public long extraRollsFrequency = 1;

    /// <summary>The day (UTC) whose daily grant was booked or refused as already booked: its bonuses are not repeated.</summary>
    private DateTime? m_dailyDone;

    /// <summary>The timer's texts as the player sees them (the countdown, the timer line, the prize).</summary>
    public string rollCountdown { get; private set; } = "";
    public string rollCountdownAD { get; private set; } = "";
    public string rollTimerPrize { get; private set; } = "";
    public float rollBar { get; private set; }
    public bool timerShown { get; private set; }

    public void LoadRemoteConfigRolls()
    {
        daily_Roll_Reward = RemoteConfig.DailyRollReward;
        extraRollsAmount = RemoteConfig.HourlyRollsConfig.extraRollsAmount;
        extraRollsFrequency = RemoteConfig.HourlyRollsConfig.extraRollsFrequency;
        var details = mainGameData.RollsDetails;
        details.rollCountMaxInDay = RemoteConfig.HourlyRollsConfig.extraRollsCountPerDay;
        mainGameData.RollsDetails = details;
    }

    /// <summary>Once a second while the page is shown: the daily grant, then the hourly grant and the timer.</summary>
    public IEnumerator CheckRolls()
    {
        while (true)
        {
            var check = CheckDailyAndHourlyRollsAsync();
            yield return new WaitForTask(check);
            if (check.IsFaulted)
            {
                // The loop ends for this showing; the next showing starts it again.
                Utility.LogAndReport(check.Exception!.GetBaseException());
                yield break;
            }
            yield return new WaitSeconds(1);
        }
    }

    public async Task CheckDailyAndHourlyRollsAsync()
    {
        await CheckDailyRollAsync();
        await CheckHourRollAsync();
    }

    public async Task CheckDailyRollAsync()
    {
        if (DataBaseRef.UserData is not { } user) return;
        var now = OnlineTime.GetRealTime();
        var details = mainGameData.RollsDetails;
        var last = details.rollGivenDate;
        // A missing or very old grant date counts as no day away: nothing is owed for an unknown past.
        if (last < s_firstGrantDay)
        {
            details.rollGivenDate = now;
            mainGameData.RollsDetails = details;
            last = now;
        }
        var days = (now.Date - last.ToUniversalTime().Date).Days;
        if (days < 1 || m_dailyDone == now.Date) return;
        var reward = RemoteConfig.DailyRollReward;
        var additional = user.rolls < reward ? (int)(reward - user.rolls) : 0;
        var extra = details.rollExtraInDay > 0 ? details.rollExtraInDay * days : 0;
        var rollsBefore = user.rolls;
        var booked = await UpdateDailyHourlyRollsAsync(EndPointManager.IncrementRollsReason.DAILY, additional, now, default);
        if (!booked) return;
        m_dailyDone = now.Date;
        if (!m_dailyBookedNow) return;
        if (extra > 0)
        {
            ShowDogMessageWithDelay(string.Format(CultureInfo.InvariantCulture, ExtraRollsText, extra), 6, 6);
            FirebaseAnalyticsEvents.Extra_rolls_given(rollsBefore, rollsBefore + extra, days);
            await EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLS_SUBSCRIPTION, extra, 1);
        }
        if (days >= 3) await EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.RETURNING_USER_BONUS, days >= 4 ? 25 : 15, 1);
        UpdateUI();
        if (details.rollExtraInDay == 0 && additional + extra > 0)
        {
            var rolls = Math.Max(DataBaseRef.UserData?.rolls ?? 0, rollsBefore + additional);
            ShowDogMessageWithDelay(string.Format(CultureInfo.InvariantCulture, MissedYouText, rolls), 6, 6);
        }
    }

    // The latest daily booking was made by this call (a refusal as already granted books nothing new).
    private bool m_dailyBookedNow;

    /// <summary>Books a daily or hourly grant; the page's allowance follows only an accepted booking.</summary>
    public async Task<bool> UpdateDailyHourlyRollsAsync(EndPointManager.IncrementRollsReason reason, int increment, DateTime updateTime,
        CancellationToken ct)
    {
        var givenBefore = mainGameData.RollsDetails.rollGivenToday;
        var outcome = await FreeRollsClient.Current.GrantAsync(reason, increment, RemoteConfig.HourlyRollsConfig.extraRollsCountPerDay, ct);
        m_dailyBookedNow = outcome == FreeRollsClient.Outcome.Granted;
        if (outcome == FreeRollsClient.Outcome.Failed) return false;
        var details = mainGameData.RollsDetails;
        if (details.rollGivenToday == givenBefore) details.rollGivenToday = reason == EndPointManager.IncrementRollsReason.DAILY ? 0 : givenBefore + 1;
        details.rollGivenDate = updateTime;
        mainGameData.RollsDetails = details;
        return true;
    }

    public async Task CheckHourRollAsync()
    {
        if (DataBaseRef.UserData == null) return;
        var now = OnlineTime.GetRealTime();
        var perGrant = extraRollsAmount < 2 ? 1 : (int)extraRollsAmount;
        var period = TimeSpan.FromHours(extraRollsFrequency < 1 ? 1 : extraRollsFrequency);
        var details = mainGameData.RollsDetails;
        var perDay = RemoteConfig.HourlyRollsConfig.extraRollsCountPerDay;
        if (details.rollCountMaxInDay != perDay || details.rollGivenDate == default)
        {
            details.rollGivenToday = 0;
            details.rollGivenDate = now;
            details.rollCountMaxInDay = perDay;
            mainGameData.RollsDetails = details;
            Utility.SafeFireAndForget(EndPointManager.SaveUserRollsDetailsAsync(Session.UserID, details));
            return;
        }
        var leftToday = now.Date.AddDays(1).AddSeconds(-1) - now;
        if (leftToday < TimeSpan.Zero) leftToday = TimeSpan.Zero;
        rollBar = Math.Clamp(1 - (float)Math.Min(Math.Ceiling(leftToday.TotalMinutes), 1440) / 1440, 0, 1);
        var allowed = details.rollCountMaxInDay - details.rollGivenToday;
        if (allowed <= 0)
        {
            var next = GetNextRollDayReward();
            rollCountdown = FormatTime(leftToday);
            if (next <= 0)
            {
                rollCountdownAD = "";
                timerShown = false;
            }
            else
            {
                rollCountdownAD = string.Format(CultureInfo.InvariantCulture, NextRollsText, next, RemoteConfig.UseBallDice ? "throws" : "rolls", FormatTime(leftToday));
                rollTimerPrize = string.Format(CultureInfo.InvariantCulture, PrizeText, next);
                timerShown = true;
            }
            m_view?.ShowTimer(this);
            return;
        }
        var due = DuePeriods(details.rollGivenDate, now, period, allowed);
        if (due > 0)
        {
            await UpdateDailyHourlyRollsAsync(EndPointManager.IncrementRollsReason.HOURLY, due * perGrant, now, default);
            rollCountdown = rollCountdownAD = "";
            rollTimerPrize = string.Format(CultureInfo.InvariantCulture, PrizeText, perGrant);
            rollBar = 1;
            timerShown = true;
            UpdateUI();
            return;
        }
        var toNext = details.rollGivenDate + period - now;
        if (toNext < TimeSpan.Zero) toNext = TimeSpan.Zero;
        rollCountdown = FormatTime(toNext);
        rollCountdownAD = string.Format(CultureInfo.InvariantCulture, HourlyRollsText, perGrant, rollCountdown);
        rollTimerPrize = string.Format(CultureInfo.InvariantCulture, PrizeText, perGrant);
        rollBar = Math.Clamp(1 - (float)(toNext.TotalMinutes / period.TotalMinutes), 0, 1);
        timerShown = true;
        m_view?.ShowTimer(this);
    }

    /// <summary>The grant periods started since <paramref name="from"/>, at most <paramref name="cap"/>.</summary>
    public static int DuePeriods(DateTime from, DateTime now, TimeSpan period, int cap)
    {
        var count = 0;
        for (var start = from + period; start <= now && count < cap; start += period) count++;
        return count;
    }

    /// <summary>"02:05:09" with an hour or more left, else "05:09".</summary>
    public static string FormatTime(TimeSpan t) =>
        t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t.Minutes, t.Seconds);

    /// <summary>The rolls the next daily grant brings.</summary>
    public int GetNextRollDayReward()
    {
        var reward = RemoteConfig.DailyRollReward;
        daily_Roll_Reward = reward;
        var rolls = DataBaseRef.UserData?.rolls ?? 0;
        var extra = mainGameData.RollsDetails.rollExtraInDay;
        return rolls < reward ? (int)(reward + extra - rolls) : extra;
    }

    /// <summary>Rolls granted through the bus; the bond, impact and refund reasons are never multiplied.</summary>
    public void PreAddRolls(int count, EndPointManager.IncrementRollsReason reason, bool save, bool animation, bool continueAutoRoll)
    {
        var m = reason is >= EndPointManager.IncrementRollsReason.PET_IMPACT_PACKS and <= EndPointManager.IncrementRollsReason.PET_BOND_WELL_BEING
            or EndPointManager.IncrementRollsReason.REFUND_PET_INFO
            ? 1
            : BoardGameManager.CurrentMultiplierValue;
        Utility.SafeFireAndForget(InterventionAddRolls(count, count * m, m, reason, save, animation, continueAutoRoll));
    }

    public async Task InterventionAddRolls(int baseCount, int multipliedCount, int multiplier, EndPointManager.IncrementRollsReason reason, bool save,
        bool animation, bool continueAutoRoll)
    {
        // The grant is sent before the screen is the player's again, so it leaves before any next roll (the writes
        // keep their order); a grant the backend refuses is never shown as won.
        var booking = save ? BookRollsAsync(baseCount, multiplier, reason) : Task.FromResult(true);
        if (animation)
        {
            UnblockTheScreen();
            if (continueAutoRoll) ContinueAutoRoll();
        }
        var granted = await booking;
        // The booking's reply may come after the page was left: the prize shows only on a page still shown.
        if (animation && granted && IsActiveAndEnabled) m_view?.ShowRollsPrize(multipliedCount);
        if (!save || !granted) return;
        if (boardGameManager != null) boardGameManager.mainGameData = mainGameData.Copy();
        FirebaseAnalyticsEvents.AddRollsReward(multipliedCount, reason);
    }

    private Task<bool> BookRollsAsync(int baseCount, int multiplier, EndPointManager.IncrementRollsReason reason)
    {
        int? dog = reason is >= EndPointManager.IncrementRollsReason.TILE_SMALL and <= EndPointManager.IncrementRollsReason.PET_BOND_WELL_BEING
            ? mainGameData.animalID
            : null;
        return EndPointManager.UpdateRollsAsync(reason, baseCount, multiplier, dog);
    }

    // The page on screen, for the callers that reach it without a reference (the main progress bar's rewards).
    private static MainGamePage? s_shown;

    /// <summary>Rolls won on the main progress bar, for the page on screen; nothing when no page shows.</summary>
    public static Task AddAccuredRollsToShownPage(int count, bool ignoreCounter) =>
        s_shown is { IsActiveAndEnabled: true } page ? page.AddAccuredRolls(count, ignoreCounter) : Task.CompletedTask;

    /// <summary>Rolls won on the main progress bar: shown, then counted on the device (the bar's own grant books them).</summary>
    public async Task AddAccuredRolls(int count, bool ignoreCounter)
    {
        m_view?.ShowRollsPrize(count);
        await GameTask.Delay(1, TimeKind.Game, DestroyCancellationToken);
        if (!ignoreCounter && DataBaseRef.UserData is { } user) user.rolls += count;
        UpdateUI();
    }

    /// <summary>The rewarded video was watched: its rolls come a moment later.</summary>
    public void GameInitData()
    {
        if (IsActiveAndEnabled) StartRoutine(AdRewardSoon());
    }

    private IEnumerator AdRewardSoon()
    {
        yield return new WaitSeconds(0.1f);
        InitAfterWatchFullAD();
    }

    /// <summary>
    /// The out-of-rolls ad was watched: its rolls are added to what the player has (a late reward must not wipe rolls
    /// granted meanwhile), and the backend books them within the day's limit.
    /// </summary>
    public void InitAfterWatchFullAD()
    {
        var reward = RemoteConfig.RollsConfig?.adReward ?? 1;
        if (DataBaseRef.UserData is { } user) user.rolls += reward;
        m_view?.ShowOutOfRolls(false);
        UpdateUI();
        Utility.SafeFireAndForget(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ADDS_WATCH_REWARD, reward, 1));
        SetThrowingBall();
    }

    /// <summary>Rolls the profile book gave back no longer count towards the next non-rewarded ad.</summary>
    public void ClickCountRebate(int count)
    {
        if (MainGameNeighbours.NonRewardedAdsMayShow()) adsForRollsClickHandler.ClickCountRebate(count);
    }

    public static bool PlusButtonShown() => (DataBaseRef.UserData?.rollsSum ?? 0) > 10;

    public void PlusLogic()
    {
        if (CurrentPet() is { } pet) shopPage?.Invoke((int)pet.petID);
    }
}
