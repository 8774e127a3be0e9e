namespace Plumo.Engine;

/// <summary>Finds and stops running tweens by what they animate. Main thread only.</summary>
public static class Tweens
{
    /// <summary>Top-level tweens that are still running or waiting.</summary>
    public static int ActiveCount => TweenRunner.Active.Count;

    /// <summary>
    /// The running top-level tweens of <paramref name="target"/>: those whose target it is, sequences holding such a
    /// tween, and, for a scene object, tweens of its transform or components.
    /// </summary>
    public static IReadOnlyList<Tween> Of(object target)
    {
        MainThread.Assert("Finding tweens");
        return TweenRunner.Active.Where(t => !t.IsKilled && Matches(t, target)).ToList();
    }

    public static bool IsTweening(object target) => TweenRunner.Active.Any(t => !t.IsKilled && Matches(t, target));

    /// <summary>Kills every tween of <paramref name="target"/> (see <see cref="Of"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var found = Of(target);
        foreach (var t in found) t.Kill(complete);
        return found.Count;
    }

    /// <summary>Sends every tween of <paramref name="target"/> to its end.</summary>
    public static int Complete(object target) => Kill(target, complete: true);

    public static void KillAll(bool complete = false)
    {
        MainThread.Assert("Killing tweens");
        foreach (var t in TweenRunner.Active.ToArray()) t.Kill(complete);
    }

    private static bool Matches(Tween tween, object target) =>
        IsOf(tween, target) || (tween is Sequence s && s.Contains(t => IsOf(t, target)));

    private static bool IsOf(Tween tween, object target)
    {
        if (ReferenceEquals(tween.Target, target)) return true;
        if (target is not SceneObject o) return false;
        return tween.Target switch
        {
            Transform tr => tr.Owner == o,
            Component c => c.Owner == o,
            _ => false,
        };
    }
}
