using Plumo.Engine;

/// <summary>
/// A base for components of which one should exist: a second one destroys its object when it is created, and the
/// instance is looked up in the scene when none is registered. Main thread only.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : Component
{
    private static T? s_instance;

    public bool isInitialized { get; protected set; }

    public static bool Exists => Component.IsAlive(s_instance);

    public static T? instance
    {
        get
        {
            if (Exists) return s_instance;
            s_instance = Scene.FindFirst<T>();
            if (s_instance == null) Log.Warning($"[SingletonComponent] Returning null instance for component of type {typeof(T)}.");
            return s_instance;
        }
    }

    protected override void OnCreate()
    {
        var mine = GetComponent<T>();
        if (Exists && s_instance != mine)
        {
            Owner.Destroy();
            return;
        }
        s_instance = mine;
    }
}
