/// <summary>
/// The dogs' boards of one player: the player's entry and the top list of each dog, kept until the player's own
/// update of that dog (which drops its top list) or the next sign-in. Main thread.
/// </summary>
public sealed class DogsLeaderboard(string uid) : IDogsLeaderboard
{
    public const int TopEntriesCount = 5;

    public string UserID { get; } = uid;

    public Dictionary<int, DogsLeaderboardEntry> CachedEntries { get; } = new();
    public Dictionary<int, IReadOnlyList<DogsLeaderboardEntry>> CachedTopEntries { get; } = new();

    public event DogsLeaderboardRankUpdatedHandler? rankUpdated;

    public void ClearCaches()
    {
        CachedEntries.Clear();
        CachedTopEntries.Clear();
    }

    public async Task UpdateEntryAsync(int petID, float kibblesToAdd, string? nickname, int imageID)
    {
        try
        {
            // The backend counts whole kibbles only; an amount that comes to none (or less) is not sent.
            var whole = (int)kibblesToAdd;
            if (whole <= 0) return;
            var reply = await EndPointManager.CreateOrUpdateLeaderboardAnimalUserAsync(petID, UserID,
                new EndPointManager.CreateOrUpdateLeaderboardAnimalUserRequest { petID = petID, kibblesToAdd = whole, nickname = nickname, imageID = imageID });
            if (reply == null) return;
            CachedEntries[petID] = new DogsLeaderboardEntry
            {
                dogId = (int)reply.dogId, userName = reply.id ?? UserID, score = (float)reply.score, nickName = reply.nickName,
                profileImageDogId = reply.profileImageDogId, rank = -1,
            };
            CachedTopEntries.Remove(petID);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    public async Task<IReadOnlyList<DogsLeaderboardEntry>> GetTopEntriesAsync(int petID)
    {
        if (CachedTopEntries.TryGetValue(petID, out var cached)) return cached;
        var reply = await EndPointManager.GetLeaderboardTopUsersAsync(petID);
        IReadOnlyList<DogsLeaderboardEntry> list = reply is { Length: > 0 }
            ? reply.Select((item, i) => new DogsLeaderboardEntry
            {
                nickName = item.nickName, score = (float)item.score, dogId = (int)item.dogId, userName = item.id, profileImageDogId = 0, rank = i,
            }).ToList()
            : [];
        CachedTopEntries[petID] = list;
        return list;
    }

    public async Task<DogsLeaderboardEntry> GetEntryAsync(int petID)
    {
        if (CachedEntries.TryGetValue(petID, out var cached)) return cached;
        var reply = await EndPointManager.GetLeaderboardDogItemAsync(petID, UserID);
        var view = DataBaseRef.MainGameData;
        // The backend answers a player who has given the dog nothing with a blank row: it is the player's own, so it
        // takes the player's own name and picture.
        if (reply == null || (reply.score == 0 && string.IsNullOrEmpty(reply.nickName)))
        {
            var own = new DogsLeaderboardEntry
            {
                nickName = view?.nickName, profileImageDogId = view?.profileImageDogId ?? 0, score = (float)(reply?.score ?? 0), dogId = petID,
                userName = UserID, rank = -1,
            };
            CachedEntries[petID] = own;
            return own;
        }
        var entry = new DogsLeaderboardEntry
        {
            nickName = reply.nickName, score = (float)reply.score, userName = reply.id, dogId = (int)reply.dogId, profileImageDogId = 0, rank = -1,
        };
        CachedEntries[petID] = entry;
        entry.rank = await GetRankAsync(petID);
        return entry;
    }

    public async Task<int> GetRankAsync(int petID)
    {
        var list = await GetTopEntriesAsync(petID);
        var rank = list.FirstOrDefault(e => e.userName == UserID)?.rank ?? -1;
        rankUpdated?.Invoke(petID, rank);
        return rank;
    }
}
