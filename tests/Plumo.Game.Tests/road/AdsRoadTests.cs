/*
 * Plays the game against the local backend to check that a player action brings up an interstitial
 * and that its reward reaches the stored pets. Each test seeds the backend first, adopts its dogs,
 * notes their health, and only then starts the hub, so the game opens on the seeded state. It then
 * waits until NonRewardedAdPopUp.CommonCriteriaToShow holds before the action that asks for the
 * ad. WatchInterstitial carries three of the tests through the ad; the dog card test walks the
 * same steps itself, because it also looks at the brand and the countdown. Each test ends by
 * polling the backend for the health it noted plus 10.
 */
using Plumo.Engine;
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The four interstitial moments on the served values, for a non-paying player past the ads' roll threshold: a dog
/// picked on the home screen after the day's counted rolls, a box sent, a second dog added and a fact opened in the
/// profile book. Each interstitial is announced, plays, and its thanks give every dog health on the backend.
/// </summary>
public sealed class AdsRoadTests(LocalBackendFixture backend) : Shop.AdsTest(backend)
{
    /// <summary>
    /// Reads the stored pet in the backend's database, not the device's copy, so a changed value
    /// proves that the write arrived. The dog must be adopted first: a missing pet or health bar
    /// throws here.
    /// </summary>
    private int Health(int petId) => (int)PlayerPets.Get(Backend.Host.Database, Uid, petId)!.Data["healthBar"]!;

    [Fact]
    public void A_dog_card_after_the_days_counted_rolls_plays_an_interstitial_whose_thanks_heal_every_dog()
    {
        const int other = 100004;
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            // Two dogs are adopted below, and the player's shelter limit is set to match.
            p["maxSheltersAmount"] = 2;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(Dog, other);
        // Taken before the hub starts, as the baseline for the reward: a pair of (50, 60) here
        // would have to become (60, 70).
        var health = (Health(Dog), Health(other));
        // Today's counted rolls reach the first cycle's 10.
        GameSettings.AdsCardClicksLastClickDate = OnlineTime.GetRealTime().Date;
        GameSettings.AdsCardClicksTodayCount = 10;
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        StartHub();
        Hub.WelcomeToMyDogs();
        var name = (string)Backend.Host.World.Dog(Dog)!["name"]!;
        var home = Hub.myDogsPage!;
        // The name shows that the card is drawn, and a null input blocker counts as not blocking.
        // The ad criteria are part of the wait because a tap made before they hold would not test
        // the interstitial.
        Host.StepUntil(() => home.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true && Host.VisibleTexts().Contains(name) &&
                             NonRewardedAdPopUp.CommonCriteriaToShow,
            what: "the dog's card with an interstitial ready");

        // Single throws if two active cards carry this name, so the tap cannot go to the wrong
        // dog.
        var card = Plumo.Engine.Scene.FindAll<Card>().Single(c => c.nameTMP?.Text == name && c.Owner.ActiveInHierarchy);
        // The card turns to its play and foster choices; the player plays.
        Host.Click(card.cardButton!);
        Host.StepUntil(() => UiDriver.CanPress(card.playButton!.Owner), what: "the card turned to its play button");
        Host.Click(card.playButton!);
        var header = RemoteConfig.AdsConfigV2.popupOneHeader!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(header) && Host.VisibleTexts().Contains(NonRewardedAdPopUp.AnnouncementLine),
            what: "the announcement");
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.AdMark) && Host.VisibleTexts().Contains(AdScreen.Brand), what: "the ad");
        // The close mark is waited for apart from the ad, as it need not be there on the ad's
        // first frame.
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.CloseMark), what: "the ad's close mark");
        Host.ClickText(AdScreen.CloseMark);
        Host.StepUntil(() => Host.VisibleTexts().Contains("+10%") && Host.VisibleTexts().Contains(NonRewardedAdPopUp.ThanksLine), what: "the thanks");
        var popUp = (NonRewardedAdPopUp)Hub.overlayAdPopUp!;
        var bar = popUp.popupCloseCountdownSlider;
        // A slider value under 0.9 shows that the countdown is moving. The game page must still be
        // inactive at that point, and it then opens with no further tap.
        Host.StepUntil(() => bar.Value < 0.9f, what: "the countdown running");
        Assert.False(Page.IsActiveAndEnabled);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the dog's game");
        // Both dogs are compared in one condition, so the wait ends only when the dog that was not
        // picked has its 10 as well.
        Host.StepUntil(() => (Health(Dog), Health(other)) == (health.Item1 + 10, health.Item2 + 10), what: "every dog's health on the backend");
        // The shown ad starts the count again in the next cycle.
        Assert.Equal((0, 1), (GameSettings.AdsCardClicksTodayCount, GameSettings.AdsCardClickCycleCount));
        Assert.Empty(Errors.Lines);
    }

    /// <summary>The announcement, the ad closed by the player, and the thanks with their health reward.</summary>
    private void WatchInterstitial()
    {
        // Call this right after the action that triggers the ad. It returns once the thanks line
        // has gone, which says nothing about the backend, so callers still poll for the health.
        var header = RemoteConfig.AdsConfigV2.popupOneHeader!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(header) && Host.VisibleTexts().Contains(NonRewardedAdPopUp.AnnouncementLine),
            what: "the announcement");
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.AdMark), what: "the ad");
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.CloseMark), what: "the ad's close mark");
        Host.ClickText(AdScreen.CloseMark);
        Host.StepUntil(() => Host.VisibleTexts().Contains("+10%") && Host.VisibleTexts().Contains(NonRewardedAdPopUp.ThanksLine), what: "the thanks");
        // Nothing is tapped here: the thanks must close by themselves.
        Host.StepUntil(() => !Host.VisibleTexts().Contains(NonRewardedAdPopUp.ThanksLine), what: "the thanks closed");
    }

    [Fact]
    public void A_box_sent_past_the_ads_roll_threshold_plays_an_interstitial_as_the_shipped_pages_buttons_show()
    {
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(Dog);
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        // 320 fills this first box, which the box bar later shows as 320/320; the box page then
        // offers its send options.
        stored.Data["boxes"]![0]!["foodGrains"] = 320.0;
        stored.Data["boxes"]![0]!["plumos"] = 12.6;
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        // The player has watched the shelter's video with earlier boxes: the entrance runs, and asks for the ad.
        GameSettings.SetShelterVideoWatchCount(stored.OrgId, 2);
        var health = Health(Dog);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf && Host.VisibleTexts().Contains("320/320") &&
                             NonRewardedAdPopUp.CommonCriteriaToShow, what: "the full box bar with an interstitial ready");
        // At this roll count the main game's overlays come first; the player taps them away.
        Host.PassStartTutorials(Page);

        // The bar is found by its object name, and Single throws if it is missing or doubled.
        Host.Click(Page.Owner.GetComponentsInChildren<Plumo.Engine.UI.Button>().Single(b => b.Owner.Name == "BoxBar"));
        Host.PassBoxExplainer(Hub);
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Host.StepSeconds(0.6);
        Host.ClickText("Plumos only");
        Host.ClickText("Send");
        var shipped = (ShippedPage)Hub.newShippedPage!;
        Host.StepUntil(() => shipped.Owner.ActiveInHierarchy, what: "the shipped page");

        WatchInterstitial();
        // The ad must hand the player back to the shipped page, not lead away from it.
        Assert.True(shipped.Owner.ActiveInHierarchy);
        Host.StepUntil(() => Health(Dog) == health + 10, what: "the dog's health on the backend");
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_second_dog_added_past_the_ads_roll_threshold_plays_an_interstitial_before_its_game()
    {
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            p["maxSheltersAmount"] = 2;
            // Beyond the two flags the other tests set, this route also passes the dog choice and
            // the second dog, so their flags are set too.
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true, ["chooseDog"] = true, ["secondDog"] = true };
        });
        Adopt(Dog);
        // Only the first dog has a baseline, since the second is not adopted until the player
        // picks it.
        var health = Health(Dog);
        Host.HomeOverlaysSeenToday();
        StartHub();
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true && Host.VisibleTexts().Contains(MyDogsTexts.AddDog) &&
                             NonRewardedAdPopUp.CommonCriteriaToShow, what: "the add-a-dog card with an interstitial ready");
        Host.StepSeconds(0.5);
        Host.ClickText(MyDogsTexts.AddDog);
        var choose = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => !choose.IsSettling && choose.Cards.Count > 0 &&
                             (Host.VisibleTexts().Contains(ChooseDogTexts.Unlock) || Host.VisibleTexts().Contains(ChooseDogTexts.Enter)), what: "a shelter's dogs");
        Host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the shelter's button grown in");
        // The button reads either Unlock or Enter, and the wait above accepts both, so the tap
        // goes to the label that is showing.
        Host.ClickText(Host.VisibleTexts().Contains(ChooseDogTexts.Unlock) ? ChooseDogTexts.Unlock : ChooseDogTexts.Enter);
        // The id is read before the tap, while the choose page still holds its cards, and is
        // compared with the game's current pet after the ad.
        var dog = choose.Cards[0].DogID;
        Host.ClickText(choose.Cards[0].dogName!.Text);

        WatchInterstitial();
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the new dog's game");
        Assert.Equal(dog, MainGamePage.CurrentPet()!.petID);
        Host.StepUntil(() => Health(Dog) == health + 10, what: "the first dog's health on the backend");
    }

    [Fact]
    public void A_fact_opened_in_the_profile_book_past_the_ads_roll_threshold_plays_an_interstitial_first()
    {
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(Dog);
        // The breed fact starts as AVAILABLE, which gives the book a button to open it; the
        // backend must hold OPEN at the end.
        DogScene.ProfileBookTests.SeedInfo(Backend.Host.Database, Uid, Dog, info => info["breed"] = "AVAILABLE");
        // The player has met the out-of-rolls note before: it does not come up once the overlays are tapped away.
        StoredSettings.SetInt(MainGamePage.ZeroRollsKey, 1);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf && NonRewardedAdPopUp.CommonCriteriaToShow,
            what: "the main game with an interstitial ready");
        Host.PassStartTutorials(Page);
        Host.Click(Page.Owner.GetComponentsInChildren<Plumo.Engine.UI.Button>().First(b => b.Owner.Name == "UserButton"));
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        var book = (DogProfileBook)Hub.newDogProfilePage!;
        // The book's items get their settle delay plus a tenth of a second before the tap.
        Host.StepSeconds(DogProfileBook.ItemSettleDelay + 0.1);
        Host.Click(book.breedDF!.appear.readyToOpenButton!);

        WatchInterstitial();
        // The interstitial comes first but must not swallow the tap: the fact still has to open
        // and be stored.
        Host.StepUntil(() => (string?)PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data["dogInfo"]!["breed"] == "OPEN", what: "the fact open on the backend");
        Assert.Contains(book.breedTMP!.Text, Host.VisibleTexts());
    }
}
