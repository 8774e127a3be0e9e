using System.Collections;
using Plumo.Engine;

/// <summary>
/// Calls scheduled by name on a component, after a wait in game time: a name has at most one call pending, so
/// scheduling it again replaces the first, and it is cancelled by the same name. Every pending call is dropped when
/// the component is disabled or destroyed; a component that is not running schedules nothing. Main thread only.
/// </summary>
public sealed class DelayedCalls(Component owner)
{
    private readonly Dictionary<string, Routine> m_pending = new(StringComparer.Ordinal);

    /// <summary>Runs <paramref name="action"/> <paramref name="seconds"/> from now (a wait of 0 or less: the next frame).</summary>
    public void Schedule(string name, float seconds, Action action)
    {
        Cancel(name);
        if (!owner.IsActiveAndEnabled) return;
        m_pending[name] = owner.StartRoutine(Call(name, seconds, action));
    }

    public void Cancel(string name)
    {
        if (!m_pending.Remove(name, out var routine)) return;
        owner.StopRoutine(routine);
    }

    public bool IsPending(string name) => m_pending.TryGetValue(name, out var routine) && routine.IsRunning;

    private IEnumerator Call(string name, float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitSeconds(seconds);
        else yield return null;
        m_pending.Remove(name);
        action();
    }
}
