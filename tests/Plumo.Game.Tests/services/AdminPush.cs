/*
 * Posts a push message over HTTP to the local backend's messaging endpoint, authorised by a
 * freshly minted ID token that carries the admin claim.
 */
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Auth;

namespace Plumo.Game.Tests.Services;

/// <summary>Sends a push message of a kind to a player, as the backend's admin tools do.</summary>
internal static class AdminPush
{
    public static void Send(HeadlessHost host, LocalBackendFixture backend, string uid, string kind, Dictionary<string, string> data)
    {
        // The token belongs to a fixed tool id, not to the receiving player, who appears only as
        // uid in the request body.
        var admin = backend.Host.HostedTokens.MintIdToken(new HostedClaims("admin0tool", HostedTokenKind.Id, 0, Admin: true));
        var request = new Plumo.Platform.Rest.RestRequest
        {
            Uri = backend.Host.EmulatorUrl + "/messaging/send",
            Method = "POST",
            ContentType = "application/json",
            BodyString = Newtonsoft.Json.JsonConvert.SerializeObject(new { uid, kind, data }),
            Headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + admin },
        };
        host.Await(BackEnd.RestHelper.AsAwaitable(Plumo.Platform.Rest.RestClient.Send(request), default));
    }
}
