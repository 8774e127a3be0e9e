/*
 * Exercises the team endpoints of the local backend over HTTP: inviting, registering, accepting,
 * cancelling and reading the activity feed. The fixture, and so the document store behind it, is
 * shared by the tests in the class, which is why each test makes fresh players and looks only at
 * what those players own. Player, Invite and Call do the set-up and the requests, while Feed,
 * Events and direct store reads check the effects. The usual path is that an owner with a dog at
 * the shelter invites, the friend registers on the invitation, and only then accepts it. Refused
 * calls are checked by status and, where it matters, by error code.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>Teams over HTTP with three players: the owner who invites, the friend who is invited, and a stranger.</summary>
public sealed class TeamsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const string Shelter = "sunny-paws";

    /// <summary>
    /// Sends one request as the token's player and drops the third value that Send returns, since
    /// these tests need only the status and the JSON body.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Makes a new user, names it only if a nickname is given, and takes on each dog through the
    /// API. Each step asserts its status, so a failed set-up shows here and not in a later
    /// assertion.
    /// </summary>
    private (string Uid, string Token) Player(string? nickName = null, params int[] dogIds)
    {
        var (uid, token) = backend.NewUser();
        if (nickName != null) Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/profile", token, new JObject { ["nickName"] = nickName }.ToString()).Status);
        // The dog's shelter is looked up in the world so that the request always pairs the dog
        // with its own organization. Having a dog at a shelter is what later allows the player to
        // invite for it.
        foreach (var id in dogIds)
        {
            var org = (string)backend.Host.World.Dog(id)!["organizationID"]!;
            Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{id}\"}}").Status);
        }
        return (uid, token);
    }

    /// <summary>
    /// Builds an invitation body that is valid unless an argument spoils it. Only null takes the
    /// default, so passing an empty array for phones really sends no phones. The middle name is
    /// sent as an explicit null, which the first test expects to get back.
    /// </summary>
    private static string Invitation(string shelterId = Shelter, string first = "Ann", JToken? phones = null, JToken? emails = null) => new JObject
    {
        ["contact"] = new JObject
        {
            ["name"] = new JObject { ["first"] = first, ["last"] = "Lee", ["middle"] = null },
            ["phones"] = phones ?? new JArray("+1 555 0100"),
            ["emails"] = emails ?? new JArray(),
        },
        ["shelterId"] = shelterId,
    }.ToString();

    /// <summary>
    /// The owner must have a dog at the shelter, or the 201 asserted here fails. Since the status
    /// is checked inside, a bare call to Invite is itself an assertion that inviting is allowed.
    /// </summary>
    private JObject Invite(string ownerToken, string shelterId = Shelter)
    {
        var (status, body) = Call(HttpMethod.Post, "/rest/teams/invitations", ownerToken, Invitation(shelterId));
        Assert.Equal(201, status);
        return (JObject)body!;
    }

    /// <summary>
    /// Pairs the HTTP status with the body's errorCode so that both are compared at once. An absent
    /// body or an absent code counts as 0.
    /// </summary>
    private (int Status, int Code) Refusal((int Status, JToken? Body) reply) => (reply.Status, (int?)reply.Body?["errorCode"] ?? 0);

    /// <summary>
    /// Reads the feed without a page size, so it sees one default page of at most 20 entries,
    /// newest first. Tests rely on that order when they take entry 0 as the latest event.
    /// </summary>
    private List<JObject> Feed(string teamId, string token) =>
        Call(HttpMethod.Get, $"/rest/teams/{teamId}/activities", token).Body!["result"]!.Cast<JObject>().ToList();

    /// <summary>
    /// Reads the player's events straight from the store, not over HTTP. Repeats are kept, so a
    /// test can count how often an event type was sent.
    /// </summary>
    private List<string> Events(string uid) =>
        backend.Host.Documents.Query(ServerEvents.EventsOf(uid), []).Select(e => (string)e.Data["eventType"]!).ToList();

    /// <summary>
    /// A random tail of six hex digits keeps the nickname apart from those of other tests in the
    /// shared store, so a title containing it points to this player.
    /// </summary>
    private static string Name() => "Ann" + Guid.NewGuid().ToString("N")[..6];

    [Fact]
    public void The_first_invitation_makes_the_team_and_only_its_members_see_it()
    {
        var (owner, ownerToken) = Player("Oscar" + Guid.NewGuid().ToString("N")[..5], 100001);
        var (_, strangerToken) = Player(null, 100002);

        var invitation = Invite(ownerToken);
        Assert.Equal(("PENDING", "Ann", "+1 555 0100"), ((string)invitation["status"]!, (string)invitation["contact"]!["name"]!["first"]!,
            (string)invitation["contact"]!["phones"]![0]!));
        // The null sent for the middle name must come back as a JSON null. If the property were
        // left out, the indexer would give no token and this line would throw.
        Assert.Equal(JTokenType.Null, invitation["contact"]!["name"]!["middle"]!.Type);
        var teamId = (string)invitation["teamId"]!;

        var teams = Call(HttpMethod.Get, "/rest/teams", ownerToken).Body!;
        var team = Assert.Single(teams["owner"]!);
        Assert.Empty(teams["member"]!);
        Assert.Equal((teamId, Shelter, "Sunny Paws Rescue", owner), ((string)team["id"]!, (string)team["shelterId"]!, (string)team["name"]!, (string)team["organizerId"]!));
        // Exactly one entry proves that creating the team is logged and that the invitation itself
        // adds nothing to the feed.
        var created = Assert.Single(Feed(teamId, ownerToken));
        Assert.Equal("USER_CREATED_TEAM", (string)created["type"]!);
        Assert.EndsWith(" created the team", (string)created["title"]!);

        // A second invitation joins the same team.
        Assert.Equal(teamId, (string)Invite(ownerToken)["teamId"]!);
        // Both invitations are still pending, so neither is filtered out. RESTRICTED is accepted
        // as a status name here, whereas the unknown GONE below is answered with 400.
        Assert.Equal(2, Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=CANCELLED,RESTRICTED&shelterId={Shelter}", ownerToken).Body!["Invitations"]!.Count());

        // The stranger has a dog at the same shelter, so these refusals show that caring for a dog
        // there does not open another owner's team.
        Assert.Equal(403, Call(HttpMethod.Get, $"/rest/teams/{teamId}", strangerToken).Status);
        Assert.Equal(403, Call(HttpMethod.Get, $"/rest/teams/{teamId}/activities", strangerToken).Status);
        Assert.Equal(403, Call(HttpMethod.Get, $"/rest/teams/invitations/{invitation["id"]}/referral", strangerToken).Status);
        Assert.Equal(403, Call(HttpMethod.Delete, $"/rest/teams/invitations/{invitation["id"]}", strangerToken).Status);
        // The stranger's own view of the owner's shelter holds nothing of the owner's.
        Assert.Empty(Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=CANCELLED&shelterId={Shelter}", strangerToken).Body!["Invitations"]!);
        Assert.Empty(Call(HttpMethod.Get, "/rest/teams", strangerToken).Body!["owner"]!);
        // An id that is well formed but unknown gives 404, while one with a dot in it is rejected
        // as malformed with 400.
        Assert.Equal(404, Call(HttpMethod.Get, "/rest/teams/NoSuchTeam", ownerToken).Status);
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/teams/no.such", ownerToken).Status);
        Assert.Equal(400, Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=GONE&shelterId={Shelter}", ownerToken).Status);
    }

    /// <summary>
    /// Each row is a request body and its expected status. The last row sits on the accepted side
    /// of the limits: a 60-character first name, five phones and five emails pass, while 61
    /// characters or a sixth entry fail. A phone must be a string, so the bare number is refused.
    /// The two 403 rows are well formed but name shelters where the player has no dog.
    /// </summary>
    public static TheoryData<string, int> Invitations => new()
    {
        { Invitation(first: new string('a', 61)), 400 },
        { Invitation(phones: new JArray()), 400 },
        { Invitation(phones: new JArray("1", "2", "3", "4", "5", "6")), 400 },
        { Invitation(phones: new JArray(new string('5', 33))), 400 },
        { Invitation(phones: new JArray(5551234)), 400 },
        { Invitation(emails: new JArray("a@x", "b@x", "c@x", "d@x", "e@x", "f@x")), 400 },
        { "{\"shelterId\":\"sunny-paws\"}", 400 },
        { Invitation(shelterId: "lone-star-tails"), 403 },
        { Invitation(shelterId: "nowhere"), 403 },
        { Invitation(first: new string('a', 60), phones: new JArray("1", "2", "3", "4", "5"), emails: new JArray("a@x", "b@x", "c@x", "d@x", "e@x")), 201 },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void An_invitation_names_a_contact_with_a_phone_for_a_shelter_where_the_owner_cares_for_a_dog(string body, int status)
    {
        // A new player for each row means the store query below can count only the team that this
        // row made.
        var (owner, token) = Player(null, 100003);
        Assert.Equal(status, Call(HttpMethod.Post, "/rest/teams/invitations", token, body).Status);
        // A refused invitation makes no team.
        Assert.Equal(status == 201 ? 1 : 0, backend.Host.Documents.Query(TeamsFamily.Teams, [("organizerId", owner)]).Count);
    }

    [Fact]
    public void A_team_has_at_most_ten_open_invitations_and_a_member_elsewhere_there_cannot_invite()
    {
        var (_, ownerToken) = Player(null, 100004);
        // The first pass creates the team and the rest join it, so the loop ends with the team
        // exactly at its limit and the next invitation is refused with 409.
        for (var i = 0; i < TeamsFamily.MaxPendingPerTeam; i++) Invite(ownerToken);
        Assert.Equal(409, Call(HttpMethod.Post, "/rest/teams/invitations", ownerToken, Invitation()).Status);
        // A cancelled one leaves room for another.
        var open = Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=CANCELLED&shelterId={Shelter}", ownerToken).Body!["Invitations"]!;
        Assert.Equal(200, Call(HttpMethod.Delete, $"/rest/teams/invitations/{open[0]!["id"]}", ownerToken).Status);
        // Excluding PENDING leaves just the one cancelled above, which shows that cancelling
        // changes the status and does not delete the invitation.
        var cancelled = Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=PENDING&shelterId={Shelter}", ownerToken).Body!["Invitations"]!;
        Assert.Equal("CANCELLED", (string)Assert.Single(cancelled)["status"]!);
        Invite(ownerToken);

        // The friend has a dog at the same shelter, so the 403 at the end comes from being a
        // member of another's team there and not from the rule about dogs.
        var (_, friendToken) = Player(null, 100005);
        // Entry 0 was cancelled above, so entry 1 is taken as one that is still pending and can be
        // accepted.
        var id = (string)open[1]!["id"]!;
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral/registration", friendToken).Status);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral", friendToken, "{\"accepted\":\"true\"}").Status);
        Assert.Equal(403, Call(HttpMethod.Post, "/rest/teams/invitations", friendToken, Invitation()).Status);
    }

    [Fact]
    public void Registration_links_the_invitee_once_and_refuses_the_teams_own_members_and_taken_invitations()
    {
        var (_, ownerToken) = Player(null, 100006);
        var (friend, friendToken) = Player();
        var (_, strangerToken) = Player();
        var id = (string)Invite(ownerToken)["id"]!;
        string Registration(string invitationId) => $"/rest/teams/invitations/{invitationId}/referral/registration";

        // The invitation is still open at this point; the refusal is only because the caller
        // already belongs to the team, which has its own error code.
        Assert.Equal((400, TeamsFamily.OwnTeamCode), Refusal(Call(HttpMethod.Put, Registration(id), ownerToken)));
        Assert.Equal(200, Call(HttpMethod.Put, Registration(id), friendToken).Status);
        // Registering again as the same player succeeds and changes nothing, so a repeated request
        // does no harm. A different player is refused with 409 from then on.
        Assert.Equal(200, Call(HttpMethod.Put, Registration(id), friendToken).Status);
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Put, Registration(id), strangerToken)));
        Assert.Equal(404, Call(HttpMethod.Put, Registration("NoSuchInvite"), friendToken).Status);
        Assert.Equal(400, Call(HttpMethod.Put, Registration("a..b"), friendToken).Status);

        var pending = Call(HttpMethod.Get, "/rest/teams/invitations/referral?status=PENDING", friendToken).Body!["Invitations"]!;
        // Comparing the text pins the property names, their capitals and their order, and fails if
        // the entry carries any further field.
        Assert.Equal(new JObject { ["Id"] = id, ["ShelterId"] = Shelter }.ToString(), Assert.Single(pending).ToString());
        Assert.Empty(Call(HttpMethod.Get, "/rest/teams/invitations/referral?status=PENDING", strangerToken).Body!["Invitations"]!);
        Assert.Equal(friend, (string)backend.Host.Documents.Get($"{TeamsFamily.Invitations}/{id}")!.Data["inviteeId"]!);
    }

    [Fact]
    public void Accepting_activates_the_invitation_adds_the_member_and_tells_every_member()
    {
        var (owner, ownerToken) = Player(null, 100001);
        var ann = Name();
        var (friend, friendToken) = Player(ann, 100002);
        var (_, strangerToken) = Player();
        var invitation = Invite(ownerToken);
        var (id, teamId) = ((string)invitation["id"]!, (string)invitation["teamId"]!);
        var accept = $"/rest/teams/invitations/{id}/referral";

        // Accepting before registering is forbidden, since nothing links the friend to the
        // invitation yet. The same body succeeds further down, once the link is made.
        Assert.Equal(403, Call(HttpMethod.Put, accept, friendToken, "{\"accepted\":\"true\"}").Status);
        Assert.Equal(200, Call(HttpMethod.Put, accept + "/registration", friendToken).Status);
        var referral = Call(HttpMethod.Get, accept, friendToken).Body!;
        // Only the owner's dog is listed. The friend also has a dog at this shelter, but is not a
        // member yet.
        Assert.Equal(["100001"], referral["team"]!["teamPets"]!.Select(p => ((long)p["id"]!).ToString()));
        Assert.EndsWith("-small.png", (string)referral["team"]!["teamPets"]![0]!["photos"]![0]!["small"]!);
        Assert.Equal("Sunny Paws Rescue", (string)referral["team"]!["shelter"]!["name"]!);
        // The answer must be the string "true" in an object with no other field. A JSON boolean,
        // another word, a missing field and an extra field each give 400.
        foreach (var wrong in new[] { "{\"accepted\":true}", "{\"accepted\":\"yes\"}", "{}", "{\"accepted\":\"true\",\"more\":1}" })
        {
            Assert.Equal(400, Call(HttpMethod.Put, accept, friendToken, wrong).Status);
        }
        Assert.Equal(403, Call(HttpMethod.Put, accept, strangerToken, "{\"accepted\":\"true\"}").Status);
        // None of the refused attempts above may have announced a new member, so this check has to
        // come before the accepting call.
        Assert.DoesNotContain("USER_JOINED_TEAM", Events(owner));

        Assert.Equal(200, Call(HttpMethod.Put, accept, friendToken, "{\"accepted\":\"true\"}").Status);

        var team = Call(HttpMethod.Get, $"/rest/teams/{teamId}", friendToken).Body!;
        // The order counts as well: the owner comes first and the new member second, which the
        // nickname check on member 1 relies on.
        Assert.Equal([(owner, true), (friend, false)], team["members"]!.Select(m => ((string)m["id"]!, (bool)m["owner"]!)));
        Assert.Equal(ann, (string)team["members"]![1]!["nickName"]!);
        Assert.Equal(teamId, (string)Assert.Single(Call(HttpMethod.Get, "/rest/teams", friendToken).Body!["member"]!)["id"]!);
        var joined = Feed(teamId, ownerToken)[0];
        Assert.Equal(("NEW_MEMBER_JOINED", ann + " joined the team", friend), ((string)joined["type"]!, (string)joined["title"]!, (string)joined["metaData"]!["user"]!["id"]!));
        Assert.Contains("USER_JOINED_TEAM", Events(owner));
        Assert.Contains("USER_JOINED_TEAM", Events(friend));
        Assert.Contains("TEAM_ACTIVITY_ADDED", Events(owner));
        Assert.Equal("ACTIVATED", (string)Call(HttpMethod.Get, $"/rest/teams/invitations?excludeStatuses=CANCELLED&shelterId={Shelter}", ownerToken).Body!["Invitations"]![0]!["status"]!);
        // Once accepted, the invitation is closed even to the player who accepted it, both for a
        // second answer and for reading the referral.
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Put, accept, friendToken, "{\"accepted\":\"true\"}")));
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Get, accept, friendToken)));

        // A member of one team there joins no second one; owning one is no bar.
        var (_, secondOwnerToken) = Player(null, 100003);
        var second = (string)Invite(secondOwnerToken)["id"]!;
        // Registration still succeeds for a player who is a member elsewhere; the refusal comes
        // only on accepting, with 409 as both the status and the error code.
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{second}/referral/registration", friendToken).Status);
        Assert.Equal((409, 409), Refusal(Call(HttpMethod.Put, $"/rest/teams/invitations/{second}/referral", friendToken, "{\"accepted\":\"true\"}")));
        var (_, ownerElsewhereToken) = Player(null, 100004);
        // This invitation makes its sender the owner of a team at the same shelter, which sets up
        // the case where an owner may still join another's team.
        Invite(ownerElsewhereToken);
        var third = (string)Invite(secondOwnerToken)["id"]!;
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{third}/referral/registration", ownerElsewhereToken).Status);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{third}/referral", ownerElsewhereToken, "{\"accepted\":\"true\"}").Status);
    }

    [Fact]
    public void A_cancelled_invitation_is_kept_and_closed_to_links_and_changes()
    {
        var (_, ownerToken) = Player(null, 100005);
        var (_, friendToken) = Player();
        var id = (string)Invite(ownerToken)["id"]!;
        // The link is built on the backend's own base address and carries the invitation's id, and
        // this exact text is later expected in the store.
        var link = $"{backend.Host.BaseUrl}/emulator/links/Pl0m?deep_link_sub3={id}&deep_link_sub4=u1&af_dp=verudev%3A%2F%2Fhome";
        string Link(string l) => new JObject { ["link"] = l }.ToString();

        // Three links are refused with 400: one with a script scheme, one on another host, and the
        // otherwise accepted link padded past 2048 characters.
        Assert.Equal(400, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", ownerToken, Link("javascript:alert(1)")).Status);
        Assert.Equal(400, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", ownerToken, Link("https://elsewhere.example/x?deep_link_sub3=1")).Status);
        Assert.Equal(400, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", ownerToken, Link(link + "&pad=" + new string('x', 2048))).Status);
        Assert.Equal(403, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", friendToken, Link(link)).Status);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", ownerToken, Link(link)).Status);
        // The friend registers before the cancellation, so the refusals further down come from the
        // invitation's state and not from a missing link to the player.
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral/registration", friendToken).Status);

        Assert.Equal(200, Call(HttpMethod.Delete, $"/rest/teams/invitations/{id}", ownerToken).Status);

        // Read from the store, the cancelled invitation still holds its link; only its status has
        // changed.
        var kept = backend.Host.Documents.Get($"{TeamsFamily.Invitations}/{id}")!.Data;
        Assert.Equal(("CANCELLED", link), ((string)kept["status"]!, (string)kept["link"]!));
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Get, $"/rest/teams/invitations/{id}/referral", friendToken)));
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral/registration", friendToken)));
        Assert.Equal((409, TeamsFamily.NotOpenCode), Refusal(Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral", friendToken, "{\"accepted\":\"true\"}")));
        // Cancelling twice or changing the link afterwards gives the owner 409, so CANCELLED is a
        // final state.
        Assert.Equal(409, Call(HttpMethod.Delete, $"/rest/teams/invitations/{id}", ownerToken).Status);
        Assert.Equal(409, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}", ownerToken, Link(link)).Status);
        Assert.Empty(Call(HttpMethod.Get, "/rest/teams/invitations/referral?status=PENDING", friendToken).Body!["Invitations"]!);
    }

    [Fact]
    public void The_feed_pages_newest_first_up_to_a_hundred_entries_with_a_cursor_while_more_follow()
    {
        var (owner, ownerToken) = Player(null, 100006);
        var teamId = (string)Invite(ownerToken)["teamId"]!;
        // The entries are written directly to the store. With the one logged when the team was
        // created there are 104 + 1 = 105, enough to need a second page.
        TeamsFamily.AddActivities(backend.Host.Documents, backend.Time, teamId, owner, 104);
        string Page(string query) => $"/rest/teams/{teamId}/activities{query}";

        foreach (var bad in new[] { "?pageSize=0", "?pageSize=-1", "?pageSize=x", "?pageSize=7&cursor=a..b" })
        {
            Assert.Equal(400, Call(HttpMethod.Get, Page(bad), ownerToken).Status);
        }
        // A page size above the maximum is not an error: asking for 105 gives 100 entries.
        var first = Call(HttpMethod.Get, Page("?pageSize=105"), ownerToken).Body!;
        var ids = first["result"]!.Select(a => (string)a["id"]!).ToList();
        Assert.Equal(100, ids.Count);
        // Ids sort by age under ordinal comparison, so newest first is the same as descending ids.
        // The cursor is the last id of the page, and the next page starts after it.
        Assert.Equal(ids.OrderDescending(StringComparer.Ordinal), ids);
        Assert.Equal(ids[^1], (string)first["cursor"]!);
        var rest = Call(HttpMethod.Get, Page($"?cursor={first["cursor"]}&pageSize=105"), ownerToken).Body!;
        // 105 entries less the 100 already read leaves 5. The last of them is the oldest, the
        // team's creation, and the null cursor says that nothing follows.
        Assert.Equal(5, rest["result"]!.Count());
        Assert.Equal("USER_CREATED_TEAM", (string)rest["result"]!.Last()["type"]!);
        Assert.Equal(JTokenType.Null, rest["cursor"]!.Type);
        // Without a page size the page holds 20 entries. A cursor of 0 is accepted and still gives
        // a full page.
        Assert.Equal(20, Call(HttpMethod.Get, Page(""), ownerToken).Body!["result"]!.Count());
        Assert.Equal(7, Call(HttpMethod.Get, Page("?pageSize=7&cursor=0"), ownerToken).Body!["result"]!.Count());
    }

    [Fact]
    public void A_dog_taken_on_and_a_box_sent_by_a_member_join_the_feed_and_reach_the_other_members()
    {
        var (owner, ownerToken) = Player(null, 100001);
        var (friend, friendToken) = Player(Name());
        var invitation = Invite(ownerToken);
        var (id, teamId) = ((string)invitation["id"]!, (string)invitation["teamId"]!);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral/registration", friendToken).Status);
        Assert.Equal(200, Call(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral", friendToken, "{\"accepted\":\"true\"}").Status);
        // The join has already sent the owner this event, so the count is taken now and the final
        // check measures only what follows.
        var heardBefore = Events(owner).Count(e => e == "TEAM_ACTIVITY_ADDED");

        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", friendToken, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100002\"}").Status);
        // A dog of another shelter is none of the team's business.
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", friendToken, "{\"organizationId\":\"lone-star-tails\",\"petId\":\"100009\"}").Status);
        // The other shelter's dog was taken on later, so finding dog 100002 as the newest entry
        // proves that the later one was not logged.
        var added = Feed(teamId, ownerToken)[0];
        var dogName = (string)backend.Host.World.Dog(100002)!["name"]!;
        Assert.Equal(("PET_ADDED", "100002", dogName), ((string)added["type"]!, (string)added["metaData"]!["pet"]!["id"]!, (string)added["metaData"]!["pet"]!["name"]!));
        Assert.EndsWith(" added " + dogName, (string)added["title"]!);

        // Puts a delivered box with package id 0 ahead of the pet's existing first box and sets
        // one delivery, so that the pet has a box to send. Saving directly to the store avoids
        // playing through the steps that would fill one.
        var stored = PlayerPets.Get(backend.Host.Database, friend, 100002)!;
        stored.Data["boxes"] = new JArray(
            new JObject { ["foodGrains"] = 4.0, ["plumos"] = 2.0, ["meals"] = 1.0, ["toys"] = 1, ["medSupplies"] = 3.0, ["delivered"] = true, ["packageID"] = "0" },
            stored.Data["boxes"]![0]!);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(backend.Host.Database, friend, 100002, stored.Data);
        const string box = "{\"foodGrains\":4.0,\"plumos\":2.0,\"meals\":1.0,\"toys\":1,\"delivered\":true,\"packageID\":\"k1\",\"medSupplies\":3.0}";
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", friendToken, box).Status);
        // The same box with the same package id is sent again. It is answered with 200, yet the
        // feed must hold a single BOX_SENT.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes", friendToken, box).Status);

        var feed = Feed(teamId, ownerToken);
        var sent = Assert.Single(feed, a => (string)a["type"]! == "BOX_SENT");
        // The amounts come back under metaData.boxContent, where the request's foodGrains is read
        // from the key foodGrands. Meals, toys and medSupplies are compared as whole numbers.
        Assert.Equal((2.0, 1, 1, 3, 4.0), ((double)sent["metaData"]!["boxContent"]!["plumos"]!, (int)sent["metaData"]!["boxContent"]!["meals"]!,
            (int)sent["metaData"]!["boxContent"]!["toys"]!, (int)sent["metaData"]!["boxContent"]!["medSupplies"]!, (double)sent["metaData"]!["boxContent"]!["foodGrands"]!));
        Assert.Equal(["BOX_SENT", "PET_ADDED", "NEW_MEMBER_JOINED", "USER_CREATED_TEAM"], feed.Select(a => (string)a["type"]!));
        // Two more events reach the owner, one for the dog at the team's shelter and one for the
        // box. The other shelter's dog and the repeated box add none.
        Assert.Equal(heardBefore + 2, Events(owner).Count(e => e == "TEAM_ACTIVITY_ADDED"));
    }
}
