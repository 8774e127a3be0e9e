using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Ads;
using Plumo.LocalBackend.Emulator;
using Plumo.Game.Tests.Road;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen's watch-a-video card on the composed game: offered before the player may add a dog, while the
/// day's ad-won dogs last; a watched video opens the choose-dog page, and the pick is charged once, with no overlay ad.
/// </summary>
public sealed class RewardedDogSlotTests(LocalBackendFixture backend) : Shop.AdsTest(backend)
{
    private const int PerDay = 2;

    // One of two ad-won dogs claimed today; 1 of 3 keys, 0 of 2 boxes; rolls above the rewarded ads' 5.
    private MyDogsPage OpenHome()
    {
        Serve("AdsConfig", $"{{\"rewardedAdRollCount\":5,\"nonRewardedRollCount\":0,\"dogInfoPerSession\":3,\"dogSlotToClaimPerDay\":{PerDay},\"showInterstitialAd\":0}}");
        ServeAdsConfigV2("{\"provider\":\"google\",\"isAddingNewDogAdsEnabled\":true}");
        RewardedSlotSteps.SeedPlayer(Backend.Host.Documents, Uid, rollsSum: 40, keys: 1, deliveredBoxesTarget: 2);
        Adopt(Dog);
        ClaimedOnTheBackend(1);
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        StartHub();
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad loaded");
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled && home.inputBlocker?.ActiveSelf != true, what: "the home screen");
        return home;
    }


    // The day's ad-won dogs are counted by the backend as it adds them.
    private void ClaimedOnTheBackend(int count) => ProgressStoreFamily.Write(Backend.Host.Documents, Uid, new JObject
    {
        [RewardedAdData.LastClaimedDateKey] = OnlineTime.GetRealTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        [RewardedAdData.NumDogsClaimedTodayKey] = count,
    });

    private bool Check(MyDogsPage home)
    {
        Host.Await(home.ProcessWatchAdAvailabilityAsync(false, default));
        return RewardedSlotSteps.Offered(home);
    }

    private int ClaimedToday()
    {
        var data = new RewardedAdData();
        Host.Await(data.InitializeDetails(default));
        return data.numberOfDogSlotClaimedToday;
    }

    [Fact]
    public void The_card_shows_only_before_the_unlock_with_rolls_and_a_dog_left_today()
    {
        var home = OpenHome();
        Host.StepUntil(() => RewardedSlotSteps.Offered(home), what: "the card beside the add-a-dog slot");
        var data = home.MyDogsData;
        var user = DataBaseRef.UserData!;
        // keys, boxes, roll sum -> offered
        (int Keys, int Boxes, int Rolls, bool Shown)[] rows =
        [
            (3, 0, 40, false), (1, 2, 40, false), (1, 0, 0, false), (1, 0, 5, false), (1, 0, 6, true),
        ];
        foreach (var (keys, boxes, rolls, shown) in rows)
        {
            (data.keys, data.deliveredBoxes, user.rollsSum) = (keys, boxes, rolls);
            Assert.True(shown == Check(home), $"keys {keys}, boxes {boxes}, rolls {rolls}");
        }
        // Every dog of the day claimed: no card, whatever else holds.
        ClaimedOnTheBackend(PerDay);
        Assert.False(Check(home));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_dog_picked_after_the_video_is_charged_once_without_an_overlay_ad_and_the_last_one_of_the_day_takes_the_card_away()
    {
        var home = OpenHome();
        var choose = RewardedSlotSteps.WatchForADog(Host, Hub, home);
        RewardedSlotSteps.PickInNewShelter(Host, choose);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the new dog's game");

        Assert.Equal(2, ClaimedToday());
        Assert.Equal(0, Views(AdViews.Interstitial, "shown"));
        Assert.False(home.IsDogAddedFromRewardedAd);
        // Back home the day's two are used up.
        Hub.BackToMyDogs(Page);
        Host.StepUntil(() => home.IsActiveAndEnabled, what: "the home screen again");
        Assert.False(Check(home));
    }

    [Fact]
    public void Leaving_the_home_screen_before_a_pick_clears_the_ad_won_dog_and_charges_nothing()
    {
        var home = OpenHome();
        var choose = RewardedSlotSteps.WatchForADog(Host, Hub, home);
        home.Owner.SetActive(false);
        Assert.False(home.IsDogAddedFromRewardedAd);
        Assert.False(choose.IsAddingDogFromWatchingAds);
        home.SuccessClaimFromAds();
        Host.StepSeconds(1);
        Assert.Equal(1, ClaimedToday());
    }
}

/// <summary>The player's steps with the home screen's watch-a-video card, for its tests and the road.</summary>
internal static class RewardedSlotSteps
{
    public static bool Offered(MyDogsPage home) => home.rewardedVideoAdButton!.Owner.ActiveInHierarchy;

    /// <summary>An onboarded player of two shelters at most, with no box delivered yet, of 3 keys.</summary>
    public static void SeedPlayer(DocumentStore documents, string uid, int rollsSum, int keys, int deliveredBoxesTarget) =>
        Plumo.LocalBackend.Families.PlayerDocument.Change(documents, uid, p =>
        {
            p["rollsSum"] = rollsSum;
            p["key"] = keys;
            p["keysTarget"] = 3;
            p["deliveredBoxes"] = 0;
            p["deliveredBoxesTarget"] = deliveredBoxesTarget;
            p["maxSheltersAmount"] = 2;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });

    /// <summary>The video on the card watched to its end; the choose-dog page opens for the ad-won dog.</summary>
    public static MyDogsChooseDogPage WatchForADog(HeadlessHost host, AppUI hub, MyDogsPage home)
    {
        host.StepUntil(() => Offered(home) && host.VisibleTexts().Contains(MyDogsPage.WatchVideoText), what: "the watch-a-video card");
        // The shelter's slots are laid out and the list glides to them after the cards: a press waits for the card to rest.
        var (last, still) = (System.Numerics.Vector2.Zero, 0);
        host.StepUntil(() =>
        {
            var at = UiDriver.ScreenCenter(home.rewardedVideoAdButton!.Owner);
            (still, last) = (at == last && !home.IsFilteringCards ? still + 1 : 0, at);
            return still >= 30;
        }, what: "the card at rest");
        Assert.Contains(MyDogsPage.OneMoreDogText, host.VisibleTexts());
        host.ClickText(MyDogsPage.WatchVideoText);
        host.StepUntil(() => AdScreen.Current != null, what: "the ad on screen");
        AdScreen.Current!.Finish();
        host.StepUntil(() => AdScreen.Current?.Earned == true, what: "the ad's reward recorded");
        host.StepUntil(() => AdScreen.Current?.CanClose == true, what: "the ad's close mark");
        AdScreen.Current!.Close();
        var choose = hub.myDogsChooseDogPage!;
        host.StepUntil(() => choose.Owner.ActiveSelf && choose.IsAddingDogFromWatchingAds, what: "the choose-dog page for the ad-won dog");
        Assert.True(home.IsDogAddedFromRewardedAd);
        return choose;
    }

    /// <summary>The choose-dog page offers a new shelter; the player opens it and takes its first dog.</summary>
    public static void PickInNewShelter(HeadlessHost host, MyDogsChooseDogPage choose)
    {
        host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && host.VisibleTexts().Contains(ChooseDogTexts.Unlock),
            what: "a shelter's dogs");
        host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        host.ClickText(ChooseDogTexts.Unlock);
        host.ClickText(choose.Cards[0].dogName!.Text);
    }
}
