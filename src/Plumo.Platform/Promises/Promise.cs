using Plumo.Engine;

namespace Plumo.Platform.Promises;

public enum PromiseState { Pending, Resolved, Rejected }

/// <summary>
/// A value that arrives later, or an error. It may be settled from any thread; its handlers always run on the main
/// thread (at once when it is settled there, else at the next pump), in the order they were added, so game code
/// can chain on it and touch the scene.
/// </summary>
public sealed class Promise<T>
{
    private readonly object m_gate = new();
    private List<Action>? m_handlers = new();
    private T? m_value;
    private Exception? m_error;

    // Handlers run on the frame loop that made the promise, never on a later one.
    private readonly MainThreadContext? m_context = MainThread.Context;

    public Promise() { }

    /// <summary>Runs <paramref name="executor"/> at once with the resolve and reject functions; a throw rejects.</summary>
    public Promise(Action<Action<T>, Action<Exception>> executor)
    {
        try { executor(Resolve, Reject); }
        catch (Exception e) { TryReject(e); }
    }

    public PromiseState State { get; private set; }

    /// <summary>The value once resolved; throws otherwise.</summary>
    public T Value => State == PromiseState.Resolved ? m_value! : throw new InvalidOperationException($"The promise is {State}.");

    /// <summary>The error once rejected, else null.</summary>
    public Exception? Error => m_error;

    public static Promise<T> Resolved(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var p = new Promise<T>();
        p.Reject(error);
        return p;
    }

    /// <summary>A promise that settles as the task ends (a cancelled task rejects with its cancellation).</summary>
    public static Promise<T> FromTask(Task<T> task)
    {
        var p = new Promise<T>();
        // At once on the finishing thread: a tracked request counts as done only once its promise has settled.
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) p.Resolve(t.Result);
            else if (t.IsCanceled) p.Reject(new TaskCanceledException(t));
            else p.Reject(t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return p;
    }

    /// <summary>Resolves; throws when already settled.</summary>
    public void Resolve(T value)
    {
        if (!TryResolve(value)) throw new InvalidOperationException("The promise is already settled.");
    }

    /// <summary>Rejects; throws when already settled.</summary>
    public void Reject(Exception error)
    {
        if (!TryReject(error)) throw new InvalidOperationException("The promise is already settled.");
    }

    public bool TryResolve(T value) => Settle(PromiseState.Resolved, value, null);

    public bool TryReject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return Settle(PromiseState.Rejected, default, error);
    }

    /// <summary>Adds handlers for both outcomes; they run on the main thread. A handler that throws is logged.</summary>
    public void Done(Action<T>? onResolved, Action<Exception>? onRejected = null) => AddHandler(() =>
    {
        try
        {
            if (State == PromiseState.Resolved) onResolved?.Invoke(m_value!);
            else onRejected?.Invoke(m_error!);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    });

    /// <summary>Runs <paramref name="onResolved"/> with the value; the result resolves with the same value after it.</summary>
    public Promise<T> Then(Action<T> onResolved) => Chain<T>((value, next) =>
    {
        onResolved(value);
        next.Resolve(value);
    });

    /// <summary>Continues with another promise made from the value.</summary>
    public Promise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved) => Chain<TOut>((value, next) =>
        onResolved(value).Done(next.Resolve, next.Reject));

    /// <summary>Maps the value.</summary>
    public Promise<TOut> Map<TOut>(Func<T, TOut> map) => Chain<TOut>((value, next) => next.Resolve(map(value)));

    /// <summary>
    /// Runs <paramref name="onRejected"/> on a rejection. The result settles as this promise did, after the handler,
    /// so later handlers in the chain still see the outcome.
    /// </summary>
    public Promise<T> Catch(Action<Exception> onRejected)
    {
        var next = new Promise<T>();
        Done(next.Resolve, error =>
        {
            try { onRejected(error); }
            catch (Exception e) { next.Reject(e); return; }
            next.Reject(error);
        });
        return next;
    }

    /// <summary>Turns a rejection into a value.</summary>
    public Promise<T> Recover(Func<Exception, T> recover)
    {
        var next = new Promise<T>();
        Done(next.Resolve, error =>
        {
            try { next.Resolve(recover(error)); }
            catch (Exception e) { next.Reject(e); }
        });
        return next;
    }

    /// <summary>Runs <paramref name="always"/> after either outcome; the result settles as this promise did.</summary>
    public Promise<T> Finally(Action always)
    {
        var next = new Promise<T>();
        Done(value =>
        {
            always();
            next.Resolve(value);
        }, error =>
        {
            always();
            next.Reject(error);
        });
        return next;
    }

    /// <summary>A task that completes as the promise settles, on the main thread's pump.</summary>
    public Task<T> AsTask()
    {
        var source = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Done(v => source.TrySetResult(v), e =>
        {
            if (e is OperationCanceledException oce) source.TrySetCanceled(oce.CancellationToken);
            else source.TrySetException(e);
        });
        return source.Task;
    }

    private Promise<TOut> Chain<TOut>(Action<T, Promise<TOut>> onResolved)
    {
        var next = new Promise<TOut>();
        Done(value =>
        {
            try { onResolved(value, next); }
            catch (Exception e) { next.TryReject(e); }
        }, error => next.Reject(error));
        return next;
    }

    private void AddHandler(Action handler)
    {
        lock (m_gate)
        {
            if (m_handlers != null)
            {
                m_handlers.Add(handler);
                return;
            }
        }
        MainThread.PostTo(m_context, handler);
    }

    private bool Settle(PromiseState state, T? value, Exception? error)
    {
        List<Action> handlers;
        lock (m_gate)
        {
            if (m_handlers == null) return false;
            m_value = value;
            m_error = error;
            State = state;
            handlers = m_handlers;
            m_handlers = null;
        }
        if (handlers.Count > 0)
        {
            MainThread.PostTo(m_context, () =>
            {
                foreach (var h in handlers) h();
            });
        }
        return true;
    }
}
