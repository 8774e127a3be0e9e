using System.Globalization;
using Plumo.Engine;

/// <summary>
/// What the account pages need of the app shell's stored settings and sound. The app binds
/// <see cref="AccountShell.Current"/> to its own services; until then <see cref="StoredAccountShell"/> keeps the
/// same values under the same keys and plays nothing.
/// </summary>
public interface IAccountShell
{
    /// <summary>The cached global plumo total; 0 when never written.</summary>
    long TotalPlumos { get; set; }

    /// <summary>The cached global rescued-dogs total; 0 when never written.</summary>
    int TotalRescuedDogs { get; set; }

    bool IsMuted { get; }

    /// <summary>Per player: how often the game was started from the welcome page.</summary>
    int TotalSessionCountForVevAziri { get; set; }

    /// <summary>Whole days since a guest last answered the confirmation; 0 when never.</summary>
    int GetDaysFromLastGuestLoginConfirmation();

    void UpdateLastGuestLoginConfirmationTime();

    /// <summary>Plays the named sound unless it is playing.</summary>
    void PlayOnce(string sound);

    void Mute();
}

public static class AccountShell
{
    public static IAccountShell Current { get; set; } = new StoredAccountShell();
}

/// <summary>The shell's values in the engine's stored settings, under the keys the app shell uses.</summary>
public sealed class StoredAccountShell : IAccountShell
{
    public long TotalPlumos
    {
        get => GameSettings.TotalPlumos;
        set => GameSettings.TotalPlumos = value;
    }

    public int TotalRescuedDogs
    {
        get => GameSettings.TotalRescuedDogs;
        set => GameSettings.TotalRescuedDogs = value;
    }

    public bool IsMuted => GameSettings.IsMuted;

    public int TotalSessionCountForVevAziri
    {
        get => GameSettings.TotalSessionCountForVevAziri;
        set => GameSettings.TotalSessionCountForVevAziri = value;
    }

    public int GetDaysFromLastGuestLoginConfirmation() => GameSettings.GetDaysFromLastGuestLoginConfirmation();

    public void UpdateLastGuestLoginConfirmationTime() => GameSettings.UpdateLastGuestLoginConfirmationTime();

    public void PlayOnce(string sound) => SoundManager.instance?.PlayOnce(sound);

    public void Mute() => SoundManager.instance?.Mute();
}

/// <summary>
/// Signals the welcome page listens to from other parts of the game: the game-state store raises
/// <see cref="UserDataLoaded"/> when the player's records have loaded.
/// </summary>
public static class WelcomeSignals
{
    public static event Action? UserDataLoaded;

    public static void RaiseUserDataLoaded() => UserDataLoaded?.Invoke();
}
