namespace Plumo.Engine;

/// <summary>Points of the frame at which engine systems (event system, tweens, physics, layout) run.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before starts and updates (pointer events).</summary>
    EarlyUpdate,

    /// <summary>After each fixed update pass (physics step).</summary>
    FixedStep,

    /// <summary>After the components' updates and routines (tweens).</summary>
    AfterUpdate,

    /// <summary>After the late updates, before drawing (layout, camera blends).</summary>
    AfterLateUpdate,
}

/// <summary>An engine subsystem that runs at one point of every frame.</summary>
public interface IEngineSystem
{
    FramePhase Phase { get; }

    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }

    void Run();
}

/// <summary>The registered engine systems. Main thread only.</summary>
public static class EngineSystems
{
    private static readonly List<IEngineSystem> s_systems = new();

    public static void Add(IEngineSystem system)
    {
        if (s_systems.Contains(system)) return;
        s_systems.Add(system);
        s_systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public static void Remove(IEngineSystem system) => s_systems.Remove(system);

    public static bool Contains(IEngineSystem system) => s_systems.Contains(system);

    internal static void Run(FramePhase phase)
    {
        using var snapshot = new Snapshot<IEngineSystem>(s_systems);
        foreach (var s in snapshot.Items)
        {
            if (s.Phase != phase) continue;
            try
            {
                s.Run();
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} failed: {e}");
            }
        }
    }
}
