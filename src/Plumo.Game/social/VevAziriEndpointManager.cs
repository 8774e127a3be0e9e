namespace VevAziri;

/// <summary>The body of a nickname change.</summary>
public sealed class NickName
{
    public string? nickName { get; set; }
}

/// <summary>The team feature's backend calls; so far the player's public nickname.</summary>
public static class VevAziriEndpointManager
{
    /// <summary>
    /// PUT "/rest/users/profile" with the name. Every failure reaches the caller: a refusal as the request error with
    /// its HTTP status, a cancellation as such. Main thread.
    /// </summary>
    public static async Task SaveNickname(NickName nickName, CancellationToken ct)
    {
        await EndPointManager.SendAsync("PUT", EndPointManager.JsonRequest(RestEnvironments.SaveNickname, nickName), ct);
        ct.ThrowIfCancellationRequested();
    }
}
