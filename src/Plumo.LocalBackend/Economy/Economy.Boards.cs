using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

// The leaderboards count only what the economy booked. Every kibble or plumo credit (a landing, a mini-game's prize,
// a bar's reward, a clean-up, a new dog's start, a profile fact) raises the player's board credit: kibbles for that
// dog's board, plumos for the users' board; kibbles of the player's pool (petting, the free shower) count for any of
// the player's dogs. A board write spends it, and one beyond it is refused with nothing written.
public static partial class Economy
{
    public const string BoardSection = "board";
    public const string NotEarnedForBoard = "The board is raised by more than the player earned.";

    private static void RaiseBoard(JObject ledger, long? petId, string item, double amount)
    {
        if (amount <= 0 || item is not ("kibbles" or "plumos")) return;
        var board = Section(ledger, BoardSection);
        if (item == "plumos")
        {
            board["plumos"] = FamilyValues.StoredNumber(board["plumos"]) + amount;
            return;
        }
        var dogs = Section(board, "kibbles");
        var key = petId is { } id ? Key(id) : "pool";
        dogs[key] = FamilyValues.StoredNumber(dogs[key]) + amount;
    }

    /// <summary>
    /// Spends <paramref name="amount"/> of the player's board credit (plumos, or kibbles of <paramref name="petId"/>
    /// then of the pool) and, in the same transaction, makes <paramref name="write"/>; refused (409) beyond the credit.
    /// </summary>
    public static T BoardWrite<T>(Database db, string uid, long? petId, double amount, Func<Database.WriterConnection, T> write)
    {
        lock (GateOf(uid))
        {
            var ledger = Ledger(db, uid);
            var board = Section(ledger, BoardSection);
            if (petId is not { } id)
            {
                var plumos = FamilyValues.StoredNumber(board["plumos"]);
                if (amount > plumos + Tolerance) throw Refused(NotEarnedForBoard);
                board["plumos"] = Math.Max(plumos - amount, 0);
            }
            else
            {
                var dogs = Section(board, "kibbles");
                var own = FamilyValues.StoredNumber(dogs[Key(id)]);
                var pool = FamilyValues.StoredNumber(dogs["pool"]);
                if (amount > own + pool + Tolerance) throw Refused(NotEarnedForBoard);
                var fromOwn = Math.Min(own, amount);
                dogs[Key(id)] = own - fromOwn;
                dogs["pool"] = Math.Max(pool - (amount - fromOwn), 0);
            }
            var result = db.Write(w =>
            {
                var value = write(w);
                Stored(uid, ledger)(w);
                return value;
            });
            Kept(db, uid, ledger);
            return result;
        }
    }
}
