using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.Rules;

namespace Plumo.LocalBackend.Economy;

/// <summary>
/// The backend's own record of a player's economy, beside the player's document and out of the player's reach:
/// the turn the last roll opened, what each dog may still add to its open box (credits from landings, showers,
/// a new dog's start, moves between the player's dogs), and what each box has already been counted for. A
/// player's checks run one at a time under <see cref="GateOf"/>, then under the document's and the pets' gates,
/// in that order; different players' checks run side by side. The record lives in its own table, read once.
/// </summary>
public static partial class Economy
{
    public const double Tolerance = 1e-3;
    public const int TileCount = Board.BuiltInTileCount;

    private const string Schema = "CREATE TABLE IF NOT EXISTS economy_ledgers (user_id TEXT PRIMARY KEY, data TEXT NOT NULL)";

    private static readonly ConditionalWeakTable<Database, LedgerStore> s_ledgers = new();
    private static readonly ConcurrentDictionary<string, object> s_gates = new();

    /// <summary>The gate of one player's economy.</summary>
    public static object GateOf(string uid) => s_gates.GetOrAdd(uid, _ => new object());

    public static ApiException Refused(string reason) => new(StatusCodes.Status409Conflict, reason);

    private sealed class LedgerStore
    {
        public readonly ConcurrentDictionary<string, JObject> Ledgers = new(StringComparer.Ordinal);

        // Players whose record was handed out and has not been kept since.
        public readonly ConcurrentDictionary<string, bool> Out = new(StringComparer.Ordinal);
    }

    private static LedgerStore StoreOf(Database db) => s_ledgers.GetValue(db, d =>
    {
        using var c = d.Open();
        using var create = c.Command(Schema);
        create.ExecuteNonQuery();
        return new LedgerStore();
    });

    // Callers hold the player's gate. A check changes the kept record itself, which is only kept as changed once it
    // is written (Kept): a record handed out and not kept since may hold a refused check's changes, and is read
    // again from where it is stored.
    internal static JObject Ledger(Database db, string uid)
    {
        var store = StoreOf(db);
        if (!store.Out.TryAdd(uid, true)) store.Ledgers.TryRemove(uid, out _);
        return store.Ledgers.GetOrAdd(uid, id =>
        {
            using var c = db.Open();
            using var read = c.Command("SELECT data FROM economy_ledgers WHERE user_id = $u", null, ("$u", id));
            return read.ExecuteScalar() is string text ? WireJson.ParseObject(text) : new JObject();
        });
    }

    /// <summary>Keeps the player's new record; the caller holds the player's gate and changes it no more.</summary>
    internal static void Save(Database db, string uid, JObject ledger)
    {
        db.Write(Stored(uid, ledger));
        Kept(db, uid, ledger);
    }

    /// <summary>The write of the player's new record, for a transaction with other writes; then <see cref="Kept"/>.</summary>
    internal static Action<Database.WriterConnection> Stored(string uid, JObject ledger) => StoredText(uid, Text(ledger));

    private static Action<Database.WriterConnection> StoredText(string uid, string text) =>
        w => w.Execute("INSERT INTO economy_ledgers (user_id, data) VALUES ($u, $d) ON CONFLICT(user_id) DO UPDATE SET data = $d",
            ("$u", uid), ("$d", text));

    private static string Text(JObject ledger) => ledger.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>The record is read from memory once it is written; the caller's changes to it are kept from now.</summary>
    internal static void Kept(Database db, string uid, JObject ledger)
    {
        var store = StoreOf(db);
        store.Ledgers[uid] = ledger;
        store.Out.TryRemove(uid, out _);
    }

    internal static JObject Section(JObject parent, string name)
    {
        if (parent[name] is not JObject section)
        {
            section = new JObject();
            parent[name] = section;
        }
        return section;
    }

    internal static string Key(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A box of a stored pet as plain values: a missing or negative amount counts as none, and so does one that is
    /// not a finite number (stored before saves were checked), which would make every comparison with it pass.
    /// </summary>
    internal static BoxValues Values(JToken? token)
    {
        var box = token as JObject;
        return new BoxValues((float)Amount(box?["foodGrains"]), (float)Amount(box?["plumos"]), (float)Amount(box?["meals"]),
            (int)Amount(box?["toys"]), (float)Amount(box?["medSupplies"]));
    }

    private static double Amount(JToken? value) => Math.Clamp(FamilyValues.StoredNumber(value), 0, PetsFamily.MaxBoxAmount);

    /// <summary>The multiplier the backend set on a closed box, or 1.</summary>
    internal static double Multiplier(JToken box) =>
        box is JObject && box["multiplier"] is JValue { Value: long m } && m is >= 1 and <= PlayerRecordFamily.MaxBoxMultiplier ? m : 1;

    internal static void Write(JObject box, BoxValues values)
    {
        box["foodGrains"] = (double)values.FoodGrains;
        box["plumos"] = (double)values.Plumos;
        box["meals"] = (double)values.Meals;
        box["toys"] = values.Toys;
        box["medSupplies"] = (double)values.MedSupplies;
    }

    internal static bool Same(BoxValues a, BoxValues b) =>
        Near(a.FoodGrains, b.FoodGrains) && Near(a.Plumos, b.Plumos) && Near(a.Meals, b.Meals) && a.Toys == b.Toys && Near(a.MedSupplies, b.MedSupplies);

    internal static bool Near(double a, double b) => Math.Abs(a - b) <= Tolerance * Math.Max(1, Math.Abs(b));

    // The remote values the board is laid and paid from: the same the game reads.
    internal static string? Remote(RemoteConfigTemplate config, string key) => config.Values.TryGetValue(key, out var v) ? v : null;

    private static readonly ConditionalWeakTable<RemoteConfigTemplate, ConcurrentDictionary<string, object?>> s_parsed = new();

    // The template never changes while the backend runs: each record is read once. Callers only read it.
    private static T Parsed<T>(RemoteConfigTemplate config, string key, Func<T> parse) =>
        (T)s_parsed.GetValue(config, _ => new ConcurrentDictionary<string, object?>()).GetOrAdd(key, _ => parse())!;

    internal static JObject? RemoteObject(RemoteConfigTemplate config, string key) => Parsed<JObject?>(config, "object:" + key, () =>
    {
        try
        {
            return Remote(config, key) is { Length: > 0 } text ? WireJson.Parse(text) as JObject : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    });

    internal static bool BallMode(RemoteConfigTemplate config) => Remote(config, "ThrowingBall") == "true";

    /// <summary>The road index of a dog with <paramref name="deliveries"/> closed boxes.</summary>
    internal static int RoadIndex(RemoteConfigTemplate config, int deliveries)
    {
        var road = RemoteObject(config, "DifferentTrailsBeta");
        var thresholds = (road?["boxesForNextRoad"] as JArray)?.Select(t => (int?)t ?? 0).ToList();
        return Board.ConvertIndex(thresholds, 3, (bool?)road?["endlessLoop"] == true, deliveries);
    }

    /// <summary>The ring the game lays for a dog on <paramref name="roadIndex"/>; collectibles are tokens while a campaign runs.</summary>
    internal static TileEntry[] Tiles(RemoteConfigTemplate config, bool ballMode, int roadIndex, bool campaignReady = false) =>
        Parsed(config, $"tiles:{ballMode}:{roadIndex}:{campaignReady}", () => LayTiles(config, ballMode, roadIndex, campaignReady));

    private static TileEntry[] LayTiles(RemoteConfigTemplate config, bool ballMode, int roadIndex, bool campaignReady)
    {
        var road = RemoteObject(config, "DifferentTrailsBeta");
        var roads = (road?["tilesGroup"] as JArray)?.Select(list => (IReadOnlyList<RemoteTile>)RemoteTiles(list)).ToList();
        List<RemoteTile>? ball = null;
        try
        {
            if (Remote(config, "ThrowingBallTiles") is { Length: > 0 } text && WireJson.Parse(text) is JArray list) ball = RemoteTiles(list);
        }
        catch (Newtonsoft.Json.JsonException)
        {
        }
        var source = new BoardSource(ballMode, roads, ball, (string?)road?["collectibleDefaultType"], campaignReady);
        return Board.Laid(source, roadIndex, TileCount);
    }

    private static List<RemoteTile> RemoteTiles(JToken? list) =>
        (list as JArray ?? []).Select(t => new RemoteTile((string?)t["tileType"], (float)((double?)t["rewardCount"] ?? 0))).ToList();

    internal static StoredPet OwnPet(Database db, string uid, long petId) =>
        PlayerPets.Get(db, uid, petId) ?? throw ApiException.NotFound("No such pet.");

    /// <summary>The credits of one dog: what it may still add to its open box.</summary>
    internal static JObject Credits(JObject ledger, long petId) => Section(Section(ledger, "credits"), Key(petId));

    internal static void Credit(JObject ledger, long petId, string item, double amount)
    {
        if (amount <= 0) return;
        var credits = Credits(ledger, petId);
        credits[item] = FamilyValues.StoredNumber(credits[item]) + amount;
    }

    /// <summary>What a box has been counted for already ("gift", "meals", "plumos", "medSupplies", "medboard", "delivered").</summary>
    internal static JObject Claims(JObject ledger, long petId, int boxIndex) =>
        Section(Section(ledger, "claims"), Key(petId) + "/" + boxIndex.ToString(CultureInfo.InvariantCulture));
}
