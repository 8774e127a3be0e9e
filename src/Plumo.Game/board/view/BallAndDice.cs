using System.Collections;
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The dice cube inside the ball: spins through its faces while rolling and turns to a result face. The cube's
/// faces carry their pips (1 up, 2 front, 3 right, 4 left, 5 back, 6 down).
/// </summary>
public sealed class CubeRotator : Component
{
    // The face cycle: the turn of each step and the number it shows when the turn ends.
    private static readonly (Vector3 Euler, int Face)[] s_cycle =
    [
        (new(0, 270, 0), 3), (new(0, 270, 270), 4), (new(0, 0, 0), 5), (new(0, 90, 0), 1), (new(0, 270, 90), 6), (new(0, 180, 0), 2),
    ];

    private Routine? m_cycle;

    public int diceNum { get; private set; }
    public float time { get; set; } = 0.12f;
    public float shakeStrenth { get; set; } = 0.25f;
    public float shakeDuration { get; set; } = 0.3f;
    public int shakeVibrato { get; set; } = 8;
    public bool isRotating { get; set; } = true;
    public float RotationSpeed { get; set; } = 50f;
    public Ease rotateEase { get; set; } = Ease.OutQuad;

    /// <summary>The turn that shows a face; null for a number that is no face.</summary>
    public static Vector3? FaceEuler(int number) => number switch
    {
        1 => new Vector3(0, 90, 0),
        2 => new Vector3(0, 180, 0),
        3 => new Vector3(0, 270, 0),
        4 => new Vector3(0, 270, 270),
        5 => Vector3.Zero,
        6 => new Vector3(0, 270, 90),
        _ => null,
    };

    public static CubeRotator Create(SceneObject parent, float size = 0.3f)
    {
        var dice = TileModels.DiceModel(parent, "DiceCube", size);
        var cube = dice.Find("Cube")!;
        cube.Transform.LocalPosition = Vector3.Zero;
        return cube.AddComponent<CubeRotator>();
    }

    protected override void OnEnable()
    {
        isRotating = true;
        m_cycle = StartRoutine(Cycle());
    }

    private IEnumerator Cycle()
    {
        yield return null;
        while (true)
        {
            foreach (var (euler, face) in s_cycle)
            {
                while (!isRotating) yield return null;
                Transform.LocalRotateTo(euler, time).SetEase(rotateEase);
                yield return new WaitSeconds(time);
                diceNum = face;
            }
        }
    }

    /// <summary>Stops the spin and turns to <paramref name="number"/>; another number only stops it where it is.</summary>
    public void SetResult(int number)
    {
        StopRoutine(m_cycle);
        isRotating = false;
        Transform.KillTweens();
        if (FaceEuler(number) is not { } euler) return;
        Transform.LocalRotateTo(euler, time).SetEase(rotateEase);
        diceNum = number;
    }

    public int StopBall()
    {
        Transform.ShakeScale(shakeDuration, new Vector3(shakeStrenth), shakeVibrato, 90f, fadeOut: true);
        return diceNum;
    }
}

/// <summary>
/// The scripted ball of a ball-dice roll: it appears over the dog, rises while the cube inside spins, shows the
/// result, and drops onto the target tile.
/// </summary>
public sealed class FakeBall : Component
{
    public SceneObject? mainBall { get; set; }
    public CubeRotator? rotatorBall { get; set; }
    public float timeToRotate { get; set; } = 0.4f;
    public float rotateTime { get; set; } = 0.5f;
    public float timeBeforeThrow { get; set; } = 0.5f;
    public float timeToThrow { get; set; } = 0.5f;
    public float timeToTarget { get; set; } = 0.5f;
    public float landingTimeRest { get; set; } = 0.5f;
    public Ease ease { get; set; } = Ease.OutQuad;

    /// <summary>The hops still to go, shown over the ball in combined mode (0: hidden).</summary>
    public int HopsShown { get; private set; }

    public static FakeBall Create(SceneObject parent)
    {
        var o = new SceneObject("FakeBall", parent);
        var ball = new SceneObject("Ball", o);
        TileModels.Part(ball, "Shell", Primitives.Sphere(0.22f, 16, 12), new Vector4(0.84f, 0.94f, 0.34f, 0.55f), Vector3.Zero);
        var fake = o.AddComponent<FakeBall>();
        fake.mainBall = ball;
        fake.rotatorBall = CubeRotator.Create(ball, 0.2f);
        o.SetActive(false);
        return fake;
    }

    /// <summary>Throws the ball from <paramref name="from"/> onto <paramref name="target"/>, showing <paramref name="result"/>.</summary>
    public IEnumerator Throw(Vector3 from, Vector3 target, int result)
    {
        Owner.SetActive(true);
        var ball = (mainBall ?? Owner).Transform;
        ball.Position = from;
        rotatorBall?.Owner.SetActive(false);
        ball.MoveTo(from + new Vector3(0, 0.8f, 0), timeToRotate).SetEase(ease);
        yield return new WaitSeconds(timeToRotate);
        rotatorBall?.Owner.SetActive(true);
        yield return new WaitSeconds(rotateTime);
        rotatorBall?.SetResult(result);
        yield return new WaitSeconds(timeBeforeThrow);
        var high = Vector3.Lerp(ball.Position, target, 0.5f) + new Vector3(0, 0.8f, 0);
        ball.MoveTo(high, timeToThrow).SetEase(Ease.OutQuad);
        yield return new WaitSeconds(timeToThrow);
        rotatorBall?.Owner.SetActive(false);
        ball.MoveTo(target, timeToTarget).SetEase(Ease.OutBounce);
        yield return new WaitSeconds(landingTimeRest);
    }

    public void ShowHops(int hops) => HopsShown = Math.Max(0, hops);
}

/// <summary>A pickup on the board that the ball collects.</summary>
public sealed class Shield : Component
{
    public enum ShieldType { heartFreeze = 0, foodFreeze = 1 }

    public ShieldType shieldType { get; set; }

    /// <summary>The ball picked a shield up.</summary>
    public static event Action<ShieldType>? GetPrizeAction;

    public void GetPrize()
    {
        GetPrizeAction?.Invoke(shieldType);
        Owner.SetActive(false);
    }
}
