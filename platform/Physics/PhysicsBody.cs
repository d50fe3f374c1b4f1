using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>
/// One Jitter2 body and the colliders whose shapes it carries: either the body of a
/// <see cref="Rigidbody"/> (all its object's colliders) or the static body of a single collider.
/// It remembers the pose it last agreed on with the transform, so that the step only pushes
/// poses the game changed and only writes back poses the simulation changed.
/// </summary>
internal sealed class PhysicsBody
{
    internal PhysicsBody(RigidBody body, Transform transform, Rigidbody? owner)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    internal RigidBody Body { get; }
    internal Transform Transform { get; }

    /// <summary>The rigid body component, or null for a static collider's own body.</summary>
    internal Rigidbody? Owner { get; }

    internal readonly List<Collider> Colliders = new(1);

    /// <summary>Triggers among the colliders; the broad-phase filter skips the pairs of bodies that have none.</summary>
    internal int TriggerCount;

    /// <summary>Index in the world's list of bodies, for removal without a search.</summary>
    internal int Index;

    // The transform's world pose and scale at the last agreement, and its version then.
    internal Vector3 Position;
    internal Quaternion Rotation;
    internal Vector3 Scale;
    internal int Version;

    // The ancestors at the last agreement, nearest first, and their versions then: a child's world
    // pose can only have changed if one of them, or the chain itself, changed since. The parent is
    // kept apart, as most bodies have one ancestor at most.
    private Transform? _parent;
    private int _parentVersion;
    private Transform[] _farther = Array.Empty<Transform>();
    private int[] _fartherVersions = Array.Empty<int>();
    private int _fartherCount;

    /// <summary>
    /// True when neither the transform nor any ancestor changed since <see cref="Agree"/>, so its
    /// world pose and scale are still the agreed ones. A reparenting anywhere on the chain bumps
    /// the version of the transform that moved, which sits on both the old and the new chain.
    /// </summary>
    internal bool Unchanged
    {
        get
        {
            Transform t = Transform;
            if (t.Version != Version) return false;
            Transform? p = t.Parent;
            if (!ReferenceEquals(p, _parent)) return false;
            if (p is null) return true;
            if (p.Version != _parentVersion) return false;
            p = p.Parent;
            for (int i = 0; i < _fartherCount; i++, p = p.Parent)
            {
                if (p is null || !ReferenceEquals(p, _farther[i]) || p.Version != _fartherVersions[i]) return false;
            }
            return p is null;
        }
    }

    /// <summary>Records the transform's and its ancestors' versions as the agreed ones.</summary>
    internal void Agree()
    {
        Transform t = Transform;
        Version = t.Version;
        Transform? p = t.Parent;
        _parent = p;
        if (p is null)
        {
            if (_fartherCount > 0) ForgetFarther(0);
            return;
        }
        _parentVersion = p.Version;
        int count = 0;
        for (p = p.Parent; p is not null; p = p.Parent)
        {
            if (count == _farther.Length)
            {
                // Grows only when the body first meets a deeper chain, not from step to step.
                Array.Resize(ref _farther, Math.Max(2, count * 2));
                Array.Resize(ref _fartherVersions, _farther.Length);
            }
            _farther[count] = p;
            _fartherVersions[count] = p.Version;
            count++;
        }
        if (_fartherCount > count) ForgetFarther(count);
        _fartherCount = count;
    }

    private void ForgetFarther(int from)
    {
        Array.Clear(_farther, from, _fartherCount - from);
        _fartherCount = from;
    }

    // What the Jitter2 body held at the last agreement, to see what the step changed.
    internal Vector3 BodyPosition;
    internal Quaternion BodyRotation;

    /// <summary>
    /// Where a static collider's shape sits from the object's origin, in the object's axes and at
    /// its scale; its body stands there, so that the shape itself needs no offset. Always zero for
    /// a rigid body, whose body stands on the object's origin.
    /// </summary>
    internal Vector3 ShapeOffset;

    /// <summary>The step before which the game last moved the body or changed its shapes.</summary>
    internal int MovedStep;

    internal bool IsDynamic => Owner is not null && !Owner.IsKinematic;

    /// <summary>
    /// True when every collider is a sphere or an upright capsule centred on the object's y axis:
    /// a turn about that axis then leaves every shape where it was, so the body need not be turned
    /// (walking figures face their way every frame; telling Jitter2 each time would cost a tree update).
    /// </summary>
    internal bool TurnsFreelyAboutY
    {
        get
        {
            List<Collider> list = Colliders;
            if (list.Count == 0) return false;
            for (int i = 0; i < list.Count; i++)
            {
                Collider c = list[i];
                if (c is not (CapsuleCollider or SphereCollider) || c.Center.X != 0f || c.Center.Z != 0f) return false;
            }
            return true;
        }
    }

    /// <summary>The collider that owns <paramref name="shape"/> on this body, or null.</summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        List<Collider> list = Colliders;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i]._shape, shape)) return list[i];
        return null;
    }

    /// <summary>The collider behind a tree proxy, or null for anything the engine did not make.</summary>
    internal static Collider? ColliderOf(object? proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody host ? host.ColliderOf(s) : null;

    /// <summary>Makes the Jitter2 body carry the rigid body's mass, spread as its shapes are.</summary>
    internal void UpdateMass()
    {
        if (Owner is not null) Body.SetMassInertia(Owner.Mass);
    }

    /// <summary>Takes the transform's current pose as agreed, and puts the Jitter2 body there.</summary>
    internal void PlaceAtTransform()
    {
        Position = Transform.Position;
        Rotation = Transform.Rotation;
        Scale = Transform.LossyScale;
        Agree();
        PlaceBody();
        BodyPosition = Position;
        BodyRotation = Rotation;
    }

    /// <summary>Puts the Jitter2 body at the agreed pose, moved by the shape offset.</summary>
    internal void PlaceBody()
    {
        Vector3 at = ShapeOffset == Vector3.Zero ? Position : Position + Vector3.Transform(ShapeOffset, Rotation);
        Body.Position = at.ToJitter();
        Body.Orientation = Rotation.ToJitter();
    }
}
