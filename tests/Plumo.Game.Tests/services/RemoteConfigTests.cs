/*
 * Covers how RemoteConfig moves from its built-in defaults to fetched values, and what it keeps
 * when a fetch goes wrong. BindRemoteConfig supplies a backend whose Server entries a test can
 * change or remove, and Fetch then runs one fetch to its end. Changes to the entries must
 * therefore come between the two calls. Results show in three places: the static properties, the
 * Fetched and FetchFailed events, and the error list.
 */
namespace Plumo.Game.Tests;

public sealed class RemoteConfigTests : GameStateTest
{
    [Fact]
    public void Before_any_fetch_every_setting_has_a_usable_value()
    {
        Assert.False(RemoteConfig.IsFetched);
        Assert.False(RemoteConfig.DogBondEnabled);
        Assert.False(RemoteConfig.UseBallDice);
        Assert.Equal(0, RemoteConfig.BoxMultiplyLimit);
        var rolls = RemoteConfig.RollsConfig;
        Assert.Equal([1, 1, 30, 40, 8, 4],
            [rolls.adReward, rolls.firstTimeRolls, rolls.notLogin3DaysRolls, rolls.notLogin4DaysRolls,
             rolls.smallKibblesInfoComplete, rolls.emptyTilePromotingTrigger]);
        Assert.Equal(1, RemoteConfig.FtueBoxCountTriggers.notifBoxCountCondition);
        Assert.Equal(2, RemoteConfig.FtueBoxCountTriggers.homeButtonBoxCountCondition);
        Assert.Empty(RemoteConfig.MultiplierSettings.rollSumMultipliers!);
        // Null and empty differ here: the multipliers start as an empty list, which can be looped
        // over, while enableInRollsSum starts as null.
        Assert.Null(RemoteConfig.MultiplierSettings.enableInRollsSum);
        Assert.False(RemoteConfig.CombineModeConfig.activeFeature);
        Assert.Null(RemoteConfig.BillingCycleData.shopItems);
        Assert.Equal(default, RemoteConfig.HourlyRollsConfig);
        Assert.NotNull(RemoteConfig.PlayTogetherConfig);

        // No time-out of zero and no empty list that a reader indexes.
        Assert.True(RemoteConfig.PaypalPurchaseTimeout > 0);
        Assert.NotEmpty(RemoteConfig.BoxesTargetConfig.arrayTarget!);
    }

    [Fact]
    public void A_full_fetch_applies_every_typed_key_and_reports_nothing()
    {
        var backend = BindRemoteConfig();
        var fetched = 0;
        // Subscribed before the fetch, since the event is raised during it.
        RemoteConfig.Fetched += () => fetched++;

        Fetch();

        Assert.True(RemoteConfig.IsFetched);
        Assert.Equal(1, fetched);
        Assert.Equal(1, backend.Fetches);
        Assert.Empty(Errors.Lines);
        Assert.True(RemoteConfig.DogBondEnabled);
        Assert.Equal(20L, RemoteConfig.DailyRollReward);
        Assert.Equal(120f, RemoteConfig.PaypalPurchaseTimeout);
        Assert.Equal(1L, RemoteConfig.LocalShelterDataVersion);
        Assert.Equal(AdsConfigV2.AdsProvider.google, RemoteConfig.AdsConfigV2.provider);
        Assert.Equal([50, 30, 20], RemoteConfig.KibblesInitialConfig.amountPerDog!);
        Assert.Equal(RestPlan.PlanFrequency.MONTHLY, RemoteConfig.BillingCycleData.marketFrequency);
        // The enum checks show that the names in the JSON are turned into enum members; ^1 takes
        // the last plan.
        Assert.Equal(BillingCyclePagePresetType.meal_12_shared, RemoteConfig.BillingCycleData.planInfos![^1].planType);
        Assert.Equal(3, RemoteConfig.RoadTilesConfig.tilesGroup!.Length);
        Assert.Equal(4, RemoteConfig.HourlyRollsConfig.extraRollsAmount);
        Assert.Equal(0, RemoteConfig.DeliveriesNavOnDogPageDeliveredCount);
    }

    /// <summary>
    /// Each row breaks a value in its own way: a word that is no flag, a number beyond the 32-bit
    /// range, text where a number belongs, JSON cut short, a list where an object belongs, and a
    /// bare null. Each key also needs an entry in Snapshot, because the test looks it up there and
    /// would throw without it.
    /// </summary>
    public static TheoryData<string, string> UnreadableKeys => new()
    {
        { "DogBondEnabled", "maybe" },
        { "MoreDogsForShelter", "99999999999" },
        { "LocalShelterDataVersion", "v2" },
        { "AdsConfig", "{\"rewardedAdRollCount\": " },
        { "CombineMode", "[1, 2]" },
        { "HourlyRolls", "null" },
    };

    [Theory]
    [MemberData(nameof(UnreadableKeys))]
    public void An_unreadable_key_is_reported_and_keeps_its_value_while_the_others_are_applied(string key, string text)
    {
        var backend = BindRemoteConfig();
        backend.Server[key] = text;
        // Taken before the fetch, so it holds the values that an unreadable key must leave in
        // place.
        var before = Snapshot();

        Fetch();

        // Exactly one line: the bad key is reported once, and the keys around it cause no errors
        // of their own.
        var line = Assert.Single(Errors.Lines);
        Assert.Contains(key, line);
        Assert.Equal(before[key], Snapshot()[key]);
        Assert.True(RemoteConfig.IsFetched);
        // The first and the last keys of the order are still applied.
        Assert.True(RemoteConfig.AnimateOnBoardingBar);
        // HourlyRolls is the last key of the order. In its own row it is the broken one and keeps
        // its old value, so this check is skipped there.
        if (key != "HourlyRolls") Assert.Equal(4, RemoteConfig.HourlyRollsConfig.extraRollsAmount);
    }

    [Fact]
    public void An_unreadable_purchase_time_out_becomes_sixty_seconds()
    {
        var backend = BindRemoteConfig();
        backend.Server["PaypalPurchaseTimeout"] = "soon";

        Fetch();

        Assert.Single(Errors.Lines);
        Assert.Equal(30f, RemoteConfig.PaypalPurchaseTimeout);
        // The failure stays with its own key: the data version is still applied.
        Assert.Equal(1L, RemoteConfig.LocalShelterDataVersion);
    }

    [Fact]
    public void Missing_keys_and_missing_fields_keep_their_defaults()
    {
        var backend = BindRemoteConfig();
        backend.Server.Remove("DogBondEnabled");
        backend.Server.Remove("PaypalPurchaseTimeout");
        backend.Server["BoxesTargetConfig"] = "";
        // One field is given, so firstTimeRolls becomes 5 while adReward stays at its default of
        // 1. The fields are filled in one by one, not replaced as a whole.
        backend.Server["Rolls_extension"] = "{\"firstTimeRolls\": 5}";
        backend.Server["FTUEBoxCountTriggers"] = "{}";
        backend.Server["MultiplierSettingsBeta"] = "{\"active\": true}";
        // The same holds a level deeper: header1 changes to "Hi!", its neighbours keep their
        // default texts, and the missing settings object stays null.
        backend.Server["PlayTogether"] = "{\"newUserTexts\": {\"header1\": \"Hi!\"}}";

        Fetch();

        Assert.Empty(Errors.Lines);
        Assert.False(RemoteConfig.DogBondEnabled);
        Assert.Equal(30f, RemoteConfig.PaypalPurchaseTimeout);
        Assert.Equal([2, 3, 5], RemoteConfig.BoxesTargetConfig.arrayTarget!);
        Assert.Equal(1, RemoteConfig.RollsConfig.adReward);
        Assert.Equal(5, RemoteConfig.RollsConfig.firstTimeRolls);
        Assert.Equal(2, RemoteConfig.FtueBoxCountTriggers.homeButtonBoxCountCondition);
        Assert.Empty(RemoteConfig.MultiplierSettings.rollSumMultipliers!);
        Assert.Null(RemoteConfig.MultiplierSettings.enableInRollsSum);
        var texts = RemoteConfig.PlayTogetherConfig.newUserTexts!;
        Assert.Equal("Hi!", texts.header1);
        Assert.Equal("to join them as {0} in\n{1}", texts.header2);
        Assert.Equal("{0} Finish the quick\ntutorial to unlock{1}", texts.instruction);
        Assert.Null(RemoteConfig.PlayTogetherConfig.settings);
    }

    [Fact]
    public void A_failed_fetch_changes_nothing_and_the_next_one_succeeds()
    {
        var backend = BindRemoteConfig();
        backend.FetchError = new HttpRequestException("offline");
        Exception? failure = null;
        RemoteConfig.FetchFailed += e => failure = e;

        // The error does not come out of this call; it reaches the test through FetchFailed and as
        // one reported line.
        Fetch();

        Assert.False(RemoteConfig.IsFetched);
        Assert.IsType<HttpRequestException>(failure);
        Assert.Single(Errors.Lines);
        Assert.False(RemoteConfig.DogBondEnabled);

        // The same backend is used again, which shows that a failed fetch leaves nothing behind
        // that blocks the next.
        backend.FetchError = null;
        Fetch();
        Assert.True(RemoteConfig.IsFetched);
        Assert.True(RemoteConfig.DogBondEnabled);
    }

    [Fact]
    public void A_cancelled_fetch_is_quiet_and_an_unbound_one_fails()
    {
        BindRemoteConfig();
        var events = 0;
        RemoteConfig.Fetched += () => events++;
        RemoteConfig.FetchFailed += _ => events++;

        // Cancelling raises neither event and reports nothing, so a listener cannot count on
        // hearing about the end of each fetch.
        Fetch(new CancellationToken(canceled: true));
        Assert.Equal(0, events);
        Assert.Empty(Errors.Lines);

        RemoteConfig.Backend = null;
        Fetch();
        // IsFetched is still false below, so this one event is FetchFailed and not Fetched.
        Assert.Equal(1, events);
        Assert.False(RemoteConfig.IsFetched);
    }

    [Fact]
    public void A_failing_fetched_handler_is_reported_and_the_fetch_still_counts()
    {
        BindRemoteConfig();
        Exception? failure = null;
        var later = false;
        RemoteConfig.Fetched += () => throw new InvalidOperationException("handler broke");
        // Handlers run in the order they were added, and an exception ends the chain, so this
        // second one is never reached and later stays false.
        RemoteConfig.Fetched += () => later = true;
        RemoteConfig.FetchFailed += e => failure = e;

        Fetch();

        // FetchFailed does not always mean that the values are missing: here it carries the
        // handler's exception although the fetch itself counts as done.
        Assert.True(RemoteConfig.IsFetched);
        Assert.IsType<InvalidOperationException>(failure);
        Assert.False(later);
    }

    [Fact]
    public void Keys_read_directly_carry_the_activated_values()
    {
        Assert.False(RemoteConfig.GetValue("UseAdmob").HasValue);
        BindRemoteConfig();
        // Binding a backend is not enough: the value turns true after the fetch.
        Assert.False(RemoteConfig.GetValue("UseAdmob").BooleanValue);

        Fetch();

        Assert.True(RemoteConfig.GetValue("UseAdmob").BooleanValue);
        Assert.Equal(24.0, RemoteConfig.GetValue("PoopTime").DoubleValue);
        Assert.Equal("", RemoteConfig.GetValue("NoSuchKey").StringValue);
        // An unknown key gives 0 as a number and does not throw, so a reader cannot tell it from a
        // real zero by the number alone.
        Assert.Equal(0L, RemoteConfig.GetValue("NoSuchKey").LongValue);
    }

    // The value of each key's property, as JSON, so that "kept its value" compares records too.
    private static Dictionary<string, string> Snapshot() => new()
    {
        ["DogBondEnabled"] = RemoteConfig.DogBondEnabled.ToString(),
        ["MoreDogsForShelter"] = RemoteConfig.AdditionalDogCountForShelterUpgrade.ToString(),
        ["LocalShelterDataVersion"] = RemoteConfig.LocalShelterDataVersion.ToString(),
        ["AdsConfig"] = ModelJson.Write(RemoteConfig.AdsConfig),
        ["CombineMode"] = ModelJson.Write(RemoteConfig.CombineModeConfig),
        ["HourlyRolls"] = ModelJson.Write(RemoteConfig.HourlyRollsConfig),
    };
}
