using System.Numerics;
using Jitter2.Collision.Shapes;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger reports overlaps instead of colliding. A collider
/// belongs to the <see cref="Rigidbody"/> on its own object; without one it is static and follows
/// its transform when the game moves it. Its world size follows the object's lossy scale.
/// Disabled colliders and colliders on inactive objects take no part in anything.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Shapes never shrink below this, so that an object tweened to zero scale keeps a valid shape.</summary>
    internal const float MIN_EXTENT = 1e-3f;

    private bool _isTrigger;
    private bool _enabled = true;
    private Vector3 _center;

    // Set by the physics world while the collider takes part; never shared with a clone.
    internal PhysicsBody? _host;
    internal RigidBodyShape? _shape;
    internal int _registration;
    internal bool _detached;
    internal bool _dirty;
    // Set when the trigger flag changed: the shape is then made anew rather than resized.
    internal bool _remake;
    // Where the world files the collider for ray casts: its slot in the static ray grid, or the
    // layer it is counted under among the colliders outside the grid (-1 for neither).
    internal int _gridSlot = -1;
    internal int _outsideLayer = -1;

    /// <summary>A trigger lets everything through and reports overlaps with rigid bodies instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_host is not null) _host.TriggerCount += value ? 1 : -1;
            // Ray casts pass through triggers from now on, not from the next step.
            if (_gridSlot >= 0) Engine.Physics.TriggerChanged(this);
            // A fresh shape drops the contacts the solid one had made.
            _remake = true;
            ShapeChanged();
        }
    }

    /// <summary>A disabled collider takes no part in collisions, triggers or queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) Engine.Physics.Refresh(this);
        }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(Center), value, Describe() + ": Center must be finite.");
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's axis-aligned box in world space, from the transform as it is now.</summary>
    public Bounds Bounds => IsAttached ? ComputeBounds(Transform) : new Bounds(_center, Vector3.Zero);

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => IsAttached ? GameObject.GetComponent<Rigidbody>() : null;

    /// <summary>True while the collider is registered with the physics world.</summary>
    internal bool TakesPart => _host is not null;

    /// <summary>Whether the collider should be in the world now: enabled, alive and on an active object.</summary>
    internal bool WantsToTakePart => IsAttached && !_detached && _enabled && GameObject.ActiveInHierarchy;

    /// <summary>The shape at the given lossy scale, centred on the object's origin; sizes are at least <see cref="MIN_EXTENT"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>The world box of this collider's shape for a transform.</summary>
    internal abstract Bounds ComputeBounds(Transform t);

    /// <summary>
    /// The shape to register: <see cref="CreateShape"/> moved by the scaled centre offset. A
    /// collider with a body of its own (a static one) gets the bare shape and the offset back, for
    /// its body to carry: Jitter2 casts rays at a bare box, sphere or capsule exactly and cheaply,
    /// but at a moved one only by its general iterative method, many times slower.
    /// </summary>
    internal RigidBodyShape BuildShape(Vector3 lossyScale, bool ownBody, out Vector3 offset)
    {
        RigidBodyShape core = CreateShape(Vector3.Abs(lossyScale));
        offset = _center * lossyScale;
        if (ownBody || offset == Vector3.Zero) return core;
        Vector3 moved = offset;
        offset = Vector3.Zero;
        return new TransformedShape(core, moved.ToJitter());
    }

    /// <summary>
    /// Sizes the registered shape for a new scale, size or centre in place, as
    /// <see cref="BuildShape"/> would make it, so that a collider tweened in size allocates
    /// nothing. False when it cannot (another kind of shape, or the offset appears or goes);
    /// the shape is then made anew.
    /// </summary>
    internal bool TryResizeShape(RigidBodyShape shape, Vector3 lossyScale, bool ownBody, out Vector3 offset)
    {
        offset = _center * lossyScale;
        var moved = shape as TransformedShape;
        bool wantsMoved = !ownBody && offset != Vector3.Zero;
        if ((moved is not null) != wantsMoved) return false;
        RigidBodyShape core = moved is not null ? moved.OriginalShape : shape;
        if (!Resize(core, Vector3.Abs(lossyScale))) return false;
        // Setting the offset again also makes the moved shape take its core's new bounds.
        if (moved is not null) moved.Translation = offset.ToJitter();
        if (!ownBody) offset = Vector3.Zero;
        return true;
    }

    /// <summary>Gives <paramref name="core"/> the size <see cref="CreateShape"/> would; false when it is not this collider's kind of shape.</summary>
    internal abstract bool Resize(RigidBodyShape core, Vector3 absScale);

    /// <summary>Tells the world that the shape must be rebuilt before the next step.</summary>
    protected void ShapeChanged()
    {
        if (_host is null || _dirty) return;
        _dirty = true;
        Engine.Physics.MarkDirty(this);
    }

    /// <summary>"'ObjectName' (BoxCollider)", for messages about bad values.</summary>
    protected string Describe() => GetType().Name + " on " + (IsAttached ? "'" + GameObject.Name + "'" : "an unattached object");

    /// <summary>Throws unless <paramref name="value"/> is finite and not negative.</summary>
    protected float CheckSize(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(name, value, Describe() + ": " + name + " must be finite and not negative, got " + value + ".");
        return value;
    }

    internal override void HierarchyActiveChanged(bool active) => Engine.Physics.Refresh(this);

    internal override void LayerChanged() => Engine.Physics.LayerChanged(this);

    internal override void Detached()
    {
        _detached = true;
        Engine.Physics.Refresh(this);
    }

    internal override Component CloneShallow()
    {
        var copy = (Collider)base.CloneShallow();
        copy._host = null;
        copy._shape = null;
        copy._registration = 0;
        copy._detached = false;
        copy._dirty = false;
        copy._remake = false;
        copy._gridSlot = -1;
        copy._outsideLayer = -1;
        return copy;
    }

    /// <summary>Largest absolute component, for shapes that stay round under uneven scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>World half sizes of a local box with half sizes <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 RotatedExtents(Quaternion rotation, Vector3 half)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        // Rows of m are the local axes in world space (row-vector convention).
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
