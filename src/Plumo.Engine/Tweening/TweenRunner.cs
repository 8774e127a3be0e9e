namespace Plumo.Engine;

/// <summary>
/// Advances every playing top-level tween once per frame after the updates and routines, and stops tweens whose
/// bound object was disabled or destroyed. Main thread only.
/// </summary>
internal sealed class TweenRunner : IEngineSystem
{
    public static readonly TweenRunner Instance = new();

    private static readonly List<Tween> s_tweens = new();
    private static readonly Dictionary<object, List<Tween>> s_byBinding = new(ReferenceEqualityComparer.Instance);
    private static Tween[] s_snapshot = [];
    private static bool s_dirty;

    public FramePhase Phase => FramePhase.AfterUpdate;
    public int Order => 0;

    public static IReadOnlyList<Tween> Active => s_tweens;

    public static void Add(Tween tween)
    {
        if (!EngineSystems.Contains(Instance)) EngineSystems.Add(Instance);
        s_tweens.Add(tween);
        s_dirty = true;
    }

    public static void Remove(Tween tween)
    {
        if (s_tweens.Remove(tween)) s_dirty = true;
        if (tween.Binding != null) Unbind(tween, tween.Binding);
    }

    public static void Rebind(Tween tween, object? from, object to)
    {
        if (from != null) Unbind(tween, from);
        if (!s_byBinding.TryGetValue(to, out var list)) s_byBinding[to] = list = new List<Tween>();
        list.Add(tween);
    }

    private static void Unbind(Tween tween, object binding)
    {
        if (!s_byBinding.TryGetValue(binding, out var list)) return;
        list.Remove(tween);
        if (list.Count == 0) s_byBinding.Remove(binding);
    }

    /// <summary>Called by the scene when an object or component stops being active; its tweens stop where they are.</summary>
    public static void OnDeactivated(object objectOrComponent)
    {
        if (s_byBinding.Count == 0 || !s_byBinding.TryGetValue(objectOrComponent, out var list)) return;
        foreach (var tween in list.ToArray()) tween.Root.Kill();
    }

    /// <summary>Forgets every tween without running callbacks; a new loop starts clean.</summary>
    public static void Reset()
    {
        s_tweens.Clear();
        s_byBinding.Clear();
        s_snapshot = [];
        s_dirty = false;
        if (!EngineSystems.Contains(Instance)) EngineSystems.Add(Instance);
    }

    public void Run()
    {
        if (s_tweens.Count == 0) return;
        if (s_dirty)
        {
            s_snapshot = s_tweens.ToArray();
            s_dirty = false;
        }
        float gameDt = Time.DeltaTime, realDt = Time.UnscaledDeltaTime;
        foreach (var tween in s_snapshot)
        {
            if (!tween.IsPlaying || tween.Parent != null) continue;
            if (!BindingAlive(tween))
            {
                tween.Kill();
                continue;
            }
            try
            {
                tween.Tick(tween.TimeKind == TimeKind.Real ? realDt : gameDt);
            }
            catch (Exception e)
            {
                // A setter that throws (its target is gone) ends that tween only.
                Log.Error($"Tween of {tween.Target?.ToString() ?? "(no target)"} failed and was killed: {e}");
                tween.Kill();
            }
        }
    }

    private static bool BindingAlive(Tween tween)
    {
        if (!Alive(tween.Binding)) return false;
        return tween is not Sequence s || !s.Contains(t => !Alive(t.Binding));
    }

    private static bool Alive(object? binding) => binding switch
    {
        null => true,
        SceneObject o => !o.IsDestroyed && o.ActiveInHierarchy,
        Component c => !c.IsDestroyed && c.IsActiveAndEnabled,
        _ => true,
    };
}
