using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// What the ball asks of the main game page and the board; the defaults let it play alone (no rolls spent, the
/// dice from the board's odds left to the page, the dog at the start). The main game page binds them.
/// </summary>
public sealed class BallHooks
{
    public static BallHooks Current { get; set; } = new();

    /// <summary>Spends a roll; false when it could not be spent.</summary>
    public Func<bool> SpendThrow { get; set; } = () => true;

    /// <summary>
    /// The ball's round ended: the hops from the dog's tile to the tile it rests on (0 when the stop is off the tiles
    /// or on the dog's own tile), and whether the roll was spent already (a tap roll spends on the tap; a throw
    /// spends only when it lands on a tile that counts). The page books and walks the hops.
    /// </summary>
    public Action<int, bool> Landed { get; set; } = (_, _) => { };

    /// <summary>The dice value of a tap roll (the board's landing odds).</summary>
    public Func<int> DiceLogic { get; set; } = () => Random.Shared.Next(1, 7);

    public Func<int> BoardLocation { get; set; } = () => DataBaseRef.UserData?.boardLocation ?? 0;
    public Func<bool> IsAutoRollOn { get; set; } = () => false;
    public Action StartAutoRoll { get; set; } = () => { };

    /// <summary>A reward is being shown: aiming waits for it.</summary>
    public Func<bool> IsFeatureLocked { get; set; } = () => false;

    /// <summary>A page or mini-game that forbids throwing is open.</summary>
    public Func<bool> IsPageOpen { get; set; } = () => false;

    /// <summary>The player's total rolls (auto-roll unlocks above a threshold).</summary>
    public Func<int> RollsSum { get; set; } = () => DataBaseRef.UserData?.rollsSum ?? 0;

    /// <summary>The roll threshold above which auto-roll unlocks; null while auto-roll is off.</summary>
    public Func<int?> AutoRollUnlockedAbove { get; set; } = () => null;
}

/// <summary>
/// The ball of ball mode: drag from it to aim (the aim line's colour shows the strength) and release to throw it
/// onto the board; the tile it comes to rest on is the landing tile. A short tap rolls the dice inside the ball
/// and hops it to the target tile; a long press switches auto-roll on. Main thread only.
/// </summary>
public sealed class ThrowingBall : Component, ICollisionHandler
{
    public enum ThrowingBallState { ready = 0, aimming = 1, notReady = 2, shoot = 3 }

    public const float stopVelocity = 0.05f;
    public const float minPower = 25f;
    public const float startThrowingAt = 0.1f;
    public const float durationThreshold = 1f;

    /// <summary>The ball came to rest on the tile of this index (once per round).</summary>
    public static event Action<int>? onStay;

    /// <summary>A thrown ball stopped.</summary>
    public static event Action? onShooting;

    /// <summary>A throw was tried without rolls.</summary>
    public static event Action? zeroRollsTryThrow;

    /// <summary>Throwing is forbidden (a mini-game is open, a shower started).</summary>
    public static bool ThrowBlocked { get; set; }

    private double m_pressStarted = -1;
    private Vector3 m_home;
    private bool m_spent;
    private bool m_reported;

    public Rigidbody? body { get; set; }
    public LineRenderer? lineRenderer { get; set; }
    public Gradient lineGradient { get; set; } = new((0f, new Vector4(0.35f, 0.85f, 0.4f, 1)), (0.6f, new Vector4(1f, 0.8f, 0.2f, 1)), (1f, new Vector4(0.95f, 0.3f, 0.25f, 1)));
    public CubeRotator? cubeRotator { get; set; }

    public float gravityMultiplier { get; set; } = 6f;
    public float shotPowerMultiplier { get; set; } = 1f;
    public float maxShotPower { get; set; } = 420f;
    public float maxYPower { get; set; } = -0.9f;
    public float maxDrawLine { get; set; } = 5f;
    public float ballHeight { get; set; } = 0.12f;
    public bool combineMode { get; set; }
    public bool zeroBalls { get; set; }
    public bool FeatureIsLocked { get; set; }

    public ThrowingBallState throwingBallState { get; private set; }
    public bool isAiming { get; private set; }
    public bool isReadyToShot { get; private set; }
    public bool isStopped { get; private set; }
    public bool isShoted { get; private set; }
    public bool PrizeGranted { get; private set; }
    public float currentLineLength { get; private set; }
    public float globalDistance { get; private set; }
    public float startPositionY { get; private set; } = float.NaN;

    /// <summary>The number of a tap roll, shown over the ball while it hops (0: hidden).</summary>
    public int DiceResult { get; private set; }

    /// <summary>The long press's progress toward auto-roll, 0..1 (hidden at 0).</summary>
    public float AutoRollFill { get; private set; }

    private static BallHooks Hooks => BallHooks.Current;

    /// <summary>Hops from the dog's tile to the tile the ball rests on; 0 when the stop does not count as a move.</summary>
    public static int LandingHops(int tile, int boardLocation, int tileCount)
    {
        if (tileCount <= 1 || tile < 0 || tile >= tileCount) return 0;
        var d = ((tile - boardLocation) % tileCount + tileCount) % tileCount;
        return d is >= 1 and <= 29 ? d : 0;
    }

    /// <summary>Whether auto-roll unlocks for this player: above the threshold, as on the roll button.</summary>
    public static bool AutoRollUnlocked(int rollsSum, int? unlockedAbove) => unlockedAbove is { } n && rollsSum > n;

    public static ThrowingBall Create(SceneObject parent)
    {
        var o = new SceneObject("ThrowingBall", parent);
        TileModels.Part(o, "Ball", Primitives.Sphere(0.2f, 18, 12), Material.Rgb(206, 232, 70), Vector3.Zero);
        TileModels.Part(o, "Seam", Primitives.Torus(0.2f, 0.02f, 24, 6), Vector4.One, Vector3.Zero, new Vector3(70, 0, 20));
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        var ball = o.AddComponent<ThrowingBall>();
        ball.body = o.AddComponent<Rigidbody>();
        ball.body.IsKinematic = true;
        ball.body.Drag = 0.4f;
        var line = new SceneObject("AimLine", parent).AddComponent<LineRenderer>();
        line.StartWidth = 0.08f;
        line.EndWidth = 0.03f;
        line.Owner.SetActive(false);
        ball.lineRenderer = line;
        ball.cubeRotator = CubeRotator.Create(o, 0.16f);
        ball.cubeRotator.Owner.SetActive(false);
        return ball;
    }

    /// <summary>A new round: the ball waits on its tile, ready to be thrown.</summary>
    public void RoundStarted()
    {
        if (body != null)
        {
            body.ResetMotion();
            body.IsKinematic = true;
        }
        isReadyToShot = true;
        isStopped = isShoted = PrizeGranted = m_spent = m_reported = false;
        DiceResult = 0;
        m_home = Transform.Position;
    }

    /// <summary>The board's tile count, for the hops of a landing.</summary>
    public Func<int> TileCount { get; set; } = () => 30;

    public void SetBallOnTile() => throwingBallState = ThrowingBallState.ready;

    public bool CantThrowNow() => ThrowBlocked || Hooks.IsPageOpen();

    protected override void OnEnable() => cubeRotator?.Owner.SetActive(combineMode);

    protected override void Update()
    {
        DogCare.SetDogTouch(!isAiming);
        switch (throwingBallState)
        {
            case ThrowingBallState.ready:
            case ThrowingBallState.aimming:
                StartAimWhenTouched();
                ProcessAim();
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic) return;
        body.AddForce(new Vector3(0, -gravityMultiplier, 0));
        if (isShoted && !isStopped && body.Velocity.Length() < stopVelocity)
        {
            body.ResetMotion();
            isStopped = true;
            StartRoutine(AfterStop());
        }
    }

    // A stopped ball that touches no tile within a moment stopped off the board: nothing is spent, the ball
    // comes back and the round ends.
    private IEnumerator AfterStop()
    {
        yield return null;
        onShooting?.Invoke();
        yield return new WaitSeconds(0.2f);
        if (!PrizeGranted) Report(0);
    }

    private void Report(int hops)
    {
        if (m_reported) return;
        m_reported = true;
        Hooks.Landed(hops, m_spent);
        if (hops == 0) ReturnHome();
    }

    private void ReturnHome()
    {
        if (body != null)
        {
            body.ResetMotion();
            body.IsKinematic = true;
        }
        Transform.MoveTo(m_home, 0.4f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            var home = m_home;
            RoundStarted();
            m_home = home;
            SetBallOnTile();
        });
    }

    public void OnCollisionStay(Collision collision) => Rest(collision);

    public void OnCollisionEnter(Collision collision) => Rest(collision);

    // The first tile a stopped ball rests on is the landing; a ball on two tiles reports only one.
    private void Rest(Collision collision)
    {
        if (!isStopped || !isShoted || PrizeGranted) return;
        if (collision.OtherCollider.GetComponent<WaypointTile>() is not { } tile) return;
        PrizeGranted = true;
        onStay?.Invoke(tile.Index);
        Report(LandingHops(tile.Index, Hooks.BoardLocation(), TileCount()));
    }

    private void StartAimWhenTouched()
    {
        if (!isReadyToShot || Input.TouchCount != 1 || Camera.Main is not { } cam) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (Physics.RaycastFromScreen(cam, touch.Position, out var hit) && hit.Collider.Owner == Owner)
        {
            startPositionY = touch.Position.Y;
            isAiming = true;
        }
    }

    private void ProcessAim()
    {
        if (!isAiming || !isReadyToShot || FeatureIsLocked || Hooks.IsFeatureLocked())
        {
            StopAiming();
            return;
        }
        if (zeroBalls)
        {
            zeroRollsTryThrow?.Invoke();
            StopAiming();
            return;
        }
        throwingBallState = ThrowingBallState.aimming;
        if (Input.TouchCount == 0 || Camera.Main is not { } cam)
        {
            StopAiming();
            return;
        }
        var touch = Input.GetTouch(0);
        var onBall = MathF.Abs(touch.Position.Y - startPositionY) < 0.5f;
        if (touch.Phase == TouchPhase.Ended)
        {
            Release(onBall);
            return;
        }
        // The finger moved toward the player: the aim is taken back.
        if (touch.Position.Y > startPositionY + 0.5f || Hooks.IsAutoRollOn())
        {
            StopAiming();
            return;
        }
        LongPress(onBall);
        // The aim point is on the board under the finger; the ball itself is looked through.
        var hit = EventSystem.IsPointerOverUI ? null : Physics.RaycastAll(cam.ScreenPointToRay(touch.Position))
            .Where(h => h.Collider.Owner != Owner).OrderBy(h => h.Distance).Cast<RaycastHit?>().FirstOrDefault();
        if (hit is not { } aim)
        {
            HideLine();
            return;
        }
        DrawLine(aim.Point);
    }

    private void LongPress(bool onBall)
    {
        if (onBall && combineMode && AutoRollUnlocked(Hooks.RollsSum(), Hooks.AutoRollUnlockedAbove()))
        {
            if (m_pressStarted < 0) m_pressStarted = Time.TimeSinceStart;
            AutoRollFill = (float)Math.Clamp((Time.TimeSinceStart - m_pressStarted) / durationThreshold, 0, 1);
            if (Time.TimeSinceStart - m_pressStarted > durationThreshold)
            {
                Hooks.StartAutoRoll();
                m_pressStarted = -1f;
                AutoRollFill = 0f;
            }
            return;
        }
        m_pressStarted = -1f;
        AutoRollFill = 0f;
    }

    private void DrawLine(Vector3 target)
    {
        if (lineRenderer == null) return;
        var from = Transform.Position;
        var flat = target with { Y = from.Y } - from;
        globalDistance = MathF.Min(flat.Length(), maxDrawLine);
        if (globalDistance < startThrowingAt)
        {
            HideLine();
            return;
        }
        currentLineLength = globalDistance;
        var shot = MathUtil.Clamp01(currentLineLength / maxDrawLine);
        lineRenderer.Owner.SetActive(true);
        lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, from);
        lineRenderer.SetPosition(1, from + Vector3.Normalize(flat) * currentLineLength);
        lineRenderer.StartColor = lineRenderer.EndColor = lineGradient.Evaluate(shot);
    }

    private void Release(bool onBall)
    {
        var wasAiming = isAiming;
        isAiming = false;
        m_pressStarted = -1f;
        AutoRollFill = 0f;
        if (!wasAiming) return;
        if (onBall && combineMode)
        {
            if (!CantThrowNow() && !Hooks.IsAutoRollOn() && isReadyToShot) StartRoutine(TapRoll());
            StopAiming();
            return;
        }
        if (globalDistance < startThrowingAt || CantThrowNow())
        {
            StopAiming();
            return;
        }
        var shot = MathUtil.Clamp01(currentLineLength / maxDrawLine);
        var end = lineRenderer is { PositionCount: >= 2 } l ? l.GetPosition(1) : Transform.Position;
        var dir = new Vector3(end.X - Transform.Position.X, -shot * maxYPower, end.Z - Transform.Position.Z);
        dir = dir.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
        Throw(dir * shot * maxShotPower * shotPowerMultiplier);
    }

    private void Throw(Vector3 force)
    {
        if (force.Length() < minPower || body == null)
        {
            StopAiming();
            return;
        }
        body.IsKinematic = false;
        body.AddForce(force);
        cubeRotator?.Owner.SetActive(false);
        currentLineLength = 0;
        throwingBallState = ThrowingBallState.shoot;
        StartRoutine(AfterThrow());
    }

    private IEnumerator AfterThrow()
    {
        yield return null;
        yield return new WaitSeconds(0.1f);
        HideLine();
        isReadyToShot = false;
        isShoted = true;
        if (cubeRotator != null) cubeRotator.RotationSpeed = 0;
    }

    /// <summary>Starts a tap roll (auto-roll in combined mode).</summary>
    public void DiceThrowingAutoRoll() => StartRoutine(TapRoll());

    private IEnumerator TapRoll()
    {
        cubeRotator?.Owner.SetActive(false);
        isAiming = false;
        if (!Hooks.SpendThrow()) yield break;
        m_spent = true;
        var result = Hooks.DiceLogic();
        yield return null;
        HideLine();
        isReadyToShot = false;
        Transform.LocalRotateTo(Transform.LocalEulerAngles + new Vector3(0, 0, 90f * result), 0.25f);
        DiceResult = result;
        Transform.MoveTo(Transform.Position + new Vector3(0, ballHeight * result, 0), 0.25f);
        yield return new WaitSeconds(0.25f);
        var target = TileThrowPosition(Hooks.BoardLocation() + result);
        Transform.MoveTo(target, result * 0.1f);
        isStopped = true;
        yield return new WaitSeconds(result * 0.1f);
        if (body != null) body.IsKinematic = false;
        yield return new WaitSeconds(result * 0.2f);
        currentLineLength = 0;
        isShoted = true;
        throwingBallState = ThrowingBallState.shoot;
        DiceResult = 0;
    }

    /// <summary>Where the ball lands on a tile; the board view answers.</summary>
    public Func<int, Vector3> TileThrowPosition { get; set; } = _ => Vector3.Zero;

    private void StopAiming()
    {
        isAiming = false;
        if (throwingBallState == ThrowingBallState.aimming) throwingBallState = ThrowingBallState.ready;
        m_pressStarted = -1f;
        AutoRollFill = 0f;
        HideLine();
    }

    private void HideLine()
    {
        lineRenderer?.Owner.SetActive(false);
        globalDistance = 0;
    }
}
