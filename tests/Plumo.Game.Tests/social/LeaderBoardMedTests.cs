/*
 * Tests the clan page of one medical dog on the composed game with a local backend. Tests of the
 * full path seed scores where they need them, then call OpenMedicalDog and OpenClan in that order,
 * because the clan page is opened with the data of the game page already loaded. The layout and
 * prize tests skip that path: they bring the page in and hand it supplies or rows. The backend's
 * boards and the ball setting outlive a test object, so the constructor clears the former and
 * Dispose resets the latter.
 */
using System.Globalization;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;
using static EndPointManager;

namespace Plumo.Game.Tests.Social;

/// <summary>The clan page of a medical shelter's dog on the composed game, opened as the main game opens it.</summary>
public sealed class LeaderBoardMedTests : MainGameTest
{
    private const int MedicalDog = 100004;

    public LeaderBoardMedTests(LocalBackendFixture backend) : base(backend) => LeaderboardSeed.Clear(backend.Host);

    public override void Dispose()
    {
        RemoteConfig.UseBallDice = false;
        base.Dispose();
    }

    /// <summary>
    /// Read from the hub on each use, so it is usable only once StartHub has run.
    /// </summary>
    private LeaderBoardMed Clan => Hub.leaderBoardMed!;

    private void OpenMedicalDog()
    {
        Adopt(MedicalDog);
        StartHub();
        Hub.MyDogsToGame(MedicalDog, null);
        // An active page alone does not end the wait: the transition page must be gone as well.
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the medical dog's game");
    }

    // As the main game's clan button does; the clan's reads are all in once the supplies are asked for.
    private void OpenClan()
    {
        // Marked before the page opens, so that requests made while the game was loading do not
        // count towards the three awaited below.
        var mark = LogMark();
        Hub.InitLeaderBoardMed(Page.mainGameData.Copy());
        Host.StepUntil(() => Clan.IsActiveAndEnabled, what: "the clan page");
        RequestsSince(mark, 3);
        Host.StepSeconds(0.5);
    }

    private static MedSupplyItem Supply(string name, int price, int count) =>
        new() { count = count, medSupplyData = new MedSupplyData { supplyId = name, name = name, priceInBags = price, toolTip = name + " tip" } };

    /// <summary>
    /// Each copy of a supply is one card, and the bags fill the cards in turn. With 35 bags, A
    /// costs 20 and each B 10, so the running totals are 20, 30 and 40: the first two cards are
    /// passed and checked, and the third shows 35 - 30 = 5 of 10. The overall bar is 35 / 40 =
    /// 0.875. With 20 bags against a total of 20 the card is full but not passed, so it keeps its
    /// bar instead of a check. No supplies must give a progress of 0 although the total is 0 too.
    /// </summary>
    public static TheoryData<int, MedSupplyItem[], (bool Check, bool Bar, float Max, float Value)[], string, float> Layouts => new()
    {
        {
            35, [Supply("A", 20, 1), Supply("B", 10, 2)],
            [(true, false, 0, 0), (true, false, 0, 0), (false, true, 10, 5)], "35/40", 0.875f
        },
        { 20, [Supply("A", 20, 1)], [(false, true, 20, 20)], "20/20", 1f },
        { 0, [], [], "0/0", 0f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_supplies_fill_in_order_and_a_copy_is_complete_only_past_its_running_total(int bags, MedSupplyItem[] supplies,
        (bool Check, bool Bar, float Max, float Value)[] cards, string total, float progress)
    {
        StartHub();
        AppUI.TransitionIn(Clan);
        Clan.InitMedSupplyCards(supplies, bags, 4);

        // A bar's range and value are compared only while the bar is shown; a hidden one counts as
        // 0, whatever it still holds.
        Assert.Equal(cards, Clan.medSupplyCards.Select(c => (c.Completed, c.progressBar!.Owner.ActiveSelf,
            c.progressBar.Owner.ActiveSelf ? c.progressBar.MaxValue : 0, c.progressBar.Owner.ActiveSelf ? c.progressBar.Value : 0)).ToArray());
        Assert.Equal((total, progress, "4"), (Clan.kibblesTarget!.Text, Clan.progressBar!.Value, Clan.usersCountTMP!.Text));
        if (supplies.Length == 2) Assert.Equal(["A 1", "B 1", "B 2"], Clan.medSupplyCards.Select(c => c.productName!.Text));
    }

    [Fact]
    public void A_clan_without_players_shows_no_rows_and_no_supplies()
    {
        OpenMedicalDog();
        OpenClan();
        Assert.Empty(Clan.medLeaderboardCards);
        Assert.Empty(Clan.medSupplyCards);
        Assert.Equal(("0", "0", LeaderBoardMed.UnrankedPlace), (Clan.kibblesTarget!.Text, Clan.usersCountTMP!.Text, Clan.userPlace!.Text));
        Assert.Contains(LeaderBoardMed.JoinText(Page.mainGameData.name), Host.VisibleTexts());
        // The photo arrives later than the texts, so the test waits for the sprite to differ from
        // the fallback picture.
        Host.StepUntil(() => Clan.dogImage!.Sprite != global::Utility.fallbackPetPhotoSprite, what: "the dog's photo");
    }

    [Fact]
    public void The_rows_truncate_the_dogs_board_and_the_player_is_found_by_the_session_id()
    {
        // Scores are cut, not rounded: 12.9 shows as 12 and 7.5 as 7, where rounding would give 13
        // and 8. The player's own 3 is seeded under the session's id, which is how the page
        // recognises the third row as theirs.
        LeaderboardSeed.DogBoard(Backend.Host, MedicalDog, ("Ana", 12.9), ("Bo", 7.5));
        LeaderboardSeed.OwnDogScore(Backend.Host, Uid, MedicalDog, "Robin", 3);
        OpenMedicalDog();
        OpenClan();
        Host.StepUntil(() => Clan.medSupplyCards.Count > 0, what: "the supplies");

        Assert.Equal(["12", "7", "3"], Clan.medLeaderboardCards.Select(r => r.bagsText!.Text));
        Assert.Equal(["1", "2", "3"], Clan.medLeaderboardCards.Select(r => r.placeText!.Text));
        Assert.Equal(("3", Clan.thirdPlace), (Clan.userPlace!.Text, Clan.userIcon!.Sprite));
        Assert.Equal(("Robin", "3"), (Clan.userName!.Text, Clan.userKibbles!.Text));
        // No bags yet: each supply's first set is the one being filled.
        Assert.Equal(3, Clan.medSupplyCards.Count);
        Assert.All(Clan.medSupplyCards, c => Assert.False(c.Completed));
        Host.StepUntil(() => Clan.medSupplyCards.All(c => c.productImage!.Sprite != null), what: "the supplies' logos");
        // Joins the logged errors into the failure message, so that a failing run shows what was
        // logged and not just a count.
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }

    [Theory]
    [InlineData(true, IconKind.ToyBall)]
    [InlineData(false, IconKind.Dice)]
    public void A_prize_shows_its_digits_with_the_roll_or_dice_picture(bool ball, IconKind picture)
    {
        StartHub();
        AppUI.TransitionIn(Clan);
        // Set before the rows are built, because the picture is chosen while they are shown. Of
        // "3x Rolls" only the digit 3 reaches the label, and empty prize details hide the label.
        RemoteConfig.UseBallDice = ball;
        Clan.ShowRows([new MedLeaderboardEntry { nickName = "Ana", medBags = 5, prizeDetails = "3x Rolls", uid = "a" },
            new MedLeaderboardEntry { nickName = "Bo", medBags = 4, prizeDetails = "", uid = "b" }]);
        var (prized, plain) = (Clan.medLeaderboardCards[0], Clan.medLeaderboardCards[1]);
        Assert.Equal((true, "3"), (prized.prizeText!.Owner.ActiveSelf, prized.prizeText.Text));
        Assert.Same(Icons.Get(picture), prized.prizeImage!.Sprite);
        Assert.False(plain.prizeText!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("FREE_DELIVERY", "liveops_nav_click_paid_user", "liveops_nav_click_non_paid_user")]
    [InlineData(null, "liveops_nav_click_non_paid_user", "liveops_nav_click_paid_user")]
    public void Opening_the_clan_tells_whether_the_player_pays(string? plan, string sent, string notSent)
    {
        OpenMedicalDog();
        if (plan != null)
        {
            // The plan goes in after the game has loaded, when MainGameData exists, and before the
            // clan opens, when the event is chosen from it.
            DataBaseRef.MainGameData!.planInfo = new PlanInfo { planSubscriptionDetails = [new PlanSubscriptionDetail { planName = plan }] };
        }
        // The sink already holds events from loading the game; this count lets the poll below skip
        // them and look only at those sent by opening the clan.
        var before = SinkCount(AnalyticsSink);
        OpenClan();
        var names = new List<string?>();
        Host.StepUntil(() =>
        {
            names = SinkLines(AnalyticsSink, before).Skip(before).Select(l => (string?)l["name"]).ToList();
            return names.Contains(sent);
        }, what: sent);
        Assert.DoesNotContain(notSent, names);
        // Other events may lie in between, so the list is filtered to these three names and then
        // compared, which checks their order and that each was sent once.
        Assert.Equal(["Open_Med_Leaderboard", "liveops_nav_popup_viewed", sent],
            names.Where(n => n is "Open_Med_Leaderboard" or "liveops_nav_popup_viewed" || n == sent));
    }

    [Fact]
    public void The_countdown_shows_days_hours_minutes_and_stops_at_the_end()
    {
        OpenMedicalDog();
        // The registry holds the dog's window.
        LiveOps.Eligible = true;
        // The extra 30 seconds are slack: seconds are not shown, so the label still reads 05
        // minutes if opening the page takes a little while.
        var dog = new LiveOpsDog { petId = MedicalDog, endTime = OnlineTime.GetRealTime().Add(new TimeSpan(1, 3, 5, 30)) };
        LiveOpsManager.MedPetData[MedicalDog.ToString(CultureInfo.InvariantCulture)] = dog;
        OpenClan();
        Assert.Equal("01 : 03 : 05", Clan.liveOpsTimerText!.Text);
        Assert.True(Clan.CountdownRunning);

        // The running countdown reads the end time from this same object, so changing it here
        // moves the end without reopening the page. The 90 seconds left show as one whole minute.
        dog.endTime = OnlineTime.GetRealTime().AddSeconds(90);
        Host.StepUntil(() => Clan.liveOpsTimerText.Text == "00 : 00 : 01", what: "the last minutes");
        Host.StepUntil(() => !Clan.CountdownRunning, dt: 0.25f, what: "the countdown's end");
        Assert.Equal("00 : 00 : 00", Clan.liveOpsTimerText.Text);

        Clan.CloseLogic();
        Assert.False(Clan.Owner.ActiveSelf);
        // The registry is static and would otherwise hand this dog's window to later tests.
        LiveOpsManager.MedPetData.Clear();
    }
}
