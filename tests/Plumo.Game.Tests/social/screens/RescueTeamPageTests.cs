/*
 * Tests the rescue-team page's stages and claims, and how the game settles a referral post.
 * Friends writes referrals straight into the backend's documents, Stats fetches the resulting
 * statistics through the game, and Open shows them on the page. Claims are judged from the page
 * and from the rolls stored on the backend. The last test leaves the page aside and follows the
 * stored inviter, the error reports and the request log.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>The rescue-team page against the backend's referrals (stages 2:20, 4:50, 6:100, unlocked from the second), and the referral post.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class RescueTeamPageTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    /// <summary>
    /// Ids run from f0 upward, so a second call writes over the same documents instead of adding
    /// friends.
    /// </summary>
    private void Friends(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Documents.Set($"{ReferralsFamily.ReferralsCollection}/{Uid}f{i}", new JObject { ["referrerId"] = Uid, ["at"] = "2026-01-01T00:00:00Z" });
        }
    }

    /// <summary>
    /// The statistics arrive by callback, so frames are stepped until it runs. A reported error
    /// ends the wait too and gives null; an error already counted before the call would end it at
    /// once.
    /// </summary>
    private ReferralStats? Stats()
    {
        ReferralStats? stats = null;
        var done = false;
        EndPointManager.ReceiveReferralStats(s => (stats, done) = (s, true));
        Host.StepUntil(() => done || Errors.Count > 0, maxFrames: 600);
        return stats;
    }

    /// <summary>
    /// Init must follow the route, which would otherwise leave the page without statistics. The
    /// callback passes bookRolls: false because the claim has already booked the rolls on the
    /// backend, and the popup is there to show them.
    /// </summary>
    private RescueTeamPage Open(ReferralStats? stats)
    {
        Hub.ToRescueTeamPage();
        var page = Hub.rescueTeamPage!;
        // The hub's route opens with no statistics; the home screen's will come with its referral entry.
        page.Init(stats, (callback, rolls, delay, size, multiplier) => Hub.ToPromotionPopup(callback, rolls, delay, size, multiplier, bookRolls: false));
        Host.Step();
        return page;
    }

    /// <summary>
    /// Reads the backend's document, not the game's own figure; a missing player or field counts as
    /// 0.
    /// </summary>
    private int Rolls() => (int?)Documents.Get($"users/{Uid}")?.Data["rolls"] ?? 0;

    [Fact]
    public void A_guest_without_friends_sees_the_locked_bar_and_no_claim()
    {
        StartTeams();
        var page = Open(null);
        // The player counts toward the stage: no friends give 1 of 2, and one friend gives 2 of 2.
        Assert.Equal("1/2", page.progressTexts[0].Text);
        Assert.True(page.lockerIcon!.ActiveSelf);
        Assert.False(page.claimButtons[0].Owner.ActiveSelf);
        Assert.False(page.rescueTeamButton!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_claim_books_the_stage_once_on_the_backend_and_the_next_opening_offers_none()
    {
        Friends(1);
        StartTeams();
        var page = Open(Stats());
        Assert.Equal("2/2", page.progressTexts[0].Text);
        Assert.True(page.claimButtons[0].Owner.ActiveSelf);
        var before = Rolls();
        // Taken after the page is open, so the requests read below start with the claim.
        var mark = LogMark();
        Host.Click(page.claimButtons[0]);
        var popup = (PromotionPopup)Hub.promotionPopup!;
        Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the rolls popup");
        Assert.Equal("20", popup.rollsNumberText.Text);
        Host.Click(popup.closeButton);
        Host.StepUntil(() => !popup.Owner.ActiveSelf, what: "the popup to close");
        LogMark();
        var requests = RequestsSince(mark, 1);
        Assert.Contains(requests, r => r.StartsWith("PUT /rest/users/referrals/bonus 200", StringComparison.Ordinal));
        // A separate rolls request would book the reward a second time; the stored total must rise
        // by exactly the first stage's 20.
        Assert.DoesNotContain(requests, r => r.Contains("/rest/users/rolls", StringComparison.Ordinal));
        Assert.Equal(before + 20, Rolls());

        // Fresh statistics show what the backend remembers: the first stage is claimed, so the bar
        // moves on to the next one, at 2 of 4.
        page.Init(Stats(), null);
        Assert.False(page.claimButtons[0].Owner.ActiveSelf);
        Assert.Equal("2/4", page.progressTexts[0].Text);
    }

    [Fact]
    public void A_failed_claim_keeps_the_claim_and_books_nothing()
    {
        Friends(1);
        StartTeams();
        var page = Open(Stats());
        var before = Rolls();
        // A failed claim must leave the button for another try, open no popup and change no stored
        // rolls.
        FaultProbe.Fail("PUT", "/rest/users/referrals/bonus", 500);
        Host.Click(page.claimButtons[0]);
        Host.StepUntil(() => Host.VisibleTexts().Contains(RescueTeamPage.ClaimFailedText), what: "the tooltip");
        Assert.True(page.claimButtons[0].Owner.ActiveSelf);
        Assert.False(Hub.promotionPopup!.Owner.ActiveSelf);
        Assert.Equal(before, Rolls());
    }

    [Fact]
    public void The_referral_post_is_settled_by_any_answer_and_retried_only_after_a_server_failure()
    {
        StartTeams();
        var referrer = Backend.Host.Tokens.CreateUser();
        // The space at the end of the prefix closes the path, so requests to longer paths under it
        // are not counted.
        int Posts(int from)
        {
            LogMark();
            return RequestsSince(from).Count(r => r.StartsWith("POST /rest/users/referrals ", StringComparison.Ordinal));
        }

        // An answer can reach the game before its line reaches the log, and a post is settled only once the game has
        // handled its answer: the steps wait for that (the stored inviter forgotten, the error reported), and a mark
        // is taken only once the lines before it are in.
        var start = LogMark();

        // Stores the inviter by hand, so its removal or survival shows whether the game regards
        // the post as settled.
        Session.Settings.Write(EndPointManager.InvitedByUidKey, referrer);
        FaultProbe.Fail("POST", "/rest/users/referrals", 500, exact: true);
        var errors = Errors.Count;
        EndPointManager.ReferralLinkUsed(referrer);
        Host.StepUntil(() => Errors.Count == errors + 1, what: "the failure reported");
        Assert.Equal(referrer, Session.Settings.Read(EndPointManager.InvitedByUidKey));

        // The failed post left the referrer unsettled, so the same call posts again. With the 500
        // that makes two posts, and the third call below must add none.
        EndPointManager.ReferralLinkUsed(referrer);
        Host.StepUntil(() => Session.Settings.Read(EndPointManager.InvitedByUidKey) == null, what: "the referral registered");
        Host.StepUntil(() => Posts(start) == 2, what: "the two posts logged");
        var mark = LogMark();
        EndPointManager.ReferralLinkUsed(referrer);
        Host.Step(10);
        Assert.Equal(0, Posts(mark));

        // Already referred: the 409 settles it, unreported; a refusal (self) is reported once and not resent.
        var other = Backend.Host.Tokens.CreateUser();
        errors = Errors.Count;
        Session.Settings.Write(EndPointManager.InvitedByUidKey, other);
        EndPointManager.ReferralLinkUsed(other);
        Host.StepUntil(() => Session.Settings.Read(EndPointManager.InvitedByUidKey) == null, what: "the 409 settling the other referrer");
        Host.StepUntil(() => Posts(mark) == 1, what: "the other referrer's post logged");
        EndPointManager.ReferralLinkUsed(Session.UserID!);
        Host.StepUntil(() => Errors.Count == errors + 1, what: "the self referral refused");
        // Both referrers are settled by now, one by the 409 and one by the refusal. Repeating them
        // must leave two posts since the mark and one new error.
        EndPointManager.ReferralLinkUsed(Session.UserID!);
        EndPointManager.ReferralLinkUsed(other);
        Host.Step(10);
        Assert.Equal(2, Posts(mark));
        Assert.Equal(errors + 1, Errors.Count);
    }
}
