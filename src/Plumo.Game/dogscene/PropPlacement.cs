using System.Numerics;
using Plumo.Engine;

// Props that settle once, and the lawn's detail: what makes a scene of repeated parts look grown rather than placed.

/// <summary>At start turns its object by a random yaw within ±<see cref="distance"/> degrees. Main thread only.</summary>
public sealed class RandomRotation : Component
{
    public float distance;

    protected override void Start()
    {
        var yaw = ((float)Extensions.rng.NextDouble() * 2f - 1f) * distance;
        // About the parent's vertical, the last of the Euler turns: a tilted prop keeps its tilt.
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
    }
}

/// <summary>At start scales its object by a random factor between the two bounds. Main thread only.</summary>
public sealed class RandomSize : Component
{
    public float multiReduceSize = 1f;
    public float multiGrowthSize = 5f;

    protected override void Start() =>
        Transform.LocalScale *= MathUtil.Lerp(multiReduceSize, multiGrowthSize, (float)Extensions.rng.NextDouble());
}

/// <summary>
/// A helper's mark that only the one placing the scene should see: its renderer turns off as soon as any camera
/// has it in view. Main thread only.
/// </summary>
public sealed class HideRendererOnVisible : Component
{
    public MeshRenderer? renderer;

    protected override void LateUpdate()
    {
        if (renderer == null || !renderer.IsActiveAndEnabled) return;
        var bounds = renderer.Bounds;
        var cameras = Camera.AllCameras;
        // By index: the list is read through its interface, whose enumerator would be a new object every frame.
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || !Layers.Contains(camera.CullingMask, Owner.Layer) || !camera.MayShow(bounds)) continue;
            renderer.Enabled = false;
            return;
        }
    }
}

/// <summary>
/// The lawn's detail objects (grass tufts, small flowers) in patches; a patch is drawn only while the main camera is
/// within <see cref="detailObjectDistance"/> of it, so far patches cost nothing. Main thread only.
/// </summary>
public sealed class Terrain : Component
{
    public float detailObjectDistance = 250f;
    public List<SceneObject> detailPatches = [];

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var eye = camera.Transform.Position;
        var reach = detailObjectDistance * detailObjectDistance;
        foreach (var patch in detailPatches)
        {
            var near = Vector3.DistanceSquared(patch.Transform.Position, eye) <= reach;
            if (patch.ActiveSelf != near) patch.SetActive(near);
        }
    }
}

/// <summary>At start sets its terrain's detail draw distance. Main thread only.</summary>
public sealed class TerrainDistance : Component
{
    public float drawDistance;
    public Terrain? terrain;

    protected override void OnCreate() => terrain ??= GetComponent<Terrain>();

    protected override void Start()
    {
        if (terrain != null) terrain.detailObjectDistance = drawDistance;
    }
}
