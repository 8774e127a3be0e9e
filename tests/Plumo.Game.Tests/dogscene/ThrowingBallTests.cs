/*
 * A simulated pointer presses, drags and releases on the ball in the built dog scene, and the
 * tests follow the round until it is reported. BallHooks stands in for the rest of the game: it
 * supplies the roll and the board location, counts spent throws and records landings, while onStay
 * records the tiles the ball comes to rest on. A tap rolls and spends at once, a long drag throws
 * without spending, and a short drag does nothing. Hooks and events are static, so the constructor
 * sets them before the scene is built and Dispose puts them back.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

public sealed class ThrowingBallTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly global::DogScene m_scene;
    private readonly List<int> m_stays = new();
    private int m_spent;
    /// <summary>
    /// One entry for each finished round: how many tiles the dog should move, and whether the throw
    /// was already spent.
    /// </summary>
    private readonly List<(int Hops, bool Spent)> m_landings = new();

    public ThrowingBallTests()
    {
        ThrowingBall.ThrowBlocked = false; // a bath elsewhere may have left it on
        BallHooks.Current = new BallHooks
        {
            SpendThrow = () => { m_spent++; return true; }, DiceLogic = () => 4, BoardLocation = () => 2,
            Landed = (hops, spent) => m_landings.Add((hops, spent)),
        };
        ThrowingBall.onStay += OnStay;
        global::DogScene? scene = null;
        m_host.Build(() => scene = DogSceneFixture.Build());
        m_host.Step();
        m_scene = scene!;
        m_scene.PlaceDog(2);
        m_scene.ShowBall(true, 2);
        // Lets the scene and its camera settle, because the tests convert the ball's position to
        // screen pixels.
        m_host.StepSeconds(1.5);
    }

    public void Dispose()
    {
        ThrowingBall.onStay -= OnStay;
        BallHooks.Current = new BallHooks();
        m_host.Dispose();
    }

    private void OnStay(int tile) => m_stays.Add(tile);

    /// <summary>
    /// Converts a world position to the pixel the pointer must be at to touch it, as the main
    /// camera sees it now; the result is stale once the camera moves.
    /// </summary>
    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Pressing and releasing on the same spot counts as a tap. The throw is spent at the tap, so
    /// the landing reports Spent as true and the count must still be 1 at the end.
    /// </summary>
    [Fact]
    public void ATapRollOfFourHopsTheBallFourTilesAheadAndReportsTheLanding()
    {
        var ball = m_scene.Ball;
        ball.combineMode = true;
        var start = ball.Transform.Position.Y;
        m_host.Pointer.Position = Screen(ball.Transform.Position);
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.Step();
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step(2);
        Assert.Equal(1, m_spent);
        Assert.Equal(4, ball.DiceResult);
        m_host.StepSeconds(0.24);
        Assert.InRange(ball.Transform.Position.Y, start + 3.5f * ball.ballHeight, start + 4.01f * ball.ballHeight);
        m_host.StepSeconds(0.01);
        m_host.StepSeconds(0.42);
        // The ball is over tile 6 after about 0.67 s, but isShoted is still false and no stay has
        // been reported: arriving above the tile is not yet the landing.
        Assert.True(Vector3.Distance(ball.Transform.Position, m_scene.Board.Tiles[6].ThrowPosition) < 0.05f);
        Assert.False(ball.isShoted);
        Assert.Empty(m_stays);
        m_host.StepSeconds(0.8);
        Assert.True(ball.isShoted);
        m_host.StepUntil(() => m_stays.Count > 0, maxFrames: 60, what: "the landing");
        m_host.StepSeconds(1);
        Assert.Equal([6], m_stays);
        Assert.Equal([(4, true)], m_landings);
        Assert.Equal(1, m_spent);
    }

    [Fact]
    public void ADragOfFiveCentimetresDoesNotThrowAndHidesTheLine()
    {
        var ball = m_scene.Ball;
        // The ball on the middle of a tile (its top at 0.2), seen from straight above so a finger's
        // movement is the same movement on the tile.
        ball.Transform.Position = m_scene.Board.Tiles[3].Position + new Vector3(0, 0.3f, 0);
        var idle = CamerasController.cameras.First(c => c.cameraType == CameraType.IdleCam).camera;
        // Without targets the camera no longer follows anything and keeps the place given to it
        // below.
        idle.Follow = idle.LookAt = null;
        idle.Transform.Position = ball.Transform.Position + new Vector3(0, 4f, 0);
        // Looking straight down, the view direction is parallel to the world's vertical, so Z is
        // passed as the up direction instead.
        idle.Transform.LookAt(ball.Transform.Position, Vector3.UnitZ);
        m_host.StepSeconds(1.5);
        var origin = ball.Transform.Position;
        var start = Screen(origin);
        m_host.Pointer.Position = start;
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.Step();
        Assert.True(ball.isAiming);
        // The world direction of a 50 pixel move on the screen, found by projecting both pixels at
        // depth 4, the camera's height above the ball. Normalised, it can be scaled to a drag of a
        // given length in metres.
        var up = Vector3.Normalize(Camera.Main!.ScreenToWorldPoint(new Vector3(start.X, start.Y - 50, 4f)) - Camera.Main.ScreenToWorldPoint(new Vector3(start.X, start.Y, 4f)));
        m_host.Pointer.Position = Screen(new Vector3(origin.X, 0.2f, origin.Z) + (up with { Y = 0 }) * 0.05f);
        m_host.Step(3);
        Assert.InRange(ball.globalDistance, 0f, 0.09f);
        Assert.False(ball.lineRenderer!.Owner.ActiveSelf);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step(3);
        Assert.Equal(0, m_spent);
        // A kinematic body is not moved by physics, so this shows that the ball was never
        // released.
        Assert.True(ball.body!.IsKinematic);
        Assert.Equal(ThrowingBall.ThrowingBallState.ready, ball.throwingBallState);

        // The same gesture to 30 cm draws the line.
        m_host.Pointer.Position = start;
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.Step();
        m_host.Pointer.Position = Screen(new Vector3(origin.X, 0.2f, origin.Z) + (up with { Y = 0 }) * 0.3f);
        m_host.Step(3);
        Assert.True(ball.lineRenderer.Owner.ActiveSelf);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step();
    }

    /// <summary>
    /// Physics decides where the ball stops, so the test does not fix a tile. It derives the
    /// expected hops from the tile reported: a stay on tile 5 from location 2 gives 3, and no stay
    /// gives 0.
    /// </summary>
    [Fact]
    public void ALongDragThrowsTheBallWithTheLinesStrength()
    {
        var ball = m_scene.Ball;
        var origin = ball.Transform.Position;
        m_host.Pointer.Position = Screen(origin);
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.Step();
        var far = m_scene.Board.Tiles[5].Position;
        m_host.Pointer.Position = Screen(far);
        m_host.Step(3);
        Assert.True(ball.lineRenderer!.Owner.ActiveSelf);
        Assert.InRange(ball.currentLineLength, 1f, ball.maxDrawLine);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step(2);
        Assert.Equal(0, m_spent); // a throw spends only when it lands on a tile that counts
        Assert.False(ball.body!.IsKinematic);
        m_host.StepUntil(() => m_landings.Count > 0, maxFrames: 900, what: "the end of the round");
        var (hops, spent) = m_landings[0];
        Assert.False(spent);
        Assert.Equal(m_stays.Count == 0 ? 0 : ThrowingBall.LandingHops(m_stays[0], 2, 30), hops);
    }

    /// <summary>
    /// Makes the same drag as the long throw, with the lock hook answering true, so the lock is the
    /// only reason for the line to stay hidden and the ball to stay put.
    /// </summary>
    [Fact]
    public void WhileARewardIsShownTheBallCannotBeAimedOrThrown()
    {
        var locked = true;
        BallHooks.Current.IsFeatureLocked = () => locked;
        var ball = m_scene.Ball;
        m_host.Pointer.Position = Screen(ball.Transform.Position);
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.Step();
        m_host.Pointer.Position = Screen(m_scene.Board.Tiles[5].Position);
        m_host.Step(3);
        Assert.False(ball.lineRenderer!.Owner.ActiveSelf);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step(2);

        Assert.True(ball.body!.IsKinematic);
        Assert.Equal(0, m_spent);
        Assert.Empty(m_landings);
    }

    [Fact]
    public void ABallThatStopsOffTheTilesSpendsNothingAndComesBack()
    {
        var ball = m_scene.Ball;
        var home = ball.Transform.Position;
        // Thrown out onto the lawn in the middle of the ring, clear of the tiles and the monument.
        ball.Transform.Position = new Vector3(2.6f, 0.3f, 0.4f);
        ball.body!.IsKinematic = false;
        // Puts the ball in the state of one already thrown, through reflection, so the round can
        // end without a gesture whose landing spot would vary.
        typeof(ThrowingBall).GetProperty(nameof(ThrowingBall.isShoted))!.SetValue(ball, true);
        m_host.StepUntil(() => m_landings.Count > 0, maxFrames: 600, what: "the end of the round");
        Assert.Equal([(0, false)], m_landings);
        Assert.Empty(m_stays);
        // The landing is reported before the ball is back, so it is given time to return to its
        // starting place.
        m_host.StepSeconds(0.6);
        Assert.True(Vector3.Distance(home, ball.Transform.Position) < 0.01f);
        Assert.True(ball.isReadyToShot);
        Assert.Equal(0, m_spent);
    }

    /// <summary>
    /// The ring closes after the last tile: from 28 to 1 on 30 tiles is 1 - 28 + 30 = 3 hops. A
    /// tile number outside the ring counts as no move.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 30, 4)]
    [InlineData(1, 28, 30, 3)]
    [InlineData(2, 2, 30, 0)] // back on its own tile: no move
    [InlineData(-1, 2, 30, 0)] // off the tiles
    [InlineData(31, 2, 30, 0)]
    public void TheHopsOfABallLandingAreCountedRoundTheRing(int tile, int location, int count, int hops) =>
        Assert.Equal(hops, ThrowingBall.LandingHops(tile, location, count));

    /// <summary>
    /// The sum must exceed the threshold, so 10 against 10 stays locked. Without a threshold it
    /// stays locked even at 500.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false)]
    [InlineData(11, 10, true)]
    [InlineData(500, null, false)]
    public void AutoRollUnlocksAboveTheThresholdOnTheBallAsOnTheButton(int rollsSum, int? above, bool unlocked) =>
        Assert.Equal(unlocked, ThrowingBall.AutoRollUnlocked(rollsSum, above));
}
