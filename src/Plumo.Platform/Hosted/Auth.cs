using Newtonsoft.Json.Linq;
using Plumo.Engine;

namespace Plumo.Platform.Hosted;

/// <summary>A signed-in user of the hosted services.</summary>
public sealed class HostedUser
{
    private readonly HostedAuth m_auth;

    internal HostedUser(HostedAuth auth, string userId)
    {
        m_auth = auth;
        UserId = userId;
    }

    public string UserId { get; }

    /// <summary>The identity token; <paramref name="forceRefresh"/> fetches a new one even when the current one is fresh.</summary>
    public Task<string> GetIdTokenAsync(bool forceRefresh, CancellationToken ct = default) => m_auth.TokenForAsync(this, forceRefresh, ct);
}

/// <summary>
/// Authentication: sign in with a custom token that the backend minted, the current user, identity tokens and
/// sign-out. <see cref="StateChanged"/> is raised on the main thread with the new user (or null).
/// </summary>
public sealed class HostedAuth
{
    private static readonly TimeSpan s_refreshMargin = TimeSpan.FromMinutes(5);

    private readonly EmulatorChannel m_channel;
    private readonly object m_gate = new();
    private string? m_idToken;
    private string? m_refreshToken;
    private DateTime m_expiresUtc;

    internal HostedAuth(EmulatorChannel channel) => m_channel = channel;

    public HostedUser? CurrentUser { get; private set; }

    public event Action<HostedUser?>? StateChanged;

    public async Task<HostedUser> SignInWithCustomTokenAsync(string customToken, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(customToken);
        var session = await SessionFromAsync("/auth/sign-in", new JObject { ["customToken"] = customToken }, ct);
        var user = new HostedUser(this, (string)session["uid"]!);
        lock (m_gate) Keep(session);
        CurrentUser = user;
        Raise(user);
        return user;
    }

    public void SignOut()
    {
        var had = CurrentUser != null;
        lock (m_gate)
        {
            m_idToken = m_refreshToken = null;
        }
        CurrentUser = null;
        if (had) Raise(null);
    }

    internal async Task<string> TokenForAsync(HostedUser user, bool forceRefresh, CancellationToken ct)
    {
        if (!ReferenceEquals(user, CurrentUser)) throw new HostedServiceException("This user is signed out.", 401, 14);
        return await CurrentTokenAsync(forceRefresh, ct) ?? throw new HostedServiceException("This user is signed out.", 401, 14);
    }

    /// <summary>The identity token of the current user (refreshed when near its end), or null when signed out.</summary>
    internal async Task<string?> CurrentTokenAsync(bool forceRefresh, CancellationToken ct)
    {
        string? refresh;
        lock (m_gate)
        {
            if (m_refreshToken == null) return null;
            if (!forceRefresh && m_idToken != null && DateTime.UtcNow < m_expiresUtc - s_refreshMargin) return m_idToken;
            refresh = m_refreshToken;
        }
        var session = await SessionFromAsync("/auth/refresh", new JObject { ["refreshToken"] = refresh }, ct).ConfigureAwait(false);
        lock (m_gate)
        {
            // A sign-out while refreshing wins.
            if (m_refreshToken != refresh) return m_idToken;
            Keep(session);
            return m_idToken;
        }
    }

    private Task<JToken> SessionFromAsync(string path, JObject body, CancellationToken ct) =>
        new EmulatorChannel(m_channel.BaseUrl).SendAsync(HttpMethod.Post, path, body, ct);

    private void Keep(JToken session)
    {
        m_idToken = (string)session["idToken"]!;
        m_refreshToken = (string)session["refreshToken"]!;
        m_expiresUtc = DateTime.UtcNow.AddSeconds((double?)session["expiresIn"] ?? 3600);
    }

    private void Raise(HostedUser? user) => MainThread.Post(() => StateChanged?.Invoke(user));
}
