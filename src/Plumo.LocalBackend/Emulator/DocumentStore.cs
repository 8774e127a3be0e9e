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
    private readonly Database db;
    private readonly ListenerHub hub;
    private readonly TimeProvider time;
    private readonly PlayerRecordCache m_records;
    private long m_prunedThrough;
    private int m_pruning;

    public DocumentStore(Database db, ListenerHub hub, TimeProvider time)
    {
        this.db = db;
        this.hub = hub;
        this.time = time;
        m_records = new PlayerRecordCache(time);
        db.Keep(m_records);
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

    /// <summary>The players' records kept in memory; every read of one through this store goes through it.</summary>
    internal PlayerRecordCache Records => m_records;

    public StoredDocument? Get(string path)
    {
        if (!PlayerRecordCache.Keeps(path)) return ReadStored(path) is { } row ? ToDocument(path, row) : null;
        return m_records.Get(path, ReadStored) is { } kept ? ToDocument(path, kept) : null;
    }

    /// <summary>The document's data as stored (JSON text), unparsed; null when there is none.</summary>
    public string? GetData(string path)
    {
        if (PlayerRecordCache.Keeps(path)) return m_records.Get(path, ReadStored)?.Data;
        using var c = db.Open();
        using var cmd = c.Command("SELECT data FROM documents WHERE path = $p", null, ("$p", path));
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The document as the database holds it now, past any record kept in memory.</summary>
    internal PlayerRecordCache.Entry? ReadStored(string path)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT data, create_time, update_time FROM documents WHERE path = $p", null, ("$p", path));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecordCache.Entry(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    private static StoredDocument ToDocument(string path, PlayerRecordCache.Entry row) =>
        new(path, WireJson.ParseObject(row.Data), row.CreateTime, row.UpdateTime);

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
    /// The ids and data (JSON text, unparsed) of the collection's documents from the last by path backwards, starting
    /// before the document <paramref name="beforeId"/> (from the end without one): at most <paramref name="limit"/>.
    /// Only the page's rows are read.
    /// </summary>
    public List<(string Id, string Data)> PageBackwards(string collection, string? beforeId, int limit)
    {
        // A range of the path key read backwards; "+parent" keeps the planner off the parent index, which would read
        // and sort the whole collection first.
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT path, data FROM documents WHERE path > $lo AND path < $hi AND +parent = $p ORDER BY path DESC LIMIT $n",
            null, ("$lo", collection + "/"), ("$hi", beforeId == null ? collection + "0" : collection + "/" + beforeId), ("$p", collection), ("$n", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0)[(collection.Length + 1)..], r.GetString(1)));
        return list;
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
        Write(path, existing => merge && existing != null ? DocumentValues.Merge(existing, data) : data, requireExisting: false)!.Value.Document;

    /// <summary>Changes fields of an existing document; 404 when it does not exist.</summary>
    public StoredDocument Update(string path, JObject fields) =>
        Write(path, existing => DocumentValues.ApplyUpdate(existing!, fields), requireExisting: true)!.Value.Document;

    /// <summary>
    /// Changes fields of the document, which is created with just these fields when it does not exist; and in the
    /// same transaction, after it, what <paramref name="alongside"/> writes (both are kept, or neither).
    /// </summary>
    public StoredDocument Upsert(string path, JObject fields, Action<Database.WriterConnection>? alongside = null) =>
        Write(path, existing => existing == null ? fields : DocumentValues.ApplyUpdate(existing, fields), requireExisting: false, alongside)!.Value.Document;

    /// <summary>
    /// Reads, changes and writes the document as one step, so no other write comes between; a missing document
    /// starts empty. <paramref name="change"/> may run more than once, inside the store's writer too: it only
    /// changes the data it is given, and what it throws refuses the write. <paramref name="alongside"/> writes in
    /// the same transaction, after the document.
    /// </summary>
    public StoredDocument Change(string path, Action<JObject> change, Action<Database.WriterConnection>? alongside = null) =>
        Write(path, existing =>
        {
            var data = existing ?? new JObject();
            change(data);
            return data;
        }, requireExisting: false, alongside)!.Value.Document;

    /// <summary>Writes the document only where there is none: its data as stored (JSON text), or null when one was there already.</summary>
    public string? Create(string path, JObject data) => Write(path, existing => existing == null ? data : null, requireExisting: false)?.Text;

    /// <summary>Adds a document with a new random id to a collection.</summary>
    public StoredDocument Add(string collection, JObject data) =>
        Set(collection + "/" + RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 20), data);

    public bool Delete(string path) => db.Write<DocumentChange?>(w =>
    {
        if (w.Execute("DELETE FROM documents WHERE path = $p", ("$p", path)) == 0) return null;
        return Log(w, path, null, Now());
    }, change =>
    {
        if (change != null) Committed(change, null);
    }) != null;

    // The new data is made outside the writer, from a read, so that players' writes do their JSON work side by side;
    // the writer stores it while the document is still the text that was read, and otherwise makes it again itself
    // from what is stored. The make function may so run twice; null writes nothing.
    private (StoredDocument Document, string Text)? Write(string path, Func<JObject?, JObject?> make, bool requireExisting,
        Action<Database.WriterConnection>? alongside = null)
    {
        var segments = DocumentValues.Segments(path);
        if (!DocumentValues.IsDocumentPath(segments)) throw ApiException.BadRequest("Not a document path.");
        var parent = DocumentValues.ParentOf(segments);
        var read = ReadRow(path);
        var made = Make(path, read?.Data, make, requireExisting);
        if (made == null) return null;
        var written = db.Write<(StoredDocument? Document, DocumentChange? Change)>(w =>
        {
            var document = Store(w, path, parent, read, made.Value);
            if (document == null)
            {
                // Kept together: a batch that goes back runs this again from the same pair.
                var fresh = ReadRow(w, path);
                if (Make(path, fresh?.Data, make, requireExisting) is not { } again) return default;
                (read, made) = (fresh, again);
                document = Store(w, path, parent, read, again)!;
            }
            var change = Log(w, path, made.Value.Text, document.UpdateTime);
            alongside?.Invoke(w);
            return (document, change);
        }, done =>
        {
            if (done.Change != null) Committed(done.Change, done.Document!.CreateTime);
        });
        return written.Document is { } stored ? (stored, made.Value.Text) : null;
    }

    private (JObject Data, string Text, string Stamp)? Make(string path, string? stored, Func<JObject?, JObject?> make, bool requireExisting)
    {
        if (requireExisting && stored == null) throw ApiException.NotFound("No such document.");
        if (make(stored == null ? null : WireJson.ParseObject(stored)) is not { } made) return null;
        var now = time.GetUtcNow();
        var data = DocumentValues.ResolveSentinels(made, now);
        return (data, data.ToString(Formatting.None), now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
    }

    // Null when the stored document is no longer the one the data was made from. No RETURNING: SQLite keeps
    // returned rows in a temporary table, which cost more than the write itself; the row that was read says when
    // the document was created.
    private static StoredDocument? Store(Database.WriterConnection w, string path, string parent, StoredRow? before,
        (JObject Data, string Text, string Stamp) made)
    {
        var createTime = before is { } row
            ? w.Execute("UPDATE documents SET data = $d, update_time = $t WHERE path = $p AND data = $before AND create_time = $created",
                ("$p", path), ("$d", made.Text), ("$t", made.Stamp), ("$before", row.Data), ("$created", row.CreateTime)) == 1 ? row.CreateTime : null
            : w.Execute(
                "INSERT INTO documents (path, parent, data, create_time, update_time) VALUES ($p, $parent, $d, $t, $t) ON CONFLICT(path) DO NOTHING",
                ("$p", path), ("$parent", parent), ("$d", made.Text), ("$t", made.Stamp)) == 1 ? made.Stamp : null;
        return createTime == null ? null : new StoredDocument(path, made.Data, createTime, made.Stamp);
    }

    private readonly record struct StoredRow(string Data, string CreateTime);

    private StoredRow? ReadRow(string path)
    {
        using var c = db.Open();
        using var cmd = c.Command(RowSql, null, ("$p", path));
        return ReadRow(cmd);
    }

    private static StoredRow? ReadRow(Database.WriterConnection w, string path) => ReadRow(w.Command(RowSql, ("$p", path)));

    private const string RowSql = "SELECT data, create_time FROM documents WHERE path = $p";

    private static StoredRow? ReadRow(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredRow(r.GetString(0), r.GetString(1)) : null;
    }

    // Every committed change of a document comes here, in commit order, inside the writer and before its caller is
    // answered: the kept records take it, the listeners get it, and now and then the log is pruned. The pruning is
    // a write of its own, queued behind this one, so that it shares a later batch's transaction instead of holding
    // the writer for a commit of its own. Null creation time: the document was deleted.
    private void Committed(DocumentChange change, string? createTime)
    {
        m_records.Committed(change.Path, change.Data, createTime, change.UpdateTime);
        if (!hub.Publish(change)) return;
        var floor = hub.PruneFloor();
        if (floor <= PrunedThrough || Interlocked.Exchange(ref m_pruning, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                db.Write(w => w.Execute("DELETE FROM document_changes WHERE seq <= $s", ("$s", floor)),
                    _ => Interlocked.Exchange(ref m_prunedThrough, floor));
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException)
            {
                // The next pruning takes these rows too; after a stop, the next start does.
            }
            finally
            {
                Volatile.Write(ref m_pruning, 0);
            }
        });
    }

    private static long LastIssued(SqliteConnection c, SqliteTransaction? tx)
    {
        using var cmd = c.Command("SELECT seq FROM sqlite_sequence WHERE name = 'document_changes'", tx);
        return cmd.ExecuteScalar() is long seq ? seq : 0;
    }

    private string Now() => time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DocumentChange Log(Database.WriterConnection w, string path, string? data, string stamp)
    {
        var parent = DocumentValues.ParentOf(path.Split('/'));
        w.Execute("INSERT INTO document_changes (path, parent, data, update_time) VALUES ($p, $parent, $d, $t)",
            ("$p", path), ("$parent", parent), ("$d", data), ("$t", stamp));
        // The sequence number is the row id; the writer's connection is this write's alone.
        var seq = SQLitePCL.raw.sqlite3_last_insert_rowid(w.Connection.Handle);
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
