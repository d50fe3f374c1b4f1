using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>
/// Runs every tween once a frame, after the routines. A tween's clock starts with the frame after
/// the one it was made in (that frame's time has already been counted), so a one-second tween made
/// at game time t lands at t + 1; tweens made inside a completion callback therefore start on the
/// next frame too. Completion callbacks run here, on the main thread.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly FrameRunList<Tween> _tweens = new(static t => t._createdFrame, static t => t.IsActive);
    private readonly Func<Tween, RunStep> _advance;
    private float _deltaTime;

    internal TweenRunner(Engine engine)
    {
        _engine = engine;
        _advance = Advance;
    }

    /// <summary>Tweens that ended silently because their object was destroyed first (a scene replaced under them, say).</summary>
    public int EndedWithTargetGone => _tweens.EndedWithTargetGone;

    /// <summary>Tweens still waiting or running.</summary>
    public int Count => _tweens.Count;

    /// <summary>Drives any float from its value when the tween starts to <paramref name="endValue"/>; with an owner, ends silently once the owner is destroyed.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(getter, setter, endValue, duration, owner));
    }

    /// <summary>Ends every tween without callbacks, for tools.</summary>
    public void KillAll() => _tweens.ForEach(0, static (t, _) => t.Kill());

    internal Tween Add(Tween tween)
    {
        tween._createdFrame = _engine.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    internal void Tick(float deltaTime)
    {
        _deltaTime = deltaTime;
        _tweens.Run(_engine.Time.FrameCount, _advance);
    }

    private RunStep Advance(Tween t)
    {
        if (t.Step(_deltaTime, _engine.Log)) return RunStep.GoesOn;
        return t.EndedWithTargetGone ? RunStep.EndedWithTargetGone : RunStep.Ended;
    }
}
