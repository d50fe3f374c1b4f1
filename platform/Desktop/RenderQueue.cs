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
    /// <summary>Renderers from which the first pass runs side by side, and how many a piece takes.</summary>
    public const int PARALLEL_FROM_RENDERERS = 2048;
    private const int PIECE = 512;

    private BatchSlot[] _slots = new BatchSlot[256];
    private BatchSlot[] _standInSlots = new BatchSlot[64];
    private Prepared[] _prepared = new Prepared[256];
    private PreparePass _pass;
    private readonly Action<int> _preparePiece;
    private int _slotsUsed, _standInSlotsUsed;
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    public RenderQueue()
    {
        _preparePiece = piece => _pass.Run(piece * PIECE, Math.Min((piece + 1) * PIECE, _pass.Renderers.Count));
        _placeStandInPiece = piece => _standInPass.Run(piece * STAND_IN_PIECE, Math.Min((piece + 1) * STAND_IN_PIECE, _standInPass.Count));
    }

    /// <summary>Threads the first pass may use at most; 1 keeps it on the calling thread.</summary>
    public int Parallelism { get; set; } = Environment.ProcessorCount;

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
    /// <param name="standIns">Figures that may be drawn as one box each when they are small on screen; needs <paramref name="pixelsPerUnit"/>.</param>
    /// <param name="standInReach">How many times its own <see cref="StandIn.BelowPixels"/> a figure may be tall and still be drawn as its box.</param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 viewProjection, Vector3 cameraPosition,
        MeshLibrary meshes, int frame, float pixelsPerUnit = 0f, IReadOnlyList<StandIn>? standIns = null, float standInReach = 1f)
    {
        foreach (DrawBatch b in _batches) b.Clear();
        _batches.Clear();
        _transparent.Clear();
        _casters.Clear();
        _receivers.Clear();
        _shadows.Clear();
        VisibleCount = 0;
        CulledCount = 0;

        int count = renderers.Count;
        if (_slots.Length < count) Array.Resize(ref _slots, Math.Max(count, _slots.Length * 2));
        if (_prepared.Length < count) _prepared = new Prepared[Math.Max(count, _prepared.Length * 2)];
        // Renderers gone from the list are not held on to.
        if (_slotsUsed > count)
        {
            Array.Clear(_slots, count, _slotsUsed - count);
            Array.Clear(_prepared, count, _slotsUsed - count);
        }
        if (standIns is not null && _standInSlotsUsed > standIns.Count) Array.Clear(_standInSlots, standIns.Count, _standInSlotsUsed - standIns.Count);
        _standInSlotsUsed = standIns?.Count ?? 0;
        _slotsUsed = count;

        // First what each renderer alone decides (its world matrix, whether the camera sees it, its
        // detail), side by side in pieces when there are many: a figure's parts each work out their
        // chain of transforms, and that is most of the time. Then, in the list's order, what they
        // share (batches, the shadows' lists), so the result is the same as one pass gives.
        var frustum = new Frustum(viewProjection);
        StandInsShown = 0;
        // Stand-ins first: their figures' parts are then left out by the first pass.
        if (standIns is not null && pixelsPerUnit > 0f) PlaceStandIns(standIns, in frustum, cameraPosition, meshes, frame, pixelsPerUnit, standInReach);
        _pass = new PreparePass(renderers, frustum, cameraPosition, meshes, frame, pixelsPerUnit, _prepared);
        if (count >= PARALLEL_FROM_RENDERERS && Parallelism > 1)
            Parallel.For(0, (count + PIECE - 1) / PIECE, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, _preparePiece);
        else _pass.Run(0, count);

        for (int i = 0; i < count; i++)
        {
            ref Prepared p = ref _prepared[i];
            if (p.State == PreparedState.Skipped) continue;
            MeshRenderer r = renderers[i];
            BuiltMesh? mesh = p.Mesh;
            if (p.State == PreparedState.Custom)
            {
                // Game meshes are built (and their library changed) on this thread only.
                mesh = meshes.Get(r, frame);
                if (mesh is null || mesh.TriangleCount == 0) continue;
                Matrix4x4 world = r.Transform.LocalToWorld;
                PreparePass.Place(ref p, mesh, world, in _pass.Frustum);
                if (p.State == PreparedState.Visible) PreparePass.Finish(ref p, mesh, world);
            }
            p.Mesh = null;
            if (p.State == PreparedState.Culled)
            {
                CulledCount++;
                continue;
            }
            VisibleCount++;

            Material material = r.Material!;
            bool seeThrough = material.Color.A < 0.999f;
            if (seeThrough) _transparent.Add(new TransparentDraw(mesh!, material, p.Gpu, Vector3.DistanceSquared(p.Centre, cameraPosition)));
            // The renderer at this place in the list most often drew into the same batch last frame.
            else AddSolid(ref _slots[i], r, mesh!, material, in p.Gpu, frame);

            if (r.CastsBlobShadow) _casters.Add(p.Box);
            else if (!seeThrough) _receivers.Add(p.Box);
        }

        _pass = default;
        if (_transparent.Count > 1) _transparent.Sort(FarthestFirst);
        _shadowGrid.Plan(_casters, _receivers, _shadows);
        if (frame % DROP_BATCH_AFTER_FRAMES == 0) DropIdleBatches(frame);
    }

    /// <summary>Stand-ins drawn this frame in place of their figures' parts.</summary>
    public int StandInsShown { get; private set; }

    private void AddSolid(ref BatchSlot slot, object owner, BuiltMesh mesh, Material material, in Matrix4x4 gpu, int frame)
    {
        DrawBatch? batch = slot.Batch;
        if (!ReferenceEquals(slot.Owner, owner) || batch is null || !ReferenceEquals(batch.Mesh, mesh) ||
            !ReferenceEquals(batch.Material, material) || batch.Dropped)
        {
            if (!_batchByKey.TryGetValue((mesh, material), out batch))
            {
                batch = new DrawBatch(mesh, material);
                _batchByKey[(mesh, material)] = batch;
            }
            slot = new BatchSlot(owner, batch);
        }
        if (batch.Count == 0) _batches.Add(batch);
        batch.LastFrame = frame;
        batch.Add(gpu);
    }

    /// <summary>
    /// Decides for each stand-in whether its figure is small enough on screen to be drawn as its
    /// box, and puts the boxes it draws into their batches (and their shadows among the casters).
    /// A figure under the size that the camera cannot see is left out whole. As for the renderers,
    /// what each stand-in alone decides runs side by side in pieces when there are many, and what
    /// they share follows in the list's order.
    /// </summary>
    private void PlaceStandIns(IReadOnlyList<StandIn> standIns, in Frustum frustum, Vector3 eye, MeshLibrary meshes, int frame, float pixelsPerUnit, float reach)
    {
        int count = standIns.Count;
        if (_standInSlots.Length < count) Array.Resize(ref _standInSlots, Math.Max(count, _standInSlots.Length * 2));
        if (_standInsPrepared.Length < count) _standInsPrepared = new PreparedStandIn[Math.Max(count, _standInsPrepared.Length * 2)];
        _standInPass = new StandInPass(standIns, frustum, eye, meshes, frame, pixelsPerUnit, reach, _standInsPrepared);
        if (count >= PARALLEL_FROM_STAND_INS && Parallelism > 1)
            Parallel.For(0, (count + STAND_IN_PIECE - 1) / STAND_IN_PIECE, new ParallelOptions { MaxDegreeOfParallelism = Parallelism }, _placeStandInPiece);
        else _standInPass.Run(0, count);
        _standInPass = default;

        for (int i = 0; i < count; i++)
        {
            ref PreparedStandIn p = ref _standInsPrepared[i];
            if (p.State == PreparedState.Skipped) continue;
            if (p.State == PreparedState.Culled)
            {
                CulledCount++;
                continue;
            }
            StandIn s = standIns[i];
            StandInsShown++;
            VisibleCount++;
            MeshRenderer colour = s.Colour!;
            Color sides = colour.Material!.Color;
            Color top = s.Top is { IsVisible: true } head ? head.Material!.Color : sides;
            BuiltMesh box = meshes.StandInBox(sides, top);
            if (sides.A < 0.999f) _transparent.Add(new TransparentDraw(box, MeshLibrary.STAND_IN_MATERIAL, p.Gpu, Vector3.DistanceSquared(p.Centre, eye)));
            else AddSolid(ref _standInSlots[i], s, box, MeshLibrary.STAND_IN_MATERIAL, in p.Gpu, frame);
            // The shadow stays the one its figure's part casts.
            if (p.CastsShadow) _casters.Add(p.Shadow);
            else if (colour.CastsBlobShadow && colour.Shape == MeshShape.Custom && meshes.Get(colour, frame) is { } shadowMesh)
                _casters.Add(WorldBox.Transform(shadowMesh.BoundsMin, shadowMesh.BoundsMax, colour.Transform.LocalToWorld));
        }
    }

    /// <summary>Stand-ins from which their first pass runs side by side, and how many a piece takes.</summary>
    private const int PARALLEL_FROM_STAND_INS = 512;
    private const int STAND_IN_PIECE = 256;

    private PreparedStandIn[] _standInsPrepared = new PreparedStandIn[64];
    private StandInPass _standInPass;
    private readonly Action<int> _placeStandInPiece;

    /// <summary>What the first pass found out about one stand-in.</summary>
    private struct PreparedStandIn
    {
        public PreparedState State;
        public bool CastsShadow;
        public Vector3 Centre;
        public Matrix4x4 Gpu;
        public WorldBox Shadow;
    }

    /// <summary>The first pass over a piece of the stand-ins: each writes its own slot and its own <see cref="StandIn.DrawnInFrame"/>.</summary>
    private readonly struct StandInPass(IReadOnlyList<StandIn> standIns, Frustum frustum, Vector3 eye, MeshLibrary meshes,
        int frame, float pixelsPerUnit, float reach, PreparedStandIn[] prepared)
    {
        public int Count => standIns.Count;

        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                StandIn s = standIns[i];
                ref PreparedStandIn p = ref prepared[i];
                p.State = PreparedState.Skipped;
                if (!s.CanShow) continue;
                Matrix4x4 world = s.Transform.LocalToWorld;
                // Kept for the figure's parts, drawn or not, which the renderers' pass places from it.
                s.World = world;
                s.WorldFrame = frame;
                Matrix4x4 placed = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Centre) * world;
                Vector3 centre = placed.Translation;
                float scale = MaxAxisScale(world);
                float pixels = s.Size.Y * scale * pixelsPerUnit, distance = Vector3.Distance(centre, eye);
                if (!(pixels < s.BelowPixels * reach * distance)) continue;
                s.DrawnInFrame = frame;
                float radius = s.Size.Length() * 0.5f * scale;
                if (!frustum.Intersects(centre, radius))
                {
                    p.State = PreparedState.Culled;
                    continue;
                }
                p.State = PreparedState.Visible;
                p.Centre = centre;
                p.Gpu = Matrix4x4.Transpose(placed);
                MeshRenderer colour = s.Colour!;
                // Game meshes are looked up on the calling thread only; their shadows wait for the second pass.
                p.CastsShadow = colour.CastsBlobShadow && colour.Shape != MeshShape.Custom && meshes.Get(colour, frame) is not null;
                if (p.CastsShadow)
                {
                    BuiltMesh shadowMesh = meshes.Get(colour, frame)!;
                    p.Shadow = WorldBox.Transform(shadowMesh.BoundsMin, shadowMesh.BoundsMax, colour.Transform.LocalToWorld);
                }
            }
        }
    }

    /// <summary>Forgets everything drawn with a mesh that has been let go.</summary>
    public void Forget(BuiltMesh mesh)
    {
        _dropScratch.Clear();
        foreach (KeyValuePair<(BuiltMesh, Material), DrawBatch> kv in _batchByKey)
            if (ReferenceEquals(kv.Key.Item1, mesh)) _dropScratch.Add(kv.Key);
        foreach ((BuiltMesh, Material) key in _dropScratch)
        {
            DrawBatch b = _batchByKey[key];
            b.Dropped = true;
            _batches.Remove(b);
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
        foreach ((BuiltMesh, Material) key in _dropScratch)
        {
            _batchByKey[key].Dropped = true;
            _batchByKey.Remove(key);
        }
        _dropScratch.Clear();
    }

    private enum PreparedState : byte { Skipped, Custom, Culled, Visible }

    /// <summary>What the first pass found out about one renderer.</summary>
    private struct Prepared
    {
        public PreparedState State;
        public BuiltMesh? Mesh;
        public Vector3 Centre;
        public Matrix4x4 Gpu;
        public WorldBox Box;
    }

    /// <summary>The first pass over a piece of the renderers: nothing shared is written, so pieces may run side by side.</summary>
    private readonly struct PreparePass(IReadOnlyList<MeshRenderer> renderers, Frustum frustum, Vector3 eye, MeshLibrary meshes,
        int frame, float pixelsPerUnit, Prepared[] prepared)
    {
        public IReadOnlyList<MeshRenderer> Renderers => renderers;
        public readonly Frustum Frustum = frustum;

        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                MeshRenderer r = renderers[i];
                ref Prepared p = ref prepared[i];
                p.State = PreparedState.Skipped;
                // A figure drawn as its stand-in this frame leaves its parts out.
                StandIn? figure = StandIn.Over(r);
                if (figure is not null && figure.DrawnInFrame == frame) continue;
                if (!r.IsVisible) continue;
                if (r.Shape == MeshShape.Custom)
                {
                    p.State = PreparedState.Custom;
                    continue;
                }
                BuiltMesh? mesh = meshes.Get(r, frame);
                if (mesh is null || mesh.TriangleCount == 0) continue;
                // A figure's part hangs straight under the figure, whose matrix the stand-ins' pass has worked out.
                Matrix4x4 world = figure is not null && figure.WorldFrame == frame ? r.Transform.LocalMatrix * figure.World : r.Transform.LocalToWorld;
                float radius = Place(ref p, mesh, world, in Frustum);
                if (p.State != PreparedState.Visible) continue;
                if (pixelsPerUnit > 0f)
                {
                    float pixels = radius * pixelsPerUnit, distance = Vector3.Distance(p.Centre, eye);
                    if (pixels < TINY_DETAIL_BELOW_PIXELS * distance) mesh = meshes.Get(r, frame, ShapeDetail.Tiny)!;
                    else if (pixels < LOW_DETAIL_BELOW_PIXELS * distance) mesh = meshes.Get(r, frame, ShapeDetail.Low)!;
                }
                Finish(ref p, mesh, world);
            }
        }

        /// <summary>Where the mesh's bounding sphere lies and whether the camera sees it; gives the sphere's radius.</summary>
        public static float Place(ref Prepared p, BuiltMesh mesh, in Matrix4x4 world, in Frustum frustum)
        {
            p.Centre = Vector3.Transform(mesh.BoundingCentre, world);
            float radius = mesh.BoundingRadius * MaxAxisScale(world);
            p.State = frustum.Intersects(p.Centre, radius) ? PreparedState.Visible : PreparedState.Culled;
            return radius;
        }

        public static void Finish(ref Prepared p, BuiltMesh mesh, in Matrix4x4 world)
        {
            p.Mesh = mesh;
            p.Gpu = Matrix4x4.Transpose(world);
            p.Box = WorldBox.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
        }
    }

    /// <summary>The batch the renderer (or stand-in) at one place of its list drew into last.</summary>
    private readonly record struct BatchSlot(object? Owner, DrawBatch? Batch);

    /// <summary>The largest stretch the matrix gives any axis: what a bounding sphere's radius grows by.</summary>
    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
