using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// What one frame draws, sorted out without touching the GPU: the visible renderers the camera
/// can see, grouped by mesh and material into batches for instanced drawing, the see-through
/// ones farthest first, and the blob shadows. Lists and batches are kept from frame to frame so
/// that a steady scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>Frames a batch may stay empty before its slot is dropped and its material let go.</summary>
    private const int DROP_BATCH_AFTER_FRAMES = 300;

    private readonly Dictionary<(BuiltMesh, Material), DrawBatch> _batchByKey = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<WorldBox> _casters = new();
    private readonly List<WorldBox> _receivers = new();
    private readonly List<ShadowBlob> _shadows = new();
    private readonly ShadowGrid _shadowGrid = new();
    private readonly List<(BuiltMesh, Material)> _dropScratch = new();
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    /// <summary>Solid batches of this frame, in the order their first renderer came.</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>See-through draws, farthest from the camera first.</summary>
    public IReadOnlyList<TransparentDraw> Transparent => _transparent;

    public IReadOnlyList<ShadowBlob> Shadows => _shadows;

    /// <summary>Renderers drawn this frame.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Visible renderers left out because the camera cannot see them.</summary>
    public int CulledCount { get; private set; }

    /// <summary>A round shape whose bounding sphere covers fewer pixels of radius than this is drawn with few facets.</summary>
    public const float LOW_DETAIL_BELOW_PIXELS = 24f;

    /// <summary>Below this many pixels of radius (a figure's head or body seen from afar) it is drawn with the fewest.</summary>
    public const float TINY_DETAIL_BELOW_PIXELS = 4f;

    /// <summary>
    /// Sorts this frame's renderers for a camera with the given world-to-clip matrix and position.
    /// <paramref name="pixelsPerUnit"/> is how many pixels one world unit covers one unit in front
    /// of the camera (half the screen height over the tangent of half the field of view); 0 keeps
    /// every shape in full detail.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 viewProjection, Vector3 cameraPosition,
        MeshLibrary meshes, int frame, float pixelsPerUnit = 0f)
    {
        foreach (DrawBatch b in _batches) b.Clear();
        _batches.Clear();
        _transparent.Clear();
        _casters.Clear();
        _receivers.Clear();
        _shadows.Clear();
        VisibleCount = 0;
        CulledCount = 0;

        var frustum = new Frustum(viewProjection);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsVisible) continue;
            BuiltMesh? mesh = meshes.Get(r, frame);
            if (mesh is null || mesh.TriangleCount == 0) continue;

            Matrix4x4 world = r.Transform.LocalToWorld;
            Vector3 centre = Vector3.Transform(mesh.BoundingCentre, world);
            float radius = mesh.BoundingRadius * MaxAxisScale(world);
            if (!frustum.Intersects(centre, radius))
            {
                CulledCount++;
                continue;
            }
            VisibleCount++;
            if (pixelsPerUnit > 0f && r.Shape != MeshShape.Custom)
            {
                float pixels = radius * pixelsPerUnit, distance = Vector3.Distance(centre, cameraPosition);
                if (pixels < TINY_DETAIL_BELOW_PIXELS * distance) mesh = meshes.Get(r, frame, ShapeDetail.Tiny)!;
                else if (pixels < LOW_DETAIL_BELOW_PIXELS * distance) mesh = meshes.Get(r, frame, ShapeDetail.Low)!;
            }

            Material material = r.Material!;
            Matrix4x4 gpu = Matrix4x4.Transpose(world);
            bool seeThrough = material.Color.A < 0.999f;
            if (seeThrough)
            {
                _transparent.Add(new TransparentDraw(mesh, material, gpu, Vector3.DistanceSquared(centre, cameraPosition)));
            }
            else
            {
                if (!_batchByKey.TryGetValue((mesh, material), out DrawBatch? batch))
                {
                    batch = new DrawBatch(mesh, material);
                    _batchByKey[(mesh, material)] = batch;
                }
                if (batch.Count == 0) _batches.Add(batch);
                batch.LastFrame = frame;
                batch.Add(gpu);
            }

            if (r.CastsBlobShadow) _casters.Add(WorldBox.Transform(mesh.BoundsMin, mesh.BoundsMax, world));
            else if (!seeThrough) _receivers.Add(WorldBox.Transform(mesh.BoundsMin, mesh.BoundsMax, world));
        }

        if (_transparent.Count > 1) _transparent.Sort(FarthestFirst);
        _shadowGrid.Plan(_casters, _receivers, _shadows);
        if (frame % DROP_BATCH_AFTER_FRAMES == 0) DropIdleBatches(frame);
    }

    /// <summary>Forgets everything drawn with a mesh that has been let go.</summary>
    public void Forget(BuiltMesh mesh)
    {
        _dropScratch.Clear();
        foreach (KeyValuePair<(BuiltMesh, Material), DrawBatch> kv in _batchByKey)
            if (ReferenceEquals(kv.Key.Item1, mesh)) _dropScratch.Add(kv.Key);
        foreach ((BuiltMesh, Material) key in _dropScratch)
        {
            _batches.Remove(_batchByKey[key]);
            _batchByKey.Remove(key);
        }
        _transparent.RemoveAll(t => ReferenceEquals(t.Mesh, mesh));
        _dropScratch.Clear();
    }

    private void DropIdleBatches(int frame)
    {
        _dropScratch.Clear();
        foreach (KeyValuePair<(BuiltMesh, Material), DrawBatch> kv in _batchByKey)
            if (frame - kv.Value.LastFrame > DROP_BATCH_AFTER_FRAMES) _dropScratch.Add(kv.Key);
        foreach ((BuiltMesh, Material) key in _dropScratch) _batchByKey.Remove(key);
        _dropScratch.Clear();
    }

    /// <summary>The largest stretch the matrix gives any axis: what a bounding sphere's radius grows by.</summary>
    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
