using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Attribution;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest who has played shares their invite link from the rescue team (a team of one); a friend's game opens
/// with it and registers the inviter; at the next visit to the home screen its team entry opens the referral page with the
/// team of two and its stage's rolls, which the guest claims once.
/// </summary>
[Collection(Plumo.Game.Tests.Social.Screens.TeamScreensTest.Collection)]
public sealed class ReferralRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    [Fact]
    public void A_friend_who_joined_through_the_link_is_seen_on_the_referral_page_and_claimed()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        var home = Host.PlaysFirstGameAndGoesHome(hub, game);

        Host.Click(home.menuButton!);
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.Click(hub.menuPage!.inviteFriend!);
        var rescue = hub.rescueTeamPage!;
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy && rescue.introPage!.ActiveSelf, what: "the rescue team");
        Assert.Contains("1/2", Host.VisibleTexts());
        Host.Click(rescue.inviteButtons[0]);
        Host.StepUntil(() => ShareSheet.Open != null, what: "the share sheet");
        var link = Host.VisibleTexts().Single(t => t.StartsWith("http", StringComparison.Ordinal));
        ShareSheet.Open!.Close();
        Host.Click(rescue.closeButtons[0]);
        Host.StepUntil(() => !rescue.Owner.ActiveSelf, what: "the rescue team to close");

        // The friend's game opens with the link and registers its inviter, as it does once the friend's records are in.
        var owner = (Session.UserID!, Session.AccessToken!);
        var inviter = (string)AttributionClient.Parse(link, true).DeepLink![CustomAppsFlyerObjectScript.InviterParameter]!;
        Assert.Equal(owner.Item1, inviter);
        var friend = Backend.Host.Tokens.CreateUser();
        (Session.UserID, Session.AccessToken) = (friend, Backend.Host.Tokens.Issue(friend));
        EndPointManager.ReferralLinkUsed(inviter);
        Host.StepUntil(() => Backend.Host.Documents.Get($"{ReferralsFamily.ReferralsCollection}/{friend}") != null, what: "the referral");
        (Session.UserID, Session.AccessToken) = owner;

        // The next visit to the home screen brings its new statistics.
        Host.Click(hub.menuPage!.backButton!);
        Host.StepUntil(() => !hub.menuPage!.Owner.ActiveSelf, what: "the menu to close");
        var card = home.MyDogCards.Single();
        Host.Click(card.cardButton!);
        Host.StepUntil(() => game.IsActiveAndEnabled && !hub.transitionPage!.Owner.ActiveSelf, what: "the main game");
        Host.StepUntil(() => !game.TutorialAsking, what: "the tutorial overlays answered");
        Host.TapThroughTutorialOverlays(game);
        Host.Click(game.View!.backButton);
        // The page was seen today, so it waits for its entry.
        Host.StepUntil(() => home.rescueTeamButton!.Owner.ActiveInHierarchy && home.inputBlocker?.ActiveSelf != true, what: "the team entry");
        Host.Click(home.rescueTeamButton!);
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy, what: "the referral page");
        Host.StepUntil(() => rescue.claimButtons[0].Owner.ActiveInHierarchy, what: "the claim");
        Assert.Equal("2/2", rescue.progressTexts[0].Text);
        Assert.Equal("2", rescue.teamSizeText!.Text);
        Host.Await(EndPointManager.WritesSettledAsync());
        var rolls = (int?)Backend.Host.Documents.Get($"users/{owner.Item1}")!.Data["rolls"] ?? 0;
        Host.Click(rescue.claimButtons[0]);
        var popup = (PromotionPopup)hub.promotionPopup!;
        Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the rolls popup");
        Assert.Equal("20", popup.rollsNumberText.Text);
        Host.Click(popup.closeButton);
        Host.StepUntil(() => !popup.Owner.ActiveSelf, what: "the popup to close");
        Host.Await(EndPointManager.WritesSettledAsync());
        Host.StepUntil(() => (int?)Backend.Host.Documents.Get($"{ReferralsFamily.StateCollection}/{owner.Item1}")?.Data["countedForBonus"] == 2,
            what: "the claim booked");
        Assert.Equal(rolls + 20, (int?)Backend.Host.Documents.Get($"users/{owner.Item1}")!.Data["rolls"]);
        Assert.False(rescue.claimButtons[0].Owner.ActiveSelf);
        Assert.Equal("2/4", rescue.progressTexts[0].Text);
    }
}
