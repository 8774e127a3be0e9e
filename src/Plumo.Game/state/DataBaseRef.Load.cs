using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Platform.Rest;

/// <summary>The thresholds of owned dogs per shelter that unlock another shelter slot (a remote setting).</summary>
#pragma warning disable IDE1006 // the remote setting's own name
public sealed class Unlocked_shelter_target_count
#pragma warning restore IDE1006
{
    public List<int>? TargetList { get; set; }
}

/// <summary>
/// The sign-in load: after a sign-in (or a scene reload while signed in) the player's whole world is brought in,
/// in a fixed order of backend calls, repaired, announced with <see cref="userDataLoaded"/> and kept live.
/// </summary>
public partial class DataBaseRef
{
    public const string ZeroRollsEventKey = "ZeroRollsEvent";
    public const string BackendMessagesEnabledKey = "BackendMessagesEnabled";

    /// <summary>How often a load's request is tried when it fails in a way that may pass.</summary>
    public const int LoadRequestTries = 3;

    /// <summary>Real seconds before the second and third try.</summary>
    public static readonly double[] LoadRetryDelays = [0.5, 1.5];

    public async Task HandleUserSignInAsync(string userID, CancellationToken ct)
    {
        await GameTask.WaitUntil(() => InternetConnection.IsAvailable, ct);
        ct.ThrowIfCancellationRequested();
        Log("Signed in user: " + userID);
        sharedMealData = null;
        ClearStaticDataForAccountSwitching();
        if (!RemoteConfig.IsFetched)
        {
            await RemoteConfig.FetchAsync(ct);
            ct.ThrowIfCancellationRequested();
            IsServerAvailable = true;
        }
        FirebaseAnalyticsEvents.LogSessionStarted();
        await FinalizeLoadingAsync(ct);
    }

    public async Task FinalizeLoadingOnReloadAsync(CancellationToken ct)
    {
        await GameTask.NextFrame(ct);
        await FinalizeLoadingAsync(ct);
    }

    public async Task FinalizeLoadingAsync(CancellationToken ct)
    {
        var available = await IsGameAvailable();
        ct.ThrowIfCancellationRequested();
        if (!available) return;
        await GameStateServices.Current.SynchronizeServerTime(ct);
        ct.ThrowIfCancellationRequested();
        FirestoreUserDataProvider.SetGameVersionListener();

        var services = GameStateServices.Current;
        if (services.IsNewPlayer)
        {
            services.IsNewPlayer = false;
            if (RemoteConfig.EnableFetchGame) FirebaseAnalyticsEvents.FetchMode();
            if (RemoteConfig.IsFoodExpiring) FirebaseAnalyticsEvents.FoodExpiringMode();
            if (RemoteConfig.ShowPriceOnSendAllButton) FirebaseAnalyticsEvents.PriceOnSendAllButton();
            if (RemoteConfig.UseNewShippedPage) FirebaseAnalyticsEvents.New_Shipped_Page();
        }
        if (RemoteConfig.SendAppsFlyerID) EndPointManager.SetupAppsFlyer();

        await LoadMyUserDataAsync(ct);
        // A load ended by a sign-out or a newer sign-in announces nothing; the newer one will.
        if (ct.IsCancellationRequested) return;
        RaiseGameServerReady();
    }

    /// <summary>The ordered calls of the load. Never fails: every failure is reported and ends the load early.</summary>
    public async Task LoadMyUserDataAsync(CancellationToken ct)
    {
        try
        {
            StoredSettings.DeleteKey(ZeroRollsEventKey);
            uid = Utility.FixString(Session.UserID);
            DeliveryDataProvider?.Initialize(uid);

            await Retrying(() => EndPointManager.CopyPetsAsync(ct), ct);
            ct.ThrowIfCancellationRequested();

            var user = await GetUserDetailsRetryingAsync(ct);
            ct.ThrowIfCancellationRequested(); // a newer load or the store's end owns the records now
            if (user == null)
            {
                InternetConnection.ReportServerNotResponding("No user document in Firestore");
                throw new InvalidOperationException(
                    "User details for user '" + uid + "' could not be retrieved. The backend may have failed to respond.");
            }
            UserData = user;
            RefreshPayingSnapshot();

            var crashes = FirebaseInitializer.App?.Crashes;
            crashes?.SetUserId(uid);
            crashes?.SetCustomKey("userName", uid);

            await Retrying(() => EndPointManager.UpdatePayableData(uid), ct);
            ct.ThrowIfCancellationRequested();

            var collection = await Retrying(() => EndPointManager.FetchPetsDataAsync(1000, -1, ct), ct);
            ct.ThrowIfCancellationRequested();
            pets = new Pets { petCollection = collection };

            await LoadUserDataAsync(ct);
            ct.ThrowIfCancellationRequested();

            GameStateServices.Current.InitLeaderboards(uid);
            PromotingMealsCalculating();
            GetAdsIDs();

            var victim = await GetVictimDogIdAsync(ct);
            ct.ThrowIfCancellationRequested();
            VictimDogID = victim;

            var payments = await EndPointManager.GetUserPaymentsAsync(ct);
            ct.ThrowIfCancellationRequested();
            UserPayments = payments;

            var facts = await EndPointManager.GetFunnyFacts();
            ct.ThrowIfCancellationRequested();
            FunFacts = facts;

            await LoadMyDogsData();
            ct.ThrowIfCancellationRequested();

            await CompleteMissingLocaData();
            ct.ThrowIfCancellationRequested();

            await FixMissingExtraRolls();
            ct.ThrowIfCancellationRequested();

            await LoadNotificationSettings();
            ct.ThrowIfCancellationRequested();

            GameStateServices.Current.InitializeLiveOps(pets.petCollection);
            CheckLoginTime();

            if (string.IsNullOrEmpty(VictimDogID))
            {
                await Retrying(SaveLoginDate, ct);
                ct.ThrowIfCancellationRequested();
            }

            await LoadAllShelters();
            ct.ThrowIfCancellationRequested();

            CheckUserWasInvited();

            RememberDerivedValues();
            userDataLoaded?.Invoke();
            WelcomeSignals.RaiseUserDataLoaded();

            AddDataListeners(uid);
            BackgroundListeners();
            AddUserPaymentListener();
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
        catch (RequestError e)
        {
            InternetConnection.ReportServerNotResponding(e.Message);
            Utility.LogAndReport(e);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The pass over the loaded dogs: their cards, the repairs, the shelter slots and the location.</summary>
    public async Task LoadUserDataAsync(CancellationToken ct)
    {
        var started = Plumo.Engine.Time.RealtimeSinceStartup;
        CompleteMissingShelters();
        foreach (var pet in pets!.petCollection.Values.ToList())
        {
            var card = await EndPointManager.LoadShelterData(pet.petID, pet.organizationID ?? "", ct);
            ct.ThrowIfCancellationRequested();
            pet.localShelterData = card;
            try
            {
                CompleteMissDogInfoData(pet.id);
                CompleteMissDogBondData(pet.id);
                CompleteMissVideos(pet.id);
                AlignedDeliveriesNumber(pet.id);
                if (LoyaltyShield(pet.id)) SetMaxHealth(pet.id);
            }
            catch (Exception e)
            {
                // One dog with broken data is left out of this load rather than blocking the player's sign-in.
                Utility.LogAndReport(new InvalidDataException($"Pet {pet.id} was skipped: {e.Message}", e));
                pets.petCollection.Remove(pet.id);
            }
        }
        AlignedDeliveryCount();

        UserData!.maxSheltersAmount = CountShelterSlots(UserData.currentShelters, pets.petCollection.Values, ReadShelterTargets());

        var location = await LocationManager.GetLocationDataAsync(DestroyCancellationToken);
        ct.ThrowIfCancellationRequested();
        UserData.locationData = location;
        FirebaseAnalyticsEvents.SaveLogLocation(location);

        UserData.abTestValues ??= new Dictionary<string, object?>();
        UserData.abTestValues.TryAdd(BackendMessagesEnabledKey, RemoteConfig.GetValue(BackendMessagesEnabledKey).BooleanValue);
        Log($"load user data took: {Plumo.Engine.Time.RealtimeSinceStartup - started}");
    }

    /// <summary>
    /// The shelter slots: one, plus one for each threshold that a shelter's dog count exceeds, walking the
    /// thresholds in order and stopping at the first one not exceeded.
    /// </summary>
    public static int CountShelterSlots(IEnumerable<string>? shelters, IEnumerable<MyPets> dogs, IReadOnlyList<int> targets)
    {
        var slots = 1;
        var owned = dogs.ToList();
        foreach (var shelter in shelters ?? [])
        {
            var count = owned.Count(p => Shelter.OrgIdComparer.Equals(p.organizationID, shelter));
            foreach (var target in targets)
            {
                if (count <= target) break;
                slots++;
            }
        }
        return Math.Max(slots, 1);
    }

    // The details call reports its own failures and answers none; none is tried again like a passing failure.
    private static async Task<UserData?> GetUserDetailsRetryingAsync(CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            var user = await EndPointManager.GetUserDetailsAsync(ct);
            ct.ThrowIfCancellationRequested();
            if (user != null || attempt == LoadRequestTries) return user;
            await GameTask.Delay(LoadRetryDelays[attempt - 1], TimeKind.Real, ct);
        }
    }

    /// <summary>The dog at risk, or empty. An empty reply means no dog is at risk.</summary>
    private static async Task<string> GetVictimDogIdAsync(CancellationToken ct)
    {
        var reply = await Retrying(async () =>
        {
            try
            {
                return await EndPointManager.GetVictimAsync(ct);
            }
            catch (BackendOperationException e) when (e.InnerException is InvalidDataException
                                                      { Message: EndPointManager.EmptyResponseMessage })
            {
                return new EndPointManager.VictimWrapper();
            }
            catch (BackendOperationException e) when (e.InnerException is OperationCanceledException canceled)
            {
                throw canceled;
            }
        }, ct);
        ct.ThrowIfCancellationRequested();
        if (reply == null) throw new InvalidDataException("Error fetching victim data: the reply has no victim record.");
        return reply.victim?.petID ?? "";
    }

    /// <summary>A failure that may pass: no answer at all, a server error or a "too many requests".</summary>
    internal static bool IsTransient(Exception e)
    {
        var request = e as RequestError ?? e.InnerException as RequestError;
        return request != null && (request.IsNetworkError || request.StatusCode >= 500 || request.StatusCode == 429);
    }

    internal static async Task<T> Retrying<T>(Func<Task<T>> call, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await call();
            }
            catch (Exception e) when (attempt < LoadRequestTries && IsTransient(e) && !ct.IsCancellationRequested)
            {
                LogWarning($"Request failed ({e.Message}); try {attempt + 1} of {LoadRequestTries}.");
                await GameTask.Delay(LoadRetryDelays[attempt - 1], TimeKind.Real, ct);
            }
        }
    }

    internal static Task Retrying(Func<Task> call, CancellationToken ct) => Retrying(async () =>
    {
        await call();
        return true;
    }, ct);
}
