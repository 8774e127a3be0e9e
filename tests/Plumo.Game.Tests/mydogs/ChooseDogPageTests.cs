/*
 * Plays the choose-dog page from opening to a picked dog or to leaving, and checks the page, the
 * home screen behind it and the player data the backend stores. Tests seed the owned dogs first,
 * then open the page, wait until it has settled and click by visible text. Results that arrive
 * over later frames are awaited with StepUntil, and things that must not happen are checked after
 * a fixed time. The helpers at the end move the selector, measure the map and stand in for an
 * overlay ad.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MyDogs;

public sealed class ChooseDogPageTests(LocalBackendFixture backend) : ChooseDogTest(backend)
{
    public override void Dispose()
    {
        // The attribution client is static, so the address set by the first-dog test would
        // otherwise carry over into later tests.
        Plumo.Platform.Attribution.AttributionClient.Configure(null);
        Plumo.Platform.Attribution.AttributionClient.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_new_player_picks_a_shelter_and_its_first_dog_and_the_dog_joins_the_family_with_the_first_tutorial_steps()
    {
        // Set before the page opens, so that the event for the first dog goes to the local
        // backend, whose sink file is read below.
        Plumo.Platform.Attribution.AttributionClient.Configure(Backend.Host.EmulatorUrl);
        Open();
        EnterShelter("sunny-paws");
        WaitForCards();
        Assert.Equal([100002, 100003, 100004], CardIds());
        Assert.Contains(DogName(100002), Host.VisibleTexts());

        Host.ClickText(DogName(100002));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        // The last value is true here and the dog's pick counter rises to 1. In the second-dog
        // test it is false and the counter stays at 0.
        Assert.Equal([("100002", "sunny-paws", true)], Picks);
        Assert.Contains("100002", BackendPetIds());
        Assert.Equal(1, Host.Await(EndPointManager.GetDogDataAsync("100002", "sunny-paws")).usersPickedTheDog);
        Host.StepUntil(() => PlayerField("onBoarding") != null, what: "the tutorial steps written");
        var steps = PlayerField("onBoarding")!;
        Assert.Equal((true, true, true, false, false),
            ((bool)steps["chooseDog"]!, (bool)steps["mainGameStart"]!, (bool)steps["myDogs"]!, (bool)steps["mainGameBox"]!, (bool)steps["secondDog"]!));
        Assert.Equal("sunny-paws", Home.currentOrgFilter);
        Assert.True(Home.IsGoingToGame);
        // The attribution service hears of the player's first dog.
        Host.Await(Plumo.Platform.Attribution.AttributionClient.FlushAsync());
        // The sink can be read only after the flush above, as the event might still be waiting in
        // the client.
        var sink = File.ReadAllLines(Backend.SinkPath(Plumo.LocalBackend.Families.AttributionFamily.AttributionSink));
        Assert.Single(sink, l => l.Contains("\"total_dogs_added\"", StringComparison.Ordinal) && l.Contains("\"af_param_1\":\"1\"", StringComparison.Ordinal));

        // A second pick in the same opening does nothing.
        Host.ClickText(DogName(100003));
        // There is no event to wait for when nothing should happen, so a second pick gets a full
        // second to show up.
        Host.StepSeconds(1);
        Assert.Single(Picks);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_second_dog_from_the_third_card_records_the_second_dog_steps_and_leaves_the_pick_counter_alone()
    {
        Owns(100002);
        // The steps a first dog leaves behind, so that only mainGameBox and secondDog are still to
        // be written.
        DataBaseRef.UserData!.onBoarding = new OnBoarding { chooseDog = true, mainGameStart = true, myDogs = true };
        Open();
        WaitForDogsOnScreen();
        Assert.True(Page.Cards[2].leastPlumoedBadge!.ActiveSelf);
        Assert.False(Page.Cards[0].leastPlumoedBadge!.ActiveSelf);

        // With 100002 owned the cards are 100003, 100004 and 100005, which makes this the third
        // card, the one with the badge.
        Host.ClickText(DogName(100005));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal([("100005", "sunny-paws", false)], Picks);
        Assert.Equal(0, Host.Await(EndPointManager.GetDogDataAsync("100005", "sunny-paws")).usersPickedTheDog);
        Host.StepUntil(() => (bool?)PlayerField("onBoarding")?["secondDog"] == true, what: "the second-dog steps written");
        var steps = PlayerField("onBoarding")!;
        Assert.All(new[] { "chooseDog", "mainGameStart", "mainGameBox", "myDogs", "secondDog" }, step => Assert.True((bool)steps[step]!, step));
        Assert.False((bool)steps["boxDelivered"]!);
    }

    [Fact]
    public void Leaving_while_a_won_dog_slot_waits_asks_first_and_staying_keeps_the_page()
    {
        Owns(100010);
        Open();
        WaitForDogsOnScreen();
        Home.IsDogAddedFromRewardedAd = true;

        Host.Click(Page.backButton!);
        Host.StepUntil(() => Host.VisibleTexts().Contains("Are you sure?"), what: "the question");
        Host.StepSeconds(0.5);
        Host.ClickText("Stay & Claim");
        Assert.True(Page.Owner.ActiveSelf);

        // Staying does not use up the won slot, so the back button must ask again.
        Host.Click(Page.backButton!);
        Host.StepSeconds(0.5);
        Host.ClickText("Leave");
        Assert.False(Page.Owner.ActiveSelf);
        // The home screen is back in its own layout.
        Assert.True(Home.deliveryInfo!.Owner.ActiveSelf);
        Assert.True(Home.myDogsMap!.mapScroll!.Enabled);
    }

    [Fact]
    public void The_home_map_follows_the_shelter_in_view_while_the_home_screen_makes_room()
    {
        Owns(100002, 100010);
        Open();
        Host.StepUntil(() => Page.shelterSelectorPanel!.ActiveSelf && !Page.IsSettling, what: "the selector settled");
        var map = Home.myDogsMap!;
        // The home screen's choose-dog layout: the map holds still, the delivery info is away.
        Assert.False(map.mapScroll!.Enabled);
        Assert.False(Home.deliveryInfo!.Owner.ActiveSelf);

        var lone = Page.SheltersData.Single(s => s.orgId == "lone-star-tails");
        ShowInSelector(Page.SheltersData.Single(s => s.orgId == "sunny-paws"));
        Host.StepUntil(() => MapCentredOn(map, "sunny-paws"), what: "the map on Sunny Paws");
        ShowInSelector(lone);
        Host.StepUntil(() => MapCentredOn(map, "lone-star-tails"), what: "the map on Lone Star Tails");
        // A shelter the player has not listed yet has no place known to the map: it stays where it was.
        ShowInSelector(Page.SheltersData.First(s => !Store.TryGetShelterByName(s.orgId, out _)));
        // The map should not move, which cannot be awaited; three seconds give a wrong move time
        // to show.
        Host.StepSeconds(3);
        Assert.True(MapCentredOn(map, "lone-star-tails"));
    }

    private void ShowInSelector(Shelter shelter)
    {
        // The selector's pages run in reverse: of twelve shelters, index 0 is on page 11 and index
        // 11 on page 0. The shelter must come from SheltersData, because IndexOf gives -1 for
        // another and the page would be one past the end.
        Page.verticalScrollSnap!.GoToPage(Page.SheltersData.Count - 1 - Page.SheltersData.ToList().IndexOf(shelter), animate: false);
        Host.StepUntil(() => Page.shelterNameText!.Text == shelter.name, what: $"{shelter.name} in the selector");
    }

    // The shelter's place on the map lies under the centre of the map's view, at the shelter zoom.
    private bool MapCentredOn(MyDogsMap map, string orgId)
    {
        // The shelter must be known to Store, as its place on the map is worked out from the entry
        // found here.
        Store.TryGetShelterByName(orgId, out var shelter);
        // A small temporary node under the map's content moves and scales with the map, so its
        // screen position shows where the shelter really lies. It is destroyed again below because
        // StepUntil calls this method repeatedly.
        var place = Widgets.Node("Place", map.mapContent!.Owner, new Vector2(4, 4));
        place.Rect().AnchoredPosition = MyDogsMap.AnchorOf(shelter);
        var distance = Vector2.Distance(UiDriver.ScreenCenter(place), UiDriver.ScreenCenter(map.mapViewCenter!.Owner));
        place.Destroy();
        // Both must hold: the centres less than 1 apart and the scale within 0.001 of the shelter
        // zoom, so a map still gliding or zooming does not count.
        return distance < 1 && Math.Abs(map.mapContent.LocalScale.X - map.shelterSnapScale) < 1e-3;
    }

    /// <summary>
    /// A won slot gives one analytics event and no overlay ad; an ordinary pick gives no event and
    /// one ad.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_dog_won_with_a_rewarded_ad_is_counted_once_and_brings_no_overlay_ad(bool wonWithAd, int counted, int overlayAds)
    {
        var analytics = new RecordingAnalyticsBackend();
        FirebaseAnalyticsEvents.Backend = analytics;
        // With ads on and the overlay always due, the won slot is the only difference between the
        // two rows.
        RemoteConfig.AdsConfigV2.isAddingNewDogAdsEnabled = true;
        var overlay = new DueOverlayAd();
        ChooseDogNeighbours.OverlayAd = overlay;
        Owns(100010);
        Open();
        WaitForDogsOnScreen();
        // The end of a watched ad, as the home screen's ad button reports it.
        if (wonWithAd) Home.IsDogAddedFromRewardedAd = true;
        Assert.Equal(wonWithAd, Page.IsAddingDogFromWatchingAds);

        Host.ClickText(DogName(Page.Cards[0].DogID));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal(counted, analytics.Events.Count(e => e.Name == "Rewarded_Ad_Dog_Slot"));
        Assert.Equal(overlayAds, overlay.Shown);
        // The pick uses up the won slot, on the home screen and on the page alike.
        Assert.False(Home.IsDogAddedFromRewardedAd);
        Assert.False(Page.IsAddingDogFromWatchingAds);
        Assert.True(Home.IsGoingToGame);
        Assert.Equal(OrgOf(100010), Home.currentOrgFilter);
    }

    // An overlay ad that is always due: it counts the ads it would show and goes on.
    private sealed class DueOverlayAd : IOverlayAdPopUp
    {
        public int Shown { get; private set; }
        /// <summary>
        /// The interface asks for this event, but the double never raises it, so handlers are
        /// dropped.
        /// </summary>
        public event Action? OnNativeOverlayAdShown { add { } remove { } }
        public bool CommonCriteriaToShow => true;

        public void ShowPopup(Action continuation, Func<bool> condition)
        {
            // Counts only when the caller's condition holds, but continues either way, because the
            // caller's next step hangs on the continuation.
            if (condition()) Shown++;
            continuation();
        }
    }
}
