/*
 * Plays trick time on the composed game, from the tile's draw to the prize on the backend, and
 * tests the choice of trick on its own. StartFromTheTile sets the device's session count and the
 * account's paw count before the game opens, because these decide between the guided round, the
 * paw and plain play. Pick waits for a finished deal and then clicks the right picture or a wrong
 * one, so the tests can state a game as a list of picks. Prizes are read as a change in the
 * backend's box.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>Trick time from a mini-game tile: picks, the guided first round, the pointing paw, the closure and the box.</summary>
public sealed class TrickTimeTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    private TrickTimeMiniGame Game => Hub.trickTimeMiniGame!;

    private TrickTimeConfig Config => Game.trickTimeConfig;

    /// <summary>
    /// The configuration found before PawConfig replaced it; null means nothing has to be restored.
    /// </summary>
    private TrickTimeGameConfig? m_pawConfig;

    /// <summary>
    /// The session key is not in the base class's list, and RemoteConfig is static, so both would
    /// otherwise carry over into the next test.
    /// </summary>
    public override void Dispose()
    {
        StoredSettings.DeleteKey(TrickTimeMiniGame.SessionsKey);
        if (m_pawConfig != null) RemoteConfig.TrickTimeGameConfig = m_pawConfig;
        base.Dispose();
    }

    /// <summary>
    /// The default of -1 keeps a count that was never stored apart from a stored 0.
    /// </summary>
    private int StoredPawCount() => Host.Await(UserProgressDataProvider.GetIntAsync(TrickTimeMiniGame.tutorialCountShownKey, -1));

    private void PawConfig(int displayTimes, int delay)
    {
        // Saved on the first call only, so a second call cannot overwrite the saved configuration
        // with a test's own.
        m_pawConfig ??= RemoteConfig.TrickTimeGameConfig;
        RemoteConfig.TrickTimeGameConfig = new TrickTimeGameConfig { tutorialDisplayTimes = displayTimes, delayInputTrigger = delay };
    }

    /// <summary>A mini-game tile opens trick time after <paramref name="sessions"/> games on this device; its start is pressed.</summary>
    private void StartFromTheTile(int sessions, int pawCount = 0)
    {
        // Zero sessions lead to the guided first round; one or more go straight to normal rounds.
        // The paw count is kept on the account, hence the awaited write.
        StoredSettings.SetInt(TrickTimeMiniGame.SessionsKey, sessions);
        Host.Await(UserProgressDataProvider.SetIntAsync(TrickTimeMiniGame.tutorialCountShownKey, pawCount));
        // A first game of 2 makes the tile's draw trick time.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 2 };
        LandOnMiniGameTile();
        WaitForIntro(MiniGameTexts.TrickTimeName);
        Host.StepUntil(() => Game.IsActiveAndEnabled, what: "trick time's page");
        Host.ClickText(MiniGameTexts.Start);
    }

    /// <summary>
    /// Full size alone is not enough: a picture without a listener would swallow the click. In the
    /// guided round two buttons have no listener, so this stays false there.
    /// </summary>
    private bool Dealt => Game.gestureButtons.All(b => b.Transform.LocalScale.X > 0.99f && b.button!.OnClick.ListenerCount > 0);

    private void Pick(bool right)
    {
        Host.StepUntil(() => Dealt, what: $"round {Game.currentRound} dealt");
        // A wrong pick takes the next place and wraps round: with the right picture at 2, (2 + 1)
        // % 3 gives 0.
        var index = right ? Game.currentRoundCorrectIndex : (Game.currentRoundCorrectIndex + 1) % 3;
        Host.Click(Game.gestureButtons[index].button!);
    }

    /// <summary>
    /// The shortest win, and a loss in which two right picks come too late to make three.
    /// </summary>
    public static TheoryData<string> Games => new() { "right right right", "wrong wrong wrong right right" };

    [Theory]
    [MemberData(nameof(Games))]
    public void Three_right_picks_win_and_three_wrong_ones_play_on_to_the_fifth_pick_then_the_closure_pays_into_the_box(string picks)
    {
        OpenGame();
        StartFromTheTile(sessions: 1);
        var before = BackendOpenKibbles();
        var order = picks.Split(' ').Select(p => p == "right").ToArray();
        for (var i = 0; i < order.Length; i++)
        {
            // Checked before each pick, so the third wrong one is shown not to end the game.
            Assert.False(Frame.closurePage!.ActiveInHierarchy);
            Pick(order[i]);
        }
        var won = order.Count(r => r) >= 3;
        // Five tries, one spent per pick: three right picks leave 2, five picks leave 0.
        Assert.Equal(won ? 2 : 0, Game.triesLeft);
        var expected = won ? Config.kibblesForWin : Config.kibblesForLose;
        Assert.Equal(expected, Game.kibblesScore);
        WaitForClosure();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(Frame.kibblesScoreText));
        Assert.Contains(won ? MiniGameTexts.GoodJob : MiniGameTexts.TryAgain, Host.VisibleTexts());
        // The game's own count goes from the prepared 1 to 2, while the count over all mini-games
        // starts cleared and reaches 1.
        Assert.Equal((2, 1), (StoredSettings.GetInt(TrickTimeMiniGame.SessionsKey), Utility.GetMiniGameSessions()));
        CollectClosure();
        Assert.False(Game.Owner.ActiveSelf);
        Host.StepUntil(() => BackendOpenKibbles() == before + expected, what: "the prize in the box on the backend");
        // The closed game counts one more game for the paw on the account.
        Host.StepUntil(() => StoredPawCount() == 1, what: "the paw's game count on the backend");
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// A level between 0 and 100 is in progress and goes first; without one, the tricks at 0 are
    /// the candidates. The jump level belongs to the spin gesture, so jump 30 and stay 60 give spin
    /// or stay. A level above 100 counts as learned.
    /// </summary>
    public static TheoryData<float, float, float, GestureType[]> Choices => new()
    {
        // jump, bark, stay: the tricks that may come.
        { 0, 50, 100, [GestureType.bark] },
        { 100, 40, 100, [GestureType.bark] },
        { 30, 0, 60, [GestureType.spin, GestureType.stay] },
        { 0, 100, 0, [GestureType.spin, GestureType.stay] },
        { 0, 0, 0, [GestureType.spin, GestureType.bark, GestureType.stay] },
        // A dog that knows all three still gets one of them.
        { 100, 100, 120, [GestureType.spin, GestureType.bark, GestureType.stay] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_trick_is_one_in_progress_else_one_not_learned_and_over_many_draws_each_such_trick_comes(float jump, float bark, float stay,
        GestureType[] possible)
    {
        var bond = new BondData { jump = { level = jump }, bark = { level = bark }, stay = { level = stay } };
        var random = new Random(3);
        // The fixed seed makes the 200 draws repeatable. Comparing the sorted distinct results
        // catches both a trick that should not come and one that is missing.
        var drawn = Enumerable.Range(0, 200).Select(_ => TrickTimeMiniGame.GetGestureType(() => bond, random)).Distinct().Order().ToArray();
        Assert.Equal(possible.Order(), drawn);
    }

    [Fact]
    public void The_first_game_teaches_stay_with_a_guided_round_that_counts_as_one_right_pick_then_round_two_is_medium()
    {
        OpenGame();
        TrickTimeMiniGame? shown = null;
        void OnShown(TrickTimeMiniGame game) => shown = game;
        // Subscribed before the game starts, because the event is raised on the way into the
        // guided round. It is static, so the finally block removes the handler.
        TrickTimeMiniGame.TutorialShown += OnShown;
        try
        {
            StartFromTheTile(sessions: 0);
            var stay = Game.gesturesList.Single(g => g.gestureType == GestureType.stay);
            Assert.Equal(TrickTimeTexts.Stay, Text(Game.trickNameText));
            Assert.Same(stay.correctSprite, Frame.trickTimeImage!.Sprite);
            Host.StepUntil(() => Game.tutorialSecondText!.Transform.LocalScale.X > 0.99f, what: "the guided round's texts");
            Assert.Same(Game, shown);
            Assert.Contains(TrickTimeTexts.TutorialFirst, Host.VisibleTexts());
            Assert.Contains(TrickTimeTexts.TutorialSecond, Host.VisibleTexts());
            // Only the trick's picture answers.
            Assert.Equal([0, 0, 1], Game.gestureButtons.Select(b => b.button!.OnClick.ListenerCount));
            Assert.Same(stay.correctSprite, Game.gestureButtons[2].gestureIcon!.Sprite);
            Host.Click(Game.gestureButtons[2].button!);
        }
        finally
        {
            TrickTimeMiniGame.TutorialShown -= OnShown;
        }
        Assert.False(Game.InTutorial);
        Assert.False(Game.tutorialPage!.ActiveSelf);
        // The guided pick counts like any other: one right round, and one of the five tries spent.
        Assert.Equal((1, 4), (Game.correctRounds, Game.triesLeft));
        Host.StepUntil(() => Dealt, what: "round 2 dealt");
        var stayGesture = Game.targetGesture!;
        // A medium round draws its wrong pictures from these two lists, and the check after the
        // loop allows at most one funny picture among the three.
        var allowed = stayGesture.mediumDecoys.Concat(Game.funnyGestures).ToList();
        for (var i = 0; i < 3; i++)
        {
            var sprite = Game.gestureButtons[i].gestureIcon!.Sprite;
            if (i == Game.currentRoundCorrectIndex) Assert.Same(stayGesture.correctSprite, sprite);
            else Assert.Contains(sprite, allowed);
        }
        Assert.True(Game.gestureButtons.Count(b => Game.funnyGestures.Contains(b.gestureIcon!.Sprite!)) <= 1);
    }

    /// <summary>
    /// The limit set below is 2 games: an account at 1 still gets the paw, an account at 2 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_paw_points_at_the_right_picture_after_the_delay_only_in_the_accounts_first_games(int gamesWithPaw, bool shown)
    {
        OpenGame();
        // Set before the game is opened, so that the limit and the delay are in force from round
        // 1.
        PawConfig(displayTimes: 2, delay: 3);
        StartFromTheTile(sessions: 1, pawCount: gamesWithPaw);
        Host.StepUntil(() => Dealt, what: "round 1 dealt");
        Assert.Equal(gamesWithPaw, Game.tutorialsCountBeenShown);
        Assert.False(Game.PawShown);
        Host.StepSeconds(3);
        Assert.Equal(shown, Game.PawShown);
        if (!shown) return;
        var paw = Game.pointingAnimation!.Rect().AnchoredPosition;
        var right = Game.gestureButtons[Game.currentRoundCorrectIndex].Owner.Rect().AnchoredPosition;
        // The paw stands at the right picture's position plus the game's own offset; X is enough
        // to tell the three pictures apart.
        Assert.Equal(right.X + Game.pawOffset.X, paw.X, 1);
        // A pick hides it; the next round waits its own delay.
        Pick(right: false);
        Assert.False(Game.PawShown);
        Host.StepUntil(() => Dealt, what: "round 2 dealt");
        Assert.False(Game.PawShown);
    }

    [Fact]
    public void The_video_doubles_the_score_before_it_is_paid_and_the_close_button_leaves_without_a_prize_or_a_session()
    {
        OpenGame();
        WaitForRewardedAd();
        StartFromTheTile(sessions: 1);
        // Read after the start and before any pick, so the difference is this game's prize alone.
        var before = BackendOpenKibbles();
        for (var i = 0; i < 3; i++) Pick(right: true);
        WaitForClosure();
        Host.ClickText(MiniGameTexts.DoubleIt);
        WatchTheAd(toTheEnd: true);
        Host.StepUntil(() => !Game.Owner.ActiveSelf && !Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds back to the board");
        Host.StepUntil(() => BackendOpenKibbles() == before + 2 * Config.kibblesForWin, what: "the doubled prize in the box");

        // Taken after the first game has been counted, as the base for showing that closing early
        // adds nothing.
        var sessions = StoredSettings.GetInt(TrickTimeMiniGame.SessionsKey);
        before = BackendOpenKibbles();
        // The second game is requested from the hub directly, without a roll, once the board
        // accepts movement again.
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Page.dogMovementBlocked, what: "the board ready again");
        Hub.ToTrickTimeMiniGame();
        WaitForIntro(MiniGameTexts.TrickTimeName);
        Host.StepUntil(() => Game.IsActiveAndEnabled, what: "trick time's page again");
        Host.ClickText(MiniGameTexts.Start);
        Host.Click(Game.closeButton!);
        Assert.False(Game.Owner.ActiveSelf);
        Assert.False(ThrowingBall.ThrowBlocked);
        Assert.Equal(sessions, StoredSettings.GetInt(TrickTimeMiniGame.SessionsKey));
        // Gives a late payment time to arrive; comparing at once could pass before it showed.
        Host.StepSeconds(1);
        Assert.Equal(before, BackendOpenKibbles());
    }
}
