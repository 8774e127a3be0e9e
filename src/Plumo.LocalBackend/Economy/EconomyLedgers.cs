using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

/// <summary>
/// The economy's kept records, one per player, in their own table of the backend's database and read from memory
/// once read. A record is handed out by <see cref="Ledger"/> to a change that holds the player's economy gate
/// (<see cref="PlayerGates"/>); the change edits it in place and either keeps it (<see cref="Save"/>, or
/// <see cref="Stored"/> in a transaction followed by <see cref="Kept"/>) or drops it, and a record handed out and
/// not kept since is read again from the table, so a refused change leaves nothing behind. One per database,
/// registered with the backend's host. Any thread, under the player's gate.
/// </summary>
public sealed class EconomyLedgers
{
    private const string Schema = "CREATE TABLE IF NOT EXISTS economy_ledgers (user_id TEXT PRIMARY KEY, data TEXT NOT NULL)";

    private static readonly ConditionalWeakTable<Database, EconomyLedgers> s_byDatabase = new();

    private readonly Database m_db;
    private readonly ConcurrentDictionary<string, JObject> m_ledgers = new(StringComparer.Ordinal);

    // Players whose record was handed out and has not been kept since.
    private readonly ConcurrentDictionary<string, bool> m_out = new(StringComparer.Ordinal);

    private EconomyLedgers(Database db)
    {
        m_db = db;
        using var c = db.Open();
        using var create = c.Command(Schema);
        create.ExecuteNonQuery();
    }

    /// <summary>The records kept over <paramref name="db"/>: the host's service and the economy's static entries share it.</summary>
    public static EconomyLedgers Of(Database db) => s_byDatabase.GetValue(db, d => new EconomyLedgers(d));

    /// <summary>The player's record, to change in place; the caller holds the player's economy gate.</summary>
    public JObject Ledger(string uid)
    {
        if (!m_out.TryAdd(uid, true)) m_ledgers.TryRemove(uid, out _);
        return m_ledgers.GetOrAdd(uid, id =>
        {
            using var c = m_db.Open();
            using var read = c.Command("SELECT data FROM economy_ledgers WHERE user_id = $u", null, ("$u", id));
            return read.ExecuteScalar() is string text ? WireJson.ParseObject(text) : new JObject();
        });
    }

    /// <summary>Keeps the player's new record; the caller holds the player's gate and changes it no more.</summary>
    public void Save(string uid, JObject ledger)
    {
        m_db.Write(Stored(uid, ledger));
        Kept(uid, ledger);
    }

    /// <summary>The write of the player's new record, for a transaction with other writes; then <see cref="Kept"/>.</summary>
    public static Action<Database.WriterConnection> Stored(string uid, JObject ledger)
    {
        var text = ledger.ToString(Newtonsoft.Json.Formatting.None);
        return w => w.Execute("INSERT INTO economy_ledgers (user_id, data) VALUES ($u, $d) ON CONFLICT(user_id) DO UPDATE SET data = $d",
            ("$u", uid), ("$d", text));
    }

    /// <summary>The record is read from memory once it is written; the caller's changes to it are kept from now.</summary>
    public void Kept(string uid, JObject ledger)
    {
        m_ledgers[uid] = ledger;
        m_out.TryRemove(uid, out _);
    }
}
