using System.Numerics;

/// <summary>
/// The fetch game's message bus: a game's start and end (which other pages follow too), each throw's start at the
/// ball's spawn point and its end, and a target's prize. Multicast; main thread only.
/// </summary>
public sealed partial class FetchController
{
    public static event Action? OnGameStarted;
    public static event Action? OnGameFinished;
    public static event Action<Vector3>? OnRoundStarted;
    public static event Action? OnRoundFinished;
    public static event Action<float, FetchPrizeType>? OnAddScore;

    internal static void RaiseGameStarted() => OnGameStarted?.Invoke();

    internal static void RaiseGameFinished() => OnGameFinished?.Invoke();

    internal static void RaiseRoundStarted(Vector3 ballSpawnPosition) => OnRoundStarted?.Invoke(ballSpawnPosition);

    internal static void RaiseRoundFinished() => OnRoundFinished?.Invoke();

    internal static void RaiseAddScore(float amount, FetchPrizeType type) => OnAddScore?.Invoke(amount, type);
}
