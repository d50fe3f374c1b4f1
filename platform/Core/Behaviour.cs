using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Varnhold.Platform.Physics;

namespace Varnhold.Platform.Core;

/// <summary>
/// A scripted component. The engine calls its hooks: creation (<see cref="Awake"/>), enabling,
/// start-up before the first frame, every frame, every physics step, trigger enter and leave,
/// destruction and application quit.
/// </summary>
// The engine asks each class once which hooks it overrides, by reflection; the annotation keeps
// every subclass's methods listed for that in the natively compiled build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _isLive; // enabled and active in hierarchy, as last reported through OnEnable/OnDisable
    internal bool _updatesInParallel;

    /// <summary>A disabled behaviour gets no frame, physics-step or start-up calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UpdateLive();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy && IsAlive;

    internal override void HierarchyActiveChanged(bool active)
    {
        if (active && !_awoken)
        {
            _awoken = true;
            Engine.SafeCall(this, static b => b.Awake());
            if (_destroyRequested || !IsAlive) return;
        }
        UpdateLive();
    }

    private void UpdateLive()
    {
        if (!_awoken || !IsAttached) return;
        bool live = _enabled && GameObject.ActiveInHierarchy && !_destroyed;
        if (live == _isLive) return;
        _isLive = live;
        if (live) Engine.SafeCall(this, static b => b.OnEnable());
        else
        {
            Engine.Routines.StopAll(this);
            Engine.SafeCall(this, static b => b.OnDisable());
        }
    }

    internal override void Detached()
    {
        if (_isLive)
        {
            _isLive = false;
            Engine.SafeCall(this, static b => b.OnDisable());
        }
        Engine.Routines.StopAll(this);
        if (_awoken) Engine.SafeCall(this, static b => b.OnDestroy());
    }

    /// <summary>Creation hook: runs once, when the behaviour is first on an active object.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Start-up: runs once before the behaviour's first frame, only while it is active and enabled.</summary>
    protected internal virtual void Start() { }
    /// <summary>Per-frame hook.</summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// True for a behaviour whose per-frame hook may run on another thread beside other such
    /// behaviours: it changes only its own object, its children and its own fields, reads nothing
    /// that another frame hook changes meanwhile, and needs the engine only for time, layers, the
    /// log and ray casts. Such hooks run after every other behaviour's, each object's together on
    /// one thread in their order. Read once, when the behaviour joins the engine.
    /// </summary>
    protected internal virtual bool UpdatesInParallel => false;
    /// <summary>Physics-step hook, run before each fixed physics step.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>A collider with a rigid body began to overlap this object's trigger (or this body entered one).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A collider with a rigid body stopped overlapping this object's trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs a routine on this behaviour; it advances once a frame after the per-frame hooks.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);
}
