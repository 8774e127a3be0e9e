/*
 * Builds small scene-object trees out of primitives, one model per builder. A builder creates a
 * root, hangs coloured primitives under it through Part, and returns the root with its own
 * position, rotation and scale untouched; some bake the finished parts with StaticBatch as the
 * last building step. WaypointView registers such roots, hides them, and later overwrites the
 * root's scale, position and rotation when it shows, regrows or opens a reward. Any lift or tilt
 * that must survive this therefore belongs on a child, not on the root. The only shared state is
 * the set of meshes and colours below.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The reward models that stand on board tiles, built from primitives: kibble piles (and their medical-event look
/// with a first-aid box), bones, a key, gift boxes for the question marks, a shower, a coin token, a ball, an info
/// badge, a light bulb, a die, and the raised platform under big rewards. Each model is built at its shown size
/// divided by its regrow scale, so scaling it to that scale shows it right. Main thread only.
/// </summary>
public static class TileModels
{
    /// <summary>
    /// One set of unit-sized meshes serves all models, and Part stretches them by scale. Changing
    /// the size or shape of one here changes each model that uses it.
    /// </summary>
    private static readonly Mesh s_sphere = Primitives.Sphere(1f, 12, 8);
    private static readonly Mesh s_cube = Primitives.RoundedBox(Vector3.One, 0.12f, 2);
    private static readonly Mesh s_box = Primitives.Box(Vector3.One);
    private static readonly Mesh s_cylinder = Primitives.Cylinder(1f, 1f, 20);
    /// <summary>
    /// A cylinder with six sides is a hexagonal prism, used for the platform.
    /// </summary>
    private static readonly Mesh s_hex = Primitives.Cylinder(1f, 1f, 6);
    private static readonly Mesh s_capsule = Primitives.Capsule(0.5f, 2f, 10, 6);
    private static readonly Mesh s_cone = Primitives.Cone(1f, 1f, 12);
    private static readonly Mesh s_ring = Primitives.Torus(1f, 0.22f, 20, 8);

    /// <summary>
    /// Rgb takes components up to 255, while colours written directly as a Vector4 here run from 0
    /// to 1 with alpha last.
    /// </summary>
    public static readonly Vector4 Kibble = Material.Rgb(176, 108, 58);
    public static readonly Vector4 KibbleDark = Material.Rgb(140, 82, 44);
    public static readonly Vector4 Bone = Material.Rgb(250, 244, 230);
    public static readonly Vector4 Gold = Material.Rgb(255, 200, 70);
    public static readonly Vector4 MedicalRed = Material.Rgb(232, 72, 72);

    /// <summary>The size a kind's model grows back to, on all three axes.</summary>
    public static float RegrowScale(Waypoint.TileType kind) => kind switch
    {
        Waypoint.TileType.smallPlumo => 2.5f,
        Waypoint.TileType.plumo or Waypoint.TileType.unlockingDog => 4f,
        Waypoint.TileType.rolls => 0.5f,
        _ => 1f,
    };

    /// <summary>A pile of <paramref name="count"/> kibbles in rings, the top ones higher.</summary>
    public static SceneObject KibblePile(SceneObject parent, string name, int count, float spread)
    {
        var pile = Pile(parent, name, count, spread);
        StaticBatch.Bake(pile);
        return pile;
    }

    /// <summary>
    /// Returns the pile unbaked, so that a caller can still add parts before it bakes. A count of
    /// zero or less gives an empty root.
    /// </summary>
    private static SceneObject Pile(SceneObject parent, string name, int count, float spread)
    {
        var pile = new SceneObject(name, parent);
        // The seed depends on count alone, so piles of the same count get the same colours and
        // turns on every tile. Adding or reordering random calls in the loop changes the look of
        // all piles.
        var random = new Random(count * 31 + 7);
        var placed = 0;
        for (var ring = 0; placed < count; ring++)
        {
            // Ring 0 holds one kibble and ring n up to 6n. The last ring takes just what is left
            // and spreads it evenly: a count of 10 gives 1, 6 and 3.
            var inRing = ring == 0 ? 1 : Math.Min(count - placed, ring * 6);
            for (var k = 0; k < inRing && placed < count; k++, placed++)
            {
                // Even steps around the circle, with each ring turned half a radian further than
                // the one inside it so that kibbles don't line up in spokes.
                var a = MathF.Tau * k / inRing + ring * 0.5f;
                var r = ring * spread * 0.55f;
                // The centre is highest and the heap is flat from ring 2 outward. With more than
                // six kibbles the heights are 0.195, 0.125 and 0.055; smaller piles use the lower
                // factor, giving 0.135 and 0.095.
                var height = 0.055f + MathF.Max(0, 2 - ring) * 0.05f * (count > 6 ? 1.4f : 0.8f);
                var at = new Vector3(MathF.Cos(a) * r, height, MathF.Sin(a) * r);
                var color = random.Next(3) == 0 ? KibbleDark : Kibble;
                Part(pile, "Kibble", s_sphere, color, at, new Vector3(random.Next(60), random.Next(180), 0), new Vector3(0.065f, 0.045f, 0.06f));
            }
        }
        return pile;
    }

    /// <summary>A kibble pile with a first-aid box beside it: the medical-event look.</summary>
    public static SceneObject MedicalPile(SceneObject parent, string name, int count, float spread)
    {
        // Starts from the unbaked pile rather than KibblePile, so that the kit is in place before
        // the single bake at the end.
        var pile = Pile(parent, name, count, spread);
        var kit = new SceneObject("MedKit", pile);
        // The offset grows with spread, which keeps the kit beside a wider pile instead of inside
        // it.
        kit.Transform.LocalPosition = new Vector3(spread * 1.1f + 0.08f, 0.09f, -0.05f);
        kit.Transform.LocalEulerAngles = new Vector3(0, -20, 0);
        Part(kit, "Case", s_cube, new Vector4(1, 1, 1, 1), Vector3.Zero, default, new Vector3(0.2f, 0.15f, 0.14f));
        // The case is 0.14 deep, so its front lies at z 0.07. A bar 0.01 thick centred at 0.071
        // reaches 0.076 and stands just proud of it.
        Part(kit, "CrossA", s_box, MedicalRed, new Vector3(0, 0, 0.071f), default, new Vector3(0.09f, 0.03f, 0.01f));
        Part(kit, "CrossB", s_box, MedicalRed, new Vector3(0, 0, 0.071f), default, new Vector3(0.03f, 0.09f, 0.01f));
        Part(kit, "Handle", s_box, MedicalRed, new Vector3(0, 0.085f, 0), default, new Vector3(0.08f, 0.02f, 0.03f));
        StaticBatch.Bake(pile);
        return pile;
    }

    /// <summary>A bone lying across the tile; <paramref name="size"/> is its length divided by the regrow scale.</summary>
    public static SceneObject BoneModel(SceneObject parent, string name, float size)
    {
        var bone = new SceneObject(name, parent);
        // The tilt sits on a child because regrowing resets the root's rotation and position to
        // zero.
        var holder = new SceneObject("Tilt", bone);
        // Once the bone is laid flat its knobs reach 0.11 + 0.16 = 0.27 of size below the centre,
        // so a lift of 0.28 just clears the tile.
        holder.Transform.LocalPosition = new Vector3(0, size * 0.28f, 0);
        // The parts are laid out with the length along Y; the 90 degree roll lays it flat and the
        // 35 turns it across the tile.
        holder.Transform.LocalEulerAngles = new Vector3(0, 35, 90);
        Part(holder, "Shaft", s_capsule, Bone, Vector3.Zero, default, new Vector3(size * 0.22f, size * 0.3f, size * 0.22f));
        foreach (var (y, x) in new[] { (1f, -1f), (1f, 1f), (-1f, -1f), (-1f, 1f) })
        {
            Part(holder, "Knob", s_sphere, Bone, new Vector3(x * size * 0.11f, y * size * 0.36f, 0), default, new Vector3(size * 0.16f));
        }
        StaticBatch.Bake(holder);
        return bone;
    }

    /// <summary>
    /// Sizes are fractions of size, laid out upright around the centre of the tilted child, with
    /// the teeth toward the lower end.
    /// </summary>
    public static SceneObject KeyModel(SceneObject parent, float size)
    {
        var key = new SceneObject("key", parent);
        var tilt = new SceneObject("Tilt", key);
        tilt.Transform.LocalPosition = new Vector3(0, size * 0.5f, 0);
        tilt.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        // The ring mesh lies flat around Y, so a quarter turn about X stands it up in the plane of
        // the shaft and teeth.
        Part(tilt, "Bow", s_ring, Gold, new Vector3(0, size * 0.3f, 0), new Vector3(90, 0, 0), new Vector3(size * 0.18f));
        // The shaft runs from -0.33 to 0.17 of size, and its top end overlaps the ring, whose
        // lower edge is centred at 0.12.
        Part(tilt, "Shaft", s_box, Gold, new Vector3(0, -size * 0.08f, 0), default, new Vector3(size * 0.06f, size * 0.5f, size * 0.06f));
        Part(tilt, "Tooth1", s_box, Gold, new Vector3(size * 0.07f, -size * 0.28f, 0), default, new Vector3(size * 0.09f, size * 0.05f, size * 0.05f));
        Part(tilt, "Tooth2", s_box, Gold, new Vector3(size * 0.06f, -size * 0.18f, 0), default, new Vector3(size * 0.07f, size * 0.05f, size * 0.05f));
        return key;
    }

    /// <summary>A wrapped gift box with a bow: what a question mark holds is a surprise.</summary>
    public static SceneObject GiftBox(SceneObject parent, string name, float size, Vector4 box, Vector4 ribbon)
    {
        var gift = new SceneObject(name, parent);
        var body = new SceneObject("Body", gift);
        // Lifts the box by half its height so that it rests on the tile. The opening animation
        // moves and spins the root, and this offset rides along.
        body.Transform.LocalPosition = new Vector3(0, size * 0.5f, 0);
        Part(body, "Box", s_cube, box, Vector3.Zero, default, new Vector3(size));
        Part(body, "Lid", s_cube, box, new Vector3(0, size * 0.5f, 0), default, new Vector3(size * 1.08f, size * 0.18f, size * 1.08f));
        // The bands are 1.1 wide against 1.08 for the lid, so they show on the sides of both box
        // and lid.
        Part(body, "RibbonA", s_box, ribbon, Vector3.Zero, default, new Vector3(size * 1.1f, size * 1.02f, size * 0.16f));
        Part(body, "RibbonB", s_box, ribbon, Vector3.Zero, default, new Vector3(size * 0.16f, size * 1.02f, size * 1.1f));
        Part(body, "BowL", s_sphere, ribbon, new Vector3(-size * 0.16f, size * 0.68f, 0), default, new Vector3(size * 0.17f, size * 0.11f, size * 0.09f));
        Part(body, "BowR", s_sphere, ribbon, new Vector3(size * 0.16f, size * 0.68f, 0), default, new Vector3(size * 0.17f, size * 0.11f, size * 0.09f));
        // The "?" on the front: a hook of three beads and a dot.
        var mark = new Vector4(1, 1, 1, 1);
        // Just in front of the ribbon's face at 0.55 of size; any closer and the band would
        // swallow the mark.
        var z = size * 0.56f;
        // Offsets and radii as fractions of size: the first five beads trace the hook and its
        // stem, the last is the dot.
        foreach (var (x, y, s) in new[] { (-0.12f, 0.22f, 0.1f), (0f, 0.3f, 0.1f), (0.12f, 0.2f, 0.1f), (0.04f, 0.06f, 0.09f), (0f, -0.06f, 0.08f), (0f, -0.28f, 0.085f) })
        {
            Part(body, "Mark", s_sphere, mark, new Vector3(x * size, y * size, z), default, new Vector3(s * size, s * size, 0.02f));
        }
        StaticBatch.Bake(body);
        return gift;
    }

    public static SceneObject ShowerModel(SceneObject parent)
    {
        var shower = new SceneObject("shower", parent);
        var blue = Material.Rgb(110, 190, 245);
        Part(shower, "Pole", s_cylinder, Material.Rgb(200, 210, 220), new Vector3(-0.12f, 0.25f, 0), default, new Vector3(0.025f, 0.5f, 0.025f));
        // Rolled to lie along X, the arm spans -0.13 to 0.05 and so joins the pole at -0.12 to the
        // head near 0.06.
        Part(shower, "Arm", s_cylinder, Material.Rgb(200, 210, 220), new Vector3(-0.04f, 0.5f, 0), new Vector3(0, 0, 90), new Vector3(0.02f, 0.18f, 0.02f));
        Part(shower, "Head", s_cone, blue, new Vector3(0.06f, 0.44f, 0), new Vector3(0, 0, 0), new Vector3(0.09f, 0.09f, 0.09f));
        var bubble = new Vector4(0.85f, 0.95f, 1f, 0.7f);
        foreach (var (x, y, z, r) in new[] { (0.05f, 0.08f, 0.05f, 0.08f), (0.14f, 0.06f, -0.04f, 0.06f), (-0.02f, 0.07f, -0.08f, 0.065f), (0.09f, 0.17f, 0f, 0.05f) })
        {
            Part(shower, "Bubble", s_sphere, bubble, new Vector3(x, y, z), default, new Vector3(r));
        }
        return shower;
    }

    public static SceneObject TokenModel(SceneObject parent)
    {
        var token = new SceneObject("progressBarToken", parent);
        var coin = new SceneObject("Coin", token);
        // The rim reaches 0.19 × 1.22, about 0.232, from the centre, so at 0.24 the upright coin
        // just clears the tile.
        coin.Transform.LocalPosition = new Vector3(0, 0.24f, 0);
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var face = Part(coin, "Face", s_cylinder, Gold, Vector3.Zero, default, new Vector3(0.2f, 0.05f, 0.2f));
        Part(coin, "Rim", s_ring, Material.Rgb(230, 160, 40), Vector3.Zero, default, new Vector3(0.19f, 0.25f, 0.19f));
        Part(coin, "Star", s_sphere, Material.Rgb(255, 240, 170), new Vector3(0, 0.03f, 0), default, new Vector3(0.08f, 0.01f, 0.08f));
        // The component goes on the root because WaypointView.SetTokenTextures looks for it there.
        // It is handed the face's renderer, so the face has to keep a renderer of its own.
        var dynamic = token.AddComponent<DynamicObject>();
        dynamic.objectRenderer = face.GetComponent<MeshRenderer>();
        return token;
    }

    public static SceneObject BallModel(SceneObject parent)
    {
        var ball = new SceneObject("miniGame", parent);
        Part(ball, "Ball", s_sphere, Material.Rgb(206, 232, 70), new Vector3(0, 0.17f, 0), default, new Vector3(0.16f));
        // The ring's outer radius, about 0.19, exceeds the ball's 0.16, so the flattened band
        // shows around it.
        Part(ball, "Seam", s_ring, new Vector4(1, 1, 1, 1), new Vector3(0, 0.17f, 0), new Vector3(70, 0, 20), new Vector3(0.155f, 0.1f, 0.155f));
        return ball;
    }

    public static SceneObject InfoModel(SceneObject parent)
    {
        var info = new SceneObject("info", parent);
        var badge = new SceneObject("Badge", info);
        badge.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // After this quarter turn local Y points out of the badge's face and local Z points down,
        // which is how the parts below are placed.
        badge.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(badge, "Disc", s_cylinder, Material.Rgb(70, 150, 240), Vector3.Zero, default, new Vector3(0.22f, 0.06f, 0.22f));
        // Negative Z is up here, so the dot sits above the stem and the two read as an "i". Both
        // are centred at 0.035, just beyond the disc's face at 0.03.
        Part(badge, "Dot", s_sphere, new Vector4(1, 1, 1, 1), new Vector3(0, 0.035f, -0.1f), default, new Vector3(0.035f, 0.01f, 0.035f));
        Part(badge, "Stem", s_box, new Vector4(1, 1, 1, 1), new Vector3(0, 0.035f, 0.03f), default, new Vector3(0.05f, 0.01f, 0.14f));
        // The post ends at 0.08, exactly where the disc of radius 0.22 centred at 0.3 begins.
        Part(info, "Post", s_cylinder, Material.Rgb(200, 200, 210), new Vector3(0, 0.04f, 0), default, new Vector3(0.03f, 0.08f, 0.03f));
        return info;
    }

    public static SceneObject FunFactModel(SceneObject parent)
    {
        var fact = new SceneObject("funFact", parent);
        Part(fact, "Bulb", s_sphere, Material.Rgb(255, 226, 90), new Vector3(0, 0.3f, 0), default, new Vector3(0.14f, 0.15f, 0.14f));
        Part(fact, "Neck", s_cylinder, Material.Rgb(190, 196, 206), new Vector3(0, 0.14f, 0), default, new Vector3(0.07f, 0.08f, 0.07f));
        Part(fact, "Base", s_cylinder, Material.Rgb(150, 156, 170), new Vector3(0, 0.08f, 0), default, new Vector3(0.06f, 0.05f, 0.06f));
        foreach (var a in new[] { -50f, 0f, 50f })
        {
            // Each ray pivots at the bulb's centre, so its roll alone swings the spark around the
            // bulb at a distance of 0.22. If the bulb moves, this pivot must move with it.
            var ray = new SceneObject("Ray", fact);
            ray.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            ray.Transform.LocalEulerAngles = new Vector3(0, 0, a);
            Part(ray, "Spark", s_box, Material.Rgb(255, 240, 150), new Vector3(0, 0.22f, 0), default, new Vector3(0.025f, 0.06f, 0.025f));
        }
        return fact;
    }

    /// <summary>A die with pips, built a unit and a bit wide (its regrow scale is half).</summary>
    public static SceneObject DiceModel(SceneObject parent, string name = "rolls", float size = 0.6f)
    {
        var dice = new SceneObject(name, parent);
        var cube = new SceneObject("Cube", dice);
        // Half the edge is 0.5 of size, so the die hovers 0.1 of size above the tile. At the
        // default 0.6 and a regrow scale of 0.5 it shows 0.3 wide.
        cube.Transform.LocalPosition = new Vector3(0, size * 0.6f, 0);
        cube.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        Part(cube, "Body", Primitives.RoundedBox(Vector3.One, 0.18f, 3), new Vector4(1, 1, 1, 1), Vector3.Zero, default, new Vector3(size));
        // Pips must be added before the bake, and with the same size as the body, or they would
        // sink in or float.
        AddPips(cube, size);
        StaticBatch.Bake(cube);
        return dice;
    }

    // Pips on the six faces: 1 up, 6 down, 2 front, 5 back, 3 right, 4 left.
    public static void AddPips(SceneObject cube, float size)
    {
        var pip = Material.Rgb(60, 40, 40);
        // Pip centres lie a little outside the face at 0.5 of size, and d below sets the grid step
        // across it.
        var h = size * 0.505f;
        var d = size * 0.25f;
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V, int Count)[]
        {
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 1), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 6),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 2), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 5),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 3), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 4),
        };
        foreach (var (n, u, v, count) in faces)
        {
            foreach (var (x, y) in PipLayout(count))
            {
                var at = n * h + u * x * d + v * y * d;
                // Shrinks the sphere along the face normal only: 0.09 of size across, 0.09 - 0.075
                // = 0.015 outward. Without Abs, faces with a negative normal would get pips
                // stretched to 0.165.
                var flat = Vector3.One * size * 0.09f - new Vector3(MathF.Abs(n.X), MathF.Abs(n.Y), MathF.Abs(n.Z)) * size * 0.075f;
                Part(cube, "Pip" + count, s_sphere, pip, at, default, flat);
            }
        }
    }

    /// <summary>
    /// Grid positions from -1 to 1 along a face's U and V axes. Any count outside 1 to 5 falls
    /// through to the six layout, two columns of three.
    /// </summary>
    private static (float X, float Y)[] PipLayout(int count) => count switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, 1), (-1, 1), (1, -1)],
        5 => [(-1, -1), (1, 1), (-1, 1), (1, -1), (0, 0)],
        _ => [(-1, -1), (1, 1), (-1, 1), (1, -1), (-1, 0), (1, 0)],
    };

    /// <summary>
    /// Kept apart from the reward models: WaypointView switches it on alongside the big kinds and
    /// leaves its scale alone.
    /// </summary>
    public static SceneObject RarePlatform(SceneObject parent)
    {
        var platform = new SceneObject("rarePlatform", parent);
        Part(platform, "Plinth", s_hex, Gold, new Vector3(0, 0.03f, 0), default, new Vector3(0.36f, 0.06f, 0.36f));
        // Starts at 0.0575, slightly inside the plinth that ends at 0.06, so no gap shows between
        // them.
        Part(platform, "Top", s_hex, Material.Rgb(255, 226, 130), new Vector3(0, 0.065f, 0), default, new Vector3(0.3f, 0.015f, 0.3f));
        return platform;
    }

    /// <summary>
    /// Position, rotation and scale are relative to the parent. The returned object lets a caller
    /// reach the renderer, as TokenModel does.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 at, Vector3 euler = default, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        // Scale is nullable because a default Vector3 is zero and would collapse the part; leaving
        // it out means full size.
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Each part gets its own material, so recolouring one leaves the others alone, while the
        // mesh stays shared.
        r.Material = new Material(color, name) { Glossiness = 0.35f };
        return o;
    }
}
