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
    /// <summary>Now in UTC; tests move it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public long TotalPlumos
    {
        get => (long)(uint)StoredSettings.GetInt("LO:TotalPlumos") | (long)StoredSettings.GetInt("HI:TotalPlumos") << 32;
        set
        {
            StoredSettings.SetInt("LO:TotalPlumos", unchecked((int)value));
            StoredSettings.SetInt("HI:TotalPlumos", (int)(value >> 32));
            StoredSettings.Save();
        }
    }

    public int TotalRescuedDogs
    {
        get => StoredSettings.GetInt("TotalRescuedDogs");
        set => StoredSettings.SetInt("TotalRescuedDogs", value);
    }

    public bool IsMuted => StoredSettings.GetInt("Mute") != 0;

    public int TotalSessionCountForVevAziri
    {
        get => StoredSettings.GetInt(Session.UserID + "VevAziriSessionCount");
        set => StoredSettings.SetInt(Session.UserID + "VevAziriSessionCount", value);
    }

    public int GetDaysFromLastGuestLoginConfirmation()
    {
        var text = StoredSettings.GetString(GuestConfirmationKey, "");
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last)) return 0;
        return (int)(UtcNow() - last.ToUniversalTime()).TotalDays;
    }

    public void UpdateLastGuestLoginConfirmationTime() =>
        StoredSettings.SetString(GuestConfirmationKey, UtcNow().ToString("O", CultureInfo.InvariantCulture));

    public void PlayOnce(string sound) => Utility.Log("Sound", sound);

    public void Mute() => Utility.Log("Sound", "muted");

    private static string GuestConfirmationKey => FirebaseInitializer.environment + "_LastGuestLoginConfirmationDate";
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
