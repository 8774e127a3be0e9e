using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.Rules;

namespace Plumo.LocalBackend.Economy;

// A dog's boxes: what a pet save may change, and what may be counted for a full or closed box, each box once.
public static partial class Economy
{
    private static readonly string[] s_growing = ["kibbles", "plumos", "meals", "toys"];

    /// <summary>
    /// Checks a save of the whole pet against the stored one and fixes what the backend owns: the closed boxes
    /// (contents, doubling and package id), the dog's roll total, and the open box, which grows only by credits.
    /// One closing per save, of a box the backend holds full, by the box rules. Caller holds <see cref="GateOf"/> and
    /// saves the record it returns with the pet.
    /// </summary>
    internal static JObject PetSave(Database db, string uid, StoredPet stored, JObject body, RemoteConfigTemplate? config = null, bool rescueGroup = false,
        RewardedViews? views = null)
    {
        var ledger = Ledger(db, uid);
        var before = stored.Data["boxes"] as JArray ?? [];
        var boxes = body["boxes"] as JArray ?? [];
        var d = FamilyValues.StoredCount(stored.Data["deliveries"]);
        var sent = (int?)body["deliveries"] is { } n ? n : throw ApiException.BadRequest("deliveries is missing.");
        if (sent != d && sent != d + 1) throw Refused("A save closes at most one box.");
        if (boxes.Count != sent + 1) throw Refused("A dog has one open box after its closed ones.");
        if (before.Count < d + 1) throw Refused("The stored boxes are incomplete.");
        for (var i = 0; i < d; i++)
        {
            if (!BoxRules.IsClosedBox(Values(boxes[i]), Values(before[i]), Multiplier(before[i])))
            {
                throw Refused("A closed box does not change.");
            }
            boxes[i] = before[i].DeepClone();
        }
        // A box's multiplier is set only by the doubling of a closed box.
        for (var i = d; i < boxes.Count; i++)
        {
            if (boxes[i]["multiplier"] != null) throw ApiException.BadRequest(string.Create(CultureInfo.InvariantCulture, $"boxes[{i}].multiplier is the backend's."));
        }
        var open = Values(before[d]);
        var credits = Credits(ledger, stored.PetId);
        if (sent == d + 1)
        {
            if (!BoxRules.IsFull(open, d)) throw Refused("Only a full box is sent.");
            var closedSent = Values(boxes[d]);
            var kind = Enum.GetValues<ClosingKind>().Cast<ClosingKind?>()
                .FirstOrDefault(k => Same(closedSent, BoxRules.Close(open, d, k!.Value).Closed));
            if (kind is not { } k2) throw Refused("The closed box is not what the box rules give.");
            var (closed, next) = BoxRules.Close(open, d, k2);
            var closedBox = (JObject)boxes[d];
            Write(closedBox, closed);
            closedBox["delivered"] = true;
            closedBox["packageID"] = "0";
            Claims(ledger, stored.PetId, d)["kind"] = k2.ToString();
            open = next;
        }
        var byView = ProfileSave(config, rescueGroup, ledger, stored.PetId, credits, stored.Data, body, views);
        Grow(ledger, credits, open, Values(boxes[sent]), FamilyValues.StoredCount(stored.Data["infoCounter"]), (long?)body["infoCounter"] ?? 0);
        // Every check has passed: the video that paid for an item is spent now, once.
        if (byView) views!.Spend();
        body["rollSum"] = stored.Data["rollSum"]?.DeepClone() ?? 0;
        return ledger;
    }

    // The open box's growth is paid by the dog's credits, then by what the player's other dogs gave up.
    private static void Grow(JObject ledger, JObject credits, BoxValues from, BoxValues to, long infoFrom, long infoTo)
    {
        var pool = Section(ledger, "pool");
        double[] change = [to.FoodGrains - from.FoodGrains, to.Plumos - from.Plumos, to.Meals - from.Meals, to.Toys - from.Toys];
        for (var i = 0; i < s_growing.Length; i++)
        {
            var item = s_growing[i];
            if (change[i] < -Tolerance)
            {
                pool[item] = FamilyValues.StoredNumber(pool[item]) - change[i];
                continue;
            }
            if (change[i] <= Tolerance) continue;
            var own = item is "kibbles" or "plumos" ? FamilyValues.StoredNumber(credits[item]) : 0;
            var given = FamilyValues.StoredNumber(pool[item]);
            if (change[i] > own + given + Tolerance) throw Refused("The box grew by more than the dog earned.");
            var fromOwn = Math.Min(own, change[i]);
            if (item is "kibbles" or "plumos") credits[item] = own - fromOwn;
            pool[item] = Math.Max(given - (change[i] - fromOwn), 0);
        }
        if (to.MedSupplies > from.MedSupplies + Tolerance) throw Refused("Medical supplies come only with a closing.");
        if (infoTo > infoFrom)
        {
            var info = FamilyValues.StoredNumber(credits["info"]);
            if (infoTo - infoFrom > info + Tolerance) throw Refused("The dog's info counter grew by more than it earned.");
            credits["info"] = info - (infoTo - infoFrom);
        }
    }

    /// <summary>A new dog may start with the kibbles its place among the player's dogs gives.</summary>
    public static void NewDog(Database db, RemoteConfigTemplate config, string uid, long petId, int dogsBefore)
    {
        lock (GateOf(uid))
        {
            var amounts = (RemoteObject(config, "KibblesInitialConfig")?["amountPerDog"] as JArray)?.Select(a => (double?)a ?? 0).ToList() ?? [];
            var ledger = Ledger(db, uid);
            if (amounts.Count > 0) Credit(ledger, petId, "kibbles", amounts[Math.Min(dogsBefore, amounts.Count - 1)]);
            Save(db, uid, ledger);
        }
    }

    /// <summary>
    /// Takes a count for one box of the player's: the first box of a dog, open and full or closed, not counted for
    /// <paramref name="claim"/> yet and for which <paramref name="allowed"/> (the box, its index, its closing kind
    /// or none while open) gives at least the amount. Refused with <paramref name="reason"/> when there is none.
    /// </summary>
    public static void Claim(Database db, string uid, long? onlyPet, string claim, double amount, string reason,
        Func<BoxValues, int, ClosingKind?, double> allowed)
    {
        lock (GateOf(uid))
        {
            var ledger = Ledger(db, uid);
            foreach (var pet in PlayerPets.All(db, uid).Where(p => onlyPet == null || p.PetId == onlyPet))
            {
                var boxes = pet.Data["boxes"] as JArray ?? [];
                var d = FamilyValues.StoredCount(pet.Data["deliveries"]);
                for (var i = 0; i <= d && i < boxes.Count; i++)
                {
                    var claims = Claims(ledger, pet.PetId, i);
                    if ((bool?)claims[claim] == true) continue;
                    ClosingKind? kind = Enum.TryParse<ClosingKind>((string?)claims["kind"], out var k) ? k : null;
                    var box = Values(boxes[i]);
                    if (i == d ? !BoxRules.IsFull(box, d) : kind == null) continue;
                    if (amount > allowed(box, i, i == d ? null : kind) + Tolerance) continue;
                    claims[claim] = true;
                    Save(db, uid, ledger);
                    return;
                }
            }
            throw Refused(reason);
        }
    }

    /// <summary>Plumos the dog's landings earned may go to its gift total, each once.</summary>
    public static void PlumoGift(Database db, string uid, long petId, double plumos)
    {
        if (plumos <= 0) return;
        lock (GateOf(uid))
        {
            var ledger = Ledger(db, uid);
            var credits = Credits(ledger, petId);
            var left = (double?)credits["giftPlumos"] ?? 0;
            if (plumos > left + Tolerance) throw Refused("The dog did not earn these plumos.");
            credits["giftPlumos"] = Math.Max(left - plumos, 0);
            Save(db, uid, ledger);
        }
    }

    /// <summary>What an earning of <paramref name="item"/> may be for a full box (closed by any rule) or a closed one.</summary>
    public static double Earning(string item, BoxValues box, int index, ClosingKind? kind)
    {
        var kinds = kind is { } k ? [k] : Enum.GetValues<ClosingKind>();
        return kinds.Max(c =>
        {
            var closed = kind == null ? BoxRules.Close(box, index, c).Closed : box;
            return item switch
            {
                "meals" when c == ClosingKind.Meals => closed.Meals,
                "medSupplies" when c == ClosingKind.Medical => Math.Round(closed.MedSupplies, MidpointRounding.ToEven),
                "plumos" => closed.Plumos,
                _ => 0,
            };
        });
    }
}
