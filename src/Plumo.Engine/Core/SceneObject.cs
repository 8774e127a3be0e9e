namespace Plumo.Engine;

/// <summary>
/// A node of the scene tree: a name, a transform, an active flag, children and components.
/// Every member must be called on the main thread.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> m_children = new();
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    private bool m_activeInHierarchy;
    private bool m_inScene;
    private CancellationTokenSource? m_destroyCts;

    // Bumped whenever a component or a child is added or removed anywhere, so per-object caches of what a subtree
    // holds (the layout pass's) know when to look again.
    internal static long StructureVersion { get; private set; }

    internal long LayoutCacheVersion = -1;
    internal bool LayoutCacheValue;

    /// <summary>Creates an object with a plain 3D transform, under <paramref name="parent"/> or at the scene root.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(name, new Transform(), parent, attach: true) { }

    private SceneObject(string name, Transform transform, SceneObject? parent, bool attach)
    {
        MainThread.Assert($"Creating scene object '{name}'");
        Name = name;
        Transform = transform;
        transform.Owner = this;
        if (attach) Attach(parent);
    }

    /// <summary>Creates an object whose transform is of type <typeparamref name="TTransform"/> (e.g. a rect transform).</summary>
    public static SceneObject Create<TTransform>(string name, SceneObject? parent = null) where TTransform : Transform, new() =>
        new(name, new TTransform(), parent, attach: true);

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>Layer bit index (0-31) used by ray casts and cameras.</summary>
    public int Layer { get; set; }

    /// <summary>Puts this object and all its descendants, inactive ones included, on <paramref name="layer"/>. Main thread only.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in m_children) child.SetLayerRecursively(layer);
    }

    /// <summary>A free label the game can use to find objects.</summary>
    public string Tag { get; set; } = "";

    public IReadOnlyList<SceneObject> Children => m_children;
    public IReadOnlyList<Component> Components => m_components;

    // The lists themselves, for engine loops that run every frame over many objects without allocating.
    internal List<SceneObject> ChildList => m_children;
    internal List<Component> ComponentList => m_components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active itself, every parent active, in the scene and not destroyed.</summary>
    public bool ActiveInHierarchy => m_activeInHierarchy;

    /// <summary>True from the moment <see cref="Destroy"/> is called, although removal waits for the frame's end.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object survives <see cref="Scene.Reload"/>.</summary>
    public bool KeptAcrossReloads { get; private set; }

    /// <summary>Cancelled when the object is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            m_destroyCts ??= new CancellationTokenSource();
            return m_destroyCts.Token;
        }
    }

    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            MainThread.Assert($"Reordering '{Name}'");
            var list = Siblings;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            UI.Canvas.ContentChanged(this);
            Scene.NotifyHierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    private List<SceneObject> Siblings => Parent?.m_children ?? Scene.RootList;

    /// <summary>Activates or deactivates the object. Enable and disable handlers run before this returns.</summary>
    public void SetActive(bool active)
    {
        MainThread.Assert($"SetActive on '{Name}'");
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        RefreshActivation();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: the scene root), keeping its local values.</summary>
    public void SetParent(SceneObject? parent)
    {
        MainThread.Assert($"Reparenting '{Name}'");
        if (parent == Parent && m_inScene) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }
        Detach();
        Attach(parent);
    }

    /// <summary>Keeps the object (moved to the scene root) across scene reloads.</summary>
    public void KeepAcrossReloads()
    {
        if (Parent != null) SetParent(null);
        KeptAcrossReloads = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component component)
    {
        MainThread.Assert($"Adding {component.GetType().Name} to '{Name}'");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added.");
        component.Bind(this);
        m_components.Add(component);
        StructureVersion++;
        if (m_activeInHierarchy) component.OnOwnerActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        m_components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>First component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_activeInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in m_children.ToArray())
        {
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } c) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Header/Title").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.m_children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Whether <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool IsSelfOrDescendant(SceneObject other)
    {
        for (var o = other; o != null; o = o.Parent)
        {
            if (o == this) return true;
        }
        return false;
    }

    /// <summary>Marks the object and its subtree destroyed now; handlers run and removal happens at the frame's end.</summary>
    public void Destroy()
    {
        MainThread.Assert($"Destroying '{Name}'");
        if (IsDestroyed) return;
        MarkDestroyed();
        Scene.QueueDestroy(this);
    }

    /// <summary>Destroys the object at once; only for shutdown, reloads and tests.</summary>
    public void DestroyImmediate()
    {
        MainThread.Assert($"Destroying '{Name}'");
        if (!IsDestroyed) MarkDestroyed();
        FinishDestroy();
    }

    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    public override string ToString() => Parent == null ? Name : $"{Parent}/{Name}";

    /// <summary>Clones <paramref name="template"/> with its subtree and components under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        MainThread.Assert($"Cloning '{template.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(template, map);
        foreach (var (original, copy) in map)
        {
            if (original is Component && copy is Component c) CloneFixer.Remap(c, map);
        }
        clone.Attach(parent);
        return clone;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = new SceneObject(source.Name, transform, null, attach: false)
        {
            Layer = source.Layer,
            Tag = source.Tag,
            m_activeSelf = source.m_activeSelf,
        };
        transform.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        foreach (var component in source.m_components)
        {
            if (component.IsDestroyed) continue;
            var c = component.CloneForTemplate();
            c.Bind(copy);
            copy.m_components.Add(c);
            map[component] = c;
        }
        foreach (var child in source.m_children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CloneTree(child, map);
            childCopy.Parent = copy;
            childCopy.m_inScene = true;
            copy.m_children.Add(childCopy);
        }
        return copy;
    }

    private void Attach(SceneObject? parent)
    {
        if (parent != null && parent.IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' cannot be placed under destroyed '{parent.Name}'.");
        }
        Parent = parent;
        (parent?.m_children ?? Scene.RootList).Add(this);
        StructureVersion++;
        SetInScene(true);
        UI.Canvas.ContentChanged(this);
        Scene.NotifyHierarchyChanged();
        RefreshActivation();
    }

    private void Detach()
    {
        if (!m_inScene) return;
        UI.Canvas.ContentChanged(Parent);
        Siblings.Remove(this);
        Parent = null;
        m_inScene = false;
        StructureVersion++;
        Scene.NotifyHierarchyChanged();
    }

    private void SetInScene(bool value)
    {
        m_inScene = value;
        foreach (var child in m_children) child.SetInScene(value);
    }

    private void RefreshActivation()
    {
        var shouldBe = m_activeSelf && m_inScene && !IsDestroyed && (Parent == null || Parent.m_activeInHierarchy);
        if (shouldBe == m_activeInHierarchy) return;
        m_activeInHierarchy = shouldBe;
        foreach (var component in m_components.ToArray())
        {
            // A handler may have switched this object again; the later call already did the rest.
            if (m_activeInHierarchy != shouldBe) return;
            if (component.IsDestroyed) continue;
            if (shouldBe) component.OnOwnerActivated();
            else component.OnOwnerDeactivated();
        }
        foreach (var child in m_children.ToArray())
        {
            if (m_activeInHierarchy != shouldBe) return;
            child.RefreshActivation();
        }
        if (!shouldBe) TweenRunner.OnDeactivated(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        TweenRunner.OnDeactivated(this);
        foreach (var c in m_components) c.MarkDestroyed();
        foreach (var child in m_children) child.MarkDestroyed();
    }

    /// <summary>Runs disable and destroy handlers of the subtree (children first) and removes it from the scene.</summary>
    internal void FinishDestroy()
    {
        foreach (var child in m_children.ToArray()) child.FinishDestroy();
        if (m_activeInHierarchy)
        {
            m_activeInHierarchy = false;
            foreach (var c in m_components.ToArray()) c.OnOwnerDeactivated();
            TweenRunner.OnDeactivated(this);
        }
        foreach (var c in m_components.ToArray()) c.FinishDestroy();
        m_components.Clear();
        StructureVersion++;
        if (m_destroyCts != null)
        {
            m_destroyCts.Cancel();
            m_destroyCts.Dispose();
            m_destroyCts = null;
        }
        if (Parent == null || !Parent.IsDestroyed) Detach();
    }

    internal void RemoveComponent(Component component)
    {
        m_components.Remove(component);
        StructureVersion++;
    }
}
