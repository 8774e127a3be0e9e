/*
 * Checks the repairs and daily bookkeeping done on a loaded player's record: extra rolls from
 * plans, notification choices and the login check. Each test loads a returning player and waits
 * for the listeners before it changes DataBaseRef.UserData, so that the load has already run when
 * the values are set. It then calls one store method directly and reads the record, and where
 * saving matters, the backend's document or request log.
 */
namespace Plumo.Game.Tests.State;

public sealed class RepairsAndBookkeepingTests(LocalBackendFixture backend) : StateTest(backend)
{
    private static PlanSubscriptionDetail Plan(string id, string name, bool cancelled = false) =>
        new() { planId = id, planName = name, cancelDone = cancelled };

    /// <summary>
    /// Each row gives the plans, the stored rolls and the expected rolls. The two active plans
    /// together come to 25, so a stored 10 is raised to 25 and a stored 30 stays. A cancelled plan,
    /// another plan name and an ID in different letter case each add nothing.
    /// </summary>
    public static TheoryData<PlanSubscriptionDetail[], int, int> RollPlans => new()
    {
        { [Plan("20_monthly", "FREE_DELIVERY_ROLLS"), Plan("monthly_small_rolls", "NO_DELIVERY_ROLLS")], 10, 25 },
        { [Plan("20_monthly", "FREE_DELIVERY_ROLLS"), Plan("monthly_small_rolls", "NO_DELIVERY_ROLLS")], 30, 30 },
        { [Plan("200_monthly", "FREE_DELIVERY_ROLLS", cancelled: true)], 0, 0 },
        { [Plan("200_monthly", "MEAL_PLAN")], 0, 0 },
        { [Plan("20_Monthly", "FREE_DELIVERY_ROLLS")], 0, 0 },
        { [], 7, 7 },
    };

    [Theory]
    [MemberData(nameof(RollPlans))]
    public void Daily_extra_rolls_are_raised_to_the_active_roll_plans_and_never_lowered(PlanSubscriptionDetail[] plans, int stored, int expected)
    {
        StartReturningPlayer();
        WaitForListeners();
        var user = DataBaseRef.UserData!;
        user.planInfo = new PlanInfo { planSubscriptionDetails = plans };
        user.rollsDetails = new RollsDetails { rollExtraInDay = stored };

        Host.Await(Store.FixMissingExtraRolls());

        Assert.Equal(expected, user.rollsDetails.rollExtraInDay);
        // A missing field reads as 0, which stands for "nothing was saved": the backend is written
        // to when the rolls were raised and otherwise left alone.
        var saved = (int?)Documents.Get("users/" + Uid)!.Data["rollsDetails"]?["rollExtraInDay"] ?? 0;
        Assert.Equal(expected > stored ? expected : 0, saved);
    }

    [Fact]
    public void Notification_choices_merge_the_offered_types_with_the_remote_list()
    {
        StartReturningPlayer();
        WaitForListeners();
        var remote = new FakeRemoteConfigBackend();
        // The list sets enabled and defaultValue against each other to show which one wins.
        // foundAHome is enabled, so the player's own true outlives the default of false;
        // packageStatus and clanUpdates are disabled and end false despite a default of true,
        // clanUpdates even over a stored true. lowHealthBar is not listed here and still ends up
        // true.
        remote.Server[DataBaseRef.NotificationSettingsDataKey] =
            "[{\"id\":\"foundAHome\",\"enabled\":true,\"defaultValue\":false},{\"id\":\"packageStatus\",\"enabled\":false,\"defaultValue\":true}," +
            "{\"id\":\"clanUpdates\",\"enabled\":false,\"defaultValue\":true}]";
        RemoteConfig.Backend = remote;
        Host.Await(RemoteConfig.FetchAsync());
        var user = DataBaseRef.UserData!;
        user.permittedNotifications = new Dictionary<string, bool> { ["foundAHome"] = true, ["clanUpdates"] = true };

        Host.Await(Store.LoadNotificationSettings());

        Assert.Equal(new Dictionary<string, bool>
        {
            ["foundAHome"] = true, ["packageStatus"] = false, ["lowHealthBar"] = true, ["clanUpdates"] = false,
        }, user.permittedNotifications);
    }

    /// <summary>
    /// The limit is inclusive: exactly 72 hours counts as away, 71 does not.
    /// </summary>
    [Theory]
    [InlineData(72, true)]
    [InlineData(71, false)]
    public void A_player_away_three_days_is_noted_by_the_login_check(int hoursAway, bool away)
    {
        StartReturningPlayer();
        WaitForListeners();
        // The flag is static, so it is cleared first to keep an earlier value from deciding the
        // result.
        DataBaseRef.userLoginAfter3DaysStatic = false;
        DataBaseRef.UserData!.loginTime = Services.GetRealTime().AddHours(-hoursAway);

        Store.CheckLoginTime();

        Assert.Equal(away, DataBaseRef.userLoginAfter3DaysStatic);
    }

    [Theory]
    [InlineData(-2, 12)] // earlier today on the server's calendar
    [InlineData(-24, 0)]
    [InlineData(-24 * 31, 0)] // the same day of the month, a month ago
    public void The_daily_petting_tally_starts_again_on_a_new_server_day_and_is_stored(int hoursAgo, int tally)
    {
        StartReturningPlayer();
        WaitForListeners();
        var user = DataBaseRef.UserData!;
        var now = Services.GetRealTime();
        // The -2 row is a marker, not an offset: it means an hour ago, but no earlier than
        // midnight, so it stays on today's date even just after midnight. At 15:20 the login
        // becomes 14:00 today, and the other rows move that back by 24 hours or 31 days.
        user.loginTime = now.Date.AddHours(Math.Max(now.Hour - 1, 0)).AddHours(hoursAgo == -2 ? 0 : hoursAgo);
        user.pettingPrizeCounter = 12;
        var mark = LogMark();

        Store.CheckLoginTime();

        Assert.Equal(tally, user.pettingPrizeCounter);
        // Another request still on its way (analytics) may be logged first: wait for the save itself.
        if (tally == 0) Host.StepUntil(() => RequestsSince(mark).Contains("PUT /rest/users 200"), what: "the reset tally stored");
    }
}
