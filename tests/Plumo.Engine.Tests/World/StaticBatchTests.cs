/*
 * Bakes a group of box renderers into one merged mesh per colour while the scene above it is still
 * switched off, then wakes the scene and looks through Renderer.Live for what draws. The baked
 * parts must be gone from that list, with the merged renderers in their place.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class StaticBatchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static MeshRenderer Part(SceneObject parent, string name, Vector4 color, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.Material = new Material(color.X, color.Y, color.Z);
        return r;
    }

    [Fact]
    public void AGroupBuiltBeforeItsSceneWakesBakesOneRendererPerColourNamedAfterItsFirstPart()
    {
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        var root = new SceneObject("Pile", scene);
        var red = new Vector4(1, 0, 0, 1);
        var a = Part(root, "Ribbon", red, new Vector3(1, 0, 0));
        var b = Part(root, "Bow", red, new Vector3(0, 2, 0));
        var c = Part(root, "Box", new Vector4(0, 0, 1, 1), Vector3.Zero);
        var hidden = Part(root, "Spare", red, Vector3.Zero);
        // Only this part has its own switch off; the others are inactive just through the scene,
        // so Bake has to tell the two apart.
        hidden.Owner.SetActive(false);

        Assert.Equal(2, StaticBatch.Bake(root));
        scene.SetActive(true);

        var live = Renderer.Live.OfType<MeshRenderer>().ToList();
        Assert.DoesNotContain(a, live);
        Assert.DoesNotContain(b, live);
        Assert.DoesNotContain(c, live);
        var ribbon = Assert.Single(live, r => r.Owner.Name == "Ribbon");
        // Two red boxes went in; the switched-off third one would make this three times a box's
        // triangles.
        Assert.Equal(2 * a.Mesh!.TriangleCount, ribbon.Mesh!.TriangleCount);
        // Parts keep their places inside the group's own space.
        Assert.Equal(new Vector3(1.5f, 2.5f, 0.5f), ribbon.Mesh.Bounds.Max);
        Assert.Single(live, r => r.Owner.Name == "Box");
        // A part switched off on its own stays out of the batch and keeps its renderer.
        Assert.True(hidden.Enabled);
    }
}
