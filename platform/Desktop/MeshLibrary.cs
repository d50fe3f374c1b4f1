using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The CPU side of every mesh the renderer draws: the built-in shapes, built once, and the
/// game's own mesh data, rebuilt when its version changes and dropped when no renderer has
/// drawn it for a while. A mesh that cannot be built is reported once per version and skipped.
/// </summary>
public sealed class MeshLibrary
{
    /// <summary>Frames a game mesh may go undrawn before it is let go (about ten seconds at 60 fps).</summary>
    public const int EVICT_AFTER_FRAMES = 600;

    /// <summary>The built-in shapes, by detail and then by shape.</summary>
    private readonly BuiltMesh?[][] _shapes =
    {
        new BuiltMesh?[(int)MeshShape.Custom], new BuiltMesh?[(int)MeshShape.Custom], new BuiltMesh?[(int)MeshShape.Custom],
    };
    private readonly Dictionary<MeshData, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _evictScratch = new();
    private readonly EngineLog? _log;

    public MeshLibrary(EngineLog? log) => _log = log;

    /// <summary>Raised when a built mesh is replaced or let go, so that its GPU copy can be freed.</summary>
    public event Action<BuiltMesh>? Released;

    /// <summary>Number of game meshes held.</summary>
    public int CustomCount => _custom.Count;

    /// <summary>
    /// The mesh a renderer draws this frame, or null when it has none that can be drawn. A built-in
    /// shape is drawn with as many facets as <paramref name="detail"/> says; a game mesh always as it is.
    /// Built-in shapes may be asked for from several threads at once; game meshes from one.
    /// </summary>
    public BuiltMesh? Get(MeshRenderer renderer, int frame, ShapeDetail detail = ShapeDetail.Full)
    {
        if (renderer.Shape != MeshShape.Custom)
        {
            int i = (int)renderer.Shape;
            BuiltMesh?[] shapes = _shapes[(int)detail];
            if ((uint)i >= (uint)shapes.Length) return null;
            // The renderer's first pass asks from several threads at once; the first built is the one kept.
            BuiltMesh? built = Volatile.Read(ref shapes[i]);
            if (built is not null) return built;
            built = ShapeMeshes.Build(renderer.Shape, detail);
            return Interlocked.CompareExchange(ref shapes[i], built, null) ?? built;
        }

        MeshData? data = renderer.Mesh;
        if (data is null) return null;
        if (!_custom.TryGetValue(data, out Entry? entry))
        {
            entry = new Entry { Version = data.Version - 1 };
            _custom[data] = entry;
        }
        entry.LastUsedFrame = frame;
        if (entry.Version != data.Version)
        {
            if (entry.Mesh is not null) Released?.Invoke(entry.Mesh);
            entry.Mesh = null;
            entry.Failed = false;
            entry.Version = data.Version;
            try
            {
                entry.Mesh = BuiltMesh.FromMeshData(data, renderer.GameObject.Name);
            }
            catch (InvalidDataException e)
            {
                entry.Failed = true;
                _log?.Error(e.Message + "; the renderer draws nothing until its mesh is fixed");
            }
        }
        return entry.Mesh;
    }

    private readonly Dictionary<(Color, Color), BuiltMesh> _standIns = new();

    /// <summary>The material stand-ins are drawn with: white, so that their boxes show their own vertices' colours.</summary>
    public static readonly Material STAND_IN_MATERIAL = new("Stand-in", Color.White);

    /// <summary>The box a stand-in with these colours is drawn as, made once for each pair (a level has a few); asked for from one thread.</summary>
    public BuiltMesh StandInBox(Color sides, Color top)
    {
        if (!_standIns.TryGetValue((sides, top), out BuiltMesh? mesh))
        {
            mesh = ShapeMeshes.StandInBox(sides, top);
            _standIns[(sides, top)] = mesh;
        }
        return mesh;
    }

    /// <summary>Lets go of game meshes no renderer has drawn for <see cref="EVICT_AFTER_FRAMES"/> frames.</summary>
    public void Sweep(int frame)
    {
        _evictScratch.Clear();
        foreach (KeyValuePair<MeshData, Entry> kv in _custom)
            if (frame - kv.Value.LastUsedFrame > EVICT_AFTER_FRAMES) _evictScratch.Add(kv.Key);
        foreach (MeshData d in _evictScratch)
        {
            if (_custom.Remove(d, out Entry? e) && e.Mesh is not null) Released?.Invoke(e.Mesh);
        }
        _evictScratch.Clear();
    }

    private sealed class Entry
    {
        public int Version;
        public BuiltMesh? Mesh;
        public bool Failed;
        public int LastUsedFrame;
    }
}
