namespace Utils.Media;

/// <summary>
/// One asynchronous one-slot lock per key, made free on first use. A lock is dropped only while nobody holds it or
/// waits for it, and the table is changed under one gate, so two callers of one key always share one lock and no
/// caller is handed a lock that was dropped. Waits never block a thread. Callable from any thread.
/// </summary>
internal sealed class KeyedLocks : IDisposable
{
    private readonly object m_gate = new();
    private readonly Dictionary<string, Slot> m_slots;

    public KeyedLocks(IEqualityComparer<string> comparer) => m_slots = new Dictionary<string, Slot>(comparer);

    public int Count
    {
        get { lock (m_gate) return m_slots.Count; }
    }

    public bool IsHeld(string key)
    {
        lock (m_gate) return m_slots.TryGetValue(key, out var slot) && slot.Lock.CurrentCount == 0;
    }

    /// <summary>Waits for the key's lock; dispose the result to release it. A cancelled wait leaves the lock as it was.</summary>
    public async Task<Held> AcquireAsync(string key, CancellationToken cancel)
    {
        Slot slot;
        lock (m_gate)
        {
            if (!m_slots.TryGetValue(key, out slot!)) m_slots[key] = slot = new Slot();
            slot.Users++;
        }
        try
        {
            await slot.Lock.WaitAsync(cancel);
        }
        catch
        {
            lock (m_gate) slot.Users--;
            throw;
        }
        return new Held(this, slot);
    }

    /// <summary>Drops the locks that nobody holds or waits for.</summary>
    public void ReleaseUnused()
    {
        lock (m_gate)
        {
            foreach (var (key, slot) in m_slots.ToArray())
            {
                if (slot.Users > 0) continue;
                m_slots.Remove(key);
                slot.Lock.Dispose();
            }
        }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            foreach (var slot in m_slots.Values) slot.Lock.Dispose();
            m_slots.Clear();
        }
    }

    private void Release(Slot slot)
    {
        lock (m_gate)
        {
            slot.Users--;
            slot.Lock.Release();
        }
    }

    internal sealed class Slot
    {
        public readonly SemaphoreSlim Lock = new(1, 1);
        public int Users;
    }

    /// <summary>A held lock; disposing it releases the lock once.</summary>
    public sealed class Held : IDisposable
    {
        private KeyedLocks? m_owner;
        private readonly Slot m_slot;

        internal Held(KeyedLocks owner, Slot slot)
        {
            m_owner = owner;
            m_slot = slot;
        }

        public void Dispose() => Interlocked.Exchange(ref m_owner, null)?.Release(m_slot);
    }
}
