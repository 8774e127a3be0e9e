using Plumo.Platform.Hosted;

/// <summary>The analytics facade's seam on the hosted services' analytics and authentication. Any thread.</summary>
public sealed class HostedAnalyticsBackend(HostedApp app) : IAnalyticsBackend
{
    public string? SignedInUserId => app.Auth.CurrentUser?.UserId;

    public void SetUserId(string? userId) => app.Analytics.SetUserId(userId);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var sent = new Parameter[parameters.Count];
        for (var i = 0; i < sent.Length; i++) sent[i] = new Parameter(parameters[i].Name, parameters[i].Value);
        app.Analytics.LogEvent(name, sent);
    }
}

/// <summary>The remote configuration's seam on the hosted services' remote configuration. Main thread.</summary>
public sealed class HostedRemoteConfigBackend(RemoteConfigClient client) : IRemoteConfigBackend
{
    public Task FetchAsync(TimeSpan maxCacheAge, CancellationToken ct) => client.FetchAsync(maxCacheAge, ct);

    public Task<bool> ActivateAsync(CancellationToken ct) => client.ActivateAsync();

    public DateTime FetchTime => client.Info.FetchTime;

    // The client reads a missing key as empty text; the game tells a missing key from an empty one.
    public RemoteConfigValue GetValue(string key) =>
        client.Keys.Contains(key) ? RemoteConfigValue.Of(client.GetValue(key).StringValue) : RemoteConfigValue.None;
}
