/*
 * Presses the watch-ad button on a composed game with a local backend and checks who is rewarded,
 * how often, and what the backend recorded. A usual run opens the game, waits for an ad to load,
 * builds the button, presses it, then finishes or closes `AdScreen.Current`. Outcomes are read
 * twice: from the counts a `Listener` keeps and from the views stored on the backend. The two
 * offer managers are checked through the same button, on small scenes built by hand. The ad must
 * be loaded before the button is pressed, and backend documents must be written before the game's
 * data object reads them.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.LocalBackend.Emulator;
using Plumo.Platform.Ads;
using Plumo.Platform.Hosted;

namespace Plumo.Game.Tests.Shop;

/// <summary>Rewarded ads through the watch-ad button: a reward only for a finished view the backend recorded.</summary>
public sealed class RewardedAdTests(LocalBackendFixture backend) : AdsTest(backend)
{
    /// <summary>
    /// The count is static, so it outlives the game of one test. The profile offer test expects
    /// exactly 1 after a single ad, which holds only if the count starts from 0.
    /// </summary>
    public override void Dispose()
    {
        DogProfileBook.unlockedCount = 0;
        base.Dispose();
    }

    /// <summary>
    /// The game has to be open first, because the button is built under its page. Loading takes
    /// host steps, so the wait makes sure a press straight afterwards finds an ad.
    /// </summary>
    private RewardedVideoManager OpenWithButton()
    {
        OpenGame(Allowance(5, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 40));
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad");
        return RewardedVideoManager.Build(Page.Owner);
    }

    /// <summary>
    /// Writes the claim straight into the backend's documents, under the keys `RewardedAdData`
    /// reads. The day is stored as culture-free round-trip text, so the machine's locale cannot
    /// change how it is read back.
    /// </summary>
    private void ClaimedOnTheBackend(DateTime day, int count) =>
        Plumo.LocalBackend.Families.ProgressStoreFamily.Write(Backend.Host.Documents, Uid, new Newtonsoft.Json.Linq.JObject
        {
            [RewardedAdData.LastClaimedDateKey] = day.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            [RewardedAdData.NumDogsClaimedTodayKey] = count,
        });

    /// <summary>
    /// Needs a loaded ad. The button's panel must be hidden as soon as the click returns, before
    /// the ad appears, and the method returns only once `AdScreen.Current` is set, so callers can
    /// use it without a null check.
    /// </summary>
    private void Press(RewardedVideoManager button)
    {
        // The backend does not pay a fact opened by an ad yet: its refused save is told once, and the player taps it away.
        if (Host.VisibleTexts().Contains(StoredDogRecovery.Header)) Host.ClickText(StoredDogRecovery.Button);
        button.ShowButton();
        Host.Click(button.btnPlayVideo);
        Assert.False(button.pageParent.ActiveSelf);
        Host.StepUntil(() => AdScreen.Current != null, what: "the ad on screen");
    }

    [Fact]
    public void A_finished_ad_is_recorded_then_rewards_each_listener_once_and_closes()
    {
        var button = OpenWithButton();
        var (listener, other) = (new Listener(), new Listener());
        button.Subscribe(listener);
        // The same listener is subscribed a second time on purpose: one ad must still give it 1
        // reward and 1 close, not 2.
        button.Subscribe(listener);
        button.Subscribe(other);
        Press(button);
        Assert.Contains(string.Format(AdScreen.RewardedCaption, 5), Host.VisibleTexts());

        AdScreen.Current!.Finish();
        // The reward comes some steps after `Finish`, so it has to be waited for. The ad then
        // stays up with its earned caption, which is why closes are still 0 until `Close` is
        // called.
        Host.StepUntil(() => listener.Rewards > 0, what: "the reward");
        Assert.Contains(AdScreen.EarnedCaption, Host.VisibleTexts());
        Assert.Equal(1, Views(AdViews.Rewarded, "completed"));
        Assert.Equal((1, 0, 1), (listener.Rewards, listener.Closes, other.Rewards));
        AdScreen.Current!.Close();
        Assert.Equal((1, 1, 1), (listener.Rewards, listener.Closes, other.Closes));
    }

    [Fact]
    public void An_ad_closed_early_or_not_recorded_gives_only_its_close()
    {
        var button = OpenWithButton();
        var listener = new Listener();
        button.Subscribe(listener);
        Press(button);
        WaitUntilClosable();
        AdScreen.Current!.Close();
        Assert.Equal((0, 1), (listener.Rewards, listener.Closes));
        // Opening the ad stored one "shown" view; closing it early must leave "completed" at 0.
        Assert.Equal((1, 0), (Views(AdViews.Rewarded, "shown"), Views(AdViews.Rewarded, "completed")));

        // With the hosted services down no view is recorded: the ad ends at once without reward.
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "the next rewarded ad");
        // Armed only after the next ad has loaded, so the 503 meets the press and not the wait
        // before it.
        FaultProbe.Fail("POST", "/emulator/ads/views", 503);
        // `Press` is not used here, since it waits for an ad on screen and this one ends at once.
        button.ShowButton();
        Host.Click(button.btnPlayVideo);
        Host.StepUntil(() => listener.Closes == 2 && AdScreen.Current == null, what: "the failed ad's end");
        Assert.Equal((0, 2), (listener.Rewards, listener.Closes));
        Assert.Equal(0, Views(AdViews.Rewarded, "completed"));
    }

    [Fact]
    public void A_view_completes_once()
    {
        var button = OpenWithButton();
        var view = Host.Await(AdsManager.Recorder.OpenAsync(MobileAdsClient.Network, AdKind.REWARDED, AdUnits.GoogleRewarded));
        Host.Await(AdsManager.Recorder.CompleteAsync(view));
        // The second completion is expected to fail, so it is stepped to its end instead of
        // awaited. The exception then stays on the task, wrapped in an aggregate, and
        // `InnerException` holds the 409.
        var replay = AdsManager.Recorder.CompleteAsync(view);
        Host.StepUntil(() => replay.IsCompleted, what: "the replayed completion");
        Assert.Equal(409, Assert.IsType<HostedServiceException>(replay.Exception!.InnerException).StatusCode);
        Assert.NotNull(button);
    }

    private static DataField Field(SceneObject parent, DataProperty state, bool active = true)
    {
        var o = Widgets.Node("Field", parent);
        var field = o.AddComponent<DataField>();
        field.DataProperty = state;
        o.SetActive(active);
        return field;
    }

    /// <summary>
    /// The ad area starts hidden, so finding it active later proves that the manager showed it.
    /// </summary>
    private static PuzzlePart Piece(SceneObject parent, DataProperty state)
    {
        var piece = Widgets.Node("Piece", parent).AddComponent<PuzzlePart>();
        piece.DataProperty = state;
        piece.adUnlockableUI = Widgets.Node("AdArea", piece.Owner);
        piece.adUnlockableUI.SetActive(false);
        return piece;
    }

    [Fact]
    public void A_profile_offer_opens_one_field_per_watched_ad_and_then_offers_nothing()
    {
        var button = OpenWithButton();
        var holder = Widgets.Node("Profile", Page.Owner);
        var manager = holder.AddComponent<DataFieldRewardedAdManager>();
        manager.rewardedVideoAd = button;
        var hidden = Field(holder, DataProperty.LOCK, active: false);
        var open = Field(holder, DataProperty.OPEN);
        var offered = Field(holder, DataProperty.LOCK);
        // The order matters: a locked but inactive field and an open field come first, so the
        // manager reaches the third only by checking both activity and state.
        manager.Init([hidden, open, offered]);
        // Enabled, then offering: subscribed once all the same.
        holder.SetActive(false);
        holder.SetActive(true);
        manager.ShowUnlockableDataFieldWithRewardedAd();
        Assert.Same(offered, manager.fieldToUnlockByRewardedAd);
        Assert.True(button.pageParent.ActiveSelf);
        var opened = 0;
        offered.OpenInfo += () => opened++;

        Press(button);
        AdScreen.Current!.Finish();
        Host.StepUntil(() => offered.DataProperty == DataProperty.OPEN, what: "the field opened");
        AdScreen.Current!.Close();
        // The manager has unsubscribed itself after its one reward; this is what keeps the next ad
        // on the button from opening another field.
        Assert.Equal((1, 1, false), (opened, DogProfileBook.unlockedCount, button.IsSubscribed(manager)));

        // The next ad on the same button grants nothing; with no active locked field nothing is offered.
        var listener = new Listener();
        // A separate listener shows that the second ad really did pay, so `opened` staying at 1 is
        // not just an ad without a reward.
        button.Subscribe(listener);
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "the next rewarded ad");
        Press(button);
        AdScreen.Current!.Finish();
        Host.StepUntil(() => listener.Rewards == 1, what: "the second reward");
        AdScreen.Current!.Close();
        Assert.Equal((1, DataProperty.LOCK), (opened, hidden.DataProperty));
        manager.ShowUnlockableDataFieldWithRewardedAd();
        Assert.False(button.pageParent.ActiveSelf);
    }

    [Fact]
    public void The_puzzle_offer_is_the_first_locked_piece_and_counts_the_pieces_waiting()
    {
        var button = OpenWithButton();
        var holder = Widgets.Node("Puzzle", Page.Owner);
        var manager = holder.AddComponent<PuzzlePartRewardedAdManager>();
        manager.rewardedVideoAd = button;
        var pieces = new List<PuzzlePart> { Piece(holder, DataProperty.LOCK), Piece(holder, DataProperty.LOCK), Piece(holder, DataProperty.LOCK) };
        manager.Init(pieces);
        // The first value counts the pieces in state AVAILABLE: 0 while the three are locked, then
        // 1 once the first piece changes state.
        Assert.Equal((0, pieces[0]), manager.ShowUnlockablePuzzlePartWithRewardedAd());
        pieces[0].DataProperty = DataProperty.AVAILABLE;
        // The chosen piece stays chosen while it exists.
        Assert.Equal((1, pieces[0]), manager.ShowUnlockablePuzzlePartWithRewardedAd());

        manager.DisplayChosenPieceToGive(pieces[1]);
        Assert.True(pieces[1].adUnlockableUI!.ActiveSelf);
        // The one button is moved under the chosen piece's ad area rather than copied for each
        // piece.
        Assert.Same(pieces[1].adUnlockableUI, button.Owner.Parent);
        Assert.True(button.IsSubscribed(manager));
    }

    [Fact]
    public void The_days_dog_slot_claims_start_again_on_a_new_server_day()
    {
        OpenGame(Allowance(5, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 40));
        Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad");
        var today = OnlineTime.GetRealTime();
        // The day's count is the backend's: it writes it when a watched video brings a dog.
        ClaimedOnTheBackend(today.AddDays(-1), 3);
        var data = new RewardedAdData();
        Host.Await(data.InitializeDetails(default));
        // Yesterday's count of 3 is dropped and the date moves to today, so a claim is possible
        // again.
        Assert.Equal((0, today.Date), (data.numberOfDogSlotClaimedToday, data.lastClaimedDate.Date));
        Assert.True(data.IsAvailableForClaiming());

        ClaimedOnTheBackend(today, 1);
        // A new object is needed because the stored values are read by `InitializeDetails`; the
        // count written for today is kept as 1.
        var again = new RewardedAdData();
        Host.Await(again.InitializeDetails(default));
        Assert.Equal(1, again.numberOfDogSlotClaimedToday);
        // "dogSlotToClaimPerDay" is 1: the day's slot is used.
        Assert.False(again.IsAvailableForClaiming());
    }
}
