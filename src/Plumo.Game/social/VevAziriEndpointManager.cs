using Newtonsoft.Json;

namespace VevAziri;

/// <summary>
/// The team feature's backend calls: one per call under "/rest/teams", and the player's nickname. Stateless. Nothing
/// is caught here: a refusal reaches the caller as the request error with its status and body, a reply that does not
/// read as its record as the reader's error, a token cancelled by the time the reply came as a cancellation (the
/// request itself runs to its end). Path values are escaped into their segment or query value. Main thread.
/// </summary>
public static class VevAziriEndpointManager
{
    public static async Task SaveNickname(NickName nickName, CancellationToken ct = default)
    {
        await EndPointManager.SendAsync("PUT", EndPointManager.JsonRequest(RestEnvironments.SaveNickname, nickName), ct);
        ct.ThrowIfCancellationRequested();
    }

    public static Task<InvitationResponse?> CreateInvitation(InvitationRequest invitation, CancellationToken ct = default) =>
        ReadAfterReply<InvitationResponse>("POST", EndPointManager.JsonRequest(RestEnvironments.CreateInvitation, invitation), ct);

    public static Task<ReferralInvite?> GetInvitationFromId(string invitationId, CancellationToken ct = default) =>
        EndPointManager.SendAsync<ReferralInvite>("GET", Request(RestEnvironments.GetInvitationFromId, invitationId), ct);

    public static Task<ListOfInvitation?> GetAllUnprocessedInvitationForOwner(string shelterId, CancellationToken ct = default) =>
        EndPointManager.SendAsync<ListOfInvitation>("GET", Request(RestEnvironments.GetAllUnprocessedInvitationsForOwner, shelterId), ct);

    public static Task<string> AcceptReferralFromDeepLink(string invitationId, CancellationToken ct = default) =>
        TextOf("PUT", EndPointManager.JsonRequest(RestEnvironments.Fill(RestEnvironments.AcceptReferralFromDeepLink, invitationId), new AcceptedData()), ct);

    public static Task<ListOfTeam?> GetAllTeams(CancellationToken ct = default) =>
        EndPointManager.SendAsync<ListOfTeam>("GET", EndPointManager.JsonRequest(RestEnvironments.GetAllTeams), ct);

    public static Task<TeamListForMember?> GetTeamByTeamID(string teamId, CancellationToken ct = default) =>
        EndPointManager.SendAsync<TeamListForMember>("GET", Request(RestEnvironments.GetTeamByTeamID, teamId), ct);

    public static Task<string> RemovePendingInviteByInvitationId(string invitationId, CancellationToken ct = default) =>
        TextOf("DELETE", Request(RestEnvironments.RemoveInvitationByInvitationID, invitationId), ct);

    public static Task<string> UpdateLinkOnInvitationID(string link, string invitationId, CancellationToken ct = default) =>
        TextOf("PUT", EndPointManager.JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdateDeepLinkOnNewlyCreatedInvite, invitationId), new DeepLinkData(link)), ct);

    /// <summary>Registers the player with an invitation that reached the game by link; sent without a body.</summary>
    public static Task<string> SaveInvites(string invitationId, CancellationToken ct = default) =>
        TextOf("PUT", Request(RestEnvironments.SaveInvites, invitationId), ct);

    public static Task<ListOfUnprocessedInvitations?> GetAllUnprocessedInvites(CancellationToken ct = default) =>
        ReadAfterReply<ListOfUnprocessedInvitations>("GET", EndPointManager.JsonRequest(RestEnvironments.GetAllUnprocessedInvites), ct);

    /// <summary>One page of the team's feed, on the path the cursor and page size choose (<see cref="ActivitiesUrl"/>).</summary>
    public static Task<ListOfActivities?> GetAllActivitiesByTeamId(string teamId, string? cursor, int pageSize, CancellationToken ct = default) =>
        ReadAfterReply<ListOfActivities>("GET", EndPointManager.JsonRequest(ActivitiesUrl(teamId, cursor, pageSize)), ct);

    /// <summary>A cursor of null, "" or "0" counts as none; without one a page size of 0 asks with no parameters.</summary>
    public static string ActivitiesUrl(string teamId, string? cursor, int pageSize)
    {
        var noCursor = string.IsNullOrEmpty(cursor) || cursor == "0";
        if (!noCursor) return RestEnvironments.Fill(RestEnvironments.GettAllActivitiesByTeamId, teamId, cursor, pageSize);
        return pageSize == 0
            ? RestEnvironments.Fill(RestEnvironments.GettAllActivitiesByTeamIdNoParams, teamId)
            : RestEnvironments.Fill(RestEnvironments.GettAllActivitiesByTeamIdWithPageSize, teamId, pageSize);
    }

    private static Plumo.Platform.Rest.RestRequest Request(string template, string id) =>
        EndPointManager.JsonRequest(RestEnvironments.Fill(template, id));

    private static async Task<string> TextOf(string verb, Plumo.Platform.Rest.RestRequest request, CancellationToken ct) =>
        (await EndPointManager.SendAsync(verb, request, ct)).Text ?? "";

    // These read the body after the reply has come, without a second look at the token; an empty body is no record.
    private static async Task<T?> ReadAfterReply<T>(string verb, Plumo.Platform.Rest.RestRequest request, CancellationToken ct) where T : class
    {
        var text = (await EndPointManager.SendAsync(verb, request, ct)).Text;
        return string.IsNullOrWhiteSpace(text) ? null : JsonConvert.DeserializeObject<T>(text, ModelJson.Default);
    }
}
