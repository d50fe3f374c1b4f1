using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>
/// The physics of the running engine, on Jitter2: the world that colliders and rigid bodies
/// register with while their objects are active, the fixed step, ray casts, sphere overlaps and
/// trigger enter/leave reports. Reached as <c>engine.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private static readonly Vector3 DEFAULT_GRAVITY = new(0f, -9.81f, 0f);

    private readonly Engine _engine;
    private readonly World _world;
    private readonly TriggerFilter _triggerFilter = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private int _nextRegistration;
    private int _stepIndex;
    private bool _inStep;
    private bool _disposed;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World { Gravity = DEFAULT_GRAVITY.ToJitter() };
        _world.BroadPhaseFilter = _triggerFilter;
        // Jitter2's regular solver takes contacts in whatever order its threads (and the history of
        // its broad phase) hand them over, so two runs of the same inputs drift apart within
        // seconds; this one solves them in a repeatable order, on any number of threads.
        _world.SolveMode = SolveMode.Deterministic;
        _triggerFilter.DirectContacts = _world;
        _threadRays = new PerThread<ThreadRays>(MakeThreadRays);
        // Made once: a delegate made per cast would allocate on every ray.
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) unless the game changes it.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            ThrowIfDisposed();
            _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Jitter2 bodies in the world (one per rigid body, one per static collider); for tests.</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>
    /// One fixed step: poses and shapes the game changed go to Jitter2, pending forces become
    /// velocity, the world steps, and dynamic bodies write their new poses to their transforms.
    /// </summary>
    internal void Step(float dt)
    {
        if (_disposed) return;
        long started = Now();
        _stepIndex++;
        _inStep = true;
        try
        {
            SyncFromTransforms(dt, applyForces: true);
            _triggerFilter.BeginStep();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long synced = Now();
            _world.Step(dt, StepsOnWorkers);
            long stepped = Now();
            JitterStepBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            AddStages();
            WriteBack();
            AddParts(started, synced, stepped);
        }
        finally
        {
            _inStep = false;
            AddStep(started);
        }
    }

    /// <summary>
    /// Pushes the poses and sizes the game changed since the last step to the physics now, so that
    /// a query in the same frame sees them; the step does this by itself.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncFromTransforms(0f, applyForces: false);
    }

    private void SyncFromTransforms(float dt, bool applyForces)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody pb = _bodies[i];
            Transform t = pb.Transform;
            // Unchanged versions up the chain mean nothing moved; otherwise the world pose is
            // compared, since a version also moves for changes that leave the pose where it was.
            if (!pb.Unchanged)
            {
                Vector3 p = t.Position;
                Quaternion q = t.Rotation;
                bool placed = false;
                if (p != pb.Position || q != pb.Rotation)
                {
                    bool turned = q != pb.Rotation && !SameUp(q, pb.BodyRotation, pb), moved = p != pb.Position;
                    pb.Position = p;
                    pb.BodyPosition = p;
                    pb.Rotation = q;
                    if (turned) pb.BodyRotation = q;
                    // A dynamic body keeps its velocity when teleported, so only what changed is set.
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    if (pb.ShapeOffset != Vector3.Zero) pb.PlaceBody();
                    else
                    {
                        if (moved) pb.Body.Position = p.ToJitter();
                        if (turned) pb.Body.Orientation = q.ToJitter();
                    }
                    // Jitter2 may wake and regroup the body's contacts when it is placed anew.
                    JitterStepBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                    if (moved || turned)
                    {
                        MarkMoved(pb);
                        placed = true;
                    }
                }
                Vector3 s = t.LossyScale;
                if (s != pb.Scale)
                {
                    pb.Scale = s;
                    // A rebuilt shape takes its new place in the ray grid as well.
                    for (int c = 0; c < pb.Colliders.Count; c++) RebuildShape(pb.Colliders[c]);
                }
                else if (placed && pb.Owner is null)
                {
                    PlaceInGrid(pb);
                }
                pb.Agree();
            }
            if (applyForces && pb.IsDynamic) ApplyPendingForces(pb, pb.Owner!, dt);
        }

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            Collider c = _dirtyColliders[i];
            c._dirty = false;
            if (c._host is not null) RebuildShape(c);
        }
        _dirtyColliders.Clear();
    }

    /// <summary>
    /// True when turning the body from <paramref name="held"/> to <paramref name="wanted"/> would move
    /// none of its shapes: both keep the object's y axis where it is and the shapes are round about it.
    /// </summary>
    private static bool SameUp(Quaternion wanted, Quaternion held, PhysicsBody pb)
    {
        if (pb.ShapeOffset != Vector3.Zero) return false;
        Vector3 a = Vector3.Transform(Vector3.UnitY, wanted), b = Vector3.Transform(Vector3.UnitY, held);
        return Vector3.DistanceSquared(a, b) < 1e-12f && pb.TurnsFreelyAboutY;
    }

    private static void ApplyPendingForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (rb._wakePending)
        {
            rb._wakePending = false;
            pb.Body.Velocity = rb._velocity.ToJitter();
        }
        if (rb._pendingForce == Vector3.Zero && rb._pendingVelocityChange == Vector3.Zero) return;
        Vector3 dv = rb._pendingForce * (dt / rb.Mass) + rb._pendingVelocityChange;
        rb._pendingForce = Vector3.Zero;
        rb._pendingVelocityChange = Vector3.Zero;
        // Applied as a velocity change right before the step, so a force acts in the step it was
        // added for (Jitter2's own forces land one step later).
        pb.Body.SetActivationState(true);
        pb.Body.Velocity = pb.Body.Velocity + dv.ToJitter();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody pb = _bodies[i];
            if (!pb.IsDynamic) continue;
            Vector3 p = pb.Body.Position.ToNumerics();
            Quaternion q = pb.Body.Orientation.ToNumerics();
            bool moved = p != pb.BodyPosition;
            bool turned = q != pb.BodyRotation;
            if (!moved && !turned) continue;
            Transform t = pb.Transform;
            if (moved) t.Position = p;
            if (turned) t.Rotation = q;
            pb.BodyPosition = p;
            pb.BodyRotation = q;
            // What the transform reports now is the agreed pose, so the next step sees no change.
            // Nothing but this write-back touched the transform since the step's sync agreed on its
            // pose, so a part not written here is still as agreed.
            if (moved) pb.Position = t.Position;
            if (turned) pb.Rotation = t.Rotation;
            pb.Agree();
        }
    }

    // ---- registration ----

    /// <summary>Brings a collider's registration in line with its state: in or out of the world, on the right body.</summary>
    internal void Refresh(Collider c)
    {
        if (_disposed) return;
        bool wanted = c.WantsToTakePart;
        PhysicsBody? target = wanted ? FindRegisteredBody(c.GameObject) : null;
        if (c._host is not null)
        {
            bool placed = wanted && (target is not null ? c._host == target : c._host.Owner is null);
            if (placed) return;
            Detach(c);
        }
        if (!wanted)
        {
            c._registration = 0;
            return;
        }
        // A registration lasts while the collider stays in the world, across moves between bodies;
        // trigger pairs are keyed by it, so coming back after leaving starts fresh.
        if (c._registration == 0) c._registration = ++_nextRegistration;
        Attach(c, target);
    }

    /// <summary>Brings a rigid body's registration in line with its state, moving its object's colliders with it.</summary>
    internal void Refresh(Rigidbody rb)
    {
        if (_disposed) return;
        bool wanted = rb.IsAttached && !rb._detached && !rb._duplicate && rb.GameObject.ActiveInHierarchy;
        if (wanted == (rb._body is not null)) return;
        if (wanted)
        {
            rb._body = CreateHost(rb.Transform, rb);
            rb._body.UpdateMass();
        }
        else
        {
            PhysicsBody pb = rb._body!;
            for (int i = pb.Colliders.Count - 1; i >= 0; i--) Detach(pb.Colliders[i]);
            rb.RememberMotion(pb.Body);
            rb._body = null;
            RemoveHost(pb);
        }
        // Colliders join the new body, or fall back to static ones when it is removed while
        // their object stays (a destroyed object's colliders are leaving anyway).
        if (!wanted && IsBeingDestroyed(rb.GameObject)) return;
        IReadOnlyList<Component> components = rb.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.IsAlive) Refresh(c);
    }

    /// <summary>Queues a rebuild of a registered collider's shape before the next step.</summary>
    internal void MarkDirty(Collider c)
    {
        if (_disposed) return;
        _dirtyColliders.Add(c);
    }

    private static PhysicsBody? FindRegisteredBody(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody rb && rb._body is not null) return rb._body;
        return null;
    }

    private static bool IsBeingDestroyed(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject._destroyRequested || !t.GameObject.IsAlive) return true;
        return false;
    }

    private void Attach(Collider c, PhysicsBody? target)
    {
        PhysicsBody host = target ?? CreateHost(c.Transform, null);
        c._shape = BuildShape(c, host);
        host.Body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        host.Colliders.Add(c);
        if (c.IsTrigger) host.TriggerCount++;
        c._host = host;
        host.UpdateMass();
        MarkMoved(host);
        Classify(c);
    }

    private void Detach(Collider c)
    {
        PhysicsBody host = c._host!;
        Unclassify(c);
        host.Colliders.Remove(c);
        if (c.IsTrigger) host.TriggerCount--;
        if (host.Owner is null)
        {
            RemoveHost(host);
        }
        else
        {
            host.Body.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
            host.UpdateMass();
            MarkMoved(host);
        }
        c._host = null;
        c._shape = null;
    }

    private void RebuildShape(Collider c)
    {
        PhysicsBody host = c._host!;
        bool ownBody = host.Owner is null;
        if (!c._remake && c.TryResizeShape(c._shape!, host.Scale, ownBody, out Vector3 offset))
        {
            if (ownBody)
            {
                host.ShapeOffset = offset;
                host.PlaceBody();
            }
            // The world tree keeps the shape's old bounds until told.
            _world.DynamicTree.Update(c._shape!);
            host.UpdateMass();
            MarkMoved(host);
            if (c._gridSlot >= 0) _grid.Update(c._gridSlot, c._shape!);
            return;
        }
        c._remake = false;
        host.Body.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
        c._shape = BuildShape(c, host);
        host.Body.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
        host.UpdateMass();
        MarkMoved(host);
        if (c._gridSlot >= 0) _grid.Update(c._gridSlot, c._shape);
    }

    /// <summary>The collider's shape for its host; a static collider's own body moves to where the shape's centre is.</summary>
    private static RigidBodyShape BuildShape(Collider c, PhysicsBody host)
    {
        bool ownBody = host.Owner is null;
        RigidBodyShape shape = c.BuildShape(host.Scale, ownBody, out Vector3 offset);
        if (ownBody && offset != host.ShapeOffset)
        {
            host.ShapeOffset = offset;
            host.PlaceBody();
        }
        return shape;
    }

    private PhysicsBody CreateHost(Transform t, Rigidbody? owner)
    {
        if (owner is not null) _rigidBodies++;
        RigidBody body = _world.CreateRigidBody();
        var pb = new PhysicsBody(body, t, owner);
        if (owner is null) body.MotionType = MotionType.Static;
        else owner.ApplySettings(body);
        pb.PlaceAtTransform();
        MarkMoved(pb);
        pb.Index = _bodies.Count;
        _bodies.Add(pb);
        return pb;
    }

    private void RemoveHost(PhysicsBody pb)
    {
        if (pb.Owner is not null) _rigidBodies--;
        _world.Remove(pb.Body);
        int last = _bodies.Count - 1;
        PhysicsBody moved = _bodies[last];
        _bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        _bodies.RemoveAt(last);
    }

    /// <summary>Marks a body as moved by the game (not by the simulation) for the step that comes next or is running.</summary>
    private void MarkMoved(PhysicsBody pb) => pb.MovedStep = _inStep ? _stepIndex : _stepIndex + 1;

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The physics world of this engine has been disposed.");
    }

    /// <summary>Tears the Jitter2 world down; components that were registered forget their handles.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (PhysicsBody pb in _bodies)
        {
            foreach (Collider c in pb.Colliders)
            {
                c._host = null;
                c._shape = null;
                c._registration = 0;
                c._gridSlot = -1;
                c._outsideLayer = -1;
            }
            if (pb.Owner is not null)
            {
                pb.Owner.RememberMotion(pb.Body);
                pb.Owner._body = null;
            }
        }
        _bodies.Clear();
        _rigidBodies = 0;
        _dirtyColliders.Clear();
        ClearRayGrid();
        ClearTriggerState();
        // Jitter2's workers are shared by the process; kept spinning for this world, they would go on without it.
        if (PersistentWorkers && Jitter2.Parallelization.ThreadPool.InstanceInitialized) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        _disposed = true;
        _world.Dispose();
    }
}
