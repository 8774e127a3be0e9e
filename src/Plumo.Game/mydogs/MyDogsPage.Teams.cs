/*
 * Drives the team feature through three handlers, for received invitations, team composition and
 * team activity, whose loaded state the methods here share. InitVevAziriData initialises the team
 * and activity handlers, loads the teams and then the selected shelter's feed;
 * InitVevAziriUIDisplays turns that state into buttons, reminder and explanation page. Clicks lead
 * through InitPlayTogetherNav to the team view or, without a team, to the explanation. Invitations
 * are offered one at a time from a shared index, and accepting one reloads the handlers before the
 * view opens. EnableTeamEntries and DisableTeamEntries must be called in pairs. Referral
 * statistics arrive separately and may open their page unasked.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using InviteHandler = VevAziri.VevAziriInviteHandler;
using TeamHandler = VevAziri.VevAziriTeamCompositionHandler;
using ActivityHandler = VevAziri.VevAziriActivityHandler;
using ReferralInvite = VevAziri.ReferralInvite;

// The home screen's side of the team feature and of the referral page: the team entry with its dots, the received
// invitations' queue, the welcome for a player who came by an invitation, the team view and its explanation page,
// the owner's reminder, and the referral entry that may open its page by itself.
public sealed partial class MyDogsPage
{
    private readonly InviteHandler invitesHandler = new();
    private readonly TeamHandler teamCompositionHandler = new();
    private readonly ActivityHandler activityHandler = new();
    private VevAziriInvitePopUp? vevAziriInvitePopUp;
    private VevAziriNewUserWithInvitePopUps? vevAziriNewUserWithInvitePopUps;
    private VevAziriTeamUI? vevAziriTeamUI;
    private VevAziriPopUp? vevAziriPopUp;
    private VevAziriFloatingReminderUI? vevAziriFloatingReminderUI;
    private HowItWorksVevAziri? howItWorksVevAziri;
    private AlertDialog? alertDialogForVevAziri;
    /// <summary>
    /// Position of the next invitation to offer; ProcessInvites sets it back to zero and each queue
    /// step moves it on before loading.
    /// </summary>
    private int currentIndexFOrInvitesQueuing;
    /// <summary>
    /// Keeps the unasked offer of the first invitation to one; KeepTeamPopUps clears it for a new
    /// opening.
    /// </summary>
    private bool isFIrstInviteAlreadyShown;
    /// <summary>
    /// Set at the first unasked showing of the explanation, since every team refresh asks for it
    /// again.
    /// </summary>
    private bool isFirstForcedExplanatoryAlreadyShown;
    /// <summary>
    /// The cap on reminders applies only once this is set, so the first one shows whatever the cap.
    /// </summary>
    private bool hasReminderBeenShown;
    private int reminderUIShownCount;

    public Button? btnVevAziri { get; set; }
    public SceneObject? vevAziriOn { get; set; }
    public SceneObject? vevAziriOff { get; set; }
    public SceneObject? vevAziriNotifActivityIcon { get; set; }
    public SceneObject? verUdevNotif { get; set; }
    public Button? btnVevAziriInvites { get; set; }

    /// <summary>Opens the recap page; it carries the feed's unread count.</summary>
    public Button? recapButton { get; set; }
    public SceneObject? invitesNotif { get; set; }
    public SceneObject? rescueTeamNotificationDot { get; set; }

    /// <summary>The last referral statistics; null until the first reply.</summary>
    public ReferralStats? ReferralStats { get; private set; }

    public InviteHandler InvitesHandler => invitesHandler;
    public TeamHandler TeamCompositionHandler => teamCompositionHandler;
    public ActivityHandler ActivityHandler => activityHandler;
    public int ReminderUIShownCount => reminderUIShownCount;

    /// <summary>
    /// Missing user data counts as no rolls.
    /// </summary>
    private static int Rolls => DataBaseRef.UserData?.rollsSum ?? 0;
    /// <summary>
    /// A missing configuration gives zero, which leaves the feature open to everyone, as zero rolls
    /// already meet it.
    /// </summary>
    private static int RollSumToActive => RemoteConfig.PlayTogetherConfig?.settings?.rollSumToActive ?? 0;
    private static bool TeamFeatureOpen => Rolls >= RollSumToActive;

    // The hub's popups as Init hands them; every one may be missing.
    private void KeepTeamPopUps(Component? invite, Component? contacts, Component? team, Component? howItWorks, Component? reminder,
        Component? newUser, Component? alert)
    {
        // The casts yield null for a missing component and for one of another type alike, so later
        // calls on these fields go through null checks.
        vevAziriInvitePopUp = invite as VevAziriInvitePopUp;
        vevAziriPopUp = contacts as VevAziriPopUp;
        vevAziriTeamUI = team as VevAziriTeamUI;
        howItWorksVevAziri = howItWorks as HowItWorksVevAziri;
        vevAziriFloatingReminderUI = reminder as VevAziriFloatingReminderUI;
        vevAziriNewUserWithInvitePopUps = newUser as VevAziriNewUserWithInvitePopUps;
        alertDialogForVevAziri = alert as AlertDialog;
        isFIrstInviteAlreadyShown = false;
    }

    /// <summary>
    /// Must be matched by DisableTeamEntries; enabling twice in a row would run each handler twice
    /// per click or event.
    /// </summary>
    private void EnableTeamEntries()
    {
        btnVevAziri?.OnClick.AddListener(GetVerUdevTeams);
        btnVevAziriInvites?.OnClick.AddListener(ProcessInvites);
        BackgroundEventManager.onUserJoinedTeam += EnableActivityNotif;
        BackgroundEventManager.onPetAddedToTeam += EnableActivityNotif;
        AppsFlyerGeneratorForVevAziri.OnClickLinkWhileAppIsOpen += InitVevAziriInvitePopUpUI;
    }

    private void DisableTeamEntries()
    {
        // Clears all code-added listeners of the button, not just the one from EnableTeamEntries.
        btnVevAziri?.OnClick.RemoveAllListeners();
        btnVevAziriInvites?.OnClick.RemoveAllListeners();
        vevAziriFloatingReminderUI?.HideUI();
        UnInitVevAziriData();
        BackgroundEventManager.onUserJoinedTeam -= EnableActivityNotif;
        BackgroundEventManager.onPetAddedToTeam -= EnableActivityNotif;
        AppsFlyerGeneratorForVevAziri.OnClickLinkWhileAppIsOpen -= InitVevAziriInvitePopUpUI;
    }

    private void CountReminderShowing()
    {
        // Showings count only after the reminder has appeared once, so earlier calls do not use up
        // the cap.
        if (hasReminderBeenShown) reminderUIShownCount++;
    }

    // Invitations arriving by link.

    public void InitVevAziriInvitePopUpUI()
    {
        // The handler gets the alert dialog before its event is used; removing the handler first
        // keeps repeated link clicks to one subscription.
        invitesHandler.Init(alertDialogForVevAziri);
        invitesHandler.onSuccessSaving -= ShowVerUdevNotif;
        invitesHandler.onSuccessSaving += ShowVerUdevNotif;
    }

    private void ShowVerUdevNotif() => verUdevNotif?.SetActive(true);

    /// <summary>The welcome for an onboarded player who came by an invitation and has rolled, before the feature is theirs; once.</summary>
    public async Task<bool> ShowNewUserPopUpFromVerUdevDeepLink()
    {
        // With a threshold of 10 the welcome is for 2 to 9 rolls; from 10 the ordinary invitation
        // queue takes over. A threshold of 2 or less leaves no room for it.
        if (!OnboardedOnHomeScreen || Rolls < 2 || Rolls >= RollSumToActive) return false;
        await invitesHandler.GetAllUnprocessedInvites();
        if (invitesHandler.AllUnprocessedInvites?.Invitations is not { Count: > 0 } pending) return false;
        if (await invitesHandler.AlreadyShownNewUserPopUp()) return false;
        // Subscribed before processing, because the popup is shown from this event.
        invitesHandler.onShowNewUserPopup -= ShowNewUserInvitePopUp;
        invitesHandler.onShowNewUserPopup += ShowNewUserInvitePopUp;
        await invitesHandler.ProcessInviteForNewUser(pending[0].Id ?? "");
        // Saved last, so a processing step that throws leaves the welcome unrecorded.
        await invitesHandler.SaveShownNewUserPopUp();
        return true;
    }

    public void ShowNewUserInvitePopUp(ReferralInvite invite)
    {
        // The first member of the team stands for the inviter; without members the popup gets
        // null.
        var inviter = invite.team?.members is { Count: > 0 } members ? members[0].nickName : null;
        vevAziriNewUserWithInvitePopUps?.Init(invite.team?.shelter?.name, inviter, userProfileImage?.Sprite);
    }

    // The referral entry.

    public void LoadReferralStats() => EndPointManager.ReceiveReferralStats(ReferralStatsReceived);

    /// <summary>
    /// A null reply still sets up the entry and turns the dot off, then stops before the page could
    /// open by itself.
    /// </summary>
    public void ReferralStatsReceived(ReferralStats? stats)
    {
        ReferralStats = stats;
        if (rescueTeamButton != null)
        {
            rescueTeamButton.Owner.SetActive(Rolls > 0);
            // Each reply comes through here, so old listeners go first; otherwise one click would
            // open the page several times.
            rescueTeamButton.OnClick.RemoveAllListeners();
            rescueTeamButton.OnClick.AddListener(OnRescueTeamClick);
        }
        rescueTeamNotificationDot?.SetActive(stats?.addedNewActiveReferral == true);
        if (stats == null) return;
        // lastRender is remote text that may be no date; the exception is reported and the entry
        // above stays usable.
        try
        {
            // Opened by itself only where its entry is: a player who has not rolled yet is still in the first visit.
            if (Rolls > 0 && IsReferralPageDue(stats.lastRender, OnlineTime.GetRealTime(), RemoteConfig.RescueTeamConfig?.popupFrequencyDays ?? 0))
                toRescueTeamAction?.Invoke();
        }
        catch (FormatException e)
        {
            Utility.LogAndReport(e);
        }
    }

    private void OnRescueTeamClick()
    {
        // Turned off at once on the click, without waiting for new statistics.
        rescueTeamNotificationDot?.SetActive(false);
        toRescueTeamAction?.Invoke();
        FirebaseAnalyticsEvents.RescueTeamNavButtonPressed();
    }

    /// <summary>
    /// Whether the referral page is due: never shown, or at least <paramref name="frequencyDays"/> whole days since
    /// <paramref name="lastRender"/> (ISO 8601). A text that is no date throws <see cref="FormatException"/>.
    /// </summary>
    public static bool IsReferralPageDue(string? lastRender, DateTime now, int frequencyDays)
    {
        // No recorded showing counts as due.
        if (string.IsNullOrEmpty(lastRender)) return true;
        // A text without a zone is read as UTC and one with an offset is converted to UTC, so the
        // subtraction below compares like with like.
        var last = DateTime.Parse(lastRender, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // Rounded down to whole days: with a frequency of 3, two days and 23 hours give 2 and are
        // not due, three full days are. A frequency of 0 is due for any past date.
        return Math.Floor((now.ToUniversalTime() - last).TotalDays) >= frequencyDays;
    }

    // The shelter's team state.

    public async Task<bool> InitVevAziriData(string? shelterID)
    {
        // Both handlers are initialised before the first request, and the teams are loaded before
        // the shelter's part, which looks its team up among them.
        activityHandler.Init(alertDialogForVevAziri);
        teamCompositionHandler.Init(alertDialogForVevAziri);
        await Reported(teamCompositionHandler.GetAllTeams(false));
        if (!string.IsNullOrEmpty(shelterID) && !IsGoingToGame)
        {
            // Blocks clicks while the team loads; ProcessVerUdevButtonDisplay, reached through
            // InitVevAziriUIDisplays, sets it again according to the roll threshold.
            if (btnVevAziri != null) btnVevAziri.Interactable = false;
            await Reported(InitializeTeamVevAziri(shelterID, false));
            InitVevAziriUIDisplays(activityHandler.HasUnreadActivities, shelterID);
        }
        ProcessToggleButtonBaseOnShelterDisplay();
        return true;
    }

    // A failure is reported and the caller goes on.
    private static async Task Reported(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation does not come here: the filter lets it pass to the caller, so the steps
            // after the await are skipped.
            Utility.LogAndReport(e);
        }
    }

    private void StartInitVevAziriData(string? shelterID) => Utility.SafeFireAndForget(InitVevAziriData(shelterID));

    public void UnInitVevAziriData()
    {
        invitesHandler.UnInit();
        teamCompositionHandler.UnInit();
        activityHandler.UnInit();
    }

    /// <summary>The feed and the owner's invitations of the player's team there; whether there is one.</summary>
    public async Task<bool> InitializeTeamVevAziri(string shelterID, bool forceFetchActivity)
    {
        var hasTeam = teamCompositionHandler.DoesTeamInCurrentShelterExist(shelterID);
        // A team without an ID cannot be asked for its feed, so it is treated like no team and the
        // activity state is reset.
        if (!hasTeam || teamCompositionHandler.GetTeamID(shelterID).Length == 0)
        {
            activityHandler.UnInit();
        }
        else
        {
            // While the team view is open the first page is asked for.
            await FetchAllActivities(shelterID, forceFetchActivity, vevAziriTeamUI?.IsShowing == true);
            await teamCompositionHandler.GetAllInvitationsForOwner(shelterID);
        }
        verUdevNotif?.SetActive(activityHandler.HasUnreadActivities);
        // Asked again, since the handler's state may have changed during the awaits.
        return teamCompositionHandler.DoesTeamInCurrentShelterExist(shelterID);
    }

    public async Task<bool> FetchAllActivities(string shelterID, bool forceFetch, bool forceFIrstPage)
    {
        await activityHandler.FetchAllActivities(teamCompositionHandler.GetTeamID(shelterID), forceFetch, forceFIrstPage);
        return true;
    }

    /// <summary>
    /// Called after each load or refresh; the activity flag must come from the handler after its
    /// fetch, or the dot shows the earlier state.
    /// </summary>
    public void InitVevAziriUIDisplays(bool hasNewActivities, string shelterID)
    {
        ProcessVerUdevButtonDisplay(hasNewActivities);
        InitializeFloatingReminderUI();
        ShowVevAziriExplanatoryBaseOnConfig(shelterID);
    }

    public void ProcessVerUdevButtonDisplay(bool hasNewActivities)
    {
        // Judged by the shelter selected now, currentOrgFilter, which may have changed while a
        // load was running.
        var hasTeam = teamCompositionHandler.DoesTeamInCurrentShelterExist(currentOrgFilter);
        vevAziriOn?.SetActive(hasTeam);
        vevAziriOff?.SetActive(!hasTeam);
        if (hasNewActivities) EnableActivityNotif();
        else DisableActivityNotif();
        if (btnVevAziri == null) return;
        // Below the roll threshold the button is hidden as well as disabled, whether or not there
        // is a team.
        btnVevAziri.Owner.SetActive(TeamFeatureOpen);
        btnVevAziri.Interactable = TeamFeatureOpen;
    }

    public void EnableActivityNotif() => vevAziriNotifActivityIcon?.SetActive(true);

    public void DisableActivityNotif() => vevAziriNotifActivityIcon?.SetActive(false);

    /// <summary>The owner's note that invited friends have not joined, capped per run after its first showing.</summary>
    public void InitializeFloatingReminderUI()
    {
        if (vevAziriFloatingReminderUI == null) return;
        // A missing configuration gives a cap of zero, which still allows the first showing.
        var cap = RemoteConfig.PlayTogetherConfig?.contactConfig?.reminderCountPerSession ?? 0;
        var invitations = teamCompositionHandler.Invitations?.Invitations;
        // With a cap of 2 the reminder shows first, then goes on until CountReminderShowing has
        // counted two more. It also needs invitations and a team in the selected shelter that the
        // player owns; otherwise one still on screen is hidden.
        if ((hasReminderBeenShown && reminderUIShownCount >= cap) || invitations is not { Count: > 0 } ||
            !teamCompositionHandler.DoesTeamInCurrentShelterExist(currentOrgFilter) || !teamCompositionHandler.IsTeamOwner(currentOrgFilter))
        {
            vevAziriFloatingReminderUI.HideUI();
            return;
        }
        var names = PendingInviteeNames(invitations);
        FirebaseAnalyticsEvents.VevAziriReminderAppeared();
        // Tapping the reminder leads to the contacts popup for the shelter selected at that
        // moment.
        vevAziriFloatingReminderUI.Init(names, ShowContactsToInvite);
        hasReminderBeenShown = true;
    }

    /// <summary>The names of the pending invitations: first, middle and last name, each blank standing.</summary>
    public static List<string> PendingInviteeNames(IEnumerable<VevAziri.InvitationResponse> invitations) =>
        invitations.Where(i => string.Equals(i.status?.ToLowerInvariant(), "pending", StringComparison.Ordinal))
            .Select(i => i.contact.name.GetWholeName()).ToList();

    /// <summary>Whether the explanation page may open by itself in session <paramref name="session"/> with the remote record.</summary>
    public static bool ExplanationDue(PlayTogetherHowItWorksConfig? config, int session, string shelterID)
    {
        if (config is not { isActive: true } || session <= 0) return false;
        // 0 means never, -1 every session, and a positive number its multiples: 3 allows sessions
        // 3, 6 and 9. Other negative values are refused, and testing zero first keeps the
        // remainder from dividing by it.
        var every = config.showEveryNumberOfSessions;
        if (every == 0 || (every != -1 && (every < 0 || session % every != 0))) return false;
        // A missing list refuses, an empty one admits every shelter, and a filled one admits only
        // the IDs in it, compared exactly.
        if (config.forcedShelterIDs is not { } forced) return false;
        return forced.Length == 0 || forced.Contains(shelterID, StringComparer.Ordinal);
    }

    public void ShowVevAziriExplanatoryBaseOnConfig(string shelterID)
    {
        if (!TeamFeatureOpen || teamCompositionHandler.DoesTeamInCurrentShelterExist(shelterID) || isFirstForcedExplanatoryAlreadyShown) return;
        if (!ExplanationDue(RemoteConfig.PlayTogetherHowItWorksConfig, GameSettings.TotalSessionCountForVevAziri, shelterID)) return;
        // Set before the page opens, so a refresh arriving while it is up does not open it again.
        isFirstForcedExplanatoryAlreadyShown = true;
        ShowHowItWorksVevAziriPage(ShelterOf(shelterID), () => ShowTeamUI(shelterID));
    }

    /// <summary>
    /// Falls back to the default value when the lookup gives nothing, so callers must expect a null
    /// name, as ShowContactsToInvite does.
    /// </summary>
    private Shelter ShelterOf(string? shelterID) => dataBaseRef?.GetShelterByName(shelterID) ?? default;

    public void ShowHowItWorksVevAziriPage(Shelter shelter, Action? callback)
    {
        FirebaseAnalyticsEvents.VevAziriExplanatoryPopUpAppear();
        if (howItWorksVevAziri == null) return;
        howItWorksVevAziri.Owner.SetActive(true);
        // The last argument is 1 up to the first session and 0.5 from the second on.
        howItWorksVevAziri.Init(callback, shelter.name, shelter.shelterLogo, GameSettings.TotalSessionCountForVevAziri > 1 ? 0.5f : 1);
    }

    // The team view.

    public void GetVerUdevTeams()
    {
        FirebaseAnalyticsEvents.VevAziriNavOpened();
        Utility.SafeFireAndForget(InitPlayTogetherNav(currentOrgFilter ?? "", false));
    }

    public void OnAccept()
    {
        // The shelter comes from the invitation just accepted, not from the current selection; the
        // refresh is requested because the loaded teams do not contain the new one yet.
        var shelterID = invitesHandler.referralInvite?.team?.shelter?.id ?? "";
        Utility.SafeFireAndForget(InitPlayTogetherNav(shelterID, true));
    }

    /// <summary>
    /// Opens the team view when the shelter has a team and the explanation page when it has none.
    /// After an accepted invitation everything is reloaded first, in an order where teams come
    /// before shelters and pets and the remaining invitations last.
    /// </summary>
    public async Task InitPlayTogetherNav(string shelterID, bool needRefresh)
    {
        if (needRefresh)
        {
            StoredSettings.DeleteKey(LastShelterSessionKey);
            ShowAllShelterCards();
            await RefreshTeamFromAcceptingInvite(shelterID);
            if (dataBaseRef != null) await dataBaseRef.ReloadSheltersAndPetsAsync();
            await LoadAllUnprocessedInvites();
        }
        if (teamCompositionHandler.DoesTeamInCurrentShelterExist(shelterID))
        {
            await teamCompositionHandler.GetTeamByTeamID(teamCompositionHandler.GetTeamID(shelterID));
            // Fetched only when no list is loaded, so reopening the view reuses the activities at
            // hand.
            if (activityHandler.listOfActivities == null) await activityHandler.FetchAllActivities(teamCompositionHandler.GetTeamID(shelterID), false, false);
            ShowTeamUI(shelterID);
            return;
        }
        if (await InitializeTeamVevAziri(shelterID, false)) ShowTeamUI(shelterID);
        else ShowHowItWorksVevAziriPage(ShelterOf(shelterID), () => ShowTeamUI(shelterID));
    }

    public async Task<bool> RefreshTeamFromAcceptingInvite(string shelterID)
    {
        // All three handlers are reset before the reload, so no state from before the invitation
        // is mixed with the new team.
        teamCompositionHandler.UnInit();
        activityHandler.UnInit();
        invitesHandler.UnInit();
        await teamCompositionHandler.GetAllTeams(true);
        // The ID is looked up among the teams just reloaded, so this must follow GetAllTeams; the
        // feed is fetched only if the team itself loads.
        if (await teamCompositionHandler.GetTeamByTeamID(teamCompositionHandler.GetTeamID(shelterID)))
            await FetchAllActivities(shelterID, true, false);
        return teamCompositionHandler.DoesTeamInCurrentShelterExist(shelterID);
    }

    /// <summary>
    /// Also serves as the redraw: calling it again hands the open view the current invitations and
    /// activities. The view gets callbacks for refresh, close, inviting and the explanation page,
    /// whose own callback leads back here.
    /// </summary>
    public void ShowTeamUI(string shelterID)
    {
        var shelter = ShelterOf(shelterID);
        vevAziriTeamUI?.Init(alertDialogForVevAziri, teamCompositionHandler, teamCompositionHandler.Invitations, activityHandler.listOfActivities, shelter,
            shelterID, () => Utility.SafeFireAndForget(RefreshTeamsAndReminder(shelterID)),
            () => Utility.SafeFireAndForget(OnCloseVevAziriTeamUI()), ShowContactsToInvite,
            () => ShowHowItWorksVevAziriPage(shelter, () => ShowTeamUI(shelterID)), activityHandler);
        // Opening the view clears the dot even before the read state is saved, which happens on
        // close.
        verUdevNotif?.SetActive(false);
    }

    public Task<bool> OnCloseVevAziriTeamUI() => SaveLastReadActivitiesAsync();

    public async Task<bool> SaveLastReadActivitiesAsync()
    {
        await activityHandler.SaveLatestActivityRead();
        return true;
    }

    /// <summary>
    /// Reloads the team, then brings the buttons, the view and the reminder in line with it.
    /// Without a shelter there is nothing to refresh and it returns false.
    /// </summary>
    public async Task<bool> RefreshTeamsAndReminder(string? shelterID)
    {
        if (string.IsNullOrEmpty(shelterID)) return false;
        await InitializeTeamVevAziri(shelterID, false);
        InitVevAziriUIDisplays(activityHandler.HasUnreadActivities, shelterID);
        // Only a view already open is redrawn; without this check a background refresh would open
        // it.
        if (vevAziriTeamUI?.IsShowing == true) ShowTeamUI(shelterID);
        InitializeFloatingReminderUI();
        return true;
    }

    public void ShowContactsToInvite()
    {
        var shelterID = currentOrgFilter ?? "";
        // The callback reads currentOrgFilter when it runs, so it refreshes the shelter selected
        // then, not necessarily the one the popup was opened for.
        vevAziriPopUp?.Init(shelterID, ShelterOf(shelterID).name ?? "", teamCompositionHandler, alertDialogForVevAziri,
            () => Utility.SafeFireAndForget(RefreshTeamsAndReminder(currentOrgFilter)));
    }

    // The received invitations' queue.

    public void ProcessInvites()
    {
        // Every click starts the queue from the beginning, so invitations passed over earlier are
        // offered again.
        currentIndexFOrInvitesQueuing = 0;
        Utility.SafeFireAndForget(LoadAllUnprocessedInvitesThenShowUI());
    }

    public async Task<bool> LoadAllUnprocessedInvitesThenShowUI()
    {
        // A failed load shows nothing and leaves the entry as it was.
        if (!await invitesHandler.GetAllUnprocessedInvites()) return false;
        await ShowVevAziriInviteAsync();
        return true;
    }

    /// <summary>One step of the queue: the next invitation that loads is offered; one that does not is skipped.</summary>
    public async Task ShowVevAziriInviteAsync()
    {
        while (true)
        {
            var pending = invitesHandler.AllUnprocessedInvites?.Invitations;
            if (pending is not { Count: > 0 })
            {
                // An empty list gets the "no invites" popup, while a queue that has run through
                // its list below only hides the entry.
                vevAziriInvitePopUp?.InitNoInvites(null);
                HideInvitesEntry();
                return;
            }
            if (currentIndexFOrInvitesQueuing >= pending.Count)
            {
                HideInvitesEntry();
                return;
            }
            // Moved on before the load, so a failing invitation is not tried again and the loop
            // must end. If three stay pending and the second fails, the steps offer the first,
            // then the third, then hide the entry.
            var invitation = pending[currentIndexFOrInvitesQueuing++];
            if (!await invitesHandler.ProcessReferral(invitation.Id ?? "")) continue;
            // Loaded again after processing, so the entry's visibility follows the current list.
            await invitesHandler.GetAllUnprocessedInvites();
            ProcessInvitesButtonDisplay();
            // The last callback takes the next step of the queue, so one invitation is on screen
            // at a time.
            if (invitesHandler.referralInvite is { } invite)
                vevAziriInvitePopUp?.Init(invite, OnAccept, () => Utility.SafeFireAndForget(ShowVevAziriInviteAsync()));
            return;
        }
    }

    private void HideInvitesEntry()
    {
        btnVevAziriInvites?.Owner.SetActive(false);
        verUdevNotif?.SetActive(false);
    }

    public void ProcessInvitesButtonDisplay()
    {
        // Both conditions are needed: an invitation held by a player below the roll threshold does
        // not show the entry.
        var shown = invitesHandler.InviteExist && TeamFeatureOpen;
        btnVevAziriInvites?.Owner.SetActive(shown);
        invitesNotif?.SetActive(shown);
        activityHandler.ReturnToFirstPage();
    }

    /// <summary>The pending invitations while no shelter is selected; the first one is offered once per opening.</summary>
    public async Task<bool> LoadAllUnprocessedInvites()
    {
        if (!TeamFeatureOpen) return false;
        // The selection is checked after the load, so with a shelter selected the invitations are
        // still fetched, just not displayed.
        if (!await invitesHandler.GetAllUnprocessedInvites() || !string.IsNullOrEmpty(currentOrgFilter)) return false;
        ProcessInvitesButtonDisplay();
        await ShowFirstInviteWhenEnteringMapPage();
        return true;
    }

    public async Task ShowFirstInviteWhenEnteringMapPage()
    {
        // Takes the head of the list until one invitation loads or none is left.
        // RemoveInviteAtIndex has to shorten this same list, or the failing head would be tried
        // forever. The index test skips the offer once the queue has passed the end of the list.
        while (!isFIrstInviteAlreadyShown && invitesHandler.AllUnprocessedInvites?.Invitations is { Count: > 0 } pending &&
               currentIndexFOrInvitesQueuing < pending.Count)
        {
            if (await invitesHandler.ProcessReferral(pending[0].Id ?? ""))
            {
                // The null callback means this offer does not lead on to the next invitation,
                // unlike those of the queue.
                if (invitesHandler.referralInvite is { } invite) vevAziriInvitePopUp?.Init(invite, OnAccept, null);
                isFIrstInviteAlreadyShown = true;
                return;
            }
            invitesHandler.RemoveInviteAtIndex(0);
            if (pending.Count == 0) HideInvitesEntry();
        }
    }
}
