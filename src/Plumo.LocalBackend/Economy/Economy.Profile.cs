using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

/// <summary>
/// The profile book's share of the economy. A pet save may turn locked facts and photo pieces into earned ones only
/// for info units its counter gives up (a rescue group's visitors fact is free), and what it gives up beyond them
/// may come back once as refund rolls; a fact or piece opened by the save credits the served kibbles times its
/// multiplier, once (an item locked again by a repair costs a unit anew). Impact rolls pay each reached stage once, bond rolls each shield unit at 100 once. A claim
/// of another amount is refused (409) and changes nothing. Callers hold the player's gate.
/// </summary>
public static partial class Economy
{
    public const string ProfileConfigKey = "dogProfileAchievements";
    public const string BondConfigKey = "BondAchievements";

    private static readonly (string State, string Multiplier)[] s_facts =
    [
        ("visitors", "visitorsMultiplier"), ("weeksInShelter", "weeksInShelterMultiplier"),
        ("homingDifficulty", "homingDifficultyMultiplier"), ("breed", "breedMultiplier"),
    ];

    private enum Told { Locked = 0, Earned = 1, Open = 2 }

    // What the save's facts and pieces change: units spent on them, kibbles their claims credit. True when one of
    // them is paid by a finished rewarded view, which the caller spends once the whole save has passed.
    internal static bool ProfileSave(RemoteConfigTemplate? config, bool rescueGroup, JObject ledger, long petId, JObject credits, JObject stored, JObject body,
        RewardedViews? views = null)
    {
        if (body["dogInfo"] is not JObject after) return false;
        var before = stored["dogInfo"] as JObject;
        var kibblesEach = (double?)(config == null ? null : PetLimits.ServedRecord(config, ProfileConfigKey))?["dataInfoKibbles"] ?? 0;
        var units = 0;
        var lockedToOpen = 0;
        double kibbles = 0;
        void Item(JToken? was, JToken? now, JToken? storedMultiplier, bool free)
        {
            var (b, a) = (StateOf(was), StateOf(now));
            // A repaired record may lock items again, which then cost a unit anew; an opened one is not earned twice.
            if (b == Told.Open && a == Told.Earned) throw Refused("An opened fact or piece is not claimed again.");
            if (b == Told.Locked && a != Told.Locked && !free) units++;
            if (b == Told.Locked && a == Told.Open && !free) lockedToOpen++;
            if (a != Told.Open || b == Told.Open) return;
            // Spending sets a new item's multiplier to 1; an item earned before keeps the one stored with it.
            var m = b == Told.Locked ? 1 : Math.Clamp(storedMultiplier == null ? 1 : FamilyValues.StoredCount(storedMultiplier), 1, RollsFamily.MaxMultiplier);
            kibbles += kibblesEach * m;
        }
        foreach (var (state, multiplier) in s_facts)
        {
            Item(before?[state], after[state], before?[multiplier], rescueGroup && state == "visitors");
        }
        var puzzlesBefore = before?["puzzles"] as JArray;
        var puzzlesAfter = after["puzzles"] as JArray ?? [];
        if (puzzlesBefore != null && puzzlesAfter.Count < puzzlesBefore.Count) throw Refused("A dog's photo puzzles are not removed.");
        for (var i = 0; i < puzzlesAfter.Count; i++)
        {
            var was = puzzlesBefore != null && i < puzzlesBefore.Count ? puzzlesBefore[i] : null;
            for (var p = 1; p <= 6; p++) Item(was?["part" + p], puzzlesAfter[i]["part" + p], was?["multiplierP" + p], free: false);
        }
        var infoFrom = (long)FamilyValues.StoredCount(stored["infoCounter"]);
        var infoTo = (long?)body["infoCounter"] ?? 0;
        // Units won on the board since the last save reach the counter and are spent by the book in one save: what
        // the stored counter cannot pay comes from the turn's info credits (the counter's own growth is the box
        // check's to pay).
        var fromCredits = Math.Max(units + infoTo - infoFrom, 0) - Math.Max(infoTo - infoFrom, 0);
        var byView = false;
        if (fromCredits > 0)
        {
            var info = FamilyValues.StoredNumber(credits["info"]);
            if (fromCredits > info + Tolerance)
            {
                byView = PaidByRewardedView(fromCredits - info, lockedToOpen, views);
                if (!byView) throw Refused("More facts and pieces were earned than the dog's info counter gave up.");
                fromCredits--;
            }
            credits["info"] = info - fromCredits;
        }
        var profile = Section(ledger, "profile");
        profile["refundable"] = ((long?)profile["refundable"] ?? 0) + Math.Max(infoFrom - infoTo - units, 0);
        Credit(ledger, petId, "kibbles", kibbles);
        return byView;
    }

    // A watched video opens one fact or piece straight from locked: one unit short, such an item in the save, and a
    // finished rewarded view of the caller not spent yet.
    private static bool PaidByRewardedView(double shortBy, int lockedToOpen, RewardedViews? views) =>
        shortBy <= 1 + Tolerance && lockedToOpen > 0 && views?.Any() == true;

    /// <summary>The caller's finished rewarded views, one of which may pay for one profile item per save.</summary>
    public sealed class RewardedViews(DocumentStore documents, string uid)
    {
        public bool Any() => AdViews.HasCompleted(documents, uid, AdViews.Rewarded);

        /// <summary>Spends one; 409 when another request spent the last meanwhile.</summary>
        public void Spend() => AdViews.Spend(documents, uid, AdViews.Rewarded, () => true);
    }

    private static Told StateOf(JToken? state) => (string?)state switch
    {
        "OPEN" => Told.Open,
        "AVAILABLE" or "ANIMATION" => Told.Earned,
        _ => Told.Locked,
    };

    /// <summary>True for the roll reasons the profile book grants.</summary>
    public static bool IsProfileReason(string reason) =>
        reason is "REFUND_PET_INFO" or "PET_IMPACT_PACKS" or "PET_IMPACT_PLUMOS" or "PET_BOND_TRUST" or "PET_BOND_WELL_BEING" or "PET_BOND_DISCIPLINE";

    /// <summary>Books a profile claim of <paramref name="rolls"/> rolls, or refuses it with nothing changed.</summary>
    internal static void ProfileClaim(Database db, RemoteConfigTemplate config, string uid, string reason, long? petId, long rolls)
    {
        var ledger = Ledger(db, uid);
        var profile = Section(ledger, "profile");
        if (reason == "REFUND_PET_INFO")
        {
            var refundable = (long?)profile["refundable"] ?? 0;
            if (rolls <= 0 || rolls > refundable) throw Refused("No refund of this many info units is due.");
            profile["refundable"] = refundable - rolls;
            Save(db, uid, ledger);
            return;
        }
        if (petId is not { } id) throw Refused("The claim names no dog.");
        var pet = OwnPet(db, uid, id).Data;
        var paid = Section(Section(profile, "pets"), Key(id));
        switch (reason)
        {
            case "PET_IMPACT_PACKS":
                ImpactStage(config, paid, "packs", "boxesStage", "boxesRolls", FamilyValues.StoredCount(pet["deliveries"]), rolls);
                break;
            case "PET_IMPACT_PLUMOS":
                var plumos = (long)(pet["boxes"] as JArray ?? []).Sum(b => Values(b).Plumos);
                ImpactStage(config, paid, "plumos", "plumosStage", "plumosRolls", plumos, rolls);
                break;
            default:
                var unit = reason switch { "PET_BOND_TRUST" => "trust", "PET_BOND_WELL_BEING" => "wellBeing", _ => "discipline" };
                var level = FamilyValues.StoredNumber(pet["bondData"]?[unit]?["level"]);
                var due = (long?)PetLimits.ServedRecord(config, BondConfigKey)?[unit] ?? 0;
                var bond = Section(paid, "bond");
                if (level < 100 || (bool?)bond[unit] == true || rolls != due) throw Refused("No bond rolls of this amount are due.");
                bond[unit] = true;
                break;
        }
        Save(db, uid, ledger);
    }

    // Stage k of the served stages pays its rolls once, when the dog's figure has reached it and a next stage exists.
    private static void ImpactStage(RemoteConfigTemplate config, JObject paid, string kind, string stagesKey, string rollsKey, long figure, long rolls)
    {
        var record = PetLimits.ServedRecord(config, ProfileConfigKey);
        var stages = (record?[stagesKey] as JArray ?? []).Select(s => (long)s).ToArray();
        var pays = (record?[rollsKey] as JArray ?? []).Select(s => (long)s).ToArray();
        var k = (int?)paid[kind] ?? 0;
        if (k + 1 >= stages.Length || k >= pays.Length || figure < stages[k] || rolls != pays[k])
        {
            throw Refused(string.Create(CultureInfo.InvariantCulture, $"No {kind} stage of {rolls} rolls is due."));
        }
        paid[kind] = k + 1;
    }
}
