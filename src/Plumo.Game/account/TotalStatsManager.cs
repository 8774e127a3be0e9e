using Newtonsoft.Json.Linq;

/// <summary>The global totals: plumos sent by all players and dogs adopted.</summary>
public readonly record struct TotalStats(long plumos, int rescued);

/// <summary>The three backend calls of the global totals. Bound to the backend operations by the app.</summary>
public interface ITotalStatsSource
{
    /// <summary>GET "/rest/general/plumos": the total, or none on failure (reported).</summary>
    Task<double?> GetTotalPlumosAsync(CancellationToken ct);

    /// <summary>GET "/rest/general/get-all-adopted-count": the count, or 0 when unreadable or on failure (reported).</summary>
    Task<int> GetGlobalAdoptedCountAsync(CancellationToken ct);

    /// <summary>Adds plumos to the global total without waiting.</summary>
    void UpdateTotalPlumos(float score);
}

/// <summary>
/// The global totals for the welcome page, kept in the stored settings at the highest value ever seen, so they show
/// at once on the next start, also offline, and never go down. Main thread.
/// </summary>
public static class TotalStatsManager
{
    public static ITotalStatsSource Source { get; set; } = new RestTotalStatsSource();

    public static async Task<TotalStats> GetTotalStatsAsync(CancellationToken ct)
    {
        var plumosTask = GetTotalPlumosAsync(ct);
        var rescuedTask = GetTotalRescuedAsync(ct);
        ct.ThrowIfCancellationRequested();
        var plumos = await OrZero(plumosTask);
        var rescued = await OrZero(rescuedTask);
        return new TotalStats(plumos, rescued);
    }

    public static async Task<long> GetTotalPlumosAsync(CancellationToken ct)
    {
        var shell = AccountShell.Current;
        try
        {
            var reply = await Source.GetTotalPlumosAsync(ct);
            if (reply is not { } total) return shell.TotalPlumos;
            var fetched = (long)Math.Round(total, MidpointRounding.ToEven);
            if (shell.TotalPlumos >= fetched) return shell.TotalPlumos;
            shell.TotalPlumos = fetched;
            return fetched;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return shell.TotalPlumos;
        }
    }

    public static async Task<int> GetTotalRescuedAsync(CancellationToken ct)
    {
        var shell = AccountShell.Current;
        try
        {
            var fetched = await Source.GetGlobalAdoptedCountAsync(ct);
            if (shell.TotalRescuedDogs >= fetched) return shell.TotalRescuedDogs;
            shell.TotalRescuedDogs = fetched;
            return fetched;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return shell.TotalRescuedDogs;
        }
    }

    public static void UpdateTotalPlumosScore(float score) => Source.UpdateTotalPlumos(score);

    private static async Task<T> OrZero<T>(Task<T> task) where T : struct
    {
        try
        {
            return await task;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return default;
        }
    }
}

/// <summary>The totals' backend calls over the backend client, with the operations' conventions.</summary>
public sealed class RestTotalStatsSource : ITotalStatsSource
{
    /// <summary>Whether the server is up; the game-state store sets it. Plumos are added only while it is.</summary>
    public Func<bool> IsServerAvailable { get; set; } = () => true;

    public Task<double?> GetTotalPlumosAsync(CancellationToken ct) => EndPointManager.ReportAndDefault(async () =>
    {
        var reply = await EndPointManager.SendAsync<JObject>("GET", EndPointManager.JsonRequest(RestEnvironments.GetTotalPlumos), ct);
        return (double?)reply?["totalPlumos"];
    }, (double?)null);

    public Task<int> GetGlobalAdoptedCountAsync(CancellationToken ct) => EndPointManager.ReportAndDefault(async () =>
    {
        var reply = await EndPointManager.SendAsync("GET", EndPointManager.JsonRequest(RestEnvironments.GetGlobalAdoptedCount), ct);
        return int.TryParse(reply.Text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture,
            out var count) ? count : 0;
    }, 0);

    public void UpdateTotalPlumos(float score)
    {
        if (!IsServerAvailable()) return;
        EndPointManager.FireAndForget(EndPointManager.Send("PUT",
            EndPointManager.JsonRequest(RestEnvironments.AddPlumosToTotal, new { plumos = score })));
    }
}
