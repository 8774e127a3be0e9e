using System.Buffers;

namespace Plumo.Engine;

/// <summary>
/// A copy of a collection to walk while the walk's handlers add to or remove from the original. The copy lives in a
/// pooled array, so walking the engine's lists every frame allocates nothing; dispose it to give the array back.
/// Nested walks of one list each take their own array.
/// </summary>
public readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] m_items;
    private readonly int m_count;

    public Snapshot(ICollection<T> source)
    {
        m_count = source.Count;
        m_items = m_count == 0 ? [] : ArrayPool<T>.Shared.Rent(m_count);
        if (m_count > 0) source.CopyTo(m_items, 0);
    }

    public ReadOnlySpan<T> Items => m_items.AsSpan(0, m_count);

    public void Dispose()
    {
        if (m_count == 0) return;
        Array.Clear(m_items, 0, m_count); // the pool must not keep destroyed objects alive
        ArrayPool<T>.Shared.Return(m_items);
    }
}
