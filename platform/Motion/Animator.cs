using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, takes the
/// controller's transitions once a frame (in its per-frame hook) and poses the driven child
/// transforms from the current state's clip. Parts are found by path when the animator first runs
/// (their pose then is the rest pose the clips move away from); a part the figure lacks is skipped. Asking for a parameter the controller does not have writes
/// "Parameter 'X' does not exist." once per name and does nothing. A bool may also be set through
/// <see cref="SetTrigger"/> and a trigger through <see cref="SetBool"/>, so a caller need not know
/// which of the two a controller chose.
/// </summary>
public sealed class Animator : Behaviour
{
    // Clip time adds up from float frame steps; without slack an exit at 1 could come a frame late.
    private const float EXIT_SLACK = 1e-4f;

    private AnimatorController? _controller;
    private bool[] _values = Array.Empty<bool>();
    private int _state;
    private float _stateTime;
    private bool _bound;
    private Transform?[] _targets = Array.Empty<Transform?>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Vector3[] _restEuler = Array.Empty<Vector3>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _euler = Array.Empty<Vector3>();
    private bool[] _eulerTouched = Array.Empty<bool>();
    private HashSet<string>? _reported;

    /// <summary>The controller played; setting one starts it over in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_bound) RestoreState();
            _bound = false;
            _controller = value;
            _reported = null;
            _stateTime = 0f;
            if (value is null)
            {
                _values = Array.Empty<bool>();
                _state = 0;
                return;
            }
            _values = new bool[value.Parameters.Count];
            for (int i = 0; i < _values.Length; i++) _values[i] = value.Parameters[i].DefaultValue;
            _state = value.DefaultState;
        }
    }

    /// <summary>How fast clips play (1 = as written).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or "" without a controller.</summary>
    public string CurrentStateName => _controller is null ? "" : _controller.States[_state].Name;

    /// <summary>True when the state playing is <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => _controller is not null && _controller.States[_state].Name == stateName;

    /// <summary>Clip seconds played in the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>How many lengths of its clip the current state has played; a state without a clip counts as played through.</summary>
    public float NormalizedTime
    {
        get
        {
            AnimationClip? clip = _controller?.States[_state].Clip;
            return clip is null || clip.Length <= 0f ? 1f : _stateTime / clip.Length;
        }
    }

    /// <summary>Sets a bool (or sets or resets a trigger).</summary>
    public void SetBool(string name, bool value)
    {
        int i = Find(name);
        if (i >= 0) _values[i] = value;
    }

    /// <summary>A bool's value (or whether a trigger is set); false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Find(name);
        return i >= 0 && _values[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires. On a bool, sets it true.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name);
        if (i >= 0) _values[i] = true;
    }

    /// <summary>Unsets a trigger (or a bool).</summary>
    public void ResetTrigger(string name)
    {
        int i = Find(name);
        if (i >= 0) _values[i] = false;
    }

    /// <summary>True when the controller has a parameter of this name.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.ParameterIndex(name) >= 0;

    /// <summary>Enters <paramref name="stateName"/> from its start at once, for tools and tests.</summary>
    public void Play(string stateName)
    {
        if (_controller is null) throw new InvalidOperationException(this + " has no controller to play '" + stateName + "' from.");
        int s = _controller.StateIndex(stateName);
        if (s < 0) throw new ArgumentException("Controller '" + _controller.Name + "' has no state '" + stateName + "'.", nameof(stateName));
        Enter(s);
        if (_bound) ApplyPose();
    }

    /// <summary>Finds the parts again and takes their present pose as the rest pose.</summary>
    public void Rebind()
    {
        if (_bound) RestoreState();
        _bound = false;
    }

    protected internal override void Update() => Advance(Engine.Time.DeltaTime);

    /// <summary>An animator poses only its own object's parts from its own state, so animators update side by side.</summary>
    protected internal override bool UpdatesInParallel => true;

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: clip time, then at most one transition, then the pose.</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null) return;
        if (!_bound) Bind();
        _stateTime += deltaTime * Speed * _controller.States[_state].Speed;
        int next = NextState();
        if (next >= 0) Enter(next);
        ApplyPose();
    }

    internal override Component CloneShallow()
    {
        // A clone keeps its own parameter values and finds its own parts.
        var c = (Animator)base.CloneShallow();
        c._values = (bool[])_values.Clone();
        c._bound = false;
        c._reported = null;
        c._targets = Array.Empty<Transform?>();
        return c;
    }

    private int Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0)
        {
            _reported ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reported.Add(name)) Engine.Log.Warning("Parameter '" + name + "' does not exist.");
        }
        return i;
    }

    private int NextState()
    {
        AnimatorController c = _controller!;
        AnimationClip? clip = c.States[_state].Clip;
        float played = clip is null || clip.Length <= 0f ? float.PositiveInfinity : _stateTime / clip.Length;
        foreach (int ti in c._transitionsFrom[_state])
        {
            CompiledTransition t = c._transitions[ti];
            if (t.ExitTime >= 0f && played < t.ExitTime - EXIT_SLACK) continue;
            bool holds = true;
            foreach (CompiledCondition cond in t.Conditions)
            {
                if (_values[cond.Parameter] != cond.Wanted)
                {
                    holds = false;
                    break;
                }
            }
            if (!holds) continue;
            // The transition a trigger fires uses it up.
            foreach (CompiledCondition cond in t.Conditions)
                if (cond.IsTrigger) _values[cond.Parameter] = false;
            return t.To;
        }
        return -1;
    }

    private void Enter(int state)
    {
        if (_bound) RestoreState();
        _state = state;
        _stateTime = 0f;
    }

    private void Bind()
    {
        IReadOnlyList<string> paths = _controller!.Paths;
        int n = paths.Count;
        _targets = new Transform?[n];
        _restPosition = new Vector3[n];
        _restEuler = new Vector3[n];
        _restScale = new Vector3[n];
        _restRotation = new Quaternion[n];
        _euler = new Vector3[n];
        _eulerTouched = new bool[n];
        for (int i = 0; i < n; i++)
        {
            Transform? t = Resolve(paths[i]);
            _targets[i] = t;
            if (t is null) continue;
            _restPosition[i] = t.LocalPosition;
            _restRotation[i] = t.LocalRotation;
            _restEuler[i] = t.LocalEulerAngles;
            _restScale[i] = t.LocalScale;
        }
        _bound = true;
    }

    /// <summary>
    /// "" is the object itself and "a/b" a path of child names; a bare name that is no direct child
    /// also finds the first descendant of that name, so a clip does not depend on how deep a
    /// figure nests its parts.
    /// </summary>
    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        Transform? t = Transform.Find(path);
        if (t is not null || path.Contains('/')) return t;
        return FindDescendant(Transform, path);
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        foreach (Transform c in parent.Children)
        {
            if (c.GameObject.Name == name) return c;
            Transform? deeper = FindDescendant(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>Puts every value the current state drives back to the rest pose.</summary>
    private void RestoreState()
    {
        AnimationClip? clip = _controller?.States[_state].Clip;
        if (clip is null) return;
        int[] pathOf = _controller!._channelPaths[_state];
        for (int c = 0; c < pathOf.Length; c++)
        {
            int p = pathOf[c];
            Transform? t = _targets[p];
            if (t is null || t._objectDestroyed) continue;
            AnimationChannel ch = clip.Channels[c];
            switch (ch.Property)
            {
                case ChannelProperty.LocalPosition:
                    t.LocalPosition = Drive(t.LocalPosition, _restPosition[p], ch.Axes);
                    break;
                case ChannelProperty.LocalScale:
                    t.LocalScale = Drive(t.LocalScale, _restScale[p], ch.Axes);
                    break;
                default:
                    t.LocalRotation = _restRotation[p];
                    break;
            }
        }
    }

    private void ApplyPose()
    {
        AnimationClip? clip = _controller!.States[_state].Clip;
        if (clip is null) return;
        int[] pathOf = _controller._channelPaths[_state];
        IReadOnlyList<AnimationChannel> channels = clip.Channels;

        // Angles are built up from the rest pose rather than read back from the rotation, which
        // would fold angles past 90° into other axes.
        for (int c = 0; c < pathOf.Length; c++)
            if (channels[c].Property == ChannelProperty.LocalEulerAngles) _euler[pathOf[c]] = _restEuler[pathOf[c]];

        for (int c = 0; c < pathOf.Length; c++)
        {
            int p = pathOf[c];
            Transform? t = _targets[p];
            if (t is null || t._objectDestroyed) continue;
            AnimationChannel ch = channels[c];
            float v = ch.Evaluate(clip.SampleTime(_stateTime, ch));
            switch (ch.Property)
            {
                case ChannelProperty.LocalPosition:
                    t.LocalPosition = Drive(t.LocalPosition, ch.Absolute ? new Vector3(v) : _restPosition[p] + new Vector3(v), ch.Axes);
                    break;
                case ChannelProperty.LocalScale:
                    t.LocalScale = Drive(t.LocalScale, ch.Absolute ? new Vector3(v) : _restScale[p] * (1f + v), ch.Axes);
                    break;
                default:
                    _euler[p] = Drive(_euler[p], ch.Absolute ? new Vector3(v) : _restEuler[p] + new Vector3(v), ch.Axes);
                    _eulerTouched[p] = true;
                    break;
            }
        }

        for (int c = 0; c < pathOf.Length; c++)
        {
            int p = pathOf[c];
            if (!_eulerTouched[p]) continue;
            _eulerTouched[p] = false;
            _targets[p]!.LocalEulerAngles = _euler[p];
        }
    }

    /// <summary><paramref name="current"/> with the given axes taken from <paramref name="driven"/>.</summary>
    private static Vector3 Drive(Vector3 current, Vector3 driven, ChannelAxes axes) => new(
        (axes & ChannelAxes.X) != 0 ? driven.X : current.X,
        (axes & ChannelAxes.Y) != 0 ? driven.Y : current.Y,
        (axes & ChannelAxes.Z) != 0 ? driven.Z : current.Z);
}
