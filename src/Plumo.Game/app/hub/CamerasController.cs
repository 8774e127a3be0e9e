using System.Numerics;
using Plumo.Engine;

/// <summary>The views of the 3D scene a page can ask for.</summary>
public enum CameraType
{
    MyDogsCam = 0,
    AdoptedCam = 1,
    IdleCam = 2,
    WalkCam = 3,
    BuildCam = 4,
    PetCam = 5,
    FetchCam = 6,
    MyDogsToMainGame = 7,
    FrontCam = 8,
    ShippedCam = 9,
    PettingCam = 10,
    MapCam = 11,
    PetYourDog = 12,
    MiniGameGoodBadFood = 13,
    ShelterBirdsEyeView = 14,
}

/// <summary>
/// The switch by which pages choose the view of the 3D scene: the virtual camera of the asked type gets the high
/// priority, every other the low one, and the rig blends to the winner. Main thread only.
/// </summary>
public sealed partial class CamerasController : Component
{
    public const int SelectedPriority = 10;
    public const int OtherPriority = 1;

    /// <summary>A virtual camera of the rig and the view it frames.</summary>
    public readonly record struct VirtualCamera(Plumo.Engine.VirtualCamera camera, CameraType cameraType);

    public List<VirtualCamera> _cameras { get; set; } = new();

    /// <summary>The scene's cameras, copied when the component is created; replaced on every scene load.</summary>
    public static IReadOnlyList<VirtualCamera> cameras { get; private set; } = [];

    /// <summary>
    /// Raises the camera of <paramref name="cameraType"/> and lowers the others, then restarts every virtual camera
    /// so the rig takes them up afresh. A type no entry has leaves every camera low.
    /// </summary>
    public static void SelectCamera(CameraType cameraType)
    {
        foreach (var entry in cameras)
        {
            if (!Component.IsAlive(entry.camera)) continue;
            entry.camera.Priority = entry.cameraType == cameraType ? SelectedPriority : OtherPriority;
            entry.camera.Owner.SetActive(false);
            entry.camera.Owner.SetActive(true);
        }
    }

    protected override void OnCreate() => cameras = _cameras.ToArray();
}

/// <summary>A scene singleton that holds the snack effect object of the 3D scene.</summary>
public sealed class CameraEffect : Component
{
    public static CameraEffect? instance { get; private set; }

    /// <summary>The snack effect; the board hides it while it shows the shelter's name.</summary>
    public SceneObject? plumos { get; set; }

    protected override void OnCreate()
    {
        if (IsAlive(instance) && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
