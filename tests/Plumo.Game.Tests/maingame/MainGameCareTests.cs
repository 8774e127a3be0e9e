using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The dog's care on its main game page: the poop button, the shower, the shield, the medical event and the profile book's writes.</summary>
public sealed class MainGameCareTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        // The shower test replaces this static delegate with a counter; without putting it back,
        // later tests would never start a real washing.
        MainGameCareNeighbours.StartWashing = DogCare.StartShower;
        // The shower forbids throwing until the board's closure screen is left, which these tests never reach.
        ThrowingBall.ThrowBlocked = false;
        base.Dispose();
    }

    /// <summary>
    /// The game's own time, used for values set on the device once the game is open; dogs prepared
    /// before the opening take their times from the backend's clock.
    /// </summary>
    private DateTime Now => OnlineTime.GetRealTime();

    private static string Iso(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts the health writes logged since the mark; reads of the same address are left out by
    /// the PATCH check.
    /// </summary>
    private int HealthRequests(int mark) => RequestsSince(mark).Count(r => r.StartsWith("PATCH", StringComparison.Ordinal) && r.Contains("/health", StringComparison.Ordinal));

    // The page shown again: what each showing starts runs once more.
    private void ShowAgain()
    {
        Page.Owner.SetActive(false);
        Page.Owner.SetActive(true);
    }

    [Theory]
    // hours since the last clean-up ("PoopTime" is 24) -> the button shows
    [InlineData(23.5, false)]
    [InlineData(24, true)]
    public void The_poop_button_waits_for_the_poop_time(double hoursAgo, bool shown)
    {
        var since = Iso(Backend.Clock.GetUtcNow().UtcDateTime);
        // The dog is loaded as just cleaned, so the opening itself brings no button; only the time
        // set on the device afterwards decides.
        OpenGame(pet: p => p["poopTime"] = since);
        MainGamePage.CurrentPet()!.poopTime = Now.AddHours(-hoursAgo);

        Page.PoopLogic(0);
        Host.StepSeconds(0.5f);

        Assert.Equal(shown, Page.View!.poopButton.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Cleaning_a_due_poop_gives_ten_health_then_three_kibbles_which_the_backend_credits_once()
    {
        // Three days are well past the 24 hours, so the button comes with the opening and needs no
        // call from the test.
        var dirty = Iso(Backend.Clock.GetUtcNow().UtcDateTime.AddDays(-3));
        OpenGame(pet: p =>
        {
            p["poopTime"] = dirty;
            p["healthBar"] = 50;
        });
        Host.StepUntil(() => Page.View!.poopButton.Owner.ActiveInHierarchy, what: "the poop button");
        // Taken before the click, so that the kibbles are measured as a difference and not as a
        // fixed total.
        var kibbles = BackendOpenKibbles();
        // Nothing else the dog earned may pay for these kibbles.
        var ledger = Plumo.LocalBackend.Economy.Economy.Ledger(Backend.Host.Database, Uid);
        // Emptied after the opening and before the click: earlier credits are gone, while the one
        // the clean-up earns is still to come.
        Plumo.LocalBackend.Economy.Economy.Credits(ledger, Dog)["kibbles"] = 0;
        Plumo.LocalBackend.Economy.Economy.Save(Backend.Host.Database, Uid, ledger);

        Host.Click(Page.View!.poopButton);
        Assert.False(Page.View.poopButton.Owner.ActiveSelf);
        // The health arrives first, 50 + 10 = 60; the kibbles follow some seconds later and are
        // awaited separately.
        Host.StepUntil(() => (int)StoredPet()["healthBar"]! == 60, what: "ten health on the backend");
        Host.StepSeconds(2.5f);
        Host.StepUntil(() => BackendOpenKibbles() == kibbles + 3, what: "the three kibbles booked");
        Assert.Empty(Errors.Lines);
        Host.CloseBarExplainerIfShown(Page);

        // The same dog "cleaned" again at once (its poop time forged back on the device): no second credit.
        MainGamePage.CurrentPet()!.poopTime = Now.AddDays(-2);
        Page.PoopLogic(0);
        Host.StepUntil(() => Page.View.poopButton.Owner.ActiveInHierarchy, what: "the forged poop");
        Host.Click(Page.View.poopButton);
        // A missing credit gives nothing to wait for, so the test lets more time pass than the
        // first kibbles were given before it looks at the count.
        Host.StepSeconds(4);
        Assert.Equal(kibbles + 3, BackendOpenKibbles());
    }

    [Fact]
    public void The_shower_button_opens_the_bath_and_holds_the_rolls_until_the_dog_is_clean()
    {
        var washed = 0;
        // Only counts the starts, so the dog stays unwashed and the shower holds until the test
        // stops it.
        MainGameCareNeighbours.StartWashing = () => washed++;
        OpenGame();
        // The shower is made available by hand, and the refresh brings the button into line before
        // it is clicked.
        Page.mainGameData.dailyShowerAvailable = true;
        Page.UpdateUI();

        Host.Click(Page.View!.showerButton);
        // The bath's intro; its start begins the washing.
        PressIntroStart();
        Host.StepUntil(() => washed == 1, what: "the washing to start");
        Assert.False(Hub.introClosurePage!.Owner.ActiveSelf);

        Assert.True(Page.showerFlag);
        // Its instruction once the bath's clouds have gone.
        Host.StepUntil(() => Host.VisibleTexts().Contains(MainGamePage.showerPopUpText), what: "the shower's instruction");
        Assert.False(Hub.transitionPage!.Owner.ActiveSelf);
        var rolls = DataBaseRef.UserData!.rolls;
        // A roll asked for during the shower must cost nothing, so the count is compared directly
        // after the call.
        Page.RollLogic();
        Assert.Equal(rolls, DataBaseRef.UserData.rolls);

        Page.StopShower();
        Assert.False(Page.showerFlag);
        Assert.DoesNotContain(MainGamePage.showerPopUpText, Host.VisibleTexts());
    }

    /// <summary>
    /// At 40 the complete shield has health to give and asks once; at 100 there is nothing to fill,
    /// so no request goes out. Both dogs end at 100.
    /// </summary>
    [Theory]
    // health before -> shield health asked
    [InlineData(40, 1)]
    [InlineData(100, 0)]
    public void A_complete_shield_asks_for_its_health_once_however_often_the_page_refreshes(int health, int asked)
    {
        // Marked before the opening, because the page may already ask for the health while it is
        // being shown.
        var mark = LogMark();
        OpenGame(pet: p =>
        {
            p["healthBar"] = health;
            // All three bonds stand at 100, which completes the shield.
            p["bondData"] = JObject.FromObject(new BondData
            {
                trust = new BondUnit { level = 100 }, wellBeing = new BondUnit { level = 100 }, discipline = new BondUnit { level = 100 },
            });
        });

        // Each refresh meets the same complete shield, and a frame between them lets replies in,
        // so a page that forgot its request would ask again.
        for (var i = 0; i < 10; i++)
        {
            Page.UpdateUI();
            Host.Step();
        }
        Host.StepSeconds(2);

        Assert.Equal(asked, HealthRequests(mark));
        Host.StepUntil(() => (int)StoredPet()["healthBar"]! == 100, what: "the full health");
    }

    [Fact]
    public void The_profile_books_bond_is_kept_within_0_and_100_and_sent()
    {
        OpenGame();
        var mark = LogMark();

        MainGamePage.RaiseUpdateBondData(new BondData { trust = new BondUnit { level = 130 }, wellBeing = new BondUnit { level = -5 } });

        var bond = MainGamePage.CurrentPet()!.bondData!;
        // The limits are applied during the raise itself: 130 becomes 100 and -5 becomes 0 before
        // any frame is stepped.
        Assert.Equal((100f, 0f), (bond.trust.level, bond.wellBeing.level));
        Host.StepUntil(() => RequestsSince(mark).Any(r => r.Contains("/bond-data", StringComparison.Ordinal)), what: "the bond sent");
    }

    [Fact]
    public void The_profile_books_pieces_and_facts_are_written_into_the_dog_and_saved()
    {
        // Two info units earned on the board pay for the piece and the fact the book opens.
        OpenGame(pet: p => p["infoCounter"] = 2);
        var pet = MainGamePage.CurrentPet()!;
        // The dog's own record of facts and pieces, as loaded (the backend refuses a save that drops puzzles).
        pet.dogInfo ??= new DogInfo(3);

        // Each write spends the unit its item earned, as the book does.
        pet.infoCounter = 1;
        MainGamePage.RaiseUpdateDogInfoPuzzle(1, 5, DataProperty.OPEN);
        MainGamePage.RaiseUpdateDogInfoPuzzle(1, 6, DataProperty.OPEN);
        pet.infoCounter = 0;
        MainGamePage.RaiseUpdateDogInfoDataField(DataField.DataFieldEnum.breed, DataProperty.AVAILABLE);

        // Pieces are numbered from 0, so the write to piece 5 lands in part6 and the five pieces
        // before it must stay unopened.
        Assert.Equal("OPEN", pet.dogInfo.puzzles![1].part6);
        Assert.DoesNotContain(pet.dogInfo.puzzles[1].pieces.Take(5), p => p.state == DataProperty.OPEN);
        Assert.Equal("AVAILABLE", pet.dogInfo.breed);
        Host.StepUntil(() => (string?)StoredPet()["dogInfo"]?["puzzles"]?[1]?["part6"] == "OPEN" &&
                             (string?)StoredPet()["dogInfo"]?["breed"] == "AVAILABLE", what: "the dog saved");
        // A fact ready to open puts the dot on the profile button.
        Page.UpdateUI();
        Assert.True(Page.View!.profileDot.ActiveSelf);
    }

    [Fact]
    public void A_weak_dogs_warning_is_darkened_twice_in_all_once_a_showing_then_only_said()
    {
        OpenGame(pet: p => p["healthBar"] = 30);
        // Every condition for the warning holds: 30 health is under the trigger of 50 and the roll
        // range is wide. The dark limit of 2 lies below the show limit of 5, so the third showing
        // can still speak without darkening.
        RemoteConfig.FTUEHealthWarningConfig = new FTUEHealthWarningConfig
        {
            minRollCount = 0, maxRollCount = 1000, showCountLimit = 5, heartAmountTrigger = 50, darkScreenLimit = 2, message = "My tummy hurts...",
        };
        // A bubble left from the opening would be mistaken for the warning, so the test starts
        // only when none is showing.
        Host.StepUntil(() => Page.bubleManager!.Showing == null && MainGamePage.CurrentPet()!.healthBar == 30, what: "a quiet page");
        int Stored() => Host.Await(UserProgressDataProvider.GetIntAsync(MainGamePage.HealthWarningDarkScreenCountKey, 0));

        for (var dark = 1; dark <= 2; dark++)
        {
            // Clearing the count of this session stands for a new showing; the stored count of
            // dark screens carries on from the one before.
            Page.healthFTUEdisplayCountPerSession = 0;
            Host.Await(Page.ProcessHealthWarningFTUE());
            Assert.Equal("My tummy hurts...", Page.bubleManager!.Showing?.Text);
            Assert.Equal(dark, Stored());
            // Once a showing: a second look changes nothing.
            Page.bubleManager.CloseMessageImmediately();
            // The session's count is not cleared here, so this second call must bring no bubble.
            Host.Await(Page.ProcessHealthWarningFTUE());
            Assert.Null(Page.bubleManager.Showing);
        }

        // The stored count has reached the limit of 2. The warning now comes as a short text
        // instead of a bubble, and the stored count stays at 2.
        Page.healthFTUEdisplayCountPerSession = 0;
        Host.Await(Page.ProcessHealthWarningFTUE());
        Assert.Null(Page.bubleManager!.Showing);
        Host.StepUntil(() => Host.VisibleTexts().Contains("My tummy hurts..."), what: "the short message");
        Assert.Equal(2, Stored());
    }

    /// <summary>
    /// From one day on the minutes are dropped, so 1 day 3:05 reads 1d3h; below a day hours and
    /// minutes are shown, so 5:09 reads 5h9m.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, "1<color=#ECFF00>d</color>3<color=#ECFF00>h</color>")]
    [InlineData(0, 5, 9, "5<color=#ECFF00>h</color>9<color=#ECFF00>m</color>")]
    public void The_events_countdown_shows_days_and_hours_from_one_day_on(int d, int h, int m, string text) =>
        Assert.Equal(text, MainGamePage.CountdownText(new TimeSpan(d, h, m, 0)));

    [Fact]
    public void The_dogs_medical_event_shows_its_button_and_countdown_and_is_read_at_most_every_ten_seconds()
    {
        OpenGame();
        LiveOps.Eligible = true;
        // An end without a time kind is the server's UTC.
        var end = DateTime.SpecifyKind(Now.AddDays(1).AddHours(3).AddMinutes(1), DateTimeKind.Unspecified);
        LiveOps.Active = [new LiveOpsDog { petId = Dog, endTime = end }];
        Page.forceLiveOps = true;
        // The opening's own read is logged before the count starts.
        Host.StepSeconds(1);
        var mark = LogMark();
        ShowAgain();

        Host.StepUntil(() => Page.View!.medicalButton.Owner.ActiveInHierarchy, what: "the medical button");
        Assert.True(Page.medicSupplyMode);
        Assert.Equal("1<color=#ECFF00>d</color>3<color=#ECFF00>h</color>", Page.liveOpsTimerText);
        // Twenty refreshes a quarter of a second apart cover five seconds, inside the ten between
        // reads, so only the read of the new showing is counted. The six seconds after them pass
        // the ten, and the next refresh reads again.
        for (var i = 0; i < 20; i++)
        {
            Page.UpdateUI();
            Host.StepSeconds(0.25f);
        }
        Assert.Equal(1, RequestsSince(mark).Count(r => r.Contains("show-clan-icon", StringComparison.Ordinal)));
        Host.StepSeconds(6);
        Page.UpdateUI();
        Host.StepUntil(() => RequestsSince(mark).Count(r => r.Contains("show-clan-icon", StringComparison.Ordinal)) == 2,
            what: "the next read: " + string.Join(", ", RequestsSince(mark)));

        // The event's end hides it.
        LiveOps.Active = [];
        // The test calls no refresh here: the page has to notice the event's end by itself while
        // frames go by.
        Host.StepUntil(() => !Page.View!.medicalButton.Owner.ActiveInHierarchy, what: "the event's end");
    }

    [Fact]
    public void A_medical_read_that_ends_within_the_showing_is_not_undone_by_it()
    {
        OpenGame();
        LiveOps.Eligible = true;
        LiveOps.Active = [new LiveOpsDog { petId = Dog, endTime = Now.AddDays(1) }];
        Page.forceLiveOps = true;
        // A dog with no shelter is asked nothing, so its read ends inside the showing, as one whose reply is already
        // in when the page listens for it does on a busy machine.
        var shelter = Page.mainGameData.shelter;
        shelter.orgId = null;
        Page.mainGameData.shelter = shelter;
        ShowAgain();

        Host.StepUntil(() => Page.View!.medicalButton.Owner.ActiveInHierarchy, what: "the medical button");
        Assert.True(Page.medicSupplyMode);
    }

    [Fact]
    public void The_out_of_rolls_ad_adds_its_rolls_on_the_device_and_the_backend()
    {
        OpenGame(Allowance(0, 0, DateTime.UtcNow));
        // Starting counts may still differ after the opening; a grant arriving late would
        // otherwise be taken for the ad's roll.
        Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData!.rolls, what: "the counts to agree");
        var before = DataBaseRef.UserData!.rolls;

        // The finished view is entered on the backend before the game reports it, so it is already
        // there when the roll is booked.
        FinishedAdViews(Uid, Plumo.LocalBackend.Emulator.AdViews.Rewarded);
        MainGameNeighbours.RaiseAdWatchedForRolls();
        Host.StepSeconds(0.5f);

        Assert.Equal(before + 1, DataBaseRef.UserData.rolls);
        Host.StepUntil(() => BackendRolls() == before + 1, what: "the ad's roll booked");
    }
}

/// <summary>The page's set-up as the hub opens dogs: its subscriptions and the pages it opens by itself.</summary>
public sealed class MainGameLifecycleTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    // Turns rolled past the windows of the board's tutorials: the player has met them all.
    protected override bool AllBoardTutorialsSeen => true;

    /// <summary>
    /// Keeps the event's handlers in a field of its own, so that the test can see who is
    /// subscribed.
    /// </summary>
    private sealed class CountingCampaign : BoardNeighbours
    {
        private Action? m_handlers;

        /// <summary>
        /// A handler added twice is listed twice, so a page that subscribes on each opening without
        /// leaving would raise this number. With no handlers the list is null and the count is 0.
        /// </summary>
        public int PageHandlers => m_handlers?.GetInvocationList().Count(h => h.Target is MainGamePage) ?? 0;

        public override event Action? CampaignStateChanged
        {
            add => m_handlers += value;
            remove => m_handlers -= value;
        }
    }

    /// <summary>
    /// Reports the same number of packages for whichever dog is asked about. Clearing them is only
    /// counted and does not empty the list.
    /// </summary>
    private sealed class FixedDeliveries(int count) : IDeliveryDataProvider
    {
        public int Cleared { get; private set; }
#pragma warning disable CS0067 // Nobody raises it here.
        public event Action? latestDeliveriesUpdated;
#pragma warning restore CS0067
        public void Initialize(string userID) { }
        public void UpdateLatestDeliveries() { }
        public IReadOnlyCollection<DeliveryAnimalDTO> GetDeliveredPackages(int petID) =>
            Enumerable.Range(0, count).Select(_ => new DeliveryAnimalDTO { animalId = petID, meals = 1 }).ToList();
        public bool HasDeliveredPackages(int petID) => count > 0;
        public void ClearDeliveredPackages(int petID) => Cleared++;
    }

    public override void Dispose()
    {
        BoardNeighbours.Current = new BoardNeighbours();
        base.Dispose();
    }

    [Fact]
    public void Opening_dogs_again_and_again_keeps_one_campaign_subscription()
    {
        var campaign = new CountingCampaign();
        // The campaign waits for its own feature: this test stands in for it once the game is composed.
        OpenGame(beforeShowing: () => BoardNeighbours.Current = campaign);

        // Each round waits until the page is active and the transition has gone, so the next
        // opening starts from a finished one.
        for (var i = 0; i < 3; i++)
        {
            Hub.MyDogsToGame(Dog, null);
            Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game again");
        }

        Assert.Equal(1, campaign.PageHandlers);
    }

    [Theory]
    // delivered packages -> the delivered page opens
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_delivered_page_opens_only_for_packages_that_arrived(int packages, bool opened)
    {
        OpenGame();
        var deliveries = new FixedDeliveries(packages);
        Page.deliveryDataProvider = deliveries;

        // The deliveries were replaced after the opening, so the page is hidden and shown to make
        // it look at them.
        Page.Owner.SetActive(false);
        Page.Owner.SetActive(true);
        Host.StepSeconds(2);

        Assert.Equal(opened, Host.VisibleTexts().Any(t => t.Contains("2 Deliveries Arrived", StringComparison.Ordinal)));
        // The packages are cleared once when their page opens, and not at all when none arrived.
        Assert.Equal(opened ? 1 : 0, deliveries.Cleared);
    }

    [Fact]
    public void The_medical_leaderboard_opens_by_itself_once_per_interval_and_never_from_a_live_event_page()
    {
        // The event is in place before the game opens, so it is the page the player comes from
        // that keeps the leaderboard closed.
        LiveOps.Eligible = true;
        LiveOps.Active = [new LiveOpsDog { petId = Dog, endTime = Backend.Clock.GetUtcNow().UtcDateTime.AddDays(2) }];
        OpenGameFrom(new LiveEventPage());
        Host.StepSeconds(1);
        Assert.False(Hub.leaderBoardMed!.Owner.ActiveSelf);

        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Hub.leaderBoardMed.Owner.ActiveSelf, what: "the clan page offered");
        Hub.leaderBoardMed.CloseLogic();
        // This opening follows straight after the first offer, still within the interval, so the
        // leaderboard must stay closed for the two seconds.
        Hub.MyDogsToGame(Dog, null);
        Host.StepSeconds(2);
        Assert.False(Hub.leaderBoardMed.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reload_of_the_dog_during_a_roll_changes_nothing_and_the_next_one_is_taken()
    {
        OpenGame();
        // The roll below needs a roll to spend and no other in progress; otherwise the reload
        // would not meet a running one.
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && !Page.rollInProgress, what: "rolls");
        // A copy is renamed, since changing the page's own data would make the reload look taken
        // at once.
        var reload = Page.mainGameData.Copy();
        reload.name = "Reloaded";

        Page.RollLogic();
        // Handed over in the middle of a roll, the reload is ignored; the same data is passed
        // again once the roll has ended and is then taken.
        Page.UpdateMainGameData(reload);
        Assert.NotEqual("Reloaded", Page.mainGameData.name);

        WaitForRollToEnd();
        Page.UpdateMainGameData(reload);
        Assert.Equal("Reloaded", Page.mainGameData.name);
        Assert.Contains("Reloaded", Host.VisibleTexts());
    }

    [Fact]
    public void The_dogs_photo_is_loaded_from_its_address_and_shown()
    {
        OpenGame();
        // Without an address there would be nothing to load, and the waits below would fail for
        // the wrong reason.
        Assert.False(string.IsNullOrEmpty(Page.mainGameData.image));

        Host.StepUntil(() => Page.mainGameData.cachedImage != null, what: "the photo");
        // Loading and showing are separate steps: the picture is first kept in the dog's data and
        // then has to reach the top bar.
        Host.StepUntil(() => Page.View!.photo.Sprite == Page.mainGameData.cachedImage, what: "the photo on the top bar");
    }

    /// <summary>
    /// Carries no behaviour; it only lets the hub be told that the player comes from a live event
    /// page.
    /// </summary>
    private sealed class LiveEventPage : ILiveEventPage;

    /// <summary>
    /// Opens the dog with a given source. The dog is adopted before the hub starts, and the method
    /// returns only when the page is active and the transition has gone.
    /// </summary>
    private void OpenGameFrom(object source)
    {
        Adopt(Dog);
        StartHub();
        Hub.MyDogsToGame(Dog, source);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
    }
}
