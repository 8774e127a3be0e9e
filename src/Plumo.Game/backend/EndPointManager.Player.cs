/// <summary>The player's record: its read, single-field writes, payable data, earnings, packages, bonds and boxes.</summary>
public static partial class EndPointManager
{
    /// <summary>The attribution client that <see cref="SetupAppsFlyer"/> reads; bound by the program.</summary>
    public static IAttributionClient? Attribution { get; set; }

    /// <summary>The player's progress counts for the share-progress popup; numbers arrive as text.</summary>
    public sealed class ShareProgress
    {
        public string? unlockedSheltersCount { get; set; }
        public string? adoptedCount { get; set; }
        public string? mealsDeliveredCount { get; set; }
        public string? plumosDeliveredCount { get; set; }
        public string? medSuppliesDeliveredCount { get; set; }
        public string? deliveredBoxCount { get; set; }
    }

    /// <summary>A box's contents after its multiplier; the ids are the request's, whatever the reply held.</summary>
    public sealed class MultipliedBoxData
    {
        public string? petID { get; set; }
        public string? boxID { get; set; }
        public float foodGrains { get; set; }
        public float plumos { get; set; }
        public float meals { get; set; }
        public float toys { get; set; }
        public float medSupplies { get; set; }
    }

    public sealed class SharedMealData
    {
        public bool enabled { get; set; }
        public float kibblesToEachAnimal { get; set; }
    }

    /// <summary>
    /// The player's record, nulls in the reply leaving the record's own values. Any failure is reported and gives
    /// none; so does a cancellation (unreported).
    /// </summary>
    public static async Task<UserData?> GetUserDetailsAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var reply = await SendAsync("GET", JsonRequest(RestEnvironments.GetUserDetails), cancellationToken);
            cancellationToken.ThrowIfCancellationRequested();
            if (string.IsNullOrWhiteSpace(reply.Text))
            {
                Plumo.Engine.Log.Warning("GetUserDetailsAsync: Empty response received");
                return null;
            }
            var user = BackEnd.RestHelper.ReadReply<UserData>(reply, ModelJson.SkipNulls);
            if (user == null) Plumo.Engine.Log.Error("GetUserDetailsAsync: Deserialization returned null. Response: " + reply.Text);
            return user;
        }
        catch (Exception e)
        {
            Plumo.Engine.Log.Error("GetUserDetailsAsync failed: " + e.Message + "\nStackTrace: " + e.StackTrace);
            Utility.LogAndReport(e);
            return null;
        }
    }

    public static Task SaveUserProfileImageAsync(int profileImageDogId, CancellationToken cancellationToken = default) =>
        UpdateUserPropertyAsync(UserProperty.ProfileImageDogId, profileImageDogId, cancellationToken);

    public static Task SaveMaxSheltersAsync(int maxSheltersAmount, CancellationToken cancellationToken = default) =>
        UpdateUserPropertyAsync(UserProperty.MaxSheltersAmount, maxSheltersAmount, cancellationToken);

    public static Task SaveUserDeliveredBoxesAsync(string? userId, int deliveredBoxesTarget, CancellationToken cancellationToken = default) =>
        UpdateUserPropertyAsync(UserProperty.DeliveredBoxesTarget, deliveredBoxesTarget, cancellationToken);

    public static Task SaveUserOnBoardingAsync(string? userId, OnBoarding onBoarding, CancellationToken cancellationToken = default) =>
        UpdateUserPropertyAsync(UserProperty.Onboarding, onBoarding, cancellationToken);

    /// <summary>Writes the tutorial steps without waiting, only while the server is available.</summary>
    public static void UpdateUserOnBoarding(OnBoarding onBoarding)
    {
        if (!DataBaseRef.IsServerAvailable) return;
        Utility.SafeFireAndForget(SaveUserOnBoardingAsync(DataBaseRef.UserID, onBoarding));
    }

    /// <summary>Refreshes the paying player's data at start; unguarded. Nothing is sent for an empty user id.</summary>
    public static Task UpdatePayableData(string? userID) => PayableData(userID, RestEnvironments.UpdatePayableData);

    /// <summary>The same refresh at the day's turn.</summary>
    public static Task UpdatePayableDataOnMidnight(string? userID) => PayableData(userID, RestEnvironments.UpdatePayableDataOnMidnight);

    private static Task PayableData(string? userID, string url) =>
        string.IsNullOrEmpty(userID) ? Task.CompletedTask : SendAsync("PUT", JsonRequest(url), default);

    /// <summary>Adds a closed box's earnings; nothing is sent without a payload or a user id (which is not sent).</summary>
    public static void SetupEarnings(string? userID, object? payload)
    {
        if (payload == null || string.IsNullOrEmpty(userID)) return;
        FireAndForget(SendInOrder("PUT", JsonRequest(RestEnvironments.SetupEarnings, payload)));
    }

    public static void SendMeals(string? userID, float amount) => SetupEarnings(userID, new { meals = amount });

    public static void SendPlumos(string? userID, float amount) => SetupEarnings(userID, new { plumos = amount });

    /// <summary>Medical supplies go as a whole number, halves to the even neighbour.</summary>
    public static void SendMedical(string? userID, float amount) =>
        SetupEarnings(userID, new { medSupplies = (int)MathF.Round(amount, MidpointRounding.ToEven) });

    /// <summary>Sets up the delivery packages of the player's dogs, in order.</summary>
    public static void SetupPackages(string? userID, IEnumerable<DeliveryPackage> packages)
    {
        ArgumentNullException.ThrowIfNull(packages);
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.SetupPackages, packages.ToList())));
    }

    public static void SetupPetPackage(string? userID, DeliveryPackage package) =>
        FireAndForget(Send("PUT", JsonRequest(RestEnvironments.SetupPetPackage, package)));

    /// <summary>Writes a dog's bond; unguarded.</summary>
    public static Task SetBondData(string petID, BondData bondData) =>
        SendAsync("PUT", JsonRequest(RestEnvironments.Fill(RestEnvironments.SetBondData, petID), bondData), default);

    /// <summary>Multiplies a box's contents; unguarded, and an empty reply fails too.</summary>
    public static async Task<MultipliedBoxData> MultiplyBoxItemsAsync(int petID, int boxIndex, int multiplier,
        CancellationToken cancellationToken = default)
    {
        var url = RestEnvironments.Fill(RestEnvironments.MultiplyBoxItems, petID, boxIndex);
        var box = await BackEnd.RestHelper.AsAwaitable<MultipliedBoxData>(SendInOrder("PUT", JsonRequest(url, new { multiplier })), cancellationToken)
                  ?? throw new InvalidOperationException("Empty response received from the server.");
        box.petID = petID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        box.boxID = boxIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return box;
    }

    /// <summary>The sign-in load's first call: carries the dogs of an earlier account over; unguarded.</summary>
    public static Task CopyPetsAsync(CancellationToken cancellationToken = default) =>
        SendAsync("PUT", JsonRequest(RestEnvironments.Fill(RestEnvironments.CopyPets, Session.UserID)), cancellationToken);

    /// <summary>Calls back with the player's progress counts; a failure is reported and never calls back.</summary>
    public static void GetShareProgress(string? userID, Action<ShareProgress?>? callback)
    {
        if (string.IsNullOrEmpty(userID)) return;
        var url = RestEnvironments.Fill(RestEnvironments.GetShareProgress, userID);
        BackEnd.RestHelper.WithMiddleware<ShareProgress>(Send("GET", JsonRequest(url)))
            .Done(progress => callback?.Invoke(progress), Utility.LogAndReport);
    }

    public static void SetPermittedNotification(PushNotificationSetting pushNotificationSetting) =>
        FireAndForget(Send("PUT", JsonRequest(
            RestEnvironments.Fill(RestEnvironments.SetPermittedNotification, Session.UserID), pushNotificationSetting)));

    /// <summary>Links the attribution device id to the signed-in player; nothing happens while signed out.</summary>
    public static void SetupAppsFlyer()
    {
        var uid = Session.UserID;
        if (string.IsNullOrEmpty(uid)) return;
        var attribution = Attribution;
        var deviceId = attribution?.GetAppsFlyerId();
        attribution?.SetCustomerUserId(uid);
        var request = JsonRequest(RestEnvironments.SetupAppsFlyer, new Dictionary<string, string?> { ["uid"] = uid, ["appsflyer_id"] = deviceId });
        BackEnd.RestHelper.WithMiddleware(Send("PUT", request)).Done(null, Utility.LogAndReport);
    }
}

public static partial class EndPointManager
{
    /// <summary>
    /// Whether the player has used up the smaller of the two dog allowances (overall, and dogs without a shield).
    /// No request of its own; any failure, a missing allowance included, is reported and gives false.
    /// </summary>
    public static async Task<bool> FetchUserPaywallLimitAsync(CancellationToken token = default)
    {
        try
        {
            return IsPaywallLimitReached(await GetPetsRestrictionsAsync(token));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    internal static bool IsPaywallLimitReached(PetsRestrictions? restrictions)
    {
        if (restrictions == null || restrictions.unlimited) return false;
        var overall = restrictions.overall ?? throw new InvalidDataException("The dog allowance has no overall limit.");
        var shield = restrictions.withoutShield ?? throw new InvalidDataException("The dog allowance has no shield limit.");
        return Math.Min(overall.limit - overall.current, shield.limit - shield.current) < 1;
    }
}
