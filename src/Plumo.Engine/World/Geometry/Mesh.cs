using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Triangles with per-vertex normals, kept on the CPU (bounds and ray casts work headless) and uploaded to the GPU
/// the first time a window draws them. Treat a mesh as read-only once built: primitives are shared between objects.
/// Main thread only.
/// </summary>
public sealed class Mesh
{
    private GpuMesh? m_gpu;

    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, string name = "")
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        if (vertices.Length > ushort.MaxValue) throw new ArgumentException("A mesh holds at most 65535 vertices.", nameof(vertices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is out of range.", nameof(indices));
        }
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Name = name;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    /// <summary>
    /// One mesh of several, each placed by its matrix (row-vector convention, as transforms give them): a static
    /// group drawn in one call instead of one per part.
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "")
    {
        var list = parts as IReadOnlyCollection<(Mesh Mesh, Matrix4x4 Transform)> ?? parts.ToList();
        // Sized once: a merged scene's mesh is large, and growing lists would leave several copies behind.
        int vertexCount = 0, indexCount = 0;
        foreach (var (mesh, _) in list)
        {
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var indices = new int[indexCount];
        int v = 0, k = 0;
        foreach (var (mesh, m) in list)
        {
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var start = v;
            for (var i = 0; i < mesh.Vertices.Length; i++, v++)
            {
                vertices[v] = Vector3.Transform(mesh.Vertices[i], m);
                var t = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[v] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : mesh.Normals[i];
            }
            foreach (var i in mesh.Indices) indices[k++] = start + i;
        }
        return new Mesh(vertices, normals, indices, name);
    }

    /// <summary>A copy with every triangle's own vertices and a flat normal: the faceted low-poly look.</summary>
    public Mesh Faceted()
    {
        var v = new Vector3[Indices.Length];
        var n = new Vector3[Indices.Length];
        var idx = new int[Indices.Length];
        for (var t = 0; t < Indices.Length; t += 3)
        {
            Vector3 a = Vertices[Indices[t]], b = Vertices[Indices[t + 1]], c = Vertices[Indices[t + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Normals[Indices[t]];
            for (var k = 0; k < 3; k++)
            {
                v[t + k] = Vertices[Indices[t + k]];
                n[t + k] = normal;
                idx[t + k] = t + k;
            }
        }
        return new Mesh(v, n, idx, Name + " (faceted)");
    }

    /// <summary>
    /// The nearest hit of a ray given in the mesh's own space: its distance and the triangle's normal, or null.
    /// Both faces of a triangle count.
    /// </summary>
    public (float Distance, Vector3 Normal)? IntersectRay(Ray ray)
    {
        if (Bounds.IntersectRay(ray) is null) return null;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        for (var t = 0; t < Indices.Length; t += 3)
        {
            Vector3 a = Vertices[Indices[t]], b = Vertices[Indices[t + 1]], c = Vertices[Indices[t + 2]];
            if (IntersectTriangle(ray, a, b, c) is { } d && d < best)
            {
                best = d;
                bestNormal = Vector3.Cross(b - a, c - a);
            }
        }
        if (float.IsPositiveInfinity(best)) return null;
        if (Vector3.Dot(bestNormal, ray.Direction) > 0) bestNormal = -bestNormal;
        return (best, bestNormal.LengthSquared() > 0 ? Vector3.Normalize(bestNormal) : -ray.Direction);
    }

    // Möller and Trumbore's test; no face is culled.
    private static float? IntersectTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return null;
        var inv = 1f / det;
        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0f || u + v > 1f) return null;
        var d = Vector3.Dot(e2, q) * inv;
        return d >= 0f ? d : null;
    }

    /// <summary>Frees the GPU copy of a mesh no longer drawn (a merged mesh built again); a later draw uploads it anew.</summary>
    internal void ReleaseGpu()
    {
        if (!Application.IsHeadless) m_gpu?.Dispose();
        m_gpu = null;
    }

    /// <summary>The GPU copy, uploaded on first use. Windowed only.</summary>
    internal GpuMesh Gpu => m_gpu is { IsLive: true } ? m_gpu : m_gpu = GpuMesh.Upload(this);
}
