/*
 * Sets out the lawn's props: lanterns with moths, fireflies, stones and mushrooms, grass, the
 * doghouse yard and a far balloon. Build runs these methods in turn under a holder that is still
 * switched off, so the fields set on a component here are in place before it wakes. One seeded
 * Random passes through the fireflies, stones and grass after the sky and clouds have drawn from
 * it, so adding or dropping a draw shifts everything laid out later. Fixed props are baked per
 * group, while whatever moves or hides keeps an object of its own. The results stay in the world's
 * lists and properties.
 */
using System.Numerics;
using Plumo.Engine;

// The props on the lawn. The ring's path ends 5.2 from the middle and the board's cameras stand about 10 out, looking
// in and down: props outside the path stay under 1.1 high, the tall ones stand behind the cameras.
public sealed partial class DogSceneWorld
{
    /// <summary>
    /// Sets the spacing as well as the number: the lanterns share the full circle evenly, and the
    /// moth loop steps through the same range by three.
    /// </summary>
    private const int LanternCount = 7;

    private static readonly Vector4 s_grass = Material.Rgb(146, 210, 116);
    private static readonly Vector4 s_stone = Material.Rgb(156, 158, 166);
    private static readonly Vector4 s_lampColor = Material.Rgb(255, 222, 150);
    private static readonly Vector4 s_lampEmission = new(0.95f, 0.68f, 0.32f, 1f);

    // Garden lanterns behind the cameras' feet, seen across the ring, each with a warm pool of light on the grass. A
    // moth circles some of them.
    private void BuildLanterns(SceneObject holder)
    {
        var root = new SceneObject("Lanterns", holder);
        // Kept for the second loop, where each moth needs the transform of the lamp it circles.
        var lamps = new List<Transform>();
        for (var i = 0; i < LanternCount; i++)
        {
            // The half step keeps a lantern off azimuth 0, which is the +Z axis: with seven, the
            // first stands at about 25.7 degrees and the next ones follow 51.4 degrees apart.
            var azimuth = (i + 0.5f) / LanternCount * MathF.Tau;
            var lantern = new SceneObject("Lantern", root);
            lantern.Transform.LocalPosition = Direction(azimuth, 0) * 11.4f;
            Lit(lantern, "Post", Primitives.Cylinder(0.035f, 0.86f, 10), Material.Rgb(70, 62, 70), new Vector3(0, 0.43f, 0));
            Lit(lantern, "Foot", Primitives.Cylinder(0.09f, 0.06f, 12), Material.Rgb(72, 64, 72), new Vector3(0, 0.03f, 0));
            Lit(lantern, "Cap", Primitives.Cone(0.15f, 0.12f, 12), Material.Rgb(66, 58, 66), new Vector3(0, 1.06f, 0));
            var lamp = Glowing(lantern, "Lamp", Primitives.Sphere(0.1f, 14, 10), s_lampColor, s_lampEmission, new Vector3(0, 0.94f, 0));
            Unlit(lantern, "LampHalo", Primitives.Sphere(0.24f, 14, 10), new Vector4(1f, 0.82f, 0.5f, 0.22f), new Vector3(0, 0.94f, 0));
            // The disc is 0.01 thick and centred at 0.012, so its underside stays 0.007 above the
            // ground and does not coincide with it.
            Unlit(lantern, "LightPool", Primitives.Cylinder(0.95f, 0.01f, 32), new Vector4(1f, 0.8f, 0.45f, 0.16f), new Vector3(0, 0.012f, 0));
            lamps.Add(lamp.Transform);
            Lanterns.Add(lantern);
        }
        // Baked before the moths are added under the same root, so they stay out of the fixed mesh
        // and are free to move.
        StaticBatch.Bake(root);
        // Takes indices 0, 3 and 6, so three of the seven lanterns get a moth; 6 and 0 are
        // neighbours on the circle.
        for (var i = 0; i < LanternCount; i += 3)
        {
            var moth = new SceneObject("Moth", root);
            // Set in world space because the lamp's position is read in world space; the moth
            // starts 0.3 to the side of the lamp it turns around.
            moth.Transform.Position = lamps[i].Position + new Vector3(0.3f, 0.05f, 0);
            moth.Transform.LocalEulerAngles = new Vector3(0, 0, 0);
            Lit(moth, "WingL", Primitives.Sphere(0.05f, 8, 6), Material.Rgb(240, 236, 220), new Vector3(-0.035f, 0, 0), new Vector3(0, 0, 25),
                new Vector3(1f, 0.25f, 0.7f));
            Lit(moth, "WingR", Primitives.Sphere(0.05f, 8, 6), Material.Rgb(240, 236, 220), new Vector3(0.035f, 0, 0), new Vector3(0, 0, -25),
                new Vector3(1f, 0.25f, 0.7f));
            var rotator = moth.AddComponent<ObjectRotator>();
            rotator.targetObject = lamps[i];
            rotator.rotationSpeed = 140f;
            Moths.Add(rotator);
        }
    }

    // Fireflies drifting low over the lawn, inside the ring by the bushes and outside it by the lanterns.
    private void BuildFireflies(SceneObject holder, Random random)
    {
        var root = new SceneObject("Fireflies", holder);
        for (var i = 0; i < 10; i++)
        {
            var azimuth = (float)random.NextDouble() * MathF.Tau;
            // Indices 0, 3, 6 and 9 go inside the ring, 2 to 3.4 from the middle; the other six go
            // outside the path, 5.7 to 8.3 out. Either branch takes one draw, so the choice does
            // not shift the sequence.
            var r = i % 3 == 0 ? 2f + (float)random.NextDouble() * 1.4f : 5.7f + (float)random.NextDouble() * 2.6f;
            var at = Direction(azimuth, 0) * r + new Vector3(0, 0.35f + (float)random.NextDouble() * 0.7f, 0);
            var fly = new SceneObject("Firefly", root);
            fly.Transform.LocalPosition = at;
            Glowing(fly, "Light", Primitives.Sphere(0.03f, 8, 6), Material.Rgb(236, 255, 150), new Vector4(0.75f, 0.95f, 0.3f, 1), Vector3.Zero);
            Unlit(fly, "Glow", Primitives.Sphere(0.085f, 10, 8), new Vector4(0.85f, 1f, 0.45f, 0.3f), Vector3.Zero);
            var floating = fly.AddComponent<FloatingBehavior>();
            floating.startPoint = at;
            // The far end lies up to 0.45 away along X and Z and up to 0.3 above or below the
            // start, so each firefly drifts along its own short line.
            floating.endPoint = at + new Vector3(Spread(random, 0.45f), Spread(random, 0.3f), Spread(random, 0.45f));
            floating.travelTime = 1.6f + (float)random.NextDouble() * 1.6f;
            Fireflies.Add(floating);
        }
    }

    // Stones and glowing mushrooms, each turned and sized by chance when the scene starts; some mushrooms grow low
    // inside the ring, between the bushes.
    private void BuildStones(SceneObject holder, Random random)
    {
        var root = new SceneObject("Stones", holder);
        for (var i = 0; i < 14; i++)
        {
            // Each prop stays in its own fourteenth of the circle. The jitter fills at most 0.7 of
            // a slot, which leaves at least 0.3 of one, about 7.7 degrees, between neighbours.
            var azimuth = (i + (float)random.NextDouble() * 0.7f) / 14f * MathF.Tau;
            // Mushrooms are indices 2, 5, 8 and 11. Of these, 2 and 8 are even and grow inside the
            // ring at 2.2 to 3.1; 5 and 11 fall through to the odd case, 11 to 17 out. Even stones
            // lie at 7.4 to 9.4, odd ones at 11 to 17.
            var r = i % 3 == 2 && i % 2 == 0 ? 2.2f + (float)random.NextDouble() * 0.9f
                : i % 2 == 0 ? 7.4f + (float)random.NextDouble() * 2f : 11f + (float)random.NextDouble() * 6f;
            var prop = new SceneObject(i % 3 == 2 ? "Mushrooms" : "Stone", root);
            prop.Transform.LocalPosition = Direction(azimuth, 0) * r;
            if (i % 3 == 2) Mushrooms(prop);
            else
            {
                Lit(prop, "Rock", Primitives.Sphere(0.26f, 12, 8), s_stone, new Vector3(0, 0.06f, 0), scale: new Vector3(1.3f, 0.55f, 1f));
                Lit(prop, "Pebble", Primitives.Sphere(0.13f, 10, 6), s_stone, new Vector3(0.3f, 0.03f, 0.12f),
                    scale: new Vector3(1.2f, 0.6f, 1f));
            }
            // Baked under the prop, so the random turn and size at start move the one mesh with it.
            StaticBatch.Bake(prop);
            prop.AddComponent<RandomRotation>().distance = 180f;
            var size = prop.AddComponent<RandomSize>();
            (size.multiReduceSize, size.multiGrowthSize) = (0.75f, 1.45f);
            Stones.Add(prop);
        }
    }

    private static void Mushrooms(SceneObject prop)
    {
        // Makes a small cluster: the outer two are 0.12 high at x -0.13 and 0.13, the middle one
        // is 0.19 high and set 0.1 forward in Z.
        for (var k = 0; k < 3; k++)
        {
            var at = new Vector3((k - 1) * 0.13f, 0, (k % 2) * 0.1f);
            var h = 0.12f + k % 2 * 0.07f;
            // Raised by half its height so that the foot rests on the ground whatever h is; the
            // cap is then centred on the stem's top.
            Lit(prop, "Stem", Primitives.Cylinder(0.025f, h, 8), Material.Rgb(246, 238, 222), at + new Vector3(0, h / 2f, 0));
            // Glowing takes no scale, so the cap is flattened on the object it returns. This has
            // to happen before the caller bakes the prop.
            Glowing(prop, "Cap", Primitives.Sphere(0.07f, 12, 8), Material.Rgb(120, 220, 230), new Vector4(0.12f, 0.42f, 0.5f, 1), at + new Vector3(0, h, 0))
                .Transform.LocalScale = new Vector3(1f, 0.55f, 1f);
        }
    }

    // Grass tufts in patches over the lawn outside the path, each patch one draw; the far ones rest (the terrain's
    // draw distance).
    private void BuildGrass(SceneObject holder, Random random)
    {
        var root = new SceneObject("Lawn", holder);
        var terrain = root.AddComponent<Terrain>();
        // One mesh shared by all the blades: 86 tufts in each of 10 sectors, three blades a tuft,
        // makes 2580.
        var blade = Primitives.Cone(0.022f, 0.15f, 5);
        // The bands meet edge to edge. The tuft count is per sector and hardly grows while the
        // area does, so the grass thins outwards.
        var bands = new (float Inner, float Outer, int Tufts)[] { (5.4f, 10f, 26), (10f, 17f, 30), (17f, 27f, 30) };
        const int sectors = 10;
        foreach (var (inner, outer, tufts) in bands)
        {
            for (var s = 0; s < sectors; s++)
            {
                var mid = (s + 0.5f) / sectors * MathF.Tau;
                var patch = new SceneObject("GrassPatch", root);
                // The patch's origin is the middle of its sector, 7.7 out for the first band,
                // which gives each patch a position of its own.
                patch.Transform.LocalPosition = Direction(mid, 0) * ((inner + outer) / 2f);
                for (var t = 0; t < tufts; t++)
                {
                    // Falls anywhere within the sector: s = 3 covers 108 to 144 degrees.
                    var a = (s + (float)random.NextDouble()) / sectors * MathF.Tau;
                    var r = inner + (float)random.NextDouble() * (outer - inner);
                    // Turns a place on the lawn into one relative to the patch. Plain subtraction
                    // is enough only while the patch is neither turned nor scaled.
                    var at = Direction(a, 0) * r - patch.Transform.LocalPosition;
                    for (var b = 0; b < 3; b++)
                    {
                        // The middle blade (b = 1) stands upright; the other two tilt by 18 and 12
                        // degrees in opposite senses, so the tuft fans out.
                        var lean = new Vector3((b - 1) * 18f, b * 120f, (b - 1) * -12f);
                        Lit(patch, "Blade", blade, s_grass, at + new Vector3((b - 1) * 0.02f, 0.06f, (b % 2) * 0.02f), lean);
                    }
                }
                // Baked patch by patch, not once for the lawn, so that the terrain can handle each
                // one separately.
                StaticBatch.Bake(patch);
                terrain.detailPatches.Add(patch);
            }
        }
        root.AddComponent<TerrainDistance>().drawDistance = GrassDrawDistance;
        Grass = terrain;
    }

    // The doghouse behind the far side of the ring from where a new dog starts, with the places a dog of the yard
    // goes: the bowls, the bed and the spots around them, marked for whoever lays the yard out.
    private void BuildYard(SceneObject holder)
    {
        var root = new SceneObject("Yard", holder);
        root.Transform.LocalPosition = new Vector3(-1.5f, 0, -11.2f);
        // Seen from the yard, the middle of the ring lies about 7.6 degrees off its Z axis, so
        // this turn points the door side, +Z, at the board.
        root.Transform.LocalEulerAngles = new Vector3(0, 8f, 0);
        var house = new SceneObject("Doghouse", root);
        Lit(house, "Walls", Primitives.Box(new Vector3(1.2f, 0.85f, 1.1f)), Material.Rgb(214, 92, 76), new Vector3(0, 0.43f, 0));
        Lit(house, "RoofL", Primitives.Box(new Vector3(0.86f, 0.09f, 1.3f)), Material.Rgb(92, 70, 84), new Vector3(-0.3f, 1.06f, 0), new Vector3(0, 0, 38));
        Lit(house, "RoofR", Primitives.Box(new Vector3(0.86f, 0.09f, 1.3f)), Material.Rgb(92, 70, 84), new Vector3(0.3f, 1.06f, 0), new Vector3(0, 0, -38));
        // A three-sided cylinder serves as a prism. Turned 90 degrees about X it runs along the
        // depth of the house, and the Z scale of 0.42 then flattens its height.
        Lit(house, "Gable", Primitives.Cylinder(0.6f, 1.08f, 3), Material.Rgb(214, 92, 76), new Vector3(0, 0.86f, 0), new Vector3(90, 0, 0),
            new Vector3(1f, 1f, 0.42f));
        Lit(house, "Door", Primitives.Capsule(0.24f, 0.72f, 12, 8), Material.Rgb(46, 34, 40), new Vector3(0, 0.3f, 0.53f), scale: new Vector3(1f, 1f, 0.1f));
        Lit(house, "Bone", Primitives.Capsule(0.04f, 0.3f, 8, 4), Material.Rgb(250, 244, 230), new Vector3(0, 0.74f, 0.56f), new Vector3(0, 0, 90));
        Lit(house, "Bowl", Primitives.Cylinder(0.17f, 0.08f, 16, 0.21f), Material.Rgb(80, 150, 230), new Vector3(0.95f, 0.04f, 0.7f));
        // The bowl's rim is at 0.08; the water, 0.01 thick and centred at 0.085, lies just on top
        // of it.
        Lit(house, "Water", Primitives.Cylinder(0.17f, 0.01f, 16), Material.Rgb(170, 220, 255), new Vector3(0.95f, 0.085f, 0.7f));
        Lit(house, "Bowl2", Primitives.Cylinder(0.17f, 0.08f, 16, 0.21f), Material.Rgb(236, 96, 110), new Vector3(1.4f, 0.04f, 0.55f));
        Lit(house, "Food", Primitives.Sphere(0.16f, 12, 6), TileModels.Kibble, new Vector3(1.4f, 0.08f, 0.55f), scale: new Vector3(1f, 0.35f, 1f));
        Lit(house, "Bed", Primitives.Torus(0.3f, 0.1f, 20, 8), Material.Rgb(120, 130, 210), new Vector3(-1.2f, 0.06f, 0.5f), scale: new Vector3(1f, 0.7f, 1f));
        Lit(house, "Cushion", Primitives.Cylinder(0.3f, 0.04f, 20), Material.Rgb(170, 178, 240), new Vector3(-1.2f, 0.04f, 0.5f));
        // Only the house is baked, before the points exist, so their marks keep renderers that can
        // be hidden one by one.
        StaticBatch.Bake(house);

        // Given in the yard's space, which the house shares as it sits at the yard's origin. The
        // fourth point is the bed's place, and the last two stand 0.25 in front of the bowls.
        // Moving that furniture means moving these too.
        var points = new Vector3[]
        {
            new(-0.3f, 0, 1.2f), new(0.5f, 0, 1.5f), new(-1.8f, 0, 1.1f), new(-1.2f, 0, 0.5f), new(-1.25f, 0, 0.35f),
            new(1.9f, 0, 1.3f), new(0.2f, 0, 2f), new(0.95f, 0, 0.95f), new(1.4f, 0, 0.8f),
        };
        var ai = root.AddComponent<DogAI>();
        foreach (var p in points)
        {
            var point = new SceneObject("DogPoint", root);
            point.Transform.LocalPosition = p;
            var mark = Lit(point, "Mark", Primitives.Cone(0.06f, 0.16f, 8), Material.Rgb(255, 140, 40), new Vector3(0, 0.08f, 0));
            mark.AddComponent<HideRendererOnVisible>().renderer = mark.GetComponent<MeshRenderer>();
            ai.dogPoint.Add(point.Transform);
        }
        Yard = ai;
    }

    // A hot-air balloon far over the hills, where the throw waits.
    private void BuildBalloon(SceneObject holder)
    {
        var root = new SceneObject("BalloonThrow", holder);
        var balloon = new SceneObject("Balloon", root);
        Lit(balloon, "Envelope", Primitives.Sphere(4f, 20, 14), Material.Rgb(255, 128, 110), new Vector3(0, 5f, 0), scale: new Vector3(1f, 1.15f, 1f));
        Lit(balloon, "Band", Primitives.Cylinder(4.05f, 1.2f, 20), Material.Rgb(255, 214, 110), new Vector3(0, 5f, 0));
        Lit(balloon, "Basket", Primitives.Box(new Vector3(1.2f, 1f, 1.2f)), Material.Rgb(150, 100, 64), new Vector3(0, -0.2f, 0));
        // Baked under the balloon, not the root, so the mesh travels with the transform handed to
        // the throw.
        StaticBatch.Bake(balloon);
        var throwing = root.AddComponent<Throw>();
        throwing.throwObject = balloon.Transform;
        // About 194 from the middle, beyond the clouds and the dome of stars at 150.
        throwing.throwEndPoint = new Vector3(40f, 3f, 190f);
        Balloon = throwing;
    }

    /// <summary>
    /// Maps one draw from 0 up to 1 onto -reach up to reach: a draw of 0.75 with a reach of 0.45
    /// gives 0.225.
    /// </summary>
    private static float Spread(Random random, float reach) => ((float)random.NextDouble() * 2f - 1f) * reach;
}
