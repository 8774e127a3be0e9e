/*
 * Follows what operations publish to where players read it: an admin's request writes an event, a
 * campaign or the version document, and a player's or an anonymous request reads it back. Some
 * checks look straight into the host's document store, which shows that a refused request wrote
 * nothing. The tests share one host and its documents, so the event tests work in the channel of a
 * new user and the version test deletes the document it set.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>The channels only the backend writes, the operations paths that publish on them, and the IP lookup.</summary>
public sealed class ServerChannelsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private string AdminToken => backend.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));

    private string IdToken(string uid) => backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0));

    [Theory]
    [InlineData(null, 403)]
    [InlineData("player", 403)]
    [InlineData("admin", 200)]
    public void Only_operations_tools_publish_server_events(string? who, int expected)
    {
        var (uid, _) = backend.NewUser();
        // Null sends no token at all, and such a request gets the same 403 as a signed-in player.
        var bearer = who switch { "admin" => AdminToken, "player" => IdToken(uid), _ => null };

        var (status, _, _) = backend.Send(backend.Request(HttpMethod.Post, $"/ops/server-events/{uid}", bearer,
            "{\"eventType\":\"ROLLS_CHANGE\",\"data\":{\"amount\":5,\"action\":\"INCREASE\"}}"));

        Assert.Equal(expected, status);
        // The uid is new, so its channel starts empty: one document means the publish was stored,
        // zero means the refusal stopped it before the write.
        Assert.Equal(expected == 200 ? 1 : 0, backend.Host.Documents.Query(ServerEvents.EventsOf(uid), []).Count);
    }

    [Fact]
    public void A_published_event_is_pending_for_its_player_only_until_the_player_consumes_it()
    {
        var (uid, _) = backend.NewUser();
        var (other, _) = backend.NewUser();
        // Published by a direct call and not through the operations path; 7 and 8 come back below
        // as petIds.
        var published = ServerEvents.HealthChanged(backend.Host.Documents, uid, 7, 8);
        // An event counts as pending while its consumedAt is null, so the same query serves before
        // and after the player consumes it.
        var pending = $"{{\"collection\":\"{ServerEvents.EventsOf(uid)}\",\"where\":[{{\"field\":\"consumedAt\",\"value\":null}}]}}";

        var (status, reply, _) = backend.Send(backend.Request(HttpMethod.Post, "/emulator/query", IdToken(uid), pending));
        Assert.Equal(200, status);
        var doc = Assert.Single((JArray)reply!["documents"]!);
        Assert.Equal("HEALTH_CHANGE", (string?)doc["data"]!["eventType"]);
        Assert.Equal([7L, 8L], doc["data"]!["data"]!["petIds"]!.Values<long>());
        // Another player's channel is refused outright, not answered with an empty list.
        Assert.Equal(403, backend.Send(backend.Request(HttpMethod.Post, "/emulator/query", IdToken(other), pending)).Status);

        // The player marks its own event. The $serverTimestamp marker asks the backend to fill in
        // the time, after which consumedAt is no longer null and the event leaves the pending
        // query.
        Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Patch, "/emulator/documents/" + published.Path, IdToken(uid),
            "{\"consumedAt\":{\"$serverTimestamp\":true}}")).Status);
        (_, reply, _) = backend.Send(backend.Request(HttpMethod.Post, "/emulator/query", IdToken(uid), pending));
        Assert.Empty((JArray)reply!["documents"]!);
    }

    [Fact]
    public void The_version_path_follows_the_version_document_that_operations_set()
    {
        var (_, token) = backend.NewUser();

        Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Put, "/ops/version", AdminToken,
            "{\"minRequired\":2.5,\"isServersOnline\":false,\"serversMaintenanceInfo\":\"Back soon\"}")).Status);
        var (status, reply, _) = backend.Send(backend.Request(HttpMethod.Get, "/rest/general/version", token));

        Assert.Equal(200, status);
        // The flag is written as isServersOnline but answered as serversOnline, so the path
        // translates the document and does not pass it through.
        Assert.Equal((2.5, false, "Back soon"), ((double)reply!["minRequired"]!, (bool)reply["serversOnline"]!, (string?)reply["serversMaintenanceInfo"]));
        // The host outlives this test, and a document left behind would keep announcing offline
        // servers to the class's other tests.
        backend.Host.Documents.Delete(ServerEvents.VersionDocument);
    }

    [Fact]
    public void A_campaign_is_stamped_with_the_backend_time_and_readable_by_anyone()
    {
        var (status, reply, _) = backend.Send(backend.Request(HttpMethod.Post, "/ops/campaigns", AdminToken,
            "{\"eventType\":\"CAMPAIGN_STARTED\",\"campaignType\":\"MAIN_BAR\"}"));
        Assert.Equal(200, status);

        // Sent without a token, using the id from the publish reply to form the document's path.
        var (read, doc, _) = backend.Send(backend.Request(HttpMethod.Get, $"/emulator/documents/{ServerEvents.CampaignChannel}/{reply!["id"]}"));
        Assert.Equal(200, read);
        // The comparison is exact because both sides come from the fixture's clock.
        // AdjustToUniversal keeps the parsed time in UTC; otherwise a time with a zone would
        // become local and differ on machines outside UTC.
        Assert.Equal(backend.Time.GetUtcNow().UtcDateTime, DateTime.Parse((string)doc!["data"]!["publishedAt"]!["$timestamp"]!, null,
            System.Globalization.DateTimeStyles.AdjustToUniversal));
    }

    [Fact]
    public void The_ip_lookup_answers_the_service_shape()
    {
        // Sent without a token: the lookup needs no signed-in player.
        var (status, reply, _) = backend.Send(backend.Request(HttpMethod.Get, "/ip-location"));

        Assert.Equal(200, status);
        Assert.True((bool)reply!["success"]!);
        Assert.Equal(("CA", 34.05), ((string?)reply["region_code"], (double)reply["latitude"]!));
    }
}
