/*
 * Builds the whole board scene in code and then switches its looks. Build puts the lawn on the
 * root and everything that turns with the board under Ring: path, tiles, monument and scenery.
 * BuildTile gives each tile its surface, hit marker, anchors, reward models and mud effect, and
 * leaves it showing empty. Later changes only pick among what was built: SetRoadDesign turns Ring
 * and shows one scenery group, and LoadMonument passes the chosen type and colour to the monument
 * and the rare tiles.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The board in the dog's scene: a lawn with a sandy path, a ring of tiles with their reward models and anchors,
/// the road's monument in the middle and three road designs of scenery, each with its own turn of the board.
/// Main thread only.
/// </summary>
public sealed class BoardView : Component
{
    public const int DefaultTileCount = 30;
    public const float RingRadius = 4.5f;

    /// <summary>The tiles in ring order.</summary>
    public List<WaypointView> Tiles { get; } = new();

    /// <summary>One scenery group per road design.</summary>
    public List<SceneObject> roadsDesign { get; } = new();

    /// <summary>The board's local rotation for each road design.</summary>
    public List<Vector3> waypointEulerAngles { get; } = [new(0, 0, 0), new(0, 120, 0), new(0, 240, 0)];

    public Monument? Monument { get; private set; }
    public List<RareTile> RareTiles { get; } = new();

    /// <summary>The object the board's rotation turns (the ring and the scenery, not the lawn).</summary>
    public SceneObject? Ring { get; private set; }

    public int RoadDesign { get; private set; } = -1;

    /// <summary>
    /// Tiles take these in turn, so the colour repeats every five tiles; with 30 tiles the last and
    /// the first still differ.
    /// </summary>
    private static readonly Vector4[] s_tilePalette =
    [
        Material.Rgb(255, 244, 222), Material.Rgb(184, 230, 212), Material.Rgb(255, 206, 176), Material.Rgb(196, 218, 250),
        Material.Rgb(255, 230, 150),
    ];

    public static BoardView Build(SceneObject? parent = null, int tileCount = DefaultTileCount)
    {
        var root = new SceneObject("Board", parent);
        var board = root.AddComponent<BoardView>();
        var lawn = TileModels.Part(root, "Lawn", Primitives.Cylinder(30f, 0.2f, 72), Material.Rgb(150, 206, 120), new Vector3(0, -0.1f, 0));
        lawn.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.2f, 60f);
        var ring = new SceneObject("Ring", root);
        board.Ring = ring;
        // The tube radius of 0.72 around 4.5 makes a path from 3.78 to 5.22; the y scale of 0.1
        // flattens it to about 0.07 above the ground.
        TileModels.Part(ring, "Path", Primitives.Torus(RingRadius, 0.72f, 72, 12), Material.Rgb(228, 206, 162), Vector3.Zero,
            scale: new Vector3(1, 0.1f, 1));
        for (var i = 0; i < tileCount; i++)
        {
            var tile = BuildTile(ring, i, tileCount);
            board.Tiles.Add(tile);
            board.RareTiles.Add(tile.GetComponent<RareTile>()!);
        }
        for (var i = 0; i < tileCount; i++)
        {
            // A second loop, because each tile aims at one five places on, which must exist
            // already; tile 27 of 30 aims at tile 2.
            board.Tiles[i].TurnDynamicRotatorToward(board.Tiles[(i + 5) % tileCount].ThrowPosition);
        }
        board.Monument = BuildMonument(ring);
        // Three designs, matching the three angles in waypointEulerAngles and the cases in
        // BuildScenery; a fourth needs both extended.
        for (var d = 0; d < 3; d++) board.roadsDesign.Add(BuildScenery(ring, d));
        board.SetRoadDesign(0);
        // The lawn, the path, the tiles, their models and the scenery hold still: merged per material.
        StaticGeometry.Merge(root);
        return board;
    }

    /// <summary>Turns the board to the design's angle and shows only its scenery.</summary>
    public void SetRoadDesign(int index)
    {
        RoadDesign = index;
        // An index without an angle keeps the last rotation, while the loop below hides all
        // scenery. With 30 tiles 12° apart, a turn of 120° is exactly ten tiles, so the tiles land
        // on the same spots.
        if (Ring != null && index >= 0 && index < waypointEulerAngles.Count) Ring.Transform.LocalEulerAngles = waypointEulerAngles[index];
        for (var i = 0; i < roadsDesign.Count; i++) roadsDesign[i].SetActive(i == index);
    }

    public void ResetRoadsDesign()
    {
        foreach (var d in roadsDesign) d.SetActive(false);
    }

    public void LoadMonument(WaypointManager.MonumentType type, WaypointManager.MonumentColor color)
    {
        Monument?.LoadMonumentChange(type, color);
        foreach (var rare in RareTiles) rare.LoadMonumentChange(type, color);
    }

    private static WaypointView BuildTile(SceneObject ring, int i, int count)
    {
        // Tiles run clockwise seen from above, the dog walking with the board's index.
        var a = i / (float)count * MathF.Tau;
        // Angle 0 points along +Z and a quarter turn along +X. With 30 tiles, tile 5 stands at
        // 60°, about (3.9, 0.1, 2.25) in the ring.
        var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        var tile = new SceneObject($"Tile{i}", ring);
        tile.Transform.LocalPosition = outward * RingRadius + new Vector3(0, 0.1f, 0);
        // Turns the tile's own +Z away from the centre, so in the anchors below positive z means
        // outward and negative z inward.
        tile.Transform.LocalEulerAngles = new Vector3(0, a * MathUtil.Rad2Deg, 0);
        var view = tile.AddComponent<WaypointView>();

        // Tile centres on the ring are about 0.94 apart at 30 tiles, so a width of 0.86 leaves a
        // narrow gap; more tiles would need a larger ring or smaller tiles.
        var surface = TileModels.Part(tile, "Surface", Primitives.RoundedBox(new Vector3(0.86f, 0.2f, 0.86f), 0.12f, 3),
            s_tilePalette[i % s_tilePalette.Length], Vector3.Zero);
        var renderer = surface.GetComponent<MeshRenderer>()!;
        renderer.Material.EmissionColor = Material.Rgb(255, 214, 110) * 0.55f;
        view.renderersTiles.Add(renderer);
        var marker = new SceneObject("Collider", tile);
        marker.AddComponent<BoxCollider>().Size = new Vector3(0.86f, 0.2f, 0.86f);
        view.Marker = marker.AddComponent<WaypointTile>();
        view.Marker.waypoint = view;
        view.Marker.Index = i;
        marker.AddComponent<TileAimed>();

        Transform Anchor(string name, Vector3 local)
        {
            var o = new SceneObject(name, tile);
            o.Transform.LocalPosition = local;
            return o.Transform;
        }
        view.dogSeat = Anchor("dogSeat", new Vector3(0, 0.1f, 0));
        view.throwPosition = Anchor("throwPosition", new Vector3(0, 0.3f, 0));
        // The cameras stand outside the ring looking in at the dog, a little to its side.
        view.followTransform = Anchor("followTransform", new Vector3(-1.4f, 3.3f, 5.6f));
        // The follow point is 5.6 outward and this one 1.1 inward, so the view passes over the
        // dog's tile toward the middle of the board.
        view.lookAtTransform = Anchor("lookAtTransform", new Vector3(0, 0.55f, -1.1f));
        view.dynamicRotator = Anchor("dynamicRotator", Vector3.Zero);

        // Models hang on this container and not on the tile, so hiding it leaves the surface,
        // marker and anchors in place. Its height of 0.1 equals that of the dog's seat.
        var container = new SceneObject("container", tile);
        container.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        view.container = container;
        view.rarePlatform = TileModels.RarePlatform(container);
        view.rarePlatform.SetActive(false);
        var rewards = new SceneObject("Rewards", container);
        rewards.Transform.LocalPosition = new Vector3(0, 0.0f, 0);
        AddModels(view, rewards);

        var rare = tile.AddComponent<RareTile>();
        rare.rareTileMR = view.rarePlatform;
        // The lookups rely on AddModels having run; false picks the plain models, not the medical
        // ones.
        rare.plumoPrize = view.ModelFor(Waypoint.TileType.plumo, false);
        rare.kibblesPrize = view.ModelFor(Waypoint.TileType.manyKibbles, false);
        rare.bigQuestionMarkPrize = view.ModelFor(Waypoint.TileType.bigQuestionMark, false);

        var mud = new SceneObject("mudParticles", tile);
        mud.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var ps = mud.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.Duration = 0.6f;
        // No steady flow: one burst of 24 at time 0 is the whole effect. PlayOnEnable off and the
        // Stop below keep it still until something plays it.
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, 24));
        ps.StartColor = Material.Rgb(122, 88, 58);
        ps.StartColor2 = Material.Rgb(160, 120, 80);
        ps.StartSize = new Plumo.Engine.Range(0.05f, 0.1f);
        ps.StartSpeed = new Plumo.Engine.Range(1f, 2f);
        ps.StartLifetime = new Plumo.Engine.Range(0.4f, 0.8f);
        ps.GravityModifier = 0.6f;
        ps.ShapeAngle = 50;
        ps.Stop(clear: true);
        view.mudParticles = ps;
        // Comes once the models are there to be hidden: empty hides the whole container, so a tile
        // shows no reward until the board is laid.
        view.SetRewardModel(Waypoint.TileType.empty, false);
        return view;
    }

    // Each kind's model, at its shown size divided by its regrow scale.
    private static void AddModels(WaypointView view, SceneObject parent)
    {
        view.AddModel(Waypoint.TileType.smallKibbles, TileModels.KibblePile(parent, "smallKibbles", 4, 0.12f));
        view.AddModel(Waypoint.TileType.kibbles, TileModels.KibblePile(parent, "kibbles", 9, 0.14f));
        view.AddModel(Waypoint.TileType.manyKibbles, TileModels.KibblePile(parent, "manyKibbles", 19, 0.15f));
        view.AddModel(Waypoint.TileType.smallKibbles, TileModels.MedicalPile(parent, "smallKibblesMed", 4, 0.12f), medical: true);
        view.AddModel(Waypoint.TileType.kibbles, TileModels.MedicalPile(parent, "mediumKibblesMed", 9, 0.14f), medical: true);
        view.AddModel(Waypoint.TileType.manyKibbles, TileModels.MedicalPile(parent, "largeKibblesMed", 19, 0.15f), medical: true);
        // RegrowScale gives 2.5 for smallPlumo, so 0.4 / 2.5 = 0.16 grows back to 0.4; bone and
        // key are divided by their 4 in the same way. A change to RegrowScale must be matched
        // here.
        view.AddModel(Waypoint.TileType.smallPlumo, TileModels.BoneModel(parent, "smallPlumo", 0.4f / 2.5f));
        view.AddModel(Waypoint.TileType.plumo, TileModels.BoneModel(parent, "bone", 0.6f / 4f));
        view.AddModel(Waypoint.TileType.unlockingDog, TileModels.KeyModel(parent, 0.5f / 4f));
        view.AddModel(Waypoint.TileType.questionMark, TileModels.GiftBox(parent, "questionMark", 0.3f, Material.Rgb(150, 98, 232), TileModels.Gold));
        view.AddModel(Waypoint.TileType.bigQuestionMark, TileModels.GiftBox(parent, "bigQuestionMark", 0.4f, TileModels.Gold, Material.Rgb(232, 72, 120)));
        view.AddModel(Waypoint.TileType.rolls, TileModels.DiceModel(parent, "rolls", 0.56f));
        view.AddModel(Waypoint.TileType.shower, TileModels.ShowerModel(parent));
        view.AddModel(Waypoint.TileType.funFact, TileModels.FunFactModel(parent));
        view.AddModel(Waypoint.TileType.progressBarToken, TileModels.TokenModel(parent));
        view.AddModel(Waypoint.TileType.plumoGame, TileModels.BallModel(parent));
        view.AddModel(Waypoint.TileType.dogInfo, TileModels.InfoModel(parent));
    }

    private static Monument BuildMonument(SceneObject ring)
    {
        var root = new SceneObject("Monument", ring);
        var stage = TileModels.Part(root, "stage", Primitives.Cylinder(1.3f, 0.25f, 8), Material.Rgb(176, 44, 52), new Vector3(0, 0.12f, 0));
        // The parts are stacked: the stage's top is near 0.245, this one reaches from there to
        // about 0.595, and the prizes stand at 0.6.
        var panny = TileModels.Part(root, "panny", Primitives.Cylinder(0.8f, 0.35f, 8), Material.Rgb(232, 76, 76), new Vector3(0, 0.42f, 0));
        var gift = TileModels.GiftBox(root, "gift", 0.6f, Material.Rgb(232, 76, 76), new Vector4(1, 1, 1, 1));
        gift.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var kibbles = TileModels.KibblePile(root, "kibbles", 19, 0.15f);
        kibbles.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        kibbles.Transform.LocalScale = new Vector3(2.4f);
        var plumo = TileModels.BoneModel(root, "plumo", 1.4f);
        plumo.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var monument = root.AddComponent<Monument>();
        (monument.stage, monument.panny, monument.gift, monument.kibbles, monument.plumo) = (stage, panny, gift, kibbles, plumo);
        monument.HideAll();
        return monument;
    }

    // Road 0 a green park, 1 an autumn wood, 2 a snowy field: trees, bushes and flowers outside the ring.
    private static SceneObject BuildScenery(SceneObject ring, int design)
    {
        var root = new SceneObject($"Road{design}", ring);
        var (crown, crownTop, flower) = design switch
        {
            1 => (Material.Rgb(232, 140, 64), Material.Rgb(246, 176, 82), Material.Rgb(200, 80, 60)),
            2 => (Material.Rgb(120, 170, 150), Material.Rgb(246, 250, 255), Material.Rgb(170, 200, 255)),
            _ => (Material.Rgb(96, 170, 100), Material.Rgb(112, 186, 112), Material.Rgb(255, 150, 190)),
        };
        // A fixed seed per design gives the same scenery on each run. The draws come in a fixed
        // order, so adding or removing one moves everything placed after it.
        var random = new Random(17 + design);
        for (var k = 0; k < 14; k++)
        {
            // Far out, so they stand behind the board and never between a camera and the dog.
            var a = k / 14f * MathF.Tau + (float)random.NextDouble() * 0.3f;
            // From 12 to 16 out. The widest crown is 0.75 × 1.4 = 1.05, so it stays beyond about
            // 10.9, while the tiles' follow points lie about 10.2 from the centre.
            var r = 12f + (float)random.NextDouble() * 4f;
            var tree = new SceneObject("Tree", root);
            tree.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            tree.Transform.LocalScale = new Vector3(0.8f + (float)random.NextDouble() * 0.6f);
            TileModels.Part(tree, "Trunk", Primitives.Cylinder(0.14f, 0.8f, 10), Material.Rgb(140, 96, 66), new Vector3(0, 0.4f, 0));
            // In design 1 every second tree has a round crown and the others cones; the other
            // designs have cones only.
            if (design == 1 && k % 2 == 0)
            {
                TileModels.Part(tree, "Crown", Primitives.Sphere(0.75f, 14, 10), crown, new Vector3(0, 1.35f, 0));
                TileModels.Part(tree, "CrownTop", Primitives.Sphere(0.5f, 12, 8), crownTop, new Vector3(0.2f, 1.85f, 0.1f));
            }
            else
            {
                TileModels.Part(tree, "Leaves", Primitives.Cone(0.75f, 1.5f, 12), crown, new Vector3(0, 1.45f, 0));
                TileModels.Part(tree, "Top", Primitives.Cone(0.55f, 1.1f, 12), crownTop, new Vector3(0, 2.05f, 0));
            }
        }
        for (var k = 0; k < 6; k++)
        {
            // The half step sets the bushes at 30°, 90° and so on. At 2.8 they stand inside the
            // ring, between the monument's stage (1.3) and the path's inner edge (3.78).
            var a = (k + 0.5f) / 6f * MathF.Tau;
            var bush = TileModels.Part(root, "Bush", Primitives.Sphere(0.2f, 12, 8), crown, new Vector3(MathF.Sin(a) * 2.8f, 0.1f, MathF.Cos(a) * 2.8f));
            bush.Transform.LocalScale = new Vector3(1f, 0.7f, 1f);
        }
        for (var k = 0; k < 24; k++)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            // The first draw picks one of two bands with even odds, 2.2 to 3.4 inside the ring or
            // 5.6 to 6.8 outside it, so no flower lands on the path between them.
            var r = (float)random.NextDouble() < 0.5 ? 2.2f + (float)random.NextDouble() * 1.2f : 5.6f + (float)random.NextDouble() * 1.2f;
            TileModels.Part(root, "Flower", Primitives.Sphere(0.07f, 8, 6), flower, new Vector3(MathF.Sin(a) * r, 0.06f, MathF.Cos(a) * r));
        }
        // Has to follow the last part, so that the trees, bushes and flowers are all there when
        // the group is baked.
        StaticBatch.Bake(root);
        return root;
    }
}
