/*
 * Converts billing periods and meal presets into display words and plain numbers through fixed
 * switch tables. The methods hold no state and don't call each other, so they can be used in any
 * order. The week, month and day tables are rounded separately, so a value from one can't be
 * computed exactly from another. Unlisted inputs fall to a default rather than throwing: an empty
 * text, "week", 0 or 1, depending on the method.
 */
using F = RestPlan.PlanFrequency;

/// <summary>The shop's pure helpers: periods and meal counts as texts and numbers.</summary>
public static class ShopUtils
{
    /// <summary>"month", "quarter", "half year", "year", "week"; empty for a one-time purchase.</summary>
    public static string GetFrequencyName(F frequency, bool multiple = false, bool capitalLetter = false)
    {
        // ANNUALLY with multiple and capitalLetter set goes from "year" to "years" to "Years".
        var name = frequency switch
        {
            F.MONTHLY => "month",
            F.QUARTERLY => "quarter",
            F.EVERY_6_MONTHS => "half year",
            F.ANNUALLY => "year",
            F.WEEKLY => "week",
            _ => "",
        };
        if (multiple) name += "s";
        // The length check matters for a period without a name, where name[0] would throw on the
        // empty text.
        if (capitalLetter && name.Length > 0) name = char.ToUpperInvariant(name[0]) + name[1..];
        return name;
    }

    /// <summary>
    /// A month counts as 4 weeks but a quarter as 13, so three months (12) don't add up to a
    /// quarter here.
    /// </summary>
    public static int GetFrequencyInWeeks(F frequency) => frequency switch
    {
        F.MONTHLY => 4, F.QUARTERLY => 13, F.EVERY_6_MONTHS => 26, F.ANNUALLY => 52, F.WEEKLY => 1, _ => 0,
    };

    /// <summary>
    /// WEEKLY falls to 0 because a week isn't a whole number of months, so check for 0 before
    /// dividing by the result.
    /// </summary>
    public static int GetFrequencyInMonths(F frequency) => frequency switch
    {
        F.MONTHLY => 1, F.QUARTERLY => 3, F.EVERY_6_MONTHS => 6, F.ANNUALLY => 12, _ => 0,
    };

    /// <summary>
    /// A month is 28 days, matching the 4 weeks above, while a quarter is 90 and not 13 * 7 = 91.
    /// </summary>
    public static int GetFrequencyInDays(F frequency) => frequency switch
    {
        F.MONTHLY => 28, F.QUARTERLY => 90, F.EVERY_6_MONTHS => 180, F.ANNUALLY => 365, F.WEEKLY => 7, _ => 0,
    };

    /// <summary>The period a card's price is shown for.</summary>
    public static string GetMarketPriceFromFrequency(F frequency) => frequency switch
    {
        F.MONTHLY => "month", F.QUARTERLY => "3 months", F.EVERY_6_MONTHS => "6 months", F.ANNUALLY => "year", _ => "week",
    };

    /// <summary>The period a purchase sends: only a monthly market is "month".</summary>
    public static string GetPriceFrequencyBackend(F frequency) => frequency == F.MONTHLY ? "month" : "week";

    /// <summary>How many market periods one billing period holds.</summary>
    public static int GetFrequencyInMarketFrequency(F frequency, F marketFrequency) => (frequency, marketFrequency) switch
    {
        (F.ANNUALLY, F.MONTHLY) => 12,
        (F.ANNUALLY, F.WEEKLY) => 52,
        (F.QUARTERLY, F.MONTHLY) => 3,
        (F.QUARTERLY, F.WEEKLY) => 13,
        (F.MONTHLY, F.WEEKLY) => 4,
        _ => 1,
    };

    /// <summary>
    /// Only 3 is told apart; other counts, 6 included, give meal_1. A round trip through
    /// GetMealNumberByType therefore holds just for 1 and 3.
    /// </summary>
    public static BillingCyclePagePresetType GetMealTypeByNumber(int meals) =>
        meals == 3 ? BillingCyclePagePresetType.meal_3 : BillingCyclePagePresetType.meal_1;

    /// <summary>
    /// Shared and unshared presets of the same size give the same number, so the sharing is lost in
    /// the conversion.
    /// </summary>
    public static int GetMealNumberByType(BillingCyclePagePresetType type) => type switch
    {
        BillingCyclePagePresetType.meal_3 or BillingCyclePagePresetType.meal_3_shared => 3,
        BillingCyclePagePresetType.meal_6_shared => 6,
        BillingCyclePagePresetType.meal_9_shared => 9,
        BillingCyclePagePresetType.meal_12_shared => 12,
        _ => 1,
    };
}
