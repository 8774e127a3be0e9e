using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The dog scene's world around the board, as a scene file would hold it: the sky and its lights, the clouds, the
/// garden lanterns with their moths, fireflies, stones and mushrooms, the lawn's grass, the doghouse yard and a
/// balloon far off. Everything stands outside the ring of tiles or low inside it, so no prop comes between a camera
/// and the dog. Main thread only.
/// </summary>
public sealed partial class DogSceneWorld
{
    public const float GrassDrawDistance = 24f;
    public const float DayHours = 15.5f;
    public const float NightHours = 22f;

    public Enviroment Enviroment { get; private set; } = null!;
    public Clouds Clouds { get; private set; } = null!;
    public UIFaceCamera MoonHalo { get; private set; } = null!;
    public List<SceneObject> Lanterns { get; } = new();
    public List<ObjectRotator> Moths { get; } = new();
    public List<FloatingBehavior> Fireflies { get; } = new();
    public List<SceneObject> Stones { get; } = new();
    public Terrain Grass { get; private set; } = null!;
    public DogAI Yard { get; private set; } = null!;
    public Throw Balloon { get; private set; } = null!;

    /// <summary>Builds the world under <paramref name="root"/>; its objects wake together once all is set.</summary>
    public static DogSceneWorld Build(SceneObject root)
    {
        var holder = new SceneObject("World", root);
        holder.SetActive(false);
        // One seed: the scene is laid out the same way every time, as a scene file would be.
        var random = new Random(23);
        var world = new DogSceneWorld();
        world.BuildSky(holder, random);
        world.BuildClouds(holder, random);
        world.BuildLanterns(holder);
        world.BuildFireflies(holder, random);
        world.BuildStones(holder, random);
        world.BuildGrass(holder, random);
        world.BuildYard(holder);
        world.BuildBalloon(holder);
        // Lanterns, stones, mushrooms, the yard: merged per material; the clouds, moths and balloon move apart.
        StaticGeometry.Merge(holder);
        holder.SetActive(true);
        return world;
    }

    // The day light is the afternoon sun the scene always had; the night light a bright moon from high up, strong
    // enough that the board reads as well as by day, in blue.
    private void BuildSky(SceneObject holder, Random random)
    {
        var env = new SceneObject("Enviroment", holder).AddComponent<Enviroment>();
        var day = new SceneObject("DayLight", env.Owner);
        day.AddComponent<Light>().TimeOfDay = DayHours;
        var dayLook = Skybox.FromLighting("Day");
        var night = new SceneObject("NightLight", env.Owner);
        var moonLight = night.AddComponent<Light>();
        moonLight.TimeOfDay = NightHours;
        moonLight.Color = new Vector4(0.72f, 0.78f, 1f, 1f);
        moonLight.Intensity = 0.7f;
        night.Transform.LocalEulerAngles = new Vector3(62f, 160f, 0);
        var nightLook = new Skybox
        {
            name = "Night",
            top = Material.Rgb(26, 34, 84),
            horizon = Material.Rgb(72, 76, 142),
            ambientSky = new Vector4(0.28f, 0.32f, 0.54f, 1f),
            ambientGround = new Vector4(0.16f, 0.15f, 0.26f, 1f),
            dome = NightDome(env.Owner, random),
        };
        env.skyboxes.AddRange([dayLook, nightLook]);
        env.dayLight = day;
        env.nightLight = night;
        MoonHalo = nightLook.dome.GetComponentInChildren<UIFaceCamera>(includeInactive: true)!;
        Enviroment = env;
    }

    // The board's cameras look down at the dog and see only a band of sky over the lawn's far edge, a little below
    // their own height: the stars start there, most of them low, and the moon rises there, its halo always facing
    // the camera.
    private static SceneObject NightDome(SceneObject parent, Random random)
    {
        var dome = new SceneObject("NightSky", parent);
        var stars = new SceneObject("Stars", dome);
        for (var i = 0; i < 160; i++)
        {
            var azimuth = (float)random.NextDouble() * MathF.Tau;
            var at = Direction(azimuth, 0) * 150f + new Vector3(0, MathF.Pow((float)random.NextDouble(), 2.2f) * 40f - 6f, 0);
            var bright = random.Next(3) == 0;
            Unlit(stars, "Star", Primitives.Sphere(bright ? 0.6f : 0.4f, 6, 4),
                bright ? Material.Rgb(255, 250, 220) : Material.Rgb(200, 210, 255), at);
        }
        StaticBatch.Bake(stars);

        var moonAt = Direction(172f * MathUtil.Deg2Rad, 0) * 120f + new Vector3(0, -1.5f, 0);
        Unlit(dome, "Moon", Primitives.Sphere(3.2f, 24, 16), Material.Rgb(255, 248, 222), moonAt);
        var halo = new SceneObject("MoonHalo", dome);
        halo.Transform.LocalPosition = moonAt;
        halo.AddComponent<UIFaceCamera>();
        // Discs whose faces look along the halo's forward, which looks where the camera looks.
        Unlit(halo, "Glow", Primitives.Cylinder(6f, 0.01f, 40), new Vector4(0.7f, 0.78f, 1f, 0.16f), Vector3.Zero, new Vector3(90, 0, 0));
        Unlit(halo, "Glow", Primitives.Cylinder(10.5f, 0.01f, 40), new Vector4(0.6f, 0.68f, 1f, 0.07f), Vector3.Zero, new Vector3(90, 0, 0));
        return dome;
    }

    // Low banks of cloud far off on the horizon, in the band of sky the cameras see, turned slowly by the clouds'
    // component: a flat base of wide puffs with rounder ones on top.
    private void BuildClouds(SceneObject holder, Random random)
    {
        var root = new SceneObject("Clouds", holder);
        for (var i = 0; i < 9; i++)
        {
            var azimuth = (i + (float)random.NextDouble() * 0.6f) / 9f * MathF.Tau;
            var at = Direction(azimuth, 0) * (96f + (float)random.NextDouble() * 18f) + new Vector3(0, -3.5f + (float)random.NextDouble() * 1.5f, 0);
            var cloud = new SceneObject("Cloud", root);
            cloud.Transform.LocalPosition = at;
            cloud.Transform.LocalEulerAngles = new Vector3(0, azimuth * MathUtil.Rad2Deg + 90f, 0);
            var puffs = 5 + random.Next(3);
            for (var k = 0; k < puffs; k++)
            {
                // Big puffs in the middle, small at the ends; the middle ones rise a little over the rest.
                var edge = MathF.Abs(k - (puffs - 1) / 2f) / ((puffs - 1) / 2f);
                var r = (3.4f - edge * 1.6f) * (0.85f + (float)random.NextDouble() * 0.3f);
                var x = (k - (puffs - 1) / 2f) * 3.1f;
                Lit(cloud, "Puff", Primitives.Sphere(r, 18, 10), Material.Rgb(240, 244, 255), new Vector3(x, (1f - edge) * 1.1f, Spread(random, 0.8f)),
                    scale: new Vector3(1.35f, 0.6f, 0.8f));
            }
        }
        StaticBatch.Bake(root);
        Clouds = root.AddComponent<Clouds>();
    }

    private static Vector3 Direction(float azimuth, float elevation) =>
        new(MathF.Sin(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(azimuth) * MathF.Cos(elevation));

    private static SceneObject Lit(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 at, Vector3 euler = default,
        Vector3? scale = null) => TileModels.Part(parent, name, mesh, color, at, euler, scale);

    private static SceneObject Unlit(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 at, Vector3 euler = default)
    {
        var part = TileModels.Part(parent, name, mesh, color, at, euler);
        part.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        return part;
    }

    private static SceneObject Glowing(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector4 emission, Vector3 at)
    {
        var part = TileModels.Part(parent, name, mesh, color, at);
        var material = part.GetComponent<MeshRenderer>()!.Material;
        material.EmissionColor = emission;
        material.EmissionEnabled = true;
        return part;
    }
}
