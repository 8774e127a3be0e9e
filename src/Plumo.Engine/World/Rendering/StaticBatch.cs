using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Folds the mesh renderers under a group that never move apart into one renderer per material colour, drawn in one
/// call each and named after the group's first part; the parts' objects stay (hidden of their renderers), so names
/// and tweens of the group still work.
/// Main thread only.
/// </summary>
public static class StaticBatch
{
    /// <summary>Bakes the active renderers under <paramref name="root"/> into renderers on it; returns how many.</summary>
    public static int Bake(SceneObject root)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        // A group is usually put together before its scene wakes: its parts count by their own switches up to the
        // root, not by whether the root is on screen yet.
        var groups = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Mesh != null && r.Enabled && r.Owner != root && ActiveUnder(r.Owner, root))
            .GroupBy(r => (r.CurrentMaterial.Color, r.CurrentMaterial.Glossiness, r.CurrentMaterial.Unlit))
            .ToList();
        var count = 0;
        foreach (var group in groups)
        {
            var parts = group.ToList();
            // Named after its first part, so code that picks parts by name (a recolour) still finds them.
            var holder = new SceneObject(parts[0].Owner.Name, root);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Combine(parts.Select(r => (r.Mesh!, r.Transform.LocalToWorld * toRoot)), root.Name);
            renderer.Material = parts[0].CurrentMaterial.Clone();
            foreach (var r in parts) r.Enabled = false;
            count++;
        }
        return count;
    }

    private static bool ActiveUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null && p != root; p = p.Parent)
        {
            if (!p.ActiveSelf) return false;
        }
        return true;
    }
}
