/*
 * Runs the general information, feedback, message, recap and referral calls against a local
 * backend and compares the answers with the backend's own constants and stored documents. Calls
 * that return a task are awaited through Host.Await; those that return nothing are followed by
 * Host.StepUntil, which polls until their effect shows. The referral test plays two users in turn
 * by replacing the session's user id and token. Most checks end by reading Errors, because a
 * failed call may answer null and leave its cause only there.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests;

public sealed class GeneralAndReferralTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// The server flag is static and one test turns it on, so it is put back before the base
    /// teardown; otherwise the value would leak into later tests.
    /// </summary>
    public override void Dispose()
    {
        DataBaseRef.IsServerAvailable = false;
        base.Dispose();
    }

    [Fact]
    public void General_information_reads_its_records_and_the_plain_text_count()
    {
        SignIn();
        var version = Host.Await(EndPointManager.GetVersionAsync())!;
        Assert.True(version.serversOnline);
        // The required version is text on the wire, so it must parse as well as equal 1.0.0.
        Assert.True(AppVersion.TryRead(version.minRequired, out var minimum) && minimum == new AppVersion(1, 0, 0));

        var info = Host.Await(EndPointManager.GetSystemInfoAsync())!;
        var adopted = Host.Await(EndPointManager.GetGlobalAdoptedCountAsync());
        Assert.True(adopted > 0);
        // The adopted count is served twice, as plain text by its own call and as a member of the
        // system information; the two must agree.
        Assert.Equal((GeneralFamily.DefaultCheckIntervalMinutes, adopted), (info.payableFeaturesMidnightCheckIntervalInMinutes, info.globalAdoptedCount));

        var settings = Host.Await(EndPointManager.GetNotificationSettingsAsync())!;
        Assert.Equal(GeneralFamily.NotificationKinds.Select(k => k.Id), settings.Select(s => s.id));
        // One kind has no limit, which must arrive as null rather than zero, while another carries
        // a limit of 2.
        Assert.Null(settings.Single(s => s.id == "packageStatus").limitCount);
        Assert.Equal(2, settings.Single(s => s.id == "lowHealthBar").limitCount);

        // With the server flag off the call gives null without reporting an error; turning the
        // flag on makes the same call return the facts.
        Assert.Null(Host.Await(EndPointManager.GetFunnyFacts()));
        DataBaseRef.IsServerAvailable = true;
        Assert.Equal(GeneralFamily.FunFacts, Host.Await(EndPointManager.GetFunnyFacts()));

        var total = Host.Await(EndPointManager.GetTotalPlumosAsync())!.totalPlumos;
        EndPointManager.UpdateTotalPlumos(2.5f);
        // The update returns nothing to await, so the total is read again until it has grown. The
        // amount 2.5 is exact in both float and double, which makes the equality reachable.
        Host.StepUntil(() => Host.Await(EndPointManager.GetTotalPlumosAsync())!.totalPlumos == total + 2.5, what: "the global total");
        Assert.Empty(Errors.Lines);

        // The global totals stand on the welcome door, so they answer without a valid token; the rest does not.
        Session.AccessToken = "expired";
        Assert.Equal(adopted, Host.Await(EndPointManager.GetGlobalAdoptedCountAsync()));
        Assert.Null(Host.Await(EndPointManager.GetVersionAsync()));
        Assert.Equal(1, Errors.Count);
    }

    [Fact]
    public void Feedback_is_kept_and_empty_feedback_sends_nothing()
    {
        var uid = SignIn();
        // Counts the stored documents of this player alone, so records left by others do not
        // disturb the result.
        int Kept(string collection) => Backend.Host.Documents.Query(collection, [("uid", uid)]).Count;
        // Two answers in one submission become two documents. The cancellation text becomes one,
        // and the empty list and empty text sent afterwards must leave both counts as they were.
        Host.Await(EndPointManager.SaveUserFeedbackAsync([
            new EndPointManager.UserFeedbackSubmission { question = "Fun?", rating = 5, feedback = "Lovely dogs" },
            new EndPointManager.UserFeedbackSubmission { question = "Easy?", rating = 4 },
        ]));
        Host.Await(EndPointManager.SaveUserCancellationFeedbackAsync("Too many plans"));
        Host.Await(EndPointManager.SaveUserFeedbackAsync([]));
        Host.Await(EndPointManager.SaveUserCancellationFeedbackAsync(""));
        Assert.Equal((2, 1), (Kept(FeedbackFamily.FeedbackCollection), Kept(FeedbackFamily.CancellationCollection)));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void Messages_are_read_until_marked_seen_and_recaps_page_by_cursor()
    {
        var uid = SignIn();
        MessagesFamily.Send(Backend.Host.Documents, uid, "Maple was adopted!", "https://example.org/maple", "Read more", "Good news");
        var unseen = Host.Await(EndPointManager.GetUnseenUserIndividualMessagesAsync())!;
        Assert.Equal(("Maple was adopted!", "Good news", false), (Assert.Single(unseen).text, unseen[0].titleName, unseen[0].seen));
        // Marking takes no message id: it covers the unseen messages of the signed-in player, so
        // the next read is empty.
        Host.Await(EndPointManager.UpdateUserIndividualMessagesSeenStatusAsync());
        Assert.Empty(Host.Await(EndPointManager.GetUnseenUserIndividualMessagesAsync())!);

        var start = new DateTimeOffset(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);
        // Three more recaps than fit on a page force a second page. The dates rise by a day, which
        // fixes the order: newest first, so "Week 12" leads and "Week 2" to "Week 0" remain.
        for (var day = 0; day < RecapsFamily.PageSize + 3; day++)
        {
            RecapsFamily.Add(Backend.Host.Documents, uid, $"Week {day}", "Your dogs ate well", "WEEKLY", start.AddDays(day));
        }
        var first = Host.Await(EndPointManager.GetRecapNotificationsAsync(false, null))!;
        Assert.Equal(RecapsFamily.PageSize, first.page!.Count);
        Assert.Equal("Week 12", first.page[0].title);
        var second = Host.Await(EndPointManager.GetRecapNotificationsAsync(false, first.cursor))!;
        Assert.Equal(["Week 2", "Week 1", "Week 0"], second.page!.Select(p => p.title));
        // A null cursor marks the last page; passing null in a request starts from the newest
        // recap.
        Assert.Null(second.cursor);
        // The first argument chooses between unseen recaps (false) and seen ones (true). Nothing
        // has been marked yet, so the seen list is empty, and after marking the two lists change
        // places.
        Assert.Empty(Host.Await(EndPointManager.GetRecapNotificationsAsync(true, null))!.page!);

        Host.Await(EndPointManager.MarkRecapNotificationsSeenAsync());
        Assert.Empty(Host.Await(EndPointManager.GetRecapNotificationsAsync(false, null))!.page!);
        var seen = Host.Await(EndPointManager.GetRecapNotificationsAsync(true, null))!;
        Assert.True(seen.page!.All(p => p.seenByUser));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_referral_counts_once_from_a_real_other_player_and_the_bonus_is_the_backends_own()
    {
        var referrer = SignIn();
        // Kept because signing in the friend replaces the session; the referrer's token is needed
        // again for the statistics.
        var referrerToken = Session.AccessToken;

        ReferralStats? stats = null;
        EndPointManager.ReceiveReferralStats(s => stats = s);
        Host.Await(EndPointManager.GetUserDetailsAsync());
        // The callback must stay silent for a player without referrals. A wait until something
        // happens cannot show that, so a request is completed and a little time stepped first.
        Host.StepSeconds(0.2f);
        Assert.Null(stats);
        Assert.Empty(Errors.Lines);
        Assert.Empty(Host.Await(EndPointManager.GetReferralBonusEligibilityAsync())!.eligibleFor!);

        var friend = SignIn();
        // The friend names itself as inviter. The key is written as well, since the test also
        // follows what becomes of the stored inviter.
        Session.Settings.Write(EndPointManager.InvitedByUidKey, friend);
        EndPointManager.ReferralLinkUsed(friend);
        Host.StepUntil(() => Errors.Count == 1, what: "the self-referral refused");
        // A refusal is an answer: the stored inviter goes.
        Assert.Null(Session.Settings.Read(EndPointManager.InvitedByUidKey));

        Session.Settings.Write(EndPointManager.InvitedByUidKey, referrer);
        EndPointManager.ReferralLinkUsed(referrer);
        // The cleared key is the sign that the backend has answered, as ReferralLinkUsed returns
        // nothing.
        Host.StepUntil(() => Session.Settings.Read(EndPointManager.InvitedByUidKey) == null, what: "the referral registered");
        // An answered inviter is not sent again in this run; an unknown one is refused and reported once.
        EndPointManager.ReferralLinkUsed(referrer);
        EndPointManager.ReferralLinkUsed("nobody123");
        Host.StepUntil(() => Errors.Count == 2, what: "the unknown referrer refused");
        EndPointManager.ReferralLinkUsed("nobody123");
        // Sent while the friend is still signed in; the referrer's statistics below then show a
        // newly active referral.
        Host.Await(EndPointManager.SaveUserDeliveredBoxesAsync(friend, 1));

        // User id and token must change together, because the backend refuses a request whose user
        // id is not the token's.
        Session.UserID = referrer;
        Session.AccessToken = referrerToken;
        EndPointManager.ReceiveReferralStats(s => stats = s);
        Host.StepUntil(() => stats != null, what: "the statistics");
        Assert.Equal((true, 0, false), (stats!.addedNewActiveReferral, stats.countedForBonus, stats.unlockedStats));
        Assert.Single(stats.stats!);
        Assert.Equal(ReferralBonusEligibility.EligibleType.BOX_MULTIPLIES,
            Assert.Single(Host.Await(EndPointManager.GetReferralBonusEligibilityAsync())!.eligibleFor!));

        // The client claims far more than one friend earns; the backend grants the first stage's reward only.
        var rollsBefore = (int?)Backend.Host.Documents.Get($"users/{referrer}")?.Data["rolls"] ?? 0;
        // The claim is for 10,000 rolls, yet the balance may grow by the first stage's RollsReward
        // alone. A second, identical claim throws with status 400, as that stage has been paid.
        Host.Await(EndPointManager.CollectReferralBonus(10_000, 50));
        var firstStage = ReferralsFamily.Stages(Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))
            as Plumo.LocalBackend.Emulator.RemoteConfigTemplate ?? throw new InvalidOperationException())[0];
        Host.StepUntil(() => (int?)Backend.Host.Documents.Get($"users/{referrer}")?.Data["rolls"] != rollsBefore, what: "the bonus");
        Assert.Equal(rollsBefore + firstStage.RollsReward, (int)Backend.Host.Documents.Get($"users/{referrer}")!.Data["rolls"]!);
        var refused = Assert.ThrowsAny<Plumo.Platform.Rest.RequestError>(() => Host.Await(EndPointManager.CollectReferralBonus(10_000, 50)));
        Assert.Equal(400, refused.StatusCode);

        EndPointManager.UpdateViewedRescueTeam(true);
        EndPointManager.UpdateViewedRescueTeam(false);
        // Neither update can be awaited, so fresh statistics are fetched on each pass. The
        // variable is cleared first, or the inner wait would end at once on the previous answer.
        Host.StepUntil(() =>
        {
            stats = null;
            EndPointManager.ReceiveReferralStats(s => stats = s);
            Host.StepUntil(() => stats != null);
            return stats!.unlockedStats && !stats.addedNewActiveReferral && stats.countedForBonus == firstStage.FriendsNeed;
        }, what: "the rescue team viewed and unlocked");
    }
}
