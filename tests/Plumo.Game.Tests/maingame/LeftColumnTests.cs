/*
 * Checks three static rules of the main game page without opening it. Two tests first write into
 * the static RemoteConfig and then ask the page whether the FAQ or the leaderboard shows; the
 * third passes plain times to the count of due hourly periods.
 */
namespace Plumo.Game.Tests.MainGame;

/// <summary>The left column's buttons by the rolls spent and the remote switches.</summary>
public sealed class LeftColumnTests : GameStateTest
{
    [Theory]
    // FAQ switch, rolls spent -> FAQ shown
    [InlineData("true", 69, true)]
    [InlineData("true", 70, false)]
    [InlineData("false", 0, false)]
    [InlineData(null, 0, false)]
    public async Task The_faq_is_for_the_first_69_rolls_while_its_switch_is_on(string? flag, int rollsSum, bool shown)
    {
        var remote = new FakeRemoteConfigBackend();
        // With null the key is never put on the server, so that row asks about a switch that is
        // missing; the FAQ stays hidden then.
        if (flag != null) remote.Server[MainGamePage.FaqButtonEnabledKey] = flag;
        await remote.ActivateAsync(default);
        RemoteConfig.Backend = remote;

        Assert.Equal(shown, MainGamePage.FaqShown(rollsSum));
    }

    [Theory]
    // feature on, threshold, rolls spent -> leaderboard shown
    [InlineData(true, 50, 0, true)]
    [InlineData(false, 50, 49, false)]
    [InlineData(false, 50, 50, true)]
    public void The_leaderboard_shows_with_its_feature_or_from_its_threshold(bool active, int threshold, int rollsSum, bool shown)
    {
        RemoteConfig.LeaderboardConfig = new LeaderboardConfig { featureIsActive = active, rollsSumToActive = threshold };

        Assert.Equal(shown, MainGamePage.LeaderboardNavShown(rollsSum));
    }

    [Fact]
    public void Due_hourly_periods_are_counted_from_the_last_grant_within_what_is_left()
    {
        var from = new DateTime(2026, 1, 15, 8, 0, 0, DateTimeKind.Utc);
        // Only whole periods count: 119 minutes give 0 and exactly two hours give 1. Seven hours
        // hold three periods, but the last argument caps them at 1 or 0.
        Assert.Equal(0, MainGamePage.DuePeriods(from, from.AddMinutes(119), TimeSpan.FromHours(2), 3));
        Assert.Equal(1, MainGamePage.DuePeriods(from, from.AddHours(2), TimeSpan.FromHours(2), 3));
        Assert.Equal(1, MainGamePage.DuePeriods(from, from.AddHours(7), TimeSpan.FromHours(2), 1));
        Assert.Equal(0, MainGamePage.DuePeriods(from, from.AddHours(7), TimeSpan.FromHours(2), 0));
    }
}
