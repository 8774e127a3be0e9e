/// <summary>The push registration of this device.</summary>
public static partial class EndPointManager
{
    /// <summary>
    /// Registers the device's push token for the signed-in player, without waiting. The token is a path segment,
    /// so it is escaped; reports of a failure carry the address only up to "/rest/users/set-token/".
    /// </summary>
    public static void SetNotificationsToken(string token) =>
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.Fill(RestEnvironments.SetNotificationsToken, token))));
}
