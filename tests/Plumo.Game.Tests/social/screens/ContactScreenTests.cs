/*
 * Drives the owner's contact screen on the composed hub, from the address-book permission to the
 * texts sent and a refused removal. A test starts the hub first, writes the book and any
 * invitations, and then calls Open, which hands the screen the owner's loaded team handler. Rows
 * arrive over later frames, so tests wait on contactList before they touch a row. FaultProbe holds
 * or fails the backend's answers, which lets a row's state be checked while a request is still out
 * or after it was refused.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform;
using Plumo.Platform.Attribution;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>The owner's invite screen: the permission, the rows from the book and the invitations, picks, reminders and removals.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class ContactScreenTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    /// <summary>
    /// Counts the calls of the callback given to Init. xUnit builds a new instance for each test,
    /// so it starts at zero.
    /// </summary>
    private int m_refreshed;

    /// <summary>
    /// Needs StartTeams first, because the screen belongs to the hub's scene.
    /// </summary>
    private VevAziriPopUp Open(VevAziri.VevAziriTeamCompositionHandler teams)
    {
        var screen = Hub.vevAziriPopUp!;
        screen.Init(Shelter, "Sunny Paws", teams, Hub.alertDialog, () => m_refreshed++);
        return screen;
    }

    /// <summary>
    /// Joins name and status in shown order, so one comparison checks the filter, the sorting and
    /// the state together.
    /// </summary>
    private static List<string> Rows(VevAziriPopUp screen) =>
        screen.ShownRows.Select(r => r.NameText!.Text + ":" + r.CurrentContactStatus).ToList();

    [Fact]
    public void A_refused_permission_shows_permission_required_and_closes_the_screen()
    {
        StartTeams();
        Book(FileAddressBook.Denied, ("Ann", "Lee", ["555"]));
        var screen = Open(Handlers().Teams);
        // Agreeing here leads on to the second alert because the book's stored access is Denied.
        // Confirming that one closes the screen and runs the callback once.
        Answer(VevAziriPopUp.RequestPermissionTitle, VevAziriPopUp.RequestPermissionConfirm);
        Answer(VevAziriPopUp.PermissionRequiredTitle, VevAziriPopUp.PermissionRequiredConfirm);
        Assert.False(screen.Owner.ActiveSelf);
        Assert.Equal(1, m_refreshed);
    }

    [Fact]
    public void Rows_carry_their_invitations_state_sort_by_it_and_filter_by_the_start_of_the_name()
    {
        StartTeams();
        var (_, friendToken) = Player("Dana");
        // The owner's team in the shelter comes with its first invitation.
        var token = Session.AccessToken!;
        // Invitations must exist before Handlers runs, since it loads the owner's invitations.
        // InviteOver gives both the number 5550100, which neither the Park nor the Ross entry has,
        // so those rows can find their invitation only by name, whatever its case.
        var pending = InviteOver(token, "Cy", "Park");
        var joined = InviteOver(token, "Dana", "Ross");
        Join(joined, friendToken);
        // Five entries give four rows: Bo has no number.
        Book(FileAddressBook.Granted, ("Ann", "Lee", ["+1 (555) 0100", "555 0200"]), ("Bo", null, []), ("cy", "PARK", ["5550300"]),
            ("Dana", "Ross", ["5550400"]), ("Al", "Bert", ["5550500"]));
        var screen = Open(Handlers().Teams);
        Host.StepUntil(() => screen.contactList.Count == 4, what: "the rows");

        // No row without a number; joined first, then pending, then open, each in the book's order.
        Assert.Equal(["Dana Ross:Activated", "cy PARK:Pending", "Ann Lee:Open", "Al Bert:Open"], Rows(screen));
        Assert.Equal(pending, screen.contactList.Single(r => r.NameText!.Text == "cy PARK").referralId);
        Host.Click(screen.searchInput!);
        // "a" keeps Ann and Al but not Dana or Park, which merely contain the letter. The "n"
        // typed below adds to it, making "an", and leaves Ann alone.
        Host.Type("a");
        Host.Step();
        Assert.Equal(["Ann Lee:Open", "Al Bert:Open"], Rows(screen));
        Host.Type("n");
        Host.Step();
        Assert.Equal(["Ann Lee:Open"], Rows(screen));
        Host.Click(screen.clearSearchButton!);
        Host.Step();
        Assert.Equal(4, Rows(screen).Count);
    }

    [Fact]
    public void Two_quick_picks_each_get_their_own_link_and_text_to_their_first_number()
    {
        StartTeams();
        Book(FileAddressBook.Granted, ("Ann", "Lee", ["+1 (555) 0100?x=1", "5550200"]), ("Bo", "Ray", ["5550300"]));
        var screen = Open(Handlers().Teams);
        Host.StepUntil(() => screen.contactList.Count == 2, what: "the rows");
        // Both invitations are held until both picks are in: once one is back, the list is built again under the player's finger.
        FaultProbe.Hold("POST", "/rest/teams/invitations");
        FaultProbe.Hold("POST", "/rest/teams/invitations");
        Host.Click(screen.contactList[0].pickButton!);
        Host.Click(screen.contactList[1].pickButton!);
        // The rows turn Pending on the click itself, while both requests are still held.
        Assert.All(screen.contactList, r => Assert.Equal(VevAziriContact.ContactStatus.Pending, r.CurrentContactStatus));
        FaultProbe.Release();
        Host.StepUntil(() => SmsSheet.Open.Count == 2, what: "both texts");
        var sent = Texts();

        // Picks the two invitations by their first number, because the team's own first invitation
        // is stored here as well.
        var invitations = Documents.Query(Plumo.LocalBackend.Families.TeamsFamily.Invitations, [])
            .Where(d => (string?)d.Data["contact"]?["phones"]?[0] is "+1 (555) 0100?x=1" or "5550300").ToList();
        Assert.Equal(2, invitations.Count);
        foreach (var invitation in invitations)
        {
            var link = (string)invitation.Data["link"]!;
            // Reading the id back out of the link proves that the two quick picks did not swap or
            // share links.
            var parameters = AttributionClient.Parse(link, false).DeepLink!;
            Assert.Equal(invitation.Id, (string?)parameters[AppsFlyerGeneratorForVevAziri.InvitationParameter]);
            // Only the name and the first number leave the device.
            Assert.Empty((Newtonsoft.Json.Linq.JArray)invitation.Data["contact"]!["emails"]!);
            Assert.Single((Newtonsoft.Json.Linq.JArray)invitation.Data["contact"]!["phones"]!);
            // The backend keeps the number as the book has it, while the text goes to a reduced
            // form: a leading plus and the digits. "+1 (555) 0100?x=1" becomes "+155501001", its
            // last 1 coming from "x=1".
            var number = (string)invitation.Data["contact"]!["phones"]![0]! == "5550300" ? "5550300" : "+155501001";
            Assert.Contains((number, sent.Single(s => s.Number == number).Message), sent);
            Assert.EndsWith(" " + link, sent.Single(s => s.Number == number).Message);
        }
    }

    [Fact]
    public void A_refused_removal_shows_the_errors_own_text_and_keeps_the_row()
    {
        StartTeams();
        var pending = InviteOver(Session.AccessToken!, "Cy", "Park");
        Book(FileAddressBook.Granted, ("Cy", "Park", ["5550300"]));
        var screen = Open(Handlers().Teams);
        Host.StepUntil(() => screen.contactList.Count == 1, what: "the row");
        // The failure is set for this invitation's own path and before the click, so the removal
        // meets the 409. Answer returns the alert's message, which must carry that status.
        FaultProbe.Fail("DELETE", "/rest/teams/invitations/" + pending, 409);
        Host.Click(screen.contactList[0].removePendingButton!);
        var shown = Answer(VevAziriPopUp.ErrorTitle, VevAziri.VevAziriAlerts.OkText);
        Assert.Contains("409", shown);
        Assert.Equal(VevAziriContact.ContactStatus.Pending, screen.contactList[0].CurrentContactStatus);
    }
}
