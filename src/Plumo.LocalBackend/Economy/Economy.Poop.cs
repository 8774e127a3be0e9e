using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

// The poop clean-up's kibbles: a pet save that cleans a due poop may add them to the open box, once per clean-up.
public static partial class Economy
{
    public const double PoopCleanUpKibbles = 3;

    // A clean-up is stamped with server time by the device; its save may come a little later.
    private static readonly TimeSpan s_cleanUpSlack = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Credits the clean-up's kibbles when <paramref name="body"/> moves the dog's poop time from a due poop to now.
    /// Due means "PoopTime" hours since both the stored poop time and the last credited clean-up, or the one poop
    /// the board's milestone brings (stored as the earliest time), once per dog. Caller holds the player's gate.
    /// </summary>
    internal static void PoopCleanUp(Database db, RemoteConfigTemplate config, string uid, StoredPet stored, JObject body, DateTimeOffset now)
    {
        if (Time(stored.Data["poopTime"]) is not { } before || Time(body["poopTime"]) is not { } after) return;
        if (after <= before || after > now + TimeSpan.FromMinutes(1) || now - after > s_cleanUpSlack) return;
        var ledger = Ledger(db, uid);
        var credits = Credits(ledger, stored.PetId);
        if (!PoopDue(config, credits, before, now)) return;
        if (before.Year < 2000) credits["milestonePoop"] = true;
        credits["poopCleanedAt"] = FamilyValues.Iso(now);
        // The clean-up's health is owed unless it was paid while the poop was still stored.
        credits["poopHealth"] = (string?)credits["poopHealthPaidFor"] != FamilyValues.Iso(before);
        Credit(ledger, stored.PetId, "kibbles", PoopCleanUpKibbles);
        Save(db, uid, ledger);
    }

    private static DateTimeOffset? Time(JToken? value) => value?.Type switch
    {
        JTokenType.Date => value.ToObject<DateTimeOffset>(),
        JTokenType.String when DateTimeOffset.TryParse((string?)value, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed) => parsed,
        _ => null,
    };
}
