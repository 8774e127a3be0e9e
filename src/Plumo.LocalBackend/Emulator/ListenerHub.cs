using System.Threading.Channels;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// One committed change of a document; <see cref="Data"/> is null for a delete. A <see cref="Position"/> change
/// carries no document: it tells an idle stream the newest change number, so its client can resume from there.
/// </summary>
public sealed record DocumentChange(long Seq, string Path, string Parent, string? Data, string UpdateTime, bool Position = false);

/// <summary>
/// Hands committed changes to the open listener streams, in commit order, and knows how far each stream has got, so
/// that the change log keeps only what some listener may still replay: the lowest number any open stream has sent,
/// and, for <see cref="HoldDropped"/>, the number of a stream that went away (a quick reconnect resumes from it).
/// Tests can drop every stream and hold new ones back, to show that a reconnect resumes without losing a change.
/// </summary>
public sealed class ListenerHub(TimeProvider time)
{
    /// <summary>How long a dropped stream's number keeps its rows.</summary>
    public static readonly TimeSpan HoldDropped = TimeSpan.FromSeconds(60);

    /// <summary>Every this many changes, idle streams are told the newest number and the log is pruned.</summary>
    public const int PruneEvery = 256;

    private readonly object m_gate = new();
    private readonly List<Subscription> m_subscriptions = new();
    private readonly List<(long Seq, DateTimeOffset Until)> m_held = new();
    private long m_lastIssued;
    private int m_sincePrune;

    /// <summary>While true, new listener streams are refused with 503 (the client retries).</summary>
    internal volatile bool RefuseNew;

    public int Open
    {
        get { lock (m_gate) return m_subscriptions.Count; }
    }

    /// <summary>
    /// A new stream. One that resumes after <paramref name="from"/> keeps the rows after it; a new one (none) needs
    /// nothing older than now, since it starts from a snapshot.
    /// </summary>
    public Subscription Subscribe(Func<DocumentChange, bool> filter, long? from = null)
    {
        lock (m_gate)
        {
            var s = new Subscription(this, filter, from ?? m_lastIssued);
            m_subscriptions.Add(s);
            return s;
        }
    }

    /// <summary>The number the store issued last before this run; set once, at the store's start.</summary>
    internal void Seed(long lastIssued)
    {
        lock (m_gate) m_lastIssued = Math.Max(m_lastIssued, lastIssued);
    }

    /// <summary>
    /// Called by the store inside its write lock, so every stream sees changes in sequence order. True when the log
    /// is due a pruning (<see cref="PruneFloor"/>); idle streams have then been handed the newest number.
    /// </summary>
    internal bool Publish(DocumentChange change)
    {
        lock (m_gate)
        {
            m_lastIssued = change.Seq;
            foreach (var s in m_subscriptions)
            {
                if (s.Filter(change)) s.Channel.Writer.TryWrite(change);
            }
            if (++m_sincePrune < PruneEvery) return false;
            m_sincePrune = 0;
            var position = change with { Position = true, Data = null };
            foreach (var s in m_subscriptions) s.Channel.Writer.TryWrite(position);
            return true;
        }
    }

    /// <summary>Rows up to this number have been sent to every open stream and are held for no dropped one.</summary>
    internal long PruneFloor()
    {
        lock (m_gate)
        {
            var now = time.GetUtcNow();
            m_held.RemoveAll(h => h.Until <= now);
            var floor = m_lastIssued;
            foreach (var s in m_subscriptions) floor = Math.Min(floor, s.Sent);
            foreach (var h in m_held) floor = Math.Min(floor, h.Seq);
            return floor;
        }
    }

    /// <summary>Breaks every open stream.</summary>
    internal void DropAll()
    {
        lock (m_gate)
        {
            foreach (var s in m_subscriptions) s.Channel.Writer.TryComplete(new OperationCanceledException("dropped"));
        }
    }

    internal void CloseAll() => DropAll();

    private void Remove(Subscription s)
    {
        lock (m_gate)
        {
            if (m_subscriptions.Remove(s)) m_held.Add((s.Sent, time.GetUtcNow() + HoldDropped));
        }
    }

    public sealed class Subscription : IDisposable
    {
        private readonly ListenerHub m_hub;
        private long m_sent;

        internal Subscription(ListenerHub hub, Func<DocumentChange, bool> filter, long from)
        {
            m_hub = hub;
            Filter = filter;
            m_sent = from;
        }

        internal Func<DocumentChange, bool> Filter { get; }
        public Channel<DocumentChange> Channel { get; } = System.Threading.Channels.Channel.CreateUnbounded<DocumentChange>();

        /// <summary>The number of the last change (or position) written to this stream.</summary>
        public long Sent
        {
            get => Interlocked.Read(ref m_sent);
            set => Interlocked.Exchange(ref m_sent, value);
        }

        public void Dispose() => m_hub.Remove(this);
    }
}
