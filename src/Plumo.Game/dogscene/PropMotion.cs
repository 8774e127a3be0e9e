using System.Numerics;
using Plumo.Engine;

// The props that move by themselves around the dog. Each runs in its own update, so a scene hidden and shown again
// picks up where it was (a tween would end with the hidden object and a start-time tween never come back).

/// <summary>Turns the clouds once round the vertical axis every five minutes, without end. Main thread only.</summary>
public sealed class Clouds : Component
{
    public const float TurnSeconds = 300f;
    private static readonly Vector3 s_turned = new(0, 360, 0);

    private Vector3 m_from;
    private float m_elapsed;

    protected override void Start() => m_from = Transform.LocalEulerAngles;

    protected override void Update()
    {
        // Linear and beyond 360: from where it started to a full turn, then from the start again.
        m_elapsed = (m_elapsed + Time.DeltaTime) % TurnSeconds;
        Transform.LocalEulerAngles = Vector3.Lerp(m_from, s_turned, m_elapsed / TurnSeconds);
    }
}

/// <summary>
/// While enabled, drifts to <see cref="endPoint"/> and back to <see cref="startPoint"/> (local positions), resting
/// <see cref="travelTime"/> at each end, and turns to a random heading as it sets off. Main thread only.
/// </summary>
public sealed class FloatingBehavior : Component
{
    public Vector3 startPoint;
    public Vector3 endPoint;
    public float travelTime = 2f;

    private Vector3 m_from, m_to;
    private float m_yawFrom, m_yaw;
    private float m_elapsed;

    // The legs of one round: out (turning), rest, back, rest.
    private int m_leg;

    /// <summary>The heading (degrees about the local vertical) the current round turns to.</summary>
    public float TargetYaw => m_yaw;

    protected override void OnEnable()
    {
        m_leg = 0;
        SetOff();
    }

    protected override void Update()
    {
        if (travelTime <= 0f) return;
        m_elapsed += Time.DeltaTime;
        var k = MathUtil.Clamp01(m_elapsed / travelTime);
        if (m_leg is 0 or 2) Transform.LocalPosition = Vector3.Lerp(m_from, m_to, Easing.Evaluate(Ease.InOutSine, k));
        // The turn spans three legs, ending as the drift back arrives.
        if (m_leg < 3)
        {
            var turn = MathUtil.Clamp01((m_leg * travelTime + m_elapsed) / (3f * travelTime));
            Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Y = m_yawFrom + TransformTweens.DeltaAngle(m_yawFrom, m_yaw) * turn };
        }
        if (m_elapsed < travelTime) return;
        m_elapsed -= travelTime;
        m_leg = (m_leg + 1) % 4;
        if (m_leg == 0) SetOff();
        else if (m_leg == 2) (m_from, m_to) = (Transform.LocalPosition, startPoint);
    }

    private void SetOff()
    {
        m_elapsed = 0;
        m_from = Transform.LocalPosition;
        m_to = endPoint;
        m_yawFrom = Transform.LocalEulerAngles.Y;
        m_yaw = m_yawFrom + Extensions.rng.Next(0, 359);
    }
}

/// <summary>Orbits <see cref="targetObject"/> about the world's vertical axis, turning with the orbit. Main thread only.</summary>
public sealed class ObjectRotator : Component
{
    public Transform? targetObject;

    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 10f;

    protected override void Update()
    {
        if (targetObject == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationSpeed * Time.DeltaTime * MathUtil.Deg2Rad);
        var pivot = targetObject.Position;
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, turn);
    }
}

/// <summary>Keeps a flat thing square to the main camera: it looks where the camera looks. Main thread only.</summary>
public sealed class UIFaceCamera : Component
{
    public Transform? thisTransform;
    public Transform? cameraTransform;

    protected override void Start()
    {
        thisTransform = Transform;
        cameraTransform = Camera.Main?.Transform;
        if (cameraTransform != null) return;
        Log.Warning("No main camera found.");
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (thisTransform == null || cameraTransform == null) return;
        thisTransform.Rotation = MathUtil.LookRotation(cameraTransform.Forward, cameraTransform.Up);
    }
}

/// <summary>
/// Something thrown far across the sky: it waits at its start, and <see cref="Trow"/> sends it to
/// <see cref="throwEndPoint"/> in an arc. Main thread only.
/// </summary>
public sealed class Throw : Component
{
    public static readonly Vector3 StartPosition = new(-30f, 9.5f, 212.7f);
    public const float FlightSeconds = 3f;
    public const float TopHeight = 25f;
    public const float EndHeight = 3f;

    public Transform? throwObject;
    public Vector3 throwEndPoint;

    protected override void OnEnable() => ResetPosition();

    /// <summary>Across to the end point in three seconds, up to the top in the first half and down in the second.</summary>
    public void Trow()
    {
        if (throwObject == null) return;
        throwObject.KillTweens();
        throwObject.MoveXTo(throwEndPoint.X, FlightSeconds).SetEase(Ease.Linear);
        throwObject.MoveZTo(throwEndPoint.Z, FlightSeconds).SetEase(Ease.Linear);
        var half = FlightSeconds / 2f;
        throwObject.MoveYTo(TopHeight, half).SetEase(Ease.OutFlash);
        throwObject.MoveYTo(EndHeight, half).SetDelay(half).SetEase(Ease.InFlash);
    }

    /// <summary>Back at the start, any flight stopped.</summary>
    public void ResetPosition()
    {
        if (throwObject == null) return;
        throwObject.KillTweens();
        throwObject.Position = StartPosition;
    }
}
