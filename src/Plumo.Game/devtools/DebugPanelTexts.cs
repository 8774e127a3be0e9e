#if DEVELOPMENT_BUILD
/// <summary>The debug panel's texts: its labels, and the result line each option leaves.</summary>
public static class DebugPanelTexts
{
    public const string Title = "Developer options";

    public const string Ads = "Ads";
    public const string Contacts = "Contacts";
    public const string MiniGames = "Mini Games";
    public const string Miscellaneous = "Miscellaneous";

    public const string ShowMediationDebugger = "Show Mediation Debugger";
    public const string RequestPermissions = "Request Permissions";
    public const string ListContacts = "List Contacts";
    public const string UserId = "User ID";
    public const string SignOutLocally = "SignOut Locally";
    public const string FcmToken = "FCM Token";
    public const string SignOut = "Sign Out (Local Firebase Only)";
    public const string Force404 = "Force 404 Error";
    public const string PetYourDog = "Pet Your Dog";
    public const string PlumoOrNot = "Plumo or Not";
    public const string Shower = "Shower";
    public const string TrickTime = "Trick Time";

    /// <summary>"Clear All" and the engine's word for what it keeps on the device.</summary>
    public const string ClearAllStoredSettings = "Clear All Stored Settings";

    public const string Null = "(null)";
    public const string Ready = "Press a button; F12 or X hides the panel";
    public const string OpenedMediationDebugger = "Opened the mediation debugger";
    public const string NoMediationDebugger = "Ads are not there yet: no mediation debugger to open";
    public const string NoContacts = "Contacts are not there yet: nothing asked or read";
    public const string AskingContacts = "Asking for contacts access...";
    public const string PermissionRequestFailed = "The contacts permission request failed (see the log)";
    public const string ContactsReadFailed = "Reading the contacts failed (see the log)";
    public const string CopiedUserId = "Copied user id";
    public const string CopiedPushToken = "Copied push token";
    public const string SignedOutReloading = "Signed out; the game restarts";
    public const string SignedOut = "Signed out of the hosted services";
    public const string NoHostedServices = "The hosted services are not started: nobody to sign out";
    public const string SentForce404 = "Sent GET /fake-endpoint...";
    public const string Force404Succeeded = "GET /fake-endpoint answered: nothing to report";
    public const string MainGameNotOpen = "The main game is not open: nothing started";
    public const string ClearedStoredSettings = "Cleared all stored settings";

    public static string ContactsPermission(string status) => "Contacts permission: " + status;

    public static string ContactsListed(int count, int withPhoneNumbers) =>
        $"{count} contacts, {withPhoneNumbers} with phone numbers (in the log)";

    public static string Force404Reported(long status) => $"GET /fake-endpoint answered {status}: reported";

    public static string Started(string game) => "Started " + game;

    public static string NotThereYet(string game) => game + " is not there yet: nothing started";

    public static string CannotRollNow(string game) => "No roll can be played now: " + game + " not started";

    public static string NoTileInReach(string game) => "No tile for " + game + " within a roll: roll on, then try again";

    public static string RollingOnto(string game, int hops) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rolling {hops} onto the tile of {game}");
}
#endif
