/*
 * Turns a local box size into a Jitter2 box shape, built or resized in place when the base class
 * asks, and into world bounds.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>A box collider, <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the local axes before scaling; no component may be negative.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value.X, "Size.X");
            CheckSize(value.Y, "Size.Y");
            CheckSize(value.Z, "Size.Z");
            // Setting an equal size stops here, so it never marks the shape dirty.
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        // The floor applies after scaling: size (2, 1, 0) at scale 1 becomes (2, 1, 0.001).
        Vector3 s = Vector3.Max(_size * absScale, new Vector3(MIN_EXTENT));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool Resize(RigidBodyShape core, Vector3 absScale)
    {
        if (core is not BoxShape box) return false;
        // Must match CreateShape's formula, or a resized box would differ from a rebuilt one.
        Vector3 s = Vector3.Max(_size * absScale, new Vector3(MIN_EXTENT));
        box.Size = s.ToJitter();
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        // No MIN_EXTENT floor here, so zero scale gives zero extents.
        Vector3 half = _size * 0.5f * Vector3.Abs(t.LossyScale);
        return new Bounds(t.TransformPoint(Center), RotatedExtents(t.Rotation, half));
    }
}
