using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The members of a sent pet that the backend reads or stores as numbers, checked against the game's own records
/// before any rule runs: finite, whole where the game keeps an int, within the member's bound; and the boxes, the
/// dog's facts and its bond in their records' shape. Anything else is refused with 400 naming the member, so a
/// refused save stores nothing and no junk can reach a check that would let it pass.
/// </summary>
internal static class PetSaveValues
{
    public const int MaxBondLevel = 100;

    private static readonly string[] s_amounts = ["foodGrains", "plumos", "meals", "medSupplies"];
    private static readonly string[] s_facts = ["breed", "homingDifficulty", "weeksInShelter", "visitors"];
    private static readonly string[] s_factMultipliers = ["breedMultiplier", "homingDifficultyMultiplier", "weeksInShelterMultiplier", "visitorsMultiplier"];
    private static readonly string[] s_bondUnits = ["trust", "wellBeing", "discipline", "stay", "jump", "bark"];

    public static void Check(JObject pet)
    {
        Count(pet, "deliveries", "deliveries", int.MaxValue);
        Count(pet, "infoCounter", "infoCounter", int.MaxValue);
        Count(pet, "healthBar", "healthBar", PetsFamily.MaxHealth);
        Count(pet, "rollSum", "rollSum", int.MaxValue);
        if (pet["boxes"] is JArray boxes)
        {
            for (var i = 0; i < boxes.Count; i++) CheckBox(boxes[i], Indexed("boxes", i));
        }
        else if (!IsNone(pet["boxes"]))
        {
            throw ApiException.BadRequest("boxes is not a list of boxes.");
        }
        CheckDogInfo(pet["dogInfo"]);
        CheckBond(pet["bondData"], "bondData");
    }

    /// <summary>A dog's bond: six units, each a level from 0 to 100 and a collect flag (absent units are left out).</summary>
    public static void CheckBond(JToken? bond, string name)
    {
        if (IsNone(bond)) return;
        var record = Record(bond, name);
        foreach (var unit in s_bondUnits)
        {
            if (IsNone(record[unit])) continue;
            var level = Record(record[unit], name + "." + unit);
            FamilyValues.Amount(level["level"], name + "." + unit + ".level", MaxBondLevel);
            Flag(level, "collect", name + "." + unit + ".collect");
        }
    }

    private static void CheckBox(JToken box, string name)
    {
        var record = Record(box, name);
        foreach (var amount in s_amounts) FamilyValues.Amount(record[amount], name + "." + amount, PetsFamily.MaxBoxAmount);
        Count(record, "toys", name + ".toys", (long)PetsFamily.MaxBoxAmount);
        Flag(record, "delivered", name + ".delivered");
        Text(record, "packageID", name + ".packageID");
        Text(record, "deliveredTime", name + ".deliveredTime");
        if (!IsNone(record["multiplier"])) FamilyValues.Whole(record["multiplier"], name + ".multiplier", 1, PlayerRecordFamily.MaxBoxMultiplier);
    }

    private static void CheckDogInfo(JToken? info)
    {
        if (IsNone(info)) return;
        var record = Record(info, "dogInfo");
        foreach (var fact in s_facts) Text(record, fact, "dogInfo." + fact);
        foreach (var multiplier in s_factMultipliers) Count(record, multiplier, "dogInfo." + multiplier, RollsFamily.MaxMultiplier);
        Count(record, "latestBoxTarget", "dogInfo.latestBoxTarget", int.MaxValue);
        Count(record, "latestPlumoTarget", "dogInfo.latestPlumoTarget", int.MaxValue);
        Flag(record, "isDataTurn", "dogInfo.isDataTurn");
        if (IsNone(record["puzzles"])) return;
        if (record["puzzles"] is not JArray puzzles) throw ApiException.BadRequest("dogInfo.puzzles is not a list of puzzles.");
        for (var i = 0; i < puzzles.Count; i++)
        {
            var name = Indexed("dogInfo.puzzles", i);
            var puzzle = Record(puzzles[i], name);
            for (var p = 1; p <= 6; p++)
            {
                var part = p.ToString(CultureInfo.InvariantCulture);
                Text(puzzle, "part" + part, name + ".part" + part);
                Count(puzzle, "multiplierP" + part, name + ".multiplierP" + part, RollsFamily.MaxMultiplier);
            }
        }
    }

    // A whole number from 0 to max, or none.
    private static void Count(JObject record, string member, string name, long max)
    {
        if (!IsNone(record[member])) FamilyValues.Whole(record[member], name, 0, max);
    }

    private static void Flag(JObject record, string member, string name)
    {
        if (!IsNone(record[member]) && record[member]!.Type != JTokenType.Boolean) throw ApiException.BadRequest($"{name} is not a flag.");
    }

    private static void Text(JObject record, string member, string name)
    {
        if (!IsNone(record[member]) && record[member]!.Type != JTokenType.String) throw ApiException.BadRequest($"{name} is not text.");
    }

    private static JObject Record(JToken? value, string name) =>
        value as JObject ?? throw ApiException.BadRequest($"{name} is not a record.");

    private static bool IsNone(JToken? value) => value == null || value.Type == JTokenType.Null;

    private static string Indexed(string list, int i) => string.Create(CultureInfo.InvariantCulture, $"{list}[{i}]");
}
