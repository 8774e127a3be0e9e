using System.Collections;
using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Hosted;

/// <summary>Where a read comes from: the server (falling back to the cache when it cannot be reached), only the server, or only the cache.</summary>
public enum Source { Default, Server, Cache }

public sealed record SnapshotMetadata(bool IsFromCache, bool HasPendingWrites);

/// <summary>
/// The document database. References are cheap; reads and writes go to the emulator; every document seen is kept
/// in a cache for cache reads and offline fallbacks. Awaited results resume where they were awaited (on the main
/// thread for game code); listener callbacks always run on the main thread.
/// </summary>
public sealed class DocumentDatabase
{
    private readonly ConcurrentDictionary<string, (JObject Wire, bool Pending)> m_cache = new();
    private readonly ConcurrentDictionary<DocumentListener, byte> m_listeners = new();

    internal DocumentDatabase(EmulatorChannel channel) => Channel = channel;

    internal EmulatorChannel Channel { get; }

    public CollectionReference Collection(string path) => new(this, Clean(path));
    public DocumentReference Document(string path) => new(this, Clean(path));

    internal void StopAll()
    {
        foreach (var l in m_listeners.Keys) l.Stop();
    }

    internal void Track(DocumentListener l) => m_listeners[l] = 0;
    internal void Untrack(DocumentListener l) => m_listeners.TryRemove(l, out _);

    internal void Remember(JObject wire, bool pending = false) => m_cache[(string)wire["path"]!] = (wire, pending);
    internal bool TryCached(string path, out JObject wire, out bool pending)
    {
        var found = m_cache.TryGetValue(path, out var entry);
        (wire, pending) = found ? entry : (new JObject(), false);
        return found;
    }

    internal IEnumerable<JObject> CachedIn(string collection) => m_cache
        .Where(e => e.Key.StartsWith(collection + "/", StringComparison.Ordinal) && e.Key.IndexOf('/', collection.Length + 1) < 0)
        .Select(e => e.Value.Wire);

    private static string Clean(string path)
    {
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0) throw new ArgumentException("Empty document path.", nameof(path));
        return trimmed;
    }

    internal static string Escape(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}

/// <summary>A document by its path ("users/abc").</summary>
public sealed class DocumentReference
{
    private readonly DocumentDatabase m_db;

    internal DocumentReference(DocumentDatabase db, string path)
    {
        if (path.Split('/').Length % 2 != 0) throw new ArgumentException($"'{path}' is not a document path.");
        m_db = db;
        Path = path;
    }

    public string Path { get; }
    public string Id => Path[(Path.LastIndexOf('/') + 1)..];
    public CollectionReference Parent => new(m_db, Path[..Path.LastIndexOf('/')]);
    public CollectionReference Collection(string name) => new(m_db, Path + "/" + name.Trim('/'));

    public async Task<DocumentSnapshot> GetSnapshotAsync(Source source = Source.Default, CancellationToken ct = default)
    {
        if (source == Source.Cache) return FromCache() ?? throw new HostedServiceException("The document is not in the cache.", 404);
        try
        {
            var wire = (JObject)await m_db.Channel.SendAsync(HttpMethod.Get, "/documents/" + DocumentDatabase.Escape(Path), null, ct);
            m_db.Remember(wire);
            return new DocumentSnapshot(this, wire, new SnapshotMetadata(false, false));
        }
        catch (HostedServiceException e) when (e.IsNetworkError && source == Source.Default && FromCache() is { } cached)
        {
            return cached;
        }
    }

    /// <summary>Writes the whole document (or merges into it). Values: maps, lists, numbers, text, flags, null, date-times, <see cref="FieldValue.ServerTimestamp"/>, records.</summary>
    public Task SetAsync(object data, bool merge = false, CancellationToken ct = default) =>
        WriteAsync(HttpMethod.Put, merge ? "?merge=true" : "", ToMap(data), merge, ct);

    /// <summary>Changes the given fields ("a.b" reaches into maps); fails when the document does not exist.</summary>
    public Task UpdateAsync(IDictionary<string, object?> fields, CancellationToken ct = default) =>
        WriteAsync(HttpMethod.Patch, "", WireValues.EncodeMap((IDictionary)fields), merge: true, ct);

    public Task UpdateAsync(string field, object? value, CancellationToken ct = default) =>
        UpdateAsync(new Dictionary<string, object?> { [field] = value }, ct);

    public async Task DeleteAsync(CancellationToken ct = default)
    {
        await m_db.Channel.SendAsync(HttpMethod.Delete, "/documents/" + DocumentDatabase.Escape(Path), null, ct);
        m_db.Remember(Missing(Path));
    }

    /// <summary>Delivers the current state at once, then every change, on the main thread, until stopped.</summary>
    public ListenerRegistration Listen(Action<DocumentSnapshot> onSnapshot, Action<Exception>? onError = null) =>
        new DocumentListener(m_db, Path, null, docs => onSnapshot(new DocumentSnapshot(this,
            docs.Count == 1 ? docs[0] : Missing(Path), new SnapshotMetadata(false, false))), onError).Start();

    private async Task WriteAsync(HttpMethod method, string query, JObject data, bool merge, CancellationToken ct)
    {
        // Until the server answers, cache reads see the write, with server timestamps still null.
        m_db.TryCached(Path, out var before, out _);
        var local = merge && before["data"] is JObject old ? Merged(old, data) : data;
        m_db.Remember(new JObject { ["path"] = Path, ["id"] = Id, ["exists"] = true, ["data"] = local }, pending: true);
        var body = System.Text.Encoding.UTF8.GetBytes(data.ToString(Newtonsoft.Json.Formatting.None));
        var wire = await m_db.Channel.SendAsync(method, "/documents/" + DocumentDatabase.Escape(Path) + query, body, "application/json", ct);
        m_db.Remember((JObject)wire);
    }

    private static JObject Merged(JObject old, JObject changes)
    {
        var copy = (JObject)old.DeepClone();
        foreach (var p in changes.Properties()) copy[p.Name] = p.Value.DeepClone();
        return copy;
    }

    private DocumentSnapshot? FromCache() =>
        m_db.TryCached(Path, out var wire, out var pending) ? new DocumentSnapshot(this, wire, new SnapshotMetadata(true, pending)) : null;

    internal static JObject Missing(string path) => new() { ["path"] = path, ["id"] = path[(path.LastIndexOf('/') + 1)..], ["exists"] = false };

    private static JObject ToMap(object data) => WireValues.Encode(data) as JObject
                                                ?? throw new ArgumentException("A document's data must be a map or a record.");
}

/// <summary>A query: where-equal filters, order, start-after and limit, evaluated as the emulator's results arrive.</summary>
public class Query
{
    private protected Query(DocumentDatabase db, string collection, IReadOnlyList<(string, object?)> where,
        IReadOnlyList<(string Field, bool Descending)> order, object?[]? startAfter, int? limit, bool startInclusive = false)
    {
        StartInclusive = startInclusive;
        Db = db;
        CollectionPath = collection;
        Where = where;
        Order = order;
        StartAfterValues = startAfter;
        LimitCount = limit;
    }

    internal DocumentDatabase Db { get; }
    public string CollectionPath { get; }
    internal IReadOnlyList<(string Field, object? Value)> Where { get; }
    internal IReadOnlyList<(string Field, bool Descending)> Order { get; }
    internal object?[]? StartAfterValues { get; }
    internal int? LimitCount { get; }

    /// <summary>The cursor's own values are in the results (<see cref="StartAt"/>).</summary>
    internal bool StartInclusive { get; }

    public Query WhereEqualTo(string field, object? value) =>
        new(Db, CollectionPath, [.. Where, (field, value)], Order, StartAfterValues, LimitCount, StartInclusive);

    public Query OrderBy(string field) => new(Db, CollectionPath, Where, [.. Order, (field, false)], StartAfterValues, LimitCount, StartInclusive);
    public Query OrderByDescending(string field) => new(Db, CollectionPath, Where, [.. Order, (field, true)], StartAfterValues, LimitCount, StartInclusive);

    /// <summary>Starts after the given values of the order-by fields, in their order.</summary>
    public Query StartAfter(params object?[] values) => new(Db, CollectionPath, Where, Order, values, LimitCount);

    /// <summary>Starts at the given values of the order-by fields: documents equal to them are included.</summary>
    public Query StartAt(params object?[] values) => new(Db, CollectionPath, Where, Order, values, LimitCount, startInclusive: true);

    public Query Limit(int count) => new(Db, CollectionPath, Where, Order, StartAfterValues, count, StartInclusive);

    public async Task<QuerySnapshot> GetSnapshotAsync(Source source = Source.Default, CancellationToken ct = default)
    {
        if (source == Source.Cache) return FromCache();
        try
        {
            var reply = await Db.Channel.SendAsync(HttpMethod.Post, "/query", new JObject
            {
                ["collection"] = CollectionPath,
                ["where"] = WhereJson(),
            }, ct);
            var docs = reply["documents"]!.Children<JObject>().ToList();
            foreach (var d in docs) Db.Remember(d);
            return Snapshot(docs, false);
        }
        catch (HostedServiceException e) when (e.IsNetworkError && source == Source.Default)
        {
            return FromCache();
        }
    }

    /// <summary>Delivers the current results at once, then the results after every change, on the main thread.</summary>
    public ListenerRegistration Listen(Action<QuerySnapshot> onSnapshot, Action<Exception>? onError = null) =>
        new DocumentListener(Db, CollectionPath, WhereJson(), docs => onSnapshot(Snapshot(docs, false)), onError).Start();

    private QuerySnapshot FromCache() => Snapshot(Db.CachedIn(CollectionPath).Where(d => (bool?)d["exists"] == true && MatchesLocally(d)), true);

    internal JArray WhereJson() => new(Where.Select(w => new JObject { ["field"] = w.Field, ["value"] = WireValues.Encode(w.Value) }));

    private bool MatchesLocally(JObject wire) => Where.All(w =>
        JToken.DeepEquals(Field((JObject?)wire["data"], w.Field) ?? JValue.CreateNull(), WireValues.Encode(w.Value)));

    private QuerySnapshot Snapshot(IEnumerable<JObject> docs, bool fromCache)
    {
        IEnumerable<JObject> list = docs;
        if (Order.Count > 0)
        {
            // Ordering leaves out documents that lack an order field, as the service does.
            list = list.Where(d => Order.All(o => Field((JObject?)d["data"], o.Field) != null)).Order(Comparer<JObject>.Create(CompareDocs));
            if (StartAfterValues is { } after)
            {
                var cursor = after.Select(WireValues.Encode).ToArray();
                list = list.Where(d => CompareToCursor(d, cursor) is var c && (c > 0 || (c == 0 && StartInclusive)));
            }
        }
        if (LimitCount is { } n) list = list.Take(n);
        var metadata = new SnapshotMetadata(fromCache, false);
        return new QuerySnapshot(list.Select(d => new DocumentSnapshot(Db.Document((string)d["path"]!), d, metadata)).ToList(), metadata);
    }

    private int CompareDocs(JObject a, JObject b)
    {
        foreach (var (field, descending) in Order)
        {
            var c = WireValues.Compare(Field((JObject?)a["data"], field), Field((JObject?)b["data"], field));
            if (c != 0) return descending ? -c : c;
        }
        return string.CompareOrdinal((string?)a["path"], (string?)b["path"]);
    }

    private int CompareToCursor(JObject doc, JToken[] cursor)
    {
        for (var i = 0; i < Math.Min(cursor.Length, Order.Count); i++)
        {
            var c = WireValues.Compare(Field((JObject?)doc["data"], Order[i].Field), cursor[i]);
            if (c != 0) return Order[i].Descending ? -c : c;
        }
        return 0;
    }

    internal static JToken? Field(JObject? data, string field)
    {
        JToken? current = data;
        foreach (var name in field.Split('.'))
        {
            current = current is JObject o ? o[name] : null;
            if (current == null) return null;
        }
        return current;
    }
}

/// <summary>A collection by its path ("user_updates_channel/abc/events").</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(DocumentDatabase db, string path) : base(db, path, [], [], null, null)
    {
        if (path.Split('/').Length % 2 != 1) throw new ArgumentException($"'{path}' is not a collection path.");
    }

    public string Id => CollectionPath[(CollectionPath.LastIndexOf('/') + 1)..];
    public DocumentReference Document(string id) => Db.Document(CollectionPath + "/" + id.Trim('/'));

    /// <summary>Adds a document with a new id.</summary>
    public async Task<DocumentReference> AddAsync(object data, CancellationToken ct = default)
    {
        var body = WireValues.Encode(data) as JObject ?? throw new ArgumentException("A document's data must be a map or a record.");
        var wire = (JObject)await Db.Channel.SendAsync(HttpMethod.Post, "/documents/" + DocumentDatabase.Escape(CollectionPath), body, ct);
        Db.Remember(wire);
        return Db.Document((string)wire["path"]!);
    }
}

/// <summary>One document as read: exists, id, data and metadata.</summary>
public sealed class DocumentSnapshot
{
    private readonly JObject? m_data;

    internal DocumentSnapshot(DocumentReference reference, JObject wire, SnapshotMetadata metadata)
    {
        Reference = reference;
        Exists = (bool?)wire["exists"] == true;
        m_data = Exists ? (JObject?)wire["data"] : null;
        Metadata = metadata;
    }

    public DocumentReference Reference { get; }
    public string Id => Reference.Id;
    public bool Exists { get; }
    public SnapshotMetadata Metadata { get; }

    /// <summary>The fields: maps, lists, long, double, string, bool, null and <see cref="Timestamp"/>; a pending server timestamp is null. Empty when the document does not exist.</summary>
    public Dictionary<string, object?> ToDictionary() =>
        m_data == null ? new Dictionary<string, object?>() : (Dictionary<string, object?>)WireValues.Decode(m_data)!;

    /// <summary>The fields read into T by field name (the JSON conventions); timestamps read as UTC date-times.</summary>
    public T? ConvertTo<T>() => m_data == null ? default : WireValues.ConvertTo<T>(m_data);

    public bool ContainsField(string field) => m_data != null && Query.Field(m_data, field) != null;

    /// <summary>One field's value as <see cref="ToDictionary"/> gives it, or null.</summary>
    public object? GetValue(string field) => m_data == null ? null : WireValues.Decode(Query.Field(m_data, field));
}

/// <summary>All documents of a query's result, in order.</summary>
public sealed class QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, SnapshotMetadata metadata) : IEnumerable<DocumentSnapshot>
{
    public IReadOnlyList<DocumentSnapshot> Documents { get; } = documents;
    public SnapshotMetadata Metadata { get; } = metadata;
    public int Count => Documents.Count;

    public IEnumerator<DocumentSnapshot> GetEnumerator() => Documents.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A live listener; <see cref="Stop"/> ends it, after which no callback runs.</summary>
public abstract class ListenerRegistration
{
    public abstract void Stop();
}
