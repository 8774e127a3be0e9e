/*
 * Runs the tile manager on a headless host and checks which tiles a layout fills, where indexes
 * outside the ring lead, and what a tile asks of its view. Ring builds the tiles, RecordingView
 * notes the calls they make, and the tests compare the latest notes with the tiles' state. The
 * last two tests need no ring: they set static game data and check the road header and the
 * scripted first roll.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests;

/// <summary>The ring of tiles as the game lays it, its safe getters, its road header and the tiles' views.</summary>
public sealed class WaypointManagerTests : GameStateTest
{
    /// <summary>
    /// Keeps the calls as text in the order they come, so a test can look at just the latest ones.
    /// The medicalLook flag is not written down, so no assertion depends on it.
    /// </summary>
    private sealed class RecordingView : IWaypointView
    {
        public List<string> Calls { get; } = [];
        public void SetRewardModel(Waypoint.TileType kind, bool medicalLook) => Calls.Add("model " + kind);
        public void OnDogStay(Waypoint.TileType kind, bool medicalLook) => Calls.Add("stay " + kind);
        public void RegrowModel(Waypoint.TileType kind, bool medicalLook, float scale) => Calls.Add($"regrow {kind} {scale}");
        public void CloseTile() => Calls.Add("close");
    }

    private readonly HeadlessHost m_host = new();

    public override void Dispose()
    {
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The object stays inactive until CreateTiles has run, so the ring becomes active with its
    /// tiles and views already in place.
    /// </summary>
    private WaypointManager Ring(int count, Func<int, IWaypointView?>? views = null)
    {
        WaypointManager? ring = null;
        m_host.Build(() =>
        {
            var scene = new SceneObject("Board");
            scene.SetActive(false);
            ring = scene.AddComponent<WaypointManager>();
            ring.CreateTiles(count, views);
            scene.SetActive(true);
        });
        return ring!;
    }

    [Fact]
    public void Without_remote_lists_a_longer_ring_lays_the_built_in_board_and_the_getters_never_fail()
    {
        var views = new Dictionary<int, RecordingView>();
        var ring = Ring(32, i => views[i] = new RecordingView());
        // Marks the whole ring first, so a tile the layout does not reach can be told by its type:
        // tile 31 still says rolls afterwards.
        foreach (var tile in ring.MyWaypoints) tile.tileType = Waypoint.TileType.rolls;
        ring.SetTiles(WaypointManager.Tiles.dice);

        Assert.Equal((Waypoint.TileType.smallPlumo, 0.18f), (ring.GetTileType(0), ring.GetRewardCount(0)));
        Assert.Equal((Waypoint.TileType.questionMark, Waypoint.TileType.rolls, 31), (ring.GetTileType(29), ring.GetTileType(31), ring.MyWaypoints[31].index));
        Assert.Equal("model rolls", views[31].Calls[^1]);
        // Indexes wrap round the 32 tiles: -3 gives 32 - 3 = 29, and 32 gives 0.
        Assert.Same(ring.MyWaypoints[29], ring.GetCurrentWaypoint(-3));
        Assert.Same(ring.MyWaypoints[0], ring.GetCurrentWaypoint(32));
        Assert.Equal(ring.GetTileType(0), ring.GetTileType(40));
        Assert.Same(ring.MyWaypoints[31], ring.GetPreviusWaypoint(0));
        Assert.Same(ring.MyWaypoints[0], ring.GetNextWaypoint(31));

        ring.SetTiles(WaypointManager.Tiles.throwingBall);
        Assert.Equal((Waypoint.TileType.empty, Waypoint.TileType.plumo), (ring.GetTileType(0), ring.GetTileType(16)));
        ring.MyWaypoints = [];
        Assert.Null(ring.GetCurrentWaypoint(3));
    }

    [Fact]
    public void A_tile_shows_the_dog_landing_and_leaving_and_facts_told_turn_dog_info_into_small_kibbles()
    {
        var views = new Dictionary<int, RecordingView>();
        var ring = Ring(30, i => views[i] = new RecordingView());
        ring.SetTiles(WaypointManager.Tiles.dice);
        var plumo = ring.GetCurrentWaypoint(0)!;
        plumo.OnDogStay();
        Assert.True(plumo.ModelHidden);
        BoardGameManager.RaiseBoardLocationChanged();
        // Only the last two calls are compared, because laying the tiles has already put model
        // calls in the list.
        Assert.Equal(["stay smallPlumo", "regrow smallPlumo 2.5"], views[0].Calls[^2..]);
        Assert.False(plumo.ModelHidden);

        Waypoint.dogInfoIsFullAction?.Invoke();
        Assert.Equal((Waypoint.TileType.smallKibbles, 8f), (ring.GetTileType(1), ring.GetRewardCount(1)));
        Assert.DoesNotContain(ring.MyWaypoints, t => t.tileType == Waypoint.TileType.dogInfo);
    }

    [Fact]
    public void The_road_header_falls_back_outside_the_headers()
    {
        // At one box per road, one delivery leads to index 1, Beach, and two lead to index 2, past
        // the two headers.
        RemoteConfig.RoadTilesConfig = new WaypointManager.RoadTilesGroup { headerRoad = ["Park", "Beach"], boxesForNextRoad = [1, 1, 1] };
        DataBaseRef.pets = new Pets { petCollection = { ["7"] = new MyPets { petID = 7, deliveries = 1, boxes = [new Box(), new Box()] } } };
        DataBaseRef.currentPetIdStatic = "7";
        Assert.Equal("Beach", WaypointManager.GetRoadHeader());
        DataBaseRef.pets.petCollection["7"].deliveries = 2;
        Assert.Equal(WaypointManager.DefaultHeader, WaypointManager.GetRoadHeader());
        DataBaseRef.pets = null;
    }

    /// <summary>
    /// A script of 0 or -2 leaves the drawn 4 standing, 3 replaces it, and 40 is cut to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(3, 4, 3)]
    [InlineData(40, 4, 6)]
    [InlineData(-2, 4, 4)]
    public void A_scripted_first_roll_replaces_the_dice_within_one_to_six(int scripted, int drawn, int dice)
    {
        var page = new SceneObject("Page").AddComponent<MainGamePage>();
        page.firstSequences = [new FirstSequence { rollResult = scripted }];
        // The script is read at rollsSum - 1: a sum of 1 finds the only entry, at index 0, while 2
        // asks for index 1, past the list, and keeps the drawn number.
        DataBaseRef.UserData = new UserData { rollsSum = 1 };
        Assert.Equal(dice, page.TryGetNextSequenceWithTextBuble(drawn));
        DataBaseRef.UserData.rollsSum = 2;
        Assert.Equal(drawn, page.TryGetNextSequenceWithTextBuble(drawn));
        DataBaseRef.UserData = null;
    }
}
