using System.Collections;

namespace Plumo.Engine;

/// <summary>
/// Something a routine can yield to wait on. <see cref="Begin"/> is called each time it is yielded, so one
/// instance can be reused.
/// </summary>
public interface IRoutineWait
{
    void Begin();
    bool KeepWaiting { get; }
}

/// <summary>Waits in game time (scaled).</summary>
public sealed class WaitSeconds(float seconds) : IRoutineWait
{
    private double m_end;
    public float Seconds { get; set; } = seconds;
    public void Begin() => m_end = Time.TimeSinceStart + Seconds;
    public bool KeepWaiting => Time.TimeSinceStart < m_end - 1e-9;
}

/// <summary>Waits in real time (unscaled).</summary>
public sealed class WaitRealSeconds(float seconds) : IRoutineWait
{
    private double m_end;
    public float Seconds { get; set; } = seconds;
    public void Begin() => m_end = Time.RealtimeSinceStartup + Seconds;
    public bool KeepWaiting => Time.RealtimeSinceStartup < m_end - 1e-9;
}

/// <summary>Waits until the condition is true, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public void Begin() { }
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition is true, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public void Begin() { }
    public bool KeepWaiting => condition();
}

/// <summary>Waits until a task has finished (in any state).</summary>
public sealed class WaitForTask(Task task) : IRoutineWait
{
    public void Begin() { }
    public bool KeepWaiting => !task.IsCompleted;
}

/// <summary>
/// A timed routine running on a component: an iterator stepped once per frame after the updates. It yields
/// null (next frame), an <see cref="IRoutineWait"/>, a <see cref="Task"/>, another <see cref="Routine"/> or a
/// nested iterator. It stops when its component is disabled or destroyed, or when stopped.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private IRoutineWait? m_wait;
    private Routine? m_waitRoutine;
    private Task? m_waitTask;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        m_stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends, by finishing or by being stopped.</summary>
    public event Action? Ended;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        m_stack.Clear();
        Ended?.Invoke();
    }

    private long m_lastStepFrame = -1;

    internal void Step()
    {
        if (!IsRunning) return;
        // A routine started during this frame already ran to its first yield.
        if (m_lastStepFrame == Time.FrameCount) return;
        m_lastStepFrame = Time.FrameCount;
        if (m_wait is { KeepWaiting: true }) return;
        if (m_waitRoutine is { IsRunning: true }) return;
        if (m_waitTask is { IsCompleted: false }) return;
        m_wait = null;
        m_waitRoutine = null;
        m_waitTask = null;

        while (IsRunning && m_stack.Count > 0)
        {
            var top = m_stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Scene.ReportHandlerError(Owner, "routine", e);
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside
            if (!moved)
            {
                m_stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IRoutineWait wait:
                    wait.Begin();
                    if (!wait.KeepWaiting) continue;
                    m_wait = wait;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    m_waitRoutine = other;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    m_waitTask = task;
                    return;
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        if (IsRunning && m_stack.Count == 0) Stop();
    }
}
