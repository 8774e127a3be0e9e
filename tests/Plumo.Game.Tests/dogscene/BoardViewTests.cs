/*
 * Exercises the board of a dog scene: tile rewards, the monument, road designs, the dice cube, the
 * walker and the cameras. The constructor builds the scene inside the headless host and steps one
 * frame. Since xUnit makes a new instance for each test case and disposes it afterwards, no case
 * sees the tiles another one changed. A test acts on a tile or on the scene's Walker, lets time
 * pass with Step or StepSeconds, then reads active flags, transforms and materials. Waits are set
 * slightly longer than the animation they cover, so shortening one can make an end value fail.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using static Waypoint.TileType;

namespace Plumo.Game.Tests.DogScene;

public sealed class BoardViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly global::DogScene m_scene;

    public BoardViewTests()
    {
        // A readonly field can't be assigned inside a lambda, so the callback fills this local and
        // the field is set afterwards. The null-forgiving copy relies on Build having run the
        // callback before it returns.
        global::DogScene? scene = null;
        m_host.Build(() => scene = DogSceneFixture.Build());
        m_host.Step();
        m_scene = scene!;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Valid indices are 0 to 29, the size of the ring that the anchor test below asserts.
    /// </summary>
    private WaypointView Tile(int i) => m_scene.Board.Tiles[i];

    /// <summary>
    /// Each row gives a tile kind, the medical flag and the names of the models that must be
    /// active, in any order because the test sorts both sides. Some kinds also raise the rare
    /// platform: manyKibbles expects two names, kibbles only one. A medical row swaps the kibble
    /// model for its Med version but leaves the platform as it is.
    /// </summary>
    public static TheoryData<Waypoint.TileType, bool, string[]> Shown => new()
    {
        { empty, false, [] },
        { smallPlumo, false, ["smallPlumo"] },
        { plumo, false, ["bone", "rarePlatform"] },
        { manyPlumo, false, ["rarePlatform"] },
        { plumoGame, false, ["miniGame"] },
        { dogInfo, false, ["info"] },
        { unlockingDog, false, ["key"] },
        { smallKibbles, false, ["smallKibbles"] },
        { kibbles, false, ["kibbles"] },
        { manyKibbles, false, ["manyKibbles", "rarePlatform"] },
        { smallKibbles, true, ["smallKibblesMed"] },
        { kibbles, true, ["mediumKibblesMed"] },
        { manyKibbles, true, ["largeKibblesMed", "rarePlatform"] },
        { questionMark, false, ["questionMark"] },
        { bigQuestionMark, false, ["bigQuestionMark", "rarePlatform"] },
        { rolls, false, ["rolls"] },
        { shower, true, ["shower"] },
        { funFact, false, ["funFact"] },
        { progressBarToken, false, ["progressBarToken"] },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void EachKindShowsItsModelsAndHidesTheRest(Waypoint.TileType kind, bool medical, string[] models)
    {
        var tile = Tile(3);
        // Dresses the tile in another look first, one that shows two models. If SetRewardModel
        // failed to hide the earlier models, their names would turn up as extras in the
        // comparison, which a fresh tile could not reveal.
        tile.SetRewardModel(manyKibbles, !medical);
        tile.SetRewardModel(kind, medical);
        Assert.Equal(models.Order(), tile.ShownModels().Select(m => m.Name).Order());
        // An empty tile switches off its whole container, while the other kinds keep it on.
        Assert.Equal(kind != empty, tile.container!.ActiveSelf);
    }

    /// <summary>
    /// The second value is the full size the model must regrow to, and it has to agree with
    /// TileModels.RegrowScale for that kind: 4 for a plumo, 0.5 for rolls.
    /// </summary>
    [Theory]
    [InlineData(smallPlumo, 2.5f)]
    [InlineData(plumo, 4f)]
    [InlineData(unlockingDog, 4f)]
    [InlineData(rolls, 0.5f)]
    [InlineData(kibbles, 1f)]
    [InlineData(dogInfo, 1f)]
    public void ACollectedModelShakesAwayInThreeSecondsAndRegrowsToItsKindsSize(Waypoint.TileType kind, float scale)
    {
        var tile = Tile(4);
        tile.SetRewardModel(kind, false);
        tile.SetSplashEffectEnabled(true);
        Assert.True(tile.IsGlowing);
        // Taken before the dog arrives, so the same transform is followed through the shrinking
        // and the regrowth.
        var model = tile.ModelFor(kind, false)!.Transform;
        tile.OnDogStay(kind, false);
        Assert.False(tile.IsGlowing);
        m_host.StepSeconds(1.5);
        // Halfway through, the size must lie strictly between full and gone. The bounds are wide
        // so that the easing curve may change: for scale 4 they run from 0.2 to 3.8.
        Assert.InRange(model.LocalScale.X, 0.05f * scale, 0.95f * scale);
        m_host.StepSeconds(1.6);
        // By now 3.1 seconds have passed in total, just beyond the three-second shake.
        Assert.Equal(0f, model.LocalScale.X, 3);

        tile.RegrowModel(kind, false, TileModels.RegrowScale(kind));
        m_host.StepSeconds(3.1);
        // These comparisons have no tolerance, so the regrowth has to finish on the exact scale
        // and with the shake's rotation fully undone.
        Assert.Equal(new Vector3(scale), model.LocalScale);
        Assert.Equal(Vector3.Zero, model.LocalEulerAngles);
    }

    [Fact]
    public void AQuestionMarkOpensOnArrivalAndShrinksWhenTheRewardIsTaken()
    {
        var tile = Tile(29);
        tile.SetRewardModel(questionMark, false);
        tile.OnDogStay(questionMark, false);
        // The arrival itself creates the collected object, before any time has passed; the second
        // that follows only lets it grow to full size.
        Assert.NotNull(tile.collectedObject);
        m_host.StepSeconds(1);
        // Held in a local because ShrinkCollectedObject clears the tile's field at once, while the
        // object goes on shrinking. The two times passed below add up to 0.7 seconds, so the size
        // is read after 0.8.
        var gift = tile.collectedObject!;
        Assert.Equal(1f, gift.LocalScale.X, 2);
        tile.ShrinkCollectedObject(0.5f, 0.2f, Ease.InBack);
        Assert.Null(tile.collectedObject);
        m_host.StepSeconds(0.8);
        Assert.Equal(0f, gift.LocalScale.X, 3);
        tile.ShrinkCollectedObject(0.5f, 0, Ease.Linear); // nothing collected: nothing happens
    }

    [Fact]
    public void AMedicalEventRegrowsTheMedicalLookAndHidesThePlainOne()
    {
        var tile = Tile(2);
        tile.SetRewardModel(kibbles, false);
        tile.OnDogStay(kibbles, false);
        m_host.StepSeconds(3.1);
        // The plain model has already shrunk away here, so the regrowth must pick its model from
        // the medical flag passed in and not from the look the tile was last given.
        tile.RegrowModel(kibbles, true, 1f);
        m_host.StepSeconds(3.1);
        Assert.Equal(["mediumKibblesMed"], tile.ShownModels().Select(m => m.Name));
    }

    /// <summary>
    /// A null part stands for the none type, where no part may be active although the stage and the
    /// panny still are.
    /// </summary>
    [Theory]
    [InlineData(WaypointManager.MonumentType.gift, WaypointManager.MonumentColor.golden, "gift")]
    [InlineData(WaypointManager.MonumentType.kibbles, WaypointManager.MonumentColor.diamond, "kibbles")]
    [InlineData(WaypointManager.MonumentType.plumo, WaypointManager.MonumentColor.red, "plumo")]
    [InlineData(WaypointManager.MonumentType.none, WaypointManager.MonumentColor.red, null)]
    public void TheMonumentShowsItsBaseAndItsPartInTheRoadsColourAndTheRareTilesFollow(WaypointManager.MonumentType type,
        WaypointManager.MonumentColor color, string? part)
    {
        m_scene.Walker.LoadMonument(type, color);
        var monument = m_scene.Board.Monument!;
        var shown = new[] { monument.gift, monument.kibbles, monument.plumo }.Where(p => p!.ActiveSelf).Select(p => p!.Name).ToArray();
        Assert.Equal(part == null ? [] : [part], shown);
        Assert.True(monument.stage!.ActiveSelf && monument.panny!.ActiveSelf);
        Assert.Equal(MonumentPalette.Main(color), monument.panny.GetComponent<MeshRenderer>()!.Material.Color);
        // The search includes inactive objects, so the platform's colour can be read whether or
        // not tile 12 is showing its platform.
        var platform = Tile(12).rarePlatform!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First();
        Assert.Equal(MonumentPalette.Main(color), platform.Material.Color);

        // An unknown colour leaves the colours as they were.
        m_scene.Walker.LoadMonument(type, (WaypointManager.MonumentColor)7);
        Assert.Equal(MonumentPalette.Main(color), monument.panny.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void TheRingHasItsAnchorsAndEachRotatorLooksFiveTilesAhead()
    {
        var board = m_scene.Board;
        Assert.Equal(30, board.Tiles.Count);
        // The lengths below are measured from the world origin, so the outside-the-ring check
        // depends on the ring being centred there.
        for (var i = 0; i < 30; i++)
        {
            var tile = board.Tiles[i];
            // A tile's place in the list and its marker's index must agree, so code may go from
            // one to the other.
            Assert.Equal(i, tile.Marker!.Index);
            // The cameras stand outside the ring, above it, looking in.
            Assert.True(DogSceneFixture.Flat(tile.FollowPoint).Length() > DogSceneFixture.Flat(tile.Position).Length() + 3f);
            Assert.True(tile.FollowPoint.Y > tile.DogSeat.Y + 2f);
            // The index wraps around the ring: tile 27 looks at tile 2.
            var ahead = DogSceneFixture.Flat(board.Tiles[(i + 5) % 30].ThrowPosition - tile.dynamicRotator!.Position);
            // The rotator's forward axis is +Z. With both vectors at unit length, a dot product
            // above 0.999 means the two directions differ by less than about 2.6 degrees.
            var facing = DogSceneFixture.Flat(Vector3.Transform(Vector3.UnitZ, tile.dynamicRotator.Rotation));
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(facing)) > 0.999f, $"tile {i}");
        }
    }

    [Fact]
    public void EachRoadDesignTurnsTheBoardAndShowsOnlyItsScenery()
    {
        for (var d = 0; d < 3; d++)
        {
            m_scene.Walker.SetRoadDesign(d);
            Assert.Equal(m_scene.Board.waypointEulerAngles[d].Y, m_scene.Board.Ring!.Transform.LocalEulerAngles.Y, 2);
            // Compares the whole list of flags in order: for design 1 it expects false, true,
            // false. A design that left the previous scenery on would fail, and so would a fourth
            // entry in roadsDesign.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == d), m_scene.Board.roadsDesign.Select(r => r.ActiveSelf));
        }
        m_scene.Walker.ResetRoadsDesign();
        Assert.All(m_scene.Board.roadsDesign, r => Assert.False(r.ActiveSelf));
    }

    [Fact]
    public void TheWalkerMovesTheDogAndTheIdleCameraGlidesToTheLandingTile()
    {
        m_scene.PlaceDog(0);
        var to = Tile(3);
        m_scene.Walker.MoveDogTo(to.DogSeat, 1f);
        m_host.StepSeconds(0.5);
        // Halfway through the one-second move, the lower bound rejects a dog that has jumped
        // straight to its seat.
        Assert.InRange(Vector3.Distance(m_scene.Dog.Transform.Position, to.DogSeat), 0.05f, 3f);
        m_host.StepSeconds(0.55);
        // Just past the end the position must equal the seat exactly, so the move has to land on
        // its target and not merely come close.
        Assert.Equal(to.DogSeat, m_scene.Dog.Transform.Position);

        m_scene.Walker.FollowTile(to.FollowPoint, to.LookAtPoint);
        m_host.StepSeconds(BoardWalkerView.CameraGlide + 1.2);
        Assert.True(Vector3.Distance(Camera.Main!.Transform.Position, to.FollowPoint) < 0.01f);
        m_scene.Walker.RotateDogToCamera(0, 0);
        m_host.Step(2);
        var facing = DogSceneFixture.Flat(Vector3.Transform(Vector3.UnitZ, m_scene.Care.dogCon!.Transform.Rotation));
        // Facing is compared with the direction from the seat to the follow point, where the
        // camera now stands. A dot product above 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(DogSceneFixture.Flat(to.FollowPoint - to.DogSeat))) > 0.99f);
    }

    [Fact]
    public void TheDiceCubeTurnsToAResultFaceAndAnyOtherNumberOnlyStopsIt()
    {
        var cube = m_scene.Walker.fakeBall!.rotatorBall!;
        m_scene.Walker.fakeBall.Owner.SetActive(true);
        m_host.StepSeconds(0.5);
        cube.SetResult(4);
        m_host.StepSeconds(0.3);
        Assert.Equal(4, cube.diceNum);
        Assert.Equal(new Vector3(0, 270, 270), cube.Transform.LocalEulerAngles);
        var before = cube.Transform.LocalEulerAngles;
        // No face carries a 7. The angles are compared again after half a second, so the cube must
        // neither turn to another face nor resume spinning.
        cube.SetResult(7);
        m_host.StepSeconds(0.5);
        Assert.Equal(before, cube.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(CameraType.IdleCam)]
    [InlineData(CameraType.PettingCam)]
    [InlineData(CameraType.ShelterBirdsEyeView)]
    public void TheBoardsCamerasFrameWhatTheyAreFor(CameraType type)
    {
        m_scene.PlaceDog(17);
        CamerasController.SelectCamera(type);
        // Leaves time for the view to settle on the selected camera before visibility is measured.
        m_host.StepSeconds(2);
        var camera = Camera.Main!;
        var dog = m_scene.Dog.Transform.Position + new Vector3(0, 0.5f, 0);
        Assert.True(camera.IsVisible(dog), $"{type} does not show the dog");
        if (type == CameraType.ShelterBirdsEyeView)
        {
            Assert.All(m_scene.Board.Tiles, t => Assert.True(camera.IsVisible(t.Position), $"the bird's eye misses {t.Owner.Name}"));
        }
        else
        {
            // Close enough that the dog fills a good part of the picture.
            Assert.InRange(Vector3.Distance(camera.Transform.Position, dog), 2f, 8f);
        }
    }

    [Fact]
    public void ACampaignsTokenTakesItsPicturesColourOnItsOwnFace()
    {
        var tile = Tile(8);
        tile.SetRewardModel(progressBarToken, false);
        var face = tile.ModelFor(progressBarToken, false)!.GetComponent<DynamicObject>()!.objectRenderer!;
        // Remembers the material from before the picture, so that NotSame can show the tile gave
        // this face a material of its own. Recolouring the old one in place would also change any
        // other face that uses it.
        var shared = face.Material;
        // Every pixel has the same colour, so the expected result doesn't depend on how the tile
        // picks or averages a colour from the picture.
        var picture = new Texture(4, 4);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++) picture.SetPixel(x, y, new Vector4(0.2f, 0.4f, 0.9f, 1));
        }
        tile.SetTokenTextures(picture, null);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.9f, 1), face.Material.Color, new ColorComparer());
        Assert.NotSame(shared, face.Material);
        tile.SetTokenTextures(null, null); // no picture: the face stays
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.9f, 1), face.Material.Color, new ColorComparer());
    }

    /// <summary>
    /// Treats colours as equal when they are less than 0.01 apart, since the squared distance must
    /// be below 0.0001. That absorbs rounding: 0.9 kept in eight bits would come back as about
    /// 0.902 and still match.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-4f;
        /// <summary>
        /// Colours that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
