using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// One running tween: after its delay it takes its start value, moves toward its target over its
/// duration along its ease, lands exactly on the target on its last frame and then calls its
/// completion callback once. A tween whose object is gone ends silently, without the callback.
/// Settings return the tween so that they chain: <c>t.DoMove(p, 1f).SetDelay(0.5f).OnComplete(f)</c>.
/// </summary>
public abstract class Tween
{
    // Frame steps add up in floats; a hair of slack keeps a 1 s tween at 60 Hz from taking a 61st frame.
    private const double TIME_SLACK = 1e-6;

    private Action? _onComplete;
    private double _elapsed;
    private bool _started;
    internal int _createdFrame;

    internal Tween(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
        Duration = duration;
    }

    /// <summary>Seconds from the start value to the target.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the start value is taken.</summary>
    public float Delay { get; private set; }

    /// <summary>The shape of the progress; out-quad unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True once the tween has landed on its target (its callback has then been called).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the tween still waits or runs: not landed, killed or ended with its object.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True when the tween ended because its object was gone, without touching it or calling back.</summary>
    public bool EndedWithTargetGone { get; private set; }

    /// <summary>True once the delay is over and the start value has been taken.</summary>
    public bool HasStarted => _started;

    /// <summary>The object the tween drives, for tools and messages.</summary>
    public abstract object Target { get; }

    /// <summary>Waits <paramref name="seconds"/> before starting; only meaningful before the tween has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, zero or more.");
        Delay = seconds;
        return this;
    }

    /// <summary>Sets the shape of the progress.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween lands, inside the frame's tween pass; replaces an earlier callback.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete = callback;
        return this;
    }

    /// <summary>Ends the tween where it is, without its callback. The game never cancels tweens; tools may.</summary>
    public void Kill() => IsActive = false;

    /// <summary>False once the driven object is gone.</summary>
    internal abstract bool TargetAlive { get; }

    /// <summary>Takes the start value, when the delay is over.</summary>
    internal abstract void Begin();

    /// <summary>Puts the value at eased progress <paramref name="eased"/> (0 = start, 1 = target; the back eases overshoot).</summary>
    internal abstract void Apply(float eased);

    /// <summary>Puts the exact target value.</summary>
    internal abstract void Land();

    /// <summary>Advances by <paramref name="deltaTime"/>; returns false once the tween has ended, whichever way.</summary>
    internal bool Step(float deltaTime, EngineLog log)
    {
        if (!IsActive) return false;
        try
        {
            if (!TargetAlive)
            {
                IsActive = false;
                EndedWithTargetGone = true;
                return false;
            }
            _elapsed += deltaTime;
            if (!_started)
            {
                if (_elapsed < Delay - TIME_SLACK) return true;
                _started = true;
                Begin();
            }
            double run = _elapsed - Delay;
            if (run < Duration - TIME_SLACK)
            {
                Apply(Easing.Evaluate(Ease, (float)(run / Duration)));
                return true;
            }
            Land();
        }
        catch (Exception e)
        {
            // A tween whose setter throws ends alone; the other tweens go on.
            IsActive = false;
            log.Error(e.GetType().Name + ": " + e.Message + " in a tween of " + Target + "\n" + e.StackTrace);
            return false;
        }

        IsActive = false;
        IsComplete = true;
        Action? callback = _onComplete;
        _onComplete = null;
        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                log.Error(e.GetType().Name + ": " + e.Message + " in the completion callback of a tween of " + Target + "\n" + e.StackTrace);
            }
        }
        return false;
    }
}
