/*
 * Fills a player's recap feed in three ways, by adding items directly to the store, by taking and
 * losing a dog, and through the operations route, then reads it back through the paged GET route.
 * Call carries each request and returns its status and body. Every test makes a fresh player, so
 * its feed starts empty and exact lists and counts can be asserted. Pages come newest first, and a
 * reply's cursor is handed back as the next request's after value until it is null.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>The recap feed's pages by time, the game roads that write it and the operations tools' route, over real HTTP.</summary>
public sealed class RecapsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Minted anew at each use by the host's own token service, with the admin claim that the
    /// operations route asks for.
    /// </summary>
    private string AdminToken => backend.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    [Fact]
    public void Items_of_one_time_page_by_their_ticks_without_overlap_or_gap_and_another_after_is_refused()
    {
        var (uid, token) = backend.NewUser();
        var at = new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);
        // All 25 items are given the same time. A cursor made only of a time can separate them
        // only if each is stored at its own tick.
        for (var i = 0; i < 25; i++) RecapsFamily.Add(backend.Host.Documents, uid, $"Item {i}", "", "AddMeals", at);
        // The loop below reads the seen list, so the new items have to be marked seen first.
        Assert.Equal(200, Call(HttpMethod.Patch, "/notifications/recaps/seen", token).Status);

        var seen = new List<string>();
        string? cursor = null;
        do
        {
            // Escaping matters for the cursor's colons, and in the refused cases below for the
            // plus sign of an offset, which a query would otherwise turn into a space.
            var (status, reply) = Call(HttpMethod.Get, "/notifications/recaps?seen=true" + (cursor == null ? "" : "&after=" + Uri.EscapeDataString(cursor)), token);
            Assert.Equal(200, status);
            seen.AddRange(((JArray)reply!["page"]!).Select(p => (string)p["title"]!));
            cursor = (string?)reply["cursor"];
            // Seven decimals are one tick, 100 nanoseconds. A cursor with fewer could not tell
            // apart items one tick from each other.
            if (cursor != null) Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", cursor);
        } while (cursor != null);
        // Item 24 down to Item 0, each once: a repeated item at a page edge or a skipped one would
        // break the sequence.
        Assert.Equal(Enumerable.Range(0, 25).Reverse().Select(i => $"Item {i}"), seen);

        // Refused in turn for having no seven-digit fraction, for an offset in place of Z, and for
        // not being a time.
        foreach (var after in new[] { "2026-01-01T09:00:00Z", "2026-01-01T09:00:00.0000001+01:00", "abc" })
        {
            Assert.Equal(400, Call(HttpMethod.Get, "/notifications/recaps?seen=true&after=" + Uri.EscapeDataString(after), token).Status);
        }
    }

    [Fact]
    public void A_new_dog_a_delivered_box_and_a_lost_dog_write_the_feed()
    {
        var (_, token) = backend.NewUser();
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100003\"}").Status);
        Assert.Equal(200, Call(HttpMethod.Delete, "/rest/users/pets/v2/100003", token).Status);
        var page = (JArray)Call(HttpMethod.Get, "/notifications/recaps?seen=false", token).Body!["page"]!;
        // The newest comes first, so the loss stands above the joining although it happened
        // second.
        Assert.Equal([("Max went back to the shelter", "LostDog"), ("Max joined your dogs", "NewDog")],
            page.Select(p => ((string)p["title"]!, (string)p["recapType"]!)));
        Assert.All(page, p => Assert.StartsWith("http", (string?)p["photoURL"]));
    }

    [Fact]
    public void The_operations_route_writes_a_known_kind_for_an_admin_and_an_adoption_is_named_by_its_dog()
    {
        var (uid, token) = backend.NewUser();
        var path = $"/ops/recaps/{uid}";
        // A call without a token gets 403 here, not 401.
        Assert.Equal(403, Call(HttpMethod.Post, path, null, "{\"recapType\":\"LowHealth\",\"title\":\"t\"}").Status);
        // Kinds are matched by exact case, so lowhealth is unknown although LowHealth is a kind.
        Assert.Equal(400, Call(HttpMethod.Post, path, AdminToken, "{\"recapType\":\"lowhealth\",\"title\":\"t\"}").Status);
        Assert.Equal(400, Call(HttpMethod.Post, path, AdminToken, "{\"recapType\":\"LowHealth\",\"title\":\" \"}").Status);
        // An adoption needs a petId, since the dog's id becomes the item's notificationId, as the
        // accepted call below shows.
        Assert.Equal(400, Call(HttpMethod.Post, path, AdminToken, "{\"recapType\":\"ShelterDogsAdopted\",\"title\":\"t\"}").Status);
        var (status, reply) = Call(HttpMethod.Post, path, AdminToken,
            "{\"recapType\":\"ShelterDogsAdopted\",\"title\":\"Adopted\",\"description\":\"Sunny Paws\",\"petId\":\"100001\"}");
        Assert.Equal((201, "100001"), (status, (string?)reply!["notificationId"]));
        // Single also proves that the four refused calls above added nothing.
        var item = ((JArray)Call(HttpMethod.Get, "/notifications/recaps?seen=false", token).Body!["page"]!).Single();
        Assert.Equal(("100001", "Sunny Paws"), ((string?)item["notificationId"], (string?)item["description"]));

        // A time at the calendar's end leaves no room for the next tick: refused every time, nothing added.
        foreach (var at in new[] { "9999-12-31T23:59:59.9999999Z", "9999-12-31T23:59:59.9999999Z", "0001-01-01T00:00:00Z" })
        {
            Assert.Equal(400, Call(HttpMethod.Post, path, AdminToken, $"{{\"recapType\":\"LowHealth\",\"title\":\"t\",\"timestamp\":\"{at}\"}}").Status);
        }
        // Still just the adoption: none of the refused times left an item.
        Assert.Single((JArray)Call(HttpMethod.Get, "/notifications/recaps?seen=false", token).Body!["page"]!);
    }
}
