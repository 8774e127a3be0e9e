using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The notification settings: one switch per kind the backend offers and enables, in the backend's order, set to
/// the player's choice (on when the player never chose), each change sent to the backend at once. The hub opens
/// it from the menu and calls <see cref="Init"/>; its back button and the dimmed background close it. A list that
/// cannot be loaded shows no switches (the backend call has reported it). Main thread only.
/// </summary>
public sealed partial class NotificationsPage : Component
{
    private int m_loads;

    public Button? backButton { get; set; }
    public Button? backBackgroundButton { get; set; }

    /// <summary>Makes one switch under its parent (the switch template).</summary>
    public Func<SceneObject, NotificationSettingsToggle>? togglePrefab { get; set; }

    public SceneObject? toggleParent { get; set; }
    public List<NotificationSettingsToggle> togglesList { get; } = new();
    public DataBaseRef? dataBaseRef { get; private set; }

    /// <summary>Shown while the list loads.</summary>
    public SceneObject? loadingIndicator { get; set; }

    /// <summary>Shown when there is nothing to switch.</summary>
    public SceneObject? emptyNote { get; set; }

    /// <summary>True while the list of kinds is being loaded.</summary>
    public bool IsLoading => loadingIndicator?.ActiveSelf == true;

    public void Init(DataBaseRef? dataBaseRef)
    {
        this.dataBaseRef = dataBaseRef;
        foreach (var toggle in togglesList)
        {
            if (!toggle.Owner.IsDestroyed) toggle.Owner.Destroy();
        }
        togglesList.Clear();
        Utility.SafeFireAndForget(InstantiateToggles());
    }

    protected override void Start()
    {
        backButton?.OnClick.AddListener(Close);
        backBackgroundButton?.OnClick.AddListener(Close);
    }

    public void Close() => Owner.SetActive(false);

    private async Task InstantiateToggles()
    {
        // Only the newest Init fills the list, so two quick openings never show a kind twice.
        var load = ++m_loads;
        loadingIndicator?.SetActive(true);
        emptyNote?.SetActive(false);
        var kinds = await EndPointManager.GetNotificationSettingsAsync(DestroyCancellationToken);
        if (load != m_loads || IsDestroyed) return;
        loadingIndicator?.SetActive(false);
        var choices = DataBaseRef.UserData?.permittedNotifications;
        foreach (var kind in (kinds ?? []).OrderBy(k => k.order))
        {
            if (!kind.enabled || kind.id == null || togglePrefab == null || toggleParent == null) continue;
            var toggle = togglePrefab(toggleParent);
            toggle.Init(kind, choices == null || !choices.TryGetValue(kind.id, out var on) || on);
            togglesList.Add(toggle);
        }
        emptyNote?.SetActive(togglesList.Count == 0);
        FitCard(togglesList.Count);
    }
}

/// <summary>One notification kind's switch; a flip goes to the backend and to analytics at once.</summary>
public sealed partial class NotificationSettingsToggle : Component
{
    public const string LiveEventsKind = "clanUpdates";

    public Label? toggleTitle { get; set; }
    public Toggle? toggle { get; set; }
    public EndPointManager.NotificationSettingResponse? notificationSetting { get; private set; }

    /// <summary>Shows the kind with the player's choice; only then listens, so the first value sends nothing.</summary>
    public void Init(EndPointManager.NotificationSettingResponse setting, bool isTurnedOn)
    {
        notificationSetting = setting;
        if (toggleTitle != null) toggleTitle.Text = setting.label ?? setting.id ?? "";
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(isTurnedOn);
        toggle.GetComponent<SwitchLook>()?.Snap();
        toggle.OnValueChanged.AddListener(OnToggleChanged);
    }

    public void OnToggleChanged(bool state)
    {
        var id = notificationSetting?.id;
        if (id == null) return;
        EndPointManager.SetPermittedNotification(new PushNotificationSetting { pushNotificationType = id, enabled = state });
        FirebaseAnalyticsEvents.LogNotificationSettingChanged(id, state);
        if (id != LiveEventsKind) return;
        if (state) FirebaseAnalyticsEvents.LiveOpsPushSettingEnabled();
        else FirebaseAnalyticsEvents.LiveOpsPushSettingDisabled();
    }
}
