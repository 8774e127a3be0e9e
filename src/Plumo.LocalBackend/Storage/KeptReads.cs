using System.Collections.Concurrent;

namespace Plumo.LocalBackend.Storage;

/// <summary>Told by the writer, in commit order, that a committed write changed a player's rows.</summary>
public interface IPlayerChanges
{
    /// <summary>The player's rows changed; null: any player's may have.</summary>
    void Changed(string? uid);
}

/// <summary>
/// Reads kept in memory by key (a player, a document path), kept true by the writer: a change committed replaces
/// or drops what is kept, and a value read from the database is kept only when no change was committed while it was
/// read (so an older read never replaces a newer commit). Keys not seen for <see cref="IdleTime"/> are dropped, and
/// at most <see cref="Capacity"/> are kept. Any thread.
/// </summary>
public sealed class KeptReads<T>(TimeProvider time) : IPlayerChanges where T : class
{
    public const int Capacity = 4096;
    public static readonly TimeSpan IdleTime = TimeSpan.FromMinutes(15);

    private readonly ConcurrentDictionary<string, Slot> m_entries = new(StringComparer.Ordinal);
    private readonly object m_fill = new();
    private long m_commits;
    private long m_lastSweep = time.GetUtcNow().UtcTicks;
    private int m_sweeping;

    // A kept value and when its key was last seen (ticks of the backend's clock). A commit puts a new slot.
    private sealed class Slot(T value, long seen)
    {
        public readonly T Value = value;
        public long Seen = seen;
    }

    /// <summary>Values kept now.</summary>
    public int Count => m_entries.Count;

    /// <summary>The value kept for this key, without reading the database or counting as a sighting; null when none is kept.</summary>
    public T? Kept(string key) => m_entries.TryGetValue(key, out var kept) ? kept.Value : null;

    /// <summary>
    /// The value kept for this key, or, on a miss, the one <paramref name="read"/> gives (null: none stored), kept
    /// for the next read unless a change was committed meanwhile.
    /// </summary>
    public T? Get(string key, Func<string, T?> read)
    {
        var now = time.GetUtcNow().UtcTicks;
        if (m_entries.TryGetValue(key, out var kept))
        {
            Volatile.Write(ref kept.Seen, now);
            SweepNow(now, added: false);
            return kept.Value;
        }
        var before = Interlocked.Read(ref m_commits);
        var stored = read(key);
        if (stored == null) return null;
        // A commit while the database was read may be newer than what was read; the next read looks again. The
        // look and the keeping are one step against a commit's.
        lock (m_fill)
        {
            if (m_commits == before) m_entries.TryAdd(key, new Slot(stored, now));
        }
        SweepNow(now, added: true);
        return stored;
    }

    /// <summary>
    /// A committed change: the key's new value (replacing a kept one; a key nobody reads is not brought in), or
    /// with null its value dropped. In commit order, before the write's caller is answered.
    /// </summary>
    public void Committed(string key, T? value)
    {
        lock (m_fill)
        {
            Interlocked.Increment(ref m_commits);
            if (value == null) m_entries.TryRemove(key, out _);
            else if (m_entries.ContainsKey(key)) m_entries[key] = new Slot(value, time.GetUtcNow().UtcTicks);
        }
    }

    /// <summary>A committed write changed the player's rows (null: any player's): what is kept of them goes.</summary>
    public void Changed(string? uid)
    {
        if (uid != null)
        {
            Committed(uid, null);
            return;
        }
        lock (m_fill)
        {
            Interlocked.Increment(ref m_commits);
            m_entries.Clear();
        }
    }

    // Only a read that kept a value can take the count past the bound, so only it counts (counting takes every
    // lock of the dictionary).
    private void SweepNow(long now, bool added)
    {
        var idle = TimeSpan.FromTicks(now - Volatile.Read(ref m_lastSweep));
        if ((idle < IdleTime / 4 && !(added && m_entries.Count > Capacity)) || Interlocked.Exchange(ref m_sweeping, 1) == 1) return;
        try
        {
            Volatile.Write(ref m_lastSweep, now);
            foreach (var (key, slot) in m_entries)
            {
                if (TimeSpan.FromTicks(now - Volatile.Read(ref slot.Seen)) >= IdleTime) m_entries.TryRemove(KeyValuePair.Create(key, slot));
            }
            var over = m_entries.Count - Capacity;
            if (over <= 0) return;
            // Past the bound, the least recently seen quarter goes, so that a sweep is not run on every read.
            foreach (var (key, slot) in m_entries.OrderBy(e => Volatile.Read(ref e.Value.Seen)).Take(over + Capacity / 4).ToList())
            {
                m_entries.TryRemove(KeyValuePair.Create(key, slot));
            }
        }
        finally
        {
            Volatile.Write(ref m_sweeping, 0);
        }
    }
}
