using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>The load's bookkeeping: the login check and date, the invitation, the advertising id and the notification choices.</summary>
public partial class DataBaseRef
{
    public const string AdvertisingIdKey = "GAID";
    public const string NotificationSettingsDataKey = "NotificationSettingsData";
    public const string OsName = "Android";

    /// <summary>Resets the daily petting prize on a new day and notes a player away for three days or more.</summary>
    public void CheckLoginTime()
    {
        var user = UserData!;
        var now = GameStateServices.Current.GetRealTime();
        // A new day on the server's calendar; the stored tally is reset too, or the next load would bring it back.
        if (user.loginTime.Date != now.Date && user.pettingPrizeCounter != 0)
        {
            user.pettingPrizeCounter = 0;
            Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.PettingPrizeCounter, 0));
        }
        if ((now - user.loginTime).TotalDays >= 3.0) userLoginAfter3DaysStatic = true;
    }

    /// <summary>Stores server time as the login time and this app's version, in memory and on the backend.</summary>
    public async Task SaveLoginDate()
    {
        var now = GameStateServices.Current.GetRealTime();
        var user = UserData!;
        user.loginTime = now;
        user.version = Application.Version;
        user.os = OsName;
        await EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.LoginTime, now);
        await EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.Version, Application.Version);
    }

    /// <summary>Reports the player or shelter whose invitation brought this player in; the posts are not awaited.</summary>
    public void CheckUserWasInvited()
    {
        var services = GameStateServices.Current;
        var inviter = services.InvitedByUid ?? Session.Settings.Read(EndPointManager.InvitedByUidKey);
        if (!string.IsNullOrEmpty(inviter)) EndPointManager.ReferralLinkUsed(inviter);
        if (!string.IsNullOrEmpty(services.InvitedByOrgID)) EndPointManager.ReferralShelterLinkUsed(services.InvitedByOrgID);
    }

    public void GetAdsIDs()
    {
        var user = UserData!;
        user.adsIDs ??= new Dictionary<string, string>();
        user.adsIDs[AdvertisingIdKey] = GameStateServices.Current.GetAdId();
    }

    /// <summary>
    /// Merges the notification types the backend offers with the remote list: a type the player never chose is on
    /// unless the remote list says otherwise, and a type the remote list disables is off for everyone.
    /// </summary>
    public async Task LoadNotificationSettings()
    {
        var offered = await EndPointManager.GetNotificationSettingsAsync() ?? [];
        var user = UserData!;
        var choices = user.permittedNotifications ?? new Dictionary<string, bool>();
        if (offered.Count > 0)
        {
            var remote = JsonConvert.DeserializeObject<List<EndPointManager.NotificationSettingResponse>>(
                             RemoteConfig.GetValue(NotificationSettingsDataKey).StringValue)
                         ?? throw new InvalidDataException($"The remote setting {NotificationSettingsDataKey} is not a list.");
            foreach (var type in offered)
            {
                if (type.id == null) continue;
                var match = remote.FirstOrDefault(r => r.id == type.id);
                if (!choices.ContainsKey(type.id)) choices[type.id] = match == null || (match.defaultValue && match.enabled);
                if (match is { enabled: false }) choices[type.id] = false;
            }
        }
        user.permittedNotifications = choices;
    }
}
