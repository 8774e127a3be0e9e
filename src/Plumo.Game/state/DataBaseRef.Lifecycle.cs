using Plumo.Engine;
using Utils;

/// <summary>The store's creation and destruction and its reactions to the session.</summary>
public partial class DataBaseRef
{
    // The paying flag as last derived on the main thread; worker threads (analytics) read this snapshot.
    private static volatile bool s_payingSnapshot;

    /// <summary>The store of the current scene; none between scenes.</summary>
    public static DataBaseRef? Instance { get; private set; }

    /// <summary>True when the roll sum is above the remote count after which non-rewarded ads may show.</summary>
    public static bool ShouldShowNonRewardedAdsBaseOnRollSum => UserData!.rollsSum > RemoteConfig.AdsConfig.nonRewardedRollCount;

    public static bool ShouldShowRewardedAdsBaseOnRollSum => UserData!.rollsSum > RemoteConfig.AdsConfig.rewardedAdRollCount;

    public static RescueTeamConfig rescueTeamConfigStatic => RemoteConfig.RescueTeamConfig;

    /// <summary>Places the store on <paramref name="owner"/> with its two channel receivers, as the scene composition does.</summary>
    public static DataBaseRef AddTo(SceneObject owner, BackgroundEventManager events, CampaignEventManager campaigns)
    {
        var store = owner.AddComponent<DataBaseRef>();
        store.backgroundEventManager = events;
        store.campaignEventManager = campaigns;
        events.dataBaseRef = store;
        return store;
    }

    protected override void OnCreate()
    {
        Instance = this;
        DeliveryDataProvider = new DeliveryDataProvider();
        FirebaseAnalyticsEvents.IsPayingUser = () => s_payingSnapshot;
        FirestoreUserDataProvider.SignedInUserId = () => UserID;
        reloadPetsDataAction += ReloadPetsData;
        FirestoreUserDataProvider.OnGameVersionChanged += OnServerAvailableChanged;
        Session.Initialized += OnSessionInitialized;
        Session.SignedIn += OnUserSignedIn;
        Session.SignedOut += OnUserSignedOut;
        BackgroundEventManager.onPetAddedToTeam += ReloadSheltersAndPets;

        if (Session.IsInitialized && Session.IsSignedIn)
        {
            AsyncUtils.Renew(ref m_LoadUserCTS);
            Utility.SafeFireAndForget(FinalizeLoadingOnReloadAsync(m_LoadUserCTS!.Token));
        }
    }

    protected override void OnDestroy()
    {
        AsyncUtils.CancelAndDispose(ref m_LoadUserCTS);
        BackgroundEventManager.onPetAddedToTeam -= ReloadSheltersAndPets;
        reloadPetsDataAction -= ReloadPetsData;
        FirestoreUserDataProvider.OnGameVersionChanged -= OnServerAvailableChanged;
        Session.Initialized -= OnSessionInitialized;
        Session.SignedIn -= OnUserSignedIn;
        Session.SignedOut -= OnUserSignedOut;
        RemoveDataListeners();
        if (Instance == this) Instance = null;
    }

    public void OnSessionInitialized()
    {
        if (!string.IsNullOrEmpty(Session.UserID)) OnUserSignedIn(Session.UserID);
    }

    public void OnUserSignedIn(string userID)
    {
        AsyncUtils.Renew(ref m_LoadUserCTS);
        Utility.SafeFireAndForget(HandleUserSignInAsync(userID, m_LoadUserCTS!.Token));
    }

    /// <summary>
    /// Ends a running sign-in load first, so that nothing it still awaits can write the signed-out player's records,
    /// announce them or listen to their documents.
    /// </summary>
    public void OnUserSignedOut()
    {
        AsyncUtils.CancelAndDispose(ref m_LoadUserCTS);
        ClearStaticDataForAccountSwitching();
        RefreshPayingSnapshot();
        RemoveDataListeners();
    }

    /// <summary>Takes the paying flag of the current player record into the snapshot that other threads read.</summary>
    internal static void RefreshPayingSnapshot()
    {
        if (UserData is not { } user)
        {
            s_payingSnapshot = false;
            return;
        }
        var plan = user.planInfo;
        s_payingSnapshot = plan.meal1Plan > 0 || plan.meal3Plan > 0 || plan.meal1Shared > 0 || plan.meal3Shared > 0 ||
                           plan.meal6Shared > 0 || plan.meal9Shared > 0 || plan.meal12Shared > 0 || plan.shipmentPlan;
    }

    internal static void Log(string message) => Utility.Log(nameof(DataBaseRef), message);

    internal static void LogWarning(string message) => Utility.LogWarning(nameof(DataBaseRef), message);
}
