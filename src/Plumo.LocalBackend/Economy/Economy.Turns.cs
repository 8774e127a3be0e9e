using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.Rules;

namespace Plumo.LocalBackend.Economy;

// A roll's turn: the spend opens it, the board location closes it and books the landing's credits.
public static partial class Economy
{
    public const string NotEnoughRolls = "Not enough rolls.";

    /// <summary>
    /// Spends a roll of <paramref name="multiplier"/> with one of the player's dogs: the count, the roll totals of
    /// the player and the dog, and a new turn from the player's location.
    /// </summary>
    public static void Rolled(DocumentStore documents, Database db, RemoteConfigTemplate config, string uid, long? petId, long increment, long multiplier)
    {
        if (increment != 1) throw ApiException.BadRequest("A roll spends one roll at a time.");
        if (petId is not { } id) throw ApiException.BadRequest("A roll names the dog it is played with.");
        using (PlayerGates.Shared.Take(uid))
        {
            // Only the dog's closed boxes are read, and its total is raised where it is stored: a roll parses no pet.
            var deliveries = PlayerPets.Deliveries(db, uid, id) ?? throw ApiException.NotFound("No such pet.");
            var ledger = Ledger(db, uid);
            var road = RoadIndex(config, deliveries);
            var roads = Section(ledger, "roads");
            roads[Key(id)] ??= road;
            // The spend, the dog's total and the turn are one transaction; the turn starts where the document the
            // spend is written on has the player.
            PlayerDocument.Change(documents, uid, p =>
            {
                var rollsSum = (long?)p["rollsSum"] ?? 0;
                if (multiplier != 1 && !MultiplierReachable(config, multiplier, rollsSum)) throw ApiException.BadRequest("The multiplier is not open to the player.");
                if (((long?)p["rolls"] ?? 0) < multiplier) throw Refused(NotEnoughRolls);
                p["rolls"] = ((long?)p["rolls"] ?? 0) - multiplier;
                p["rollsSum"] = rollsSum + multiplier;
                ledger["turn"] = new JObject
                {
                    ["petId"] = id, ["from"] = (long?)p["boardLocation"] ?? 0, ["m"] = multiplier, ["road"] = road,
                    ["ball"] = BallMode(config, uid), ["located"] = false,
                };
            }, w =>
            {
                PlayerPets.AddRollSum(w, uid, id, multiplier);
                Stored(uid, ledger)(w);
            });
            Kept(db, uid, ledger);
        }
    }

    private static bool MultiplierReachable(RemoteConfigTemplate config, long multiplier, long rollsSum)
    {
        var settings = RemoteObject(config, "MultiplierSettingsBeta");
        if ((bool?)settings?["active"] != true) return false;
        var levels = (settings["rollSumMultipliers"] as JArray)?.Select(v => (long?)v ?? 0) ?? [];
        var unlocks = (settings["enableInRollsSum"] as JArray)?.Select(v => (long?)v ?? long.MaxValue) ?? [];
        return levels.Contains(multiplier) && rollsSum >= multiplier && unlocks.Any(u => rollsSum >= u);
    }

    /// <summary>
    /// Checks a new board location: the open turn's landing (once), or tile 0 when the turn's dog has reached a new
    /// road. The landing books its credits for the dog. Returns the player's new record when the location may be
    /// stored; the caller holds <see cref="GateOf"/> until it has saved both. While the player's campaign runs the
    /// landing is laid with it: a collectible is a token tile, whose tokens the campaign takes (once) instead of kibbles.
    /// </summary>
    public static JObject Located(Database db, RemoteConfigTemplate config, string uid, long location, bool campaignRunning = false)
    {
        {
            var ledger = Ledger(db, uid);
            if (location < 0 || location >= TileCount) throw Refused("The board location is off the board.");
            var turn = ledger["turn"] as JObject;
            if (turn != null && (bool?)turn["located"] != true && Landing(turn, location) is { } hops)
            {
                var ball = (bool?)turn["ball"] == true;
                if (hops >= 1 && hops <= (ball ? TileCount - 1 : 6))
                {
                    var petId = (long)turn["petId"]!;
                    var m = (long)turn["m"]!;
                    var tile = Tiles(config, ball, (int)turn["road"]!, campaignRunning)[location];
                    turn["located"] = true;
                    turn["to"] = location;
                    turn["kind"] = tile.Kind.ToString();
                    // The campaign takes the tile's count as a whole number, at least one.
                    if (tile.Kind == TileKind.progressBarToken) turn["tokens"] = Math.Max(1, (long)tile.RewardCount);
                    BookLanding(config, uid, ledger, petId, m, tile);
                    return ledger;
                }
            }
            if (location == 0 && turn?["petId"] is { Type: JTokenType.Integer } last && PlayerPets.Get(db, uid, (long)last) is { } pet)
            {
                var roads = Section(ledger, "roads");
                var road = RoadIndex(config, (int?)pet.Data["deliveries"] ?? 0);
                if ((int?)roads[Key(pet.PetId)] is { } before && before != road)
                {
                    roads[Key(pet.PetId)] = road;
                    return ledger;
                }
            }
            throw Refused("The board location does not follow the roll.");
        }
    }

    private static long? Landing(JObject turn, long location)
    {
        var from = (long?)turn["from"] ?? 0;
        var hops = location - from;
        return hops <= 0 ? hops + TileCount : hops;
    }

    // What the landing books at roll time, and the shower or mini-game the tile starts.
    private static void BookLanding(RemoteConfigTemplate config, string uid, JObject ledger, long petId, long m, TileEntry tile)
    {
        var (kibbles, plumos, info) = Board.LandingBooking(tile);
        if (plumos > 0)
        {
            Credit(ledger, petId, "plumos", plumos * m);
            Credit(ledger, petId, "giftPlumos", plumos * m);
            Credit(ledger, petId, "kibbles", Board.KibblesPerPlumoBooking);
        }
        Credit(ledger, petId, "kibbles", kibbles * m);
        if (info > 0)
        {
            Credit(ledger, petId, "info", info * m);
            // A dog whose facts are all told gets small kibbles on this tile instead.
            var rolls = RemoteObject(config, "Rolls_extension");
            Credit(ledger, petId, "kibbles", ((double?)rolls?["smallKibblesInfoComplete"] ?? 8) * m);
        }
        if (tile.Kind == TileKind.shower && long.TryParse(Remote(config, "ShowerKibbles"), out var shower))
        {
            // Twice the shower's kibbles when the closure's ad was watched.
            Credit(ledger, petId, "kibbles", shower * 2 * m);
        }
        if (tile.Kind == TileKind.plumoGame) BookMiniGame(config, uid, ledger, petId, m);
    }

    /// <summary>
    /// A question mark's rolls: once per turn that landed on that question mark, with the turn's multiplier and an
    /// amount its list (or the first-rolls reward) can give. Returns normally when the grant may be booked.
    /// </summary>
    public static void QuestionMark(DocumentStore documents, Database db, RemoteConfigTemplate config, string uid, string reason, long increment, long multiplier)
    {
        lock (GateOf(uid))
        {
            var ledger = Ledger(db, uid);
            var big = reason == "TILE_LARGE";
            if (ledger["turn"] is not JObject turn || (bool?)turn["located"] != true ||
                (string?)turn["kind"] != (big ? nameof(TileKind.bigQuestionMark) : nameof(TileKind.questionMark)) ||
                (bool?)turn["questionMarkPaid"] == true)
            {
                throw Refused("No question mark was landed on for these rolls.");
            }
            if (multiplier != (long?)turn["m"]) throw Refused("The rolls take the roll's multiplier.");
            var list = RemoteObject(config, "DifferentTrailsBeta")?[big ? "RollsDataBig" : "RollsDataSmall"] as JArray ?? [];
            var amounts = list.Select(e => (long?)e["Amount"] ?? 0).Append(0).ToHashSet();
            var player = documents.Get(PlayerDocument.PathOf(uid))?.Data ?? new JObject();
            if (RemoteObject(config, "FTUERollsTile") is { } ftue && ((long?)ftue["rollSum"] ?? 0) >= ((long?)player["rollsSum"] ?? 0))
            {
                amounts.Add((long?)ftue["rewardAmount"] ?? 0);
            }
            if (!amounts.Contains(increment)) throw Refused("The question mark gives no such amount.");
            turn["questionMarkPaid"] = true;
            Save(db, uid, ledger);
        }
    }
}
