/*
 * Pins the shop's lookup tables for billing periods and plan types, and the plan name and price
 * that a meal purchase sends to payment. The lookups are pure calls checked against literal rows.
 * The purchase check swaps the static prices and payment step, starts a purchase, reads the
 * captured plan and restores both, with no game or backend running.
 */
using F = RestPlan.PlanFrequency;

namespace Plumo.Game.Tests.Shop;

public sealed class ShopUtilsTests
{
    /// <summary>
    /// Weeks, months and days are separate figures and cannot be worked out from one another: a
    /// quarter is 13 weeks (91 days) but 90 days, and a month is 4 weeks or 28 days. The backend
    /// text is "month" only for the monthly plan. An undefined value such as 99 does not throw; it
    /// gets an empty name, zero lengths and "week".
    /// </summary>
    public static TheoryData<F, string, int, int, int, string, string> Periods => new()
    {
        // frequency, name, weeks, months, days, market text, backend text
        { F.MONTHLY, "month", 4, 1, 28, "month", "month" },
        { F.QUARTERLY, "quarter", 13, 3, 90, "3 months", "week" },
        { F.EVERY_6_MONTHS, "half year", 26, 6, 180, "6 months", "week" },
        { F.ANNUALLY, "year", 52, 12, 365, "year", "week" },
        { F.WEEKLY, "week", 1, 0, 7, "week", "week" },
        { F.ONE_TIME_IMMEDIATE, "", 0, 0, 0, "week", "week" },
        { (F)99, "", 0, 0, 0, "week", "week" },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void Each_period_has_its_name_length_and_price_texts(F frequency, string name, int weeks, int months, int days, string market, string backend)
    {
        Assert.Equal(name, ShopUtils.GetFrequencyName(frequency));
        Assert.Equal((weeks, months, days), (ShopUtils.GetFrequencyInWeeks(frequency), ShopUtils.GetFrequencyInMonths(frequency), ShopUtils.GetFrequencyInDays(frequency)));
        Assert.Equal((market, backend), (ShopUtils.GetMarketPriceFromFrequency(frequency), ShopUtils.GetPriceFrequencyBackend(frequency)));
    }

    [Fact]
    public void Names_take_a_plural_and_a_capital()
    {
        Assert.Equal("Months", ShopUtils.GetFrequencyName(F.MONTHLY, multiple: true, capitalLetter: true));
        // The plural goes on the end of the whole name, so the two-word name becomes "half years".
        Assert.Equal("half years", ShopUtils.GetFrequencyName(F.EVERY_6_MONTHS, multiple: true));
    }

    /// <summary>
    /// Tells how many market prices fit in one billing period: a year holds 12 monthly or 52 weekly
    /// ones, a quarter 3 or 13.
    /// </summary>
    [Theory]
    [InlineData(F.ANNUALLY, F.MONTHLY, 12)]
    [InlineData(F.ANNUALLY, F.WEEKLY, 52)]
    [InlineData(F.QUARTERLY, F.MONTHLY, 3)]
    [InlineData(F.QUARTERLY, F.WEEKLY, 13)]
    [InlineData(F.MONTHLY, F.MONTHLY, 1)]
    [InlineData(F.MONTHLY, F.WEEKLY, 4)]
    [InlineData(F.EVERY_6_MONTHS, F.MONTHLY, 1)]
    [InlineData(F.ANNUALLY, F.QUARTERLY, 1)]
    public void Market_periods_in_a_billing_period(F frequency, F market, int periods) =>
        Assert.Equal(periods, ShopUtils.GetFrequencyInMarketFrequency(frequency, market));

    /// <summary>
    /// Shared and single plans of the same size give the same count; delivery and rolls, which have
    /// no meal size, give 1.
    /// </summary>
    [Theory]
    [InlineData(BillingCyclePagePresetType.meal_1, 1)]
    [InlineData(BillingCyclePagePresetType.meal_3, 3)]
    [InlineData(BillingCyclePagePresetType.delivery, 1)]
    [InlineData(BillingCyclePagePresetType.rolls, 1)]
    [InlineData(BillingCyclePagePresetType.meal_3_shared, 3)]
    [InlineData(BillingCyclePagePresetType.meal_6_shared, 6)]
    [InlineData(BillingCyclePagePresetType.meal_12_shared, 12)]
    public void Meal_counts_by_plan_type(BillingCyclePagePresetType type, int meals) => Assert.Equal(meals, ShopUtils.GetMealNumberByType(type));

    /// <summary>
    /// Not a full inverse of `GetMealNumberByType`: only 3 leads to `meal_3`, while 6 ends at
    /// `meal_1`, so a shared size does not survive the round trip.
    /// </summary>
    [Theory]
    [InlineData(3, BillingCyclePagePresetType.meal_3)]
    [InlineData(1, BillingCyclePagePresetType.meal_1)]
    [InlineData(6, BillingCyclePagePresetType.meal_1)]
    public void Meal_types_by_count(int meals, BillingCyclePagePresetType type) => Assert.Equal(type, ShopUtils.GetMealTypeByNumber(meals));

    /// <summary>
    /// A single-dog plan drops the delivery price once delivery is bought: 12.50 would become
    /// 10.00. A shared plan keeps it either way, so both `meal_3_shared` rows cost 10.00 + 2.50 =
    /// 12.50 and only the name changes.
    /// </summary>
    public static TheoryData<BillingCyclePagePresetType, bool, bool, string, string> Plans => new()
    {
        // type, has delivery, shared, plan name, price (meal 4.00, three meals 10.00, six 20.00, delivery 2.50)
        { BillingCyclePagePresetType.meal_1, false, false, "MEAL_1", "6.50" },
        { BillingCyclePagePresetType.meal_1, true, false, "MEAL_1_NO_SHIPPING", "4.00" },
        { BillingCyclePagePresetType.meal_3, true, false, "MEAL_3_NO_SHIPPING", "10.00" },
        { BillingCyclePagePresetType.meal_3_shared, true, true, "MEAL_3_NO_SHIPPING_SHARED", "12.50" },
        { BillingCyclePagePresetType.meal_3_shared, false, true, "MEAL_3_SHARED", "12.50" },
        { BillingCyclePagePresetType.meal_6_shared, false, true, "MEAL_6_SHARED", "22.50" },
        { BillingCyclePagePresetType.delivery, false, false, "MEAL_1", "2.50" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Meal_plans_are_named_and_priced_from_the_backend_prices(BillingCyclePagePresetType type, bool hasDeliveries, bool shared, string name, string price)
    {
        // Both values are static and shared with the rest of the shop, so they are saved together
        // here and restored in `finally`, even when the assertion fails.
        var previous = (ShopProcessor.ShopPricesData, ShopProcessor.PaymentStep);
        // Only backend prices are filled in. Market prices keep their defaults, so a plan priced
        // from them would not match the expected text.
        ShopProcessor.ShopPricesData = new BillingCycleData
        {
            generalPrices = new GeneralPrices { meal1PriceBackend = 4f, meal3PriceBackend = 10f, meal6PriceBackend = 20f, deliveryPriceBackend = 2.5f },
        };
        RestPlan? sent = null;
        // Returns a finished task. No host is stepping here, so the plan must already be captured
        // when `StartMealPurchase` returns and the next line reads `sent`.
        ShopProcessor.PaymentStep = (plan, _, _) =>
        {
            sent = plan;
            return Task.FromResult(new PurchaseData { subscriptionState = SubscriptionState.CANCELLED });
        };
        try
        {
            // A shared plan is started without a dog id and must send an animal count of 0; a
            // single plan names dog 7 and sends 1.
            ShopProcessor.StartMealPurchase(type, hasDeliveries, shared, shared ? null : 7, F.MONTHLY, null, null);
            Assert.Equal((name, price, shared ? 0 : 1), (sent!.plan, sent.price, sent.animalCount));
        }
        finally
        {
            (ShopProcessor.ShopPricesData, ShopProcessor.PaymentStep) = previous;
        }
    }
}
