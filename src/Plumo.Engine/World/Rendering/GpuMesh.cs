using Raylib_cs;

namespace Plumo.Engine;

/// <summary>A mesh's copy on the GPU. Every live copy is freed when the window closes. Windowed, main thread.</summary>
internal sealed class GpuMesh : IDisposable
{
    private static readonly List<GpuMesh> s_live = new();
    private Raylib_cs.Mesh m_mesh;

    private GpuMesh(Raylib_cs.Mesh mesh) => m_mesh = mesh;

    public bool IsLive { get; private set; } = true;

    public Raylib_cs.Mesh Handle => m_mesh;

    public static unsafe GpuMesh Upload(Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.Vertices.Length, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var uv = mesh.TexCoordsAs<float>();
        for (var i = 0; i < source.Vertices.Length; i++)
        {
            v[i * 3] = source.Vertices[i].X;
            v[i * 3 + 1] = source.Vertices[i].Y;
            v[i * 3 + 2] = source.Vertices[i].Z;
            n[i * 3] = source.Normals[i].X;
            n[i * 3 + 1] = source.Normals[i].Y;
            n[i * 3 + 2] = source.Normals[i].Z;
            uv[i * 2] = 0;
            uv[i * 2 + 1] = 0;
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        // The GPU has its copy, and the mesh keeps the engine's: raylib's own would be a third.

        var gpu = new GpuMesh(mesh);
        s_live.Add(gpu);
        return gpu;
    }

    public void Dispose()
    {
        if (!IsLive) return;
        IsLive = false;
        s_live.Remove(this);
        Raylib.UnloadMesh(m_mesh);
        m_mesh = default;
    }

    /// <summary>The live GPU meshes, their vertices and indices.</summary>
    public static (int Meshes, long Vertices, long Indices) Totals()
    {
        long v = 0, i = 0;
        foreach (var m in s_live) (v, i) = (v + m.m_mesh.VertexCount, i + m.m_mesh.TriangleCount * 3L);
        return (s_live.Count, v, i);
    }

    /// <summary>The bytes of the CPU copies raylib keeps of the live GPU meshes.</summary>
    public static unsafe long CpuCopyBytes()
    {
        long bytes = 0;
        foreach (var m in s_live)
        {
            var mesh = m.m_mesh;
            if (mesh.Vertices != null) bytes += mesh.VertexCount * 12L;
            if (mesh.Normals != null) bytes += mesh.VertexCount * 12L;
            if (mesh.TexCoords != null) bytes += mesh.VertexCount * 8L;
            if (mesh.Indices != null) bytes += mesh.TriangleCount * 6L;
        }
        return bytes;
    }

    /// <summary>Frees every GPU mesh while the graphics context still exists.</summary>
    public static void ReleaseAll()
    {
        foreach (var m in s_live.ToArray()) m.Dispose();
    }
}
