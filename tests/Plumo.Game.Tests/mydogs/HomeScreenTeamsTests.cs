/*
 * Plays the home page against a local backend, with the hub, its popups and real HTTP calls in
 * between. OpenHome brings a signed-in player to a settled home page; InvitedBy then creates an
 * invitation from another player and registers it to this one. The tests set the roll or session
 * count before calling the page's entry points, because those counts decide what may open. The
 * base class supplies the host, the hub and the HTTP helpers.
 */
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Social.Screens;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen's side of the team feature on the composed game, with a second guest who invites the player over
/// HTTP as their own game would: the welcome for a player who came by an invitation, the invitations' queue, the
/// automatic explanation page and the referral entry.
/// </summary>
[Collection(TeamScreensTest.Collection)]
public sealed class HomeScreenTeamsTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    private MyDogsPage OpenHome()
    {
        StartTeams(onboarded: true);
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        // Waits for more than the page being active: the card must be there, the filtering
        // finished and the team handler called once. Otherwise a test could act while the opening
        // is still changing the page.
        Host.StepUntil(() => home.IsActiveAndEnabled && home.CardData.Count == 1 && !home.IsFilteringCards && home.TeamCompositionHandler.calledOnce, what: "the home screen with the player's dog");
        return home;
    }

    // An invitation of another guest to a contact, taken by the signed-in player as a followed link takes it.
    private string InvitedBy(string token, string contact)
    {
        // The invitation is made with the inviter's token, but the registration is sent with the
        // signed-in player's own, which ties it to the player.
        var id = InviteOver(token, contact);
        Http(HttpMethod.Put, $"/rest/teams/invitations/{id}/referral/registration", Session.AccessToken!);
        return id;
    }

    [Fact]
    public void A_player_who_came_by_an_invitation_is_welcomed_once_after_two_rolls_and_not_after_one()
    {
        var home = OpenHome();
        var (_, token) = Player("Robin");
        InvitedBy(token, "Ann");
        var welcome = Hub.vevAziriNewUserWithInvitePopUps!;

        // One roll is just below the limit, so the same invitation that is refused here is
        // accepted at two rolls.
        DataBaseRef.UserData!.rollsSum = 1;
        Assert.False(Host.Await(home.ShowNewUserPopUpFromVerUdevDeepLink()));
        Assert.False(welcome.Owner.ActiveSelf);

        DataBaseRef.UserData.rollsSum = 2;
        Assert.True(Host.Await(home.ShowNewUserPopUpFromVerUdevDeepLink()));
        Host.StepUntil(() => welcome.Owner.ActiveInHierarchy, what: "the welcome");
        // The initial comes from the inviter, Robin, not from the contact name Ann on the
        // invitation.
        Assert.Equal("R", welcome.txtIviterInitials!.Text);
        Assert.Contains("Sunny Paws", welcome.txtHeader2!.Text);
        Host.ClickText(VevAziriNewUserWithInvitePopUps.LetsGoText);
        Assert.False(welcome.Owner.ActiveSelf);

        // Its flag is stored: never again.
        Assert.False(Host.Await(home.ShowNewUserPopUpFromVerUdevDeepLink()));
        Assert.False(welcome.Owner.ActiveSelf);
    }

    [Fact]
    public void The_envelope_walks_the_queue_from_the_first_invitation_skips_one_that_does_not_load_and_then_goes()
    {
        var home = OpenHome();
        var (_, token) = Player("Robin");
        var (_, other) = Player("Kim");
        InvitedBy(token, "Ann");
        InvitedBy(other, "Ann");
        // The player sees the map with no shelter chosen, where the envelope lives.
        DataBaseRef.UserData!.rollsSum = 60;
        Assert.True(Host.Await(home.InvitesHandler.GetAllUnprocessedInvites()));
        // Takes the order from the handler's own list, so the test knows which invitation comes
        // first without assuming how the backend sorts them.
        var pending = home.InvitesHandler.AllUnprocessedInvites!.Invitations!.Select(i => i.Id!).ToList();
        Assert.Equal(2, pending.Count);
        home.ProcessInvitesButtonDisplay();
        var envelope = home.btnVevAziriInvites!;
        Assert.True(envelope.Owner.ActiveSelf && home.invitesNotif!.ActiveSelf);

        // Fails just the loading of the first invitation; the exact match keeps the fault off
        // longer paths below it and off the second invitation.
        FaultProbe.Fail("GET", $"/rest/teams/invitations/{pending[0]}/referral", 404, exact: true);
        home.ProcessInvites();
        // The failed one is reported in an alert that has to be answered before the queue moves
        // on.
        Answer(VevAziri.VevAziriInviteHandler.InvitesTitle, VevAziri.VevAziriAlerts.OkText);
        var popup = Hub.vevAziriInvitePopUp!;
        Host.StepUntil(() => popup.Owner.ActiveInHierarchy && popup.btnAccept!.Owner.ActiveSelf, what: "the second invitation");
        Assert.Equal(pending[1], home.InvitesHandler.referralInvite!.invitation!.id);

        // Ignored, the queue ends: the envelope goes.
        Host.Click(popup.btnClose!);
        Host.StepUntil(() => !envelope.Owner.ActiveSelf, what: "the envelope hidden after the last invitation");
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void The_explanation_opens_by_itself_once_per_run_where_the_player_has_no_team()
    {
        var home = OpenHome();
        DataBaseRef.UserData!.rollsSum = 60;
        // The session count is a static setting, so it is put back to 0 at the end of the test.
        GameSettings.TotalSessionCountForVevAziri = 5;
        var explainer = Hub.howItWorksVevAziri!;
        home.ShowVevAziriExplanatoryBaseOnConfig(Shelter);
        Host.StepUntil(() => explainer.Owner.ActiveInHierarchy, what: "the explanation page");
        explainer.ClosePage();
        home.ShowVevAziriExplanatoryBaseOnConfig(Shelter);
        // The page would open some frames after the call, so a few steps pass before its absence
        // is checked.
        Host.Step(5);
        Assert.False(explainer.Owner.ActiveSelf);
        GameSettings.TotalSessionCountForVevAziri = 0;
    }

    [Fact]
    public void The_referral_entry_opens_its_page_by_itself_when_never_shown_but_not_two_days_after()
    {
        var home = OpenHome();
        DataBaseRef.UserData!.rollsSum = 10;
        var rescue = Hub.rescueTeamPage!;
        // The round-trip format keeps the time zone, so the page reads back the same moment. It is
        // taken from OnlineTime so that the two days are measured on the game's clock.
        var twoDaysAgo = OnlineTime.GetRealTime().AddDays(-2).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        home.ReferralStatsReceived(new ReferralStats { lastRender = twoDaysAgo, addedNewActiveReferral = true });
        Host.Step(5);
        Assert.False(rescue.Owner.ActiveSelf);
        // The entry and its dot appear although the page isn't due: the dot follows the new
        // referral, not the date.
        Assert.True(home.rescueTeamButton!.Owner.ActiveSelf && home.rescueTeamNotificationDot!.ActiveSelf);
        Assert.Equal(RemoteConfig.RescueTeamConfig.navBarButtonText, home.rescueTeamButtonText!.Text);

        // An empty last render counts as never shown, so the page opens without a press, and the
        // dot is off afterwards.
        home.ReferralStatsReceived(new ReferralStats { lastRender = "" });
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy, what: "the referral page");
        Assert.False(home.rescueTeamNotificationDot!.ActiveSelf);
    }
}
