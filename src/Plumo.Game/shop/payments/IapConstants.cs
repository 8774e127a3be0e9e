/// <summary>The store's product ids of roll plans and roll packs. Two ids carry "quaterly", as the store knows them.</summary>
public static class IapConstants
{
    /// <summary>
    /// A const is copied into each assembly that uses it, so a changed id reaches those only when
    /// they are rebuilt.
    /// </summary>
    public const string Monthly35 = "35_monthly";
    /// <summary>
    /// The period is spelled differently in the roll ids below ("10_quarterly"), so one suffix
    /// cannot build the quarterly ids of both groups.
    /// </summary>
    public const string Quaterly35 = "35_quaterly";
    public const string HalfYear35 = "35_half_year";
    public const string Yearly35 = "35_yearly";
    public const string Monthly70 = "70_monthly";
    public const string Quaterly70 = "70_quaterly";
    public const string HalfYear70 = "70_half_year";
    public const string Yearly70 = "70_yearly";
    /// <summary>
    /// The only monthly id of this group with "rolls" in it; the others are count and period, as in
    /// "20_monthly".
    /// </summary>
    public const string Rolls_5_Monthly = "5_rolls_monthly";
    public const string Rolls_5_Quarterly = "5_quarterly";
    public const string Rolls_10_Monthly = "10_monthly";
    /// <summary>
    /// Differs from Rolls_10_Monthly by the closing underscore alone. "10_monthly" is also a prefix
    /// of this id and of "10_monthly_no_shipping", so ids have to be compared whole.
    /// </summary>
    public const string Rolls_10_Monthly_ios = "10_monthly_";
    public const string Rolls_10_Quarterly = "10_quarterly";
    public const string Rolls_20_Monthly = "20_monthly";
    public const string Rolls_20_Quarterly = "20_quarterly";
    public const string Rolls_50_Monthly = "50_monthly";
    public const string Rolls_50_Quarterly = "50_quarterly";
    public const string Rolls_100_Monthly = "100_monthly";
    public const string Rolls_100_Quarterly = "100_quarterly";
    public const string Rolls_200_Monthly = "200_monthly";
    public const string Rolls_200_Quarterly = "200_quarterly";
    /// <summary>
    /// Not Rolls_5_Monthly plus a suffix: that would give "5_rolls_monthly_no_shipping". For 10 to
    /// 200 rolls, adding "_no_shipping" to the plain id does give the id here.
    /// </summary>
    public const string Rolls_5_Monthly_No_Shipping = "5_monthly_no_shipping";
    public const string Rolls_5_Quarterly_No_Shipping = "5_quarterly_no_shipping";
    public const string Rolls_10_Monthly_No_Shipping = "10_monthly_no_shipping";
    public const string Rolls_10_Quarterly_No_Shipping = "10_quarterly_no_shipping";
    public const string Rolls_20_Monthly_No_Shipping = "20_monthly_no_shipping";
    public const string Rolls_20_Quarterly_No_Shipping = "20_quarterly_no_shipping";
    public const string Rolls_50_Monthly_No_Shipping = "50_monthly_no_shipping";
    public const string Rolls_50_Quarterly_No_Shipping = "50_quarterly_no_shipping";
    public const string Rolls_100_Monthly_No_Shipping = "100_monthly_no_shipping";
    public const string Rolls_100_Quarterly_No_Shipping = "100_quarterly_no_shipping";
    public const string Rolls_200_Monthly_No_Shipping = "200_monthly_no_shipping";
    public const string Rolls_200_Quarterly_No_Shipping = "200_quarterly_no_shipping";
    /// <summary>
    /// The ids of the _Old group hold a size word in place of the count, so 10 or 5 can be read
    /// from the constant's name but not parsed from its value.
    /// </summary>
    public const string Rolls_10_Monthly_Old = "monthly_medium_rolls_delivery";
    public const string Rolls_10_Quarterly_Old = "quarterly_medium_rolls_delivery";
    /// <summary>
    /// Has no "_delivery" at its end, unlike the other three of this group.
    /// </summary>
    public const string Rolls_5_Monthly_Old = "monthly_small_rolls";
    public const string Rolls_5_Quarterly_Old = "quarterly_small_rolls_delivery";
    public const string Rolls35_Consumable = "35_rolls_onetime";
    public const string Rolls70_Consumable = "70_rolls_onetime";
    public const string Rolls140_Consumable = "140_rolls_onetime";
    public const string Rolls280_Consumable = "280_rolls_onetime";
    public const string Rolls560_Consumable = "560_rolls_onetime";
    /// <summary>
    /// The counts double from 35 up to 560, but this one is 1180, not 1120, so the series cannot be
    /// computed.
    /// </summary>
    public const string Rolls1180_Consumable = "1180_rolls_onetime";
}
