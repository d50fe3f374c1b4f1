using System.Numerics;
using Framework.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.App;

/// <summary>
/// Plays a script against a running engine: each step, when its game time comes, becomes pointer
/// actions on a scripted pointer (or, for "play" before the tap-to-play screen exists, the switch
/// its button makes), so that the game's own input path handles everything. A press or a release
/// needs a frame of its own to be seen; moves share frames.
/// </summary>
public sealed class SimulationRunner
{
    /// <summary>How far a swipe drags, in screen pixels, and for how long.</summary>
    public const float SWIPE_PIXELS = 150f;
    public const double SWIPE_SECONDS = 0.2;

    private const double EPSILON = 1e-6;

    private readonly Engine _engine;
    private readonly ScriptedPointer _pointer = new();
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly List<PointerAction> _actions = new();
    private readonly List<Glide> _glides = new();
    private readonly ReplayRecorder? _recorder;
    private int _nextStep;

    private enum PointerKind { Press, Move, Release }

    private readonly record struct PointerAction(double At, PointerKind Kind, Vector2 Position);

    private readonly record struct Glide(double From, double To, Vector2 Start, Vector2 End);

    /// <param name="recorder">When given, every frame is stepped and recorded through it, as a window's run is.</param>
    public SimulationRunner(Engine engine, IReadOnlyList<ScriptStep> steps, ReplayRecorder? recorder = null)
    {
        _engine = engine;
        _steps = steps;
        _recorder = recorder;
        if (recorder is null) engine.PointerSource = _pointer;
        else
        {
            engine.PointerSource = _pointer;
            recorder.Attach(engine);
        }
    }

    /// <summary>The pointer the script drives; the engine reads it as it would the mouse.</summary>
    public IPointerSource Pointer => _pointer;

    /// <summary>Called after every frame the runner steps, for a stream of state hashes.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Runs frames of the fixed step until <paramref name="seconds"/> of game time have passed since the engine started.</summary>
    public void RunUntil(double seconds)
    {
        double step = _engine.Options.FrameStep;
        while (_engine.Time.TimeAsDouble < seconds - EPSILON)
        {
            PrepareFrame(step);
            if (_recorder is null) _engine.Frame((float)step);
            else _recorder.Frame((float)step);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>
    /// Starts the steps due by the end of the coming frame of <paramref name="step"/> seconds and
    /// sets the pointer for it, for a caller that steps the engine itself (the window's loop).
    /// </summary>
    public void PrepareFrame(double step)
    {
        double frameTime = _engine.Time.TimeAsDouble + step;
        while (_nextStep < _steps.Count && _steps[_nextStep].At <= frameTime + EPSILON)
            Begin(_steps[_nextStep++], frameTime);
        ApplyPointer(frameTime);
    }

    private void Begin(ScriptStep s, double now)
    {
        switch (s.Do)
        {
            case "play":
                if (!TapButton("play", now)) PlayAsTheButtonWould();
                break;
            case "swipe":
                Swipe(s, now);
                break;
            case "press":
                Add(new PointerAction(now, PointerKind.Press, new Vector2(s.X, s.Y)));
                break;
            case "drag":
                Add(new PointerAction(now, PointerKind.Move, new Vector2(s.X, s.Y)));
                break;
            case "release":
                Add(new PointerAction(now, PointerKind.Release, new Vector2(s.X, s.Y)));
                break;
            case "tap":
                Tap(new Vector2(s.X, s.Y), now);
                break;
            case "button":
                if (!TapButton(s.Name, now))
                    _engine.Log.Info("Script step " + s.Index + " (line " + s.Line + "): no \"" + s.Name + "\" button on the screen");
                break;
        }
    }

    /// <summary>Until the tap-to-play screen exists, its button's one effect: the play state.</summary>
    private void PlayAsTheButtonWould()
    {
        GameManager? game = _engine.FindObjectOfType<GameManager>();
        if (game is null)
        {
            _engine.Log.Info("Script step play: no level is being played");
            return;
        }
        game.SwitchState(StateType.Play, Array.Empty<object>());
    }

    private void Tap(Vector2 at, double now)
    {
        Add(new PointerAction(now, PointerKind.Press, at));
        Add(new PointerAction(now, PointerKind.Release, at));
    }

    /// <summary>Taps the first shown button whose object's name holds <paramref name="name"/> ("Next", "NextButton", "TapToPlay").</summary>
    private bool TapButton(string name, double now)
    {
        foreach (Button b in _engine.FindObjectsOfType<Button>())
        {
            if (!b.Interactable || !b.GameObject.Name.Contains(name, StringComparison.OrdinalIgnoreCase)) continue;
            UiRect? rect = b.GetComponent<UiRect>();
            if (rect is null) continue;
            ScreenRect r;
            try
            {
                r = rect.GetScreenRect();
            }
            catch (InvalidOperationException)
            {
                continue;
            }
            Tap(r.Center, now);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Presses on the screen point of the army's island, drags <see cref="SWIPE_PIXELS"/> toward the
    /// screen direction of the world compass angle over <see cref="SWIPE_SECONDS"/>, and releases.
    /// </summary>
    private void Swipe(ScriptStep s, double now)
    {
        ArmyManager? army = _engine.FindObjectOfType<ArmyManager>();
        Camera? camera = _engine.MainCamera;
        GameObject? island = army?.CurrentIsland;
        if (island is null || camera is null)
        {
            _engine.Log.Info("Script step " + s.Index + " (line " + s.Line + "): no army island or camera to swipe from");
            return;
        }
        Vector3 centre = island.Transform.Position;
        float h = s.Angle * EngineMath.DEGREE_TO_RADIANT;
        var direction = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        Vector3 a = camera.WorldToScreenPoint(centre), b = camera.WorldToScreenPoint(centre + direction);
        var start = new Vector2(a.X, a.Y);
        Vector2 along = new Vector2(b.X, b.Y) - start;
        along = along.LengthSquared() > 0f ? Vector2.Normalize(along) : Vector2.Zero;
        Vector2 end = start + along * SWIPE_PIXELS;
        Add(new PointerAction(now, PointerKind.Press, start));
        _glides.Add(new Glide(now, now + SWIPE_SECONDS, start, end));
        Add(new PointerAction(now + SWIPE_SECONDS, PointerKind.Release, end));
    }

    /// <summary>Keeps the actions in time order; equal times keep the order they were given in.</summary>
    private void Add(PointerAction action)
    {
        int i = _actions.Count;
        while (i > 0 && _actions[i - 1].At > action.At) i--;
        _actions.Insert(i, action);
    }

    private void ApplyPointer(double now)
    {
        for (int i = _glides.Count - 1; i >= 0; i--)
        {
            Glide g = _glides[i];
            if (g.From > now + EPSILON) continue;
            float t = (float)Math.Clamp((now - g.From) / (g.To - g.From), 0.0, 1.0);
            Vector2 p = Vector2.Lerp(g.Start, g.End, t);
            _pointer.MoveTo(p.X, p.Y);
            if (now >= g.To - EPSILON) _glides.RemoveAt(i);
        }
        bool edge = false;
        for (int i = 0; i < _actions.Count;)
        {
            PointerAction a = _actions[i];
            if (a.At > now + EPSILON) break;
            if (a.Kind == PointerKind.Move) _pointer.MoveTo(a.Position.X, a.Position.Y);
            else if (edge) break; // one press or release per frame, or the frame would not see it
            else
            {
                edge = true;
                if (a.Kind == PointerKind.Press) _pointer.Press(a.Position.X, a.Position.Y);
                else _pointer.Release(a.Position.X, a.Position.Y);
            }
            _actions.RemoveAt(i);
        }
    }
}
