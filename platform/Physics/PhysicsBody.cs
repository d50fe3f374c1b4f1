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
    internal bool WasRoot;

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
    /// (soldiers face their way every frame; telling Jitter2 each time would cost a tree update).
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
        Version = Transform.Version;
        WasRoot = Transform.Parent is null;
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
