using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Varnhold.Platform.Physics;

/// <summary>
/// Jitter2's broad-phase filter: pairs with a trigger never make contacts, and those that qualify
/// for reports (one side has a rigid body) and truly overlap are recorded. It runs on Jitter2's
/// worker threads during the step, so it only reads, and records into a list per thread; the
/// main thread gathers them and turns them into enter/leave reports after the step.
/// </summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    private readonly List<TriggerPair> _recorded = new();
    private readonly PerThread<List<TriggerPair>> _perThread = new(static () => new List<TriggerPair>(64));
    private bool _gathered;

    /// <summary>Pairs recorded during the last step, gathered from every thread; may hold the same pair more than once, in any order.</summary>
    internal List<TriggerPair> Recorded
    {
        get
        {
            if (_gathered) return _recorded;
            _perThread.ForEach(_recorded, static (all, pairs) =>
            {
                all.AddRange(pairs);
                pairs.Clear();
            });
            _gathered = true;
            return _recorded;
        }
    }

    internal void BeginStep()
    {
        _recorded.Clear();
        _perThread.ForEach(0, static (_, pairs) => pairs.Clear());
        _gathered = false;
    }

    /// <summary>The world whose contacts the direct test registers; null leaves every contact to Jitter2.</summary>
    internal World? DirectContacts { get; set; }

    /// <summary>True when the pair's contact was worked out here (and Jitter2 need not test it).</summary>
    private bool Contacts(RigidBodyShape a, RigidBodyShape b)
    {
        World? world = DirectContacts;
        return world is not null && UprightContacts.TryHandle(world, a, b);
    }

    // Each thread records into a list of its own: one shared list behind a lock, taken by every
    // figure inside a trigger volume on every step, cost Jitter2's workers more than the tests.
    private void Record(in TriggerPair pair) => _perThread.Mine.Add(pair);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody?.Tag is not PhysicsBody hostA || b.RigidBody?.Tag is not PhysicsBody hostB) return true;
        // Nearly every pair is a figure on a floor or beside another: no trigger, nothing to look up.
        if (hostA.TriggerCount == 0 && hostB.TriggerCount == 0) return !Contacts(a, b);
        Collider? ca = hostA.ColliderOf(a);
        Collider? cb = hostB.ColliderOf(b);
        if (ca is null || cb is null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return !Contacts(a, b);
        // The broad phase also hands over pairs whose boxes merely overlap, and the swept test of
        // fast bodies hands over pairs along their path; only a true overlap now counts.
        if ((hostA.Owner is not null || hostB.Owner is not null) && Overlaps(a, b))
        {
            Record(new TriggerPair(ca, cb));
        }
        return false;
    }

    /// <summary>Exact overlap of two registered shapes at their bodies' current poses.</summary>
    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        if (TryUprightOverlap(a, b, out bool overlaps) || TryUprightOverlap(b, a, out overlaps)) return overlaps;
        return OverlapsByJitter(a, b);
    }

    /// <summary>Jitter2's own overlap test, whatever the shapes; for tests that hold the direct one against it.</summary>
    internal static bool OverlapsByJitter(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>
    /// The common case worked out directly: a box turned about y at most (a trigger volume)
    /// against a sphere or an upright capsule (a figure). In the box's frame the capsule's core is
    /// then a vertical segment, and its distance from the box splits into the three axes. False
    /// when the pair is of another kind.
    /// </summary>
    private static bool TryUprightOverlap(RigidBodyShape boxShape, RigidBodyShape other, out bool overlaps)
    {
        overlaps = false;
        if (boxShape is not BoxShape box) return false;
        JQuaternion qb = box.RigidBody.Orientation;
        if (qb.X != 0f || qb.Z != 0f) return false;

        if (!UprightContacts.RoundCore(other, out Vector3 centre, out float radius, out float halfLength)) return false;
        Vector3 local = Vector3.Transform(centre - box.RigidBody.Position.ToNumerics(), Quaternion.Conjugate(qb.ToNumerics()));
        Vector3 half = box.Size.ToNumerics() * 0.5f;
        float dx = MathF.Max(0f, MathF.Abs(local.X) - half.X);
        float dz = MathF.Max(0f, MathF.Abs(local.Z) - half.Z);
        float dy = MathF.Max(0f, MathF.Abs(local.Y) - halfLength - half.Y);
        overlaps = dx * dx + dy * dy + dz * dz < radius * radius;
        return true;
    }
}
