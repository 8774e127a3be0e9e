/*
 * Checks how the leaderboard manager caches entries and decides which requests to send. The
 * constructor initialises the static manager for the signed-in player and gives two dogs earnings.
 * A test then plants replies or failures with FaultProbe, takes a log mark, runs an update and
 * counts the requests logged since that mark. So the mark must come after the setup calls whose
 * requests should not count. The manager, the clock offset and the planted replies are static, so
 * the constructor and Dispose both put shared state in order.
 */
using System.Globalization;
using Plumo.Game.Tests.State;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests.Social;

/// <summary>The leaderboards' caches and rules over loopback, on the backend's clock.</summary>
public sealed class LeaderboardServicesTests : DogOpsTest
{
    private const int Dog = 100011;
    private const string GroupInfo = "/migration/rest/leaderboard/group-info/1";
    private const string TopUsers = "/migration/rest/leaderboard/users/top";

    /// <summary>
    /// The clock is synchronised and the profile set before Init. The last test expects this name
    /// and picture back when the backend holds no entry for a dog.
    /// </summary>
    public LeaderboardServicesTests(LocalBackendFixture backend) : base(backend)
    {
        FaultProbe.Clear();
        Host.Await(OnlineTime.Synchronize());
        DataBaseRef.MainGameData = new MainGameData { nickName = "Robin", profileImageDogId = 7 };
        LeaderboardManager.Init(Uid);
        // The boards count what the player's landings earned with its dogs.
        Adopt(Dog, 100012);
        foreach (var dog in new[] { Dog, 100012 })
        {
            Earn(dog, "plumos", 100);
            Earn(dog, "kibbles", 100);
        }
    }

    /// <summary>
    /// Planted replies and the clock offset are static and outlive the instance, so they are undone
    /// here before the base class tears down.
    /// </summary>
    public override void Dispose()
    {
        FaultProbe.Clear();
        OnlineTime.serverOffset = TimeSpan.Zero;
        base.Dispose();
    }

    private UserLeaderboard Users => (UserLeaderboard)LeaderboardManager.userLeaderboard!;

    private string RankPath => $"/migration/rest/leaderboard/users/{Uid}/rank";

    private long InThreeDays => Backend.Clock.GetUtcNow().AddDays(3).ToUnixTimeSeconds();

    /// <summary>
    /// The end date is counted from the backend's clock, not the machine's, so the competition is
    /// still running by the time the services use.
    /// </summary>
    private void ServeGroupInfo(int maxGroup) =>
        FaultProbe.Reply("GET", GroupInfo, $"{{\"id\":\"1\",\"maxGroup\":{maxGroup},\"endDate\":{{\"seconds\":{InThreeDays},\"nanos\":0}}}}");

    /// <summary>
    /// The group is the plumos divided by five, rounded down: 4.9 gives group 0 and 99 gives group
    /// 19. The invariant culture keeps a decimal point in the JSON where the machine's culture
    /// would write a comma.
    /// </summary>
    private void ServeOwnEntry(double plumos) => FaultProbe.Reply("GET", RankPath, string.Create(CultureInfo.InvariantCulture,
        $"{{\"id\":\"{Uid}\",\"group\":{(int)Math.Floor(plumos / 5)},\"plumos\":{plumos},\"nickName\":\"Robin\",\"rank\":-1,\"userName\":\"{Uid}\"}}"));

    // Every request the awaited work made, the log flushed first.
    private List<string> Requests(int mark)
    {
        Backend.Host.FlushLog();
        return RequestsSince(mark);
    }

    /// <summary>
    /// The space added after the path ends the match there, so a request to a longer path with the
    /// same beginning is not counted.
    /// </summary>
    private int Count(List<string> requests, string verbAndPath) => requests.Count(r => r.StartsWith(verbAndPath + " ", StringComparison.Ordinal));

    /// <summary>
    /// Groups are five plumos wide. 4.9 + 0.2 = 5.1 moves from group 0 to 1, and 0 + 10 lands in
    /// group 2, both above a record of 0. 1 + 1 = 2 stays in group 0. The last two rows also reach
    /// group 1, but the record already holds 3 or 1, and an equal record is not passed.
    /// </summary>
    public static TheoryData<double, float, int, int?> Groups => new()
    {
        // Start, reward, the record's highest group: the highest group sent, or none.
        { 4.9, 0.2f, 0, 1 },
        { 0, 10f, 0, 2 },
        { 1, 1f, 0, null },
        { 4.9, 0.2f, 3, null },
        { 4.9, 0.2f, 1, null },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_reward_raises_the_highest_group_only_when_the_player_is_first_to_pass_it(double start, float reward, int served, int? sent)
    {
        ServeOwnEntry(start);
        ServeGroupInfo(served);
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateUserLeaderboardEntryAsync(reward, "Robin", 7));

        var requests = Requests(mark);
        Assert.Equal(sent == null ? 0 : 1, Count(requests, "PUT " + GroupInfo));
        // The cached record must follow what was sent. Where it was not loaded, cachedInfo is null
        // and the served value stands in for it.
        Assert.Equal(sent ?? served, Users.cachedInfo?.maxGroup ?? served);
        Assert.Equal(UserLeaderboard.GroupOf((float)start + reward), Users.cachedEntry!.group);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_group_that_falls_or_stays_sends_nothing()
    {
        // With a record of 0, both target groups, 1 and 2, would be new highs. Only the comparison
        // of the old group with the new one can hold the PUT back.
        ServeGroupInfo(0);
        var mark = LogMark();
        Host.Await(Users.UpdateGroups(3, 1));
        Host.Await(Users.UpdateGroups(2, 2));
        Host.Await(EndPointManager.GetLeaderboardUserEntryAsync(Uid));
        Assert.DoesNotContain(Requests(mark), r => r.StartsWith("PUT " + GroupInfo, StringComparison.Ordinal));
    }

    /// <summary>
    /// The lowest cached score is 100. 99 + 1 = 100 only ties with it and leaves the list alone,
    /// while 99 + 1.5 = 100.5 passes it. In the last row 11 is still far below 100, so the refresh
    /// comes from the player being in the list.
    /// </summary>
    public static TheoryData<double, float, bool, bool> TopListRefreshes => new()
    {
        // The player's plumos before and the reward, whether the player is in the cached list: refreshed?
        { 99, 1f, false, false },
        { 99, 1.5f, false, true },
        { 10, 1f, true, true },
    };

    [Theory]
    [MemberData(nameof(TopListRefreshes))]
    public void The_top_list_is_read_again_only_when_the_update_can_change_it(double start, float reward, bool inside, bool refreshed)
    {
        var me = inside ? $",{{\"id\":\"{Uid}\",\"group\":2,\"plumos\":10,\"nickName\":\"Robin\"}}" : "";
        FaultProbe.Reply("GET", TopUsers, $"[{{\"id\":\"a\",\"group\":20,\"plumos\":150,\"nickName\":\"A\"}}{me},{{\"id\":\"b\",\"group\":20,\"plumos\":100,\"nickName\":\"B\"}}]");
        Assert.Equal(inside ? 3 : 2, Host.Await(LeaderboardManager.GetTopUserLeaderboardEntriesAsync()).Count);
        ServeOwnEntry(start);
        // A record of 100 is above any group these scores reach, which keeps group writes out of
        // this test.
        ServeGroupInfo(100);
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateUserLeaderboardEntryAsync(reward, "Robin", 7));
        Host.Await(EndPointManager.GetLeaderboardUserEntryAsync(Uid));
        Assert.Equal(refreshed ? 1 : 0, Count(Requests(mark), "GET " + TopUsers));
    }

    /// <summary>
    /// An empty list has no lowest score to compare with, so any update has to read it again. The
    /// player's presence in the cache afterwards shows that the empty list was replaced.
    /// </summary>
    [Fact]
    public void An_empty_top_list_is_read_again_by_the_next_update()
    {
        FaultProbe.Reply("GET", TopUsers, "[]");
        Assert.Empty(Host.Await(LeaderboardManager.GetTopUserLeaderboardEntriesAsync()));
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateUserLeaderboardEntryAsync(1, "Robin", 7));
        Assert.Equal(1, Count(Requests(mark), "GET " + TopUsers));
        Assert.Contains(Users.cachedTopEntries!, e => e.userName == Uid);
    }

    /// <summary>
    /// A 404 counts as having no record yet and not as an error: the range ends now, starts seven
    /// days earlier, and nothing is logged. The fallback is not cached as a record, so the later
    /// GetInfoAsync sends a new GET.
    /// </summary>
    [Fact]
    public void Without_a_group_record_the_dates_are_the_last_seven_days_and_the_next_read_asks_again()
    {
        FaultProbe.Fail("GET", GroupInfo, 404);
        var now = OnlineTime.GetRealTime();
        var range = Host.Await(LeaderboardManager.GetCompetitionDatesAsync());
        // The end is taken from the clock during the call, a little after now was read, hence the
        // five seconds of room.
        Assert.InRange(range.end, now, now.AddSeconds(5));
        Assert.Equal(TimeSpan.FromDays(7), range.duration);
        Host.StepSeconds(0.1);
        var mark = LogMark();
        Host.Await(Users.GetInfoAsync());
        Assert.Equal(1, Count(Requests(mark), "GET " + GroupInfo));
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// The reward crosses from group 0 to 1, which would normally raise the record. After a 500 the
    /// true highest group is unknown, and a write could lower it, so the update stops at one GET
    /// and one reported error.
    /// </summary>
    [Fact]
    public void A_group_record_that_cannot_be_read_is_never_written_back()
    {
        FaultProbe.Fail("GET", GroupInfo, 500);
        ServeOwnEntry(4.9);
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateUserLeaderboardEntryAsync(0.2f, "Robin", 7));
        var requests = Requests(mark);
        Assert.Equal(1, Count(requests, "GET " + GroupInfo));
        Assert.Equal(0, Count(requests, "PUT " + GroupInfo));
        Assert.StartsWith("[RequestError] HTTP/1.1 500", Assert.Single(Errors.Lines));
    }

    [Fact]
    public void Concurrent_first_updates_share_one_read_and_every_reward_reaches_the_total()
    {
        // This goes straight to the endpoint, past the manager, so the backend holds 0.5 while the
        // manager has no cached entry and its first update must read one.
        Host.Await(EndPointManager.UpdateUserLeaderboardEntryAsync(Uid, new EndPointManager.UpdateUserLeaderboardEntryRequest
        {
            uid = Uid, plumosToAdd = 0.5f, nickname = "Robin",
        }));
        var mark = LogMark();
        // Both updates start before either is awaited. The second must wait for the first one's
        // read and not start its own, or one reward could be added to a stale total. 0.5 + 1 + 2 =
        // 3.5, and these values are exact in binary, so plain equality is enough.
        var first = LeaderboardManager.UpdateUserLeaderboardEntryAsync(1, "Robin", 7);
        var second = LeaderboardManager.UpdateUserLeaderboardEntryAsync(2, "Robin", 7);
        Host.Await(Task.WhenAll(first, second));
        Assert.Equal(3.5f, Users.cachedEntry!.plumos);
        Assert.Equal(3.5, Host.Await(EndPointManager.GetLeaderboardUserEntryAsync(Uid))!.plumos);
        Assert.Equal(1, Count(Requests(mark), "GET " + RankPath));
    }

    /// <summary>
    /// The fraction is cut off, so 2.9 is stored as 2. 0.9 becomes 0 and a negative amount adds
    /// nothing; in both cases no PUT is sent, and the entry reads as score 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2.0)]
    [InlineData(0.9f, 0.0)]
    [InlineData(-2.9f, 0.0)]
    public void Kibbles_go_to_the_dogs_board_in_whole_numbers_and_none_below_one(float kibbles, double stored)
    {
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateDogsLeaderboardEntryAsync(kibbles, "Robin", Dog, 7));
        Assert.Equal(stored, Host.Await(EndPointManager.GetLeaderboardDogItemAsync(Dog, Uid))!.score);
        Assert.Equal(stored > 0 ? 1 : 0, Count(Requests(mark), $"PUT /migration/rest/leaderboard-animals/{Dog}/all-users/{Uid}"));
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Ranks count from zero. The other player's 5 kibbles are on the board alone at first, so the
    /// rank is -1; after the player's 50 it is 0. Both lookups raise the event, the one that finds
    /// no rank included.
    /// </summary>
    [Fact]
    public void The_dog_rank_is_minus_one_off_the_list_and_zero_for_its_first_player_after_the_players_own_update()
    {
        var dog = 100012;
        var other = Backend.Host.Tokens.CreateUser();
        using (var c = Backend.Host.Database.Open())
        using (var cmd = c.Command("INSERT INTO leaderboard_animals (animal_id, user_id, nick_name, image_id, score) VALUES ($a, $u, 'Other', 0, 5)", null,
                   ("$a", (long)dog), ("$u", other)))
        {
            cmd.ExecuteNonQuery();
        }
        var heard = new List<(int, int)>();
        void Hear(int pet, int rank) => heard.Add((pet, rank));
        LeaderboardManager.dogsLeaderboardRankUpdated += Hear;
        try
        {
            Assert.Equal(-1, Host.Await(LeaderboardManager.GetDogsLeaderboardRank(dog)));
            // The list is kept: the player's own update is what drops it.
            Host.Await(LeaderboardManager.UpdateDogsLeaderboardEntryAsync(50, "Robin", dog, 7));
            Assert.Equal(0, Host.Await(LeaderboardManager.GetDogsLeaderboardRank(dog)));
            Assert.Equal(new List<(int, int)> { (dog, -1), (dog, 0) }, heard);
        }
        finally
        {
            // The event is static, so a handler left behind after a failed assertion would go on
            // hearing later tests.
            LeaderboardManager.dogsLeaderboardRankUpdated -= Hear;
        }
    }

    /// <summary>
    /// The manager was initialised for the first player and is not initialised again after SignIn.
    /// It must notice that the session now belongs to someone else, or the rewards would go out
    /// under the wrong account. Even the rank is answered with -1 without a request.
    /// </summary>
    [Fact]
    public void After_another_player_signs_in_the_previous_players_boards_write_nothing()
    {
        SignIn();
        var mark = LogMark();
        Host.Await(LeaderboardManager.UpdateUserLeaderboardEntryAsync(1, "Robin", 7));
        Host.Await(LeaderboardManager.UpdateDogsLeaderboardEntryAsync(5, "Robin", Dog, 7));
        Assert.Equal(-1, Host.Await(LeaderboardManager.GetDogsLeaderboardRank(Dog)));
        Assert.Empty(Requests(mark));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_dog_entry_the_backend_does_not_hold_shows_the_players_own_name_and_picture()
    {
        var entry = Host.Await(LeaderboardManager.GetDogsLeaderboardEntryAsync(100013))!;
        Assert.Equal(("Robin", 7, 0f, 100013, -1), (entry.nickName, entry.profileImageDogId, entry.score, entry.dogId, entry.rank));
        Assert.Same(entry, Host.Await(LeaderboardManager.GetDogsLeaderboardEntryAsync(100013)));
    }
}
