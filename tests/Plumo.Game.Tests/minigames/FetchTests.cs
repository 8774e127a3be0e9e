/*
 * Plays fetch in the composed game and checks what each throw pays and leaves behind. The
 * constructor switches the game on in the served settings and listens to the main page's prize
 * events; the two handlers check the flags of each booking and add it to m_booked, which the tests
 * compare as an ordered list. OpenFetch has to run before Game or Ball is used in the tests that
 * play on the field. From there a throw is either laid by LayBallAt and awaited by
 * WaitForThrowEnd, or made with the pointer. The preview test needs no open game and builds its
 * own small scene.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Road;
using Plumo.Rules;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>
/// Fetch opened from the selector after a mini-game tile, on the composed game: balls laid to rest on the field
/// (inside a target, on open lawn, against a wall) and thrown by a drag, with the prizes the main game books.
/// </summary>
public sealed class FetchTests : MiniGameTest
{
    // Turns rolled past the windows of the board's tutorials: the player has met them all.
    protected override bool AllBoardTutorialsSeen => true;

    /// <summary>
    /// Prizes in the order they were announced. Tests compare the whole list, so a target that pays
    /// twice shows up as an extra entry.
    /// </summary>
    private readonly List<(float Amount, string Kind)> m_booked = new();

    public FetchTests(LocalBackendFixture backend) : base(backend)
    {
        var template = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        template.Set(AppUI.ShowMiniGameSelectorPageKey, "true");
        template.Set(MiniGameSelectorPage.FetchMiniGameKey, "true");
        // These events belong to the MainGamePage class and not to a page instance, so the
        // handlers stay attached until Dispose removes them.
        MainGamePage.addKibbles += OnKibbles;
        MainGamePage.addPlumos += OnPlumos;
    }

    /// <summary>
    /// Takes the handlers off before the base class tears down. Left attached, they would go on
    /// running in later tests, where kibbles from another source would fail the assert in
    /// OnKibbles.
    /// </summary>
    public override void Dispose()
    {
        MainGamePage.addKibbles -= OnKibbles;
        MainGamePage.addPlumos -= OnPlumos;
        base.Dispose();
    }

    private void OnKibbles(KibblesWon w)
    {
        // Checked at the moment of booking, so kibbles announced from any source but fetch fail
        // the test even when it doesn't look at m_booked.
        Assert.Equal((FetchController.SourceName, false, true, true, false), (w.CallFrom, w.AllowMultiplierAndAutoRoll, w.Save, w.Animate, w.SkipDeliveryCheck));
        m_booked.Add((w.Amount, "kibbles"));
    }

    private void OnPlumos(PlumosWon w)
    {
        Assert.Equal((true, true, false, false), (w.Save, w.Animate, w.SkipDeliveryCheck, w.AllowMultiplier));
        m_booked.Add((w.Amount, "plumos"));
    }

    private FetchController Game => Hub.fetchGame!;

    private FetchForceLine Ball => Game.ball!;

    /// <summary>
    /// Goes the player's way: roll to a mini-game tile, wait for the selector, click fetch. It
    /// returns only when the ball can be thrown, so callers may act on the field at once.
    /// </summary>
    private FetchController OpenFetch()
    {
        Serve(AppUI.ShowMiniGameSelectorPageKey, "true");
        Serve(MiniGameSelectorPage.FetchMiniGameKey, "true");
        OpenGame();
        // Rolling starts only when the client holds rolls and agrees with the backend about their
        // number; a positive count on the client alone could still be out of step.
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the player's rolls");
        Host.RollTo(Page, [Waypoint.TileType.plumoGame], () => WaitForRollToEnd());
        var selector = Hub.miniGameSelectorPage!;
        Host.StepUntil(() => selector.IsActiveAndEnabled, what: "the selector");
        Host.Click(selector.fetchGameButton!);
        Host.StepUntil(() => Game.IsActiveAndEnabled && Ball.isReadyToShot, what: "the field");
        return Game;
    }

    private Vector3 TargetPoint(FetchPrizeType type) => Game.targets.First(t => t.fetchPrize.FetchPrizeType == type).Transform.Position;

    /// <summary>
    /// x and z are offsets from the stage's position, with the height left at the stage's own.
    /// </summary>
    private Vector3 FieldPoint(float x, float z) => Game.stage!.Transform.Position + new Vector3(x, 0, z);

    // The ball let go just above a point of the lawn, as if a throw had carried it there.
    private void LayBallAt(Vector3 ground)
    {
        // The previous throw must be over first, because the lines below overwrite the ball's
        // state by hand.
        Host.StepUntil(() => Ball.isReadyToShot, what: "the next throw");
        // The drag is skipped, so the flags are set here to those of a ball already thrown. Shoot
        // then gets a zero vector, and the ball only drops where it was put.
        Ball.isReadyToShot = false;
        Ball.isShoted = true;
        // One radius plus 0.05 puts the ball's lowest point 0.05 above the ground, so it starts
        // clear of the lawn and falls onto it.
        Ball.Transform.Position = ground + new Vector3(0, FetchController.BallRadius + 0.05f, 0);
        Ball.Shoot(Vector3.Zero);
    }

    /// <summary>
    /// The second condition covers the last throw, when the page closes. It also lets the wait end
    /// if the game closes early, so checks on the outcome still have to follow it.
    /// </summary>
    private void WaitForThrowEnd(int throwsLeft) =>
        Host.StepUntil(() => Game.throwsLeft == throwsLeft || !Game.IsActiveAndEnabled, what: "the throw's end");

    [Fact]
    public void Five_throws_pay_each_target_once_fetch_every_ball_but_a_walls_and_add_only_kibbles_to_the_total()
    {
        OpenFetch();
        var analytics = SinkCount(AnalyticsSink);
        var dog = Game.dog!;
        // Taken before the first throw. Comparing with it after the wall throw shows that the dog
        // came back here from the earlier fetches and didn't set out again.
        var dogAt = dog.Position;

        // A ball at rest in a target pays once, though the trigger keeps reporting it until the dog has it.
        LayBallAt(TargetPoint(FetchPrizeType.kibble));
        Host.StepUntil(() => Ball.isDogStartedMoving, what: "the dog taking the ball");
        Assert.Equal([(FetchField.KibblePrize, "kibbles")], m_booked);
        WaitForThrowEnd(4);
        Assert.Equal(Game.ballSpawnPosition, Ball.Transform.Position);

        LayBallAt(TargetPoint(FetchPrizeType.plumo));
        WaitForThrowEnd(3);
        // Kibbles and plumos are scored apart: the second prize leaves kibblesScore at the first
        // one's value.
        Assert.Equal((FetchField.KibblePrize, FetchField.PlumoPrize), (Game.kibblesScore, Game.plumoScore));

        // Open lawn: no prize, and the dog still fetches the ball.
        LayBallAt(FieldPoint(-4, 5));
        Host.StepUntil(() => Ball.isDogStartedMoving, what: "the dog taking the ball");
        WaitForThrowEnd(2);
        // Still the two entries from the target throws, so the lawn throw booked nothing.
        Assert.Equal(2, m_booked.Count);

        // A wall ends the throw at once: no prize, no fetch, the next throw ready at the spawn point.
        LayBallAt(FieldPoint(-FetchController.LawnWidth / 2 + 0.1f, 0));
        WaitForThrowEnd(1);
        Assert.True(Ball.isReadyToShot);
        Assert.False(Game.fetchDog!.Fetching);
        Assert.Equal(dogAt, dog.Position);

        LayBallAt(TargetPoint(FetchPrizeType.smallKibble));
        WaitForThrowEnd(0);
        // Five throws give three bookings in throw order; the lawn and the wall add none.
        Assert.Equal([(FetchField.KibblePrize, "kibbles"), (FetchField.PlumoPrize, "plumos"), (FetchField.SmallKibblePrize, "kibbles")], m_booked);
        Assert.False(Game.Owner.ActiveSelf);
        // The stored total is the sum of the two kibble prizes; the plumo prize is left out of it.
        Assert.Equal(FetchField.KibblePrize + FetchField.SmallKibblePrize, StoredSettings.GetFloat(MiniGameSelectorPage.MiniGameKibblesEarnedKey, 0));
        Assert.True(Page.IsActiveAndEnabled);
        // Skip drops the lines counted before the first throw, so an earlier finish in the same
        // sink can't satisfy the wait.
        Host.StepUntil(() => SinkLines(AnalyticsSink, analytics).Skip(analytics).Any(l => (string?)l["name"] == "Fetch_Finished"), what: "the finish logged");
    }

    [Fact]
    public void The_back_button_mid_game_keeps_the_prizes_paid_but_stores_no_total_and_finishes_nothing()
    {
        OpenFetch();
        var analytics = SinkCount(AnalyticsSink);
        var finished = 0;
        void Finished() => finished++;
        FetchController.OnGameFinished += Finished;
        try
        {
            // Left while the dog carries the ball of a paid throw.
            LayBallAt(TargetPoint(FetchPrizeType.kibble));
            Host.StepUntil(() => Ball.isDogStartedMoving, what: "the dog taking the ball");
            Host.Click(Game.backButton!);
            Assert.False(Game.Owner.ActiveSelf);
            // Thirty more steps give a fetch still under way the chance to raise a late finish,
            // which the count below would catch.
            Host.Step(30);
        }
        finally
        {
            FetchController.OnGameFinished -= Finished;
        }
        Assert.Equal(0, finished);
        Assert.Equal([(FetchField.KibblePrize, "kibbles")], m_booked);
        // HasKey tells a total that was never stored from a stored 0, which reading the value with
        // a default could not.
        Assert.False(StoredSettings.HasKey(MiniGameSelectorPage.MiniGameKibblesEarnedKey));
        Assert.DoesNotContain(SinkLines(AnalyticsSink, analytics).Skip(analytics), l => (string?)l["name"] == "Fetch_Finished");
        // The main game's dog can be petted again.
        Assert.True(Page.animalManager!.Enabled);

        // The next game starts afresh, its ball on the field at the spawn point.
        Hub.GameToFetch(Dog);
        Host.Step();
        Assert.Equal((FetchField.MaxThrows, 0f), (Game.throwsLeft, Game.kibblesScore));
        // The last game was left with the ball in the dog's keeping, so the ball has to be back
        // under the stage as well as at the right position.
        Assert.Equal(Game.stage, Ball.Owner.Parent);
        Assert.Equal(Game.ballSpawnPosition, Ball.Transform.Position);
        Assert.True(Ball.isReadyToShot);
    }

    [Fact]
    public void A_drag_back_from_the_ball_aims_without_making_objects_and_the_release_throws_it_up_the_field()
    {
        OpenFetch();
        var ballOnScreen = Game.ScreenPointOf(Ball.Transform.Position);
        Host.Pointer.Position = ballOnScreen;
        // The pointer rests on the ball for a step before the button goes down, and the press gets
        // its own step before the move, so that the drag begins on the ball.
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
        Host.Pointer.Position = ballOnScreen + new Vector2(0, 60);
        Host.Step(3);
        Assert.True(Ball.isAiming);
        Assert.True(Game.projection!.ShownMarkers > 0);

        // Inactive objects are counted too, so markers created and then hidden would also show as
        // growth.
        var objects = Scene.FindAll<Transform>(includeInactive: true).Count();
        for (var i = 0; i < 100; i++)
        {
            // The aim sways 20 to each side while the pull runs from 60 to 79, so the preview is
            // redrawn for changing throws and not for one steady aim.
            Host.Pointer.Position = ballOnScreen + new Vector2(20 * MathF.Sin(i * 0.2f), 60 + i % 20);
            Host.Step();
        }
        Assert.Equal(objects, Scene.FindAll<Transform>(includeInactive: true).Count());
        // Whole-number division: markers shown are the simulated steps divided by the interval
        // between markers.
        Assert.Equal(Game.projection.maxPhysicsFrameIterations / Game.projection.showEveryXFrameIteration, Game.projection.ShownMarkers);

        var from = Ball.Transform.Position;
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
        Assert.True(Ball.isShoted);
        Assert.Equal(0, Game.projection.ShownMarkers);
        Host.StepUntil(() => Ball.isStopped || Game.throwsLeft < FetchField.MaxThrows, what: "the ball at rest");
        Assert.True(Ball.Transform.Position.Z > from.Z + 1, "the ball flies away from the finger");
    }

    /// <summary>
    /// The rows fit a marker at steps 0, X, 2X and so on. With 10 steps and every 3rd, those are 0,
    /// 3, 6 and 9, so 4 are shown. With 60 and every 2nd, 30 are shown from a pool of 60 / 2 + 1 =
    /// 31. An interval of 0 marks every step.
    /// </summary>
    [Theory]
    // every Xth step, steps -> pool, markers shown
    [InlineData(0, 60, 60, 60)]
    [InlineData(2, 60, 31, 30)]
    [InlineData(3, 10, 4, 4)]
    public void The_preview_pools_its_markers_and_shows_one_every_xth_step(int every, int steps, int pool, int shown)
    {
        var root = new SceneObject("PreviewTest");
        try
        {
            var marker = new SceneObject("Marker", root);
            var preview = new SceneObject("Preview", root).AddComponent<FetchProjection>();
            preview.marker = marker;
            preview.showEveryXFrameIteration = every;
            preview.maxPhysicsFrameIterations = steps;
            var ballObject = new SceneObject("Ball", root);
            ballObject.AddComponent<SphereCollider>().Radius = 0.2f;
            // Kinematic, so forces and gravity in the test's own scene don't move the ball.
            ballObject.AddComponent<Rigidbody>().IsKinematic = true;
            var ball = ballObject.AddComponent<FetchForceLine>();
            // The flight starts 1000 up while the ball lies at the origin, so the last assert can
            // tell a simulated copy from the real ball being moved.
            preview.SimulateTrajectory(ball, new Vector3(0, 1000, 0), new Vector3(0, 300, 300));
            Assert.Equal(SimulationScene, preview.physicsScene!.Name);
            Assert.Equal((pool, shown), (preview.markerPool.Count, preview.ShownMarkers));
            // In flight order, up and along.
            var shownMarkers = preview.markerPool.Where(m => m.ActiveSelf).Select(m => m.Transform.Position.Z).ToList();
            // The throw has a forward part along Z, so Z grows from marker to marker and sorting
            // by it must change nothing.
            Assert.Equal(shownMarkers.Order(), shownMarkers);
            // The ball itself stays where it lies.
            Assert.Equal(Vector3.Zero, ballObject.Transform.Position);
        }
        finally
        {
            // Marker, preview and ball all hang under this one root, and the finally removes it
            // even when an assert fails.
            root.Destroy();
        }
    }

    private const string SimulationScene = FetchProjection.SimulationSceneName;
}
