using Plumo.Engine.Testing;
using Plumo.Game.Tests.Social.Screens;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A player whose rolls open the team feature and whom a friend joined by referral: the home screen first opens the
/// referral page, never seen before; back
/// home, the team entry of the player's shelter leads through the how-it-works page into the team view, and the
/// referral entry opens the rescue team again.
/// </summary>
[Collection(TeamScreensTest.Collection)]
public sealed class TeamEntriesRoadTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    private const int CaredDog = 100002;

    [Fact]
    public void The_team_entry_leads_into_the_shelters_team_and_the_referral_entry_to_the_rescue_team()
    {
        Plumo.LocalBackend.Families.PlayerStart.Ensure(Documents, (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services
            .GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!, Uid, Backend.Clock.GetUtcNow());
        Plumo.LocalBackend.Families.PlayerDocument.Change(Documents, Uid, p =>
        {
            p["onBoarding"]!["myDogs"] = true;
            p["rollsSum"] = 60;
        });
        Adopt(CaredDog);
        // A friend came through the player's referral link: the rescue team has someone to show.
        var (_, friendToken) = Player("Robin");
        Http(HttpMethod.Post, "/rest/users/referrals", friendToken, $"{{\"referrerId\":\"{Uid}\"}}");
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        StartHub();
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        var rescue = Hub.rescueTeamPage!;
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy && rescue.introPage!.ActiveSelf, what: "the referral page, opened by itself");
        Host.Click(rescue.closeButtons[0]);
        Host.StepUntil(() => !rescue.Owner.ActiveSelf, what: "the referral page to close");

        var orgId = home.CardData.Values.Single().orgID!;
        var shelterName = HubStore.GetShelterByName(orgId).name!;
        Host.StepUntil(() => home.CurrentOrgFilter == orgId && home.btnVevAziri!.Owner.ActiveInHierarchy && home.btnVevAziri.Interactable &&
                             home.inputBlocker?.ActiveSelf != true, what: "the team entry of the player's shelter");
        Assert.True(home.vevAziriOff!.ActiveSelf);
        Assert.False(home.vevAziriOn!.ActiveSelf);
        Host.Click(home.btnVevAziri!);
        var explainer = Hub.howItWorksVevAziri!;
        Host.StepUntil(() => explainer.Owner.ActiveInHierarchy && explainer.okButton!.Alpha > 0.99f, what: "the how-it-works page");
        Host.ClickText(HowItWorksVevAziri.StartText);
        var view = Hub.vevAziriTeamUI!;
        Host.StepUntil(() => view.IsShowing && view.noTeamView!.ActiveSelf && Host.VisibleTexts().Contains(shelterName), what: "the team view of the shelter");

        Host.Click(view.btnClose!);
        Host.StepUntil(() => !view.IsShowing, what: "back home");
        Assert.Equal("Team", home.rescueTeamButtonText!.Text);
        Host.Click(home.rescueTeamButton!);
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy && rescue.introPage!.ActiveSelf, what: "the rescue team");
    }
}
