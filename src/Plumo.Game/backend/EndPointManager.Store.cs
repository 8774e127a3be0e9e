using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Plumo.Platform.Rest;

/// <summary>Store purchases of rolls, the end of a roll plan, and the player's payments and plan details.</summary>
public static partial class EndPointManager
{
    public const string GooglePlayProvider = "GOOGLE_PLAY";

    /// <summary>
    /// Raised on the main thread when a purchase record was not saved (the order stays pending in the store). Gives
    /// the plan name and the error, so the shop can tell the player.
    /// </summary>
    public static event Action<string, Exception>? PurchaseRecordFailed;

    public sealed class UserPaymentsResponse
    {
        public List<PaymentItem>? payments { get; set; }
    }

    public sealed class PaymentItem
    {
        public string? subscriptionId { get; set; }
        public bool active { get; set; }
        public string? status { get; set; }
        public string? planId { get; set; }
    }

    private sealed class PurchaseRecord
    {
        public string? uid { get; set; }

        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
        public string? subscriptionId { get; set; }

        public string paymentProvider { get; set; } = GooglePlayProvider;
        public string? planId { get; set; }
        public string? planName { get; set; }
        public string? purchaseToken { get; set; }
        public string? grossAmount { get; set; }
        public string? currency { get; set; }
        public int rollsAmount { get; set; }
    }

    /// <summary>
    /// Records a roll plan bought in the store. The backend checks the receipt and grants the plan's rolls; once it
    /// answered, they are added to the day's extra rolls and the roll count here too. A plan recorded before (409)
    /// counts as recorded and adds nothing again. The task gives whether the plan is recorded; it never fails.
    /// Without a loaded player record it throws before anything is sent.
    /// </summary>
    public static Task<bool> SaveIAPPlan(string? subID, StoreProduct product, string? purchaseToken, decimal grossAmount,
        string? currency, int rollsAmount)
    {
        var user = DataBaseRef.UserData ?? throw new InvalidOperationException("The player's record is not loaded.");
        ArgumentNullException.ThrowIfNull(product);
        var planName = product.id.EndsWith("_no_shipping", StringComparison.Ordinal) ? "NO_DELIVERY_ROLLS" : "FREE_DELIVERY_ROLLS";
        var record = Purchase(product, purchaseToken, grossAmount, currency, rollsAmount, planName);
        record.subscriptionId = subID;
        return SavePurchase(RestEnvironments.SaveIAPPlan, record, user, extraRolls: true);
    }

    /// <summary>Records a one-time roll pack; as <see cref="SaveIAPPlan"/>, adding to the roll count only.</summary>
    public static Task<bool> SaveIAPOneTime(StoreProduct product, string? purchaseToken, decimal grossAmount, string? currency,
        int rollsAmount, string? appleTrxId)
    {
        var user = DataBaseRef.UserData ?? throw new InvalidOperationException("The player's record is not loaded.");
        ArgumentNullException.ThrowIfNull(product);
        var planName = string.Format(CultureInfo.InvariantCulture, "{0}_ONE_TIME_ROLLS", rollsAmount);
        return SavePurchase(RestEnvironments.SaveIAPOneTime, Purchase(product, purchaseToken, grossAmount, currency, rollsAmount, planName),
            user, extraRolls: false);
    }

    /// <summary>Tells the backend that a roll plan ends on <paramref name="cancelOn"/> ("yyyy-MM-ddTHH:mm:ss").</summary>
    public static void CancelIAP(string subscriptionId, string cancelOn)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.CancelIAP, subscriptionId));
        request.Params["cancelOn"] = cancelOn;
        FireAndForget(Send("DELETE", request));
    }

    /// <summary>The player's payments in order; an empty list on any failure, never none.</summary>
    public static Task<List<UserPaymentModel>> GetUserPaymentsAsync(CancellationToken cancellationToken = default) =>
        ReportAndDefault(async () =>
        {
            var reply = await SendAsync<UserPaymentsResponse>("GET", JsonRequest(RestEnvironments.GetUserPayments), cancellationToken);
            return reply?.payments?.Select(p => new UserPaymentModel(p.active, p.planId, p.status, p.subscriptionId)).ToList() ?? [];
        }, []);

    /// <summary>The player's plan details; the promise is rejected with any failure, which is not reported here.</summary>
    public static Plumo.Platform.Promises.Promise<PlanInfo> GetPaymentDetails()
    {
        var result = new Plumo.Platform.Promises.Promise<PlanInfo>();
        BackEnd.RestHelper.WithMiddleware(Send("GET", JsonRequest(RestEnvironments.GetPaymentDetails))).Done(reply =>
        {
            PlanInfo plan;
            try
            {
                plan = (BackEnd.RestHelper.ReadReply<PlanInfoDTO>(reply)
                        ?? throw new InvalidOperationException("Empty response received from the server.")).ToPlanInfo();
            }
            catch (Exception e)
            {
                result.Reject(e);
                return;
            }
            result.Resolve(plan);
        }, result.Reject);
        return result;
    }

    private static PurchaseRecord Purchase(StoreProduct product, string? purchaseToken, decimal grossAmount, string? currency,
        int rollsAmount, string planName) => new()
    {
        uid = DataBaseRef.UserID,
        planId = product.storeSpecificId,
        planName = planName,
        purchaseToken = purchaseToken,
        grossAmount = grossAmount.ToString(CultureInfo.InvariantCulture),
        currency = currency,
        rollsAmount = rollsAmount,
    };

    private sealed class PurchaseRecorded
    {
        public int rollsAmount { get; set; }
    }

    private static async Task<bool> SavePurchase(string url, PurchaseRecord record, UserData user, bool extraRolls)
    {
        if (string.IsNullOrEmpty(record.purchaseToken) || (extraRolls && string.IsNullOrEmpty(record.subscriptionId)))
        {
            // Only the store's receipt can prove a purchase: without one there is nothing to record.
            PurchaseNotSaved(record.planName!, new ArgumentException("A store purchase needs its purchase token and order id."));
            return false;
        }
        var request = new RestRequest
        {
            Uri = url,
            BodyRaw = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record, ModelJson.Default)),
            ContentType = RestRequest.JsonContentType,
        };
        try
        {
            // Fire-and-forget requests skip the session middleware.
            var reply = await Send("POST", request).AsTask();
            var granted = JsonConvert.DeserializeObject<PurchaseRecorded>(reply.Text, ModelJson.Default)?.rollsAmount ?? 0;
            AddRolls(user, granted, extraRolls);
            return true;
        }
        catch (RequestError e) when (e.StatusCode == 409)
        {
            // Recorded before (a retried order): its rolls were granted then.
            return true;
        }
        catch (Exception e)
        {
            PurchaseNotSaved(record.planName!, e);
            return false;
        }
    }

    private static void PurchaseNotSaved(string planName, Exception error)
    {
        Utility.LogAndReport(error);
        PurchaseRecordFailed?.Invoke(planName, error);
    }

    private static void AddRolls(UserData user, int rolls, bool extraRolls)
    {
        if (extraRolls)
        {
            var details = user.rollsDetails;
            details.rollExtraInDay += rolls;
            user.rollsDetails = details;
        }
        user.rolls += rolls;
    }
}

/// <summary>The store's product of a purchase: its own id and the store-specific id the backend keeps.</summary>
public sealed record StoreProduct(string id, string storeSpecificId);
