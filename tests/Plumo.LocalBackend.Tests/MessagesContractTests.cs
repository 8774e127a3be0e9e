/*
 * Contract tests that drive the message routes over HTTP while planting messages straight into the
 * backend's document store through MessagesFamily.Send. Each test makes its own players with
 * NewUser, because the backend comes from a class fixture and is shared by the tests here. Unseen
 * is the common probe: a test sends or refuses something, then reads the unseen list to see
 * whether state moved. The last test goes in by the operator route instead, with tokens it mints
 * itself.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>A player's messages: the unseen list, and marking them seen by id or all at once.</summary>
public sealed class MessagesContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private List<string> Unseen(string token)
    {
        var (status, body, _) = backend.Send(backend.Request(HttpMethod.Get, "/rest/user-messages/unseen", token));
        // Checked before the cast, so that a refused request can't be mistaken for an empty list
        // by the tests that expect one.
        Assert.Equal(200, status);
        return ((JArray)body!).Select(m => (string)m["id"]!).ToList();
    }

    /// <summary>
    /// A null json is the case of a request without a body, which marks the whole list rather than
    /// being malformed.
    /// </summary>
    private int Patch(string token, string? json) =>
        backend.Send(backend.Request(HttpMethod.Patch, "/rest/user-messages", token, json)).Status;

    [Fact]
    public void Marking_by_id_leaves_the_others_unseen_and_no_body_marks_all()
    {
        var (uid, token) = backend.NewUser();
        // The send times are a minute apart so that the order is settled: the list is expected
        // oldest first, [first, second].
        var first = MessagesFamily.Send(backend.Host.Documents, uid, "one", sentAt: DateTimeOffset.UnixEpoch);
        var second = MessagesFamily.Send(backend.Host.Documents, uid, "two", sentAt: DateTimeOffset.UnixEpoch.AddMinutes(1));
        Assert.Equal([first, second], Unseen(token));

        Assert.Equal(200, Patch(token, new JObject { ["ids"] = new JArray(first) }.ToString()));
        Assert.Equal([second], Unseen(token));

        Assert.Equal(200, Patch(token, null));
        Assert.Empty(Unseen(token));
    }

    /// <summary>
    /// Each row breaks one layer of the shape: not JSON, a root that is not an object, ids that is
    /// not an array, and an id that is not a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"ids\": \"a\"}")]
    [InlineData("{\"ids\": [1]}")]
    public void A_malformed_body_is_refused_and_marks_nothing(string json)
    {
        var (uid, token) = backend.NewUser();
        var id = MessagesFamily.Send(backend.Host.Documents, uid, "hello");
        Assert.Equal(400, Patch(token, json));
        Assert.Equal([id], Unseen(token));
    }

    [Fact]
    public void Another_players_message_ids_mark_nothing_of_theirs()
    {
        var (_, token) = backend.NewUser();
        var (other, otherToken) = backend.NewUser();
        var theirs = MessagesFamily.Send(backend.Host.Documents, other, "private");
        // Foreign ids are passed over with a 200, not reported as an error, so the status alone
        // proves nothing and the owner's list has to be read.
        Assert.Equal(200, Patch(token, new JObject { ["ids"] = new JArray(theirs) }.ToString()));
        Assert.Equal([theirs], Unseen(otherToken));
    }

    [Fact]
    public void An_operator_leaves_a_player_a_message_with_a_title_and_link_and_bad_asks_change_nothing()
    {
        var (uid, token) = backend.NewUser();
        // The two tokens differ in the Admin claim as well as the subject; the player's token
        // names the message's own addressee and still gets 403.
        var admin = backend.Host.HostedTokens.MintIdToken(new Auth.HostedClaims("tool", Auth.HostedTokenKind.Id, 0, Admin: true));
        var player = backend.Host.HostedTokens.MintIdToken(new Auth.HostedClaims(uid, Auth.HostedTokenKind.Id, 0));
        int Post(string to, string? bearer, string json) =>
            backend.Send(backend.Request(HttpMethod.Post, "/ops/user-messages/" + to, bearer, json)).Status;
        const string good = "{\"text\":\"Your shelter opens a new yard!\",\"titleName\":\"Sunny Paws Rescue\",\"url\":\"https://sunny-paws.example.org\",\"urlDescription\":\"See it\"}";

        // Rows run from who asks, through whom it is for, to what it says. The rows with a wrong
        // caller or addressee carry the good body, so the body can't be the cause of their
        // refusal. The last text is MaxText + 1 characters, the shortest that is too long.
        foreach (var (to, bearer, json, status) in new (string, string?, string, int)[]
                 {
                     (uid, player, good, 403), (uid, null, good, 403), ("nobody00", admin, good, 404), ("../x", admin, good, 404),
                     (uid, admin, "{\"titleName\":\"No text\"}", 400), (uid, admin, "{\"text\":\"x\",\"url\":\"javascript:alert(1)\"}", 400),
                     (uid, admin, "{\"text\":\"" + new string('a', MessagesFamily.MaxText + 1) + "\"}", 400),
                 })
        {
            Assert.Equal(status, Post(to, bearer, json));
        }
        // Read after the whole table, so one message stored by any refused row addressed to this
        // player would show here.
        Assert.Empty(Unseen(token));

        Assert.Equal(201, Post(uid, admin, good));
        var (_, body, _) = backend.Send(backend.Request(HttpMethod.Get, "/rest/user-messages/unseen", token));
        var message = Assert.Single(body!);
        Assert.Equal(("Your shelter opens a new yard!", "Sunny Paws Rescue", "https://sunny-paws.example.org", "See it"),
            ((string?)message["text"], (string?)message["titleName"], (string?)message["url"], (string?)message["urlDescription"]));
    }
}
