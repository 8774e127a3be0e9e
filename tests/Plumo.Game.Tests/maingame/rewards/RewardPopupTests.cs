/*
 * Opens the two roll popups over a seeded player and checks what they show, grant and lead to.
 * Open loads the main game with a given number of rolls and waits for the record and the dog. The
 * rolls popup is then reached through the hub, and the out-of-rolls popup through the roll button
 * or the page's own method. Several tests change the loaded dog, the settings or the remote config
 * directly before opening a popup, because the popup is expected to read them as it opens.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The question mark's rolls popup and the out-of-rolls popup, opened as the board and the roll button open them.</summary>
public sealed class RewardPopupTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        // RemoteConfig is static, so a limit set by one test would otherwise reach the next.
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    private Action<JObject> Player(int rolls) => Allowance(rolls, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 40);

    private void Open(int rolls)
    {
        OpenGame(Player(rolls));
        // The record arrives over several frames. Without this wait the tests could read a missing
        // dog or the wrong roll count.
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == rolls && MainGamePage.CurrentPet() != null, what: "the seeded player");
    }

    private PromotionPopup Popup => (PromotionPopup)Hub.promotionPopup!;

    /// <summary>
    /// The first row shows 2 x 3 = 6 yet expects picture 0, while a plain 5 expects picture 2. Zero
    /// rolls share the picture of 5.
    /// </summary>
    [Theory]
    // rolls, multiplier -> count shown, picture
    [InlineData(2, 3, "6", 0)]
    [InlineData(4, 1, "4", 1)]
    [InlineData(5, 1, "5", 2)]
    [InlineData(0, 1, "0", 2)]
    public void The_rolls_popup_shows_the_multiplied_count_and_a_picture_by_amount(int rolls, int multiplier, string shown, int picture)
    {
        Open(5);
        Hub.ToPromotionPopup(null, rolls, 0, (int)MainGamePage.QuestionMarkSize.small, multiplier);
        Host.Step(30);

        Assert.Contains(shown, Host.VisibleTexts());
        Assert.Contains(PromotionPopup.TitleText, Host.VisibleTexts());
        Assert.Equal(picture, Popup.PictureIndex);
    }

    [Theory]
    [InlineData("press", MainGamePage.QuestionMarkSize.small, EndPointManager.IncrementRollsReason.TILE_SMALL)]
    [InlineData("wait", MainGamePage.QuestionMarkSize.big, EndPointManager.IncrementRollsReason.TILE_LARGE)]
    public void The_rolls_are_granted_once_on_the_press_or_after_the_delay_and_3_s(string how, MainGamePage.QuestionMarkSize size,
        EndPointManager.IncrementRollsReason reason)
    {
        Open(5);
        var grants = new List<(int, EndPointManager.IncrementRollsReason)>();
        var shrunk = 0;
        void OnGrant(RollsGranted g) => grants.Add((g.Count, g.Reason));
        // The event is static, so the handler is removed in the finally block. Left in place, it
        // would go on recording grants after a failed assertion.
        MainGamePage.addRolls += OnGrant;
        try
        {
            Hub.ToPromotionPopup(() => shrunk++, 2, 1.5f, (int)size, 1);
            // With a delay of 1.5 s and a countdown of 3 s, the automatic grant is due at 4.5 s.
            // The press comes at 2.2 s, and the waiting case checks at 4.3 s that nothing has been
            // granted yet.
            if (how == "press")
            {
                // It fades in after its delay; the press comes before the countdown ends.
                Host.StepSeconds(2.2);
                Host.ClickText(PromotionPopup.CollectText);
            }
            else
            {
                Host.StepSeconds(4.3);
                Assert.Empty(grants);
            }
            // Both cases run well past 4.5 s, so a countdown that survived the press would show up
            // here as a second grant.
            Host.StepSeconds(4);

            Assert.Equal([(2, reason)], grants);
            Assert.Equal(1, shrunk);
            Assert.False(Popup.Owner.ActiveSelf);
        }
        finally
        {
            MainGamePage.addRolls -= OnGrant;
        }
    }

    /// <summary>
    /// Only full health gives the box panel: 99 already switches to the heart. The heart level
    /// moves up with the deliveries, from 1 at none to 4 at 7.
    /// </summary>
    [Theory]
    // health, deliveries -> box panel shown, heart level
    [InlineData(100, 0, true, 1)]
    [InlineData(99, 1, false, 2)]
    [InlineData(40, 3, false, 3)]
    [InlineData(40, 7, false, 4)]
    public void Out_of_rolls_shows_the_box_of_a_healthy_dog_and_the_heart_of_its_deliveries(int health, int deliveries, bool box, int heart)
    {
        Open(0);
        var pet = MainGamePage.CurrentPet()!;
        pet.healthBar = health;
        pet.deliveries = deliveries;

        Host.ClickText("ROLL");
        var popup = Page.outOfRollsManager!;

        Assert.True(popup.Owner.ActiveSelf);
        Assert.Contains(Page.mainGameData.name + OutOfRollsManager.StillWantsToPlay, Host.VisibleTexts());
        // Comparing the pair proves that exactly one of the two panels is up.
        Assert.Equal((box, !box), (popup.boxPanel.ActiveSelf, popup.heartPanel.ActiveSelf));
        Assert.Equal(heart, popup.HeartLevel);
        Assert.Contains(box ? "+1 rolls" : health + "%", Host.VisibleTexts());
    }

    [Fact]
    public void Out_of_rolls_reads_the_open_box_in_whole_kibbles()
    {
        Open(0);
        var pet = MainGamePage.CurrentPet()!;
        pet.healthBar = 100;
        pet.deliveries = 1;
        // The last box is the open one, so the 320 of the first must not appear. The 500.9 is cut
        // to 500 for the text and the bar alike: 500 / 640 is 0.7813, where 500.9 would give
        // 0.7827.
        pet.boxes = [new Box { foodGrains = 320 }, new Box { foodGrains = 500.9f }];

        Page.OutOfRollsPopUp();

        Assert.Contains("500/640", Host.VisibleTexts());
        Assert.Equal(500f / 640, Page.outOfRollsManager!.boxFillAmout.Value, 4);
    }

    [Fact]
    public void Get_rolls_leads_to_the_shop()
    {
        Open(0);
        var shops = new List<int>();
        // The recorder stands in for the shop page and keeps the id it is opened with, which must
        // be the current dog's.
        Page.shopPage = shops.Add;
        Page.OutOfRollsPopUp();

        Host.ClickText("Get Rolls");

        Assert.Equal([Dog], shops);
        Assert.False(Page.outOfRollsManager!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_video_offer_counts_each_day_anew_and_a_press_counts_at_once()
    {
        Open(0);
        RemoteConfig.AdsConfigV2.rollsWatchAdsLimitPerDay = 3;
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad loaded");
        // Yesterday's count already equals the limit of 3, so the offer can appear only if the
        // count is taken as belonging to a past day.
        GameSettings.AdsRewardedRollsLastClaimedDate = OnlineTime.GetRealTime().Date.AddDays(-1);
        GameSettings.AdsRewardedRollsWatchedTodayCount = 3;
        var popup = Page.outOfRollsManager!;

        Page.OutOfRollsPopUp();
        Assert.Contains(OutOfRollsManager.PlayVideoText, Host.VisibleTexts());
        // Opening the popup a second time shows that merely displaying the offer does not use it
        // up.
        popup.Hide();
        Page.OutOfRollsPopUp();
        Assert.Contains(OutOfRollsManager.PlayVideoText, Host.VisibleTexts());

        Host.ClickText(OutOfRollsManager.PlayVideoText);
        Assert.False(popup.Owner.ActiveSelf);
        // The count is 1 and not 4, as the new day starts from zero. It is read before the video
        // finishes, so the press itself is what counts.
        Assert.Equal(1, GameSettings.AdsRewardedRollsWatchedTodayCount);
        // The roll is paid once the video has run and the backend recorded the view.
        AdScreen.Current!.Finish();
        Host.StepUntil(() => BackendRolls() == 1, what: "the video's roll on the backend");
        AdScreen.Current!.Close();

        // Without a limit, or with the day's videos used, there is no offer.
        GameSettings.AdsRewardedRollsWatchedTodayCount = 3;
        DataBaseRef.UserData!.rolls = 0;
        Page.OutOfRollsPopUp();
        Assert.DoesNotContain(OutOfRollsManager.PlayVideoText, Host.VisibleTexts());
        popup.Hide();
        // With no videos counted, only the limit of 0 can hold the offer back.
        GameSettings.AdsRewardedRollsWatchedTodayCount = 0;
        RemoteConfig.AdsConfigV2.rollsWatchAdsLimitPerDay = 0;
        Page.OutOfRollsPopUp();
        Assert.DoesNotContain(OutOfRollsManager.PlayVideoText, Host.VisibleTexts());
    }
}
