using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Cameras;

/// <summary>
/// A shot the main camera can take: a scene object whose pose is the view. The live one (see
/// <see cref="CameraBrain"/>) drives the main camera. With a <see cref="Follow"/> target it keeps
/// itself at the target's position plus <see cref="FollowOffset"/>; with a <see cref="LookAt"/>
/// target it turns to face it; otherwise its own transform, moved by game code, is the shot.
/// Targets are tracked with simple damping, and a camera snaps onto its targets on the first
/// frame after it is made active, so it never swings in from a stale pose.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private Transform? _follow;
    private Transform? _lookAt;
    private float _fieldOfView = 60f;
    private float _followDamping = 0.5f;
    private float _lookAtDamping = 0.5f;
    internal long _activationStamp;
    private bool _snapNext = true;

    /// <summary>Of the active cameras the one with the highest priority is live.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The transform the camera keeps its position relative to, or null to stay where it is.</summary>
    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>The transform the camera turns to face, or null to keep its own rotation.</summary>
    public Transform? LookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    /// <summary>The camera's position relative to the follow target, in world axes.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Seconds for the distance to the follow position to shrink by a factor e; 0 keeps the camera locked on it.</summary>
    public float FollowDamping
    {
        get => _followDamping;
        set => _followDamping = CheckDamping(value, nameof(FollowDamping));
    }

    /// <summary>Seconds for the angle to the look-at target to shrink by a factor e; 0 turns at once.</summary>
    public float LookAtDamping
    {
        get => _lookAtDamping;
        set => _lookAtDamping = CheckDamping(value, nameof(LookAtDamping));
    }

    /// <summary>Vertical field of view in degrees that the main camera takes while this shot is live.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), "VirtualCamera on " + Owner + ": field of view must lie between 0 and 180 degrees, got " + value + ".");
            _fieldOfView = value;
        }
    }

    /// <summary>True while this camera drives the main camera (blending in counts).</summary>
    public bool IsLive => IsAttached && ReferenceEquals(Engine.Cameras.LiveCamera, this);

    /// <summary>The shot as it stands: the camera's own world pose and field of view.</summary>
    public CameraShot Shot => new(Transform.Position, Transform.Rotation, _fieldOfView);

    internal override void Attached() => Engine.Cameras.Register(this);

    internal override void Detached()
    {
        base.Detached();
        Engine.Cameras.Unregister(this);
    }

    protected internal override void OnEnable()
    {
        _activationStamp = Engine.Cameras.NextActivationStamp();
        _snapNext = true;
    }

    /// <summary>Moves the camera's transform after its targets; called by the brain once a frame while the camera is active.</summary>
    internal void TrackTargets(float deltaTime)
    {
        bool snap = _snapNext || deltaTime <= 0f;
        _snapNext = false;
        if (_follow is not null && _follow.GameObject.IsAlive)
        {
            Vector3 goal = _follow.Position + FollowOffset;
            Vector3 now = Transform.Position;
            Transform.Position = snap || _followDamping <= 0f
                ? goal
                : goal + (now - goal) * MathF.Exp(-deltaTime / _followDamping);
        }
        if (_lookAt is not null && _lookAt.GameObject.IsAlive)
        {
            Vector3 dir = _lookAt.Position - Transform.Position;
            if (dir.LengthSquared() > 1e-12f)
            {
                Quaternion goal = EngineMath.LookRotation(dir);
                Transform.Rotation = snap || _lookAtDamping <= 0f
                    ? goal
                    : Quaternion.Slerp(Transform.Rotation, goal, 1f - MathF.Exp(-deltaTime / _lookAtDamping));
            }
        }
    }

    private float CheckDamping(float value, string what)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), "VirtualCamera on " + Owner + ": " + what + " must be zero or more seconds, got " + value + ".");
        return value;
    }

    private string Owner => IsAttached ? GameObject.Name : "(unattached)";
}
