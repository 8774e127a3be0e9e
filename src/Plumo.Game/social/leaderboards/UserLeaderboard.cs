/// <summary>
/// The users' board of the weekly competition for one player, with small caches so that the page and the board do
/// not call the backend on every view: the group record until the competition ends, the player's entry with the
/// local running total, and the top list until an update can change it. Main thread.
/// </summary>
public sealed class UserLeaderboard(string uid) : IUserLeaderboard
{
    public const int TopEntriesCount = 10;
    public const string SortField = "plumos";
    public const string GroupInfoId = "1";
    public const float PlumosPerGroup = 5f;

    public string UserID { get; } = uid;

    public LeaderboardInfo? cachedInfo { get; private set; }
    public UserLeaderboardEntry? cachedEntry { get; private set; }
    public IReadOnlyList<UserLeaderboardEntry>? cachedTopEntries { get; private set; }

    // Updates that find no entry cached share this one read, so that none of their plumos is lost to another's.
    private Task<UserLeaderboardEntry>? m_firstRead;

    public static int GroupOf(float plumos) => (int)MathF.Floor(plumos / PlumosPerGroup);

    public void ClearCaches()
    {
        cachedInfo = null;
        cachedEntry = null;
        cachedTopEntries = null;
        m_firstRead = null;
    }

    public async Task UpdateEntryAsync(float plumosToAdd, string? nickname, int imageID)
    {
        // The backend takes only positive amounts; nothing (or NaN) is not a reward.
        if (!(plumosToAdd > 0)) return;
        var entry = cachedEntry ?? await (m_firstRead ??= ReadFirstEntryAsync());
        var oldGroup = entry.group;
        var newGroup = GroupOf(entry.plumos + plumosToAdd);
        entry.nickName = nickname;
        entry.group = newGroup;
        entry.plumos += plumosToAdd;
        entry.profileImageDogId = imageID;
        await EndPointManager.UpdateUserLeaderboardEntryAsync(UserID, new EndPointManager.UpdateUserLeaderboardEntryRequest
        {
            uid = UserID, nickname = nickname, plumosToAdd = plumosToAdd, imageId = imageID,
        });

        var followUps = new List<Task>();
        if (newGroup != oldGroup) followUps.Add(UpdateGroups(oldGroup, newGroup));
        if (TopListMayChange(entry))
        {
            cachedTopEntries = null;
            followUps.Add(GetTopEntriesAsync());
        }
        if (followUps.Count > 0) await Task.WhenAll(followUps);
        cachedEntry = entry;
    }

    private async Task<UserLeaderboardEntry> ReadFirstEntryAsync()
    {
        try
        {
            return await GetEntryAsync();
        }
        finally
        {
            m_firstRead = null;
        }
    }

    private bool TopListMayChange(UserLeaderboardEntry entry) =>
        cachedTopEntries is not { Count: > 0 } top || top.Any(e => e.userName == UserID) || top[^1].plumos < entry.plumos;

    public async Task UpdateGroups(int oldGroup, int newGroup)
    {
        // Only a player rising into a group can be the first there; a fall says nothing of the highest group.
        if (newGroup <= oldGroup) return;
        var info = await GetInfoAsync();
        // A record that could not be read says nothing of the highest group: writing from it could lower the real one.
        if (info.unknown || info.maxGroup >= newGroup) return;
        info.maxGroup = newGroup;
        await UpdateInfoAsync(info);
    }

    public async Task UpdateInfoAsync(LeaderboardInfo value)
    {
        cachedInfo = value;
        await EndPointManager.UpdateLeaderboardGroupInfoMaxGroupAsync(GroupInfoId, value.maxGroup);
    }

    public async Task<LeaderboardInfo> GetInfoAsync()
    {
        if (cachedInfo != null)
        {
            if (OnlineTime.GetRealTime() < cachedInfo.endDate) return cachedInfo;
            ClearCaches();
        }
        var (reply, failed) = await EndPointManager.ReadLeaderboardGroupInfoAsync(GroupInfoId);
        // Without a record the competition counts as ended now, so the next call reads again.
        cachedInfo = reply != null
            ? new LeaderboardInfo { maxGroup = reply.maxGroup, endDate = reply.endDate?.ToDateTime() ?? OnlineTime.GetRealTime() }
            : new LeaderboardInfo { maxGroup = 0, endDate = OnlineTime.GetRealTime(), unknown = failed };
        return cachedInfo;
    }

    public async Task<IReadOnlyList<UserLeaderboardEntry>> GetTopEntriesAsync()
    {
        if (cachedTopEntries != null) return cachedTopEntries;
        var reply = await EndPointManager.GetTopUsersLeaderboardAsync();
        cachedTopEntries = reply is { Length: > 0 }
            ? reply.Select((item, i) => new UserLeaderboardEntry
            {
                plumos = (float)item.plumos, nickName = item.nickName, group = item.group, userName = item.id, profileImageDogId = 0, rank = i,
            }).ToList()
            : [];
        return cachedTopEntries;
    }

    public async Task<UserLeaderboardEntry> GetEntryAsync()
    {
        var entry = await GetEntryAsync(UserID);
        cachedEntry = entry;
        return entry;
    }

    public async Task<UserLeaderboardEntry> GetEntryAsync(string uid)
    {
        var reply = await EndPointManager.GetLeaderboardUserEntryWithRankAsync(uid);
        if (reply == null) return new UserLeaderboardEntry { userName = uid, group = -1, plumos = 0, profileImageDogId = 0 };
        return new UserLeaderboardEntry
        {
            nickName = reply.nickName, plumos = (float)reply.plumos, group = reply.group, profileImageDogId = 0, rank = reply.rank,
            userName = reply.userName ?? reply.id,
        };
    }
}
