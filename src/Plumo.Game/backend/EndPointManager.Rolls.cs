using System.Globalization;

/// <summary>The roll count on the backend and the player's free-roll bookkeeping.</summary>
public static partial class EndPointManager
{
    /// <summary>Why the roll count changes; sent by name. <see cref="ROLLED"/> is the only reason that spends.</summary>
    public enum IncrementRollsReason
    {
        DAILY = 0,
        HOURLY = 1,
        TILE_SMALL = 2,
        TILE_MEDIUM = 3,
        TILE_LARGE = 4,
        PET_IMPACT_PACKS = 5,
        PET_IMPACT_PLUMOS = 6,
        PET_BOND_DISCIPLINE = 7,
        PET_BOND_TRUST = 8,
        PET_BOND_WELL_BEING = 9,
        ROLLS_SUBSCRIPTION = 10,
        REFUND_PET_INFO = 11,
        ROLLED = 12,
        ADDS_WATCH_REWARD = 13,
        RETURNING_USER_BONUS = 14,
    }

    public sealed class IncrementRollsRequest
    {
        public int? petId { get; set; }
        public int multiplier { get; set; }
        public int increment { get; set; }
        public string? reason { get; set; }
    }

    public sealed class UpdateHourlyDailyRollsRequest
    {
        public string? reason { get; set; }
        public int increment { get; set; }
        public int hourlyRollsPerDayCount { get; set; }
    }

    /// <summary>
    /// Changes the roll count by increment × multiplier for the reason. True when the backend accepted it; a 400 is
    /// a warning, any other failure is reported; false either way, a cancellation included.
    /// </summary>
    public static Task<bool> UpdateRollsAsync(IncrementRollsReason reason, int increment, int multiplier, int? petId = null,
        CancellationToken cancellationToken = default)
    {
        var body = new IncrementRollsRequest { petId = petId, multiplier = multiplier, increment = increment, reason = reason.ToString() };
        return BadRequestAsWarning("Invalid request for increment rolls: ",
            () => SendInOrderAsync("PUT", JsonRequest(RestEnvironments.IncrementRolls, body), cancellationToken));
    }

    /// <summary>
    /// Grants the free daily or hourly rolls. Any other reason fails the task at once, unreported, with nothing sent;
    /// a failed request is reported and gives false.
    /// </summary>
    public static Task<bool> UpdateDailyHourlyRollsAsync(IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
        CancellationToken cancellationToken = default)
    {
        var url = RestEnvironments.UpdateDailyHourlyRolls;
        if (reason is not (IncrementRollsReason.DAILY or IncrementRollsReason.HOURLY))
        {
            return Task.FromException<bool>(new ArgumentException(
                string.Format(CultureInfo.InvariantCulture, "Invalid reason for {0} endpoint - {1}", url, reason), nameof(reason)));
        }
        var body = new UpdateHourlyDailyRollsRequest
        {
            reason = reason.ToString(), increment = increment, hourlyRollsPerDayCount = hourlyRollsPerDayCount,
        };
        return ReportAndDefault(async () =>
        {
            await SendAsync("PUT", JsonRequest(url, body), cancellationToken);
            return true;
        }, false);
    }

    /// <summary>Tells the backend how many rolls were played with a dog; nobody waits.</summary>
    public static void UpdateRollsSpent(int rollsSpent, string petID) =>
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.UpdateRolls, new { rolls = rollsSpent, petID })));

    /// <summary>Writes the whole free-roll bookkeeping; reported once, then the caller's task fails.</summary>
    public static Task SaveUserRollsDetailsAsync(string? userId, RollsDetails rollsDetails, CancellationToken cancellationToken = default) =>
        UpdateUserPropertyAsync(UserProperty.RollsDetails, rollsDetails, cancellationToken);
}
