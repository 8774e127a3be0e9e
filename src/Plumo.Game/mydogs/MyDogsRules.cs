using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>The home screen's rules in numbers: order of the cards, slots and their prize marks, figures and texts.</summary>
public static partial class MyDogsRules
{
    public enum SlotMark { None, Prize, LastPrize }

    /// <summary>The numbered empty slots after a shelter's dogs and the marks of the add-a-dog slot.</summary>
    public sealed record SlotPlan(IReadOnlyList<(int Number, SlotMark Mark)> EmptySlots, int AddDogNumber, SlotMark AddDogMark);

    /// <summary>The non-adopted dogs: status descending, then fewer deliveries, then full well-being, trust, discipline first.</summary>
    public static List<MyDogsCardData> SortingLogic(IEnumerable<MyDogsCardData> cards) =>
        cards.Where(c => c.status != Status.ADOPTED)
            .OrderByDescending(c => (int)c.status)
            .ThenBy(c => c.deliveries)
            .ThenBy(c => Full(c.bondData?.wellBeing) ? 0 : 1)
            .ThenBy(c => Full(c.bondData?.trust) ? 0 : 1)
            .ThenBy(c => Full(c.bondData?.discipline) ? 0 : 1)
            .ToList();

    /// <summary>The homed dogs of the rescued-dogs list, in the list's order.</summary>
    public static List<MyDogsCardData> AdoptedSorting(IEnumerable<MyDogsCardData> cards) =>
        cards.Where(c => c.status == Status.ADOPTED && c.deliveries >= 1)
            .OrderBy(c => c.deliveries)
            .ThenBy(c => Full(c.bondData?.wellBeing) ? 0 : 1)
            .ThenBy(c => Full(c.bondData?.trust) ? 0 : 1)
            .ThenBy(c => Full(c.bondData?.discipline) ? 0 : 1)
            .ToList();

    private static bool Full(BondUnit? unit) => unit != null && unit.level > 99;

    /// <summary>Dogs adopted with at least one delivery.</summary>
    public static int HomedDogsCount(IEnumerable<MyDogsCardData> cards) => cards.Count(c => c.status == Status.ADOPTED && c.deliveries >= 1);

    /// <summary>True when every dog is adopted or on its way to it (also with none): the add-a-dog button shows.</summary>
    public static bool DefaultAdopt(IEnumerable<MyDogsCardData> cards) => cards.All(c => c.status is Status.ADOPTED or Status.ADOPTED_PENDING);

    /// <summary>True when the player has no dogs or every shelter's dogs are all adopted or lost.</summary>
    public static bool NeedsAnotherDog(IEnumerable<MyDogsCardData> cards)
    {
        var list = cards.ToList();
        return list.Count == 0 || list.GroupBy(c => c.orgID ?? "", StringComparer.Ordinal)
            .All(g => g.All(c => c.status is Status.ADOPTED or Status.LOST));
    }

    /// <summary>The keys or the delivered boxes have reached their target.</summary>
    public static bool UnlockRequirementReached(MyDogsData data) => data.keys >= data.keysTarget || data.deliveredBoxes >= data.deliveredBoxesTarget;

    /// <summary>The shared-meal figure: the kibbles per dog rounded, halves to the even neighbour.</summary>
    public static int SharedMealFigure(float kibblesToEachAnimal) => (int)Math.Round(kibblesToEachAnimal, MidpointRounding.ToEven);

    /// <summary>A fostered dog's figure: "+" and the first run of digits of its plan, "+0" without one.</summary>
    public static string PlanCount(string? plan)
    {
        var match = Digits().Match(plan ?? "");
        return "+" + (match.Success ? match.Value : "0");
    }

    /// <summary>A shelter name of 20 characters or more shows its first 16 and "...".</summary>
    public static string ShelterHeader(string? name)
    {
        name ??= "";
        return name.Length >= 20 ? name[..16] + "..." : name;
    }

    /// <summary>
    /// The slots of a shelter with <paramref name="shelterDogs"/> dogs. The remote targets are raised by one; the
    /// last-prize slot is the last target, or the target at the player's shelter allowance when that is smaller.
    /// Without targets or without an allowance the list shows the add-a-dog slot alone, unmarked.
    /// </summary>
    public static SlotPlan PlanSlots(IReadOnlyList<int>? targetList, int maxShelters, IReadOnlyList<string>? currentShelters,
        string orgId, int shelterDogs)
    {
        if (targetList is not { Count: > 0 } || maxShelters < 1) return new SlotPlan([], shelterDogs + 1, SlotMark.None);
        var targets = targetList.Select(t => t + 1).ToList();
        var lastTarget = targets[^1];
        var lastPrizeSlot = maxShelters < targets.Count ? targets[maxShelters - 1] : lastTarget;
        var shelters = currentShelters ?? [];
        var isLastShelter = shelters.Count > 0 && shelters[^1] == orgId && shelters.Count == maxShelters;
        SlotMark Mark(int i)
        {
            if (i == lastPrizeSlot) return isLastShelter ? SlotMark.LastPrize : SlotMark.None;
            return targets.Contains(i + 1) ? SlotMark.Prize : SlotMark.None;
        }
        var slots = new List<(int, SlotMark)>();
        for (var i = shelterDogs + 1; i < lastTarget; i++) slots.Add((i + 1, Mark(i)));
        var addMark = Mark(shelterDogs);
        if (maxShelters >= 2 && shelters.Count < maxShelters) addMark = SlotMark.LastPrize;
        return new SlotPlan(slots, shelterDogs + 1, addMark);
    }

    /// <summary>Whole hours since the dog was last cleaned.</summary>
    public static double HoursWithoutPoop(DateTime poopTime, DateTime now) => (now - poopTime).TotalHours;

    public static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
