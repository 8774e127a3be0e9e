/*
 * Plays the healthy-food choice from the hub and checks scoring, level changes, the drawing of
 * foods, the timed version, the tutorial and the coin counter. ServeFood sets the rules and must
 * come before StartFromTheHub, which waits until the first foods can be clicked. Pick then clicks
 * a good or a not-good food and confirms that the round moved on. Some tests skip play and call
 * the screen directly, drawing rows with SpawnFood or setting Coins.
 */
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>The healthy-food choice played through the hub's route, its frame and the main game's booking.</summary>
public sealed class GoodBadFoodTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    /// <summary>
    /// The plain and the _v1 fields get the same numbers, so version decides only the style of
    /// play: 1 runs against a clock and 2 has no timer.
    /// </summary>
    private void ServeFood(int version, int good, int bad, int rounds = 5, int progress = 4, int keep = 2) =>
        Serve(GoodBadFoodConfig.Key, JsonConvert.SerializeObject(new GoodBadFoodConfig
        {
            version = version, kibblesForGoodItem = good, kibblesForBadItem = bad, roundsPerLevel = rounds, correctRoundsToProgress = progress,
            correctRoundsToKeep = keep, kibblesForGoodItem_v1 = good, kibblesForBadItem_v1 = bad, roundsPerLevel_v1 = rounds,
            correctRoundsToProgress_v1 = progress, correctRoundsToKeep_v1 = keep,
        }));

    private GoodBadFoodGameUI Screen => Food.goodBadFoodGameUI!;

    /// <summary>
    /// Built anew at each call from the active buttons, so it follows every new row; a list kept
    /// from before a pick may be out of date.
    /// </summary>
    private List<GoodBadFoodSelectionUI> Shown => Screen.goodBadFoodSelectionUIs.Where(b => b.Owner.ActiveSelf).ToList();

    private void StartFromTheHub()
    {
        Hub.ToGoodBadFoodMiniGame();
        WaitForIntro(MiniGameTexts.PlumoOrNot);
        Host.StepUntil(() => Food.IsActiveAndEnabled, what: "the food page under the intro");
        Host.ClickText(MiniGameTexts.Start);
        // A button takes picks once its onClick is set. The count is checked first because All is
        // true for an empty list and would end the wait before any food appeared.
        Host.StepUntil(() => Shown.Count > 0 && Shown.All(b => b.onClick != null), what: "the first foods");
    }

    /// <summary>
    /// good: false takes the first food that isn't Good, which may be Bad or Funny. The round must
    /// rise by one, so a click the game ignored fails here and not later in a score.
    /// </summary>
    private void Pick(bool good)
    {
        var round = Food.currentRound;
        var button = Shown.First(b => (b.foodData.type == FoodDataScriptableObject.FoodType.Good) == good);
        Host.Click(button);
        Assert.Equal(round + 1, Food.currentRound);
    }

    [Fact]
    public void Each_pick_scores_its_points_floored_at_0_and_the_correct_rounds_raise_the_level_and_pay_into_the_box()
    {
        OpenGame();
        ServeFood(2, good: 10, bad: -5);
        StartFromTheHub();
        Assert.False(Screen.timerPill!.ActiveSelf);
        var scores = new List<int>();
        // Skip(1) drops the leading false, which leaves good, bad, bad, good, good. At +10 and -5
        // the score runs 10, 5, 0, 10, 20.
        foreach (var good in new[] { false, true, false, false, true, true }.Skip(1))
        {
            if (Food.Playing) Host.StepUntil(() => Shown.All(b => b.onClick != null), what: "the next foods");
            Pick(good);
            scores.Add(Food.kibblesEarned);
        }
        Assert.Equal([10, 5, 0, 10, 20], scores);
        // The last foods take no more picks.
        Assert.All(Screen.goodBadFoodSelectionUIs, b => Assert.Null(b.onClick));
        Assert.Equal(3, Food.correctRounds);
        // 3 correct rounds of 4 to progress and 2 to keep: the level stays.
        Assert.Equal((0, 1), (StoredSettings.GetInt(GoodBadFoodGame.LevelKey), Utility.GetMiniGameSessions()));
        WaitForClosure();
        Assert.Equal("20", Text(Frame.kibblesScoreText));
        CollectClosure();
        Assert.False(Food.Owner.ActiveSelf);
        Assert.True(Hub.world!.ActiveSelf);
    }

    /// <summary>
    /// The sequence above only comes down to 0 exactly; here -5 on an empty score would go below
    /// it, so this is the case that needs the floor.
    /// </summary>
    [Fact]
    public void A_bad_first_pick_leaves_the_score_at_0()
    {
        OpenGame();
        ServeFood(2, good: 10, bad: -5);
        StartFromTheHub();
        Pick(good: false);
        Assert.Equal((0, "0"), (Food.kibblesEarned, Text(Screen.prizeText)));
    }

    /// <summary>
    /// Starting at 1, four or more correct rounds go up to 2, two or three stay, and fewer than two
    /// fall back to 0. The rows sit on both sides of each limit.
    /// </summary>
    [Theory]
    // correct rounds -> stored level, from level 1 with 4 to progress and 2 to keep
    [InlineData(5, 2)]
    [InlineData(4, 2)]
    [InlineData(3, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_correct_rounds_move_the_stored_level(int correct, int level)
    {
        OpenGame();
        ServeFood(2, good: 2, bad: 0, rounds: 5);
        StoredSettings.SetInt(GoodBadFoodGame.LevelKey, 1);
        StartFromTheHub();
        for (var i = 0; i < 5; i++)
        {
            Host.StepUntil(() => Shown.All(b => b.onClick != null), what: "the foods");
            // The first picks are the good ones: with correct at 3, rounds 0 to 2 are right and
            // rounds 3 and 4 wrong.
            Pick(good: i < correct);
        }
        Assert.Equal(level, StoredSettings.GetInt(GoodBadFoodGame.LevelKey));
    }

    [Fact]
    public void A_row_of_two_bad_foods_has_one_good_food_at_most_one_funny_item_and_distinct_bad_foods()
    {
        OpenGame();
        StoredSettings.SetInt(GoodBadFoodGame.LevelKey, 1);
        StartFromTheHub();
        Assert.Equal(2, Food.currentLevel.badItemsCount);
        var goodPlaces = new HashSet<int>();
        for (var row = 0; row < 30; row++)
        {
            // Draws a fresh row without playing a round, so thirty draws can be checked within one
            // game.
            Screen.SpawnFood(Food.currentLevel);
            var foods = Shown.Select(b => b.foodData).ToList();
            Assert.Equal(3, foods.Count);
            Assert.Single(foods, f => f.type == FoodDataScriptableObject.FoodType.Good);
            Assert.True(foods.Count(f => f.type == FoodDataScriptableObject.FoodType.Funny) <= 1);
            var bad = foods.Where(f => f.type == FoodDataScriptableObject.FoodType.Bad).Select(f => f.name).ToList();
            // Names are compared within one row only; the same bad food may come back in a later
            // row.
            Assert.Equal(bad.Count, bad.Distinct().Count());
            goodPlaces.Add(foods.FindIndex(f => f.type == FoodDataScriptableObject.FoodType.Good));
        }
        // The good food must have stood in all three places. If they are equally likely, thirty
        // rows miss one of them about once in 64,000 runs.
        Assert.Equal(3, goodPlaces.Count);
    }

    [Fact]
    public void More_bad_places_than_bad_foods_or_buttons_are_capped_instead_of_drawing_for_ever()
    {
        OpenGame();
        StartFromTheHub();
        // Nine bad foods and the good one ask for ten places, so the row has to stop at the number
        // of buttons there are.
        Food.currentLevel.badItemsCount = 9;
        Screen.SpawnFood(Food.currentLevel);
        Assert.Equal(Screen.goodBadFoodSelectionUIs.Count, Shown.Count);
    }

    [Fact]
    public void The_timed_version_counts_down_after_a_moment_shows_the_paw_to_a_new_player_and_ends_when_the_clock_runs_out()
    {
        OpenGame();
        ServeFood(1, good: 2, bad: 0);
        StartFromTheHub();
        Assert.True(Screen.timerPill!.ActiveSelf);
        var start = Food.currentLevel.timeForLevel;
        Assert.Equal(GoodBadFoodGameUI.ClockText(start), Text(Screen.levelTime));
        // The text is first checked at the full time, so the clock must not start the moment play
        // does; only then is its first second awaited.
        Host.StepUntil(() => Food.timeRemaining == start - 1, what: "the clock's first second");
        Assert.Equal(GoodBadFoodGameUI.ClockText(start - 1), Text(Screen.levelTime));
        Host.StepUntil(() => Screen.tutorialPaw!.ActiveSelf && Screen.tutorialPaw.Transform.LocalScale.X > 0.1f, what: "the paw");
        // The paw hangs under the button it points at, so its parent tells which food it
        // recommends.
        Assert.Equal(FoodDataScriptableObject.FoodType.Good, Screen.tutorialPaw!.Parent!.GetComponent<GoodBadFoodSelectionUI>()!.foodData.type);
        Pick(good: true);
        Host.StepUntil(() => !Food.Playing, what: "the clock to run out");
        // One correct pick at 2 kibbles was made before the time ran out, and the closure below
        // shows that same 2.
        Assert.Equal((1, "00:00"), (Food.correctRounds, Text(Screen.levelTime)));
        WaitForClosure();
        Assert.Equal("2", Text(Frame.kibblesScoreText));
    }

    [Fact]
    public void The_tutorial_runs_on_the_devices_first_game_only()
    {
        OpenGame();
        Hub.ToGoodBadFoodMiniGame();
        Host.StepUntil(() => Food.IsActiveAndEnabled && Screen.foodItems.Count == 2, what: "the tutorial's example foods");
        // The key is already stored while the tutorial is still showing, so leaving early doesn't
        // bring it back.
        Assert.True(StoredSettings.HasKey(GoodBadFoodGame.TutorialKey));
        Assert.True(Screen.tutorialBG!.Owner.ActiveSelf);
        Assert.All(Screen.foodItems, h => Assert.False(h.GetComponentInChildren<GoodBadFoodItem>()!.clickable));
        WaitForIntro(MiniGameTexts.PlumoOrNot);
        Host.ClickText(MiniGameTexts.Start);
        Assert.False(Screen.tutorialBG.Owner.ActiveSelf);
        // The first game is left without a single pick, which makes the second entry prove that
        // having seen the tutorial is enough.
        Host.Click(Screen.exitButton!);
        Assert.False(Food.Owner.ActiveSelf);

        Hub.ToGoodBadFoodMiniGame();
        WaitForIntro(MiniGameTexts.PlumoOrNot);
        Assert.True(Food.IsActiveAndEnabled);
        Assert.Empty(Screen.foodItems);
        Assert.False(Screen.tutorialBG.Owner.ActiveSelf);
    }

    [Fact]
    public void A_rising_counter_sends_one_coin_per_kibble()
    {
        OpenGame();
        StartFromTheHub();
        Screen.Coins = 20;
        // Waits for three things: the counter at 20, twenty coins launched, and every coin back in
        // the pool, so no coin of this rise is still flying when the next begins.
        Host.StepUntil(() => Text(Screen.prizeText) == "20" && Screen.CoinsLaunched == 20 && Screen.CoinsInPool == Screen.maxCoins, what: "twenty coins home");
        var sent = Screen.CoinsLaunched;
        Screen.Coins = 30;
        Host.StepUntil(() => Text(Screen.prizeText) == "30" && Screen.CoinsLaunched == sent + 10, what: "ten coins");
        sent = Screen.CoinsLaunched;
        Screen.Coins = 25;
        Host.StepUntil(() => Text(Screen.prizeText) == "25", what: "the counter down");
        // The counter has already come down; the extra half second would let coins launched late
        // by mistake show in the count.
        Host.StepSeconds(0.5);
        Assert.Equal(sent, Screen.CoinsLaunched);
    }
}
