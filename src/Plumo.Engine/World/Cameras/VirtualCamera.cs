using System.Numerics;

namespace Plumo.Engine;

/// <summary>Where a camera is, where it looks, and how wide.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
        MathUtil.Lerp(a.FieldOfView, b.FieldOfView, t));
}

/// <summary>
/// A camera placement that a <see cref="CameraBrain"/> can take over: its own transform, or following a target at an
/// offset and looking at another. While active and enabled it competes by <see cref="Priority"/>; the highest wins,
/// and among equals the one enabled last. Main thread only.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static readonly List<VirtualCamera> s_live = new();
    private static long s_sequence;

    public int Priority { get; set; } = 10;
    public float FieldOfView { get; set; } = 60f;

    /// <summary>When set, the camera sits at this target plus <see cref="FollowOffset"/>.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The offset from <see cref="Follow"/>, in the target's own axes or the world's.</summary>
    public Vector3 FollowOffset { get; set; } = new(0, 2, -4);
    public bool OffsetInTargetSpace { get; set; }

    /// <summary>When set, the camera turns to look at this target; otherwise it keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Seconds of the blend when this camera takes over; null uses the brain's default.</summary>
    public float? BlendIn { get; set; }

    internal long ActivationSequence { get; private set; }

    internal static IReadOnlyList<VirtualCamera> Live => s_live;

    /// <summary>The pose this camera asks for now.</summary>
    public CameraPose State
    {
        get
        {
            var position = Transform.Position;
            if (Follow is { Owner.IsDestroyed: false } follow)
            {
                var offset = OffsetInTargetSpace ? Vector3.Transform(FollowOffset, follow.Rotation) : FollowOffset;
                position = follow.Position + offset;
            }
            var rotation = Transform.Rotation;
            if (LookAt is { Owner.IsDestroyed: false } look && (look.Position - position).LengthSquared() > 1e-10f)
            {
                rotation = MathUtil.LookRotation(look.Position - position, Vector3.UnitY);
            }
            return new CameraPose(position, rotation, FieldOfView);
        }
    }

    /// <summary>The winning camera now: highest priority, the latest enabled among equals; null when none is live.</summary>
    public static VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var v in s_live)
        {
            if (best == null || v.Priority > best.Priority ||
                (v.Priority == best.Priority && v.ActivationSequence > best.ActivationSequence))
            {
                best = v;
            }
        }
        return best;
    }

    protected override void OnEnable()
    {
        ActivationSequence = ++s_sequence;
        s_live.Add(this);
        CameraBrain.EnsureSystem();
    }

    protected override void OnDisable() => s_live.Remove(this);
}

/// <summary>
/// Puts its <see cref="Camera"/> where the winning <see cref="VirtualCamera"/> asks, blending over
/// <see cref="DefaultBlend"/> seconds (eased in and out) when the winner changes. Runs after the late updates, so
/// targets moved in them are followed in the same frame. Main thread only.
/// </summary>
public sealed class CameraBrain : Component
{
    private static readonly List<CameraBrain> s_live = new();
    private static readonly BrainSystem s_system = new();

    private VirtualCamera? m_active;
    private VirtualCamera? m_from;
    private CameraPose m_fromPose;
    private float m_blendElapsed;
    private float m_blendDuration;

    /// <summary>Seconds of a blend between two cameras; 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 1f;

    /// <summary>Blend in real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera => m_active;
    public bool IsBlending => m_blendElapsed < m_blendDuration;

    /// <summary>Raised with the new and the previous camera when the winner changes.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    internal static void EnsureSystem() => EngineSystems.Add(s_system);

    protected override void OnEnable()
    {
        s_live.Add(this);
        EnsureSystem();
    }

    protected override void OnDisable() => s_live.Remove(this);

    internal void Tick(float dt)
    {
        var camera = GetComponent<Camera>();
        var winner = VirtualCamera.Highest();
        if (winner == null) return;
        if (winner != m_active)
        {
            var previous = m_active;
            // A change mid-blend starts from where the camera is now.
            m_fromPose = CurrentPose(camera);
            m_from = IsBlending ? null : previous;
            m_active = winner;
            m_blendDuration = previous == null ? 0f : winner.BlendIn ?? DefaultBlend;
            m_blendElapsed = 0f;
            CameraActivated?.Invoke(winner, previous);
        }
        else
        {
            m_blendElapsed += dt;
        }
        var target = winner.State;
        CameraPose pose;
        if (m_blendElapsed >= m_blendDuration)
        {
            pose = target;
        }
        else
        {
            var from = m_from is { IsActiveAndEnabled: true } ? m_from.State : m_fromPose;
            var t = m_blendElapsed / m_blendDuration;
            pose = CameraPose.Lerp(from, target, t * t * (3f - 2f * t));
        }
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        if (camera != null) camera.FieldOfView = pose.FieldOfView;
    }

    private CameraPose CurrentPose(Camera? camera) =>
        new(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? 60f);

    private sealed class BrainSystem : IEngineSystem
    {
        public FramePhase Phase => FramePhase.AfterLateUpdate;
        public int Order => 0;

        public void Run()
        {
            using var snapshot = new Snapshot<CameraBrain>(s_live);
            foreach (var brain in snapshot.Items)
            {
                if (brain.IsActiveAndEnabled) brain.Tick(brain.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
        }
    }
}
