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
/// player's checks run one at a time under the player's gates (<see cref="PlayerGates"/>, taken in their fixed
/// order); different players' checks run side by side. The records are kept by <see cref="EconomyLedgers"/>.
/// </summary>
public static partial class Economy
{
    public const double Tolerance = BoxRules.Tolerance;
    public const int TileCount = Board.BuiltInTileCount;

    /// <summary>The lock of one player's economy (the process's <see cref="PlayerGates"/>); take several gates with <see cref="PlayerGates.Take"/>.</summary>
    public static object GateOf(string uid) => PlayerGates.Shared.EconomyOf(uid);

    public static ApiException Refused(string reason) => new(StatusCodes.Status409Conflict, reason);

    // The record forwarders: callers hold the player's economy gate; see EconomyLedgers for the protocol.
    internal static JObject Ledger(Database db, string uid) => EconomyLedgers.Of(db).Ledger(uid);

    /// <summary>Keeps the player's new record; the caller holds the player's gate and changes it no more.</summary>
    internal static void Save(Database db, string uid, JObject ledger) => EconomyLedgers.Of(db).Save(uid, ledger);

    /// <summary>The write of the player's new record, for a transaction with other writes; then <see cref="Kept"/>.</summary>
    internal static Action<Database.WriterConnection> Stored(string uid, JObject ledger) => EconomyLedgers.Stored(uid, ledger);

    /// <summary>The record is read from memory once it is written; the caller's changes to it are kept from now.</summary>
    internal static void Kept(Database db, string uid, JObject ledger) => EconomyLedgers.Of(db).Kept(uid, ledger);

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

    internal static bool Same(BoxValues a, BoxValues b) => BoxRules.Same(a, b);

    internal static bool Near(double a, double b) => BoxRules.Near(a, b);

    // The remote values the board is laid and paid from: the same the game reads.
    internal static string? Remote(RemoteConfigTemplate config, string key) => config.Values.TryGetValue(key, out var v) ? v : null;

    private sealed record ParsedValues(long Version, ConcurrentDictionary<string, object?> Values);

    private static readonly ConditionalWeakTable<RemoteConfigTemplate, StrongBox<ParsedValues>> s_parsed = new();

    // Each record is read once per version of the served values: an operator's change makes them read again. Callers
    // only read it.
    private static T Parsed<T>(RemoteConfigTemplate config, string key, Func<T> parse)
    {
        var box = s_parsed.GetValue(config, _ => new StrongBox<ParsedValues>(new ParsedValues(config.Version, new())));
        var version = config.Version;
        var parsed = Volatile.Read(ref box.Value!);
        if (parsed.Version != version) Volatile.Write(ref box.Value, parsed = new ParsedValues(version, new()));
        return (T)parsed.Values.GetOrAdd(key, _ => parse())!;
    }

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

    /// <summary>Whether the player's board is the ball's: the player's group may serve "ThrowingBall".</summary>
    internal static bool BallMode(RemoteConfigTemplate config, string uid) => config.ValueFor(uid, "ThrowingBall") == "true";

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
        RaiseBoard(ledger, petId, item, amount);
        RaiseHealth(ledger, item, amount);
    }

    /// <summary>What a box has been counted for already ("gift", "meals", "plumos", "medSupplies", "medboard", "delivered").</summary>
    internal static JObject Claims(JObject ledger, long petId, int boxIndex) =>
        Section(Section(ledger, "claims"), Key(petId) + "/" + boxIndex.ToString(CultureInfo.InvariantCulture));
}
