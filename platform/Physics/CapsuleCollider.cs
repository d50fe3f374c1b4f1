using System.Numerics;
using Jitter2.Collision.Shapes;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>
/// A capsule collider along the object's local y axis. <see cref="Height"/> is the full height,
/// caps included; the radius scales with the larger of the x and z scales, the height with y.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius before scaling; must not be negative.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            CheckSize(value, nameof(Radius));
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height before scaling, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            CheckSize(value, nameof(Height));
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    private void Scaled(Vector3 absScale, out float radius, out float halfSegment)
    {
        radius = _radius * MathF.Max(absScale.X, absScale.Z);
        halfSegment = MathF.Max(0f, _height * absScale.Y * 0.5f - radius);
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        Scaled(absScale, out float radius, out float halfSegment);
        return new CapsuleShape(MathF.Max(radius, MIN_EXTENT), halfSegment * 2f);
    }

    internal override bool Resize(RigidBodyShape core, Vector3 absScale)
    {
        if (core is not CapsuleShape capsule) return false;
        Scaled(absScale, out float radius, out float halfSegment);
        capsule.Radius = MathF.Max(radius, MIN_EXTENT);
        capsule.Length = halfSegment * 2f;
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        Scaled(Vector3.Abs(t.LossyScale), out float radius, out float halfSegment);
        Vector3 axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, t.Rotation));
        return new Bounds(t.TransformPoint(Center), axis * halfSegment + new Vector3(radius));
    }
}
