/*
 * Sizes a sphere collider from its radius and the transform's scale: CreateShape builds the
 * Jitter2 sphere, Resize changes an existing one in place, and a new Radius value calls
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>A sphere collider; under uneven scale it stays round, sized by the largest scale component.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    /// <summary>
    /// Expects absolute scale components, so a mirrored axis cannot give a negative radius: 0.5
    /// under (1, 3, 2) gives 1.5.
    /// </summary>
    internal float ScaledRadius(Vector3 absScale) => _radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new SphereShape(MathF.Max(ScaledRadius(absScale), MIN_EXTENT));

    internal override bool Resize(RigidBodyShape core, Vector3 absScale)
    {
        // False leaves the shape untouched.
        if (core is not SphereShape sphere) return false;
        // Same lower limit as in CreateShape, so a resized sphere matches a newly made one even at
        // zero scale.
        sphere.Radius = MathF.Max(ScaledRadius(absScale), MIN_EXTENT);
        return true;
    }

    internal override Bounds ComputeBounds(Transform t)
    {
        float r = ScaledRadius(Vector3.Abs(t.LossyScale));
        return new Bounds(t.TransformPoint(Center), new Vector3(r));
    }
}
