/*
 * Runs the invite screen from the permission question to the text message. Init activates the
 * screen and starts the permission flow, which ends either in a built contact list or in closing.
 * Picking a contact creates an invitation on the backend and asks for its link; the answer comes
 * back later through a static event, is matched to a waiting invitation, stored, and followed by a
 * fresh list and the message app. Rows take their state from the invitations held by the team
 * handler, so these are fetched again before a rebuild that should show a change. The token source
 * covers only the permission and list flow, not the link answers.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using VevAziri;

/// <summary>
/// The team owner's invite screen for one shelter: asks for the contacts, lists the entries with a number marked by
/// the owner's invitations, invites one (a backend invitation, its own link, a text), reminds or withdraws a pending
/// one. Every link answer belongs to the invitation it was asked for; a text opens only while the screen shows.
/// Main thread only.
/// </summary>
public sealed partial class VevAziriPopUp : Component
{
    public const string RequestPermissionTitle = "Contacts Permission";
    public const string RequestPermissionConfirm = "Allow";
    public const string RequestPermissionCancel = "Deny";
    public const string RequestPermissionMessage = "Plumo needs access to your contacts to invite your friends and help care for dogs together.\n\n" +
        "Only the name and number of a friend you invite are sent, to make the invitation.";
    public const string PermissionRequiredTitle = "Permission Required";
    public const string PermissionRequiredConfirm = "Close";
    public const string PermissionRequiredMessage = "Plumo needs access to your contacts to invite your friends and help care for dogs together.\n\n" +
        "You can enable this in your device settings.";
    public const string ErrorTitle = "VevAziri Team";

    public Button? cancelListButton, clearSearchButton;
    public VevAziriContact? contactTemplate;
    public SceneObject? contactListPanel, contactContainer;
    public TextInput? searchInput;
    public RectTransform? loadingTransform;
    public VirtualColumn? contactRows;

    /// <summary>The word an empty list shows, and the button that takes in a contacts file.</summary>
    public SceneObject? noContacts;
    public Button? importButton;

    /// <summary>
    /// Holds the rows of the last build, including those a search hides, in address book order.
    /// Sorting works on a copy, so this order stays the tie-breaker.
    /// </summary>
    public readonly List<VevAziriContact> contactList = [];
    public string shelterId = "", shelterName = "";
    /// <summary>
    /// The message is overwritten by each request failure in ShowFailure, just before the alert
    /// that shows it.
    /// </summary>
    public string errorMessage = "", errorTitle = ErrorTitle;
    private Action? onRefreshTeam;
    private AlertDialog? alertDialog;
    private VevAziriTeamCompositionHandler? teamCompositionHandler;
    /// <summary>
    /// Renewed at each start of the permission flow and cancelled when the screen is disabled, so a
    /// flow still waiting for an answer does not go on behind a closed screen.
    /// </summary>
    private CancellationTokenSource? cts;

    // Invitations whose link is awaited, in the order asked: the attribution client answers in that order.
    private readonly List<InvitationResponse> m_awaitingLinks = [];

    /// <summary>The invitation whose link was asked for last.</summary>
    public InvitationResponse? currentInvite { get; private set; }

    /// <summary>
    /// Must mirror OnDisable: the screen is activated again on each opening, and a listener left
    /// attached would run twice per click after the second one.
    /// </summary>
    protected override void OnEnable()
    {
        FirebaseAnalyticsEvents.PlayTogetherOpen();
        cancelListButton?.OnClick.AddListener(CloseList);
        searchInput?.OnValueChanged.AddListener(OnSearchInputChanged);
        clearSearchButton?.OnClick.AddListener(ClearSearch);
        importButton?.OnClick.AddListener(ImportContactsFile);
    }

    /// <summary>
    /// The link events are deliberately not detached here. A link that arrives after closing is
    /// still stored on the backend; only the text message is held back.
    /// </summary>
    protected override void OnDisable()
    {
        Utils.AsyncUtils.CancelAndDispose(ref cts);
        cancelListButton?.OnClick.RemoveListener(CloseList);
        searchInput?.OnValueChanged.RemoveListener(OnSearchInputChanged);
        clearSearchButton?.OnClick.RemoveListener(ClearSearch);
        importButton?.OnClick.RemoveListener(ImportContactsFile);
    }

    /// <summary>
    /// The link events are static and would otherwise keep calling this destroyed screen, and keep
    /// it in memory, while a link is still awaited.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// The fields come first because activation runs OnEnable and the flow reads them. The list
    /// panel stays hidden until the new rows are ready, so rows built for an earlier shelter do not
    /// appear under this one.
    /// </summary>
    public void Init(string shelterId, string shelterName, VevAziriTeamCompositionHandler? teamCompositionHandler, AlertDialog? alertDialog,
        Action? onRefreshTeam)
    {
        this.shelterId = shelterId;
        this.shelterName = shelterName;
        this.teamCompositionHandler = teamCompositionHandler;
        this.alertDialog = alertDialog;
        this.onRefreshTeam = onRefreshTeam;
        Owner.SetActive(true);
        contactListPanel?.SetActive(false);
        TryShowContactList();
    }

    /// <summary>
    /// Starts with the screen's own explanation when permission is not yet granted; OnReload goes
    /// straight to the system request.
    /// </summary>
    public void TryShowContactList()
    {
        Utils.AsyncUtils.Renew(ref cts);
        Utility.SafeFireAndForget(PermissionAndListAsync(cts!.Token));
    }

    /// <summary>
    /// Given to each row as a callback and used after an import. It renews the token, so it takes
    /// over from a flow started earlier.
    /// </summary>
    public void OnReload()
    {
        Utils.AsyncUtils.Renew(ref cts);
        Utility.SafeFireAndForget(RequestAndListAsync(cts!.Token));
    }

    public void CloseList()
    {
        FirebaseAnalyticsEvents.PlayTogetherListClose();
        contactListPanel?.SetActive(false);
        CloseLogic();
    }

    /// <summary>
    /// Also the way out when permission is refused and no list was opened, which is why the list's
    /// own close event is logged in CloseList. Deactivating comes last: it runs OnDisable, which
    /// cancels the running flow's token.
    /// </summary>
    public void CloseLogic()
    {
        onRefreshTeam?.Invoke();
        FirebaseAnalyticsEvents.PlayTogetherClose();
        Owner.SetActive(false);
    }

    private async Task PermissionAndListAsync(CancellationToken token)
    {
        if (ContactsDataProvider.PermissionStatus != ContactsPermissionStatus.Granted)
        {
            // Without a dialog nobody can agree, so this counts as a refusal and the screen closes
            // without a system request.
            var allowed = alertDialog != null && await alertDialog.ShowConfirmation(RequestPermissionTitle, RequestPermissionMessage,
                RequestPermissionConfirm, RequestPermissionCancel, token);
            if (!allowed)
            {
                FirebaseAnalyticsEvents.PlayTogetherBeforePermissionClose();
                CloseLogic();
                return;
            }
        }
        await RequestAndListAsync(token);
    }

    private async Task RequestAndListAsync(CancellationToken token)
    {
        try
        {
            var status = await ContactsDataProvider.RequestPermissionAsync();
            // The permission request takes no token, so a screen closed while the system prompt
            // was up is noticed only here. Without the check the list would be built for a closed
            // screen.
            token.ThrowIfCancellationRequested();
            if (status != ContactsPermissionStatus.Granted)
            {
                await PermissionRequired(token);
                return;
            }
            FirebaseAnalyticsEvents.VevAziriAllowContactList();
            await UserHasPermissionSummonContactList();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Rethrown so that closing the screen does not fall into the general handler below,
            // which would raise the permission alert. A cancellation from elsewhere, with this
            // token still live, does go there.
            throw;
        }
        catch (Exception e)
        {
            // Any other failure, whether from the request or from building the list, ends like a
            // refusal: reported, then the alert, then the screen closes.
            LoadingPopup.HideLoading();
            Utility.LogAndReport(e);
            await PermissionRequired(token);
        }
    }

    private async Task PermissionRequired(CancellationToken token)
    {
        if (alertDialog != null) await alertDialog.ShowAlert(PermissionRequiredTitle, PermissionRequiredMessage, PermissionRequiredConfirm, token);
        CloseLogic();
    }

    /// <summary>Rebuilds every row from the address book and the owner's invitations.</summary>
    public async Task UserHasPermissionSummonContactList()
    {
        // Old rows go before the wait, and the list is cleared with them, so that a search made
        // while the address book loads does not touch destroyed rows.
        foreach (var row in contactList) row.Owner.Destroy();
        contactList.Clear();
        LoadingPopup.ShowLoading(loadingTransform?.Position ?? Vector3.Zero);
        IReadOnlyList<Contact> entries;
        try
        {
            entries = await ContactsDataProvider.GetContactsAsync();
        }
        finally
        {
            LoadingPopup.HideLoading();
        }
        // The screen may have been destroyed while the address book was read, so nothing of it is
        // touched before this check.
        if (!IsAlive(this) || contactTemplate == null || contactContainer == null) return;
        contactListPanel?.SetActive(true);
        FirebaseAnalyticsEvents.PlayTogetherListOpen();
        // Read from the handler's last fetch, not requested here. Callers that changed an
        // invitation fetch first; with no handler or no fetch each row comes out as open.
        var invitations = teamCompositionHandler?.Invitations?.Invitations;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            // An entry without a number cannot be texted. The index passed to the row still counts
            // it: with entries 0, 1 and 2 and no number on 1, the rows get 0 and 2.
            if (entry.PhoneNumbers.Count == 0) continue;
            var (status, referralId, link) = StateOf(entry, invitations);
            var row = SceneObject.Instantiate(contactTemplate.Owner, contactContainer).GetComponent<VevAziriContact>()!;
            row.Owner.SetActive(true);
            row.Init(PickNumberReCall, RemovePendingInvite, link, referralId, i, shelterId, entry, status, OnReload, OnClickRemind);
            contactList.Add(row);
        }
        SortContactList();
        // Counts rows, not entries, so an address book holding only entries without numbers also
        // shows the hint.
        noContacts?.SetActive(contactList.Count == 0);
    }

    /// <summary>
    /// The import button: the player picks a contacts file (.vcf) through the file picker; its new cards join the
    /// address book and the list is built again. A file that is not one tells the player and changes nothing.
    /// </summary>
    public void ImportContactsFile() => Plumo.Platform.Device.FilePicker.PickFile(ContactsFileType, path =>
    {
        // The picker may answer long after it was opened. A null path, or a screen closed or
        // destroyed meanwhile, ends the import before the file is read.
        if (path != null && IsAlive(this) && Owner.ActiveInHierarchy) Utility.SafeFireAndForget(ImportAsync(path));
    });

    private async Task ImportAsync(string path)
    {
        int added;
        LoadingPopup.ShowLoading(loadingTransform?.Position ?? Vector3.Zero);
        try
        {
            added = await ContactsDataProvider.ImportContactsFileAsync(path);
        }
        catch (InvalidOperationException e)
        {
            LoadingPopup.HideLoading();
            // The exception's own message is what the player reads, so the texts thrown by the
            // import must be fit for display. The alert is bound to the screen's lifetime rather
            // than to the list flow's token.
            if (alertDialog != null) await alertDialog.ShowAlert(ImportFailedTitle, e.Message, PermissionRequiredConfirm, DestroyCancellationToken);
            return;
        }
        LoadingPopup.HideLoading();
        // Closing the screen during the import skips only the alert and the rebuild; the cards
        // already added are not taken back.
        if (!IsAlive(this) || !Owner.ActiveInHierarchy) return;
        if (added == 0)
        {
            if (alertDialog != null) await alertDialog.ShowAlert(ImportedTitle, NothingNewText, PermissionRequiredConfirm, DestroyCancellationToken);
            return;
        }
        OnReload();
    }

    /// <summary>The first invitation of the entry's name (white space and case aside) that is pending or activated decides.</summary>
    public static (VevAziriContact.ContactStatus Status, string ReferralId, string Link) StateOf(Contact entry, IReadOnlyList<InvitationResponse>? invitations)
    {
        // Matching goes by name, not by number. Name.GetWholeName leaves two blanks when there is
        // no middle name, so "Ann  Lee" and "ann lee" must both reduce to the same key, and two
        // entries of one name share one state.
        var key = RemoveWhitespace(entry.GetWholeName());
        foreach (var invitation in invitations ?? [])
        {
            if (!string.Equals(RemoveWhitespace(invitation.contact?.name?.GetWholeName() ?? ""), key, StringComparison.OrdinalIgnoreCase)) continue;
            if (string.Equals(invitation.status, "pending", StringComparison.OrdinalIgnoreCase))
            {
                // Only a pending invitation hands on its id and link, since withdrawing needs the
                // id and reminding needs the link. A match with any other status except activated
                // is passed over and the search goes on.
                return (VevAziriContact.ContactStatus.Pending, invitation.id ?? "", invitation.link ?? "");
            }
            if (string.Equals(invitation.status, "activated", StringComparison.OrdinalIgnoreCase)) return (VevAziriContact.ContactStatus.Activated, "", "");
        }
        return (VevAziriContact.ContactStatus.Open, "", "");
    }

    public static string RemoveWhitespace(string input) => string.Concat(input.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// The sibling index carries the order when there is no VirtualColumn: ShownRows sorts by it,
    /// and Show then only switches rows on or off.
    /// </summary>
    public void SortContactList()
    {
        var sorted = Sorted();
        for (var i = 0; i < sorted.Count; i++) sorted[i].Owner.SiblingIndex = i;
        Show(sorted);
    }

    /// <summary>
    /// Orders by the numeric value of the status, highest first, so renumbering the enum reorders
    /// the list. The sort is stable: rows of equal status keep their address book order.
    /// </summary>
    private List<VevAziriContact> Sorted() => contactList.OrderByDescending(r => (int)r.CurrentContactStatus).ToList();

    /// <summary>
    /// Matches the start of the displayed name, ignoring case: "an" finds "Anna" but not "Joanna".
    /// Empty input matches each row, which is how clearing the search brings all of them back.
    /// </summary>
    public void OnSearchInputChanged(string input) =>
        Show(Sorted().Where(row => (row.NameText?.Text ?? "").StartsWith(input, StringComparison.OrdinalIgnoreCase)));

    /// <summary>The rows that match the search stay, in the sorted order; the rest are hidden.</summary>
    public IEnumerable<VevAziriContact> ShownRows => contactRows != null
        ? contactRows.Rows.Select(r => r.GetComponent<VevAziriContact>()!)
        : contactList.Where(r => r.Owner.ActiveSelf).OrderBy(r => r.Owner.SiblingIndex);

    /// <summary>
    /// The virtual column takes both the selection and its order from the argument. The fallback
    /// uses only the selection, so the order must already be in the sibling indexes.
    /// </summary>
    private void Show(IEnumerable<VevAziriContact> rows)
    {
        if (contactRows != null)
        {
            contactRows.SetRows(rows.Select(r => r.Owner));
            return;
        }
        var shown = rows.ToHashSet();
        foreach (var row in contactList) row.Owner.SetActive(shown.Contains(row));
    }

    public void ClearSearch()
    {
        if (searchInput != null) searchInput.Text = "";
        else OnSearchInputChanged("");
    }

    public void PickNumberReCall(int petIndex, InvitationRequest invitationRequest) => Utility.SafeFireAndForget(ProcessInvite(invitationRequest));

    /// <summary>
    /// True means the invitation exists and its link has been asked for, not that a text was
    /// opened; that happens later, when the link event arrives.
    /// </summary>
    public async Task<bool> ProcessInvite(InvitationRequest invitationRequest)
    {
        InvitationResponse? invite;
        try
        {
            // A reply without a body becomes an exception so that it takes the same failure path
            // as a refused request.
            invite = await VevAziriEndpointManager.CreateInvitation(invitationRequest)
                ?? throw new InvalidOperationException("The invitation came back without a body.");
        }
        catch (Exception e)
        {
            await ShowFailure(e, serverMessage: true);
            return false;
        }
        SendInviteToContact(invite);
        FirebaseAnalyticsEvents.VevAziriInviteSent();
        return true;
    }

    public void SendInviteToContact(InvitationResponse invite)
    {
        currentInvite = invite;
        // Subscribes only for the first waiting invitation. A second subscription would run the
        // handler twice per link and take two invitations off the list for one answer.
        if (m_awaitingLinks.Count == 0)
        {
            AppsFlyerGeneratorForVevAziri.InviteLinkGenerated += OnInviteLinkGenerated;
            AppsFlyerGeneratorForVevAziri.InviteLinkGeneratedError += OnInviteLinkGeneratedError;
        }
        // Added before the link is requested, so that an answer raised during that call already
        // finds its invitation.
        m_awaitingLinks.Add(invite);
        AppsFlyerGeneratorForVevAziri.GenerateUserInviteLink(invite);
        FirebaseAnalyticsEvents.RescueTeamInviteButtonPressed();
    }

    public void OnInviteLinkGenerated(string link)
    {
        // An answer with nothing waiting is ignored. A missing id or number is passed on as empty
        // text, and an empty id makes the next step skip storing the link.
        if (TakeAwaited(link) is not { } invite) return;
        Utility.SafeFireAndForget(UpdateInviteThenOpenConts(link, invite.id ?? "", invite.contact?.phones?.FirstOrDefault() ?? ""));
    }

    /// <summary>
    /// Drops the oldest waiting invitation, so that later answers without a name still line up with
    /// the right one.
    /// </summary>
    public void OnInviteLinkGeneratedError(string error) => TakeAwaited(null);

    // The link names its invitation; an answer without one (an error) is the oldest question's.
    private InvitationResponse? TakeAwaited(string? link)
    {
        if (m_awaitingLinks.Count == 0) return null;
        var named = link != null && Plumo.Platform.Attribution.AttributionClient.Parse(link, false).DeepLink is { } parameters &&
                    parameters.TryGetValue(AppsFlyerGeneratorForVevAziri.InvitationParameter, out var id)
            ? m_awaitingLinks.FindIndex(i => i.id == id?.ToString())
            : -1;
        // With A and B waiting, a link naming B gives index 1 and leaves A in place. A link that
        // names nobody, or an id not in the list, gives -1 and falls back to 0, so A is taken.
        var at = named >= 0 ? named : 0;
        var invite = m_awaitingLinks[at];
        m_awaitingLinks.RemoveAt(at);
        // The last answer ends the subscription; SendInviteToContact subscribes again when the
        // list next starts from empty.
        if (m_awaitingLinks.Count == 0) Unsubscribe();
        return invite;
    }

    /// <summary>
    /// Removing a handler that is not attached does nothing, so OnDestroy may call this whether or
    /// not links are awaited.
    /// </summary>
    private void Unsubscribe()
    {
        AppsFlyerGeneratorForVevAziri.InviteLinkGenerated -= OnInviteLinkGenerated;
        AppsFlyerGeneratorForVevAziri.InviteLinkGeneratedError -= OnInviteLinkGeneratedError;
    }

    /// <summary>
    /// Serves both a new invitation and a reminder. A reminder passes an empty id because its link
    /// came from the invitation, so there is nothing to store.
    /// </summary>
    public async Task<bool> UpdateInviteThenOpenConts(string link, string invitationID, string phoneNumber)
    {
        try
        {
            // Stored before the invitations are fetched again below, so that the rebuilt row can
            // carry the link for a later reminder. If storing fails, no text is opened.
            if (invitationID.Length > 0) await VevAziriEndpointManager.UpdateLinkOnInvitationID(link, invitationID);
        }
        catch (Exception e)
        {
            return await ShowFailure(e, serverMessage: true);
        }
        try
        {
            if (teamCompositionHandler != null)
            {
                // The order matters: the team id is looked up only after the teams are fresh, and
                // the invitations must be in before the rows are rebuilt from them.
                await teamCompositionHandler.GetAllTeams(true);
                await teamCompositionHandler.GetTeamByTeamID(teamCompositionHandler.GetTeamID(shelterId));
                await teamCompositionHandler.GetAllInvitationsForOwner(shelterId);
            }
            await UserHasPermissionSummonContactList();
            var text = RemoteConfig.PlayTogetherConfig?.contactConfig?.textMessage is { Length: > 0 } remote
                ? SocialLayout.Format(remote, "", shelterName) : "";
            // A configured text "Join us" gives "Join us", a blank and the link; without one the
            // message is the link alone.
            var message = text.Length > 0 ? text + " " + link : link;
            // The player may have left the screen while this ran: no text opens behind their back.
            if (!IsAlive(this) || !Owner.ActiveInHierarchy) return false;
            SendSMS.OpenSmsApp(phoneNumber, message);
            return true;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    public void OnClickRemind(string link, string phoneNumber) => Utility.SafeFireAndForget(UpdateInviteThenOpenConts(link, "", phoneNumber));

    public void RemovePendingInvite(string invitationId) => Utility.SafeFireAndForget(RemovePendingInviteAsync(invitationId));

    /// <summary>
    /// The backend goes first, then the invitations are fetched again, then the rows are rebuilt.
    /// Without the fetch the withdrawn invitation would still mark its row as pending.
    /// </summary>
    public async Task<bool> RemovePendingInviteAsync(string invitationId)
    {
        try
        {
            await VevAziriEndpointManager.RemovePendingInviteByInvitationId(invitationId);
        }
        catch (Exception e)
        {
            return await ShowFailure(e, serverMessage: false);
        }
        if (teamCompositionHandler != null) await teamCompositionHandler.GetAllInvitationsForOwner(shelterId);
        await UserHasPermissionSummonContactList();
        return true;
    }

    // A request error shows the backend's message (or, for a removal, the error's own text); anything else is only reported.
    private async Task<bool> ShowFailure(Exception e, bool serverMessage)
    {
        Utility.LogAndReport(e);
        // Failures that are not request errors carry no message meant for the player, so they end
        // here without an alert.
        if (VevAziriAlerts.RequestErrorOf(e) is not { } request) return false;
        errorMessage = serverMessage ? VevAziriAlerts.MessageOf(request) : request.Message;
        // The dialog may have been destroyed while the request ran, so it is checked for life as
        // well as for null.
        return alertDialog != null && IsAlive(alertDialog) && await alertDialog.ShowAlert(errorTitle, errorMessage, VevAziriAlerts.OkText);
    }
}
