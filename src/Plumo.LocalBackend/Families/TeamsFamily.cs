/*
 * Runs the life of a team invitation over HTTP. PostInvitations stores a PENDING invitation,
 * making the team first if needed, PutInvitationLink attaches the link, PutRegistration ties the
 * invitation to one player, GetReferral shows that player the team, and PutAccept turns it
 * ACTIVATED and adds the member. Cancelling ends the path early, and steps after that are refused
 * by status. Methods that write read the document, check it and store it inside the static gate,
 * while the GET handlers take no lock. PetAdded and BoxSent are entry points for other code and
 * reach the feeds through Announce and AddActivity, which also numbers the entries and notifies
 * teammates.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Teams of players who care for the dogs of one shelter, under "/rest/teams". A player who holds a dog of a shelter
/// invites a contact there; the first invitation makes the player's team, named like the shelter. The invited friend's
/// game registers with the invitation's link and joins only by accepting it. Teams live in the documents "teams/{id}"
/// (their feed in "teams/{id}/activities", oldest first by id), invitations in "team_invitations/{id}", with the
/// registered "inviteeId". Nothing here grants anything. Every change runs under one lock, so a check and its write
/// are one step.
/// </summary>
public sealed class TeamsFamily : IBackendFamily
{
    /// <summary>
    /// Collection names, used both for queries and as the first part of document paths, so a new
    /// value would no longer find the documents already stored.
    /// </summary>
    public const string Teams = "teams";
    public const string Invitations = "team_invitations";
    /// <summary>
    /// Counts PENDING invitations only: an accepted or cancelled one frees its place.
    /// </summary>
    public const int MaxPendingPerTeam = 10;
    public const int MaxNameLength = 60;
    public const int MaxPhones = 5;
    public const int MaxPhoneLength = 32;
    public const int MaxEmails = 5;
    public const int MaxEmailLength = 254;
    public const int MaxLinkLength = 2048;
    /// <summary>
    /// Used when the query gives no pageSize. A larger size than MaxPageSize is cut down to it, not
    /// refused.
    /// </summary>
    public const int DefaultPageSize = 20;
    public const int MaxPageSize = 100;

    /// <summary>The error code of a registration with one's own team's link.</summary>
    public const int OwnTeamCode = 10;

    /// <summary>The error code of an invitation that is no longer open to the caller.</summary>
    public const int NotOpenCode = 5;

    /// <summary>
    /// The names a status query may use, compared with exact case, so "pending" is refused.
    /// </summary>
    private static readonly string[] s_statuses = ["PENDING", "ACTIVATED", "CANCELLED", "RESTRICTED"];
    /// <summary>
    /// Static, so one lock covers all teams and requests in the process. C# allows no await inside
    /// a lock, which is why the handlers read their request body before they enter it.
    /// </summary>
    private static readonly object s_gate = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        // RequireCaller sits on the whole group because the handlers read context.Caller() without
        // a check of their own.
        var teams = routes.MapGroup("/rest/teams").RequireCaller();

        teams.MapGet("", GetTeams);

        teams.MapPost("/invitations", PostInvitations);

        teams.MapGet("/invitations", GetInvitations);

        teams.MapGet("/invitations/referral", GetReceivedInvitations);

        teams.MapPut("/invitations/{invitationId}", PutInvitationLink);

        teams.MapDelete("/invitations/{invitationId}", DeleteInvitation);

        teams.MapPut("/invitations/{invitationId}/referral/registration", PutRegistration);

        teams.MapGet("/invitations/{invitationId}/referral", GetReferral);

        teams.MapPut("/invitations/{invitationId}/referral", PutAccept);

        // Routing prefers a literal segment to a parameter, so "/rest/teams/invitations" still
        // reaches GetInvitations and is not taken for a team id.
        teams.MapGet("/{teamId}", GetTeam);

        teams.MapGet("/{teamId}/activities", GetActivities);
    }

    /// <summary>
    /// Splits the caller's teams by organizerId: those the player organizes go to "owner", the
    /// others to "member".
    /// </summary>
    private static IResult GetTeams(HttpContext context, DocumentStore documents)
    {
        var uid = context.Caller().UserId;
        var owner = new JArray();
        var member = new JArray();
        // Membership sits in an array inside the document, so the query runs without a filter and
        // the loop picks out the caller's teams.
        foreach (var team in documents.Query(Teams, []))
        {
            // The organizer passes this check too, because a new team starts with the organizer in
            // its members.
            if (!MembersOf(team.Data).Contains(uid)) continue;
            (Text(team.Data, "organizerId") == uid ? owner : member).Add(TeamSummary(team.Data));
        }
        return WireJson.Json(new JObject { ["owner"] = owner, ["member"] = member });
    }

    /// <summary>
    /// Checks the contact, the shelter and the caller's dog first, then finds or makes the team and
    /// stores the invitation in one hold of the gate. Two first invitations sent at once therefore
    /// end up in one team, not two.
    /// </summary>
    private static async Task<IResult> PostInvitations(HttpContext context, DocumentStore documents, Database db, SeedWorld world, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var contact = CheckedContact(body["contact"]);
        var shelterId = FamilyValues.Text(body["shelterId"], "shelterId") ?? throw ApiException.BadRequest("shelterId is missing.");
        var uid = context.Caller().UserId;
        var shelter = world.Shelter(shelterId);
        // An unknown shelter and a shelter without a dog of the caller get the same answer.
        if (shelter == null || !HoldsDogOf(db, uid, shelterId)) throw ApiException.Forbidden("Invite to the team of a shelter where you care for a dog.");
        // From here the world's own spelling of the id replaces the one the caller sent, so team
        // and invitation are stored with the same shelterId whatever letter case came in.
        shelterId = (string)shelter["orgId"]!;
        var now = FamilyValues.Iso(time.GetUtcNow());
        lock (s_gate)
        {
            // Holds the caller's teams in this shelter, whether organized or only joined.
            var there = documents.Query(Teams, [("shelterId", shelterId)]).Where(t => MembersOf(t.Data).Contains(uid)).ToList();
            // One joined team is enough to refuse, even if the caller also organizes a team here.
            // Past this line, whatever is left in the list is the caller's own team.
            if (there.Any(t => Text(t.Data, "organizerId") != uid)) throw ApiException.Forbidden("You are already a member of a team in this shelter.");
            var team = there.FirstOrDefault()?.Data;
            if (team == null)
            {
                var teamId = NewId();
                // The counter starts at 0, and AddActivity raises it before use, so the "created
                // the team" entry becomes number 1. Json.NET copies a token that already has a
                // parent when it is put into another object, so shelter["name"] stays in the
                // world's data.
                team = new JObject
                {
                    ["id"] = teamId, ["name"] = shelter["name"], ["organizerId"] = uid, ["shelterId"] = shelterId, ["members"] = new JArray(uid),
                    ["status"] = "ACTIVE", ["createdAt"] = now, ["updatedAt"] = now, ["activitySeq"] = 0,
                };
                documents.Set(TeamPath(teamId), team);
                AddActivity(documents, team, "USER_CREATED_TEAM", uid, NameOf(documents, uid) + " created the team", null, time);
            }
            var teamIdText = (string)team["id"]!;
            // Counted inside the gate, so parallel requests can't both take the last place. With 9
            // open the tenth goes through; with 10 the next is refused. A team made just above has
            // none, so it is not created only to end in this refusal.
            var pending = documents.Query(Invitations, [("teamId", teamIdText), ("status", "PENDING")]).Count;
            if (pending >= MaxPendingPerTeam) throw Conflict($"A team has at most {MaxPendingPerTeam} open invitations.");
            var id = NewId();
            // link stays null until PutInvitationLink sets it, and inviteeId until a player
            // registers. ownerId and shelterId are kept for the later checks and filters;
            // InvitationOutput does not send them.
            var invitation = new JObject
            {
                ["id"] = id, ["teamId"] = teamIdText, ["status"] = "PENDING", ["referralId"] = NewId(), ["link"] = null, ["contact"] = contact,
                ["createdAt"] = now, ["updatedAt"] = now, ["ownerId"] = uid, ["shelterId"] = shelterId, ["inviteeId"] = null,
            };
            documents.Set(InvitationPath(id), invitation);
            return WireJson.Json(InvitationOutput(invitation), StatusCodes.Status201Created);
        }
    }

    /// <summary>
    /// Lists the invitations the caller sent for one shelter, leaving out the statuses named in
    /// excludeStatuses.
    /// </summary>
    private static IResult GetInvitations(HttpContext context, DocumentStore documents)
    {
        var excluded = new HashSet<string>(StringComparer.Ordinal);
        // "PENDING, CANCELLED" gives two entries. A parameter given twice is joined with a comma
        // by ToString, so it reads the same way. One unknown name refuses the request.
        foreach (var status in context.Request.Query["excludeStatuses"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            excluded.Add(KnownStatus(status));
        }
        var shelterId = context.Request.Query["shelterId"].ToString();
        if (shelterId.Length == 0) throw ApiException.BadRequest("shelterId is missing.");
        var uid = context.Caller().UserId;
        var list = new JArray();
        // Shelters are matched as the world names them, in any letter case; the query names one shelter.
        foreach (var invitation in documents.Query(Invitations, [("ownerId", uid)]))
        {
            if (!string.Equals(Text(invitation.Data, "shelterId"), shelterId, StringComparison.OrdinalIgnoreCase)) continue;
            if (excluded.Contains(Text(invitation.Data, "status") ?? "")) continue;
            list.Add(InvitationOutput(invitation.Data));
        }
        return WireJson.Json(new JObject { ["Invitations"] = list });
    }

    /// <summary>
    /// Finds invitations by inviteeId, so one shows up here only after PutRegistration has tied it
    /// to the caller. Without a status the open ones are listed.
    /// </summary>
    private static IResult GetReceivedInvitations(HttpContext context, DocumentStore documents)
    {
        var asked = context.Request.Query["status"].ToString();
        var status = asked.Length == 0 ? "PENDING" : KnownStatus(asked);
        var list = new JArray();
        foreach (var invitation in documents.Query(Invitations, [("inviteeId", context.Caller().UserId), ("status", status)]))
        {
            // These keys start with a capital, unlike those of InvitationOutput; the spelling is
            // part of the answer's format.
            list.Add(new JObject { ["Id"] = invitation.Data["id"], ["ShelterId"] = invitation.Data["shelterId"] });
        }
        return WireJson.Json(new JObject { ["Invitations"] = list });
    }

    /// <summary>
    /// Checks the link before the gate is taken, then stores it. While the invitation is PENDING a
    /// later call replaces the earlier link.
    /// </summary>
    private static async Task<IResult> PutInvitationLink(string invitationId, HttpContext context, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context, 8 * 1024);
        var link = CheckedLink(body["link"]);
        ChangeOwnPending(context, documents, invitationId, invitation =>
        {
            invitation["link"] = link;
            invitation["updatedAt"] = FamilyValues.Iso(time.GetUtcNow());
        });
        return Results.Ok();
    }

    /// <summary>
    /// Works once per invitation: a second cancel finds the status changed and gets the conflict
    /// from ChangeOwnPending.
    /// </summary>
    private static IResult DeleteInvitation(string invitationId, HttpContext context, DocumentStore documents, TimeProvider time)
    {
        // A cancelled invitation is kept: its link then answers that it is no longer open.
        ChangeOwnPending(context, documents, invitationId, invitation =>
        {
            invitation["status"] = "CANCELLED";
            invitation["updatedAt"] = FamilyValues.Iso(time.GetUtcNow());
        });
        return Results.Ok();
    }

    /// <summary>
    /// Ties the invitation to the first player who opens its link. It does not make that player a
    /// member; PutAccept does.
    /// </summary>
    private static IResult PutRegistration(string invitationId, HttpContext context, DocumentStore documents, TimeProvider time)
    {
        var uid = context.Caller().UserId;
        lock (s_gate)
        {
            var invitation = InvitationOf(documents, invitationId);
            var team = TeamOf(documents, Text(invitation, "teamId") ?? "");
            // Comes before the status check, so a member who opens the team's link gets
            // OwnTeamCode even when the invitation is already closed.
            if (MembersOf(team).Contains(uid)) throw new ApiException(StatusCodes.Status400BadRequest, "You can't join through your own team's link.", OwnTeamCode);
            var invitee = Text(invitation, "inviteeId");
            // Once a player is registered, anyone else gets the same answer as for a closed
            // invitation.
            if (Text(invitation, "status") != "PENDING" || (invitee != null && invitee != uid)) throw NotOpen();
            // The same player registering again changes nothing and still gets OK, so the game may
            // repeat the call.
            if (invitee == null)
            {
                invitation["inviteeId"] = uid;
                invitation["updatedAt"] = FamilyValues.Iso(time.GetUtcNow());
                documents.Set(InvitationPath(invitationId), invitation);
            }
        }
        return Results.Ok();
    }

    /// <summary>
    /// Shows an open invitation with its team, the members' nicknames and the shelter's dogs they
    /// hold. Both the registered invitee and the sender may read it.
    /// </summary>
    private static IResult GetReferral(string invitationId, HttpContext context, DocumentStore documents, Database db, SeedWorld world)
    {
        var uid = context.Caller().UserId;
        var invitation = InvitationOf(documents, invitationId);
        if (Text(invitation, "inviteeId") != uid && Text(invitation, "ownerId") != uid) throw ApiException.Forbidden("Not your invitation.");
        if (Text(invitation, "status") != "PENDING") throw NotOpen();
        var team = TeamOf(documents, Text(invitation, "teamId") ?? "");
        var shelterId = Text(team, "shelterId") ?? "";
        var members = MembersOf(team);
        var pets = new JArray();
        // Two members can hold the same dog; the set keeps it to one entry.
        var seen = new HashSet<long>();
        foreach (var member in members)
        {
            foreach (var (petId, orgId) in PlayerPets.Keys(db, member))
            {
                // The shelter is compared first, so only dogs of this shelter enter the set.
                if (!string.Equals(orgId, shelterId, StringComparison.OrdinalIgnoreCase) || !seen.Add(petId)) continue;
                // Pet ids are long but the world looks dogs up by int. Without the range check an
                // unchecked cast would wrap, and 4294967297 would come out as dog 1.
                var dog = petId is > 0 and <= int.MaxValue ? world.Dog((int)petId) : null;
                if (dog == null) continue;
                var photos = SeedWorld.WithPhotoUrls(dog, FamilyValues.BaseUrl(context))["photos"];
                pets.Add(new JObject { ["id"] = petId, ["name"] = dog["name"], ["photos"] = photos });
            }
        }
        var output = TeamSummary(team, world);
        // TeamSummary was given the world, so the id is already in "shelter". Below, "members" is
        // overwritten too: objects with nicknames replace the plain ids.
        output.Remove("shelterId");
        output["teamPets"] = pets;
        output["members"] = new JArray(members.Select(m => new JObject { ["id"] = m, ["nickName"] = NickNameOf(documents, m) }));
        var shown = InvitationOutput(invitation);
        // The contact's phones and emails are left out here, whichever of the two players asks.
        shown.Remove("contact");
        return WireJson.Json(new JObject { ["invitation"] = shown, ["team"] = output });
    }

    /// <summary>
    /// Makes the registered invitee a member. Invitation, team, feed entry and events are handled
    /// in one hold of the gate, so no other gated change comes between them.
    /// </summary>
    private static async Task<IResult> PutAccept(string invitationId, HttpContext context, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context, 1024);
        // The value must be the JSON text "true" and the only property: the boolean true, or any
        // extra property, is refused.
        if (body.Count != 1 || body["accepted"] is not JValue { Type: JTokenType.String } accepted || (string?)accepted != "true")
        {
            throw ApiException.BadRequest("Accept with {\"accepted\": \"true\"}.");
        }
        var uid = context.Caller().UserId;
        lock (s_gate)
        {
            var invitation = InvitationOf(documents, invitationId);
            // With nobody registered inviteeId is null, which never equals the caller's id, so
            // registration can't be skipped.
            if (Text(invitation, "inviteeId") != uid) throw ApiException.Forbidden("Register with the invitation's link first.");
            if (Text(invitation, "status") != "PENDING") throw NotOpen();
            var team = TeamOf(documents, Text(invitation, "teamId") ?? "");
            var shelterId = Text(team, "shelterId") ?? "";
            // Owning a team there is fine; being another team's member there is not.
            var elsewhere = documents.Query(Teams, [("shelterId", shelterId)])
                .Any(t => Text(t.Data, "id") != Text(team, "id") && Text(t.Data, "organizerId") != uid && MembersOf(t.Data).Contains(uid));
            if (elsewhere) throw Conflict("You are already a member of another team in this shelter.");
            var now = FamilyValues.Iso(time.GetUtcNow());
            invitation["status"] = "ACTIVATED";
            invitation["updatedAt"] = now;
            documents.Set(InvitationPath(invitationId), invitation);
            var members = (JArray)(team["members"] as JArray ?? new JArray()).DeepClone();
            // A player may be registered on two invitations of the same team. Accepting the second
            // one must not list the player twice.
            if (!MembersOf(team).Contains(uid)) members.Add(uid);
            team["members"] = members;
            team["updatedAt"] = now;
            documents.Set(TeamPath((string)team["id"]!), team);
            // AddActivity tells the other members about the feed entry; the loop after it sends
            // the join event to the whole team, the new member included.
            AddActivity(documents, team, "NEW_MEMBER_JOINED", uid, NameOf(documents, uid) + " joined the team", null, time);
            foreach (var member in MembersOf(team)) ServerEvents.TeamEvent(documents, member, "USER_JOINED_TEAM");
        }
        return Results.Ok();
    }

    /// <summary>
    /// Answers members only. The plain ids from TeamSummary are replaced by objects with a nickname
    /// and a flag that marks the organizer.
    /// </summary>
    private static IResult GetTeam(string teamId, HttpContext context, DocumentStore documents, SeedWorld world)
    {
        var team = MemberTeamOf(context, documents, teamId);
        var organizer = Text(team, "organizerId");
        var output = TeamSummary(team, world);
        output.Remove("shelterId");
        output["members"] = new JArray(MembersOf(team).Select(m => new JObject
        {
            ["id"] = m, ["nickName"] = NickNameOf(documents, m), ["owner"] = m == organizer,
        }));
        return WireJson.Json(output);
    }

    /// <summary>
    /// Pages through the feed with the id of the last entry sent as the cursor for the next
    /// request.
    /// </summary>
    private static IResult GetActivities(string teamId, HttpContext context, DocumentStore documents)
    {
        var size = PageSize(context.Request.Query["pageSize"].ToString());
        var cursor = context.Request.Query["cursor"].ToString();
        // "0" asks for the start of the feed, just like no cursor.
        if (cursor is "0") cursor = "";
        if (cursor.Length > 0 && !Ids.Key().IsMatch(cursor)) throw ApiException.BadRequest("Malformed cursor.");
        // Called for its check alone: it throws if the team is missing or the caller is not a
        // member.
        MemberTeamOf(context, documents, teamId);
        // Asks for one entry more than the page holds, to learn whether anything follows. For size
        // 20 it asks for 21; if 21 come, the last is dropped and the id of the 20th becomes the
        // cursor.
        var page = documents.PageBackwards(ActivitiesOf(teamId), cursor.Length == 0 ? null : cursor, size + 1);
        var more = page.Count > size;
        if (more) page.RemoveAt(page.Count - 1);
        // The entries go out as the text this family stored, neither parsed nor read token by token.
        return WireJson.Json(writer =>
        {
            writer.WriteStartObject();
            writer.WritePropertyName("cursor");
            // A null cursor tells the client that this was the last page. PageSize gives at least
            // 1, so a page with more to follow is not empty and has a last entry.
            writer.WriteValue(more ? page[^1].Id : null);
            writer.WritePropertyName("result");
            writer.WriteStartArray();
            foreach (var (_, data) in page) writer.WriteRawValue(data);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>A dog the player just took on joins the feeds of the player's teams in its shelter.</summary>
    internal static void PetAdded(HttpContext context, string uid, JObject dog)
    {
        // The feed carries the pet's id as text, whereas GetReferral sends it as a number.
        var pet = new JObject { ["id"] = ((long)dog["id"]!).ToString(CultureInfo.InvariantCulture), ["name"] = dog["name"] };
        Announce(context, uid, (string?)dog["organizationID"] ?? "", "PET_ADDED", pet, null, name => $"{name} added {dog["name"]}");
    }

    /// <summary>A box sent to a dog joins the feeds of the player's teams in its shelter, with what it held.</summary>
    internal static void BoxSent(HttpContext context, string uid, string orgId, long petId, JObject box)
    {
        var world = context.RequestServices.GetRequiredService<SeedWorld>();
        // An id outside the int range, or one the world doesn't know, leaves the name null. The
        // title then reads "sent a box" without naming a dog.
        var dogName = petId is > 0 and <= int.MaxValue ? (string?)world.Dog((int)petId)?["name"] : null;
        var pet = new JObject { ["id"] = petId.ToString(CultureInfo.InvariantCulture), ["name"] = dogName };
        var content = new JObject
        {
            ["plumos"] = FamilyValues.StoredNumber(box["plumos"]), ["meals"] = FamilyValues.StoredCount(box["meals"]),
            ["toys"] = FamilyValues.StoredCount(box["toys"]), ["medSupplies"] = FamilyValues.StoredCount(box["medSupplies"]),
            ["foodGrands"] = FamilyValues.StoredNumber(box["foodGrains"]),
        };
        Announce(context, uid, orgId, "BOX_SENT", pet, content, name => dogName == null ? $"{name} sent a box" : $"{name} sent a box to {dogName}");
    }

    /// <summary>
    /// Writes the entry to the feed of each team in the shelter that has the player as a member.
    /// That can be more than one, since an organizer may also join another team there; with no team
    /// nothing is written.
    /// </summary>
    private static void Announce(HttpContext context, string uid, string orgId, string type, JObject pet, JObject? boxContent, Func<string, string> title)
    {
        var documents = context.RequestServices.GetRequiredService<DocumentStore>();
        var time = context.RequestServices.GetRequiredService<TimeProvider>();
        lock (s_gate)
        {
            foreach (var team in documents.Query(Teams, [("shelterId", orgId)]))
            {
                if (!MembersOf(team.Data).Contains(uid)) continue;
                // AddActivity adds the user to meta and stores it, so each team gets its own
                // object with its own copies.
                var meta = new JObject { ["pet"] = pet.DeepClone() };
                if (boxContent != null) meta["boxContent"] = boxContent.DeepClone();
                AddActivity(documents, team.Data, type, uid, title(NameOf(documents, uid)), meta, time);
            }
        }
    }

    // Called under the gate with the team as stored; its feed counter moves on with it. Every other member hears of it.
    private static void AddActivity(DocumentStore documents, JObject team, string type, string uid, string title, JObject? meta, TimeProvider time)
    {
        // The whole team object is stored below, so it must be the current one: an outdated copy
        // would undo members or counter values written since.
        var teamId = (string)team["id"]!;
        // A team document without a counter counts as 0, so its first entry gets number 1.
        var seq = ((long?)team["activitySeq"] ?? 0) + 1;
        team["activitySeq"] = seq;
        // The counter is stored before the entry. If the second write fails, a number is skipped,
        // but none is used again for a different entry.
        documents.Set(TeamPath(teamId), team);
        // Padding to 12 digits makes text order follow number order: a000000000009 comes before
        // a000000000010, while "a10" would sort before "a9". The paging relies on this order.
        var id = "a" + seq.ToString("D12", CultureInfo.InvariantCulture);
        var metaData = meta ?? new JObject();
        metaData["user"] = new JObject { ["id"] = uid, ["name"] = NameOf(documents, uid) };
        documents.Set($"{ActivitiesOf(teamId)}/{id}", new JObject
        {
            ["id"] = id, ["title"] = title, ["teamId"] = teamId, ["metaData"] = metaData, ["type"] = type,
            ["createdAt"] = FamilyValues.Iso(time.GetUtcNow()),
        });
        // The player who caused the entry gets no event for it.
        foreach (var member in MembersOf(team))
        {
            if (member != uid) ServerEvents.TeamEvent(documents, member, "TEAM_ACTIVITY_ADDED");
        }
    }

    /// <summary>Adds activities straight to a team's feed, as its members would (tools, benchmarks).</summary>
    internal static void AddActivities(DocumentStore documents, TimeProvider time, string teamId, string uid, int count)
    {
        // The gate is held for the whole batch, so other team changes wait for it. The team is
        // read once and passed on, because AddActivity moves the counter in that same object.
        lock (s_gate)
        {
            var team = TeamOf(documents, teamId);
            for (var i = 0; i < count; i++) AddActivity(documents, team, "PET_ADDED", uid, NameOf(documents, uid) + " added a dog", null, time);
        }
    }

    /// <summary>
    /// Shared by the sender's two changes, link and cancel. It checks existence, then ownership,
    /// then status, and runs the change on the document just read, inside the gate. If a check
    /// throws, nothing is stored.
    /// </summary>
    private static void ChangeOwnPending(HttpContext context, DocumentStore documents, string invitationId, Action<JObject> change)
    {
        lock (s_gate)
        {
            var invitation = InvitationOf(documents, invitationId);
            if (Text(invitation, "ownerId") != context.Caller().UserId) throw ApiException.Forbidden("Only the team's owner changes its invitations.");
            // A plain conflict, without the NotOpenCode that the invited player's calls answer
            // with.
            if (Text(invitation, "status") != "PENDING") throw Conflict("The invitation is no longer open.");
            change(invitation);
            documents.Set(InvitationPath(invitationId), invitation);
        }
    }

    /// <summary>
    /// A missing team is reported as not found before membership is looked at.
    /// </summary>
    private static JObject MemberTeamOf(HttpContext context, DocumentStore documents, string teamId)
    {
        var team = TeamOf(documents, teamId);
        if (!MembersOf(team).Contains(context.Caller().UserId)) throw ApiException.Forbidden("Only the team's members see it.");
        return team;
    }

    /// <summary>
    /// Like InvitationOf, turns a missing document into an exception, so callers can use the result
    /// without a null check.
    /// </summary>
    private static JObject TeamOf(DocumentStore documents, string teamId) =>
        documents.Get(TeamPath(teamId))?.Data ?? throw ApiException.NotFound("No such team.");

    private static JObject InvitationOf(DocumentStore documents, string invitationId) =>
        documents.Get(InvitationPath(invitationId))?.Data ?? throw ApiException.NotFound("No such invitation.");

    /// <summary>
    /// Copies the fields meant for clients, which leaves out the feed counter. With a world it adds
    /// a "shelter" object; if the world doesn't know the shelter, the id is still given, with null
    /// name and logo.
    /// </summary>
    private static JObject TeamSummary(JObject team, SeedWorld? world = null)
    {
        var output = new JObject
        {
            ["id"] = team["id"], ["name"] = team["name"], ["organizerId"] = team["organizerId"], ["shelterId"] = team["shelterId"],
            ["members"] = new JArray(MembersOf(team)), ["status"] = team["status"], ["createdAt"] = team["createdAt"], ["updatedAt"] = team["updatedAt"],
        };
        if (world != null)
        {
            var shelterId = Text(team, "shelterId") ?? "";
            var shelter = world.Shelter(shelterId);
            output["shelter"] = new JObject { ["id"] = shelterId, ["name"] = shelter?["name"], ["logoUrl"] = shelter?["shelterLogo"] };
        }
        return output;
    }

    /// <summary>
    /// The invitation as clients see it. ownerId, shelterId and inviteeId stay out, so a field
    /// added to the stored document must be listed here to be sent.
    /// </summary>
    private static JObject InvitationOutput(JObject invitation) => new()
    {
        ["id"] = invitation["id"], ["teamId"] = invitation["teamId"], ["status"] = invitation["status"], ["referralId"] = invitation["referralId"],
        ["link"] = invitation["link"], ["contact"] = invitation["contact"]?.DeepClone(), ["createdAt"] = invitation["createdAt"],
        ["updatedAt"] = invitation["updatedAt"],
    };

    /// <summary>
    /// Builds a new object from the known fields, so extra properties in the request are not
    /// stored. The name may be missing or null, but if given it must be an object; at least one
    /// phone is required, emails are optional.
    /// </summary>
    private static JObject CheckedContact(JToken? value)
    {
        if (value is not JObject contact) throw ApiException.BadRequest("contact is missing.");
        var name = contact["name"] is null or { Type: JTokenType.Null } ? new JObject()
            : contact["name"] as JObject ?? throw ApiException.BadRequest("contact.name is not an object.");
        var phones = Texts(contact["phones"], "contact.phones", MaxPhones, MaxPhoneLength);
        if (phones.Count == 0) throw ApiException.BadRequest("An invitation needs a phone number.");
        return new JObject
        {
            ["name"] = new JObject
            {
                ["first"] = FamilyValues.Text(name["first"], "first", MaxNameLength),
                ["last"] = FamilyValues.Text(name["last"], "last", MaxNameLength),
                ["middle"] = FamilyValues.Text(name["middle"], "middle", MaxNameLength),
            },
            ["phones"] = phones,
            ["emails"] = Texts(contact["emails"], "contact.emails", MaxEmails, MaxEmailLength),
        };
    }

    /// <summary>
    /// A missing or null list counts as empty. Too many entries, or a single blank one, refuse the
    /// whole request; the list is not cut or cleaned up.
    /// </summary>
    private static JArray Texts(JToken? value, string name, int maxCount, int maxLength)
    {
        if (value is null or { Type: JTokenType.Null }) return [];
        if (value is not JArray list || list.Count > maxCount) throw ApiException.BadRequest($"{name} holds at most {maxCount} texts.");
        var texts = new JArray();
        foreach (var item in list)
        {
            var text = FamilyValues.Text(item, name, maxLength);
            if (string.IsNullOrWhiteSpace(text)) throw ApiException.BadRequest($"{name} holds an empty entry.");
            texts.Add(text);
        }
        return texts;
    }

    // An invite link is one the attribution stand-in makes: "http(s)://{host}/emulator/links/{template}?{parameters}".
    private static string CheckedLink(JToken? value)
    {
        var link = FamilyValues.Text(value, "link", MaxLinkLength) ?? throw ApiException.BadRequest("link is missing.");
        // The path is tested for the prefix before it is sliced, so the slice can't run past its
        // end. For "/emulator/links/abc?x=1" AbsolutePath leaves out the query, and the key
        // pattern sees only "abc".
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") ||
            !uri.AbsolutePath.StartsWith("/emulator/links/", StringComparison.Ordinal) ||
            !Ids.Key().IsMatch(uri.AbsolutePath["/emulator/links/".Length..]))
        {
            throw ApiException.BadRequest("Not an invite link.");
        }
        return link;
    }

    /// <summary>
    /// An empty text gives 20 and "500" gives 100. "0" is refused, and so is a number too big for
    /// an int.
    /// </summary>
    private static int PageSize(string text)
    {
        if (text.Length == 0) return DefaultPageSize;
        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" are refused.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) || size < 1)
        {
            throw ApiException.BadRequest("pageSize is a whole number from 1.");
        }
        return Math.Min(size, MaxPageSize);
    }

    private static string KnownStatus(string status) =>
        s_statuses.Contains(status, StringComparer.Ordinal) ? status : throw ApiException.BadRequest($"No invitation status \"{status}\".");

    /// <summary>
    /// Ignores letter case because it may get the shelter id as the caller typed it.
    /// </summary>
    private static bool HoldsDogOf(Database db, string uid, string shelterId) =>
        PlayerPets.Keys(db, uid).Any(k => string.Equals(k.OrgId, shelterId, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Gives a new list, so changing it doesn't change the team. A missing array counts as no
    /// members, and entries that are not text, or are empty, are dropped.
    /// </summary>
    private static List<string> MembersOf(JObject team) =>
        (team["members"] as JArray ?? []).Select(m => m.Type == JTokenType.String ? (string)m! : "").Where(m => m.Length > 0).ToList();

    /// <summary>
    /// Gives null for a missing field, a JSON null and a value of another type alike, so the
    /// comparisons above need no type checks of their own.
    /// </summary>
    private static string? Text(JObject data, string name) => data[name] is JValue { Type: JTokenType.String } v ? (string)v! : null;

    private static string? NickNameOf(DocumentStore documents, string uid) =>
        documents.Get(PlayerDocument.PathOf(uid))?.Data is { } player ? Text(player, "nickName") : null;

    /// <summary>
    /// Feed titles need some name, so a missing or empty nickname is replaced here. The member
    /// lists use NickNameOf and may show null.
    /// </summary>
    private static string NameOf(DocumentStore documents, string uid) => NickNameOf(documents, uid) is { Length: > 0 } name ? name : "A teammate";

    private static string TeamPath(string teamId) => $"{Teams}/{teamId}";

    private static string ActivitiesOf(string teamId) => $"{Teams}/{teamId}/activities";

    private static string InvitationPath(string invitationId) => $"{Invitations}/{invitationId}";

    /// <summary>
    /// 20 characters from 62 allow about 7e35 ids, drawn from a cryptographic generator. New ids
    /// are therefore stored without looking for an existing one.
    /// </summary>
    private static string NewId() => RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 20);

    private static ApiException Conflict(string message) => new(StatusCodes.Status409Conflict, message);

    /// <summary>
    /// Same status and text as the conflict in ChangeOwnPending, plus the code that lets a client
    /// tell a closed invitation from the other conflicts.
    /// </summary>
    private static ApiException NotOpen() => new(StatusCodes.Status409Conflict, "The invitation is no longer open.", NotOpenCode);
}
