/*
 * Sends requests to the local backend's emulator endpoints as different callers and checks that
 * the access rules answer with the right status. A table of caller, verb, path, body and status
 * drives one theory, and TokenOf turns the caller's name into a token. A separate fact checks what
 * a server timestamp marker becomes once it is written. The backend fixture is shared by the
 * class's tests, while the constructor sets the documents they rely on again for each case.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;

namespace Plumo.LocalBackend.Tests;

public sealed class EmulatorRulesTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture m_backend;

    public EmulatorRulesTests(BackendFixture backend)
    {
        // xUnit builds a new instance for each table row, so these documents are written again
        // before each request. Without that, an accepted PATCH, such as the one that sets alice's
        // nickName to Alice0001, would still be there for the rows that run after it.
        m_backend = backend;
        var docs = backend.Host.Documents;
        docs.Set("users/alice", new JObject { ["nickName"] = "Alice#0001" });
        docs.Set("users/bob", new JObject { ["nickName"] = "Bob#0002" });
        docs.Set("user_updates_channel/alice/events/e1", new JObject { ["eventType"] = 1, ["consumedAt"] = null });
        docs.Set("general/version", new JObject { ["isServersOnline"] = true });
    }

    /// <summary>
    /// Neighbouring rows often differ in one detail, which shows what the rule turns on. Patching
    /// e1 with consumedAt alone gives 200, but adding eventType gives 403, so one forbidden member
    /// refuses the whole write. A forged token gives 401, while no token at all gives 403 on a user
    /// record and 200 on general/version.
    /// </summary>
    public static TheoryData<string, string, string, string?, int> Cases => new()
    {
        // who, verb, emulator path, body, expected status
        { "alice", "GET", "/documents/users/alice", null, 200 },
        { "alice", "GET", "/documents/users/bob", null, 403 },
        { "anon", "GET", "/documents/users/alice", null, 403 },
        { "alice", "PATCH", "/documents/users/alice", "{\"nickName\":\"Alice0001\"}", 200 },
        // The economy and the whole record are the backend's.
        { "alice", "PATCH", "/documents/users/alice", "{\"rolls\":99}", 403 },
        { "alice", "PUT", "/documents/users/alice?merge=true", "{\"userEarning\":{\"meals\":9}}", 403 },
        { "alice", "PUT", "/documents/users/alice", "{\"nickName\":\"Alice#0001\"}", 403 },
        { "alice", "DELETE", "/documents/users/alice", null, 403 },
        { "alice", "PUT", "/documents/users/bob", "{\"rolls\":15}", 403 },
        { "alice", "DELETE", "/documents/users/bob", null, 403 },
        { "alice", "POST", "/query", "{\"collection\":\"users\",\"where\":[{\"field\":\"nickName\",\"value\":\"Bob#0002\"}]}", 403 },
        { "admin", "POST", "/query", "{\"collection\":\"users\",\"where\":[{\"field\":\"nickName\",\"value\":\"Bob#0002\"}]}", 200 },
        { "alice", "GET", "/documents/user_updates_channel/alice/events/e1", null, 200 },
        { "bob", "GET", "/documents/user_updates_channel/alice/events/e1", null, 403 },
        { "alice", "PATCH", "/documents/user_updates_channel/alice/events/e1", "{\"consumedAt\":{\"$serverTimestamp\":true}}", 200 },
        { "alice", "PATCH", "/documents/user_updates_channel/alice/events/e1", "{\"eventType\":4}", 403 },
        { "alice", "PATCH", "/documents/user_updates_channel/alice/events/e1", "{\"consumedAt\":null,\"eventType\":4}", 403 },
        { "alice", "PATCH", "/documents/user_updates_channel/alice/events/nope", "{\"consumedAt\":null}", 404 },
        { "alice", "PUT", "/documents/user_updates_channel/alice/events/e2", "{\"eventType\":4}", 403 },
        { "alice", "POST", "/documents/user_updates_channel/alice/events", "{\"eventType\":4}", 403 },
        { "alice", "DELETE", "/documents/user_updates_channel/alice/events/e1", null, 403 },
        { "bob", "PATCH", "/documents/user_updates_channel/alice/events/e1", "{\"consumedAt\":null}", 403 },
        { "anon", "GET", "/documents/general/version", null, 200 },
        { "alice", "PUT", "/documents/general/version", "{\"isServersOnline\":false}", 403 },
        { "alice", "GET", "/listen?path=users/bob", null, 403 },
        { "bob", "GET", "/listen?path=user_updates_channel/alice/events", null, 403 },
        { "forged", "GET", "/documents/users/alice", null, 401 },
        { "alice", "GET", "/documents/users/..", null, 400 },
        { "alice", "PUT", "/documents/users/alice", "{\"$timestamp\":1}", 400 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rules_allow_only_what_a_player_may_do(string who, string verb, string path, string? body, int expected)
    {
        var (status, reply, _) = m_backend.Send(m_backend.Request(new HttpMethod(verb), "/emulator" + path, TokenOf(who), body));
        Assert.Equal(expected, status);
        // A refusal must also carry an errorCode in its JSON body. Bodies of accepted requests are
        // not looked at here.
        if (status >= 400) Assert.NotNull(reply!["errorCode"]);
    }

    [Fact]
    public void The_server_writes_the_server_timestamp()
    {
        var (status, reply, _) = m_backend.Send(m_backend.Request(HttpMethod.Patch, "/emulator/documents/user_updates_channel/alice/events/e1",
            TokenOf("alice"), "{\"consumedAt\":{\"$serverTimestamp\":true}}"));
        Assert.Equal(200, status);
        // The expected text is read from the fixture's clock after the request and compared
        // exactly, so the clock must not move between the write and this line.
        var expected = m_backend.Time.GetUtcNow().UtcDateTime.ToString("O");
        Assert.Equal(expected, (string?)reply!["data"]!["consumedAt"]!["$timestamp"]);
        // The event was seeded with eventType 1 and the PATCH named only consumedAt, so finding 1
        // here proves that the other members survive a PATCH.
        Assert.Equal(1L, (long)m_backend.Host.Documents.Get("user_updates_channel/alice/events/e1")!.Data["eventType"]!);
    }

    /// <summary>
    /// Null means that the request goes out without a token. A name without its own case becomes
    /// the uid of an ordinary player, so a new player in the table needs no change here. The forged
    /// text is a fixed string that the token service did not mint.
    /// </summary>
    private string? TokenOf(string who)
    {
        var tokens = m_backend.Host.HostedTokens;
        return who switch
        {
            "anon" => null,
            "forged" => "eyJ1aWQiOiJhbGljZSJ9.bm90LWEtc2lnbmF0dXJl",
            "admin" => tokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true)),
            _ => tokens.MintIdToken(new HostedClaims(who, HostedTokenKind.Id, 0)),
        };
    }
}
