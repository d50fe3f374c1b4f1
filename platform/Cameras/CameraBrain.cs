using Varnhold.Platform.Core;

namespace Varnhold.Platform.Cameras;

/// <summary>
/// Drives the main camera from the virtual cameras. The live camera is the active, enabled
/// virtual camera of highest priority (on a tie, the one made active last). When the live camera
/// changes, the main camera blends from what it showed at that moment to the new shot, with an
/// ease in and out, over <see cref="DefaultBlend"/> seconds; the new shot is followed as it moves
/// during the blend. With no previous live camera (the first shot of a scene) it cuts. While no
/// virtual camera is live the main camera is left alone.
/// </summary>
public sealed class CameraBrain
{
    /// <summary>How far past the camera's own distance from the world's centre its far plane must reach: the levels lie round the centre.</summary>
    public const float FAR_CLIP_REACH = 2f;

    private const float BLEND_END_TOLERANCE = 1e-5f;

    private readonly Engine _engine;
    private readonly List<VirtualCamera> _cameras = new();
    private float _defaultBlend = 1f;
    private long _stamps;
    private VirtualCamera? _live;
    private Camera? _drivenMain;
    private Camera? _mainCache;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private CameraShot _blendFrom;

    internal CameraBrain(Engine engine) => _engine = engine;

    /// <summary>Seconds a change of live camera takes to blend; 0 cuts. One second unless the level sets it.</summary>
    public float DefaultBlend
    {
        get => _defaultBlend;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), "Camera blend time must be zero or more seconds, got " + value + ".");
            _defaultBlend = value;
        }
    }

    /// <summary>The virtual camera driving the main camera, as chosen at the end of the last frame.</summary>
    public VirtualCamera? LiveCamera => _live;

    /// <summary>True while the main camera is on its way from the previous shot to the live one.</summary>
    public bool IsBlending => _blending;

    /// <summary>How far the current blend has come, from 0 to 1 (eased); 1 when not blending.</summary>
    public float BlendProgress => _blending && _blendDuration > 0f ? EaseInOut(_blendElapsed / _blendDuration) : 1f;

    /// <summary>Raised with the previous and the new live camera (either may be null) when the live camera changes.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? LiveCameraChanged;

    internal long NextActivationStamp() => ++_stamps;

    internal void Register(VirtualCamera cam)
    {
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);

    /// <summary>
    /// The engine's main camera without a scene search while the last one found is still the
    /// active camera tagged "MainCamera": the UI and the brain ask every frame, and the search
    /// builds a list each time.
    /// </summary>
    public Camera? CurrentMainCamera()
    {
        Camera? c = _mainCache;
        if (c is not null && c.IsAlive && c.GameObject.IsAlive && c.GameObject.ActiveInHierarchy && c.CompareTag("MainCamera")) return c;
        _mainCache = _engine.MainCamera;
        return _mainCache;
    }

    internal void Tick(float deltaTime)
    {
        if (_cameras.Count == 0 && _live is null) return;

        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera vc = _cameras[i];
            if (vc.IsActiveAndEnabled) vc.TrackTargets(deltaTime);
        }

        if (_blending) _blendElapsed += deltaTime;
        Camera? main = CurrentMainCamera();
        VirtualCamera? best = ChooseLive();
        if (!ReferenceEquals(best, _live))
        {
            VirtualCamera? previous = _live;
            _live = best;
            // A destroyed previous camera or a new main camera means a new scene: cut, never swing over from the old one.
            bool blend = best is not null && previous is not null && previous.IsAlive && main is not null &&
                         ReferenceEquals(main, _drivenMain) && _defaultBlend > 0f;
            _blending = blend;
            if (blend)
            {
                _blendElapsed = 0f;
                _blendDuration = _defaultBlend;
                _blendFrom = new CameraShot(main!.Transform.Position, main.Transform.Rotation, main.FieldOfView);
            }
            RaiseChanged(previous, best);
        }

        if (_live is null || main is null) return;
        CameraShot shot = _live.Shot;
        if (_blending)
        {
            if (_blendElapsed >= _blendDuration - BLEND_END_TOLERANCE) _blending = false;
            else shot = CameraShot.Lerp(_blendFrom, shot, EaseInOut(_blendElapsed / _blendDuration));
        }
        main.Transform.Position = shot.Position;
        main.Transform.Rotation = shot.Rotation;
        main.FieldOfView = shot.FieldOfView;
        // A view fitted round a very wide level can stand further back than the far plane reaches;
        // the plane then moves out with it (never in), so nothing the view frames goes undrawn.
        float reach = FAR_CLIP_REACH * shot.Position.Length();
        if (main.FarClip < reach) main.FarClip = reach;
        _drivenMain = main;
    }

    private VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera vc = _cameras[i];
            if (!vc.IsActiveAndEnabled) continue;
            if (best is null || vc.Priority > best.Priority ||
                (vc.Priority == best.Priority && vc._activationStamp > best._activationStamp))
                best = vc;
        }
        return best;
    }

    private void RaiseChanged(VirtualCamera? previous, VirtualCamera? next)
    {
        Action<VirtualCamera?, VirtualCamera?>? handlers = LiveCameraChanged;
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<VirtualCamera?, VirtualCamera?>)d)(previous, next);
            }
            catch (Exception e)
            {
                _engine.Log.Error(e.GetType().Name + ": " + e.Message + " in a live-camera handler\n" + e.StackTrace);
            }
        }
    }

    /// <summary>Smoothstep: starts and ends at rest, so the camera neither jerks away nor thumps into the new shot.</summary>
    private static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
