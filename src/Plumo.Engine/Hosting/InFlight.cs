namespace Plumo.Engine;

/// <summary>
/// Work on other threads that the frame loop will hear back from: requests on the wire, a listener's first
/// snapshot, a photo being fetched and decoded. The headless host waits in real time only while some of it is
/// pending, and steps frames at full speed otherwise. Process-wide; any thread.
/// </summary>
public static class InFlight
{
    private static readonly object s_gate = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<long, (string What, Counter? Loop)> s_work = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MainThreadContext, Counter> s_perLoop = new();
    private static long s_ids;
    private static int s_count;
    private static int s_waiters;
    private static long s_changes;

    /// <summary>How many tracked pieces of work have not finished yet, of any frame loop.</summary>
    public static int Count => Volatile.Read(ref s_count);

    /// <summary>
    /// Whether work started under <paramref name="loop"/> (the main thread's context when it began) is still in
    /// flight. Work of an earlier loop never reports to this one, so it is not waited for.
    /// </summary>
    public static bool Any(MainThreadContext loop) =>
        Count > 0 && s_perLoop.TryGetValue(loop, out var counter) && Volatile.Read(ref counter.Value) > 0;

    /// <summary>
    /// What of <paramref name="loop"/>'s work is in flight now, for a test's failure message. Work of an earlier loop
    /// is only counted: its replies were posted to a loop that no longer runs, so it never ends and is not waited for.
    /// </summary>
    public static string Describe(MainThreadContext loop)
    {
        var all = s_work.Values;
        var counter = s_perLoop.TryGetValue(loop, out var c) ? c : null;
        var mine = all.Where(w => counter != null && w.Loop == counter).Select(w => w.What).Order(StringComparer.Ordinal).ToList();
        var text = mine.Count == 0 ? "nothing in flight" : "in flight: " + string.Join(", ", mine);
        var earlier = all.Count - mine.Count;
        return earlier == 0 ? text : $"{text}; {earlier} left by earlier loops";
    }

    /// <summary>
    /// Counts a piece of work until the returned handle is disposed (once; a second dispose does nothing). Prefer
    /// <see cref="Track{T}"/> for a task: it lets go only after the task's awaiters have been handed its outcome.
    /// </summary>
    public static IDisposable Begin(string what) => new Handle(Start(what));

    /// <summary>
    /// Counts <paramref name="work"/> until it ends, and returns a task that ends with it. The count drops only after
    /// the returned task's continuations have run or been posted to the main thread, so there is no moment at which
    /// a reply is neither in flight nor pending on the frame loop.
    /// </summary>
    public static Task<T> Track<T>(Task<T> work, string what)
    {
        if (work.IsCompleted) return work;
        var id = Start(what);
        var relay = new TaskCompletionSource<T>();
        work.ContinueWith((t, state) =>
        {
            var r = (TaskCompletionSource<T>)state!;
            try
            {
                if (t.IsCanceled) r.TrySetCanceled(CancellationOf(t));
                else if (t.IsFaulted) r.TrySetException(t.Exception!.InnerExceptions);
                else r.TrySetResult(t.Result);
            }
            finally
            {
                End(id);
            }
        }, relay, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return relay.Task;
    }

    /// <inheritdoc cref="Track{T}"/>
    public static Task Track(Task work, string what)
    {
        if (work.IsCompleted) return work;
        return Track(work.ContinueWith(static t =>
        {
            t.GetAwaiter().GetResult();
            return true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default), what);
    }

    // Wakes WaitForNews: some work ended. Cheap when nobody waits.
    private static void Notify()
    {
        Interlocked.Increment(ref s_changes);
        if (Volatile.Read(ref s_waiters) == 0) return;
        lock (s_gate) Monitor.PulseAll(s_gate);
    }

    /// <summary>
    /// Blocks the calling thread until some tracked work ends or <paramref name="limit"/> has passed. Returns whether
    /// it was woken.
    /// </summary>
    public static bool WaitForNews(TimeSpan limit)
    {
        var seen = Interlocked.Read(ref s_changes);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (s_gate)
        {
            Interlocked.Increment(ref s_waiters);
            try
            {
                while (Interlocked.Read(ref s_changes) == seen)
                {
                    var left = limit - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(s_gate, left);
                }
                return true;
            }
            finally
            {
                Interlocked.Decrement(ref s_waiters);
            }
        }
    }

    private static long Start(string what)
    {
        var id = Interlocked.Increment(ref s_ids);
        var loop = MainThread.Context is { } context ? s_perLoop.GetValue(context, static _ => new Counter()) : null;
        if (loop != null) Interlocked.Increment(ref loop.Value);
        s_work[id] = (what, loop);
        Interlocked.Increment(ref s_count);
        return id;
    }

    private static void End(long id)
    {
        if (!s_work.TryRemove(id, out var work)) throw new InvalidOperationException("In-flight work ended twice.");
        if (work.Loop != null) Interlocked.Decrement(ref work.Loop.Value);
        Interlocked.Decrement(ref s_count);
        Notify();
    }

    private static CancellationToken CancellationOf(Task t)
    {
        try
        {
            t.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException e)
        {
            return e.CancellationToken;
        }
        return CancellationToken.None;
    }

    private sealed class Counter
    {
        public int Value;
    }

    private sealed class Handle(long id) : IDisposable
    {
        private int m_done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref m_done, 1) == 0) End(id);
        }
    }
}
