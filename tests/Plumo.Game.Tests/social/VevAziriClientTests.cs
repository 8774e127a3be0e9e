/*
 * Runs the team calls of VevAziriEndpointManager against the local backend and checks the JSON
 * form of the records they carry. The first test compares the address built for a feed page with
 * the expected one, then sends the request. The second takes one invitation from creation to
 * removal, so its steps depend on their order. The third needs no request: it writes and reads
 * records with ModelJson alone.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Rest;
using VevAziri;

namespace Plumo.Game.Tests.Social;

/// <summary>The team calls through the real REST client on loopback, and the records' JSON.</summary>
[Collection(Plumo.Game.Tests.Social.Screens.TeamScreensTest.Collection)]
public sealed class VevAziriClientTests(LocalBackendFixture backend) : TeamTest(backend)
{
    /// <summary>
    /// Without a cursor, a page size of 0 leaves the query out and the backend gives its own 20
    /// entries, while 7 is sent as asked. The last row starts below the cursor's entry, where only
    /// three older ones remain, so it gives 3 and not 7.
    /// </summary>
    public static TheoryData<string?, int, string, int?> ActivityPaths => new()
    {
        // cursor, page size, the path asked, entries given (none: refused)
        { null, 0, "/activities", 20 },
        { "", 0, "/activities", 20 },
        { "0", 0, "/activities", 20 },
        { null, 7, "/activities?pageSize=7", 7 },
        { "", 7, "/activities?pageSize=7", 7 },
        { "0", 7, "/activities?pageSize=7", 7 },
        // A cursor goes with its page size, 0 included, which the backend refuses.
        { "a000000000004", 0, "/activities?cursor=a000000000004&pageSize=0", null },
        { "a000000000004", 7, "/activities?cursor=a000000000004&pageSize=7", 3 },
    };

    [Theory]
    [MemberData(nameof(ActivityPaths))]
    public void A_cursor_of_null_empty_or_0_counts_as_none_and_the_page_size_chooses_the_path(string? cursor, int pageSize, string path, int? entries)
    {
        Backend.Host.GivePet(Me, 100001);
        var teamId = Invite().teamId!;
        // 24 entries are more than the default page of 20, so a full page can be told from the
        // whole feed.
        TeamsFamily.AddActivities(Backend.Host.Documents, Backend.Clock, teamId, Me, 24);

        Assert.Equal($"{BaseUrl}/rest/teams/{teamId}{path}", VevAziriEndpointManager.ActivitiesUrl(teamId, cursor, pageSize));
        var call = VevAziriEndpointManager.GetAllActivitiesByTeamId(teamId, cursor, pageSize);
        if (entries == null)
        {
            // The address alone is not enough here: the request must also be sent and come back as
            // a RequestError with status 400.
            Assert.Equal(400, Assert.IsType<RequestError>(Record.Exception(() => Host.Await(call))).StatusCode);
            return;
        }
        var page = Host.Await(call)!;
        Assert.Equal(entries, page.result!.Count);
        // Ordinal order of the ids, highest first, is the order of the feed, and a cursor relies
        // on it to continue below an entry.
        Assert.Equal(page.result.Select(a => a.id).OrderDescending(StringComparer.Ordinal), page.result.Select(a => a.id));
    }

    [Fact]
    public void The_calls_reach_the_backend_and_their_failures_reach_the_caller_with_status_and_body()
    {
        Backend.Host.GivePet(Me, 100002);
        var invitation = Invite();
        Assert.Equal(("PENDING", "Ann", null), (invitation.status, invitation.contact.name.first, invitation.contact.name.middle));
        var link = $"{BaseUrl}/emulator/links/team?deep_link_sub3={invitation.id}";
        // The link is stored in a separate call after the invitation exists, because it contains
        // the invitation's id. The owner's list is then read to see that it was kept.
        Host.Await(VevAziriEndpointManager.UpdateLinkOnInvitationID(link, invitation.id!));
        var mine = Host.Await(VevAziriEndpointManager.GetAllUnprocessedInvitationForOwner(Shelter))!;
        Assert.Equal(link, Assert.Single(mine.Invitations!).link);
        var teams = Host.Await(VevAziriEndpointManager.GetAllTeams())!;
        Assert.Equal((invitation.teamId, Shelter), (Assert.Single(teams.owner!).id, teams.owner![0].shelterId));
        Assert.Empty(teams.member!);
        var team = Host.Await(VevAziriEndpointManager.GetTeamByTeamID(invitation.teamId!))!;
        Assert.True(Assert.Single(team.members!).owner);

        // The friend registers and accepts from its own game.
        var (_, friendToken) = Player();
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitation.id}/referral/registration", friendToken);
        // The player may not register for an invitation of its own. The backend's error code, 10
        // here, is read from the response body, so the exception has to carry the body as well as
        // the status.
        var own = Assert.IsType<RequestError>(Record.Exception(() => Host.Await(VevAziriEndpointManager.SaveInvites(invitation.id!))));
        Assert.Equal((400, 10), (own.StatusCode, VevAziriAlerts.ErrorOf(own)!.ErrorCode));
        // A successful removal has an empty body, which arrives as an empty string and not as
        // null. Reading the invitation afterwards gives 409 with code 5.
        Assert.Equal("", Host.Await(VevAziriEndpointManager.RemovePendingInviteByInvitationId(invitation.id!)));
        var gone = Assert.IsType<RequestError>(Record.Exception(() => Host.Await(VevAziriEndpointManager.GetInvitationFromId(invitation.id!))));
        Assert.Equal((409, 5), (gone.StatusCode, VevAziriAlerts.ErrorOf(gone)!.ErrorCode));
        Assert.Empty(Host.Await(VevAziriEndpointManager.GetAllUnprocessedInvites())!.Invitations!);

        // Ids are escaped into their segment: a slash or a query in one stays inside it and is refused as an id.
        foreach (var crafted in new[] { "x/../../users", "x?shelterId=1", "x&a=b" })
        {
            var refused = Assert.IsType<RequestError>(Record.Exception(() => Host.Await(VevAziriEndpointManager.GetTeamByTeamID(crafted))));
            Assert.Equal(400, refused.StatusCode);
        }
        // Escaping does not change dots, and a ".." segment would be folded away when the address
        // is resolved. It is therefore refused before a request is made, and the exception comes
        // from the call itself and not from its task.
        Assert.Throws<ArgumentException>(() => { _ = VevAziriEndpointManager.SaveInvites(".."); });
    }

    /// <summary>
    /// Pins the JSON form of the records. Null members are written, since the exact strings below
    /// include "middle":null. Members absent from the input keep the defaults their constructors
    /// gave them, so lists come back empty and name parts as empty strings.
    /// </summary>
    [Fact]
    public void Records_write_every_member_with_nulls_and_read_names_in_any_case_keeping_their_defaults()
    {
        var request = new InvitationRequest();
        Assert.Equal("12345", request.shelterId);
        // The whole name is first, middle and last joined by single spaces, with null parts
        // counting as empty. Three empty parts therefore give two spaces, and Ann Lee without a
        // middle name has two spaces in the centre.
        Assert.Equal("  ", request.contact.name.GetWholeName());
        request.contact.name = new Name("Ann", "Lee", null);
        Assert.Equal("Ann  Lee", request.contact.name.GetWholeName());
        Assert.Equal("Ann  ", new Name("Ann", null, null).GetWholeName());
        Assert.Equal("{\"contact\":{\"name\":{\"first\":\"Ann\",\"last\":\"Lee\",\"middle\":null},\"phones\":[],\"emails\":[]},\"shelterId\":\"12345\"}",
            JsonConvert.SerializeObject(request, ModelJson.Default));
        Assert.Equal("{\"accepted\":\"true\"}", JsonConvert.SerializeObject(new AcceptedData(), ModelJson.Default));

        var invitations = ModelJson.Read<ListOfInvitation>("{\"invitations\":[{\"ID\":\"i1\",\"STATUS\":\"PENDING\"}]}")!;
        var read = Assert.Single(invitations.Invitations!);
        Assert.Equal(("i1", "PENDING"), (read.id, read.status));
        Assert.Equal(("", "", ""), (read.contact.name.first, read.contact.name.last, read.contact.name.middle));
        Assert.Empty(read.contact.phones!);

        var page = ModelJson.Read<ListOfActivities>("{\"cursor\":null}")!;
        Assert.Empty(page.result!);
        // An empty metaData object gives a record whose members are null. The time stays in UTC
        // and is not moved to the machine's zone. initialColor is ignored both ways: the value
        // sent in is not read, and the name is not written.
        var activity = ModelJson.Read<Activity>("{\"id\":\"a1\",\"metaData\":{},\"createdAt\":\"2026-01-15T12:00:00.000Z\",\"initialColor\":{\"X\":1}}")!;
        Assert.Equal((null, null, null), (activity.metaData!.pet, activity.metaData.user, activity.metaData.boxContent));
        Assert.Equal((DateTimeKind.Utc, 12), (activity.createdAt.Kind, activity.createdAt.Hour));
        Assert.Equal(default, activity.initialColor);
        Assert.DoesNotContain("initialColor", JsonConvert.SerializeObject(activity, ModelJson.Default));
        Assert.Equal(5, ModelJson.Read<ErrorResponse>(JObject.FromObject(new { errorCode = 5, message = "gone" }).ToString())!.ErrorCode);
    }
}
