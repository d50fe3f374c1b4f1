using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private HashSet<TriggerPair> _overlapping = new();
    private HashSet<TriggerPair> _wasOverlapping = new();
    private readonly List<TriggerPair> _entered = new();
    private readonly List<TriggerPair> _left = new();

    /// <summary>
    /// Reports the trigger overlaps that began and ended in the last step to the behaviours of both
    /// objects: leaves first, then enters, each in the order the colliders joined the world. A pair
    /// whose collider left the world (object deactivated or destroyed, collider disabled) is
    /// forgotten without a leave.
    /// </summary>
    internal void DispatchTriggers()
    {
        if (_disposed) return;
        long started = Now();
        try
        {
            Dispatch();
        }
        finally
        {
            AddTriggers(started);
        }
    }

    private void Dispatch()
    {
        HashSet<TriggerPair> now = _wasOverlapping;
        HashSet<TriggerPair> before = _overlapping;
        now.Clear();
        List<TriggerPair> recorded = _triggerFilter.Recorded;
        for (int i = 0; i < recorded.Count; i++)
            if (recorded[i].IsCurrent) now.Add(recorded[i]);

        _entered.Clear();
        _left.Clear();
        foreach (TriggerPair pair in before)
        {
            if (now.Contains(pair) || !pair.IsCurrent) continue;
            // Jitter2 stops handing over pairs of resting bodies, so a pair it did not report may
            // still overlap.
            if (StillOverlapping(pair)) now.Add(pair);
            else _left.Add(pair);
        }
        foreach (TriggerPair pair in now)
            if (!before.Contains(pair)) _entered.Add(pair);
        _overlapping = now;
        _wasOverlapping = before;

        _left.Sort(TriggerPair.Compare);
        _entered.Sort(TriggerPair.Compare);
        for (int i = 0; i < _left.Count; i++) Report(_left[i], enter: false);
        for (int i = 0; i < _entered.Count; i++) Report(_entered[i], enter: true);
    }

    private bool StillOverlapping(TriggerPair pair)
    {
        PhysicsBody a = pair.A._host!, b = pair.B._host!;
        if (a == b || (a.Owner is null && b.Owner is null) || (!pair.A.IsTrigger && !pair.B.IsTrigger)) return false;
        // Neither side moved: the overlap stands as it was.
        bool quiet = !a.Body.IsActive && !b.Body.IsActive && a.MovedStep != _stepIndex && b.MovedStep != _stepIndex;
        return quiet || TriggerFilter.Overlaps(pair.A._shape!, pair.B._shape!);
    }

    private void Report(TriggerPair pair, bool enter)
    {
        if (!pair.IsCurrent) return;
        Notify(pair.A.GameObject, pair.B, enter);
        // A callback may have taken either collider out of the world.
        if (!pair.IsCurrent) return;
        Notify(pair.B.GameObject, pair.A, enter);
    }

    /// <summary>
    /// Calls the trigger hook on every behaviour of <paramref name="go"/> that has woken, disabled
    /// ones included, as the engine the game was written for does.
    /// </summary>
    private void Notify(GameObject go, Collider other, bool enter)
    {
        IReadOnlyList<Component> components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsAlive || !b._awoken) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                _engine.Log.Error(e.GetType().Name + ": " + e.Message + " in " + b + "\n" + e.StackTrace);
            }
        }
    }

    /// <summary>Whether two registered colliders overlap: by the trigger filter's test, and by Jitter2's own. For tests.</summary>
    internal (bool filter, bool jitter) CompareOverlap(Collider a, Collider b) =>
        (TriggerFilter.Overlaps(a._shape!, b._shape!), TriggerFilter.OverlapsByJitter(a._shape!, b._shape!));

    private void ClearTriggerState()
    {
        _overlapping.Clear();
        _wasOverlapping.Clear();
        _entered.Clear();
        _left.Clear();
        _triggerFilter.BeginStep();
    }
}
