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
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens that ended silently because their object was destroyed first (a scene replaced under them, say).</summary>
    public int EndedWithTargetGone { get; private set; }

    /// <summary>Tweens still waiting or running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Tween t in _running) if (t.IsActive) n++;
            foreach (Tween t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Drives any float from its value when the tween starts to <paramref name="endValue"/>; with an owner, ends silently once the owner is destroyed.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(getter, setter, endValue, duration, owner));
    }

    /// <summary>Ends every tween without callbacks, for tools.</summary>
    public void KillAll()
    {
        foreach (Tween t in _running) t.Kill();
        foreach (Tween t in _added) t.Kill();
    }

    internal Tween Add(Tween tween)
    {
        tween._createdFrame = _engine.Time.FrameCount;
        _added.Add(tween);
        return tween;
    }

    internal void Tick(float deltaTime)
    {
        int frame = _engine.Time.FrameCount;
        // Tweens made before this frame join it; those made during it (in callbacks too) wait for the next.
        int keep = 0;
        for (int i = 0; i < _added.Count; i++)
        {
            Tween t = _added[i];
            if (t._createdFrame < frame) _running.Add(t);
            else _added[keep++] = t;
        }
        _added.RemoveRange(keep, _added.Count - keep);

        // Callbacks only ever add to _added, so the running list can be compacted in place.
        keep = 0;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _running[i];
            if (t.Step(deltaTime, _engine.Log)) _running[keep++] = t;
            else if (t.EndedWithTargetGone) EndedWithTargetGone++;
        }
        _running.RemoveRange(keep, count - keep);
    }
}
