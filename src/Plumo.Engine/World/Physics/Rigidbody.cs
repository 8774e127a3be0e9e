using System.Numerics;

namespace Plumo.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons applied over one step (mass counts).</summary>
    Force,

    /// <summary>An acceleration applied over one step (mass ignored).</summary>
    Acceleration,

    /// <summary>A kick at once (mass counts).</summary>
    Impulse,

    /// <summary>A change of velocity at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// A body the physics step moves: gravity, forces, drag, velocity and angular velocity; its sphere collider bumps
/// into planes, boxes and other spheres. A kinematic body is moved only by its transform but still raises trigger
/// and contact events. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private static readonly List<Rigidbody> s_live = new();
    private Vector3 m_force;
    private Vector3 m_torque;
    private Vector3 m_velocity;
    private Vector3 m_angularVelocity;

    public float Mass { get; set; } = 1f;

    /// <summary>Fraction of speed lost per second to the air.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Speed above which angular velocity is cut (radians per second).</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    public Vector3 Velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => m_angularVelocity;
        set => m_angularVelocity = value;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal static IReadOnlyList<Rigidbody> Live => s_live;

    public PhysicsScene PhysicsScene => PhysicsScene.Of(Owner);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: m_force += force; break;
            case ForceMode.Acceleration: m_force += force * Mass; break;
            case ForceMode.Impulse: m_velocity += force / Mass; break;
            case ForceMode.VelocityChange: m_velocity += force; break;
        }
    }

    /// <summary>A turning force over one step, for a unit solid ball.</summary>
    public void AddTorque(Vector3 torque) => m_torque += torque;

    /// <summary>Moves a kinematic body (or teleports a dynamic one) to a point.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Stops all motion and forgets pending forces.</summary>
    public void ResetMotion()
    {
        m_velocity = m_angularVelocity = m_force = m_torque = Vector3.Zero;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            m_force = m_torque = Vector3.Zero;
            return;
        }
        var acceleration = m_force / Mass + (UseGravity ? gravity : Vector3.Zero);
        m_velocity += acceleration * dt;
        if (Drag > 0) m_velocity *= 1f / (1f + Drag * dt);
        m_angularVelocity += m_torque / (0.4f * Mass) * dt;
        if (AngularDrag > 0) m_angularVelocity *= 1f / (1f + AngularDrag * dt);
        if (m_angularVelocity.Length() > MaxAngularVelocity) m_angularVelocity = Vector3.Normalize(m_angularVelocity) * MaxAngularVelocity;
        m_force = m_torque = Vector3.Zero;
        Transform.Position += m_velocity * dt;
        var w = m_angularVelocity.Length();
        if (w > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(m_angularVelocity / w, w * dt);
            Transform.Rotation = Quaternion.Normalize(Transform.Rotation * turn);
        }
    }

    protected override void OnEnable()
    {
        s_live.Add(this);
        PhysicsSystem.EnsureRegistered();
    }

    protected override void OnDisable() => s_live.Remove(this);
}

/// <summary>A contact as reported to handlers: the other collider, where, the normal toward this side, and the speed.</summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public SceneObject SceneObject => OtherCollider.Owner;
    public Rigidbody? Rigidbody => OtherCollider.AttachedRigidbody;
}

/// <summary>Put on a component to hear about triggers that its object's colliders (or its body's) touch.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Put on a component to hear about contacts of its object's colliders (or its body's).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
