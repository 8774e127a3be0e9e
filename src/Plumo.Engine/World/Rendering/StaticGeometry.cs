using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Merges the opaque meshes under its object that hold still into one mesh per material, layer and region of the
/// world (so a close-up still leaves out the regions it does not see), drawn in one call each instead of one per
/// part. The parts keep their objects, switches and names; only their drawing moves into the merged mesh. Each frame
/// before drawing, every merged part is checked: one that moved, was recoloured, switched off, destroyed or given
/// another mesh leaves its merged mesh, which is built again without it, and draws on its own; a part added under the
/// object (a new home), or one that left, joins once it has held still for <see cref="SettleFrames"/> frames; one
/// that left <see cref="DeparturesApart"/> times (a walking dog, turning clouds, a tile that lights up on each visit)
/// stays apart, so that merged meshes are not built again and again. Main thread only.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class StaticGeometry : Component
{
    /// <summary>Frames a new or changed part holds still before it joins a merged mesh.</summary>
    public const int SettleFrames = 30;

    /// <summary>The side of the world's square regions merged apart, in world units.</summary>
    public const float RegionSize = 4f;

    /// <summary>A part that left its merged mesh this many times is taken for one that moves, and stays apart.</summary>
    public const int DeparturesApart = 2;

    // Below the 16-bit index limit of a mesh.
    private const int MaxVertices = 60_000;

    private static readonly List<StaticGeometry> s_live = new();

    private readonly Dictionary<MeshRenderer, Part> m_merged = new();
    private readonly Dictionary<MeshRenderer, Part> m_waiting = new();
    private readonly Dictionary<GroupKey, Group> m_groups = new();
    private readonly List<MeshRenderer> m_scratch = new();
    private readonly HashSet<MeshRenderer> m_own = new();
    private readonly Dictionary<MeshRenderer, int> m_departures = new();
    private long m_liveSeen = -1;
    private long m_frameCounted = -1;
    private bool m_built, m_emptied;

    private readonly record struct Look(Vector4 Color, Vector4 Tint, Vector3 Emission, float Gloss, bool Unlit);

    private readonly record struct GroupKey(Look Look, int Layer, int RegionX, int RegionZ, int Chunk);

    private sealed class Part(MeshRenderer renderer, Mesh mesh, Matrix4x4 place, Look look, int layer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public Mesh Mesh = mesh;
        public Matrix4x4 Place = place;
        public Look Look = look;
        public int Layer = layer;
        public GroupKey Key;
        public int StillFrames;
    }

    private sealed class Group
    {
        public readonly List<Part> Parts = new();
        public int Vertices;
        public bool Dirty;
        public SceneObject? Holder;
        public MeshRenderer? Renderer;
    }

    /// <summary>The merging on <paramref name="root"/>, added the first time.</summary>
    public static StaticGeometry Merge(SceneObject root) => root.GetComponent<StaticGeometry>() ?? root.AddComponent<StaticGeometry>();

    /// <summary>Parts drawn through a merged mesh now.</summary>
    public int MergedParts => m_merged.Count;

    /// <summary>The merged meshes drawn now.</summary>
    public int MergedMeshes => m_groups.Count(g => g.Value.Renderer != null);

    /// <summary>Times a merged mesh was built.</summary>
    public int Builds { get; private set; }

    /// <summary>Whether the renderer is drawn through a merged mesh now.</summary>
    public bool Holds(MeshRenderer renderer) => m_merged.ContainsKey(renderer);

    /// <summary>Checks every merging before a frame draws: what changed since the last check is drawn on its own at once.</summary>
    internal static void CheckAll()
    {
        foreach (var s in s_live) s.Refresh(countFrame: false);
    }

    protected override void OnEnable() => s_live.Add(this);

    // Switched off by its own switch, every part draws on its own again, and switched on, all that holds still is
    // merged at once; an object hidden keeps its merged meshes for when it shows again.
    protected override void OnDisable()
    {
        s_live.Remove(this);
        if (!Enabled || IsDestroyed) Unmerge();
    }

    protected override void OnDestroy() => Unmerge();

    private void Unmerge()
    {
        foreach (var r in m_merged.Keys) r.Merged = false;
        m_merged.Clear();
        m_waiting.Clear();
        foreach (var g in m_groups.Values)
        {
            g.Renderer?.Mesh?.ReleaseGpu();
            g.Holder?.Destroy();
        }
        m_groups.Clear();
        m_own.Clear();
        m_departures.Clear();
        m_built = false;
    }

    protected override void LateUpdate() => Refresh(countFrame: true);

    /// <summary>Checks the parts and builds again what changed; counts a frame of stillness once a frame.</summary>
    internal void Refresh(bool countFrame)
    {
        if (!Owner.ActiveInHierarchy) return;
        // A merged part that changed draws on its own from now on, and waits to join again.
        m_scratch.Clear();
        foreach (var (r, part) in m_merged)
        {
            if (!Same(part, r)) m_scratch.Add(r);
        }
        foreach (var r in m_scratch)
        {
            var part = m_merged[r];
            m_merged.Remove(r);
            r.Merged = false;
            Leave(part);
            if (r.IsDestroyed)
            {
                m_departures.Remove(r);
                continue;
            }
            // Each departure builds its merged mesh again: what changes again and again is left apart.
            var departures = m_departures[r] = m_departures.GetValueOrDefault(r) + 1;
            if (Candidate(r) && departures < DeparturesApart) m_waiting[r] = NewPart(r);
        }
        var counting = countFrame && m_frameCounted != Time.FrameCount;
        if (countFrame) m_frameCounted = Time.FrameCount;
        if (m_liveSeen != Renderer.LiveChanges || !m_built)
        {
            m_liveSeen = Renderer.LiveChanges;
            Scan();
        }
        if (counting || !m_built)
        {
            m_scratch.Clear();
            foreach (var (r, part) in m_waiting)
            {
                if (!Candidate(r)) m_scratch.Add(r);
                else if (!Same(part, r))
                {
                    m_waiting[r] = NewPart(r);
                }
                else if (!m_built || ++part.StillFrames >= SettleFrames)
                {
                    m_scratch.Add(r);
                    Join(part);
                }
            }
            foreach (var r in m_scratch) m_waiting.Remove(r);
        }
        m_built = true;
        Build();
    }

    // New renderers under the object wait to join; waiting ones that went away are forgotten.
    private void Scan()
    {
        // The switched-on renderers, not the tree: no walk and nothing allocated, however often renderers switch.
        foreach (var live in Renderer.Live)
        {
            if (live is not MeshRenderer r) continue;
            if (m_merged.ContainsKey(r) || m_waiting.ContainsKey(r) || !Candidate(r)) continue;
            if (m_departures.GetValueOrDefault(r) >= DeparturesApart) continue;
            if (r.Owner.GetComponentInParent<StaticGeometry>() != this) continue; // a merging of its own nearer
            m_waiting[r] = NewPart(r);
        }
    }

    private bool Candidate(MeshRenderer r) =>
        !r.IsDestroyed && r.IsActiveAndEnabled && r.Mesh != null && !r.IsTransparent && !m_own.Contains(r) && Under(r.Owner);

    // Under this object (a part moved elsewhere leaves).
    private bool Under(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == Owner) return true;
        }
        return false;
    }

    private static Look LookOf(MeshRenderer r)
    {
        var m = r.CurrentMaterial;
        var emission = m.EmissionEnabled ? new Vector3(m.EmissionColor.X, m.EmissionColor.Y, m.EmissionColor.Z) : Vector3.Zero;
        return new Look(m.Color, m.Tint, emission, m.Glossiness, m.Unlit);
    }

    private Part NewPart(MeshRenderer r) => new(r, r.Mesh!, PlaceOf(r), LookOf(r), r.Owner.Layer);

    private bool Same(Part part, MeshRenderer r) =>
        Candidate(r) && ReferenceEquals(r.Mesh, part.Mesh) && r.Owner.Layer == part.Layer && LookOf(r) == part.Look &&
        PlaceOf(r) == part.Place;

    // The part's place in the merging object's space, from the local places between them: the same bits wherever
    // the object itself stands.
    private Matrix4x4 PlaceOf(MeshRenderer r)
    {
        var m = Matrix4x4.Identity;
        for (var t = r.Transform; t != Owner.Transform && t != null; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }

    private void Join(Part part)
    {
        var center = part.Mesh.Bounds.Transformed(part.Place).Center;
        var key = new GroupKey(part.Look, part.Layer, (int)MathF.Floor(center.X / RegionSize), (int)MathF.Floor(center.Z / RegionSize), 0);
        Group? group;
        while (m_groups.TryGetValue(key, out group) && group.Vertices + part.Mesh.Vertices.Length > MaxVertices)
        {
            key = key with { Chunk = key.Chunk + 1 };
        }
        if (group == null) m_groups[key] = group = new Group();
        part.Key = key;
        group.Parts.Add(part);
        group.Vertices += part.Mesh.Vertices.Length;
        group.Dirty = true;
        m_merged[part.Renderer] = part;
        part.Renderer.Merged = true;
    }

    private void Leave(Part part)
    {
        if (!m_groups.TryGetValue(part.Key, out var group)) return;
        group.Parts.Remove(part);
        group.Vertices -= part.Mesh.Vertices.Length;
        group.Dirty = true;
    }

    private void Build()
    {
        m_scratch.Clear();
        foreach (var (key, group) in m_groups)
        {
            if (!group.Dirty) continue;
            group.Dirty = false;
            if (group.Parts.Count == 0)
            {
                m_emptied = true;
                if (group.Renderer != null)
                {
                    m_own.Remove(group.Renderer);
                    group.Renderer.Mesh?.ReleaseGpu();
                }
                group.Holder?.Destroy();
                group.Holder = null;
                group.Renderer = null;
                continue;
            }
            if (group.Holder == null)
            {
                group.Holder = new SceneObject("Merged " + group.Parts[0].Renderer.Owner.Name, Owner) { Layer = key.Layer };
                group.Renderer = group.Holder.AddComponent<MeshRenderer>();
                m_own.Add(group.Renderer);
            }
            group.Renderer!.Mesh?.ReleaseGpu();
            group.Renderer.Mesh = Mesh.Combine(group.Parts.Select(p => (p.Mesh, p.Place)).ToList(), group.Holder.Name);
            group.Renderer.Material = group.Parts[0].Renderer.CurrentMaterial.Clone();
            Builds++;
        }
        // Groups left empty are forgotten (their keys come again when a part joins).
        if (!m_emptied) return;
        m_emptied = false;
        foreach (var key in m_groups.Where(g => g.Value.Parts.Count == 0).Select(g => g.Key).ToList()) m_groups.Remove(key);
    }
}
