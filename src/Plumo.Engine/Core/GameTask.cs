using System.Runtime.CompilerServices;

namespace Plumo.Engine;

/// <summary>Which clock a wait counts in.</summary>
public enum TimeKind
{
    /// <summary>Scaled game time; stops while the game is paused.</summary>
    Game,

    /// <summary>Unscaled real time.</summary>
    Real,
}

/// <summary>
/// Awaitable waits tied to the frame loop. Every wait completes on the main thread during a frame, and the code
/// after the await resumes on the main thread. A cancelled wait ends with <see cref="OperationCanceledException"/>.
/// </summary>
public static class GameTask
{
    private static readonly List<Waiter> s_frameWaiters = new();
    private static readonly List<Waiter> s_endOfFrameWaiters = new();

    /// <summary>Waits the given seconds of game or real time.</summary>
    public static Task Delay(double seconds, TimeKind kind = TimeKind.Game, CancellationToken token = default)
    {
        if (kind == TimeKind.Game)
        {
            var end = Time.TimeSinceStart + seconds;
            return Add(s_frameWaiters, () => Time.TimeSinceStart >= end - 1e-9, token);
        }
        var realEnd = Time.RealtimeSinceStartup + seconds;
        return Add(s_frameWaiters, () => Time.RealtimeSinceStartup >= realEnd - 1e-9, token);
    }

    /// <summary>Waits the given time span of game or real time.</summary>
    public static Task Delay(TimeSpan span, TimeKind kind = TimeKind.Game, CancellationToken token = default) =>
        Delay(span.TotalSeconds, kind, token);

    /// <summary>Resumes during the next frame.</summary>
    public static Task NextFrame(CancellationToken token = default)
    {
        var frame = Time.FrameCount;
        return Add(s_frameWaiters, () => Time.FrameCount > frame, token);
    }

    /// <summary>Waits the given number of frames.</summary>
    public static Task Frames(int count, CancellationToken token = default)
    {
        var frame = Time.FrameCount + count - 1;
        return Add(s_frameWaiters, () => Time.FrameCount > frame, token);
    }

    /// <summary>Resumes at the end of the current frame, after rendering.</summary>
    public static Task EndOfFrame(CancellationToken token = default) => Add(s_endOfFrameWaiters, () => true, token);

    /// <summary>Resumes once the condition is true; checked once per frame on the main thread.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken token = default) =>
        Add(s_frameWaiters, condition, token);

    /// <summary>Resumes once the condition is false; checked once per frame on the main thread.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken token = default) =>
        Add(s_frameWaiters, () => !condition(), token);

    /// <summary>The index of the first task to finish.</summary>
    public static async Task<int> WhenAny(params Task[] tasks)
    {
        var first = await Task.WhenAny(tasks);
        return Array.IndexOf(tasks, first);
    }

    /// <summary>Continues on the main thread: at once when already there, else at the next pump.</summary>
    public static MainThreadAwaitable SwitchToMainThread() => default;

    /// <summary>Continues on a worker thread with no synchronisation context.</summary>
    public static ThreadPoolAwaitable SwitchToThreadPool() => default;

    /// <summary>Number of waits not yet finished; for tests and diagnostics.</summary>
    public static int PendingCount => s_frameWaiters.Count + s_endOfFrameWaiters.Count;

    internal static void Reset()
    {
        s_frameWaiters.Clear();
        s_endOfFrameWaiters.Clear();
    }

    internal static void TickFrame() => Tick(s_frameWaiters);

    internal static void TickEndOfFrame() => Tick(s_endOfFrameWaiters);

    private static Task Add(List<Waiter> list, Func<bool> done, CancellationToken token)
    {
        MainThread.Assert("Starting a frame wait");
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var waiter = new Waiter(done, token);
        list.Add(waiter);
        return waiter.Source.Task;
    }

    private static void Tick(List<Waiter> list)
    {
        if (list.Count == 0) return;
        foreach (var w in list.ToArray())
        {
            if (w.Source.Task.IsCompleted) { list.Remove(w); continue; }
            bool finished;
            try
            {
                finished = w.Done();
            }
            catch (Exception e)
            {
                list.Remove(w);
                w.Fail(e);
                continue;
            }
            if (finished)
            {
                list.Remove(w);
                w.Complete();
            }
        }
    }

    private sealed class Waiter
    {
        private readonly CancellationTokenRegistration m_registration;

        public Waiter(Func<bool> done, CancellationToken token)
        {
            Done = done;
            if (token.CanBeCanceled)
            {
                m_registration = token.Register(() => Source.TrySetCanceled(token));
            }
        }

        public Func<bool> Done { get; }

        public TaskCompletionSource Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Complete()
        {
            m_registration.Dispose();
            Source.TrySetResult();
        }

        public void Fail(Exception e)
        {
            m_registration.Dispose();
            Source.TrySetException(e);
        }
    }

    public readonly struct MainThreadAwaitable : INotifyCompletion
    {
        public MainThreadAwaitable GetAwaiter() => this;

        public bool IsCompleted =>
            MainThread.IsCurrent && (MainThread.Context == null || SynchronizationContext.Current == MainThread.Context);

        public void OnCompleted(Action continuation)
        {
            var context = MainThread.Context ?? throw new InvalidOperationException("The frame loop is not running.");
            context.Post(_ => continuation(), null);
        }

        public void GetResult() { }
    }

    public readonly struct ThreadPoolAwaitable : INotifyCompletion
    {
        public ThreadPoolAwaitable GetAwaiter() => this;
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) =>
            ThreadPool.UnsafeQueueUserWorkItem(_ => continuation(), null);
        public void GetResult() { }
    }
}
