using System.Collections;
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// A dog's mood in the yard: where it is among <see cref="dogPoint"/> makes its satisfaction fall slowly (3 and 4,
/// its bed, more slowly) or rise (7 and 8, its bowls), once a second while it is active. Main thread only.
/// </summary>
public sealed class DogAI : Component
{
    public float satisfaction;
    public List<Transform> dogPoint = [];
    public int currentPoint;

    private readonly WaitSeconds m_second = new(1f);

    protected override void OnEnable()
    {
        satisfaction = (float)Extensions.rng.NextDouble();
        currentPoint = Extensions.rng.Next(dogPoint.Count);
        StartRoutine(Live());
    }

    /// <summary>How a second at a point changes the satisfaction; null for a point the yard does not have.</summary>
    public static float? SatisfactionPerSecond(int point) => point switch
    {
        0 or 1 or 2 or 5 or 6 => -0.01f,
        3 or 4 => -0.005f,
        7 or 8 => 0.04f,
        _ => null,
    };

    /// <summary>Turns <paramref name="objectToRotate"/> smoothly to face <paramref name="target"/> on the level.</summary>
    public Routine SmoothlyRotateToTarget(Transform objectToRotate, Transform target, float speed)
    {
        var direction = Vector3.Normalize(target.Position - objectToRotate.Position) with { Y = 0 };
        return StartRoutine(direction.LengthSquared() < 1e-8f || float.IsNaN(direction.X)
            ? Nothing()
            : TurnToward(objectToRotate, MathUtil.LookRotation(direction, Vector3.UnitY), speed));
    }

    private IEnumerator Live()
    {
        while (true)
        {
            yield return m_second;
            if (SatisfactionPerSecond(currentPoint) is { } change) satisfaction += change;
            else Utility.Log(this, "Incorrect diceNum.");
        }
    }

    // Each frame a little nearer the heading, by a share that grows with the speed until it is whole.
    private static IEnumerator TurnToward(Transform turning, Quaternion heading, float speed)
    {
        for (var t = 0f; t < 1f; t += Time.DeltaTime * speed)
        {
            turning.Rotation = Quaternion.Slerp(turning.Rotation, heading, t);
            yield return null;
        }
    }

    // Straight above or on the spot: there is no heading to turn to.
    private static IEnumerator Nothing()
    {
        yield break;
    }
}
