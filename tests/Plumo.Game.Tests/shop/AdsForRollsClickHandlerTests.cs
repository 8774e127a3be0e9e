/*
 * Checks the counter by writing its stored settings directly, calling the handler and reading the
 * settings back. The count, the cycle and the last click's date are static state shared with the
 * handler, so the order of writing them and initializing matters. The constructor supplies the
 * signed-in player and the remote limits that the cases are measured against.
 */
namespace Plumo.Game.Tests.Shop;

/// <summary>The home screen's count of the day's rolls and when it makes an interstitial due.</summary>
public sealed class AdsForRollsClickHandlerTests : BackendTest
{
    /// <summary>
    /// The cycles need 10, 20 and 30 rolls in turn, and a one-time purchase holds ads back for 3
    /// days; the numbers in the cases below follow from these.
    /// </summary>
    public AdsForRollsClickHandlerTests(LocalBackendFixture backend) : base(backend)
    {
        SignIn();
        RemoteConfig.AdsConfigV2 = new AdsConfigV2 { rollsClickCountperDay = [10, 20, 30], daysImmuneFromOneTimePurchase = 3 };
        DataBaseRef.UserData = new UserData();
    }

    public override void Dispose()
    {
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    private static DateTime Today => OnlineTime.GetRealTime().Date;

    /// <summary>
    /// Steps past either end are clamped: 9999 + 5 = 10004 is stored as 10000, and 3 - 5 = -2 as 0.
    /// The multiplier's sign picks the increment or the rebate.
    /// </summary>
    [Theory]
    [InlineData(9999, 5, 10000)]
    [InlineData(3, -5, 0)]
    public void The_count_stays_within_0_and_10000(int stored, int multiplier, int expected)
    {
        var handler = new AdsForRollsClickHandler();
        // Initializing on a new day zeroes the count, so the stored value is written after it.
        handler.InitializeDataBaseOnDateToday(Today);
        GameSettings.AdsCardClicksTodayCount = stored;
        if (multiplier > 0) handler.IncrementClickCount(multiplier);
        else handler.ClickCountRebate(-multiplier);
        Assert.Equal(expected, GameSettings.AdsCardClicksTodayCount);
    }

    [Fact]
    public void A_new_day_starts_the_count_and_the_cycle_again_and_the_last_cycle_repeats()
    {
        // A click at 22:00 and midnight of the same date count as one day, so the 40 rolls and
        // cycle 2 are kept.
        GameSettings.AdsCardClicksLastClickDate = new DateTime(2026, 1, 31, 22, 0, 0, DateTimeKind.Utc);
        GameSettings.AdsCardClicksTodayCount = 40;
        GameSettings.AdsCardClickCycleCount = 2;
        var handler = new AdsForRollsClickHandler();
        handler.InitializeDataBaseOnDateToday(new DateTime(2026, 1, 31));
        Assert.Equal((40, 2), (handler.clickCountForToday, handler.currentCycle));
        // Cycle 2 is the last of three, so the reset clears the count and leaves the cycle where
        // it is.
        handler.ResetClickCountAndCycle();
        Assert.Equal((0, 2), (GameSettings.AdsCardClicksTodayCount, GameSettings.AdsCardClickCycleCount));

        GameSettings.AdsCardClicksTodayCount = 40;
        // The next date clears both values, not just the count.
        handler.InitializeDataBaseOnDateToday(new DateTime(2026, 2, 1));
        Assert.Equal((0, 0), (GameSettings.AdsCardClicksTodayCount, GameSettings.AdsCardClickCycleCount));
    }

    /// <summary>
    /// The limit is inclusive: in cycle 0 the tenth roll makes an ad due and the ninth does not,
    /// while cycle 1 needs 20. The purchase day and the three days after it are immune, and day 4
    /// is not.
    /// </summary>
    [Theory]
    // days since a one-time plan (null: none), counted rolls, cycle -> due
    [InlineData(null, 10, 0, true)]
    [InlineData(null, 9, 0, false)]
    [InlineData(null, 19, 1, false)]
    [InlineData(0, 50, 0, false)]
    [InlineData(3, 50, 0, false)]
    [InlineData(4, 50, 0, true)]
    // A cycle the remote list no longer has: no ad, the dog goes to its game.
    [InlineData(null, 50, 3, false)]
    public void An_ad_is_due_past_the_cycles_count_and_the_days_after_a_one_time_plan(int? daysSincePlan, int count, int cycle, bool due)
    {
        if (daysSincePlan is { } days)
        {
            var plan = DataBaseRef.UserData!.planInfo;
            // The monthly plan bought today must not hold ads back, or the day 4 case would fail.
            // The one-time plan is bought at 09:00, yet day 4 has to be due at any hour, so dates
            // count and not full 24-hour spans.
            plan.planSubscriptionDetails =
            [
                new PlanSubscriptionDetail { planId = "meal3_monthly", purchaseDone = Today },
                new PlanSubscriptionDetail { planId = "Rolls_OneTime_50", purchaseDone = Today.AddDays(-days).AddHours(9) },
            ];
            DataBaseRef.UserData.planInfo = plan;
        }
        GameSettings.AdsCardClicksLastClickDate = Today;
        GameSettings.AdsCardClicksTodayCount = count;
        GameSettings.AdsCardClickCycleCount = cycle;
        Assert.Equal(due, new AdsForRollsClickHandler().CanShowAds());
    }

    [Fact]
    public void Without_a_roll_cycle_list_no_ad_is_due()
    {
        // A default record has no list, and even 500 rolls must then give a plain false and no
        // exception.
        RemoteConfig.AdsConfigV2 = new AdsConfigV2();
        GameSettings.AdsCardClicksLastClickDate = Today;
        GameSettings.AdsCardClicksTodayCount = 500;
        Assert.False(new AdsForRollsClickHandler().CanShowAds());
    }
}
