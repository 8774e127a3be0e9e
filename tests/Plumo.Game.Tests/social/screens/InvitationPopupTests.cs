/*
 * Checks the invitation popup and the floating reminder with data built in memory, so no
 * invitation has to be stored on the backend. Each test starts the hub, takes the component from
 * it and calls Init with its data and callbacks. Accepting does reach for the backend, where
 * FaultProbe supplies the refusal.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using VevAziri;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>The received invitation's popup and the owner's floating reminder.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class InvitationPopupTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    /// <summary>
    /// Builds an invitation from one member, Robin, with the given number of dogs. The fixed id
    /// ends up in the path of the accept request.
    /// </summary>
    private static ReferralInvite Invite(int dogs) => new()
    {
        invitation = new Invitation { id = "00000000-0000-0000-0000-000000000001" },
        team = new Team
        {
            shelter = new VevAziri.Shelter { name = "Sunny Paws" },
            members = [new MemberReferral { nickName = "Robin" }],
            teamPets = Enumerable.Range(0, dogs).Select(i => new TeamPet { id = i, photos = [new Photo { small = "" }] }).ToList(),
        },
    };

    /// <summary>
    /// The popup has room for two dogs: three give 3 - 2 = "+1", while two leave the counter
    /// hidden, and its text is then not compared.
    /// </summary>
    [Theory]
    [InlineData(3, true, "+1")]
    [InlineData(2, false, "+0")]
    public void Dogs_beyond_two_are_counted(int dogs, bool counter, string text)
    {
        StartTeams();
        var popup = Hub.vevAziriInvitePopUp!;
        popup.Init(Invite(dogs), null, null);
        Host.Step(5);
        Assert.Equal(counter, popup.dogCountObject!.ActiveSelf);
        if (counter) Assert.Equal(text, popup.txtRemainingDogCount!.Text);
        Assert.Contains("Robin", popup.txtDescription!.Text);
    }

    /// <summary>
    /// A 400 is an answer the player's game can expect and adds no error report; a 500 adds one.
    /// Neither may run the accept callback.
    /// </summary>
    [Theory]
    [InlineData(400, 0)]
    [InlineData(500, 1)]
    public void A_refused_accept_keeps_the_popup_and_only_a_server_failure_is_reported(int status, int reported)
    {
        StartTeams();
        var popup = Hub.vevAziriInvitePopUp!;
        var accepted = 0;
        popup.Init(Invite(1), () => accepted++, null);
        // Set after Init, because the path takes its id from the invitation the popup now holds.
        FaultProbe.Fail("PUT", "/rest/teams/invitations/" + popup.activeReferralInvite!.invitation!.id, status);
        var errors = Errors.Count;
        Assert.False(Host.Await(popup.SaveAcceptAsync()));
        Assert.True(popup.Owner.ActiveSelf);
        // Compares with the count taken before the call, so earlier reports don't matter: with
        // none before, a 500 must give (0, 1).
        Assert.Equal((0, errors + reported), (accepted, Errors.Count));
    }

    /// <summary>
    /// One name stands alone; from two on, the first is followed by "and others". Resending runs
    /// the callback once and leaves the reminder's page open.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ann Lee" }, "Ann Lee haven't joined - resend invites")]
    [InlineData(new[] { "Ann Lee", "Bo" }, "Ann Lee and others haven't joined - resend invites")]
    public void The_reminder_names_the_first_invitee(string[] invitees, string text)
    {
        StartTeams();
        var reminder = Hub.vevAziriFloatingReminderUI!;
        var resent = 0;
        reminder.Init(invitees, () => resent++);
        Host.Step();
        Assert.Contains(text, Host.VisibleTexts());
        Host.Click(reminder.btnResend!);
        Assert.Equal(1, resent);
        Assert.True(reminder.parentPage!.ActiveSelf);
    }
}
