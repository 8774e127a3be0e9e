using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// A model made of named parts (child objects, some with a mesh) that share colour slots: recolouring a slot
/// recolours every part drawn with it. Slots may share one material, so that e.g. a head follows the body colour
/// until it is given its own. Each copy of a model owns its materials. Main thread only.
/// </summary>
public sealed class Model : Component
{
    private List<SceneObject> m_parts = new();
    private Material[] m_slots = [];
    private string[] m_slotNames = [];

    public int SlotCount => m_slots.Length;

    /// <summary>Every named part, in the order they were built.</summary>
    public IReadOnlyList<SceneObject> Parts => m_parts;

    /// <summary>The part with this name, or null.</summary>
    public SceneObject? Part(string name)
    {
        foreach (var p in m_parts)
        {
            if (p.Name == name && !p.IsDestroyed) return p;
        }
        return null;
    }

    public Material GetSlot(int index) => m_slots[index];

    public string SlotName(int index) => m_slotNames[index];

    /// <summary>The index of a slot by name, or -1.</summary>
    public int SlotIndex(string name) => Array.IndexOf(m_slotNames, name);

    /// <summary>Sets the slot's colour; slots sharing its material change with it.</summary>
    public void SetSlotColor(int index, Vector4 color) => m_slots[index].Color = color;

    /// <summary>Gives the slot a material of its own (or another slot's), ending any sharing.</summary>
    public void SetSlotMaterial(int index, Material material) => m_slots[index] = material;

    /// <summary>Gives the slot its own copy of its current material, so it can be coloured apart.</summary>
    public Material Detach(int index) => m_slots[index] = m_slots[index].Clone();

    public bool SharesMaterial(int a, int b) => ReferenceEquals(m_slots[a], m_slots[b]);

    internal void Init(string[] slotNames, Material[] slots, List<SceneObject> parts)
    {
        m_slotNames = slotNames;
        m_slots = slots;
        m_parts = parts;
    }

    protected override void OnCloned(Component original)
    {
        // Copies keep the original's sharing between slots but none of its material instances.
        var map = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        m_slots = m_slots.Select(m => map.TryGetValue(m, out var c) ? c : map[m] = m.Clone()).ToArray();
    }
}

/// <summary>Builds a <see cref="Model"/>: declare slots, then parts placed under the root or under other parts.</summary>
public sealed class ModelBuilder
{
    private readonly string m_name;
    private readonly List<(string Name, Material Material)> m_slots = new();
    private readonly List<PartSpec> m_parts = new();

    public ModelBuilder(string name) => m_name = name;

    /// <summary>Adds a slot with its own material; returns its index.</summary>
    public int AddSlot(string name, Vector4 color, float glossiness = 0.25f)
    {
        m_slots.Add((name, new Material(color, name) { Glossiness = glossiness }));
        return m_slots.Count - 1;
    }

    /// <summary>Adds a slot at <paramref name="index"/> (earlier gaps get hidden placeholder slots).</summary>
    public int AddSlotAt(int index, string name, Vector4 color, float glossiness = 0.25f)
    {
        while (m_slots.Count < index) m_slots.Add(($"Unused{m_slots.Count}", new Material(1, 1, 1)));
        if (m_slots.Count > index) throw new InvalidOperationException($"Slot {index} already exists.");
        return AddSlot(name, color, glossiness);
    }

    /// <summary>Adds a slot that shares another slot's material until it is given its own.</summary>
    public int AddSharedSlot(string name, int sharesWith)
    {
        m_slots.Add((name, m_slots[sharesWith].Material));
        return m_slots.Count - 1;
    }

    /// <summary>
    /// Adds a part. <paramref name="parent"/> names an earlier part (null: the root); a part without a mesh is a
    /// pivot that animation can turn. Euler angles are in degrees.
    /// </summary>
    public ModelBuilder Part(string name, string? parent, Mesh? mesh, int slot, Vector3 position,
        Vector3 euler = default, Vector3? scale = null)
    {
        if (parent != null && m_parts.All(p => p.Name != parent))
        {
            throw new InvalidOperationException($"Part '{name}' names unknown parent '{parent}'.");
        }
        m_parts.Add(new PartSpec(name, parent, mesh, slot, position, euler, scale ?? Vector3.One));
        return this;
    }

    public bool HasPart(string name) => m_parts.Any(p => p.Name == name);

    /// <summary>Creates the model's objects under <paramref name="parent"/>; returns the root with its <see cref="Model"/>.</summary>
    public SceneObject Build(SceneObject? parent = null)
    {
        var root = new SceneObject(m_name, parent);
        var model = root.AddComponent<Model>();
        var objects = new Dictionary<string, SceneObject>();
        var parts = new List<SceneObject>();
        // Each build owns its materials; slots that share keep sharing.
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        var slots = m_slots.Select(s => copies.TryGetValue(s.Material, out var c) ? c : copies[s.Material] = s.Material.Clone()).ToArray();
        foreach (var spec in m_parts)
        {
            var o = new SceneObject(spec.Name, spec.Parent == null ? root : objects[spec.Parent]);
            o.Transform.LocalPosition = spec.Position;
            o.Transform.LocalEulerAngles = spec.Euler;
            o.Transform.LocalScale = spec.Scale;
            if (spec.Mesh != null)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = spec.Mesh;
                r.UseSlot(model, spec.Slot);
            }
            objects[spec.Name] = o;
            parts.Add(o);
        }
        model.Init(m_slots.Select(s => s.Name).ToArray(), slots, parts);
        return root;
    }

    private sealed record PartSpec(string Name, string? Parent, Mesh? Mesh, int Slot, Vector3 Position, Vector3 Euler, Vector3 Scale);
}
