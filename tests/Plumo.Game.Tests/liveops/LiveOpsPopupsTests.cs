/*
 * Drives the ending-soon page and the summary page inside a started hub and checks their texts,
 * buttons and analytics events. A test calls Start first, because it clears the registry, then
 * writes clan rows with Clan where it needs them, registers dogs with Event, and only then opens a
 * page. The registry is static and the clan rows sit in the backend's database, so the constructor
 * empties both before each test. Replies and animations arrive over stepped frames, so the tests
 * wait on a visible condition before they click or compare.
 */
using System.Globalization;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Storage;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>The ending-soon and summary popups on the composed game, against the local backend.</summary>
public sealed class LiveOpsPopupsTests : MainGameTest
{
    private const int Bella = 100004, Charlie = 100005, Cooper = 100011;

    public LiveOpsPopupsTests(LocalBackendFixture backend) : base(backend)
    {
        LiveOpsManager.MedPetData.Clear();
        using var c = Backend.Host.Database.Open();
        // Rows left for a dog by another test would change the places, totals and member counts
        // asserted below, so the whole table is emptied.
        using var cmd = c.Command("DELETE FROM med_kibbles", null);
        cmd.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        LiveOpsManager.MedPetData.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Both pages are read through the hub on each use, so they can be reached only after Start has
    /// run StartHub.
    /// </summary>
    private LiveOpsEndingSoonPage EndingSoon => Hub.liveOpsEndingSoonPage!;
    private LiveOpsSummaryPage Summary => Hub.liveOpsSummaryPage!;
    private static DateTime Now => OnlineTime.GetRealTime();

    /// <summary>
    /// Adopts the dogs before the hub starts, then sets the rules the tests count on: an event is
    /// ending soon within 6 hours of its end, and new within 24 hours of its start.
    /// </summary>
    private void Start(params int[] dogs)
    {
        Adopt(dogs);
        StartHub();
        LiveOps.Eligible = true;
        // Cleared again after the hub has started, so that the registry holds only the dogs the
        // test adds with Event.
        LiveOpsManager.MedPetData.Clear();
        RemoteConfig.LiveOpsRemoteConfig = new LiveOpsRemoteConfig { EndingSoonHours = 6, NewDogHours = 24 };
    }

    /// <summary>
    /// Registers a dog whose window is measured from the current game time. A negative endsIn gives
    /// an event that is already over. Without startedAgo the event began 30 hours ago, past the 24
    /// hours in which a dog counts as new, so a test must pass a shorter time to get a new dog.
    /// </summary>
    private LiveOpsDog Event(int petId, string org, string name, TimeSpan endsIn, TimeSpan? startedAgo = null)
    {
        // The backend opens the dog's event as the game first asks about it.
        Host.Await(EndPointManager.GetLiveOpsProgressAsync(org, petId));
        var dog = new LiveOpsDog(petId, org, name, null, Now - (startedAgo ?? TimeSpan.FromHours(30)), Now + endsIn, null);
        // The registry is keyed by the pet id as culture-free text, so the same form has to be
        // used here for lookups to find the dog.
        LiveOpsManager.MedPetData[petId.ToString(CultureInfo.InvariantCulture)] = dog;
        return dog;
    }

    // Other players (a null id) or the player in the dog's clan.
    private void Clan(int petId, params (string? Uid, string Nick, int Kibbles)[] members)
    {
        using var c = Backend.Host.Database.Open();
        foreach (var (member, nick, kibbles) in members)
        {
            // Each null member becomes a user of its own, so several nulls in one call give
            // several rows and don't replace one another.
            var uid = member ?? Backend.Host.Tokens.CreateUser();
            using var cmd = c.Command("INSERT OR REPLACE INTO med_kibbles (animal_id, user_id, nick_name, kibbles) VALUES ($a, $u, $n, $k)", null,
                ("$a", (long)petId), ("$u", uid), ("$n", nick), ("$k", (long)kibbles));
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Waits until the popup has grown to full size. The tests call it before they click a button
    /// on the ending-soon page.
    /// </summary>
    private void ScaledIn() => Host.StepUntil(() => EndingSoon.popup!.Transform.LocalScale.X >= 1, what: "the popup's scale-in");

    // The summary's reveal grows its buttons in last.
    private void Revealed() => Host.StepUntil(() => Summary.howItWorksGeneric!.confirmButton!.Alpha >= 1 &&
        Summary.howItWorksGeneric.closeButton!.Transform.LocalScale.X >= 1, what: "the summary's reveal");

    /// <summary>
    /// Names of the analytics events written after the given count. Take the count with SinkCount
    /// before the action, so that events from the hub's start are skipped.
    /// </summary>
    private List<string?> EventsSince(int before) =>
        SinkLines(AnalyticsSink, before).Skip(before).Select(l => (string?)l["name"]).ToList();

    /// <summary>
    /// The numbers on the page are a tenth of the stored kibbles: Robin's 30 reads "3", and the
    /// clan's 120 + 80 + 70 + 60 + 50 + 30 = 410 reads "41". Five members have more than Robin,
    /// which puts the player in place 6.
    /// </summary>
    [Fact]
    public void One_dog_shows_its_clan_its_countdown_and_the_players_place_outside_the_rows_and_closing_goes_on_to_the_summary()
    {
        Start(Bella);
        Clan(Bella, (null, "Ana", 120), (null, "Bo", 80), (null, "Cy", 70), (null, "Di", 60), (null, "Ed", 50), (Uid, "Robin", 30));
        // 1 day, 3 hours, 5 minutes and 30 seconds reads "1 : 3 : 5", with no padding and no
        // seconds. The spare 30 seconds keep the minute at 5 while frames are stepped.
        var dog = Event(Bella, "sunny-paws", "Bella", new TimeSpan(1, 3, 5, 30));
        var summaries = 0;
        var before = SinkCount(AnalyticsSink);
        AppUI.TransitionIn(EndingSoon);
        EndingSoon.Init("Robin", [dog], Hub.MyDogsToGame, () => summaries++);

        // Waits for the rows and for the player's own kibbles, because the asserts below read
        // texts from both.
        Host.StepUntil(() => EndingSoon.medLeaderboardCards.Count == 6 && EndingSoon.userKibbles!.Text == "3", what: "the clan and the own row");
        Assert.Equal(("1/1", false, "1 : 3 : 5"), (EndingSoon.currentSelectedDogIndexText!.Text, EndingSoon.nextButton!.Owner.ActiveSelf,
            EndingSoon.liveOpsTimerText!.Text));
        Assert.Equal(("6", "Robin"), (EndingSoon.userPlace!.Text, EndingSoon.userName!.Text));
        Assert.Equal(("41/51", "6"), (EndingSoon.kibblesTarget!.Text, EndingSoon.usersCountTMP!.Text));
        Assert.True(EndingSoon.endingSoonTitle!.ActiveSelf && EndingSoon.playButton!.Owner.ActiveSelf && !EndingSoon.endedTitle!.ActiveSelf);

        ScaledIn();
        Host.Click(EndingSoon.closeButton!);
        // The click hides the page and runs the callback once, with no further step in between.
        Assert.Equal((false, 1), (EndingSoon.Owner.ActiveSelf, summaries));
        Assert.False(EndingSoon.CountdownRunning);
        // The event reaches the sink some time after the click, so it is waited for and not read
        // at once.
        Host.StepUntil(() => EventsSince(before).Contains("liveops_ending_popup_closed"), what: "the closed event");
        Assert.Contains("liveops_ending_popup_viewed", EventsSince(before));
    }

    /// <summary>
    /// Bella's clan has only Ana, while Charlie's has Bo and Robin, so the names in the rows tell
    /// whose reply was used. Cooper's event ended an hour ago and supplies the ended page.
    /// </summary>
    [Fact]
    public void Three_dogs_page_to_the_last_once_an_ended_one_has_no_play_and_a_paged_past_dogs_replies_are_dropped()
    {
        Start(Bella, Charlie, Cooper);
        Clan(Bella, (null, "Ana", 120));
        Clan(Charlie, (null, "Bo", 80), (Uid, "Robin", 20));
        var dogs = new List<LiveOpsDog>
        {
            Event(Bella, "sunny-paws", "Bella", TimeSpan.FromHours(2)),
            Event(Charlie, "sunny-paws", "Charlie", TimeSpan.FromHours(3)),
            Event(Cooper, "lone-star-tails", "Cooper", TimeSpan.FromHours(-1)),
        };
        var summaries = 0;
        var before = SinkCount(AnalyticsSink);
        AppUI.TransitionIn(EndingSoon);
        EndingSoon.Init("Robin", dogs, Hub.MyDogsToGame, () => summaries++);
        // No frame is stepped between Init and ShowNextDog, so the page moves on while Bella's
        // requests are still open.
        Assert.Equal("1/3", EndingSoon.currentSelectedDogIndexText!.Text);
        // Paged on before Bella's replies came: they change nothing.
        EndingSoon.ShowNextDog();
        Host.StepUntil(() => EndingSoon.medLeaderboardCards.Count > 0 && EndingSoon.userKibbles!.Text == "2", what: "Charlie's clan");
        // One more second gives Bella's late replies time to arrive. If they were applied, Ana
        // would show up in the rows checked next.
        Host.StepSeconds(1);
        Assert.Equal(["Bo", "Robin"], EndingSoon.medLeaderboardCards.Select(r => r.userNameText!.Text));
        // Robin's 20 kibbles come after Bo's 80, hence place 2. The first entry is still Bella, so
        // paging has not reordered the caller's list.
        Assert.Equal(("2/3", "2", Bella), (EndingSoon.currentSelectedDogIndexText.Text, EndingSoon.userPlace!.Text, dogs[0].petId));

        ScaledIn();
        Host.Click(EndingSoon.nextButton!);
        // On the last of three dogs there is nothing to page to, so the next button goes away.
        Assert.Equal(("3/3", false), (EndingSoon.currentSelectedDogIndexText.Text, EndingSoon.nextButton!.Owner.ActiveSelf));
        Assert.True(EndingSoon.endedTitle!.ActiveSelf && EndingSoon.bioEnded!.ActiveSelf && !EndingSoon.bioActive!.ActiveSelf);
        Assert.False(EndingSoon.playButton!.Owner.ActiveSelf);
        Assert.False(EndingSoon.CountdownRunning);
        // One event comes from the direct ShowNextDog call and one from the click, so both ways of
        // paging are counted.
        Host.StepUntil(() => EventsSince(before).Count(n => n == "liveops_ending_popup_next_pressed") == 2, what: "both next events");
        Assert.Single(EventsSince(before), n => n == "liveops_ending_popup_last_page_viewed");
        Assert.Equal(0, summaries);
    }

    /// <summary>
    /// Play leaves the page by another way than the close button: the page is hidden, but the
    /// callback that leads to the summary is not run.
    /// </summary>
    [Fact]
    public void Play_opens_the_shown_dogs_game_without_the_summary()
    {
        Start(Bella);
        var dog = Event(Bella, "sunny-paws", "Bella", TimeSpan.FromHours(2));
        var summaries = 0;
        AppUI.TransitionIn(EndingSoon);
        EndingSoon.Init("Robin", [dog], Hub.MyDogsToGame, () => summaries++);
        ScaledIn();
        Host.Click(EndingSoon.playButton!);
        // The wait also covers the transition page, so the asserts run only when the game is
        // active and no longer covered.
        Host.StepUntil(() => Hub.mainGamePage!.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "Bella's game");
        Assert.Equal((Bella, 0, false), (Hub.mainGamePage!.mainGameData.animalID, summaries, EndingSoon.Owner.ActiveSelf));
        // Opened from a live-event page, the game does not open the clan page by itself.
        Assert.False(Hub.leaderBoardMed?.Owner.ActiveSelf ?? false);
    }

    /// <summary>
    /// Bella has 3 hours left, inside the 6-hour limit, and is tagged ending soon. Charlie started
    /// 1 hour ago, inside the 24-hour limit, and is tagged new. Charlie's 30 hours outlast Bella's
    /// 3, so the play button names Charlie.
    /// </summary>
    [Fact]
    public void The_summary_offers_play_with_the_named_dog_that_ends_last_and_tags_new_before_ending_soon()
    {
        Start(Bella, Charlie);
        var soon = Event(Bella, "sunny-paws", "Bella", TimeSpan.FromHours(3));
        var late = Event(Charlie, "sunny-paws", "Charlie", TimeSpan.FromHours(30), startedAgo: TimeSpan.FromHours(1));
        LiveOps.Active = [soon, late];
        Hub.ShowLiveOpsSummary();

        Assert.True(Summary.Owner.ActiveSelf);
        Assert.Equal(["Bella", "Charlie"], Summary.dogsSummaryObjects.Select(c => c.dogNameText!.Text));
        Assert.Equal("Play with Charlie", Summary.playButtonText!.Text);
        var (bella, charlie) = (Summary.dogsSummaryObjects[0], Summary.dogsSummaryObjects[1]);
        Assert.Equal((LiveOpsSummaryDog.EndingSoonTag, LiveOpsSummaryDog.RedOutline), (bella.dogStatusText!.Text, bella.dogStatusText.OutlineColor));
        Assert.Equal(LiveOpsSummaryDog.NewTag, charlie.dogStatusText!.Text);

        Revealed();
        Host.Click(Summary.playButton!);
        Host.StepUntil(() => Hub.mainGamePage!.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "Charlie's game");
        Assert.Equal((Charlie, false), (Hub.mainGamePage!.mainGameData.animalID, Summary.Owner.ActiveSelf));
    }

    /// <summary>
    /// Ten hours left is more than 6 and a start 30 hours ago is more than 24, so no tag applies.
    /// The empty name leaves PlayDog null and the button with its general text.
    /// </summary>
    [Fact]
    public void A_summary_without_names_or_tags_has_no_play_and_the_time_left_is_unpadded()
    {
        Start(Bella);
        var plain = Event(Bella, "sunny-paws", "", TimeSpan.FromHours(10));
        LiveOps.Active = [plain];
        Hub.ShowLiveOpsSummary();
        var card = Summary.dogsSummaryObjects.Single();
        Assert.False(card.statusTag!.ActiveSelf);
        Assert.Equal(System.Numerics.Vector4.Zero, card.eventDurationText!.OutlineColor);
        Assert.Equal((LiveOpsSummaryPage.PlayButtonText, null), (Summary.playButtonText!.Text, Summary.PlayDog));
        Revealed();
        // With no dog to play, the click must leave the summary open.
        Host.Click(Summary.playButton!);
        Assert.True(Summary.Owner.ActiveSelf);
        // The 59 seconds are cut off, not rounded up, and the zero hours are still written out.
        Assert.Equal("1d0h9m", LiveOpsSummaryDog.DurationText(new TimeSpan(1, 0, 9, 59)));
    }
}
