/*
 * Drives the three team handlers as the home screen does: Init with the alert dialog, then
 * fetches, then UnInit. Run presses "Ok" on alerts and returns them beside the call's result, so a
 * test can check both what a handler answered and what the player was told. Other players act over
 * plain HTTP with their own tokens, which changes the backend without the handlers knowing. The
 * handlers keep what they fetched between calls, so the steps inside a test build on one another.
 */
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Attribution;
using VevAziri;

namespace Plumo.Game.Tests.Social;

/// <summary>The team, feed and received-invitation handlers, as the home screen drives them, on the class's backend.</summary>
[Collection(Plumo.Game.Tests.Social.Screens.TeamScreensTest.Collection)]
public sealed class VevAziriHandlerTests(LocalBackendFixture backend) : TeamTest(backend)
{
    /// <summary>
    /// The flag is a JSON string and not a boolean, the same form that AcceptedData is written in.
    /// </summary>
    private static readonly string AcceptBody = "{\"accepted\":\"true\"}";

    private void Join(string invitationId, string token)
    {
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral/registration", token);
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral", token, AcceptBody);
    }

    /// <summary>
    /// Connections are refused and the .invalid names never resolve, so a call fails without any
    /// response. There is then no message from the backend to show, and the handler falls back on
    /// its generic one.
    /// </summary>
    private void UseUnreachableBackend() => RestEnvironments.Configure(new BackendHosts
    {
        Production = "prod.invalid", Staging = "staging.invalid", Test = RefusedUrl(), ServerTimeUrl = RefusedUrl(),
    });

    /// <summary>
    /// Builds two teams for the same shelter, one owned and one joined, plus an owned team at a
    /// second shelter. The lookups answer from the table that GetAllTeams fills and send nothing
    /// themselves.
    /// </summary>
    [Fact]
    public void The_team_table_is_filled_once_a_member_team_wins_over_an_owned_one_and_a_failure_keeps_it()
    {
        var handler = new VevAziriTeamCompositionHandler();
        handler.Init(Dialog);
        // Before the first fetch, and for a null shelter, the lookups answer false or an empty id
        // and do not throw.
        Assert.Equal((false, "", false), (handler.DoesTeamInCurrentShelterExist(Shelter), handler.GetTeamID(Shelter), handler.IsTeamOwner(Shelter)));
        Assert.Equal((false, "", false), (handler.DoesTeamInCurrentShelterExist(null), handler.GetTeamID(null), handler.IsTeamOwner(null)));

        Backend.Host.GivePet(Me, 100001);
        Backend.Host.GivePet(Me, 100009);
        var owned = Invite().teamId!;
        var ownedElsewhere = Invite("lone-star-tails").teamId!;
        var (_, friendToken) = Player(100002);
        var (invitationId, friendsTeam) = InviteOver(friendToken);
        // Registration comes before acceptance. Both are sent with the signed-in player's own
        // token but past the game's client, so the handler learns of the joined team only from its
        // fetch.
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral/registration", Session.AccessToken!);
        Http(HttpMethod.Put, $"/rest/teams/invitations/{invitationId}/referral", Session.AccessToken!, AcceptBody);

        Assert.True(Run(() => handler.GetAllTeams(false)).Result);
        Assert.NotEqual(owned, friendsTeam);
        // The player owns one team in this shelter and is a member of another. The joined team
        // takes the shelter's place in the table, so IsTeamOwner is false although an owned team
        // exists.
        Assert.Equal((true, friendsTeam, false), (handler.DoesTeamInCurrentShelterExist(Shelter), handler.GetTeamID(Shelter), handler.IsTeamOwner(Shelter)));
        Assert.Equal((ownedElsewhere, true), (handler.GetTeamID("lone-star-tails"), handler.IsTeamOwner("lone-star-tails")));
        // Shelter ids are compared with their case, so the same id in capitals finds nothing.
        Assert.False(handler.DoesTeamInCurrentShelterExist("SUNNY-PAWS"));

        // A member asks for no invitations and keeps none; the owner gets its own.
        Assert.True(Run(() => handler.GetAllInvitationsForOwner(Shelter)).Result);
        Assert.Null(handler.Invitations);
        Assert.True(Run(() => handler.GetAllInvitationsForOwner("lone-star-tails")).Result);
        Assert.Single(handler.Invitations!.Invitations!);
        Assert.True(Run(() => handler.GetTeamByTeamID(friendsTeam)).Result);
        Assert.Equal(2, handler.TeamMembers!.members!.Count);

        // Without forcing it asks no more; forced, a failure shows and keeps the table.
        UseUnreachableBackend();
        // The backend cannot be reached now, so a true result proves that the unforced call was
        // answered from the table.
        Assert.True(Run(() => handler.GetAllTeams(false)).Result);
        var (forced, alerts) = Run(() => handler.GetAllTeams(true));
        Assert.False(forced);
        Assert.Equal([(VevAziriTeamCompositionHandler.AllTeamsTitle, VevAziriAlerts.GenericMessage)], alerts);
        Assert.Equal(friendsTeam, handler.GetTeamID(Shelter));
        Assert.True(handler.calledOnce);
        handler.UnInit();
        Assert.Equal((null, null), (handler.TeamMembers, handler.Invitations));
    }

    /// <summary>
    /// A refusal that carries a message is shown in the backend's words, not the generic ones.
    /// calledOnce is set by success alone; if a failure set it too, later unforced calls would
    /// answer from a table that was never filled.
    /// </summary>
    [Fact]
    public void A_refused_team_fetch_shows_the_backends_message_and_a_first_failure_lets_the_next_fetch_ask()
    {
        var handler = new VevAziriTeamCompositionHandler();
        handler.Init(Dialog);
        var (_, strangerToken) = Player(100003);
        var (_, theirTeam) = InviteOver(strangerToken);
        var (ok, alerts) = Run(() => handler.GetTeamByTeamID(theirTeam));
        Assert.False(ok);
        Assert.Equal([(VevAziriTeamCompositionHandler.TeamTitle, "Only the team's members see it.")], alerts);

        FaultProbe.Fail("GET", "/rest/teams", 500, exact: true);
        Assert.False(Run(() => handler.GetAllTeams(false)).Result);
        Assert.False(handler.calledOnce);
        Assert.True(Run(() => handler.GetAllTeams(false)).Result);
        Assert.True(handler.calledOnce);
    }

    /// <summary>
    /// The team has 21 entries: the 20 added here and one it already had. Three fetches of seven
    /// reach exactly 21, which must already be recognised as the last page. In FetchAllActivities
    /// the second argument forces a new request and the third goes back to the first page.
    /// </summary>
    [Fact]
    public void The_feed_grows_by_seven_stops_on_the_last_page_marks_each_team_and_resumes_after_a_failure()
    {
        Backend.Host.GivePet(Me, 100004);
        Backend.Host.GivePet(Me, 100010);
        var teamId = Invite().teamId!;
        var otherTeam = Invite("lone-star-tails").teamId!;
        TeamsFamily.AddActivities(Backend.Host.Documents, Backend.Clock, teamId, Me, 20);
        var feed = new VevAziriActivityHandler();
        feed.Init(Dialog);
        int Fetched() => feed.listOfActivities!.result!.Count;

        // Nothing has been fetched, so there is no entry to mark as read and the save answers
        // false.
        Assert.False(Run(() => feed.SaveLatestActivityRead()).Result);
        Assert.True(Run(() => feed.FetchAllActivities(teamId, false, false)).Result);
        // CurrentPage is the page to ask for next, so it is 2 after the first fetch. Three fetches
        // bring it to 4, and 4 x 7 gives the size of 28 used by the forced fetch below.
        Assert.Equal((7, 2, true), (Fetched(), feed.CurrentPage, feed.HasUnreadActivities));
        // A failure ends false and keeps the cursor: the next fetch asks for the same page.
        FaultProbe.Fail("GET", $"/rest/teams/{teamId}/activities", 503);
        var (failed, alerts) = Run(() => feed.FetchAllActivities(teamId, false, false));
        Assert.False(failed);
        Assert.Equal(VevAziriActivityHandler.ActivitiesTitle, Assert.Single(alerts).Title);
        Assert.Equal((7, 2, false), (Fetched(), feed.CurrentPage, feed.IsAlreadyOnLastPage));
        Assert.True(Run(() => feed.FetchAllActivities(teamId, false, false)).Result);
        Assert.Equal(14, Fetched());
        Assert.True(Run(() => feed.FetchAllActivities(teamId, false, false)).Result);
        Assert.Equal((21, true), (Fetched(), feed.IsAlreadyOnLastPage));
        Assert.False(Run(() => feed.FetchAllActivities(teamId, false, false)).Result);

        // Forced, it asks again with the page size it had reached (28), or with 7 from the first page.
        TeamsFamily.AddActivities(Backend.Host.Documents, Backend.Clock, teamId, Me, 10);
        Assert.True(Run(() => feed.FetchAllActivities(teamId, true, false)).Result);
        // Ten more entries make 31, so a page of 28 leaves three behind and the last-page stop is
        // lifted.
        Assert.Equal((28, false), (Fetched(), feed.IsAlreadyOnLastPage));
        Assert.True(Run(() => feed.FetchAllActivities(teamId, true, true)).Result);
        Assert.Equal(7, Fetched());

        // Entries are unread while the newest one differs from the mark saved for the team. Saving
        // clears that, fetching the same entries again does not bring it back, and a single new
        // entry does.
        Assert.True(feed.HasUnreadActivities);
        Assert.True(Run(() => feed.SaveLatestActivityRead()).Result);
        Assert.False(feed.HasUnreadActivities);
        var seen = feed.LatestFetchedActivityId;
        Assert.True(Run(() => feed.FetchAllActivities(teamId, true, true)).Result);
        Assert.Equal((seen, false), (feed.LatestFetchedActivityId, feed.HasUnreadActivities));
        TeamsFamily.AddActivities(Backend.Host.Documents, Backend.Clock, teamId, Me, 1);
        Assert.True(Run(() => feed.FetchAllActivities(teamId, true, true)).Result);
        Assert.True(feed.HasUnreadActivities);

        // The other team's mark is its own.
        var other = new VevAziriActivityHandler();
        other.Init(Dialog);
        Assert.True(Run(() => other.FetchAllActivities(otherTeam, false, false)).Result);
        // LatestFetchedActivityId is still empty after a successful fetch, because nothing has
        // been saved as read for this team. The first handler's mark must not be found here, or a
        // feed never opened would look read.
        Assert.Equal(("", true, true), (other.LatestFetchedActivityId, other.HasUnreadActivities, other.IsAlreadyOnLastPage));
        // Going back to the first page does not lift the last-page stop, so an unforced fetch
        // still answers false.
        other.ReturnToFirstPage();
        Assert.False(Run(() => other.FetchAllActivities(otherTeam, false, false)).Result);
        feed.UnInit();
        Assert.Equal((1, "", false, null), (feed.CurrentPage, feed.cursor, feed.isFirstFetchDone, feed.listOfActivities));
    }

    private static void FollowTeamLink(string? invitationId, string? inviter) =>
        AttributionClient.Raise(new DeepLinkEventArgs(DeepLinkStatus.Found, false, new Dictionary<string, object?>
        {
            [AppsFlyerGeneratorForVevAziri.InvitationParameter] = invitationId, [AppsFlyerGeneratorForVevAziri.InviterParameter] = inviter,
        }));

    /// <summary>
    /// Init is what acts on a followed link, and it does so once. The first Init has no link and
    /// raises nothing, the second registers the invitation and clears the flag, and the third finds
    /// the flag down. Without that clearing, each return to the home screen would register and
    /// raise the badge again.
    /// </summary>
    [Fact]
    public void A_link_registers_then_raises_the_badge_once_and_the_invitation_loads_for_the_popup()
    {
        Host.Build(() => new Plumo.Engine.SceneObject("AppsFlyerObject").AddComponent<AppsFlyerGeneratorForVevAziri>());
        var (owner, ownerToken) = Player(100005);
        var (invitationId, teamId) = InviteOver(ownerToken);
        var invites = new VevAziriInviteHandler();
        var badges = 0;

        invites.Init(Dialog);
        invites.onSuccessSaving += () => badges++;
        // Init does not return a task to await, so a few frames are stepped to give an unwanted
        // badge time to appear.
        Host.Step(5);
        Assert.Equal(0, badges);
        FollowTeamLink(invitationId, owner);
        Assert.True(AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink);
        invites.Init(Dialog);
        Host.StepUntil(() => badges == 1, what: "the registration's badge");
        Assert.False(AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink);
        invites.Init(Dialog);
        Host.Step(10);
        Assert.Equal(1, badges);

        Assert.True(Run(() => invites.GetAllUnprocessedInvites()).Result);
        Assert.True(invites.InviteExist);
        Assert.Equal((invitationId, Shelter), (invites.AllUnprocessedInvites!.Invitations![0].Id, invites.AllUnprocessedInvites.Invitations[0].ShelterId));
        Assert.True(Run(() => invites.ProcessReferral(invitationId)).Result);
        Assert.Equal((teamId, "Sunny Paws Rescue"), (invites.referralInvite!.team!.id, invites.referralInvite.team.name));
        // The team's dogs are those of its owner: 100005 was given to the inviting player and not
        // to the signed-in one.
        Assert.Equal(["100005"], invites.referralInvite.team.teamPets!.Select(p => p.id.ToString()));
        invites.UnInit();
        Assert.Equal((null, false), (invites.AllUnprocessedInvites, invites.InviteExist));
        // UnInit drops the list but keeps the loaded invitation, which the popup can still show
        // after the handler is shut down.
        Assert.NotNull(invites.referralInvite);
        Host.Await(VevAziriEndpointManager.AcceptReferralFromDeepLink(invitationId));
        Assert.True(Run(() => invites.GetAllUnprocessedInvites()).Result);
        Assert.False(invites.InviteExist);

        ReferralInvite? shown = null;
        invites.onShowNewUserPopup += i => shown = i;
        var (_, second) = InviteOver(Player(100006).Token);
        // This second invitation was never registered for the player. The call ends with null, and
        // the popup event stays silent.
        Assert.Null(Run(() => invites.ProcessInviteForNewUser(second)).Result);
        Assert.Null(shown);
        // The popup's shown mark is false until it is saved, then reads back true, so the popup
        // can be limited to one showing.
        Assert.False(Run(() => invites.AlreadyShownNewUserPopUp()).Result);
        Assert.True(Run(() => invites.SaveShownNewUserPopUp()).Result);
        Assert.True(Run(() => invites.AlreadyShownNewUserPopUp()).Result);
    }

    /// <summary>
    /// Sets apart the refusals the player is told about from the one that is only reported. One's
    /// own link, a registration that comes too late and an unknown id show an alert. An invitation
    /// that was registered and then cancelled by its owner loads as false with no alert, as the
    /// player did nothing wrong.
    /// </summary>
    [Fact]
    public void Ones_own_link_says_so_and_is_dropped_and_an_invitation_no_longer_open_is_skipped_without_an_alert()
    {
        Host.Build(() => new Plumo.Engine.SceneObject("AppsFlyerObject").AddComponent<AppsFlyerGeneratorForVevAziri>());
        Backend.Host.GivePet(Me, 100001);
        var own = Invite();
        var invites = new VevAziriInviteHandler();
        var badges = 0;
        invites.onSuccessSaving += () => badges++;
        FollowTeamLink(own.id, Me);

        invites.Init(Dialog);
        Host.StepUntil(() => Dialog.Owner.ActiveInHierarchy, what: "the own-link alert");
        // The alert takes OpenSeconds to open, so that time is waited out before its button is
        // clicked.
        Host.StepSeconds(AlertDialog.OpenSeconds + 0.05);
        Assert.Equal((VevAziriInviteHandler.OwnLinkTitle, VevAziriInviteHandler.OwnLinkMessage), (Dialog.titleLabel!.Text, Dialog.messageLabel!.Text));
        // The link is dropped as soon as the alert is up, before "Ok" is pressed. The Init after
        // it therefore shows no second alert.
        Assert.False(AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink);
        Host.ClickText(VevAziriAlerts.OkText);
        Host.StepUntil(() => !Dialog.Owner.ActiveInHierarchy, what: "the alert closed");
        invites.Init(Dialog);
        Host.Step(10);
        Assert.Equal(0, badges);
        Assert.False(Dialog.Owner.ActiveInHierarchy);

        // Another player's invitation, taken and then cancelled: silent, but reported.
        var (_, ownerToken) = Player(100002);
        var (theirs, _) = InviteOver(ownerToken);
        Assert.True(Run(() => invites.SaveInvite(theirs)).Result);
        Http(HttpMethod.Delete, $"/rest/teams/invitations/{theirs}", ownerToken);
        // The count is taken just before the call, so an increase can only come from the skipped
        // invitation.
        var reported = Errors.Count;
        var (loaded, skipped) = Run(() => invites.ProcessReferral(theirs));
        Assert.False(loaded);
        Assert.Empty(skipped);
        Assert.True(Errors.Count > reported);
        var (registered, refused) = Run(() => invites.SaveInvite(theirs));
        Assert.False(registered);
        Assert.Equal([(VevAziriInviteHandler.OwnLinkTitle, "The invitation is no longer open.")], refused);
        var (_, unknown) = Run(() => invites.ProcessReferral("NoSuchInvite"));
        Assert.Equal([(VevAziriInviteHandler.InvitesTitle, "No such invitation.")], unknown);
    }
}
