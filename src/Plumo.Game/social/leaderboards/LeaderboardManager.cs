/// <summary>
/// The leaderboards of the signed-in player: the users' board of the weekly competition and the dogs' boards. The
/// game-state load binds both to the player at each sign-in; until then, and once another player is signed in, the
/// board's reports and the screens' reads do nothing and find nothing. Re-raises the dogs' rank notices for the rank
/// labels. Main thread.
/// </summary>
public static class LeaderboardManager
{
    public static readonly TimeSpan CompetitionLength = TimeSpan.FromDays(7);

    public static IUserLeaderboard? userLeaderboard { get; private set; }
    public static IDogsLeaderboard? dogsLeaderboard { get; private set; }

    private static string? s_uid;

    // The boards answer only for the player they were bound to: a reward booked after a sign-out must not be written
    // to the previous player's entries.
    private static IUserLeaderboard? Users => s_uid != null && s_uid == DataBaseRef.UserID ? userLeaderboard : null;

    private static IDogsLeaderboard? Dogs => s_uid != null && s_uid == DataBaseRef.UserID ? dogsLeaderboard : null;

    /// <summary>Raised with (petID, rank) each time a dog rank is computed; subscribers stay across <see cref="Init"/>.</summary>
    public static event DogsLeaderboardRankUpdatedHandler? dogsLeaderboardRankUpdated;

    public static void Init(string uid)
    {
        if (dogsLeaderboard != null) dogsLeaderboard.rankUpdated -= OnDogsLeaderboardRankUpdated;
        userLeaderboard = new UserLeaderboard(uid);
        var dogs = new DogsLeaderboard(uid);
        dogs.rankUpdated += OnDogsLeaderboardRankUpdated;
        dogsLeaderboard = dogs;
        s_uid = uid;
        ClearCaches();
    }

    public static void ClearCaches()
    {
        userLeaderboard?.ClearCaches();
        dogsLeaderboard?.ClearCaches();
    }

    public static Task UpdateUserLeaderboardEntryAsync(float plumosToAdd, string? nickname, int imageID) =>
        Users?.UpdateEntryAsync(plumosToAdd, nickname, imageID) ?? NotReady(nameof(UpdateUserLeaderboardEntryAsync));

    public static Task<IReadOnlyList<UserLeaderboardEntry>> GetTopUserLeaderboardEntriesAsync() =>
        Users?.GetTopEntriesAsync() ?? NotReady<IReadOnlyList<UserLeaderboardEntry>>(nameof(GetTopUserLeaderboardEntriesAsync), []);

    /// <summary>The player's entry on the users' board with its place, read afresh.</summary>
    public static Task<UserLeaderboardEntry?> GetUserLeaderboardEntryAsync() =>
        Users is { } board ? AsNullable(board.GetEntryAsync()) : NotReady<UserLeaderboardEntry?>(nameof(GetUserLeaderboardEntryAsync), null);

    /// <summary>The running competition: the week up to the group record's end.</summary>
    public static async Task<DateTimeRange> GetCompetitionDatesAsync()
    {
        var board = Users ?? throw new InvalidOperationException("The leaderboards are not bound to a player yet.");
        var info = await board.GetInfoAsync();
        return new DateTimeRange(info.endDate - CompetitionLength, info.endDate);
    }

    public static Task UpdateDogsLeaderboardEntryAsync(float kibblesToAdd, string? nickname, int petID, int imageID) =>
        Dogs?.UpdateEntryAsync(petID, kibblesToAdd, nickname, imageID) ?? NotReady(nameof(UpdateDogsLeaderboardEntryAsync));

    public static Task<IReadOnlyList<DogsLeaderboardEntry>> GetTopDogsLeaderboardEntriesAsync(int petID) =>
        Dogs?.GetTopEntriesAsync(petID) ?? NotReady<IReadOnlyList<DogsLeaderboardEntry>>(nameof(GetTopDogsLeaderboardEntriesAsync), []);

    public static Task<DogsLeaderboardEntry?> GetDogsLeaderboardEntryAsync(int petID) =>
        Dogs is { } board ? AsNullable(board.GetEntryAsync(petID)) : NotReady<DogsLeaderboardEntry?>(nameof(GetDogsLeaderboardEntryAsync), null);

    public static async Task<int> GetDogsLeaderboardRank(int petID) =>
        Dogs is { } board ? await board.GetRankAsync(petID) : await NotReady(nameof(GetDogsLeaderboardRank), -1);

    public static void OnDogsLeaderboardRankUpdated(int petID, int rank) => dogsLeaderboardRankUpdated?.Invoke(petID, rank);

    private static async Task<T?> AsNullable<T>(Task<T> task) where T : class => await task;

    private static Task NotReady(string operation) => NotReady(operation, true);

    private static Task<T> NotReady<T>(string operation, T value)
    {
        Utility.Log(nameof(LeaderboardManager), operation + " before the leaderboards are bound to a player");
        return Task.FromResult(value);
    }
}
