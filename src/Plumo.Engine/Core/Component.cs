using System.Collections;
using System.Reflection;

namespace Plumo.Engine;

/// <summary>
/// Orders updates: lower values run first (default 0). Put on a component class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="OnCreate"/> once when the object first becomes
/// active, <see cref="OnEnable"/> each time it becomes active and enabled (synchronously, inside the call that
/// caused it), <see cref="Start"/> once before its first update, the per-frame updates while active and enabled,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// Main thread only.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;
    private bool m_created;
    private bool m_isLive; // between OnEnable and OnDisable
    private CancellationTokenSource? m_destroyCts;
    private CancellationTokenSource? m_disableCts;
    private List<Routine>? m_routines;

    public SceneObject Owner { get; private set; } = null!;
    public Transform Transform => Owner.Transform;

    internal bool Started { get; set; }
    internal long EnableSequence { get; private set; }
    internal TypeTraits Traits { get; private set; } = null!;

    /// <summary>True from the moment the component or its object is destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The component's own switch; a disabled component gets no updates.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            MainThread.Assert($"Enabling {GetType().Name} on '{Owner?.Name}'");
            if (m_enabled == value) return;
            m_enabled = value;
            if (Owner == null || !Owner.ActiveInHierarchy || IsDestroyed) return;
            if (value) OnOwnerActivated();
            else GoDormant();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => m_isLive;

    /// <summary>Cancelled when the component (or its object) is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            m_destroyCts ??= new CancellationTokenSource();
            return m_destroyCts.Token;
        }
    }

    /// <summary>Cancelled at the next disable; a fresh token is handed out after each enable.</summary>
    public CancellationToken DisableCancellationToken
    {
        get
        {
            if (!m_isLive) return new CancellationToken(true);
            m_disableCts ??= new CancellationTokenSource();
            return m_disableCts.Token;
        }
    }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after cloning, to copy state that a plain member copy would share.</summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>Starts a timed routine on this component; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (!m_isLive)
        {
            throw new InvalidOperationException(
                $"Routine {RoutineName(body)} on {GetType().Name} of '{Owner.Name}' cannot start: the component is not active and enabled.");
        }
        var routine = new Routine(this, body);
        (m_routines ??= new List<Routine>()).Add(routine);
        Scene.NotifyRoutinesChanged(this);
        routine.Step();
        return routine;
    }

    // An iterator's class is named after its method ("<FadeIn>d__3"): the method is what a reader looks for.
    private static string RoutineName(IEnumerator body)
    {
        var name = body.GetType().Name;
        var end = name.IndexOf('>');
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }

    /// <summary>Stops one routine; a routine that has already ended is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        m_routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (m_routines == null) return;
        foreach (var r in m_routines.ToArray()) r.Stop();
        m_routines.Clear();
    }

    internal bool HasRoutines => m_routines is { Count: > 0 };

    internal void TickRoutines()
    {
        if (m_routines == null) return;
        using var snapshot = new Snapshot<Routine>(m_routines);
        foreach (var r in snapshot.Items)
        {
            if (!m_isLive) return;
            if (r.IsRunning) r.Step();
        }
        m_routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Destroys the component at the end of the frame; <see cref="IsDestroyed"/> is true at once.</summary>
    public void Destroy()
    {
        MainThread.Assert($"Destroying {GetType().Name} on '{Owner.Name}'");
        if (IsDestroyed) return;
        MarkDestroyed();
        Scene.QueueDestroy(this);
    }

    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed;

    // Convenience lookups that read like the scene object's.
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    internal void Bind(SceneObject owner)
    {
        Owner = owner;
        Traits = TypeTraits.Of(GetType());
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        TweenRunner.OnDeactivated(this);
    }

    internal void OnOwnerActivated()
    {
        if (!m_created)
        {
            m_created = true;
            Invoke(OnCreate, nameof(OnCreate));
            if (!Owner.ActiveInHierarchy) return;
        }
        if (!m_enabled || m_isLive || IsDestroyed) return;
        m_isLive = true;
        UI.Canvas.ContentChanged(Owner);
        EnableSequence = Scene.NextSequence();
        Scene.Register(this);
        Invoke(OnEnable, nameof(OnEnable));
    }

    internal void OnOwnerDeactivated()
    {
        if (m_isLive) GoDormant();
    }

    private void GoDormant()
    {
        if (!m_isLive) return;
        m_isLive = false;
        UI.Canvas.ContentChanged(Owner);
        Scene.Unregister(this);
        StopAllRoutines();
        if (m_disableCts != null)
        {
            m_disableCts.Cancel();
            m_disableCts.Dispose();
            m_disableCts = null;
        }
        Invoke(OnDisable, nameof(OnDisable));
        TweenRunner.OnDeactivated(this);
    }

    internal void FinishDestroy()
    {
        GoDormant();
        if (m_created) Invoke(OnDestroy, nameof(OnDestroy));
        if (m_destroyCts != null)
        {
            m_destroyCts.Cancel();
            m_destroyCts.Dispose();
            m_destroyCts = null;
        }
        Owner.RemoveComponent(this);
    }

    internal void RunStart() => Invoke(Start, nameof(Start));
    // The per-frame handlers are called directly: a method-group delegate per call would allocate every frame.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Scene.ReportHandlerError(this, nameof(Update), e); }
    }

    internal void RunFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Scene.ReportHandlerError(this, nameof(FixedUpdate), e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Scene.ReportHandlerError(this, nameof(LateUpdate), e); }
    }

    internal Component CloneForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy.m_created = false;
        copy.m_isLive = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.m_destroyCts = null;
        copy.m_disableCts = null;
        copy.m_routines = null;
        copy.OnCloned(this);
        return copy;
    }

    // One failing handler must not take the frame down with it.
    private void Invoke(Action handler, string what)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Scene.ReportHandlerError(this, what, e);
        }
    }

    /// <summary>Which per-frame handlers a component type overrides, so empty ones are never called.</summary>
    internal sealed class TypeTraits
    {
        private static readonly Dictionary<Type, TypeTraits> s_cache = new();

        public int Order { get; private init; }
        public bool HasUpdate { get; private init; }
        public bool HasFixedUpdate { get; private init; }
        public bool HasLateUpdate { get; private init; }

        public static TypeTraits Of(Type type)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue(type, out var traits)) return traits;
                traits = new TypeTraits
                {
                    Order = type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0,
                    HasUpdate = Overrides(type, nameof(Update)),
                    HasFixedUpdate = Overrides(type, nameof(FixedUpdate)),
                    HasLateUpdate = Overrides(type, nameof(LateUpdate)),
                };
                s_cache[type] = traits;
                return traits;
            }
        }

        private static bool Overrides(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
                ?.DeclaringType != typeof(Component);
    }
}
