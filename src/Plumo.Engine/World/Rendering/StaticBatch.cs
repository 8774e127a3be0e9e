using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Folds the mesh renderers under a group that never move apart into one renderer per material colour, drawn in one
/// call each; the parts' objects stay (hidden of their renderers), so names and tweens of the group still work.
/// Main thread only.
/// </summary>
public static class StaticBatch
{
    /// <summary>Bakes the active renderers under <paramref name="root"/> into renderers on it; returns how many.</summary>
    public static int Bake(SceneObject root)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Mesh != null && r.Enabled && r.Owner != root)
            .GroupBy(r => (r.CurrentMaterial.Color, r.CurrentMaterial.Glossiness, r.CurrentMaterial.Unlit))
            .ToList();
        var count = 0;
        foreach (var group in groups)
        {
            var parts = group.ToList();
            var holder = new SceneObject("Batch" + count, root);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Combine(parts.Select(r => (r.Mesh!, r.Transform.LocalToWorld * toRoot)), root.Name);
            renderer.Material = parts[0].CurrentMaterial.Clone();
            foreach (var r in parts) r.Enabled = false;
            count++;
        }
        return count;
    }
}
