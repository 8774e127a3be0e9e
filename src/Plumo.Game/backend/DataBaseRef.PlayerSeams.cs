/// <summary>
/// The few members of the game state that the player-side backend operations read: the loaded player record, its
/// user id and the version gate. The game-state store sets them; until then the record is absent and the server
/// counts as unavailable. Main thread only.
/// </summary>
public static partial class DataBaseRef
{
    /// <summary>The signed-in player's record once the sign-in load has read it; none before.</summary>
    public static UserData? UserData { get; set; }

    /// <summary>The signed-in player's backend user id.</summary>
    public static string? UserID { get; set; }

    /// <summary>True once the remote configuration is in and the version gate lets the game talk to the backend.</summary>
    public static bool IsServerAvailable { get; set; }
}

/// <summary>A notification kind the player allows or refuses, as the permitted-notification write sends it.</summary>
public sealed class PushNotificationSetting
{
    public string? pushNotificationType { get; set; }
    public bool enabled { get; set; }
}

/// <summary>
/// The attribution client as the backend operations need it: its own device id and the customer user id it tags
/// events with. Bound by the program to the attribution stand-in; none leaves attribution out.
/// </summary>
public interface IAttributionClient
{
    string? GetAppsFlyerId();

    void SetCustomerUserId(string userId);
}
