namespace Plumo.Rules;

/// <summary>The contents of one care box, as plain numbers.</summary>
public record struct BoxValues(float FoodGrains, float Plumos, float Meals, int Toys, float MedSupplies);

/// <summary>The three ways a full box is sent.</summary>
public enum ClosingKind
{
    Meals = 0,
    PlumosOnly = 1,
    Medical = 2,
}

/// <summary>
/// What a box holds at each delivery index, when it is full, and how it is closed: the closed box and the next
/// box that takes what did not fit. Pure functions; any thread.
/// </summary>
public static class BoxRules
{
    /// <summary>Meals a box holds at delivery index <paramref name="deliveryIndex"/>: 1, 2, then 3 for every other index.</summary>
    public static int MealsCapacity(int deliveryIndex) => deliveryIndex switch { 0 => 1, 1 => 2, _ => 3 };

    /// <summary>Kibbles a box holds at delivery index <paramref name="deliveryIndex"/>: 320, 640, then 960.</summary>
    public static int KibblesCapacity(int deliveryIndex) => deliveryIndex switch { 0 => 320, 1 => 640, _ => 960 };

    /// <summary>True for 320, 640 and 960, the kibble capacities.</summary>
    public static bool IsMealAmount(int value) => value is 320 or 640 or 960;

    /// <summary>Full by kibbles, or else by meals; both tests include equality.</summary>
    public static bool IsFull(BoxValues open, int deliveryIndex) =>
        open.FoodGrains >= KibblesCapacity(deliveryIndex) || open.Meals >= MealsCapacity(deliveryIndex);

    /// <summary>The kibble overflow: the box's kibbles minus the capacity, negative when it holds less.</summary>
    public static float Distance(BoxValues box, int deliveryIndex) => box.FoodGrains - KibblesCapacity(deliveryIndex);

    /// <summary>
    /// Settles <paramref name="old"/> in place and returns the next box: a box full by meals keeps its meal
    /// capacity (none when <paramref name="discardMeals"/>) and passes on its kibbles (never fewer than none) and
    /// extra meals; otherwise the box is brought to exactly its kibble capacity, the whole overflow moves on and the
    /// kibbles count as the meals of <paramref name="petDeliveries"/>. Whole plumos stay, the fraction moves on.
    /// </summary>
    public static BoxValues Transfer(ref BoxValues old, float distance, int deliveryIndex, int petDeliveries, bool discardMeals)
    {
        var cap = MealsCapacity(deliveryIndex);
        var next = new BoxValues();
        if (old.Meals >= cap)
        {
            next.FoodGrains = Math.Max(old.FoodGrains, 0);
            old.FoodGrains = 0;
            next.Meals = old.Meals - cap;
            old.Meals = discardMeals ? 0 : cap;
        }
        else
        {
            var moved = MathF.Truncate(distance);
            old.FoodGrains -= moved;
            next.FoodGrains = Math.Max(moved, 0);
            if (!discardMeals) old.Meals += Math.Max(MealsCapacity(petDeliveries), 1);
        }
        var whole = MathF.Truncate(old.Plumos);
        next.Plumos = old.Plumos - whole;
        old.Plumos = whole;
        return next;
    }

    /// <summary>Closes the open box at <paramref name="deliveryIndex"/> by <paramref name="kind"/>: the closed box and the next open one.</summary>
    public static (BoxValues Closed, BoxValues Next) Close(BoxValues open, int deliveryIndex, ClosingKind kind)
    {
        var closed = open;
        if (kind == ClosingKind.PlumosOnly && closed.Plumos < 1) closed.Plumos = 0;
        var next = Transfer(ref closed, Distance(closed, deliveryIndex), deliveryIndex, deliveryIndex, kind == ClosingKind.PlumosOnly);
        switch (kind)
        {
            case ClosingKind.PlumosOnly:
                // A plumos-only delivery always sends at least one plumo.
                closed.Plumos = closed.Plumos < 1 ? 1 : MathF.Floor(closed.Plumos);
                break;
            case ClosingKind.Meals:
                closed.FoodGrains = 0;
                break;
            case ClosingKind.Medical:
                closed.MedSupplies = closed.Meals;
                closed.Meals = 0;
                closed.FoodGrains = 0;
                break;
        }
        return (closed, next with { Toys = 0, MedSupplies = 0 });
    }

    /// <summary>How near two amounts must be to count as the same: a thousandth, relative above 1.</summary>
    public const double Tolerance = 1e-3;

    /// <summary>Two amounts within <see cref="Tolerance"/> of each other (relative to <paramref name="b"/> above 1).</summary>
    public static bool Near(double a, double b) => Math.Abs(a - b) <= Tolerance * Math.Max(1, Math.Abs(b));

    /// <summary>Two boxes hold the same: every amount near, the toys equal.</summary>
    public static bool Same(BoxValues a, BoxValues b) =>
        Near(a.FoodGrains, b.FoodGrains) && Near(a.Plumos, b.Plumos) && Near(a.Meals, b.Meals) && a.Toys == b.Toys && Near(a.MedSupplies, b.MedSupplies);

    /// <summary>A closed box doubled (or more) by the backend: every item times <paramref name="multiplier"/>, toys too.</summary>
    public static BoxValues Doubled(BoxValues closed, double multiplier) =>
        new((float)(closed.FoodGrains * multiplier), (float)(closed.Plumos * multiplier), (float)(closed.Meals * multiplier),
            (int)(closed.Toys * multiplier), (float)(closed.MedSupplies * multiplier));

    /// <summary>A box sent as <paramref name="closed"/>: its own contents, or them doubled by the box's <paramref name="multiplier"/>.</summary>
    public static bool IsClosedBox(BoxValues sent, BoxValues closed, double multiplier) =>
        Same(sent, closed) || Same(sent, Doubled(closed, multiplier));

    /// <summary>The kibbles a medical closing reports to the medical leaderboard: whole, within 0 and the capacity.</summary>
    public static int MedicalLeaderboardKibbles(BoxValues open, int deliveryIndex) =>
        (int)Math.Clamp(MathF.Truncate(open.FoodGrains), 0, KibblesCapacity(deliveryIndex));

    /// <summary>The meals a box earns when sent by <paramref name="kind"/> (what its closed box holds, or as supplies).</summary>
    public static float ClosedMeals(BoxValues open, int deliveryIndex, ClosingKind kind)
    {
        var closed = Close(open, deliveryIndex, kind).Closed;
        return kind == ClosingKind.Medical ? closed.MedSupplies : closed.Meals;
    }
}
