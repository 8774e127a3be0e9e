using Plumo.Platform.Rest;

/// <summary>
/// The daily and hourly grant as the main game page books it: granted, refused as already granted (409, which the
/// page counts as done), or failed (reported; tried again on the next pass). Main thread.
/// </summary>
public class FreeRollsClient
{
    public enum Outcome
    {
        Granted = 0,
        AlreadyGranted = 1,
        Failed = 2,
    }

    public static FreeRollsClient Current { get; set; } = new();

    public virtual async Task<Outcome> GrantAsync(EndPointManager.IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
        CancellationToken cancellationToken)
    {
        try
        {
            await EndPointManager.GrantDailyHourlyRollsAsync(reason, increment, hourlyRollsPerDayCount, cancellationToken);
            return Outcome.Granted;
        }
        catch (RequestError e) when (e.StatusCode == 409)
        {
            return Outcome.AlreadyGranted;
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return Outcome.Failed;
        }
    }
}

public static partial class EndPointManager
{
    /// <summary>Books a free daily or hourly grant; a refusal fails the task with the request's error, unreported.</summary>
    public static Task GrantDailyHourlyRollsAsync(IncrementRollsReason reason, int increment, int hourlyRollsPerDayCount,
        CancellationToken cancellationToken)
    {
        var body = new UpdateHourlyDailyRollsRequest { reason = reason.ToString(), increment = increment, hourlyRollsPerDayCount = hourlyRollsPerDayCount };
        return SendAsync("PUT", JsonRequest(RestEnvironments.UpdateDailyHourlyRolls, body), cancellationToken);
    }
}
