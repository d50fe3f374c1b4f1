using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _queryProxies = new();
    private int _rayMask;

    /// <summary>
    /// Casts a ray and reports the nearest solid collider it meets within <paramref name="maxDistance"/>
    /// on an object whose layer is in <paramref name="layerMask"/>. Triggers, disabled colliders,
    /// inactive objects and any collider that contains the ray's start point are passed through.
    /// The direction need not be unit length; a zero direction or a distance of zero hits nothing.
    /// Casts that only static colliders on <see cref="StaticGridLayers"/> can answer go through a grid
    /// instead of the world tree, with the same answer (of two colliders hit at exactly the same
    /// distance, either may be reported).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask)
    {
        CheckFinite(origin, "Raycast origin");
        CheckFinite(direction, "Raycast direction");
        if (float.IsNaN(maxDistance)) throw new ArgumentOutOfRangeException(nameof(maxDistance), "Raycast maxDistance is NaN.");
        hit = default;
        Record(new RayRecord(origin, direction, maxDistance, layerMask));
        if (_disposed || maxDistance <= 0f) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        Vector3 unit = direction / length;

        bool grid = UsesStaticGrid(layerMask);
        // Straight up or down through the grid reads nothing but the grid; every other cast keeps
        // scratch state of its own, so behaviours updating side by side take them one at a time.
        if (_parallelQueries && !(grid && unit.X == 0f && unit.Z == 0f))
        {
            lock (_queryLock) return Cast(origin, unit, maxDistance, layerMask, grid, out hit);
        }
        return Cast(origin, unit, maxDistance, layerMask, grid, out hit);
    }

    private bool Cast(Vector3 origin, Vector3 unit, float maxDistance, int layerMask, bool grid, out RaycastHit hit)
    {
        hit = default;
        if (grid)
        {
            if (!_grid.RayCast(origin, unit, maxDistance, layerMask, out Collider? gc, out Vector3 gn, out float gd)) return false;
            hit = new RaycastHit(origin + unit * gd, gn, gd, gc!);
            return true;
        }

        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayPre, _rayPost,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        Collider? c = PhysicsBody.ColliderOf(proxy);
        if (c is null) return false;
        hit = new RaycastHit(origin + unit * lambda, normal.ToNumerics(), lambda, c);
        return true;
    }

    /// <summary>Casts <paramref name="ray"/>; see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose shape overlaps the
    /// sphere, on an object whose layer is in <paramref name="layerMask"/>, in the order the colliders
    /// joined the world; returns how many. The test is exact, not by bounding boxes. Triggers count
    /// unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckFinite(center, "OverlapSphere center");
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "OverlapSphere radius must be finite and not negative, got " + radius + ".");
        results.Clear();
        if (_disposed) return 0;

        _queryProxies.Clear();
        var sink = new ProxySink(_queryProxies);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJitter(), (center + new Vector3(radius)).ToJitter());
        _world.DynamicTree.Query(ref sink, in box);

        var sphere = new SphereSupport(radius);
        JVector at = center.ToJitter();
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < _queryProxies.Count; i++)
        {
            Collider? c = PhysicsBody.ColliderOf(_queryProxies[i]);
            if (c is null || (c.IsTrigger && !includeTriggers) || !InMask(c, layerMask)) continue;
            var body = c._host!.Body;
            if (NarrowPhase.Overlap(sphere, c._shape!, identity, body.Orientation, at, body.Position)) results.Add(c);
        }
        _queryProxies.Clear();
        // The tree's order depends on its history; registration order is the same in every run.
        results.Sort(ByRegistration);
        return results.Count;
    }

    // A static method group is cached by the compiler, and sorting with a comparison (unlike with
    // a comparer) allocates nothing.
    private static int ByRegistration(Collider x, Collider y) => x._registration.CompareTo(y._registration);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        Collider? c = PhysicsBody.ColliderOf(proxy);
        return c is not null && !c.IsTrigger && InMask(c, _rayMask);
    }

    // Jitter2 reports a shape that contains the start point with lambda 0; skipping it lets the
    // search go on to the next shape along the ray.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private static bool InMask(Collider c, int mask)
    {
        int layer = c.GameObject.Layer;
        return (uint)layer < 32u && (mask & (1 << layer)) != 0;
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(what, v, what + " must be finite, got " + v + ".");
    }
}
