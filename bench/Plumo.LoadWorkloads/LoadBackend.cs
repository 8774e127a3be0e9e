using Plumo.LocalBackend.Hosting;
using Plumo.Platform.Hosted;

namespace Plumo.LoadWorkloads;

/// <summary>
/// The local backend started in this process for a load run, with the two identities the workloads use: an admin
/// identity of the hosted documents (minted only in process, never read from a file) and one player's access
/// token. Disposing stops the backend; the data folder is the caller's.
/// </summary>
public sealed class LoadBackend : IAsyncDisposable
{
    private readonly string m_appName;

    private LoadBackend(LocalBackendHost host, HostedApp app, string playerToken)
    {
        Host = host;
        Admin = app;
        m_appName = app.Name;
        PlayerToken = playerToken;
    }

    public LocalBackendHost Host { get; }

    /// <summary>The hosted-services app signed in as an admin identity: it may write and delete any player's record.</summary>
    public HostedApp Admin { get; }

    /// <summary>An access token of a player the backend created for this run.</summary>
    public string PlayerToken { get; }

    public string BaseUrl => Host.BaseUrl;

    public static async Task<LoadBackend> StartAsync(string dataDir)
    {
        var host = await LocalBackendHost.StartAsync(dataDir).ConfigureAwait(false);
        try
        {
            // Each run its own app: the registry keeps apps by name for the whole process.
            var app = HostedApp.Create("loadtest-" + Guid.NewGuid().ToString("N"), new HostedOptions { EmulatorUrl = host.EmulatorUrl });
            await app.Auth.SignInWithCustomTokenAsync(host.MintCustomToken("loadtest", admin: true)).ConfigureAwait(false);
            return new LoadBackend(host, app, host.Tokens.Issue(host.Tokens.CreateUser()));
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        HostedApp.Remove(m_appName);
        await Host.DisposeAsync().ConfigureAwait(false);
    }
}
