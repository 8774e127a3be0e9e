/// <summary>
/// The fetch mini-game's start and finish, which other pages follow. The game raises them when it starts and when
/// it ends; until the game is built nothing raises them. Main thread only.
/// </summary>
public sealed partial class FetchController
{
    public static event Action? OnGameStarted;
    public static event Action? OnGameFinished;

    internal static void RaiseGameStarted() => OnGameStarted?.Invoke();

    internal static void RaiseGameFinished() => OnGameFinished?.Invoke();
}
