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

    /// <summary>Copies of small meshes in a frame from which their vertices are moved and their faces sorted side by side.</summary>
    public const int PARALLEL_FROM_COPIES = 1024;

    private const int COPIES_A_PIECE = 128;

    /// <summary>Threads the side-by-side work may use at most; 1 keeps it on the calling thread.</summary>
    public int Parallelism { get; set; } = Environment.ProcessorCount;

    // Every merged copy of the frame: its vertices in the world, and which of its faces show; each
    // batch's part starts where Prepare put it.
    private Vector3[] _moved = new Vector3[1024];
    private bool[] _shows = new bool[1024];
    private readonly Dictionary<DrawBatch, (int Vertices, int Faces)> _prepared = new(ReferenceEqualityComparer.Instance);
    private Piece[] _pieces = new Piece[64];
    private int _pieceCount;
    private Action<int>? _runPiece;

    private readonly record struct Piece(DrawBatch Batch, int From, int To, int Vertices, int Faces);

    /// <summary>
    /// Before the frame's batches are added: moves every copy of the batches this class takes into
    /// the world and tells which faces turn away. A figure's part comes in thousands of copies and
    /// each copy's work is its own, so with many copies it runs in pieces side by side, all batches
    /// at once; what goes where in the merged meshes then follows in order as they are added.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawBatch> batches)
    {
        _prepared.Clear();
        _pieceCount = 0;
        int vertices = 0, faces = 0, copies = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            DrawBatch b = batches[i];
            if (!Takes(b.Mesh) || b.Count == 0) continue;
            int nv = b.Mesh.Positions.Length, nf = b.Mesh.Indices.Length / 3;
            _prepared[b] = (vertices, faces);
            for (int from = 0; from < b.Count; from += COPIES_A_PIECE)
            {
                if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
                _pieces[_pieceCount++] = new Piece(b, from, Math.Min(from + COPIES_A_PIECE, b.Count), vertices + from * nv, faces + from * nf);
            }
            vertices += b.Count * nv;
            faces += b.Count * nf;
            copies += b.Count;
        }
        if (_moved.Length < vertices) _moved = new Vector3[Math.Max(vertices, _moved.Length * 2)];
        if (_shows.Length < faces) _shows = new bool[Math.Max(faces, _shows.Length * 2)];
        if (copies >= PARALLEL_FROM_COPIES && Parallelism > 1)
        {
            _runPiece ??= i => Run(in _pieces[i]);
            Parallel.For(0, _pieceCount, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, _runPiece);
        }
        else
        {
            for (int i = 0; i < _pieceCount; i++) Run(in _pieces[i]);
        }
        Array.Clear(_pieces, 0, _pieceCount);
    }

    /// <summary>Adds every copy of the batch in its material's colour; draws what is held first when it would not fit.</summary>
    public void Add(DrawBatch batch, RlMaterial lit, ref RenderStats stats)
    {
        BuiltMesh m = batch.Mesh;
        int nv = m.Positions.Length, ni = m.Indices.Length, faces = ni / 3;
        Color c = batch.Material.Color;
        int[] indices = m.Indices;
        Color[]? colors = m.Colors;
        byte r = RaylibConvert.ToByte(c.R), g = RaylibConvert.ToByte(c.G), b = RaylibConvert.ToByte(c.B), a = RaylibConvert.ToByte(c.A);
        if (!_prepared.TryGetValue(batch, out (int Vertices, int Faces) at))
            throw new InvalidOperationException("A batch of " + batch.Material.Name + " was added to the merged draws without being prepared for the frame");

        for (int copy = 0; copy < batch.Count; copy++)
        {
            if (_vertices + nv > CHUNK_VERTICES || _indices + ni > CHUNK_INDICES) Draw(lit, ref stats);
            Mesh target = Chunk();
            float* vp = target.Vertices + _vertices * 3;
            byte* cp = target.Colors + _vertices * 4;
            int from = at.Vertices + copy * nv;
            for (int v = 0; v < nv; v++)
            {
                Vector3 p = _moved[from + v];
                vp[0] = p.X;
                vp[1] = p.Y;
                vp[2] = p.Z;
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
            int start = _vertices, kept = 0, shows = at.Faces + copy * faces;
            for (int f = 0, i = 0; f < faces; f++, i += 3)
            {
                if (!_shows[shows + f]) continue;
                ip[kept] = (ushort)(start + indices[i]);
                ip[kept + 1] = (ushort)(start + indices[i + 1]);
                ip[kept + 2] = (ushort)(start + indices[i + 2]);
                kept += 3;
            }
            _vertices += nv;
            _indices += kept;
        }
    }

    /// <summary>One piece of a batch's copies: their vertices in the world, and which faces show.</summary>
    private void Run(in Piece piece)
    {
        DrawBatch batch = piece.Batch;
        Vector3[] positions = batch.Mesh.Positions;
        int[] indices = batch.Mesh.Indices;
        int nv = positions.Length, faces = indices.Length / 3;
        Matrix4x4[] transforms = batch.Transforms;
        Vector3 eye = _eye;
        for (int copy = piece.From; copy < piece.To; copy++)
        {
            // Column order: each row of the GPU matrix gives one world coordinate.
            ref readonly Matrix4x4 t = ref transforms[copy];
            int first = piece.Vertices + (copy - piece.From) * nv;
            for (int v = 0; v < nv; v++)
            {
                Vector3 p = positions[v];
                _moved[first + v] = new Vector3(
                    t.M11 * p.X + t.M12 * p.Y + t.M13 * p.Z + t.M14,
                    t.M21 * p.X + t.M22 * p.Y + t.M23 * p.Z + t.M24,
                    t.M31 * p.X + t.M32 * p.Y + t.M33 * p.Z + t.M34);
            }
            int shows = piece.Faces + (copy - piece.From) * faces;
            for (int f = 0, i = 0; f < faces; f++, i += 3)
            {
                Vector3 pa = _moved[first + indices[i]], pb = _moved[first + indices[i + 1]], pc = _moved[first + indices[i + 2]];
                _shows[shows + f] = !(Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), eye - pa) <= 0f);
            }
        }
    }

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
