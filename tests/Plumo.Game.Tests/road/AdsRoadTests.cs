using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A non-paying player who has rolled enough today picks a dog on the home screen: the interstitial is announced,
/// plays, and its thanks give every dog health on the backend before the dog's game opens.
/// </summary>
public sealed class AdsRoadTests(LocalBackendFixture backend) : Shop.AdsTest(backend)
{
    private int Health(int petId) => (int)PlayerPets.Get(Backend.Host.Database, Uid, petId)!.Data["healthBar"]!;

    [Fact]
    public void A_dog_card_after_the_days_counted_rolls_plays_an_interstitial_whose_thanks_heal_every_dog()
    {
        const int other = 100004;
        ServeAdsConfigV2("{\"provider\":\"google\",\"isDogCardClickAdsEnabled\":true,\"healthReward\":10,\"popupAppearTime\":1.5,\"popupDisappearTime\":6}");
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            p["maxSheltersAmount"] = 2;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(Dog, other);
        var health = (Health(Dog), Health(other));
        // Today's counted rolls reach the first cycle's 10.
        GameSettings.AdsCardClicksLastClickDate = OnlineTime.GetRealTime().Date;
        GameSettings.AdsCardClicksTodayCount = 10;
        // The home screen's overlays of this roll count were seen.
        Host.Await(UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true));
        Host.Await(UserProgressDataProvider.SetStringAsync(FTUEUnlockADogScreen.LastCalaimedDateKey,
            OnlineTime.GetRealTime().ToString(FTUEUnlockADogScreen.DateFormat, System.Globalization.CultureInfo.InvariantCulture)));
        StartHub();
        Hub.WelcomeToMyDogs();
        var name = (string)Backend.Host.World.Dog(Dog)!["name"]!;
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true && Host.VisibleTexts().Contains(name) &&
                             NonRewardedAdPopUp.CommonCriteriaToShow,
            what: "the dog's card with an interstitial ready");

        var card = Plumo.Engine.Scene.FindAll<Card>().Single(c => c.nameTMP?.Text == name && c.Owner.ActiveInHierarchy);
        // The card turns to its play and foster choices; the player plays.
        Host.Click(card.cardButton!);
        Host.StepUntil(() => UiDriver.CanPress(card.playButton!.Owner), what: "the card turned to its play button");
        Host.Click(card.playButton!);
        var header = RemoteConfig.AdsConfigV2.popupOneHeader!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(header) && Host.VisibleTexts().Contains(NonRewardedAdPopUp.AnnouncementLine),
            what: "the announcement");
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.AdMark) && Host.VisibleTexts().Contains(AdScreen.Brand), what: "the ad");
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdScreen.CloseMark), what: "the ad's close mark");
        Host.ClickText(AdScreen.CloseMark);
        Host.StepUntil(() => Host.VisibleTexts().Contains("+10%") && Host.VisibleTexts().Contains(NonRewardedAdPopUp.ThanksLine), what: "the thanks");
        var popUp = (NonRewardedAdPopUp)Hub.overlayAdPopUp!;
        var bar = popUp.popupCloseCountdownSlider;
        Host.StepUntil(() => bar.Value < 0.9f, what: "the countdown running");
        Assert.False(Page.IsActiveAndEnabled);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the dog's game");
        Host.StepUntil(() => (Health(Dog), Health(other)) == (health.Item1 + 10, health.Item2 + 10), what: "every dog's health on the backend");
        // The shown ad starts the count again in the next cycle.
        Assert.Equal((0, 1), (GameSettings.AdsCardClicksTodayCount, GameSettings.AdsCardClickCycleCount));
        Assert.Empty(Errors.Lines);
    }
}
