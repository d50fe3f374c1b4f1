/*
 * Keeps one uploaded raylib mesh per built mesh, so vertex data is converted and sent once and
 * later draws reuse it. Get looks the mesh up and falls back to Upload, which fills
 * raylib-allocated arrays and creates the GPU buffers. Release frees one entry and Dispose frees
 * the rest; uploading and freeing both need the window's graphics context to be open.
 */
using System.Numerics;
using Raylib_cs;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// GPU copies of built meshes, uploaded on first draw and freed when the mesh library lets the
/// mesh go. Meshes of more vertices than 16-bit indices reach are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two built meshes with equal contents still get separate GPU
    /// copies.
    /// </summary>
    private readonly Dictionary<BuiltMesh, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    public Mesh Get(BuiltMesh built)
    {
        if (!_meshes.TryGetValue(built, out Mesh mesh))
        {
            mesh = Upload(built);
            _meshes[built] = mesh;
        }
        return mesh;
    }

    public void Release(BuiltMesh built)
    {
        // A mesh that was never drawn has no entry, so releasing it does nothing.
        if (_meshes.Remove(built, out Mesh mesh)) Raylib.UnloadMesh(mesh);
    }

    private static Mesh Upload(BuiltMesh built)
    {
        // With 65,535 positions or fewer, each index fits in a ushort. Above that, every index
        // becomes a vertex of its own: 70,000 positions with 300,000 indices upload as 300,000
        // vertices.
        bool indexed = built.Positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? built.Positions.Length : built.Indices.Length;
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = built.TriangleCount };
        // raylib frees these with its own allocator when the mesh is unloaded, so they come from it.
        mesh.Vertices = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.TexCoords = Raylib.New<float>((uint)(vertexCount * 2));
        if (built.Colors is not null) mesh.Colors = Raylib.New<byte>((uint)(vertexCount * 4));
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? v : built.Indices[v];
            Write3(mesh.Vertices, v, built.Positions[src]);
            // The normal slot carries the outline offsets, not surface normals.
            Write3(mesh.Normals, v, built.OutlineOffsets[src]);
            if (built.Colors is not null)
            {
                Core.Color c = built.Colors[src];
                mesh.Colors[v * 4] = RaylibConvert.ToByte(c.R);
                mesh.Colors[v * 4 + 1] = RaylibConvert.ToByte(c.G);
                mesh.Colors[v * 4 + 2] = RaylibConvert.ToByte(c.B);
                mesh.Colors[v * 4 + 3] = RaylibConvert.ToByte(c.A);
            }
        }
        if (indexed)
        {
            mesh.Indices = Raylib.New<ushort>((uint)built.Indices.Length);
            for (int i = 0; i < built.Indices.Length; i++) mesh.Indices[i] = (ushort)built.Indices[i];
        }
        // Fills in the buffer ids through the ref, so it must run before the struct is copied into
        // the cache.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Write3(float* dst, int index, Vector3 v)
    {
        dst[index * 3] = v.X;
        dst[index * 3 + 1] = v.Y;
        dst[index * 3 + 2] = v.Z;
    }

    public void Dispose()
    {
        foreach (Mesh m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
    }
}
