using Plumo.Engine.Testing;
using Plumo.Game.Tests.MyDogs;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest has rolled past the rewarded ads' threshold with no box delivered yet (one delivered box would let them
/// add a dog): the home screen offers a video for one more dog, the guest watches it to its end, picks a dog of a new
/// shelter, and plays its game.
/// </summary>
public sealed class RewardedDogSlotRoadTests(LocalBackendFixture backend) : Shop.AdsTest(backend)
{
    [Fact]
    public void A_watched_video_brings_one_more_dog_and_its_game()
    {
        // The served rewarded ads ask for more than 5 rolls.
        RewardedSlotSteps.SeedPlayer(Backend.Host.Documents, Uid, rollsSum: 6, keys: 0, deliveredBoxesTarget: 1);
        Adopt(Dog);
        StartHub();
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad loaded");
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled, what: "the home screen");
        Host.StepUntil(() => Host.VisibleTexts().Contains("Unlock at 1"), what: "the lock card asking for one delivered box");

        var choose = RewardedSlotSteps.WatchForADog(Host, Hub, home);
        RewardedSlotSteps.PickInNewShelter(Host, choose);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the new dog's game");
        Assert.Equal(2, DataBaseRef.pets!.petCollection.Count);
        // The backend took the finished video for the dog, and counted it for the day.
        Assert.Equal(2, Plumo.LocalBackend.Families.PlayerPets.Keys(Backend.Host.Database, Uid).Count);
        Assert.Equal(1, Views(Plumo.LocalBackend.Emulator.AdViews.Rewarded, "spent"));
        var claimed = Plumo.LocalBackend.Families.ProgressStoreFamily.Values(Backend.Host.Documents, Uid);
        Assert.Equal(1, (int)claimed[RewardedAdData.NumDogsClaimedTodayKey]!);
        Assert.Empty(Errors.Lines);
    }
}
