using System.Numerics;
using Jitter2.Dynamics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Physics;

/// <summary>
/// Puts an object under the physics: gravity, forces and collisions move it, and after each step
/// its pose is written back to the transform. The colliders on the same object move with it
/// (colliders on children do not: they stay static). A kinematic body is moved by its transform
/// instead and pushes dynamic bodies out of its way. Only one rigid body per object takes part.
/// Removing it at run time leaves its colliders behind as static ones.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Share of the spin lost per step.</summary>
    private const float ANGULAR_DAMPING = 0.001f;

    internal Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _mass = 1f;
    private CollisionDetectionMode _collisionDetection = CollisionDetectionMode.Discrete;
    private bool _freezeRotation;

    // Set by the physics world while the body takes part; never shared with a clone.
    internal PhysicsBody? _body;
    internal bool _detached;
    internal bool _duplicate;
    internal Vector3 _pendingForce;
    internal Vector3 _pendingVelocityChange;
    // A velocity given to this sleeping body by a side-by-side update, for the next step to set.
    internal bool _wakePending;

    /// <summary>Linear velocity in world units per second. A kinematic body keeps the value but is moved by its transform only.</summary>
    public Vector3 Velocity
    {
        get => _body is not null && !_isKinematic && !_wakePending ? _body.Body.Velocity.ToNumerics() : _velocity;
        set
        {
            CheckFinite(value, nameof(Velocity));
            _velocity = value;
            if (_body is null || _isKinematic) return;
            // A sleeping body is woken through the world's shared lists, and the order bodies wake
            // in decides where Jitter2 keeps them. Side by side, threads would wake them in the
            // order they happen to come, so there the body takes its velocity at the next step,
            // in the world's order of bodies, whatever the number of threads; an awake one only
            // takes the value.
            if (_body.Body.IsActive || !Engine.Physics.InSideBySideUpdates)
            {
                _wakePending = false;
                _body.Body.Velocity = value.ToJitter();
            }
            else
            {
                _wakePending = true;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes; always zero while rotation is frozen.</summary>
    public Vector3 AngularVelocity
    {
        get => _body is not null && !_isKinematic ? _body.Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(AngularVelocity));
            _angularVelocity = _freezeRotation ? Vector3.Zero : value;
            if (_body is not null && !_isKinematic) _body.Body.AngularVelocity = _angularVelocity.ToJitter();
        }
    }

    /// <summary>Whether gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) _body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body ignores forces and collisions and follows its transform, pushing dynamic bodies aside.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // A body made kinematic stops, and starts from rest when it is released again.
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            _isKinematic = value;
            if (_body is not null) ApplyMotion(_body.Body);
        }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(Mass), value, Describe() + ": Mass must be positive and finite, got " + value + ".");
            _mass = value;
            _body?.UpdateMass();
        }
    }

    /// <summary>
    /// Continuous detection sweeps the body's motion over each step (Jitter2's swept collision
    /// detection), so that a fast body does not pass through thin colliders.
    /// </summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (_body is not null) _body.Body.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>With rotation frozen, collisions and forces never turn the body; the game may still turn its transform.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (value) _angularVelocity = Vector3.Zero;
            if (_body is not null) _body.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => _body is not null && !_isKinematic && !_body.Body.IsActive && !_wakePending;

    /// <summary>
    /// Adds a force to a dynamic body. Forces and accelerations act over the next physics step;
    /// impulses and velocity changes take effect at its start. Kinematic bodies and bodies that take
    /// no part (inactive objects) ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        if (_body is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingForce += force * _mass; break;
            case ForceMode.Impulse: _pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _pendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, Describe() + ": unknown force mode.");
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push points from the explosion's apparent centre
    /// (<paramref name="explosionPosition"/> moved down by <paramref name="upwardsModifier"/>, which
    /// lifts what it throws) to the body's position; its strength falls off linearly from
    /// <paramref name="explosionForce"/> at the centre to nothing at <paramref name="explosionRadius"/>,
    /// and a body farther than the radius from the real centre is not touched. A radius of zero or
    /// less reaches everything at full strength. The push acts through the body's centre, so it
    /// never spins it.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier))
            throw new ArgumentOutOfRangeException(nameof(explosionForce), Describe() +
                ": explosion force, radius and upward modifier must be finite, got " + explosionForce + ", " + explosionRadius + ", " + upwardsModifier + ".");
        CheckFinite(explosionPosition, nameof(explosionPosition));
        if (_body is null || _isKinematic) return;

        Vector3 position = _body.Body.Position.ToNumerics();
        float distance = Vector3.Distance(position, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }

        Vector3 away = position - (explosionPosition - new Vector3(0f, upwardsModifier, 0f));
        float length = away.Length();
        // A body right at the apparent centre is thrown straight up rather than nowhere.
        Vector3 direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Applies this component's settings to its Jitter2 body.</summary>
    internal void ApplySettings(RigidBody body)
    {
        // No linear drag and a light angular one, like the engine the game was written for; Jitter2's
        // defaults would slow a thrown body by a tenth every second.
        body.Damping = (0f, ANGULAR_DAMPING);
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        ApplyMotion(body);
    }

    private void ApplyMotion(RigidBody body)
    {
        _wakePending = false;
        _pendingForce = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
        if (_isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = default;
            body.AngularVelocity = default;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = _velocity.ToJitter();
            body.AngularVelocity = _angularVelocity.ToJitter();
            body.SetActivationState(true);
        }
    }

    /// <summary>Keeps the body's motion in the component when it leaves the world, so that it can come back with it.</summary>
    internal void RememberMotion(RigidBody body)
    {
        if (_isKinematic) return;
        if (!_wakePending) _velocity = body.Velocity.ToNumerics();
        _wakePending = false;
        _angularVelocity = body.AngularVelocity.ToNumerics();
    }

    private string Describe() => "Rigidbody on " + (IsAttached ? "'" + GameObject.Name + "'" : "an unattached object");

    private void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, Describe() + ": " + name + " must be finite, got " + v + ".");
    }

    internal override void Attached()
    {
        foreach (Component c in GameObject.Components)
        {
            if (c != this && c is Rigidbody other && other.IsAlive && !other._detached)
            {
                _duplicate = true;
                Engine.Log.Error("'" + GameObject.Name + "' already has a Rigidbody; the second one takes no part in the physics.");
                return;
            }
        }
    }

    internal override void HierarchyActiveChanged(bool active) => Engine.Physics.Refresh(this);

    internal override void Detached()
    {
        _detached = true;
        Engine.Physics.Refresh(this);
    }

    internal override Component CloneShallow()
    {
        var copy = (Rigidbody)base.CloneShallow();
        copy._velocity = Velocity;
        copy._angularVelocity = AngularVelocity;
        copy._body = null;
        copy._detached = false;
        copy._duplicate = false;
        copy._pendingForce = Vector3.Zero;
        copy._pendingVelocityChange = Vector3.Zero;
        return copy;
    }
}
