using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Varnhold.Platform.Physics;

/// <summary>
/// Jitter2's broad-phase filter: pairs with a trigger never make contacts, and those that qualify
/// for reports (one side has a rigid body) and truly overlap are recorded. It runs on Jitter2's
/// worker threads during the step, so it only reads and records under a lock; the main thread
/// turns the records into enter/leave reports after the step.
/// </summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    private readonly List<TriggerPair> _recorded = new();

    /// <summary>Pairs recorded during the last step; may hold the same pair more than once.</summary>
    internal List<TriggerPair> Recorded => _recorded;

    internal void BeginStep() => _recorded.Clear();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody?.Tag is not PhysicsBody hostA || b.RigidBody?.Tag is not PhysicsBody hostB) return true;
        Collider? ca = hostA.ColliderOf(a);
        Collider? cb = hostB.ColliderOf(b);
        if (ca is null || cb is null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        // The broad phase also hands over pairs whose boxes merely overlap, and the swept test of
        // fast bodies hands over pairs along their path; only a true overlap now counts.
        if ((hostA.Owner is not null || hostB.Owner is not null) && Overlaps(a, b))
        {
            var pair = new TriggerPair(ca, cb);
            lock (_recorded) _recorded.Add(pair);
        }
        return false;
    }

    /// <summary>Exact overlap of two registered shapes at their bodies' current poses.</summary>
    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }
}
