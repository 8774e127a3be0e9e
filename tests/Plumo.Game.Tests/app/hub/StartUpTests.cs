/*
 * Drives the hub's start-up and live-event steps against the local backend and checks what they
 * show, request and store. The first theory makes several popups due at once, awaits the whole
 * start-up run and then reads the packages document, so it covers both the choice of popup and the
 * work that follows. The live-event tests call LiveOpsPopupAsync by itself, with eligibility, dogs
 * and last-shown dates set by hand. Those dates, the remote settings and the player's data are
 * static state, so the hub tests set them after the hub has started and before the step they
 * check.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>
/// The start-up road after the welcome page: which one start-up popup shows, the live-event popups and their
/// intervals on the manual clock, and the package set-up that always ends it.
/// </summary>
public sealed class StartUpTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const int Dog = 100002;

    public enum Start { DogAtRisk, AdoptionNews, ShareProgress, FailingPopup }

    [Theory]
    [InlineData(Start.DogAtRisk)]
    [InlineData(Start.AdoptionNews)]
    [InlineData(Start.ShareProgress)]
    [InlineData(Start.FailingPopup)]
    public void One_start_up_popup_at_most_and_the_packages_are_set_up_whatever_it_was(Start start)
    {
        Adopt(Dog);
        StartHub();
        var dogText = Text(Dog);
        // The remote settings came with the load; the case sets its own after it.
        RemoteConfig.ShowAdoptionPage = start is Start.DogAtRisk or Start.AdoptionNews;
        RemoteConfig.ShareProgressDays = 3;
        // The run gets the adopted dog's id, an id that names no pet, or none. The share popup is
        // due by date in all four cases, so the 0 metrics requests expected outside ShareProgress
        // show that an earlier popup, even a failing one, takes the only turn.
        HubStore.VictimDogID = start switch { Start.DogAtRisk => dogText, Start.FailingPopup => "not-a-pet-id", _ => "" };
        DataBaseRef.UserData!.loginTime = OnlineTime.GetRealTime();
        GameSettings.SetSharePopupDate(Uid, OnlineTime.GetRealTime().AddDays(-1));
        if (start == Start.ShareProgress) FaultProbe.Fail("GET", $"/rest/users/{Uid}/metrics-progress", 500);
        // Taken after the hub's own load, so that only requests made from here on are counted
        // below.
        var mark = LogMark();
        var shipped = (ShippedPage)Hub.newShippedPage!;
        // Raised once before the run to show that the shipped page does not follow the fetch game
        // yet; the same event after the run switches the flag.
        FetchController.RaiseGameStarted();
        Assert.False(shipped.fetchGameIsActive);

        Host.Await(Hub.ProcessStartUpPopUpsAsync(Hub.Lifetime));

        // From now on the shipped page follows the fetch game.
        FetchController.RaiseGameStarted();
        Assert.True(shipped.fetchGameIsActive);
        FetchController.RaiseGameFinished();
        Assert.False(shipped.fetchGameIsActive);

        var path = PlayerRecordFamily.PackagesPath(Uid);
        // The awaited run may end before the packages are stored, so the document is polled. It
        // has to appear in the failing case too.
        Host.StepUntil(() => Documents.Get(path) != null, what: "the package set-up");
        var package = (JObject)Assert.Single((JArray)Documents.Get(path)!.Data["packages"]!);
        Assert.Equal(Dog, (int)package["animalId"]!);
        Assert.Equal(DataBaseRef.pets!.petCollection[dogText].localShelterData.name, (string?)package["name"]);

        Assert.Equal(start == Start.DogAtRisk, LastChancePopUp.IsShowing);
        // The player's dog still waits for a family: the news has nothing and closed at once.
        Assert.Equal(0, HubLog.NotAvailable(nameof(AppUI.InitAdoptionPage), "AdoptionPage"));
        Assert.False(AdoptionPage.IsShowing);
        var metrics = RequestsSince(mark).Count(r => r.StartsWith($"GET /rest/users/{Uid}/metrics-progress", StringComparison.Ordinal));
        Assert.Equal(start == Start.ShareProgress ? 1 : 0, metrics);
        if (start == Start.ShareProgress)
        {
            // The next date is stamped when the request starts, even though it failed.
            var expected = OnlineTime.GetRealTime().AddDays(3);
            Assert.True(Math.Abs((GameSettings.LastSharePopupDate(Uid) - expected).TotalMinutes) < 1);
        }
        if (start == Start.FailingPopup) Assert.NotEmpty(Errors.Lines);
    }

    [Fact]
    public void A_dog_without_card_data_is_left_out_of_the_packages_and_reported()
    {
        DataBaseRef.pets = new Pets();
        DataBaseRef.pets.petCollection["7"] = new MyPets { petID = 7, localShelterData = new LocalShelterData { name = "Luna" } };
        // Pet 8 has no localShelterData, so only (7, "Luna") comes back and an error line with 8
        // in it is written; one bad entry does not cost the others their package.
        DataBaseRef.pets.petCollection["8"] = new MyPets { petID = 8 };

        var packages = AppUI.DeliveryPackages();

        Assert.Equal([(7, "Luna")], packages.Select(p => (p.animalId, p.name)));
        Assert.Contains(Errors.Lines, l => l.Contains("8", StringComparison.Ordinal));
    }

    public enum Live { NotEligible, EndingSoonDue, EndingSoonShownRecently, SummaryDueWithoutActiveDog }

    [Theory]
    [InlineData(Live.NotEligible, false, false, false, false)]
    [InlineData(Live.EndingSoonDue, true, false, true, false)]
    [InlineData(Live.EndingSoonShownRecently, false, false, false, false)]
    [InlineData(Live.SummaryDueWithoutActiveDog, false, false, false, true)]
    public void Live_event_popups_follow_their_intervals(Live live, bool endingSoonShown, bool summaryShown, bool endingSoonStamped,
        bool summaryStamped)
    {
        StartHubSignedOut();
        Session.UserID = Uid;
        var now = Plumo.Engine.Time.UtcNow.ToLocalTime();
        var longAgo = now.AddDays(-3);
        // Half an interval ago is still inside the interval, so the ending-soon popup is not due
        // again. The summary stays closed as well in that case, although its own date is three
        // days old and there is an active dog.
        var recently = now - LiveOpsManager.CheckInterval / 2;
        LiveOps.Eligible = live != Live.NotEligible;
        var dog = new LiveOpsDog { petId = 3, dogName = "Luna", endTime = now.AddHours(2) };
        LiveOps.EndingSoon = live is Live.EndingSoonDue or Live.EndingSoonShownRecently ? [dog] : [];
        // Without an active dog the summary has nothing to show and stays closed, yet its date is
        // still stamped.
        LiveOps.Active = live == Live.SummaryDueWithoutActiveDog ? [] : [dog];
        GameSettings.LiveOpsEndingSoonLastTime = live == Live.EndingSoonShownRecently ? recently : longAgo;
        GameSettings.LiveOpsSummaryLastTime = longAgo;
        var endingBefore = GameSettings.LiveOpsEndingSoonLastTime;

        Host.Await(Hub.LiveOpsPopupAsync(Hub.Lifetime));

        Assert.Equal(endingSoonShown, Hub.liveOpsEndingSoonPage!.Owner.ActiveSelf);
        Assert.Equal(summaryShown, Hub.liveOpsSummaryPage!.Owner.ActiveSelf);
        Assert.Equal(endingSoonStamped, GameSettings.LiveOpsEndingSoonLastTime != endingBefore);
        Assert.Equal(summaryStamped, GameSettings.LiveOpsSummaryLastTime != longAgo);
    }

    [Fact]
    public void The_live_event_step_waits_until_every_start_up_popup_has_closed()
    {
        StartHubSignedOut();
        LiveOps.Eligible = true;
        LiveOps.Active = [new LiveOpsDog { petId = 3 }];
        GameSettings.LiveOpsEndingSoonLastTime = GameSettings.LiveOpsSummaryLastTime = DateTime.MinValue;
        // An active object in the hub's remoteFosterPage is enough to count as an open popup, so a
        // bare probe page can hold the step back.
        var fostering = PageProbe.Create("RemoteFosterPage");
        Hub.remoteFosterPage = fostering;
        fostering.Owner.SetActive(true);

        var step = Hub.LiveOpsPopupAsync(Hub.Lifetime);
        Host.StepSeconds(2);
        Assert.False(step.IsCompleted);

        fostering.Owner.SetActive(false);
        Host.Await(step);
        Assert.True(Hub.liveOpsSummaryPage!.Owner.ActiveSelf);
    }
}
