using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// A world of bodies and colliders stepped together. The default scene holds every object and is stepped each fixed
/// step; another scene (a throw preview) holds the objects moved into it and is stepped by hand with
/// <see cref="Simulate"/>. The step is deterministic: the same start gives the same path. Main thread only.
/// </summary>
public sealed class PhysicsScene
{
    private static readonly Dictionary<SceneObject, PhysicsScene> s_assigned = new(ReferenceEqualityComparer.Instance);
    private static readonly List<PhysicsScene> s_scenes = new();

    private readonly Dictionary<(Collider, Collider), bool> m_triggerPairs = new();
    private readonly Dictionary<(Collider, Collider), Collision> m_contactPairs = new();
    private readonly List<Collider> m_colliders = new();
    private readonly List<Rigidbody> m_bodies = new();

    private PhysicsScene(string name)
    {
        Name = name;
        s_scenes.Add(this);
    }

    public static PhysicsScene Default { get; } = new("Default");

    public string Name { get; }

    /// <summary>Speed (m/s) along a contact's normal below which a body stops bouncing and rests.</summary>
    public float RestSpeed { get; set; } = 0.3f;

    /// <summary>Share of a contact's friction that slows a rolling ball.</summary>
    public float RollingResistance { get; set; } = 0.15f;

    /// <summary>Creates a scene that nothing steps but <see cref="Simulate"/>.</summary>
    public static PhysicsScene Create(string name) => new(name);

    /// <summary>Moves an object and its subtree into <paramref name="scene"/> (the default scene takes it back).</summary>
    public static void MoveToScene(SceneObject root, PhysicsScene scene)
    {
        foreach (var gone in s_assigned.Keys.Where(o => o.IsDestroyed).ToArray()) s_assigned.Remove(gone);
        if (scene == Default) s_assigned.Remove(root);
        else s_assigned[root] = scene;
    }

    /// <summary>The scene of an object: the one its nearest assigned ancestor was moved into, else the default.</summary>
    public static PhysicsScene Of(SceneObject o)
    {
        if (s_assigned.Count == 0) return Default;
        for (var p = o; p != null; p = p.Parent)
        {
            if (s_assigned.TryGetValue(p, out var s)) return s;
        }
        return Default;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, over colliders of the layers in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = default;
        var found = false;
        foreach (var c in Collider.Live)
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (c.Bounds.IntersectRay(ray) is not { } near || near > (found ? hit.Distance : maxDistance)) continue;
            if (c.Raycast(ray, found ? hit.Distance : maxDistance) is { } h && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in Collider.Live)
        {
            if (Accepts(c, layerMask, hitTriggers) && c.Raycast(ray, maxDistance) is { } h) hits.Add(h);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    private bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        c.IsActiveAndEnabled && (hitTriggers || !c.IsTrigger) && Layers.Contains(layerMask, c.Owner.Layer) && c.PhysicsScene == this;

    private readonly Dictionary<(Collider, Collider), Collision> m_stepContacts = new();
    private readonly Dictionary<(Collider, Collider), bool> m_stepTriggers = new();

    /// <summary>Advances the scene by <paramref name="dt"/> seconds: moves bodies, resolves contacts, raises events.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Gather();
        foreach (var body in m_bodies) body.Integrate(dt, Physics.Gravity);
        // Kept between steps (the events copy what they keep), so that a step allocates nothing.
        var contacts = m_stepContacts;
        contacts.Clear();
        foreach (var body in m_bodies)
        {
            if (body.IsKinematic) continue;
            foreach (var sphere in body.Owner.GetComponents<SphereCollider>())
            {
                if (!sphere.IsActiveAndEnabled || sphere.IsTrigger) continue;
                foreach (var other in m_colliders)
                {
                    if (other.IsTrigger || other.AttachedRigidbody == body) continue;
                    if (Resolve(body, sphere, other) is { } contact) contacts[(sphere, other)] = contact;
                }
            }
        }
        var triggers = m_stepTriggers;
        triggers.Clear();
        for (var i = 0; i < m_colliders.Count; i++)
        {
            for (var j = 0; j < m_colliders.Count; j++)
            {
                var trigger = m_colliders[i];
                var other = m_colliders[j];
                if (i == j || !trigger.IsTrigger || (other.IsTrigger && j < i)) continue;
                var b1 = trigger.AttachedRigidbody;
                var b2 = other.AttachedRigidbody;
                if ((b1 == null && b2 == null) || (b1 != null && b1 == b2)) continue;
                if (Overlaps(trigger, other)) triggers[(trigger, other)] = true;
            }
        }
        RaiseEvents(contacts, triggers);
    }

    private void Gather()
    {
        m_colliders.Clear();
        foreach (var c in Collider.Live)
        {
            if (c.IsActiveAndEnabled && c.PhysicsScene == this) m_colliders.Add(c);
        }
        m_colliders.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        m_bodies.Clear();
        foreach (var b in Rigidbody.Live)
        {
            if (b.IsActiveAndEnabled && b.PhysicsScene == this) m_bodies.Add(b);
        }
    }

    private Collision? Resolve(Rigidbody body, SphereCollider sphere, Collider other)
    {
        var c = sphere.WorldCenter;
        var r = sphere.WorldRadius;
        Vector3 normal;
        float depth;
        if (other is PlaneCollider plane)
        {
            var d = plane.SignedDistance(c);
            if (d >= r) return null;
            normal = plane.Normal;
            depth = r - d;
        }
        else if (other is SphereCollider os)
        {
            var delta = c - os.WorldCenter;
            var sum = r + os.WorldRadius;
            var len = delta.Length();
            if (len >= sum) return null;
            normal = len > 1e-6f ? delta / len : Vector3.UnitY;
            depth = sum - len;
        }
        else
        {
            var closest = other.ClosestPoint(c);
            var delta = c - closest;
            var len = delta.Length();
            if (len >= r) return null;
            if (len > 1e-6f)
            {
                normal = delta / len;
                depth = r - len;
            }
            else
            {
                // The centre is inside a box: push out through the nearest face.
                (normal, depth) = InsideBoxExit(other, c, r);
            }
        }
        var otherBody = other.AttachedRigidbody;
        var otherVelocity = otherBody?.Velocity ?? Vector3.Zero;
        body.Transform.Position += normal * depth;
        var relative = body.Velocity - otherVelocity;
        var vn = Vector3.Dot(relative, normal);
        if (vn < 0)
        {
            var bounce = MathF.Max(sphere.Bounciness, other.Bounciness);
            if (-vn < RestSpeed) bounce = 0f;
            var tangent = relative - vn * normal;
            var friction = Math.Clamp((sphere.Friction + other.Friction) * 0.5f, 0f, 1f);
            // A ball rolls rather than slides: friction acts as rolling resistance, a small share of how hard the
            // contact pushes back, so balls run down slopes and still come to rest on flat ground.
            var tangentSpeed = tangent.Length();
            var loss = MathF.Min(tangentSpeed, friction * RollingResistance * -vn * (1f + bounce));
            var newTangent = tangentSpeed > 1e-6f ? tangent * ((tangentSpeed - loss) / tangentSpeed) : Vector3.Zero;
            body.Velocity = otherVelocity + newTangent - bounce * vn * normal;
            if (r > 1e-6f) body.AngularVelocity = Vector3.Cross(normal, newTangent) / r;
        }
        return new Collision(sphere, other, c - normal * r, normal, relative);
    }

    private static (Vector3 Normal, float Depth) InsideBoxExit(Collider box, Vector3 c, float r)
    {
        var b = box.Bounds;
        var toMin = c - b.Min;
        var toMax = b.Max - c;
        (Vector3 n, float d)[] faces =
        [
            (-Vector3.UnitX, toMin.X), (Vector3.UnitX, toMax.X), (-Vector3.UnitY, toMin.Y), (Vector3.UnitY, toMax.Y),
            (-Vector3.UnitZ, toMin.Z), (Vector3.UnitZ, toMax.Z),
        ];
        var best = faces.MinBy(f => f.d);
        return (best.n, best.d + r);
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        if (a is SphereCollider sa) return SphereOverlaps(sa, b);
        if (b is SphereCollider sb) return SphereOverlaps(sb, a);
        if (a is PlaneCollider pa) return PlaneOverlaps(pa, b);
        if (b is PlaneCollider pb) return PlaneOverlaps(pb, a);
        return a.Bounds.Intersects(b.Bounds);
    }

    private static bool SphereOverlaps(SphereCollider s, Collider other)
    {
        var c = s.WorldCenter;
        var r = s.WorldRadius;
        if (other is PlaneCollider p) return p.SignedDistance(c) < r;
        return Vector3.DistanceSquared(other.ClosestPoint(c), c) < r * r;
    }

    // The box around the other shape reaches below the plane.
    private static bool PlaneOverlaps(PlaneCollider p, Collider other) =>
        p.SignedDistance(other.Bounds.Center) - Vector3.Dot(Vector3.Abs(p.Normal), other.Bounds.Extents) < 0;

    private void RaiseEvents(Dictionary<(Collider, Collider), Collision> contacts, Dictionary<(Collider, Collider), bool> triggers)
    {
        foreach (var (pair, collision) in contacts)
        {
            var entered = !m_contactPairs.ContainsKey(pair);
            Deliver<ICollisionHandler>(pair.Item1, h => { if (entered) h.OnCollisionEnter(collision); else h.OnCollisionStay(collision); });
            var mirrored = new Collision(pair.Item2, pair.Item1, collision.Point, -collision.Normal, -collision.RelativeVelocity);
            Deliver<ICollisionHandler>(pair.Item2, h => { if (entered) h.OnCollisionEnter(mirrored); else h.OnCollisionStay(mirrored); });
        }
        foreach (var (pair, last) in m_contactPairs)
        {
            if (contacts.ContainsKey(pair)) continue;
            Deliver<ICollisionHandler>(pair.Item1, h => h.OnCollisionExit(last));
            Deliver<ICollisionHandler>(pair.Item2, h => h.OnCollisionExit(new Collision(pair.Item2, pair.Item1, last.Point, -last.Normal, -last.RelativeVelocity)));
        }
        m_contactPairs.Clear();
        foreach (var kv in contacts) m_contactPairs[kv.Key] = kv.Value;

        foreach (var pair in triggers.Keys)
        {
            var entered = !m_triggerPairs.ContainsKey(pair);
            Deliver<ITriggerHandler>(pair.Item1, h => { if (entered) h.OnTriggerEnter(pair.Item2); else h.OnTriggerStay(pair.Item2); });
            Deliver<ITriggerHandler>(pair.Item2, h => { if (entered) h.OnTriggerEnter(pair.Item1); else h.OnTriggerStay(pair.Item1); });
        }
        foreach (var pair in m_triggerPairs.Keys)
        {
            if (triggers.ContainsKey(pair)) continue;
            Deliver<ITriggerHandler>(pair.Item1, h => h.OnTriggerExit(pair.Item2));
            Deliver<ITriggerHandler>(pair.Item2, h => h.OnTriggerExit(pair.Item1));
        }
        m_triggerPairs.Clear();
        foreach (var kv in triggers) m_triggerPairs[kv.Key] = kv.Value;
    }

    // Handlers on the collider's object hear it, and those on its body's object when that is another object.
    private static void Deliver<T>(Collider collider, Action<T> call) where T : class
    {
        if (collider.IsDestroyed) return;
        var owner = collider.Owner;
        foreach (var h in owner.GetComponents<T>().ToArray()) Invoke(h, call);
        if (collider.AttachedRigidbody is { } body && body.Owner != owner)
        {
            foreach (var h in body.Owner.GetComponents<T>().ToArray()) Invoke(h, call);
        }
    }

    private static void Invoke<T>(T handler, Action<T> call)
    {
        if (handler is Component { IsActiveAndEnabled: false }) return;
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            Log.Error($"{handler!.GetType().Name} physics handler failed: {e}");
        }
    }
}

/// <summary>The default physics scene's settings and queries. Main thread only.</summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="Layers.IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>When off, the default scene is not stepped by the frame loop.</summary>
    public static bool AutoSimulation { get; set; } = true;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        PhysicsScene.Default.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        PhysicsScene.Default.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    /// <summary>The ray from <paramref name="camera"/> through a screen pixel (top-left origin) against the scene.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit,
        int layerMask = DefaultRaycastLayers, float maxDistance = float.PositiveInfinity) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
}

/// <summary>Steps the default physics scene after each fixed update.</summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    private static readonly PhysicsSystem s_instance = new();

    public FramePhase Phase => FramePhase.FixedStep;
    public int Order => 0;

    public static void EnsureRegistered() => EngineSystems.Add(s_instance);

    public void Run()
    {
        if (Physics.AutoSimulation) PhysicsScene.Default.Simulate(Time.FixedDeltaTime);
    }
}
