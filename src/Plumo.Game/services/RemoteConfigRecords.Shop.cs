// The shop's price model (key "ShopBillingCyclePrices_v2"). Everything but the rolls visibility is a value record.

/// <summary>Billing frequency of a plan; the purchase request itself belongs to the shop.</summary>
public partial class RestPlan
{
    /// <summary>
    /// The numbers are written out because the JSON may carry them, so append new values and never
    /// renumber. They do not follow length: WEEKLY (4) is greater than ANNUALLY (3), so do not sort
    /// by them.
    /// </summary>
    public enum PlanFrequency
    {
        MONTHLY = 0, QUARTERLY = 1, EVERY_6_MONTHS = 2, ANNUALLY = 3, WEEKLY = 4, ONE_TIME_IMMEDIATE = 5,
    }
}

#pragma warning disable IDE1006 // the shop's preset names are its wire names
/// <summary>
/// Adding 5 turns meal_1 (0) and meal_3 (1) into their shared forms (5 and 6), but delivery (2)
/// would become meal_6_shared (7), so map types by name.
/// </summary>
public enum BillingCyclePagePresetType
{
    meal_1 = 0, meal_3 = 1, delivery = 2, remoteFoster = 3, rolls = 4,
    meal_1_shared = 5, meal_3_shared = 6, meal_6_shared = 7, meal_9_shared = 8, meal_12_shared = 9,
}
#pragma warning restore IDE1006

/// <summary>
/// Assigning this struct copies the prices inside it, but both copies then share the same lists and
/// the same oneTimeRollsVisibility object.
/// </summary>
public struct BillingCycleData
{
    public GeneralPrices generalPrices;
    public BonusRolls bonusRolls;
    public List<BillingCycleItem>? shopItems;
    public List<BillingCyclePlan>? planInfos;
    public RollsPriceData rollsPriceData;
    /// <summary>
    /// A class so that it can be null, which keeps "no visibility sent" apart from "everything
    /// hidden".
    /// </summary>
    public OneTimeRollsVisibility? oneTimeRollsVisibility;
    public RestPlan.PlanFrequency marketFrequency;
    public string? rollsStartingPriceText;
    public bool dropdownShop;
    public bool sharedMealShop;
    public bool sharedMealExtendedEnabled;
    public bool shopPaymentMethodChoose;
}

public struct GeneralPrices
{
    /// <summary>
    /// Single-precision values: 19.99 is held as the nearest float, so round before comparing with
    /// a decimal amount.
    /// </summary>
    public float deliveryPriceMarket;
    public float deliveryPriceBackend;
    public float meal1PriceMarket;
    public float meal1PriceBackend;
    public float meal3PriceMarket;
    public float meal3PriceBackend;
    public float meal6PriceMarket;
    public float meal6PriceBackend;
    public float meal9PriceMarket;
    public float meal9PriceBackend;
    public float meal12PriceMarket;
    public float meal12PriceBackend;
}

public struct BonusRolls
{
    public bool bonusEnabled;
    public int quarterlyRolls;
    public int annuallyRolls;
}

public struct BillingCycleItem
{
    /// <summary>
    /// An entry without this member reads as MONTHLY, the enum's zero value.
    /// </summary>
    public RestPlan.PlanFrequency planFrequency;
    public bool enabled;
    public float deliveryPrice;
    public float meal1Price;
    public float meal3Price;
    public float meal6Price;
    public float meal9Price;
    public float meal12Price;
}

public struct BillingCyclePlan
{
    public BillingCyclePagePresetType planType;
    /// <summary>
    /// A plain int, so the compiler does not tie it to PlanFrequency; a conversion must check the
    /// range itself.
    /// </summary>
    public int defaultFrequency;
}

public struct RollsPriceData
{
    /// <summary>
    /// Prices here are text and may be null; parse them before any arithmetic.
    /// </summary>
    public string? priceFrequency;
    public string? priceValue5;
    public string? priceValue10;
    public string? priceValue20;
    public string? priceValue50;
    public string? priceValue100;
    public string? priceValue200;
    public string? oneTime35;
    public string? oneTime70;
    public string? oneTime140;
    public string? oneTime280;
    public string? oneTime560;
    public string? oneTime1180;
    public string? priceValue5NoShipping;
    public string? priceValue10NoShipping;
    public string? priceValue20NoShipping;
    public string? priceValue50NoShipping;
    public string? priceValue100NoShipping;
    public string? priceValue200NoShipping;
    public string? defaultFrequency;
}

public sealed class OneTimeRollsVisibility
{
    /// <summary>
    /// The names match the oneTime prices in RollsPriceData, so a new pack size needs a field in
    /// both. {"oneTime70":true} leaves the other five false.
    /// </summary>
    public bool oneTime35;
    public bool oneTime70;
    public bool oneTime140;
    public bool oneTime280;
    public bool oneTime560;
    public bool oneTime1180;
}
