/*
 * Exercises storage, push messages and attribution against the fixture's host, partly through the
 * hosted client in App and partly with raw HTTP requests. As changes who the client is signed in
 * as, and that holds for App calls until the next change, while raw requests carry their own token
 * or none. Outcomes are checked in the replies, in the host's stores, and in the sink and log
 * files under the data folder. Those files are shared by the class's tests, so lines are picked
 * out by content.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

/// <summary>Storage rules, push registration and sending, and the attribution sink, over HTTP.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServicesContractTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    // The smallest bytes the storage takes for a PNG.
    private static readonly byte[] s_png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, .. "IHDR"u8, 0, 0, 0, 1, 0, 0, 0, 1, 8, 2, 0, 0, 0, 0x90, 0x77, 0x53, 0xDE,
        0, 0, 0, 0, .. "IEND"u8, 0xAE, 0x42, 0x60, 0x82,
    ];

    [Fact]
    public void Storage_rules_let_owners_set_a_dog_photo_once_and_keep_the_rest_to_admins()
    {
        var owner = SignIn();
        // The owner gets two dogs so that the refusals are told apart: 100002 takes its own photo,
        // and 100003 is offered another dog's picture, which is refused for its bytes and not for
        // want of ownership.
        Backend.Host.GivePet(owner, 100002);
        Backend.Host.GivePet(owner, 100003);
        var photo = Backend.Host.World.Photo(100002, 1, "small")!;
        var otherDogsPhoto = Backend.Host.World.Photo(100004, 0, "small")!;
        var (stranger, _) = Backend.NewUser();
        // Taken from the host's services so that the test can count and read what is stored, past
        // the access rules.
        var storage = (StorageBuckets)Backend.Host.Services.GetService(typeof(StorageBuckets))!;

        // (caller, path, bytes, status): a refusal stores nothing.
        var cases = new (string? Caller, string Path, byte[] Bytes, int Status)[]
        {
            (null, "UserDogPhotos/100002", photo, 401),
            (stranger, "UserDogPhotos/100002", photo, 403),
            (owner, "UserDogPhotos/100003", otherDogsPhoto, 400),
            (owner, "UserDogPhotos/100002", photo, 200),
            (owner, "UserDogPhotos/100002", photo, 409),
            (owner, "UserDogPhotos/abc", photo, 403),
            (owner, "ShelterVideos/extra.png", s_png, 403),
            (owner, "shelter maps/north.png", s_png, 403),
            (owner, "Profiles/" + owner + ".png", s_png, 403),
            ("admin", "shelter maps/north.png", s_png, 200),
            ("admin", "Profiles/any.png", s_png, 200),
        };
        // The rows depend on their order. The owner's first upload to 100002 is accepted, and the
        // same upload right after it gets 409 because the photo is already there; the two refusals
        // ahead of it come while the place is still empty.
        foreach (var (caller, path, bytes, status) in cases)
        {
            As(caller);
            // Counted anew for each row, since accepted uploads in earlier rows have raised the
            // number.
            var before = storage.Count();
            var reference = App.Storage.RootReference.Child(path);
            if (status == 200)
            {
                Assert.Equal(path, Host.Await(reference.PutBytesAsync(bytes)).Path);
                continue;
            }
            var error = Assert.Throws<StorageException>(() => Host.Await(reference.PutBytesAsync(bytes)));
            // The message names the caller, path and status, because a bare comparison in the loop
            // would not tell which row failed.
            Assert.True(status == error.StatusCode, $"{caller} {path}: {error.StatusCode}");
            Assert.Equal(before, storage.Count());
        }
        // The bytes come back exactly as uploaded, with no conversion on the way in.
        Assert.Equal(photo, storage.Read(storage.Find("plumo-local", "UserDogPhotos/100002")!));

        // Reads: team rows show other players' dog photos; shelter maps are public to players; the rest is not.
        foreach (var (caller, path, status) in new (string?, string, int)[]
                 {
                     (stranger, "UserDogPhotos/100002", 200), (stranger, "shelter maps/north.png", 200),
                     (stranger, "Profiles/any.png", 403), (null, "UserDogPhotos/100002", 401), ("admin", "Profiles/any.png", 200),
                 })
        {
            // The admin rows above stored both north.png and any.png, so a 403 on a read here
            // comes from the rules and not from a missing file.
            As(caller);
            var reference = App.Storage.RootReference.Child(path);
            if (status == 200) Assert.Equal(path, Host.Await(reference.GetMetadataAsync()).Path);
            else Assert.Equal(status, Assert.Throws<StorageException>(() => Host.Await(reference.GetMetadataAsync())).StatusCode);
        }
    }

    [Fact]
    public void A_player_binds_only_an_issued_token_and_sends_reach_it_unless_the_kind_is_off()
    {
        var (uid, bearer) = Backend.NewUser();
        // The token comes from the messaging client and is not yet tied to this uid; the set-token
        // request below binds it. It is escaped because it travels as part of the path.
        var token = Host.Await(App.Messaging.GetTokenAsync());
        var encoded = Uri.EscapeDataString(token);

        // No bearer gives 401, a token the service did not issue gives 400, and only an issued one
        // is bound.
        Assert.Equal(401, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users/set-token/" + encoded)).Status);
        Assert.Equal(400, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users/set-token/notIssuedByTheService", bearer)).Status);
        Assert.Equal(200, Backend.Send(Backend.Request(HttpMethod.Put, "/rest/users/set-token/" + encoded, bearer)).Status);
        // Switches off a single kind. The other kind sent below, packageStatus, is not named here
        // and is still delivered.
        Backend.Host.Documents.Set($"users/{uid}", new JObject { ["permittedNotifications"] = new JObject { ["foundAHome"] = false } });

        var admin = AdminIdToken();
        var player = Backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0));
        string Send(string kind) => $"{{\"uid\":\"{uid}\",\"kind\":\"{kind}\",\"data\":{{\"title\":\"Luna\",\"body\":\"news\"}}}}";
        // Sending needs the admin claim, even when the player is the one addressed.
        Assert.Equal(403, Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/messaging/send", player, Send("packageStatus"))).Status);
        var off = Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/messaging/send", admin, Send("foundAHome")));
        var on = Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/messaging/send", admin, Send("packageStatus")));
        // A kind that is switched off is not an error: the reply is 200 with delivered false and a
        // reason. The accepted send counts the one bound device.
        Assert.Equal((200, false, "kind switched off"), (off.Status, (bool)off.Body!["delivered"]!, (string)off.Body["reason"]!));
        Assert.Equal((200, true, 1), (on.Status, (bool)on.Body!["delivered"]!, (int)on.Body["devices"]!));

        // In order: no fields at all, a data value that is a number and not a text, a uid with a
        // space in it, and an array in place of an object.
        foreach (var bad in new[] { "{}", "{\"uid\":\"" + uid + "\",\"kind\":\"x\",\"data\":{\"n\":1}}", "{\"uid\":\"a b\",\"kind\":\"x\",\"data\":{}}", "[]" })
        {
            Assert.Equal(400, Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/messaging/send", admin, bad)).Status);
        }

        // The single entry is the packageStatus message; the switched-off one never reached the
        // device's inbox.
        var inbox = Backend.Host.Documents.Query(MessagingFamily.InboxOf(token), []);
        Assert.Equal("Luna", (string?)Assert.Single(inbox).Data["data"]!["title"]);
        // The sink records accepted requests whether or not they were delivered, so foundAHome and
        // packageStatus make two lines. The 403 and the 400s add none, although some of those
        // bodies hold the same uid.
        var sink = File.ReadAllLines(Path.Combine(Backend.DataDir, "sinks", MessagingFamily.PushSink)).Where(l => l.Contains(uid)).ToList();
        Assert.Equal(2, sink.Count);
        // Neither the sink nor the backend's log may contain the device token, so a new log line
        // must not print it.
        Assert.All(sink, line => Assert.DoesNotContain(token, line));
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(Backend.DataDir, "logs", "backend.jsonl")));

        // A token given up gets nothing more.
        Host.Await(App.Messaging.DeleteTokenAsync());
        var after = Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/messaging/send", admin, Send("packageStatus")));
        Assert.Equal((false, "no device"), ((bool)after.Body!["delivered"]!, (string)after.Body["reason"]!));
    }

    [Fact]
    public void Attribution_events_are_kept_and_malformed_ones_refused()
    {
        // An event may come with null for its values. The request carries no token, so attribution
        // is accepted without sign-in.
        var good = "{\"events\":[{\"name\":\"af_purchase\",\"values\":{\"af_revenue\":\"4.99\",\"af_currency\":\"EUR\"}},{\"name\":\"app_launch\",\"values\":null}]}";
        Assert.Equal(204, Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/attribution", json: good)).Status);
        // No events, a name with a space, and a value that is a number: each is refused with 400.
        foreach (var bad in new[] { "{}", "{\"events\":[{\"name\":\"a b\"}]}", "{\"events\":[{\"name\":\"x\",\"values\":{\"n\":1}}]}" })
        {
            Assert.Equal(400, Backend.Send(Backend.Request(HttpMethod.Post, "/emulator/attribution", json: bad)).Status);
        }
        var lines = File.ReadAllLines(Path.Combine(Backend.DataDir, "sinks", AttributionFamily.AttributionSink));
        // Searched as raw text, so the revenue must still be the string "4.99"; written as a
        // number it would not match.
        Assert.Contains(lines, l => l.Contains("\"af_revenue\":\"4.99\""));
        // The landing page is opened with no token and must show the --deep-link argument.
        var landing = Backend.Http.Send(new HttpRequestMessage(HttpMethod.Get, "/emulator/links/Ab12?deep_link_sub2=u1"));
        Assert.Contains("--deep-link", new StreamReader(landing.Content.ReadAsStream()).ReadToEnd());
    }

    private string AdminIdToken() => Backend.Host.HostedTokens.MintIdToken(new HostedClaims("admin0tool", HostedTokenKind.Id, 0, Admin: true));

    /// <summary>
    /// Null signs the client out, which is how the 401 rows arise. Otherwise the given word is
    /// itself the uid, and only "admin" gets the admin claim.
    /// </summary>
    private void As(string? caller)
    {
        if (caller == null) App.Auth.SignOut();
        else Host.Await(App.Auth.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(caller, admin: caller == "admin")));
    }
}
