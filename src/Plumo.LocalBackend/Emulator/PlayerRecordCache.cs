using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The players' records ("users/{uid}") kept in memory, so that the sign-in load's many reads of a record do not each
/// go to SQLite. The store keeps it true: every committed change of a record passes through <see cref="Committed"/>,
/// which the writer calls in commit order, and a record read from the database is kept only when no record was
/// committed while it was read (so an older read never replaces a newer commit). Records of players not seen for
/// <see cref="IdleTime"/> are dropped, and at most <see cref="Capacity"/> are kept. Any thread.
/// </summary>
public sealed class PlayerRecordCache(TimeProvider time)
{
    public const int Capacity = 4096;
    public static readonly TimeSpan IdleTime = TimeSpan.FromMinutes(15);

    private const string Collection = "users/";

    private readonly ConcurrentDictionary<string, Slot> m_entries = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<string, string> m_derived = new();
    private readonly object m_fill = new();
    private long m_commits;
    private long m_lastSweep = time.GetUtcNow().UtcTicks;
    private int m_sweeping;

    /// <summary>The stored record (JSON text, the same instance while it is unchanged) with its times.</summary>
    public sealed record Entry(string Data, string CreateTime, string UpdateTime);

    // A kept record and when its player was last seen (ticks of the backend's clock). A commit puts a new slot.
    private sealed class Slot(Entry record, long seen)
    {
        public readonly Entry Record = record;
        public long Seen = seen;
    }

    /// <summary>Whether the document at this path is a player's record, which this cache keeps.</summary>
    public static bool Keeps(string path) =>
        path.StartsWith(Collection, StringComparison.Ordinal) && path.IndexOf('/', Collection.Length) < 0 && path.Length > Collection.Length;

    /// <summary>Records kept now.</summary>
    public int Count => m_entries.Count;

    /// <summary>The record kept at this path, without reading the database or counting as a sighting; null when none is kept.</summary>
    public Entry? Kept(string path) => m_entries.TryGetValue(path, out var kept) ? kept.Record : null;

    /// <summary>
    /// The kept record at this path, or, on a miss, the one <paramref name="read"/> gives (null: none stored), kept
    /// for the next read unless a record was committed meanwhile.
    /// </summary>
    public Entry? Get(string path, Func<string, Entry?> read)
    {
        var now = time.GetUtcNow().UtcTicks;
        if (m_entries.TryGetValue(path, out var kept))
        {
            Volatile.Write(ref kept.Seen, now);
            SweepNow(now, added: false);
            return kept.Record;
        }
        var before = Interlocked.Read(ref m_commits);
        var stored = read(path);
        if (stored == null) return null;
        // A commit while the database was read may be newer than what was read; the next read looks again. The
        // look and the keeping are one step against a commit's.
        lock (m_fill)
        {
            if (m_commits == before) m_entries.TryAdd(path, new Slot(stored, now));
        }
        SweepNow(now, added: true);
        return stored;
    }

    /// <summary>
    /// A committed change of the document at this path: its new data, or null when it was deleted. Called by the
    /// writer in commit order, before the write's caller is answered.
    /// </summary>
    public void Committed(string path, string? data, string? createTime, string updateTime)
    {
        if (!Keeps(path)) return;
        lock (m_fill)
        {
            Interlocked.Increment(ref m_commits);
            // Only a record some read is keeping is replaced; a player nobody reads is not brought in by a write.
            if (data == null || createTime == null) m_entries.TryRemove(path, out _);
            else if (m_entries.ContainsKey(path)) m_entries[path] = new Slot(new Entry(data, createTime, updateTime), time.GetUtcNow().UtcTicks);
        }
    }

    /// <summary>
    /// A text made from a kept record's data (its REST form, say), made once while the record is unchanged:
    /// <paramref name="make"/> must depend on the data alone.
    /// </summary>
    public string Derived(string data, Func<string, string> make) =>
        m_derived.TryGetValue(data, out var made) ? made : m_derived.GetValue(data, d => make(d));

    // Only a read that kept a record can take the count past the bound, so only it counts (counting takes every
    // lock of the dictionary).
    private void SweepNow(long now, bool added)
    {
        var idle = TimeSpan.FromTicks(now - Volatile.Read(ref m_lastSweep));
        if ((idle < IdleTime / 4 && !(added && m_entries.Count > Capacity)) || Interlocked.Exchange(ref m_sweeping, 1) == 1) return;
        try
        {
            Volatile.Write(ref m_lastSweep, now);
            foreach (var (path, entry) in m_entries)
            {
                if (TimeSpan.FromTicks(now - Volatile.Read(ref entry.Seen)) >= IdleTime) m_entries.TryRemove(KeyValuePair.Create(path, entry));
            }
            var over = m_entries.Count - Capacity;
            if (over <= 0) return;
            // Past the bound, the least recently seen quarter goes, so that a sweep is not run on every read.
            foreach (var (path, entry) in m_entries.OrderBy(e => Volatile.Read(ref e.Value.Seen)).Take(over + Capacity / 4).ToList())
            {
                m_entries.TryRemove(KeyValuePair.Create(path, entry));
            }
        }
        finally
        {
            Volatile.Write(ref m_sweeping, 0);
        }
    }
}
