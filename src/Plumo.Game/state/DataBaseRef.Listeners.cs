using Plumo.Platform.Hosted;

/// <summary>
/// The live state after a load: the player's document, the server-event and campaign channels, the payment
/// details once, and the shutdown of all of them.
/// </summary>
public partial class DataBaseRef
{
    public const string ConsumedAtField = "consumedAt";
    public const string PublishedAtField = "publishedAt";

    private string? m_listenedUid;
    private DerivedValues? m_derived;

    /// <summary>Values the load works out on the device, which the player's document does not hold (or holds stale).</summary>
    private sealed record DerivedValues(
        int MaxSheltersAmount,
        LocationData? Location,
        string? AdvertisingId,
        Dictionary<string, bool> Notifications,
        HashSet<string> NotificationsForcedOff,
        int RollExtraInDay,
        object? BackendMessagesEnabled);

    /// <summary>
    /// Keeps what the load derived, so that each snapshot of the player's document gets it back. Call it again after
    /// changing one of those values.
    /// </summary>
    internal void RememberDerivedValues()
    {
        var user = UserData;
        if (user == null) return;
        var forcedOff = new HashSet<string>();
        var remote = RemoteConfig.GetValue(NotificationSettingsDataKey).StringValue;
        try
        {
            foreach (var entry in Newtonsoft.Json.JsonConvert.DeserializeObject<List<EndPointManager.NotificationSettingResponse>>(remote) ?? [])
            {
                if (entry is { enabled: false, id: { } id }) forcedOff.Add(id);
            }
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // The load has already read this setting; without it nothing is forced off.
        }
        object? backendMessages = null;
        user.abTestValues?.TryGetValue(BackendMessagesEnabledKey, out backendMessages);
        m_derived = new DerivedValues(user.maxSheltersAmount, user.locationData, user.adsIDs?.GetValueOrDefault(AdvertisingIdKey),
            new Dictionary<string, bool>(user.permittedNotifications ?? []), forcedOff, user.rollsDetails.rollExtraInDay, backendMessages);
    }

    private void ReapplyDerivedValues(UserData user)
    {
        if (m_derived is not { } derived) return;
        user.maxSheltersAmount = Math.Max(user.maxSheltersAmount, derived.MaxSheltersAmount);
        user.locationData = derived.Location;
        if (derived.AdvertisingId != null)
        {
            user.adsIDs ??= new Dictionary<string, string>();
            user.adsIDs[AdvertisingIdKey] = derived.AdvertisingId;
        }
        // Choices the document holds are the player's own; only those it lacks come from the merge.
        var choices = user.permittedNotifications ?? new Dictionary<string, bool>();
        foreach (var (id, on) in derived.Notifications) choices.TryAdd(id, on);
        foreach (var id in derived.NotificationsForcedOff) if (choices.ContainsKey(id)) choices[id] = false;
        user.permittedNotifications = choices;
        if (user.rollsDetails.rollExtraInDay < derived.RollExtraInDay)
        {
            var rolls = user.rollsDetails;
            rolls.rollExtraInDay = derived.RollExtraInDay;
            user.rollsDetails = rolls;
        }
        user.abTestValues ??= new Dictionary<string, object?>();
        user.abTestValues.TryAdd(BackendMessagesEnabledKey, derived.BackendMessagesEnabled);
    }

    public void AddDataListeners(string uid)
    {
        // A registration is reused only for the same player.
        if (dataBaseListener && m_listenedUid == uid) return;
        StopRegistration(ref listenerRegistration_UserData);
        var db = FirebaseInitializer.firebaseFirestore;
        if (db == null) return;
        m_listenedUid = uid;
        listenerRegistration_UserData = db.Document(FirestoreUserDataProvider.GetDirectionUserData(uid))
            .Listen(snapshot => Utility.SafeFireAndForget(OnUserDocumentAsync(snapshot)), Utility.LogAndReport);
    }

    private async Task OnUserDocumentAsync(DocumentSnapshot snapshot)
    {
        if (!snapshot.Exists || snapshot.Metadata.IsFromCache) return;
        dataBaseListener = true;
        var loginTime = UserData!.loginTime;
        var nickName = UserData.nickName;
        var user = snapshot.ConvertTo<UserData>() ?? throw new InvalidDataException("The player's document did not convert.");
        user.loginTime = loginTime;
        // A step passed is never taken back: a snapshot of a write made before this device's save of the step
        // reached the backend would otherwise start that step's tutorial again.
        user.onBoarding = user.onBoarding.With(UserData.onBoarding);
        ReapplyDerivedValues(user);
        UserData = user;
        RefreshPayingSnapshot();
        if (user.nickName != nickName) RaiseUserNicknameUpdated(user.nickName);
        await ReloadDataOnTheGame();
    }

    /// <summary>Hands a snapshot of the server-event channel to the event manager.</summary>
    public void OnUserUpdated(QuerySnapshot snapshot)
    {
        if (backgroundEventManager == null) return;
        Utility.SafeFireAndForget(backgroundEventManager.HandleSnapshotAsync(snapshot));
    }

    /// <summary>Fetches the payment details once and rebuilds the payment list from them.</summary>
    public void AddUserPaymentListener()
    {
        if (userPaymentListener) return;
        EndPointManager.GetPaymentDetails().Done(plan =>
        {
            UserPayments = (plan.planSubscriptionDetails ?? []).Select(d => new UserPaymentModel(d.IsActive, d.planId,
                d.blueSnapResponseDetails ?? (d.IsActive ? "SUCCESS" : "FAILED"), d.subscriptionId)).ToList();
            userPaymentListener = true;
        }, e =>
        {
            Utility.LogAndReport(e);
            UserPayments = new List<UserPaymentModel>();
        });
    }

    /// <summary>Stops every listener of the store; safe when none was registered.</summary>
    public void RemoveDataListeners()
    {
        dataBaseListener = false;
        m_listenedUid = null;
        StopRegistration(ref listenerRegistration_UserData);
        StopRegistration(ref listenerRegistration_Pet);
        StopRegistration(ref listenerRegistration_Campaigns);
    }

    /// <summary>Registers the server-event channel (pending events only) and the campaign channel (from server time now).</summary>
    public void BackgroundListeners()
    {
        var db = FirebaseInitializer.firebaseFirestore;
        if (db == null) return;
        StopRegistration(ref listenerRegistration_Pet);
        listenerRegistration_Pet = db.Collection(FirestoreUserDataProvider.GetUser_Updates_Channel())
            .WhereEqualTo(ConsumedAtField, null)
            .Listen(OnUserUpdated, Utility.LogAndReport);
        ListenToCampaigns(db, GameStateServices.Current.GetRealTime(), inclusive: false);
    }

    // The campaign events handed on in this run: the listener restarts at the last one's time, inclusive, so that
    // events published at the same instant all arrive, each once.
    private readonly HashSet<string> m_handledCampaignEvents = [];

    public void OnCampaignEvent(QuerySnapshot snapshot)
    {
        var fresh = snapshot.Documents.Where(d => !m_handledCampaignEvents.Contains(d.Reference.Path)).ToList();
        foreach (var d in fresh) m_handledCampaignEvents.Add(d.Reference.Path);
        GameStateServices.Current.HandleCampaignSnapshot(campaignEventManager, new QuerySnapshot(fresh, snapshot.Metadata));
        if (fresh.Count == 0) return;
        var last = fresh[^1].GetValue(PublishedAtField);
        DateTime? after = last switch
        {
            Timestamp t => t.ToDateTime(),
            DateTime d => d.ToUniversalTime(),
            _ => null,
        };
        var db = FirebaseInitializer.firebaseFirestore;
        if (after is not { } start || db == null) return;
        ListenToCampaigns(db, start, inclusive: true);
    }

    // From now on at a sign-in; from the last event's time on, that time included, after a batch.
    private void ListenToCampaigns(DocumentDatabase db, DateTime startUtc, bool inclusive)
    {
        StopRegistration(ref listenerRegistration_Campaigns);
        var ordered = db.Collection(FirestoreUserDataProvider.GetCampaignUpdatesChannel()).OrderBy(PublishedAtField);
        var start = Timestamp.FromDateTime(startUtc);
        listenerRegistration_Campaigns = (inclusive ? ordered.StartAt(start) : ordered.StartAfter(start)).Listen(OnCampaignEvent, Utility.LogAndReport);
    }

    private static void StopRegistration(ref ListenerRegistration? registration)
    {
        if (registration == null) return;
        try
        {
            registration.Stop();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        registration = null;
    }
}
