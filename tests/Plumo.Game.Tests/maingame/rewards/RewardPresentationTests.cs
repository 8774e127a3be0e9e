/*
 * Checks how rewards are presented on the running main game and that the page is free again
 * afterwards. Open seeds a player and waits for the record and the dog. A test then calls the
 * page's reward methods or presses the roll button, and steps the host until the animation flags,
 * texts or events settle. The amount booked and the amount shown are checked separately, since a
 * multiplier or a stale record can make them differ. Multiplier, neighbours and stored settings
 * are static state, so a test sets what it depends on before it triggers the reward.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>What a landing shows on the open main game: the bursts, the bar, the counters and the first-reward explainer.</summary>
public sealed class RewardPresentationTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        // The config, the neighbours and the stored key all outlive the page, so they are put back
        // here. A failing campaign left in place would break the token tests that follow.
        RemoteConfig.ResetToDefaults();
        BoardNeighbours.Current = new BoardNeighbours();
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        base.Dispose();
    }

    private Action<JObject> Player(int rolls, int rollsSum) =>
        Allowance(rolls, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: rollsSum);

    private void Open(int rolls = 5, int rollsSum = 40)
    {
        OpenGame(Player(rolls, rollsSum));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == rolls && MainGamePage.CurrentPet() != null, what: "the seeded player");
    }

    /// <summary>
    /// The box being filled is the last in the array. This needs a loaded dog with at least one
    /// box, so call it only after Open.
    /// </summary>
    private static Box CurrentBox() => MainGamePage.CurrentPet()!.boxes![^1];

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. 0.5 rounds to 0 and is
    /// lifted to the minimum of 1, and 120 is cut to the maximum of 50.
    /// </summary>
    [Theory]
    // count -> particles
    [InlineData(0.5f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(120f, 50)]
    public void A_burst_has_one_particle_per_unit_rounded_to_even_within_1_to_50(float count, int particles) =>
        Assert.Equal(particles, AttractionPage.ParticleCount(count, 50));

    [Fact]
    public void Bursts_queued_in_one_frame_play_one_after_the_other_and_call_back_once_each()
    {
        Open();
        var overlay = Page.attractionPage!;
        var calls = new List<string>();

        overlay.PlayAnimation(AttractionPage.Prize.Dice, 3, () => calls.Add("dice"));
        overlay.PlayAnimation(AttractionPage.Prize.Kibbles, 25, () => calls.Add("kibbles"));
        // Two frames are enough for the first burst to show. The text must still be the dice's,
        // which proves that the second burst waits instead of replacing it.
        Host.Step(2);

        Assert.Equal("+3  rolls", overlay.subHeader.Text);
        Assert.Equal(3, overlay.emitter.Bursts.Count);
        Host.StepUntil(() => calls.Count == 1, what: "the dice burst's end");
        Host.Step(2);
        Assert.Equal("+25  kibbles", overlay.subHeader.Text);
        Assert.Equal(25, overlay.emitter.Bursts.Count);
        Assert.Equal(140, overlay.emitter.StartSize);
        Host.StepUntil(() => !overlay.Busy, what: "the queue's end");
        // The extra second gives the overlay time to hide and would let a repeated callback show
        // up in the list.
        Host.StepSeconds(1);

        Assert.Equal(["dice", "kibbles"], calls);
        Assert.False(overlay.Owner.ActiveSelf);
    }

    [Fact]
    public void A_landing_shows_the_tile_its_roll_booked_though_an_older_copy_of_the_players_record_came_back_meanwhile()
    {
        Open();
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked, what: "the roll button free");
        var tiles = Page.boardGameManager!.waypointManager!.MyWaypoints;
        var from = DataBaseRef.UserData!.boardLocation;
        Waypoint.TileType[] kibbles = [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles];
        // The older copy names a tile that would show no kibbles.
        var stale = Enumerable.Range(0, tiles.Count).First(i => tiles[i].tileType == Waypoint.TileType.empty);
        // Picks a roll of 1 to 6 that ends on a kibble tile, wrapping past the last tile. First
        // throws if none is in reach, so a changed board fails here and not in the wait below.
        var hops = Enumerable.Range(1, 6).First(h => kibbles.Contains(tiles[(from + h) % tiles.Count].tileType));
        var index = (int)DataBaseRef.UserData.rollsSum;
        // The script is indexed by the rolls made so far: with a rollsSum of 40 the list needs 41
        // entries, and only the last one counts. The zeros before it are filler.
        Page.firstSequences = [.. Enumerable.Range(0, index + 1).Select(i => new FirstSequence { rollResult = i == index ? hops : 0 })];

        Host.ClickText("ROLL");
        // The record's copy from before the roll's writes landed, as the backend's change feed may deliver it.
        for (var frame = 0; frame < 3000 && !Page.attractionPage!.Busy && Page.rollInProgress; frame++)
        {
            DataBaseRef.UserData!.boardLocation = stale;
            Host.Step();
        }

        Host.StepUntil(() => Host.VisibleTexts().Any(t => t.EndsWith("  kibbles", StringComparison.Ordinal)), what: "the kibble burst of the booked tile");
    }

    [Fact]
    public void A_new_players_first_kibbles_open_the_bar_explainer_and_hold_the_screen_until_it_closes()
    {
        // The explainer is for new players, hence the low rollsSum. It also needs the config flag
        // on and no stored mark of an earlier showing.
        Open(rollsSum: 1);
        RemoteConfig.AnimateOnBoardingBar = true;
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        var before = CurrentBox().foodGrains;

        Page.AddKibbles(12, MainGamePage.FromMainGamePage, false, save: true, animate: true, skipDeliveryCheck: true);
        Host.Step(2);

        var explainer = Page.mainGameBarExplain!;
        Assert.True(explainer.Owner.ActiveInHierarchy);
        // The explainer comes first, so no burst may be running, yet the 12 kibbles are already in
        // the box.
        Assert.False(Page.attractionPage!.Busy);
        Assert.Equal(before + 12, CurrentBox().foodGrains);
        Assert.Contains(string.Format(MainGameBarExplain.TitleText, Page.mainGameData.name), Host.VisibleTexts());
        Host.StepSeconds(5);
        // After 5 s the explainer still refuses to close and keeps the screen blocked. 1.2 s later
        // the button works.
        explainer.TryClose();
        Assert.True(explainer.Owner.ActiveInHierarchy);
        Assert.True(Page.screenBlocked && Page.animationFlag);

        Host.StepSeconds(1.2);
        Host.ClickText("Got it!");

        Assert.False(explainer.Owner.ActiveInHierarchy);
        Assert.False(Page.screenBlocked || Page.animationFlag);
        // Closing stores the mark that keeps the explainer from becoming due again.
        Assert.True(StoredSettings.HasKey(MainGameBarExplain.BoxAnimationKey));
        Assert.False(MainGamePage.BarExplainerDue());
    }

    [Fact]
    public void Plumos_at_x3_burst_as_shown_but_heal_for_the_tile_amount()
    {
        Open();
        var pet = MainGamePage.CurrentPet()!;
        var health = pet.healthBar;
        var healed = new List<int>();
        // The event is static, so the handler is removed in the finally block even when a wait
        // times out.
        DogHealth.onHealthChanged += OnHealth;
        try
        {
            BoardGameManager.CurrentMultiplierValue = 3;
            Page.AddPlumo(0.18f, save: false, animate: true, skipDeliveryCheck: true, allowMultiplier: false);
            Host.Step(2);

            // The burst shows 0.18 x 3 = 0.54. The health below is worked out from the plain 0.18,
            // cut to a whole number and capped at 100.
            Assert.Equal(0.54f, Page.LastShownPlumos, 4);
            Assert.True(Page.animationFlag);
            Host.StepUntil(() => healed.Count > 0 && !Page.animationFlag, what: "the plumo burst and the health");
            Assert.Equal(Math.Min(100, health + (int)(HealthManager.fixPlumosNum * 0.18f)), healed[0]);
        }
        finally
        {
            DogHealth.onHealthChanged -= OnHealth;
        }

        // The heart bar hears the current dog's health.
        void OnHealth(int value, int deliveries) => healed.Add(value);
    }

    [Fact]
    public void Tokens_without_a_campaign_come_as_kibbles_with_the_multiplier()
    {
        Open();
        BoardGameManager.CurrentMultiplierValue = 2;
        var before = CurrentBox().foodGrains;

        Page.AddProgressBarToken(5, MainGamePage.FromMainGamePage, true, save: true, animate: true, skipDeliveryCheck: true);
        // 5 tokens at x2 arrive as 10 kibbles, in the burst's text and in the box.
        Host.StepUntil(() => Page.attractionPage!.subHeader.Text == "+10  kibbles", what: "the kibble burst");
        Host.StepUntil(() => !Page.animationFlag && !Page.screenBlocked, what: "the kibble animation's end");

        Assert.Equal(before + 10, CurrentBox().foodGrains);
        Assert.False(Page.mainProgressBarUpdateProcessing);
    }

    /// <summary>
    /// Claims to be ready, so the page takes the campaign path, and then throws straight from the
    /// call instead of returning a failed task. The page has to cope with an exception raised
    /// before there is anything to await.
    /// </summary>
    private sealed class FailingCampaign : BoardNeighbours
    {
        public override bool CampaignReady => true;
        public override Task<bool> AddCollectableAsync(int petId, int amount, int multiplier) => throw new InvalidOperationException("campaign down");
    }

    [Fact]
    public void A_failing_token_hand_over_leaves_the_page_playable()
    {
        Open();
        BoardNeighbours.Current = new FailingCampaign();
        // A roll is under way when the hand-over fails, so the test also shows that the roll can
        // still finish.
        Page.RollLogic();
        Page.AddProgressBarToken(3, MainGamePage.FromMainGamePage, true, save: true, animate: true, skipDeliveryCheck: true);

        Host.StepUntil(() => Errors.Count > 0, what: "the hand-over's report");
        WaitForRollToEnd();
        Host.StepSeconds(2);

        // A flag left set by the failed hand-over would keep the player from rolling again.
        Assert.False(Page.screenBlocked || Page.animationFlag || Page.mainProgressBarUpdateProcessing);
        Assert.True(Page.View!.rollButton.Interactable);
    }

    [Theory]
    // kibbles -> seconds of the fill
    [InlineData(150, 2f)]
    [InlineData(100, 0.5f)]
    public void The_kibble_bar_fills_over_half_a_second_or_two_above_100(int kibbles, float seconds)
    {
        Open();
        // The start number and the bar's value describe the same 20 of 320, so the fill begins
        // where the bar stands.
        Page.kibbleStartNumber = 20;
        Page.View!.kibbleBar.Value = 20f / 320;
        Page.StartRoutine(Page.FillKibblesBarAnimation(kibbles, 320));

        // The fill is probed 0.1 s before and 0.1 s after its expected end: for 150 kibbles at 1.9
        // s and 2.1 s. Exactly 100 still takes the short time.
        Host.StepSeconds(seconds - 0.1);
        Assert.True(Page.fillKibblesBarNow);
        Host.StepSeconds(0.2);

        Assert.False(Page.fillKibblesBarNow);
        Assert.Equal($"{20 + kibbles}/320", Page.View.kibbleText.Text);
        Assert.Equal((20f + kibbles) / 320, Page.View.kibbleBar.Value, 4);
    }

    /// <summary>
    /// At 7 deliveries there is no next level, so the goal and the heart both disappear.
    /// </summary>
    [Theory]
    // deliveries -> text, heart index (-1: none)
    [InlineData(0, "0/1", 1)]
    [InlineData(4, "4/7", 3)]
    [InlineData(7, "7", -1)]
    public void The_delivery_heart_counts_to_its_next_level_and_the_count_stands_alone_at_the_top(int deliveries, string text, int heart)
    {
        Open();
        var display = Page.deliveryDisplayUI!;
        display.UpdateDeliveryDisplay(deliveries);

        Assert.Equal(text, display.txtCount.Text);
        Assert.Equal(heart, display.HeartIndex);
        Assert.Equal(heart >= 0, display.imgHeart.Owner.ActiveSelf);
        Assert.Equal(heart >= 0 ? display.countingFontColor : display.doneFontColor, display.txtCount.Color);
        // The bar shows the whole count over the goal, 4 / 7 or about 0.57, not the progress since
        // the previous level.
        if (deliveries == 4) Assert.Equal(4f / 7, display.imgProgressBar.Value, 4);
    }

    [Fact]
    public void Plumo_limits_follow_the_box_count()
    {
        Open();
        var pet = MainGamePage.CurrentPet()!;
        Page.plumoLimitsConfig = new PlumoLimitsConfig { firstBox = 10, secondBox = 20, thirdBoxAndGreater = 30 };
        var limits = new List<int>();
        // A dog without boxes gets the limit for three and more, 30, not the one for the first
        // box.
        foreach (var count in new[] { 0, 1, 2, 3 })
        {
            pet.boxes = Enumerable.Range(0, count).Select(_ => new Box()).ToArray();
            limits.Add(Page.GetCurrentPlumoLimit());
        }
        Assert.Equal([30, 10, 20, 30], limits);
    }
}
