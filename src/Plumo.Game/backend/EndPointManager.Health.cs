/// <summary>The dogs' health bars, which the backend keeps and computes.</summary>
public static partial class EndPointManager
{
    public const string IncreaseHealthFailedPrefix = "Failed to Increase Health: ";

    public sealed class HealthCallback
    {
        public int petId;
        public int health;
    }

    public sealed class HealthCallbackWrapper
    {
        public List<HealthCallback>? result;
    }

    /// <summary>The health of the given dogs: POST "/rest/users/pets/health" with the id array. Wrapped report: none.</summary>
    public static Task<HealthCallbackWrapper?> GetPetsHealthAsync(int[] petIDs, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.GetHealth, petIDs);
        return WrappedReport("Failed to get pets health: ", () => SendAsync<HealthCallbackWrapper>("POST", request, token), null);
    }

    /// <summary>Adds health to one dog: PATCH "/rest/users/pets/{petID}/health". Reported twice on failure; none.</summary>
    public static Task<HealthCallback?> IncreaseHealthAsync(int petID, int healthToAdd, AddHealthReason reason, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.IncreaseHealth, petID), HealthBody(healthToAdd, reason));
        // In the write order: the backend gives a reward's health only after the write that booked the reward.
        return DoubleReport(() => SendInOrderAsync<HealthCallback>("PATCH", request, token));
    }

    /// <summary>Adds health to every dog of the player's: PUT "/rest/users/pets/health". Reported twice on failure; none.</summary>
    public static Task<HealthCallbackWrapper?> IncreaseAllDogsHealthAsync(int healthToAdd, AddHealthReason reason, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.IncreaseAllPetsHealth, HealthBody(healthToAdd, reason));
        return DoubleReport(() => SendInOrderAsync<HealthCallbackWrapper>("PUT", request, token));
    }

    // The reason goes by name; a value outside the table goes as its decimal text.
    private static object HealthBody(int health, AddHealthReason reason) => new { health, reason = reason.ToString() };

    // The wrapped error first, then the caught one with its request context.
    private static async Task<T?> DoubleReport<T>(Func<Task<T?>> work) where T : class
    {
        try
        {
            return await work();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(new BackendOperationException(IncreaseHealthFailedPrefix + e.Message, e));
            Utility.LogAndReport(e);
            return null;
        }
    }
}
