using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Every object has one; UI objects have
/// a derived rectangle transform. Main thread only.
/// </summary>
public class Transform
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    /// <summary>The object this transform places.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform? Parent => Owner.Parent?.Transform;

    /// <summary>Position in the parent's space. A rect transform derives x and y from its anchors.</summary>
    public virtual Vector3 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; OnChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set { m_localRotation = Quaternion.Normalize(value); OnChanged(); }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; OnChanged(); }
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied z, x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(m_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The matrix from this object's space into its parent's.</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) *
        Matrix4x4.CreateTranslation(m_localPosition);

    /// <summary>The matrix from this object's space into world space.</summary>
    public Matrix4x4 LocalToWorld => Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is { } p) LocalPosition = Vector3.Transform(value, p.WorldToLocal);
            else LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? m_localRotation * p.Rotation : m_localRotation;
        set => LocalRotation = Parent is { } p ? value * Quaternion.Inverse(p.Rotation) : value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>Raised after any local value changed; layout and bounds caches listen.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Copies the local values of another transform of the same kind (used by cloning).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        m_localPosition = other.m_localPosition;
        m_localRotation = other.m_localRotation;
        m_localScale = other.m_localScale;
    }
}
