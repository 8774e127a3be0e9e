using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A player who has rolled past the rewarded ads' threshold opens a dog's profile book from its main game: a locked
/// fact offers a video; the player watches it to its end, the fact opens with its kibbles, and the backend holds the
/// fact open with the video spent.
/// </summary>
public sealed class ProfileAdRoadTests(LocalBackendFixture backend) : Shop.AdsTest(backend)
{
    private DogProfileBook Book => (DogProfileBook)Hub.newDogProfilePage!;

    [Fact]
    public void A_locked_fact_is_bought_with_a_video()
    {
        // The served rewarded ads ask for more than 5 rolls.
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p => p["rollsSum"] = 6);
        Adopt(Dog);
        StartHub();
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad loaded");
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        if (!Page.TutorialRunning) Host.PassStartTutorials(Page);

        Host.Click(Page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "UserButton"));
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        var offer = Book.dataFieldRewardedAd!;
        Host.StepUntil(() => offer.rewardedVideoAd.btnPlayVideo.Owner.ActiveInHierarchy, what: "the fact's video offer");
        var field = offer.fieldToUnlockByRewardedAd!;
        Assert.True(field.IsLocked);
        Assert.Same(field.Owner, offer.rewardedVideoAd.Owner.Parent);
        var fact = field.fieldEnum switch
        {
            DataField.DataFieldEnum.breed => "breed",
            DataField.DataFieldEnum.weeksAtShelters => "weeksInShelter",
            DataField.DataFieldEnum.homingDiff => "homingDifficulty",
            _ => "visitors",
        };
        Host.StepSeconds(0.5);
        Host.Click(offer.rewardedVideoAd.btnPlayVideo);
        Host.StepUntil(() => AdScreen.Current != null, what: "the ad on screen");
        AdScreen.Current!.Finish();
        Host.StepUntil(() => AdScreen.Current?.Earned == true, what: "the ad's reward recorded");
        WaitUntilClosable();
        AdScreen.Current!.Close();

        Host.StepUntil(() => !field.IsLocked, what: "the fact open");
        Assert.False(offer.rewardedVideoAd.btnPlayVideo.Owner.ActiveInHierarchy);
        Host.StepUntil(() => (string?)StoredPet()["dogInfo"]?[fact] == "OPEN", what: "the fact open on the backend");
        Assert.Equal(1, Views(AdViews.Rewarded, "spent"));
        Assert.Equal(1, DogProfileBook.unlockedCount);
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }
}
