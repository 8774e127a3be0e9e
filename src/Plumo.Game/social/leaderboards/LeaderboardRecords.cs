/// <summary>Raised with the dog and the player's place on its board (from 0; -1 when not in its top list).</summary>
public delegate void DogsLeaderboardRankUpdatedHandler(int petID, int rank);

/// <summary>A player's entry on the users' board of the running competition.</summary>
public sealed class UserLeaderboardEntry
{
    public float plumos;
    public int group;
    public string? nickName;
    public int profileImageDogId;
    public int rank = -1;
    public string? userName;
}

/// <summary>A player's entry on one dog's board.</summary>
public sealed class DogsLeaderboardEntry
{
    public float score;
    public string? nickName;
    public int dogId;
    public int profileImageDogId;
    public int rank = -1;
    public string? userName;
}

/// <summary>The group record of the running competition.</summary>
public sealed class LeaderboardInfo
{
    public int maxGroup;
    public DateTime endDate;

    /// <summary>The read failed for another reason than a missing record: <see cref="maxGroup"/> is not the backend's.</summary>
    public bool unknown;
}

/// <summary>A span of time between two UTC instants.</summary>
public readonly struct DateTimeRange
{
    public DateTimeRange(DateTime start, DateTime end)
    {
        this.start = start;
        this.end = end;
    }

    public DateTimeRange(DateTime start, TimeSpan duration) : this(start, start + duration)
    {
    }

    public DateTime start { get; }
    public DateTime end { get; }
    public TimeSpan duration => end - start;
}
