/*
 * Drives a player's stored record through the documents route, the REST routes and the hosted
 * client, and compares the stored JSON with what it was before. Tests share the fixture's backend
 * but make their own players, so one test's writes don't disturb another's record. A typical path
 * is a new guest from NewGuest, a write through Document or a REST route, then Record, which reads
 * the store directly and so shows what was kept whatever the reply said. The closed-field cases
 * come from PlayerRecordFields, the backend's own table, rather than from a list kept here.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The player's record has one road per field: what the backend decides or checks is refused through the documents
/// (403 naming the field, nothing written), and the nickname passes the profile's rules on both roads.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerRecordRoadsTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    /// <summary>
    /// The two roads take different tokens: the sign-up reply brings the access token for the REST
    /// routes, while the ID token for the documents route is minted on the host for the same user
    /// id.
    /// </summary>
    private (string Uid, string Token, string IdToken) NewGuest()
    {
        var (status, reply, _) = Backend.Send(Backend.Request(HttpMethod.Post, "/v1/auth/anonymous-signup"));
        Assert.Equal(200, status);
        var uid = (string)reply!["userId"]!;
        return (uid, (string)reply["accessToken"]!, Backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0)));
    }

    /// <summary>
    /// The whole record as text, so comparing two snapshots catches a change to any field, not just
    /// the one under test. The record must exist; a missing one ends the test with a null
    /// reference.
    /// </summary>
    private string Record(string uid) => Backend.Host.Documents.Get($"users/{uid}")!.Data.ToString();

    private (int Status, string? Message) Document(HttpMethod method, string uid, string idToken, string json)
    {
        // Only PUT needs the query: merge=true asks for the sent fields to be merged into the
        // record. PATCH goes without it.
        var query = method == HttpMethod.Put ? "?merge=true" : "";
        var (status, reply, _) = Backend.Send(Backend.Request(method, $"/emulator/documents/users/{uid}{query}", idToken, json));
        return (status, (string?)reply?["message"]);
    }

    /// <summary>
    /// A field newly closed in the table gets its own case here without an edit, with 7 as its
    /// value unless the switch names another.
    /// </summary>
    public static TheoryData<string, string> ClosedFields()
    {
        var data = new TheoryData<string, string>();
        foreach (var field in PlayerRecordFields.All.Where(f => PlayerRecordFields.ClosedToDocuments(f.Name)))
        {
            // Values are raw JSON pasted into the bodies, so a string value would need its own
            // quotes. The named fields get a boolean, a larger number or an object in place of the
            // plain 7.
            data.Add(field.Name, field.Name switch
            {
                "petLimitIncreased" => "true",
                "maxSheltersAmount" => "99",
                "userEarning" => "{\"meals\":50}",
                "onBoarding" => "{\"chooseDog\":true}",
                _ => "7",
            });
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosedFields))]
    public void A_field_the_backend_decides_or_checks_is_refused_through_the_documents_naming_it(string field, string value)
    {
        var (uid, _, idToken) = NewGuest();
        var before = Record(uid);
        // With maxSheltersAmount and 99 the bodies are {"maxSheltersAmount":99} by PATCH and by
        // PUT, then {"maxSheltersAmount.part":99}, a dotted path into the field, then the field
        // beside a nickname.
        foreach (var (method, json) in new[]
                 {
                     (HttpMethod.Patch, $"{{\"{field}\":{value}}}"),
                     (HttpMethod.Put, $"{{\"{field}\":{value}}}"),
                     (HttpMethod.Patch, $"{{\"{field}.part\":{value}}}"),
                     // An open field beside it is not written either.
                     (HttpMethod.Patch, $"{{\"nickName\":\"Fine{uid[..6]}\",\"{field}\":{value}}}"),
                 })
        {
            var (status, message) = Document(method, uid, idToken, json);
            // A reply without a message makes the second item null, which doesn't equal true, so
            // the refusal must name the field as well as carry 403.
            Assert.Equal((403, true), (status, message?.Contains(field, StringComparison.Ordinal)));
            Assert.Equal(before, Record(uid));
        }
    }

    /// <summary>
    /// Checks the effect as well as the status: after the refusals the restrictions route and the
    /// stored record still show a new guest's limits.
    /// </summary>
    [Fact]
    public void A_lifted_dog_limit_or_a_raised_shelter_allowance_cannot_be_written_by_either_road()
    {
        var (uid, token, idToken) = NewGuest();
        Assert.Equal(403, Document(HttpMethod.Patch, uid, idToken, "{\"petLimitIncreased\":true}").Status);
        var (_, restrictions, _) = Backend.Send(Backend.Request(HttpMethod.Get, "/rest/users/pets/restrictions", token));
        Assert.False((bool)restrictions!["unlimited"]!);

        // The property write checks the allowance; the documents do not get around it.
        Assert.Equal(403, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users", token, "{\"property\":\"MAX_SHELTERS_AMOUNT\",\"value\":99}")).Status);
        Assert.Equal(403, Document(HttpMethod.Patch, uid, idToken, "{\"maxSheltersAmount\":99}").Status);
        // A new guest starts with an allowance of 1, and neither attempt at 99 has moved it.
        Assert.Equal(1, (int)JObject.Parse(Record(uid))["maxSheltersAmount"]!);
        Assert.Equal(403, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users", token, "{\"property\":\"USER_EARNING\",\"value\":{\"meals\":5}}")).Status);
    }

    /// <summary>
    /// The first column is JSON with its own quotes, so a number and an object can be sent as well
    /// as strings. A null in the last column means the starting name stays. "twenty-one characters"
    /// is 10 + 1 + 10 = 21 long, one over the limit.
    /// </summary>
    public static TheoryData<string, int, string?> Names => new()
    {
        // sent JSON value, status, stored
        { "\"  Sam Rivera  \"", 200, "Sam Rivera" },
        { "\"dog_friend-2.0\"", 200, "dog_friend-2.0" },
        { "\"Zoë\"", 200, "Zoë" },
        { "\"S\"", 400, null },
        { "\"twenty-one characters\"", 400, null },
        { "\"<b>me</b>\"", 400, null },
        { "\"<script>x</script>\"", 400, null },
        { "\"Robert'); DROP--\"", 400, null },
        { "\"Brave#0001\"", 200, "Brave#0001" },
        { "\"\"", 400, null },
        { "42", 400, null },
        { "{\"$serverTimestamp\":true}", 400, null },
    };

    /// <summary>
    /// Sends one value by three writes, profile PUT, documents PATCH and documents PUT, and expects
    /// the same status and the same stored name from each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_nickname_through_the_documents_passes_the_profiles_rules(string sent, int status, string? stored)
    {
        var (uid, token, idToken) = NewGuest();
        // A guest already has a name from sign-up, and a refused write must leave exactly this
        // one.
        var start = (string)JObject.Parse(Record(uid))["nickName"]!;

        var profile = Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users/profile", token, $"{{\"nickName\":{sent}}}")).Status;
        var byProfile = (string?)JObject.Parse(Record(uid))["nickName"];
        // Puts the starting name back directly in the store. Without it, a name accepted by the
        // profile would still be there and the documents write could seem to have stored it.
        Backend.Host.Documents.Update($"users/{uid}", new JObject { ["nickName"] = start });
        foreach (var method in new[] { HttpMethod.Patch, HttpMethod.Put })
        {
            var (byDocuments, message) = Document(method, uid, idToken, $"{{\"nickName\":{sent}}}");
            Assert.Equal((status, status), (profile, byDocuments));
            if (status == 400) Assert.Contains("nickname", message, StringComparison.OrdinalIgnoreCase);
            // For "S" the stored column is null, so the starting name is expected; for "  Sam
            // Rivera  " it is the trimmed "Sam Rivera".
            Assert.Equal(stored ?? start, (string?)JObject.Parse(Record(uid))["nickName"]);
            Assert.Equal(stored ?? start, byProfile);
            // Resets again so the PUT round can't pass on what the PATCH round wrote.
            Backend.Host.Documents.Update($"users/{uid}", new JObject { ["nickName"] = start });
        }
    }

    [Fact]
    public void A_nickname_another_player_holds_is_refused_through_the_hosted_client_as_through_the_profile()
    {
        var (holder, holderToken, holderIdToken) = NewGuest();
        // Four letters and six random hex digits make 10 characters, within the length rule and
        // unlikely to meet a name already held in the shared backend.
        var taken = "Luna" + Guid.NewGuid().ToString("N")[..6];
        Assert.Equal(200, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users/profile", holderToken, $"{{\"nickName\":\"{taken}\"}}")).Status);

        var uid = SignIn();
        var doc = App.Documents.Document($"users/{uid}");
        // The second player first gets a valid name of its own, so the snapshot below holds a
        // nickname that a refused update could have overwritten.
        Host.Await(doc.SetAsync(new Dictionary<string, object?> { ["nickName"] = "Rex" + uid[..6] }, merge: true));
        var before = Record(uid);
        // The first two differ from the held name only in case or in outer spaces, which are
        // trimmed. The third wraps it in markup, which the name rule refuses by itself.
        foreach (var name in new[] { taken.ToUpperInvariant(), " " + taken + " ", "<i>" + taken + "</i>" })
        {
            var refused = Assert.ThrowsAny<HostedServiceException>(() => Host.Await(doc.UpdateAsync("nickName", name)));
            Assert.Equal(400, refused.StatusCode);
            Assert.Equal(before, Record(uid));
        }
        // Only the whole name is written.
        Assert.Equal(400, Assert.ThrowsAny<HostedServiceException>(() => Host.Await(doc.UpdateAsync("nickName.first", "Rex"))).StatusCode);
        Assert.Equal(before, Record(uid));
        // The holder may write its own name again, in another case.
        Assert.Equal(200, Document(HttpMethod.Patch, holder, holderIdToken, $"{{\"nickName\":\"{taken.ToLowerInvariant()}\"}}").Status);
        // The stored name takes the new case, so the comparison that ignores case is for ownership
        // only and doesn't alter what is kept.
        Assert.Equal(taken.ToLowerInvariant(), (string?)JObject.Parse(Record(holder))["nickName"]);
    }
}
