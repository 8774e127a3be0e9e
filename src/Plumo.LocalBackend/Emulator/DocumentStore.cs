using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Emulator;

/// <summary>A stored document.</summary>
public sealed record StoredDocument(string Path, JObject Data, string CreateTime, string UpdateTime)
{
    public string Id => Path[(Path.LastIndexOf('/') + 1)..];

    public JObject ToWire() => new()
    {
        ["path"] = Path,
        ["id"] = Id,
        ["exists"] = true,
        ["data"] = Data,
        ["createTime"] = CreateTime,
        ["updateTime"] = UpdateTime,
    };

    public static JObject Missing(string path) => new()
    {
        ["path"] = path,
        ["id"] = path[(path.LastIndexOf('/') + 1)..],
        ["exists"] = false,
    };
}

/// <summary>
/// The emulator's documents in SQLite, with a change log whose sequence numbers let listener streams resume.
/// Writes are serialised, so changes are logged and published in one order. The log keeps only the rows some
/// listener may still replay (<see cref="ListenerHub.PruneFloor"/>); a resume older than that gets a snapshot.
/// This is also the backend's own (rule-free) access to the documents: only the backend writes the event channels.
/// </summary>
public sealed class DocumentStore
{
    private object m_write => db.WriteGate;
    private readonly Database db;
    private readonly ListenerHub hub;
    private readonly TimeProvider time;
    private long m_prunedThrough;

    public DocumentStore(Database db, ListenerHub hub, TimeProvider time)
    {
        this.db = db;
        this.hub = hub;
        this.time = time;
        using var c = db.Open();
        var last = LastIssued(c, null);
        using var oldest = c.Command("SELECT min(seq) FROM document_changes");
        m_prunedThrough = oldest.ExecuteScalar() is long first ? first - 1 : last;
        hub.Seed(last);
    }

    /// <summary>Rows up to this change number have left the log; a listener that resumes from before it needs a snapshot.</summary>
    public long PrunedThrough => Interlocked.Read(ref m_prunedThrough);

    /// <summary>Rows left in the change log.</summary>
    public long LoggedChanges()
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT count(*) FROM document_changes");
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public StoredDocument? Get(string path)
    {
        using var c = db.Open();
        return Read(c, null, path);
    }

    /// <summary>The documents of a collection that match every where-equal filter, ordered by path.</summary>
    public List<StoredDocument> Query(string collection, IReadOnlyList<(string Field, JToken Value)> where)
    {
        // Scalar filters narrow the scan in SQL (paths and values as parameters); the exact test stays in code.
        var sql = new System.Text.StringBuilder("SELECT path, data, create_time, update_time FROM documents WHERE parent = $p");
        var parameters = new List<(string, object?)> { ("$p", collection) };
        foreach (var (field, value) in where)
        {
            if (value is not JValue v) continue;
            var n = parameters.Count;
            var path = "$" + string.Concat(field.Split('.').Select(f => ".\"" + f.Replace("\"", "\\\"") + "\""));
            parameters.Add(($"$f{n}", path));
            if (v.Type == JTokenType.Null)
            {
                sql.Append($" AND json_extract(data, $f{n}) IS NULL");
            }
            else
            {
                sql.Append($" AND json_extract(data, $f{n}) = $v{n}");
                parameters.Add(($"$v{n}", v.Value));
            }
        }
        sql.Append(" ORDER BY path");
        using var c = db.Open();
        using var cmd = c.Command(sql.ToString(), null, [.. parameters]);
        using var r = cmd.ExecuteReader();
        var list = new List<StoredDocument>();
        while (r.Read()) list.Add(FromRow(r));
        return list.Where(d => DocumentValues.Matches(d.Data, where)).ToList();
    }

    /// <summary>
    /// A consistent view for a new listener: the target's documents and the last change number they include.
    /// </summary>
    public (List<StoredDocument> Documents, long Seq) Snapshot(string target, bool isCollection)
    {
        using var c = db.Open();
        using var tx = c.BeginTransaction(deferred: true);
        // The last number issued, not the highest row left: pruning may have taken every row.
        var seq = LastIssued(c, tx);
        var docs = isCollection ? ReadCollection(c, tx, target) : Read(c, tx, target) is { } d ? [d] : new List<StoredDocument>();
        tx.Commit();
        return (docs, seq);
    }

    /// <summary>The logged changes of a target after <paramref name="afterSeq"/>, in order.</summary>
    public List<DocumentChange> ChangesSince(string target, bool isCollection, long afterSeq)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            isCollection
                ? "SELECT seq, path, parent, data, update_time FROM document_changes WHERE parent = $t AND seq > $s ORDER BY seq"
                : "SELECT seq, path, parent, data, update_time FROM document_changes WHERE path = $t AND seq > $s ORDER BY seq",
            null, ("$t", target), ("$s", afterSeq));
        using var r = cmd.ExecuteReader();
        var list = new List<DocumentChange>();
        while (r.Read())
        {
            list.Add(new DocumentChange(r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetString(4)));
        }
        return list;
    }

    /// <summary>Writes the whole document, or with <paramref name="merge"/> merges into it.</summary>
    public StoredDocument Set(string path, JObject data, bool merge = false) =>
        Write(path, existing => merge && existing != null ? DocumentValues.Merge(existing, data) : data, requireExisting: false)!;

    /// <summary>Changes fields of an existing document; 404 when it does not exist.</summary>
    public StoredDocument Update(string path, JObject fields) =>
        Write(path, existing => DocumentValues.ApplyUpdate(existing!, fields), requireExisting: true)!;

    /// <summary>Adds a document with a new random id to a collection.</summary>
    public StoredDocument Add(string collection, JObject data) =>
        Set(collection + "/" + RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 20), data);

    public bool Delete(string path)
    {
        lock (m_write)
        {
            using var c = db.Open();
            using var tx = c.BeginTransaction();
            using var del = c.Command("DELETE FROM documents WHERE path = $p", tx, ("$p", path));
            if (del.ExecuteNonQuery() == 0)
            {
                tx.Rollback();
                return false;
            }
            var change = Log(c, tx, path, null, Now());
            tx.Commit();
            Publish(c, change);
            return true;
        }
    }

    private StoredDocument? Write(string path, Func<JObject?, JObject> make, bool requireExisting)
    {
        var segments = DocumentValues.Segments(path);
        if (!DocumentValues.IsDocumentPath(segments)) throw ApiException.BadRequest("Not a document path.");
        lock (m_write)
        {
            var now = time.GetUtcNow();
            using var c = db.Open();
            using var tx = c.BeginTransaction();
            var existing = Read(c, tx, path);
            if (requireExisting && existing == null) throw ApiException.NotFound("No such document.");
            var data = DocumentValues.ResolveSentinels(make(existing?.Data), now);
            var text = data.ToString(Formatting.None);
            var stamp = now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            using (var up = c.Command(
                       """
                       INSERT INTO documents (path, parent, data, create_time, update_time) VALUES ($p, $parent, $d, $t, $t)
                       ON CONFLICT(path) DO UPDATE SET data = excluded.data, update_time = excluded.update_time
                       """, tx, ("$p", path), ("$parent", DocumentValues.ParentOf(segments)), ("$d", text), ("$t", stamp)))
            {
                up.ExecuteNonQuery();
            }
            var change = Log(c, tx, path, text, stamp);
            tx.Commit();
            Publish(c, change);
            return new StoredDocument(path, data, existing?.CreateTime ?? stamp, stamp);
        }
    }

    // Inside the write lock: publishing in commit order, and pruning while no row is being added.
    private void Publish(SqliteConnection c, DocumentChange change)
    {
        if (!hub.Publish(change)) return;
        var floor = hub.PruneFloor();
        if (floor <= PrunedThrough) return;
        using var prune = c.Command("DELETE FROM document_changes WHERE seq <= $s", null, ("$s", floor));
        prune.ExecuteNonQuery();
        Interlocked.Exchange(ref m_prunedThrough, floor);
    }

    private static long LastIssued(SqliteConnection c, SqliteTransaction? tx)
    {
        using var cmd = c.Command("SELECT seq FROM sqlite_sequence WHERE name = 'document_changes'", tx);
        return cmd.ExecuteScalar() is long seq ? seq : 0;
    }

    private string Now() => time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DocumentChange Log(SqliteConnection c, SqliteTransaction tx, string path, string? data, string stamp)
    {
        var parent = DocumentValues.ParentOf(path.Split('/'));
        using var cmd = c.Command(
            "INSERT INTO document_changes (path, parent, data, update_time) VALUES ($p, $parent, $d, $t) RETURNING seq", tx,
            ("$p", path), ("$parent", parent), ("$d", data), ("$t", stamp));
        var seq = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        return new DocumentChange(seq, path, parent, data, stamp);
    }

    private static StoredDocument? Read(SqliteConnection c, SqliteTransaction? tx, string path)
    {
        using var cmd = c.Command("SELECT path, data, create_time, update_time FROM documents WHERE path = $p", tx, ("$p", path));
        using var r = cmd.ExecuteReader();
        return r.Read() ? FromRow(r) : null;
    }

    private static List<StoredDocument> ReadCollection(SqliteConnection c, SqliteTransaction? tx, string collection)
    {
        using var cmd = c.Command("SELECT path, data, create_time, update_time FROM documents WHERE parent = $p ORDER BY path",
            tx, ("$p", collection));
        using var r = cmd.ExecuteReader();
        var list = new List<StoredDocument>();
        while (r.Read()) list.Add(FromRow(r));
        return list;
    }

    private static StoredDocument FromRow(SqliteDataReader r) =>
        new(r.GetString(0), WireJson.ParseObject(r.GetString(1)), r.GetString(2), r.GetString(3));
}
