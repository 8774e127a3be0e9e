using System.Runtime.CompilerServices;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The players' records ("users/{uid}") kept in memory, so that the sign-in load's many reads of a record do not each
/// go to SQLite. The store keeps it true: every committed change of a record passes through <see cref="Committed"/>,
/// which the writer calls in commit order (see <see cref="KeptReads{T}"/> for the rest); a write that says it changed
/// a player (<see cref="Database.WriterConnection.PlayerChanged"/>) drops the player's record too. Any thread.
/// </summary>
public sealed class PlayerRecordCache(TimeProvider time) : IPlayerChanges
{
    public const int Capacity = KeptReads<Entry>.Capacity;
    public static readonly TimeSpan IdleTime = KeptReads<Entry>.IdleTime;

    private const string Collection = "users/";

    private readonly KeptReads<Entry> m_kept = new(time);
    private readonly ConditionalWeakTable<string, string> m_derived = new();

    /// <summary>The stored record (JSON text, the same instance while it is unchanged) with its times.</summary>
    public sealed record Entry(string Data, string CreateTime, string UpdateTime);

    /// <summary>Whether the document at this path is a player's record, which this cache keeps.</summary>
    public static bool Keeps(string path) =>
        path.StartsWith(Collection, StringComparison.Ordinal) && path.IndexOf('/', Collection.Length) < 0 && path.Length > Collection.Length;

    /// <summary>Records kept now.</summary>
    public int Count => m_kept.Count;

    /// <summary>The record kept at this path, without reading the database or counting as a sighting; null when none is kept.</summary>
    public Entry? Kept(string path) => m_kept.Kept(path);

    /// <summary>The kept record at this path, or on a miss the one <paramref name="read"/> gives (null: none stored).</summary>
    public Entry? Get(string path, Func<string, Entry?> read) => m_kept.Get(path, read);

    /// <summary>
    /// A committed change of the document at this path: its new data, or null when it was deleted. Called by the
    /// writer in commit order, before the write's caller is answered.
    /// </summary>
    public void Committed(string path, string? data, string? createTime, string updateTime)
    {
        if (Keeps(path)) m_kept.Committed(path, data == null || createTime == null ? null : new Entry(data, createTime, updateTime));
    }

    /// <summary>A committed write changed the player (null: any player): the kept record goes.</summary>
    public void Changed(string? uid)
    {
        if (uid == null) m_kept.Changed(null);
        else m_kept.Committed(Collection + uid, null);
    }

    /// <summary>
    /// A text made from a kept record's data (its REST form, say), made once while the record is unchanged:
    /// <paramref name="make"/> must depend on the data alone.
    /// </summary>
    public string Derived(string data, Func<string, string> make) =>
        m_derived.TryGetValue(data, out var made) ? made : m_derived.GetValue(data, d => make(d));
}
