using System.Collections.Concurrent;

namespace Plumo.Engine;

/// <summary>
/// The synchronisation context of the frame loop. Posted work runs when the loop pumps it, so every awaited
/// continuation resumes on the main thread. Callable from any thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    // Bounds one pump so that a continuation that keeps re-posting itself cannot freeze the frame.
    private const int MaxItemsPerPump = 10_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> m_queue = new();

    /// <summary>Called with any exception a posted item throws; the pump goes on with the next item.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    public int Pending => m_queue.Count;

    /// <summary>How many posted items have run so far (a measurement of steady frames knows a posted one ran).</summary>
    public long ItemsRun { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => m_queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued work on the calling (main) thread. Returns how many items ran.</summary>
    public int Pump()
    {
        var ran = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (ran < MaxItemsPerPump && m_queue.TryDequeue(out var item))
            {
                ran++;
                ItemsRun++;
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    if (UnhandledException != null) UnhandledException(e);
                    else Log.Exception(e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        return ran;
    }
}
