/*
 * Plays find-the-dog from the hub through intro, rounds and closure, and checks the score, the
 * stored level, the counters and the kibbles that reach the backend. ServeLevels and any stored
 * values have to be set after OpenGame and before the game is started, since the level is chosen
 * from them. StartFromTheHub then waits for the first deal and presses start, after which
 * inherited helpers tap the right cards and walk through the closure. Tests that expect a prize on
 * the backend start from a real landing; the others enter straight from the hub.
 */
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>Find-the-dog played through the hub's route, its frame and the main game's booking on the backend.</summary>
public sealed class FindTheDogTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    /// <summary>
    /// grid is the side of a square of cards: 3 deals 9 and 4 deals 16. stars holds the scores for
    /// one, two and three stars in rising order, and each round lasts 10 seconds.
    /// </summary>
    private static FindTheDogLevel Level(int grid, int rounds, params int[] stars) =>
        new() { difficulty = grid, rounds = rounds, timeForRound = 10, starScores = [.. stars] };

    /// <summary>
    /// Fills the lists of both modes and both kibble fields with the same values, so a test gets
    /// its numbers whichever pair the version selects. The chance of 100 gives the find-the-dog
    /// mode.
    /// </summary>
    private void ServeLevels(int version, int perRound, params FindTheDogLevel[] levels) =>
        Serve(FindYourDogConfig.Key, JsonConvert.SerializeObject(new FindYourDogConfig
        {
            findTheDogChance = 100, version = version, kibblesPerRound = perRound, kibblesPerRound_v1 = perRound,
            findTheDogLevels = [.. levels], findYourDogLevels = [.. levels],
        }));

    /// <summary>
    /// The hub starts find-the-dog (from a landing on a mini-game tile, whose turn the backend pays the prize from);
    /// the intro's start is pressed once the cards are dealt under it.
    /// </summary>
    private void StartFromTheHub(bool landing = false)
    {
        // Only the landing gives the backend a turn to pay the prize from, so a test that follows
        // kibbles into the box must pass true.
        if (landing) LandOnMiniGameTile();
        else Hub.ToFindTheDogMiniGame();
        WaitForIntro(MiniGameTexts.FindTheDogName);
        Host.StepUntil(() => FindTheDog.Dealt, what: "the first deal");
        // The intro says which of its pictures is the one to find.
        Assert.Contains(MiniGameTexts.TheRealOne, Host.VisibleTexts());
        Host.ClickText(MiniGameTexts.Start);
    }

    [Fact]
    public void A_first_game_deals_the_right_card_first_points_at_it_and_pays_the_rounds_into_the_box()
    {
        OpenGame();
        StartFromTheHub(landing: true);
        // Read after the landing, so kibbles won on the way to the tile don't count towards the 20
        // expected below.
        var before = BackendOpenKibbles();
        var game = FindTheDog;
        Assert.Equal((0, 0), (game.currentLevel.levelId, game.RightCard));
        Host.StepUntil(() => game.pointingAnimation!.Owner.ActiveInHierarchy, what: "the hint");
        Assert.Same(game.currentTiles[0].Owner, game.pointingAnimation!.Owner.Parent);
        TapRightCards();

        Assert.Equal(20, game.totalScore);
        Assert.Equal(string.Format(MiniGameTexts.KibblesEarnedFormat, 20), Text(game.finishScoreDescriptionText));
        // The framed road pays at the closure only.
        Assert.False(game.finishButton!.Owner.ActiveSelf);
        // One finished game raises the times played, the shared session count and the stored level
        // from 0 to 1.
        Assert.Equal((1, 1, 1), (StoredSettings.GetInt(FindTheDogGame.PlayedTimesKey), Utility.GetMiniGameSessions(), StoredSettings.GetInt(FindTheDogGame.LevelKey)));
        WaitForClosure();
        Assert.Equal("20", Text(Frame.kibblesScoreText));
        CollectClosure();
        Assert.False(game.Owner.ActiveSelf);
        Host.StepUntil(() => BackendOpenKibbles() == before + 20, what: "the prize in the box on the backend");
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// The pay is the round's kibbles times the seconds left over the round's 10. 4 * 5 / 10 gives
    /// 2, and 5 * 5 / 10 gives 2.5, which goes to the even 2 and not up to 3.
    /// </summary>
    [Theory]
    // kibbles per round, seconds left at the right tap -> pay
    [InlineData(4, 10, 4)]
    [InlineData(4, 5, 2)]
    [InlineData(5, 5, 2)]
    public void A_timed_round_pays_by_the_time_left_rounded_half_to_even(int perRound, int left, int pay)
    {
        OpenGame();
        // Level 1 is stored below, so the list needs a second entry; version 1 is the one that
        // pays by the clock.
        ServeLevels(1, perRound, Level(2, 3, 1, 2, 3), Level(2, 3, 1, 2, 3));
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 1);
        StartFromTheHub();
        var game = FindTheDog;
        Host.StepUntil(() => game.timeRemaining == left, what: "the countdown");
        var card = game.currentTiles[game.RightCard];
        Host.Click(card.tileButton!);
        // The second of three rounds is running, so the score holds the pay of exactly one round.
        Assert.Equal((2, pay), (game.currentRound, game.totalScore));
        Assert.Equal((1, perRound), (game.levelsVersion, game.maxKibbledPerRound));
    }

    [Fact]
    public void A_wrong_timed_tap_only_costs_time_and_a_last_round_run_out_ends_the_game_with_the_score_so_far()
    {
        OpenGame();
        ServeLevels(1, 4, Level(2, 2, 1, 2, 3), Level(2, 2, 1, 2, 3));
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 1);
        StartFromTheHub();
        var game = FindTheDog;
        var wrong = game.currentTiles.First(t => !t.IsCorrect);
        Host.Click(wrong.tileButton!);
        // Still round 1 and no points: a wrong card neither ends the round nor takes anything from
        // the score.
        Assert.Equal((1, 0), (game.currentRound, game.totalScore));
        Host.Click(game.currentTiles[game.RightCard].tileButton!);
        // The full 4 is paid even if the wrong tap let a second pass, as 4 * 9 / 10 = 3.6 also
        // rounds to 4.
        Assert.Equal((2, 4), (game.currentRound, game.totalScore));
        Host.StepUntil(() => game.finishGameScreen!.ActiveSelf, what: "the last round's time to run out");
        Assert.Equal((4, "0 sec"), (game.totalScore, Text(game.timeLeftText)));
        WaitForClosure();
        Assert.Equal("4", Text(Frame.kibblesScoreText));
    }

    /// <summary>
    /// Stars come at 10, 20 and 30, and reaching a score is enough for its star. Moving up takes
    /// more than the last one: 30 shows three stars but stays on level 1, while 31 goes to 2. With
    /// no star at all, as at 9, the level drops to 0.
    /// </summary>
    [Theory]
    // score -> stars shown, stored level after playing level 1 of 3
    [InlineData(30, 3, 1)]
    [InlineData(31, 3, 2)]
    [InlineData(25, 2, 1)]
    [InlineData(9, 0, 0)]
    public void The_score_gives_stars_and_moves_the_stored_level(int score, int stars, int level)
    {
        OpenGame();
        // Each level has a single round worth the row's score, so one right tap sets the total
        // exactly.
        ServeLevels(2, score, Level(2, 1, 10, 20, 30), Level(2, 1, 10, 20, 30), Level(2, 1, 10, 20, 30));
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 1);
        StartFromTheHub();
        TapRightCards();
        var game = FindTheDog;
        // Stars grow into view, so the count waits until each active one has reached nearly full
        // size.
        Host.StepUntil(() => game.stars.All(s => !s.Owner.ActiveSelf || s.LocalScale.X > 0.99f), what: "the stars");
        Assert.Equal(stars, game.stars.Count(s => s.Owner.ActiveSelf));
        Assert.Equal(level, StoredSettings.GetInt(FindTheDogGame.LevelKey));
    }

    [Fact]
    public void A_stored_level_past_the_list_plays_the_last_level()
    {
        OpenGame();
        // Only the last of the five levels has a grid of 3, so the 9 cards confirm that the stored
        // 9 was brought down to index 4.
        ServeLevels(2, 4, Level(2, 1, 1, 2, 3), Level(2, 1, 1, 2, 3), Level(2, 1, 1, 2, 3), Level(2, 1, 1, 2, 3), Level(3, 1, 1, 2, 3));
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 9);
        StartFromTheHub();
        Assert.Equal((4, 9), (FindTheDog.currentLevel.levelId, FindTheDog.currentTiles.Count));
    }

    /// <summary>
    /// Watched to the end, 70 doubles to 140 and is cut to 100; closed early, the plain 70 is
    /// booked.
    /// </summary>
    [Theory]
    // the video watched to the end, or closed early -> kibbles booked
    [InlineData(true, 100)]
    [InlineData(false, 70)]
    public void The_video_doubles_the_prize_once_and_the_booking_is_capped_at_100(bool watched, int booked)
    {
        OpenGame();
        ServeLevels(2, 70, Level(2, 1, 1, 2, 3));
        // The video has to be loaded before the closure opens, or there would be nothing for the
        // double button to play.
        WaitForRewardedAd();
        StartFromTheHub(landing: true);
        var before = BackendOpenKibbles();
        TapRightCards();
        WaitForClosure();
        Host.ClickText(MiniGameTexts.DoubleIt);
        Assert.False(Frame.closurePage!.ActiveSelf);
        WatchTheAd(watched);
        // Waits for the clouds to appear and then to go. Waiting only for their absence would pass
        // at once, before the transition had begun.
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the closing clouds");
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        Host.StepUntil(() => BackendOpenKibbles() == before + booked, what: "the prize in the box on the backend");
    }

    [Fact]
    public void The_close_button_leaves_without_prize_or_counters()
    {
        OpenGame();
        var before = BackendOpenKibbles();
        StartFromTheHub();
        var exits = 0;
        void Left() => exits++;
        // An event of the class, so the finally has to detach the counter even when the click
        // fails.
        MainGamePage.OnMiniGameNoPrizeExit += Left;
        try
        {
            Host.Click(FindTheDog.closeButton!);
        }
        finally
        {
            MainGamePage.OnMiniGameNoPrizeExit -= Left;
        }
        Assert.Equal(1, exits);
        Assert.False(FindTheDog.Owner.ActiveSelf);
        Assert.Equal((0, 0), (StoredSettings.GetInt(FindTheDogGame.PlayedTimesKey), Utility.GetMiniGameSessions()));
        // A booking reaches the backend with a delay; a second's wait gives a wrong one time to
        // arrive before the box is compared.
        Host.StepSeconds(1);
        Assert.Equal(before, BackendOpenKibbles());
    }

    [Fact]
    public void The_own_dog_mode_shows_as_many_photos_as_games_played_and_repeats_its_look_alikes_on_a_big_grid()
    {
        OpenGame();
        ServeLevels(2, 4, Level(4, 1, 1, 2, 3));
        StoredSettings.SetInt(FindTheDogGame.PlayedTimesKey, 1);
        StoredSettings.SetInt(FindTheDogGame.FindYourDogSessionsKey, 0);
        // ServeLevels always writes a chance of 100, so the served text is edited to -1 to get the
        // player's own dog. The match is on the exact serialized text, so renaming the field or
        // changing its formatting would leave the chance at 100.
        Serve(FindYourDogConfig.Key, Served!.Values[FindYourDogConfig.Key].Replace("\"findTheDogChance\":100", "\"findTheDogChance\":-1"));
        Assert.Equal(1, FindTheDogGame.GetRealDogPhotosCount());
        Hub.ToFindTheDogMiniGame();
        WaitForIntro(MiniGameTexts.FindYourDogName);
        Assert.True(Frame.findYourDogOneDogParent!.ActiveSelf);
        Host.StepUntil(() => FindTheDog.Dealt, what: "the first deal");
        Assert.Contains(MiniGameTexts.YourDog, Host.VisibleTexts());
        Assert.DoesNotContain(MiniGameTexts.TheRealOne, Host.VisibleTexts());
        // A grid of 4 needs 16 cards, more than there are different look-alikes, so some must
        // repeat.
        Assert.Equal(16, FindTheDog.currentTiles.Count);
        Host.ClickText(MiniGameTexts.Start);
        TapRightCards();
        Assert.Equal(2, StoredSettings.GetInt(FindTheDogGame.FindYourDogSessionsKey));
    }
}
