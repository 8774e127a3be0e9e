using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The ball: aimed by dragging back from it (a line shows direction and strength, the preview the flight), thrown
/// on release with a force over one physics step, pulled down harder than by gravity alone, and stopped once it has
/// landed and slowed down. A wall's trigger ends the throw; a target's trigger pays once the ball rests in it.
/// Main thread only.
/// </summary>
public sealed class FetchForceLine : Component, ITriggerHandler, ICollisionHandler
{
    public const float HandHintDelay = 5f;
    public const int HandHintMaxRolls = 14;

    public float stopVelocity = 0.05f;
    public float gravityMultiplier = 5f;
    public float shotPowerMultiplier = 25f;
    public float maxYPower = 3f;
    public float maxShotPower = 25f;
    public float maxDrawLine = 3f;

    /// <summary>Share of the line's length (0..1) to share of the full shot.</summary>
    public AnimationCurve forceGraph = AnimationCurve.Linear(0, 0.1f, 1, 1);

    public Gradient lineGradient = new((0f, Theme.Hex("#7BD389")), (0.55f, Theme.Hex("#FFC94A")), (1f, Theme.Hex("#F2545B")));
    public LineRenderer? lineRenderer;
    public SceneObject? handHint;
    public FetchProjection? lineProjection;

    /// <summary>The ray into the field under a screen point (the page films the field), or none off the field's picture.</summary>
    public Func<Vector2, Ray?>? touchRay;

    /// <summary>How far from the ball (metres, across the ray) a press still takes it.</summary>
    public float pressRadius = 0.9f;

    /// <summary>Layers the aim's ray hits.</summary>
    public int aimLayerMask = Physics.DefaultRaycastLayers;

    public bool isReadyToShot, isAiming, isShoted, isLanded, isStopped, prizeGranted, isDogStartedMoving, isFirstBall;
    public float currentLineLength;

    public static event Action<Transform>? OnBallStopped;

    private Rigidbody? m_body;
    private Vector3 m_velocity;
    private float m_hintWait;

    public Rigidbody Body => m_body ??= GetComponent<Rigidbody>()!;

    /// <summary>The velocity the last aiming frame would throw with.</summary>
    public Vector3 AimVelocity => m_velocity;

    private static int RollsSum => DataBaseRef.UserData?.rollsSum ?? 0;

    protected override void OnEnable()
    {
        FetchController.OnRoundStarted += RoundStarted;
        FetchDog.OnDogStartedMoving += DogStartedMoving;
    }

    protected override void OnDisable()
    {
        FetchController.OnRoundStarted -= RoundStarted;
        FetchDog.OnDogStartedMoving -= DogStartedMoving;
        HideHint();
        isAiming = false;
    }

    public void RoundStarted(Vector3 spawnPos)
    {
        Body.ResetMotion();
        isStopped = isLanded = isShoted = prizeGranted = isDogStartedMoving = false;
        isReadyToShot = isFirstBall = true;
        Transform.Position = spawnPos;
        Transform.Rotation = Quaternion.Identity;
        Body.IsKinematic = true;
        m_hintWait = 0;
        isAiming = false;
        if (lineRenderer != null) lineRenderer.Enabled = false;
        lineProjection?.StopSimulating();
    }

    private void DogStartedMoving()
    {
        isDogStartedMoving = true;
        // In the dog's mouth the ball goes where the dog goes.
        Body.ResetMotion();
        Body.IsKinematic = true;
    }

    protected override void Update() => ProcessAim();

    public void ProcessAim()
    {
        UpdateHandHint();
        if (!isReadyToShot || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (!isAiming && touch.Phase == TouchPhase.Began && PressedOnBall(touch.Position)) isAiming = true;
        if (!isAiming) return;
        if (CastTouchClickRay() is { } point) Aim(point);
        // A release off the field's picture still throws, with the last aim.
        if (touch.Phase == TouchPhase.Ended) Release();
    }

    /// <summary>One aiming frame with the finger over <paramref name="point"/>: the line, the throw's velocity and its preview.</summary>
    public void Aim(Vector3 point)
    {
        // The strength of the line drawn on the frame before.
        var shotPercentage = forceGraph.Evaluate(currentLineLength / maxDrawLine);
        DrawLine(point, shotPercentage);
        var ball = Transform.Position;
        var target = new Vector3(point.X, ball.Y - shotPercentage * maxYPower, point.Z);
        var u = Normalized(target - ball);
        m_velocity = -(shotPowerMultiplier * shotPercentage * maxShotPower) * u;
        lineProjection?.SimulateTrajectory(this, ball, m_velocity);
    }

    private void Release()
    {
        isAiming = false;
        if (lineRenderer != null) lineRenderer.Enabled = false;
        isReadyToShot = false;
        isShoted = true;
        lineProjection?.StopSimulating();
        Shoot(m_velocity);
        if (isFirstBall)
        {
            isFirstBall = false;
            FirebaseAnalyticsEvents.LogFetchMiniGameFirstThrow();
        }
    }

    public void Shoot(Vector3 velocity)
    {
        Body.IsKinematic = false;
        Body.AddForce(velocity, ForceMode.Force);
    }

    /// <summary>The world point under the first touch: the first solid collider along the ray.</summary>
    public Vector3? CastTouchClickRay()
    {
        if (Input.TouchCount == 0 || touchRay?.Invoke(Input.GetTouch(0).Position) is not { } ray) return null;
        return Body.PhysicsScene.Raycast(ray, out var hit, layerMask: aimLayerMask, hitTriggers: false) ? hit.Point : null;
    }

    public void DrawLine(Vector3 worldPoint, float shotPercentage)
    {
        var ball = Transform.Position;
        var delta = ball - worldPoint;
        var distance = delta.Length();
        var d = distance <= 1e-5f ? Vector3.Zero : delta / distance;
        var length = MathF.Min(maxDrawLine, distance);
        currentLineLength = length;
        if (lineRenderer == null) return;
        lineRenderer.SetPosition(0, ball);
        lineRenderer.SetPosition(1, ball - d * length);
        var color = lineGradient.Evaluate(shotPercentage);
        lineRenderer.StartColor = color;
        lineRenderer.EndColor = color;
        lineRenderer.Enabled = true;
    }

    private bool PressedOnBall(Vector2 screenPoint)
    {
        if (touchRay?.Invoke(screenPoint) is not { } ray) return false;
        var toBall = Transform.Position - ray.Origin;
        var along = Vector3.Dot(toBall, ray.Direction);
        return along > 0 && (toBall - along * ray.Direction).Length() <= pressRadius;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    private void UpdateHandHint()
    {
        if (!isReadyToShot || isAiming || RollsSum > HandHintMaxRolls)
        {
            HideHint();
            return;
        }
        m_hintWait += Time.DeltaTime;
        if (m_hintWait >= HandHintDelay && handHint is { ActiveSelf: false }) handHint.SetActive(true);
    }

    private void HideHint()
    {
        m_hintWait = 0;
        if (handHint is { ActiveSelf: true }) handHint.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!isShoted || Body.IsKinematic) return;
        Body.AddForce(new Vector3(0, -gravityMultiplier, 0), ForceMode.Force);
        if (!isStopped && isLanded && Body.Velocity.Length() < stopVelocity) Stop();
    }

    public void Stop()
    {
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        isStopped = true;
        OnBallStopped?.Invoke(Transform);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isShoted && collision.SceneObject.GetComponent<FetchGround>() != null) isLanded = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isShoted || isStopped || other.GetComponent<FetchWall>() == null) return;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        // Nothing more of this throw: no fetch, no prize.
        isShoted = false;
        FetchController.RaiseRoundFinished();
    }

    public void OnTriggerStay(Collider other)
    {
        if (!isShoted || !isStopped || prizeGranted || isDogStartedMoving || other.GetComponent<FetchTarget>() is not { } target) return;
        prizeGranted = true;
        FetchController.RaiseAddScore(target.Prize.RewardAmount, target.Prize.FetchPrizeType);
    }
}
