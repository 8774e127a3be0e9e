using Plumo.Engine;

/// <summary>
/// Card and wallet plans: from a plan chosen in the shop to a subscription the backend confirmed, and the card update
/// of a plan whose payment failed. One purchase or card update runs at a time. Main thread only.
/// </summary>
public static class Bluesnap
{
    /// <summary>The card-update poll interval.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(10);

    public delegate void CardUpdatedHandler(bool success);

    /// <summary>A card update ended; true when the card was taken.</summary>
    public static event Action<bool>? CardUpdated;

    /// <summary>The purchase or card update now running, if any.</summary>
    public static bool Busy { get; private set; }

    public static void RaiseCardUpdated(bool success) => CardUpdated?.Invoke(success);

    /// <summary>Pays for a plan by card or wallet; plan-id and readiness errors reach the caller.</summary>
    public static async Task<PurchaseData> PurchaseAsync(RestPlan info, int additionalRolls, CancellationToken ct)
    {
        if (Busy) throw new InvalidOperationException("A payment is already running.");
        Busy = true;
        try
        {
            AppsflyerEvents.LogPurchaseStarted();
            FirebaseAnalyticsEvents.LogPurchaseStarted(info.plan ?? "");
            var planIds = await GetPlanIDsAsync(info);
            return await WaitForPurchaseCompleteAsync(info, additionalRolls, planIds, ct);
        }
        finally
        {
            Busy = false;
        }
    }

    public static async Task<PlanIds> GetPlanIDsAsync(RestPlan info)
    {
        var request = EndPointManager.JsonRequest(RestEnvironments.GetPlanID, new PlanIdRequest
        {
            plan = info.plan,
            chargeFrequency = info.chargeFrequency.ToString(),
            price = info.price,
            trial = info.trial,
        });
        request.Headers["uid"] = Session.UserID ?? "";
        return await EndPointManager.SendAsync<PlanIds>("POST", request, default) ?? throw new InvalidOperationException("The plan-id reply is empty.");
    }

    private sealed class PlanIdRequest
    {
        public string? plan { get; set; }
        public string? chargeFrequency { get; set; }
        public string? price { get; set; }
        public bool trial { get; set; }
    }

    public static async Task<PurchaseData> WaitForPurchaseCompleteAsync(RestPlan info, int additionalRolls, PlanIds planIds, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return PurchaseData.Failed;
        var wrapper = Wrapper;
        var token = await wrapper.InitBluesnapAsync();
        return await wrapper.Checkout(token, info, planIds, additionalRolls);
    }

    /// <summary>Replaces the card of a plan; true once the backend shows it updated within a minute.</summary>
    public static async Task<bool> UpdateCardAsync(string subscriptionId, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        if (Busy) throw new InvalidOperationException("A payment is already running.");
        Busy = true;
        try
        {
            var wrapper = Wrapper;
            var token = await wrapper.InitBluesnapAsync();
            if (!await wrapper.UpdateCard(token, subscriptionId)) return false;
            return await WaitForCardUpdateAsync(subscriptionId, DateTime.Now.AddMinutes(1), ct);
        }
        finally
        {
            Busy = false;
        }
    }

    public static async Task<bool> WaitForCardUpdateAsync(string subscriptionId, DateTime expiration, CancellationToken ct)
    {
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var payments = await EndPointManager.GetUserPaymentsAsync(ct);
                DataBaseRef.UserPayments = payments;
                if (payments.Any(p => p.subscriptionId == subscriptionId && p.state == "UPDATED"))
                {
                    RaiseCardUpdated(true);
                    return true;
                }
                if (expiration < DateTime.Now)
                {
                    RaiseCardUpdated(false);
                    return false;
                }
                await GameTask.Delay(RetryDelay, TimeKind.Game, ct);
            }
            RaiseCardUpdated(false);
            return false;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    /// <summary>The player's payment details; a refused request fails the task.</summary>
    public static Task<PlanInfo> GetPaymentDetailsAsync() => EndPointManager.GetPaymentDetails().AsTask();

    private static BlueSnapWrapper Wrapper =>
        BlueSnapWrapper.Instance ?? throw new InvalidOperationException("The payment plug-in is not in the scene.");
}
