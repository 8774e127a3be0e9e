using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>A player's messages: the unseen list, and marking them seen by id or all at once.</summary>
public sealed class MessagesContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private List<string> Unseen(string token)
    {
        var (status, body, _) = backend.Send(backend.Request(HttpMethod.Get, "/rest/user-messages/unseen", token));
        Assert.Equal(200, status);
        return ((JArray)body!).Select(m => (string)m["id"]!).ToList();
    }

    private int Patch(string token, string? json) =>
        backend.Send(backend.Request(HttpMethod.Patch, "/rest/user-messages", token, json)).Status;

    [Fact]
    public void Marking_by_id_leaves_the_others_unseen_and_no_body_marks_all()
    {
        var (uid, token) = backend.NewUser();
        var first = MessagesFamily.Send(backend.Host.Documents, uid, "one", sentAt: DateTimeOffset.UnixEpoch);
        var second = MessagesFamily.Send(backend.Host.Documents, uid, "two", sentAt: DateTimeOffset.UnixEpoch.AddMinutes(1));
        Assert.Equal([first, second], Unseen(token));

        Assert.Equal(200, Patch(token, new JObject { ["ids"] = new JArray(first) }.ToString()));
        Assert.Equal([second], Unseen(token));

        Assert.Equal(200, Patch(token, null));
        Assert.Empty(Unseen(token));
    }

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
        Assert.Equal(200, Patch(token, new JObject { ["ids"] = new JArray(theirs) }.ToString()));
        Assert.Equal([theirs], Unseen(otherToken));
    }
}
