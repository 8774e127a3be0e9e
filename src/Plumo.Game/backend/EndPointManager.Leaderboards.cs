/*
 * Reads and writes leaderboard entries and the group record over REST. The nested records are the
 * JSON bodies and replies; the methods fill a path, build the request with JsonRequest and send
 * it, using SendInOrderAsync for the two writes that add to a score. A failure while sending does
 * not reach the caller; the methods differ in whether a 404 is reported, logged, passed over in
 * silence or answered by creating the entry. The ranked read takes several steps: read, create
 * through UpdateUserLeaderboardEntryAsync, read again.
 */
using Plumo.Platform.Rest;

/// <summary>The dogs' boards (kibbles per player and dog) and the users' board (plumos, in groups).</summary>
public static partial class EndPointManager
{
    public sealed class LeaderboardDogItem
    {
        public string? id;
        public string? nickName;
        public double score;
        public long dogId;
    }

    /// <summary>
    /// The field names here (petID, imageID, nickname) differ from those of the reply (dogId,
    /// profileImageDogId, nickName). Json.NET maps by member name, so renaming a field changes the
    /// JSON.
    /// </summary>
    public sealed class CreateOrUpdateLeaderboardAnimalUserRequest
    {
        public long petID;
        public int kibblesToAdd;
        public string? nickname;
        public int imageID;
    }

    public sealed class CreateOrUpdateLeaderboardAnimalUserResponse
    {
        public string? id;
        public string? nickName;
        public double score;
        public long dogId;
        public int profileImageDogId;
    }

    public sealed class LeaderboardUserEntry
    {
        public string? id;
        public int group;
        public double plumos;
        public string? nickName;
    }

    public sealed class LeaderboardUserEntryWithRank
    {
        public string? id;
        public int group;
        public double plumos;
        public string? nickName;
        /// <summary>
        /// Taken from the reply; nothing here computes it.
        /// </summary>
        public int rank;
        public string? userName;
    }

    public sealed class TopUserLeaderboardEntry
    {
        public string? id;
        public int group;
        public double plumos;
        public string? nickName;
    }

    /// <summary>
    /// Serves as the body of the PUT and also as the type its reply is read into, so a change here
    /// affects both directions.
    /// </summary>
    public sealed class UpdateUserLeaderboardEntryRequest
    {
        public string? uid;
        /// <summary>
        /// An amount to add, not a new total: 0 creates an entry without giving it any plumos.
        /// </summary>
        public float plumosToAdd;
        public string? nickname;
        public int imageId;
    }

    public sealed class LeaderboardGroupInfo
    {
        public string? id;
        public int maxGroup;
        /// <summary>
        /// Timestamp is the nested class declared below, so a missing date is null and not second
        /// 0.
        /// </summary>
        public Timestamp? endDate;
        public string[]? groupsExisting;
    }

    public sealed class UpdateLeaderboardGroupInfoRequest
    {
        public int maxGroup;
    }

    /// <summary>Seconds since 1970-01-01 UTC plus nanoseconds.</summary>
    public sealed class Timestamp
    {
        public long seconds;
        public int nanos;

        /// <summary>UTC clock time; the nanoseconds in whole 100 ns ticks, the rest dropped.</summary>
        public DateTime ToDateTime() => Epoch.ToUtc(seconds, nanos);
    }

    /// <summary>
    /// The request is built inside the guarded call, so a failure to build it also ends as a report
    /// and null. A 404 is reported here too, unlike in GetLeaderboardUserEntryAsync.
    /// </summary>
    public static Task<LeaderboardDogItem?> GetLeaderboardDogItemAsync(int animalId, string userId, CancellationToken token = default) =>
        ReportAndDefault(() => SendAsync<LeaderboardDogItem>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardDogItem, animalId, userId)), token), null);

    /// <summary>
    /// Null means a failure or a reply without a value; a board without entries, sent as an empty
    /// array, stays an empty array.
    /// </summary>
    public static Task<LeaderboardDogItem[]?> GetLeaderboardTopUsersAsync(int animalId, CancellationToken token = default) =>
        ReportAndDefault(() => SendAsync<LeaderboardDogItem[]>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardTopUsers, animalId)), token), null);

    public static Task<CreateOrUpdateLeaderboardAnimalUserResponse?> CreateOrUpdateLeaderboardAnimalUserAsync(int petId, string uid,
        CreateOrUpdateLeaderboardAnimalUserRequest request, CancellationToken token = default)
    {
        // Built before the guard, so a body that cannot be serialised throws to the caller instead
        // of giving null. petId fills the path, while the body carries its own petID; both go out
        // as the caller set them.
        var rest = JsonRequest(RestEnvironments.Fill(RestEnvironments.CreateOrUpdateLeaderboardAnimalUser, petId, uid), request);
        // After the write that booked the kibbles: the backend counts a board's rewards against what was earned.
        return ReportAndDefault(() => SendInOrderAsync<CreateOrUpdateLeaderboardAnimalUserResponse>("PUT", rest, token), null);
    }

    public static Task<TopUserLeaderboardEntry[]?> GetTopUsersLeaderboardAsync(CancellationToken token = default) =>
        ReportAndDefault(() => SendAsync<TopUserLeaderboardEntry[]>("GET",
            JsonRequest(RestEnvironments.GetLeaderboardTopUsersByPlumos), token), null);

    /// <summary>
    /// A 404 gives null without a report, since a player may have no entry yet. This read creates
    /// nothing; the ranked one below does.
    /// </summary>
    public static Task<LeaderboardUserEntry?> GetLeaderboardUserEntryAsync(string uid, CancellationToken token = default) =>
        NotFoundAsNoData(() => SendAsync<LeaderboardUserEntry>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardUserEntry, uid)), token), null);

    /// <summary>
    /// The player's entry with rank. When the backend has none (404), it is created once with 0 plumos and the
    /// nickname and image id the game holds, then read again. Never fails; none after a failure.
    /// </summary>
    public static async Task<LeaderboardUserEntryWithRank?> GetLeaderboardUserEntryWithRankAsync(string uid, CancellationToken token = default)
    {
        var address = RestEnvironments.Fill(RestEnvironments.GetLeaderboardUserEntryWithRank, uid);
        try
        {
            // A reply that reads as null is returned as it is; only a 404 goes on to the creation
            // below.
            return await SendAsync<LeaderboardUserEntryWithRank>("GET", JsonRequest(address), token);
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            Log("Leaderboard entry for user " + uid + " doesn't exist, creating with initial values");
        }
        catch (Exception e)
        {
            // Any other failure, a cancellation included, stops here: it does not show that the
            // entry is missing, so nothing is written.
            Utility.LogAndReport(e);
            return null;
        }

        // Name and image come from the same source. MainGameData counts only with a non-null
        // nickname, though an empty one will do; otherwise UserData is used, with a null nickname
        // turned into "". With neither, the entry starts with "" and image 0.
        var (nickname, imageId) = DataBaseRef.MainGameData is { nickName: not null } view ? (view.nickName, view.profileImageDogId)
            : DataBaseRef.UserData is { } user ? (user.nickName ?? "", user.profileImageDogId)
            : ("", 0);
        // Awaited before the second read, which would otherwise race the creation and could get
        // another 404.
        var created = await UpdateUserLeaderboardEntryAsync(uid,
            new UpdateUserLeaderboardEntryRequest { uid = uid, plumosToAdd = 0, nickname = nickname, imageId = imageId }, token);
        // Null stands for a 404, a failure or an empty reply. UpdateUserLeaderboardEntryAsync has
        // already logged or reported the first two, so a warning is enough here.
        if (created == null)
        {
            Warn("Failed to create leaderboard entry for user " + uid);
            return null;
        }
        try
        {
            return await SendAsync<LeaderboardUserEntryWithRank>("GET", JsonRequest(address), token);
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            // A second 404 ends the attempt. There is no loop, so one call sends at most two reads
            // and one write.
            Warn("Entry still doesn't exist after creation attempt for user " + uid);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        return null;
    }

    /// <summary>Adds plumos to the player's entry; the reply read as the request record. A 404 is only logged.</summary>
    public static async Task<UpdateUserLeaderboardEntryRequest?> UpdateUserLeaderboardEntryAsync(string uid,
        UpdateUserLeaderboardEntryRequest request, CancellationToken token = default)
    {
        // Outside the try, so a failure to build the request fails the returned task, while a
        // failure in sending gives null.
        var rest = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdateUserLeaderboardEntry, uid), request);
        try
        {
            return await SendInOrderAsync<UpdateUserLeaderboardEntryRequest>("PUT", rest, token);
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            // Nothing is created or sent again at this point; the caller gets null, which the
            // ranked read takes as a failed creation.
            Log("Leaderboard entry not found for user " + uid + ", will be created on first update");
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        return null;
    }

    /// <summary>
    /// Null has two meanings here, no record or a reported failure. A caller that must tell them
    /// apart uses ReadLeaderboardGroupInfoAsync.
    /// </summary>
    public static Task<LeaderboardGroupInfo?> GetLeaderboardGroupInfoAsync(string id, CancellationToken token = default) =>
        NotFoundAsNoData(() => SendAsync<LeaderboardGroupInfo>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardGroupInfo, id)), token), null);

    /// <summary>
    /// The group record as <see cref="GetLeaderboardGroupInfoAsync"/> reads it, and whether a missing record came from
    /// a failure other than a 404 (reported), so that the caller does not take the fallback for the backend's values.
    /// </summary>
    public static async Task<(LeaderboardGroupInfo? Info, bool Failed)> ReadLeaderboardGroupInfoAsync(string id, CancellationToken token = default)
    {
        try
        {
            // Failed is false even when the reply reads as null: the backend answered, it just
            // gave no record.
            return (await SendAsync<LeaderboardGroupInfo>("GET", JsonRequest(RestEnvironments.Fill(RestEnvironments.GetLeaderboardGroupInfo, id)), token), false);
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            return (null, false);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            // The only path that sets Failed; a cancelled read ends here as well.
            return (null, true);
        }
    }

    /// <summary>
    /// The caller gets a plain Task, so it cannot see whether the write succeeded: a 404 completes
    /// in silence, and another failure completes after its report.
    /// </summary>
    public static Task UpdateLeaderboardGroupInfoMaxGroupAsync(string id, int maxGroup, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdateLeaderboardGroupInfoMaxGroup, id),
            new UpdateLeaderboardGroupInfoRequest { maxGroup = maxGroup });
        return NotFoundAsNoData(async () =>
        {
            await SendAsync("PUT", request, token);
            // NotFoundAsNoData needs a value to return; this one is dropped with the Task return
            // type.
            return true;
        }, false);
    }
}
