using Plumo.Engine;

/// <summary>
/// The tutorial's second camera: drawn over the page with only the "FTUEDog" layer, it lifts the dog above a dimmed
/// screen while the dog's bubble says a tutorial line. It copies the main camera's pose so the dog stays where it was.
/// Main thread only.
/// </summary>
public sealed class FTUEIngameCamera : Component
{
    /// <summary>The layer the tutorial camera draws; clear of the dog displays' layers (from 24) and the scenes' own.</summary>
    public const int FTUEDogLayer = 23;

    public Camera? camera;

    /// <summary>The tutorial camera is in use.</summary>
    public static bool IsShowing { get; private set; }

    /// <summary>No dog is lifted: a camera of a scene that is gone cannot close itself.</summary>
    public static void ForgetShowing() => IsShowing = false;

    /// <summary>Builds the camera, off, under <paramref name="parent"/>.</summary>
    public static FTUEIngameCamera Build(SceneObject parent)
    {
        var o = new SceneObject("FTUEIngameCamera", parent);
        var cam = o.AddComponent<Camera>();
        cam.DrawOverUi = true;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.Mask(FTUEDogLayer);
        cam.Enabled = false;
        var ftue = o.AddComponent<FTUEIngameCamera>();
        ftue.camera = cam;
        return ftue;
    }

    /// <summary>Lifts <paramref name="target"/> (and its descendants); <paramref name="keep"/>, when given, stays on the ordinary layer.</summary>
    public void FocusOnObject(SceneObject target, SceneObject? keep)
    {
        if (camera != null) camera.Enabled = true;
        target.SetLayerRecursively(FTUEDogLayer);
        keep?.SetLayerRecursively(Layers.Default);
        IsShowing = true;
        CopyMainCameraTransform();
    }

    public void CopyMainCameraTransform()
    {
        if (camera == null || MainCamera() is not { } main) return;
        camera.Transform.Position = main.Transform.Position;
        camera.Transform.Rotation = main.Transform.Rotation;
        camera.Transform.LocalScale = main.Transform.LocalScale;
        camera.FieldOfView = main.FieldOfView;
    }

    public void CloseCamera(SceneObject target)
    {
        IsShowing = false;
        if (camera != null) camera.Enabled = false;
        target.SetLayerRecursively(Layers.Default);
    }

    public bool IsFTUEActive() => camera is { Enabled: true };

    // The main camera, never this one (which draws to the window too).
    private Camera? MainCamera()
    {
        var main = Camera.Main;
        if (main != camera) return main;
        foreach (var c in Camera.AllCameras) if (c != camera && c.TargetTexture == null) return c;
        return null;
    }
}
