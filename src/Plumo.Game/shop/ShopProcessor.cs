using System.Globalization;
using Plumo.Engine;

/// <summary>
/// Turns a plan choice into a purchase request and runs the card or wallet payment, telling the calling page when
/// it starts and, exactly once, how it ended; any error ends as <see cref="SubscriptionState.FAILED"/> without a plan
/// name. Keeps the process-wide price model. Main thread only.
/// </summary>
public sealed class ShopProcessor : Component
{
    /// <summary>The price model: all zero until the first remote fetch, replaced after each one.</summary>
    public static BillingCycleData ShopPricesData { get; set; }

    /// <summary>The payment itself; the card-payment flow's, replaced by tests.</summary>
    internal static Func<RestPlan, int, CancellationToken, Task<PurchaseData>> PaymentStep { get; set; } = Bluesnap.PurchaseAsync;

    protected override void OnEnable()
    {
        RemoteConfig.Fetched += LoadRemoteConfig;
        LoadRemoteConfig();
    }

    protected override void OnDisable() => RemoteConfig.Fetched -= LoadRemoteConfig;

    public static void LoadRemoteConfig() => ShopPricesData = RemoteConfig.BillingCycleData;

    public static void StartMealPurchase(BillingCyclePagePresetType mealType, bool hasDeliveries, bool isSharedMeal, int? selectedDogId,
        RestPlan.PlanFrequency planFrequency, Action? OnPurchaseStarted, Action<PurchaseData, string?>? OnPurchaseFinished, bool isTrial = false)
    {
        var plan = "MEAL_" + ShopUtils.GetMealNumberByType(mealType).ToString(CultureInfo.InvariantCulture);
        if (hasDeliveries) plan += "_NO_SHIPPING";
        if (isSharedMeal) plan += "_SHARED";
        var request = new RestPlan
        {
            animalCount = selectedDogId is > 0 ? 1 : 0,
            petId = selectedDogId,
            plan = plan,
            chargeFrequency = planFrequency,
            frequency = ShopUtils.GetPriceFrequencyBackend(ShopPricesData.marketFrequency),
            price = GetMealPrice(mealType, hasDeliveries, isSharedMeal).ToString("0.00", CultureInfo.InvariantCulture),
            trial = isTrial,
        };
        Utility.SafeFireAndForget(Purchase(request, GetAdditionalRollsAmount(planFrequency), OnPurchaseStarted, OnPurchaseFinished, default));
    }

    public static void StartDeliveryPurchase(RestPlan.PlanFrequency planFrequency, Action? OnPurchaseStarted, Action<PurchaseData, string?>? OnPurchaseFinished)
    {
        var request = new RestPlan
        {
            plan = "FREE_DELIVERY",
            chargeFrequency = planFrequency,
            frequency = ShopUtils.GetPriceFrequencyBackend(ShopPricesData.marketFrequency),
            price = ShopPricesData.generalPrices.deliveryPriceBackend.ToString(CultureInfo.InvariantCulture),
        };
        Utility.SafeFireAndForget(Purchase(request, GetAdditionalRollsAmount(planFrequency), OnPurchaseStarted, OnPurchaseFinished, default));
    }

    /// <summary>The meal's backend price, with delivery for a player without the delivery plan and for every shared plan.</summary>
    public static float GetMealPrice(BillingCyclePagePresetType type, bool hasDeliveries, bool isSharedMeal)
    {
        var p = ShopPricesData.generalPrices;
        var meal = type switch
        {
            BillingCyclePagePresetType.meal_1 or BillingCyclePagePresetType.meal_1_shared => p.meal1PriceBackend,
            BillingCyclePagePresetType.meal_3 or BillingCyclePagePresetType.meal_3_shared => p.meal3PriceBackend,
            BillingCyclePagePresetType.meal_6_shared => p.meal6PriceBackend,
            BillingCyclePagePresetType.meal_9_shared => p.meal9PriceBackend,
            BillingCyclePagePresetType.meal_12_shared => p.meal12PriceBackend,
            _ => 0f,
        };
        return !hasDeliveries || isSharedMeal ? meal + p.deliveryPriceBackend : meal;
    }

    public static int GetAdditionalRollsAmount(RestPlan.PlanFrequency frequency)
    {
        var bonus = ShopPricesData.bonusRolls;
        if (!bonus.bonusEnabled) return 0;
        return frequency switch
        {
            RestPlan.PlanFrequency.ANNUALLY => bonus.annuallyRolls,
            RestPlan.PlanFrequency.QUARTERLY => bonus.quarterlyRolls,
            _ => 0,
        };
    }

    public static async Task Purchase(RestPlan info, int additionalRolls, Action? onStart, Action<PurchaseData, string?>? onFinish,
        CancellationToken token)
    {
        onStart?.Invoke();
        // One payment at a time: a second press brings back the loading page of the one running, which ends it.
        if (Bluesnap.Busy) return;
        PurchaseData result;
        try
        {
            result = await PaymentStep(info, additionalRolls, token);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            onFinish?.Invoke(PurchaseData.Failed, null);
            return;
        }
        try
        {
            onFinish?.Invoke(result, info.plan);
        }
        catch (Exception e)
        {
            // The page's own handling failed after it heard the result: it is not told a second time.
            Utility.LogAndReport(e);
        }
    }
}
