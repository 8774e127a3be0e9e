using System.Text.RegularExpressions;
using Plumo.Platform.Attribution;

/// <summary>
/// The team feature's side of the attribution client: makes the invite link of one team invitation, and keeps the
/// invitation a followed team link names until the received-invitation handler has dealt with it. Link parameters
/// are outside input: only values in the backend's id shapes are kept, others are logged and dropped. The client is
/// started by <see cref="CustomAppsFlyerObjectScript"/>; both hear every deep link and read their own parameters.
/// One instance at a time; the statics outlive it. Main thread only.
/// </summary>
public sealed partial class AppsFlyerGeneratorForVevAziri : SingletonComponent<AppsFlyerGeneratorForVevAziri>, IConversionDataReceiver, IUserInviteReceiver
{
    public const string InvitationParameter = "deep_link_sub3";
    public const string InviterParameter = "deep_link_sub4";
    public const string AppTarget = "verudev://home";
    public const string NoInstanceError = "No AppsFlyerObject instance";

    /// <summary>The link template of team invitations, apart from the referral links' one.</summary>
    public string oneLinkId { get; set; } = "team";

    public static string? invitedByUid { get; private set; }
    public static string? invitationID { get; private set; }
    public static bool IsClickedFromDeepLink { get; private set; }

    public static event Action<string>? InviteLinkGenerated;
    public static event Action<string>? InviteLinkGeneratedError;
    public static event Action? OnClickLinkWhileAppIsOpen;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Exists || instance != this) return;
        AttributionClient.AddDeepLinkHandler(OnDeepLinkReceived);
    }

    protected override void OnDestroy()
    {
        // The handler is one static method: a surviving instance keeps it attached.
        if (Exists && instance != this) return;
        AttributionClient.RemoveDeepLinkHandler(OnDeepLinkReceived);
    }

    /// <summary>Asks for the invite link of the invitation; the answer comes through the two link events.</summary>
    public static void GenerateUserInviteLink(VevAziri.InvitationResponse invitationResponse)
    {
        if (!Exists || instance is not { } live)
        {
            InviteLinkGeneratedError?.Invoke(NoInstanceError);
            return;
        }
        var parameters = new Dictionary<string, string>
        {
            [InvitationParameter] = invitationResponse.id ?? "",
            [InviterParameter] = Session.UserID ?? "",
            ["af_dp"] = AppTarget,
            ["af_force_deeplink"] = "true",
        };
        // The template is one setting shared with the referral links: set it right before asking.
        AttributionClient.SetAppInviteOneLinkId(live.oneLinkId);
        AttributionClient.GenerateUserInviteLink(parameters, live);
    }

    /// <summary>The invitation of the last team link has been loaded with its team.</summary>
    public static void ChangeStatusToProcessed() => IsClickedFromDeepLink = false;

    /// <summary>The registration with the last team link was refused.</summary>
    public static void DisableIsClickedBecauseOfSpecialCases() => IsClickedFromDeepLink = false;

    public static void ForceInvokeInviteLinkGenerated(string link) => InviteLinkGenerated?.Invoke(link);

    public static void OnDeepLinkReceived(object? sender, EventArgs args)
    {
        if (CustomAppsFlyerObjectScript.FoundLink(args) is not { } link) return;
        if (link.DeepLink is not { } parameters || !parameters.TryGetValue(InviterParameter, out var inviter)) return;
        if (!TryId(inviter, UserIdShape(), InviterParameter, out var inviterId)) return;
        invitedByUid = inviterId;
        Utility.Log(nameof(AppsFlyerGeneratorForVevAziri), (link.IsDeferred ? "deeplink received from: " : "not deferred deeplink received from: ") + inviterId);
        if (!parameters.TryGetValue(InvitationParameter, out var invitation)) return;
        if (!TryId(invitation, InvitationIdShape(), InvitationParameter, out var invitationId)) return;
        invitationID = invitationId;
        IsClickedFromDeepLink = true;
        OnClickLinkWhileAppIsOpen?.Invoke();
    }

    private static bool TryId(object? value, Regex shape, string parameter, out string id)
    {
        id = value as string ?? "";
        if (shape.IsMatch(id)) return true;
        Utility.Log(nameof(AppsFlyerGeneratorForVevAziri), $"Ignored a team link whose {parameter} is not an id.");
        return false;
    }

    [GeneratedRegex("^[A-Za-z0-9]{1,64}$")]
    private static partial Regex UserIdShape();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex InvitationIdShape();

    public void onConversionDataSuccess(string conversionData) => AttributionClient.Log("didReceiveConversionData", conversionData);

    public void onConversionDataFail(string error) => AttributionClient.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => AttributionClient.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => AttributionClient.Log("onAppOpenAttributionFailure", error);

    public void onInviteLinkGenerated(string link)
    {
        AttributionClient.Log("onInviteLinkGenerated", link);
        InviteLinkGenerated?.Invoke(link);
    }

    public void onInviteLinkGeneratedFailure(string error)
    {
        AttributionClient.Log("onInviteLinkGeneratedFailure", error);
        InviteLinkGeneratedError?.Invoke(error);
    }

    public void onOpenStoreLinkGenerated(string link) => AttributionClient.Log("onOpenStoreLinkGenerated", link);

    /// <summary>No team link followed and nobody listening (tests).</summary>
    internal static void ResetForTests()
    {
        invitedByUid = invitationID = null;
        IsClickedFromDeepLink = false;
        InviteLinkGenerated = InviteLinkGeneratedError = null;
        OnClickLinkWhileAppIsOpen = null;
    }
}
