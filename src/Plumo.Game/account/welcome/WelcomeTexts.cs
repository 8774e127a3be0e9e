/// <summary>The welcome door's player-facing texts.</summary>
public static class WelcomeTexts
{
    /// <summary>
    /// Labels the guest button while there is no user; HandleUserChangedAsync swaps in Continue for
    /// an existing guest.
    /// </summary>
    public const string PlayAsGuest = "Play as guest";
    public const string Continue = "Continue";
    public const string SignIn = "Sign in";
    public const string Start = "Start";
    public const string Loading = "Fetching your dogs…";
    public const string Tagline = "Care for real shelter dogs";
    /// <summary>
    /// The counter's builder also uses this and the next text as the names of their label objects.
    /// </summary>
    public const string TotalPlumos = "Plumos sent to shelters";
    public const string TotalRescuedDogs = "Dogs rescued";
    /// <summary>
    /// Keeps its trailing space because UpdateInfoText appends the id directly.
    /// </summary>
    public const string Uid = "UID: ";

    public const string GuestTitle = "Play as a guest?";
    public const string GuestMessage =
        "A guest's dogs live only on this device. Sign up to keep them safe and to play on any phone or computer.";
    public const string GuestSignUp = "Sign up";
    public const string GuestGoOn = "Continue as guest";
}
