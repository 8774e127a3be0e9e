/// <summary>The session's start-up and sign-in state as the game state reads it.</summary>
public static partial class Session
{
    /// <summary>Raised on the main thread once the session has finished its start-up.</summary>
    public static event Action? Initialized;

    /// <summary>Raised on the main thread when a user has signed in.</summary>
    public static event Action? SignedIn;

    /// <summary>Raised on the main thread when the user has signed out.</summary>
    public static event Action? SignedOut;

    /// <summary>True once the session has finished its start-up.</summary>
    public static bool IsInitialized { get; set; }

    /// <summary>True while a user is signed in.</summary>
    public static bool IsSignedIn { get; set; }

    internal static void RaiseInitialized() => Initialized?.Invoke();
    internal static void RaiseSignedIn() => SignedIn?.Invoke();
    internal static void RaiseSignedOut() => SignedOut?.Invoke();
}
