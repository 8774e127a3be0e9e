using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// How a paid plan reads to the player: by the name the shop sold it under (never its backend or store id), the
/// dog it is for, what one payment is and when the next one is taken. Main thread (it reads the game state).
/// </summary>
public static partial class PlanTexts
{
    public const string Delivery = "Unlimited deliveries";
    public const string ForAllDogs = "For all your dogs";
    public const string RenewsOn = "Renews on ";
    public const string DateFormat = "d MMM yyyy";

    /// <summary>"1 Meal / day", "+5 rolls a day", "Unlimited deliveries"; empty when the record names nothing.</summary>
    public static string Name(PlanSubscriptionDetail plan)
    {
        var name = plan.planName ?? "";
        if (MealPlan().Match(name) is { Success: true } meal)
        {
            var meals = int.Parse(meal.Groups[1].Value, CultureInfo.InvariantCulture);
            var perDay = meals == 1 ? "1 Meal / day" : meals.ToString(CultureInfo.InvariantCulture) + " Meals / day";
            return meal.Groups[2].Success ? "Shared meals, " + perDay : perDay;
        }
        if (name == "FREE_DELIVERY") return Delivery;
        if (plan.planId != null && DataBaseRef.ExtraRollsByPlan.TryGetValue(plan.planId, out var rolls))
        {
            return string.Create(CultureInfo.InvariantCulture, $"+{rolls} {(RemoteConfig.UseBallDice ? "throws" : "rolls")} a day");
        }
        return name.Length > 0 ? name : plan.planId ?? "";
    }

    /// <summary>"For Luna" for a dog's own plan, "For all your dogs" for a shared one; nothing for a player's plan.</summary>
    public static string? Dog(PlanSubscriptionDetail plan)
    {
        if (plan.planName?.EndsWith("_SHARED", StringComparison.Ordinal) == true) return ForAllDogs;
        if (plan.animalId is not { } id) return null;
        var pet = DataBaseRef.pets?.petCollection.Values.FirstOrDefault(p => p.petID == id);
        return string.IsNullOrEmpty(pet?.localShelterData.name) ? null : ShopTexts.For + pet.localShelterData.name;
    }

    /// <summary>"14.98 USD / month": one payment and the months it pays for; nothing when the record has no amount.</summary>
    public static string? Price(PlanSubscriptionDetail plan)
    {
        if (!decimal.TryParse(plan.grossAmount, NumberStyles.Number, CultureInfo.InvariantCulture, out var amount)) return null;
        return amount.ToString("0.00", CultureInfo.CurrentCulture) + " " + (plan.currency ?? "USD") + " / " + Period(plan.months);
    }

    public static string Period(int months) => months switch
    {
        <= 1 => "month",
        12 => "year",
        _ => months.ToString(CultureInfo.InvariantCulture) + " months",
    };

    /// <summary>"Renews on 30 Jan 2027", or the end of a cancelled plan.</summary>
    public static string? When(PlanSubscriptionDetail plan)
    {
        if (plan.IsActiveCancelled) return CancelTexts.StoreEnds + plan.cancelOn.ToString(DateFormat, CultureInfo.InvariantCulture);
        return plan.renewsOn is { } next ? RenewsOn + next.ToString(DateFormat, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The row's lines under the name: the dog, the price, the renewal.</summary>
    public static string Details(PlanSubscriptionDetail plan) =>
        string.Join("\n", new[] { Dog(plan), Price(plan), When(plan) }.Where(t => !string.IsNullOrEmpty(t)));

    /// <summary>The player's running plan of this dog that the meal card of <paramref name="meals"/> sells, if any.</summary>
    public static PlanSubscriptionDetail? DogsMealPlan(int dogId, int meals) =>
        (DataBaseRef.UserData?.planInfo.planSubscriptionDetails ?? [])
        .Where(p => p.animalId == dogId && (p.IsActiveNotCancelled || p.IsActiveCancelled))
        .Cast<PlanSubscriptionDetail?>()
        .FirstOrDefault(p => MealPlan().Match(p!.Value.planName ?? "") is { Success: true } m && !m.Groups[2].Success &&
                             m.Groups[1].Value == meals.ToString(CultureInfo.InvariantCulture));

    [GeneratedRegex("^MEAL_([0-9]+)(?:_NO_SHIPPING)?(_SHARED)?$")]
    private static partial Regex MealPlan();
}
