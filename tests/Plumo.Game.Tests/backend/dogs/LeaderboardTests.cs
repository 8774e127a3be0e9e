/*
 * Runs the game's leaderboard and medical-supplies calls against a local backend and checks the
 * answers, the request log and the reported errors together. Host.Await brings a call to its end,
 * LogMark and RequestsSince cut out the requests one step made, and Errors gathers what the game
 * reported. Order matters within a test: dogs are adopted and plumos or kibbles earned before they
 * are posted to a board, and the error counts add up until the test ends.
 */
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class LeaderboardTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void A_missing_entry_with_rank_is_created_once_from_the_view_data_and_read_again()
    {
        // The board's name is the record's, which the game's view holds too.
        Backend.Host.Documents.Upsert($"users/{Uid}", new Newtonsoft.Json.Linq.JObject { ["nickName"] = "Robin" });
        DataBaseRef.MainGameData = new MainGameData { nickName = "Robin", profileImageDogId = 100002 };
        var mark = LogMark();
        var entry = Host.Await(GetLeaderboardUserEntryWithRankAsync(Uid))!;
        Assert.Equal((Uid, "Robin", 0.0, 0), (entry.userName, entry.nickName, entry.plumos, entry.group));
        var rank = $"/migration/rest/leaderboard/users/{Uid}/rank";
        // The first read misses, the call writes the entry itself and then repeats the read, so
        // the three requests must stand in this order. The 404 is part of that flow, which is why
        // no error may be reported for it.
        Assert.Equal([$"GET {rank} 404", $"PUT /migration/rest/leaderboard/users/{Uid} 200", $"GET {rank} 200"], RequestsSince(mark, 3));
        Assert.Empty(Errors.Lines);
        Assert.Equal("Robin", Host.Await(GetLeaderboardUserEntryAsync(Uid))!.nickName);
    }

    [Fact]
    public void The_backend_derives_the_group_and_max_group_only_grows()
    {
        // The stored maximum may already be above 3 from other entries, so the later expectation
        // is worked out from this reading and not fixed at 3.
        var before = Host.Await(GetLeaderboardGroupInfoAsync("1"))!.maxGroup;
        Earn(100002, "plumos", 15);
        // The three additions use up exactly the 15 plumos earned: 4.9 + 0.2 = 5.1 gives group 1,
        // and 5.1 + 9.9 = 15 gives group 3, as one group for every 5 plumos would.
        Add(4.9f);
        Add(0.2f);
        Assert.Equal(1, Host.Await(GetLeaderboardUserEntryAsync(Uid))!.group);
        Add(9.9f);
        var entry = Host.Await(GetLeaderboardUserEntryWithRankAsync(Uid))!;
        Assert.Equal(3, entry.group);
        // Rank counts from zero; the same player is found at index 0 of the top list below.
        Assert.Equal(0, entry.rank);

        var info = Host.Await(GetLeaderboardGroupInfoAsync("1"))!;
        var raised = Math.Max(before, 3);
        Assert.Equal(raised, info.maxGroup);
        Assert.Contains("3", info.groupsExisting!);
        Assert.True(info.endDate!.ToDateTime() > Backend.Clock.GetUtcNow().UtcDateTime);

        // Neither value is taken over as sent: 0 does not lower the maximum, and after 5000 it is
        // only the larger of its earlier value and the highest group among the top users.
        Host.Await(UpdateLeaderboardGroupInfoMaxGroupAsync("1", 0));
        Host.Await(UpdateLeaderboardGroupInfoMaxGroupAsync("1", 5000));
        Assert.Equal(Math.Max(raised, Highest()), Host.Await(GetLeaderboardGroupInfoAsync("1"))!.maxGroup);
        // Raising the maximum of a board that does not exist neither creates it nor reports an
        // error.
        Host.Await(UpdateLeaderboardGroupInfoMaxGroupAsync("7", 2));
        Assert.Null(Host.Await(GetLeaderboardGroupInfoAsync("7")));
        Assert.Empty(Errors.Lines);

        var top = Host.Await(GetTopUsersLeaderboardAsync())!;
        Assert.Equal(Uid, top[0].id);
    }

    /// <summary>
    /// A refused update comes back as null, so the check here stops a test at the addition that
    /// failed and not at some later total.
    /// </summary>
    private void Add(float plumos) => Assert.NotNull(Host.Await(UpdateUserLeaderboardEntryAsync(Uid,
        new UpdateUserLeaderboardEntryRequest { uid = Uid, plumosToAdd = plumos, nickname = "Robin", imageId = 0 })));

    /// <summary>
    /// Max throws on an empty list, so this may be called only once an entry exists.
    /// </summary>
    private int Highest() => Host.Await(GetTopUsersLeaderboardAsync())!.Max(t => t.group);

    /// <summary>
    /// NaN needs a case of its own: each ordered comparison with it is false, so a check written as
    /// "below zero or above the bound" would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(10_001f)]
    [InlineData(float.NaN)]
    public void Plumo_amounts_must_be_non_negative_and_bounded(float plumos)
    {
        Assert.Null(Host.Await(UpdateUserLeaderboardEntryAsync(Uid,
            new UpdateUserLeaderboardEntryRequest { uid = Uid, plumosToAdd = plumos, nickname = "x" })));
        Assert.StartsWith("[RequestError] HTTP/1.1 400", Assert.Single(Errors.Lines));
        // This read, unlike the one with rank, does not create a missing entry, so null shows that
        // the refused update left nothing behind.
        Assert.Null(Host.Await(GetLeaderboardUserEntryAsync(Uid)));
    }

    [Fact]
    public void Another_players_entry_cannot_be_written()
    {
        var other = Backend.Host.Tokens.CreateUser();
        // The first call names the other player in both places; the second hides that name in the
        // body behind the player's own id in the argument. Both must end in 403.
        Assert.Null(Host.Await(UpdateUserLeaderboardEntryAsync(other, new UpdateUserLeaderboardEntryRequest { uid = other, plumosToAdd = 1 })));
        Assert.Null(Host.Await(UpdateUserLeaderboardEntryAsync(Uid, new UpdateUserLeaderboardEntryRequest { uid = other, plumosToAdd = 1 })));
        Assert.All(Errors.Lines, l => Assert.StartsWith("[RequestError] HTTP/1.1 403", l));
        // Assert.All also passes on an empty list, so this count is what proves that both refusals
        // were reported.
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void A_dogs_board_adds_kibbles_and_refuses_negative_or_huge_ones()
    {
        Adopt(100011);
        Earn(100011, "kibbles", 60);
        var request = new CreateOrUpdateLeaderboardAnimalUserRequest { petID = 100011, kibblesToAdd = 30, nickname = "Robin", imageID = 4 };
        Host.Await(CreateOrUpdateLeaderboardAnimalUserAsync(100011, Uid, request));
        // The same request goes out twice and the score becomes 30 + 30 = 60, which shows that
        // kibbles are added and not overwritten. It also uses up the 60 earned above.
        var row = Host.Await(CreateOrUpdateLeaderboardAnimalUserAsync(100011, Uid, request))!;
        Assert.Equal((60.0, 100011L, 4), (row.score, row.dogId, row.profileImageDogId));
        Assert.Equal(60, Host.Await(GetLeaderboardDogItemAsync(100011, Uid))!.score);
        Assert.Contains(Host.Await(GetLeaderboardTopUsersAsync(100011))!, r => r.id == Uid && r.score == 60);
        Assert.Empty(Errors.Lines);

        Assert.Null(Host.Await(CreateOrUpdateLeaderboardAnimalUserAsync(100011, Uid, new CreateOrUpdateLeaderboardAnimalUserRequest { petID = 100011, kibblesToAdd = -3 })));
        Assert.Null(Host.Await(CreateOrUpdateLeaderboardAnimalUserAsync(100011, Uid, new CreateOrUpdateLeaderboardAnimalUserRequest { petID = 100011, kibblesToAdd = 10_001 })));
        // One kibble is an allowed amount; this is refused because petID in the body differs from
        // the dog in the first argument.
        Assert.Null(Host.Await(CreateOrUpdateLeaderboardAnimalUserAsync(100011, Uid, new CreateOrUpdateLeaderboardAnimalUserRequest { petID = 100012, kibblesToAdd = 1 })));
        Assert.Equal(60, Host.Await(GetLeaderboardDogItemAsync(100011, Uid))!.score);
        Assert.Equal(3, Errors.Count);
        Assert.All(Errors.Lines, l => Assert.StartsWith("[RequestError] HTTP/1.1 400", l));
    }

    /// <summary>
    /// A tick is 100 nanoseconds and the rest is cut off, not rounded: 999 nanos give 9 ticks, 100
    /// give 1. 86,400 seconds are one day, hence 2 January 1970.
    /// </summary>
    [Theory]
    [InlineData(0L, 999, "1970-01-01T00:00:00.0000009")]
    [InlineData(86_400L, 100, "1970-01-02T00:00:00.0000001")]
    [InlineData(1_767_225_600L, 0, "2026-01-01T00:00:00.0000000")]
    public void A_timestamp_is_utc_with_whole_ticks(long seconds, int nanos, string expected)
    {
        var time = new Timestamp { seconds = seconds, nanos = nanos }.ToDateTime();
        // The format below prints no zone, so the kind has to be checked by itself.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(expected, time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Dog 100004 at sunny-paws is in an event and 100003 is not, and the tests play the two against
/// each other.
/// </summary>
public sealed class MedicalSuppliesTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void Kibbles_brought_for_a_dog_fill_its_clan_board_and_progress()
    {
        RemoteConfig.LiveOpsRemoteConfig = new LiveOpsRemoteConfig { EventDurationHours = 72 };
        // The kibbles come out of a full box of the player's own dog.
        Adopt(100004);
        SeedOpenBox(100004, 320);
        var mark = LogMark();
        // The call is not awaited; its outcome is read from the request log.
        AddKibblesToMedLeaderboard(Uid, 40, "Robin", 100004);
        Assert.EndsWith("200", RequestsSince(mark, 1).Single());

        var board = Host.Await(GetMedLeaderboardAsync("sunny-paws", 100004))!;
        var me = Assert.Single(board.topUsers!, u => u.uid == Uid);
        // 40 kibbles make 4 bags, ten to a bag.
        Assert.Equal((4, "Robin"), (me.medBags, me.nickName));
        // A lower bound, because the board's total may hold bags beyond this player's.
        Assert.True(board.collectedBags >= 4);
        Assert.Equal(3, board.medSupplies!.Length);

        var progress = Host.Await(GetMedSuppliesTargetAndCurrentAmountAsync("sunny-paws", 100004));
        Assert.True(progress.collected >= 40 && progress.target > 0);
        var live = Host.Await(GetLiveOpsProgressAsync("sunny-paws", 100004))!;
        Assert.Equal(progress.target, live.target);
        Assert.True(DateTime.Parse(live.endTime!, System.Globalization.CultureInfo.InvariantCulture) >
                    DateTime.Parse(live.startTime!, System.Globalization.CultureInfo.InvariantCulture));
        // Completion must agree with the two amounts just read, whichever way they fall, so the
        // test does not depend on how far the event already is.
        Assert.Equal(progress.collected >= progress.target, Host.Await(MedSuppliesIsCompletedAsync(100004, "sunny-paws")));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_dog_in_no_event_has_no_progress_and_no_icon_without_a_report()
    {
        Assert.Null(Host.Await(GetLiveOpsProgressAsync("sunny-paws", 100003)));
        Assert.False(Host.Await(MedSuppliesIsCompletedAsync(100003, "sunny-paws")));
        Assert.Empty(Errors.Lines);

        var mark = LogMark();
        // This call takes the dog first and the shelter second. The dog is the one with an event,
        // so it is the empty shelter id alone that gives false before a request is made.
        Assert.False(Host.Await(MedSuppliesIsCompletedAsync(100004, "")));
        Assert.Empty(RequestsSince(mark));

        var none = Host.Await(GetMedSuppliesTargetAndCurrentAmountAsync("sunny-paws", 100003));
        Assert.Equal((0.0, 0.0), (none.collected, none.target));
        Assert.Null(Host.Await(GetMedLeaderboardAsync("sunny-paws", 100003)));
        // Without an event, progress and completion above answer quietly, but the amounts and the
        // board each report an error besides returning zeros or null.
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void Negative_kibbles_and_another_players_name_are_refused()
    {
        var mark = LogMark();
        AddKibblesToMedLeaderboard(Uid, -5, "Robin", 100004);
        AddKibblesToMedLeaderboard(Backend.Host.Tokens.CreateUser(), 5, "Robin", 100004);
        // The two calls run side by side and may finish in either order, so the statuses are
        // sorted: 400 for the negative amount, 403 for the other player's id.
        Assert.Equal(["400", "403"], RequestsSince(mark, 2).Select(r => r.Split(' ')[^1]).Order());
        // A report may arrive after its reply is logged, so the test steps on until both are in.
        Host.StepUntil(() => Errors.Count == 2);
    }
}
