using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Something a camera draws in the world: meshes, particles, lines. Drawn while active and enabled, by the cameras
/// whose culling mask holds the object's layer. Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> s_live = new();

    /// <summary>Renderers that are active and enabled, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> Live => s_live;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The world-space box around every pixel this renderer may draw (a particle's disc reaches past its centre).</summary>
    internal virtual Bounds DrawnBounds => Bounds;

    /// <summary>Drawn after the opaque renderers, farthest first.</summary>
    internal virtual bool IsTransparent => false;

    /// <summary>Whether this renderer draws the stored world state (not the UI overlay).</summary>
    internal virtual bool InWorld => true;

    /// <summary>Counts renderers switched on and off: a change of what may draw.</summary>
    internal static long LiveChanges { get; private set; }

    /// <summary>When the renderer was last switched on: the order renderers alike in size are drawn in.</summary>
    internal long EnableOrder { get; private set; }

    protected override void OnEnable()
    {
        s_live.Add(this);
        LiveChanges++;
        EnableOrder = LiveChanges;
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        LiveChanges++;
    }

    internal abstract void Draw(WorldDrawContext context);

    /// <summary>
    /// The box around every active renderer of <paramref name="root"/> and, when asked, its descendants; null when
    /// there is none (centring tutorial items, framing a model).
    /// </summary>
    public static Bounds? BoundsOf(SceneObject root, bool includeChildren = true)
    {
        Bounds? total = null;
        var renderers = includeChildren ? root.GetComponentsInChildren<Renderer>() : root.GetComponents<Renderer>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !r.InWorld) continue;
            var b = r.Bounds;
            total = total is { } t ? t.Encapsulate(b) : b;
        }
        return total;
    }
}

/// <summary>Draws one mesh with one material; inside a <see cref="Model"/> the material is one of the model's slots.</summary>
public sealed class MeshRenderer : Renderer
{
    private Model? m_model;
    private int m_slot = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The renderer's own material, used when it draws no model slot.</summary>
    public Material Material { get; set; } = new(1, 1, 1);

    /// <summary>The model whose slot this renderer draws, and which slot.</summary>
    public void UseSlot(Model model, int slot)
    {
        m_model = model;
        m_slot = slot;
    }

    public int Slot => m_slot;

    /// <summary>Drawn as part of a merged mesh (see <see cref="StaticGeometry"/>), not on its own.</summary>
    internal bool Merged { get; set; }

    /// <summary>The material drawn now: the model's slot or the renderer's own.</summary>
    public Material CurrentMaterial => m_model != null && m_slot >= 0 ? m_model.GetSlot(m_slot) : Material;

    public override Bounds Bounds =>
        Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal override bool IsTransparent => CurrentMaterial.IsTransparent;

    protected override void OnCloned(Component original) => Material = ((MeshRenderer)original).Material.Clone();

    internal override void Draw(WorldDrawContext context)
    {
        if (Mesh != null) context.DrawMesh(Mesh, CurrentMaterial, Transform.LocalToWorld);
    }
}
