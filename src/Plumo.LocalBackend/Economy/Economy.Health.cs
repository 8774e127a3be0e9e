using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

// Health that a reward brings: kibbles and plumos won give health at the served rates, each won amount once, and a
// poop cleaned gives its health once. The won amounts are raised with every credit (see Credit and the pool).
public static partial class Economy
{
    public const string HealthModifiersKey = "HealthModifiers";
    public const int PoopCleanHealth = 10;

    // The game's own rates when the record is missing or unreadable.
    private const double DefaultHealthPerKibble = 0.65;
    private const double DefaultHealthPerPlumo = 15;

    private static void RaiseHealth(JObject ledger, string item, double amount)
    {
        if (amount <= 0 || item is not ("kibbles" or "plumos")) return;
        var health = Section(ledger, "health");
        health[item] = FamilyValues.StoredNumber(health[item]) + amount;
    }

    /// <summary>
    /// Books <paramref name="amount"/> health for a reward of <paramref name="reason"/> (POOP, ADD_KIBBLES, ADD_PLUMOS)
    /// on <paramref name="pet"/>; returns the player's changed record, to keep with the pet's health. 400 for an amount
    /// the rule never gives, 409 for health of nothing won or a poop already paid. Caller holds both of the player's gates.
    /// </summary>
    internal static JObject RewardHealth(Database db, RemoteConfigTemplate config, string uid, StoredPet pet, string reason, int amount, DateTimeOffset now)
    {
        var ledger = Ledger(db, uid);
        if (reason == "POOP")
        {
            if (amount != PoopCleanHealth) throw ApiException.BadRequest("A poop cleaned gives its own health.");
            PoopHealth(config, ledger, pet, now);
            return ledger;
        }
        var item = reason == "ADD_KIBBLES" ? "kibbles" : "plumos";
        var modifiers = PetLimits.ServedRecord(config, HealthModifiersKey);
        var rate = item == "kibbles"
            ? (double?)modifiers?["healthPerKibble"] ?? DefaultHealthPerKibble
            : (double?)modifiers?["healthPerPlumo"] ?? DefaultHealthPerPlumo;
        if (amount == 0) return ledger;
        if (!(rate > 0)) throw ApiException.BadRequest("This reward gives no health.");
        var health = Section(ledger, "health");
        var won = FamilyValues.StoredNumber(health[item]);
        // The game gives the whole part of the won amount times the rate, counted in single precision.
        var paid = amount / rate;
        if (amount > Math.Floor(won * rate + 0.01)) throw Refused("More health than the rewards won give.");
        health[item] = Math.Max(won - paid, 0);
        return ledger;
    }

    // A clean-up is paid once: the save that cleaned it (whichever came first) or the due poop still stored.
    private static void PoopHealth(RemoteConfigTemplate config, JObject ledger, StoredPet pet, DateTimeOffset now)
    {
        var credits = Credits(ledger, pet.PetId);
        if ((bool?)credits["poopHealth"] == true)
        {
            credits["poopHealth"] = false;
            return;
        }
        var stored = Time(pet.Data["poopTime"]);
        if (stored is not { } before || !PoopDue(config, credits, before, now)) throw Refused("No poop was cleaned.");
        var key = FamilyValues.Iso(before);
        if ((string?)credits["poopHealthPaidFor"] == key) throw Refused("The clean-up's health is paid.");
        credits["poopHealthPaidFor"] = key;
    }

    // Due: "PoopTime" hours since the stored poop time and since the last credited clean-up, or the milestone's poop.
    private static bool PoopDue(RemoteConfigTemplate config, JObject credits, DateTimeOffset before, DateTimeOffset now)
    {
        if (!double.TryParse(Remote(config, "PoopTime"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var hours))
        {
            return false;
        }
        var last = credits["poopCleanedAt"] is { Type: JTokenType.String } t ? Time(t) : null;
        if (before.Year < 2000 && credits["milestonePoop"] == null) return true;
        var since = last is { } l && l > before ? l : before;
        return (now - since).TotalHours >= hours;
    }
}
