using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The free rolls that come in while the main game is open, booked on the backend and shown to the player.</summary>
public sealed class FreeRollsTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private DateTime Now => Backend.Clock.GetUtcNow().UtcDateTime;

    private static Action<JObject> Player(int rolls, int extraPerDay, DateTime given, int givenToday = 0) =>
        Allowance(rolls, extraPerDay, given, givenToday);

    // Moves the shared clock on to the next day at the given time.
    private void NextDayAt(TimeSpan time) => Backend.Clock.Advance(Now.Date.AddDays(1) + time - Now);

    [Theory]
    // rolls, subscription's extra per day, days away -> rolls after the grants
    [InlineData(7, 0, 1, 20)]
    [InlineData(25, 0, 1, 25)]
    [InlineData(7, 10, 3, 65)] // top-up 13, extra 30, returning bonus 15
    [InlineData(7, 10, 4, 85)] // top-up 13, extra 40, returning bonus 25
    public void The_daily_grant_tops_up_and_pays_the_days_away(int rolls, int extra, int days, int after)
    {
        NextDayAt(TimeSpan.FromHours(12));
        OpenGame(Player(rolls, extra, Now.AddDays(-days)));

        // The dog's line comes a few seconds after the grant and stays a few seconds, counted from the grant and not
        // from when the device's count caught up: it is looked for on every frame from the opening on.
        var seen = new HashSet<string>();
        bool Look(Func<bool> done)
        {
            seen.UnionWith(Host.VisibleTexts());
            return done();
        }
        Host.StepUntil(() => Look(() => BackendRolls() == after && DataBaseRef.UserData!.rolls == after), what: "the daily grants on both sides");
        var settled = Host.Clock.Seconds + 3;
        Host.StepUntil(() => Look(() => Host.Clock.Seconds >= settled), what: "three seconds on");
        Assert.Equal(after, BackendRolls());
        Assert.Equal(0, (int)PlayerDocument()["rollsDetails"]!["rollGivenToday"]!);
        if (extra == 0 && rolls < 20)
        {
            Host.StepUntil(() => Look(() => seen.Contains("Your dogs missed you! Here are 20 rolls!")), what: "the dog's greeting");
        }
        if (extra > 0)
        {
            Host.StepUntil(() => Look(() => seen.Contains($"Yay! {extra * days} EXTRA rolls added")), what: "the subscriber's message");
        }
        Assert.Empty(Errors.Lines);
    }

    // Books a grant only once the test lets it go, so that its reply comes after what the test does meanwhile.
    private sealed class HeldGrants : FreeRollsClient
    {
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Asked { get; private set; }

        public override async Task<Outcome> GrantAsync(EndPointManager.IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
            CancellationToken cancellationToken)
        {
            Asked = true;
            await Gate.Task;
            return await base.GrantAsync(reason, increment, hourlyRollsPerDayCount, cancellationToken);
        }
    }

    [Fact]
    public void A_daily_grant_answered_after_the_page_was_left_books_its_rolls_and_says_nothing()
    {
        var held = new HeldGrants();
        FreeRollsClient.Current = held;
        try
        {
            NextDayAt(TimeSpan.FromHours(12));
            OpenGame(Player(7, 0, Now.AddDays(-1)));
            Host.StepUntil(() => held.Asked, what: "the daily grant asked");
            Page.Owner.SetActive(false);

            held.Gate.SetResult();
            Host.StepUntil(() => BackendRolls() == 20, what: "the daily top-up");
            Host.StepSeconds(1);
            // The dog's greeting, which the reply would have brought, is not started on the hidden page either.
            Page.ShowDogMessageWithDelay("late", 0, 1);
            Assert.Empty(Errors.Lines);
        }
        finally
        {
            FreeRollsClient.Current = new FreeRollsClient();
        }
    }

    // A loopback reply can be in before the send has returned: the grant is answered while the page is still opening.
    private sealed class AnsweredAtOnce : FreeRollsClient
    {
        public override Task<Outcome> GrantAsync(EndPointManager.IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
            CancellationToken cancellationToken) => Task.FromResult(Outcome.Granted);
    }

    [Fact]
    public void A_daily_grant_answered_while_the_page_opens_still_has_the_dog_greet_the_player()
    {
        FreeRollsClient.Current = new AnsweredAtOnce();
        try
        {
            NextDayAt(TimeSpan.FromHours(12));
            OpenGame(Player(7, 0, Now.AddDays(-1)));
            var seen = new HashSet<string>();
            Host.StepUntil(() =>
            {
                seen.UnionWith(Host.VisibleTexts());
                return seen.Contains("Your dogs missed you! Here are 20 rolls!");
            }, what: "the dog's greeting");
            Assert.Empty(Errors.Lines);
        }
        finally
        {
            FreeRollsClient.Current = new FreeRollsClient();
        }
    }

    [Fact]
    public void A_grant_at_23_59_and_a_look_at_00_01_is_a_new_day()
    {
        NextDayAt(new TimeSpan(0, 1, 0));
        OpenGame(Player(7, 0, Now.AddMinutes(-2)));

        Host.StepUntil(() => BackendRolls() == 20, what: "the new day's top-up");
    }

    [Fact]
    public void Three_due_periods_with_one_grant_left_book_one()
    {
        NextDayAt(TimeSpan.FromHours(20));
        OpenGame(Player(30, 0, Now.AddHours(-7), givenToday: 2));

        // "HourlyRolls": 4 rolls every 2 hours, 3 a day.
        Host.StepUntil(() => BackendRolls() == 34, what: "one hourly grant");
        Host.StepSeconds(3);
        Assert.Equal((34, 3), (BackendRolls(), (int)PlayerDocument()["rollsDetails"]!["rollGivenToday"]!));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_timer_counts_to_the_next_hourly_grant()
    {
        NextDayAt(TimeSpan.FromHours(9));
        // The timer shows from the board's timer milestone (20 rolls spent) on.
        OpenGame(Allowance(30, 0, Now.AddMinutes(-5), rollsSum: 20));

        Host.StepUntil(() => Page.rollCountdown.Length > 0, what: "the timer");
        Assert.Equal("+4", Page.rollTimerPrize);
        Assert.Matches(@"^01:5\d:\d\d$", Page.rollCountdown);
        Assert.Contains(Page.rollCountdown, Host.VisibleTexts());
    }

    [Theory]
    [InlineData(2, 5, 9, "02:05:09")]
    [InlineData(0, 5, 9, "05:09")]
    [InlineData(0, 0, 0, "00:00")]
    public void Times_show_hours_only_when_an_hour_is_left(int h, int m, int s, string text) =>
        Assert.Equal(text, MainGamePage.FormatTime(new TimeSpan(h, m, s)));
}
