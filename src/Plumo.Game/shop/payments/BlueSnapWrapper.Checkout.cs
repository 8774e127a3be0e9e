/*
 * Runs a plan purchase from the plug-in's checkout to the backend's confirmation. Checkout hands
 * the plug-in the display texts from GetPaymentUiData and a ready-made PayPal request, then awaits
 * checkoutTCS, which OnBridgeMessage completes. UPDATE_PROVIDER messages set providerType,
 * overrideToken and subscriptionId during that wait and so choose the next step: PayPal goes to
 * WalletPurchase with the id the plug-in gave, other providers get an id through Subscribe. Both
 * paths can end in a wait on the same PurchaseDoneWatch. The bridge must be initialized first;
 * failures after that check come back as PurchaseData.Failed.
 */
using System.Globalization;
using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>The provider plan ids of a plan, as the backend gives them.</summary>
public sealed record PlanIds
{
    /// <summary>
    /// Sent as planId by Subscribe, also when the plug-in reported Apple Pay or Google Play.
    /// </summary>
    public string? bluesnap { get; init; }
    /// <summary>
    /// Goes into the prepared PayPal request, which the plug-in sends itself.
    /// </summary>
    public string? paypal { get; init; }
}

public sealed partial class BlueSnapWrapper
{
    /// <summary>What the plug-in's checkout shows.</summary>
    public sealed class PaymentDetails
    {
        /// <summary>
        /// Stays null for a plan code GetPaymentUiData has no title for; Checkout then passes an
        /// empty title.
        /// </summary>
        public string? Title { get; set; }
        public string PricePerMonth { get; set; } = "";
        public double PricePerMonthDouble { get; set; }
        public double PriceTotal { get; set; }
        public bool IsDeliveryIncluded { get; set; }
    }

    public sealed class SubscribeResponse
    {
        /// <summary>
        /// Null or empty here makes Checkout end as failed, since no confirmation can be matched
        /// without an id.
        /// </summary>
        public string? subscriptionId { get; set; }
    }

    /// <summary>Opens the plug-in's checkout and ends once the backend confirmed the plan, or it failed or was cancelled.</summary>
    public async Task<PurchaseData> Checkout(string token, RestPlan planInfo, PlanIds planIds, int additionalRolls)
    {
        // Thrown outside the try, so this one reaches the caller as an exception instead of a
        // Failed result.
        if (!initialized) throw new InvalidOperationException("Atemp to checkout before bridge initialization");
        var pending = new TaskCompletionSource<CheckoutResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Set before the plug-in is called, because OnBridgeMessage completes whatever source this
        // field holds when the result arrives.
        checkoutTCS = pending;
        // Clears what UPDATE_PROVIDER left from an earlier checkout; otherwise an old token or
        // PayPal id could be used for this plan. Without such a message the purchase counts as a
        // BLUESNAP card payment.
        overrideToken = null;
        subscriptionId = null;
        providerType = PaymentProvider.BLUESNAP;
        // Listening starts before the plug-in or the backend can register the plan: its confirmation may come
        // before the id that names it.
        using var watch = new PurchaseDoneWatch();
        try
        {
            var details = GetPaymentUiData(planInfo);
            // Prepared for every checkout, since the player picks the provider inside the plug-in.
            // The plug-in gets it as JSON and reports the resulting subscription id through
            // UPDATE_PROVIDER.
            var wallet = RequestData(RestEnvironments.PostSubscriptions, "POST", new Dictionary<string, object?>
            {
                ["paymentProvider"] = "PAYPAL",
                ["token"] = null,
                ["planId"] = planIds.paypal,
                ["plan"] = planInfo.plan,
                ["animalId"] = planInfo.petId,
                ["chargeFrequency"] = planInfo.chargeFrequency.ToString(),
                ["price"] = details.PricePerMonthDouble,
                ["rolls"] = additionalRolls,
            });
            FirebaseAnalyticsEvents.PaymentPageOpened(planInfo.plan ?? "");
            bridge!.Checkout(details.Title ?? "", details.PricePerMonth, details.PricePerMonthDouble, details.PriceTotal, additionalRolls,
                details.IsDeliveryIncluded, RemoteConfig.UseBallDice, JsonConvert.SerializeObject(wallet), FirebaseInitializer.environment.ToString());
            var result = await pending.Task;
            // Ends in the catch below, so the caller gets PurchaseData.Failed.
            if (result == CheckoutResult.FAILED) throw new InvalidOperationException("Checkout failed, bridge return error");
            // Tested before the cancel: once PayPal was reported, even a CANCELLED result goes on
            // to look for the wallet's confirmation.
            if (providerType == PaymentProvider.PAYPAL) return await WalletPurchase(watch, planInfo, planIds, details);
            if (result == CheckoutResult.CANCELLED) return PurchaseData.Cancelled;

            var id = await Subscribe(token, planInfo, planIds, additionalRolls);
            if (string.IsNullOrEmpty(id)) throw new InvalidOperationException("Checkout failed, error on processing subscribe with backend");
            var eventName = GetPaymentProviderEventName(providerType);
            // Waits up to 10000 ms (10 s). A confirmation heard while Subscribe was still running
            // was kept by the watch and matches at once.
            if (await watch.WaitAsync(id, BluesnapPurchaseTimeout))
            {
                FirebaseAnalyticsEvents.PaymentMethodSuccess(eventName, planInfo.plan ?? "", planIds.bluesnap ?? "");
                return Success(planInfo, details, id, PaymentType.BLUESNAP);
            }
            FirebaseAnalyticsEvents.PaymentMethodFailure(eventName, planInfo.plan ?? "", planIds.bluesnap ?? "");
            // Registered but not yet confirmed: the page tells the player it is pending, not that it failed.
            return PurchaseData.Failed with { subscriptionId = id };
        }
        catch (Exception e)
        {
            Utility.Log(Tag, "Exception on bluesnap checkout: " + e.Message);
            return PurchaseData.Failed;
        }
        finally
        {
            // Clears the field only if it still holds this call's source, so a newer checkout's
            // source is left alone.
            if (checkoutTCS == pending) checkoutTCS = null;
        }
    }

    private async Task<PurchaseData> WalletPurchase(PurchaseDoneWatch watch, RestPlan planInfo, PlanIds planIds, PaymentDetails details)
    {
        // Set by the UPDATE_PROVIDER message; without an id there is nothing to look up, and the
        // throw ends in Checkout's catch.
        var id = subscriptionId;
        if (string.IsNullOrEmpty(id)) throw new InvalidOperationException("For PayPal purchase check expected subscription id, but not provided");
        try
        {
            // The confirmation may already be stored, so the updates channel is read once before
            // waiting. A failed read is only logged, and the wait below still decides.
            var events = await FirebaseInitializer.firebaseFirestore!.Collection(FirestoreUserDataProvider.GetUser_Updates_Channel()).GetSnapshotAsync();
            var found = GetPurchaseEventFromDocuments(events.Documents, id);
            // A stored event is final: any result other than "SUCCESS" fails the purchase without
            // waiting.
            if (found != null) return found.result == "SUCCESS" ? Success(planInfo, details, id, PaymentType.PAYPAL) : PurchaseData.Failed;
        }
        catch (Exception e)
        {
            Utility.Log(Tag, "Unable to get subscription from user_updates_channel - " + e.Message + ". Waiting for event");
        }
        if (await watch.WaitAsync(id, WalletTimeout(RemoteConfig.PaypalPurchaseTimeout)))
        {
            FirebaseAnalyticsEvents.PaymentMethodSuccess("paypal", planInfo.plan ?? "", planIds.paypal ?? "");
            return Success(planInfo, details, id, PaymentType.PAYPAL);
        }
        // No success arrived in time. The id goes back with the failure so that the caller can
        // still name the subscription.
        FirebaseAnalyticsEvents.PaymentMethodFailure("paypal", planInfo.plan ?? "", planIds.paypal ?? "");
        return PurchaseData.Failed with { subscriptionId = id };
    }

    /// <summary>The wallet wait in ms: the setting's seconds, 30 s when unset, kept within 30 s..300 s.</summary>
    public static int WalletTimeout(float seconds)
    {
        // For example 45.5 gives 45500 ms and is kept, 0 gives 0 and is raised to 30000, and 600
        // gives 600000 and is cut to 300000.
        var ms = (int)Math.Round(seconds * 1000.0, MidpointRounding.ToEven);
        return Math.Clamp(ms, MinPaypalPurchaseTimeout, MaxPaypalPurchaseTimeout);
    }

    private static PurchaseData Success(RestPlan planInfo, PaymentDetails details, string id, PaymentType type) => new()
    {
        subscriptionState = SubscriptionState.SUCCESS,
        chargeFrequency = planInfo.chargeFrequency,
        priceTotal = (float)details.PriceTotal,
        currency = "USD",
        subscriptionId = id,
        paymentType = type,
    };

    /// <summary>Registers the card plan with the backend; its id, or none after any failure.</summary>
    public async Task<string?> Subscribe(string token, RestPlan planInfo, PlanIds planIds, int additionalRolls)
    {
        try
        {
            // A token from UPDATE_PROVIDER replaces the caller's; null or empty falls back to the
            // caller's. The provider goes out as its enum name, such as "GOOGLE_PLAY", so renaming
            // a member changes the request.
            var request = EndPointManager.JsonRequest(RestEnvironments.PostSubscriptions, new SubscribeRequest
            {
                token = string.IsNullOrEmpty(overrideToken) ? token : overrideToken,
                paymentProvider = providerType.ToString(),
                planId = planIds.bluesnap,
                plan = planInfo.plan,
                price = planInfo.price,
                chargeFrequency = planInfo.chargeFrequency.ToString(),
                animalId = planInfo.petId,
                rolls = additionalRolls.ToString(CultureInfo.InvariantCulture),
            });
            request.Headers["uid"] = Session.UserID ?? "";
            request.Headers["x-device-os"] = IsAndroidBridge ? "android" : "ios";
            var reply = await EndPointManager.SendAsync<SubscribeResponse>("POST", request, default);
            Utility.Log(Tag, "Subscribtion id: " + reply?.subscriptionId);
            return reply?.subscriptionId;
        }
        catch (Exception e)
        {
            Utility.Log(Tag, "Exception on process subscribe with backend: " + e.Message);
            return null;
        }
    }

    private sealed class SubscribeRequest
    {
        public string? token { get; set; }
        public string? paymentProvider { get; set; }
        public string? planId { get; set; }
        public string? plan { get; set; }
        /// <summary>
        /// The plan's own price text, not the parsed number that the PayPal request carries.
        /// </summary>
        public string? price { get; set; }
        public string? chargeFrequency { get; set; }
        public int? animalId { get; set; }
        public string? rolls { get; set; }
    }

    /// <summary>
    /// Derives title, delivery flag and prices from the plan's code, price and frequency. A missing
    /// or unreadable price, or a MEAL_ code without a number after it, throws; in Checkout that
    /// becomes a Failed result.
    /// </summary>
    public static PaymentDetails GetPaymentUiData(RestPlan planInfo)
    {
        var months = ShopUtils.GetFrequencyInMonths(planInfo.chargeFrequency);
        var price = float.Parse(planInfo.price ?? "", CultureInfo.InvariantCulture);
        var details = new PaymentDetails();
        var plan = planInfo.plan ?? "";
        if (plan.StartsWith("MEAL_", StringComparison.Ordinal))
        {
            var parts = plan.Split('_');
            // The number is the second part: "MEAL_2_SHARED" splits into "MEAL", "2" and "SHARED",
            // so n is 2.
            var n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts.Contains("SHARED"))
            {
                // For n = 2 this reads "17,920 kibbles a month (56 meals)|640 kibbles a day shared
                // between your dogs". The monthly figure is 28 days of the daily one: 320 * 28 =
                // 8960.
                details.Title = IntToStringWithCommaFormat(n * 8960) + " kibbles a month (" + IntToStringWithCommaFormat(n * 28) + " meals)|"
                                + IntToStringWithCommaFormat(n * 320) + " kibbles a day shared between your dogs";
            }
            else
            {
                details.Title = IntToStringWithCommaFormat(n) + " " + (n > 1 ? "Meals" : "Meal") + " / day";
            }
            // "NO_SHIPPING" holds the separator itself, so it is looked for in the whole code, not among the parts.
            details.IsDeliveryIncluded = !plan.Contains("_NO_SHIPPING", StringComparison.Ordinal);
        }
        else if (plan == "FREE_DELIVERY")
        {
            details.Title = "Unlimited deliveries";
            details.IsDeliveryIncluded = true;
        }
        // A price of "12.5" over 3 months gives "$12.50 per month X 3 months" and a total of 37.5.
        details.PricePerMonth = string.Format(CultureInfo.InvariantCulture, "${0:F2} per month X {1} months", price, months);
        details.PricePerMonthDouble = price;
        details.PriceTotal = (float)(price * months);
        return details;
    }

    /// <summary>
    /// Groups thousands with commas whatever the device's culture: 17920 gives "17,920", 0 gives
    /// "0".
    /// </summary>
    public static string IntToStringWithCommaFormat(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// BLUESNAP and any value not listed fall to the card name.
    /// </summary>
    public static string GetPaymentProviderEventName(PaymentProvider provider) => provider switch
    {
        PaymentProvider.PAYPAL => "paypal",
        PaymentProvider.APPLE_PAY => "apay",
        PaymentProvider.GOOGLE_PLAY => "gpay",
        _ => "bluesnap_card",
    };
}
