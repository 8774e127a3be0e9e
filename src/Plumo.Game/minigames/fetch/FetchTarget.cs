using System.Collections;
using System.Numerics;
using Plumo.Engine;

public enum FetchPrizeType
{
    kibble = 0,
    smallKibble = 1,
    plumo = 2,
}

/// <summary>What a target pays when the ball comes to rest in it.</summary>
public readonly record struct FetchPrize(FetchPrizeType FetchPrizeType, float RewardAmount);

/// <summary>Marks the lawn: the ball has landed when it touches an object carrying it.</summary>
public sealed class FetchGround : Component;

/// <summary>Marks a wall's trigger: a ball that enters it ends its throw.</summary>
public sealed class FetchWall : Component;

/// <summary>
/// One prize zone of the field, a trigger under a disc that shows its prize. A game's start shakes the disc once the
/// camera has settled, to show where the prizes are. Main thread only.
/// </summary>
public sealed class FetchTarget : Component
{
    public const float ShakeDelay = 2.5f;
    public const float ShakeDuration = 1f;
    public static readonly Vector3 ShakeStrength = new(0.15f, 0, 0.15f);

    public FetchPrize fetchPrize;
    public Transform? mesh;
    public SceneObject? kibblePrizeParent, kibbleSmallPrizeParent, plumoPrizeParent;

    public FetchPrize Prize => fetchPrize;

    protected override void OnEnable()
    {
        kibblePrizeParent?.SetActive(fetchPrize.FetchPrizeType == FetchPrizeType.kibble);
        kibbleSmallPrizeParent?.SetActive(fetchPrize.FetchPrizeType == FetchPrizeType.smallKibble);
        plumoPrizeParent?.SetActive(fetchPrize.FetchPrizeType == FetchPrizeType.plumo);
        FetchController.OnGameStarted += OnGameStarted;
    }

    protected override void OnDisable() => FetchController.OnGameStarted -= OnGameStarted;

    public void OnGameStarted() => StartRoutine(ShakeLater());

    private IEnumerator ShakeLater()
    {
        yield return new WaitSeconds(ShakeDelay);
        mesh?.ShakePosition(ShakeDuration, ShakeStrength, vibrato: 15, randomness: 90, fadeOut: true);
    }
}
