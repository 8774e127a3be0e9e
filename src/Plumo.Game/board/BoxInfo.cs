using Plumo.Rules;

/// <summary>The box capacities every screen reads: by delivery index, 1, 2, 3 meals or 320, 640, 960 kibbles.</summary>
public static class BoxInfo
{
    public const string FreeDeliveriesCountKey = "Free_Deliveries_Count";

    public static int GetDeliveryByMeals(int deliveredBoxes) => BoxRules.MealsCapacity(deliveredBoxes);

    public static int GetDeliveryByFoodGrains(int deliveredBoxes) => BoxRules.KibblesCapacity(deliveredBoxes);

    public static bool ThisIsMealAmount(int value) => BoxRules.IsMealAmount(value);

    /// <summary>The remote "Free_Deliveries_Count", narrowed to 32 bits; 0 when the key is missing or not a number.</summary>
    public static int GetFreeDeliveriesCount(bool kibbles) =>
        long.TryParse(RemoteConfig.GetValue(FreeDeliveriesCountKey).Text, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var count) ? unchecked((int)count) : 0;

    /// <summary>The plain contents of a box, for the shared rules.</summary>
    public static BoxValues Values(Box box) => new(box.foodGrains, box.plumos, box.meals, box.toys, box.medSupplies);

    /// <summary>The box with the contents of <paramref name="values"/>; its date, flag and package id stay.</summary>
    public static Box With(Box box, BoxValues values)
    {
        box.foodGrains = values.FoodGrains;
        box.plumos = values.Plumos;
        box.meals = values.Meals;
        box.toys = values.Toys;
        box.medSupplies = values.MedSupplies;
        return box;
    }
}
