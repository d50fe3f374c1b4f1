using System.Numerics;
using Raylib_cs;
using Color = Varnhold.Platform.Core.Color;
using RlMaterial = Raylib_cs.Material;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Draws the copies of small meshes (a figure's parts, the boxes of the level) by moving their
/// vertices into the world on the CPU and drawing runs of them, in their material colours, as one
/// mesh, with the faces turned away from the camera already left out. A software renderer runs its
/// vertex pipeline once per instance of an instanced call and sets up every triangle before it
/// culls it; merged, it gets one mesh per run and only the faces that show. The lit shader works
/// out each pixel's normal from the world position alone, so the picture is the one the separate
/// draws give. Triangles are drawn in the order they come.
/// </summary>
internal sealed unsafe class MergedDraws : IDisposable
{
    /// <summary>Meshes of at most this many vertices are merged; bigger ones are drawn instanced.</summary>
    public const int MAX_MESH_VERTICES = 64;

    /// <summary>Vertices a merged mesh holds (16-bit indices reach them all).</summary>
    public const int CHUNK_VERTICES = 32768;

    /// <summary>Indices a merged mesh holds: closed small meshes have fewer than two triangles a vertex.</summary>
    public const int CHUNK_INDICES = CHUNK_VERTICES * 6;

    /// <summary>Sets of merged meshes used by turns, so that a frame never writes into buffers the one before may still be drawing from.</summary>
    private const int SETS = 2;

    private readonly List<Mesh>[] _sets = { new(), new() };
    private List<Mesh> _current;
    private int _chunk, _vertices, _indices;
    private Vector3 _eye;

    public MergedDraws() => _current = _sets[0];

    /// <summary>True when every copy of the mesh may be drawn merged.</summary>
    public static bool Takes(BuiltMesh mesh) => mesh.Positions.Length <= MAX_MESH_VERTICES;

    /// <summary>Starts a frame seen from <paramref name="eye"/>: the other set of buffers is filled.</summary>
    public void BeginFrame(int frame, Vector3 eye)
    {
        _eye = eye;
        _current = _sets[(frame & int.MaxValue) % SETS];
        _chunk = 0;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>Adds every copy of the batch in its material's colour; draws what is held first when it would not fit.</summary>
    public void Add(DrawBatch batch, RlMaterial lit, ref RenderStats stats)
    {
        BuiltMesh m = batch.Mesh;
        int nv = m.Positions.Length, ni = m.Indices.Length;
        Color c = batch.Material.Color;
        Vector3[] positions = m.Positions;
        int[] indices = m.Indices;
        Color[]? colors = m.Colors;
        byte r = RaylibConvert.ToByte(c.R), g = RaylibConvert.ToByte(c.G), b = RaylibConvert.ToByte(c.B), a = RaylibConvert.ToByte(c.A);
        Matrix4x4[] transforms = batch.Transforms;
        for (int copy = 0; copy < batch.Count; copy++)
        {
            if (_vertices + nv > CHUNK_VERTICES || _indices + ni > CHUNK_INDICES) Draw(lit, ref stats);
            Mesh target = Chunk();
            // Column order: each row of the GPU matrix gives one world coordinate.
            ref readonly Matrix4x4 t = ref transforms[copy];
            float* vp = target.Vertices + _vertices * 3;
            byte* cp = target.Colors + _vertices * 4;
            for (int v = 0; v < nv; v++)
            {
                Vector3 p = positions[v];
                vp[0] = t.M11 * p.X + t.M12 * p.Y + t.M13 * p.Z + t.M14;
                vp[1] = t.M21 * p.X + t.M22 * p.Y + t.M23 * p.Z + t.M24;
                vp[2] = t.M31 * p.X + t.M32 * p.Y + t.M33 * p.Z + t.M34;
                vp += 3;
                if (colors is null)
                {
                    cp[0] = r; cp[1] = g; cp[2] = b; cp[3] = a;
                }
                else
                {
                    // The tint and the vertex colour multiply, as the lit shader multiplies them.
                    Color k = colors[v];
                    cp[0] = RaylibConvert.ToByte(c.R * k.R); cp[1] = RaylibConvert.ToByte(c.G * k.G);
                    cp[2] = RaylibConvert.ToByte(c.B * k.B); cp[3] = RaylibConvert.ToByte(c.A * k.A);
                }
                cp += 4;
            }
            // Faces turned away from the camera are left out here rather than after the vertex work;
            // vertices only they use are then never fetched.
            ushort* ip = target.Indices + _indices;
            float* wp = target.Vertices;
            int start = _vertices, kept = 0;
            for (int i = 0; i < ni; i += 3)
            {
                int ia = start + indices[i], ib = start + indices[i + 1], ic = start + indices[i + 2];
                Vector3 pa = At(wp, ia), pb = At(wp, ib), pc = At(wp, ic);
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), _eye - pa) <= 0f) continue;
                ip[kept] = (ushort)ia;
                ip[kept + 1] = (ushort)ib;
                ip[kept + 2] = (ushort)ic;
                kept += 3;
            }
            _vertices += nv;
            _indices += kept;
        }
    }

    private static Vector3 At(float* positions, int vertex) => new(positions[vertex * 3], positions[vertex * 3 + 1], positions[vertex * 3 + 2]);

    /// <summary>Draws what is held, if anything, and starts the next merged mesh.</summary>
    public void Draw(RlMaterial lit, ref RenderStats stats)
    {
        if (_indices == 0)
        {
            // Every face held turned away: nothing to draw, and the vertices may be written over.
            _vertices = 0;
            return;
        }
        Mesh mesh = Chunk();
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, mesh.Indices, _indices * sizeof(ushort), 0);
        mesh.TriangleCount = _indices / 3;
        mesh.VertexCount = _vertices;
        // Colours are in the vertices; the material's own is white so that it changes nothing.
        lit.Maps[0].Color = Raylib_cs.Color.White;
        Raylib.DrawMesh(mesh, lit, Matrix4x4.Identity);
        stats.DrawCalls++;
        stats.MergedDraws++;
        _chunk++;
        _vertices = 0;
        _indices = 0;
    }

    private Mesh Chunk()
    {
        while (_current.Count <= _chunk) _current.Add(MakeChunk());
        return _current[_chunk];
    }

    private static Mesh MakeChunk()
    {
        var mesh = new Mesh { VertexCount = CHUNK_VERTICES, TriangleCount = CHUNK_INDICES / 3 };
        // raylib frees these with its own allocator when the mesh is unloaded, so they come from it.
        mesh.Vertices = Raylib.New<float>((uint)(CHUNK_VERTICES * 3));
        mesh.Colors = Raylib.New<byte>((uint)(CHUNK_VERTICES * 4));
        mesh.Indices = Raylib.New<ushort>((uint)CHUNK_INDICES);
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (List<Mesh> set in _sets)
        {
            foreach (Mesh m in set) Raylib.UnloadMesh(m);
            set.Clear();
        }
    }
}
