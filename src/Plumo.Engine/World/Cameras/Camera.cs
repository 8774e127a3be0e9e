using System.Numerics;

namespace Plumo.Engine;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="Lighting"/>.</summary>
    Sky,
    SolidColor,

    /// <summary>Keeps what is there and only clears depth (a camera drawn over another).</summary>
    DepthOnly,
}

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z), +Y up. It draws the renderers whose layer is in
/// its <see cref="CullingMask"/>, to the window or into <see cref="TargetTexture"/>. The projection math
/// (world to screen, rays) works headless; screen points are window pixels from the top left. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Layers this camera draws: bit n for layer n.</summary>
    public int CullingMask { get; set; } = Layers.All;

    /// <summary>Lower draws first among cameras with the same target.</summary>
    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Vector4 BackgroundColor { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>
    /// Lit as by day whatever the world's light and hour (a dog filmed for a card on a page); otherwise the camera
    /// takes the world's light, as the scene sets it.
    /// </summary>
    public bool LitAsByDay { get; set; }

    /// <summary>Drawn after the UI, on top of it (a tutorial camera showing one object in front of the page).</summary>
    public bool DrawOverUi { get; set; }

    /// <summary>The camera tagged "MainCamera", else the first enabled camera that draws to the window.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in s_live)
            {
                if (c.Owner.Tag == MainCameraTag) return c;
                if (fallback == null && c.TargetTexture == null) fallback = c;
            }
            return fallback;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => s_live;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>World to eye space (the eye looks down -Z, as the GPU expects), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rigid = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(rigid, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>Eye to clip space with depth -1..1, row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            float n = NearClip, far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (n - far), -1,
                0, 0, 2 * far * n / (n - far), 0);
        }
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the top left, z the distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var depth = local.Z;
        var d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var nx = local.X / (d * tan * Aspect);
        var ny = local.Y / (d * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point at distance <c>screen.Z</c> in front of the camera under a screen pixel.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = LocalDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = LocalDirection(screen);
        var origin = Transform.Position + Vector3.Transform(dir * NearClip, Transform.Rotation);
        return new Ray(origin, Vector3.Transform(dir, Transform.Rotation));
    }

    /// <summary>Whether a world point is in front of the camera and inside its picture.</summary>
    public bool IsVisible(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return s.Z > NearClip && s.Z < FarClip && s.X >= 0 && s.Y >= 0 && s.X <= PixelWidth && s.Y <= PixelHeight;
    }

    /// <summary>
    /// Whether any of a world box may show in the camera's picture: the box's bounding sphere against the view
    /// pyramid and the clip planes. Conservative: a box near a corner may pass without showing.
    /// </summary>
    public bool MayShow(Bounds bounds)
    {
        var c = Vector3.Transform(bounds.Center - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var r = bounds.Extents.Length();
        if (c.Z < NearClip - r || c.Z > FarClip + r) return false;
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var tanX = tanY * Aspect;
        var kx = 1f / MathF.Sqrt(1f + tanX * tanX);
        var ky = 1f / MathF.Sqrt(1f + tanY * tanY);
        return (MathF.Abs(c.X) - c.Z * tanX) * kx <= r && (MathF.Abs(c.Y) - c.Z * tanY) * ky <= r;
    }

    /// <summary>Copies field of view, clipping and pose from another camera (or a blended pose).</summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClip = other.NearClip;
        FarClip = other.FarClip;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    // Direction in camera space with z = 1 through a pixel.
    private Vector3 LocalDirection(Vector2 screen)
    {
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = 1f - screen.Y / PixelHeight * 2f;
        return new Vector3(nx * tan * Aspect, ny * tan, 1f);
    }

    protected override void OnEnable()
    {
        s_live.Add(this);
        WorldRenderer.EnsureRegistered();
    }

    protected override void OnDisable() => s_live.Remove(this);
}

/// <summary>Layer masks for cameras and ray casts: bit n stands for <see cref="SceneObject.Layer"/> n.</summary>
public static class Layers
{
    public const int All = -1;
    public const int Default = 0;

    /// <summary>The ray-cast layer that ray casts skip unless asked ("ignore ray cast").</summary>
    public const int IgnoreRaycast = 2;

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= 1 << l;
        return mask;
    }

    public static int AllExcept(params int[] layers) => ~Mask(layers);

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
