using System.Numerics;
using Plumo.Engine;

// The shelter's little village: a green with a path, a few trees, a row of homes and the main building in its
// levels. It stands apart from the dog's board so that neither shows in the other's cameras; the build camera is
// put in front of it.
public partial class BuildManager
{
    /// <summary>Where the village stands in the world, beside the dog's board.</summary>
    public static readonly Vector3 Site = new(-80, 0, 0);

    private static readonly Vector4 s_grass = Material.Rgb(142, 206, 110);
    private static readonly Vector4 s_path = Material.Rgb(238, 214, 170);
    private static readonly Vector4 s_wall = Material.Rgb(255, 244, 226);
    private static readonly Vector4 s_roof = Material.Rgb(226, 92, 84);
    private static readonly Vector4 s_door = Material.Rgb(132, 84, 52);
    private static readonly Vector4 s_glass = Material.Rgb(176, 224, 255);
    private static readonly Vector4[] s_houseColors =
        [Material.Rgb(255, 206, 140), Material.Rgb(170, 214, 250), Material.Rgb(255, 186, 200), Material.Rgb(196, 232, 170), Material.Rgb(214, 196, 250)];

    // Homes in building order: the front pair first, then outward around the green.
    private static readonly Vector3[] s_housePlaces = [new(-2.8f, 0, -1.6f), new(3.1f, 0, -1.6f), new(-4f, 0, 1.5f), new(4.4f, 0, 1.5f), new(-2.4f, 0, -4.6f)];

    private Transform? m_lookAt;

    private static Vector3 HousePlace(int i) =>
        i < s_housePlaces.Length ? s_housePlaces[i] : new Vector3((i % 2 == 0 ? 1 : -1) * (5.6f + i / 2 - 2), 0, 4.2f + i / 2 - 2);

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 at, float yaw = 0) =>
        TileModels.Part(parent, name, mesh, color, at, new Vector3(0, yaw, 0));

    // The ground, the path and the trees that are always there.
    private void BuildGrounds(SceneObject root)
    {
        Part(root, "Green", Primitives.Cylinder(9.5f, 0.2f, 48), s_grass, new Vector3(0, -0.1f, 0));
        Part(root, "Path", Primitives.Box(new Vector3(1.4f, 0.02f, 7.5f)), s_path, new Vector3(0, 0.01f, -3.4f));
        foreach (var (x, z, h) in new[] { (-7.2f, 5.6f, 2.2f), (7f, 5f, 2.6f), (-8f, 1.8f, 1.8f), (7.8f, 0.8f, 2f), (2.8f, 7.2f, 2.4f) })
        {
            var tree = new SceneObject("Tree", root);
            tree.Transform.LocalPosition = new Vector3(x, 0, z);
            Part(tree, "Trunk", Primitives.Cylinder(0.16f, h * 0.4f, 10), s_door, new Vector3(0, h * 0.2f, 0));
            Part(tree, "Crown", Primitives.Cone(0.8f, h, 12), Material.Rgb(84, 164, 96), new Vector3(0, h * 0.4f + h * 0.5f, 0));
        }
        m_lookAt = new SceneObject("LookAt", root).Transform;
        m_lookAt.LocalPosition = new Vector3(0, 0.2f, 1.2f);
    }

    // One home, its origin on the ground, so that it grows up out of the grass.
    private static SceneObject BuildHouse(SceneObject root, int i)
    {
        var house = new SceneObject($"House {i}", root);
        house.Transform.LocalPosition = HousePlace(i);
        house.Transform.LocalEulerAngles = new Vector3(0, HousePlace(i).X < 0 ? 18 : -18, 0);
        Part(house, "Walls", Primitives.RoundedBox(new Vector3(1.3f, 1f, 1.2f), 0.06f), s_houseColors[i % s_houseColors.Length], new Vector3(0, 0.5f, 0));
        Part(house, "Roof", Primitives.Cone(1.05f, 0.8f, 4), s_roof, new Vector3(0, 1.4f, 0), 45);
        Part(house, "Door", Primitives.Box(new Vector3(0.32f, 0.52f, 0.05f)), s_door, new Vector3(-0.2f, 0.26f, -0.61f));
        Part(house, "Window", Primitives.Box(new Vector3(0.28f, 0.28f, 0.04f)), s_glass, new Vector3(0.3f, 0.6f, -0.61f));
        return house;
    }

    // The main building at a level: it widens, rises, gains wings and at last a tower with a flag.
    private static ShelterReferences BuildShelterLevel(SceneObject root, int level)
    {
        var building = new SceneObject($"Shelter {level + 1}", root);
        building.Transform.LocalPosition = new Vector3(0, 0, 3.4f);
        var width = 2.6f + 0.4f * Math.Min(level, 1);
        var height = level == 0 ? 1.5f : 2.3f;
        Part(building, "Walls", Primitives.RoundedBox(new Vector3(width, height, 2f), 0.08f), s_wall, new Vector3(0, height / 2, 0));
        Part(building, "Roof", Primitives.Cone(width * 0.78f, 1.1f, 4), s_roof, new Vector3(0, height + 0.55f, 0), 45);
        Part(building, "Door", Primitives.Box(new Vector3(0.6f, 0.9f, 0.06f)), s_door, new Vector3(0, 0.45f, -1.02f));
        for (var w = 0; w < (level == 0 ? 2 : 4); w++)
        {
            var x = (w % 2 == 0 ? -1 : 1) * width * 0.3f;
            var y = w < 2 ? 0.85f : 1.75f;
            Part(building, "Window", Primitives.Box(new Vector3(0.42f, 0.42f, 0.05f)), s_glass, new Vector3(x, y, -1.02f));
        }
        if (level >= 2)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Part(building, "Wing", Primitives.RoundedBox(new Vector3(1.5f, 1.4f, 1.7f), 0.06f), s_wall, new Vector3(side * (width / 2 + 0.75f), 0.7f, 0.1f));
                Part(building, "WingRoof", Primitives.Cone(1.2f, 0.7f, 4), s_roof, new Vector3(side * (width / 2 + 0.75f), 1.75f, 0.1f), 45);
            }
        }
        if (level >= 3)
        {
            Part(building, "Tower", Primitives.Cylinder(0.42f, 1.6f, 16), s_wall, new Vector3(0, height + 1.3f, 0.5f));
            Part(building, "Pole", Primitives.Cylinder(0.04f, 1f, 8), s_door, new Vector3(0, height + 2.6f, 0.5f));
            Part(building, "Flag", Primitives.Box(new Vector3(0.55f, 0.34f, 0.03f)), Material.Rgb(255, 196, 60), new Vector3(0.3f, height + 2.9f, 0.5f));
        }
        var logo = new SceneObject("Logo", building);
        logo.Transform.LocalPosition = new Vector3(0, height * 0.8f, -1.05f);
        return new ShelterReferences { building = building, shelterImage = logo };
    }

    /// <summary>The village's own camera draws into <see cref="View"/> while the build page shows it.</summary>
    public RenderTarget? View { get; private set; }

    private Camera? m_viewCamera;

    // The camera stands in front of the village, a little above it, and sees only the village's layer, so that the
    // page can show the village over whatever page lies under it.
    private void BuildViewCamera(SceneObject root)
    {
        View = new RenderTarget(ViewWidth, ViewHeight, "village");
        var o = new SceneObject("VillageCamera", root);
        o.Transform.LocalPosition = ViewFrom;
        o.Transform.LookAt(m_lookAt!.Position);
        m_viewCamera = o.AddComponent<Camera>();
        m_viewCamera.FieldOfView = 56;
        m_viewCamera.TargetTexture = View;
        m_viewCamera.CullingMask = Layers.Mask(VillageLayer);
        m_viewCamera.Clear = CameraClear.Sky;
        m_viewCamera.Enabled = false;
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Owner.Layer = VillageLayer;
    }

    /// <summary>The village is drawn for the build page while it shows, and not at all otherwise.</summary>
    public void SetViewShown(bool shown)
    {
        if (m_viewCamera != null) m_viewCamera.Enabled = shown;
    }

    private static readonly Vector3 ViewFrom = new(1.5f, 7.5f, -14.5f);
    public const int VillageLayer = 22;
    public const int ViewWidth = 540;
    public const int ViewHeight = 960;

    /// <summary>The main camera's build view stands where the village's own camera does.</summary>
    public void BindCamera()
    {
        if (m_lookAt == null) return;
        foreach (var entry in CamerasController.cameras)
        {
            if (entry.cameraType != CameraType.BuildCam || !IsAlive(entry.camera)) continue;
            entry.camera.Follow = null;
            entry.camera.LookAt = m_lookAt;
            entry.camera.Transform.Position = Owner.Transform.Position + ViewFrom;
            entry.camera.FieldOfView = 56;
        }
    }
}
