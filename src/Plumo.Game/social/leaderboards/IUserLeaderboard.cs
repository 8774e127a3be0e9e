/// <summary>The users' board of one signed-in player. Main thread.</summary>
public interface IUserLeaderboard
{
    void ClearCaches();

    Task<LeaderboardInfo> GetInfoAsync();

    Task UpdateEntryAsync(float plumosToAdd, string? nickname, int imageID);

    Task<IReadOnlyList<UserLeaderboardEntry>> GetTopEntriesAsync();

    Task<UserLeaderboardEntry> GetEntryAsync();

    Task<UserLeaderboardEntry> GetEntryAsync(string uid);
}

/// <summary>The dogs' boards of one signed-in player. Main thread.</summary>
public interface IDogsLeaderboard
{
    event DogsLeaderboardRankUpdatedHandler? rankUpdated;

    void ClearCaches();

    Task UpdateEntryAsync(int petID, float kibblesToAdd, string? nickname, int imageID);

    Task<IReadOnlyList<DogsLeaderboardEntry>> GetTopEntriesAsync(int petID);

    Task<DogsLeaderboardEntry> GetEntryAsync(int petID);

    Task<int> GetRankAsync(int petID);
}
