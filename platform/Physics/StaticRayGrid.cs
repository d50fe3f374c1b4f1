using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Varnhold.Platform.Physics;

/// <summary>
/// A uniform grid in x and z over static colliders, for ray casts that only the level's ground can
/// answer (walkers' probe rays, thousands a frame). Each cell lists the colliders whose
/// world box covers it; a cast walks the cells under the ray in order and tests each collider's
/// registered Jitter2 shape with the shape's own ray test, so a hit is the same collider, point,
/// normal and distance the world tree would give. The world keeps it in step with the static
/// bodies: what Jitter2 holds, the grid holds.
/// </summary>
internal sealed class StaticRayGrid
{
    /// <summary>Upper bound on the number of cells, whatever the level's extent.</summary>
    private const int MAX_CELLS = 1 << 20;

    /// <summary>Room left around the colliders when the grid is laid out, so that small moves need no new layout.</summary>
    private const float LAYOUT_MARGIN = 0.25f;

    private struct Entry
    {
        internal Collider? Collider;
        internal RigidBodyShape? Shape;
        // The collider's layer as a mask bit, or 0 while it is a trigger (rays pass through triggers).
        internal int LayerBit;
        internal int Registration;
        // A box is tested here, in its own frame: centre, local axes in world space, half size.
        // Other shapes go through their Jitter2 ray test.
        internal bool IsBox;
        internal Vector3 Centre, AxisX, AxisY, AxisZ, Half;
        // World box, widened a little so that rounding never keeps a collider out of a cell it touches.
        internal Vector3 Min;
        internal Vector3 Max;
        // Cells covered, inclusive; X0 > X1 while not in any cell.
        internal int X0, Z0, X1, Z1;
        internal int Stamp;
    }

    private Entry[] _entries = new Entry[16];
    private int _entryEnd;
    private int[] _free = new int[16];
    private int _freeCount;
    private int _liveCount;

    private int[]?[] _cells = Array.Empty<int[]?>();
    private int[] _cellCounts = Array.Empty<int>();
    private int _nx, _nz;
    private float _originX, _originZ, _cellSize, _inverseCell;
    private float _minY = float.PositiveInfinity, _maxY = float.NegativeInfinity;
    private bool _layoutStale = true;
    private int _liveAtLayout;
    private int _stamp;
    private float[] _extents = new float[16];

    /// <summary>Colliders held.</summary>
    internal int Count => _liveCount;

    /// <summary>Side of a cell in world units, once laid out; for tests and the benchmark.</summary>
    internal float CellSize
    {
        get
        {
            EnsureLayout();
            return _cellSize;
        }
    }

    /// <summary>Adds a registered collider with its shape; returns its slot.</summary>
    internal int Add(Collider collider, RigidBodyShape shape)
    {
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_entryEnd == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            slot = _entryEnd++;
        }
        ref Entry e = ref _entries[slot];
        e.Collider = collider;
        e.Shape = shape;
        e.Registration = collider._registration;
        SetLayer(ref e);
        e.X0 = 0;
        e.X1 = -1;
        e.Stamp = 0;
        _liveCount++;
        // A much larger set deserves cells sized for it.
        if (_liveCount > 2 * Math.Max(_liveAtLayout, 8)) _layoutStale = true;
        Place(slot);
        return slot;
    }

    /// <summary>Takes a collider out.</summary>
    internal void Remove(int slot)
    {
        ref Entry e = ref _entries[slot];
        Unplace(slot);
        e.Collider = null;
        e.Shape = null;
        _liveCount--;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
    }

    /// <summary>The collider's body moved or its shape was rebuilt: takes its new shape and box.</summary>
    internal void Update(int slot, RigidBodyShape shape)
    {
        Unplace(slot);
        _entries[slot].Shape = shape;
        Place(slot);
    }

    /// <summary>The collider turned into a trigger or back, or changed its layer.</summary>
    internal void Refilter(int slot) => SetLayer(ref _entries[slot]);

    private static void SetLayer(ref Entry e)
    {
        Collider c = e.Collider!;
        int layer = c.GameObject.Layer;
        e.LayerBit = c.IsTrigger || (uint)layer >= 32u ? 0 : 1 << layer;
    }

    /// <summary>Forgets everything.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _entryEnd; i++) _entries[i] = default;
        _entryEnd = 0;
        _freeCount = 0;
        _liveCount = 0;
        for (int i = 0; i < _cellCounts.Length; i++) _cellCounts[i] = 0;
        _layoutStale = true;
    }

    /// <summary>
    /// The nearest hit of a ray with unit direction <paramref name="dir"/> on a collider that is no
    /// trigger and whose layer is in <paramref name="mask"/>, with 0 &lt; distance &lt; <paramref name="maxDistance"/>
    /// (a collider that contains the start is passed through). Of two colliders hit at exactly the
    /// same distance, the one that joined the world first is reported.
    /// </summary>
    internal bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, int mask,
        out Collider? collider, out Vector3 normal, out float distance)
    {
        collider = null;
        normal = default;
        distance = 0f;
        if (_liveCount == 0) return false;
        EnsureLayout();
        var best = new Best(maxDistance);

        if (dir.X == 0f && dir.Z == 0f)
        {
            // Straight up or down, as walkers probe: one cell, and every collider in it once.
            float tNear = 0f, tFar = maxDistance;
            if (!Clip(origin.Y, dir.Y, _minY, _maxY, ref tNear, ref tFar)) return false;
            int x = (int)MathF.Floor((origin.X - _originX) * _inverseCell), z = (int)MathF.Floor((origin.Z - _originZ) * _inverseCell);
            if ((uint)x >= (uint)_nx || (uint)z >= (uint)_nz) return false;
            int cell = z * _nx + x;
            int count = _cellCounts[cell];
            if (count == 0) return false;
            int[] items = _cells[cell]!;
            Vector3 inverse = new(float.PositiveInfinity, 1f / dir.Y, float.PositiveInfinity);
            for (int i = 0; i < count; i++) Test(ref _entries[items[i]], origin, dir, inverse, mask, ref best);
        }
        else if (!Walk(origin, dir, maxDistance, mask, ref best))
        {
            return false;
        }

        if (best.Collider is null || best.Distance >= maxDistance) return false;
        collider = best.Collider;
        normal = best.Normal;
        distance = best.Distance;
        return true;
    }

    /// <summary>The nearest hit so far: distance, registration (for ties), collider and normal.</summary>
    private struct Best
    {
        internal float Distance;
        internal int Registration;
        internal Collider? Collider;
        internal Vector3 Normal;

        internal Best(float maxDistance)
        {
            Distance = maxDistance;
            Registration = int.MaxValue;
            Collider = null;
            Normal = default;
        }
    }

    /// <summary>Walks the cells under a ray that is not vertical, nearest first, until no later cell can hold a nearer hit.</summary>
    private bool Walk(Vector3 origin, Vector3 dir, float maxDistance, int mask, ref Best best)
    {
        // The part of the ray inside the grid's box; every collider lies within it.
        float tNear = 0f, tFar = maxDistance;
        if (!Clip(origin.X, dir.X, _originX, _originX + _nx * _cellSize, ref tNear, ref tFar)) return false;
        if (!Clip(origin.Y, dir.Y, _minY, _maxY, ref tNear, ref tFar)) return false;
        if (!Clip(origin.Z, dir.Z, _originZ, _originZ + _nz * _cellSize, ref tNear, ref tFar)) return false;

        int stamp = NextStamp();
        Vector3 inverse = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Vector3 start = origin + dir * tNear;
        int cx = Math.Clamp((int)MathF.Floor((start.X - _originX) * _inverseCell), 0, _nx - 1);
        int cz = Math.Clamp((int)MathF.Floor((start.Z - _originZ) * _inverseCell), 0, _nz - 1);
        int stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        int stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;

        while (true)
        {
            int cell = cz * _nx + cx;
            int count = _cellCounts[cell];
            if (count > 0)
            {
                int[] items = _cells[cell]!;
                for (int i = 0; i < count; i++)
                {
                    ref Entry e = ref _entries[items[i]];
                    if (e.Stamp == stamp) continue;
                    e.Stamp = stamp;
                    Test(ref e, origin, dir, inverse, mask, ref best);
                }
            }

            // Where the ray leaves this cell; no later cell can hold a nearer hit than one found before that.
            float exitX = stepX == 0 ? float.PositiveInfinity : (_originX + (cx + (stepX > 0 ? 1 : 0)) * _cellSize - origin.X) * inverse.X;
            float exitZ = stepZ == 0 ? float.PositiveInfinity : (_originZ + (cz + (stepZ > 0 ? 1 : 0)) * _cellSize - origin.Z) * inverse.Z;
            float exit = MathF.Min(exitX, exitZ);
            if (exit >= tFar || (best.Collider is not null && best.Distance <= exit)) break;
            if (exitX <= exitZ) cx += stepX;
            else cz += stepZ;
            if ((uint)cx >= (uint)_nx || (uint)cz >= (uint)_nz) break;
        }
        return true;
    }

    /// <summary>Tests one collider and keeps it when it is hit nearer than the best so far.</summary>
    private static void Test(ref Entry e, Vector3 origin, Vector3 dir, Vector3 inverse, int mask, ref Best best)
    {
        if ((mask & e.LayerBit) == 0) return;
        if (!BoxHit(origin, inverse, e.Min, e.Max, best.Distance)) return;
        float lambda;
        Vector3 n;
        if (e.IsBox)
        {
            if (!LocalBoxCast(ref e, origin, dir, out lambda, out n)) return;
        }
        else
        {
            if (!e.Shape!.RayCast(new JVector(origin.X, origin.Y, origin.Z), new JVector(dir.X, dir.Y, dir.Z), out JVector jn, out lambda)) return;
            n = new Vector3(jn.X, jn.Y, jn.Z);
        }
        // As the world's cast: strictly inside the distance, and not the shape the ray starts in.
        if (lambda <= 0f || lambda > best.Distance) return;
        if (lambda == best.Distance && e.Registration >= best.Registration) return;
        best.Distance = lambda;
        best.Registration = e.Registration;
        best.Collider = e.Collider;
        best.Normal = n;
    }

    /// <summary>
    /// The ray against a box in the box's own frame, by the same slab steps as Jitter2's box
    /// (so the same hits, distances and normals, up to rounding); false when it misses. A ray
    /// that starts inside reports a distance of 0.
    /// </summary>
    private static bool LocalBoxCast(ref Entry e, Vector3 origin, Vector3 dir, out float lambda, out Vector3 normal)
    {
        const float EPSILON = 1e-22f;
        Vector3 rel = origin - e.Centre;
        Vector3 o = new(Vector3.Dot(rel, e.AxisX), Vector3.Dot(rel, e.AxisY), Vector3.Dot(rel, e.AxisZ));
        Vector3 d = new(Vector3.Dot(dir, e.AxisX), Vector3.Dot(dir, e.AxisY), Vector3.Dot(dir, e.AxisZ));
        Vector3 h = e.Half;
        lambda = 0f;
        normal = Vector3.Zero;
        float exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;

        if (MathF.Abs(d.X) > EPSILON)
        {
            float ix = 1f / d.X;
            float t0 = (-h.X - o.X) * ix, t1 = (h.X - o.X) * ix;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > exit || t1 < lambda) return false;
            if (t0 > lambda) { lambda = t0; axis = 0; sign = d.X < 0f ? 1f : -1f; }
            if (t1 < exit) exit = t1;
        }
        else if (o.X < -h.X || o.X > h.X) return false;

        if (MathF.Abs(d.Y) > EPSILON)
        {
            float iy = 1f / d.Y;
            float t0 = (-h.Y - o.Y) * iy, t1 = (h.Y - o.Y) * iy;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > exit || t1 < lambda) return false;
            if (t0 > lambda) { lambda = t0; axis = 1; sign = d.Y < 0f ? 1f : -1f; }
            if (t1 < exit) exit = t1;
        }
        else if (o.Y < -h.Y || o.Y > h.Y) return false;

        if (MathF.Abs(d.Z) > EPSILON)
        {
            float iz = 1f / d.Z;
            float t0 = (-h.Z - o.Z) * iz, t1 = (h.Z - o.Z) * iz;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > exit || t1 < lambda) return false;
            if (t0 > lambda) { lambda = t0; axis = 2; sign = d.Z < 0f ? 1f : -1f; }
        }
        else if (o.Z < -h.Z || o.Z > h.Z) return false;

        normal = axis switch
        {
            0 => e.AxisX * sign,
            1 => e.AxisY * sign,
            2 => e.AxisZ * sign,
            _ => Vector3.Zero,
        };
        return true;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (int i = 0; i < _entryEnd; i++) _entries[i].Stamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>Narrows [tNear, tFar] to the slab [min, max] along one axis; false when nothing is left.</summary>
    private static bool Clip(float o, float d, float min, float max, ref float tNear, ref float tFar)
    {
        if (d == 0f) return o >= min && o <= max;
        float inverse = 1f / d;
        float t0 = (min - o) * inverse, t1 = (max - o) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tNear) tNear = t0;
        if (t1 < tFar) tFar = t1;
        return tNear <= tFar;
    }

    /// <summary>A cheap test of the widened box before the exact one: false only when the ray misses it within [0, limit].</summary>
    private static bool BoxHit(Vector3 o, Vector3 inverse, Vector3 min, Vector3 max, float limit)
    {
        // With a zero direction component the inverse is infinite, and the products below give
        // ±infinity (or NaN exactly on a face, which the comparisons let through), as slab tests expect.
        Vector3 a = (min - o) * inverse, b = (max - o) * inverse;
        Vector3 lo = Vector3.Min(a, b), hi = Vector3.Max(a, b);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float leave = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
        return !(enter > leave);
    }

    // ---- placing colliders in cells ----

    private void Place(int slot)
    {
        ref Entry e = ref _entries[slot];
        RigidBodyShape shape = e.Shape!;
        var body = shape.RigidBody;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
        e.IsBox = shape is BoxShape;
        if (e.IsBox)
        {
            JQuaternion q = body.Orientation;
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W));
            // Rows of m are the box's local axes in world space (row-vector convention).
            e.AxisX = new Vector3(m.M11, m.M12, m.M13);
            e.AxisY = new Vector3(m.M21, m.M22, m.M23);
            e.AxisZ = new Vector3(m.M31, m.M32, m.M33);
            JVector p = body.Position, size = ((BoxShape)shape).Size;
            e.Centre = new Vector3(p.X, p.Y, p.Z);
            e.Half = new Vector3(size.X, size.Y, size.Z) * 0.5f;
        }
        Vector3 min = new(box.Min.X, box.Min.Y, box.Min.Z), max = new(box.Max.X, box.Max.Y, box.Max.Z);
        Vector3 widen = new(1e-4f + 1e-5f * MathF.Max(MaxAbs(min), MaxAbs(max)));
        e.Min = min - widen;
        e.Max = max + widen;
        if (e.Min.Y < _minY) _minY = e.Min.Y;
        if (e.Max.Y > _maxY) _maxY = e.Max.Y;
        if (_layoutStale) return;
        if (e.Min.X < _originX || e.Min.Z < _originZ || e.Max.X > _originX + _nx * _cellSize || e.Max.Z > _originZ + _nz * _cellSize)
        {
            // Outside the laid-out area: the next cast lays the grid out anew around everything.
            _layoutStale = true;
            return;
        }
        Insert(slot);
    }

    private void Unplace(int slot)
    {
        ref Entry e = ref _entries[slot];
        if (_layoutStale || e.X0 > e.X1) return;
        for (int z = e.Z0; z <= e.Z1; z++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                int cell = z * _nx + x;
                int[] items = _cells[cell]!;
                int n = _cellCounts[cell];
                for (int i = 0; i < n; i++)
                {
                    if (items[i] != slot) continue;
                    items[i] = items[n - 1];
                    _cellCounts[cell] = n - 1;
                    break;
                }
            }
        }
        e.X0 = 0;
        e.X1 = -1;
    }

    private void Insert(int slot)
    {
        ref Entry e = ref _entries[slot];
        e.X0 = CellX(e.Min.X);
        e.X1 = CellX(e.Max.X);
        e.Z0 = CellZ(e.Min.Z);
        e.Z1 = CellZ(e.Max.Z);
        for (int z = e.Z0; z <= e.Z1; z++)
        {
            for (int x = e.X0; x <= e.X1; x++)
            {
                int cell = z * _nx + x;
                int[]? items = _cells[cell];
                int n = _cellCounts[cell];
                if (items is null) _cells[cell] = items = new int[4];
                else if (n == items.Length)
                {
                    Array.Resize(ref items, n * 2);
                    _cells[cell] = items;
                }
                items[n] = slot;
                _cellCounts[cell] = n + 1;
            }
        }
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) * _inverseCell), 0, _nx - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) * _inverseCell), 0, _nz - 1);

    internal void EnsureLayout()
    {
        if (!_layoutStale) return;
        _layoutStale = false;
        _liveAtLayout = _liveCount;

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        if (_extents.Length < _liveCount) _extents = new float[Math.Max(_liveCount, _extents.Length * 2)];
        int n = 0;
        for (int i = 0; i < _entryEnd; i++)
        {
            ref Entry e = ref _entries[i];
            if (e.Collider is null) continue;
            e.X0 = 0;
            e.X1 = -1;
            min = Vector3.Min(min, e.Min);
            max = Vector3.Max(max, e.Max);
            _extents[n++] = MathF.Max(e.Max.X - e.Min.X, e.Max.Z - e.Min.Z);
        }
        if (n == 0)
        {
            _nx = _nz = 0;
            _minY = float.PositiveInfinity;
            _maxY = float.NegativeInfinity;
            return;
        }
        _minY = min.Y;
        _maxY = max.Y;

        // Cells about as wide as a typical collider (a flagstone) keep the colliders per cell few;
        // the cap bounds memory for a level spread far and wide.
        Array.Sort(_extents, 0, n);
        float typical = MathF.Max(_extents[n / 2], 1e-2f);
        float width = max.X - min.X, depth = max.Z - min.Z;
        float marginX = MathF.Max(width * LAYOUT_MARGIN, typical), marginZ = MathF.Max(depth * LAYOUT_MARGIN, typical);
        _originX = min.X - marginX;
        _originZ = min.Z - marginZ;
        width += 2f * marginX;
        depth += 2f * marginZ;
        float cell = MathF.Max(typical, MathF.Sqrt(width * depth / MAX_CELLS));
        _nx = Math.Max(1, (int)MathF.Ceiling(width / cell));
        _nz = Math.Max(1, (int)MathF.Ceiling(depth / cell));
        while ((long)_nx * _nz > MAX_CELLS)
        {
            cell *= 1.25f;
            _nx = Math.Max(1, (int)MathF.Ceiling(width / cell));
            _nz = Math.Max(1, (int)MathF.Ceiling(depth / cell));
        }
        _cellSize = cell;
        _inverseCell = 1f / cell;

        int cells = _nx * _nz;
        if (_cells.Length < cells)
        {
            Array.Resize(ref _cells, cells);
            _cellCounts = new int[cells];
        }
        else
        {
            Array.Clear(_cellCounts, 0, _cellCounts.Length);
        }
        for (int i = 0; i < _entryEnd; i++)
            if (_entries[i].Collider is not null) Insert(i);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
