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
