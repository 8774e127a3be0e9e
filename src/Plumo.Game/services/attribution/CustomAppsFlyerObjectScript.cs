using System.Text.RegularExpressions;
using Plumo.Engine;
using Plumo.Platform.Attribution;

/// <summary>
/// The owner of the attribution client: starts it once the hosted services are ready (once per run), keeps its
/// customer user id equal to the signed-in player, turns deferred deep links into the referral data the sign-in
/// load reports (who invited the player, which shelter's link brought them), and makes personal invite links.
/// One instance at a time; a reloaded instance re-attaches its deep-link handler. Main thread only.
/// </summary>
public sealed partial class CustomAppsFlyerObjectScript : Component, IConversionDataReceiver, IUserInviteReceiver
{
    public const string InviterParameter = "deep_link_sub2";
    public const string ShelterParameter = "deep_link_sub1";
    public const string NoInstanceError = "No AppsFlyerObject instance";
    private const string DeepLinkTag = "OnDeepLink";

    private static bool s_clientStarted;

    public string devKey { get; set; } = AppSettings.Current.attributionDevKey;
    public string androidAppId { get; set; } = AppSettings.Current.attributionAppId;
    public string iosAppId { get; set; } = AppSettings.Current.attributionIosAppId;
    public string oneLinkId { get; set; } = AppSettings.Current.attributionOneLinkId;
    public bool getConversionData { get; set; } = true;

    public static CustomAppsFlyerObjectScript? instance { get; private set; }
    public static string? invitedByUid { get; set; }
    public static string? invitedByOrgID { get; set; }

    public static event Action<string>? InviteLinkGenerated;
    public static event Action<string>? InviteLinkGeneratedError;

    protected override void OnCreate()
    {
        if (instance != null && IsAlive(instance) && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        FirebaseInitializer.initialized += OnFirebaseInitialized;
        Session.SignedIn += OnUserSignedIn;
        Session.SignedOut += OnUserSignedOut;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        FirebaseInitializer.initialized -= OnFirebaseInitialized;
        AttributionClient.RemoveDeepLinkHandler(OnDeepLinkReceived);
        Session.SignedIn -= OnUserSignedIn;
        Session.SignedOut -= OnUserSignedOut;
    }

    /// <summary>The start sequence. The client starts and "app_launch" is sent once per run; a reload only re-attaches.</summary>
    public void OnFirebaseInitialized()
    {
        FirebaseInitializer.initialized -= OnFirebaseInitialized;
        var first = !s_clientStarted;
        if (first)
        {
            AttributionClient.Configure(FirebaseInitializer.App?.Options.EmulatorUrl);
            if (Application.IsDevelopmentBuild) AttributionClient.SetOutOfStore("InternalTesting");
            AttributionClient.SetDebug(Application.IsDevelopmentBuild);
            AttributionClient.Init(devKey, androidAppId, getConversionData ? this : null);
        }
        AttributionClient.AddDeepLinkHandler(OnDeepLinkReceived);
        AttributionClient.SetAppInviteOneLinkId(oneLinkId);
        if (first)
        {
            AttributionClient.Start();
            s_clientStarted = true;
        }
        OnUserChanged(Session.UserID);
        if (first) AppsflyerEvents.LogLaunchApp();
    }

    public static void OnUserChanged(string? uid) => AttributionClient.SetCustomerUserId(uid ?? "");

    public static void OnUserSignedIn(string uid) => OnUserChanged(Session.UserID);

    public static void OnUserSignedOut() => OnUserChanged(null);

    /// <summary>Asks for a personal invite link; the answer comes through <see cref="InviteLinkGenerated"/> or the error event.</summary>
    public static void GenerateUserInviteLink()
    {
        if (instance == null || !IsAlive(instance))
        {
            InviteLinkGeneratedError?.Invoke(NoInstanceError);
            return;
        }
        instance.GenerateUserInviteLinkInternal();
    }

    public void GenerateUserInviteLinkInternal()
    {
        var parameters = new Dictionary<string, string> { [InviterParameter] = Session.UserID ?? "" };
        AttributionClient.SetAppInviteOneLinkId(oneLinkId);
        AttributionClient.GenerateUserInviteLink(parameters, this);
    }

    /// <summary>Deferred links only: the inviter and the shelter; a value that is not an id counts as none.</summary>
    public static void OnDeepLinkReceived(object? sender, EventArgs args)
    {
        if (FoundLink(args) is not { } link) return;
        if (link.DeepLink is not { } parameters || !link.IsDeferred) return;
        if (parameters.TryGetValue(InviterParameter, out var inviter))
        {
            invitedByUid = AsId(inviter);
            if (invitedByUid != null)
            {
                Session.Settings.Write(EndPointManager.InvitedByUidKey, invitedByUid);
                Session.Settings.Flush();
            }
            Utility.Log(nameof(CustomAppsFlyerObjectScript), "deeplink received from: " + invitedByUid);
        }
        if (parameters.TryGetValue(ShelterParameter, out var shelter))
        {
            invitedByOrgID = AsId(shelter);
            Utility.Log(nameof(CustomAppsFlyerObjectScript), "received shelter deeplink: " + invitedByOrgID);
        }
    }

    /// <summary>
    /// The client's report as a found link, with its kind written to the client's log; none for another report, a
    /// link not found or an error (logged too). Every deep-link handler of the game starts here.
    /// </summary>
    public static DeepLinkEventArgs? FoundLink(EventArgs args)
    {
        if (args is not DeepLinkEventArgs link) return null;
        if (link.Status == DeepLinkStatus.NotFound)
        {
            AttributionClient.Log(DeepLinkTag, "Deep link not found");
            return null;
        }
        if (link.Status == DeepLinkStatus.Error)
        {
            AttributionClient.Log(DeepLinkTag, "Deep link error");
            return null;
        }
        AttributionClient.Log(DeepLinkTag, "This is a " + (link.IsDeferred ? "deferred" : "direct") + " deep link.");
        return link;
    }

    // Ids are what the backend will be told; anything else from a link is not taken.
    private static string? AsId(object? value) => value is string text && IdShape().IsMatch(text) ? text : null;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex IdShape();

    public void onConversionDataSuccess(string conversionData) => AttributionClient.Log("didReceiveConversionData", conversionData);

    public void onConversionDataFail(string error) => AttributionClient.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => AttributionClient.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => AttributionClient.Log("onAppOpenAttributionFailure", error);

    public void onInviteLinkGenerated(string link)
    {
        AttributionClient.Log("onInviteLinkGenerated", link);
        Utility.Log(nameof(CustomAppsFlyerObjectScript), "Invite link generated: " + link);
        InviteLinkGenerated?.Invoke(link);
    }

    public void onInviteLinkGeneratedFailure(string error)
    {
        AttributionClient.Log("onInviteLinkGeneratedFailure", error);
        Utility.Log(nameof(CustomAppsFlyerObjectScript), "Invite link generate failure: " + error);
        InviteLinkGeneratedError?.Invoke(error);
    }

    public void onOpenStoreLinkGenerated(string link)
    {
        AttributionClient.Log("onOpenStoreLinkGenerated", link);
        Utility.Log(nameof(CustomAppsFlyerObjectScript), "Open store link generated: " + link);
    }

    /// <summary>A run that never started the client (tests).</summary>
    internal static void ResetForTests()
    {
        s_clientStarted = false;
        instance = null;
        invitedByUid = invitedByOrgID = null;
        InviteLinkGenerated = InviteLinkGeneratedError = null;
        AttributionClient.Reset();
    }
}

/// <summary>The backend operations' view of the attribution client.</summary>
public sealed class AttributionClientAdapter : IAttributionClient
{
    public string? GetAppsFlyerId() => AttributionClient.GetAttributionId();

    public void SetCustomerUserId(string userId) => AttributionClient.SetCustomerUserId(userId);
}
