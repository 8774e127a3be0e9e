using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform;
using Plumo.Platform.Attribution;
using Plumo.Game.Tests.Social.Screens;
using VevAziri;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The composed game, from the home screen: the menu's "Invite a friend" opens the rescue team, locked at 1/2; the
/// team's how-it-works page leads into the team view, whose invite asks for the contacts twice (the game, then the
/// address book); the empty list says how to add contacts, the owner imports a contacts file (.vcf) through the file
/// picker and texts a friend from it a personal link; the friend follows it and accepts; the owner's team then shows
/// both and the join in its feed.
/// </summary>
[Collection(TeamScreensTest.Collection)]
public sealed class TeamsRoadTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    [Fact]
    public void An_owner_invites_a_friend_by_text_and_sees_them_join()
    {
        Book(FileAddressBook.NotDetermined);
        var exported = Path.Combine(Plumo.Engine.AppFolders.TemporaryCachePath, "contacts.vcf");
        File.WriteAllText(exported, "BEGIN:VCARD\r\nVERSION:3.0\r\nN:Lee;Ann;;;\r\nFN:Ann Lee\r\nTEL;TYPE=CELL:+1 555 0100\r\nEND:VCARD\r\n" +
            "BEGIN:VCARD\r\nVERSION:3.0\r\nFN:No Number\r\nEMAIL:no@number.test\r\nEND:VCARD\r\n");
        StartTeams(onboarded: true);
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.menuButton!.Owner.ActiveInHierarchy && home.inputBlocker?.ActiveSelf != true &&
                             home.menuButton.Transform.LocalScale.X > 0.99f, what: "the home screen's menu button");

        Host.Click(home.menuButton!);
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.Click(Hub.menuPage!.inviteFriend!);
        var rescue = Hub.rescueTeamPage!;
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy && rescue.introPage!.ActiveSelf, what: "the rescue team");
        Assert.Contains("1/2", Host.VisibleTexts());
        Assert.True(rescue.lockerIcon!.ActiveInHierarchy);
        Host.Click(rescue.closeButtons[0]);
        Host.StepUntil(() => !rescue.Owner.ActiveSelf, what: "the rescue team to close");
        Host.Click(Hub.menuPage!.backButton!);
        Host.StepUntil(() => !Hub.menuPage!.Owner.ActiveSelf, what: "the menu to close");

        // The home screen's team entry opens the how-it-works page; its start opens the team view with the home screen's handlers.
        var (teams, activities) = Handlers();
        var view = Hub.vevAziriTeamUI!;
        var contacts = Hub.vevAziriPopUp!;
        void OpenView() => view.Init(Hub.alertDialog, teams, teams.Invitations, activities.listOfActivities, new global::Shelter { name = "Sunny Paws" },
            Shelter, null, null, () => contacts.Init(Shelter, "Sunny Paws", teams, Hub.alertDialog, null), null, activities);
        var explainer = Hub.howItWorksVevAziri!;
        explainer.Owner.SetActive(true);
        explainer.Init(OpenView, "Sunny Paws", null, 1);
        Host.StepUntil(() => explainer.okButton!.Alpha > 0.99f, what: "the start button");
        Host.ClickText(HowItWorksVevAziri.StartText);
        Host.StepUntil(() => view.IsShowing && view.noTeamView!.ActiveSelf, what: "the team view without a team");
        Host.Click(view.btnStartAndInvite!);
        Answer(VevAziriPopUp.RequestPermissionTitle, VevAziriPopUp.RequestPermissionConfirm);
        Host.StepUntil(() => Host.VisibleTexts().Contains(ContactsAccessPrompt.Question), what: "the address book's question");
        Host.ClickText(ContactsAccessPrompt.AllowText);
        Host.StepUntil(() => contacts.noContacts!.ActiveInHierarchy, what: "the empty list's word");
        Assert.Contains(VevAziriPopUp.NoContactsText, Host.VisibleTexts());
        Host.Click(contacts.importButton!);
        Host.StepUntil(() => Plumo.Platform.Device.FilePicker.Open != null, what: "the file picker");
        Plumo.Platform.Device.FilePicker.Open!.Choose(exported);
        Host.StepUntil(() => contacts.contactList.Count == 1, what: "the imported contact");
        Assert.False(contacts.noContacts!.ActiveSelf);
        Assert.Contains("Ann Lee", Host.VisibleTexts());
        Host.Click(contacts.contactList[0].pickButton!);
        Host.StepUntil(() => SmsSheet.Open.Count == 1, what: "the text sheet");
        var (number, message) = Texts()[0];
        Assert.Equal("+15550100", number);
        var link = message[(message.LastIndexOf(' ') + 1)..];
        Host.Click(SmsSheet.Open[0].Owner.GetComponentsInChildren<Plumo.Engine.UI.Button>(true)
            .First(b => b.Owner.GetComponentInChildren<Plumo.Engine.UI.Label>(true)?.Text == SmsSheet.DoneText));
        Assert.Empty(SmsSheet.Open);
        Host.Click(contacts.cancelListButton!);

        // The friend follows the link in their own game and accepts.
        var owner = (Session.UserID!, Session.AccessToken!);
        var (friend, friendToken) = Player("Robin");
        var invitationId = (string)AttributionClient.Parse(link, false).DeepLink![AppsFlyerGeneratorForVevAziri.InvitationParameter]!;
        (Session.UserID, Session.AccessToken) = (friend, friendToken);
        var received = new VevAziriInviteHandler();
        received.Init(Hub.alertDialog);
        Assert.True(Host.Await(received.SaveInvite(invitationId)));
        Assert.True(Host.Await(received.ProcessReferral(invitationId)));
        var popup = Hub.vevAziriInvitePopUp!;
        var accepted = 0;
        popup.Init(received.referralInvite!, () => accepted++, null);
        Host.Step();
        Host.Click(popup.btnAccept!);
        Host.StepUntil(() => accepted == 1 && !popup.Owner.ActiveSelf, what: "the accept");

        (Session.UserID, Session.AccessToken) = owner;
        (teams, activities) = Handlers();
        OpenView();
        Host.Step();
        Assert.Equal(2, view.members.Count(m => m.state == VevAziriMemberUI.State.Active));
        Assert.Contains(view.uiActivities, r => r.activity?.type == nameof(VevAziriActivityUI.ActivityType.NEW_MEMBER_JOINED));
    }
}
