using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

/// <summary>
/// The meshes under a merging that hold still are drawn through one merged mesh per material; what is added, removed
/// or changed shows in the next merged mesh, and a part that changed draws on its own meanwhile.
/// </summary>
public sealed class StaticGeometryTests : IDisposable
{
    private static readonly Vector4 s_red = new(1, 0, 0, 1);
    private static readonly Vector4 s_blue = new(0, 0, 1, 1);

    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static MeshRenderer Part(SceneObject parent, string name, Vector4 color, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.Material = new Material(color);
        return r;
    }

    // The merged meshes drawn now, with their triangles' total.
    private static List<MeshRenderer> Merged(SceneObject root) =>
        root.Children.Where(c => !c.IsDestroyed && c.Name.StartsWith("Merged ", StringComparison.Ordinal))
            .Select(c => c.GetComponent<MeshRenderer>()!).Where(r => r.IsActiveAndEnabled).ToList();

    private static int Triangles(SceneObject root) => Merged(root).Sum(r => r.Mesh!.TriangleCount);

    private (SceneObject Root, StaticGeometry Merging, MeshRenderer[] Parts) Village()
    {
        var root = new SceneObject("Village");
        root.Transform.LocalPosition = new Vector3(-80, 0, 0);
        var parts = new[]
        {
            Part(root, "Green", s_red, Vector3.Zero), Part(root, "Wall", s_red, new Vector3(2, 0, 0)),
            Part(root, "Roof", s_blue, new Vector3(0, 2, 0)),
        };
        var merging = StaticGeometry.Merge(root);
        m_host.Step();
        return (root, merging, parts);
    }

    [Fact]
    public void StillMeshesDrawThroughOneMergedMeshPerMaterialInPlace()
    {
        var (root, merging, parts) = Village();
        var box = parts[0].Mesh!.TriangleCount;

        Assert.Equal(3, merging.MergedParts);
        var merged = Merged(root);
        Assert.Equal(2, merged.Count);
        var red = Assert.Single(merged, r => r.Material.Color == s_red);
        Assert.Equal(2 * box, red.Mesh!.TriangleCount);
        // In the merging object's space, so the merged mesh stands where its parts stand in the world.
        Assert.Equal(parts[0].Bounds.Min, red.Bounds.Min);
        Assert.Equal(parts[1].Bounds.Max, red.Bounds.Max);
        Assert.All(parts, p => Assert.True(merging.Holds(p)));
        // The parts keep their own switches: code that finds and switches them still works.
        Assert.All(parts, p => Assert.True(p.IsActiveAndEnabled));
    }

    public static TheoryData<string> Changes() =>
        ["move", "recolour", "switch off", "hide", "destroy", "new mesh", "transparent", "move out"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartThatChangesDrawsOnItsOwnAndTheMergedMeshIsBuiltWithoutIt(string change)
    {
        var (root, merging, parts) = Village();
        var wall = parts[1];
        var box = wall.Mesh!.TriangleCount;
        var builds = merging.Builds;
        switch (change)
        {
            case "move": wall.Transform.LocalPosition += new Vector3(0, 0, 1); break;
            case "recolour": wall.Material.Color = s_blue; break;
            case "switch off": wall.Enabled = false; break;
            case "hide": wall.Owner.SetActive(false); break;
            case "destroy": wall.Owner.Destroy(); break;
            case "new mesh": wall.Mesh = Primitives.Sphere(0.5f, 8, 6); break;
            case "transparent": wall.Material.Alpha = 0.5f; break;
            case "move out": wall.Owner.SetParent(null); break;
        }
        // Checked before the frame draws, without waiting for the next update.
        StaticGeometry.CheckAll();

        Assert.False(merging.Holds(wall));
        Assert.False(wall.Merged);
        Assert.Equal(2 * box, Triangles(root));
        Assert.Equal(builds + 1, merging.Builds);
        m_host.Step();
        Assert.Equal(builds + 1, merging.Builds);
    }

    [Fact]
    public void ANewHomeJoinsOnceItHoldsStillAndARemovedOneLeaves()
    {
        var (root, merging, parts) = Village();
        var box = parts[0].Mesh!.TriangleCount;
        var home = new SceneObject("Home", root);
        home.SetActive(false);
        var walls = Part(home, "Walls", s_red, new Vector3(4, 0, 0));
        var roof = Part(home, "Roof", s_blue, new Vector3(4, 1, 0));

        home.SetActive(true);
        home.Transform.LocalScale = new Vector3(0.2f);
        m_host.Step();
        // Growing in: drawn on its own while it changes.
        for (var i = 0; i < 10; i++)
        {
            home.Transform.LocalScale += new Vector3(0.08f);
            m_host.Step();
            Assert.False(merging.Holds(walls));
        }
        for (var i = 0; i < StaticGeometry.SettleFrames + 1; i++) m_host.Step();
        Assert.True(merging.Holds(walls) && merging.Holds(roof));
        Assert.Equal(5 * box, Triangles(root));
        Assert.Equal(2, Merged(root).Count);

        home.Destroy();
        m_host.Step();
        Assert.Equal(3 * box, Triangles(root));
        Assert.Equal(3, merging.MergedParts);
    }

    [Fact]
    public void WhatMovesAllTheTimeStaysApartAndTheMergingFollowsItsObject()
    {
        var (root, merging, parts) = Village();
        var roof = parts[2];
        var builds = merging.Builds;
        for (var i = 0; i < 3 * StaticGeometry.SettleFrames; i++)
        {
            roof.Transform.LocalEulerAngles = new Vector3(0, i, 0);
            m_host.Step();
        }
        Assert.False(merging.Holds(roof));
        // The roof's merged mesh went with it; nothing was built again while it turned.
        Assert.Single(Merged(root));
        Assert.Equal(builds, merging.Builds);

        // Moving the merging's own object moves the merged meshes with it: nothing to build again.
        root.Transform.LocalPosition += new Vector3(0, 0, 5);
        m_host.Step();
        Assert.True(merging.Holds(parts[0]));
        Assert.Equal(builds, merging.Builds);
        Assert.Equal(parts[0].Bounds.Min, Assert.Single(Merged(root)).Bounds.Min);
    }
}
