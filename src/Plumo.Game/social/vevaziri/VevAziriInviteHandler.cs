namespace VevAziri;

/// <summary>
/// The player's side of team invitations: registers the invitation a team link brought, fetches the invitations
/// waiting for the player, loads one with its team for the popups, and keeps on the backend whether the welcome for a
/// player who came by invitation has shown. Registering only links the player to the invitation; joining is the
/// popup's accept. Owned by the home screen. Main thread.
/// </summary>
public class VevAziriInviteHandler
{
    public const string ShownNewUserPopUpKey = "ShownNewUserPopUpVevAziri";
    public const string InvitesTitle = "Invites";
    public const string OwnLinkTitle = "Ooops";
    public const string OwnLinkMessage = "You can’t join through your own link.";
    public const int OwnLinkCode = 10;
    public const int NotOpenCode = 5;

    private AlertDialog? alertDialog;
    private CancellationTokenSource? vevAziriCTS;

    public ReferralInvite? referralInvite { get; private set; }
    public ListOfUnprocessedInvitations? AllUnprocessedInvites { get; private set; }
    public bool InviteExist { get; private set; }

    /// <summary>Raised once the invitation a team link brought is registered.</summary>
    public event Action? onSuccessSaving;

    public event Action<ReferralInvite>? onShowNewUserPopup;

    /// <summary>Keeps the dialog and, when a team link is waiting, starts its registration without waiting for it.</summary>
    public void Init(AlertDialog? dialog)
    {
        alertDialog = dialog;
        CheckForVerUdevInvitesFromDeepLink();
    }

    public void UnInit()
    {
        AllUnprocessedInvites = null;
        InviteExist = false;
    }

    public void RemoveInviteAtIndex(int index) => AllUnprocessedInvites?.Invitations?.RemoveAt(index);

    private void CheckForVerUdevInvitesFromDeepLink()
    {
        if (!AppsFlyerGeneratorForVevAziri.IsClickedFromDeepLink || AppsFlyerGeneratorForVevAziri.invitationID is not { } invitationID) return;
        Utility.SafeFireAndForget(RegisterFromLink(invitationID));
    }

    // The badge follows the registration, not its start; a registered link is done, so a later Init does not repeat it.
    private async Task RegisterFromLink(string invitationID)
    {
        if (!await SaveInvite(invitationID)) return;
        AppsFlyerGeneratorForVevAziri.ChangeStatusToProcessed();
        onSuccessSaving?.Invoke();
    }

    /// <summary>Registers the player with an invitation received by link; a refusal clears the waiting link and is shown.</summary>
    public async Task<bool> SaveInvite(string invitationID)
    {
        try
        {
            await VevAziriEndpointManager.SaveInvites(invitationID);
            return true;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            if (VevAziriAlerts.RequestErrorOf(e) is not { } request) return false;
            AppsFlyerGeneratorForVevAziri.DisableIsClickedBecauseOfSpecialCases();
            var own = request.StatusCode == 400 && VevAziriAlerts.ErrorOf(request)?.ErrorCode == OwnLinkCode;
            await VevAziriAlerts.Show(alertDialog, OwnLinkTitle, own ? OwnLinkMessage : VevAziriAlerts.MessageOf(request));
            return false;
        }
    }

    public async Task<bool> GetAllUnprocessedInvites(Action? onSuccessInviteFetch = null)
    {
        InviteExist = false;
        try
        {
            AllUnprocessedInvites = await VevAziriEndpointManager.GetAllUnprocessedInvites();
            InviteExist = AllUnprocessedInvites?.Invitations is { Count: > 0 };
            onSuccessInviteFetch?.Invoke();
            return true;
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, InvitesTitle);
            return false;
        }
    }

    /// <summary>Loads the invitation with its team; one no longer open to the player (409, code 5) is skipped without an alert.</summary>
    public async Task<bool> ProcessReferral(string invitationID)
    {
        try
        {
            referralInvite = await VevAziriEndpointManager.GetInvitationFromId(invitationID);
            AppsFlyerGeneratorForVevAziri.ChangeStatusToProcessed();
            return true;
        }
        catch (Exception e)
        {
            if (VevAziriAlerts.RequestErrorOf(e) is { } request)
            {
                var code = VevAziriAlerts.ErrorOf(request)?.ErrorCode;
                Utility.Log(nameof(VevAziriInviteHandler), $"The invitation was not loaded: status {request.StatusCode}, error code {code}");
                if (request.StatusCode == 409 && code == NotOpenCode)
                {
                    Utility.LogAndReport(e);
                    return false;
                }
            }
            await VevAziriAlerts.ReportAndShow(e, alertDialog, InvitesTitle);
            return false;
        }
    }

    public async Task<ReferralInvite?> ProcessInviteForNewUser(string invitationID)
    {
        ReferralInvite? invite;
        try
        {
            invite = await VevAziriEndpointManager.GetInvitationFromId(invitationID);
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, InvitesTitle);
            return null;
        }
        referralInvite = invite;
        AppsFlyerGeneratorForVevAziri.ChangeStatusToProcessed();
        if (invite != null) onShowNewUserPopup?.Invoke(invite);
        return invite;
    }

    public virtual async Task<bool> AlreadyShownNewUserPopUp()
    {
        vevAziriCTS = new CancellationTokenSource();
        try
        {
            return await UserProgressDataProvider.GetBoolAsync(ShownNewUserPopUpKey, false, vevAziriCTS.Token);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    public virtual async Task<bool> SaveShownNewUserPopUp()
    {
        vevAziriCTS = new CancellationTokenSource();
        try
        {
            await UserProgressDataProvider.SetBoolAsync(ShownNewUserPopUpKey, true, vevAziriCTS.Token);
            return true;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }
}
