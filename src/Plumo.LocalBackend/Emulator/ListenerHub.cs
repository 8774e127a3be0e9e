using System.Threading.Channels;

namespace Plumo.LocalBackend.Emulator;

/// <summary>One committed change of a document; <see cref="Data"/> is null for a delete.</summary>
public sealed record DocumentChange(long Seq, string Path, string Parent, string? Data, string UpdateTime);

/// <summary>
/// Hands committed changes to the open listener streams, in commit order. Tests can drop every stream and hold
/// new ones back, to show that a reconnect resumes without losing a change.
/// </summary>
public sealed class ListenerHub
{
    private readonly object m_gate = new();
    private readonly List<Subscription> m_subscriptions = new();

    /// <summary>While true, new listener streams are refused with 503 (the client retries).</summary>
    internal volatile bool RefuseNew;

    public int Open
    {
        get { lock (m_gate) return m_subscriptions.Count; }
    }

    public Subscription Subscribe(Func<DocumentChange, bool> filter)
    {
        var s = new Subscription(this, filter);
        lock (m_gate) m_subscriptions.Add(s);
        return s;
    }

    /// <summary>Called by the store inside its write lock, so every stream sees changes in sequence order.</summary>
    internal void Publish(DocumentChange change)
    {
        lock (m_gate)
        {
            foreach (var s in m_subscriptions)
            {
                if (s.Filter(change)) s.Channel.Writer.TryWrite(change);
            }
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
        lock (m_gate) m_subscriptions.Remove(s);
    }

    public sealed class Subscription : IDisposable
    {
        private readonly ListenerHub m_hub;

        internal Subscription(ListenerHub hub, Func<DocumentChange, bool> filter)
        {
            m_hub = hub;
            Filter = filter;
        }

        internal Func<DocumentChange, bool> Filter { get; }
        public Channel<DocumentChange> Channel { get; } = System.Threading.Channels.Channel.CreateUnbounded<DocumentChange>();

        public void Dispose() => m_hub.Remove(this);
    }
}
