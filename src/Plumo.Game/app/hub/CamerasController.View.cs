using System.Numerics;
using Plumo.Engine;

public sealed partial class CamerasController
{
    // Where each view stands and what it looks at, around the dog at the origin (metres, +Z into the scene).
    private static readonly (CameraType Type, Vector3 Position, Vector3 LookAt, float FieldOfView)[] s_views =
    [
        (CameraType.MyDogsCam, new(0, 1.6f, -4.2f), new(0, 0.5f, 0), 45),
        (CameraType.AdoptedCam, new(1.5f, 1.4f, -3.5f), new(0, 0.5f, 0), 45),
        (CameraType.IdleCam, new(0, 1.3f, -3f), new(0, 0.45f, 0), 45),
        (CameraType.WalkCam, new(0, 2.2f, -5f), new(0, 0.4f, 1), 50),
        (CameraType.BuildCam, new(0, 6f, -8f), new(0, 0, 0), 50),
        (CameraType.PetCam, new(0, 1f, -1.8f), new(0, 0.5f, 0), 40),
        (CameraType.FetchCam, new(0, 1.8f, -6f), new(0, 0.3f, 3), 55),
        (CameraType.MyDogsToMainGame, new(0, 3f, -6f), new(0, 0.5f, 0), 50),
        (CameraType.FrontCam, new(0, 0.9f, -2.2f), new(0, 0.55f, 0), 40),
        (CameraType.ShippedCam, new(-2f, 1.5f, -3.5f), new(0, 0.5f, 0), 45),
        (CameraType.PettingCam, new(0.4f, 0.9f, -1.4f), new(0, 0.6f, 0), 38),
        (CameraType.MapCam, new(0, 25f, -10f), new(0, 0, 0), 45),
        (CameraType.PetYourDog, new(0, 1.1f, -2f), new(0, 0.5f, 0), 40),
        (CameraType.MiniGameGoodBadFood, new(0, 1.4f, -2.5f), new(0, 0.3f, 0), 45),
        (CameraType.ShelterBirdsEyeView, new(0, 14f, -4f), new(0, 0, 0), 50),
    ];

    /// <summary>
    /// Builds the camera rig under <paramref name="parent"/>: the main camera with its brain, one virtual camera per
    /// view (the home view first in charge), the controller and the snack effect holder.
    /// </summary>
    public static CamerasController Create(SceneObject parent)
    {
        var rig = new SceneObject("Cameras", parent);
        var main = new SceneObject("MainCamera", rig) { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>().DefaultBlend = 0.8f;
        var entries = new List<VirtualCamera>();
        foreach (var (type, position, lookAt, fov) in s_views)
        {
            var o = new SceneObject("VCam" + type, rig);
            o.Transform.LocalPosition = position;
            o.Transform.LookAt(lookAt);
            var camera = o.AddComponent<Plumo.Engine.VirtualCamera>();
            camera.FieldOfView = fov;
            camera.Priority = type == CameraType.MyDogsCam ? SelectedPriority : OtherPriority;
            entries.Add(new VirtualCamera(camera, type));
        }
        var effect = new SceneObject("PlumosEffect", rig);
        rig.AddComponent<CameraEffect>().plumos = effect;
        var controller = rig.AddComponent<CamerasController>();
        controller._cameras = entries;
        return controller;
    }
}
