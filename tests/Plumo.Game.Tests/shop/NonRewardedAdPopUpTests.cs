/*
 * Takes the interstitial popup through its whole sequence: announcement page, ad, thanks page and
 * the continuation that hands control back to the game. Each test opens the composed game with its
 * own list of cycles, then checks the stored show counters, the backend's dog health and the
 * number of continuations. Two counts per cycle say how many shows use the first and the second
 * header. Ads must be loaded before a show, and the fault probe stands in for a backend that
 * refuses to record a view.
 */
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Shop;

/// <summary>The interstitial popup on the composed game: its cycles, the ad, the thanks and its health for every dog.</summary>
public sealed class NonRewardedAdPopUpTests(LocalBackendFixture backend) : AdsTest(backend)
{
    /// <summary>
    /// The announcement lasts 0.5 seconds and the thanks 3; the waits in the tests below are chosen
    /// to outlast these times.
    /// </summary>
    private const string Headers = "\"popupOneHeader\":\"One\",\"popupTwoHeader\":\"Two\",\"popupAppearTime\":0.5,\"popupDisappearTime\":3";

    /// <summary>
    /// The cycles are a fragment of JSON members, joined to the headers and served before the game
    /// opens. A second dog is adopted so that a bonus for all dogs can be told from one for the
    /// current dog.
    /// </summary>
    private NonRewardedAdPopUp Open(string cycles)
    {
        ServeAdsConfigV2("{" + Headers + "," + cycles + "}");
        Adopt(100004);
        OpenGame(Allowance(5, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 40));
        Host.StepUntil(() => NonRewardedAdPopUp.CommonCriteriaToShow, what: "an interstitial for a non-paying player");
        return (NonRewardedAdPopUp)Hub.overlayAdPopUp!;
    }

    /// <summary>
    /// Reads the value stored at the backend, so a bonus counts here only after it has been saved.
    /// </summary>
    private int Health(int petId) => (int)PlayerPets.Get(Backend.Host.Database, Uid, petId)!.Data["healthBar"]!;

    /// <summary>One show to its end: the announcement's header, then the ad, closed, and the thanks closed by its button.</summary>
    private string Show(NonRewardedAdPopUp popUp, ref int continued)
    {
        Host.StepUntil(AdsManager.IsInterstitialLoaded, what: "an interstitial");
        var before = continued;
        // A lambda cannot capture a ref parameter, so the continuations are counted in a local and
        // added at the end.
        var count = 0;
        popUp.ShowPopup(() => count++, true);
        Assert.True(popUp.popupPreAdPage.ActiveInHierarchy);
        // The header is read while the announcement is still up, before the ad takes over.
        var header = popUp.preAdHeaderText.Text;
        WaitUntilClosable();
        AdScreen.Current!.Close();
        Host.StepUntil(() => popUp.popupPostAdPage.ActiveInHierarchy, what: "the thanks page");
        Host.Click(popUp.closeButton);
        continued = before + count;
        return header;
    }

    [Fact]
    public void Shows_use_the_first_kind_then_the_second_within_a_cycle_and_the_last_cycle_repeats()
    {
        var popUp = Open("\"nativeAdShowCount\":[1,0],\"interstitialAdShowCount\":[2,1],\"healthReward\":0");
        var health = Health(Dog);
        var continued = 0;
        var headers = new List<string>();
        var cycles = new List<int>();
        for (var show = 0; show < 5; show++)
        {
            headers.Add(Show(popUp, ref continued));
            cycles.Add(GameSettings.AdsNonRewardedCycleCount);
        }
        // Cycle 0 allows one show of the first kind and two of the second: One, Two, Two. Cycle 1
        // allows none and one, so the fourth show is Two, and the fifth repeats that last cycle.
        // The cycle number moves when the next show needs it, so it still reads 0 after the third.
        Assert.Equal(["One", "Two", "Two", "Two", "Two"], headers);
        Assert.Equal([0, 0, 0, 1, 1], cycles);
        Assert.Equal(5, continued);
        // A reward of 0 is shown and gives nothing.
        Assert.Contains(string.Format(NonRewardedAdPopUp.RewardFormat, 0), popUp.rewardText.Text);
        Host.StepSeconds(1);
        Assert.Equal(health, Health(Dog));
    }

    [Fact]
    public void A_show_whose_scene_is_left_before_its_ad_is_due_plays_no_ad()
    {
        var popUp = Open("\"nativeAdShowCount\":[1],\"interstitialAdShowCount\":[1],\"healthReward\":0");
        Host.StepUntil(AdsManager.IsInterstitialLoaded, what: "an interstitial");
        popUp.ShowPopup(() => { }, true);
        // As the server error's restart does while the announcement waits for its ad.
        Plumo.Engine.Scene.Reload();
        // Two seconds are well past the 0.5 second announcement, so an ad still waiting would have
        // opened by now.
        Host.StepSeconds(2);
        Assert.Null(AdScreen.Current);
    }

    [Fact]
    public void A_stored_cycle_past_the_list_uses_the_last_cycle()
    {
        GameSettings.AdsNonRewardedCycleCount = 5;
        var popUp = Open("\"nativeAdShowCount\":[0,0,1],\"interstitialAdShowCount\":[1,1,0],\"healthReward\":0");
        var continued = 0;
        // Index 5 is beyond three cycles, so the last one applies. It allows one show of the first
        // kind and none of the second, hence the header One and the counters 1 and 0.
        Assert.Equal("One", Show(popUp, ref continued));
        Assert.Equal((1, 0), (GameSettings.AdsNativeShownCount, GameSettings.AdsInterstitialShownCount));
    }

    [Fact]
    public void Closing_the_thanks_early_gives_every_dog_one_bonus_and_continues_once()
    {
        // Limits of 5 keep this single show inside the first cycle, so the cycles play no part in
        // the result.
        var popUp = Open("\"nativeAdShowCount\":[5],\"interstitialAdShowCount\":[5],\"healthReward\":10");
        var (dog, other) = (Health(Dog), Health(100004));
        var continued = 0;
        Show(popUp, ref continued);
        Assert.False(popUp.IsShowing);
        Host.StepUntil(() => Health(Dog) == dog + 10 && Health(100004) == other + 10, what: "every dog's bonus on the backend");
        // The countdown was cancelled: nothing more when its time would have run out.
        Host.StepSeconds(4);
        Assert.Equal((1, dog + 10), (continued, Health(Dog)));
        // One spent view for two dogs: the ad is used up once and its bonus covers both.
        Assert.Equal(1, Views(AdViews.Interstitial, "spent"));
        Assert.Contains("+10%", popUp.rewardText.Text);
    }

    [Fact]
    public void The_thanks_close_by_themselves_after_the_countdown_and_an_unrecorded_ad_gives_no_bonus()
    {
        var popUp = Open("\"nativeAdShowCount\":[5],\"interstitialAdShowCount\":[5],\"healthReward\":10");
        var dog = Health(Dog);
        var continued = 0;
        popUp.ShowPopup(() => continued++, true);
        WaitUntilClosable();
        AdScreen.Current!.Close();
        Host.StepUntil(() => popUp.popupPostAdPage.ActiveInHierarchy, what: "the thanks page");
        // Nobody presses the button here; the popup has to end through its own 3 second countdown.
        Host.StepUntil(() => !popUp.IsShowing, what: "the countdown's end");
        Host.StepUntil(() => Health(Dog) == dog + 10, what: "the bonus");
        Assert.Equal(1, continued);

        Host.StepUntil(AdsManager.IsInterstitialLoaded, what: "the next interstitial");
        popUp.ShowPopup(() => continued++, true);
        WaitUntilClosable();
        // The refused record makes the ad count as not watched: the game continues without the
        // thanks page, and health stays at the first show's + 10.
        FaultProbe.Fail("POST", "/emulator/ads/views", 503);
        AdScreen.Current!.Close();
        Host.StepUntil(() => continued == 2, what: "the continuation without an ad");
        Assert.False(popUp.IsShowing);
        Host.StepSeconds(1);
        Assert.Equal(dog + 10, Health(Dog));
    }

    /// <summary>
    /// The first case has a valid list but a false condition. The others have a true condition and
    /// lists that are null, empty, of unequal length, or end in a cycle that allows no show; the
    /// last is refused although its first cycle still has a show of the second kind left.
    /// </summary>
    [Theory]
    [InlineData("\"nativeAdShowCount\":[1],\"interstitialAdShowCount\":[1]", false)]
    [InlineData("\"nativeAdShowCount\":null,\"interstitialAdShowCount\":null", true)]
    [InlineData("\"nativeAdShowCount\":[],\"interstitialAdShowCount\":[]", true)]
    [InlineData("\"nativeAdShowCount\":[1],\"interstitialAdShowCount\":[1,1]", true)]
    [InlineData("\"nativeAdShowCount\":[1,0],\"interstitialAdShowCount\":[1,0]", true)]
    public void No_due_show_or_cycles_that_allow_no_ad_continue_in_the_same_frame(string cycles, bool condition)
    {
        var popUp = Open(cycles);
        // A counter that is already 1 would reveal a reset or an increment, since the popup must
        // leave all three stored values as they were.
        GameSettings.AdsNativeShownCount = 1;
        var continued = 0;
        popUp.ShowPopup(() => continued++, condition);
        // No frame is stepped after the call, so the continuation must have run inside it.
        Assert.Equal(1, continued);
        Assert.False(popUp.IsShowing);
        Assert.Equal((1, 0, 0), (GameSettings.AdsNativeShownCount, GameSettings.AdsInterstitialShownCount, GameSettings.AdsNonRewardedCycleCount));
        Assert.Null(AdScreen.Current);
    }
}
