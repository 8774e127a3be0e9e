using System.Numerics;

namespace Plumo.Engine;

/// <summary>A ray cast's hit: the collider, the point, the surface normal and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// A shape that ray casts hit and bodies bump into; a trigger only reports overlaps. It belongs to the physics
/// scene of its object (see <see cref="PhysicsScene.MoveToScene"/>). Main thread only.
/// </summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> s_live = new();
    private static long s_sequence;

    /// <summary>Reports overlaps (enter, stay, exit) and never blocks.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>0 loses all speed along the contact normal, 1 bounces back fully; the larger of a pair is used.</summary>
    public float Bounciness { get; set; }

    /// <summary>How much sliding speed a contact takes away, 0..1.</summary>
    public float Friction { get; set; } = 0.4f;

    internal long Sequence { get; private set; }

    internal static IReadOnlyList<Collider> Live => s_live;

    /// <summary>The body this collider moves with: on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    public PhysicsScene PhysicsScene => PhysicsScene.Of(Owner);

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>, or null.</summary>
    public abstract RaycastHit? Raycast(Ray ray, float maxDistance);

    /// <summary>The point of the shape nearest to <paramref name="point"/> (itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    protected override void OnEnable()
    {
        Sequence = ++s_sequence;
        s_live.Add(this);
        PhysicsSystem.EnsureRegistered();
    }

    protected override void OnDisable() => s_live.Remove(this);

    /// <summary>Largest scale factor of the object, for radii.</summary>
    protected float MaxScale
    {
        get
        {
            var m = Transform.LocalToWorld;
            var sx = new Vector3(m.M11, m.M12, m.M13).Length();
            var sy = new Vector3(m.M21, m.M22, m.M23).Length();
            var sz = new Vector3(m.M31, m.M32, m.M33).Length();
            return MathF.Max(sx, MathF.Max(sy, sz));
        }
    }

    protected RaycastHit? LocalRaycast(Ray ray, float maxDistance, Func<Ray, (float Distance, Vector3 Normal)?> test)
    {
        var toLocal = Transform.WorldToLocal;
        var localOrigin = Vector3.Transform(ray.Origin, toLocal);
        var localDir = Vector3.TransformNormal(ray.Direction, toLocal);
        if (localDir.LengthSquared() < 1e-20f) return null;
        if (test(new Ray(localOrigin, localDir)) is not { } hit) return null;
        var localPoint = localOrigin + Vector3.Normalize(localDir) * hit.Distance;
        var world = Transform.TransformPoint(localPoint);
        var distance = Vector3.Distance(ray.Origin, world);
        if (distance > maxDistance) return null;
        // Normals go back through the inverse transpose so that scaled shapes keep them perpendicular.
        var normal = Vector3.Normalize(Vector3.TransformNormal(hit.Normal, Matrix4x4.Transpose(toLocal)));
        return new RaycastHit(this, world, normal, distance);
    }
}

/// <summary>A ball of <see cref="Radius"/> (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius => Radius * MaxScale;

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    public override RaycastHit? Raycast(Ray ray, float maxDistance)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var q = Vector3.Dot(oc, oc) - r * r;
        if (q > 0 && b > 0) return null;
        var disc = b * b - q;
        if (disc < 0) return null;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0; // the origin is inside
        if (t > maxDistance) return null;
        var p = ray.GetPoint(t);
        var n = p - c;
        return new RaycastHit(this, p, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -ray.Direction, t);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - WorldCenter;
        var r = WorldRadius;
        return d.LengthSquared() <= r * r ? point : WorldCenter + Vector3.Normalize(d) * r;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turning and scaling with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private Bounds LocalBox => new(Center, Size * 0.5f);

    public override Bounds Bounds => LocalBox.Transformed(Transform.LocalToWorld);

    public override RaycastHit? Raycast(Ray ray, float maxDistance) => LocalRaycast(ray, maxDistance, local =>
    {
        var box = LocalBox;
        if (box.IntersectRay(local) is not { } t) return null;
        var p = local.GetPoint(t);
        return (t, FaceNormal(box, p, local.Direction));
    });

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        return Transform.TransformPoint(LocalBox.ClosestPoint(local));
    }

    /// <summary>The box's outward normal (local) at a surface point; the face the point is nearest to.</summary>
    internal static Vector3 FaceNormal(Bounds box, Vector3 p, Vector3 fallbackDir)
    {
        var d = (p - box.Center) / Vector3.Max(box.Extents, new Vector3(1e-6f));
        var a = Vector3.Abs(d);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(d.X) is 0 ? -MathF.Sign(fallbackDir.X) : MathF.Sign(d.X), 0, 0);
        if (a.Y >= a.Z) return new Vector3(0, MathF.Sign(d.Y) is 0 ? -MathF.Sign(fallbackDir.Y) : MathF.Sign(d.Y), 0);
        return new Vector3(0, 0, MathF.Sign(d.Z) is 0 ? -MathF.Sign(fallbackDir.Z) : MathF.Sign(d.Z));
    }
}

/// <summary>An endless flat ground through its object's position, facing its up axis; solid on the side below.</summary>
public sealed class PlaneCollider : Collider
{
    public Vector3 Normal => Vector3.Normalize(Transform.Up);

    public float Offset => Vector3.Dot(Normal, WorldCenter);

    public override Bounds Bounds => new(WorldCenter, new Vector3(1e6f, 0, 1e6f));

    public override RaycastHit? Raycast(Ray ray, float maxDistance)
    {
        var n = Normal;
        var denom = Vector3.Dot(n, ray.Direction);
        if (MathF.Abs(denom) < 1e-9f) return null;
        var t = (Offset - Vector3.Dot(n, ray.Origin)) / denom;
        if (t < 0 || t > maxDistance) return null;
        return new RaycastHit(this, ray.GetPoint(t), denom < 0 ? n : -n, t);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var d = Vector3.Dot(Normal, point) - Offset;
        return d <= 0 ? point : point - Normal * d;
    }

    public float SignedDistance(Vector3 point) => Vector3.Dot(Normal, point) - Offset;
}

/// <summary>
/// The triangles of a mesh, for ray casts (picking a model's exact shape). Bodies treat it as its bounding box.
/// Uses the object's <see cref="MeshRenderer"/> mesh when none is set.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }

    private Mesh? CurrentMesh => Mesh ?? GetComponent<MeshRenderer>()?.Mesh;

    public override Bounds Bounds =>
        CurrentMesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, Vector3.Zero);

    public override RaycastHit? Raycast(Ray ray, float maxDistance) =>
        CurrentMesh is { } mesh ? LocalRaycast(ray, maxDistance, mesh.IntersectRay) : null;

    public override Vector3 ClosestPoint(Vector3 point) => Bounds.ClosestPoint(point);
}
