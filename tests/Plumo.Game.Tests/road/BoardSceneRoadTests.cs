using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The chosen dog's main game as the player meets it in 3D: the dog stands on its tile of the board behind the page,
/// one press of the roll button runs it tile by tile to the landing tile, the camera comes along and the heart bar
/// pops up over the dog on arrival.
/// </summary>
public sealed class BoardSceneRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    [Fact]
    public void One_press_of_the_roll_button_walks_the_dog_tile_by_tile_with_the_camera_and_the_heart_bar()
    {
        OpenGame();
        Host.PassStartTutorials(Page);
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && !Page.rollInProgress && !Page.dogMovementBlocked &&
                             BackendRolls() == DataBaseRef.UserData.rolls, what: "the main game, free to roll");
        var scene = Page.Scene!;
        var tiles = scene.Board.Tiles;
        var start = DataBaseRef.UserData!.boardLocation;
        Host.StepUntil(() => Near(scene.Dog.Transform.Position, tiles[start].Position), what: "the dog on its tile");
        Assert.True(scene.Owner.ActiveInHierarchy);
        Assert.False(Page.Board!.RingShown);

        Host.ClickText("ROLL");
        Assert.False(scene.HealthBar.isHealthVisible);

        // Frame by frame, the tile the dog is nearest: it must pass each tile in order, none skipped.
        var visited = new List<int> { start };
        Host.StepUntil(() =>
        {
            var nearest = Nearest(tiles, scene.Dog.Transform.Position);
            if (nearest != visited[^1]) visited.Add(nearest);
            return !Page.rollInProgress && !Page.dogMovementBlocked;
        }, what: "the walk and its reward");

        var landing = DataBaseRef.UserData.boardLocation;
        var hops = (landing - start + tiles.Count) % tiles.Count;
        Assert.InRange(hops, 1, 6);
        Assert.Equal(Enumerable.Range(0, hops + 1).Select(i => (start + i) % tiles.Count), visited);
        Assert.True(Near(scene.Dog.Transform.Position, tiles[landing].Position));
        Assert.True(scene.HealthBar.isHealthVisible);

        // The idle camera's targets stand at the landing tile and the camera has followed them there.
        Host.StepSeconds(BoardWalkerView.CameraGlide + 1.2);
        Assert.True(Near(scene.Walker.followTarget!.Position, tiles[landing].FollowPoint));
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, tiles[landing].FollowPoint) < 0.1f);
        Assert.Empty(Errors.Lines);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

    private static int Nearest(IReadOnlyList<WaypointView> tiles, Vector3 at)
    {
        var best = 0;
        for (var i = 1; i < tiles.Count; i++)
        {
            if (Vector3.DistanceSquared(tiles[i].Position, at) < Vector3.DistanceSquared(tiles[best].Position, at)) best = i;
        }
        return best;
    }
}
