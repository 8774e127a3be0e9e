using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

/// <summary>
/// The dog's care pays kibbles that no landing booked, into the player's pool (whichever dog is being cared for):
/// petting's prizes as the day's prize counter rises, each while the backend's own tally for the server day (UTC)
/// is below the cap, so the last prize may pass it; and the free shower once, when the player's shower flag is
/// spent (twice its kibbles, for the closure's ad, at the board's highest multiplier). Callers hold the player's gate
/// and save the record returned with the property.
/// </summary>
public static partial class Economy
{
    public const string PettingSettingsKey = "PettingPrizeSettings";
    public const string ShowerKibblesKey = "ShowerKibbles";

    // The game's own defaults when the record is missing or unreadable.
    private const double DefaultPettingCap = 12;
    private const double DefaultPettingPrize = 2;

    /// <summary>The most petting pays in a day: one prize after another while the tally is below the cap.</summary>
    public static double DailyPettingKibbles(RemoteConfigTemplate config)
    {
        var settings = PetLimits.ServedRecord(config, PettingSettingsKey);
        var cap = (double?)settings?["maxSumPrizePetting"] ?? DefaultPettingCap;
        var prize = (double?)settings?["prizePerPetting"] ?? DefaultPettingPrize;
        return cap > 0 && prize > 0 ? Math.Ceiling(cap / prize) * prize : 0;
    }

    /// <summary>The most the free shower pays: twice its kibbles (the closure's ad) at the board's highest multiplier.</summary>
    public static double FreeShowerKibbles(RemoteConfigTemplate config) =>
        long.TryParse(Remote(config, ShowerKibblesKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shower) && shower > 0
            ? shower * 2 * HighestMultiplier(config)
            : 0;

    private static long HighestMultiplier(RemoteConfigTemplate config)
    {
        var settings = RemoteObject(config, "MultiplierSettingsBeta");
        if ((bool?)settings?["active"] != true) return 1;
        return Math.Max(1, (settings["rollSumMultipliers"] as JArray ?? []).Select(v => (long?)v ?? 1).DefaultIfEmpty(1).Max());
    }

    /// <summary>
    /// The day's prize counter goes from <paramref name="before"/> to <paramref name="after"/>: what it rose by is
    /// credited, as far as today's tally allows. A reset (a new day on the device) credits nothing.
    /// </summary>
    public static JObject PettingPrizes(Database db, RemoteConfigTemplate config, string uid, long before, long after, DateTimeOffset now)
    {
        var ledger = Ledger(db, uid);
        var care = Section(ledger, "care");
        var day = now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if ((string?)care["day"] != day)
        {
            care["day"] = day;
            care["petting"] = 0;
        }
        var tally = FamilyValues.StoredNumber(care["petting"]);
        var paid = Math.Min(Math.Max(after - before, 0), Math.Max(DailyPettingKibbles(config) - tally, 0));
        care["petting"] = tally + paid;
        PoolKibbles(ledger, paid);
        return ledger;
    }

    /// <summary>The player's free shower is spent: its kibbles are credited once, when the stored flag was still set.</summary>
    public static JObject? FreeShower(Database db, RemoteConfigTemplate config, string uid, bool wasAvailable, bool available)
    {
        if (available)
        {
            // Only the backend offers the free shower again; the game only spends it.
            if (!wasAvailable) throw ApiException.Forbidden("The free shower is the backend's to offer.");
            return null;
        }
        if (!wasAvailable) return null;
        var ledger = Ledger(db, uid);
        PoolKibbles(ledger, FreeShowerKibbles(config));
        return ledger;
    }

    private static void PoolKibbles(JObject ledger, double kibbles)
    {
        if (kibbles <= 0) return;
        var pool = Section(ledger, "pool");
        pool["kibbles"] = FamilyValues.StoredNumber(pool["kibbles"]) + kibbles;
        RaiseBoard(ledger, null, "kibbles", kibbles);
        RaiseHealth(ledger, "kibbles", kibbles);
    }
}
