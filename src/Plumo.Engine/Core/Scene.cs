namespace Plumo.Engine;

/// <summary>
/// The one loaded scene: its root objects, the live components in update order, pending starts and destroys,
/// and the reload that rebuilds everything not kept across reloads. Main thread only.
/// </summary>
public static class Scene
{
    private static readonly List<SceneObject> s_roots = new();
    private static readonly List<Component> s_live = new();
    private static readonly List<Component> s_pendingStart = new();
    private static readonly HashSet<Component> s_withRoutines = new(ReferenceEqualityComparer.Instance);
    private static readonly List<object> s_pendingDestroy = new();
    private static Component[] s_liveSnapshot = [];
    private static bool s_liveDirty;
    private static bool s_reloadRequested;
    private static long s_sequence;

    /// <summary>Builds the scene's objects; called at start and after every reload.</summary>
    public static Action? Builder { get; set; }

    /// <summary>Raised after a reload has rebuilt the scene.</summary>
    public static event Action? Reloaded;

    /// <summary>Receives exceptions thrown by component handlers (the game routes them to its error sink).</summary>
    public static Action<Component, string, Exception>? HandlerError { get; set; }

    /// <summary>Raised whenever an object is added, moved, reordered or removed.</summary>
    public static event Action? HierarchyChanged;

    public static IReadOnlyList<SceneObject> Roots => s_roots;

    internal static List<SceneObject> RootList => s_roots;

    /// <summary>Number of components currently active and enabled.</summary>
    public static int LiveComponentCount => s_live.Count;

    /// <summary>Asks for a reload at the end of this frame.</summary>
    public static void Reload() => s_reloadRequested = true;

    /// <summary>First component of the type anywhere in the scene, depth first.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        FindAll<T>(includeInactive).FirstOrDefault();

    public static IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        s_roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive));

    /// <summary>A root or descendant found by a slash path from the roots ("App/Canvas").</summary>
    public static SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = s_roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed);
        return root == null || parts.Length == 1 ? root : root.Find(parts[1]);
    }

    /// <summary>Destroys every object at once and forgets all state; for start-up, shutdown and tests.</summary>
    public static void Clear()
    {
        foreach (var root in s_roots.ToArray()) root.DestroyImmediate();
        s_roots.Clear();
        s_live.Clear();
        s_pendingStart.Clear();
        s_pendingDestroy.Clear();
        s_withRoutines.Clear();
        s_liveSnapshot = [];
        s_reloadRequested = false;
    }

    /// <summary>Runs the builder (if any) to create the scene's objects.</summary>
    public static void Build() => Builder?.Invoke();

    internal static long NextSequence() => ++s_sequence;

    internal static void NotifyHierarchyChanged() => HierarchyChanged?.Invoke();

    internal static void Register(Component c)
    {
        s_live.Add(c);
        s_liveDirty = true;
        if (!c.Started && !s_pendingStart.Contains(c)) s_pendingStart.Add(c);
    }

    internal static void Unregister(Component c)
    {
        s_live.Remove(c);
        s_withRoutines.Remove(c);
        s_liveDirty = true;
    }

    internal static void NotifyRoutinesChanged(Component c) => s_withRoutines.Add(c);

    internal static void QueueDestroy(object target) => s_pendingDestroy.Add(target);

    internal static void ReportHandlerError(Component c, string handler, Exception e)
    {
        if (HandlerError != null) HandlerError(c, handler, e);
        else Log.Error($"{c.GetType().Name}.{handler} on '{c.Owner}' failed: {e}");
    }

    private static Component[] LiveInOrder()
    {
        if (s_liveDirty)
        {
            s_liveSnapshot = s_live.OrderBy(c => c.Traits.Order).ThenBy(c => c.EnableSequence).ToArray();
            s_liveDirty = false;
        }
        return s_liveSnapshot;
    }

    internal static void RunStarts()
    {
        // Starts can enable more components; those start in the same pass.
        for (var i = 0; i < s_pendingStart.Count; i++)
        {
            var c = s_pendingStart[i];
            if (c.IsDestroyed) { s_pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue; // starts when enabled again
            s_pendingStart.RemoveAt(i--);
            if (c.Started) continue;
            c.Started = true;
            c.RunStart();
        }
    }

    private static bool Runs(Component c) => c.IsActiveAndEnabled && c.Started && !c.IsDestroyed;

    internal static void RunFixedUpdates()
    {
        foreach (var c in LiveInOrder())
        {
            if (c.Traits.HasFixedUpdate && Runs(c)) c.RunFixedUpdate();
        }
    }

    internal static void RunUpdates()
    {
        foreach (var c in LiveInOrder())
        {
            if (c.Traits.HasUpdate && Runs(c)) c.RunUpdate();
        }
    }

    internal static void RunRoutines()
    {
        if (s_withRoutines.Count == 0) return;
        using var snapshot = new Snapshot<Component>(s_withRoutines);
        foreach (var c in snapshot.Items)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed) c.TickRoutines();
            if (!c.HasRoutines) s_withRoutines.Remove(c);
        }
    }

    internal static void RunLateUpdates()
    {
        foreach (var c in LiveInOrder())
        {
            if (c.Traits.HasLateUpdate && Runs(c)) c.RunLateUpdate();
        }
    }

    /// <summary>Ends the frame: pending destroys, then a requested reload.</summary>
    internal static void EndFrame()
    {
        // Destroy handlers may destroy more; keep going until the queue is empty.
        while (s_pendingDestroy.Count > 0)
        {
            var batch = s_pendingDestroy.ToArray();
            s_pendingDestroy.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject o) o.FinishDestroy();
                else if (target is Component c && c.Owner != null) c.FinishDestroy();
            }
        }
        if (s_reloadRequested)
        {
            s_reloadRequested = false;
            foreach (var root in s_roots.ToArray())
            {
                if (!root.KeptAcrossReloads) root.DestroyImmediate();
            }
            s_pendingStart.RemoveAll(c => c.IsDestroyed);
            Build();
            Reloaded?.Invoke();
        }
    }
}
