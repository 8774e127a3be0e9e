using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Account;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A guest with a medical shelter's dog comes back two days later: the start-up tells that the dog's event ends soon,
/// the summary tags it and plays it, and the profile's recap tells of the dog joining.
/// </summary>
public sealed class LiveOpsRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        GameSettings.LiveOpsEndingSoonLastTime = DateTime.MinValue;
        GameSettings.LiveOpsSummaryLastTime = DateTime.MinValue;
        GameSettings.LiveOpsMedLeaderboardLastTime = DateTime.MinValue;
        base.Dispose();
    }

    [Fact]
    public void Two_days_on_the_medical_dogs_event_ends_soon_at_start_up_its_summary_plays_it_and_the_recap_tells_it_joined()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (_, game) = Host.NewGuestOpensFirstDogsGame();
        var uid = Session.UserID!;
        var pet = MainGamePage.CurrentPet()!;
        var name = pet.localShelterData.name!;
        Assert.True((bool?)Backend.Host.World.Dog(pet.petID)!["isAvailableForMedical"]);
        Assert.True(game.IsActiveAndEnabled);

        // Past the events' roll threshold (and so past the first game's tutorial), and two days later on both clocks.
        PlayerDocument.Change(Backend.Host.Documents, uid, p =>
        {
            p["rollsSum"] = 41;
            p["onBoarding"]!["mainGameBox"] = true;
        });
        // The home screen's overlays of these roll counts were seen on the way.
        Host.Await(UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true));
        Backend.Clock.Advance(TimeSpan.FromHours(50));
        Host.Clock.Advance(50 * 3600.0);
        Scene.Reload();
        Host.Step(2);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.ReturningGuestStarts();

        var endingSoon = hub.liveOpsEndingSoonPage!;
        Host.StepUntil(() => endingSoon.IsActiveAndEnabled && endingSoon.popup!.Transform.LocalScale.X >= 1,
            what: "the ending-soon popup");
        Assert.Contains(name, Host.VisibleTexts());
        Assert.Contains("1/1", Host.VisibleTexts());
        Assert.Contains(LiveOpsEndingSoonPage.EndingSoonTitle, Host.VisibleTexts());
        Host.Click(endingSoon.closeButton!);

        var summary = hub.liveOpsSummaryPage!;
        var play = LiveOpsSummaryPage.PlayButtonText + " " + name;
        Host.StepUntil(() => summary.IsActiveAndEnabled && summary.dogsSummaryObjects.Count == 1 && Host.VisibleTexts().Contains(play),
            what: "the summary");
        Assert.False(endingSoon.Owner.ActiveSelf);
        Assert.Contains(LiveOpsSummaryDog.EndingSoonTag, Host.VisibleTexts());
        Host.StepUntil(() => summary.howItWorksGeneric!.confirmButton!.Alpha >= 1, what: "the summary's play button");
        Host.ClickText(play);

        var page = hub.mainGamePage!;
        Host.StepUntil(() => page.IsActiveAndEnabled && !hub.transitionPage!.Owner.ActiveSelf, what: "the dog's game");
        Assert.Equal(pet.petID, MainGamePage.CurrentPet()!.petID);
        Host.StepSeconds(1);
        Assert.False(hub.leaderBoardMed?.Owner.ActiveSelf == true, "the clan page opened over a game the summary opened");

        // Back home: the badge counts the dog's arrival, and the profile's recap tells it.
        Host.StepUntil(() => !page.View!.blockPanel.ActiveSelf && !page.screenBlocked, what: "the game's screen free");
        Host.PassStartTutorials(page);
        Host.Click(page.View!.backButton!);
        var home = hub.myDogsPage!;
        Host.WaitsForTheHomeScreen(hub, home);
        Assert.True(home.userProfileButton!.Owner.ActiveInHierarchy);
        var badge = home.recapButton!.Owner.GetComponentInChildren<RecapCountView>()!;
        Host.StepUntil(() => badge.notificationsCount!.Text == "1", what: "the recap badge");
        Host.Click(home.userProfileButton!);
        var profile = hub.userProfilePage!;
        var joined = name + " joined your dogs";
        var feed = (RecapPage)profile.recapPage!;
        Host.StepUntil(() => profile.IsActiveAndEnabled && feed.entries.Count == 1 && feed.entries[0].isAnimationStopped, what: "the profile's recap");
        // The recap lies below the achievements: the player scrolls down to it.
        for (var turns = 0; turns < 20 && !Host.VisibleTexts().Contains(joined); turns++)
        {
            Host.ScrollWheel(profile.bodyScroll!.Owner, -3);
            Host.StepSeconds(0.3);
        }
        Assert.Contains(joined, Host.VisibleTexts());
        Assert.Contains(RecapPage.NewHeader, Host.VisibleTexts());
        Assert.DoesNotContain(RecapPage.EarlierHeader, Host.VisibleTexts());
        // Nothing unread: no badge at all, not a dot reading "0".
        Host.StepUntil(() => badge.notificationsCount!.Text == "" && !badge.GetComponent<Plumo.Engine.UI.Image>()!.Enabled, what: "the badge cleared");
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }
}
