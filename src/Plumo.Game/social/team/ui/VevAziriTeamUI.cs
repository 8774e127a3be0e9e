/*
 * Fills a fixed row of member slots and a list of feed rows from the data and handlers passed to
 * Init. Init stores them, builds the feed, then either composes the slots from the team or shows
 * the view for a shelter without one. ComposeSlots hands out the slots in order to members,
 * pending invitations and open places, and runs again through RefreshTeams once an invitation is
 * removed. Holding the list fetches a larger feed through the activity handler and rebuilds all
 * its rows. OnEnable and OnDisable attach and detach the same buttons and scroll events, so a
 * listener added to one belongs in the other too.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using VevAziri;

/// <summary>
/// A shelter's team: the member places (owner first, the other members, pending invitations, open places), the
/// team's feed with older entries loaded by holding the list, and the way to invite. The home screen owns the
/// handlers and the data and passes them to <see cref="Init"/>; the view only removes a pending invitation itself.
/// Main thread only.
/// </summary>
public sealed partial class VevAziriTeamUI : Component
{
    public readonly List<VevAziriMemberUI> members = [];
    public readonly List<Vector4> randomInitialColors = [];
    public VevAziriActivityUI? vevAziriActivityUIToInstantiate;
    public SceneObject? activitiesParent;
    public Button? btnClose, btnInfo, btnActivities, btnQuests, btnStartAndInvite, btnHomeMiddleInvite, btnLearnMore;
    public SceneObject? goParent, activityScreen, parentQuests, noTeamView, withTeamView, goLoadingBlock, noActivities;
    public Label? txtShelterName;
    public Image? imgShelterLogo;
    public VirtualColumn? feedRows;

    public string errorTitle = TeamTexts.ErrorTitle;
    private AlertDialog? alertDialog;
    private VevAziriTeamCompositionHandler? teamCompositionHandler;
    private VevAziriActivityHandler? activityHandler;
    private ListOfInvitation? invitations;
    private ListOfActivities? listOfActivities;
    public string currentShelterId = "", currentShelterName = "", currentTeamId = "";
    private Action? onRefreshTeam, onCloseUI, toInviteContacts, onClickLearnMore;
    public readonly List<VevAziriActivityUI> uiActivities = [];

    public bool IsShowing => Owner.ActiveSelf;

    protected override void OnEnable()
    {
        btnClose?.OnClick.AddListener(CloseTeamViewUI);
        btnActivities?.OnClick.AddListener(ShowActivitiesPage);
        btnQuests?.OnClick.AddListener(ShowQuestsPage);
        btnStartAndInvite?.OnClick.AddListener(ShowContactsToInvite);
        btnHomeMiddleInvite?.OnClick.AddListener(ShowContactsToInvite);
        btnLearnMore?.OnClick.AddListener(ClickLearnMore);
        btnInfo?.OnClick.AddListener(ClickLearnMore);
        ScrollHoldDetector.onHeldForATime += LoadNextPageOfActivities;
        ScrollDragListener.onStartDrag += HideDeliveryPopUps;
    }

    protected override void OnDisable()
    {
        btnClose?.OnClick.RemoveListener(CloseTeamViewUI);
        btnActivities?.OnClick.RemoveListener(ShowActivitiesPage);
        btnQuests?.OnClick.RemoveListener(ShowQuestsPage);
        btnStartAndInvite?.OnClick.RemoveListener(ShowContactsToInvite);
        btnHomeMiddleInvite?.OnClick.RemoveListener(ShowContactsToInvite);
        btnLearnMore?.OnClick.RemoveListener(ClickLearnMore);
        btnInfo?.OnClick.RemoveListener(ClickLearnMore);
        ScrollHoldDetector.onHeldForATime -= LoadNextPageOfActivities;
        ScrollDragListener.onStartDrag -= HideDeliveryPopUps;
    }

    public void Init(AlertDialog? alertDialog, VevAziriTeamCompositionHandler? teamCompositionHandler, ListOfInvitation? invitations,
        ListOfActivities? listOfActivities, global::Shelter? shelter, string shelterId, Action? onRefreshTeam, Action? onCloseUI,
        Action? onClickInvite, Action? onClickLearnMore, VevAziriActivityHandler? activityHandler)
    {
        (goParent ?? Owner).SetActive(true);
        this.alertDialog = alertDialog;
        this.teamCompositionHandler = teamCompositionHandler;
        this.activityHandler = activityHandler;
        this.invitations = invitations;
        this.listOfActivities = listOfActivities;
        ShowActivitiesPage();
        // Reads the team, the activity handler and the list from the fields, so it has to come
        // after their assignments above.
        BuildActivities();

        this.onRefreshTeam = onRefreshTeam;
        this.onCloseUI = onCloseUI;
        toInviteContacts = onClickInvite;
        this.onClickLearnMore = onClickLearnMore;
        currentShelterId = shelterId;
        currentShelterName = shelter?.name ?? "";
        // Both views go off first; ComposeSlots turns on the one for a team, the else branch below
        // the other.
        withTeamView?.SetActive(false);
        noTeamView?.SetActive(false);
        if (txtShelterName != null) txtShelterName.Text = Utility.GetFirstCharactersWithEllipsis(currentShelterName, 10);
        // Drops the invite actions of an earlier Init; whichever branch follows then fills every
        // slot again.
        foreach (var slot in members) slot.SetOpenForInviteState(false, null);

        // A team whose member list is empty still counts as a team here; only a missing team or a
        // missing list leads to the else branch.
        if (teamCompositionHandler?.TeamMembers is { members: not null } team)
        {
            currentTeamId = team.id ?? "";
            ComposeSlots(team);
        }
        else
        {
            // The player's white initial on the first slot's colour (a white disc hid it).
            if (members.Count > 0) members[0].SetActiveMemberState(DataBaseRef.UserData?.nickName, false, ColorAt(0));
            // With no team there is no owner to check, so each remaining slot can invite, unlike
            // in ComposeSlots.
            foreach (var slot in members.Skip(1)) slot.SetOpenForInviteState(true, ShowContactsToInvite);
            noTeamView?.SetActive(true);
        }
        // A shelter without a logo keeps the disc's paw; the dogs' photo stand-in read as a blank square there.
        if (imgShelterLogo != null && !string.IsNullOrEmpty(shelter?.shelterLogo))
            Utility.SafeFireAndForget(Utility.LoadImageAsyncNoResize(imgShelterLogo, shelter.Value.shelterLogo));
        else if (imgShelterLogo != null)
            imgShelterLogo.Sprite = Icons.Get(IconKind.Paw);
    }

    /// <summary>
    /// Fills every slot from the front: members, then pending invitations, then open places. With 5
    /// slots, 3 members and 1 pending invitation, slots 0 to 2 are members, slot 3 is pending and
    /// slot 4 is open.
    /// </summary>
    private void ComposeSlots(TeamListForMember team)
    {
        withTeamView?.SetActive(true);
        var teamMembers = team.members!;
        // True only when the current player is the member flagged as owner; it decides who can
        // withdraw invitations and use the open places.
        var isOwner = teamMembers.Any(m => m.owner && m.id == Session.UserID);
        var ownerIndex = 0;
        var next = 0;
        // The two counters advance together, so a member's index is also its slot's index, which
        // lets ownerIndex address a slot after the loop. Members beyond the last slot are not
        // shown.
        for (var i = 0; i < teamMembers.Count && next < members.Count; i++, next++)
        {
            var member = teamMembers[i];
            members[next].SetActiveMemberState(member.nickName, member.owner, ColorAt(i));
            if (member.owner) ownerIndex = i;
        }
        // Compares without regard to case, so "Pending" and "PENDING" both count; a null status
        // does not match, and a missing list gives no invitations.
        var pending = invitations?.Invitations?.Where(v => string.Equals(v.status, "pending", StringComparison.OrdinalIgnoreCase)) ?? [];
        foreach (var invitation in pending)
        {
            // Invitations beyond the free slots are left out: with 5 slots and 4 members, only the
            // first pending one appears.
            if (next >= members.Count) break;
            var id = invitation.id ?? "";
            members[next++].SetPendingState(WholeName(invitation.contact?.name), isOwner, id, isOwner ? RemovePendingInvite : null);
        }
        for (; next < members.Count; next++) members[next].SetOpenForInviteState(isOwner, isOwner ? ShowContactsToInvite : null);

        // The owner leads the row; the list follows the row's order.
        if (ownerIndex < members.Count) members[ownerIndex].Owner.SiblingIndex = 0;
        // The move above changes the order on screen but not in the list. Slots are filled by list
        // index, so without this sort the next call would fill them out of step with the row.
        members.Sort((a, b) => a.Owner.SiblingIndex.CompareTo(b.Owner.SiblingIndex));
    }

    // The name's parts that are there, one blank between each.
    private static string WholeName(Name? name) =>
        name == null ? "" : string.Join(" ", new[] { name.first, name.middle, name.last }.Where(p => !string.IsNullOrWhiteSpace(p)));

    /// <summary>
    /// An index past the palette gets the theme's secondary colour: with 4 colours, index 3 takes
    /// the last and index 4 the fallback. Callers pass a member's position in the team, never a
    /// negative number.
    /// </summary>
    private Vector4 ColorAt(int index) => index < randomInitialColors.Count ? randomInitialColors[index] : Theme.Colors.Secondary;

    /// <summary>
    /// Rebuilds the feed from scratch. The old rows are destroyed before the early return, so a
    /// missing list, template or parent leaves an empty feed instead of stale rows.
    /// </summary>
    private void BuildActivities()
    {
        foreach (var row in uiActivities) row.Owner.Destroy();
        uiActivities.Clear();
        feedRows?.SetRows([]);
        noActivities?.SetActive(listOfActivities?.result is not { Count: > 0 });
        if (listOfActivities?.result is not { } result || vevAziriActivityUIToInstantiate == null || activitiesParent == null) return;
        if (teamCompositionHandler?.TeamMembers?.members is { } teamMembers)
        {
            foreach (var activity in result)
            {
                // An entry without a user id keeps the colour it already has.
                if (activity.metaData?.user?.id is not { } userId) continue;
                // Uses the same member position as ComposeSlots, so an author's colour in the feed
                // matches their slot. FindIndex gives -1 for someone not in the team, and that
                // entry is left alone.
                var at = teamMembers.FindIndex(m => m.id == userId);
                if (at >= 0) activity.initialColor = ColorAt(at);
            }
        }
        var read = activityHandler?.LatestFetchedActivityId ?? "";
        // The feed runs newest first, so entries before this index are newer than the last one
        // seen. If the seen id is at index 2, rows 0 and 1 get true in Init below and the rest
        // false; at index 0, none do. With no stored id, or one not in the list, the result is -1
        // and every row gets true.
        var firstRead = result.FindIndex(a => a.id == read && read.Length > 0);
        for (var i = 0; i < result.Count; i++)
        {
            var row = SceneObject.Instantiate(vevAziriActivityUIToInstantiate.Owner, activitiesParent).GetComponent<VevAziriActivityUI>()!;
            row.Owner.SetActive(true);
            row.Init(result[i], firstRead < 0 || i < firstRead);
            uiActivities.Add(row);
        }
        feedRows?.SetRows(uiActivities.Select(r => r.Owner));
    }

    public void ShowActivitiesPage()
    {
        activityScreen?.SetActive(true);
        parentQuests?.SetActive(false);
        Tab(btnActivities, true);
        Tab(btnQuests, false);
    }

    public void ShowQuestsPage()
    {
        activityScreen?.SetActive(false);
        parentQuests?.SetActive(true);
        Tab(btnActivities, false);
        Tab(btnQuests, true);
    }

    /// <summary>
    /// The close callback runs while the view is still active; only afterwards is it switched off.
    /// </summary>
    public void CloseTeamViewUI()
    {
        foreach (var row in uiActivities) row.Owner.Destroy();
        uiActivities.Clear();
        onCloseUI?.Invoke();
        (goParent ?? Owner).SetActive(false);
    }

    public void ShowContactsToInvite() => toInviteContacts?.Invoke();

    public void ClickLearnMore() => onClickLearnMore?.Invoke();

    public void RemovePendingInvite(string invitationId) => Utility.SafeFireAndForget(RemovePendingInviteAsync(invitationId));

    /// <summary>
    /// Ends true once the backend call and the refresh have gone through. A failure is reported and
    /// ends false with no exception passed on; an alert follows only for a request error, not for a
    /// reply that could not be read.
    /// </summary>
    public async Task<bool> RemovePendingInviteAsync(string invitationId)
    {
        try
        {
            await VevAziriEndpointManager.RemovePendingInviteByInvitationId(invitationId);
            return await RefreshTeams();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            if (VevAziriAlerts.RequestErrorOf(e) is { } request) await VevAziriAlerts.Show(alertDialog, errorTitle, VevAziriAlerts.MessageOf(request));
            return false;
        }
    }

    /// <summary>
    /// Recomposes the slots from the team and invitations held when onRefreshTeam returns; without
    /// a team they stay as they are. The task is already complete and its result is always true.
    /// </summary>
    public Task<bool> RefreshTeams()
    {
        onRefreshTeam?.Invoke();
        if (teamCompositionHandler?.TeamMembers is { members: not null } team) ComposeSlots(team);
        return Task.FromResult(true);
    }

    public void LoadNextPageOfActivities() => Utility.SafeFireAndForget(LoadFetchActivitiesAsync());

    public async Task<bool> LoadFetchActivitiesAsync()
    {
        // Makes no request before Init has found a team id, without a handler, or once a reply has
        // said that no more entries follow.
        if (currentTeamId.Length == 0 || activityHandler == null || activityHandler.IsAlreadyOnLastPage) return false;
        goLoadingBlock?.SetActive(true);
        var fetched = await activityHandler.FetchAllActivities(currentTeamId, false, false);
        // The view can be destroyed during the wait, and its scene objects must not be touched
        // after that.
        if (!IsAlive(this)) return false;
        if (fetched)
        {
            // Each reply holds the whole feed from the newest entry, not just the added page: with
            // 7 per page, successive fetches ask for 7, 14, then 21. The list is therefore
            // replaced, and appending would duplicate entries.
            listOfActivities = activityHandler.listOfActivities;
            ShowActivitiesPage();
            BuildActivities();
        }
        goLoadingBlock?.SetActive(false);
        return fetched;
    }

    private void HideDeliveryPopUps()
    {
        foreach (var row in uiActivities) row.HideDeliveryPopUp();
    }
}
